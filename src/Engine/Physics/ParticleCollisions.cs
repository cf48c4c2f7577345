using System.Numerics;

namespace Breachline.Engine;

/// <summary>One particle that hit a collider.</summary>
public struct ParticleCollisionEvent
{
    public Vector3 Intersection;
    /// <summary>Surface normal at the hit, out of the collider hit.</summary>
    public Vector3 Normal;
    public Vector3 Velocity;
    public Collider Collider;
    public int ParticleIndex;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>
/// Particle collisions: each particle's move over the step is ray-tested against solid colliders (triggers
/// are ignored, and so are the emitter's own colliders). The emitter's behaviours get
/// OnParticleCollision(object hit) and the hit object's behaviours get OnParticleCollision(emitter), once
/// per emitter, object and pass; <see cref="GetCollisionEvents"/> lists that pass's hits with the object, one
/// per particle. A <see cref="ParticleSystem"/> with <see cref="ParticleSystem.Collision"/> on does this
/// itself each frame; <see cref="Collide"/> is the same test for particles kept by game code.
/// </summary>
public static class ParticleCollisions
{
    /// <summary>
    /// Tests the particles' moves from <paramref name="positions"/> along <paramref name="velocities"/> for
    /// <paramref name="dt"/> seconds. Sets <paramref name="hit"/>[i] for particles that hit; returns how many did.
    /// </summary>
    public static int Collide(GameObject emitter, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> velocities, float dt,
        Span<bool> hit, int layerMask = Physics.AllLayers, float radius = 0f)
    {
        if (!emitter.Exists()) return 0;
        return emitter.World.GetSystem<PhysicsSystem>().CollideParticles(emitter, positions, velocities, dt, hit, layerMask, radius);
    }

    /// <summary>The hits of the emitter's last pass on <paramref name="other"/>; returns the count.</summary>
    public static int GetCollisionEvents(GameObject emitter, GameObject other, List<ParticleCollisionEvent> results)
    {
        results.Clear();
        if (!emitter.Exists()) return 0;
        return emitter.World.GetSystem<PhysicsSystem>().GetParticleEvents(emitter, other, results);
    }

    /// <summary>How many particles of the emitter hit something in its last pass.</summary>
    public static int GetCollisionEventCount(GameObject emitter)
    {
        if (!emitter.Exists()) return 0;
        return emitter.World.FindSystem<PhysicsSystem>()?.ParticleEventCount(emitter) ?? 0;
    }
}

public sealed partial class PhysicsSystem
{
    readonly Dictionary<GameObject, List<ParticleCollisionEvent>> particleEvents = new();
    readonly Dictionary<GameObject, List<GameObject>> particleHitObjects = new();
    readonly List<GameObject> particleTargets = new();

    internal int CollideParticles(GameObject emitter, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> velocities, float dt,
        Span<bool> hitFlags, int layerMask, float radius)
    {
        BeginParticlePass(emitter);
        int n = Math.Min(positions.Length, Math.Min(velocities.Length, hitFlags.Length));
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            hitFlags[i] = ParticleRay(emitter, positions[i], velocities[i], dt, layerMask, radius, i, out _);
            if (hitFlags[i]) count++;
        }
        DeliverParticlePass(emitter);
        return count;
    }

    /// <summary>Clears the emitter's events and hit objects for a new pass.</summary>
    internal void BeginParticlePass(GameObject emitter)
    {
        if (!particleEvents.TryGetValue(emitter, out var list))
        {
            list = new List<ParticleCollisionEvent>(64);
            particleEvents[emitter] = list;
            particleHitObjects[emitter] = new List<GameObject>(8);
        }
        list.Clear();
        particleHitObjects[emitter].Clear();
    }

    /// <summary>
    /// Ray-tests one particle's move; on a hit records the event (with <paramref name="index"/>) and the object
    /// hit (the body's object for a collider on a body) for the emitter's pass.
    /// </summary>
    internal bool ParticleRay(GameObject emitter, Vector3 position, Vector3 velocity, float dt, int layerMask, float radius, int index, out RaycastHit hit)
    {
        hit = default;
        float len = velocity.Length() * dt;
        if (!(len > 1e-7f)) return false;
        if (!Raycast(position, velocity, out hit, len + MathF.Max(0f, radius), layerMask, QueryTriggers.Ignore)) return false;
        if (ReferenceEquals(hit.GameObject, emitter)) return false;
        particleEvents[emitter].Add(new ParticleCollisionEvent { Intersection = hit.Point, Normal = hit.Normal, Velocity = velocity, Collider = hit.Collider, ParticleIndex = index });
        var body = hit.Collider.AttachedRigidbody;
        var target = body is not null ? body.GameObject : hit.GameObject;
        var targets = particleHitObjects[emitter];
        if (!targets.Contains(target)) targets.Add(target);
        return true;
    }

    /// <summary>Calls OnParticleCollision on both sides for every object the emitter's pass hit.</summary>
    internal void DeliverParticlePass(GameObject emitter)
    {
        var targets = particleHitObjects[emitter];
        for (int t = 0; t < targets.Count; t++)
        {
            var other = targets[t];
            DeliverParticle(emitter, other);
            DeliverParticle(other, emitter);
        }
    }

    internal int ParticleEventCount(GameObject emitter) => particleEvents.TryGetValue(emitter, out var list) ? list.Count : 0;

    internal int GetParticleEvents(GameObject emitter, GameObject other, List<ParticleCollisionEvent> results)
    {
        if (!particleEvents.TryGetValue(emitter, out var list)) return 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var body = e.Collider.AttachedRigidbody;
            var target = body is not null ? body.GameObject : e.GameObject;
            if (ReferenceEquals(target, other) || ReferenceEquals(e.GameObject, other)) results.Add(e);
        }
        return results.Count;
    }

    /// <summary>Every enabled behaviour of an active, live receiver, in component order.</summary>
    void DeliverParticle(GameObject receiver, GameObject other)
    {
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        int n = receiver.ComponentCount;
        for (int i = 0; i < n && i < receiver.ComponentCount; i++)
        {
            if (receiver.GetComponentAt(i) is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
            try { b.CallParticleCollision(other); }
            catch (Exception ex) { World.Log.Exception(ex, $"{b.GetType().Name}.OnParticleCollision on {receiver.Name}"); }
        }
    }

    void ForgetParticleEmitter(GameObject emitter)
    {
        particleEvents.Remove(emitter);
        particleHitObjects.Remove(emitter);
    }
}
