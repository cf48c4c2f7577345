using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class GrenadeTests
{
    static Grenade Throw(EnemyYard y, Vector3 at, Vector3 velocity, bool gravity = true)
    {
        var go = y.World.CreateObject("Grenade", at);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.4f;
        rb.UseGravity = gravity;
        rb.ContinuousDetection = true;
        go.AddComponent<SphereCollider>().Radius = 0.12f;
        var g = go.AddComponent<Grenade>();
        g.SetExplosion(y.World.Templates.Get(EnemyContent.GrenadeExplosion));
        rb.Velocity = velocity;
        return g;
    }

    static void Wall(World w, Vector3 at, Vector3 size)
    {
        var wall = w.CreateObject("Wall", at);
        wall.Tag = "Wall";
        // The size goes into the transform's scale and the collider keeps its default box, so the
        // wall's extent comes from the scale alone.
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_wall_sends_the_grenade_back_with_its_speed_mirrored()
    {
        var y = new EnemyYard(extra: w => Wall(w, new Vector3(0, 2, 5), new Vector3(10, 4, 0.5f)));
        var g = Throw(y, new Vector3(0, 2, 0), new Vector3(2, 0, 8), gravity: false);
        var rb = g.GameObject.GetComponent<Rigidbody>()!;
        // The near face is at z = 4.75 and the radius is 0.12, so contact comes after 4.63 m,
        // about 0.58 s or 35 frames at 8 m/s. Stopping on the first frame with Z turned reads the
        // velocity just after the bounce.
        for (int i = 0; i < 60 && rb.Velocity.Z > 0f; i++) y.Host.Step();
        Assert.InRange(rb.Velocity.Z, -8.2f, -7.8f);
        Assert.InRange(rb.Velocity.X, 1.8f, 2.2f);
        Assert.False(g.HasExploded);
    }

    [Fact]
    public void A_grenade_that_never_touches_floor_or_enemy_never_explodes()
    {
        // The wall spans y 2 to 4 and gravity is off, so the grenade hits it at height 3 and stays
        // clear of the floor. The 4 s run far outlasts the one second fuse.
        var y = new EnemyYard(extra: w => Wall(w, new Vector3(0, 3, 4), new Vector3(10, 2, 0.5f)));
        var g = Throw(y, new Vector3(0, 3, 0), new Vector3(0, 0, 6), gravity: false);
        y.Seconds(4f);
        Assert.True(g.Exists());
        Assert.False(g.HasExploded);
        Assert.Null(g.Explosion);
    }

    [Fact]
    public void Landing_on_an_enemy_arms_it_and_only_the_explosion_hurts()
    {
        var y = new EnemyYard();
        var e = y.Spawn(at: new Vector3(0, 0, 0));
        var g = Throw(y, new Vector3(0, 2.6f, 0), new Vector3(0, -3f, 0));
        int frames = 0;
        while (!g.HasExploded && frames++ < 60) y.Host.Step();
        Assert.True(g.HasExploded);      // armed on the enemy
        Assert.True(g.Transform.Position.Y > 1.5f);
        y.Seconds(0.9f);
        Assert.Equal(100f, e.currenthp); // the landing itself does nothing
        y.Seconds(0.15f);
        Assert.False(g.Exists());
        Assert.NotNull(g.Explosion);
        Assert.Equal("Grenade", g.Explosion.Tag);
        y.Host.Step(2);
        Assert.True(e.isDead); // 100 from the blast
        Assert.Equal(0, y.Exceptions);
        y.Seconds(0.9f);
        Assert.True(g.Explosion.Exists());
        y.Seconds(0.25f);
        Assert.False(g.Explosion.Exists()); // gone after its sparks' time (0.4 s + 0.7 s)
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_grenade_explodes_on_the_floor_a_second_later_with_or_without_a_camera_shake(bool withShake)
    {
        ScreenShake? shake = null;
        var y = new EnemyYard(extra: w => { if (withShake) shake = w.CreateObject("Camera").AddComponent<ScreenShake>(); });
        var g = Throw(y, new Vector3(3, 0.5f, 3), Vector3.Zero);
        // The loop has a frame limit so that a grenade which fails to arm fails the assert below
        // instead of hanging the test.
        int frames = 0;
        while (!g.HasExploded && frames++ < 60) y.Host.Step();
        Assert.True(g.HasExploded);
        y.Seconds(0.95f);
        Assert.True(g.Exists());
        y.Seconds(0.1f);
        Assert.False(g.Exists());
        Assert.NotNull(g.Explosion);
        if (withShake) Assert.Equal(1, shake!.RunningCount); // a 0.5 s shake runs
    }

    [Fact]
    public void The_explosion_pushes_bodies_away()
    {
        var y = new EnemyYard();
        var crate = y.World.CreateObject("Crate", new Vector3(1.5f, 0.5f, 0));
        var rb = crate.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        crate.AddComponent<BoxCollider>();
        // Lets the crate settle on the floor first, so that the speed read later comes from the
        // blast. The blast is at x = 0 and the crate at x = 1.5, hence the push along +X.
        y.Host.Step(5);
        y.World.Instantiate(y.World.Templates.Get(EnemyContent.GrenadeExplosion)!, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        y.Host.Step(3);
        Assert.True(rb.Velocity.X > 1f, "pushed along +X, got " + rb.Velocity);
    }

    [Theory]
    [InlineData(4f, 0f, 0.8f)]
    [InlineData(-3f, 5f, 1f)]
    public void The_arc_lands_where_it_was_aimed(float x, float z, float seconds)
    {
        var y = new EnemyYard();
        var from = new Vector3(0, 1.2f, 0);
        // A height of 0.12 is the grenade's radius, so the target is where its centre is when it
        // touches the floor.
        var to = new Vector3(x, 0.12f, z);
        var v = Grenade.ArcVelocity(from, to, seconds, new Vector3(0, -9.81f, 0));
        var g = Throw(y, from, v);
        // The counter rises once per step until the grenade arms, so frames / 60 is the flight
        // time. A flight of 0.8 s should take about 48 frames.
        int frames = 0;
        while (!g.HasExploded && frames++ < 120) y.Host.Step();
        Assert.True(g.HasExploded);
        var at = g.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(x, z)), 0f, 0.35f);
        Assert.InRange(frames / 60f, seconds - 0.1f, seconds + 0.1f);
    }

    [Fact]
    public void The_simple_grenade_goes_off_on_its_first_contact_and_pushes_bodies_in_its_radius()
    {
        var y = new EnemyYard();
        var near = y.World.CreateObject("Near", new Vector3(1.5f, 0.5f, 0));
        var nearBody = near.AddComponent<Rigidbody>();
        near.AddComponent<BoxCollider>();
        var far = y.World.CreateObject("Far", new Vector3(8f, 0.5f, 0));
        var farBody = far.AddComponent<Rigidbody>();
        far.AddComponent<BoxCollider>();
        y.Host.Step(10);
        var go = y.World.CreateObject("Simple grenade", new Vector3(0, 0.6f, 0));
        go.AddComponent<Rigidbody>().Velocity = new Vector3(0, -4, 0);
        go.AddComponent<SphereCollider>().Radius = 0.12f;
        var g = go.AddComponent<granattest>();
        g.explosionEffectPrefab = y.World.Templates.Get(EnemyContent.GrenadeExplosion);
        // From 0.6 m at 4 m/s the grenade needs at most 0.12 s to reach the floor, so 0.3 s is
        // enough only if it explodes without a fuse.
        y.Seconds(0.3f);
        Assert.False(go.Exists());
        Assert.True(nearBody.Velocity.X > 1f, "near body pushed, got " + nearBody.Velocity);
        // The small allowance covers settling on the floor; at 8 m the body must get no push.
        Assert.InRange(farBody.Velocity.Length(), 0f, 0.05f);
        Assert.Equal(0, y.Exceptions);
    }
}
