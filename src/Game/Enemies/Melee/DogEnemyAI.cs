using System.Numerics;

namespace Breachline.Game.Enemies;

/// <summary>
/// A dog: chases the moment it sees the player, bites whenever the player is within attack range (from any
/// side), lunges with the bite clip's root motion and recovers for one second. It steers by its agent
/// alone: the animation only shows walking, running or biting.
/// </summary>
public sealed class DogEnemyAI : EnemyAI
{
    /// <summary>The jaw's hit collider (its object carries the bite's damaging component).</summary>
    public Collider? meleeCollider;
    /// <summary>The bite's damaging component (an enemy shot in melee mode); the behaviour itself never uses it.</summary>
    [CloneField] EnemyBullet? meleeAttack;

    /// <summary>Seconds left of the recovery after a bite (a countdown on the frame step: nothing allocated per bite).</summary>
    float resetLeft;
    bool swingOpen;

    public int Bites { get; private set; }
    public int BitesCut { get; private set; }
    public bool SwingOpen => swingOpen;
    public EnemyBullet? MeleeAttack { get => meleeAttack; set => meleeAttack = value; }

    protected override void Update()
    {
        // A stun, a death or a freeze that cuts the bite before its end event cancels it here.
        if (swingOpen && (!isAttacking || !isActive || cekstatus is { IsDead: true }))
        {
            BitesCut++;
            ClearAttackState();
        }
        base.Update();
        if (resetLeft > 0f && (resetLeft -= Time.DeltaTime) <= 0f)
        {
            resetLeft = 0f;
            isWaitingToChase = false;
            isAttacking = false;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
            ClearAttackState();
    }

    void ClearAttackState()
    {
        swingOpen = false;
        isAttacking = false;
        isWaitingToChase = false;
        resetLeft = 0f;
        if (meleeCollider.Exists()) meleeCollider.Enabled = false;
        if (!GameObject.ActiveInHierarchy) isChasing = false;
    }

    // ------------------------------------------------------------ chase

    public override void WaitForChase() => StartChasing();

    public override void StartChasing() => ChaseAtChaseSpeed();

    public override void ChasePlayer() => HeadForPlayer();

    public override void StopChasing()
    {
        base.StopChasing();
        if (anim.Exists()) anim.SetBool("walk", false);
    }

    public override void StartEvading() { }

    // ------------------------------------------------------------ bite

    public override void HandleAttacking(float distanceToPlayer)
    {
        if (distanceToPlayer <= chaseDistance) PerformMeleeAttack();
    }

    void PerformMeleeAttack()
    {
        isAttacking = true;
        swingOpen = true;
        Bites++;
        if (anim.Exists()) anim.SetTrigger("slash");
        if (anim.Exists()) anim.SetBool("run", false);
    }

    /// <summary>The bite's lunge: while attacking the animation's motion carries the dog; otherwise it is ignored.</summary>
    void OnAnimatorMove()
    {
        if (!isAttacking || !anim.Exists()) return;
        Transform.Position += anim.DeltaPosition;
        Transform.Rotation = Transform.Rotation * anim.DeltaRotation;
    }

    public void OnAttackAnimationEnd()
    {
        if (!swingOpen) return;
        swingOpen = false;
        ResetAfterMelee();
    }

    /// <summary>One second out of the chase and the attack after a bite.</summary>
    void ResetAfterMelee()
    {
        isWaitingToChase = true;
        resetLeft = 1f;
    }

    public void HitboxOn()
    {
        if (!meleeCollider.Exists() || !swingOpen) return;
        if (!meleeCollider.GameObject.ActiveSelf) meleeCollider.GameObject.SetActive(true);
        meleeCollider.Enabled = true;
    }

    public void HitboxOff()
    {
        if (meleeCollider.Exists()) meleeCollider.Enabled = false;
    }

    // ------------------------------------------------------------ steering

    public override void HandleAINav()
    {
        if (!agent.Exists() || !anim.Exists()) return;
        if (agent.HasPath && isPatrolling)
        {
            anim.SetBool("walk", true);
            if (Vector3.Distance(Transform.Position, agent.Destination) < agent.radius) agent.ResetPath();
        }
        if (isChasing)
        {
            anim.SetBool("walk", false);
            anim.SetBool("run", true);
        }
        else if (isWaitingToChase)
        {
            anim.SetBool("walk", false);
            anim.SetBool("run", false);
        }
        else if (isAttacking)
        {
            anim.SetBool("walk", false);
            anim.SetBool("run", false);
            anim.SetBool("Slash2", true);
        }
        // Standing between patrol legs: stop the walk cycle (the dog would otherwise walk on the spot).
        else if (!agent.HasPath) anim.SetBool("walk", false);
    }
}
