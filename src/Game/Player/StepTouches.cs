namespace Breachline.Game.Player;

/// <summary>
/// The objects already handled in the current physics step. A character has two capsules, so one kit
/// touches it twice in a step; this lets the touch count once. Holds up to 8 objects a step.
/// </summary>
public sealed class StepTouches
{
    readonly GameObject?[] seen = new GameObject?[8];
    int count;
    long step = -1;

    /// <summary>True the first time <paramref name="go"/> comes up in physics step <paramref name="fixedStep"/>.</summary>
    public bool First(GameObject go, long fixedStep)
    {
        if (fixedStep != step)
        {
            Array.Clear(seen, 0, count);
            count = 0;
            step = fixedStep;
        }
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(seen[i], go)) return false;
        if (count < seen.Length) seen[count++] = go;
        return true;
    }
}
