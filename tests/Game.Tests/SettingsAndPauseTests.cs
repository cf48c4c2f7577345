/*
 * Drives the settings panel and the pause panel in a headless game and checks what they leave
 * behind: the topmost screen's name, the time scale, the mixer levels, the stored settings and the
 * log. Each test builds its own MenuRig, sends slider values, keys, pad buttons or clicks through
 * it, steps frames and then reads the world. The volume tests use the rig's default start, while
 * the pause tests start in the scene that Room registers. Input and scene changes may need a frame
 * to show, so the steps between an action and its checks matter.
 */
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>The settings panel (volumes, back to the menu, quit) and the pause panel over a level.</summary>
public class SettingsAndPauseTests
{
    /// <summary>The game's content plus "room": a run state, the settings panel, the control set and a player-tagged object.</summary>
    static MenuRig Room(Settings? settings = null, string start = "room")
    {
        var host = new HeadlessHost(settings: settings);
        GameContent.Register(host.World);
        // The scene has to be registered before the rig is built, since the rig is handed only its
        // name to start in.
        host.World.Scenes.Register("room", w =>
        {
            // The run state outlives a scene change, so a second one is created only when none
            // exists yet.
            if (!GameManager.Instance.Exists()) GameManagerFactory.Create(w, "Lucas");
            AudioManager.Build(w);
            ControlSet.Build(w);
            w.CreateObject("Body").Tag = "Player";
            w.CreateObject("LevelLoader").AddComponent<LevelLoader>();
        });
        return new MenuRig(host, start);
    }

    static float Db(MenuRig m, string name)
    {
        // A parameter the mixer does not know fails here instead of passing on a meaningless
        // level.
        Assert.True(m.W.GetSystem<AudioSystem>().Mixer.GetFloat(name, out var db));
        return db;
    }

    /// <summary>
    /// The level follows 20 · log10(volume): 0.1 gives -20 dB and 0.5 gives -6.0206 dB. Zero has no
    /// finite logarithm, so it is stored as 0.0001, which gives -80 dB.
    /// </summary>
    [Theory]
    [InlineData("MusicSlider", "BGMVolume", 1f, 1f, 0f)]
    [InlineData("SfxSlider", "SFXVolume", 0.1f, 0.1f, -20f)]
    [InlineData("MasterSlider", "MasterVolume", 0f, 0.0001f, -80f)]
    [InlineData("VoiceSlider", "VoiceVolume", 0.5f, 0.5f, -6.0206f)]
    public void Each_slider_sets_its_mixer_parameter_in_decibels_and_stores_its_volume(string slider, string key, float value, float stored, float db)
    {
        var m = new MenuRig();
        Assert.False(m.W.Settings.HasKey(key)); // restoring the sliders at start stores nothing new
        // An untouched slider already stands at 1, so moving to 0.3 first makes the case of 1 a
        // real change that has to be stored.
        m.Get<Slider>(slider).Value = 0.3f;
        m.Get<Slider>(slider).Value = value;
        // The fallback of -1 lies outside the sliders' range, so a key that was not stored cannot
        // pass for a volume.
        Assert.Equal(stored, m.W.Settings.GetFloat(key, -1f), 5);
        Assert.Equal(db, Db(m, key), 3);
    }

