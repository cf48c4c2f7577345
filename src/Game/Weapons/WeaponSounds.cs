using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// The weapon's own sounds beyond the stock shots and impacts: the reload (magazine out, a rattle,
/// magazine in and the slide), synthesised once per process and shared.
/// </summary>
public static class WeaponSounds
{
    static readonly Lazy<AudioClip> reload = new(BuildReload, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Reload => reload.Value;

    static AudioClip BuildReload()
    {
        var d = Synth.Buffer(0.55f);
        var click = new Envelope(0.001f, 0.03f, 0f, 0.01f);
        Synth.Note(d, 0.00f, 0.05f, Wave.Noise, 0f, 0f, click, 0.7f, seed: 3);
        Synth.Note(d, 0.00f, 0.06f, Wave.Square, 900f, 500f, click, 0.25f);
        Synth.Note(d, 0.12f, 0.10f, Wave.Noise, 0f, 0f, new Envelope(0.005f, 0.08f, 0f, 0.02f), 0.25f, seed: 5);
        Synth.Note(d, 0.30f, 0.05f, Wave.Noise, 0f, 0f, click, 0.8f, seed: 7);
        Synth.Note(d, 0.30f, 0.05f, Wave.Square, 1400f, 700f, click, 0.3f);
        Synth.Note(d, 0.42f, 0.09f, Wave.Saw, 320f, 180f, new Envelope(0.002f, 0.06f, 0f, 0.02f), 0.35f);
        Synth.HighPass(d, 300f);
        Synth.Normalize(d, 0.8f);
        Synth.Declick(d);
        return new AudioClip("reload", d);
    }
}
