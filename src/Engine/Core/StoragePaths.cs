namespace Breachline.Engine;

/// <summary>The systems whose usual places for settings and logs differ.</summary>
public enum StorageSystem { Xdg, Windows, MacOS }

/// <summary>
/// Where the game keeps its files, in each system's usual place. On Windows: the settings in the user's
/// application-data folder (<c>%APPDATA%\Breachline</c>), the log in the local one (<c>%LOCALAPPDATA%\Breachline</c>).
/// On macOS: <c>~/Library/Application Support/Breachline</c> and <c>~/Library/Logs/Breachline</c>. Elsewhere
/// (Linux) by the XDG base-directory rules: <c>$XDG_CONFIG_HOME</c> (settings) and
/// <c>$XDG_STATE_HOME</c> (the log) when they hold an absolute path (an empty or relative value is ignored),
/// else <c>~/.config</c> and <c>~/.local/state</c>. The home folder is <c>$HOME</c> when it is absolute; with
/// <c>HOME</c> unset, the account's home folder from the system. Null when no absolute place exists: the game
/// then runs without storing that file.
/// </summary>
public static class StoragePaths
{
    public const string AppFolder = "breachline";

    /// <summary>Reads the process environment and the account's home folder.</summary>
    public static readonly Func<string, string?> ProcessEnvironment = Environment.GetEnvironmentVariable;

    /// <summary>The folder name on Windows and macOS (XDG folders are lower case: <see cref="AppFolder"/>).</summary>
    public const string AppFolderTitle = "Breachline";

    /// <summary>The system the game runs on.</summary>
    public static StorageSystem Current =>
        OperatingSystem.IsWindows() ? StorageSystem.Windows : OperatingSystem.IsMacOS() ? StorageSystem.MacOS : StorageSystem.Xdg;

    public static string? SettingsFile(Func<string, string?>? env = null, Func<string?>? accountHome = null, StorageSystem? system = null) =>
        (system ?? Current) switch
        {
            StorageSystem.Windows => Windows(env ?? ProcessEnvironment, accountHome ?? AccountHome, "APPDATA", Path.Combine("AppData", "Roaming"), "settings.json"),
            StorageSystem.MacOS => Mac(env ?? ProcessEnvironment, accountHome ?? AccountHome, Path.Combine("Library", "Application Support"), "settings.json"),
            _ => Under(env ?? ProcessEnvironment, accountHome ?? AccountHome, "XDG_CONFIG_HOME", ".config", "settings.json"),
        };

    public static string? LogFile(Func<string, string?>? env = null, Func<string?>? accountHome = null, StorageSystem? system = null) =>
        (system ?? Current) switch
        {
            StorageSystem.Windows => Windows(env ?? ProcessEnvironment, accountHome ?? AccountHome, "LOCALAPPDATA", Path.Combine("AppData", "Local"), "log.txt"),
            StorageSystem.MacOS => Mac(env ?? ProcessEnvironment, accountHome ?? AccountHome, Path.Combine("Library", "Logs"), "log.txt"),
            _ => Under(env ?? ProcessEnvironment, accountHome ?? AccountHome, "XDG_STATE_HOME", Path.Combine(".local", "state"), "log.txt"),
        };

    /// <summary>%APPDATA% (or %LOCALAPPDATA%) when absolute, else that folder under the account's profile.</summary>
    static string? Windows(Func<string, string?> env, Func<string?> accountHome, string variable, string underProfile, string file)
    {
        var root = Absolute(env(variable));
        if (root is null)
        {
            var profile = Absolute(env("USERPROFILE")) ?? Absolute(accountHome());
            if (profile is null) return null;
            root = Path.Combine(profile, underProfile);
        }
        return Path.Combine(root, AppFolderTitle, file);
    }

    /// <summary>Under ~/Library (HOME when absolute, else the account's home folder).</summary>
    static string? Mac(Func<string, string?> env, Func<string?> accountHome, string underHome, string file)
    {
        var home = Absolute(env("HOME"));
        if (home is null && string.IsNullOrEmpty(env("HOME"))) home = Absolute(accountHome());
        return home is null ? null : Path.Combine(home, underHome, AppFolderTitle, file);
    }

    static string? Under(Func<string, string?> env, Func<string?> accountHome, string variable, string underHome, string file)
    {
        var root = Absolute(env(variable));
        if (root is null)
        {
            var home = Absolute(env("HOME"));
            if (home is null && string.IsNullOrEmpty(env("HOME"))) home = Absolute(accountHome());
            if (home is null) return null;
            root = Path.Combine(home, underHome);
        }
        return Path.Combine(root, AppFolder, file);
    }

    static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    /// <summary>The account's home folder as the system knows it (asked only when HOME is unset).</summary>
    static string? AccountHome()
    {
        try { return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify); }
        catch (PlatformNotSupportedException) { return null; }
    }

    /// <summary>The one warning when no absolute place exists for the settings, the log or both.</summary>
    public static string NotStoredWarning(bool settings, bool log)
    {
        string what = settings && log ? "the settings and the log" : settings ? "the settings" : "the log";
        string vars = settings && log ? "XDG_CONFIG_HOME and XDG_STATE_HOME" : settings ? "XDG_CONFIG_HOME" : "XDG_STATE_HOME";
        return $"No absolute folder for {what} (HOME and {vars} are unset or relative): running without storing {(settings && log ? "them" : "it")}.";
    }
}
