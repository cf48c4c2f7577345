using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// Low-poly glyphs for the floating damage numbers: the ten digits, the decimal point and the minus sign as
/// seven-segment shapes of flat bars in the XY plane (0.5 wide, 0.8 high, centred), facing -Z (a number is
/// turned like the camera, so -Z faces the viewer), built once. Two triangles a bar: a storm of numbers
/// stays cheap to draw.
/// </summary>
public static class DamageDigits
{
    public const float Width = 0.5f;
    public const float Height = 0.8f;
    public const float Stroke = 0.11f;
    public const float Advance = 0.6f;
    public const float PointAdvance = 0.28f;

    // Segments a b c d e f g (top, upper right, lower right, bottom, lower left, upper left, middle).
    static readonly int[] DigitSegments =
    [
        0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110,
        0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111,
    ];

    static readonly Lazy<Mesh[]> glyphs = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The mesh of a character ('0'-'9', '.', '-'), or null for one that has none.</summary>
    public static Mesh? Glyph(char ch) => ch switch
    {
        >= '0' and <= '9' => glyphs.Value[ch - '0'],
        '.' => glyphs.Value[10],
        '-' => glyphs.Value[11],
        _ => null,
    };

    public static float AdvanceOf(char ch) => ch == '.' ? PointAdvance : Advance;

    /// <summary>True for the characters that have a glyph.</summary>
    public static bool HasGlyph(char ch) => ch is (>= '0' and <= '9') or '.' or '-';

    /// <summary>One mesh for a whole text (up to <paramref name="maxGlyphs"/> glyphs), centred on the origin.</summary>
    public static Mesh TextMesh(ReadOnlySpan<char> text, int maxGlyphs, string name)
    {
        float width = 0f;
        int shown = 0;
        for (int i = 0; i < text.Length && shown < maxGlyphs; i++)
            if (HasGlyph(text[i])) { width += AdvanceOf(text[i]); shown++; }
        var b = new MeshBuilder();
        float x = -width / 2f;
        shown = 0;
        for (int i = 0; i < text.Length && shown < maxGlyphs; i++)
        {
            char ch = text[i];
            if (!HasGlyph(ch)) continue;
            float adv = AdvanceOf(ch);
            float cx = x + adv / 2f;
            if (ch == '.') Bar(b, new Vector3(cx, -Height / 2 + Stroke / 2, 0f), new Vector3(Stroke * 1.2f, Stroke * 1.2f, Stroke));
            else AddSegments(b, ch == '-' ? 0b1000000 : DigitSegments[ch - '0'], cx);
            x += adv;
            shown++;
        }
        return b.Build(name);
    }

    static Mesh[] Build()
    {
        var meshes = new Mesh[12];
        for (int d = 0; d < 10; d++) meshes[d] = Segments(DigitSegments[d], "digit" + d);
        meshes[10] = Bar(new MeshBuilder(), new Vector3(0f, -Height / 2 + Stroke / 2, 0f), new Vector3(Stroke * 1.2f, Stroke * 1.2f, Stroke)).Build("digit.");
        meshes[11] = Segments(0b1000000, "digit-");
        return meshes;
    }

    static Mesh Segments(int mask, string name) => AddSegments(new MeshBuilder(), mask, 0f).Build(name);

    static MeshBuilder AddSegments(MeshBuilder b, int mask, float x)
    {
        float hw = Width / 2f, hh = Height / 2f, s = Stroke;
        var horiz = new Vector3(Width, s, s);
        var vert = new Vector3(s, hh + s / 2f, s);
        if ((mask & 1) != 0) Bar(b, new Vector3(x, hh - s / 2, 0), horiz);
        if ((mask & 2) != 0) Bar(b, new Vector3(x + hw - s / 2, hh / 2, 0), vert);
        if ((mask & 4) != 0) Bar(b, new Vector3(x + hw - s / 2, -hh / 2, 0), vert);
        if ((mask & 8) != 0) Bar(b, new Vector3(x, -hh + s / 2, 0), horiz);
        if ((mask & 16) != 0) Bar(b, new Vector3(x - hw + s / 2, -hh / 2, 0), vert);
        if ((mask & 32) != 0) Bar(b, new Vector3(x - hw + s / 2, hh / 2, 0), vert);
        if ((mask & 64) != 0) Bar(b, new Vector3(x, 0, 0), horiz);
        return b;
    }

    /// <summary>The front face of a bar of that size: a rectangle on its -Z side, facing -Z.</summary>
    static MeshBuilder Bar(MeshBuilder b, Vector3 center, Vector3 size)
    {
        float x0 = center.X - size.X / 2, x1 = center.X + size.X / 2;
        float y0 = center.Y - size.Y / 2, y1 = center.Y + size.Y / 2;
        float z = center.Z - size.Z / 2;
        return b.Quad(new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z));
    }
}
