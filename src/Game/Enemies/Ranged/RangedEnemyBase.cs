using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game;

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

    Coroutine? evadeRoutine;

    /// <summary>How far the step back goes.</summary>
    protected abstract float EvadeStep { get; }
    /// <summary>Whether "arrived" also asks that the agent stands on the walkable area.</summary>
    protected abstract bool NeedsOnMesh { get; }

    public bool IsWaitingToShoot => isWaitingToShoot;
    public bool ChaseDelayInProgress => chaseDelayInProgress;
    public bool GunOn => rangedWeapon is not null && rangedWeapon.Enabled;

    protected void SetGun(bool on)
    {
        if (rangedWeapon is not null) rangedWeapon.Enabled = on;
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
        evadeRoutine = null;
        anim?.SetBool("Evade", false);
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
        if (cekstatus is not null && cekstatus.IsDead && GunOn) SetGun(false);
        base.Update();
    }

    // ------------------------------------------------------------ chase

    public override void WaitForChase() => StartCoroutine(DelayedStartChase(1f));

    protected IEnumerator DelayedStartChase(float delay)
    {
        chaseDelayInProgress = true;
        yield return Wait.Seconds(delay);
        bool near = player.Exists() && Vector3.Distance(Transform.Position, player!.Transform.Position) < maxDistance;
        bool dead = cekstatus is not null && cekstatus.IsDead;
        if (near && !isEvading && !dead && !isWaitingToChase)
        {
            StartChasing();
        }
        else
        {
            chaseDelayInProgress = false;
            siaga = false;
            Invoke(nameof(ReturnToRest), 1f);
        }
        chaseDelayInProgress = false;
    }

    public override void ChasePlayer()
    {
        if (player.Exists() && isChasing && agent is not null)
        {
            lastTargetPosition = player!.Transform.Position;
            agent.SetDestination(lastTargetPosition);
        }
    }

    // ------------------------------------------------------------ shooting

    public override void HandleAttacking(float distanceToPlayer)
    {
        if (rangedWeapon is null || !player.Exists()) return;
        bool ready = !isChasing && !isEvading && distanceToPlayer <= chaseDistance;
        bool arrived = agent is not null && (!NeedsOnMesh || agent.IsOnNavMesh) && !agent.PathPending
            && agent.RemainingDistance <= agent.stoppingDistance;
        if (ready && arrived)
        {
            if (!isWaitingToShoot) shootingDelayCoroutine = StartCoroutine(DelayedEnableShooting());
            return;
        }
        if (shootingDelayCoroutine is not null)
        {
            StopCoroutine(shootingDelayCoroutine);
            shootingDelayCoroutine = null;
        }
        isWaitingToShoot = false;
        SetGun(false);
    }

    IEnumerator DelayedEnableShooting()
    {
        isWaitingToShoot = true;
        yield return Wait.Seconds(shootDelay);
        bool still = agent is null || agent.Velocity.Length() < RestSpeed;
        bool dead = cekstatus is not null && cekstatus.IsDead;
        if (!isChasing && !isEvading && still && !dead) SetGun(true);
        shootingDelayCoroutine = null;
        isWaitingToShoot = false;
    }

    public override void FindPathAroundObstacle()
    {
        base.FindPathAroundObstacle();
        // A halted enemy stands with its speed at 0: the detour must walk, or it waits out its timeout on the spot.
        if (agent is not null && agent.speed <= 0f) agent.speed = chaseSpeed;
        SetGun(false);
    }

    // ------------------------------------------------------------ evading

    public override void StartEvading()
    {
        SetGun(false);
        isChasing = false;
        isEvading = true;
        OnEvadeStart();
        if (agent is not null) agent.speed = evadeSpeed;
        anim?.SetBool("Evade", true);
        OnEvadeSpeedSet();
        if (!player.Exists())
        {
            // Nobody to step away from: stand and fight again rather than stay evading for ever.
            EndEvade();
            return;
        }
        var away = MathUtil.SafeNormalize(Transform.Position - player!.Transform.Position);
        var target = Transform.Position + away * EvadeStep;
        if (agent is not null && NavMesh.Of(World).SamplePosition(target, 3f, out var onMesh))
        {
            agent.updateRotation = false;
            agent.SetDestination(onMesh);
        }
        StopCoroutine(evadeRoutine);
        evadeRoutine = StartCoroutine(WaitAndChaseAgain());
    }

    protected virtual void OnEvadeStart() { }
    protected virtual void OnEvadeSpeedSet() { }

    IEnumerator WaitAndChaseAgain()
    {
        isWaitingToChase = true;
        yield return Wait.Seconds(EvadeSeconds);
        evadeRoutine = null;
        agent?.ResetPath();
        EndEvade();
        SetGun(true);
        isWaitingToChase = false;
    }

    void EndEvade()
    {
        if (agent is not null) agent.updateRotation = true;
        isEvading = false;
        anim?.SetBool("Evade", false);
    }
}
