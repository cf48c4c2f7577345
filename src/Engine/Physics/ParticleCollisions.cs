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
/// Particle collisions for a particle system: each particle's move over the step is ray-tested against
/// solid colliders (triggers are ignored). The emitter's behaviours get OnParticleCollision(object hit) and
/// the hit object's behaviours get OnParticleCollision(emitter), once per emitter, object and call;
/// <see cref="GetCollisionEvents"/> lists that call's hits with the object, one per particle.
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

    /// <summary>The hits of the emitter's last <see cref="Collide"/> call on <paramref name="other"/>; returns the count.</summary>
    public static int GetCollisionEvents(GameObject emitter, GameObject other, List<ParticleCollisionEvent> results)
    {
        results.Clear();
        if (!emitter.Exists()) return 0;
        return emitter.World.GetSystem<PhysicsSystem>().GetParticleEvents(emitter, other, results);
    }
}

public sealed partial class PhysicsSystem
{
    readonly Dictionary<GameObject, List<ParticleCollisionEvent>> particleEvents = new();
    readonly List<GameObject> particleTargets = new();

    internal int CollideParticles(GameObject emitter, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> velocities, float dt,
        Span<bool> hitFlags, int layerMask, float radius)
    {
        if (!particleEvents.TryGetValue(emitter, out var list))
        {
            list = new List<ParticleCollisionEvent>(64);
            particleEvents[emitter] = list;
        }
        list.Clear();
        particleTargets.Clear();
        int n = Math.Min(positions.Length, Math.Min(velocities.Length, hitFlags.Length));
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            hitFlags[i] = false;
            var v = velocities[i];
            float len = v.Length() * dt;
            if (!(len > 1e-7f)) continue;
            if (!Raycast(positions[i], v, out var h, len + radius, layerMask, QueryTriggers.Ignore)) continue;
            if (h.GameObject == emitter) continue;
            hitFlags[i] = true;
            count++;
            list.Add(new ParticleCollisionEvent { Intersection = h.Point, Normal = h.Normal, Velocity = v, Collider = h.Collider, ParticleIndex = i });
            var target = h.Collider.AttachedRigidbody?.GameObject ?? h.GameObject;
            if (!particleTargets.Contains(target)) particleTargets.Add(target);
        }
        for (int t = 0; t < particleTargets.Count; t++)
        {
            var other = particleTargets[t];
            DeliverParticle(emitter, other);
            DeliverParticle(other, emitter);
        }
        return count;
    }

    internal int GetParticleEvents(GameObject emitter, GameObject other, List<ParticleCollisionEvent> results)
    {
        if (!particleEvents.TryGetValue(emitter, out var list)) return 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var target = e.Collider.AttachedRigidbody?.GameObject ?? e.GameObject;
            if (ReferenceEquals(target, other) || ReferenceEquals(e.GameObject, other)) results.Add(e);
        }
        return results.Count;
    }

    void DeliverParticle(GameObject receiver, GameObject other)
    {
        if (receiver.IsDestroyed) return;
        int n = receiver.ComponentCount;
        for (int i = 0; i < n && i < receiver.ComponentCount; i++)
        {
            if (receiver.GetComponentAt(i) is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
            try { b.CallParticleCollision(other); }
            catch (Exception ex) { World.Log.Exception(ex, $"{b.GetType().Name}.OnParticleCollision on {receiver.Name}"); }
        }
    }

    void ForgetParticleEmitter(GameObject emitter) => particleEvents.Remove(emitter);
}
