using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A triangle mesh built in code (positions, normals, optional vertex colours and texture coordinates,
/// indices). Shared as an asset: renderers point at it. <see cref="Version"/> rises when the data changes, so a backend re-uploads it.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Color[]? Colors { get; private set; }
    /// <summary>Texture coordinates per vertex (u right, v down the picture), or null: every vertex at (0, 0).</summary>
    public Vector2[]? UVs { get; private set; }
    public int[] Indices { get; private set; } = [];
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void Set(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex");
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex");
        if (uvs is not null && uvs.Length != vertices.Length) throw new ArgumentException("one texture coordinate per vertex");
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        UVs = uvs;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
        Version++;
    }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A cheaper stand-in drawn instead of this mesh while the object covers fewer than
    /// <see cref="CoarserBelowPixels"/> pixels across on screen (a crowd's heads, a storm's glows): the same
    /// shape in fewer triangles, which on a software renderer is most of what a small object costs. It may
    /// have its own stand-in in turn.
    /// </summary>
    public Mesh? Coarser { get; set; }
    public float CoarserBelowPixels { get; set; }

    /// <summary>Half the diagonal of the bounds: the radius a size on screen is judged by.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;
}

/// <summary>
/// Builds low-poly meshes: flat-shaded boxes, spheres, cylinders, capsules, planes, and merged parts.
/// Texture coordinates: a quad (every face of a box, a plane) spans the picture once, upright as seen from
/// outside (walls: v down along world up; floors and ceilings: v down along −Z, u along +X); a lone
/// triangle is mapped flat in metres on its own plane, so the picture repeats once per metre.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Engine.Color> c = new();
    readonly List<Vector2> uv = new();
    readonly List<int> idx = new();
    Color color = Engine.Color.White;

    public MeshBuilder Color(Engine.Color value) { color = value; return this; }

    /// <summary>Adds one flat triangle (counter-clockwise seen from the side its normal points to, in our +X right, +Y up, +Z forward frame).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 d)
    {
        FaceAxes(Normal(a, b, d), out var right, out var up);
        return Triangle(a, b, d, Planar(a, right, up), Planar(b, right, up), Planar(d, right, up));
    }

    /// <summary>Adds one flat triangle with the given texture coordinates.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvD)
    {
        var normal = Normal(a, b, d);
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        n.Add(normal); n.Add(normal); n.Add(normal);
        c.Add(color); c.Add(color); c.Add(color);
        uv.Add(uvA); uv.Add(uvB); uv.Add(uvD);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        return this;
    }

    /// <summary>Two triangles (a, b, c) and (a, c, d); the picture spans the quad once, upright as seen from outside.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d)
    {
        FaceAxes(Normal(a, b, cc), out var right, out var up);
        var pa = Project(a, right, up); var pb = Project(b, right, up); var pc = Project(cc, right, up); var pd = Project(d, right, up);
        var min = Vector2.Min(Vector2.Min(pa, pb), Vector2.Min(pc, pd));
        var max = Vector2.Max(Vector2.Max(pa, pb), Vector2.Max(pc, pd));
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        Vector2 Uv(Vector2 p) => new((p.X - min.X) / span.X, (max.Y - p.Y) / span.Y);
        return Triangle(a, b, cc, Uv(pa), Uv(pb), Uv(pc)).Triangle(a, cc, d, Uv(pa), Uv(pc), Uv(pd));
    }

    static Vector3 Normal(Vector3 a, Vector3 b, Vector3 d) => MathUtil.SafeNormalize(Vector3.Cross(d - a, b - a));

    /// <summary>The picture's right and up on a face seen from outside (from the side its normal points to).</summary>
    static void FaceAxes(Vector3 normal, out Vector3 right, out Vector3 up)
    {
        up = MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        right = MathUtil.SafeNormalize(Vector3.Cross(normal, up));
        if (right == Vector3.Zero) right = Vector3.UnitX;
        up = Vector3.Cross(right, normal);
    }

    static Vector2 Project(Vector3 p, Vector3 right, Vector3 up) => new(Vector3.Dot(p, right), Vector3.Dot(p, up));
    static Vector2 Planar(Vector3 p, Vector3 right, Vector3 up) => new(Vector3.Dot(p, right), -Vector3.Dot(p, up));

    /// <summary>Axis-aligned box around a centre, with an optional rotation of the part.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var h = size / 2f;
        var r = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1));     // +Z
        Quad(P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, -1)); // -Z
        Quad(P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), P(1, -1, -1));     // +X
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1)); // -X
        Quad(P(-1, 1, 1), P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1));     // +Y
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1)); // -Y
        return this;
    }

    /// <summary>Upright cylinder (or a cone when the radii differ) with flat caps.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides = 8, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        Vector3 P(float ang, float rad, float y) => baseCenter + Vector3.Transform(new Vector3(MathF.Sin(ang) * rad, y, MathF.Cos(ang) * rad), r);
        var top = baseCenter + Vector3.Transform(new Vector3(0, height, 0), r);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var b0 = P(a0, radiusBottom, 0); var b1 = P(a1, radiusBottom, 0);
            var t0 = P(a0, radiusTop, height); var t1 = P(a1, radiusTop, height);
            Quad(b0, t0, t1, b1);
            if (radiusTop > 0) Triangle(top, t1, t0);
            if (radiusBottom > 0) Triangle(baseCenter, b0, b1);
        }
        return this;
    }

    /// <summary>Low-poly sphere (latitude-longitude, flat shaded).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings = 5, int sectors = 8)
    {
        Vector3 P(int ring, int sector)
        {
            float theta = ring * MathF.PI / rings, phi = sector * MathF.Tau / sectors;
            return center + radius * new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
        }
        for (int ring = 0; ring < rings; ring++)
            for (int s = 0; s < sectors; s++)
            {
                var a = P(ring, s); var b = P(ring + 1, s); var cc = P(ring + 1, s + 1); var d = P(ring, s + 1);
                if (ring == 0) Triangle(a, cc, b);
                else if (ring == rings - 1) Triangle(a, d, b);
                else Quad(a, d, cc, b);
            }
        return this;
    }

    /// <summary>Upright capsule whose total height includes the two half-sphere caps.</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, int sides = 8)
    {
        float body = MathF.Max(0f, height - 2 * radius);
        Cylinder(center - new Vector3(0, body / 2, 0), radius, radius, body, sides);
        Sphere(center + new Vector3(0, body / 2, 0), radius, 4, sides);
        Sphere(center - new Vector3(0, body / 2, 0), radius, 4, sides);
        return this;
    }

    /// <summary>Flat square on the XZ plane facing up.</summary>
    public MeshBuilder Plane(Vector3 center, float sizeX, float sizeZ)
    {
        float hx = sizeX / 2, hz = sizeZ / 2;
        return Quad(center + new Vector3(-hx, 0, hz), center + new Vector3(-hx, 0, -hz), center + new Vector3(hx, 0, -hz), center + new Vector3(hx, 0, hz));
    }

    public Mesh Build(string name = "mesh")
    {
        var mesh = new Mesh { Name = name };
        mesh.Set(v.ToArray(), n.ToArray(), idx.ToArray(), c.ToArray(), uv.ToArray());
        return mesh;
    }
}

