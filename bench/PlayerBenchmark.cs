using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;

namespace Breachline.Bench;

/// <summary>The player running about a walled floor: movement, turning, animation and physics each step.</summary>
public static class PlayerBenchmark
{
    /// <summary>Lucas runs a square (W, D, S, A, 1.5 s each) inside four walls; no rolls, so nothing is started per frame.</summary>
    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        PlayerTemplates.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Floor(w, 30, nav: false, tag: null);
            BenchRoom.PlainRing(w);
            PlayerTemplates.Spawn(w, "Lucas", new Vector3(-4, 0, -4));
        });
        world.Scenes.LoadNow("bench");
        var square = world.GetSystem<Square>();
        var playerObject = world.FindWithTag("Player");
        square.player = playerObject.Exists() ? playerObject.Transform : null;
        var r = FrameBenchmarks.Measure("player (Lucas running a square, walls, animation)", world, quick ? 240 : 600, quick ? 1200 : 6000);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  the player ran {square.distance:0.0} m in all"));
        return r;
    }

    /// <summary>Feeds the keys: W, D, S, A in turn, 90 frames each.</summary>
    sealed class Square : WorldSystem
    {
        /// <summary>
        /// The order makes the square: each key is the next side, and the one before it in the ring
        /// is the key to let go.
        /// </summary>
        static readonly Key[] Keys = [Key.W, Key.D, Key.S, Key.A];
        int frame;
        public Transform? player;
        public double distance;
        Vector3 last;

        protected internal override void EndOfFrame()
        {
            // 90 frames of 1/60 s are 1.5 s a side. No events are queued in between, so a key
            // stays down until its release.
            if (frame % 90 == 0)
            {
                int k = frame / 90 % 4;
                // (k + 3) % 4 is the previous key without going below zero: k = 0 releases A and k
                // = 1 releases W. At frame 0 this releases A before it has been pressed.
                World.Input.Enqueue(InputEvent.KeyUp(Keys[(k + 3) % 4]));
                World.Input.Enqueue(InputEvent.KeyDown(Keys[k]));
            }
            frame++;
            if (player is null) return;
            // The counter has already moved on, so the first call sees 1 and is skipped: last
            // holds no position yet. Later calls add the step since the previous frame, which
            // gives the path length and not the distance from the start.
            if (frame > 1) distance += Vector3.Distance(last, player.Position);
            last = player.Position;
        }
    }
}
