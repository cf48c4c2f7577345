/*
 * Exercises delayed calls made by method name on a Behaviour: scheduling, repeating, cancelling
 * and failing. Make creates a host with one component on it, the tests queue calls, and the host's
 * clock is then run past the due times. Called methods append to the calls list, whose content and
 * order show what ran.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class InvokeTests
{
    public class Base : Behaviour
    {
        public readonly List<string> calls = new();
        protected virtual void DisableEnemy() => calls.Add("base");
        void Private() => calls.Add("private");
        public void Boom() => throw new InvalidOperationException("boom");
    }

    public sealed class Derived : Base
    {
        protected override void DisableEnemy() => calls.Add("derived");
    }

    /// <summary>
    /// Steps once before returning, so that delays are counted from a component that has already
    /// been through its first frame.
    /// </summary>
    static (HeadlessHost, T) Make<T>() where T : Behaviour, new()
    {
        var host = TestKit.Host();
        var c = host.World.CreateObject("x").AddComponent<T>();
        host.Step();
        return (host, c);
    }

    [Fact]
    public void A_delayed_call_reaches_the_most_derived_override_and_private_methods()
    {
        var (host, d) = Make<Derived>();
        d.Invoke("DisableEnemy", 0.5f);
        // The method is private to Base while the object is a Derived, so the name has to be
        // looked up through the base classes too.
        d.Invoke("Private", 0.5f);
        host.RunSeconds(0.45f);
        Assert.Empty(d.calls);
        // Brings the total to 0.55 s, just past the 0.5 s delay; the check before it stood at 0.45
        // s.
        host.RunSeconds(0.1f);
        Assert.Equal(["derived", "private"], d.calls);
    }

    [Fact]
    public void Cancel_by_name_keeps_the_others_and_cancel_all_removes_every_call()
    {
        var (host, d) = Make<Derived>();
        d.Invoke("DisableEnemy", 0.1f);
        d.Invoke("Private", 0.1f);
        d.CancelInvoke("DisableEnemy");
        Assert.True(d.IsInvoking("Private"));
        Assert.False(d.IsInvoking("DisableEnemy"));
        host.RunSeconds(0.2f);
        Assert.Equal(["private"], d.calls);

        d.Invoke("DisableEnemy", 0.1f);
        d.Invoke("Private", 0.1f);
        d.CancelInvoke();
        host.RunSeconds(0.2f);
        Assert.Equal(["private"], d.calls);
    }

    [Fact]
    public void Delayed_calls_keep_counting_while_disabled_or_inactive_and_die_with_the_component()
    {
        var (host, d) = Make<Derived>();
        d.Invoke("DisableEnemy", 0.2f);
        d.Enabled = false;
        d.GameObject.SetActive(false);
        // The behaviour is disabled and its object inactive, yet the 0.2 s call still fires. Only
        // destruction, tested next, drops a pending call.
        host.RunSeconds(0.3f);
        Assert.Equal(["derived"], d.calls);

        d.GameObject.SetActive(true);
        d.Invoke("DisableEnemy", 0.2f);
        host.World.Destroy(d.GameObject);
        host.RunSeconds(0.3f);
        Assert.Single(d.calls);
    }

    [Fact]
    public void A_missing_name_logs_an_error_and_a_throwing_call_is_contained()
    {
        var (host, d) = Make<Derived>();
        d.Invoke("NoSuchMethod", 0f);
        // Read before any step: the unknown name is reported by Invoke itself, not when the call
        // would fall due.
        Assert.Equal(1, host.World.Log.Errors);
        d.Invoke("Boom", 0f);
        // Queued after the throwing call, so its entry in the list proves that the exception did
        // not stop the remaining calls.
        d.Invoke("Private", 0f);
        host.Step();
        Assert.Equal(1, host.World.Log.Exceptions);
        Assert.Equal(["private"], d.calls);
    }

    [Fact]
    public void Repeating_calls_fire_at_their_rate()
    {
        var (host, d) = Make<Derived>();
        // The first delay is 0.5 s and the period 0.25 s. A fourth call would be due at 1.25 s,
        // beyond the run.
        d.InvokeRepeating("Private", 0.5f, 0.25f);
        host.RunSeconds(1.01f); // at 0.5, 0.75, 1.0
        Assert.Equal(3, d.calls.Count);
    }
}
