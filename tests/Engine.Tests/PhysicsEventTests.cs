/*
 * Runs small scenes through the real physics step and checks which collision and trigger events
 * arrive, how often, and how bodies move. Each test builds its own PhysicsFixture, puts EventLog
 * components on the objects of interest, steps the world and then reads the counters. Filters,
 * handlers and velocities are set up before the steps they should affect, because the events are
 * raised while stepping. The small behaviours nested here act from inside a hook: one destroys its
 * object, one reflects its velocity and one throws.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class PhysicsEventTests
{
    [Fact]
    public void Body_falls_and_comes_to_rest_on_the_floor_with_one_enter()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.DynamicBox("Crate", new Vector3(0, 2, 0));
        var log = box.AddComponent<EventLog>();
        f.Seconds(3f);
        // The crate is 1 m high and the floor's top is at 0, so its centre rests at 0.5. The band
        // leaves room for a little sinking or hovering.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        // Exactly one enter and no exit over 3 s shows that settling does not break the contact
        // and open it again.
        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
        Assert.True(log.Stays > 50, $"stays {log.Stays}");
        Assert.Equal("Floor", log.LastOther);
        Assert.True(log.LastNormal.Y > 0.9f, $"normal {log.LastNormal}");
        // The velocity from before the solver stopped the crate, which has fallen 1.5 m. A value
        // near zero would mean that it was read after the impact.
        Assert.True(log.LastPreImpact.Y < -1f, $"pre-impact {log.LastPreImpact}");
    }

    [Fact]
    public void Both_sides_receive_the_contact_when_one_deactivates_itself_during_it()
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f));
        var wallLog = wall.AddComponent<EventLog>();
        // The second wall begins 0.05 m behind the first, much less than the ball's 0.3 m radius,
        // so the bullet could touch both almost at once. The checks add up the two wall logs, so
        // they hold whichever wall is hit.
        var wall2 = f.StaticBox("Wall2", new Vector3(0, 1, 3.25f), new Vector3(4, 2, 0.2f));
        var wall2Log = wall2.AddComponent<EventLog>();
        var bullet = f.Sphere("Bullet", new Vector3(0, 1, 0), 0.3f, gravity: false);
        // The bullet returns itself to its pool on its first contact, before the wall's handler runs.
        var bulletLog = bullet.AddComponent<EventLog>();
        // This runs inside the bullet's own enter handler, while the same contact still has to be
        // told to the second log and to the wall.
        bulletLog.OnEnterAction = l => l.GameObject.SetActive(false);
        var second = bullet.AddComponent<EventLog>();
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 30);
        f.Seconds(0.5f);
        Assert.True(!bullet.ActiveSelf, $"bullet at {bullet.Transform.Position} v {bullet.GetComponent<Rigidbody>()!.Velocity} bodies {f.Physics.BodyCount} cols {f.Physics.ColliderCount}");
        Assert.Equal(1, bulletLog.Enters);
        Assert.Equal(1, second.Enters);              // every component of the side that left still gets this one
        Assert.Equal(1, wallLog.Enters + wall2Log.Enters); // and the other side gets it, but no later contact arrives
        Assert.Equal(0, wallLog.Exits + wall2Log.Exits);
    }

    [Fact]
    public void Switching_a_trigger_on_over_a_resting_body_raises_enter()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.DynamicBox("Crate", new Vector3(0, 0.5f, 0));
        var zone = f.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var trig = zone.GetComponent<BoxCollider>()!;
        // Switched off before the first step, so the crate settles inside the zone without the
        // zone hearing of it.
        trig.Enabled = false;
        f.Seconds(3f);                       // the crate settles (and may sleep)
        Assert.Equal(0, zoneLog.TriggerEnters);
        // The crate lies still by now, so the enter must come from the change to the trigger and
        // not from movement.
        trig.Enabled = true;
        f.Steps(2);
        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Equal("Crate", zoneLog.LastOther);
        trig.Enabled = false;                // no exit when switched off...
        f.Steps(2);
        Assert.Equal(0, zoneLog.TriggerExits);
        trig.Enabled = true;                 // ...and a fresh enter when switched on again
        f.Steps(2);
        Assert.Equal(2, zoneLog.TriggerEnters);
    }

    [Fact]
    public void A_body_at_rest_inside_a_trigger_stays_reported_and_leaves_with_an_exit()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var zone = f.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var box = f.DynamicBox("Crate", new Vector3(0, 0.5f, 0));
        var boxLog = box.AddComponent<EventLog>();
        f.Seconds(5f);
        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Equal(1, boxLog.TriggerEnters);
        int stays = zoneLog.TriggerStays;
        // More than 200 stays in 5 s means that the report comes over 40 times a second, even when
        // the body has stopped moving.
        Assert.True(stays > 200, $"stays {stays}");
        f.Seconds(1f);
        Assert.True(zoneLog.TriggerStays > stays);  // still reported while asleep
        box.Transform.Position = new Vector3(10, 0.5f, 0);   // a transform write teleports the body
        // The zone reaches only 1.5 m from its centre, so the crate at x = 10 is far outside, yet
        // still above the 40 m wide floor. Both sides must hear one exit.
        f.Steps(2);
        Assert.Equal(1, zoneLog.TriggerExits);
        Assert.Equal(1, boxLog.TriggerExits);
        Assert.InRange(box.Transform.Position.X, 9.9f, 10.1f);
    }

    [Fact]
    public void Deactivating_inside_a_trigger_raises_no_exit_and_reactivating_a_new_enter()
    {
        var f = new PhysicsFixture();
        var zone = f.StaticBox("Zone", new Vector3(0, 0, 0), new Vector3(3, 3, 3), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        // Without gravity the ball stays at the zone's centre, so nothing but switching it off, or
        // destroying it, can end the overlap.
        var ball = f.Sphere("Ball", Vector3.Zero, 0.3f, gravity: false);
        f.Steps(2);
        Assert.Equal(1, zoneLog.TriggerEnters);
        ball.SetActive(false);
        f.Steps(3);
        Assert.Equal(0, zoneLog.TriggerExits);
        // The ball has the only Rigidbody in this world, so the count falls to zero.
        Assert.Equal(0, f.Physics.BodyCount);  // left the simulation at once
        ball.SetActive(true);
        f.Steps(2);
        Assert.Equal(2, zoneLog.TriggerEnters);
        // Destroying the ball inside the zone follows the same rule as deactivating it: no exit is
        // raised.
        f.World.Destroy(ball);
        f.Host.Step();
        f.Steps(2);
        Assert.Equal(0, zoneLog.TriggerExits);
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_wall_reports_the_contact()
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f));
        var wallLog = wall.AddComponent<EventLog>();
        var mover = f.World.CreateObject("Mover", new Vector3(0, 1, 0));
        var rb = mover.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        mover.AddComponent<CapsuleCollider>();
        var moverLog = mover.AddComponent<EventLog>();
        // Sixty moves of 0.05 m bring the mover 3 m forward, to the centre of the wall, whose near
        // face is at z = 2.75. A kinematic body is not stopped by it, so contact lasts to the end
        // and must count as one enter.
        for (int i = 0; i < 60; i++)
        {
            rb.MovePosition(rb.Position + new Vector3(0, 0, 0.05f));
            f.Host.Step();
        }
        Assert.Equal(1, wallLog.Enters);
        Assert.Equal(1, moverLog.Enters);
        Assert.Equal("Wall", moverLog.LastOther);
        Assert.True(moverLog.LastNormal.Z < -0.5f, $"normal {moverLog.LastNormal}"); // from the wall toward the mover
    }

    [Fact]
    public void Ignored_pairs_and_layers_neither_push_nor_report()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var a = f.DynamicBox("A", new Vector3(-2, 1, 0));
        var b = f.DynamicBox("B", new Vector3(2, 1, 0));
        var c = f.DynamicBox("C", new Vector3(0, 1, 0));
        var la = a.AddComponent<EventLog>();
        var lb = b.AddComponent<EventLog>();
        var lc = c.AddComponent<EventLog>();
        // Only the pair of A and the floor is ignored here. B is kept off by its layer, and C has
        // neither exception, so it shows that the floor still holds other bodies.
        f.Physics.IgnoreCollision(a.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        b.Layer = TestLayers.Shots;
        floor.Layer = TestLayers.Walls;
        f.Physics.IgnoreLayerCollision(TestLayers.Shots, TestLayers.Walls);
        // The floor is 1 m thick with its top at 0, so a height under -2 after the fall means that
        // a crate has passed right through it.
        f.Seconds(1.5f);
        Assert.True(a.Transform.Position.Y < -2f, "A falls through the floor it ignores");
        Assert.True(b.Transform.Position.Y < -2f, "B's layer does not collide with the floor's");
        Assert.InRange(c.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Equal(0, la.Enters);
        Assert.Equal(0, lb.Enters);
        Assert.Equal(1, lc.Enters);
    }

    /// <summary>
    /// A box sits still half inside a block, kept apart from it; once allowed, the solver pushes it out
    /// although neither moved (so nothing but the change itself can bring the pair back).
    /// </summary>
    [Theory]
    [InlineData("ignore pair")]
    [InlineData("ignore layers")]
    [InlineData("layer change")]
    [InlineData("kinematic to dynamic")]
    public void A_pair_allowed_again_pushes_at_once(string how)
    {
        var f = new PhysicsFixture();
        var block = f.StaticBox("Block", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        block.Layer = TestLayers.Walls;
        // The crate reaches down to 0.7 and the block's top is at 1, so they overlap by 0.3 m.
        // Fully pushed out, the crate's centre would be at 1.5.
        var box = f.DynamicBox("Box", new Vector3(0, 1.2f, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        // With gravity off, only the solver can change the height.
        rb.UseGravity = false;
        var blockCollider = block.GetComponent<Collider>()!;
        var boxCollider = box.GetComponent<Collider>()!;
        // Two cases share the same setup, a layer pair that is ignored, and differ in how it is
        // undone below.
        switch (how)
        {
            case "ignore pair": f.Physics.IgnoreCollision(boxCollider, blockCollider); break;
            case "ignore layers": box.Layer = TestLayers.Shots; f.Physics.IgnoreLayerCollision(TestLayers.Shots, TestLayers.Walls); break;
            case "layer change": box.Layer = TestLayers.Shots; f.Physics.IgnoreLayerCollision(TestLayers.Shots, TestLayers.Walls); break;
            case "kinematic to dynamic": rb.IsKinematic = true; break;
        }
        f.Seconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 1.19f, 1.21f);   // kept apart: nothing pushed it
        switch (how)
        {
            case "ignore pair": f.Physics.IgnoreCollision(boxCollider, blockCollider, false); break;
            case "ignore layers": f.Physics.IgnoreLayerCollision(TestLayers.Shots, TestLayers.Walls, false); break;
            // The ignored layer pair stays in force here. The crate leaves it by changing layer,
            // so the layer write itself has to bring the pair back.
            case "layer change": box.Layer = Layers.Default; break;
            case "kinematic to dynamic": rb.IsKinematic = false; break;
        }
        f.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y > 1.4f, $"{how}: the box is pushed out of the block (y {box.Transform.Position.Y})");
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_the_other_side_still_hears()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.DynamicBox("Crate", new Vector3(0, 1, 0));
        // The thrower is added to the crate ahead of the log, so the log's enter has to arrive in
        // spite of the exception raised on the same object.
        box.AddComponent<Thrower>();
        var log = box.AddComponent<EventLog>();
        f.Seconds(1f);
        Assert.Equal(1, log.Enters);
        Assert.True(f.World.Log.Exceptions >= 1);
    }

    [Fact]
    public void A_wall_destroyed_in_a_fixed_hook_stops_nothing_in_that_same_step()
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 0, 1), new Vector3(3, 3, 0.2f));
        // The ball's front is at 0.85 and the wall's face at 0.9, a gap of 0.05 m. At 5 m/s any
        // step longer than 0.01 s would carry the ball into the wall.
        var ball = f.Sphere("Ball", new Vector3(0, 0, 0.65f), 0.2f, gravity: false);
        var log = ball.AddComponent<EventLog>();
        // One step with the ball at rest lets the simulation take in both bodies before anything
        // moves.
        f.Steps(1);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 5);
        wall.AddComponent<DieInFixedHook>();
        f.Steps(1);
        // An unchanged speed shows that the wall was gone before contacts were solved in the very
        // step whose hook destroyed it.
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.Z, 4.99f, 5.01f);
        Assert.Equal(0, log.Enters);
    }

    sealed class DieInFixedHook : Behaviour
    {
        protected override void FixedUpdate() => Destroy(GameObject);
    }

    [Fact]
    public void A_scripted_bounce_on_the_pre_impact_velocity_mirrors_on_the_wall()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Wall", new Vector3(0, 1, 4), new Vector3(10, 2, 0.3f));
        var ball = f.Sphere("Grenade", new Vector3(0, 1, 0), 0.15f, gravity: false);
        var rb = ball.GetComponent<Rigidbody>()!;
        ball.AddComponent<Reflector>();
        var v0 = new Vector3(3, 0, 8);
        rb.Velocity = v0;
        // The ball touches when its centre is at 4 - 0.15 - 0.15 = 3.7, after about 0.46 s, so
        // over half of the second is left to fly back.
        f.Seconds(1f);
        var v = rb.Velocity;
        Assert.InRange(v.Length(), v0.Length() * 0.99f, v0.Length() * 1.01f);
        Assert.InRange(v.X, 2.95f, 3.05f);
        Assert.InRange(v.Z, -8.05f, -7.95f);
        Assert.True(ball.Transform.Position.Z < 3.5f);
    }

    sealed class Reflector : Behaviour
    {
        protected override void OnCollisionEnter(Collision c)
        {
            var n = c.GetContact(0).Normal;
            var v = c.PreImpactVelocity;
            // Mirrors the velocity about the contact plane. With v = (3, 0, 8) and n = (0, 0, -1)
            // the dot product is -8, so the result is (3, 0, 8) + 16 * (0, 0, -1) = (3, 0, -8). It
            // has to start from the pre-impact velocity, as the solver has already changed the
            // body's own, and n must have length 1.
            GetComponent<Rigidbody>()!.Velocity = v - 2f * Vector3.Dot(v, n) * n;
        }
    }

    [Fact]
    public void Bad_input_is_logged_and_skipped()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.DynamicBox("Crate", new Vector3(0, 1, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        // Each of these writes carries a value that is not finite. They must be dropped, so that
        // the crate still falls and comes to rest as if they had not been made.
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        box.Transform.Position = new Vector3(float.NaN, 1, 0);
        var broken = new Mesh();
        // Three vertices allow the indices 0 to 2, so the 7 points outside the list and the
        // collider has to refuse this mesh.
        broken.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 7]);
        var m = f.World.CreateObject("Broken");
        m.AddComponent<MeshCollider>().Mesh = broken;
        f.Seconds(1f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(float.IsFinite(box.Transform.Position.X));
        // Queries with such input answer with no hit and no overlap, and they do not throw.
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f, new Collider[4]));
        Assert.Equal(0, f.World.Log.Exceptions);
        Assert.True(f.World.Log.Warnings >= 2);
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }
}
