/*
 * Fires and places enemy projectiles in a ranged arena and checks that pooled objects are taken
 * and given back correctly. The pool tests compare a gun's count of launched shots with the idle
 * count per key, then follow single shots until they hit something or run out of range. The melee
 * tests move a trigger box with the same EnemyBullet component onto the player and count hits.
 * Idle counts act as the ledger: a shot or effect that is lost, or returned twice, shows up there.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class EnemyBulletPoolTests
{
    [Theory]
    [InlineData("pistol", true)]
    [InlineData("turet", true)]
    [InlineData("shotgun", true)]
    [InlineData("laser", false)]  // a key the pool does not hold: the clip plays, nothing flies
    public void Each_weapon_key_takes_its_shots_from_the_pool_and_an_unknown_key_fires_nothing(string key, bool flies)
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(key == "shotgun" ? RangedContent.ShotgunnerTemplate : RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        gun.Setup(key);
        gun.tipetembakan(key == "laser" ? "pistol" : key); // the type switch runs; the pool decides
        // A shotgun blast takes one pooled object per pellet, the other known keys take one per
        // shot. The pool starts with 20 idle objects per key, so a pistol shot leaves 19.
        int expected = !flies ? 0 : key == "shotgun" ? LineBeam.ShotgunPellets : 1;
        Assert.Equal(expected, gun.ProjectilesLaunched);
        if (flies) Assert.Equal(20 - expected, r.Bullets.IdleCount(key));
    }

    [Fact]
    public void Without_a_pool_or_with_an_empty_key_the_gun_skips_the_shot_instead_of_failing()
    {
        var r = RangedArena.Make(pools: false);
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        gun.FireProjectile();
        gun.Setup("shotgun");
        gun.ShotgunBlast();
        // The two counters differ on purpose: ShotsFired goes up for each attempt, even when no
        // projectile can be supplied, while ProjectilesLaunched counts only those that left the
        // gun.
        Assert.Equal(2, gun.ShotsFired);
        Assert.Equal(0, gun.ProjectilesLaunched);
        r.Seconds(2.5f); // the gun keeps running
        Assert.True(gun.ShotsFired > 2);
        Assert.Equal(0, r.W.Log.Exceptions);
    }

    [Fact]
    public void A_pool_that_cannot_grow_gives_what_it_has_and_the_blast_skips_the_rest()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.ShotgunnerTemplate, new Vector3(0, 0, 6));
        var type = r.Bullets.bulletTypes.Find(t => t.name == "shotgun")!;
        Assert.NotNull(type);
        // Take all but three of the idle shotgun shots away and forbid growth.
        var taken = new List<GameObject>();
        while (r.Bullets.IdleCount("shotgun") > 3) taken.Add(r.Bullets.GetBullet("shotgun", new Vector3(50, 1, 50), Quaternion.Identity)!);
        // With a growth step of 0 the pool cannot refill itself when it runs dry, so the blast
        // gets exactly the three shots left.
        SetExpand(r.Bullets, "shotgun", 0);
        gun.ShotgunBlast();
        Assert.Equal(3, gun.ProjectilesLaunched);
        Assert.Equal(0, r.Bullets.IdleCount("shotgun"));
    }

    /// <summary>
    /// Reaches the pool's private growth table by name. If that field is renamed or changes type,
    /// the compiler will not notice and this helper fails at run time instead.
    /// </summary>
    static void SetExpand(BulletPool pool, string key, int n)
    {
        var f = typeof(BulletPool).GetField("bulletExpandSizeMap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((Dictionary<string, int>)f.GetValue(pool)!)[key] = n;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_ends_on_any_contact_shows_its_impact_once_and_goes_back_even_without_an_impact(bool withImpact)
    {
        var r = RangedArena.Make();
        // With the player switched off, the wall is the only thing the shot is meant to meet.
        r.P.GameObject.SetActive(false);
        r.Wall(new Vector3(0, 1, -5), new Vector3(4, 2, 0.5f));
        r.Host.Step();
        var shot = r.Bullets.GetBullet("pistol", new Vector3(0, 1, 0), Quaternion.Identity)!;
        var eb = shot.GetComponent<EnemyBullet>()!;
        if (!withImpact) eb.Setup("range", 10f, WeaponContent.EnemyImpact, null);
        shot.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -8);
        int idleFx = r.Effects.IdleCount(WeaponContent.EnemyImpact);
        // The wall's near face is at Z = -4.75, so at 8 m/s the shot arrives after about 0.6 s.
        // The rest of the time lets the contact be handled while the effect is still showing.
        r.Seconds(1.5f);
        Assert.False(shot.ActiveSelf);
        Assert.Equal(20, r.Bullets.IdleCount("pistol"));
        // An effect on show is missing from the idle count, so exactly one fewer means it was
        // shown once. Without an impact template the count must not move, yet the shot still has
        // to return.
        Assert.Equal(withImpact ? idleFx - 1 : idleFx, r.Effects.IdleCount(WeaponContent.EnemyImpact));
        r.Seconds(2.2f); // the effect went back by the pool's own timer
        Assert.Equal(idleFx, r.Effects.IdleCount(WeaponContent.EnemyImpact));
    }

    [Fact]
    public void A_shot_past_its_range_ends_there()
    {
        var r = RangedArena.Make();
        r.P.GameObject.SetActive(false);
        var shot = r.Bullets.GetBullet("pistol", new Vector3(0, 1, 0), Quaternion.Identity)!;
        var eb = shot.GetComponent<EnemyBullet>()!;
        // At 10 m/s the 3 m are used up after 0.3 s. The shot is therefore still flying at 0.2 s,
        // after 2 m, and gone by 0.5 s.
        eb.maxDistance = 3f;
        shot.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 10);
        r.Seconds(0.2f);
        Assert.True(shot.ActiveSelf);
        r.Seconds(0.3f);
        Assert.False(shot.ActiveSelf);
        Assert.Equal(20, r.Bullets.IdleCount("pistol"));
    }

    [Fact]
    public void A_shot_that_hits_the_player_hurts_him_by_its_damage()
    {
        var r = RangedArena.Make();
        float hp0 = r.P.CurrentHp;
        var at = r.P.Transform.Position + new Vector3(0, 1f, 3f);
        var shot = r.Bullets.GetBullet("pistol", at, Quaternion.Identity)!;
        shot.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -8);
        r.Seconds(1f);
        var eb = shot.GetComponent<EnemyBullet>()!;
        Assert.Equal(1, eb.Hits);
        Assert.False(shot.ActiveSelf);
        Assert.True(r.P.CurrentHp < hp0);
    }
}

public class EnemyBulletMeleeTests
{
    /// <summary>A melee hit box: a trigger box on a kinematic body that tests move onto and off the player.</summary>
    static (GameObject box, EnemyBullet bite) HitBox(RangedArena r, bool withImpact, Vector3 at)
    {
        var go = r.W.CreateObject("Jaw", at);
        // The body is kinematic and free of gravity so that the box stays where a test puts it,
        // and contacts come only from those moves.
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 1.5f, 0.6f);
        var bite = go.AddComponent<EnemyBullet>();
        bite.Setup("mele", 7f, WeaponContent.EnemyImpact, withImpact ? r.W.Templates.Get(WeaponContent.EffectTemplate(WeaponContent.EnemyImpact)) : null);
        return (go, bite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // without an impact effect the bite still hits on every entry
    public void Every_entry_of_the_player_into_the_melee_box_hits_once(bool withImpact)
    {
        var r = RangedArena.Make();
        var player = r.P.Transform.Position;
        var (box, bite) = HitBox(r, withImpact, player + new Vector3(0, 0.9f, 6));
        r.Seconds(0.2f);
        Assert.Equal(0, bite.Hits);
        for (int entry = 1; entry <= 3; entry++)
        {
            // The player's position is read again on each pass, since a hit may have shifted him.
            // Moving the box 6 m away afterwards ends the overlap, so the next move counts as a
            // new entry.
            box.Transform.Position = r.P.Transform.Position + new Vector3(0, 0.9f, 0);
            r.Seconds(0.5f); // inside for half a second: one hit, not one per step
            Assert.Equal(entry, bite.Hits);
            box.Transform.Position = r.P.Transform.Position + new Vector3(0, 0.9f, 6);
            r.Seconds(0.7f); // the player's shock is over before the next bite
        }
    }

    [Fact]
    public void A_melee_hit_shows_its_effect_and_the_effect_goes_back_to_the_pool_once()
    {
        var r = RangedArena.Make();
        var (box, bite) = HitBox(r, true, r.P.Transform.Position + new Vector3(0, 0.9f, 6));
        int idle = r.Effects.IdleCount(WeaponContent.EnemyImpact);
        box.Transform.Position = r.P.Transform.Position + new Vector3(0, 0.9f, 0);
        r.Seconds(0.3f);
        Assert.Equal(1, bite.Hits);
        Assert.Equal(idle - 1, r.Effects.IdleCount(WeaponContent.EnemyImpact));
        r.Seconds(2.5f);
        // Back once: two later requests get two different effects.
        Assert.Equal(idle, r.Effects.IdleCount(WeaponContent.EnemyImpact));
        // An effect returned twice would sit in the pool twice and be handed to both requests, so
        // two different objects prove a single return.
        var a = r.Effects.GetExplosion(WeaponContent.EnemyImpact, Vector3.Zero);
        var b = r.Effects.GetExplosion(WeaponContent.EnemyImpact, Vector3.Zero);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Only_the_player_is_bitten()
    {
        var r = RangedArena.Make();
        var (box, bite) = HitBox(r, true, new Vector3(10, 0.9f, 10));
        // The crate shares the box's position, so the two overlap from the start. It has a
        // collider and a body like a real target, which leaves its not being the player as the
        // reason for no hit.
        var other = r.W.CreateObject("Crate", new Vector3(10, 0.9f, 10));
        other.Tag = "Enemy";
        other.AddComponent<BoxCollider>();
        var rb = other.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        r.Seconds(0.5f);
        Assert.Equal(0, bite.Hits);
    }
}
