using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Bench;

/// <summary>
/// The arena scene with 30 pooled enemies out at once (grunts, gunners, hunters chasing the player, a
/// brute) and 300 player bullets in flight aimed at them: hits, flashes, damage numbers and the pools
/// all at work. The enemies are made very tough so the fight goes on for the whole measurement.
/// For attribution: ARENA_NO_TEXT=2 removes the damage numbers, ARENA_NO_BULLETS=1 fires nothing,
/// ARENA_WALLS=1 fires all round instead of at the enemies, ARENA_OWN_KINDS=1 keeps only the arena's own
/// kinds (no enemy shots or swings). ARENA_TRACE=1 prints a digest of every object's position for 1,500
/// frames instead of measuring (2: each object's position too, for the first 80 frames) to compare runs;
/// BENCH_ALLOCS=1 lists what the measured frames allocate, by type.
/// </summary>
public static class ArenaBenchmark
{
    public const int Enemies = 30;
    public const int InFlight = 300;
    /// <summary>
    /// Bytes per frame allowed: the bullets' physics re-registration (about 4.5 KB a frame in the
    /// 300-bullet weapon benchmark) happens here too.
    /// </summary>
    public const double BytesBudget = 6000;

    public static FrameResult Run(bool quick)
    {
        var world = new World(11);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.LoadNow(SandboxArena.SceneName);
        world.Time.MaximumDeltaTime = 0f;
        if (Environment.GetEnvironmentVariable("ARENA_OWN_KINDS") == "1")
            EnemyPoolManager.Of(world)!.enemyPools.RemoveAll(r => r.prefab is null || !r.prefab.Name.StartsWith("Arena ", StringComparison.Ordinal));
        world.Frame(1f / 60f);
        var waves = world.FindObjectOfType<ArenaWaves>();
        if (waves is not null) waves.Enabled = false;
        var pool = EnemyPoolManager.Of(world)!;
        if (Environment.GetEnvironmentVariable("ARENA_SHOWER") == "1") world.CreateObject("Shower").AddComponent<PopupBenchmark.Shower>();
        // The room expects the storm: its pools are made up front (about 60 bullets of each element are out at
        // once, with peaks near 100; each hit shows an impact for 2 s, about 4,300 on show).
        foreach (var element in WeaponCatalogue.Elements)
        {
            BulletPool.Instance!.Reserve(element, 140);
            var impact = world.Templates.Get(WeaponContent.BulletTemplate(element))?.GetComponent<Bullet>()?.tipeledakan;
            if (!string.IsNullOrEmpty(impact)) ExplosionPool.Instance!.Reserve(impact, 1300);
        }
        // The enemies' shots and their impacts (the gunners and shotgunners fire back).
        foreach (var t in BulletPool.Instance!.bulletTypes) BulletPool.Instance.Reserve(t.name, 80);
        foreach (var t in ExplosionPool.Instance!.explosionTypes) ExplosionPool.Instance.Reserve(t.name, 300);
        DamagePopups.Of(world).Prewarm(1500);
        var storm = world.CreateObject("Storm", SandboxArena.PlayerSpawn + new Vector3(0, 1, 0)).AddComponent<Storm>();
        for (int i = 0; i < Enemies; i++)
        {
            float a = i / (float)Enemies * MathF.Tau;
            var at = new Vector3(MathF.Cos(a) * (5f + (i % 3)), 0f, 2f + MathF.Sin(a) * (5f + (i % 3)));
            var go = pool.GetFromPool(at, availableOnly: true);
            if (go is null) continue;
            storm.targets.Add(go.Transform);
            if (go.GetComponent<EnemyGeneral>() is { } eg) storm.enemies.Add(eg);
        }
        for (int i = 0; i < 3; i++) world.Frame(1f / 60f);
        // The player holds out for the whole fight (the enemies shoot and slash at it).
        world.FindWithTag("Player")?.GetComponent<PlayerController>()?.SetHealth(1e9f, 1e9f, 50f, 50f);
        foreach (var e in world.FindObjectsOfType<EnemyGeneral>())
        {
            e.maxhp = 1e9f;
            e.currenthp = 1e9f;
            if (Environment.GetEnvironmentVariable("ARENA_NO_TEXT") == "1") e.GetComponent<textdamage>()!.Enabled = false;
            if (Environment.GetEnvironmentVariable("ARENA_NO_TEXT") == "2") { var t = e.GetComponent<textdamage>(); if (t is not null) world.Destroy(t); }
        }
        if (Environment.GetEnvironmentVariable("ARENA_TRACE") is "1" or "2")
        {
            for (int f = 0; f < 1500; f++)
            {
                world.Frame(1f / 60f);
                double h = 0; int active = 0;
                for (int i = 0; i < world.ObjectCount; i++) { var o = world.GetObjectAt(i); if (!o.ActiveInHierarchy) continue; active++; var p = o.Transform.Position; h += (p.X * 1.3 + p.Y * 1.7 + p.Z * 2.1) * ((i % 7) + 1); }
                Console.WriteLine($"{f} {world.ObjectCount} {active} {h:R} {storm.Fired}");
                if (f < 80 && Environment.GetEnvironmentVariable("ARENA_TRACE") == "2") for (int i = 0; i < world.ObjectCount; i++) { var o = world.GetObjectAt(i); if (!o.ActiveInHierarchy) continue; var p = o.Transform.Position; Console.WriteLine($"  {f} {i} {o.Name} {p.X:R} {p.Y:R} {p.Z:R}"); }
            }
            return default;
        }
        var physics = world.GetSystem<PhysicsSystem>();
        // Warm up until the pools have stopped growing (no bullet, effect or damage number made for 10 s of
        // fighting), so that the measured frames show the steady state; their growth is counted apart.
        int warm = 0, quiet = 0, lastMade = -1;
        int minWarm = quick ? 600 : 900, maxWarm = quick ? 3600 : 14400, quietNeeded = quick ? 300 : 600;
        while (warm < maxWarm && (warm < minWarm || quiet < quietNeeded))
        {
            world.Frame(1f / 60f);
            warm++;
            int made = BulletPool.Instance!.MadeCount + ExplosionPool.Instance!.MadeCount + DamagePopups.Of(world).Created;
            quiet = made == lastMade ? quiet + 1 : 0;
            lastMade = made;
        }
        Console.WriteLine($"  warmed up for {warm} frames");
        physics.ResetTimings();
        int bulletsMade = BulletPool.Instance!.MadeCount, effectsMade = ExplosionPool.Instance!.MadeCount, numbersMade = DamagePopups.Of(world).Created;
        using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOCS") == "1" ? new AllocationSampler() : null;
        if (sampler is not null) sampler.Recording = true;
        var r = FrameBenchmarks.Measure("arena (30 pooled enemies, 300 bullets, hit feedback)", world, 0, quick ? 1200 : 3600, BytesBudget);
        Console.WriteLine("  physics " + physics.Timings.Describe() + $", bodies {physics.BodyCount}, colliders {physics.ColliderCount}");
        Console.WriteLine("  " + physics.DescribeSolverStages());
        Console.WriteLine($"  made while measured: bullets {BulletPool.Instance!.MadeCount - bulletsMade} (of {BulletPool.Instance!.MadeCount}), effects {ExplosionPool.Instance!.MadeCount - effectsMade} (of {ExplosionPool.Instance!.MadeCount}), damage numbers {DamagePopups.Of(world).Created - numbersMade}");
        if (sampler is not null) { sampler.Recording = false; sampler.Print(quick ? 1200 : 3600); }
        if (Environment.GetEnvironmentVariable("ARENA_KEYS") == "1")
            foreach (var t in BulletPool.Instance!.bulletTypes) Console.WriteLine($"  key {t.name}: made {BulletPool.Instance.MadeCountOf(t.name)}, out {BulletPool.Instance.IssuedCount(t.name)}");
        int alive = 0;
        foreach (var e in world.FindObjectsOfType<EnemyGeneral>()) if (!e.isDead) alive++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  enemies out {storm.targets.Count}, alive {alive}, bullets fired {storm.Fired}, in flight {storm.InFlight}, damage numbers made {DamagePopups.Of(world).Created}, exceptions {world.Log.Exceptions}"));
        return r;
    }

