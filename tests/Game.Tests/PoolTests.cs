/*
 * Tests the two pools behind weapon fire, for bullets and for explosion effects, and the bullets
 * themselves in flight. Pool tests build a tiny scene, step it once so the pool is ready, then
 * take and return objects while comparing made, idle and issued counts and running time past the
 * lifetimes. Bullet tests use a WeaponRig with a gun and, unless told otherwise, a wall, and read
 * the outcome from the bullets still flying and the impact effects left behind.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class BulletPoolTests
{
    /// <summary>A scene with one pool of plain bullets (a "Dot" template without a body) under the given sizes.</summary>
    static (HeadlessHost host, BulletPool pool) Pool(int poolSize = 2, int expandSize = 3, float lifetime = 5f)
    {
        var host = new HeadlessHost(seed: 2);
        var w = host.World;
        w.Templates.Register("Test/Dot", () =>
        {
            // The trail renderer is there because tests check that it emits on issue and is
            // disabled on return.
            var go = new GameObject("Dot");
            go.AddComponent<TrailRenderer>();
            return go;
        });
        w.Scenes.Register("pool", sw =>
        {
            var pool = sw.CreateObject("Pool").AddComponent<BulletPool>();
            // Requests use the key "dot", while the template path serves only to find the prefab.
            pool.bulletTypes.Add(new BulletType { name = "dot", prefab = sw.Templates.Get("Test/Dot"), poolSize = poolSize, expandSize = expandSize, lifetime = lifetime });
        });
        Assert.True(host.Load("pool"));
        host.Step();
        // Instance is static, so it is read only after this host's scene has been loaded and
        // stepped.
        return (host, BulletPool.Instance!);
    }

    [Fact]
    public void A_pool_of_size_zero_grows_by_its_expand_size_on_the_first_request()
    {
        var (_, pool) = Pool(poolSize: 0, expandSize: 3);
        Assert.Equal(0, pool.MadeCount);
        // The queue is empty, so a batch of 3 is made and one of them handed out, which leaves 2
        // idle.
        var b = pool.GetBullet("dot", new Vector3(1, 2, 3), MathUtil.Yaw(90));
        Assert.NotNull(b);
        Assert.True(b.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Equal((3, 2), (pool.MadeCount, pool.IdleCount("dot")));
        Assert.True(b.GetComponent<TrailRenderer>()!.Emitting);
    }

    [Fact]
    public void A_key_that_cannot_grow_or_is_unknown_gives_none()
    {
        // One bullet and no growth: the first request takes the only bullet and the second gets
        // null. The unknown key also gives null, but leaves a log line.
        var (host, pool) = Pool(poolSize: 1, expandSize: 0);
        Assert.NotNull(pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.GetBullet("laser", Vector3.Zero, Quaternion.Identity));
        Assert.True(host.World.Log.Contains("Bullet type not found: laser"));
    }

    [Fact]
    public void A_bullet_returned_early_does_not_come_back_again_when_its_old_lifetime_ends()
    {
        var (host, pool) = Pool(poolSize: 1, expandSize: 0);
        var b = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        host.RunSeconds(0.2f);
        pool.ReturnBullet(b);
        Assert.False(b.ActiveSelf);
        Assert.False(b.GetComponent<TrailRenderer>()!.Enabled);
        // The bullet goes out at 0 s, comes back at 0.2 s and goes out again at once. The first
        // lifetime would end at 5 s and the second ends at 5.2 s, so the bullet must be active at
        // 5.1 s and gone at 5.5 s.
        var again = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity);
        Assert.Same(b, again);
        host.RunSeconds(4.9f); // past the first issue's 5 s
        Assert.True(b.ActiveSelf);
        host.RunSeconds(0.4f); // past the second issue's 5 s
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Any_return_cancels_every_pending_lifetime_so_other_bullets_stay_out()
    {
        var (host, pool) = Pool(poolSize: 3);
        var a = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        var b = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        host.RunSeconds(1f);
        // Both bullets are due at 5 s. Returning a at 1 s also drops the timer of b, so b is still
        // out at 7 s and no timer is pending.
        pool.ReturnBullet(a);
        host.RunSeconds(6f);
        Assert.True(b.ActiveSelf);
        Assert.Equal(0, pool.PendingTimers);
        // Without any return, the lifetime takes a bullet back.
        var c = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        host.RunSeconds(5.1f);
        Assert.False(c.ActiveSelf);
    }

    [Fact]
    public void Reserve_and_the_issued_count_follow_bullets_out_and_back()
    {
        var (_, pool) = Pool(poolSize: 2, expandSize: 3);
        // Reserve takes a total, not an addition: with 2 already made, asking for 5 makes 3 more.
        pool.Reserve("dot", 5);
        Assert.Equal((5, 5), (pool.MadeCount, pool.IdleCount("dot")));
        var a = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        var b = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(2, pool.IssuedCount("dot"));
        pool.ReturnBullet(a);
        pool.ReturnBullet(a);   // a second return changes nothing
        Assert.Equal(1, pool.IssuedCount("dot"));
        // Five exist, so a request for 4 makes nothing and removes nothing, even though one bullet
        // is still out.
        pool.Reserve("dot", 4);
        Assert.Equal(5, pool.MadeCount);
        pool.ReturnBullet(b);
        Assert.Equal(0, pool.IssuedCount("dot"));
    }

    [Fact]
    public void A_foreign_object_handed_back_is_destroyed()
    {
        var (host, pool) = Pool();
        // This object did not come from the pool, so handing it back destroys it and the two idle
        // bullets stay as they were.
        var stray = host.World.CreateObject("Drone shot");
        pool.ReturnBullet(stray);
        Assert.False(stray.Exists());
        Assert.Equal(2, pool.IdleCount("dot"));
    }

    [Fact]
    public void A_bullet_handed_back_twice_is_queued_once_and_never_serves_two_callers()
    {
        var (_, pool) = Pool(poolSize: 2, expandSize: 2);
        var b = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        pool.ReturnBullet(b);
        pool.ReturnBullet(b);
        Assert.Equal(2, pool.IdleCount("dot"));
        // One of these three requests needs the pool to grow. Had the double return queued b
        // twice, the queue would hold three entries for two bullets, and b would be given to two
        // of the three callers.
        var x = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity);
        var y = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity);
        var z = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, new[] { x, y, z }.Distinct().Count());
    }

    [Fact]
    public void A_second_pool_destroys_itself_and_the_first_stays_the_instance()
    {
        var (host, pool) = Pool();
        // Added to a world that already has a running pool; the step gives it the chance to find
        // the first one and remove itself.
        var second = host.World.CreateObject("Pool 2").AddComponent<BulletPool>();
        host.Step();
        Assert.False(second.Exists());
        Assert.Same(pool, BulletPool.Instance);
    }

    [Fact]
    public void Issuing_and_returning_allocates_nothing()
    {
        var (_, pool) = Pool(poolSize: 4);
        // One issue and return runs before measuring, so that costs paid only on first use stay
        // out of the count.
        var warm = pool.GetBullet("dot", Vector3.Zero, Quaternion.Identity)!;
        pool.ReturnBullet(warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each bullet returns before the next request, so four are enough and the pool never
        // grows. The positions differ every round, and the whole cycle of issue and return lies
        // inside the measured span.
        for (int i = 0; i < 200; i++)
        {
            var b = pool.GetBullet("dot", new Vector3(i, 0, 0), Quaternion.Identity);
            pool.ReturnBullet(b);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, pool.MadeCount);
    }
}

/// <summary>
/// Effects go back under their key after two seconds. Unlike the bullet pool, a return here leaves
/// the timers of other effects running.
/// </summary>
public class ExplosionPoolTests
{
    static (HeadlessHost host, ExplosionPool pool) Pool()
    {
        var host = new HeadlessHost(seed: 2);
        WeaponContent.Register(host.World);
        host.World.Scenes.Register("fx", w => WeaponContent.AddPools(w, playerBullets: 2, effects: 2));
        Assert.True(host.Load("fx"));
        host.Step();
        return (host, ExplosionPool.Instance!);
    }

    [Fact]
    public void An_effect_shows_where_asked_and_goes_back_after_two_seconds()
    {
        var (host, pool) = Pool();
        var fx = pool.GetExplosion("Impact_blue", new Vector3(2, 1, 0))!;
        Assert.True(fx.ActiveSelf);
        Assert.Equal(new Vector3(2, 1, 0), fx.Transform.Position);
        // Checked before any step, so the effect must already have particles at the moment it is
        // handed out.
        Assert.True(fx.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // The waits bracket the two seconds: shown at 1.9 s, gone at 2.1 s.
        host.RunSeconds(1.9f);
        Assert.True(fx.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(fx.ActiveSelf);
        Assert.Equal(2, pool.IdleCount("Impact_blue"));
    }

    [Fact]
    public void An_effect_returned_twice_is_queued_once_and_an_old_timer_does_not_cut_its_next_showing_short()
    {
        var (host, pool) = Pool();
        var fx = pool.GetExplosion("GoldBling", Vector3.Zero)!;
        host.RunSeconds(1f);
        pool.ReturnExplosion("GoldBling", fx);
        pool.ReturnExplosion("GoldBling", fx);
        // All 8 of this kind are idle again, although the scene was set up with effects: 2, so
        // this key has a size of its own. A double entry would show as 9.
        Assert.Equal(8, pool.IdleCount("GoldBling"));
        // Take every idle effect: the returned one comes out once; the next request grows the pool.
        var shown = new List<GameObject>();
        // Eight idle effects and one grown give nine different objects; an effect queued twice
        // would come out twice and lower the distinct count.
        for (int i = 0; i < 9; i++) shown.Add(pool.GetExplosion("GoldBling", Vector3.Zero)!);
        Assert.Equal(9, shown.Distinct().Count());
        // The effect was shown at 0 s and again at 1 s. Now it is 2.2 s: the first timer has
        // passed, but the second showing lasts until 3 s.
        host.RunSeconds(1.2f); // the first showing's timer is due now
        Assert.True(fx.ActiveSelf);
    }

    [Fact]
    public void Effects_issued_at_different_times_go_back_each_two_seconds_after_its_own_showing()
    {
        var (host, pool) = Pool();
        var first = pool.GetExplosion("Impact_blue", Vector3.Zero)!;
        host.RunSeconds(1f);
        var second = pool.GetExplosion("Impact_blue", Vector3.Zero)!;
        // The clock stands at 2.05 s, past the first effect's end at 2 s and before the second
        // one's at 3 s; the last wait takes it to 3.05 s.
        host.RunSeconds(1.05f);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        host.RunSeconds(1f);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void Reserve_makes_effects_up_to_a_total_and_never_more()
    {
        var (_, pool) = Pool();
        pool.Reserve("Impact_blue", 6);
        Assert.Equal(6, pool.IdleCount("Impact_blue"));
        pool.GetExplosion("Impact_blue", Vector3.Zero);
        pool.Reserve("Impact_blue", 6);   // the one on show counts
        Assert.Equal(5, pool.IdleCount("Impact_blue"));
        // A total below what already exists leaves the pool unchanged; nothing is destroyed to
        // shrink it.
        pool.Reserve("Impact_blue", 3);
        Assert.Equal(5, pool.IdleCount("Impact_blue"));
    }

    [Fact]
    public void An_unknown_key_gives_none_and_returning_under_it_leaves_the_effect_shown()
    {
        var (host, pool) = Pool();
        Assert.Null(pool.GetExplosion("Sparkles", Vector3.Zero));
        Assert.True(host.World.Log.Contains("Explosion type not found: Sparkles"));
        var fx = pool.GetExplosion("CrateBreak", Vector3.Zero)!;
        // The key selects the queue, not the object, so a wrong key changes nothing and the effect
        // stays on show.
        pool.ReturnExplosion("Sparkles", fx);
        Assert.True(fx.ActiveSelf);
    }
}

public class BulletTests
{
    [Fact]
    public void A_bullet_that_hits_a_wall_goes_back_to_its_pool_and_leaves_its_impact_there()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "burst", "green"); // 25 m/s, range 10; the wall is 6 m ahead
        gun.Shoot();
        rig.Seconds(0.5f);
        Assert.Equal(1, gun.BulletsFired);
        Assert.Empty(rig.Flying("green"));
        // No bullet in the air could also mean a destroyed one; the full idle count shows that it
        // went back to the queue.
        Assert.Equal(20, rig.Bullets.IdleCount("green"));
        var impact = rig.World.FindObjectsOfType<ParticleSystem>().Single(p => p.GameObject.Name.StartsWith("Fx_Impact_green", StringComparison.Ordinal));
        // Single demands exactly one impact, and the range places it just in front of the wall, on
        // the shooter's side.
        Assert.InRange(impact.Transform.Position.Z, 5.4f, 5.9f);
    }

    [Fact]
    public void A_bullet_issued_with_no_player_weapon_in_the_scene_keeps_its_own_values()
    {
        var rig = new WeaponRig();
        // The bullet is taken straight from the pool with no gun created, so its gun stays null
        // and the damage and range it was made with must survive the step.
        var b = rig.Bullets.GetBullet("red", Vector3.Zero, Quaternion.Identity)!.GetComponent<Bullet>()!;
        rig.Host.Step();
        Assert.Null(b.gun);
        Assert.Equal((10f, 20f), (b.damage, b.maxDistance));
        Assert.Equal(0, rig.World.Log.Exceptions);
    }

    [Fact]
    public void Fast_bullets_never_pass_through_a_thin_wall()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "rifle"); // 25 m/s: half a metre per physics step against a 0.5 m wall
        for (int i = 0; i < 5; i++) { gun.Shoot(); rig.Seconds(0.1f); }
        rig.Seconds(0.5f);
        Assert.Equal(5, gun.BulletsFired);
        Assert.Empty(rig.Flying());
        // An empty sky alone would also fit bullets that had slipped through and run out, so each
        // of the five shots must have left an impact as well.
        Assert.Equal(5, rig.World.FindObjectsOfType<ParticleSystem>().Count(p => p.GameObject.Name.StartsWith("Fx_Impact_yellow", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bullet_past_its_range_goes_back_with_its_impact_and_the_player_does_not_stop_it()
    {
        var rig = new WeaponRig(w =>
        {
            // The player's box stands in the line of fire, and the wall is left out so that only
            // the range can end the flight.
            var player = w.CreateObject("Player", new Vector3(0, 1, 2.5f));
            player.Tag = "Player";
            player.Layer = GameLayers.Player;
            player.AddComponent<BoxCollider>();
        }, wall: false);
        var gun = rig.Gun("Victoria", "burst"); // range 5
        gun.Shoot();
        rig.Host.Step(4);
        var bullet = rig.Flying()[0];
        rig.Seconds(0.1f);
        Assert.True(bullet.GameObject.ActiveSelf); // passed the player's box
        rig.Seconds(0.3f);
        Assert.Empty(rig.Flying());
        // One Shoot call fires two bullets here, and each of them has to leave its own impact.
        Assert.Equal(2, gun.BulletsFired);
        var impacts = rig.World.FindObjectsOfType<ParticleSystem>().Where(p => p.GameObject.Name.StartsWith("Fx_Impact_yellow", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, impacts.Count);
        Assert.All(impacts, p => Assert.InRange(p.Transform.Position.Z, 5.3f, 6.3f)); // range 5 from the muzzle, checked once a frame
    }

    [Fact]
    public void The_enemy_hit_reads_the_damage_and_weapon_on_the_same_contact_the_bullet_returns_on()
    {
        // Assigned inside the scene builder, so it is set only once the rig has built its scene.
        Probe? probe = null;
        var rig = new WeaponRig(w =>
        {
            var enemy = w.CreateObject("Enemy", new Vector3(0, 1, 3));
            enemy.Tag = "Enemy";
            enemy.AddComponent<BoxCollider>();
            probe = enemy.AddComponent<Probe>();
        });
        var gun = rig.Gun("Lucas", "rifle", "white");
        gun.Shoot();
        rig.Seconds(0.3f);
        // The bullet goes back to its pool on this very contact, so returning it must not clear
        // its damage or gun before the enemy's handler has read them.
        Assert.Equal((35f, "white"), (probe!.damage, probe.element));
        Assert.Empty(rig.Flying("white"));
    }

    /// <summary>
    /// Plays the enemy's part: it copies the values during the contact itself, since a pooled
    /// bullet may be issued again with other ones later.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public float damage;
        public string element = "";

        protected override void OnCollisionEnter(Collision collision)
        {
            var b = collision.GameObject.GetComponent<Bullet>();
            // Contacts with objects that carry no Bullet are ignored and leave the recorded values
            // alone.
            if (!b.Exists()) return;
            damage = b.damage;
            element = b.gun!.ElemenWeapon;
        }
    }
}

/// <summary>
/// Drone shots are built by hand rather than taken from a pool, so their end is tested with Exists,
/// meaning destroyed, and not with ActiveSelf.
/// </summary>
public class BulletDroneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drone_bullet_is_removed_on_contact_with_or_without_a_pool_and_after_its_lifetime(bool pools)
    {
        var rig = new WeaponRig(pools: pools);
        GameObject Shot(Vector3 velocity)
        {
            var go = rig.World.CreateObject("Drone shot", new Vector3(0, 1, 1));
            go.Tag = "Drone_Bullet";
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = velocity;
            go.AddComponent<BulletDrone>().lifetime = 3f;
            return go;
        }
        // This shot starts at z 1 and flies at 20 m/s towards the wall, so it arrives well within
        // the first half second. The other flies away from it and meets nothing, so only its
        // lifetime of 3 s can end it: present at 0.5 s, gone at 3.1 s.
        var hits = Shot(new Vector3(0, 0, 20));
        var misses = Shot(new Vector3(0, 0, -20));
        rig.Seconds(0.5f);
        Assert.False(hits.Exists());
        Assert.True(misses.Exists());
        rig.Seconds(2.6f);
        Assert.False(misses.Exists());
    }
}
