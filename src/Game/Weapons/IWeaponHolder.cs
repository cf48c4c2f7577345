namespace Breachline.Game.Weapons;

/// <summary>
/// What the weapons read of the character that holds them: whether it is shooting, whether something
/// holds it still (a shock, a throw, a knock-back), the animator that plays the shot poses, the hand a
/// grenade leaves from, and the throw itself. The player character implements it; a weapon finds it on
/// the object tagged "Player".
/// </summary>
public interface IWeaponHolder
{
    bool Shooting { get; }
    bool HeldStill { get; }
    /// <summary>True once the character has died: a dead character fires nothing more.</summary>
    bool HasDied { get; }
    Animator? ShotAnimator { get; }
    Transform? ThrowHand { get; }
    /// <summary>Throws a grenade at the grenade control's marker; false when the character cannot throw now.</summary>
    bool TryCastGrenade();
    /// <summary>The point the character aims at with the pointer; false while it aims a way (a stick) or has not aimed.</summary>
    bool TryGetAimPoint(out System.Numerics.Vector3 point);
}
