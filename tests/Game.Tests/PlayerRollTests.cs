/*
 * Exercises the roll: its distance and direction, the early stop at an obstacle, the cooldown, the
 * input it shuts out, the damage capsule it switches off and the camera zoom that goes with it.
 * Each test makes its own arena and starts a roll by button, key or CastRoll, then runs on by
 * UntilRollEnds or by the clock. The zoom outlasts the roll, so its tests watch the clock and not
 * IsRolling.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;

namespace Breachline.Game.Tests;

public class PlayerRollTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Nominal length of an unobstructed roll. Movement comes in whole physics steps, so the checks
    /// leave a margin around it.
    /// </summary>
    static float RollDistance(PlayerController p) => p.RollSpeedValue * p.RollDurationTime;

    /// <summary>Runs physics steps until the roll is over (or the limit), returning how many ran.</summary>
    static int UntilRollEnds(PlayerArena a, int limit = 200)
    {
        // Stays 0 if no roll is under way. Reaching the limit raises nothing: a result of 200
        // steps (4 s) can mean that the roll was still going.
        int n = 0;
        while (a.P.IsRolling && n < limit) { a.StepFixed(1); n++; }
        return n;
    }

    [Theory]
    [InlineData("Lucas")]
    [InlineData("Victoria")]
    [InlineData("Vincent")]
    public void The_on_screen_roll_button_rolls_straight_ahead_and_the_body_stays_on_the_floor(string character)
    {
        var a = PlayerArena.Make(new PlayerArena.Options { Character = character, Touch = true });
        // A diagonal heading, given 30 steps to settle, tells a roll along the facing from one
        // along a world axis.
        a.P.SetTargetRotation(new Vector3(1, 0, 1));
        a.StepFixed(30);
        var facing = a.P.Transform.Forward;
        var start = a.Position;

        a.Tap(a.RollButton!);
        a.StepFixed(1);
        a.Host.Step(); // the roll routine switches the damage capsule off one frame in
        Assert.True(a.P.IsRolling);
        Assert.True(a.P.anim!.GetBool("isroll"));
        Assert.False(a.P.DamageCollider!.Enabled);
        UntilRollEnds(a);
        a.StepFixed(5);

        var moved = a.Position - start;
        float along = Vector3.Dot(moved, facing);
        float step = a.P.RollSpeedValue * Dt;
        Assert.InRange(along, RollDistance(a.P) - step - 0.01f, RollDistance(a.P) + step + 0.01f);
        Assert.True((moved - along * facing).Length() < 0.05f, $"drifted sideways by {(moved - along * facing).Length()} m");
        Assert.InRange(a.Position.Y, -0.05f, 0.05f);      // the solid capsule kept it on the floor
        Assert.True(a.P.DamageCollider.Enabled);
        Assert.False(a.P.anim.GetBool("isroll"));
        Assert.False(a.P.canRoll);                          // cooling down
    }

    [Fact]
    public void A_roll_ends_early_in_front_of_a_collider_and_the_character_stands_still()
    {
        var a = PlayerArena.Make(new PlayerArena.Options
        {
            Extra = w =>
            {
                // Centred at z 2 and 0.5 deep, so the near face is at 2 − 0.25 = 1.75, the figure
                // used below.
                var wall = w.CreateObject("Wall", new Vector3(0, 1, 2f));
                wall.Transform.LocalScale = new Vector3(4, 2, 0.5f);
                wall.AddComponent<BoxCollider>();
            },
        });
        // run toward the wall first so the body has speed when the roll starts
        a.Host.KeyDown(Key.W);
        a.StepFixed(5);
        a.Host.KeyUp(Key.W);
        a.TapInStep(Key.Space);
        Assert.True(a.P.IsRolling);
        int steps = UntilRollEnds(a);
        Assert.True(steps * Dt < a.P.RollDurationTime, $"the roll ran {steps} steps");
        float stopped = a.Position.Z;
        // the roll stops when the wall's face (z 1.75) is within one roll step plus 0.05 of the body's surface
        float front = 1.75f - a.P.BodyRadius;
        Assert.InRange(stopped, front - a.P.RollSpeedValue * Dt - 0.05f - 0.02f, front - 0.05f + 0.02f);
        // Half a second for leftover velocity to show: neither the run-up nor the roll may carry
        // the body on after the stop.
        a.StepFixed(25);
        Assert.True(MathF.Abs(a.Position.Z - stopped) < 0.03f, $"slid from {stopped} to {a.Position.Z}");
    }

    [Fact]
    public void Rolling_again_during_the_cooldown_does_nothing_and_the_cooldown_counts_from_the_roll_start()
    {
        var a = PlayerArena.Make(); // Lucas: roll cooldown 4 s
        Assert.Equal(4f, a.P.RollCooldownTime);
        // Taken before the press, so the roll starts slightly after t0; the 0.1 s on either side
        // of the 4 s cooldown absorbs that.
        float t0 = a.W.Time.Now;
        a.TapInStep(Key.Space);
        Assert.True(a.P.IsRolling);
        UntilRollEnds(a);

        // 3.9 s after the start: still cooling down
        while (a.W.Time.Now < t0 + 3.9f) a.Host.Step();
        var at = a.Position;
        a.TapInStep(Key.Space);
        a.StepFixed(3);
        Assert.False(a.P.IsRolling);
        Assert.True(Vector3.Distance(at, a.Position) < 0.01f);
        Assert.False(a.P.anim!.GetBool("isroll"));

        // 4.1 s after the start, though only 3.8 s after the roll ended: ready again
        while (a.W.Time.Now < t0 + 4.1f) a.Host.Step();
        Assert.True(a.P.canRoll);
        a.TapInStep(Key.Space);
        Assert.True(a.P.IsRolling);
    }

    [Fact]
    public void No_movement_input_is_read_while_rolling()
    {
        var a = PlayerArena.Make();
        a.TapInStep(Key.Space);
        Assert.True(a.P.IsRolling);
        // Key and pad stay held to the end of the test, so the same input that must do nothing
        // during the roll has to move the character after it.
        a.Host.KeyDown(Key.D);
        a.Host.Pad(PadAxis.LeftX, 1f);
        a.StepFixed(1);
        int steps = 1 + UntilRollEnds(a);
        Assert.True(steps > 5);
        Assert.True(MathF.Abs(a.Position.X) < 0.02f, $"moved sideways by {a.Position.X} m while rolling");
        Assert.Equal(0f, a.P.CurrentSpeed);
        Assert.True(a.P.Transform.Forward.Z > 0.999f);
        a.StepFixed(10); // after the roll the held keys count again
        Assert.True(a.Position.X > 0.05f);
    }

    [Fact]
    public void A_keyboard_roll_goes_the_way_the_keys_point()
    {
        var a = PlayerArena.Make();
        a.Host.KeyDown(Key.A);
        a.Host.KeyDown(Key.Space);
        // Direction and roll key arrive in the same step. Both are let go straight after, so the
        // rest of the roll runs on the heading fixed at its start.
        a.StepFixed(1);
        a.Host.KeyUp(Key.Space);
        a.Host.KeyUp(Key.A);
        Assert.True(a.P.IsRolling);
        Assert.True(a.P.Transform.Forward.X < -0.999f);   // faces the roll at once
        UntilRollEnds(a);
        Assert.True(a.Position.X < -RollDistance(a.P) + a.P.RollSpeedValue * Dt + 0.05f, $"x {a.Position.X}");
    }

    [Fact]
    public void Cast_roll_rolls_the_given_way_without_the_roll_bool_and_a_zero_direction_rolls_ahead()
    {
        var a = PlayerArena.Make();
        a.P.CastRoll(new Vector3(0, 0, -2));
        // Read with no step in between: CastRoll sets the state, turns the body and switches the
        // damage capsule off before it returns, while the button roll does the last a frame later.
        Assert.True(a.P.IsRolling);
        Assert.False(a.P.DamageCollider!.Enabled);
        Assert.True(a.P.Transform.Forward.Z < -0.999f);
        Assert.False(a.P.anim!.GetBool("isroll"));
        UntilRollEnds(a);
        Assert.True(a.Position.Z < -RollDistance(a.P) + 0.3f);
        a.P.CastRoll(Vector3.UnitX); // cooling down: ignored
        Assert.False(a.P.IsRolling);

        var b = PlayerArena.Make(new PlayerArena.Options { Character = "Victoria" });
        b.P.CastRoll(Vector3.Zero);
        UntilRollEnds(b);
        Assert.True(b.Position.Z > RollDistance(b.P) - 0.3f, $"z {b.Position.Z}");
        // Normalising a zero vector would give NaN, which would show in the rotation.
        Assert.True(float.IsFinite(b.P.Transform.Rotation.W));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_zoom_returns_to_the_starting_field_of_view_two_roll_durations_and_a_second_after_the_roll(bool overlapping)
    {
        // The short cooldown lets the overlapping row roll again at 0.6 s, while the first zoom is
        // still running.
        var a = PlayerArena.Make(new PlayerArena.Options { RollCooldown = 0.5f });
        float rd = a.P.RollDurationTime;
        a.TapInStep(Key.Space);
        float t0 = a.W.Time.Now;
        a.Host.Step(3);
        Assert.True(a.Cam.FieldOfView < PlayerArena.BaseFov);
        while (a.W.Time.Now < t0 + rd + 0.1f) a.Host.Step();
        Assert.Equal(PlayerController.RollZoomFov, a.Cam.FieldOfView, 3);

        if (overlapping)
        {
            // the second roll starts while the first zoom holds at 30, before it has come back
            while (a.W.Time.Now < t0 + 0.6f) a.Host.Step();
            Assert.True(a.P.canRoll);
            a.TapInStep(Key.Space);
            Assert.True(a.P.IsRolling);
            // The bounds below now count from the second roll. Had it taken the 30 it found as the
            // value to return to, the camera would end at 30 and not 50.
            t0 = a.W.Time.Now;
        }

        while (a.W.Time.Now < t0 + 2 * rd + 0.9f) a.Host.Step();
        Assert.True(a.Cam.FieldOfView < PlayerArena.BaseFov - 1f, $"fov {a.Cam.FieldOfView} before the return is over");
        while (a.W.Time.Now < t0 + 2 * rd + 1.05f) a.Host.Step();
        Assert.Equal(PlayerArena.BaseFov, a.Cam.FieldOfView);
        a.Host.RunSeconds(2f);
        Assert.Equal(PlayerArena.BaseFov, a.Cam.FieldOfView);
        Assert.False(a.P.Zooming);
    }

    [Fact]
    public void A_zoom_cut_short_puts_the_camera_back()
    {
        var a = PlayerArena.Make();
        a.TapInStep(Key.Space);
        a.Host.Step(5);
        Assert.True(a.Cam.FieldOfView < PlayerArena.BaseFov - 1f);
        a.P.GameObject.SetActive(false);
        // No frame has run since the switch-off, so the camera must be put back within SetActive
        // itself; the two seconds after it show that nothing resumes the zoom.
        Assert.Equal(PlayerArena.BaseFov, a.Cam.FieldOfView);
        a.Host.RunSeconds(2f);
        Assert.Equal(PlayerArena.BaseFov, a.Cam.FieldOfView);
    }
}
