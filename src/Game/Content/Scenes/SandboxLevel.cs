using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Allies;
using Breachline.Game.Content.Levels;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_level" scene: a level built from its text file (Content/Levels/sandbox_level.level): two
/// rooms over a hall, joined by door gaps, the player at the map's "P" and an enemy spawner on each "S"
/// that releases small waves from the arena's pools. Walls stop the player, bullets and enemies; enemies
/// path over the level's walkable area.
/// </summary>
public static class SandboxLevel
{
    public const string SceneName = "sandbox_level";
    public const string FileName = "sandbox_level.level";
    /// <summary>The loot sandbox: the same parts round a level of crates, a chest behind a breakable wall and a target wall.</summary>
    public const string LootSceneName = "sandbox_loot";
    public const string LootFileName = "sandbox_loot.level";
    /// <summary>The reward sandbox: the reward choice as the level starts and the room that shows it.</summary>
    public const string RewardSceneName = "sandbox_reward";
    public const string RewardFileName = "sandbox_reward.level";
    /// <summary>The allies sandbox: the run's ally beside the player, waves of enemies, a character to recruit.</summary>
    public const string AlliesSceneName = "sandbox_allies";
    public const string AlliesFileName = "sandbox_allies.level";
    public const string SpawnerTemplate = "Level/EnemySpawner";
    public const string PlayerSpawnMark = "PlayerSpawn";

    public static void RegisterTemplates(World world)
    {
        // An enemy spawner on its floor mark; the level's waves ask it for enemies.
        world.Templates.Register(SpawnerTemplate, () =>
        {
            var go = new GameObject("Enemy Spawner");
            go.AddComponent<SpawnerEnemy>();
            SpawnPads.Add(go.Transform);
            return go;
        });
    }

    public static void Build(World world) => BuildFrom(world, FileName);

    /// <summary>Builds a level file with the sandbox level's parts: the player at its "P", the pools, the waves of its spawners.</summary>
    public static void BuildFrom(World world, string fileName) => BuildFrom(world, fileName, null);

    /// <summary>
    /// The allies sandbox: the run gets an ally (the first character the player did not choose) unless it
    /// has one, who starts at the level's "AllySpawn" mark among standing targets; a "RecruitSpot" mark
    /// offers the third.
    /// </summary>
    public static void BuildAllies(World world) => BuildFrom(world, AlliesFileName, (gm, level, spawn, _) =>
    {
        if (gm.npc.Length == 0) gm.npc = InjuredSpawner.Choose(gm.character.Length > 0 ? gm.character : RunSetup.Of(world).Character, "", 1f);
        var marks = new List<Transform>();
        if (level.Exists()) LevelBuilder.Markers(level, AllyContent.AllySpawnMark, marks);
        AllyContent.AllySpawner(world, marks.Count > 0 ? marks[0] : world.CreateObject(AllyContent.AllySpawnMark, spawn + AllyContent.BesidePlayer).Transform);
        if (level.Exists()) LevelBuilder.Markers(level, AllyContent.RecruitSpotMark, marks);
        if (level.Exists() && marks.Count > 0) AllyContent.AddRescue(world, marks[0], needsBoss: false);
    });

    static void BuildFrom(World world, string fileName, Action<GameManager, GameObject?, Vector3, ArenaWaves?>? more)
    {
        SceneKit.Sun(world);

        var map = LevelBuilder.Load(world, fileName);
        var level = map is null ? null : LevelBuilder.Build(world, map);

        var spawn = map is not null && level.Exists() ? LevelBuilder.Spawn(world, map, level, PlayerSpawnMark) : Vector3.Zero;

        var gm = GameManager.Instance;
        if (!gm.Exists()) gm = GameManagerFactory.Create(world, RunSetup.Of(world).Character);
        AudioManager.Build(world); // the settings and pause panels (the weapon panel turns their music down)
        ControlSet.Build(world);
        WeaponContent.AddPools(world, playerBullets: 60, effects: 60);
        LootContent.AddPool(world);
        PlayerTemplates.Spawn(world, RunSetup.Of(world).Character, spawn);
        SandboxAttack.Add(world);
        CameraRig.CreateMainCamera(world, spawn);
        SceneKit.Music(world, "LevelMusic", StockSounds.MusicLevel, 0.5f);
        if (!level.Exists())
        {
            more?.Invoke(gm, level, spawn, null);
            return;
        }

        var pool = world.CreateObject("EnemyPoolManager").AddComponent<EnemyPoolManager>();
        foreach (var path in (string[])[ArenaContent.Grunt, ArenaContent.Hunter, MeleeContent.FighterTemplate, MeleeContent.DogTemplate, RangedContent.GunnerTemplate])
            if (world.Templates.Get(path) is { } kind) pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(kind, 4));
        DamagePopups.Of(world).Prewarm(12);

        var waves = world.CreateObject("LevelWaves").AddComponent<ArenaWaves>();
        waves.firstOut = ArenaContent.AddFeedback;
        waves.firstWave = 2;
        waves.growth = 1;
        waves.maxWave = 6;
        waves.startDelay = 3f;
        // Every spawner the level's tiles placed (objects of the scene being built are not active yet, so
        // look-ups by type would not see them).
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var spawner = world.GetObjectAt(i).GetComponent<SpawnerEnemy>();
            if (spawner.Exists()) waves.spawners.Add(spawner);
        }
        more?.Invoke(gm, level, spawn, waves);
    }
}
