using System.Numerics;
using Breachline.Game.Economy;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.Weapons;

namespace Breachline.Bot;

/// <summary>An enemy as the bot sees it.</summary>
public struct SeenEnemy
{
    public EnemyGeneral Health;
    public Vector3 Position;
    public float Distance;
    /// <summary>How it is moving (its walker's velocity; zero without one).</summary>
    public Vector3 Velocity;
    public bool Ranged;
    public bool Boss;
}

/// <summary>An enemy shot in flight.</summary>
public struct SeenShot
{
    public Vector3 Position;
    public Vector3 Velocity;
}

/// <summary>
/// What the bot sees of the world this frame, gathered in one pass over the objects. Only reads: no look-up
/// here creates a system, bakes the walkable area or queries physics, so a run with the bot and the replay of
/// its input without it go through the same states.
/// </summary>
public sealed class Senses
{
    public readonly List<SeenEnemy> Enemies = new();
    public readonly List<SeenShot> Shots = new();
    public readonly List<Vector3> Pickups = new();
    public readonly List<Vector3> Spawners = new();
    /// <summary>Room doors that are shut (closed, or locked behind the player): the walkable area runs through their gaps, their leaves do not.</summary>
    public readonly List<Vector3> ShutDoors = new();

    public PlayerController? Player { get; private set; }
    public Vector3 PlayerPosition { get; private set; }
    public GameManager? Run { get; private set; }
    /// <summary>The walkable area when it is baked and current, else null.</summary>
    public NavGrid? Grid { get; private set; }
    public string Scene { get; private set; } = "";
    /// <summary>Frames since the active scene changed.</summary>
    public int FramesInScene { get; private set; }

    /// <summary>How far the bot shoots from: most of its weapon's reach (15 m before a weapon is known).</summary>
    public float FireRange { get; private set; } = 15f;

    /// <summary>How fast the weapon's bullets fly (0 before a weapon is known): the aim leads a moving target by their flight.</summary>
    public float BulletSpeed { get; private set; }

    public bool PlayerAlive => Player.Exists() && !Player.isDead;

