using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;

namespace Breachline.Bench;

/// <summary>
/// One benchmark's figures. <see cref="BytesBudget"/> holds the bytes a frame of our own code; where the
/// world has physics, what Jitter2's own code allocated is given apart (<see cref="SolverBytesPerFrame"/>,
/// counted in <see cref="BytesPerFrame"/>) and held by <see cref="SolverBudget"/> (NaN: no separate
/// share, the whole figure is held by <see cref="BytesBudget"/>).
/// </summary>
public readonly record struct FrameResult(string Name, int Frames, double MeanMs, double P99Ms, double BytesPerFrame, double BytesBudget, double MedianMs = 0,
    double SolverBytesPerFrame = 0, double SolverBudget = double.NaN)
{
    public double OwnBytesPerFrame => BytesPerFrame - SolverBytesPerFrame;
    public bool Ok => double.IsNaN(SolverBudget) ? BytesPerFrame <= BytesBudget : OwnBytesPerFrame <= BytesBudget && SolverBytesPerFrame <= SolverBudget;
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name}: {Frames} frames, mean {MeanMs:0.0000} ms/frame, median {MedianMs:0.0000}, p99 {P99Ms:0.0000} ms, {BytesPerFrame:0.##} bytes/frame ({Budgets()}){(Ok ? "" : "  OVER BUDGET")}");

    string Budgets()
    {
        string own = double.IsInfinity(BytesBudget) || BytesBudget == double.MaxValue ? "no byte budget" : "budget " + BytesBudget.ToString(CultureInfo.InvariantCulture);
        return double.IsNaN(SolverBudget) ? own : string.Create(CultureInfo.InvariantCulture,
            $"ours {OwnBytesPerFrame:0.##}, {own}; Jitter2's {SolverBytesPerFrame:0.##}, budget {SolverBudget}");
    }
}

/// <summary>Frame-loop benchmarks: a world stepped in fixed 1/60 s frames after a warm-up.</summary>
public static class FrameBenchmarks
{
    public static readonly List<(string name, Func<bool, FrameResult> run)> All = new()
    {
        ("frameloop", FrameLoop),
        ("routines", RoutineBenchmark.Run),
        ("sandbox", SandboxBenchmark.Run),
        ("scenebuild", SceneBenchmarks.LevelBuild),
        ("scenebuild-play01", SceneBenchmarks.FirstLevelBuild),
        ("lockedroom", SceneBenchmarks.LockedRoom),
        ("scenechain", MenuBenchmarks.SceneChain),
        ("menustart", MenuBenchmarks.StartToMenu),
        ("effects", RenderingBenchmarks.Effects),
        ("render2", RenderingBenchmarks.Render2),
        ("navpath", NavBenchmarks.PathQuery),
        ("navagents", NavBenchmarks.Agents),
        ("navanim", NavBenchmarks.AnimatedAgents),
        ("ui", UiBenchmarks.UiFrame),
        ("physics", PhysicsBenchmarks.Layer),
        ("physics-jitter", PhysicsBenchmarks.Raw),
        ("physics-room", PhysicsBenchmarks.RoomLayer),
        ("physics-room-jitter", PhysicsBenchmarks.RoomRaw),
        ("player", PlayerBenchmark.Run),
        ("controls", ControlsBenchmark.Run),
        ("bullets300", WeaponBenchmarks.Bullets300),
        ("arena", ArenaBenchmark.Run),
        ("popups", PopupBenchmark.Run),
        ("camerahud", CameraHudBenchmark.Run),
        ("hithud", HitHudBenchmark.Run),
        ("health", HealthBenchmark.Run),
        ("attack", AttackBenchmark.Run),
        ("attack-armed", AttackBenchmark.Armed),
        ("enemies30", EnemyBenchmarks.Room),
        ("enemies30-status", EnemyBenchmarks.Status),
        ("enemyai", EnemyAiBenchmark.Run),
        ("enemyai-nobody", EnemyAiBenchmark.RunWithoutBodies),
        ("melee", MeleeBenchmark.Run),
        ("dogs", DogBenchmark.Run),
        ("waves", WaveBenchmark.Run),
        ("ranged", RangedBenchmark.Run),
        ("boss", BossBenchmark.Run),
        ("boss-alone", BossBenchmark.Alone),
        ("loot", LootBenchmark.Run),
        ("ally", AllyBenchmark.Fighting),
        ("ally-follow", AllyBenchmark.Following),
        ("elements30", ElementBenchmark.Run),
        ("shop", ShopBenchmark.Run),
        ("weaponpanel", WeaponPanelBenchmark.Run),
    };

