using System.Diagnostics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Player;
using Breachline.Game.Stage;

namespace Breachline.Bench;

/// <summary>
/// How long a level scene takes to build, from reading its file to its first frame (budget: 200 ms), and
/// the frames of a locked room in the first level.
/// </summary>
public static class SceneBenchmarks
{
    public const double BudgetMs = 200;

    public static FrameResult LevelBuild(bool quick) => LevelBuild(quick, SandboxLevel.SceneName, SandboxLevel.FileName);

    /// <summary>The first level of the run: three rooms with doors, keys, a fuse box, spawners and its exit.</summary>
    public static FrameResult FirstLevelBuild(bool quick) => LevelBuild(quick, PlayLevels.First, PlayLevels.First + ".level");

    static FrameResult LevelBuild(bool quick, string scene, string file)
    {
        var world = new World(1);
        world.Log.Capture = false;
        GameContent.Register(world);
        var sw = new Stopwatch();
        sw.Start();
        world.Scenes.LoadNow(scene);
        sw.Stop();
        double first = sw.Elapsed.TotalMilliseconds;
        int loads = quick ? 5 : 30;
        var times = new double[loads];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < loads; i++)
        {
            sw.Restart();
            world.Scenes.LoadNow(scene);
            world.Frame(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);

        // The level alone: reading and parsing its file, and building its meshes, colliders and walkable area.
        world.Scenes.Register("bench_level_only", w =>
        {
            var map = LevelBuilder.Load(w, file);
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
        Console.WriteLine($"{file} alone (read, parse, meshes, colliders, walkable area): mean {levelOnly.Average():0.00} ms, slowest {levelOnly[^1]:0.00} ms");
        Console.WriteLine($"{scene}: first build {first:0.0} ms (cold, includes content and sound synthesis on first use); "
            + $"slowest warm build {times[^1]:0.0} ms, {(times[^1] <= BudgetMs ? "within" : "OVER")} the {BudgetMs:0} ms budget");
        // No byte budget: a load makes the scene's objects, meshes and colliders (a load is not a frame of play).
        return new FrameResult($"scene build ({scene} from its file, warm, per load + 1 frame)", loads, times.Average(), times[^1], bytes / (double)loads, double.MaxValue, times[loads / 2]);
    }

    /// <summary>
    /// "Level_Play_01" with the first room's door locked behind the player and the room's enemies out and
    /// fighting: the doors' and exits' frame steps, the walk's end, the kill check, the enemies' paths over
    /// the level's walkable area. The player is kept alive (a high health) so the room stays locked.
    /// </summary>
    public static FrameResult LockedRoom(bool quick)
    {
        var world = new World(3);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.LoadNow(PlayLevels.First);
        world.Time.MaximumDeltaTime = 0f;
        world.Frame(1f / 60f);
        var door = world.FindObjectsOfType<deteksipintu>().OrderBy(d => d.Transform.Position.Z).First();
        var player = world.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        player.SetHealth(1e9f, 1e9f, 0f, 0f);
        player.Transform.Position = door.Transform.Position + new System.Numerics.Vector3(0, 0, -1.6f);
        for (int i = 0; i < 5; i++) world.Frame(1f / 60f);
        door.OnButtonPress();
        for (int i = 0; i < 240 && !door.IsLocked; i++) world.Frame(1f / 60f);
        if (!door.IsLocked) Console.WriteLine("the door did not lock: the measure is of an open room");
        // The first 80 s of the fight still grow a few buffers now and then (0.7 to 1.3 KB each, while the
        // gunners' volleys reach new highs; no object is made); ROOM_TRACE=1 prints each frame that
        // allocates, with the enemies' states and the object count.
        for (int i = 0; i < 4800; i++) world.Frame(1f / 60f); // short runs too: the warm-up costs about half a second
        if (Environment.GetEnvironmentVariable("ROOM_TRACE") == "1")
        {
            float hp = player.CurrentHp;
            for (int f = 0; f < 6000; f++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                world.Frame(1f / 60f);
                long d = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (d > 0)
                {
                    var states = string.Join(",", world.FindObjectsOfType<Breachline.Game.Enemies.EnemyGeneral>().Select(e => e.GetComponent<Breachline.Engine.Animation.Animator>() is { } a && !a.IsDestroyed ? a.GetCurrentStateName() : null));
                    Console.WriteLine($"{f}: {d} B; hp {hp - player.CurrentHp}; {states}; objects {world.ObjectCount}");
                }
                hp = player.CurrentHp;
            }
        }
        int frames = quick ? 1200 : 6000;
        var r = FrameBenchmarks.MeasureWithSolver("locked room", world, frames, out double solver);
        Console.WriteLine($"still locked at the end: {door.IsLocked}; enemies alive: {world.FindObjectsOfType<Breachline.Game.Enemies.EnemyGeneral>().Count(e => !e.isDead)}");
        return r with
        {
            Name = $"locked room (Level_Play_01, the first room's door shut, its three enemies fighting; {FrameBenchmarks.SolverShare(solver)})",
        };
    }
}
