using Breachline.Engine;

namespace Breachline.Game.Content;

/// <summary>What the command line asks of the game before the first scene loads (character, start scene).</summary>
public static class GameStart
{
    /// <summary>The character for a scene started from the command line ("Lucas" unless told).</summary>
    public static string Character { get; private set; } = "Lucas";

    public static void Configure(World world, Options options)
    {
        Character = options.Character ?? "Lucas";
    }
}
