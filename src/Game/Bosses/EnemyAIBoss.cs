using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Game.Economy;
using Breachline.Game.Enemies;

namespace Breachline.Game.Bosses;

/// <summary>
/// What every boss shares: it finds the player, notices them first inside a cone ahead, chases over the
/// walkable area, turns toward the player, backs away from a player who comes too close, begins every
/// attack with a stop, and lies down for 3 s when a grenade or a slam hits it. Its sight line and gun
/// (<see cref="LineBeamBoss"/>) asks it for its next action whenever the sight ray meets the player; the
/// bosses supply the actions (<see cref="ExecuteAction"/>), driven by their animations' events. The
/// default action is a shot.
/// </summary>
/// <remarks>
/// A dead boss never acts again: its pending calls are cancelled, and the chase, the sight line, the
/// stand-up, the thaw and every action test its death. The action cooldown, the sound cooldown and the
/// knock-down run as deadlines on the game clock, not as routines, so stopping the boss's routines can
/// never leave their flags set.
/// </remarks>
public abstract class EnemyAIBoss : Behaviour, IEnemyBehaviour, ICrateBreaker
{
    // ------------------------------------------------------------ tuning (set on the template)
    public Transform? player;
    public float chaseDistance = 5f;
    public float evadeDistance = 3f;
    public float maxDistance = 15f;
    public float chaseSpeed = 6f;
    public float evadeSpeed = 4f;
    public float normalSpeed = 3.5f;
    public float deteksiradius = 45f;
    public float rotateSpeed = 5f;
    public NavAgent? agent;
    protected bool isChasing;
    public bool isCharging;
    public bool isActive = true;
    public float evadeCooldown = 3f;
    protected bool isKnocked;
    protected bool actionCooldown;
    public Animator? anim;
    public List<Vector3> patrolPoints = new();
    int currentPatrolIndex;
    public EnemyBullet? buatmele;
    public EnemyGeneral? cekstatus;
    public Rigidbody? rb;
    public LineBeamBoss? ceknembak;
    bool kedetek;
    public bool canRotate;
    bool detectPlayerFirstTime;

    /// <summary>The name the boss bar shows.</summary>
    public string displayName = "Boss";

    // The timers that stand in for the timed routines.
    float actionCooldownUntil;
    float refreshEvadeAt = float.NaN;
    int knockPhase; // 0 up, 1 down (2 s), 2 getting up (1 s)
    float knockPhaseEnds;
    /// <summary>A voice or sound is playing: the next one waits (bosses with voices use it).</summary>
    protected bool sfxPlaying;
    float sfxUntil;
    int settledFrame = -1;
    bool halted, activeBeforeHalt;

    // ------------------------------------------------------------ views (tests, the HUD, the state file)
    public bool IsChasing => isChasing;
    public bool IsKnocked => isKnocked;
    public bool ActionCooldown => actionCooldown;
    public bool Detected => detectPlayerFirstTime;
    public bool FoundPlayer => kedetek;
    public bool IsDead => cekstatus.Exists() && cekstatus.isDead;
    public bool SfxPlaying => sfxPlaying;
    /// <summary>Actions chosen since the boss was made (one per sight-line trigger).</summary>
    public int ActionsChosen { get; private set; }

    /// <summary>A short name of what the boss is doing (constant strings).</summary>
    public virtual string StateName =>
        IsDead ? "dead" : isKnocked ? "knocked" : !isActive ? "acting" : isChasing ? "chase" : detectPlayerFirstTime ? "standing" : "waiting";

