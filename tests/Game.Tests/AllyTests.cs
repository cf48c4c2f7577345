/*
 * Steps a headless world frame by frame to check how an ally chooses targets, fires bursts,
 * follows the player and is put back beside the player when left far behind. A test builds its own
 * AllyYard, which loads a small scene, spawns the ally and steps the host, and then it places
 * enemies or moves the player and lets time run. Results are read from the ally's own state, such
 * as its mode, target and counters of searches, shots and put-backs. Times are counted in host
 * frames, 60 to a simulated second.
 */
using System.Numerics;
using Breachline.Game.Allies;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>
/// A flat walkable yard with the run state, the weapon pools, the player (Lucas) at the origin and an
/// ally; enemies are standing targets placed by the test.
/// </summary>
sealed class AllyYard
{
    public readonly HeadlessHost Host;
    public World W => Host.World;
    public readonly NPCKarakter Ally;

    /// <summary>
    /// The extra callback runs at the end of the scene build, when the floor, the pools and the
    /// player exist but the ally does not yet.
    /// </summary>
    public AllyYard(string ally = "Vincent", Vector3? allyAt = null, Action<World>? extra = null, int seed = 3)
    {
        Host = new HeadlessHost(seed);
        GameContent.Register(W);
        W.Scenes.Register("allyyard", w =>
        {
            YardParts.Floor(w, 80, nav: true);
            GameManagerFactory.Create(w, "Lucas");
            WeaponContent.AddPools(w);
            PlayerTemplates.Spawn(w, "Lucas", Vector3.Zero);
            Breachline.Game.Content.Scenes.SandboxAttack.Add(w); // the player's gun, which the targets wait for
            extra?.Invoke(w);
        });
        Assert.True(Host.Load("allyyard"));
        Host.Step();
        // The ally is spawned after the scene has been loaded and stepped, so it meets a player
        // and pools already in place. It needs a further step of its own below before a test reads
        // it.
        var go = W.Instantiate(W.Templates.Get(AllyContent.Fighter(ally))!, allyAt ?? new Vector3(2, 0, 0), Quaternion.Identity);
        go.Name = ally;
        Ally = go.GetComponent<NPCKarakter>()!;
        Host.Step();
    }

    public GameObject Player => W.FindWithTag("Player")!;

    /// <summary>A standing target (tagged "Enemy", on the "enemy" layer) at the point, started.</summary>
    public EnemyGeneral Enemy(Vector3 at, float hp = 100f)
    {
        var go = W.Instantiate(W.Templates.Get(EnemyContent.Target)!, at, Quaternion.Identity);
        // Set between the spawn and the two steps, so the value is in place before the target runs
        // its first frame.
        go.GetComponent<EnemyGeneral>()!.maxhp = hp;
        Host.Step(2);
        return go.GetComponent<EnemyGeneral>()!;
    }

    public void MovePlayer(Vector3 to)
    {
        var p = Player;
        var body = p.GetComponent<Rigidbody>();
        // Clears the speed first, or the body would carry its old motion on from the new place.
        if (body.Exists()) body.Velocity = Vector3.Zero;
        p.Transform.Position = to;
    }

    /// <summary>
    /// Measured on the ground plane, so a difference in height does not count.
    /// </summary>
    public float Gap => MathUtil.Flat(Ally.Transform.Position - Player.Transform.Position).Length();
}

public class AllyBehaviourTests
{
    [Theory]
    // Enemies along +X from the ally at x = 2, by their distance; a minus marks a dead one. Expected: the index chosen, -1 for none.
    [InlineData(new[] { 6f, 12f }, 0)]
    [InlineData(new[] { 12f, 6f }, 1)]
    [InlineData(new[] { -4f, 10f }, 1)]   // the dead one nearer is passed over
    [InlineData(new[] { 35f }, -1)]        // beyond the scan radius
    [InlineData(new[] { -5f }, -1)]        // only a dead one
    [InlineData(new[] { 29f, 31f }, 0)]    // just inside
    public void The_search_takes_the_nearest_living_enemy_within_the_scan_radius(float[] distances, int expected)
    {
        var y = new AllyYard(allyAt: new Vector3(2, 0, 0));
        var enemies = new List<EnemyGeneral>();
        foreach (var d in distances)
        {
            // The 2 is the ally's own x, so a distance of 6 stands at x = 8. The sign only marks
            // death: -4 stands at x = 6 and is killed once started.
            var e = y.Enemy(new Vector3(2 + MathF.Abs(d), 0, 0));
            if (d < 0) e.Die();
            enemies.Add(e);
        }
        // Enemy steps the host, so the ally may already have picked a target from a half-filled
        // yard. Searching directly, with all enemies placed, makes the result independent of the
        // search timer.
        y.Ally.UpdateTarget();
        if (expected < 0) Assert.Null(y.Ally.Target);
        else Assert.Same(enemies[expected].GameObject, y.Ally.Target);
    }

