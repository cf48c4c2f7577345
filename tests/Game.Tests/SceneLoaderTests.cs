/*
 * Checks how SceneLoader takes the game from one scene to another behind a loading screen. Make
 * builds a small world of counted scenes and a Rig that exposes the loader, its screen and its
 * bar. A test then calls the loader and steps frames through the one-second delay, the held
 * background load and the final switch. Time is counted at 60 frames a second, so the frame counts
 * and waits depend on the delay and the bar's speed. The remaining tests break into that sequence
 * with repeated presses, a bad name, a rival request or a return to the menu.
 */
namespace Breachline.Game.Tests;

/// <summary>The loading screen's scene loads: the delay, the held background load, the bar, and its failures.</summary>
public class SceneLoaderTests
{
    /// <summary>
    /// Gathers what a test needs to reach. Loader is filled in by the "from" builder, so it is
    /// usable only after that scene has been built.
    /// </summary>
    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public SceneLoader Loader = null!;
        /// <summary>
        /// Counts how often each scene's builder ran; a scene that was never built has no key.
        /// </summary>
        public readonly Dictionary<string, int> Builds = new();
        public World W => Host.World;
        public string Scene => W.Scenes.ActiveScene.Name;
        public bool ScreenShown => Loader.loadingScreen!.ActiveSelf;
        public float Bar => Loader.progressBar!.Value;
    }

    /// <summary>
    /// "from" holds a loader aimed at <paramref name="target"/> with its loading screen; "next" and "mainmenu"
    /// are empty scenes. With <paramref name="surviving"/> the loader lives on a root that survives loads
    /// (as the one under the settings panel does).
    /// </summary>
    static Rig Make(string target = "next", int loadFrames = 0, bool surviving = false)
    {
        var rig = new Rig { Host = new HeadlessHost() };
        var w = rig.W;
        // This must be set before a test starts a load, as it decides how many frames a background
        // load takes.
        w.Scenes.BackgroundLoadFrames = loadFrames;
        // A missing name reads as 0, so the first build stores 1.
        void Count(string name) => rig.Builds[name] = rig.Builds.GetValueOrDefault(name) + 1;
        w.Scenes.Register("from", world =>
        {
            Count("from");
            // A surviving loader is still there when "from" is built again, so a second one must
            // not be added. On the first build there is no loader yet and the builder goes on.
            if (surviving && rig.Loader.Exists()) return;
            var go = world.CreateObject("Loader");
            if (surviving) world.DontDestroyOnLoad(go);
            rig.Loader = go.AddComponent<SceneLoader>();
            rig.Loader.sceneToLoad = target;
            // The screen is built under the loader's object, so it shares that object's fate when
            // scenes change.
            var screen = LoadingScreen.Build(world, go.Transform);
            rig.Loader.loadingScreen = screen.GameObject;
            rig.Loader.progressBar = screen.bar;
            screen.GameObject.SetActive(true); // the loader hides it when it wakes up
        });
        w.Scenes.Register("next", _ => Count("next"));
        w.Scenes.Register("mainmenu", _ => Count("mainmenu"));
        rig.Host.Load("from");
        // This frame lets the loader wake up and hide its screen, which the tests take as their
        // starting state.
        rig.Host.Step();
        return rig;
    }

    [Fact]
    public void A_load_that_is_ready_at_once_still_waits_one_second_and_shows_the_bar_creeping_to_full()
    {
        var rig = Make();
        Assert.False(rig.ScreenShown);
        rig.Loader.LoadScene();
        Assert.True(rig.ScreenShown);
        // 58 frames are still short of the one-second delay, so no background load exists; the
        // next two bring the count to 60.
        rig.Host.Step(58);
        Assert.Null(rig.W.Scenes.BackgroundLoad);
        rig.Host.Step(2);
        Assert.NotNull(rig.W.Scenes.BackgroundLoad);
        // A held load stops at 0.9 and keeps the last tenth for the switch, so 0.9 means ready.
        Assert.Equal(0.9f, rig.W.Scenes.BackgroundLoad!.Progress);

        // The bar moves at most half its length per second, so it takes two seconds however fast the load is.
        float last = rig.Bar;
        // 116 frames at 0.5 / 60 each move the bar by about 0.97, so it cannot be full and the old
        // scene must still be active.
        for (int i = 0; i < 116; i++)
        {
            rig.Host.Step();
            // The bar may neither fall back nor jump; the extra 1e-5 only absorbs float rounding.
            Assert.True(rig.Bar - last >= 0f && rig.Bar - last <= 0.5f / 60f + 1e-5f, $"frame {i}: {last} -> {rig.Bar}");
            last = rig.Bar;
            Assert.Equal("from", rig.Scene);
            Assert.True(rig.ScreenShown);
        }
        // The limit of 30 frames ends the loop if the switch never comes, and the next check then
        // reports it.
        for (int i = 0; i < 30 && rig.Scene == "from"; i++) rig.Host.Step();
        Assert.Equal("next", rig.Scene);
        Assert.Equal(1, rig.Builds["next"]);
        // One second of delay plus two seconds of bar movement gives 3.0 s, with up to 0.1 s for
        // frame steps.
        Assert.InRange(rig.Host.Elapsed, 3.0, 3.1);
    }

    [Fact]
    public void A_slow_load_holds_the_bar_at_its_own_progress_until_it_is_ready()
    {
        var rig = Make(loadFrames: 300); // 5 s to reach 0.9
        rig.Loader.LoadScene();
        rig.Host.RunSeconds(4f);
        var op = rig.W.Scenes.BackgroundLoad!;
        // Dividing by 0.9 turns load progress into bar length. After 4 s the load has run for
        // about 3 of its 5 s: progress is near 0.54 and the bar near 0.6. The lower bound lets the
        // bar trail slightly.
        Assert.InRange(rig.Bar, op.Progress / 0.9f - 0.02f, op.Progress / 0.9f + 1e-4f);
        Assert.True(rig.Bar < 0.75f);
        // This makes 7 s in all, past the 6 s that the delay and the load take together.
        rig.Host.RunSeconds(3f);
        Assert.Equal("next", rig.Scene);
    }

    [Fact]
    public void A_second_press_while_a_load_is_under_way_is_ignored_and_the_scene_builds_once()
    {
        var rig = Make();
        rig.Loader.LoadScene();
        rig.Host.Step(10);
        // Ten frames in, the loader is still in its delay, so this press comes before any
        // background load exists.
        rig.Loader.LoadScene();
        rig.Host.RunSeconds(1.2f);
        var op = rig.W.Scenes.BackgroundLoad;
        // About 1.37 s have passed, so this press meets the held load; the same operation must
        // still be there afterwards.
        rig.Loader.LoadScene();
        rig.Host.Step();
        Assert.Same(op, rig.W.Scenes.BackgroundLoad);
        rig.Host.RunSeconds(3f);
        Assert.Equal("next", rig.Scene);
        Assert.Equal(1, rig.Builds["next"]);
        // Both ignored presses are logged, one from the delay and one from the held load.
        Assert.Equal(2, rig.W.Log.Count("Scene load already under way: next"));
    }

    [Fact]
    public void A_load_of_an_unknown_scene_ends_failed_with_an_error_and_the_screen_goes()
    {
        var rig = Make(target: "nowhere");
        rig.Loader.LoadScene();
        // The name is not tried until the one-second delay is over, so the failure shows only
        // after that.
        rig.Host.RunSeconds(1.1f);
        Assert.True(rig.Loader.Operation!.Failed);
        // A failed load also counts as done, so code waiting on IsDone does not wait for ever.
        Assert.True(rig.Loader.Operation.IsDone);
        Assert.False(rig.ScreenShown);
        Assert.False(rig.Loader.IsLoading);
        Assert.Equal("from", rig.Scene);
        Assert.True(rig.W.Log.Errors >= 1);
        Assert.True(rig.W.Log.Contains("Loading \"nowhere\" failed; the loading screen closes."));

        // The loader is usable again.
        rig.Loader.sceneToLoad = "next";
        rig.Loader.LoadScene();
        // The second attempt goes through the full delay and bar again, about 3 s, so 3.2 s is
        // enough.
        rig.Host.RunSeconds(3.2f);
        Assert.Equal("next", rig.Scene);
    }

    [Fact]
    public void A_held_load_that_a_newer_request_replaced_ends_and_its_screen_goes()
    {
        // The loader has to outlive the switch to "mainmenu", or its state could not be read
        // afterwards.
        var rig = Make(surviving: true);
        rig.Loader.LoadScene();
        rig.Host.RunSeconds(2f); // held, the bar half way
        Assert.True(rig.ScreenShown);
        rig.W.Scenes.LoadScene("mainmenu");
        rig.Host.Step(2);
        Assert.Equal("mainmenu", rig.Scene);
        Assert.True(rig.Loader.Operation!.Replaced);
        Assert.False(rig.ScreenShown);
        Assert.False(rig.Loader.IsLoading);
        // Three more seconds would have been ample for the old load to finish, had it still been
        // alive.
        rig.Host.RunSeconds(3f);
        Assert.Equal("mainmenu", rig.Scene); // the old load never switches
        Assert.False(rig.Builds.ContainsKey("next"));
    }

    [Fact]
    public void Back_to_the_main_menu_removes_the_queue_and_the_controls_and_the_surviving_screen_goes_after()
    {
        // With a surviving loader the screen is not destroyed by the switch, so the loader has to
        // hide it itself.
        var rig = Make(target: "mainmenu", surviving: true);
        var w = rig.W;
        var levels = w.CreateObject("LevelLoader");
        levels.AddComponent<LevelLoader>();
        var controls = ControlSet.Build(w);
        // One frame passes before both instances are checked, so that they are known to exist
        // before their removal is tested.
        rig.Host.Step();
        Assert.True(LevelLoader.Instance.Exists());
        Assert.True(MobileControl.Instance.Exists());

        rig.Loader.LoadMainMenu();
        rig.Host.Step();
        Assert.False(levels.Exists());
        Assert.False(controls.Exists());
        Assert.False(MobileControl.Instance.Exists());
        // The two objects go at the start of the load, while the scene switch is still waiting
        // behind the screen.
        Assert.True(rig.ScreenShown);
        rig.Host.RunSeconds(3.2f);
        Assert.Equal("mainmenu", rig.Scene);
        Assert.False(rig.ScreenShown);
        Assert.False(rig.Loader.IsLoading);
    }

    [Fact]
    public void Every_particle_effect_stops_and_clears_when_a_load_starts()
    {
        var rig = Make();
        var fx = rig.W.CreateObject("Sparks").AddComponent<ParticleSystem>();
        fx.Loop = true;
        fx.EmissionRate = 100f;
        fx.Play();
        // Ten frames at 100 particles a second emit about 16, so the effect has something to
        // clear.
        rig.Host.Step(10);
        Assert.True(fx.IsPlaying);
        rig.Loader.LoadScene();
        // No frame is stepped after LoadScene, so stopping and clearing must happen inside the
        // call itself.
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
    }
}
