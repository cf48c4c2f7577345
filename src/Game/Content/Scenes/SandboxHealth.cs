using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The sandbox's hurt-and-heal corner (x 1..11, z 1..11, clear of the orb emitter at (3, 0, 6)): one of
/// each pickup along z = 2, each coming back 4 s after it is taken; a red damage zone that hits for 10
/// every half second (stand in it to die and see the lose screen); a trap that catches the player; a
/// knock-back pad and a shock pad.
/// </summary>
public static class SandboxHealth
{
    public static readonly Vector3 DamageZoneCenter = new(9.5f, 0f, 5f);
    public static readonly Vector3 TrapPosition = new(6.5f, 0f, 5.5f);
    public static readonly Vector3 KnockPadCenter = new(6.5f, 0f, 9.5f);
    public static readonly Vector3 ShockPadCenter = new(9.5f, 0f, 9.5f);
    public static Vector3 PickupPosition(int index) => new(2f + index * 2f, 0f, 2f);

    /// <summary>Speed boost length given to a sandbox run that has none yet, so the stamina pickup shows.</summary>
    public const float SandboxBoostDuration = 5f;

    static readonly Color ZoneRed = Color.FromHex(0xD0343A);
    static readonly Color PadPurple = Color.FromHex(0x9B59D0);
    static readonly Color PadCyan = Color.FromHex(0x3FD0D0);
    static readonly Color TrapGrey = Color.FromHex(0x6A6F78);

    public static void Add(World world)
    {
        if (!(world.Templates.Get(PickupContent.Prefix + PickupContent.Tags[0])).Exists()) PickupContent.Register(world);
        var gm = SceneKit.Built<GameManager>(world);
        if (gm.Exists() && gm.boostduration <= 0f) gm.boostduration = SandboxBoostDuration;

        for (int i = 0; i < PickupContent.Tags.Length; i++)
        {
            var spot = world.CreateObject("Pickup Spot " + PickupContent.Tags[i], PickupPosition(i));
            spot.AddComponent<PickupSpot>().pickupTag = PickupContent.Tags[i];
        }

        var zone = Pad(world, "Damage Zone", DamageZoneCenter, new Vector2(2.5f, 2.5f), ZoneRed);
        zone.AddComponent<DamageZone>().size = new Vector2(2.5f, 2.5f);

        var trap = world.CreateObject("Trap", TrapPosition + new Vector3(0, 0.1f, 0));
        trap.Tag = "Trap";
        MeshRenderer.Add(trap, TrapMesh.Value, Color.White, "trap");
        trap.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.9f);
        trap.AddComponent<SandboxTrap>();

        var knock = Pad(world, "Knock-back Pad", KnockPadCenter, new Vector2(1.6f, 1.6f), PadPurple);
        var kp = knock.AddComponent<StatusPad>();
        kp.size = new Vector2(1.6f, 1.6f);
        kp.force = 6f;

