using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// The 32 physics layers. The engine names its own two ("Default" and "Ignore Raycast"); the game names
/// the rest once at start (<see cref="Define"/>). An object's <see cref="GameObject.Layer"/> is an index.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 1;

    static readonly string[] names = BuildNames();
    static readonly object defineLock = new();

    static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        return n;
    }

    /// <summary>
    /// Names a layer. The names are the same for every world of the process, so naming a layer again
    /// with its own name does nothing, and giving a named layer another name is refused.
    /// </summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (defineLock)
        {
            if (names[layer] == name) return;
            if (names[layer].Length > 0) throw new ArgumentException($"layer {layer} is already \"{names[layer]}\", not \"{name}\"", nameof(name));
            int other = NameToLayer(name);
            if (other >= 0) throw new ArgumentException($"\"{name}\" is already layer {other}", nameof(name));
            names[layer] = name;
        }
    }

    /// <summary>The layer's name, "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? names[layer] : "";

    /// <summary>The layer with this exact name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }
}

/// <summary>A set of layers as bits (bit i = layer i).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask All = new(-1);
    public static readonly LayerMask None = new(0);
    /// <summary>Every layer but "Ignore Raycast": what queries use when no mask is given.</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << Layers.IgnoreRaycast));

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return new LayerMask(m);
    }

    public bool Contains(int layer) => (uint)layer < 32u && (Value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}

/// <summary>How a force is applied (see docs/engine/physics.md).</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next fixed step: Δv = F·dt/m.</summary>
    Force,
    /// <summary>An instant push: Δv = J/m.</summary>
    Impulse,
    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange,
    /// <summary>Over the next fixed step, mass ignored: Δv = a·dt.</summary>
    Acceleration,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Use the world's <see cref="PhysicsSystem.QueriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One hit of a ray or a sweep.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing out of the collider hit.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>One point of a contact, as seen by the receiver.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points from the other collider toward the receiving one.</summary>
    public Vector3 Normal;
    /// <summary>Negative when the colliders overlap.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>
/// A contact as seen by one of its two sides. The physics layer reuses these objects: read them inside
/// the event, do not keep them.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contacts = new ContactPoint[1];

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>This side's velocity minus the other side's, both taken before the step that made the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>This side's body velocity before the step (zero without a body).</summary>
    public Vector3 PreImpactVelocity { get; internal set; }
    /// <summary>The other side's body velocity before the step (zero without a body).</summary>
    public Vector3 OtherPreImpactVelocity { get; internal set; }
    public int ContactCount { get; internal set; }
    public ContactPoint GetContact(int index) => contacts[index];
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    /// <summary>A report is read while it is delivered; after that it lets go of both colliders.</summary>
    internal void Forget()
    {
        Collider = null!;
        ThisCollider = null!;
        contacts[0] = default;
        ContactCount = 0;
    }
}
