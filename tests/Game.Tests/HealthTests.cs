using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// Lucas is the default character, with 80 health and a shield maximum of 75; the expected numbers
/// in these tests rest on those two values.
/// </summary>
public class HealthDamageTests
{
    [Theory]
    [InlineData(7.5f, 1, 8f)]   // level 1: only rounded, halves to even
    [InlineData(8.5f, 1, 8f)]
    [InlineData(2.5f, 1, 2f)]
    [InlineData(3.5f, 1, 4f)]
    [InlineData(10f, 4, 20f)]   // × √4
    [InlineData(5f, 2, 7f)]     // 7.07 → 7
    [InlineData(6f, 3, 10f)]    // 10.39 → 10
    public void Damage_is_scaled_by_the_root_of_the_weapon_level_and_rounded_half_to_even(float damage, int level, float expectedLoss)
    {
        var h = HealthArena.Make();
        var gun = h.P.GameObject.AddComponent<PlayerGunStat>();
        h.Host.Step(); // the weapon's start step
        // Set after the start step, so that nothing written there can replace the level under
        // test.
        gun.lvlWeapon = level;
        float before = h.P.CurrentHp;

        h.P.TakeDamage(damage);

        Assert.Equal(before - expectedLoss, h.P.CurrentHp);
        Assert.Equal(h.P.CurrentHp, h.Gm.currenthp); // the run state follows
    }

    /// <summary>
    /// With no PlayerGunStat on the player the factor is √1, so 7.5 is only rounded, to 8.
    /// </summary>
    [Fact]
    public void Without_a_weapon_the_level_counts_as_one()
    {
        var h = HealthArena.Make();
        h.P.TakeDamage(7.5f);
        Assert.Equal(80f - 8f, h.P.CurrentHp);
    }

    [Theory]
    [InlineData(10f, 25f, 0f, 15f)]  // the shield breaks and health takes the rest
    [InlineData(10f, 10f, 0f, 0f)]   // exactly the shield: health untouched
    [InlineData(10f, 4f, 6f, 0f)]
    [InlineData(0f, 4f, 0f, 4f)]
    public void The_shield_takes_damage_before_health(float shield, float hit, float shieldAfter, float hpLoss)
    {
        var h = HealthArena.Make(shield: shield);
        Assert.Equal(shield, h.P.CurrentShield);

        h.P.TakeDamage(hit);

        Assert.Equal(shieldAfter, h.P.CurrentShield);
        Assert.Equal(80f - hpLoss, h.P.CurrentHp);
        Assert.Equal(shieldAfter, h.Gm.currentshield);
        Assert.Equal(80f - hpLoss, h.Gm.currenthp);
        // The bar holds fractions of the maxima. For a shield of 10 and a hit of 25, health ends
        // at 65, so the targets are 0 / 75 = 0 and 65 / 80 = 0.8125.
        Assert.Equal(shieldAfter / 75f, h.Bar.TargetShield, 4);
        Assert.Equal((80f - hpLoss) / 80f, h.Bar.TargetHealth, 4);
    }

