/*
 * An immutable colour value whose factories scale byte channels to floats and whose operations
 * each return a new colour, leaving out-of-range channels as they are.
 */
using System.Numerics;

namespace Breachline.Engine;

/// <summary>Linear RGBA colour, 0..1 per channel.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels or a hex code such as 0xFF8800.</summary>
    public static Color FromRgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Each shift and mask isolates one byte, so 0xFF8800 gives 255, 136, 0, or about (1, 0.533,
    /// 0); bits above the low 24 are dropped and alpha is 1.
    /// </summary>
    public static Color FromHex(uint rgb) => FromRgb((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255);

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the blend between a and b: a t of 1.5 gives b.
        t = MathUtil.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    /// <summary>
    /// Scales brightness only; alpha is kept, unlike the colour product below, which multiplies it
    /// too.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public Vector4 ToVector4() => new(R, G, B, A);
}
