/*
 * Drives particle systems in a headless world and checks emission, lifetimes, stopping, the
 * world's particle budget and membership of the draw list. Most tests build a system through Make,
 * which applies the settings before the object is switched on, then advance time with RunSeconds
 * and read counts or flags. The host is an instance field, and xUnit creates a new instance of the
 * class per test case, so a changed time scale or budget does not reach another test. The second
 * class covers re-showing a pooled object and stopping a whole hierarchy.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    readonly HeadlessHost host = new();

    /// <summary>A system configured while its object is inactive, then switched on (as a template clone would be).</summary>
    ParticleSystem Make(Action<ParticleSystem> configure)
    {
        // The spawn point (1, 2, 3) is repeated as a literal in the start-position test, and its
        // height of 2 in the gravity test, so moving it means changing both.
        var go = host.World.CreateObject("Fx", new Vector3(1, 2, 3));
        // Switching the object off before the component is added keeps play-on-awake from starting
        // with default settings. The system starts inside SetActive(true) below, so a burst at
        // time 0 has already fired when Make returns.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        configure(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void PlaysOnAwakeAndEmitsAtTheRate()
    {
        // Equal minimum and maximum fix the lifetime, and 10 s outlasts the 2 s run, so nothing
        // dies and the live count equals the number emitted. At 30 per second that is 30, then 60;
        // the ranges also accept one fewer, for a particle whose emission is not quite due.
        var ps = Make(p => { p.EmissionRate = 30f; p.StartLifetimeMin = p.StartLifetimeMax = 10f; });
        Assert.True(ps.IsPlaying);
        host.RunSeconds(1f);
        Assert.InRange(ps.ParticleCount, 29, 30);
        host.RunSeconds(1f);
        Assert.InRange(ps.ParticleCount, 59, 60);
    }

    [Fact]
    public void WithoutPlayOnAwakeNothingHappensUntilPlay()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.EmissionRate = 30f; });
        host.RunSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.RunSeconds(0.5f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetime()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.StartLifetimeMin = 0.5f; p.StartLifetimeMax = 0.5f; });
        ps.Emit(20);
        // The two runs bracket the 0.5 s lifetime: 0.45 s is just short of it and 0.55 s in total
        // is just past it.
        host.RunSeconds(0.45f);
        Assert.Equal(20, ps.ParticleCount);
        host.RunSeconds(0.1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void LifetimesStayWithinTheRangeAndParticlesStartAtTheObject()
    {
        // With no speed and no step taken after Emit, the positions read below are the exact spawn
        // positions, so they can be compared for equality.
        var ps = Make(p => { p.PlayOnAwake = false; p.StartLifetimeMin = 0.5f; p.StartLifetimeMax = 2f; p.StartSpeedMin = p.StartSpeedMax = 0f; });
        ps.Emit(100);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            var part = ps.GetParticle(i);
            min = MathF.Min(min, part.Lifetime);
            max = MathF.Max(max, part.Lifetime);
            Assert.Equal(new Vector3(1, 2, 3), part.Position);
        }
        // Checks the spread as well as the limits: the shortest of 100 lifetimes must fall in the
        // lowest 0.3 s of the range and the longest in the highest. If the draws are even over 0.5
        // to 2, all of them miss one end with a chance of 0.8^100, about 2 in 10 billion.
        Assert.InRange(min, 0.5f, 0.8f);
        Assert.InRange(max, 1.7f, 2f);
    }

    [Fact]
    public void NonLoopingSystemStopsEmittingAtTheEndOfItsDurationAndStopsPlayingWhenEmpty()
    {
        var ps = Make(p => { p.Loop = false; p.Duration = 1f; p.EmissionRate = 20f; p.StartLifetimeMin = p.StartLifetimeMax = 0.5f; });
        host.RunSeconds(1f);
        // Emitting and playing end at different times. The duration is over at 1 s, but the system
        // counts as playing until its last particle has died.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        int atEnd = ps.ParticleCount;
        Assert.True(atEnd > 0);
        host.RunSeconds(0.25f);
        Assert.True(ps.ParticleCount < atEnd);  // dying, none new
        Assert.True(ps.IsPlaying);
        // This brings the total to 1.6 s, past the 1.5 s at which a particle emitted at the very
        // end of the duration dies.
        host.RunSeconds(0.35f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();                              // a fresh cycle
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void LoopingSystemFiresItsBurstsEveryCycle()
    {
        var ps = Make(p =>
        {
            // A zero rate leaves the bursts as the only source, and a 100 s lifetime keeps
            // everything alive, so the count is a running total: 5 at 0 s, 8 at 0.5 s, 13 at 1 s,
            // and 21 at 2 s after another 3 and 5.
            p.EmissionRate = 0f; p.Duration = 1f; p.StartLifetimeMin = p.StartLifetimeMax = 100f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });
        Assert.Equal(5, ps.ParticleCount);     // the burst at 0 fires when play starts
        host.RunSeconds(0.5f);
        Assert.Equal(8, ps.ParticleCount);
        host.RunSeconds(0.5f);
        Assert.Equal(13, ps.ParticleCount);    // next cycle's burst at 0
        host.RunSeconds(1f);
        Assert.Equal(21, ps.ParticleCount);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    public void StopEndsEmissionAndClearsOnlyWhenAsked(bool clear, int left)
    {
        var ps = Make(p => { p.EmissionRate = 0f; p.StartLifetimeMin = p.StartLifetimeMax = 5f; });
        ps.Emit(10);
        // The rate is raised only after the ten particles exist. A system that went on emitting
        // after Stop would gain about 60 in the second below, while the 5 s lifetime keeps the ten
        // from dying.
        ps.EmissionRate = 60f;
        ps.Stop(clear);
        Assert.False(ps.IsPlaying);
        Assert.Equal(left, ps.ParticleCount);
        host.RunSeconds(1f);
        Assert.Equal(left, ps.ParticleCount);   // no emission while stopped; the live ones go on
        Assert.Equal(left > 0, ps.IsAlive);
    }

    [Fact]
    public void ClearRemovesParticlesButKeepsPlaying()
    {
        var ps = Make(p => { p.EmissionRate = 60f; p.StartLifetimeMin = p.StartLifetimeMax = 5f; });
        host.RunSeconds(0.5f);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.RunSeconds(0.5f);
        // Half a second at 60 per second gives about 30 again, which shows that Clear left the
        // emission running.
        Assert.InRange(ps.ParticleCount, 29, 30);
    }

    [Fact]
    public void CapacityBoundsTheCountAndSteadyRunningAllocatesNothing()
    {
        // Without the limit, 600 per second living for 2 s would settle near 1200 live particles,
        // so the system is pressed against its cap of 50 throughout.
        var ps = Make(p => { p.MaxParticles = 50; p.EmissionRate = 600f; p.StartLifetimeMin = p.StartLifetimeMax = 2f; p.GravityModifier = 1f; });
        host.RunSeconds(1f);
        Assert.Equal(50, ps.ParticleCount);
        // Measuring starts after a second of warm-up. The 2 s window is as long as a lifetime, so
        // it covers particles dying and being replaced. The counter sees only allocations made on
        // this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void RunsOnTheScaledClock()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.StartLifetimeMin = p.StartLifetimeMax = 0.5f; p.StartSpeedMin = p.StartSpeedMax = 1f; });
        ps.Emit(5);
        var start = ps.GetParticle(0).Position;
        host.World.Time.TimeScale = 0f;
        // One second is twice the lifetime, so a system that ignored the time scale would have
        // lost all five particles here.
        host.RunSeconds(1f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(start, ps.GetParticle(0).Position);
        host.World.Time.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.GravityModifier = 1f; p.StartSpeedMin = p.StartSpeedMax = 0f; p.StartLifetimeMin = p.StartLifetimeMax = 5f; });
        ps.Emit(1);
        host.RunSeconds(1f);
        Assert.InRange(ps.GetParticle(0).Position.Y, 2f - 5.5f, 2f - 4.3f); // about ½·g·t² below the start
    }

    [Theory]
    [InlineData("play")]
    [InlineData("emit")]
    [InlineData("reactivate")]
    public void AFinishedOneShotLeavesTheListUntilItPlaysAgain(string how)
    {
        // Emission ends at 0.2 s but the sparks live until 0.3 s, so the two runs below stop once
        // in between and once after both.
        var ps = Make(p => { p.Loop = false; p.Duration = 0.2f; p.EmissionRate = 0f; p.Bursts = [new ParticleBurst(0f, 5)]; p.StartLifetimeMin = p.StartLifetimeMax = 0.3f; });
        var list = host.World.GetSystem<RenderList>().Particles;
        Assert.Equal(5, ps.ParticleCount);
        host.RunSeconds(0.2f);
        Assert.Equal(1, list.Count);   // still sparks in the air
        host.RunSeconds(0.3f);
        Assert.False(ps.IsAlive);
        Assert.Equal(0, list.Count);
        switch (how)
        {
            case "play": ps.Play(); break;
            case "emit": ps.Emit(2); break;
            // Relies on PlayOnAwake keeping its default, since the restart comes from the
            // activation alone.
            case "reactivate": ps.GameObject.SetActive(false); ps.GameObject.SetActive(true); break;
        }
        // The system must be listed again at once, before any step; the run that follows shows
        // that it is simulated too.
        Assert.Equal(1, list.Count);
        host.RunSeconds(0.1f);
        Assert.True(ps.ParticleCount > 0, $"{how}: the system is simulated again");
    }

    [Fact]
    public void TheWorldsParticleBudgetLeavesOutSparksPastItAndRefillsAsTheyDie()
    {
        host.World.GetSystem<ParticleSimulation>().MaxParticles = 10;
        ParticleSystem Burst() => Make(p => { p.Loop = false; p.Duration = 0.1f; p.EmissionRate = 0f; p.Bursts = [new ParticleBurst(0f, 8)]; p.StartLifetimeMin = p.StartLifetimeMax = 0.5f; });
        var a = Burst();
        var b = Burst();
        Assert.Equal(8, a.ParticleCount);
        Assert.Equal(2, b.ParticleCount);   // only what was left of the budget
        host.RunSeconds(0.7f);              // all died
        var c = Burst();
        Assert.Equal(8, c.ParticleCount);
        // The live count covers all systems in the world, so 8 shows that the dead particles of
        // the first two have given back their share of the budget.
        Assert.Equal(8, host.World.GetSystem<ParticleSimulation>().LiveParticles);
    }

    [Fact]
    public void LeavesTheDrawListWhenDeactivatedOrDestroyed()
    {
        var ps = Make(p => { });
        var list = host.World.GetSystem<RenderList>().Particles;
        Assert.Equal(1, list.Count);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, list.Count);
        ps.GameObject.SetActive(true);
        Assert.Equal(1, list.Count);
        host.World.Destroy(ps.GameObject);
        // Deactivation is checked without a step, but destruction only after one.
        host.Step();
        Assert.Equal(0, list.Count);
    }
}

/// <summary>
/// Covers effects that are reused or nested: showing a pooled object again must restart its system,
/// and one call on the root must reach every level below it.
/// </summary>
public class ParticleLifecycleTests
{
    readonly HeadlessHost host = new();

    [Fact]
    public void APooledEffectPlaysAgainEachTimeItIsShown()
    {
        var go = host.World.CreateObject("Explosion");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false; ps.Duration = 0.2f; ps.EmissionRate = 0f; ps.StartLifetimeMin = ps.StartLifetimeMax = 0.3f;
        ps.Bursts = [new ParticleBurst(0f, 12)];
        go.SetActive(true);
        Assert.Equal(12, ps.ParticleCount);
        host.RunSeconds(1f);
        Assert.False(ps.IsPlaying);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        // The total is the 0.2 s duration plus the 0.3 s longest lifetime, the time after which a
        // pool could take the effect back.
        Assert.Equal(0.5f, ps.TotalLifetime, 4);
    }

    [Fact]
    public void StopWithChildrenStopsAndClearsTheWholeEffect()
    {
        var root = host.World.CreateObject("Fx");
        var a = root.AddComponent<ParticleSystem>();
        var child = host.World.CreateObject("Sparks", default, root.Transform);
        var b = child.AddComponent<ParticleSystem>();
        var grandchild = host.World.CreateObject("Smoke", default, child.Transform);
        var c = grandchild.AddComponent<ParticleSystem>();
        // Each system gets particles of its own, so an empty count afterwards proves the clear
        // reached the grandchild and not just the root's direct child.
        a.Emit(3); b.Emit(3); c.Emit(3);
        a.StopWithChildren(clear: true);
        foreach (var ps in new[] { a, b, c })
        {
            Assert.False(ps.IsPlaying);
            Assert.Equal(0, ps.ParticleCount);
        }
    }
}
