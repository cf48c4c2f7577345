using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The room every sandbox scene is built in: a 24 x 24 m checkered floor, four walls round it and a
/// short inner wall (x -7..-1 at z 3), all solid (static boxes; walls on the "Wall" layer), the sun and
/// an overhead camera that sees the whole room.
/// </summary>
public static class SandboxRoom
{
    public const float Half = 12f;

    static readonly Color FloorA = Color.FromHex(0x3B4352);
    static readonly Color FloorB = Color.FromHex(0x333A48);
    static readonly Color WallColor = Color.FromHex(0x8C96AB);

    public static void Build(World world)
    {
        SceneKit.MainCamera(world, new Vector3(0, 18, -14), new Vector3(0, 0, 1));

        SceneKit.Sun(world);

        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(2 * Half, 1, 2 * Half);
        MeshRenderer.Add(floor, CheckerFloor.Value, Color.White, "floor");
        floor.AddComponent<BoxCollider>();

        AddWall(world, new Vector3(0, 1, Half), new Vector3(2 * Half, 2, 0.5f));
        AddWall(world, new Vector3(0, 1, -Half), new Vector3(2 * Half, 2, 0.5f));
        AddWall(world, new Vector3(Half, 1, 0), new Vector3(0.5f, 2, 2 * Half));
        AddWall(world, new Vector3(-Half, 1, 0), new Vector3(0.5f, 2, 2 * Half));
        AddWall(world, new Vector3(-4, 1, 3), new Vector3(6, 2, 0.5f));
    }

    /// <summary>A solid wall: a scaled unit box (its unit box collider fits), tagged "Wall" on the "Wall" layer.</summary>
    public static GameObject AddWall(World world, Vector3 center, Vector3 size, Color? color = null)
    {
        var wall = world.CreateObject("Wall", center);
        wall.Tag = "Wall";
        wall.Layer = GameLayers.Wall;
        wall.Transform.LocalScale = size;
        MeshRenderer.Add(wall, Primitives.Box, color ?? WallColor, "wall");
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>A unit box whose top is tiled in 2 m squares of two shades (the floor is scaled to 24 × 24 m).</summary>
    static readonly Lazy<Mesh> CheckerFloor = new(() =>
    {
        var b = new MeshBuilder();
        const int tiles = 12;
        float t = 1f / tiles;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
                b.Color((x + z) % 2 == 0 ? FloorA : FloorB).Plane(new Vector3(-0.5f + (x + 0.5f) * t, 0.5f, -0.5f + (z + 0.5f) * t), t, t);
        // sides and bottom in the darker shade (a box without its top, drawn just under the tiles)
        b.Color(FloorB * 0.8f).Box(new Vector3(0, -0.0005f, 0), new Vector3(1, 0.999f, 1));
        return b.Build("CheckerFloor");
    });
}
