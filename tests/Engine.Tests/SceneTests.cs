/*
 * Checks how the world switches scenes, driving a headless host frame by frame. The loading tests
 * register scene builders, make A active with host.Load, request another scene and then call Step,
 * because a request alone does not switch: an immediate load takes effect at the end of the frame,
 * a background load some frames later. The evidence comes from a journal of lifecycle calls, from
 * counts of how often a scene was built, and from small behaviours that claim singleton slots or
 * request a load from Update. The last test needs no scenes and makes its claims by hand.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class SceneTests
{
    /// <summary>A per-scene pool: keeps the first instance and destroys a later duplicate.</summary>
    public sealed class Pool : Behaviour
    {
        /// <summary>
        /// Keeps what Claim returned in Awake, so a test can tell whether this pool won the slot.
        /// </summary>
        public bool isInstance;
        protected override void Awake() => isInstance = World.Singletons.Claim(this, DuplicateRule.FirstStays);
    }

    /// <summary>Survives loads; the newest replaces the older.</summary>
    public sealed class Manager : Behaviour
    {
        protected override void Awake()
        {
            // The claim settles which manager holds the slot; the next call then exempts the whole
            // GameObject from the destruction that a scene switch brings.
            World.Singletons.Claim(this, DuplicateRule.NewestReplaces);
            World.DontDestroyOnLoad(GameObject);
        }
    }

    /// <summary>
    /// Registers A before B, which gives them build indexes 0 and 1; the test that loads by number
    /// depends on that order. Nothing is loaded yet, so callers must load a scene themselves.
    /// </summary>
    static HeadlessHost TwoScenes(Journal journal)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", w => { w.CreateObject("poolA").AddComponent<Pool>(); w.CreateObject("a").AddProbe(journal, "a"); });
        host.World.Scenes.Register("B", w => { w.CreateObject("poolB").AddComponent<Pool>(); w.CreateObject("b").AddProbe(journal, "b"); });
        return host;
    }

    [Fact]
    public void A_load_destroys_the_old_scene_before_the_new_scene_is_created()
    {
        var journal = new Journal();
        var host = TwoScenes(journal);
        var w = host.World;
        Scene? loaded = null;
        // Records the active scene's name as seen inside the event: "loaded:B:B" shows that the
        // switch is already complete when SceneLoaded is raised.
        w.Scenes.SceneLoaded += s => { loaded = s; journal.Add("loaded:" + s.Name + ":" + w.Scenes.ActiveScene.Name); };
        host.Load("A");
        host.Step();
        // Drops the entries from loading A, so that what follows belongs to the switch to B.
        journal.Clear();

        Assert.True(w.Scenes.LoadScene("B"));
        Assert.Equal("A", w.Scenes.ActiveScene.Name); // the switch waits for the end of the frame
        host.Step();
        // The frame's ordinary hooks run before the switch and may add entries of their own, so
        // the comparison starts at the first teardown call.
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable", "loaded:B:B"], journal.Skip(journal.IndexOf("a.OnDisable")));
        Assert.Equal("B", loaded!.Name);
        // The new scene's keep-first pool is the instance: the old one was already gone.
        var pool = w.Singletons.Get<Pool>();
        Assert.NotNull(pool);
        Assert.Equal("poolB", pool!.Name);
        Assert.True(pool.isInstance);
    }

    [Fact]
    public void Objects_that_survive_loads_keep_running_and_the_newest_manager_replaces_the_older()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Scenes.Register("A", x => x.CreateObject("GM-A").AddComponent<Manager>());
        w.Scenes.Register("B", x => x.CreateObject("GM-B").AddComponent<Manager>());
        host.Load("A");
        // The reference is kept across the switch so that Exists can be asked of the replaced
        // manager afterwards.
        var first = w.Singletons.Get<Manager>()!;
        w.Scenes.LoadScene("B");
        host.Step();
        var second = w.Singletons.Get<Manager>()!;
        Assert.Equal("GM-B", second.Name);
        Assert.False(first.Exists());
        host.Step();
        Assert.Single(w.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        var journal = new Journal();
        var host = TwoScenes(journal);
        host.Load("A");
        Assert.False(host.World.Scenes.LoadScene("Level_Play_99"));
        // Only indexes 0 and 1 are registered, so 42 is as unknown as the name above. Each refusal
        // logs one error, which makes the 2 expected below.
        Assert.False(host.World.Scenes.LoadScene(42));
        host.Step();
        Assert.Equal("A", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(2, host.World.Log.Errors);
        // An unknown name still yields an operation object, marked Failed, rather than null. It is
        // requested after the error count was checked, so it cannot disturb that number.
        var op = host.World.Scenes.LoadSceneAsync("nope");
        Assert.True(op.Failed);
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_activation_is_allowed()
    {
        var journal = new Journal();
        var host = TwoScenes(journal);
        var w = host.World;
        host.Load("A");
        var op = w.Scenes.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        // Far more frames than a free load needs: without the hold, B would become active in the
        // third step after the request.
        host.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", w.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        // A single frame is enough here, because the load was already waiting at 0.9.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", w.Scenes.ActiveScene.Name);
    }

    /// <summary>Three scenes, each counting how often it was built.</summary>
    static (HeadlessHost host, Dictionary<string, int> builds) CountedScenes()
    {
        var host = new HeadlessHost();
        var builds = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0 };
        // The builder runs when its scene is built, not when it is registered, so the counts for B
        // and C stay at 0 until a switch really happens. Each pass captures its own name.
        foreach (var name in builds.Keys.ToArray()) host.World.Scenes.Register(name, _ => builds[name]++);
        host.Load("A");
        return (host, builds);
    }

    [Fact]
    public void A_second_background_request_for_the_same_scene_joins_the_first()
    {
        var (host, builds) = CountedScenes();
        var w = host.World;
        var first = w.Scenes.LoadSceneAsync("B");
        first.AllowSceneActivation = false;
        host.Step(2);
        var second = w.Scenes.LoadSceneAsync("B");   // a double press
        // Both callers hold the same operation, so the hold set through the first still applies
        // and releasing it through the second frees both.
        Assert.Same(first, second);
        host.Step(5);
        second.AllowSceneActivation = true;
        host.Step(5);
        Assert.True(first.IsDone);
        Assert.False(first.Replaced);
        Assert.Equal("B", w.Scenes.ActiveScene.Name);
        Assert.Equal(1, builds["B"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_background_request_for_another_scene_replaces_the_held_one(bool heldReady)
    {
        var (host, builds) = CountedScenes();
        var w = host.World;
        var old = w.Scenes.LoadSceneAsync("B");
        old.AllowSceneActivation = false;
        // Covers both stages of a held load: after 1 frame it is still under way, after 10 it is
        // ready and waiting only for permission.
        host.Step(heldReady ? 10 : 1);
        var newer = w.Scenes.LoadSceneAsync("C");
        // A replaced operation also counts as done, so code waiting on IsDone does not wait for
        // ever; Replaced tells it that its scene never came.
        Assert.True(old.IsDone);
        Assert.True(old.Replaced);
        Assert.Same(newer, w.Scenes.BackgroundLoad);
        old.AllowSceneActivation = true;               // too late: it is over
        host.Step(10);
        Assert.Equal("C", w.Scenes.ActiveScene.Name);
        Assert.True(newer.IsDone);
        Assert.Equal(0, builds["B"]);
        Assert.Equal(1, builds["C"]);
        Assert.Null(w.Scenes.BackgroundLoad);
    }

    [Fact]
    public void A_held_load_from_before_an_immediate_load_never_switches_scenes_later()
    {
        var (host, builds) = CountedScenes();
        var w = host.World;
        var held = w.Scenes.LoadSceneAsync("B");
        held.AllowSceneActivation = false;
        host.Step(5);
        // An immediate load cancels the pending background load. If the held operation survived,
        // releasing it below would pull the game out of C into B.
        Assert.True(w.Scenes.LoadScene("C"));
        host.Step();
        Assert.Equal("C", w.Scenes.ActiveScene.Name);
        Assert.True(held.Replaced);
        held.AllowSceneActivation = true;
        host.Step(10);
        Assert.Equal("C", w.Scenes.ActiveScene.Name);
        Assert.Equal(0, builds["B"]);
    }

    [Fact]
    public void An_immediate_load_in_the_frame_a_background_load_activates_wins()
    {
        var (host, builds) = CountedScenes();
        var w = host.World;
        var op = w.Scenes.LoadSceneAsync("B");
        host.Step(2);                                   // one frame before it switches
        // The object lives in A and its Update runs in the next step, before that frame's switch,
        // so both requests compete for the same frame end.
        w.CreateObject("late").AddComponent<LoadOnUpdate>().scene = "C";
        host.Step();                                    // B is due this frame, C asked in its frame hooks
        Assert.Equal("C", w.Scenes.ActiveScene.Name);
        Assert.True(op.Replaced);
        Assert.Equal(0, builds["B"]);
        host.Step(5);
        Assert.Equal("C", w.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Requests the named scene once from its frame hook, the place where game code would ask for
    /// it.
    /// </summary>
    sealed class LoadOnUpdate : Behaviour
    {
        public string scene = "";
        protected override void Update()
        {
            if (scene.Length == 0) return;
            World.Scenes.LoadScene(scene);
            // Cleared so that a later Update stops at the length check instead of requesting the
            // scene again.
            scene = "";
        }
    }

    [Fact]
    public void A_failed_background_request_leaves_the_one_in_hand_alone()
    {
        var (host, _) = CountedScenes();
        var w = host.World;
        var op = w.Scenes.LoadSceneAsync("B");
        Assert.True(w.Scenes.LoadSceneAsync("nope").Failed);
        Assert.False(op.Replaced);
        // Activation is allowed unless a caller forbids it, so B switches in by itself within
        // these frames.
        host.Step(5);
        Assert.Equal("B", w.Scenes.ActiveScene.Name);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void A_load_by_build_number_uses_the_registration_order()
    {
        var journal = new Journal();
        var host = TwoScenes(journal);
        host.Load("A");
        Assert.True(host.World.Scenes.LoadScene(1));
        host.Step();
        Assert.Equal("B", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Singleton_rules_for_a_second_instance()
    {
        var host = TestKit.Host();
        var w = host.World;
        var a = w.CreateObject("a").AddComponent<Counter>();
        var b = w.CreateObject("b").AddComponent<Counter>();
        Assert.True(w.Singletons.Claim(a, DuplicateRule.FirstStaysLaterUnused));
        // A refused claim only returns false under this rule; the loser is not destroyed.
        Assert.False(w.Singletons.Claim(b, DuplicateRule.FirstStaysLaterUnused));
        Assert.True(b.Exists()); // runs on, unused
        // NewestWins moves the slot to b but leaves a alive, unlike NewestReplaces, which removed
        // the older manager in the load test.
        Assert.True(w.Singletons.Claim(b, DuplicateRule.NewestWins));
        Assert.Same(b, w.Singletons.Get<Counter>());
        Assert.True(a.Exists());
        // The slot does not fall back to a, although a still exists and once held it.
        w.Destroy(b.GameObject);
        Assert.Null(w.Singletons.Get<Counter>()); // a destroyed instance reads as empty at once
    }

    /// <summary>
    /// Has no Awake of its own, so the claims are exactly those the test makes.
    /// </summary>
    sealed class Counter : Behaviour { }
}