    /// <summary>Keeps <see cref="InFlight"/> player bullets flying at the enemies: each frame it fires as many as came back, at most 40.</summary>
    sealed class Storm : Behaviour
    {
        public readonly List<Transform> targets = new();
        public readonly List<EnemyGeneral> enemies = new();
        PlayerGunStat? gun;
        public int Fired;
        static readonly bool NoBullets = Environment.GetEnvironmentVariable("ARENA_NO_BULLETS") == "1";
        static readonly bool Walls = Environment.GetEnvironmentVariable("ARENA_WALLS") == "1";
        int next;

        /// <summary>The player's bullets out of the pool now (the enemies' shots come from the same pool under keys of their own).</summary>
        public int InFlight
        {
            get
            {
                var pool = BulletPool.Instance;
                if (pool is null) return 0;
                int n = 0;
                for (int i = 0; i < WeaponCatalogue.Elements.Length; i++) n += pool.IssuedCount(WeaponCatalogue.Elements[i]);
                return n;
            }
        }

        protected override void Update()
        {
            gun ??= PlayerGunStat.FindPlayerWeapon(World);
            // Nobody dies in this fight: health is topped up whenever it runs low.
            for (int i = 0; i < enemies.Count; i++)
                if (enemies[i].currenthp < 1e8f) { enemies[i].maxhp = 1e9f; enemies[i].currenthp = 1e9f; }
            var pool = BulletPool.Instance;
            if (pool is null || gun is null || targets.Count == 0 || NoBullets) return;
            int room = Math.Min(40, ArenaBenchmark.InFlight - InFlight);
            for (int fired = 0; fired < room; fired++)
            {
                var target = targets[next++ % targets.Count];
                var from = Transform.Position;
                var dir = MathUtil.SafeNormalize(MathUtil.Flat(target.Position - from));
                if (Walls) { float a = Fired * 2.399963f; dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)); }
                if (dir == Vector3.Zero) dir = Vector3.UnitZ;
                string key = WeaponCatalogue.Elements[Fired % WeaponCatalogue.Elements.Length];
                var go = pool.GetBullet(key, from + dir * 0.6f, MathUtil.LookRotation(dir));
                if (go is null) continue;
                go.GetComponent<Bullet>()!.Launch(gun);
                go.GetComponent<Rigidbody>()!.Velocity = dir * 14f;
                Fired++;
            }
        }
    }
}

/// <summary>Damage numbers alone: 12 shown a frame (about 1,600 in the air), as under the arena's 300 bullets.</summary>
public static class PopupBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(3);
        world.Log.Capture = false;
        world.Scenes.Register("popups", w =>
        {
            var cam = w.CreateObject("Main Camera", new Vector3(0, 15, -12));
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.Transform.LookAt(Vector3.Zero);
            w.CreateObject("Shower").AddComponent<Shower>();
        });
        world.Scenes.LoadNow("popups");
        var r = FrameBenchmarks.Measure("damage numbers (12 a frame, ~1,600 in the air)", world, quick ? 300 : 600, quick ? 1200 : 3600);
        Console.WriteLine($"  numbers made {DamagePopups.Of(world).Created}");
        return r;
    }

    internal sealed class Shower : Behaviour
    {
        Camera? cam;
        int n;
        protected override void Update()
        {
            cam ??= Camera.Main(World);
            var popups = DamagePopups.Of(World);
            for (int i = 0; i < 12; i++, n++)
                popups.Show(n % 3 == 0 ? 12.5f : 25f, new Vector3((n % 20) - 10, 1.5f, (n / 20 % 20) - 10), cam);
        }
    }
}
