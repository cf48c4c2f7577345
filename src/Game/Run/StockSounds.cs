/*
 * Builds the game's sounds as float sample buffers and serves them by name from one lazily filled
 * dictionary. The first lookup or preload runs each recipe in turn. A recipe writes notes into a
 * buffer through Synth, filters and mixes its layers, and hands the buffer back to be levelled and
 * wrapped in a clip. Music recipes go through Song, which turns beats into seconds and wraps sound
 * past the end of the loop. Layers that need different filtering are kept in separate buffers, or
 * added after the filter has run, so the order of steps inside a recipe shapes its sound.
 */
namespace Breachline.Game.Run;

/// <summary>
/// Every sound the game ships, synthesised in code the first time one is asked for (once per process;
/// the clips are shared and never written again): shots per weapon kind, impacts, explosions, hits,
/// pickups, doors, UI clicks, footsteps, and the menu, level, boss and lose music loops. The game hands
/// <see cref="Library"/> to each world's audio, so sounds asked for by name come from here.
/// </summary>
public static class StockSounds
{
    /// <summary>The stock sounds as the audio's sound library.</summary>
    public static readonly ISoundLibrary Library = new Bank();

    /// <summary>
    /// A static class cannot implement an interface, so this stateless instance forwards to it;
    /// whoever holds it reaches the same single set of clips.
    /// </summary>
    sealed class Bank : ISoundLibrary
    {
        /// <summary>
        /// The class name is needed here and in Preload: a bare Get(name) would bind to this method
        /// and recurse without end.
        /// </summary>
        public AudioClip? Get(string name) => StockSounds.Get(name);
        public void Preload() => StockSounds.Preload();
    }

    /// <summary>
    /// These strings are the lookup keys and are matched case-sensitively. A new sound needs its
    /// constant, an entry in Names and an Add line in BuildAll; without the last, Get returns null
    /// for it.
    /// </summary>
    public const string ShotAuto = "shot_auto", ShotBurst = "shot_burst", ShotRifle = "shot_rifle", ShotEnemy = "shot_enemy";
    public const string Impact = "impact", Explosion = "explosion", Hit = "hit", Hurt = "hurt", Pickup = "pickup";
    public const string Door = "door", UiClick = "ui_click", Footstep = "footstep";
    /// <summary>
    /// The "music_" prefix has an effect: BuildAll tests for it to leave a loop's ends untouched,
    /// so a loop named without it would be declicked like an effect.
    /// </summary>
    public const string MusicMenu = "music_menu", MusicLevel = "music_level", MusicBoss = "music_boss", MusicLose = "music_lose";

    /// <summary>Every name, effects first, then the music loops.</summary>
    public static readonly string[] Names =
    [
        ShotAuto, ShotBurst, ShotRifle, ShotEnemy, Impact, Explosion, Hit, Hurt, Pickup, Door, UiClick, Footstep,
        MusicMenu, MusicLevel, MusicBoss, MusicLose,
    ];

    /// <summary>
    /// Being lazy also keeps the order of static fields harmless: BuildAll reads Pad, Minor and
    /// others declared further down, which would still be unset if it ran as this field's
    /// initialiser. Threads that arrive during the build wait for it, and an exception thrown by
    /// the build is kept and thrown again on later access.
    /// </summary>
    static readonly Lazy<Dictionary<string, AudioClip>> clips = new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// A null name returns null without starting the build, and also avoids the exception a
    /// dictionary lookup throws on a null key. Any other name, even an unknown one, builds the
    /// whole set first.
    /// </summary>
    public static AudioClip? Get(string name) => name is not null && clips.Value.TryGetValue(name, out var c) ? c : null;

    /// <summary>Builds everything now (the boot calls this so the first shot does not wait).</summary>
    public static void Preload() => _ = clips.Value;

