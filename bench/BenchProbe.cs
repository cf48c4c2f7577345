using Breachline.Engine;

namespace Breachline.Bench;

/// <summary>
/// How the benchmarks use an <see cref="AllocationProbe"/>: BENCH_PROBE=1 asks for one, and it goes on for
/// the last <see cref="WarmFrames"/> frames of a warm-up, so its own entries for the callbacks it meets
/// are made before the measured frames.
/// </summary>
public static class BenchProbe
{
    public const int WarmFrames = 120;

    /// <summary>A new probe when BENCH_PROBE=1, else null.</summary>
    public static AllocationProbe? Requested() => Environment.GetEnvironmentVariable("BENCH_PROBE") == "1" ? new AllocationProbe() : null;

    /// <summary>True at the warm-up frame where the probe goes on.</summary>
    public static bool StartsAt(int frame, int warmup) => frame == Math.Max(0, warmup - WarmFrames);
}
