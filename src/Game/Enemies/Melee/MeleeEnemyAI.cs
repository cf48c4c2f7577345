using System.Numerics;

namespace Breachline.Game.Enemies;

/// <summary>
/// A close-range fighter: after a short pause it closes in, halts at attack range and swings one of three
/// slashes (animation "Slash" 1-3) while still turning toward the player, then recovers for
/// <see cref="atkDelay"/> seconds. The swing clip's events switch the weapon's hit box on and off and end
/// the attack; a stun, a death or a trip to the pool that cuts the clip first cancels the swing here.
/// </summary>
public class MeleeEnemyAI : EnemyAI
{
    /// <summary>The weapon's hit collider (its object carries the <see cref="MeleeHitBox"/>).</summary>
    public Collider? meleeCollider;
    /// <summary>Recovery time in seconds after a swing.</summary>
    public float atkDelay = 0.5f;

    // The timed steps run as countdowns on the frame step (after the base's decisions, where routines
    // would run): a swing every second or so then allocates nothing.
    float chaseDelayLeft;
    float turnLeft;
    /// <summary>Seconds left of the recovery after a swing (0: none running).</summary>
    protected float resetLeft;
    /// <summary>Between the start of a swing and its end event.</summary>
    protected bool swingOpen;

    /// <summary>Swings started so far (tests and the overlay read it).</summary>
    public int Swings { get; protected set; }
    /// <summary>Swings cut short by a stun, a death or the pool before their end event.</summary>
    public int SwingsCut { get; private set; }
    public bool SwingOpen => swingOpen;
    public bool ChaseDelayInProgress => chaseDelayInProgress;

    // ------------------------------------------------------------ life cycle

    protected override void Update()
    {
        // A stun clears the attack flag, a death or a freeze switches the behaviour off: either way the
        // swing clip is cut before its end event, which would otherwise leave the enemy locked in the attack.
        if (swingOpen && (!isAttacking || !isActive || cekstatus is { IsDead: true })) CutSwing();
        base.Update();
        Tick(Time.DeltaTime);
    }

    /// <summary>Advances the chase delay, the turning during a swing and the recovery.</summary>
    protected virtual void Tick(float dt)
    {
        if (chaseDelayLeft > 0f && (chaseDelayLeft -= dt) <= 0f)
        {
            chaseDelayLeft = 0f;
            DelayedStartChaseDone();
        }
        if (turnLeft > 0f)
        {
            TurnTowardsPlayer();
            turnLeft -= dt;
        }
        if (resetLeft > 0f && (resetLeft -= dt) <= 0f)
        {
            resetLeft = 0f;
            EndResetAfterMelee();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Back to the pool: the next life starts with no swing, recovery or chase delay left over.
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
            ClearAttackState();
    }

    /// <summary>Ends a swing that will not get its end event: flags, routines, "Slash" and hit boxes.</summary>
    protected void CutSwing()
    {
        SwingsCut++;
        ClearAttackState();
    }

    protected virtual void ClearAttackState()
    {
        swingOpen = false;
        isAttacking = false;
        isWaitingToChase = false;
        chaseDelayInProgress = false;
        chaseDelayLeft = 0f;
        turnLeft = 0f;
        resetLeft = 0f;
        if (anim.Exists()) anim.SetInt("Slash", 0);
        DisableHitBoxes();
        CancelInvoke("ReturnToRest");
        if (!GameObject.ActiveInHierarchy) isChasing = false;
    }

    protected virtual void DisableHitBoxes()
    {
        if (meleeCollider.Exists()) meleeCollider.Enabled = false;
    }

    /// <summary>Switches a hit box on for a swing: its object too, which switches itself off after a hit.</summary>
    protected static void ArmHitBox(Collider c)
    {
        if (!c.GameObject.ActiveSelf) c.GameObject.SetActive(true);
        c.Enabled = true;
    }

    // ------------------------------------------------------------ chase

    public override void WaitForChase()
    {
        HitboxOff();
        DelayedStartChase(0.5f);
    }

    /// <summary>A pause before the chase: <see cref="EnemyAI.chaseDelayInProgress"/> holds until it ends.</summary>
    void DelayedStartChase(float delay)
    {
        chaseDelayInProgress = true;
        chaseDelayLeft = MathF.Max(delay, 1e-6f);
    }

    void DelayedStartChaseDone()
    {
        if (player.Exists() && Vector3.Distance(Transform.Position, player.Transform.Position) < maxDistance
            && !isEvading && !(cekstatus is { IsDead: true }))
        {
            StartChasing();
        }
        else
        {
            chaseDelayInProgress = false;
            siaga = false;
            Invoke("ReturnToRest", 1f);
        }
        chaseDelayInProgress = false;
    }

    public override void StartChasing()
    {
        if (isAttacking) return;
        ChaseAtChaseSpeed();
    }

    public override void ChasePlayer() => HeadForPlayer();

    public override void StopChasing()
    {
        base.StopChasing();
        if (anim.Exists()) anim.SetBool("run", false);
    }

    public override void StartEvading() { }

    // ------------------------------------------------------------ attack

    public override void HandleAttacking(float distanceToPlayer)
    {
        if (isAttacking || distanceToPlayer > chaseDistance || !IsPlayerInDetectionCone(deteksiRadius)) return;
        PerformMeleeAttack();
        RotateIfAlert();
    }

    public virtual void PerformMeleeAttack()
    {
        if (isAttacking) return;
        RotateTowardsPlayerDuringAttack(2f);
        isAttacking = true;
        swingOpen = true;
        Swings++;
        if (anim.Exists()) anim.SetInt("Slash", Random.Range(1, 4));
        if (anim.Exists()) anim.SetBool("run", false);
        if (agent.Exists()) agent.IsStopped = true;
        isChasing = false;
    }

    /// <summary>Keeps turning toward the player, frame by frame, for <paramref name="duration"/> seconds.</summary>
    void RotateTowardsPlayerDuringAttack(float duration)
    {
        turnLeft = duration;
        TurnTowardsPlayer();
    }

    void TurnTowardsPlayer()
    {
        if (!player.Exists()) return;
        var dir = MathUtil.Flat(MathUtil.SafeNormalize(player.Transform.Position - Transform.Position));
        if (dir.LengthSquared() < 1e-10f) return;
        var want = MathUtil.LookRotation(dir, Vector3.UnitY, Transform.Rotation);
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, want, 5f * Time.DeltaTime);
    }

    /// <summary>Animation event at the end of every swing clip: the recovery starts.</summary>
    public void OnAttackAnimationEnd()
    {
        // A clip that plays on after its swing was cancelled ends nothing.
        if (!swingOpen) return;
        swingOpen = false;
        if (anim.Exists()) anim.SetInt("Slash", 0);
        isWaitingToChase = true;
        ResetAfterMelee();
    }

    /// <summary>The recovery: after <see cref="atkDelay"/> seconds the enemy may move and decide again.</summary>
    public virtual void ResetAfterMelee() => resetLeft = MathF.Max(atkDelay, 1e-6f);

    protected virtual void EndResetAfterMelee()
    {
        isWaitingToChase = false;
        isAttacking = false;
        if (agent.Exists()) agent.IsStopped = false;
    }

    // ------------------------------------------------------------ animation events

    public void HitboxOn()
    {
        // Only a swing in progress arms the weapon.
        if (!meleeCollider.Exists() || !swingOpen) return;
        ArmHitBox(meleeCollider);
    }

    public void HitboxOff()
    {
        if (!meleeCollider.Exists()) return;
        meleeCollider.Enabled = false;
        Log.Info("Hitbox Off");
    }
}
