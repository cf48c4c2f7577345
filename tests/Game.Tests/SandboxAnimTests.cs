/*
 * Plays the animation sandbox headless and compares poses, colours, particles and text with the
 * moments its timeline should have reached. Time adds up inside a test, because each RunSeconds or
 * Step call continues from the previous one, so changing one wait shifts every later check. The
 * first class shares a helper that loads the scene into a fresh host. The second drives a Runner
 * directly, since it needs the exit code and frame count of a whole run.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

public class SandboxAnimTests
{
    static HeadlessHost Scene()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load(SandboxAnim.SceneName));
        return host;
    }

    [Fact]
    public void The_door_swings_the_chest_opens_the_roof_fades_and_the_box_slides_in()
    {
        var host = Scene();
        var w = host.World;
        var hinge = w.Find("Hinge")!.Transform;
        var lid = w.Find("Lid")!.Transform;
        var roof = w.Find("Roof")!.GetComponent<MeshRenderer>()!;
        var box = w.Find("Dialogue Box")!.GetComponent<RectTransform>()!;
        host.RunSeconds(1.5f);
        // The angle is taken as a signed difference from 0, so a yaw of 260 degrees counts as
        // -100. The last argument compares to zero decimal places, that is, to whole degrees.
        Assert.Equal(-100f, MathUtil.DeltaAngle(0f, MathUtil.ToEuler(hinge.LocalRotation).Y), 0);
        Assert.True(MathUtil.Angle(lid.LocalRotation, Quaternion.Identity) > 90f);
        Assert.True(w.Find("Glint")!.ActiveSelf);
        Assert.Equal(new Vector2(120f, 40f), box.AnchoredPosition);
        host.RunSeconds(1f);
        // This is 2.5 s into the scene, while the roof is faded but not wholly invisible.
        Assert.InRange(roof.EffectiveColor.A, 0.19f, 0.5f);
        // The total is now 1.5 + 1 + 1.75 = 4.25 s, just past the 4.1 s at which the blend back to
        // shut ends.
        host.RunSeconds(1.75f);                      // shut again from 3.5 s, blended over 0.6 s
        Assert.Equal(0f, MathUtil.Angle(hinge.LocalRotation, Quaternion.Identity), 1);
        Assert.Equal(0, w.Log.Warnings);
        Assert.Equal(0, w.Log.Exceptions);
    }

    [Fact]
    public void Sparks_hit_the_wall_and_bounce_back_off_it()
    {
        var host = Scene();
        var w = host.World;
        var counter = w.Find("Spark Jet")!.GetComponent<SparkCounter>()!;
        var ps = counter.GetComponent<ParticleSystem>()!;
        host.RunSeconds(2f);
        Assert.InRange(counter.hits, 150, 400);
        bool back = false;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            var p = ps.GetParticle(i);
            Assert.True(p.Position.Z < 4.8f, $"{p.Position}");       // none through the wall (its face at z 4.8)
            // One spark with negative Z velocity is enough, since the flag stays true once set.
            back |= p.Velocity.Z < 0f;
        }
        Assert.True(back);
        host.RunSeconds(1.1f);
        Assert.StartsWith("sparks on the wall: ", w.Find("Hit Count")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_menu_figure_waves_then_idles_in_the_slow_loop()
    {
        var host = Scene();
        var fig = host.World.Find("Menu Figure")!.GetComponent<SkeletonFigure>()!;
        // Two frames are enough for the figure to enter its first animation, and too few to finish
        // it.
        host.Step(2);
        Assert.Equal("intro", fig.State.GetCurrent(0)!.Animation.Name);
        host.RunSeconds(1.4f);
        // The current entry is fetched again because the track has moved from the intro to the
        // loop.
        var loop = fig.State.GetCurrent(0)!;
        Assert.Equal("loop", loop.Animation.Name);
        Assert.Equal(0.25f, loop.TimeScale);
    }
}

public class SandboxAnimQuitTests
{
    [Fact]
    public void The_quit_button_logs_and_ends_the_run_cleanly_at_the_end_of_its_frame()
    {
        var world = new World(1);
        world.Time.MaximumDeltaTime = 0f;
        GameContent.Register(world);
        world.Scenes.LoadNow(SandboxAnim.SceneName);
        // The frame number is set before the runner starts, so it is in place for the first
        // Update.
        world.CreateObject("Presser").AddComponent<PressAt>().frame = 30;
        var runner = new Runner(world, new HeadlessPlatform(), new Options { Headless = true, Seconds = 10 }, null);
        Assert.Equal(0, runner.Run());
        // Stopping at exactly frame 30 shows that the button ended the run, not the ten seconds
        // given in the options.
        Assert.Equal(30, runner.Frames);
        Assert.True(world.Log.Contains("Game is quitting..."));
        Assert.Equal(0, world.Log.Exceptions);
    }

    sealed class PressAt : Behaviour
    {
        public int frame;
        protected override void Update()
        {
            // The equality test limits the press to a single frame, and the button is looked up
            // only then.
            if (Time.FrameCount == frame) World.Find("Quit Button")!.GetComponent<Button>()!.Press();
        }
    }
}
