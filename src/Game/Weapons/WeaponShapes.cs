using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

public enum GunPartShape : byte
{
    /// <summary>A block: centre, length along the barrel, height, turned by the angle.</summary>
    Box,
    /// <summary>A round bar along the barrel (a barrel, a scope): centre, length, diameter, turned by the angle.</summary>
    Tube,
    /// <summary>A disc seen face on (a drum magazine, a coil): centre, diameter.</summary>
    Disc,
}

/// <summary>
/// One part of a weapon seen from its right side: x runs along the barrel toward the muzzle, y up (metres).
/// <paramref name="Tone"/> picks the character's colour: 0 dark, 1 body, 2 accent, 3 metal, 4 light.
/// <paramref name="Depth"/> is its thickness across (for the model).
/// </summary>
public readonly record struct GunPart(GunPartShape Shape, float X, float Y, float Length, float Height, float Angle, float Depth, int Tone);

/// <summary>
/// The look of every weapon of the catalogue, one part list per character and type, from which both the
/// weapon panel's pictures and the offers' models are made, so a weapon looks the same in both. Lucas's
/// are long military rifles in olive, Victoria's compact pistols and sub-machineguns in violet, Vincent's
/// heavy multi-barrelled cannons in gunmetal and hazard orange; within a character the three types differ
/// in outline (stock, magazine, scope, barrels).
/// </summary>
public static class WeaponShapes
{
    /// <summary>The five tones of a character's weapons: dark, body, accent, metal, light.</summary>
    public static Color[] Palette(string? character) => character switch
    {
        "Victoria" => VictoriaTones,
        "Vincent" => VincentTones,
        _ => LucasTones,
    };

    static readonly Color[] LucasTones =
    [
        new(0.15f, 0.17f, 0.15f), new(0.38f, 0.45f, 0.30f), new(0.86f, 0.62f, 0.22f), new(0.50f, 0.53f, 0.57f), new(0.55f, 0.88f, 1.00f),
    ];
    static readonly Color[] VictoriaTones =
    [
        new(0.13f, 0.10f, 0.17f), new(0.46f, 0.32f, 0.62f), new(0.98f, 0.45f, 0.72f), new(0.68f, 0.70f, 0.76f), new(1.00f, 0.35f, 0.45f),
    ];
    static readonly Color[] VincentTones =
    [
        new(0.15f, 0.15f, 0.17f), new(0.34f, 0.36f, 0.41f), new(0.96f, 0.52f, 0.12f), new(0.64f, 0.64f, 0.66f), new(1.00f, 0.86f, 0.30f),
    ];

    static GunPart B(float x, float y, float l, float h, float angle = 0f, int tone = 1, float depth = 0.07f) => new(GunPartShape.Box, x, y, l, h, angle, depth, tone);
    static GunPart T(float x, float y, float l, float d, float angle = 0f, int tone = 3) => new(GunPartShape.Tube, x, y, l, d, angle, d, tone);
    static GunPart D(float x, float y, float d, int tone = 0, float depth = 0.1f) => new(GunPartShape.Disc, x, y, d, d, 0f, depth, tone);

