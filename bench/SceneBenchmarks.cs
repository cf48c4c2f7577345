/*
 * Times building the sandbox scene from scratch, separating the first load, which also pays for
 * content made on first use, from repeated loads in the same world. The first time is only
 * printed; the returned result holds the average, the slowest and the bytes of the repeated loads.
 */
using System.Diagnostics;
using Breachline.Engine;
using Breachline.Game.Content;

namespace Breachline.Bench;

/// <summary>How long a scene takes to build (budget: a level in 200 ms).</summary>
public static class SceneBenchmarks
{
    public static FrameResult SandboxBuild(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        GameContent.Register(world);
        var sw = new Stopwatch();
        sw.Start();
        world.Scenes.LoadNow("sandbox");
        sw.Stop();
        double first = sw.Elapsed.TotalMilliseconds;
        int loads = quick ? 5 : 30;
        var times = new double[loads];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < loads; i++)
        {
            sw.Restart();
            world.Scenes.LoadNow("sandbox");
            // One frame is timed with the load, so set-up that waits for the first update counts
            // too.
            world.Frame(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting puts the slowest load last, where times[^1] reads it as the worst case; the
        // average does not depend on order.
        Array.Sort(times);
        Console.WriteLine($"sandbox: first build {first:0.0} ms (cold, includes content and sound synthesis on first use)");
        return new FrameResult("scene build (sandbox, warm, per load + 1 frame)", loads, times.Average(), times[^1], bytes / (double)loads, double.MaxValue);
    }
}
