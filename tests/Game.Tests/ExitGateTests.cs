using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// A level exit's gate is solid where it shows: its pillars, and the space behind its shutter up to the wall
/// it stands before (a body pressed along the shutter used to slip into that gap and stick there), and walkers
/// (enemies and the autoplay bot) go round all of it.
/// </summary>
public class ExitGateTests
{
    const string Hall = """
        name: exit_hall
        map:
        ##########
        #........#
        #........#
        #........#
        #........#
        ##########
        end
        objects:
          Rooms/Exit 0 1.0
        """;

    [Theory]
    [InlineData(1.6f, 1.0f, true)]   // a pillar
    [InlineData(0f, 1.45f, true)]    // behind the shutter, 0.9 m from the wall
    [InlineData(0f, 0.95f, true)]    // the shutter
    [InlineData(0f, -1.0f, false)]   // the floor in front, where the use button is
    [InlineData(3.0f, 1.0f, false)]  // beside the gate
    public void The_gate_is_solid_and_walked_round(float x, float z, bool solid)
    {
        var host = new HeadlessHost();
        var w = host.World;
        RoomContent.Register(w);
        w.Scenes.Register("level", world => LevelBuilder.Build(world, LevelMap.Parse(Hall)));
        Assert.True(host.Load("level"));
        host.Step();
        var nav = NavMesh.Of(w);
        nav.Bake();
        Assert.Equal(!solid, nav.Grid.IsWalkable(new Vector3(x, 0f, z)));
        // A ray along the floor from the hall's south side meets the gate where it is solid.
        var physics = w.GetSystem<PhysicsSystem>();
        Assert.True(physics.Raycast(new Vector3(x, 1f, -1.9f), Vector3.UnitZ, out var hit, 10f));
        if (solid) Assert.True(hit.Point.Z < z + 0.5f, $"the ray went to {hit.Point.Z} past the gate at {z}");
        Assert.Equal(0, w.Log.Errors);
    }
}
