/*
 * Exercises scene loading and the singleton registry through a HeadlessHost, whose Step calls
 * advance the world frame by frame. TwoScenes registers scenes A and B, each with a Pool and a
 * journal-writing probe, so a test can ask for a load, step, and then compare the hook order, the
 * active scene and the registered instance. Pool and Manager make their singleton claims in Awake,
 * that is, while a scene is being built, which ties the duplicate rules to the moment the old
 * scene goes away. Scene changes asked for through the world's Scenes take effect only in a later
 * Step, so the checks before and after that Step differ on purpose.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class SceneTests
{
    /// <summary>A per-scene pool: keeps the first instance and destroys a later duplicate.</summary>
    public sealed class Pool : Behaviour
    {
        /// <summary>
        /// Holds the result of the claim made in Awake: true only if this pool became the
        /// registered instance.
        /// </summary>
        public bool isInstance;
        protected override void Awake() => isInstance = World.Singletons.Claim(this, DuplicateRule.FirstStays);
    }

    /// <summary>Survives loads; the newest replaces the older.</summary>
    public sealed class Manager : Behaviour
    {
        protected override void Awake()
        {
            // When the second manager wakes, this claim makes it the instance and the older one is
            // destroyed.
            World.Singletons.Claim(this, DuplicateRule.NewestReplaces);
            // Carries the manager into the next scene. Without this the load itself would remove
            // the old manager, and the replacement rule would have nothing to replace.
            World.DontDestroyOnLoad(GameObject);
        }
    }

    static HeadlessHost TwoScenes(Journal journal)
    {
        var host = new HeadlessHost();
        // Registration order matters: A gets build number 0 and B gets 1, which the build-number
        // test relies on.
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
        // Records the active scene's name as well as the loaded one, to show that the switch has
        // already happened when the event is raised.
        w.Scenes.SceneLoaded += s => { loaded = s; journal.Add("loaded:" + s.Name + ":" + w.Scenes.ActiveScene.Name); };
        host.Load("A");
        host.Step();
        // Drops the hooks from loading and running A, so that the journal covers only the change
        // to B.
        journal.Clear();

        Assert.True(w.Scenes.LoadScene("B"));
        Assert.Equal("A", w.Scenes.ActiveScene.Name); // the switch waits for the end of the frame
        host.Step();
        // A still runs its ordinary frame hooks before the switch; starting at a.OnDisable leaves
        // those out and compares only the teardown and the build.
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
        var first = w.Singletons.Get<Manager>()!;
        w.Scenes.LoadScene("B");
        host.Step();
        var second = w.Singletons.Get<Manager>()!;
        Assert.Equal("GM-B", second.Name);
        Assert.False(first.Exists());
        // One more frame gives a wrongly surviving or duplicated manager the chance to show up in
        // the count.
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
        // Only build numbers 0 and 1 are registered, so 42 is refused just as the unknown name is.
        Assert.False(host.World.Scenes.LoadScene(42));
        host.Step();
        Assert.Equal("A", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(2, host.World.Log.Errors);
        // A background load reports an unknown name through the returned operation, already marked
        // as failed, instead of through a bool.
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
        // Ten frames are ample for the load, so what holds it back is the activation flag, not a
        // lack of time.
        host.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", w.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", w.Scenes.ActiveScene.Name);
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
        Assert.False(w.Singletons.Claim(b, DuplicateRule.FirstStaysLaterUnused));
        Assert.True(b.Exists()); // runs on, unused
        // NewestWins only moves the registration to b; unlike NewestReplaces it leaves a alive, as
        // checked below.
        Assert.True(w.Singletons.Claim(b, DuplicateRule.NewestWins));
        Assert.Same(b, w.Singletons.Get<Counter>());
        Assert.True(a.Exists());
        w.Destroy(b.GameObject);
        Assert.Null(w.Singletons.Get<Counter>()); // a destroyed instance reads as empty at once
    }

    /// <summary>
    /// Makes no claim of its own, so the test decides the order and the rule of each claim.
    /// </summary>
    sealed class Counter : Behaviour { }
}
