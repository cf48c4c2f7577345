using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Player;

/// <summary>
/// The character's health and shield: the values, their bars and the run state's copy, which follows every
/// change. The character (<see cref="PlayerController"/>) decides what a hit is worth and what dying does;
/// this keeps the arithmetic: a hit is taken by the shield first and then by health.
/// </summary>
public sealed class PlayerHealth : Behaviour
{
    [CloneField] Hpbar? healthbar;
    [CloneField] float maxhp;
    [CloneField] float currenthp;
    [CloneField] float maxShield;
    [CloneField] float currentShield;

    public float CurrentHp => currenthp;
    public float MaxHp => maxhp;
    public float CurrentShield => currentShield;
    public float MaxShield => maxShield;
    public Hpbar? Healthbar { get => healthbar; set => healthbar = value; }

    /// <summary>Sets the values (and their maxima) and shows the bars at them at once.</summary>
    public void Set(float maxHp, float hp, float maxShieldValue, float shield)
    {
        maxhp = maxHp;
        currenthp = hp;
        maxShield = maxShieldValue;
        currentShield = shield;
        ShowAtOnce();
    }

    /// <summary>The run state's values (the start of a level, the refresh after the shop); the bars are left alone.</summary>
    public void CopyFrom(GameManager run)
    {
        maxhp = run.maxhp;
        currenthp = run.currenthp;
        maxShield = run.maxShield;
        currentShield = run.currentshield;
    }

    /// <summary>Both bars at the current values without their animation.</summary>
    public void ShowAtOnce()
    {
        if (healthbar.Exists()) healthbar.Snap(maxhp > 0f ? currenthp / maxhp : 0f, maxShield > 0f ? currentShield / maxShield : 0f);
    }

    /// <summary>Both bars move toward the current values.</summary>
    public void Redraw()
    {
        if (!healthbar.Exists()) return;
        healthbar.UpdateHealthbar(maxhp, currenthp);
        healthbar.UpdateShieldbar(maxShield, currentShield);
    }

    /// <summary>
    /// Takes <paramref name="damage"/> through the shield, then health; the run state and the bars follow.
    /// Returns what reached health (0 when the shield took it all); <paramref name="shieldWasEmpty"/> tells
    /// a hit that found no shield.
    /// </summary>
    public float Take(float damage, GameManager? run, out bool shieldWasEmpty)
    {
        shieldWasEmpty = currentShield <= 0f;
        float d = damage;
        if (!shieldWasEmpty)
        {
            if (d > currentShield)
            {
                d -= currentShield;
                currentShield = 0f;
            }
            else
            {
                currentShield -= d;
                d = 0f;
            }
            if (run.Exists()) run.currentshield = currentShield;
            if (healthbar.Exists()) healthbar.UpdateShieldbar(maxShield, currentShield);
        }
        if (d <= 0f) return 0f;
        currenthp -= d;
        if (run.Exists()) run.currenthp = currenthp;
        if (healthbar.Exists()) healthbar.UpdateHealthbar(maxhp, currenthp);
        return d;
    }

    /// <summary>Health back to its maximum (a health kit); the run state and the bar follow.</summary>
    public void FillHealth(GameManager? run)
    {
        currenthp = maxhp;
        if (run.Exists()) run.currenthp = maxhp;
        if (healthbar.Exists()) healthbar.UpdateHealthbar(maxhp, maxhp);
    }

    /// <summary>Shield back to its maximum (a shield kit); the run state and the bar follow.</summary>
    public void FillShield(GameManager? run)
    {
        currentShield = maxShield;
        if (run.Exists()) run.currentshield = maxShield;
        if (healthbar.Exists()) healthbar.UpdateShieldbar(maxShield, maxShield);
    }
}
