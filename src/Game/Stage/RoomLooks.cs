using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Stage;

/// <summary>Spins and bobs a model (a key or fuse waiting to be picked up, a fuse box's marker).</summary>
public sealed class SpinBob : Behaviour
{
    public float spinDegreesPerSecond = 90f;
    public float bobHeight = 0.12f;
    public float bobSpeed = 2.5f;
    float baseY;
    float phase;

    protected override void Start()
    {
        baseY = Transform.LocalPosition.Y;
        phase = Transform.Position.X * 1.7f + Transform.Position.Z; // neighbours do not bob in step
    }

    protected override void Update()
    {
        phase += Time.DeltaTime * bobSpeed;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, baseY + MathF.Sin(phase) * bobHeight, p.Z);
        Transform.Rotate(new Vector3(0, spinDegreesPerSecond * Time.DeltaTime, 0));
    }
}

/// <summary>
/// A status lamp: its renderer glows in the colour of what it watches: a room door (amber closed, red
/// while it has the player locked in, green open) or a fuse box (red without power, green with it).
/// </summary>
public sealed class StatusLamp : Behaviour
{
    public static readonly Color Waiting = Color.FromHex(0xF0A830);
    public static readonly Color Locked = Color.FromHex(0xE83A3A);
    public static readonly Color Open = Color.FromHex(0x4FE36A);

    public deteksipintu? door;
    public ElecBox? fuseBox;
    MeshRenderer? lamp;
    int shown = -1;

    protected override void Awake() => lamp = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (!lamp.Exists()) return;
        int state;
        if (door.Exists()) state = door.IsLocked ? 1 : door.isOpen ? 2 : 0;
        else if (fuseBox.Exists()) state = fuseBox.Powered ? 2 : 1;
        else return;
        if (state == shown) return;
        shown = state;
        var c = state switch { 1 => Locked, 2 => Open, _ => Waiting };
        lamp.SetColor("_Color", c);
        lamp.SetColor("_EmissionColor", c);
        lamp.SetFloat("_EmissionIntensity", 0.9f);
    }
}
