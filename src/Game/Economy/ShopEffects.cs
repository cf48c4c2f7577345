using Breachline.Game.Run;

namespace Breachline.Game.Economy;

/// <summary>
/// What a shop card does to the run, by its status name, and when a guarded card may be bought. The
/// cards' prices and amounts are content; these rules are fixed:
/// "maxhp" and "maxShield" raise the maxima; "heal1".."heal3" and "shield1".."shield3" add health or shield
/// up to the maximum (guarded: only below it); "skillcoldown" and "rollcoldown" shorten those cooldowns (no
/// lower bound); "boostduration" lengthens the speed boost; "haste" sets the boost the character starts on
/// leaving the shop (guarded: only while none waits). Anything else is unknown.
/// </summary>
public static class ShopEffects
{
    /// <summary>The log line for a status nobody knows.</summary>
    public const string Unknown = "Status tidak dikenali";

    public const string MaxHp = "maxhp", MaxShield = "maxShield", SkillCooldown = "skillcoldown", RollCooldown = "rollcoldown",
        BoostDuration = "boostduration", Haste = "haste";

    /// <summary>Every status the shop knows, attributes first.</summary>
    public static readonly string[] Statuses =
        [MaxHp, MaxShield, SkillCooldown, RollCooldown, BoostDuration, "heal1", "heal2", "heal3", "shield1", "shield2", "shield3", Haste];

    public static bool IsHeal(string? status) => status is "heal1" or "heal2" or "heal3";
    public static bool IsShield(string? status) => status is "shield1" or "shield2" or "shield3";

    public static bool IsKnown(string? status) => status is not null && Array.IndexOf(Statuses, status) >= 0;

    /// <summary>The statuses a guarded purchase tests (the others are bought unguarded).</summary>
    public static bool IsGuarded(string? status) => IsHeal(status) || IsShield(status) || status == Haste;

    /// <summary>
    /// Applies a card's effect of amount <paramref name="value"/> to the run. False for an unknown status
    /// (nothing changes; the caller logs <see cref="Unknown"/>).
    /// </summary>
    public static bool Apply(GameManager run, string? status, float value)
    {
        switch (status)
        {
            case MaxHp: run.addmaxhp(value); return true;
            case MaxShield: run.addmaxshield(value); return true;
            case SkillCooldown: run.addskillcd(value); return true;
            case RollCooldown: run.rollcd(value); return true;
            case BoostDuration: run.addboost(value); return true;
            case Haste: run.haste = true; return true;
        }
        if (IsHeal(status)) { run.healing(value); return true; }
        if (IsShield(status)) { run.shielding(value); return true; }
        return false;
    }

    /// <summary>
    /// Whether a guarded purchase of this status goes ahead now: health below its maximum for a heal, shield
    /// below its maximum for a shield, no boost waiting for "haste". Null for a status a guarded purchase
    /// does not know (unguarded or unknown: the caller logs <see cref="Unknown"/> and buys nothing).
    /// </summary>
    public static bool? GuardAllows(GameManager run, string? status)
    {
        if (IsHeal(status)) return run.currenthp < run.maxhp;
        if (IsShield(status)) return run.currentshield < run.maxShield;
        if (status == Haste) return !run.haste;
        return null;
    }
}
