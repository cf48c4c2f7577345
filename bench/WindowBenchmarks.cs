using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Engine.Raylib;
using Breachline.Game.Content;

namespace Breachline.Bench;

/// <summary>
/// Scenes drawn in a real window (DISPLAY must name an X server; under Xvfb Mesa's software rasteriser
/// draws), 1280×720, vsync off. The simulation steps fixed 1/60 s frames whatever the frame took, so two
/// runs see the same frames and their times compare. Each whole frame (input poll, simulation, drawing,
/// swap) is timed from one start to the next and split into simulation, drawing and present; the bytes
/// are those the whole frame allocated on the game's thread, drawing included.
/// </summary>
public static class WindowBenchmarks
{
    /// <summary>
    /// A scene's warm-up before measuring (40 s of play, as the scenes' allocation test): long enough for its
    /// pools to reach what the scene needs and every kind of enemy to have come out.
    /// </summary>
    public const int WarmupFrames = 2400;

    public readonly record struct Split(double SimulationMs, double DrawingMs, double PresentMs, double SimulationP99, double DrawingP99, double PresentP99, string Parts,
        double ThreadCpuMs, double ProcessCpuMs);

    /// <summary>One scene in a window of this process.</summary>
    public static (FrameResult result, Split split) Run(string scene, bool quick)
    {
        var world = NewWorld(scene, out var platform);
        try
        {
            return Measure(world, platform, scene, int.TryParse(Environment.GetEnvironmentVariable("BENCH_WARMUP"), out int w) ? w : WarmupFrames, quick ? 600 : 1800);
        }
        finally
        {
            platform.Shutdown(world, null);
        }
    }

    /// <summary>The game's content in a new world drawn in a new window (UI layers unless <paramref name="ui"/> is false), the scene loaded.</summary>
    internal static World NewWorld(string scene, out RaylibPlatform platform, bool ui = true)
    {
        Environment.SetEnvironmentVariable("BREACHLINE_NOVSYNC", "1");
        var world = new World(7);
        world.Log.Capture = false;
        world.Log.ConsoleLevel = LogLevel.Error;
        GameContent.Register(world);
        GameStart.Configure(world, new Options());
        var hooks = new RaylibHooks();
        if (ui) UiDraw.Install(hooks);
        platform = new RaylibPlatform(world, hooks);
        world.Time.MaximumDeltaTime = 0f;
        world.Scenes.LoadNow(scene);
        return world;
    }

