using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A picture made in code: RGBA pixels (row 0 at the top). The window backend uploads it once per
/// <see cref="Version"/>; call <see cref="MarkChanged"/> after editing the pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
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
    /// <summary>Width in pixels of the edge kept unstretched when a sliced image draws this sprite (corners of a rounded panel).</summary>
    public int Border { get; set; }
    /// <summary>Backend data (the uploaded texture); engine code leaves it alone.</summary>
    public object? BackendData { get; set; }

    public void MarkChanged() => Version++;

    public static Sprite Create(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var s = new Sprite(name, width, height);
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                s.Pixels[y * s.Width + x] = pixel(x, y);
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

/// <summary>A line (or lines, split at '\n') of text in its rect, in the game's font. Text does not catch pointers by default.</summary>
public sealed class Text : Graphic
{
    public string Value = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public Text() => RaycastTarget = false;

    /// <summary>Backend data (the encoded, measured text); engine code leaves it alone.</summary>
    internal object? BackendData;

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
