/*
 * Plays the intro scene in a MenuRig and watches its CharacterImageDisplay together with the
 * screen name the rig reports. Open loads the scene for one character and hands back both. The
 * tests then let time run or send clicks, keys and pad presses, and follow CurrentIndex through
 * the three pictures until the screen turns from "cutscene" to "loading".
 */
using System.Numerics;

namespace Breachline.Game.Tests;

/// <summary>The story slideshow of "Act-1 Intro": the chosen character's pictures, their zoom and drift, next and skip.</summary>
public class StoryIntroTests
{
    static (MenuRig M, CharacterImageDisplay D) Open(string character)
    {
        var m = new MenuRig("Act-1 Intro", character: character);
        return (m, m.W.FindObjectOfType<CharacterImageDisplay>()!);
    }

    [Theory]
    [InlineData("Lucas", "Rooftop")]
    [InlineData("Victoria", "Street")]
    [InlineData("Vincent", "Barricade")]
    public void The_chosen_character_s_pictures_play_and_the_others_stay_hidden(string character, string first)
    {
        var (m, d) = Open(character);
        Assert.Equal("cutscene", m.Screen);
        Assert.Equal(3, d.ActiveImages!.Count);
        Assert.Equal(first, d.ActiveImages[0].Name);
        // The lists of all three characters are searched, so a picture of another character left
        // active would show up beside the expected one.
        var shown = d.char1Images.Concat(d.char2Images).Concat(d.char3Images).Where(g => g.ActiveSelf).ToList();
        Assert.Equal([d.ActiveImages[0]], shown);
    }

    [Fact]
    public void A_picture_grows_from_two_and_a_half_to_near_two_point_eight_and_drifts_up_then_the_next_comes()
    {
        var (m, d) = Open("Lucas");
        var picture = d.ActiveImages![0];
        var rect = picture.GetComponent<RectTransform>()!;
        var start = rect.AnchoredPosition;
        Assert.Equal(2.5f, picture.Transform.LocalScale.X, 2);
        m.Host.RunSeconds(1.5f);
        // Halfway through three seconds: 2.5 plus half of the 0.3 growth is 2.65, and half of the
        // 100-unit drift is 50.
        Assert.InRange(picture.Transform.LocalScale.X, 2.64f, 2.66f);
        Assert.InRange(rect.AnchoredPosition.Y - start.Y, 48f, 52f);
        m.Host.RunSeconds(1.6f);
        Assert.False(picture.ActiveSelf);
        // Once its turn is over, at 3.1 seconds here, the hidden picture has its scale set back to
        // 1 but keeps the full drift of 100.
        Assert.Equal(1f, picture.Transform.LocalScale.X);
        Assert.Equal(start + new Vector2(0f, 100f), rect.AnchoredPosition);
        Assert.Equal(1, d.CurrentIndex);
        Assert.True(d.ActiveImages[1].ActiveSelf);
    }

    [Fact]
    public void Skip_shows_after_five_seconds_and_loads_the_first_level_behind_the_loading_screen()
    {
        var (m, _) = Open("Victoria");
        var skip = m.Find("Skip");
        m.Host.RunSeconds(4.9f);
        Assert.False(skip.ActiveSelf);
        m.Tap(Key.Escape); // not yet: the skip is not offered
        Assert.Equal("cutscene", m.Screen);
        // This carries the clock from 4.9 past the five-second mark, so the button appears between
        // the two checks.
        m.Host.RunSeconds(0.2f);
        Assert.True(skip.ActiveSelf);
        m.Click("Skip");
        Assert.Equal("loading", m.Screen);
        Assert.Equal("level_intro_upper", m.Get<SceneLoader>("IntroLoader").sceneToLoad);
    }

    [Fact]
    public void Clicks_and_keys_go_on_a_picture_at_a_time_and_next_on_the_last_loads_at_once()
    {
        var (m, d) = Open("Vincent");
        m.Click("Next");
        Assert.Equal(1, d.CurrentIndex);
        m.Tap(Key.Space);
        Assert.Equal(2, d.CurrentIndex);
        Assert.Equal("cutscene", m.Screen);
        // Index 2 is the last of three pictures, so going on once more loads the level instead of
        // raising the index.
        m.PadTap(PadButton.South);
        Assert.Equal("loading", m.Screen);
        Assert.True(m.W.Log.Contains("Gate"));
    }

    [Fact]
    public void Without_a_known_character_an_error_is_logged_and_skip_is_offered_at_once()
    {
        var m = new MenuRig("mainmenu");
        // The name is changed before the intro loads, so the scene starts with a character that
        // has no pictures.
        GameManager.Instance!.character = "Nobody";
        m.W.Scenes.LoadScene("Act-1 Intro");
        m.Host.Step(2);
        Assert.True(m.W.Log.Contains("No images set for character: Nobody"));
        Assert.True(m.Find("Skip").ActiveSelf);
        m.Tap(Key.Escape);
        Assert.Equal("loading", m.Screen);
    }
}
