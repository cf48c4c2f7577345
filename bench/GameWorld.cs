using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>The game's world for a benchmark of a game scene: started as the game starts it, then warmed up.</summary>
public static class GameWorld
{
    /// <summary>
    /// A world with the game's content and no log capture, configured for <paramref name="character"/> in
    /// <paramref name="scene"/>, the scene loaded, frames unclamped, and <paramref name="warmupFrames"/> 1/60 s frames run.
    /// </summary>
    public static World Start(int seed, string character, string scene, int warmupFrames)
    {
        var world = new World(seed);
        world.Log.Capture = false;
        GameContent.Register(world);
        GameStart.Configure(world, new Options { Character = character, Scene = scene });
        world.Scenes.LoadNow(scene);
        world.Time.MaximumDeltaTime = 0f;
        for (int i = 0; i < warmupFrames; i++) world.Frame(1f / 60f);
        return world;
    }
}
