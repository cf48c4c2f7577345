/*
 * Tests PlayableDirector with signal, activation, animation and audio tracks by playing short
 * timelines in a headless world. Rig builds the common setup: a three-second asset, a director,
 * and a receiver object bound to the signal track, whose CutsceneReceiver writes the calls it gets
 * into a list. Tests add tracks and bindings first, then call Play and step the host; 60 steps
 * make one second, so step counts translate directly into playhead positions. Moving the playhead
 * by hand takes two actions, setting CurrentTime and then calling Evaluate.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>Counts the methods a timeline calls on it.</summary>
internal sealed class CutsceneReceiver : Behaviour, ITimelineAnimationTarget
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Private on purpose of the test: a signal finds its method by name even when it is not
    /// public.
    /// </summary>
    void PlayDialogue() => Calls.Add("PlayDialogue");
    public void ChangeScene(string scene) => Calls.Add("ChangeScene:" + scene);
    /// <summary>
    /// Throws so that a test can check that the error is logged and playback goes on.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("boom");
    public void Play(string state) => Calls.Add("anim:" + state);
}

internal sealed class SecondReceiver : Behaviour
{
    /// <summary>
    /// Counts calls on a second component of the same object, to show that one signal reaches both
    /// components that have the method.
    /// </summary>
    public int Dialogues;
    void PlayDialogue() => Dialogues++;
}

/// <summary>Stands in for a component type that a track declares as its binding (the control set, in the game).</summary>
internal sealed class ControlSetStandIn : Behaviour { }

public class TimelineTests
{
    sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly PlayableDirector Director;
        public readonly CutsceneReceiver Receiver;
        public readonly TimelineAsset Asset = new("intro");
        public readonly SignalTrack Signals;

        /// <summary>
        /// The signal track is bound to the receiver's GameObject, not to one component, so
        /// components added to that object later can receive signals too.
        /// </summary>
        public Rig(DirectorWrapMode wrap = DirectorWrapMode.None)
        {
            Signals = Asset.Add(new SignalTrack("Signals"));
            Asset.Duration = 3;
            Director = Host.World.CreateObject("Director").AddComponent<PlayableDirector>();
            Director.Asset = Asset;
            Director.WrapMode = wrap;
            Receiver = Host.World.CreateObject("Dialogue").AddComponent<CutsceneReceiver>();
            Director.SetBinding(Signals, Receiver.GameObject);
        }
    }

    [Theory]
    [InlineData(DirectorWrapMode.None)]
    [InlineData(DirectorWrapMode.Hold)]
    public void A_signal_calls_its_method_once_when_played_through(DirectorWrapMode wrap)
    {
        var rig = new Rig(wrap);
        var second = rig.Receiver.GameObject.AddComponent<SecondReceiver>();
        rig.Signals.AddSignal(1.0, "PlayDialogue");
        int played = 0, stopped = 0;
        rig.Director.Played += _ => played++;
        rig.Director.Stopped += _ => stopped++;
        rig.Director.Play();
        // 59 steps put the playhead at about 0.983 s, just short of the signal at 1.0; the next
        // step reaches it.
        rig.Host.Step(59);
        Assert.Empty(rig.Receiver.Calls);
        rig.Host.Step(1);
        Assert.Equal(new[] { "PlayDialogue" }, rig.Receiver.Calls);
        Assert.Equal(1, second.Dialogues);
        // Brings the total to 300 steps, or 5 s, well past the 3 s end, so a signal repeated at or
        // after the end would be seen.
        rig.Host.Step(240);
        Assert.Equal(new[] { "PlayDialogue" }, rig.Receiver.Calls);
        Assert.Equal(1, played);
        // Both modes stop advancing at 3 s, but Hold stays in Playing at the last moment without a
        // Stopped event, while None stops, returns to 0 and reports it once.
        if (wrap == DirectorWrapMode.Hold)
        {
            Assert.Equal(PlayState.Playing, rig.Director.State);
            Assert.Equal(3.0, rig.Director.CurrentTime);
            Assert.Equal(0, stopped);
        }
        else
        {
            Assert.Equal(PlayState.Stopped, rig.Director.State);
            Assert.Equal(0.0, rig.Director.CurrentTime);
            Assert.Equal(1, stopped);
        }
    }

    [Fact]
    public void Signals_at_the_start_and_the_end_fire_and_arguments_reach_the_method()
    {
        var rig = new Rig();
        rig.Signals.AddSignal(0, "PlayDialogue").AddSignal(3, "ChangeScene", "Level_Play_01");
        rig.Director.Play();
        // No step has run yet: the signal at time 0 fires inside Play itself.
        Assert.Equal(new[] { "PlayDialogue" }, rig.Receiver.Calls);
        rig.Host.Step(200);
        Assert.Equal(new[] { "PlayDialogue", "ChangeScene:Level_Play_01" }, rig.Receiver.Calls);

        // Restarting (stop, rewind, play) runs it all again.
        rig.Receiver.Calls.Clear();
        // The timeline had run out and gone back to 0, so this Play begins anew and fires the
        // start signal. After 0.5 s it is restarted by hand, which explains two PlayDialogue calls
        // but only one ChangeScene.
        rig.Director.Play();
        rig.Host.Step(30);
        rig.Director.Stop();
        rig.Director.Rewind();
        rig.Director.Play();
        rig.Host.Step(200);
        Assert.Equal(new[] { "PlayDialogue", "PlayDialogue", "ChangeScene:Level_Play_01" }, rig.Receiver.Calls);
    }

    [Fact]
    public void Skipping_to_the_end_skips_signals_except_retroactive_ones_and_then_reports_stopped()
    {
        var rig = new Rig();
        rig.Signals.AddSignal(1, "PlayDialogue").AddSignal(2, "ChangeScene", "menu", retroactive: true);
        int stopped = 0;
        rig.Director.Stopped += _ => stopped++;
        rig.Director.Play();
        rig.Host.Step(10);
        // Jumps from about 0.17 s to 3 s, over both signals. The one at 1 s is lost; the one at 2
        // s is retroactive and still fires on Evaluate.
        rig.Director.CurrentTime = rig.Director.Duration;
        rig.Director.Evaluate();
        Assert.Equal(new[] { "ChangeScene:menu" }, rig.Receiver.Calls);
        // The jump leaves the director at its end; by the end of the next frame it must have
        // stopped and reported this once.
        rig.Host.Step(1);
        Assert.Equal(1, stopped);
        Assert.Equal(PlayState.Stopped, rig.Director.State);
    }

    [Fact]
    public void A_missing_method_warns_and_a_throwing_one_is_logged_without_stopping_playback()
    {
        var rig = new Rig();
        // Two signals share 0.5 s, so the failure of the first must not keep the second from
        // running, and neither may block the one at 1 s.
        rig.Signals.AddSignal(0.5, "Nothing").AddSignal(0.5, "Explode").AddSignal(1, "PlayDialogue");
        rig.Director.Play();
        rig.Host.Step(90);
        Assert.Contains(rig.Host.World.Log.Entries, e => e.Text == "Signal Nothing: no component of Dialogue has that method.");
        Assert.Equal(1, rig.Host.World.Log.Exceptions);
        Assert.Equal(new[] { "PlayDialogue" }, rig.Receiver.Calls);
    }

    [Fact]
    public void Activation_and_animation_tracks_follow_the_playhead_and_jumps()
    {
        var rig = new Rig(DirectorWrapMode.Hold);
        var figure = rig.Host.World.CreateObject("Figure");
        // The second clip ends exactly at the asset's 3 s duration, which matters for the held end
        // checked last.
        var act = rig.Asset.Add(new ActivationTrack("Show")).AddClip(0.5, 1.5).AddClip(2.5, 3);
        var anim = rig.Asset.Add(new AnimationTrack("Anim")).AddClip(0, 1, "idle").AddClip(1, 2, "wave");
        rig.Director.SetBinding(act, figure);
        rig.Director.SetBinding("Anim", rig.Receiver);
        rig.Director.Play();
        // Play evaluates time 0 at once: the figure lies outside its clips and is hidden, while
        // the idle clip starts at 0 and is already played.
        Assert.False(figure.ActiveSelf);
        Assert.Equal(new[] { "anim:idle" }, rig.Receiver.Calls);
        rig.Host.Step(31);
        Assert.True(figure.ActiveSelf);
        // 61 steps, about 1.02 s: still inside the first activation clip, but past the change from
        // idle to wave.
        rig.Host.Step(30);
        Assert.True(figure.ActiveSelf);
        Assert.Equal(new[] { "anim:idle", "anim:wave" }, rig.Receiver.Calls);
        rig.Host.Step(30); // 1.52 s: past the first clip
        Assert.False(figure.ActiveSelf);
        // Going back to 0.75 s lands inside the first activation clip and the idle clip, so the
        // figure is shown again and idle is played a second time.
        rig.Director.CurrentTime = 0.75;
        rig.Director.Evaluate();
        Assert.True(figure.ActiveSelf);
        Assert.Equal(new[] { "anim:idle", "anim:wave", "anim:idle" }, rig.Receiver.Calls);
        rig.Host.Step(200); // held at the end: the last clip stays shown
        Assert.True(figure.ActiveSelf);
    }

    [Fact]
    public void An_audio_track_plays_its_clip_on_the_bound_source()
    {
        var rig = new Rig();
        var src = rig.Host.World.CreateObject("Speaker").AddComponent<AudioSource>();
        // Half a second's worth of silent samples; the check comes right after the start, before
        // the clip could run out.
        var clip = new AudioClip("line", new float[Synth.SampleRate / 2]);
        var track = rig.Asset.Add(new AudioTrack("Voice")).AddClip(1, clip, 0.8f);
        rig.Director.SetBinding(track, src);
        rig.Director.Play();
        rig.Host.Step(59);
        Assert.False(src.IsPlaying);
        rig.Host.Step(1);
        Assert.True(src.IsPlaying);
        Assert.Same(clip, src.Clip);
        Assert.Equal(0.8f, src.Volume);
        // Stopping the director must also silence the source it started.
        rig.Director.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_playing_director_reports_stopped()
    {
        var rig = new Rig();
        int stopped = 0;
        rig.Director.Stopped += _ => stopped++;
        rig.Director.Play();
        rig.Host.Step(5);
        // Deactivating the object reports Stopped at once, without a step.
        rig.Director.GameObject.SetActive(false);
        Assert.Equal(1, stopped);
        rig.Director.GameObject.SetActive(true);
        // Played again so that destruction, too, meets a running director and must raise a second
        // event.
        rig.Director.Play();
        rig.Host.World.Destroy(rig.Director.GameObject);
        rig.Host.Step(1);
        Assert.Equal(2, stopped);
    }

    [Fact]
    public void Looping_replays_signals_each_time_round_and_game_time_stops_at_time_scale_zero()
    {
        var rig = new Rig(DirectorWrapMode.Loop);
        rig.Signals.AddSignal(0.5, "PlayDialogue");
        rig.Director.Play();
        // The asset lasts 3 s, so after 7 s the playhead is 1 s into the third round.
        rig.Host.Step(60 * 7); // 7 s: passes 0.5, 3.5 and 6.5
        Assert.Equal(3, rig.Receiver.Calls.Count);
        rig.Host.World.Time.TimeScale = 0f;
        double at = rig.Director.CurrentTime;
        rig.Host.Step(60);
        Assert.Equal(at, rig.Director.CurrentTime);
        // With unscaled time the director moves on although the time scale is still 0.
        rig.Director.UnscaledTime = true;
        rig.Host.Step(150); // 1.0 s to 3.5 s, round the end and past 0.5 again
        Assert.Equal(4, rig.Receiver.Calls.Count);
    }

    [Fact]
    public void Tracks_can_be_bound_by_their_declared_binding_type()
    {
        var rig = new Rig();
        var controls = rig.Host.World.CreateObject("Controls").AddComponent<ControlSetStandIn>();
        // The binding is a component, yet the track switches that component's GameObject on and
        // off; GetBinding still returns the component itself.
        var track = rig.Asset.Add(new ActivationTrack("Controls") { BindingType = typeof(ControlSetStandIn) }).AddClip(1, 3);
        foreach (var t in rig.Asset.Tracks)
            if (t.BindingType == typeof(ControlSetStandIn)) rig.Director.SetBinding(t, controls);
        rig.Director.Play();
        Assert.False(controls.GameObject.ActiveSelf);
        rig.Host.Step(61);
        Assert.True(controls.GameObject.ActiveSelf);
        Assert.Same(controls, rig.Director.GetBinding(track));
    }

    [Fact]
    public void Play_without_a_timeline_warns_and_play_while_playing_changes_nothing()
    {
        var host = new HeadlessHost();
        var d = host.World.CreateObject("D").AddComponent<PlayableDirector>();
        d.Play();
        Assert.Equal(PlayState.Stopped, d.State);
        Assert.Equal(1, host.World.Log.Warnings);
        var asset = new TimelineAsset("a") { Duration = 2 };
        int played = 0;
        d.Played += _ => played++;
        d.Play(asset);
        host.Step(30);
        // Already playing, so this neither rewinds the 0.5 s nor raises Played again.
        d.Play();
        Assert.Equal(0.5, d.CurrentTime, 6);
        Assert.Equal(1, played);
        d.Pause();
        host.Step(30);
        Assert.Equal(0.5, d.CurrentTime, 6);
        // After a pause, Play resumes from 0.5 s instead of starting over, so 30 more steps give
        // 1.0 s.
        d.Play();
        host.Step(30);
        Assert.Equal(1.0, d.CurrentTime, 6);
    }

    [Fact]
    public void An_animation_track_switches_a_real_animator()
    {
        var rig = new Rig(DirectorWrapMode.Hold);
        var c = new Breachline.Engine.Animation.AnimatorController("figure");
        var layer = c.AddLayer("Base");
        // Idle is added first and is the state the animator is in until the track's clip asks for
        // Wave.
        layer.AddState(new Breachline.Engine.Animation.AnimatorState("Idle", 1f, loop: true));
        layer.AddState(new Breachline.Engine.Animation.AnimatorState("Wave", 1f, loop: true));
        var figure = rig.Host.World.CreateObject("Figure");
        var anim = figure.AddComponent<Breachline.Engine.Animation.Animator>();
        anim.Controller = c;
        rig.Asset.Add(new AnimationTrack("Anim")).AddClip(1, 2, "Wave");
        rig.Director.SetBinding("Anim", anim);
        rig.Host.Step();
        rig.Director.Play();
        rig.Host.Step(30);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        // 70 steps in all, about 1.17 s, which is inside the clip that starts at 1 s.
        rig.Host.Step(40);
        Assert.Equal("Wave", anim.GetCurrentStateName());
    }
}
