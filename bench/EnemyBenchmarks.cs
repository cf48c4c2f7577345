using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// Thirty target enemies (humanoid rig, animator, effect markers) standing in a room, with a player weapon,
/// each frame two of them hit by a player bullet of a yellow weapon (every hit rolls the critical and
/// shows its marker). "enemies30" hits lightly so none dies: the steady state of a room, 0 bytes a frame.
/// "enemies30-status" uses a red and a white weapon in turn with full damage: burns, freezes, deaths and
/// stand-ups after the pool all happen, and each of those starts a routine or a delayed call.
/// </summary>
public static class EnemyBenchmarks
{
    public static FrameResult Room(bool quick) => Run(quick, status: false);
    public static FrameResult Status(bool quick) => Run(quick, status: true);

    static FrameResult Run(bool quick, bool status)
    {
        var world = new World(3);
        world.Log.Capture = false;
        EnemyContent.Register(world);
        world.Scenes.Register("enemybench", w =>
        {
            BenchRoom.Floor(w, 30, nav: false);
            var p = w.CreateObject("Player", new Vector3(0, 0, -14));
            p.Tag = "Player";
            p.AddComponent<PlayerController>();
            var gun = w.CreateObject("Gun", default, p.Transform).AddComponent<PlayerGunStat>();
            var driver = w.CreateObject("Driver").AddComponent<Hitter>();
            driver.gun = gun;
            driver.status = status;
            for (int i = 0; i < 30; i++)
            {
                var e = w.Instantiate(w.Templates.Get(EnemyContent.Target)!, new Vector3(-12 + (i % 10) * 2.6f, 0, -4 + (i / 10) * 4f), Quaternion.Identity);
                driver.enemies.Add(e.GetComponent<EnemyGeneral>()!);
            }
            var bullet = w.CreateObject("Bullet").AddComponent<Bullet>();
            bullet.GameObject.Tag = "Bullet";
            driver.bullet = bullet;
        });
        world.Scenes.LoadNow("enemybench");
        return FrameBenchmarks.Measure(status ? "enemies30-status (30 enemies, burns, freezes, deaths, stand-ups)" : "enemies30 (30 enemies, 2 hits a frame)",
            // With statuses 0 too: the delayed calls of thirty enemies' burns, freezes and glows (2.4 B/frame while
            // their list grew mid-fight) are sized ahead. The short run warms up as long as the full one: a
            // freeze's first stand-ups come after 4 s.
            world, 600, quick ? 1200 : 6000, 0);
    }

    sealed class Hitter : Behaviour
    {
        public readonly List<EnemyGeneral> enemies = new();
        public PlayerGunStat? gun;
        public Bullet? bullet;
        public bool status;
        int next, frame;

        protected override void Start()
        {
            if (status) gun!.burnvalue(3, 5f, 2.5f);
            else gun!.criticalvalue(0.3f, 1.5f);
        }

        protected override void Update()
        {
            frame++;
            if (status && frame % 120 == 0)
            {
                if ((frame / 120) % 2 == 0) gun!.burnvalue(3, 5f, 2.5f);
                else gun!.frezevalue(4, 1.5f);
            }
            bullet!.gun = gun;
            bullet.damage = status ? 9f : 0.001f;
            for (int k = 0; k < 2; k++)
            {
                var e = enemies[next++ % enemies.Count];
                if (!e.GameObject.ActiveSelf) { e.GameObject.SetActive(true); continue; } // back from the pool
                if (!e.isDead) e.HitByBullet(bullet);
            }
        }
    }
}