    /// <summary>Steps a world: warm-up frames, then measured frames (time and managed bytes allocated).</summary>
    public static FrameResult Measure(string name, World world, int warmup, int frames, double bytesBudget = 0)
    {
        world.Time.MaximumDeltaTime = 0f;
        for (int i = 0; i < warmup; i++) world.Frame(1f / 60f);
        // BENCH_PAUSE=1: a pause before the measured frames, so a trace of the run (dotnet-trace) can tell them apart.
        if (Environment.GetEnvironmentVariable("BENCH_PAUSE") == "1") Thread.Sleep(2500);
        if (Environment.GetEnvironmentVariable("BENCH_GROWTH") == "1") PhysicsGrowth.Watch(world, name, 0, frames);
        var times = new double[frames];
        var sw = new Stopwatch();
        // BENCH_PROBE=1: which callbacks allocated in the measured frames (the probe's own first-seen keys
        // are made in one unmeasured frame first).
        var probe = BenchProbe.Requested();
        if (probe is not null)
        {
            world.AllocationProbe = probe;
            world.Frame(1f / 60f);
            probe.Reset();
        }
        // BENCH_FRAMES=1: the measured frames that allocated (all bytes, and Jitter2's part), listed afterwards.
        var listed = Environment.GetEnvironmentVariable("BENCH_FRAMES") == "1" ? new (int frame, long bytes, long jitter)[64] : null;
        int listedCount = 0;
        var physics = world.FindSystem<PhysicsSystem>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long frameStart = GC.GetAllocatedBytesForCurrentThread(), jitterStart = physics?.JitterAllocatedBytes ?? 0;
            sw.Restart();
            world.Frame(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            if (listed is not null && frameBytes > 0 && listedCount < listed.Length)
                listed[listedCount++] = (i, frameBytes, (physics?.JitterAllocatedBytes ?? 0) - jitterStart);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < listedCount; i++)
            Console.WriteLine($"  frame {listed![i].frame}: {listed[i].bytes} B (Jitter2 {listed[i].jitter} B)");
        if (probe is not null)
        {
            world.AllocationProbe = null;
            // the probe's entries for callbacks it first met while measuring are the tool's, not the game's
            bytes -= probe.OwnBytes;
            Console.WriteLine($"{name}: by callback (own bytes):");
            probe.Print(Console.Out, frames);
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new FrameResult(name, frames, times.Average(), sorted[(int)(frames * 0.99)], bytes / (double)frames, bytesBudget, sorted[frames / 2]);
    }

    /// <summary>
    /// <see cref="Measure"/> (no warm-up) in a world with physics, with what Jitter2's own code allocated in
    /// the measured frames given as <paramref name="solver"/> bytes a frame: they count with ours, and the
    /// result's name shows their share (<see cref="SolverShare"/>). BENCH_ALLOCS=1 lists what the measured
    /// frames allocate, by type.
    /// </summary>
    public static FrameResult MeasureWithSolver(string name, World world, int frames, out double solver)
    {
        var physics = world.GetSystem<PhysicsSystem>();
        long before = physics.JitterAllocatedBytes;
        using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOCS") == "1" ? new AllocationSampler() : null;
        if (sampler is not null) sampler.Recording = true;
        var r = Measure(name, world, 0, frames);
        if (sampler is not null) { sampler.Recording = false; sampler.Print(frames); }
        solver = (physics.JitterAllocatedBytes - before) / (double)frames;
        return r with { SolverBytesPerFrame = solver };
    }

    /// <summary>
    /// Why a physics scene's Jitter2 share has a budget above 0: Jitter2's containers (its islands' body sets,
    /// each body's contact set and connection list) grow to the largest crowd of touching bodies seen so far
    /// and have no capacity setting. That is a bounded total over a run, not garbage made each step, so the
    /// share per frame is larger in the short run CI takes than in the full one; each budget covers the
    /// short run's figure with room.
    /// </summary>
    public const string SolverGrowth = "Jitter2's containers growing to the crowd's high-water mark";

    /// <summary>The note a <see cref="MeasureWithSolver"/> result's name ends with: Jitter2's share of its bytes.</summary>
    public static string SolverShare(double solver) => string.Create(CultureInfo.InvariantCulture, $"of the bytes, Jitter2's own code made {solver:0.#} B");

    /// <summary>
    /// The timings of repeated rounds after the first (which pays for first uses): "warm mean …
    /// ms, median …, p99 … ms", with the median and the 99th percentile taken as <see cref="Measure"/> takes them.
    /// </summary>
    public static string WarmStats(double[] times)
    {
        var warm = times[1..];
        Array.Sort(warm);
        return string.Create(CultureInfo.InvariantCulture,
            $"warm mean {warm.Average():0.000} ms, median {warm[warm.Length / 2]:0.000}, p99 {warm[(int)(warm.Length * 0.99)]:0.000} ms");
    }

    /// <summary>1,000 objects whose behaviours run a frame step and a routine that waits frame by frame.</summary>
    public static FrameResult FrameLoop(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Scenes.Register("bench", w =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = w.CreateObject("o" + i.ToString(CultureInfo.InvariantCulture));
                go.AddComponent<Ticker>();
            }
        });
        world.Scenes.LoadNow("bench");
        return Measure("frameloop (1000 objects, frame step + routine)", world, quick ? 120 : 600, quick ? 600 : 6000);
    }

    /// <summary>
    /// Gives each object one Update call and one running coroutine, the two per-frame costs that
    /// FrameLoop measures.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        float angle;
        int ticks;
        protected override void Start() => StartCoroutine(Count());
        protected override void Update()
        {
            angle += Time.DeltaTime * 30f;
            Transform.LocalRotation = MathUtil.Yaw(angle);
        }
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
                // Each 32nd pass adds a timed wait after the one-frame wait, so the scheduler
                // handles both kinds. 0.05 s lasts about three frames of 1/60 s.
                if ((ticks & 31) == 0) yield return Wait.Seconds(0.05f);
            }
        }
    }
}
