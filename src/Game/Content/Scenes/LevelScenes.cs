using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content.Levels;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The run's level scenes, each built from its level file (Content/Levels/NAME.level) and the parts every
/// level has: the sun, the run state (one for the command line's character when the run did not start in
/// the menu), the run's level queue (drawn here when the level is the first of the run), the settings and
/// pause panels, the control set, the bullet, effect and loot pools, the player (the surviving one moved to the
/// level's "PlayerSpawn" mark, or a new one from its template), its weapon, the camera, the level music,
/// an enemy pool with a spawner on each "EnemySpawn" mark, and a banner naming the level.
/// </summary>
public static class LevelScenes
{
    public const string IntroUpper = ToggleConditionChecker.SkipScene;
    public const string IntroLower = "level_intro_lower";
    public const string ExitTemplate = "Level/Exit";
    public const string PlayerSpawnMark = "PlayerSpawn";
    public const string EnemySpawnMark = "EnemySpawn";

    /// <summary>Every level scene registered here: the two intro levels, then the levels a run can queue.</summary>
    public static readonly string[] Names = [IntroUpper, IntroLower, .. LevelLoader.QueuedLevels];

    static readonly Color ExitColor = Color.FromHex(0x3FD88A);

    public static void Register(World world)
    {
        foreach (var name in Names)
            if (Array.IndexOf(PlayLevels.QueuedHere, name) < 0) world.Scenes.Register(name, w => Build(w, name));
        world.Templates.Register(ExitTemplate, BuildExit);
    }

