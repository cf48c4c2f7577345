/*
 * Checks the stock sounds first as raw samples, then as clips a world can play. The first test
 * measures each named clip's length, peak and loudness; the second registers the game's content
 * and looks the same names up in the AudioSystem.
 */
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

public class StockSoundTests
{
    [Fact]
    public void Every_stock_sound_is_built_audible_and_unclipped()
    {
        foreach (var name in StockSounds.Names)
        {
            var clip = StockSounds.Get(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            bool music = name.StartsWith("music_");
            Assert.InRange(clip.Length, music ? 6f : 0.03f, music ? 15f : 1.5f);
            double sum = 0;
            float peak = 0;
            foreach (var s in clip.Samples)
            {
                Assert.False(float.IsNaN(s), name);
                peak = MathF.Max(peak, MathF.Abs(s));
                sum += s * s;
            }
            double rms = Math.Sqrt(sum / clip.SampleCount);
            Assert.InRange(peak, 0.45f, 0.91f);
            Assert.True(rms > 0.02, $"{name} is too quiet (rms {rms})");
            if (!music)
            {
                // An effect has to begin and end at exactly zero, since a jump from silence is
                // heard as a click.
                Assert.Equal(0f, clip.Samples[0]);
                Assert.Equal(0f, clip.Samples[^1]);
            }
        }
        Assert.Null(StockSounds.Get("nope"));
    }

    [Fact]
    public void A_world_with_the_game_s_content_plays_the_stock_sounds_by_name()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        var audio = host.World.GetSystem<AudioSystem>();
        // Same compares references: the audio system must hold the very clip that Get returns, not
        // an equal copy.
        foreach (var name in StockSounds.Names) Assert.Same(StockSounds.Get(name), audio.GetClip(name));
    }
}
