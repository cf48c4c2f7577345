using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>What the command line asks of the game before the first scene loads (character, start scene).</summary>
public static class GameStart
{
    /// <summary>The world's chosen character: the command line's, else the character table's first.</summary>
    public static void Configure(World world, Options options)
    {
        RunSetup.Of(world).Character = Characters.Match(options.Character)?.Name ?? Characters.Default.Name;
    }
}
