namespace Breachline.Engine;

/// <summary>
/// Tells which callback allocated: while <see cref="World.AllocationProbe"/> is set, every behaviour hook,
/// physics message, routine step, delayed call, system phase and the drawing are measured with the
/// thread's allocation counter, and the bytes are added up per (type, what ran). Nested calls count
/// once: a hook that instantiates an object whose Awake allocates is charged only for its own bytes.
/// A tool for benchmarks and investigations; nothing sets it in play, and when unset each call site
/// costs one field test.
/// </summary>
public sealed class AllocationProbe
{
    readonly Dictionary<(Type type, string what), Entry> totals = new();
    readonly long[] childBytes = new long[64];
    int depth;

    /// <summary>Bytes and calls counted for one (type, what).</summary>
    public sealed class Entry
    {
        public long Bytes;
        public long Calls;
        public long CallsThatAllocated;
    }

    /// <summary>Starts a measured call; hand the result to <see cref="End"/>.</summary>
    public long Begin()
    {
        if (depth < childBytes.Length) childBytes[depth] = 0;
        depth++;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the call begun at <paramref name="start"/>, charging its own bytes to (<paramref name="type"/>, <paramref name="what"/>).</summary>
    public void End(long start, Type type, string what)
    {
        long inclusive = GC.GetAllocatedBytesForCurrentThread() - start;
        depth--;
        long own = depth < childBytes.Length ? inclusive - childBytes[depth] : inclusive;
        if (depth > 0 && depth - 1 < childBytes.Length) childBytes[depth - 1] += inclusive;
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (!totals.TryGetValue((type, what), out var e)) totals[(type, what)] = e = new Entry();
        e.Calls++;
        if (own > 0) { e.Bytes += own; e.CallsThatAllocated++; }
        // the probe's own bookkeeping (a new key) is not charged to the caller
        long bookkeeping = GC.GetAllocatedBytesForCurrentThread() - before;
        OwnBytes += bookkeeping;
        if (depth > 0 && depth - 1 < childBytes.Length) childBytes[depth - 1] += bookkeeping;
    }

    /// <summary>Bytes the probe allocated for itself (an entry for each (type, what) seen first), which a frame's total includes.</summary>
    public long OwnBytes { get; private set; }

    /// <summary>Forgets everything counted so far (call after a warm-up).</summary>
    public void Reset()
    {
        OwnBytes = 0;
        foreach (var e in totals.Values) { e.Bytes = 0; e.Calls = 0; e.CallsThatAllocated = 0; }
    }

    /// <summary>What allocated, the most bytes first.</summary>
    public IEnumerable<(string type, string what, Entry entry)> Allocators() =>
        totals.Where(kv => kv.Value.Bytes > 0).OrderByDescending(kv => kv.Value.Bytes)
            .Select(kv => (kv.Key.type.FullName ?? kv.Key.type.Name, kv.Key.what, kv.Value));

    /// <summary>One line per allocating (type, what): bytes per frame over <paramref name="frames"/>, calls that allocated.</summary>
    public void Print(TextWriter to, int frames, int top = 30)
    {
        foreach (var (type, what, e) in Allocators().Take(top))
            to.WriteLine($"  {e.Bytes / (double)frames,10:0.###} B/frame  {e.Bytes,10} B in {e.CallsThatAllocated}/{e.Calls} calls  {type}.{what}");
    }
}
