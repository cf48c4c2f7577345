using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Allies;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// A room of 30 standing enemies (a 6 x 5 grid, 2.6 m apart, two short walls across it), all burning at
/// once, with a chain lightning of four jumps started on one of them every 0.25 s (each with its
/// trail copies and "elect" effects) and a combat drone up the whole time firing its bursts of pooled
/// bullets into them: the effect manager's copies, the recycled bolts and trails, the burn ticks and
/// glows, and the drone's hunt. BENCH_ALLOCS=1 lists what the measured frames allocate, by type; for
/// attribution ELEMENTS_NO=burn, chain or drone (comma-separated) leaves that part out.
/// </summary>
public static class ElementBenchmark
{
    /// <summary>Bytes per frame allowed: none (the copies, bolts, trails, bullets and burn ticks are all made ahead or reused).</summary>
    public const double BytesBudget = 0;

    public static FrameResult Run(bool quick)
    {
        var world = new World(5);
        world.Log.Capture = false;
        GameLayers.Register();
        EnemyContent.Register(world);
        WeaponContent.Register(world);
        Driver? driver = null;
        world.Scenes.Register("elementbench", w =>
        {
            BenchRoom.Floor(w, 40, nav: false);
            foreach (var x in (float[])[-3.9f, 3.9f])
            {
                var wall = w.CreateObject("Wall", new Vector3(x, 1f, 1f));
                wall.Tag = "Wall";
                wall.Layer = GameLayers.Wall;
                wall.Transform.LocalScale = new Vector3(0.4f, 2f, 3f);
                wall.AddComponent<BoxCollider>();
            }
            var p = w.CreateObject("Player", new Vector3(0, 0, -14));
            p.Tag = "Player";
            p.AddComponent<PlayerController>();
            w.CreateObject("Gun", default, p.Transform).AddComponent<PlayerGunStat>();
            WeaponContent.AddPools(w, playerBullets: 4, effects: 4);
            driver = w.CreateObject("Driver").AddComponent<Driver>();
            for (int i = 0; i < 30; i++)
            {
                var e = w.Instantiate(w.Templates.Get(EnemyContent.Target)!, new Vector3(-6.5f + (i % 6) * 2.6f, 0, -4 + (i / 6) * 2.6f), Quaternion.Identity);
                var eg = e.GetComponent<EnemyGeneral>()!;
                eg.Setup("mele", 1e9f, 0f);
                driver.enemies.Add(eg);
            }
            var drone = w.Instantiate(SkillContent.Template(w, SkillContent.Drone), new Vector3(0, 0, -9), Quaternion.Identity).GetComponent<Drone>()!;
            drone.lifeTime = 1e9f; // up the whole time
            driver.drone = drone;
        });
        world.Scenes.LoadNow("elementbench");
        var fx = FXManager.Of(world)!;
        int warm = quick ? 600 : 900;
        for (int i = 0; i < warm; i++) world.Frame(1f / 60f);
        int copiesBefore = CopyCount(world);
        using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOCS") == "1" ? new AllocationSampler() : null;
        if (sampler is not null) sampler.Recording = true;
        int frames = quick ? 1200 : 3600;
        int chainsBefore = driver!.Chains, shotsBefore = driver.drone.Exists() ? driver.drone.ShotsFired : 0;
        var physics = world.GetSystem<PhysicsSystem>();
        long jitterBefore = physics.JitterAllocatedBytes;
        var r = FrameBenchmarks.Measure("elements30 (30 enemies burning, a chain every 0.25 s, a drone up)", world, 0, frames, BytesBudget);
        if (sampler is not null) { sampler.Recording = false; sampler.Print(frames); }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of the bytes, inside Jitter2's own code: {(physics.JitterAllocatedBytes - jitterBefore) / (double)frames:0.##} per frame"));
        int burning = 0;
        foreach (var e in driver.enemies) if (e.isBurning) burning++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  chains {driver.Chains - chainsBefore}, drone shots {(driver.drone.Exists() ? driver.drone.ShotsFired - shotsBefore : 0)}, burning {burning}/30, recycled copies made while measured {CopyCount(world) - copiesBefore}, idle bolts {fx.IdleCopies(fx.boltPrefab!)}, exceptions {world.Log.Exceptions}"));
        return r;
    }

    static int CopyCount(World world)
    {
        int n = 0;
        for (int i = 0; i < world.ObjectCount; i++) if (world.GetObjectAt(i).GetComponent<FxCopy>().Exists()) n++;
        return n;
    }

    sealed class Driver : Behaviour
    {
        public readonly List<EnemyGeneral> enemies = new();
        public Drone? drone;
        public int Chains;
        int next, frame;
        static readonly string No = Environment.GetEnvironmentVariable("ELEMENTS_NO") ?? "";
        readonly bool burn = !No.Contains("burn"), chain = !No.Contains("chain");

        protected override void Start()
        {
            if (burn) foreach (var e in enemies) e.Burning(3f, 1f);
            if (No.Contains("drone") && drone.Exists()) Destroy(drone.GameObject);
        }

        protected override void Update()
        {
            frame++;
            if (burn)
                for (int i = 0; i < enemies.Count; i++)
                    if (!enemies[i].isBurning) enemies[i].Burning(3f, 1f);
            if (chain && frame % 15 == 0)
            {
                var e = enemies[(next++ * 7) % enemies.Count];
                if (e.StartChain(1f, 4, 1.2f).Exists()) Chains++;
            }
        }
    }
}
