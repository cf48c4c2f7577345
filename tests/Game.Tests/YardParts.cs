using System.Numerics;
using Breachline.Engine.Navigation;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

/// <summary>The parts the test yards build their scenes from, so that each yard's floor, camera and walls are the same.</summary>
public static class YardParts
{
    /// <summary>
    /// A <paramref name="size"/> m square floor with its top at y = 0 and a box collider, tagged
    /// <paramref name="tag"/> (none when null), walkable for agents when <paramref name="nav"/>.
    /// </summary>
    public static GameObject Floor(World w, float size, bool nav, string? tag = "floor")
    {
        var floor = w.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        if (tag is not null) floor.Tag = tag;
        floor.Transform.LocalScale = new Vector3(size, 1, size);
        floor.AddComponent<BoxCollider>();
        if (nav) floor.AddComponent<NavSurface>();
        return floor;
    }

    /// <summary>The main camera at (0, 15, −12), looking at the origin.</summary>
    public static Camera MainCamera(World w)
    {
        var cam = w.CreateObject("Main Camera", new Vector3(0, 15, -12));
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        cam.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    /// <summary>A box wall tagged "Wall" on the wall layer, an obstacle for agents when <paramref name="nav"/>.</summary>
    public static GameObject Wall(World w, Vector3 at, Vector3 size, bool nav)
    {
        var wall = w.CreateObject("Wall", at);
        wall.Tag = "Wall";
        wall.Layer = GameLayers.Wall;
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>();
        if (nav) wall.AddComponent<NavObstacle>();
        return wall;
    }
}
