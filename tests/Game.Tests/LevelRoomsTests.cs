/*
 * Checks that level text becomes a working set of rooms: enemy pools, doors with their spawners
 * and keys, fuse boxes and exits. Build parses a text and builds it inside a scene callback, and
 * the tests then look at the components in the world and at the logged warnings, which is where
 * mistakes in a level surface. Further tests load the shipped levels by name with the full game
 * content and require clean logs and a walkable route to the exit. The last one follows the room
 * section of the state report while a room is entered and cleared.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>The level format's rooms: pool lines, object settings, links by id and the wiring of rooms.</summary>
public class LevelRoomsTests
{
    const string TwoRooms = """
        name: two_rooms
        pool: Arena/Grunt 3
        pool: Arena/Gunner 2 once 5
        map:
        ##########
        #........#
        ####..####
        #........#
        ##########
        end
        objects:
          Rooms/Door 0 0 0 room=a deteksipintu.keyList=@red
          Enemies/Spawner -2 1.5 180 room=a
          Enemies/Spawner 2 1.5 180 room=a
          Rooms/Roof 0 1.5 room=a scale=8,1,2
          Rooms/Hint 3 1.5 room=a
          Rooms/Key -3 -1.5 id=red ItemLook.color=Red
          Rooms/Fuse 3 -1.5 id=f1
          Rooms/FuseBox -3 1.5 ElecBox.fuseList=@f1 ElecBox.roomOn=@lit ElecBox.roomOff=@dark
          Rooms/Lights 0 1.5 id=lit active=false
          Rooms/Darkness 0 1.5 id=dark
          Rooms/Exit 0 1.8 PintuPindahLevel.LockedDoor=2
        """;

    /// <summary>
    /// The root is captured from inside the scene callback, so it is only set once Load has run the
    /// builder. The Step afterwards lets the new objects run a frame before a test inspects them.
    /// </summary>
    static (HeadlessHost Host, GameObject Root) Build(string text)
    {
        var host = new HeadlessHost();
        var w = host.World;
        EnemyContent.Register(w);
        ArenaContent.Register(w);
        RoomContent.Register(w);
        GameObject? root = null;
        w.Scenes.Register("level", world => root = LevelBuilder.Build(world, LevelMap.Parse(text)));
        Assert.True(host.Load("level"));
        host.Step();
        return (host, root!);
    }

    /// <summary>
    /// Picks warnings only; errors and exceptions are counted separately in the log, and tests that
    /// care about them assert on those counters.
    /// </summary>
    static List<string> Warnings(World w) => w.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();

    [Fact]
    public void Pool_lines_parse_with_their_cooldowns_and_bad_ones_are_reported()
    {
        // The expected lines hold template, amount, once flag, cooldown and line number counted
        // from 1. A and B give no cooldown and get 10, while C sets 4.5. D has no amount and E has
        // an unknown word after its amount, which makes the two problems.
        var map = LevelMap.Parse("pool: A 3\npool: B 1 once\npool: C 2 once 4.5\npool: D\npool: E 2 twice\nmap:\n#\nend");
        Assert.Equal(
            [new PoolLine("A", 3, false, 10f, 1), new PoolLine("B", 1, true, 10f, 2), new PoolLine("C", 2, true, 4.5f, 3)],
            map.Pools);
        Assert.Equal(2, map.Problems.Count(p => p.Contains("pool: TEMPLATE AMOUNT")));
    }

    [Fact]
    public void A_room_door_gets_its_rooms_spawners_roof_and_hints_and_links_by_id_reach_their_objects()
    {
        var (host, root) = Build(TwoRooms);
        var w = host.World;
        Assert.Empty(Warnings(w));
        var door = w.FindObjectOfType<deteksipintu>()!;
        Assert.Equal(2, door.spawners.Count);
        Assert.All(door.spawners, s => Assert.NotNull(s));
        var roof = Assert.Single(door.atap);
        Assert.Equal(new Vector3(8, 1, 2), roof!.Transform.LocalScale);
        Assert.Single(door.hints);
        var key = Assert.Single(door.keyList);
        Assert.Equal(ItemColor.Red, key!.GetComponent<ItemLook>()!.color);

        var box = w.FindObjectOfType<ElecBox>()!;
        var fuse = Assert.Single(box.fuseList);
        Assert.True(fuse!.GetComponent<ItemLook>()!.fuse);
        // The lit object is placed with active=false, so this also shows that a link reaches an
        // object that is switched off.
        Assert.False(box.roomOn!.ActiveSelf);
        Assert.True(box.roomOff!.ActiveSelf);

        // Every key and fuse has its icon in the one item bar, hidden until picked up.
        var bar = w.FindObjectOfType<ItemIcon>()!;
        Assert.Same(bar.Transform, key.icon!.Transform.Parent);
        Assert.Same(bar.Transform, fuse.icon!.Transform.Parent);
        Assert.False(key.icon.ActiveSelf);

        var pool = root.GetComponentInChildren<EnemyPoolManager>()!;
        // Pools keep the order of their lines, so index 1 is the Gunner line "2 once 5": spawned
        // once, with a cooldown of 5.
        Assert.Equal(2, pool.enemyPools.Count);
        Assert.True(pool.enemyPools[1].spawnOnce);
        Assert.Equal(5f, pool.enemyPools[1].cooldownTime);
        // Nobody has entered the room, so all 3 grunts still wait in the pool. The count is looked
        // up as "Arena Grunt", not by the path "Arena/Grunt" used in the level text.
        Assert.Equal(3, pool.IdleCount("Arena Grunt"));
    }

    /// <summary>
    /// Each row pairs object lines with a piece of the warning they must cause. In the second row
    /// the id exists, but the hint it names carries no Key; in the last, a single door counts down
    /// an exit that waits for 2.
    /// </summary>
    [Theory]
    [InlineData("  Rooms/Door 0 0 0 deteksipintu.keyList=@nothing", "no placed object with id \"nothing\"")]
    [InlineData("  Rooms/Door 0 0 0 deteksipintu.keyList=@k\n  Rooms/Hint 1 1 id=k", "has no Key")]
    [InlineData("  Rooms/Door 0 0 0 deteksipintu.movePos=@a,@b\n  Rooms/Hint 1 1 id=a\n  Rooms/Hint 2 2 id=b", "takes one object")]
    [InlineData("  Rooms/Hint 1 1 id=a\n  Rooms/Hint 2 2 id=a", "used twice")]
    [InlineData("  Rooms/Roof 0 0 scale=2,x", "expected X,Y,Z or X,Z")]
    [InlineData("  Rooms/Roof 0 0 colour=red", "unknown object setting")]
    [InlineData("  Enemies/Spawner 0 0 room=lonely", "room \"lonely\" has no door")]
    [InlineData("  Rooms/Door 0 0 0 room=a\n  Rooms/Exit 0 2 PintuPindahLevel.LockedDoor=2", "the exit waits for 2 rooms and fuse boxes, but 1 count it down")]
    public void Mistakes_in_links_and_rooms_are_warnings_with_their_line(string objects, string expected)
    {
        var (host, _) = Build("map:\n#....#\nend\nobjects:\n" + objects);
        // Both pieces must stand in the same warning, so the author of a level is led to the line
        // at fault. Other warnings may appear beside it.
        Assert.Contains(Warnings(host.World), t => t.Contains(expected) && t.Contains("line "));
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void The_first_level_builds_without_a_warning_and_its_exit_waits_for_what_counts_it_down()
    {
        var host = new HeadlessHost();
        var w = host.World;
        GameContent.Register(w);
        Assert.True(host.Load(PlayLevels.First));
        host.Step();
        Assert.Empty(Warnings(w));
        var doors = w.FindObjectsOfType<deteksipintu>();
        Assert.Equal(3, doors.Count);
        Assert.All(doors, d => Assert.True(d.spawners.Count >= 3));
        // Exactly one door both uses power and needs a key. Its room leaves the exit's count to
        // the fuse box, so the 3 below is made up of two ordinary rooms and one box.
        Assert.Single(doors, d => d.usePower && d.keyList.Count == 1);
        Assert.Single(w.FindObjectsOfType<ElecBox>());
        var exit = Assert.Single(w.FindObjectsOfType<PintuPindahLevel>());
        Assert.Equal(3, exit.LockedDoor);
        var pool = w.FindObjectOfType<EnemyPoolManager>()!;
        Assert.Contains(pool.enemyPools, p => p.prefab!.GetComponent<MeleeEnemyAI>().Exists());
        Assert.Contains(pool.enemyPools, p => p.prefab!.GetComponent<RangedEnemyAI>().Exists());
        var player = w.FindWithTag("Player")!;
        Assert.Equal(-21f, player.Transform.Position.Z, 1);

        // The walkable area runs from the hall through every door gap to the exit's front, so an agent
        // (or a player steering by it) can walk the level once the doors are open.
        var path = new NavPath();
        var start = player.Transform.Position;
        // Sorted by Z, the doors come in walking order. Each leg starts where the previous door
        // puts the player, so a gap anywhere breaks the chain, and the message names the door.
        foreach (var d in doors.OrderBy(d => d.Transform.Position.Z))
        {
            var inside = d.movePos!.Transform.Position;
            Assert.True(NavMesh.Of(w).CalculatePath(start, inside, path), $"a path from {start} through the door at {d.Transform.Position}");
            // The status is checked besides the return value, so the leg has to be reported as
            // complete and not merely as found.
            Assert.Equal(NavPathStatus.Complete, path.Status);
            start = inside;
        }
        Assert.True(NavMesh.Of(w).CalculatePath(start, exit.Transform.Position + new Vector3(0, 0, -1.4f), path));
    }

    [Theory]
    [InlineData(PlayLevels.First)]
    [InlineData(PlayLevels.Sandbox)]
    public void A_shipped_room_level_builds_without_a_warning_runs_cleanly_and_pauses(string scene)
    {
        var host = new HeadlessHost();
        var w = host.World;
        GameContent.Register(w);
        Assert.True(host.Load(scene));
        host.RunSeconds(2f);
        // Only warnings that begin with "Level " fail the test here; errors and exceptions of any
        // kind are caught by the counters at the end.
        Assert.DoesNotContain(Warnings(w), t => t.StartsWith("Level ", StringComparison.Ordinal));
        Assert.NotEmpty(w.FindObjectsOfType<deteksipintu>());
        Assert.NotEmpty(w.FindObjectsOfType<PintuPindahLevel>());
        // A level of the run: its queue, and the pause panel on Escape.
        Assert.True(LevelLoader.Instance.Exists());
        host.KeyDown(Key.Escape);
        host.Step();
        host.KeyUp(Key.Escape);
        host.Step();
        // The pause panel has to be on top and game time stopped; comparing them as a pair shows
        // both values when either is wrong.
        Assert.Equal(("pause", 0f), (Screens.Topmost(w), w.Time.TimeScale));
        Assert.Equal(0, w.Log.Exceptions);
        Assert.Equal(0, w.Log.Errors);
    }

    [Fact]
    public void The_state_file_reports_the_rooms()
    {
        var y = new RoomYard(new RoomYard.Options { Spawners = 1, Exits = [2, 3] });
        // A local function, so each call writes a fresh report. The exact JSON text also fixes the
        // names and order of the fields.
        JsonObject State() => (JsonObject)StateReport.Of(y.W).Write(0)["room"]!;
        Assert.Equal("""{"locked":false,"roomsLeft":2,"doorsOpened":0}""", State().ToJsonString());
        // Walking in locks the room and counts an opened door but leaves roomsLeft at 2; only
        // clearing the room brings it to 1, while doorsOpened stays at 1.
        y.WalkIn();
        Assert.Equal("""{"locked":true,"roomsLeft":2,"doorsOpened":1}""", State().ToJsonString());
        y.KillAll();
        y.Host.Step(2);
        Assert.Equal("""{"locked":false,"roomsLeft":1,"doorsOpened":1}""", State().ToJsonString());

        // A scene without room doors or exits has no room section.
        var bare = new HeadlessHost();
        // Room content is registered but nothing is placed, so it is the objects in the scene, not
        // the registration, that bring the section into the report.
        RoomContent.Register(bare.World);
        Assert.False(StateReport.Of(bare.World).Write(0).ContainsKey("room"));
    }
}
