using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMouse = Breachline.Engine.MouseButton;
using RMouse = Raylib_cs.MouseButton;

namespace Breachline.Engine.Raylib;

/// <summary>
/// The window backend: a resizable 1280×720 window titled "Breachline" with vsync (BREACHLINE_NOVSYNC=1
/// uncaps the frame rate for measurement). Each frame it turns changes of the keyboard, mouse and
/// gamepad 0 into input events (only changes, so a recording sees the same stream as the game), keeps
/// the input's screen size equal to the window, and times whole frames (drawing included) for the
/// report at quit. F1 toggles the corner overlay, F12 saves a screenshot in the working folder.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisplay
{
    static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();

    static readonly (PadButton button, GamepadButton rl)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
    ];

    static readonly (PadAxis axis, GamepadAxis rl)[] PadAxes =
    [
        (PadAxis.LeftX, GamepadAxis.LeftX), (PadAxis.LeftY, GamepadAxis.LeftY),
        (PadAxis.RightX, GamepadAxis.RightX), (PadAxis.RightY, GamepadAxis.RightY),
        (PadAxis.LeftTrigger, GamepadAxis.LeftTrigger), (PadAxis.RightTrigger, GamepadAxis.RightTrigger),
    ];

    const float StickDeadZone = 0.12f;

    readonly World world;
    readonly RaylibRenderer renderer;
    readonly bool[] keyHeld = new bool[(int)Key.Count];
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] padHeld = new bool[(int)PadButton.Count];
    readonly float[] padAxis = new float[(int)PadAxis.Count];
    Vector2 mouse = new(float.NaN); // no position sent yet
    bool open;
    bool quit;
    readonly Stopwatch clock = new();
    readonly FrameTimes frameTimes = new();
    long lastTicks = -1;

    /// <summary>F1 toggles the frame overlay (the game's --debug).</summary>
    public bool DeveloperKeys { get; init; }

    readonly RaylibHooks hooks;
    /// <summary>BREACHLINE_NOVSYNC=1: no VSync and no frame cap, whatever the settings say (measurements).</summary>
    readonly bool novsync;

    /// <summary>Opens the window; <paramref name="hooks"/> are the parts installed on it (run from here on).</summary>
    public RaylibPlatform(World world, RaylibHooks hooks)
    {
        this.world = world;
        this.hooks = hooks;
        renderer = new RaylibRenderer(world, hooks);
        novsync = Environment.GetEnvironmentVariable("BREACHLINE_NOVSYNC") == "1";
        NativeLog.Install(world); // Raylib's own lines go to the log file, not the console
        SetConfigFlags(ConfigFlags.ResizableWindow | (novsync ? 0 : ConfigFlags.VSyncHint));
        InitWindow(1280, 720, "Breachline");
        if (!IsWindowReady())
        {
            world.Log.Error("The window could not be opened.");
            quit = true;
            return;
        }
        open = true;
        X11Connection.WatchForLoss(this);
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause), not to closing the window
        SetWindowMinSize(320, 180);
        renderer.Load();
        world.Renderer = renderer;
        world.HasWindow = true;
        world.Input.ScreenWidth = GetScreenWidth();
        world.Input.ScreenHeight = GetScreenHeight();
        RunHooks(hooks.Opened);
        DisplayOptions.Of(world).Attach(this); // the stored window size, full screen, VSync and frame cap
        clock.Start();
    }

    public RaylibRenderer Renderer => renderer;

    // ---------------------------------------------------------------- the display settings

    public (int Width, int Height) ScreenSize
    {
        get
        {
            if (!open) return (0, 0);
            int m = GetCurrentMonitor();
            return (GetMonitorWidth(m), GetMonitorHeight(m));
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (!open) return;
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        Raylib_cs.Raylib.SetWindowSize(width, height);
        var (sw, sh) = ScreenSize;
        if (sw > 0 && sh > 0) SetWindowPosition(Math.Max(0, (sw - width) / 2), Math.Max(0, (sh - height) / 2));
        world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window size {width}x{height}."));
    }

    /// <summary>Full screen as a borderless window over the whole screen (no change of the screen's mode).</summary>
    public void SetFullscreen(bool on)
    {
        if (!open || on == IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        ToggleBorderlessWindowed();
        world.Log.Info(on ? "Full screen." : "Windowed.");
    }

    public void SetVSync(bool on)
    {
        if (!open) return;
        if (on && !novsync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFrameCap(int fps)
    {
        if (open) SetTargetFPS(novsync ? 0 : Math.Max(0, fps));
    }

    /// <summary>
    /// Null when the window can be opened: on Linux the X display that DISPLAY names answers a connection
    /// (<see cref="DisplayProbe"/>); else one line saying why not.
    /// </summary>
    public static string? CheckDisplay() => OperatingSystem.IsLinux()
        ? DisplayProbe.Check(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        : null;

    /// <summary>
    /// Called when the connection to the X server is lost (the server ended or the session closed), from
    /// inside the frame: write what must be written now. The X library ends the process (exit code 1) when
    /// this returns; the window is never touched again.
    /// </summary>
    public Action? DisplayLost { get; set; }

    internal void OnDisplayLost()
    {
        open = false;
        quit = true;
        try { DisplayLost?.Invoke(); }
        catch (Exception e) { world.Log.Exception(e, "the lost-display handler"); }
    }

    public bool QuitRequested => quit || (open && WindowShouldClose());

    public float BeginFrame(World w)
    {
        if (!open) return 1f / 60f;
        long now = clock.ElapsedTicks;
        float dt = 1f / 60f;
        if (lastTicks >= 0)
        {
            double ms = (now - lastTicks) * 1000.0 / Stopwatch.Frequency;
            frameTimes.Add(ms);
            dt = (float)(ms / 1000.0);
        }
        lastTicks = now;

        var input = w.Input;
        int width = Math.Max(1, GetScreenWidth()), height = Math.Max(1, GetScreenHeight());
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        PollKeys(input);
        PollMouse(input, width, height);
        PollPad(input);
        PollFocus(input);
        NativeLog.Drain();
        RunHooks(hooks.Frame);
        return dt;
    }

    void PollKeys(InputState input)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, rl) = KeyMap[i];
            bool down = IsKeyDown(rl);
            if (down == keyHeld[(int)key]) continue;
            keyHeld[(int)key] = down;
            input.Enqueue(down ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
            if (!down) continue;
            if (key == Key.F1 && DeveloperKeys) renderer.ShowOverlay = !renderer.ShowOverlay;
            else if (key == Key.F12) renderer.RequestCapture(string.Create(CultureInfo.InvariantCulture, $"breachline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
    }

    void PollMouse(InputState input, int width, int height)
    {
        var p = GetMousePosition();
        var f = new Vector2(p.X / width, p.Y / height); // outside 0..1 while the pointer is outside the window
        if (f != mouse)
        {
            mouse = f;
            input.Enqueue(InputEvent.MouseMove(f.X, f.Y));
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = IsMouseButtonDown((RMouse)b);
            if (down == mouseHeld[b]) continue;
            mouseHeld[b] = down;
            input.Enqueue(down ? InputEvent.MouseDown((EMouse)b) : InputEvent.MouseUp((EMouse)b));
        }
    }

    bool hadFocus;
    bool focused;

    /// <summary>
    /// Focus changes as input events. A window that never had the focus (an X server without a window
    /// manager gives none) reports no loss, so the game does not pause at once there.
    /// </summary>
    void PollFocus(InputState input)
    {
        bool now = IsWindowFocused();
        if (now == focused) return;
        focused = now;
        if (now) hadFocus = true;
        if (!hadFocus) return;
        input.Enqueue(InputEvent.Focus(now));
    }

    void PollPad(InputState input)
    {
        // When the pad is unplugged, axes read 0 and buttons read released, so the comparisons
        // below send the releases and nothing stays held.
        bool available = IsGamepadAvailable(0);
        for (int i = 0; i < PadAxes.Length; i++)
        {
            var (axis, rl) = PadAxes[i];
            float v = available ? GetGamepadAxisMovement(0, rl) : 0f;
            // triggers rest at −1 on the device; the game reads 0 (released) .. 1 (pressed)
            if (axis is PadAxis.LeftTrigger or PadAxis.RightTrigger) v = available ? (v + 1f) * 0.5f : 0f;
            else if (MathF.Abs(v) < StickDeadZone) v = 0f;
            // Rounding to two decimals keeps tiny jitter out of the event stream: 0.498 and 0.503
            // both become 0.5 and send one event. The dead zone does not rescale, so 0.11 becomes
            // 0 while 0.13 stays 0.13.
            v = MathF.Round(Math.Clamp(v, -1f, 1f), 2);
            if (v == padAxis[(int)axis]) continue;
            padAxis[(int)axis] = v;
            input.Enqueue(InputEvent.Pad(axis, v));
        }
        for (int i = 0; i < PadButtons.Length; i++)
        {
            var (button, rl) = PadButtons[i];
            bool down = available && IsGamepadButtonDown(0, rl);
            if (down == padHeld[(int)button]) continue;
            padHeld[(int)button] = down;
            input.Enqueue(down ? InputEvent.PadDown(button) : InputEvent.PadUp(button));
        }
    }

    public bool Shutdown(World w, string? screenshotPath)
    {
        if (!open) return screenshotPath is null;
        bool saved = true;
        if (screenshotPath is not null)
        {
            // The last frame was already shown; draw the same state once more and read it before the swap.
            renderer.RequestCapture(screenshotPath);
            try { renderer.Render(w); }
            catch (Exception e) { w.Log.Exception(e, "the screenshot frame"); }
            saved = renderer.LastCaptureSaved == screenshotPath;
        }
        w.Log.Info(WholeFrameStats());
        w.Log.Info(renderer.DescribeParts());
        RunHooks(hooks.Closing);
        renderer.Dispose();
        w.Renderer = null;
        w.HasWindow = false;
        CloseWindow();
        open = false;
        return saved;
    }

    /// <summary>Whole frames (input, simulation, drawing and the swap), timed from one frame start to the next.</summary>
    public string WholeFrameStats()
    {
        long n = frameTimes.Count;
        if (n == 0) return "window: no whole frames timed";
        double mean = frameTimes.MeanMs, p99 = frameTimes.Percentile(0.99);
        return string.Create(CultureInfo.InvariantCulture,
            $"window: {n} whole frames, mean {mean:0.000} ms ({1000.0 / mean:0.0} fps), p99 {p99:0.000} ms, {GetScreenWidth()}x{GetScreenHeight()}, {renderer.Uploads} mesh uploads, {renderer.DrawnMeshes} meshes in {renderer.MeshDrawCalls} draw calls and {renderer.EffectQuads} effect quads in the last frame, drawing allocated {(renderer.MeasuredFrames > 0 ? renderer.AllocatedAfterWarmup / (double)renderer.MeasuredFrames : 0):0.#} bytes/frame");
    }

    void RunHooks(List<Action<World>> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](world); }
            catch (Exception e) { world.Log.Exception(e, "a window hook"); }
        }
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The offset from the first value is carried over, so these three ranges must be
        // contiguous and in the same order in both enums.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        return list.ToArray();
    }
}

/// <summary>
/// The X library's handler for a lost connection (the server ended): by default it prints a line and ends the
/// process before anything is saved. Ours lets the platform write the state first; the library then ends the
/// process with exit code 1, as it must (it cannot go on without its connection).
/// </summary>
static unsafe class X11Connection
{
    static RaylibPlatform? watched;
    static bool installed;

    [DllImport("libX11.so.6")]
    static extern delegate* unmanaged[Cdecl]<nint, int> XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    public static void WatchForLoss(RaylibPlatform platform)
    {
        watched = platform;
        if (installed || !OperatingSystem.IsLinux()) return;
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnConnectionLost(nint display)
    {
        try { watched?.OnDisplayLost(); }
        catch { } // nothing may cross back into the X library
        return 0;
    }
}

