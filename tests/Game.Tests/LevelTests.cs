using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;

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

/// <summary>A level built from text is solid and walkable: walls stop rays and bodies, agents path round them.</summary>
public class LevelGeometryTests
{
    // Two rooms split by a wall with a 2 m gap at the bottom (z -1.5 .. 0.5; the map is 11 x 7 m).
    const string Split = """
        name: split
        map:
        ###########
        #....#....#
        #....#....#
        #....#....#
        #.........#
        #.........#
        ###########
        end
        """;

    // The same rooms with the wall closed.
    const string Sealed = """
        name: sealed
        map:
        ###########
        #....#....#
        #....#....#
        #....#....#
        #....#....#
        #....#....#
        ###########
        end
        """;

    static readonly Vector3 West = new(-3f, 0f, 2f), East = new(3f, 0f, 2f);

    static HeadlessHost Built(string text)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("level", w => LevelBuilder.Build(w, LevelMap.Parse(text)));
        Assert.True(host.Load("level"));
        host.Step();
        return host;
    }

    [Fact]
    public void Runs_of_wall_tiles_become_a_few_static_boxes_and_a_ray_stops_at_the_wall()
    {
        var host = Built(Split);
        var w = host.World;
        var geo = w.FindObjectOfType<LevelGeometry>()!;
        var boxes = w.FindObjectsOfType<BoxCollider>().Where(c => c.GameObject.CompareTag("Wall")).ToList();
        Assert.Equal(geo.wallBoxes.Count, boxes.Count);
        Assert.InRange(boxes.Count, 4, 5);   // the outline and the split, not one per tile (33 tiles)
        Assert.All(boxes, b => Assert.Equal(GameLayers.Wall, b.GameObject.Layer));

        // From the west room eastward at chest height: the split's west face, 0.5 m west of x = 0.
        var physics = w.GetSystem<PhysicsSystem>();
        Assert.True(physics.Raycast(West + new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 20f));
        Assert.True(hit.GameObject.CompareTag("Wall"));
        Assert.Equal(2.5f, hit.Distance, 3);
        // Down onto the floor: its top is at y = 0.
        Assert.True(physics.Raycast(West + new Vector3(0, 2, 0), -Vector3.UnitY, out var down, 5f));
        Assert.Equal(2f, down.Distance, 3);
        Assert.True(down.GameObject.CompareTag("floor"));
    }

    [Theory]
    [InlineData(4f, 0f)]     // thrown at the wall
    [InlineData(60f, 0f)]    // fast enough to cross the wall's 1 m in one step without the sweep
    [InlineData(6f, 0.2f)]   // rolling over the floor boxes' seams on its way
    public void A_body_cannot_pass_a_wall(float speed, float lift)
    {
        var host = Built(Split);
        var w = host.World;
        var ball = w.CreateObject("Ball", West + new Vector3(0, 0.3f + lift, 0));
        var rb = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        rb.Velocity = new Vector3(speed, 0, 0);
        host.RunSeconds(2f);
        var p = ball.Transform.Position;
        Assert.True(p.X < -0.5f, $"through the wall: {p}");
        Assert.InRange(p.Y, 0.2f, 1.5f);   // on the floor, not through it
    }

    [Theory]
    [InlineData(Split, true)]
    [InlineData(Sealed, false)]
    public void Agents_path_round_a_wall_through_its_gap_and_never_through_it(string text, bool reachable)
    {
        var host = Built(text);
        var nav = NavMesh.Of(host.World);
        Assert.True(nav.Grid.IsWalkable(West) && nav.Grid.IsWalkable(East));
        Assert.False(nav.Grid.LineWalkable(West, East));   // the straight line crosses the wall
        var path = new NavPath();
        Assert.Equal(reachable, nav.CalculatePath(West, East, path));
        if (!reachable) return;
        // Round the wall's end: the path dips into the gap (below z 0.5) and every leg stays on the area.
        Assert.Contains(path.Corners.ToArray(), c => c.Z < 0.5f);
        for (int i = 1; i < path.Count; i++) Assert.True(nav.Grid.LineWalkable(path[i - 1], path[i]), $"leg {i}");
        // Wide open floor next to merged floor boxes: no blocked seam between them.
        Assert.True(nav.Grid.LineWalkable(new Vector3(-3.5f, 0, -1f), new Vector3(3.5f, 0, -1f)));
    }
}

