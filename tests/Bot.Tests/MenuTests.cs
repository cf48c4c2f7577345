/*
 * Starts the bot at the main menu on the headless host and follows it by the name of the topmost
 * screen. BotRig.Run checks a test's condition before each frame, then feeds the bot and steps the
 * host, so the first test's condition also serves to record the screens passed. The second test
 * puts a saved run beside its settings path before building the rig.
 */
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
            // A name is added only when it differs from the last, so loading, loading,
            // characterSelect, loading leaves three entries.
            if (seen.Count == 0 || seen[^1] != screen) seen.Add(screen);
            return rig.Player.Exists();
        }), "screens: " + string.Join(", ", seen));
        Assert.Equal(character, rig.Player!.character);
        Assert.Equal(character, GameManager.Instance!.character);
        // Moments without a screen are dropped before the five are counted.
        Assert.Equal(["mainmenu", "loading", "characterSelect", "loading", "cutscene"], seen.Where(x => x != "none").Take(5));
        Assert.Equal(0, rig.World.Log.Exceptions);
    }

    [Fact]
    public void With_a_saved_run_the_bot_steps_past_Continue_and_starts_a_new_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "breachline-botsave-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, RunSave.FileName), """
                {"version": 1, "character": "Vincent", "level": "Level_Play_08", "queue": ["Level_Play_Boss_02"], "hp": 50, "maxHp": 100,
                 "shield": 0, "maxShield": 60, "gold": 5, "grenades": 3, "skillCooldown": 8, "rollCooldown": 2.5, "boostDuration": 5,
                 "haste": false, "weaponLevel": 1, "rewardType": "", "ally": ""}
                """);
            var rig = new BotRig(new Settings(new Logger(), Path.Combine(dir, "settings.json")), "mainmenu", "Lucas", seed: 4);
            // Proves the save was picked up; otherwise there would be no Continue to step past.
            Assert.NotNull(rig.World.Find("Continue"));
            Assert.True(rig.Run(20f, () => Screens.Topmost(rig.World) == "characterSelect"), "no character selection: " + Screens.Topmost(rig.World));
            Assert.DoesNotContain("Level_Play_08", SceneHistory.Of(rig.World).Visited);
        }
        finally { Directory.Delete(dir, true); }
    }
}
