using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// The run's queue of level scenes, drawn once when the first loader of the run is created: the first
/// boss level, one transition level, two different middle levels, the second boss level and the final boss
/// level. The first loader stays and survives scene loads; a later one removes its own object. Returning to
/// the main menu destroys it, so the next run draws a new queue.
/// </summary>
public sealed class LevelLoader : Behaviour, IEndsWithRun
{
    public const string Boss1 = "Level_Play_Boss_01";
    public const string Boss2 = "Level_Play_Boss_02";
    public const string BossFinal = "Level_Play_Boss_Final";

    List<string> secondRandomLevels = ["Level_Play_08", "Level_Play_09", "Level_Play_10"];
    List<string> transLevels = ["Level_Play_07", "Level_Play_06"];
    readonly Queue<string> levelQueue = new();
    readonly string[] bossLevels = [Boss1, Boss2, BossFinal];

    /// <summary>
    /// A level started on its own (from the command line) as if the run had reached it: after the draw,
    /// the queue holds only what follows that level. Empty for a loader that starts a run from its beginning.
    /// </summary>
    public string startedAt = "";

    /// <summary>A continued run's queue (what was left after the saved level): taken as it is instead of a new draw. Set before the loader wakes up.</summary>
    public List<string>? resumeQueue;

    /// <summary>Every level scene a run can queue, in the order of the draw's slots.</summary>
    public static readonly string[] QueuedLevels =
        [Boss1, "Level_Play_07", "Level_Play_06", "Level_Play_08", "Level_Play_09", "Level_Play_10", Boss2, BossFinal];

    public static LevelLoader? Instance => World.Current?.Singletons.Get<LevelLoader>();

    /// <summary>The scene names still queued, in order.</summary>
    public IEnumerable<string> Queue => levelQueue;
    public int Count => levelQueue.Count;

    protected override void Awake()
    {
        if (!World.Singletons.Claim(this, DuplicateRule.FirstStays)) return;
        World.DontDestroyOnLoad(GameObject);
        if (resumeQueue is not null)
        {
            levelQueue.Clear();
            foreach (var name in resumeQueue) levelQueue.Enqueue(name);
            RunRecord.Of(World).Begin();
            Log.Info("Resumed Levels: " + string.Join(", ", levelQueue));
            return;
        }
        InitializeLevelQueue();
        RunRecord.Of(World).Begin();
        Log.Info("Enqueued Levels: " + string.Join(", ", levelQueue));
        if (startedAt.Length > 0) StartAt(startedAt);
    }

    void InitializeLevelQueue()
    {
        levelQueue.Clear();
        levelQueue.Enqueue(bossLevels[0]);
        EnqueueRandomTrans(transLevels);
        Enqueue2ndRandomLevels(secondRandomLevels);
        levelQueue.Enqueue(bossLevels[1]);
        levelQueue.Enqueue(bossLevels[2]);
    }

    void EnqueueRandomTrans(List<string> levels)
    {
        Shuffle(levels);
        if (levels.Count > 0) levelQueue.Enqueue(levels[0]);
    }

    void Enqueue2ndRandomLevels(List<string> levels)
    {
        Shuffle(levels);
        for (int i = 0; i < 2 && i < levels.Count; i++) levelQueue.Enqueue(levels[i]);
    }

    /// <summary>Fisher-Yates in place, from the last index down, with the world's random source.</summary>
    void Shuffle(List<string> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// After the run's last level, this scene shows how the run ended (empty: the game stays where it is).
    /// </summary>
    public string endScene = "";

    /// <summary>
    /// Loads the next queued level at once; with none left, logs "All levels completed!", the run is won and
    /// <see cref="endScene"/> loads (when set).
    /// </summary>
    public void LoadNextLevel()
    {
        // A queued name the game has no scene for is passed over, so the run never stays in a level it has left.
        while (levelQueue.Count > 0 && !Scenes.Exists(levelQueue.Peek()))
            Log.Error("Queued level \"" + levelQueue.Dequeue() + "\" is not a scene; the run goes on to the next.");
        if (levelQueue.Count == 0)
        {
            Log.Info("All levels completed!");
            RunRecord.Of(World).Win();
            if (endScene.Length > 0) Scenes.LoadScene(endScene);
            return;
        }
        Scenes.LoadScene(levelQueue.Dequeue());
    }

    /// <summary>
    /// Drops the queue up to and including <paramref name="scene"/>. A transition or middle level that was
    /// not drawn takes the place of the first queued level of its kind, so the rest of the run stays a
    /// whole run (two different middle levels, then the two last boss levels). Any other scene leaves the
    /// queue as drawn.
    /// </summary>
    void StartAt(string scene)
    {
        if (!levelQueue.Contains(scene))
        {
            var kind = transLevels.Contains(scene) ? transLevels : secondRandomLevels.Contains(scene) ? secondRandomLevels : null;
            if (kind is null) return;
            var names = levelQueue.ToArray();
            int slot = Array.FindIndex(names, kind.Contains);
            if (slot < 0) return;
            names[slot] = scene;
            levelQueue.Clear();
            foreach (var n in names) levelQueue.Enqueue(n);
        }
        while (levelQueue.Count > 0 && levelQueue.Dequeue() != scene) { }
    }
}
