using System.Globalization;

namespace Breachline.Engine;

/// <summary>What the window backend does for the display settings (headless there is none).</summary>
public interface IDisplay
{
    /// <summary>The size of the screen the window is on, in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }
    void SetWindowSize(int width, int height);
    void SetFullscreen(bool on);
    void SetVSync(bool on);
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    void SetFrameCap(int fps);
}

/// <summary>
/// The display settings, stored and applied at once: the window size ("WindowSize", one of
/// <see cref="WindowSizes"/>, "1280x720" by default), full screen ("Fullscreen", 0/1; F11 toggles it),
/// VSync ("VSync", 0/1, on by default), the frame cap ("FrameCap", one of <see cref="FrameCaps"/>, 0 = none,
/// the default) and the UI scale ("UIScale", 0.75..1.5 of the 1920×1080 reference, 1 by default; applied to
/// every screen canvas through <see cref="UiSystem.Scale"/>). A stored value that cannot apply (not in its
/// list, not a number, or a window size the screen cannot show) falls back to its default with one warning
/// for everything that fell back at once; the window always stays usable. Without a window the values are
/// kept and read, and nothing is driven.
/// </summary>
public sealed class DisplayOptions : WorldSystem
{
    public const string WindowSizeKey = "WindowSize";
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";
    public const string UiScaleKey = "UIScale";

    public static readonly (int Width, int Height)[] WindowSizes =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
    public static readonly (int Width, int Height) DefaultWindowSize = (1280, 720);
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f, UiScaleStep = 0.05f;

    IDisplay? device;

    public static DisplayOptions Of(World world) => world.GetSystem<DisplayOptions>();

    /// <summary>The window backend's display, once it is open: the stored settings apply to it at once.</summary>
    public IDisplay? Device => device;

    /// <summary>Rises with each change (a settings panel shows the values again then).</summary>
    public int Version { get; private set; }

    public void Attach(IDisplay display)
    {
        device = display;
        ApplyAll();
    }

    // ---------------------------------------------------------------- the values

    public (int Width, int Height) WindowSize
    {
        get => TryParseSize(World.Settings.GetString(WindowSizeKey, ""), out var s) && Array.IndexOf(WindowSizes, s) >= 0 ? s : DefaultWindowSize;
        set
        {
            if (Array.IndexOf(WindowSizes, value) < 0) return;
            if (!Fits(value))
            {
                World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The screen cannot show a {value.Width}x{value.Height} window; the window keeps {SizeName(WindowSize)}."));
                return;
            }
            World.Settings.SetString(WindowSizeKey, SizeName(value));
            Changed();
            if (device is not null && !Fullscreen) device.SetWindowSize(value.Width, value.Height);
        }
    }

    public bool Fullscreen
    {
        get => World.Settings.GetInt(FullscreenKey, 0) == 1;
        set
        {
            World.Settings.SetInt(FullscreenKey, value ? 1 : 0);
            Changed();
            if (device is null) return;
            device.SetFullscreen(value);
            if (!value) device.SetWindowSize(WindowSize.Width, WindowSize.Height);
        }
    }

    public bool VSync
    {
        get => World.Settings.GetInt(VSyncKey, 1) != 0;
        set
        {
            World.Settings.SetInt(VSyncKey, value ? 1 : 0);
            Changed();
            device?.SetVSync(value);
        }
    }

    /// <summary>Frames per second at most (30, 60, 120, 144), or 0 for none.</summary>
    public int FrameCap
    {
        get
        {
            int v = World.Settings.GetInt(FrameCapKey, 0);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0;
        }
        set
        {
            if (Array.IndexOf(FrameCaps, value) < 0) return;
            World.Settings.SetInt(FrameCapKey, value);
            Changed();
            device?.SetFrameCap(value);
        }
    }

