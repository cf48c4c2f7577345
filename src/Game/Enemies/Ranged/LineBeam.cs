using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Enemies;

/// <summary>
/// An enemy's gun. While enabled it draws a sight line from the muzzle, cut at the first obstruction, and
/// fires <see cref="fireRate"/> shots a second whenever its sight ray touches the player: pooled shots
/// (pistol and turret) or an 8-pellet spread (shotgun), with a muzzle flash, a sound and the "shotx" clip.
/// After <see cref="maxAmmo"/> shots it reloads for <see cref="reloadTime"/> seconds. When a wall or another
/// enemy blocks the sight of an alert enemy, it asks the enemy for a detour. Mini-boss guns hand about
/// half of their shots to the boss's special attacks. The behaviour switches the gun on and off.
/// </summary>
/// <remarks>
/// The reload and the half-second shot lock are kept as times on the world clock rather than routines:
/// they run on while the behaviour has the gun switched off, and nothing is allocated per shot.
/// </remarks>
public sealed class LineBeam : Behaviour
{
    public float maxLength = 100f;
    public bool requireRaycastHit;
    public bool requireEnabled = true;
    [NoClone] LineRenderer? lineRenderer;
    float closestPoint;
    /// <summary>The line's full colour gradient (set on the template; copied at start).</summary>
    public LineGradient? sourceGradient;
    readonly LineGradient gradient = new();
    readonly LineGradient cutGradient = new();
    /// <summary>The line's points in the gun's space (set on the template, or read from the line at start).</summary>
    [CloneField] Vector3[] points = [];
    public GameObject? projectilePrefab;
    public float fireRate = 1f;
    public float projectileSpeed = 5f;
    public Transform? projectileSpawnPoint;
    public GameObject? muzzleEnemy;
    float fireCooldown;
    public Animator? anim;
    public bool canshoot = true;
    [CloneField] string typeweapon = "pistol";
    [CloneField] string typeEnemy = "";
    public EnemyAI? enemyAI;
    public bool laginembak;
    /// <summary>The mini boss whose special attacks this gun triggers (none for ordinary enemies).</summary>
    public IMiniBossAttacks? minibos2;
    public int maxAmmo = 3;
    int currentAmmo;
    public float reloadTime = 2f;
    bool isReloading;

    /// <summary>What the sight and the firing ray see: everything but shots, bullets and "Ignore Raycast".</summary>
    public int layerMask = ~((1 << Layers.IgnoreRaycast) | (1 << GameLayers.Bullet) | (1 << EnemyBullet.ShotLayer));
    /// <summary>The shot sound (on the gun) and the reload sound.</summary>
    public AudioSource? audioSource;
    public AudioClip? shotSFX;
    public AudioClip? reloadSFX;

    /// <summary>Seconds the shot clip holds the gun.</summary>
    public const float ShotLock = 0.5f;
    public const int ShotgunPellets = 8;
    public const float ShotgunSpread = 30f;

    readonly RaycastHit[] hits = new RaycastHit[16];
    float reloadDoneAt;
    float shotDoneAt;
    bool shotPending;
    bool started;

    // ------------------------------------------------------------ views (the behaviour, tests, the overlay)
    public float ClosestPoint => closestPoint;
    public int CurrentAmmo { get { Settle(); return currentAmmo; } }
    public bool IsReloading { get { Settle(); return isReloading; } }
    public bool Laginembak { get { Settle(); return laginembak; } }
    public string TypeWeapon => typeweapon;
    public string TypeEnemy => typeEnemy;
    public LineRenderer? Line => lineRenderer;
    public LineGradient Gradient => gradient;
    public LineGradient CurrentGradient => cutGradient;
    /// <summary>Shots and blasts fired (a blast counts once), and pellets or bullets taken from the pool.</summary>
    public int ShotsFired { get; private set; }
    public int ProjectilesLaunched { get; private set; }
    /// <summary>Detours asked of the enemy because something blocked the sight.</summary>
    public int DetoursAsked { get; private set; }

    /// <summary>Template set-up: the bullet-pool key ("pistol", "shotgun", "turet") and the kind ("minibos1".."minibos3" for boss guns).</summary>
    public void Setup(string weaponType, string enemyType = "", Vector3[]? linePoints = null)
    {
        typeweapon = weaponType;
        typeEnemy = enemyType;
        if (linePoints is not null) points = (Vector3[])linePoints.Clone();
    }

