using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A picture projected onto the surfaces around its object (bullet holes, scorch marks, blood, rings).
/// The decal's box is centred at the object: <see cref="Size"/>.X metres along its right axis (the
/// picture's width), .Y along its up axis (the picture's height) and .Z along its forward axis (the depth
/// it reaches). Its forward axis is the normal of the surface it sits on: turn forward onto a wall's
/// normal to put a hole on the wall, onto +Y to lay a mark on the floor (<see cref="FacingUp"/>); the
/// picture is seen upright from in front, its top along the decal's up. It
/// paints the triangles inside the box that face its forward axis (more than about 84° from edge-on) of
/// the opaque, lit mesh renderers whose object layer is in <see cref="LayerMask"/>, its own object and
/// children excepted. The picture is the material's texture and colour when <see cref="Material"/> is
/// set, else <see cref="Color"/>; <see cref="Fade"/> (0..1) scales the alpha. The object's scale does not
/// size the decal.
/// The painted triangles are worked out when the decal is first drawn and again whenever its transform
/// (or a parent's) or its size, lift or mask changes, so a still decal costs nothing per frame; a decal
/// parented to a moving object follows it. Call <see cref="Reproject"/> after the surfaces around a still
/// decal changed.
/// </summary>
public sealed class Decal : Behaviour, IRegistered
{
    public Vector3 Size = new(1f, 1f, 1f);
    public Color Color = new(0f, 0f, 0f, 0.5f);
    public Material? Material;
    public float Fade = 1f;
    /// <summary>Object layers whose renderers receive the decal (all by default).</summary>
    public LayerMask LayerMask = LayerMask.All;
    /// <summary>How far the painted triangles stand off their surface, so they do not fight it for depth.</summary>
    public float Lift = 0.01f;

    /// <summary>A surface counts as facing the decal when its normal's part along the decal's forward axis is above this.</summary>
    public const float FacingThreshold = 0.1f;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Decals.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Decals.Remove(this);

