using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>Puts the smoothed follow camera and the scene's screen shake on a camera object.</summary>
public static class CameraRig
{
    /// <summary>The resting offset of the top-down camera from the player: high above and behind.</summary>
    public static readonly Vector3 DefaultOffset = new(0f, 18f, -15f);

    /// <summary>
    /// Makes a level's main camera (tagged "MainCamera") looking down at <paramref name="lookAt"/> from the
    /// rig's offset, with the follow rig and the scene's shake attached.
    /// </summary>
    public static CameraController CreateMainCamera(World world, Vector3 lookAt, Vector3? targetOffset = null, float fieldOfView = 50f)
    {
        var offset = targetOffset ?? DefaultOffset;
        var go = world.CreateObject("Main Camera", lookAt + offset);
        go.Tag = "MainCamera";
        go.AddComponent<Camera>().FieldOfView = fieldOfView;
        go.Transform.LookAt(lookAt);
        return Attach(world, go, offset)!;
    }

    /// <summary>
    /// Adds a <see cref="CameraController"/> and a <see cref="CameraPlayerTarget"/> to the camera object,
    /// and a "ScreenShake" object when the scene has no shake component yet. The camera targets the object
    /// tagged "Player" once one exists. Returns the controller (null for a missing camera object).
    /// </summary>
    public static CameraController? Attach(World world, GameObject? cameraObject, Vector3? targetOffset = null, float movementSpeed = 5f)
    {
        if (!cameraObject.Exists())
        {
            world.Log.Warning("CameraRig: no camera object to attach to.");
            return null;
        }
        var cam = cameraObject;
        var controller = cam.GetOrAddComponent<CameraController>();
        controller.TargetOffset = targetOffset ?? DefaultOffset;
        controller.movementSpeed = movementSpeed;
        if (!cam.GetComponent<CameraPlayerTarget>().Exists()) cam.AddComponent<CameraPlayerTarget>();
        // The shake lives on its own object: a duplicate shake removes its object, which must never be the camera.
        if (!world.Singletons.Get<ScreenShake>().Exists()) world.CreateObject("ScreenShake").AddComponent<ScreenShake>();
        return controller;
    }
}

/// <summary>
/// Gives the camera controller the object tagged "Player" whenever it has no live target (the player is
/// spawned after the camera, and replaced when a level restarts). The first target is taken without a
/// glide, so a level opens with the camera already over the player.
/// </summary>
public sealed class CameraPlayerTarget : Behaviour
{
    public bool snapOnFirstTarget = true;
    CameraController? controller;
    bool hadTarget;

    protected override void Awake() => controller = GetComponent<CameraController>();

    protected override void Update()
    {
        if (!controller.Exists() || !controller.Exists() || controller.CurrentTarget is not null) return;
        var player = World.FindWithTag("Player");
        if (!player.Exists()) return;
        controller.SetTarget(player.Transform);
        if (snapOnFirstTarget && !hadTarget) Transform.Position = player.Transform.Position + controller.TargetOffset;
        hadTarget = true;
    }
}
