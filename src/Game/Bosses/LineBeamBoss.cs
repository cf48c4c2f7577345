using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Bosses;

/// <summary>
/// A boss's sight line and gun. Each frame while its boss is active (and alive) it casts a ray along its
/// forward; when the first thing the ray meets is the player, the boss picks its next action. Something
/// tagged "Dead" in the way blocks the sight. It fires the boss's shots from the bullet pool: a pistol or
/// turret shot (10 m/s along the muzzle) or an 8-pellet blast (20 m/s, flat, within ±15°).
/// </summary>
/// <remarks>
/// A pool without the shot's key gives no shot (the pool warns), and a shot template without an enemy
/// shot on it is launched without a range: neither stops the fight.
/// </remarks>
public sealed class LineBeamBoss : Behaviour
{
    public const float PistolSpeed = 10f;
    public const float PelletSpeed = 20f;
    public const int Pellets = 8;
    public const float PelletSpread = 15f;

    public float maxLength = 15f;
    public float normalLength;
    public bool requireRaycastHit = true;
    public GameObject? projectilePrefab;
    public float fireRate = 1f;
    public Transform? projectileSpawnPoint;
    public GameObject? muzzleEnemy;
    public bool seePlayer;
    public string typeweapon = "pistol";
    public EnemyAIBoss? enemyAI;
    public bool laginembak;
    /// <summary>What the sight ray sees: everything but shots, bullets, triggers' layer and "Ignore Raycast".</summary>
    public int layerMask = ~((1 << Layers.IgnoreRaycast) | (1 << GameLayers.Bullet) | (1 << EnemyBullet.ShotLayer) | (1 << GameLayers.Trigger));
    /// <summary>The shot sound.</summary>
    public AudioSource? audioSource;
    public AudioClip? shotSFX;

    [NoClone] LineRenderer? line;
    readonly Vector3[] linePoints = new Vector3[2];
    float shotResetAt = float.NaN;

    /// <summary>Shots fired (a blast counts once) and bullets or pellets launched.</summary>
    public int ShotsFired { get; private set; }
    public int ProjectilesLaunched { get; private set; }
    /// <summary>How far the sight reaches now (cut at the first obstruction).</summary>
    public float SightLength { get; private set; }

