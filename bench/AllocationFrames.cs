using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// `alloc-frames SCENE [warm-up] [frames]`: steps a scene headless and lists each measured frame that
/// allocated (bytes, and what the pools made in it), then which callbacks allocated (an <see cref="AllocationProbe"/>),
/// to find what a scene still makes after its warm-up.
/// </summary>
public static class AllocationFrames
{
    public static void Run(string scene, int warmup, int frames)
    {
        var world = new World(5);
        world.Log.Capture = false;
        GameContent.Register(world);
        RunSetup.Of(world).Character = Characters.Default.Name;
        world.Scenes.LoadNow(scene);
        world.Time.MaximumDeltaTime = 0f;
        var probe = new AllocationProbe();
        for (int i = 0; i < warmup; i++)
        {
            if (BenchProbe.StartsAt(i, warmup)) world.AllocationProbe = probe;
            world.Frame(1f / 60f);
        }
        world.AllocationProbe = probe;
        probe.Reset();
        // A pause before the measured frames, so a trace of the run (dotnet-trace) can tell them apart.
        if (Environment.GetEnvironmentVariable("BENCH_PAUSE") == "1") Thread.Sleep(2500);
        bool quiet = Environment.GetEnvironmentVariable("BENCH_QUIET") == "1";
        long total = 0;
        for (int f = 0; f < frames; f++)
        {
            int bullets = BulletsMade(), effects = EffectsMade();
            int numbers = DamagePopups.Of(world).Created, objects = world.ObjectCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frame(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes == 0 || quiet) continue;
            Console.WriteLine($"frame {warmup + f}: {bytes} B; bullets made {BulletsMade() - bullets}, effects {EffectsMade() - effects}, numbers {DamagePopups.Of(world).Created - numbers}, objects {world.ObjectCount - objects}");
        }
        Console.WriteLine($"{scene}: {total / (double)frames:0.##} B/frame over {frames} frames after {warmup}; by callback (own bytes):");
        probe.Print(Console.Out, frames);
    }

    static int BulletsMade() => BulletPool.Instance is { } p && p.Exists() ? p.MadeCount : 0;
    static int EffectsMade() => ExplosionPool.Instance is { } p && p.Exists() ? p.MadeCount : 0;
}
