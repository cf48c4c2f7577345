using System.Collections;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public Coroutine? handle;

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
            yield return null;
            StopCoroutine(handle);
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
            yield return Steps("inner", 2);
            log.Add("outer-end");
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
        r.log.Clear();
        host.Step();
        Assert.Equal(["a1", "b1"], r.log);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_for_good_but_disabling_the_component_does_not()
    {
        var (host, r) = Make();
        r.StartCoroutine(r.Steps("a", 5));
        r.Enabled = false;
        host.Step();
        Assert.Contains("a1", r.log);

        r.GameObject.SetActive(false);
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
        host.Step(60);
        Assert.Contains("unscaled", r.log);
        Assert.DoesNotContain(r.log, e => e.StartsWith("woke"));
    }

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
        Assert.True(h.IsDone);
        Assert.Empty(r.log);
        Assert.Equal(1, host.World.Log.Errors);
    }
}
