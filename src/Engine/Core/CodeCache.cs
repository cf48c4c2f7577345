namespace Breachline.Engine;

/// <summary>
/// What reflection finds out about the code (which hooks a type overrides, the method a name calls, a
/// compiled call): the same for every world, so one cache serves the whole process. A key is worked out
/// once, on first use, under a lock, and published in a new table; a published table never changes, so
/// reads take no lock (and allocate nothing) and worlds on other threads share it safely. Keys are types
/// and names, never a world's objects, so nothing of a world is kept by it.
/// </summary>
internal sealed class CodeCache<TKey, TValue>(Func<TKey, TValue> find) where TKey : notnull
{
    volatile Dictionary<TKey, TValue> table = new();
    readonly Lock gate = new();

    public TValue Get(TKey key)
    {
        if (table.TryGetValue(key, out var value)) return value;
        lock (gate)
        {
            if (table.TryGetValue(key, out value)) return value;
            value = find(key);
            // A copy with the new key: the table readers hold is never written to.
            table = new Dictionary<TKey, TValue>(table) { [key] = value };
            return value;
        }
    }
}
