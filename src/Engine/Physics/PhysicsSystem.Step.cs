using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Engine;

public sealed partial class PhysicsSystem
{
    enum EventKind : byte { Enter, Stay, Exit }

    /// <summary>
    /// What is remembered of a touching pair between steps. The stamps are copies of the colliders'
    /// own stamps at the last sighting; once a collider's stamp differs, the entry no longer counts
    /// as the same contact, even though the object is the same.
    /// </summary>
    struct Pair
    {
        public Collider A, B;
        public int StampA, StampB;
        /// <summary>
        /// Step number at which Record last saw the pair; FindPairs takes any value other than the
        /// current step as the end of the contact.
        /// </summary>
        public int LastStep;
        public bool Trigger;
    }

    struct PendingEvent
    {
        public Collider A, B;
        public EventKind Kind;
        public bool Trigger;
        public Vector3 Point, Normal;   // normal points from B toward A
        /// <summary>
        /// Negative is penetration depth, positive a gap within the contact margin. Exit events
        /// leave it, the point and the normal at zero.
        /// </summary>
        public float Separation;
    }

    // Sized for a crowded room (a few hundred bodies touching), so that they do not grow in the middle of a fight.
    readonly Dictionary<long, Pair> pairs = new(4096);
    // Pairs that ended in one step: a crowd breaking up ends hundreds at once.
    readonly List<long> staleKeys = new(2048);
    readonly List<PendingEvent> events = new(2048);
    float[] sortKeys = new float[64];
    int[] sortIdx = new int[64];
    readonly Collision collisionA = new(), collisionB = new();

    /// <summary>Managed bytes allocated inside Jitter2's code so far: its step (new contact pairs), its position setter and its tree ray cast.</summary>
    public long JitterAllocatedBytes { get; private set; }

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount => step;

