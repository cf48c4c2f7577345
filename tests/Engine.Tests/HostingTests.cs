/*
 * Covers what surrounds the simulation: the times written into recordings, frame statistics, how a
 * Runner ends and which exit code it gives, the check of output paths, the search for an X
 * display, and stepping a host until a condition holds. The runner tests run a real Runner over a
 * ScriptedPlatform, whose hook at the start of each frame injects stops, key presses and a closed
 * window. Tests that write files do so in a TempFolder of their own and read the results back from
 * disk. Several cases rely on Linux paths such as /dev/full and /proc.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>A temp folder for one test, removed after it.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The field hides System.IO.Path inside this class, hence the full names. Part of a fresh Guid
    /// keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "breachline-" + Guid.NewGuid().ToString("N")[..12]);
    public TempFolder() => Directory.CreateDirectory(Path);
    /// <summary>
    /// Only joins the names and creates nothing, so it also serves for paths that must not exist
    /// yet, such as "new/deeper/r.txt".
    /// </summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // Deletes the folder with its contents. The check lets Dispose pass when the folder is
        // already gone.
        if (Directory.Exists(Path)) Directory.Delete(Path, true);
    }
}

/// <summary>
/// A written time has to fall in a narrow gap: above the previous frame's time plus the tolerance,
/// and no higher than its own frame's time plus the tolerance. Otherwise a replay would feed the
/// event one frame early or late.
/// </summary>
public class RecordingTimeTests
{
    /// <summary>What the replay player does with a written time: due at the frame at <paramref name="time"/>?</summary>
    static bool Due(string written, double time) => double.Parse(written, System.Globalization.CultureInfo.InvariantCulture) <= time + Replay.DueTolerance;

    [Theory]
    [InlineData(0)]            // headless frames: k / 60
    [InlineData(1)]            // window frames: 1 ms to 40 ms, now and then 0.01 ms
    [InlineData(2)]            // a long run: times past an hour
    public void A_recorded_time_is_due_at_its_own_frame_and_not_at_the_one_before(int kind)
    {
        var rng = new Rng(kind + 1);
        // Starting from negative infinity lets the first frame pass the same two checks, since no
        // finite time is due there.
        double previous = double.NegativeInfinity, time = kind == 2 ? 3600.0 : 0.0;
        for (int frame = 0; frame < 20_000; frame++)
        {
            string written = Replay.FrameTime(previous, time);
            Assert.True(Due(written, time), $"{written} is not due at {time:R}");
            Assert.False(Due(written, previous), $"{written} is already due at {previous:R}");
            // The replay text should hold plain decimals, but .NET writes a small double such as
            // 0.00001 as 1E-05 by default.
            Assert.DoesNotContain('E', written);
            // Must come before time moves on, as the next round needs this frame's time as its
            // lower bound.
            previous = time;
            // Kind 0 computes each time from the frame number, so no rounding error builds up. The
            // other kinds add steps, and about one in twenty is only 0.00001 s, which needs more
            // decimals to separate the two frames.
            time = kind == 0 ? (frame + 1) / 60.0
                : rng.Range(0, 20) == 0 ? time + 0.00001 : time + rng.Range(0.001f, 0.04f);
        }
        // Frame 60 is at 1.0 and frame 61 at 1.01667, so 1.016 already lies between them and three
        // decimals are enough.
        Assert.Equal("1.016", Replay.FrameTime(60 / 60.0, 61 / 60.0)); // headless times stay short
    }

    [Fact]
    public void The_recorder_writes_each_frame_s_events_at_that_frame_s_time()
    {
        var recorder = new Replay.Recorder();
        recorder.BeginFrame(0);
        recorder.Add(InputEvent.KeyDown(Key.D));
        recorder.BeginFrame(1 / 60.0);
        // The frame at 1/60 has no events but still counts as the previous one. The time written
        // for this frame must therefore lie after 0.01667 and not after 0.03333, which 0.033 does.
        recorder.BeginFrame(2 / 60.0);
        recorder.Add(InputEvent.MouseMove(0.123456789f, -0.5f));
        recorder.Add(InputEvent.KeyUp(Key.D7));
        var events = Replay.Parse(recorder.ToString());
        // The floats are compared without a tolerance, so the recorder must write enough digits
        // for 0.123456789f to read back as the same value.
        Assert.Equal([InputEvent.KeyDown(Key.D), InputEvent.MouseMove(0.123456789f, -0.5f), InputEvent.KeyUp(Key.D7)], events.Select(e => e.Event));
        Assert.Equal([0, 0.033, 0.033], events.Select(e => e.Time));
    }
}

public class FrameTimesTests
{
    [Fact]
    public void Every_frame_counts_in_the_mean_and_the_percentiles()
    {
        var t = new FrameTimes();
        for (int i = 0; i < 65_536; i++) t.Add(1.0);
        // The slow frames come only after 65,536 others, so statistics that stopped counting or
        // wrapped round at that number would fail. They make up about 6.4% of the frames, which
        // puts the 99th percentile (rank 69,300) among them and the median among the 1 ms frames.
        for (int i = 0; i < 4_464; i++) t.Add(30.0);
        Assert.Equal(70_000, t.Count);
        Assert.Equal((65_536 * 1.0 + 4_464 * 30.0) / 70_000, t.MeanMs, 9);
        Assert.Equal(30.0, t.Percentile(0.99)); // the longest frame caps its step's top
        // A 1 ms frame falls in a step 0.001 ms wide, so the median may be reported anywhere up to
        // that step's top.
        Assert.InRange(t.Percentile(0.5), 1.0, 1.001);
    }

    [Theory]
    [InlineData(0.0004, 0.001)]     // below 50 ms: the top of its 1 µs step
    [InlineData(12.3456, 12.346)]
    [InlineData(250.04, 250.1)]     // up to 10 s: the top of its 0.1 ms step
    [InlineData(20_000.0, 200_000.0)] // beyond: the longest frame
    public void A_percentile_is_the_top_of_its_step(double ms, double p99)
    {
        var t = new FrameTimes();
        // With 99 equal frames and one ten times as long, rank 99 of 100 is the last of the equal
        // ones. The result is thus the top of their step, 12.346 for 12.3456, and not the outlier.
        // Only the 20,000 ms row gives the outlier, because times past the last step share the
        // longest frame as their top.
        for (int i = 0; i < 99; i++) t.Add(ms);
        t.Add(ms * 10);
        Assert.Equal(p99, t.Percentile(0.99), 6);
    }
}

public class RunnerTests
{
    /// <summary>Headless frames, with a hook per frame (a test's stand-in for a signal or a lost display).</summary>
    sealed class ScriptedPlatform(Action<int>? atFrame = null, bool screenshotSaved = true) : IPlatform
    {
        /// <summary>
        /// Counts the frames begun. The hook gets the value before it is raised, so the first frame
        /// is number 0 and number 30 is the 31st.
        /// </summary>
        int frame;
        /// <summary>The window's close button was pressed.</summary>
        public bool Closed { get; set; }
        public bool QuitRequested => Closed;
        public float BeginFrame(World world)
        {
            // The hook runs while the frame is beginning, so whatever it asks for arrives in the
            // middle of the loop, as a signal or a lost display would.
            atFrame?.Invoke(frame++);
            return HeadlessHost.FrameTime;
        }
        /// <summary>
        /// Saves nothing and just returns the constructor's answer, where false plays a screenshot
        /// that could not be saved.
        /// </summary>
        public bool Shutdown(World world, string? screenshotPath) => screenshotSaved;
    }

    /// <summary>
    /// A world with one bare object, so a run costs little and the tests see mainly the runner's
    /// own behaviour. The scene has to be registered before it can be loaded by name.
    /// </summary>
    static World NewWorld()
    {
        var world = new World(3);
        world.Time.MaximumDeltaTime = 0f;
        world.Scenes.Register("test", w => w.CreateObject("thing"));
        world.Scenes.LoadNow("test");
        return world;
    }

    [Fact]
    public void The_statistics_cover_every_frame_and_the_loop_allocates_nothing_for_them()
    {
        var world = NewWorld();
        // At 60 frames a second, 70,000 / 60.0 seconds come to exactly 70,000 frames, which is
        // more than the 65,536 a 16-bit counter could tell apart.
        var runner = new Runner(world, new ScriptedPlatform(), new Options { Headless = true, Seconds = 70_000 / 60.0 }, null);
        Assert.Equal(0, runner.Run());
        Assert.Equal(70_000, runner.Frames);
        Assert.Equal(70_000, runner.FrameTimes.Count);
        Assert.Contains("frames 70000,", runner.StatsLine());
        Assert.Contains("allocated 0 bytes/frame", runner.StatsLine());
        // Compared without a tolerance, so the elapsed time must not drift through 70,000 rounded
        // additions.
        Assert.Equal(70_000 / 60.0, runner.Elapsed);
    }

    /// <summary>A stand-in for the window's renderer: reports a fixed drawing and present time for each frame.</summary>
    sealed class TimedRenderer(double drawMs, double presentMs) : IRenderer
    {
        public int Frames;
        public void Render(World world) => Frames++;
        /// <summary>
        /// Converts milliseconds into Stopwatch ticks, whose rate depends on the machine: at
        /// 1,000,000,000 ticks a second, 2.0 ms becomes 2,000,000.
        /// </summary>
        public long LastDrawTicks => (long)(drawMs * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        public long LastPresentTicks => (long)(presentMs * System.Diagnostics.Stopwatch.Frequency / 1000.0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_run_splits_its_frames_into_simulation_drawing_and_present(bool headless)
    {
        var world = NewWorld();
        var renderer = new TimedRenderer(2.0, 3.0);
        world.Renderer = renderer;
        // Only the headless run gets a time limit, 300 / 60.0 = 5 seconds. The window run has none
        // and needs the StopAfter component to end it.
        var runner = new Runner(world, new ScriptedPlatform(), new Options { Headless = headless, Seconds = headless ? 300 / 60.0 : null }, null);
        // Sets the value from NewWorld once more after the Runner is built, so that zero is in
        // force when Run starts.
        if (!headless) world.Time.MaximumDeltaTime = 0f;
        if (headless) Assert.Equal(0, runner.Run());
        else
        {
            // the scripted platform never quits: stop after 300 frames
            world.CreateObject("stopper").AddComponent<StopAfter>().Frames = 300;
            Assert.Equal(0, runner.Run());
        }
        Assert.Equal(300, renderer.Frames);
        if (headless)
        {
            // The renderer is called in a headless run too and reports its times, yet no split is
            // kept and the statistics line leaves it out.
            Assert.Null(runner.FrameSplit);
            Assert.DoesNotContain("drawing", runner.StatsLine());
            return;
        }
        var split = runner.FrameSplit!.Value;
        Assert.Equal(300, split.Drawing.Count);
        Assert.Equal(2.0, split.Drawing.MeanMs, 3);
        Assert.Equal(3.0, split.Present.MeanMs, 3);
        // Simulation is what remains of a frame after drawing and present. The 5 ms reported here
        // exceed the real frame, so the remainder has to stop at zero and not go negative.
        Assert.Equal(0.0, split.Simulation.MeanMs); // the stand-in's frames take less than the times it reports
        Assert.Contains("; simulation mean 0.000 ms, p99 0.000 ms; drawing mean 2.000 ms, p99 2.000 ms; present mean 3.000 ms, p99 3.000 ms", runner.StatsLine());
    }

    /// <summary>
    /// Quits during the Update that reaches the set number. That frame still completes, which is
    /// why the renderer counts 300 and not 299. Frames must be set before the first Update, because
    /// the test is for equality.
    /// </summary>
    sealed class StopAfter : Behaviour
    {
        public int Frames;
        int seen;
        protected override void Update() { if (++seen == Frames) World.Quit(); }
    }

    [Fact]
    public void A_stop_request_finishes_the_frame_writes_what_was_asked_logs_the_reason_and_exits_1()
    {
        using var dir = new TempFolder();
        var world = NewWorld();
        // Has to come before SetInt, so that the value goes into the settings backed by the file.
        world.UseSettings(new Settings(world.Log, dir["settings.json"]));
        world.Settings.SetInt("IntroSkip", 1);
        // Declared first because the hook below refers to the runner it is passed to. The hook
        // runs only inside Run, when the variable has been assigned.
        Runner? runner = null;
        var options = new Options { Headless = true, Seconds = 1000, State = dir["s.json"], Record = dir["r.txt"] };
        runner = new Runner(world, new ScriptedPlatform(frame =>
        {
            // The key is queued in the same frame as the stop, so finding it in the recording
            // shows that this last frame was recorded as well.
            if (frame == 30) { world.Input.Enqueue(InputEvent.KeyDown(Key.Space)); runner!.RequestStop("SIGTERM"); }
        }), options, null);

        Assert.Equal(1, runner.Run());
        Assert.Equal(31, runner.Frames); // the frame that was running when the stop came ran to its end
        var state = JsonNode.Parse(File.ReadAllText(dir["s.json"]))!;
        Assert.Equal(31, (int)state["frames"]!);
        Assert.Equal(InputEvent.KeyDown(Key.Space), Assert.Single(Replay.Parse(File.ReadAllText(dir["r.txt"]))).Event);
        // A fresh Settings object reads the file, so this proves the value reached the disk and
        // not just memory.
        Assert.Equal(1, new Settings(new Logger(), dir["settings.json"]).GetInt("IntroSkip"));
        Assert.True(world.Log.Contains("Stopped by SIGTERM after 31 frames; writing what was asked."));
    }

    [Fact]
    public void Finishing_at_once_writes_the_state_only_once()
    {
        using var dir = new TempFolder();
        var world = NewWorld();
        Runner? runner = null;
        runner = new Runner(world, new ScriptedPlatform(frame =>
        {
            // Frames 0 to 4 are complete at this point, hence "after 5 frames" in the log. The
            // loop goes on afterwards, which lets frame 6 delete the file and frame 7 ask for the
            // stop that ends this run without a time limit.
            if (frame == 5) Assert.True(runner!.FinishNow("The connection to the X server was lost"));
            if (frame == 6) File.Delete(dir["s.json"]);
            if (frame == 7) runner!.RequestStop("the test");
        }), new Options { Headless = true, State = dir["s.json"] }, null);
        Assert.Equal(1, runner.Run());
        Assert.False(File.Exists(dir["s.json"])); // written at frame 5, not again at the end
        Assert.True(world.Log.Contains("The connection to the X server was lost after 5 frames; writing what was asked."));
    }

    [Theory]
    [InlineData("state")]
    [InlineData("record")]
    [InlineData("screenshot")]
    public void A_file_that_cannot_be_written_at_the_end_gives_exit_code_1(string which)
    {
        // On Linux /dev/full can be opened, but writing to it fails as if the disk were full. The
        // failure therefore shows up only when the output is written at the end.
        var options = new Options
        {
            Headless = true, Seconds = 0.5,
            State = which == "state" ? "/dev/full" : null,
            Record = which == "record" ? "/dev/full" : null,
        };
        var world = NewWorld();
        var runner = new Runner(world, new ScriptedPlatform(screenshotSaved: which != "screenshot"), options, null);
        Assert.Equal(1, runner.Run());
        // The screenshot failure is only a false returned by the platform, so no logged error is
        // asked for in that case.
        if (which != "screenshot") Assert.True(world.Log.Errors > 0);
    }

    [Fact]
    public void Closing_the_window_ends_after_the_frame_saves_pending_settings_and_exits_0()
    {
        using var dir = new TempFolder();
        var world = NewWorld();
        world.UseSettings(new Settings(world.Log, dir["settings.json"]));
        ScriptedPlatform? platform = null;
        // Nothing saves explicitly after the change at frame 20; the closed window at frame 40 has
        // to lead to it. Frame 40 still completes, giving 41 frames, and the limit of 1000 seconds
        // is never reached.
        platform = new ScriptedPlatform(frame =>
        {
            if (frame == 20) world.Settings.SetFloat("MasterVolume", 0.25f);
            if (frame == 40) platform!.Closed = true;
        });
        var runner = new Runner(world, platform, new Options { Seconds = 1000, State = dir["s.json"] }, null);
        Assert.Equal(0, runner.Run());
        Assert.Equal(41, runner.Frames);
        Assert.Equal(0.25f, new Settings(new Logger(), dir["settings.json"]).GetFloat("MasterVolume"));
        Assert.True(File.Exists(dir["s.json"]));
    }

    [Fact]
    public void A_clean_run_exits_0()
    {
        using var dir = new TempFolder();
        // The counterpart of the failing cases above: the same half second with a writable state
        // file gives 0.
        var runner = new Runner(NewWorld(), new ScriptedPlatform(), new Options { Headless = true, Seconds = 0.5, State = dir["s.json"] }, null);
        Assert.Equal(0, runner.Run());
        Assert.True(File.Exists(dir["s.json"]));
    }
}

public class OutputPathTests
{
    [Fact]
    public void Output_files_are_checked_before_the_run()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["existing.json"], "keep me");
        // Null means that all outputs can be written. A path in folders that do not exist yet is
        // accepted, and so is the ending .PNG in capitals.
        Assert.Null(CommandLine.CheckOutputs(new Options { State = dir["existing.json"], Record = dir["new/deeper/r.txt"], Screenshot = dir["shot.PNG"] }));
        Assert.Equal("keep me", File.ReadAllText(dir["existing.json"])); // checked, not changed
        Assert.False(File.Exists(dir["new/deeper/r.txt"]));               // checked, not left behind
        Assert.False(File.Exists(dir["shot.PNG"]));

        string? Bad(Options o) => CommandLine.CheckOutputs(o);
        Assert.StartsWith("cannot write --state " + dir.Path + ": it is a folder", Bad(new Options { State = dir.Path }));
        // A file stands where a folder is needed. Only the start of the message is compared, since
        // the rest gives a reason whose wording is not fixed here.
        Assert.StartsWith("cannot write --record " + dir["existing.json/r.txt"] + ":", Bad(new Options { Record = dir["existing.json/r.txt"] }));
        // New folders cannot be made under /proc, not even by root, so this fails whoever runs the
        // tests.
        Assert.StartsWith("cannot write --record /proc/no/such/r.txt:", Bad(new Options { Record = "/proc/no/such/r.txt" }));
        Assert.Equal("cannot write --screenshot " + dir["x.jpg"] + ": a screenshot is a PNG file (name it .png)", Bad(new Options { Screenshot = dir["x.jpg"] }));
        foreach (var o in new[] { new Options { State = dir.Path }, new Options { Record = "/proc/no/such/r.txt" } })
            Assert.DoesNotContain("\n", Bad(o)!);
    }
}

public class DisplayProbeTests
{
    /// <summary>
    /// Without a host the display number names a socket, so ":12.1" gives X12 in the given folder
    /// and the screen number after the dot is dropped. With a host it names a TCP port counted from
    /// 6000, so display 10 gives 6010. A full path is kept as it stands, including its ":0".
    /// </summary>
    [Theory]
    [InlineData(":0", "/x/X0", null, 0)]
    [InlineData(":12.1", "/x/X12", null, 0)]
    [InlineData("unix:3", "/x/X3", null, 0)]
    [InlineData("unix/:4", "/x/X4", null, 0)]
    [InlineData("localhost:10.0", null, "localhost", 6010)]
    [InlineData("tcp/box.lan:2", null, "box.lan", 6002)]
    [InlineData("[::1]:1", null, "::1", 6001)]
    [InlineData("/private/tmp/launchd-1/org.xquartz:0", "/private/tmp/launchd-1/org.xquartz:0", null, 0)]
    public void Display_names_are_read_as_the_X_library_reads_them(string display, string? socket, string? host, int port)
    {
        Assert.True(DisplayProbe.TryParse(display, out var t, out var why, "/x"), why);
        Assert.Equal((socket, host, port), (t.SocketPath, t.Host, t.Port));
    }

    /// <summary>
    /// In turn: no colon, a number that is not one, no number, two colons, a negative number and an
    /// unknown protocol.
    /// </summary>
    [Theory]
    [InlineData("wayland-0")]
    [InlineData(":x")]
    [InlineData(":")]
    [InlineData("host::0")]
    [InlineData(":-1")]
    [InlineData("sctp/host:0")]
    public void Other_names_are_refused(string display) =>
        Assert.False(DisplayProbe.TryParse(display, out _, out _));

    [Fact]
    public void No_display_or_only_a_Wayland_one_gives_one_line()
    {
        Assert.Equal("no display: set DISPLAY (for example run under xvfb-run) or use --headless", DisplayProbe.Check(null, null));
        // An empty DISPLAY counts as not set, so the Wayland variable decides the message.
        Assert.Equal("no X display: only WAYLAND_DISPLAY is set and the window needs X11; set DISPLAY (XWayland) or use --headless", DisplayProbe.Check("", "wayland-0"));
        Assert.StartsWith("DISPLAY \"wayland-0\" is not an X display name", DisplayProbe.Check("wayland-0", null));
    }

    [Fact]
    public void A_display_with_no_server_behind_it_gives_one_line()
    {
        using var dir = new TempFolder();
        // The empty temp folder takes the place of the system's socket folder, so X98 is missing
        // whatever servers the machine runs.
        var line = DisplayProbe.Check(":98", null, TimeSpan.FromSeconds(2), dir.Path);
        Assert.Equal($"cannot reach the X display \":98\" ({dir.Path}/X98: no such socket); start an X server (for example run under xvfb-run) or use --headless", line);
    }

    [Fact]
    public void A_listening_local_socket_or_TCP_port_counts_as_a_display()
    {
        using var dir = new TempFolder();
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            server.Bind(new UnixDomainSocketEndPoint(dir["X5"]));
            // The server listens but never accepts or answers, so the probe has to be content with
            // a connection and must not wait for a reply.
            server.Listen(1);
            Assert.Null(DisplayProbe.Check(":5", null, TimeSpan.FromSeconds(2), dir.Path));
        }

        // Port 0 lets the system choose a free port.
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        int port = ((IPEndPoint)tcp.LocalEndpoint).Port;
        // A display number is the port minus 6000 and cannot be negative: port 45123 would become
        // display 39123.
        Assert.True(port > 6000, "the system gave a port below 6000");
        string display = "127.0.0.1:" + (port - 6000);
        Assert.Null(DisplayProbe.Check(display, null, TimeSpan.FromSeconds(2)));
        tcp.Stop();
        // The same name fails once the listener has stopped, so the answer comes from connecting
        // and not from the form of the name.
        Assert.StartsWith($"cannot reach the X display \"{display}\" (127.0.0.1:{port}:", DisplayProbe.Check(display, null, TimeSpan.FromSeconds(2)));
    }
}

public class StepUntilTests
{
    /// <summary>
    /// The condition is looked at before the first frame and once more after the last. The time
    /// limit becomes frames at 60 a second, so 0.3 seconds allow 18.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, true, 0)]    // already true: no frame runs
    [InlineData(5, 1f, true, 5)]    // true after five frames: it stops there
    [InlineData(60, 1f, true, 60)]  // true just as the time runs out: the last look sees it
    [InlineData(100, 1f, false, 60)] // never true in time: a second of frames, then false
    [InlineData(100, 0.3f, false, 18)]
    public void Steps_until_the_condition_holds_or_the_time_is_up(int trueAfter, float maxSeconds, bool result, int framesRun)
    {
        var host = TestKit.Host();
        // Counts from here, so frames the host may already have run do not matter.
        int start = host.Frames;
        Assert.Equal(result, host.StepUntil(() => host.Frames - start >= trueAfter, maxSeconds));
        Assert.Equal(framesRun, host.Frames - start);
    }
}
