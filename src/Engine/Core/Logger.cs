using System.Globalization;

namespace Breachline.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The game's log: info, warnings and errors with fixed texts. Writes to the console and to a file when
/// those are switched on, and keeps every entry in memory when capture is on (tests read it).
/// </summary>
public sealed class Logger
{
    readonly List<LogEntry> captured = new();
    StreamWriter? file;

    public bool ToConsole { get; set; }
    /// <summary>
    /// The lowest level the console shows (warnings and errors unless told otherwise): info and debug texts
    /// still go to the file and the kept entries.
    /// </summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    /// <summary>Where the console's info lines and its warnings and errors go (the process's console unless set).</summary>
    public TextWriter? ConsoleOut { get; set; }
    public TextWriter? ConsoleError { get; set; }
    public bool Capture { get; set; } = true;
    /// <summary>Entries kept while capture is on (oldest first); capped so a long run cannot grow without end.</summary>
    public int CaptureLimit { get; set; } = 100_000;
    public IReadOnlyList<LogEntry> Entries => captured;
    public int Errors { get; private set; }
    public int Warnings { get; private set; }
    public int Exceptions { get; private set; }

    /// <summary>Logs of earlier starts kept beside the newest ("log.1.txt" is the one before "log.txt").</summary>
    public const int KeptLogs = 4;

    /// <summary>
    /// Also write every line to this file (its folder is created). Each start has its own file: the logs of
    /// earlier starts move one step down ("log.txt" to "log.1.txt" ... up to <see cref="KeptLogs"/>, the oldest
    /// goes), so a second copy of the game never overwrites the first's log (a copy still running keeps
    /// writing into its renamed file).
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Rotate(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream) { AutoFlush = true };
            file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Breachline log, process {Environment.ProcessId}, started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning("Log file could not be opened: " + e.Message);
        }
    }

    /// <summary>The name of an earlier start's log: "log.txt", 2 gives "log.2.txt".</summary>
    public static string RotatedPath(string path, int generation) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "." + generation.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path));

    static void Rotate(string path)
    {
        for (int g = KeptLogs - 1; g >= 0; g--)
        {
            var from = g == 0 ? path : RotatedPath(path, g);
            try
            {
                if (File.Exists(from)) File.Move(from, RotatedPath(path, g + 1), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // another copy moved it first
        }
    }

    public void CloseFile()
    {
        file?.Dispose();
        file = null;
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Info(object? value) => Write(LogLevel.Info, Format(value));
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An exception caught by the engine around a hook: logged as an error with its stack.</summary>
    public void Exception(Exception e, string where)
    {
        Exceptions++;
        Write(LogLevel.Error, $"Exception in {where}: {e}");
    }

    public bool Contains(string text) => captured.Exists(e => e.Text == text);
    public int Count(string text) => captured.Count(e => e.Text == text);
    public void Clear() => captured.Clear();

    /// <summary>Numbers in their shortest plain invariant form ("0.25", "10").</summary>
    public static string Format(object? value) => value switch
    {
        null => "Null",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Errors++;
        else if (level == LogLevel.Warning) Warnings++;
        if (Capture && captured.Count < CaptureLimit) captured.Add(new LogEntry(level, text));
        bool console = ToConsole && level >= ConsoleLevel;
        if (!console && file is null) return;
        string line = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        if (console)
        {
            if (level == LogLevel.Info) (ConsoleOut ?? Console.Out).WriteLine(line);
            else (ConsoleError ?? Console.Error).WriteLine(line);
        }
        file?.WriteLine(line);
    }
}
