using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_physics" scene's part (x 3..11, z -11..-1): a pile of crates that E blows apart, and a pad
/// that lights up while a body stands on it, crossed by a patrolling kinematic capsule.
/// </summary>
public static class SandboxPhysics
{
    static readonly Color CrateColor = Color.FromHex(0xB07A3C);
    static readonly Color PadOff = Color.FromHex(0x2F5F5A);
    static readonly Color PadOn = Color.FromHex(0x5CF2C8);
    static readonly Color PatrolColor = Color.FromHex(0x6E8BD8);

    public static readonly Vector3 PileCenter = new(6f, 0f, -4f);
    public static readonly Vector3 BlastPoint = new(5.4f, 0.2f, -5.6f);

    public static void Add(World world)
    {
        // A pyramid of crates: 3 x 2 at the bottom, 2 x 1 above, 1 on top.
        int n = 0;
        for (int level = 0; level < 3; level++)
        {
            int cols = 3 - level, rows = level == 2 ? 1 : 2 - level;
            for (int x = 0; x < cols; x++)
                for (int z = 0; z < rows; z++)
                {
                    var p = PileCenter + new Vector3((x - (cols - 1) * 0.5f) * 1.05f, 0.5f + level * 1.0f, (z - (rows - 1) * 0.5f) * 1.05f);
                    var crate = world.CreateObject("Crate", p);
                    crate.Tag = "Crate";
                    MeshRenderer.Add(crate, Primitives.Box, CrateColor, "crate");
                    var rb = crate.AddComponent<Rigidbody>();
                    rb.Mass = 2f;
                    rb.Drag = 0.1f;
                    crate.AddComponent<BoxCollider>().Size = new Vector3(0.98f);
                    n++;
                }
        }

        var blast = world.CreateObject("Blast Point", BlastPoint);
        blast.AddComponent<CrateBlaster>();

        var pad = world.CreateObject("Trigger Pad", new Vector3(9f, 0.05f, -8.5f));
        pad.Transform.LocalScale = new Vector3(2.4f, 0.1f, 2.4f);
        MeshRenderer.Add(pad, Primitives.Box, PadOff, "pad");
        var zone = pad.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(1f, 20f, 1f);   // 2 m tall above the pad (the pad is scaled to 0.1 in height)
        zone.Center = new Vector3(0, 10f, 0);
        var light = pad.AddComponent<TriggerLight>();
        light.off = PadOff;
        light.on = PadOn;

        var patrol = world.CreateObject("Patroller", new Vector3(5f, 1f, -8.5f));
        MeshRenderer.Add(patrol, Primitives.Capsule, PatrolColor, "patroller");
        patrol.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        patrol.AddComponent<Rigidbody>().IsKinematic = true;
        var cap = patrol.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 2f;
        var mover = patrol.AddComponent<Patroller>();
        mover.from = new Vector3(4f, 1f, -8.5f);
        mover.to = new Vector3(10.5f, 1f, -8.5f);
    }
}

/// <summary>Press E: every body within the radius gets an explosion force from this point.</summary>
public sealed class CrateBlaster : Behaviour
{
    public float force = 900f;
    public float radius = 6f;
    public float upwards = 1f;
    readonly Collider[] hits = new Collider[64];

    protected override void FixedUpdate()
    {
        if (!Input.GetKeyDown(Key.E)) return;
        Blast();
    }

    public void Blast()
    {
        int n = Physics.OverlapSphere(Transform.Position, radius, hits);
        for (int i = 0; i < n; i++)
        {
            var rb = hits[i].AttachedRigidbody;
            if (rb.Exists()) rb.AddExplosionForce(force, Transform.Position, radius, upwards);
        }
        Log.Info($"Blast: {n} colliders in reach");
    }
}

/// <summary>Lights its renderer while any collider is inside its trigger (seen in this or the previous fixed step).</summary>
public sealed class TriggerLight : Behaviour
{
    public Color off = Color.Gray;
    public Color on = Color.White;
    long lastSeen = -10;
    MeshRenderer? r;

    public bool Lit => Time.FixedStepCount - lastSeen <= 1;

    protected override void Awake() => r = GetComponent<MeshRenderer>();
    protected override void OnTriggerEnter(Collider other) => lastSeen = Time.FixedStepCount;
    protected override void OnTriggerStay(Collider other) => lastSeen = Time.FixedStepCount;

    protected override void Update()
    {
        if (!r.Exists()) return;
        bool lit = Lit;
        r.ColorOverride = lit ? on : off;
        r.EmissionOverride = lit ? on : null;
        r.EmissionIntensityOverride = lit ? 0.8f : null;
    }
}

/// <summary>Moves a kinematic body back and forth between two points.</summary>
public sealed class Patroller : Behaviour
{
    public Vector3 from, to;
    public float speed = 1.5f;
    Rigidbody? rb;
    float t;
    int dir = 1;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        float len = Vector3.Distance(from, to);
        if (len < 1e-4f) return;
        t += dir * speed * Time.FixedDeltaTime / len;
        if (t >= 1f) { t = 1f; dir = -1; }
        else if (t <= 0f) { t = 0f; dir = 1; }
        var p = Vector3.Lerp(from, to, t);
        if (rb.Exists()) rb.MovePosition(p); else Transform.Position = p;
    }
}
