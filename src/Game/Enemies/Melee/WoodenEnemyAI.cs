using Breachline.Game.Run;

namespace Breachline.Game.Enemies;

/// <summary>
/// A heavy club fighter: a <see cref="MeleeEnemyAI"/> whose swings ("Slash" 2-4) switch the club's own
/// collider and shake the screen when the club hits the ground. It does not turn during a swing, and after
/// its recovery it stays out of the chase (and cannot swing) for one more second.
/// </summary>
public sealed class WoodenEnemyAI : MeleeEnemyAI
{
    /// <summary>The swing effect on the club; it runs on its own, no code plays or stops it.</summary>
    public ParticleSystem? swingFx;
    /// <summary>The club's hit collider (its object carries the <see cref="MeleeHitBox"/>).</summary>
    public Collider? woodColl;
    ScreenShake? shake;
    float stopWaitingLeft;

    public ScreenShake? Shake => shake;

    protected override void Start()
    {
        base.Start();
        WoodCollOff();
        shake = ScreenShake.Of(World);
        // Finding the shake is the normal case: a note for the log file, not a console warning.
        if (shake.Exists()) Log.Info("ScreenShake instance is found.");
    }

    protected override void ClearAttackState()
    {
        stopWaitingLeft = 0f;
        base.ClearAttackState();
    }

    protected override void DisableHitBoxes()
    {
        base.DisableHitBoxes();
        if (woodColl.Exists()) woodColl.Enabled = false;
    }

    public override void PerformMeleeAttack()
    {
        if (isWaitingToChase) return;
        isAttacking = true;
        swingOpen = true;
        Swings++;
        if (anim.Exists()) anim.SetInt("Slash", Random.Range(2, 5));
        if (anim.Exists()) anim.SetBool("run", false);
        if (agent.Exists()) agent.IsStopped = true;
        isChasing = false;
    }

    public override void ResetAfterMelee()
    {
        isWaitingToChase = true;
        if (anim.Exists()) anim.SetInt("Slash", 0);
        base.ResetAfterMelee();
    }

    protected override void EndResetAfterMelee()
    {
        if (agent.Exists()) agent.IsStopped = false;
        isAttacking = false;
        StopWaiting();
    }

    /// <summary>One more second out of the chase after the recovery.</summary>
    void StopWaiting() => stopWaitingLeft = 1f;

    protected override void Tick(float dt)
    {
        base.Tick(dt);
        if (stopWaitingLeft > 0f && (stopWaitingLeft -= dt) <= 0f)
        {
            stopWaitingLeft = 0f;
            isWaitingToChase = false;
        }
    }

    // ------------------------------------------------------------ animation events

    public void WoodCollOn()
    {
        if (!woodColl.Exists() || !swingOpen) return;
        ArmHitBox(woodColl);
    }

    public void WoodCollOff()
    {
        if (woodColl.Exists()) woodColl.Enabled = false;
    }

    /// <summary>The club hits the ground: one second of camera shake at magnitude 3.</summary>
    public void groundShake()
    {
        if (shake.Exists()) shake.Shake(1f, 3f);
        else Log.Warning("ScreenShake instance is null. Make sure ScreenShake is initialized.");
    }

    public void DisableSwingFx() { }
}