    protected internal override void FixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        // Move targets are divided by dt further on, so a zero step must not get there. The step
        // counter stays put as well, which leaves the remembered pairs current.
        if (dt <= 0f) return;
        step++;
        long t0 = Stopwatch.GetTimestamp();
        // Destroyed objects go first, so that no later phase prepares, solves or reports them.
        DropDestroyed();
        RefreshTreeFilter();
        // Must run before PrepareBodies: it only marks a body's shapes as dirty, and the rebuild
        // happens there, still ahead of the solver step.
        CheckShapes();
        PrepareBodies(dt);
        SyncStatics();
        long t1 = Stopwatch.GetTimestamp();
        // This counter covers the calling thread only. The step below is told not to use worker
        // threads, so its allocations are all seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        jw.Step(dt, false);
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        var stages = jw.DebugTimings;
        for (int i = 0; i < stages.Length && i < jitterStageMs.Length; i++) jitterStageMs[i] += stages[i];
        long t2 = Stopwatch.GetTimestamp();
        ReadBackBodies();
        long t25 = Stopwatch.GetTimestamp();
        // Needs the transforms just read back as end points, and must finish before FindPairs so
        // that a stopped body is tested where it stopped.
        SweepFastBodies(dt);
        long t3 = Stopwatch.GetTimestamp();
        FindPairs();
        long t4 = Stopwatch.GetTimestamp();
        Dispatch();
        long t5 = Stopwatch.GetTimestamp();
        Timings.Prepare += t1 - t0;
        Timings.Solver += t2 - t1;
        Timings.ReadBack += t25 - t2;
        Timings.Sweep += t3 - t25;
        Timings.Pairs += t4 - t3;
        Timings.Dispatch += t5 - t4;
        Timings.Steps++;
    }

    /// <summary>Time spent per phase of the step, in <see cref="Stopwatch"/> ticks, summed since the last reset (for benchmarks).</summary>
    public struct StepTimings
    {
        public long Prepare, Solver, ReadBack, Sweep, Pairs, Dispatch;
        public int Steps;

        public readonly string Describe()
        {
            // Turns summed ticks into milliseconds per step. At 10,000,000 ticks per second and
            // 100 steps it is 0.000001, so 5,000,000 ticks print as 5.000. With no steps it is 0,
            // which avoids a division by zero.
            double k = Steps > 0 ? 1000.0 / Stopwatch.Frequency / Steps : 0;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"ms/step: prepare {Prepare * k:0.000}, Jitter2 step {Solver * k:0.000}, read back {ReadBack * k:0.000}, sweep {Sweep * k:0.000}, overlap pass {Pairs * k:0.000}, dispatch {Dispatch * k:0.000}");
        }
    }

    /// <summary>Phase times of the steps so far; set to default to start over.</summary>
    public StepTimings Timings;

    readonly double[] jitterStageMs = new double[(int)Jitter2.World.Timings.Last];

    /// <summary>Jitter2's own stage times (ms per step) since the last <see cref="ResetTimings"/>.</summary>
    public string DescribeSolverStages()
    {
        var sb = new System.Text.StringBuilder("Jitter2 ms/step:");
        // At least 1, so that a call before the first step prints zeros instead of dividing by
        // zero.
        int n = Math.Max(1, Timings.Steps);
        for (int i = 0; i < jitterStageMs.Length; i++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" {(Jitter2.World.Timings)i} {jitterStageMs[i] / n:0.000}");
        var raw = jw.RawData;
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"; now: candidate pairs {jw.DynamicTree.HashSetInfo}, contacts {raw.ActiveContacts.Length} active {raw.InactiveContacts.Length} inactive, solver bodies {raw.RigidBodies.Length}, islands {jw.Islands.Count}");
        return sb.ToString();
    }

    /// <summary>Starts the phase and stage times over.</summary>
    public void ResetTimings()
    {
        // Both are cleared together because the stage sums are divided by Timings.Steps; a reset
        // of one alone would give wrong averages.
        Timings = default;
        Array.Clear(jitterStageMs);
    }

    /// <summary>
    /// Brings each body up to date before the solver runs, in a fixed order: outside moves, shape
    /// changes, move targets, then forces and drag. The pre-step state is stored last so that it
    /// includes all of these.
    /// </summary>
    void PrepareBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.jbody is not { } jb) { PrepareProjectile(rb, dt); continue; }
            // A version other than the one stored at the last read-back means that something
            // besides the solver moved the transform, so the solver body has to follow before it
            // is stepped.
            if (rb.Transform.Version != rb.syncedVersion) Teleport(rb);
            if (rb.shapesDirty) RebuildShapes(rb);
            if (rb.hasMoveTarget)
            {
                // A kinematic move: travel there over this step instead of jumping.
                rb.kinematicVelocity = jb.Velocity.N();
                // The velocity that covers the remaining distance in exactly one step: 0.1 units
                // at a dt of 0.02 gives 5 units per second. The body's own velocity was saved
                // above and returns in ReadBackBodies.
                jb.Velocity = ((rb.moveTarget - jb.Position.N()) / dt).J();
                // The solver does not move a sleeping body, so the target would not be reached
                // without waking it.
                if (!jb.IsActive) jb.SetActivationState(true);
            }
            if (rb.hasRotateTarget)
            {
                rb.kinematicAngular = jb.AngularVelocity.N();
                // The world-space turn that leads from the present orientation to the target.
                var dq = rb.rotateTarget * Quaternion.Inverse(jb.Orientation.N());
                // A quaternion and its negative are the same rotation; the one with non-negative W
                // turns by at most 180 degrees, which gives the short way round.
                if (dq.W < 0f) dq = -dq;
                float sin = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                // The vector part's length is the sine of half the angle and W its cosine. A
                // quarter turn has 0.7071 for both, so the angle is 1.5708 radians, or 78.54
                // radians per second at a dt of 0.02.
                float angle = 2f * MathF.Atan2(sin, dq.W);
                // With almost no turn the axis cannot be found by division, so the spin is set to
                // zero.
                var w = sin > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sin * (angle / dt) : Vector3.Zero;
                jb.AngularVelocity = w.J();
                if (!jb.IsActive) jb.SetActivationState(true);
            }
            var v = jb.Velocity.N();
            if (!rb.IsKinematic)
            {
                bool changed = false;
                // Added without dt or mass, so pendingForce must already hold a velocity change.
                // It is cleared here and so acts in one step only.
                if (rb.pendingForce != Vector3.Zero) { v += rb.pendingForce; rb.pendingForce = Vector3.Zero; changed = true; }
                // Dividing, rather than subtracting a share, keeps large drag from reversing the
                // motion. Drag 2 at a dt of 0.02 divides by 1.04, so a speed of 10 becomes 9.62.
                if (rb.Drag > 0f) { v /= 1f + rb.Drag * dt; changed = true; }
                if (changed) jb.Velocity = v.J();
                var w = jb.AngularVelocity.N();
                bool wchanged = false;
                if (rb.pendingTorque != Vector3.Zero) { w += rb.pendingTorque; rb.pendingTorque = Vector3.Zero; wchanged = true; }
                if (rb.AngularDrag > 0f && w != Vector3.Zero) { w /= 1f + rb.AngularDrag * dt; wchanged = true; }
                if (wchanged) jb.AngularVelocity = w.J();
            }
            // The velocity going into the solver, before contacts change it. Fill reports it as
            // the pre-impact velocity; for a body with a move target it is the travelling
            // velocity.
            rb.preStepVelocity = v;
            rb.preStepPosition = rb.Transform.Position;
        }
    }

    /// <summary>Objects destroyed earlier in this frame leave now, before their teardown at the end of the frame.</summary>
    void DropDestroyed()
    {
        // Walks backwards and checks the index again, so that a removal inside Unregister, even of
        // several entries, neither skips a body nor reads past the end.
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (i < bodies.Count && bodies[i].IsDestroyed) Unregister(bodies[i]);
        for (int i = colliders.Count - 1; i >= 0; i--)
            if (i < colliders.Count && colliders[i].IsDestroyed) Unregister(colliders[i]);
    }

    /// <summary>Sizes and offsets written after a collider went live (or later) reach the solver here.</summary>
    void CheckShapes()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Triggers take no part in this comparison; the overlap pass reads their present size
            // directly.
            if (c.IsTrigger) continue;
            // A solid collider left without a place in the solver (its body never came): static after all.
            if (c.body is null && c.staticBody is null) { Bind(c); continue; }
            // Refreshed first because the comparison below uses worldScale.
            UpdatePose(c);
            // A mesh counts as changed when another mesh is assigned or the same one has a new
            // version; other colliders when their scaled support shape or centre differs from what
            // was last built.
            bool changed = c is MeshCollider mc
                ? !ReferenceEquals(mc.Mesh, mc.builtFrom) || (mc.Mesh is not null && mc.Mesh.Version != mc.meshVersion)
                : !c.Support(c.worldScale).Same(c.builtSupport) || c.Center != c.builtCenter;
            if (!changed) continue;
            // On a body only the flag is set, so several changed colliders share the rebuild in
            // PrepareBodies. A static collider has no such later stage and is taken out and bound
            // again at once.
            if (c.body is not null) c.body.shapesDirty = true;
            else if (c.staticBody is not null || c is MeshCollider) { Unbind(c); Bind(c); }
        }
    }

    /// <summary>
    /// Moves static solver bodies after their colliders. The pose version last sent is kept for
    /// each collider, so one that stands still costs only a comparison.
    /// </summary>
    void SyncStatics()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.staticBody is null) continue;
            UpdatePose(c);
            if (c.staticSynced == c.poseVersion) continue;
            c.staticSynced = c.poseVersion;
            c.staticBody.Position = c.worldPos.J();
            c.staticBody.Orientation = c.worldRot.J();
        }
    }

    /// <summary>
    /// A projectile has no solver body: its velocity takes its forces, drag and gravity here, and it moves
    /// by it in <see cref="ReadBackBodies"/>, where the solver's bodies are read back.
    /// </summary>
    void PrepareProjectile(Rigidbody rb, float dt)
    {
        if (rb.shapesDirty) RebuildShapes(rb);
        var v = rb.velocity;
        if (rb.pendingForce != Vector3.Zero) { v += rb.pendingForce; rb.pendingForce = Vector3.Zero; }
        // Gravity has to be applied here because the solver never sees this body. It comes before
        // drag, so drag also damps the speed just gained.
        if (rb.UseGravity) v += jw.Gravity.N() * dt;
        if (rb.Drag > 0f) v /= 1f + rb.Drag * dt;
        var k = rb.Constraints;
        // Frozen axes are cleared after forces and gravity, so a push along such an axis is lost
        // rather than saved for later.
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        rb.velocity = v;
        var w = rb.angularVelocity;
        if (rb.pendingTorque != Vector3.Zero) { w += rb.pendingTorque; rb.pendingTorque = Vector3.Zero; }
        // Spin is stopped only when all the bits of FreezeRotation are set.
        if ((k & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) w = Vector3.Zero;
        else if (rb.AngularDrag > 0f && w != Vector3.Zero) w /= 1f + rb.AngularDrag * dt;
        rb.angularVelocity = w;
        rb.preStepVelocity = v;
        rb.preStepPosition = rb.Transform.Position;
    }

    /// <summary>
    /// Moves a projectile by the velocities that PrepareProjectile stored earlier in the same step,
    /// starting from the position stored there too.
    /// </summary>
    void MoveProjectile(Rigidbody rb, float dt)
    {
        var t = rb.Transform;
        if (rb.velocity != Vector3.Zero) t.Position = rb.preStepPosition + rb.velocity * dt;
        var w = rb.angularVelocity;
        float speed = w.Length();
        // Multiplying from the left turns about a world axis. Normalizing keeps rounding errors
        // from building up over many steps, and the speed test avoids dividing by zero.
        if (speed > 1e-7f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation);
        // Marks the new pose as already known, the same bookkeeping that ReadBackBodies does for
        // solver bodies.
        rb.syncedVersion = t.Version;
    }

    void ReadBackBodies()
    {
        float dt = World.Time.FixedDeltaTime;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.jbody is not { } jb) { MoveProjectile(rb, dt); continue; }
            var t = rb.Transform;
            if (rb.hasMoveTarget)
            {
                // The target holds for one step. Without giving back the saved velocity, the body
                // would keep travelling at the speed that was only meant to reach the target.
                rb.hasMoveTarget = false;
                jb.Velocity = rb.kinematicVelocity.J();
            }
            if (rb.hasRotateTarget)
            {
                rb.hasRotateTarget = false;
                jb.AngularVelocity = rb.kinematicAngular.J();
            }
            var p = jb.Position.N();
            var q = jb.Orientation.N();
            // Compared first, so that a resting body does not go through the transform's setter in
            // each step.
            if (p != t.Position) t.Position = p;
            if (q != t.Rotation) t.Rotation = q;
            // Taken after both writes; otherwise PrepareBodies would mistake the solver's own
            // result for an outside move and teleport the body.
            rb.syncedVersion = t.Version;
        }
    }

    /// <summary>
    /// A body that moved further than half its size in this step is swept from where it started to where it
    /// ended; a solid collider in between stops it there, and the contact is reported as usual.
    /// </summary>
    void SweepFastBodies(float dt)
    {
        // The grid is built at most once per step, and not at all when no body moved far enough to
        // need it.
        bool gridBuilt = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || rb.innerRadius <= 0f) continue;
            var end = rb.Transform.Position;
            var d = end - rb.preStepPosition;
            float len = d.Length();
            // Also protects the division by len below.
            if (len < 1e-6f) continue;
            // With an inner radius of 0.1, moves of up to 0.05 are left to the solver's contacts,
            // unless the body asks for continuous detection.
            if (!rb.ContinuousDetection && len <= rb.innerRadius * 0.5f) continue;
            if (!gridBuilt) { BuildSweepGrid(); gridBuilt = true; }
            var dir = d / len;
            if (!SweepBody(rb, rb.preStepPosition, dir, len, out var hit)) continue;
            // Stops a Skin short of the surface, but never behind the starting point.
            float travel = MathF.Max(0f, hit.Distance - Skin);
            if (travel >= len) continue;
            // Only the transform moves back now: the solver body follows at the start of the next step (the
            // teleport rule), so a bullet that its hit handler sends elsewhere is moved in the solver once.
            var stop = rb.preStepPosition + dir * travel;
            rb.Transform.Position = stop;
            var v = rb.Velocity;
            float vn = Vector3.Dot(v, hit.Normal);
            // Only motion into the surface is changed; the sideways part stays. Falling at 10 onto
            // a floor with bounciness 0.5 gives vn = -10 and a new upward speed of -10 + 1.5 * 10
            // = 5. Bounciness 0 just removes the inward part.
            if (vn < 0f) rb.Velocity = v - (1f + rb.Bounciness) * vn * hit.Normal;
            // Where it stopped, later sweeps of this step find it.
            for (int k = 0; k < rb.ownColliders.Count; k++)
            {
                var c = rb.ownColliders[k];
                if (!ReferenceEquals(c.body, rb) || !c.IsActiveAndEnabled || !SweptAgainst(c)) continue;
                UpdatePose(c);
                // The grid keeps its earlier entry for this collider too. RayInto tests the
                // present pose, so that entry cannot give a hit at the old place.
                sweepGrid.Add(c);
            }
        }
    }

    readonly ColliderGrid sweepGrid = new();
    // What one sweep may meet: the large colliders (floors) and the bodies in the cells along the path.
    readonly List<Collider> sweepCandidates = new(512);

    /// <summary>
    /// Solid volumes that fast bodies are swept against: shapes in the solver (on bodies, static solids,
    /// static meshes) and the solid colliders of projectiles, which the solver does not see.
    /// </summary>
    static bool SweptAgainst(Collider c) => !c.IsTrigger && (c.shape is not null
        || (c.body is not null && c.body.IsProjectile && c is not MeshCollider)
        || (c is MeshCollider && c.body is null && c.staticBody is not null));

    void BuildSweepGrid()
    {
        sweepGrid.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!SweptAgainst(c)) continue;
            // Read-back has just moved the bodies, so poses are refreshed before the colliders are
            // placed in the grid.
            UpdatePose(c);
            sweepGrid.Add(c);
        }
    }

    /// <summary>
    /// Casts the centre line of the body's path against the solid volumes near it: to pass through a wall
    /// the centre has to cross it. The hit distance is pulled back so that the body's inner sphere ends
    /// just touching the surface.
    /// </summary>
    bool SweepBody(Rigidbody rb, Vector3 origin, Vector3 dir, float length, out RaycastHit best)
    {
        best = default;
        var own = rb.primary;
        if (own is null || !ReferenceEquals(own.system, this)) return false;
        float reach = length + rb.innerRadius;
        var end = origin + dir * reach;
        sweepGrid.Query(Vector3.Min(origin, end), Vector3.Max(origin, end), sweepCandidates, ++markCounter);
        float lambda = reach;
        Collider? other = null;
        var normal = Vector3.Zero;
        for (int i = 0; i < sweepCandidates.Count; i++)
        {
            var c = sweepCandidates[i];
            if (ReferenceEquals(c.body, rb) || !PairAllowed(own, c)) continue;
            if (!RayInto(c, origin, dir, lambda, out float t, out var n)) continue;
            lambda = t;
            normal = n;
            other = c;
        }
        sweepCandidates.Clear();
        if (other is null) return false;
        float cos = MathF.Max(0.2f, -Vector3.Dot(normal, dir));
        float back = rb.innerRadius / cos;
        if (lambda - back >= length) return false;   // the body stopped short of it
        best = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = MathF.Max(0f, lambda - back), Collider = other };
        return true;
    }

    // ---------------------------------------------------------------- overlap pass and events

    void FindPairs()
    {
        // Sorts the boxes by their lower X bound, so that each collider is compared only with
        // those starting before it ends. Each pair passes ever costlier tests before Record queues
        // it.
        events.Clear();
        debugContacts.Clear();
        int n = colliders.Count;
        if (sortKeys.Length < n)
        {
            // The old content need not be copied, as both arrays are refilled below. Doubling
            // keeps this from happening each time a collider is added.
            sortKeys = new float[n * 2];
            sortIdx = new int[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            UpdatePose(c);
            sortKeys[i] = c.aabbMin.X;
            sortIdx[i] = i;
        }
        Array.Sort(sortKeys, sortIdx, 0, n);
        for (int i = 0; i < n; i++)
        {
            var a = colliders[sortIdx[i]];
            float maxX = a.aabbMax.X + ContactOffset;
            for (int j = i + 1; j < n; j++)
            {
                // Keys ascend, so once one box starts beyond this one's end, all later ones do
                // too. If a ends at 1 and the offset is 0.02, the first box starting past 1.02
                // ends the search.
                if (sortKeys[j] > maxX) break;
                var b = colliders[sortIdx[j]];
                // Two colliders without bodies are not reported, even when one is a trigger.
                if (a.body is null && b.body is null) continue;
                if (!BoxesOverlap(a.aabbMin, a.aabbMax, b.aabbMin, b.aabbMax, ContactOffset)) continue;
                if (!PairAllowed(a, b)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                // Triggers need real overlap, while solids count as touching within ContactOffset,
                // so a resting contact with a tiny gap does not flicker between exit and enter.
                if (!Touching(a, b, trigger ? 0f : ContactOffset, out var point, out var normal, out var sep)) continue;
                Record(a, b, trigger, point, normal, sep);
            }
        }
        // Pairs not seen this step ended: an exit when both sides are still live, silence otherwise.
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.LastStep == step) continue;
            staleKeys.Add(kv.Key);
            if (Live(p.A, p.StampA) && Live(p.B, p.StampB))
                events.Add(new PendingEvent { A = p.A, B = p.B, Kind = EventKind.Exit, Trigger = p.Trigger });
        }
        // Done after the enumeration. Removing the key lets the same two colliders enter again
        // later.
        for (int i = 0; i < staleKeys.Count; i++) pairs.Remove(staleKeys[i]);
        staleKeys.Clear();
    }

    /// <summary>
    /// Whether the collider is still in this system with the stamp it had when the pair was
    /// recorded.
    /// </summary>
    bool Live(Collider c, int stamp) => ReferenceEquals(c.system, this) && c.stamp == stamp;

    /// <summary>
    /// Forgets pairs with a side that has left or carries another stamp. Unlike FindPairs, it
    /// queues no exit for them.
    /// </summary>
    void PrunePairs()
    {
        foreach (var kv in pairs)
            if (!Live(kv.Value.A, kv.Value.StampA) || !Live(kv.Value.B, kv.Value.StampB)) staleKeys.Add(kv.Key);
        for (int i = 0; i < staleKeys.Count; i++) pairs.Remove(staleKeys[i]);
        staleKeys.Clear();
    }

    void Record(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, float sep)
    {
        // The sort may yield the same two colliders in either order from one step to the next.
        // Ordering by id gives them one key: ids 9 and 4 are stored as A = 4, B = 9. The normal
        // turns with the swap so that it still points from B toward A.
        if (a.InstanceId > b.InstanceId) { (a, b) = (b, a); normal = -normal; }
        if (RecordDebugContacts && !trigger) debugContacts.Add((point, normal));
        // A reference into the dictionary's own storage, which holds only while no entry is added
        // or removed. The lines below write through it and leave the dictionary alone.
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PairKey(a, b), out bool exists);
        // Must be worked out before the next line overwrites the old values. A changed stamp or a
        // switch between trigger and solid counts as a new contact.
        bool fresh = !exists || p.StampA != a.stamp || p.StampB != b.stamp || p.Trigger != trigger;
        p.A = a; p.B = b; p.StampA = a.stamp; p.StampB = b.stamp; p.Trigger = trigger; p.LastStep = step;
        events.Add(new PendingEvent
        {
            A = a, B = b, Kind = fresh ? EventKind.Enter : EventKind.Stay, Trigger = trigger,
            Point = point, Normal = normal, Separation = sep,
        });
    }

    /// <summary>
    /// Bounds that just meet count as overlapping. One axis with a gap wider than the margin is
    /// enough to rule the pair out.
    /// </summary>
    static bool BoxesOverlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax, float margin) =>
        amin.X <= bmax.X + margin && bmin.X <= amax.X + margin &&
        amin.Y <= bmax.Y + margin && bmin.Y <= amax.Y + margin &&
        amin.Z <= bmax.Z + margin && bmin.Z <= amax.Z + margin;

    /// <summary>
    /// Whether the two volumes overlap or lie within <paramref name="margin"/>; the point lies between them,
    /// the normal points from <paramref name="b"/> toward <paramref name="a"/>.
    /// </summary>
    bool Touching(Collider a, Collider b, float margin, out Vector3 point, out Vector3 normal, out float separation)
    {
        point = default; normal = default; separation = 0f;
        var ma = a as MeshCollider;
        var mb = b as MeshCollider;
        // Meshes have no inside here, only triangles, so two of them are not tested against each
        // other.
        if (ma is not null && mb is not null) return false;
        if (ma is null && mb is null)
        {
            var sa = a.Support(a.worldScale);
            var sb = b.Support(b.worldScale);
            bool roundA = sa.TryGetSegment(a.worldRot, a.worldPos, out var a0, out var a1, out float ra);
            bool roundB = sb.TryGetSegment(b.worldRot, b.worldPos, out var b0, out var b1, out float rb);
            if (roundA && roundB)
                return RoundTouch(a0, a1, ra, b0, b1, rb, margin, out point, out normal, out separation);
            // A false result means undecided, not apart, so the pair then falls through to the
            // general convex test; the answer itself is in ta.
            if (roundA && sb.TryGetBox(out var hb) && RoundBoxTouch(a0, a1, ra, hb, b.worldRot, b.worldPos, margin, out bool ta, out point, out normal, out separation))
                return ta;
            if (roundB && sa.TryGetBox(out var ha) && RoundBoxTouch(b0, b1, rb, ha, a.worldRot, a.worldPos, margin, out bool tb, out point, out normal, out separation))
            {
                // The helper's normal runs from the box, which is a here, to the round shape b;
                // callers expect it from b toward a.
                normal = -normal;
                return tb;
            }
            return ConvexTouch(in sa, a.worldRot, a.worldPos, in sb, b.worldRot, b.worldPos,
                margin, out point, out normal, out separation);
        }
        // Convex against the triangles of a mesh: the deepest touching triangle.
        var mesh = ma ?? mb!;
        var convex = ma is null ? a : b;
        var sc = convex.Support(convex.worldScale);
        var rc = convex.worldRot;   // our support shapes carry their own axis
        bool found = false;
        float best = float.MaxValue;
        int tc = mesh.TriangleCount;
        for (int t = 0; t < tc; t++)
        {
            var tri = mesh.Triangle(t);
            if (!TriangleNear(mesh, t, convex.aabbMin, convex.aabbMax, margin)) continue;
            // The triangle goes in with an identity pose, as its corners are taken in world space.
            if (!ConvexTouch(in sc, rc, convex.worldPos, in tri, Quaternion.Identity, Vector3.Zero, margin, out var p, out var nrm, out var s)) continue;
            // The smallest separation is the deepest contact, since penetration is negative.
            if (s < best) { best = s; point = p; normal = nrm; separation = s; found = true; }
        }
        // The convex shape was passed first, so the normal points from the mesh toward it. That is
        // backwards when the mesh is a.
        if (found && ReferenceEquals(mesh, a)) normal = -normal;
        return found;
    }

    /// <summary>
    /// Compares the triangle's own box with the convex shape's box, to keep the costly convex test
    /// for the few triangles nearby.
    /// </summary>
    static bool TriangleNear(MeshCollider m, int t, Vector3 min, Vector3 max, float margin)
    {
        var v0 = m.worldVerts[m.tris[t * 3]];
        var v1 = m.worldVerts[m.tris[t * 3 + 1]];
        var v2 = m.worldVerts[m.tris[t * 3 + 2]];
        return BoxesOverlap(Vector3.Min(v0, Vector3.Min(v1, v2)), Vector3.Max(v0, Vector3.Max(v1, v2)), min, max, margin);
    }

    /// <summary>Spheres and capsules: the closest points of their core segments. Normal from B toward A.</summary>
    static bool RoundTouch(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb, float margin,
        out Vector3 point, out Vector3 normal, out float separation)
    {
        ClosestOnSegments(a0, a1, b0, b1, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        separation = dist - ra - rb;
        if (separation > margin) { point = default; normal = default; return false; }
        // When the cores meet there is no direction between them, so up is used in place of a
        // division by zero.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        // Halfway between the two surfaces. With both radii 0.5 and the cores 0.9 apart, the
        // separation is -0.1 and the point lies 0.45 from B's core, between B's surface at 0.5 and
        // A's at 0.4.
        point = pb + normal * (rb + 0.5f * separation);
        return true;
    }

    /// <summary>
    /// A sphere or capsule against a box while its core segment stays outside the box (shallow contacts, the
    /// usual case): closest points by alternating projection. Returns false (undecided) when the segment
    /// reaches into the box; <paramref name="touching"/> holds the answer otherwise. Normal from the box
    /// toward the round shape.
    /// </summary>
    static bool RoundBoxTouch(Vector3 s0, Vector3 s1, float r, Vector3 half, Quaternion boxRot, Vector3 boxPos, float margin,
        out bool touching, out Vector3 point, out Vector3 normal, out float separation)
    {
        var inv = Quaternion.Inverse(boxRot);
        // In the box's own space it is aligned with the axes, so its closest point is a plain
        // clamp to the half extents.
        var l0 = Vector3.Transform(s0 - boxPos, inv);
        var l1 = Vector3.Transform(s1 - boxPos, inv);
        var onSeg = (l0 + l1) * 0.5f;
        var onBox = Vector3.Clamp(onSeg, -half, half);
        // Each round takes the segment point nearest the box point, then the box point nearest
        // that. The distance cannot grow, so four rounds approach the closest pair without being
        // sure to reach it exactly.
        for (int k = 0; k < 4; k++)
        {
            onSeg = ClosestOnSegment(l0, l1, onBox);
            onBox = Vector3.Clamp(onSeg, -half, half);
        }
        var d = onSeg - onBox;
        float dist = d.Length();
        touching = false; point = default; normal = default; separation = 0f;
        // The segment touches or enters the box, so there is no direction to take as a normal; the
        // caller has to use the general test.
        if (dist < 1e-5f) return false;
        separation = dist - r;
        // Decided: they are apart. True is returned with touching still false.
        if (separation > margin) return true;
        touching = true;
        var nLocal = d / dist;
        normal = Vector3.Transform(nLocal, boxRot);
        // Starts on the box surface and goes half the separation along the normal. With radius 0.5
        // and distance 0.4 the separation is -0.1, which puts the point 0.05 inside the box.
        point = boxPos + Vector3.Transform(onBox, boxRot) + normal * (0.5f * separation);
        return true;
    }

    static Vector3 ClosestOnSegment(Vector3 p0, Vector3 p1, Vector3 q)
    {
        var d = p1 - p0;
        float len2 = d.LengthSquared();
        // A sphere's core has no length, and dividing by it would give no number.
        if (len2 < 1e-12f) return p0;
        return p0 + d * Math.Clamp(Vector3.Dot(q - p0, d) / len2, 0f, 1f);
    }

    /// <summary>Closest points of segments p0-p1 and q0-q1 (either may be a point).</summary>
    internal static void ClosestOnSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 cp, out Vector3 cq)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { s = t = 0f; }
        else if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is found
                // from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Moving t back onto its segment makes the old s wrong, so s is solved again. For
                // p from (0,0,0) to (1,0,0) and q from (2,1,0) to (3,1,0), s = 0 gives t = -2; t
                // becomes 0 and s becomes 1, pairing (1,0,0) with (2,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        cp = p0 + d1 * s;
        cq = q0 + d2 * t;
    }

    /// <summary>Normal from B toward A.</summary>
    static bool ConvexTouch(in ConvexSupport sa, Quaternion ra, Vector3 pa, in ConvexSupport sb, Quaternion rb, Vector3 pb,
        float margin, out Vector3 point, out Vector3 normal, out float separation)
    {
        var ja = ra.J(); var jb = rb.J(); var jpa = pa.J(); var jpb = pb.J();
        // Overlap is tried first. Jitter2's normal and depth have the opposite sense to the ones
        // used here, hence both signs change.
        if (NarrowPhase.MprEpa(sa, sb, ja, jb, jpa, jpb, out var pA, out var pB, out var n, out var pen, 0.05f))
        {
            point = (pA.N() + pB.N()) * 0.5f;
            normal = -n.N();
            separation = -pen;
            return true;
        }
        // Only when the shapes do not overlap is the gap measured, and only if a margin allows
        // one; triggers pass 0 and skip it.
        if (margin > 0f && NarrowPhase.Distance(sa, sb, ja, jb, jpa, jpb, out pA, out pB, out n, out var dist) && dist <= margin)
        {
            point = (pA.N() + pB.N()) * 0.5f;
            normal = -n.N();
            separation = dist;
            return true;
        }
        point = default; normal = default; separation = 0f;
        return false;
    }

    void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // A side that left (deactivated, destroyed, switched off) earlier in this step takes no further part.
            if (!e.A.IsActiveAndEnabled || !e.B.IsActiveAndEnabled) continue;
            if (!ReferenceEquals(e.A.system, this) || !ReferenceEquals(e.B.system, this)) continue;
            if (e.Trigger)
            {
                Deliver(e.A, e.B, e.Kind, null);
                Deliver(e.B, e.A, e.Kind, null);
            }
            else
            {
                Fill(collisionA, e.A, e.B, e.Point, e.Normal, e.Separation, e.Kind != EventKind.Exit);
                Fill(collisionB, e.B, e.A, e.Point, -e.Normal, e.Separation, e.Kind != EventKind.Exit);
                Deliver(e.A, e.B, e.Kind, collisionA);
                Deliver(e.B, e.A, e.Kind, collisionB);
            }
        }
        if (events.Count > 0)
        {
            // The two reused contact reports name no collider between steps (one gone would stay reachable).
            collisionA.Forget();
            collisionB.Forget();
        }
        events.Clear();
    }

    static void Fill(Collision col, Collider self, Collider other, Vector3 point, Vector3 normal, float sep, bool hasPoint)
    {
        col.ThisCollider = self;
        col.Collider = other;
        // A collider without a body counts as standing still.
        var vs = self.body is not null ? self.body.preStepVelocity : Vector3.Zero;
        var vo = other.body is not null ? other.body.preStepVelocity : Vector3.Zero;
        col.PreImpactVelocity = vs;
        col.OtherPreImpactVelocity = vo;
        col.RelativeVelocity = vs - vo;
        col.contacts[0] = new ContactPoint { Point = point, Normal = normal, Separation = sep, ThisCollider = self, OtherCollider = other };
        // An exit has no contact point, so readers must go by ContactCount; the entry in
        // contacts[0] is then only zeros.
        col.ContactCount = hasPoint ? 1 : 0;
    }

    /// <summary>To every behaviour of the collider's object, then of its body's object when that differs.</summary>
    void Deliver(Collider self, Collider other, EventKind kind, Collision? col)
    {
        var go = self.GameObject;
        DeliverTo(go, self, other, kind, col);
        // A collider on a child object also reports to the object holding the body. When both are
        // the same object, this check keeps its behaviours from being called twice.
        var bodyGo = self.body?.GameObject;
        if (bodyGo is not null && !ReferenceEquals(bodyGo, go)) DeliverTo(bodyGo, self, other, kind, col);
    }

    void DeliverTo(GameObject go, Collider self, Collider other, EventKind kind, Collision? col)
    {
        if (go.IsDestroyed) return;
        int n = go.ComponentCount;
        for (int i = 0; i < n && i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
            var probe = World.AllocationProbe;
            long start = probe is null ? 0 : probe.Begin();
            try
            {
                if (col is null)
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.CallTriggerEnter(other); break;
                        case EventKind.Stay: b.CallTriggerStay(other); break;
                        default: b.CallTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.CallCollisionEnter(col); break;
                        case EventKind.Stay: b.CallCollisionStay(col); break;
                        default: b.CallCollisionExit(col); break;
                    }
                }
            }
            catch (Exception ex)
            {
                World.Log.Exception(ex, $"{b.GetType().Name}.{(col is null ? "OnTrigger" : "OnCollision")}{kind} on {go.Name}");
            }
            probe?.End(start, b.GetType(), col is null ? "OnTrigger" : "OnCollision");
        }
    }
}
