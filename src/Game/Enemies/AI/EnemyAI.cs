using System.Collections;
using System.Globalization;
using System.Numerics;
using Breachline.Game.Run;

namespace Breachline.Game.Enemies;

/// <summary>
/// The behaviour every ordinary enemy shares: it walks its patrol points, notices the player inside its
/// view cone, alerts the enemies around it, chases over the walkable area with its navigation agent,
/// stops at attack range, evades when the player comes too close, takes stuns and gives up when the
/// player gets away. The kinds supply how a chase starts, how they attack and how they evade.
/// </summary>
public abstract class EnemyAI : Behaviour, IEnemyBehaviour
{
    // ------------------------------------------------------------ tuning (set on the template)
    public float detectionRadius = 10f;
    public float chaseDistance = 5f;
    public float evadeDistance = 3f;
    public float maxDistance = 15f;
    public float chaseSpeed = 6f;
    public float evadeSpeed = 4f;
    public float normalSpeed = 2f;
    /// <summary>Half-angle of the view cone in degrees: 90, or 360 while alert.</summary>
    public float deteksiRadius = 90f;

    // ------------------------------------------------------------ state
    protected bool chaseDelayInProgress;
    protected Coroutine? shootingDelayCoroutine;
    protected bool isWaitingToShoot;
    protected float shootDelay = 0.5f;
    protected GameObject? player;
    public NavAgent? agent;
    public Animator? anim;
    /// <summary>The enemy's health on the same object: the AI reads its death and its "was hit" flag.</summary>
    public EnemyGeneral? cekstatus;
    protected bool isChasing;
    protected bool isEvading;
    public bool isPatrolling;
    protected bool isWaitingToChase;
    protected bool isEvadeCooldown;
    public bool isActive = true;
    /// <summary>Alert: knows where the player is, turns toward it and sees all around.</summary>
    public bool siaga;
    protected bool isAttacking;
    public bool isShocked;
    bool stopPatrol;
    public List<Vector3> patrolPoints = new();
    protected int currentPatrolIndex;
    // The pause at each patrol point and the wait for a detour's arrival are plain countdowns ticked after
    // the frame step (below), not routines: they start on every arrival and every blocked shot.
    bool patrolPausing;
    float patrolPauseLeft;
    int patrolPauseFrame;
    protected float updateThreshold = 1f;
    protected Vector3 lastTargetPosition;
    bool hasTarget;
    readonly Collider[] nearbyEnemies = new Collider[20];
    string[]? alarmLines;
    string? alarmLinesName;
    float alarmLinesRange = float.NaN;
    // A dead enemy's route: emptied, never the spawner's own list (which it may have been handed).
    readonly List<Vector3> noRoute = new();

    // Ours, beyond the shared fields.
    bool started;
    bool searching;
    // A stun is two delayed calls (2 s down, then 1 s getting up), not routines: a slam allocates nothing.
    bool stunned;
    bool detouring;
    float detourWaited;
    int detourFrame;
    int lastAlarmCount = -1;

    /// <summary>
    /// An enemy that is not alert notices the player only with a clear line from its eyes to the player
    /// (walls and scenery block it). Off by default: the cone alone decides, walls or not.
    /// </summary>
    public bool requireLineOfSight;
    /// <summary>Layers that block the line of sight.</summary>
    public int sightBlockers = (1 << Layers.Default) | (1 << GameLayers.Wall);

    /// <summary>A detour gives up waiting for arrival after this many seconds and chases again.</summary>
    public float detourTimeout = 4f;

    const float NavDamping = 0.25f;
    const float EvadeDelaySeconds = 0.25f;
    float evadeDelayLeft;

    // ------------------------------------------------------------ read-only views (tests, the overlay, other parts)
    public GameObject? Player => player;
    public bool HasTarget => hasTarget;
    public bool IsChasing => isChasing;
    public bool IsEvading => isEvading;
    public bool IsAttacking => isAttacking;
    public bool IsWaitingToChase => isWaitingToChase;
    public bool IsEvadeCooldown => isEvadeCooldown;
    public bool PatrolSuspended => stopPatrol;
    public bool IsPatrolPausing => patrolPausing;
    public bool IsStunned => stunned;
    public int CurrentPatrolIndex => currentPatrolIndex;

