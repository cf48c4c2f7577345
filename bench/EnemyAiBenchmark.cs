using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// Thirty of the plain patrolling enemies (AI, navigation agent, dynamic body, animated rig) chasing a
/// player who runs laps around the walls of a 30 × 30 m room; they stop at attack range, shoot, back off
/// and chase again. Measures whole frames: AI, navigation, animation and the physics of the bodies.
/// </summary>
public static class EnemyAiBenchmark
{
    static readonly Vector3[] Lap = [new(-9, 0, -9), new(9, 0, -9), new(9, 0, 9), new(-9, 0, 9)];

    public static FrameResult Run(bool quick) => Run(quick, bodies: true);

    /// <summary>The same without dynamic bodies: the agents move the transforms (AI, navigation and rigs, static capsules).</summary>
    public static FrameResult RunWithoutBodies(bool quick) => Run(quick, bodies: false);

    static FrameResult Run(bool quick, bool bodies)
    {
        var world = new World(1);
        world.Log.Capture = false;
        EnemyAiContent.Register(world);
        world.Scenes.Register("bench", w =>
        {
            BenchRoom.Floor(w, 30, nav: true, tag: null);
            (Vector3, Vector3)[] walls =
            [
                (new Vector3(0, 1, 15), new Vector3(30, 2, 0.5f)), (new Vector3(0, 1, -15), new Vector3(30, 2, 0.5f)),
                (new Vector3(15, 1, 0), new Vector3(0.5f, 2, 30)), (new Vector3(-15, 1, 0), new Vector3(0.5f, 2, 30)),
                // A cross in the middle with open ends: the chase runs around it.
                (new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f)), (new Vector3(0, 1, 0), new Vector3(0.5f, 2, 12)),
                (new Vector3(-9, 1, 3), new Vector3(0.5f, 2, 5)), (new Vector3(9, 1, -3), new Vector3(0.5f, 2, 5)),
            ];
            foreach (var (at, size) in walls)
            {
                var wall = w.CreateObject("Wall", at);
                wall.Tag = "Wall";
                wall.Layer = GameLayers.Wall;
                wall.Transform.LocalScale = size;
                wall.AddComponent<BoxCollider>();
                wall.AddComponent<NavObstacle>();
            }
            var player = w.CreateObject("Player", Lap[0]);
            player.Tag = "Player";
            for (int i = 0; i < 30; i++)
            {
                float x = -12f + (i % 6) * 4.8f + 1f, z = 3f + (i / 6) * 2.2f;
                if (MathF.Abs(x) < 0.8f) x += 1.5f;
                var ai = EnemyAiContent.Spawn(w, new Vector3(x, 0, z), 180f);
                if (!ai.Exists()) continue;
                // Everyone knows of the player and follows it anywhere in the room.
                ai.detectionRadius = 60f;
                ai.maxDistance = 60f;
                ai.GetComponent<EnemyGeneral>()!.isdamage = true;
                if (!bodies) ai.GetComponent<Rigidbody>()!.Enabled = false;
            }
        });
        world.Scenes.LoadNow("bench");
        var runner = world.GetSystem<LapRunner>();
        runner.player = world.FindWithTag("Player")!.Transform;
        world.Time.MaximumDeltaTime = 0f;
        int warm = 600, frames = quick ? 1200 : 6000;
        // The warm-up is long enough for the pathfinder's and physics' buffers to reach their size.
        for (int i = 0; i < warm; i++) world.Frame(1f / 60f);
        var r = FrameBenchmarks.MeasureWithSolver("enemyai", world, frames, out double solver);
        // What Jitter2's own code allocates counts with ours (see PhysicsBenchmarks); the name shows its share.
        r = r with
        {
            Name = bodies
                ? $"enemyai (30 enemies chasing around walls: AI, nav, rigs, bodies; {FrameBenchmarks.SolverShare(solver)})"
                : "enemyai-nobody (the same, agents move the transforms)",
            // AI and navigation are held at 0 by the run without bodies. With bodies all that is left is
            // Jitter2's share (SolverGrowth): 1.7-3.5 B/frame over the full run, 4.5-6.1 over the short one.
            BytesBudget = 0,
            SolverBudget = bodies ? 10 : 0,
        };
        var reg = EnemyAiRegistry.Of(world);
        int chasing = 0, shots = 0, evasions = 0;
        for (int i = 0; i < reg.Count; i++)
        {
            if (reg[i].IsChasing) chasing++;
            if (reg[i] is PatrolEnemyAI p) { shots += p.ShotsAimed; evasions += p.Evasions; }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the player ran {runner.distance:0} m; at the end {chasing} of {reg.Count} were chasing; {shots} shots aimed and {evasions} evasions in all"));
        return r;
    }

    /// <summary>Moves the player around the lap at 5 m/s, as a plain transform (no body).</summary>
    sealed class LapRunner : WorldSystem
    {
        public Transform? player;
        public double distance;
        int next = 1;

        protected internal override void BeforeUpdate()
        {
            if (player is null) return;
            var p = player.Position;
            var to = Lap[next] - p;
            float step = 5f * World.Time.DeltaTime;
            if (to.Length() <= step)
            {
                player.Position = Lap[next];
                next = (next + 1) % Lap.Length;
                distance += to.Length();
            }
            else
            {
                player.Position = p + Vector3.Normalize(to) * step;
                distance += step;
            }
        }
    }
}
