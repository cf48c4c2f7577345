using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Bot.Tests;

/// <summary>The bot in the menus: Play, its own character on the selection, the story watched to the first level.</summary>
public class MenuTests
{
    [Theory]
    [InlineData("Lucas")]
    [InlineData("Victoria")]
    [InlineData("Vincent")]
    public void From_the_main_menu_the_bot_picks_its_character_and_reaches_the_first_level(string character)
    {
        var rig = new BotRig("mainmenu", character, seed: 4);
        var seen = new List<string>();
        Assert.True(rig.Run(40f, () =>
        {
            var screen = Screens.Topmost(rig.World);
            if (seen.Count == 0 || seen[^1] != screen) seen.Add(screen);
            return rig.Player.Exists();
        }), "screens: " + string.Join(", ", seen));
        Assert.Equal(character, rig.Player!.character);
        Assert.Equal(character, GameManager.Instance!.character);
        Assert.Equal(["mainmenu", "loading", "characterSelect", "loading", "cutscene"], seen.Where(x => x != "none").Take(5));
        Assert.Equal(0, rig.World.Log.Exceptions);
    }
}
