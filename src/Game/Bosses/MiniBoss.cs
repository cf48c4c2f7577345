using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Bosses;

/// <summary>
/// The trapper boss: a straight charge that knocks the player back, a shot from its gun, and a fan of
/// three traps thrown toward the player that open after a second and catch whoever runs into them. A
/// trap that catches the player makes the boss laugh. Every eleventh hit provokes a charge.
/// </summary>
/// <remarks>
/// Its traps come from a small pool of its own: the oldest trap lying on the floor is picked up again once
/// <see cref="MaxTraps"/> are out, so a long fight does not fill the arena. A charge that meets something
/// it does not stop at (another enemy) ends after <see cref="MaxChargeSeconds"/>; a charge or a throw cut
/// short by a knock-down is ended when the boss gets up.
/// </remarks>
public class MiniBoss : EnemyAIBoss
{
    /// <summary>Traps out at most (thrown or lying); also the trap count above which the skill is not chosen.</summary>
    public const int MaxTraps = 15;
    public const float MaxChargeSeconds = 3f;

    int throwTrap;
    public int currentTrap;
    protected bool isFiring;
    readonly List<string> trapDirection = new(3);
    float currentChargeVel;
    float trapVel = 10f;
    public float chargeDistance = 5f;
    public float chargeAccel = 5f;
    public float chargeDamage = 2f;
    public GameObject? trapPref;
    public Collider? chargeCollider;
    protected bool isDown;
    Vector3 chargeTarget;
    Vector3 chargeDirection;
    Vector3 directionToPlayer;
    public ParticleSystem? collideFX;
    bool laughing;
    float chargeStarted;

    readonly List<Trap> traps = new(MaxTraps);
    int nextReuse;

    // ------------------------------------------------------------ views
    public bool IsFiring => isFiring;
    public bool IsDown => isDown;
    public bool IsLaughing => laughing;
    public float ChargeSpeed => currentChargeVel;
    public Vector3 ChargeTarget => chargeTarget;
    public int ThrownThisSkill => throwTrap;
    /// <summary>Trap objects this boss has made (active or idle).</summary>
    public int TrapsMade => traps.Count;
    /// <summary>Traps thrown since the boss was made.</summary>
    public int TrapsThrown { get; private set; }
    /// <summary>What the last action choice picked: "charge", "shot" or "trap".</summary>
    public string LastChoice { get; private set; } = "";

    public override string StateName =>
        IsDead ? "dead" : isKnocked ? "knocked" : isCharging ? "charging" : isDown ? "charge" : isFiring ? "traps" : laughing ? "laugh" : base.StateName;

    /// <summary>Its traps are made while the level loads, not in the fight (a new trap costs a clone), and so are its count lines.</summary>
    protected override void Start()
    {
        base.Start();
        // The catch count's lines are made with the type: touched here, so that happens as the boss starts
        // (the number format's first use included), not at the first catch of the fight.
        _ = CountText(0);
        if (!trapPref.Exists()) return;
        var parked = new Vector3(9999f, -50f, 9999f);
        while (traps.Count < MaxTraps)
        {
            var go = World.Instantiate(trapPref, parked, Quaternion.Identity);
            var t = go.GetComponent<Trap>();
            if (!t.Exists()) t = go.AddComponent<Trap>();
            t.miniBoss = this;
            go.SetActive(false);
            traps.Add(t);
        }
    }

    // ------------------------------------------------------------ the action choice

    public override void ExecuteAction()
    {
        if (IsDead || isKnocked) return;
        float r = Random.Value;
        stop();
        float d = BossKit.Has(player) ? Vector3.Distance(Transform.Position, player.Position) : float.PositiveInfinity;
        switch (Choose(d, r, currentTrap))
        {
            case 0:
                LastChoice = "charge";
                Charge();
                break;
            case 1:
                LastChoice = "shot";
                PlayShotAnimationBoss();
                break;
            default:
                LastChoice = "trap";
                TrapSkill();
                break;
        }
    }

