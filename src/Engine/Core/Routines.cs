using System.Collections;

namespace Breachline.Engine;

/// <summary>
/// What a routine yields to wait. <c>yield return null</c> waits for the next frame; the others:
/// <c>Wait.Seconds(s)</c> (scaled), <c>Wait.SecondsUnscaled(s)</c>, <c>Wait.FixedStep</c>,
/// <c>Wait.Until(cond)</c>, <c>Wait.While(cond)</c>, <c>Wait.For(handle)</c>, another routine (an
/// IEnumerator runs nested; a yielded <see cref="Coroutine"/> handle is waited for).
/// </summary>
public abstract class Wait
{
    // The scheduler reads a wait the moment it is yielded, so one object per kind serves every routine.
    [ThreadStatic] static WaitSeconds? sharedSeconds;
    [ThreadStatic] static WaitSeconds? sharedUnscaled;
    [ThreadStatic] static WaitCondition? sharedCondition;
    [ThreadStatic] static WaitRoutine? sharedRoutine;

    public static readonly Wait NextFrame = new WaitFrame();
    public static readonly Wait FixedStep = new WaitFixed();

    /// <summary>Waits the given scaled seconds. The returned object is shared: yield it at once, do not keep it.</summary>
    public static Wait Seconds(float seconds)
    {
        var w = sharedSeconds ??= new WaitSeconds(0f, false);
        w.Duration = seconds;
        return w;
    }

    /// <summary>Waits real seconds, also while the time scale is 0. Yield it at once, do not keep it.</summary>
    public static Wait SecondsUnscaled(float seconds)
    {
        var w = sharedUnscaled ??= new WaitSeconds(0f, true);
        w.Duration = seconds;
        return w;
    }

    /// <summary>Waits until the condition is true (checked once a frame). Shared: yield it at once, do not keep it.</summary>
    public static Wait Until(Func<bool> condition) => SharedCondition(condition, true);

    /// <summary>Waits while the condition is true (checked once a frame). Shared: yield it at once, do not keep it.</summary>
    public static Wait While(Func<bool> condition) => SharedCondition(condition, false);

    /// <summary>
    /// Waits for another routine to end. Same as yielding the handle itself, without boxing it.
    /// Shared: yield it at once, do not keep it.
    /// </summary>
    public static Wait For(Coroutine handle)
    {
        var w = sharedRoutine ??= new WaitRoutine();
        w.Handle = handle;
        return w;
    }

    static WaitCondition SharedCondition(Func<bool> condition, bool until)
    {
        var w = sharedCondition ??= new WaitCondition(condition, until);
        w.Condition = condition;
        w.IsUntil = until;
        return w;
    }

    static readonly Func<bool> Never = static () => false;

    /// <summary>
    /// Once the scheduler has read a shared wait, the shared object lets go of what it named (the condition's
    /// closure, the awaited routine): a thread-wide object must not keep a component, and with it its scene
    /// or its world, alive after that component is gone. A wait the caller made and keeps is left as it is.
    /// </summary>
    internal static void Read(Wait w)
    {
        if (ReferenceEquals(w, sharedCondition)) sharedCondition.Condition = Never;
        else if (ReferenceEquals(w, sharedRoutine)) sharedRoutine.Handle = default;
    }
}

/// <summary>A wait for scaled (or real) seconds that can be kept and yielded again.</summary>
public sealed class WaitSeconds(float seconds, bool unscaled = false) : Wait
{
    public float Duration { get; set; } = seconds;
    public bool Unscaled { get; } = unscaled;
}

/// <summary>A wait until (or while) a condition holds, that can be kept and yielded again.</summary>
public sealed class WaitCondition(Func<bool> condition, bool until) : Wait
{
    public Func<bool> Condition { get; internal set; } = condition;
    /// <summary>True: wait until the condition is true; false: wait while it is true.</summary>
    public bool IsUntil { get; internal set; } = until;
}

sealed class WaitFrame : Wait { }
sealed class WaitFixed : Wait { }
sealed class WaitRoutine : Wait
{
    public Coroutine Handle;
}

/// <summary>
/// Handle of a started routine: a small value naming a pooled routine and the generation it had when this
/// routine started. The pooled routine is reused once it ends, with a new generation, so a kept handle
/// goes stale instead of naming the newcomer: it reads as done and stopping it does nothing.
/// <c>default</c> is a finished handle.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    readonly Routine? routine;
    readonly int generation;
    readonly Behaviour? owner;

    internal Coroutine(Routine? routine, Behaviour? owner)
    {
        this.routine = routine;
        generation = routine?.generation ?? 0;
        this.owner = owner;
    }

    /// <summary>The routine ran to its end, was stopped or never started.</summary>
    public bool IsDone => routine is null || routine.generation != generation;

    public Behaviour? Owner => owner;

    /// <summary>The running routine this handle names, or null once it has ended.</summary>
    internal Routine? Live => IsDone ? null : routine;

    public bool Equals(Coroutine other) => ReferenceEquals(routine, other.routine) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Coroutine c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(routine, generation);
    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);
    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);
}

public static class CoroutineHandles
{
    extension(Coroutine? handle)
    {
        /// <summary>A missing handle counts as done.</summary>
        public bool IsDone => handle is not { } h || h.IsDone;

        /// <summary>The owner the routine was started on; null for a missing handle.</summary>
        public Behaviour? Owner => handle?.Owner;
    }
}

/// <summary>The scheduler's state of one routine; pooled and reused after the routine ends.</summary>
internal sealed class Routine
{
    internal Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal bool running;
    internal int generation;
    internal WaitKind wait;
    internal double resumeAt;
    internal int yieldedFrame;
    internal long yieldedFixed;
    internal Func<bool>? condition;
    internal bool conditionUntil;
    internal Coroutine awaited;
    internal long seq;
}

