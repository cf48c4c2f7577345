/*
 * Tests grenade throws from the arc formula up to the keyboard, the mouse and the on-screen
 * control. Apart from the formula test, each one builds an AttackArena, aims at a floor point or
 * drags the control, steps time, and then reads the run's grenade count, the character's throw
 * state and the control's marker, arc and cooldown overlay. Input that is sent takes effect on a
 * later step, so a step always lies between a gesture and its check. A throw has a wind-up, so the
 * count falls well before a grenade can be looked at.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;

namespace Breachline.Game.Tests;

public class AttackGrenadeTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 4f, 0f, 3f)]
    [InlineData(1f, 2f, 1f, 1f, 2f, 1f)]      // straight up and down: no horizontal part
    [InlineData(0f, 0f, 0f, -2f, 1f, 0f)]     // a higher target
    public void The_arc_velocity_lands_on_the_target_after_the_flight_time(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var start = new Vector3(sx, sy, sz);
        var end = new Vector3(ex, ey, ez);
        const float g = -9.81f;
        // The same pair of points must work for any flight time, since a longer flight only needs
        // a higher and slower arc.
        foreach (float t in new[] { 0.5f, 1f, 2f })
        {
            var v = PlayerController.ArcVelocity(start, end, t, g);
            // Rebuilds the landing point from start + v·t + ½·g·t², with g negative. For the first
            // row and t = 1 the velocity is (5, 4.905, 0), and gravity takes the 4.905 m of rise
            // back.
            var landed = start + v * t + new Vector3(0, 0.5f * g * t * t, 0);
            Assert.True(Vector3.Distance(landed, end) < 1e-3f, $"t={t}: landed at {landed}");
        }
        // A flight time of 0 would mean dividing by zero, so the answer is a zero velocity
        // instead.
        Assert.Equal(Vector3.Zero, PlayerController.ArcVelocity(start, end, 0f, g));
    }

    [Fact]
    public void The_grenade_key_throws_at_the_pointer_along_the_arc_and_spends_one_grenade_from_the_run()
    {
        var a = new AttackArena(new AttackArena.Setup { Grenades = 2 });
        var target = new Vector3(3f, 0f, 2f);
        a.Host.MouseTo(a.ScreenOf(target));
        a.A.TapInStep(PlayerController.GrenadeKey);
        // The grenade is paid for at the key press, before it leaves the hand.
        Assert.Equal(1, a.Gm.grenadetotal);
        Assert.False(a.P.CanThrow);
        Assert.True(a.P.hasThrown);
        Assert.False(a.P.DamageCollider!.Enabled);

        // The extra 0.05 s is three frames past the wind-up, enough for the grenade to have left
        // the hand.
        a.StepSeconds(PlayerController.ThrowWindUp + 0.05f);
        var grenade = a.P.LastThrown;
        Assert.NotNull(grenade);
        Assert.NotNull(grenade.GetComponent<Rigidbody>());
        Assert.NotNull(grenade.GetComponent<SphereCollider>());
        // The character faces the target, and the grenade comes down on it a second after leaving the hand.
        Assert.True(a.AngleTo(target - a.P.Transform.Position) < 1f);
        // Holds the first position below 0.2 m, before the grenade can roll on. If it never comes
        // down within the 60 frames, this stays the release point and the distance check measures
        // from there.
        Vector3 lowest = grenade.Transform.Position;
        for (int i = 0; i < 60 && grenade.Exists(); i++)
        {
            a.Host.Step();
            if (grenade.Transform.Position.Y < 0.2f) { lowest = grenade.Transform.Position; break; }
        }
        // Height is left out, because the sample is taken slightly above the floor.
        var flat = new Vector3(lowest.X - target.X, 0, lowest.Z - target.Z);
        Assert.True(flat.Length() < 0.4f, $"landed at {lowest}, aimed at {target}");

        // It goes off a second after landing and is gone by 3 s after the throw; control and the damage collider come back.
        a.StepSeconds(3f);
        Assert.False(grenade.Exists());
        Assert.False(a.P.disable);
        Assert.True(a.P.DamageCollider!.Enabled);
        Assert.True(a.P.CanThrow);
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Fact]
    public void Keyboard_play_throws_no_grenade_once_the_run_has_none_left()
    {
        var a = new AttackArena(new AttackArena.Setup { Grenades = 1 });
        a.Host.MouseTo(a.ScreenOf(new Vector3(0, 0, 4)));
        a.A.TapInStep(PlayerController.GrenadeKey);
        Assert.Equal(0, a.Gm.grenadetotal);
        // Lets the first throw finish, so that a refusal below comes from the empty stock and not
        // from a throw still under way.
        a.StepSeconds(2f);
        var first = a.P.LastThrown;
        Assert.NotNull(first);

        // Tries both ways of asking, the key and the held right button.
        a.A.TapInStep(PlayerController.GrenadeKey);
        a.Host.Send(InputEvent.MouseDown(MouseButton.Right));
        a.StepSeconds(1.5f);
        a.Host.Send(InputEvent.MouseUp(MouseButton.Right));
        Assert.Equal(0, a.Gm.grenadetotal);
        // The same object as before means that nothing newer was thrown, and CanThrow shows that
        // the refused attempts did not leave the character blocked.
        Assert.Same(first, a.P.LastThrown);
        Assert.True(a.P.CanThrow);
    }

    [Fact]
    public void A_mouse_throw_beyond_the_reach_lands_at_the_reach()
    {
        var a = new AttackArena(new AttackArena.Setup { ControlSet = true });
        var reach = a.Granat.rangeLimit;
        // Points 12 m ahead, farther than the control's rangeLimit, so the target has to be pulled
        // in.
        a.Host.MouseTo(a.ScreenOf(new Vector3(0, 0, 12)));
        a.A.TapInStep(PlayerController.GrenadeKey);
        a.Host.Step();
        var target = a.Granat.GetCurrentTarget();
        // Compares the horizontal distance only, to one decimal.
        Assert.Equal(reach, new Vector2(target.X - a.P.Transform.Position.X, target.Z - a.P.Transform.Position.Z).Length(), 1);
        Assert.True(a.Granat.MarkerShown);
        Assert.True(a.Granat.ArcShown);
        // The grenade control counts the throw and starts its cooldown, shown on its overlay.
        Assert.Equal(2, a.Granat.GrenadeCount);
        Assert.Equal("2", a.Granat.grenadeText!.Value);
        Assert.True(a.Granat.IsCoolingDown, $"fill {a.Granat.cooldownImage!.FillAmount} timer {a.Granat.CooldownTimer} active {a.Granat.GameObject.ActiveInHierarchy}");
        a.StepSeconds(2f);
        Assert.False(a.Granat.MarkerShown);
        Assert.False(a.Granat.ArcShown);
        // The cooldown lasts 5 s and the fill runs from 1 down to 0, so about 2 s in it should be
        // near 0.6.
        Assert.InRange(a.Granat.cooldownImage!.FillAmount, 0.3f, 0.8f);
    }

    // ---------------------------------------------------------------- the on-screen grenade control

    static AttackArena TouchArena(int grenades = 3, float? wall = null) =>
        new(new AttackArena.Setup { Touch = true, ControlSet = true, Grenades = grenades, WallAt = wall });

    [Fact]
    public void Dragging_the_grenade_control_places_the_marker_and_the_arc_and_letting_go_throws_there()
    {
        var a = TouchArena();
        var g = a.Granat;
        var centre = HeadlessHost.Centre(g);
        a.Host.TouchDown(4, centre);
        a.Host.Step();
        // Half-way up: half the reach straight ahead (+z).
        a.Host.TouchMove(4, centre + new Vector2(0f, -50f * a.W.Input.ScreenHeight / 1080f));
        a.Host.Step();
        Assert.True(g.MarkerShown);
        Assert.True(g.ArcShown);
        var marker = g.GetCurrentTarget();
        Assert.Equal(0f, marker.X - a.P.Transform.Position.X, 1);
        Assert.Equal(g.rangeLimit * 0.5f, marker.Z - a.P.Transform.Position.Z, 1);
        // The arc runs from above the hand down to the marker.
        var arc = g.Arc!;
        // The last point of the line is the landing end, and the first is the hand end.
        Assert.True(Vector3.Distance(arc.GetPosition(arc.PositionCount - 1), marker) < 0.05f);
        Assert.True(arc.GetPosition(0).Y > 2f);

        a.Host.TouchUp(4);
        a.Host.Step();
        Assert.Equal(2, a.Gm.grenadetotal);
        Assert.True(g.IsCoolingDown);
        Assert.Equal(1f, g.cooldownImage!.FillAmount, 2);
        // Long enough for the wind-up, after which LastThrown holds the new grenade.
        a.StepSeconds(0.7f);
        var grenade = a.P.LastThrown;
        Assert.NotNull(grenade);
        a.StepSeconds(1.2f);
        Assert.True(new Vector2(grenade.Transform.Position.X - marker.X, grenade.Transform.Position.Z - marker.Z).Length() < 0.5f);

        // The control's own cooldown of 5 s: a second drag meanwhile throws nothing.
        a.Drag(centre, new Vector2(60f, 0f));
        Assert.Equal(2, a.Gm.grenadetotal);
        // With the 1.9 s already stepped this makes at least 5.4 s, just past the cooldown.
        a.StepSeconds(3.5f);
        Assert.False(g.IsCoolingDown);
        Assert.Equal(0f, g.cooldownImage.FillAmount);
        a.Drag(centre, new Vector2(60f, 0f));
        Assert.Equal(1, a.Gm.grenadetotal);
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("rolling")]
    [InlineData("mid-throw")]
    public void A_throw_the_character_cannot_take_spends_no_grenade_and_starts_no_cooldown(string state)
    {
        var a = TouchArena();
        var centre = HeadlessHost.Centre(a.Granat);
        // Each case blocks the character in a different way before the same drag is made.
        switch (state)
        {
            case "disabled": a.P.Lock(ControlLock.Dialogue); break;
            case "rolling": a.P.CastRoll(Vector3.UnitX); break;
            // Casting straight on the character takes nothing from the run's stock, so the count
            // of 3 below holds for this case too.
            case "mid-throw": Assert.True(a.P.TryCastGrenade()); break;
        }
        a.Drag(centre, new Vector2(0f, -60f));
        Assert.Equal(3, a.Gm.grenadetotal);
        Assert.Equal("3", a.Granat.grenadeText!.Value);
        Assert.False(a.Granat.IsCoolingDown);
        Assert.Equal(0f, a.Granat.cooldownImage!.FillAmount);
        // (The throw already under way keeps its own target shown.)
        if (state != "mid-throw") Assert.False(a.Granat.MarkerShown);
    }

    [Fact]
    public void A_tap_on_the_grenade_control_throws_nothing()
    {
        var a = TouchArena();
        var centre = HeadlessHost.Centre(a.Granat);
        // Pressing and lifting without a move gives no aim, so there is nothing to throw at.
        a.Host.TouchDown(4, centre);
        a.Host.Step();
        a.Host.TouchUp(4);
        // Longer than the wind-up, so a throw started by mistake would have produced a grenade by
        // now.
        a.StepSeconds(1f);
        Assert.Equal(3, a.Gm.grenadetotal);
        Assert.True(a.P.CanThrow);
        Assert.Null(a.P.LastThrown);
    }

    [Fact]
    public void The_last_grenade_leaves_the_overlay_full_until_a_pickup_brings_one()
    {
        var a = TouchArena(grenades: 1);
        var centre = HeadlessHost.Centre(a.Granat);
        a.Drag(centre, new Vector2(40f, 0f));
        Assert.Equal(0, a.Gm.grenadetotal);
        // Outlasts the 5 s cooldown, so a full overlay now means an empty stock. IsCoolingDown
        // being false tells the two apart.
        a.StepSeconds(6f);
        Assert.Equal(1f, a.Granat.cooldownImage!.FillAmount);
        Assert.False(a.Granat.IsCoolingDown);
        a.Drag(centre, new Vector2(40f, 0f));
        Assert.Equal(0, a.Gm.grenadetotal);

        // The stock is raised first and AddGrenade then brings the display up to date: the text
        // reads 1, not 2.
        a.Gm.grenadetotal = 1;
        a.Granat.AddGrenade();
        Assert.Equal(0f, a.Granat.cooldownImage.FillAmount);
        Assert.Equal("1", a.Granat.grenadeText!.Value);
    }

    [Fact]
    public void A_grenade_aimed_at_a_wall_lands_where_the_aim_meets_the_wall()
    {
        var a = TouchArena(wall: 2f);
        var centre = HeadlessHost.Centre(a.Granat);
        a.Host.TouchDown(4, centre);
        a.Host.Step();
        // Drags well past full deflection, straight ahead towards the wall at z = 2.
        a.Host.TouchMove(4, centre + new Vector2(0f, -120f));
        a.Host.Step();
        var marker = a.Granat.GetCurrentTarget();
        Assert.Equal(2f, marker.Z, 1);
        a.Host.TouchUp(4);
        a.Host.Step();
        // The wall shortens the aim but does not refuse the throw, so one of the three grenades is
        // spent.
        Assert.Equal(2, a.Gm.grenadetotal);
    }
}
