using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>
/// The element effects: the five hit effects the effect manager keeps twenty copies of ("critical"
/// yellow sparks and a spinning diamond, "elect" blue crackle, "fire" red flames for the burn's length,
/// "freeze" white shards round an ice crystal, "freezeBreaks" white shards falling), the chain-lightning
/// bolt (a bright blue spark) with its flickering blue trail, and the manager itself. Every colour is
/// its element's (<see cref="WeaponCatalogue.ElementColors"/>), as on the bullets and the enemies' glow.
/// Templates are registered on first use.
/// </summary>
public static class ElementContent
{
    public const string Prefix = "Effects/Element/";
    public const string BoltTemplate = Prefix + "ElectBolt";
    public const string TrailTemplate = Prefix + "ElectricTrail";
    public static readonly string[] EffectNames = ["critical", "elect", "fire", "freeze", "freezeBreaks"];

    /// <summary>How far the bolt reaches for its next enemy, and how fast it flies there.</summary>
    public const float BoltReach = 6f, BoltSpeed = 14f;

    public static Color Yellow => WeaponCatalogue.ElementColors[0];
    public static Color Blue => WeaponCatalogue.ElementColors[2];
    public static Color Red => WeaponCatalogue.ElementColors[3];
    public static Color White => WeaponCatalogue.ElementColors[4];

    public static GameObject Template(World world, string path)
    {
        if (!world.Templates.Exists(path))
        {
            Func<GameObject>? build = path switch
            {
                Prefix + "critical" => Critical,
                Prefix + "elect" => Elect,
                Prefix + "fire" => Fire,
                Prefix + "freeze" => Freeze,
                Prefix + "freezeBreaks" => FreezeBreaks,
                BoltTemplate => () => Bolt(world),
                TrailTemplate => Trail,
                _ => null,
            };
            if (build is null) throw new ArgumentException("No element template " + path, nameof(path));
            world.Templates.Register(path, build);
        }
        return world.Templates.Get(path)!;
    }

    /// <summary>The scene's effect manager with every effect and the bolt, on the given object (or a new one).</summary>
    public static FXManager AddManager(World world, GameObject? on = null)
    {
        var go = on.Exists() ? on : world.CreateObject("FX Manager");
        var fx = go.AddComponent<FXManager>();
        fx.critPrefab = Template(world, Prefix + "critical");
        fx.electPrefab = Template(world, Prefix + "elect");
        fx.firePrefab = Template(world, Prefix + "fire");
        fx.freezePrefab = Template(world, Prefix + "freeze");
        fx.freezeBreaks = Template(world, Prefix + "freezeBreaks");
        fx.boltPrefab = Template(world, BoltTemplate);
        fx.trailPrefab = Template(world, TrailTemplate);
        return fx;
    }

    // ---------------------------------------------------------------- hit effects

    static GameObject Critical()
    {
        var go = Effect("critical", Yellow, loop: false, burst: 16, rate: 0f, life: (0.25f, 0.5f), speed: (3f, 6f), size: 0.16f, angle: 35f, gravity: 0.8f);
        WeaponContent.AddMark(go, "yellow", new Vector3(-0.51f * 1.6f, 1.6f, 0f), 0.48f); // the accessibility option's shape, in a row over the head
        var d = Glow(go, "Diamond", Yellow, new Vector3(0, 0.8f, 0), new Vector3(0.45f), Primitives.Box, 1.6f);
        d.Transform.LocalRotation = MathUtil.FromEuler(45, 0, 45);
        d.AddComponent<FlashFade>().seconds = 0.9f;
        return go;
    }

    static GameObject Elect()
    {
        var go = Effect("elect", Blue, loop: true, burst: 18, rate: 40f, life: (0.08f, 0.22f), speed: (3f, 7f), size: 0.13f, angle: 180f, gravity: 0f);
        WeaponContent.AddMark(go, "blue", new Vector3(0.51f * 1.6f, 1.6f, 0f), 0.48f); // the accessibility option's shape, in a row over the head
        Glow(go, "Spark", Blue, Vector3.Zero, new Vector3(0.75f), Primitives.SmallSphere, 2f).AddComponent<FlashFade>().seconds = 0.3f;
        return go;
    }

