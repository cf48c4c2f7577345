/*
 * Checks the picture side of the engine without a window: painting textures, materials, texture
 * coordinates on meshes, resource lookup, and the geometry behind outlines, sprites and cameras.
 * The texture and mesh tests work on plain objects, while the others build a HeadlessHost and use
 * its world. Expected values are worked out by hand from sizes and positions, with tolerances
 * where edges are smoothed or floats are rounded. Screen positions assume a 1280×720 window with y
 * growing downward from the top. Static lookups such as Shader.Find go through the current world,
 * so a world has to exist before they are called.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// On a texture that starts out clear and is painted in opaque white, a pixel's alpha is the
    /// share of it that is covered, so the sum is the painted area in pixels.
    /// </summary>
    static float AlphaSum(Texture t)
    {
        float a = 0f;
        foreach (var p in t.Pixels) a += p.A;
        return a;
    }

    [Fact]
    public void Painting_blends_over_what_is_there_clips_to_the_texture_and_raises_the_version()
    {
        var t = new Texture("t", 8, 8).Fill(Color.Black);
        int v = t.Version;
        t.FillRect(6, 6, 10, 10, new Color(1, 1, 1, 0.5f));   // runs off the edge: clipped to 2×2
        Assert.True(t.Version > v);
        // White at alpha 0.5 over opaque black gives 0.5 × 1 + 0.5 × 0 = 0.5 per channel, and the
        // alpha stays 1 because the ground was opaque.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), t.GetPixel(7, 7));
        Assert.Equal(Color.Black, t.GetPixel(5, 5));
        t.SetPixel(-1, 3, Color.Red);                          // outside: ignored
        t.SetPixel(0, 0, Color.Red);
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        // Column 8 is just past the last column, 7: reading outside gives the clear colour instead
        // of throwing.
        Assert.Equal(Color.Clear, t.GetPixel(8, 0));
    }

    [Fact]
    public void Shapes_cover_the_area_they_enclose_with_smoothed_edges()
    {
        // A right triangle with legs of 16 covers 16 × 16 / 2 = 128 pixels; the range below allows
        // 4 either way for edge smoothing.
        var tri = new Texture("tri", 16, 16).FillPolygon([new Vector2(0, 0), new Vector2(16, 0), new Vector2(0, 16)], Color.White);
        Assert.InRange(AlphaSum(tri), 124f, 132f);               // half of the square
        Assert.Equal(1f, tri.GetPixel(2, 2).A);
        Assert.Equal(0f, tri.GetPixel(14, 14).A);
        // The centre of pixel (8, 7) is (8.5, 7.5), and 8.5 + 7.5 = 16 lies right on the slanted
        // edge x + y = 16, so about half of it is covered.
        Assert.InRange(tri.GetPixel(8, 7).A, 0.2f, 0.8f);      // on the edge: partly covered

        var disc = new Texture("disc", 32, 32).FillCircle(16, 16, 10, Color.White);
        // The area of a circle of radius 10 is π × 10², about 314 pixels.
        Assert.InRange(AlphaSum(disc), MathF.PI * 100f - 4f, MathF.PI * 100f + 4f);
        Assert.Equal(1f, disc.GetPixel(16, 16).A);
        Assert.Equal(0f, disc.GetPixel(0, 0).A);
    }

    [Fact]
    public void A_checker_alternates_cells_and_sprites_do_not_tile()
    {
        // The 2 counts cells per side, not pixels: 8 / 2 gives cells 4 pixels wide, so x = 4
        // starts the second cell. With cells of 2 pixels, (4, 0) would be white again.
        var c = Texture.Checker("c", 8, 2, Color.White, Color.Black);
        Assert.Equal(Color.White, c.GetPixel(0, 0));
        Assert.Equal(Color.Black, c.GetPixel(4, 0));
        Assert.Equal(Color.White, c.GetPixel(4, 4));
        Assert.Equal(TextureWrap.Repeat, c.Wrap);
        Assert.Equal(TextureWrap.Clamp, Sprite.Circle("dot", 8).Wrap);
    }

    [Fact]
    public void Materials_carry_texture_scale_and_offset_into_clones_and_take_their_shaders_lighting()
    {
        var tex = new Texture("arrow", 4, 4);
        var m = new Material(Shader.SpritesDefault) { MainTexture = tex, TextureScale = new Vector2(2, 3), TextureOffset = new Vector2(0.25f, 0) };
        // Neither Unlit nor Name is set above; both come from the shader given to the constructor.
        Assert.True(m.Unlit);
        Assert.Equal("Sprites/Default", m.Name);
        var c = m.Clone();
        // The clone shares the texture object; only the reference is carried over, so painting on
        // the texture shows in both materials.
        Assert.Same(tex, c.MainTexture);
        Assert.Equal(new Vector2(2, 3), c.TextureScale);
        Assert.Equal(new Vector2(0.25f, 0), c.TextureOffset);
        Assert.Same(Shader.SpritesDefault, c.Shader);
        Assert.False(new Material(Shader.Standard).Unlit);
        // A scale of one is the default, so an untouched material shows its texture once across
        // the 0 to 1 range.
        Assert.Equal(Vector2.One, new Material("plain", Color.White).TextureScale);
    }
}

public class MeshUvTests
{
    /// <summary>The texture coordinates of the box's triangles whose normal is <paramref name="normal"/>, by position.</summary>
    static List<(Vector3 p, Vector2 uv)> Face(Mesh m, Vector3 normal)
    {
        var list = new List<(Vector3, Vector2)>();
        // Picks vertices by normal rather than by index, so the result does not depend on the
        // order in which the box lists its faces. The mesh must have texture coordinates.
        for (int i = 0; i < m.Vertices.Length; i++)
            if (Vector3.Distance(m.Normals[i], normal) < 1e-4f) list.Add((m.Vertices[i], m.UVs![i]));
        return list;
    }

    [Theory]
    // normal, the world axis u grows along as seen from outside, the axis v grows along (down the picture)
    [InlineData(0f, 0f, -1f, 1f, 0f, 0f, 0f, -1f, 0f)]   // the face toward −Z: u along +X, v downward
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]    // the face toward +X: u along +Z
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, 0f, -1f, 0f)]   // the face toward +Z: u along −X
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]    // the top: u along +X, v along −Z (upright for the top-down camera)
    public void Each_box_face_shows_the_picture_once_upright_as_seen_from_outside(float nx, float ny, float nz, float ux, float uy, float uz, float vx, float vy, float vz)
    {
        var mesh = Primitives.Box;
        var uAxis = new Vector3(ux, uy, uz); var vAxis = new Vector3(vx, vy, vz);
        var face = Face(mesh, new Vector3(nx, ny, nz));
        // Two triangles with three vertices of their own each; the corners on the diagonal appear
        // twice.
        Assert.Equal(6, face.Count);
        foreach (var (p, uv) in face)
        {
            // The box reaches from -0.5 to 0.5, so adding 0.5 maps a position along the axis to 0
            // to 1. On the face toward -Z the corner (0.5, 0.5, -0.5) gets u = 1 and v = -0.5 +
            // 0.5 = 0, the top right of the picture.
            Assert.Equal(Vector3.Dot(p, uAxis) + 0.5f, uv.X, 4);
            Assert.Equal(Vector3.Dot(p, vAxis) + 0.5f, uv.Y, 4);
        }
    }

    [Fact]
    public void A_plane_spans_the_picture_once_and_a_mesh_without_coordinates_or_with_the_wrong_count_is_handled()
    {
        var plane = new MeshBuilder().Plane(Vector3.Zero, 10, 4).Build();
        for (int i = 0; i < plane.Vertices.Length; i++)
        {
            // With a width of 10, x runs from -5 to 5 and u from 0 to 1. With a depth of 4, z = 2
            // gives v = 0.5 - 2 / 4 = 0, so the top of the picture lies toward +Z.
            Assert.Equal(plane.Vertices[i].X / 10f + 0.5f, plane.UVs![i].X, 4);
            Assert.Equal(0.5f - plane.Vertices[i].Z / 4f, plane.UVs[i].Y, 4);
        }
        var bare = new Mesh();
        bare.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2]);
        Assert.Null(bare.UVs);
        // One vertex with two texture coordinates: the counts must match when coordinates are
        // given, while leaving them out, as above, is allowed and keeps UVs null.
        Assert.Throws<ArgumentException>(() => bare.Set([Vector3.Zero], [Vector3.UnitY], [0], null, [Vector2.Zero, Vector2.One]));
    }
}

public class ResourceTests
{
    [Fact]
    public void A_registered_factory_builds_once_per_world_and_types_under_one_path_are_kept_apart()
    {
        var world = new HeadlessHost().World;
        int built = 0;
        // The counter sits inside the factory, so it shows when the material is built as well as
        // how often.
        world.Resources.Register("arrowPath", () => { built++; return new Material("arrowPath", Color.Yellow); });
        // The same path under another type is a separate entry and does not count as a duplicate.
        world.Resources.Register<Texture>("arrowPath", () => new Texture("arrowPath", 8, 8));
        Assert.Equal(0, built);                                           // nothing built until asked
        var m = world.Resources.Load<Material>("arrowPath");
        Assert.NotNull(m);
        Assert.Same(m, world.Resources.Load<Material>("arrowPath"));
        Assert.Equal(1, built);
        Assert.NotNull(world.Resources.Load<Texture>("arrowPath"));
        Assert.Null(world.Resources.Load<Shader>("arrowPath"));           // not registered as that type
        Assert.Null(world.Resources.Load<Material>("missing"));
        Assert.False(world.Resources.Exists<Material>("missing"));
        Assert.True(world.Resources.Exists<Texture>("arrowPath"));

        var other = new HeadlessHost().World;                             // another world has its own
        Assert.Null(other.Resources.Load<Material>("arrowPath"));
    }

    [Fact]
    public void A_load_finds_derived_types_templates_and_the_built_in_shaders_and_twice_registered_paths_fail()
    {
        var world = new HeadlessHost().World;
        world.Resources.Register("ui/dot", Sprite.Circle("dot", 8));
        Assert.NotNull(world.Resources.Load<Texture>("ui/dot"));         // a sprite is a texture
        // Path and type are both taken already, so the second registration throws instead of
        // replacing the first.
        Assert.Throws<ArgumentException>(() => world.Resources.Register("ui/dot", Sprite.Circle("dot2", 8)));

        world.Templates.Register("Prefabs/Lucas", () => world.CreateObject("Lucas"));
        // A GameObject load reaches the world's templates too. Both calls must return one object,
        // so the template is kept after its first build and not created anew per request.
        Assert.Same(world.Templates.Get("Prefabs/Lucas"), world.Resources.Load<GameObject>("Prefabs/Lucas"));
        Assert.Null(world.Resources.Load<GameObject>("Prefabs/Nobody"));

        Assert.Same(Shader.SpritesDefault, world.Resources.Load<Shader>("Sprites/Default"));
        Assert.Same(Shader.Standard, world.Resources.Load<Shader>("Standard"));
        Assert.Same(Shader.SpritesDefault, Shader.Find("Sprites/Default"));   // through the current world
        Assert.Null(Shader.Find("Custom/Nothing"));
        // The static Resources.Load also goes to the current world and must find the very object
        // the world's own table holds.
        Assert.Same(world.Resources.Load<Texture>("ui/dot"), Resources.Load<Texture>("ui/dot"));
    }
}

public class OutlineSpriteCameraTests
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so a test has a world to itself and the
    /// counts in RenderList start at zero.
    /// </summary>
    readonly HeadlessHost host = new();
    World World => host.World;

    [Fact]
    public void An_outline_takes_the_drawn_renderers_of_its_object_and_children_and_switches_with_its_enabled_flag()
    {
        var door = World.CreateObject("Door");
        var frame = MeshRenderer.Add(door, Primitives.Box, Color.White);
        var leaf = MeshRenderer.Add(World.CreateObject("Leaf"), Primitives.Box, Color.White);
        leaf.Transform.SetParent(door.Transform);
        var hidden = MeshRenderer.Add(World.CreateObject("Hidden"), Primitives.Box, Color.White);
        hidden.Transform.SetParent(door.Transform);
        // One child is left out because its object is inactive, the other because its renderer is
        // disabled; these are two separate conditions in the gathering.
        hidden.GameObject.SetActive(false);
        var off = MeshRenderer.Add(World.CreateObject("Off"), Primitives.Box, Color.White);
        off.Transform.SetParent(door.Transform);
        off.Enabled = false;
        var outline = door.AddComponent<Outline>();

        var list = new List<MeshRenderer>();
        outline.GetRenderers(list);
        // The order matters here: the object's own renderer comes first, then the child's.
        Assert.Equal(new[] { frame, leaf }, list);

        var outlines = World.GetSystem<RenderList>().Outlines;
        Assert.Equal(1, outlines.Count);
        outline.Enabled = false;
        Assert.Equal(0, outlines.Count);
        outline.Enabled = true;
        Assert.Equal(1, outlines.Count);
        outline.Width = 4f;
        // Width is meant in pixels at a picture height of 1080 and scales with the height: 4 × 540
        // / 1080 = 2.
        Assert.Equal(4f, outline.PixelWidth(1080));
        Assert.Equal(2f, outline.PixelWidth(540));
    }

    [Fact]
    public void A_sprite_lies_in_its_objects_plane_or_faces_the_camera()
    {
        var go = World.CreateObject("Still", new Vector3(0, 2, 0));
        go.Transform.Rotation = MathUtil.Yaw(90);          // right becomes −Z
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var s = go.AddComponent<SpriteRenderer>();
        s.Size = new Vector2(1, 3);
        s.Pivot = new Vector2(0.5f, 0f);                   // standing on its bottom edge
        // The two vectors are the camera's right and up. They play no part until Billboard is set;
        // until then the object's own rotation decides.
        s.GetCorners(Vector3.UnitX, Vector3.UnitY, out var tl, out var bl, out var br, out var tr);
        // Width is 1 × scale 2 = 2, centred by the pivot, so the bottom corners lie 1 m either way
        // along Z. Height is 3 upward from the pivot at y = 2, so the top is at y = 5.
        Assert.Equal(new Vector3(0, 2, 1), bl, new Vec3Comparer());
        Assert.Equal(new Vector3(0, 2, -1), br, new Vec3Comparer());
        Assert.Equal(new Vector3(0, 5, 1), tl, new Vec3Comparer());
        Assert.Equal(new Vector3(0, 5, -1), tr, new Vec3Comparer());

        s.Billboard = true;
        // Now the corners follow the given axes: right is X and up is Z, so the top left lies 3 m
        // along Z from the bottom left. Scale and pivot still apply.
        s.GetCorners(Vector3.UnitX, Vector3.UnitZ, out tl, out bl, out _, out _);
        Assert.Equal(new Vector3(-1, 2, 0), bl, new Vec3Comparer());
        Assert.Equal(new Vector3(-1, 2, 3), tl, new Vec3Comparer());
        Assert.Equal(1, World.GetSystem<RenderList>().Sprites.Count);
    }

    [Fact]
    public void An_orthographic_camera_maps_the_world_evenly_and_its_rays_run_parallel()
    {
        var go = World.CreateObject("Minimap Camera", new Vector3(10, 50, 0));
        go.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);   // looking straight down, screen up = +Z
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        // The size is half the height of the view: 2 × 20 m over 720 pixels gives 18 pixels per
        // metre, used in the checks below.
        cam.OrthographicSize = 20f;                               // 40 m tall view on a 720-pixel window
        var centre = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(50f, centre.Z, 3);                           // depth along the view
        var north = cam.WorldToScreenPoint(new Vector3(10, 0, 20));
        // 20 m × 18 = 360 pixels above the centre at 360 gives y = 0.
        Assert.Equal(0f, north.Y, 2);                             // the top edge is 20 m up the map
        var (o, d) = cam.ScreenPointToRay(new Vector2(640f + 180f, 360f));
        // Off the centre of the picture the direction is still straight down; only the ray's
        // origin moves with the pixel.
        Assert.Equal(new Vector3(0, -1, 0), d, new Vec3Comparer());
        Assert.Equal(10f + 10f, o.X, 3);                          // 180 px = 10 m at 18 px per metre
    }

    [Fact]
    public void A_viewport_camera_converts_within_its_rect_and_takes_its_aspect()
    {
        var go = World.CreateObject("Corner Camera", new Vector3(0, 0, -10));
        var cam = go.AddComponent<Camera>();
        cam.Viewport = new ViewportRect(0.75f, 0f, 0.25f, 0.25f);   // the top-right corner: 320×180 pixels
        // 0.75 × 1280 = 960, 0.25 × 1280 = 320 and 0.25 × 720 = 180. Screen points are in window
        // pixels, so the middle of this rect is (960 + 160, 90).
        Assert.Equal((960f, 0f, 320f, 180f), cam.PixelRect);
        Assert.Equal(16f / 9f, cam.Aspect, 4);
        var p = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(1120f, p.X, 2);
        Assert.Equal(90f, p.Y, 2);
        var (_, d) = cam.ScreenPointToRay(new Vector2(1120f, 90f));
        Assert.Equal(Vector3.UnitZ, d, new Vec3Comparer());
        Assert.False(cam.Viewport.IsFull);
        Assert.True(ViewportRect.Full.IsFull);
        Assert.Equal(1, World.GetSystem<RenderList>().Cameras.Count);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within 1 mm of each other, since rotations leave small
    /// rounding errors.
    /// </summary>
    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so a hash of the components would
        /// break the rule that equal values have equal hashes. One constant keeps it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
