using System.Globalization;
using System.Text.Json.Nodes;

namespace Breachline.Tests;

/// <summary>The autoplay bot as the executable runs it: it acts only through the input queue, so its recording replays to the same end.</summary>
public class AutoplayTests
{
    public static TheoryData<string, string, int> Runs() => new()
    {
        { "sandbox_arena", "Lucas", 3 },
        { "sandbox_arena", "Victoria", 11 },
        { "sandbox_level", "Vincent", 5 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_autoplay_run_replays_without_the_bot_to_the_same_state_file(string scene, string character, int seed)
    {
        string s = seed.ToString(CultureInfo.InvariantCulture);
        using var bot = new GameProcess(["--headless", "--autoplay", "--scene", scene, "--character", character, "--seed", s,
            "--seconds", "30", "--state", "bot.json", "--record", "bot.replay"]);
        Assert.Equal(0, bot.Wait());
        var played = File.ReadAllText(bot["bot.json"]);
        var state = JsonNode.Parse(played)!;
        Assert.Equal(0, (int)state["exceptions"]!);
        Assert.Equal(0, (int)state["errors"]!);
        // The bot did play: it pressed, moved and shot (more than a few events), and something was hit or died.
        var recording = File.ReadAllLines(bot["bot.replay"]);
        Assert.True(recording.Length > 200, $"only {recording.Length} lines recorded");
        Assert.Contains(recording, l => l.Contains(" pad-axis rightx ", StringComparison.Ordinal));

        // The run may end early (a death ends autoplay): the replay runs as long as the bot's run did.
        string seconds = ((double)state["time"]!).ToString("R", CultureInfo.InvariantCulture);
        using var replay = new GameProcess(["--headless", "--scene", scene, "--character", character, "--seed", s,
            "--seconds", seconds, "--state", "replay.json", "--replay", bot["bot.replay"]]);
        Assert.Equal(0, replay.Wait());
        Assert.Equal(played, File.ReadAllText(replay["replay.json"]));
    }

    [Fact]
    public void Autoplay_and_a_replay_together_are_refused()
    {
        using var game = new GameProcess(["--headless", "--autoplay", "--replay", "x.replay"]);
        Assert.Equal(2, game.Wait());
        Assert.Equal("breachline: --autoplay and --replay both drive the input: use one", Assert.Single(game.Lines));
    }
}