    /// <summary>The parts of a character's weapon of a type, in drawing order (later parts on top); empty outside the catalogue.</summary>
    public static GunPart[] Parts(string? character, string? type) => (character, type) switch
    {
        // Vanguard XR-12: an assault rifle with a full stock, a carry handle and a curved magazine.
        ("Lucas", "auto") =>
        [
            B(0.12f, 0.07f, 0.24f, 0.11f, -6f, 0), B(0.40f, 0.10f, 0.40f, 0.13f), T(0.78f, 0.11f, 0.36f, 0.035f),
            B(0.66f, 0.10f, 0.22f, 0.09f, 0f, 0), B(0.44f, -0.05f, 0.075f, 0.19f, -14f, 0), B(0.30f, -0.04f, 0.06f, 0.13f, -18f, 0),
            B(0.40f, 0.21f, 0.20f, 0.035f, 0f, 0), B(0.32f, 0.185f, 0.03f, 0.04f, 0f, 0), B(0.48f, 0.185f, 0.03f, 0.04f, 0f, 0),
            B(0.96f, 0.11f, 0.05f, 0.05f, 0f, 2), B(0.40f, 0.10f, 0.30f, 0.025f, 0f, 2),
        ],
        // Havoc Striker MK4: a short bullpup, its magazine behind the grip, a fat scope and a muzzle brake.
        ("Lucas", "burst") =>
        [
            B(0.30f, 0.09f, 0.56f, 0.16f), B(0.12f, -0.06f, 0.08f, 0.16f, -8f, 0), B(0.40f, -0.04f, 0.06f, 0.13f, -16f, 0),
            T(0.70f, 0.11f, 0.22f, 0.04f), B(0.82f, 0.11f, 0.07f, 0.07f, 0f, 2), B(0.77f, 0.11f, 0.02f, 0.07f, 0f, 0),
            T(0.34f, 0.23f, 0.26f, 0.075f, 0f, 0), D(0.21f, 0.23f, 0.07f, 4, 0.02f), B(0.34f, 0.18f, 0.05f, 0.04f, 0f, 0),
            B(0.30f, 0.02f, 0.46f, 0.025f, 0f, 2),
        ],
        // Spectra Bolt 7: a marksman's rifle: a skeleton stock, a long thin barrel, a big scope and a bipod.
        ("Lucas", "rifle") =>
        [
            B(0.06f, 0.05f, 0.12f, 0.14f, 0f, 0), B(0.18f, 0.09f, 0.20f, 0.03f, -4f, 0), B(0.18f, 0.01f, 0.20f, 0.03f, 6f, 0),
            B(0.42f, 0.09f, 0.30f, 0.11f), T(0.92f, 0.10f, 0.70f, 0.028f), B(0.45f, -0.04f, 0.055f, 0.12f, -18f, 0),
            T(0.44f, 0.22f, 0.34f, 0.085f, 0f, 0), D(0.27f, 0.22f, 0.085f, 4, 0.02f), B(0.44f, 0.16f, 0.04f, 0.05f, 0f, 0),
            B(0.90f, -0.02f, 0.02f, 0.20f, 22f, 3), B(0.94f, -0.02f, 0.02f, 0.20f, -22f, 3), B(0.33f, 0.12f, 0.06f, 0.02f, 0f, 2),
            B(1.27f, 0.10f, 0.05f, 0.045f, 0f, 2),
        ],
        // Reaper-22: a stockless sub-machinegun with a long straight magazine in front of the grip.
        ("Victoria", "auto") =>
        [
            B(0.28f, 0.10f, 0.38f, 0.14f), T(0.54f, 0.11f, 0.14f, 0.04f), B(0.34f, -0.07f, 0.06f, 0.26f, 0f, 0),
            B(0.14f, -0.04f, 0.07f, 0.14f, -12f, 0), B(0.28f, 0.175f, 0.30f, 0.02f, 0f, 3), B(0.28f, 0.08f, 0.34f, 0.025f, 0f, 2),
            B(0.62f, 0.11f, 0.03f, 0.05f, 0f, 2),
        ],
        // Spectra VX-9: a machine pistol with a long suppressor and an extended magazine out of its grip.
        ("Victoria", "burst") =>
        [
            B(0.26f, 0.12f, 0.34f, 0.08f, 0f, 3), B(0.22f, 0.06f, 0.26f, 0.06f, 0f, 0), B(0.13f, -0.06f, 0.075f, 0.18f, -14f),
            B(0.10f, -0.19f, 0.06f, 0.10f, -14f, 0), T(0.60f, 0.11f, 0.34f, 0.07f, 0f, 0), B(0.60f, 0.11f, 0.30f, 0.02f, 0f, 2),
            B(0.26f, 0.155f, 0.05f, 0.02f, 0f, 2),
        ],
        // Striker R-15: a compact carbine with a wire stock, a red-dot sight and a vertical fore grip.
        ("Victoria", "rifle") =>
        [
            B(0.06f, 0.06f, 0.04f, 0.13f, 0f, 3), B(0.13f, 0.12f, 0.14f, 0.02f, 0f, 3), B(0.13f, 0.01f, 0.14f, 0.02f, 0f, 3),
            B(0.36f, 0.09f, 0.34f, 0.13f), T(0.63f, 0.10f, 0.18f, 0.035f), B(0.28f, -0.05f, 0.06f, 0.13f, -14f, 0),
            B(0.40f, -0.07f, 0.06f, 0.16f, 0f, 0), B(0.50f, -0.04f, 0.04f, 0.10f, 0f, 0), B(0.36f, 0.17f, 0.26f, 0.025f, 0f, 3),
            B(0.36f, 0.205f, 0.07f, 0.05f, 0f, 0), D(0.33f, 0.205f, 0.03f, 4, 0.02f), B(0.36f, 0.09f, 0.30f, 0.02f, 0f, 2),
        ],
        // Dreadfire: a minigun: a motor housing, three long barrels in a clamp, a carry handle and an ammo box.
        ("Vincent", "auto") =>
        [
            B(0.17f, 0.10f, 0.32f, 0.24f, 0f, 1), B(0.17f, -0.10f, 0.26f, 0.16f, 0f, 2), T(0.66f, 0.05f, 0.66f, 0.045f),
            T(0.66f, 0.12f, 0.66f, 0.045f), T(0.66f, 0.19f, 0.66f, 0.045f), B(0.40f, 0.12f, 0.07f, 0.22f, 0f, 0),
            B(0.86f, 0.12f, 0.05f, 0.21f, 0f, 0), B(0.20f, 0.26f, 0.18f, 0.04f, 0f, 0), B(0.10f, 0.24f, 0.03f, 0.06f, 0f, 0),
            B(0.30f, 0.24f, 0.03f, 0.06f, 0f, 0), B(0.17f, 0.10f, 0.26f, 0.03f, 0f, 2),
        ],
        // Iron Strom: a stubby four-barrelled gun with a shroud and a drum magazine.
        ("Vincent", "burst") =>
        [
            B(0.20f, 0.12f, 0.36f, 0.22f), D(0.22f, -0.08f, 0.26f, 2, 0.14f), D(0.22f, -0.08f, 0.10f, 0, 0.15f),
            T(0.58f, 0.05f, 0.40f, 0.05f), T(0.58f, 0.10f, 0.40f, 0.05f), T(0.58f, 0.15f, 0.40f, 0.05f), T(0.58f, 0.20f, 0.40f, 0.05f),
            B(0.52f, 0.125f, 0.20f, 0.23f, 0f, 0), B(0.20f, 0.20f, 0.30f, 0.03f, 0f, 2),
        ],
        // Thunderclaw: a long heavy cannon, two barrels ringed by glowing coils, a forked claw at the muzzle.
        ("Vincent", "rifle") =>
        [
            B(0.18f, 0.10f, 0.36f, 0.22f, 0f, 1), B(0.12f, -0.06f, 0.10f, 0.12f, -10f, 0), T(0.78f, 0.07f, 0.84f, 0.05f),
            T(0.78f, 0.15f, 0.84f, 0.05f), D(0.55f, 0.11f, 0.16f, 2, 0.12f), D(0.75f, 0.11f, 0.16f, 2, 0.12f), D(0.95f, 0.11f, 0.16f, 2, 0.12f),
            D(0.55f, 0.11f, 0.07f, 4, 0.13f), D(0.75f, 0.11f, 0.07f, 4, 0.13f), D(0.95f, 0.11f, 0.07f, 4, 0.13f),
            B(1.23f, 0.21f, 0.14f, 0.035f, 28f, 0), B(1.23f, 0.01f, 0.14f, 0.035f, -28f, 0), B(0.18f, 0.18f, 0.30f, 0.03f, 0f, 2),
        ],
        _ => [],
    };