    static Dictionary<string, AudioClip> BuildAll()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // Finishes one recipe's buffer in place and stores it. Levelling comes last, on the whole
        // mix, so gains inside a recipe set the balance between its layers while the peak given
        // here sets the level of the clip. A repeated name would silently replace the earlier
        // clip.
        void Add(string name, float[] data, float peak = 0.9f)
        {
            Synth.Normalize(data, peak);
            if (!name.StartsWith("music_", StringComparison.Ordinal)) Synth.Declick(data); // loops wrap seamlessly
            d[name] = new AudioClip(name, data);
        }
        Add(ShotAuto, ShotA());
        Add(ShotBurst, ShotB());
        Add(ShotRifle, ShotR());
        Add(ShotEnemy, ShotE(), 0.7f);
        Add(Impact, ImpactSound(), 0.7f);
        Add(Explosion, ExplosionSound());
        Add(Hit, HitSound(), 0.8f);
        Add(Hurt, HurtSound(), 0.8f);
        Add(Pickup, PickupSound(), 0.7f);
        Add(Door, DoorSound(), 0.8f);
        Add(UiClick, ClickSound(), 0.6f);
        Add(Footstep, FootstepSound(), 0.5f);
        Add(MusicMenu, MenuMusic(), 0.7f);
        Add(MusicLevel, LevelMusic(), 0.75f);
        Add(MusicBoss, BossMusic(), 0.8f);
        Add(MusicLose, LoseMusic(), 0.7f);
        return d;
    }

    // ---------------------------------------------------------------- effects

    static float[] ShotA()
    {
        var b = Synth.Buffer(0.16f);
        Synth.Note(b, 0, 0.12f, Wave.Square, 900, 180, new Envelope(0.001f, 0.09f, 0f, 0.02f), 0.5f);
        // The noise has its own buffer so that the falling low-pass, 5000 down to 600, dulls the
        // noise alone and leaves the square tone bright.
        var n = Synth.Buffer(0.16f);
        Synth.Note(n, 0, 0.16f, Wave.Noise, 1, 1, new Envelope(0.001f, 0.12f, 0f, 0.03f), 0.8f, seed: 11);
        Synth.LowPass(n, 5000, 600);
        return Add(b, n);
    }

    static float[] ShotB()
    {
        var b = Synth.Buffer(0.1f);
        Synth.Note(b, 0, 0.08f, Wave.Saw, 1500, 420, new Envelope(0.001f, 0.06f, 0f, 0.015f), 0.5f);
        var n = Synth.Buffer(0.1f);
        Synth.Note(n, 0, 0.09f, Wave.Noise, 1, 1, new Envelope(0.001f, 0.05f, 0f, 0.02f), 0.6f, seed: 12);
        Synth.HighPass(n, 1200);
        return Add(b, n);
    }

    static float[] ShotR()
    {
        var b = Synth.Buffer(0.45f);
        Synth.Note(b, 0, 0.4f, Wave.Sine, 240, 45, new Envelope(0.001f, 0.3f, 0f, 0.08f), 0.9f);
        Synth.Note(b, 0, 0.06f, Wave.Square, 1200, 300, new Envelope(0.001f, 0.04f, 0f, 0.01f), 0.3f);
        var n = Synth.Buffer(0.45f);
        Synth.Note(n, 0, 0.45f, Wave.Noise, 1, 1, new Envelope(0.001f, 0.35f, 0f, 0.08f), 0.9f, seed: 13);
        Synth.LowPass(n, 3000, 250);
        return Add(b, n);
    }

    static float[] ShotE()
    {
        var b = Synth.Buffer(0.18f);
        Synth.Note(b, 0, 0.16f, Wave.Triangle, 700, 260, new Envelope(0.002f, 0.12f, 0f, 0.03f), 0.7f);
        var n = Synth.Buffer(0.18f);
        Synth.Note(n, 0, 0.08f, Wave.Noise, 1, 1, Envelope.Hit, 0.3f, seed: 14);
        Synth.LowPass(n, 2500);
        return Add(b, n);
    }

    static float[] ImpactSound()
    {
        var b = Synth.Buffer(0.12f);
        Synth.Note(b, 0, 0.1f, Wave.Noise, 1, 1, new Envelope(0.001f, 0.06f, 0f, 0.03f), 0.9f, seed: 21);
        // The filter runs before the sine is added, so it shapes the noise only and the low thump
        // stays whole; moving it down would filter both.
        Synth.LowPass(b, 3500, 500);
        Synth.Note(b, 0, 0.1f, Wave.Sine, 190, 80, new Envelope(0.001f, 0.07f, 0f, 0.02f), 0.5f);
        return b;
    }

    static float[] ExplosionSound()
    {
        var b = Synth.Buffer(1.3f);
        Synth.Note(b, 0, 1.3f, Wave.Noise, 1, 1, new Envelope(0.005f, 0.5f, 0.25f, 0.7f), 1f, seed: 22);
        // Only the noise is in the buffer at this point; the deep sine that follows goes in
        // unfiltered.
        Synth.LowPass(b, 1600, 90);
        Synth.Note(b, 0, 1.0f, Wave.Sine, 80, 28, new Envelope(0.003f, 0.4f, 0.2f, 0.5f), 0.8f);
        return b;
    }

    static float[] HitSound()
    {
        var b = Synth.Buffer(0.12f);
        Synth.Note(b, 0, 0.1f, Wave.Square, 320, 110, new Envelope(0.001f, 0.07f, 0f, 0.02f), 0.5f, duty: 0.3f);
        Synth.Note(b, 0, 0.04f, Wave.Noise, 1, 1, Envelope.Hit, 0.5f, seed: 23);
        // Unlike in ImpactSound, both layers are already in the buffer, so tone and noise are
        // darkened together.
        Synth.LowPass(b, 4000, 1200);
        return b;
    }

    static float[] HurtSound()
    {
        var b = Synth.Buffer(0.3f);
        Synth.Note(b, 0, 0.28f, Wave.Saw, 420, 140, new Envelope(0.005f, 0.1f, 0.4f, 0.12f), 0.7f);
        Synth.LowPass(b, 2200, 700);
        return b;
    }

    static float[] PickupSound()
    {
        var b = Synth.Buffer(0.3f);
        // Three rising notes of an A major chord (81, 85, 88), started 0.08 s apart and 0.09 s
        // long, so each runs 0.01 s into the next. The last is doubled an octave up (100) at a
        // third of its gain.
        Synth.Note(b, 0, 0.09f, Wave.Triangle, Synth.Midi(81), Synth.Midi(81), Envelope.Pluck, 0.6f);
        Synth.Note(b, 0.08f, 0.09f, Wave.Triangle, Synth.Midi(85), Synth.Midi(85), Envelope.Pluck, 0.6f);
        Synth.Note(b, 0.16f, 0.13f, Wave.Triangle, Synth.Midi(88), Synth.Midi(88), new Envelope(0.002f, 0.05f, 0.4f, 0.06f), 0.6f);
        Synth.Note(b, 0.16f, 0.13f, Wave.Sine, Synth.Midi(100), Synth.Midi(100), new Envelope(0.002f, 0.05f, 0.2f, 0.06f), 0.2f);
        return b;
    }

    static float[] DoorSound()
    {
        var b = Synth.Buffer(0.85f);
        Synth.Note(b, 0, 0.7f, Wave.Noise, 1, 1, new Envelope(0.08f, 0.2f, 0.6f, 0.2f), 0.8f, seed: 24);
        Synth.LowPass(b, 500, 250);
        Synth.Note(b, 0, 0.7f, Wave.Saw, 62, 46, new Envelope(0.08f, 0.2f, 0.5f, 0.2f), 0.3f);
        // The closing clunk starts at 0.68 s, just before the rumble ends at 0.7 s. It is built
        // apart because the rumble's 500 to 250 low-pass would muffle it; its own cutoff is 1800.
        var clunk = Synth.Buffer(0.85f);
        Synth.Note(clunk, 0.68f, 0.15f, Wave.Sine, 140, 60, new Envelope(0.001f, 0.1f, 0f, 0.04f), 0.9f);
        Synth.Note(clunk, 0.68f, 0.06f, Wave.Noise, 1, 1, Envelope.Hit, 0.5f, seed: 25);
        Synth.LowPass(clunk, 1800);
        return Add(b, clunk);
    }

    static float[] ClickSound()
    {
        var b = Synth.Buffer(0.05f);
        Synth.Note(b, 0, 0.035f, Wave.Sine, 1900, 1100, new Envelope(0.0005f, 0.025f, 0f, 0.008f), 0.8f);
        Synth.Note(b, 0, 0.01f, Wave.Noise, 1, 1, Envelope.Hit, 0.2f, seed: 26);
        return b;
    }

    static float[] FootstepSound()
    {
        var b = Synth.Buffer(0.09f);
        Synth.Note(b, 0, 0.07f, Wave.Noise, 1, 1, new Envelope(0.002f, 0.04f, 0f, 0.02f), 0.9f, seed: 27);
        Synth.LowPass(b, 1100, 250);
        Synth.HighPass(b, 70);
        return b;
    }

    /// <summary>
    /// Mixes b into a and returns a itself, so the caller's first buffer is changed. Samples beyond
    /// the shorter buffer are ignored; the recipes pass two buffers made with the same length. Sums
    /// may exceed full scale here, since levelling comes later.
    /// </summary>
    static float[] Add(float[] a, float[] b)
    {
        for (int i = 0; i < a.Length && i < b.Length; i++) a[i] += b[i];
        return a;
    }

    // ---------------------------------------------------------------- music

    /// <summary>A loop of whole bars (4/4); notes past the end wrap to the start so the loop is seamless.</summary>
    sealed class Song(float bpm, int bars)
    {
        public readonly float Beat = 60f / bpm;
        /// <summary>
        /// Loop length in seconds is bars × 4 × 60 / bpm: 4 bars at 120 bpm give 8 s. The array is
        /// filled in place by the methods below and becomes the clip's data.
        /// </summary>
        public readonly float[] Data = Synth.Buffer(bars * 4 * 60f / bpm);
        /// <summary>
        /// Goes up with every snare and hat so that each hit gets its own noise, yet restarts at
        /// 100 for each song, so a song is built from the same seeds each time.
        /// </summary>
        int seed = 100;

        /// <summary>
        /// Start and length are in beats from the start of the loop, not of the bar. Both pitch
        /// arguments get the same note, so the tone does not glide.
        /// </summary>
        public void Tone(float beat, float beats, int midi, Wave wave, float gain, Envelope env, float duty = 0.5f) =>
            Synth.Note(Data, beat * Beat, beats * Beat, wave, Synth.Midi(midi), Synth.Midi(midi), env, gain, wrap: true, duty: duty);

        /// <summary>
        /// The length is fixed at 0.25 s whatever the tempo; the drop from 130 to 42 gives the
        /// thump.
        /// </summary>
        public void Kick(float beat, float gain = 0.9f) =>
            Synth.Note(Data, beat * Beat, 0.25f, Wave.Sine, 130, 42, new Envelope(0.001f, 0.18f, 0f, 0.06f), gain, wrap: true);

        /// <summary>
        /// The noise is high-passed before the triangle body is added, as the body's 220 to 160
        /// lies below the 900 cutoff and would be mostly lost.
        /// </summary>
        public void Snare(float beat, float gain = 0.5f)
        {
            var n = Synth.Buffer(0.2f);
            Synth.Note(n, 0, 0.2f, Wave.Noise, 1, 1, new Envelope(0.001f, 0.12f, 0f, 0.06f), 1f, seed: seed++);
            Synth.HighPass(n, 900);
            Synth.Note(n, 0, 0.1f, Wave.Triangle, 220, 160, Envelope.Hit, 0.6f);
            Mix(n, beat, gain);
        }

        public void Hat(float beat, float gain = 0.18f)
        {
            var n = Synth.Buffer(0.05f);
            Synth.Note(n, 0, 0.05f, Wave.Noise, 1, 1, new Envelope(0.0005f, 0.03f, 0f, 0.015f), 1f, seed: seed++);
            Synth.HighPass(n, 6000);
            Mix(n, beat, gain);
        }

        /// <summary>
        /// Adds a finished hit at a beat, carrying samples past the end round to the start. At 120
        /// bpm, beat 3 begins 1.5 s in. The beat must not be negative, because the remainder would
        /// then be a negative index.
        /// </summary>
        void Mix(float[] sound, float beat, float gain)
        {
            int s0 = (int)(beat * Beat * Synth.SampleRate);
            for (int i = 0; i < sound.Length; i++) Data[(s0 + i) % Data.Length] += sound[i] * gain;
        }
    }

    static readonly Envelope Pad = new(0.3f, 0.4f, 0.7f, 0.5f);
    static readonly Envelope Bass = new(0.005f, 0.1f, 0.6f, 0.05f);
    static readonly Envelope Lead = new(0.005f, 0.08f, 0.5f, 0.05f);

    /// <summary>
    /// Semitones above a chord's root: Minor on 57 gives 57, 60, 64. The arrays are shared by the
    /// songs and only read.
    /// </summary>
    static readonly int[] Minor = [0, 3, 7];
    static readonly int[] Major = [0, 4, 7];

    static float[] MenuMusic()
    {
        var s = new Song(90, 4);
        int[] roots = [57, 53, 48, 55]; // A minor, F, C, G
        bool[] minor = [true, false, false, false];
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = minor[bar] ? Minor : Major;
            foreach (var iv in chord) s.Tone(bar * 4, 4, roots[bar] + iv, Wave.Triangle, 0.16f, Pad);
            s.Tone(bar * 4, 4, roots[bar] - 12, Wave.Sine, 0.3f, Pad);
            for (int k = 0; k < 8; k++)
            {
                // Climbs through the chord twice, then jumps an octave for the last two notes. In
                // bar 0 (root 57, minor) this gives 69, 72, 76, 69, 72, 76, 81, 84.
                int note = roots[bar] + 12 + chord[k % 3] + (k >= 6 ? 12 : 0);
                s.Tone(bar * 4 + k * 0.5f, 0.45f, note, Wave.Sine, 0.14f, Envelope.Pluck);
            }
            s.Kick(bar * 4, 0.35f);
        }
        Synth.LowPass(s.Data, 5000);
        return s.Data;
    }

    static float[] LevelMusic()
    {
        var s = new Song(120, 4);
        int[] roots = [45, 41, 48, 43]; // A minor, F, C, G (bass octave)
        bool[] minor = [true, false, false, false];
        // The bass is kept apart so its low-pass does not touch the lead and drums. It must span
        // the whole loop, because the final mix reads it at every index of s.Data.
        var bass = Synth.Buffer(s.Data.Length / (float)Synth.SampleRate);
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = minor[bar] ? Minor : Major;
            // Eighth notes, with every fourth an octave up: 45, 45, 45, 57, twice over in bar 0.
            // Each lasts 0.45 of a beat, leaving a small gap before the next.
            for (int e = 0; e < 8; e++)
                Synth.Note(bass, (bar * 4 + e * 0.5f) * s.Beat, 0.45f * s.Beat, Wave.Saw, Synth.Midi(roots[bar] + (e % 4 == 3 ? 12 : 0)),
                    Synth.Midi(roots[bar] + (e % 4 == 3 ? 12 : 0)), Bass, 0.35f, wrap: true);
            // Stepping the chord index by two gives root, fifth, third. Bar 0 starts 69, 76, 72,
            // 69, 76, 72, 81, 88, the last two raised an octave; as 8 is not a multiple of 3, the
            // second half starts on the third instead.
            for (int k = 0; k < 16; k++)
                s.Tone(bar * 4 + k * 0.25f, 0.22f, roots[bar] + 24 + chord[(k * 2) % 3] + (k % 8 >= 6 ? 12 : 0), Wave.Square, 0.07f, Lead, 0.25f);
            for (int beat = 0; beat < 4; beat++)
            {
                // Beats count from 0, so the stronger kicks fall on the first and third beats of
                // the bar and the snares on the second and fourth.
                s.Kick(bar * 4 + beat, beat % 2 == 0 ? 0.8f : 0.5f);
                if (beat % 2 == 1) s.Snare(bar * 4 + beat);
                s.Hat(bar * 4 + beat);
                s.Hat(bar * 4 + beat + 0.5f, 0.12f);
            }
        }
        Synth.LowPass(bass, 900);
        for (int i = 0; i < s.Data.Length; i++) s.Data[i] += bass[i];
        return s.Data;
    }

    static float[] BossMusic()
    {
        var s = new Song(140, 4);
        int[] roots = [38, 34, 43, 45]; // D minor, B flat, G minor, A
        int[][] chords = [Minor, Major, Minor, Major];
        var bass = Synth.Buffer(s.Data.Length / (float)Synth.SampleRate);
        for (int bar = 0; bar < 4; bar++)
        {
            // Sixteenth notes on the root, with the last of each eight raised a fifth: 38 becomes
            // 45 in bar 0.
            for (int k = 0; k < 16; k++)
                Synth.Note(bass, (bar * 4 + k * 0.25f) * s.Beat, 0.22f * s.Beat, Wave.Saw, Synth.Midi(roots[bar] + (k % 8 == 7 ? 7 : 0)),
                    Synth.Midi(roots[bar] + (k % 8 == 7 ? 7 : 0)), Bass, 0.35f, wrap: true);
            // Offsets from two octaves above the bar's root, so the same figure moves with the
            // chords. Bar 0 plays 74, 77, 81, 86, 84, 81, 77, 76.
            int[] melody = [12, 15, 19, 24, 22, 19, 15, 14];
            for (int k = 0; k < 8; k++)
                s.Tone(bar * 4 + k * 0.5f, 0.4f, roots[bar] + 24 + melody[k] - (chords[bar] == Major ? 0 : 0), Wave.Square, 0.06f, Lead);
            foreach (var iv in chords[bar]) s.Tone(bar * 4, 4, roots[bar] + 24 + iv, Wave.Saw, 0.05f, Pad);
            for (int beat = 0; beat < 4; beat++)
            {
                s.Kick(bar * 4 + beat, 0.85f);
                // The gain is zero except on the last beat, so the extra kick is heard once a bar,
                // at beat 3.75, leading into the next bar.
                s.Kick(bar * 4 + beat + 0.75f, beat == 3 ? 0.5f : 0f);
                if (beat % 2 == 1) s.Snare(bar * 4 + beat, 0.6f);
                for (int h = 0; h < 4; h++) s.Hat(bar * 4 + beat + h * 0.25f, h == 0 ? 0.16f : 0.09f);
            }
        }
        Synth.LowPass(bass, 1200);
        for (int i = 0; i < s.Data.Length; i++) s.Data[i] += bass[i];
        return s.Data;
    }

    static float[] LoseMusic()
    {
        var s = new Song(70, 4);
        int[] roots = [57, 50, 52, 57]; // A minor, D minor, E, A minor
        int[][] chords = [Minor, Minor, Major, Minor];
        // Absolute notes, one per beat, unlike the boss melody's offsets. The loop reads index bar
        // * 4 + k, so there must be four entries for each bar; more bars also need longer roots
        // and chords.
        int[] melody = [76, 74, 72, 71, 69, 67, 65, 64, 64, 62, 60, 59, 57, 57, 57, 57];
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (var iv in chords[bar]) s.Tone(bar * 4, 4, roots[bar] + iv, Wave.Triangle, 0.14f, Pad);
            s.Tone(bar * 4, 4, roots[bar] - 12, Wave.Sine, 0.3f, Pad);
            for (int k = 0; k < 4; k++) s.Tone(bar * 4 + k, 0.95f, melody[bar * 4 + k], Wave.Sine, 0.22f, new Envelope(0.02f, 0.2f, 0.5f, 0.3f));
        }
        Synth.LowPass(s.Data, 3500);
        return s.Data;
    }
}