    protected override void Awake()
    {
        normalLength = maxLength;
        SightLength = maxLength;
    }

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line.Exists())
        {
            line.UseWorldSpace = false;
            line.PositionCount = 2;
        }
    }

    protected override void Update()
    {
        if (!float.IsNaN(shotResetAt) && Time.Now >= shotResetAt - 1e-5f) EndShotHold();
        var boss = enemyAI;
        bool alive = boss.Exists() && !boss.IsDead;
        bool look = alive && boss!.isActive;
        float reach = maxLength;
        bool hitSomething = false;
        RaycastHit hit = default;
        if (look || !requireRaycastHit)
        {
            hitSomething = Physics.Raycast(Transform.Position, Transform.Forward, out hit, maxLength, layerMask);
            if (hitSomething) reach = hit.Distance;
        }
        SightLength = reach;
        ShowLine(alive, reach);
        if (!requireRaycastHit)
        {
            seePlayer = hitSomething && hit.GameObject.CompareTag("Player");
            return;
        }
        if (!look || !hitSomething) return;
        var go = hit.GameObject;
        if (go.CompareTag("Dead")) return;
        if (!go.CompareTag("Player")) return;
        seePlayer = true;
        Log.Info("lol");
        boss!.SightMetPlayer();
    }

    /// <summary>The sight line drawn to where the ray ends, dim while the boss is busy, gone once it died.</summary>
    void ShowLine(bool alive, float reach)
    {
        if (!line.Exists()) return;
        line.Enabled = alive;
        if (!alive) return;
        linePoints[0] = Vector3.Zero;
        linePoints[1] = new Vector3(0f, 0f, reach);
        line.SetPositions(linePoints);
    }

    // ------------------------------------------------------------ shots

    public void tipetembakan(string tipe)
    {
        switch (tipe)
        {
            case "pistol":
            case "turet":
                FireProjectile();
                break;
            case "shotgun":
            case "shotgunBoss":
                ShotgunBlast();
                break;
        }
    }

    public void FireProjectile()
    {
        if (!projectilePrefab.Exists() || !BossKit.Has(projectileSpawnPoint)) return;
        var at = projectileSpawnPoint.Position;
        var rot = projectileSpawnPoint.Rotation;
        ShotFx.Play(muzzleEnemy, at, rot, audioSource, shotSFX);
        ShotsFired++;
        var shot = TakeShot(at, rot);
        if (!shot.Exists()) return;
        Launch(shot, at, projectileSpawnPoint.Forward * PistolSpeed);
    }

    public void ShotgunBlast()
    {
        if (!projectilePrefab.Exists() || !BossKit.Has(projectileSpawnPoint)) return;
        var at = projectileSpawnPoint.Position;
        ShotFx.Play(muzzleEnemy, at, null, audioSource, shotSFX);
        ShotsFired++;
        var forward = projectileSpawnPoint.Forward;
        for (int i = 0; i < Pellets; i++)
        {
            var pellet = TakeShot(at, projectileSpawnPoint.Rotation);
            float a = Random.Range(-PelletSpread, PelletSpread);
            float b = Random.Range(-PelletSpread, PelletSpread);
            if (!pellet.Exists()) continue;
            var dir = PelletDirection(forward, a, b);
            if (dir != Vector3.Zero) pellet.Transform.Rotation = MathUtil.LookRotation(dir);
            Launch(pellet, at, dir * PelletSpeed);
        }
    }

    /// <summary>The muzzle's forward turned by <paramref name="b"/>° about the world's z axis, then <paramref name="a"/>° about the vertical, laid flat.</summary>
    public static Vector3 PelletDirection(Vector3 forward, float a, float b)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * MathUtil.Deg2Rad);
        var dir = MathUtil.Flat(Vector3.Transform(forward, q));
        return dir.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
    }

    /// <summary>A shot of a template of its own (not pooled) with an explicit velocity: rockets and aimed shots.</summary>
    public GameObject? FireProjectileVelocity(Vector3 velocity)
    {
        if (!projectilePrefab.Exists() || !BossKit.Has(projectileSpawnPoint)) return null;
        var at = projectileSpawnPoint.Position;
        ShotFx.Play(muzzleEnemy, at, null, audioSource, shotSFX);
        ShotsFired++;
        var shot = World.Instantiate(projectilePrefab, at, projectileSpawnPoint.Rotation);
        Launch(shot, at, velocity);
        return shot;
    }

    GameObject? TakeShot(Vector3 at, Quaternion rot)
    {
        var pool = BulletPool.Instance;
        if (pool.Exists()) return pool.GetBullet(typeweapon, at, rot);
        Log.Warning("BulletPool not found");
        return null;
    }

    void Launch(GameObject shot, Vector3 from, Vector3 velocity)
    {
        var bullet = shot.GetComponent<EnemyBullet>();
        if (bullet.Exists()) bullet.startPosition = from;
        var body = shot.GetComponent<Rigidbody>();
        if (!body.Exists()) return;
        body.Velocity = velocity;
        ProjectilesLaunched++;
    }

    /// <summary>A shot for a boss whose animation holds a bool "shot" for 1 / <see cref="fireRate"/> s.</summary>
    public void PlayShotAnimation()
    {
        var a = enemyAI.Exists() ? enemyAI.anim : null;
        if (!a.Exists())
        {
            tipetembakan(typeweapon);
            return;
        }
        laginembak = true;
        tipetembakan(typeweapon);
        a.SetBool("shot", true);
        a.SetBool("run", false);
        a.SetBool("walk", false);
        a.SetBool("idle", false);
        shotResetAt = Time.Now + 1f / MathF.Max(fireRate, 1e-4f);
    }

    void EndShotHold()
    {
        shotResetAt = float.NaN;
        var a = enemyAI.Exists() ? enemyAI.anim : null;
        if (a.Exists()) a.SetBool("shot", false);
        laginembak = false;
    }
}
