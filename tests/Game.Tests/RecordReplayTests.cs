using System.Globalization;
using System.Text;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// A busy arena run on fuzzed input, recorded, then replayed from its recording: the replay ends in the same
/// state, bit for bit. The fuzz times fall anywhere inside frames, so a recording that wrote a time due one
/// frame late would move presses, moves and aims to other frames.
/// </summary>
public sealed class RecordReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-record-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static readonly string[] Keys = ["W", "A", "S", "D", "Space", "LeftShift", "Q", "E", "G", "R", "1", "2", "3", "Enter", "Escape", "Up", "Left"];

    /// <summary>Fuzzed input: keys, mouse aim and buttons, touches and the pad, at times with 4 decimals.</summary>
    static string Fuzz(int seed, double seconds, int events)
    {
        var rng = new Rng(seed);
        var ci = CultureInfo.InvariantCulture;
        var times = new double[events];
        for (int i = 0; i < events; i++) times[i] = Math.Round(rng.Range(0f, (float)seconds), 4);
        Array.Sort(times);
        var sb = new StringBuilder();
        string P() => rng.Range(-0.1f, 1.1f).ToString("0.0000", ci);
        foreach (var t in times)
        {
            sb.Append(t.ToString("0.0000", ci)).Append(' ');
            sb.Append(rng.Range(0, 8) switch
            {
                0 or 1 => "key-down " + Keys[rng.Range(0, Keys.Length)],
                2 => "key-up " + Keys[rng.Range(0, Keys.Length)],
                3 => "mouse-move " + P() + " " + P(),
                4 => (rng.Range(0, 2) == 0 ? "mouse-down " : "mouse-up ") + (rng.Range(0, 3) == 0 ? "right" : "left"),
                5 => rng.Range(0, 3) switch { 0 => $"touch-down {rng.Range(0, 3)} {P()} {P()}", 1 => $"touch-move {rng.Range(0, 3)} {P()} {P()}", _ => $"touch-up {rng.Range(0, 3)}" },
                6 => $"pad-axis {(rng.Range(0, 2) == 0 ? "leftx" : "righty")} {rng.Range(-1f, 1f).ToString("0.00", ci)}",
                _ => (rng.Range(0, 2) == 0 ? "pad-down " : "pad-up ") + (rng.Range(0, 2) == 0 ? "south" : "west"),
            });
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Runs the arena headless as the executable does and returns the state file and a fingerprint of every pose.</summary>
    (string State, string Poses) Run(IReadOnlyList<TimedInput> input, double seconds, string? record, string state)
    {
        var world = new World(11);
        world.Time.MaximumDeltaTime = 0f;
        GameContent.Register(world);
        Assert.True(world.Scenes.LoadNow(SandboxArena.SceneName));
        var runner = new Runner(world, new HeadlessPlatform(), new Options { Headless = true, Seconds = seconds, Record = record, State = state }, input);
        Assert.Equal(0, runner.Run());
        Assert.Equal(0, world.Log.Exceptions);
        var poses = new StringBuilder();
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var o = world.GetObjectAt(i);
            if (!o.ActiveInHierarchy) continue;
            var p = o.Transform.Position;
            poses.Append(o.Name).Append(' ').Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ')
                 .Append(BitConverter.SingleToInt32Bits(p.Y)).Append(' ').Append(BitConverter.SingleToInt32Bits(p.Z)).Append('\n');
        }
        return (File.ReadAllText(state), poses.ToString());
    }

    [Fact]
    public void A_recorded_busy_run_replays_to_the_same_state()
    {
        const double seconds = 90;
        var fuzz = Replay.Parse(Fuzz(3, seconds, 9000));
        string recording = Path.Combine(dir, "run.replay");
        var first = Run(fuzz, seconds, recording, Path.Combine(dir, "first.json"));
        var recorded = Replay.Load(recording);
        Assert.True(recorded.Count > 8000, $"only {recorded.Count} events were recorded");
        Assert.NotEqual(fuzz.Select(e => e.Time), recorded.Select(e => e.Time).Take(fuzz.Count)); // times were moved onto frames

        var again = Run(recorded, seconds, null, Path.Combine(dir, "again.json"));
        Assert.Equal(first.State, again.State);
        Assert.Equal(first.Poses, again.Poses);
        Assert.Contains("\"enemies\"", first.State);
    }
}
