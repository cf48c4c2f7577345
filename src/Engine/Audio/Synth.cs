namespace Breachline.Engine;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay, sustain level, release (seconds); the note holds at sustain until its release starts.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.002f, 0.08f, 0.25f, 0.1f);
    public static readonly Envelope Hit = new(0.001f, 0.05f, 0f, 0.02f);

    /// <summary>The level at time t of a note that lasts <paramref name="length"/> seconds (release included).</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float releaseStart = MathF.Max(0f, length - Release);
        float level;
        if (t < Attack) level = t / MathF.Max(Attack, 1e-6f);
        else if (t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / MathF.Max(Decay, 1e-6f));
        else level = Sustain;
        if (t >= releaseStart && Release > 0f)
        {
            float atRelease = releaseStart < Attack ? releaseStart / MathF.Max(Attack, 1e-6f)
                : releaseStart < Attack + Decay ? 1f + (Sustain - 1f) * ((releaseStart - Attack) / MathF.Max(Decay, 1e-6f)) : Sustain;
            level = atRelease * (1f - (t - releaseStart) / Release);
        }
        return level;
    }
}

/// <summary>
/// A small synthesiser for sound effects and music loops, written into float buffers: oscillators with
/// exponential pitch sweeps, white noise, envelopes, one-pole low- and high-pass filters, and mixing
/// into a buffer (wrapping round its end, for seamless loops). Deterministic: noise uses its own seed.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Adds a note into <paramref name="into"/> at <paramref name="start"/> seconds; with <paramref name="wrap"/>, samples past the end continue at the start.</summary>
    public static void Note(float[] into, float start, float length, Wave wave, float freqStart, float freqEnd, Envelope env, float gain,
        bool wrap = false, int seed = 1, float duty = 0.5f)
    {
        int s0 = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        double phase = 0;
        uint rng = (uint)seed * 2654435761u + 1u;
        float ratio = freqStart > 0f && freqEnd > 0f ? freqEnd / freqStart : 1f;
        // Exponential sweep, one multiplication per sample.
        double f = freqStart, grow = count > 1 ? Math.Pow(ratio, 1.0 / (count - 1)) : 1.0;
        for (int i = 0; i < count; i++, f *= grow)
        {
            int idx = s0 + i;
            if (idx >= into.Length)
            {
                if (!wrap) break;
                idx %= into.Length;
            }
            float t = i / (float)SampleRate;
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(p * 2f * MathF.PI),
                Wave.Square => p < duty ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => NextNoise(ref rng),
            };
            into[idx] += v * env.At(t, length) * gain;
        }
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>One-pole low-pass, cutoff sweeping from <paramref name="cutoffStart"/> to <paramref name="cutoffEnd"/> Hz over the buffer.</summary>
    public static void LowPass(float[] data, float cutoffStart, float cutoffEnd = -1f)
    {
        if (cutoffEnd < 0f) cutoffEnd = cutoffStart;
        float y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float fc = cutoffStart + (cutoffEnd - cutoffStart) * (i / (float)data.Length);
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate);
            y += a * (data[i] - y);
            data[i] = y;
        }
    }

    public static void HighPass(float[] data, float cutoff)
    {
        float a = MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float prevX = 0f, y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float x = data[i];
            y = a * (y + x - prevX);
            prevX = x;
            data[i] = y;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] data, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < data.Length; i++) max = MathF.Max(max, MathF.Abs(data[i]));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>Short fades at both ends so a clip starts and stops without a click.</summary>
    public static void Declick(float[] data, float seconds = 0.003f)
    {
        int n = Math.Min(data.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            data[i] *= k;
            data[data.Length - 1 - i] *= k;
        }
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
