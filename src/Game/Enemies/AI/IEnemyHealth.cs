namespace Breachline.Game;

/// <summary>
/// What the AI reads of the enemy's health component on the same object: whether it died, and the
/// "was hit" flag that alerts it (which the AI clears when it stops a chase).
/// </summary>
/// <remarks>
/// The enemy's health component (<c>EnemyGeneral</c>) implements this; until it is in the tree the sandbox
/// enemy uses <see cref="SimpleEnemyHealth"/>.
/// </remarks>
public interface IEnemyHealth
{
    bool IsDead { get; }
    bool IsDamaged { get; set; }
}

/// <summary>A bare health stand-in for enemies built before the health component: dead and hit flags only.</summary>
public sealed class SimpleEnemyHealth : Behaviour, IEnemyHealth
{
    public bool isDead;
    public bool isdamage;

    public bool IsDead => isDead;
    public bool IsDamaged { get => isdamage; set => isdamage = value; }
}
