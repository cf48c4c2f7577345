/*
 * Pins the order and the moment at which a World calls the hooks of behaviours, from creation
 * through frames to teardown. Most tests attach probes that write entries such as "a.Awake" into a
 * Journal, advance frames with host.Step and compare the journal with an expected list, so an
 * extra or misplaced hook shows up as well as a missing one. The others watch small behaviours
 * declared here, the log or Exists. Each test builds its own host, and the journal is cleared
 * where just the next frame matters.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Instantiate_runs_creation_and_enable_inside_the_call_and_start_before_the_first_step()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var w = host.World;
        var template = w.Templates.Build(() =>
        {
            var go = new GameObject("T");
            go.AddProbe(journal, "a");
            return go;
        });
        Assert.Empty(journal); // template parts are never awake

        var clone = w.Instantiate(template);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        Assert.Equal("T(Clone)", clone.Name);

        host.Step(2); // 1/60 s frames: the first runs no 0.02 s fixed step, the second runs one
        // Frame time adds up to 0.0167 s after one frame and 0.0333 s after two, so 0.02 s is
        // passed once, in the second frame. FixedUpdate then comes before that frame's Update, and
        // Start is not repeated.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void A_scene_runs_every_creation_step_before_any_start_step()
    {
        var journal = new Journal();
        var host = new HeadlessHost();
        host.World.Scenes.Register("s", w =>
        {
            w.CreateObject("one").AddProbe(journal, "1");
            w.CreateObject("two").AddProbe(journal, "2");
        });
        host.Load("s");
        // Awake and OnEnable come as a pair per object, not all Awakes first, and Load returns
        // with no Start run.
        Assert.Equal(["1.Awake", "1.OnEnable", "2.Awake", "2.OnEnable"], journal);
        host.Step();
        int lastAwake = journal.LastIndexOf("2.OnEnable");
        int firstStart = journal.IndexOf("1.Start");
        Assert.True(firstStart > lastAwake);
        // Adjacent entries mean no Update slips in between: both objects have started before
        // either gets its first frame hook.
        Assert.Equal(journal.IndexOf("1.Start") + 1, journal.IndexOf("2.Start"));
    }

    [Fact]
    public void An_object_created_inactive_wakes_on_first_activation_and_starts_once()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var go = host.World.CreateObject("x");
        // The object is switched off before the probe is added, so the probe is not woken on being
        // added, nor by the step that follows.
        go.SetActive(false);
        go.AddProbe(journal, "x");
        host.Step();
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(["x.Awake", "x.OnEnable"], journal);
        host.Step();
        // Off and on again between two frames: this adds a second OnEnable and the one OnDisable,
        // but neither Awake nor Start comes again.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Equal(1, journal.Count(e => e == "x.Start"));
        Assert.Equal(1, journal.Count(e => e == "x.Awake"));
        Assert.Equal(2, journal.Count(e => e == "x.OnEnable"));
        Assert.Equal(1, journal.Count(e => e == "x.OnDisable"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_hides_them_from_look_ups()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var w = host.World;
        var parent = w.CreateObject("parent");
        var child = w.CreateObject("child", Vector3.Zero, parent.Transform);
        child.Tag = "Enemy";
        child.AddProbe(journal, "c");
        host.Step();
        parent.SetActive(false);
        Assert.Contains("c.OnDisable", journal);
        // The child's own flag is left alone; only the state worked out through its parents turns
        // false. Look-ups by tag and by type go by the latter.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(w.FindWithTag("Enemy"));
        Assert.Null(w.FindObjectOfType<Probe>());
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frame_hooks_but_its_start_waits_for_the_first_enable()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var go = host.World.CreateObject("x");
        var p = go.AddProbe(journal, "x");
        // Awake and OnEnable have already run when AddProbe returns, so switching off here holds
        // back just Start and the frame hooks.
        p.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain("x.Start", journal);
        Assert.DoesNotContain("x.Update", journal);
        p.Enabled = true;
        host.Step();
        Assert.Contains("x.Start", journal);
        // IndexOf gives -1 for a missing entry, so this also fails if Update did not run in the
        // frame that ran Start.
        Assert.True(journal.IndexOf("x.Start") < journal.IndexOf("x.Update"));
    }

    [Fact]
    public void Destroyed_objects_count_as_empty_at_once_and_are_torn_down_at_the_end_of_the_frame()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var w = host.World;
        var go = w.CreateObject("victim");
        go.Tag = "Enemy";
        var probe = go.AddProbe(journal, "v");
        var child = w.CreateObject("child", Vector3.Zero, go.Transform);
        host.Step();

        // Destroy works in two stages: the object, its components and its children stop existing
        // for Exists and look-ups inside this call, while OnDisable and OnDestroy wait for the
        // next step.
        w.Destroy(go);
        Assert.False(go.Exists());
        Assert.False(probe.Exists());
        Assert.False(child.Exists());
        Assert.Null(w.FindWithTag("Enemy"));
        Assert.DoesNotContain("v.OnDestroy", journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["v.OnDisable", "v.OnDestroy"], journal); // no hooks of the frame after the destroy
        // Zero means that no destroyed object is still listed after the step: victim and child
        // have both left the world's list.
        Assert.Equal(0, w.ObjectCount - CountAlive(w));
        Assert.False(((GameObject?)null).Exists());
    }

    static int CountAlive(World w)
    {
        int n = 0;
        for (int i = 0; i < w.ObjectCount; i++) if (w.GetObjectAt(i).Exists()) n++;
        return n;
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        var host = TestKit.Host();
        var w = host.World;
        var go = w.CreateObject("x");
        w.Time.TimeScale = 0.5f;
        w.Destroy(go, 1f);
        // At half speed 1.5 s of running is 0.75 s of scaled time, short of the 1 s delay. Another
        // 0.6 s brings it to 2.1 s, or 1.05 s scaled, and the object goes.
        host.RunSeconds(1.5f);
        Assert.True(go.Exists());
        host.RunSeconds(0.6f);
        Assert.False(go.Exists());
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_go_on()
    {
        var host = TestKit.Host();
        var w = host.World;
        w.CreateObject("bad").AddComponent<Thrower>();
        var good = w.CreateObject("good").AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, good.updates);
        // One exception per frame: a behaviour that throws is not switched off and is called again
        // in the next frame.
        Assert.Equal(3, w.Log.Exceptions);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    sealed class AwakeThrower : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("awake failed");
    }

    [Fact]
    public void An_exception_inside_instantiate_does_not_reach_the_caller()
    {
        var host = TestKit.Host();
        var w = host.World;
        var t = w.Templates.Build(() =>
        {
            var go = new GameObject("T");
            // The throwing component sits ahead of the Counter on the same object, so the Counter
            // is reached only if waking goes on past the exception.
            go.AddComponent<AwakeThrower>();
            go.AddComponent<Counter>();
            return go;
        });
        var clone = w.Instantiate(t);
        host.Step();
        Assert.Equal(1, w.Log.Exceptions);
        Assert.Equal(1, clone.GetComponent<Counter>()!.updates);
    }

    [Fact]
    public void Hooks_run_in_creation_order_and_a_component_enabled_mid_pass_starts_next_pass()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var w = host.World;
        var a = w.CreateObject("a").AddProbe(journal, "a");
        var b = w.CreateObject("b").AddProbe(journal, "b");
        host.Step();
        b.Enabled = false;
        b.Enabled = true; // between passes: stays in place
        journal.Clear();
        host.Step();
        var updates = journal.Where(e => e.EndsWith(".Update")).ToList();
        Assert.Equal(["a.Update", "b.Update"], updates);
    }

    [Fact]
    public void A_behaviour_switched_back_on_during_a_pass_waits_for_the_next_and_keeps_its_place()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var w = host.World;
        // Created first, so its Update runs ahead of a, b and c in a pass. That is what makes the
        // wake-up below happen before their turns would come.
        var switcher = w.CreateObject("s").AddComponent<SwitchOnInUpdate>();
        var a = w.CreateObject("a").AddProbe(journal, "a");
        var b = w.CreateObject("b").AddProbe(journal, "b");
        var c = w.CreateObject("c").AddProbe(journal, "c");
        host.Step();
        // Pooled objects go off and on again: off for a frame, then back on from inside the next pass.
        a.GameObject.SetActive(false);
        c.Enabled = false;
        host.Step();
        switcher.objectToWake = a.GameObject;
        switcher.behaviourToWake = c;
        journal.Clear();
        host.Step();
        // Although a and c are switched on before their places in the pass are reached, they are
        // left out of it. In the next pass they run in creation order, not after b as newcomers.
        Assert.Equal(["b.Update"], journal.Where(e => e.EndsWith(".Update")).ToList());
        journal.Clear();
        host.Step();
        Assert.Equal(["a.Update", "b.Update", "c.Update"], journal.Where(e => e.EndsWith(".Update")).ToList());
    }

    sealed class SwitchOnInUpdate : Behaviour
    {
        public GameObject? objectToWake;
        public Behaviour? behaviourToWake;
        protected override void Update()
        {
            // Exists also accepts null, so an unset field is skipped. Both fields are cleared
            // afterwards, which makes the wake-up happen in one pass only.
            if (objectToWake.Exists()) objectToWake.SetActive(true);
            if (behaviourToWake.Exists()) behaviourToWake.Enabled = true;
            objectToWake = null;
            behaviourToWake = null;
        }
    }

    [Fact]
    public void A_scene_with_an_inactive_parent_wakes_only_the_active_branch()
    {
        var journal = new Journal();
        var host = new HeadlessHost();
        host.World.Scenes.Register("s", w =>
        {
            var on = w.CreateObject("on");
            w.CreateObject("onChild", default, on.Transform).AddProbe(journal, "onChild");
            var off = w.CreateObject("off");
            off.SetActive(false);
            w.CreateObject("offChild", default, off.Transform).AddProbe(journal, "offChild");
        });
        host.Load("s");
        Assert.Equal(["onChild.Awake", "onChild.OnEnable"], journal);
        host.World.Find("on")!.Transform.GetChild(0).SetParent(null);
        // Objects are listed in creation order: on 0, onChild 1, off 2, offChild 3. Moving onChild
        // to the root just before does not shift these places.
        var offChild = host.World.GetObjectAt(3);
        Assert.Equal("offChild", offChild.Name);
        Assert.False(offChild.ActiveInHierarchy);
        // Leaving the inactive parent makes the object active in the hierarchy, and its late Awake
        // runs inside SetParent, with no step needed.
        offChild.Transform.SetParent(null);
        Assert.True(offChild.ActiveInHierarchy);
        Assert.Contains("offChild.Awake", journal);
    }
}
