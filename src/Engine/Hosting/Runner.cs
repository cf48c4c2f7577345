using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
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
    /// <summary>After the last frame: save a screenshot if asked, close the window and the audio device. False when the screenshot could not be written.</summary>
    bool Shutdown(World world, string? screenshotPath);
}

/// <summary>Fixed 1/60 s frames as fast as possible, no window, no audio device.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public bool QuitRequested => false;
    public float BeginFrame(World world) => HeadlessHost.FrameTime;
    public bool Shutdown(World world, string? screenshotPath) => true;
}

/// <summary>
/// Runs a world on a platform with the command-line options: replay and recording, the time limit,
/// statistics and the state file. Exit code 0 after a clean run; 1 after an unhandled error, a stop
/// requested from outside (a signal, a lost display) or a file asked for that could not be written.
/// </summary>
public sealed class Runner
{
    readonly World world;
    readonly IPlatform platform;
    readonly Options options;
    readonly Replay.Player? replay;
    readonly Replay.Recorder? recorder;
    readonly IInputSource? driver;
    double elapsed;
    int frames;
    readonly FrameTimes frameTimes = new();
    // With a window: each frame split into simulation (the world's frame without the drawing), drawing and present.
    readonly FrameTimes? simulationTimes, drawingTimes, presentTimes;
    long allocatedAfterWarmup;
    int measuredFrames;
    string? stopReason;
    int finished;

    /// <param name="world">The world the run plays.</param>
    /// <param name="platform">What runs the frames: the window backend or the headless clock.</param>
    /// <param name="options">The command line's options.</param>
    /// <param name="replayEvents">Recorded input to feed (<c>--replay</c>), or null.</param>
    /// <param name="driver">
    /// Input fed before each frame besides the platform's and the replay's (the autoplay bot); the run ends
    /// once it reports itself finished.
    /// </param>
    public Runner(World world, IPlatform platform, Options options, IReadOnlyList<TimedInput>? replayEvents, IInputSource? driver = null)
    {
        this.world = world;
        this.platform = platform;
        this.options = options;
        this.driver = driver;
        if (replayEvents is not null) replay = new Replay.Player(replayEvents);
        if (options.Record is not null)
        {
            recorder = new Replay.Recorder();
            world.Input.Applied += e => recorder.Add(e);
        }
        if (!options.Headless)
        {
            simulationTimes = new FrameTimes();
            drawingTimes = new FrameTimes();
            presentTimes = new FrameTimes();
        }
    }

    public int Frames => frames;
    /// <summary>Unscaled seconds since the first frame (headless: frames / 60).</summary>
    public double Elapsed => elapsed;
    /// <summary>Every frame's loop time (the statistics).</summary>
    public FrameTimes FrameTimes => frameTimes;

    /// <summary>
    /// Asks the loop to stop after the frame that is running (from any thread: a signal handler, the window
    /// backend). The run then writes what was asked, logs the reason and ends with exit code 1.
    /// </summary>
    public void RequestStop(string reason) => Interlocked.CompareExchange(ref stopReason, reason, null);

    public bool StopRequested => Volatile.Read(ref stopReason) is not null;

    /// <summary>
    /// SIGINT, SIGTERM and SIGHUP stop the run after the frame (<see cref="RequestStop"/>); a second one
    /// while the run is already stopping ends the process at once. Dispose to stop listening.
    /// </summary>
    public IDisposable ListenForSignals()
    {
        var registrations = new List<IDisposable>();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (StopRequested) return; // the second one: the default action ends the process
                    context.Cancel = true;
                    RequestStop(name);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    sealed class Registrations(List<IDisposable> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
            list.Clear();
        }
    }

