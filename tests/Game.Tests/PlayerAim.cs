using System.Numerics;

namespace Breachline.Game.Tests;

/// <summary>Aiming as a player would in a scene the tests play through.</summary>
internal static class PlayerAim
{
    /// <summary>
    /// Moves the mouse onto the living enemy nearest the player, <paramref name="height"/> m over its feet;
    /// with none left alive the mouse stays where it is.
    /// </summary>
    public static void AtNearestEnemy(HeadlessHost host, Camera cam, GameObject player, float height)
    {
        EnemyGeneral? nearest = null;
        foreach (var e in host.World.FindObjectsOfType<EnemyGeneral>())
            if (!e.isDead && (!nearest.Exists() || Vector3.Distance(e.Transform.Position, player.Transform.Position) < Vector3.Distance(nearest.Transform.Position, player.Transform.Position)))
                nearest = e;
        if (!nearest.Exists()) return;
        var sp = cam.WorldToScreenPoint(nearest.Transform.Position + new Vector3(0, height, 0));
        host.Send(InputEvent.MouseMove(sp.X / host.World.Input.ScreenWidth, sp.Y / host.World.Input.ScreenHeight));
    }
}
