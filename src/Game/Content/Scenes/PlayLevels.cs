using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Allies;
using Breachline.Game.Content.Levels;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The level scenes of rooms and doors built from level files: the sun, the run state and the run's queue
/// (for a level entered directly), the settings and pause panels, the control set, the weapon pools, the
/// level with its rooms, the player at the level's "PlayerSpawn" mark (the one who came from the last
/// level, or a new one), the camera rig and the level music.
/// </summary>
public static class PlayLevels
{
    public const string First = "Level_Play_01";
    public const string PlayerSpawnMark = "PlayerSpawn";
    /// <summary>Every room part in one small level, to try by hand.</summary>
    public const string Sandbox = "sandbox_rooms";
    /// <summary>The vendor's shop room, with gold lying about to spend.</summary>
    public const string ShopSandbox = "sandbox_shop";
    /// <summary>The trapper's arena on its own, to try the boss fight by hand.</summary>
    public const string BossSandbox = "sandbox_boss";

    /// <summary>The queued levels built here rather than as placeholder levels (<see cref="LevelScenes"/>).</summary>
    public static readonly string[] QueuedHere = [LevelLoader.Boss1];

    public static void Register(World world)
    {
        world.Scenes.Register(First, w => Build(w, First + ".level"));
        world.Scenes.Register(Sandbox, w => Build(w, Sandbox + ".level"));
        world.Scenes.Register(ShopSandbox, w => Build(w, ShopSandbox + ".level"));
        world.Scenes.Register(BossSandbox, w => Build(w, BossSandbox + ".level", StockSounds.MusicBoss));
        world.Scenes.Register(LevelLoader.Boss1, w => Build(w, LevelLoader.Boss1 + ".level", StockSounds.MusicBoss));
    }

    /// <summary>The level scene of this file; the scene is named as the file (what a damaged "name:" line says does not change the run).</summary>
    public static void Build(World world, string file, string? music = null) =>
        Build(world, LevelBuilder.Load(world, file), music, Path.GetFileNameWithoutExtension(file));

    /// <summary>The level scene from a map already read (null: the bare floor and an exit, as for a missing file).</summary>
    public static void Build(World world, LevelMap? map, string? music = null, string? scene = null)
    {
        scene ??= map?.Name ?? "";
        SceneKit.Sun(world);
        var gm = GameManager.Instance;
        if (!gm.Exists()) gm = GameManagerFactory.Create(world, RunSetup.Of(world).Character);
        // A level entered on its own starts the run's queue, so its exit leads on to the run's next level.
        if (!LevelLoader.Instance.Exists())
        {
            var loader = world.CreateObject("LevelLoader").AddComponent<LevelLoader>();
            loader.endScene = RunEnd.SceneName;
            // A queued level started on its own keeps only what follows it.
            if (Array.IndexOf(LevelLoader.QueuedLevels, scene) >= 0) loader.startedAt = scene;
        }
        AudioManager.Build(world); // the settings and pause panels
        ControlSet.Build(world);
        WeaponContent.AddPools(world, playerBullets: 60, effects: 60);
        LootContent.AddPool(world);
        DamagePopups.Of(world).Prewarm(12);

        var spawn = Vector3.Zero;
        GameObject? level = null;
        if (map is not null)
        {
            level = LevelBuilder.Build(world, map);
            spawn = LevelBuilder.Spawn(world, map, level, PlayerSpawnMark);
            if (scene == First || Array.IndexOf(LevelScenes.Names, scene) >= 0) LevelScenes.EnsureExit(world, map, spawn);
        }
        else LevelScenes.Fallback(world); // the missing file is logged; the run still goes on

        PlacePlayer(world, level, spawn, scene);

        SceneKit.Music(world, "LevelMusic", music ?? StockSounds.MusicLevel, 0.5f);
        // A level of the run (not a sandbox) saves the run when it starts.
        if (scene == First || Array.IndexOf(LevelScenes.Names, scene) >= 0)
            world.CreateObject("RunCheckpoint").AddComponent<RunCheckpoint>();
    }

    /// <summary>
    /// The level's camera and the characters' spawners: the player who came from the last level goes to
    /// the spawn point (at rest), else one is made from the run's character; in the levels after the first
    /// boss level the run's ally joins beside.
    /// </summary>
    internal static SpawnerCharacter PlacePlayer(World world, GameObject? level, Vector3 spawn, string scene)
    {
        var camera = CameraRig.CreateMainCamera(world, spawn);
        return AllyContent.AddToLevel(world, level, spawn, camera, AllyContent.BringsAlly(scene));
    }
}
