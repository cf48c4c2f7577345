namespace Breachline.Engine.Raylib;

/// <summary>The window backend. (Being written: see the window-host work.)</summary>
public sealed class RaylibPlatform : IPlatform
{
    public RaylibPlatform(World world) { }

    public static bool DisplayAvailable(out string? why)
    {
        why = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            why = "no display: set DISPLAY (for example run under xvfb-run) or use --headless";
            return false;
        }
        return true;
    }

    public bool QuitRequested => true;
    public float BeginFrame(World world) => 1f / 60f;
    public void Shutdown(World world, string? screenshotPath) { }
}
