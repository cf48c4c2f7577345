using Breachline.Engine;

namespace Breachline.Game.Tests;

internal static class Live
{
    /// <summary>The object when it exists; otherwise the fixture cannot go on.</summary>
    public static T OrFail<T>(T? obj, string why) where T : EngineObject =>
        obj.Exists() ? obj : throw new InvalidOperationException(why);
}
