using System.Numerics;

namespace Breachline.Game.Weapons;

/// <summary>The arc a thrown grenade flies along.</summary>
public static class GrenadeArc
{
    /// <summary>Flight time of a grenade from the hand to the target.</summary>
    public const float FlightTime = 1f;

    /// <summary>The launch velocity that lands on <paramref name="end"/> after <paramref name="timeToTarget"/> seconds under gravity <paramref name="gravityY"/>.</summary>
    public static Vector3 Velocity(Vector3 start, Vector3 end, float timeToTarget, float gravityY)
    {
        if (!(timeToTarget > 0f)) return Vector3.Zero;
        var offset = new Vector3(end.X - start.X, 0f, end.Z - start.Z);
        float d = offset.Length();
        var horizontal = d > 0.00001f ? offset / d * (d / timeToTarget) : Vector3.Zero;
        float vertical = (end.Y - start.Y + 0.5f * MathF.Abs(gravityY) * timeToTarget * timeToTarget) / timeToTarget;
        return new Vector3(horizontal.X, vertical, horizontal.Z);
    }
}
