namespace Breachline.Game.Enemies;

/// <summary>
/// A colour gradient of up to <see cref="MaxKeys"/> colour keys and as many alpha keys, each at a time in
/// [0, 1], kept in fixed arrays so that cutting and copying it every frame allocates nothing.
/// </summary>
public sealed class LineGradient
{
    public const int MaxKeys = 8;

    readonly Color[] colors = new Color[MaxKeys];
    readonly float[] colorTimes = new float[MaxKeys];
    readonly float[] alphas = new float[MaxKeys];
    readonly float[] alphaTimes = new float[MaxKeys];

    public int ColorKeyCount { get; private set; }
    public int AlphaKeyCount { get; private set; }

    public Color ColorKey(int i) => colors[i];
    public float ColorTime(int i) => colorTimes[i];
    public float AlphaKey(int i) => alphas[i];
    public float AlphaTime(int i) => alphaTimes[i];

    /// <summary>Sets the keys (times in ascending order); extra keys beyond <see cref="MaxKeys"/> are dropped.</summary>
    public LineGradient SetKeys(ReadOnlySpan<(Color color, float time)> colorKeys, ReadOnlySpan<(float alpha, float time)> alphaKeys)
    {
        ColorKeyCount = Math.Min(colorKeys.Length, MaxKeys);
        for (int i = 0; i < ColorKeyCount; i++) (colors[i], colorTimes[i]) = colorKeys[i];
        AlphaKeyCount = Math.Min(alphaKeys.Length, MaxKeys);
        for (int i = 0; i < AlphaKeyCount; i++) (alphas[i], alphaTimes[i]) = alphaKeys[i];
        return this;
    }

    public void CopyFrom(LineGradient other)
    {
        ColorKeyCount = other.ColorKeyCount;
        AlphaKeyCount = other.AlphaKeyCount;
        Array.Copy(other.colors, colors, MaxKeys);
        Array.Copy(other.colorTimes, colorTimes, MaxKeys);
        Array.Copy(other.alphas, alphas, MaxKeys);
        Array.Copy(other.alphaTimes, alphaTimes, MaxKeys);
    }

    /// <summary>The colour (with its alpha from the alpha keys) at time <paramref name="t"/>.</summary>
    public Color Evaluate(float t)
    {
        var c = Sample(colors, colorTimes, ColorKeyCount, t, Color.White);
        float a = Sample(alphas, alphaTimes, AlphaKeyCount, t);
        return c.WithAlpha(a);
    }

    static Color Sample(Color[] keys, float[] times, int n, float t, Color none)
    {
        if (n == 0) return none;
        if (t <= times[0]) return keys[0];
        for (int i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            float k = span > 1e-6f ? (t - times[i - 1]) / span : 1f;
            return Color.Lerp(keys[i - 1], keys[i], k);
        }
        return keys[n - 1];
    }

    static float Sample(float[] keys, float[] times, int n, float t)
    {
        if (n == 0) return 1f;
        if (t <= times[0]) return keys[0];
        for (int i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            float k = span > 1e-6f ? (t - times[i - 1]) / span : 1f;
            return keys[i - 1] + (keys[i] - keys[i - 1]) * k;
        }
        return keys[n - 1];
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the part of this gradient from 0 to <paramref name="c"/>, stretched
    /// over [0, 1]: max(⌈c·(count−1)⌉ + 1, 2) keys of each kind, the first copied with their times divided by c
    /// (clamped to [0, 1]), the last taking this gradient's colour and alpha at c. A c of (nearly) 0, an
    /// obstruction touching the muzzle, is taken as a tiny positive fraction, so no key time is divided by zero.
    /// </summary>
    public void CutInto(float c, LineGradient into)
    {
        c = Math.Clamp(float.IsFinite(c) ? c : 1f, MinCut, 1f);
        var end = Evaluate(c);

        int nc = Math.Min(Math.Max((int)MathF.Ceiling(c * (ColorKeyCount - 1)) + 1, 2), MaxKeys);
        for (int i = 0; i < nc - 1; i++)
        {
            int src = Math.Min(i, Math.Max(ColorKeyCount - 1, 0));
            into.colors[i] = ColorKeyCount > 0 ? colors[src] : Color.White;
            into.colorTimes[i] = Math.Clamp((ColorKeyCount > 0 ? colorTimes[src] : 0f) / c, 0f, 1f);
        }
        into.colors[nc - 1] = end.WithAlpha(1f);
        into.colorTimes[nc - 1] = 1f;
        into.ColorKeyCount = nc;

        int na = Math.Min(Math.Max((int)MathF.Ceiling(c * (AlphaKeyCount - 1)) + 1, 2), MaxKeys);
        for (int i = 0; i < na - 1; i++)
        {
            int src = Math.Min(i, Math.Max(AlphaKeyCount - 1, 0));
            into.alphas[i] = AlphaKeyCount > 0 ? alphas[src] : 1f;
            into.alphaTimes[i] = Math.Clamp((AlphaKeyCount > 0 ? alphaTimes[src] : 0f) / c, 0f, 1f);
        }
        into.alphas[na - 1] = end.A;
        into.alphaTimes[na - 1] = 1f;
        into.AlphaKeyCount = na;
    }

    /// <summary>The smallest fraction of the line a cut keeps.</summary>
    public const float MinCut = 1e-4f;
}
