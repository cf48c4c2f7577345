using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests.Rendering;

public class DecalTests
{
    readonly HeadlessHost host = new();
    World World => host.World;

    /// <summary>A 20 m floor at y = 0 and a wall box from z = 5 to 6, x −5..5, 3 m high (its face toward −Z at z = 5).</summary>
    (MeshRenderer floor, MeshRenderer wall) Room()
    {
        var floor = MeshRenderer.Add(World.CreateObject("Floor"), new MeshBuilder().Plane(Vector3.Zero, 20, 20).Build("floor"), Color.Gray);
        var wallGo = World.CreateObject("Wall", new Vector3(0, 1.5f, 5.5f));
        wallGo.Layer = TestLayers.Walls;
        wallGo.Transform.LocalScale = new Vector3(10, 3, 1);
        var wall = MeshRenderer.Add(wallGo, Primitives.Box, Color.White);
        return (floor, wall);
    }

    Decal Place(Vector3 position, Quaternion rotation, Vector3 size)
    {
        var go = World.CreateObject("Decal", position);
        go.Transform.Rotation = rotation;
        var d = go.AddComponent<Decal>();
        d.Size = size;
        d.EnsureProjected();
        return d;
    }

    static float Area(Decal d)
    {
        var p = d.Positions;
        float a = 0f;
        for (int i = 0; i + 2 < p.Length; i += 3) a += Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]).Length() / 2f;
        return a;
    }

    static (Vector3 min, Vector3 max) Bounds(ReadOnlySpan<Vector3> p)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    [Fact]
    public void A_decal_turned_to_a_wall_lies_on_the_wall_face_not_on_the_floor_below()
    {
        Room();
        // A bullet hole just above the floor: its box reaches the floor, but the floor does not face it.
        var d = Place(new Vector3(1, 0.2f, 5), MathUtil.LookRotation(new Vector3(0, 0, -1)), new Vector3(0.6f, 0.6f, 0.4f));
        Assert.True(d.TriangleCount > 0);
        var (min, max) = Bounds(d.Positions);
        Assert.Equal(5f - d.Lift, min.Z, 3);                 // on the face, lifted toward the viewer
        Assert.Equal(5f - d.Lift, max.Z, 3);
        Assert.Equal(0.7f, min.X, 3); Assert.Equal(1.3f, max.X, 3);
        Assert.Equal(0f, min.Y, 3); Assert.Equal(0.5f, max.Y, 3);   // cut at the wall's foot
        Assert.Equal(0.3f, Area(d), 3);
    }

    [Fact]
    public void A_floor_decal_follows_its_yaw_and_size_and_stays_within_its_box()
    {
        Room();
        var d = Place(new Vector3(2, 0, 0), Decal.FacingUp(90), new Vector3(2, 4, 0.5f));
        var (min, max) = Bounds(d.Positions);
        // turned 90°: the picture's 4 m height runs along x, its 2 m width along z
        Assert.Equal(0f, min.X, 3); Assert.Equal(4f, max.X, 3);
        Assert.Equal(-1f, min.Z, 3); Assert.Equal(1f, max.Z, 3);
        Assert.Equal(d.Lift, min.Y, 3); Assert.Equal(d.Lift, max.Y, 3);
        Assert.Equal(8f, Area(d), 3);
    }

    [Theory]
    [InlineData(5f, 0.5f)]     // half over the wall's right end (x = 5): half of it is painted
    [InlineData(6.5f, 0f)]     // past the end: nothing
    public void The_projection_is_clipped_to_the_surface_inside_the_box(float x, float paintedFraction)
    {
        Room();
        var d = Place(new Vector3(x, 1.5f, 5), MathUtil.LookRotation(new Vector3(0, 0, -1)), new Vector3(1, 1, 0.5f));
        Assert.Equal(paintedFraction, Area(d), 3);
    }

    [Fact]
    public void The_picture_is_upright_and_reads_left_to_right_from_in_front()
    {
        Room();
        var d = Place(new Vector3(0, 1.5f, 5), MathUtil.LookRotation(new Vector3(0, 0, -1)), new Vector3(1, 1, 0.5f));
        var p = d.Positions; var uv = d.UVs;
        for (int i = 0; i < p.Length; i++)
        {
            // A viewer at z < 5 looking along +Z has +X on the right: u grows with x, v grows downward.
            Assert.Equal(p[i].X + 0.5f, uv[i].X, 3);
            Assert.Equal(2f - p[i].Y, uv[i].Y, 3);
        }
    }

    [Fact]
    public void Only_receivers_in_the_layer_mask_that_are_opaque_lit_and_not_the_decals_own_get_painted()
    {
        var (_, wall) = Room();
        var d = Place(new Vector3(0, 1.5f, 5), MathUtil.LookRotation(new Vector3(0, 0, -1)), new Vector3(1, 1, 0.5f));
        Assert.Equal(1f, Area(d), 3);

        d.LayerMask = LayerMask.GetMask("Default");          // the wall is on its own layer
        Assert.True(d.EnsureProjected());
        Assert.Equal(0, d.TriangleCount);

        d.LayerMask = LayerMask.All;
        wall.ColorOverride = Color.White.WithAlpha(0.5f);     // see-through: no decal on it
        d.Reproject();
        d.EnsureProjected();
        Assert.Equal(0, d.TriangleCount);

        wall.ColorOverride = null;
        var own = MeshRenderer.Add(World.CreateObject("Marker"), Primitives.Box, Color.White);
        own.Transform.SetParent(d.Transform, false);           // the decal's own mesh is never painted
        d.Reproject();
        d.EnsureProjected();
        Assert.Equal(1f, Area(d), 3);
    }

    [Fact]
    public void A_decal_projects_again_only_when_it_or_its_settings_change()
    {
        Room();
        var d = Place(new Vector3(0, 1.5f, 5), MathUtil.LookRotation(new Vector3(0, 0, -1)), new Vector3(1, 1, 0.5f));
        Assert.False(d.EnsureProjected());                    // nothing changed
        host.Step(3);
        Assert.False(d.EnsureProjected());

        d.Transform.Position = new Vector3(2, 1.5f, 5);
        Assert.True(d.EnsureProjected());
        Assert.Equal(1.5f, Bounds(d.Positions).min.X, 3);

        d.Size = new Vector3(2, 1, 0.5f);
        Assert.True(d.EnsureProjected());
        Assert.Equal(2f, Area(d), 3);

        var parent = World.CreateObject("Door");
        d.Transform.SetParent(parent.Transform, true);
        d.EnsureProjected();
        parent.Transform.Position = new Vector3(-1, 0, 0);    // a parent's move moves the decal
        Assert.True(d.EnsureProjected());
        Assert.Equal(0f, Bounds(d.Positions).min.X, 3);

        var clone = World.Instantiate(d.GameObject).GetComponent<Decal>()!;   // a copy projects on its own
        Assert.Equal(0, clone.TriangleCount);
        Assert.True(clone.EnsureProjected());
        Assert.Equal(Area(d), Area(clone), 3);
    }

    [Fact]
    public void The_drawn_colour_is_the_materials_when_set_with_alpha_scaled_by_the_fade()
    {
        var d = World.CreateObject("d").AddComponent<Decal>();
        d.Color = new Color(1, 0, 0, 0.8f);
        d.Fade = 0.5f;
        Assert.Equal(0.4f, d.EffectiveColor.A, 3);
        d.Material = new Material("hole", new Color(0, 0, 1, 0.6f));
        Assert.Equal(new Color(0, 0, 1, 0.3f), d.EffectiveColor);
        d.Fade = 3f;                                          // clamped
        Assert.Equal(0.6f, d.EffectiveColor.A, 3);
    }

    [Fact]
    public void Clipping_a_triangle_to_the_box_keeps_only_the_inside_part()
    {
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        poly[0] = new Vector3(-2, -1, 0); poly[1] = new Vector3(2, -1, 0); poly[2] = new Vector3(0, 2, 0);
        int n = DecalClip.ClipToBox(poly, 3, scratch, new Vector3(1, 1, 1));
        Assert.InRange(n, 3, 9);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(poly[i].X, -1.0001f, 1.0001f);
            Assert.InRange(poly[i].Y, -1.0001f, 1.0001f);
        }
        // the part of the triangle inside the 2×2 square: the square less its two top corners, cut off by the
        // slanted edges (each a right triangle of legs 1/2 and 1/3)
        float area = 0f;
        for (int i = 1; i + 1 < n; i++) area += Vector3.Cross(poly[i] - poly[0], poly[i + 1] - poly[0]).Length() / 2f;
        Assert.Equal(4f - 2f * (0.5f * 0.5f / 3f), area, 3);

        poly[0] = new Vector3(2, 2, 0); poly[1] = new Vector3(3, 2, 0); poly[2] = new Vector3(2, 3, 0);
        Assert.Equal(0, DecalClip.ClipToBox(poly, 3, scratch, new Vector3(1, 1, 1)));
    }
}
