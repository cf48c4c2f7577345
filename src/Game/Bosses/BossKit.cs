using System.Diagnostics.CodeAnalysis;
using Breachline.Engine;

namespace Breachline.Game.Bosses;

/// <summary>Small helpers the bosses share.</summary>
public static class BossKit
{
    /// <summary>A transform whose object still exists (a removed object's transform counts as none).</summary>
    public static bool Has([NotNullWhen(true)] Transform? t) => t is not null && t.GameObject.Exists();
}