/// <summary>Shared unit meshes (1 m across, centred) for the common shapes.</summary>
public static class Primitives
{
    static readonly Lazy<Mesh> box = new(() => new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Cube"));
    // Spheres drawn small on screen fall back to coarser ones: 100 triangles down to 24 under 24 pixels
    // across, 24 down to 8 under 8 pixels (where a few pixels cannot show the difference).
    static readonly Lazy<Mesh> sphere = new(() =>
    {
        var m = new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 6, 10).Build("Sphere");
        m.Coarser = smallSphere!.Value;
        m.CoarserBelowPixels = 24f;
        return m;
    });
    static readonly Lazy<Mesh> smallSphere = new(() =>
    {
        var m = new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 3, 6).Build("SmallSphere");
        m.Coarser = tinySphere!.Value;
        m.CoarserBelowPixels = 8f;
        return m;
    });
    static readonly Lazy<Mesh> tinySphere = new(() => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 2, 4).Build("TinySphere"));
    static readonly Lazy<Mesh> capsule = new(() => new MeshBuilder().Capsule(Vector3.Zero, 0.5f, 2f, 10).Build("Capsule"));
    static readonly Lazy<Mesh> cylinder = new(() => new MeshBuilder().Cylinder(new Vector3(0, -1, 0), 0.5f, 0.5f, 2f, 10).Build("Cylinder"));
    static readonly Lazy<Mesh> plane = new(() => new MeshBuilder().Plane(Vector3.Zero, 10, 10).Build("Plane"));

    public static Mesh Box => box.Value;
    public static Mesh Sphere => sphere.Value;
    /// <summary>A coarse sphere (24 triangles) for what is only a few pixels across: bullets, sparks, glows.</summary>
    public static Mesh SmallSphere => smallSphere.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Plane => plane.Value;
}