    /// <summary>The UI's size against the 1920×1080 reference (0.75..1.5), in steps of 0.05.</summary>
    public float UiScale
    {
        get
        {
            float v = World.Settings.GetFloat(UiScaleKey, 1f);
            return float.IsFinite(v) && v >= MinUiScale - 1e-4f && v <= MaxUiScale + 1e-4f ? v : 1f;
        }
        set
        {
            if (!float.IsFinite(value)) return;
            float v = MathF.Round(Math.Clamp(value, MinUiScale, MaxUiScale) / UiScaleStep) * UiScaleStep;
            World.Settings.SetFloat(UiScaleKey, v);
            World.GetSystem<UiSystem>().Scale = v;
            Changed();
        }
    }

    /// <summary>The sizes of the list the screen can show (all of them without a window).</summary>
    public List<(int Width, int Height)> SizesThatFit()
    {
        var list = new List<(int, int)>();
        foreach (var s in WindowSizes)
            if (Fits(s)) list.Add(s);
        if (list.Count == 0) list.Add(DefaultWindowSize);
        return list;
    }

    bool Fits((int Width, int Height) s) =>
        device is null || (device.ScreenSize.Width <= 0 || device.ScreenSize.Height <= 0) || (s.Width <= device.ScreenSize.Width && s.Height <= device.ScreenSize.Height);

    public static string SizeName((int Width, int Height) s) => string.Create(CultureInfo.InvariantCulture, $"{s.Width}x{s.Height}");

    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        int x = text.IndexOf('x');
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        size = (w, h);
        return true;
    }

    void Changed() => Version++;

    // ---------------------------------------------------------------- applying the stored settings

    /// <summary>
    /// Checks every stored display setting, puts those that cannot apply back to their defaults (one warning
    /// naming them), and drives the window with the result.
    /// </summary>
    public void ApplyAll()
    {
        var settings = World.Settings;
        var fell = new List<string>();
        if (settings.HasKey(WindowSizeKey))
        {
            string text = settings.GetString(WindowSizeKey, "\u0000");
            if (!TryParseSize(text, out var s) || Array.IndexOf(WindowSizes, s) < 0)
            {
                fell.Add("window size \"" + Replay.Excerpt(text == "\u0000" ? "not text" : text).Trim('"') + "\"");
                settings.DeleteKey(WindowSizeKey);
            }
            else if (!Fits(s))
            {
                fell.Add(SizeName(s) + " window (the screen is " + SizeName(device!.ScreenSize) + ")");
                settings.DeleteKey(WindowSizeKey);
            }
        }
        CheckInt(FullscreenKey, v => v is 0 or 1, "full screen", fell);
        CheckInt(VSyncKey, v => v is 0 or 1, "VSync", fell);
        CheckInt(FrameCapKey, v => Array.IndexOf(FrameCaps, v) >= 0, "frame cap", fell);
        if (settings.HasKey(UiScaleKey))
        {
            float v = settings.GetFloat(UiScaleKey, float.NaN);
            if (!(v >= MinUiScale - 1e-4f && v <= MaxUiScale + 1e-4f))
            {
                fell.Add("UI scale");
                settings.DeleteKey(UiScaleKey);
            }
        }
        if (fell.Count > 0)
            World.Log.Warning("Display settings that cannot apply went back to their defaults: " + string.Join(", ", fell) + ".");

        World.GetSystem<UiSystem>().Scale = UiScale;
        Changed();
        if (device is null) return;
        var size = WindowSize;
        if (!Fits(size))
        {
            // Even the default is too big for this screen: the largest size that fits.
            var fits = SizesThatFit();
            size = fits[^1];
        }
        device.SetVSync(VSync);
        device.SetFrameCap(FrameCap);
        if (Fullscreen) device.SetFullscreen(true);
        else device.SetWindowSize(size.Width, size.Height);
    }

    void CheckInt(string key, Func<int, bool> good, string what, List<string> fell)
    {
        var settings = World.Settings;
        if (!settings.HasKey(key)) return;
        int v = settings.GetInt(key, int.MinValue);
        if (v != int.MinValue && good(v)) return;
        fell.Add(what);
        settings.DeleteKey(key);
    }

    /// <summary>F11 toggles full screen (stored like the setting).</summary>
    protected internal override void BeforeUpdate()
    {
        if (World.Input.GetKeyDown(Key.F11)) Fullscreen = !Fullscreen;
    }
}
