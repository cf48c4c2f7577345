using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Exact ray tests against spheres, capsules and oriented boxes: the first point where a ray from outside
/// enters the volume. A ray that starts inside (or on) the volume has no hit. Directions are unit vectors.
/// </summary>
internal static class ShapeRays
{
    /// <summary>The volume of a sphere or capsule (core segment p0-p1, radius r).</summary>
    public static bool Round(Vector3 o, Vector3 d, float maxDistance, Vector3 p0, Vector3 p1, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        var closest = baba > 1e-12f ? p0 + ba * Math.Clamp(Vector3.Dot(o - p0, ba) / baba, 0f, 1f) : p0;
        if (Vector3.DistanceSquared(o, closest) <= r * r) return false;   // starts inside
        float best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            // The side of the cylinder between the two end spheres.
            var oa = o - p0;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float a = baba - bard * bard;
            if (a > 1e-9f * baba)
            {
                float b = baba * rdoa - baoa * bard;
                float c = baba * oaoa - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(h)) / a;
                    float y = baoa + tc * bard;
                    if (tc > 0f && y > 0f && y < baba) best = tc;
                }
            }
            if (best == float.PositiveInfinity)
            {
                SphereHit(o, d, p0, r, ref best);
                SphereHit(o, d, p1, r, ref best);
            }
        }
        else SphereHit(o, d, p0, r, ref best);
        if (!(best <= maxDistance)) return false;
        t = best;
        var p = o + d * t;
        var q = baba > 1e-12f ? p0 + ba * Math.Clamp(Vector3.Dot(p - p0, ba) / baba, 0f, 1f) : p0;
        var n = p - q;
        float len = n.Length();
        normal = len > 1e-9f ? n / len : -d;
        return true;
    }

    static void SphereHit(Vector3 o, Vector3 d, Vector3 centre, float r, ref float best)
    {
        var oc = o - centre;
        float b = Vector3.Dot(oc, d);
        float c = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - c;
        if (h < 0f) return;
        float t = -b - MathF.Sqrt(h);
        if (t > 0f && t < best) best = t;
    }

    /// <summary>An oriented box of half extents <paramref name="half"/> at <paramref name="pos"/>, turned by <paramref name="rot"/>.</summary>
    public static bool Box(Vector3 o, Vector3 d, float maxDistance, Vector3 half, Quaternion rot, Vector3 pos, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - pos, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z) return false;   // starts inside
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int k = 0; k < 3; k++)
        {
            float oa = k == 0 ? lo.X : k == 1 ? lo.Y : lo.Z;
            float da = k == 0 ? ld.X : k == 1 ? ld.Y : ld.Z;
            float h = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float inv1 = 1f / da;
            float t0 = (-h - oa) * inv1, t1 = (h - oa) * inv1;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter) { tEnter = t0; axis = k; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || !(tEnter > 0f) || tEnter > maxDistance) return false;
        float s = (axis == 0 ? ld.X : axis == 1 ? ld.Y : ld.Z) > 0f ? -1f : 1f;
        var ln = axis == 0 ? new Vector3(s, 0, 0) : axis == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);
        normal = Vector3.Transform(ln, rot);
        t = tEnter;
        return true;
    }
}
