using System.Globalization;
using System.Text.Json.Nodes;

namespace Breachline.Tests;

/// <summary>The autoplay bot as the executable runs it: it acts only through the input queue, so its recording replays to the same end.</summary>
public class AutoplayTests
{
    /// <summary>Whole runs from the main menu, and a level on its own (where a death may end the run).</summary>
    public static TheoryData<string?, string, int> Runs() => new()
    {
        { null, "Lucas", 3 },
        { null, "Victoria", 12 },
        { null, "Vincent", 5 },
        { "sandbox_arena", "Lucas", 2 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_autoplay_run_replays_without_the_bot_to_the_same_state_file(string? scene, string character, int seed)
    {
        string s = seed.ToString(CultureInfo.InvariantCulture);
        string[] start = scene is null ? [] : ["--scene", scene];
        using var bot = new GameProcess(["--headless", "--autoplay", .. start, "--character", character, "--seed", s,
            "--seconds", scene is null ? "600" : "30", "--state", "bot.json", "--record", "bot.replay"]);
        Assert.Equal(0, bot.Wait());
        var played = File.ReadAllText(bot["bot.json"]);
        var state = JsonNode.Parse(played)!;
        Assert.Equal(0, (int)state["exceptions"]!);
        Assert.Equal(0, (int)state["errors"]!);
        var recording = File.ReadAllLines(bot["bot.replay"]);
        Assert.Contains(recording, l => l.Contains(" pad-axis rightx ", StringComparison.Ordinal)); // it aimed and shot
        if (scene is null)
        {
            // From the main menu through the selection, the story and every level of the run, to the end
            // screen and back to the menu, where the bot stops.
            Assert.Equal(("won", "mainmenu"), ((string?)state["run"]!["result"], (string?)state["scene"]));
            var visited = state["run"]!["visited"]!.AsArray().Select(n => (string)n!).ToArray();
            Assert.Equal(["mainmenu", "charselect", "Act-1 Intro", "level_intro_upper"], visited[..4]);
            Assert.Equal(["Level_Play_Boss_Final", "runend", "mainmenu"], visited[^3..]);
            Assert.Equal(visited.Length - 5, (int)state["run"]!["levelsCleared"]!);
        }

        // The run ends when the bot is done: the replay runs as long as the bot's run did.
        string seconds = ((double)state["time"]!).ToString("R", CultureInfo.InvariantCulture);
        using var replay = new GameProcess(["--headless", .. start, "--character", character, "--seed", s,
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
