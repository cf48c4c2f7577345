/*
 * Runs the render sandbox scene on a headless host and checks its resources, its animated parts
 * and its cameras. Boot registers the game content, loads the scene and steps once, so the two
 * scene tests start from objects that are already running. The first test needs no scene: it reads
 * the arrow material and texture straight from the registered resources.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

public class RenderSandboxTests
{
    static HeadlessHost Boot()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load(SandboxRender2.SceneName));
        host.Step();
        return host;
    }

    [Fact]
    public void The_arrow_path_material_and_texture_load_by_path_and_share_one_picture()
    {
        var world = new HeadlessHost().World;
        GameContent.Register(world);
        var mat = world.Resources.Load<Material>("arrowPath");
        var tex = world.Resources.Load<Texture>("arrowPath");
        Assert.NotNull(mat);
        Assert.NotNull(tex);
        // Both loads use one path and differ only by the type asked for, so this checks that the
        // material holds the very texture object the path yields, not an equal copy.
        Assert.Same(tex, mat!.MainTexture);
        Assert.Equal(RenderContent.ArrowColor, mat.Color);
        Assert.True(mat.Unlit);
        Assert.Equal(TextureWrap.Repeat, tex!.Wrap);
        Assert.True(tex.GetPixel(42, 32).A > 0.5f);      // the chevron's tip is drawn
        Assert.Equal(0f, tex.GetPixel(2, 2).A);           // on a clear ground
    }

    [Fact]
    public void The_scene_runs_clean_with_its_arrows_scrolling_its_door_outline_blinking_and_its_lines_typing_out()
    {
        var host = Boot();
        var w = host.World;
        var arrows = w.Resources.Load<Material>("arrowPath")!;
        var typed = w.Find("Typed")!.GetComponent<Text>()!;
        var door = w.Find("Door")!.GetComponent<Outline>()!;
        var offset = arrows.TextureOffset;
        // A set keeps each state once, so a count of 2 after the loop means the outline was seen
        // both on and off.
        var doorStates = new HashSet<bool>();
        var shown = new List<int>();
        for (int i = 0; i < 360; i++)
        {
            host.Step();
            doorStates.Add(door.Enabled);
            shown.Add(typed.ShownCharacters);
        }
        Assert.Equal(0, w.Log.Exceptions);
        Assert.Equal(0, w.Log.Errors);
        Assert.NotEqual(offset, arrows.TextureOffset);
        Assert.Equal(2, doorStates.Count);
        // The first line grows a character at a time, is shown whole, and the next line starts from nothing.
        int firstLength = "Incoming transmission... the lift is powered down.".Length;
        Assert.Contains(firstLength, shown);
        int full = shown.IndexOf(firstLength);
        // Pairs each count with the one after it, up to the first full showing: with full = 3 the
        // index pairs are (0,1), (1,2) and (2,3). A difference of 0 is a frame without a new
        // character; 2 would mean one was skipped.
        Assert.True(shown.Take(full).Zip(shown.Skip(1).Take(full)).All(p => p.Second - p.First is 0 or 1));
        Assert.Contains(0, shown.Skip(full));
        Assert.StartsWith("Find the fuse box", typed.Value);
    }

    [Fact]
    public void The_bullet_holes_lie_on_the_wall_and_the_minimap_sees_what_the_main_camera_leaves_out()
    {
        var host = Boot();
        var w = host.World;
        foreach (var hole in w.FindGameObjectsWithTag("Decal"))
        {
            var d = hole.GetComponent<Decal>()!;
            d.EnsureProjected();
            Assert.True(d.TriangleCount > 0);
            // The vertices must lie Lift in front of the plane z = 7.75, compared to three
            // decimals.
            foreach (var p in d.Positions) Assert.Equal(7.75f - d.Lift, p.Z, 3);
        }
        var main = Camera.Main(w)!;
        var minimap = w.Find("Minimap Camera")!.GetComponent<Camera>()!;
        Assert.NotSame(main, minimap);
        Assert.True(minimap.Orthographic);
        Assert.False(minimap.Viewport.IsFull);
        var marker = w.Find("Runner Marker")!;
        Assert.False(main.CullingMask.Contains(marker.Layer));
        Assert.True(minimap.CullingMask.Contains(marker.Layer));
    }
}
