using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Breachline.Engine;

/// <summary>A convex volume in its own frame, for the solver-independent tests (events, queries, sweeps).</summary>
internal struct ConvexSupport : ISupportMappable
{
    enum K : byte { Box, Sphere, Capsule, Tri }

    K kind;
    int axis;
    Vector3 a, b, c;   // box: half extents in a; sphere: radius in a.X; capsule: radius a.X, half length a.Y; tri: corners
    public static ConvexSupport Box(Vector3 half) => new() { kind = K.Box, a = half };
    public static ConvexSupport Sphere(float r) => new() { kind = K.Sphere, a = new Vector3(r, 0, 0) };
    public static ConvexSupport Capsule(float r, float halfLength, int axis) => new() { kind = K.Capsule, a = new Vector3(r, halfLength, 0), axis = axis };
    public static ConvexSupport Tri(Vector3 p, Vector3 q, Vector3 r) => new() { kind = K.Tri, a = p, b = q, c = r };

    const float TriangleSkin = 0.002f;

    public readonly bool IsTriangle => kind == K.Tri;

    /// <summary>For spheres and capsules: the core segment in world space and the radius.</summary>
    public readonly bool TryGetSegment(Quaternion rot, Vector3 pos, out Vector3 p0, out Vector3 p1, out float radius)
    {
        radius = a.X;
        if (kind == K.Sphere) { p0 = p1 = pos; return true; }
        if (kind == K.Capsule)
        {
            var local = axis == 0 ? Vector3.UnitX : axis == 2 ? Vector3.UnitZ : Vector3.UnitY;
            var d = Vector3.Transform(local, rot) * a.Y;
            p0 = pos - d;
            p1 = pos + d;
            return true;
        }
        p0 = p1 = default;
        return false;
    }

    /// <summary>For boxes: the half extents.</summary>
    public readonly bool TryGetBox(out Vector3 half)
    {
        half = a;
        return kind == K.Box;
    }

    public readonly bool Same(in ConvexSupport o) => kind == o.kind && axis == o.axis && a == o.a && b == o.b && c == o.c;

    /// <summary>The same volume as a solver shape centred on its own origin (capsules along Y; see <see cref="Axis"/>).</summary>
    public readonly Jitter2.Collision.Shapes.RigidBodyShape ToShape() => kind switch
    {
        K.Box => new Jitter2.Collision.Shapes.BoxShape(MathF.Max(a.X * 2f, 1e-3f), MathF.Max(a.Y * 2f, 1e-3f), MathF.Max(a.Z * 2f, 1e-3f)),
        K.Sphere => new Jitter2.Collision.Shapes.SphereShape(MathF.Max(a.X, 1e-3f)),
        K.Capsule => new Jitter2.Collision.Shapes.CapsuleShape(MathF.Max(a.X, 1e-3f), a.Y * 2f),
        _ => new Jitter2.Collision.Shapes.SphereShape(1e-3f),
    };

    /// <summary>The capsule's axis (0 X, 1 Y, 2 Z); 1 for other kinds.</summary>
    public readonly int Axis => kind == K.Capsule ? axis : 1;

    /// <summary>Half extents of the local bounds.</summary>
    public readonly Vector3 LocalExtents()
    {
        switch (kind)
        {
            case K.Box: return a;
            case K.Sphere: return new Vector3(a.X);
            case K.Capsule:
                var e = new Vector3(a.X);
                if (axis == 0) e.X += a.Y; else if (axis == 2) e.Z += a.Y; else e.Y += a.Y;
                return e;
            default: return Vector3.Max(Vector3.Abs(a), Vector3.Max(Vector3.Abs(b), Vector3.Abs(c)));
        }
    }

    /// <summary>Radius of a sphere inside the volume around its centre (for the sweep of fast bodies).</summary>
    public readonly float InnerRadius => kind switch
    {
        K.Box => MathF.Min(a.X, MathF.Min(a.Y, a.Z)),
        K.Sphere or K.Capsule => a.X,
        _ => 0f,
    };

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var d = new Vector3(direction.X, direction.Y, direction.Z);
        Vector3 r;
        switch (kind)
        {
            case K.Box:
                r = new Vector3(MathF.CopySign(a.X, d.X), MathF.CopySign(a.Y, d.Y), MathF.CopySign(a.Z, d.Z));
                break;
            case K.Sphere:
            {
                float l = d.Length();
                r = l > 1e-12f ? d * (a.X / l) : new Vector3(a.X, 0, 0);
                break;
            }
            case K.Capsule:
            {
                float l = d.Length();
                r = l > 1e-12f ? d * (a.X / l) : new Vector3(a.X, 0, 0);
                float comp = axis == 0 ? d.X : axis == 2 ? d.Z : d.Y;
                float h = comp >= 0 ? a.Y : -a.Y;
                if (axis == 0) r.X += h; else if (axis == 2) r.Z += h; else r.Y += h;
                break;
            }
            default:
            {
                // A triangle with a thin rounded skin, so that overlap tests have a volume to work with.
                float da = Vector3.Dot(a, d), db = Vector3.Dot(b, d), dc = Vector3.Dot(c, d);
                r = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
                float l = d.Length();
                if (l > 1e-12f) r += d * (TriangleSkin / l);
                break;
            }
        }
        result = new JVector(r.X, r.Y, r.Z);
    }

    public readonly void GetCenter(out JVector point)
    {
        if (kind == K.Tri)
        {
            var m = (a + b + c) / 3f;
            point = new JVector(m.X, m.Y, m.Z);
        }
        else point = JVector.Zero;
    }
}

internal static class JConv
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
