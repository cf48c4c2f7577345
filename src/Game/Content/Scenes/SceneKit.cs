using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>Parts the scenes build alike.</summary>
public static class SceneKit
{
    public static readonly Color DefaultAmbient = new(0.30f, 0.33f, 0.40f);

    /// <summary>The main camera (tagged "MainCamera") at a position, looking at a point, over a dark background.</summary>
    public static GameObject MainCamera(World world, Vector3 position, Vector3 lookAt, float fieldOfView = 50f, Color? background = null)
    {
        var cam = world.CreateObject("Main Camera", position);
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Background = background ?? Color.FromHex(0x161A22);
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on any object built so far, active or not (the world's look-ups
    /// see active objects only, and a scene part added during the build finds what was built before it).
    /// </summary>
    public static T? Built<T>(World world) where T : Component
    {
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.IsDestroyed) continue;
            var c = go.GetComponent<T>();
            if (c.Exists()) return c;
        }
        return null;
    }

    /// <summary>A looping music track on the mixer's "BGM" group (tagged "BGM"), playing once the scene's objects wake up.</summary>
    public static AudioSource Music(World world, string name, string clip, float volume)
    {
        var go = world.CreateObject(name);
        go.Tag = "BGM";
        var source = go.AddComponent<AudioSource>();
        source.Clip = StockSounds.Get(clip);
        source.Loop = true;
        source.OutputGroup = "BGM";
        source.Volume = volume;
        source.PlayOnAwake = true;
        return source;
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