    /// <summary>The action for distance <paramref name="d"/>, draw <paramref name="r"/> and traps out: 0 charge, 1 shot, 2 trap skill.</summary>
    public static int Choose(float d, float r, int trapsOut)
    {
        if (d > 4f)
        {
            if (r > 0.85f) return 0;
            if (r > 0.2f) return 1;
            if (trapsOut < MaxTraps) return 2;
            return r > 0.1f ? 1 : 0;
        }
        if (d > 2f) return r > 0.5f ? 1 : 0;
        return 0;
    }

    // ------------------------------------------------------------ the per-frame step

    protected override void Update()
    {
        SettleTimers();
        if (actionCooldown) return;
        base.Update();
        if (isDown && agent.Exists()) agent.IsStopped = true;
        if (cekstatus.Exists() && cekstatus.hitcount > 10)
        {
            // A dead boss takes hits on its body but answers none.
            if (!IsDead) Charge();
            cekstatus.hitcount = 0;
        }
        if (!isCharging)
        {
            currentChargeVel = 0f;
            return;
        }
        if (anim.Exists()) anim.ResetTrigger("charge");
        canRotate = false;
        if (chargeCollider.Exists()) chargeCollider.Enabled = true;
        currentChargeVel += chargeAccel * Time.DeltaTime;
        StepTowardTarget();
        if (NavMesh.Of(World).SamplePosition(chargeTarget, 3f, out var p))
        {
            chargeTarget = p;
            chargeDirection = MathUtil.SafeNormalize(MathUtil.Flat(p - Transform.Position));
        }
        if (FlatDistance(Transform.Position, chargeTarget) < 1f || Time.Now - chargeStarted > MaxChargeSeconds) StopCharge();
    }

    /// <summary>
    /// One step toward the charge's end at the charge speed, never past it. A boss with a moving body runs
    /// by the body's velocity (its agent let go for the run), so walls and bodies stop it as they stop
    /// anyone: set onto the spot, it could be pushed through a wall or push the player through one.
    /// </summary>
    void StepTowardTarget()
    {
        var pos = Transform.Position;
        var target = new Vector3(chargeTarget.X, pos.Y, chargeTarget.Z);
        float dt = Time.DeltaTime;
        if (rb.Exists() && !rb.IsKinematic && dt > 0f)
        {
            if (agent.Exists() && agent.Enabled) agent.Enabled = false;
            var to = MathUtil.Flat(target - pos);
            float len = to.Length();
            float speed = MathF.Min(currentChargeVel, len / dt);
            var v = len > 1e-5f ? to / len * speed : Vector3.Zero;
            rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
            return;
        }
        Transform.Position = MathUtil.MoveTowards(pos, target, currentChargeVel * dt);
    }

