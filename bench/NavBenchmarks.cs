/*
 * Measures path finding in two ways on one generated level. PathQuery calls the path search
 * directly and times each call, while Agents and AnimatedAgents step a whole world through
 * FrameBenchmarks.Measure, with a Repather on each agent asking for new destinations. BuildLevel
 * must bake the grid before RandomWalkable can pick points on it. Fixed seeds give the level, the
 * queries, the starts and the targets, so runs can be compared.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;

namespace Breachline.Bench;

/// <summary>
/// Navigation benchmarks on a 100 x 100 m level with 0.5 m cells and scattered walls:
/// "navpath" times single path queries; "navagents" steps 30 agents that re-path twice a second.
/// </summary>
public static class NavBenchmarks
{
    /// <summary>The level: a 100 m square floor and 150 walls of 2-10 m, along x or z, from a fixed seed.</summary>
    public static void BuildLevel(NavMesh nav, int seed = 7)
    {
        // The order of the draws is part of the level: length, x, z, then direction. Adding or
        // moving a draw changes every later wall, and with them all figures taken on this level.
        var rng = new Rng(seed);
        var walls = new List<NavBox>();
        for (int i = 0; i < 150; i++)
        {
            float len = rng.Range(2f, 10f);
            var c = new Vector3(rng.Range(-48f, 48f), 1f, rng.Range(-48f, 48f));
            bool alongX = rng.Range(0, 2) == 0;
            walls.Add(new NavBox(c, alongX ? new Vector3(len, 2f, 0.5f) : new Vector3(0.5f, 2f, len)));
        }
        nav.Settings.CellSize = 0.5f;
        nav.Settings.AgentRadius = 0.4f;
        nav.Bake([new NavFloor(new Vector2(-50, -50), new Vector2(50, 50), 0f)], walls.ToArray());
    }

    /// <summary>
    /// Draws points until one lands on a walkable cell, so the grid must be baked and have walkable
    /// ground within 49 m of the centre; there is no other way out of the loop. Rejected points use
    /// up draws too, so a changed level also changes the points that follow.
    /// </summary>
    static Vector3 RandomWalkable(NavMesh nav, Rng rng)
    {
        while (true)
        {
            var p = new Vector3(rng.Range(-49f, 49f), 0f, rng.Range(-49f, 49f));
            if (nav.Grid.IsWalkable(p)) return p;
        }
    }

    public static FrameResult PathQuery(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        var nav = NavMesh.Of(world);
        BuildLevel(nav);
        var rng = new Rng(11);
        int queries = quick ? 2000 : 20000;
        // Both ends of each query are picked beforehand, which keeps the random draws and
        // walkability tests out of the timings.
        var from = new Vector3[queries];
        var to = new Vector3[queries];
        for (int i = 0; i < queries; i++)
        {
            from[i] = RandomWalkable(nav, rng);
            to[i] = RandomWalkable(nav, rng);
        }
        var path = new NavPath();
        // Warm-up long enough for the tiered JIT to finish optimising the search.
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < Math.Min(queries, 2000); i++) nav.CalculatePath(from[i], to[i], path);
        // Optimised code is compiled on a background thread, so the pause gives it time to be
        // ready before timing starts.
        Thread.Sleep(200);

        var times = new double[queries];
        long expanded = 0;
        int complete = 0;
        double tickUs = 1e6 / Stopwatch.Frequency;
        // Read after the arrays and the reused path exist, and read again before sorting and
        // printing, so the difference covers the query loop alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bool ok = nav.CalculatePath(from[i], to[i], path);
            long t1 = Stopwatch.GetTimestamp();
            times[i] = (t1 - t0) * tickUs;
            // LastExpanded is read straight after its query because the next search replaces it.
            // Queries without a complete path still count in the times and the average.
            expanded += nav.Pathfinder.LastExpanded;
            if (ok) complete++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double median = times[queries / 2], p99 = times[(int)(queries * 0.99)], mean = times.Average();
        var g = nav.Grid;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"navpath: {g.Width}x{g.Depth} cells ({g.WalkableCount} walkable), {queries} random queries ({complete} complete): median {median:0.0} us, p99 {p99:0.0} us, mean {mean:0.0} us, {expanded / (double)queries:0} cells expanded per query, {bytes / (double)queries:0.##} bytes per query"));
        return new FrameResult("navpath (one path query per 'frame'; times in ms)", queries, mean / 1000.0, p99 / 1000.0, bytes / (double)queries, 0);
    }

    /// <summary>
    /// Agents with no rig or animator. Level, starts and targets match the animated run, so the
    /// difference between the two is the cost of rigs and animation.
    /// </summary>
    public static FrameResult Agents(bool quick) => AgentsRun(quick, false);

    /// <summary>The same 30 agents as low-poly humanoids whose animators play idle/walk/run from their speed.</summary>
    public static FrameResult AnimatedAgents(bool quick) => AgentsRun(quick, true);

    static FrameResult AgentsRun(bool quick, bool animated)
    {
        var world = new World(1);
        world.Log.Capture = false;
        var nav = NavMesh.Of(world);
        world.Scenes.Register("navbench", w =>
        {
            BuildLevel(NavMesh.Of(w));
            var rng = new Rng(5);
            for (int i = 0; i < 30; i++)
            {
                var go = w.CreateObject("agent" + i.ToString(CultureInfo.InvariantCulture), RandomWalkable(NavMesh.Of(w), rng));
                var a = go.AddComponent<NavAgent>();
                a.speed = 3.5f;
                var r = go.AddComponent<Repather>();
                // Spreads the agents over the half second between re-paths: agent 0 starts at 0 s,
                // agent 15 at 0.25 s, agent 29 at about 0.483 s. At 60 frames a second that is
                // about one re-path per frame instead of 30 at once.
                r.phase = i * (0.5f / 30f);
                if (animated)
                {
                    Breachline.Engine.Rigs.Humanoid.Build(go, Breachline.Engine.Rigs.RigColors.Grunt);
                    go.AddComponent<Breachline.Engine.Animation.Animator>().Controller = Breachline.Engine.Rigs.RigControllers.HumanoidLocomotion();
                }
            }
        });
        world.Scenes.LoadNow("navbench");
        nav = NavMesh.Of(world);
        return FrameBenchmarks.Measure(animated
            ? "navanim (30 animated humanoid agents on 100x100 m, each re-paths every 0.5 s)"
            : "navagents (30 agents on 100x100 m, each re-paths every 0.5 s)", world, quick ? 120 : 600, quick ? 1200 : 6000);
    }

    /// <summary>Sends its agent to a fresh point near the player stand-in every half second.</summary>
    sealed class Repather : Behaviour
    {
        public float phase;
        Breachline.Engine.Animation.Animator? anim;
        static readonly Vector3[] Targets = MakeTargets();
        int next;
        float due;
        NavAgent? agent;

        /// <summary>
        /// Targets are spread over the whole level and not tested for walkability, so one may fall
        /// inside a wall. The table is shared by all agents and made once, so picking a target
        /// costs only an index.
        /// </summary>
        static Vector3[] MakeTargets()
        {
            var rng = new Rng(3);
            var t = new Vector3[256];
            for (int i = 0; i < t.Length; i++) t[i] = new Vector3(rng.Range(-49f, 49f), 0f, rng.Range(-49f, 49f));
            return t;
        }

        protected override void Start()
        {
            agent = GetComponent<NavAgent>();
            anim = GetComponent<Breachline.Engine.Animation.Animator>();
            due = phase;
            // Starts each agent at its own place in the table: agent 1 at 16, agent 29 at 483 %
            // 256 = 227.
            next = (int)(phase * 1000) % Targets.Length;
        }

        protected override void Update()
        {
            if (!agent.Exists()) return;
            // Stays above the due check, because the animator needs the speed every frame and not
            // just when a new path is asked for.
            if (anim.Exists()) anim.SetFloat("speed", agent.Velocity.Length(), 0.1f, Time.DeltaTime);
            if (Time.Now < due) return;
            // Adds to the old due time, not to the current time, so lateness from frame rounding
            // does not build up and the agents stay staggered.
            due += 0.5f;
            agent.SetDestination(Targets[next]);
            // 7 shares no factor with 256, so an agent visits every target once before any
            // repeats.
            next = (next + 7) % Targets.Length;
        }
    }
}