    [Fact]
    public void Searches_come_five_times_a_second_while_fighting_and_ten_while_following()
    {
        var y = new AllyYard();
        int before = y.Ally.Searches;
        y.Host.RunSeconds(2f);
        // Two seconds at ten searches a second make 20, with one either way for where the timer
        // stood at the start.
        Assert.InRange(y.Ally.Searches - before, 19, 21); // nothing to fight: following
        y.Enemy(new Vector3(8, 0, 0));
        // Gives the ally time to leave following for shooting, so that the second count holds only
        // fighting searches: 2 s at five a second make 10.
        y.Host.RunSeconds(0.5f);
        before = y.Ally.Searches;
        y.Host.RunSeconds(2f);
        Assert.Equal("shoot", y.Ally.Mode);
        Assert.InRange(y.Ally.Searches - before, 9, 11);
    }

    [Fact]
    public void A_target_in_reach_gets_bursts_of_five_shots_a_fifth_of_a_second_apart_then_a_second_of_rest()
    {
        var y = new AllyYard();
        y.Enemy(new Vector3(10, 0, 0), hp: 1e6f); // outlives the bursts
        var shots = new List<int>();
        int last = y.Ally.ShotsFired;
        for (int f = 0; f < 60 * 5; f++)
        {
            y.Host.Step();
            // Notes the frame number whenever the counter has changed, so the gaps below come out
            // in frames.
            if (y.Ally.ShotsFired != last) shots.Add(y.Host.Frames);
            last = y.Ally.ShotsFired;
        }
        Assert.True(shots.Count >= 11, "shots: " + shots.Count);
        // Eleven shots give the ten gaps compared here. A cycle is four gaps of 12 frames and one
        // of 72, which is the usual 12 plus 60 of rest. Two cycles take 240 frames, so they fit in
        // the 300 that were run.
        var gaps = shots.Zip(shots.Skip(1), (a, b) => b - a).Take(10).ToArray();
        Assert.Equal(new[] { 12, 12, 12, 12, 72, 12, 12, 12, 12, 72 }, gaps);
        Assert.Equal("shoot", y.Ally.Mode);
        Assert.True(y.Ally.LastBullet.Exists());
        Assert.Equal(AllyContent.BulletKey, y.Ally.bulletKey);
    }

    [Fact]
    public void The_shots_hurt_the_enemy_and_a_dead_target_is_dropped_for_following()
    {
        var y = new AllyYard();
        var e = y.Enemy(new Vector3(8, 0, 0));
        float hp = e.currenthp;
        y.Host.RunSeconds(1.5f);
        Assert.True(e.currenthp < hp, $"hp {e.currenthp} of {hp}");
        e.Die();
        // One frame is far shorter than the fifth of a second between fighting searches, so the
        // dead target has to go at once and not at the next search.
        y.Host.Step();
        Assert.Null(y.Ally.Target);
        Assert.Equal("follow", y.Ally.Mode);
    }

    [Fact]
    public void A_target_not_tagged_enemy_leaves_the_ally_idle_neither_following_nor_shooting()
    {
        var y = new AllyYard();
        var e = y.Enemy(new Vector3(8, 0, 0));
        // Only the tag changes, and the search still returns the object. The tag therefore decides
        // whether a target is fought, while having a target at all is enough to stop the
        // following.
        e.GameObject.Tag = "Untagged";
        y.Host.RunSeconds(1f);
        Assert.Same(e.GameObject, y.Ally.Target);
        Assert.Equal(("idle", 0), (y.Ally.Mode, y.Ally.ShotsFired));
    }

    [Fact]
    public void A_target_behind_a_wall_is_walked_after_rather_than_shot_at()
    {
        var y = new AllyYard(extra: w =>
        {
            // Stands across the straight line from the ally at x = 2 to the enemy at x = 10 and
            // reaches from z = -3 to 3, so a way round is left at both ends.
            YardParts.Wall(w, new Vector3(6, 1, 0), new Vector3(0.5f, 2, 6), nav: true);
        });
        y.Enemy(new Vector3(10, 0, 0));
        y.Host.RunSeconds(0.3f);
        Assert.Equal(("approach", 0), (y.Ally.Mode, y.Ally.ShotsFired));
        y.Host.RunSeconds(4f);
        Assert.True(y.Ally.ShotsFired > 0, "the ally came round the wall and fired: " + y.Ally.Transform.Position);
    }

