/*
 * Checks the posing and timing of a skeletal figure on a UI canvas. Make builds a host and a
 * figure with a two-bone skeleton; a test then sets or queues animations on the figure's State,
 * steps the host and reads bone positions and angles back. One step is 1/60 s and the keys are
 * linear, so expected angles follow by arithmetic from the number of steps.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>The UI skeletal figure: bones, named animations on tracks, queueing with delays, cross-fades and time scales.</summary>
public class SkeletonFigureTests
{
    /// <summary>A body pointing up (100 long) with an arm at its top pointing right; "intro" turns the arm 0→90° in 1 s, "loop" 45→0→45° over 2 s.</summary>
    static FigureSkeleton Skeleton()
    {
        // The body rests at 90° and is 100 long, so its tip is at (0, 100). The arm's offset and
        // angle are relative to the body: (100, 0) puts it on that tip, and 90° - 90° makes it
        // point right, at 0°.
        var s = new FigureSkeleton("menu")
            .Bone("body", null, Vector2.Zero, 90f, 100f, 30f, Color.White, FigureShape.Block)
            .Bone("arm", "body", new Vector2(100f, 0f), -90f, 50f, 10f, Color.Red);
        s.AddAnimation("intro", 1f).Turn("arm", Ease.Linear, (0f, 0f), (1f, 90f));
        // The last key repeats the first angle, so the loop wraps without a jump.
        s.AddAnimation("loop", 2f).Turn("arm", Ease.Linear, (0f, 45f), (1f, 0f), (2f, 45f));
        return s;
    }

    static (HeadlessHost host, SkeletonFigure fig) Make()
    {
        var host = TestKit.Host();
        var canvas = Ui.Canvas(host.World, "Menu");
        var rect = Ui.Rect(canvas.Transform, "Figure", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        var fig = rect.GameObject.AddComponent<SkeletonFigure>();
        fig.Skeleton = Skeleton();
        return (host, fig);
    }

    static float ArmAngle(SkeletonFigure f)
    {
        // Bones are numbered in the order they were added: 0 is the body, 1 the arm.
        f.GetBoneWorld(1, out _, out float angle, out _);
        return angle;
    }

    [Fact]
    public void Bones_lay_out_from_the_root_and_an_animation_turns_them()
    {
        var (host, fig) = Make();
        fig.GetBoneWorld(1, out var start, out float angle, out var end);
        Assert.True(Vector2.Distance(start, new Vector2(0, 100)) < 1e-3f);
        Assert.Equal(0f, angle, 3);
        Assert.True(Vector2.Distance(end, new Vector2(50, 100)) < 1e-3f);
        var e = fig.State.SetAnimation(0, "intro", false)!;
        // 30 steps are 0.5 s, half of the 90° turn. The 60 after that run past the 1 s length,
        // where an animation that does not loop stays on its last pose.
        host.Step(30);
        Assert.Equal(45f, ArmAngle(fig), 1);
        host.Step(60);
        Assert.True(e.IsComplete);
        Assert.Equal(90f, ArmAngle(fig), 3);          // held at its end
    }

    [Fact]
    public void A_queued_loop_starts_at_its_delay_cross_fades_in_and_runs_at_its_own_time_scale()
    {
        var (host, fig) = Make();
        const float overlap = 0.2f;
        var intro = fig.State.SetAnimation(0, "intro", false)!;
        intro.TimeScale = 1f;
        // The delay counts from the start of the intro: 1 - 0.2 = 0.8 s, or 48 steps. Max keeps it
        // from going negative for an intro shorter than the overlap.
        var loop = fig.State.AddAnimation(0, "loop", true, MathF.Max(0f, intro.Animation.Duration - overlap))!;
        loop.TimeScale = 0.25f;
        host.Step(47);                                   // 0.783 s: still the intro
        Assert.Same(intro, fig.State.GetCurrent(0));
        host.Step(1);                                    // 0.8 s: the loop takes the track
        Assert.Same(loop, fig.State.GetCurrent(0));
        Assert.Same(intro, loop.MixingFrom);
        // The mix runs in figure time, not at the loop's quarter speed: 6 steps are 0.1 s, half of
        // 0.2 s. Slowed by the loop's scale it would still be mixing after the 10 further steps
        // below.
        host.Step(6);                                    // half way through the 0.2 s mix
        float introAngle = 90f * intro.TrackTime;
        float loopAngle = 45f - 45f * loop.AnimationTime;
        // At half the mix both poses weigh the same. With the intro at 0.9 s (81°) and the loop at
        // 0.025 s (about 43.9°), the arm stands near 62.4°.
        Assert.Equal((introAngle + loopAngle) / 2f, ArmAngle(fig), 0);
        host.Step(10);
        Assert.Null(loop.MixingFrom);
        Assert.Equal(16f / 60f * 0.25f, loop.TrackTime, 3);   // a quarter speed
        Assert.Equal(45f - 45f * loop.AnimationTime, ArmAngle(fig), 2);
    }

    [Fact]
    public void The_figure_time_scale_multiplies_and_paused_game_time_freezes_it_unless_unscaled()
    {
        var (host, fig) = Make();
        fig.TimeScale = 2f;
        var e = fig.State.SetAnimation(0, "intro", false)!;
        // 15 steps are 0.25 s, doubled by the figure's own scale to 0.5 s.
        host.Step(15);
        Assert.Equal(0.5f, e.TrackTime, 3);
        host.World.Time.TimeScale = 0f;
        host.Step(15);
        Assert.Equal(0.5f, e.TrackTime, 3);
        // Unscaled time ignores the paused game clock but not the figure's own scale, so 15 steps
        // add another 0.5 s.
        fig.UnscaledTime = true;
        host.Step(15);
        Assert.Equal(1f, e.TrackTime, 3);
    }

    [Fact]
    public void An_unknown_animation_warns_once_and_changes_nothing()
    {
        var (host, fig) = Make();
        var e = fig.State.SetAnimation(0, "intro", false);
        Assert.Null(fig.State.SetAnimation(0, "wave", false));
        // The same unknown name a second time: it returns null again but adds no second warning.
        Assert.Null(fig.State.AddAnimation(0, "wave", true, 0f));
        Assert.Equal(1, host.World.Log.Warnings);
        Assert.Same(e, fig.State.GetCurrent(0));
        Assert.Null(e!.Next);
    }

    [Fact]
    public void A_higher_track_poses_only_its_own_bones_and_clearing_returns_to_rest()
    {
        var s = Skeleton();
        // A single key holds the body at a constant 10° turn, so its world angle is 90 + 10 =
        // 100°.
        s.AddAnimation("lean", 1f).Turn("body", Ease.Linear, (0f, 10f));
        var (host, fig) = Make();
        fig.Skeleton = s;
        fig.State.SetAnimation(0, "intro", false);
        fig.State.SetAnimation(1, "lean", true);
        host.Step(30);
        fig.GetBoneWorld(0, out _, out float body, out _);
        Assert.Equal(100f, body, 2);
        Assert.Equal(55f, ArmAngle(fig), 1);             // 10 + 45: the arm follows the body and keeps track 0's turn
        // No step follows, so the rest pose must be back as soon as the tracks are cleared.
        fig.State.ClearTracks();
        Assert.Equal(0f, ArmAngle(fig), 3);
    }

    [Fact]
    public void A_playing_figure_allocates_nothing_per_frame()
    {
        var (host, fig) = Make();
        fig.State.SetAnimation(0, "intro", false);
        var loop = fig.State.AddAnimation(0, "loop", true, 0.8f)!;
        loop.TimeScale = 0.25f;
        // The loop takes over at step 48 and the mix needs 12 more, so by step 70 the change is
        // over and only steady playback is measured.
        host.Step(70);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers the whole frame on this thread, so an allocation anywhere in the host's step
        // fails the test too, not just one in the figure.
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(loop, fig.State.GetCurrent(0));
    }
}
