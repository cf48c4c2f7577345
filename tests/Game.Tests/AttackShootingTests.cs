/*
 * Tests when and how often the character shoots, with input from the touch joystick, the mouse and
 * the pad, and how long fire or a skill shakes the screen. Each test builds an AttackArena, sets
 * or sends an aim, steps time and watches ShotsRequested, which rises with each shot. Most tests
 * run without a weapon and look only at these requests; Armed adds a gun and bullet pools where
 * ammunition or the weapon's own rate matters. An aim stays in force until it is reset, so tests
 * that check the end of fire centre the stick or release the button first.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class AttackShootingTests
{
    /// <summary>The touch arena for <paramref name="character"/>, carrying an "auto" weapon with one muzzle and the bullet pools.</summary>
    static (AttackArena a, PlayerGunStat gun) Armed(string character, int bullets)
    {
        var a = new AttackArena(new AttackArena.Setup { Character = character, Touch = true });
        WeaponContent.Register(a.W);
        WeaponContent.AddPools(a.W, playerBullets: bullets, effects: 4);
        // Hung under the character, which makes it the carried weapon. Its fields are filled
        // before any step runs, and the tests step once before reading fireRate, which depends on
        // the character.
        var gunGo = a.W.CreateObject("Gun", new Vector3(0, 1.2f, 0.3f), a.P.Transform);
        var gun = gunGo.AddComponent<PlayerGunStat>();
        gun.character = character;
        gun.TypeWeapon = "auto";
        gun.firePoint.Add(a.W.CreateObject("Muzzle", new Vector3(0, 0, 0.3f), gunGo.Transform).Transform);
        return (a, gun);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)]
    [InlineData(1f, true)]
    public void A_shooting_joystick_deflection_of_a_tenth_or_less_counts_as_released(float deflection, bool shoots)
    {
        var a = new AttackArena(new AttackArena.Setup { Touch = true });
        var stick = a.A.Controls!.GetShootingJoystick()!;
        // Sets the deflection directly, without a finger on the screen, so exact values around the
        // limit can be tried. A deflection of exactly 0.1 still counts as released.
        stick.SetExternal(new Vector2(0f, deflection));
        a.A.StepFixed(20);
        Assert.Equal(shoots, a.P.ShotsRequested > 0);
        Assert.Equal(shoots, a.P.laginembak);
    }

    [Theory]
    [InlineData("Lucas", 90f)]
    [InlineData("Victoria", 135f)]
    [InlineData("Vincent", 170f)]
    public void The_first_shot_leaves_within_30_degrees_before_the_character_has_fully_turned(string character, float aimAngle)
    {
        var a = new AttackArena(new AttackArena.Setup { Character = character, Touch = true });
        // The angle is measured from +z, the way the character faces at the start: 90° gives (1,
        // 0, 0). The stick's x and y stand for world x and z.
        var aim = new Vector3(MathF.Sin(aimAngle * MathUtil.Deg2Rad), 0, MathF.Cos(aimAngle * MathUtil.Deg2Rad));
        a.A.Controls!.GetShootingJoystick()!.SetExternal(new Vector2(aim.X, aim.Z));
        float before = a.AngleTo(aim);
        int frames = 0;
        // Stops at the first shot, with the angle from just before that frame kept in before. The
        // limit of 120 frames ends the loop if no shot comes.
        while (a.P.ShotsRequested == 0 && frames++ < 120)
        {
            before = a.AngleTo(aim);
            a.Host.Step();
        }
        Assert.Equal(1, a.P.ShotsRequested);
        // The frame of the shot started farther than 30° away (no shot then) and turned at most one frame's worth.
        Assert.True(before > PlayerController.FireAngle - a.P.TurnRateValue / 60f - 0.5f, $"shot came too early: {before}° before the frame");
        // The shot needs the aim within FireAngle, and the next check makes sure it did not wait
        // until the turn was complete.
        Assert.True(a.AngleTo(aim) <= PlayerController.FireAngle + 0.01f);
        Assert.True(a.AngleTo(aim) > 0.5f, "the shot should not wait for the full turn");

        // Held on: the character ends up facing the aim exactly.
        a.A.StepFixed(40);
        Assert.True(a.AngleTo(aim) < 0.05f);
    }

    [Fact]
    public void Holding_the_joystick_fires_once_per_fire_interval_and_letting_go_ends_the_shot()
    {
        var a = new AttackArena(new AttackArena.Setup { Touch = true });
        var stick = a.A.Controls!.GetShootingJoystick()!;
        stick.SetExternal(new Vector2(0f, 1f));
        var times = new List<float>();
        int last = 0;
        // Runs for three seconds; the 11 to 13 shots expected match an interval of about a quarter
        // of a second.
        for (int i = 0; i < 180; i++)
        {
            a.Host.Step();
            // Stores the time of each new shot, so the gaps can be checked one by one and not only
            // as an average.
            if (a.P.ShotsRequested != last) { last = a.P.ShotsRequested; times.Add(a.Seconds); }
        }
        Assert.InRange(times.Count, 11, 13);
        for (int i = 1; i < times.Count; i++)
        {
            float gap = times[i] - times[i - 1];
            // The cooldown falls by whole physics steps: the shot comes at the first step that empties it.
            Assert.InRange(gap, PlayerController.DefaultFireRate - 0.001f, PlayerController.DefaultFireRate + AttackArena.Dt + 0.001f);
        }
        // Either flag will do, because the loop may end during a shot or between two.
        Assert.True(a.P.isShooting || a.P.laginembak);

        stick.SetExternal(Vector2.Zero);
        a.A.StepFixed(10);
        Assert.False(a.P.laginembak);
        Assert.False(a.P.isShooting);
        Assert.False(a.P.anim!.GetBool("walkshot"));
        int after = a.P.ShotsRequested;
        // Waits longer than a fire interval, so a shot left over from the held stick would show
        // up.
        a.A.StepFixed(30);
        Assert.Equal(after, a.P.ShotsRequested);
    }

    [Fact]
    public void A_carried_weapon_sets_the_fire_interval_and_its_bullets_leave()
    {
        var (a, gun) = Armed("Victoria", bullets: 20);
        a.Host.Step();
        // The value comes from the weapon's own setup for Victoria with an "auto" gun, and it
        // replaces the default interval.
        Assert.Equal(0.2f, gun.fireRate, 3);

        a.A.Controls!.GetShootingJoystick()!.SetExternal(new Vector2(1f, 0f));
        a.StepSeconds(1.2f);
        // Six intervals of 0.2 s fit in 1.2 s, and the opening shot makes seven. The quarter turn
        // towards +x may cost one of them.
        Assert.InRange(a.P.ShotsRequested, 6, 7);
        // Every request must have used one round, which ties the character's count to what the gun
        // really fired.
        Assert.Equal(a.P.ShotsRequested, gun.maxAmmo - gun.ammo);
        Assert.True(a.P.anim!.GetBool("walkshot"));
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Fact]
    public void The_minigun_keeps_its_own_rate_once_spun_up()
    {
        var (a, gun) = Armed("Vincent", bullets: 40);
        a.Host.Step();
        a.A.Controls!.GetShootingJoystick()!.SetExternal(new Vector2(0f, 1f));
        // Leaves time for the spin-up, so the count that follows sees only the final rate: 2 s at
        // 0.1 s make 20 shots, one more or less.
        a.StepSeconds(2.5f);
        Assert.Equal(0.1f, gun.fireRate, 3);
        int before = a.P.ShotsRequested;
        a.StepSeconds(2f);
        Assert.InRange(a.P.ShotsRequested - before, 19, 21);
    }

    [Fact]
    public void With_the_mouse_the_character_aims_at_the_pointer_on_the_floor_and_shoots_while_the_left_button_is_held()
    {
        // Without the touch option the arena uses keyboard and mouse.
        var a = new AttackArena();
        var target = new Vector3(6f, 0f, 0f);
        a.Host.MouseTo(a.ScreenOf(target));
        a.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        a.A.StepFixed(30);
        Assert.True(a.AngleTo(Vector3.UnitX) < 0.05f, $"facing {a.P.Transform.Forward}");
        Assert.True(a.P.ShotsRequested >= 2);
        // While shooting, the animator's speed is 0.75 for a character that can move and 0 for one
        // that cannot.
        Assert.Equal(a.P.MovementSpeedValue > 0 ? 0.75f : 0f, a.P.anim!.GetFloat("currentSpeed"), 2);

        a.Host.Send(InputEvent.MouseUp(MouseButton.Left));
        a.A.StepFixed(10);
        Assert.False(a.P.laginembak);
        int shots = a.P.ShotsRequested;
        // A further 20 steps with the button up must add no shot.
        a.A.StepFixed(20);
        Assert.Equal(shots, a.P.ShotsRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pad_s_right_stick_aims_and_shoots_in_either_scheme(bool touch)
    {
        var a = new AttackArena(new AttackArena.Setup { Touch = touch, ControlSet = true });
        // Makes sure the arena really runs in the scheme under test, because the stick has to work
        // in both.
        Assert.Equal(!touch, a.P.UsesKeyboardAndMouse);
        // Full deflection to the right stands for world +x, the direction checked below.
        a.Host.Pad(PadAxis.RightX, 1f);
        a.Host.Pad(PadAxis.RightY, 0f);
        a.A.StepFixed(20);
        Assert.True(a.P.ShotsRequested > 0);
        Assert.True(a.AngleTo(Vector3.UnitX) < 0.05f);
        a.Host.Pad(PadAxis.RightX, 0f);
        a.A.StepFixed(10);
        Assert.False(a.P.laginembak);
    }

    [Fact]
    public void A_mouse_click_on_an_on_screen_button_does_not_shoot()
    {
        var a = new AttackArena(new AttackArena.Setup { ControlSet = true });
        var pause = a.W.FindObjectOfType<PauseButton>()!;
        // The pointer rests on the button when the mouse goes down, so the press belongs to the
        // interface and not to the gun.
        a.Host.MouseTo(HeadlessHost.Centre(pause));
        a.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        a.A.StepFixed(5);
        Assert.Equal(0, a.P.ShotsRequested);
        // Released only after the count has been checked, with a step so that the release is
        // handled too.
        a.Host.Send(InputEvent.MouseUp(MouseButton.Left));
        a.Host.Step();
    }

    [Fact]
    public void No_shot_starts_while_rolling_disabled_or_dead()
    {
        var a = new AttackArena(new AttackArena.Setup { Touch = true });
        var stick = a.A.Controls!.GetShootingJoystick()!;
        // The lock is taken before the stick is moved, so there is no step in which the character
        // could fire.
        a.P.Lock(ControlLock.Cutscene);
        stick.SetExternal(new Vector2(1f, 0f));
        a.A.StepFixed(20);
        Assert.Equal(0, a.P.ShotsRequested);
        a.P.Unlock(ControlLock.Cutscene);
        // Set with no step after the unlock, so the character is never both free and alive in
        // between.
        a.P.isDead = true;
        a.A.StepFixed(20);
        Assert.Equal(0, a.P.ShotsRequested);
        a.P.isDead = false;
        // The control set centres the sticks while the character is disabled: aim again.
        stick.SetExternal(new Vector2(1f, 0f));
        a.A.StepFixed(20);
        // The same stick position shoots once nothing holds the character back, so the aim itself
        // was valid.
        Assert.True(a.P.ShotsRequested > 0);
    }

    [Fact]
    public void Vincent_shaking_the_screen_after_two_seconds_of_fire_and_stopping_at_the_first_break()
    {
        var a = new AttackArena(new AttackArena.Setup { Character = "Vincent", Touch = true, Shake = true });
        var shake = ScreenShake.Of(a.W)!;
        var stick = a.A.Controls!.GetShootingJoystick()!;
        stick.SetExternal(new Vector2(0f, 1f));
        // The checks at 1.8 s and 2.3 s lie on either side of the two-second mark.
        a.StepSeconds(1.8f);
        Assert.False(shake.IsShakingContinuously);
        Assert.False(a.P.ShakeStarted);
        a.StepSeconds(0.5f);
        Assert.True(shake.IsShakingContinuously);
        Assert.True(a.P.ShakeStarted);

        stick.SetExternal(Vector2.Zero);
        a.A.StepFixed(10);
        Assert.False(shake.IsShakingContinuously);
        Assert.False(a.P.ShakeStarted);
        // The hold time goes back to zero, so the next burst has to last its full two seconds
        // before the screen shakes again.
        Assert.Equal(0f, a.P.ShootHoldTime);
    }

    [Fact]
    public void Vincent_s_skill_shakes_the_screen_when_it_lands()
    {
        var a = new AttackArena(new AttackArena.Setup { Character = "Vincent", Shake = true });
        var shake = ScreenShake.Of(a.W)!;
        a.P.CastAbility();
        // Checks at 0.9 s and 1.1 s enclose the landing: no shake is running before it and exactly
        // one after.
        a.StepSeconds(0.9f);
        Assert.Equal(0, shake.RunningCount);
        a.StepSeconds(0.2f);
        Assert.Equal(1, shake.RunningCount);
    }

    [Fact]
    public void Without_a_shake_component_Vincent_shoots_on_quietly()
    {
        var a = new AttackArena(new AttackArena.Setup { Character = "Vincent", Touch = true });
        a.A.Controls!.GetShootingJoystick()!.SetExternal(new Vector2(0f, 1f));
        // Goes past the two-second mark and then lets go, so both the start and the stop of a
        // shake come up with no component to receive them.
        a.StepSeconds(3f);
        a.A.Controls!.GetShootingJoystick()!.SetExternal(Vector2.Zero);
        a.A.StepFixed(10);
        Assert.True(a.P.ShotsRequested > 10);
        // The missing component must not even be logged as a warning.
        Assert.Equal(0, a.W.Log.Errors);
        Assert.Equal(0, a.W.Log.Warnings);
        Assert.Equal(0, a.W.Log.Exceptions);
    }
}
