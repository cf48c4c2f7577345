namespace Breachline.Engine;

public enum DirectorWrapMode
{
    /// <summary>At the end the timeline holds its last frame and keeps playing: it never reports stopped by itself.</summary>
    Hold,
    /// <summary>At the end it starts again from 0.</summary>
    Loop,
    /// <summary>At the end it evaluates the last frame, stops (time back to 0) and reports stopped.</summary>
    None,
}

public enum PlayState { Stopped, Playing, Paused }

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on this scene's objects: each track is bound per director. Time
/// advances in the animation phase by scaled game time (or real time when <see cref="UnscaledTime"/>).
/// Setting <see cref="CurrentTime"/> jumps without firing signals; <see cref="Evaluate"/> applies the state at
/// the current time. Disabling or destroying a playing director stops it and reports stopped, so whoever
/// waits for the end (a player given control back) is not left waiting when its scene unloads.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    public TimelineAsset? Asset;
    public bool PlayOnAwake;
    public DirectorWrapMode WrapMode = DirectorWrapMode.None;
    public bool UnscaledTime;

    readonly Dictionary<TimelineTrack, EngineObject?> bindings = new();
    readonly Dictionary<TimelineTrack, int> trackStates = new();
    double time;

    public event Action<PlayableDirector>? Played;
    public event Action<PlayableDirector>? Stopped;

    public PlayState State { get; private set; }
    public double Duration => Asset?.Duration ?? 0;

    /// <summary>The playhead in seconds (0..duration). Setting it jumps: no signals fire on the way.</summary>
    public double CurrentTime
    {
        get => time;
        set
        {
            double v = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, Duration);
            if (Asset is not null)
                for (int i = 0; i < Asset.Tracks.Count; i++)
                    if (Asset.Tracks[i] is SignalTrack st && v > time) st.Evaluate(this, GetBinding(st), time, v, false);
            time = v;
        }
    }

    public void SetBinding(TimelineTrack track, EngineObject? target)
    {
        if (track is not null) bindings[track] = target;
    }

    /// <summary>Binds the asset's track with this name; false when there is none.</summary>
    public bool SetBinding(string trackName, EngineObject? target)
    {
        var t = Asset?.FindTrack(trackName);
        if (t is null) return false;
        bindings[t] = target;
        return true;
    }

    /// <summary>Resolves and writes the property clips of this director's clip tracks.</summary>
    internal Animation.PropertyBinder Binder => binder ??= new Animation.PropertyBinder(World.Log);
    Animation.PropertyBinder? binder;

    public EngineObject? GetBinding(TimelineTrack track) => bindings.TryGetValue(track, out var o) && o.Exists() ? o : null;

    internal int GetTrackState(TimelineTrack t) => trackStates.TryGetValue(t, out var s) ? s : -1;
    internal void SetTrackState(TimelineTrack t, int s) => trackStates[t] = s;

    public void Play(TimelineAsset asset)
    {
        if (State != PlayState.Stopped && !ReferenceEquals(asset, Asset)) Stop();
        Asset = asset;
        Play();
    }

    /// <summary>Starts from the current time (0 after a stop); resumes when paused; does nothing while playing.</summary>
    public void Play()
    {
        if (Asset is null)
        {
            World.Log.Warning($"Director on {Name} has no timeline to play.");
            return;
        }
        if (State == PlayState.Playing) return;
        if (State == PlayState.Paused) { State = PlayState.Playing; return; }
        if (!IsActiveAndEnabled) return;
        State = PlayState.Playing;
        World.GetSystem<TimelineSystem>().Add(this);
        // Markers at the start time fire now.
        EvaluateRange(time - 1e-9, time, true);
        Raise(Played);
    }

    public void Pause()
    {
        if (State == PlayState.Playing) State = PlayState.Paused;
    }

    /// <summary>Stops playback, rewinds to 0 and reports stopped (when it was playing or paused).</summary>
    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        State = PlayState.Stopped;
        if (Asset is not null)
            for (int i = 0; i < Asset.Tracks.Count; i++)
            {
                var t = Asset.Tracks[i];
                try { t.OnStop(this, GetBinding(t)); }
                catch (Exception e) { World.Log.Exception(e, $"stopping track {t.Name}"); }
            }
        time = 0;
        Raise(Stopped);
    }

    /// <summary>Jumps back to 0 and applies the state there (no signals); playback, if any, goes on from 0.</summary>
    public void Rewind()
    {
        CurrentTime = 0;
        Evaluate();
    }

    /// <summary>Applies the state of every track at the current time (no signals).</summary>
    public void Evaluate() => EvaluateRange(time, time, false);

    void EvaluateRange(double from, double to, bool playing)
    {
        if (Asset is null) return;
        var tracks = Asset.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            try { t.Evaluate(this, GetBinding(t), from, to, playing); }
            catch (Exception e) { World.Log.Exception(e, $"timeline track {t.Name}"); }
        }
    }

    void Raise(Action<PlayableDirector>? handler)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<PlayableDirector>)d)(this); }
            catch (Exception e) { World.Log.Exception(e, $"a timeline event handler on {Name}"); }
        }
    }

    internal void Step(float realDt, float scaledDt)
    {
        if (State != PlayState.Playing || Asset is null) return;
        double dur = Duration;
        double from = time;
        double to = time + (UnscaledTime ? realDt : scaledDt);
        if (to < dur) { time = to; EvaluateRange(from, to, true); return; }
        switch (WrapMode)
        {
            case DirectorWrapMode.Hold:
                time = dur;
                if (from < dur) EvaluateRange(from, dur, true);
                break;
            case DirectorWrapMode.Loop:
                EvaluateRange(from, dur, true);
                if (State != PlayState.Playing) return;
                double rest = dur > 0 ? (to - dur) % dur : 0;
                time = rest;
                EvaluateRange(-1e-9, rest, true);
                break;
            default:
                time = dur;
                EvaluateRange(from, dur, true);
                if (State == PlayState.Playing) Stop();
                break;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Asset is not null && State == PlayState.Stopped) Play();
    }

    protected override void OnDisable() => Stop();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var src = (PlayableDirector)source;
        foreach (var (track, target) in src.bindings) bindings[track] = target is null ? null : map.Remap(target);
    }
}

/// <summary>Steps every playing director in the animation phase, before the animation controllers.</summary>
public sealed class TimelineSystem : WorldSystem
{
    readonly List<PlayableDirector> playing = new();

    public override int Order => -50;

    internal void Add(PlayableDirector d)
    {
        if (!playing.Contains(d)) playing.Add(d);
    }

    protected internal override void Animate()
    {
        var t = World.Time;
        int n = playing.Count;
        for (int i = 0; i < n && i < playing.Count; i++)
        {
            var d = playing[i];
            if (d.IsDestroyed || d.State == PlayState.Stopped) continue;
            d.Step(t.UnscaledDeltaTime, t.FrameDeltaTime);
        }
        for (int i = playing.Count - 1; i >= 0; i--)
            if (playing[i].IsDestroyed || playing[i].State == PlayState.Stopped) playing.RemoveAt(i);
    }
}
