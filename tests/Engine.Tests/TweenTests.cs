/*
 * Tests the easing curves on their own and then the tweens that use them to move UI rects,
 * transforms, alphas and plain values. A tween is started through Tweens, which returns a handle
 * for setting ease, loops, delay and callback or for killing it; stepping the headless host then
 * drives it. At 60 steps per second a half-second tween ends on step 30, so the tests can compare
 * values in mid-course and demand exact ones at the end. A handle can outlive its tween, and
 * several tests check that a stale one has no effect.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class EaseTests
{
    /// <summary>
    /// Takes the cases from the enum itself, so a newly added ease is tested without touching this
    /// list.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped, even for the Back eases that overshoot within the
        // range.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        // Just before the end the curve must already be close to 1; this catches a formula that is
        // wrong but hidden by the exact value returned at 1.
        float near = Easing.Evaluate(ease, 0.999f);
        Assert.InRange(near, 0.95f, 1.05f);
    }

    /// <summary>
    /// Expected values come from the formulas: InQuad at 0.5 is 0.5 squared, 0.25; OutQuad mirrors
    /// it to 0.75; InOutQuad at 0.25 is 2 times 0.0625, 0.125. The Back curves leave the range, so
    /// InBack is negative and OutBack exceeds 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }
}

public class TweenTests
{
    /// <summary>
    /// The box starts at anchored position zero, the start value behind the numbers in the tests
    /// below.
    /// </summary>
    static (HeadlessHost host, RectTransform rect) Rig()
    {
        var host = new HeadlessHost();
        var canvas = Ui.Canvas(host.World, "Canvas");
        var rect = Ui.Rect(canvas.Transform, "Box", new Vector2(0.5f), Vector2.Zero, new Vector2(100));
        return (host, rect);
    }

    [Fact]
    public void A_tween_completes_exactly_at_its_end_and_calls_back_once()
    {
        var (host, rect) = Rig();
        int done = 0;
        var h = Tweens.AnchorX(rect, -400f, 0.5f).SetEase(Ease.OutQuad).OnComplete(() => done++);
        host.Step(15); // half way: out-quad gives three quarters
        Assert.Equal(-300f, rect.AnchoredX, 2);
        // Step 29, one frame short of the end: not yet at the target and no callback.
        host.Step(14);
        Assert.NotEqual(-400f, rect.AnchoredX);
        Assert.Equal(0, done);
        Assert.True(h.IsActive);
        host.Step(1); // frame 30 = 0.5 s
        // Compared without tolerance: the last step must write the target itself, not a rounded
        // interpolation.
        Assert.Equal(-400f, rect.AnchoredX);
        Assert.Equal(0f, rect.AnchoredY);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
        host.Step(30);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_yoyo_loop_goes_out_and_comes_back()
    {
        var (host, rect) = Rig();
        int done = 0;
        // Each of the two loops lasts 0.5 s, one out and one back, so the callback is due after 60
        // steps and the scale ends where it began.
        Tweens.Scale(rect, 1.2f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        host.Step(15);
        Assert.Equal(1.1f, rect.Transform.LocalScale.X, 4);
        host.Step(15);
        Assert.Equal(1.2f, rect.Transform.LocalScale.X, 4);
        host.Step(15);
        Assert.Equal(1.1f, rect.Transform.LocalScale.X, 4);
        Assert.Equal(0, done);
        host.Step(15);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_and_infinite_loops_never_complete()
    {
        var (host, rect) = Rig();
        int done = 0;
        // A loop count of -1 repeats until killed. After 45 steps the second round is half done,
        // giving 50.
        var h = Tweens.AnchorY(rect, 100f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done++);
        host.Step(45);
        Assert.Equal(50f, rect.AnchoredY, 2);
        // Ten more seconds, or 20 further rounds, without a completion.
        host.Step(600);
        Assert.Equal(0, done);
        Assert.True(h.IsActive);
        h.Kill();
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_does_not_call_back()
    {
        var (host, rect) = Rig();
        int done = 0;
        var h = Tweens.AnchorPos(rect, new Vector2(100, 200), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.Step(30);
        h.Kill();
        var at = rect.AnchoredPosition;
        host.Step(60);
        Assert.Equal(at, rect.AnchoredPosition);
        Assert.Equal(new Vector2(50, 100), at);
        Assert.Equal(0, done);

        var h2 = Tweens.AnchorPos(rect, new Vector2(0, 0), 1f).OnComplete(() => done++);
        host.Step(1);
        // Killing with complete jumps to the target and calls back, unlike the plain Kill above,
        // which leaves the box at (50, 100).
        h2.Kill(complete: true);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1, done);
        h.Kill(complete: true); // a stale handle does nothing, even if its tween object was reused
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reused_its_slot()
    {
        var (host, rect) = Rig();
        var old = Tweens.AnchorX(rect, 10f, 0.1f);
        // The 0.1 s tween needs 6 steps, so it has finished and its slot is free for the next one.
        host.Step(10);
        Assert.False(old.IsActive);
        var fresh = Tweens.AnchorX(rect, 20f, 1f);
        old.Kill();
        // Neither this call nor the Kill may reach the fresh tween, which has to stay active and
        // arrive at 20.
        old.SetEase(Ease.InBack);
        Assert.True(fresh.IsActive);
        host.Step(60);
        Assert.Equal(20f, rect.AnchoredX);
    }

    [Fact]
    public void A_delay_waits_and_the_start_value_is_read_when_it_ends()
    {
        var (host, rect) = Rig();
        Tweens.AnchorX(rect, 100f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(15);
        rect.AnchoredX = 50f; // moved during the delay: the tween starts from here
        // Step 30 ends the delay. From there the tween runs from 50 to 100, so 15 steps later it
        // is at 75; a start value read at creation would have given 50.
        host.Step(15);
        Assert.Equal(50f, rect.AnchoredX, 3);
        host.Step(15);
        Assert.Equal(75f, rect.AnchoredX, 3);
        host.Step(15);
        Assert.Equal(100f, rect.AnchoredX);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_and_unscaled_ones_go_on()
    {
        var (host, rect) = Rig();
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var img = Ui.Image(rect.Transform, "Img", new Vector2(0.5f), Vector2.Zero, new Vector2(10), Color.White);
        host.World.Time.TimeScale = 0f;
        Tweens.Fade(group, 0f, 0.5f).SetEase(Ease.Linear);
        Tweens.Fade(img, 0f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        // Long enough for both fades, but only the unscaled one advances; the group's fade keeps
        // its full duration for when time runs again.
        host.Step(30);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, img.Alpha);
        host.World.Time.TimeScale = 1f;
        host.Step(30);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_is_dropped_without_calling_back()
    {
        var (host, rect) = Rig();
        int done = 0;
        Tweens.AnchorY(rect, -100f, 1f).OnComplete(() => done++);
        host.Step(10);
        host.World.Destroy(rect.GameObject);
        // Runs past the tween's 1 s length, so a callback or an access to the destroyed rect would
        // show in the counts; the tween must also have left the active list.
        host.Step(120);
        Assert.Equal(0, done);
        Assert.Equal(0, host.World.Log.Exceptions);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void When_two_tweens_drive_one_property_the_newer_wins_and_callbacks_may_chain()
    {
        var (host, rect) = Rig();
        // Left running to compete with the later tweens; its target of -400 must not show in the
        // results.
        Tweens.AnchorX(rect, -400f, 1f);
        host.Step(10);
        var steps = new List<string>();
        Tweens.AnchorX(rect, 300f, 0.5f).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            steps.Add("out");
            // Starts a tween from inside a completion callback, while the tween system is handling
            // the one that just ended.
            Tweens.AnchorX(rect, 0f, 0.5f).SetEase(Ease.InOutSine).OnComplete(() => steps.Add("back"));
        });
        host.Step(30);
        Assert.Equal(300f, rect.AnchoredX);
        Assert.Equal(new[] { "out" }, steps);
        host.Step(31); // the first tween still runs until 1 s but the return leg was made later and wins
        Assert.Equal(0f, rect.AnchoredX, 3);
        Assert.Equal(new[] { "out", "back" }, steps);
    }

    [Fact]
    public void Position_and_value_tweens_and_a_throwing_callback_is_contained()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Thing", new Vector3(1, 0, 0));
        float seen = -1f;
        // The throwing callback must cost only one logged exception: the transform still ends on
        // its target and the value tween still reaches 4.
        Tweens.Move(go.Transform, new Vector3(1, 0, 10), 1f).SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException("boom"));
        // Has no target object, so the world is passed in, and each new value goes to the setter:
        // half way from 2 to 4 gives 3.
        Tweens.Value(host.World, 2f, 4f, 1f, v => seen = v).SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(5f, go.Transform.Position.Z, 3);
        Assert.Equal(3f, seen, 3);
        host.Step(30);
        Assert.Equal(new Vector3(1, 0, 10), go.Transform.Position);
        Assert.Equal(4f, seen);
        Assert.Equal(1, host.World.Log.Exceptions);
    }
}
