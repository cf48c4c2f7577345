namespace Breachline.Game.UI;

/// <summary>
/// A cooldown overlay's fall from 1 to 0: one step inside the press, then one a frame in the owner's late
/// step (as a routine's frame wait would, with no routine per press). The duration is passed at each step,
/// so a changed cooldown is read at once.
/// </summary>
internal struct OverlayCountdown
{
    float elapsed;
    int steppedFrame;

    public void Restart() => elapsed = 0f;

    /// <summary>True when this frame's step is still to come.</summary>
    public readonly bool Due(int frame) => steppedFrame != frame;

    /// <summary>One step: true with the fill left while it runs, false (fill 0) once the cooldown is over.</summary>
    public bool Step(float dt, int frame, float duration, out float fill)
    {
        if (elapsed < duration)
        {
            elapsed += dt;
            fill = 1f - elapsed / duration;
            steppedFrame = frame;
            return true;
        }
        fill = 0f;
        return false;
    }
}
