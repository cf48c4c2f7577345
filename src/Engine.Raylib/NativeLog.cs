using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Breachline.Engine.Raylib;

/// <summary>
/// Keeps the native libraries' own messages off the console. Raylib's trace log goes to the game's log
/// (its file): its warnings as info lines prefixed "raylib: ", its errors as warnings (the console shows
/// those); its info lines are not asked for. The sound library's (ALSA's) error printer is silenced: without a sound card it prints dozens of
/// lines before our single warning says the game plays on without sound. Lines logged from another thread
/// (the audio thread) wait in a queue for the next frame.
/// </summary>
public static unsafe class NativeLog
{
    static World? world;
    static int mainThread;
    static readonly ConcurrentQueue<(LogLevel Level, string Text)> pending = new();

    /// <summary>Routes Raylib's trace log into the world's log; call before the window opens.</summary>
    public static void Install(World target)
    {
        world = target;
        mainThread = Environment.CurrentManagedThreadId;
        // Warnings and errors only: Raylib's info lines (one per texture or mesh upload) would build a
        // string inside frames that upload something new.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>Writes what other threads logged (once per frame).</summary>
    public static void Drain()
    {
        var w = world;
        if (w is null) return;
        while (pending.TryDequeue(out var line)) Write(w, line.Level, line.Text);
    }

    static void Write(World w, LogLevel level, string text)
    {
        if (level == LogLevel.Warning) w.Log.Warning(text);
        else w.Log.Info(text);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var w = world;
            if (w is null) return;
            string message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var ours = (TraceLogLevel)level >= TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Info;
            if (Environment.CurrentManagedThreadId == mainThread) Write(w, ours, message);
            else pending.Enqueue((ours, message));
        }
        catch { } // nothing may cross back into native code
    }

    // ---------------------------------------------------------------- ALSA

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Silences ALSA's error printer (Linux); nothing happens where ALSA is not installed.</summary>
    public static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
