using Breachline.Engine;
using Breachline.Engine.Raylib;
using Breachline.Game.Content;

namespace Breachline;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null) return Refuse(error!);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        IReadOnlyList<TimedInput>? replay = null;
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

        var world = new World(options.Seed ?? Environment.TickCount);
        world.Log.Capture = false;
        world.Log.ToConsole = true;
        GameContent.Register(world);
        string scene = options.Scene ?? GameContent.StartScene;
        if (!world.Scenes.Exists(scene)) return Refuse($"unknown scene {Replay.Excerpt(scene)}");
        if (!options.Headless && RaylibPlatform.CheckDisplay() is { } noDisplay) return Refuse(noDisplay);

        var logPath = StoragePaths.LogFile();
        var settingsPath = Settings.DefaultPath();
        if (logPath is not null) world.Log.OpenFile(logPath);
        if (logPath is null || settingsPath is null)
            world.Log.Warning(StoragePaths.NotStoredWarning(settingsPath is null, logPath is null));
        world.UseSettings(new Settings(world.Log, settingsPath));
        if (options.Headless) world.Time.MaximumDeltaTime = 0f;
        GameStart.Configure(world, options);

        if (!options.Headless)
        {
            NavDebugDraw.Install();
            UiDraw.Install();
            RaylibAudio.Install();
            PhysicsDebugDraw.Register();
            AiDebugDraw.Install(Breachline.Game.Enemies.EnemyAiDebug.Describe);
        }
        var window = options.Headless ? null : new RaylibPlatform(world);
        IPlatform platform = window ?? (IPlatform)new HeadlessPlatform();
        world.Scenes.LoadNow(scene);
        var runner = new Runner(world, platform, options, replay);
        if (window is not null) window.DisplayLost = () => runner.FinishNow("The connection to the X server was lost");
        int code;
        using (runner.ListenForSignals()) code = runner.Run();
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
