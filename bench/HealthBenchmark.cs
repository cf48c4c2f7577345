/*
 * Builds a scene with the real player, 30 health bars and a row of pickups, then times whole
 * frames while damage and bar updates run in each one. The scene builder fills a list of bars, and
 * after the load Run hands that list and the player to the Hits system. From then on Hits drives
 * the load from its end-of-frame step while FrameBenchmarks.Measure steps the world.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// Hits taken every frame: the player is hit through shield and health (pain voices included), 30
/// enemy-style bars over stand-ins get a new value each frame, and the four pickups spin and bob.
/// </summary>
public static class HealthBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        PlayerTemplates.Register(world);
        PickupContent.Register(world);
        var bars = new List<Hpbar>();
        world.Scenes.Register("bench", w =>
        {
            var cam = w.CreateObject("Main Camera", new Vector3(0, 14, -10));
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.Transform.LookAt(Vector3.Zero);
            BenchRoom.Floor(w, 30, nav: false, tag: null);
            PlayerTemplates.Spawn(w, "Lucas", Vector3.Zero);
            for (int i = 0; i < 30; i++)
            {
                var e = w.CreateObject("Enemy", new Vector3(-9 + (i % 10) * 2f, 0, 4 + (i / 10) * 2f));
                bars.Add(Hpbar.Build(e.Transform, new Vector3(0, 2.2f, 0)));
            }
            for (int i = 0; i < PickupContent.Tags.Length; i++)
                PickupContent.Spawn(w, PickupContent.Tags[i], new Vector3(-6 + i * 4f, 0, -6));
        });
        world.Scenes.LoadNow("bench");
        var hits = world.GetSystem<Hits>();
        hits.player = world.FindWithTag("Player")!.GetComponent<PlayerController>();
        // A full run asks for 600 + 6000 hits of 3, or 19,800 damage, so a million health keeps
        // the player alive and every frame takes the same path.
        hits.player!.SetHealth(1e6f, 1e6f, 50f, 50f);
        hits.bars = bars;
        var r = FrameBenchmarks.Measure("health (player hit every frame, 30 bars updated every frame, 4 pickups)", world, quick ? 240 : 600, quick ? 1200 : 6000);
        // The hit count includes the warm-up: 240 + 1200 = 1440 for a quick run, not just the
        // measured 1200.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  {hits.count} hits, player health {hits.player.CurrentHp:0}"));
        return r;
    }

    sealed class Hits : WorldSystem
    {
        public PlayerController? player;
        public List<Hpbar> bars = new();
        public int count;
        int frame;

        protected internal override void EndOfFrame()
        {
            frame++;
            if (!player.Exists()) return;
            player.TakeDamage(3f);
            count++;
            // Bar 0 gets 1 in the first frame and bar 1 gets 8; each value moves on by one per
            // frame and wraps from 99 to 0, so no bar gets the same value twice running.
            for (int i = 0; i < bars.Count; i++) bars[i].UpdateHealthbar(100f, (frame + i * 7) % 100);
        }
    }
}
