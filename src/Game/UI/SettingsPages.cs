using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.UI;

/// <summary>
/// A page of the settings panel opened over it (Display, Controls): its own canvas under the panel's, with
/// its navigator above the panel's. Back (the button, Escape, the pad's east or start button) closes the
/// page, back to the panel, and writes the settings out. Rows that step through values take Enter or a
/// click (the next value) and Left/Right (the previous or next one).
/// </summary>
public abstract class SettingsPage : Behaviour
{
    public const int SortOrder = 310;

    public Canvas? page;
    public MenuNavigator? nav;
    public Text? status;

    public bool IsOpen => page.Exists() && page.GameObject.ActiveSelf;

    public void Open()
    {
        if (!page.Exists()) return;
        page.GameObject.SetActive(true);
        SetStatus("");
        Refresh();
    }

    public virtual void Close()
    {
        if (page.Exists()) page.GameObject.SetActive(false);
        Settings.SaveIfChanged();
    }

    protected void SetStatus(string text)
    {
        if (status.Exists() && status.Value != text) status.Value = text;
    }

    /// <summary>Shows every value again.</summary>
    public abstract void Refresh();

    /// <summary>Enter or a click on a row: its next value (<paramref name="step"/> 1), Left/Right: step −1 or 1.</summary>
    protected abstract void StepRow(Selectable row, int step);

    protected void StepFocused(int step)
    {
        if (nav.Exists() && nav.Focused is { } row && row.Exists()) StepRow(row, step);
    }

    // ---------------------------------------------------------------- building

    protected static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>The page's canvas (hidden) under the settings panel's canvas, with its backing, box, title, status line and navigator.</summary>
    protected static T BuildPage<T>(World world, Canvas panel, string name, string title, Vector2 size) where T : SettingsPage, new()
    {
        var canvas = MenuStyle.Screen(world, name, SortOrder, MenuStyle.Shade, panel.Transform);
        canvas.GetComponent<RectTransform>()!.Stretch();
        var page = canvas.GameObject.AddComponent<T>();
        page.page = canvas;
        MenuStyle.PanelBox(canvas.Transform, "Panel", MenuStyle.Centre, Vector2.Zero, size);
        var content = Ui.Rect(canvas.Transform, "Content", MenuStyle.Centre, Vector2.Zero, size, MenuStyle.Centre).Transform;
        MenuStyle.Label(content, "Title", title, Top, new Vector2(0f, -60f), new Vector2(size.X - 100f, 90f), 60f, MenuStyle.Gold);
        page.status = MenuStyle.Label(content, "Status", "", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(size.X - 120f, 44f), 30f, MenuStyle.Gold);
        var nav = canvas.GameObject.AddComponent<MenuNavigator>();
        nav.priority = SortOrder;
        nav.OnBack.AddPersistentListener(page.Close);
        nav.OnLeft.AddPersistentListener(page.StepBack);
        nav.OnRight.AddPersistentListener(page.StepOn);
        page.nav = nav;
        canvas.GameObject.SetActive(false);
        return page;
    }

    void StepBack() => StepFocused(-1);
    void StepOn() => StepFocused(1);

    /// <summary>A row that steps through values: a wide button whose label names the setting and shows its value.</summary>
    protected Button StepperRow(Transform content, string name, float y, float width = 1000f)
    {
        var b = MenuStyle.Button(content, name, "", Top, new Vector2(0f, y), new Vector2(width, 66f), MenuStyle.Steel, 36f);
        var self = this;
        b.OnClick.AddListener(() => self.StepRow(b, 1));
        nav!.items.Add(b);
        return b;
    }

    protected static void SetLabel(Button? b, string text)
    {
        if (!b.Exists()) return;
        var t = b.GetComponentInChildren<Text>(includeInactive: true);
        if (t.Exists() && t.Value != text) t.Value = text;
    }

    protected static string OnOff(bool on) => on ? "On" : "Off";
}

