namespace Breachline.Engine;

/// <summary>
/// Plays clips. <see cref="Play"/> (re)starts its own clip; <see cref="PlayOneShot"/> plays a clip once,
/// overlapping the others and not counted by <see cref="IsPlaying"/>; <see cref="Stop"/> cuts both.
/// Volume is clamped to 0..1. Output goes to a mixer group by name ("Master", "BGM", "SFX", "Voice").
/// Sounds play in real time, whatever the time scale. Disabling the source or deactivating its object
/// stops it. Headless, the source keeps its state (playing, position, play counts) for tests to read.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool PlayOnAwake;
    public bool Mute;
    public string OutputGroup = "Master";
    [CloneField] float volume = 1f;
    [CloneField] float pitch = 1f;

    internal int mainVoice = -1;
    internal int mainVoiceId;

    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed (and pitch), 0..3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }

    /// <summary>How many times <see cref="Play"/> started the clip, and how many one-shots were played.</summary>
    public int PlayCount { get; private set; }
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    AudioSystem Audio => World.GetSystem<AudioSystem>();

    /// <summary>True while the source's own clip plays (one-shots do not count).</summary>
    public bool IsPlaying => Audio.IsVoiceOf(this, mainVoice, mainVoiceId);

    /// <summary>Position in the playing clip, seconds.</summary>
    public float PlaybackTime => Audio.VoiceTime(this, mainVoice, mainVoiceId);

    public void Play()
    {
        if (!Usable()) return;
        var sys = Audio;
        sys.StopVoice(this, mainVoice, mainVoiceId);
        mainVoice = -1;
        if (Clip is null) return;
        PlayCount++;
        mainVoice = sys.StartVoice(this, Clip, 1f, true, out mainVoiceId);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !Usable()) return;
        OneShotCount++;
        LastOneShot = clip;
        Audio.StartVoice(this, clip, Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f), false, out _);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (GameObject.IsTemplate) return;
        Audio.StopAllOf(this);
        mainVoice = -1;
    }

    bool Usable()
    {
        if (GameObject.IsTemplate || IsDestroyed) return false;
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return false;
        }
        return true;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();
}
