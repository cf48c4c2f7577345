using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>Gives the weapon offer of a character: the loot named after the character and "Weapon" ("LucasWeapon").</summary>
public sealed class DropWeapon : Behaviour
{
    /// <summary>Where the offer appears (position and rotation); the object itself when unset.</summary>
    public Transform? spawnposisi;

    public GameObject? LastDrop { get; private set; }

    public void tipeweapon(string nama) => SpawnWeapon(nama + "Weapon");

    public void SpawnWeapon(string lootKey)
    {
        var at = spawnposisi.Or(Transform);
        var pool = LootPool.Of(World);
        LastDrop = pool.Exists() ? pool.GetLoot(lootKey, at.Position, at.Rotation) : null;
        if (!LastDrop.Exists()) Log.Error("No pooled weapon found for key: " + lootKey);
    }
}
