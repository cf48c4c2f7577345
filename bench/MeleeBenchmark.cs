using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// Twelve melee enemies (four fighters, four wooden brutes, four dogs) around a player stand-in in a
/// 30 x 30 m room: they notice it, close in and swing over and over (the stand-in has no controller, so the
/// hit boxes arm and disarm without ending the fight). Whole frames: AI, swing events, navigation,
/// animation, bodies and the hit-box triggers.
/// </summary>
public static class MeleeBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        MeleeContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Floor(w, 30, nav: true, tag: null);
            var player = w.CreateObject("Player", Vector3.Zero);
            player.Tag = "Player";
            player.Layer = GameLayers.Player;
            var body = player.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var cap = player.AddComponent<CapsuleCollider>();
            cap.Radius = 0.35f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0, 0.9f, 0);
            string[] kinds = [MeleeContent.FighterTemplate, MeleeContent.WoodenTemplate, MeleeContent.DogTemplate];
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI * 2f / 12f;
                var at = new Vector3(7f * MathF.Sin(a), 0, 7f * MathF.Cos(a));
                // Each faces the player.
                MeleeContent.Spawn(w, kinds[i % 3], at, a * 180f / MathF.PI + 180f);
            }
        });
        world.Scenes.LoadNow("bench");
        world.Time.MaximumDeltaTime = 0f;
        for (int i = 0; i < 600; i++) world.Frame(1f / 60f);
        int frames = quick ? 1200 : 6000;
        var r = FrameBenchmarks.MeasureWithSolver("melee", world, frames, out double solver);
        int swings = 0;
        foreach (var m in world.FindObjectsOfType<MeleeEnemyAI>()) swings += m.Swings;
        foreach (var d in world.FindObjectsOfType<DogEnemyAI>()) swings += d.Bites;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {swings} swings and bites in all"));
        return r with
        {
            Name = $"melee (12 melee enemies swinging at the player: AI, events, nav, rigs, bodies, triggers; {FrameBenchmarks.SolverShare(solver)})",
            // Ours: 0 (0.04 once under load). Jitter2's share (SolverGrowth): 0.8-1.3 B/frame.
            BytesBudget = 0,
            SolverBudget = 4,
        };
    }
}
