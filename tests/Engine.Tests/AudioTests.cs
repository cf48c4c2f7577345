/*
 * Checks the audio side of the engine without a sound device: mixer gains, source playback, the
 * mixed samples, sound lookup by name and the WAV writer. Sources are created on a headless host
 * and share the voices of that world's AudioSystem. Time passes in two ways: most source tests
 * step the host at 60 frames per second, while the mix tests set DeviceDriven and pull samples by
 * calling Mix. Clips of one constant value make the expected output a plain product of volumes and
 * gains.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class AudioMixerTests
{
    /// <summary>
    /// The conversion is 20 times the base-10 logarithm: 0.1 gives -20 and 0.0001 gives -80. Zero,
    /// negative values and NaN, which have no usable logarithm, land on the -80 floor, and anything
    /// above 1 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-3f, -80f)]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, -80f)]
    public void Linear_volume_becomes_decibels_clamped_between_a_ten_thousandth_and_one(float v, float db)
    {
        Assert.Equal(db, AudioMixer.LinearToDecibel(v), 3);
    }

    [Fact]
    public void Exposed_parameters_set_their_groups_and_gains_multiply_down_to_master()
    {
        var m = new AudioMixer();
        foreach (var name in new[] { "MasterVolume", "BGMVolume", "SFXVolume", "VoiceVolume" })
        {
            Assert.True(m.SetFloat(name, -20f));
            Assert.True(m.GetFloat(name, out var db));
            Assert.Equal(-20f, db);
        }
        Assert.False(m.SetFloat("Nope", 0f));
        Assert.False(m.SetFloat("BGMVolume", float.NaN));
        // Each group is at -20 dB, a factor of 0.1, and the BGM gain includes its parent: 0.1
        // times 0.1 is 0.01. It also shows that the refused NaN left the earlier value in place.
        Assert.Equal(0.01f, m.Bgm.Gain, 5);
        m.SetFloat("MasterVolume", 0f);
        m.SetFloat("SFXVolume", -500f); // clamped to -80: silent
        Assert.True(m.GetFloat("SFXVolume", out var sfx));
        Assert.Equal(-80f, sfx);
        // At the -80 floor the gain is exactly zero and not the 0.0001 that the formula would
        // give, so a muted group is truly silent.
        Assert.Equal(0f, m.Sfx.Gain);
        // An unknown group name falls back to Master instead of null, so a lookup always yields a
        // group to play through.
        Assert.Same(m.Master, m.FindGroup("missing"));
        Assert.Same(m.Voice, m.FindGroup("Voice"));
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times the sample rate, cut to a whole number: 0.01 s gives 441
    /// samples.
    /// </summary>
    static AudioClip Constant(float seconds, float value = 0.5f) =>
        new("dc", Enumerable.Repeat(value, (int)(seconds * Synth.SampleRate)).ToArray());

    static (HeadlessHost host, AudioSource src) Rig()
    {
        var host = new HeadlessHost();
        var src = host.World.CreateObject("Speaker").AddComponent<AudioSource>();
        return (host, src);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Volume_is_clamped(float set, float expected)
    {
        var (_, src) = Rig();
        src.Volume = set;
        Assert.Equal(expected, src.Volume);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void A_clip_plays_for_its_length_divided_by_its_pitch_even_when_the_game_is_paused(float pitch, int frames)
    {
        var (host, src) = Rig();
        // Voices must run on unscaled time; if they followed the game clock, the clip would never
        // end here.
        host.World.Time.TimeScale = 0f;
        src.Clip = Constant(0.5f);
        src.Pitch = pitch;
        src.Play();
        Assert.True(src.IsPlaying);
        // The end is bracketed instead of hit exactly: still playing one frame before the expected
        // length, stopped one frame after it. At pitch 2 the 0.5 s clip lasts 0.25 s, which is 15
        // frames.
        host.Step(frames - 1);
        Assert.True(src.IsPlaying);
        host.Step(2);
        Assert.False(src.IsPlaying);
        Assert.Equal(1, src.PlayCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_play_restarts_it()
    {
        var (host, src) = Rig();
        src.Clip = Constant(0.5f);
        src.Loop = true;
        src.Play();
        host.Step(100);
        Assert.True(src.IsPlaying);
        // 100 frames are about 1.67 s, more than three plays, so the playback time must wrap
        // within the clip.
        Assert.InRange(src.PlaybackTime, 0f, 0.5f);
        src.Play();
        Assert.Equal(0f, src.PlaybackTime);
        // Counts calls to Play, not turns of the loop.
        Assert.Equal(2, src.PlayCount);
    }

    [Fact]
    public void One_shots_overlap_without_counting_as_playing_and_stop_cuts_them_all()
    {
        var (host, src) = Rig();
        var audio = host.World.GetSystem<AudioSystem>();
        var shot = Constant(1f);
        src.PlayOneShot(shot);
        src.PlayOneShot(shot, 0.5f);
        // IsPlaying speaks only of the source's own clip; one-shots occupy voices without
        // affecting it.
        Assert.False(src.IsPlaying);
        Assert.Equal(2, audio.ActiveVoices);
        Assert.Equal(2, src.OneShotCount);
        Assert.Same(shot, src.LastOneShot);
        src.Clip = Constant(1f);
        src.Play();
        Assert.Equal(3, audio.ActiveVoices);
        host.Step(10);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, audio.ActiveVoices);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_deactivating_its_object_stops_it()
    {
        var (host, src) = Rig();
        src.Clip = Constant(1f);
        src.Enabled = false;
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Contains(host.World.Log.Entries, e => e.Text == "Can not play a disabled audio source");
        src.Enabled = true;
        src.Play();
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_is_enabled()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Music");
        // The object is made inactive before the source is added, so Clip and PlayOnAwake are set
        // before the source is first enabled.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.Clip = Constant(2f);
        src.PlayOnAwake = true;
        Assert.False(src.IsPlaying);
        go.SetActive(true);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void The_mix_scales_by_source_volume_and_group_gain_and_a_clip_ends_in_the_mix()
    {
        var (host, src) = Rig();
        var audio = host.World.GetSystem<AudioSystem>();
        audio.DeviceDriven = true;
        audio.Mixer.SetFloat("SFXVolume", AudioMixer.LinearToDecibel(0.5f));
        src.OutputGroup = "SFX";
        src.Volume = 0.5f;
        src.Clip = Constant(0.01f, 0.4f); // 441 samples
        src.Play();
        var buf = new float[600];
        audio.Mix(buf);
        // 0.4 from the clip times 0.5 source volume times 0.5 group gain is 0.1. Samples 10 and
        // 430 lie inside the 441-sample clip and 500 lies past it, so the voice has to end in the
        // middle of a buffer.
        Assert.Equal(0.1f, buf[10], 4);
        Assert.Equal(0.1f, buf[430], 4);
        Assert.Equal(0f, buf[500]);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        audio.Mix(buf);
        // With Loop set, sample 500 belongs to the second turn, so the wrap leaves no gap within
        // one Mix call.
        Assert.Equal(0.1f, buf[500], 4);
        Assert.True(src.IsPlaying);
        audio.Mixer.SetFloat("MasterVolume", -80f);
        audio.Mix(buf);
        Assert.Equal(0f, buf[100]);
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_gives_way_and_music_keeps_playing()
    {
        var (host, src) = Rig();
        var audio = host.World.GetSystem<AudioSystem>();
        var music = host.World.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = Constant(5f);
        music.Loop = true;
        music.Play();
        var shot = Constant(1f);
        for (int i = 0; i < AudioSystem.MaxVoices + 10; i++) src.PlayOneShot(shot);
        // The music holds one voice, so the later shots can only start by taking over voices of
        // earlier shots. The total stays at the limit.
        Assert.Equal(AudioSystem.MaxVoices, audio.ActiveVoices);
        Assert.True(music.IsPlaying);
        // OneShotCount counts every request, including shots that have since lost their voice.
        Assert.Equal(AudioSystem.MaxVoices + 10, src.OneShotCount);
    }

    [Fact]
    public void A_loud_mix_is_limited_instead_of_wrapping()
    {
        var (host, src) = Rig();
        var audio = host.World.GetSystem<AudioSystem>();
        audio.DeviceDriven = true;
        var loud = Constant(1f, 0.9f);
        // Five voices of 0.9 add up to 4.5, far above full scale, and the limiter must bring that
        // to just under 1.
        for (int i = 0; i < 5; i++) src.PlayOneShot(loud);
        var buf = new float[256];
        audio.Mix(buf);
        Assert.InRange(buf[100], 0.99f, 1f);

        // The knee is continuous: just above it the level is barely changed.
        src.Stop();
        src.PlayOneShot(Constant(1f, 0.81f));
        audio.Mix(buf);
        Assert.InRange(buf[100], 0.805f, 0.81f);
    }
}

public class SoundLibraryTests
{
    [Fact]
    public void An_unknown_sound_name_is_a_warning_not_a_crash_with_or_without_a_library()
    {
        var host = new HeadlessHost();
        var audio = host.World.GetSystem<AudioSystem>();
        Assert.Null(audio.GetClip("nope"));
        audio.Library = new OneSound();
        Assert.Null(audio.GetClip("nope"));
        // One warning for each call: a missing library and a library without the name are reported
        // with the same text.
        Assert.Equal(2, host.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text == "No sound named \"nope\"."));
    }

    [Fact]
    public void Sounds_by_name_come_from_the_world_s_library()
    {
        var host = new HeadlessHost();
        var audio = host.World.GetSystem<AudioSystem>();
        Assert.Null(audio.GetClip(OneSound.Name));
        audio.Library = new OneSound();
        Assert.Same(OneSound.Clip, audio.GetClip(OneSound.Name));
        // The library belongs to one world, so a new host starts without any.
        Assert.Null(new HeadlessHost().World.GetSystem<AudioSystem>().Library);
    }

    sealed class OneSound : ISoundLibrary
    {
        public const string Name = "beep";
        /// <summary>
        /// Made once and shared, so the test can check that GetClip hands back this very instance.
        /// </summary>
        public static readonly AudioClip Clip = Beep();
        public AudioClip? Get(string name) => name == Name ? Clip : null;
        public void Preload() { }
    }

    static AudioClip Beep()
    {
        var buf = Synth.Buffer(0.05f);
        Synth.Note(buf, 0f, 0.05f, Wave.Square, 1000f, 1000f, new Envelope(0.001f, 0.01f, 0.5f, 0.01f), 0.5f);
        Synth.Declick(buf);
        return new AudioClip("beep", buf);
    }

    [Fact]
    public void A_wav_file_holds_the_clip_as_16_bit_pcm()
    {
        var path = Path.Combine(Path.GetTempPath(), "breachline-test-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var clip = Beep();
            WavFile.Write(path, clip);
            var bytes = File.ReadAllBytes(path);
            // A 44-byte header is followed by two bytes for each sample, which holds for a single
            // channel only.
            Assert.Equal(44 + clip.SampleCount * 2, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // The sample rate is stored at byte 24 of the header.
            Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(bytes, 24));
        }
        finally { File.Delete(path); }
    }
}
