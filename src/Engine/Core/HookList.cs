namespace Breachline.Engine;

/// <summary>
/// The behaviours that receive one frame hook, in creation order. Additions wait until the next pass;
/// entries that can no longer run are dropped at the start of a pass. No allocation in steady state.
/// </summary>
internal sealed class HookList(int slot)
{
    readonly List<Behaviour> items = new();
    readonly List<Behaviour> pending = new();
    readonly List<Behaviour> merged = new();

    public int Count => items.Count;
    public Behaviour this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (b.inList[slot]) return;
        b.inList[slot] = true;
        pending.Add(b);
    }

    public void BeginPass()
    {
        bool drop = false;
        for (int i = 0; i < items.Count; i++)
            if (!items[i].CanRun) { drop = true; break; }
        if (drop)
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (b.CanRun) items[w++] = b;
                else b.inList[slot] = false;
            }
            items.RemoveRange(w, items.Count - w);
        }
        if (pending.Count == 0) return;
        // Pending behaviours that were disabled again before the pass are dropped too.
        int pw = 0;
        for (int r = 0; r < pending.Count; r++)
        {
            var b = pending[r];
            if (b.CanRun) pending[pw++] = b;
            else b.inList[slot] = false;
        }
        pending.RemoveRange(pw, pending.Count - pw);
        pending.Sort(static (a, b) => a.order.CompareTo(b.order));
        merged.Clear();
        int x = 0, y = 0;
        while (x < items.Count || y < pending.Count)
        {
            if (y >= pending.Count || (x < items.Count && items[x].order < pending[y].order)) merged.Add(items[x++]);
            else merged.Add(pending[y++]);
        }
        items.Clear();
        items.AddRange(merged);
        pending.Clear();
    }
}
