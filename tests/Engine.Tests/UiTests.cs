/*
 * Checks canvas layout, hit testing, pointer events and the widgets built on them, from screen
 * pixels to values and listener calls. Tests build a UiRig, add widgets through the Ui factory
 * methods, then send touches or a click through the host, which delivers the events as it steps.
 * PointerRecorder is used where the exact order of events matters. At the default 1920 x 1080 the
 * canvas scale is 1, so pixel offsets and canvas units are interchangeable there. Screen y grows
 * downwards and UI y upwards, which flips signs in the expected values.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>A small UI rig: a headless world with a screen size and a canvas (the host presses and moves pointers in pixels).</summary>
internal sealed class UiRig
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public readonly Canvas Canvas;

    /// <summary>
    /// Sets the screen size first, so the canvas is created with the size under test.
    /// </summary>
    public UiRig(int width = 1920, int height = 1080)
    {
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
        Canvas = Ui.Canvas(World, "Canvas");
    }

    public Transform Root => Canvas.Transform;
}

/// <summary>Writes down every pointer event it gets.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Each entry is the event name with the pointer id, such as "drag3", in the order received, so
    /// one comparison checks the order, the count and which finger caused it.
    /// </summary>
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down" + e.PointerId);
    public void OnPointerUp(PointerEventData e) => Events.Add("up" + e.PointerId);
    public void OnPointerClick(PointerEventData e) => Events.Add("click" + e.PointerId);
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin" + e.PointerId);
    public void OnDrag(PointerEventData e) => Events.Add("drag" + e.PointerId);
    public void OnEndDrag(PointerEventData e) => Events.Add("end" + e.PointerId);
}

public class UiLayoutTests
{
    /// <summary>
    /// The expected scale is the geometric mean of the width and height ratios to 1920 x 1080: for
    /// 800 x 600 it is sqrt(0.4167 * 0.5556) = 0.4811, for 2400 x 1080 sqrt(1.25 * 1) = 1.118.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1280, 720, 0.6666667)]
    [InlineData(800, 600, 0.4811252)]
    [InlineData(2400, 1080, 1.118034)]
    public void Anchored_rects_keep_their_corner_and_scale_with_the_window(int w, int h, double scale)
    {
        var rig = new UiRig(w, h);
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);

        // Top-right corner, 20 units in from both edges, 200 x 100 units.
        var corner = Ui.Image(rig.Root, "Corner", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100), Color.White);
        var topRight = corner.Rect.LocalToScreen(Vector2.Zero); // pivot (1,1) is the rect's top-right corner
        // Pixel distances are canvas units times the scale: at 1280 x 720 the corner lies 20 *
        // 0.6667 = 13.33 pixels in from the right and top edges, at (1266.67, 13.33).
        Assert.Equal(w - 20 * scale, topRight.X, 2);
        Assert.Equal(20 * scale, topRight.Y, 2);
        var bottomLeft = corner.Rect.LocalToScreen(new Vector2(-200, -100));
        Assert.Equal(w - 220 * scale, bottomLeft.X, 2);
        Assert.Equal(120 * scale, bottomLeft.Y, 2);

        // A bar stretched along the bottom with 10-unit margins and 50 units high.
        var bar = Ui.Rect(rig.Root, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The anchors span the bottom edge, so SizeDelta.X is added to the canvas width rather
        // than being the width: at 1280 x 720 that is 1280 / 0.6667 - 20 = 1900 units. Vertically
        // the anchors coincide, so 50 is the height itself.
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, 10);
        bar.SizeDelta = new Vector2(-20, 50);
        Assert.Equal(w / scale - 20, bar.Size.X, 2);
        // Min is the bottom-left corner and max the top-right one, so they lie 10 and 10 + 50 = 60
        // units above the bottom edge, which on screen is h minus that much.
        bar.GetLocalRect(out var min, out var max);
        var left = bar.LocalToScreen(min);
        var right = bar.LocalToScreen(max);
        Assert.Equal(10 * scale, left.X, 2);
        Assert.Equal(h - 10 * scale, left.Y, 2);
        Assert.Equal(w - 10 * scale, right.X, 2);
        Assert.Equal(h - 60 * scale, right.Y, 2);
    }

    [Fact]
    public void Nested_rects_with_rotation_and_scale_convert_screen_points_both_ways()
    {
        var rig = new UiRig(1280, 720);
        var panel = Ui.Rect(rig.Root, "Panel", new Vector2(0.5f), new Vector2(100, 50), new Vector2(400, 300));
        panel.Rotation = 90f;
        panel.Scale = new Vector2(2, 2);
        var child = Ui.Rect(panel.Transform, "Child", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(20, 20));
        Assert.Equal(90f, panel.Rotation, 3);
        // Child's pivot sits 190 units right of the panel's centre; rotated 90° counter-clockwise and doubled it is 380 units up.
        var screen = child.LocalToScreen(Vector2.Zero);
        float s = rig.Canvas.ScaleFactor;
        Assert.Equal(640 + 100 * s, screen.X, 2);
        Assert.Equal(360 - (50 + 380) * s, screen.Y, 2);
        // The offset from the pivot gives the round trip a local point other than zero, so a
        // rotation or scale missing in one direction would show.
        Assert.True(child.ScreenToLocal(screen + new Vector2(3, -4), out var local));
        var back = child.LocalToScreen(local);
        Assert.Equal(screen.X + 3, back.X, 2);
        Assert.Equal(screen.Y - 4, back.Y, 2);
        Assert.True(child.ContainsScreenPoint(screen));

        // The local position is the pivot relative to the parent's pivot.
        Assert.Equal(new Vector2(190, 0), child.LocalPosition);
        // The child's anchor is the middle of the panel's right edge, 200 units from the panel's
        // pivot, so moving the child onto that pivot takes an anchored offset of 0 - 200 = -200.
        child.LocalPosition = new Vector2(0, 0);
        Assert.Equal(new Vector2(-200, 0), child.AnchoredPosition);
    }

    /// <summary>
    /// The camera stands 10 m in front of the canvas and looks along +z, so a metre at the bar's
    /// depth is about 62.4 pixels. Both placement and hit testing have to go through that
    /// projection.
    /// </summary>
    [Fact]
    public void A_world_space_canvas_is_placed_and_hit_through_the_main_camera()
    {
        var rig = new UiRig(1280, 720);
        var cam = rig.World.CreateObject("Main Camera", new Vector3(0, 0, -10));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var bar = Ui.Canvas(rig.World, "Bar");
        bar.RenderMode = CanvasRenderMode.WorldSpace;
        bar.Rect.SizeDelta = new Vector2(200, 50); // 2 m x 0.5 m at 1 cm per unit
        bar.Transform.LocalScale = new Vector3(0.01f);
        var fill = Ui.Image(bar.Transform, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 50), Color.Red);

        // Centred in front of the camera: the bar's centre is the screen's centre.
        var centre = fill.Rect.LocalToScreen(Vector2.Zero);
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        // 1 m to the right at 10 m with a 60° vertical field of view: 360 / tan(30°) / 10 pixels.
        float perMetre = 360f / MathF.Tan(30f * MathUtil.Deg2Rad) / 10f;
        Assert.Equal(640f + perMetre, fill.Rect.LocalToScreen(new Vector2(100, 0)).X, 1);
        Assert.Equal(360f - perMetre * 0.25f, fill.Rect.LocalToScreen(new Vector2(0, 25)).Y, 1);

        var ui = rig.World.GetSystem<UiSystem>();
        // The bar reaches 1 m to each side of its centre, so a point at 0.9 m hits it and one at
        // 1.1 m misses.
        Assert.Same(fill, ui.Raycast(new Vector2(640 + perMetre * 0.9f, 360)));
        Assert.Null(ui.Raycast(new Vector2(640 + perMetre * 1.1f, 360)));

        // The projection alone would still put a bar behind the camera at the screen's centre, so
        // the hit test has to reject it by depth.
        bar.Transform.Position = new Vector3(0, 0, -20); // behind the camera: not hit
        Assert.Null(ui.Raycast(new Vector2(640, 360)));
    }

    /// <summary>
    /// NaN has its own row because it compares false with both limits and would slip through a
    /// clamp made of two comparisons; it must end as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Image_fill_amount_is_clamped(float set, float expected)
    {
        var rig = new UiRig();
        var img = Ui.Image(rig.Root, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(10), Color.White);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }
}

/// <summary>Drawing and the pointer share one walk of the tree: what is drawn is hit where it is drawn.</summary>
public class UiTreeWalkTests
{
    /// <summary>
    /// Collects what UiTree.Walk visits. It is a struct passed by reference, and Items has to be
    /// set before the walk because Visit adds to it without a null check.
    /// </summary>
    struct Collect : IUiTreeVisitor
    {
        public List<UiTreeItem> Items;
        public void Visit(in UiTreeItem item) => Items.Add(item);
    }

    [Theory]
    [InlineData("plain", true, true)]
    [InlineData("rotated", true, true)]
    [InlineData("scaled", true, true)]
    [InlineData("stretched parent", true, true)]
    [InlineData("nested canvas", true, true)]
    [InlineData("faded group", true, true)]
    [InlineData("pass-through group", true, false)]   // drawn, but pointers go through by design
    [InlineData("disabled nested canvas", false, false)]
    [InlineData("inactive parent", false, false)]
    public void A_widget_is_drawn_where_its_rect_lies_and_a_click_there_reaches_it(string setup, bool drawn, bool clicked)
    {
        var rig = new UiRig(1280, 720);
        var parent = rig.Root;
        // Chooses the parent the button goes under. "plain", "rotated" and "scaled" match no case
        // and keep the canvas root; the last two are applied to the button itself further down.
        switch (setup)
        {
            case "stretched parent":
                var band = Ui.Rect(rig.Root, "Band", Vector2.Zero, Vector2.Zero, Vector2.Zero);
                band.AnchorMin = new Vector2(0f, 0.2f);
                band.AnchorMax = new Vector2(1f, 0.8f);
                band.SizeDelta = new Vector2(-300f, -40f);
                band.AnchoredPosition = new Vector2(60f, -30f);
                parent = band.Transform;
                break;
            case "nested canvas" or "disabled nested canvas":
                var inner = Ui.Rect(rig.Root, "Inner", new Vector2(0.3f, 0.6f), new Vector2(40, 10), new Vector2(900, 500));
                var nested = inner.GameObject.AddComponent<Canvas>();
                nested.Enabled = setup == "nested canvas";
                parent = inner.Transform;
                break;
            case "faded group" or "pass-through group":
                var fade = Ui.Rect(rig.Root, "Fade", new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 800));
                var group = fade.GameObject.AddComponent<CanvasGroup>();
                group.Alpha = 0.5f;
                // The two group setups differ in this flag alone: alpha 0.5 fades the button
                // either way, but without blocking the click passes it by.
                group.BlocksRaycasts = setup == "faded group";
                parent = fade.Transform;
                break;
            case "inactive parent":
                var off = Ui.Rect(rig.Root, "Off", new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 800));
                off.GameObject.SetActive(false);
                parent = off.Transform;
                break;
        }
        var button = Ui.Button(parent, "Target", "Go", new Vector2(0.5f), new Vector2(120, -80), new Vector2(200, 90), Color.White);
        var rect = button.GetComponent<RectTransform>()!;
        if (setup == "rotated") rect.Rotation = 35f;
        if (setup == "scaled") button.Transform.LocalScale = new Vector3(0.5f, 1.5f, 1f);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var walk = new Collect { Items = new() };
        UiTree.Walk(rig.Canvas, ref walk);
        // Filters on the button's own object, so other graphics met on the walk do not count; a
        // drawn widget must appear exactly once.
        var seen = walk.Items.Where(i => i.Graphic.GameObject == button.GameObject).ToList();
        Assert.Equal(drawn, seen.Count == 1);
        if (drawn)
        {
            // Drawn over exactly the rect the widget reports for itself.
            var item = seen[0];
            // Compares where the two matrices send the four corners instead of comparing matrix
            // elements, so rounding is judged as a distance, which must stay under 0.001.
            var m = rect.GetCanvasMatrix(out var size);
            Assert.Equal(size, item.Size);
            rect.GetLocalRect(out var min, out var max);
            foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
                Assert.True(Vector2.Distance(Vector2.Transform(corner, m), Vector2.Transform(corner, item.Matrix)) < 1e-3f, $"{setup}: corner {corner}");
            Assert.Equal(setup is "faded group" or "pass-through group" ? 0.5f : 1f, item.Alpha);
        }
        // Clicks at the centre the rect reports even if nothing was drawn, so the hidden setups
        // prove that a click there does not reach the button.
        rig.Host.Click(HeadlessHost.Centre(rect));
        Assert.Equal(clicked ? 1 : 0, clicks);
    }
}

public class UiPointerTests
{
    [Fact]
    public void A_drag_stays_with_the_widget_it_started_on()
    {
        var rig = new UiRig();
        // The two squares are 200 units wide with a gap of 200 between them, so the halfway point
        // of the drag lies on neither.
        var a = Ui.Image(rig.Root, "A", new Vector2(0.5f), new Vector2(-200, 0), new Vector2(200), Color.White).GameObject.AddComponent<PointerRecorder>();
        var b = Ui.Image(rig.Root, "B", new Vector2(0.5f), new Vector2(200, 0), new Vector2(200), Color.White).GameObject.AddComponent<PointerRecorder>();
        var pa = HeadlessHost.Centre(a.GetComponent<RectTransform>()!);
        var pb = HeadlessHost.Centre(b.GetComponent<RectTransform>()!);

        rig.Host.TouchDown(3, pa); rig.Host.Step();
        rig.Host.TouchMove(3, (pa + pb) / 2); rig.Host.Step();
        rig.Host.TouchMove(3, pb); rig.Host.Step();
        rig.Host.TouchUp(3); rig.Host.Step();

        // The first move passes the drag threshold and yields begin and drag in the same frame.
        // The release over B still goes to A, as up before end, and gives no click.
        Assert.Equal(new[] { "down3", "begin3", "drag3", "drag3", "up3", "end3" }, a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void Press_and_release_on_the_same_widget_clicks_and_a_tap_that_began_and_ended_in_one_frame_still_counts()
    {
        var rig = new UiRig();
        var a = Ui.Image(rig.Root, "A", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.White).GameObject.AddComponent<PointerRecorder>();
        var p = HeadlessHost.Centre(a.GetComponent<RectTransform>()!);
        rig.Host.TouchDown(1, p); rig.Host.Step();
        rig.Host.TouchMove(1, p + new Vector2(4, 0)); rig.Host.Step(); // under the drag threshold
        rig.Host.TouchUp(1); rig.Host.Step();
        Assert.Equal(new[] { "down1", "up1", "click1" }, a.Events);

        a.Events.Clear();
        // Down and up are both sent before a single step, so the tap has to be delivered from what
        // happened during the frame and not from the state at its end, when no finger is down.
        rig.Host.TouchDown(2, p); rig.Host.TouchUp(2); rig.Host.Step();
        Assert.Equal(new[] { "down2", "up2", "click2" }, a.Events);

        a.Events.Clear();
        rig.Host.TouchDown(4, p); rig.Host.Step();
        rig.Host.TouchMove(4, new Vector2(5, 5)); rig.Host.Step();
        rig.Host.TouchUp(4); rig.Host.Step(); // released outside: no click
        Assert.Equal(new[] { "down4", "begin4", "drag4", "up4", "end4" }, a.Events);
    }

    [Fact]
    public void Two_touches_drive_two_joysticks_at_once()
    {
        var rig = new UiRig();
        var move = Ui.Joystick(rig.Root, "Move", new Vector2(0, 0), new Vector2(300, 300), 300, Color.Gray, Color.White);
        var shoot = Ui.Joystick(rig.Root, "Shoot", new Vector2(1, 0), new Vector2(-300, 300), 300, Color.Gray, Color.White);
        var pm = HeadlessHost.Centre(move.GetComponent<RectTransform>()!);
        var ps = HeadlessHost.Centre(shoot.GetComponent<RectTransform>()!);

        rig.Host.TouchDown(0, pm);
        rig.Host.TouchDown(1, ps);
        rig.Host.Step();
        // Offsets are divided by the radius of 150, so 75 gives 0.5. The 400 upwards is cut to
        // 150, so Vertical is 1 and the knob stays on the rim.
        rig.Host.TouchMove(0, pm + new Vector2(75, 0));   // half the radius to the right
        rig.Host.TouchMove(1, ps + new Vector2(0, -400)); // far up: clamped to 1
        rig.Host.Step();
        Assert.Equal(0.5f, move.Horizontal, 3);
        Assert.Equal(0f, move.Vertical, 3);
        Assert.Equal(0f, shoot.Horizontal, 3);
        Assert.Equal(1f, shoot.Vertical, 3);
        Assert.Equal(new Vector2(0, 150), shoot.Knob!.AnchoredPosition);

        // The diagonal is 212 long, so the direction is cut to length 1 and each axis becomes
        // sqrt(0.5) = 0.707 in size. Clamping the axes one by one would give 1 for both.
        rig.Host.TouchMove(0, pm + new Vector2(-150, -150));
        rig.Host.Step();
        Assert.Equal(-MathF.Sqrt(0.5f), move.Horizontal, 3);
        Assert.Equal(MathF.Sqrt(0.5f), move.Vertical, 3);
        Assert.Equal(1f, shoot.Vertical, 3);

        // Lifting one finger must centre its own stick alone; the other keeps its value without a
        // new move.
        rig.Host.TouchUp(0);
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, move.Direction);
        Assert.False(move.IsHeld);
        Assert.True(shoot.IsHeld);
        Assert.Equal(1f, shoot.Vertical, 3);
    }

    [Fact]
    public void A_reset_releases_the_touch_so_it_no_longer_moves_the_stick()
    {
        var rig = new UiRig();
        var stick = Ui.Joystick(rig.Root, "Move", new Vector2(0, 0), new Vector2(300, 300), 300, Color.Gray, Color.White);
        var p = HeadlessHost.Centre(stick.GetComponent<RectTransform>()!);
        rig.Host.TouchDown(0, p); rig.Host.Step();
        rig.Host.TouchMove(0, p + new Vector2(150, 0)); rig.Host.Step();
        Assert.Equal(1f, stick.Horizontal, 3);
        // Reset drops the captured touch as well as the value: the same finger, still down, then
        // moves without effect, and a new press is needed to take the stick again.
        stick.Reset();
        rig.Host.TouchMove(0, p + new Vector2(100, 0)); rig.Host.Step();
        Assert.Equal(0f, stick.Horizontal);
        rig.Host.TouchUp(0); rig.Host.Step();
        rig.Host.TouchDown(5, p); rig.Host.Step();
        rig.Host.TouchMove(5, p + new Vector2(3, 0)); rig.Host.Step(); // a stick follows even under the drag threshold
        Assert.Equal(0.02f, stick.Horizontal, 3);
        rig.Host.TouchMove(5, p + new Vector2(0, -75)); rig.Host.Step();
        Assert.Equal(0.5f, stick.Vertical, 3);
    }

    [Fact]
    public void A_click_works_at_time_scale_zero()
    {
        var rig = new UiRig(1280, 720);
        // Game time stands still, as the final check of Now shows, yet the host's frames still
        // deliver pointer events, so a pause menu stays usable.
        rig.World.Time.TimeScale = 0f;
        var button = Ui.Button(rig.Root, "Resume", "Resume", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 100), Color.Gray);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Host.Step();
        rig.Host.Click(HeadlessHost.Centre(button.GetComponent<RectTransform>()!));
        Assert.Equal(1, clicks);
        Assert.Equal(0f, rig.World.Time.Now);
    }

    [Fact]
    public void Scene_bound_listeners_run_first_and_survive_removing_the_code_added_ones()
    {
        var rig = new UiRig();
        var button = Ui.Button(rig.Root, "Roll", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.Gray);
        var calls = new List<string>();
        // Registered as code1, scene, code2, so the expected order cannot come from registration
        // order alone.
        button.OnClick.AddListener(() => calls.Add("code1"));
        button.OnClick.AddPersistentListener(() => calls.Add("scene"));
        button.OnClick.AddListener(() => calls.Add("code2"));
        var p = HeadlessHost.Centre(button.GetComponent<RectTransform>()!);
        rig.Host.Click(p);
        Assert.Equal(new[] { "scene", "code1", "code2" }, calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        rig.Host.Click(p);
        Assert.Equal(new[] { "scene" }, calls);

        calls.Clear();
        // Interactable blocks the direct Press call as well as the pointer, even for the
        // scene-bound listener.
        button.Interactable = false;
        rig.Host.Click(p);
        button.Press();
        Assert.Empty(calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_one_still_runs()
    {
        var rig = new UiRig();
        var button = Ui.Button(rig.Root, "B", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.Gray);
        int after = 0;
        // The exception must stop neither the click nor the other listener: the count shows the
        // second one ran, and the log holds exactly one exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        rig.Host.Click(HeadlessHost.Centre(button.GetComponent<RectTransform>()!));
        Assert.Equal(1, after);
        Assert.Equal(1, rig.World.Log.Exceptions);
    }

    [Fact]
    public void Fade_groups_block_interaction_or_let_pointers_through()
    {
        var rig = new UiRig();
        var below = Ui.Button(rig.Root, "Below", "", new Vector2(0.5f), Vector2.Zero, new Vector2(300), Color.Gray);
        var panel = Ui.Rect(rig.Root, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Above lies in the panel, which was added after Below and so is in front of it. Both
        // buttons are centred on the clicked point, so which one reacts depends on the group's
        // flags alone.
        var above = Ui.Button(panel.Transform, "Above", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.Gray);
        int b = 0, a = 0;
        below.OnClick.AddListener(() => b++);
        above.OnClick.AddListener(() => a++);
        var p = HeadlessHost.Centre(above.GetComponent<RectTransform>()!);

        rig.Host.Click(p);
        Assert.Equal((1, 0), (a, b));

        group.Interactable = false; // still catches the pointer, but its button ignores it
        // Neither count changes: the panel's button still takes the pointer, so Below does not get
        // it either.
        rig.Host.Click(p);
        Assert.Equal((1, 0), (a, b));
        Assert.False(above.IsInteractable());

        group.BlocksRaycasts = false; // pointers go through to the button below
        rig.Host.Click(p);
        Assert.Equal((1, 1), (a, b));

        group.Alpha = 0.5f;
        // Alphas multiply up the tree: 0.5 * 0.5 = 0.25.
        Ui.Rect(panel.Transform, "Inner", new Vector2(0.5f), Vector2.Zero, new Vector2(10)).GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(panel.Transform.Find("Inner")!.GameObject));
    }

    [Fact]
    public void Sort_order_decides_which_canvas_is_hit_and_a_disabled_canvas_or_ray_caster_is_skipped()
    {
        var rig = new UiRig();
        var top = Ui.Canvas(rig.World, "Top", sortOrder: 5);
        var low = Ui.Button(rig.Root, "Low", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.Gray);
        var high = Ui.Button(top.Transform, "High", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.Gray);
        var p = HeadlessHost.Centre(low.GetComponent<RectTransform>()!);
        var ui = rig.World.GetSystem<UiSystem>();
        // Both buttons cover the same point, so the answer depends on which canvas is in front:
        // Top, with order 5, lies over the rig's canvas.
        Assert.Same(high.TargetGraphic, ui.Raycast(p));
        top.Enabled = false;
        Assert.Same(low.TargetGraphic, ui.Raycast(p));
        top.Enabled = true;
        top.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Same(low.TargetGraphic, ui.Raycast(p));
        // The rig's canvas now outranks 5, so Low wins although Top can be hit again.
        // MarkSortDirty follows the change of SortOrder so that the next raycast uses the new
        // order.
        rig.Canvas.SortOrder = 10;
        ui.MarkSortDirty();
        top.GetComponent<GraphicRaycaster>()!.Enabled = true;
        Assert.Same(low.TargetGraphic, ui.Raycast(p));
        // Top is in front again once the order returns to 0, but its button is inactive, so the
        // hit falls to the canvas behind.
        high.GameObject.SetActive(false);
        rig.Canvas.SortOrder = 0;
        ui.MarkSortDirty();
        Assert.Same(low.TargetGraphic, ui.Raycast(p));
    }

    [Fact]
    public void A_widget_deactivated_or_destroyed_during_its_press_gets_no_more_events()
    {
        var rig = new UiRig();
        var a = Ui.Image(rig.Root, "A", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.White).GameObject.AddComponent<PointerRecorder>();
        var p = HeadlessHost.Centre(a.GetComponent<RectTransform>()!);
        rig.Host.TouchDown(1, p); rig.Host.Step();
        // Moving 30 pixels starts the drag, so the widget is switched off while it holds both a
        // press and a drag; the later drag, up and end must not reach it.
        rig.Host.TouchMove(1, p + new Vector2(30, 0)); rig.Host.Step();
        a.GameObject.SetActive(false);
        rig.Host.TouchMove(1, p + new Vector2(60, 0)); rig.Host.Step();
        rig.Host.TouchUp(1); rig.Host.Step();
        Assert.Equal(new[] { "down1", "begin1", "drag1" }, a.Events);

        var button = Ui.Button(rig.Root, "Close", "", new Vector2(0.5f), new Vector2(0, 300), new Vector2(200), Color.Gray);
        // The listener destroys its own button in the middle of click handling. The step after the
        // click lets the destruction finish before Exists is checked, and the log must hold no
        // exception.
        button.OnClick.AddListener(() => rig.World.Destroy(button.GameObject));
        rig.Host.Click(HeadlessHost.Centre(button.GetComponent<RectTransform>()!));
        rig.Host.Step();
        Assert.False(button.GameObject.Exists());
        Assert.Equal(0, rig.World.Log.Exceptions);
    }

    [Fact]
    public void The_mouse_can_act_as_touch_zero()
    {
        var rig = new UiRig();
        rig.World.GetSystem<UiSystem>().MouseAsTouch = true;
        var a = Ui.Image(rig.Root, "A", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.White).GameObject.AddComponent<PointerRecorder>();
        rig.Host.Click(HeadlessHost.Centre(a.GetComponent<RectTransform>()!));
        Assert.Equal(new[] { "down0", "up0", "click0" }, a.Events);
    }
}

public class UiWidgetTests
{
    [Fact]
    public void A_toggle_set_from_code_notifies_only_when_asked_and_when_it_changes()
    {
        var rig = new UiRig();
        var t = Ui.Toggle(rig.Root, "Skip", "Skip intro", new Vector2(0.5f), Vector2.Zero, 60, Color.Gray, Color.White);
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);

        t.IsOn = true;
        t.IsOn = true; // no change: no call
        Assert.Equal(new[] { true }, seen);
        Assert.True(t.Checkmark!.Enabled);

        // Changes the value and the checkmark but calls no listener, so the list stays as it was.
        // The click afterwards goes through the notifying path and adds the second entry.
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.IsOn);
        Assert.False(t.Checkmark.Enabled);
        Assert.Equal(new[] { true }, seen);

        rig.Host.Click(HeadlessHost.Centre(t.GetComponent<RectTransform>()!));
        Assert.True(t.IsOn);
        Assert.Equal(new[] { true, true }, seen);
    }

    /// <summary>
    /// Whole numbers round halves to the even neighbour: 12.5 gives 12 and 13.5 gives 14. NaN ends
    /// at the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 25f, 1f)]
    [InlineData(0f, 30f, false, 25f, 25f)]
    [InlineData(0f, 30f, false, 31f, 30f)]
    [InlineData(0f, 30f, true, 12.5f, 12f)]
    [InlineData(0f, 30f, true, 13.5f, 14f)]
    [InlineData(-1f, 1f, false, -5f, -1f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_values_are_clamped_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        var rig = new UiRig();
        var s = Ui.Slider(rig.Root, "S", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40), Color.Gray, Color.White, Color.White);
        // The range is set before the value, because assigning Value clamps it to the range in
        // force at that moment.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Lowering_the_maximum_reclamps_the_value_and_notifies()
    {
        var rig = new UiRig();
        var s = Ui.Slider(rig.Root, "S", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40), Color.Gray, Color.White, Color.White, 0, 30, 20);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.MaxValue = 10;
        Assert.Equal(10f, s.Value);
        // The silent change to 5 leaves no entry, and assigning 5 again is no change, so the 10
        // from lowering the maximum stays the sole entry. The fill follows the silent change too:
        // 5 / 10 puts its right anchor at 0.5.
        s.SetValueWithoutNotify(5);
        s.Value = 5;
        Assert.Equal(new[] { 10f }, seen);
        Assert.Equal(new Vector2(0.5f, 1f), s.FillRect!.AnchorMax);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var rig = new UiRig();
        var s = Ui.Slider(rig.Root, "S", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40), Color.Gray, Color.White, Color.White, 0, 100, 0);
        var c = HeadlessHost.Centre(s.GetComponent<RectTransform>()!);
        rig.Host.TouchDown(0, c); rig.Host.Step();
        // Pressing alone sets the value, without a move: the centre is halfway along the 400
        // units, so 50 of 100.
        Assert.Equal(50f, s.Value, 2);
        // Along x this is (200 + 100) / 400 = 0.75. The 300 pixels downwards leave the 40-unit
        // height, but y plays no part in the value.
        rig.Host.TouchMove(0, c + new Vector2(100, 300)); rig.Host.Step(); // captured: still the slider, 3/4 along
        Assert.Equal(75f, s.Value, 2);
        rig.Host.TouchMove(0, c + new Vector2(900, 0)); rig.Host.Step();
        Assert.Equal(100f, s.Value);
        rig.Host.TouchUp(0); rig.Host.Step();
    }

    [Fact]
    public void A_cloned_button_keeps_its_scene_bound_listeners_but_not_the_code_added_ones()
    {
        var rig = new UiRig();
        var button = Ui.Button(rig.Root, "B", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.Gray);
        int scene = 0, code = 0;
        button.OnClick.AddPersistentListener(() => scene++);
        button.OnClick.AddListener(() => code++);
        // Both lambdas add to the same locals whichever button calls them, so the counts tell
        // which listeners came along. The copy also needs its own event object and a TargetGraphic
        // that points to its own Image, or changes to one button would reach the other.
        var copy = rig.World.Instantiate(button.GameObject, rig.Root).GetComponent<Button>()!;
        copy.Press();
        Assert.Equal((1, 0), (scene, code));
        Assert.NotSame(button.OnClick, copy.OnClick);
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
    }

    /// <summary>Counts the presses it was bound to; lives beside the button it listens to.</summary>
    public sealed class PressCounter : Behaviour
    {
        public int presses;
        /// <summary>
        /// Bound as a method rather than a lambda, so the delegate's target is the component itself
        /// and cloning can point it at the copy.
        /// </summary>
        public void Pressed() => presses++;
    }

    [Fact]
    public void A_cloned_button_bound_to_a_component_of_its_own_tree_calls_the_copy_and_one_bound_outside_keeps_its_target()
    {
        var rig = new UiRig();
        var panel = Ui.Rect(rig.Root, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400));
        var inside = panel.GameObject.AddComponent<PressCounter>();
        var outside = rig.World.CreateObject("Elsewhere").AddComponent<PressCounter>();
        var button = Ui.Button(panel.Transform, "B", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200), Color.Gray);
        // One target is inside the panel that gets cloned and one outside it. The copy's button
        // must count on the copy's PressCounter, leaving inside at 0, while outside has no copy
        // and gets the call itself.
        button.OnClick.AddPersistentListener(inside.Pressed);
        button.OnClick.AddPersistentListener(outside.Pressed);

        var copy = rig.World.Instantiate(panel.GameObject, rig.Root);
        copy.GetComponentInChildren<Button>()!.Press();

        Assert.Equal(0, inside.presses);
        Assert.Equal(1, copy.GetComponent<PressCounter>()!.presses);
        Assert.Equal(1, outside.presses);
    }
}
