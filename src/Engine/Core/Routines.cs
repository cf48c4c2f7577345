using System.Collections;

namespace Breachline.Engine;

/// <summary>
/// What a routine yields to wait. <c>yield return null</c> waits for the next frame; the others:
/// <c>Wait.Seconds(s)</c> (scaled), <c>Wait.SecondsUnscaled(s)</c>, <c>Wait.FixedStep</c>,
/// <c>Wait.Until(cond)</c>, <c>Wait.While(cond)</c>, another routine (an IEnumerator runs nested; a
/// <see cref="Coroutine"/> handle is waited for).
/// </summary>
public abstract class Wait
{
    [ThreadStatic] static WaitSeconds? sharedSeconds;
    [ThreadStatic] static WaitSeconds? sharedUnscaled;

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

    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, false);
}

/// <summary>A wait for scaled (or real) seconds that can be kept and yielded again.</summary>
public sealed class WaitSeconds(float seconds, bool unscaled = false) : Wait
{
    public float Duration { get; set; } = seconds;
    public bool Unscaled { get; } = unscaled;
}

sealed class WaitFrame : Wait { }
sealed class WaitFixed : Wait { }
sealed class WaitCondition(Func<bool> condition, bool until) : Wait
{
    public readonly Func<bool> Condition = condition;
    public readonly bool IsUntil = until;
}

/// <summary>Handle of a running routine. Stopping a finished one does nothing.</summary>
public sealed class Coroutine
{
    internal Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double resumeAt;
    internal int yieldedFrame;
    internal long yieldedFixed;
    internal Func<bool>? condition;
    internal bool conditionUntil;
    internal Coroutine? awaited;
    internal long seq;

    public bool IsDone { get; internal set; }
    public Behaviour? Owner => owner;
}

internal enum WaitKind { Frame, Seconds, SecondsUnscaled, Fixed, Condition, Routine }

/// <summary>
/// Runs routines: the first segment inside StartCoroutine; later segments in start order, frame waits and
/// timed waits after the frame hooks, fixed-step waits inside the fixed step before physics.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    internal readonly List<Coroutine> active = new();
    int passDepth;

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner, seq = world.NextSeq() };
        if (routine is null)
        {
            c.IsDone = true;
            return c;
        }
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            c.IsDone = true;
            return c;
        }
        c.stack.Push(routine);
        active.Add(c);
        owner.routineCount++;
        Advance(c);
        return c;
    }

    public void Stop(Coroutine? c)
    {
        if (c is null || c.IsDone) return;
        Finish(c);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < active.Count; i++)
            if (ReferenceEquals(active[i].owner, owner) && !active[i].IsDone) Finish(active[i]);
    }

    /// <summary>Ends, for good, the routines of every behaviour on this object (deactivation, destruction).</summary>
    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Behaviour b) StopAll(b);
    }

    void Finish(Coroutine c)
    {
        c.IsDone = true;
        c.stack.Clear();
        c.condition = null;
        c.awaited = null;
        if (c.owner is not null) c.owner.routineCount--;
    }

    /// <summary>Resumes routines waiting for a fixed step.</summary>
    internal void RunFixed()
    {
        passDepth++;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (!c.IsDone && c.wait == WaitKind.Fixed && c.yieldedFixed < world.Time.FixedStepCount) Advance(c);
        }
        passDepth--;
        Compact();
    }

    /// <summary>True when the routine at index i is due this frame (all but fixed-step waits).</summary>
    internal bool IsDue(Coroutine c)
    {
        if (c.IsDone) return false;
        var t = world.Time;
        switch (c.wait)
        {
            case WaitKind.Frame: return c.yieldedFrame < t.FrameCount;
            case WaitKind.Seconds: return c.yieldedFrame < t.FrameCount && t.now >= c.resumeAt - 1e-9;
            case WaitKind.SecondsUnscaled: return c.yieldedFrame < t.FrameCount && t.unscaledNow >= c.resumeAt - 1e-9;
            case WaitKind.Condition:
                if (c.yieldedFrame >= t.FrameCount) return false;
                bool v;
                try { v = c.condition!(); }
                catch (Exception e)
                {
                    world.Log.Exception(e, $"a wait condition of {c.owner?.GetType().Name}");
                    Finish(c);
                    return false;
                }
                return v == c.conditionUntil;
            case WaitKind.Routine: return c.awaited is null || c.awaited.IsDone;
            default: return false;
        }
    }

    internal void BeginPass() => passDepth++;
    internal void EndPass()
    {
        passDepth--;
        Compact();
    }

    void Compact()
    {
        if (passDepth == 0) active.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    internal void Advance(Coroutine c)
    {
        var t = world.Time;
        while (!c.IsDone)
        {
            var top = c.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                world.Log.Exception(e, $"a routine of {c.owner?.GetType().Name} on {c.owner?.Name}");
                Finish(c);
                return;
            }
            if (c.IsDone) return; // stopped from inside
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { Finish(c); return; }
                continue; // the parent goes on at once
            }
            c.yieldedFrame = t.FrameCount;
            c.yieldedFixed = t.FixedStepCount;
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    c.wait = WaitKind.Frame;
                    return;
                case WaitFixed:
                    c.wait = WaitKind.Fixed;
                    return;
                case WaitSeconds s:
                    c.wait = s.Unscaled ? WaitKind.SecondsUnscaled : WaitKind.Seconds;
                    c.resumeAt = (s.Unscaled ? t.unscaledNow : t.now) + s.Duration;
                    return;
                case WaitCondition wc:
                    c.wait = WaitKind.Condition;
                    c.condition = wc.Condition;
                    c.conditionUntil = wc.IsUntil;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.wait = WaitKind.Routine;
                    c.awaited = other;
                    return;
                default:
                    c.wait = WaitKind.Frame; // anything else counts as "next frame"
                    return;
            }
        }
    }
}
