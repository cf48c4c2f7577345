using System.Numerics;
using Breachline.Engine;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Breachline.Engine.Tests;

/// <summary>The exact ray and overlap tests for spheres, capsules and boxes agree with the solver's general ones.</summary>
public class PhysicsShapeRayTests
{
    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f + 0.01f));

    static Vector3 RandomVector(Random r, float scale) =>
        new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * (2f * scale);

    static ConvexSupport RandomShape(Random r, int kind) => kind switch
    {
        0 => ConvexSupport.Sphere(0.2f + (float)r.NextDouble()),
        1 => ConvexSupport.Capsule(0.2f + (float)r.NextDouble() * 0.6f, 0.1f + (float)r.NextDouble(), r.Next(3)),
        _ => ConvexSupport.Box(new Vector3(0.1f, 0.1f, 0.1f) + new Vector3((float)r.NextDouble(), (float)r.NextDouble(), (float)r.NextDouble())),
    };

    static bool Exact(in ConvexSupport s, Quaternion rot, Vector3 pos, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        if (s.TryGetSegment(rot, pos, out var p0, out var p1, out float radius)) return ShapeRays.Round(o, d, max, p0, p1, radius, out t, out n);
        s.TryGetBox(out var half);
        return ShapeRays.Box(o, d, max, half, rot, pos, out t, out n);
    }

    [Theory]
    [InlineData(0)]   // sphere
    [InlineData(1)]   // capsule
    [InlineData(2)]   // box
    public void Rays_hit_where_the_general_test_hits(int kind)
    {
        var r = new Random(1234 + kind);
        int hits = 0, compared = 0;
        for (int i = 0; i < 3000; i++)
        {
            var s = RandomShape(r, kind);
            var rot = RandomRotation(r);
            var pos = RandomVector(r, 1f);
            var o = RandomVector(r, 4f);
            // Aim near the shape most of the time, so that hits and grazing misses both come up.
            var d = Vector3.Normalize(pos + RandomVector(r, 1.5f) - o);
            const float max = 20f;
            bool exact = Exact(in s, rot, pos, o, d, max, out float t, out var n);
            bool general = NarrowPhase.RayCast(s, J(rot), J(pos), J(o), J(d), out float lambda, out var jn)
                && lambda > 0f && jn.LengthSquared() > 0.5f && lambda <= max;
            if (exact != general)
            {
                // Only grazing rays may disagree: those that pass within a hair of the surface.
                Assert.True(exact ? t > 0f : lambda > 0f, $"case {i}: exact {exact} general {general}");
                continue;
            }
            compared++;
            if (!exact) continue;
            hits++;
            Assert.True(MathF.Abs(t - lambda) < 2e-3f, $"case {i}: distance {t} against {lambda}");
            // On a box edge the general test blends the two faces' normals; ours takes the face entered.
            Assert.True(Vector3.Dot(n, new Vector3(jn.X, jn.Y, jn.Z)) > (kind == 2 ? 0.9f : 0.98f), $"case {i}: normal {n} against {jn}");
            Assert.True(Vector3.Dot(n, d) < 0f, $"case {i}: the normal faces the ray");
        }
        Assert.True(compared >= 2995, $"compared {compared}");   // a grazing ray or two may fall either way
        Assert.InRange(hits, 600, 2900);
    }

    [Fact]
    public void Rays_that_start_inside_have_no_hit()
    {
        Assert.False(ShapeRays.Round(Vector3.Zero, Vector3.UnitX, 10f, new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f, out _, out _));
        Assert.False(ShapeRays.Box(new Vector3(0.2f, 0, 0), Vector3.UnitX, 10f, new Vector3(1), Quaternion.Identity, Vector3.Zero, out _, out _));
        // From outside, along the capsule's own axis: the cap is hit.
        Assert.True(ShapeRays.Round(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f, out float t, out var n));
        Assert.Equal(3.5f, t, 4);
        Assert.Equal(Vector3.UnitY, n);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Sphere_and_capsule_overlaps_agree_with_the_general_test(int kind)
    {
        var r = new Random(99 + kind);
        int overlapping = 0, disagree = 0;
        for (int i = 0; i < 3000; i++)
        {
            var other = RandomShape(r, kind);
            var oRot = RandomRotation(r);
            var oPos = RandomVector(r, 1f);
            bool sphere = (i & 1) == 0;
            var query = sphere ? ConvexSupport.Sphere(0.1f + (float)r.NextDouble()) : ConvexSupport.Capsule(0.1f + (float)r.NextDouble() * 0.5f, 0.2f + (float)r.NextDouble(), 1);
            var qRot = sphere ? Quaternion.Identity : RandomRotation(r);
            var qPos = RandomVector(r, 2.5f);
            bool decided = PhysicsSystem.RoundOverlap(in query, qRot, qPos, in other, oRot, oPos, out bool exact);
            if (!decided)
            {
                Assert.True(!sphere && kind == 2, $"case {i}: only capsule queries against boxes go to the general test");
                continue;
            }
            bool general = NarrowPhase.Overlap(query, other, J(qRot), J(oRot), J(qPos), J(oPos));
            if (exact) overlapping++;
            if (exact != general) disagree++;
        }
        // The general test works to a tolerance: a touching case may fall either way.
        Assert.True(disagree <= 3, $"disagree {disagree}");
        Assert.InRange(overlapping, 100, 2800);
    }
}

