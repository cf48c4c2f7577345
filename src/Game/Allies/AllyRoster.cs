using System.Diagnostics.CodeAnalysis;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Allies;

/// <summary>What the ally parts share: the character a name holds, and the allies on the field.</summary>
public static class AllyRoster
{
    /// <summary>
    /// The character a figure's or the run's name holds: "Vincent", "Lucas" or "Victoria", tested in that
    /// order ("LucasInjured(Clone)" holds "Lucas"); "" when it holds none.
    /// </summary>
    public static string CharacterIn(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (name.Contains("Vincent", StringComparison.Ordinal)) return "Vincent";
        if (name.Contains("Lucas", StringComparison.Ordinal)) return "Lucas";
        if (name.Contains("Victoria", StringComparison.Ordinal)) return "Victoria";
        return "";
    }

    /// <summary>The template of three for the character the name holds, or null.</summary>
    public static GameObject? Pick(string? name, GameObject? lucas, GameObject? victoria, GameObject? vincent) =>
        CharacterIn(name) switch { "Vincent" => vincent, "Lucas" => lucas, "Victoria" => victoria, _ => null };

    /// <summary>The active ally on the field whose object has this name, or null.</summary>
    public static NPCKarakter? OnField(World world, string name)
    {
        var list = world.FindObjectsOfType<NPCKarakter>();
        foreach (var ally in list)
            if (ally.GameObject.Name == name) return ally;
        return null;
    }

    /// <summary>Places the fighting ally for <paramref name="name"/> at the point, named after it; null when the template or point is missing.</summary>
    public static NPCKarakter? Place(World world, string name, GameObject? template, Transform? at)
    {
        if (!template.Exists() || !AllyRoster.Present(at))
        {
            world.Log.Error("Missing character prefab or spawn point.");
            return null;
        }
        var go = world.Instantiate(template, at.Position, at.Rotation);
        go.Name = name;
        world.Log.Info("Spawned: " + template.Name);
        return go.GetComponent<NPCKarakter>();
    }

    /// <summary>A transform whose object is still there.</summary>
    public static bool Present([NotNullWhen(true)] Transform? t) => t is not null && t.GameObject.Exists();

    /// <summary>The run's ally name ("" without a run state or an ally).</summary>
    public static string RunAlly()
    {
        var gm = GameManager.Instance;
        return gm.Exists() ? gm.npc ?? "" : "";
    }
}
