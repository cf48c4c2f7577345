namespace Breachline.Game.Enemies;

/// <summary>
/// What the AI needs of an enemy's health, as plain properties: whether it died, and the "was hit" flag
/// that alerts it (the AI clears it when it stops a chase). <see cref="EnemyGeneral"/> implements it.
/// </summary>
public interface IEnemyHealth
{
    bool IsDead { get; }
    bool IsDamaged { get; set; }
}
