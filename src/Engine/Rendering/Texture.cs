using System.Numerics;

namespace Breachline.Engine;

/// <summary>How texture coordinates outside 0..1 are read.</summary>
public enum TextureWrap
{
    /// <summary>The picture tiles (floors, scrolling strips).</summary>
    Repeat,
    /// <summary>The edge pixels stretch out (UI pictures, decals).</summary>
    Clamp,
}

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// A picture made in code: RGBA pixels, row 0 at the top (texture coordinate v = 0), u to the right. The
/// drawing helpers below paint into it at load time (no asset files); the window backend uploads it once
/// per <see cref="Version"/>, so call <see cref="MarkChanged"/> after editing <see cref="Pixels"/> directly
/// (the helpers do it themselves).
/// </summary>
public class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new Color[Width * Height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public int Version { get; private set; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>Backend data (the uploaded texture); engine code leaves it alone.</summary>
    public object? BackendData { get; set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[y * Width + x] : Color.Clear;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c;
        Version++;
    }

    /// <summary>A texture whose every pixel is given by <paramref name="pixel"/>(x, y).</summary>
    public static Texture Create(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var t = new Texture(name, width, height);
        t.Paint(pixel);
        return t;
    }

    /// <summary>Sets every pixel from <paramref name="pixel"/>(x, y).</summary>
    public Texture Paint(Func<int, int, Color> pixel)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Pixels[y * Width + x] = pixel(x, y);
        Version++;
        return this;
    }

    public Texture Fill(Color c)
    {
        Array.Fill(Pixels, c);
        Version++;
        return this;
    }

    /// <summary>Blends <paramref name="c"/> over the pixels of a rectangle (clipped to the texture).</summary>
    public Texture FillRect(int x, int y, int w, int h, Color c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
                Blend(px, py, c, 1f);
        Version++;
        return this;
    }

    /// <summary>Blends a disc (centre and radius in pixels) with a soft one-pixel edge.</summary>
    public Texture FillCircle(float cx, float cy, float radius, Color c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius + 1));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover > 0f) Blend(px, py, c, cover);
            }
        Version++;
        return this;
    }

    /// <summary>
    /// Blends a polygon (points in pixels, x right, y down; either winding; even-odd rule), its edges
    /// smoothed by 4×4 samples per pixel.
    /// </summary>
    public Texture FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return this;
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Contains(points, new Vector2(px + (sx + 0.5f) / 4f, py + (sy + 0.5f) / 4f))) inside++;
                if (inside > 0) Blend(px, py, c, inside / 16f);
            }
        Version++;
        return this;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(string name, int size, int cells, Color a, Color b)
    {
        int cell = Math.Max(1, size / Math.Max(1, cells));
        return Create(name, size, size, (x, y) => ((x / cell + y / cell) & 1) == 0 ? a : b);
    }

    static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Source-over blend of <paramref name="c"/> at coverage <paramref name="cover"/> (0..1).</summary>
    void Blend(int x, int y, Color c, float cover)
    {
        ref var dst = ref Pixels[y * Width + x];
        float a = c.A * cover;
        float outA = a + dst.A * (1f - a);
        if (outA <= 1e-6f) { dst = Color.Clear; return; }
        dst = new Color(
            (c.R * a + dst.R * dst.A * (1f - a)) / outA,
            (c.G * a + dst.G * dst.A * (1f - a)) / outA,
            (c.B * a + dst.B * dst.A * (1f - a)) / outA,
            outA);
    }
}
