using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>Pooled objects: a body switched off and on again keeps its solver body and shapes.</summary>
public class PhysicsReuseTests
{
    /// <summary>A bullet that goes back to its pool on its first contact, and is fired again by the test.</summary>
    sealed class PooledShot : Behaviour
    {
        public int Hits;
        protected override void OnCollisionEnter(Collision c)
        {
            Hits++;
            GameObject.SetActive(false);
        }
    }

    static void Fire(GameObject bullet, Vector3 from, Vector3 velocity)
    {
        bullet.Transform.Position = from;
        bullet.SetActive(true);
        bullet.GetComponent<Rigidbody>()!.Velocity = velocity;
    }

    [Fact]
    public void Disabling_and_enabling_a_pooled_body_allocates_nothing_after_warm_up()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Wall", new Vector3(0, 1, 6), new Vector3(8, 2, 0.3f));
        var bullet = f.Sphere("Bullet", new Vector3(0, 1, 0), 0.1f, gravity: false);
        var shot = bullet.AddComponent<PooledShot>();
        bullet.SetActive(false);
        f.Steps(2);

        // One cycle: fired, flies into the wall, hits it, back to the pool, a step parked.
        void Cycle(int i)
        {
            Fire(bullet, new Vector3((i % 5 - 2) * 0.5f, 1, 0), new Vector3(0, 0, 40));
            f.Steps(12);
        }
        for (int i = 0; i < 20; i++) Cycle(i);
        int hitsBefore = shot.Hits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long jitterBefore = f.Physics.JitterAllocatedBytes;
        for (int i = 20; i < 60; i++) Cycle(i);
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (f.Physics.JitterAllocatedBytes - jitterBefore);
        Assert.Equal(40, shot.Hits - hitsBefore);    // every cycle really hit the wall and went back
        Assert.False(bullet.ActiveSelf);
        Assert.Equal(0, ours);
    }

    [Fact]
    public void A_body_enabled_again_simulates_as_new_and_parked_bodies_push_nothing()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var crate = f.DynamicBox("Crate", new Vector3(0, 0.5f, 0), mass: 2f);
        var rb = crate.GetComponent<Rigidbody>()!;
        f.Seconds(1f);
        crate.SetActive(false);
        // A ball rolls through where the parked crate was: nothing stops it, nothing reports.
        var ball = f.Sphere("Ball", new Vector3(-3, 0.5f, 0), 0.4f, gravity: false);   // floats just above the floor
        var log = ball.AddComponent<EventLog>();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        f.Seconds(1f);
        Assert.True(ball.Transform.Position.X > 2f, $"ball at {ball.Transform.Position}");
        Assert.DoesNotContain("enter Crate", log.Lines);

        // The crate comes back elsewhere, with a velocity: it falls, lands and reports like a fresh body.
        f.World.Destroy(ball);
        crate.Transform.Position = new Vector3(5, 3, 5);
        crate.SetActive(true);
        var crateLog = crate.AddComponent<EventLog>();
        rb.Velocity = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(0, 2, 0), rb.Velocity);
        f.Seconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);
        Assert.InRange(crate.Transform.Position.X, 4.9f, 5.1f);
        Assert.Equal(1, crateLog.Enters);
        Assert.Equal(2f, rb.Mass);
    }

    [Fact]
    public void A_size_changed_while_parked_is_rebuilt_and_a_destroyed_parked_body_leaves_the_solver()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        f.Seconds(1f);
        ball.SetActive(false);
        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        ball.SetActive(true);
        f.Seconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.06f);   // rests on its new radius

        var hits = new RaycastHit[4];
        ball.SetActive(false);
        Assert.Equal(1, f.Physics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, hits, 10f, LayerMask.All.Value));   // the floor only
        f.World.Destroy(ball);
        f.Steps(2);
        Assert.Equal(0, f.Physics.BodyCount);
        Assert.Equal(0, f.Physics.ParkedBodyCount);
    }
}
