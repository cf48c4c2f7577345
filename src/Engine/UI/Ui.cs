/*
 * Builds ready-wired UI trees in code. Apart from the canvas, each factory starts from Rect, which
 * creates and places the object, and Image or Text then adds the graphic. Button, Toggle, Slider
 * and Joystick put their component on the background image's own object, so a pointer hit there
 * finds the handler directly, and hang labels, marks and handles below it as children. Parts are
 * linked to a widget before its starting value is set, because setting the value also updates
 * those parts.
 */
using System.Numerics;

namespace Breachline.Engine;

/// <summary>Builds UI objects in code: a canvas, then rects with graphics and widgets under it.</summary>
public static class Ui
{
    /// <summary>A screen-space canvas with a pointer ray caster.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var go = world.CreateObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        // Setting the order after adding the component is enough here: canvases are sorted only
        // when the list is next read.
        c.SortOrder = sortOrder;
        // Raycast skips a canvas without this component, so nothing under it would get pointer
        // events.
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>An empty rect under a parent: anchored at <paramref name="anchor"/> of the parent, pivot likewise unless told.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // World and template flag come from the parent, so a tree built under a template is marked
        // as template throughout.
        var go = new GameObject(name, parent.GameObject.World, parent.GameObject.IsTemplate);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        // With anchor X 1 the pivot is the right edge too, so position X -20 leaves a gap of 20
        // inside the parent's right edge.
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        // A null sprite fails this pattern as well, so Type then keeps its default.
        if (sprite is { Border: > 0 }) img.Type = ImageType.Sliced;
        return img;
    }

    public static Text Text(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 32f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button: an image (its target graphic) with a centred label.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Image(parent, name, anchor, position, size, color, sprite);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        if (label.Length > 0)
        {
            // Font size follows the height: a button 80 high gets 36.
            var t = Text(img.Transform, "Label", label, new Vector2(0.5f), Vector2.Zero, size, size.Y * 0.45f);
            t.Rect.Stretch();
        }
        return b;
    }

    /// <summary>A toggle: a box with a check mark inside and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float boxSize, Color box, Color check, bool isOn = false)
    {
        var img = Image(parent, name, anchor, position, new Vector2(boxSize), box);
        var mark = Image(img.Transform, "Checkmark", new Vector2(0.5f), Vector2.Zero, new Vector2(boxSize * 0.6f), check);
        mark.RaycastTarget = false;
        var tg = img.GameObject.AddComponent<Toggle>();
        tg.TargetGraphic = img;
        tg.Checkmark = mark;
        // Runs even for false: the setter shows or hides the mark when the value is unchanged,
        // which hides it on a toggle that starts off.
        tg.SetIsOnWithoutNotify(isOn);
        if (label.Length > 0)
        {
            var t = Text(img.Transform, "Label", label, new Vector2(1f, 0.5f), new Vector2(boxSize * 0.3f, 0), new Vector2(boxSize * 6, boxSize), boxSize * 0.6f, TextAnchor.MiddleLeft);
            // Rect made the pivot the right edge, which would lay the text back over the box. For
            // a box of 40, the label now spans 12 to 252 past the box's right edge instead of -228
            // to 12.
            t.Rect.Pivot = new Vector2(0f, 0.5f);
        }
        return tg;
    }

    /// <summary>A horizontal slider: a background bar, a fill and a handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color back, Color fill, Color handle,
        float min = 0f, float max = 1f, float value = 0f)
    {
        var bg = Image(parent, name, anchor, position, size, back);
        // Zero size is enough, since the slider stretches the fill through its anchors, from 0 to
        // the normalised value.
        var fillImg = Image(bg.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, fill);
        fillImg.RaycastTarget = false;
        fillImg.Rect.Pivot = new Vector2(0f, 0.5f);
        // The slider anchors the handle over the bar's full height, so Y is added to that height:
        // a bar 20 high gets a handle 24 wide and 32 high.
        var handleImg = Image(bg.Transform, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(size.Y * 1.2f, size.Y * 0.6f), handle);
        handleImg.RaycastTarget = false;
        handleImg.Rect.Pivot = new Vector2(0.5f);
        var s = bg.GameObject.AddComponent<Slider>();
        s.TargetGraphic = bg;
        s.FillRect = fillImg.Rect;
        s.HandleRect = handleImg.Rect;
        // Range before value, as each setter clamps. For 10 to 20 with value 15, the value goes 0,
        // 1, 10, then 15; set first, it would be cut to 1.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>An on-screen stick: a round base and a knob.</summary>
    public static Joystick Joystick(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Color back, Color knob, Sprite? disc = null)
    {
        var bg = Image(parent, name, anchor, position, new Vector2(diameter), back, disc);
        var k = Image(bg.Transform, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(diameter * 0.45f), knob, disc);
        // Presses on the knob reach the base, whose rect is what the stick measures against.
        k.RaycastTarget = false;
        k.Rect.Pivot = new Vector2(0.5f);
        var j = bg.GameObject.AddComponent<Joystick>();
        j.Knob = k.Rect;
        return j;
    }
}
