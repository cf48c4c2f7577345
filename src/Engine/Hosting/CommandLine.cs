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
    /// <summary>Developer views and keys, and info lines on the console.</summary>
    public bool Debug { get; init; }
    public bool Help { get; init; }
}

public static class CommandLine
{
    public const string Usage =
        "usage: breachline [--scene NAME] [--character Lucas|Victoria|Vincent] [--seed N] [--headless] [--seconds S]\n" +
        "                  [--replay FILE] [--record FILE] [--state FILE] [--screenshot FILE] [--stats] [--debug]";

    static readonly string[] Characters = ["Lucas", "Victoria", "Vincent"];

    /// <summary>Parses the arguments; on failure returns null and a one-line message.</summary>
    public static Options? Parse(string[] args, out string? error)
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
                            // Any case: the game matches the name to its character ("lucas" is Lucas).
                            if (!Array.Exists(Characters, c => string.Equals(c, v, StringComparison.OrdinalIgnoreCase))) { error = $"unknown character \"{v}\" (Lucas, Victoria or Vincent)"; return null; }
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
        return o;
    }
}
