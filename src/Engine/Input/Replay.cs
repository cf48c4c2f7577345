using System.Globalization;
using System.Text;

namespace Breachline.Engine;

public readonly record struct TimedInput(double Time, InputEvent Event);

/// <summary>A replay that cannot be read: a line's fault (<see cref="Line"/> from 1) or the file's (line 0).</summary>
public sealed class ReplayFormatException(int line, string message) : Exception(line > 0 ? $"line {line}: {message}" : message)
{
    public int Line { get; } = line;
}

/// <summary>
/// Recorded input as text: one event a line, "#" starts a comment, times in seconds of unscaled time
/// since the first frame, never decreasing. Example: "0.50 key-down D", "1.60 mouse-move 0.75 0.50".
/// </summary>
public static class Replay
{
    /// <summary>
    /// A name's position is the numeric value cast to `PadAxis`, and `Format` indexes with the same
    /// number: "righty" is 3 both ways. Reordering entries changes the meaning of existing
    /// recordings.
    /// </summary>
    static readonly string[] AxisNames = ["leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger"];
    static readonly string[] PadButtonNames = ["south", "east", "west", "north", "leftshoulder", "rightshoulder", "start", "back"];
    static readonly string[] MouseNames = ["left", "right", "middle"];

    /// <summary>Lines longer than this are refused (a recorded line is under 40 characters).</summary>
    public const int MaxLineLength = 200;
    /// <summary>Files bigger than this are refused (an hour of busy play records a few megabytes).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>Every key's name, as written in replays: "A".."Z", "0".."9", "Space", "F1".."F12" and the rest.</summary>
    static readonly string[] KeyNames = BuildKeyNames();
    static readonly Dictionary<string, Key> KeysByName = BuildKeysByName();

