/*
 * Checks the HUD components one kind at a time, each in a tiny scene built in code. A builder such
 * as Notice, Bar, PopButton or Drift hands Host a callback that creates the objects; Host loads it
 * as a scene and steps one frame before the test gets them. The tests then count frames instead of
 * measuring time: at 60 frames a second Step(15) is a quarter second, and Step(31) is just past
 * half a second, with one frame to spare for rounding.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class HudTests
{
    /// <summary>
    /// The load is asserted here so that a broken setup fails before the test's own checks. The
    /// single step matters to callers: a notice's text, for example, is built empty and already
    /// holds its message when Host returns.
    /// </summary>
    static HeadlessHost Host(Action<World> build, int seed = 5)
    {
        var host = new HeadlessHost(seed);
        host.World.Scenes.Register("t", build);
        Assert.True(host.Load("t"));
        host.Step();
        return host;
    }

    /// <summary>
    /// Compares by distance with a tolerance, because tweened positions are sums of float steps and
    /// rarely land exactly on the target.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    sealed class NoticeRig
    {
        public UINotif Notif = null!;
        public RectTransform Panel = null!;
        public CanvasGroup Fade = null!;
        public Text Text = null!;
        public AudioSource Sound = null!;
    }

    /// <summary>
    /// The UINotif sits on the canvas object, not on the panel it shows and hides, so it stays
    /// active while the panel is off. Its fields are filled after AddComponent, so the component
    /// has none of them at the moment it is added.
    /// </summary>
    static (HeadlessHost, NoticeRig) Notice(bool lockedDoor = false)
    {
        var r = new NoticeRig();
        var host = Host(w =>
        {
            var canvas = Ui.Canvas(w, "Canvas");
            var panel = Ui.Image(canvas.Transform, "Notice", new Vector2(0.5f, 1f), new Vector2(0f, 150f), new Vector2(600f, 100f), Color.Black);
            r.Panel = panel.Rect;
            r.Fade = panel.GameObject.AddComponent<CanvasGroup>();
            r.Text = Ui.Text(panel.Transform, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(500f, 80f));
            panel.GameObject.SetActive(false);
            r.Sound = w.CreateObject("Door Sound").AddComponent<AudioSource>();
            r.Sound.Clip = StockSounds.Get(StockSounds.Names[0]);
            r.Notif = canvas.GameObject.AddComponent<UINotif>();
            r.Notif.canvas = canvas;
            r.Notif.Notif = panel.GameObject;
            r.Notif.NotifText = r.Text;
            r.Notif.Message = "The door is locked";
            r.Notif.isLockedDoor = lockedDoor;
            r.Notif.audioSource = r.Sound;
        });
        return (host, r);
    }

    /// <summary>
    /// Counted from the call, 15 + 16 = 31 frames is 0.52 s, past the half-second drop from Y 150
    /// to Y -50. One more frame and then 130 make 162, or 2.7 s, inside the slide back. The last 20
    /// make 182, or 3.03 s, when the panel must be off and back at its start.
    /// </summary>
    [Fact]
    public void A_notice_drops_200_units_holds_and_slides_back_hidden_after_three_seconds()
    {
        var (host, r) = Notice();
        Assert.Equal("The door is locked", r.Text.Value);
        var start = new Vector2(0f, 150f);
        var end = new Vector2(0f, -50f);

        r.Notif.ShowNotif();
        Assert.True(r.Panel.GameObject.ActiveSelf);
        Assert.True(r.Notif.IsSliding);
        Near(start, r.Panel.AnchoredPosition);

        host.Step(15); // a quarter second: half way down, half faded in
        Near(new Vector2(0f, 50f), r.Panel.AnchoredPosition, 0.01f);
        Assert.InRange(r.Fade.Alpha, 0.49f, 0.51f);

        host.Step(16);
        Near(end, r.Panel.AnchoredPosition);
        Assert.Equal(1f, r.Fade.Alpha);

        r.Notif.ShowNotif(); // ignored while running: the timing is not extended
        // Message changes after the ignored call, so the new text one frame later can only come
        // from the running notice reading Message again, not from ShowNotif.
        r.Notif.Message = "Changed";
        host.Step();
        Assert.Equal("Changed", r.Text.Value); // but a new text shows at once

        host.Step(2 * 60 + 10); // 2.7 s: on its way back
        Assert.True(r.Panel.GameObject.ActiveSelf);
        Assert.True(r.Panel.AnchoredPosition.Y > end.Y && r.Panel.AnchoredPosition.Y < start.Y);

        host.Step(20); // 3.04 s from the call
        Assert.False(r.Panel.GameObject.ActiveSelf);
        Assert.False(r.Notif.IsSliding);
        Near(start, r.Panel.AnchoredPosition);
        Assert.Equal(0f, r.Fade.Alpha);

        r.Notif.ShowNotif(); // a new notice can run
        Assert.True(r.Notif.IsSliding);
    }

    /// <summary>
    /// 178 frames are 2.97 s and 182 are 3.03 s, so the hide has to fall in the few frames around
    /// 180. The margin absorbs the rounding of summed frame times.
    /// </summary>
    [Fact]
    public void The_notice_is_hidden_at_exactly_three_seconds_not_before()
    {
        var (host, r) = Notice();
        r.Notif.ShowNotif();
        host.Step(178);
        Assert.True(r.Notif.IsSliding);
        host.Step(4);
        Assert.False(r.Notif.IsSliding);
    }

    /// <summary>
    /// The play count is read with no frame in between, so the sound has to start inside ShowNotif
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_a_locked_door_notice_plays_its_sound(bool lockedDoor, int plays)
    {
        var (_, r) = Notice(lockedDoor);
        r.Notif.ShowNotif();
        Assert.Equal(plays, r.Sound.PlayCount);
    }

    /// <summary>
    /// After 40 frames, 0.67 s, the panel is down and holding. Switching off the canvas object that
    /// carries the UINotif must clear IsSliding and put the panel back; if IsSliding stayed true,
    /// the next ShowNotif would be ignored as a call during a running notice.
    /// </summary>
    [Fact]
    public void A_notice_cut_off_by_deactivation_resets_so_the_next_one_runs()
    {
        var (host, r) = Notice();
        r.Notif.ShowNotif();
        host.Step(40);
        r.Notif.GameObject.SetActive(false);
        Assert.False(r.Notif.IsSliding);
        r.Notif.GameObject.SetActive(true);
        Near(new Vector2(0f, 150f), r.Panel.AnchoredPosition);
        Assert.False(r.Panel.GameObject.ActiveSelf);
        r.Notif.ShowNotif();
        Assert.True(r.Notif.IsSliding);
        host.Step(31);
        Near(new Vector2(0f, -50f), r.Panel.AnchoredPosition);
    }

    /// <summary>
    /// With no rectangle there is nothing to slide, so ShowNotif has to finish within the call: not
    /// sliding and the panel off before a frame has run. The three frames afterwards show that
    /// nothing left behind throws later on.
    /// </summary>
    [Fact]
    public void A_notice_without_a_panel_rectangle_ends_at_once()
    {
        UINotif? n = null;
        GameObject? panel = null;
        var host = Host(w =>
        {
            panel = w.CreateObject("Plain Panel");
            n = w.CreateObject("Notif").AddComponent<UINotif>();
            n.Notif = panel;
        });
        n!.ShowNotif();
        Assert.False(n.IsSliding);
        Assert.False(panel!.ActiveSelf);
        host.Step(3);
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    /// <summary>
    /// The icons are created active and at (7, 7), so a test can tell that the bar itself hides
    /// them and sets both coordinates. ItemIcon is added last, when its children already exist. A
    /// count of 0 gives a bar without icons.
    /// </summary>
    static (HeadlessHost, ItemIcon, GameObject[]) Bar(int count = 4)
    {
        ItemIcon? bar = null;
        var icons = new GameObject[count];
        var host = Host(w =>
        {
            var canvas = Ui.Canvas(w, "Canvas");
            var rect = Ui.Rect(canvas.Transform, "Bar", new Vector2(1f), new Vector2(-80f, -80f), new Vector2(100f, 100f));
            for (int i = 0; i < count; i++)
                icons[i] = Ui.Image(rect.Transform, "Icon " + i, new Vector2(0.5f), new Vector2(7f, 7f), new Vector2(100f, 100f), Color.White).GameObject;
            bar = rect.GameObject.AddComponent<ItemIcon>();
        });
        return (host, bar!, icons);
    }

    static float X(GameObject icon) => icon.GetComponent<RectTransform>()!.AnchoredPosition.X;

    /// <summary>
    /// The place in the row follows the order of the Show calls, not the icon's index. The n-th
    /// icon shown, counted from 0, stands at X = -130 * n, which is its width of 100 plus a gap of
    /// 30. Showing 2, 0, 3 therefore gives 0, -130, -260, and the Y of 7 becomes 0.
    /// </summary>
    [Fact]
    public void Icons_start_hidden_and_line_up_to_the_left_in_pickup_order()
    {
        var (_, bar, icons) = Bar();
        Assert.All(icons, i => Assert.False(i.ActiveSelf));

        bar.Show(icons[2]);
        bar.Show(icons[0]);
        bar.Show(icons[3]);
        Assert.True(icons[2].ActiveSelf && icons[0].ActiveSelf && icons[3].ActiveSelf);
        Assert.False(icons[1].ActiveSelf);
        Assert.Equal(new[] { 0f, -130f, -260f }, new[] { X(icons[2]), X(icons[0]), X(icons[3]) });
        Assert.Equal(0f, icons[2].GetComponent<RectTransform>()!.AnchoredPosition.Y);

        bar.Show(icons[0]); // shown twice: keeps its place, no gap
        Assert.Equal(-130f, X(icons[0]));
        bar.Show(icons[1]);
        Assert.Equal(-390f, X(icons[1]));
    }

    /// <summary>
    /// The row 1, 3, 0 stands at 0, -130, -260. Hiding icon 3 moves icon 0 from -260 to -130, and
    /// the next icon shown takes the free end place, -130 * 2 = -260. The logged "3" is the icon's
    /// index in the bar, not its place in the row, which was 1.
    /// </summary>
    [Fact]
    public void Hiding_an_icon_logs_its_index_and_closes_the_gap_in_the_row()
    {
        var (host, bar, icons) = Bar();
        bar.Show(icons[1]);
        bar.Show(icons[3]);
        bar.Show(icons[0]);
        bar.Hide(icons[3]);
        Assert.False(icons[3].ActiveSelf);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Info && e.Text == "3");
        Assert.Equal(0f, X(icons[1]));
        Assert.Equal(-130f, X(icons[0]));
        Assert.Equal(2, bar.ShownCount);

        bar.Show(icons[2]); // the next pickup goes to the end of the row, not onto another icon
        Assert.Equal(-260f, X(icons[2]));
    }

    [Fact]
    public void An_object_that_is_not_an_icon_of_the_bar_shows_and_hides_nothing()
    {
        var (host, bar, icons) = Bar();
        var stranger = host.World.CreateObject("Stranger");
        bar.Show(stranger);
        bar.Show(null);
        Assert.All(icons, i => Assert.False(i.ActiveSelf));
        bar.Show(icons[0]);
        bar.Hide(stranger);
        Assert.True(icons[0].ActiveSelf);
        // Three refused calls give three warnings: Show(stranger), Show(null) and Hide(stranger).
        // A null must end in the same warning instead of throwing.
        Assert.Equal(3, host.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.EndsWith(" is not an icon of the bar.", StringComparison.Ordinal)));
        Assert.Contains(host.World.Log.Entries, e => e.Text == "ItemIcon: Stranger is not an icon of the bar.");
    }

    [Fact]
    public void An_empty_bar_ignores_show_and_hide()
    {
        var (host, bar, _) = Bar(0);
        var stray = host.World.CreateObject("Stray");
        bar.Show(stray);
        bar.Hide(stray);
        Assert.Equal(0, host.World.Log.Exceptions);
        Assert.Equal(0, bar.ShownCount);
    }

    static (HeadlessHost, Button, UIButtonScaler) PopButton()
    {
        Button? b = null;
        UIButtonScaler? s = null;
        var host = Host(w =>
        {
            var canvas = Ui.Canvas(w, "Canvas");
            b = Ui.Button(canvas.Transform, "B", "Go", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 80f), Color.White);
            s = b.GameObject.AddComponent<UIButtonScaler>();
        });
        return (host, b!, s!);
    }

    /// <summary>
    /// 18 frames are 0.3 s and end the way up at 1.2; 36 are 0.6 s and end the way back at exactly
    /// 1. The maximum is sampled every frame because the end value alone would also fit a curve
    /// without an overshoot. The ten extra frames check that the scale then stays put.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game: the pop runs on real time
    public void A_pressed_button_pops_to_1_2_and_back_to_1_in_0_6_seconds(float timeScale)
    {
        var (host, b, _) = PopButton();
        host.World.Time.TimeScale = timeScale;
        // Going through OnClick also tests that the scaler listens to its button; the next test
        // calls PopUpEffect directly.
        b.OnClick.Invoke();
        float max = 0f;
        for (int i = 0; i < 18; i++) { host.Step(); max = MathF.Max(max, b.Transform.LocalScale.X); }
        Assert.Equal(1.2f, b.Transform.LocalScale.X, 3);
        Assert.True(max > 1.2f, "in-out back overshoots before it settles"); // and is not a plain linear tween
        host.Step(18);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        host.Step(10);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    /// <summary>
    /// The second press comes at 24 frames, 0.4 s, a tenth of a second into the way back. Were the
    /// first pop still running, two tweens would set the same scale; reaching 1.2 and then 1 on the
    /// second pop's own timing, with no active tween left, rules that out.
    /// </summary>
    [Fact]
    public void A_second_press_during_a_pop_restarts_it_and_still_ends_at_1()
    {
        var (host, b, scaler) = PopButton();
        scaler.PopUpEffect();
        host.Step(24); // in the way back
        scaler.PopUpEffect();
        host.Step(18);
        Assert.Equal(1.2f, b.Transform.LocalScale.X, 3);
        host.Step(19);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    /// <summary>
    /// The resting place is where the text was put, Y 200, and the hidden place lies 100 units
    /// above it. Enabling the text moves it to Y 300 at once, before a frame runs, and the slide
    /// down takes half a second. The repeated rounds show that the target does not creep when the
    /// text is switched off and on.
    /// </summary>
    [Fact]
    public void A_sliding_text_slides_in_every_time_it_is_shown()
    {
        GameObject? go = null;
        SlideDownOnEnable? slide = null;
        var host = Host(w =>
        {
            var canvas = Ui.Canvas(w, "Canvas");
            var text = Ui.Text(canvas.Transform, "Title", "Hello", new Vector2(0.5f), new Vector2(10f, 200f), new Vector2(300f, 60f));
            go = text.GameObject;
            slide = go.AddComponent<SlideDownOnEnable>();
        });
        var rect = go!.GetComponent<RectTransform>()!;
        Near(new Vector2(10f, 200f), slide!.TargetPos);
        Near(new Vector2(10f, 300f), slide.HiddenPos);
        host.Step(31);
        Near(new Vector2(10f, 200f), rect.AnchoredPosition);

        for (int round = 0; round < 2; round++)
        {
            go.SetActive(false);
            host.Step(3);
            go.SetActive(true);
            Near(new Vector2(10f, 300f), rect.AnchoredPosition);
            host.Step(5);
            Assert.InRange(rect.AnchoredPosition.Y, 200.001f, 299.999f);
            host.Step(26);
            Near(new Vector2(10f, 200f), rect.AnchoredPosition);
        }

        // Shown again half way through a slide: starts over from the top, one tween only.
        go.SetActive(false);
        go.SetActive(true);
        host.Step(10);
        go.SetActive(false);
        go.SetActive(true);
        Near(new Vector2(10f, 300f), rect.AnchoredPosition);
        // A tween left over from the interrupted slide would make this 2, and both would move the
        // same rectangle.
        Assert.Equal(1, host.World.GetSystem<TweenSystem>().ActiveCount);
        host.Step(31);
        Near(new Vector2(10f, 200f), rect.AnchoredPosition);
    }

    /// <summary>
    /// speedMin equals speedMax, so the layer's speed is known and the tests can reason in frames.
    /// The direction may still go either way, which is why the tests compare absolute values and
    /// distances from the start.
    /// </summary>
    static (HeadlessHost, ParallaxUILoop, ParallaxElement) Drift(bool horizontal, bool vertical, float speed)
    {
        ParallaxUILoop? loop = null;
        ParallaxElement? e = null;
        var host = Host(w =>
        {
            var canvas = Ui.Canvas(w, "Canvas");
            var layer = Ui.Image(canvas.Transform, "Layer", new Vector2(0.5f), new Vector2(20f, -10f), new Vector2(50f, 50f), Color.White);
            loop = canvas.GameObject.AddComponent<ParallaxUILoop>();
            e = new ParallaxElement { uiElement = layer.Rect, speedMin = speed, speedMax = speed, moveHorizontally = horizontal, moveVertically = vertical };
            loop.elements.Add(e);
        });
        return (host, loop!, e!);
    }

    [Fact]
    public void A_layer_drifting_along_one_axis_stops_at_the_edge_of_its_range_and_never_returns()
    {
        var (host, _, e) = Drift(true, false, 60f);
        Assert.Equal(new Vector2(20f, -10f), e.startPos);
        Assert.Equal(0f, e.moveDirection.Y);
        Assert.Equal(1f, MathF.Abs(e.moveDirection.X), 4);
        // 600 frames are 10 s, enough for 600 units at speed 60, yet the layer has to be held 100
        // units from its start. From X 20 it therefore ends at X 120 or X -80.
        host.Step(600);
        var p = e.uiElement!.AnchoredPosition;
        Assert.Equal(100f, MathF.Abs(p.X - 20f), 3);
        Assert.False(e.returning);
    }

    [Fact]
    public void A_layer_drifting_along_both_axes_reaches_a_corner_returns_faster_and_sets_off_again()
    {
        var (host, _, e) = Drift(true, true, 60f);
        float edge = new Vector2(100f, 100f).Length() - 5f;
        bool returned = false, setOff = false;
        // The loop allows 20 s at most and ends on the first frame that is no longer a return
        // after one was seen. During the return the speed is doubled, 60 to 120, and it has to be
        // 60 again when the layer sets off.
        for (int i = 0; i < 60 * 20 && !setOff; i++)
        {
            host.Step();
            if (e.returning)
            {
                returned = true;
                Assert.Equal(120f, e.speed, 3);
            }
            else if (returned) setOff = true;
        }
        Assert.True(returned && setOff);
        // The return ends within 5 units of the start; the extra 1 is one frame's movement at 60
        // units a second.
        Assert.True(Vector2.Distance(e.uiElement!.AnchoredPosition, e.startPos) < 5f + 1f);
        Assert.Equal(60f, e.speed);
        Assert.True(edge > 0f);
    }

    /// <summary>
    /// On the way back speed 90 becomes 180, so a frame of a third of a second covers 60 units.
    /// From a corner about 141 units out, two frames leave about 21, and an unlimited third would
    /// land about 39 beyond the start. That misses the 5-unit window, and the layer would swing to
    /// and fro without ending its return.
    /// </summary>
    [Fact]
    public void A_long_frame_on_the_way_back_does_not_carry_the_layer_past_its_start()
    {
        var (host, _, e) = Drift(true, true, 90f);
        for (int i = 0; i < 600 && !e.returning; i++) host.Step();
        Assert.True(e.returning);
        host.World.Frame(1f / 3f); // 60 units a frame against a 5-unit window
        host.World.Frame(1f / 3f);
        host.World.Frame(1f / 3f);
        host.World.Frame(1f / 3f);
        host.World.Frame(1f / 3f);
        Assert.False(e.returning);
    }
}
