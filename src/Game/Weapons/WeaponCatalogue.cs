using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>One weapon of the catalogue: what a character's weapon type fires.</summary>
public readonly record struct WeaponRow(
    string Type, string Character, string NameWeapon, string Typeweapontext,
    float fireRate, float baseDmg, int maxAmmo, float reloadTime, float bulletVel, float bulletMaxDistance, int angka);

/// <summary>
/// The weapon catalogue (three types for each of the three characters) and the five elements with their
/// display colours. Lookups are plain loops over small tables: nothing is allocated.
/// </summary>
public static class WeaponCatalogue
{
    public static readonly string[] Types = ["auto", "burst", "rifle"];
    public static readonly string[] Characters = Run.Characters.Names;
    public static readonly string[] Elements = ["yellow", "green", "blue", "red", "white"];

    /// <summary>
    /// Bright element colours (index = element index), the one table for everything an element shows:
    /// bullets, trails, muzzle flashes, impacts, hit effects, the enemies' status glow and the sandbox's
    /// plates. None is the enemies' shots' violet-magenta or the drone's aqua.
    /// </summary>
    public static readonly Color[] ElementColors =
    [
        new(1.00f, 0.86f, 0.18f), // yellow
        new(0.30f, 1.00f, 0.38f), // green
        new(0.28f, 0.62f, 1.00f), // blue
        new(1.00f, 0.37f, 0.10f), // red: the fire of the burn's glow
        new(0.92f, 0.96f, 1.00f), // white
    ];

    public static readonly WeaponRow[] Rows =
    [
        new("auto", "Lucas", "Vanguard XR-12", "Automatic Rifle", 0.25f, 10, 30, 1f, 12, 12, 1),
        new("auto", "Victoria", "Reaper-22", "Sub-Machinegun", 0.2f, 5, 25, 1f, 20, 10, 1),
        new("auto", "Vincent", "Dreadfire", "Minigun Cannon", 0.1f, 5, 100, 3f, 12, 15, 1),
        new("burst", "Lucas", "Havoc Striker MK4", "Burst Rifle", 0.25f, 25, 3, 0.25f, 25, 10, 2),
        new("burst", "Victoria", "Spectra VX-9", "Sub-Machinegun", 0.15f, 10, 15, 1f, 25, 5, 2),
        new("burst", "Vincent", "Iron Strom", "Minigun Cannon", 0.05f, 3, 80, 3f, 25, 15, 1),
        new("rifle", "Lucas", "Spectra Bolt 7", "Semi-Automatic Rifle", 0.75f, 35, 5, 2f, 25, 50, 2),
        new("rifle", "Victoria", "Striker R-15", "Sub-Machinegun", 0.25f, 3, 40, 1f, 15, 10, 2),
        new("rifle", "Vincent", "Thunderclaw", "Minigun Cannon", 0.1f, 5, 150, 3f, 12, 20, 1),
    ];

    /// <summary>The row for a character and weapon type; false when either is outside the table.</summary>
    public static bool TryGet(string? character, string? type, out WeaponRow row)
    {
        foreach (var r in Rows)
        {
            if (r.Character == character && r.Type == type)
            {
                row = r;
                return true;
            }
        }
        row = default;
        return false;
    }

    /// <summary>Index of a weapon type ("auto" 0, "burst" 1, "rifle" 2), or -1.</summary>
    public static int TypeIndex(string? type) => Array.IndexOf(Types, type);

    /// <summary>Index of an element ("yellow" 0 .. "white" 4), or -1.</summary>
    public static int ElementIndex(string? element) => Array.IndexOf(Elements, element);

    /// <summary>The element's colour; grey for an unknown element.</summary>
    public static Color ElementColor(string? element)
    {
        int i = ElementIndex(element);
        return i >= 0 ? ElementColors[i] : new Color(0.6f, 0.6f, 0.6f);
    }

    /// <summary>Every weapon name whose shown fire rate is the full-rate interval (the minigun cannons).</summary>
    public static bool IsMinigun(string? nameWeapon) => nameWeapon is "Dreadfire" or "Thunderclaw" or "Iron Strom";
}
