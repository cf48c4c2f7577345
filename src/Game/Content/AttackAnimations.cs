using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Rigs;

namespace Breachline.Game.Content;

/// <summary>
/// The player's attack poses on the base layer: "WalkShot" while "walkshot" is set (the legs keep a short
/// stride, both arms up to aim), "Throw" on the trigger "throw" (the right arm swings over the head and
/// forward) and "Skill" on the trigger "skill" (both arms push forward). The throw and the skill return to
/// "Idle" when their clip ends.
/// </summary>
public static class AttackAnimations
{
    public const float ThrowLength = 0.9f;
    public const float SkillLength = 0.6f;

    static (string, System.Numerics.Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) =>
        (joint, new System.Numerics.Vector3(pitch, yaw, roll));

    public static readonly PoseClip WalkShot = new PoseClip("walkshot", Humanoid.Joints)
        .Key(0f, J(Humanoid.LegL, -16), J(Humanoid.LegR, 16), J(Humanoid.ArmR, -88), J(Humanoid.ArmL, -75, 0, 20), J(Humanoid.Spine, 3))
        .Key(0.5f, J(Humanoid.LegL, 16), J(Humanoid.LegR, -16), J(Humanoid.ArmR, -92), J(Humanoid.ArmL, -78, 0, 20), J(Humanoid.Spine, 3))
        .Key(1f, J(Humanoid.LegL, -16), J(Humanoid.LegR, 16), J(Humanoid.ArmR, -88), J(Humanoid.ArmL, -75, 0, 20), J(Humanoid.Spine, 3));

    public static readonly PoseClip Throw = new PoseClip("throw", Humanoid.Joints)
        .Key(0f)
        .Key(0.35f, J(Humanoid.ArmR, -170, 0, 15), J(Humanoid.Spine, -12, -20), J(Humanoid.LegL, -15), J(Humanoid.ArmL, -50))
        .Key(0.65f, J(Humanoid.ArmR, -60, 0, -10), J(Humanoid.Spine, 14, 15), J(Humanoid.LegL, -10), J(Humanoid.ArmL, 10))
        .Key(1f);

    public static readonly PoseClip Skill = new PoseClip("skill", Humanoid.Joints)
        .Key(0f)
        .Key(0.3f, J(Humanoid.ArmR, -95), J(Humanoid.ArmL, -95), J(Humanoid.Spine, 10), J(Humanoid.LegL, -20), J(Humanoid.LegR, 10))
        .Key(0.7f, J(Humanoid.ArmR, -100), J(Humanoid.ArmL, -100), J(Humanoid.Spine, 12), J(Humanoid.LegL, -20), J(Humanoid.LegR, 10))
        .Key(1f);

    /// <summary>Adds the attack states and their transitions to the player's base layer.</summary>
    public static void Add(AnimatorLayer baseLayer)
    {
        baseLayer.AddState(new AnimatorState("WalkShot", 0.8f, loop: true) { Clip = WalkShot });
        baseLayer.AddState(new AnimatorState("Throw", ThrowLength) { Clip = Throw });
        baseLayer.AddState(new AnimatorState("Skill", SkillLength) { Clip = Skill });

        var shooting = new AnimatorCondition("walkshot", ConditionMode.If);
        var notShooting = new AnimatorCondition("walkshot", ConditionMode.IfNot);
        baseLayer.AddTransition(new AnimatorTransition(null, "Throw", new AnimatorCondition("throw", ConditionMode.If)) { Duration = 0.08f });
        baseLayer.AddTransition(new AnimatorTransition(null, "Skill", new AnimatorCondition("skill", ConditionMode.If)) { Duration = 0.08f });
        foreach (var from in new[] { "Idle", "Walk", "StrafeL", "StrafeR", "Run" })
            baseLayer.AddTransition(new AnimatorTransition(from, "WalkShot", shooting) { Duration = 0.1f });
        baseLayer.AddTransition(new AnimatorTransition("WalkShot", "Idle", notShooting) { Duration = 0.15f });
        baseLayer.AddTransition(new AnimatorTransition("Throw", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        baseLayer.AddTransition(new AnimatorTransition("Skill", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
    }
}
