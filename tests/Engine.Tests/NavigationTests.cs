/*
 * Checks baking, path search, point sampling, triangulation and steered agents against small
 * hand-made levels whose answers can be worked out by hand. Most tests bake the shared 20 m floor
 * plus a list of boxes through Baked and then query the resulting mesh or its Grid. The agent
 * tests go through AgentWorld, which bakes first, adds one agent and hands back the host, so that
 * the test can step time and read the agent between steps. Two tests build the level from
 * components instead and let a read of Grid do the baking. The last two measure allocated bytes
 * after a warm-up.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;

namespace Breachline.Engine.Tests;

public class NavigationTests
{
    // A 20 x 20 m floor from (-10, -10) to (10, 10) at height 0.
    static readonly NavFloor Floor = new(new Vector2(-10, -10), new Vector2(10, 10), 0f);

    // An L-shaped wall: a leg along x from (-4, 0) to (4, 0) and one along z from (4, 0) to (4, 8).
    static readonly NavBox[] LWall =
    [
        new(new Vector3(0, 1, 0), new Vector3(8, 2, 0.5f)),
        new(new Vector3(4, 1, 4), new Vector3(0.5f, 2, 8)),
    ];

    /// <summary>
    /// Sets the radius before Bake, so that this bake already insets the floor edges and grows the
    /// boxes by it. NavMesh.Of gives the mesh that belongs to the world, which is why callers that
    /// keep only the world can ask for it again later and find this bake in it.
    /// </summary>
    static NavMesh Baked(World w, NavBox[] boxes, float radius = 0.4f)
    {
        var nav = NavMesh.Of(w);
        nav.Settings.AgentRadius = radius;
        nav.Bake([Floor], boxes);
        return nav;
    }

    /// <summary>
    /// Tests each pair of neighbouring corners with the grid's own line check. A path of fewer than
    /// two corners passes without any check, so callers assert the status, the corner count or the
    /// result of the query as well.
    /// </summary>
    static void AssertPathWalkable(NavGrid grid, NavPath path)
    {
        for (int i = 1; i < path.Count; i++)
            Assert.True(grid.LineWalkable(path[i - 1], path[i]), $"segment {i} from {path[i - 1]} to {path[i]} crosses a blocked cell");
    }

    [Fact]
    public void Path_goes_around_an_L_shaped_wall_with_few_corners()
    {
        var w = new World();
        var nav = Baked(w, LWall);
        var path = new NavPath();
        // From inside the L's corner (below the x-leg, left of the z-leg) to the other side.
        var from = new Vector3(2, 0, 2);
        // The straight line is 5 m long and crosses the x-leg. The short way round passes that
        // leg's free end at x = -4, since the z-leg closes the corner at x = 4.
        var to = new Vector3(2, 0, -3);
        Assert.True(nav.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[path.Count - 1]);
        // Three is the least a bent path can have: start, one turn, end.
        Assert.InRange(path.Count, 3, 6); // smoothed: a couple of corners, not a staircase of cells
        AssertPathWalkable(nav.Grid, path);
        // Around the end of the x-leg: longer than the straight line, shorter than a wide detour.
        float len = path.Length();
        // Grown by the 0.4 m radius, the x-leg ends at x = -4.4 and reaches from z = -0.65 to
        // 0.65. The legs of the route are then about 6.5 m to its end, 1.3 m past it and 6.8 m
        // back to the target, 14.7 m in all. The way round the far end of the z-leg would be over
        // 20 m and fail the upper bound.
        Assert.InRange(len, 14f, 16.5f);
        // The straight line is blocked.
        Assert.False(nav.Grid.LineWalkable(from, to));
    }

    [Fact]
    public void Straight_path_in_the_open_has_two_corners()
    {
        var w = new World();
        var nav = Baked(w, []);
        var path = new NavPath();
        // The offset is 15 m by 13 m, neither straight nor an exact diagonal, so a route made of
        // steps between neighbouring cells needs at least one bend. Just two corners show that
        // smoothing removed it.
        Assert.True(nav.CalculatePath(new Vector3(-8, 0, -7), new Vector3(7, 0, 6), path));
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void Enclosed_cell_has_no_complete_path_and_the_partial_one_stays_outside()
    {
        var w = new World();
        // A closed 4 x 4 m box of walls around (5, 5).
        NavBox[] pen =
        [
            new(new Vector3(5, 1, 3), new Vector3(4.5f, 2, 0.5f)),
            new(new Vector3(5, 1, 7), new Vector3(4.5f, 2, 0.5f)),
            new(new Vector3(3, 1, 5), new Vector3(0.5f, 2, 4.5f)),
            new(new Vector3(7, 1, 5), new Vector3(0.5f, 2, 4.5f)),
        ];
        var nav = Baked(w, pen);
        // The walls leave an inner space from 3.25 to 6.75 on both axes, and the radius narrows it
        // to about 3.65 to 6.35. The centre must still be walkable, or the query would fail for a
        // blocked target and not for an enclosed one.
        Assert.True(nav.Grid.IsWalkable(new Vector3(5, 0, 5)));
        var path = new NavPath();
        // A partial result returns false but still fills the path, so the status and the corners
        // can be read afterwards.
        Assert.False(nav.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 5), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path[path.Count - 1];
        // The limits 3.5 and 6.5 lie between the walls and the walkable inner space, so an end
        // point on a walkable cell inside the pen would be caught.
        Assert.False(end.X > 3.5f && end.X < 6.5f && end.Z > 3.5f && end.Z < 6.5f, $"partial path ended inside the pen at {end}");
        AssertPathWalkable(nav.Grid, path);
    }

    [Theory]
    [InlineData(0f, 0.1f, 2f, true)]    // inside the wall: pushed out to its side
    [InlineData(0f, 0f, 0.3f, false)]   // the wall's half-thickness plus radius is more than 0.3 m
    [InlineData(6f, 6f, 1f, true)]      // already walkable: the point itself
    [InlineData(30f, 30f, 1f, false)]   // far off the floor
    public void Nearest_walkable_point(float x, float z, float radius, bool found)
    {
        // The x-leg is 0.5 m thick, so with the 0.4 m radius its blocked band reaches 0.65 m to
        // either side of z = 0. From z = 0.1 the near edge is about 0.55 m away and a 2 m search
        // finds it. From z = 0 a 0.3 m search cannot get out. The point at (30, 30) is 20 m past
        // the floor on both axes.
        var w = new World();
        var nav = Baked(w, LWall);
        var p = new Vector3(x, 0, z);
        Assert.Equal(found, nav.SamplePosition(p, radius, out var hit));
        if (!found) return;
        Assert.True(nav.Grid.IsWalkable(hit));
        // The search radius is measured on the ground plane, so height is left out, and 1e-4
        // covers float rounding. The check after it accepts a hit from 0.39 m off the wall's
        // centre line, which is 0.26 m short of the exact 0.65 m.
        Assert.True(Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(x, z)) <= radius + 1e-4f);
        // Outside the wall by at least the agent radius.
        if (x == 0f) Assert.True(MathF.Abs(hit.Z) >= 0.25f + 0.4f - 0.26f);
    }

    [Fact]
    public void Obstacles_above_head_or_below_step_do_not_block_and_floor_edges_are_inset()
    {
        var w = new World();
        NavBox[] boxes =
        [
            new(new Vector3(-5, 3.5f, -5), new Vector3(2, 1, 2)),  // a beam overhead
            new(new Vector3(5, 0.1f, -5), new Vector3(2, 0.2f, 2)), // a rug-high step
            new(new Vector3(0, 1, -5), new Vector3(2, 2, 2)),       // a crate
        ];
        // Measured from the floor at height 0, the beam's underside is at 3 m, the step's top at
        // 0.2 m, and the crate fills 0 to 2 m. Only the crate takes up the space an agent walks
        // through.
        var nav = Baked(w, boxes);
        Assert.True(nav.Grid.IsWalkable(new Vector3(-5, 0, -5)));
        Assert.True(nav.Grid.IsWalkable(new Vector3(5, 0, -5)));
        Assert.False(nav.Grid.IsWalkable(new Vector3(0, 0, -5)));
        // This point is on the floor but 0.1 m from its edge, closer than the 0.4 m radius.
        Assert.False(nav.Grid.IsWalkable(new Vector3(9.9f, 0, 0)));
    }

    [Fact]
    public void Turned_obstacle_blocks_along_its_own_axis()
    {
        var w = new World();
        // Unturned, this box would cover x from -4 to 4. At 90 degrees it covers z from -4 to 4,
        // so the probe at z = 3 must be blocked and the one at x = 3 free. Both answers would flip
        // if the angle were ignored.
        var nav = Baked(w, [new NavBox(new Vector3(0, 1, 0), new Vector3(8, 2, 0.5f), 90f)], radius: 0.2f);
        // Turned a quarter: the wall now runs along z.
        Assert.False(nav.Grid.IsWalkable(new Vector3(0.1f, 0, 3f)));
        Assert.True(nav.Grid.IsWalkable(new Vector3(3f, 0, 0.1f)));
    }

    [Fact]
    public void Triangulation_covers_exactly_the_walkable_cells()
    {
        var w = new World();
        var nav = Baked(w, LWall);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        nav.Triangulate(verts, idx);
        Assert.Equal(0, idx.Count % 3);
        float area = 0f;
        // Half the length of the cross product of two edges is a triangle's area. The floor is
        // flat, so the sum can be compared with the number of walkable cells times the area of one
        // cell. A gap would make the sum smaller and an overlap would make it larger.
        for (int i = 0; i < idx.Count; i += 3)
            area += Vector3.Cross(verts[idx[i + 1]] - verts[idx[i]], verts[idx[i + 2]] - verts[idx[i]]).Length() * 0.5f;
        var g = nav.Grid;
        Assert.Equal(g.WalkableCount * g.CellSize * g.CellSize, area, 3);
    }

    [Fact]
    public void Bake_collects_surfaces_and_obstacles_from_components_and_rebakes_when_one_goes()
    {
        var host = new HeadlessHost();
        var w = host.World;
        // The centre is at -0.5 and the scaled height is 1, so the top lies at height 0, which is
        // the value expected from HeightAt below.
        var floor = w.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        floor.AddComponent<NavSurface>();
        var wall = w.CreateObject("Wall", new Vector3(0, 1, 0));
        wall.Transform.LocalScale = new Vector3(8, 2, 0.5f);
        wall.AddComponent<NavObstacle>();
        // There is no call to Bake here: reading Grid has to gather the surface and the obstacle
        // by itself.
        var nav = NavMesh.Of(w);
        Assert.False(nav.Grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(nav.Grid.IsWalkable(new Vector3(0, 0, 3)));
        Assert.Equal(0f, nav.Grid.HeightAt(nav.Grid.CellAt(new Vector3(0, 0, 3))));
        // Deactivating the wall must make the next read of Grid bake again. The probe at the
        // wall's centre then turns from blocked to walkable.
        wall.SetActive(false);
        Assert.True(nav.Grid.IsWalkable(new Vector3(0, 0, 0)));
    }

    // ---------------------------------------------------------------- agents

    static (HeadlessHost host, NavAgent agent) AgentWorld(Vector3 start, NavBox[] boxes)
    {
        var host = new HeadlessHost();
        var w = host.World;
        // The bake comes before the agent is created, because an agent is placed on the walkable
        // area as soon as it is enabled. Speed and acceleration are fixed here since the tests
        // reckon with them: 4 m/s is reached, or braked away, in 4 / 12 = 0.33 s.
        Baked(w, boxes);
        var go = w.CreateObject("Agent", start);
        var agent = go.AddComponent<NavAgent>();
        agent.speed = 4f;
        agent.acceleration = 12f;
        return (host, agent);
    }

    [Theory]
    [InlineData(false, 1)]   // left far off the floor: told once, at its first step
    [InlineData(true, 0)]    // switched on and off at once (a pool filling up): nothing to tell
    public void An_agent_off_the_walkable_area_is_told_once_and_only_if_it_stays_on(bool offAtOnce, int warnings)
    {
        // The floor ends at 10, so (40, 40) is 30 m away on both axes and no walkable point is
        // near enough to snap to.
        var (host, agent) = AgentWorld(new Vector3(40, 0, 40), []);
        // No step has run yet, so an agent that leaves now must not have logged anything.
        if (offAtOnce) agent.GameObject.SetActive(false);
        // Thirty steps, not one, so that a warning repeated on each step would show in the count.
        host.Step(30);
        Assert.Equal(warnings, host.World.Log.Count("NavAgent on \"Agent\" is not close to the walkable area."));
    }

    [Fact]
    public void Agent_walks_around_the_wall_and_arrives_with_no_path_and_no_velocity()
    {
        var (host, agent) = AgentWorld(new Vector3(2, 0, 2), LWall);
        var target = new Vector3(2, 0, -3);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        // The path is ready when SetDestination returns, with no step in between.
        Assert.False(agent.PathPending);
        // The straight distance is just 5 m, so a larger value means that the remaining distance
        // is measured along the path round the wall.
        Assert.True(agent.RemainingDistance > 5f);
        var grid = NavMesh.Of(host.World).Grid;
        // Six hundred steps are 10 s, while a route of about 15 m at 4 m/s takes around 4 s. The
        // limit only keeps a stuck agent from looping for ever.
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            host.Step();
            Assert.True(grid.IsWalkable(agent.Transform.Position), $"left the walkable area at {agent.Transform.Position}");
        }
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 0.2f);
        // Half a second is longer than the 0.33 s needed to brake from full speed.
        host.Step(30);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Without a path the steering target falls back to the agent's own position.
        Assert.Equal(agent.Transform.Position, agent.SteeringTarget);
    }

    [Fact]
    public void Stop_keeps_the_path_brakes_to_zero_and_resume_continues()
    {
        var (host, agent) = AgentWorld(new Vector3(-8, 0, -8), []);
        agent.SetDestination(new Vector3(8, 0, -8));
        // After 1 s the agent is at full speed and has covered about 3.3 m of 16 m, so it is not
        // yet slowing down for its arrival.
        host.Step(60);
        Assert.True(agent.Velocity.Length() > 3.5f);
        agent.IsStopped = true;
        host.Step(30); // 0.5 s at 12 m/s² brakes from 4 m/s
        Assert.True(agent.Velocity.Length() < 0.05f, $"velocity {agent.Velocity.Length()} after stop");
        // Taken only after the braking time, so the next half second must leave the position
        // exactly unchanged while the path is kept.
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance, 3);
        agent.IsStopped = false;
        host.Step(30);
        // From rest the agent can cover about 1.3 m in half a second: 0.67 m while it speeds up
        // and as much again at 4 m/s. The bound of 0.5 m leaves ample room.
        Assert.True(agent.RemainingDistance < remaining - 0.5f);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        host.Step(30);
        Assert.True(agent.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Agent_pushed_into_a_wall_is_put_back_on_the_walkable_area_and_goes_on()
    {
        var (host, agent) = AgentWorld(new Vector3(-2, 0, 2), LWall);
        var target = new Vector3(-2, 0, 8);
        agent.SetDestination(target);
        host.Step(10);
        // Knock-back straight into the x-leg of the wall.
        agent.Transform.Position = new Vector3(-2, 0, 0.05f);
        host.Step();
        var grid = NavMesh.Of(host.World).Grid;
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        Assert.True(agent.IsOnNavMesh);
        // If the push had dropped the path, this loop would end at once and the distance check
        // below would fail.
        for (int i = 0; i < 600 && agent.HasPath; i++) host.Step();
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 0.2f);
    }

    [Fact]
    public void Enabling_snaps_onto_the_area_and_a_disabled_agent_ignores_calls_but_keeps_its_speed()
    {
        var (host, agent) = AgentWorld(new Vector3(0.2f, 0, 0.1f), LWall); // starts inside the wall
        // No step has run, so it is the enabling itself that moved the agent out of the wall.
        Assert.True(NavMesh.Of(host.World).Grid.IsWalkable(agent.Transform.Position));
        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(5, 0, -5)));
        Assert.False(agent.HasPath);
        agent.speed = 1.5f;
        // Written 3 m above the floor while disabled. Enabling again must bring only the height
        // down to 0 and leave x and z exactly as they are, since this spot is already walkable.
        agent.Transform.Position = new Vector3(-6, 3, -6);
        agent.Enabled = true;
        Assert.Equal(new Vector3(-6, 0, -6), agent.Transform.Position);
        Assert.Equal(1.5f, agent.speed);
        Assert.True(agent.SetDestination(new Vector3(-6, 0, 6)));
    }

    [Fact]
    public void Agents_keep_apart_and_the_body_turns_toward_the_velocity()
    {
        var host = new HeadlessHost();
        Baked(host.World, []);
        var a = host.World.CreateObject("A", new Vector3(0, 0, 0)).AddComponent<NavAgent>();
        // The two start 0.1 m apart, deep inside each other's radius, and neither has a
        // destination. Idle agents must therefore push apart too.
        var b = host.World.CreateObject("B", new Vector3(0.1f, 0, 0)).AddComponent<NavAgent>();
        host.Step(60);
        float d = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.True(d > a.radius + b.radius - 0.1f, $"agents only {d} m apart");
        a.SetDestination(new Vector3(8, 0, 0));
        // A forward X above 0.95 means that the body is within about 18 degrees of the +X
        // direction.
        host.Step(60);
        // Facing +X: forward has turned toward the right.
        Assert.True(a.Transform.Forward.X > 0.95f);
    }

    [Fact]
    public void Warp_moves_at_once_and_drops_the_path()
    {
        var (host, agent) = AgentWorld(new Vector3(-8, 0, -8), []);
        agent.SetDestination(new Vector3(8, 0, 8));
        host.Step(5);
        // Five steps have given the agent a path and some speed. Both must be gone when Warp
        // returns, as no step runs before the checks.
        Assert.True(agent.Warp(new Vector3(5, 0, -5)));
        Assert.True(Vector3.Distance(new Vector3(5, 0, -5), agent.Transform.Position) < 1e-4f, $"at {agent.Transform.Position}");
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Jump_point_search_finds_paths_as_short_as_plain_A_star_on_a_cluttered_level()
    {
        var w = new World();
        var nav = NavMesh.Of(w);
        nav.Settings.AgentRadius = 0.3f;
        // The fixed seed gives the same walls and the same queries on each run, so a failure can
        // be repeated.
        var rng = new Rng(3);
        var walls = new List<NavBox>();
        for (int i = 0; i < 40; i++)
        {
            float len = rng.Range(1f, 6f);
            bool alongX = rng.Range(0, 2) == 0;
            walls.Add(new NavBox(new Vector3(rng.Range(-9f, 9f), 1, rng.Range(-9f, 9f)), alongX ? new Vector3(len, 2, 0.5f) : new Vector3(0.5f, 2, len)));
        }
        nav.Bake([Floor], walls.ToArray());
        var jps = new NavPath();
        var plain = new NavPath();
        int compared = 0;
        for (int i = 0; i < 1500; i++)
        {
            var a = new Vector3(rng.Range(-9.5f, 9.5f), 0, rng.Range(-9.5f, 9.5f));
            var b = new Vector3(rng.Range(-9.5f, 9.5f), 0, rng.Range(-9.5f, 9.5f));
            // Blocked end points are skipped, so a query that still fails does so because walls
            // separate the two points. Both searches must then agree on the result and on the
            // status.
            if (!nav.Grid.IsWalkable(a) || !nav.Grid.IsWalkable(b)) continue;
            // Both queries use the same mesh and the same points, and only this switch differs
            // between them.
            nav.Pathfinder.UseJumpPoints = true;
            bool okJ = nav.CalculatePath(a, b, jps);
            nav.Pathfinder.UseJumpPoints = false;
            bool okP = nav.CalculatePath(a, b, plain);
            Assert.Equal(okP, okJ);
            Assert.Equal(plain.Status, jps.Status);
            if (!okP) continue;
            AssertPathWalkable(nav.Grid, jps);
            AssertPathWalkable(nav.Grid, plain);
            float lj = jps.Length(), lp = plain.Length();
            // For a plain path of 10 m the lengths may differ by 0.08 * 10 + 0.2 = 1 m. The fixed
            // part keeps very short paths from failing over a few centimetres.
            Assert.True(MathF.Abs(lj - lp) <= 0.08f * lp + 0.2f, $"{a} to {b}: jump points {lj} m, plain {lp} m");
            compared++;
        }
        // Without this count the test could pass with nearly all pairs skipped.
        Assert.True(compared > 200, $"only {compared} paths compared");
    }

    [Fact]
    public void Path_queries_allocate_nothing()
    {
        var w = new World();
        var nav = Baked(w, LWall);
        var path = new NavPath();
        // One call of each kind before the count starts, so that buffers made on first use are not
        // charged to the loop.
        nav.CalculatePath(new Vector3(2, 0, 2), new Vector3(2, 0, -3), path);
        nav.SamplePosition(new Vector3(0, 0, 0.1f), 2f, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The targets run from x = -7 to x = 2.8 at z = -6, so the searches differ in length,
        // while the same path object is filled again each time.
        for (int i = 0; i < 50; i++)
        {
            nav.CalculatePath(new Vector3(2, 0, 2), new Vector3(-7 + i * 0.2f, 0, -6), path);
            nav.SamplePosition(new Vector3(0, 0, 0.1f), 2f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Rebaking_after_an_obstacle_comes_or_goes_allocates_nothing()
    {
        // An obstacle that goes in play (a box broken, a wall fallen) re-bakes the whole area: with many
        // obstacles in a level, that must not cost anything per floor or per box.
        var w = new World();
        var floor = w.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        floor.AddComponent<NavSurface>();
        var boxes = new List<NavObstacle>();
        for (int i = 0; i < 12; i++)
        {
            // The boxes stand 1.5 m apart from x = -9 to 7.5, alternating between z = 0 and z = 3.
            // Box 0 is therefore right on the spot probed below.
            var box = w.CreateObject("Box", new Vector3(-9 + 1.5f * i, 0.5f, 3 * (i % 2)));
            boxes.Add(box.AddComponent<NavObstacle>());
        }
        var nav = NavMesh.Of(w);
        var spot = new Vector3(-9, 0, 0);
        Assert.False(nav.Grid.IsWalkable(spot));
        boxes[0].Enabled = false;
        Assert.True(nav.Grid.IsWalkable(spot));
        boxes[0].Enabled = true;
        // Reading Grid does the pending bake here, so that the byte count starts with nothing left
        // to do.
        _ = nav.Grid;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            boxes[i % boxes.Count].Enabled = i % 2 == 1;
            _ = nav.Grid;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
