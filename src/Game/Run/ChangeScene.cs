using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// Loads a scene at once: <see cref="scene"/> when <see cref="key"/> goes down (no key by default), or
/// the scene given to an <c>Execute</c> call. Every step is virtual, so a derived component can replace it.
/// </summary>
public class ChangeScene : Behaviour
{
    /// <summary>The key that triggers <see cref="Execute()"/>; <see cref="Key.None"/>: none does.</summary>
    public Key key = Key.None;
    /// <summary>The scene <see cref="Execute()"/> opens.</summary>
    public string scene = "";

    protected override void Update()
    {
        if (key != Key.None && Input.GetKeyDown(key)) Execute();
    }

    public virtual void Execute()
    {
        if (!string.IsNullOrEmpty(scene)) Execute(scene);
    }

    public virtual void Execute(string sceneName) => Scenes.LoadScene(sceneName);

    public virtual void Execute(int sceneNumber) => Scenes.LoadScene(sceneNumber);
}
