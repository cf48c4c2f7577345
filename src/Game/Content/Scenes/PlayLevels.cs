using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content.Levels;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The level scenes built from level files: the sun, the run state (for a level entered directly), the
/// control set, the weapon pools, the level with its rooms, the player at the level's "PlayerSpawn" mark
/// with the character's weapon, the camera rig and the level music.
/// </summary>
public static class PlayLevels
{
    public const string First = "Level_Play_01";
    public const string PlayerSpawnMark = "PlayerSpawn";

    public static void Register(World world)
    {
        world.Scenes.Register(First, w => Build(w, First + ".level"));
    }

    public static void Build(World world, string file)
    {
        SceneKit.Sun(world);
        var character = RunSetup.Of(world).Character;
        if (!GameManager.Instance.Exists()) GameManagerFactory.Create(world, character);
        ControlSet.Build(world);
        WeaponContent.AddPools(world, playerBullets: 60, effects: 60);
        DamagePopups.Of(world).Prewarm(12);

        var spawn = Vector3.Zero;
        var map = LevelBuilder.Load(world, file);
        if (map is not null)
        {
            var root = LevelBuilder.Build(world, map);
            var marks = new List<Transform>();
            LevelBuilder.Markers(root, PlayerSpawnMark, marks);
            if (marks.Count > 0) spawn = marks[0].Position;
            else world.Log.Warning($"Level \"{map.Name}\" has no {PlayerSpawnMark} mark; the player starts at its centre.");
        }
        else
        {
            // No level file: a bare floor, so the scene still runs.
            var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
            floor.Transform.LocalScale = new Vector3(20, 1, 20);
            floor.AddComponent<BoxCollider>();
            floor.AddComponent<NavSurface>();
        }

        PlayerTemplates.Spawn(world, character, spawn);
        SandboxAttack.Add(world);
        CameraRig.CreateMainCamera(world, spawn);

        var music = world.CreateObject("Music");
        music.Tag = "BGM";
        var source = music.AddComponent<AudioSource>();
        source.Clip = StockSounds.Get(StockSounds.MusicLevel);
        source.Loop = true;
        source.PlayOnAwake = true;
        source.OutputGroup = "BGM";
        source.Volume = 0.5f;
    }
}