    static GameObject Fire()
    {
        var go = Effect("fire", Red, loop: true, burst: 6, rate: 45f, life: (0.35f, 0.7f), speed: (1f, 2.2f), size: 0.24f, angle: 22f, gravity: -0.35f);
        WeaponContent.AddMark(go, "red", new Vector3(0.17f * 1.6f, 1.6f, 0f), 0.48f); // the accessibility option's shape, in a row over the head
        go.GetComponent<ParticleSystem>()!.MaxParticles = 64;
        return go;
    }

    static GameObject Freeze()
    {
        var go = Effect("freeze", White, loop: false, burst: 22, rate: 0f, life: (0.5f, 0.9f), speed: (1.2f, 3f), size: 0.14f, angle: 180f, gravity: 0.6f);
        WeaponContent.AddMark(go, "white", new Vector3(-0.17f * 1.6f, 1.6f, 0f), 0.48f); // the accessibility option's shape, in a row over the head
        var crystal = Glow(go, "Crystal", White, Vector3.Zero, new Vector3(0.34f, 0.9f, 0.34f), Primitives.Box, 1.2f);
        crystal.Transform.LocalRotation = MathUtil.FromEuler(0, 45, 12);
        crystal.AddComponent<FlashFade>().seconds = 0.9f;
        return go;
    }

    static GameObject FreezeBreaks()
    {
        var go = Effect("freezeBreaks", White, loop: false, burst: 26, rate: 0f, life: (0.6f, 1f), speed: (1f, 2.5f), size: 0.16f, angle: 70f, gravity: 1.2f);
        return go;
    }

    static GameObject Effect(string name, Color color, bool loop, int burst, float rate, (float min, float max) life,
        (float min, float max) speed, float size, float angle, float gravity)
    {
        var go = new GameObject("Fx_" + name);
        Particles(go, color, loop, burst, rate, life, speed, size, angle, gravity);
        go.AddComponent<ProcFx>();
        return go;
    }

    /// <summary>
    /// A particle system that waits to be played: a burst at its start and/or a steady rate (looping, or
    /// once over 0.3 s), with room for every particle it can have alive at once.
    /// </summary>
    public static ParticleSystem Particles(GameObject go, Color color, bool loop, int burst, float rate, (float min, float max) life,
        (float min, float max) speed, float size, float angle, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = loop;
        ps.PlayOnAwake = false;
        ps.Duration = loop ? 1f : 0.3f;
        ps.EmissionRate = rate;
        ps.Bursts = burst > 0 ? [new ParticleBurst(0f, burst)] : [];
        ps.StartLifetimeMin = life.min;
        ps.StartLifetimeMax = life.max;
        ps.StartSpeedMin = speed.min;
        ps.StartSpeedMax = speed.max;
        ps.StartSize = size;
        ps.StartColor = color;
        ps.ShapeAngle = angle;
        ps.GravityModifier = gravity;
        ps.MaxParticles = Math.Max(burst, 8) + (int)MathF.Ceiling(rate * life.max) + 4;
        return ps;
    }

    static GameObject Glow(GameObject parent, string name, Color color, Vector3 local, Vector3 size, Mesh mesh, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        var r = MeshRenderer.Add(go, mesh, color, "elementfx");
        r.Material!.Unlit = true;
        r.Material.EmissionColor = color;
        r.Material.EmissionIntensity = intensity;
        return go;
    }

    // ---------------------------------------------------------------- the bolt and its trail

    static GameObject Bolt(World world)
    {
        var go = new GameObject("ElectBolt");
        Glow(go, "Core", Blue, Vector3.Zero, new Vector3(0.45f), Primitives.SmallSphere, 2.5f);
        var bolt = go.AddComponent<ElectBolt>();
        bolt.layerMask = 1 << GameLayers.Enemy;
        bolt.wallLayerMask = 1 << GameLayers.Wall;
        bolt.radius = BoltReach;
        bolt.speed = BoltSpeed;
        bolt.trailPrefab = Template(world, TrailTemplate);
        return go;
    }

    static GameObject Trail()
    {
        var go = new GameObject("ElectricTrail");
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartWidth = 0.2f;
        line.EndWidth = 0.05f;
        line.StartColor = Color.Lerp(Blue, Color.White, 0.35f);
        line.EndColor = Blue.WithAlpha(0.6f);
        var trail = go.AddComponent<ElectricTrail>();
        trail.lineRenderer = line;
        trail.randomness = 0.22f;
        return go;
    }
}
