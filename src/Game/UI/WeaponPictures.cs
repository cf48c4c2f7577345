using Breachline.Engine;
using Breachline.Game.Weapons;

namespace Breachline.Game.UI;

/// <summary>
/// The weapon panel's pictures, drawn in code once and shared: each weapon from its side (from the part
/// lists of <see cref="WeaponShapes"/>, with a dark outline and a lighter top edge on every part), the
/// element boxes, and the comparison marks (better: a green arrow up; worse: a red arrow down; equal: a grey bar pair).
/// </summary>
public static class WeaponPictures
{
    public const int Width = 320, Height = 128;

    static readonly Lazy<Sprite>[] pictures = BuildPictureSlots();

    static Lazy<Sprite>[] BuildPictureSlots()
    {
        var slots = new Lazy<Sprite>[WeaponCatalogue.Characters.Length * WeaponCatalogue.Types.Length];
        for (int c = 0; c < WeaponCatalogue.Characters.Length; c++)
            for (int t = 0; t < WeaponCatalogue.Types.Length; t++)
            {
                string ch = WeaponCatalogue.Characters[c], ty = WeaponCatalogue.Types[t];
                slots[Index(c, t)] = new Lazy<Sprite>(() => Draw(ch, ty), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        return slots;
    }

    /// <summary>Picture index of a character and a type: 3 × character index + type index.</summary>
    public static int Index(int character, int type) => 3 * character + type;

    /// <summary>The picture of a character's weapon of a type; null outside the catalogue.</summary>
    public static Sprite? Of(string? character, string? type)
    {
        int c = Array.IndexOf(WeaponCatalogue.Characters, character), t = WeaponCatalogue.TypeIndex(type);
        return c < 0 || t < 0 ? null : pictures[Index(c, t)].Value;
    }

    /// <summary>All nine pictures, in picture-index order.</summary>
    public static Sprite[] All()
    {
        var all = new Sprite[pictures.Length];
        for (int i = 0; i < all.Length; i++) all[i] = pictures[i].Value;
        return all;
    }

    static readonly Color Outline = new(0.03f, 0.03f, 0.05f, 1f);

    static Sprite Draw(string character, string type)
    {
        var parts = WeaponShapes.Parts(character, type);
        var tones = WeaponShapes.Palette(character);
        var (x0, y0, x1, y1) = WeaponShapes.Bounds(parts);
        const float margin = 8f;
        // One scale for both axes, so every weapon keeps its proportions: longer weapons fill the width.
        float k = MathF.Min((Width - 2 * margin) / (x1 - x0), (Height - 2 * margin) / (y1 - y0));
        float ox = (Width - (x1 - x0) * k) / 2f, oy = (Height - (y1 - y0) * k) / 2f;
        const float outline = 2.2f; // pixels
        var pixels = new Color[Width * Height];
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < Width; px++)
            {
                // Pixel centre to side-view metres (row 0 at the top).
                float x = x0 + (px + 0.5f - ox) / k;
                float y = y1 - (py + 0.5f - oy) / k;
                var c = new Color(0f, 0f, 0f, 0f);
                foreach (var p in parts)
                {
                    float d = WeaponShapes.Distance(p, x, y) * k; // in pixels
                    float edge = Math.Clamp(0.5f - (d - outline), 0f, 1f);
                    if (edge > 0f) c = Over(c, Outline, edge);
                }
                foreach (var p in parts)
                {
                    float d = WeaponShapes.Distance(p, x, y) * k;
                    float cover = Math.Clamp(0.5f - d, 0f, 1f);
                    if (cover <= 0f) continue;
                    var tone = tones[Math.Clamp(p.Tone, 0, tones.Length - 1)];
                    // A lighter band along the part's top edge gives it some body.
                    float top = WeaponShapes.Distance(p, x, y - 3.5f / k) * k;
                    if (top > 0f) tone = Lighter(tone, 0.28f);
                    c = Over(c, tone, cover);
                }
                pixels[py * Width + px] = c;
            }
        }
        return Sprite.Create("weapon_" + character + "_" + type, Width, Height, (x, y) => pixels[y * Width + x]);
    }

