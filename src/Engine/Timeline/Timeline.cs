using System.Reflection;

namespace Breachline.Engine;

/// <summary>
/// What an animation track drives: the animation controller (or anything else) on the bound object that
/// can switch to a state by name.
/// </summary>
public interface ITimelineAnimationTarget
{
    void Play(string state);
}

/// <summary>
/// A track of a timeline. Each track is bound, per director, to an object of <see cref="BindingType"/>
/// (a game object, or a component whose object the track drives).
/// </summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string name) => Name = name;

    public string Name { get; }
    /// <summary>What this track's binding must be; content binds tracks whose type matches, for example the control set.</summary>
    public Type BindingType { get; set; } = typeof(GameObject);
    /// <summary>The time of this track's last clip end or marker.</summary>
    public abstract double End { get; }

    /// <summary>Brings the bound object to the state at <paramref name="to"/>; during playback (<paramref name="from"/>, <paramref name="to"/>] is the time just played.</summary>
    internal abstract void Evaluate(PlayableDirector director, EngineObject? binding, double from, double to, bool playing);
    internal virtual void OnStop(PlayableDirector director, EngineObject? binding) { }

    protected static GameObject? ObjectOf(EngineObject? binding) => binding switch
    {
        GameObject go when go.Exists() => go,
        Component c when c.Exists() => c.GameObject,
        _ => null,
    };

    /// <summary>True when playback crossed <paramref name="t"/>: from &lt; t ≤ to.</summary>
    protected static bool Crossed(double t, double from, double to) => from < t && t <= to;
}

/// <summary>Shows the bound object while the time lies inside one of its clips and hides it outside them.</summary>
public sealed class ActivationTrack(string name) : TimelineTrack(name)
{
    readonly List<(double start, double end)> clips = new();

    public ActivationTrack AddClip(double start, double end)
    {
        clips.Add((start, Math.Max(start, end)));
        return this;
    }

    public override double End
    {
        get
        {
            double e = 0;
            for (int i = 0; i < clips.Count; i++) e = Math.Max(e, clips[i].end);
            return e;
        }
    }

    internal override void Evaluate(PlayableDirector d, EngineObject? binding, double from, double to, bool playing)
    {
        var go = ObjectOf(binding);
        if (go is null) return;
        double dur = d.Duration;
        bool on = false;
        for (int i = 0; i < clips.Count; i++)
        {
            var (s, e) = clips[i];
            if (to >= s && (to < e || (to >= dur && e >= dur))) { on = true; break; }
        }
        if (go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>Switches the bound object's animation to a state when the time enters each clip.</summary>
public sealed class AnimationTrack(string name) : TimelineTrack(name)
{
    readonly List<(double start, double end, string state)> clips = new();

    public AnimationTrack AddClip(double start, double duration, string state)
    {
        clips.Add((start, start + Math.Max(0, duration), state));
        clips.Sort((a, b) => a.start.CompareTo(b.start));
        return this;
    }

    public override double End
    {
        get
        {
            double e = 0;
            for (int i = 0; i < clips.Count; i++) e = Math.Max(e, clips[i].end);
            return e;
        }
    }

    internal override void Evaluate(PlayableDirector d, EngineObject? binding, double from, double to, bool playing)
    {
        var go = ObjectOf(binding);
        if (go is null) return;
        int current = -1;
        for (int i = 0; i < clips.Count; i++)
            if (to >= clips[i].start) current = i;
        if (current < 0 || d.GetTrackState(this) == current) return;
        d.SetTrackState(this, current);
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is ITimelineAnimationTarget t && !go.GetComponentAt(i).IsDestroyed)
            {
                try { t.Play(clips[current].state); }
                catch (Exception e) { d.World.Log.Exception(e, $"animation track {Name}"); }
                return;
            }
    }

    internal override void OnStop(PlayableDirector d, EngineObject? binding) => d.SetTrackState(this, -1);
}

/// <summary>Plays a clip on the bound audio source when playback reaches it, and stops it at the clip's end.</summary>
public sealed class AudioTrack : TimelineTrack
{
    readonly List<(double start, AudioClip clip, float volume)> clips = new();

    public AudioTrack(string name) : base(name) => BindingType = typeof(AudioSource);

    public AudioTrack AddClip(double start, AudioClip clip, float volume = 1f)
    {
        if (clip is not null) clips.Add((start, clip, volume));
        return this;
    }

    public override double End
    {
        get
        {
            double e = 0;
            for (int i = 0; i < clips.Count; i++) e = Math.Max(e, clips[i].start + clips[i].clip.Length);
            return e;
        }
    }

    static AudioSource? SourceOf(EngineObject? binding) => binding switch
    {
        AudioSource s when s.Exists() => s,
        GameObject go when go.Exists() => go.GetComponent<AudioSource>(),
        _ => null,
    };

    internal override void Evaluate(PlayableDirector d, EngineObject? binding, double from, double to, bool playing)
    {
        if (!playing) return;
        var src = SourceOf(binding);
        if (src is null) return;
        for (int i = 0; i < clips.Count; i++)
        {
            var (s, clip, vol) = clips[i];
            if (Crossed(s, from, to))
            {
                src.Clip = clip;
                src.Volume = vol;
                src.Loop = false;
                src.Play();
            }
            else if (Crossed(s + clip.Length, from, to) && ReferenceEquals(src.Clip, clip)) src.Stop();
        }
    }

    internal override void OnStop(PlayableDirector d, EngineObject? binding)
    {
        var src = SourceOf(binding);
        if (src is null) return;
        for (int i = 0; i < clips.Count; i++)
            if (ReferenceEquals(src.Clip, clips[i].clip)) { src.Stop(); return; }
    }
}

/// <summary>
/// Markers that call a method by name on the bound object's components (every component that has it),
/// once, when playback passes them. A jump in time (setting the time, rewinding) skips markers, unless
/// the marker is retroactive and the jump goes forward past it.
/// </summary>
public sealed class SignalTrack(string name) : TimelineTrack(name)
{
    public readonly record struct Marker(double Time, string Method, object? Argument, bool Retroactive);

    readonly List<Marker> markers = new();
    static readonly CodeCache<(Type Type, string Name, Type? Argument), MethodInfo?> methods = new(Find);

    public SignalTrack AddSignal(double time, string method, object? argument = null, bool retroactive = false)
    {
        markers.Add(new Marker(time, method, argument, retroactive));
        markers.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public IReadOnlyList<Marker> Markers => markers;
    public override double End => markers.Count == 0 ? 0 : markers[^1].Time;

    internal override void Evaluate(PlayableDirector d, EngineObject? binding, double from, double to, bool playing)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!Crossed(m.Time, from, to)) continue;
            if (!playing && !m.Retroactive) continue;
            Fire(d, binding, m);
        }
    }

