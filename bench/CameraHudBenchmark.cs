/*
 * Builds a scene with a camera rig, a player circling the origin and a HUD canvas, then measures
 * its whole frames. Run registers the scene builder, loads it, steps one frame, and only then
 * starts the continuous shake and shows the icons. From there the two behaviours on the player
 * supply the load: one moves it, the other keeps requesting shakes from the world's ScreenShake.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Bench;

/// <summary>The follow camera over a moving player with a continuous shake, and a HUD with drifting layers, an icon row and a text.</summary>
public static class CameraHudBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Scenes.Register("bench", w =>
        {
            var player = w.CreateObject("Player");
            player.Tag = "Player";
            player.AddComponent<Circler>();
            player.AddComponent<Quaker>();
            var cam = w.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            CameraRig.Attach(w, cam);

            var canvas = Ui.Canvas(w, "HUD");
            var bar = Ui.Rect(canvas.Transform, "Bar", new Vector2(1f), new Vector2(-80f, -80f), new Vector2(100f, 100f));
            for (int i = 0; i < 5; i++) Ui.Image(bar.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f), Color.White);
            bar.GameObject.AddComponent<ItemIcon>();
            var loop = canvas.GameObject.AddComponent<ParallaxUILoop>();
            for (int i = 0; i < 8; i++)
            {
                var layer = Ui.Image(canvas.Transform, "Layer", new Vector2(0.5f), new Vector2(i * 40f, 0f), new Vector2(30f, 30f), Color.White);
                loop.elements.Add(new ParallaxElement { uiElement = layer.Rect, speedMin = 40f, speedMax = 90f });
            }
            var notifPanel = Ui.Image(canvas.Transform, "Notice", new Vector2(0.5f, 1f), new Vector2(0f, 180f), new Vector2(600f, 100f), Color.Black);
            var text = Ui.Text(notifPanel.Transform, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(500f, 80f));
            var notif = canvas.GameObject.AddComponent<UINotif>();
            notif.Notif = notifPanel.GameObject;
            notif.NotifText = text;
            notif.Message = "The door is locked";
        });
        world.Scenes.LoadNow("bench");
        world.Frame(1f / 60f);
        ScreenShake.Of(world)!.StartShakeContinuous(0.2f);
        var bar = world.FindObjectOfType<ItemIcon>()!;
        // Shows the first three of the bar's five icons; the indices rely on the icons being its
        // first children.
        for (int i = 0; i < 3; i++) bar.Show(bar.Transform.GetChild(i).GameObject);
        // The last two arguments are warm-up and measured frames. Even the quick warm-up of 120
        // reaches six timed shakes and one restart, at count 90.
        return FrameBenchmarks.Measure("camerahud (follow camera, a timed shake every 20 frames, continuous shake restarted every 90, icon row, 8 drifting layers, notice text)", world, quick ? 120 : 600, quick ? 600 : 6000);
    }

    /// <summary>Asks for shakes the way hits and grenades do.</summary>
    sealed class Quaker : Behaviour
    {
        int frame;
        protected override void Update()
        {
            var shake = ScreenShake.Of(World);
            // Returning before the increment means frames without a shake component don't advance
            // the count.
            if (!shake.Exists()) return;
            frame++;
            if (frame % 20 == 0) shake.Shake(0.3f, 0.1f);
            // Every 180th count both branches run, with the timed shake requested just before the
            // stop.
            if (frame % 90 == 0) { shake.StopShake(); shake.StartShakeContinuous(0.2f); }
        }
    }

    sealed class Circler : Behaviour
    {
        float a;
        protected override void Update()
        {
            // The angle grows one radian per second, so at radius 8 the player moves at 8 units a
            // second and laps in about 6.3 s.
            a += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(a) * 8f, 0f, MathF.Sin(a) * 8f);
        }
    }
}
