using System.Numerics;

namespace Breachline.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forth and back: the second loop returns to the start value.</summary>
    Yoyo,
}

internal enum TweenKind { Position, LocalPosition, Scale, AnchoredPosition, AnchoredX, AnchoredY, FadeGroup, FadeGraphic, Float }

/// <summary>One running tween. Pooled and reused: hold a <see cref="TweenHandle"/>, never the tween.</summary>
internal sealed class Tween
{
    public int Version;
    public bool Active;
    public TweenKind Kind;
    public Transform? Transform;
    public Component? Component;
    public Action<float>? Setter;
    public Vector3 From, To;
    public bool FromSet;
    public bool Started;
    public double Elapsed;
    public float Duration, Delay;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;
    public bool Unscaled;
    public Action? OnComplete;

    public void Clear()
    {
        Active = false;
        Transform = null;
        Component = null;
        Setter = null;
        OnComplete = null;
        FromSet = false;
        Started = false;
        Elapsed = 0;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Ease = Ease.OutQuad;
    }

    public bool TargetAlive => Kind switch
    {
        TweenKind.Position or TweenKind.LocalPosition or TweenKind.Scale => Transform is not null && Transform.GameObject.Exists(),
        TweenKind.Float => Component is null || Component.Exists(),
        _ => Component.Exists(),
    };

    public Vector3 Read() => Kind switch
    {
        TweenKind.Position => Transform!.Position,
        TweenKind.LocalPosition => Transform!.LocalPosition,
        TweenKind.Scale => Transform!.LocalScale,
        TweenKind.AnchoredPosition or TweenKind.AnchoredX or TweenKind.AnchoredY => new Vector3(((RectTransform)Component!).AnchoredPosition, 0f),
        TweenKind.FadeGroup => new Vector3(((CanvasGroup)Component!).Alpha, 0f, 0f),
        TweenKind.FadeGraphic => new Vector3(((Graphic)Component!).Alpha, 0f, 0f),
        _ => From,
    };

    public void Write(Vector3 v)
    {
        switch (Kind)
        {
            case TweenKind.Position: Transform!.Position = v; break;
            case TweenKind.LocalPosition: Transform!.LocalPosition = v; break;
            case TweenKind.Scale: Transform!.LocalScale = v; break;
            case TweenKind.AnchoredPosition: ((RectTransform)Component!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.AnchoredX: ((RectTransform)Component!).AnchoredX = v.X; break;
            case TweenKind.AnchoredY: ((RectTransform)Component!).AnchoredY = v.Y; break;
            case TweenKind.FadeGroup: ((CanvasGroup)Component!).Alpha = v.X; break;
            case TweenKind.FadeGraphic: ((Graphic)Component!).Alpha = v.X; break;
            case TweenKind.Float: Setter!(v.X); break;
        }
    }
}

/// <summary>
/// A handle on a tween: set it up fluently right after creating it. Every call on a handle whose tween
/// finished or was killed does nothing (tweens are pooled, the handle knows its own one).
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? tween;
    readonly int version;
    readonly TweenSystem? system;

    internal TweenHandle(TweenSystem system, Tween tween)
    {
        this.system = system;
        this.tween = tween;
        version = tween.Version;
    }

    Tween? Live => tween is not null && tween.Version == version && tween.Active ? tween : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    public TweenHandle SetEase(Ease ease) { if (Live is { } t) t.Ease = ease; return this; }
    /// <summary>Seconds to wait before starting; the start value is read when the delay is over.</summary>
    public TweenHandle SetDelay(float seconds) { if (Live is { } t) t.Delay = MathF.Max(0f, seconds); return this; }
    /// <summary>Total number of loops (1: play once; -1: forever).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } t) { t.Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops; t.LoopType = type; }
        return this;
    }
    /// <summary>Called once when the tween reaches its end; not when it is killed.</summary>
    public TweenHandle OnComplete(Action callback) { if (Live is { } t) t.OnComplete = callback; return this; }
    /// <summary>Count real time instead of scaled game time (UI that moves while paused).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true) { if (Live is { } t) t.Unscaled = unscaled; return this; }
    /// <summary>Starts from this value instead of the target's value at the start.</summary>
    public TweenHandle From(Vector3 value) { if (Live is { } t) { t.From = value; t.FromSet = true; } return this; }
    public TweenHandle From(float value) => From(new Vector3(value, value, value));

    internal void SetSetterInternal(Action<float> setter) { if (Live is { } t) t.Setter = setter; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t) system!.Kill(t, complete);
    }
}

