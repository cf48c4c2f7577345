using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class PhysicsQueryTests
{
    [Fact]
    public void Sphere_cast_and_ray_measure_the_distance_to_a_wall()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f));
        Assert.True(f.Physics.SphereCast(new Vector3(0, 1, 0), 0.3f, Vector3.UnitZ, out var h, 10f));
        Assert.InRange(h.Distance, 2.59f, 2.61f);
        Assert.True(h.Normal.Z < -0.99f, $"normal {h.Normal}");
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var r, 10f));
        Assert.InRange(r.Distance, 2.89f, 2.91f);
        Assert.InRange(r.Point.Z, 2.89f, 2.91f);
        Assert.True(r.Normal.Z < -0.99f, $"normal {r.Normal}");
        Assert.Equal("Wall", r.GameObject.Name);
        Assert.False(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 2.5f));
    }
}
