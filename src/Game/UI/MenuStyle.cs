using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// The look the menus share (colours, rounded panels, buttons with a focus ring) and small builders for
/// their parts, on the 1920x1080 reference canvas.
/// </summary>
public static class MenuStyle
{
    public static readonly Color Backdrop = Color.FromHex(0x0C0F16);
    public static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.82f);
    public static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.97f);
    public static readonly Color PanelEdge = Color.FromHex(0x2A3346);
    public static readonly Color Teal = Color.FromHex(0x3FB8AF);
    public static readonly Color Gold = Color.FromHex(0xE8B83A);
    public static readonly Color Ember = Color.FromHex(0xE2683C);
    public static readonly Color Steel = Color.FromHex(0x34405A);
    public static readonly Color Light = Color.FromHex(0xE6E9EF);
    public static readonly Color Dim = new(0.72f, 0.76f, 0.84f, 1f);
    public static readonly Color Dark = Color.FromHex(0x10131A);

    static readonly Lazy<Sprite> round = new(() => Sprite.RoundedRect("menu_round", 64, 64, 16f), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Sprite> ring = new(() => RingRect("menu_focus", 96, 96, 24f, 6f), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Sprite> disc = new(() => Sprite.Circle("menu_disc", 128), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A rounded rectangle that stretches (nine pieces).</summary>
    public static Sprite Round => round.Value;
    /// <summary>The outline drawn round the focused widget.</summary>
    public static Sprite FocusRing => ring.Value;
    public static Sprite Disc => disc.Value;

    public static readonly Vector2 Centre = new(0.5f);

    /// <summary>An overlay canvas covering the window, with a full-screen backing that takes every press.</summary>
    public static Canvas Screen(World world, string name, int sortOrder, Color backing, Transform? parent = null)
    {
        var canvas = Ui.Canvas(world, name, sortOrder);
        if (parent is not null) canvas.Transform.SetParent(parent, false);
        var back = Ui.Image(canvas.Transform, "Backing", Centre, Vector2.Zero, Vector2.Zero, backing);
        back.Rect.Stretch();
        return canvas;
    }

    public static Image PanelBox(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var edge = Ui.Image(parent, name, anchor, position, size, PanelEdge, Round);
        edge.Rect.Pivot = Centre;
        edge.RaycastTarget = false;
        var inner = Ui.Image(edge.Transform, "Inner", Centre, Vector2.Zero, size - new Vector2(6f), Panel, Round);
        inner.RaycastTarget = false;
        return edge;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(parent, name, text, anchor, position, size, fontSize, align, color ?? Light);
        t.Rect.Pivot = Centre;
        return t;
    }

    /// <summary>A rounded button with a centred label and a focus ring (hidden until the keyboard or pad focuses it).</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 44f)
    {
        var b = Ui.Button(parent, name, "", anchor, position, size, color, Round);
        b.GetComponent<RectTransform>()!.Pivot = Centre;
        var t = Ui.Text(b.Transform, "Label", label, Centre, Vector2.Zero, size, fontSize, TextAnchor.MiddleCenter, Light);
        t.Rect.Stretch();
        AddFocusRing(b.Transform, size);
        return b;
    }

    /// <summary>The focus ring of a widget: a child named "Focus", a little larger than the widget.</summary>
    public static Image AddFocusRing(Transform widget, Vector2 size)
    {
        var ringImg = Ui.Image(widget, "Focus", Centre, Vector2.Zero, size + new Vector2(22f), Gold, FocusRing);
        ringImg.Rect.Pivot = Centre;
        ringImg.RaycastTarget = false;
        ringImg.GameObject.SetActive(false);
        return ringImg;
    }

    /// <summary>A labelled slider row: the name on the left, the bar on the right, with a focus ring.</summary>
    public static Slider SliderRow(Transform parent, string name, string label, Vector2 position, float width)
    {
        var row = Ui.Rect(parent, name + "Row", new Vector2(0.5f, 1f), position, new Vector2(width, 70f), Centre);
        var text = Ui.Text(row.Transform, "Label", label, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 60f), 38f, TextAnchor.MiddleLeft, Light);
        text.Rect.Pivot = new Vector2(0f, 0.5f);
        float bar = width - 340f;
        var s = Ui.Slider(row.Transform, name, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(bar, 26f), Steel, Teal, Light, 0f, 1f, 1f);
        s.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        var handle = s.HandleRect!.GetComponent<Image>()!;
        handle.Sprite = Disc;
        s.HandleRect.SizeDelta = new Vector2(44f, 18f); // the handle spans the bar's height plus this: a 44-unit disc
        AddFocusRing(s.Transform, new Vector2(bar + 30f, 56f));
        return s;
    }

    /// <summary>A rounded outline of <paramref name="thickness"/> pixels, stretching by its border.</summary>
    static Sprite RingRect(string name, int w, int h, float radius, float thickness)
    {
        var half = new Vector2(w / 2f, h / 2f);
        var s = Sprite.Create(name, w, h, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) - half;
            float outer = MathUtil.Clamp01(0.5f - RoundedBox(p, half, radius));
            float inner = MathUtil.Clamp01(0.5f - RoundedBox(p, half - new Vector2(thickness), radius - thickness));
            return new Color(1f, 1f, 1f, outer * (1f - inner));
        });
        s.Border = (int)radius;
        return s;
    }

    /// <summary>Signed distance from a point to a rounded box centred on the origin (negative inside).</summary>
    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
