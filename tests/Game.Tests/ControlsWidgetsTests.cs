/*
 * Checks three widgets around the controls: the switch that hides the control canvas during a
 * cutscene, the pause button and the vertical swipe button. The tests drive them by simulated
 * clicks, touches, keys and pad buttons, or by calling them directly, and read the outcome from
 * the world's time scale, log and raycasts. Input sent to the host is handled on the next step, so
 * a step must follow each event before its effect is asserted. FakeSettingsPanel and SwipeRig
 * supply the parts that the shared ControlsRig does not build.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class ControlsWidgetsTests
{
    [Fact]
    public void A_cutscene_hides_the_control_set_by_its_canvas_and_the_cooldowns_keep_running()
    {
        var rig = new ControlsRig("Victoria", scheme: ControlScheme.Touch); // skill cooldown 9 s
        var hider = rig.W.CreateObject("Cutscene").AddComponent<DisableMobileControllerCanvas>();
        rig.Host.Step();
        // The skill is started before hiding, so its cooldown has to run while the canvas is off.
        rig.Mc.UseSkill();
        hider.DisableMobileControl();
        Assert.True(rig.W.Log.Contains("Disabled Canvas on " + ControlSet.ObjectName));
        Assert.False(rig.Controls.GetComponent<Canvas>()!.Enabled);
        // Only the Canvas component is disabled. The object stays active, which lets its
        // behaviours go on counting the cooldown, while the raycast finds no control to press.
        Assert.True(rig.Controls.ActiveSelf);
        Assert.Null(rig.W.GetSystem<UiSystem>().Raycast(HeadlessHost.Centre(rig.Move)));
        // Just past the 9 second cooldown, so a countdown that had paused while hidden would still
        // be running here.
        rig.Host.RunSeconds(9.1f);
        Assert.False(rig.Mc.SkillCoolingDown); // not locked by the hiding
        hider.EnableMobileControl();
        Assert.True(rig.W.Log.Contains("enabled Canvas on " + ControlSet.ObjectName));
        Assert.Same(rig.Move.GameObject, rig.W.GetSystem<UiSystem>().Raycast(HeadlessHost.Centre(rig.Move))!.GameObject);
    }

    [Fact]
    public void Without_a_control_set_the_canvas_switch_does_nothing()
    {
        // A bare host has no control set, so both calls must cope with finding nothing and leave
        // no exception in the log.
        var host = new HeadlessHost();
        var hider = host.World.CreateObject("Cutscene").AddComponent<DisableMobileControllerCanvas>();
        host.Step();
        hider.DisableMobileControl();
        hider.EnableMobileControl();
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    /// <summary>
    /// Counts how often the pause button opens the settings, without bringing in a real panel.
    /// </summary>
    sealed class FakeSettingsPanel : Behaviour, ISettingsPanel
    {
        public int Opened;
        public void bukaoption() => Opened++;
    }

    [Fact]
    public void The_pause_button_freezes_the_game_and_a_second_press_resumes_and_escape_and_the_pad_press_it_too()
    {
        var rig = new ControlsRig(scheme: ControlScheme.Touch);
        var pause = rig.W.FindObjectOfType<PauseButton>()!;
        var button = pause.GetComponent<Button>()!;
        rig.Host.Click(HeadlessHost.Centre(button)); // without a settings panel: only the freeze
        Assert.Equal(0f, rig.W.Time.TimeScale);
        Assert.True(pause.IsPaused);
        rig.Host.Click(HeadlessHost.Centre(button)); // works at time scale 0
        Assert.Equal(1f, rig.W.Time.TimeScale);

        // Added only now, so the clicks above cover the case without a panel and the presses below
        // the case with one.
        var panel = rig.W.CreateObject("Settings").AddComponent<FakeSettingsPanel>();
        button.Press();
        // The pair is (times opened, time scale). Opened rises only when pausing: 1 here, still 1
        // after the resume, then 2 on the next pause.
        Assert.Equal((1, 0f), (panel.Opened, rig.W.Time.TimeScale));
        // Extra frames show that the freeze holds and one press is not handled again on later
        // frames.
        rig.Host.Step(3);
        Assert.Equal(0f, rig.W.Time.TimeScale);
        rig.Host.Tap(Key.Escape);
        Assert.Equal(1f, rig.W.Time.TimeScale);
        rig.Host.Tap(Key.Escape); // Escape pauses too
        Assert.Equal((2, 0f), (panel.Opened, rig.W.Time.TimeScale));
        rig.Host.Tap(Key.Escape);
        Assert.Equal(1f, rig.W.Time.TimeScale);
        rig.PadDown(PadButton.Start);
        rig.Host.Step();
        Assert.Equal(0f, rig.W.Time.TimeScale);
        // The release is needed between the two presses; without it the second PadDown would not
        // be a fresh press of Start.
        rig.PadUp(PadButton.Start);
        rig.Host.Step();
        rig.PadDown(PadButton.Start);
        rig.Host.Step();
        Assert.Equal(1f, rig.W.Time.TimeScale);
    }

    /// <summary>
    /// Adds a swipe handle with sound and particles to a touch rig. The handle is centred in its
    /// area with a middle pivot, so its anchored position is its offset from rest, and zero means
    /// sprung back.
    /// </summary>
    sealed class SwipeRig
    {
        public readonly ControlsRig R = new(scheme: ControlScheme.Touch);
        public readonly VerticalSwipeButton Swipe;
        public readonly RectTransform Handle;
        public readonly ParticleSystem Sparks;
        public readonly AudioClip Clip = StockSounds.Get(StockSounds.UiClick)!;

        public SwipeRig()
        {
            var area = Ui.Rect(R.Controls.Transform, "SwipeArea", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 400f));
            area.Pivot = new Vector2(0.5f);
            var img = Ui.Image(area.Transform, "Handle", new Vector2(0.5f), Vector2.Zero, new Vector2(120f), Color.White);
            img.Rect.Pivot = new Vector2(0.5f);
            Handle = img.Rect;
            var fx = R.W.CreateObject("Sparks");
            Sparks = fx.AddComponent<ParticleSystem>();
            // With automatic play off, sparks seen playing later can only have been started by the
            // swipe.
            Sparks.PlayOnAwake = false;
            Swipe = img.GameObject.AddComponent<VerticalSwipeButton>();
            // The references are assigned before the first step, so the button has its area, sound
            // and effect when it starts updating.
            Swipe.swipeArea = area;
            Swipe.reachedLimitSound = Clip;
            Swipe.particleEffect = Sparks;
            R.Host.Step();
        }

        public AudioSource Source => Swipe.GetComponent<AudioSource>()!;
    }

    [Fact]
    public void The_swipe_handle_follows_the_finger_up_to_its_limit_plays_its_effects_once_per_press_and_springs_back()
    {
        var s = new SwipeRig();
        var r = s.R;
        // The effect object starts hidden, although the rig never deactivates it, and is shown
        // when a limit is reached.
        Assert.False(s.Sparks.GameObject.ActiveSelf);
        var start = HeadlessHost.Centre(s.Handle);
        r.Host.TouchDown(4, start);
        r.Host.Step();
        r.Host.TouchMove(4, start + new Vector2(30f, -60f)); // 60 up, sideways ignored
        r.Host.Step();
        // Screen Y grows downwards and anchored Y upwards, so a move of (30, -60) becomes (0, 60);
        // the sideways 30 is dropped. That is short of the limit, so no sound plays.
        Assert.Equal(new Vector2(0f, 60f), s.Handle.AnchoredPosition);
        Assert.Equal(0, s.Source.OneShotCount);
        r.Host.TouchMove(4, start + new Vector2(0f, -300f));
        r.Host.Step();
        // The finger is 300 up, but the handle stops at its limit of 100, and arriving there plays
        // the sound and the sparks.
        Assert.Equal(new Vector2(0f, 100f), s.Handle.AnchoredPosition);
        Assert.Equal(1, s.Source.OneShotCount);
        Assert.Same(s.Clip, s.Source.LastOneShot);
        Assert.True(s.Sparks.GameObject.ActiveSelf);
        Assert.True(s.Sparks.IsPlaying);
        r.Host.TouchMove(4, start + new Vector2(0f, 300f)); // the other limit within the same press: no second play
        r.Host.Step();
        Assert.Equal(new Vector2(0f, -100f), s.Handle.AnchoredPosition);
        Assert.Equal(1, s.Source.OneShotCount);
        r.Host.TouchUp(4);
        r.Host.Step();
        // The release sends the handle back to rest within one step.
        Assert.Equal(Vector2.Zero, s.Handle.AnchoredPosition);

        r.Host.TouchDown(5, start);
        r.Host.Step();
        r.Host.TouchMove(5, start + new Vector2(0f, 150f));
        r.Host.Step();
        // A new press may play the effects again, and the lower limit counts as well: this drag
        // goes only downwards, and the total rises from 1 to 2.
        Assert.Equal(2, s.Source.OneShotCount);
    }
}
