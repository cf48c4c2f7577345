/*
 * Checks how DisplayOptions moves values between the stored settings, the window and the UI scale.
 * Each window test gives a World its stored settings, attaches a display that only records calls,
 * and then compares that record with the options, the settings and the log's warnings. The last
 * two tests use a HeadlessHost instead, for the F11 key and for the canvas size.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>The display settings: stored, applied to the window at once, and falling back when they cannot apply.</summary>
public class DisplayOptionsTests
{
    /// <summary>
    /// Turns each call into a line of text in one shared list, so a test can compare values, order
    /// and the absence of further calls in a single assertion. The screen size is fixed when the
    /// fake is built.
    /// </summary>
    sealed class FakeDisplay((int, int) screen) : IDisplay
    {
        public readonly List<string> Calls = new();
        public (int Width, int Height) ScreenSize => screen;
        public void SetWindowSize(int width, int height) => Calls.Add($"size {width}x{height}");
        public void SetFullscreen(bool on) => Calls.Add("fullscreen " + on);
        public void SetVSync(bool on) => Calls.Add("vsync " + on);
        public void SetFrameCap(int fps) => Calls.Add("cap " + fps);
    }

    /// <summary>
    /// The stored values are written before DisplayOptions.Of and Attach run, so they are in place
    /// whichever of the two reads them. The sw and sh arguments are the screen size that limits the
    /// window.
    /// </summary>
    static (World W, DisplayOptions D, FakeDisplay F) Attached(Action<Settings>? stored = null, int sw = 1920, int sh = 1080)
    {
        var w = new World();
        stored?.Invoke(w.Settings);
        var d = DisplayOptions.Of(w);
        var f = new FakeDisplay((sw, sh));
        d.Attach(f);
        return (w, d, f);
    }

    [Fact]
    public void Defaults_are_a_1280x720_window_with_vsync_no_cap_and_the_reference_scale()
    {
        var (w, d, f) = Attached();
        // Compares the whole list, so this also proves that a windowed start makes no fullscreen
        // call.
        Assert.Equal(["vsync True", "cap 0", "size 1280x720"], f.Calls);
        Assert.Equal((1280, 720), d.WindowSize);
        Assert.False(d.Fullscreen);
        Assert.Equal(1f, w.GetSystem<UiSystem>().Scale);
        Assert.Equal(0, w.Log.Warnings);
    }

    [Fact]
    public void Stored_settings_apply_when_the_window_opens()
    {
        var (w, _, f) = Attached(s =>
        {
            s.SetString(DisplayOptions.WindowSizeKey, "1600x900");
            s.SetInt(DisplayOptions.VSyncKey, 0);
            s.SetInt(DisplayOptions.FrameCapKey, 144);
            s.SetFloat(DisplayOptions.UiScaleKey, 1.25f);
        });
        Assert.Equal(["vsync False", "cap 144", "size 1600x900"], f.Calls);
        Assert.Equal(1.25f, w.GetSystem<UiSystem>().Scale);
        Assert.Equal(0, w.Log.Warnings);
    }

    [Fact]
    public void Each_change_applies_at_once_and_is_stored()
    {
        var (w, d, f) = Attached();
        // Drops the three calls made by Attach, leaving only what the setters below cause.
        f.Calls.Clear();
        d.WindowSize = (1920, 1080);
        d.VSync = false;
        d.FrameCap = 60;
        d.Fullscreen = true;
        d.Fullscreen = false;
        d.UiScale = 0.8f;
        // Leaving full screen sends the window size a second time, which is the sixth entry. The
        // UI scale adds none, because it goes to the UiSystem and not to the display.
        Assert.Equal(["size 1920x1080", "vsync False", "cap 60", "fullscreen True", "fullscreen False", "size 1920x1080"], f.Calls);
        Assert.Equal(("1920x1080", 0, 60, 0), (w.Settings.GetString(DisplayOptions.WindowSizeKey), w.Settings.GetInt(DisplayOptions.VSyncKey), w.Settings.GetInt(DisplayOptions.FrameCapKey), w.Settings.GetInt(DisplayOptions.FullscreenKey)));
        Assert.Equal(0.8f, w.GetSystem<UiSystem>().Scale, 4);
        Assert.Equal(0.8f, w.Settings.GetFloat(DisplayOptions.UiScaleKey), 4);
    }

    [Fact]
    public void A_stored_window_size_the_screen_cannot_show_falls_back_to_the_default_with_one_warning()
    {
        var (w, d, f) = Attached(s => s.SetString(DisplayOptions.WindowSizeKey, "2560x1440"), 1920, 1080);
        Assert.Contains("size 1280x720", f.Calls);
        Assert.Equal((1280, 720), d.WindowSize);
        Assert.Equal(1, w.Log.Warnings);
        Assert.Contains("2560x1440 window (the screen is 1920x1080)", w.Log.Entries.First(e => e.Level == LogLevel.Warning).Text);
        // A size equal to the screen still fits: 1920x1080 is listed for a 1920x1080 screen, while
        // 2560x1440 is not.
        Assert.Equal([(1280, 720), (1366, 768), (1600, 900), (1920, 1080)], d.SizesThatFit());
    }

    [Fact]
    public void Choosing_a_size_the_screen_cannot_show_is_refused_and_the_window_stays()
    {
        // The default 1280x720 fits on 1366x768, so attaching logs nothing and the one warning
        // counted below belongs to the refused change.
        var (w, d, f) = Attached(null, 1366, 768);
        f.Calls.Clear();
        d.WindowSize = (1920, 1080);
        Assert.Empty(f.Calls);
        Assert.Equal((1280, 720), d.WindowSize);
        Assert.Equal(1, w.Log.Warnings);
    }

    [Fact]
    public void On_a_screen_smaller_than_every_size_the_window_takes_the_smallest()
    {
        var (_, d, f) = Attached(null, 1024, 600);
        Assert.Contains("size 1280x720", f.Calls); // nothing fits: the default, the window system clips it
        // The list is not empty even when nothing fits, so a caller that picks from it still gets
        // one entry.
        Assert.Equal([(1280, 720)], d.SizesThatFit());
    }

    [Fact]
    public void Unusable_stored_values_fall_back_together_in_one_warning()
    {
        // Four different kinds of bad value: text that is no size, a frame cap that is not
        // accepted, text under a key read as a number, and a scale out of range.
        var (w, d, f) = Attached(s =>
        {
            s.SetString(DisplayOptions.WindowSizeKey, "huge");
            s.SetInt(DisplayOptions.FrameCapKey, 75);
            s.SetString(DisplayOptions.VSyncKey, "yes");
            s.SetFloat(DisplayOptions.UiScaleKey, 9f);
        });
        Assert.Equal(["vsync True", "cap 0", "size 1280x720"], f.Calls);
        Assert.Equal(1, w.Log.Warnings);
        var text = w.Log.Entries.First(e => e.Level == LogLevel.Warning).Text;
        foreach (var part in (string[])["window size \"huge\"", "frame cap", "VSync", "UI scale"]) Assert.Contains(part, text);
        Assert.Equal(1f, d.UiScale);
        Assert.False(w.Settings.HasKey(DisplayOptions.FrameCapKey)); // not reported again at the next start
    }

    [Fact]
    public void F11_toggles_full_screen_and_stores_it()
    {
        var host = new HeadlessHost();
        var d = DisplayOptions.Of(host.World);
        var f = new FakeDisplay((1920, 1080));
        d.Attach(f);
        host.Tap(Key.F11);
        Assert.True(d.Fullscreen);
        Assert.Contains("fullscreen True", f.Calls);
        host.Tap(Key.F11);
        Assert.False(d.Fullscreen);
        // The fallback of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, host.World.Settings.GetInt(DisplayOptions.FullscreenKey, -1));
    }

    /// <summary>
    /// The canvas is 1920x1080 divided by the scale: 1920 / 1.5 = 1280 and 1080 / 1.5 = 720, while
    /// 1920 / 0.75 = 2560.
    /// </summary>
    [Theory]
    [InlineData(1f, 1920f, 1080f)]     // the reference fitted to the 1280x720 window
    [InlineData(1.5f, 1280f, 720f)]    // everything half as big again: fewer canvas units fit
    [InlineData(0.75f, 2560f, 1440f)]
    public void The_UI_scale_scales_every_screen_canvas(float scale, float unitsWide, float unitsHigh)
    {
        var host = new HeadlessHost();
        var canvas = Ui.Canvas(host.World, "C");
        // Set after the canvas was made, so an existing canvas has to follow the change. No
        // display is attached here, so the scale must work without one.
        DisplayOptions.Of(host.World).UiScale = scale;
        Assert.Equal(unitsWide, canvas.CanvasSize.X, 2);
        Assert.Equal(unitsHigh, canvas.CanvasSize.Y, 2);
    }
}
