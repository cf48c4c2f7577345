using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// Ten gunners and ten shotgunners around a 30 × 30 m room fighting a player stand-in (a capsule tagged
/// "Player") who walks a square lap: sight rays and line cuts every frame, pooled shots and pellets in
/// flight, impacts, reloads and step-backs. Measures whole frames.
/// </summary>
public static class RangedBenchmark
{
    static readonly Vector3[] Lap = [new(-6, 0, -6), new(6, 0, -6), new(6, 0, 6), new(-6, 0, 6)];

    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        WeaponContent.Register(world);
        RangedContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Build(w, 30f, 2f, (new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f)));
            WeaponContent.AddPools(w, playerBullets: 1, effects: 4);
            BenchRoom.StandIn(w, Lap[0]);
            for (int i = 0; i < 20; i++)
            {
                float a = i / 20f * MathF.Tau;
                var at = new Vector3(12f * MathF.Sin(a), 0, 12f * MathF.Cos(a));
                var ai = RangedContent.Spawn(w, i % 2 == 0 ? RangedContent.GunnerTemplate : RangedContent.ShotgunnerTemplate, at, a * MathUtil.Rad2Deg + 180f);
                if (!ai.Exists()) continue;
                ai.detectionRadius = 40f;
                ai.maxDistance = 40f;
            }
        });
        world.Scenes.LoadNow("bench");
        var runner = world.GetSystem<BenchRoom.LapWalker>();
        runner.player = world.FindWithTag("Player")!.Transform;
        runner.lap = Lap;
        world.Time.MaximumDeltaTime = 0f;
        // Warm up until the pools have stopped growing (no shot or effect made for 10 s of fighting).
        int warm = 0, quiet = 0, lastMade = -1;
        while (warm < 7200 && (warm < 900 || quiet < 600))
        {
            world.Frame(1f / 60f);
            warm++;
            int made = ExplosionPool.Instance!.MadeCount + BulletPool.Instance!.MadeCount;
            quiet = made == lastMade ? quiet + 1 : 0;
            lastMade = made;
        }
        Console.WriteLine($"  warmed up for {warm} frames");
        int effectsMade = ExplosionPool.Instance!.MadeCount, shotsMade = BulletPool.Instance!.MadeCount;
        int frames = quick ? 1200 : 6000;
        var guns = world.FindObjectsOfType<LineBeam>();
        int shots0 = 0, pellets0 = 0;
        foreach (var g in guns) { shots0 += g.ShotsFired; pellets0 += g.ProjectilesLaunched; }
        var r = FrameBenchmarks.MeasureWithSolver("ranged", world, frames, out double solver);
        int shots = 0, pellets = 0;
        foreach (var g in guns) { shots += g.ShotsFired; pellets += g.ProjectilesLaunched; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {guns.Count} guns up at the start; {shots - shots0} shots and blasts, {pellets - pellets0} projectiles in the measured frames; made while measured: effects {ExplosionPool.Instance!.MadeCount - effectsMade} (of {ExplosionPool.Instance!.MadeCount}), shots {BulletPool.Instance!.MadeCount - shotsMade} (of {BulletPool.Instance!.MadeCount})"));
        return r with
        {
            Name = $"ranged (20 ranged enemies fighting a walking player; {FrameBenchmarks.SolverShare(solver)})",
            // The enemies, their guns, the pools and the physics layer make nothing (the body list starts at a
            // crowd's size). Jitter2's share (SolverGrowth): 2.6-3.7 B/frame over the full run, 6.6-7.9 over
            // the short one.
            BytesBudget = 0,
            SolverBudget = 16,
        };
    }
}