    [Fact]
    public void Volumes_are_restored_from_the_settings_file_after_a_restart_and_applied_to_the_mixer()
    {
        var dir = Directory.CreateTempSubdirectory("breachline-volumes");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            var first = new MenuRig(settings: new Settings(new Logger(), path));
            first.Click("Settings");
            first.Host.RunSeconds(0.4f);
            var music = first.Get<Slider>("MusicSlider");
            first.Host.Click(HeadlessHost.Centre(music) - new System.Numerics.Vector2(music.GetComponent<RectTransform>()!.SizeDelta.X / 2f * 0.6666f * 0.8f, 0f)); // near its left end
            float chosen = music.Value;
            // Aiming 0.8 of the half width left of the centre lands near 0.5 - 0.4 = 0.1 of the
            // way along. The range leaves room for the handle and rounding, and the exact value is
            // carried on in "chosen".
            Assert.InRange(chosen, 0.05f, 0.2f);
            first.Tap(Key.Down); // the focus moves to the effects slider; Left lowers it by a step
            first.Tap(Key.Left);
            first.Click("Close");

            // The second rig gets a new Settings object on the same path, so the values compared
            // below can only have come through the file.
            var second = new MenuRig(settings: new Settings(new Logger(), path));
            Assert.Equal(chosen, second.Get<Slider>("MusicSlider").Value, 4);
            // One Left from the starting 1 takes off a step of 0.05. The master slider was not
            // touched and stays at 1.
            Assert.Equal(0.95f, second.Get<Slider>("SfxSlider").Value, 4);
            Assert.Equal(1f, second.Get<Slider>("MasterSlider").Value);
            Assert.Equal(AudioMixer.LinearToDecibel(chosen), Db(second, "BGMVolume"), 3);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_second_panel_from_a_later_scene_removes_itself_and_the_first_keeps_its_values_and_shows_its_exit_there()
    {
        var m = new MenuRig();
        var first = AudioManager.Instance!;
        first.bgmSlider!.Value = 0.3f;
        m.W.Scenes.LoadScene("charselect");
        // The frames let the load and the removal of the newcomer finish before the panels are
        // counted.
        m.Host.Step(2);
        Assert.Same(first, AudioManager.Instance);
        Assert.Single(m.W.FindObjectsOfType<AudioManager>());
        Assert.Equal(0.3f, first.bgmSlider.Value);
        Assert.True(first.ButtonExit!.ActiveSelf);
        m.W.Scenes.LoadScene("mainmenu");
        m.Host.Step(2);
        // The surviving panel has to follow the scene: its exit button was shown in the character
        // selection and hides again in the main menu, where there is nothing to go back to.
        Assert.False(first.ButtonExit.ActiveSelf);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("button")]
    public void The_pause_panel_freezes_the_game_and_closing_it_restores_time(string how)
    {
        var m = Room();
        Assert.Equal("none", m.Screen);
        // Key and pad use the same input for both directions. The on-screen button differs, so the
        // screen showing now decides whether "Resume" or "PauseButton" is clicked.
        void Toggle()
        {
            if (how == "key") m.Tap(Key.Escape);
            else if (how == "pad") m.PadTap(PadButton.Start);
            else m.Click(m.Screen == "pause" ? "Resume" : "PauseButton");
            m.Host.Step();
        }
        Toggle();
        Assert.Equal("pause", m.Screen);
        Assert.Equal(0f, m.W.Time.TimeScale);
        Assert.True(m.Find("PausePanel").Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value == "PAUSED");
        // A second of host time passes with the scale at 0, and the panel must neither close nor
        // depend on game time to stay up.
        m.Host.RunSeconds(1f);
        Assert.Equal("pause", m.Screen);
        Toggle();
        Assert.Equal("none", m.Screen);
        Assert.Equal(1f, m.W.Time.TimeScale);
        Toggle();
        Assert.Equal("pause", m.Screen); // and again
    }

    [Theory]
    [InlineData("Resume")]
    [InlineData("escape")]
    [InlineData("pad")]
    public void Closing_the_pause_panel_takes_back_only_the_pause_and_a_slow_motion_held_elsewhere_goes_on(string how)
    {
        var m = Room();
        // Scale requests are held per owner object. With 0.1 held here and the pause's 0 on top,
        // the game stands still; closing the pause brings back 0.1, and only releasing this
        // request too gives 1.
        var slowMotion = new object();
        m.W.Time.RequestScale(slowMotion, 0.1f);
        m.Tap(Key.Escape);
        Assert.Equal(("pause", 0f), (m.Screen, m.W.Time.TimeScale));
        if (how == "escape") m.Tap(Key.Escape);
        else if (how == "pad") m.PadTap(PadButton.East);
        else m.Click(how);
        m.Host.Step();
        Assert.Equal(("none", 0.1f), (m.Screen, m.W.Time.TimeScale));
        Assert.Equal(0.1f, m.W.Time.RequestedScale(slowMotion));
        m.W.Time.ReleaseScale(slowMotion);
        Assert.Equal(1f, m.W.Time.TimeScale);
    }

    [Fact]
    public void Settings_from_the_pause_panel_close_back_to_it_with_the_game_still_frozen()
    {
        var m = Room();
        m.Tap(Key.Escape);
        m.Click("Settings");
        m.Host.Step();
        Assert.Equal("settings", m.Screen);
        // One Escape must close one layer only. If it reached the pause panel as well, the screen
        // would be "none" and time would run again.
        m.Tap(Key.Escape);
        m.Host.Step();
        Assert.Equal(("pause", 0f), (m.Screen, m.W.Time.TimeScale));
        m.Click("Settings");
        m.Click("Close");
        Assert.Equal(("pause", 0f), (m.Screen, m.W.Time.TimeScale));
        m.Click("Resume");
        Assert.Equal(("none", 1f), (m.Screen, m.W.Time.TimeScale));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_to_the_main_menu_from_the_pause_or_the_settings_ends_the_run(bool fromPause)
    {
        var m = Room();
        m.Tap(Key.Escape);
        if (!fromPause) m.Click("Settings");
        m.Click(fromPause ? "MainMenu" : "ButtonExit");
        // These three checks come straight after the click: time is released, the loading screen
        // is up and the player is gone before another frame is run.
        Assert.Equal(1f, m.W.Time.TimeScale);
        Assert.Equal("loading", m.Screen);
        Assert.Null(m.W.FindWithTag("Player"));
        // The level's loader and touch controls are checked one frame later than the player.
        m.Host.Step();
        Assert.False(LevelLoader.Instance.Exists());
        Assert.False(MobileControl.Instance.Exists());
        // Scene and screen are both awaited, because the loading screen can still lie over a scene
        // that has already changed.
        m.Until(() => m.Scene == "mainmenu" && m.Screen == "mainmenu", 4f, "the main menu");
        Assert.Equal("", GameManager.Instance!.character); // the menu's new run state
        Assert.Equal(0, m.W.Log.Errors);
    }

    [Fact]
    public void Back_to_the_main_menu_during_the_deaths_slow_motion_loads_at_full_speed_and_opens_no_lose_screen()
    {
        var m = Room();
        GameManager.Instance!.PlayerDied();
        m.Host.Step();
        Assert.Equal(GameManager.DeathTimeScale, m.W.Time.TimeScale);
        m.Tap(Key.Escape);
        m.Click("MainMenu");
        // Leaving has to drop the death's slow motion along with the pause. Merely closing the
        // pause would leave the time scale at DeathTimeScale, and the loading would crawl.
        Assert.Equal(1f, m.W.Time.TimeScale);
        m.Until(() => m.Scene == "mainmenu" && m.Screen == "mainmenu", 4f, "the main menu");
        Assert.Equal(1f, m.W.Time.TimeScale);
        Assert.Equal(0, m.W.Log.Errors);
    }

    [Fact]
    public void Quit_from_the_settings_logs_and_asks_the_game_to_end()
    {
        var m = Room();
        m.Tap(Key.Escape);
        m.Click("Settings");
        m.Click("Quit");
        Assert.True(m.W.Log.Contains("Game is quitting..."));
        // Quitting only raises a request on the world, which is why the test can go on and read
        // it.
        Assert.True(m.W.QuitRequested);
    }
}
