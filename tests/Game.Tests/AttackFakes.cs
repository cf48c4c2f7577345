using Breachline.Engine;

namespace Breachline.Game.Tests.Fakes;

/// <summary>Stands in for the camera's shake component: found by its type name, it counts the calls.</summary>
public sealed class ScreenShake : Behaviour
{
    public readonly List<string> Calls = new();
    public void Shake(float duration, float magnitude) => Calls.Add(FormattableString.Invariant($"Shake {duration} {magnitude}"));
    public void StartShakeContinuous(float magnitude) => Calls.Add(FormattableString.Invariant($"Start {magnitude}"));
    public void StopShake() => Calls.Add("Stop");
}