    protected override void Start()
    {
        started = true;
        currentAmmo = maxAmmo;
        lineRenderer = GetComponent<LineRenderer>();
        if (sourceGradient is not null) gradient.CopyFrom(sourceGradient);
        else gradient.SetKeys([(Color.White, 0f), (Color.White, 1f)], [(1f, 0f), (1f, 1f)]);
        if (lineRenderer.Exists())
        {
            lineRenderer.UseWorldSpace = false;
            if (points.Length == 0)
            {
                int n = lineRenderer.PositionCount;
                if (n < 2)
                {
                    points = [Vector3.Zero, Vector3.UnitZ];
                }
                else
                {
                    points = new Vector3[n];
                    for (int i = 0; i < n; i++) points[i] = lineRenderer.GetPosition(i);
                }
            }
            // Stretch the line so that it ends maxLength ahead of the muzzle.
            float last = points[^1].Length();
            if (last > 1e-6f)
            {
                float k = maxLength / last;
                for (int i = 0; i < points.Length; i++) points[i] *= k;
            }
            RestoreLine();
            lineRenderer.Enabled = Enabled || !requireEnabled;
        }
        closestPoint = maxLength;
    }

    protected override void OnEnable()
    {
        if (requireEnabled && lineRenderer.Exists()) lineRenderer.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (requireEnabled && lineRenderer.Exists()) lineRenderer.Enabled = false;
    }

    /// <summary>Ends a finished reload or shot lock.</summary>
    void Settle()
    {
        float now = World.Time.Now;
        if (isReloading && now >= reloadDoneAt - 1e-5f)
        {
            currentAmmo = maxAmmo;
            isReloading = false;
        }
        if (shotPending && now >= shotDoneAt - 1e-5f) ResetShotAnimationNow();
    }

    protected override void Update()
    {
        if (!started) return;
        Settle();
        if (!enemyAI.Exists()) return;

        // Sight: the nearest obstruction ahead, or the full length.
        float previous = closestPoint;
        closestPoint = maxLength;
        var origin = Transform.Position;
        var forward = Transform.Forward;
        int n = Physics.RaycastAll(origin, forward, hits, maxLength, layerMask);
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.Distance(origin, hits[i].Point);
            if (d < closestPoint) closestPoint = d;
            hits[i] = default;
        }

        // Line: whole again the moment the sight clears, cut at the obstruction otherwise.
        if (previous < maxLength && closestPoint >= maxLength)
        {
            RestoreLine();
            return;
        }
        CutLine(closestPoint / maxLength);

