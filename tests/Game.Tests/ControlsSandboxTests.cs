/*
 * Plays one lose-and-retry cycle through the "sandbox_controls" scene on a headless host. It
 * registers the game content, loads the scene, taps L to start the lose sequence, then presses the
 * lose screen's retry button. Steps and simulated seconds between the actions let the engine
 * process each one, so the order of actions and waits matters.
 */
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class ControlsSandboxTests
{
    [Fact]
    public void The_sandbox_has_a_run_state_music_and_the_control_set_and_L_opens_the_lose_screen()
    {
        var host = new HeadlessHost(seed: 5);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_controls"));
        host.Step();
        var w = host.World;
        var gm = GameManager.Instance!;
        Assert.Equal(RunSetup.Of(w).Character, gm.character);
        Assert.NotNull(MobileControl.Instance);
        var music = w.FindWithTag("BGM")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);

        host.Tap(Key.L);
        Assert.Equal(0.1f, w.Time.TimeScale);
        host.Tap(Key.L); // a second press during the sequence changes nothing
        host.RunSeconds(8.1f);
        Assert.True(gm.loseScreen!.ActiveInHierarchy);
        Assert.Equal(1f, w.Time.TimeScale);
        // The single log entry shows that the second tap of L did not start a second sequence.
        Assert.Equal(1, w.Log.Count("died called"));
        host.RunSeconds(0.3f); // the level music's fade ends 0.2 s after the screen opens
        Assert.False(music.IsPlaying);
        Assert.True(gm.loseBGM!.IsPlaying);

        // The local gm still refers to the first run's manager, so after the reload the checks
        // read GameManager.Instance afresh.
        gm.loseScreen.GetComponent<LoseScreen>()!.retryButton!.Press();
        host.Step(2);
        Assert.Equal("sandbox_controls", w.Scenes.ActiveScene.Name);   // the retry reloads the scene
        Assert.NotSame(gm, GameManager.Instance);
        Assert.False(GameManager.Instance!.loseScreen!.ActiveSelf);
        Assert.True(w.FindWithTag("BGM")!.GetComponent<AudioSource>()!.IsPlaying);
        host.RunSeconds(1f);
        Assert.Equal(0, w.Log.Exceptions);
        Assert.Equal(0, w.Log.Errors);
    }
}
