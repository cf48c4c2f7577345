/*
 * Drives the built-in humanoid and quadruped rigs with their stock locomotion controllers in a
 * headless world and checks both the state the animator reports and the pose that reaches the
 * joints. Each test sets a parameter or trigger, steps the host in frames of 1/60 s, then compares
 * the state name and the angle between a joint's local rotation and identity. Figure assembles one
 * character for the single-figure tests; the clone test registers a template instead and spawns
 * two characters from it.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Rigs;

namespace Breachline.Engine.Tests;

public class AnimationRigTests
{
    static (HeadlessHost, Animator, Rig) Figure(bool quadruped)
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Figure");
        var rig = quadruped ? Quadruped.Build(go, RigColors.Grunt) : Humanoid.Build(go, RigColors.Soldier);
        var anim = go.AddComponent<Animator>();
        anim.Controller = quadruped ? RigControllers.QuadrupedLocomotion() : RigControllers.HumanoidLocomotion();
        return (host, anim, rig);
    }

    [Theory]
    [InlineData(false, 0f, "Idle")]
    [InlineData(false, 1.5f, "Walk")]
    [InlineData(false, 4f, "Run")]
    [InlineData(true, 1.5f, "Walk")]
    [InlineData(true, 4f, "Run")]
    public void Speed_picks_the_locomotion_state_and_the_legs_swing(bool quadruped, float speed, string state)
    {
        var (host, anim, rig) = Figure(quadruped);
        anim.SetFloat("speed", speed);
        // Half a second lets the change out of the start state finish, so the samples below come
        // from the expected state alone.
        host.Step(30);
        Assert.Equal(state, anim.GetCurrentStateName());
        var leg = rig.Joint(quadruped ? Quadruped.LegFL : Humanoid.LegL)!;
        var angles = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // The angle from identity has no sign: a leg swinging from -30° to +30° yields
            // readings from 0° to 30°, so the measured swing is 30° and not 60°.
            angles.Add(MathUtil.Angle(leg.LocalRotation, Quaternion.Identity));
        }
        float swing = angles.Max() - angles.Min();
        if (state == "Idle") Assert.True(swing < 1f, $"idle leg moved {swing}°");
        else Assert.True(swing > 20f, $"{state} leg swung only {swing}°");
    }

    [Fact]
    public void Humanoid_one_shot_clips_play_and_return_to_idle_and_die_stays()
    {
        var (host, anim, rig) = Figure(false);
        // Each round has to end in Idle, since the next trigger starts from there; 60 frames
        // therefore have to outlast every one of these clips.
        foreach (var (trigger, state) in new[] { ("roll", "Roll"), ("shoot", "Shoot"), ("hit", "Hit") })
        {
            anim.SetTrigger(trigger);
            host.Step();
            Assert.Equal(state, anim.GetCurrentStateName());
            host.Step(60);
            Assert.Equal("Idle", anim.GetCurrentStateName());
        }
        anim.SetTrigger("die");
        // Two seconds is twice the wait that brought the other clips back to Idle, so still being
        // in Die shows that this state has no way out by itself.
        host.Step(120);
        Assert.Equal("Die", anim.GetCurrentStateName());
        // Lying on its back: the model root pitched back about 90°.
        Assert.InRange(MathUtil.Angle(rig.Joint(Humanoid.Root)!.LocalRotation, Quaternion.Identity), 80f, 95f);
        Assert.NotNull(rig.GameObject.Transform.Find("root/hips/spine/armR/WeaponSocket"));
    }

    [Fact]
    public void Cloned_figures_pose_their_own_joints()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Templates.Register("Test/Walker", () =>
        {
            var go = new GameObject("Walker");
            Humanoid.Build(go, RigColors.Grunt);
            go.AddComponent<Animator>().Controller = RigControllers.HumanoidLocomotion();
            return go;
        });
        var a = w.Instantiate("Test/Walker", new Vector3(-2, 0, 0), Quaternion.Identity)!;
        var b = w.Instantiate("Test/Walker", new Vector3(2, 0, 0), Quaternion.Identity)!;
        var rigA = a.GetComponent<Rig>()!;
        // A rig holds references to joint objects. If a clone kept the template's references it
        // would pose someone else's legs, so each rig's joint must lie under its own figure.
        Assert.True(rigA.Joint(Humanoid.LegL)!.IsChildOf(a.Transform));
        Assert.True(b.GetComponent<Rig>()!.Joint(Humanoid.LegL)!.IsChildOf(b.Transform));
        // Only the first figure gets a speed; the second must keep its own parameter value and
        // stay in Idle.
        a.GetComponent<Animator>()!.SetFloat("speed", 4f);
        host.Step(40);
        Assert.Equal("Run", a.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.Equal("Idle", b.GetComponent<Animator>()!.GetCurrentStateName());
        // This reads one moment of the stride instead of a range, so the result depends on where
        // frame 40 falls in the run cycle.
        float legA = MathUtil.Angle(rigA.Joint(Humanoid.LegL)!.LocalRotation, Quaternion.Identity);
        float legB = MathUtil.Angle(b.GetComponent<Rig>()!.Joint(Humanoid.LegL)!.LocalRotation, Quaternion.Identity);
        Assert.True(legA > 5f && legB < 1f, $"legs {legA}° and {legB}°");
    }
}
