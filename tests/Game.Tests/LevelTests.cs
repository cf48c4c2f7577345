/*
 * Checks the text format for levels in two stages: LevelMap.Parse turns text into tiles,
 * placements and a list of problems, and LevelBuilder.Build turns a parsed map into objects in a
 * scene. The parsing tests need no world; the building test registers a template first, because
 * placements refer to templates by name.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content.Levels;

namespace Breachline.Game.Tests;

public class LevelTests
{
    /// <summary>
    /// The objects section has to stay last: the building test appends further placement lines to
    /// this text.
    /// </summary>
    const string Room = """
        name: room   # a comment
        cell: 2
        height: 3
        mark: P PlayerSpawn
        tile: C Test/Crate
        map:
        #####
        #P..#
        #.#C#
        #####
        end
        objects:
          Test/Crate 1.5 -2 90 Tagger.label=hello Tagger.count=3
        """;

    /// <summary>
    /// Target for settings such as Tagger.label=hello, which name the component and a public field.
    /// Awake copies the label, so seenAtAwake tells whether the setting was applied before Awake
    /// ran or only afterwards.
    /// </summary>
    public sealed class Tagger : Behaviour
    {
        public string label = "";
        public int count;
        public string seenAtAwake = "";
        protected override void Awake() => seenAtAwake = label;
    }

    /// <summary>
    /// The map is 5 by 4 tiles of 2 units around the origin, so tile (0, 0) has its centre at X =
    /// (0 - 2) * 2 = -4 and Z = (1.5 - 0) * 2 = 3. A tile outside the map reads as a space.
    /// </summary>
    [Fact]
    public void A_map_parses_into_tiles_keys_and_placements()
    {
        var map = LevelMap.Parse(Room);
        Assert.Empty(map.Problems);
        Assert.Equal("room", map.Name);
        Assert.Equal(2f, map.Cell);
        Assert.Equal(3f, map.WallHeight);
        Assert.Equal((5, 4), (map.Width, map.Depth));
        Assert.Equal('P', map.Tile(1, 1));
        Assert.Equal(' ', map.Tile(9, 9));
        var p = Assert.Single(map.Placements);
        Assert.Equal(("Test/Crate", 1.5f, -2f, 90f), (p.Template, p.X, p.Z, p.Yaw));
        Assert.Equal([("Tagger.label", "hello"), ("Tagger.count", "3")], p.Settings);
        // The map is centred: the top row lies on the +Z side.
        Assert.Equal(new Vector3(-4, 0, 3), map.TileCenter(0, 0));
    }

    [Fact]
    public void Walls_merge_into_few_boxes_that_cover_every_wall_tile_once()
    {
        var map = LevelMap.Parse(Room);
        var rects = map.MergedRects(LevelMap.IsWall);
        // The room has 15 wall tiles. A gap between the boxes would lower this sum and an overlap
        // would raise it.
        int covered = rects.Sum(r => r.W * r.D);
        int walls = 0;
        for (int z = 0; z < map.Depth; z++) for (int x = 0; x < map.Width; x++) if (map.Tile(x, z) == '#') walls++;
        Assert.Equal(walls, covered);
        Assert.True(rects.Count <= 6, $"{rects.Count} boxes");
    }

    [Theory]
    [InlineData("cell: abc\nmap:\n#\nend", "line 1")]
    [InlineData("bogus: 1\nmap:\n#\nend", "unknown key")]
    [InlineData("map:\n#\nend\nobjects:\n  Crate x 2", "line 5")]
    [InlineData("name: empty", "no map")]
    [InlineData("mark: PP Spawn\nmap:\n#\nend", "line 1")]
    public void Problems_are_collected_with_their_line_and_the_rest_still_parses(string text, string expected)
    {
        var map = LevelMap.Parse(text);
        Assert.Contains(map.Problems, p => p.Contains(expected));
    }

    [Fact]
    public void Building_a_level_in_a_scene_places_markers_templates_and_settings_before_their_creation_step()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Templates.Register("Test/Crate", () =>
        {
            var go = new GameObject("Crate");
            go.AddComponent<Tagger>();
            return go;
        });
        w.Scenes.Register("room", world => LevelBuilder.Build(world, LevelMap.Parse(Room + "\n  Nobody 0 0\n  Test/Crate 0 0 Tagger.nothing=1")));
        host.Load("room");
        host.Step();

        Assert.NotNull(w.Find("PlayerSpawn"));
        var taggers = w.FindObjectsOfType<Tagger>();
        Assert.Equal(3, taggers.Count); // one tile crate, two placed
        var placed = taggers.Single(t => t.label == "hello");
        Assert.Equal(3, placed.count);
        Assert.Equal("hello", placed.seenAtAwake);
        // Placement coordinates are world units, not tiles: 1.5 and -2 arrive unscaled although a
        // cell is 2 wide.
        Assert.Equal(new Vector3(1.5f, 0, -2), placed.Transform.Position);
        Assert.Equal(2, w.Log.Warnings); // the unknown template and the unknown field
        Assert.Equal(0, w.Log.Exceptions);
        var geo = w.FindObjectOfType<LevelGeometry>()!;
        Assert.NotEmpty(geo.wallBoxes);
        Assert.Contains(geo.floorBoxes, b => b.Center.Y < 0);
    }
}
