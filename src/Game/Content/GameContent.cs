/*
 * Prepares a world for play and reports the state of its run. Register sets up layers and sounds,
 * hands over the scene builders by name, lets the content classes add their templates, and ends by
 * adding two writers to the world's state report. One of those is WriteRunState, which fills the
 * JSON object it is given from the world's screens, level loader, scene history and run manager.
 * The two methods share no fields; what links them is the world passed to each.
 */
using Breachline.Engine;
using Breachline.Game.Content.Scenes;
using System.Text.Json.Nodes;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content;

/// <summary>Registers every scene and object template of the game with a world.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens when no scene is asked for.</summary>
    public const string StartScene = MainMenu.SceneName;

    public static void Register(World world)
    {
        // Takes no world, unlike the calls below, so it runs again for each world that is
        // registered.
        GameLayers.Register();
        world.GetSystem<AudioSystem>().Library = StockSounds.Library;
        // The result is dropped, so the call counts only for its effect; WriteRunState later reads
        // Visited through the same call.
        SceneHistory.Of(world);
        world.Scenes.Register(MainMenu.SceneName, MainMenu.Build);
        world.Scenes.Register(CharacterSelect.SceneName, CharacterSelect.Build);
        world.Scenes.Register(StoryIntro.SceneName, StoryIntro.Build);
        world.Scenes.Register(RunEnd.SceneName, RunEnd.Build);
        LevelScenes.Register(world);
        Sandbox.Register(world);
        world.Scenes.Register(SandboxAi.SceneName, SandboxAi.Build);
        world.Scenes.Register(SandboxArena.SceneName, SandboxArena.Build);
        world.Scenes.Register(SandboxStorm.SceneName, SandboxStorm.Build);
        world.Scenes.Register(SandboxLevel.SceneName, SandboxLevel.Build);
        // BuildFrom also needs a file name, so a lambda supplies it; this scene and the next share
        // one builder and differ only in their file.
        world.Scenes.Register(SandboxLevel.LootSceneName, w => SandboxLevel.BuildFrom(w, SandboxLevel.LootFileName));
        world.Scenes.Register(SandboxLevel.RewardSceneName, w => SandboxLevel.BuildFrom(w, SandboxLevel.RewardFileName));
        world.Scenes.Register(SandboxLevel.AlliesSceneName, SandboxLevel.BuildAllies);
        world.Scenes.Register(SandboxAnim.SceneName, SandboxAnim.Build);
        world.Scenes.Register(SandboxRender2.SceneName, SandboxRender2.Build);
        SandboxLevel.RegisterTemplates(world);
        RenderContent.Register(world);
        PlayLevels.Register(world);
        // A union keeps the names already in the set and ignores repeats.
        RunSave.Of(world).Levels.UnionWith([PlayLevels.First, .. LevelScenes.Names]);
        PlayerTemplates.Register(world);
        WeaponContent.Register(world);
        PickupContent.Register(world);
        EnemyContent.Register(world);
        EnemyAiContent.Register(world);
        MeleeContent.Register(world);
        RangedContent.Register(world);
        ArenaContent.Register(world);
        LootContent.Register(world);
        RewardContent.Register(world);
        AllyContent.Register(world);
        RoomContent.Register(world);
        BossContent.Register(world);
        ShopContent.Register(world);
        // The method itself is passed, not called, so the values are read when the report runs it.
        StateReport.Of(world).Add(WriteRunState);
        StateReport.Of(world).Add(RunRecord.Write);
    }

    /// <summary>
    /// "ui" {"screen"}; "run" {"queue" (the level scenes still queued), "visited" (every scene loaded, in
    /// order), "rewardType" (the reward chosen between levels, "" before one), "ally" (the run's ally, "" while
    /// it has none)}; "gold" and "grenades" of the
    /// run state, when one exists.
    /// </summary>
    public static void WriteRunState(World world, JsonObject state)
    {
        state["ui"] = new JsonObject { ["screen"] = Screens.Topmost(world) };
        var queue = new JsonArray();
        var levels = world.Singletons.Get<LevelLoader>();
        // Without a level loader the queue is still written, as an empty array.
        if (levels.Exists()) foreach (var name in levels.Queue) queue.Add(name);
        var visited = new JsonArray();
        foreach (var name in SceneHistory.Of(world).Visited) visited.Add(name);
        var gm = world.Singletons.Get<GameManager>();
        // A missing manager and a null field both give "", so a reader cannot tell them apart
        // here.
        state["run"] = new JsonObject { ["queue"] = queue, ["visited"] = visited, ["rewardType"] = gm.Exists() ? gm.tipe ?? "" : "", ["ally"] = gm.Exists() ? gm.npc ?? "" : "" };
        // Without a manager the two keys below are left out, while a run with no gold writes 0.
        if (!gm.Exists()) return;
        state["gold"] = gm.gold;
        state["grenades"] = gm.grenadetotal;
    }
}
