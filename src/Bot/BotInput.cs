using System.Numerics;

namespace Breachline.Bot;

/// <summary>
/// The bot's hands: the keys, mouse and pad it holds this frame. <see cref="Flush"/> turns what changed
/// since the last frame into input events in the world's queue (only changes, as a person's devices
/// send them), so the game reads the bot exactly as it reads a person, and a recording of it replays.
/// A tap holds a key or button for a few frames, then lets go by itself.
/// </summary>
public sealed class BotInput
{
    /// <summary>Frames a tap is held (a press must reach a fixed step: some frames run none).</summary>
    public const int TapFrames = 3;
    /// <summary>Stick and mouse changes below this are not sent (a recording stays small).</summary>
    const float StickStep = 0.02f, MouseStep = 1f / 2048f;

    readonly bool[] keys = new bool[(int)Key.Count], sentKeys = new bool[(int)Key.Count];
    readonly int[] keyTap = new int[(int)Key.Count];
    readonly bool[] pad = new bool[(int)PadButton.Count], sentPad = new bool[(int)PadButton.Count];
    readonly int[] padTap = new int[(int)PadButton.Count];
    readonly bool[] mouse = new bool[3], sentMouse = new bool[3];
    readonly int[] mouseTap = new int[3];
    readonly float[] axes = new float[(int)PadAxis.Count], sentAxes = new float[(int)PadAxis.Count];
    Vector2 pointer = new(float.NaN), sentPointer = new(float.NaN); // the mouse is sent once the bot points

    /// <summary>Events sent so far (for the figures of a run).</summary>
    public int EventsSent { get; private set; }

    public void Hold(Key k, bool down) => keys[(int)k] = down;
    public void Hold(PadButton b, bool down) => pad[(int)b] = down;
    public void Hold(MouseButton b, bool down) => mouse[(int)b] = down;

    public void Tap(Key k) { keys[(int)k] = true; keyTap[(int)k] = TapFrames; }
    public void Tap(PadButton b) { pad[(int)b] = true; padTap[(int)b] = TapFrames; }
    public void Tap(MouseButton b) { mouse[(int)b] = true; mouseTap[(int)b] = TapFrames; }

    /// <summary>True while a tap of the key is being held (a second tap then would not be a new press).</summary>
    public bool Tapping(Key k) => keyTap[(int)k] > 0;
    public bool Tapping(PadButton b) => padTap[(int)b] > 0;
    public bool Tapping(MouseButton b) => mouseTap[(int)b] > 0;

    /// <summary>The left stick, in world terms: x right, y forward (up the screen); length up to 1.</summary>
    public void Move(Vector2 v) => Stick(PadAxis.LeftX, PadAxis.LeftY, v);

    /// <summary>The right stick, in world terms (aims and fires while deflected); zero lets go.</summary>
    public void Aim(Vector2 v) => Stick(PadAxis.RightX, PadAxis.RightY, v);

    void Stick(PadAxis x, PadAxis y, Vector2 v)
    {
        float len = v.Length();
        if (!(len > 1e-4f)) v = Vector2.Zero;
        else if (len > 1f) v /= len;
        axes[(int)x] = v.X;
        axes[(int)y] = -v.Y; // a pad's y points down
    }

    /// <summary>The mouse, as fractions of the window (0..1, top-left origin).</summary>
    public void Point(Vector2 fraction)
    {
        if (float.IsFinite(fraction.X) && float.IsFinite(fraction.Y)) pointer = Vector2.Clamp(fraction, Vector2.Zero, Vector2.One);
    }

    /// <summary>Lets go of everything: keys, buttons and sticks (the mouse stays where it is).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys); Array.Clear(keyTap);
        Array.Clear(pad); Array.Clear(padTap);
        Array.Clear(mouse); Array.Clear(mouseTap);
        Array.Clear(axes);
    }

    /// <summary>Sends what changed since the last flush into the queue, then counts the taps down.</summary>
    public void Flush(InputState input)
    {
        if (!float.IsNaN(pointer.X) && (float.IsNaN(sentPointer.X) || Vector2.DistanceSquared(pointer, sentPointer) > MouseStep * MouseStep))
        {
            sentPointer = pointer;
            Send(input, InputEvent.MouseMove(pointer.X, pointer.Y));
        }
        for (int i = 0; i < axes.Length; i++)
        {
            float v = axes[i];
            // Small changes wait, but a return to centre always goes out.
            if (v == sentAxes[i] || (MathF.Abs(v - sentAxes[i]) < StickStep && v != 0f)) continue;
            sentAxes[i] = v;
            Send(input, InputEvent.Pad((PadAxis)i, v));
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i] == sentKeys[i]) continue;
            sentKeys[i] = keys[i];
            Send(input, keys[i] ? InputEvent.KeyDown((Key)i) : InputEvent.KeyUp((Key)i));
        }
        for (int i = 0; i < pad.Length; i++)
        {
            if (pad[i] == sentPad[i]) continue;
            sentPad[i] = pad[i];
            Send(input, pad[i] ? InputEvent.PadDown((PadButton)i) : InputEvent.PadUp((PadButton)i));
        }
        for (int i = 0; i < mouse.Length; i++)
        {
            if (mouse[i] == sentMouse[i]) continue;
            sentMouse[i] = mouse[i];
            Send(input, mouse[i] ? InputEvent.MouseDown((MouseButton)i) : InputEvent.MouseUp((MouseButton)i));
        }
        CountDown(keyTap, keys);
        CountDown(padTap, pad);
        CountDown(mouseTap, mouse);
    }

    static void CountDown(int[] taps, bool[] held)
    {
        for (int i = 0; i < taps.Length; i++)
            if (taps[i] > 0 && --taps[i] == 0) held[i] = false;
    }

    void Send(InputState input, in InputEvent e)
    {
        input.Enqueue(e);
        EventsSent++;
    }
}
