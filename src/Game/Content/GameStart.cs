using System.Runtime.CompilerServices;
using Breachline.Engine;

namespace Breachline.Game.Content;

/// <summary>What the command line asks of the game before the first scene loads (the character), per world.</summary>
public static class GameStart
{
    static readonly ConditionalWeakTable<World, string> characters = new();

    /// <summary>The character for a scene started from the command line in this thread's world ("Lucas" unless told).</summary>
    public static string Character => World.Current is { } w ? CharacterOf(w) : "Lucas";

    public static string CharacterOf(World world) => characters.TryGetValue(world, out var c) ? c : "Lucas";

    public static void Configure(World world, Options options)
    {
        characters.AddOrUpdate(world, options.Character ?? "Lucas");
    }
}
