namespace Breachline.Bot.Tests;

/// <summary>The bot's hands: only changes go out, taps let go by themselves, sticks use the pad's directions.</summary>
public class BotInputTests
{
    sealed class Queue
    {
        public readonly HeadlessHost Host = new();
        public readonly List<InputEvent> Sent = new();
        public Queue() => Host.World.Input.Applied += e => Sent.Add(e);

        public List<InputEvent> Frame(BotInput input)
        {
            Sent.Clear();
            input.Flush(Host.World.Input);
            Host.Step();
            return new List<InputEvent>(Sent);
        }
    }

    [Fact]
    public void Held_state_is_sent_once_when_it_changes_and_a_tap_lets_go_after_its_frames()
    {
        var q = new Queue();
        var input = new BotInput();
        Assert.Empty(q.Frame(input)); // nothing pressed, no mouse yet: nothing to send
        input.Hold(Key.W, true);
        Assert.Equal([InputEvent.KeyDown(Key.W)], q.Frame(input));
        Assert.Empty(q.Frame(input));
        Assert.True(q.Host.World.Input.GetKey(Key.W));

        input.Tap(PadButton.South);
        Assert.Equal([InputEvent.PadDown(PadButton.South)], q.Frame(input));
        for (int i = 1; i < BotInput.TapFrames; i++) Assert.Empty(q.Frame(input));
        Assert.Equal([InputEvent.PadUp(PadButton.South)], q.Frame(input));
        Assert.False(input.Tapping(PadButton.South));

        input.ReleaseAll();
        Assert.Equal([InputEvent.KeyUp(Key.W)], q.Frame(input));
    }

    [Fact]
    public void Sticks_take_world_directions_with_the_pads_y_pointing_down_and_small_changes_wait()
    {
        var q = new Queue();
        var input = new BotInput();
        input.Move(new System.Numerics.Vector2(0f, 2f)); // forward, longer than 1
        Assert.Equal([InputEvent.Pad(PadAxis.LeftY, -1f)], q.Frame(input));
        Assert.Equal(1f, q.Host.World.Input.GetAxis("Vertical"));

        input.Move(new System.Numerics.Vector2(0.01f, 0.99995f)); // a change smaller than a step
        Assert.Empty(q.Frame(input));
        input.Move(System.Numerics.Vector2.Zero); // back to centre always goes out
        Assert.Equal([InputEvent.Pad(PadAxis.LeftY, 0f)], q.Frame(input));
        Assert.Equal(0f, q.Host.World.Input.GetAxis("Vertical"));
    }
}

/// <summary>The bot looks and chooses every frame: once its walkable area is baked, that allocates nothing.</summary>
public class BotAllocationTests
{
    [Fact]
    public void Looking_at_the_level_and_choosing_its_business_allocate_nothing_once_warm()
    {
        var rig = new BotRig("Level_Play_01", "Lucas", seed: 2);
        rig.Run(5f);
        var senses = new Senses();
        var goals = new Objectives();
        for (int i = 0; i < 30; i++) { senses.Look(rig.World); goals.Choose(rig.World, senses, 1f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            senses.Look(rig.World);
            goals.Choose(rig.World, senses, 1f); // a new choice every call
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
