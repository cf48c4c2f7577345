using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class ControlsLoseScreenTests
{
    /// <summary>The player's death as the player's own code runs it: the run state's sequence with its slow motion.</summary>
    static void Die(ControlsRig rig) => rig.Gm.PlayerDied();

    [Fact]
    public void The_factory_builds_a_run_state_for_the_character_with_its_lose_screen_and_sounds_under_it()
    {
        var rig = new ControlsRig("Victoria");
        var gm = rig.Gm;
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(("Victoria", 70f, 70f, 9f, 3f, 3), (gm.character, gm.maxhp, gm.currenthp, gm.skillcoldown, gm.rollcoldown, gm.grenadetotal));
        // The list mixes a GameObject with components, so each entry is first brought to its
        // GameObject before the parent check. Being under the run state is what lets these parts
        // live and go with it.
        foreach (var part in new EngineObject[] { gm.loseScreen!, gm.loseBGM!, gm.loseSFX! })
            Assert.True((part is GameObject g ? g : ((Component)part).GameObject).Transform.IsChildOf(gm.Transform));
        Assert.False(gm.loseScreen!.ActiveSelf);
        Assert.Equal((true, "BGM", StockSounds.MusicLose), (gm.loseBGM!.Loop, gm.loseBGM.OutputGroup, gm.loseBGM.Clip!.Name));
    }

    [Fact]
    public void An_unknown_character_gets_a_warning_and_the_first_character_s_values()
    {
        var rig = new ControlsRig("Nobody");
        // The fallback replaces the name as well as the numbers, so later code reading
        // gm.character sees a known character.
        Assert.Equal(("Lucas", 80f), (rig.Gm.character, rig.Gm.maxhp));
        Assert.True(rig.W.Log.Warnings > 0);
    }

    [Fact]
    public void The_death_sequence_opens_the_lose_screen_with_the_run_s_numbers_and_the_lose_music()
    {
        var rig = new ControlsRig(withPlayer: true);
        rig.Gm.gold = 42;
        // Seven kills in the run; a room door has since reset its count: the run's seven show.
        for (int i = 0; i < 7; i++) rig.Player!.CountKill();
        rig.Player!.killCount = 0;
        Assert.True(rig.Music.IsPlaying);
        Die(rig);
        rig.Host.RunSeconds(7.8f); // 0.78 s of game time
        Assert.False(rig.Gm.loseScreen!.ActiveSelf);
        rig.Host.RunSeconds(0.4f);
        Assert.True(rig.Gm.loseScreen.ActiveInHierarchy);
        Assert.Equal(1f, rig.W.Time.TimeScale);
        Assert.Equal("GOLD  42        KILLS  7", rig.Lose.statsText!.Value);
        Assert.True(rig.Gm.loseBGM!.IsPlaying);
        Assert.Equal(1, rig.Gm.loseSFX!.PlayCount);
        rig.Host.RunSeconds(0.5f);
        Assert.False(rig.Music.IsPlaying); // the level music fades out and stops
        Assert.True(rig.Gm.loseBGM.IsPlaying);
        // The overlay takes every press: the control set behind it gets none.
        Assert.Same(rig.Lose.GameObject, rig.W.GetSystem<UiSystem>().Raycast(HeadlessHost.Centre(rig.Roll), out var canvas)!.GameObject.Transform.Parent!.GameObject);
        Assert.Same(rig.Lose.GetComponent<Canvas>(), canvas);
    }

    [Fact]
    public void Retry_clicked_reloads_the_level_with_full_health_a_fresh_player_and_control_set_and_no_enemy_shutdown()
    {
        var rig = new ControlsRig(withPlayer: true);
        var oldPlayer = rig.Player!.GameObject;
        var oldControls = rig.Controls;
        rig.Gm.currenthp = 0f;
        Die(rig);
        rig.Host.RunSeconds(8.2f);
        Assert.True(rig.Gm.loseScreen!.ActiveInHierarchy);
        rig.Loaded.Clear();

        rig.Host.Click(HeadlessHost.Centre(rig.Lose.retryButton!));

        Assert.Equal(new[] { "level" }, rig.Loaded);
        Assert.False(oldPlayer.Exists());
        Assert.False(oldControls.Exists());
        Assert.True(rig.Controls.Exists());
        Assert.Same(rig.Controls.GetComponent<MobileControl>(), MobileControl.Instance);
        var gm = GameManager.Instance!;
        Assert.False(gm.loseScreen!.ActiveSelf);
        Assert.False(gm.loseBGM!.IsPlaying);
        Assert.Equal(1f, rig.W.Time.TimeScale);
        rig.Host.RunSeconds(9f); // past the 8 s enemy shutdown the old lose screen had scheduled
        Assert.Equal(2, rig.W.FindGameObjectsWithTag("Enemy").Length);
        Assert.Equal(0, rig.W.Log.Exceptions);
    }

    [Theory]
    [InlineData(PadButton.South, "level")]
    [InlineData(PadButton.Back, "mainmenu")]
    public void Without_a_pointer_the_pad_leaves_the_lose_screen_but_not_in_its_first_second(PadButton button, string scene)
    {
        var rig = new ControlsRig();
        Die(rig);
        rig.Host.RunSeconds(8.1f);
        Assert.True(rig.Gm.loseScreen!.ActiveInHierarchy);
        // The screen has been open for well under a second here, so this press must be ignored.
        rig.PadDown(button); // still pressing from the fight
        rig.Host.Step();
        rig.PadUp(button);
        rig.Host.Step();
        Assert.True(rig.Gm.loseScreen.ActiveInHierarchy);
        // Moves past the first second. The button was released above, so the next PadDown is a
        // fresh press and not a held one.
        rig.Host.RunSeconds(1f);
        rig.Loaded.Clear();
        rig.PadDown(button);
        rig.Host.Step(2);
        Assert.Equal(new[] { scene }, rig.Loaded);
    }

    [Fact]
    public void Retry_keeps_a_surviving_run_state_and_fills_its_health()
    {
        // A level that does not build its own run state: the one from the first level carries on.
        var rig = new ControlsRig();
        // This scene builds a control set and one enemy but no GameManager, so the retry has no
        // new run state to switch to.
        rig.W.Scenes.Register("Level_Play_07", w =>
        {
            ControlSet.Build(w);
            w.CreateObject("Enemy").Tag = "Enemy";
        });
        rig.W.Scenes.LoadScene("Level_Play_07");
        rig.Host.Step(2);
        var gm = rig.Gm;
        gm.gold = 15;
        gm.currenthp = 0f;
        Die(rig);
        rig.Host.RunSeconds(8.2f);
        // Press calls the button directly, without a pointer or raycast; the click path is covered
        // by the retry test above.
        rig.Lose.retryButton!.Press();
        rig.Host.Step(2);
        Assert.Equal("Level_Play_07", rig.W.Scenes.ActiveScene.Name);
        Assert.Same(gm, GameManager.Instance);
        // Gold stays at 15 while health goes from 0 to 80: a retry on a surviving run state
        // refills health but does not start the run over.
        Assert.Equal((15, 80f), (gm.gold, gm.currenthp));
        Assert.NotNull(MobileControl.Instance);
        rig.Host.RunSeconds(9f); // the surviving manager's enemy shutdown was called off
        Assert.Single(rig.W.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void Escape_during_the_deaths_slow_motion_pauses_and_resumes_into_it_and_the_lose_screen_still_comes()
    {
        var rig = new ControlsRig(withPlayer: true);
        var pause = rig.W.FindObjectOfType<PauseButton>()!;
        Die(rig);
        rig.Host.RunSeconds(2f); // 0.2 s of game time
        Assert.Equal(GameManager.DeathTimeScale, rig.W.Time.TimeScale);

        rig.Host.Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, rig.W.Time.TimeScale);
        rig.Host.RunSeconds(10f); // paused: the lose screen's wait does not move
        Assert.False(rig.Gm.loseScreen!.ActiveSelf);

        rig.Host.Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(GameManager.DeathTimeScale, rig.W.Time.TimeScale); // back to the slow motion, not to 1
        rig.Host.Tap(Key.Escape);
        rig.Host.Tap(Key.Escape); // pausing and resuming again leaves it too
        Assert.Equal(GameManager.DeathTimeScale, rig.W.Time.TimeScale);

        rig.Host.RunSeconds(5f); // about 0.7 s of game time since the death
        Assert.False(rig.Gm.loseScreen.ActiveSelf);
        rig.Host.RunSeconds(1.5f);
        Assert.True(rig.Gm.loseScreen.ActiveInHierarchy);
        Assert.Equal(1f, rig.W.Time.TimeScale);
        Assert.Equal(0, rig.W.Time.ScaleRequestCount);
    }

    [Theory]
    [InlineData(true, "mainmenu")]
    [InlineData(false, "fallback")]
    public void Main_menu_loads_the_main_menu_or_without_one_the_start_scene(bool hasMainMenu, string expected)
    {
        var host = new HeadlessHost();
        host.World.Input.ScreenWidth = 1920;
        host.World.Input.ScreenHeight = 1080;
        if (hasMainMenu) Content.GameContent.Register(host.World); // the game's content opens with "mainmenu"
        else host.World.Scenes.Register("fallback", w => GameManagerFactory.Create(w, "Lucas"));
        host.World.Scenes.Register("level", w =>
        {
            var made = GameManagerFactory.Create(w, "Vincent");
            if (!hasMainMenu) made.loseScreen!.GetComponent<LoseScreen>()!.fallbackScene = "fallback";
            ControlSet.Build(w);
            w.CreateObject("LevelLoader").AddComponent<LevelLoader>();
        });
        Assert.True(host.Load("level"));
        host.Step();
        var gm = GameManager.Instance!;
        gm.PlayerDied();
        host.RunSeconds(8.2f); // 0.8 s of game time at the death's slow motion
        var screen = gm.loseScreen!.GetComponent<LoseScreen>()!;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        screen.mainMenuButton!.Press();
        host.Step(2);
        Assert.Equal(expected, host.World.Scenes.ActiveScene.Name);
        Assert.False(gm.loseScreen.ActiveSelf);
        Assert.Equal(0, host.World.Log.Exceptions);
        Assert.False(LevelLoader.Instance.Exists()); // the run is over: the next one draws a new queue
        // The scene's own run state took over and the old one is gone with its lose screen.
        Assert.NotSame(gm, GameManager.Instance);
        Assert.False(gm.Exists());
    }

    [Fact]
    public void The_lose_screen_survives_scene_loads_with_the_run_state_and_its_scheme_button_switches_the_scheme()
    {
        var rig = new ControlsRig();
        rig.W.Scenes.LoadScene("other");
        rig.Host.Step(2);
        Die(rig);
        rig.Host.RunSeconds(8.2f);
        Assert.True(rig.Gm.loseScreen!.ActiveInHierarchy);
        Assert.Equal("Controls: keyboard and mouse", rig.Lose.schemeLabel!.Value);
        rig.Host.Click(HeadlessHost.Centre(rig.Lose.schemeButton!));
        Assert.Equal(ControlScheme.Touch, ControlScheme.Current(rig.W));
        Assert.Equal("Controls: touch", rig.Lose.schemeLabel.Value);
        Assert.True(rig.Move.GameObject.ActiveSelf);
    }
}