    /// <summary>The exit pad: a green glowing disc whose trigger leaves the level (the run's next level unless its scene is set).</summary>
    static GameObject BuildExit()
    {
        var go = new GameObject("Exit");
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.6f, 1.5f, 1.6f);
        trigger.Center = new Vector3(0f, 0.75f, 0f);
        trigger.IsTrigger = true;
        go.AddComponent<SceneChanger>();
        go.AddComponent<pindah>();
        go.AddComponent<LevelExitPad>();
        var disc = new GameObject("Glow");
        disc.Transform.SetParent(go.Transform, false);
        disc.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        disc.Transform.LocalScale = new Vector3(1.7f, 0.03f, 1.7f);
        var r = MeshRenderer.Add(disc, Primitives.Cylinder, ExitColor, "exitpad");
        r.Material!.EmissionColor = ExitColor;
        r.Material.EmissionIntensity = 0.8f;
        var beacon = new GameObject("Beacon");
        beacon.Transform.SetParent(go.Transform, false);
        beacon.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        beacon.Transform.LocalScale = new Vector3(0.18f, 2.4f, 0.18f);
        var b = MeshRenderer.Add(beacon, Primitives.Cylinder, ExitColor.WithAlpha(0.45f), "exitbeam");
        b.Material!.Unlit = true;
        return go;
    }

    public static void Build(World world, string scene)
    {
        SceneKit.Sun(world);
        var map = LevelBuilder.Load(world, scene + ".level");
        var level = map is null ? null : LevelBuilder.Build(world, map);
        var spawn = map is not null && level.Exists() ? LevelBuilder.Spawn(world, map, level, PlayerSpawnMark, warnAtCentre: false) : Vector3.Zero;
        if (map is null) Fallback(world); // the missing file is logged; the run still goes on
        else EnsureExit(world, map, spawn);

        var gm = GameManager.Instance;
        if (!gm.Exists()) gm = GameManagerFactory.Create(world, RunSetup.Of(world).Character);
        if (!LevelLoader.Instance.Exists())
        {
            // The first level of a run holds the queue; a queued level started on its own keeps only what follows it.
            var loader = world.CreateObject("LevelLoader").AddComponent<LevelLoader>();
            loader.endScene = RunEnd.SceneName;
            if (Array.IndexOf(LevelLoader.QueuedLevels, scene) >= 0) loader.startedAt = scene;
        }
        AudioManager.Build(world);
        ControlSet.Build(world);
        WeaponContent.AddPools(world, playerBullets: 60, effects: 60);
        LootContent.AddPool(world);
        PlayLevels.PlacePlayer(world, level, spawn, scene);
        SceneKit.Music(world, "LevelMusic", scene.Contains("Boss", StringComparison.Ordinal) ? StockSounds.MusicBoss : StockSounds.MusicLevel, 0.5f);
        Enemies(world, level, scene.Contains("Boss", StringComparison.Ordinal));
        Banner(world, scene);
        world.CreateObject("RunCheckpoint").AddComponent<RunCheckpoint>();
    }

    /// <summary>
    /// A level of the run whose file lost its exit would keep the player for good: it gets the exit pad
    /// (to the run's next level) on the floor tile about 3 m from the start, with a warning.
    /// </summary>
    internal static void EnsureExit(World world, LevelMap map, Vector3 spawn)
    {
        // While a scene builds its objects are not active yet, so the type look-ups do not see them.
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (!go.IsDestroyed && go.GetComponent<SceneChanger>().Exists()) return;
        }
        var template = world.Templates.Get(ExitTemplate);
        if (!template.Exists()) return;
        var at = spawn;
        float best = float.MaxValue;
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
            {
                if (!LevelMap.IsFloor(map.Tile(x, z))) continue;
                var c = map.TileCenter(x, z);
                float off = MathF.Abs(Vector3.Distance(c, new Vector3(spawn.X, 0f, spawn.Z)) - 3f);
                if (off < best) (at, best) = (c, off);
            }
        world.Log.Warning($"Level \"{map.Label}\" has no exit; an exit pad to the run's next level is placed near the start.");
        world.Instantiate(template, at, Quaternion.Identity);
    }

    /// <summary>Without its level file: a bare floor and, ahead of the player, the exit to the run's next level (after the last, the run's end).</summary>
    internal static void Fallback(World world)
    {
        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.Tag = "floor";
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<NavSurface>();
        MeshRenderer.Add(floor, Primitives.Box, Color.FromHex(0x3A4150), "floor");
        var template = world.Templates.Get(ExitTemplate);
        if (!template.Exists()) return;
        world.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
    }

    static void Enemies(World world, GameObject? level, bool boss)
    {
        var pool = world.CreateObject("EnemyPoolManager").AddComponent<EnemyPoolManager>();
        string[] kinds = boss
            ? [ArenaContent.Brute, MeleeContent.FighterTemplate, RangedContent.GunnerTemplate]
            : [MeleeContent.FighterTemplate, MeleeContent.DogTemplate, RangedContent.GunnerTemplate, RangedContent.ShotgunnerTemplate];
        foreach (var path in kinds)
            if (world.Templates.Get(path) is { } kind) pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(kind, 2));
        DamagePopups.Of(world).Prewarm(12);

        var release = world.CreateObject("SpawnAtStart").AddComponent<SpawnAtStart>();
        release.delay = 1.5f;
        foreach (var mark in Marks(level, EnemySpawnMark))
        {
            var spawner = mark.GameObject.AddComponent<SpawnerEnemy>();
            SpawnPads.Add(mark);
            release.spawners.Add(spawner);
        }
    }

    /// <summary>The level's name at the top of the screen, and what to do.</summary>
    static void Banner(World world, string scene)
    {
        var canvas = Ui.Canvas(world, "LevelBanner", sortOrder: 2);
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        var top = new Vector2(0.5f, 1f);
        bool last = scene == LevelLoader.BossFinal;
        MenuStyle.Label(canvas.Transform, "Name", scene.Replace('_', ' '), top, new Vector2(0f, -50f), new Vector2(1000f, 60f), 44f, MenuStyle.Light);
        MenuStyle.Label(canvas.Transform, "Goal", last ? "The last level: the green exit ends the run" : "Find the green exit", top,
            new Vector2(0f, -100f), new Vector2(1000f, 40f), 30f, MenuStyle.Dim);
    }

    /// <summary>The level's marker objects of that name, in map order (they are children of the level's root).</summary>
    static List<Transform> Marks(GameObject? level, string name)
    {
        var found = new List<Transform>();
        if (!level.Exists()) return found;
        var root = level.Transform;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == name) found.Add(root.GetChild(i));
        return found;
    }
}
