using System.Numerics;
using Breachline.Engine.Animation;

namespace Breachline.Engine.Rigs;

/// <summary>Colours of a low-poly figure's parts.</summary>
public readonly record struct RigColors(Color Body, Color Skin, Color Legs, Color Accent)
{
    public static readonly RigColors Soldier = new(Color.FromHex(0x3F6E9E), Color.FromHex(0xE0B48C), Color.FromHex(0x2E3440), Color.FromHex(0x202020));
    public static readonly RigColors Grunt = new(Color.FromHex(0x9E3F3F), Color.FromHex(0xC49A74), Color.FromHex(0x3B3030), Color.FromHex(0x202020));
}

/// <summary>
/// A humanoid of primitives: a model root at the feet, hips, spine with the torso, head, two arms hanging
/// from the shoulders (the right hand holds the weapon socket) and two legs. Joints are plain objects
/// whose local rotations the clips set; the meshes hang under them as scaled leaf objects.
/// Limb convention: a negative pitch swings a hanging arm or leg forward; a positive pitch leans the spine forward.
/// </summary>
public static class Humanoid
{
    public const string Root = "root", Hips = "hips", Spine = "spine", Head = "head",
        ArmL = "armL", ArmR = "armR", LegL = "legL", LegR = "legR";

    /// <summary>The joints in pose order (every humanoid clip uses this array).</summary>
    public static readonly string[] Joints = [Root, Hips, Spine, Head, ArmL, ArmR, LegL, LegR];

    /// <summary>The name of the object that weapons are parented to (in the right hand).</summary>
    public const string WeaponSocket = "WeaponSocket";

    /// <summary>Builds the figure under <paramref name="owner"/> and adds its <see cref="Rig"/> to the owner.</summary>
    public static Rig Build(GameObject owner, RigColors colors, float height = 1.8f)
    {
        var w = owner.World;
        float s = height / 1.8f;
        var root = Joint(w, Root, owner.Transform, Vector3.Zero);
        var hips = Joint(w, Hips, root, new Vector3(0, 0.95f * s, 0));
        var spine = Joint(w, Spine, hips, Vector3.Zero);
        Part(w, "Torso", spine, new Vector3(0, 0.33f * s, 0), new Vector3(0.5f, 0.62f, 0.28f) * s, colors.Body);
        var head = Joint(w, Head, spine, new Vector3(0, 0.68f * s, 0));
        Part(w, "Skull", head, new Vector3(0, 0.15f * s, 0), new Vector3(0.3f) * s, colors.Skin, Primitives.Sphere);
        Part(w, "Visor", head, new Vector3(0, 0.17f * s, 0.12f * s), new Vector3(0.22f, 0.07f, 0.08f) * s, colors.Accent);
        var armL = Joint(w, ArmL, spine, new Vector3(-0.32f * s, 0.6f * s, 0));
        Part(w, "ArmL", armL, new Vector3(0, -0.3f * s, 0), new Vector3(0.14f, 0.62f, 0.14f) * s, colors.Body);
        var armR = Joint(w, ArmR, spine, new Vector3(0.32f * s, 0.6f * s, 0));
        Part(w, "ArmR", armR, new Vector3(0, -0.3f * s, 0), new Vector3(0.14f, 0.62f, 0.14f) * s, colors.Body);
        var socket = Joint(w, WeaponSocket, armR, new Vector3(0, -0.6f * s, 0.05f * s));
        Part(w, "Gun", socket, new Vector3(0, -0.02f * s, 0.12f * s), new Vector3(0.08f, 0.12f, 0.4f) * s, colors.Accent);
        var legL = Joint(w, LegL, hips, new Vector3(-0.13f * s, 0, 0));
        Part(w, "LegL", legL, new Vector3(0, -0.47f * s, 0), new Vector3(0.18f, 0.94f, 0.2f) * s, colors.Legs);
        var legR = Joint(w, LegR, hips, new Vector3(0.13f * s, 0, 0));
        Part(w, "LegR", legR, new Vector3(0, -0.47f * s, 0), new Vector3(0.18f, 0.94f, 0.2f) * s, colors.Legs);

        var rig = owner.AddComponent<Rig>();
        rig.Setup(Joints, [root, hips, spine, head, armL, armR, legL, legR]);
        return rig;
    }

    internal static Transform Joint(World w, string name, Transform parent, Vector3 local) =>
        Make(w, name, parent, local).Transform;

    internal static void Part(World w, string name, Transform parent, Vector3 local, Vector3 size, Color color, Mesh? mesh = null)
    {
        var go = Make(w, name, parent, local);
        go.Transform.LocalScale = size;
        MeshRenderer.Add(go, mesh ?? Primitives.Box, color, name);
    }

    /// <summary>A child object: a template part when the figure is built inside a template factory.</summary>
    static GameObject Make(World w, string name, Transform parent, Vector3 local)
    {
        var go = parent.GameObject.IsTemplate ? new GameObject(name) : w.CreateObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }
}

/// <summary>The humanoid's clips: key poses over normalised time on <see cref="Humanoid.Joints"/>.</summary>
public static class HumanoidClips
{
    static (string, Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) => (joint, new Vector3(pitch, yaw, roll));

    public static readonly PoseClip Idle = new PoseClip("idle", Humanoid.Joints)
        .Key(0f, J(Humanoid.Spine, 0), J(Humanoid.ArmL, 0, 0, -6), J(Humanoid.ArmR, -8, 0, 6))
        .Key(0.5f, J(Humanoid.Spine, 3), J(Humanoid.Head, -3), J(Humanoid.ArmL, 3, 0, -8), J(Humanoid.ArmR, -5, 0, 8))
        .Key(1f, J(Humanoid.Spine, 0), J(Humanoid.ArmL, 0, 0, -6), J(Humanoid.ArmR, -8, 0, 6));