/// <summary>
/// Runs every tween once per frame in the tween phase (after animation, before the late hooks), in the
/// order they were made, so when two tweens drive one property the newer one wins. A tween whose target
/// was destroyed is dropped without calling back. Tween objects are pooled: running tweens allocate
/// nothing per frame.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    readonly List<Tween> active = new();
    readonly Stack<Tween> pool = new();
    bool needsCompact;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].Active) n++;
            return n;
        }
    }

    internal TweenHandle Create(TweenKind kind, Transform? transform, Component? component, Vector3 to, float duration)
    {
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Clear();
        t.Version++;
        t.Active = true;
        t.Kind = kind;
        t.Transform = transform;
        t.Component = component;
        t.To = to;
        t.Duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        active.Add(t);
        return new TweenHandle(this, t);
    }

    internal void Kill(Tween t, bool complete)
    {
        if (!t.Active) return;
        if (complete && t.TargetAlive)
        {
            if (!t.Started) { t.Started = true; if (!t.FromSet) t.From = t.Read(); }
            t.Write(EndValue(t));
            Finish(t, true);
        }
        else Finish(t, false);
    }

    /// <summary>Kills every tween on this transform, rect, group or graphic (and on the transform's object's rect).</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.Active) continue;
            if (ReferenceEquals(t.Transform, target) || ReferenceEquals(t.Component, target)
                || (target is GameObject go && (ReferenceEquals(t.Transform, go.Transform) || (t.Component is not null && ReferenceEquals(t.Component.GameObject, go)))))
            {
                Kill(t, complete);
                n++;
            }
        }
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < active.Count; i++) if (active[i].Active) Finish(active[i], false);
    }

    protected internal override void Tween()
    {
        var time = World.Time;
        int n = active.Count; // tweens made by callbacks start next frame
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (!t.Active) continue;
            if (!t.TargetAlive) { Finish(t, false); continue; }
            t.Elapsed += t.Unscaled ? time.UnscaledDeltaTime : time.FrameDeltaTime;
            if (t.Elapsed + 1e-6 < t.Delay) continue;
            if (!t.Started)
            {
                t.Started = true;
                if (!t.FromSet) t.From = t.Read();
            }
            double run = Math.Max(0.0, t.Elapsed - t.Delay);
            bool done = t.Duration <= 0f || (t.Loops > 0 && run + 1e-6 >= (double)t.Duration * t.Loops);
            if (done)
            {
                t.Write(EndValue(t));
                Finish(t, true);
                continue;
            }
            int loop = (int)(run / t.Duration);
            float p = (float)((run - loop * (double)t.Duration) / t.Duration);
            t.Write(ValueAt(t, loop, p));
        }
        if (needsCompact) Compact();
    }

    static Vector3 ValueAt(Tween t, int loop, float p)
    {
        bool back = t.LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float e = Easing.Evaluate(t.Ease, back ? 1f - p : p);
        return t.From + (t.To - t.From) * e;
    }

    /// <summary>The value at the very end: the target, or the start for a yoyo with an even number of loops.</summary>
    static Vector3 EndValue(Tween t)
    {
        if (t.LoopType == LoopType.Yoyo && t.Loops > 0 && (t.Loops & 1) == 0) return t.From;
        return t.To;
    }

    void Finish(Tween t, bool complete)
    {
        var cb = complete ? t.OnComplete : null;
        t.Active = false;
        t.Version++;
        needsCompact = true;
        if (cb is null) return;
        try { cb(); }
        catch (Exception e) { World.Log.Exception(e, "a tween's completion callback"); }
    }

    void Compact()
    {
        needsCompact = false;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.Active) active[w++] = t;
            else { t.Clear(); pool.Push(t); }
        }
        active.RemoveRange(w, active.Count - w);
    }

}

/// <summary>Starts tweens: each returns a handle to set the ease, delay, loops and completion.</summary>
public static class Tweens
{
    static TweenSystem Sys(GameObject go) => go.World.GetSystem<TweenSystem>();

    public static TweenHandle Move(Transform t, Vector3 to, float duration) => Sys(t.GameObject).Create(TweenKind.Position, t, null, to, duration);
    public static TweenHandle MoveLocal(Transform t, Vector3 to, float duration) => Sys(t.GameObject).Create(TweenKind.LocalPosition, t, null, to, duration);
    public static TweenHandle Scale(Transform t, Vector3 to, float duration) => Sys(t.GameObject).Create(TweenKind.Scale, t, null, to, duration);
    public static TweenHandle Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    public static TweenHandle Scale(Component c, float to, float duration) => Scale(c.Transform, new Vector3(to), duration);
    public static TweenHandle AnchorPos(RectTransform r, Vector2 to, float duration) => Sys(r.GameObject).Create(TweenKind.AnchoredPosition, null, r, new Vector3(to, 0f), duration);
    public static TweenHandle AnchorX(RectTransform r, float to, float duration) => Sys(r.GameObject).Create(TweenKind.AnchoredX, null, r, new Vector3(to, 0f, 0f), duration);
    public static TweenHandle AnchorY(RectTransform r, float to, float duration) => Sys(r.GameObject).Create(TweenKind.AnchoredY, null, r, new Vector3(0f, to, 0f), duration);
    public static TweenHandle Fade(CanvasGroup g, float to, float duration) => Sys(g.GameObject).Create(TweenKind.FadeGroup, null, g, new Vector3(to, 0f, 0f), duration);
    public static TweenHandle Fade(Graphic g, float to, float duration) => Sys(g.GameObject).Create(TweenKind.FadeGraphic, null, g, new Vector3(to, 0f, 0f), duration);

    /// <summary>Any float, from <paramref name="from"/> to <paramref name="to"/>, written through the setter; dropped when the owner is destroyed.</summary>
    public static TweenHandle Value(World world, float from, float to, float duration, Action<float> setter, Component? owner = null)
    {
        var h = world.GetSystem<TweenSystem>().Create(TweenKind.Float, null, owner, new Vector3(to, 0f, 0f), duration);
        h.From(new Vector3(from, 0f, 0f));
        SetSetter(h, setter);
        return h;
    }

    static void SetSetter(TweenHandle h, Action<float> setter) => h.SetSetterInternal(setter);
}
