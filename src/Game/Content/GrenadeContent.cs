using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>
/// The thrown grenade ("Prefabs/Grenade"): a small low-poly grenade (olive body, band, fuse cap and
/// lever) with a physics body and a sphere collider that explodes 1 s after landing; and the skill's stand-in: a short-lived glowing ring in the character's colour, placed when
/// a character has no skill object of its own.
/// </summary>
public static class GrenadeContent
{
    public const string GrenadePath = "Prefabs/Grenade";
    public const float Radius = 0.12f;

    static readonly Color Olive = Color.FromHex(0x556B2F);
    static readonly Color Band = Color.FromHex(0x2A2F24);
    static readonly Color Metal = Color.FromHex(0xB8BEC8);

    /// <summary>The grenade template of a world, registered on first use.</summary>
    public static GameObject Template(World world)
    {
        if (!world.Templates.Exists(GrenadePath)) world.Templates.Register(GrenadePath, () => Build(world));
        return world.Templates.Get(GrenadePath)!;
    }

    static GameObject Build(World world)
    {
        var root = new GameObject("Grenade");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.UseGravity = true;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = Radius;
        Part(root, "Body", Vector3.Zero, new Vector3(0.22f, 0.26f, 0.22f), Olive, Primitives.Sphere);
        Part(root, "Band", Vector3.Zero, new Vector3(0.235f, 0.05f, 0.235f), Band, Primitives.Cylinder);
        Part(root, "Cap", new Vector3(0, 0.14f, 0), new Vector3(0.08f, 0.06f, 0.08f), Metal, Primitives.Cylinder);
        Part(root, "Lever", new Vector3(0.05f, 0.1f, 0), new Vector3(0.03f, 0.14f, 0.05f), Metal, Primitives.Box);
        // It goes off 1 s after it lands on the floor or an enemy; the fuse only clears a grenade that never lands.
        root.AddComponent<Grenade>().SetExplosion(world.Templates.Get("Effects/GrenadeExplosion"));
        root.AddComponent<GrenadeFuse>().lifetime = 10f;
        return root;
    }

    static void Part(GameObject root, string name, Vector3 local, Vector3 size, Color color, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        MeshRenderer.Add(go, mesh, color, "grenade_" + name);
    }

    /// <summary>The colour of a character's skill stand-in.</summary>
    public static Color SkillColor(string character) => character switch
    {
        "Lucas" => Color.FromHex(0xF28C28),
        "Victoria" => Color.FromHex(0xE8C547),
        "Vincent" => Color.FromHex(0x7FD0FF),
        _ => Color.White,
    };

    /// <summary>The prefix of the skill stand-ins' templates ("Effects/SkillStandIn/Lucas").</summary>
    public const string SkillStandInPrefix = "Effects/SkillStandIn/";

    /// <summary>
    /// A character's skill stand-in template, registered on first use: a glowing ring on the floor that
    /// widens and goes after a second, the skill until the skill objects exist. The character template
    /// carries it as its skill object.
    /// </summary>
    public static GameObject SkillStandInTemplate(World world, string character)
    {
        string path = SkillStandInPrefix + character;
        if (!world.Templates.Exists(path)) world.Templates.Register(path, () => SkillStandIn(character));
        return world.Templates.Get(path)!;
    }

    static GameObject SkillStandIn(string character)
    {
        var go = new GameObject("SkillStandIn");
        var color = SkillColor(character);
        var r = MeshRenderer.Add(go, Primitives.Cylinder, color.WithAlpha(0.7f), "skill_standin");
        r.Material!.Unlit = true;
        go.AddComponent<SkillStandInFx>();
        return go;
    }
}

/// <summary>Removes a grenade that never landed, some seconds after it was thrown.</summary>
public sealed class GrenadeFuse : Behaviour
{
    public float lifetime = 3f;

    protected override void Start() => World.Destroy(GameObject, lifetime);
}

/// <summary>The skill stand-in's ring: lies on the floor, widens from 0.4 m to 2.4 m across over its life, then goes.</summary>
public sealed class SkillStandInFx : Behaviour
{
    public float life = 1f;
    float age;

    protected override void Start()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0.04f, p.Z);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float u = MathUtil.Clamp01(age / life);
        float d = 0.4f + 2f * u;
        Transform.LocalScale = new Vector3(d, 0.02f, d);
        if (age >= life) World.Destroy(GameObject);
    }
}