    /// <summary>The run is over: the body stops and the agent walks it again.</summary>
    void EndRun()
    {
        if (rb.Exists() && !rb.IsKinematic) rb.Velocity = new Vector3(0f, rb.Velocity.Y, 0f);
        if (agent.Exists() && !agent.Enabled) agent.Enabled = true;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => MathUtil.Flat(a - b).Length();

    // ------------------------------------------------------------ the charge

    public void Charge()
    {
        Log.Info("charge");
        if (isKnocked || IsDead) return;
        // The stop every attack begins with: the sight line stays quiet until the charge is over.
        stop();
        EndSkillEarly();
        canRotate = false;
        if (anim.Exists()) anim.SetTrigger("charge");
        isDown = true;
        var toPlayer = BossKit.Has(player) ? player.Position - Transform.Position : Transform.Forward;
        chargeDirection = MathUtil.SafeNormalize(MathUtil.Flat(toPlayer));
        if (chargeDirection == Vector3.Zero) chargeDirection = MathUtil.SafeNormalize(MathUtil.Flat(Transform.Forward));
        chargeTarget = Transform.Position + chargeDirection * chargeDistance;
        if (!NavMesh.Of(World).SamplePosition(chargeTarget, 1f, out var p))
        {
            if (anim.Exists()) anim.ResetTrigger("charge"); // no wind-up for a charge that does not happen
            EndCharge();
            return;
        }
        chargeTarget = p;
        chargeDirection = MathUtil.SafeNormalize(MathUtil.Flat(p - Transform.Position));
        if (chargeDirection != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(chargeDirection);
    }

    /// <summary>The charge's run begins (its wind-up clip's event).</summary>
    public void ChargeMove()
    {
        if (isKnocked || IsDead || !isDown) return;
        isCharging = true;
        chargeStarted = Time.Now;
        if (chargeCollider.Exists()) chargeCollider.Enabled = true;
        if (anim.Exists()) anim.SetTrigger("isCharging");
        StepTowardTarget();
        if (FlatDistance(Transform.Position, chargeTarget) < 1f) StopCharge();
    }

    protected override void OnCollisionEnter(Collision collision) => ChargeContact(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => ChargeContact(other.GameObject);

    void ChargeContact(GameObject other)
    {
        if (!isCharging) return;
        bool isPlayer = other.CompareTag("Player");
        if (!isPlayer && !other.CompareTag("Wall") && !other.CompareTag("Enviro")) return;
        float speed = currentChargeVel;
        StopCharge();
        if (!isPlayer) return;
        if (collideFX.Exists()) collideFX.Restart();
        var pc = other.GetComponent<PlayerController>();
        if (!pc.Exists()) return;
        var dir = MathUtil.SafeNormalize(MathUtil.Flat(other.Transform.Position - Transform.Position));
        if (dir == Vector3.Zero) dir = chargeDirection;
        pc.KnockBack(dir, MathF.Min(speed * 0.6f, 4f));
        pc.TakeDamage(chargeDamage);
    }

    public void StopCharge()
    {
        Log.Info("stop charge");
        if (anim.Exists()) anim.ResetTrigger("isCharging");
        isCharging = false;
        EndRun();
        var shake = ScreenShake.Instance;
        if (shake.Exists()) shake.Shake(1f, 2f);
        if (anim.Exists()) anim.SetTrigger("stopCharging");
    }

    /// <summary>The stop's clip ended (or the charge had nowhere to go).</summary>
    public void EndCharge()
    {
        if (chargeCollider.Exists()) chargeCollider.Enabled = false;
        isDown = false;
        canRotate = true;
        if (anim.Exists()) anim.ResetTrigger("stopCharging");
        if (!IsDead) Invoke(nameof(StartChasing), 1.5f);
    }

    // ------------------------------------------------------------ the trap skill

    public void TrapSkill()
    {
        Log.Info("trapskill");
        if (isFiring || IsDead) return;
        trapDirection.Clear();
        trapDirection.Add("front");
        trapDirection.Add("left");
        trapDirection.Add("right");
        canRotate = false;
        if (anim.Exists()) anim.SetBool("skill", true);
        isFiring = true;
        throwTrap = 0;
        currentTrap = 0;
        directionToPlayer = BossKit.Has(player) ? MathUtil.Flat(player.Position - Transform.Position) : MathUtil.Flat(Transform.Forward);
        FacePlayer();
    }

    /// <summary>One throw of the skill (its clip calls this three times).</summary>
    public void FireTrap()
    {
        if (isKnocked || IsDead || !isFiring) return;
        var spawn = ceknembak.Exists() ? ceknembak.projectileSpawnPoint : null;
        if (!trapPref.Exists() || !BossKit.Has(spawn))
        {
            Log.Warning("Projectile Prefab or Spawn Point is not assigned.");
            return;
        }
        throwTrap++;
        currentTrap++;
        var look = directionToPlayer.LengthSquared() > 1e-10f ? MathUtil.LookRotation(directionToPlayer) : Transform.Rotation;
        var trap = TakeTrap(spawn.Position, look);
        if (!trap.Exists()) return;
        trap.miniBoss = this;
        var body = trap.GetComponent<Rigidbody>();
        if (!body.Exists())
        {
            Log.Warning("The projectile prefab does not have a Rigidbody component.");
            return;
        }
        if (trapDirection.Count == 0) return;
        int i = Random.Range(0, trapDirection.Count);
        float turn = trapDirection[i] switch { "left" => -45f, "right" => 45f, _ => 0f };
        var dir = MathUtil.SafeNormalize(Vector3.Transform(directionToPlayer, MathUtil.Yaw(turn)));
        float u1 = Random.Range(0.5f, 1f);
        float u2 = Random.Range(0.5f, 1f);
        body.Velocity = dir * trapVel * u1 + Vector3.UnitY * trapVel * 0.5f * u2;
        trapDirection.RemoveAt(i);
        TrapsThrown++;
    }

    /// <summary>The skill's clip ended after its throws.</summary>
    public void EndSkill()
    {
        if (throwTrap != 3) return;
        FinishSkill();
    }

    void FinishSkill()
    {
        canRotate = true;
        isFiring = false;
        if (anim.Exists()) anim.SetBool("skill", false);
        if (!IsDead) Invoke(nameof(StartChasing), 1f);
    }

    /// <summary>A charge that starts during the skill ends the skill (its clip will not finish).</summary>
    void EndSkillEarly()
    {
        if (!isFiring) return;
        isFiring = false;
        if (anim.Exists()) anim.SetBool("skill", false);
    }

    /// <summary>A trap from the boss's own pool: an idle one, a new one, or the oldest out once the pool is full.</summary>
    Trap? TakeTrap(Vector3 at, Quaternion rotation)
    {
        for (int i = 0; i < traps.Count; i++)
        {
            var t = traps[i];
            if (!t.Exists() || t.GameObject.ActiveSelf) continue;
            return Place(t, at, rotation);
        }
        if (traps.Count < MaxTraps)
        {
            var go = World.Instantiate(trapPref!, at, rotation);
            if (!go.ActiveSelf) go.SetActive(true);
            var made = go.GetComponent<Trap>();
            if (!made.Exists())
            {
                // Not a trap: thrown as it is, never reused.
                made = go.AddComponent<Trap>();
            }
            traps.Add(made);
            return made;
        }
        // All out: pick up the oldest and throw it again.
        for (int k = 0; k < traps.Count; k++)
        {
            int i = (nextReuse + k) % traps.Count;
            var t = traps[i];
            if (!t.Exists()) continue;
            nextReuse = (i + 1) % traps.Count;
            if (t.HasCaught) continue; // it holds the player now; its own removal is on the way
            t.GameObject.SetActive(false);
            return Place(t, at, rotation);
        }
        return null;
    }

    static Trap Place(Trap t, Vector3 at, Quaternion rotation)
    {
        t.Transform.SetPositionAndRotation(at, rotation);
        t.GameObject.SetActive(true);
        return t;
    }

    // ------------------------------------------------------------ shot and laugh

    public void startShotProjectile() => shotProjectile();

    public void endShotgun() => endShot();

    /// <summary>A trap caught the player. A boss busy with a charge, a throw or on the floor does not stop for it.</summary>
    public void Laugh()
    {
        if (IsDead || isDown || isCharging || isFiring || isKnocked) return;
        Log.Info("ketaawa");
        stop();
        CancelInvoke(nameof(StartChasing));
        laughing = true;
        canRotate = false;
        if (agent.Exists()) agent.IsStopped = true;
        if (anim.Exists()) anim.SetTrigger("laugh");
    }

    public void endLaugh()
    {
        laughing = false;
        canRotate = true;
        if (agent.Exists()) agent.IsStopped = false;
        if (anim.Exists()) anim.ResetTrigger("laugh");
        if (!IsDead) Invoke(nameof(StartChasing), 1f);
        actionCooldown = false;
    }

    // ------------------------------------------------------------ knock-down and death

    protected override void OnStoodUp()
    {
        // The fall reset the clips: whatever the boss was doing would wait for an event that never comes.
        if (isDown && !isCharging) EndCharge();
        if (isFiring) FinishSkill();
        if (laughing) endLaugh();
    }

    protected override void OnDied()
    {
        EndRun();
        isDown = false;
        isFiring = false;
        laughing = false;
        currentChargeVel = 0f;
        if (chargeCollider.Exists()) chargeCollider.Enabled = false;
    }

    /// <summary>A trap of this boss caught the player (called by the trap).</summary>
    internal void TrapCaught()
    {
        currentTrap--;
        Log.Info(CountText(currentTrap));
        Laugh();
    }

    // The count's lines, all made with the type and never changed (shared by every world): a catch in a fight builds no string.
    static readonly string[] countTexts = Enumerable.Range(-MaxTraps, 2 * MaxTraps + 1)
        .Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    static string CountText(int n)
    {
        int i = n + MaxTraps;
        if ((uint)i >= (uint)countTexts.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return countTexts[i];
    }
}