    internal static (FrameResult, Split) Measure(World world, RaylibPlatform platform, string name, int warmup, int frames)
    {
        var renderer = platform.Renderer;
        // BENCH_PROBE=1: which callbacks allocated in the measured frames (window polling included)
        var probe = BenchProbe.Requested();
        for (int i = 0; i < warmup && !platform.QuitRequested; i++)
        {
            if (BenchProbe.StartsAt(i, warmup)) world.AllocationProbe = probe;
            long polledBefore = world.AllocationProbe is null ? 0 : probe!.Begin();
            platform.BeginFrame(world);
            if (world.AllocationProbe is not null) probe!.End(polledBefore, platform.GetType(), "BeginFrame");
            world.Frame(1f / 60f);
        }
        world.AllocationProbe = probe;
        probe?.Reset();
        var whole = new FrameTimes();
        var sim = new FrameTimes();
        var draw = new FrameTimes();
        var present = new FrameTimes();
        renderer.ResetParts();
        double toMs = 1000.0 / Stopwatch.Frequency;
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        double threadBefore = ThreadCpuMs();
        var physics = world.FindSystem<PhysicsSystem>();
        long solverBefore = physics?.JitterAllocatedBytes ?? 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long last = Stopwatch.GetTimestamp();
        int done = 0;
        for (; done < frames && !platform.QuitRequested; done++)
        {
            long polled = probe is null ? 0 : probe.Begin();
            platform.BeginFrame(world);
            probe?.End(polled, platform.GetType(), "BeginFrame");
            long start = Stopwatch.GetTimestamp();
            world.Frame(1f / 60f);
            long end = Stopwatch.GetTimestamp();
            long d = renderer.LastDrawTicks, p = renderer.LastPresentTicks;
            sim.Add(Math.Max(0, end - start - d - p) * toMs);
            draw.Add(d * toMs);
            present.Add(p * toMs);
            whole.Add((end - last) * toMs);
            last = end;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.AllocationProbe = null;
        // the probe's entries for callbacks it first met while measuring are the tool's, not the game's
        long own = probe?.OwnBytes ?? 0;
        bytes -= own;
        if (probe is not null)
        {
            probe.Print(Console.Out, Math.Max(1, done));
            // what no measured callback was charged with: the frame's own bookkeeping between the callbacks
            long charged = probe.Allocators().Sum(a => a.entry.Bytes);
            var ci = CultureInfo.InvariantCulture;
            if (own > 0) Console.WriteLine(string.Create(ci, $"  ({own} B of the probe's own entries for callbacks first seen while measuring are left out of the figure below)"));
            if (bytes > charged) Console.WriteLine(string.Create(ci, $"  {(bytes - charged) / (double)Math.Max(1, done),10:0.###} B/frame  {bytes - charged,10} B outside the measured callbacks"));
        }
        double threadCpu = (ThreadCpuMs() - threadBefore) / Math.Max(1, done);
        process.Refresh();
        double processCpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, done);
        // Our code (drawing included) is held at 0; Jitter2's share has its own allowance: its containers grow
        // to a crowd's high-water mark (FrameBenchmarks.SolverGrowth), up to about 1 B/frame in the storm's short run.
        double solver = ((physics?.JitterAllocatedBytes ?? 0) - solverBefore) / (double)Math.Max(1, done);
        var result = new FrameResult($"window {name}", done, whole.MeanMs, whole.Percentile(0.99), bytes / (double)Math.Max(1, done), 0, whole.Percentile(0.5),
            SolverBytesPerFrame: solver, SolverBudget: 2);
        return (result, new Split(sim.MeanMs, draw.MeanMs, present.MeanMs, sim.Percentile(0.99), draw.Percentile(0.99), present.Percentile(0.99), renderer.DescribeParts(), threadCpu, processCpu));
    }

    public static string Describe(FrameResult r, Split s) => string.Create(CultureInfo.InvariantCulture,
        $"{r}\n  {1000.0 / r.MeanMs:0.0} fps; simulation {s.SimulationMs:0.00} ms (p99 {s.SimulationP99:0.00}), drawing {s.DrawingMs:0.00} ms (p99 {s.DrawingP99:0.00}), present {s.PresentMs:0.00} ms (p99 {s.PresentP99:0.00})\n  cpu per frame: game thread {s.ThreadCpuMs:0.00} ms, whole process {s.ProcessCpuMs:0.00} ms (the rasteriser's threads included); {s.Parts}");

    /// <summary>CPU time of the calling thread (less disturbed by a busy machine than wall time).</summary>
    internal static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts) != 0) return 0;
        return ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    static extern int clock_gettime(int clock, out TimeSpec ts);

    /// <summary>
    /// `window SCENE|all [--short]`: each scene in a process of its own (a fresh window and device), one
    /// after the other; the exit code is 1 when a scene allocated.
    /// </summary>
    public static int Command(string[] args)
    {
        bool quick = args.Contains("--short");
        string which = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
        if (args.Contains("--child"))
        {
            var (r, s) = Run(which, quick);
            Console.WriteLine(Describe(r, s));
            return r.Ok ? 0 : 1;
        }
        var scenes = which == "all" ? AllScenes() : [which];
        int failures = 0;
        foreach (var scene in scenes)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in Environment.GetCommandLineArgs()[..1]) if (a.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("window");
            psi.ArgumentList.Add(scene);
            psi.ArgumentList.Add("--child");
            if (quick) psi.ArgumentList.Add("--short");
            using var child = Process.Start(psi)!;
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            Console.Write(output);
            if (child.ExitCode != 0) failures++;
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Every scene the game registers.</summary>
    public static List<string> AllScenes()
    {
        var world = new World(1);
        world.Log.Capture = false;
        GameContent.Register(world);
        return world.Scenes.Names.ToList();
    }
}
