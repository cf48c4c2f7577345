using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The ranged room of "sandbox_ai": a 14 x 16 m room west of the main hall, entered through a 3 m doorway
/// in the hall's west wall (the melee room lies east), with a cover wall in the middle, a gunner and a shotgunner. Walk in to watch
/// them keep their distance, aim their sight lines (cut at the cover), fire, reload and step back.
/// </summary>
public static class SandboxRanged
{
    /// <summary>The doorway's half width and the room's extent.</summary>
    public const float DoorHalfWidth = 1.5f;
    public const float RoomWest = -32f, RoomEast = -18f, RoomSouth = -8f, RoomNorth = 8f;
    /// <summary>The hall's wall the doorway is cut into.</summary>
    public const float HallWallX = RoomEast;
    /// <summary>A point inside the room, just past the doorway.</summary>
    public static readonly Vector3 Inside = new(-20.5f, 0f, 0f);
    public static readonly Vector3 Cover = new(-25f, 1f, -1f);
    public static readonly Vector3 GunnerAt = new(-29f, 0f, 4f);
    public static readonly Vector3 ShotgunnerAt = new(-29f, 0f, -5f);
    /// <summary>The enemies this room adds to the scene.</summary>
    public const int EnemyCount = 2;

    static readonly Color FloorColor = Color.FromHex(0x3A3446);
    static readonly Color WallColor = Color.FromHex(0x9A8CAB);

    public static void Add(World world)
    {
        if (!BulletPool.Instance.Exists()) WeaponContent.AddPools(world, playerBullets: 20, effects: 16);
        // The hall's walls are not yet live while the scene is being built: cut the doorway at the first frame.
        world.CreateObject("Ranged Doorway").AddComponent<RangedDoorway>();

        var floor = world.CreateObject("Ranged Floor", new Vector3((RoomWest + RoomEast) / 2f, -0.5f, 0f));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(RoomEast - RoomWest + 0.5f, 1f, RoomNorth - RoomSouth);
        MeshRenderer.Add(floor, Primitives.Box, FloorColor, "floor");
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<NavSurface>();

        // Walkable across the seam of the two floors (each floor's own edge band is kept clear of agents).
        var seam = world.CreateObject("Doorway Walkable", new Vector3(HallWallX, -0.5f, 0f));
        seam.Transform.LocalScale = new Vector3(3f, 1f, 2f * DoorHalfWidth + 1f);
        seam.AddComponent<NavSurface>();

        float midX = (RoomWest + RoomEast) / 2f, width = RoomEast - RoomWest;
        AddWall(world, new Vector3(midX, 1, RoomNorth), new Vector3(width, 2, 0.5f));
        AddWall(world, new Vector3(midX, 1, RoomSouth), new Vector3(width, 2, 0.5f));
        AddWall(world, new Vector3(RoomWest, 1, 0), new Vector3(0.5f, 2, RoomNorth - RoomSouth));
        AddWall(world, Cover, new Vector3(0.5f, 2, 4f));

        RangedContent.Spawn(world, RangedContent.GunnerTemplate, GunnerAt, 90f, GunnerAt, new Vector3(-29, 0, 6));
        RangedContent.Spawn(world, RangedContent.ShotgunnerTemplate, ShotgunnerAt, 90f, ShotgunnerAt, new Vector3(-29, 0, -6.5f));
    }

    /// <summary>Replaces the hall's west wall by two pieces with the doorway between them.</summary>
    internal static void OpenDoorway(World world)
    {
        foreach (var wall in world.FindGameObjectsWithTag("Wall"))
        {
            var p = wall.Transform.Position;
            if (MathF.Abs(p.X - HallWallX) < 0.01f && MathF.Abs(p.Z) < 0.01f && wall.Transform.LocalScale.Z > 20f)
            {
                float half = wall.Transform.LocalScale.Z / 2f;
                float piece = half - DoorHalfWidth;
                AddWall(world, new Vector3(p.X, p.Y, DoorHalfWidth + piece / 2f), new Vector3(0.5f, 2, piece));
                AddWall(world, new Vector3(p.X, p.Y, -DoorHalfWidth - piece / 2f), new Vector3(0.5f, 2, piece));
                world.Destroy(wall);
                return;
            }
        }
    }

    // A sandbox room wall that agents also walk round.
    static void AddWall(World world, Vector3 center, Vector3 size) =>
        SandboxRoom.AddWall(world, center, size, WallColor).AddComponent<NavObstacle>();
}

/// <summary>Cuts the ranged room's doorway into the hall's west wall when the scene starts.</summary>
public sealed class RangedDoorway : Behaviour
{
    protected override void Start() => SandboxRanged.OpenDoorway(World);
}