/// <summary>The shipped level file and the scene built from it.</summary>
public class LevelFileTests
{
    [Fact]
    public void The_level_file_ships_with_the_game_and_parses_cleanly()
    {
        var host = new HeadlessHost();
        var map = LevelBuilder.Load(host.World, SandboxLevel.FileName);
        Assert.NotNull(map);
        Assert.Empty(map!.Problems);
        Assert.Equal("sandbox_level", map.Name);
        Assert.Equal(0, host.World.Log.Errors);
    }

    [Fact]
    public void A_missing_level_file_is_an_error_naming_it_and_the_scene_still_opens()
    {
        var host = new HeadlessHost();
        Assert.Null(LevelBuilder.Load(host.World, "nowhere.level"));
        Assert.True(host.World.Log.Contains($"Level file \"nowhere.level\" not found in {LevelBuilder.LevelsDirectory}"));
        Assert.Equal(1, host.World.Log.Errors);
        Assert.Null(LevelBuilder.Load(host.World, "../../../../../../etc"));   // a folder, not a file
        Assert.Equal(2, host.World.Log.Errors);
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    static HeadlessHost Boot()
    {
        var host = new HeadlessHost(seed: 4);
        GameContent.Register(host.World);
        Assert.True(host.Load(SandboxLevel.SceneName));
        host.Step();
        return host;
    }

    [Fact]
    public void The_marks_place_the_player_and_the_spawners_and_the_spawners_release_enemies_onto_the_walkable_area()
    {
        var host = Boot();
        var w = host.World;
        var player = w.FindWithTag("Player")!;
        Assert.Equal(new Vector3(2.5f, 0, -5f), player.Transform.Position);   // the map's "P"
        var spawners = w.FindObjectsOfType<SpawnerEnemy>();
        Assert.Equal(3, spawners.Count);                                    // one on each "S"
        Assert.Contains(spawners, s => s.Transform.Position == new Vector3(-12.5f, 0, 6f));
        Assert.NotNull(w.FindWithTag("Medickit"));                           // the placed objects

        host.RunSeconds(5f);
        var nav = NavMesh.Of(w);
        var enemies = w.FindObjectsOfType<EnemyGeneral>();
        Assert.NotEmpty(enemies);
        foreach (var e in enemies)
            Assert.True(nav.Grid.IsWalkable(e.Transform.Position), $"{e.Name} off the walkable area at {e.Transform.Position}");
        // From the west room's spawner to the player: it crosses the rooms' south wall (z -2) only at the
        // west room's door gap (x -11 .. -9).
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(-12.5f, 0, 6f), player.Transform.Position, path));
        int crossings = 0;
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1], b = path[i];
            if ((a.Z - -2f) * (b.Z - -2f) > 0f) continue;
            float x = a.X + (b.X - a.X) * (-2f - a.Z) / (b.Z - a.Z);
            Assert.InRange(x, -11f, -9f);
            crossings++;
        }
        Assert.Equal(1, crossings);
        Assert.Equal((0, 0), (w.Log.Exceptions, w.Log.Errors));
    }

    [Fact]
    public void The_player_walks_on_the_level_and_its_wall_stops_him()
    {
        var host = Boot();
        var player = host.World.FindWithTag("Player")!;
        host.KeyDown(Key.W);   // north, into the hall's north wall 2.5 m ahead
        host.RunSeconds(2.5f);
        host.KeyUp(Key.W);
        host.Step(10);
        var p = player.Transform.Position;
        Assert.InRange(p.Z, -3.2f, -2.4f);   // against the wall's face at z -2.5, not through it
        Assert.InRange(p.Y, -0.05f, 0.05f);
        Assert.Equal(2.5f, p.X, 1);
    }
}
