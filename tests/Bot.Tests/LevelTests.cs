using Breachline.Game.Run;
using Breachline.Game.Stage;

namespace Breachline.Bot.Tests;

/// <summary>The bot through a level of rooms: doors opened by the use button, a key and a fuse fetched, the fuse box used, the exit taken.</summary>
public class LevelTests
{
    public static TheoryData<string, int> Runs() => new()
    {
        { "Lucas", 2 },
        { "Victoria", 3 },
        { "Vincent", 1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_bot_clears_the_rooms_of_the_first_level_and_leaves_by_its_exit(string character, int seed)
    {
        var rig = new BotRig("Level_Play_01", character, seed, standIns: LevelLoader.Boss1);
        var record = RunRecord.Of(rig.World);
        Assert.True(rig.Run(240f, () => record.LevelsCleared >= 1 || record.IsOver),
            $"doing {rig.Bot.Fighter.Doing}, goal {rig.Bot.Objectives.Current}, hp {rig.Player?.CurrentHp}");
        Assert.Equal(RunRecord.Playing, record.Result);
        rig.Run(1f);
        Assert.Equal(LevelLoader.Boss1, rig.World.Scenes.ActiveScene.Name);
        Assert.True(rig.Bot.Fighter.Uses >= 4); // three doors and the fuse box
        Assert.Equal(0, rig.World.Log.Exceptions);
        Assert.Equal(0, rig.World.Log.Errors);
    }
}
