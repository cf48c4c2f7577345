using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_arena" scene: a 22 x 22 m walled arena with four pillars, the player in the middle of
/// the south side, and eight spawners along the walls that release waves of pooled enemies (grunts,
/// gunners, hunters that chase the player, the game's melee fighters, dogs, gunners and shotgunners, and now
/// and then a brute or a wooden brute). A wave starts 2 s after the last one is cleared; each is two
/// enemies bigger. Dead enemies lie 6 s, then go back to the pool and come out again in a later wave.
/// </summary>
public static class SandboxArena
{
    public const string SceneName = "sandbox_arena";
    public const float Half = 11f;
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -3f);

    static readonly Color FloorColor = Color.FromHex(0x3A3340);
    static readonly Color WallColor = Color.FromHex(0x9A8CA8);
    static readonly Color PillarColor = Color.FromHex(0x6E6280);

    public static readonly Vector3[] Pillars = [new(-5, 1, -1), new(5, 1, -1), new(-5, 1, 5), new(5, 1, 5)];

    /// <summary>Each spawner's position and facing (yaw, toward the middle).</summary>
    public static readonly (Vector3 At, float Yaw)[] Spawners =
    [
        (new Vector3(-7, 0, 8), 150f), (new Vector3(0, 0, 8), 180f), (new Vector3(7, 0, 8), 210f),
        (new Vector3(-9, 0, 2), 90f), (new Vector3(9, 0, 2), 270f),
        (new Vector3(-8, 0, -8), 45f), (new Vector3(8, 0, -8), 315f), (new Vector3(0, 0, 3), 180f),
    ];

    public static void Build(World world)
    {
        SceneKit.Sun(world, new Color(0.30f, 0.30f, 0.38f));

        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(2 * Half, 1, 2 * Half);
        MeshRenderer.Add(floor, Primitives.Box, FloorColor, "floor");
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<NavSurface>();

        AddWall(world, new Vector3(0, 1, Half), new Vector3(2 * Half, 2, 0.5f), WallColor);
        AddWall(world, new Vector3(0, 1, -Half), new Vector3(2 * Half, 2, 0.5f), WallColor);
        AddWall(world, new Vector3(Half, 1, 0), new Vector3(0.5f, 2, 2 * Half), WallColor);
        AddWall(world, new Vector3(-Half, 1, 0), new Vector3(0.5f, 2, 2 * Half), WallColor);
        foreach (var p in Pillars) AddWall(world, p, new Vector3(1.5f, 2, 1.5f), PillarColor);

        if (!GameManager.Instance.Exists()) GameManagerFactory.Create(world, RunSetup.Of(world).Character);
        ControlSet.Build(world);
        WeaponContent.AddPools(world, playerBullets: 60, effects: 60);
        LootContent.AddPool(world);
        PlayerTemplates.Spawn(world, RunSetup.Of(world).Character, PlayerSpawn);
        SandboxAttack.Add(world); // the character's weapon
        CameraRig.CreateMainCamera(world, PlayerSpawn);

        var pool = world.CreateObject("EnemyPoolManager").AddComponent<EnemyPoolManager>();
        pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(world.Templates.Get(ArenaContent.Grunt), 14));
        pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(world.Templates.Get(ArenaContent.Gunner), 8));
        pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(world.Templates.Get(ArenaContent.Hunter), 10));
        pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(world.Templates.Get(ArenaContent.Brute), 2, spawnOnce: true, cooldownTime: 10f));
        // The melee and ranged kinds of the game, the dog with them (its shot box takes the player's shots
        // over its low back).
        foreach (var path in (string[])[MeleeContent.FighterTemplate, MeleeContent.DogTemplate, RangedContent.GunnerTemplate, RangedContent.ShotgunnerTemplate])
            if (world.Templates.Get(path) is { } kind) pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(kind, 6));
        if (world.Templates.Get(MeleeContent.WoodenTemplate) is { } wooden)
            pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(wooden, 2, spawnOnce: true, cooldownTime: 10f));
        DamagePopups.Of(world).Prewarm(24);

        var waves = world.CreateObject("ArenaWaves").AddComponent<ArenaWaves>();
        waves.firstOut = ArenaContent.AddFeedback;
        for (int i = 0; i < Spawners.Length; i++)
        {
            var (at, yaw) = Spawners[i];
            var go = world.CreateObject("Spawner " + (i + 1), at);
            go.Transform.Rotation = MathUtil.Yaw(yaw);
            SpawnPads.Add(go.Transform);   // under its spawner
            var spawner = go.AddComponent<SpawnerEnemy>();
            // A short beat in front of the pad, for kinds that patrol.
            var ahead = at + Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(yaw)) * 2f;
            spawner.patrolPoints.Add(ahead);
            spawner.patrolPoints.Add(at);
            waves.spawners.Add(spawner);
        }
    }

    // A sandbox room wall that agents also walk round.
    static void AddWall(World world, Vector3 center, Vector3 size, Color color) =>
        SandboxRoom.AddWall(world, center, size, color).AddComponent<NavObstacle>();
}
