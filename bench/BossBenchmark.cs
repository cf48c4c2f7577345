using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Bosses;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// The trapper's fight in a 30 × 30 m room with five gunners and five melee fighters around it, against a
/// player stand-in (a capsule tagged "Player") who walks a square lap through the middle: the boss's sight
/// ray every frame, its charges, blasts of pooled pellets and fans of traps that open, catch the stand-in
/// and come back to the boss's pool, beside the ordinary enemies' own fight. Measures whole frames.
/// </summary>
public static class BossBenchmark
{
    static readonly Vector3[] Lap = [new(-7, 0, -7), new(7, 0, -7), new(7, 0, 7), new(-7, 0, 7)];

    public static FrameResult Run(bool quick) => Run(quick, 10);

    /// <summary>The trapper's fight alone: what the boss, its shots and its traps cost by themselves.</summary>
    public static FrameResult Alone(bool quick) => Run(quick, 0);

    static FrameResult Run(bool quick, int enemies)
    {
        var world = new World(1);
        world.Log.Capture = false;
        WeaponContent.Register(world);
        RangedContent.Register(world);
        MeleeContent.Register(world);
        BossContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Build(w, 30f, 3f);
            WeaponContent.AddPools(w, playerBullets: 1, effects: 4);
            BenchRoom.StandIn(w, Lap[0]);

            var boss = w.Instantiate(w.Templates.Get(BossContent.MiniBossTemplate)!, new Vector3(0, 0, 10), MathUtil.Yaw(180f));
            var health = boss.GetComponent<EnemyGeneral>()!;
            health.maxhp = health.currenthp = 1e9f; // nobody shoots it here: it fights the whole run
            for (int i = 0; i < enemies; i++)
            {
                float a = i / 10f * MathF.Tau;
                var at = new Vector3(12f * MathF.Sin(a), 0, 12f * MathF.Cos(a));
                float yaw = a * MathUtil.Rad2Deg + 180f;
                EnemyAI? ai = i % 2 == 0
                    ? RangedContent.Spawn(w, RangedContent.GunnerTemplate, at, yaw)
                    : MeleeContent.Spawn(w, MeleeContent.FighterTemplate, at, yaw);
                if (!ai.Exists()) continue;
                ai.detectionRadius = 40f;
                ai.maxDistance = 40f;
            }
        });
        world.Scenes.LoadNow("bench");
        var walker = world.GetSystem<BenchRoom.LapWalker>();
        walker.player = world.FindWithTag("Player")!.Transform;
        walker.lap = Lap;
        world.Time.MaximumDeltaTime = 0f;
        // Warm-up: the pools, the traps' own pool and the solver's buffers reach their size in the first minute.
        for (int i = 0; i < 3600; i++) world.Frame(1f / 60f);
        int frames = quick ? 1200 : 6000;
        var trapper = world.FindObjectOfType<MiniBoss>()!;
        var gun = trapper.ceknembak!;
        int actions0 = trapper.ActionsChosen, blasts0 = gun.ShotsFired, pellets0 = gun.ProjectilesLaunched, traps0 = trapper.TrapsThrown;
        var r = FrameBenchmarks.MeasureWithSolver(enemies > 0 ? "boss" : "boss-alone", world, frames, out double solver);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  in the measured frames: {trapper.ActionsChosen - actions0} boss actions, {gun.ShotsFired - blasts0} blasts, {gun.ProjectilesLaunched - pellets0} pellets, {trapper.TrapsThrown - traps0} traps thrown"));
        return r with
        {
            Name = string.Create(CultureInfo.InvariantCulture,
                $"{(enemies > 0 ? "boss" : "boss-alone")} (the trapper{(enemies > 0 ? $" and {enemies} enemies" : "")} fighting a walking player; {FrameBenchmarks.SolverShare(solver)})"),
            // Nothing of the boss's own code allocates: what is left is the solver's and the physics layer's.
            // Jitter2 grows a body's contact set and connection list the first times that body touches more
            // things at once than before (168-192 B a time): the traps, pellets and enemies reach their largest
            // contacts over minutes (boss-alone about 0.1 B/frame, with the enemies 0.4-0.5). With the enemies
            // also about 0.1 B/frame of the physics layer: an enemy's body that changes its colliders has its
            // solver shapes made anew (PhysicsSystem.RebuildShapes, 80 B a rebuild). The traps are all made as
            // the level loads (made in the fight, each cost 12.6 KB: 21 B/frame here).
            BytesBudget = enemies > 0 ? 0.25 : 0,
            SolverBudget = 1,
        };
    }
}