    static Color Lighter(Color c, float by) => new(c.R + (1f - c.R) * by, c.G + (1f - c.G) * by, c.B + (1f - c.B) * by, c.A);

    static Color Over(Color under, Color top, float a)
    {
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        float Mix(float t, float u) => (t * a + u * under.A * (1f - a)) / outA;
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), outA);
    }

    // ---------------------------------------------------------------- element boxes

    /// <summary>
    /// The element box's colour: the element's own colour, full for the light ones ("yellow", "white") and
    /// deeper for the others, so the name written on it in the element's text colour stays readable.
    /// </summary>
    public static Color BoxColor(int element)
    {
        var c = WeaponCatalogue.ElementColors[element];
        return element is 0 or 4 ? c : new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, 1f);
    }

    static readonly Lazy<Sprite>[] boxes = Enumerable.Range(0, 5)
        .Select(i => new Lazy<Sprite>(() => DrawBox(i), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    /// <summary>The box pictures by element ("yellow", "green", "blue", "red", "white").</summary>
    public static Sprite[] Boxes() => boxes.Select(b => b.Value).ToArray();

    // A rounded plate in the box colour with a brighter rim and a soft sheen on its upper half.
    static Sprite DrawBox(int element)
    {
        const int w = 96, h = 48;
        const float radius = 14f;
        var fill = BoxColor(element);
        var rim = Lighter(WeaponCatalogue.ElementColors[element], 0.35f);
        var s = Sprite.Create("element_box_" + WeaponCatalogue.Elements[element], w, h, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cx = Math.Clamp(px, radius, w - radius), cy = Math.Clamp(py, radius, h - radius);
            float d = radius - MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            float a = Math.Clamp(d + 0.5f, 0f, 1f);
            var c = d < 3f ? rim : py < h * 0.45f ? Lighter(fill, 0.12f) : fill;
            return c.WithAlpha(a);
        });
        s.Border = 16;
        return s;
    }

    // ---------------------------------------------------------------- comparison marks

    public static readonly Color Better = new(0.30f, 0.90f, 0.42f, 1f);
    public static readonly Color Worse = new(0.96f, 0.32f, 0.26f, 1f);
    public static readonly Color Equal = new(0.70f, 0.73f, 0.80f, 1f);

    static readonly Lazy<Sprite>[] marks =
    [
        new(() => Arrow("mark_better", Better, up: true), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Arrow("mark_worse", Worse, up: false), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Bars("mark_equal", Equal), LazyThreadSafetyMode.ExecutionAndPublication),
    ];

    /// <summary>The marks: 0 = the offer is better, 1 = worse, 2 = equal.</summary>
    public static Sprite[] Marks() => marks.Select(m => m.Value).ToArray();

    const int MarkSize = 48;

    // A solid triangle pointing up (or down) on a stem.
    static Sprite Arrow(string name, Color color, bool up) => Sprite.Create(name, MarkSize, MarkSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        if (!up) py = MarkSize - py;
        float head = 0f;
        if (py >= 4f && py <= 26f)
        {
            float half = (py - 4f) / 22f * 20f;
            head = Math.Clamp(half - MathF.Abs(px - 24f) + 0.5f, 0f, 1f);
        }
        float stem = py > 25f && py < 44f ? Math.Clamp(7.5f - MathF.Abs(px - 24f), 0f, 1f) : 0f;
        return color.WithAlpha(MathF.Max(head, stem));
    });

    static Sprite Bars(string name, Color color) => Sprite.Create(name, MarkSize, MarkSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        bool inX = px > 6f && px < 42f;
        bool bar = inX && ((py > 13f && py < 21f) || (py > 27f && py < 35f));
        return color.WithAlpha(bar ? 1f : 0f);
    });
}
