namespace Breachline.Engine;

// Physics events. The physics step calls these on every enabled behaviour of both objects of a pair,
// in component order, right after the simulation of the fixed step (see docs/engine/physics.md).
public abstract partial class Behaviour
{
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallParticleCollision(GameObject other) => OnParticleCollision(other);

    /// <summary>A solid contact began. The collision object is reused: read it here, do not keep it.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every fixed step while the contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>The two colliders came apart (not raised when one side was switched off or destroyed).</summary>
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>The other collider left the trigger (not raised when one side was switched off or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>
    /// Particles hit: on the emitter's behaviours with the object hit, and on the hit object's behaviours
    /// with the emitter, once per pair and step. <see cref="ParticleCollisions.GetCollisionEvents"/> lists the hits.
    /// </summary>
    protected virtual void OnParticleCollision(GameObject other) { }
}
