namespace Breachline.Engine;

/// <summary>The world's clocks. Waits and delayed calls count scaled time (<see cref="Now"/>).</summary>
public sealed class GameTime
{
    float timeScale = 1f;
    readonly List<ScaleRequest> requests = new();

    readonly record struct ScaleRequest(object Owner, float Scale);

    /// <summary>
    /// Multiplies frame time; 0 pauses fixed steps, waits and animation. Never negative. Reading gives the
    /// scale in force: the lowest of the base scale and every held request (<see cref="RequestScale"/>).
    /// Setting changes the base scale only, which no request is affected by.
    /// </summary>
    public float TimeScale
    {
        get
        {
            float s = timeScale;
            for (int i = 0; i < requests.Count; i++)
                if (requests[i].Scale < s) s = requests[i].Scale;
            return s;
        }
        set => timeScale = Clean(value);
    }

    /// <summary>The base scale, what <see cref="TimeScale"/> is while no request is held.</summary>
    public float BaseTimeScale => timeScale;

    /// <summary>
    /// Asks for a time scale on behalf of <paramref name="owner"/> (a pause, a slow motion): the lowest
    /// request wins. Asking again replaces the owner's earlier request. An owner that is an engine object
    /// loses its request when it is destroyed.
    /// </summary>
    public void RequestScale(object owner, float scale)
    {
        ArgumentNullException.ThrowIfNull(owner);
        scale = Clean(scale);
        int i = IndexOf(owner);
        if (i >= 0) requests[i] = new ScaleRequest(owner, scale);
        else requests.Add(new ScaleRequest(owner, scale));
    }

    /// <summary>Takes back <paramref name="owner"/>'s request; the others stay. False when it held none.</summary>
    public bool ReleaseScale(object owner)
    {
        int i = IndexOf(owner);
        if (i < 0) return false;
        requests.RemoveAt(i);
        return true;
    }

    /// <summary>The scale <paramref name="owner"/> asked for, or null while it holds no request.</summary>
    public float? RequestedScale(object owner)
    {
        int i = IndexOf(owner);
        return i >= 0 ? requests[i].Scale : null;
    }

    /// <summary>How many requests are held.</summary>
    public int ScaleRequestCount => requests.Count;

    int IndexOf(object owner)
    {
        for (int i = 0; i < requests.Count; i++)
            if (ReferenceEquals(requests[i].Owner, owner)) return i;
        return -1;
    }

    /// <summary>Drops the requests of destroyed engine objects (once a frame, before the frame's time is taken).</summary>
    internal void DropRequestsOfDestroyed()
    {
        for (int i = requests.Count - 1; i >= 0; i--)
            if (requests[i].Owner is EngineObject { IsDestroyed: true }) requests.RemoveAt(i);
    }

    static float Clean(float value) => value < 0f || float.IsNaN(value) ? 0f : value;

    /// <summary>Scaled frame time; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame, whatever phase is running.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real frame time after the cap, not scaled: for UI that must run while paused.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in seconds; it does not change with the time scale.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A longer frame counts as this long (0 or less: no cap).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled game clock: seconds since the world started, at the time scale.</summary>
    public float Now => (float)now;
    internal double now;

    /// <summary>Scaled time of the fixed steps run so far.</summary>
    public float FixedTime => (float)fixedTime;
    internal double fixedTime;

    /// <summary>Real seconds since the first frame.</summary>
    public float UnscaledNow => (float)unscaledNow;
    internal double unscaledNow;

    public int FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
}
