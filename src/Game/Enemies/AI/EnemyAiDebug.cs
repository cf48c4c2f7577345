using System.Numerics;

namespace Breachline.Game.Enemies;

/// <summary>What the window's AI overlay shows of each enemy, in plain values (no drawing here).</summary>
public static class EnemyAiDebug
{
    /// <summary>The enemy at <paramref name="index"/> among the active AIs; false past the last.</summary>
    public static bool Describe(World world, int index, out Vector3 position, out Vector3 forward,
        out float coneHalfAngle, out float range, out float attackRange, out bool alert, out string state)
    {
        var reg = world.FindSystem<EnemyAiRegistry>();
        if (reg is null || index < 0 || index >= reg.Count)
        {
            position = forward = default;
            coneHalfAngle = range = attackRange = 0f;
            alert = false;
            state = "";
            return false;
        }
        var ai = reg[index];
        position = ai.Transform.Position;
        forward = ai.Transform.Forward;
        coneHalfAngle = ai.deteksiRadius;
        range = MathF.Min(ai.detectionRadius, ai.maxDistance);
        attackRange = ai.chaseDistance;
        alert = ai.siaga;
        state = ai.StateName;
        return true;
    }
}
