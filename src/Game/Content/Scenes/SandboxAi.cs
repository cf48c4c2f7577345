using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_ai" scene: a 36 x 28 m walled room with inner walls and pillars, the player at the south
/// end and six patrolling enemies, where noticing, alerting, chasing around walls, attacking, evading and
/// giving up can be watched (F6 shows the view cones and states, F4 the paths).
/// </summary>
public static class SandboxAi
{
    public const string SceneName = "sandbox_ai";
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -11f);

    static readonly Color FloorColor = Color.FromHex(0x363D4A);
    static readonly Color WallColor = Color.FromHex(0x8C96AB);
    static readonly Color PillarColor = Color.FromHex(0x6F7A90);

    /// <summary>The inner walls and pillars: centre and size.</summary>
    public static readonly (Vector3 At, Vector3 Size)[] InnerWalls =
    [
        (new Vector3(-4, 1, 0), new Vector3(16, 2, 0.5f)),
        (new Vector3(8, 1, 4), new Vector3(0.5f, 2, 12)),
        (new Vector3(-10, 1, 7), new Vector3(0.5f, 2, 8)),
        (new Vector3(4, 1, -6), new Vector3(1.5f, 2, 1.5f)),
        (new Vector3(-9, 1, -7), new Vector3(1.5f, 2, 1.5f)),
    ];

    /// <summary>Each enemy's start, facing (yaw) and patrol route on the floor.</summary>
    public static readonly (Vector3 At, float Yaw, Vector3[] Route)[] Enemies =
    [
        (new Vector3(-14, 0, 10), 180f, [new(-14, 0, 10), new(-14, 0, 3), new(-6, 0, 3), new(-6, 0, 10)]),
        (new Vector3(0, 0, 8), 90f, [new(0, 0, 8), new(5, 0, 8), new(5, 0, 3), new(0, 0, 3)]),
        (new Vector3(13, 0, 10), 180f, [new(13, 0, 10), new(13, 0, -2)]),
        (new Vector3(14, 0, -10), 270f, [new(14, 0, -10), new(10, 0, -10), new(10, 0, -4)]),
        (new Vector3(-14, 0, -10), 0f, [new(-14, 0, -10), new(-14, 0, -4)]),
        (new Vector3(-2, 0, 12), 270f, [new(-2, 0, 12), new(-8, 0, 12)]),
    ];

    public static void Build(World world)
    {
        var cam = SceneKit.MainCamera(world, new Vector3(0, 18, -22), PlayerSpawn);

        SceneKit.Sun(world);

        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(36, 1, 28);
        MeshRenderer.Add(floor, Primitives.Box, FloorColor, "floor");
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<NavSurface>();

        AddWall(world, new Vector3(0, 1, 14), new Vector3(36, 2, 0.5f), WallColor);
        AddWall(world, new Vector3(0, 1, -14), new Vector3(36, 2, 0.5f), WallColor);
        AddWall(world, new Vector3(18, 1, 0), new Vector3(0.5f, 2, 28), WallColor);
        AddWall(world, new Vector3(-18, 1, 0), new Vector3(0.5f, 2, 28), WallColor);
        foreach (var (at, size) in InnerWalls) AddWall(world, at, size, size.X == size.Z ? PillarColor : WallColor);

        if (!GameManager.Instance.Exists())
        {
            var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
            gm.ChooseCharacter(RunSetup.Of(world).Character);
        }
        PlayerTemplates.Spawn(world, RunSetup.Of(world).Character, PlayerSpawn);
        CameraRig.Attach(world, cam, new Vector3(0f, 17f, -12f));

        foreach (var (at, yaw, route) in Enemies) EnemyAiContent.Spawn(world, at, yaw, route);
        SandboxMelee.Add(world);
        SandboxRanged.Add(world);
    }

    // A sandbox room wall that agents also walk round.
    static void AddWall(World world, Vector3 center, Vector3 size, Color color) =>
        SandboxRoom.AddWall(world, center, size, color).AddComponent<NavObstacle>();
}
