using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// What the weapon writes on the weapon panel (`Weaponswap`): its texts, its copies of the weapon's
/// numbers, and the element and type boxes. The weapon finds the panel in the scene at run time; without
/// one it still works and simply shows nothing.
/// </summary>
public interface IWeaponPanel
{
    Text? NameWeapon { get; }
    Text? Typeweapon { get; }
    Text? MaxDmg { get; }
    Text? Firerate { get; }
    Text? Ammo { get; }
    Text? level { get; }
    Text? level2 { get; }
    Text? Opsi1 { get; }
    Text? Opsi2 { get; }
    Text? Opsi3 { get; }
    Text? opsi1value { get; }
    Text? opsi2value { get; }
    Text? opsi3value { get; }
    string character { get; set; }
    float damage { get; set; }
    float fr { get; set; }
    int peluru { get; set; }
    void gantibox1(string elemen);
    void gantisenjata1(string type);
}