    /// <summary>
    /// The effect goes off when a hit arrives with the shield already at zero, not on the hit that
    /// empties it. Turning it back on by hand shows that this is repeated on later hits and is not
    /// done just once.
    /// </summary>
    [Fact]
    public void Every_hit_while_the_shield_is_empty_hides_the_shield_effect()
    {
        var h = HealthArena.Make(shield: 5f);
        var fx = h.P.ShieldEffect!;
        Assert.True(fx.ActiveSelf); // shown at start with a shield
        h.P.TakeDamage(5f);         // empties the shield: still shown
        Assert.True(fx.ActiveSelf);
        h.P.TakeDamage(1f);
        Assert.False(fx.ActiveSelf);
        fx.SetActive(true);
        h.P.TakeDamage(1f);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void A_rolling_character_takes_no_damage_and_counts_no_hit()
    {
        var h = HealthArena.Make();
        // The roll has to be running when the hit lands, because TakeDamage is called directly and
        // no frame passes in between.
        h.A.TapInStep(Key.Space);
        Assert.True(h.P.IsRolling);

        h.P.TakeDamage(30f);

        Assert.Equal(80f, h.P.CurrentHp);
        Assert.Equal(0, h.P.HitCounter);
    }

    [Fact]
    public void The_twentieth_hit_on_health_plays_a_pain_voice_and_shield_hits_do_not_count()
    {
        var h = HealthArena.Make(shield: 3f);
        var audio = h.P.audioSource!;
        int before = audio.OneShotCount;

        // Three hits of 1 use up the shield of 3 exactly, so the next hit is the first to reach
        // health and to count.
        for (int i = 0; i < 3; i++) h.P.TakeDamage(1f); // taken whole by the shield
        Assert.Equal(0, h.P.HitCounter);
        for (int i = 0; i < 19; i++) h.P.TakeDamage(1f);
        Assert.Equal(19, h.P.HitCounter);
        Assert.Equal(before, audio.OneShotCount);

        h.P.TakeDamage(1f);

        // The counter starts again from zero when the voice plays. Twenty hits of 1 leave 60
        // health, so death plays no part in the sound count.
        Assert.Equal(0, h.P.HitCounter);
        Assert.Equal(before + 1, audio.OneShotCount);
        Assert.Contains(audio.LastOneShot, h.P.randomvoice);
    }

    [Fact]
    public void Without_pain_voices_the_twentieth_hit_logs_that_the_list_is_empty()
    {
        var h = HealthArena.Make();
        h.P.randomvoice.Clear();
        // The twentieth hit tries to pick from the list that was just cleared; the empty case must
        // end in a log entry and not in an index error.
        for (int i = 0; i < 20; i++) h.P.TakeDamage(1f);
        Assert.True(h.W.Log.Contains("sfxskill array is empty!"));
        Assert.Equal(0, h.W.Log.Exceptions);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain "less than zero" test would let it through,
    /// and a negative hit would otherwise add health. The shield of 10 lets the test see both pools
    /// stay unchanged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    public void Bad_damage_is_logged_and_changes_nothing(float damage)
    {
        var h = HealthArena.Make(shield: 10f);
        h.P.TakeDamage(damage);
        Assert.Equal(80f, h.P.CurrentHp);
        Assert.Equal(10f, h.P.CurrentShield);
        Assert.Equal(0, h.W.Log.Exceptions);
    }
}

public class HealthDeathTests
{
    [Fact]
    public void Death_slows_time_retags_the_body_and_opens_the_lose_screen_after_0_8_s_of_game_time()
    {
        var h = HealthArena.Make();
        var damage = h.P.DamageCollider!;

        h.P.TakeDamage(200f);

        Assert.True(h.P.isDead);
        Assert.True(h.P.HasDied);
        Assert.Equal("Dead", h.P.GameObject.Tag);
        Assert.Equal(PlayerController.DeathTimeScale, h.W.Time.TimeScale);
        Assert.False(damage.Enabled);
        Assert.Equal(1, h.W.Log.Count("died called"));
        // Health has no floor at zero: 80 - 200 = -120, and the run state takes over the same
        // number.
        Assert.Equal(-120f, h.Gm.currenthp);

        // 0.8 s of game time at a time scale of 0.1: 8 s of real time.
        h.RunReal(7.8f);
        // After 7.8 s of real time the game clock is at 0.78 s, just short of the mark; the next
        // 0.4 s crosses it. Opening the screen is also what sets the time scale back to 1.
        Assert.False(h.LoseScreen.ActiveSelf);
        Assert.Equal(PlayerController.DeathTimeScale, h.W.Time.TimeScale);
        h.RunReal(0.4f);
        Assert.True(h.LoseScreen.ActiveSelf);
        Assert.Equal(1f, h.W.Time.TimeScale);
    }

    /// <summary>
    /// The removal falls at 8 + 2.2 = 10.2 s of real time, so the body is checked at 10.1 s and
    /// again at 10.4 s. Changing either the lose screen delay or the death time scale moves this
    /// moment.
    /// </summary>
    [Fact]
    public void The_dead_body_is_removed_3_s_of_game_time_after_death()
    {
        var h = HealthArena.Make();
        var go = h.P.GameObject;
        h.P.TakeDamage(100f);
        // 0.8 s of game time at 0.1 (8 s real), then 2.2 s at 1 once the lose screen is up.
        h.RunReal(8f + 2.1f);
        Assert.True(go.Exists());
        h.RunReal(0.3f);
        Assert.False(go.Exists());
    }

    [Fact]
    public void Damage_after_death_does_not_start_the_death_sequence_again()
    {
        var h = HealthArena.Make();
        h.P.TakeDamage(100f);
        // At 8.5 s the body still exists, since it goes at about 10.2 s, so the hits below reach a
        // dead player that is still in the scene.
        h.RunReal(8.5f); // the lose screen is up and time runs at 1 again
        Assert.Equal(1f, h.W.Time.TimeScale);
        float hp = h.P.CurrentHp;

        // A second death sequence would show up as another log entry or as time slowed down again;
        // health must also keep the value it had.
        h.P.TakeDamage(10f);
        h.P.TakeDamage(10f);

        Assert.Equal(1, h.W.Log.Count("died called"));
        Assert.Equal(1f, h.W.Time.TimeScale);
        Assert.Equal(hp, h.P.CurrentHp);
    }

    [Fact]
    public void The_state_file_follows_hp_shield_death_and_the_control_locks()
    {
        var h = HealthArena.Make(shield: 10f);
        h.P.TakeDamage(30f);
        var json = Runner.StateJson(h.W, h.Host.Elapsed);
        Assert.Equal(60f, json["player"]!["hp"]!.GetValue<float>());
        Assert.Equal(0f, json["player"]!["shield"]!.GetValue<float>());
        Assert.False((bool)json["player"]!["dead"]!);
        Assert.Empty(json["player"]!["locks"]!.AsArray());

        h.P.Lock(ControlLock.Shop);
        h.P.TakeDamage(100f);
        json = Runner.StateJson(h.W, h.Host.Elapsed);
        Assert.True((bool)json["player"]!["dead"]!);
        Assert.Equal(["Shop", "Dead"], json["player"]!["locks"]!.AsArray().Select(n => (string)n!));
        Assert.Equal(-40f, json["player"]!["hp"]!.GetValue<float>());
    }

    [Fact]
    public void Death_stops_a_running_roll_zoom_and_puts_the_camera_back()
    {
        var h = HealthArena.Make();
        h.A.TapInStep(Key.Space);
        h.RunReal(0.15f);
        Assert.True(h.P.Zooming);
        // The roll must have ended first, because a rolling character ignores damage and the hit
        // would not kill. The zoom outlasts the roll, and that is the overlap this test needs.
        h.A.StepFixed(30); // the roll is over; its zoom still runs

        h.P.TakeDamage(500f);

        Assert.False(h.P.Zooming);
        Assert.Equal(PlayerArena.BaseFov, h.A.Cam.FieldOfView);
    }
}

public class HealthStatusTests
{
    [Fact]
    public void A_knockback_slides_the_character_away_for_half_a_second_with_control_off()
    {
        var h = HealthArena.Make();
        var start = h.Position;

        // The push is given with length 2 but stored as a unit vector, so its length adds nothing
        // to the distance; only the force does.
        h.P.KnockBack(new Vector3(2f, 0f, 0f), 3f);

        Assert.True(h.P.disable);
        Assert.False(h.P.isActive);
        Assert.Equal(Vector3.UnitX, h.P.knockDirection);
        Assert.Equal(3f, h.P.knockForce);
        h.RunReal(0.6f);
        // 0.5 s × force × 2 = 3 m along +x, facing along the push.
        Assert.InRange(h.Position.X - start.X, 2.8f, 3.2f);
        Assert.InRange(Vector3.Dot(h.P.Transform.Forward, Vector3.UnitX), 0.99f, 1.01f);
        Assert.True(h.P.isActive);
        Assert.True(h.P.canRoll);
    }

    [Fact]
    public void A_knockback_while_another_runs_is_ignored()
    {
        var h = HealthArena.Make();
        h.P.KnockBack(Vector3.UnitX, 3f);
        // 0.2 s is well inside the 0.5 s slide, so the second push meets a running one. Both
        // direction and force must keep the first push's values.
        h.RunReal(0.2f);
        h.P.KnockBack(Vector3.UnitZ, 9f);
        Assert.Equal(Vector3.UnitX, h.P.knockDirection);
        Assert.Equal(3f, h.P.knockForce);
    }

    /// <summary>
    /// The push clears what the character was doing: walkshot and moveX go back to their defaults,
    /// "mental" marks the stagger, and layer 1 gets no weight. When the slide ends, the weight
    /// returns to 1 and "mental" goes off.
    /// </summary>
    [Fact]
    public void A_knockback_resets_the_animation_parameters_and_silences_the_action_layer()
    {
        var h = HealthArena.Make();
        var anim = h.P.anim!;
        anim.SetBool("walkshot", true);
        anim.SetFloat("moveX", 0.7f);

        h.P.KnockBack(Vector3.UnitX, 1f);

        Assert.False(anim.GetBool("walkshot"));
        Assert.Equal(0f, anim.GetFloat("moveX"));
        Assert.True(anim.GetBool("mental"));
        Assert.Equal(0f, anim.GetLayerWeight(1));
        h.RunReal(0.6f);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.False(anim.GetBool("mental"));
    }

    [Theory]
    [InlineData("Lucas", 0.75f, 2.75f)]
    [InlineData("Victoria", 0f, 2f)]
    [InlineData("Vincent", 1f, 3f)]
    [InlineData("Nobody", -1f, 2f)]  // any other name: control left as it is
    public void Control_and_the_damage_capsule_come_back_in_the_characters_own_steps(string character, float control, float collider)
    {
        var h = HealthArena.Make();
        h.P.character = character;
        var capsule = h.P.DamageCollider!;
        h.P.Lock(ControlLock.Throw); // as an attack action leaves it
        capsule.Enabled = false;

        h.P.StartCoroutine(h.P.canMove());

        if (control > 0f)
        {
            h.RunReal(control - 0.05f);
            Assert.True(h.P.disable);
            h.RunReal(0.1f);
        }
        else h.Host.Step();
        Assert.Equal(control >= 0f ? false : true, h.P.disable);
        h.RunReal(collider - MathF.Max(control, 0f) - 0.1f);
        Assert.False(capsule.Enabled);
        h.RunReal(0.1f);
        Assert.True(capsule.Enabled);
    }

    [Fact]
    public void A_knockback_gives_control_back_when_its_slide_ends()
    {
        // Vincent gets control back after 1 s in canMove, so seeing it return between 0.45 and
        // 0.55 s shows that the end of the slide does it.
        var h = HealthArena.Make("Vincent");
        h.P.KnockBack(Vector3.UnitX, 1f);
        h.RunReal(0.45f);
        Assert.True(h.P.disable);
        h.RunReal(0.1f);
        Assert.False(h.P.disable);
        Assert.True(h.P.isActive);
    }

    [Fact]
    public void A_shock_staggers_without_taking_control_and_a_second_within_2_s_starts_no_new_cooldown()
    {
        var h = HealthArena.Make();
        var start = h.Position;

        h.P.Shock(new Vector3(0, 0, -1), 2f);

        Assert.True(h.P.shocked);
        Assert.False(h.P.disable);
        Assert.True(h.P.isActive);
        Assert.True(h.P.IsShockWait);
        h.RunReal(0.6f);
        Assert.False(h.P.shocked); // the slide's end clears it
        // The slide follows the same rule as a knockback: 0.5 s × force 2 × 2 = 2 m, here along
        // -z.
        Assert.InRange(start.Z - h.Position.Z, 1.8f, 2.2f);
        Assert.True(h.P.IsShockWait);

        h.RunReal(0.5f); // 1.1 s after the first
        // The running cooldown does not block a second shock, which still staggers. Had it started
        // a cooldown of its own, IsShockWait would stay true until 3.1 s and the check at 2.1 s
        // would fail.
        h.P.Shock(Vector3.UnitX, 2f);
        Assert.True(h.P.shocked);
        h.RunReal(1f);  // 2.1 s after the first: its cooldown is over, and the second started none
        Assert.False(h.P.IsShockWait);
    }

    [Fact]
    public void A_shock_is_ignored_while_rolling_or_disabled()
    {
        var h = HealthArena.Make();
        h.A.TapInStep(Key.Space);
        h.P.Shock(Vector3.UnitX, 2f);
        Assert.False(h.P.shocked);

        h.A.StepFixed(40);
        h.P.Lock(ControlLock.Shop);
        h.P.Shock(Vector3.UnitX, 2f);
        Assert.False(h.P.shocked);
    }
}

public class HealthTrapTests
{
    /// <summary>
    /// Centred at y = 0.1 with a height of 0.2, the box spans y 0 to 0.2, low enough to meet the
    /// character's feet.
    /// </summary>
    static GameObject Trap(World w, Vector3 at)
    {
        var trap = w.CreateObject("Trap", at);
        trap.Tag = "Trap";
        trap.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.9f);
        return trap;
    }

    [Fact]
    public void A_trap_catches_the_character_moves_to_its_feet_and_its_clip_frees_it()
    {
        var h = HealthArena.Make();
        var trap = Trap(h.W, new Vector3(0, 0.1f, 0.5f));
        // Catching happens in physics contact, so fixed steps are needed before isTrapped can be
        // true. The animator only shows the Trapped state after the frame stepped further down.
        h.A.StepFixed(2);

        Assert.True(h.P.isTrapped);
        var feet = h.P.trapPos!.Transform.Position;
        // Adds the x and z distances and leaves height out, since the trap's box and the feet
        // marker may lie at different heights.
        Assert.InRange(MathF.Abs(feet.X - trap.Transform.Position.X) + MathF.Abs(feet.Z - trap.Transform.Position.Z), 0f, 0.05f);
        Assert.Equal(0f, h.P.CurrentSpeed);
        h.Host.Step();
        Assert.Equal("Trapped", h.P.anim!.GetCurrentStateName());

        // The trap clip (1.5 s) ends with endTrapHit.
        h.RunReal(1.4f);
        Assert.True(h.P.isTrapped);
        h.RunReal(0.2f);
        Assert.False(h.P.isTrapped);
    }

    [Fact]
    public void A_trap_whose_clip_never_ends_still_lets_the_character_go()
    {
        var h = HealthArena.Make();
        // The clip's end event never comes: here the animator is off; in play a knockback that resets
        // "trap" before the clip starts does the same.
        h.P.anim!.Enabled = false;
        Trap(h.W, new Vector3(0, 0.1f, 0.5f));
        h.A.StepFixed(2);
        Assert.True(h.P.isTrapped);

        // The knockback slide is over after 0.5 s, yet the character is still held at 1.8 s, so
        // the slide's end does not free it. With no clip event to come, a time limit does, between
        // 1.8 and 2.1 s.
        h.P.KnockBack(-Vector3.UnitZ, 1f);
        h.RunReal(1.8f);
        Assert.True(h.P.isTrapped);
        h.RunReal(0.3f);
        Assert.False(h.P.isTrapped);
    }

    [Fact]
    public void A_rolling_or_disabled_character_is_not_caught()
    {
        var h = HealthArena.Make();
        h.P.Lock(ControlLock.Dialogue);
        Trap(h.W, new Vector3(0, 0.1f, 0.5f));
        h.A.StepFixed(3);
        Assert.False(h.P.isTrapped);
    }

    [Fact]
    public void Only_objects_tagged_Trap_catch()
    {
        var h = HealthArena.Make();
        var box = Trap(h.W, new Vector3(0, 0.1f, 0.5f));
        // Retagged before the first fixed step. Box and position match the catching test, which
        // leaves the tag as the only difference.
        box.Tag = "Untagged";
        h.A.StepFixed(3);
        Assert.False(h.P.isTrapped);
    }
}

public class HpbarTests
{
    [Fact]
    public void A_bar_moves_toward_its_target_at_its_speed_and_stops_there()
    {
        var h = HealthArena.Make();
        var bar = h.Bar;
        Assert.Equal(1f, bar.HealthFill);

        bar.UpdateHealthbar(100f, 50f);
        Assert.Equal(0.5f, bar.TargetHealth);
        h.RunReal(0.1f); // 2 per second: 0.2 in 0.1 s
        Assert.InRange(bar.HealthFill, 0.79f, 0.81f);
        // From 1 to 0.5 at 2 per second takes 0.25 s, so after 0.3 s the fill must equal the
        // target exactly, with no overshoot. HealthMoving is checked one frame later.
        h.RunReal(0.2f);
        Assert.Equal(0.5f, bar.HealthFill);
        h.Host.Step();
        Assert.False(bar.HealthMoving);
        // A half-full bar is missing 0.5 of its width, and since it shrinks about its centre it
        // has to move left by half of that, 0.25.
        Assert.Equal(-0.25f, bar.healthFill!.LocalPosition.X, 3); // the fill keeps to the bar's left end
    }

