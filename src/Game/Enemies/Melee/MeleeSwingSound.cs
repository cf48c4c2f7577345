namespace Breachline.Game.Enemies;

/// <summary>
/// Plays the swing (or bite) sound when an attack clip arms its hit box: it listens to the same animation
/// events as the behaviour ("HitboxOn", "WoodCollOn").
/// </summary>
public sealed class MeleeSwingSound : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;

    /// <summary>Sounds played so far (tests read it; headless sources keep no voice).</summary>
    public int Played { get; private set; }

    void HitboxOn() => Play();
    void WoodCollOn() => Play();

    void Play()
    {
        if (!source.Exists() || clip is null) return;
        source.PlayOneShot(clip);
        Played++;
    }
}
