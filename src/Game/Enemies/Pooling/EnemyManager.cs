/*
 * Keeps a bare enemy tally on the world's singleton, claimed in Awake and released in OnDestroy;
 * callers must pair their register and deregister calls.
 */
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>A plain count of registered enemies (never below 0).</summary>
public sealed class EnemyManager : Behaviour
{
    public static EnemyManager? Instance => World.Current?.Singletons.Get<EnemyManager>();

    public int EnemyCount { get; private set; }

    protected override void Awake() => World.Singletons.Claim(this, DuplicateRule.FirstStays);

    public void RegisterEnemy() => EnemyCount++;

    public void DeregisterEnemy()
    {
        // A surplus call at 0 is dropped, so the next registration still gives 1.
        if (EnemyCount > 0) EnemyCount--;
    }

    protected override void OnDestroy() => World.Singletons.Release(this);
}
