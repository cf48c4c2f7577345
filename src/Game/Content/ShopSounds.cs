using Breachline.Engine;

namespace Breachline.Game.Content;

/// <summary>
/// The shop's sounds, synthesised: the vendor's voice lines (a greeting, thanks for a purchase, a refusal
/// when gold is short, a goodbye; a few of each), the restock's card shuffle and bell, and the cards' own
/// purchase chime and refusal buzz. The voice is a buzzing glottal pulse with a little breath, shaped
/// syllable by syllable by three vowel formants (band-pass resonators) and a noisy consonant onset, so
/// the lines sound spoken in a made-up tongue rather than played.
/// </summary>
public static class ShopSounds
{
    static Lazy<AudioClip> Clip(string name, Func<float[]> make) => PickupContent.Clip(name, make);

    /// <summary>Formant frequencies (Hz) of a vowel.</summary>
    readonly record struct Vowel(float F1, float F2, float F3)
    {
        public static readonly Vowel A = new(780f, 1220f, 2500f);
        public static readonly Vowel E = new(420f, 1950f, 2600f);
        public static readonly Vowel I = new(300f, 2250f, 3000f);
        public static readonly Vowel O = new(470f, 830f, 2500f);
        public static readonly Vowel U = new(340f, 720f, 2400f);
    }

    /// <summary>A syllable: its vowel, length, pitch from start to end (Hz) and the consonant before it.</summary>
    readonly record struct Syl(Vowel V, float Length, float PitchFrom, float PitchTo, Onset Onset = Onset.None);

    enum Onset { None, Hiss, Stop, Hum }

    /// <summary>Speaks the syllables one after another, with short gaps.</summary>
    static float[] Speak(float pitchScale, int seed, params Syl[] syllables)
    {
        float total = 0.12f;
        foreach (var s in syllables) total += s.Length + 0.04f;
        var b = Synth.Buffer(total);
        float t = 0.02f;
        uint rng = (uint)seed * 747796405u + 2891336453u;
        foreach (var s in syllables)
        {
            Syllable(b, t, s, pitchScale, ref rng);
            t += s.Length + 0.04f;
        }
        Synth.HighPass(b, 90f);
        return b;
    }

    static void Syllable(float[] into, float start, Syl s, float pitchScale, ref uint rng)
    {
        int s0 = (int)(start * Synth.SampleRate);
        int n = (int)(s.Length * Synth.SampleRate);
        if (s0 >= into.Length) return;
        n = Math.Min(n, into.Length - s0);
        var source = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            float t = i / (float)Synth.SampleRate;
            // Pitch glides across the syllable, with a slow wobble.
            float f0 = (s.PitchFrom + (s.PitchTo - s.PitchFrom) * u) * pitchScale * (1f + 0.015f * MathF.Sin(t * 2f * MathF.PI * 5.5f));
            phase += f0 / Synth.SampleRate;
            phase -= Math.Floor(phase);
            // A glottal pulse: a falling ramp with a sharp return (rich in harmonics), and some breath.
            float p = (float)phase;
            float pulse = p < 0.6f ? 1f - p / 0.6f : -((p - 0.6f) / 0.4f) * 0.6f;
            float breath = Noise(ref rng) * 0.12f;
            float env = MathF.Min(1f, u / 0.12f) * MathF.Min(1f, (1f - u) / 0.25f);
            source[i] = (pulse + breath) * env;
        }
        // The vowel: three resonators in parallel, the first strongest.
        var v = s.V;
        var outBuf = new float[n];
        Resonate(source, outBuf, v.F1, 80f, 1f);
        Resonate(source, outBuf, v.F2, 110f, 0.55f);
        Resonate(source, outBuf, v.F3, 160f, 0.25f);
        for (int i = 0; i < n; i++) into[s0 + i] += outBuf[i];

