namespace Breachline.Bot.Tests;

/// <summary>The bot in a fight, through the pad alone, in both control schemes.</summary>
public class FightTests
{
    public static TheoryData<string, string, string> Fights() => new()
    {
        { "sandbox_arena", "Lucas", "keyboard" },
        { "sandbox_arena", "Victoria", "touch" },
        { "sandbox_arena", "Vincent", "keyboard" },
        // Enemies come from the other rooms: the bot must walk around the walls to them.
        { "sandbox_level", "Lucas", "touch" },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_bot_walks_to_enemies_aims_and_kills_them(string scene, string character, string scheme)
    {
        var rig = new BotRig(scene, character, seed: 9, scheme: scheme);
        Assert.True(rig.Run(60f, () => rig.Player is { killCount: >= 3 }), $"hp {rig.Hp}, doing {rig.Bot.Fighter.Doing}");
        Assert.Equal(0, rig.World.Log.Exceptions);
        Assert.Equal(0, rig.World.Log.Errors);
    }

    [Fact]
    public void The_bot_rolls_and_casts_its_skill_in_a_fight()
    {
        var rig = new BotRig("sandbox_arena", "Lucas", seed: 4);
        Assert.True(rig.Run(60f, () => rig.Bot.Fighter.Rolls > 0 && rig.Bot.Fighter.Skills > 0));
    }

    [Fact]
    public void A_death_finishes_the_bot_a_little_later_and_it_lets_go_of_everything()
    {
        var rig = new BotRig("sandbox_arena", "Lucas", seed: 4);
        Assert.True(rig.Run(5f, () => rig.Player.Exists() && rig.Player.HasStarted));
        var player = rig.Player!;
        player.TakeDamage(100000f);
        Assert.True(rig.Run(Autoplay.EndLinger + 1f, () => rig.Bot.Finished));
        var input = rig.World.Input;
        Assert.Equal(0f, input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(0f, input.GetPadAxis(PadAxis.RightX));
        Assert.False(input.GetPadButton(PadButton.South));
    }
}

/// <summary>A player held by something the bot does not know: after a while it presses Enter, now and then.</summary>
public class HeldTests
{
    [Fact]
    public void A_short_hold_is_waited_out_and_a_long_one_gets_an_Enter_now_and_then()
    {
        var rig = new BotRig("sandbox_arena", "Lucas", seed: 4);
        Assert.True(rig.Run(3f, () => rig.Player.Exists() && rig.Player.HasStarted));
        var enters = new List<double>();
        rig.World.Input.Applied += e => { if (e == InputEvent.KeyDown(Key.Enter)) enters.Add(rig.Host.Elapsed); };
        double from = rig.Host.Elapsed;
        rig.Player!.Lock(Breachline.Game.Player.ControlLock.Dialogue);
        rig.Run(Autoplay.NudgeAfter - 0.5f);
        Assert.Empty(enters); // a short hold (a door's walk) is waited out
        rig.Run(4f);
        Assert.InRange(enters.Count, 2, 4);
        Assert.True(enters[0] - from >= Autoplay.NudgeAfter);
        Assert.True(enters[1] - enters[0] >= Autoplay.NudgeEvery - 0.02);
    }
}
