/*
 * Builds a small selection scene in a headless host and checks that the "IntroSkip" setting, the
 * toggle, the two shown objects and the loader's target stay in step. Make stores a value, loads
 * the scene and runs one frame, so the checker has read the setting before a test looks at it.
 * From there the tests change the choice by a click or a direct call. The last one uses a settings
 * file on disk instead.
 */
namespace Breachline.Game.Tests;

/// <summary>The character selection's skip-intro switch and the scene its loader opens.</summary>
public class SkipIntroSwitchTests
{
    /// <summary>
    /// The scene's builder fills these fields while it loads; apart from Host they are null until
    /// then.
    /// </summary>
    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public ToggleConditionChecker Checker = null!;
        public Toggle Toggle = null!;
        public SceneLoader Loader = null!;
        public GameObject Shown = null!, Inverse = null!;
        public World W => Host.World;
    }

    static Rig Make(int? stored)
    {
        var rig = new Rig { Host = new HeadlessHost() };
        // Written before the scene loads, since the checker takes its first state from it. With
        // null the key stays absent, as on a first run.
        if (stored is { } v) rig.W.Settings.SetInt("IntroSkip", v);
        rig.W.Scenes.Register("select", w =>
        {
            var canvas = Ui.Canvas(w, "Canvas");
            rig.Toggle = Ui.Toggle(canvas.Transform, "Skip", "Skip intro", new System.Numerics.Vector2(0.5f), default, 60f, MenuStyle.Steel, MenuStyle.Teal);
            rig.Loader = w.CreateObject("Loader").AddComponent<SceneLoader>();
            rig.Shown = w.CreateObject("WhenSkipping");
            rig.Inverse = w.CreateObject("WhenPlaying");
            rig.Checker = w.CreateObject("Switch").AddComponent<ToggleConditionChecker>();
            rig.Checker.skipToggle = rig.Toggle;
            rig.Checker.sceneLoaderTarget = rig.Loader;
            rig.Checker.toggleObject = rig.Shown;
            rig.Checker.inverseObject = rig.Inverse;
        });
        rig.Host.Load("select");
        rig.Host.Step();
        return rig;
    }

    [Theory]
    [InlineData(null, false, "Act-1 Intro")]
    [InlineData(0, false, "Act-1 Intro")]
    [InlineData(1, true, "level_intro_upper")]
    public void The_stored_choice_sets_the_switch_the_objects_and_the_loader_s_target(int? stored, bool skip, string target)
    {
        var rig = Make(stored);
        Assert.Equal(skip, rig.Toggle.IsOn);
        Assert.Equal(target, rig.Loader.sceneToLoad);
        Assert.Equal((skip, !skip), (rig.Shown.ActiveSelf, rig.Inverse.ActiveSelf));
        // The fallback of -1 would give away a missing key, so with nothing stored the start
        // itself must have written 0.
        Assert.Equal(skip ? 1 : 0, rig.W.Settings.GetInt("IntroSkip", -1));
        Assert.True(rig.W.Log.Contains("Player Pref Value: " + (stored ?? 0)));
        Assert.True(rig.W.Log.Contains("Scene set to: " + target));
    }

    [Fact]
    public void Every_flip_of_the_switch_is_stored_and_moves_the_target()
    {
        var rig = Make(null);
        foreach (var on in new[] { true, false, true })
        {
            // Goes through the pointer at the toggle's centre, so the input path is tested along
            // with the checker.
            rig.Host.Click(HeadlessHost.Centre(rig.Toggle));
            Assert.Equal(on, rig.Toggle.IsOn);
            Assert.Equal(on ? 1 : 0, rig.W.Settings.GetInt("IntroSkip", -1));
            Assert.Equal(on ? "level_intro_upper" : "Act-1 Intro", rig.Loader.sceneToLoad);
        }
        // The start picks the intro and the flips on, off, on follow, which makes two messages for
        // either target.
        Assert.Equal(2, rig.W.Log.Count("Scene set to: level_intro_upper"));
        Assert.Equal(2, rig.W.Log.Count("Scene set to: Act-1 Intro")); // the start's and the second flip's
    }

    [Fact]
    public void Enabling_the_condition_turns_skipping_on_once()
    {
        var rig = Make(0);
        rig.Checker.EnableToggleCondition();
        Assert.True(rig.Toggle.IsOn);
        Assert.Equal(1, rig.W.Settings.GetInt("IntroSkip"));
        Assert.Equal("level_intro_upper", rig.Loader.sceneToLoad);
        Assert.Equal((true, false), (rig.Shown.ActiveSelf, rig.Inverse.ActiveSelf));
        // Switching the toggle and updating the target must not each log the change: one call, one
        // message.
        Assert.Equal(1, rig.W.Log.Count("Scene set to: level_intro_upper"));
    }

    [Fact]
    public void The_choice_survives_a_restart_through_the_settings_file()
    {
        var dir = Directory.CreateTempSubdirectory("breachline-skip");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            var first = new HeadlessHost(settings: new Settings(new Logger(), path));
            first.World.Scenes.Register("select", w =>
            {
                var checker = w.CreateObject("Switch").AddComponent<ToggleConditionChecker>();
                // The loader and both objects stay unset here, so the checker has to work with the
                // toggle alone.
                checker.skipToggle = Ui.Toggle(Ui.Canvas(w, "C").Transform, "Skip", "", default, default, 40f, MenuStyle.Steel, MenuStyle.Teal);
            });
            first.Load("select");
            first.Step();
            first.World.FindObjectOfType<ToggleConditionChecker>()!.UpdateSceneToLoad(true);
            // A second Settings object reads the file afresh. Nothing here asks for a save, so the
            // update itself must have put the choice on disk.
            Assert.Equal(1, new Settings(new Logger(), path).GetInt("IntroSkip"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
