using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// Twelve dogs (dressed as the arena dresses them: red flash, damage numbers) chase and bite the real
/// player in a 30 x 30 m room while level shots at the muzzle's height (1.1 m) fly at them, up to 60 in
/// flight: every hit lands on a dog's shot box. Nobody dies (health is topped up). Whole frames: the dogs'
/// AI, navigation, rigs and bodies, the bullets, the hits, the flashes and the numbers.
/// BENCH_ALLOCS=1 lists what the measured frames allocate, by type.
/// </summary>
public static class DogBenchmark
{
    /// <summary>
    /// InFlight sizes Shooter's slot array, and the bullet pool is asked for ten more than that.
    /// </summary>
    const int Dogs = 12, InFlight = 60;

    public static FrameResult Run(bool quick)
    {
        var world = new World(5);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Floor(w, 30, nav: true);
            GameManagerFactory.Create(w, "Lucas");
            WeaponContent.AddPools(w, playerBullets: InFlight + 10, effects: 40);
            PlayerTemplates.Spawn(w, "Lucas", Vector3.Zero);
            SandboxAttack.Add(w);
            CameraRig.CreateMainCamera(w, Vector3.Zero);
            DamagePopups.Of(w).Prewarm(48);
            var shooter = w.CreateObject("Shooter", new Vector3(0, 1.1f, 0)).AddComponent<Shooter>();
            for (int i = 0; i < Dogs; i++)
            {
                float a = i * MathF.Tau / Dogs;
                var at = new Vector3(6f * MathF.Sin(a), 0, 6f * MathF.Cos(a));
                var dog = MeleeContent.Spawn(w, MeleeContent.DogTemplate, at, a * MathUtil.Rad2Deg + 180f)!;
                ArenaContent.AddFeedback(dog.GameObject);
                shooter.dogs.Add(dog.GetComponent<EnemyGeneral>()!);
            }
        });
        world.Scenes.LoadNow("bench");
        world.Time.MaximumDeltaTime = 0f;
        for (int i = 0; i < 600; i++) world.Frame(1f / 60f);
        var shots = world.FindObjectOfType<Shooter>()!;
        int hitsBefore = shots.Hits;
        int frames = quick ? 1200 : 6000;
        var r = FrameBenchmarks.MeasureWithSolver("dogs", world, frames, out double solver);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {shots.Hits - hitsBefore} hits on dogs while measured, {shots.Fired} shots in all, {DamagePopups.Of(world).Created} damage numbers made, exceptions {world.Log.Exceptions}"));
        return r with
        {
            Name = $"dogs (12 dogs biting the player under 60 level shots: hits on their shot boxes, flashes, numbers; {FrameBenchmarks.SolverShare(solver)})",
            BytesBudget = 0,
            SolverBudget = 0,
        };
    }

    /// <summary>Fires level shots from the player's muzzle height at the dogs in turn and keeps everyone alive.</summary>
    sealed class Shooter : Behaviour
    {
        public readonly List<EnemyGeneral> dogs = new();
        /// <summary>
        /// Each slot keeps the last bullet it launched; the slot is free again once that object is
        /// inactive.
        /// </summary>
        readonly GameObject?[] flying = new GameObject?[InFlight];
        PlayerGunStat? gun;
        PlayerController? player;
        public int Fired;
        int next;

        /// <summary>
        /// A running total since the scene began, so callers subtract an earlier reading to get the
        /// hits of one stretch.
        /// </summary>
        public int Hits
        {
            get
            {
                int n = 0;
                for (int i = 0; i < dogs.Count; i++) n += dogs[i].hitcount;
                return n;
            }
        }

        protected override void Update()
        {
            if (!gun.Exists()) gun = PlayerGunStat.FindPlayerWeapon(World);
            if (!player.Exists())
            {
                var playerObject = World.FindWithTag("Player");
                player = playerObject.Exists() ? playerObject.GetComponent<PlayerController>() : null;
            }
            if (player.Exists()) player.SetHealth(1e9f, 1e9f, 50f, 50f);
            for (int i = 0; i < dogs.Count; i++)
                if (dogs[i].currenthp < 1e8f) { dogs[i].maxhp = 1e9f; dogs[i].currenthp = 1e9f; }
            var pool = BulletPool.Instance;
            if (!pool.Exists() || !gun.Exists() || !player.Exists()) return;
            var from = new Vector3(player.Transform.Position.X, 1.1f, player.Transform.Position.Z);
            int fired = 0;
            for (int i = 0; i < flying.Length && fired < 6; i++)
            {
                if (flying[i] is { } b && b.ActiveSelf) continue;
                var target = dogs[next++ % dogs.Count].Transform.Position;
                var dir = MathUtil.SafeNormalize(MathUtil.Flat(target - from));
                if (dir == Vector3.Zero) dir = Vector3.UnitZ;
                var go = pool.GetBullet("yellow", from + dir * 0.5f, MathUtil.LookRotation(dir));
                if (!go.Exists()) continue;
                go.GetComponent<Bullet>()!.Launch(gun);
                go.GetComponent<Rigidbody>()!.Velocity = dir * 14f;
                flying[i] = go;
                Fired++;
                fired++;
            }
        }
    }
}
