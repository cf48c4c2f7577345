using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// Glyphs for the floating damage numbers: the ten digits, the decimal point and the minus sign as bold
/// pixel shapes (strokes two pixels wide on a 5 x 7 grid) with a dark outline round them, so a number
/// reads at a glance on any floor and any enemy. Flat in the XY plane (0.5 m wide, 0.7 m high, centred),
/// facing -Z (a number is turned like the camera, so -Z faces the viewer), built once. Each glyph is one
/// quad (two triangles) sampling its cell of <see cref="Atlas"/>: the fill is white there and takes the
/// renderer's colour; the outline is black and stays so; around them the picture is clear. A storm of
/// numbers is hundreds of glyphs on screen, so a glyph costs as little as a quad can. A number shows one
/// renderer per glyph, sharing these meshes and the atlas.
/// </summary>
public static class DamageDigits
{
    public const int Columns = 5;
    public const int Rows = 7;
    public const float Height = 0.7f;
    public const float Pixel = Height / Rows;
    public const float Width = Columns * Pixel;
    /// <summary>Outline thickness, in half pixels (the outline is traced on a grid of half pixels).</summary>
    public const int OutlineHalfPixels = 1;
    public const float Advance = Width + Pixel * 1.2f;
    public const float PointAdvance = 2 * Pixel + Pixel * 1.2f;

    public static readonly Color OutlineColor = new(0.05f, 0.04f, 0.03f, 1f);

    // '#' a filled pixel. Bold: every stroke two pixels wide, so no digit reads as an empty box.
    static readonly string[][] Bitmaps =
    [
        [".###.", "##.##", "##.##", "##.##", "##.##", "##.##", ".###."], // 0
        ["..##.", ".###.", "..##.", "..##.", "..##.", "..##.", ".####"], // 1
        [".###.", "##.##", "...##", "..##.", ".##..", "##...", "#####"], // 2
        ["####.", "...##", "...##", ".###.", "...##", "...##", "####."], // 3
        ["...##", "..###", ".####", "##.##", "#####", "...##", "...##"], // 4
        ["#####", "##...", "####.", "...##", "...##", "##.##", ".###."], // 5
        [".###.", "##...", "##...", "####.", "##.##", "##.##", ".###."], // 6
        ["#####", "...##", "..##.", "..##.", ".##..", ".##..", ".##.."], // 7
        [".###.", "##.##", "##.##", ".###.", "##.##", "##.##", ".###."], // 8
        [".###.", "##.##", "##.##", ".####", "...##", "...##", ".###."], // 9
        ["..", "..", "..", "..", "..", "##", "##"],                        // .
        ["....", "....", "....", "####", "....", "....", "...."],          // -
    ];

    static readonly Lazy<(Mesh[] meshes, Texture atlas)> glyphs = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The mesh of a character ('0'-'9', '.', '-'), or null for one that has none.</summary>
    public static Mesh? Glyph(char ch) => Index(ch) is int i and >= 0 ? glyphs.Value.meshes[i] : null;

    /// <summary>
    /// The picture every glyph samples: each glyph's half pixels side by side (fill white, outline dark, the
    /// rest clear), read with point sampling so the edges stay sharp. A glyph's renderer takes it as its
    /// material's texture.
    /// </summary>
    public static Texture Atlas => glyphs.Value.atlas;

    public static float AdvanceOf(char ch) => ch == '.' ? PointAdvance : ch == '-' ? 4 * Pixel + Pixel * 1.2f : Advance;

    /// <summary>True for the characters that have a glyph.</summary>
    public static bool HasGlyph(char ch) => Index(ch) >= 0;

    static int Index(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        '.' => 10,
        '-' => 11,
        _ => -1,
    };

    /// <summary>Texels of one glyph's cell: its half pixels and the outline's margin; cells are one clear texel apart.</summary>
    const int CellHeight = Rows * 2 + 2 * OutlineHalfPixels;
    const int CellStride = Columns * 2 + 2 * OutlineHalfPixels + 1;

    static (Mesh[], Texture) Build()
    {
        var atlas = new Texture("damage digits", CellStride * Bitmaps.Length, CellHeight) { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        var meshes = new Mesh[Bitmaps.Length];
        int pad = OutlineHalfPixels;
        for (int i = 0; i < Bitmaps.Length; i++)
        {
            var bitmap = Bitmaps[i];
            int cellWidth = bitmap[0].Length * 2 + 2 * pad;
            for (int y = 0; y < CellHeight; y++)
                for (int x = 0; x < cellWidth; x++)
                {
                    int c = x - pad, r = y - pad;
                    var texel = Filled(bitmap, Floor2(c), Floor2(r)) ? Color.White : Ring(bitmap, c, r, pad) ? OutlineColor : Color.Clear;
                    atlas.Pixels[y * atlas.Width + i * CellStride + x] = texel;
                }
            // One quad over the glyph and its outline, facing -Z, picture upright as the viewer sees it.
            float half = Pixel / 2f;
            float left = -bitmap[0].Length * Pixel / 2f - pad * half, right = -left;
            float top = Height / 2f + pad * half, bottom = -top;
            float u0 = i * CellStride / (float)atlas.Width, u1 = (i * CellStride + cellWidth) / (float)atlas.Width;
            var a = new Vector3(left, bottom, 0f); var b = new Vector3(right, bottom, 0f);
            var cc = new Vector3(right, top, 0f); var d = new Vector3(left, top, 0f);
            Vector2 ua = new(u0, 1f), ub = new(u1, 1f), uc = new(u1, 0f), ud = new(u0, 0f);
            meshes[i] = new MeshBuilder().Color(Color.White).Triangle(a, b, cc, ua, ub, uc).Triangle(a, cc, d, ua, uc, ud).Build("digit" + "0123456789.-"[i]);
        }
        atlas.MarkChanged();
        return (meshes, atlas);
    }

    static bool Filled(string[] bitmap, int col, int row) =>
        row >= 0 && row < bitmap.Length && col >= 0 && col < bitmap[row].Length && bitmap[row][col] == '#';

    static bool Ring(string[] bitmap, int c, int r, int pad)
    {
        if (Filled(bitmap, Floor2(c), Floor2(r))) return false;
        for (int dr = -pad; dr <= pad; dr++)
            for (int dc = -pad; dc <= pad; dc++)
                if (Filled(bitmap, Floor2(c + dc), Floor2(r + dr))) return true;
        return false;
    }

    static int Floor2(int v) => v >= 0 ? v / 2 : (v - 1) / 2;
}
