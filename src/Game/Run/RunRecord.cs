using System.Text.Json.Nodes;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// How the run is going (the state file's <c>run.result</c>, <c>run.won</c> and <c>run.levelsCleared</c>):
/// "playing" from the run's start (its level queue drawn) on, "lost" once the player died (a retry plays on),
/// "won" once the last queued level's exit was taken. Each exit taken counts one level cleared. The record
/// outlives the run: the main menu after a run still shows how it ended, until the next run starts.
/// </summary>
public sealed class RunRecord : WorldSystem
{
    public const string Playing = "playing";
    public const string Won = "won";
    public const string Lost = "lost";

    public string Result { get; private set; } = Playing;
    public int LevelsCleared { get; private set; }
    public bool IsOver => Result != Playing;

    public static RunRecord Of(World world) => world.GetSystem<RunRecord>();

    /// <summary>A new run: playing, no level cleared.</summary>
    public void Begin()
    {
        Result = Playing;
        LevelsCleared = 0;
    }

    /// <summary>A continued run: playing, with the levels it had cleared when it was saved.</summary>
    public void Restore(int levelsCleared)
    {
        Result = Playing;
        LevelsCleared = Math.Max(0, levelsCleared);
    }

    /// <summary>A level's exit was taken (counts while the run is being played).</summary>
    public void LevelCleared(string scene)
    {
        if (IsOver) return;
        LevelsCleared++;
        World.Log.Info($"Level cleared: {scene} ({LevelsCleared} this run)");
    }

    /// <summary>The last level is cleared: the run is won (once).</summary>
    public void Win()
    {
        if (IsOver) return;
        Result = Won;
        World.Log.Info($"Run won after {LevelsCleared} levels");
        RunSave.Of(World).Clear("the run is won");
    }

    /// <summary>The player died: the run is lost, unless it was already over.</summary>
    public void Lose()
    {
        if (IsOver) return;
        Result = Lost;
        World.Log.Info($"Run lost after {LevelsCleared} levels");
        RunSave.Of(World).Clear("the run is lost");
    }

    /// <summary>A retry after a death plays the run on from the level it was lost in.</summary>
    public void Resume()
    {
        if (Result == Lost) Result = Playing;
    }

    /// <summary>The state file's part: into "run" (made when no other part made it).</summary>
    public static void Write(World world, JsonObject state)
    {
        var record = Of(world);
        if (state["run"] is not JsonObject run)
        {
            run = new JsonObject();
            state["run"] = run;
        }
        run["levelsCleared"] = record.LevelsCleared;
        run["result"] = record.Result;
        run["won"] = record.Result == Won;
    }
}
