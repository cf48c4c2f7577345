namespace Breachline.Game.Weapons;

/// <summary>
/// Number texts made once and kept, for a panel or a log line that shows the same numbers again and again
/// (an offer's damage, fire interval and magazine): the same value gives the same string, written as
/// <see cref="PlayerGunStat.Plain(float)"/> writes it. One per owner (not shared between worlds); it keeps
/// at most <see cref="Limit"/> texts of a kind, then starts over.
/// </summary>
public sealed class NumberTexts
{
    public const int Limit = 1024;

    // By the value's bits: -0 and 0 are written apart, and a NaN finds itself.
    readonly Dictionary<int, string> plain = new();
    readonly Dictionary<int, string> whole = new();
    readonly Dictionary<(int bits, string suffix), string> suffixed = new();

    /// <summary>The value as <see cref="PlayerGunStat.Plain(float)"/> writes it.</summary>
    public string Plain(float v)
    {
        int bits = BitConverter.SingleToInt32Bits(v);
        if (plain.TryGetValue(bits, out var s)) return s;
        if (plain.Count >= Limit) plain.Clear();
        s = PlayerGunStat.Plain(v);
        plain[bits] = s;
        return s;
    }

    /// <summary>A whole number as <see cref="PlayerGunStat.Plain(int)"/> writes it.</summary>
    public string Plain(int v)
    {
        if (whole.TryGetValue(v, out var s)) return s;
        if (whole.Count >= Limit) whole.Clear();
        s = PlayerGunStat.Plain(v);
        whole[v] = s;
        return s;
    }

    /// <summary>The value as <see cref="Plain(float)"/> writes it, followed by <paramref name="suffix"/>.</summary>
    public string Text(float value, string suffix)
    {
        var key = (BitConverter.SingleToInt32Bits(value), suffix);
        if (suffixed.TryGetValue(key, out var s)) return s;
        if (suffixed.Count >= Limit) suffixed.Clear();
        s = PlayerGunStat.Plain(value) + suffix;
        suffixed[key] = s;
        return s;
    }
}
