using System.Diagnostics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;

namespace Breachline.Bench;

/// <summary>How long a level scene takes to build, from reading its file to its first frame (budget: 200 ms).</summary>
public static class SceneBenchmarks
{
    public const double BudgetMs = 200;

    public static FrameResult LevelBuild(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        GameContent.Register(world);
        var sw = new Stopwatch();
        sw.Start();
        world.Scenes.LoadNow(SandboxLevel.SceneName);
        sw.Stop();
        double first = sw.Elapsed.TotalMilliseconds;
        int loads = quick ? 5 : 30;
        var times = new double[loads];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < loads; i++)
        {
            sw.Restart();
            world.Scenes.LoadNow(SandboxLevel.SceneName);
            world.Frame(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);

        // The level alone: reading and parsing its file, and building its meshes, colliders and walkable area.
        world.Scenes.Register("bench_level_only", w =>
        {
            var map = LevelBuilder.Load(w, SandboxLevel.FileName);
            if (map is not null) LevelBuilder.Build(w, map);
        });
        var levelOnly = new double[loads];
        for (int i = 0; i < loads; i++)
        {
            sw.Restart();
            world.Scenes.LoadNow("bench_level_only");
            _ = Breachline.Engine.Navigation.NavMesh.Of(world).Grid;   // the walkable area bakes on first use
            sw.Stop();
            levelOnly[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(levelOnly);
        Console.WriteLine($"{SandboxLevel.FileName} alone (read, parse, meshes, colliders, walkable area): mean {levelOnly.Average():0.00} ms, slowest {levelOnly[^1]:0.00} ms");
        Console.WriteLine($"{SandboxLevel.SceneName}: first build {first:0.0} ms (cold, includes content and sound synthesis on first use); "
            + $"slowest warm build {times[^1]:0.0} ms, {(times[^1] <= BudgetMs ? "within" : "OVER")} the {BudgetMs:0} ms budget");
        return new FrameResult($"scene build ({SandboxLevel.SceneName} from its file, warm, per load + 1 frame)", loads, times.Average(), times[^1], bytes / (double)loads, double.MaxValue, times[loads / 2]);
    }
}
