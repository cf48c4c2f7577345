using System.Globalization;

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
        Log.Info(agent.speed.ToString(CultureInfo.InvariantCulture) + " " + (player.Exists() ? player.ToString() : "null")
            + (agent.IsStopped ? "True" : "False"));
    }
}
