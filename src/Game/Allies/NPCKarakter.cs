using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Allies;

/// <summary>
/// The rescued ally. It follows the player, keeping <see cref="followDistance"/>; every
/// <see cref="targetRefreshRate"/> seconds (twice as often while it follows) it looks for the nearest
/// living enemy within <see cref="scanRadius"/>. A target in reach (within the radius, no wall between)
/// makes it stand, turn toward the target and fire bursts: <see cref="burstMax"/> shots
/// <see cref="shootInterval"/> apart, then <see cref="burstCooldown"/> of rest. It walks after a target out
/// of reach. A search that finds it more than <see cref="maxDistanceFromPlayer"/> from the player puts it
/// back by the player at once (at the level's ally spawn point when that is near the player). It carries no
/// solid collider: it never blocks the player, a door or a shot.
/// </summary>
public sealed class NPCKarakter : Behaviour
{
    // Frame times are floats: twelve frames of 1/60 s must count as the 0.2 s between two shots.
    const float TimerSlack = 1e-4f;
    /// <summary>The height of the line of sight over the ally's and the target's feet.</summary>
    const float EyeHeight = 1.1f;

    public float scanRadius = 30f;
    public float maxDistanceFromPlayer = 10f;
    public float targetRefreshRate = 0.2f;
    public float shootInterval = 0.2f;
    public int burstMax = 5;
    public float burstCooldown = 1f;
    public GameObject? bulletPrefab;
    public Transform? firePoint;
    public Transform? firePoint2;
    public float bulletSpeed = 20f;
    public string npcname = "";
    public Animator? anim;
    public AudioClip? shootSFX;
    public AudioSource? audioSource;
    /// <summary>How close the ally walks up to the player before it stops.</summary>
    public float followDistance = 2.5f;
    /// <summary>The bullet pool's key for the ally's shots; cloned from <see cref="bulletPrefab"/> when the pool lacks it.</summary>
    public string bulletKey = "";
    NavAgent? agent;
    GameObject? target;
    EnemyGeneral? targetHealth;
    Bursts bursts;
    bool usePrimaryFirePoint = true;
    float targetScanTimer;
    GameObject? player;
    Vector3 lastGoal = new(float.NaN);

    readonly Collider[] found = new Collider[64];

