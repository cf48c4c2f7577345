namespace Breachline.Engine.Raylib;

/// <summary>
/// Places where engine parts plug their drawing and device work into one window backend, so each part
/// keeps its own file: debug overlays in 3D, screen-space layers (UI), and audio output. Filled before the
/// platform opens its window (<see cref="RaylibPlatform(World, RaylibHooks)"/>), which then owns it.
/// </summary>
public sealed class RaylibHooks
{
    /// <summary>Inside the 3D pass, after the scene's meshes (debug shapes: colliders, paths).</summary>
    public readonly List<Action<World>> Draw3D = new();
    /// <summary>After the 3D pass, in screen pixels, in order (UI canvases, debug text).</summary>
    public readonly List<Action<World>> Draw2D = new();
    /// <summary>After the window opened (audio device, fonts).</summary>
    public readonly List<Action<World>> Opened = new();
    /// <summary>Once per frame after input polling (audio streaming, debug toggles).</summary>
    public readonly List<Action<World>> Frame = new();
    /// <summary>Before the window closes.</summary>
    public readonly List<Action<World>> Closing = new();

    /// <summary>Adds a hook once: installing a part twice on the same window adds nothing more.</summary>
    public static void AddOnce(List<Action<World>> to, Action<World> hook)
    {
        if (!to.Contains(hook)) to.Add(hook);
    }
}