    /// <summary>
    /// Targets are clamped to 0..1: -30 / 100 becomes 0 and 150 / 100 becomes 1. A maximum of 0
    /// must not reach the fill as an infinite or undefined ratio, or the bar would not come to
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]     // no maximum: an empty bar that still comes to rest
    [InlineData(100f, -30f, 0f)]  // below zero
    [InlineData(100f, 150f, 1f)]  // above the maximum
    public void Targets_stay_between_empty_and_full(float max, float current, float expected)
    {
        var h = HealthArena.Make();
        h.Bar.UpdateShieldbar(max, current);
        Assert.Equal(expected, h.Bar.TargetShield);
        h.RunReal(1f);
        Assert.Equal(expected, h.Bar.ShieldFill);
        Assert.False(h.Bar.ShieldMoving);
    }

    [Fact]
    public void The_bar_faces_the_camera_and_shows_the_start_values()
    {
        var h = HealthArena.Make(shield: 30f);
        // The fills are read without running more frames, so the bar must open at its start values
        // and not slide to them: 80 / 80 = 1 and 30 / 75 = 0.4.
        Assert.Equal(1f, h.Bar.HealthFill);
        Assert.Equal(30f / 75f, h.Bar.ShieldFill, 4);
        var camForward = h.A.Cam.Transform.Forward;
        // A dot product near 1 means that the bar's forward is parallel to the camera's view
        // direction, not that it points at the camera's position.
        Assert.InRange(Vector3.Dot(h.Bar.Transform.Forward, camForward), 0.999f, 1.001f);
    }
}

