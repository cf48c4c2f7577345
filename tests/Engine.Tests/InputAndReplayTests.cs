/*
 * Covers the path from raw input events to what behaviours read, and the text replays that can
 * supply those events. Tests queue events on a headless host or feed them through Replay.Player,
 * then step the host, and only then query Input. The order matters, because an event shows up in
 * the state of the step that follows it. The parser tests need no host and check the round trip
 * and the error reports.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class InputAndReplayTests
{
    /// <summary>
    /// Counts the same press separately in the fixed and the frame hook, since the two run at
    /// different rates and each must see it once.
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
        // Six 1/60 s frames last as long as five 0.02 s fixed steps, so now and then a frame runs
        // no fixed step. The fixed count must still come to one per press.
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
        // Calls Frame directly to choose the frame length. The twelve earlier presses plus this
        // one make 13; a press seen again by a later fixed step of the frame would give more.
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
        // D is still held, so the two opposite keys cancel: 1 - 1 = 0.
        host.KeyDown(Key.A);
        host.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        host.KeyUp(Key.A); host.KeyUp(Key.D);
        // The raw stick value is negative upwards while the Vertical axis is positive upwards, so
        // -0.5 has to read as 0.5.
        host.Pad(PadAxis.LeftY, -0.5f); // stick up
        host.Step();
        Assert.Equal(0.5f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("NoSuchAxis"));
    }

    [Fact]
    public void Touches_move_through_their_phases()
    {
        var host = TestKit.Host();
        var input = host.World.Input;
        host.Send(InputEvent.TouchDown(3, 0.5f, 0.5f));
        host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        // Touch events carry fractions of the screen and Input reports pixels: 0.5 of a 1280 pixel
        // width is 640.
        Assert.Equal(640f, input.GetTouch(0).Position.X);
        host.Send(InputEvent.TouchMove(3, 0.6f, 0.5f));
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        host.Send(InputEvent.TouchUp(3));
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // An ended touch stays readable for one step, so that its Ended phase can be seen, and is
        // dropped in the next.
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
            """;
        var events = Replay.Parse(text);
        Assert.Equal(13, events.Count);
        Assert.Equal(InputEvent.KeyDown(Key.D), events[0].Event);
        // The digit key is written as plain 7 in a replay and maps to Key.D7. The enum's own name
        // is refused, as the malformed cases below show.
        Assert.Equal(InputEvent.KeyDown(Key.D7), events[11].Event);
        var again = Replay.Parse(string.Join("\n", events.Select(e => Replay.Format(e))));
        Assert.Equal(events, again);
    }

    [Theory]
    [InlineData("0.5 key-down D\n0.2 key-up D", 2, "backwards")]
    [InlineData("abc key-down D", 1, "bad time")]
    [InlineData("\n\n1.0 jump", 3, "unknown event")]
    [InlineData("1.0 key-down Dx", 1, "unknown key")]
    [InlineData("1.0 key-down D7", 1, "unknown key")]
    [InlineData("1.0 mouse-move 1.5 0.5", 1, "bad number")]
    [InlineData("1.0 mouse-down thumb", 1, "unknown mouse button")]
    [InlineData("1.0 pad-axis leftx", 1, "takes 2")]
    [InlineData("1.0", 1, "missing event")]
    [InlineData("-1 key-down D", 1, "bad time")]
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
            // Feeding comes before the step so that the step sees the event. The key goes down at
            // frame 30 (30/60 = 0.5) and up at frame 60, so it is held in frames 30 to 59, which
            // is 30 frames.
            player.Feed(host.World.Input, frame / 60.0);
            host.Step();
            if (host.World.Input.GetKey(Key.D)) heldFrames++;
        }
        Assert.Equal(30, heldFrames);
        Assert.True(player.Finished);
    }
}
