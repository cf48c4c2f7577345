using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The player of the sandbox scenes: a fresh run state for the command line's character (with its lose
/// screen), the on-screen control set, the weapon pools, the loot pool, the character standing in the south-east quarter
/// (x 1..11, z -11..-1) with its catalogue weapon, and the room's camera following it through the camera
/// rig. Build it after <see cref="SandboxRoom"/>.
/// </summary>
public static class SandboxPlayer
{
    public static readonly Vector3 SpawnPoint = new(3f, 0f, -6f);

    public static void Add(World world)
    {
        GameManagerFactory.Create(world, RunSetup.Of(world).Character);
        ControlSet.Build(world);
        WeaponContent.AddPools(world);
        LootContent.AddPool(world);

        // A player that survived a reload of the scene is moved back to the spawn point instead.
        var existing = world.FindWithTag("Player");
        PlayerController? player = existing.Exists() ? existing.GetComponent<PlayerController>() : null;
        if (player.Exists())
        {
            var rb = player.GetComponent<Rigidbody>();
            if (rb.Exists()) { rb.MovePosition(SpawnPoint); rb.Velocity = Vector3.Zero; }
            else player.Transform.Position = SpawnPoint;
        }
        else if (!(PlayerTemplates.Spawn(world, RunSetup.Of(world).Character, SpawnPoint)).Exists()) return;
        SandboxAttack.Add(world);
        CameraRig.Attach(world, MainCameraObject(world));
    }

    // While a scene builds its objects are not active yet, so the tag look-ups do not see them.
    static GameObject? MainCameraObject(World world)
    {
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (!go.IsDestroyed && go.Tag == "MainCamera" && go.GetComponent<Camera>().Exists()) return go;
        }
        return null;
    }
}
