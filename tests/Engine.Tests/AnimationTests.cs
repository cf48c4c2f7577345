/*
 * Drives an Animator frame by frame in a headless host and checks its state machine, clip events,
 * parameters, layers and root motion. Most tests build a controller, attach it with Make next to a
 * Recorder on the same object, step a number of frames and read the current state or the recorded
 * calls. A frame is 1/60 s, so each step count is chosen against the clip lengths: 30 frames play
 * a 0.5 s clip once. Parameter changes, Play and a controller swap are often read back with no
 * step between, which pins down that they act at once.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;

namespace Breachline.Engine.Tests;

public class AnimationTests
{
    /// <summary>Records every event it receives, in order.</summary>
    public class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The frame number is recorded so that a test can measure the distance between two events,
        /// not only their order.
        /// </summary>
        public void Begin() => Calls.Add("Begin@" + Time.FrameCount);
        public void End() => Calls.Add("End@" + Time.FrameCount);
        public void Strike() => Calls.Add("Strike");
        public void Sound(string name) => Calls.Add("Sound:" + name);
        public void Amount(int n) => Calls.Add("Int:" + n);
        public void Scale(float f) => Calls.Add("Float:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        /// <summary>
        /// Protected and virtual, so an event reaches it only if the lookup accepts non-public
        /// methods and the call lands on the most derived override.
        /// </summary>
        protected virtual void Hit() => Calls.Add("base Hit");
        /// <summary>
        /// Throws before anything is recorded, so it shows up in the log's exception count and not
        /// in Calls.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("boom");
    }

    public sealed class DerivedRecorder : Recorder
    {
        protected override void Hit() => Calls.Add("derived Hit");
    }

    /// <summary>
    /// A second, unrelated type on the same object with a private Strike, which shows that one
    /// event is delivered to more than one component.
    /// </summary>
    public sealed class OtherListener : Behaviour
    {
        public int Strikes;
        void Strike() => Strikes++;
    }

    /// <summary>Idle (loops) → "attack" trigger → Slash (0.5 s, events at 0, 0.5 and 1) → back to Idle at its end.</summary>
    static AnimatorController AttackController()
    {
        var c = new AnimatorController("attacker");
        // The order of these calls is the order of the parameter indices, which a test reads back.
        // The "Slash" parameter shares its name with a state, so the two names must be looked up
        // separately.
        c.AddParameter("attack", AnimatorParameterType.Trigger)
            .AddParameter("hurt", AnimatorParameterType.Trigger)
            .AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("speed", AnimatorParameterType.Float, 0.5f)
            .AddParameter("Slash", AnimatorParameterType.Int);
        var l = c.AddLayer("Base");
        // The layer starts in Idle, the first state added. Tests read it before any step and after
        // reactivation, so adding another state ahead of it would break them.
        l.AddState(new AnimatorState("Idle", 1f, loop: true));
        l.AddState(new AnimatorState("Slash", 0.5f)
        {
            Events = { new AnimationEvent(0f, "Begin"), new AnimationEvent(0.5f, "Strike"), new AnimationEvent(1f, "End") },
        });
        l.AddState(new AnimatorState("Hurt", 0.3f));
        l.AddTransition(new AnimatorTransition("Idle", "Slash", new AnimatorCondition("attack", ConditionMode.If)));
        // No condition is needed here: an exit time of 1 is the end of the clip in normalized
        // time, 0.5 s for Slash.
        l.AddTransition(new AnimatorTransition("Slash", "Idle") { HasExitTime = true, ExitTime = 1f });
        // A null source state means the transition can be taken from any state, which is how
        // "hurt" cuts a running slash.
        l.AddTransition(new AnimatorTransition(null, "Hurt", new AnimatorCondition("hurt", ConditionMode.If)));
        l.AddTransition(new AnimatorTransition("Hurt", "Idle") { HasExitTime = true, ExitTime = 1f });
        return c;
    }

    /// <summary>
    /// Builds the object without stepping the host, so a caller can set parameters before the first
    /// frame. The type argument picks which recorder receives the events.
    /// </summary>
    static (HeadlessHost host, Animator anim, T rec) Make<T>(AnimatorController c) where T : Recorder, new()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Model");
        var rec = go.AddComponent<T>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        return (host, anim, rec);
    }

    [Fact]
    public void Trigger_fires_its_transition_once_and_is_consumed()
    {
        var (host, anim, rec) = Make<Recorder>(AttackController());
        host.Step(3);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        anim.SetTrigger("attack");
        host.Step();
        Assert.Equal("Slash", anim.GetCurrentStateName());
        // GetBool on a trigger tells whether it is still waiting; false here means that the
        // transition used it up.
        Assert.False(anim.GetBool("attack"));
        host.Step(60); // the clip ends and returns to Idle; no second slash
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(1, rec.Calls.Count(s => s == "Strike"));
    }

    [Fact]
    public void Trigger_set_where_no_transition_tests_it_waits_until_one_can()
    {
        var (host, anim, _) = Make<Recorder>(AttackController());
        anim.SetTrigger("hurt");
        host.Step();
        Assert.Equal("Hurt", anim.GetCurrentStateName());
        anim.SetTrigger("attack"); // Hurt cannot take it
        // Hurt has played about 0.1 s of its 0.3 s by now, so its exit time has not been reached
        // and the trigger stays set.
        host.Step(5);
        Assert.Equal("Hurt", anim.GetCurrentStateName());
        Assert.True(anim.GetBool("attack"));
        // These 20 frames finish the remaining 12 or so of Hurt and leave only a few for the
        // slash, which needs 30, so the test looks while Slash is still playing.
        host.Step(20); // back to Idle after 0.3 s, then the waiting trigger starts the slash
        Assert.Equal("Slash", anim.GetCurrentStateName());
    }

    [Fact]
    public void Events_at_0_and_1_of_a_clip_fire_once_each_in_order()
    {
        var (host, anim, rec) = Make<Recorder>(AttackController());
        host.Step();
        anim.SetTrigger("attack");
        host.Step(40);
        Assert.Equal(["Strike"], rec.Calls.Where(s => s == "Strike"));
        Assert.Equal(3, rec.Calls.Count);
        Assert.StartsWith("Begin@", rec.Calls[0]);
        Assert.Equal("Strike", rec.Calls[1]);
        Assert.StartsWith("End@", rec.Calls[2]);
        // Begin on the frame the slash started (its first 1/60 s), End on its 30th frame (0.5 s played).
        int begin = int.Parse(rec.Calls[0][6..]), end = int.Parse(rec.Calls[2][4..]);
        Assert.Equal(29, end - begin);
    }

    [Fact]
    public void Event_after_the_cut_is_skipped_when_a_transition_leaves_the_clip()
    {
        var (host, anim, rec) = Make<Recorder>(AttackController());
        host.Step();
        anim.SetTrigger("attack");
        host.Step(5); // a sixth of the slash
        anim.SetTrigger("hurt"); // from any state: cuts the slash
        // Long enough to reach Strike at 0.25 s if the slash were still running, and to finish the
        // 0.3 s of Hurt and return to Idle.
        host.Step(60);
        Assert.Contains(rec.Calls, s => s.StartsWith("Begin@"));
        Assert.DoesNotContain("Strike", rec.Calls);
        Assert.DoesNotContain(rec.Calls, s => s.StartsWith("End@"));
        Assert.Equal("Idle", anim.GetCurrentStateName());
    }

    [Fact]
    public void Events_reach_every_component_with_the_method_and_the_derived_override()
    {
        var c = new AnimatorController("hitter");
        // The events cover four cases in one play: an overridden method, one found on two
        // components, one that throws and one that nobody has. The throwing one comes before the
        // missing one, so the warning for "Nobody" also proves that later events are still called.
        c.AddLayer("Base").AddState(new AnimatorState("Go", 0.2f)
        {
            Events = { new AnimationEvent(0.1f, "Hit"), new AnimationEvent(0.2f, "Strike"), new AnimationEvent(0.3f, "Boom"), new AnimationEvent(0.4f, "Nobody") },
        });
        var (host, anim, rec) = Make<DerivedRecorder>(c);
        var other = anim.GameObject.AddComponent<OtherListener>();
        // The 0.2 s clip takes 12 frames and does not loop, so 20 frames pass every event exactly
        // once.
        host.Step(20);
        Assert.Equal(["derived Hit", "Strike"], rec.Calls);
        Assert.Equal(1, other.Strikes);
        Assert.Equal(1, host.World.Log.Exceptions); // Boom threw: logged, playback went on
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Nobody"));
    }

    [Theory]
    [InlineData(EventArgumentKind.String, "Sound", "Sound:step")]
    [InlineData(EventArgumentKind.Int, "Amount", "Int:3")]
    [InlineData(EventArgumentKind.Float, "Scale", "Float:0.25")]
    [InlineData(EventArgumentKind.String, "Strike", "Strike")] // a method without parameters takes any event
    public void Event_arguments_reach_the_method(EventArgumentKind kind, string method, string expected)
    {
        // The argument kind picks the factory, and the default arm stands for Float. All use time
        // 0.5, which the 0.2 s clip reaches after about 6 frames.
        var e = kind switch
        {
            EventArgumentKind.String => AnimationEvent.WithString(0.5f, method, "step"),
            EventArgumentKind.Int => AnimationEvent.WithInt(0.5f, method, 3),
            _ => AnimationEvent.WithFloat(0.5f, method, 0.25f),
        };
        var c = new AnimatorController("args");
        c.AddLayer("Base").AddState(new AnimatorState("Go", 0.2f) { Events = { e } });
        var (host, _, rec) = Make<Recorder>(c);
        host.Step(20);
        Assert.Equal([expected], rec.Calls);
    }

    [Fact]
    public void Looping_clip_calls_its_events_every_play()
    {
        var c = new AnimatorController("walk");
        c.AddLayer("Base").AddState(new AnimatorState("Walk", 0.5f, loop: true) { Events = { new AnimationEvent(0.5f, "Strike") } });
        var (host, anim, rec) = Make<Recorder>(c);
        host.Step(120); // 2 s = 4 plays
        Assert.Equal(4, rec.Calls.Count);
        // Normalized time keeps counting whole plays instead of wrapping at 1: 2 s over a 0.5 s
        // clip gives about 4.
        Assert.InRange(anim.GetNormalizedTime(), 3.9f, 4.1f);
    }

    [Fact]
    public void Layer_weight_scales_the_pose_and_a_zero_weight_layer_calls_no_events()
    {
        string[] joints = ["arm"];
        var c = new AnimatorController("layers");
        // This key names no joint, and the arm is expected to stay at the identity rotation, so
        // what is measured later comes from the upper layer alone.
        c.AddLayer("Base").AddState(new AnimatorState("Rest", 1f, loop: true) { Clip = new PoseClip("rest", joints).Key(0f) });
        c.AddLayer("Upper", defaultWeight: 0f).AddState(new AnimatorState("Raise", 1f, loop: true)
        {
            Clip = new PoseClip("raise", joints).Key(0f, ("arm", new Vector3(-90, 0, 0))),
            Events = { new AnimationEvent(0.5f, "Strike") },
        });
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Model");
        var arm = host.World.CreateObject("arm", default, go.Transform);
        // Joint names and transforms are paired by index, so "arm" drives arm.Transform.
        go.AddComponent<Rig>().Setup(joints, [arm.Transform]);
        var rec = go.AddComponent<Recorder>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        Assert.Equal(0f, anim.GetLayerWeight(1));
        // 70 frames are more than one full second of the clip, so its event at 0.5 has been
        // passed; the empty list is due to the zero weight and not to a short run.
        host.Step(70);
        Assert.Empty(rec.Calls);
        Assert.True(MathUtil.Angle(arm.Transform.LocalRotation, Quaternion.Identity) < 0.01f);

        anim.SetLayerWeight(1, 0.5f);
        // One second is one whole loop, so the event time is passed once wherever in the clip the
        // window begins.
        host.Step(60);
        Assert.Single(rec.Calls);
        // Half the weight gives half the way from identity to the 90 degree pose. The last
        // argument is the number of decimals compared.
        Assert.Equal(45f, MathUtil.Angle(arm.Transform.LocalRotation, Quaternion.Identity), 1);

        anim.SetLayerWeight(1, 1f);
        // The pose is written during a step, so the new weight needs one frame before the arm
        // shows it.
        host.Step();
        Assert.Equal(90f, MathUtil.Angle(arm.Transform.LocalRotation, Quaternion.Identity), 1);
    }

    [Fact]
    public void Parameters_enumerate_in_order_with_defaults_and_missing_ones_warn_once()
    {
        var (host, anim, _) = Make<Recorder>(AttackController());
        Assert.Equal(5, anim.ParameterCount);
        Assert.Equal(["attack", "hurt", "run", "speed", "Slash"], Enumerable.Range(0, 5).Select(i => anim.GetParameter(i).Name));
        Assert.Equal(AnimatorParameterType.Int, anim.GetParameter(4).Type);
        Assert.Equal(0.5f, anim.GetFloat("speed"));
        Assert.True(anim.HasParameter("run"));
        // Asking with HasParameter logs nothing: the single warning counted below comes from the
        // two SetBool calls on the same missing name.
        Assert.False(anim.HasParameter("dead2"));
        anim.SetBool("dead2", true);
        anim.SetBool("dead2", true);
        Assert.Equal(1, host.World.Log.Warnings);
        anim.SetBool("attack", true); // a bool set on a trigger sets it
        Assert.True(anim.GetBool("attack"));
        anim.ResetTrigger("attack");
        Assert.False(anim.GetBool("attack"));
        anim.SetInt("Slash", 2);
        Assert.Equal(2, anim.GetInt("Slash"));
    }

    [Fact]
    public void A_bool_set_on_a_number_is_ignored_with_one_warning()
    {
        var (host, anim, _) = Make<Recorder>(AttackController());
        anim.SetInt("Slash", 2);
        // A boss clearing "every parameter as a bool" leaves the numbers alone.
        for (int i = 0; i < anim.ParameterCount; i++) anim.SetBool(anim.GetParameter(i).Name, false);
        anim.SetBool("speed", true);
        Assert.Equal(0.5f, anim.GetFloat("speed"));
        Assert.Equal(2, anim.GetInt("Slash"));
        // The loop warns for "speed" and for "Slash". The later SetBool on "speed" adds nothing,
        // because that parameter has already been reported.
        Assert.Equal(2, host.World.Log.Warnings);   // one per parameter
        Assert.Contains(host.World.Log.Entries, e => e.Text.Contains("\"speed\" is a float parameter"));
        anim.SetTrigger("attack");
        anim.SetBool("run", true);
        Assert.True(anim.GetBool("attack") && anim.GetBool("run"));
    }

    [Fact]
    public void The_current_state_length_counts_the_state_speed_and_follows_a_play_at_once()
    {
        var c = new AnimatorController("vendor");
        c.AddParameter("pace", AnimatorParameterType.Float, 2f);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("idle", 3f, loop: true));
        // The length is the clip length divided by the speed, so 1.5 s at half speed lasts 3 s.
        l.AddState(new AnimatorState("hat", 1.5f) { Speed = 0.5f });
        // The speed comes from the parameter here, so 2 s at the default pace of 2 lasts 1 s.
        l.AddState(new AnimatorState("laugh", 2f) { SpeedParameter = "pace" });
        // A speed of zero is not divided by: the plain clip length of 4 s is reported.
        l.AddState(new AnimatorState("frozen", 4f) { Speed = 0f });
        var (host, anim, _) = Make<Recorder>(c);
        Assert.Equal(3f, anim.GetCurrentStateLength());
        anim.Play("hat");
        Assert.Equal(3f, anim.GetCurrentStateLength());   // read right after the switch
        anim.Play("laugh");
        Assert.Equal(1f, anim.GetCurrentStateLength());
        anim.Play("frozen");
        Assert.Equal(4f, anim.GetCurrentStateLength());
        // The controller has one layer, so index 3 is out of range and gives 0 instead of
        // throwing.
        Assert.Equal(0f, anim.GetCurrentStateLength(3));
        host.Step();
    }

    [Fact]
    public void Damped_float_approaches_its_target_without_overshoot()
    {
        var (host, anim, _) = Make<Recorder>(AttackController());
        float prev = anim.GetFloat("speed");
        for (int i = 0; i < 15; i++) // 0.25 s
        {
            // The arguments after the target are the damping time and the time passed. The host is
            // never stepped, so the 15 calls of 1/60 s are all the time that counts, one damping
            // time in total.
            anim.SetFloat("speed", 1f, 0.25f, 1f / 60f);
            float v = anim.GetFloat("speed");
            Assert.True(v >= prev && v <= 1f);
            prev = v;
        }
        // After one full damping time the value has come most of the way from 0.5 to 1 but has not
        // arrived.
        Assert.InRange(prev, 0.75f, 0.99f);
    }

    [Fact]
    public void Deactivation_resets_state_and_parameters_and_speed_zero_freezes()
    {
        var (host, anim, rec) = Make<Recorder>(AttackController());
        anim.SetBool("run", true);
        anim.SetTrigger("attack");
        // Three frames are about 0.05 s of the slash, well before Strike at 0.25 s, so a Strike
        // recorded later would mean that speed zero did not freeze playback.
        host.Step(3);
        Assert.Equal("Slash", anim.GetCurrentStateName());
        anim.speed = 0f;
        float t = anim.GetNormalizedTime();
        host.Step(60);
        Assert.Equal(t, anim.GetNormalizedTime());
        Assert.DoesNotContain("Strike", rec.Calls);
        anim.GameObject.SetActive(false);
        // No step follows, so the reset has to happen in the deactivation and activation
        // themselves.
        anim.GameObject.SetActive(true);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.False(anim.GetBool("run"));
        Assert.Equal(0f, anim.GetNormalizedTime());
    }

    [Fact]
    public void Play_by_name_and_swapping_the_controller()
    {
        var (host, anim, _) = Make<Recorder>(AttackController());
        anim.Play("Hurt");
        Assert.Equal("Hurt", anim.GetCurrentStateName());
        // Half a second is more than the 0.3 s of Hurt, so a state entered through Play still
        // leaves by its ordinary exit transition.
        host.Step(30);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        var other = new AnimatorController("other");
        other.AddParameter("open", AnimatorParameterType.Bool);
        other.AddLayer("Base").AddState(new AnimatorState("Closed"));
        // The swap replaces states and parameters together: the new controller's first state is
        // current at once and the old parameters are gone.
        anim.Controller = other;
        Assert.Equal("Closed", anim.GetCurrentStateName());
        Assert.True(anim.HasParameter("open"));
        Assert.False(anim.HasParameter("attack"));
    }

    public sealed class MoveTaker : Behaviour
    {
        public Vector3 Total;
        /// <summary>
        /// Having this method on the object is what diverts the motion: the animator offers the
        /// frame's movement in DeltaPosition and leaves the transform alone. Summing it gives the
        /// distance the object would have moved.
        /// </summary>
        void OnAnimatorMove() => Total += GetComponent<Animator>()!.DeltaPosition;
    }

    [Fact]
    public void Root_motion_goes_to_the_callback_instead_of_moving_the_object()
    {
        var c = new AnimatorController("lunge");
        c.AddLayer("Base").AddState(new AnimatorState("Lunge", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 2) });
        var host = new HeadlessHost();
        var plain = host.World.CreateObject("Plain");
        plain.AddComponent<Animator>().Controller = c;
        var taken = host.World.CreateObject("Taken");
        var taker = taken.AddComponent<MoveTaker>();
        taken.AddComponent<Animator>().Controller = c;
        host.Step(60);
        // 60 frames are one second at 2 units per second along Z. The clip is also one second
        // long, so motion must not be lost where it loops.
        Assert.Equal(2f, plain.Transform.Position.Z, 2);
        Assert.Equal(Vector3.Zero, taken.Transform.Position);
        Assert.Equal(2f, taker.Total.Z, 2);
    }
}
