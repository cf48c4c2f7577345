using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Breachline.Tests;

/// <summary>
/// The game started as its own process, as a player or a script starts it: its own settings and log folders
/// (XDG_CONFIG_HOME and XDG_STATE_HOME in a temp folder), the environment the test gives, and its output kept.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>How long any run may take before the test gives up on it (a safety net, not a measure).</summary>
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromMinutes(2);

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "breachline-process-" + Guid.NewGuid().ToString("N")[..12]);
    readonly Process process;
    readonly StringBuilder output = new();

    public GameProcess(string[] args, Dictionary<string, string?>? env = null)
    {
        Directory.CreateDirectory(Folder);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Breachline.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = this["config"];
        start.Environment["XDG_STATE_HOME"] = this["state"];
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Append(e.Data).Append('\n'); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Append(e.Data).Append('\n'); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string this[string name] => Path.Combine(Folder, name);
    public int Id => process.Id;

    /// <summary>Everything the game wrote to the console so far (stdout and stderr, in arrival order).</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public string[] Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Waits for the game to end and returns its exit code.</summary>
    public int Wait()
    {
        if (!process.WaitForExit(GiveUpAfter))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end; its output:\n" + Output);
        }
        process.WaitForExit(); // the output readers finish
        return process.ExitCode;
    }

    /// <summary>Waits until the game has written a line containing <paramref name="text"/>.</summary>
    public void WaitForLine(string text)
    {
        var until = DateTime.UtcNow + GiveUpAfter;
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited) Assert.Fail($"the game ended before writing \"{text}\":\n" + Output);
            if (DateTime.UtcNow > until) Assert.Fail($"the game never wrote \"{text}\":\n" + Output);
            Thread.Sleep(20);
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Signal(int signal) => Assert.Equal(0, kill(process.Id, signal));

    public static int Run(out GameProcess game, params string[] args)
    {
        game = new GameProcess(args);
        return game.Wait();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}
