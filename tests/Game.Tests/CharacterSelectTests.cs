/*
 * Drives the charselect scene through clicks, key taps and direct next() calls, then checks that
 * the selection's own index and name, the widgets on screen and the run values in
 * GameManager.Instance agree. Open builds the rig for each test, and the paging tests wait 0.2 s
 * after a step because a second one within a tenth of a second is dropped. Paging already writes
 * health, shield and cooldowns, while the character's name stays empty until Select, which also
 * starts the load.
 */
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>The character selection scene: paging, what each character shows and writes, and the choice.</summary>
public class CharacterSelectTests
{
    /// <summary>
    /// The skip value goes into the settings before the rig opens the scene with them; null leaves
    /// the key unset.
    /// </summary>
    static (MenuRig M, CharSelection S) Open(int? introSkip = null)
    {
        var settings = new Settings(new Logger());
        if (introSkip is { } v) settings.SetInt("IntroSkip", v);
        var m = new MenuRig("charselect", settings: settings);
        return (m, m.W.FindObjectOfType<CharSelection>()!);
    }

    /// <summary>
    /// Joins the names of the active previews, so comparing it with one name also proves the others
    /// hidden: two left on would give "Lucas,Victoria", none an empty string.
    /// </summary>
    static string ShownModel(MenuRig m) =>
        string.Join(",", PlayerTemplates.Characters.Where(c => m.Find(c + "Preview").ActiveSelf));

    [Theory]
    [InlineData(0, "Lucas", "HavocStrikerMK4", 80f, 75f, 4f, 120f, 0.8f, 0.6f)]
    [InlineData(1, "Victoria", "Striker R-15", 70f, 50f, 3f, 9f, 0.7f, 1f)]
    [InlineData(2, "Vincent", "DREADFIRE", 100f, 60f, 2.5f, 8f, 1f, 0.4f)]
    public void Each_character_shows_its_row_and_writes_its_start_values(int pages, string name, string weapon,
        float hp, float shield, float roll, float skill, float healthFill, float speedFill)
    {
        var (m, s) = Open();
        for (int i = 0; i < pages; i++)
        {
            m.Click("Next");
            m.Host.RunSeconds(0.2f);
        }
        var gm = GameManager.Instance!;
        Assert.Equal((pages, name), (s.urutan, s.namachar));
        Assert.Equal(name, m.Get<Text>("Name").Value);
        Assert.Equal(weapon, m.Get<Text>("Weapon").Value);
        Assert.Equal(name, ShownModel(m));
        Assert.True(m.Find("Card" + (pages + 1)).ActiveSelf);
        // Current health starts at the maximum but current shield at 0, whatever the maximum
        // shield is; the last 3 is the grenade count.
        Assert.Equal((hp, hp, shield, 0f, roll, skill, 3), (gm.maxhp, gm.currenthp, gm.maxShield, gm.currentshield, gm.rollcoldown, gm.skillcoldown, gm.grenadetotal));
        // The health fill in the rows is hp over 100, so 70 gives 0.7.
        Assert.Equal(healthFill, m.Find("HealthBar").Transform.Find("Fill")!.GameObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal(speedFill, m.Find("SpeedBar").Transform.Find("Fill")!.GameObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("", gm.character); // chosen only by Select
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    [InlineData(Key.Escape)]
    public void Keys_pressed_behind_the_loading_screen_change_neither_the_choice_nor_the_scene(Key key)
    {
        var (m, s) = Open();
        m.Tap(Key.Right);
        m.Host.RunSeconds(0.2f);
        m.Click("Select");
        Assert.Equal("loading", m.Screen);
        // The key is tapped twice with 0.2 s between, so the short block after a page step cannot
        // be what swallows both presses.
        m.Tap(key);
        m.Host.RunSeconds(0.2f);
        m.Tap(key);
        var gm = GameManager.Instance!;
        Assert.Equal(("Victoria", "Victoria", 1), (gm.character, s.namachar, s.urutan));
        Assert.Equal((70f, 50f, 3f), (gm.maxhp, gm.maxShield, gm.rollcoldown));
        // Arriving at the intro shows that Escape did not turn the load back to the menu.
        m.Until(() => m.Scene == "Act-1 Intro", 6f, "the story intro");
    }

    [Theory]
    [InlineData(new[] { 1, 1 }, 2)]   // Lucas, Victoria, Vincent
    [InlineData(new[] { 1, 1, 1 }, 0)] // Vincent wraps to Lucas
    [InlineData(new[] { -1 }, 2)]      // Lucas back to Vincent
    [InlineData(new[] { -1, -1 }, 1)]
    public void Paging_wraps_round(int[] steps, int expected)
    {
        var (m, s) = Open();
        foreach (var step in steps)
        {
            m.Tap(step > 0 ? Key.Right : Key.Left);
            m.Host.RunSeconds(0.2f);
        }
        Assert.Equal(expected, s.urutan);
    }

    [Fact]
    public void A_second_page_press_within_a_tenth_of_a_second_is_ignored()
    {
        var (m, s) = Open();
        s.next();
        // Three frames at 60 a second are 0.05 s, inside the block; the 0.1 s added below makes
        // 0.15 s since the accepted step.
        m.Host.Step(3);
        s.next();
        Assert.Equal(1, s.urutan);
        m.Host.RunSeconds(0.1f);
        s.next();
        Assert.Equal(2, s.urutan);
    }

    [Theory]
    [InlineData(null, "Act-1 Intro")]
    [InlineData(1, "level_intro_upper")]
    public void Select_chooses_the_character_and_opens_the_intro_or_skips_it(int? introSkip, string next)
    {
        var (m, s) = Open(introSkip);
        m.Tap(Key.Left); // Vincent
        m.Host.RunSeconds(0.2f);
        m.Click("Select");
        m.Click("Select"); // a double press loads once
        Assert.Equal("Vincent", GameManager.Instance!.character);
        Assert.Equal("loading", m.Screen);
        m.Until(() => m.Scene == next, 5f, "the next scene");
        // A second load from the double press would put the scene into the history twice.
        Assert.Single(SceneHistory.Of(m.W).Visited, next);
        Assert.Equal("Vincent", GameManager.Instance!.character);
        Assert.Equal(100f, GameManager.Instance.maxhp);
    }

    [Fact]
    public void The_skip_switch_is_reached_by_keys_and_stored()
    {
        var (m, _) = Open();
        m.Tap(Key.Down);
        m.Tap(Key.Enter);
        Assert.Equal(1, m.W.Settings.GetInt("IntroSkip"));
        // The loader's target changes together with the stored setting, so the switch already
        // counts for this visit's Select.
        Assert.Equal("level_intro_upper", m.Get<SceneLoader>("SelectionLoader").sceneToLoad);
    }

    [Fact]
    public void Back_returns_to_the_main_menu()
    {
        var (m, _) = Open();
        m.Click("Back");
        m.Host.Step();
        Assert.Equal("mainmenu", m.Scene);
    }
}
