/*
 * Exercises the run's level queue: how six levels are drawn, how scene changes use them up, and
 * which scene-change components load or refuse a scene. Most tests go through Host, which builds a
 * world whose "start" scene creates a LevelLoader, and then through Queue, which copies the draw
 * into an array. The loader is reached through the static LevelLoader.Instance, so a queue has to
 * be read before another host is built. Seeds make draws repeatable, which lets a full draw be
 * compared with one begun partway. The ChangeScene and pindah tests register small scenes of their
 * own and need no loader.
 */
namespace Breachline.Game.Tests;

/// <summary>The run's level queue and the scene changes that consume it, on bare stand-in scenes.</summary>
public class LevelQueueTests
{
    static readonly string[] Trans = ["Level_Play_06", "Level_Play_07"];
    static readonly string[] Middle = ["Level_Play_08", "Level_Play_09", "Level_Play_10"];

    /// <summary>A host with every queued level and "start" (which holds a loader) registered as empty scenes.</summary>
    static HeadlessHost Host(int seed = 1, string startedAt = "")
    {
        var host = new HeadlessHost(seed);
        var w = host.World;
        // The start level is assigned while the scene is being built, before the first Step, so
        // the loader already has it when it runs. The default empty string gives the full
        // six-level queue.
        w.Scenes.Register("start", world => world.CreateObject("LevelLoader").AddComponent<LevelLoader>().startedAt = startedAt);
        w.Scenes.Register("menu", _ => { });
        foreach (var name in LevelLoader.QueuedLevels) w.Scenes.Register(name, _ => { });
        host.Load("start");
        host.Step();
        return host;
    }

    /// <summary>
    /// The lookup goes through the static instance and not through the host argument, so call this
    /// straight after building the host it is meant for. ToArray takes a snapshot that later scene
    /// changes do not shorten.
    /// </summary>
    static string[] Queue(HeadlessHost host) => LevelLoader.Instance!.Queue.ToArray();