internal enum WaitKind { Frame, Seconds, SecondsUnscaled, Fixed, Condition, Routine }

/// <summary>
/// Runs routines: the first segment inside StartCoroutine; later segments in start order, frame waits and
/// timed waits after the frame hooks, fixed-step waits inside the fixed step before physics. Ended routines
/// leave the active list after the pass that ended them and go back to a pool for the next start.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    // Sized ahead for a busy room, as the delayed calls are: growing mid-fight copies the list.
    internal readonly List<Routine> active = new(256);
    readonly Stack<Routine> pool = new();
    int passDepth;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines in the active list (ended ones stay until the end of the pass that ended them).</summary>
    public int Count => active.Count;

    /// <summary>Routine objects waiting in the pool for reuse.</summary>
    internal int PooledCount => pool.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine is null) return new Coroutine(null, owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            return new Coroutine(null, owner);
        }
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.owner = owner;
        r.seq = world.NextSeq();
        r.running = true;
        r.wait = WaitKind.Frame;
        r.stack.Push(routine);
        active.Add(r);
        owner.routineCount++;
        var handle = new Coroutine(r, owner);
        Advance(r);
        return handle;
    }

    public void Stop(Coroutine? handle)
    {
        if (handle is { Live: { } r }) Finish(r);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < active.Count; i++)
            if (active[i].running && ReferenceEquals(active[i].owner, owner)) Finish(active[i]);
    }

    /// <summary>Ends, for good, the routines of every behaviour on this object (deactivation, destruction).</summary>
    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Behaviour b) StopAll(b);
    }

    void Finish(Routine r)
    {
        r.running = false;
        r.generation++; // every handle of this run now reads as done
        r.stack.Clear();
        r.condition = null;
        r.awaited = default;
        if (r.owner is not null) r.owner.routineCount--;
    }

    /// <summary>Resumes routines waiting for a fixed step.</summary>
    internal void RunFixed()
    {
        passDepth++;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.running && r.wait == WaitKind.Fixed && r.yieldedFixed < world.Time.FixedStepCount) Advance(r);
        }
        passDepth--;
        Compact();
    }

    /// <summary>True when the routine is due this frame (all but fixed-step waits).</summary>
    internal bool IsDue(Routine r)
    {
        if (!r.running) return false;
        var t = world.Time;
        switch (r.wait)
        {
            case WaitKind.Frame: return r.yieldedFrame < t.FrameCount;
            case WaitKind.Seconds: return r.yieldedFrame < t.FrameCount && t.now >= r.resumeAt - 1e-9;
            case WaitKind.SecondsUnscaled: return r.yieldedFrame < t.FrameCount && t.unscaledNow >= r.resumeAt - 1e-9;
            case WaitKind.Condition:
                if (r.yieldedFrame >= t.FrameCount) return false;
                bool v;
                try { v = r.condition!(); }
                catch (Exception e)
                {
                    world.Log.Exception(e, $"a wait condition of {r.owner?.GetType().Name}");
                    Finish(r);
                    return false;
                }
                return v == r.conditionUntil;
            case WaitKind.Routine: return r.awaited.IsDone;
            default: return false;
        }
    }

    internal void BeginPass() => passDepth++;
    internal void EndPass()
    {
        passDepth--;
        Compact();
    }

    /// <summary>Outside any pass: drops ended routines from the active list (keeping order) and pools them.</summary>
    void Compact()
    {
        if (passDepth != 0) return;
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.running)
            {
                active[kept++] = r;
                continue;
            }
            r.owner = null;
            pool.Push(r);
        }
        if (kept < active.Count) active.RemoveRange(kept, active.Count - kept);
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    internal void Advance(Routine r)
    {
        var t = world.Time;
        int generation = r.generation;
        while (r.generation == generation)
        {
            var top = r.stack.Peek();
            bool more;
            var probe = world.AllocationProbe;
            long start = probe is null ? 0 : probe.Begin();
            try
            {
                more = top.MoveNext();
                probe?.End(start, top.GetType(), "step");
            }
            catch (Exception e)
            {
                probe?.End(start, top.GetType(), "step");
                world.Log.Exception(e, $"a routine of {r.owner?.GetType().Name} on {r.owner?.Name}");
                if (r.generation == generation) Finish(r);
                return;
            }
            if (r.generation != generation) return; // stopped from inside
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // the parent goes on at once
            }
            r.yieldedFrame = t.FrameCount;
            r.yieldedFixed = t.FixedStepCount;
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    r.wait = WaitKind.Frame;
                    return;
                case WaitFixed:
                    r.wait = WaitKind.Fixed;
                    return;
                case WaitSeconds s:
                    r.wait = s.Unscaled ? WaitKind.SecondsUnscaled : WaitKind.Seconds;
                    r.resumeAt = (s.Unscaled ? t.unscaledNow : t.now) + s.Duration;
                    return;
                case WaitCondition wc:
                    r.wait = WaitKind.Condition;
                    r.condition = wc.Condition;
                    r.conditionUntil = wc.IsUntil;
                    Wait.Read(wc);
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitRoutine wr:
                    var awaited = wr.Handle;
                    Wait.Read(wr);
                    if (!AwaitRoutine(r, awaited)) continue;
                    return;
                case Coroutine other:
                    if (!AwaitRoutine(r, other)) continue;
                    return;
                default:
                    r.wait = WaitKind.Frame; // anything else counts as "next frame"
                    return;
            }
        }
    }

    /// <summary>Makes r wait for another routine; false when that one has already ended (go on at once).</summary>
    static bool AwaitRoutine(Routine r, Coroutine other)
    {
        if (other.IsDone) return false;
        r.wait = WaitKind.Routine;
        r.awaited = other;
        return true;
    }
}
