using Breachline.Engine;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>Registers every scene and object template of the game with a world.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens when no scene is asked for.</summary>
    public const string StartScene = "sandbox";

    public static void Register(World world)
    {
        world.Scenes.Register("sandbox", Sandbox.Build);
        world.Scenes.Register(SandboxAi.SceneName, SandboxAi.Build);
        world.Scenes.Register(SandboxArena.SceneName, SandboxArena.Build);
        world.Scenes.Register(SandboxStorm.SceneName, SandboxStorm.Build);
        PlayLevels.Register(world);
        Sandbox.RegisterTemplates(world);
        PlayerTemplates.Register(world);
        WeaponContent.Register(world);
        PickupContent.Register(world);
        EnemyContent.Register(world);
        EnemyAiContent.Register(world);
        MeleeContent.Register(world);
        RangedContent.Register(world);
        ArenaContent.Register(world);
        RoomContent.Register(world);
        lock (writerLock)
        {
            if (!writerAdded) Runner.StateWriters.Add(WriteRunState);
            writerAdded = true;
        }
    }

    static readonly object writerLock = new();
    static bool writerAdded;

    /// <summary>"gold" and "grenades" of the run state, when one exists.</summary>
    public static void WriteRunState(World world, System.Text.Json.Nodes.JsonObject state)
    {
        var gm = world.Singletons.Get<GameManager>();
        if (gm is null) return;
        state["gold"] = gm.gold;
        state["grenades"] = gm.grenadetotal;
    }
}
