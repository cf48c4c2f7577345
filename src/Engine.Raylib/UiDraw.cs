using System.Numerics;
using Raylib_cs;
using EColor = Breachline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Breachline.Engine.Raylib;

/// <summary>
/// Draws the canvases over the 3D view (world-space ones first, through their camera, then the screen
/// overlays), in sort order: images (plain, sprite, horizontal,
/// vertical and radial fills, with rotation and scale) and text in the shipped DejaVu Sans font (the
/// backend's built-in font if that file is missing). Fade-group alpha and widget tints are applied here.
/// </summary>
public static class UiDraw
{
    const int FontBase = 64;
    static Font font;
    static bool fontLoaded;

    /// <summary>Plugs the UI drawing and its font into the window backend (once).</summary>
    public static void Install(RaylibHooks hooks)
    {
        RaylibHooks.AddOnce(hooks.Opened, Open);
        RaylibHooks.AddOnce(hooks.Draw2D, Draw);
        RaylibHooks.AddOnce(hooks.Closing, Close);
    }

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "UiFonts", "DejaVuSans.ttf");

    static void Open(World world)
    {
        prepare = true;
        world.Scenes.SceneLoaded += _ => prepare = true;
        if (File.Exists(FontPath))
        {
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            font = Raylib_cs.Raylib.LoadFontEx(FontPath, FontBase, codepoints, codepoints.Length);
            if (font.Texture.Id != 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
                fontLoaded = true;
                world.GetSystem<UiSystem>().FontMetrics = MetricsOf(font);
                return;
            }
        }
        world.Log.Warning("UI font " + FontPath + " could not be loaded; using the built-in font.");
        font = Raylib_cs.Raylib.GetFontDefault();
        world.GetSystem<UiSystem>().FontMetrics = MetricsOf(font);
    }

    /// <summary>The loaded font's character widths per unit of size, so texts are laid out with what is drawn.</summary>
    static unsafe FontMetrics MetricsOf(Font f)
    {
        Span<float> advances = stackalloc float[FontMetrics.CodeCount];
        float baseSize = Math.Max(1, f.BaseSize);
        for (int i = 0; i < FontMetrics.CodeCount; i++)
        {
            int g = Raylib_cs.Raylib.GetGlyphIndex(f, FontMetrics.FirstCode + i);
            float adv = f.Glyphs[g].AdvanceX != 0 ? f.Glyphs[g].AdvanceX : f.Recs[g].Width;
            advances[i] = adv / baseSize;
        }
        return new FontMetrics(advances, Spacing);
    }

    /// <summary>The gap between characters per unit of font size.</summary>
    const float Spacing = 1f / 24f;

    static void Close(World world)
    {
        RaylibTextures.UnloadAll();
        if (fontLoaded) Raylib_cs.Raylib.UnloadFont(font);
        fontLoaded = false;
        world.GetSystem<UiSystem>().FontMetrics = FontMetrics.Default;
    }

    // Set when a scene has loaded: the next drawing first readies every text and image of it.
    static bool prepare;

    /// <summary>
    /// Every text of the loaded scene, shown or not (screens that open later, pooled popups), gets its
    /// encoded bytes, and every image sprite its device texture, so the first time one appears in play
    /// draws without allocating.
    /// </summary>
    static void Prepare(World world)
    {
        prepare = false;
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            for (int c = 0; c < go.ComponentCount; c++)
            {
                switch (go.GetComponentAt(c))
                {
                    case Text text when text.BackendData is null:
                        var cache = new TextCache();
                        text.BackendData = cache;
                        if (!string.IsNullOrEmpty(text.Value)) Encode(cache, text.Value);
                        break;
                    case Image { Sprite: { } sprite }:
                        RaylibTextures.Get(sprite);
                        break;
                }
            }
        }
    }

    /// <summary>Draws every enabled root screen-space canvas of the world.</summary>
    public static void Draw(World world)
    {
        var ui = world.FindSystem<UiSystem>();
        if (ui is null) return;
        if (font.Texture.Id == 0) font = Raylib_cs.Raylib.GetFontDefault();
        if (prepare) Prepare(world);
        // World-space canvases first (they belong to the scene), then the overlays, each in sort order.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < ui.CanvasCount; i++)
            {
                var c = ui.GetCanvas(i);
                if ((c.RenderMode == CanvasRenderMode.WorldSpace) != (pass == 0)) continue;
                if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
                if (!c.TryGetScreenMatrix(out var toScreen)) continue;
                var draw = new DrawVisitor { ToScreen = toScreen };
                UiTree.Walk(c, ref draw);
            }
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws each graphic of the walk that is not faded out, in the walk's (drawing) order.</summary>
    struct DrawVisitor : IUiTreeVisitor
    {
        public Matrix3x2 ToScreen;

        public void Visit(in UiTreeItem item)
        {
            if (item.Alpha <= 0.001f) return;
            var g = item.Graphic;
            var color = g.Color;
            var sel = g.GetComponent<Selectable>();
            if (sel.Exists() && ReferenceEquals(sel.TargetGraphic, g)) color *= sel.CurrentTint;
            color = color.WithAlpha(color.A * item.Alpha);
            var full = item.Matrix * ToScreen;
            if (g is Image img) DrawImage(img, full, item.Size, item.Pivot, color);
            else if (g is Text txt) DrawText(txt, full, item.Size, item.Pivot, color);
            else if (g is SkeletonFigure fig) FigureDraw.Draw(fig, full, color);
        }
    }

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 becomes 128. The clamp stops
    /// values above 1, which would wrap in a byte, so 1.2 gives 306 and then 255.
    /// </summary>
    static RColor ToRay(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    static uint TextureOf(Sprite? sprite) => sprite is null ? Rlgl.GetTextureIdDefault() : RaylibTextures.Id(sprite);

    static void DrawImage(Image img, Matrix3x2 m, Vector2 size, Vector2 pivot, EColor color)
    {
        // The rect relative to its pivot: size (100, 40) with pivot (0.5, 0.5) runs from (-50,
        // -20) to (50, 20).
        var min = -pivot * size;
        var max = min + size;
        float f = img.Type == ImageType.Filled ? img.FillAmount : 1f;
        if (f <= 0f) return;
        uint tex = TextureOf(img.Sprite);
        var rc = ToRay(color);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360 && f < 1f)
        {
            DrawRadial(img, m, min, max, f, tex, rc);
            return;
        }
        if (img.Type == ImageType.Sliced && img.Sprite is { Border: > 0 } sp)
        {
            DrawSliced(sp, m, min, max, tex, rc);
            return;
        }
        // uv: u left to right, v top (max y) to bottom (min y).
        Vector2 a = min, b = max;
        // Only the quad shrinks; Vertex still takes uv from the full rect, so the sprite is
        // cropped and not squeezed. With f = 0.25 on a rect from x = 0 to 100, origin 1 keeps 75
        // to 100 (u 0.75 to 1) and other origins keep 0 to 25.
        if (img.Type == ImageType.Filled && f < 1f)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                float w = (max.X - min.X) * f;
                if (img.FillOrigin == 1) a.X = max.X - w; else b.X = min.X + w;
            }
            else
            {
                float hh = (max.Y - min.Y) * f;
                if (img.FillOrigin == 1) a.Y = max.Y - hh; else b.Y = min.Y + hh;
            }
        }
        // Begin first: switching the draw mode starts a batch entry with the default texture.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        // Counter-clockwise on screen (y down): top-left, bottom-left, bottom-right, top-right.
        Vertex(m, new Vector2(a.X, b.Y), min, max);
        Vertex(m, new Vector2(a.X, a.Y), min, max);
        Vertex(m, new Vector2(b.X, a.Y), min, max);
        Vertex(m, new Vector2(b.X, b.Y), min, max);
        Rlgl.End();
    }

    /// <summary>
    /// Scratch arrays reused by every DrawSliced call to avoid allocating per image, so two calls
    /// must not overlap.
    /// </summary>
    static readonly float[] xs = new float[4], ys = new float[4], us = new float[4], vs = new float[4];

    /// <summary>
    /// Draws a 3 x 3 grid whose corners keep the border's size while the edges and middle stretch.
    /// </summary>
    static void DrawSliced(Sprite sp, Matrix3x2 m, Vector2 min, Vector2 max, uint tex, RColor rc)
    {
        float b = sp.Border;
        // Limiting the border to half the rect keeps opposite corners from crossing. A border of
        // 16 on a rect 20 wide becomes 10, and the middle column has zero width.
        float bx = MathF.Min(b, (max.X - min.X) * 0.5f), by = MathF.Min(b, (max.Y - min.Y) * 0.5f);
        // The same border as a fraction of the texture: 16 on a sprite 64 wide gives 0.25.
        float bu = MathF.Min(0.5f, b / sp.Width), bv = MathF.Min(0.5f, b / sp.Height);
        xs[0] = min.X; xs[1] = min.X + bx; xs[2] = max.X - bx; xs[3] = max.X;
        ys[0] = max.Y; ys[1] = max.Y - by; ys[2] = min.Y + by; ys[3] = min.Y; // top to bottom
        us[0] = 0f; us[1] = bu; us[2] = 1f - bu; us[3] = 1f;
        vs[0] = 0f; vs[1] = bv; vs[2] = 1f - bv; vs[3] = 1f;
        // Begin first: switching the draw mode starts a batch entry with the default texture.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                UvVertex(m, xs[c], ys[r], us[c], vs[r]);
                UvVertex(m, xs[c], ys[r + 1], us[c], vs[r + 1]);
                UvVertex(m, xs[c + 1], ys[r + 1], us[c + 1], vs[r + 1]);
                UvVertex(m, xs[c + 1], ys[r], us[c + 1], vs[r]);
            }
        Rlgl.End();
    }

    static void UvVertex(Matrix3x2 m, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void Vertex(Matrix3x2 m, Vector2 local, Vector2 min, Vector2 max)
    {
        var size = max - min;
        // A rect with no width or height would divide by zero, so that axis uses 0.
        float u = size.X != 0 ? (local.X - min.X) / size.X : 0f;
        float v = size.Y != 0 ? (max.Y - local.Y) / size.Y : 0f;
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A pie from the origin's side, sweeping clockwise (or not) by fill × 360°, clipped to the rect.</summary>
    static void DrawRadial(Image img, Matrix3x2 m, Vector2 min, Vector2 max, float fill, uint tex, RColor rc)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // Angles are in y-up space: 0 is right, 90 top, 180 left and 270, the default, bottom.
        float start = img.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * MathUtil.Deg2Rad;
        float sweep = fill * 2f * MathF.PI * (img.FillClockwise ? -1f : 1f);
        // A full circle takes 96 triangles of 3.75 degrees. A clockwise fill of 0.25 from the
        // bottom takes 24 and goes from 270 to 180 degrees.
        int steps = Math.Max(2, (int)MathF.Ceiling(fill * 96f));
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        var prev = EdgePoint(centre, half, start);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(centre, half, start + sweep * i / steps);
            // Screen y is down, so a clockwise sweep in y-up space is counter-clockwise on screen.
            if (img.FillClockwise) { Vertex(m, centre, min, max); Vertex(m, next, min, max); Vertex(m, prev, min, max); }
            else { Vertex(m, centre, min, max); Vertex(m, prev, min, max); Vertex(m, next, min, max); }
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the rect (a square pie for square images, round ends for round sprites).</summary>
    static Vector2 EdgePoint(Vector2 centre, Vector2 half, float angle)
    {
        float cx = MathF.Cos(angle), cy = MathF.Sin(angle);
        // The distance along the ray to the vertical sides, and below to the horizontal ones; the
        // nearer is where it leaves. With half size (50, 20) at 45 degrees these are 70.7 and
        // 28.3, giving the offset (20, 20). A near-zero component means that pair of sides is
        // never met.
        float tx = MathF.Abs(cx) > 1e-6f ? half.X / MathF.Abs(cx) : float.MaxValue;
        float ty = MathF.Abs(cy) > 1e-6f ? half.Y / MathF.Abs(cy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(cx, cy) * t;
    }

    /// <summary>
    /// A text's UTF-8 bytes and the byte offset of each character, redone only when its string changes;
    /// each line is drawn from these bytes with a terminator written in place at its end and then taken
    /// away again, so drawing allocates nothing per frame. The buffers start with room for a line of HUD
    /// text and at least double when a longer string comes, so a counter that gains a digit does not
    /// allocate each time.
    /// </summary>
    sealed class TextCache
    {
        const int Room = 64;
        public string? Source;
        public byte[] Utf8 = new byte[Room];
        public int[] ByteOf = new int[Room];
    }

    static unsafe void DrawText(Text text, Matrix3x2 m, Vector2 size, Vector2 pivot, EColor color)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        int shown = text.ShownCharacters;
        if (shown <= 0) return;
        // The matrix's y axis gives the on-screen scale of one canvas unit and the rotation.
        float unit = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (unit <= 1e-4f) return;
        var layout = text.GetLayout(size);
        if (layout.LineCount == 0) return;
        float px = layout.FontSize * unit;
        if (text.BackendData is not TextCache cache) text.BackendData = cache = new TextCache();
        if (!ReferenceEquals(cache.Source, value)) Encode(cache, value);
        var min = -pivot * size;
        var align = text.AlignmentPoint;
        var anchor = min + size * align;
        float top = anchor.Y + (1f - align.Y) * layout.Height;   // canvas units, +Y up
        float rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        var tint = ToRay(color);
        fixed (byte* utf8 = cache.Utf8)
        {
            for (int i = 0; i < layout.LineCount; i++)
            {
                var line = layout[i];
                if (line.Start >= shown) break;
                int end = Math.Min(line.Start + line.Length, shown);
                if (end <= line.Start) continue;
                float left = anchor.X - align.X * line.Width;
                var p = Vector2.Transform(new Vector2(left, top - i * layout.LineHeight), m);
                int stop = cache.ByteOf[end];
                byte kept = utf8[stop];
                utf8[stop] = 0;
                Raylib_cs.Raylib.DrawTextPro(font, (sbyte*)(utf8 + cache.ByteOf[line.Start]), p, Vector2.Zero, rotation, px, px * Spacing, tint);
                utf8[stop] = kept;
            }
        }
    }

    static void Encode(TextCache cache, string value)
    {
        int n = System.Text.Encoding.UTF8.GetByteCount(value);
        if (cache.Utf8.Length < n + 1) cache.Utf8 = new byte[Math.Max(n + 1, cache.Utf8.Length * 2)];
        System.Text.Encoding.UTF8.GetBytes(value, cache.Utf8);
        cache.Utf8[n] = 0;
        if (cache.ByteOf.Length < value.Length + 1) cache.ByteOf = new int[Math.Max(value.Length + 1, cache.ByteOf.Length * 2)];
        int b = 0;
        for (int i = 0; i < value.Length; i++)
        {
            cache.ByteOf[i] = b;
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                cache.ByteOf[i + 1] = b;   // a pair is one character of four bytes
                b += 4;
                i++;
                continue;
            }
            b += c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
        }
        cache.ByteOf[value.Length] = b;
        cache.Source = value;
    }
}
