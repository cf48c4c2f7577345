using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A simulated body. Dynamic bodies move under gravity, forces and contacts; kinematic bodies move only
/// when told (velocity, <see cref="MovePosition"/>, transform writes) and push dynamic ones. Its colliders
/// are the enabled colliders on its object and on children that have no body of their own.
/// Writing the transform teleports the body at the next step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [CloneField] float mass = 1f;
    [CloneField] bool isKinematic;
    [CloneField] bool useGravity = true;
    [CloneField] RigidbodyConstraints constraints;
    [CloneField] float bounciness;
    [CloneField] float friction = 0.6f;
    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag·dt).</summary>
    public float Drag;
    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag = 0.05f;
    /// <summary>Sweep this body between steps (on automatically when it moves more than half its size in a step).</summary>
    public bool ContinuousDetection;
    [CloneField] bool projectile;

    /// <summary>
    /// A projectile (a bullet spent on its first contact) moves by its velocity and gravity, is swept and
    /// stopped at the solid surface it meets, and reports its contacts like any body; but the solver never
    /// touches its shapes, so it pushes nothing and nothing pushes it, and hundreds of them cost the solver
    /// almost nothing. It is meant to be spent on its first contact: it does not rest on or slide along
    /// what it hits.
    /// </summary>
    public bool IsProjectile
    {
        get => projectile;
        set
        {
            if (projectile == value) return;
            projectile = value;
            shapesDirty = true;
            system?.OnProjectileChanged(this);
        }
    }

    internal PhysicsSystem? system;
    internal int index = -1;
    internal Jitter2.Dynamics.RigidBody? jbody;
    internal Jitter2.Dynamics.RigidBody? parked;   // the solver body, kept (empty and asleep) while the component is off
    internal PhysicsSystem? home;                  // the system it last registered with (frees the parked body)
    internal bool shapesDirty = true;
    internal int syncedVersion = int.MinValue;
    internal Vector3 pendingForce;           // Δv to add at the next step (already divided by mass)
    internal Vector3 pendingTorque;          // Δω to add at the next step
    internal Vector3 preStepVelocity;
    internal Vector3 preStepPosition;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    internal bool hasRotateTarget;
    internal Quaternion rotateTarget;
    internal Vector3 kinematicAngular;
    internal Vector3 kinematicVelocity;      // the velocity set by the game, kept across a kinematic move
    internal Vector3 velocity, angularVelocity;  // held while the body is not in the solver
    internal float innerRadius;
    internal Collider? primary;              // its smallest solid collider: stands for the body in sweeps
    internal readonly List<Collider> ownColliders = new(1);   // its colliders, as of the last shape rebuild

    public float Mass
    {
        get => mass;
        set { mass = value > 1e-6f ? value : 1e-6f; shapesDirty = true; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; system?.OnBodyModeChanged(this); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (jbody is not null) jbody.AffectedByGravity = value; }
    }

    /// <summary>0 (no bounce, the default) to 1 (elastic), used by the solver and by the sweep of fast bodies.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (jbody is not null) jbody.Restitution = bounciness; }
    }

    /// <summary>Contact friction coefficient (0 slides freely).</summary>
    public float Friction
    {
        get => friction;
        set { friction = float.IsFinite(value) && value > 0f ? value : 0f; if (jbody is not null) jbody.Friction = friction; }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; system?.ApplyConstraints(this); }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Velocity
    {
        get => jbody is not null ? jbody.Velocity.N() : velocity;
        set
        {
            if (!IsFinite(value)) return;
            velocity = value;
            if (jbody is not null) { jbody.Velocity = value.J(); if (!jbody.IsActive) jbody.SetActivationState(true); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => jbody is not null ? jbody.AngularVelocity.N() : angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            angularVelocity = value;
            if (jbody is not null) { jbody.AngularVelocity = value.J(); if (!jbody.IsActive) jbody.SetActivationState(true); }
        }
    }

    /// <summary>The body's position: the transform's, which the physics step keeps in sync.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the solver has put the body to sleep.</summary>
    public bool IsSleeping => jbody is not null && !jbody.IsActive;

    public void WakeUp() => jbody?.SetActivationState(true);

    /// <summary>Moves the body (and its transform) there now; the solver sees it there at the next step.</summary>
    /// <summary>
    /// Moves the body there: the transform moves now. A kinematic body travels there during the next step
    /// (so it pushes what is in the way); a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (isKinematic && system is not null && jbody is not null)
        {
            bool inSync = Transform.Version == syncedVersion;
            Transform.Position = position;
            if (inSync)
            {
                moveTarget = position;
                hasMoveTarget = true;
                syncedVersion = Transform.Version;
                return;
            }
        }
        else Transform.Position = position;
        system?.SyncBodyFromTransform(this);
    }

    /// <summary>Turns the body there: the transform turns now; a kinematic body turns during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f) return;
        if (isKinematic && system is not null && jbody is not null && Transform.Version == syncedVersion)
        {
            Transform.Rotation = rotation;
            rotateTarget = Transform.Rotation;
            hasRotateTarget = true;
            syncedVersion = Transform.Version;
            return;
        }
        Transform.Rotation = rotation;
        system?.SyncBodyFromTransform(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        float dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force * dt / mass; break;
            case ForceMode.Acceleration: pendingForce += force * dt; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        jbody?.SetActivationState(true);
    }

    /// <summary>Torque in the same modes as <see cref="AddForce"/>; mass stands in for inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        float dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque * dt / mass; break;
            case ForceMode.Acceleration: pendingTorque += torque * dt; break;
            case ForceMode.Impulse: AngularVelocity += torque / mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        jbody?.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>: the force falls off linearly from full at the
    /// centre to zero at <paramref name="radius"/> (radius 0: full force at any distance), measured to the
    /// nearest point of the body's colliders. The centre is lowered by <paramref name="upwardsModifier"/>
    /// for the direction, which lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(explosionForce) || !IsFinite(center)) return;
        var nearest = system is not null ? system.NearestPointOnBody(this, center) : Transform.Position;
        float dist = Vector3.Distance(nearest, center);
        float scale = 1f;
        if (radius > 0f)
        {
            if (dist >= radius) return;
            scale = 1f - dist / radius;
        }
        var from = center - new Vector3(0, upwardsModifier, 0);
        var dir = Transform.Position - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        AddForce(Vector3.Normalize(dir) * (explosionForce * scale), mode);
    }

    protected override void OnEnable()
    {
        if (GameObject.IsTemplate) return;
        World.GetSystem<PhysicsSystem>().Register(this);
    }

    protected override void OnDisable() => system?.Unregister(this);
    protected override void OnDestroy()
    {
        system?.Unregister(this);
        home?.Forget(this);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
