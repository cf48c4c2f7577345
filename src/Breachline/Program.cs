using Breachline.Engine;
using Breachline.Engine.Raylib;
using Breachline.Game.Content;

namespace Breachline;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("breachline: " + error);
            return 2;
        }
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
                Console.Error.WriteLine($"breachline: {options.Replay}: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"breachline: cannot read replay {options.Replay}: {e.Message}");
                return 2;
            }
        }

        if (!options.Headless && !RaylibPlatform.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine("breachline: " + why);
            return 2;
        }

        var world = new World(options.Seed ?? Environment.TickCount);
        world.Log.ToConsole = true;
        world.Log.Capture = false;
        var logPath = StoragePaths.LogFile();
        var settingsPath = Settings.DefaultPath();
        if (logPath is not null) world.Log.OpenFile(logPath);
        if (logPath is null || settingsPath is null)
            world.Log.Warning(StoragePaths.NotStoredWarning(settingsPath is null, logPath is null));
        world.UseSettings(new Settings(world.Log, settingsPath));
        if (options.Headless) world.Time.MaximumDeltaTime = 0f;

        GameContent.Register(world);
        GameStart.Configure(world, options);

        if (!options.Headless)
        {
            NavDebugDraw.Install();
            UiDraw.Install();
            RaylibAudio.Install();
            PhysicsDebugDraw.Register();
            AiDebugDraw.Install(Breachline.Game.Enemies.EnemyAiDebug.Describe);
        }
        IPlatform platform = options.Headless ? new HeadlessPlatform() : new RaylibPlatform(world);
        string scene = options.Scene ?? GameContent.StartScene;
        if (!world.Scenes.LoadNow(scene))
        {
            platform.Shutdown(world, null);
            Console.Error.WriteLine($"breachline: unknown scene \"{scene}\"");
            return 2;
        }
        int code = new Runner(world, platform, options, replay).Run();
        world.Log.CloseFile();
        return code;
    }
}
