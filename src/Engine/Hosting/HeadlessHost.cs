using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Drives a world without a window or audio device, in fixed 1/60 s frames; tests step it frame by frame
/// and inject input. The frame-time cap is off, so a test's time is exactly frames / 60.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(int seed = 12345, Settings? settings = null)
    {
        World = new World(seed);
        World.Time.MaximumDeltaTime = 0f;
        if (settings is not null) World.UseSettings(settings);
    }

    public World World { get; }
    public int Frames { get; private set; }
    /// <summary>Unscaled seconds since the first frame: frames / 60.</summary>
    public double Elapsed => Frames / 60.0;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(FrameTime);
            Frames++;
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f - 1e-4f));

    /// <summary>
    /// Steps frame by frame until <paramref name="done"/> holds (true) or <paramref name="maxSeconds"/> of
    /// frames (whole frames, rounded down) have run without it (false, after a last look).
    /// </summary>
    public bool StepUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>Loads a scene at once, as the boot does.</summary>
    public bool Load(string scene) => World.Scenes.LoadNow(scene);

    public void Send(in InputEvent e) => World.Input.Enqueue(e);
    public void KeyDown(Key k) => Send(InputEvent.KeyDown(k));
    public void KeyUp(Key k) => Send(InputEvent.KeyUp(k));

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key k)
    {
        KeyDown(k);
        Step();
        KeyUp(k);
    }

    /// <summary>Moves the mouse to a pixel position.</summary>
    public void MouseTo(Vector2 pixels) =>
        Send(InputEvent.MouseMove(pixels.X / World.Input.ScreenWidth, pixels.Y / World.Input.ScreenHeight));

    public void Pad(PadAxis axis, float value) => Send(InputEvent.Pad(axis, value));

    // Pointers in screen pixels (top-left origin), sent as fractions of the window.
    public void TouchDown(int id, Vector2 pixels) => Send(InputEvent.TouchDown(id, pixels.X / World.Input.ScreenWidth, pixels.Y / World.Input.ScreenHeight));
    public void TouchMove(int id, Vector2 pixels) => Send(InputEvent.TouchMove(id, pixels.X / World.Input.ScreenWidth, pixels.Y / World.Input.ScreenHeight));
    public void TouchUp(int id) => Send(InputEvent.TouchUp(id));

    /// <summary>A left click with the mouse at a pixel: pressed in one frame, released in the next.</summary>
    public void Click(Vector2 pixels)
    {
        MouseTo(pixels);
        Send(InputEvent.MouseDown(MouseButton.Left));
        Step();
        Send(InputEvent.MouseUp(MouseButton.Left));
        Step();
    }

    /// <summary>The screen pixel at the centre of a UI rect.</summary>
    public static Vector2 Centre(RectTransform rect)
    {
        rect.GetLocalRect(out var min, out var max);
        return rect.LocalToScreen((min + max) * 0.5f);
    }

    /// <summary>The screen pixel at the centre of a widget's rect.</summary>
    public static Vector2 Centre(Component widget) => Centre(widget.GetComponent<RectTransform>()!);
}
