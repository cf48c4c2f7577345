using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Breachline.Engine;

// Queries. None allocates: results go into the caller's buffers. Disabled colliders and inactive objects
// are never seen; triggers only when asked; a ray or sweep ignores colliders it starts inside.
public sealed partial class PhysicsSystem
{
    readonly ColliderGrid queryGrid = new();
    readonly List<Collider> queryCandidates = new(512);   // what one query may meet: a crowd in the cells it covers
    int queryGridStep = -1;
    int queryGridBuild;
    int markCounter;   // marks colliders seen by a grid query or taken as candidates: each use a new number

    /// <summary>
    /// The live colliders a query of this box has to look at: those binned near it on the grid built at the
    /// first query of this step, plus every collider that moved, came or changed its centre since (found by
    /// comparing transform versions, which is much cheaper than testing bounds). Registered colliders only.
    /// </summary>
    List<Collider> Candidates(Vector3 a, Vector3 b, float margin)
    {
        // Built lazily, so a step without queries pays nothing for the grid.
        if (queryGridStep != step) BuildQueryGrid();
        var list = queryCandidates;
        var min = Vector3.Min(a, b) - new Vector3(margin);
        var max = Vector3.Max(a, b) + new Vector3(margin);
        // An unlimited ray gives infinite ends, and NaN where a direction component is zero (0
        // times infinity). NaN would fail every bounds comparison and lose all colliders, so such
        // a box is widened to the whole float range, which makes the grid look at every entry.
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) { min = new Vector3(float.MinValue); max = new Vector3(float.MaxValue); }
        queryGrid.Query(min, max, list, ++markCounter);
        // A second number, for queryMark: the grid has its own gridMark, which is also set on
        // colliders whose bounds it rejected, so it cannot tell which ones are in the list.
        int m = ++markCounter;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!ReferenceEquals(c.system, this)) continue;   // left since the grid was built
            c.queryMark = m;
            // Compacts in place: kept never passes i, so no unread entry is overwritten, and the
            // leftover tail is cut off after the loop.
            list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Same build, same transform version and same centre mean the grid's answer still
            // holds, whether it returned the collider or not. Otherwise the collider is added
            // without a bounds test, so callers must test bounds themselves.
            if (c.gridBuild == queryGridBuild && c.Transform.Version == c.gridVersion && c.Center == c.gridCenter) continue;
            if (c.queryMark == m) continue;
            c.queryMark = m;
            list.Add(c);
        }
        return list;
    }

    void BuildQueryGrid()
    {
        queryGridStep = step;
        queryGridBuild++;
        queryGrid.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The pose comes first because the grid bins by the collider's bounds, and the version
            // and centre stored next must describe those same bounds.
            UpdatePose(c);
            c.gridBuild = queryGridBuild;
            c.gridVersion = c.Transform.Version;
            c.gridCenter = c.Center;
            queryGrid.Add(c);
        }
    }

    bool Sees(Collider c, int layerMask, QueryTriggers q)
    {
        // The mask has one bit per layer: a collider on layer 3 is seen only if bit 3 (value 8) is
        // set.
        if (c.IsDestroyed || (layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger)
        {
            // An explicit Collide or ignore setting overrides QueriesHitTriggers, which counts
            // only for UseGlobal.
            bool hit = q == QueryTriggers.Collide || (q == QueryTriggers.UseGlobal && QueriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -3, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!Normalize(ref direction) || !float.IsFinite(origin.X + origin.Y + origin.Z) || maxDistance < 0f) return false;
        float best = maxDistance;
        bool found = false;
        int bestIndex = -1;
        var list = Candidates(origin, origin + direction * maxDistance, 0f);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Sees(c, layerMask, triggers)) continue;
            // Equally near: the later collider in the list wins, as in a scan of the whole list.
            if (RayInto(c, origin, direction, best, out float t, out var n) && (t < best || (t == best && c.index > bestIndex)))
            {
                best = t;
                hit = RayHit(c, origin, direction, t, n);
                bestIndex = c.index;
                found = true;
            }
        }
        list.Clear();
        return found;
    }

    /// <summary>Every hit along the ray, nearest first; returns how many were written (at most the buffer's length).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = -3, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        if (!Normalize(ref direction) || maxDistance < 0f) return 0;
        int count = 0;
        var list = Candidates(origin, origin + direction * maxDistance, 0f);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Sees(c, layerMask, triggers)) continue;
            if (!RayInto(c, origin, direction, maxDistance, out float t, out var n)) continue;
            var h = RayHit(c, origin, direction, t, n);
            // Insert by distance (equal ones in list order); when full, the farthest falls off.
            int at = count;
            while (at > 0 && (results[at - 1].Distance > h.Distance || (results[at - 1].Distance == h.Distance && results[at - 1].Collider.index > c.index))) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--) results[k] = results[k - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        list.Clear();
        return count;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var s = ConvexSupport.Sphere(MathF.Max(radius, 0f));
        return Overlap(in s, Quaternion.Identity, center, new Vector3(radius), results, layerMask, triggers);
    }

    /// <summary>A capsule whose spherical ends are centred on <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // The capsule is built along Y and turned onto the line between the points. Points closer
        // than 1e-6 have no usable direction, so the rotation stays identity and the shape is
        // practically a sphere.
        var axis = point1 - point0;
        float len = axis.Length();
        var rot = len > 1e-6f ? FromTo(Vector3.UnitY, axis / len) : Quaternion.Identity;
        var s = ConvexSupport.Capsule(MathF.Max(radius, 0f), len * 0.5f, 1);
        // Tight bounds of the tilted capsule: half the segment on each axis plus the radius. From
        // (0,0,0) to (0,4,0) with radius 1 this is (1,3,1) around (0,2,0).
        var ext = Vector3.Abs(axis) * 0.5f + new Vector3(radius);
        return Overlap(in s, rot, (point0 + point1) * 0.5f, ext, results, layerMask, triggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var s = ConvexSupport.Box(Vector3.Abs(halfExtents));
        // The half diagonal bounds the box under any rotation, so the search box needs no rotated
        // corners. Half extents (1,2,2) give 3.
        float r = Vector3.Abs(halfExtents).Length();
        return Overlap(in s, rotation, center, new Vector3(r), results, layerMask, triggers);
    }

    /// <summary>The first collider a sphere moving along the ray touches (not those it starts in).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -3, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!Normalize(ref direction) || maxDistance < 0f) return false;
        // A tiny minimum radius keeps the swept shape from shrinking to a point.
        var s = ConvexSupport.Sphere(MathF.Max(radius, 1e-4f));
        // The sweep needs a finite length, so an unlimited cast reaches 10000 units.
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e4f;
        var segMin = Vector3.Min(origin, origin + direction * reach) - new Vector3(radius);
        var segMax = Vector3.Max(origin, origin + direction * reach) + new Vector3(radius);
        float best = maxDistance;
        bool found = false;
        int bestIndex = -1;
        var list = Candidates(segMin, segMax, 0f);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Sees(c, layerMask, triggers)) continue;
            UpdatePose(c);
            // Needed although the grid has filtered: colliders that moved since the build arrive
            // untested, and the grid compared older bounds.
            if (!BoxesOverlap(segMin, segMax, c.aabbMin, c.aabbMax, 0f)) continue;
            // The full reach is swept for each collider, and the comparison with best picks the
            // nearest. Equal distances go to the higher index, as in Raycast.
            if (SweepAgainst(in s, Quaternion.Identity, origin, direction, reach, c, out var h) && h.Distance > 0f
                && (h.Distance < best || (h.Distance == best && c.index > bestIndex)))
            {
                best = h.Distance;
                hit = h;
                bestIndex = c.index;
                found = true;
            }
        }
        list.Clear();
        return found;
    }

    /// <summary>
    /// Common path of the three overlap queries. The extent must enclose the rotated shape, because
    /// colliders and triangles outside that box are dropped without an exact test.
    /// </summary>
    int Overlap(in ConvexSupport shape, Quaternion rot, Vector3 center, Vector3 extent, Collider[] results, int layerMask, QueryTriggers triggers)
    {
        if (results is null || results.Length == 0) return 0;
        var min = center - extent;
        var max = center + extent;
        int count = 0;
        var jr = rot.J();
        var jp = center.J();
        var list = Candidates(min, max, 0f);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Sees(c, layerMask, triggers)) continue;
            UpdatePose(c);
            if (!BoxesOverlap(min, max, c.aabbMin, c.aabbMax, 0f)) continue;
            bool hit = false;
            if (c is MeshCollider m)
            {
                // One touching triangle is enough, so the loop stops at the first. Triangles are
                // tested with an identity pose, since their corners are already in world space.
                for (int t = 0; t < m.TriangleCount && !hit; t++)
                {
                    if (!TriangleNear(m, t, min, max, 0f)) continue;
                    var tri = m.Triangle(t);
                    var id = JQuaternion.Identity; var zero = JVector.Zero;
                    hit = NarrowPhase.Overlap(shape, tri, jr, id, jp, zero);
                }
            }
            else
            {
                var s = c.Support(c.worldScale);
                // The return value says whether the pair was handled, and hit holds the answer.
                // Only unhandled pairs go on to the general test.
                if (!RoundOverlap(in shape, rot, center, in s, c.worldRot, c.worldPos, out hit))
                {
                    var cr = c.worldRot.J();
                    var cp = c.worldPos.J();
                    hit = NarrowPhase.Overlap(shape, s, jr, cr, jp, cp);
                }
            }
            if (!hit) continue;
            // Kept in creation order; when the buffer is full the newest falls off.
            int at = count;
            while (at > 0 && results[at - 1].InstanceId > c.InstanceId) at--;
            if (at >= results.Length) continue;
            // Same insertion as in RaycastAll, ordered by InstanceId: entries from at onwards move
            // up one slot, and a full buffer loses its last.
            int last = Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--) results[k] = results[k - 1];
            results[at] = c;
            if (count < results.Length) count++;
        }
        list.Clear();
        return count;
    }

    /// <summary>
    /// Exact overlap of a sphere or capsule query with a sphere, capsule or box collider (closest points).
    /// False when the pair is not one of those (the general test decides).
    /// </summary>
    internal static bool RoundOverlap(in ConvexSupport query, Quaternion qRot, Vector3 qPos, in ConvexSupport other, Quaternion oRot, Vector3 oPos, out bool overlaps)
    {
        overlaps = false;
        if (!query.TryGetSegment(qRot, qPos, out var a0, out var a1, out float ra)) return false;
        if (other.TryGetSegment(oRot, oPos, out var b0, out var b1, out float rb))
        {
            ClosestOnSegments(a0, a1, b0, b1, out var pa, out var pb);
            // Two round shapes overlap when their core segments come within the sum of the radii.
            // Squares avoid a root, and touching counts: spheres of radius 1 and 2 whose centres
            // are 3 apart give 9 <= 9.
            float r = ra + rb;
            overlaps = Vector3.DistanceSquared(pa, pb) <= r * r;
            return true;
        }
        // Equal ends mean a sphere, or a capsule without length. A longer capsule against a box is
        // left to the general test.
        if (a0 == a1 && other.TryGetBox(out var half))
        {
            // In the box's own frame the nearest point is a plain clamp. For half extents of 1, a
            // centre at (3,0,0) clamps to (1,0,0), so a radius of 2 just touches. A centre inside
            // clamps to itself, giving distance 0 and an overlap.
            var local = Vector3.Transform(a0 - oPos, Quaternion.Conjugate(oRot));
            overlaps = Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) <= ra * ra;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Where a ray from outside enters the collider's volume within <paramref name="maxDistance"/>, and the
    /// surface normal there, turned to face the ray. The one ray test behind the ray queries and the sweep
    /// of fast bodies; a ray that starts inside a volume does not hit it.
    /// </summary>
    bool RayInto(Collider c, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        UpdatePose(c);
        if (!RayBox(o, d, c.aabbMin, c.aabbMax, maxDistance)) return false;
        bool found;
        if (c is MeshCollider m)
        {
            found = false;
            float best = maxDistance;
            for (int k = 0; k < m.TriangleCount; k++)
            {
                var v0 = m.worldVerts[m.tris[k * 3]];
                var v1 = m.worldVerts[m.tris[k * 3 + 1]];
                var v2 = m.worldVerts[m.tris[k * 3 + 2]];
                if (!RayTriangle(o, d, v0, v1, v2, out float tt) || tt > best) continue;
                best = tt;
                normal = Vector3.Normalize(Vector3.Cross(v1 - v0, v2 - v0));
                found = true;
            }
            t = best;
        }
        else
        {
            var s = c.Support(c.worldScale);
            // Spheres, capsules and boxes have exact ray tests; anything else goes through the general one.
            if (s.TryGetSegment(c.worldRot, c.worldPos, out var p0, out var p1, out float r))
                found = ShapeRays.Round(o, d, maxDistance, p0, p1, r, out t, out normal);
            else if (s.TryGetBox(out var half))
                found = ShapeRays.Box(o, d, maxDistance, half, c.worldRot, c.worldPos, out t, out normal);
            else
            {
                found = NarrowPhase.RayCast(s, c.worldRot.J(), c.worldPos.J(), o.J(), d.J(), out t, out var jn);
                normal = jn.N();
                found = found && t > 0f && t <= maxDistance && normal.LengthSquared() > 0.5f;   // not from inside
            }
        }
        if (found && Vector3.Dot(normal, d) > 0f) normal = -normal;
        return found;
    }

    static RaycastHit RayHit(Collider c, Vector3 origin, Vector3 dir, float t, Vector3 normal) =>
        new() { Point = origin + dir * t, Normal = normal, Distance = t, Collider = c };

    /// <summary>A convex shape moving from <paramref name="origin"/> along <paramref name="dir"/> (unit) for <paramref name="length"/>.</summary>
    internal bool SweepAgainst(in ConvexSupport shape, Quaternion rot, Vector3 origin, Vector3 dir, float length, Collider c, out RaycastHit hit)
    {
        // Like RayAgainst, but for a moving convex shape. The collider is held still (zero
        // velocity) and the shape moves at unit speed, so the returned lambda is the distance
        // travelled.
        hit = default;
        UpdatePose(c);
        var jr = rot.J();
        var jo = origin.J();
        var vel = dir.J();
        var zero = JVector.Zero;
        if (c is MeshCollider m)
        {
            float best = length;
            bool found = false;
            var segMin = Vector3.Min(origin, origin + dir * length);
            var segMax = Vector3.Max(origin, origin + dir * length);
            var ext = shape.LocalExtents();
            for (int t = 0; t < m.TriangleCount; t++)
            {
                // Skips triangles outside the bounds of the whole path, widened by the shape's
                // extents, before the costly sweep.
                if (!TriangleNear(m, t, segMin - ext, segMax + ext, 0f)) continue;
                var tri = m.Triangle(t);
                var id = JQuaternion.Identity;
                if (!NarrowPhase.Sweep(shape, tri, jr, id, jo, zero, vel, zero, out _, out var pB, out var n, out float lambda)) continue;
                // Zero or less means the shape already touches the triangle at the start; such
                // contacts are passed over and the other triangles are still tried.
                if (lambda <= 0f || lambda > best) continue;
                best = lambda;
                hit = new RaycastHit { Point = pB.N(), Normal = -n.N(), Distance = lambda, Collider = c };
                found = true;
            }
            return found;
        }
        var s = c.Support(c.worldScale);
        var cr = c.worldRot.J();
        var cp = c.worldPos.J();
        if (!NarrowPhase.Sweep(shape, s, jr, cr, jo, cp, vel, zero, out _, out var pb, out var nrm, out float lam)) return false;
        if (lam <= 0f || lam > length || !float.IsFinite(lam)) return false;
        hit = new RaycastHit { Point = pb.N(), Normal = -nrm.N(), Distance = lam, Collider = c };
        return true;
    }

    static bool Normalize(ref Vector3 d)
    {
        float l = d.Length();
        // Written as a negated comparison so that a NaN length is refused too. On failure the
        // vector is left as it was.
        if (!(l > 1e-9f) || !float.IsFinite(l)) return false;
        d /= l;
        return true;
    }

    /// <summary>
    /// Slab test: each axis narrows the interval [t0, t1] in which the ray is inside the box, and
    /// an empty interval is a miss. Along X from 0 with the box from 2 to 4, a length of 3 leaves
    /// [2, 3] and hits, while a length of 1 gives t0 = 2 &gt; t1 = 1. An origin inside the box
    /// passes.
    /// </summary>
    static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDist)
    {
        float t0 = 0f, t1 = maxDist;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float mn = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float mx = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // A ray parallel to this slab would divide by zero; it can only hit if its origin
            // already lies between the two planes.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float inv = 1f / da;
            float ta = (mn - oa) * inv, tb = (mx - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Solves for the ray distance t and the weights u and v of the corners v1 and v2; the point is
    /// in the triangle when u, v and 1 - u - v are all at least 0.
    /// </summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs in the triangle's plane or the triangle has no area. The
        // latter also keeps RayAgainst from normalizing a zero cross product.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - v0;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 0f;
    }

    /// <summary>
    /// Shortest rotation between two unit vectors. Near-parallel and near-opposite inputs are
    /// handled apart, because their cross product is too short to give an axis; this also keeps
    /// Acos within its range.
    /// </summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        // Any axis perpendicular to the input serves for a half turn. X fits only a vector at
        // right angles to it, such as the unit Y passed by OverlapCapsule.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
