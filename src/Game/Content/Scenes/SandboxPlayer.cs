using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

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
            gm.ChooseCharacter(RunSetup.Of(world).Character);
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
            player = PlayerTemplates.Spawn(world, RunSetup.Of(world).Character, SpawnPoint);
            if (player is null) return;
        }
        // The sandbox camera follows the player through the camera rig (SandboxHud).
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

