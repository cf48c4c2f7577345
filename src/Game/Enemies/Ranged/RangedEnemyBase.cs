using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// What the two ranged kinds share: a one-second pause before a chase, a halt at
/// <see cref="EnemyAI.chaseDistance"/>, half a second standing still before the gun is switched on, the
/// gun firing while its sight touches the player, and a two-second step back when the player comes too
/// close, after which the gun is switched on again. The gun is <see cref="rangedWeapon"/>, switched on
/// and off by enabling its component.
/// </summary>
public abstract class RangedEnemyBase : EnemyAI
{
    public LineBeam? rangedWeapon;

    /// <summary>Seconds of the step back before the enemy turns to fight again.</summary>
    public const float EvadeSeconds = 2f;
    /// <summary>An agent slower than this counts as standing still (the gun is only switched on then).</summary>
    public const float RestSpeed = 0.05f;

    // The pauses of the ranged pattern are clock times checked each frame: they restart often and
    // must not allocate a routine each time.
    float shootAt, chaseAt, chaseAgainAt;
    bool evadePending;

    /// <summary>How far the step back goes.</summary>
    protected abstract float EvadeStep { get; }
    /// <summary>Whether "arrived" also asks that the agent stands on the walkable area.</summary>
    protected abstract bool NeedsOnMesh { get; }

    public bool IsWaitingToShoot => isWaitingToShoot;
    public bool ChaseDelayInProgress => chaseDelayInProgress;
    public bool GunOn => rangedWeapon.Exists() && rangedWeapon.Enabled;

    protected void SetGun(bool on)
    {
        if (rangedWeapon.Exists()) rangedWeapon.Enabled = on;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Back from the pool: the routines of the last life ended with the deactivation, so are their flags.
        chaseDelayInProgress = false;
        shootingDelayCoroutine = null;
        isWaitingToShoot = false;
        isWaitingToChase = false;
        isEvading = false;
        isChasing = false;
        evadePending = false;
        if (anim.Exists()) anim.SetBool("Evade", false);
        SetGun(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetGun(false);
    }

    protected override void Update()
    {
        // A dead enemy lowers its gun: no sight line on the body, none when it comes back from the pool.
        if (cekstatus.Exists() && cekstatus.IsDead && GunOn) SetGun(false);
        base.Update();
    }

    /// <summary>The pauses end after the frame's decisions, where a timed routine would resume.</summary>
    protected override void LateUpdate()
    {
        float now = Time.Now;
        if (chaseDelayInProgress && now >= chaseAt - 1e-5f) FinishDelayedStartChase();
        if (evadePending && now >= chaseAgainAt - 1e-5f) WaitAndChaseAgain();
        if (isWaitingToShoot && now >= shootAt - 1e-5f) DelayedEnableShooting();
    }

    // ------------------------------------------------------------ chase

    public override void WaitForChase() => DelayedStartChase(1f);

    /// <summary>Starts the pause before a chase; <see cref="FinishDelayedStartChase"/> ends it <paramref name="delay"/> seconds later.</summary>
    protected void DelayedStartChase(float delay)
    {
        chaseDelayInProgress = true;
        chaseAt = Time.Now + delay;
    }

    void FinishDelayedStartChase()
    {
        bool near = player.Exists() && Vector3.Distance(Transform.Position, player.Transform.Position) < maxDistance;
        bool dead = cekstatus.Exists() && cekstatus.IsDead;
        if (near && !isEvading && !dead && !isWaitingToChase)
        {
            StartChasing();
        }
        else
        {
            siaga = false;
            Invoke(nameof(ReturnToRest), 1f);
        }
        chaseDelayInProgress = false;
    }

    public override void ChasePlayer()
    {
        if (player.Exists() && isChasing && agent.Exists())
        {
            lastTargetPosition = player.Transform.Position;
            agent.SetDestination(lastTargetPosition);
        }
    }

    // ------------------------------------------------------------ shooting

    public override void HandleAttacking(float distanceToPlayer)
    {
        if (!rangedWeapon.Exists() || !player.Exists()) return;
        bool ready = !isChasing && !isEvading && distanceToPlayer <= chaseDistance;
        bool arrived = agent.Exists() && (!NeedsOnMesh || agent.IsOnNavMesh) && !agent.PathPending
            && agent.RemainingDistance <= agent.stoppingDistance;
        if (ready && arrived)
        {
            // Wait half a second at rest before raising the gun (a clock time, not a routine: this
            // restarts every half second while the enemy stands, and must not allocate each time).
            if (!isWaitingToShoot)
            {
                isWaitingToShoot = true;
                shootAt = Time.Now + shootDelay;
            }
            return;
        }
        isWaitingToShoot = false;
        SetGun(false);
    }

    /// <summary>The half-second wait is over: the gun goes up if the enemy is still at rest and in place.</summary>
    void DelayedEnableShooting()
    {
        isWaitingToShoot = false;
        bool still = !agent.Exists() || agent.Velocity.Length() < RestSpeed;
        bool dead = cekstatus.Exists() && cekstatus.IsDead;
        if (!isChasing && !isEvading && still && !dead) SetGun(true);
    }

    public override void FindPathAroundObstacle()
    {
        base.FindPathAroundObstacle();
        // A halted enemy stands with its speed at 0: the detour must walk, or it waits out its timeout on the spot.
        if (agent.Exists() && agent.speed <= 0f) agent.speed = chaseSpeed;
        SetGun(false);
    }

    // ------------------------------------------------------------ evading

    public override void StartEvading()
    {
        SetGun(false);
        isChasing = false;
        isEvading = true;
        OnEvadeStart();
        if (agent.Exists()) agent.speed = evadeSpeed;
        if (anim.Exists()) anim.SetBool("Evade", true);
        OnEvadeSpeedSet();
        if (!player.Exists())
        {
            // Nobody to step away from: stand and fight again rather than stay evading for ever.
            EndEvade();
            return;
        }
        var away = MathUtil.SafeNormalize(Transform.Position - player.Transform.Position);
        var target = Transform.Position + away * EvadeStep;
        if (agent.Exists() && NavMesh.Of(World).SamplePosition(target, 3f, out var onMesh))
        {
            agent.updateRotation = false;
            agent.SetDestination(onMesh);
        }
        // Two seconds of stepping back, then fight again (see WaitAndChaseAgain).
        isWaitingToChase = true;
        evadePending = true;
        chaseAgainAt = Time.Now + EvadeSeconds;
    }

    protected virtual void OnEvadeStart() { }
    protected virtual void OnEvadeSpeedSet() { }

    void WaitAndChaseAgain()
    {
        evadePending = false;
        if (agent.Exists()) agent.ResetPath();
        EndEvade();
        SetGun(true);
        isWaitingToChase = false;
    }

    void EndEvade()
    {
        if (agent.Exists()) agent.updateRotation = true;
        isEvading = false;
        if (anim.Exists()) anim.SetBool("Evade", false);
    }
}
