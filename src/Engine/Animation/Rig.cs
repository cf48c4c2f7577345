using System.Numerics;

namespace Breachline.Engine.Animation;

/// <summary>
/// The posable joints of a model: named child transforms and their rest rotations. An animator on the
/// same object writes each joint's local rotation as rest × the pose's turn.
/// </summary>
public sealed class Rig : Behaviour
{
    public string[] jointNames = [];
    public Transform[] joints = [];
    public Quaternion[] restRotations = [];

    public void Setup(string[] names, Transform[] transforms)
    {
        jointNames = names;
        joints = transforms;
        restRotations = new Quaternion[transforms.Length];
        for (int i = 0; i < transforms.Length; i++) restRotations[i] = transforms[i].LocalRotation;
    }

    public Transform? Joint(string name)
    {
        int i = Array.IndexOf(jointNames, name);
        return i >= 0 ? joints[i] : null;
    }

    /// <summary>Writes a pose (Euler degrees per joint, in joint order).</summary>
    public void Apply(ReadOnlySpan<Vector3> pose)
    {
        int n = Math.Min(pose.Length, joints.Length);
        for (int i = 0; i < n; i++)
        {
            var j = joints[i];
            if (j is null) continue;
            j.LocalRotation = restRotations[i] * MathUtil.FromEuler(pose[i]);
        }
    }
}
