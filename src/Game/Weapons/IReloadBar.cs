namespace Breachline.Game.Weapons;

/// <summary>The small bar over the character that shows the magazine (the weapon tells it each shot and reload).</summary>
public interface IReloadBar
{
    /// <summary>Takes the weapon's magazine size and reload time and shows a full bar.</summary>
    void mulai();
    void Shoot();
    void Reload();
}
