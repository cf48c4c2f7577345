namespace Breachline.Engine;

/// <summary>A sound: mono float samples (−1..1) at a sample rate, with a name. Clips are shared assets.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = Synth.SampleRate)
    {
        Name = name;
        Samples = samples ?? [];
        SampleRate = sampleRate > 0 ? sampleRate : Synth.SampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
    public int SampleCount => Samples.Length;

    public override string ToString() => Name;
}

/// <summary>A mixer group: a volume in decibels, under a parent group (all end at "Master").</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public float VolumeDb { get; internal set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.Parent) g *= AudioMixer.DecibelToLinear(x.VolumeDb);
            return g;
        }
    }
}

/// <summary>
/// The game's mixer: groups "Master", "BGM", "SFX" and "Voice" (the last three under Master) with the
/// exposed decibel parameters "MasterVolume", "BGMVolume", "SFXVolume" and "VoiceVolume", each in
/// −80..20 dB. A slider's 0..1 becomes decibels by <see cref="LinearToDecibel"/>.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f, MaxDb = 20f;
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = Add("Master", null);
        Bgm = Add("BGM", Master);
        Sfx = Add("SFX", Master);
        Voice = Add("Voice", Master);
        exposed["MasterVolume"] = Master;
        exposed["BGMVolume"] = Bgm;
        exposed["SFXVolume"] = Sfx;
        exposed["VoiceVolume"] = Voice;
    }

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Bgm { get; }
    public AudioMixerGroup Sfx { get; }
    public AudioMixerGroup Voice { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    AudioMixerGroup Add(string name, AudioMixerGroup? parent)
    {
        var g = new AudioMixerGroup(name, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>The group with this name, or Master for an unknown or empty name.</summary>
    public AudioMixerGroup FindGroup(string? name)
    {
        if (!string.IsNullOrEmpty(name))
            for (int i = 0; i < groups.Count; i++)
                if (groups[i].Name == name) return groups[i];
        return Master;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to −80..20). False for an unknown name or NaN.</summary>
    public bool SetFloat(string name, float db)
    {
        if (float.IsNaN(db) || !exposed.TryGetValue(name, out var g)) return false;
        g.VolumeDb = Math.Clamp(db, MinDb, MaxDb);
        return true;
    }

    public bool GetFloat(string name, out float db)
    {
        if (exposed.TryGetValue(name, out var g)) { db = g.VolumeDb; return true; }
        db = 0f;
        return false;
    }

    /// <summary>20·log10(clamp(v, 0.0001, 1)): 1 → 0 dB, 0.1 → −20 dB, 0.0001 (or less) → −80 dB.</summary>
    public static float LinearToDecibel(float v)
    {
        if (float.IsNaN(v)) v = 0.0001f;
        return 20f * MathF.Log10(Math.Clamp(v, 0.0001f, 1f));
    }

    public static float DecibelToLinear(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);
}
