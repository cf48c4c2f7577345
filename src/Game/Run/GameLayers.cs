namespace Breachline.Game.Run;

/// <summary>
/// The game's physics layers beside the engine's "Default" and "Ignore Raycast". <see cref="Register"/>
/// names them (the game's content registration does it before the first scene).
/// </summary>
public static class GameLayers
{
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Bullet = 4;
    public const int Wall = 5;
    public const int Trigger = 6;
    public const int Pickup = 7;
    /// <summary>
    /// The enemies' shot boxes: invisible standing volumes over low bodies that only the player's
    /// bullets meet. Aiming looks through them, at the body the player sees.
    /// </summary>
    public const int ShotBox = 9;

    public static void Register()
    {
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "enemy");
        Layers.Define(Bullet, "Bullet");
        Layers.Define(Wall, "Wall");
        Layers.Define(Trigger, "Trigger");
        Layers.Define(Pickup, "Pickup");
        Layers.Define(ShotBox, "ShotBox");
    }
}
