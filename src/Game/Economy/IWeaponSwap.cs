using Breachline.Game.Run;

namespace Breachline.Game.Economy;

/// <summary>
/// The weapon panel as a weapon offer sees it (the panel itself lives with the other screens): it opens
/// on the offer, shows it beside the player's weapon, keeps the offer's numbers until the player keeps or
/// takes, and compares the two.
/// </summary>
public interface IWeaponSwap
{
    /// <summary>True once the panel can open: built, its parts found, and no choice of an earlier offer still closing.</summary>
    bool Ready { get; }
    bool IsOpen { get; }
    /// <summary>Opens the panel: lowers the music and shows both boxes.</summary>
    void jelasin();
    /// <summary>Writes the offer into the right box.</summary>
    void ShowOffer(RandomWeapon offer);
    /// <summary>Slides the two boxes apart from the centre.</summary>
    void MoveUIBoxes();
    /// <summary>Sets the three comparison marks.</summary>
    void comparedagame();
    void change(string elemen, string type);
    void changedamage(float dmg);
    /// <summary>Keeps the offer's element values (those of its element only) until the player chooses.</summary>
    void KeepElementValues(ElementValues values);
}
