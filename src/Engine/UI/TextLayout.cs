namespace Breachline.Engine;

/// <summary>
/// Character widths of the UI font, per unit of font size, for laying out text without a window. The
/// default table is the shipped DejaVu Sans (codes 32..255) as the window backend rasterises it; the
/// backend gives its world's <see cref="UiSystem.FontMetrics"/> the widths of the font it actually
/// loaded, so layouts match what is drawn. A character outside the table takes the width of '?' (what the backend draws for it).
/// Between two characters lies <see cref="Spacing"/> × the font size.
/// </summary>
public sealed class FontMetrics
{
    public const int FirstCode = 32;
    public const int CodeCount = 224;

    readonly float[] advances = new float[CodeCount];

    /// <summary>Widths per unit of font size for codes 32..255 (missing entries take '?'), and the gap between characters.</summary>
    public FontMetrics(ReadOnlySpan<float> advancesPerUnit, float spacing)
    {
        for (int i = 0; i < CodeCount; i++) advances[i] = i < advancesPerUnit.Length ? MathF.Max(0f, advancesPerUnit[i]) : float.NaN;
        float fallback = float.IsNaN(advances['?' - FirstCode]) ? 0.5f : advances['?' - FirstCode];
        for (int i = 0; i < CodeCount; i++) if (float.IsNaN(advances[i])) advances[i] = fallback;
        Spacing = MathF.Max(0f, spacing);
    }

    /// <summary>Gap between neighbouring characters per unit of font size.</summary>
    public float Spacing { get; }

    /// <summary>Width of one character per unit of font size.</summary>
    public float Advance(char c) => c >= FirstCode && c < FirstCode + CodeCount ? advances[c - FirstCode] : advances['?' - FirstCode];

    /// <summary>Width of <paramref name="length"/> characters from <paramref name="start"/> at a font size.</summary>
    public float Measure(string text, int start, int length, float size)
    {
        if (length <= 0) return 0f;
        float w = 0f;
        for (int i = start; i < start + length; i++) w += Advance(text[i]);
        return (w + Spacing * (length - 1)) * size;
    }

    /// <summary>Every character the same width (tests, fixed-width fonts).</summary>
    public static FontMetrics Monospace(float advance, float spacing = 0f)
    {
        Span<float> a = stackalloc float[CodeCount];
        a.Fill(advance);
        return new FontMetrics(a, spacing);
    }

    // DejaVu Sans advance widths in pixels at a 64-pixel font, codes 32..255, as the backend rasterises it.
    static readonly byte[] DejaVuAt64 =
    [
        17, 22, 25, 46, 34, 52, 42, 15, 21, 21, 27, 46, 17, 19, 17, 18, 34, 34, 34, 34, 34, 34, 34, 34, 34, 34, 18, 18, 46, 46, 46, 29,
        54, 37, 37, 38, 42, 34, 31, 42, 41, 16, 16, 36, 30, 47, 41, 43, 33, 43, 38, 34, 33, 40, 37, 54, 37, 33, 37, 21, 18, 21, 46, 27,
        27, 33, 34, 30, 34, 33, 19, 34, 34, 15, 15, 31, 15, 53, 34, 33, 34, 34, 22, 28, 21, 34, 32, 44, 32, 32, 28, 34, 18, 34, 46, 32,
        32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32,
        17, 22, 34, 34, 34, 34, 18, 27, 27, 54, 25, 33, 46, 19, 54, 27, 27, 46, 22, 22, 27, 34, 34, 17, 27, 22, 25, 33, 53, 53, 53, 29,
        37, 37, 37, 37, 37, 37, 53, 38, 34, 34, 34, 34, 16, 16, 16, 16, 42, 41, 43, 43, 43, 43, 43, 46, 43, 40, 40, 40, 40, 33, 33, 34,
        33, 33, 33, 33, 33, 33, 53, 30, 33, 33, 33, 33, 15, 15, 15, 15, 33, 34, 33, 33, 33, 33, 33, 46, 33, 34, 34, 34, 34, 32, 34, 32,
    ];

