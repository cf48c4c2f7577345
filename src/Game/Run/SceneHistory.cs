using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>Every scene loaded into a world, in order (the state file's <c>run.visited</c>).</summary>
public sealed class SceneHistory : WorldSystem
{
    readonly List<string> visited = new();

    public IReadOnlyList<string> Visited => visited;

    protected override void OnAttached() => World.Scenes.SceneLoaded += scene => visited.Add(scene.Name);

    /// <summary>The history of a world, recording from now on.</summary>
    public static SceneHistory Of(World world) => world.GetSystem<SceneHistory>();
}
