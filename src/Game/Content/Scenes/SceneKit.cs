using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Content.Scenes;

/// <summary>Parts the development scenes build alike.</summary>
public static class SceneKit
{
    public static readonly Color DefaultAmbient = new(0.30f, 0.33f, 0.40f);

    /// <summary>The main camera (tagged "MainCamera") at a position, looking at a point, over a dark background.</summary>
    public static GameObject MainCamera(World world, Vector3 position, Vector3 lookAt)
    {
        var cam = world.CreateObject("Main Camera", position);
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Color.FromHex(0x161A22);
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// The sun, from behind-left of the top-down camera: tops brightest, faces toward the camera half lit,
    /// the rest in the ambient light.
    /// </summary>
    public static Light Sun(World world, Color? ambient = null)
    {
        var sun = world.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex(0xFFF4E0);
        light.Intensity = 0.85f;
        light.Ambient = ambient ?? DefaultAmbient;
        sun.Transform.Rotation = MathUtil.FromEuler(50, 35, 0);
        return light;
    }
}
