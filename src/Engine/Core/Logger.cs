using System.Globalization;
using System.Runtime.CompilerServices;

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

    /// <summary>An interpolated line (<c>Log.Info($"Wave {n}: {count} enemies")</c>), made in the logger's own buffer.</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLine line) => WriteLine(LogLevel.Info, ref line);
    public void Warning([InterpolatedStringHandlerArgument("")] ref LogLine line) => WriteLine(LogLevel.Warning, ref line);
    public void Error([InterpolatedStringHandlerArgument("")] ref LogLine line) => WriteLine(LogLevel.Error, ref line);

    /// <summary>True when a line would go anywhere: kept, to the console or to the file.</summary>
    internal bool Listening => Capture || ToConsole || file is not null;

    // The buffer interpolated lines are made in; a line made while another is being made gets its own.
    char[] lineBuffer = new char[256];
    bool lineInUse;

    internal char[] TakeLineBuffer(int size)
    {
        if (lineInUse) return new char[Math.Max(size, 64)];
        lineInUse = true;
        if (lineBuffer.Length < size) lineBuffer = new char[Math.Max(size, lineBuffer.Length * 2)];
        return lineBuffer;
    }

    internal void GiveBackLineBuffer(char[] buffer, char[] grown)
    {
        if (!ReferenceEquals(buffer, lineBuffer)) return;
        lineBuffer = grown;
        lineInUse = false;
    }

    void WriteLine(LogLevel level, ref LogLine line)
    {
        if (!line.Active)
        {
            Count(level);
            return;
        }
        try { Write(level, null, line.Text); }
        finally { line.Release(); }
    }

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

    void Write(LogLevel level, string text) => Write(level, text, text.AsSpan());

    void Count(LogLevel level)
    {
        if (level == LogLevel.Error) Errors++;
        else if (level == LogLevel.Warning) Warnings++;
    }

    /// <summary>Writes a line given as a span; <paramref name="text"/> is its string when there is one (made only to be kept).</summary>
    void Write(LogLevel level, string? text, ReadOnlySpan<char> span)
    {
        Count(level);
        if (Capture && captured.Count < CaptureLimit) captured.Add(new LogEntry(level, text ??= new string(span)));
        bool console = ToConsole && level >= ConsoleLevel;
        if (!console && file is null) return;
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        if (console) WriteLine(level == LogLevel.Info ? ConsoleOut ?? Console.Out : ConsoleError ?? Console.Error, prefix, span);
        if (file is not null) WriteLine(file, prefix, span);
    }

    static void WriteLine(TextWriter to, string prefix, ReadOnlySpan<char> span)
    {
        if (prefix.Length > 0) to.Write(prefix);
        to.WriteLine(span);
    }
}

/// <summary>
/// An interpolated log line, written into the logger's own buffer with invariant formatting: a line that goes
/// only to the log file (or nowhere) makes no string, so a log line in play allocates nothing. Its parts are not
/// even formatted when the line goes nowhere.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    readonly Logger? logger;
    char[]? buffer;
    char[]? first;
    int length;

    public LogLine(int literalLength, int formattedCount, Logger logger, out bool enabled)
    {
        this.logger = logger;
        length = 0;
        enabled = logger.Listening;
        buffer = first = enabled ? logger.TakeLineBuffer(literalLength + formattedCount * 16) : null;
    }

    internal readonly bool Active => buffer is not null;
    internal readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    internal void Release()
    {
        if (first is not null) logger!.GiveBackLineBuffer(first, buffer!);
        buffer = first = null;
    }

    public void AppendLiteral(string value) => Append(value);
    public void AppendFormatted(string? value) => Append(value);
    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);
    // Numbers, the usual parts of a line, go straight to the span formatter (no boxing, whatever the JIT's tier).
    public void AppendFormatted(int value) => Format(value, null);
    public void AppendFormatted(int value, string? format) => Format(value, format);
    public void AppendFormatted(long value) => Format(value, null);
    public void AppendFormatted(long value, string? format) => Format(value, format);
    public void AppendFormatted(float value) => Format(value, null);
    public void AppendFormatted(float value, string? format) => Format(value, format);
    public void AppendFormatted(double value) => Format(value, null);
    public void AppendFormatted(double value, string? format) => Format(value, format);
    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out written, format, CultureInfo.InvariantCulture)) Grow(buffer!.Length);
            length += written;
        }
        else if (value is IFormattable) Append(((IFormattable)value).ToString(format, CultureInfo.InvariantCulture));
        else Append(value?.ToString());
    }

    void Format<TNumber>(TNumber value, string? format) where TNumber : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(buffer.AsSpan(length), out written, format, CultureInfo.InvariantCulture)) Grow(buffer!.Length);
        length += written;
    }

    public void AppendFormatted<T>(T value, int alignment, string? format = null)
    {
        int start = length;
        AppendFormatted(value, format);
        int width = Math.Abs(alignment), written = length - start;
        if (written >= width) return;
        int pad = width - written;
        Reserve(pad);
        var span = buffer.AsSpan();
        if (alignment > 0)
        {
            span.Slice(start, written).CopyTo(span.Slice(start + pad));
            span.Slice(start, pad).Fill(' ');
        }
        else span.Slice(length, pad).Fill(' ');
        length += pad;
    }

    void Append(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    void Reserve(int more)
    {
        if (buffer!.Length - length < more) Grow(more);
    }

    void Grow(int more)
    {
        var grown = new char[Math.Max(buffer!.Length * 2, length + more)];
        buffer.AsSpan(0, length).CopyTo(grown);
        buffer = grown;
    }
}
