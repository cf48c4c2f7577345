using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.UI;

namespace Breachline.Bench;

/// <summary>
/// The control set in play: a run state, the control set in the touch scheme with a stand-in player, a pad
/// stick sweeping the shooting joystick every frame, a finger moving on the movement joystick, and pad
/// presses of roll and skill ten times a second that only reach the buttons' listeners (both overlays are
/// already counting down: a started countdown is a timed routine, a few hundred bytes per roll or skill).
/// </summary>
public static class ControlsBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Input.ScreenWidth = 1920;
        world.Input.ScreenHeight = 1080;
        world.Settings.SetString(ControlScheme.SettingKey, ControlScheme.Touch);
        world.Scenes.Register("bench", w =>
        {
            var gm = GameManagerFactory.Create(w, "Vincent");
            gm.rollcoldown = 1e6f; // both countdowns run through the whole measurement
            gm.skillcoldown = 1e6f;
            ControlSet.Build(w);
            var p = w.CreateObject("Player");
            p.Tag = "Player";
            p.AddComponent<PlayerController>();
            w.CreateObject("Pad").AddComponent<PadSweep>();
        });
        world.Scenes.LoadNow("bench");
        world.Input.Enqueue(InputEvent.TouchDown(7, 0.16f, 0.74f));
        return FrameBenchmarks.Measure("controls (control set, pad sweep and presses, one finger on a stick)", world, quick ? 120 : 600, quick ? 600 : 6000);
    }

    sealed class PadSweep : Behaviour
    {
        int frame;

        protected override void Update()
        {
            frame++;
            float t = frame * 0.05f;
            var input = World.Input;
            input.Enqueue(InputEvent.Pad(PadAxis.RightX, MathF.Cos(t)));
            input.Enqueue(InputEvent.Pad(PadAxis.RightY, MathF.Sin(t)));
            input.Enqueue(InputEvent.TouchMove(7, 0.16f + 0.02f * MathF.Cos(t), 0.74f));
            if (frame % 6 == 0) { input.Enqueue(InputEvent.PadDown(PadButton.South)); input.Enqueue(InputEvent.PadDown(PadButton.East)); }
            if (frame % 6 == 3) { input.Enqueue(InputEvent.PadUp(PadButton.South)); input.Enqueue(InputEvent.PadUp(PadButton.East)); }
        }
    }
}