/// <summary>
/// The Display page: window size (the sizes the screen can show), full screen (F11 too), VSync, frame cap,
/// UI scale, screen shake, the pause when the window loses the focus, and the elements' shape marks. Each
/// change applies at once and is stored.
/// </summary>
public sealed class DisplayPage : SettingsPage
{
    public Button? size, fullscreen, vsync, cap, scale, focusPause, marks, back;
    public Slider? shake;
    int shownVersion = -1;

    DisplayOptions Display => DisplayOptions.Of(World);

    protected override void Update()
    {
        // F11 (or anything else) changed a value while the page is open: show it.
        if (Display.Version != shownVersion) Refresh();
    }

    public override void Refresh()
    {
        var d = Display;
        shownVersion = d.Version;
        SetLabel(size, "Window size   " + DisplayOptions.SizeName(d.WindowSize) + (d.Fullscreen ? "   (full screen)" : ""));
        SetLabel(fullscreen, "Full screen   " + OnOff(d.Fullscreen) + "   (F11)");
        SetLabel(vsync, "VSync   " + OnOff(d.VSync));
        SetLabel(cap, "Frame cap   " + (d.FrameCap == 0 ? "None" : d.FrameCap.ToString(CultureInfo.InvariantCulture)));
        SetLabel(scale, "UI scale   " + MathF.Round(d.UiScale * 100f).ToString(CultureInfo.InvariantCulture) + " %");
        SetLabel(focusPause, "Pause when the window loses focus   " + OnOff(PauseButton.PausesOnFocusLoss(World)));
        SetLabel(marks, "Element shapes (not colour alone)   " + OnOff(ElementMarks.Enabled(World)));
        if (shake.Exists()) shake.SetValueWithoutNotify(ScreenShake.Strength(World));
    }

    protected override void StepRow(Selectable row, int step)
    {
        var d = Display;
        if (ReferenceEquals(row, size))
        {
            var fits = d.SizesThatFit();
            int i = fits.IndexOf(d.WindowSize);
            d.WindowSize = fits[((i < 0 ? 0 : i + step) % fits.Count + fits.Count) % fits.Count];
        }
        else if (ReferenceEquals(row, fullscreen)) d.Fullscreen = !d.Fullscreen;
        else if (ReferenceEquals(row, vsync)) d.VSync = !d.VSync;
        else if (ReferenceEquals(row, cap))
        {
            int i = Array.IndexOf(DisplayOptions.FrameCaps, d.FrameCap);
            int n = DisplayOptions.FrameCaps.Length;
            d.FrameCap = DisplayOptions.FrameCaps[((i + step) % n + n) % n];
        }
        else if (ReferenceEquals(row, scale))
        {
            float next = d.UiScale + step * DisplayOptions.UiScaleStep * 5f;
            if (next > DisplayOptions.MaxUiScale + 1e-3f) next = DisplayOptions.MinUiScale;
            else if (next < DisplayOptions.MinUiScale - 1e-3f) next = DisplayOptions.MaxUiScale;
            d.UiScale = next;
        }
        else if (ReferenceEquals(row, focusPause)) Settings.SetInt(PauseButton.FocusPauseKey, PauseButton.PausesOnFocusLoss(World) ? 0 : 1);
        else if (ReferenceEquals(row, marks)) ElementMarks.SetEnabled(World, !ElementMarks.Enabled(World));
        else return;
        Refresh();
    }

    void SetShake(float v) => Settings.SetFloat(ScreenShake.StrengthKey, Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f));

    public static DisplayPage Build(World world, Canvas panel)
    {
        var p = BuildPage<DisplayPage>(world, panel, "DisplayPage", "DISPLAY", new Vector2(1200f, 1000f));
        var content = p.page!.Transform.Find("Content")!;
        float y = -160f;
        const float step = 80f;
        p.size = p.StepperRow(content, "WindowSize", y);
        p.fullscreen = p.StepperRow(content, "Fullscreen", y -= step);
        p.vsync = p.StepperRow(content, "VSync", y -= step);
        p.cap = p.StepperRow(content, "FrameCap", y -= step);
        p.scale = p.StepperRow(content, "UiScale", y -= step);
        p.shake = MenuStyle.SliderRow(content, "ShakeSlider", "Screen shake", new Vector2(0f, y -= step), 1000f);
        p.nav!.items.Add(p.shake);
        p.shake.OnValueChanged.AddListener(p.SetShake);
        p.focusPause = p.StepperRow(content, "FocusPause", y -= step);
        p.marks = p.StepperRow(content, "ElementMarks", y -= step);
        p.back = MenuStyle.Button(content, "Back", "Back", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, 84f), MenuStyle.Teal);
        p.back.OnClick.AddPersistentListener(p.Close);
        p.nav.items.Add(p.back);
        return p;
    }
}

