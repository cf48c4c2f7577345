using System.Runtime.CompilerServices;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// Keyboard and pad control of a menu panel: Up/Down (or the left stick) move the focus through
/// <see cref="items"/>, Enter (or the pad's south button) presses the focused button or flips the focused
/// toggle, Left/Right move the focused slider (or, on anything else, raise <see cref="OnLeft"/> and
/// <see cref="OnRight"/>, for paging), and Escape (or the pad's east or start button) raises
/// <see cref="OnBack"/>. Only the topmost open panel listens: the highest <see cref="priority"/>, then the
/// one opened last, and none while a loading screen is up (it covers them, as it takes the pointer's
/// presses). The focused widget shows its "Focus" ring after a key or pad press, until the mouse or
/// a finger is used. Presses of the frame in which the panel opened are left to whatever opened it.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    public readonly List<Selectable> items = new();
    /// <summary>Panels with a higher priority (their canvas's sort order) are on top.</summary>
    public int priority;
    /// <summary>Share of a slider's range one Left/Right press moves it.</summary>
    public float sliderStep = 0.05f;
    public readonly UiEvent OnBack = new();
    /// <summary>While set, the panel takes no presses but stays on top (a page waiting for a key to bind).</summary>
    public bool suspended;
    public readonly UiEvent OnLeft = new();
    public readonly UiEvent OnRight = new();

    /// <summary>Stick deflection that counts as a press of a direction.</summary>
    public const float StickPress = 0.5f;

    int focus;
    int openedFrame = -1;
    long openedSeq;
    bool ringShown;
    Vector2Int lastStick;
    static long openCounter;

    [ThreadStatic] static List<MenuNavigator>? scratch;
    static readonly ConditionalWeakTable<World, StrongBox<int>> takenFrames = new();

    public int Focus => focus;
    public Selectable? Focused => focus >= 0 && focus < items.Count ? items[focus] : null;
    public bool RingShown => ringShown;

    readonly record struct Vector2Int(int X, int Y);

    protected override void OnEnable()
    {
        openedFrame = Time.FrameCount;
        openedSeq = Interlocked.Increment(ref openCounter);
        lastStick = StickNow();
        focus = NextUsable(-1, 1);
    }

    protected override void OnDisable() => ShowRing(false);

    /// <summary>Moves the focus to an item (when it can take it).</summary>
    public void FocusOn(Selectable item)
    {
        int i = items.IndexOf(item);
        if (i >= 0 && Usable(i)) focus = i;
    }

    protected override void Update()
    {
        if (!IsTopmost() || LoadingScreen.IsUp(World))
        {
            ShowRing(false);
            return;
        }
        if (suspended)
        {
            ShowRing(ringShown);
            return;
        }
        if (Input.GetMouseButtonDown(0) || Input.TouchCount > 0) ringShown = false;
        if (!Usable(focus)) focus = NextUsable(focus, 1);
        if (Time.FrameCount != openedFrame) Navigate();
        ShowRing(ringShown);
    }

    void Navigate()
    {
        // One panel takes a frame's presses: a panel that closes on a press must not pass it on to the one below.
        if (TakenThisFrame(World)) return;
        var stick = StickNow();
        bool up = Input.GetKeyDown(Key.Up) || (stick.Y < 0 && lastStick.Y >= 0);
        bool down = Input.GetKeyDown(Key.Down) || (stick.Y > 0 && lastStick.Y <= 0);
        bool left = Input.GetKeyDown(Key.Left) || (stick.X < 0 && lastStick.X >= 0);
        bool right = Input.GetKeyDown(Key.Right) || (stick.X > 0 && lastStick.X <= 0);
        lastStick = stick;
        bool press = Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(PadButton.South);
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.East) || Input.GetPadButtonDown(PadButton.Start);
        if (up || down || left || right || press) ringShown = true;
        if (up || down || left || right || press || back) MarkTaken(World);

        if (up) focus = NextUsable(focus, -1);
        if (down) focus = NextUsable(focus, 1);
        if (left || right)
        {
            if (Focused is Slider s && Usable(focus)) s.Value += (right ? 1f : -1f) * sliderStep * (s.MaxValue - s.MinValue);
            else (right ? OnRight : OnLeft).Invoke();
        }
        if (press && Usable(focus))
        {
            switch (Focused)
            {
                case Button b: b.Press(); break;
                case Toggle t: t.IsOn = !t.IsOn; break;
            }
        }
        if (back) OnBack.Invoke();
    }

    /// <summary>The left stick as −1, 0 or 1 per axis (pad y points down: +1 is down).</summary>
    Vector2Int StickNow()
    {
        float x = Input.GetPadAxis(PadAxis.LeftX), y = Input.GetPadAxis(PadAxis.LeftY);
        return new Vector2Int(x > StickPress ? 1 : x < -StickPress ? -1 : 0, y > StickPress ? 1 : y < -StickPress ? -1 : 0);
    }

    bool Usable(int i) => i >= 0 && i < items.Count && items[i].Exists() && items[i].IsActiveAndEnabled && items[i].IsInteractable();

    int NextUsable(int from, int step)
    {
        int n = items.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + step * k) % n + n) % n;
            if (Usable(i)) return i;
        }
        return from >= 0 && from < n ? from : 0;
    }

    readonly List<GameObject?> rings = new();

    void ShowRing(bool shown)
    {
        if (rings.Count != items.Count)
        {
            rings.Clear();
            for (int i = 0; i < items.Count; i++)
            {
                var ring = items[i].Exists() ? items[i].Transform.Find("Focus") : null;
                rings.Add(ring is null ? null : ring.GameObject);
            }
        }
        for (int i = 0; i < rings.Count; i++)
        {
            var ring = rings[i];
            bool on = shown && i == focus;
            if (ring.Exists() && ring.ActiveSelf != on) ring.SetActive(on);
        }
    }

    bool IsTopmost()
    {
        var list = scratch ??= new List<MenuNavigator>();
        World.FindObjectsOfType(list);
        bool top = true;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (ReferenceEquals(other, this) || !other.IsActiveAndEnabled) continue;
            if (other.priority > priority || (other.priority == priority && other.openedSeq > openedSeq)) { top = false; break; }
        }
        list.Clear();
        return top;
    }

    static void MarkTaken(World world) => takenFrames.GetOrCreateValue(world).Value = world.Time.FrameCount;

    static bool TakenThisFrame(World world) =>
        takenFrames.TryGetValue(world, out var box) && box.Value == world.Time.FrameCount && world.Time.FrameCount > 0;

    /// <summary>
    /// True while a menu panel or a loading screen is open in the world, or when a panel took the presses
    /// of this frame (so the pause key does not reopen what Escape just closed).
    /// </summary>
    public static bool Open(World world)
    {
        if (TakenThisFrame(world) || LoadingScreen.IsUp(world)) return true;
        var list = scratch ??= new List<MenuNavigator>();
        world.FindObjectsOfType(list);
        bool any = false;
        for (int i = 0; i < list.Count; i++) any |= list[i].IsActiveAndEnabled;
        list.Clear();
        return any;
    }
}
