using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Something that feeds the bake: floors and obstacle boxes. The default source collects
/// <see cref="NavSurface"/> and <see cref="NavObstacle"/> components; physics can add one that reads static
/// colliders.
/// </summary>
public interface INavBakeSource
{
    void Collect(World world, List<NavFloor> floors, List<NavBox> obstacles);
}

/// <summary>A walkable floor: the top face of the object's box (centre and size in local units, scaled).</summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>Box in the object's local space; the default is the unit box of <see cref="Primitives.Box"/>.</summary>
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    protected override void OnEnable() => NavMesh.Of(World).MarkDirty();
    protected override void OnDisable() => NavMesh.Of(World).MarkDirty();

    public NavFloor ToFloor()
    {
        var s = Transform.LossyScale * Size;
        var c = Transform.TransformPoint(Center);
        float yaw = MathUtil.ToEuler(Transform.Rotation).Y * MathUtil.Deg2Rad;
        // Axis-aligned cover of the (possibly turned) rectangle.
        float ex = (MathF.Abs(MathF.Cos(yaw)) * MathF.Abs(s.X) + MathF.Abs(MathF.Sin(yaw)) * MathF.Abs(s.Z)) * 0.5f;
        float ez = (MathF.Abs(MathF.Sin(yaw)) * MathF.Abs(s.X) + MathF.Abs(MathF.Cos(yaw)) * MathF.Abs(s.Z)) * 0.5f;
        return new NavFloor(new Vector2(c.X - ex, c.Z - ez), new Vector2(c.X + ex, c.Z + ez), c.Y + MathF.Abs(s.Y) * 0.5f);
    }
}

/// <summary>A box that agents walk around (walls, crates): centre and size in local units, scaled; turns with the object's yaw.</summary>
public sealed class NavObstacle : Behaviour
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    protected override void OnEnable() => NavMesh.Of(World).MarkDirty();
    protected override void OnDisable() => NavMesh.Of(World).MarkDirty();

    public NavBox ToBox()
    {
        var s = Transform.LossyScale * Size;
        return new NavBox(Transform.TransformPoint(Center), new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)),
            MathUtil.ToEuler(Transform.Rotation).Y);
    }
}

/// <summary>Collects the enabled <see cref="NavSurface"/> and <see cref="NavObstacle"/> components on active objects.</summary>
public sealed class ComponentBakeSource : INavBakeSource
{
    readonly List<NavSurface> surfaces = new();
    readonly List<NavObstacle> obstacles = new();

    public void Collect(World world, List<NavFloor> floors, List<NavBox> boxes)
    {
        world.FindObjectsOfType(surfaces);
        foreach (var s in surfaces) if (s.Enabled) floors.Add(s.ToFloor());
        world.FindObjectsOfType(obstacles);
        foreach (var o in obstacles) if (o.Enabled) boxes.Add(o.ToBox());
    }
}

/// <summary>
/// The scene's walkable area and its queries. The grid is baked on first use after a floor or obstacle
/// came or went (and again after a scene change); agents are stepped here, after the frame hooks and
/// delayed calls and before animation, so scripts' destinations of this frame are followed at once.
/// </summary>
public sealed class NavMesh : WorldSystem
{
    readonly List<NavFloor> floors = new();
    readonly List<NavBox> boxes = new();
    readonly List<NavAgent> agents = new();
    bool dirty = true;

    public NavMesh() => Pathfinder = new NavPathfinder(grid);

    public static NavMesh Of(World world) => world.GetSystem<NavMesh>();

    public override int Order => -100;

    public NavBakeSettings Settings { get; } = new();
    /// <summary>Bake inputs; the component source is there by default.</summary>
    public List<INavBakeSource> Sources { get; } = new() { new ComponentBakeSource() };
    public NavPathfinder Pathfinder { get; }
    public int AgentCount => agents.Count;
    public NavAgent GetAgent(int index) => agents[index];

    /// <summary>The baked grid, re-baked first if its inputs changed.</summary>
    public NavGrid Grid
    {
        get
        {
            if (dirty) Bake();
            return grid;
        }
    }
    readonly NavGrid grid = new();

    public void MarkDirty() => dirty = true;

    /// <summary>
    /// True while the baked grid matches its inputs. A reader that must not change the world (a bot deciding
    /// from it) uses the grid only then: reading <see cref="Grid"/> while dirty bakes it, earlier than the
    /// game itself would have.
    /// </summary>
    public bool IsBaked => !dirty;

    public void Bake()
    {
        dirty = false;
        floors.Clear();
        boxes.Clear();
        foreach (var s in Sources)
        {
            try { s.Collect(World, floors, boxes); }
            catch (Exception e) { World.Log.Exception(e, "navigation bake source"); }
        }
        grid.Bake(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(floors),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(boxes), Settings);
    }

    /// <summary>Bakes from given floors and boxes, ignoring the sources until something marks the area dirty.</summary>
    public void Bake(ReadOnlySpan<NavFloor> floorList, ReadOnlySpan<NavBox> obstacleList)
    {
        dirty = false;
        grid.Bake(floorList, obstacleList, Settings);
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit) => Grid.NearestWalkable(p, maxDistance, out hit);

    /// <summary>A path's corners into <paramref name="path"/>; true when it reaches the destination.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        _ = Grid;
        return Pathfinder.FindPath(from, to, path);
    }

    /// <summary>The walkable area's triangles into caller lists.</summary>
    public void Triangulate(List<Vector3> vertices, List<int> indices) => Grid.Triangulate(vertices, indices);

    internal void Register(NavAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    internal void Unregister(NavAgent a) => agents.Remove(a);

    protected internal override void Animate()
    {
        float dt = World.Time.FrameDeltaTime;
        if (dt <= 0f) return;
        _ = Grid;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            try { a.Step(dt, agents); }
            catch (Exception e) { World.Log.Exception(e, $"NavAgent on {a.Name}"); }
        }
    }

    protected internal override void SceneUnloaded(Scene scene) => dirty = true;
}