/// <summary>
/// The Controls page: every action's two keyboard and mouse slots (Enter or a click on a slot, then the key
/// or button to bind; Escape cancels, Backspace empties the slot; a binding another action holds, or a key
/// the game keeps, is refused with the reason), Reset to defaults, the pad's mapping and its stick dead zone.
/// </summary>
public sealed class ControlsPage : SettingsPage
{
    public readonly Button?[] slots = new Button?[(int)GameAction.Count * KeyBindings.Slots];
    public Slider? deadZone;
    public Button? reset, back;
    int shownVersion = -1;
    int listening = -1;
    int listenFrame;

    /// <summary>The slot waiting for a key (action × 2 + slot), or −1.</summary>
    public int Listening => listening;

    KeyBindings Keys => KeyBindings.Of(World);

    public override void Close()
    {
        StopListening();
        base.Close();
    }

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        if (listening >= 0 && Time.FrameCount != listenFrame) Listen();
        // The key that ended the wait (Escape, Enter bound as a key) is not the menu's: the navigator wakes a frame later.
        if (listening < 0 && nav.Exists() && nav.suspended && Time.FrameCount > listenFrame) nav.suspended = false;
        if (Keys.Version != shownVersion) Refresh();
    }

    public override void Refresh()
    {
        var k = Keys;
        shownVersion = k.Version;
        for (int i = 0; i < slots.Length; i++)
        {
            var b = k.Get((GameAction)(i / KeyBindings.Slots), i % KeyBindings.Slots);
            SetLabel(slots[i], i == listening ? "press a key" : b.IsNone ? "-" : b.Label);
        }
        if (deadZone.Exists())
            deadZone.SetValueWithoutNotify((k.PadDeadZone - KeyBindings.MinDeadZone) / (KeyBindings.MaxDeadZone - KeyBindings.MinDeadZone));
    }

    /// <summary>Left/Right on a slot: the other slot of the same action (Enter or a click starts listening).</summary>
    protected override void StepRow(Selectable row, int step)
    {
        int i = Array.IndexOf(slots, row as Button);
        if (i < 0) return;
        int other = i % KeyBindings.Slots == 0 ? i + 1 : i - 1;
        if (nav.Exists() && slots[other].Exists()) nav.FocusOn(slots[other]!);
    }

    void StartListening(int slot)
    {
        listening = slot;
        listenFrame = Time.FrameCount;
        if (nav.Exists()) nav.suspended = true;
        var action = (GameAction)(slot / KeyBindings.Slots);
        SetStatus("Press a key or mouse button for " + KeyBindings.Title(action) + " (Escape cancels, Backspace clears)");
        Refresh();
    }

    void StopListening()
    {
        if (listening < 0) return;
        listening = -1;
        listenFrame = Time.FrameCount;
        if (!IsOpen && nav.Exists()) nav.suspended = false;
        Refresh();
    }

    void Listen()
    {
        var action = (GameAction)(listening / KeyBindings.Slots);
        int slot = listening % KeyBindings.Slots;
        InputBinding? chosen = null;
        for (var key = Key.A; key < Key.Count && chosen is null; key++)
        {
            if (!Input.GetKeyDown(key)) continue;
            if (key == Key.Escape)
            {
                SetStatus("");
                StopListening();
                return;
            }
            chosen = key == Key.Backspace ? InputBinding.None : InputBinding.Of(key);
        }
        for (int m = 0; m < 3 && chosen is null; m++)
            if (Input.GetMouseButtonDown(m)) chosen = InputBinding.Of((MouseButton)m);
        if (chosen is not { } b) return;
        if (Keys.TryBind(action, slot, b, out var refusal))
            SetStatus(b.IsNone ? KeyBindings.Title(action) + ": slot cleared" : KeyBindings.Title(action) + ": " + b.Label);
        else SetStatus("Refused: " + refusal);
        StopListening();
    }

    void ResetAll()
    {
        StopListening();
        Keys.ResetToDefaults();
        SetStatus("Every action is back to its default keys");
    }

    void SetDeadZone(float v) =>
        Keys.PadDeadZone = KeyBindings.MinDeadZone + Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * (KeyBindings.MaxDeadZone - KeyBindings.MinDeadZone);

    /// <summary>What the pad does (fixed), as the page shows it.</summary>
    public const string PadMapping =
        "GAMEPAD\n\nLeft stick   move\nRight stick   aim and shoot\nA / RB   roll\nB / LB   skill\nX   grenade\nStart   pause\n\nIn menus: stick or D-pad,\nA to press, B to go back";

    public static ControlsPage Build(World world, Canvas panel)
    {
        var p = BuildPage<ControlsPage>(world, panel, "ControlsPage", "CONTROLS", new Vector2(1700f, 1020f));
        var content = p.page!.Transform.Find("Content")!;
        var left = new Vector2(0f, 1f);
        MenuStyle.Label(content, "SlotsHeader", "KEYBOARD AND MOUSE", Top, new Vector2(-250f, -125f), new Vector2(800f, 40f), 30f, MenuStyle.Dim);
        for (int a = 0; a < (int)GameAction.Count; a++)
        {
            float y = -175f - a * 62f;
            var label = MenuStyle.Label(content, "Action" + a, KeyBindings.Title((GameAction)a), left, new Vector2(250f, y), new Vector2(300f, 54f), 34f,
                MenuStyle.Light, TextAnchor.MiddleLeft);
            for (int s = 0; s < KeyBindings.Slots; s++)
            {
                int index = a * KeyBindings.Slots + s;
                var b = MenuStyle.Button(content, "Slot" + index, "", left, new Vector2(560f + s * 270f, y), new Vector2(250f, 54f), MenuStyle.Steel, 32f);
                b.OnClick.AddListener(() => p.StartListening(index));
                p.slots[index] = b;
                p.nav!.items.Add(b);
            }
        }
        MenuStyle.Label(content, "PadMapping", PadMapping, Top, new Vector2(520f, -400f), new Vector2(520f, 480f), 32f, MenuStyle.Light);
        var deadLabel = MenuStyle.Label(content, "DeadZoneLabel", "Stick dead zone", Top, new Vector2(520f, -680f), new Vector2(480f, 44f), 32f, MenuStyle.Dim);
        deadLabel.GameObject.SetActive(true);
        p.deadZone = Ui.Slider(content, "DeadZone", Top, new Vector2(520f, -735f), new Vector2(420f, 26f), MenuStyle.Steel, MenuStyle.Teal, MenuStyle.Light, 0f, 1f, 0.2f);
        p.deadZone.HandleRect!.SizeDelta = new Vector2(44f, 18f);
        p.deadZone.HandleRect.GetComponent<Image>()!.Sprite = MenuStyle.Disc;
        MenuStyle.AddFocusRing(p.deadZone.Transform, new Vector2(450f, 56f));
        p.deadZone.OnValueChanged.AddListener(p.SetDeadZone);
        p.nav!.items.Add(p.deadZone);
        p.reset = MenuStyle.Button(content, "ResetBindings", "Reset to defaults", new Vector2(0.5f, 0f), new Vector2(-260f, 80f), new Vector2(460f, 84f), MenuStyle.Ember, 38f);
        p.reset.OnClick.AddPersistentListener(p.ResetAll);
        p.back = MenuStyle.Button(content, "Back", "Back", new Vector2(0.5f, 0f), new Vector2(260f, 80f), new Vector2(420f, 84f), MenuStyle.Teal);
        p.back.OnClick.AddPersistentListener(p.Close);
        p.nav.items.AddRange([p.reset, p.back]);
        return p;
    }
}
