using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// The UI event system. Before the frame hooks it turns this frame's touches and the mouse into pointer
/// events: each pointer hits the top-most raycast graphic over every enabled screen-space canvas that has
/// an enabled <see cref="GraphicRaycaster"/> (highest sort order first; inside a canvas, later siblings and
/// children lie on top). A press is captured: its up, click and drag events go to the objects it first
/// hit, wherever the pointer moves. Several pointers are tracked at once, each with its own capture. It
/// reads only positions, never time, so it works at time scale 0. World-space canvases are hit through their camera.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>Pointer id of the mouse when it is not a touch.</summary>
    public const int MousePointerId = -1;

    readonly List<Canvas> canvases = new();
    readonly List<PointerState> pointers = new();
    int registrations;
    bool sortDirty;

    public override int Order => -100;

    FontMetrics fontMetrics = FontMetrics.Default;
    /// <summary>The character widths this world's texts are laid out with; the window backend sets the loaded font's.</summary>
    public FontMetrics FontMetrics { get => fontMetrics; set => fontMetrics = value ?? FontMetrics.Default; }

    /// <summary>Treat the left mouse button as touch id 0 (the touch control scheme); otherwise the mouse is pointer -1.</summary>
    public bool MouseAsTouch { get; set; }

    /// <summary>The player's UI scale: every screen canvas's scale factor is multiplied by it (0.75..1.5; 1 draws the 1920×1080 reference fitted to the window).</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }
    float scale = 1f;
    /// <summary>Pixels a press must move before its drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Off: no pointer events at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Enabled canvases in drawing order (ascending sort order, then the order they were enabled).</summary>
    public int CanvasCount { get { SortIfNeeded(); return canvases.Count; } }
    public Canvas GetCanvas(int index) { SortIfNeeded(); return canvases[index]; }

    sealed class PointerState
    {
        public int Id;
        public bool Pressed;
        public bool Seen;
        public readonly PointerEventData Data = new();
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
        sortDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
    }

    /// <summary>Call after changing a canvas's sort order at run time.</summary>
    public void MarkSortDirty() => sortDirty = true;

    void SortIfNeeded()
    {
        // Insertion sort: no allocation, and the list is nearly always sorted already.
        if (!sortDirty && canvases.Count < 2) return;
        sortDirty = false;
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.registration < b.registration;

    protected internal override void BeforeUpdate()
    {
        if (!Enabled) return;
        var input = World.Input;
        for (int i = 0; i < pointers.Count; i++) pointers[i].Seen = false;

        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var ps = GetPointer(t.Id);
            ps.Seen = true;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (ps.Pressed) Release(ps, ps.Data.Position);
                    Press(ps, t.Position);
                    break;
                case TouchPhase.Moved:
                    if (!ps.Pressed) Press(ps, t.Position - t.Delta);
                    Move(ps, t.Position);
                    break;
                case TouchPhase.Stationary:
                    if (!ps.Pressed) Press(ps, t.Position);
                    break;
                case TouchPhase.Ended:
                    if (!ps.Pressed) Press(ps, t.Position);
                    Release(ps, t.Position);
                    break;
            }
        }

        int mouseId = MouseAsTouch ? 0 : MousePointerId;
        var mps = GetPointer(mouseId);
        bool mouseOwned = mps.Seen; // a real touch with the same id wins
        if (!mouseOwned)
        {
            var pos = input.MousePosition;
            if (input.GetMouseButtonDown(0))
            {
                if (mps.Pressed) Release(mps, mps.Data.Position);
                Press(mps, pos);
            }
            if (mps.Pressed && pos != mps.Data.Position) Move(mps, pos);
            if (mps.Pressed && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0))) Release(mps, pos);
            mps.Seen = mps.Pressed;
        }

        // A touch that vanished without ending (the input was reset): release it where it was.
        for (int i = 0; i < pointers.Count; i++)
        {
            var ps = pointers[i];
            if (ps.Pressed && !ps.Seen) Release(ps, ps.Data.Position);
        }
    }

    PointerState GetPointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return pointers[i];
        // Reuse an idle pointer, so touch ids that keep changing do not grow the list.
        for (int i = 0; i < pointers.Count; i++)
            if (!pointers[i].Pressed && !pointers[i].Seen)
            {
                pointers[i].Id = id;
                pointers[i].Data.PointerId = id;
                return pointers[i];
            }
        var ps = new PointerState { Id = id };
        ps.Data.PointerId = id;
        pointers.Add(ps);
        return ps;
    }

    /// <summary>True while the pointer with this id is pressed over the UI or anywhere else.</summary>
    public bool IsPointerPressed(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return pointers[i].Pressed;
        return false;
    }

    /// <summary>True when the press of this pointer started on a UI graphic (game code then ignores it).</summary>
    public bool IsPointerOverUi(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return pointers[i].Pressed && pointers[i].Data.PointerCurrent is not null;
        return false;
    }

    void Press(PointerState ps, Vector2 pos)
    {
        var d = ps.Data;
        ps.Pressed = true;
        d.Position = pos;
        d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.EligibleForClick = true;
        d.UseDragThreshold = true;
        d.PressEventCamera = null;
        var hit = Raycast(pos, out var canvas);
        if (canvas is not null) d.PressEventCamera = canvas.EventCamera;
        var go = hit?.GameObject;
        d.PointerCurrent = go;
        var down = Execute(go, UiEventKind.Down, d);
        d.PointerPress = down ?? FindHandler(go, UiEventKind.Click);
        d.PointerDrag = FindHandler(go, UiEventKind.Drag);
    }

    void Move(PointerState ps, Vector2 pos)
    {
        var d = ps.Data;
        d.Delta = pos - d.Position;
        d.Position = pos;
        if (d.PointerDrag is null) return;
        if (!d.Dragging && (!d.UseDragThreshold || Vector2.Distance(pos, d.PressPosition) >= DragThreshold))
        {
            Execute(d.PointerDrag, UiEventKind.BeginDrag, d);
            d.Dragging = true;
            if (d.PointerPress is not null && !ReferenceEquals(d.PointerPress, d.PointerDrag))
            {
                // Dragging something else than what was pressed cancels the press.
                Execute(d.PointerPress, UiEventKind.Up, d);
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        if (d.Dragging) Execute(d.PointerDrag, UiEventKind.Drag, d);
    }

    void Release(PointerState ps, Vector2 pos)
    {
        var d = ps.Data;
        if (pos != d.Position) Move(ps, pos);
        var press = d.PointerPress;
        Execute(press, UiEventKind.Up, d);
        var hit = Raycast(pos, out _);
        d.PointerCurrent = hit?.GameObject;
        var clickTarget = FindHandler(hit?.GameObject, UiEventKind.Click);
        if (press is not null && d.EligibleForClick && ReferenceEquals(press, clickTarget))
            Execute(press, UiEventKind.Click, d);
        if (d.Dragging && d.PointerDrag is not null) Execute(d.PointerDrag, UiEventKind.EndDrag, d);
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        ps.Pressed = false;
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The top-most raycast graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen) => Raycast(screen, out _);

    public Graphic? Raycast(Vector2 screen, out Canvas? canvas)
    {
        SortIfNeeded();
        canvas = null;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var caster = c.GetComponent<GraphicRaycaster>();
            if (caster is null || !caster.Enabled) continue;
            var point = c.ScreenToCanvas(screen);
            if (float.IsNaN(point.X)) continue;
            var hit = new HitVisitor { Point = point };
            UiTree.Walk(c, ref hit);
            if (hit.Best is not null) { canvas = c; return hit.Best; }
        }
        return null;
    }

    /// <summary>Keeps the last (top-most) pointer target of the walk whose rect holds the point.</summary>
    struct HitVisitor : IUiTreeVisitor
    {
        public Vector2 Point;
        public Graphic? Best;

        public void Visit(in UiTreeItem item)
        {
            if (item.BlocksRaycasts && item.Graphic.RaycastTarget && item.Contains(Point)) Best = item.Graphic;
        }
    }

    // ---------------------------------------------------------------- dispatch

    internal enum UiEventKind { Down, Up, Click, BeginDrag, Drag, EndDrag }

    static bool Handles(Component c, UiEventKind kind) => kind switch
    {
        UiEventKind.Down => c is IPointerDownHandler,
        UiEventKind.Up => c is IPointerUpHandler,
        UiEventKind.Click => c is IPointerClickHandler,
        UiEventKind.BeginDrag => c is IBeginDragHandler,
        UiEventKind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>The first object at or above <paramref name="go"/> with a live handler of this kind.</summary>
    static GameObject? FindHandler(GameObject? go, UiEventKind kind)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                var c = o.GetComponentAt(i);
                if (Live(c) && Handles(c, kind)) return o;
            }
        }
        return null;
    }

    /// <summary>Sends the event to every live handler on the first object at or above <paramref name="go"/> that has one.</summary>
    GameObject? Execute(GameObject? go, UiEventKind kind, PointerEventData d)
    {
        if (!go.Exists()) return null;
        var target = FindHandler(go, kind);
        if (target is null || !target.ActiveInHierarchy) return null;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!Live(c) || !Handles(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case UiEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case UiEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case UiEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case UiEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case UiEventKind.Drag: ((IDragHandler)c).OnDrag(d); break;
                    case UiEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
                }
            }
            catch (Exception e)
            {
                World.Log.Exception(e, $"{c.GetType().Name}.On{kind} on {target.Name}");
            }
        }
        return target;
    }
}
