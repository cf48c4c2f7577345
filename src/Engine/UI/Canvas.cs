using System.Numerics;

namespace Breachline.Engine;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The top of a UI tree. A screen-space canvas covers the window: its size in canvas units is the window
/// size divided by <see cref="ScaleFactor"/>, which scales the 1920x1080 reference to the window (matching
/// width and height by <see cref="MatchWidthOrHeight"/>, 0 = width, 1 = height, in log space), times the
/// player's UI scale (<see cref="UiSystem.Scale"/>).
/// Switching <see cref="Behaviour.Enabled"/> off hides the canvas and stops its pointer events without
/// deactivating its objects. Canvases draw in ascending <see cref="SortOrder"/> (later ones on top).
/// A canvas under another canvas's rect is part of that canvas (its enabled switch still hides its subtree).
/// A world-space canvas (health bars over heads) lies in its transform's plane and is seen through its
/// camera (the main camera unless set).
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1920f, 1080f);

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortOrder;
    public Vector2 ReferenceResolution = DefaultReference;
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>The camera of a world-space canvas (events and billboards); null for overlay canvases.</summary>
    public Camera? WorldCamera;

    internal int registration;

    /// <summary>True when no rect lies above this canvas's object.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponent<RectTransform>() is null;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float ScaleFactor
    {
        get
        {
            float w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
            if (w <= 0f || h <= 0f || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
            float lw = MathF.Log2(w / ReferenceResolution.X), lh = MathF.Log2(h / ReferenceResolution.Y);
            float playerScale = World.FindSystem<UiSystem>() is { } ui ? ui.Scale : 1f;
            return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f)) * playerScale;
        }
    }

    /// <summary>The canvas's size in canvas units: the window over the scale factor, or a world-space canvas's own rect size.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return Rect.SizeDelta;
            float s = ScaleFactor;
            return new Vector2(World.Input.ScreenWidth / s, World.Input.ScreenHeight / s);
        }
    }

    /// <summary>The camera a world-space canvas is seen through: its own, else the main camera.</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.WorldSpace ? (WorldCamera.Exists() ? WorldCamera : Camera.Main(World)) : null;

    /// <summary>
    /// Maps canvas units (bottom-left origin, +Y up) to screen pixels (top-left origin). A world-space canvas
    /// lies in the plane of its transform's right and up axes, its pivot at the transform's position and one
    /// canvas unit = the transform's scale in metres; it maps through its camera. False when there is no
    /// camera or the canvas is behind it.
    /// </summary>
    public bool TryGetScreenMatrix(out Matrix3x2 m)
    {
        if (RenderMode != CanvasRenderMode.WorldSpace)
        {
            float s = ScaleFactor;
            m = new Matrix3x2(s, 0, 0, -s, 0, World.Input.ScreenHeight);
            return true;
        }
        m = default;
        var cam = EventCamera;
        if (cam is null) return false;
        var size = CanvasSize;
        var pivot = size * Rect.Pivot;
        var scale = Transform.LossyScale;
        var o = Transform.Position;
        var p0 = cam.WorldToScreenPoint(o);
        if (p0.Z <= cam.NearClip) return false;
        float kx = MathF.Max(1f, size.X * 0.5f), ky = MathF.Max(1f, size.Y * 0.5f);
        var px = cam.WorldToScreenPoint(o + Transform.Right * (kx * scale.X));
        var py = cam.WorldToScreenPoint(o + Transform.Up * (ky * scale.Y));
        var ex = new Vector2(px.X - p0.X, px.Y - p0.Y) / kx;
        var ey = new Vector2(py.X - p0.X, py.Y - p0.Y) / ky;
        m = new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y,
            p0.X - ex.X * pivot.X - ey.X * pivot.Y, p0.Y - ex.Y * pivot.X - ey.Y * pivot.Y);
        return true;
    }

    /// <summary>Screen pixels (top-left origin) to canvas units (bottom-left origin, +Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        if (!TryGetScreenMatrix(out var m) || !Matrix3x2.Invert(m, out var inv)) return new Vector2(float.NaN);
        return Vector2.Transform(screen, inv);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        if (!TryGetScreenMatrix(out var m)) return new Vector2(float.NaN);
        return Vector2.Transform(canvas, m);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => World.GetSystem<UiSystem>().Register(this);
    protected override void OnDisable() => World.GetSystem<UiSystem>().Unregister(this);
}

/// <summary>Lets pointers hit the graphics of the canvas on its object; switch it off to ignore touches there.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

/// <summary>
/// Fades a UI subtree and switches its interaction: alpha multiplies the alpha of everything below (nested
/// groups multiply); a non-interactable group makes its widgets ignore input; a group that does not block
/// pointers lets them through to what lies behind.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [CloneField] float alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Groups above this one are ignored.</summary>
    public bool IgnoreParentGroups;

    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>True when every enabled group at or above the object allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The product of the alphas of every enabled group at or above the object.</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }
}
