using System.Globalization;

namespace Breachline.Engine;

/// <summary>The game's command-line options.</summary>
public sealed record Options
{
    public string? Scene { get; init; }
    public string? Character { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public string? Replay { get; init; }
    public string? Record { get; init; }
    public string? State { get; init; }
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    /// <summary>A bot plays through the input queue (<see cref="IInputSource"/>) until the run ends.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Developer views and keys, and info lines on the console.</summary>
    public bool Debug { get; init; }
    public bool Help { get; init; }
}

public static class CommandLine
{
    public const string Usage =
        "usage: breachline [--scene NAME] [--character NAME] [--seed N] [--headless] [--seconds S]\n" +
        "                  [--replay FILE] [--record FILE] [--state FILE] [--screenshot FILE] [--stats] [--debug]\n" +
        "                  [--autoplay]";

    /// <summary>
    /// Parses the arguments; on failure returns null and a one-line message. The game checks the
    /// character's name (<paramref name="checkCharacter"/>: null when the name is one of its characters,
    /// else the message); without a check any name is taken.
    /// </summary>
    public static Options? Parse(string[] args, out string? error, Func<string, string?>? checkCharacter = null)
    {
        error = null;
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--debug": o = o with { Debug = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--scene" or "--character" or "--seed" or "--seconds" or "--replay" or "--record" or "--state" or "--screenshot":
                {
                    var v = Value();
                    if (v is null) { error = $"{a} needs a value"; return null; }
                    switch (a)
                    {
                        case "--scene": o = o with { Scene = v }; break;
                        case "--character":
                            if (checkCharacter?.Invoke(v) is { } bad) { error = bad; return null; }
                            o = o with { Character = v };
                            break;
                        case "--seed":
                            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = $"--seed needs a whole number, not \"{v}\""; return null; }
                            o = o with { Seed = seed };
                            break;
                        case "--seconds":
                            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || double.IsNaN(s) || double.IsInfinity(s))
                            { error = $"--seconds needs a number of seconds, not \"{v}\""; return null; }
                            o = o with { Seconds = s };
                            break;
                        case "--replay": o = o with { Replay = v }; break;
                        case "--record": o = o with { Record = v }; break;
                        case "--state": o = o with { State = v }; break;
                        case "--screenshot": o = o with { Screenshot = v }; break;
                    }
                    break;
                }
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (o.Screenshot is not null && o.Headless) { error = "--screenshot needs a window (drop --headless)"; return null; }
        if (o.Autoplay && o.Replay is not null) { error = "--autoplay and --replay both drive the input: use one"; return null; }
        return o;
    }

    /// <summary>
    /// Checks before the run that every output file asked for (--state, --record, --screenshot) can be
    /// written: its folder exists or can be made, it is not a folder, and it opens for writing (an existing
    /// file is opened without being changed, a new one is made and removed). Null when all can, else one line.
    /// </summary>
    public static string? CheckOutputs(Options o)
    {
        foreach (var (option, path) in new[] { ("--state", o.State), ("--record", o.Record), ("--screenshot", o.Screenshot) })
        {
            if (path is null) continue;
            if (option == "--screenshot" && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return $"cannot write {option} {path}: a screenshot is a PNG file (name it .png)";
            if (CheckWritable(path) is { } why) return $"cannot write {option} {path}: {why}";
        }
        return null;
    }

    /// <summary>Null when the file can be written, else why not.</summary>
    public static string? CheckWritable(string path)
    {
        try
        {
            if (path.Length == 0) return "no file name";
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full) || path.EndsWith('/')) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
