using System.Linq.Expressions;
using System.Reflection;

namespace Breachline.Engine;

/// <summary>
/// Delayed calls by method name. The name is looked up once per type (the most-derived declaration wins,
/// private methods included) and the call is cached as a delegate. Calls keep counting while the component
/// is disabled or its object inactive; destroying the component cancels them. Due calls fire in the order
/// they were scheduled, after the frame hooks.
/// </summary>
public sealed class InvokeScheduler
{
    internal struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action<Behaviour> Call;
        public double DueAt;
        /// <summary>
        /// Above zero, the seconds between repeats; otherwise the call fires once.
        /// </summary>
        public float Rate;
        public int ScheduledFrame;
        public long Seq;
        public bool Cancelled;
    }

    static readonly CodeCache<(Type Type, string Name), Action<Behaviour>?> calls = new(Find);

    readonly World world;
    // Sized for a crowd's statuses at once (a burn, a freeze and their glows on thirty enemies, their body
    // removals, every other timer): a list that grows mid-fight copies itself on the frame it passes its size.
    internal readonly List<Entry> entries = new(512);
    int passDepth;

    internal InvokeScheduler(World world) => this.world = world;

    public int Count => entries.Count;

    internal void Schedule(Behaviour owner, string name, float delay, float rate)
    {
        var call = Resolve(owner.GetType(), name);
        if (call is null)
        {
            world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        if (owner.IsDestroyed) return;
        entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = call, DueAt = world.Time.now + Math.Max(0f, delay), Rate = rate,
            ScheduledFrame = world.Time.FrameCount, Seq = world.NextSeq(),
        });
        owner.invokeCount++;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        if (owner.invokeCount == 0) return;
        // Entry is a struct, so the mark must be set through a reference into the list; a copy
        // would lose it.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name))
            {
                e.Cancelled = true;
                owner.invokeCount--;
            }
        }
        Compact();
    }

    internal bool IsPending(Behaviour owner, string? name)
    {
        if (owner.invokeCount == 0) return false;
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    internal bool IsDue(int index)
    {
        var e = entries[index];
        // The frame test makes even a zero delay wait for a later frame, and the small tolerance
        // absorbs rounding in summed times.
        return !e.Cancelled && e.ScheduledFrame < world.Time.FrameCount && world.Time.now >= e.DueAt - 1e-9;
    }

    internal void Fire(int index)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        ref var e = ref span[index];
        var owner = e.Owner;
        var call = e.Call;
        var name = e.Name;
        if (e.Rate > 0f)
        {
            e.DueAt += e.Rate;
            if (e.DueAt <= world.Time.now) e.DueAt = world.Time.now + e.Rate;
        }
        else
        {
            e.Cancelled = true;
            owner.invokeCount--;
        }
        var probe = world.AllocationProbe;
        long start = probe is null ? 0 : probe.Begin();
        try { call(owner); }
        catch (Exception ex) { world.Log.Exception(ex, $"{owner.GetType().Name}.{name} (delayed call)"); }
        probe?.End(start, owner.GetType(), name);
    }

    internal void BeginPass() => passDepth++;
    internal void EndPass()
    {
        passDepth--;
        Compact();
    }

    void Compact()
    {
        if (passDepth == 0) entries.RemoveAll(static e => e.Cancelled);
    }

    internal static Action<Behaviour>? Resolve(Type type, string name) => calls.Get((type, name));

    static Action<Behaviour>? Find((Type Type, string Name) key)
    {
        var (type, name) = key;
        Action<Behaviour>? result = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is null) continue;
            var p = Expression.Parameter(typeof(Behaviour), "b");
            result = Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(p, t), m), p).Compile();
            break;
        }
        return result;
    }
}
