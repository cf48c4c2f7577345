using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// Glyphs for the floating damage numbers: the ten digits, the decimal point and the minus sign as bold
/// pixel shapes (strokes two pixels wide on a 5 x 7 grid) with a dark outline round them, so a number
/// reads at a glance on any floor and any enemy. Flat in the XY plane (0.5 m wide, 0.7 m high, centred),
/// facing -Z (a number is turned like the camera, so -Z faces the viewer), built once. The fill is white
/// in the vertex colours and takes the renderer's colour; the outline is black and stays so. Each row of
/// pixels is one quad per run, outline first: drawn see-through, the fill lands on top of it. A number
/// shows one renderer per glyph, sharing these meshes.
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

    static readonly Lazy<Mesh[]> glyphs = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The mesh of a character ('0'-'9', '.', '-'), or null for one that has none.</summary>
    public static Mesh? Glyph(char ch) => Index(ch) is int i and >= 0 ? glyphs.Value[i] : null;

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

    static Mesh[] Build()
    {
        var meshes = new Mesh[Bitmaps.Length];
        for (int i = 0; i < Bitmaps.Length; i++)
        {
            var bitmap = Bitmaps[i];
            var b = new MeshBuilder();
            float left = -bitmap[0].Length * Pixel / 2f;
            AddOutline(b, bitmap, left);
            AddFill(b, bitmap, left);
            meshes[i] = b.Build("digit" + "0123456789.-"[i]);
        }
        return meshes;
    }

    static bool Filled(string[] bitmap, int col, int row) =>
        row >= 0 && row < bitmap.Length && col >= 0 && col < bitmap[row].Length && bitmap[row][col] == '#';

    /// <summary>The glyph's pixels, one quad per run of a row, white (the renderer's colour tints it).</summary>
    static void AddFill(MeshBuilder b, string[] bitmap, float left)
    {
        b.Color(Color.White);
        float top = Height / 2f;
        for (int row = 0; row < bitmap.Length; row++)
        {
            int col = 0, n = bitmap[row].Length;
            while (col < n)
            {
                if (!Filled(bitmap, col, row)) { col++; continue; }
                int start = col;
                while (col < n && Filled(bitmap, col, row)) col++;
                Rect(b, left + start * Pixel, top - (row + 1) * Pixel, left + col * Pixel, top - row * Pixel, 0f);
            }
        }
    }

    /// <summary>
    /// The ring round the glyph: every half pixel within <see cref="OutlineHalfPixels"/> of a filled pixel
    /// and not filled itself, one quad per run of half pixels, black, a hair behind the fill.
    /// </summary>
    static void AddOutline(MeshBuilder b, string[] bitmap, float left)
    {
        b.Color(OutlineColor);
        int cols = bitmap[0].Length * 2, rows = bitmap.Length * 2, pad = OutlineHalfPixels;
        float half = Pixel / 2f, top = Height / 2f;
        for (int r = -pad; r < rows + pad; r++)
        {
            int c = -pad;
            while (c < cols + pad)
            {
                if (!Ring(bitmap, c, r, pad)) { c++; continue; }
                int start = c;
                while (c < cols + pad && Ring(bitmap, c, r, pad)) c++;
                Rect(b, left + start * half, top - (r + 1) * half, left + c * half, top - r * half, 0.002f);
            }
        }
    }

    static bool Ring(string[] bitmap, int c, int r, int pad)
    {
        if (Filled(bitmap, Floor2(c), Floor2(r))) return false;
        for (int dr = -pad; dr <= pad; dr++)
            for (int dc = -pad; dc <= pad; dc++)
                if (Filled(bitmap, Floor2(c + dc), Floor2(r + dr))) return true;
        return false;
    }

    static int Floor2(int v) => v >= 0 ? v / 2 : (v - 1) / 2;

    /// <summary>A rectangle facing -Z at depth <paramref name="z"/> (behind the fill when positive).</summary>
    static void Rect(MeshBuilder b, float x0, float y0, float x1, float y1, float z) =>
        b.Quad(new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z));
}