    /// <summary>The colour drawn: the material's (else <see cref="Color"/>) with alpha scaled by the fade.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Material is not null ? Material.Color : Color;
            return c.WithAlpha(c.A * MathUtil.Clamp01(Fade));
        }
    }

    /// <summary>A rotation whose forward is world up and whose up (the picture's top) is +Z turned by <paramref name="yawDegrees"/>: a decal lying on the floor, upright for the top-down camera.</summary>
    public static Quaternion FacingUp(float yawDegrees = 0f) =>
        MathUtil.Yaw(yawDegrees) * MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ, Quaternion.Identity);

    // ---------------------------------------------------------------- projected triangles

    Vector3[] positions = new Vector3[48];   // not cloned: a clone projects anew
    Vector2[] uvs = new Vector2[48];
    int vertexCount;
    int projectedTransform = -1;
    Vector3 projectedSize;
    float projectedLift;
    int projectedMask;
    bool projected;

    /// <summary>Triangles painted at the last projection (three vertices each).</summary>
    public int TriangleCount => vertexCount / 3;
    /// <summary>The painted triangles' corners in world space, three per triangle.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCount);
    /// <summary>Texture coordinates of <see cref="Positions"/>: the picture seen from the front, upright along the decal's up (u 0 at its right edge, which a viewer facing the surface sees on the left; v 0 at the top).</summary>
    public ReadOnlySpan<Vector2> UVs => uvs.AsSpan(0, vertexCount);

    /// <summary>Forces the next <see cref="EnsureProjected"/> to project again (the surfaces around changed).</summary>
    public void Reproject() => projected = false;

    /// <summary>Projects onto the world's renderers if this decal has not been projected since it or its settings last changed. True when it projected.</summary>
    public bool EnsureProjected()
    {
        int tv = Transform.Version;
        if (projected && tv == projectedTransform && projectedSize == Size && projectedLift == Lift && projectedMask == LayerMask.Value) return false;
        projected = true;
        projectedTransform = tv;
        projectedSize = Size;
        projectedLift = Lift;
        projectedMask = LayerMask.Value;
        Project();
        return true;
    }

    void Project()
    {
        vertexCount = 0;
        var half = Vector3.Max(Size, Vector3.Zero) * 0.5f;
        if (half.X <= 0f || half.Y <= 0f || half.Z <= 0f) return;
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var decalToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(origin);
        Matrix4x4.Invert(decalToWorld, out var worldToDecal);
        float reach = half.Length();
        var meshes = World.GetSystem<RenderList>().Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.TriangleCount == 0 || !LayerMask.Contains(r.GameObject.Layer)) continue;
            if (r.EffectiveColor.A < 0.999f || r.Material is { Unlit: true }) continue;
            if (r.Transform.IsChildOf(Transform)) continue;
            var toWorld = r.Transform.LocalToWorld;
            var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, toWorld);
            var s = r.Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
            if (Vector3.DistanceSquared(center, origin) > (radius + reach) * (radius + reach)) continue;
            AddMesh(mesh, toWorld * worldToDecal, toWorld.GetDeterminant() < 0f, half, decalToWorld, rotation);
        }
    }

    void AddMesh(Mesh mesh, Matrix4x4 toDecal, bool mirrored, Vector3 half, Matrix4x4 decalToWorld, Quaternion rotation)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        int count = idx.Length - idx.Length % 3;
        for (int t = 0; t < count; t += 3)
        {
            if ((uint)idx[t] >= (uint)v.Length || (uint)idx[t + 1] >= (uint)v.Length || (uint)idx[t + 2] >= (uint)v.Length) continue;
            var a = Vector3.Transform(v[idx[t]], toDecal);
            var b = Vector3.Transform(v[idx[t + 1]], toDecal);
            var c = Vector3.Transform(v[idx[t + 2]], toDecal);
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            if (min.X > half.X || max.X < -half.X || min.Y > half.Y || max.Y < -half.Y || min.Z > half.Z || max.Z < -half.Z) continue;
            // Our meshes face the side of (c − a) × (b − a) (see MeshBuilder); a mirroring transform flips it.
            var n = Vector3.Cross(c - a, b - a);
            float len = n.Length();
            if (len < 1e-12f) continue;
            n /= mirrored ? -len : len;
            if (n.Z <= FacingThreshold) continue;
            poly[0] = a; poly[1] = b; poly[2] = c;
            int k = DecalClip.ClipToBox(poly, 3, scratch, half);
            if (k < 3) continue;
            var lift = Vector3.Transform(n, rotation) * Lift;
            for (int j = 1; j + 1 < k; j++)
            {
                Emit(poly[0], half, decalToWorld, lift);
                Emit(poly[j], half, decalToWorld, lift);
                Emit(poly[j + 1], half, decalToWorld, lift);
            }
        }
    }

    void Emit(Vector3 p, Vector3 half, Matrix4x4 decalToWorld, Vector3 lift)
    {
        if (vertexCount == positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref uvs, uvs.Length * 2);
        }
        positions[vertexCount] = Vector3.Transform(p, decalToWorld) + lift;
        // Seen from the front (from where forward points), the decal's right axis runs to the viewer's left.
        uvs[vertexCount] = new Vector2(0.5f - p.X / (2f * half.X), 0.5f - p.Y / (2f * half.Y));
        vertexCount++;
    }
}

/// <summary>Clipping of a convex polygon against an axis-aligned box centred at the origin (decal space).</summary>
public static class DecalClip
{
    /// <summary>
    /// Clips the first <paramref name="count"/> points of <paramref name="poly"/> to the box
    /// [−half, half] in place and returns the new count (0 when nothing is left). Both spans hold at least
    /// 12 points (a triangle clipped by six planes has at most 9).
    /// </summary>
    public static int ClipToBox(Span<Vector3> poly, int count, Span<Vector3> scratch, Vector3 half)
    {
        for (int axis = 0; axis < 3 && count >= 3; axis++)
        {
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            count = ClipPlane(poly, count, scratch, axis, h, 1f);
            count = ClipPlane(scratch, count, poly, axis, h, -1f);
        }
        return count >= 3 ? count : 0;
    }

    /// <summary>Keeps the part of the polygon where sign × p[axis] ≤ h; writes it to <paramref name="dst"/>.</summary>
    static int ClipPlane(Span<Vector3> src, int count, Span<Vector3> dst, int axis, float h, float sign)
    {
        int n = 0;
        if (count < 3) return 0;
        for (int i = 0; i < count; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % count];
            float dp = h - sign * Get(p, axis), dq = h - sign * Get(q, axis);
            if (dp >= 0f) dst[n++] = p;
            if ((dp >= 0f) != (dq >= 0f)) dst[n++] = p + (q - p) * (dp / (dp - dq));
            if (n >= dst.Length - 1) break;
        }
        return n;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
