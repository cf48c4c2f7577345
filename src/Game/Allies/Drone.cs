using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Allies;

/// <summary>
/// The combat drone skill: for <see cref="lifeTime"/> seconds it hunts the nearest living enemy within
/// <see cref="scanRadius"/>, turning toward it and firing bursts of <see cref="burstMax"/> drone bullets
/// <see cref="shootInterval"/> apart with a <see cref="burstCooldown"/> pause; with no enemy in range it
/// follows the player and holds its fire. Then it plays its shutdown ("destroy") and is removed 1 s later.
/// It moves on the walkable area through its agent; where the level has none it flies straight at its
/// target. Its bullets come from the bullet pool under <see cref="bulletKey"/> when the pool has that
/// key, else they are clones of <see cref="bulletPrefab"/>.
/// </summary>
public sealed class Drone : Behaviour
{
    public const float ShutdownSeconds = 1f;

    public float scanRadius = 30f;
    public float shootInterval = 0.2f;
    public int burstMax = 5;
    public float burstCooldown = 1f;
    public GameObject? bulletPrefab;
    public Transform? firePoint;
    public float bulletSpeed = 20f;
    NavAgent? agent;
    Transform? target;
    Bursts bursts;
    public Animator? anim;
    public float lifeTime = 5f;
    bool isBeingDestroyed;
    public ParticleSystem? destroyEffect;
    public AudioClip? shootSFX;
    public AudioSource? audioSource;
    /// <summary>The bullet pool's key for drone bullets; cloned from the template when the pool lacks it.</summary>
    public string bulletKey = "Drone_Bullet";
    /// <summary>Speed over open ground when the level has no walkable area, and the distance it keeps there.</summary>
    public float flySpeed = 6f, keepDistance = 3f;

    readonly List<GameObject> enemies = new(64);

    public Transform? Target => target;
    public bool IsBeingDestroyed => isBeingDestroyed;
    public bool IsCooldown => bursts.isCooldown;
    public int BurstCount => bursts.burstCount;
    public int ShotsFired { get; private set; }
    /// <summary>The last bullet fired.</summary>
    public GameObject? LastBullet { get; private set; }

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        // The agent (off on the template) walks only where the level has a walkable area; elsewhere the drone flies straight.
        if (agent.Exists() && !agent.Enabled)
        {
            if (NavMesh.Of(World).SamplePosition(Transform.Position, 5f, out _)) agent.Enabled = true;
            else agent = null;
        }
        bursts.Reset(shootInterval);
        isBeingDestroyed = false;
        StartCoroutine(LifeTime());
    }

    IEnumerator LifeTime()
    {
        yield return Wait.Seconds(lifeTime);
        if (isBeingDestroyed) yield break;
        isBeingDestroyed = true;
        if (agent.Exists() && agent.IsOnNavMesh) agent.IsStopped = true;
        if (anim.Exists())
        {
            if (anim.HasParameter("destroy")) anim.SetTrigger("destroy");
            if (destroyEffect.Exists()) destroyEffect.Play();
        }
        yield return Wait.Seconds(ShutdownSeconds);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (isBeingDestroyed) return;
        target = FindTarget();
        if (target is null) return;
        MoveTo(target.Position);
        if (!target.GameObject.CompareTag("Enemy")) return;

        var flat = target.Position - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(Vector3.Normalize(flat)), MathF.Min(1f, 5f * Time.DeltaTime));

        if (bursts.Tick(Time.DeltaTime, shootInterval, burstMax, burstCooldown)) Shoot();
    }

    /// <summary>The nearest living enemy within the scan radius (the first found wins a tie), else the player, else nothing.</summary>
    Transform? FindTarget()
    {
        World.FindGameObjectsWithTag("Enemy", enemies);
        var here = Transform.Position;
        float best = scanRadius;
        Transform? nearest = null;
        for (int i = 0; i < enemies.Count; i++)
        {
            var go = enemies[i];
            var health = go.GetComponent<EnemyGeneral>();
            if (!health.Exists() || health.isDead) continue;
            float d = Vector3.Distance(here, go.Transform.Position);
            if (d > scanRadius) continue;
            if (nearest is null || d < best)
            {
                best = d;
                nearest = go.Transform;
            }
        }
        enemies.Clear();
        if (nearest is not null) return nearest;
        var player = World.FindWithTag("Player");
        return player.Exists() ? player.Transform : null;
    }

    void MoveTo(Vector3 goal)
    {
        if (agent.Exists() && agent.IsOnNavMesh)
        {
            agent.SetDestination(goal);
            return;
        }
        var p = Transform.Position;
        var flat = new Vector3(goal.X - p.X, 0f, goal.Z - p.Z);
        float d = flat.Length();
        if (d <= keepDistance) return;
        float step = MathF.Min(flySpeed * Time.DeltaTime, d - keepDistance);
        Transform.Position = p + flat / d * step;
    }

    void Shoot()
    {
        if (!bulletPrefab.Exists() || firePoint is null) return;
        var pool = BulletPool.Instance;
        GameObject? bullet = null;
        if (pool.Exists() && pool.Has(bulletKey)) bullet = pool.GetBullet(bulletKey, firePoint.Position, firePoint.Rotation);
        if (!bullet.Exists()) bullet = Instantiate(bulletPrefab, firePoint.Position, firePoint.Rotation);
        var body = bullet.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = firePoint.Forward * bulletSpeed;
        ShotsFired++;
        LastBullet = bullet;
        if (shootSFX is not null && audioSource.Exists()) audioSource.PlayOneShot(shootSFX);
    }
}
