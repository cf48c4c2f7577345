using System.Numerics;

namespace Breachline.Game.Enemies;

/// <summary>
/// The plain enemy kind: walks its patrol, chases the moment it sees the player (no delay), stops at
/// attack range and aims a pretend shot (the "shoot" clip) every <see cref="attackInterval"/> seconds,
/// and backs off when the player comes inside the evade distance.
/// </summary>
public sealed class PatrolEnemyAI : EnemyAI
{
    /// <summary>Seconds an aimed shot holds the enemy still.</summary>
    public float attackDuration = 0.4f;
    /// <summary>Seconds between the starts of two shots.</summary>
    public float attackInterval = 1.2f;
    /// <summary>Seconds of recovery after a shot before it chases again.</summary>
    public float recoverTime = 0.3f;
    /// <summary>How far an evasion backs away, and its time limit.</summary>
    public float evadeStep = 3f;
    public float evadeTimeout = 2f;

    float attackTimer;
    float cooldown;
    float recoverTimer;
    float evadeTimer;

    /// <summary>Shots aimed so far (tests and the overlay count them).</summary>
    public int ShotsAimed { get; private set; }
    /// <summary>Evasions started so far.</summary>
    public int Evasions { get; private set; }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (cooldown > 0f) cooldown -= dt;
        if (isAttacking)
        {
            attackTimer -= dt;
            if (attackTimer <= 0f)
            {
                isAttacking = false;
                isWaitingToChase = true;
                recoverTimer = recoverTime;
            }
        }
        else if (isWaitingToChase)
        {
            recoverTimer -= dt;
            if (recoverTimer <= 0f) isWaitingToChase = false;
        }
        if (isEvading)
        {
            evadeTimer -= dt;
            if (!agent.Exists() || !agent.HasPath || evadeTimer <= 0f) EndEvade();
        }
        base.Update();
    }

    void EndEvade()
    {
        isEvading = false;
        if (agent.Exists()) agent.updateRotation = true;
    }

    public override void WaitForChase()
    {
        if (!isChasing) StartChasing();
    }

    public override void StartChasing()
    {
        isChasing = true;
        isPatrolling = false;
        if (agent.Exists()) agent.speed = chaseSpeed;
        ChasePlayer();
    }

    public override void ChasePlayer() => HeadForPlayer();

    public override void HandleAttacking(float distanceToPlayer)
    {
        // Only an enemy that knows of the player shoots, and only from attack range.
        if (!siaga || distanceToPlayer > chaseDistance || cooldown > 0f || isEvading || isWaitingToChase || !player.Exists()) return;
        isAttacking = true;
        attackTimer = attackDuration;
        cooldown = attackInterval;
        ShotsAimed++;
        var dir = MathUtil.Flat(player.Transform.Position - Transform.Position);
        if (dir.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY, Transform.Rotation);
        if (anim.Exists()) anim.SetTrigger("shoot");
    }

    /// <summary>Backs straight away from the player, facing it, to the walkable point nearest that spot.</summary>
    public override void StartEvading()
    {
        if (isEvading || !player.Exists() || !agent.Exists()) return;
        var away = MathUtil.SafeNormalize(MathUtil.Flat(Transform.Position - player.Transform.Position));
        if (away == Vector3.Zero) away = -Transform.Forward;
        var target = Transform.Position + away * evadeStep;
        if (!NavMesh.Of(World).SamplePosition(target, evadeStep, out var onMesh)) return;
        isEvading = true;
        Evasions++;
        isChasing = false;
        evadeTimer = evadeTimeout;
        agent.updateRotation = false;
        agent.speed = evadeSpeed;
        agent.SetDestination(onMesh);
    }
}
