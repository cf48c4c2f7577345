using Raylib_cs;

namespace Breachline.Engine.Raylib;

/// <summary>
/// Sends the engine's software mix to the sound card through one Raylib audio stream (mono, 32-bit
/// float, 44.1 kHz). Each frame it refills every stream buffer the device has used up, so the voices
/// advance with the device clock. Without an audio device (no sound card, as in CI) it logs one warning
/// and the game plays on silently with the headless clock.
/// </summary>
public static class RaylibAudio
{
    const int BufferFrames = 1024;
    static bool open;
    static AudioStream stream;
    static readonly float[] buffer = new float[BufferFrames];

    /// <summary>Plugs audio output into the window backend (once).</summary>
    public static void Install(RaylibHooks hooks)
    {
        RaylibHooks.AddOnce(hooks.Opened, Open);
        RaylibHooks.AddOnce(hooks.Frame, Pump);
        RaylibHooks.AddOnce(hooks.Closing, Close);
    }

    /// <summary>True when sound reaches a device.</summary>
    public static bool IsOpen => open;

    static void Open(World world)
    {
        // The clips are plain data: build them on a worker while the first frames run.
        if (world.GetSystem<AudioSystem>().Library is { } library) Task.Run(library.Preload);
        try
        {
            NativeLog.SilenceAlsa(); // without a sound card ALSA would print dozens of lines; ours is one warning
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                world.Log.Warning("No audio device is ready; the game plays on without sound.");
                return;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream(Synth.SampleRate, 32, 1);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                world.Log.Warning("The audio stream could not be opened; the game plays on without sound.");
                Raylib_cs.Raylib.CloseAudioDevice();
                return;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            var audio = world.GetSystem<AudioSystem>();
            audio.OutputRate = Synth.SampleRate;
            audio.DeviceDriven = true;
            open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            world.Log.Warning("Audio is unavailable (" + e.Message + "); the game plays on without sound.");
        }
    }

    static unsafe void Pump(World world)
    {
        if (!open) return;
        var audio = world.GetSystem<AudioSystem>();
        // At most a few buffers per frame, so a long stall does not spin here.
        for (int i = 0; i < 4 && Raylib_cs.Raylib.IsAudioStreamProcessed(stream); i++)
        {
            audio.Mix(buffer);
            fixed (float* p = buffer) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    static void Close(World world)
    {
        if (!open) return;
        open = false;
        world.FindSystem<AudioSystem>()?.StopAll();
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        var audio = world.FindSystem<AudioSystem>();
        if (audio is not null) audio.DeviceDriven = false;
    }
}