public class HealthShopRefreshTests
{
    [Fact]
    public void Leaving_the_shop_takes_over_the_run_state_and_applies_a_bought_boost()
    {
        var h = HealthArena.Make();
        float speed = h.P.MovementSpeedValue;
        h.Gm.maxhp = 120f;
        h.Gm.currenthp = 110f;
        h.Gm.maxShield = 90f;
        h.Gm.currentshield = 45f;
        h.Gm.rollcoldown = 1.5f;
        h.Gm.boostduration = 3f;
        h.Gm.haste = true;

        // Copies the run state into the player, the reverse of the usual direction in which
        // GameManager follows the player. The values must therefore be set on Gm first; the bar
        // then aims at 110 / 120 and 45 / 90.
        h.P.HabisBlanja();

        Assert.Equal(110f, h.P.CurrentHp);
        Assert.Equal(120f, h.P.MaxHp);
        Assert.Equal(45f, h.P.CurrentShield);
        Assert.Equal(1.5f, h.P.RollCooldownTime);
        Assert.Equal(110f / 120f, h.Bar.TargetHealth, 4);
        Assert.Equal(0.5f, h.Bar.TargetShield, 4);
        // The player started without a shield, so the refresh itself has to turn the effect on.
        Assert.True(h.P.ShieldEffect!.ActiveSelf);
        Assert.Equal(speed + PlayerController.ShopBoost, h.P.MovementSpeedValue, 4);

        // Just past the boost duration of 3 s: the speed returns to the value read before
        // shopping, and haste is cleared on the run state.
        h.RunReal(3.1f);
        Assert.Equal(speed, h.P.MovementSpeedValue, 4);
        Assert.False(h.Gm.haste);
    }
}
