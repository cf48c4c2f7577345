/*
 * Fires small spheres at walls, a crate, a floor and each other, and checks what a projectile body
 * reports and where it ends up. Shot builds the flying body in a fresh fixture; most tests then
 * hang an EventLog on it, run simulated time and only afterwards read the logged contacts and
 * positions. The logs must be attached before time runs, or the one enter event they count would
 * be missed.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>Projectiles: swept and reported like any body, but invisible to the solver.</summary>
public class PhysicsProjectileTests
{
    /// <summary>
    /// Gravity is off, so a shot flies straight unless the test turns UseGravity on afterwards.
    /// Sweeping and projectile mode are separate switches, which lets a test vary one and hold the
    /// other.
    /// </summary>
    static GameObject Shot(PhysicsFixture f, string name, Vector3 at, Vector3 velocity, bool projectile, float radius = 0.1f, bool swept = true)
    {
        var go = f.Sphere(name, at, radius, gravity: false);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Mass = 0.5f;
        rb.ContinuousDetection = swept;
        rb.IsProjectile = projectile;
        rb.Velocity = velocity;
        return go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_projectile_reports_its_hit_but_pushes_nothing(bool projectile)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var crate = f.DynamicBox("Crate", new Vector3(0, 0.5f, 3), 1f, mass: 1f);
        var crateLog = crate.AddComponent<EventLog>();
        // A slow, heavy ball (too slow to be swept): only the solver could stop it or let it shove.
        var shot = Shot(f, "Shot", new Vector3(0, 0.5f, 1.5f), new Vector3(0, 0, 3), projectile, radius: 0.3f, swept: false);
        var shotLog = shot.AddComponent<EventLog>();
        // The ball's front starts at z 1.8 and the crate's face is at 2.5, so at 3 m/s they meet
        // after about 0.23 s and more than half a second of pressing remains.
        f.Seconds(0.8f);   // it is not spent: it keeps pressing on
        Assert.Equal(1, shotLog.Lines.Count(l => l == "enter Crate"));
        // Counted by name, because the crate also rests on the floor and that contact must not
        // blur the count.
        Assert.Equal(1, crateLog.Lines.Count(l => l == "enter Shot"));
        float moved = crate.Transform.Position.Z - 3f;
        if (projectile) Assert.InRange(moved, -0.01f, 0.01f);
        else Assert.True(moved > 0.05f, $"an ordinary body shoves the crate (moved {moved})");
    }

    [Fact]
    public void A_fast_projectile_stops_at_a_thin_wall()
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.05f));
        var wallLog = wall.AddComponent<EventLog>();
        // At 100 m/s a 0.02 s step covers 2 m: unswept, the ball would stand at z 4 and then at 6,
        // on either side of the wall.
        var shot = Shot(f, "Shot", new Vector3(0, 1, 0), new Vector3(0, 0, 100), projectile: true);
        var shotLog = shot.AddComponent<EventLog>();
        f.Seconds(0.3f);
        Assert.Equal(1, shotLog.Enters);
        Assert.Equal(1, wallLog.Enters);
        Assert.True(shot.Transform.Position.Z < 5f, $"stopped before the wall, at {shot.Transform.Position.Z}");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]   // a single sheet facing away from the shot: it is hit from behind
    public void A_fast_shot_stops_where_a_ray_along_its_path_meets_the_wall(string shape)
    {
        var f = new PhysicsFixture();
        var wall = f.World.CreateObject("Wall", new Vector3(0, 1, 5));
        switch (shape)
        {
            case "box": wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.05f); break;
            case "sphere": wall.AddComponent<SphereCollider>().Radius = 0.8f; break;
            case "capsule": wall.AddComponent<CapsuleCollider>().Radius = 0.3f; break;
            default:
                wall.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);   // the sheet's face turns to +Z
                wall.AddComponent<MeshCollider>().Mesh = new MeshBuilder().Plane(Vector3.Zero, 4, 2).Build("sheet");
                break;
        }
        var start = new Vector3(0, 1, 0);
        f.Steps(1);
        // Cast before the shot exists, so it measures the wall alone. From z 0 the distance equals
        // the surface's z, for example 4.975 for the box.
        Assert.True(f.Physics.Raycast(start, Vector3.UnitZ, out var ray, 20f));
        Assert.Same(wall, ray.GameObject);
        Assert.True(ray.Normal.Z < -0.99f, $"the normal faces the ray: {ray.Normal}");

        var shot = Shot(f, "Shot", start, new Vector3(0, 0, 100), projectile: true, radius: 0.1f);
        var log = shot.AddComponent<EventLog>();
        f.Seconds(0.3f);
        Assert.Equal(1, log.Enters);
        // The centre stops one radius (0.1) short of the surface, give or take 0.05: for the box,
        // near 4.875.
        Assert.InRange(shot.Transform.Position.Z, ray.Distance - 0.15f, ray.Distance - 0.05f);
    }

    [Fact]
    public void Two_projectiles_flying_at_each_other_meet()
    {
        var f = new PhysicsFixture();
        var a = Shot(f, "A", new Vector3(0, 1, 0), new Vector3(0, 0, 30), projectile: true);
        var b = Shot(f, "B", new Vector3(0, 1, 6), new Vector3(0, 0, -30), projectile: true);
        var la = a.AddComponent<EventLog>();
        var lb = b.AddComponent<EventLog>();
        // Each shot switches itself off inside its own callback, and the other must still receive
        // its event.
        la.OnEnterAction = l => l.GameObject.SetActive(false);
        lb.OnEnterAction = l => l.GameObject.SetActive(false);
        f.Seconds(0.5f);
        Assert.Equal(1, la.Enters);
        Assert.Equal(1, lb.Enters);
        Assert.Equal("B", la.LastOther);
    }

    [Fact]
    public void A_projectile_falls_under_gravity_and_is_stopped_at_the_floor()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var shot = Shot(f, "Shell", new Vector3(0, 3, 0), new Vector3(4, 0, 0), projectile: true, radius: 0.2f);
        shot.GetComponent<Rigidbody>()!.UseGravity = true;
        var log = shot.AddComponent<EventLog>();
        float landedAt = float.NaN;
        // The height is taken inside the callback, at the moment of contact, before the shell is
        // switched off.
        log.OnEnterAction = l => { landedAt = l.Transform.Position.Y; l.GameObject.SetActive(false); };
        f.Seconds(1.5f);
        Assert.Equal(1, log.Enters);
        Assert.Equal("Floor", log.LastOther);
        Assert.InRange(landedAt, 0.15f, 0.25f);   // on the floor's surface, not through it
        // Falling 2.8 m takes about 0.75 s, and 4 m/s carries the shell to roughly x 3 in that
        // time.
        Assert.True(shot.Transform.Position.X > 2f, "it flew on its arc before landing");
    }

    [Fact]
    public void Switching_a_flying_body_to_a_projectile_and_back_keeps_its_flight()
    {
        var f = new PhysicsFixture();
        var shot = Shot(f, "Ball", new Vector3(0, 1, 0), new Vector3(0, 0, 4), projectile: false, radius: 0.3f, swept: false);
        var rb = shot.GetComponent<Rigidbody>()!;
        f.Seconds(0.25f);
        rb.IsProjectile = true;
        // Read back before another step runs, so a velocity lost by the switch itself shows here.
        Assert.Equal(new Vector3(0, 0, 4), rb.Velocity);
        f.Seconds(0.25f);
        rb.IsProjectile = false;
        Assert.Equal(new Vector3(0, 0, 4), rb.Velocity);
        f.Seconds(0.5f);
        Assert.InRange(shot.Transform.Position.Z, 3.8f, 4.2f);   // 1 s at 4 m/s, through both switches
        Assert.InRange(shot.Transform.Position.Y, 0.99f, 1.01f);
    }
}
