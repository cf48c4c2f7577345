using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// Five actions that switch the player's weapon to an element directly (for buttons and keys placed in a
/// scene): its element and element index change, its element values stay as they are.
/// </summary>
public sealed class WeaponElementChanger : Behaviour
{
    PlayerGunStat? playerGunStat;

    public PlayerGunStat? Weapon => playerGunStat;

    protected override void Awake() => FindWeapon();

    void FindWeapon()
    {
        if (playerGunStat.Exists()) return;
        playerGunStat = PlayerGunStat.FindPlayerWeapon(World);
        if (!playerGunStat.Exists()) Log.Error("PlayerGunStat not found in the scene! Make sure it's active and present.");
    }

    public void ChangeElement(string newElement, int newIndex)
    {
        FindWeapon();
        if (!playerGunStat.Exists())
        {
            Log.Error("PlayerGunStat is missing!");
            return;
        }
        playerGunStat!.ElemenWeapon = newElement;
        playerGunStat.number = newIndex;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Weapon element changed to: {0} (Index: {1})", newElement, newIndex));
    }

    public void SetYellow() => ChangeElement("yellow", 0);
    public void SetGreen() => ChangeElement("green", 1);
    public void SetBlue() => ChangeElement("blue", 2);
    public void SetRed() => ChangeElement("red", 3);
    public void SetWhite() => ChangeElement("white", 4);
}
