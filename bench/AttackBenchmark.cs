using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>The player's attack: aiming at the pointer and holding fire with a real weapon and bullet pools.</summary>
public static class AttackBenchmark
{
    /// <summary>
    /// Vincent holds the left button while the pointer circles him: the aim ray, turning, the 30° rule and
    /// the fire interval each step, no weapon; nothing may allocate per frame.
    /// </summary>
    public static FrameResult Run(bool quick) => Build(quick, armed: false);

    /// <summary>The same with the minigun and its pooled bullets (the weapon's and the bullets' own costs on top).</summary>
    public static FrameResult Armed(bool quick) => Build(quick, armed: true);

    static FrameResult Build(bool quick, bool armed)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        PlayerTemplates.Register(world);
        WeaponContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            var cam = w.CreateObject("Main Camera", new Vector3(0, 14, -10));
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>().FieldOfView = 50f;
            cam.Transform.LookAt(Vector3.Zero);
            BenchRoom.Floor(w, 30, nav: false, tag: null);
            BenchRoom.PlainRing(w);
            var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
            gm.ChooseCharacter("Vincent");
            WeaponContent.AddPools(w, playerBullets: 60, effects: 60);
            var p = PlayerTemplates.Spawn(w, "Vincent", Vector3.Zero)!;
            p.UsesKeyboardAndMouse = true;
            if (!armed) return;
            var gunGo = w.CreateObject("Gun", new Vector3(0.25f, 1.2f, 0.35f), p.Transform);
            var gun = gunGo.AddComponent<PlayerGunStat>();
            gun.character = "Vincent";
            gun.TypeWeapon = "auto";
            gun.firePoint.Add(w.CreateObject("Muzzle", new Vector3(0, 0, 0.45f), gunGo.Transform).Transform);
        });
        world.Scenes.LoadNow("bench");
        var driver = world.GetSystem<Circle>();
        var playerObject = world.FindWithTag("Player");
        driver.player = playerObject.Exists() ? playerObject.GetComponent<PlayerController>() : null;
        var r = armed
            ? FrameBenchmarks.Measure("attack-armed (Vincent firing the minigun at a circling pointer, pooled bullets)", world, 600, quick ? 1200 : 6000)
            : FrameBenchmarks.Measure("attack (Vincent aiming and firing at a circling pointer, no weapon)", world, quick ? 240 : 600, quick ? 1200 : 6000);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  shots requested: {(driver.player.Exists() ? driver.player.ShotsRequested : 0)}"));
        return r;
    }

    /// <summary>Holds the left button and moves the pointer round a circle, one lap every 4 s.</summary>
    sealed class Circle : WorldSystem
    {
        public PlayerController? player;
        int frame;

        protected internal override void EndOfFrame()
        {
            if (frame == 0) World.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            float a = frame / 240f * MathF.Tau;
            World.Input.Enqueue(InputEvent.MouseMove(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)));
            frame++;
        }
    }
}
