/*
 * Builds one scene that loads the widgets, tweens, sounds and timeline together, then hands its
 * world to FrameBenchmarks.Measure. The scene callback fills locals that the rest of the method
 * reads, so the scene must load before the touch driver gets its joysticks. While frames run, the
 * driver feeds touch events through the input queue and the receiver counts what the cutscene
 * delivers. Those counts and the live state of the systems then decide whether the result stands
 * or is marked as not running.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// The UI, tween, audio and timeline systems in steady state: a 1280x720 canvas with 200 images and 40
/// buttons, 100 looping tweens, two touches dragging two joysticks every frame, 8 looping sounds, and a
/// looping cutscene with signals.
/// </summary>
public static class UiBenchmarks
{
    public static FrameResult UiFrame(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        Joystick? left = null, right = null;
        BenchReceiver? receiver = null;
        world.Scenes.Register("ui-bench", w =>
        {
            var canvas = Ui.Canvas(w, "Canvas");
            // A grid of 20 columns and 10 rows, 60 units apart: image 25 is in column 5, row 1, at
            // (-300, -240). One image in five is a raycast target, 40 in all.
            for (int i = 0; i < 200; i++)
            {
                var img = Ui.Image(canvas.Transform, "Img", new Vector2(0.5f), new Vector2((i % 20) * 60 - 600, (i / 20) * 60 - 300), new Vector2(50), Color.White);
                img.RaycastTarget = i % 5 == 0;
                // Durations run from 0.5 to 1.49 s, so the tweens don't all turn round in the same
                // frame. Endless loops keep the count at the 100 that the check after measuring
                // demands.
                if (i < 100) Tweens.AnchorY(img.Rect, img.Rect.AnchoredY + 20, 0.5f + i * 0.01f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
            for (int i = 0; i < 40; i++)
                Ui.Button(canvas.Transform, "Button", "B", new Vector2(0.5f, 1f), new Vector2(i * 40 - 800, -40), new Vector2(36), Color.Gray);
            left = Ui.Joystick(canvas.Transform, "Left", Vector2.Zero, new Vector2(250, 250), 300, Color.Gray, Color.White);
            right = Ui.Joystick(canvas.Transform, "Right", new Vector2(1, 0), new Vector2(-250, 250), 300, Color.Gray, Color.White);
            var clip = StockSounds.Get(StockSounds.MusicLevel)!;
            for (int i = 0; i < 8; i++)
            {
                var src = w.CreateObject("Speaker").AddComponent<AudioSource>();
                src.Clip = clip;
                src.Loop = true;
                src.PlayOnAwake = true;
            }
            var asset = new TimelineAsset("bench"); // duration from its tracks: 2 s
            var signals = asset.Add(new SignalTrack("Signals"));
            // Activation clips take a start and an end, animation clips a start and a length,
            // which is how both tracks finish at 2 s.
            var shown = asset.Add(new ActivationTrack("Shown")).AddClip(0, 1).AddClip(1.5, 2);
            var anim = asset.Add(new AnimationTrack("Anim")).AddClip(0, 1, "idle").AddClip(1, 1, "wave");
            // Signals fall at 0.25, 0.75, 1.25 and 1.75 s, all inside the loop.
            for (int i = 0; i < 4; i++) signals.AddSignal(0.25 + i * 0.5, nameof(BenchReceiver.Ping));
            receiver = w.CreateObject("Receiver").AddComponent<BenchReceiver>();
            var director = w.CreateObject("Director").AddComponent<PlayableDirector>();
            director.Asset = asset;
            director.WrapMode = DirectorWrapMode.Loop;
            director.SetBinding(signals, receiver.GameObject);
            director.SetBinding(shown, w.CreateObject("Figure"));
            director.SetBinding(anim, receiver.GameObject);
            director.PlayOnAwake = true;
        });
        world.Scenes.LoadNow("ui-bench");
        world.GetSystem<UiSystem>();
        var driver = world.CreateObject("Driver").AddComponent<TouchDriver>();
        driver.Left = left;
        driver.Right = right;
        var result = FrameBenchmarks.Measure("ui (240 widgets, 100 tweens, 2 joysticks, 8 sounds, a cutscene)", world, quick ? 120 : 600, quick ? 600 : 6000);
        // The load must really have run: both sticks held and deflected, tweens and sounds alive.
        bool live = left!.IsHeld && right!.IsHeld && left.Direction.Length() > 0.1f && world.GetSystem<TweenSystem>().ActiveCount == 100
                    && world.GetSystem<AudioSystem>().ActiveVoices == 8 && receiver!.Pings > 0 && receiver.States > 0;
        // A budget of -1 lies below any byte count, so an idle scene can't pass for a cheap one.
        return live ? result : result with { Name = result.Name + " (LOAD NOT RUNNING)", BytesBudget = -1 };
    }

    sealed class BenchReceiver : Behaviour, ITimelineAnimationTarget
    {
        public int Pings, States;
        public void Ping() => Pings++;
        public void Play(string state) => States++;
    }

    /// <summary>Moves two touches in circles over the two joysticks, one event each per frame.</summary>
    sealed class TouchDriver : Behaviour
    {
        public Joystick? Left, Right;
        float angle;
        bool down;

        protected override void Update()
        {
            if (!Left.Exists() || !Right.Exists()) return;
            var lc = Centre(Left.GetComponent<RectTransform>()!);
            var rc = Centre(Right.GetComponent<RectTransform>()!);
            float w = Input.ScreenWidth, h = Input.ScreenHeight;
            // The first frame only presses, at the centres; moves start a frame later under the
            // same touch ids, 10 and 11.
            if (!down)
            {
                Input.Enqueue(InputEvent.TouchDown(10, lc.X / w, lc.Y / h));
                Input.Enqueue(InputEvent.TouchDown(11, rc.X / w, rc.Y / h));
                down = true;
                return;
            }
            angle += 0.05f;
            // The offset keeps a length of 60 pixels, so the sticks stay deflected whichever frame
            // is last. A lap takes about 126 frames (2π / 0.05).
            var off = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 60f;
            Input.Enqueue(InputEvent.TouchMove(10, (lc.X + off.X) / w, (lc.Y + off.Y) / h));
            // The right touch mirrors the left one through its own centre.
            Input.Enqueue(InputEvent.TouchMove(11, (rc.X - off.X) / w, (rc.Y - off.Y) / h));
        }

        static Vector2 Centre(RectTransform r)
        {
            // The midpoint of the rectangle's corners is its centre wherever the pivot lies.
            r.GetLocalRect(out var min, out var max);
            return r.LocalToScreen((min + max) * 0.5f);
        }
    }
}
