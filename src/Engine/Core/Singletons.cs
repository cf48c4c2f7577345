namespace Breachline.Engine;

/// <summary>What happens when a second instance of a one-of-a-kind component is created.</summary>
public enum DuplicateRule
{
    /// <summary>The newest becomes the instance and the older one's object is destroyed.</summary>
    NewestReplaces,
    /// <summary>The newest becomes the instance; the older one keeps running, unused.</summary>
    NewestWins,
    /// <summary>The first stays; a later one's object is destroyed.</summary>
    FirstStays,
    /// <summary>The first stays; a later one keeps running but is never the instance.</summary>
    FirstStaysLaterUnused,
}

/// <summary>
/// The world's one-of-a-kind components by type. <see cref="Get{T}"/> gives null once the instance's
/// object is destroyed, so "the instance exists" is always a plain null test of the result.
/// </summary>
public sealed class SingletonRegistry
{
    readonly World world;
    readonly Dictionary<Type, Component> instances = new();
    readonly Dictionary<string, Component> keyed = new(StringComparer.Ordinal);

    internal SingletonRegistry(World world) => this.world = world;

    public T? Get<T>() where T : Component =>
        instances.TryGetValue(typeof(T), out var c) && c.Exists() ? (T)c : null;

    /// <summary>
    /// Called from the component's creation step. Returns true when <paramref name="self"/> is now the
    /// instance; false when it is a duplicate (its object may have been destroyed, per the rule).
    /// </summary>
    public bool Claim<T>(T self, DuplicateRule rule) where T : Component
    {
        var existing = Get<T>();
        if (existing is null || ReferenceEquals(existing, self))
        {
            instances[typeof(T)] = self;
            return true;
        }
        switch (rule)
        {
            case DuplicateRule.NewestReplaces:
                world.Destroy(existing.GameObject);
                instances[typeof(T)] = self;
                return true;
            case DuplicateRule.NewestWins:
                instances[typeof(T)] = self;
                return true;
            case DuplicateRule.FirstStays:
                world.Destroy(self.GameObject);
                return false;
            default:
                return false;
        }
    }

    /// <summary>A named slot for a second reference a component keeps per world (null once destroyed).</summary>
    public Component? GetKeyed(string key) => keyed.TryGetValue(key, out var c) && c.Exists() ? c : null;
    public void SetKeyed(string key, Component value) => keyed[key] = value;

    /// <summary>
    /// Forgets every instance and named slot whose object is gone (called once destroyed objects are torn
    /// down), so a destroyed scene's pools and managers, and all they still reach, can be collected.
    /// </summary>
    internal void ForgetDestroyed()
    {
        foreach (var (type, c) in instances)
            if (!c.Exists()) instances.Remove(type);
        foreach (var (key, c) in keyed)
            if (!c.Exists()) keyed.Remove(key);
    }

    /// <summary>Forgets the instance if it is this component (for example when it is destroyed on purpose).</summary>
    public void Release<T>(T self) where T : Component
    {
        if (instances.TryGetValue(typeof(T), out var c) && ReferenceEquals(c, self)) instances.Remove(typeof(T));
    }
}
