using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Bosses;

/// <summary>
/// Announces a boss's attack: shows <see cref="marker"/>, pulsing, while the boss's animator plays one of
/// <see cref="states"/> (the attack's wind-up), so the player sees it coming before it lands.
/// </summary>
public sealed class WindUpMarker : Behaviour
{
    public Animator? animator;
    public GameObject? marker;
    public string[] states = [];
    /// <summary>Pulses a second.</summary>
    public float pulseRate = 4f;
    /// <summary>How much the marker swells at the top of a pulse.</summary>
    public float pulseAmount = 0.25f;
    /// <summary>The marker grows from this fraction of its size to full size over the wind-up.</summary>
    public float growFrom = 1f;

    Vector3 baseScale = Vector3.One;
    bool haveScale;

    public bool Showing => marker.Exists() && marker.ActiveSelf;

    protected override void Start()
    {
        if (!marker.Exists()) return;
        baseScale = marker.Transform.LocalScale;
        haveScale = true;
        marker.SetActive(false);
    }

    protected override void Update()
    {
        if (!marker.Exists() || !animator.Exists()) return;
        bool on = false;
        for (int i = 0; i < states.Length; i++)
            if (animator.IsInState(states[i])) { on = true; break; }
        if (marker.ActiveSelf != on) marker.SetActive(on);
        if (!on || !haveScale) return;
        float t = MathUtil.Clamp01(animator.GetNormalizedTime());
        float grow = growFrom + (1f - growFrom) * t;
        float pulse = 1f + pulseAmount * 0.5f * (1f + MathF.Sin(Time.Now * pulseRate * 2f * MathF.PI));
        marker.Transform.LocalScale = baseScale * (grow * pulse);
    }
}