    public void Look(World world)
    {
        var scene = world.Scenes.ActiveScene.Name;
        if (scene != Scene) { Scene = scene; FramesInScene = 0; }
        else FramesInScene++;

        Enemies.Clear();
        Shots.Clear();
        Pickups.Clear();
        Spawners.Clear();
        ShutDoors.Clear();
        Player = null;
        Run = world.Singletons.Get<GameManager>();

        Grid = OwnGrid(world, scene);

        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            // A dead character is retagged "Dead" until its body goes: it is still the player who died.
            if (go.GetComponent<PlayerController>() is { } pc && (go.CompareTag("Player") || (go.CompareTag("Dead") && !Player.Exists()))) Player = pc;
        }
        var me = Player.Exists() ? Player.Transform.Position : Vector3.Zero;
        var gun = Player.Exists() ? Player.GetComponentInChildren<PlayerGunStat>() : null;
        if (gun.Exists())
        {
            FireRange = Math.Max(3f, gun.bulletMaxDistance * Fighter.ReachShare);
            BulletSpeed = gun.bulletVel;
        }
        PlayerPosition = me;

        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<EnemyGeneral>() is { } enemy)
            {
                if (enemy.IsDead || !enemy.Enabled) continue;
                var at = go.Transform.Position;
                Enemies.Add(new SeenEnemy
                {
                    Health = enemy,
                    Position = at,
                    Distance = Flat(at - me).Length(),
                    Velocity = enemy.AI.Exists() && enemy.AI.agent.Exists() ? enemy.AI.agent.Velocity : Vector3.Zero,
                    Ranged = enemy.AI is RangedEnemyBase,
                    Boss = enemy.AI is IEnemyBehaviour { IsBoss: true },
                });
            }
            else if (go.GetComponent<EnemyBullet>() is { } shot)
            {
                if (shot.Mode != "range") continue;
                var body = go.GetComponent<Rigidbody>();
                if (!body.Exists()) continue;
                Shots.Add(new SeenShot { Position = go.Transform.Position, Velocity = body.Velocity });
            }
            else if (go.GetComponent<PickupItem>() is { Taken: false } pickup)
            {
                Pickups.Add(pickup.Transform.Position);
            }
            else if (go.GetComponent<SpawnerEnemy>().Exists())
            {
                Spawners.Add(go.Transform.Position);
            }
            else if (go.GetComponent<deteksipintu>() is { } door && (!door.isOpen || door.IsLocked))
            {
                ShutDoors.Add(go.Transform.Position);
            }
        }
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The player's body radius the bot's walkable area is baked for (the enemies' is wider).</summary>
    public const float BodyRadius = 0.3f;

    readonly NavGrid ownGrid;
    /// <summary>The bot's path search over its own walkable area (one for all its walks: its buffers are sized once a level).</summary>
    public NavPathfinder Finder { get; }

    public Senses()
    {
        ownGrid = new NavGrid();
        Finder = new NavPathfinder(ownGrid);
    }
    readonly NavBakeSettings ownSettings = new();
    readonly List<NavFloor> floors = new();
    readonly List<NavBox> obstacles = new();
    int bakedVersion = -1;
    string bakedScene = "";

    /// <summary>
    /// The bot's own walkable area: the same floors and obstacles as the scene's, in finer cells and for the
    /// player's narrower body (a gap the enemies cannot path through, the player walks through). Baked again
    /// whenever the scene's area was; null while the scene's is not current (see <see cref="NavMesh.IsBaked"/>).
    /// </summary>
    NavGrid? OwnGrid(World world, string scene)
    {
        var mesh = world.FindSystem<NavMesh>();
        if (mesh is null || !mesh.IsBaked) return null;
        var game = mesh.Grid;
        if (game.Version != bakedVersion || scene != bakedScene)
        {
            bakedVersion = game.Version;
            bakedScene = scene;
            floors.Clear();
            obstacles.Clear();
            foreach (var source in mesh.Sources) source.Collect(world, floors, obstacles);
            ownSettings.CellSize = MathF.Min(0.25f, mesh.Settings.CellSize);
            ownSettings.AgentRadius = BodyRadius;
            ownSettings.StepHeight = mesh.Settings.StepHeight;
            ownSettings.AgentHeight = mesh.Settings.AgentHeight;
            ownGrid.Bake(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(floors),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(obstacles), ownSettings);
        }
        return ownGrid.Width > 0 ? ownGrid : null;
    }

    /// <summary>How near a walk may pass a shut door's middle.</summary>
    public const float DoorClearance = 1.2f;

    /// <summary>
    /// True when the path runs through a shut door. A bot standing within a door's clearance already (a
    /// fight pushed it against the leaves) is only taken through the door by a path that comes nearer to
    /// its middle than it stands: every path from there would pass within the clearance, and a walk away
    /// from the door must stay open to it (else it finds nothing to walk to and stands there for good).
    /// </summary>
    public bool ThroughShutDoor(NavPath path)
    {
        for (int d = 0; d < ShutDoors.Count; d++)
        {
            var door = new Vector2(ShutDoors[d].X, ShutDoors[d].Z);
            float clearance = DoorClearance;
            if (path.Count > 0)
            {
                float start = Vector2.Distance(new Vector2(path[0].X, path[0].Z), door);
                if (start < DoorClearance) clearance = start - 0.05f;
            }
            for (int i = 1; i < path.Count; i++)
            {
                var a = new Vector2(path[i - 1].X, path[i - 1].Z);
                var b = new Vector2(path[i].X, path[i].Z);
                var ab = b - a;
                float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(door - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                if (Vector2.Distance(a + ab * t, door) < clearance) return true;
            }
        }
        return false;
    }

    /// <summary>True when a straight walk between the points stays on the walkable area (no grid: assumed clear).</summary>
    public bool Clear(Vector3 a, Vector3 b) => Grid is null || Grid.LineWalkable(a, b);

    /// <summary>The point is on the walkable area and not in a shut door's gap.</summary>
    public bool Walkable(Vector3 p)
    {
        if (Grid is not null && !Grid.IsWalkable(p)) return false;
        for (int i = 0; i < ShutDoors.Count; i++)
        {
            float dx = p.X - ShutDoors[i].X, dz = p.Z - ShutDoors[i].Z;
            if (dx * dx + dz * dz < DoorClearance * DoorClearance) return false;
        }
        return true;
    }
}
