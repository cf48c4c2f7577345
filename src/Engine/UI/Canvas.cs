using System.Numerics;

namespace Breachline.Engine;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The top of a UI tree. A screen-space canvas covers the window: its size in canvas units is the window
/// size divided by <see cref="ScaleFactor"/>, which scales the 1920x1080 reference to the window (matching
/// width and height by <see cref="MatchWidthOrHeight"/>, 0 = width, 1 = height, in log space).
/// Switching <see cref="Behaviour.Enabled"/> off hides the canvas and stops its pointer events without
/// deactivating its objects. Canvases draw in ascending <see cref="SortOrder"/> (later ones on top).
/// A canvas under another canvas's rect is part of that canvas (its enabled switch still hides its subtree).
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
            return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(World.Input.ScreenWidth / s, World.Input.ScreenHeight / s);
        }
    }

    /// <summary>Screen pixels (top-left origin) to canvas units (bottom-left origin, +Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (World.Input.ScreenHeight - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, World.Input.ScreenHeight - canvas.Y * s);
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
