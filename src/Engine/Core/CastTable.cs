namespace Breachline.Engine;

/// <summary>
/// Grows the runtime's cast cache to its full size once, before play. The runtime remembers each (object
/// type, cast target) pair that a cast to an interface, an array or a generic type parameter looked up
/// (GetComponent&lt;T&gt;'s <c>is T</c>, for one) in a table of 8-slot buckets placed by the types' addresses,
/// and doubles the table the first time any bucket is full, up to 4,096 pairs. Where a bucket fills
/// depends on where the types were loaded, which changes from one start to the next: a game that
/// otherwise allocates nothing would, at a moment no seed decides, make a new table of 24,624 B (1,024
/// pairs), 49,200 B or 98,352 B (4,096) in the middle of a frame. Filling the table with pairs of the
/// runtime's own types takes it to its largest size here, where its growth costs about 190 KB once; from
/// then on a new pair replaces an old one in its bucket and nothing is allocated.
/// </summary>
public static class CastTable
{
    static readonly object gate = new();
    static bool grown;

    /// <summary>Bytes this thread allocated while the table was grown (0 after the first call).</summary>
    public static long Grow()
    {
        lock (gate)
        {
            if (grown) return 0;
            grown = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Type[] types;
            try { types = typeof(object).Assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            var sources = new List<Type>(types.Length);
            var targets = new List<Type>(Targets);
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || t.ContainsGenericParameters || t.IsByRef || t.IsPointer) continue;
                sources.Add(t);
                if (t.IsInterface && targets.Count < Targets) targets.Add(t);
            }
            // IsAssignableFrom asks the same table a cast does: about 2,000 types against 16 interfaces
            // are some 30,000 pairs, far more than the table holds, so every bucket fills many times over.
            int matches = 0;
            foreach (var target in targets)
                foreach (var source in sources)
                    if (target.IsAssignableFrom(source)) matches++;
            GC.KeepAlive(matches);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    const int Targets = 16;
}
