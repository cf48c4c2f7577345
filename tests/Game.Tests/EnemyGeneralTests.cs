/*
 * Checks how an enemy takes damage, gathers freeze and burn stacks, is stunned or pushed, dies and
 * returns from reuse. Each test builds its own EnemyYard, spawns enemies there and acts on them
 * directly or through bullets and blasts, then advances simulated time with Seconds or Host.Step
 * before it reads the result. Element values go on the yard's gun before a bullet is handed over,
 * because the bullet carries that gun. Many waits end just past or just short of a duration, so a
 * changed timing in the enemy shows up as a failure.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class EnemyDamageTests
{
    [Theory]
    [InlineData(40f, 40f, 0f, 100f)]   // a hit equal to the shield empties it and spares health
    [InlineData(40f, 41f, 0f, 99f)]    // one point more takes one point of health
    [InlineData(40f, 10f, 30f, 100f)]
    [InlineData(0f, 30f, 0f, 70f)]
    [InlineData(40f, 0f, 40f, 100f)]
    [InlineData(40f, -25f, 40f, 100f)] // a negative hit heals nothing
    [InlineData(0f, float.NaN, 0f, 100f)]
    public void Shield_takes_the_hit_before_health(float shield, float damage, float shieldAfter, float hpAfter)
    {
        var y = new EnemyYard();
        // The callback runs before the enemy's first two frames, so it starts with this shield.
        // The yard's weapon level is 1, which leaves the 100 health unscaled and the expected
        // numbers plain.
        var e = y.Spawn(before: g => g.Setup("mele", 100f, shield));
        e.TakeDamage(damage);
        Assert.Equal(shieldAfter, e.CurrentShield, 3);
        Assert.Equal(hpAfter, e.currenthp, 3);
        // The hit count and the alarm do not depend on the amount: the zero, negative and NaN rows
        // take nothing away and still register as one hit.
        Assert.Equal(1, e.hitcount);
        Assert.True(e.isdamage);
    }

    [Theory]
    [InlineData(1, 100f)]
    [InlineData(3, 121f)]
    [InlineData(5, 146.41f)]
    public void Health_scales_once_with_the_weapon_level_and_keeps_it_through_reuse(int level, float expected)
    {
        // Health grows by a tenth for each level above the first, compounded: level 3 gives 100 *
        // 1.1 * 1.1 = 121 and level 5 gives 146.41.
        var y = new EnemyYard(level);
        var e = y.Spawn();
        Assert.Equal(expected, e.maxhp, 2);
        Assert.Equal(expected, e.currenthp, 2);
        e.TakeDamage(10_000f);
        y.Seconds(6.1f);
        Assert.False(e.GameObject.ActiveSelf);
        // Reactivation stands in for the pool. If the scaling ran again on the already scaled
        // value, level 3 would come back with 121 * 1.21 = 146.41 instead of 121.
        e.GameObject.SetActive(true);
        y.Host.Step();
        Assert.Equal(expected, e.maxhp, 2);
        Assert.Equal(expected, e.currenthp, 2);
    }

    [Fact]
    public void Without_a_player_weapon_the_enemy_waits_at_its_unscaled_health()
    {
        // This yard has no player and no gun, so the enemy's start stays pending however long it
        // waits. Damage must not depend on that start: 30 still comes off the 100.
        var y = new EnemyYard(weapon: false);
        var e = y.Spawn();
        y.Seconds(1f);
        Assert.False(e.HasStarted);
        Assert.Equal(100f, e.currenthp);
        e.TakeDamage(30f);
        Assert.Equal(70f, e.currenthp);
    }

    [Fact]
    public void A_real_bullet_hits_through_the_contact_and_a_drone_bullet_too()
    {
        var y = new EnemyYard();
        var e = y.Spawn(at: new Vector3(0, 0, 3));
        var (shot, rb) = TestShots.Make(y.World, "Shot", "Bullet", new Vector3(0, 1, 0));
        var b = shot.AddComponent<Bullet>();
        // The bullet's first frame passes before its gun and damage are set, so these values are
        // the last ones written before it flies.
        y.Host.Step();
        b.gun = y.Gun;
        b.damage = 12f;
        // At 20 m/s the 3 m to the enemy take about 0.15 s, so the half second below leaves ample
        // time for the contact.
        rb.Velocity = new Vector3(0, 0, 20);
        y.Seconds(0.5f);
        Assert.Equal(88f, e.currenthp, 3);
        Assert.Equal(0.88f, e.HealthBar!.TargetHealth, 3); // the bar heads for the new fraction

        var (drone, drb) = TestShots.Make(y.World, "Drone shot", "Drone_Bullet", new Vector3(0, 1, 0));
        drone.AddComponent<BulletDrone>().damage = 5f;
        drb.Velocity = new Vector3(0, 0, 20);
        y.Seconds(0.5f);
        Assert.Equal(83f, e.currenthp, 3);
        Assert.Equal(2, e.hitcount);
    }

    [Fact]
    public void Criticals_show_their_effect_without_changing_the_damage()
    {
        var y = new EnemyYard();
        // A chance of 1 makes the critical certain and the 0 set further down rules it out, so the
        // test does not hang on a random draw.
        y.Element(crit: 1f);
        var e = y.Spawn();
        e.HitByBullet(y.Bullet(10f));
        Assert.Equal(90f, e.currenthp);
        Assert.Equal(1, e.Effects!.TimesShown("critical"));
        Assert.True(e.Effects.IsShowing("critical"));
        y.Seconds(1.1f);
        Assert.False(e.Effects.IsShowing("critical"));
        y.Element(crit: 0f);
        e.HitByBullet(y.Bullet(10f));
        // Still the one showing from the first hit; the second bullet added none.
        Assert.Equal(1, e.Effects.TimesShown("critical"));
    }
}

public class EnemyStatusTests
{
    /// <summary>
    /// The rows pin the freeze at ten stacks: 5 + 5 reaches it with two bullets, three bullets of 3
    /// give only 9 so a fourth is needed, and a single 10 is enough.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(3, 4)]
    [InlineData(10, 1)]
    public void Freeze_stacks_freeze_on_the_right_bullet(int stack, int bulletsToFreeze)
    {
        var y = new EnemyYard();
        y.Element(freezeStack: stack, freezeDuration: 2f);
        var e = y.Spawn(before: g => g.maxhp = 10_000f);
        for (int i = 1; i < bulletsToFreeze; i++) e.HitByBullet(y.Bullet(1f));
        Assert.False(e.isFreezing);
        e.HitByBullet(y.Bullet(1f));
        Assert.True(e.isFreezing);
        // The count is emptied as the freeze begins, so no surplus carries over, not even the 2
        // left from 4 * 3 = 12.
        Assert.Equal(0, e.FreezeStack);
        Assert.Equal(0f, e.Anim!.speed);
        Assert.True(e.Effects!.IsShowing("freeze"));
    }

    [Fact]
    public void During_a_freeze_no_stacks_gather_and_after_it_the_count_starts_again()
    {
        var y = new EnemyYard();
        y.Element(freezeStack: 5, freezeDuration: 2f);
        var e = y.Spawn(before: g => g.maxhp = 10_000f);
        e.HitByBullet(y.Bullet(1f));
        e.HitByBullet(y.Bullet(1f));
        Assert.True(e.isFreezing);
        // This bullet lands while the enemy is frozen and its 5 stacks are dropped. Were they
        // kept, the bullet after the thaw would make 10 and freeze again instead of leaving 5.
        e.HitByBullet(y.Bullet(1f));
        Assert.Equal(0, e.FreezeStack);
        y.Seconds(2.05f);
        Assert.False(e.isFreezing);
        Assert.Equal(1f, e.Anim!.speed);
        Assert.Equal(2, e.Effects!.TimesShown("freeze")); // the freeze and the thaw
        e.HitByBullet(y.Bullet(1f));
        Assert.Equal(5, e.FreezeStack);
    }

    /// <summary>
    /// Ticks fall at 0, 1, 2 and so on, as long as the time is short of the duration: 2.5 s gives
    /// 0, 1 and 2, so three ticks, and 3 s gives the same three.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(0.5f, 1)]
    [InlineData(3.5f, 4)]
    [InlineData(3f, 3)] // whole seconds: the tick due with the end is not dealt
    [InlineData(1f, 1)]
    public void A_burn_ticks_at_once_and_at_each_whole_second(float duration, int ticks)
    {
        var y = new EnemyYard();
        y.Element(burnStack: 10, burnDps: 4f, burnDuration: duration);
        var e = y.Spawn(before: g => g.maxhp = 1000f);
        // Ten stacks light the burn with one bullet, and its zero damage leaves the ticks as the
        // only loss of health.
        e.HitByBullet(y.Bullet(0f));
        Assert.True(e.isBurning);
        // The two extra seconds would reveal a tick dealt after the burn should have ended.
        y.Seconds(duration + 2f);
        Assert.False(e.isBurning);
        Assert.Equal(1000f - 4f * ticks, e.currenthp, 3);
        // The bullet counts as a hit despite its zero damage, and each tick counts as one more.
        Assert.Equal(1 + ticks, e.hitcount);
    }

    [Fact]
    public void Freeze_and_burn_glow_every_time_and_each_ends_only_its_own_glow()
    {
        var y = new EnemyYard();
        var e = y.Spawn(before: g => g.maxhp = 1000f);
        var body = e.GameObject.GetComponentInChildren<MeshRenderer>()!;
        for (int round = 0; round < 2; round++)
        {
            e.Freezing(1f);
            Assert.True(e.IsGlowing(out bool burn) && !burn);
            Assert.True(body.EffectiveEmission.R > 0.5f); // an intensity is set each time, not only the first
            y.Seconds(1.1f);
            Assert.False(e.IsGlowing(out _));
            Assert.Null(body.EmissionOverride);
        }
        // The burn lasts 2 s and the freeze 1 s, so the freeze ends first. While both run, the
        // burn's glow is the one reported.
        e.Burning(2f, 1f);
        e.Freezing(1f);
        Assert.True(e.IsGlowing(out bool burning) && burning);
        y.Seconds(1.1f); // the freeze's end leaves the burn's orange on
        Assert.True(e.IsGlowing(out burning) && burning);
        Assert.Equal(EnemyGeneral.BurnGlow, body.EmissionOverride);
        y.Seconds(1f);
        Assert.False(e.IsGlowing(out _));
    }

    /// <summary>
    /// Adds the patrol behaviour before the first frames, and enough health that the blasts, at 100
    /// each, cannot kill the enemy while its stun is being timed.
    /// </summary>
    static EnemyGeneral WithBehaviour(EnemyYard y, Vector3 at) =>
        y.Spawn(at: at, before: g => { g.maxhp = 10_000f; g.GameObject.AddComponent<PatrolEnemyAI>(); });

    [Fact]
    public void A_thaw_does_not_end_a_stun_and_a_stun_does_not_end_a_freeze()
    {
        // Stun and freeze hold the behaviour independently, and it may act again only when both
        // are over. The first half lets the freeze end first, the second half lets the stun end
        // first.
        var y = new EnemyYard();
        var e = WithBehaviour(y, default);
        var ai = e.AI!;
        Assert.NotNull(ai);
        var blast = y.World.Instantiate(y.World.Templates.Get(EnemyContent.GrenadeExplosion)!, new Vector3(0, 1, 0), Quaternion.Identity);
        y.Host.Step(3);
        Assert.Equal(10_000f - 100f, e.currenthp, 2);
        Assert.True(ai.IsStunned);
        Assert.False(ai.isActive);
        e.Freezing(1f);
        y.Seconds(1.1f); // thawed, still stunned
        Assert.False(e.isFreezing);
        Assert.False(ai.isActive);
        Assert.True(e.IsHeld);
        y.Seconds(2f);   // the stun is over
        Assert.True(ai.isActive);
        Assert.False(e.IsHeld);

        // The 5 s freeze outlasts the stun from the second blast: at about 3.3 s only the freeze
        // still holds, and two more seconds carry it past its end.
        e.Freezing(5f);
        y.World.Destroy(blast);
        y.Host.Step();
        y.World.Instantiate(y.World.Templates.Get(EnemyContent.GrenadeExplosion)!, new Vector3(0, 1, 0), Quaternion.Identity);
        y.Seconds(3.3f); // the stun is over, still frozen
        Assert.False(ai.IsStunned);
        Assert.True(e.isFreezing);
        Assert.False(ai.isActive);
        y.Seconds(2f);
        Assert.True(ai.isActive);
    }

    [Fact]
    public void The_behaviour_reads_death_and_the_hit_alarm_and_stops_at_death()
    {
        var y = new EnemyYard();
        var e = WithBehaviour(y, default);
        var ai = e.AI!;
        Assert.Same(e, ai.cekstatus);
        e.TakeDamage(1f);
        Assert.True(ai.cekstatus!.IsDamaged);
        // Points are supplied so that the empty list checked after death shows they were cleared,
        // not that there were none to begin with.
        ai.patrolPoints = [new Vector3(3, 0, 0), new Vector3(-3, 0, 0)];
        e.TakeDamage(100_000f);
        Assert.True(ai.cekstatus.IsDead);
        Assert.False(ai.isActive);
        Assert.False(ai.isPatrolling);
        Assert.Empty(ai.patrolPoints);
        y.Seconds(6.1f);
        e.GameObject.SetActive(true);
        // Read without stepping a frame, so the return to activity has to happen during the
        // activation itself.
        Assert.True(ai.isActive);
        Assert.False(ai.cekstatus.IsDead);
    }

    [Fact]
    public void Hazards_hurt_and_push_only_enemies_with_a_behaviour()
    {
        var y = new EnemyYard();
        // This enemy has no behaviour component, so the hazard's 20 damage must leave it at 100.
        // The second one differs only in having one, and drops to 80.
        var boss = y.Spawn(at: new Vector3(-4, 0, 0));
        boss.HazardHit(true, 20f, 5f, Vector3.UnitZ);
        Assert.Equal(100f, boss.currenthp);

        var e = y.Spawn(at: new Vector3(4, 0, 0), before: g => g.GameObject.AddComponent<PatrolEnemyAI>());
        e.HazardHit(true, 20f, 5f, Vector3.UnitZ);
        Assert.Equal(80f, e.currenthp);
        y.Seconds(0.6f);
        Assert.True(e.Transform.Position.Z < -0.8f); // 2 m/s of its own force, backwards along the hazard
        Assert.False(e.isdamage);
        Assert.Equal(1, e.audioSource!.OneShotCount);
    }

    [Fact]
    public void A_knock_back_without_direction_stays_put_and_still_ends_the_alarm()
    {
        var y = new EnemyYard();
        var e = y.Spawn(at: new Vector3(2, 0, 2));
        e.TakeDamage(1f);
        // A zero vector has no direction to normalise. The push must leave the position unchanged
        // rather than turn it into NaN, yet still clear the alarm raised by the hit.
        e.Shock(Vector3.Zero, 10f);
        y.Seconds(0.6f);
        Assert.Equal(new Vector3(2, 0, 2), e.Transform.Position);
        Assert.False(e.isdamage);

        // Only the direction of the vector counts, not its length of 3: 4 m/s for 0.5 s moves the
        // enemy 2 m, from x = 2 to x = 4.
        e.Shock(new Vector3(3, 0, 0), 4f);
        y.Seconds(0.6f);
        Assert.InRange(e.Transform.Position.X, 3.9f, 4.1f); // 4 m/s for 0.5 s
    }
}

public class EnemyDeathTests
{
    [Fact]
    public void Death_counts_one_kill_plays_a_death_and_returns_the_body_after_six_seconds()
    {
        var y = new EnemyYard();
        var e = y.Spawn();
        e.TakeDamage(150f);
        Assert.True(e.isDead);
        Assert.False(e.isdamage);
        Assert.Equal(1, y.Player!.killCount);
        Assert.True(y.World.Log.Contains("anim Dead Called"));
        Assert.False(e.MeleeWeapon!.ActiveSelf);
        Assert.False(e.GameObject.GetComponent<Collider>()!.Enabled);
        Assert.False(e.HealthBar!.GameObject.ActiveSelf); // the bar goes with the body removal
        // Hits on the body still land, but the death runs once.
        e.TakeDamage(10f);
        // Health is not clamped at zero: 100 - 150 = -50, and the later 10 brings it to -60.
        Assert.Equal(-60f, e.currenthp, 3);
        Assert.Equal(2, e.hitcount);
        Assert.Equal(1, y.Player.killCount);
        Assert.Equal(1, y.Player.TotalKills); // the run's count too, which no door resets
        y.Host.Step(5);
        Assert.StartsWith("Dead", e.Anim!.GetCurrentStateName());
        // Five frames and 5.8 s fall short of the six seconds, so the body must still be there;
        // the next 0.3 s goes past them.
        y.Seconds(5.8f);
        Assert.True(e.GameObject.ActiveSelf);
        y.Seconds(0.3f);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_three_deaths_are_drawn_and_a_controller_without_dead2_always_plays_dead()
    {
        var y = new EnemyYard();
        var seen = new HashSet<string>();
        // Twenty-four deaths give each of the three animations ample room to turn up, and the
        // spacing of 1.2 m keeps the bodies in a row from x = -14 to 13.6.
        for (int i = 0; i < 24; i++)
        {
            var e = y.Spawn(at: new Vector3(i * 1.2f - 14f, 0, 5));
            e.TakeDamage(1000f);
            y.Host.Step(3);
            seen.Add(e.Anim!.GetCurrentStateName());
        }
        Assert.Equal(new HashSet<string> { "Dead", "Dead2", "Dead3" }, seen);

        // A controller with a single death state and no "dead2" parameter. Eight deaths in a row
        // must end in "Dead", since a draw of another animation would have nothing to play.
        var plain = new AnimatorController("plain");
        plain.AddParameter("dead", AnimatorParameterType.Trigger);
        var l = plain.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 1f, loop: true));
        l.AddState(new AnimatorState("Dead", 1f));
        l.AddTransition(new AnimatorTransition(null, "Dead", new AnimatorCondition("dead", ConditionMode.If)));
        for (int i = 0; i < 8; i++)
        {
            var e = y.Spawn(at: new Vector3(i * 1.2f - 5f, 0, -5), before: g => g.GameObject.GetComponent<Animator>()!.Controller = plain);
            e.TakeDamage(1000f);
            y.Host.Step(2);
            Assert.Equal("Dead", e.Anim!.GetCurrentStateName());
        }
    }

    [Fact]
    public void A_burn_that_kills_after_the_player_died_still_runs_the_whole_death()
    {
        var y = new EnemyYard();
        y.Element(burnStack: 10, burnDps: 30f, burnDuration: 5f);
        var e = y.Spawn();
        e.HitByBullet(y.Bullet(0f));
        // Changing the tag takes the player out of play while the burn still runs. Ticks of 30 at
        // 0, 1, 2 and 3 s bring 100 down to -20, so the fourth one kills with no player to credit.
        y.Player!.GameObject.Tag = "Dead";
        y.Seconds(4f);
        Assert.True(e.isDead);
        Assert.Equal(0, y.Player.killCount);
        Assert.Equal(0, y.Exceptions);
        Assert.False(e.GameObject.GetComponent<Collider>()!.Enabled);
        y.Seconds(6.1f);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_enemy_of_another_kind_counts_the_kill_but_stays_with_its_collider()
    {
        var y = new EnemyYard();
        // Passes the existing Effects on, so only the kind changes. Damage equal to the health
        // kills, and the 7 s wait outlasts the six seconds after which a "mele" body is removed.
        var e = y.Spawn(before: g => g.Setup("boss", 100f, 0f, g.Effects));
        e.TakeDamage(100f);
        Assert.True(e.isDead);
        Assert.Equal(1, y.Player!.killCount);
        y.Seconds(7f);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.True(e.GameObject.GetComponent<Collider>()!.Enabled);
        Assert.False(y.World.Log.Contains("anim Dead Called"));
    }

    [Fact]
    public void Reuse_after_the_pool_brings_back_a_whole_enemy_with_no_status_left()
    {
        var y = new EnemyYard();
        // Both effects last 20 s, far longer than the six seconds until the body is removed, so
        // they are still unfinished when the enemy is reused.
        y.Element(freezeStack: 10, freezeDuration: 20f, burnStack: 10, burnDps: 1f, burnDuration: 20f);
        var e = y.Spawn(before: g => g.Setup("mele", 100f, 30f, g.Effects));
        e.HitByBullet(y.Bullet(10f));
        e.HitByBullet(y.Bullet(5f));
        Assert.True(e.isFreezing && e.isBurning);
        e.TakeDamage(500f);
        y.Seconds(6.1f);
        Assert.False(e.GameObject.ActiveSelf);

        e.GameObject.SetActive(true); // as a spawner takes it from the pool
        // No frame is stepped between the activation and these checks, so the whole reset has to
        // be done by the time SetActive returns.
        Assert.False(e.isDead);
        Assert.False(e.isFreezing);
        Assert.False(e.isBurning);
        Assert.Equal(0, e.FreezeStack);
        Assert.Equal(0, e.BurnStack);
        Assert.Equal(1f, e.Anim!.speed);
        Assert.False(e.IsGlowing(out _));
        Assert.Equal(100f, e.currenthp);
        Assert.Equal(30f, e.CurrentShield);
        Assert.True(e.MeleeWeapon!.ActiveSelf);
        Assert.True(e.GameObject.GetComponent<Collider>()!.Enabled);
        Assert.True(e.HealthBar!.GameObject.ActiveSelf);
        Assert.Equal(1f, e.HealthBar.TargetHealth);
        Assert.Equal(1f, e.HealthBar.TargetShield);
        y.Host.Step(2);
        Assert.Equal("Idle", e.Anim.GetCurrentStateName());

        // No burn tick or thaw of the old life reaches the new one, and new stacks gather at once.
        y.Seconds(25f);
        Assert.Equal(100f, e.currenthp);
        e.HitByBullet(y.Bullet(0f));
        Assert.True(e.isFreezing && e.isBurning);
        Assert.Equal(1, y.Player!.killCount);
    }
}
