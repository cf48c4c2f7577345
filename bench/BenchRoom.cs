using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// The fight rooms the enemy benchmarks share: a square walkable floor walled in (plus any walls of their
/// own), a player stand-in (a still capsule tagged "Player" on the player's layer), and a system that walks
/// the stand-in round a lap.
/// </summary>
public static class BenchRoom
{
    /// <summary>A <paramref name="size"/> m square floor with its four walls and the extra ones given.</summary>
    public static void Build(World w, float size, float wallHeight, params (Vector3 At, Vector3 Size)[] extra)
    {
        Floor(w, size, nav: true);
        float h = size / 2f, y = wallHeight / 2f;
        (Vector3, Vector3)[] walls =
        [
            (new Vector3(0, y, h), new Vector3(size, wallHeight, 0.5f)), (new Vector3(0, y, -h), new Vector3(size, wallHeight, 0.5f)),
            (new Vector3(h, y, 0), new Vector3(0.5f, wallHeight, size)), (new Vector3(-h, y, 0), new Vector3(0.5f, wallHeight, size)),
            .. extra,
        ];
        foreach (var (at, s) in walls)
        {
            var wall = w.CreateObject("Wall", at);
            wall.Tag = "Wall";
            wall.Layer = GameLayers.Wall;
            wall.Transform.LocalScale = s;
            wall.AddComponent<BoxCollider>();
            wall.AddComponent<NavObstacle>();
        }
    }

    /// <summary>
    /// A <paramref name="size"/> m square floor with its top at y = 0 and a box collider, tagged
    /// <paramref name="tag"/> (none when null), walkable for agents when <paramref name="nav"/>.
    /// </summary>
    public static GameObject Floor(World w, float size, bool nav, string? tag = "floor")
    {
        var floor = w.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        if (tag is not null) floor.Tag = tag;
        floor.Transform.LocalScale = new Vector3(size, 1, size);
        floor.AddComponent<BoxCollider>();
        if (nav) floor.AddComponent<NavSurface>();
        return floor;
    }

    /// <summary>Four plain 2 m walls (untagged, on the default layer) round a 24 m square, for benchmarks of the player alone.</summary>
    public static void PlainRing(World w)
    {
        foreach (var (at, size) in new[]
        {
            (new Vector3(0, 1, 12), new Vector3(24, 2, 0.5f)), (new Vector3(0, 1, -12), new Vector3(24, 2, 0.5f)),
            (new Vector3(12, 1, 0), new Vector3(0.5f, 2, 24)), (new Vector3(-12, 1, 0), new Vector3(0.5f, 2, 24)),
        })
        {
            var wall = w.CreateObject("Wall", at);
            wall.Transform.LocalScale = size;
            wall.AddComponent<BoxCollider>();
        }
    }

    /// <summary>The player stand-in: a 1.8 m capsule tagged "Player" with a still (kinematic) body.</summary>
    public static GameObject StandIn(World w, Vector3 at)
    {
        var player = w.CreateObject("Player", at);
        player.Tag = "Player";
        player.Layer = GameLayers.Player;
        var cap = player.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.8f;
        cap.Center = new Vector3(0, 0.9f, 0);
        var rb = player.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return player;
    }

    /// <summary>Walks the stand-in round <see cref="lap"/> at <see cref="speed"/> m/s before each frame step.</summary>
    public sealed class LapWalker : WorldSystem
    {
        public Transform? player;
        public Vector3[] lap = [];
        public float speed = 3f;
        int next = 1;

        protected internal override void BeforeUpdate()
        {
            if (player is null || lap.Length < 2) return;
            var p = player.Position;
            var to = lap[next] - p;
            float step = speed * World.Time.DeltaTime;
            if (to.Length() <= step)
            {
                player.Position = lap[next];
                next = (next + 1) % lap.Length;
            }
            else player.Position = p + Vector3.Normalize(to) * step;
        }
    }
}
