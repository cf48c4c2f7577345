using Breachline.Engine;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>Registers every scene and object template of the game with a world.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens when no scene is asked for.</summary>
    public const string StartScene = Sandbox.SceneName;

    public static void Register(World world)
    {
        GameLayers.Register();
        world.GetSystem<AudioSystem>().Library = StockSounds.Library;
        Sandbox.Register(world);
        world.Scenes.Register(SandboxAi.SceneName, SandboxAi.Build);
        world.Scenes.Register(SandboxArena.SceneName, SandboxArena.Build);
        world.Scenes.Register(SandboxStorm.SceneName, SandboxStorm.Build);
        world.Scenes.Register(SandboxLevel.SceneName, SandboxLevel.Build);
        world.Scenes.Register(SandboxAnim.SceneName, SandboxAnim.Build);
        world.Scenes.Register(SandboxRender2.SceneName, SandboxRender2.Build);
        SandboxLevel.RegisterTemplates(world);
        RenderContent.Register(world);
        PlayLevels.Register(world);
        PlayerTemplates.Register(world);
        WeaponContent.Register(world);
        PickupContent.Register(world);
        EnemyContent.Register(world);
        EnemyAiContent.Register(world);
        MeleeContent.Register(world);
        RangedContent.Register(world);
        ArenaContent.Register(world);
        RoomContent.Register(world);
        StateReport.Of(world).Add(WriteRunState);
        StateReport.Of(world).Add(RunRecord.Write);
    }

    /// <summary>"gold" and "grenades" of the run state, when one exists.</summary>
    public static void WriteRunState(World world, System.Text.Json.Nodes.JsonObject state)
    {
        var gm = world.Singletons.Get<GameManager>();
        if (gm is null) return;
        state["gold"] = gm.gold;
        state["grenades"] = gm.grenadetotal;
    }
}