    public GameObject? Target => target.Exists() ? target : null;
    public bool IsCooldown => bursts.isCooldown;
    public int BurstCount => bursts.burstCount;
    public int ShotsFired { get; private set; }
    public int Searches { get; private set; }
    /// <summary>Times a search found the ally too far from the player and put it back.</summary>
    public int PutBacks { get; private set; }
    public GameObject? LastBullet { get; private set; }
    /// <summary>The muzzle of the last shot.</summary>
    public Transform? LastMuzzle { get; private set; }
    /// <summary>What the ally does now: "follow", "approach", "shoot" or "idle".</summary>
    public string Mode { get; private set; } = "follow";

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        targetScanTimer = 0f;
        bursts.Reset(shootInterval);
        player = World.FindWithTag("Player");
    }

    /// <summary>The player, looked up again when the one seen last is gone (a level's player may come after the ally).</summary>
    GameObject? Player()
    {
        if (!player.Exists() || !player.ActiveInHierarchy || !player.CompareTag("Player")) player = World.FindWithTag("Player");
        return player.Exists() ? player : null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (anim.Exists() && agent.Exists()) anim.SetBool("sprint", agent.Velocity.LengthSquared() > 0.01f);

        targetScanTimer -= dt;
        if (targetScanTimer <= TimerSlack)
        {
            UpdateTarget();
            targetScanTimer = targetRefreshRate;
            KeepUp();
        }

        // A target that died, went back to its pool or was removed since the search is dropped at once.
        if (!target.Exists() || !target.ActiveInHierarchy || !targetHealth.Exists() || targetHealth.isDead)
        {
            target = null;
            targetHealth = null;
        }

        if (!target.Exists())
        {
            Mode = "follow";
            FollowPlayer();
            return;
        }
        if (!target.CompareTag("Enemy"))
        {
            Mode = "idle";
            return;
        }
        var to = target.Transform.Position - Transform.Position;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.Length() > scanRadius || !InSight(target.Transform.Position))
        {
            Mode = "approach";
            WalkTo(target.Transform.Position);
            return;
        }
        Mode = "shoot";
        if (flat.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(Vector3.Normalize(flat)), MathF.Min(1f, dt * 10f));
        if (agent.Exists() && agent.IsOnNavMesh) agent.ResetPath();
        lastGoal = new Vector3(float.NaN);
        HandleShooting(dt);
    }

    /// <summary>The nearest living enemy on the "enemy" layer within the scan radius (the first found wins a tie), or none.</summary>
    public void UpdateTarget()
    {
        Searches++;
        var here = Transform.Position;
        int n = World.GetSystem<PhysicsSystem>().OverlapSphere(here, scanRadius, found, 1 << GameLayers.Enemy);
        GameObject? best = null;
        EnemyGeneral? bestHealth = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            found[i] = null!;
            if (!c.Exists()) continue;
            var health = c.GetComponentInParent<EnemyGeneral>();
            if (!health.Exists() || health.isDead) continue;
            float d = Vector3.DistanceSquared(here, health.Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = health.GameObject;
            bestHealth = health;
        }
        target = best;
        targetHealth = bestHealth;
    }

    /// <summary>
    /// A search that finds the ally too far from the player puts it back: at the level's ally spawn point
    /// when that is near the player, else just behind the player on the walkable area.
    /// </summary>
    void KeepUp()
    {
        var p = Player();
        if (!p.Exists()) return;
        if (Vector3.Distance(Transform.Position, p.Transform.Position) < maxDistanceFromPlayer) return;
        var spawner = World.FindObjectOfType<spawnNpc>();
        var point = spawner.Exists() && AllyRoster.Present(spawner.spawnPoint) ? spawner.spawnPoint : null;
        Vector3 to;
        Quaternion facing;
        if (AllyRoster.Present(point) && Vector3.Distance(point.Position, p.Transform.Position) < maxDistanceFromPlayer)
        {
            to = point.Position;
            facing = point.Rotation;
        }
        else
        {
            to = p.Transform.Position - p.Transform.Forward * followDistance;
            facing = p.Transform.Rotation;
            if (NavMesh.Of(World).SamplePosition(to, followDistance + 1f, out var walkable)) to = walkable;
            else to = p.Transform.Position;
        }
        PutBack(to, facing);
    }

    void PutBack(Vector3 to, Quaternion facing)
    {
        PutBacks++;
        lastGoal = new Vector3(float.NaN);
        if (agent.Exists() && agent.Enabled) agent.Warp(to);
        else Transform.Position = to;
        Transform.Rotation = facing;
    }

    /// <summary>Walks toward the player and stops <see cref="followDistance"/> short; searches run twice as often meanwhile.</summary>
    public void FollowPlayer()
    {
        var p = Player();
        if (p.Exists()) WalkTo(p.Transform.Position);
        targetScanTimer -= Time.DeltaTime;
        if (targetScanTimer <= TimerSlack)
        {
            UpdateTarget();
            targetScanTimer = targetRefreshRate;
        }
    }

    // A new path only when the goal has moved half a metre: the agent keeps its path in between.
    void WalkTo(Vector3 goal)
    {
        if (!agent.Exists() || !agent.IsOnNavMesh) return;
        bool following = !target.Exists();
        agent.stoppingDistance = following ? followDistance : 0.5f;
        if (!float.IsNaN(lastGoal.X) && Vector3.DistanceSquared(goal, lastGoal) < 0.25f && agent.HasPath) return;
        lastGoal = goal;
        agent.SetDestination(goal);
    }

    bool InSight(Vector3 at)
    {
        var from = Transform.Position + new Vector3(0f, EyeHeight, 0f);
        var to = at + new Vector3(0f, EyeHeight, 0f);
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return true;
        return !World.GetSystem<PhysicsSystem>().Raycast(from, d / len, out _, len, 1 << GameLayers.Wall);
    }

    /// <summary>Bursts: a shot every <see cref="shootInterval"/>, and after <see cref="burstMax"/> shots a rest of <see cref="burstCooldown"/>.</summary>
    public void HandleShooting(float dt)
    {
        if (bursts.Tick(dt, shootInterval, burstMax, burstCooldown)) Shoot();
    }

    /// <summary>One shot at the target from the muzzle (Victoria's two muzzles take turns), along the muzzle's forward.</summary>
    public void Shoot()
    {
        if (!target.Exists() || !targetHealth.Exists() || targetHealth.isDead) return;
        var muzzle = firePoint;
        if (npcname == "Victoria")
        {
            if (!usePrimaryFirePoint && AllyRoster.Present(firePoint2)) muzzle = firePoint2;
            usePrimaryFirePoint = !usePrimaryFirePoint;
        }
        if (!AllyRoster.Present(muzzle)) return;
        GameObject? bullet = null;
        var pool = BulletPool.Instance;
        if (bulletKey.Length > 0 && pool.Exists() && pool.Has(bulletKey)) bullet = pool.GetBullet(bulletKey, muzzle.Position, muzzle.Rotation);
        if (!bullet.Exists() && bulletPrefab.Exists()) bullet = Instantiate(bulletPrefab, muzzle.Position, muzzle.Rotation);
        if (!bullet.Exists()) return;
        var body = bullet.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = muzzle.Forward * bulletSpeed;
        ShotsFired++;
        LastBullet = bullet;
        LastMuzzle = muzzle;
        if (shootSFX is not null && audioSource.Exists()) audioSource.PlayOneShot(shootSFX);
        if (anim.Exists()) anim.SetTrigger("shot");
    }
}
