using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World conventions: +X right,
/// +Y up, +Z forward; a positive turn about +Y turns forward toward right (clockwise seen from above).
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>Raised by every write to this transform or to one of its parents; physics uses it to teleport bodies.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal List<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    /// <summary>
    /// Normalising on each write keeps a long series of turns from drifting away from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set { localPosition = parent is null ? value : parent.InverseTransformPoint(value); Touch(); }
    }

    public Quaternion Rotation
    {
        // In System.Numerics a * b applies b first, so the local turn acts before the parent's.
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            var v = Quaternion.Normalize(value);
            // Solves parent * local = v for local, which is why the inverse stands on the left.
            localRotation = parent is null ? v : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * v);
            Touch();
        }
    }

    /// <summary>Scale in world space, ignoring rotation shear (product of the chain's scales).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>Rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied yaw, pitch, roll.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set { Rotation = MathUtil.LookRotation(value, Vector3.UnitY, Rotation); }
    }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// This transform's matrix in world space. Kept from the last time it was asked until this transform or a
    /// parent is written (<see cref="Version"/>), so drawing a still object, or the parts of one rig, does not
    /// multiply out the whole chain of parents again for every renderer each frame.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldVersion == Version) return world;
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            world = parent is null ? m : m * parent.LocalToWorld;
            worldVersion = Version;
            return world;
        }
    }

    Matrix4x4 world;
    int worldVersion = -1;

    /// <summary>
    /// With position (10,0,0), a yaw of 90 degrees and scale 2, local (0,0,1) is scaled to (0,0,2),
    /// turned to (2,0,0) and moved to (12,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) =>
        Vector3.Transform(local * LossyScaleSafe(), Rotation) + Position;

    /// <summary>
    /// Undoes TransformPoint in reverse order: move, rotate, scale. An axis with zero scale gives 0
    /// through Div.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScaleSafe();
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Multiplying on the right turns about the object's own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>
    /// Turns this transform by <paramref name="degrees"/> about the world axis through <paramref name="point"/>:
    /// its position swings round the point and its rotation turns with it (positive about +Y: forward toward
    /// right). A zero axis does nothing.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        float len = axis.Length();
        if (!(len > 1e-6f) || degrees == 0f) return;
        var q = Quaternion.CreateFromAxisAngle(axis / len, degrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns forward toward the point; does nothing when the point is here.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // The bound is on the squared length, so a point nearer than 1e-6 counts as here.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up, Rotation);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this transform under a new parent (null: the scene root).</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // Checked before anything changes, so a refused move leaves the hierarchy intact. The walk
        // starts at newParent itself, which also catches a transform parented to itself.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        // World values must be read while the old parent is still linked, because the getters go
        // through it.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            localPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of world scale 4 gives local scale 0.5.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        GameObject.OnParentChanged();
    }

    public void DetachChildren()
    {
        // Runs backward because SetParent(null) removes the child from this very list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts here, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Only the first child with the name is followed; a path that exists under a second
            // child of the same name gives null.
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    void Touch()
    {
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }

    Vector3 LossyScaleSafe() => LossyScale;
    /// <summary>
    /// A collapsed axis gives 0 instead of infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
