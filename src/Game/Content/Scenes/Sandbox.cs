using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox" scene: a walled floor with props and a few living behaviours, where the newest feature
/// can be tried by hand.
/// </summary>
public static class Sandbox
{
    public const string OrbTemplate = "Sandbox/Orb";

    static readonly Color FloorA = Color.FromHex(0x3B4352);
    static readonly Color FloorB = Color.FromHex(0x333A48);
    static readonly Color Wall = Color.FromHex(0x8C96AB);
    static readonly Color Accent = Color.FromHex(0xF0B429);

    public static void RegisterTemplates(World world)
    {
        world.Templates.Register(OrbTemplate, () =>
        {
            var orb = new GameObject("Orb");
            var r = MeshRenderer.Add(orb, Primitives.Sphere, Accent, "orb");
            r.Material!.EmissionColor = Accent;
            r.Material.EmissionIntensity = 0.6f;
            orb.Transform.LocalScale = new Vector3(0.5f);
            orb.AddComponent<Bobber>();
            return orb;
        });
    }

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(0, 18, -14));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.Transform.LookAt(new Vector3(0, 0, 1));

        cam.GetComponent<Camera>()!.Background = Color.FromHex(0x161A22);

        SceneKit.Sun(world);

        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(24, 1, 24);
        MeshRenderer.Add(floor, CheckerFloor.Value, Color.White, "floor");

        AddWall(world, new Vector3(0, 1, 12), new Vector3(24, 2, 0.5f));
        AddWall(world, new Vector3(0, 1, -12), new Vector3(24, 2, 0.5f));
        AddWall(world, new Vector3(12, 1, 0), new Vector3(0.5f, 2, 24));
        AddWall(world, new Vector3(-12, 1, 0), new Vector3(0.5f, 2, 24));
        AddWall(world, new Vector3(-4, 1, 3), new Vector3(6, 2, 0.5f));


        var spinner = world.CreateObject("Spinner", new Vector3(-6, 1, -5));
        MeshRenderer.Add(spinner, Primitives.Box, Accent, "spinner");
        spinner.AddComponent<Spinner>();

        var emitter = world.CreateObject("Orb Emitter", new Vector3(3, 0, 6));
        emitter.AddComponent<OrbEmitter>();

        SandboxUi.Add(world);
        SandboxRendering.Add(world);
        SandboxNav.Add(world);
        SandboxPhysics.Add(world);
        SandboxControls.Add(world);
        SandboxPlayer.Add(world);
        SandboxWeapons.Add(world);
        SandboxAttack.Add(world);
        SandboxHud.Add(world);
        SandboxHealth.Add(world);
        SandboxEnemies.Add(world);
    }

    /// <summary>A unit box whose top is tiled in 2 m squares of two shades (the floor is scaled to 24 × 24 m).</summary>
    static readonly Lazy<Mesh> CheckerFloor = new(() =>
    {
        var b = new MeshBuilder();
        const int tiles = 12;
        float t = 1f / tiles;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
                b.Color((x + z) % 2 == 0 ? FloorA : FloorB).Plane(new Vector3(-0.5f + (x + 0.5f) * t, 0.5f, -0.5f + (z + 0.5f) * t), t, t);
        // sides and bottom in the darker shade (a box without its top, drawn just under the tiles)
        b.Color(FloorB * 0.8f).Box(new Vector3(0, -0.0005f, 0), new Vector3(1, 0.999f, 1));
        return b.Build("CheckerFloor");
    });

    static void AddWall(World world, Vector3 center, Vector3 size)
    {
        var wall = world.CreateObject("Wall", center);
        wall.Tag = "Wall";
        wall.Transform.LocalScale = size;
        MeshRenderer.Add(wall, Primitives.Box, Wall, "wall");
    }
}

/// <summary>Turns steadily and pulses its size in a timed routine.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Start() => StartCoroutine(Pulse());

    protected override void Update() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0));

    IEnumerator Pulse()
    {
        while (true)
        {
            Transform.LocalScale = new Vector3(1.3f);
            yield return Wait.Seconds(0.25f);
            Transform.LocalScale = Vector3.One;
            yield return Wait.Seconds(0.75f);
        }
    }
}

/// <summary>Clones the orb template every second through a repeating delayed call; each orb leaves after 4 s.</summary>
public sealed class OrbEmitter : Behaviour
{
    public float interval = 1f;
    public float orbLifetime = 4f;
    int count;

    protected override void Start() => InvokeRepeating(nameof(Emit), 0.5f, interval);

    void Emit()
    {
        var template = World.Templates.Get(Sandbox.OrbTemplate);
        if (template is null) return;
        float angle = count++ * 0.9f;
        var pos = Transform.Position + new Vector3(MathF.Cos(angle) * 1.5f, 0.6f, MathF.Sin(angle) * 1.5f);
        var orb = Instantiate(template, pos, Quaternion.Identity);
        Destroy(orb, orbLifetime);
    }
}

/// <summary>Bobs up and down.</summary>
public sealed class Bobber : Behaviour
{
    public float height = 0.4f;
    public float speed = 3f;
    float baseY;
    float phase;

    protected override void Start() => baseY = Transform.Position.Y;

    protected override void Update()
    {
        phase += Time.DeltaTime * speed;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, baseY + MathF.Sin(phase) * height, p.Z);
    }
}
