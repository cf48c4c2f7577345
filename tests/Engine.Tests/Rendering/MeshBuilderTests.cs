using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // (the capsule is two whole spheres and a tube, so its inner halves face inward by design)
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder" };

    static Mesh ByName(string name) => name switch
    {
        "Cube" => Primitives.Box,
        "Sphere" => Primitives.Sphere,
        _ => Primitives.Cylinder,
    };

    /// <summary>The backend culls by winding, so a face whose normal or order is turned inward vanishes from outside.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardWithNormalsMatchingTheirWinding(string name)
    {
        var m = ByName(name);
        var center = (m.BoundsMin + m.BoundsMax) / 2;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Vertices[m.Indices[t * 3]]; var b = m.Vertices[m.Indices[t * 3 + 1]]; var d = m.Vertices[m.Indices[t * 3 + 2]];
            var n = m.Normals[m.Indices[t * 3]];
            var centroid = (a + b + d) / 3;
            if (Vector3.Cross(d - a, b - a).LengthSquared() < 1e-12f) continue; // degenerate sliver at a pole
            Assert.True(Vector3.Dot(n, centroid - center) > 0, $"{name} triangle {t} faces inward");
            Assert.True(Vector3.Dot(n, Vector3.Normalize(Vector3.Cross(d - a, b - a))) > 0.99f, $"{name} triangle {t}: normal and winding disagree");
        }
    }

    [Fact]
    public void PlaneFacesUp()
    {
        var m = new MeshBuilder().Plane(Vector3.Zero, 2, 2).Build();
        Assert.Equal(2, m.TriangleCount);
        foreach (var n in m.Normals) Assert.Equal(Vector3.UnitY, n);
    }
}

public class CoarserMeshTests
{
    [Fact]
    public void The_spheres_fall_back_to_the_same_shape_in_fewer_triangles_the_smaller_they_are_drawn()
    {
        var chain = new List<Mesh>();
        for (Mesh? m = Primitives.Sphere; m is not null; m = m.Coarser) chain.Add(m);
        Assert.Equal(["Sphere", "SmallSphere", "TinySphere"], chain.Select(m => m.Name));
        Assert.Same(Primitives.SmallSphere, chain[1]);
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.True(chain[i].TriangleCount < chain[i - 1].TriangleCount);
            // a smaller threshold further down: the coarser the mesh, the fewer pixels it is kept for
            if (i < chain.Count - 1) Assert.True(chain[i].CoarserBelowPixels < chain[i - 1].CoarserBelowPixels);
            // the same size: about the same bounds (the corners of coarser rings sit a little inside)
            Assert.InRange(chain[i].BoundsRadius / chain[0].BoundsRadius, 0.85f, 1.15f);
            foreach (var v in chain[i].Vertices) Assert.Equal(0.5f, v.Length(), 3);
        }
        Assert.Equal(8, chain[^1].TriangleCount);
    }
}
