using Breachline.Engine;

namespace Breachline.Game.Content;

/// <summary>The loot's sounds, synthesised: the coin's ding, the crate's crack, the chest's creak and chime, the wall's collapse, the weapon offer's clack.</summary>
public static class LootSounds
{
    static Lazy<AudioClip> Clip(string name, Func<float[]> make) => PickupContent.Clip(name, make);

    /// <summary>Two bright bell notes, a fifth apart.</summary>
    public static readonly Lazy<AudioClip> Coin = Clip("loot_coin", () =>
    {
        var b = Synth.Buffer(0.35f);
        Synth.Note(b, 0f, 0.12f, Wave.Square, Synth.Midi(88), Synth.Midi(88), Envelope.Pluck, 0.25f, duty: 0.25f);
        Synth.Note(b, 0.07f, 0.26f, Wave.Sine, Synth.Midi(95), Synth.Midi(95), new Envelope(0.002f, 0.1f, 0.3f, 0.12f), 0.6f);
        Synth.Note(b, 0.07f, 0.26f, Wave.Triangle, Synth.Midi(107), Synth.Midi(107), new Envelope(0.002f, 0.06f, 0.1f, 0.1f), 0.15f);
        return b;
    });

    /// <summary>A splintering crack over a hollow thud.</summary>
    public static readonly Lazy<AudioClip> CrateBreak = Clip("loot_crate", () =>
    {
        var b = Synth.Buffer(0.45f);
        Synth.Note(b, 0f, 0.08f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.8f, seed: 71);
        Synth.Note(b, 0f, 0.3f, Wave.Triangle, 140f, 60f, new Envelope(0.002f, 0.12f, 0.2f, 0.1f), 0.7f);
        Synth.Note(b, 0.05f, 0.2f, Wave.Noise, 1f, 1f, new Envelope(0.005f, 0.08f, 0.2f, 0.08f), 0.35f, seed: 72);
        Synth.Note(b, 0.12f, 0.12f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.3f, seed: 73);
        Synth.LowPass(b, 3500f, 900f);
        return b;
    });

    /// <summary>A creaking hinge, then a rising chime.</summary>
    public static readonly Lazy<AudioClip> ChestOpen = Clip("loot_chest", () =>
    {
        var b = Synth.Buffer(1.0f);
        Synth.Note(b, 0f, 0.35f, Wave.Saw, 180f, 260f, new Envelope(0.02f, 0.1f, 0.5f, 0.1f), 0.3f);
        Synth.LowPass(b, 900f, 1200f);
        int[] notes = [76, 79, 83, 88];
        for (int i = 0; i < notes.Length; i++)
            Synth.Note(b, 0.35f + 0.08f * i, 0.4f, Wave.Sine, Synth.Midi(notes[i]), Synth.Midi(notes[i]), new Envelope(0.003f, 0.1f, 0.35f, 0.2f), 0.5f);
        return b;
    });

    /// <summary>A low rumble of falling stone.</summary>
    public static readonly Lazy<AudioClip> WallFall = Clip("loot_wall", () =>
    {
        var b = Synth.Buffer(1.1f);
        Synth.Note(b, 0f, 1.0f, Wave.Noise, 1f, 1f, new Envelope(0.01f, 0.3f, 0.5f, 0.5f), 0.9f, seed: 81);
        Synth.Note(b, 0f, 0.8f, Wave.Triangle, 70f, 38f, new Envelope(0.005f, 0.3f, 0.4f, 0.3f), 0.8f);
        Synth.Note(b, 0.25f, 0.15f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.5f, seed: 82);
        Synth.Note(b, 0.5f, 0.15f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.4f, seed: 83);
        Synth.LowPass(b, 1400f, 500f);
        return b;
    });

    /// <summary>A metal clack and a short upward sweep.</summary>
    public static readonly Lazy<AudioClip> Offer = Clip("loot_offer", () =>
    {
        var b = Synth.Buffer(0.4f);
        Synth.Note(b, 0f, 0.05f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.7f, seed: 91);
        Synth.Note(b, 0.03f, 0.1f, Wave.Square, 900f, 700f, Envelope.Pluck, 0.3f, duty: 0.3f);
        Synth.Note(b, 0.1f, 0.28f, Wave.Saw, 330f, 990f, new Envelope(0.01f, 0.1f, 0.4f, 0.1f), 0.3f);
        Synth.LowPass(b, 4000f, 2500f);
        return b;
    });

    /// <summary>The weapon level rising: a quick climbing arpeggio and a held bright chord.</summary>
    public static readonly Lazy<AudioClip> LevelUp = Clip("loot_levelup", () =>
    {
        var b = Synth.Buffer(0.9f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            Synth.Note(b, 0.06f * i, 0.18f, Wave.Square, Synth.Midi(notes[i]), Synth.Midi(notes[i]), Envelope.Pluck, 0.22f, duty: 0.25f);
        foreach (var n in (int[])[84, 88, 91])
            Synth.Note(b, 0.26f, 0.6f, Wave.Sine, Synth.Midi(n), Synth.Midi(n), new Envelope(0.01f, 0.15f, 0.5f, 0.3f), 0.3f);
        Synth.LowPass(b, 6000f, 3000f);
        return b;
    });
}
