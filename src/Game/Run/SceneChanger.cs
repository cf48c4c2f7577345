using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// A level exit's scene change: loads the next level of the run's queue. Exits, buttons and cutscene
/// signals are bound to <see cref="ChangeScene"/> in the scene.
/// </summary>
public sealed class SceneChanger : Behaviour
{
    public void ChangeScene()
    {
        var loader = LevelLoader.Instance;
        if (!loader.Exists())
        {
            Log.Warning("LevelLoader instance is missing!");
            return;
        }
        RunRecord.Of(World).LevelCleared(Scenes.ActiveScene.Name);
        loader.LoadNextLevel();
    }
}
