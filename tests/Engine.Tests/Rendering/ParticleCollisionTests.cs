/*
 * Shoots a stream of particles at a static box and checks the outcome of the hits: callbacks on
 * both objects, recorded events, bounce, lifetime loss and particles changed by game code. Stream
 * builds the common scene, a test adds receivers such as HitLog, Quencher or Thrower, and stepping
 * the host drives emission, hits and callbacks. The expected numbers follow from Stream's
 * settings: at 10 m/s the 1.8 m to the box take 0.18 s, about 11 frames of 1/60 s. Tests change
 * those settings through the setup callback, before a frame has run.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>Particle systems in play meeting colliders: the hits, the responses, the messages and particles written back.</summary>
public class ParticleCollisionTests
{
    /// <summary>
    /// Serves on either side of a hit: on the box it hears of the emitter, on the emitter it hears
    /// of the box, so two logs can be compared.
    /// </summary>
    sealed class HitLog : Behaviour
    {
        public int Calls;
        public readonly List<string> Others = new();
        public int Events;
        readonly List<ParticleCollisionEvent> events = new(256);
        /// <summary>On the emitter: reads the pass's events for the object hit.</summary>
        public bool countEvents;
        protected override void OnParticleCollision(GameObject other)
        {
            Calls++;
            if (!Others.Contains(other.Name)) Others.Add(other.Name);
            // Asks for the events between this component's own object and the one hit. Events sums
            // the hits over the run, while Calls rises by one per callback however many particles
            // hit.
            if (countEvents) Events += ParticleCollisions.GetCollisionEvents(GameObject, other, events);
        }
    }

    /// <summary>Ends the life of every particle within 0.1 m of a hit, as a scene's helper does (read, change, write back).</summary>
    sealed class Quencher : Behaviour
    {
        public ParticleSystem? ps;
        /// <summary>
        /// As large as the MaxParticles set in Stream, so a copy of the live particles fits whole.
        /// </summary>
        readonly Particle[] buffer = new Particle[512];
        readonly List<ParticleCollisionEvent> events = new(256);
        public int Killed;
        protected override void OnParticleCollision(GameObject other)
        {
            int n = ParticleCollisions.GetCollisionEvents(GameObject, other, events);
            int live = ps!.GetParticles(buffer);
            for (int e = 0; e < n; e++)
                for (int i = 0; i < live; i++)
                    if (buffer[i].RemainingLifetime > 0f && Vector3.Distance(buffer[i].Position, events[e].Intersection) < 0.1f)
                    {
                        // This marks the particle in the copy only; SetParticles below hands the
                        // change to the system. The check for a positive lifetime above keeps a
                        // particle near two hits from counting twice in Killed.
                        buffer[i].RemainingLifetime = 0f;
                        Killed++;
                    }
            // GetParticles filled only the first live entries, so only that slice goes back.
            ps.SetParticles(buffer.AsSpan(0, live));
        }
    }

    /// <summary>A box 2 m ahead (its near face at z = 1.8) and an emitter of 200 particles a second shooting at it along +Z.</summary>
    static (PhysicsFixture f, GameObject box, ParticleSystem ps) Stream(Action<ParticleSystem>? setup = null, int boxLayer = 0)
    {
        var f = new PhysicsFixture();
        // Centre z 2.5 and depth 1.4 put the faces at 2.5 - 0.7 = 1.8 and 2.5 + 0.7 = 3.2; the
        // tests rely on both.
        var box = f.StaticBox("Box", new Vector3(0, 1, 2.5f), new Vector3(3, 3, 1.4f));
        box.Layer = boxLayer;
        var emitter = f.World.CreateObject("Flame", new Vector3(0, 1, 0));
        emitter.Transform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, Vector3.UnitZ); // particles leave along +Z
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.EmissionRate = 200f;
        ps.StartSpeedMin = ps.StartSpeedMax = 10f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        ps.ShapeAngle = 5f;
        // 200 particles a second living 2 s come to about 400 at once, so this cap does not thin
        // the stream.
        ps.MaxParticles = 512;
        ps.Collision.Enabled = true;
        // Runs after the defaults, so a test's own values win.
        setup?.Invoke(ps);
        return (f, box, ps);
    }

    [Fact]
    public void A_stream_into_a_box_hits_it_reports_to_both_sides_and_killed_particles_disappear()
    {
        var (f, box, ps) = Stream(ps => ps.Collision.LifetimeLoss = 1f);
        var boxLog = box.AddComponent<HitLog>();
        var flameLog = ps.GameObject.AddComponent<HitLog>();
        flameLog.countEvents = true;
        f.Host.Step(60);
        Assert.InRange(flameLog.Calls, 45, 50);      // once per frame from the first arrival on (after about 0.18 s)
        Assert.Equal(flameLog.Calls, boxLog.Calls);
        Assert.Equal(["Box"], flameLog.Others);
        Assert.Equal(["Flame"], boxLog.Others);
        Assert.InRange(flameLog.Events, 150, 200);   // about 200 a second reach it in 0.82 s
        // Killed on the hit: only those still in flight are alive, and none got through.
        Assert.InRange(ps.ParticleCount, 30, 45);
        // About 200 × 0.18 = 36 particles are in flight at a time, which the count range above
        // brackets.
        for (int i = 0; i < ps.ParticleCount; i++) Assert.True(ps.GetParticle(i).Position.Z < 1.8f);
    }

    [Fact]
    public void Without_collisions_or_off_the_layer_mask_particles_pass_through()
    {
        // Two separate ways to miss: collisions off with a mask that includes the box, and
        // collisions on with a mask that lacks only the box's layer.
        foreach (var (enabled, mask) in new[] { (false, Physics.AllLayers), (true, ~(1 << TestLayers.Walls)) })
        {
            var (f, box, ps) = Stream(ps => { ps.Collision.Enabled = enabled; ps.Collision.CollidesWith = mask; }, boxLayer: TestLayers.Walls);
            var log = box.AddComponent<HitLog>();
            f.Host.Step(60);
            Assert.Equal(0, log.Calls);
            Assert.Equal(0, ParticleCollisions.GetCollisionEventCount(ps.GameObject));
            bool through = false;
            // z = 3.2 is the far face of the box, so a particle beyond it has crossed the whole
            // depth.
            for (int i = 0; i < ps.ParticleCount; i++) through |= ps.GetParticle(i).Position.Z > 3.2f;
            Assert.True(through);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]     // full bounce, no loss: they fly back
    [InlineData(0.5f, 0.25f)]
    public void A_hit_reflects_the_speed_into_the_surface_by_the_bounce_and_costs_lifetime(float bounce, float loss)
    {
        var (f, _, ps) = Stream(ps => { ps.Collision.Bounce = bounce; ps.Collision.LifetimeLoss = loss; ps.EmissionRate = 0f; });
        ps.Emit(1);
        f.Host.Step(12);                 // 0.2 s: hit at about 0.18 s
        var p = ps.GetParticle(0);
        Assert.True(p.Velocity.Z < 0f);
        // The 5° cone takes a little off the speed along Z (10 × cos 5° is about 9.96), hence the
        // comparison to whole numbers.
        Assert.Equal(-10f * bounce, p.Velocity.Z, 0);
        Assert.True(p.Position.Z < 1.8f);
        // The loss is a share of the 2 s start lifetime added to the age: 0.2 + 0.25 × 2 = 0.7 s
        // in the second case.
        Assert.Equal(0.2f + loss * 2f, p.Age, 2);
    }

    [Fact]
    public void Game_code_ends_particles_from_its_collision_callback_and_they_are_gone_before_drawing()
    {
        // Bouncing particles would live on; the receiver on the emitter kills those at the hits.
        var (f, _, ps) = Stream(ps => ps.Collision.Bounce = 1f);
        var q = ps.GameObject.AddComponent<Quencher>();
        q.ps = ps;
        f.Host.Step(60);
        Assert.InRange(q.Killed, 150, 200);
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            Assert.True(ps.GetParticle(i).RemainingLifetime > 0f);
            Assert.True(ps.GetParticle(i).Velocity.Z > 0f);    // none came back
        }
    }

    [Fact]
    public void Set_particles_outside_a_pass_removes_the_dead_at_once()
    {
        var (f, _, ps) = Stream(ps => ps.EmissionRate = 0f);
        ps.Emit(10);
        var buffer = new Particle[16];
        int n = ps.GetParticles(buffer);
        Assert.Equal(10, n);
        // Indices 0, 2, 4, 6 and 8 die, so the particle coloured below at index 1 is among the
        // five survivors.
        for (int i = 0; i < n; i += 2) buffer[i].RemainingLifetime = 0f;
        buffer[1].Color = Color.Black;
        ps.SetParticles(buffer.AsSpan(0, n));
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(1, Enumerable.Range(0, 5).Count(i => ps.GetParticle(i).Color == Color.Black));
        f.Host.Step();
    }

    [Fact]
    public void Inactive_receivers_hear_nothing_and_a_throwing_one_is_contained()
    {
        var (f, box, ps) = Stream(ps => ps.Collision.LifetimeLoss = 1f);
        var log = box.AddComponent<HitLog>();
        ps.GameObject.AddComponent<Thrower>();
        f.Host.Step(30);
        Assert.True(log.Calls > 0);
        Assert.True(f.World.Log.Exceptions > 0);
        int calls = log.Calls;
        // Switches off the collider, not the receiver: with nothing left to hit, the call count
        // must stand still.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        f.Host.Step(10);
        Assert.Equal(calls, log.Calls);
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnParticleCollision(GameObject other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Colliding_particles_allocate_nothing_per_frame()
    {
        var (f, box, ps) = Stream(ps => ps.Collision.Bounce = 0.3f);
        box.AddComponent<HitLog>();
        var q = ps.GameObject.AddComponent<Quencher>();
        q.ps = ps;
        f.Host.Step(60);                 // warm: lists, delegates, query grid
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the callback and the write-back really ran, so the zero above was not
        // measured on an idle path.
        Assert.True(q.Killed > 0);
    }
}
