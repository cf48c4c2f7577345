/*
 * Runs the game as a child process through GameProcess and judges it by exit code, console lines
 * and the files it leaves. Code 2 stands for a refusal before the run, 1 for a failed final write
 * or a stop by signal, and 0 for a run that only warned. The rows of both theories depend partly
 * on the machine, read from the X sockets and /proc. Files inside the game's folder must be read
 * before the game is disposed, since that deletes them.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Breachline.Tests;

/// <summary>The executable's exit codes and messages for bad surroundings, failed writes and signals.</summary>
public class ProcessTests
{
    /// <summary>A display number with no X server behind it (neither its socket file nor its abstract socket exists).</summary>
    static string FreeDisplay()
    {
        string sockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : "";
        // Abstract sockets are listed with a leading @, and the closing newline makes the match
        // exact: without it, X980 would make display 98 look taken.
        for (int n = 98; n < 400; n++)
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !sockets.Contains("@/tmp/.X11-unix/X" + n + "\n", StringComparison.Ordinal))
                return ":" + n.ToString(CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no free display number");
    }

    /// <summary>
    /// The columns are the arguments, DISPLAY, WAYLAND_DISPLAY and how the message starts. A null
    /// removes the variable from the child's environment, so the screenshot row has no display at
    /// all and still expects the complaint about its path.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Refusals() => new()
    {
        { ["--headless", "--scene", "nope"], null, null, "breachline: unknown scene \"nope\"; the scenes are: mainmenu, charselect, " },
        { ["--headless", "--replay", "/dev/zero"], null, null, "breachline: /dev/zero: line 1: not a text file (a NUL byte)" },
        { ["--seconds", "1"], FreeDisplay(), null, "breachline: cannot reach the X display \"" },
        { ["--seconds", "1"], null, "wayland-0", "breachline: no X display: only WAYLAND_DISPLAY is set" },
        { ["--headless", "--state", "/"], null, null, "breachline: cannot write --state /: it is a folder" },
        { ["--headless", "--replay", ""], null, null, "breachline: cannot read --replay : no file name" },
        { ["--headless", "--replay", "/"], null, null, "breachline: cannot read replay /: " },
        { ["--headless", "--character", ""], null, null, "breachline: unknown character \"\" (Lucas, Victoria or Vincent)" },
        { ["--headless", "--record", "/proc/no/such/r.txt"], null, null, "breachline: cannot write --record /proc/no/such/r.txt: " },
        { ["--seconds", "1", "--screenshot", "/proc/no/shot.png"], null, null, "breachline: cannot write --screenshot /proc/no/shot.png: " },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_surroundings_are_refused_before_the_run_with_one_line_and_exit_code_2(string[] args, string? display, string? wayland, string line)
    {
        using var game = new GameProcess(args, new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(2, game.Wait());
        // Lines holds stdout and stderr together, so a second line on either one fails the test.
        Assert.StartsWith(line, Assert.Single(game.Lines));
    }

    [Fact]
    public void A_state_file_that_cannot_be_written_at_the_end_gives_exit_code_1()
    {
        // /dev/full can be opened but fails on writing, so the error comes at the end of the run
        // and not as a refusal with code 2.
        Assert.Equal(1, GameProcess.Run(out var game, "--headless", "--seconds", "0.2", "--state", "/dev/full"));
        using (game) Assert.Contains("error: Could not write /dev/full", game.Output);
    }

    [Fact]
    public void A_settings_file_with_a_repeated_key_starts_with_one_warning()
    {
        var config = Path.Combine(Path.GetTempPath(), "breachline-dup-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(Path.Combine(config, "breachline"));
            File.WriteAllText(Path.Combine(config, "breachline", "settings.json"), "{\"a\":{\"int\":1},\"a\":{\"int\":2}}");
            // GameProcess applies these variables after its own, so this folder replaces its
            // private config folder. It lies outside the game's folder, hence the separate delete
            // below.
            using var game = new GameProcess(["--headless", "--seconds", "0.2"], new() { ["XDG_CONFIG_HOME"] = config });
            Assert.Equal(0, game.Wait());
            Assert.Single(game.Lines, l => l.Contains("settings", StringComparison.OrdinalIgnoreCase));
            Assert.Contains("repeated key \"a\"", game.Output);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }

    /// <summary>SIGTERM and SIGHUP always; SIGINT when this process does not ignore it (a child inherits an ignored SIGINT, as under a shell's background job).</summary>
    public static TheoryData<int, string> Signals()
    {
        var data = new TheoryData<int, string> { { 15, "SIGTERM" }, { 1, "SIGHUP" } };
        var ignored = File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))
            : null;
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1, so SIGINT (2) is 0b10. A
        // mask ending in 1002 leaves the row out, one ending in 1000 adds it. Without the status
        // file the row is left out too.
        if (ignored is not null && (ulong.Parse(ignored[7..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & 0b10) == 0)
            data.Add(2, "SIGINT");
        return data;
    }

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_finishes_the_frame_writes_state_and_recording_logs_why_and_exits_1(int signal, string name)
    {
        // --debug puts info lines on the console, where the test sees the scene come up.
        using var game = new GameProcess(["--headless", "--debug", "--scene", "sandbox_arena", "--seconds", "100000", "--state", "s.json", "--record", "r.replay"]);
        // The signal waits until the scene is up, and the huge --seconds keeps the run from ending
        // by itself first.
        game.WaitForLine("Scene Loaded: sandbox_arena");
        game.Signal(signal);
        Assert.Equal(1, game.Wait());
        var state = JsonNode.Parse(File.ReadAllText(game["s.json"]))!;
        Assert.Equal("sandbox_arena", (string?)state["scene"]);
        Assert.Contains("# Breachline input recording", File.ReadAllText(game["r.replay"]));
        // The frame count comes from the state file, so the warning and the file must agree on
        // where the run stopped.
        Assert.Contains($"warning: Stopped by {name} after {(int)state["frames"]!} frames; writing what was asked.", game.Output);
        var log = File.ReadAllText(Path.Combine(game["state"], "breachline", "log.txt"));
        Assert.Contains($"Stopped by {name}", log);
    }
}
