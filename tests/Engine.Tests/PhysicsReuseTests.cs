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
        bullet.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(velocity));
        bullet.SetActive(true);
        bullet.GetComponent<Rigidbody>()!.Velocity = velocity;
    }

    static GameObject Bullet(World world, bool colliderFirst)
    {
        var go = world.CreateObject("Bullet", new Vector3(0, 1, 0));
        if (colliderFirst) go.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        if (!colliderFirst) go.AddComponent<SphereCollider>().Radius = 0.1f;
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the game's bullets list their collider before their body
    public void Disabling_and_enabling_a_pooled_body_allocates_nothing_after_warm_up(bool colliderFirst)
    {
        var f = new PhysicsFixture();
        f.StaticBox("North", new Vector3(0, 1, 6), new Vector3(12, 2, 0.3f));
        f.StaticBox("South", new Vector3(0, 1, -6), new Vector3(12, 2, 0.3f));
        f.StaticBox("East", new Vector3(6, 1, 0), new Vector3(0.3f, 2, 12));
        f.StaticBox("West", new Vector3(-6, 1, 0), new Vector3(0.3f, 2, 12));
        var bullet = Bullet(f.World, colliderFirst);
        var shot = bullet.AddComponent<PooledShot>();
        bullet.SetActive(false);
        f.Steps(2);

        // One cycle: fired in some direction, flies into a wall, hits it, back to the pool, a step parked.
        void Cycle(int i)
        {
            float a = i * 2.399f;
            Fire(bullet, new Vector3((i % 5 - 2) * 0.5f, 1, 0), new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 40f);
            f.Steps(12);
        }
        for (int i = 0; i < 20; i++) Cycle(i);
        int hitsBefore = shot.Hits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long jitterBefore = f.Physics.JitterAllocatedBytes;
        for (int i = 20; i < 60; i++) Cycle(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, shot.Hits - hitsBefore);    // every cycle really hit the wall and went back
        Assert.False(bullet.ActiveSelf);
        Assert.Equal(0, f.Physics.JitterAllocatedBytes - jitterBefore);
        Assert.Equal(0, bytes);
        Assert.Equal(0, f.Physics.BodyCount);
        // Kept: its body, and (collider first) the static body its collider had while it was being built, before the body was added.
        Assert.Equal(colliderFirst ? 2 : 1, f.Physics.ParkedBodyCount);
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

    [Fact]
    public void The_contact_records_reserved_at_start_leave_nothing_behind_and_serve_a_crowd_that_rests_and_parts()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var solver = f.Physics.Solver;
        // The reserve's two bodies and its records are gone before the first step: the solver's null body and the floor's.
        Assert.Equal(2, solver.RigidBodies.Count);
        Assert.Equal(0, solver.RawData.ActiveContacts.Length + solver.RawData.InactiveContacts.Length);

        // More touching pairs than the reserve holds: a row of boxes on the floor, then lifted off and dropped again.
        int n = PhysicsSystem.ArbiterReserve / 2 + 20;
        var boxes = new GameObject[n];
        for (int i = 0; i < n; i++) boxes[i] = f.DynamicBox("Box" + i, new Vector3((i % 20 - 10) * 1.001f, 0.5f, (i / 20) * 1.001f - 4f));
        for (int round = 0; round < 2; round++)
        {
            f.Seconds(2f);
            for (int i = 0; i < n; i++) Assert.InRange(boxes[i].Transform.Position.Y, 0.4f, 0.6f);   // resting on the floor, not through it
            Assert.True(solver.RawData.ActiveContacts.Length + solver.RawData.InactiveContacts.Length >= n);
            for (int i = 0; i < n; i++) boxes[i].Transform.Position += new Vector3(0, 3f, 0);
            f.Steps(2);
            Assert.True(boxes[0].Transform.Position.Y > 3f);
        }
    }
}