        var shock = Pad(world, "Shock Pad", ShockPadCenter, new Vector2(1.6f, 1.6f), PadCyan);
        var sp = shock.AddComponent<StatusPad>();
        sp.size = new Vector2(1.6f, 1.6f);
        sp.shock = true;
        sp.force = 2f;
    }

    static GameObject Pad(World world, string name, Vector3 center, Vector2 size, Color color)
    {
        var pad = world.CreateObject(name, center + new Vector3(0, 0.02f, 0));
        pad.Transform.LocalScale = new Vector3(size.X, 0.04f, size.Y);
        var r = MeshRenderer.Add(pad, Primitives.Box, color, name);
        r.Material!.EmissionColor = color;
        r.Material.EmissionIntensity = 0.35f;
        return pad;
    }

    // A flat jaw trap: a ring of teeth round a plate.
    static readonly Lazy<Mesh> TrapMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.Color(TrapGrey).Cylinder(new Vector3(0, -0.1f, 0), 0.45f, 0.45f, 0.06f, 10);
        b.Color(Color.FromHex(0x3A3F47)).Cylinder(new Vector3(0, -0.05f, 0), 0.15f, 0.15f, 0.05f, 8);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2f / 10f;
            b.Color(Color.FromHex(0xC8CDD5)).Box(new Vector3(MathF.Cos(a) * 0.38f, 0.0f, MathF.Sin(a) * 0.38f), new Vector3(0.06f, 0.16f, 0.06f));
        }
        return b.Build("trap");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The player, found by tag; null when there is none or it is dead.</summary>
    internal static PlayerController? Player(World world)
    {
        var go = world.FindWithTag("Player");
        var pc = go.Exists() ? go.GetComponent<PlayerController>() : null;
        return pc.Exists() ? pc : null;
    }

    internal static bool Inside(Vector3 p, Vector3 center, Vector2 size) =>
        MathF.Abs(p.X - center.X) <= size.X * 0.5f && MathF.Abs(p.Z - center.Z) <= size.Y * 0.5f;
}

/// <summary>Keeps a pickup on its spot: places one at start and another 4 s after the last was taken.</summary>
public sealed class PickupSpot : Behaviour
{
    public string pickupTag = "Medickit";
    public float respawnDelay = 4f;
    GameObject? current;
    float goneFor;

    public GameObject? Current => current.Exists() ? current : null;

    protected override void Start() => current = PickupContent.Spawn(World, pickupTag, Transform.Position);

    protected override void Update()
    {
        if (current.Exists()) return;
        goneFor += Time.DeltaTime;
        if (goneFor < respawnDelay) return;
        goneFor = 0f;
        current = PickupContent.Spawn(World, pickupTag, Transform.Position);
    }
}

/// <summary>Hits the player standing on it for <see cref="damage"/> every <see cref="interval"/> seconds.</summary>
public sealed class DamageZone : Behaviour
{
    public Vector2 size = new(2f, 2f);
    public float damage = 10f;
    public float interval = 0.5f;
    float timer;

    protected override void Update()
    {
        var pc = SandboxHealth.Player(World);
        if (!pc.Exists() || !SandboxHealth.Inside(pc.Transform.Position, Transform.Position, size))
        {
            timer = 0f; // the first hit lands as the player steps on
            return;
        }
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        timer += interval;
        pc.TakeDamage(damage);
    }
}

/// <summary>A pad that knocks the player back (or shocks it) away from its centre on each step onto it.</summary>
public sealed class StatusPad : Behaviour
{
    public Vector2 size = new(1.6f, 1.6f);
    public bool shock;
    public float force = 6f;
    bool wasInside;

    protected override void Update()
    {
        var pc = SandboxHealth.Player(World);
        bool inside = pc.Exists() && SandboxHealth.Inside(pc.Transform.Position, Transform.Position, size);
        if (inside && !wasInside)
        {
            var away = pc!.Transform.Position - Transform.Position;
            away.Y = 0f;
            if (away.LengthSquared() < 1e-4f) away = -pc.Transform.Forward;
            if (shock) pc.Shock(away, force);
            else pc.KnockBack(away, force);
        }
        wasInside = inside;
    }
}

/// <summary>
/// The sandbox trap: once it has caught the player (who moves it to their feet) it goes quiet, and 4 s
/// later it is set again at its own spot.
/// </summary>
public sealed class SandboxTrap : Behaviour
{
    public float rearmDelay = 4f;
    Vector3 home;
    BoxCollider? box;

    protected override void Start()
    {
        home = Transform.Position;
        box = GetComponent<BoxCollider>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player") || IsInvoking(nameof(Rearm))) return;
        if (box.Exists()) box.Enabled = false;
        Invoke(nameof(Rearm), rearmDelay);
    }

    void Rearm()
    {
        Transform.Position = home;
        if (box.Exists()) box.Enabled = true;
    }
}
