/*
 * Checks the camera followers and the screen shake by stepping a headless world frame by frame and
 * comparing positions with values worked out by hand. CameraController glides towards its target
 * plus an offset and adds the shake; CameraFollow and HardFollow move rigidly; CameraRig joins a
 * camera, a controller and a shake. Frame order matters: the camera moves before the shake routine
 * writes, so it shows the offset of the previous frame. Host and its variants Follow and ShakeHost
 * build the scenes.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

public class CameraTests
{
    /// <summary>
    /// The build callback runs inside Load, so variables it captures are filled when this returns.
    /// Hosts with the same seed draw the same random numbers, which the strength test depends on.
    /// </summary>
    static HeadlessHost Host(Action<World> build, int seed = 7)
    {
        var host = new HeadlessHost(seed);
        host.World.Scenes.Register("t", build);
        Assert.True(host.Load("t"));
        return host;
    }

    /// <summary>
    /// Compares by distance between the points, not axis by axis, so small float errors pass and a
    /// failure prints both vectors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    sealed class Scene
    {
        public CameraController Cam = null!;
        public GameObject Target = null!;
        public ScreenShake? Shake;
    }

    /// <summary>
    /// Puts the target at x = 12 with an offset of 6 upwards, so the goal is (12, 6, 0) while the
    /// camera starts at the origin. With withShake the shake sits on an object of its own.
    /// </summary>
    static (HeadlessHost, Scene) Follow(float speed, bool withShake = false, bool setTarget = true)
    {
        var s = new Scene();
        var host = Host(w =>
        {
            s.Target = w.CreateObject("Player", new Vector3(12f, 0f, 0f));
            s.Target.Tag = "Player";
            var cam = w.CreateObject("Cam");
            s.Cam = cam.AddComponent<CameraController>();
            s.Cam.movementSpeed = speed;
            s.Cam.TargetOffset = new Vector3(0f, 6f, 0f);
            if (setTarget) s.Cam.SetTarget(s.Target.Transform);
            if (withShake) s.Shake = w.CreateObject("Shake").AddComponent<ScreenShake>();
        });
        return (host, s);
    }

    /// <summary>
    /// The share covered per frame is speed times frame time, held at 1: 5 × 1/60 is 1/12, while 5
    /// × 1/3 would be 1.67 and lands on the goal without overshooting. Speed 0 does not move at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f, 1f / 12f)]   // one twelfth of the remaining way per frame at 60 fps
    [InlineData(5f, 0.1f, 0.5f)]
    [InlineData(5f, 0.2f, 1f)]             // the product reaches 1: straight to the goal
    [InlineData(5f, 1f / 3f, 1f)]
    [InlineData(0f, 0.1f, 0f)]
    public void The_camera_covers_speed_times_frame_time_of_the_remaining_way(float speed, float dt, float fraction)
    {
        var (host, s) = Follow(speed);
        var goal = new Vector3(12f, 6f, 0f);
        host.World.Frame(dt);
        Near(goal * fraction, s.Cam.Transform.Position);
        host.World.Frame(dt);
        // The second frame covers the same share of what is left. With a fraction of 0.5 that is 1
        // - 0.5 × 0.5 = 0.75 of the way, or (9, 4.5, 0).
        float covered = 1f - (1f - fraction) * (1f - fraction);
        Near(goal * covered, s.Cam.Transform.Position);
    }

    [Fact]
    public void The_camera_stays_still_without_a_target_and_stops_when_the_target_is_destroyed()
    {
        // The scene does hold an object tagged Player, so this also shows that the controller does
        // not look for one by itself; finding the player is left to the rig.
        var (host, s) = Follow(5f, setTarget: false);
        host.Step(10);
        Near(Vector3.Zero, s.Cam.Transform.Position);

        s.Cam.SetTarget(s.Target.Transform);
        host.Step(30);
        var before = s.Cam.Transform.Position;
        Assert.True(before.X > 6f);
        host.World.Destroy(s.Target);
        host.Step(30);
        Near(before, s.Cam.Transform.Position);
        // The destroyed target reads as null, so later frames have nothing to follow and the
        // camera keeps its last position.
        Assert.Null(s.Cam.CurrentTarget);
    }

    [Fact]
    public void The_shake_offset_of_the_previous_frame_is_added_to_the_goal()
    {
        // At speed 1000 one frame gives 1000/60, well above 1, so the camera reaches its goal in
        // each frame and any remaining difference is the shake offset alone.
        var (host, s) = Follow(1000f, withShake: true);
        s.Shake!.StartShakeContinuous(0.5f);
        var written = s.Shake.shakeOffset; // the routine's first frame ran inside the call
        Assert.NotEqual(Vector3.Zero, written);
        for (int i = 0; i < 20; i++)
        {
            var target = new Vector3(12f + i, 0f, 0f);
            s.Target.Transform.Position = target;
            host.Step();
            // The camera moves in the frame hook; the shake routine writes the next offset after it.
            Near(target + new Vector3(0f, 6f, 0f) + written, s.Cam.Transform.Position);
            written = s.Shake.shakeOffset;
        }
    }

    static HeadlessHost ShakeHost(out ScreenShake shake)
    {
        // A lambda cannot capture an out parameter, so the component goes through a local first.
        // The step lets it go through a frame before a test uses it.
        ScreenShake? made = null;
        var host = Host(w => made = w.CreateObject("Shake").AddComponent<ScreenShake>());
        host.Step();
        shake = made!;
        return host;
    }

    /// <summary>
    /// Half a second takes 30 frames at normal speed and 60 at half speed. The magnitude limits
    /// each axis separately, so the whole offset can be longer than 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // game time: a slower clock makes the shake last longer
    public void A_timed_shake_stays_within_its_magnitude_and_ends_at_zero_after_its_game_time(float timeScale)
    {
        var host = ShakeHost(out var shake);
        host.World.Time.TimeScale = timeScale;
        shake.Shake(0.5f, 0.3f);
        int frames = (int)MathF.Round(0.5f / (timeScale / 60f));
        int nonZero = 0;
        // The offset is read before each step, so the first sample is the one written inside the
        // Shake call. Five extra frames show that it stays at zero, and the count may be one off
        // because of rounding at the end.
        for (int i = 0; i < frames + 5; i++)
        {
            var o = shake.shakeOffset;
            Assert.Equal(0f, o.Z);
            Assert.InRange(o.X, -0.3f, 0.3f);
            Assert.InRange(o.Y, -0.3f, 0.3f);
            if (o != Vector3.Zero) nonZero++;
            host.Step();
        }
        Assert.InRange(nonZero, frames - 1, frames + 1);
        Assert.Equal(Vector3.Zero, shake.shakeOffset);
    }

    /// <summary>
    /// Two worlds with equal seeds shake side by side, so their offsets differ by the strength
    /// factor alone; 7 is held to 1 and must match the full shake. The setting is stored before
    /// Shake because that call already writes an offset.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(7f)] // stored out of range: full, not more
    public void The_shake_strength_setting_scales_what_the_camera_shows(float strength)
    {
        var full = ShakeHost(out var a);
        var scaled = ShakeHost(out var b);
        scaled.World.Settings.SetFloat(ScreenShake.StrengthKey, strength);
        a.Shake(0.5f, 0.3f);
        b.Shake(0.5f, 0.3f);
        for (int i = 0; i < 20; i++)
        {
            Near(a.shakeOffset * Math.Clamp(strength, 0f, 1f), b.shakeOffset);
            full.Step();
            scaled.Step();
        }
    }

    [Fact]
    public void A_shake_of_zero_duration_leaves_the_offset_at_zero()
    {
        var host = ShakeHost(out var shake);
        // The large magnitude makes even a single written frame easy to notice.
        shake.Shake(0f, 5f);
        Assert.Equal(Vector3.Zero, shake.shakeOffset);
        host.Step(3);
        Assert.Equal(Vector3.Zero, shake.shakeOffset);

        shake.Shake(0.2f, float.NaN); // a bad magnitude shakes by nothing instead of poisoning the camera
        host.Step();
        Assert.True(float.IsFinite(shake.shakeOffset.X) && float.IsFinite(shake.shakeOffset.Y));
    }

    /// <summary>
    /// Both routines write the same field, so the later one wins. When the short shake ends after
    /// 15 frames it writes zero over the weak offset of that frame, and the weak one shows again a
    /// frame later.
    /// </summary>
    [Fact]
    public void Overlapping_shakes_take_the_offset_of_the_last_to_run_with_one_zero_frame_when_the_shorter_ends()
    {
        var host = ShakeHost(out var shake);
        shake.Shake(1f, 0.1f);   // long and weak, started first
        shake.Shake(0.25f, 5f);  // short and strong, runs last each frame
        var mags = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            var o = shake.shakeOffset;
            mags.Add(MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)));
        }
        Assert.Contains(mags.GetRange(0, 10), m => m > 0.1f);           // the strong one shows while both run
        int firstZero = mags.IndexOf(0f);
        Assert.InRange(firstZero, 13, 16);                               // the strong one ends after 0.25 s
        Assert.True(mags[firstZero + 1] is > 0f and <= 0.1f);            // the weak one writes again next frame
        // The window ends at frame 57 at the latest, before the weak shake's 60 frames are over,
        // so it tests the weak shake and not the silence after it.
        Assert.All(mags.GetRange(firstZero + 1, 40), m => Assert.True(m <= 0.1f));
        host.Step(5);
        Assert.Equal(Vector3.Zero, shake.shakeOffset);                  // both over after 1 s
    }

    [Fact]
    public void The_continuous_shake_starts_once_stops_on_request_and_leaves_timed_shakes_running()
    {
        var host = ShakeHost(out var shake);
        shake.StopShake(); // nothing running: still fine, offset zero
        Assert.Equal(Vector3.Zero, shake.shakeOffset);

        shake.StartShakeContinuous(0.2f);
        shake.StartShakeContinuous(3f); // ignored: the first magnitude stays
        // Over 120 frames a magnitude of 3 would almost surely pass 0.2, so staying inside the
        // range shows that the second start had no effect.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.InRange(shake.shakeOffset.X, -0.2f, 0.2f);
        }
        Assert.True(shake.IsShakingContinuously);

        shake.Shake(1f, 0.05f);
        // StopShake zeroes the offset at once but ends the continuous routine only. The timed
        // shake therefore shows nothing until its next write, one step later.
        shake.StopShake();
        Assert.Equal(Vector3.Zero, shake.shakeOffset);
        Assert.False(shake.IsShakingContinuously);
        host.Step();
        Assert.NotEqual(Vector3.Zero, shake.shakeOffset); // the timed shake goes on
        Assert.InRange(shake.shakeOffset.X, -0.05f, 0.05f);
        host.Step(70);
        Assert.Equal(Vector3.Zero, shake.shakeOffset);

        shake.StartShakeContinuous(0.1f); // startable again after a stop
        Assert.True(shake.IsShakingContinuously);
    }

    /// <summary>
    /// Deactivation ends the running routine, so the continuous flag has to be cleared with it;
    /// otherwise the next start would be ignored as already running. The non-zero offset at the end
    /// shows that a routine really runs and that it is not just the flag.
    /// </summary>
    [Fact]
    public void Deactivating_the_shake_object_zeroes_the_offset_and_frees_the_continuous_shake()
    {
        var host = ShakeHost(out var shake);
        shake.StartShakeContinuous(1f);
        host.Step(3);
        shake.GameObject.SetActive(false);
        Assert.Equal(Vector3.Zero, shake.shakeOffset);
        shake.GameObject.SetActive(true);
        shake.StartShakeContinuous(0.5f);
        Assert.True(shake.IsShakingContinuously);
        host.Step();
        Assert.NotEqual(Vector3.Zero, shake.shakeOffset);
    }

    /// <summary>
    /// The duplicate removes its whole object, not just the component, so a shake must not share an
    /// object with anything that has to survive. Once the first is destroyed, Of returns null
    /// instead of a dead component.
    /// </summary>
    [Fact]
    public void The_first_shake_component_stays_and_a_second_removes_its_own_object()
    {
        ScreenShake? first = null;
        GameObject? second = null;
        var host = Host(w =>
        {
            first = w.CreateObject("Shake A").AddComponent<ScreenShake>();
            second = w.CreateObject("Shake B");
            second.AddComponent<ScreenShake>();
        });
        host.Step();
        Assert.Same(first, ScreenShake.Of(host.World));
        Assert.False(second.Exists());
        host.World.Destroy(first!.GameObject);
        host.Step();
        Assert.Null(ScreenShake.Of(host.World));
    }

    /// <summary>
    /// The player is looked up by tag once, at the start. The follower then sits at player plus
    /// offset without smoothing, (1, 0, 2) + (0, 10, -5) = (1, 10, -3), and a player created after
    /// that first step is ignored.
    /// </summary>
    [Fact]
    public void CameraFollow_sits_rigidly_over_the_player_found_at_start_and_a_missing_player_is_never_followed()
    {
        GameObject? player = null;
        CameraFollow? follow = null, lonely = null;
        var host = Host(w =>
        {
            player = w.CreateObject("P", new Vector3(1f, 0f, 2f));
            player.Tag = "Player";
            follow = w.CreateObject("Cam").AddComponent<CameraFollow>();
            follow.offset = new Vector3(0f, 10f, -5f);
        });
        host.Step();
        Near(new Vector3(1f, 10f, -3f), follow!.Transform.Position);
        player!.Transform.Position = new Vector3(-4f, 0f, 0f);
        host.Step();
        Near(new Vector3(-4f, 10f, -5f), follow.Transform.Position);

        var host2 = Host(w => lonely = w.CreateObject("Cam2").AddComponent<CameraFollow>());
        host2.Step();
        var late = host2.World.CreateObject("P");
        late.Tag = "Player";
        late.Transform.Position = new Vector3(5f, 0f, 5f);
        host2.Step(5);
        Near(Vector3.Zero, lonely!.Transform.Position);
    }

    /// <summary>
    /// Without sticky the offset is fixed at the start, (0, 3, 0) - (2, 0, 0) = (-2, 3, 0), and
    /// added to the moved target to give (3, 4, -2). The first step must come before the move, or a
    /// different offset would be kept.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HardFollow_sticks_to_the_target_or_keeps_the_starting_offset(bool sticky)
    {
        GameObject? target = null;
        HardFollow? follow = null;
        var host = Host(w =>
        {
            target = w.CreateObject("T", new Vector3(2f, 0f, 0f));
            follow = w.CreateObject("F", new Vector3(0f, 3f, 0f)).AddComponent<HardFollow>();
            follow.target = target.Transform;
            follow.sticky = sticky;
        });
        host.Step();
        target!.Transform.Position = new Vector3(5f, 1f, -2f);
        host.Step();
        Near(sticky ? new Vector3(5f, 1f, -2f) : new Vector3(3f, 4f, -2f), follow!.Transform.Position);
    }

    /// <summary>
    /// Target measures the offset when it is called: (0, 3, 0) - (10, 0, 0) = (-10, 3, 0). The
    /// follower does not jump, and moving the target by 1 moves it by 1.
    /// </summary>
    [Fact]
    public void HardFollow_given_a_target_later_keeps_the_offset_it_has_then()
    {
        HardFollow? follow = null;
        var host = Host(w => follow = w.CreateObject("F", new Vector3(0f, 3f, 0f)).AddComponent<HardFollow>());
        host.Step();
        var target = host.World.CreateObject("T", new Vector3(10f, 0f, 0f));
        follow!.Target(target.Transform);
        host.Step();
        Near(new Vector3(0f, 3f, 0f), follow.Transform.Position);
        target.Transform.Position = new Vector3(11f, 0f, 0f);
        host.Step();
        Near(new Vector3(1f, 3f, 0f), follow.Transform.Position);
    }

    /// <summary>
    /// With a shake already in the scene, a second one placed on the camera would remove the
    /// camera's object under the duplicate rule; the Exists check guards against that.
    /// </summary>
    [Fact]
    public void The_rig_targets_the_player_once_it_exists_and_never_puts_its_shake_on_the_camera()
    {
        GameObject? cam = null;
        CameraController? controller = null;
        var host = Host(w =>
        {
            w.CreateObject("Old Shake").AddComponent<ScreenShake>(); // the scene already has one
            cam = w.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            controller = CameraRig.Attach(w, cam, new Vector3(0f, 10f, -8f));
        });
        host.Step(5);
        Assert.True(cam.Exists());
        Near(Vector3.Zero, cam.Transform.Position); // no player yet: still

        var player = host.World.CreateObject("Hero", new Vector3(4f, 0f, 4f));
        player.Tag = "Player";
        host.Step();
        Assert.Same(player.Transform, controller!.CurrentTarget);
        Near(new Vector3(4f, 10f, -4f), cam.Transform.Position); // the first target is taken without a glide

        player.Transform.Position = new Vector3(16f, 0f, 4f);
        host.Step();
        Near(new Vector3(5f, 10f, -4f), cam.Transform.Position); // then smoothed: 1/12 of 12 m

        // A replacement player (a restarted level) is picked up after the old one is gone.
        host.World.Destroy(player);
        var second = host.World.CreateObject("Hero 2", new Vector3(-8f, 0f, 0f));
        second.Tag = "Player";
        host.Step(2);
        Assert.Same(second.Transform, controller.CurrentTarget);

        Assert.NotNull(ScreenShake.Of(host.World));
        // Without a camera object the rig attaches nothing and returns null.
        Assert.Null(CameraRig.Attach(host.World, null));
    }

    [Fact]
    public void A_level_camera_made_by_the_rig_looks_at_the_player_from_its_offset()
    {
        CameraController? controller = null;
        var host = Host(w => controller = CameraRig.CreateMainCamera(w, new Vector3(3f, 0f, 3f)));
        host.Step();
        var cam = Camera.Main(host.World);
        Assert.NotNull(cam);
        Assert.Same(controller!.GameObject, cam.GameObject);
        // The offset points from target to camera, so its negative is the viewing direction. A dot
        // product above 0.9999 allows less than one degree of error, and it is checked before any
        // player exists.
        var toTarget = Vector3.Normalize(-CameraRig.DefaultOffset);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.9999f);

        var player = host.World.CreateObject("Hero", new Vector3(-2f, 0f, 7f));
        player.Tag = "Player";
        host.Step();
        // The first target is taken without a glide, so a single step puts the camera at exactly
        // player plus DefaultOffset.
        Near(player.Transform.Position + CameraRig.DefaultOffset, cam.Transform.Position);
        Assert.NotNull(ScreenShake.Of(host.World));
    }
}
