using Breachline.Engine;
using Breachline.Engine.Raylib;
using Breachline.Game.Content;
using Breachline.Game.Run;

namespace Breachline;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error, Characters.CommandLineError);
        if (options is null) return Refuse(error!);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        IReadOnlyList<TimedInput>? replay = null;
        if (options.Replay is { Length: 0 }) return Refuse("cannot read --replay : no file name");
        if (options.Replay is not null)
        {
            try
            {
                replay = Replay.Load(options.Replay);
            }
            catch (ReplayFormatException e)
            {
                return Refuse($"{options.Replay}: {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return Refuse($"cannot read replay {options.Replay}: {e.Message}");
            }
        }
        if (CommandLine.CheckOutputs(options) is { } badOutput) return Refuse(badOutput);

        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(seed);
        // The console shows warnings and errors; info texts go to the log file (and, with --debug, the console).
        world.Log.ConsoleLevel = options.Debug ? LogLevel.Info : LogLevel.Warning;
        world.Log.Capture = false;
        world.Log.ToConsole = true;
        GameContent.Register(world);
        string scene = options.Scene ?? GameContent.StartScene;
        if (!world.Scenes.Exists(scene)) return Refuse($"unknown scene {Replay.Excerpt(scene)}; the scenes are: {string.Join(", ", world.Scenes.Names)}");
        if (!options.Headless && RaylibPlatform.CheckDisplay() is { } noDisplay) return Refuse(noDisplay);

        var logPath = StoragePaths.LogFile();
        var settingsPath = Settings.DefaultPath();
        if (logPath is not null) world.Log.OpenFile(logPath);
        if (logPath is null || settingsPath is null)
            world.Log.Warning(StoragePaths.NotStoredWarning(settingsPath is null, logPath is null));
        world.UseSettings(new Settings(world.Log, settingsPath));
        // Headless the stored UI scale applies now; a window applies every display setting when it opens.
        if (options.Headless) DisplayOptions.Of(world).ApplyAll();
        if (options.Headless) world.Time.MaximumDeltaTime = 0f;
        GameStart.Configure(world, options);

        RaylibPlatform? window = null;
        if (!options.Headless)
        {
            var hooks = new RaylibHooks();
            UiDraw.Install(hooks);
            RaylibAudio.Install(hooks);
            // The developer views (F3 colliders, F4 paths, F6 the enemies' senses, F1 the frame overlay) need --debug.
            if (options.Debug)
            {
                NavDebugDraw.Install(hooks);
                PhysicsDebugDraw.Register(hooks);
                AiDebugDraw.Install(hooks, Breachline.Game.Enemies.EnemyAiDebug.Describe);
            }
            window = new RaylibPlatform(world, hooks) { DeveloperKeys = options.Debug };
        }
        IPlatform platform = window ?? (IPlatform)new HeadlessPlatform();
        // The bot plays through the input queue; headless it ends the run once the run is over.
        var bot = options.Autoplay ? new Breachline.Bot.Autoplay(seed, stopAtEnd: options.Headless, options.Character) : null;
        var runner = new Runner(world, platform, options, replay, bot);
        if (window is not null) window.DisplayLost = () => runner.FinishNow("The connection to the X server was lost");
        int code;
        // Signals are taken before the first scene builds, so a stop during the build still writes what was asked.
        using (runner.ListenForSignals())
        {
            world.Scenes.LoadNow(scene);
            code = runner.Run();
        }
        world.Log.CloseFile();
        return code;
    }

    /// <summary>Bad arguments or surroundings: one line, exit code 2.</summary>
    static int Refuse(string message)
    {
        Console.Error.WriteLine("breachline: " + message);
        return 2;
    }
}
