/*
 * Tests how enemies enter a room: spawners ask a pool for an enemy, retry when none can be had,
 * and are set off by a detector's trigger or by the arena's waves. Most tests build a small yard
 * whose callback fills the pool's records, call SpawnEnemy and let time run past the retries. A
 * request ends as Placed or Shortfall and counts as Pending in between, so the tests read these
 * together. The later tests load whole scenes to check the floor marks and the arena's waves.
 */
using Breachline.Game.Content.Scenes;
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

public class SpawnerTests
{
    [Fact]
    public void A_spawn_places_one_enemy_at_the_spawner_facing_its_way_with_its_route()
    {
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, EnemyAiContent.PatrollerTemplate, 1)));
        var s = y.Spawner("North", new Vector3(4, 0, 6), yaw: 180f);
        s.patrolPoints.Add(new Vector3(4, 0, 2));
        s.patrolPoints.Add(new Vector3(-4, 0, 2));
        s.SpawnEnemy();
        // No time has passed since the call: when the pool can serve it, the enemy is placed at
        // once.
        Assert.Equal(1, s.Placed);
        var go = s.LastSpawned!;
        Assert.Equal(new Vector3(4, 0, 6), go.Transform.Position);
        // The dot product is the cosine of half the angle between the two rotations, so 0.9999
        // allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(MathUtil.Yaw(180f), go.Transform.Rotation) > 0.9999f);
        var ai = go.GetComponent<EnemyAI>()!;
        Assert.Equal(2, ai.patrolPoints.Count);
        Assert.Equal(new Vector3(-4, 0, 2), ai.patrolPoints[1]);
        Assert.Equal(0, s.Pending);
    }

    [Fact]
    public void Without_a_pool_a_spawner_tries_three_times_then_gives_up_and_says_so()
    {
        var y = new PoolYard(null);
        var s = y.Spawner("Lonely", Vector3.Zero);
        int gaveUp = 0;
        s.GaveUp += _ => gaveUp++;
        s.SpawnEnemy();
        // The first try failed inside the call, and the request stays open for the retries.
        Assert.Equal(1, s.Pending);
        // Giving up falls at about 0.6 s, three waits of 0.2 s, so the checks stand at 0.55 and
        // 0.65 s.
        y.Seconds(0.55f);
        Assert.Equal(0, y.Count("Lonely gave up after 3 attempts."));
        y.Seconds(0.1f);
        Assert.Equal(1, y.Count("Lonely gave up after 3 attempts."));
        Assert.Equal(0, s.Pending);
        // The enemy that never came is recorded, so whoever counts this spawner's enemies can
        // learn of it through the event or this number.
        Assert.Equal(1, s.Shortfall);
        Assert.Equal(1, gaveUp);
        Assert.Equal(0, s.Placed);
    }

    [Fact]
    public void A_late_pool_is_found_by_a_retry()
    {
        var y = new PoolYard(null);
        var s = y.Spawner("Early", Vector3.Zero);
        s.SpawnEnemy();
        y.Host.Step(3);
        var pool = y.World.CreateObject("EnemyPoolManager").AddComponent<EnemyPoolManager>();
        pool.enemyPools.Add(PoolYard.Record(y.World, ArenaContent.Grunt, 1));
        // Long enough for a retry to find the new pool, and well before the 0.6 s at which the
        // spawner would give up.
        y.Seconds(0.3f);
        Assert.Equal(1, s.Placed);
        Assert.Equal(0, y.Count("Early gave up after 3 attempts."));
    }

    /// <summary>
    /// Four spawners started together over kinds A (2) and a spawn-once B (cooldown 10 s): B comes out at
    /// most once in those 10 s, and every spawner still places its enemy, so a room that counts one kill per
    /// spawner can always be cleared.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    public void Four_spawners_over_a_spawn_once_kind_all_place_an_enemy(int seed)
    {
        var y = new PoolYard((w, p) =>
        {
            p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 2));
            p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Gunner, 1, once: true, cooldown: 10f));
        }, seed);
        var spawners = new SpawnerEnemy[4];
        for (int i = 0; i < 4; i++) spawners[i] = y.Spawner("S" + i, new Vector3(-6 + 4 * i, 0, 5));
        foreach (var s in spawners) s.SpawnEnemy();
        // Past the 0.6 s of retries, so a spawner that found nothing would be seen to have failed
        // by now.
        y.Seconds(0.7f);
        int gunners = 0;
        foreach (var s in spawners)
        {
            Assert.Equal(1, s.Placed);
            Assert.Equal(0, s.Pending);
            if (s.LastSpawned!.Name.StartsWith("Arena Gunner", StringComparison.Ordinal)) gunners++;
        }
        // With at most one gunner among four placed enemies, three or more grunts came out
        // although their record asks for 2: the pool must be able to go beyond that number.
        Assert.True(gunners <= 1);
        Assert.Equal(0, y.World.Log.Exceptions);
    }

    [Fact]
    public void Spawners_over_only_a_cooling_kind_wait_for_it_instead_of_leaving_the_room_shut()
    {
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Gunner, 1, once: true, cooldown: 10f)));
        var a = y.Spawner("A", new Vector3(-2, 0, 4));
        var b = y.Spawner("B", new Vector3(2, 0, 4));
        // The order matters: A takes the one gunner and starts its cooldown, so B finds nothing to
        // place.
        a.SpawnEnemy();
        b.SpawnEnemy();
        Assert.Equal(1, a.Placed);
        y.Seconds(0.65f);
        // It says what it does: it has not given up, it goes on trying.
        Assert.Equal(0, y.Count("B gave up after 3 attempts."));
        Assert.Equal(1, y.Count("B found no enemy after 3 attempts; it keeps trying every 0.2 s among the kinds off their cooldown."));
        Assert.Equal(0, b.Placed);
        Assert.Equal(1, b.Pending); // still trying, among the kinds off their cooldown
        // The clock reaches 10.45 s, which covers the 10 s cooldown and the 0.2 s until the next
        // retry.
        y.Seconds(9.8f);
        Assert.Equal(1, b.Placed);
        Assert.Equal(0, b.Shortfall);
        Assert.Equal(0, b.Pending);
    }

    [Fact]
    public void Requests_end_with_the_spawner_switched_off()
    {
        var y = new PoolYard(null);
        var s = y.Spawner("Off", Vector3.Zero);
        s.SpawnEnemy();
        s.GameObject.SetActive(false);
        // Well past the 0.6 s after which an active spawner would have logged that it gave up.
        y.Seconds(1f);
        Assert.Equal(0, s.Pending);
        Assert.Equal(0, y.Count("Off gave up after 3 attempts."));
    }

    [Fact]
    public void A_detector_fires_once_for_the_player_only_and_shuts_the_other_detectors()
    {
        // The yard's extra callback assigns these while it builds the scene, so they can be used
        // once the constructor has returned.
        EnemyDetector? detector = null;
        BoxCollider? other = null;
        SpawnerEnemy? spawner = null;
        GameObject? crate = null;
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 3)), extra: w =>
        {
            var d = w.CreateObject("Detector", new Vector3(0, 1, 0));
            d.Transform.LocalScale = new Vector3(4, 2, 4);
            d.AddComponent<BoxCollider>().IsTrigger = true;
            detector = d.AddComponent<EnemyDetector>();
            var o = w.CreateObject("Other detector", new Vector3(10, 1, 0));
            other = o.AddComponent<BoxCollider>();
            other.IsTrigger = true;
            spawner = w.CreateObject("Room spawner", new Vector3(0, 0, 8)).AddComponent<SpawnerEnemy>();
            detector.spawners.Add(spawner);
            detector.SpawnCollider.Add(other);
            // The detector's own collider is on the list as well, so firing shuts it together with
            // the other one.
            detector.SpawnCollider.Add(d.GetComponent<BoxCollider>());
            crate = w.CreateObject("Crate", new Vector3(-6, 0.5f, 0));
            crate.AddComponent<BoxCollider>();
            var rb = crate.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
        });
        var player = y.Player!.GameObject;
        // Both bodies are kinematic and moved by MovePosition, so they enter the trigger where the
        // test puts them, with no forces at work.
        var prb = player.GetOrAddComponent<Rigidbody>();
        prb.IsKinematic = true;
        player.AddComponent<CapsuleCollider>();
        y.Host.Step();

        // The crate goes in first: the detector logs it but neither fires nor uses itself up, and
        // stays ready for the player.
        crate!.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, 0.5f, 0));
        y.Seconds(0.2f);
        Assert.Equal(1, y.Count("Collider triggered by: Crate"));
        Assert.False(detector!.HasFired);
        Assert.Equal(0, spawner!.Placed);

        prb.MovePosition(new Vector3(0, 0, 0));
        y.Seconds(0.2f);
        Assert.True(detector.HasFired);
        Assert.Equal(1, spawner.Placed);
        Assert.False(other!.Enabled);
        Assert.False(detector.GetComponent<BoxCollider>()!.Enabled);

        // Walks the player out and in again; a second entry must not order a second enemy.
        prb.MovePosition(new Vector3(0, 0, -10));
        y.Seconds(0.2f);
        prb.MovePosition(new Vector3(0, 0, 0));
        y.Seconds(0.2f);
        Assert.Equal(1, spawner.Placed);
    }

    [Fact]
    public void The_enemy_count_never_goes_below_zero()
    {
        var y = new PoolYard(null);
        var m = y.World.CreateObject("EnemyManager").AddComponent<EnemyManager>();
        m.RegisterEnemy();
        m.DeregisterEnemy();
        m.DeregisterEnemy();
        Assert.Equal(0, m.EnemyCount);
        // A count that had secretly dropped to -1 would come back to 0 here, so the 1 shows that
        // the extra removal was really ignored.
        m.RegisterEnemy();
        Assert.Equal(1, m.EnemyCount);
    }

    [Theory]
    [InlineData("sandbox_arena")]
    [InlineData("sandbox_level")]
    [InlineData("Level_Play_01")]
    [InlineData(LevelScenes.IntroLower)]
    public void Every_spawner_is_marked_on_the_floor_the_way_its_enemy_comes_out(string scene)
    {
        var host = new HeadlessHost(3);
        GameContent.Register(host.World);
        // Gives the boss level's name an empty scene when content registration has not supplied
        // one; the check avoids registering it twice.
        if (!host.World.Scenes.Exists(LevelLoader.Boss1)) host.World.Scenes.Register(LevelLoader.Boss1, _ => { });
        Assert.True(host.Load(scene));
        host.Step();
        var spawners = host.World.FindObjectsOfType<SpawnerEnemy>();
        Assert.NotEmpty(spawners);
        foreach (var spawner in spawners)
        {
            var pad = spawner.Transform.Find(SpawnPads.Name);
            Assert.NotNull(pad);
            // A mark painted on the floor (its chevron along the spawner's facing), never on who stands on it,
            // and no red disc standing on the floor.
            var mark = pad!.GameObject.GetComponent<Decal>();
            Assert.True(mark.Exists(), $"{scene}: {spawner.Name}'s pad is no floor mark");
            // The mark's forward axis points straight up, so it lies flat on the floor, and its up
            // axis shows the spawner's facing. 0.99 allows about 8 degrees.
            Assert.True(Vector3.Dot(pad.Forward, Vector3.UnitY) > 0.99f);
            Assert.True(Vector3.Dot(pad.Up, spawner.Transform.Forward) > 0.99f);
            // Both layer bits must be clear in the mask, so the paint does not land on an enemy or
            // player standing there.
            Assert.Equal(0, mark.LayerMask.Value & ((1 << GameLayers.Enemy) | (1 << GameLayers.Player)));
            Assert.False(pad.GameObject.GetComponent<MeshRenderer>().Exists());
        }
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void Each_arena_spawner_stands_on_its_own_pad_inside_the_walls()
    {
        var host = new HeadlessHost(3);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_arena"));
        int pads = 0;
        foreach (var spawner in host.World.FindObjectsOfType<SpawnerEnemy>())
        {
            var pad = spawner.Transform.Find("Pad");
            Assert.NotNull(pad);
            var at = pad!.Position;
            // The pad's height is dropped but the spawner's is not, so this also requires the
            // spawner to stand at floor height 0.
            Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), spawner.Transform.Position) < 0.01f, $"{spawner.Name}'s pad at {at}");
            Assert.InRange(MathF.Abs(at.X), 0f, SandboxArena.Half);
            Assert.InRange(MathF.Abs(at.Z), 0f, SandboxArena.Half);
            pads++;
        }
        // Comparing with the arena's table catches a spawner missing from the scene, which the
        // loop alone would pass over.
        Assert.Equal(SandboxArena.Spawners.Length, pads);
    }

    [Fact]
    public void The_arena_releases_growing_waves_from_the_pool_and_reuses_the_dead()
    {
        var host = new HeadlessHost(3);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_arena"));
        var waves = host.World.FindObjectOfType<ArenaWaves>()!;
        var pool = EnemyPoolManager.Of(host.World)!;
        host.Step();
        // Taken before the first wave and compared again after the second, to show that play
        // itself makes no new enemies.
        int made = pool.Created;
        Assert.Equal(60, made); // 14 grunts, 8 gunners, 10 hunters, 2 brutes, 6 each of fighters, dogs, gunners and shotgunners, 2 wooden brutes
        host.RunSeconds(3f);
        Assert.Equal(1, waves.Wave);
        Assert.Equal(3, waves.Alive);
        var living = host.World.FindObjectsOfType<EnemyGeneral>();
        // Three are found although 60 were made, so the search passes over those waiting in the
        // pool.
        Assert.Equal(3, living.Count);
        // Far more than enough to kill, so the wave ends at a known moment and the next one can be
        // timed from it.
        foreach (var e in living) e.TakeDamage(10000f);
        host.RunSeconds(1f);
        Assert.Equal(1, waves.WavesCleared);
        host.RunSeconds(3f);
        Assert.Equal(2, waves.Wave);
        host.RunSeconds(2f);
        Assert.Equal(5, waves.Alive);
        Assert.Equal(made, pool.Created); // all from the pool
        // Lets the second wave act for a while, so that errors in its behaviour have time to reach
        // the log.
        host.RunSeconds(4f);
        // The texts are gathered rather than counted, so a failing check shows which errors came
        // up.
        var errors = new List<string>();
        foreach (var e in host.World.Log.Entries) if (e.Level == LogLevel.Error) errors.Add(e.Text);
        Assert.Empty(errors);
        Assert.Equal(0, host.World.Log.Exceptions);
    }
}
