using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The sandbox's player: the character chosen on the command line, standing in the south-east quarter
/// (x 1..11, z -11..-1) with a run state, solid floor and walls to run and roll against, and a temporary
/// follow camera until the camera rig arrives.
/// </summary>
public static class SandboxPlayer
{
    public static readonly Vector3 SpawnPoint = new(3f, 0f, -6f);

    public static void Add(World world)
    {
        AddSolidGround(world);

        if (!GameManager.Instance.Exists() && Built<GameManager>(world) is null)
        {
            var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
            gm.ChooseCharacter(GameStart.Character);
        }

        // The control set is built by SandboxControls, before the player.

        // A player that survived a reload of the sandbox is moved back to the spawn point instead.
        var existing = world.FindWithTag("Player");
        PlayerController? player = existing?.GetComponent<PlayerController>();
        if (player is not null && player.Exists())
        {
            var rb = player.GetComponent<Rigidbody>();
            if (rb is not null) { rb.MovePosition(SpawnPoint); rb.Velocity = Vector3.Zero; }
            else player.Transform.Position = SpawnPoint;
        }
        else
        {
            player = PlayerTemplates.Spawn(world, GameStart.Character, SpawnPoint);
            if (player is null) return;
        }

        var cam = Built<Camera>(world, "MainCamera");
        if (cam is not null && cam.GetComponent<FollowCamera>() is null)
        {
            var follow = cam.GameObject.AddComponent<FollowCamera>();
            follow.target = player.Transform;
            follow.SnapToTarget();
        }
    }

    /// <summary>
    /// A component on an object of the scene being built (look-ups see only active objects, and the
    /// scene's objects are activated after the build), optionally on an object with the tag.
    /// </summary>
    static T? Built<T>(World world, string? tag = null) where T : Component
    {
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.IsDestroyed || (tag is not null && go.Tag != tag)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The floor, walls and crates get box colliders of their size when they have none yet.</summary>
    static void AddSolidGround(World world)
    {
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.Transform.Parent is not null) continue;
            bool solid = go.Name == "Floor" || go.Tag == "Wall" || go.Name == "Crate";
            if (!solid || go.GetComponent<Collider>() is not null) continue;
            go.AddComponent<BoxCollider>();
        }
    }
}

/// <summary>
/// A stand-in follow camera: keeps the camera at a fixed offset above and behind its target, smoothed,
/// looking at the target. Replaced by the camera rig in levels.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    /// <summary>Offset from the target in world space (above and behind).</summary>
    public Vector3 offset = new(0f, 10f, -7.5f);
    /// <summary>How quickly the camera catches up, per second (higher follows more tightly).</summary>
    public float sharpness = 6f;
    public Vector3 lookOffset = new(0f, 0.8f, 0f);

    bool HasTarget => target is not null && target.GameObject.Exists();

    public void SnapToTarget()
    {
        if (!HasTarget) return;
        Transform.Position = target!.Position + offset;
        Transform.LookAt(target.Position + lookOffset);
    }

    protected override void LateUpdate()
    {
        if (!HasTarget)
        {
            var go = FindWithTag("Player");
            if (go is null) return;
            target = go.Transform;
        }
        float t = 1f - MathF.Exp(-sharpness * Time.UnscaledDeltaTime);
        var want = target!.Position + offset;
        Transform.Position = Vector3.Lerp(Transform.Position, want, t);
        Transform.LookAt(Transform.Position - offset + lookOffset);
    }
}
