namespace Breachline.Engine;

/// <summary>
/// Audio playback: the mixer, the voices playing now and the synthesised clips by name. Headless, each
/// voice's position advances by real frame time, so a clip plays for its length divided by its pitch.
/// With a device (<see cref="DeviceDriven"/>) the window backend pulls mixed samples through
/// <see cref="Mix"/> and that advances the voices instead. No allocation while playing.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public const int MaxVoices = 64;

    struct Voice
    {
        public bool Active;
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public double Position; // in source samples
        public float VolumeScale;
        public bool Main;
        public int StartFrame;
    }

    readonly Voice[] voices = new Voice[MaxVoices];
    int nextId;

    public AudioMixer Mixer { get; } = new();

    /// <summary>True when an audio device pulls samples (set by the window backend).</summary>
    public bool DeviceDriven { get; set; }

    /// <summary>Output sample rate of <see cref="Mix"/>.</summary>
    public int OutputRate { get; set; } = Synth.SampleRate;

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>Where sounds asked for by name come from (the game sets its own); none: every name is unknown.</summary>
    public ISoundLibrary? Library { get; set; }

    /// <summary>The library's clip with this name, or null and a warning.</summary>
    public AudioClip? GetClip(string name)
    {
        var c = Library?.Get(name);
        if (c is null) World.Log.Warning($"No sound named \"{name}\".");
        return c;
    }

    internal int StartVoice(AudioSource src, AudioClip clip, float volumeScale, bool main, out int id)
    {
        int slot = -1;
        for (int i = 0; i < voices.Length; i++) if (!voices[i].Active) { slot = i; break; }
        if (slot < 0)
        {
            // Full: take the oldest one-shot (never a source's own clip, so music keeps playing).
            int oldest = int.MaxValue;
            for (int i = 0; i < voices.Length; i++)
                if (!voices[i].Main && voices[i].Id < oldest) { oldest = voices[i].Id; slot = i; }
            if (slot < 0) { id = 0; return -1; }
        }
        id = ++nextId;
        voices[slot] = new Voice
        {
            Active = true, Id = id, Source = src, Clip = clip, Position = 0, VolumeScale = volumeScale, Main = main,
            StartFrame = World.Time.FrameCount,
        };
        return slot;
    }

    internal bool IsVoiceOf(AudioSource src, int slot, int id) =>
        (uint)slot < MaxVoices && voices[slot].Active && voices[slot].Id == id && ReferenceEquals(voices[slot].Source, src);

    internal float VoiceTime(AudioSource src, int slot, int id) =>
        IsVoiceOf(src, slot, id) ? (float)(voices[slot].Position / voices[slot].Clip.SampleRate) : 0f;

    internal void StopVoice(AudioSource src, int slot, int id)
    {
        if (IsVoiceOf(src, slot, id)) Release(slot);
    }

    internal void StopAllOf(AudioSource src)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && ReferenceEquals(voices[i].Source, src)) Release(i);
    }

    void Release(int slot)
    {
        voices[slot].Active = false;
        voices[slot].Source = null!;
        voices[slot].Clip = null!;
    }

    /// <summary>Stops every voice (a host shutting down).</summary>
    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Active) Release(i);
    }

    protected internal override void BeforeUpdate()
    {
        if (DeviceDriven) return;
        double dt = World.Time.UnscaledDeltaTime;
        int frame = World.Time.FrameCount;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active || v.StartFrame == frame) continue;
            if (!v.Source.Exists()) { Release(i); continue; }
            v.Position += dt * v.Clip.SampleRate * v.Source.Pitch;
            if (v.Position >= v.Clip.SampleCount)
            {
                if (v.Main && v.Source.Loop && v.Clip.SampleCount > 0) v.Position %= v.Clip.SampleCount;
                else Release(i);
            }
        }
    }

    /// <summary>
    /// Mixes every playing voice into <paramref name="output"/> (mono, −1..1, overwritten) at
    /// <see cref="OutputRate"/> and advances them: source volume × one-shot scale × the gains of the
    /// source's mixer group chain. The sum is soft-limited so loud moments do not wrap.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) continue;
            var src = v.Source;
            if (!src.Exists()) { Release(i); continue; }
            var clip = v.Clip;
            var data = clip.Samples;
            int n = data.Length;
            if (n == 0) { Release(i); continue; }
            double step = src.Pitch * clip.SampleRate / (double)OutputRate;
            float gain = src.Mute ? 0f : src.Volume * v.VolumeScale * Mixer.FindGroup(src.OutputGroup).Gain;
            bool loop = v.Main && src.Loop;
            double pos = v.Position;
            bool ended = false;
            for (int k = 0; k < output.Length; k++)
            {
                if (pos >= n)
                {
                    if (!loop) { ended = true; break; }
                    pos %= n;
                }
                int a = (int)pos;
                float frac = (float)(pos - a);
                float s0 = data[a];
                float s1 = a + 1 < n ? data[a + 1] : loop ? data[0] : 0f;
                output[k] += (s0 + (s1 - s0) * frac) * gain;
                pos += step;
            }
            v.Position = pos;
            if (ended) Release(i);
        }
        // Soft knee above 0.8: continuous, and never past ±1.
        const float knee = 0.8f;
        for (int k = 0; k < output.Length; k++)
        {
            float s = output[k];
            float a = MathF.Abs(s);
            if (a > knee) output[k] = MathF.CopySign(knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee)), s);
        }
    }
}
