using BenchmarkDotNet.Running;

namespace Breachline.Bench;

/// <summary>
/// Benchmarks. `dotnet run -c Release --project bench -- NAME [--short]` runs one frame-loop benchmark
/// (or "all"); `-- window SCENE|all [--short]` draws scenes in a window (see <see cref="WindowBenchmarks"/>);
/// `-- bdn ...` hands the rest to BenchmarkDotNet's switcher for the micro benchmarks.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "window-raw") return RawDrawBenchmark.Run(args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "sandbox_storm", args.Contains("--short"));
        if (args.Length > 0 && args[0] == "window") return WindowBenchmarks.Command(args[1..]);
        if (args.Length > 0 && args[0] == "alloc-frames")
        {
            AllocationFrames.Run(args[1], args.Length > 2 ? int.Parse(args[2]) : 1200, args.Length > 3 ? int.Parse(args[3]) : 600);
            return 0;
        }
        if (args.Length > 0 && args[0] == "physics-growth")
        {
            PhysicsGrowth.Run(args[1], args.Length > 2 ? int.Parse(args[2]) : 600, args.Length > 3 ? int.Parse(args[3]) : 3000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "autoplay") return AutoplayMeasure.Measure(args[1..]);
        if (args.Length > 0 && args[0] == "sandbox-attribute")
        {
            SandboxBenchmark.Attribute(args.Length > 1 ? args[1] : "sandbox");
            return 0;
        }
        bool quick = args.Contains("--short");
        string which = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
        int failures = 0;
        foreach (var (name, run) in FrameBenchmarks.All)
        {
            if (which != "all" && which != name) continue;
            var r = run(quick);
            Console.WriteLine(r);
            if (!r.Ok) failures++;
        }
        return failures == 0 ? 0 : 1;
    }
}
