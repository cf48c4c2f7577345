namespace Breachline.Game.Run;

/// <summary>
/// The values a weapon's element carries: "yellow" a crit chance and scale, "blue" a chain chance, damage
/// and jumps, "red" burn stacks, dps and seconds, "white" freeze stacks and seconds, "green" none. A weapon
/// (and an offer, and the weapon panel holding one) carries the values of its one element and zero for every
/// other: <c>default</c> is "no element values", the chain's jumps included (they only count with a chain chance).
/// A saved run keeps them by value.
/// </summary>
public record struct ElementValues
{
    public float critChance, critScale;
    public int burnStack;
    public float burnDps, burnDuration;
    public float electChance, electDmg;
    public int electChain;
    public int freezeStack;
    public float freezeDuration;

    public static ElementValues Crit(float chance, float scale) => new() { critChance = chance, critScale = scale };
    public static ElementValues Elect(float chance, float dmg, int chain) => new() { electChance = chance, electDmg = dmg, electChain = chain };
    public static ElementValues Burn(int stack, float dps, float duration) => new() { burnStack = stack, burnDps = dps, burnDuration = duration };
    public static ElementValues Freeze(int stack, float duration) => new() { freezeStack = stack, freezeDuration = duration };

    /// <summary>
    /// Only the values <paramref name="element"/> carries (all zero for "green"); false for a name that is no
    /// element, where whoever passes values on leaves the receiver's as they are.
    /// </summary>
    public readonly bool TryOnly(string element, out ElementValues only)
    {
        switch (element)
        {
            case "yellow": only = Crit(critChance, critScale); return true;
            case "green": only = default; return true;
            case "blue": only = Elect(electChance, electDmg, electChain); return true;
            case "red": only = Burn(burnStack, burnDps, burnDuration); return true;
            case "white": only = Freeze(freezeStack, freezeDuration); return true;
            default: only = default; return false;
        }
    }

    /// <summary>
    /// The three option lines the weapon panel shows for <paramref name="element"/>: a label and its value
    /// (two decimals) each, empty where the element has fewer; false for a name that is no element.
    /// </summary>
    public readonly bool Lines(string element, out (string o1, string v1, string o2, string v2, string o3, string v3) lines)
    {
        switch (element)
        {
            case "yellow": lines = ("Chance", F2(critChance), "Damage", F2(critScale), "", ""); return true;
            case "green": lines = ("", "", "", "", "", ""); return true;
            case "blue": lines = ("Chance", F2(electChance), "Damage", F2(electDmg), "Chain", F2(electChain)); return true;
            case "red": lines = ("Stack", F2(burnStack), "Dps", F2(burnDps), "Duration", F2(burnDuration)); return true;
            case "white": lines = ("Stack", F2(freezeStack), "Duration", F2(freezeDuration), "", ""); return true;
            default: lines = default; return false;
        }
    }

    static string F2(float v) => v.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
}
