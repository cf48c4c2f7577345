namespace Breachline.Game.Run;

/// <summary>
/// One playable character: its place in the character selection, its template, its start values in a
/// run and its own timings.
/// </summary>
/// <param name="Index">Place in the character selection, from 0.</param>
/// <param name="Name">The character's name, as the command line and the run state spell it.</param>
/// <param name="Start">The character's start values in a run.</param>
/// <param name="SkillWait">Seconds from the cast to the skill object.</param>
/// <param name="ControlBack">Seconds after a throw or skill until the character is controllable again (the damage capsule comes back 2 s later).</param>
public sealed record Character(int Index, string Name, CharacterStart Start, float SkillWait, float ControlBack)
{
    /// <summary>The character's template ("Prefabs/Lucas").</summary>
    public string TemplatePath => Characters.TemplatePrefix + Name;
}

/// <summary>One row of the character start table.</summary>
public readonly record struct CharacterStart(string Name, float MaxHp, float MaxShield, float SkillCooldown, float RollCooldown, int Grenades, float BoostDuration);

/// <summary>
/// The one table of the playable characters, in the order of the character selection: the run's start
/// values, the templates, the weapon catalogue and the command line all read it.
/// </summary>
public static class Characters
{
    public const string TemplatePrefix = "Prefabs/";

    public static readonly Character[] All =
    [
        new(0, "Lucas", new("Lucas", 80, 75, 120, 4, 3, GameManager.StartBoostDuration), SkillWait: 0.5f, ControlBack: 0.75f),
        new(1, "Victoria", new("Victoria", 70, 50, 9, 3, 3, GameManager.StartBoostDuration), SkillWait: 0.2f, ControlBack: 0f),
        new(2, "Vincent", new("Vincent", 100, 60, 8, 2.5f, 3, GameManager.StartBoostDuration), SkillWait: 1f, ControlBack: 1f),
    ];

    /// <summary>The names, in the table's order.</summary>
    public static readonly string[] Names = Array.ConvertAll(All, c => c.Name);

    /// <summary>The character a run starts with when none is chosen.</summary>
    public static Character Default => All[0];

    /// <summary>The character of this name, or null.</summary>
    public static Character? Find(string? name)
    {
        foreach (var c in All)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The character whose name this is in any case ("lucas" is Lucas), or null: for names a person types.</summary>
    public static Character? Match(string? name)
    {
        foreach (var c in All)
            if (string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>The command line's check of a character name: null when it is one, else the one-line message.</summary>
    public static string? CommandLineError(string name) =>
        Match(name) is not null ? null : $"unknown character \"{name}\" ({string.Join(", ", Names[..^1])} or {Names[^1]})";
}
