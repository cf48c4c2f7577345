namespace Breachline.Game.Enemies;

/// <summary>
/// The shotgunner: the gunner's pattern with a gun that fires a spread of pellets, a running clip while
/// it chases and a three-metre step back.
/// </summary>
public sealed class ShotgunEnemyAI : RangedEnemyBase
{
    protected override float EvadeStep => 3f;
    protected override bool NeedsOnMesh => false;

    public override void StartChasing()
    {
        isChasing = true;
        isPatrolling = false;
        if (agent.Exists()) agent.speed = chaseSpeed;
        ChasePlayer();
    }

    public override void ChasePlayer()
    {
        base.ChasePlayer();
        if (player.Exists() && isChasing && anim.Exists()) anim.SetBool("run", true);
    }

    public override void StopChasing()
    {
        if (agent.Exists()) agent.ResetPath();
        isChasing = false;
        if (anim.Exists()) anim.SetBool("run", false);
    }

    protected override void OnEvadeStart() => Log.Info("evad");

    protected override void OnEvadeSpeedSet()
    {
        if (!agent.Exists()) return;
        // The line repeats every step back with the same speed and target, the agent stopped or not: its two
        // forms are made once per speed and target and shared by every shotgunner.
        object? target = player.Exists() ? player : null;
        Log.Info(EnemyAiRegistry.Of(World).EvadeLine(agent.speed, target, agent.IsStopped));
    }
}
