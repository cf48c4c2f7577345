using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>Turns its object slowly about the vertical axis (a figure on show), in real time.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second; positive turns forward toward right.</summary>
    public float speed = 24f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.Normalize(MathUtil.Yaw(speed * Time.UnscaledDeltaTime) * Transform.Rotation);
}
