/*
 * Plays a miniature run in a headless world and checks the tally that RunRecord keeps. Host
 * registers a start scene holding only a LevelLoader, an empty scene for each queued level and an
 * empty end scene, so exits can be taken without real levels. TakeExit moves the run on one scene,
 * and Run reads the record back through its JSON form. LevelLoader.Instance is shared static
 * state, so Host has to run before a test reads it.
 */
using System.Text.Json.Nodes;

namespace Breachline.Game.Tests;

/// <summary>How the run went: levels cleared by their exits, won after the last, lost at a death, played on after a retry.</summary>
public class RunRecordTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(3);
        var w = host.World;
        w.Scenes.Register("start", world => world.CreateObject("LevelLoader").AddComponent<LevelLoader>().endScene = "end");
        w.Scenes.Register("end", _ => { });
        foreach (var name in LevelLoader.QueuedLevels) w.Scenes.Register(name, _ => { });
        host.Load("start");
        host.Step();
        return host;
    }

    static JsonObject Run(HeadlessHost host)
    {
        // Starts from an empty object on each call, so the result is a snapshot of that moment and
        // has to be fetched again after each exit.
        var state = new JsonObject();
        RunRecord.Write(host.World, state);
        return (JsonObject)state["run"]!;
    }

    static void TakeExit(HeadlessHost host)
    {
        host.World.CreateObject("Exit").AddComponent<SceneChanger>().ChangeScene();
        host.Step();
    }

    [Fact]
    public void Every_exit_counts_a_level_and_the_last_one_wins_the_run_and_opens_the_end_scene()
    {
        var host = Host();
        // Read before any exit is taken. With a queue of 6, the exit from the start scene and the
        // six from queued levels make 7 cleared, hence levels + 1 below.
        int levels = LevelLoader.Instance!.Count;
        Assert.Equal(RunRecord.Playing, (string?)Run(host)["result"]);
        TakeExit(host); // out of the first scene into the first queued level
        for (int i = 1; i <= levels; i++)
        {
            Assert.Equal(RunRecord.Playing, (string?)Run(host)["result"]);
            Assert.Equal(i, (int)Run(host)["levelsCleared"]!);
            TakeExit(host);
        }
        Assert.Equal("end", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(RunRecord.Won, (string?)Run(host)["result"]);
        Assert.True((bool)Run(host)["won"]!);
        Assert.Equal(levels + 1, (int)Run(host)["levelsCleared"]!);

        TakeExit(host); // an exit after the run is over counts nothing
        Assert.Equal(levels + 1, RunRecord.Of(host.World).LevelsCleared);
    }

    [Fact]
    public void A_death_loses_the_run_a_retry_plays_it_on_and_a_new_queue_starts_a_new_run()
    {
        var host = Host();
        TakeExit(host);
        var gm = host.World.CreateObject("GameManager").AddComponent<GameManager>();
        host.Step();
        gm.PlayerDied();
        Assert.Equal(RunRecord.Lost, (string?)Run(host)["result"]);
        TakeExit(host); // a level left after the death does not count
        Assert.Equal(1, RunRecord.Of(host.World).LevelsCleared);

        RunRecord.Of(host.World).Resume();
        Assert.Equal(RunRecord.Playing, RunRecord.Of(host.World).Result);

        // The loader outlives scene changes, so the old one is destroyed, and a step run, before
        // the start scene creates its successor.
        host.World.Destroy(LevelLoader.Instance!.GameObject);
        host.Step();
        host.Load("start");
        host.Step();
        Assert.Equal(0, (int)Run(host)["levelsCleared"]!);
        Assert.Equal(RunRecord.Playing, (string?)Run(host)["result"]);
    }

    [Fact]
    public void The_state_part_adds_to_the_run_object_another_part_made()
    {
        var host = Host();
        // The run object already holds a queue, so a Write that replaced the object instead of
        // adding to it would lose that key.
        var state = new JsonObject { ["run"] = new JsonObject { ["queue"] = new JsonArray() } };
        RunRecord.Write(host.World, state);
        var run = (JsonObject)state["run"]!;
        Assert.NotNull(run["queue"]);
        Assert.Equal(0, (int)run["levelsCleared"]!);
    }
}
