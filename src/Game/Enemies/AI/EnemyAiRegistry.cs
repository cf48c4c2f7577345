namespace Breachline.Game.Enemies;

/// <summary>The enemies with an active AI in a world, in the order they were switched on (the debug overlay reads it).</summary>
public sealed class EnemyAiRegistry : WorldSystem
{
    readonly List<EnemyAI> all = new();

    public static EnemyAiRegistry Of(World world) => world.GetSystem<EnemyAiRegistry>();

    public int Count => all.Count;
    public EnemyAI this[int index] => all[index];

    internal void Add(EnemyAI ai)
    {
        if (!all.Contains(ai)) all.Add(ai);
    }

    internal void Remove(EnemyAI ai) => all.Remove(ai);
}