/// <summary>Queries look only near the box they cover, and still see at once what moved, came or left since the last step.</summary>
public class PhysicsQueryGridTests
{
    [Fact]
    public void Queries_see_moves_new_and_disabled_colliders_before_the_next_step()
    {
        var f = new PhysicsFixture();
        var posts = new GameObject[30];
        for (int i = 0; i < posts.Length; i++) posts[i] = f.StaticBox("Post" + i, new Vector3(3 + i * 3, 1, 0), new Vector3(0.5f, 2, 0.5f));
        var ball = f.Sphere("Ball", new Vector3(0, 1, 10), 0.3f, gravity: false);
        f.Steps(1);
        var buffer = new Collider[8];

        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 200f));
        Assert.Equal("Post0", hit.Collider!.GameObject.Name);

        // Moved by a transform write: the ray passes its old place and the overlap finds it at the new one.
        posts[0].Transform.Position = new Vector3(3, 1, 40);
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 200f));
        Assert.Equal("Post1", hit.Collider!.GameObject.Name);
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(3, 1, 40), 1f, buffer));
        Assert.Same(posts[0], buffer[0].GameObject);

        // Switched off, it is gone; a new one in front is there at once.
        posts[1].SetActive(false);
        var fresh = f.StaticBox("Fresh", new Vector3(1.5f, 1, 0), new Vector3(0.2f, 2, 2));
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 200f));
        Assert.Same(fresh, hit.Collider!.GameObject);
        fresh.SetActive(false);
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 200f));
        Assert.Equal("Post2", hit.Collider!.GameObject.Name);

        // A body teleported far away, and a collider whose centre moved, both answer where they are now.
        ball.Transform.Position = new Vector3(-50, 1, -50);
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(-50, 1, -50), 0.5f, buffer));
        Assert.Same(ball, buffer[0].GameObject);
        posts[5].GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, -20);
        Assert.True(f.Physics.Raycast(new Vector3(posts[5].Transform.Position.X, 1, -30), Vector3.UnitZ, out hit, 15f));
        Assert.Same(posts[5], hit.Collider!.GameObject);

        // Everything along a long ray, nearest first, after a step as well.
        f.Steps(1);
        var hits = new RaycastHit[64];
        int n = f.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, hits, 1000f);
        Assert.Equal(posts.Length - 3, n);   // less the one moved away, the one switched off and the one whose centre moved
        for (int i = 1; i < n; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }
}
