using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// The "sandbox_storm" scene: the arena with 30 pooled enemies out at once fighting the player and 300
/// player bullets in flight aimed at them: hits, flashes, damage numbers and the pools all at work.
/// For attribution: ARENA_NO_TEXT=2 removes the damage numbers, ARENA_NO_BULLETS=1 fires nothing,
/// ARENA_WALLS=1 fires all round instead of at the enemies, ARENA_OWN_KINDS=1 keeps only the arena's own
/// kinds (no enemy shots or swings). ARENA_TRACE=1 prints a digest of every object's position for 1,500
/// frames instead of measuring (2: each object's position too, for the first 80 frames) to compare runs;
/// BENCH_ALLOCS=1 lists what the measured frames allocate, by type.
/// </summary>
public static class ArenaBenchmark
{
    /// <summary>
    /// Bytes per frame allowed to our code. The enemies, bullets, pools and hit feedback make nothing; what
    /// is left (0-0.41 B/frame, all inside the physics step) is Jitter2's islands growing from the calls that
    /// add and wake bodies, which the solver share does not count.
    /// </summary>
    public const double BytesBudget = 0.75;

    /// <summary>Jitter2's share (<see cref="FrameBenchmarks.SolverGrowth"/>): 2.8-3.3 B/frame over the full run, 7.4-8.2 over the short one.</summary>
    public const double SolverBudget = 16;

    public static FrameResult Run(bool quick)
    {
        var world = new World(11);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.LoadNow(SandboxStorm.SceneName);
        world.Time.MaximumDeltaTime = 0f;
        if (Environment.GetEnvironmentVariable("ARENA_OWN_KINDS") == "1")
            EnemyPoolManager.Of(world)!.enemyPools.RemoveAll(r => !r.prefab.Exists() || !r.prefab.Name.StartsWith("Arena ", StringComparison.Ordinal));
        var storm = world.FindObjectOfType<BulletStorm>()!;
        storm.holdFire = Environment.GetEnvironmentVariable("ARENA_NO_BULLETS") == "1";
        storm.atWalls = Environment.GetEnvironmentVariable("ARENA_WALLS") == "1";
        for (int i = 0; i < 4; i++) world.Frame(1f / 60f);
        foreach (var e in world.FindObjectsOfType<EnemyGeneral>())
        {
            if (Environment.GetEnvironmentVariable("ARENA_NO_TEXT") == "1") e.GetComponent<textdamage>()!.Enabled = false;
            if (Environment.GetEnvironmentVariable("ARENA_NO_TEXT") == "2") { var t = e.GetComponent<textdamage>(); if (t.Exists()) world.Destroy(t); }
        }
        if (Environment.GetEnvironmentVariable("ARENA_SHOWER") == "1") world.CreateObject("Shower").AddComponent<PopupBenchmark.Shower>();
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
        if (Environment.GetEnvironmentVariable("ARENA_MESHES") == "1")
        {
            for (int f = 0; f < 900; f++) world.Frame(1f / 60f);
            var meshes = world.GetSystem<RenderList>().Meshes;
            var byName = new Dictionary<string, (int n, int tris)>();
            for (int i = 0; i < meshes.Count; i++)
            {
                var m = meshes[i].Mesh;
                string k = (m?.Name ?? "(none)") + (meshes[i].Material?.Unlit == true ? " unlit" : "") + (meshes[i].EffectiveColor.A < 0.999f ? " faded" : "");
                var cur = byName.GetValueOrDefault(k);
                byName[k] = (cur.n + 1, cur.tris + (m?.TriangleCount ?? 0));
            }
            foreach (var kv in byName.OrderByDescending(k => k.Value.tris).Take(25)) Console.WriteLine($"  {kv.Value.n,5} x {kv.Key}: {kv.Value.tris} triangles");
            var owners = new Dictionary<string, int>();
            for (int i = 0; i < meshes.Count; i++)
            {
                string k = $"{meshes[i].Mesh?.Name}: {meshes[i].Transform.Root.GameObject.Name} / {meshes[i].GameObject.Name}";
                owners[k] = owners.GetValueOrDefault(k) + 1;
            }
            foreach (var kv in owners.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"  {kv.Value,5} x {kv.Key}");
            var decals = world.GetSystem<RenderList>().Decals;
            for (int i = 0; i < decals.Count; i++) Console.WriteLine($"  decal {decals[i].Name} at {decals[i].Transform.Position} colour {decals[i].EffectiveColor}");
            return default;
        }
        var physics = world.GetSystem<PhysicsSystem>();
        // Warm up until nothing more is made (no bullet, effect or damage number for 10 s of fighting).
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
        int measured = int.TryParse(Environment.GetEnvironmentVariable("ARENA_FRAMES"), out int mf) ? mf : quick ? 1200 : 3600;
        var r = FrameBenchmarks.MeasureWithSolver("arena", world, measured, out double jitter);
        Console.WriteLine("  physics " + physics.Timings.Describe() + $", bodies {physics.BodyCount}, colliders {physics.ColliderCount}");
        Console.WriteLine("  " + physics.DescribeSolverStages());

        Console.WriteLine($"  made while measured: bullets {BulletPool.Instance!.MadeCount - bulletsMade} (of {BulletPool.Instance!.MadeCount}), effects {ExplosionPool.Instance!.MadeCount - effectsMade} (of {ExplosionPool.Instance!.MadeCount}), damage numbers {DamagePopups.Of(world).Created - numbersMade}");
        if (Environment.GetEnvironmentVariable("ARENA_KEYS") == "1")
            foreach (var t in BulletPool.Instance!.bulletTypes) Console.WriteLine($"  key {t.name}: made {BulletPool.Instance.MadeCountOf(t.name)}, out {BulletPool.Instance.IssuedCount(t.name)}");
        int alive = 0;
        foreach (var e in world.FindObjectsOfType<EnemyGeneral>()) if (!e.isDead) alive++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  enemies out {storm.targets.Count}, alive {alive}, bullets fired {storm.Fired}, in flight {storm.InFlight}, damage numbers made {DamagePopups.Of(world).Created}, exceptions {world.Log.Exceptions}"));
        return r with
        {
            Name = $"arena (30 pooled enemies, 300 bullets, hit feedback; {FrameBenchmarks.SolverShare(jitter)})",
            BytesBudget = BytesBudget,
            SolverBudget = SolverBudget,
        };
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
            if (!cam.Exists()) cam = Camera.Main(World);
            var popups = DamagePopups.Of(World);
            for (int i = 0; i < 12; i++, n++)
                popups.Show(n % 3 == 0 ? 12.5f : 25f, new Vector3((n % 20) - 10, 1.5f, (n / 20 % 20) - 10), cam);
        }
    }
}
