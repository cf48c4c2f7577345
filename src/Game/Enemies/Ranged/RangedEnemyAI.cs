namespace Breachline.Game.Enemies;

/// <summary>
/// The gunner: closes in after a one-second pause, stops at <see cref="EnemyAI.chaseDistance"/> with its
/// gun lowered, raises it half a second after coming to rest and fires while its sight touches the
/// player; steps one metre back when the player comes too close. It does not start a chase while its gun
/// is in the middle of a shot.
/// </summary>
public sealed class RangedEnemyAI : RangedEnemyBase
{
    protected override float EvadeStep => 1f;
    protected override bool NeedsOnMesh => true;

    public override void StartChasing()
    {
        if (rangedWeapon.Exists() && rangedWeapon.Laginembak)
        {
            isChasing = false;
            StopChasing();
            return;
        }
        isChasing = true;
        isPatrolling = false;
        if (agent.Exists()) agent.speed = chaseSpeed;
        ChasePlayer();
    }

    public override void StopChasing()
    {
        if (agent.Exists()) agent.ResetPath();
        isChasing = false;
        SetGun(false);
        if (cekstatus.Exists()) cekstatus.IsDamaged = false;
    }
}
