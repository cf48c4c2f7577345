using Breachline.Engine;
using Breachline.Game.Content;

namespace Breachline.Bench;

/// <summary>
/// The start scene ("sandbox": the room, its living props and the player) stepped headless; the feature
/// scenes have their own benchmarks where they matter (arena, storm, the enemy and player rooms).
/// </summary>
public static class SandboxBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(5);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.LoadNow(GameContent.StartScene);
        // The orb emitter's first orbs are cloned in the first 5 s; after that they come out again.
        return FrameBenchmarks.Measure("sandbox (headless, the start scene)", world, 600, quick ? 600 : 3000);
    }

    /// <summary>Bytes per frame of each object's subtree of a scene, found by switching objects off one by one.</summary>
    public static void Attribute(string scene)
    {
        var world = new World(5);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.LoadNow(scene);
        world.Time.MaximumDeltaTime = 0f;
        for (int i = 0; i < 600; i++) world.Frame(1f / 60f);
        double baseline = Bytes(world);
        Console.WriteLine($"baseline {baseline:0.0} B/frame");
        var roots = new List<GameObject>();
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.Transform.Parent is null && go.ActiveSelf) roots.Add(go);
        }
        foreach (var r in roots)
        {
            if (!r.Exists()) continue;
            r.SetActive(false);
            for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
            double b = Bytes(world);
            if (baseline - b > 5) Console.WriteLine($"  {r.Name}: -{baseline - b:0.0} B/frame");
            r.SetActive(true);
            for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        }
    }

    static double Bytes(World world)
    {
        // Counts the calling thread's allocations only, averaged over 600 frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) world.Frame(1f / 60f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
    }
}