    // ------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        if (!rb.Exists()) rb = GetComponent<Rigidbody>();
        if (!anim.Exists()) anim = GetComponent<Animator>();
        if (!cekstatus.Exists()) cekstatus = GetComponent<EnemyGeneral>();
        if (!agent.Exists()) agent = GetComponent<NavAgent>();
        if (agent.Exists()) agent.speed = normalSpeed;
        if (buatmele.Exists()) buatmele.Enabled = false;
    }

    protected override void Start() { }

    /// <summary>Ends the cooldowns and knock-down phases whose time has come (once per frame).</summary>
    protected void SettleTimers()
    {
        if (settledFrame == Time.FrameCount) return;
        settledFrame = Time.FrameCount;
        float now = Time.Now;
        if (actionCooldown && now >= actionCooldownUntil - 1e-5f) actionCooldown = false;
        if (sfxPlaying && now >= sfxUntil - 1e-5f) sfxPlaying = false;
        if (!float.IsNaN(refreshEvadeAt) && now >= refreshEvadeAt - 1e-5f)
        {
            refreshEvadeAt = float.NaN;
            refreshEvade();
        }
        if (knockPhase == 1 && now >= knockPhaseEnds - 1e-5f)
        {
            if (anim.Exists()) anim.ResetTrigger("knock");
            knockPhase = 2;
            knockPhaseEnds = now + 1f;
        }
        if (knockPhase == 2 && now >= knockPhaseEnds - 1e-5f)
        {
            knockPhase = 0;
            berdiri();
        }
    }

    // ------------------------------------------------------------ the per-frame step

    protected override void Update()
    {
        SettleTimers();
        if (canRotate) RotateTowardsPlayer();
        if (actionCooldown) return;
        var found = FindWithTag("Player");
        if (found.Exists() && !kedetek)
        {
            player = found.Transform;
            kedetek = true;
            if (canRotate)
            {
                RotateTowardsPlayer();
                actCooldown(2f);
            }
        }
        if (!isActive) return;
        if (IsDead)
        {
            if (agent.Exists()) agent.speed = 0f;
            return;
        }
        if (!BossKit.Has(player)) return;
        if (!detectPlayerFirstTime) Patrol();
        HandleMovement(Vector3.Distance(Transform.Position, player.Position));
        UpdateAnimation();
    }

    public void RotateTowardsPlayer()
    {
        if (!BossKit.Has(player)) return;
        var dir = MathUtil.Flat(player.Position - Transform.Position);
        if (dir.LengthSquared() < 1e-10f) return;
        var want = MathUtil.LookRotation(dir, Vector3.UnitY, Transform.Rotation);
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, want, Time.DeltaTime * rotateSpeed);
    }

    public void HandleMovement(float distanceToPlayer)
    {
        float d = distanceToPlayer;
        if (isChasing)
        {
            if (!isKnocked && agent.Exists() && BossKit.Has(player))
            {
                agent.SetDestination(player.Position);
                agent.speed = chaseSpeed;
            }
        }
        else if (detectPlayerFirstTime)
        {
            if (d < maxDistance && IsPlayerInDetectionCone(deteksiradius) && d < evadeDistance) StartEvading();
        }
        else if (d < maxDistance && IsPlayerInDetectionCone(deteksiradius) && d > chaseDistance)
        {
            detectPlayerFirstTime = true;
            StartChasing();
        }
    }

    public bool IsPlayerInDetectionCone(float deteksi)
    {
        if (!BossKit.Has(player)) return false;
        var dir = MathUtil.Flat(player.Position - Transform.Position);
        var fwd = Transform.Forward;
        float angle = dir.Length() * fwd.Length() < 1e-15f ? 0f : MathUtil.Angle(fwd, dir);
        return angle < deteksi;
    }

    public void Patrol()
    {
        if (patrolPoints.Count == 0 || !agent.Exists()) return;
        if (!agent.PathPending && agent.RemainingDistance < 0.5f) GoToNextPatrolPoint();
    }

    public void SetPatrolPoints(List<Vector3> points)
    {
        patrolPoints = points ?? new List<Vector3>();
        currentPatrolIndex = 0;
        if (patrolPoints.Count > 0) GoToNextPatrolPoint();
    }

    public void GoToNextPatrolPoint()
    {
        if (patrolPoints.Count == 0 || !agent.Exists()) return;
        if (currentPatrolIndex >= patrolPoints.Count) currentPatrolIndex = 0;
        agent.SetDestination(patrolPoints[currentPatrolIndex]);
        currentPatrolIndex = (currentPatrolIndex + 1) % patrolPoints.Count;
    }

    /// <summary>"speed" follows how fast the boss really walks (a stopped agent keeps its speed setting).</summary>
    public void UpdateAnimation()
    {
        if (!anim.Exists()) return;
        float v = agent.Exists() && !agent.IsStopped ? MathUtil.Flat(agent.Velocity).Length() : 0f;
        anim.SetFloat("speed", v);
    }

    // ------------------------------------------------------------ chase and back-away

    public virtual void StartChasing()
    {
        if (IsDead) return;
        if (isKnocked)
        {
            // Lying down: it chases once it is up.
            isChasing = true;
            return;
        }
        if (anim.Exists()) anim.SetFloat("speed", 0f);
        moveAgain();
        if (agent.Exists()) agent.speed = chaseSpeed;
        isChasing = true;
    }

    public void StartEvading()
    {
        stop();
        SetBools(false, false, true);
        if (anim.Exists()) anim.SetTrigger("evade");
        refreshEvadeAt = Time.Now + evadeCooldown;
        if (agent.Exists()) agent.updateRotation = false;
        EvadePlayer();
    }

    public void EvadePlayer()
    {
        Log.Info("Evading Player");
        if (agent.Exists())
        {
            agent.IsStopped = false;
            agent.speed = evadeSpeed;
        }
        var away = BossKit.Has(player) ? Transform.Position - player.Position : Vector3.Zero;
        away = away.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(away);
        var target = Transform.Position + away * evadeDistance;
        if (agent.Exists() && NavMesh.Of(World).SamplePosition(target, 5f, out var hit)) agent.SetDestination(hit);
        actCooldown(1f);
    }

    public void refreshEvade()
    {
        if (IsDead) return;
        if (isActive) Log.Info("refreshEvade");
        isActive = true;
        SetBools(false, false, true);
        if (agent.Exists()) agent.updateRotation = true;
    }

    void SetBools(bool run, bool walk, bool idle)
    {
        if (!anim.Exists()) return;
        anim.SetBool("run", run);
        anim.SetBool("walk", walk);
        anim.SetBool("idle", idle);
    }

    // ------------------------------------------------------------ actions

    /// <summary>The sight line met the player: the boss's next action (never for a dead boss).</summary>
    internal void SightMetPlayer()
    {
        if (IsDead || !isActive) return;
        ActionsChosen++;
        ExecuteAction();
    }

    public virtual void ExecuteAction()
    {
        if (IsDead || isKnocked) return;
        PlayShotAnimationBoss();
    }

    public void PlayShotAnimationBoss()
    {
        stop();
        Log.Info("shot");
        FacePlayer();
        if (anim.Exists()) anim.SetTrigger("shot");
    }

    /// <summary>Turns at once to look at the player along the floor.</summary>
    protected void FacePlayer()
    {
        if (!BossKit.Has(player)) return;
        var dir = MathUtil.Flat(player.Position - Transform.Position);
        if (dir.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY, Transform.Rotation);
    }

    public void shotProjectile()
    {
        canRotate = false;
        if (IsDead || !ceknembak.Exists()) return;
        ceknembak.tipetembakan(ceknembak.typeweapon);
    }

    public virtual void endShot()
    {
        canRotate = true;
        if (anim.Exists()) anim.ResetTrigger("shot");
        if (!IsDead) Invoke(nameof(StartChasing), 2f);
    }

    public void stop()
    {
        // A chase an earlier action's end still has pending would wake the boss in the middle of this one.
        CancelInvoke(nameof(StartChasing));
        isActive = false;
        isChasing = false;
        if (anim.Exists()) anim.SetFloat("speed", 0f);
        if (agent.Exists())
        {
            agent.ResetPath();
            agent.IsStopped = true; // with its path cleared it stands where it is
            agent.Velocity = Vector3.Zero;
        }
        if (rb.Exists() && !rb.IsKinematic) rb.Velocity = Vector3.Zero;
    }

    public void moveAgain()
    {
        if (IsDead) return;
        isActive = true;
        if (agent.Exists()) agent.IsStopped = false;
    }

    /// <summary>Every parameter set as a bool to false, then <paramref name="animParam"/> to true (bool parameters only).</summary>
    public void setAnim(string animParam)
    {
        if (!anim.Exists()) return;
        for (int i = 0; i < anim.ParameterCount; i++)
        {
            var p = anim.GetParameter(i);
            if (p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) anim.SetBool(p.Name, false);
        }
        if (anim.HasParameter(animParam) && anim.GetParameter(anim.Controller!.IndexOfParameter(animParam)).Type == AnimatorParameterType.Bool)
            anim.SetBool(animParam, true);
    }

    public static void ResetAllAnimatorParameters(Animator? animator)
    {
        if (!animator.Exists()) return;
        for (int i = 0; i < animator.ParameterCount; i++)
        {
            var p = animator.GetParameter(i);
            switch (p.Type)
            {
                case AnimatorParameterType.Float: animator.SetFloat(p.Name, 0f); break;
                case AnimatorParameterType.Int: animator.SetInt(p.Name, 0); break;
                default: animator.SetBool(p.Name, false); break; // bools and triggers
            }
        }
    }

    /// <summary>For <paramref name="waitTime"/> seconds the per-frame step does nothing but turn.</summary>
    public virtual void actCooldown(float waitTime)
    {
        actionCooldown = true;
        actionCooldownUntil = Time.Now + waitTime;
    }

    /// <summary>Holds the next voice or sound back for <paramref name="duration"/> seconds.</summary>
    public void SFXCooldown(float duration)
    {
        sfxPlaying = true;
        sfxUntil = Time.Now + duration;
    }

    /// <summary>
    /// Stops every timed routine of the boss, and with them the cooldowns: a cooldown cut short would
    /// otherwise stay set for good (a boss that only turns, or one that is silent for the rest of the fight).
    /// </summary>
    public void StopEveryRoutine()
    {
        StopAllCoroutines();
        actionCooldown = false;
        sfxPlaying = false;
    }

    // ------------------------------------------------------------ knock-down

    /// <summary>A grenade or a slam: 2 s down, 1 s getting up. A chasing boss chases again; any other stands.</summary>
    public void kenaslam()
    {
        if (IsDead) return;
        if (rb.Exists() && !rb.IsKinematic) rb.Velocity = Vector3.Zero;
        isActive = false;
        ResetAllAnimatorParameters(anim);
        if (anim.Exists()) anim.SetTrigger("knock");
        canRotate = false;
        isKnocked = true;
        CancelInvoke(nameof(StartChasing));
        // A boss lying on the floor does not walk on: the agent holds until it stands.
        if (agent.Exists())
        {
            agent.IsStopped = true;
            agent.Velocity = Vector3.Zero;
        }
        // A second hit while down starts the count again.
        knockPhase = 1;
        knockPhaseEnds = Time.Now + 2f;
        OnKnockedDown();
    }

    void berdiri()
    {
        if (IsDead) return;
        if (isActive) Log.Info("berdiri");
        isActive = true;
        canRotate = true;
        isKnocked = false;
        if (agent.Exists() && isChasing) agent.IsStopped = false;
        OnStoodUp();
    }

    /// <summary>The knock-down began (the action under way lost its animation).</summary>
    protected virtual void OnKnockedDown() { }

    /// <summary>The boss is up again: an action whose animation the fall cut short is ended here.</summary>
    protected virtual void OnStoodUp() { }

    // ------------------------------------------------------------ what the health drives (IEnemyBehaviour)

    public bool IsBoss => true;
    public bool IsCharging => isCharging;

    /// <summary>A freeze: the boss stands still; what it was doing (active, or in the middle of an action) is kept for the thaw.</summary>
    public void Halt()
    {
        if (!halted) activeBeforeHalt = isActive;
        halted = true;
        isActive = false;
        if (!agent.Exists()) return;
        agent.IsStopped = true;
        agent.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// The thaw: a boss frozen while active goes on; one frozen in the middle of an action stays inactive (its
    /// clip goes on from where it stopped and its end wakes it as usual), and one lying down gets up by itself.
    /// Made active in the middle of an action, its sight would start another on top of it.
    /// </summary>
    public void Resume()
    {
        bool wasActive = !halted || activeBeforeHalt;
        halted = false;
        if (IsDead || isKnocked || !wasActive) return;
        isActive = true;
        if (!agent.Exists()) return;
        agent.IsStopped = false;
        agent.ResetPath();
    }

    public void Slammed() => kenaslam();

    /// <summary>Death: nothing pending runs any more, the body stops and falls.</summary>
    public void Died()
    {
        CancelInvoke();
        StopEveryRoutine();
        refreshEvadeAt = float.NaN;
        knockPhase = 0;
        isKnocked = false;
        isCharging = false;
        canRotate = false;
        stop();
        OnDied();
        ResetAllAnimatorParameters(anim);
        if (anim.Exists() && anim.HasParameter("dead")) anim.SetTrigger("dead");
    }

    /// <summary>The boss's own parts of a death (a charge collider, a skill under way).</summary>
    protected virtual void OnDied() { }

    public void Revived()
    {
        isActive = true;
        if (agent.Exists()) agent.IsStopped = false;
    }
}
