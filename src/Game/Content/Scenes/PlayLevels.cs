using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content.Levels;
using Breachline.Game.Player;
using Breachline.Game.Run;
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

    public static void Register(World world)
    {
        world.Scenes.Register(First, w => Build(w, First + ".level"));
    }

    public static void Build(World world, string file)
    {
        var sun = world.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex(0xFFF4E0);
        light.Intensity = 0.85f;
        light.Ambient = new Color(0.30f, 0.31f, 0.38f);
        sun.Transform.Rotation = MathUtil.FromEuler(55, 25, 0);

        if (!GameManager.Instance.Exists()) GameManagerFactory.Create(world, GameStart.Character);
        ControlSet.Build(world);
        WeaponContent.AddPools(world, playerBullets: 60, effects: 60);

        var spawn = Vector3.Zero;
        var map = LevelBuilder.Load(world, file);
        if (map is not null)
        {
            var root = LevelBuilder.Build(world, map);
            AddSolidGeometry(root);
            var mark = root.Transform.Find("PlayerSpawn");
            if (mark is not null) spawn = mark.Position;
            else world.Log.Warning($"Level \"{map.Name}\" has no PlayerSpawn mark; the player starts at the middle.");
        }
        else
        {
            // No level file: a bare floor, so the scene still runs.
            var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0));
            floor.Transform.LocalScale = new Vector3(20, 1, 20);
            floor.AddComponent<BoxCollider>();
            floor.AddComponent<NavSurface>();
        }

        PlayerTemplates.Spawn(world, GameStart.Character, spawn);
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

    /// <summary>Walls and floor as solid boxes and walkable area, where the level build did not make them.</summary>
    static void AddSolidGeometry(GameObject root)
    {
        var geo = root.GetComponent<LevelGeometry>();
        if (!geo.Exists()) return;
        var floor = root.Transform.Find("Floor");
        var walls = root.Transform.Find("Walls");
        if (floor is not null && !floor.GameObject.GetComponent<Collider>().Exists())
            foreach (var (c, size) in geo!.floorBoxes)
            {
                var b = floor.GameObject.AddComponent<BoxCollider>();
                b.Center = c;
                b.Size = size;
                var s = floor.GameObject.AddComponent<NavSurface>();
                s.Center = c;
                s.Size = size;
            }
        if (walls is not null && !walls.GameObject.GetComponent<Collider>().Exists())
        {
            walls.GameObject.Layer = Layers.Wall;
            foreach (var (c, size) in geo!.wallBoxes)
            {
                var b = walls.GameObject.AddComponent<BoxCollider>();
                b.Center = c;
                b.Size = size;
                var o = walls.GameObject.AddComponent<NavObstacle>();
                o.Center = c;
                o.Size = size;
            }
        }
    }
}
