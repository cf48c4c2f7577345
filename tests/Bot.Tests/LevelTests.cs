using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Bot.Tests;

/// <summary>
/// The bot through a level of rooms: each door opened with the use button, the key and the fuse fetched
/// from behind the doors they open to, the fuse box used, the exit taken. The rooms' spawners have no
/// enemies to send (a room then opens again at once), so this is the level's business alone.
/// </summary>
public class LevelTests
{
    [Theory]
    [InlineData("Lucas", 2)]
    [InlineData("Victoria", 3)]
    [InlineData("Vincent", 1)]
    public void The_bot_opens_every_door_fetches_the_key_and_the_fuse_powers_the_room_and_takes_the_exit(string character, int seed)
    {
        var rig = new BotRig("Level_Play_01", character, seed, standIns: LevelLoader.Boss1);
        EnemyPoolManager.Of(rig.World)!.enemyPools.Clear();
        var record = RunRecord.Of(rig.World);
        Assert.True(rig.Run(120f, () => record.LevelsCleared >= 1 || record.IsOver),
            $"doing {rig.Bot.Fighter.Doing}, goal {rig.Bot.Objectives.Current}, hp {rig.Hp}");
        Assert.Equal(RunRecord.Playing, record.Result);
        rig.Run(1f);
        Assert.Equal(LevelLoader.Boss1, rig.World.Scenes.ActiveScene.Name);
        Assert.True(rig.Bot.Fighter.Uses >= 5, $"{rig.Bot.Fighter.Uses} presses"); // three doors, the fuse box, the exit
        Assert.Equal(0, rig.Player!.TotalKills); // nothing to fight: the rooms opened by themselves
        Assert.Equal(0, rig.World.Log.Exceptions);
        Assert.Equal(0, rig.World.Log.Errors);
    }
}

/// <summary>The bot at the vendor: gold picked up, the shop opened with the use button, cards bought with the keys, the shop left.</summary>
public class ShopTests
{
    [Theory]
    [InlineData("Lucas")]
    [InlineData("Vincent")]
    public void With_gold_the_bot_goes_to_the_vendor_buys_what_it_can_use_and_leaves(string character)
    {
        var rig = new BotRig("sandbox_shop", character, seed: 2);
        var screens = new List<string>();
        Assert.True(rig.Run(40f, () =>
        {
            var screen = Breachline.Game.UI.Screens.Topmost(rig.World);
            if (screens.Count == 0 || screens[^1] != screen) screens.Add(screen);
            return screens.Count >= 3 && screen == "none"; // none, shop, none
        }), "screens: " + string.Join(", ", screens));
        var shop = Runner.StateJson(rig.World, rig.Host.Elapsed)["shop"]!;
        Assert.True((int)shop["bought"]! >= 1, shop.ToJsonString());
        rig.Run(5f);
        Assert.Equal("none", Breachline.Game.UI.Screens.Topmost(rig.World)); // it does not go back in
        Assert.Equal(0, rig.World.Log.Exceptions);
        Assert.Equal(0, rig.World.Log.Errors);
    }
}
