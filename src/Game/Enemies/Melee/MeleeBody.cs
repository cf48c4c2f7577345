using System.Numerics;

namespace Breachline.Game.Enemies;

/// <summary>
/// Keeps a dead melee enemy's body where it fell. Its health switches its collider off at death; a
/// dynamic body without a collider would drop through the floor for the 6 s until the pool takes it, and
/// come back from the pool still falling. The body is held still from death and let go, at rest, on reuse.
/// </summary>
internal struct MeleeBody
{
    Rigidbody? body;
    bool held, wasKinematic;

    public void HoldIfDead(EnemyAI ai)
    {
        if (held || ai.cekstatus is not { IsDead: true }) return;
        body ??= ai.GetComponent<Rigidbody>();
        if (body is null) return;
        held = true;
        wasKinematic = body.IsKinematic;
        body.Velocity = Vector3.Zero;
        body.IsKinematic = true;
    }

    public void Release()
    {
        if (!held || body is null) return;
        held = false;
        body.IsKinematic = wasKinematic;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