    /// <summary>The part's outline in its own frame: its half sizes (a disc's radius in both).</summary>
    static Vector2 Half(in GunPart p) => new(p.Length / 2f, p.Height / 2f);

    /// <summary>
    /// Signed distance from a point (side view, metres) to the part's outline: negative inside. Boxes and
    /// tubes are rectangles turned by their angle, discs circles.
    /// </summary>
    public static float Distance(in GunPart p, float x, float y)
    {
        float dx = x - p.X, dy = y - p.Y;
        if (p.Shape == GunPartShape.Disc) return MathF.Sqrt(dx * dx + dy * dy) - p.Length / 2f;
        float a = -p.Angle * MathUtil.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        float lx = dx * c - dy * s, ly = dx * s + dy * c;
        var h = Half(p);
        float qx = MathF.Abs(lx) - h.X, qy = MathF.Abs(ly) - h.Y;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f);
    }

    /// <summary>The side view's bounds (min x, min y, max x, max y) of a part list.</summary>
    public static (float X0, float Y0, float X1, float Y1) Bounds(GunPart[] parts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in parts)
        {
            float r = p.Shape == GunPartShape.Disc ? p.Length / 2f : Half(p).Length();
            x0 = MathF.Min(x0, p.X - r); x1 = MathF.Max(x1, p.X + r);
            y0 = MathF.Min(y0, p.Y - r); y1 = MathF.Max(y1, p.Y + r);
        }
        return parts.Length == 0 ? (0f, 0f, 1f, 1f) : (x0, y0, x1, y1);
    }

    /// <summary>
    /// The weapon's model: every part as a block or a cylinder, the barrel along +Z, the middle of its length
    /// at the origin, scaled to <paramref name="length"/> metres.
    /// </summary>
    public static Mesh BuildMesh(string character, string type, float length)
    {
        var parts = Parts(character, type);
        var tones = Palette(character);
        var (bx0, by0, bx1, by1) = Bounds(parts);
        float k = length / MathF.Max(0.01f, bx1 - bx0);
        float cx = (bx0 + bx1) / 2f, cy = (by0 + by1) / 2f;
        var b = new MeshBuilder();
        foreach (var p in parts)
        {
            b.Color(tones[Math.Clamp(p.Tone, 0, tones.Length - 1)]);
            var centre = new Vector3(0f, (p.Y - cy) * k, (p.X - cx) * k);
            float turn = p.Angle * MathUtil.Deg2Rad;
            switch (p.Shape)
            {
                case GunPartShape.Box:
                    b.Box(centre, new Vector3(p.Depth * k, p.Height * k, p.Length * k), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -turn));
                    break;
                case GunPartShape.Tube:
                {
                    var axis = new Vector3(0f, MathF.Sin(turn), MathF.Cos(turn));
                    float r = p.Height / 2f * k;
                    b.Cylinder(centre - axis * (p.Length * k / 2f), r, r, p.Length * k, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f - turn));
                    break;
                }
                case GunPartShape.Disc:
                {
                    float r = p.Length / 2f * k;
                    b.Cylinder(centre - new Vector3(p.Depth * k / 2f, 0f, 0f), r, r, p.Depth * k, 12, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
                    break;
                }
            }
        }
        return b.Build("gun_" + character + "_" + type);
    }
}
