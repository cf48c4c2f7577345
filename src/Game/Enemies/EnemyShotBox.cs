using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Enemies;

/// <summary>
/// Shot boxes: volumes over low enemies (the dog) that the player's bullets hit. They lie on their own
/// layer, which meets the "Bullet" layer only: a shot box pushes nothing, blocks no one and sets off no
/// trigger, so the enemy still fits under what its body fits under.
/// </summary>
public static class EnemyShotBox
{
    /// <summary>The shot boxes' layer ("ShotBox"; the enemies' bullets use 8).</summary>
    public const int Layer = GameLayers.ShotBox;

    /// <summary>Sets the world's collision matrix so that the shot-box layer meets the player's bullets only (changes only what differs).</summary>
    public static void KeepApart(World world)
    {
        var physics = world.GetSystem<PhysicsSystem>();
        for (int other = 0; other < 32; other++)
        {
            bool ignore = other != GameLayers.Bullet;
            if (physics.GetIgnoreLayerCollision(Layer, other) != ignore) physics.IgnoreLayerCollision(Layer, other, ignore);
        }
    }
}
