/*
 * Builds a demonstration room once and leaves four small behaviours to animate it. Build sets up
 * the main camera and the light, then runs one helper per facility, each creating its own objects
 * in the world. The helpers agree through fixed numbers: decals sit on wall faces that follow from
 * the walls' centres and thickness, and the minimap's rectangle places both the camera's viewport
 * and the frame drawn round it on the canvas. After building, ScrollTexture, OutlineBlink, RoomLap
 * and TypedLines run on per-frame time, using references that the helpers assign right after
 * adding them.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_render2" scene: a 20 × 16 m room that shows the newer drawing facilities. A checker floor
/// tiled by its material, bullet holes and a warning sign projected onto the walls, a splash wrapping over
/// a crate's edge and a scorch mark on the floor; outlined crates (one blinking) and an outlined runner
/// circling the room; the "arrowPath" material scrolling along a path line and a floor strip; a picture
/// standing in the world behind a pillar (depth-tested); a minimap camera in the top-right corner with a
/// marker only it sees; and text that wraps, shrinks to fit its box and types itself out.
/// </summary>
public static class SandboxRender2
{
    public const string SceneName = "sandbox_render2";
    /// <summary>Objects on this layer are seen by the minimap only.</summary>
    public const int MinimapLayer = 8;
    /// <summary>
    /// Fractions of the screen with y counted down from the top, which is why AddTexts subtracts it
    /// from the canvas height. AddMinimap and AddTexts both read it, so moving the map here moves
    /// its frame and label too.
    /// </summary>
    public static readonly ViewportRect MinimapRect = new(0.76f, 0.04f, 0.22f, 0.34f);

    static readonly Color WallColor = Color.FromHex(0x8C96AB);
    static readonly Color CrateColor = Color.FromHex(0xA87A48);
    static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.86f);
    static readonly Color TextColor = Color.FromHex(0xE6E9EF);
    static readonly Color Caption = Color.FromHex(0xE8B83A);

    public static void Build(World world)
    {
        // The camera looks in from the south, above the one side of the room that AddRoom leaves
        // without a wall.
        var cam = world.CreateObject("Main Camera", new Vector3(0, 15, -13));
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Color.FromHex(0x161A22);
        // Clears bit 8 and keeps the other bits, so the runner's floating marker stays out of the
        // main view. An object put on MinimapLayer by mistake vanishes from this camera.
        camera.CullingMask = new LayerMask(~(1 << MinimapLayer));
        cam.Transform.LookAt(new Vector3(0, 0, 1.5f));

        var sun = world.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex(0xFFF4E0);
        light.Intensity = 0.85f;
        light.Ambient = new Color(0.32f, 0.34f, 0.40f);
        sun.Transform.Rotation = MathUtil.FromEuler(50, 35, 0);

        AddRoom(world);
        AddDecals(world);
        AddOutlines(world);
        AddArrows(world);
        AddWorldPicture(world);
        AddMinimap(world);
        AddTexts(world);
    }

    // ---------------------------------------------------------------- room and decals

    static void AddRoom(World world)
    {
        // The box is 1 m thick and centred half a metre down, which puts its top at y = 0, the
        // height the other objects are placed from.
        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(20, 1, 16);
        var floorMat = new Material("floor", Color.White)
        {
            MainTexture = Texture.Checker("floor checker", 64, 2, Color.FromHex(0x3A4250), Color.FromHex(0x313845)),
            // one texture repeat = two cells, so the floor's size in metres / 2 gives cells of a metre
            TextureScale = new Vector2(20 / 2f, 16 / 2f),
        };
        floor.AddComponent<MeshRenderer>().Mesh = Primitives.Box;
        floor.GetComponent<MeshRenderer>()!.Material = floorMat;

        // Walls are 0.5 m thick, so the inner face lies 0.25 m inside the centre: z = 7.75 here
        // and x = ±9.75 for the side walls. AddDecals uses 7.75 and -9.75 directly, so moving or
        // thickening a wall means moving its decals as well.
        AddBox(world, "Wall", new Vector3(0, 1.5f, 8), new Vector3(20, 3, 0.5f), WallColor, GameLayers.Wall);
        AddBox(world, "Wall", new Vector3(-10, 1.5f, 0), new Vector3(0.5f, 3, 16), WallColor, GameLayers.Wall);
        AddBox(world, "Wall", new Vector3(10, 1.5f, 0), new Vector3(0.5f, 3, 16), WallColor, GameLayers.Wall);
    }

    /// <summary>
    /// Centre and size are in metres because the size becomes the scale of a unit box. The wall
    /// layer also brings the "Wall" tag, keeping the two in step. The renderer is returned so that
    /// callers can reach the transform for placing and the object for adding components.
    /// </summary>
    static MeshRenderer AddBox(World world, string name, Vector3 center, Vector3 size, Color color, int layer = Layers.Default)
    {
        var go = world.CreateObject(name, center);
        go.Layer = layer;
        if (layer == GameLayers.Wall) go.Tag = "Wall";
        go.Transform.LocalScale = size;
        return MeshRenderer.Add(go, Primitives.Box, color, name.ToLowerInvariant());
    }

    /// <summary>A rotation whose forward is the surface normal (the picture upright when the surface is a wall).</summary>
    static Quaternion OnSurface(Vector3 normal) =>
        MathUtil.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, Quaternion.Identity);

    /// <summary>
    /// Each decal is placed on the surface it paints and turned by that surface's normal, so
    /// position and rotation have to change together. The four holes share one material, and a
    /// change to it shows on each of them.
    /// </summary>
    static void AddDecals(World world)
    {
        var holeMat = new Material("bullet hole", Color.White) { MainTexture = BulletHole() };
        Vector3[] holes = [new(-3.2f, 1.6f, 7.75f), new(-2.3f, 1.0f, 7.75f), new(-2.6f, 2.2f, 7.75f), new(-1.5f, 1.7f, 7.75f)];
        foreach (var at in holes)
        {
            var hole = world.CreateObject("Bullet Hole", at);
            hole.Tag = "Decal";
            hole.Transform.Rotation = OnSurface(new Vector3(0, 0, -1));   // the north wall's face looks toward −Z
            var d = hole.AddComponent<Decal>();
            d.Material = holeMat;
            d.Size = new Vector3(0.6f, 0.6f, 0.3f);
        }

        var sign = world.CreateObject("Warning Sign", new Vector3(-9.75f, 1.4f, 3f));
        sign.Transform.Rotation = OnSurface(Vector3.UnitX);                // the west wall's face looks toward +X
        var s = sign.AddComponent<Decal>();
        s.Material = new Material("warning", Color.White) { MainTexture = WarningStripes() };
        s.Size = new Vector3(2.4f, 1.2f, 0.4f);
        s.Fade = 0.9f;

        // A splash over a crate's edge: turned halfway between its top and its front, it paints both faces.
        var crate = AddBox(world, "Splash Crate", new Vector3(1.5f, 0.6f, 4.5f), new Vector3(1.2f, 1.2f, 1.2f), CrateColor);
        // The crate is 1.2 m wide, so half of that up and half toward -Z lands exactly on its top
        // front edge, at (1.5, 1.2, 3.9).
        var splash = world.CreateObject("Paint Splash", crate.Transform.Position + new Vector3(0, 0.6f, -0.6f));
        splash.Transform.Rotation = OnSurface(Vector3.Normalize(new Vector3(0, 1, -1)));
        var sp = splash.AddComponent<Decal>();
        sp.Material = new Material("splash", Color.FromHex(0x3FB8AF)) { MainTexture = Splash() };
        sp.Size = new Vector3(1.1f, 1.1f, 0.8f);

        var scorch = world.CreateObject("Scorch", new Vector3(7f, 0f, -1f));
        scorch.Transform.Rotation = Decal.FacingUp(20);
        var sc = scorch.AddComponent<Decal>();
        // The same blot shape serves as a burn: the picture is white, so the material's near-black
        // colour decides what is seen.
        sc.Material = new Material("scorch", new Color(0.05f, 0.05f, 0.06f, 0.75f)) { MainTexture = Splash() };
        sc.Size = new Vector3(2.4f, 1.8f, 0.3f);
    }

    // ---------------------------------------------------------------- outlines, arrows, picture

    static void AddOutlines(World world)
    {
        var crate = AddBox(world, "Outlined Crate", new Vector3(-4.5f, 0.6f, 3.5f), new Vector3(1.2f, 1.2f, 1.2f), CrateColor);
        // The crate's top is at y = 1.2. The lid's centre at 1.3 with a height of 0.2 makes it
        // rest there, spanning 1.2 to 1.4.
        var lid = AddBox(world, "Lid", crate.Transform.Position + new Vector3(0, 0.7f, 0), new Vector3(1.3f, 0.2f, 1.3f), CrateColor * 0.8f);
        lid.Transform.SetParent(crate.Transform);
        crate.GameObject.AddComponent<Outline>();                        // the object and its child together

        var door = AddBox(world, "Door", new Vector3(6.5f, 1.1f, 7.5f), new Vector3(1.6f, 2.2f, 0.3f), Color.FromHex(0x5C6B85));
        var blink = door.GameObject.AddComponent<Outline>();
        blink.OutlineColor = Color.FromHex(0x5CC8FF);
        blink.Width = 6f;
        door.GameObject.AddComponent<OutlineBlink>().outline = blink;

        var runner = world.CreateObject("Runner", new Vector3(0, 1, 0));
        MeshRenderer.Add(runner, Primitives.Capsule, Color.FromHex(0xD9534F), "runner");
        runner.Transform.LocalScale = new Vector3(0.7f);
        var o = runner.AddComponent<Outline>();
        o.OutlineColor = Color.White;
        o.Width = 3f;
        // RoomLap writes the world position each frame, so the spot given at creation lasts only
        // until its first update. The 6.5 by 4.5 m radii keep the lap inside the walls at x = ±10
        // and z = 8.
        var lap = runner.AddComponent<RoomLap>();
        lap.center = new Vector3(0, 0.7f, 0);
        lap.radius = new Vector2(6.5f, 4.5f);

        var marker = world.CreateObject("Runner Marker");
        marker.Layer = MinimapLayer;
        // Parenting lets the marker follow the lap without code of its own. Its local height of 3
        // is scaled by the runner's 0.7, so it floats 2.1 m above the runner's centre. The runner
        // turns about the vertical axis, which leaves the marker flat.
        marker.Transform.SetParent(runner.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0, 3f, 0);
        marker.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);       // lying flat, read from above
        var ms = marker.AddComponent<SpriteRenderer>();
        ms.Sprite = Sprite.Circle("marker", 64);
        ms.Color = Color.FromHex(0xFF5A36);
        ms.Size = new Vector2(1.6f, 1.6f);
    }

    /// <summary>
    /// The path and the strip share one material, so a single ScrollTexture moves both, and a
    /// second one on it would add its speed to the first. Without the material a warning is logged
    /// and this part is left out, while the rest of the scene still builds.
    /// </summary>
    static void AddArrows(World world)
    {
        var arrows = world.Resources.Load<Material>(RenderContent.ArrowPath);
        if (arrows is null)
        {
            world.Log.Warning("sandbox_render2: no \"arrowPath\" material");
            return;
        }
        var path = world.CreateObject("Arrow Path");
        path.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);           // forward up: the band lies on the floor
        var line = path.AddComponent<LineRenderer>();
        line.Material = arrows;
        line.TextureMode = LineTextureMode.Tile;
        line.Alignment = LineAlignment.TransformZ;
        line.Width = 1f;
        // The points lie 3 cm above the floor, and the strip below 2 cm, so that neither shares a
        // plane with the floor's top and flickers against it.
        line.SetPositions([new Vector3(-7.5f, 0.03f, -6f), new Vector3(-7.5f, 0.03f, 1f), new Vector3(-2.5f, 0.03f, 1f)]);

        // A strip of floor with the same material: texture coordinates in metres, so it tiles like the path.
        var strip = world.CreateObject("Arrow Strip", new Vector3(3.5f, 0.02f, -4f));
        var b = new MeshBuilder();
        float len = 9f, half = 0.6f;
        // The u coordinate ends at length over width, 9 / 1.2 = 7.5, so one repeat is 1.2 m long
        // and as wide as the strip, which keeps the picture square. The two triangles share the
        // diagonal and list their corners in the same turning order, so both face the same side.
        b.Triangle(new Vector3(-len / 2, 0, half), new Vector3(-len / 2, 0, -half), new Vector3(len / 2, 0, -half), new Vector2(0, 0), new Vector2(0, 1), new Vector2(len / (2 * half), 1));
        b.Triangle(new Vector3(-len / 2, 0, half), new Vector3(len / 2, 0, -half), new Vector3(len / 2, 0, half), new Vector2(0, 0), new Vector2(len / (2 * half), 1), new Vector2(len / (2 * half), 0));
        var r = strip.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("arrow strip");
        r.Material = arrows;

        // The arrows point along +u; raising the offset moves the picture toward lower u, so scroll backwards.
        var scroll = path.AddComponent<ScrollTexture>();
        scroll.material = arrows;
        scroll.speed = new Vector2(-1.2f, 0f);
    }

    static void AddWorldPicture(World world)
    {
        var picture = world.CreateObject("Picture", new Vector3(5.5f, 0.1f, 2.5f));
        var s = picture.AddComponent<SpriteRenderer>();
        s.Sprite = Landscape();
        s.Size = new Vector2(3.0f, 2.0f);
        // With the pivot at the bottom centre the picture stands on its position, reaching from y
        // = 0.1 to 2.1, and its foot stays put as it turns to the camera.
        s.Pivot = new Vector2(0.5f, 0f);
        s.Billboard = true;
        // The line from the camera at (0, 15, -13) to the picture's foot passes z = 0.6 near x =
        // 4.8 and y = 1.9, inside the pillar. That overlap is what makes the depth test visible,
        // so moving the camera, picture or pillar can lose it.
        AddBox(world, "Pillar", new Vector3(4.6f, 1.25f, 0.6f), new Vector3(0.7f, 2.5f, 0.7f), Color.FromHex(0x6F7A90));
    }

    /// <summary>
    /// The projection is orthographic, so the height of 40 m does not affect the map's scale. The
    /// culling mask keeps its default here; a mask without MinimapLayer would drop the runner's
    /// marker.
    /// </summary>
    static void AddMinimap(World world)
    {
        var go = world.CreateObject("Minimap Camera", new Vector3(0, 40, 0));
        go.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);             // straight down, north up
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 8.6f;
        cam.Viewport = MinimapRect;
        cam.Depth = 1f;
        cam.Background = Color.FromHex(0x0C0F14);
    }

    // ---------------------------------------------------------------- texts

    const string Briefing =
        "Breach team: the storm front closes on the east gate in ninety seconds. Clear the loading bay, " +
        "take the keycard from the foreman's office and follow the yellow arrows to the lift.";
    const string Crowded = "Shrinks to fit: a long warning squeezed into a small box stays inside it.";

    static readonly string[] Lines =
    [
        "Incoming transmission... the lift is powered down.",
        "Find the fuse box behind the crates, then call it in.",
        "Storm in sixty seconds. Move!",
    ];

    static void AddTexts(World world)
    {
        var canvas = Ui.Canvas(world, "Render2 UI", sortOrder: 5);
        var round = Sprite.RoundedRect("panel", 64, 64, 14f);
        var root = canvas.Transform;

        var wrapPanel = Ui.Image(root, "Wrap Panel", new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(600, 300), PanelColor, round);
        wrapPanel.RaycastTarget = false;
        AddCaption(wrapPanel.Transform, "wrapped");
        var wrapped = Ui.Text(wrapPanel.Transform, "Wrapped", Briefing, new Vector2(0.5f), new Vector2(0, -16), new Vector2(560, 240), 30f, TextAnchor.UpperLeft, TextColor);
        wrapped.Wrap = true;

        var shrinkPanel = Ui.Image(root, "Shrink Panel", new Vector2(0f, 0f), new Vector2(24, 340), new Vector2(380, 130), PanelColor, round);
        shrinkPanel.RaycastTarget = false;
        AddCaption(shrinkPanel.Transform, "shrink to fit");
        var shrunk = Ui.Text(shrinkPanel.Transform, "Shrunk", Crowded, new Vector2(0.5f), new Vector2(0, -14), new Vector2(350, 84), 40f, TextAnchor.MiddleCenter, TextColor);
        shrunk.Wrap = true;
        shrunk.ShrinkToFit = true;
        // The size starts at 40 and may come down as far as 14 to fit the 350 by 84 box.
        shrunk.MinFontSize = 14f;

        var typedPanel = Ui.Image(root, "Typed Panel", new Vector2(0.5f, 0f), new Vector2(150, 24), new Vector2(760, 130), PanelColor, round);
        typedPanel.RaycastTarget = false;
        AddCaption(typedPanel.Transform, "typed out");
        // Starts empty because TypedLines supplies the text through the typewriter once the scene
        // runs.
        var typed = Ui.Text(typedPanel.Transform, "Typed", "", new Vector2(0.5f), new Vector2(0, -14), new Vector2(720, 84), 32f, TextAnchor.MiddleLeft, TextColor);
        typed.Wrap = true;
        var typer = typed.GameObject.AddComponent<TypewriterText>();
        typer.SecondsPerCharacter = 0.035f;
        // Matches TypedLines, which counts its pause in unscaled time, so typing and pausing both
        // carry on when game time is slowed or stopped.
        typer.Unscaled = true;
        var cycle = typed.GameObject.AddComponent<TypedLines>();
        cycle.typer = typer;
        cycle.lines = Lines;

        // A frame around the minimap's viewport (the canvas is 1920 × 1080 units at 16:9).
        var r = MinimapRect;
        // Canvas y grows upward while the rectangle's y grows downward, hence the subtraction. The
        // present rectangle gives x from 1459.2 to 1881.6 and y from 669.6 to 1036.8.
        float x0 = r.X * 1920f, x1 = (r.X + r.Width) * 1920f, yTop = 1080f - r.Y * 1080f, yBottom = 1080f - (r.Y + r.Height) * 1080f;
        var frame = Color.FromHex(0x8C96AB);
        // The bars lie just outside the viewport so they do not cover the map. The two horizontal
        // ones are 8 units longer than the map is wide, which fills the corners beside the 4-unit
        // uprights.
        Bar(root, new Vector2(x0 - 4, yBottom - 4), new Vector2(x1 - x0 + 8, 4), frame);
        Bar(root, new Vector2(x0 - 4, yTop), new Vector2(x1 - x0 + 8, 4), frame);
        Bar(root, new Vector2(x0 - 4, yBottom), new Vector2(4, yTop - yBottom), frame);
        Bar(root, new Vector2(x1, yBottom), new Vector2(4, yTop - yBottom), frame);
        var label = Ui.Text(root, "Minimap Label", "MINIMAP", Vector2.Zero, new Vector2(x0, yBottom - 40), new Vector2(x1 - x0, 32), 24f, TextAnchor.MiddleLeft, Caption);
        label.Rect.Pivot = Vector2.Zero;
    }

    static void AddCaption(Transform panel, string text)
    {
        var t = Ui.Text(panel, "Caption", text, new Vector2(0f, 1f), new Vector2(20, -8), new Vector2(300, 28), 22f, TextAnchor.UpperLeft, Caption);
        // Pinning the caption's own top-left corner makes the offset (20, -8) a margin from the
        // panel's top-left corner, with negative y going down.
        t.Rect.Pivot = new Vector2(0f, 1f);
    }

    static void Bar(Transform root, Vector2 bottomLeft, Vector2 size, Color color)
    {
        var img = Ui.Image(root, "Frame", Vector2.Zero, bottomLeft, size, color);
        // With the pivot at zero, the position names the bar's lower left corner, as the frame
        // arithmetic in AddTexts expects.
        img.Rect.Pivot = Vector2.Zero;
        img.RaycastTarget = false;
    }

    // ---------------------------------------------------------------- pictures drawn in code

    static Texture BulletHole()
    {
        var t = new Texture("bullet hole", 64, 64) { Wrap = TextureWrap.Clamp };
        t.Fill(Color.Clear);
        // Circles go from the widest to the narrowest, since a later one paints over the middle of
        // an earlier one. The widest reaches 26 of the 32 texels to the edge, leaving a clear
        // border, so clamping repeats nothing visible.
        t.FillCircle(32, 32, 26, new Color(0.12f, 0.12f, 0.13f, 0.35f));   // soot
        t.FillCircle(32, 32, 15, new Color(0.32f, 0.33f, 0.36f, 0.9f));    // chipped rim
        t.FillCircle(32, 32, 9, new Color(0.04f, 0.04f, 0.05f, 1f));       // the hole
        return t;
    }

    static Texture WarningStripes()
    {
        // Texels with the same x + y share a colour, which makes the stripes diagonal, 16 texels
        // wide along a row: (0, 0) gives band 0 and the first colour, (10, 6) gives band 1 and the
        // second. The plain bars at top and bottom go on afterwards, over the stripes.
        var t = Texture.Create("warning", 128, 64, (x, y) =>
            ((x + y) / 16) % 2 == 0 ? Color.FromHex(0xF0B429) : Color.FromHex(0x1B1E24));
        t.Wrap = TextureWrap.Clamp;
        t.FillRect(0, 0, 128, 4, Color.FromHex(0x1B1E24));
        t.FillRect(0, 60, 128, 4, Color.FromHex(0x1B1E24));
        return t;
    }

    static Texture Splash()
    {
        var t = new Texture("splash", 64, 64) { Wrap = TextureWrap.Clamp };
        // Transparent texels are white rather than black, so filtering at the blot's rim does not
        // mix in a dark fringe.
        t.Fill(new Color(1, 1, 1, 0));
        t.FillCircle(32, 32, 18, Color.White);
        // droplets around the blot, placed by a fixed pattern
        for (int i = 0; i < 9; i++)
        {
            // A step of 2.4 radians, about 137.5 degrees, spreads the nine droplets round the blot
            // without lining them up. Distance grows as size shrinks: 21, 24.5 and 28 texels out
            // with radii 3.5, 2.5 and 1.5. The farthest edge is 29.5 from the centre, still inside
            // the 64-texel picture.
            float a = i * 2.4f;
            float d = 21f + (i % 3) * 3.5f;
            t.FillCircle(32 + MathF.Cos(a) * d, 32 + MathF.Sin(a) * d, 3.5f - (i % 3), Color.White);
        }
        return t;
    }

    static Texture Landscape()
    {
        var t = Texture.Create("landscape", 120, 80, (x, y) =>
            Color.Lerp(Color.FromHex(0xF6A15A), Color.FromHex(0x3A2B5C), y / 80f));
        t.Wrap = TextureWrap.Clamp;
        // Painting order makes the scene: the disc reaches down to y = 47, and the hills, whose
        // outline is near y = 43 at x = 84, then cover its lower part. The border comes last so
        // that it stays unbroken.
        t.FillCircle(84, 34, 13, Color.FromHex(0xFFE6A8));
        t.FillPolygon([new Vector2(0, 80), new Vector2(0, 52), new Vector2(26, 36), new Vector2(52, 54), new Vector2(78, 40), new Vector2(120, 60), new Vector2(120, 80)], Color.FromHex(0x1E1A2E));
        t.FillRect(0, 0, 120, 3, Color.FromHex(0x101018));
        t.FillRect(0, 77, 120, 3, Color.FromHex(0x101018));
        t.FillRect(0, 0, 3, 80, Color.FromHex(0x101018));
        t.FillRect(117, 0, 3, 80, Color.FromHex(0x101018));
        return t;
    }
}

/// <summary>Scrolls a material's texture offset at a steady speed (texture units per second).</summary>
public sealed class ScrollTexture : Behaviour
{
    /// <summary>
    /// The offset is written to the material itself, so whatever else draws with it scrolls too.
    /// Null leaves the component idle.
    /// </summary>
    public Material? material;
    public Vector2 speed = new(1f, 0f);

    protected override void Update()
    {
        if (material is null) return;
        var o = material.TextureOffset + speed * Time.DeltaTime;
        // Subtracting the floor also wraps negative values: an offset of 0.01 moved by -0.02
        // becomes -0.01, and then 0.99.
        material.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));   // kept in 0..1 (the picture repeats)
    }
}

/// <summary>Switches an outline on and off every <see cref="period"/> seconds.</summary>
public sealed class OutlineBlink : Behaviour
{
    public Outline? outline;
    public float period = 1f;
    float t;

    protected override void Update()
    {
        if (!outline.Exists()) return;
        t += Time.DeltaTime;
        if (t < period) return;
        // Keeps the remainder instead of resetting to zero, so late frames do not slow the rhythm:
        // 1.01 s with a period of 1 carries 0.01 over. There is at most one switch per frame, and
        // a period of zero switches on each frame.
        t -= period;
        outline.Enabled = !outline.Enabled;
    }
}

/// <summary>Runs an oval lap around a centre, facing the way it goes.</summary>
public sealed class RoomLap : Behaviour
{
    public Vector3 center;
    public Vector2 radius = new(5f, 3f);
    public float lapSeconds = 12f;
    float angle;

    protected override void Update()
    {
        // The lower limit of 0.1 s keeps a zero or negative lap time from dividing by zero or
        // running backwards. The default of 12 s turns 30 degrees per second.
        angle += MathF.Tau / MathF.Max(0.1f, lapSeconds) * Time.DeltaTime;
        var p = center + new Vector3(MathF.Cos(angle) * radius.X, 0, MathF.Sin(angle) * radius.Y);
        // This is the derivative of the position by angle, so it points along the path: at angle 0
        // the runner is at +X and faces +Z. Both radii should be non-zero, otherwise the vector
        // shrinks to zero at some points and gives no direction.
        var ahead = new Vector3(-MathF.Sin(angle) * radius.X, 0, MathF.Cos(angle) * radius.Y);
        Transform.Position = p;
        Transform.Rotation = MathUtil.LookRotation(ahead);
    }
}

/// <summary>Types each line in turn, waiting <see cref="pause"/> seconds after one is out, then starts over.</summary>
public sealed class TypedLines : Behaviour
{
    public TypewriterText? typer;
    public string[] lines = [];
    public float pause = 1.5f;
    int next;
    /// <summary>
    /// Negative means no pause is running, either because a line is still being typed or because
    /// nothing has started.
    /// </summary>
    float wait = -1f;

    protected override void Start()
    {
        if (!typer.Exists()) return;
        // Subscribed before the first line plays, so that its end cannot be missed. The typer has
        // to be assigned before Start, because a later one would get neither this listener nor a
        // first line. A negative pause would read as no pause and end the cycle.
        typer.Finished.AddListener(() => wait = pause);
        PlayNext();
    }

    protected override void Update()
    {
        if (wait < 0f) return;
        wait -= Time.UnscaledDeltaTime;
        if (wait < 0f) PlayNext();
    }

    /// <summary>
    /// Called from Start and after each pause. The index wraps, so three lines play as 0, 1, 2, 0.
    /// It carries over between calls, so the array should keep its length once playing has begun.
    /// An empty array plays nothing.
    /// </summary>
    void PlayNext()
    {
        if (!typer.Exists() || lines.Length == 0) return;
        typer.Play(lines[next]);
        next = (next + 1) % lines.Length;
    }
}
