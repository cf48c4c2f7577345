using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the walkable area. Paths are computed at once inside
/// <see cref="SetDestination"/> (never pending). Each frame, after the frame hooks and delayed calls, the
/// agent steers toward the next corner, accelerates up to its speed, brakes into the destination, keeps
/// apart from other agents and turns the body toward its velocity when <see cref="updateRotation"/> is set.
/// It moves the object only through <see cref="MoveBody"/>. A move of the transform by anyone else (a push,
/// knock-back, root motion) is adopted: the position is put back onto the walkable area and the path
/// followed from there. Calls on a disabled or off-area agent are harmless and do nothing.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second the body turns toward the velocity.</summary>
    public float angularSpeed = 360f;
    public float stoppingDistance;
    public float radius = 0.4f;
    /// <summary>The agent turns its object toward its velocity.</summary>
    public bool updateRotation = true;
    /// <summary>Agents closer than the sum of their radii push apart with this speed (m/s per metre of overlap).</summary>
    public float separation = 4f;

    readonly NavPath path = new();
    Vector3 destination;
    Vector3 velocity;
    int corner;
    bool stopped;
    bool onMesh;
    int lastVersion = -1;
    NavMesh? mesh;

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Halts (braking) while set; the path is kept and followed again when cleared.</summary>
    public bool IsStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public bool HasPath => path.Count > 0;
    /// <summary>Always false: paths are computed at once.</summary>
    public bool PathPending => false;
    public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;
    public NavPathStatus PathStatus => path.Status;
    public NavPath Path => path;
    public int CornerIndex => corner;

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = new Vector3(value.X, 0f, value.Z);
    }

    /// <summary>Length along the path from the current position; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (path.Count == 0) return 0f;
            var p = Transform.Position;
            float d = Flat(path[corner] - p).Length();
            for (int i = corner + 1; i < path.Count; i++) d += Flat(path[i] - path[i - 1]).Length();
            return d;
        }
    }

    /// <summary>The corner being walked to; the agent's own position without a path.</summary>
    public Vector3 SteeringTarget => path.Count > 0 ? path[corner] : Transform.Position;

    /// <summary>Computes a path to the point and follows it; false (and no path) when there is none or the agent is off.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        if (!IsActiveAndEnabled || !onMesh || mesh is null)
        {
            path.Clear();
            return false;
        }
        AdoptExternalMove();
        mesh.Pathfinder.FindPath(Transform.Position, target, path);
        corner = path.Count > 1 ? 1 : 0;
        if (path.Count == 0) return false;
        return true;
    }

    /// <summary>Follows a path computed elsewhere (copied).</summary>
    public bool SetPath(NavPath p)
    {
        if (!IsActiveAndEnabled || !onMesh || p.Count == 0) return false;
        path.CopyFrom(p);
        corner = path.Count > 1 ? 1 : 0;
        destination = path[path.Count - 1];
        return true;
    }

    public void ResetPath()
    {
        path.Clear();
        corner = 0;
    }

    /// <summary>Puts the agent at a walkable point near <paramref name="position"/> at once; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        if (mesh is null) mesh = NavMesh.Of(World);
        ResetPath();
        velocity = Vector3.Zero;
        if (!mesh.SamplePosition(position, 5f, out var p))
        {
            Transform.Position = position;
            onMesh = false;
            lastVersion = Transform.Version;
            return false;
        }
        MoveBody(p - Transform.Position);
        onMesh = true;
        return true;
    }

    protected override void OnEnable()
    {
        mesh = NavMesh.Of(World);
        mesh.Register(this);
        velocity = Vector3.Zero;
        path.Clear();
        onMesh = false;
        if (mesh.SamplePosition(Transform.Position, 5f, out var p))
        {
            MoveBody(p - Transform.Position);
            onMesh = true;
        }
        else
        {
            lastVersion = Transform.Version;
            // Told at its first step, if it is still off the area then: an object switched on and off at
            // once (a pool filling up) or a walkable area built just after it is no mistake.
            offAreaUntold = true;
        }
    }

    bool offAreaUntold;

    protected override void OnDisable()
    {
        mesh?.Unregister(this);
        offAreaUntold = false;
        path.Clear();
        velocity = Vector3.Zero;
        onMesh = false;
    }

    /// <summary>
    /// Moves the object at once (snaps onto the walkable area, warps). Path following of an object with a
    /// dynamic physics body goes through the body's velocity instead, so walls and doors stop it.
    /// </summary>
    internal void MoveBody(Vector3 delta)
    {
        // A dynamic body keeps its own height (it stands on the floor by its collider).
        var body = GetComponent<Rigidbody>();
        if (body is not null && body.Enabled && !body.IsKinematic) delta.Y = 0f;
        Transform.Position += delta;
        lastVersion = Transform.Version;
    }

    /// <summary>Someone else moved the object since our last move: project it back onto the walkable area.</summary>
    void AdoptExternalMove()
    {
        if (lastVersion == Transform.Version || mesh is null) return;
        var pos = Transform.Position;
        if (mesh.SamplePosition(pos, 5f, out var p))
        {
            if (Vector3.DistanceSquared(p, pos) > 1e-10f) MoveBody(p - pos);
            else lastVersion = Transform.Version;
            onMesh = true;
        }
        else
        {
            lastVersion = Transform.Version;
            onMesh = false;
        }
    }

    internal void Step(float dt, List<NavAgent> all)
    {
        if (!IsActiveAndEnabled || mesh is null) return;
        AdoptExternalMove();
        if (onMesh) offAreaUntold = false;
        else
        {
            // The walkable area may have appeared since (built after this agent): step onto it.
            if (!mesh.SamplePosition(Transform.Position, 5f, out var onto))
            {
                if (offAreaUntold) Log.Warning($"NavAgent on \"{Name}\" is not close to the walkable area.");
                offAreaUntold = false;
                return;
            }
            offAreaUntold = false;
            MoveBody(onto - Transform.Position);
            onMesh = true;
        }
        var grid = mesh.Grid;
        var pos = Transform.Position;

        // Desired velocity along the path.
        var desired = Vector3.Zero;
        if (path.Count > 0 && !stopped)
        {
            while (corner < path.Count - 1 && Flat(path[corner] - pos).LengthSquared() < 0.01f) corner++;
            float remaining = RemainingDistance;
            float stopAt = Math.Max(stoppingDistance, 0.05f);
            if (remaining <= stopAt)
            {
                // Arrived: the path ends; the velocity brakes to zero below.
                ResetPath();
            }
            else
            {
                var to = Flat(path[corner] - pos);
                float len = to.Length();
                // Brake so that the stop lands on the stopping distance.
                float brake = MathF.Sqrt(2f * Math.Max(0.01f, acceleration) * (remaining - stopAt));
                float s = Math.Min(Math.Max(0f, speed), brake);
                if (len > 1e-5f) desired = to / len * s;
            }
        }

        float maxDv = Math.Max(0f, acceleration) * dt;
        velocity = MathUtil.MoveTowards(velocity, desired, maxDv);
        if (velocity.LengthSquared() < 1e-8f) velocity = Vector3.Zero;

        // Separation from other agents (not counted in the velocity, which stays the path's).
        var push = Vector3.Zero;
        if (separation > 0f)
        {
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (ReferenceEquals(o, this) || !o.onMesh) continue;
                var d = Flat(pos - o.Transform.Position);
                float min = radius + o.radius;
                float dsq = d.LengthSquared();
                if (dsq >= min * min) continue;
                float dist = MathF.Sqrt(dsq);
                var dir = dist > 1e-4f ? d / dist : new Vector3(MathF.Cos(i), 0f, MathF.Sin(i));
                push += dir * ((min - dist) * separation);
            }
        }

        var move = (velocity + push) * dt;
        var body = GetComponent<Rigidbody>();
        bool driveBody = body is not null && body.Enabled && !body.IsKinematic && dt > 0f;
        if (move.LengthSquared() > 0f || driveBody)
        {
            var target = pos + move;
            if (!grid.IsWalkable(target))
            {
                // Slide along the blocked side.
                var xOnly = new Vector3(target.X, pos.Y, pos.Z);
                var zOnly = new Vector3(pos.X, pos.Y, target.Z);
                if (grid.IsWalkable(xOnly)) { target = xOnly; velocity.Z = 0f; }
                else if (grid.IsWalkable(zOnly)) { target = zOnly; velocity.X = 0f; }
                else { target = pos; velocity = Vector3.Zero; }
            }
            if (driveBody)
            {
                // A dynamic body moves by its velocity in the physics step, so walls, doors and other
                // bodies stop it; its height stays the body's own (gravity, the floor).
                var v = (target - pos) / dt;
                body!.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
            }
            else
            {
                int cell = grid.CellAt(target);
                if (cell >= 0 && grid.IsWalkable(cell)) target.Y = grid.HeightAt(cell);
                MoveBody(target - pos);
            }
        }

        if (updateRotation && velocity.LengthSquared() > 0.01f)
        {
            var want = MathUtil.LookRotation(velocity, Vector3.UnitY, Transform.Rotation);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, angularSpeed * dt);
            lastVersion = Transform.Version;
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
