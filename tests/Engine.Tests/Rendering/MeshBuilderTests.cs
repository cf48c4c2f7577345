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