    public int Run()
    {
        int exit = 0;
        try
        {
            while (!platform.QuitRequested && !world.QuitRequested && !StopRequested && driver?.Finished != true)
            {
                if (options.Seconds is { } limit && (options.Headless ? frames >= Math.Round(limit * 60.0) : elapsed >= limit)) break;
                recorder?.BeginFrame(elapsed);
                replay?.Feed(world.Input, elapsed);
                FeedDriver();
                float dt = platform.BeginFrame(world);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                world.Frame(dt);
                long end = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frames >= 120) { allocatedAfterWarmup += bytes; measuredFrames++; }
                frameTimes.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                if (simulationTimes is not null && world.Renderer is { } renderer) SplitFrame(end - start, renderer);
                if (frames == 0) FirstFrameAfterStartMs = SinceProcessStartMs();
                frames++;
                // Headless time is the frame count / 60 exactly, so replay times meet the same frames.
                elapsed = options.Headless ? frames / 60.0 : elapsed + dt;
            }
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "the frame loop");
            exit = 1;
        }
        if (Volatile.Read(ref stopReason) is { } reason)
        {
            world.Log.Warning($"Stopped by {reason} after {frames} frames; writing what was asked.");
            exit = 1;
        }
        if (!Finish(shutDown: true)) exit = 1;
        return exit;
    }

    /// <summary>A driver that throws is logged and the frame goes on without its input.</summary>
    void FeedDriver()
    {
        if (driver is null) return;
        try { driver.Feed(world, elapsed); }
        catch (Exception e) { world.Log.Exception(e, "the input driver"); }
    }

    /// <summary>
    /// Writes what the run was asked for (settings, recording, state) when the process must end now, from
    /// inside a frame (the window backend lost its display): the reason is logged and the window is not
    /// touched again. False when something could not be written.
    /// </summary>
    public bool FinishNow(string reason)
    {
        world.Log.Error($"{reason} after {frames} frames; writing what was asked.");
        return Finish(shutDown: false);
    }

    bool Finish(bool shutDown)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0) return true;
        bool ok = true;
        world.Settings.SaveIfChanged();
        if (options.Record is not null && recorder is not null) ok &= TryWrite(options.Record, recorder.ToString());
        if (options.State is not null) ok &= TryWrite(options.State, StateJson(world, elapsed).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        if (options.Stats) Console.WriteLine(StatsLine());
        if (!shutDown) return ok;
        try { ok &= platform.Shutdown(world, options.Screenshot); }
        catch (Exception e)
        {
            world.Log.Exception(e, "shutdown");
            ok = false;
        }
        return ok;
    }

    bool TryWrite(string path, string text)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            world.Log.Error($"Could not write {path}: {e.Message}");
            return false;
        }
    }

    void SplitFrame(long ticks, IRenderer renderer)
    {
        long draw = renderer.LastDrawTicks, present = renderer.LastPresentTicks;
        double toMs = 1000.0 / Stopwatch.Frequency;
        simulationTimes!.Add(Math.Max(0, ticks - draw - present) * toMs);
        drawingTimes!.Add(draw * toMs);
        presentTimes!.Add(present * toMs);
    }

    /// <summary>Of a window run: where the frames went (simulation, drawing, present); null headless or before a drawn frame.</summary>
    public (FrameTimes Simulation, FrameTimes Drawing, FrameTimes Present)? FrameSplit =>
        simulationTimes is { Count: > 0 } ? (simulationTimes, drawingTimes!, presentTimes!) : null;

    /// <summary>Milliseconds from the process's start to the end of the first frame (drawn, with a window); 0 before it.</summary>
    public double FirstFrameAfterStartMs { get; private set; }

    static double SinceProcessStartMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }

    public string StatsLine()
    {
        var ci = CultureInfo.InvariantCulture;
        double perFrame = measuredFrames > 0 ? allocatedAfterWarmup / (double)measuredFrames : 0;
        string line = string.Create(ci, $"frames {frames}, mean {frameTimes.MeanMs:0.000} ms, p99 {frameTimes.Percentile(0.99):0.000} ms, allocated {perFrame:0.#} bytes/frame (after the first 120 frames), first frame done {FirstFrameAfterStartMs:0} ms after the process started");
        if (FrameSplit is not { } split) return line;
        return line + string.Create(ci,
            $"; simulation mean {split.Simulation.MeanMs:0.000} ms, p99 {split.Simulation.Percentile(0.99):0.000} ms; drawing mean {split.Drawing.MeanMs:0.000} ms, p99 {split.Drawing.Percentile(0.99):0.000} ms; present mean {split.Present.MeanMs:0.000} ms, p99 {split.Present.Percentile(0.99):0.000} ms");
    }

    /// <summary>The state file: scene, clocks, logged exceptions and errors, and what game code adds (<see cref="StateReport"/>).</summary>
    public static JsonObject StateJson(World world, double elapsed) => StateReport.Of(world).Write(elapsed);
}
