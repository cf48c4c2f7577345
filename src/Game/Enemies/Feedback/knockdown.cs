using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;

namespace Breachline.Game.Enemies;

/// <summary>
/// A rocket throws this object back (away from the rocket) and up over <see cref="knockdownDuration"/>
/// seconds, plays the dazed ("mental") animation and holds the player's <c>isDead</c> flag for as long.
/// A rocket during a knock-down does nothing more. When the daze ends the flag goes back to what it was
/// before, and stays set if the player really died meanwhile.
/// </summary>
public sealed class knockdown : Behaviour
{
    public float knockbackDistance = 3f;
    public float upwardDistance = 1f;
    public float knockdownDuration = 1f;
    public Animator? animator;
    public PlayerController? player;

    bool isKnockedDown;
    // The throw.
    bool moving;
    Vector3 from, to;
    float moveElapsed, moveDuration;
    // The daze.
    bool dazed;
    float dazeLeft;
    bool playerWasDead;

    public bool IsKnockedDown => isKnockedDown;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Rocket")) return;
        var dir = MathUtil.SafeNormalize(Transform.Position - other.Transform.Position);
        var target = Transform.Position + new Vector3(dir.X * knockbackDistance, upwardDistance, dir.Z * knockbackDistance);
        if (isKnockedDown) return;
        MoveCharacter(target, knockdownDuration);
        KnockdownRoutine();
    }

    /// <summary>Moves linearly from here to the target over the duration, ending exactly on it.</summary>
    public void MoveCharacter(Vector3 targetPosition, float duration)
    {
        isKnockedDown = true;
        moving = true;
        from = Transform.Position;
        to = targetPosition;
        moveElapsed = 0f;
        moveDuration = duration;
        if (duration <= 0f) EndMove();
    }

    /// <summary>The daze: the player's flag held and "mental" fired for the duration.</summary>
    public void KnockdownRoutine()
    {
        isKnockedDown = true;
        dazed = true;
        dazeLeft = knockdownDuration;
        if (player.Exists())
        {
            playerWasDead = player.isDead;
            player.isDead = true;
        }
        if (animator.Exists() && animator.HasParameter("mental")) animator.SetTrigger("mental");
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (moving)
        {
            moveElapsed += dt;
            if (moveElapsed >= moveDuration) EndMove();
            else Transform.Position = Vector3.Lerp(from, to, MathUtil.Clamp01(moveElapsed / moveDuration));
        }
        if (dazed)
        {
            dazeLeft -= dt;
            if (dazeLeft <= 0f) EndDaze();
        }
    }

    void EndMove()
    {
        Transform.Position = to;
        moving = false;
        isKnockedDown = dazed;
    }

    void EndDaze()
    {
        dazed = false;
        if (animator.Exists() && animator.HasParameter("mental")) animator.ResetTrigger("mental");
        isKnockedDown = moving;
        if (player.Exists()) player.isDead = playerWasDead || player.HasDied;
    }
}