    [Fact]
    public void Every_draw_follows_the_rules_and_every_allowed_order_comes_up()
    {
        // Collects the distinct orders over all seeds. There are twelve, so an even draw gives
        // each about 25 hits in 300 seeds; the seeds are fixed, so the outcome does not vary
        // between runs.
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 300; seed++)
        {
            var host = Host(seed);
            var q = Queue(host);
            Assert.Equal(6, q.Length);
            Assert.Equal(LevelLoader.Boss1, q[0]);
            Assert.Contains(q[1], Trans);
            Assert.Contains(q[2], Middle);
            Assert.Contains(q[3], Middle);
            Assert.NotEqual(q[2], q[3]);
            Assert.Equal([LevelLoader.Boss2, LevelLoader.BossFinal], q[4..]);
            Assert.True(host.World.Log.Contains("Enqueued Levels: " + string.Join(", ", q)));
            // The range end is exclusive: this joins slots 1, 2 and 3, the transition level and
            // the two middle levels. The other three slots were just checked to be the same for
            // every seed.
            seen.Add(string.Join(",", q[1..4]));
        }
        // Two transition levels times six ordered pairs of middle levels.
        Assert.Equal(12, seen.Count);
    }

    [Fact]
    public void Each_exit_loads_the_next_queued_level_and_a_seventh_stays_with_a_log()
    {
        var host = Host();
        var expected = Queue(host);
        SceneChanger changer;
        // Walks the snapshot, because each ChangeScene takes an entry off the live queue. The
        // loader was made in "start", so getting past the first pass also shows that it outlives a
        // scene load.
        foreach (var name in expected)
        {
            changer = host.World.CreateObject("Exit").AddComponent<SceneChanger>();
            changer.ChangeScene();
            host.Step();
            Assert.Equal(name, host.World.Scenes.ActiveScene.Name);
        }
        Assert.Empty(Queue(host));
        changer = host.World.CreateObject("Exit").AddComponent<SceneChanger>();
        changer.ChangeScene();
        // Two steps, one more than a successful change needed above, so a wrongly requested load
        // would have had time to show.
        host.Step(2);
        Assert.Equal(LevelLoader.BossFinal, host.World.Scenes.ActiveScene.Name);
        Assert.True(host.World.Log.Contains("All levels completed!"));
    }

    [Fact]
    public void A_later_loader_removes_itself_and_the_first_keeps_its_queue_until_destroyed()
    {
        var host = Host(seed: 5);
        var first = LevelLoader.Instance!;
        var drawn = Queue(host);
        // Loading "start" again runs its builder again, which creates a second LevelLoader while
        // the first is still alive.
        host.World.Scenes.LoadScene("start");
        host.Step(2);
        Assert.Same(first, LevelLoader.Instance);
        Assert.Equal(drawn, Queue(host));
        Assert.Single(host.World.FindObjectsOfType<LevelLoader>());

        // Back at the menu the loader is destroyed; the next scene holding one draws afresh.
        host.World.Destroy(first.GameObject);
        host.World.Scenes.LoadScene("menu");
        host.Step();
        Assert.False(LevelLoader.Instance.Exists());
        host.World.Scenes.LoadScene("start");
        host.Step();
        Assert.NotSame(first, LevelLoader.Instance);
        Assert.Equal(6, Queue(host).Length);
        // One entry for the first draw and one for the draw after the destroy. A third would mean
        // that the surplus loader had drawn a queue before removing itself.
        Assert.Equal(2, host.World.Log.Entries.Count(e => e.Text.StartsWith("Enqueued Levels: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scene_changes_without_a_loader_or_a_name_warn_and_load_nothing()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("here", _ => { });
        host.World.Scenes.Register("there", _ => { });
        host.Load("here");
        var go = host.World.CreateObject("Switches");
        var changer = go.AddComponent<SceneChanger>();
        var move = go.AddComponent<pindah>();
        var change = go.AddComponent<ChangeScene>();
        host.Step();

        changer.ChangeScene();
        move.PindahLevel("");
        move.PindahLevel(null!);
        change.Execute();
        host.Step(2);
        Assert.Equal("here", host.World.Scenes.ActiveScene.Name);
        Assert.True(host.World.Log.Contains("LevelLoader instance is missing!"));
        // One warning for the empty name and one for null; the ChangeScene without a scene adds
        // none with this text.
        Assert.Equal(2, host.World.Log.Count("Nama level tidak boleh kosong!"));

        // The same component with a valid name does load, so the refusals above came from the
        // names and not from a broken setup.
        move.PindahLevel("there");
        host.Step();
        Assert.Equal("there", host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Both rows press N. With Key.None the component has no key to react to, so the scene must
    /// stay "here" although "there" is set and registered.
    /// </summary>
    [Theory]
    [InlineData(Key.None, false)]
    [InlineData(Key.N, true)]
    public void ChangeScene_loads_its_scene_on_its_key_only_when_it_has_one(Key key, bool loads)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("here", w =>
        {
            var c = w.CreateObject("Change").AddComponent<ChangeScene>();
            c.key = key;
            c.scene = "there";
        });
        host.World.Scenes.Register("there", _ => { });
        host.Load("here");
        host.Step();
        host.Tap(Key.N);
        host.Step();
        Assert.Equal(loads ? "there" : "here", host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Records the requested names instead of loading, by overriding the overload that takes the
    /// scene name; the key press has to arrive there for the override to count.
    /// </summary>
    sealed class CountingChange : ChangeScene
    {
        public readonly List<string> Asked = new();
        public override void Execute(string sceneName) => Asked.Add(sceneName);
    }

    [Fact]
    public void A_derived_ChangeScene_replaces_the_load()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("here", _ => { });
        host.Load("here");
        var c = host.World.CreateObject("Change").AddComponent<CountingChange>();
        c.key = Key.N;
        c.scene = "elsewhere";
        host.Step();
        host.Tap(Key.N);
        host.Step();
        // Comparing the whole list also checks the count: one tap leads to exactly one call, with
        // the component's scene field as its argument.
        Assert.Equal(["elsewhere"], c.Asked);
        Assert.Equal("here", host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The number is how many entries remain. Boss_02 leaves 1, so the expected queue is full[5..],
    /// just the final boss; the final boss leaves 0, an empty range. The intro is not a queued
    /// level, so all 6 stay.
    /// </summary>
    [Theory]
    [InlineData("Level_Play_Boss_01", 5)]
    [InlineData("Level_Play_Boss_02", 1)]
    [InlineData("Level_Play_Boss_Final", 0)]
    [InlineData("level_intro_upper", 6)]
    public void A_level_started_on_its_own_keeps_what_follows_it(string scene, int left)
    {
        var full = Queue(Host(seed: 9));
        var q = Queue(Host(seed: 9, startedAt: scene));
        Assert.Equal(full[(6 - left)..], q);
    }

    [Fact]
    public void A_transition_or_middle_level_that_was_not_drawn_stands_in_its_slot()
    {
        // Take a draw of Boss1, 06, 09, 08, Boss2, BossFinal. Starting at 09, which was drawn,
        // leaves full[3..]. Starting at 07 takes the place of 06 and leaves full[2..], from 09 on.
        // Starting at 10 takes the place of 09 and leaves full[3..], from 08 on.
        for (int seed = 1; seed <= 40; seed++)
        {
            var full = Queue(Host(seed));
            foreach (var scene in Trans.Concat(Middle))
            {
                var q = Queue(Host(seed, startedAt: scene));
                int at = Array.IndexOf(full, scene);
                if (at >= 0) Assert.Equal(full[(at + 1)..], q);
                else if (Trans.Contains(scene)) Assert.Equal(full[2..], q);
                else
                {
                    // In the first middle slot: the other drawn middle level follows, different from it.
                    Assert.Equal(full[3..], q);
                    Assert.NotEqual(scene, q[0]);
                }
            }
        }
    }
}
