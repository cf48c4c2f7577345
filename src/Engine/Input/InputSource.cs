namespace Breachline.Engine;

/// <summary>
/// Something besides the platform that puts events into the input queue before each frame polls, as a
/// person's devices do: the replay reader, a player driven by code. It may read the world to decide, but
/// acts only through <see cref="InputState.Enqueue"/>, so a recording of what it did replays to the same run.
/// </summary>
public interface IInputSource
{
    /// <summary>Called before each frame's poll with the frame's unscaled time since the first frame.</summary>
    void Feed(World world, double unscaledNow);

    /// <summary>True once the source has nothing more to do: the runner then ends the run as after <c>--seconds</c>.</summary>
    bool Finished { get; }
}
