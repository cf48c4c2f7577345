/*
 * Checks where the game stores its settings and log, and how log files rotate. The path tests pass
 * in a fake environment lookup and account home, so the rules for each system can be checked on
 * one machine without touching its real variables. The log tests write real files in a temporary
 * folder, opening a new Logger for each simulated start of the game.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class StoragePathTests
{
    /// <summary>
    /// Builds a lookup that answers for three variables and gives null for others, as if they were
    /// unset.
    /// </summary>
    static Func<string, string?> Env(string? home, string? config, string? state) => name => name switch
    {
        "HOME" => home,
        "XDG_CONFIG_HOME" => config,
        "XDG_STATE_HOME" => state,
        _ => null,
    };

    /// <summary>
    /// The settings and the log are resolved separately, so one can be stored while the other is
    /// not. An empty or relative XDG value falls back to the folder under HOME. The account's home
    /// is used only when HOME is unset: a relative HOME blocks the fallback and leaves no path.
    /// </summary>
    [Theory]
    // HOME, XDG_CONFIG_HOME, XDG_STATE_HOME, the account's home; then the settings file and the log ("-": not stored)
    [InlineData("/home/a", null, null, "/home/p", "/home/a/.config/breachline/settings.json", "/home/a/.local/state/breachline/log.txt")]
    [InlineData("/home/a", "/cfg", "/st", "/home/p", "/cfg/breachline/settings.json", "/st/breachline/log.txt")]
    [InlineData("/home/a", "", "", "/home/p", "/home/a/.config/breachline/settings.json", "/home/a/.local/state/breachline/log.txt")]
    [InlineData("/home/a", "cfg", "./st", "/home/p", "/home/a/.config/breachline/settings.json", "/home/a/.local/state/breachline/log.txt")]
    [InlineData(null, null, null, "/home/p", "/home/p/.config/breachline/settings.json", "/home/p/.local/state/breachline/log.txt")]
    [InlineData(null, "/cfg", null, "", "/cfg/breachline/settings.json", "-")]
    [InlineData(null, null, null, "", "-", "-")]
    [InlineData(null, null, null, "relative", "-", "-")]
    [InlineData("relative", null, null, "/home/p", "-", "-")]
    [InlineData("relative", "rel", "/st", "/home/p", "-", "/st/breachline/log.txt")]
    public void Folders_follow_the_XDG_rules_and_ignore_relative_values(string? home, string? config, string? state, string account, string settings, string log)
    {
        var env = Env(home, config, state);
        // The method returns null when there is no absolute folder; "-" takes its place so that
        // the table can show it.
        Assert.Equal(settings, StoragePaths.SettingsFile(env, () => account, StorageSystem.Xdg) ?? "-");
        Assert.Equal(log, StoragePaths.LogFile(env, () => account, StorageSystem.Xdg) ?? "-");
    }

    [Theory]
    // the system, APPDATA, LOCALAPPDATA, USERPROFILE (Windows) or HOME (macOS), the account's home; then the two files
    [InlineData(StorageSystem.Windows, "/u/ann/AppData/Roaming", "/u/ann/AppData/Local", "/u/ann", "/u/p", "/u/ann/AppData/Roaming/Breachline/settings.json", "/u/ann/AppData/Local/Breachline/log.txt")]
    [InlineData(StorageSystem.Windows, null, "rel", "/u/ann", "/u/p", "/u/ann/AppData/Roaming/Breachline/settings.json", "/u/ann/AppData/Local/Breachline/log.txt")]
    [InlineData(StorageSystem.Windows, null, null, null, "/u/p", "/u/p/AppData/Roaming/Breachline/settings.json", "/u/p/AppData/Local/Breachline/log.txt")]
    [InlineData(StorageSystem.Windows, null, null, null, "", "-", "-")]
    [InlineData(StorageSystem.MacOS, null, null, "/Users/ann", "/Users/p", "/Users/ann/Library/Application Support/Breachline/settings.json", "/Users/ann/Library/Logs/Breachline/log.txt")]
    [InlineData(StorageSystem.MacOS, null, null, null, "/Users/p", "/Users/p/Library/Application Support/Breachline/settings.json", "/Users/p/Library/Logs/Breachline/log.txt")]
    [InlineData(StorageSystem.MacOS, null, null, "relative", "/Users/p", "-", "-")]
    public void Windows_and_macOS_use_their_usual_folders(StorageSystem system, string? appData, string? localAppData, string? home, string account, string settings, string log)
    {
        // Each home variable answers only on its own system, and XDG_CONFIG_HOME always answers
        // "/never", which would appear in a path if Windows or macOS consulted it.
        Func<string, string?> env = name => name switch
        {
            "APPDATA" => appData,
            "LOCALAPPDATA" => localAppData,
            "USERPROFILE" => system == StorageSystem.Windows ? home : null,
            "HOME" => system == StorageSystem.MacOS ? home : null,
            "XDG_CONFIG_HOME" => "/never",
            _ => null,
        };
        Assert.Equal(settings, StoragePaths.SettingsFile(env, () => account, system) ?? "-");
        Assert.Equal(log, StoragePaths.LogFile(env, () => account, system) ?? "-");
    }

    /// <summary>
    /// The text lists only the variables that matter for what is missing: HOME is in each, and the
    /// XDG name depends on which file is affected.
    /// </summary>
    [Theory]
    [InlineData(true, true, "No absolute folder for the settings and the log (HOME and XDG_CONFIG_HOME and XDG_STATE_HOME are unset or relative): running without storing them.")]
    [InlineData(true, false, "No absolute folder for the settings (HOME and XDG_CONFIG_HOME are unset or relative): running without storing it.")]
    [InlineData(false, true, "No absolute folder for the log (HOME and XDG_STATE_HOME are unset or relative): running without storing it.")]
    public void The_not_stored_warning_names_what_is_not_stored(bool settings, bool log, string text) =>
        Assert.Equal(text, StoragePaths.NotStoredWarning(settings, log));
}

public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-log-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(dir, "breachline", "log.txt");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Each call stands for one start of the game. The folder need not exist beforehand, since
    /// OpenFile creates it.
    /// </summary>
    static Logger Open(string path)
    {
        var log = new Logger();
        log.OpenFile(path);
        return log;
    }

    [Fact]
    public void A_second_copy_of_the_game_does_not_wipe_the_first_s_log()
    {
        var first = Open(LogPath);
        first.Info("first copy started");
        // Opening the same path moves the first copy's file, still in use, to rotated name 1.
        var second = Open(LogPath);
        second.Info("second copy started");
        // Written after the rotation: the line must follow the first copy's file to its new name
        // and not land in the second's log.
        first.Info("first copy still running");
        first.CloseFile();
        second.CloseFile();

        var mine = File.ReadAllLines(LogPath);
        var earlier = File.ReadAllLines(Logger.RotatedPath(LogPath, 1));
        Assert.Equal(["second copy started"], mine[1..]);
        Assert.Equal(["first copy started", "first copy still running"], earlier[1..]);
        Assert.StartsWith("Breachline log, process " + Environment.ProcessId, mine[0]);
    }

    [Fact]
    public void Logs_of_earlier_starts_are_kept_up_to_a_limit()
    {
        // Three starts more than the number of kept logs: one log is current, KeptLogs are
        // rotated, and the two oldest must be gone.
        for (int start = 1; start <= Logger.KeptLogs + 3; start++)
        {
            var log = Open(LogPath);
            log.Warning("start " + start);
            log.CloseFile();
        }
        int last = Logger.KeptLogs + 3;
        Assert.Equal("warning: start " + last, File.ReadAllLines(LogPath)[1]);
        // Rotated number g is the log from g starts before the latest, so 1 holds start last - 1.
        for (int g = 1; g <= Logger.KeptLogs; g++)
            Assert.Equal("warning: start " + (last - g), File.ReadAllLines(Logger.RotatedPath(LogPath, g))[1]);
        Assert.False(File.Exists(Logger.RotatedPath(LogPath, Logger.KeptLogs + 1)));
        Assert.Equal(Path.Combine(dir, "breachline", "log.2.txt"), Logger.RotatedPath(LogPath, 2));
    }
}
