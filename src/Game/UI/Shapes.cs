using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// Flat shapes for pictures drawn in code (the menu backdrop, the story pictures): boxes, discs, rings and
/// soft glows placed in a parent rect's own units from its bottom-left corner. None of them takes presses.
/// </summary>
public static class Shapes
{
    static readonly Lazy<Sprite> glow = new(() => Sprite.Create("shape_glow", 128, 128, (x, y) =>
    {
        float dx = (x + 0.5f) / 64f - 1f, dy = (y + 0.5f) / 64f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathUtil.Clamp01(1f - d);
        return new Color(1f, 1f, 1f, a * a);
    }), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Sprite> ring = new(() => Sprite.Ring("shape_ring", 256, 10f), LazyThreadSafetyMode.ExecutionAndPublication);
    // Row 0 is the top of a sprite.
    static readonly Lazy<Sprite> fade = new(() => Sprite.Create("shape_fade", 4, 64, (x, y) => new Color(1f, 1f, 1f, 1f - (y + 0.5f) / 64f)),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A box with its centre at <paramref name="centre"/> (from the parent's bottom-left), turned by <paramref name="degrees"/>.</summary>
    public static Image Box(Transform parent, Vector2 centre, Vector2 size, Color color, float degrees = 0f, string name = "Box")
    {
        var img = Ui.Image(parent, name, Vector2.Zero, centre, size, color);
        img.Rect.Pivot = new Vector2(0.5f);
        img.RaycastTarget = false;
        if (degrees != 0f) img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        return img;
    }

    public static Image Disc(Transform parent, Vector2 centre, float diameter, Color color, string name = "Disc") =>
        Picture(parent, name, centre, new Vector2(diameter), color, MenuStyle.Disc);

    public static Image Ring(Transform parent, Vector2 centre, float diameter, Color color, string name = "Ring") =>
        Picture(parent, name, centre, new Vector2(diameter), color, ring.Value);

    /// <summary>A soft round glow fading to nothing at its edge.</summary>
    public static Image Glow(Transform parent, Vector2 centre, Vector2 size, Color color, string name = "Glow") =>
        Picture(parent, name, centre, size, color, glow.Value);

    /// <summary>A box whose colour fades from clear at the bottom to <paramref name="color"/> at the top.</summary>
    public static Image Fade(Transform parent, Vector2 centre, Vector2 size, Color color, string name = "Fade") =>
        Picture(parent, name, centre, size, color, fade.Value);

    /// <summary>A row of buildings along the bottom of <paramref name="width"/> units: heights from a fixed pattern, lit windows here and there.</summary>
    public static void Skyline(Transform parent, float baseY, float width, float maxHeight, Color body, Color window, int seed)
    {
        var rng = new Random(seed);
        float x = 0f;
        while (x < width)
        {
            float w = 60f + (float)rng.NextDouble() * 120f;
            float h = maxHeight * (0.35f + 0.65f * (float)rng.NextDouble());
            Box(parent, new Vector2(x + w / 2f, baseY + h / 2f), new Vector2(w, h), body, 0f, "Building");
            for (int i = 0; i < 3; i++)
            {
                if (rng.NextDouble() < 0.45) continue;
                var at = new Vector2(x + 14f + (float)rng.NextDouble() * (w - 28f), baseY + 20f + (float)rng.NextDouble() * (h - 40f));
                Box(parent, at, new Vector2(12f, 16f), window, 0f, "Window");
            }
            x += w + 6f;
        }
    }

    /// <summary>A standing figure seen from afar: legs, body, head, in one colour with an accent band.</summary>
    public static RectTransform Figure(Transform parent, Vector2 feet, float height, Color body, Color accent, float bulk = 1f, string name = "Figure")
    {
        var root = Ui.Rect(parent, name, Vector2.Zero, feet, new Vector2(height * 0.5f, height), new Vector2(0.5f, 0f));
        var t = root.Transform;
        float w = height * 0.22f * bulk;
        var mid = new Vector2(height * 0.25f, 0f);
        Box(t, mid + new Vector2(-w * 0.28f, height * 0.24f), new Vector2(w * 0.4f, height * 0.48f), body, 0f, "LegL");
        Box(t, mid + new Vector2(w * 0.28f, height * 0.24f), new Vector2(w * 0.4f, height * 0.48f), body, 0f, "LegR");
        Box(t, mid + new Vector2(0f, height * 0.66f), new Vector2(w, height * 0.38f), body, 0f, "Body");
        Box(t, mid + new Vector2(0f, height * 0.62f), new Vector2(w * 1.02f, height * 0.05f), accent, 0f, "Band");
        Disc(t, mid + new Vector2(0f, height * 0.92f), height * 0.16f, body, "Head");
        return root;
    }

    static Image Picture(Transform parent, string name, Vector2 centre, Vector2 size, Color color, Sprite sprite)
    {
        var img = Ui.Image(parent, name, Vector2.Zero, centre, size, color, sprite);
        img.Rect.Pivot = new Vector2(0.5f);
        img.RaycastTarget = false;
        return img;
    }
}
