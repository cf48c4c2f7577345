/*
 * Places a fixed set of effect objects in the world in one call to Add, which keeps no reference
 * to them. The pedestal, fountain, lamp posts, comet and pool are positioned from one shared
 * centre point, while the ring and the scorch mark have their own coordinates. Afterwards the
 * particle system and trail run by themselves, and Orbit moves the comet each frame, which is what
 * gives the trail its shape.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_rendering" scene's showcase of the drawing components, around the orb emitter (x −4..4,
/// z 4..12): a fountain of particles on a pedestal, four glowing lamp posts round it (one mesh drawn
/// many times), a glowing ring drawn by a line renderer, a comet with a trail circling the fountain, and
/// decals on the floor.
/// </summary>
public static class SandboxRendering
{
    static readonly Color Water = Color.FromHex(0x5CC8FF);
    static readonly Color Stone = Color.FromHex(0x6B7488);
    static readonly Color Glow = Color.FromHex(0xF0B429);

    public static void Add(World world)
    {
        var center = new Vector3(-1.5f, 0, 8.5f);

        var pedestal = world.CreateObject("Fountain Pedestal", center);
        // The colours are built into the mesh, so the material stays white in order not to tint
        // them. The base is 0.5 m high and the column adds 0.6, which gives the 1.1 m at which the
        // fountain starts.
        MeshRenderer.Add(pedestal, new MeshBuilder().Color(Stone).Cylinder(Vector3.Zero, 0.9f, 0.7f, 0.5f, 12)
            .Color(Stone * 0.8f).Cylinder(new Vector3(0, 0.5f, 0), 0.25f, 0.2f, 0.6f, 8).Build("Pedestal"), Color.White, "stone");

        var fountain = world.CreateObject("Fountain", center + new Vector3(0, 1.1f, 0));
        var ps = fountain.AddComponent<ParticleSystem>();
        // Leaves headroom: 140 per second living up to 1.2 s is 168 particles, and a burst of 30
        // makes 198.
        ps.MaxParticles = 400;
        ps.EmissionRate = 140f;
        ps.StartLifetimeMin = 0.95f;
        ps.StartLifetimeMax = 1.2f; // about the time the water takes to fall back to the floor
        ps.StartSpeedMin = 4.5f;
        ps.StartSpeedMax = 5.5f;
        ps.StartSize = 0.14f;
        ps.StartColor = Water.WithAlpha(0.9f);
        ps.GravityModifier = 1f;
        ps.ShapeAngle = 12f;
        ps.Duration = 2f;
        ps.Bursts = [new ParticleBurst(0f, 30)];
        ps.Seed = 7;

        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees, so the posts stand on the diagonals; the first is about 1.56 m
            // from the centre along both x and z.
            float a = (45f + 90f * i) * MathUtil.Deg2Rad;
            var post = world.CreateObject("Lamp Post", center + new Vector3(MathF.Cos(a) * 2.2f, 0.6f, MathF.Sin(a) * 2.2f));
            post.Transform.LocalScale = new Vector3(0.18f, 0.6f, 0.18f);   // the unit cylinder is 2 tall: 1.2 m
            var lamp = MeshRenderer.Add(post, Primitives.Cylinder, Glow, "lamppost");
            lamp.Material!.EmissionColor = Glow;
            lamp.Material.EmissionIntensity = 0.5f;
        }

        var ring = world.CreateObject("Emitter Ring", new Vector3(3, 0.04f, 6));
        var line = ring.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Width = 0.08f;
        line.StartColor = Glow;
        line.EndColor = Color.FromHex(0xFF5A36);
        const int segments = 40;
        // One point more than there are segments: the last falls on the first and closes the
        // circle. The count is set before the points are filled in by index.
        line.PositionCount = segments + 1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            line.SetPosition(i, new Vector3(MathF.Cos(a) * 1.5f, 0, MathF.Sin(a) * 1.5f));
        }

        // The starting point is the orbit's position at angle 0, so the first update causes no
        // jump for the trail to draw.
        var comet = world.CreateObject("Comet", center + new Vector3(2.2f, 0.8f, 0));
        MeshRenderer.Add(comet, Primitives.Sphere, Water, "comet").Material!.EmissionColor = Water;
        comet.GetComponent<MeshRenderer>()!.Material!.EmissionIntensity = 0.7f;
        comet.Transform.LocalScale = new Vector3(0.3f);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.Width = 0.2f;
        trail.Color = Water.WithAlpha(0.8f);
        var orbit = comet.AddComponent<Orbit>();
        orbit.center = center + new Vector3(0, 0.8f, 0);
        orbit.radius = 2.2f;

        var pool = world.CreateObject("Fountain Pool", center);
        pool.Transform.Rotation = Decal.FacingUp();
        var d = pool.AddComponent<Decal>();
        d.Size = new Vector3(3.4f, 3.4f, 0.2f);
        d.Color = Water.WithAlpha(0.25f);

        var scorch = world.CreateObject("Scorch", new Vector3(1.5f, 0, 10.5f));
        scorch.Transform.Rotation = Decal.FacingUp(30);
        var s = scorch.AddComponent<Decal>();
        s.Size = new Vector3(1.6f, 1.0f, 0.2f);
        s.Color = new Color(0.05f, 0.05f, 0.06f, 0.6f);
    }
}

/// <summary>Circles a point at a steady rate.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 center;
    public float radius = 2f;
    public float degreesPerSecond = 120f;
    float angle;

    protected override void Update()
    {
        angle += degreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime;
        // The height follows twice the angle, so the object rises and dips 0.3 m two times per
        // lap. At the default 120 degrees per second a lap takes 3 s.
        Transform.Position = center + new Vector3(MathF.Cos(angle) * radius, 0.3f * MathF.Sin(angle * 2f), MathF.Sin(angle) * radius);
    }
}