    /// <summary>The shipped UI font's widths (the gap between characters is 1/24 of the size, as the backend draws it).</summary>
    public static readonly FontMetrics Default = BuildDefault();

    static FontMetrics BuildDefault()
    {
        Span<float> a = stackalloc float[CodeCount];
        for (int i = 0; i < CodeCount; i++) a[i] = DejaVuAt64[i] / 64f;
        return new FontMetrics(a, 1f / 24f);
    }
}

/// <summary>One laid-out line: characters [Start, Start + Length) of the text (trailing spaces and the line break left out) and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text broken into lines for a box. Words wrap at spaces when a line would grow wider than the box; a
/// word wider than the box alone breaks between characters; '\n' always breaks. Spaces where a line
/// wrapped are dropped (spaces after a '\n' are kept). The line array is reused, so laying out again
/// allocates nothing once it is large enough.
/// </summary>
public sealed class TextLayout
{
    TextLine[] lines = new TextLine[4];

    public int LineCount { get; private set; }
    public TextLine this[int index] => lines[index];
    /// <summary>The font size used (below the asked size when the text shrank to fit).</summary>
    public float FontSize { get; private set; }
    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineHeight { get; private set; }
    /// <summary>The widest line.</summary>
    public float Width { get; private set; }
    /// <summary>From the first line's top to the last line's bottom: size + (lines − 1) × line height (0 without lines).</summary>
    public float Height => LineCount == 0 ? 0f : FontSize + (LineCount - 1) * LineHeight;
    /// <summary>Times the lines were computed (the cache in <see cref="Text"/> redoes it only when something changed).</summary>
    public int Builds { get; private set; }

    /// <summary>Lays out <paramref name="text"/> at a font size; <paramref name="maxWidth"/> = infinity for no wrapping.</summary>
    public void Build(string text, float size, float lineSpacing, float maxWidth, FontMetrics metrics)
    {
        Builds++;
        LineCount = 0;
        Width = 0f;
        FontSize = MathF.Max(0f, size);
        LineHeight = FontSize * lineSpacing;
        if (string.IsNullOrEmpty(text)) return;
        bool wrap = !float.IsInfinity(maxWidth);
        float space = metrics.Spacing * FontSize;
        int n = text.Length;
        int i = 0;
        bool afterWrap = false;
        while (true)
        {
            if (afterWrap) while (i < n && text[i] == ' ') i++;   // a wrapped line starts at its first word
            int start = i;
            int lastSpace = -1;
            float width = 0f;
            int j = i;
            bool wrapped = false;
            for (; j < n && text[j] != '\n'; j++)
            {
                char ch = text[j];
                float next = width + (j > start ? space : 0f) + metrics.Advance(ch) * FontSize;
                if (wrap && ch != ' ' && next > maxWidth && j > start)
                {
                    int end = lastSpace > start ? lastSpace : j;   // at the last space, else between characters
                    if (lastSpace > start && !HasWord(text, start, lastSpace)) end = j;
                    AddLine(text, start, end, metrics);
                    i = end;
                    wrapped = true;
                    break;
                }
                if (ch == ' ') lastSpace = j;
                width = next;
            }
            if (wrapped) { afterWrap = true; continue; }
            AddLine(text, start, j, metrics);
            if (j >= n) break;
            i = j + 1;           // past the '\n'
            afterWrap = false;
        }
    }

    static bool HasWord(string text, int start, int end)
    {
        for (int k = start; k < end; k++) if (text[k] != ' ') return true;
        return false;
    }

    void AddLine(string text, int start, int end, FontMetrics metrics)
    {
        int len = end - start;
        while (len > 0 && text[start + len - 1] == ' ') len--;
        float w = metrics.Measure(text, start, len, FontSize);
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new TextLine(start, len, w);
        if (w > Width) Width = w;
    }

    /// <summary>True when the lines fit a box of this size (a small tolerance for rounding).</summary>
    public bool Fits(float boxWidth, float boxHeight) => Width <= boxWidth + 0.01f && Height <= boxHeight + 0.01f;
}
