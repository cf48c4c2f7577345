using System.Numerics;

namespace Breachline.Engine;

/// <summary>A graphic met by <see cref="UiTree.Walk{T}(Canvas, ref T)"/>, with where it lies on its canvas.</summary>
public readonly struct UiTreeItem
{
    public readonly Graphic Graphic;
    /// <summary>From the graphic's rect space (origin at its pivot) to its canvas's space (origin bottom-left, +Y up).</summary>
    public readonly Matrix3x2 Matrix;
    public readonly Vector2 Size;
    public readonly Vector2 Pivot;
    /// <summary>The product of the fade groups on and above it (a group that ignores its parents starts afresh).</summary>
    public readonly float Alpha;
    /// <summary>False below a fade group that lets pointers through.</summary>
    public readonly bool BlocksRaycasts;

    public UiTreeItem(Graphic graphic, Matrix3x2 matrix, Vector2 size, Vector2 pivot, float alpha, bool blocksRaycasts)
    {
        Graphic = graphic;
        Matrix = matrix;
        Size = size;
        Pivot = pivot;
        Alpha = alpha;
        BlocksRaycasts = blocksRaycasts;
    }

    /// <summary>True when a point in canvas space lies on the graphic's rect.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(Matrix, out var inv)) return false;
        var local = Vector2.Transform(canvasPoint, inv);
        var min = -Pivot * Size;
        var max = min + Size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}

/// <summary>What <see cref="UiTree.Walk{T}(Canvas, ref T)"/> calls for each graphic (a struct, so the walk allocates nothing).</summary>
public interface IUiTreeVisitor
{
    void Visit(in UiTreeItem item);
}

/// <summary>
/// The one walk of a canvas's tree that drawing and pointer hit tests share, so whatever draws can be
/// hit where it is drawn: every enabled graphic on an active object with a rect, in drawing order
/// (parents before their children, earlier siblings first; what comes later lies on top). A disabled
/// nested canvas hides its subtree.
/// </summary>
public static class UiTree
{
    public static void Walk<T>(Canvas canvas, ref T visitor) where T : struct, IUiTreeVisitor
    {
        var rect = canvas.GetComponent<RectTransform>();
        if (rect is null) return;
        var size = canvas.CanvasSize;
        Walk(canvas.GameObject, Matrix3x2.CreateTranslation(size * rect.Pivot), size, rect.Pivot, 1f, true, ref visitor);
    }

    static void Walk<T>(GameObject go, Matrix3x2 m, Vector2 size, Vector2 pivot, float alpha, bool blocks, ref T visitor)
        where T : struct, IUiTreeVisitor
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (!group.BlocksRaycasts) blocks = false;
        }
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.Enabled) visitor.Visit(new UiTreeItem(g, m, size, pivot, alpha, blocks));
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var cgo = ch[i].GameObject;
            if (!cgo.ActiveInHierarchy || cgo.IsDestroyed) continue;
            var rt = cgo.GetComponent<RectTransform>();
            if (rt is null) continue;
            var nested = cgo.GetComponent<Canvas>();
            if (nested is not null && !nested.Enabled) continue;
            var cm = rt.LocalMatrix(size, pivot, out var csize) * m;
            Walk(cgo, cm, csize, rt.Pivot, alpha, blocks, ref visitor);
        }
    }
}
