using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A UI picture made in code (a <see cref="Texture"/> that does not tile): RGBA pixels, row 0 at the top.
/// The window backend uploads it once per <see cref="Texture.Version"/>; call
/// <see cref="Texture.MarkChanged"/> after editing the pixels.
/// </summary>
public sealed class Sprite : Texture
{
    public Sprite(string name, int width, int height) : base(name, width, height) => Wrap = TextureWrap.Clamp;

    /// <summary>Width in pixels of the edge kept unstretched when a sliced image draws this sprite (corners of a rounded panel).</summary>
    public int Border { get; set; }

    public static new Sprite Create(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var s = new Sprite(name, width, height);
        s.Paint(pixel);
        return s;
    }

    /// <summary>A white disc with a soft one-pixel edge, to be tinted by the image colour.</summary>
    public static Sprite Circle(string name, int size = 64) => Create(name, size, size, (x, y) =>
    {
        float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r;
        float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
        return new Color(1, 1, 1, a);
    });

    /// <summary>A white ring (outer radius size/2, the given thickness in pixels).</summary>
    public static Sprite Ring(string name, int size = 64, float thickness = 6f) => Create(name, size, size, (x, y) =>
    {
        float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - (r - thickness), 0f, 1f);
        return new Color(1, 1, 1, a);
    });

    /// <summary>A white rounded rectangle whose border (for sliced images) is its corner radius.</summary>
    public static Sprite RoundedRect(string name, int width, int height, float radius)
    {
        var s = Create(name, width, height, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cx = Math.Clamp(px, radius, width - radius), cy = Math.Clamp(py, radius, height - radius);
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            return new Color(1, 1, 1, Math.Clamp(radius - d + 0.5f, 0f, 1f));
        });
        s.Border = (int)MathF.Ceiling(radius);
        return s;
    }
}

/// <summary>
/// Something drawn on a canvas inside its object's rect. Only graphics whose <see cref="RaycastTarget"/>
/// is on catch pointers.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }
}

public enum ImageType
{
    Simple,
    /// <summary>Shows <see cref="Image.FillAmount"/> of itself.</summary>
    Filled,
    /// <summary>Nine pieces: the sprite's border stays its size in canvas units, the middle stretches.</summary>
    Sliced,
}
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A tinted sprite (or a plain rectangle when there is none). A filled image shows <see cref="FillAmount"/>
/// (0..1, clamped) of itself: horizontally (origin 0 left, 1 right), vertically (0 bottom, 1 top) or as
/// a radial sweep (origin 0 bottom, 1 right, 2 top, 3 left; clockwise unless told).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;
    [CloneField] float fillAmount = 1f;

    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in its rect, in the game's font. Lines break at '\n'; with <see cref="Wrap"/> words also wrap
/// at the rect's width. With <see cref="ShrinkToFit"/> the font size drops (in whole units, not below
/// <see cref="MinFontSize"/>) until the text fits the rect; text that still does not fit overflows the
/// rect (nothing is cut). <see cref="VisibleCharacters"/> shows only the first characters (typed-out
/// text) while the layout stays that of the whole text, so words do not jump lines as they appear.
/// The layout is computed once and kept until the text, a setting, the rect's size or the font changes,
/// so drawing allocates nothing. Text does not catch pointers by default.
/// </summary>
public sealed class Text : Graphic
{
    public string Value = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Wrap words at the rect's width.</summary>
    public bool Wrap;
    /// <summary>Shrink the font size until the text fits the rect (down to <see cref="MinFontSize"/>).</summary>
    public bool ShrinkToFit;
    public float MinFontSize = 10f;
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public float LineSpacing = 1f;
    /// <summary>How many characters of <see cref="Value"/> are shown from the start; −1 (or more than there are) shows all.</summary>
    public int VisibleCharacters = -1;

    public Text() => RaycastTarget = false;

    /// <summary>Backend data (the encoded text); engine code leaves it alone.</summary>
    internal object? BackendData;

    TextLayout? layout;   // not cloned: a clone lays out anew
    string? layoutText;
    float layoutSize = float.NaN, layoutSpacing, layoutMin, layoutWidth, layoutHeight;
    bool layoutWrap, layoutShrink;
    FontMetrics? layoutMetrics;

    /// <summary>The characters drawn: <see cref="VisibleCharacters"/> clamped to the text's length.</summary>
    public int ShownCharacters => VisibleCharacters < 0 ? Value.Length : Math.Min(VisibleCharacters, Value.Length);

    /// <summary>The layout for the rect's current size.</summary>
    public TextLayout Layout => GetLayout(Rect.Size);

    /// <summary>The layout for a rect of the given size (canvas units), redone only when something it depends on changed.</summary>
    public TextLayout GetLayout(Vector2 rectSize)
    {
        var metrics = World.GetSystem<UiSystem>().FontMetrics;
        layout ??= new TextLayout();
        var value = Value ?? "";
        // The height matters only when shrinking; the width only when wrapping or shrinking.
        float w = Wrap || ShrinkToFit ? rectSize.X : 0f, h = ShrinkToFit ? rectSize.Y : 0f;
        if (ReferenceEquals(layoutText, value) && layoutSize == FontSize && layoutSpacing == LineSpacing && layoutMin == MinFontSize
            && layoutWrap == Wrap && layoutShrink == ShrinkToFit && layoutWidth == w && layoutHeight == h && ReferenceEquals(layoutMetrics, metrics))
            return layout;
        layoutText = value; layoutSize = FontSize; layoutSpacing = LineSpacing; layoutMin = MinFontSize;
        layoutWrap = Wrap; layoutShrink = ShrinkToFit; layoutWidth = w; layoutHeight = h; layoutMetrics = metrics;

        float maxWidth = Wrap ? MathF.Max(0f, rectSize.X) : float.PositiveInfinity;
        layout.Build(value, FontSize, LineSpacing, maxWidth, metrics);
        if (!ShrinkToFit || layout.Fits(rectSize.X, rectSize.Y)) return layout;
        // The largest whole size from the minimum up to the asked size that fits (bisection: fitting only gets easier as the size drops).
        int lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(MinFontSize, FontSize))), hi = (int)MathF.Floor(FontSize);
        if (hi >= FontSize) hi--;   // the asked size itself did not fit
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            layout.Build(value, mid, LineSpacing, maxWidth, metrics);
            if (layout.Fits(rectSize.X, rectSize.Y)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (layout.FontSize != best) layout.Build(value, best, LineSpacing, maxWidth, metrics);
        return layout;
    }

    /// <summary>Where the alignment puts the text inside the rect: fractions (0 left/bottom .. 1 right/top).</summary>
    public Vector2 AlignmentPoint => Alignment switch
    {
        TextAnchor.UpperLeft => new(0f, 1f),
        TextAnchor.UpperCenter => new(0.5f, 1f),
        TextAnchor.UpperRight => new(1f, 1f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 0f),
        TextAnchor.LowerCenter => new(0.5f, 0f),
        _ => new(1f, 0f),
    };
}
