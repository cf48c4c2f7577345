using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A rectangle on a canvas, placed relative to its parent rectangle (the rect of the parent object).
/// Canvas units, +Y up. The anchors are fractions of the parent's rect; the pivot is a fraction of this
/// rect; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point (the anchors
/// interpolated by the pivot); <see cref="SizeDelta"/> is the size beyond the anchors' span. Rotation
/// (degrees, counter-clockwise on screen) and scale come from the object's transform (its Z rotation and
/// X/Y scale), so position, scale and rotation tweens work on UI too.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Sets both anchors to one point of the parent (a fixed-size rect).</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches over the whole parent rect with zero margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    public float AnchoredX { get => AnchoredPosition.X; set => AnchoredPosition = new Vector2(value, AnchoredPosition.Y); }
    public float AnchoredY { get => AnchoredPosition.Y; set => AnchoredPosition = new Vector2(AnchoredPosition.X, value); }

    /// <summary>Rotation about the screen axis in degrees, counter-clockwise (the transform's Z rotation).</summary>
    public float Rotation
    {
        get
        {
            var q = Transform.LocalRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The parent object's rect, or null at a canvas root or outside any canvas.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas at or above this rect whose object is the top of a UI tree.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
                if (t.GameObject.GetComponent<RectTransform>() is null) break;
            }
            return found;
        }
    }

    /// <summary>This rect's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            GetCanvasMatrix(out var size);
            return size;
        }
    }

    /// <summary>This rect's corners in its own space (origin at the pivot): min and max.</summary>
    public void GetLocalRect(out Vector2 min, out Vector2 max)
    {
        var size = Size;
        min = -Pivot * size;
        max = min + size;
    }

    /// <summary>
    /// The pivot's position relative to the parent's pivot (canvas units of the parent's space). Setting it
    /// moves the anchored position by the same amount.
    /// </summary>
    public Vector2 LocalPosition
    {
        get
        {
            var parent = ParentRect;
            if (parent is null || GetComponent<Canvas>() is { IsRootCanvas: true }) return AnchoredPosition;
            parent.GetCanvasMatrix(out var ps);
            return AnchorReference(ps, parent.Pivot) + AnchoredPosition;
        }
        set
        {
            var parent = ParentRect;
            if (parent is null || GetComponent<Canvas>() is { IsRootCanvas: true }) { AnchoredPosition = value; return; }
            parent.GetCanvasMatrix(out var ps);
            AnchoredPosition = value - AnchorReference(ps, parent.Pivot);
        }
    }

    Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + AnchorMin * parentSize;
        var aMax = parentMin + AnchorMax * parentSize;
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>This rect's size and its matrix inside a parent rect of the given size and pivot.</summary>
    public Matrix3x2 LocalMatrix(Vector2 parentSize, Vector2 parentPivot, out Vector2 size)
    {
        var span = (AnchorMax - AnchorMin) * parentSize;
        size = span + SizeDelta;
        var pivotPos = AnchorReference(parentSize, parentPivot) + AnchoredPosition;
        var s = Transform.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        float rot = Rotation;
        if (rot != 0f) m *= Matrix3x2.CreateRotation(rot * MathUtil.Deg2Rad);
        m.M31 += pivotPos.X; // translation last
        m.M32 += pivotPos.Y;
        return m;
    }

    /// <summary>
    /// Maps this rect's own space (origin at its pivot) to its root canvas's space (origin bottom-left,
    /// +Y up, canvas units), and gives its size.
    /// </summary>
    public Matrix3x2 GetCanvasMatrix(out Vector2 size)
    {
        var canvas = GetComponent<Canvas>();
        var parent = ParentRect;
        if (canvas is not null && (parent is null || canvas.IsRootCanvas))
        {
            size = canvas.CanvasSize;
            return Matrix3x2.CreateTranslation(size * Pivot);
        }
        if (parent is null)
        {
            size = SizeDelta;
            return Matrix3x2.CreateTranslation(AnchoredPosition);
        }
        var pm = parent.GetCanvasMatrix(out var ps);
        return LocalMatrix(ps, parent.Pivot, out size) * pm;
    }

    /// <summary>A point of this rect's own space (origin at the pivot) in screen pixels (top-left origin).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var m = GetCanvasMatrix(out _);
        var canvas = RootCanvas;
        var p = Vector2.Transform(local, m);
        return canvas is null ? p : canvas.CanvasToScreen(p);
    }

    /// <summary>
    /// Converts a screen point (pixels, top-left origin) into this rect's own space (origin at the pivot,
    /// canvas units). False when the rect is degenerate (zero scale) or not on a canvas.
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = RootCanvas;
        if (canvas is null) return false;
        var m = GetCanvasMatrix(out _);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(canvas.ScreenToCanvas(screen), inv);
        return true;
    }

    /// <summary>True when the screen point lies inside this rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var local)) return false;
        GetLocalRect(out var min, out var max);
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}
