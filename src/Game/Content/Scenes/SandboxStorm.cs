using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_storm" scene: the arena at its worst, for measuring. Thirty pooled enemies come out at once
/// in three rings around the player and fight (the gunners and shotgunners fire back, the fighters slash),
/// while 300 of the player's bullets are kept in flight at them: hits, flashes, damage numbers, impacts and
/// the pools all at work. Nobody dies: health is topped up. The pools are made up front for this load.
/// </summary>
public static class SandboxStorm
{
    public const string SceneName = "sandbox_storm";
    public const int Enemies = 30;
    public const int InFlight = 300;

    public static void Build(World world)
    {
        SandboxArena.Build(world);
        world.CreateObject("Storm", SandboxArena.PlayerSpawn + new Vector3(0, 1, 0)).AddComponent<BulletStorm>();
    }
}

/// <summary>
/// Sets the storm up at its start (pools made, waves off, the enemies out) and then keeps
/// <see cref="SandboxStorm.InFlight"/> player bullets flying at the enemies, firing each frame as many as
/// came back (at most 40).
/// </summary>
public sealed class BulletStorm : Behaviour
{
    public readonly List<Transform> targets = new();
    public readonly List<EnemyGeneral> enemies = new();
    /// <summary>For attribution: fire nothing, or fire all round at the walls instead of at the enemies.</summary>
    public bool holdFire, atWalls;
    public int Fired;
    PlayerGunStat? gun;
    int next;

    /// <summary>The player's bullets out of the pool now (the enemies' shots come from the same pool under keys of their own).</summary>
    public int InFlight
    {
        get
        {
            var pool = BulletPool.Instance;
            if (!pool.Exists()) return 0;
            int n = 0;
            for (int i = 0; i < WeaponCatalogue.Elements.Length; i++) n += pool.IssuedCount(WeaponCatalogue.Elements[i]);
            return n;
        }
    }

    protected override void Start()
    {
        var waves = World.FindObjectOfType<ArenaWaves>();
        if (waves.Exists()) waves.Enabled = false;
        // About 60 bullets of each element are out at once, with peaks near 100; each hit shows an impact
        // for 2 s (about 4,300 on show); the enemies' shots and impacts come on top.
        var bullets = BulletPool.Instance;
        var effects = ExplosionPool.Instance;
        if (bullets.Exists() && effects.Exists())
        {
            foreach (var t in bullets.bulletTypes) bullets.Reserve(t.name, 80);
            foreach (var t in effects.explosionTypes) effects.Reserve(t.name, 300);
            foreach (var element in WeaponCatalogue.Elements)
            {
                bullets.Reserve(element, 140);
                var template = World.Templates.Get(WeaponContent.BulletTemplate(element));
                var bullet = template.Exists() ? template.GetComponent<Bullet>() : null;
                var impact = bullet.Exists() ? bullet.tipeledakan : null;
                if (!string.IsNullOrEmpty(impact)) effects.Reserve(impact, 1300);
            }
        }
        DamagePopups.Of(World).Prewarm(1500);
        var pool = EnemyPoolManager.Of(World);
        for (int i = 0; pool.Exists() && i < SandboxStorm.Enemies; i++)
        {
            float a = i / (float)SandboxStorm.Enemies * MathF.Tau;
            var at = new Vector3(MathF.Cos(a) * (5f + (i % 3)), 0f, 2f + MathF.Sin(a) * (5f + (i % 3)));
            var go = pool.GetFromPool(at, availableOnly: true);
            if (!go.Exists()) continue;
            targets.Add(go.Transform);
            if (go.GetComponent<EnemyGeneral>() is { } eg) enemies.Add(eg);
        }
        // The player holds out for the whole fight (the enemies shoot and slash at it).
        var player = World.FindWithTag("Player");
        var pc = player.Exists() ? player.GetComponent<PlayerController>() : null;
        if (pc.Exists()) pc.SetHealth(1e9f, 1e9f, 50f, 50f);
    }

    protected override void Update()
    {
        if (!gun.Exists()) gun = PlayerGunStat.FindPlayerWeapon(World);
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].currenthp < 1e8f) { enemies[i].maxhp = 1e9f; enemies[i].currenthp = 1e9f; }
        var pool = BulletPool.Instance;
        if (!pool.Exists() || !gun.Exists() || targets.Count == 0 || holdFire) return;
        int room = Math.Min(40, SandboxStorm.InFlight - InFlight);
        for (int fired = 0; fired < room; fired++)
        {
            var target = targets[next++ % targets.Count];
            var from = Transform.Position;
            var dir = MathUtil.SafeNormalize(MathUtil.Flat(target.Position - from));
            if (atWalls) { float a = Fired * 2.399963f; dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)); }
            if (dir == Vector3.Zero) dir = Vector3.UnitZ;
            string key = WeaponCatalogue.Elements[Fired % WeaponCatalogue.Elements.Length];
            var go = pool.GetBullet(key, from + dir * 0.6f, MathUtil.LookRotation(dir));
            if (!go.Exists()) continue;
            go.GetComponent<Bullet>()!.Launch(gun);
            go.GetComponent<Rigidbody>()!.Velocity = dir * 14f;
            Fired++;
        }
    }
}
