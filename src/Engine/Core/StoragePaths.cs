namespace Breachline.Engine;

/// <summary>
/// Where the game keeps its files, by the XDG base-directory rules: <c>$XDG_CONFIG_HOME</c> (settings) and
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

    public static string? SettingsFile(Func<string, string?>? env = null, Func<string?>? accountHome = null) =>
        Under(env ?? ProcessEnvironment, accountHome ?? AccountHome, "XDG_CONFIG_HOME", ".config", "settings.json");

    public static string? LogFile(Func<string, string?>? env = null, Func<string?>? accountHome = null) =>
        Under(env ?? ProcessEnvironment, accountHome ?? AccountHome, "XDG_STATE_HOME", Path.Combine(".local", "state"), "log.txt");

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