    static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (var k = Key.A; k < Key.Count; k++)
            names[(int)k] = k is >= Key.D0 and <= Key.D9 ? ((char)('0' + (k - Key.D0))).ToString() : k.ToString();
        return names;
    }

    static Dictionary<string, Key> BuildKeysByName()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        for (var k = Key.A; k < Key.Count; k++) map.Add(KeyNames[(int)k], k);
        return map;
    }

    public static string KeyName(Key k) => k is > Key.None and < Key.Count ? KeyNames[(int)k] : k.ToString();

    /// <summary>Only the names of <see cref="KeyName"/>, exactly (no numbers, no lists, case as written).</summary>
    public static bool TryParseKey(string name, out Key key) => KeysByName.TryGetValue(name, out key);

    /// <summary>
    /// Reads a replay file. Refused with one message: a file that is not text (a NUL byte, or bytes that are
    /// not UTF-8), one bigger than <see cref="MaxFileBytes"/>, and every fault <see cref="Parse"/> finds.
    /// Reading stops at the first fault, so a device such as /dev/zero fails at once.
    /// </summary>
    public static List<TimedInput> Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        var bytes = new MemoryStream();
        var chunk = new byte[1 << 16];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            int nul = chunk.AsSpan(0, n).IndexOf((byte)0);
            if (nul >= 0) throw new ReplayFormatException(LineAt(bytes, chunk.AsSpan(0, nul)), "not a text file (a NUL byte)");
            if (bytes.Length + n > MaxFileBytes) throw new ReplayFormatException(0, $"not a replay: larger than {MaxFileBytes >> 20} MB");
            bytes.Write(chunk, 0, n);
        }
        var data = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        if (data.StartsWith("\uFEFF"u8)) data = data[3..];
        var text = new char[data.Length];
        var status = System.Text.Unicode.Utf8.ToUtf16(data, text, out int read, out int written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
            throw new ReplayFormatException(data[..read].Count((byte)'\n') + 1, "not UTF-8 text");
        return Parse(new string(text, 0, written));
    }

    static int LineAt(MemoryStream before, ReadOnlySpan<byte> rest) =>
        before.GetBuffer().AsSpan(0, (int)before.Length).Count((byte)'\n') + rest.Count((byte)'\n') + 1;

    /// <summary>
    /// A piece of the input as it may appear in a message: at most 24 characters, quoted, with anything
    /// outside printable ASCII escaped ("\u001b"), and "..." when cut.
    /// </summary>
    public static string Excerpt(string s)
    {
        const int max = 24;
        var sb = new StringBuilder("\"");
        int end = Math.Min(s.Length, max);
        for (int i = 0; i < end; i++)
        {
            char c = s[i];
            if (c is >= ' ' and <= '~' and not '"' and not '\\') sb.Append(c);
            else if (c == '"') sb.Append("\\\"");
            else if (c == '\\') sb.Append("\\\\");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        sb.Append('"');
        if (s.Length > max) sb.Append("...");
        return sb.ToString();
    }

    public static List<TimedInput> Parse(string text)
    {
        var result = new List<TimedInput>();
        double last = 0;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            if (raw.Length > MaxLineLength)
                throw new ReplayFormatException(lineNo, $"line longer than {MaxLineLength} characters ({Excerpt(raw)})");
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || double.IsNaN(t) || double.IsInfinity(t))
                throw new ReplayFormatException(lineNo, $"bad time {Excerpt(parts[0])}");
            if (t < last) throw new ReplayFormatException(lineNo, "time goes backwards");
            last = t;
            if (parts.Length < 2) throw new ReplayFormatException(lineNo, "missing event");
            result.Add(new TimedInput(t, ParseEvent(parts, lineNo)));
        }
        return result;
    }

    static InputEvent ParseEvent(string[] p, int line)
    {
        void Args(int n)
        {
            if (p.Length != n + 2) throw new ReplayFormatException(line, $"{Excerpt(p[1])} takes {n} argument(s)");
        }
        float Num(int i, float min, float max)
        {
            if (!float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < min || v > max || !float.IsFinite(v))
                throw new ReplayFormatException(line, $"bad number {Excerpt(p[i])} (expected {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)})");
            return v;
        }
        // A pointer leaves the window: any finite position is taken (the input state keeps what it must inside).
        float Position(int i)
        {
            if (!float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw new ReplayFormatException(line, $"bad position {Excerpt(p[i])} (a number, 0..1 inside the window)");
            return v;
        }
        int Id(int i)
        {
            if (!int.TryParse(p[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v))
                throw new ReplayFormatException(line, $"bad touch id {Excerpt(p[i])}");
            return v;
        }
        int Name(int i, string[] names, string what)
        {
            int idx = Array.IndexOf(names, p[i]);
            if (idx < 0) throw new ReplayFormatException(line, $"unknown {what} {Excerpt(p[i])}");
            return idx;
        }
        Key KeyArg()
        {
            Args(1);
            if (!TryParseKey(p[2], out var k)) throw new ReplayFormatException(line, $"unknown key {Excerpt(p[2])}");
            return k;
        }
        switch (p[1])
        {
            case "key-down": return InputEvent.KeyDown(KeyArg());
            case "key-up": return InputEvent.KeyUp(KeyArg());
            case "mouse-move": Args(2); return InputEvent.MouseMove(Position(2), Position(3));
            case "mouse-down": Args(1); return InputEvent.MouseDown((MouseButton)Name(2, MouseNames, "mouse button"));
            case "mouse-up": Args(1); return InputEvent.MouseUp((MouseButton)Name(2, MouseNames, "mouse button"));
            case "touch-down": Args(3); return InputEvent.TouchDown(Id(2), Position(3), Position(4));
            case "touch-move": Args(3); return InputEvent.TouchMove(Id(2), Position(3), Position(4));
            case "touch-up": Args(1); return InputEvent.TouchUp(Id(2));
            case "pad-axis": Args(2); return InputEvent.Pad((PadAxis)Name(2, AxisNames, "pad axis"), Num(3, -1, 1));
            case "pad-down": Args(1); return InputEvent.PadDown((PadButton)Name(2, PadButtonNames, "pad button"));
            case "pad-up": Args(1); return InputEvent.PadUp((PadButton)Name(2, PadButtonNames, "pad button"));
            case "focus-out": Args(0); return InputEvent.Focus(false);
            case "focus-in": Args(0); return InputEvent.Focus(true);
            default: throw new ReplayFormatException(line, $"unknown event {Excerpt(p[1])}");
        }
    }

    /// <summary>An event as a replay line, its time written exactly (it reads back to the same value).</summary>
    public static string Format(in TimedInput ti) => ti.Time.ToString("R", CultureInfo.InvariantCulture) + " " + EventText(ti.Event);

    static string EventText(in InputEvent e)
    {
        var ci = CultureInfo.InvariantCulture;
        string F(float v) => v.ToString("R", ci); // the shortest text that reads back to the same value
        return e.Kind switch
        {
            InputEventKind.KeyDown => $"key-down {KeyName((Key)e.Code)}",
            InputEventKind.KeyUp => $"key-up {KeyName((Key)e.Code)}",
            InputEventKind.MouseMove => $"mouse-move {F(e.X)} {F(e.Y)}",
            InputEventKind.MouseDown => $"mouse-down {MouseNames[e.Code]}",
            InputEventKind.MouseUp => $"mouse-up {MouseNames[e.Code]}",
            InputEventKind.TouchDown => $"touch-down {e.Id} {F(e.X)} {F(e.Y)}",
            InputEventKind.TouchMove => $"touch-move {e.Id} {F(e.X)} {F(e.Y)}",
            InputEventKind.TouchUp => $"touch-up {e.Id}",
            InputEventKind.PadAxis => $"pad-axis {AxisNames[e.Code]} {F(e.X)}",
            InputEventKind.PadDown => $"pad-down {PadButtonNames[e.Code]}",
            InputEventKind.PadUp => $"pad-up {PadButtonNames[e.Code]}",
            InputEventKind.Focus => e.Code != 0 ? "focus-in" : "focus-out",
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }

    /// <summary>An event is due at a frame whose time is at most this much before the event's.</summary>
    public const double DueTolerance = 1e-9;

    /// <summary>
    /// A frame's time as a recording writes it: the shortest decimal, 3 places or more, that is due at the
    /// frame at <paramref name="time"/> and not at the one before (<paramref name="previous"/>), so a replay
    /// applies the event at the very frame that recorded it. Headless frames (1/60 s) need 3 places.
    /// </summary>
    public static string FrameTime(double previous, double time)
    {
        var ci = CultureInfo.InvariantCulture;
        for (int places = 3; places <= 15; places++)
        {
            double scale = Math.Pow(10, places);
            string text = (Math.Floor(time * scale) / scale).ToString("F" + places.ToString(ci), ci);
            double back = double.Parse(text, ci);
            if (back <= time + DueTolerance && back > previous + DueTolerance) return text;
        }
        return time.ToString("R", ci);
    }

    /// <summary>Feeds recorded events into the input queue as the unscaled clock passes their times.</summary>
    public sealed class Player(IReadOnlyList<TimedInput> events)
    {
        int next;
        public bool Finished => next >= events.Count;

        public void Feed(InputState input, double unscaledNow)
        {
            while (next < events.Count && events[next].Time <= unscaledNow + DueTolerance)
                input.Enqueue(events[next++].Event);
        }
    }

    /// <summary>
    /// Writes every applied event with the time of the frame that applied it (<see cref="FrameTime"/>), so
    /// replaying the recording gives the same run. Call <see cref="BeginFrame"/> before each frame.
    /// </summary>
    public sealed class Recorder
    {
        readonly StringBuilder text = new("# Breachline input recording\n");
        double previous = double.NegativeInfinity, current = double.NegativeInfinity;
        string? currentTime;

        /// <summary>The unscaled time of the frame about to run (the time its replay events are fed at).</summary>
        public void BeginFrame(double time)
        {
            previous = current;
            current = time;
            currentTime = null;
        }

        public void Add(in InputEvent e)
        {
            currentTime ??= FrameTime(previous, current);
            text.Append(currentTime).Append(' ').Append(EventText(e)).Append('\n');
        }

        public override string ToString() => text.ToString();
    }
}
