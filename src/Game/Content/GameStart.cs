using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>What the command line asks of the game before the first scene loads (character, start scene).</summary>
public static class GameStart
{
    /// <summary>The character for a scene started from the command line ("Lucas" unless told).</summary>
    public static string Character { get; private set; } = "Lucas";

    public static void Configure(World world, Options options)
    {
        Character = CharacterName(options.Character) ?? "Lucas";
    }

    /// <summary>A character's name as the game writes it, matched without regard to case ("lucas" is "Lucas"); null for none.</summary>
    public static string? CharacterName(string? name)
    {
        if (name is null) return null;
        foreach (var s in GameManager.Starts)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s.Name;
        return null;
    }
}
