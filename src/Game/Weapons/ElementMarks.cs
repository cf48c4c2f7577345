using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// The accessibility option that gives every element a shape besides its colour (stored "ElementMarks",
/// 0 off by default, 1 on): yellow a star, green a circle, blue a diamond, red a triangle, white a cross.
/// Bullets carry the mark over them, the heads-up display's weapon box shows the weapon's, and the enemies'
/// status markers (critical, freeze, fire, electricity) show their element's, so nothing is told by colour
/// alone. The pictures are white with a dark rim, drawn in code.
/// </summary>
public static class ElementMarks
{
    public const string SettingKey = "ElementMarks";

    public static bool Enabled(World world) => world.Settings.GetInt(SettingKey, 0) == 1;

    public static void SetEnabled(World world, bool on) => world.Settings.SetInt(SettingKey, on ? 1 : 0);

    /// <summary>The shape's name per element index (yellow, green, blue, red, white).</summary>
    public static readonly string[] ShapeNames = ["star", "circle", "diamond", "triangle", "cross"];

    static readonly Lazy<Sprite>[] sprites =
    [
        new(() => Make("mark_star", Star)),
        new(() => Make("mark_circle", p => p.Length() - 0.62f)),
        new(() => Make("mark_diamond", p => (MathF.Abs(p.X) + MathF.Abs(p.Y) - 0.78f) * 0.7071f)),
        new(() => Make("mark_triangle", Triangle)),
        new(() => Make("mark_cross", p => MathF.Min(Box(p, new Vector2(0.78f, 0.2f)), Box(p, new Vector2(0.2f, 0.78f))))),
    ];

    /// <summary>The mark of an element index (0..4); null for another index.</summary>
    public static Sprite? Sprite(int element) => (uint)element < (uint)sprites.Length ? sprites[element].Value : null;

    /// <summary>The mark of an element by name ("red"); null for an unknown name.</summary>
    public static Sprite? Sprite(string element) => Sprite(Array.IndexOf(WeaponCatalogue.Elements, element));

    const int Size = 64;
    static readonly Color Rim = new(0.06f, 0.07f, 0.1f, 1f);

    /// <summary>White inside the shape, a dark rim round it, clear outside (soft edges).</summary>
    static Sprite Make(string name, Func<Vector2, float> distance) => Engine.Sprite.Create(name, Size, Size, (x, y) =>
    {
        var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
        float d = distance(p) * Size * 0.5f; // pixels, negative inside
        float inside = Math.Clamp(0.5f - d, 0f, 1f);
        float rim = Math.Clamp(0.5f - (d - 3.5f), 0f, 1f);
        var c = Color.Lerp(Rim, Color.White, inside);
        return c.WithAlpha(rim);
    });

    static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    static float Triangle(Vector2 p)
    {
        // An upward triangle: the larger of the three edges' signed distances.
        var a = new Vector2(0f, 0.8f); var b = new Vector2(-0.76f, -0.55f); var c = new Vector2(0.76f, -0.55f);
        float e(Vector2 u, Vector2 v)
        {
            var n = Vector2.Normalize(new Vector2(v.Y - u.Y, u.X - v.X));
            return Vector2.Dot(p - u, n);
        }
        return MathF.Max(e(a, b), MathF.Max(e(b, c), e(c, a))); // counter-clockwise: negative inside
    }

    static float Star(Vector2 p)
    {
        // Five points: inside when within the polygon of outer (0.85) and inner (0.38) radii, by the nearest edge.
        float best = float.MaxValue;
        bool inside = false;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.85f : 0.38f;
            pts[i] = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
        }
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return inside ? -best : best;
    }
}

/// <summary>
/// Shows <see cref="mark"/> (an element's shape mark, usually beside the object) while this object is
/// active and the option is on; it looks again each time the object wakes (a pooled bullet, a status marker).
/// </summary>
public sealed class ElementMark : Behaviour
{
    public GameObject? mark;

    protected override void OnEnable()
    {
        if (mark.Exists()) mark.SetActive(ElementMarks.Enabled(World));
    }

    protected override void OnDisable()
    {
        if (mark.Exists() && !ReferenceEquals(mark.Transform.Parent, Transform)) mark.SetActive(false);
    }
}
