namespace Breachline.Engine;

/// <summary>
/// The behaviours that receive one frame hook, in creation order. A behaviour keeps its place while it is
/// disabled or its object inactive (the pass skips it), so pooled objects switching on and off cost nothing
/// here; destroyed ones are dropped at the start of a pass. New entries wait until the next pass, and a
/// behaviour that (re)joins during a pass is skipped until then. No allocation in steady state.
/// </summary>
internal sealed class HookList(int slot)
{
    // Sized for a level's behaviours: pooled objects join the first time they switch on, which may be in a
    // fight; the list and its merge buffer do not grow then.
    const int Capacity = 1024;
    List<Behaviour> items = new(Capacity);
    List<Behaviour> merged = new(Capacity);
    readonly List<Behaviour> pending = new(Capacity / 4);
    bool hasDestroyed;

    public int Count => items.Count;
    public Behaviour this[int i] => items[i];

    /// <summary>The world's join clock when this pass began: behaviours that joined later wait.</summary>
    public long PassStart { get; private set; }

    public void Add(Behaviour b)
    {
        if (b.inList[slot]) return;
        b.inList[slot] = true;
        pending.Add(b);
    }

    /// <summary>One of this list's behaviours was destroyed: it leaves at the next pass.</summary>
    public void NoteDestroyed(Behaviour b)
    {
        if (b.inList[slot]) hasDestroyed = true;
    }

    public void BeginPass(long clock)
    {
        PassStart = clock;
        if (hasDestroyed)
        {
            hasDestroyed = false;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (!b.IsDestroyed) items[w++] = b;
                else b.inList[slot] = false;
            }
            items.RemoveRange(w, items.Count - w);
        }
        if (pending.Count == 0) return;
        // Pending behaviours destroyed before the pass are dropped; disabled ones join and wait in place.
        int pw = 0;
        for (int r = 0; r < pending.Count; r++)
        {
            var b = pending[r];
            if (!b.IsDestroyed) pending[pw++] = b;
            else b.inList[slot] = false;
        }
        pending.RemoveRange(pw, pending.Count - pw);
        if (pending.Count == 0) return;
        pending.Sort(static (a, b) => a.order.CompareTo(b.order));
        if (items.Count == 0 || items[^1].order < pending[0].order)
        {
            items.AddRange(pending);   // the usual case: new objects are the newest
            pending.Clear();
            // The merge buffer grows with the list, while objects are being made, not at a later merge.
            if (merged.Capacity < items.Capacity) merged.Capacity = items.Capacity;
            return;
        }
        merged.Clear();
        int x = 0, y = 0;
        while (x < items.Count || y < pending.Count)
        {
            if (y >= pending.Count || (x < items.Count && items[x].order < pending[y].order)) merged.Add(items[x++]);
            else merged.Add(pending[y++]);
        }
        (items, merged) = (merged, items);
        merged.Clear();
        pending.Clear();
    }
}
