using System.Diagnostics.CodeAnalysis;

namespace Breachline.Engine;

/// <summary>
/// Base of everything the engine owns (objects and components). A destroyed engine object counts as
/// empty: test it with <see cref="EngineObjectExtensions.Exists"/>, never with <c>is null</c> or <c>?.</c>.
/// </summary>
public abstract class EngineObject
{
    static int nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>Unique per process; increases in creation order.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True from the moment Destroy was called on this object (or on an object that owns it).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The one existence test: false for null and for destroyed objects. After a true answer the compiler knows the reference is not null.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
