using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// Three hundred player bullets in flight in a walled 24 × 24 m room with two rows of target dummies:
/// every frame the storm tops the count back up to 300 from a ring of muzzles at the centre, and each
/// bullet goes back to its pool on a wall or a dummy, leaving an impact effect from the explosion pool.
/// The pools, bullets and effects allocate nothing (see the pool tests), and the physics layer takes back a
/// pooled bullet's solver body and shape when it is enabled again, so the whole frame allocates nothing.
/// </summary>
public static class WeaponBenchmarks
{
    public const int InFlight = 300;
    /// <summary>
    /// Measured 0 bytes per frame (short and full runs; it was 4,517 while the physics layer rebuilt bodies on
    /// enable).
    /// </summary>
    public const double BytesBudget = 0;

    public static FrameResult Bullets300(bool quick)
    {
        var world = new World(7);
        world.Log.Capture = false;
        WeaponContent.Register(world);
        Storm? storm = null;
        world.Scenes.Register("weaponbench", w =>
        {
            WeaponContent.AddPools(w, playerBullets: 90, effects: 170); // about 80 impacts a second per element, each shown 2 s
            for (int side = 0; side < 4; side++)
            {
                var wall = w.CreateObject("Wall", side switch
                {
                    0 => new Vector3(0, 1, 12), 1 => new Vector3(0, 1, -12), 2 => new Vector3(12, 1, 0), _ => new Vector3(-12, 1, 0),
                });
                wall.Tag = "Wall";
                wall.Transform.LocalScale = side < 2 ? new Vector3(24, 2, 0.5f) : new Vector3(0.5f, 2, 24);
                wall.AddComponent<BoxCollider>();
            }
            for (int i = 0; i < 16; i++)
            {
                float a = i / 16f * MathF.Tau;
                var dummy = w.CreateObject("Dummy", new Vector3(MathF.Cos(a) * 6f, 0, MathF.Sin(a) * 6f));
                var cap = dummy.AddComponent<CapsuleCollider>();
                cap.Radius = 0.35f;
                cap.Height = 1.8f;
                cap.Center = new Vector3(0, 0.9f, 0);
            }
            var gunGo = w.CreateObject("Gun", new Vector3(0, 1, 0));
            var gun = gunGo.AddComponent<PlayerGunStat>();
            gun.character = "Vincent";
            gun.TypeWeapon = "rifle";
            storm = w.CreateObject("Storm", new Vector3(0, 1, 0)).AddComponent<Storm>();
            storm.gun = gun;
        });
        world.Scenes.LoadNow("weaponbench");
        var r = FrameBenchmarks.Measure($"bullets300 ({InFlight} bullets in flight, walls and dummies, impacts)", world, quick ? 240 : 600, quick ? 600 : 6000, bytesBudget: BytesBudget);
        Console.WriteLine($"  in flight at the end: {storm!.InFlight}, fired {storm.Fired}, pools made {BulletPool.Instance!.MadeCount} bullets, {ExplosionPool.Instance!.MadeCount} effects");
        return r;
    }

    /// <summary>Keeps <see cref="InFlight"/> bullets flying: each frame it fires as many as came back, at most 40.</summary>
    sealed class Storm : Behaviour
    {
        public PlayerGunStat? gun;
        public int Fired;
        int made;
        float angle;

        public int InFlight
        {
            get
            {
                var pool = BulletPool.Instance!;
                int idle = 0;
                foreach (var e in WeaponCatalogue.Elements) idle += pool.IdleCount(e);
                int enemyIdle = 0;
                foreach (var k in WeaponContent.EnemyBulletKeys) enemyIdle += pool.IdleCount(k);
                return pool.MadeCount - idle - (made - enemyIdle);
            }
        }

        protected override void Start()
        {
            made = 0;
            foreach (var k in WeaponContent.EnemyBulletKeys) made += BulletPool.Instance!.IdleCount(k);
        }

        protected override void Update()
        {
            var pool = BulletPool.Instance!;
            int need = Math.Min(40, WeaponBenchmarks.InFlight - InFlight);
            for (int i = 0; i < need; i++)
            {
                angle += 0.6180339f * MathF.Tau;
                var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                string key = WeaponCatalogue.Elements[Fired % 5];
                var go = pool.GetBullet(key, Transform.Position + dir * 0.5f, MathUtil.LookRotation(dir));
                if (!go.Exists()) continue;
                go.GetComponent<Bullet>()!.Launch(gun!);
                go.GetComponent<Rigidbody>()!.Velocity = dir * 12f;
                Fired++;
            }
        }
    }
}
