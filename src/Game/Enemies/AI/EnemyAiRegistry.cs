using System.Globalization;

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

    internal void Remove(EnemyAI ai)
    {
        all.Remove(ai);
        // The last enemy gone (a scene ending): the step-back lines let go of its player.
        if (all.Count == 0) { evadeLines.Clear(); evadeTarget = null; }
    }

    // The alarm lines of every count a search can find, per enemy name and range: the clones of one kind
    // share a name, so a kind's lines are built once, the first time one of them comes out.
    readonly Dictionary<(string name, float range), string[]> alarmLines = new();

    /// <summary>"NAME alerted N enemies within RANGE units" for N from 0 to <paramref name="most"/>.</summary>
    internal string[] AlarmLines(string name, float range, int most)
    {
        if (alarmLines.TryGetValue((name, range), out var lines) && lines.Length > most) return lines;
        lines = new string[most + 1];
        string within = " enemies within " + Logger.Format(range) + " units";
        for (int n = 0; n <= most; n++) lines[n] = name + " alerted " + n.ToString(CultureInfo.InvariantCulture) + within;
        alarmLines[(name, range)] = lines;
        return lines;
    }

    // Kept for the last target only: a player of an earlier level is not held on to.
    readonly Dictionary<float, string[]> evadeLines = new();
    object? evadeTarget;

    /// <summary>The step-back line "SPEED TARGET STOPPED" ("4 Player (GameObject)False"), made once per speed and target.</summary>
    internal string EvadeLine(float speed, object? target, bool stopped)
    {
        if (!ReferenceEquals(target, evadeTarget))
        {
            evadeLines.Clear();
            evadeTarget = target;
        }
        if (!evadeLines.TryGetValue(speed, out var lines))
        {
            string head = speed.ToString(CultureInfo.InvariantCulture) + " " + (target?.ToString() ?? "null");
            evadeLines[speed] = lines = [head + "False", head + "True"];
        }
        return lines[stopped ? 1 : 0];
    }
}