        // The consonant before the vowel: a hiss, a short burst, or a nasal hum.
        int c = s.Onset switch { Onset.Hiss => (int)(0.07f * Synth.SampleRate), Onset.Stop => (int)(0.02f * Synth.SampleRate), Onset.Hum => (int)(0.06f * Synth.SampleRate), _ => 0 };
        if (c == 0) return;
        var cons = new float[c];
        for (int i = 0; i < c; i++)
        {
            float u = i / (float)c;
            float env = MathF.Sin(u * MathF.PI);
            float t = i / (float)Synth.SampleRate;
            cons[i] = s.Onset == Onset.Hum
                ? MathF.Sin(2f * MathF.PI * s.PitchFrom * pitchScale * t) * env * 0.5f
                : Noise(ref rng) * env * (s.Onset == Onset.Stop ? 0.9f : 0.35f);
        }
        if (s.Onset == Onset.Hiss)
        {
            var hiss = new float[c];
            Resonate(cons, hiss, 4200f, 1400f, 1f);
            cons = hiss;
        }
        int at = Math.Max(0, s0 - c / 2);
        for (int i = 0; i < c && at + i < into.Length; i++) into[at + i] += cons[i];
    }

    /// <summary>Adds the band-passed <paramref name="input"/> (a two-pole resonator at <paramref name="freq"/>, <paramref name="bandwidth"/> Hz wide) into <paramref name="output"/>.</summary>
    static void Resonate(float[] input, float[] output, float freq, float bandwidth, float gain)
    {
        float r = MathF.Exp(-MathF.PI * bandwidth / Synth.SampleRate);
        float a1 = 2f * r * MathF.Cos(2f * MathF.PI * freq / Synth.SampleRate);
        float a2 = -r * r;
        float g = (1f - r) * gain;
        float y1 = 0f, y2 = 0f;
        for (int i = 0; i < input.Length; i++)
        {
            float y = g * input[i] + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            output[i] += y;
        }
    }

    static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    // ---------------------------------------------------------------- the vendor's lines (a low, sing-song voice)

    const float Voice = 1f;

    public static readonly Lazy<AudioClip> Greeting1 = Clip("vendor_greet_1", () => Speak(Voice, 11,
        new Syl(Vowel.E, 0.16f, 150f, 175f, Onset.Hum), new Syl(Vowel.A, 0.22f, 185f, 210f, Onset.Stop), new Syl(Vowel.O, 0.34f, 200f, 150f, Onset.Hum)));
    public static readonly Lazy<AudioClip> Greeting2 = Clip("vendor_greet_2", () => Speak(Voice, 12,
        new Syl(Vowel.A, 0.2f, 140f, 190f, Onset.Hiss), new Syl(Vowel.I, 0.14f, 200f, 205f, Onset.Stop), new Syl(Vowel.E, 0.16f, 190f, 180f, Onset.Hum), new Syl(Vowel.O, 0.3f, 175f, 135f)));
    public static readonly Lazy<AudioClip> Greeting3 = Clip("vendor_greet_3", () => Speak(Voice * 1.05f, 13,
        new Syl(Vowel.O, 0.24f, 160f, 210f), new Syl(Vowel.A, 0.15f, 180f, 175f, Onset.Stop), new Syl(Vowel.U, 0.15f, 170f, 165f, Onset.Hiss), new Syl(Vowel.E, 0.3f, 185f, 150f, Onset.Stop)));

    public static readonly Lazy<AudioClip> Thanks1 = Clip("vendor_thanks_1", () => Speak(Voice, 21,
        new Syl(Vowel.A, 0.2f, 190f, 200f, Onset.Hiss), new Syl(Vowel.U, 0.28f, 175f, 140f, Onset.Stop)));
    public static readonly Lazy<AudioClip> Thanks2 = Clip("vendor_thanks_2", () => Speak(Voice * 1.08f, 22,
        new Syl(Vowel.O, 0.14f, 210f, 215f, Onset.Hiss), new Syl(Vowel.O, 0.14f, 195f, 200f, Onset.Hiss), new Syl(Vowel.E, 0.3f, 200f, 160f, Onset.Hum)));
    public static readonly Lazy<AudioClip> Thanks3 = Clip("vendor_thanks_3", () => Speak(Voice, 23,
        new Syl(Vowel.A, 0.16f, 170f, 230f, Onset.Stop), new Syl(Vowel.I, 0.26f, 220f, 165f, Onset.Hum)));

    public static readonly Lazy<AudioClip> Broke1 = Clip("vendor_broke_1", () => Speak(Voice * 0.92f, 31,
        new Syl(Vowel.U, 0.18f, 170f, 165f, Onset.Hum), new Syl(Vowel.A, 0.3f, 165f, 120f, Onset.Hum)));
    public static readonly Lazy<AudioClip> Broke2 = Clip("vendor_broke_2", () => Speak(Voice * 0.95f, 32,
        new Syl(Vowel.O, 0.22f, 180f, 150f, Onset.Hum), new Syl(Vowel.O, 0.16f, 150f, 145f, Onset.Stop), new Syl(Vowel.E, 0.26f, 140f, 115f, Onset.Stop)));

    public static readonly Lazy<AudioClip> Goodbye1 = Clip("vendor_bye_1", () => Speak(Voice, 41,
        new Syl(Vowel.A, 0.18f, 180f, 190f, Onset.Stop), new Syl(Vowel.A, 0.3f, 200f, 150f, Onset.Stop)));
    public static readonly Lazy<AudioClip> Goodbye2 = Clip("vendor_bye_2", () => Speak(Voice * 1.04f, 42,
        new Syl(Vowel.I, 0.2f, 170f, 205f, Onset.Hiss), new Syl(Vowel.U, 0.3f, 200f, 145f)));

    public static AudioClip[] Greetings() => [Greeting1.Value, Greeting2.Value, Greeting3.Value];
    public static AudioClip[] Thanks() => [Thanks1.Value, Thanks2.Value, Thanks3.Value];
    public static AudioClip[] Broke() => [Broke1.Value, Broke2.Value];
    public static AudioClip[] Goodbyes() => [Goodbye1.Value, Goodbye2.Value];

    // ---------------------------------------------------------------- restock and cards

    /// <summary>Cards riffled (a run of short paper flicks), then a bright bell.</summary>
    public static readonly Lazy<AudioClip> Restock = Clip("shop_restock", () =>
    {
        var b = Synth.Buffer(0.75f);
        for (int i = 0; i < 9; i++)
            Synth.Note(b, 0.02f + i * 0.035f, 0.03f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.5f - i * 0.03f, seed: 60 + i);
        Synth.HighPass(b, 1500f);
        Synth.Note(b, 0.36f, 0.38f, Wave.Sine, Synth.Midi(84), Synth.Midi(84), new Envelope(0.002f, 0.1f, 0.3f, 0.25f), 0.45f);
        Synth.Note(b, 0.36f, 0.38f, Wave.Sine, Synth.Midi(91), Synth.Midi(91), new Envelope(0.002f, 0.08f, 0.2f, 0.25f), 0.2f);
        return b;
    });

    /// <summary>A purchase: a coin drop and a two-note register chime.</summary>
    public static readonly Lazy<AudioClip> CardBought = Clip("shop_card_bought", () =>
    {
        var b = Synth.Buffer(0.6f);
        Synth.Note(b, 0f, 0.05f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.3f, seed: 70);
        Synth.Note(b, 0.03f, 0.25f, Wave.Triangle, Synth.Midi(88), Synth.Midi(88), Envelope.Pluck, 0.45f);
        Synth.Note(b, 0.13f, 0.45f, Wave.Sine, Synth.Midi(95), Synth.Midi(95), new Envelope(0.002f, 0.12f, 0.3f, 0.3f), 0.5f);
        return b;
    });

    /// <summary>A refusal: a short low double buzz.</summary>
    public static readonly Lazy<AudioClip> CardRefused = Clip("shop_card_refused", () =>
    {
        var b = Synth.Buffer(0.35f);
        Synth.Note(b, 0f, 0.12f, Wave.Square, Synth.Midi(45), Synth.Midi(43), new Envelope(0.004f, 0.04f, 0.6f, 0.04f), 0.4f, duty: 0.35f);
        Synth.Note(b, 0.15f, 0.14f, Wave.Square, Synth.Midi(43), Synth.Midi(40), new Envelope(0.004f, 0.04f, 0.6f, 0.05f), 0.4f, duty: 0.35f);
        Synth.LowPass(b, 1600f, 800f);
        return b;
    });
}
