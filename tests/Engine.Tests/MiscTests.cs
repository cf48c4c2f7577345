/*
 * Checks the engine's parts around the frame loop: random numbers, rotations and transforms,
 * command-line parsing, messages sent by method name, quitting and the logger. The classes share
 * no state; math and parsing are called directly, while tests that need objects build a World or a
 * headless host. The allocation checks do the work once first, then compare the thread's allocated
 * bytes before and after a loop, so one-time costs stay out of the count. Logger tests that need a
 * file write to a new temporary folder and delete it at the end.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class RngTests
{
    [Fact]
    public void Integer_ranges_exclude_the_top_and_float_ranges_reach_both_ends()
    {
        var r = new Rng(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(0, 5);
            Assert.InRange(v, 0, 4);
            seen.Add(v);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // Together with the range check this proves that each of 0 to 4 was drawn. The seed is
        // fixed, so the result does not vary from run to run.
        Assert.Equal(5, seen.Count);
        // An empty range (3 to 3) and a reversed one (3 to 1) both give the lower argument back
        // instead of throwing.
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(3, r.Range(3, 1));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new Rng(42); var b = new Rng(42); var c = new Rng(43);
        var sa = Enumerable.Range(0, 8).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 8).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 8).Select(_ => c.NextUInt()).ToArray());
    }
}

public class MathTests
{
    [Fact]
    public void Euler_angles_round_trip_and_yaw_turns_forward_toward_right()
    {
        var q = MathUtil.FromEuler(10, 250, 5);
        var e = MathUtil.ToEuler(q);
        Assert.Equal(10f, e.X, 2);
        // Angles are in degrees, and yaw comes back as 250, not as the equal turn of -110. Code
        // that compares yaw values relies on this range.
        Assert.Equal(250f, e.Y, 2);
        Assert.Equal(5f, e.Z, 2);
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(90));
        Assert.Equal(1f, f.X, 4);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_the_fallback_for_degenerate_directions()
    {
        // The direction is not of unit length. Forward still ends up at X = 0.7071, half way
        // between +Z and +X.
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY, Quaternion.Identity);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(MathF.Sqrt(0.5f), f.X, 4);
        var fallback = MathUtil.Yaw(33);
        // A zero direction has no heading, and one parallel to up leaves the roll open. In both
        // cases the caller's fallback comes back unchanged.
        Assert.Equal(fallback, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY, fallback));
        Assert.Equal(fallback, MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitY, fallback));
    }

    [Theory]
    [InlineData(90f, 30f, 30f)]
    [InlineData(20f, 30f, 20f)]
    [InlineData(0f, 30f, 0f)]
    public void Rotate_towards_turns_by_at_most_the_given_angle(float target, float max, float expected)
    {
        // With a limit of 30, a target 90 away is approached by 30, a target 20 away is reached
        // and not passed, and a target of 0 gives no turn.
        var r = MathUtil.RotateTowards(Quaternion.Identity, MathUtil.Yaw(target), max);
        Assert.Equal(expected, MathUtil.Angle(Quaternion.Identity, r), 2);
    }

    [Fact]
    public void Safe_normalize_gives_zero_for_tiny_vectors_and_move_towards_never_passes_the_target()
    {
        Assert.Equal(Vector3.Zero, MathUtil.SafeNormalize(new Vector3(1e-6f, 0, 0)));
        // A step of 5 over a distance of 2 lands exactly on the target; a step of 1 covers half
        // the way.
        Assert.Equal(new Vector3(2, 0, 0), MathUtil.MoveTowards(Vector3.Zero, new Vector3(2, 0, 0), 5f));
        Assert.Equal(new Vector3(1, 0, 0), MathUtil.MoveTowards(Vector3.Zero, new Vector3(2, 0, 0), 1f));
    }

    [Fact]
    public void Child_world_positions_follow_the_parent_and_survive_reparenting()
    {
        var host = TestKit.Host();
        var w = host.World;
        var parent = w.CreateObject("p", new Vector3(10, 0, 0));
        parent.Transform.Rotation = MathUtil.Yaw(90);
        var child = w.CreateObject("c", new Vector3(0, 0, 1), parent.Transform); // local +Z = world +X
        Assert.Equal(11f, child.Transform.Position.X, 4);
        // With one argument SetParent keeps the world position, so X stays 11 although the
        // parent's offset of 10 and its quarter turn no longer apply.
        child.Transform.SetParent(null);
        Assert.Equal(11f, child.Transform.Position.X, 4);
    }
}

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(["--scene", "sandbox", "--character", "Vincent", "--seed", "9", "--headless", "--seconds", "2.5",
            "--replay", "r.txt", "--record", "w.txt", "--state", "s.json", "--stats", "--debug"], out var error);
        Assert.Null(error);
        // Options compare by value, so a setting stored in the wrong property, or a default
        // changed by another option, fails here too. A new option has to be added to both lists.
        Assert.Equal(new Options
        {
            Scene = "sandbox", Character = "Vincent", Seed = 9, Headless = true, Seconds = 2.5, Replay = "r.txt",
            Record = "w.txt", State = "s.json", Stats = true, Debug = true,
        }, o);
        Assert.False(CommandLine.Parse([], out _)!.Debug); // developer views and keys only when asked for
        Assert.Contains("--debug", CommandLine.Usage);
        Assert.True(CommandLine.Parse(["--autoplay", "--record", "w.txt"], out _)!.Autoplay);
        Assert.False(CommandLine.Parse([], out _)!.Autoplay);
        Assert.Contains("--autoplay", CommandLine.Usage);
    }

    [Theory]
    [InlineData("lucas")]
    [InlineData("LUCAS")]
    [InlineData("vIctoria")]
    [InlineData("Vincent")]
    public void Character_names_are_taken_in_any_case(string name)
    {
        var o = CommandLine.Parse(["--character", name], out var error);
        Assert.Null(error);
        // The parser accepts the name as typed and does not change its case, so code that looks
        // the character up must ignore case itself.
        Assert.Equal(name, o!.Character); // the game matches it to its character
    }

    /// <summary>
    /// The rows cover an unknown option, a value that is no number, a negative, NaN or infinite
    /// time, a seed beyond 32 bits, a seed with an exponent, a missing value, and two options that
    /// do not go together.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--seed", "1e3")]
    [InlineData("--scene")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void Bad_arguments_give_a_one_line_message(params string[] args)
    {
        // Failure is reported by a null result plus the message in error; nothing is thrown, and a
        // valid call leaves error null.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_character_name_is_checked_by_the_game_s_check()
    {
        // The check returns null to accept a name or the message to show. Parse hands that message
        // on word for word, and without a check it accepts any name.
        string? OnlyAda(string name) => name == "Ada" ? null : $"no character \"{name}\"";
        Assert.Equal("Ada", CommandLine.Parse(["--character", "Ada"], out _, OnlyAda)!.Character);
        Assert.Null(CommandLine.Parse(["--character", "Bob"], out var error, OnlyAda));
        Assert.Equal("no character \"Bob\"", error);
        Assert.Equal("Bob", CommandLine.Parse(["--character", "Bob"], out _)!.Character);
    }
}

public class TurnTests
{
    /// <summary>
    /// Each row holds the from direction and then the to direction, of any length: (0, 0, 3) onto
    /// (0, 0, -2) is a half turn. Exactly opposite directions need rows of their own, because their
    /// cross product is zero and gives no axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 3, 0, 0, -2)]   // opposite, flat: half a turn about +Y
    [InlineData(0, 1, 0, 0, -1, 0)]   // opposite, vertical
    [InlineData(0.3, 0.2, 0.9, 0.3, 0.2, 0.9)]
    public void From_to_rotation_turns_the_first_direction_onto_the_second(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var q = MathUtil.FromToRotation(from, to);
        // The turned vector is compared, not the quaternion, because q and -q stand for the same
        // rotation and many rotations take one direction onto another.
        var got = Vector3.Transform(Vector3.Normalize(from), q);
        Assert.True(Vector3.Distance(got, Vector3.Normalize(to)) < 1e-4f, $"{got}");
        Assert.Equal(1f, q.Length(), 4);
    }

    [Fact]
    public void From_to_rotation_is_identity_for_a_zero_direction_and_keeps_up_for_a_flat_half_turn()
    {
        Assert.Equal(Quaternion.Identity, MathUtil.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, MathUtil.FromToRotation(Vector3.UnitX, Vector3.Zero));
        // A half turn about Z would also take +X to -X but would leave up pointing down. Up
        // staying put shows that the turn is about the vertical axis.
        var up = Vector3.Transform(Vector3.UnitY, MathUtil.FromToRotation(Vector3.UnitX, -Vector3.UnitX));
        Assert.True(Vector3.Distance(up, Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void Rotate_around_swings_the_position_round_the_point_and_turns_the_rotation_with_it()
    {
        var host = TestKit.Host();
        var go = host.World.CreateObject("fist", new Vector3(2, 1, 0));
        // The offset from the point is (2, -4, 0). A quarter turn about +Y takes +X to -Z, giving
        // (0, -4, -2), and adding the point back gives (0, 1, -2).
        go.Transform.RotateAround(new Vector3(0, 5, 0), Vector3.UnitY, 90f);
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(0, 1, -2)) < 1e-4f, $"{go.Transform.Position}");
        // forward turned toward right by 90: now +X
        Assert.True(Vector3.Distance(go.Transform.Forward, Vector3.UnitX) < 1e-4f);
        var before = go.Transform.Position;
        // A zero axis defines no turn, so the position must stay exactly as it was, with no NaN
        // creeping in.
        go.Transform.RotateAround(Vector3.Zero, Vector3.Zero, 45f);
        Assert.Equal(before, go.Transform.Position);
        // a child keeps its place on the parent: local (0, 1, -1) is world (-1, 2, -2) now, and after turning
        // the parent back about its own position it is straight behind it again
        var child = host.World.CreateObject("tip", new Vector3(0, 1, -1), go.Transform);
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(-1, 2, -2)) < 1e-4f, $"{child.Transform.Position}");
        // The axis has length 2 but the turn is still 90 degrees, so its length does not count.
        // The point is the object's own position, so only its rotation changes, and the child goes
        // to (0, 1, -2) + (0, 1, -1).
        go.Transform.RotateAround(new Vector3(0, 1, -2), new Vector3(0, 2, 0), -90f);
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(0, 2, -3)) < 1e-4f, $"{child.Transform.Position}");
    }
}

public class MessageTests
{
    public class Turret : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Target(Vector3 point) => Calls.Add("Target " + point.X);
        public void Reset() => Calls.Add("Reset");
        /// <summary>
        /// Protected and virtual on purpose of the test: a message must find methods that are not
        /// public and call the override, once.
        /// </summary>
        protected virtual void Ping() => Calls.Add("base Ping");
        public void Boom(Vector3 _) => throw new InvalidOperationException("boom");
    }

    public sealed class BigTurret : Turret
    {
        protected override void Ping() => Calls.Add("derived Ping");
    }

    public sealed class Listener : Behaviour
    {
        public int Count;
        /// <summary>
        /// Private and without parameters, yet it shares its name with the method on Turret that
        /// takes a vector, so one message has to reach both forms.
        /// </summary>
        void Target() => Count++;
    }

    [Fact]
    public void A_message_reaches_every_component_with_the_method_by_argument_or_without_one()
    {
        var host = TestKit.Host();
        var go = host.World.CreateObject("turret");
        var t = go.AddComponent<BigTurret>();
        var l = go.AddComponent<Listener>();
        l.Enabled = false;                           // disabled components still receive
        // The result is the number of components whose method was called: BigTurret through the
        // Target it inherits, and Listener, which drops the argument.
        Assert.Equal(2, go.SendMessage("Target", new Vector3(4, 0, 0)));
        Assert.Equal(1, go.SendMessage("Ping"));
        Assert.Equal(1, go.SendMessage("Reset", 3.5f)); // a method without parameters takes any message
        Assert.Equal(["Target 4", "derived Ping", "Reset"], t.Calls);
        Assert.Equal(1, l.Count);
    }

    [Fact]
    public void A_missing_receiver_warns_once_an_inactive_object_gets_nothing_and_a_throw_is_contained()
    {
        var host = TestKit.Host();
        var w = host.World;
        var go = w.CreateObject("turret");
        var t = go.AddComponent<Turret>();
        Assert.Equal(0, go.SendMessage("Nobody", Vector3.One));
        Assert.Equal(0, go.SendMessage("Nobody"));
        // Two sends of the same unknown name, with and without an argument, leave a single
        // warning. This keeps a message sent in each frame from flooding the log.
        Assert.Equal(1, w.Log.Warnings);
        Assert.Equal(0, go.SendMessage("Other", requireReceiver: false));
        Assert.Equal(1, w.Log.Warnings);
        // A receiver that throws still counts as reached; the exception goes to the log and not to
        // the sender.
        Assert.Equal(1, go.SendMessage("Boom", Vector3.One));
        Assert.Equal(1, w.Log.Exceptions);
        go.SetActive(false);
        Assert.Equal(0, go.SendMessage("Target", Vector3.One));
        // Boom throws before it records anything, so an empty list shows that the Target sent to
        // the inactive object was not delivered.
        Assert.Empty(t.Calls);
    }

    public sealed class Aimer : Behaviour
    {
        public float Sum;
        void Aim(Vector3 p) => Sum += p.X;
    }

    [Fact]
    public void Sending_a_vector_message_allocates_nothing_once_warm()
    {
        var host = TestKit.Host();
        var go = host.World.CreateObject("turret");
        var a = go.AddComponent<Aimer>();
        go.AddComponent<Listener>();
        // The first send takes any one-time cost of finding the method, and adds 1 to Sum. The
        // loop adds 0 to 9, which is 45, hence 46 at the end.
        go.SendMessage("Aim", Vector3.One);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) go.SendMessage("Aim", new Vector3(i, 0, 0));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(46f, a.Sum);
    }
}

public class QuitTests
{
    sealed class QuitAt : Behaviour
    {
        public int frame;
        public int lastFrame;
        protected override void Update()
        {
            // Written ahead of the quit check in each Update, so it would show a later number if
            // another frame ran after the quit.
            lastFrame = Time.FrameCount;
            if (Time.FrameCount == frame)
            {
                Log.Info("Game is quitting...");
                World.Quit();
            }
        }
    }

    [Fact]
    public void Game_code_quits_the_runner_cleanly_at_the_end_of_the_frame()
    {
        var world = new World(1) { };
        world.Time.MaximumDeltaTime = 0f;
        QuitAt? q = null;
        // The builder hands the component out through q and sets its frame number after
        // AddComponent, which is early enough because Update does not run until the runner does.
        world.Scenes.Register("q", w => { q = w.CreateObject("menu").AddComponent<QuitAt>(); q.frame = 10; });
        world.Scenes.LoadNow("q");
        var runner = new Runner(world, new HeadlessPlatform(), new Options { Headless = true, Seconds = 5 }, null);
        Assert.Equal(0, runner.Run());
        // Ten frames were run and the last Update saw FrameCount 10, so counting starts at 1 and
        // the frame that asks to quit is the last one.
        Assert.Equal(10, runner.Frames);
        Assert.Equal(10, q!.lastFrame);
        Assert.True(world.QuitRequested);
        Assert.True(world.Log.Contains("Game is quitting..."));
    }
}

public class LoggerConsoleTests
{
    [Theory]
    [InlineData(null, false)]           // by default: warnings and errors only
    [InlineData(LogLevel.Info, true)]   // --debug
    public void The_console_shows_warnings_and_errors_and_info_only_when_asked_while_file_and_entries_keep_everything(LogLevel? consoleLevel, bool infoShown)
    {
        var log = new Logger { ToConsole = true, ConsoleOut = new StringWriter(), ConsoleError = new StringWriter() };
        // A null row leaves the level alone and so checks the logger's default, not a value set
        // here.
        if (consoleLevel is { } level) log.ConsoleLevel = level;
        string path = Path.Combine(Path.GetTempPath(), "breachline-log-" + Guid.NewGuid().ToString("N"), "log.txt");
        // Nothing here creates the folder, and its name is new on each run, so OpenFile has to
        // make the missing directory itself.
        log.OpenFile(path);
        log.Info("Hitbox Off");
        log.Warning("careful");
        log.Error("broken");
        // The file is closed before it is read, so its lines are complete on disk and the folder
        // can be deleted.
        log.CloseFile();

        // The level limits only what the console shows. The file and the entries are checked for
        // the info line in both rows.
        Assert.Equal(infoShown, log.ConsoleOut.ToString()!.Contains("Hitbox Off"));
        Assert.Contains("warning: careful", log.ConsoleError.ToString());
        Assert.Contains("error: broken", log.ConsoleError.ToString());
        var file = File.ReadAllText(path);
        Assert.Contains("Hitbox Off", file);
        Assert.Contains("warning: careful", file);
        Assert.True(log.Contains("Hitbox Off"));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}

public class LoggerInterpolatedLineTests
{
    [Fact]
    public void An_interpolated_line_reads_as_the_string_would_goes_to_every_sink_and_makes_no_string_for_the_file_alone()
    {
        var log = new Logger { ToConsole = true, ConsoleLevel = LogLevel.Info, ConsoleOut = new StringWriter(), ConsoleError = new StringWriter() };
        string path = Path.Combine(Path.GetTempPath(), "breachline-log-" + Guid.NewGuid().ToString("N"), "log.txt");
        log.OpenFile(path);
        int wave = 12, left = 7;
        float range = 12.5f;
        string name = "Grunt(Clone)";
        log.Info($"Wave {wave}: {left} enemies");
        log.Warning($"{name} alerted {left} enemies within {range} units");
        log.Error($"[{left,3}|{left,-3}] {range:0.00} {null as object} {new string('x', 600)}"); // padding, a format, null, a line past the buffer

        // The expected text is built by ordinary interpolation. The null is written as nothing,
        // which leaves two spaces between the number and the x's.
        string padded = $"[{left,3}|{left,-3}] {range:0.00}  {new string('x', 600)}";
        // Entries hold the bare text; the "warning: " and "error: " prefixes are added only on the
        // way to the console and the file.
        Assert.Equal(["Wave 12: 7 enemies", "Grunt(Clone) alerted 7 enemies within 12.5 units", padded], log.Entries.Select(e => e.Text));
        Assert.Equal((1, 1), (log.Warnings, log.Errors));
        Assert.Equal("Wave 12: 7 enemies" + Environment.NewLine, log.ConsoleOut.ToString());
        Assert.Equal("warning: Grunt(Clone) alerted 7 enemies within 12.5 units" + Environment.NewLine + "error: " + padded + Environment.NewLine, log.ConsoleError.ToString());

        // In play nothing is kept and info stays off the console: a line for the file alone makes no string.
        log.Capture = false;
        log.ToConsole = false;
        log.Info($"Wave {wave}: {left} enemies"); // the buffer has grown already
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Integers and a float are formatted here, which would allocate in each round if a string
        // were made. The lines have to go from the logger's own buffer to the file.
        for (int i = 0; i < 100; i++) log.Info($"Wave {wave + i}: {left} enemies within {range} units");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        log.CloseFile();

        var lines = File.ReadAllLines(path);
        // The file has one line ahead of the messages, so they start at index 1: three from the
        // first part, then the one sent to warm up.
        Assert.Equal(["Wave 12: 7 enemies", "warning: Grunt(Clone) alerted 7 enemies within 12.5 units", "error: " + padded, "Wave 12: 7 enemies"], lines[1..5]);
        // The loop ends at i = 99, so the last wave is 12 + 99 = 111. This shows that the lines
        // measured above were really written.
        Assert.Equal("Wave 111: 7 enemies within 12.5 units", lines[^1]);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void A_line_that_goes_nowhere_is_not_made_but_warnings_and_errors_still_count()
    {
        var log = new Logger { Capture = false };
        int made = 0;
        // Counts how often a placeholder is evaluated. With no place for the line to go the
        // expression is skipped altogether, so code inside a log line must not have effects that
        // the program needs.
        string Part() { made++; return "part"; }
        log.Info($"{Part()} info");
        log.Warning($"{Part()} warning");
        log.Error($"{Part()} error");
        Assert.Equal((0, 1, 1), (made, log.Warnings, log.Errors));
    }
}

public class TransformMatrixTests
{
    /// <summary>The world matrix from scratch: each parent's scale, rotation and translation, outermost last.</summary>
    static System.Numerics.Matrix4x4 FromScratch(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so scale applies first, then
        // rotation, then translation, and the parent's matrix goes on the right.
        var m = System.Numerics.Matrix4x4.CreateScale(t.LocalScale) * System.Numerics.Matrix4x4.CreateFromQuaternion(t.LocalRotation) * System.Numerics.Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * FromScratch(t.Parent);
    }

    [Fact]
    public void The_world_matrix_follows_every_write_to_the_object_or_a_parent_and_allocates_nothing()
    {
        var world = new World(1);
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid");
        var leaf = world.CreateObject("leaf");
        // False keeps the local values, so the object moves with its new parent; true, used
        // further down, keeps the world placement and changes the local values.
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        // The writes build on each other, so their order matters. They change the root, the middle
        // and the leaf itself, then detach the middle and attach it again, since each of these
        // must make the leaf's kept matrix out of date.
        var writes = new Action[]
        {
            () => root.Transform.Position = new System.Numerics.Vector3(3, 0, 0),
            () => mid.Transform.LocalRotation = MathUtil.Yaw(90f),
            () => root.Transform.LocalScale = new System.Numerics.Vector3(2f),
            () => leaf.Transform.Rotation = MathUtil.Yaw(-30f),
            () => mid.Transform.SetParent(null, true),
            () => mid.Transform.SetParent(root.Transform, false),
        };
        foreach (var write in writes)
        {
            _ = leaf.Transform.LocalToWorld; // kept from here until a write
            write();
            // The comparison has no tolerance, so multiplying in a different order from
            // FromScratch could fail through rounding alone.
            Assert.Equal(FromScratch(leaf.Transform), leaf.Transform.LocalToWorld);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = leaf.Transform.LocalToWorld;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