    /// <summary>A short name of what the enemy is doing, for the debug overlay (constant strings).</summary>
    public string StateName =>
        !isActive ? (cekstatus is { isDead: true } ? "dead" : IsStunned ? "stunned" : "inactive")
        : !hasTarget ? "no player"
        : isAttacking ? "attack"
        : isEvading ? "evade"
        : isChasing ? "chase"
        : siaga ? "alert"
        : isPatrolling ? "patrol"
        : patrolPausing ? "pause"
        : "idle";

    // ------------------------------------------------------------ lifecycle

    protected override void OnEnable()
    {
        EnemyAiRegistry.Of(World).Add(this);
        AlarmLine(0); // the kind's alarm lines are made when it comes out, not in its first fight
        // Routines end when the object is deactivated (pooling): pick the search up again when it comes back.
        if (started && !hasTarget && !searching) StartCoroutine(WaitForPlayer());
    }

    protected override void OnDisable()
    {
        EnemyAiRegistry.Of(World).Remove(this);
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            // Deactivation ended every routine of ours and ends the pauses: they can start again.
            patrolPausing = false;
            searching = false;
            detouring = false;
            EndStun();
            // A pending evasion ends with the object too; left marked it would block every later one.
            isEvadeCooldown = false;
        }
    }

    protected override void Start()
    {
        started = true;
        anim = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
        cekstatus = GetComponent<EnemyGeneral>();
        if (agent.Exists()) agent.speed = normalSpeed;
        StartCoroutine(WaitForPlayer());
        if (isActive && patrolPoints.Count > 0)
        {
            isPatrolling = true;
            GoToNextPatrolPoint();
        }
        else isPatrolling = false;
    }

    IEnumerator WaitForPlayer()
    {
        searching = true;
        while (!hasTarget)
        {
            var go = FindWithTag("Player");
            if (go.Exists())
            {
                player = go;
                hasTarget = true;
                break;
            }
            yield return Wait.Seconds(0.5f);
        }
        searching = false;
    }

    /// <summary>
    /// The player object was removed (or switched off): forget it, give up any chase and search again.
    /// </summary>
    bool PlayerPresent()
    {
        if (player.Exists() && player.ActiveInHierarchy) return true;
        player = null;
        hasTarget = false;
        if (isChasing || isEvading) ReturnToRest();
        siaga = false;
        if (!searching) StartCoroutine(WaitForPlayer());
        return false;
    }

    // ------------------------------------------------------------ the per-frame step

    protected override void Update()
    {
        TickEvadeDelay();
        Think();
        // After the whole step, where a timed routine would have resumed, and whatever the step decided.
        TickPatrolPause();
        TickDetour();
    }

    void Think()
    {
        if (!hasTarget || isEvading) return;
        if (!PlayerPresent()) return;
        if (!isActive || !cekstatus.Exists())
        {
            if (agent.Exists()) agent.IsStopped = true;
            return;
        }
        if (isShocked)
        {
            StartEvading();
            return;
        }
        if (cekstatus.isDead)
        {
            isActive = false;
            return;
        }

        var playerPos = player!.Transform.Position;
        if (isChasing && Vector3.Distance(Transform.Position, playerPos) > detectionRadius)
        {
            isChasing = false;
            siaga = false;
            isPatrolling = true;
            stopPatrol = false;
            GoToNextPatrolPoint();
        }

        if (!stopPatrol && isPatrolling && agent.Exists() && agent.RemainingDistance < 0.5f)
            GoToNextPatrolPoint();

        if (isChasing && !isWaitingToChase && Vector3.Distance(playerPos, lastTargetPosition) > updateThreshold)
            UpdateChaseDestination();

        HandleMovementWrapper();
        HandleAINav();

        if (!siaga && cekstatus.isdamage) siaga = true;
        deteksiRadius = siaga ? 360f : 90f;

        RotateIfAlert();
        if (anim.Exists()) anim.SetBool("run", isChasing && (!isAttacking || !isWaitingToShoot));
    }

    public virtual void HandleMovementWrapper()
    {
        if (!player.Exists() || !isActive || !cekstatus.Exists() || cekstatus.isDead) return;
        float d = Vector3.Distance(Transform.Position, player.Transform.Position);
        if (cekstatus.isdamage && !siaga)
        {
            siaga = true;
            RotateIfAlert();
        }
        HandleMovement(d);
        if (!isAttacking) HandleAttacking(d);
    }

    /// <summary>The movement decision for the player at straight-line distance <paramref name="distanceToPlayer"/>.</summary>
    public void HandleMovement(float distanceToPlayer)
    {
        if (isAttacking) return;
        float d = distanceToPlayer;
        if (d >= detectionRadius || d >= maxDistance || !IsPlayerInDetectionCone(deteksiRadius)
            || (requireLineOfSight && !siaga && !HasLineOfSight()))
        {
            ReturnToRest();
            return;
        }

        if (agent.Exists()) agent.updateRotation = !isEvading;
        if (!stopPatrol)
        {
            stopPatrol = true;
            if (agent.Exists())
            {
                agent.ResetPath();
                agent.speed = 0f;
            }
        }

        if (d > chaseDistance && d < maxDistance && !isWaitingToChase && !isEvading)
        {
            RaiseAlarm();
            if (!chaseDelayInProgress) WaitForChase();
        }
        else if (d <= chaseDistance && !isEvading && isChasing)
        {
            StopChasing();
        }
        else if (d < evadeDistance && !isEvadeCooldown)
        {
            DelayedEvade();
        }
    }

    /// <summary>
    /// Alerts every enemy within <see cref="maxDistance"/> on the "enemy" layer; as soon as one neighbour
    /// was newly alerted this enemy starts chasing at once.
    /// </summary>
    void RaiseAlarm()
    {
        isPatrolling = false;
        siaga = true;
        var physics = World.GetSystem<PhysicsSystem>();
        int count = physics.OverlapSphere(Transform.Position, maxDistance, nearbyEnemies, 1 << GameLayers.Enemy);
        // The alarm runs every frame the player stays in the chase band; the line is written when the
        // number found changes, not sixty times a second.
        if (count != lastAlarmCount)
        {
            lastAlarmCount = count;
            Log.Info(AlarmLine(count));
        }
        for (int i = 0; i < count; i++)
        {
            var c = nearbyEnemies[i];
            nearbyEnemies[i] = null!;
            var other = c.GameObject.GetComponent<EnemyAI>();
            if (!other.Exists() || other.siaga) continue;
            other.siaga = true;
            StartChaseImmediately();
        }
    }

    /// <summary>
    /// The alarm line for a count: the lines of every count are built together for the enemy's name and
    /// range and shared by every enemy of that name (see <see cref="EnemyAiRegistry.AlarmLines"/>), so an
    /// alarm in a fight builds no string. A new name or range takes that one's lines.
    /// </summary>
    string AlarmLine(int count)
    {
        if (alarmLines is null || !ReferenceEquals(alarmLinesName, Name) || !alarmLinesRange.Equals(maxDistance))
        {
            alarmLinesName = Name;
            alarmLinesRange = maxDistance;
            alarmLines = EnemyAiRegistry.Of(World).AlarmLines(Name, maxDistance, nearbyEnemies.Length);
        }
        return alarmLines[count];
    }

    public void UpdateChaseDestination()
    {
        if (!player.Exists() || !agent.Exists()) return;
        var target = player.Transform.Position;
        agent.SetDestination(target);
        lastTargetPosition = target;
        var toSteer = MathUtil.SafeNormalize(agent.SteeringTarget - Transform.Position);
        float a = MathUtil.Angle(toSteer, Transform.Forward);
        agent.speed = chaseSpeed * (1f - 0.5f * Math.Clamp(a / 90f, 0f, 1f));
    }

    public void RotateIfAlert()
    {
        if (!siaga || !player.Exists() || isAttacking) return;
        var dir = MathUtil.Flat(player.Transform.Position - Transform.Position);
        if (dir.LengthSquared() < 1e-10f) return;
        var want = MathUtil.LookRotation(dir, Vector3.UnitY, Transform.Rotation);
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, want, 10f * Time.DeltaTime);
    }

    /// <summary>True when the player lies within <paramref name="angleLimit"/> degrees of the enemy's forward, on the ground plane.</summary>
    public bool IsPlayerInDetectionCone(float angleLimit)
    {
        if (!player.Exists()) return false;
        var dir = MathUtil.Flat(player.Transform.Position - Transform.Position);
        float angle = MathUtil.Angle(dir, Transform.Forward);
        return angle < angleLimit;
    }

    /// <summary>Nothing on the blocking layers lies between the enemy's eyes (1.5 m) and the player's chest (1 m).</summary>
    public bool HasLineOfSight()
    {
        if (!player.Exists()) return false;
        var eye = Transform.Position + new Vector3(0f, 1.5f, 0f);
        var to = player.Transform.Position + new Vector3(0f, 1f, 0f) - eye;
        float len = to.Length();
        if (len < 1e-4f) return true;
        var physics = World.GetSystem<PhysicsSystem>();
        return !physics.Raycast(eye, to / len, out _, len, sightBlockers);
    }

    public void StartChaseImmediately()
    {
        isPatrolling = false;
        isChasing = true;
        if (!agent.Exists() || !player.Exists()) return;
        agent.speed = chaseSpeed;
        agent.SetDestination(player.Transform.Position);
    }

    /// <summary>
    /// The chase the close-range kinds start alike: chasing at <see cref="chaseSpeed"/>, not attacking, an
    /// evade distance of 1, heading for the player (<see cref="ChasePlayer"/>).
    /// </summary>
    protected void ChaseAtChaseSpeed()
    {
        isChasing = true;
        isAttacking = false;
        if (agent.Exists()) agent.speed = chaseSpeed;
        evadeDistance = 1f;
        ChasePlayer();
    }

    /// <summary>Sets the agent's destination to where the player is now.</summary>
    protected void HeadForPlayer()
    {
        if (!player.Exists() || !agent.Exists()) return;
        lastTargetPosition = player.Transform.Position;
        agent.SetDestination(lastTargetPosition);
    }

    public virtual void StopChasing()
    {
        isChasing = false;
        if (agent.Exists())
        {
            agent.ResetPath();
            agent.speed = 0f;
        }
        if (cekstatus.Exists()) cekstatus.isdamage = false;
        if (anim.Exists()) anim.SetBool("run", false);
    }

    /// <summary>
    /// Gives up and goes back to patrolling. Acts when chasing or evading, and when a sighting suspended
    /// the patrol (an enemy that saw the player only at close range would otherwise never walk again).
    /// </summary>
    public virtual void ReturnToRest()
    {
        if (!isChasing && !isEvading && !stopPatrol) return;
        siaga = false;
        isChasing = false;
        isEvading = false;
        stopPatrol = false;
        lastAlarmCount = -1;
        if (agent.Exists())
        {
            agent.speed = normalSpeed;
            agent.ResetPath();
        }
        GoToNextPatrolPoint();
    }

    // ------------------------------------------------------------ patrol

    public void SetPatrolPoints(List<Vector3> points)
    {
        patrolPoints = points ?? new List<Vector3>();
        currentPatrolIndex = 0;
        stopPatrol = false;
        GoToNextPatrolPoint();
    }

    public void GoToNextPatrolPoint()
    {
        if (!agent.Exists()) agent = GetComponent<NavAgent>();
        if (agent.Exists()) agent.speed = normalSpeed;
        // An inactive object does not pause; the pool hands the enemy its route again when it comes out.
        if (!patrolPausing && GameObject.ActiveInHierarchy) BeginPatrolPause(1f);
    }

    /// <summary>Stands for <paramref name="waitTime"/> seconds (scaled), then walks to the next patrol point.</summary>
    void BeginPatrolPause(float waitTime)
    {
        isPatrolling = false;
        patrolPausing = true;
        patrolPauseLeft = waitTime;
        patrolPauseFrame = Time.FrameCount;
    }

    void TickPatrolPause()
    {
        // Counting starts with the frame after the one the pause began in.
        if (!patrolPausing || patrolPauseFrame == Time.FrameCount) return;
        patrolPauseLeft -= Time.DeltaTime;
        if (patrolPauseLeft > 1e-5f) return;
        patrolPausing = false;
        if (stopPatrol) return;
        if (patrolPoints.Count > 0)
        {
            if (currentPatrolIndex >= patrolPoints.Count || currentPatrolIndex < 0) currentPatrolIndex = 0;
            var p = patrolPoints[currentPatrolIndex];
            if (agent.Exists()) agent.SetDestination(new Vector3(p.X, Transform.Position.Y, p.Z));
            currentPatrolIndex = (currentPatrolIndex + 1) % patrolPoints.Count;
            isPatrolling = true;
        }
    }

    public void StopPatrolCoroutine() => patrolPausing = false;

    // ------------------------------------------------------------ evasion

    /// <summary>
    /// Schedules an evasion in 0.25 s and marks it at once, so no second one is scheduled meanwhile. A plain
    /// countdown ticked at the top of each frame step rather than a routine: evading allocates nothing.
    /// </summary>
    void DelayedEvade()
    {
        if (isEvading) return;
        isEvadeCooldown = true;
        evadeDelayLeft = EvadeDelaySeconds;
    }

    void TickEvadeDelay()
    {
        if (!isEvadeCooldown) return;
        evadeDelayLeft -= Time.DeltaTime;
        if (evadeDelayLeft > 1e-5f) return;
        StartEvading();
        isEvadeCooldown = false;
    }

    // ------------------------------------------------------------ detour

    /// <summary>
    /// The line of fire is blocked: head for the walkable point 2-3.5 m around the player nearest to this
    /// enemy (30 tries), or straight for the player, then chase again on arrival.
    /// </summary>
    public virtual void FindPathAroundObstacle()
    {
        if (!player.Exists() || !agent.Exists() || !GameObject.ActiveInHierarchy) return;
        var mesh = NavMesh.Of(World);
        var playerPos = player.Transform.Position;
        var self = Transform.Position;
        bool found = false;
        var best = Vector3.Zero;
        float bestDist = float.PositiveInfinity;
        for (int i = 0; i < 30; i++)
        {
            float angle = Random.Range(0f, 360f) * MathUtil.Deg2Rad;
            float radius = Random.Range(2f, 3.5f);
            var candidate = playerPos + new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            if (!mesh.SamplePosition(candidate, 1f, out var hit)) continue;
            float dist = Vector3.Distance(self, hit);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = hit;
                found = true;
            }
        }
        agent.SetDestination(found && bestDist >= 1f ? best : playerPos);
        // One detour at a time: a new one replaces the wait of the last.
        detouring = true;
        detourWaited = 0f;
        detourFrame = Time.FrameCount;
        CheckDetourArrival();
    }

    void TickDetour()
    {
        // Counting starts with the frame after the one the detour began in.
        if (!detouring || detourFrame == Time.FrameCount) return;
        detourWaited += Time.DeltaTime;
        CheckDetourArrival();
    }

    /// <summary>Chases again once the detour point is reached, or when the timeout is up.</summary>
    void CheckDetourArrival()
    {
        // An unreachable detour point would keep this waiting for ever: give up after the timeout.
        if (agent.Exists() && (agent.PathPending || agent.RemainingDistance > agent.stoppingDistance) && detourWaited < detourTimeout)
            return;
        detouring = false;
        if (!isActive || !player.Exists()) return;
        isChasing = true;
        if (agent.Exists()) agent.speed = chaseSpeed;
        ChasePlayer();
    }

    // ------------------------------------------------------------ what the health drives (IEnemyBehaviour)

    public bool IsBoss => false;

    public void Halt()
    {
        isActive = false;
        StopAgent();
    }

    public void Resume()
    {
        var nav = agent.Exists() ? agent : GetComponent<NavAgent>();
        if (nav.Exists()) nav.IsStopped = false;
        isActive = true;
        if (nav.Exists()) nav.ResetPath();
    }

    public void Slammed() => KenaSlam();

    public void Died()
    {
        noRoute.Clear();
        patrolPoints = noRoute;
        isPatrolling = false;
        StopPatrolCoroutine();
        siaga = false;
        isActive = false;
        StopAgent();
    }

    /// <summary>Patrols again when it has points; made active here too, as the pool does when it hands an enemy out.</summary>
    public void Revived()
    {
        isActive = true;
        var nav = agent.Exists() ? agent : GetComponent<NavAgent>();
        if (nav.Exists()) nav.IsStopped = false;
        if (patrolPoints.Count > 0)
        {
            isPatrolling = true;
            GoToNextPatrolPoint();
        }
        else isPatrolling = false;
    }

    void StopAgent()
    {
        var nav = agent.Exists() ? agent : GetComponent<NavAgent>();
        if (!nav.Exists()) return;
        nav.IsStopped = true;
        nav.Velocity = default;
    }

    // ------------------------------------------------------------ stun

    /// <summary>Stun from a grenade blast, slam or hazard: inactive for 2 + 1 seconds, then back on its feet.</summary>
    public void KenaSlam()
    {
        siaga = false;
        Log.Info("stun");
        if (cekstatus.Exists() && cekstatus.isDead) return;
        // A switched-off (pooled) enemy cannot run the stand-up routine: it takes no stun.
        if (!GameObject.ActiveInHierarchy) return;
        isActive = false;
        // A stun cuts any swing short; its end event will not come.
        isAttacking = false;
        if (anim.Exists()) anim.SetTrigger("Knocked");
        // A second slam during a stun starts the count again instead of letting the first one end it early.
        EndStun();
        stunned = true;
        Invoke(nameof(Setuntbentar), 2f);
    }

    /// <summary>Ends a stun's count (deactivation, a new slam) without standing up.</summary>
    void EndStun()
    {
        if (!stunned) return;
        stunned = false;
        CancelInvoke(nameof(Setuntbentar));
        CancelInvoke(nameof(Berdiri));
    }

    /// <summary>Two seconds down: a second getting up.</summary>
    void Setuntbentar() => Invoke(nameof(Berdiri), 1f);

    void Berdiri()
    {
        stunned = false;
        // A stunned enemy that died meanwhile stays down.
        if (cekstatus.Exists() && cekstatus.isDead) return;
        isActive = true;
        if (agent.Exists())
        {
            agent.ResetPath();
            agent.speed = normalSpeed;
            agent.IsStopped = false;
        }
    }

    // ------------------------------------------------------------ steering

    public virtual void HandleAINav()
    {
        if (!agent.Exists()) return;
        float dt = Time.DeltaTime;
        if (!agent.HasPath)
        {
            if (anim.Exists())
            {
                anim.SetFloat("Horizontal", 0f, NavDamping, dt);
                anim.SetFloat("Vertical", 0f, NavDamping, dt);
            }
            return;
        }
        var dir = MathUtil.SafeNormalize(agent.SteeringTarget - Transform.Position);
        var local = Transform.InverseTransformDirection(dir);
        if (anim.Exists())
        {
            anim.SetFloat("Horizontal", local.X, NavDamping, dt);
            anim.SetFloat("Vertical", local.Z, NavDamping, dt);
        }
        if (!isEvading)
        {
            var flat = MathUtil.Flat(dir);
            if (flat.LengthSquared() > 1e-10f)
            {
                var want = MathUtil.LookRotation(flat, Vector3.UnitY, Transform.Rotation);
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, 180f * dt);
            }
        }
        if (Vector3.Distance(Transform.Position, agent.Destination) < agent.radius) agent.ResetPath();
    }

    // ------------------------------------------------------------ what each kind supplies

    public abstract void HandleAttacking(float distanceToPlayer);
    public abstract void StartChasing();
    public abstract void StartEvading();
    public abstract void ChasePlayer();
    public abstract void WaitForChase();
}
