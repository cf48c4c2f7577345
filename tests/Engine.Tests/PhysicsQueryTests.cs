/*
 * Checks the physics system from outside: what rays, casts and overlaps return, how bodies move
 * under forces and contacts, what particles report, and at what distance pairs of shapes touch.
 * Each test builds its own PhysicsFixture, places objects in it, usually advances it with Steps or
 * Seconds, and then compares transforms, velocities, hits and EventLog counts with values worked
 * out from the geometry. The static Physics calls answer for the fixture's world, so the fixture
 * has to be created before them. A simulation step lasts 0.02 s, which many of the expected
 * numbers rest on.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class PhysicsQueryTests
{
    [Fact]
    public void Sphere_cast_and_ray_measure_the_distance_to_a_wall()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f));
        // The wall's near face is at z 2.9. A sphere cast reports how far the centre travels until
        // the surface touches, 2.9 - 0.3 = 2.6, while the ray below reports the full 2.9.
        Assert.True(f.Physics.SphereCast(new Vector3(0, 1, 0), 0.3f, Vector3.UnitZ, out var h, 10f));
        Assert.InRange(h.Distance, 2.59f, 2.61f);
        Assert.True(h.Normal.Z < -0.99f, $"normal {h.Normal}");
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var r, 10f));
        Assert.InRange(r.Distance, 2.89f, 2.91f);
        Assert.InRange(r.Point.Z, 2.89f, 2.91f);
        Assert.True(r.Normal.Z < -0.99f, $"normal {r.Normal}");
        Assert.Equal("Wall", r.GameObject.Name);
        // The same ray with a reach of 2.5 ends 0.4 m before the face, so the maximum distance
        // must be respected.
        Assert.False(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 2.5f));
    }
}

/// <summary>
/// Covers which colliders a query considers at all: triggers, the collider around the origin,
/// layers, disabled components and inactive objects, and what happens when the result buffer is too
/// small.
/// </summary>
public class PhysicsQueryRulesTests
{
    [Fact]
    public void Rays_ignore_triggers_unless_asked_and_the_collider_they_start_in()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Wall", new Vector3(0, 1, 6), new Vector3(4, 2, 0.5f));
        f.StaticBox("Door", new Vector3(0, 1, 3), new Vector3(4, 2, 1f), trigger: true);
        var shooter = f.World.CreateObject("Shooter", new Vector3(0, 1, 0));
        shooter.AddComponent<CapsuleCollider>();
        var origin = new Vector3(0, 1, 0);   // inside the shooter's own capsule
        // With no trigger argument the ray passes through the door, whose face is at z 2.5, and
        // reports the wall behind it at 5.75.
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.GameObject.Name);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, 20f, Physics.DefaultRaycastLayers, QueryTriggers.Collide));
        Assert.Equal("Door", hit.GameObject.Name);
        var all = new RaycastHit[8];
        // Two hits, not three: the capsule around the origin is left out here as well. The wall
        // was created first, so finding the door in slot 0 shows that results are sorted by
        // distance and not by creation.
        int n = Physics.RaycastAll(origin, Vector3.UnitZ, all, 20f, Physics.AllLayers, QueryTriggers.Collide);
        Assert.Equal(2, n);
        Assert.Equal("Door", all[0].GameObject.Name);
        Assert.Equal("Wall", all[1].GameObject.Name);
        Assert.True(all[0].Distance < all[1].Distance);
        // This switch changes the default for calls that name no trigger rule: the call that
        // returned the wall at the start of the test now returns the door.
        f.Physics.QueriesHitTriggers = true;
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Door", hit.GameObject.Name);
    }

    [Theory]
    [InlineData("Default", true)]
    [InlineData("Props", false)]
    [InlineData("Ignore Raycast", false)]
    public void Layer_masks_pick_what_a_ray_sees(string wallLayer, bool seenByDefault)
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f));
        wall.Layer = Layers.NameToLayer(wallLayer);
        int mask = LayerMask.GetMask("Default", "Actors");
        // The mask holds Default and Actors, so a wall on Props or Ignore Raycast is passed over
        // although it lies well within the 10 m.
        Assert.Equal(seenByDefault, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, mask));
        // Without a mask, only the Ignore Raycast layer of the three is skipped; Props is seen.
        Assert.Equal(wallLayer != "Ignore Raycast", Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // A mask that names the wall's layer finds it in each case, so Ignore Raycast is left out
        // by the default mask and not barred from queries.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.GetMask(wallLayer)));
    }

    [Fact]
    public void Overlaps_fill_the_buffer_in_creation_order_and_skip_disabled_and_inactive()
    {
        var f = new PhysicsFixture();
        var objs = new GameObject[6];
        for (int i = 0; i < objs.Length; i++)
        {
            // The boxes stand at x -2.5, -1.5, -0.5, 0.5, 1.5 and 2.5, each 0.5 wide, which leaves
            // gaps of 0.5 between them.
            objs[i] = f.StaticBox("B" + i, new Vector3(i - 2.5f, 0, 0), new Vector3(0.5f));
            objs[i].Layer = TestLayers.Props;
        }
        objs[1].GetComponent<BoxCollider>()!.Enabled = false;
        objs[2].SetActive(false);
        var buf = new Collider[3];
        int n = Physics.OverlapSphere(Vector3.Zero, 10f, buf, LayerMask.GetMask("Props"));
        // Four boxes qualify once B1 and B2 are out, but the buffer holds three. The return value
        // is the number written, not the number found, and B5 is dropped without an error.
        Assert.Equal(3, n);
        // B3 is the nearest to the centre yet comes second: overlaps keep creation order, unlike
        // RaycastAll, which sorts by distance.
        Assert.Equal(new[] { "B0", "B3", "B4" }, buf.Select(c => c.GameObject.Name).ToArray());
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 10f, buf, LayerMask.GetMask("Actors")));
        var big = new Collider[8];
        Assert.Equal(1, Physics.OverlapCapsule(new Vector3(2.5f, -1, 0), new Vector3(2.5f, 1, 0), 0.1f, big));
        Assert.Equal("B5", big[0].GameObject.Name);
        // The box sits midway between B3 (x 0.25 to 0.75) and B4 (1.25 to 1.75) and reaches both;
        // B5 starts only at 2.25.
        Assert.Equal(2, Physics.OverlapBox(new Vector3(1f, 0, 0), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.Identity, big));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Capsules_along_each_axis_answer_rays_and_hold_on_the_floor(int direction)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var go = f.World.CreateObject("Log", new Vector3(0, 2, 0));
        // With rotation frozen the upright capsule cannot topple, so the axis used for the rays
        // below still matches the one set here.
        go.AddComponent<Rigidbody>().FreezeRotation = true;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.25f;
        cap.Height = 3f;
        cap.Direction = direction;
        var log = go.AddComponent<EventLog>();
        f.Seconds(2f);
        // Height counts the round caps, so a standing capsule rests with its centre at 3 / 2 =
        // 1.5, and a lying one at its radius, 0.25.
        float expectY = direction == 1 ? 1.5f : 0.25f;
        Assert.InRange(go.Transform.Position.Y, expectY - 0.05f, expectY + 0.05f);
        Assert.Equal(1, log.Enters);
        var p = go.Transform.Position;
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        // Along its axis the capsule reaches 1.5 m from its centre; across it only 0.25 m.
        Assert.True(Physics.Raycast(p + axis * 5f, -axis, out var along, 10f));
        // The ray starts 5 m from the centre and meets the cap at 5 - 1.5 = 3.5. The ray from the
        // side meets the round wall at 5 - 0.25 = 4.75.
        Assert.InRange(along.Distance, 3.45f, 3.55f);
        // The side direction must be horizontal and square to the axis: Z for a capsule along X,
        // and X for the other two.
        var side = direction == 0 ? Vector3.UnitZ : Vector3.UnitX;
        Assert.True(Physics.Raycast(p + side * 5f, -side, out var across, 10f));
        Assert.InRange(across.Distance, 4.7f, 4.8f);
    }

    [Fact]
    public void A_mesh_floor_holds_a_body_and_answers_rays()
    {
        var f = new PhysicsFixture();
        var floor = f.World.CreateObject("Ground");
        // The ground is a single sheet without thickness, so the falling crate has to be caught at
        // the surface itself.
        floor.AddComponent<MeshCollider>().Mesh = new MeshBuilder().Plane(Vector3.Zero, 20, 20).Build("ground");
        var box = f.DynamicBox("Crate", new Vector3(0, 2, 0));
        var log = box.AddComponent<EventLog>();
        f.Seconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.56f);
        Assert.Equal(1, log.Enters);
        // Cast at x 3, z 3, well clear of the crate at the origin, so the ground is the first
        // thing below.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.InRange(hit.Distance, 4.99f, 5.01f);
        Assert.True(hit.Normal.Y > 0.99f);
    }
}

public class PhysicsMotionTests
{
    [Theory]
    [InlineData(100f, 0.1f, 0.05f)]
    [InlineData(300f, 0.05f, 0.05f)]
    [InlineData(100f, 0.1f, 0.2f)]
    public void A_fast_bullet_never_passes_a_thin_wall(float speed, float wallThickness, float bulletRadius)
    {
        var f = new PhysicsFixture();
        // A step moves the bullet 2 m at 100 m/s and 6 m at 300 m/s. Stepping without a sweep it
        // would stand at z 4 and then 6, or at 0 and then 6, and never overlap the wall at 5.37.
        var wall = f.StaticBox("Wall", new Vector3(0, 1, 5.37f), new Vector3(4, 2, wallThickness));
        var wallLog = wall.AddComponent<EventLog>();
        var bullet = f.Sphere("Bullet", new Vector3(0, 1, 0), bulletRadius, gravity: false);
        var log = bullet.AddComponent<EventLog>();
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, speed);
        f.Seconds(0.5f);
        Assert.True(bullet.Transform.Position.Z < 5.37f, $"bullet at {bullet.Transform.Position}");
        Assert.Equal(1, log.Enters);
        Assert.Equal(1, wallLog.Enters);
        Assert.True(log.LastNormal.Z < -0.9f, $"normal {log.LastNormal}");
        // The logged velocity must be the one from before the impact, close to the launch speed,
        // although the wall has stopped the bullet by then.
        Assert.InRange(log.LastPreImpact.Z, speed * 0.99f, speed * 1.01f);
    }

    [Fact]
    public void A_fast_bullet_hits_an_enemy_body_in_its_path()
    {
        var f = new PhysicsFixture();
        var enemy = f.World.CreateObject("Enemy", new Vector3(0, 1, 8));
        // A kinematic target has to be found by the sweep too: at 3 m per step the bullet would go
        // from z 6 to 9, past a capsule that spans 7.7 to 8.3.
        enemy.AddComponent<Rigidbody>().IsKinematic = true;
        enemy.AddComponent<CapsuleCollider>().Radius = 0.3f;
        var enemyLog = enemy.AddComponent<EventLog>();
        var bullet = f.Sphere("Bullet", new Vector3(0, 1, 0), 0.05f, gravity: false);
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 150);
        f.Seconds(0.3f);
        Assert.Equal(1, enemyLog.Enters);
        Assert.Equal("Bullet", enemyLog.LastOther);
    }

    [Fact]
    public void Explosion_force_falls_off_with_distance_and_stops_at_the_radius()
    {
        var f = new PhysicsFixture();
        var near = f.DynamicBox("Near", new Vector3(1.5f, 0, 0), 1f);
        var mid = f.DynamicBox("Mid", new Vector3(0, 0, 3.5f), 1f);
        var far = f.DynamicBox("Far", new Vector3(-7f, 0, 0), 1f);
        // Gravity is off so that the velocities read later come from the explosion alone.
        foreach (var go in new[] { near, mid, far }) go.GetComponent<Rigidbody>()!.UseGravity = false;
        f.Steps(1);
        foreach (var go in new[] { near, mid, far }) go.GetComponent<Rigidbody>()!.AddExplosionForce(500f, Vector3.Zero, 6f);
        // The force only becomes velocity when a step runs, so the velocities are read after this
        // one.
        f.Steps(1);
        var vn = near.GetComponent<Rigidbody>()!.Velocity;
        var vm = mid.GetComponent<Rigidbody>()!.Velocity;
        var vf = far.GetComponent<Rigidbody>()!.Velocity;
        // Distances to the nearest collider points are 1 and 3: (1 - d/6) · 500 · 0.02 / 1.
        Assert.InRange(vn.Length(), 8.2f, 8.5f);
        // Near gets (1 - 1/6) · 10 = 8.33 m/s and Mid gets (1 - 3/6) · 10 = 5 m/s. Far's closest
        // face is 6.5 m away, outside the radius of 6, and stays exactly at rest.
        Assert.InRange(vm.Length(), 4.9f, 5.1f);
        Assert.True(vn.X > 0.99f * vn.Length(), $"pushed away from the centre: {vn}");
        Assert.True(vm.Z > 0.99f * vm.Length(), $"pushed away from the centre: {vm}");
        Assert.Equal(Vector3.Zero, vf);
    }

    [Fact]
    public void Upward_modifier_lifts_and_radius_zero_gives_full_force()
    {
        var f = new PhysicsFixture();
        var box = f.DynamicBox("Box", new Vector3(10, 0, 0), 1f);
        box.GetComponent<Rigidbody>()!.UseGravity = false;
        f.Steps(1);
        box.GetComponent<Rigidbody>()!.AddExplosionForce(10f, Vector3.Zero, 0f, 10f, ForceMode.VelocityChange);
        f.Steps(1);
        var v = box.GetComponent<Rigidbody>()!.Velocity;
        // With radius 0 distance takes nothing off: the full 10 m/s arrives about 10 m away. The
        // upward modifier turns the push without adding to it, so the length stays 10 while more
        // than half of it points up.
        Assert.InRange(v.Length(), 9.9f, 10.1f);
        Assert.True(v.Y > 5f, $"lifted: {v}");
    }

    [Fact]
    public void Rotation_locks_gravity_switch_and_force_modes()
    {
        var f = new PhysicsFixture();
        var a = f.DynamicBox("A", new Vector3(0, 5, 0), 1f, mass: 2f);
        var rb = a.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        f.Steps(1);
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);       // Δv = 2
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange); // Δv = 3
        // This would spin a free body hard; the frozen rotation has to swallow it completely.
        rb.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        f.Steps(1);
        Assert.InRange(rb.Velocity.X, 1.99f, 2.01f);
        Assert.InRange(rb.Velocity.Z, 2.99f, 3.01f);
        Assert.InRange(a.Transform.Position.Y, 4.999f, 5.001f);
        Assert.True(rb.AngularVelocity.Length() < 1e-3f, $"locked: {rb.AngularVelocity}");
        rb.UseGravity = true;
        f.Steps(10);
        // Ten steps of gravity give about 9.81 · 0.2 = 1.96 m/s downward, so 1.5 leaves some room.
        Assert.True(rb.Velocity.Y < -1.5f);
    }

    [Fact]
    public void A_kinematic_body_moved_step_by_step_pushes_a_crate_and_ends_where_told()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var crate = f.DynamicBox("Crate", new Vector3(0, 0.5f, 2f));
        var pusher = f.World.CreateObject("Pusher", new Vector3(0, 0.5f, 0));
        var rb = pusher.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        pusher.AddComponent<BoxCollider>();
        f.Steps(5);
        for (int i = 1; i <= 100; i++)
        {
            // 0.03 m per step is 1.5 m/s. The pusher's front starts at z 0.5 and the crate's face
            // at 1.5, so contact comes after about a third of the 100 moves.
            rb.MovePosition(new Vector3(0, 0.5f, i * 0.03f));
            Assert.InRange(pusher.Transform.Position.Z, i * 0.03f - 1e-4f, i * 0.03f + 1e-4f);  // the transform moves at once
            f.Steps(1);
        }
        Assert.InRange(pusher.Transform.Position.Z, 2.99f, 3.01f);
        // The pusher ends at z 3 with its front at 3.5, which puts the centre of a crate pushed
        // ahead of it near 4; 3.7 allows for some overlap.
        Assert.True(crate.Transform.Position.Z > 3.7f, $"crate pushed to {crate.Transform.Position}");
        Assert.Equal(Vector3.Zero, rb.Velocity);   // the move leaves no velocity behind
        for (int i = 1; i <= 30; i++)
        {
            // Thirty turns of 3° add up to 90°. Like the moves, they must leave no angular
            // velocity behind.
            rb.MoveRotation(MathUtil.Yaw(i * 3f));
            f.Steps(1);
        }
        Assert.InRange(pusher.Transform.EulerAngles.Y, 89.5f, 90.5f);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
    }

    [Fact]
    public void Clones_of_a_template_body_simulate_with_the_template_settings()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.World.Templates.Register("Test/Ball", () =>
        {
            var go = new GameObject("Ball");
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 3f;
            rb.UseGravity = false;
            go.AddComponent<SphereCollider>().Radius = 0.25f;
            return go;
        });
        var a = f.World.Instantiate("Test/Ball", new Vector3(0, 3, 0), Quaternion.Identity)!;
        var b = f.World.Instantiate("Test/Ball", new Vector3(2, 3, 0), Quaternion.Identity)!;
        // Just the two clones count here; the static floor does not.
        Assert.Equal(2, f.Physics.BodyCount);
        // Gravity is switched on for one clone only. The other must stay at y 3, which shows that
        // clones do not share their settings.
        b.GetComponent<Rigidbody>()!.UseGravity = true;
        a.GetComponent<Rigidbody>()!.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        f.Seconds(1.5f);
        Assert.InRange(a.GetComponent<Rigidbody>()!.Velocity.X, 0.99f, 1.01f);   // 3 / mass 3
        Assert.InRange(a.Transform.Position.Y, 2.99f, 3.01f);
        Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(0.25f, b.GetComponent<SphereCollider>()!.Radius);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.9f, 4f)]
    public void Bounciness_decides_how_high_a_dropped_ball_comes_back(float bounciness, float minPeakAfter)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Sphere("Ball", new Vector3(0, 6, 0), 0.3f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Bounciness = bounciness;
        // The wait lets the first fall finish; otherwise the peak would simply be the drop height
        // of 6.
        f.Seconds(1.2f);   // falls and hits the floor after about 1.05 s
        float peak = 0f;
        for (int i = 0; i < 90; i++) { f.Host.Step(); peak = MathF.Max(peak, ball.Transform.Position.Y); }
        // The parameter plays two roles. At bounciness 0 it is an allowance above the resting
        // centre height of 0.3, so the peak must stay under 0.4; otherwise it is the height the
        // ball has to exceed.
        if (bounciness == 0f) Assert.True(peak < minPeakAfter + 0.3f, $"peak {peak}");
        else Assert.True(peak > minPeakAfter, $"peak {peak}");
    }

    [Fact]
    public void Children_colliders_join_their_parents_body()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var root = f.World.CreateObject("Player", new Vector3(0, 3, 0));
        root.AddComponent<Rigidbody>();
        var child = f.World.CreateObject("Hitbox", new Vector3(0, 0.5f, 0), root.Transform);
        child.AddComponent<BoxCollider>();
        var rootLog = root.AddComponent<EventLog>();
        var childLog = child.AddComponent<EventLog>();
        f.Seconds(2f);
        // The root has no collider of its own; the child's box finds the body on its parent and
        // gives it a shape to land on.
        Assert.Same(root.GetComponent<Rigidbody>(), child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(child.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Equal(1, rootLog.Enters);
        // One contact reaches both objects: the one that owns the collider and the one that owns
        // the body, once each.
        Assert.Equal(1, childLog.Enters);
    }
}

public class PhysicsParticleTests
{
    /// <summary>
    /// Collects the name of the other object from each particle message, so the same class serves
    /// on the emitter and on the wall.
    /// </summary>
    sealed class ParticleLog : Behaviour
    {
        public readonly List<string> Hits = new();
        protected override void OnParticleCollision(GameObject other) => Hits.Add(other.Name);
    }

    [Fact]
    public void Particles_report_to_the_emitter_and_the_object_hit_with_intersection_points()
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f));
        var wallLog = wall.AddComponent<ParticleLog>();
        f.StaticBox("Zone", new Vector3(0, 1, 1), new Vector3(4, 2, 0.2f), trigger: true);
        var emitter = f.World.CreateObject("Flame", new Vector3(0, 1, 0));
        var emitterLog = emitter.AddComponent<ParticleLog>();
        // At 10 m/s and 0.02 s each particle travels 0.2 m. The first two cross the wall's face at
        // z 1.9, the third only gets from 0.5 to 0.7, and the fourth flies at x 9, far beyond the
        // wall's edge at 2.
        Vector3[] pos = { new(0, 1, 1.85f), new(0.5f, 1, 1.8f), new(0, 1, 0.5f), new(9, 1, 1.8f) };
        Vector3[] vel = { new(0, 0, 10), new(0, 0, 10), new(0, 0, 10), new(0, 0, 10) };
        var hit = new bool[4];
        int n = ParticleCollisions.Collide(emitter, pos, vel, 0.02f, hit);
        Assert.Equal(2, n);
        Assert.Equal(new[] { true, true, false, false }, hit);   // the trigger is not hit, the far one misses
        Assert.Equal(new[] { "Wall" }, emitterLog.Hits);          // once per object and call
        Assert.Equal(new[] { "Flame" }, wallLog.Hits);
        var events = new List<ParticleCollisionEvent>();
        // Two particles hit, so there are two events although each object got a single message. An
        // event keeps the point on the wall's face and the particle's index in the arrays passed
        // in.
        Assert.Equal(2, ParticleCollisions.GetCollisionEvents(emitter, wall, events));
        Assert.All(events, e => Assert.InRange(e.Intersection.Z, 1.89f, 1.91f));
        Assert.Equal(1, events[1].ParticleIndex);
    }
}

/// <summary>
/// Puts two bodies side by side along X and checks at which centre distance a contact begins, for
/// the pairings of sphere, capsule and box listed in the data.
/// </summary>
public class PhysicsRoundPairTests
{
    [Theory]
    [InlineData(0, 0, 0.95f, true)]     // spheres 0.5 + 0.5, 0.95 apart: overlapping
    [InlineData(0, 0, 1.01f, true)]     // within the contact offset
    [InlineData(0, 0, 1.05f, false)]
    [InlineData(1, 1, 0.79f, true)]     // two upright capsules side by side (radius 0.4)
    [InlineData(1, 1, 0.85f, false)]
    [InlineData(2, 1, 0.79f, true)]     // a lying capsule touching an upright one
    [InlineData(0, 3, 0.99f, true)]     // a sphere against a box (half size 0.5)
    [InlineData(0, 3, 1.05f, false)]
    [InlineData(3, 1, 0.89f, true)]     // a box against an upright capsule
    [InlineData(3, 1, 0.95f, false)]
    [InlineData(2, 3, 0.3f, true)]      // a capsule reaching into a box: the general test decides
    public void Spheres_and_capsules_touch_when_their_surfaces_meet(int kindA, int kindB, float gap, bool touch)
    {
        var f = new PhysicsFixture();
        GameObject Make(string name, int kind, Vector3 pos)
        {
            var go = f.World.CreateObject(name, pos);
            go.AddComponent<Rigidbody>().UseGravity = false;
            // Kinds: 0 is a sphere, 1 an upright capsule, 2 a capsule lying along Z, 3 a box of
            // size 1. Both capsules reach just their radius of 0.4 along X.
            if (kind == 0) go.AddComponent<SphereCollider>().Radius = 0.5f;
            else if (kind == 3) go.AddComponent<BoxCollider>();
            else
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
                c.Height = 2f;
                c.Direction = kind == 2 ? 2 : 1;
            }
            return go;
        }
        var a = Make("A", kindA, Vector3.Zero);
        // The gap is measured between centres, so the limit is the sum of both reaches: 0.8 for
        // two capsules, 0.9 for box and capsule, 1 for sphere and box.
        var b = Make("B", kindB, new Vector3(gap, 0, 0));
        var log = a.AddComponent<EventLog>();
        // A single step without gravity tests the pair where it was placed, before the bodies can
        // drift together or apart.
        f.Steps(1);
        Assert.Equal(touch ? 1 : 0, log.Enters);
        if (touch) Assert.True(log.LastNormal.X < -0.99f, $"normal {log.LastNormal}");   // from B toward A
    }
}
