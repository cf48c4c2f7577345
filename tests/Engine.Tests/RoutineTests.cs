/*
 * Checks the coroutine scheduler: when routines resume, what ends them, how handles behave once
 * the pooled state behind them is reused, and that waiting allocates nothing. Small behaviours
 * hold the iterators under test and write to a log; a test starts them, steps the host frame by
 * frame and compares the log. StartCoroutine runs an iterator up to its first yield before it
 * returns, so the first entry is there without a step. For the same reason, a routine that needs
 * its own handle has to yield once before it reads the field the test stores it in.
 */
using System.Collections;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public Coroutine? handle;

        /// <summary>
        /// A count of n takes n + 1 segments: one entry per yield, and the end entry on the resume
        /// after the last yield. Two steps thus need the start and two frames.
        /// </summary>
        public IEnumerator Steps(string name, int count)
        {
            for (int i = 0; i < count; i++)
            {
                log.Add(name + i);
                yield return null;
            }
            log.Add(name + "-end");
        }

        public IEnumerator Timed(float seconds)
        {
            log.Add("wait");
            yield return Wait.Seconds(seconds);
            log.Add("woke@" + Time.Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        public IEnumerator StopsItself()
        {
            log.Add("before");
            // The test assigns handle only when StartCoroutine has returned, after this first
            // segment. Without this yield the next line would read an empty handle.
            yield return null;
            StopCoroutine(handle);
            // Stopping does not cut the running segment short: code goes on to this yield, and the
            // routine is not resumed from it.
            yield return null;
            log.Add("after"); // never reached
        }

        public IEnumerator Fixed()
        {
            while (true)
            {
                log.Add("fixed" + Time.FixedStepCount);
                yield return Wait.FixedStep;
            }
        }

        public IEnumerator Outer()
        {
            log.Add("outer-start");
            // Yielding a bare iterator runs it as a nested routine, without a StartCoroutine call.
            yield return Steps("inner", 2);
            log.Add("outer-end");
        }
    }

    static (HeadlessHost host, Runner r) Make()
    {
        var host = TestKit.Host();
        var r = host.World.CreateObject("runner").AddComponent<Runner>();
        // One frame passes first, so tests begin with an object that is already part of the
        // running world.
        host.Step();
        return (host, r);
    }

    [Fact]
    public void The_first_segment_runs_inside_StartCoroutine_and_later_ones_frame_by_frame()
    {
        var (host, r) = Make();
        r.StartCoroutine(r.Steps("a", 2));
        Assert.Equal(["a0"], r.log);
        host.Step();
        Assert.Equal(["a0", "a1"], r.log);
        host.Step();
        Assert.Equal(["a0", "a1", "a-end"], r.log);
    }

    [Fact]
    public void Routines_resume_in_the_order_they_were_started()
    {
        var (host, r) = Make();
        r.StartCoroutine(r.Steps("a", 3));
        r.StartCoroutine(r.Steps("b", 3));
        // Drops the entries both routines wrote inside StartCoroutine, so only the order of
        // resuming is compared.
        r.log.Clear();
        host.Step();
        Assert.Equal(["a1", "b1"], r.log);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_for_good_but_disabling_the_component_does_not()
    {
        var (host, r) = Make();
        r.StartCoroutine(r.Steps("a", 5));
        // A disabled component keeps its routines; the entry from the next frame shows it.
        r.Enabled = false;
        host.Step();
        Assert.Contains("a1", r.log);

        r.GameObject.SetActive(false);
        // Switching the object on again must not revive the routine. It still had steps to write,
        // so a survivor would show up in the five frames below.
        r.GameObject.SetActive(true);
        r.Enabled = true;
        int before = r.log.Count;
        host.Step(5);
        Assert.Equal(before, r.log.Count);
    }

    [Fact]
    public void Stopping_the_running_routine_from_inside_is_safe_and_stopping_a_finished_handle_is_a_no_op()
    {
        var (host, r) = Make();
        r.handle = r.StartCoroutine(r.StopsItself());
        host.Step(3);
        Assert.Equal(["before"], r.log);
        Assert.True(r.handle.IsDone);
        r.StopCoroutine(r.handle); // no-op
        // A further routine on the same runner shows that the scheduler still works after both
        // stops.
        var other = r.StartCoroutine(r.Steps("x", 1));
        host.Step(2);
        r.StopCoroutine(other);
        Assert.Equal("x-end", r.log[^1]);
    }

    [Theory]
    [InlineData(1f, 1.0f, 1.0f)]
    [InlineData(0.5f, 1.0f, 2.0f)]
    [InlineData(0.1f, 0.8f, 8.0f)] // the 0.8 s lose-screen wait lasts 8 s of real time at scale 0.1
    public void Wait_seconds_counts_scaled_time(float scale, float wait, float realSeconds)
    {
        var (host, r) = Make();
        host.World.Time.TimeScale = scale;
        r.StartCoroutine(r.Timed(wait));
        // Checks both sides of the due moment with two frames of slack. Waiting 1 s at scale 0.5
        // takes 2 s or 120 frames: still asleep after 118, awake by 122.
        int frames = (int)Math.Round(realSeconds * 60);
        host.Step(frames - 2);
        Assert.DoesNotContain(r.log, e => e.StartsWith("woke"));
        host.Step(4);
        Assert.Contains(r.log, e => e.StartsWith("woke"));
    }

    [Fact]
    public void Nothing_waiting_for_time_moves_at_time_scale_zero_but_unscaled_waits_do()
    {
        var (host, r) = Make();
        host.World.Time.TimeScale = 0f;
        r.StartCoroutine(r.Timed(0.1f));
        r.StartCoroutine(Unscaled(r));
        // One second of real frames, twice the unscaled wait, while scaled time stands still and
        // the other routine stays asleep.
        host.Step(60);
        Assert.Contains("unscaled", r.log);
        Assert.DoesNotContain(r.log, e => e.StartsWith("woke"));
    }

    /// <summary>
    /// The iterator does not belong to the behaviour; the runner that starts it is what drives it.
    /// </summary>
    static IEnumerator Unscaled(Runner r)
    {
        yield return Wait.SecondsUnscaled(0.5f);
        r.log.Add("unscaled");
    }

    [Fact]
    public void Fixed_step_waits_resume_once_per_fixed_step()
    {
        var (host, r) = Make();
        r.StartCoroutine(r.Fixed());
        host.Step(60); // one second: 50 fixed steps of 0.02 s
        Assert.Equal(51, r.log.Count); // the first segment plus one per step
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_goes_on()
    {
        var (host, r) = Make();
        r.StartCoroutine(r.Outer());
        host.Step(3);
        Assert.Equal(["outer-start", "inner0", "inner1", "inner-end", "outer-end"], r.log);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        var (host, r) = Make();
        r.GameObject.SetActive(false);
        var h = r.StartCoroutine(r.Steps("a", 2));
        // Failure shows as a finished handle and one logged error, not as an exception, so callers
        // can use the handle as usual.
        Assert.True(h.IsDone);
        Assert.Empty(r.log);
        Assert.Equal(1, host.World.Log.Errors);
    }
}

/// <summary>Routine state is pooled: handles carry a generation so a kept one never names a newcomer.</summary>
public class RoutineReuseTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Set by the test once StartCoroutine returns; the iterators below that read it yield
        /// first for that reason.
        /// </summary>
        public Coroutine self;
        public Coroutine spawned;
        public Func<IEnumerator>? startAtEnd;
        public bool flag;
        public Coroutine watch;
        public Func<IEnumerator>? startWhenWatchedEnds;

        /// <summary>
        /// Starts one routine in the first frame in which the watched handle reads as done, then
        /// clears the field so it happens once. This puts a newcomer on the pooled state before a
        /// routine waiting on that handle is resumed.
        /// </summary>
        protected override void Update()
        {
            if (startWhenWatchedEnds is null || !watch.IsDone) return;
            spawned = StartCoroutine(startWhenWatchedEnds());
            startWhenWatchedEnds = null;
        }

        public IEnumerator OneFixedStep()
        {
            yield return Wait.FixedStep;
        }

        public IEnumerator Frames(string name, int count)
        {
            for (int i = 0; i < count; i++)
            {
                log.Add(name + i);
                yield return null;
            }
            log.Add(name + "-end");
        }

        public IEnumerator LastStepStarts()
        {
            yield return null;
            log.Add("last");
            // Runs while this routine is still in its final segment, so its own state is not free
            // yet and the new routine needs another one.
            spawned = StartCoroutine(startAtEnd!());
        }

        public IEnumerator StopsItselfThenStarts()
        {
            yield return null;
            StopCoroutine(self);
            spawned = StartCoroutine(Frames("b", 2));
            yield return null;
            // Reached only if a stopped routine were resumed, which would put an entry in the log.
            log.Add("never");
        }

        public IEnumerator StopsItselfThenThrows()
        {
            yield return null;
            StopCoroutine(self);
            // Thrown when the routine is already marked as stopped, so the scheduler meets both
            // ways of ending in one segment.
            throw new InvalidOperationException("after stop");
        }

        /// <summary>
        /// Covers both ways to wait for a routine, through Wait.For or by yielding the handle
        /// itself.
        /// </summary>
        public IEnumerator WaitsFor(Coroutine other, bool viaWait)
        {
            if (viaWait) yield return Wait.For(other);
            else yield return other;
            log.Add("waited");
        }

        public IEnumerator WaitsUntilFlag()
        {
            yield return Wait.Until(() => flag);
            log.Add("until");
        }

        public IEnumerator WaitsWhileFlag()
        {
            yield return Wait.While(() => flag);
            log.Add("while");
        }
    }

    static (HeadlessHost host, Runner r) Make()
    {
        var host = TestKit.Host();
        var r = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        return (host, r);
    }

    [Fact]
    public void A_stale_handle_whose_routine_object_was_reused_neither_reads_as_running_nor_stops_the_newcomer()
    {
        var (host, r) = Make();
        var first = r.StartCoroutine(r.Frames("a", 1));
        // Live is the pooled state behind the handle. Keeping it lets the test prove that the
        // second routine really reuses it; otherwise the stale-handle checks would show nothing.
        var state = first.Live;
        host.Step(2); // a ends, leaves the active list and goes to the pool
        Assert.True(first.IsDone);

        var second = r.StartCoroutine(r.Frames("b", 3));
        Assert.Same(state, second.Live); // the pooled object was reused
        // Both handles lead to the same state object, so only the generation tells them apart.
        Assert.NotEqual(first, second);
        Assert.True(first.IsDone);
        r.StopCoroutine(first); // stale: a no-op
        Assert.False(second.IsDone);
        host.Step(3);
        Assert.Equal(["a0", "a-end", "b0", "b1", "b2", "b-end"], r.log);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void A_routine_started_from_another_routines_last_step_runs_and_the_ended_handle_stays_done_after_reuse()
    {
        var (host, r) = Make();
        r.startAtEnd = () => r.Frames("b", 2);
        var a = r.StartCoroutine(r.LastStepStarts());
        host.Step(); // a's last step starts b, then a ends
        Assert.True(a.IsDone);
        Assert.False(r.spawned.IsDone);

        host.Step(); // a's routine object is pooled now; c takes it
        var c = r.StartCoroutine(r.Frames("c", 5));
        r.StopCoroutine(a);
        Assert.False(c.IsDone);
        host.Step(2);
        // Frame by frame: last and b0 in the first, b1 in the second, c0 at c's start, b-end and
        // c1 in the third, c2 in the fourth. The stop through a's old handle left c untouched.
        Assert.Equal(["last", "b0", "b1", "c0", "b-end", "c1", "c2"], r.log);
    }

    [Fact]
    public void A_routine_that_stops_itself_and_starts_another_in_the_same_step_never_resumes_and_the_new_one_runs()
    {
        var (host, r) = Make();
        r.self = r.StartCoroutine(r.StopsItselfThenStarts());
        // One frame for the stop and b0, two more for b1 and b-end, and one to spare in which a
        // wrongly kept routine could still write.
        host.Step(4);
        Assert.True(r.self.IsDone);
        Assert.Equal(["b0", "b1", "b-end"], r.log);
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void A_routine_that_stops_itself_and_then_throws_leaves_its_siblings_stoppable_by_deactivation()
    {
        var (host, r) = Make();
        // Long enough to be still running at the end, so that its silence after the deactivation
        // can only come from being ended.
        r.StartCoroutine(r.Frames("x", 100));
        r.self = r.StartCoroutine(r.StopsItselfThenThrows());
        host.Step(); // logged and contained
        Assert.Equal(1, host.World.Log.Exceptions);

        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        int before = r.log.Count;
        host.Step(3);
        Assert.Equal(before, r.log.Count); // x ended with the deactivation
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Waiting_for_a_routine_ends_when_it_ends_even_if_its_routine_object_is_reused_before_the_waiter_looks(bool viaWait)
    {
        var (host, r) = Make();
        var a = r.StartCoroutine(r.OneFixedStep());
        var state = a.Live;
        r.StartCoroutine(r.WaitsFor(a, viaWait));
        r.watch = a;
        // Ten frames outlast the three stepped below. A waiter that looked only at the state
        // object would take c for a and still be waiting when the log is checked.
        r.startWhenWatchedEnds = () => r.Frames("c", 10);
        host.Step(3); // a ends in a fixed step and is pooled; the frame hook starts c on it; then the waiter looks
        Assert.Same(state, r.spawned.Live);
        Assert.Contains("waited", r.log);
        Assert.False(r.spawned.IsDone);
    }

    [Fact]
    public void Until_and_while_waits_yielded_in_the_same_frame_each_keep_their_own_condition()
    {
        var (host, r) = Make();
        r.StartCoroutine(r.WaitsUntilFlag());
        r.StartCoroutine(r.WaitsWhileFlag());
        host.Step(3);
        // The two waits read the same flag in opposite senses: false ends the while wait at once
        // and holds the until wait. A mix-up between them would change this list.
        Assert.Equal(["while"], r.log);
        r.flag = true;
        host.Step();
        Assert.Equal(["while", "until"], r.log);
    }

    [Fact]
    public void A_handle_that_was_never_started_reads_as_done_and_stopping_it_is_a_no_op()
    {
        var (host, r) = Make();
        // Starting nothing gives a finished handle that still knows its owner, unlike the null
        // handle below, whose owner is null.
        var none = r.StartCoroutine(null!);
        Assert.True(none.IsDone);
        Assert.True(default(Coroutine).IsDone);
        Coroutine? missing = null;
        // Reading a null handle does not throw but counts as done, so callers need no null check
        // before asking.
        Assert.True(missing.IsDone);
        Assert.Same(r, none.Owner);
        Assert.Null(missing.Owner);
        r.StopCoroutine(none);
        r.StopCoroutine(default(Coroutine));
        r.StopCoroutine(missing);
        host.Step();
        Assert.Equal(0, host.World.Log.Exceptions);
    }
}

/// <summary>Starting, waiting for and ending routines allocates nothing beyond the routine's own iterator.</summary>
public class RoutineAllocationTests
{
    sealed class Busy : Behaviour
    {
        public int ends;
        public bool flag;
        /// <summary>
        /// Holds one delegate for the whole test; a lambda written at the yields would allocate and
        /// spoil the measurement.
        /// </summary>
        public Func<bool>? isFlag;
        public Coroutine waitFor;

        /// <summary>
        /// Passes through the different kinds of wait in one routine, so the measured run exercises
        /// them together.
        /// </summary>
        public IEnumerator Mixed(float seconds)
        {
            yield return null;
            yield return Wait.Seconds(seconds);
            yield return Wait.SecondsUnscaled(0.02f);
            yield return Wait.FixedStep;
            yield return Wait.Until(isFlag!);
            yield return Wait.While(isFlag!);
            yield return Wait.For(waitFor);
            yield return Wait.NextFrame;
            ends++;
        }
    }

    [Fact]
    public void Routines_started_in_steady_state_allocate_only_their_iterators()
    {
        var host = TestKit.Host();
        var b = host.World.CreateObject("busy").AddComponent<Busy>();
        b.isFlag = () => b.flag;
        host.Step();

        // Both runs use the same number of routines, so the pool filled by the first is large
        // enough for the second.
        const int N = 40;
        var warm = new IEnumerator[N];
        var measured = new IEnumerator[N];
        // Iterators are created up front because their own allocation is the one allowed; the
        // measured stretch then has to come out at zero.
        for (int i = 0; i < N; i++)
        {
            warm[i] = b.Mixed(0.05f + 0.01f * i);
            measured[i] = b.Mixed(0.05f + 0.01f * i);
        }

        void Run(IEnumerator[] routines)
        {
            // With the flag up, routines pass the until wait and gather at the while wait, so they
            // are alive together. The longest timed wait is 0.05 + 0.39 = 0.44 s, well within the
            // 60 frames. Lowering the flag then lets them finish.
            b.flag = true;
            // A handle that was never started reads as done, so Wait.For on it does not hold the
            // routine up.
            b.waitFor = default;
            for (int i = 0; i < routines.Length; i++) b.StartCoroutine(routines[i]);
            host.Step(60);
            b.flag = false;
            host.Step(60);
        }

        Run(warm); // fills the pool and warms every path
        Assert.Equal(N, b.ends);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(measured);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The counter runs on from the warm-up, so 80 shows that the measured routines also
        // reached their end.
        Assert.Equal(2 * N, b.ends);
        Assert.Equal(0, bytes);
    }

    sealed class Waiter : Behaviour
    {
        public IEnumerator UntilSet(Box box)
        {
            // The lambda captures box, so whoever still holds the condition also keeps box alive.
            yield return Wait.Until(() => box.Set);
            yield return Wait.For(StartCoroutine(Short()));
        }

        static IEnumerator Short() { yield return null; }
    }

    /// <summary>
    /// A class, so that the weak reference follows the same instance the closure captured.
    /// </summary>
    sealed class Box { public bool Set; }

    /// <summary>
    /// Kept out of line so that its locals do not live on in the caller's stack frame, where they
    /// could keep box and the waiter reachable during the collection. Only weak references leave
    /// the method.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (WeakReference box, WeakReference owner) StartWaiting(HeadlessHost host)
    {
        var box = new Box();
        var w = host.World.CreateObject("waiter").AddComponent<Waiter>();
        w.StartCoroutine(w.UntilSet(box));
        host.Step(2);
        box.Set = true;
        // Enough frames for the condition to be seen, the short routine to run and the outer one
        // to end before its object is destroyed.
        host.Step(4);
        host.World.Destroy(w.GameObject);
        host.Step();
        return (new WeakReference(box), new WeakReference(w));
    }

    [Fact]
    public void The_shared_waits_keep_nothing_of_a_routine_that_ended()
    {
        // Wait.Until and Wait.For hand out one object per thread: once read it must not hold the condition's
        // closure or the awaited routine, or an ended routine's owner (and its scene) stays reachable.
        var host = TestKit.Host();
        var (box, owner) = StartWaiting(host);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes objects that were held over only until their finalizers had
        // run.
        GC.Collect();
        Assert.False(box.IsAlive, "the condition's closure is still reachable");
        Assert.False(owner.IsAlive, "the routine's owner is still reachable");
    }
}
