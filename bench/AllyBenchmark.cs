using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Allies;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// The rescued ally at work: on a 60 x 60 m walkable floor the real player (Lucas) walks a circle of 6 m
/// at 2.5 m/s and the ally (Vincent) keeps up. "ally" rings the yard with six sturdy standing targets 12 to
/// 20 m out, so the ally searches, turns, tests its line of sight and fires bursts from the bullet pool,
/// its shots hitting (damage popups, hit effects); "ally-follow" has no enemy: it walks after the player
/// and searches ten times a second. Whole frames. BENCH_ALLOCS=1 lists what the measured frames allocate.
/// </summary>
public static class AllyBenchmark
{
    public static FrameResult Fighting(bool quick) => Run(quick, targets: true);
    public static FrameResult Following(bool quick) => Run(quick, targets: false);

    static FrameResult Run(bool quick, bool targets)
    {
        var world = new World(11);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Floor(w, 60, nav: true);
            GameManagerFactory.Create(w, "Lucas");
            WeaponContent.AddPools(w, playerBullets: 4, effects: 32);
            DamagePopups.Of(w).Prewarm(24);
            PlayerTemplates.Spawn(w, "Lucas", new Vector3(6, 0, 0));
            SandboxAttack.Add(w);
            CameraRig.CreateMainCamera(w, Vector3.Zero);
            w.CreateObject("Walker").AddComponent<CircleWalk>();
            if (!targets) return;
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f, r = 12f + i * 1.5f;
                var e = w.Instantiate(w.Templates.Get(EnemyContent.Target)!, new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), Quaternion.Identity);
                e.GetComponent<EnemyGeneral>()!.maxhp = 1e9f;
            }
        });
        world.Scenes.LoadNow("bench");
        world.Frame(1f / 60f);
        var ally = world.Instantiate(world.Templates.Get(AllyContent.Fighter("Vincent"))!, new Vector3(4, 0, 0), Quaternion.Identity).GetComponent<NPCKarakter>()!;
        for (int i = 0; i < 600; i++) world.Frame(1f / 60f);
        int shots = ally.ShotsFired, searches = ally.Searches;
        int frames = quick ? 1200 : 6000;
        using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOCS") == "1" ? new AllocationSampler() : null;
        if (sampler is not null) sampler.Recording = true;
        var r = FrameBenchmarks.Measure(targets ? "ally" : "ally-follow", world, 0, frames);
        if (sampler is not null) { sampler.Recording = false; sampler.Print(frames); }
        var player = world.FindWithTag("Player")!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {ally.ShotsFired - shots} shots and {ally.Searches - searches} searches while measured, {ally.PutBacks} put-backs, mode {ally.Mode}, {Vector3.Distance(ally.Transform.Position, player.Transform.Position):0.0} m from the player at the end, exceptions {world.Log.Exceptions}"));
        return r with
        {
            Name = targets
                ? "ally (the rescued ally fighting six targets in bursts while the player circles)"
                : "ally-follow (the rescued ally walking after the circling player)",
            BytesBudget = 0,
        };
    }

    /// <summary>Moves the player round a circle of 6 m about the origin at 2.5 m/s.</summary>
    sealed class CircleWalk : Behaviour
    {
        float angle;

        protected override void Update()
        {
            var player = World.FindWithTag("Player");
            if (!player.Exists()) return;
            angle += Time.DeltaTime * 2.5f / 6f;
            var body = player.GetComponent<Rigidbody>();
            if (body.Exists()) body.Velocity = Vector3.Zero;
            player.Transform.Position = new Vector3(MathF.Cos(angle) * 6f, player.Transform.Position.Y, MathF.Sin(angle) * 6f);
        }
    }
}
