namespace Breachline.Game.Player;

/// <summary>
/// The on-screen controls as the character uses them: the two joysticks, the roll and skill buttons
/// with the character's pictures, and the skill overlay started from the keyboard. The control set
/// implements it and claims the world's slot; the character finds it there, and plays on without it (keyboard and mouse).
/// </summary>
public interface IPlayerControls
{
    Joystick? GetJoystick();
    Joystick? GetShootingJoystick();
    Button? GetRollButton();
    Button? GetSkillButton();
    void ChangeRollButtonImage(Sprite? sprite);
    void ChangeSkillButtonImage(Sprite? sprite);
    /// <summary>Starts the skill button's cooldown overlay for a skill cast another way.</summary>
    void UseSkill();

    /// <summary>The world's slot the control set claims (<see cref="SingletonRegistry.SetKeyed"/>).</summary>
    const string Slot = "player controls";

    /// <summary>Makes <paramref name="controls"/> the world's control set.</summary>
    static void Claim<T>(T controls) where T : Component, IPlayerControls => controls.World.Singletons.SetKeyed(Slot, controls);

    /// <summary>The world's control set, or null when there is none (or it was destroyed).</summary>
    static IPlayerControls? Of(World world) => world.Singletons.GetKeyed(Slot) as IPlayerControls;
}