    public static readonly PoseClip Walk = Stride("walk", 28f, 22f, 4f);
    public static readonly PoseClip Run = Stride("run", 50f, 45f, 14f);

    static PoseClip Stride(string name, float leg, float arm, float lean) => new PoseClip(name, Humanoid.Joints)
        .Key(0f, J(Humanoid.Spine, lean), J(Humanoid.LegL, -leg), J(Humanoid.LegR, leg), J(Humanoid.ArmL, arm), J(Humanoid.ArmR, -arm))
        .Key(0.5f, J(Humanoid.Spine, lean), J(Humanoid.LegL, leg), J(Humanoid.LegR, -leg), J(Humanoid.ArmL, -arm), J(Humanoid.ArmR, arm))
        .Key(1f, J(Humanoid.Spine, lean), J(Humanoid.LegL, -leg), J(Humanoid.LegR, leg), J(Humanoid.ArmL, arm), J(Humanoid.ArmR, -arm));

    /// <summary>A forward somersault about the hips with the limbs tucked.</summary>
    public static readonly PoseClip Roll = new PoseClip("roll", Humanoid.Joints)
        .Key(0f)
        .Key(0.15f, J(Humanoid.Hips, 40), J(Humanoid.Spine, 30), J(Humanoid.LegL, -70), J(Humanoid.LegR, -70), J(Humanoid.ArmL, -60), J(Humanoid.ArmR, -60))
        .Key(0.5f, J(Humanoid.Hips, 180), J(Humanoid.Spine, 40), J(Humanoid.LegL, -100), J(Humanoid.LegR, -100), J(Humanoid.ArmL, -80), J(Humanoid.ArmR, -80))
        .Key(0.85f, J(Humanoid.Hips, 320), J(Humanoid.Spine, 30), J(Humanoid.LegL, -70), J(Humanoid.LegR, -70), J(Humanoid.ArmL, -60), J(Humanoid.ArmR, -60))
        .Key(1f, J(Humanoid.Hips, 360));

    /// <summary>Both arms up to aim, a kick of recoil at a third.</summary>
    public static readonly PoseClip Shoot = new PoseClip("shoot", Humanoid.Joints)
        .Key(0f, J(Humanoid.ArmR, -88), J(Humanoid.ArmL, -75, 0, 20))
        .Key(0.3f, J(Humanoid.ArmR, -105), J(Humanoid.ArmL, -85, 0, 20), J(Humanoid.Spine, -4))
        .Key(1f, J(Humanoid.ArmR, -88), J(Humanoid.ArmL, -75, 0, 20));

    public static readonly PoseClip Hit = new PoseClip("hit", Humanoid.Joints)
        .Key(0f)
        .Key(0.25f, J(Humanoid.Spine, -22), J(Humanoid.Head, -18), J(Humanoid.ArmL, 25, 0, -20), J(Humanoid.ArmR, 25, 0, 20))
        .Key(1f);

    /// <summary>Knees give, then the whole body falls onto its back.</summary>
    public static readonly PoseClip Die = new PoseClip("die", Humanoid.Joints)
        .Key(0f)
        .Key(0.3f, J(Humanoid.Spine, -15), J(Humanoid.Head, -20), J(Humanoid.ArmL, 30, 0, -30), J(Humanoid.ArmR, 30, 0, 30), J(Humanoid.LegL, -20), J(Humanoid.LegR, -10))
        .Key(1f, J(Humanoid.Root, -88), J(Humanoid.Head, -10), J(Humanoid.ArmL, -20, 0, -70), J(Humanoid.ArmR, -20, 0, 70));

    /// <summary>A downward diagonal slash with the right arm.</summary>
    public static readonly PoseClip Slash1 = new PoseClip("slash1", Humanoid.Joints)
        .Key(0f, J(Humanoid.ArmR, -160, 0, 30), J(Humanoid.Spine, -6, -20))
        .Key(0.4f, J(Humanoid.ArmR, -170, 0, 35), J(Humanoid.Spine, -8, -25))
        .Key(0.6f, J(Humanoid.ArmR, -40, 0, -20), J(Humanoid.Spine, 12, 20))
        .Key(1f);

    /// <summary>A horizontal sweep from right to left.</summary>
    public static readonly PoseClip Slash2 = new PoseClip("slash2", Humanoid.Joints)
        .Key(0f, J(Humanoid.ArmR, -85, 60), J(Humanoid.Spine, 0, 35))
        .Key(0.35f, J(Humanoid.ArmR, -90, 70), J(Humanoid.Spine, 0, 40))
        .Key(0.6f, J(Humanoid.ArmR, -90, -60), J(Humanoid.Spine, 0, -35))
        .Key(1f);

    /// <summary>An overhead two-handed smash into the ground.</summary>
    public static readonly PoseClip Slash3 = new PoseClip("slash3", Humanoid.Joints)
        .Key(0f, J(Humanoid.ArmR, -175), J(Humanoid.ArmL, -175), J(Humanoid.Spine, -12))
        .Key(0.45f, J(Humanoid.ArmR, -180), J(Humanoid.ArmL, -180), J(Humanoid.Spine, -15))
        .Key(0.65f, J(Humanoid.ArmR, -60), J(Humanoid.ArmL, -60), J(Humanoid.Spine, 30), J(Humanoid.LegL, -20), J(Humanoid.LegR, 15))
        .Key(1f);
}
