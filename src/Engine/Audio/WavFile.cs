/*
 * Stores float samples as a playable mono sound file: a fixed 44-byte header, then two bytes per
 * sample.
 */
namespace Breachline.Engine;

/// <summary>Writes clips or sample buffers as 16-bit mono PCM WAV files (to check sounds with outside tools).</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping comes before scaling because a sample of 1.5 would give about 49150, beyond the
        // 32767 a short can hold, and wrap to a negative value.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    public static void Write(string path, AudioClip clip) => Write(path, clip.Samples, clip.SampleRate);
}
