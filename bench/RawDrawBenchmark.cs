using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Engine.Raylib;

namespace Breachline.Bench;

/// <summary>
/// `window-raw SCENE [--short]`: our renderer against Raylib alone, drawing the same frame. The scene runs
/// its warm-up in a window (no UI layers), then the world stops and its last frame's meshes and effect
/// quads are recorded. Then, in the same window and run, blocks of 30 frames take turns: our renderer
/// drawing the stopped world, the plain Raylib way and the batched Raylib way (see
/// <see cref="RaylibRenderer"/>'s reference drawing), so a busy machine slows all three alike. Each frame
/// is timed to the end of its swap; the ratios are ours over each.
/// </summary>
public static class RawDrawBenchmark
{
    public static int Run(string scene, bool quick)
    {
        var world = WindowBenchmarks.NewWorld(scene, out var platform, ui: false);
        var renderer = platform.Renderer;
        for (int i = 0; i < (quick ? 300 : 900) && !platform.QuitRequested; i++)
        {
            platform.BeginFrame(world);
            world.Frame(1f / 60f);
        }
        // drawing only from here: the world keeps its last frame
        world.Renderer = null;
        renderer.RecordReference(world);
        var modes = new (string name, Action draw)[]
        {
            ("ours", () => renderer.Render(world)),
            ("raylib plain", () => renderer.DrawReferencePlain(world)),
            ("raylib batched", () => renderer.DrawReferenceBatched(world)),
        };
        var wall = new FrameTimes[modes.Length];
        var cpu = new double[modes.Length];
        var bytes = new long[modes.Length];
        for (int m = 0; m < modes.Length; m++) wall[m] = new FrameTimes();
        for (int m = 0; m < modes.Length; m++) for (int i = 0; i < 30; i++) modes[m].draw(); // each way's first frames (uploads, shader variants)
        int rounds = quick ? 10 : 40;
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int round = 0; round < rounds && !platform.QuitRequested; round++)
            for (int m = 0; m < modes.Length; m++)
            {
                double cpuBefore = WindowBenchmarks.ThreadCpuMs();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 30; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    modes[m].draw();
                    wall[m].Add((Stopwatch.GetTimestamp() - start) * toMs);
                }
                bytes[m] += GC.GetAllocatedBytesForCurrentThread() - before;
                cpu[m] += WindowBenchmarks.ThreadCpuMs() - cpuBefore;
            }
        int frames = rounds * 30;
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"window-raw {scene}: one frame of {renderer.ReferenceMeshes} meshes and {renderer.ReferenceQuads} effect quads, {frames} frames each way, taking turns"));
        for (int m = 0; m < modes.Length; m++)
            Console.WriteLine(string.Create(ci,
                $"  {modes[m].name,-15} mean {wall[m].MeanMs:0.000} ms, median {wall[m].Percentile(0.5):0.000}, p99 {wall[m].Percentile(0.99):0.000}; game thread cpu {cpu[m] / frames:0.000} ms/frame; {bytes[m] / (double)frames:0.#} bytes/frame"));
        Console.WriteLine(string.Create(ci,
            $"  ours / raylib plain: {wall[0].MeanMs / wall[1].MeanMs:0.00}x (cpu {cpu[0] / cpu[1]:0.00}x); ours / raylib batched: {wall[0].MeanMs / wall[2].MeanMs:0.00}x (cpu {cpu[0] / cpu[2]:0.00}x)"));
        platform.Shutdown(world, null);
        return bytes[0] == 0 ? 0 : 1;
    }
}