        // Firing.
        if (laginembak || !requireRaycastHit || !enemyAI.isActive || isReloading) return;
        float interval = 1f / MathF.Max(fireRate, 1e-4f);
        fireCooldown += Time.DeltaTime;
        while (fireCooldown >= interval)
        {
            fireCooldown -= interval;
            if (!Physics.Raycast(Transform.Position, Transform.Forward, out var hit, maxLength, layerMask)) continue;
            var go = hit.GameObject;
            if (go.CompareTag("Dead")) break;
            if (go.CompareTag("Player"))
            {
                if (typeEnemy is "minibos1" or "minibos2" or "minibos3") ExecuteAction();
                else PlayShotAnimation();
                currentAmmo--;
                if (currentAmmo <= 0)
                {
                    Reload();
                    break;
                }
            }
            else if ((go.CompareTag("Wall") || go.CompareTag("Enemy") || go.CompareTag("Enviro")) && enemyAI.siaga)
            {
                DetoursAsked++;
                enemyAI.FindPathAroundObstacle();
                if (!Enabled) break; // the detour switched the gun off
            }
        }
    }

    void RestoreLine()
    {
        if (!lineRenderer.Exists()) return;
        lineRenderer.SetPositions(points);
        cutGradient.CopyFrom(gradient);
        ApplyColors();
    }

    void CutLine(float c)
    {
        if (!lineRenderer.Exists() || points.Length < 2) return;
        // An obstruction touching the muzzle gives c = 0: cut at a sliver instead of dividing by zero.
        c = Math.Clamp(float.IsFinite(c) ? c : 1f, LineGradient.MinCut, 1f);
        gradient.CutInto(c, cutGradient);
        ApplyColors();
        int total = points.Length;
        int keep = Math.Clamp((int)MathF.Ceiling(c * (total - 1)) + 1, 2, total);
        lineRenderer.PositionCount = keep;
        for (int i = 0; i < keep - 1; i++) lineRenderer.SetPosition(i, points[i]);
        lineRenderer.SetPosition(keep - 1, new Vector3(0f, 0f, closestPoint));
    }

    /// <summary>How much of its brightness the sight line keeps while the gun reloads (so the pause reads on screen).</summary>
    public const float ReloadDim = 0.3f;

    void ApplyColors()
    {
        if (!lineRenderer.Exists()) return;
        float k = isReloading ? ReloadDim : 1f;
        var a = cutGradient.Evaluate(0f);
        var b = cutGradient.Evaluate(1f);
        lineRenderer.StartColor = a.WithAlpha(a.A * k);
        lineRenderer.EndColor = b.WithAlpha(b.A * k);
    }

    // ------------------------------------------------------------ shots

    /// <summary>Starts a reload: the magazine is full again <see cref="reloadTime"/> seconds later.</summary>
    public void Reload()
    {
        isReloading = true;
        reloadDoneAt = World.Time.Now + reloadTime;
        if (audioSource.Exists() && reloadSFX is not null) audioSource.PlayOneShot(reloadSFX);
    }

    public void PlayShotAnimation()
    {
        if (anim.Exists() && canshoot)
        {
            laginembak = true;
            tipetembakan(typeweapon);
            canshoot = false;
            anim.SetTrigger("shotx");
            ResetShotAnimation(ShotLock);
        }
        else tipetembakan(typeweapon);
    }

    /// <summary>Frees the gun for its next shot half a second from now (the delay given is not used, as before).</summary>
    public void ResetShotAnimation(float delay)
    {
        shotPending = true;
        shotDoneAt = World.Time.Now + ShotLock;
    }

    void ResetShotAnimationNow()
    {
        shotPending = false;
        canshoot = true;
        if (anim.Exists()) anim.ResetTrigger("shotx");
        laginembak = false;
    }

    public void tipetembakan(string tipe)
    {
        switch (tipe)
        {
            case "pistol":
            case "turet":
                FireProjectile();
                break;
            case "shotgun":
                ShotgunBlast();
                break;
        }
    }

    public void FireProjectile()
    {
        if (!projectilePrefab.Exists() || projectileSpawnPoint is null) return;
        var at = projectileSpawnPoint.Position;
        var rot = projectileSpawnPoint.Rotation;
        ShotFx.Play(muzzleEnemy, at, rot, audioSource, shotSFX);
        ShotsFired++;
        var pool = BulletPool.Instance;
        // A missing pool or key gives no shot: nothing to aim.
        var shot = pool.Exists() ? pool.GetBullet(typeweapon, at, rot) : null;
        if (!shot.Exists()) return;
        shot.Transform.Rotation = rot;
        var body = shot.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = projectileSpawnPoint.Forward * projectileSpeed;
        ProjectilesLaunched++;
    }

    public void ShotgunBlast()
    {
        if (!projectilePrefab.Exists() || projectileSpawnPoint is null) return;
        var at = projectileSpawnPoint.Position;
        ShotFx.Play(muzzleEnemy, at, null, audioSource, shotSFX);
        ShotsFired++;
        var pool = BulletPool.Instance;
        var forward = projectileSpawnPoint.Forward;
        for (int i = 0; i < ShotgunPellets; i++)
        {
            var pellet = pool.Exists() ? pool.GetBullet(typeweapon, at, projectileSpawnPoint.Rotation) : null;
            float a = Random.Range(-ShotgunSpread, ShotgunSpread);
            float b = Random.Range(-ShotgunSpread, ShotgunSpread);
            if (!pellet.Exists()) continue; // the pool has none to give: skip this pellet
            var dir = Vector3.Transform(forward, MathUtil.FromEuler(0f, a, b));
            dir = MathUtil.SafeNormalize(MathUtil.Flat(dir));
            if (dir != Vector3.Zero) pellet.Transform.Rotation = MathUtil.LookRotation(dir);
            var body = pellet.GetComponent<Rigidbody>();
            if (body.Exists()) body.Velocity = dir * projectileSpeed;
            ProjectilesLaunched++;
        }
    }

    // ------------------------------------------------------------ mini-boss guns

    /// <summary>About half of a boss gun's shots become the boss's special attack.</summary>
    public void ExecuteAction()
    {
        if (Random.Value <= 0.5f) tipebos(typeEnemy);
        else PlayShotAnimation();
    }

    public void tipebos(string tipe)
    {
        if (minibos2 is null) return;
        switch (tipe)
        {
            case "minibos1":
                minibos2.Charge();
                laginembak = true;
                break;
            case "minibos2":
                minibos2.skill();
                laginembak = true;
                break;
            case "minibos3":
                minibos2.bazzoka();
                laginembak = true;
                break;
        }
    }

    /// <summary>The boss's action ended (its "Endanimation"): the gun may shoot again.</summary>
    public void EndBossAction() => laginembak = false;
}

/// <summary>The special attacks a mini boss lends to its gun.</summary>
public interface IMiniBossAttacks
{
    void Charge();
    void skill();
    void bazzoka();
}
