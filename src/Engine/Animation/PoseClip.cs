using System.Numerics;

namespace Breachline.Engine.Animation;

/// <summary>
/// Key poses over normalised time for a set of named joints: each key gives every joint's local turn
/// (Euler degrees: x pitch, y yaw, z roll) on top of its rest rotation. Between keys the turn eases.
/// A looping clip should end on the pose it starts with.
/// </summary>
public sealed class PoseClip
{
    readonly List<(float time, Vector3[] pose)> keys = new();

    public PoseClip(string name, string[] joints)
    {
        Name = name;
        Joints = joints;
    }

    public string Name { get; }
    public string[] Joints { get; }
    public int KeyCount => keys.Count;

    /// <summary>Adds a key at normalised time <paramref name="time"/>; joints not named stay at rest (0, 0, 0).</summary>
    public PoseClip Key(float time, params (string joint, Vector3 euler)[] turns)
    {
        var pose = new Vector3[Joints.Length];
        foreach (var (joint, euler) in turns)
        {
            int i = Array.IndexOf(Joints, joint);
            if (i >= 0) pose[i] = euler;
        }
        int at = keys.Count;
        while (at > 0 && keys[at - 1].time > time) at--;
        keys.Insert(at, (time, pose));
        return this;
    }

    /// <summary>The pose at normalised time <paramref name="t"/> (wrapped when looping, else clamped) into <paramref name="pose"/>.</summary>
    public void Sample(float t, bool loop, Span<Vector3> pose)
    {
        int n = Math.Min(pose.Length, Joints.Length);
        if (keys.Count == 0)
        {
            pose[..n].Clear();
            return;
        }
        t = loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        int k = 0;
        while (k < keys.Count - 1 && keys[k + 1].time <= t) k++;
        var a = keys[k];
        if (k == keys.Count - 1 || t <= a.time)
        {
            a.pose.AsSpan(0, n).CopyTo(pose);
            return;
        }
        var b = keys[k + 1];
        float u = (t - a.time) / Math.Max(1e-5f, b.time - a.time);
        u = u * u * (3f - 2f * u);
        for (int i = 0; i < n; i++) pose[i] = Vector3.Lerp(a.pose[i], b.pose[i], u);
    }
}