    void Fire(PlayableDirector d, EngineObject? binding, Marker m)
    {
        var go = ObjectOf(binding);
        if (go is null)
        {
            d.World.Log.Warning($"Signal {m.Method} on track {Name} has no bound object.");
            return;
        }
        bool called = false;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var method = Resolve(c.GetType(), m.Method, m.Argument?.GetType());
            if (method is null) continue;
            called = true;
            try { method.Invoke(c, method.GetParameters().Length == 0 ? null : [m.Argument]); }
            catch (TargetInvocationException e) { d.World.Log.Exception(e.InnerException ?? e, $"signal {m.Method} on {go.Name}"); }
        }
        if (!called) d.World.Log.Warning($"Signal {m.Method}: no component of {go.Name} has that method.");
    }

    static MethodInfo? Resolve(Type type, string name, Type? argType) => methods.Get((type, name, argType));

    static MethodInfo? Find((Type Type, string Name, Type? Argument) key)
    {
        var (type, name, argType) = key;
        MethodInfo? mi = null;
        for (var t = type; t is not null && mi is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) { mi = m; break; }
                if (argType is not null && ps.Length == 0) mi ??= m; // a method without the argument still answers
            }
        }
        return mi;
    }
}

/// <summary>A cutscene's data: named tracks and a duration (the latest track end unless set).</summary>
public sealed class TimelineAsset(string name)
{
    readonly List<TimelineTrack> tracks = new();
    double? duration;

    public string Name { get; } = name;
    public IReadOnlyList<TimelineTrack> Tracks => tracks;

    public double Duration
    {
        get
        {
            if (duration is { } d) return d;
            double end = 0;
            for (int i = 0; i < tracks.Count; i++) end = Math.Max(end, tracks[i].End);
            return end;
        }
        set => duration = Math.Max(0, value);
    }

    public T Add<T>(T track) where T : TimelineTrack
    {
        tracks.Add(track);
        return track;
    }

    public TimelineTrack? FindTrack(string name)
    {
        for (int i = 0; i < tracks.Count; i++) if (tracks[i].Name == name) return tracks[i];
        return null;
    }
}