    [Theory]
    [InlineData("Victoria", true)]
    [InlineData("Lucas", false)]
    [InlineData("Vincent", false)]
    public void Victoria_fires_from_her_two_muzzles_in_turn_the_others_from_the_first(string who, bool alternates)
    {
        var y = new AllyYard(ally: who);
        y.Enemy(new Vector3(10, 0, 0), hp: 1e6f);
        var muzzles = new List<Transform>();
        // Starts at 0 and not at the current count, so a shot fired during Enemy's two steps is
        // still recorded on the first pass.
        int last = 0;
        for (int f = 0; f < 60 && muzzles.Count < 4; f++)
        {
            y.Host.Step();
            if (y.Ally.ShotsFired != last) muzzles.Add(y.Ally.LastMuzzle!);
            last = y.Ally.ShotsFired;
        }
        Assert.Equal(4, muzzles.Count);
        var first = y.Ally.firePoint!;
        var expected = alternates ? new[] { first, y.Ally.firePoint2!, first, y.Ally.firePoint2! } : new[] { first, first, first, first };
        Assert.Equal(expected, muzzles);
    }

    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(0f, -9f)]
    [InlineData(-6f, 6f)]
    public void The_ally_walks_up_to_the_player_and_stops_a_few_steps_away(float x, float z)
    {
        var y = new AllyYard(allyAt: new Vector3(1.5f, 0, 0));
        y.MovePlayer(new Vector3(x, 0, z));
        y.Host.RunSeconds(4f);
        Assert.Equal("follow", y.Ally.Mode);
        // The lower bound keeps the ally from standing on the player; the upper one allows 0.6 m
        // of slack beyond followDistance.
        Assert.InRange(y.Gap, 1.5f, y.Ally.followDistance + 0.6f);
        // No put-back happened, so the ally covered the distance on foot.
        Assert.Equal(0, y.Ally.PutBacks);
    }

    [Fact]
    public void The_ally_carries_no_solid_collider_so_it_never_blocks_the_player_a_door_or_a_shot()
    {
        var y = new AllyYard();
        var colliders = new List<Collider>();
        y.Ally.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        // Triggers are allowed, and inactive children are checked as well, since they could be
        // switched on later.
        Assert.All(colliders, c => Assert.True(c.IsTrigger, c.GameObject.Name));
        Assert.Null(y.Ally.GetComponent<Rigidbody>());
        // With the player's tag, the ally could be returned by lookups such as AllyYard.Player.
        Assert.NotEqual("Player", y.Ally.GameObject.Tag);
    }

    [Theory]
    [InlineData(false)] // no spawn point near the player: just behind the player
    [InlineData(true)]  // the level's ally spawn point near the player
    public void An_ally_left_far_behind_is_put_back_by_the_player_at_the_next_search(bool spawnNearPlayer)
    {
        var y = new AllyYard(extra: w =>
        {
            // The near point is about 3 m from where the player is moved, the far one 28 m.
            var point = w.CreateObject("AllySpawn", spawnNearPlayer ? new Vector3(24, 0, 3) : new Vector3(-3, 0, 0));
            AllyContent.AllySpawner(w, point.Transform);
        });
        y.MovePlayer(new Vector3(25, 0, 0));
        // Counts the steps taken: a put-back during the third step leaves 3, and none at all
        // leaves 31, which fails the range check.
        int frames = 0;
        while (y.Ally.PutBacks == 0 && frames++ < 30) y.Host.Step();
        Assert.InRange(frames, 1, 13); // within the search's 0.2 s
        Assert.Equal(1, y.Ally.PutBacks);
        Assert.True(y.Gap < y.Ally.maxDistanceFromPlayer, "gap " + y.Gap);
        if (spawnNearPlayer) Assert.Equal(new Vector3(24, 0, 3), MathUtil.Flat(y.Ally.Transform.Position), new Vector3Comparer(0.3f));
    }
}

/// <summary>
/// Treats vectors within the tolerance as equal, for use in asserts. The hash is constant because
/// two vectors that count as equal must not hash differently.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
