using System.Numerics;

namespace Breachline.Bot;

/// <summary>
/// Walks the bot toward a goal over the walkable area: a path of its own (the bot's own search over its own
/// grid, so the enemies' searches are not touched), corners taken in turn, straight ahead when the grid is
/// not ready. The path is searched again when the goal moves or now and then.
/// </summary>
public sealed class Walker
{
    const float CornerReach = 0.45f, RepathSeconds = 0.75f, GoalMoved = 1.0f;

    readonly NavPath path = new();
    Vector3 pathGoal = new(float.NaN);
    int corner;
    float sinceSearch;

    /// <summary>True when the last search reached the goal (false: partial, or no walkable area).</summary>
    public bool Reachable { get; private set; } = true;

    readonly NavPath scratch = new();

    /// <summary>A walk over the walkable area ends within <paramref name="near"/> of the point (no grid: yes).</summary>
    public bool CanReach(Senses senses, Vector3 goal, float near)
    {
        var grid = senses.Grid;
        if (grid is null) return true;
        bool complete = senses.Finder.FindPath(senses.PlayerPosition, goal, scratch);
        if (scratch.Count == 0 || senses.ThroughShutDoor(scratch)) return false;
        return complete || Senses.Flat(scratch[scratch.Count - 1] - goal).Length() <= near;
    }

    public void Forget()
    {
        path.Clear();
        pathGoal = new Vector3(float.NaN);
        corner = 0;
    }

    /// <summary>The way to walk now (flat, length 1), or zero within <paramref name="arrive"/> of the goal.</summary>
    public Vector2 Toward(Senses senses, Vector3 goal, float dt, float arrive = 0.5f)
    {
        var me = senses.PlayerPosition;
        var flat = Senses.Flat(goal - me);
        if (flat.Length() <= arrive) return Vector2.Zero;
        var grid = senses.Grid;
        if (grid is null || senses.Clear(me, goal)) return Dir(flat);

        sinceSearch += dt;
        if (float.IsNaN(pathGoal.X) || Vector3.Distance(goal, pathGoal) > GoalMoved || sinceSearch > RepathSeconds || corner >= path.Count)
        {
            Reachable = senses.Finder.FindPath(me, goal, path);
            pathGoal = goal;
            corner = 1;
            sinceSearch = 0f;
        }
        if (path.Count < 2) return Dir(flat);
        // Skip corners already reached, and any the bot can walk past straight.
        while (corner < path.Count - 1 && (Senses.Flat(path[corner] - me).Length() < CornerReach || senses.Clear(me, path[corner + 1])))
            corner++;
        if (corner >= path.Count) return Dir(flat);
        var to = Senses.Flat(path[corner] - me);
        if (to.Length() < 1e-3f) return Dir(flat);
        return Dir(to);
    }

    static Vector2 Dir(Vector3 flat)
    {
        var v = new Vector2(flat.X, flat.Z);
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }
}
