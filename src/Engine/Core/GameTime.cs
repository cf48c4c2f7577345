namespace Breachline.Engine;

/// <summary>The world's clocks. Waits and delayed calls count scaled time (<see cref="Now"/>).</summary>
public sealed class GameTime
{
    float timeScale = 1f;

    /// <summary>Multiplies frame time; 0 pauses fixed steps, waits and animation. Never negative.</summary>
    public float TimeScale { get => timeScale; set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }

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
