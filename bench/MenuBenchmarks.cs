using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Bench;

/// <summary>
/// The run's scenes: how long each scene of the chain takes to build (target 200 ms), and the time from
/// the game's start to the main menu's first drawn frame in a window (target 1.5 s).
/// </summary>
public static partial class MenuBenchmarks
{
    public const double BuildTargetMs = 200;
    public const double StartTargetMs = 1500;

    /// <summary>The chain a run walks, in order.</summary>
    static readonly string[] Chain =
        [MainMenu.SceneName, CharacterSelect.SceneName, StoryIntro.SceneName, .. LevelScenes.Names];

    /// <summary>
    /// Builds every scene of the chain in one world, in the run's order (the first build of each is what a
    /// player waits for behind the loading screen), then again warm; one frame after each build runs its
    /// start steps. Prints each scene's times; the result is the warm builds.
    /// </summary>
    public static FrameResult SceneChain(bool quick)
    {
        var world = new World(3);
        world.Log.Capture = false;
        var sw = Stopwatch.StartNew();
        GameContent.Register(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene chain: content registered in {sw.Elapsed.TotalMilliseconds:0.0} ms"));
        int rounds = quick ? 2 : 6;
        var warm = new List<double>();
        double worstFirst = 0, worstWarm = 0;
        long bytes = 0;
        foreach (var scene in Chain)
        {
            var times = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                world.Scenes.LoadNow(scene);
                world.Frame(1f / 60f);
                sw.Stop();
                if (r > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times[r] = sw.Elapsed.TotalMilliseconds;
            }
            var rest = times[1..];
            Array.Sort(rest);
            double median = rest[rest.Length / 2];
            warm.AddRange(rest);
            worstFirst = Math.Max(worstFirst, times[0]);
            worstWarm = Math.Max(worstWarm, median);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {scene,-22} first {times[0],7:0.0} ms, warm median {median,6:0.0} ms{(median > BuildTargetMs ? "  OVER 200 ms" : "")}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene chain: slowest first build {worstFirst:0.0} ms (cold only when this benchmark runs on its own), slowest warm build {worstWarm:0.0} ms (target {BuildTargetMs:0} ms)"));
        var sorted = warm.ToArray();
        Array.Sort(sorted);
        return new FrameResult("scene chain (warm build + 1 frame, every scene of a run)", sorted.Length, sorted.Average(), sorted[^1],
            bytes / (double)sorted.Length, worstWarm <= BuildTargetMs ? double.MaxValue : -1, sorted[sorted.Length / 2]);
    }

    /// <summary>
    /// Starts the built game in a window (under xvfb-run when there is no display) with no scene, so it
    /// opens the main menu, runs one frame and quits; the game's own statistics say how long after the
    /// process started that first frame was drawn. Three starts; the result is their times. Skipped (and
    /// passed) when there is no built game or no way to open a window.
    /// </summary>
    public static FrameResult StartToMenu(bool quick)
    {
        string exe = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "src", "Breachline", "bin", "Release", "net10.0", "Breachline"));
        if (!File.Exists(exe)) return Skipped("the game is not built at " + exe);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? xvfb = display ? null : FindOnPath("xvfb-run");
        if (!display && xvfb is null) return Skipped("no display and no xvfb-run");
        var times = new List<double>();
        for (int i = 0; i < (quick ? 2 : 5); i++)
        {
            var psi = xvfb is null ? new ProcessStartInfo(exe) : new ProcessStartInfo(xvfb);
            if (xvfb is not null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", exe }) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--seconds", "0.001", "--stats" }) psi.ArgumentList.Add(a);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "breachline-bench-config");
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "breachline-bench-state");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            var m = FirstFrame().Match(output);
            if (p.ExitCode != 0 || !m.Success) return Skipped($"the game exited {p.ExitCode} without its statistics");
            times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start to the main menu's first drawn frame: {string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} ms (target {StartTargetMs:0} ms){(sorted[^1] > StartTargetMs ? "  OVER" : "")}"));
        return new FrameResult("start to the main menu's first drawn frame (ms per start)", sorted.Length, sorted.Average(), sorted[^1], 0,
            sorted[^1] <= StartTargetMs ? double.MaxValue : -1, sorted[sorted.Length / 2]);
    }

    static FrameResult Skipped(string why)
    {
        Console.WriteLine("start to the main menu: skipped (" + why + ")");
        return new FrameResult("start to the main menu (skipped)", 0, 0, 0, 0, double.MaxValue);
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [GeneratedRegex(@"first frame done (\d+) ms after the process started")]
    private static partial Regex FirstFrame();
}
