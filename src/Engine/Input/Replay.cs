/*
 * Converts timed input events to and from a line-based text and plays them back. `Parse` splits
 * the text into lines, checks each time and hands the words to `ParseEvent`, which builds the
 * event. `Format` does the reverse for one event, and `Recorder` collects its lines. Both
 * directions share the name tables and the key naming, so a change to a name or its position
 * affects reading and writing alike. `Player` walks a list of events in order and enqueues those
 * that are due.
 */
using System.Globalization;
using System.Text;

namespace Breachline.Engine;

public readonly record struct TimedInput(double Time, InputEvent Event);

public sealed class ReplayFormatException(int line, string message) : Exception($"line {line}: {message}")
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

    /// <summary>
    /// Digit keys are written as the bare digit, so `Key.D4` becomes "4"; other keys use their enum
    /// name.
    /// </summary>
    public static string KeyName(Key k) => k is >= Key.D0 and <= Key.D9 ? ((int)(k - Key.D0)).ToString(CultureInfo.InvariantCulture) : k.ToString();

    /// <summary>
    /// Reverses `KeyName`, case-sensitively. Use `key` only when the result is true, since a
    /// rejected name such as "Count" can still leave a value in it.
    /// </summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && name[0] is >= '0' and <= '9') { key = Key.D0 + (name[0] - '0'); return true; }
        if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) return false; // digits are written "0".."9"
        return Enum.TryParse(name, ignoreCase: false, out key) && key is not Key.None and not Key.Count;
    }

    /// <summary>
    /// Stops with an exception at the first bad line, so a caller gets the whole list or nothing.
    /// Text with only blanks and comments gives an empty list.
    /// </summary>
    public static List<TimedInput> Parse(string text)
    {
        var result = new List<TimedInput>();
        double last = 0;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so reported numbers are 1-based and match
            // the text.
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Treating '\r' as a separator keeps Windows line endings out of the last word.
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            // NaN needs its own test: it compares false with everything, so it would pass both `t
            // < 0` and the order check below.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || double.IsNaN(t) || double.IsInfinity(t))
                throw new ReplayFormatException(lineNo, $"bad time \"{parts[0]}\"");
            // Equal times are accepted and keep their text order.
            if (t < last) throw new ReplayFormatException(lineNo, "time goes backwards");
            last = t;
            if (parts.Length < 2) throw new ReplayFormatException(lineNo, "missing event");
            result.Add(new TimedInput(t, ParseEvent(parts, lineNo)));
        }
        return result;
    }

    /// <summary>
    /// `p[0]` is the time, `p[1]` the event name, and arguments start at `p[2]`. `Args` has to run
    /// before an argument is read, or a short line would fail with an index error instead of a
    /// line-numbered one.
    /// </summary>
    static InputEvent ParseEvent(string[] p, int line)
    {
        // The 2 covers time and name: "mouse-move" takes 2 arguments, so its line must have
        // exactly 4 words.
        void Args(int n)
        {
            if (p.Length != n + 2) throw new ReplayFormatException(line, $"\"{p[1]}\" takes {n} argument(s)");
        }
        float Num(int i, float min, float max)
        {
            if (!float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < min || v > max || float.IsNaN(v))
                throw new ReplayFormatException(line, $"bad number \"{p[i]}\" (expected {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)})");
            return v;
        }
        int Id(int i)
        {
            if (!int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
                throw new ReplayFormatException(line, $"bad touch id \"{p[i]}\"");
            return v;
        }
        int Name(int i, string[] names, string what)
        {
            int idx = Array.IndexOf(names, p[i]);
            if (idx < 0) throw new ReplayFormatException(line, $"unknown {what} \"{p[i]}\"");
            return idx;
        }
        Key KeyArg()
        {
            Args(1);
            if (!TryParseKey(p[2], out var k)) throw new ReplayFormatException(line, $"unknown key \"{p[2]}\"");
            return k;
        }
        switch (p[1])
        {
            case "key-down": return InputEvent.KeyDown(KeyArg());
            case "key-up": return InputEvent.KeyUp(KeyArg());
            case "mouse-move": Args(2); return InputEvent.MouseMove(Num(2, 0, 1), Num(3, 0, 1));
            case "mouse-down": Args(1); return InputEvent.MouseDown((MouseButton)Name(2, MouseNames, "mouse button"));
            case "mouse-up": Args(1); return InputEvent.MouseUp((MouseButton)Name(2, MouseNames, "mouse button"));
            case "touch-down": Args(3); return InputEvent.TouchDown(Id(2), Num(3, 0, 1), Num(4, 0, 1));
            case "touch-move": Args(3); return InputEvent.TouchMove(Id(2), Num(3, 0, 1), Num(4, 0, 1));
            case "touch-up": Args(1); return InputEvent.TouchUp(Id(2));
            case "pad-axis": Args(2); return InputEvent.Pad((PadAxis)Name(2, AxisNames, "pad axis"), Num(3, -1, 1));
            case "pad-down": Args(1); return InputEvent.PadDown((PadButton)Name(2, PadButtonNames, "pad button"));
            case "pad-up": Args(1); return InputEvent.PadUp((PadButton)Name(2, PadButtonNames, "pad button"));
            default: throw new ReplayFormatException(line, $"unknown event \"{p[1]}\"");
        }
    }

    /// <summary>
    /// Times are rounded to three decimals and values to at most four, so 0.123456 is written as
    /// 0.1235 and a parsed copy can differ slightly.
    /// </summary>
    public static string Format(in TimedInput ti)
    {
        var e = ti.Event;
        var ci = CultureInfo.InvariantCulture;
        string t = ti.Time.ToString("0.000", ci);
        string F(float v) => v.ToString("0.####", ci);
        return e.Kind switch
        {
            InputEventKind.KeyDown => $"{t} key-down {KeyName((Key)e.Code)}",
            InputEventKind.KeyUp => $"{t} key-up {KeyName((Key)e.Code)}",
            InputEventKind.MouseMove => $"{t} mouse-move {F(e.X)} {F(e.Y)}",
            InputEventKind.MouseDown => $"{t} mouse-down {MouseNames[e.Code]}",
            InputEventKind.MouseUp => $"{t} mouse-up {MouseNames[e.Code]}",
            InputEventKind.TouchDown => $"{t} touch-down {e.Id} {F(e.X)} {F(e.Y)}",
            InputEventKind.TouchMove => $"{t} touch-move {e.Id} {F(e.X)} {F(e.Y)}",
            InputEventKind.TouchUp => $"{t} touch-up {e.Id}",
            InputEventKind.PadAxis => $"{t} pad-axis {AxisNames[e.Code]} {F(e.X)}",
            InputEventKind.PadDown => $"{t} pad-down {PadButtonNames[e.Code]}",
            InputEventKind.PadUp => $"{t} pad-up {PadButtonNames[e.Code]}",
            _ => throw new ArgumentOutOfRangeException(nameof(ti)),
        };
    }

    /// <summary>Feeds recorded events into the input queue as the unscaled clock passes their times.</summary>
    public sealed class Player(IReadOnlyList<TimedInput> events)
    {
        /// <summary>
        /// Index of the first event not yet enqueued; it only moves forward, so a player runs
        /// through its list once.
        /// </summary>
        int next;
        public bool Finished => next >= events.Count;

        /// <summary>
        /// Enqueues everything due, however late. With events at 0.5, 0.5 and 1.6, a call at 0.51
        /// sends the first two. The loop stops at the first future event, so the list must be
        /// sorted by time.
        /// </summary>
        public void Feed(InputState input, double unscaledNow)
        {
            while (next < events.Count && events[next].Time <= unscaledNow + 1e-9)
                input.Enqueue(events[next++].Event);
        }
    }

    /// <summary>Writes every applied event with the time of the frame that applied it.</summary>
    public sealed class Recorder
    {
        /// <summary>
        /// The leading "#" makes `Parse` skip this header.
        /// </summary>
        readonly StringBuilder text = new("# Breachline input recording\n");
        public void Add(double time, in InputEvent e) => text.Append(Format(new TimedInput(time, e))).Append('\n');
        public override string ToString() => text.ToString();
    }
}
