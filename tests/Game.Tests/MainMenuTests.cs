/*
 * Plays the main menu as a user would, by mouse, keys and pad, and checks which scene and screen
 * are up. Each test makes its own MenuRig. Play and the panel buttons act only after a delay, so
 * the tests run the host for a while before they look; Play then leads through the loading screen
 * to the character selection.
 */
namespace Breachline.Game.Tests;

/// <summary>The main menu scene with the game's content: its buttons by mouse, keys and pad.</summary>
public class MainMenuTests
{
    [Fact]
    public void The_menu_opens_with_a_fresh_run_state_the_settings_panel_and_its_music()
    {
        var m = new MenuRig();
        Assert.Equal(("mainmenu", "mainmenu"), (m.Scene, m.Screen));
        var gm = GameManager.Instance!;
        Assert.Equal("", gm.character);
        Assert.True(AudioManager.Instance.Exists());
        Assert.False(AudioManager.Instance.IsOpen);
        Assert.False(AudioManager.Instance.ButtonExit!.ActiveSelf); // no way back to a menu you are in
        Assert.True(m.W.FindWithTag("BGM")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, m.W.Log.Errors);
    }

    [Fact]
    public void Play_clicked_opens_the_loading_screen_after_one_and_a_half_seconds_then_the_character_selection()
    {
        var m = new MenuRig();
        m.Click("Play");
        // The two waits bracket the delay: still the menu at 1.4 s, the loading screen by 1.6 s.
        m.Host.RunSeconds(1.4f);
        Assert.Equal("mainmenu", m.Screen);
        m.Host.RunSeconds(0.2f);
        Assert.Equal("loading", m.Screen);
        m.Click("Play"); // the loading screen covers the menu; nothing happens twice
        m.Until(() => m.Scene == "charselect", 4f, "the character selection");
        Assert.Equal("characterSelect", m.Screen);
        Assert.False(LevelLoader.Instance.Exists()); // the queue is drawn by the first level, not here
        // Just two entries show that the second click on Play did not load the selection again.
        Assert.Equal(["mainmenu", "charselect"], SceneHistory.Of(m.W).Visited);
    }

    [Theory]
    [InlineData("Settings")]
    [InlineData("Credits")]
    public void After_Play_the_other_buttons_open_nothing_over_the_coming_selection(string button)
    {
        var m = new MenuRig();
        m.Click("Play");
        // Half a second falls inside Play's delay of about 1.5 s, so the menu is still showing
        // when the other button is clicked.
        m.Host.RunSeconds(0.5f);
        m.Click(button);
        m.Until(() => m.Scene == "charselect", 6f, "the character selection");
        m.Host.Step();
        Assert.Equal("characterSelect", m.Screen);
        Assert.False(AudioManager.Instance!.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_open_after_a_short_wait_and_close_by_button_or_back_press(bool byKeys)
    {
        var m = new MenuRig();
        if (byKeys)
        {
            // Focus starts on Play, so one Down reaches Settings.
            m.Tap(Key.Down);
            m.Tap(Key.Enter);
        }
        else m.Click("Settings");
        // The panel is still closed at 0.2 s and open by 0.4 s, for mouse and keys alike.
        m.Host.RunSeconds(0.2f);
        Assert.Equal("mainmenu", m.Screen);
        m.Host.RunSeconds(0.2f);
        Assert.Equal("settings", m.Screen);
        if (byKeys) m.Tap(Key.Escape);
        else m.Click("Close");
        m.Host.Step();
        Assert.Equal("mainmenu", m.Screen);
        Assert.Equal(1f, m.W.Time.TimeScale);
    }

    [Fact]
    public void Credits_open_show_the_game_s_own_text_and_close_by_pad()
    {
        var m = new MenuRig();
        m.Host.Pad(PadAxis.LeftY, 1f); // down twice with the stick: Settings, then Credits
        m.Host.Step();
        // Centring the stick between the pushes makes them two moves rather than one long hold.
        m.Host.Pad(PadAxis.LeftY, 0f);
        m.Host.Step();
        m.Host.Pad(PadAxis.LeftY, 1f);
        m.Host.Step();
        m.Host.Pad(PadAxis.LeftY, 0f);
        m.PadTap(PadButton.South);
        m.Host.RunSeconds(0.4f);
        var credits = m.Find("CreditsPanel");
        Assert.True(credits.ActiveSelf);
        Assert.StartsWith("BREACHLINE", credits.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        m.PadTap(PadButton.East);
        Assert.False(credits.ActiveSelf);
        Assert.Equal("mainmenu", m.Scene);
    }

    [Fact]
    public void Quit_logs_and_asks_the_game_to_end()
    {
        var m = new MenuRig();
        m.Click("Quit");
        // No time is run after the click, so Quit has no delay like Play's. It raises a request on
        // the world, which the test can still read afterwards.
        Assert.True(m.W.Log.Contains("Game is quitting..."));
        Assert.True(m.W.QuitRequested);
    }

    [Fact]
    public void The_focus_ring_shows_after_a_key_and_goes_with_the_mouse()
    {
        var m = new MenuRig();
        var ring = m.Find("Play").Transform.Find("Focus")!.GameObject;
        Assert.False(ring.ActiveSelf);
        // Down both turns the ring on and moves the focus, so the ring appears on Settings while
        // Play's stays hidden; Up then brings it to Play.
        m.Tap(Key.Down);
        m.Host.Step();
        Assert.False(ring.ActiveSelf);
        Assert.True(m.Find("Settings").Transform.Find("Focus")!.GameObject.ActiveSelf);
        m.Tap(Key.Up);
        m.Host.Step();
        Assert.True(ring.ActiveSelf);
        m.Click("Credits");
        Assert.False(ring.ActiveSelf);
    }
}
