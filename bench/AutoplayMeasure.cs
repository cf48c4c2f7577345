using System.Diagnostics;
using System.Globalization;
using Breachline.Bot;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// Whole runs played by the autoplay bot, headless, one per character and seed, as the executable runs
/// them (`dotnet run -c Release --project bench -- autoplay [--seconds N] [--seeds 1,2,3] [--characters A,B]
/// [--scene NAME] [--short]`, from the game's start scene unless a scene is named):
/// game time to the run's end (scaled: the reward choice's pause and the death's slow motion count less;
/// and unscaled, the state file's "time"), wall time, exceptions and errors logged, managed memory after the first
/// level loaded and at the end (a full collection before each reading), the slowest frame, and how the run
/// ended. Fails (exit 1) on an exception or error, or memory at the end above <see cref="MemoryBudget"/> x that after
/// the first level.
/// </summary>
public static class AutoplayMeasure
{
    /// <summary>
    /// Held memory at the end (back at the main menu) over that 60 frames into the first level. The run ends
    /// with 2-3 MB more than that, measured 1.07-1.11 x over three seeds of each character: content made once,
    /// on its first use after the first level, and kept for the process or the world's life (the vendor's
    /// synthesised voice lines and the shop's sounds, about 1.9 MB; the shop's icons and the reward pictures,
    /// about 1.6 MB; the templates of the enemies, bosses and allies met later). Nothing of a left level is
    /// held any more: a level that stayed reachable (its pools, its player) showed as 1.26-1.33 x.
    /// </summary>
    public const double MemoryBudget = 1.15;

    public sealed record Figures(string Character, int Seed, string Result, int LevelsCleared, double GameTime, double RunTime, double WallSeconds,
        int Exceptions, int Errors, long MemoryFirstLevel, long MemoryEnd, double SlowestFrameMs, double MeanFrameMs, string Scene, string SlowestAt, double BotBytesPerFrame)
    {
        public bool Ok => Exceptions == 0 && Errors == 0 && (MemoryFirstLevel == 0 || MemoryEnd <= MemoryBudget * MemoryFirstLevel);

        public override string ToString()
        {
            var ci = CultureInfo.InvariantCulture;
            return string.Create(ci, $"{Character,-8} seed {Seed,-3} {Result,-7} levels {LevelsCleared,2}  game {GameTime,6:0.0} s (unscaled {RunTime,6:0.0} s)  wall {WallSeconds,6:0.0} s  "
                + $"exceptions {Exceptions}  errors {Errors}  memory {MemoryFirstLevel / 1048576.0:0.0} -> {MemoryEnd / 1048576.0:0.0} MB  "
                + $"slowest frame {SlowestFrameMs:0.0} ms ({SlowestAt}; mean {MeanFrameMs:0.00})  ended in {Scene}  bot {BotBytesPerFrame:0} B/frame{(Ok ? "" : "  FAULT")}");
        }
    }

    public static int Measure(string[] args)
    {
        double seconds = 1800;
        int[] seeds = [1, 2, 3];
        string[] characters = Array.ConvertAll(Characters.All, c => c.Name);
        string? scene = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--seeds") seeds = Array.ConvertAll(args[i + 1].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
            if (args[i] == "--characters") characters = args[i + 1].Split(',');
            if (args[i] == "--scene") scene = args[i + 1];
        }
        if (args.Contains("--short")) seeds = [seeds[0]];
        if (args.Contains("--here"))
        {
            // One run in this process (the parent starts one process a run, so no run's memory counts in another's).
            var f = Run(characters[0], seeds[0], seconds, scene);
            Console.WriteLine(f);
            return f.Ok ? 0 : 1;
        }
        int faults = 0;
        foreach (var character in characters)
            foreach (var seed in seeds)
            {
                var child = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true };
                if (!Path.GetFileNameWithoutExtension(child.FileName).Equals("Breachline.Bench", StringComparison.Ordinal))
                    child.ArgumentList.Add(typeof(AutoplayMeasure).Assembly.Location);
                foreach (var a in (string[])["autoplay", "--here", "--characters", character, "--seeds", seed.ToString(CultureInfo.InvariantCulture),
                             "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture)])
                    child.ArgumentList.Add(a);
                if (scene is not null) { child.ArgumentList.Add("--scene"); child.ArgumentList.Add(scene); }
                using var p = Process.Start(child)!;
                Console.Write(p.StandardOutput.ReadToEnd());
                p.WaitForExit();
                if (p.ExitCode != 0) faults++;
            }
        return faults == 0 ? 0 : 1;
    }

    /// <summary>One headless autoplay run from the game's start scene.</summary>
    public static Figures Run(string character, int seed, double seconds, string? scene = null)
    {
        var options = new Options { Headless = true, Autoplay = true, Character = character, Seed = seed, Seconds = seconds };
        var world = new World(seed);
        world.Log.Capture = false;
        world.Log.ToConsole = false;
        // In the executable's order: the content first, then the settings (fresh, in memory), the clock, the start.
        GameContent.Register(world);
        world.UseSettings(new Settings(world.Log));
        world.Time.MaximumDeltaTime = 0f;
        GameStart.Configure(world, options);
        var bot = new Autoplay(seed, stopAtEnd: true, character);
        var watch = new MemoryWatch(bot);
        var runner = new Runner(world, new HeadlessPlatform(), options, null, watch);
        var clock = Stopwatch.StartNew();
        world.Scenes.LoadNow(scene ?? GameContent.StartScene);
        runner.Run();
        clock.Stop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long end = GC.GetTotalMemory(forceFullCollection: true);
        var state = Runner.StateJson(world, runner.Elapsed);
        var run = state["run"];
        return new Figures(character, seed, (string?)run?["result"] ?? (bot.Finished ? "ended" : "timeout"), (int?)run?["levelsCleared"] ?? 0,
            world.Time.Now, runner.Elapsed, clock.Elapsed.TotalSeconds, world.Log.Exceptions, world.Log.Errors, watch.FirstLevel, end,
            runner.FrameTimes.MaxMs, runner.FrameTimes.MeanMs, world.Scenes.ActiveScene.Name, watch.SlowestAt,
            watch.BotFrames > 0 ? watch.BotBytes / (double)watch.BotFrames : 0);
    }

    /// <summary>Passes the bot's input on, and reads the managed memory once, the first time a live player stands in a level.</summary>
    sealed class MemoryWatch(Autoplay bot) : IInputSource
    {
        readonly Stopwatch clock = new();
        double slowest;
        public long FirstLevel { get; private set; }
        /// <summary>What the bot itself allocated, over how many frames.</summary>
        public long BotBytes { get; private set; }
        public long BotFrames { get; private set; }
        /// <summary>Where the slowest frame went: the scene before it and after it (a load switches at the frame's end).</summary>
        public string SlowestAt { get; private set; } = "";
        public bool Finished => bot.Finished;
        string sceneBefore = "";

        public void Feed(World world, double unscaledNow)
        {
            // From one feed to the next is one frame (the bot's own part included).
            double ms = clock.Elapsed.TotalMilliseconds;
            string scene = world.Scenes.ActiveScene.Name;
            if (clock.IsRunning && ms > slowest)
            {
                slowest = ms;
                SlowestAt = sceneBefore == scene ? scene : sceneBefore + " -> " + scene;
            }
            sceneBefore = scene;
            clock.Restart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Feed(world, unscaledNow);
            BotBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            BotFrames++;
            if (FirstLevel == 0 && bot.Senses.PlayerAlive && bot.Senses.FramesInScene == 60)
                FirstLevel = GC.GetTotalMemory(forceFullCollection: true);
        }
    }
}
