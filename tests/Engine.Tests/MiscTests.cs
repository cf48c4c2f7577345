/*
 * Tests three helpers that stand apart from each other: the seeded random generator, the rotation
 * and vector maths, and the command line parser. Nothing is shared between the classes, and only
 * the reparenting test needs a world. Rotation results are compared to a few decimals, because
 * they pass through floating-point trigonometry, while cases that return an input or a target
 * unchanged are compared exactly.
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
        // With this many draws from five values, each one turns up, so the set's size shows that
        // both 0 and 4 can be reached.
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(0, 5);
            Assert.InRange(v, 0, 4);
            seen.Add(v);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(3, r.Range(3, 3));
        // An empty or reversed range gives back the lower argument instead of throwing.
        Assert.Equal(3, r.Range(3, 1));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new Rng(42); var b = new Rng(42); var c = new Rng(43);
        // ToArray fixes the eight draws. The query is lazy, so without it the second comparison
        // would draw further numbers from the generator.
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
        // Angles come back in the range given: the yaw reads as 250, not as the equivalent -110.
        Assert.Equal(250f, e.Y, 2);
        Assert.Equal(5f, e.Z, 2);
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(90));
        Assert.Equal(1f, f.X, 4);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_the_fallback_for_degenerate_directions()
    {
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY, Quaternion.Identity);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        // The direction (1, 0, 1) has length √2, so the unit forward has X = 1/√2, which is √0.5.
        Assert.Equal(MathF.Sqrt(0.5f), f.X, 4);
        var fallback = MathUtil.Yaw(33);
        Assert.Equal(fallback, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY, fallback));
        // Looking straight along the up vector leaves the turn about that axis undefined, so the
        // fallback is returned, as for a zero direction.
        Assert.Equal(fallback, MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitY, fallback));
    }

    [Theory]
    [InlineData(90f, 30f, 30f)]
    [InlineData(20f, 30f, 20f)]
    [InlineData(0f, 30f, 0f)]
    public void Rotate_towards_turns_by_at_most_the_given_angle(float target, float max, float expected)
    {
        // The result is the smaller of the two angles: 90 is cut to 30, while 20 is reached in
        // full. The 0 case checks that equal rotations give no turn.
        var r = MathUtil.RotateTowards(Quaternion.Identity, MathUtil.Yaw(target), max);
        Assert.Equal(expected, MathUtil.Angle(Quaternion.Identity, r), 2);
    }

    [Fact]
    public void Safe_normalize_gives_zero_for_tiny_vectors_and_move_towards_never_passes_the_target()
    {
        Assert.Equal(Vector3.Zero, MathUtil.SafeNormalize(new Vector3(1e-6f, 0, 0)));
        // The target is 2 away and the step is 5, so the move stops at the target; a step of 1
        // covers half the way.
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
        // Detaching keeps the world position, so the local one has to be recomputed from (0, 0, 1)
        // to the old world place at X = 11.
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
            "--replay", "r.txt", "--record", "w.txt", "--state", "s.json", "--stats"], out var error);
        Assert.Null(error);
        // Compares the whole result in one go, which relies on Options being equal by value.
        Assert.Equal(new Options
        {
            Scene = "sandbox", Character = "Vincent", Seed = 9, Headless = true, Seconds = 2.5, Replay = "r.txt",
            Record = "w.txt", State = "s.json", Stats = true,
        }, o);
    }

    /// <summary>
    /// The cases are an unknown option, a seed that is no number, a negative duration, a missing
    /// value, an unknown character, and two options that cannot be combined.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--seconds", "-1")]
    [InlineData("--scene")]
    [InlineData("--character", "Bob")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void Bad_arguments_give_a_one_line_message(params string[] args)
    {
        // A null result is the sign of failure, and the message that comes with it must be
        // non-blank and fit on one line.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }
}
