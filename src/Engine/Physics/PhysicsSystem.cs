using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Breachline.Engine;

/// <summary>
/// The physics of one <see cref="World"/>: a Jitter2 world stepped once per fixed step, single-threaded,
/// plus our own overlap pass that raises contact and trigger events, the sweep of fast bodies and the
/// queries. It lives as long as the world, so bodies that survive scene loads keep simulating; the bodies
/// of a scene leave it when their objects are destroyed. See docs/engine/physics.md.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem, IBroadPhaseFilter
{
    /// <summary>Colliders closer than this count as touching for contact events.</summary>
    public const float ContactOffset = 0.02f;
    const float Skin = 0.005f;

    JWorld jw = null!;
    readonly List<Rigidbody> bodies = new(512);      // sized for a crowded level: enemies and shots coming out do not grow it
    readonly List<Collider> colliders = new(1024);   // sized for a crowded level: no growth when a fight's pools fill up
    readonly Dictionary<ulong, Collider> byShape = new();
    readonly int[] matrix = new int[32];
    readonly HashSet<long> ignored = new();
    readonly List<Collider> scratchColliders = new();
    int step;

    public override int Order => -100;

    /// <summary>Whether queries that do not say otherwise see triggers. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    public Vector3 Gravity
    {
        get => jw.Gravity.N();
        set => jw.Gravity = value.J();
    }

    /// <summary>The Jitter2 world underneath, for diagnostics.</summary>
    internal JWorld Solver => jw;

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    public Collider GetCollider(int i) => colliders[i];
    public Rigidbody GetBody(int i) => bodies[i];

    protected internal override void OnAttached()
    {
        jw = new JWorld();
        jw.BroadPhaseFilter = this;
        jw.DynamicTree.Filter = TreeFilter;
        jw.SubstepCount = 2;
        // Contacts are solved in an order fixed by the bodies' shapes, not by where they fall in Jitter2's pair
        // table (whose hash is seeded anew in every process): the same seed and input then give the same run.
        jw.SolveMode = Jitter2.SolveMode.Deterministic;
        for (int i = 0; i < 32; i++) matrix[i] = -1;
        ReserveArbiters(jw, ArbiterReserve);
        ReserveTreeNodes(jw, TreeNodeReserve);
    }

    /// <summary>Shapes whose places in the solver's tree are made ready at attach (see <see cref="ReserveTreeNodes"/>).</summary>
    internal const int TreeNodeReserve = 256;

    /// <summary>
    /// The solver's tree keeps the places of shapes that left it on a list of free places, which grows to the
    /// most ever free at once: in a level, every crate or wall that goes for good (its collider off) adds to it,
    /// a few hundred bytes at each doubling, in the middle of play. Putting that many shapes in the tree on a
    /// body of our own and removing it again leaves the tree and its free list sized. The body never reaches a step.
    /// </summary>
    static void ReserveTreeNodes(JWorld jw, int count)
    {
        var body = jw.CreateRigidBody();
        body.MotionType = MotionType.Static;
        for (int i = 0; i < count; i++) body.AddShape(new SphereShape(0.1f), MassInertiaUpdateMode.Preserve);
        jw.Remove(body);
    }

    /// <summary>Touching pairs the solver is ready for before its table and pool of contact records grow: a crowded room.</summary>
    internal const int ArbiterReserve = 256;

    /// <summary>
    /// Jitter2 keeps a record (an arbiter) for each pair of touching bodies, in a table, and pools the records
    /// of pairs that part; both grow to the most pairs that ever touched at once, the first time a fight
    /// reaches it. Making that many records on two bodies of our own and removing them again leaves the
    /// table sized and the pool filled, so the fight finds them ready. The two bodies leave at once; the
    /// records never reach a step.
    /// </summary>
    static void ReserveArbiters(JWorld jw, int count)
    {
        var a = jw.CreateRigidBody();
        var b = jw.CreateRigidBody();
        var made = new Arbiter[count];
        var (first, _) = JWorld.RequestId(count);
        for (int i = 0; i < count; i++) jw.GetOrCreateArbiter(first + (ulong)i, first + (ulong)i, a, b, out made[i]);
        for (int i = 0; i < count; i++) jw.Remove(made[i]);
        jw.Remove(a);
        jw.Remove(b);
    }

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32u || (uint)b >= 32u) return;
        if (ignore) { matrix[a] &= ~(1 << b); matrix[b] &= ~(1 << a); }
        else { matrix[a] |= 1 << b; matrix[b] |= 1 << a; }
        treeFilterStale = true;
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    internal bool LayersCollide(int a, int b) => (uint)a < 32u && (uint)b < 32u && (matrix[a] & (1 << b)) != 0;

    /// <summary>No contacts, pushes or events between these two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (!a.Exists() || !b.Exists()) return;
        long key = PairKey(a, b);
        if (ignore) ignored.Add(key); else ignored.Remove(key);
        treeFilterStale = true;
        WakeAll();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignored.Contains(PairKey(a, b));

    static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    void WakeAll()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].jbody?.SetActivationState(true);
    }

    /// <summary>Whether these two colliders may push each other or raise events.</summary>
    internal bool PairAllowed(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b)) return false;
        if (a.body is not null && ReferenceEquals(a.body, b.body)) return false;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (ignored.Count > 0 && ignored.Contains(PairKey(a, b))) return false;
        return true;
    }

    /// <summary>
    /// The solver's tree keeps as candidate pairs only shapes that may push each other: not two shapes of one
    /// body, not two bodies that are both non-dynamic, not pairs our layers or ignores keep apart. Fewer
    /// candidates means a smaller pair table (no growing and shrinking in a crowd) and less to test each step.
    /// A change of layers or ignores rebuilds the candidates at the next step; a body that changes its
    /// motion type rebuilds its shapes, which re-enters them in the tree.
    /// </summary>
    bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        if (ba is null || bb is null) return true;
        if (ReferenceEquals(ba, bb)) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        if (!byShape.TryGetValue(sa.ShapeId, out var a) || !byShape.TryGetValue(sb.ShapeId, out var b)) return true;
        return PairAllowed(a, b);
    }

    bool treeFilterStale;

    /// <summary>An object with live colliders moved to another layer: the solver's candidate pairs are redone at the next step.</summary>
    internal void OnLayerChanged(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Collider c && ReferenceEquals(c.system, this)) { treeFilterStale = true; WakeAll(); return; }
    }

    void RefreshTreeFilter()
    {
        if (!treeFilterStale) return;
        treeFilterStale = false;
        jw.DynamicTree.Filter = TreeFilter;   // setting it again rebuilds the candidate pairs
    }

    // The same test at the solver's narrow phase: a guard for anything that reached its candidates unfiltered.
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => TreeFilter(proxyA, proxyB);

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.system is not null) return;
        c.system = this;
        c.home = this;
        c.stamp++;
        c.index = colliders.Count;
        colliders.Add(c);
        c.poseVersion = int.MinValue;
        Bind(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.system, this)) return;
        Unbind(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.index] = moved;
        moved.index = c.index;
        colliders.RemoveAt(last);
        c.index = -1;
        c.system = null;
    }

    /// <summary>Puts the collider's solid shape into the solver: on its body, or on a static body of its own.</summary>
    void Bind(Collider c)
    {
        var rb = c.GetComponentInParent<Rigidbody>();
        c.body = rb is not null && ReferenceEquals(rb.system, this) ? rb : null;
        if (c.body is not null) { c.body.shapesDirty = true; return; }
        if (c.IsTrigger) return;
        // Its body is switching on in this same activation (the collider came first in the component list):
        // it joins the body when that registers, instead of passing through a static body of its own.
        if (rb is not null && rb.system is null && rb.IsActiveAndEnabled) return;
        UpdatePose(c);
        var sb = c.parkedStatic;
        if (sb is not null) { c.parkedStatic = null; parkedCount--; }
        else sb = jw.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Tag = c;
        sb.Position = c.worldPos.J();
        sb.Orientation = c.worldRot.J();
        c.builtSupport = c.Support(c.worldScale);
        c.builtCenter = c.Center;
        if (c is MeshCollider mc)
        {
            mc.builtFrom = mc.Mesh;
            mc.meshVersion = mc.Mesh?.Version ?? -1;
            AddMeshShapes(sb, mc);
        }
        else
        {
            var shape = ShapeFor(c, Vector3.Zero, Quaternion.Identity);
            c.shape = shape;
            byShape[shape.ShapeId] = c;   // known before it enters the tree, whose filter looks it up
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.staticBody = sb;
        c.staticSynced = c.poseVersion;
    }

    void Unbind(Collider c)
    {
        if (c.body is not null)
        {
            if (c.shape is not null && c.shape.RigidBody is not null) c.shape.RigidBody.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.body.shapesDirty = true;
        }
        if (c.shape is not null) byShape.Remove(c.shape.ShapeId);
        c.shape = null;
        if (c.staticBody is not null)
        {
            foreach (var s in c.staticBody.Shapes) byShape.Remove(s.ShapeId);
            if (c.IsDestroyed) jw.Remove(c.staticBody);
            else
            {
                // Kept for when the collider comes back (pooled objects): empty, it touches nothing.
                RemoveAllShapes(c.staticBody);
                c.parkedStatic = c.staticBody;
                parkedCount++;
            }
            c.staticBody = null;
        }
        c.body = null;
    }

    void AddMeshShapes(RigidBody sb, MeshCollider mc)
    {
        var mesh = mc.Mesh;
        if (mesh is null || mc.tris.Length == 0) return;   // empty, or bad indices (warned when the bounds were built)
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (mesh.Vertices[i] * mc.worldScale).J();
        TriangleMesh tm;
        // Our meshes face the side of (c - a) × (b - a) (see MeshBuilder); the solver's one-sided triangles
        // face (b - a) × (c - a), so each triangle goes in with two corners swapped.
        var tris = new int[mc.tris.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            tris[i] = mc.tris[i];
            tris[i + 1] = mc.tris[i + 2];
            tris[i + 2] = mc.tris[i + 1];
        }
        try { tm = new TriangleMesh(verts, tris, true); }
        catch (Exception e) { World.Log.Exception(e, $"MeshCollider on {mc.Name}"); return; }
        var list = new List<RigidBodyShape>();
        for (int t = 0; t < tm.Indices.Length; t++)
        {
            var ts = new TriangleShape(tm, t);
            list.Add(ts);
            byShape[ts.ShapeId] = mc;
        }
        sb.AddShapes(list, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Re-reads a live collider's settings (size, trigger flag) into the solver.</summary>
    internal void OnColliderChanged(Collider c)
    {
        if (!ReferenceEquals(c.system, this)) return;
        Unbind(c);
        c.poseVersion = int.MinValue;
        Bind(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.system is not null) return;
        rb.system = this;
        rb.home = this;
        rb.index = bodies.Count;
        bodies.Add(rb);
        if (rb.IsProjectile)
        {
            // No solver body at all: it moves by its own velocity (see PrepareProjectile).
            rb.syncedVersion = rb.Transform.Version;
            rb.shapesDirty = true;
            AdoptLiveColliders(rb);
            return;
        }
        // A body enabled again takes back its solver body: nothing to allocate for pooled objects.
        var jb = rb.parked;
        if (jb is not null) { rb.parked = null; parkedCount--; }
        else jb = jw.CreateRigidBody();
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.Restitution = rb.Bounciness;
        jb.Friction = rb.Friction;
        jb.Position = rb.Transform.Position.J();
        jb.Orientation = rb.Transform.Rotation.J();
        rb.jbody = jb;
        ApplyConstraints(rb);
        if (!rb.IsKinematic)
        {
            jb.Velocity = rb.velocity.J();
            jb.AngularVelocity = rb.angularVelocity.J();
        }
        if (!jb.IsActive) jb.SetActivationState(true);
        rb.syncedVersion = rb.Transform.Version;
        rb.shapesDirty = true;
        AdoptLiveColliders(rb);
    }

    /// <summary>Colliders already live below a body that just registered move onto it.</summary>
    void AdoptLiveColliders(Rigidbody rb)
    {
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (ReferenceEquals(c.system, this) && !ReferenceEquals(c.body, rb) && ReferenceEquals(c.GetComponentInParent<Rigidbody>(), rb))
            {
                Unbind(c);
                Bind(c);
            }
        }
        scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.system, this)) return;
        var jb = rb.jbody;
        if (jb is not null)
        {
            rb.velocity = jb.Velocity.N();
            rb.angularVelocity = jb.AngularVelocity.N();
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!ReferenceEquals(c.body, rb)) continue;
            if (c.shape is not null) byShape.Remove(c.shape.ShapeId);
            c.shape = null;
            c.body = null;
            scratchColliders.Add(c);
        }
        if (jb is not null && rb.IsDestroyed) jw.Remove(jb);
        else if (jb is not null)   // a projectile has nothing in the solver to keep
        {
            // Parked until the component comes back: without shapes it touches nothing, and it drifts nowhere.
            foreach (var s in jb.Shapes) byShape.Remove(s.ShapeId);
            RemoveAllShapes(jb);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.AffectedByGravity = false;
            rb.parked = jb;
            parkedCount++;
        }
        rb.jbody = null;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.index] = moved;
        moved.index = rb.index;
        bodies.RemoveAt(last);
        rb.index = -1;
        rb.system = null;
        // Colliders that stay live become static (or move to a body further up).
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.IsActiveAndEnabled) Bind(c);
        }
        scratchColliders.Clear();
    }

    /// <summary>A live body became a projectile or stopped being one: it leaves and joins again, with or without a solver body.</summary>
    internal void OnProjectileChanged(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.system, this)) return;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        Unregister(rb);
        Register(rb);
        rb.Velocity = v;
        rb.AngularVelocity = w;
    }

    internal void OnBodyModeChanged(Rigidbody rb)
    {
        if (rb.jbody is null) return;
        rb.jbody.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.shapesDirty = true;
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        if (rb.jbody is null) return;
        var k = rb.Constraints;
        var m = MotionAxes.None;
        if ((k & RigidbodyConstraints.FreezePositionX) == 0) m |= MotionAxes.LinearX;
        if ((k & RigidbodyConstraints.FreezePositionY) == 0) m |= MotionAxes.LinearY;
        if ((k & RigidbodyConstraints.FreezePositionZ) == 0) m |= MotionAxes.LinearZ;
        if ((k & RigidbodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
        if ((k & RigidbodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
        if ((k & RigidbodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
        rb.jbody.AllowedMotion = m;
    }

    /// <summary>Rebuilds a body's solver shapes from its live solid colliders and sets its mass.</summary>
    void RebuildShapes(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var jb = rb.jbody;
        if (jb is not null)
        {
            foreach (var s in jb.Shapes) byShape.Remove(s.ShapeId);
            RemoveAllShapes(jb);
        }
        var bodyPos = rb.Transform.Position;
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        float inner = float.MaxValue;
        rb.primary = null;
        rb.ownColliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!ReferenceEquals(c.body, rb)) continue;
            rb.ownColliders.Add(c);
            c.shape = null;
            if (c.IsTrigger) continue;
            if (c is MeshCollider) { c.builtCenter = c.Center; ((MeshCollider)c).builtFrom = ((MeshCollider)c).Mesh; ((MeshCollider)c).meshVersion = ((MeshCollider)c).Mesh?.Version ?? -1; continue; }
            UpdatePose(c);
            c.builtSupport = c.Support(c.worldScale);
            c.builtCenter = c.Center;
            if (jb is not null)
            {
                var shape = ShapeFor(c, Vector3.Transform(c.worldPos - bodyPos, inv), inv * c.worldRot);
                c.shape = shape;
                byShape[shape.ShapeId] = c;
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            float ir = c.Support(c.worldScale).InnerRadius;
            if (ir < inner) { inner = ir; rb.primary = c; }
        }
        rb.innerRadius = inner == float.MaxValue ? 0f : inner;
        if (jb is null) return;
        if (jb.Shapes.Count > 0 && !rb.IsKinematic)
        {
            try { jb.SetMassInertia(rb.Mass); }
            catch (Exception e) { World.Log.Exception(e, $"mass of {rb.Name}"); }
        }
        ApplyConstraints(rb);
    }

    /// <summary>Solver bodies and shapes kept for disabled bodies and static colliders, to be taken back when they come back.</summary>
    public int ParkedBodyCount => parkedCount;
    int parkedCount;

    /// <summary>One shape at a time: Jitter2's ClearShapes builds a set of ids on every call.</summary>
    static void RemoveAllShapes(RigidBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>A destroyed body's parked solver body leaves the solver.</summary>
    internal void Forget(Rigidbody rb)
    {
        if (rb.parked is null) return;
        jw.Remove(rb.parked);
        rb.parked = null;
        parkedCount--;
    }

    /// <summary>A destroyed collider's parked static body leaves the solver; its cached shape is let go.</summary>
    internal void Forget(Collider c)
    {
        c.cachedShape = null;
        if (c.parkedStatic is null) return;
        jw.Remove(c.parkedStatic);
        c.parkedStatic = null;
        parkedCount--;
    }

    /// <summary>The collider's solver shape at this pose on its body: the one built last time when nothing changed.</summary>
    static RigidBodyShape ShapeFor(Collider c, Vector3 localPos, Quaternion localRot)
    {
        var sup = c.Support(c.worldScale);
        var cached = c.cachedShape;
        if (cached is not null && cached.RigidBody is null && sup.Same(c.cachedSupport)
            && Vector3.DistanceSquared(localPos, c.cachedLocalPos) < 1e-10f
            && MathF.Abs(Quaternion.Dot(localRot, c.cachedLocalRot)) > 0.999999f)   // rounding of the body's rotation is no change
            return cached;
        var shape = MakeShape(c, localPos, localRot);
        c.cachedShape = shape;
        c.cachedSupport = sup;
        c.cachedLocalPos = localPos;
        c.cachedLocalRot = localRot;
        return shape;
    }

    static RigidBodyShape MakeShape(Collider c, Vector3 localPos, Quaternion localRot)
    {
        var sup = c.Support(c.worldScale);
        var baseShape = sup.ToShape();
        var rot = localRot * AxisRotation(sup.Axis);
        bool plain = localPos.LengthSquared() < 1e-10f && MathF.Abs(rot.W) > 0.999999f;
        if (plain) return baseShape;
        return new TransformedShape(baseShape, localPos.J(), JMatrix.CreateFromQuaternion(rot.J()));
    }

    /// <summary>Turns the Y axis onto the capsule's axis.</summary>
    internal static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Brings the collider's cached world pose and bounds up to date with its transform.</summary>
    internal void UpdatePose(Collider c)
    {
        var t = c.Transform;
        int v = t.Version;
        bool moved = v != c.poseVersion || c.Center != c.poseCenter;
        // Size fields are re-read once per step; a moved transform is seen at once.
        if (!moved && c.boundsStep == step) return;
        c.boundsStep = step;
        if (moved)
        {
            c.poseVersion = v;
            c.poseCenter = c.Center;
            c.worldRot = t.Rotation;
            c.worldScale = t.LossyScale;
            c.worldPos = t.TransformPoint(c.Center);
        }
        if (c is MeshCollider m)
        {
            if (moved || !ReferenceEquals(m.Mesh, m.boundsMesh) || (m.Mesh is not null && m.Mesh.Version != m.boundsMeshVersion))
            {
                m.boundsMesh = m.Mesh;
                m.boundsMeshVersion = m.Mesh?.Version ?? -1;
                m.ComputeBounds();
            }
            return;
        }
        var sup = c.Support(c.worldScale);
        if (moved || !sup.Same(c.boundsSupport))
        {
            c.boundsSupport = sup;
            c.ComputeBounds();
        }
    }

    /// <summary>Teleports a body to its transform now (used by MovePosition and transform writes).</summary>
    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        if (rb.jbody is not null) Teleport(rb);
    }

    void Teleport(Rigidbody rb)
    {
        if (rb.jbody is not { } jb) { rb.syncedVersion = rb.Transform.Version; return; }   // a projectile: the transform is its position
        var t = rb.Transform;
        var tp = t.Position;
        if (!float.IsFinite(tp.X + tp.Y + tp.Z))
        {
            World.Log.Warning($"{rb.Name}: position {tp} is not a number; the body stays at {jb.Position.N()}.");
            t.Position = jb.Position.N();
            rb.syncedVersion = t.Version;
            return;
        }
        // Jitter2 moves the body's shapes in its tree here, which can grow its table of candidate pairs: counted apart.
        long before = GC.GetAllocatedBytesForCurrentThread();
        jb.Position = rb.Transform.Position.J();
        // Each setter moves the body's shapes in the solver's tree; most teleports (respawns) keep the rotation.
        var q = rb.Transform.Rotation.J();
        var jq = jb.Orientation;
        if (q.X != jq.X || q.Y != jq.Y || q.Z != jq.Z || q.W != jq.W) jb.Orientation = q;
        if (!jb.IsActive) jb.SetActivationState(true);
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        rb.syncedVersion = rb.Transform.Version;
    }

    /// <summary>The point of the body's colliders (their bounds) nearest to <paramref name="p"/>; the body's position without colliders.</summary>
    internal Vector3 NearestPointOnBody(Rigidbody rb, Vector3 p)
    {
        var best = rb.Transform.Position;
        float bestD = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!ReferenceEquals(c.body, rb)) continue;
            UpdatePose(c);
            var q = Vector3.Clamp(p, c.aabbMin, c.aabbMax);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        // Objects of the old scene unregister themselves as they are destroyed; drop pairs they left.
        PrunePairs();
        foreach (var kv in particleEvents) if (kv.Key.IsDestroyed) particleTargets.Add(kv.Key);
        for (int i = 0; i < particleTargets.Count; i++) ForgetParticleEmitter(particleTargets[i]);
        particleTargets.Clear();
    }
}

public sealed partial class PhysicsSystem
{
    readonly List<(Vector3 point, Vector3 normal)> debugContacts = new();

    /// <summary>When on, each step keeps its solid contact points for the debug overlay.</summary>
    public bool RecordDebugContacts { get; set; }
    public IReadOnlyList<(Vector3 point, Vector3 normal)> DebugContacts => debugContacts;

    /// <summary>The collider's world pose as the physics layer sees it.</summary>
    public void GetWorldPose(Collider c, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        UpdatePose(c);
        position = c.worldPos;
        rotation = c.worldRot;
        scale = c.worldScale;
    }

    /// <summary>The centres of the capsule's end spheres and its radius, in world space.</summary>
    public void CapsuleSegment(CapsuleCollider c, out Vector3 a, out Vector3 b, out float radius)
    {
        UpdatePose(c);
        var s = c.Support(c.worldScale);
        var e = s.LocalExtents();
        radius = s.InnerRadius;
        float half = (c.Direction == 0 ? e.X : c.Direction == 2 ? e.Z : e.Y) - radius;
        var axis = Vector3.Transform(c.Direction == 0 ? Vector3.UnitX : c.Direction == 2 ? Vector3.UnitZ : Vector3.UnitY, c.worldRot);
        a = c.worldPos - axis * half;
        b = c.worldPos + axis * half;
    }
}
