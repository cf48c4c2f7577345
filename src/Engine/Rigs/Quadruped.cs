/*
 * Builds a four-legged figure out of nested joints and box-like parts, and defines the pose clips
 * that move it. Build makes the joints parent first, hangs the visible parts on them, then hands
 * the joints to a Rig on the owner. The clips address joints by the same name constants, so the
 * shared joint list ties the figure to its animation.
 */
using System.Numerics;
using Breachline.Engine.Animation;

namespace Breachline.Engine.Rigs;

/// <summary>
/// A four-legged figure of primitives (the dogs): a body on four hanging legs, a head with a jaw that
/// opens downward, and a tail. Same limb convention as the humanoid: a negative pitch swings a leg forward.
/// </summary>
public static class Quadruped
{
    /// <summary>
    /// Clips find joints by these strings. Part names such as "Trunk" are not among them, so a clip
    /// moves a part only through the joint that carries it.
    /// </summary>
    public const string Root = "root", Body = "body", Head = "head", Jaw = "jaw",
        LegFL = "legFL", LegFR = "legFR", LegBL = "legBL", LegBR = "legBR", Tail = "tail";

    /// <summary>
    /// The order matters: Build passes its transforms to the rig in this same order, so a joint
    /// added here needs its transform at the same index there.
    /// </summary>
    public static readonly string[] Joints = [Root, Body, Head, Jaw, LegFL, LegFR, LegBL, LegBR, Tail];

    /// <summary>
    /// Despite its name, length scales every offset and size on all three axes: at 2 the body sits
    /// 1.1 above the root and the trunk measures 0.68 x 0.6 x 1.7.
    /// </summary>
    public static Rig Build(GameObject owner, RigColors colors, float length = 1f)
    {
        var w = owner.World;
        float s = length;
        var root = Humanoid.Joint(w, Root, owner.Transform, Vector3.Zero);
        var body = Humanoid.Joint(w, Body, root, new Vector3(0, 0.55f * s, 0));
        Humanoid.Part(w, "Trunk", body, Vector3.Zero, new Vector3(0.34f, 0.3f, 0.85f) * s, colors.Body);
        var head = Humanoid.Joint(w, Head, body, new Vector3(0, 0.14f * s, 0.45f * s));
        Humanoid.Part(w, "Skull", head, new Vector3(0, 0.06f * s, 0.12f * s), new Vector3(0.24f, 0.2f, 0.26f) * s, colors.Body);
        Humanoid.Part(w, "Snout", head, new Vector3(0, 0.02f * s, 0.3f * s), new Vector3(0.16f, 0.1f, 0.16f) * s, colors.Skin);
        var jaw = Humanoid.Joint(w, Jaw, head, new Vector3(0, -0.04f * s, 0.2f * s));
        Humanoid.Part(w, "JawBone", jaw, new Vector3(0, -0.03f * s, 0.1f * s), new Vector3(0.14f, 0.05f, 0.2f) * s, colors.Accent);
        Transform Leg(string name, float x, float z)
        {
            // The hip sits 0.08 below the body's centre and the bone hangs by half its 0.48
            // length, so the leg swings from its top end. At scale 1 the foot is at 0.55 - 0.08 -
            // 0.48 = -0.01, about level with the root.
            var j = Humanoid.Joint(w, name, body, new Vector3(x * s, -0.08f * s, z * s));
            Humanoid.Part(w, name + "Bone", j, new Vector3(0, -0.24f * s, 0), new Vector3(0.1f, 0.48f, 0.1f) * s, colors.Legs);
            return j;
        }
        var fl = Leg(LegFL, -0.12f, 0.32f);
        var fr = Leg(LegFR, 0.12f, 0.32f);
        var bl = Leg(LegBL, -0.12f, -0.32f);
        var br = Leg(LegBR, 0.12f, -0.32f);
        var tail = Humanoid.Joint(w, Tail, body, new Vector3(0, 0.1f * s, -0.42f * s));
        Humanoid.Part(w, "TailBone", tail, new Vector3(0, 0.1f * s, -0.1f * s), new Vector3(0.06f, 0.06f, 0.28f) * s, colors.Body);
        var rig = owner.AddComponent<Rig>();
        rig.Setup(Joints, [root, body, head, jaw, fl, fr, bl, br, tail]);
        return rig;
    }
}

/// <summary>The quadruped's clips on <see cref="Quadruped.Joints"/>.</summary>
public static class QuadrupedClips
{
    static (string, Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) => (joint, new Vector3(pitch, yaw, roll));

    /// <summary>
    /// The first and last keys match, so the looping tail wag wraps without a jump.
    /// </summary>
    public static readonly PoseClip Idle = new PoseClip("idle", Quadruped.Joints)
        .Key(0f, J(Quadruped.Tail, -20, -15))
        .Key(0.5f, J(Quadruped.Tail, -20, 15), J(Quadruped.Head, 5))
        .Key(1f, J(Quadruped.Tail, -20, -15));

    /// <summary>
    /// The number is the leg swing: at 25 the front-left leg goes from -25 to 25 at the half and
    /// back to -25, ending as it began so the cycle can loop.
    /// </summary>
    public static readonly PoseClip Walk = Gait("walk", 25f);
    public static readonly PoseClip Run = Gait("run", 45f);

    // Diagonal pairs move together (front-left with back-right).
    static PoseClip Gait(string name, float a) => new PoseClip(name, Quadruped.Joints)
        .Key(0f, J(Quadruped.LegFL, -a), J(Quadruped.LegBR, -a), J(Quadruped.LegFR, a), J(Quadruped.LegBL, a), J(Quadruped.Tail, -30))
        .Key(0.5f, J(Quadruped.LegFL, a), J(Quadruped.LegBR, a), J(Quadruped.LegFR, -a), J(Quadruped.LegBL, -a), J(Quadruped.Tail, -30))
        .Key(1f, J(Quadruped.LegFL, -a), J(Quadruped.LegBR, -a), J(Quadruped.LegFR, a), J(Quadruped.LegBL, a), J(Quadruped.Tail, -30));

    /// <summary>A lunge: head down and forward, jaw open, then snapped shut at the middle.</summary>
    public static readonly PoseClip Bite = new PoseClip("bite", Quadruped.Joints)
        .Key(0f)
        .Key(0.35f, J(Quadruped.Body, -8), J(Quadruped.Head, -15), J(Quadruped.Jaw, 40), J(Quadruped.LegFL, 20), J(Quadruped.LegFR, 20))
        .Key(0.5f, J(Quadruped.Body, 10), J(Quadruped.Head, 15), J(Quadruped.Jaw, 0), J(Quadruped.LegFL, -40), J(Quadruped.LegFR, -40), J(Quadruped.LegBL, 30), J(Quadruped.LegBR, 30))
        .Key(1f);

    public static readonly PoseClip Hit = new PoseClip("hit", Quadruped.Joints)
        .Key(0f)
        .Key(0.3f, J(Quadruped.Body, -12), J(Quadruped.Head, -25), J(Quadruped.Tail, 20))
        .Key(1f);

    /// <summary>
    /// Rolling the root tips the whole figure, since every joint hangs below it. There is no key
    /// back to rest, so the clip ends in the fallen pose.
    /// </summary>
    public static readonly PoseClip Die = new PoseClip("die", Quadruped.Joints)
        .Key(0f)
        .Key(1f, J(Quadruped.Root, 0, 0, 88), J(Quadruped.Head, 20), J(Quadruped.Jaw, 25), J(Quadruped.LegFL, -30), J(Quadruped.LegBL, 30));
}
