using System.Numerics;

namespace Breachline.Engine;

public enum ColliderKind { Box, Sphere, Capsule, Mesh }

/// <summary>
/// A collision volume on an object. Under a <see cref="Rigidbody"/> (on the same object or a parent) it
/// moves with that body; without one it is static. A trigger reports overlaps and pushes nothing.
/// Switching <see cref="Behaviour.Enabled"/> off takes it out of the simulation, the events and the queries.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Offset of the volume from the object's pivot, in the object's local space (scaled).</summary>
    public Vector3 Center;
    [CloneField] bool isTrigger;

    // Book-keeping of the physics system.
    internal PhysicsSystem? system;
    internal int index = -1;            // slot in the system's collider list while registered
    internal int stamp;                 // rises on every registration: a re-enabled collider starts fresh pairs
    internal Rigidbody? body;
    internal Jitter2.Collision.Shapes.RigidBodyShape? shape;   // its solid shape in the solver, if any
    internal Jitter2.Dynamics.RigidBody? staticBody;           // own static body when there is no rigid body
    internal Jitter2.Dynamics.RigidBody? parkedStatic;         // that static body, kept (without its shape) while disabled
    internal PhysicsSystem? home;                               // the system it last registered with (frees what it keeps)
    // The last solver shape built for this collider, reused while the volume and its pose on the body stay the same.
    internal Jitter2.Collision.Shapes.RigidBodyShape? cachedShape;
    internal ConvexSupport cachedSupport;
    internal Vector3 cachedLocalPos;
    internal Quaternion cachedLocalRot;
    internal int poseVersion = int.MinValue;
    internal int staticSynced = int.MinValue;
    internal ConvexSupport builtSupport;     // the volume the solver shape was built from
    internal Vector3 builtCenter;
    internal Vector3 poseCenter;
    internal int boundsStep = -1;
    internal ConvexSupport boundsSupport;     // the volume the cached bounds were computed from
    internal Vector3 worldPos;
    internal Quaternion worldRot = Quaternion.Identity;
    internal Vector3 worldScale = Vector3.One;
    internal Vector3 aabbMin, aabbMax;
    internal int gridMark;                // last grid query that saw it (each collider once per query)
    internal int queryMark;               // last query that took it as a candidate
    internal int gridBuild = -1;          // the query grid it was binned in, with the pose it had then
    internal int gridVersion;
    internal Vector3 gridCenter;

    public abstract ColliderKind Kind { get; }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            system?.OnColliderChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => body;

    /// <summary>World-space bounds as of the last pose update.</summary>
    public Vector3 BoundsMin { get { system?.UpdatePose(this); return aabbMin; } }
    public Vector3 BoundsMax { get { system?.UpdatePose(this); return aabbMax; } }

    protected override void OnEnable()
    {
        if (GameObject.IsTemplate) return;
        World.GetSystem<PhysicsSystem>().Register(this);
    }

    protected override void OnDisable() => system?.Unregister(this);

    protected override void OnDestroy()
    {
        system?.Unregister(this);
        home?.Forget(this);
    }

    /// <summary>Call after changing the size fields while the collider is live.</summary>
    public void Refresh() => system?.OnColliderChanged(this);

    /// <summary>The convex volume at the given world pose (not used for meshes).</summary>
    internal abstract ConvexSupport Support(Vector3 scale);

    /// <summary>World-space bounds of the volume at the cached pose.</summary>
    internal virtual void ComputeBounds()
    {
        var s = Support(worldScale);
        var r = s.LocalExtents();
        // Bounds of a rotated box of half extents r.
        var m = Matrix4x4.CreateFromQuaternion(worldRot);
        var e = new Vector3(
            MathF.Abs(m.M11) * r.X + MathF.Abs(m.M21) * r.Y + MathF.Abs(m.M31) * r.Z,
            MathF.Abs(m.M12) * r.X + MathF.Abs(m.M22) * r.Y + MathF.Abs(m.M32) * r.Z,
            MathF.Abs(m.M13) * r.X + MathF.Abs(m.M23) * r.Y + MathF.Abs(m.M33) * r.Z);
        aabbMin = worldPos - e;
        aabbMax = worldPos + e;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
    }
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full size in local units (multiplied by the object's scale).</summary>
    public Vector3 Size = Vector3.One;
    public override ColliderKind Kind => ColliderKind.Box;
    internal override ConvexSupport Support(Vector3 scale) => ConvexSupport.Box(Vector3.Abs(Size * scale) * 0.5f);
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public override ColliderKind Kind => ColliderKind.Sphere;
    internal override ConvexSupport Support(Vector3 scale) =>
        ConvexSupport.Sphere(MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Full height, caps included.</summary>
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction = 1;
    public override ColliderKind Kind => ColliderKind.Capsule;

    internal override ConvexSupport Support(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float axisScale = Direction == 0 ? a.X : Direction == 2 ? a.Z : a.Y;
        float radScale = Direction == 0 ? MathF.Max(a.Y, a.Z) : Direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = MathF.Abs(Radius) * radScale;
        float half = MathF.Max(0f, MathF.Abs(Height) * axisScale * 0.5f - r);
        return ConvexSupport.Capsule(r, half, Direction);
    }
}

/// <summary>A static triangle mesh (floors, level geometry). On a body it only reports events and queries.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;
    public override ColliderKind Kind => ColliderKind.Mesh;

    // World-space triangles at the cached pose.
    internal Vector3[] worldVerts = [];
    internal int[] tris = [];
    internal int meshVersion = -1;
    internal Mesh? builtFrom;
    internal Mesh? boundsMesh;
    internal int boundsMeshVersion = -1;

    internal override ConvexSupport Support(Vector3 scale) => ConvexSupport.Sphere(0f);

    internal override void ComputeBounds()
    {
        var m = Mesh;
        if (m is null || m.Vertices.Length == 0)
        {
            worldVerts = [];
            tris = [];
            aabbMin = aabbMax = worldPos;
            return;
        }
        if (worldVerts.Length != m.Vertices.Length) worldVerts = new Vector3[m.Vertices.Length];
        tris = ValidIndices(m) ? m.Indices : [];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < worldVerts.Length; i++)
        {
            var w = Vector3.Transform(m.Vertices[i] * worldScale, worldRot) + worldPos;
            worldVerts[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        aabbMin = min;
        aabbMax = max;
    }

    bool ValidIndices(Mesh m)
    {
        var idx = m.Indices;
        bool ok = idx.Length % 3 == 0;
        for (int i = 0; ok && i < idx.Length; i++) ok = (uint)idx[i] < (uint)m.Vertices.Length;
        if (!ok && GameObject.World is { } w) w.Log.Warning($"MeshCollider on {Name}: mesh \"{m.Name}\" has bad triangle indices; it collides with nothing.");
        return ok;
    }

    internal ConvexSupport Triangle(int t) =>
        ConvexSupport.Tri(worldVerts[tris[t * 3]], worldVerts[tris[t * 3 + 1]], worldVerts[tris[t * 3 + 2]]);

    internal int TriangleCount => tris.Length / 3;
}
