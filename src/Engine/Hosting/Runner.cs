using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Breachline.Engine;

/// <summary>What runs the frames: the window backend, or the headless clock.</summary>
public interface IPlatform
{
    /// <summary>True once the player closed the window.</summary>
    bool QuitRequested { get; }
    /// <summary>Polls events into the world's input queue and returns this frame's real time in seconds.</summary>
    float BeginFrame(World world);
    /// <summary>After the last frame: save a screenshot if asked, close the window and the audio device.</summary>
    void Shutdown(World world, string? screenshotPath);
}

/// <summary>Fixed 1/60 s frames as fast as possible, no window, no audio device.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public bool QuitRequested => false;
    public float BeginFrame(World world) => HeadlessHost.FrameTime;
    public void Shutdown(World world, string? screenshotPath) { }
}

/// <summary>
/// Runs a world on a platform with the command-line options: replay and recording, the time limit,
/// statistics and the state file. Exit code 0 after a clean run, 1 after an unhandled error.
/// </summary>
public sealed class Runner
{
    /// <summary>Game code adds its fields to the state file here (player, gold, enemies...).</summary>
    public static readonly List<Action<World, JsonObject>> StateWriters = new();

    readonly World world;
    readonly IPlatform platform;
    readonly Options options;
    readonly Replay.Player? replay;
    readonly Replay.Recorder? recorder;
    double elapsed;
    int frames;
    readonly List<double> frameMs = new(1 << 16);
    long allocatedAfterWarmup;
    int measuredFrames;

    public Runner(World world, IPlatform platform, Options options, IReadOnlyList<TimedInput>? replayEvents)
    {
        this.world = world;
        this.platform = platform;
        this.options = options;
        if (replayEvents is not null) replay = new Replay.Player(replayEvents);
        if (options.Record is not null)
        {
            recorder = new Replay.Recorder();
            world.Input.Applied += e => recorder.Add(elapsed, e);
        }
    }

    public int Frames => frames;

    public int Run()
    {
        int exit = 0;
        var sw = new Stopwatch();
        try
        {
            while (!platform.QuitRequested && !world.QuitRequested)
            {
                if (options.Seconds is { } limit && (options.Headless ? frames >= Math.Round(limit * 60.0) : elapsed >= limit)) break;
                replay?.Feed(world.Input, elapsed);
                float dt = platform.BeginFrame(world);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                world.Frame(dt);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frames >= 120) { allocatedAfterWarmup += bytes; measuredFrames++; }
                if (frameMs.Count < frameMs.Capacity) frameMs.Add(sw.Elapsed.TotalMilliseconds);
                elapsed += dt;
                frames++;
            }
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "the frame loop");
            exit = 1;
        }
        Finish();
        return exit;
    }

    void Finish()
    {
        world.Settings.SaveIfChanged();
        if (options.Record is not null && recorder is not null) TryWrite(options.Record, recorder.ToString());
        if (options.State is not null) TryWrite(options.State, StateJson(world, elapsed).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        if (options.Stats) Console.WriteLine(StatsLine());
        try { platform.Shutdown(world, options.Screenshot); }
        catch (Exception e) { world.Log.Exception(e, "shutdown"); }
    }

    void TryWrite(string path, string text)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Could not write {path}: {e.Message}");
        }
    }

    public string StatsLine()
    {
        var ci = CultureInfo.InvariantCulture;
        double mean = frameMs.Count > 0 ? frameMs.Average() : 0;
        double p99 = 0;
        if (frameMs.Count > 0)
        {
            var sorted = frameMs.ToArray();
            Array.Sort(sorted);
            p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
        double perFrame = measuredFrames > 0 ? allocatedAfterWarmup / (double)measuredFrames : 0;
        return string.Create(ci, $"frames {frames}, mean {mean:0.000} ms, p99 {p99:0.000} ms, allocated {perFrame:0.#} bytes/frame (after the first 120 frames)");
    }

    /// <summary>The state file: scene, clocks, logged exceptions and errors, and what game code adds.</summary>
    public static JsonObject StateJson(World world, double elapsed)
    {
        var o = new JsonObject
        {
            ["scene"] = world.Scenes.ActiveScene.Name,
            ["time"] = Math.Round(elapsed, 4),
            ["gameTime"] = Math.Round(world.Time.now, 4),
            ["frames"] = world.Time.FrameCount,
            ["exceptions"] = world.Log.Exceptions,
            ["errors"] = world.Log.Errors,
        };
        foreach (var w in StateWriters)
        {
            try { w(world, o); }
            catch (Exception e) { world.Log.Exception(e, "a state writer"); }
        }
        return o;
    }
}
