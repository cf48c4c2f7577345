using System.Numerics;

namespace Breachline.Engine;

/// <summary>Keys by name. The replay format names them as written here ("A", "0", "Space", "F12").</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, LeftShift, RightShift, LeftControl, Tab, Backspace, Escape, Enter,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Sizes the key arrays and bounds incoming codes, so it must stay last and the values above
    /// must run on from 0 without gaps.
    /// </summary>
    Count,
}

/// <summary>
/// The values index the mouse arrays, whose length of 3 is written out separately; a new button
/// means changing those and the range checks too.
/// </summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Back, Count }

public enum InputEventKind { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, TouchDown, TouchMove, TouchUp, PadAxis, PadDown, PadUp, Focus }

/// <summary>One input event. Positions are fractions of the window (0..1 inside it, top-left origin; a mouse may be outside).</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code = 0, float X = 0f, float Y = 0f, int Id = 0)
{
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, (int)k);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, (int)k);
    public static InputEvent MouseMove(float x, float y) => new(InputEventKind.MouseMove, 0, x, y);
    public static InputEvent MouseDown(MouseButton b) => new(InputEventKind.MouseDown, (int)b);
    public static InputEvent MouseUp(MouseButton b) => new(InputEventKind.MouseUp, (int)b);
    public static InputEvent TouchDown(int id, float x, float y) => new(InputEventKind.TouchDown, 0, x, y, id);
    public static InputEvent TouchMove(int id, float x, float y) => new(InputEventKind.TouchMove, 0, x, y, id);
    public static InputEvent TouchUp(int id) => new(InputEventKind.TouchUp, 0, 0f, 0f, id);
    public static InputEvent Pad(PadAxis a, float v) => new(InputEventKind.PadAxis, (int)a, v);
    public static InputEvent PadDown(PadButton b) => new(InputEventKind.PadDown, (int)b);
    public static InputEvent PadUp(PadButton b) => new(InputEventKind.PadUp, (int)b);
    /// <summary>The window gained (true) or lost (false) the keyboard focus.</summary>
    public static InputEvent Focus(bool focused) => new(InputEventKind.Focus, focused ? 1 : 0);
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int Id;
    /// <summary>Pixels, top-left origin.</summary>
    public Vector2 Position;
    /// <summary>
    /// Pixels moved during the current frame, summed over its move events.
    /// </summary>
    public Vector2 Delta;
    public TouchPhase Phase;
}

