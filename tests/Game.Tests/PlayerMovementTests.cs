/*
 * Pins the character's movement rules down to the physics step: how the speed rises and falls,
 * when sprinting starts, how fast the body turns and how far held input carries it. Each movement
 * test builds a fresh PlayerArena, gives it input or a target direction, counts the physics steps
 * that run, and compares with values worked out from the movement rates. Two further tests cover
 * the state JSON without a player and the slow-motion key.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;

namespace Breachline.Game.Tests;

public class PlayerMovementTests
{
    /// <summary>
    /// Length of one physics step in seconds. Expected values multiply rates by it, so it has to
    /// match the world's fixed step: at 2 per second the speed gains 0.04 a step.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void From_standing_the_speed_rises_by_2_per_second_and_the_sprint_starts_once_past_1_5()
    {
        var a = PlayerArena.Make();
        var anim = a.P.anim!;
        float top = a.P.MovementSpeedValue * a.P.SprintMultiplierValue;
        a.Host.KeyDown(Key.W);
        int firstSprintStep = -1;
        // 120 steps go past the cap: Lucas's top is 1.75 × 2 = 3.5, reached at step 88 (88 × 0.04
        // = 3.52, cut to 3.5), and the rest check that the speed holds there.
        for (int n = 1; n <= 120; n++)
        {
            a.StepFixed(1);
            float expected = MathF.Min(2f * Dt * n, top);
            Assert.Equal(expected, a.P.CurrentSpeed, 4);
            Assert.Equal(a.P.CurrentSpeed > 1.5f, a.P.IsSprinting);
            if (a.P.IsSprinting && firstSprintStep < 0) firstSprintStep = n;
            if (!a.P.IsSprinting) Assert.Equal(a.P.CurrentSpeed, anim.GetFloat("currentSpeed"), 4);
        }
        // 1.5 / 2 per second = 0.75 s: the first step past it is the 38th (0.76 s, speed 1.52).
        Assert.Equal(38, firstSprintStep);
        Assert.True(anim.IsInState("Run"));
    }

    [Fact]
    public void Releasing_brings_the_speed_down_at_the_same_rate_and_stops_the_run_animation_at_once()
    {
        var a = PlayerArena.Make();
        a.Host.KeyDown(Key.D);
        a.StepFixed(60); // speed 2.4
        Assert.Equal(2.4f, a.P.CurrentSpeed, 4);
        a.Host.KeyUp(Key.D);
        a.StepFixed(1);
        var anim = a.P.anim!;
        Assert.Equal(2.36f, a.P.CurrentSpeed, 4);
        Assert.Equal(0f, anim.GetFloat("currentSpeed"));
        Assert.False(a.P.IsSprinting);
        var at = a.Position;
        // Step 1 ran above, so n starts at 2. Zero comes at n = 60 (60 × 0.04 = 2.4); the last ten
        // steps check that the speed doesn't go negative.
        for (int n = 2; n <= 70; n++)
        {
            a.StepFixed(1);
            Assert.Equal(MathF.Max(0f, 2.4f - 2f * Dt * n), a.P.CurrentSpeed, 4);
        }
        // No input: no body velocity and no direct move, whatever the speed still reads.
        Assert.True(Vector3.Distance(at, a.Position) < 0.05f, $"moved {Vector3.Distance(at, a.Position)} m after letting go");
        // The animator's parameter dropped at once, but its state gets half a second to return to
        // Idle.
        a.Host.Step(30);
        Assert.True(anim.IsInState("Idle"), anim.GetCurrentStateName());
    }

    [Fact]
    public void Sprinting_turns_the_character_toward_the_run_by_at_most_the_turn_rate()
    {
        var a = PlayerArena.Make();
        a.Host.KeyDown(Key.D);
        // 37 × 0.04 = 1.48, the last speed under the 1.5 threshold.
        a.StepFixed(37); // not sprinting yet: the facing stays +Z and the run reads as a strafe to the right
        Assert.True(Vector3.Dot(a.P.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.Equal(1f, a.P.anim!.GetFloat("moveX"), 3);
        Assert.Equal(0f, a.P.anim.GetFloat("moveY"), 3);
        Assert.True(a.P.anim.IsInState("StrafeR"), a.P.anim.GetCurrentStateName());

        a.StepFixed(1); // the first sprinting step turns at most TurnRate × step
        float turned = MathUtil.Angle(Vector3.UnitZ, a.P.Transform.Forward);
        Assert.Equal(a.P.TurnRateValue * Dt, turned, 1);
        a.StepFixed(10);
        Assert.True(Vector3.Dot(a.P.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Set_target_rotation_turns_at_the_turn_rate_then_snaps_and_ignores_a_zero_direction()
    {
        var a = PlayerArena.Make();
        a.P.SetTargetRotation(new Vector3(-1, 0, 0));
        a.StepFixed(1);
        Assert.Equal(a.P.TurnRateValue * Dt, MathUtil.Angle(Vector3.UnitZ, a.P.Transform.Forward), 1);
        a.StepFixed(20);
        Assert.True(Vector3.Dot(a.P.Transform.Forward, -Vector3.UnitX) > 0.99999f);

        var before = a.P.Transform.Rotation;
        // Neither value gives a heading: zero has no length, and NaN would spread through the
        // rotation. Both have to be ignored, and the exact comparison below shows that the
        // rotation stays untouched.
        a.P.SetTargetRotation(Vector3.Zero);
        a.P.SetTargetRotation(new Vector3(float.NaN, 0, 1));
        a.StepFixed(5);
        Assert.Equal(before, a.P.Transform.Rotation);
    }

    public enum Source { Keyboard, PadStick, OnScreenJoystick }

    [Theory]
    [InlineData(Source.Keyboard)]
    [InlineData(Source.PadStick)]
    [InlineData(Source.OnScreenJoystick)]
    public void Each_input_path_runs_the_character_to_the_right_by_the_same_rule(Source source)
    {
        var a = PlayerArena.Make(new PlayerArena.Options { Touch = source == Source.OnScreenJoystick });
        Vector2 stick = default;
        switch (source)
        {
            case Source.Keyboard: a.Host.KeyDown(Key.D); break;
            case Source.PadStick: a.Host.Pad(PadAxis.LeftX, 1f); break;
            case Source.OnScreenJoystick:
                stick = HeadlessHost.Centre(a.Move!.GetComponent<RectTransform>()!);
                a.Host.TouchDown(3, stick);
                a.Host.Step();
                a.Host.TouchMove(3, stick + new Vector2(400, 0)); // past the rim: full deflection right
                a.Host.Step();
                Assert.Equal(1f, a.Move.Horizontal, 3);
                break;
        }
        float x0 = a.Position.X;
        // The joystick row has already run two frames, whose physics steps may have raised the
        // speed, so the expectation starts from the speed read here instead of zero.
        float v0 = a.P.CurrentSpeed;
        a.StepFixed(50);
        Assert.Equal(Steps(a, 50, v0), a.P.CurrentSpeed, 3);
        // From standstill the rules give 2 × 0.02 × 0.04 × 1275 (the sum of 1 to 50) = 2.04 m,
        // just over this bound.
        Assert.True(a.Position.X - x0 > 2f, $"moved {a.Position.X - x0} m");
        Assert.True(MathF.Abs(a.Position.Z) < 0.05f);
        if (source == Source.OnScreenJoystick)
        {
            a.Host.TouchUp(3);
            a.Host.Step();
            float x1 = a.Position.X;
            a.StepFixed(10);
            Assert.True(MathF.Abs(a.Position.X - x1) < 0.05f);
        }
    }

    /// <summary>The speed after n physics steps of held input from <paramref name="start"/>.</summary>
    static float Steps(PlayerArena a, int n, float start) =>
        MathF.Min(start + a.P.AccelerationRate * Dt * n, a.P.MovementSpeedValue * a.P.SprintMultiplierValue);

    [Fact]
    public void A_replay_holding_D_for_two_seconds_moves_the_player_along_x_by_the_movement_rules()
    {
        var a = PlayerArena.Make();
        var replay = new Replay.Player(Replay.Parse("0.00 key-down D\n2.00 key-up D"));
        var start = a.Position;
        long held = 0;
        double t = 0;
        // 240 frames are four seconds: two with D held and two after it, which must add no
        // distance.
        for (int frame = 0; frame < 240; frame++)
        {
            replay.Feed(a.W.Input, t);
            long before = a.FixedSteps;
            a.Host.Step();
            // The key-up is fed at the first frame with t at 2.0 or later, so only the steps of
            // earlier frames ran with D held.
            if (t < 2.0) held += a.FixedSteps - before;
            t += HeadlessHost.FrameTime;
        }

        // Each physics step with D held: the speed rises by accelerationRate × 0.02 up to MovementSpeed ×
        // SprintMultiplier (Lucas: 1.75 × 2 = 3.5); the body's velocity carries it speed × 0.02 and the direct
        // move adds the same again. When D is let go the direction is zero: no velocity, no move.
        double expected = 0, speed = 0;
        float top = a.P.MovementSpeedValue * a.P.SprintMultiplierValue;
        for (int i = 0; i < held; i++)
        {
            speed = Math.Min(speed + a.P.AccelerationRate * Dt, top);
            expected += 2 * speed * Dt;
        }
        Assert.Equal(100, held);
        // The speed climbs for 87 steps to 3.48 and holds 3.5 for the other 13: (153.12 + 45.5) ×
        // 0.04 = 7.945 m. The literal makes a change to Lucas's speed or acceleration fail here,
        // though expected itself is computed from the controller's values.
        Assert.Equal(7.945, expected, 3);
        // Floor friction takes at most μ·g·dt (about 0.04 m/s) off the body velocity in a step, so the
        // character may fall short by up to 100 × 0.04 × 0.02 = 0.08 m; never further than the rules give.
        double moved = a.Position.X - start.X;
        Assert.InRange(moved, expected - 0.1, expected + 0.01);
        Assert.True(MathF.Abs(a.Position.Z - start.Z) < 0.01f);

        var state = Runner.StateJson(a.W, t);
        var player = state["player"]!;
        Assert.Equal("Lucas", (string)player["character"]!);
        Assert.Equal(a.Position.X, (double)player["position"]![0]!, 3);
        Assert.Equal(80f, player["hp"]!.GetValue<float>());
        Assert.False((bool)player["dead"]!);
        Assert.Equal(0, (int)player["killCount"]!);
    }

    [Fact]
    public void The_state_file_has_no_player_block_without_a_player()
    {
        var host = new HeadlessHost();
        PlayerTemplates.Register(host.World);
        host.World.Scenes.Register("empty", w => w.CreateObject("Nothing"));
        host.Load("empty");
        host.Step();
        Assert.Null(Runner.StateJson(host.World, 0)["player"]);
    }

    [Fact]
    public void The_K_key_toggles_slow_motion()
    {
        var a = PlayerArena.Make();
        // TapInStep waits for a physics step and not for a fixed number of frames, so the second
        // press is still seen while time runs slowed.
        a.TapInStep(Key.K);
        Assert.Equal(PlayerController.SlowMotionScale, a.W.Time.TimeScale);
        Assert.True(a.W.Log.Contains("Time slowed to 0.5x"));
        a.TapInStep(Key.K);
        Assert.Equal(1f, a.W.Time.TimeScale);
        Assert.True(a.W.Log.Contains("Time reset to normal"));
    }
}
