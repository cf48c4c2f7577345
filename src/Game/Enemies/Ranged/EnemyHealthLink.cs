namespace Breachline.Game.Enemies;

/// <summary>What the behaviour reads of the enemy's <see cref="EnemyGeneral"/> on the same object: death and the "was hit" flag.</summary>
public sealed class EnemyHealthLink : Behaviour, IEnemyHealth
{
    [NoClone] EnemyGeneral? health;

    EnemyGeneral? Health => health.Exists() ? health : health = GetComponent<EnemyGeneral>();

    public bool IsDead => Health is { isDead: true };

    public bool IsDamaged
    {
        get => Health is { isdamage: true };
        set
        {
            var h = Health;
            if (h.Exists()) h.isdamage = value;
        }
    }
}
