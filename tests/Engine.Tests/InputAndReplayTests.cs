/*
 * Checks input from two sides: how the engine's Input presents keys, axes and touches to game
 * code, and how Replay reads, writes and plays back the text form of the same events. Input tests
 * queue events on a headless host and then step it, since a change is seen only in the frame that
 * follows. Replay tests cover the round trip, the refusal of bad text with its line number, and
 * the feeding of events by time.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class InputAndReplayTests
{
    /// <summary>
    /// Counts presses separately in the fixed step and in the frame update, because the two run at
    /// different rates and each must see a press exactly once.
    /// </summary>
    sealed class SpaceWatcher : Behaviour
    {
        public int fixedPresses, framePresses;
        protected override void FixedUpdate() { if (Input.GetKeyDown(Key.Space)) fixedPresses++; }
        protected override void Update() { if (Input.GetKeyDown(Key.Space)) framePresses++; }
    }

    [Fact]
    public void A_key_press_reaches_the_fixed_step_exactly_once_whatever_the_frame_rate()
    {
        var host = TestKit.Host();
        var w = host.World.CreateObject("w").AddComponent<SpaceWatcher>();
        host.Step(); // frame 1 runs no fixed step (1/60 < 0.02)
        // Frames last 1/60 s and fixed steps 0.02 s, so about one frame in six runs no fixed step.
        // A press that lands in such a frame must be kept for the next fixed step, or fixedPresses
        // would fall short of 12.
        for (int i = 0; i < 12; i++)
        {
            host.KeyDown(Key.Space);
            host.Step();
            host.KeyUp(Key.Space);
            host.Step();
        }
        Assert.Equal(12, w.framePresses);
        Assert.Equal(12, w.fixedPresses);

        // Two fixed steps in one long frame: the press is seen by the first only.
        host.KeyDown(Key.Space);
        host.World.Frame(0.05f);
        Assert.Equal(13, w.fixedPresses);
    }

    [Fact]
    public void Axes_combine_keys_and_the_left_stick()
    {
        var host = TestKit.Host();
        var input = host.World.Input;
        host.KeyDown(Key.D);
        host.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // D is still held, so the two keys pull against each other and cancel to 0.
        host.KeyDown(Key.A);
        host.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        host.KeyUp(Key.A); host.KeyUp(Key.D);
        // The pad reports up as negative while the axis counts up as positive, so -0.5 is read as
        // 0.5. Both keys were released first, to leave the stick alone.
        host.Pad(PadAxis.LeftY, -0.5f); // stick up
        host.Step();
        Assert.Equal(0.5f, input.GetAxis("Vertical"));
        // An unknown axis name reads as 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("NoSuchAxis"));
    }

    [Fact]
    public void Touches_move_through_their_phases()
    {
        var host = TestKit.Host();
        var input = host.World.Input;
        // The 3 is the finger's own id, while GetTouch takes an index into the current touches,
        // which is 0 for the only one. Positions arrive as fractions of the window and are read in
        // pixels: 0.5 x 1280 = 640.
        host.Send(InputEvent.TouchDown(3, 0.5f, 0.5f));
        host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(640f, input.GetTouch(0).Position.X);
        host.Send(InputEvent.TouchMove(3, 0.6f, 0.5f));
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        host.Send(InputEvent.TouchUp(3));
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // An ended touch stays readable for one frame, so game code can react to it, and is gone
        // after the next step without a further event.
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_replay_parses_every_event_kind_and_formats_back_to_the_same_events()
    {
        const string text = """
            # a comment line
            0.50 key-down D          # trailing comment
            1.50 key-up D
            1.60 mouse-move 0.75 0.50
            1.70 mouse-down left
            2.40 mouse-up left
            3.00 touch-down 1 0.10 0.80
            3.20 touch-move 1 0.15 0.80
            3.40 touch-up 1
            4.00 pad-axis leftx 1.0
            4.00 pad-down south
            4.10 pad-up south
            4.20 key-down 7
            4.30 key-down F12
            4.40 focus-out
            4.50 focus-in
            """;
        var events = Replay.Parse(text);
        // Sixteen lines give fifteen events, because the comment line yields none. Two events may
        // share the time 4.00.
        Assert.Equal(15, events.Count);
        Assert.Equal(InputEvent.Focus(false), events[13].Event);
        Assert.Equal(InputEvent.Focus(true), events[14].Event);
        Assert.Equal(InputEvent.KeyDown(Key.D), events[0].Event);
        Assert.Equal(InputEvent.KeyDown(Key.D7), events[11].Event);
        // Formatted text need not match the input, only parse to equal times and events.
        var again = Replay.Parse(string.Join("\n", events.Select(e => Replay.Format(e))));
        Assert.Equal(events, again);
    }

    [Theory]
    [InlineData("0.5 key-down D\n0.2 key-up D", 2, "backwards")]
    [InlineData("abc key-down D", 1, "bad time")]
    [InlineData("\n\n1.0 jump", 3, "unknown event")]
    [InlineData("1.0 key-down Dx", 1, "unknown key")]
    [InlineData("1.0 key-down D7", 1, "unknown key")]
    [InlineData("1.0 mouse-move x 0.5", 1, "bad position")]
    [InlineData("1.0 mouse-move 1e39 0.5", 1, "bad position")]
    [InlineData("1.0 touch-down -1 0.5 0.5", 1, "bad touch id")]
    [InlineData("1.0 pad-axis leftx 1.5", 1, "bad number")]
    [InlineData("1.0 key-down A,D", 1, "unknown key \"A,D\"")]
    [InlineData("1.0 key-down 42", 1, "unknown key \"42\"")]
    [InlineData("1.0 key-down 9999", 1, "unknown key")]
    [InlineData("1.0 key-down -1", 1, "unknown key")]
    [InlineData("1.0 key-down space", 1, "unknown key")]
    [InlineData("1.0 key-down None", 1, "unknown key")]
    [InlineData("1.0 key-down Count", 1, "unknown key")]
    [InlineData("1.0 key-down \u001b[31mred", 1, "unknown key \"\\u001b[31mred\"")]
    [InlineData("1.0 mouse-down thumb", 1, "unknown mouse button")]
    [InlineData("1.0 pad-axis leftx", 1, "takes 2")]
    [InlineData("1.0", 1, "missing event")]
    [InlineData("-1 key-down D", 1, "bad time")]
    [InlineData("NaN key-down D", 1, "bad time")]
    [InlineData("Infinity key-down D", 1, "bad time")]
    [InlineData("1.0 mouse-move NaN 0.5", 1, "bad position")]
    [InlineData("1.0 pad-axis leftx NaN", 1, "bad number")]
    [InlineData("1.0 touch-down 99999999999 0.5 0.5", 1, "bad touch id")]
    [InlineData("1.0 focus-out now", 1, "takes 0")]
    public void A_malformed_replay_line_is_an_error_naming_its_line(string text, int line, string what)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void The_replay_player_feeds_events_as_the_clock_passes_their_times()
    {
        var host = TestKit.Host();
        var player = new Replay.Player(Replay.Parse("0.5 key-down D\n1.0 key-up D"));
        int heldFrames = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            // Fed before the step, so an event takes effect in the frame whose time it carries.
            // The key goes down at frame 30 (0.5 s) and up at frame 60 (1.0 s), which leaves it
            // held in frames 30 to 59.
            player.Feed(host.World.Input, frame / 60.0);
            host.Step();
            if (host.World.Input.GetKey(Key.D)) heldFrames++;
        }
        Assert.Equal(30, heldFrames);
        Assert.True(player.Finished);
    }

    [Fact]
    public void Every_key_reads_back_from_its_own_name_only()
    {
        // Walks the enum's values from A up to Count, which is an end mark and not a key. Getting
        // the same key back also proves that no two keys share a name.
        for (var k = Key.A; k < Key.Count; k++)
        {
            Assert.True(Replay.TryParseKey(Replay.KeyName(k), out var back), Replay.KeyName(k));
            Assert.Equal(k, back);
        }
        // The names are sorted by character code before the comparison, so the expected list puts
        // digits first and does not follow the order of the array.
        Assert.Equal(["0", "9", "A", "Backspace", "F12", "LeftShift", "Space"],
            new[] { Key.D0, Key.D9, Key.A, Key.Backspace, Key.F12, Key.LeftShift, Key.Space }.Select(Replay.KeyName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pointer_positions_outside_the_window_are_taken_and_touches_are_kept_on_the_screen()
    {
        var events = Replay.Parse("0 mouse-move -0.25 1.5\n0 touch-down 2 1.2 -0.1\n0 touch-move 2 -3 0.5");
        Assert.Equal(InputEvent.MouseMove(-0.25f, 1.5f), events[0].Event);
        var host = TestKit.Host();
        var input = host.World.Input;
        host.Send(events[0].Event);
        host.Send(events[1].Event);
        host.Step();
        // The mouse keeps its place outside the window: -0.25 x 1280 = -320 and 1.5 x 720 = 1080.
        // The touch at 1.2 and -0.1 is limited to the range 0 to 1 and so lands on the edge at
        // 1280 and 0.
        Assert.Equal(new System.Numerics.Vector2(-320f, 1080f), input.MousePosition);
        Assert.Equal(new System.Numerics.Vector2(1280f, 0f), input.GetTouch(0).Position);
        host.Send(events[2].Event);
        // Built directly and not parsed, since the parser refuses NaN. Input itself has to keep
        // such values out of the mouse position.
        host.Send(InputEvent.MouseMove(1e30f, float.NaN));
        host.Step();
        Assert.Equal(new System.Numerics.Vector2(0f, 360f), input.GetTouch(0).Position);
        Assert.True(float.IsFinite(input.MousePosition.X) && float.IsFinite(input.MousePosition.Y));
    }

    [Fact]
    public void Error_messages_quote_a_short_escaped_excerpt()
    {
        // The error must name the line and the limit without repeating the ten million characters,
        // hence the bound on the message length.
        var huge = new string('x', 10_000_000);
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse("0 key-down A\n" + huge));
        Assert.Equal(2, e.Line);
        Assert.Contains("longer than " + Replay.MaxLineLength, e.Message);
        Assert.True(e.Message.Length < 120, e.Message);

        e = Assert.Throws<ReplayFormatException>(() => Replay.Parse("0 \u0007\u001b]0;title\u0007" + new string('y', 100)));
        // Control characters appear as visible escapes, so printing the message cannot send
        // commands to a terminal. The dots after the closing quote show that the text was cut.
        Assert.Equal("line 1: unknown event \"\\u0007\\u001b]0;title\\u0007yyyyyyyyyyyyy\"...", e.Message);
    }

    sealed class TempFile : IDisposable
    {
        /// <summary>
        /// Only a name; the file appears when a test writes it, which is why Dispose checks that it
        /// exists.
        /// </summary>
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "breachline-replay-" + Guid.NewGuid().ToString("N"));
        public void Dispose() { if (File.Exists(Path)) File.Delete(Path); }
    }

    [Theory]
    [InlineData(new byte[] { 0x30, 0x20, 0x6b, 0x00, 0x01 }, 1, "not a text file")]
    [InlineData(new byte[] { 0x30, 0x0a, 0x31, 0x20, 0xff, 0xfe }, 2, "not UTF-8 text")]
    public void A_file_that_is_not_text_is_refused(byte[] content, int line, string what)
    {
        using var f = new TempFile();
        File.WriteAllBytes(f.Path, content);
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Load(f.Path));
        // The line is checked for unreadable content too, so Load has to count line breaks up to
        // the bad bytes.
        Assert.Equal(line, e.Line);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_device_that_never_ends_is_refused_at_its_first_bytes()
    {
        // Reading to the end first would never return here, so the content has to be judged while
        // it is being read.
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Load("/dev/zero"));
        Assert.Contains("not a text file", e.Message);
    }

    [Fact]
    public void A_text_file_loads_as_it_parses()
    {
        using var f = new TempFile();
        // The true makes the encoding write a byte order mark at the start of the file. Load has
        // to skip it, or it would become part of the first line.
        File.WriteAllText(f.Path, "# recorded\n0.5 key-down D\n1.0 key-up D\n", new System.Text.UTF8Encoding(true));
        Assert.Equal(Replay.Parse("0.5 key-down D\n1.0 key-up D"), Replay.Load(f.Path));
    }
}
