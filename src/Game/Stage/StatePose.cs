using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Stage;

/// <summary>
/// Moves one part of a model with its animation controller's state: while the controller is in
/// <see cref="state"/> the part glides to its pose for that state (an offset, a turn and a scale over its
/// rest pose, and an alpha for its renderer), otherwise back to rest, over <see cref="blendTime"/>
/// seconds. A renderer faded out completely is switched off. Doors, exits, fuse box lids and roofs use it.
/// </summary>
public sealed class StatePose : Behaviour
{
    public Animator? animator;
    /// <summary>The controller state in which the part takes its pose.</summary>
    public string state = "";
    public Vector3 offset;
    /// <summary>Turn over the rest rotation, Euler degrees.</summary>
    public Vector3 euler;
    public Vector3 scale = Vector3.One;
    /// <summary>The alpha of the part's renderer in the pose (1: unchanged).</summary>
    public float alpha = 1f;
    public float blendTime = 0.4f;

    Vector3 restPosition, restScale = Vector3.One;
    Quaternion restRotation = Quaternion.Identity;
    float restAlpha = 1f;
    MeshRenderer? meshRenderer;
    float weight; // 0 at rest, 1 in the pose
    bool ready;

    /// <summary>How far the part is in its pose (0 at rest, 1 fully posed).</summary>
    public float Weight => weight;

    // The rest pose is taken at the start step, after a level file has placed and scaled the object.
    protected override void Start() => TakeRest();

    void TakeRest()
    {
        if (ready) return;
        ready = true;
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        restScale = Transform.LocalScale;
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer.Exists()) restAlpha = meshRenderer.EffectiveColor.A;
    }

    protected override void LateUpdate()
    {
        if (!animator.Exists() || !ready) return;
        bool posed = animator.IsInState(state);
        float target = posed ? 1f : 0f;
        if (weight == target) return;
        weight = blendTime > 0f ? MathUtil.MoveTowards(weight, target, Time.DeltaTime / blendTime) : target;
        Apply();
    }

    void Apply()
    {
        // Ease in and out so doors start and stop softly.
        float w = weight * weight * (3f - 2f * weight);
        Transform.LocalPosition = restPosition + offset * w;
        Transform.LocalRotation = restRotation * Quaternion.Slerp(Quaternion.Identity, MathUtil.FromEuler(euler), w);
        Transform.LocalScale = Vector3.Lerp(restScale, restScale * scale, w);
        if (meshRenderer.Exists() && alpha != 1f)
        {
            float a = MathUtil.LerpUnclamped(restAlpha, restAlpha * alpha, w);
            meshRenderer.SetColor("_Color", (meshRenderer.Material?.Color ?? Color.White).WithAlpha(a));
            meshRenderer.Enabled = a > 0.005f;
        }
    }

    /// <summary>Jumps to the pose of the controller's current state (a scene that starts with a door open).</summary>
    public void Snap()
    {
        if (!animator.Exists()) return;
        TakeRest();
        weight = animator.IsInState(state) ? 1f : 0f;
        Apply();
    }
}