/// <summary>
/// Input state for the frame. Every event goes through one queue (fed by the window backend, the replay
/// reader or a test) and is applied when the frame polls. Key and button presses are edges: a frame hook
/// sees the edges of its frame; a fixed step sees the edges since the previous fixed step, so a press is
/// neither lost in a frame that runs no fixed step nor seen twice in a frame that runs two.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.Count;
    readonly Queue<InputEvent> queue = new();
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] downFrame = new bool[KeyCount], upFrame = new bool[KeyCount];
    /// <summary>
    /// These edges outlive the frame: a press in a frame without a fixed step stays set until the
    /// next EndFixedStep.
    /// </summary>
    readonly bool[] downFixed = new bool[KeyCount], upFixed = new bool[KeyCount];
    readonly bool[] mouseHeld = new bool[3], mouseDownFrame = new bool[3], mouseUpFrame = new bool[3], mouseDownFixed = new bool[3], mouseUpFixed = new bool[3];
    readonly float[] padAxes = new float[(int)PadAxis.Count];
    readonly bool[] padHeld = new bool[(int)PadButton.Count], padDownFrame = new bool[(int)PadButton.Count], padDownFixed = new bool[(int)PadButton.Count];
    readonly List<Touch> touches = new();
    readonly GameTime time;

    internal InputState(GameTime time) => this.time = time;

    /// <summary>Window size in pixels; positions in events are fractions of it.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Called with every event as it is applied (the recorder listens here).</summary>
    public event Action<InputEvent>? Applied;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public bool PadConnected { get; set; }
    /// <summary>The window has the keyboard focus (always, headless, until a focus event says otherwise).</summary>
    public bool HasFocus { get; private set; } = true;
    /// <summary>The focus went away in this frame (a frame hook sees it once).</summary>
    public bool FocusLost { get; private set; }
    public int TouchCount => touches.Count;
    /// <summary>
    /// Takes a list position, not a touch id. Positions shift when ended touches are removed, so
    /// follow a finger across frames by its Id.
    /// </summary>
    public Touch GetTouch(int index) => touches[index];

    public void Enqueue(in InputEvent e) => queue.Enqueue(e);

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => time.InFixedStep ? downFixed[(int)k] : downFrame[(int)k];
    public bool GetKeyUp(Key k) => time.InFixedStep ? upFixed[(int)k] : upFrame[(int)k];

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both ends
    /// and an unknown button reads as false. The key and pad getters have no such check and throw
    /// on an index outside their arrays.
    /// </summary>
    public bool GetMouseButton(int b) => (uint)b < 3 && mouseHeld[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && (time.InFixedStep ? mouseDownFixed[b] : mouseDownFrame[b]);
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && (time.InFixedStep ? mouseUpFixed[b] : mouseUpFrame[b]);

    /// <summary>
    /// Returns the stored sign, whereas GetAxis negates LeftY to make up positive.
    /// </summary>
    public float GetPadAxis(PadAxis a) => padAxes[(int)a];
    public bool GetPadButton(PadButton b) => padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => time.InFixedStep ? padDownFixed[(int)b] : padDownFrame[(int)b];

    /// <summary>
    /// "Horizontal" (A/D, Left/Right, left stick x) and "Vertical" (S/W, Down/Up, left stick y, up positive),
    /// in −1..1. Keys give raw −1, 0 or 1; a stick deflection larger than the keys' wins.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Combine(Dir(Key.D, Key.Right) - Dir(Key.A, Key.Left), padAxes[(int)PadAxis.LeftX]),
        "Vertical" => Combine(Dir(Key.W, Key.Up) - Dir(Key.S, Key.Down), -padAxes[(int)PadAxis.LeftY]),
        _ => 0f,
    };

    public float GetAxisRaw(string name) => GetAxis(name);

    float Dir(Key a, Key b) => held[(int)a] || held[(int)b] ? 1f : 0f;
    /// <summary>
    /// Keys win ties: keys 1 with stick 0.6 gives 1, keys 0 with stick -0.4 gives -0.4. Opposite
    /// keys cancel to 0, so any stick deflection then decides.
    /// </summary>
    static float Combine(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? Math.Clamp(stick, -1f, 1f) : keys;

    internal void BeginFrame()
    {
        Array.Clear(downFrame); Array.Clear(upFrame);
        Array.Clear(mouseDownFrame); Array.Clear(mouseUpFrame);
        Array.Clear(padDownFrame);
        FocusLost = false;
        MouseDelta = Vector2.Zero;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended) { touches.RemoveAt(i); continue; }
            t.Phase = TouchPhase.Stationary;
            t.Delta = Vector2.Zero;
            touches[i] = t;
        }
        while (queue.Count > 0) Apply(queue.Dequeue());
    }

    /// <summary>
    /// Belongs after the hooks of a fixed step. Calling it in a frame that ran no step would lose
    /// the presses still waiting for one.
    /// </summary>
    internal void EndFixedStep()
    {
        Array.Clear(downFixed); Array.Clear(upFixed);
        Array.Clear(mouseDownFixed); Array.Clear(mouseUpFixed);
        Array.Clear(padDownFixed);
    }

    /// <summary>How far outside the window a mouse position is kept, in window sizes (a pointer left the window).</summary>
    public const float PointerReach = 64f;

    void Apply(in InputEvent e)
    {
        // A mouse may be outside the window (kept, within reach); a touch is on the screen (clamped into it).
        var fraction = e.Kind is InputEventKind.TouchDown or InputEventKind.TouchMove
            ? new Vector2(Math.Clamp(e.X, 0f, 1f), Math.Clamp(e.Y, 0f, 1f))
            : new Vector2(Math.Clamp(e.X, -PointerReach, PointerReach), Math.Clamp(e.Y, -PointerReach, PointerReach));
        if (!float.IsFinite(fraction.X) || !float.IsFinite(fraction.Y)) fraction = Vector2.Zero;
        var px = new Vector2(fraction.X * ScreenWidth, fraction.Y * ScreenHeight);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when (uint)e.Code < KeyCount:
                if (!held[e.Code]) { downFrame[e.Code] = true; downFixed[e.Code] = true; }
                held[e.Code] = true;
                break;
            case InputEventKind.KeyUp when (uint)e.Code < KeyCount:
                if (held[e.Code]) { upFrame[e.Code] = true; upFixed[e.Code] = true; }
                held[e.Code] = false;
                break;
            case InputEventKind.MouseMove:
                MouseDelta += px - MousePosition;
                MousePosition = px;
                break;
            case InputEventKind.MouseDown when (uint)e.Code < 3:
                if (!mouseHeld[e.Code]) { mouseDownFrame[e.Code] = true; mouseDownFixed[e.Code] = true; }
                mouseHeld[e.Code] = true;
                break;
            case InputEventKind.MouseUp when (uint)e.Code < 3:
                if (mouseHeld[e.Code]) { mouseUpFrame[e.Code] = true; mouseUpFixed[e.Code] = true; }
                mouseHeld[e.Code] = false;
                break;
            case InputEventKind.TouchDown:
                RemoveTouch(e.Id);
                touches.Add(new Touch { Id = e.Id, Position = px, Phase = TouchPhase.Began });
                break;
            case InputEventKind.TouchMove:
                for (int i = 0; i < touches.Count; i++)
                    if (touches[i].Id == e.Id)
                    {
                        var t = touches[i];
                        t.Delta += px - t.Position;
                        t.Position = px;
                        if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
                        touches[i] = t;
                    }
                break;
            case InputEventKind.TouchUp:
                for (int i = 0; i < touches.Count; i++)
                    if (touches[i].Id == e.Id) { var t = touches[i]; t.Phase = TouchPhase.Ended; touches[i] = t; }
                break;
            case InputEventKind.PadAxis when (uint)e.Code < (uint)PadAxis.Count:
                padAxes[e.Code] = Math.Clamp(e.X, -1f, 1f);
                PadConnected = true;
                break;
            case InputEventKind.PadDown when (uint)e.Code < (uint)PadButton.Count:
                if (!padHeld[e.Code]) { padDownFrame[e.Code] = true; padDownFixed[e.Code] = true; }
                padHeld[e.Code] = true;
                PadConnected = true;
                break;
            case InputEventKind.PadUp when (uint)e.Code < (uint)PadButton.Count:
                padHeld[e.Code] = false;
                break;
            case InputEventKind.Focus:
                bool focused = e.Code != 0;
                if (HasFocus && !focused) FocusLost = true;
                HasFocus = focused;
                if (!focused) ReleaseAll();
                break;
            default:
                return;
        }
        Applied?.Invoke(e);
    }

    /// <summary>Keys and buttons held when the focus goes are let go: the window will not hear them come up.</summary>
    void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
            if (held[i]) { held[i] = false; upFrame[i] = true; upFixed[i] = true; }
        for (int i = 0; i < 3; i++)
            if (mouseHeld[i]) { mouseHeld[i] = false; mouseUpFrame[i] = true; mouseUpFixed[i] = true; }
    }

    void RemoveTouch(int id)
    {
        for (int i = touches.Count - 1; i >= 0; i--)
            if (touches[i].Id == id) touches.RemoveAt(i);
    }
}
