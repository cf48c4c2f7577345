using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The melee room of "sandbox_ai": an annex east of the main room, entered through a doorway in its east
/// wall, with one blade fighter, one wooden club brute and one dog, each on a short patrol. Walk in to be
/// noticed; each kind closes in and strikes with its wind-up.
/// </summary>
public static class SandboxMelee
{
    /// <summary>The annex's floor: x from the main room's east wall to 34 m, z from -10 to 10.</summary>
    public static readonly Vector3 RoomCenter = new(26f, 0f, 0f);
    public static readonly Vector3 RoomSize = new(16f, 2f, 20f);
    /// <summary>Half the width of the doorway cut into the main room's east wall (centred on z = 0).</summary>
    public const float DoorHalfWidth = 1.75f;

    static readonly Color FloorColor = Color.FromHex(0x3E3A36);
    static readonly Color WallColor = Color.FromHex(0x9A8C7A);

    public static readonly (string Template, Vector3 At, float Yaw, Vector3[] Route)[] Enemies =
    [
        (MeleeContent.FighterTemplate, new Vector3(24, 0, 6), 270f, [new(24, 0, 6), new(30, 0, 6)]),
        (MeleeContent.WoodenTemplate, new Vector3(30, 0, 0), 270f, [new(30, 0, 0), new(30, 0, -4)]),
        (MeleeContent.DogTemplate, new Vector3(24, 0, -6), 270f, [new(24, 0, -6), new(30, 0, -7)]),
    ];

    public static void Add(World world)
    {
        if (!world.Templates.Get(MeleeContent.FighterTemplate).Exists()) MeleeContent.Register(world);

        float x0 = 18f, x1 = RoomCenter.X + RoomSize.X / 2f;
        float z0 = RoomCenter.Z - RoomSize.Z / 2f, z1 = RoomCenter.Z + RoomSize.Z / 2f;

        var floor = world.CreateObject("MeleeFloor", new Vector3(RoomCenter.X, -0.5f, RoomCenter.Z));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(RoomSize.X, 1, RoomSize.Z);
        MeshRenderer.Add(floor, Primitives.Box, FloorColor, "floor");
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<NavSurface>();

        // The doorway into the main room: cut once the room's walls exist (they are live only after the build).
        world.CreateObject("MeleeDoorway").AddComponent<Doorway>().wallX = x0;

        AddWall(world, new Vector3(x1, 1, RoomCenter.Z), new Vector3(0.5f, 2, RoomSize.Z));
        AddWall(world, new Vector3((x0 + x1) / 2f, 1, z1), new Vector3(x1 - x0, 2, 0.5f));
        AddWall(world, new Vector3((x0 + x1) / 2f, 1, z0), new Vector3(x1 - x0, 2, 0.5f));
        // A low crate to step around.
        AddWall(world, new Vector3(27, 0.5f, 2.5f), new Vector3(1.2f, 1f, 1.2f));

        foreach (var (template, at, yaw, route) in Enemies) MeleeContent.Spawn(world, template, at, yaw, route);
    }

    /// <summary>Replaces the main room's east wall by two pieces either side of the doorway.</summary>
    sealed class Doorway : Behaviour
    {
        public float wallX;

        protected override void Awake()
        {
            foreach (var go in World.FindGameObjectsWithTag("Wall"))
            {
                var p = go.Transform.Position;
                var size = go.Transform.LocalScale;
                if (MathF.Abs(p.X - wallX) > 0.01f || MathF.Abs(p.Z) > 0.01f || size.Z < 2f * DoorHalfWidth + 1f) continue;
                go.SetActive(false);
                float piece = size.Z / 2f - DoorHalfWidth;
                AddWall(World, new Vector3(wallX, p.Y, -(DoorHalfWidth + piece / 2f)), new Vector3(size.X, size.Y, piece));
                AddWall(World, new Vector3(wallX, p.Y, DoorHalfWidth + piece / 2f), new Vector3(size.X, size.Y, piece));
                return;
            }
            Log.Warning("SandboxMelee: no east wall to open a doorway in");
        }
    }

    // A sandbox room wall that agents also walk round.
    static void AddWall(World world, Vector3 center, Vector3 size) =>
        SandboxRoom.AddWall(world, center, size, WallColor).AddComponent<NavObstacle>();
}
