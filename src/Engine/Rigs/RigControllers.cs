/*
 * Assembles animation state machines for the two kinds of rig from their pose clips. Each builder
 * declares its parameters, adds the states to one layer, then wires the transitions by state name.
 * Both share Locomotion for the speed-driven part and add trigger transitions of their own, with
 * timed returns to Idle for the short actions.
 */
using Breachline.Engine.Animation;

namespace Breachline.Engine.Rigs;

/// <summary>Ready-made controllers for the rigs: locomotion by a "speed" float plus one-shot actions by trigger.</summary>
public static class RigControllers
{
    /// <summary>Speed (m/s) above which a figure walks, and above which it runs.</summary>
    public const float WalkAbove = 0.15f, RunAbove = 2.8f;

    /// <summary>
    /// Humanoid: "speed" picks idle, walk or run; triggers "roll", "shoot", "hit" and "die" play those
    /// clips from any state ("die" stays). Each call builds a new controller.
    /// </summary>
    public static AnimatorController HumanoidLocomotion()
    {
        var c = new AnimatorController("humanoid");
        // Conditions refer to these parameters by name, so renaming one means changing its
        // conditions here as well as the code that sets it.
        c.AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("roll", AnimatorParameterType.Trigger)
            .AddParameter("shoot", AnimatorParameterType.Trigger)
            .AddParameter("hit", AnimatorParameterType.Trigger)
            .AddParameter("die", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        // State names are the keys that the transitions use, including those in Locomotion, which
        // expects "Idle", "Walk" and "Run" spelled just so.
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        l.AddState(new AnimatorState("Walk", 0.9f, loop: true) { Clip = HumanoidClips.Walk });
        l.AddState(new AnimatorState("Run", 0.6f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("Roll", 0.6f) { Clip = HumanoidClips.Roll });
        l.AddState(new AnimatorState("Shoot", 0.3f) { Clip = HumanoidClips.Shoot });
        l.AddState(new AnimatorState("Hit", 0.4f) { Clip = HumanoidClips.Hit });
        l.AddState(new AnimatorState("Die", 1.2f) { Clip = HumanoidClips.Die });
        Locomotion(l);
        // A null source means the transition can start from any state, so an action need not wait
        // for the gait to reach Idle.
        l.AddTransition(new AnimatorTransition(null, "Die", new AnimatorCondition("die", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Roll", new AnimatorCondition("roll", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition(null, "Hit", new AnimatorCondition("hit", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition(null, "Shoot", new AnimatorCondition("shoot", ConditionMode.If)) { Duration = 0.05f });
        // These returns have no condition, only an exit time of 1, so the action plays through
        // before blending out. They lead to Idle even for a moving figure, and the speed
        // transitions then take it back to Walk or Run. Die is left out because it has to stay
        // down.
        foreach (var s in new[] { "Roll", "Shoot", "Hit" })
            l.AddTransition(new AnimatorTransition(s, "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        return c;
    }

    /// <summary>Quadruped: "speed" picks idle, walk or run; "slash" bites, "hit" flinches, "die" falls.</summary>
    public static AnimatorController QuadrupedLocomotion()
    {
        // The controller is new on each call, but the clips it refers to are shared static
        // objects, so changing a clip affects every quadruped.
        var c = new AnimatorController("quadruped");
        c.AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("slash", AnimatorParameterType.Trigger)
            .AddParameter("hit", AnimatorParameterType.Trigger)
            .AddParameter("die", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 1.5f, loop: true) { Clip = QuadrupedClips.Idle });
        l.AddState(new AnimatorState("Walk", 0.7f, loop: true) { Clip = QuadrupedClips.Walk });
        l.AddState(new AnimatorState("Run", 0.4f, loop: true) { Clip = QuadrupedClips.Run });
        l.AddState(new AnimatorState("Bite", 0.6f) { Clip = QuadrupedClips.Bite });
        l.AddState(new AnimatorState("Hit", 0.4f) { Clip = QuadrupedClips.Hit });
        l.AddState(new AnimatorState("Die", 1f) { Clip = QuadrupedClips.Die });
        Locomotion(l);
        l.AddTransition(new AnimatorTransition(null, "Die", new AnimatorCondition("die", ConditionMode.If)));
        // The trigger is "slash" while the state is "Bite": callers set the first, and the exit
        // loop below uses the second.
        l.AddTransition(new AnimatorTransition(null, "Bite", new AnimatorCondition("slash", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition(null, "Hit", new AnimatorCondition("hit", ConditionMode.If)) { Duration = 0.05f });
        foreach (var s in new[] { "Bite", "Hit" })
            l.AddTransition(new AnimatorTransition(s, "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        return c;
    }

    /// <summary>
    /// Call this after the layer has its three gait states and the controller its "speed"
    /// parameter.
    /// </summary>
    static void Locomotion(AnimatorLayer l)
    {
        // Idle and Run are linked only through Walk. At speed 3 an idle figure first enters Walk
        // (3 > 0.15), then Run (3 > 2.8), and a sudden stop passes back through Walk in the same
        // way.
        l.AddTransition(new AnimatorTransition("Idle", "Walk", new AnimatorCondition("speed", ConditionMode.Greater, WalkAbove)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Walk", "Run", new AnimatorCondition("speed", ConditionMode.Greater, RunAbove)) { Duration = 0.2f });
        // Both directions use the same threshold with strict comparisons, so a speed of exactly
        // 2.8 keeps whichever of the two states is current. There is no dead band: a speed
        // wavering around 2.8 switches back and forth.
        l.AddTransition(new AnimatorTransition("Run", "Walk", new AnimatorCondition("speed", ConditionMode.Less, RunAbove)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Walk", "Idle", new AnimatorCondition("speed", ConditionMode.Less, WalkAbove)) { Duration = 0.25f });
    }
}
