using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Economy;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// Loot in steady use: the real player stands in a 30 x 30 m room while, every 10 frames, four coins and
/// a supply drop round it from the level's loot pool (as enemy deaths drop them), hop, fly to the player
/// and are picked up; one of a row of crates placed before the measured frames is broken by a bullet-tagged
/// probe every second (crates are placed with the level, not during play), and what it drops is picked up
/// a moment later. Whole frames: the coins' flight,
/// the triggers, the pickups, the pool's hand-outs and returns, the crates' breaks and effects.
/// LOOT_NO_CRATES=1 breaks no crates (the drops alone). BENCH_ALLOCS=1 lists what the measured frames allocate, by type.
/// </summary>
public static class LootBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(9);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Floor(w, 30, nav: false);
            GameManagerFactory.Create(w, "Lucas");
            WeaponContent.AddPools(w, playerBullets: 4, effects: 16);
            LootContent.AddPool(w, coins: 24, supplies: 4);
            PlayerTemplates.Spawn(w, "Lucas", Vector3.Zero);
            CameraRig.CreateMainCamera(w, Vector3.Zero);
            w.CreateObject("Dropper").AddComponent<Dropper>();
        });
        world.Scenes.LoadNow("bench");
        for (int i = 0; i < 600; i++) world.Frame(1f / 60f);
        var pool = LootPool.Of(world)!;
        int dropped = pool.dropped, picked = pool.pickedUp;
        int frames = quick ? 1200 : 6000;
        var r = FrameBenchmarks.MeasureWithSolver("loot", world, frames, out double solver);
        var gm = GameManager.Instance!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {pool.dropped - dropped} dropped and {pool.pickedUp - picked} picked up while measured, {pool.CountOf(LootContent.GoldSmall)} small coins made, gold {gm.gold}, exceptions {world.Log.Exceptions}"));
        return r with
        {
            Name = $"loot (coins and supplies dropped round the player and picked up, a crate broken every second; {FrameBenchmarks.SolverShare(solver)})",
            BytesBudget = 0,
            SolverBudget = 0,
        };
    }

    sealed class Dropper : Behaviour
    {
        static readonly string[] Supplies = ["Medickit", "Shieldkit", "Stamina", "lootgrenade"];
        const int Crates = 110;
        static readonly bool NoCrates = Environment.GetEnvironmentVariable("LOOT_NO_CRATES") == "1";
        int frame, supply, broken;
        GameObject? probe;
        readonly CrateDestroy?[] crates = new CrateDestroy?[Crates];

        protected override void Start()
        {
            probe = World.CreateObject("Probe", new Vector3(0, -50, 0));
            probe.Tag = "Bullet";
            var body = probe.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            probe.AddComponent<SphereCollider>().Radius = 0.2f;
            var template = World.Templates.Get(LootContent.Crate)!;
            for (int i = 0; i < Crates; i++) crates[i] = World.Instantiate(template, CrateAt(i), Quaternion.Identity).GetComponent<CrateDestroy>();
        }

        static Vector3 CrateAt(int i) => new(-13f + (i % 11) * 2.6f, 0f, 9f + (i / 11) * 0.5f);

        protected override void Update()
        {
            frame++;
            var pool = LootPool.Of(World);
            var player = World.FindWithTag("Player");
            if (!pool.Exists() || !player.Exists()) return;
            var at = player.Transform.Position;
            if (frame % 10 == 0)
            {
                for (int i = 0; i < 4; i++)
                {
                    float a = (frame / 10 + i) * 1.7f;
                    pool.GetLoot(i % 2 == 0 ? LootContent.GoldSmall : LootContent.GoldMedium, at + new Vector3(2.5f * MathF.Sin(a), 0, 2.5f * MathF.Cos(a)), Quaternion.Identity);
                }
                pool.GetLoot(Supplies[supply++ % Supplies.Length], at + new Vector3(0.3f, 0, 0.3f), Quaternion.Identity);
            }
            // A crate a second, broken by the probe: the crate's break, its effect and its roll.
            if (!probe.Exists()) return;
            if (frame % 60 == 30 && broken < Crates && !NoCrates) probe.Transform.Position = CrateAt(broken++) + new Vector3(0, 0.5f, 0);
            else if (frame % 60 == 40) probe.Transform.Position = new Vector3(0, -50, 0);
            // What the crate dropped is picked up a moment later, as the player walks over to it (the crates
            // stand out of the coins' reach): left lying, every drop would add an object to the pool.
            else if (frame % 60 == 50 && broken > 0 && crates[broken - 1] is { Dropped: { ActiveSelf: true } drop }) LootPool.Taken(drop);
        }
    }
}
