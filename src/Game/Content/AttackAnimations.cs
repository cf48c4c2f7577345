using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Rigs;

namespace Breachline.Game.Content;

/// <summary>
/// The player's attack poses on the base layer: "WalkShot" while "walkshot" is set (the legs keep a short
/// stride, the gun arm held still to aim, the other hand at the gun or, with two guns, aiming too), "Throw" on the trigger "throw" (the right arm swings over the head and
/// forward) and "Skill" on the trigger "skill" (both arms push forward). The throw and the skill return to
/// "Idle" when their clip ends.
/// </summary>
public static class AttackAnimations
{
    public const float ThrowLength = 0.9f;
    public const float SkillLength = 0.6f;

    static (string, System.Numerics.Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) =>
        (joint, new System.Numerics.Vector3(pitch, yaw, roll));

    /// <summary>
    /// The shooting arm's pitch while aiming (degrees from hanging): held still, a little below the
    /// shoulder, so the gun in the hand (turned to match, see the player's figure) lies level at chest height.
    /// </summary>
    public const float AimPitch = -70f;

    /// <summary>Walking and aiming with one gun in the right hand, the left hand at its fore-end.</summary>
    public static readonly PoseClip WalkShot = WalkShotClip("walkshot", leftAims: false);

    /// <summary>The same with a second gun in the left hand, aimed alongside the first (Victoria).</summary>
    public static readonly PoseClip WalkShotDual = WalkShotClip("walkshot_dual", leftAims: true);

    static PoseClip WalkShotClip(string name, bool leftAims)
    {
        var left = leftAims ? J(Humanoid.ArmL, AimPitch) : J(Humanoid.ArmL, AimPitch - 5f, 0, 20);
        return new PoseClip(name, Humanoid.Joints)
            .Key(0f, J(Humanoid.LegL, -16), J(Humanoid.LegR, 16), J(Humanoid.ArmR, AimPitch), left, J(Humanoid.Spine, 3))
            .Key(0.5f, J(Humanoid.LegL, 16), J(Humanoid.LegR, -16), J(Humanoid.ArmR, AimPitch), left, J(Humanoid.Spine, 3))
            .Key(1f, J(Humanoid.LegL, -16), J(Humanoid.LegR, 16), J(Humanoid.ArmR, AimPitch), left, J(Humanoid.Spine, 3));
    }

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

    /// <summary>Adds the attack states and their transitions to the player's base layer (two guns aimed for <paramref name="dualGuns"/>).</summary>
    public static void Add(AnimatorLayer baseLayer, bool dualGuns = false)
    {
        baseLayer.AddState(new AnimatorState("WalkShot", 0.8f, loop: true) { Clip = dualGuns ? WalkShotDual : WalkShot });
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
