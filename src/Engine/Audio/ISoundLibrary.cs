namespace Breachline.Engine;

/// <summary>The sounds a game ships, by name (<see cref="AudioSystem.Library"/>).</summary>
public interface ISoundLibrary
{
    /// <summary>The clip of this name, or null when there is none.</summary>
    AudioClip? Get(string name);

    /// <summary>Builds every clip now; the window backend calls it on a worker when the window opens.</summary>
    void Preload();
}
