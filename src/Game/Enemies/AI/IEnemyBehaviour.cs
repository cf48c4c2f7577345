namespace Breachline.Game.Enemies;

/// <summary>
/// The behaviour an enemy's health drives: the ordinary enemies' (<see cref="EnemyAI"/>) and the
/// bosses' (<c>EnemyAIBoss</c>, a base of its own) both implement it, and <see cref="EnemyGeneral"/>
/// finds it on its object by this type.
/// </summary>
public interface IEnemyBehaviour
{
    /// <summary>True for a boss: its death opens the boss level's exit (<see cref="IBossExit"/>).</summary>
    bool IsBoss { get; }
    /// <summary>A freeze: the behaviour stops acting and its agent halts on the spot.</summary>
    void Halt();
    /// <summary>The thaw: the agent resumes with a cleared path and the behaviour acts again.</summary>
    void Resume();
    /// <summary>A grenade blast or a slam wave hit the enemy: the behaviour's own stun.</summary>
    void Slammed();
    /// <summary>Death: no patrol, no alert, no action, the agent stopped.</summary>
    void Died();
    /// <summary>A new life (the enemy is back from the pool).</summary>
    void Revived();
}

/// <summary>The boss level's exit, opened when a boss dies (the scene helpers' door implements it).</summary>
public interface IBossExit
{
    void Open();
}
