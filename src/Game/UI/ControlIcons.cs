using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// The control set's pictures, drawn in code as white shapes with soft edges (tinted by the image colour):
/// the roll's double chevron, the skill's star, the grenade, the pause bars and the drag-to-aim cross hair.
/// Built once per control set, at scene build time.
/// </summary>
public static class ControlIcons
{
    /// <summary>A white picture whose alpha is the coverage of the shape given by its signed distance (in pixels, negative inside).</summary>
    /// <paramref name="scale"/> shrinks the shape inside the picture (0.5: the shape spans the middle half).
    static Sprite FromDistance(string name, int size, Func<Vector2, float> distance, float scale = 1f) => Sprite.Create(name, size, size, (x, y) =>
    {
        // Shape coordinates: centre (0, 0), +y up, the picture spans -1..1 at scale 1.
        var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f) / scale;
        float d = distance(p) * scale * size * 0.5f;
        return new Color(1, 1, 1, Math.Clamp(0.5f - d, 0f, 1f));
    });

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>Two chevrons pointing right: the dodge roll.</summary>
    public static Sprite Roll(int size = 128, float scale = 1f) => FromDistance("icon_roll", size, p =>
    {
        const float w = 0.09f;
        float a = MathF.Min(Segment(p, new(-0.55f, 0.45f), new(-0.1f, 0f)), Segment(p, new(-0.1f, 0f), new(-0.55f, -0.45f)));
        float b = MathF.Min(Segment(p, new(0.0f, 0.45f), new(0.45f, 0f)), Segment(p, new(0.45f, 0f), new(0.0f, -0.45f)));
        return MathF.Min(a, b) - w;
    }, scale);

    /// <summary>A five-pointed star: the character's skill.</summary>
    public static Sprite Skill(int size = 128, float scale = 1f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.72f : 0.3f;
            float ang = MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return FromDistance("icon_skill", size, p =>
        {
            float edge = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                edge = MathF.Min(edge, Segment(p, pts[j], pts[i]));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y)
                    && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return (inside ? -edge : edge) - 0.04f;
        }, scale);
    }

    /// <summary>A round grenade with its lever and ring.</summary>
    public static Sprite Grenade(int size = 128) => FromDistance("icon_grenade", size, p =>
    {
        float body = Vector2.Distance(p, new(0f, -0.18f)) - 0.5f;
        float cap = Box(p, new(0f, 0.42f), new(0.17f, 0.12f));
        float lever = Segment(p, new(0.12f, 0.52f), new(0.48f, 0.28f)) - 0.06f;
        float ring = MathF.Abs(Vector2.Distance(p, new(-0.3f, 0.55f)) - 0.13f) - 0.04f;
        return MathF.Min(MathF.Min(body, cap), MathF.Min(lever, ring));
    });

    /// <summary>Two upright bars.</summary>
    public static Sprite Pause(int size = 96) => FromDistance("icon_pause", size, p =>
        MathF.Min(Box(p, new(-0.22f, 0f), new(0.11f, 0.42f)), Box(p, new(0.22f, 0f), new(0.11f, 0.42f))) - 0.02f);

    /// <summary>A cross hair: the drag-to-aim buttons.</summary>
    public static Sprite Aim(int size = 128) => FromDistance("icon_aim", size, p =>
    {
        float ring = MathF.Abs(p.Length() - 0.5f) - 0.06f;
        float h = MathF.Min(Segment(p, new(-0.85f, 0f), new(-0.25f, 0f)), Segment(p, new(0.25f, 0f), new(0.85f, 0f)));
        float v = MathF.Min(Segment(p, new(0f, -0.85f), new(0f, -0.25f)), Segment(p, new(0f, 0.25f), new(0f, 0.85f)));
        return MathF.Min(ring, MathF.Min(h, v) - 0.05f);
    });

    /// <summary>A drone seen from above: a round body with four rotors on its arms (Lucas's skill).</summary>
    public static Sprite Drone(int size = 128) => FromDistance("icon_drone", size, p =>
    {
        float body = p.Length() - 0.22f;
        float arms = MathF.Min(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f)), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f))) - 0.05f;
        float rotors = float.MaxValue;
        foreach (var c in (ReadOnlySpan<Vector2>)[new(-0.52f, -0.52f), new(0.52f, 0.52f), new(-0.52f, 0.52f), new(0.52f, -0.52f)])
            rotors = MathF.Min(rotors, MathF.Abs(Vector2.Distance(p, c) - 0.2f) - 0.05f);
        return MathF.Min(body, MathF.Min(arms, rotors));
    });

    /// <summary>A round bomb with its fuse and spark (Victoria's skill).</summary>
    public static Sprite Bomb(int size = 128) => FromDistance("icon_bomb", size, p =>
    {
        float body = Vector2.Distance(p, new(-0.1f, -0.15f)) - 0.5f;
        float fuse = Segment(p, new(0.22f, 0.25f), new(0.45f, 0.55f)) - 0.06f;
        float spark = Vector2.Distance(p, new(0.55f, 0.68f)) - 0.12f;
        return MathF.Min(body, MathF.Min(fuse, spark));
    });

    /// <summary>A fist striking down onto the ground with shock lines (Vincent's skill).</summary>
    public static Sprite Slam(int size = 128) => FromDistance("icon_slam", size, p =>
    {
        float fist = Box(p, new(0f, 0.25f), new(0.28f, 0.22f)) - 0.06f;
        float arm = Box(p, new(0f, 0.7f), new(0.14f, 0.25f));
        float ground = Box(p, new(0f, -0.55f), new(0.8f, 0.05f));
        float lines = MathF.Min(Segment(p, new(-0.45f, -0.35f), new(-0.75f, -0.05f)), Segment(p, new(0.45f, -0.35f), new(0.75f, -0.05f))) - 0.05f;
        float mid = Segment(p, new(0f, -0.12f), new(0f, -0.35f)) - 0.05f;
        return MathF.Min(MathF.Min(fist, arm), MathF.Min(ground, MathF.Min(lines, mid)));
    });
}
