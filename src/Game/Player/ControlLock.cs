namespace Breachline.Game.Player;

/// <summary>
/// Why the character is held. Each reason is taken and released by one owner only: a knockback's end
/// gives back the knockback's hold and nothing a dialogue or the shop took meanwhile.
/// </summary>
[Flags]
public enum ControlLock
{
    None = 0,
    /// <summary>A knockback's slide (the character's own).</summary>
    Knock = 1 << 0,
    /// <summary>A grenade throw, until its recovery gives control back (the character's own).</summary>
    Throw = 1 << 1,
    /// <summary>A skill cast, until its recovery gives control back (the character's own).</summary>
    Skill = 1 << 2,
    /// <summary>Caught in a trap (the character's own). Stops the physics step but leaves <see cref="PlayerController.disable"/> clear.</summary>
    Trap = 1 << 3,
    /// <summary>A shock's stagger (the character's own). A shock slides the character without taking control away.</summary>
    Shock = 1 << 4,
    /// <summary>A conversation holds the character.</summary>
    Dialogue = 1 << 5,
    /// <summary>A cutscene or a scripted walk (a room door walking the character in) moves the character.</summary>
    Cutscene = 1 << 6,
    /// <summary>The shop is open.</summary>
    Shop = 1 << 7,
    /// <summary>The character died (the character's own; never released).</summary>
    Dead = 1 << 8,
    /// <summary>The reward choice between levels is on screen.</summary>
    Reward = 1 << 9,
    /// <summary>The weapon panel compares an offer with the weapon in hand.</summary>
    WeaponOffer = 1 << 10,
}
