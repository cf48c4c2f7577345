using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// The smoothed follow camera: each frame it covers <see cref="movementSpeed"/> × frame time of the way to
/// the target's position + <see cref="targetOffset"/> (+ the screen shake offset), all of it once that
/// product reaches 1. It stays still until a target is set and stops when the target is destroyed.
/// </summary>
public sealed class CameraController : Behaviour
{
    [CloneField] Vector3 targetOffset;
    public float movementSpeed = 5f;
    Transform? target;
    bool isTargetSet;

    public Vector3 TargetOffset { get => targetOffset; set => targetOffset = value; }
    public Transform? CurrentTarget => isTargetSet && target is not null && target.GameObject.Exists() ? target : null;

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        isTargetSet = true;
    }

    /// <summary>Where the camera is heading this frame: target + offset + shake (null without a live target).</summary>
    public Vector3? Goal
    {
        get
        {
            var t = CurrentTarget;
            if (t is null) return null;
            var goal = t.Position + targetOffset;
            var shake = World.Singletons.Get<ScreenShake>();
            if (shake.Exists()) goal += shake.shakeOffset;
            return goal;
        }
    }

    protected override void Update()
    {
        if (Goal is not { } goal) return;
        float t = Math.Clamp(movementSpeed * Time.DeltaTime, 0f, 1f);
        if (!(t > 0f)) return; // also a NaN speed: the camera stays rather than vanishing
        var p = Transform.Position;
        Transform.Position = p + (goal - p) * t;
    }
}

/// <summary>Rigid follow of the object tagged "Player" found at start; no smoothing, no shake.</summary>
public sealed class CameraFollow : Behaviour
{
    Transform? player;
    public Vector3 offset;

    protected override void Start()
    {
        var go = World.FindWithTag("Player");
        if (!go.Exists()) return;
        player = go.Transform;
        Transform.Position = player.Position + offset;
    }

    protected override void LateUpdate()
    {
        if (player is null || !player.GameObject.Exists()) return;
        Transform.Position = player.Position + offset;
    }
}

/// <summary>
/// Rigid follow of any object after every frame's updates: sticky puts this object exactly on the target;
/// otherwise it moves by the target's movement, keeping their starting offset.
/// </summary>
public sealed class HardFollow : Behaviour
{
    public Transform? target;
    public bool sticky;
    Vector3 lastPosition;

    public void Target(Transform? newTarget)
    {
        target = newTarget;
        // A target given after the start step is measured from where it stands now, not from the origin.
        if (target is not null && target.GameObject.Exists()) lastPosition = target.Position;
    }

    protected override void Start()
    {
        if (target is not null && target.GameObject.Exists()) lastPosition = target.Position;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.GameObject.Exists()) return;
        var p = target.Position;
        if (sticky)
        {
            Transform.Position = p;
            return;
        }
        Transform.Position += p - lastPosition;
        lastPosition = p;
    }
}
