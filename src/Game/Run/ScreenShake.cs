using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// The scene's screen shake: a random x/y offset that the smoothed camera adds to its goal. Timed shakes
/// (several may run at once) and one continuous shake; the first shake component of a scene stays, a
/// later one removes its own object. It does not survive scene loads.
/// </summary>
/// <remarks>
/// Each shake behaves as its own timed routine: its first step runs inside the call, then one step a
/// frame in the routine phase (after the frame hooks), in the order the shakes were started, so the
/// offset of a frame comes from the shake that stepped last. They are kept as entries stepped by one
/// routine of this component rather than a routine each, so a shake per hit or per grenade allocates
/// nothing.
/// </remarks>
public sealed class ScreenShake : Behaviour
{
    /// <summary>The current random offset; only x and y vary.</summary>
    public Vector3 shakeOffset;

    struct Entry
    {
        public float Duration;   // +infinity for the continuous shake
        public float Magnitude;
        public float Elapsed;
        public int SteppedFrame;
        public bool Continuous;
        public bool Done;
    }

    Entry[] entries = new Entry[8];
    int count;
    bool shakeCoroutine; // the continuous shake runs
    Coroutine? driver;

    /// <summary>The scene's shake component, or null when there is none (or it was destroyed).</summary>
    public static ScreenShake? Instance => World.Current?.Singletons.Get<ScreenShake>();

    /// <summary>The shake component of this world, for code that holds a world rather than the current one.</summary>
    public static ScreenShake? Of(World world) => world.Singletons.Get<ScreenShake>();

    /// <summary>True while the continuous shake runs.</summary>
    public bool IsShakingContinuously => shakeCoroutine;

    /// <summary>Timed and continuous shakes running now.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (!entries[i].Done) n++;
            return n;
        }
    }

    protected override void Awake() => World.Singletons.Claim(this, DuplicateRule.FirstStays);

    protected override void OnEnable()
    {
        if (driver is null || driver.IsDone) driver = StartCoroutine(Drive());
    }

    /// <summary>Stored setting: how strongly shakes move the camera, 0 (off) to 1 (full, the default).</summary>
    public const string StrengthKey = "ShakeStrength";

    /// <summary>The stored shake strength, 0..1 (a value that is not a number reads as full).</summary>
    public static float Strength(World world)
    {
        float v = world.Settings.GetFloat(StrengthKey, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>Starts one timed shake of <paramref name="duration"/> seconds of game time.</summary>
    public void Shake(float duration, float magnitude) => Begin(float.IsNaN(duration) ? 0f : duration, magnitude, false);

    public void shakeLong() => Shake(5f, 1f);

    /// <summary>Starts the continuous shake unless one already runs (the first magnitude then stays).</summary>
    public void StartShakeContinuous(float magnitude)
    {
        if (shakeCoroutine) return;
        if (Begin(float.PositiveInfinity, magnitude, true)) shakeCoroutine = true;
    }

    /// <summary>Ends the continuous shake and zeroes the offset; timed shakes go on.</summary>
    public void StopShake()
    {
        if (shakeCoroutine)
        {
            for (int i = 0; i < count; i++)
                if (entries[i].Continuous) entries[i].Done = true;
            shakeCoroutine = false;
        }
        shakeOffset = Vector3.Zero;
    }

    bool Begin(float duration, float magnitude, bool continuous)
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed) return false; // a routine cannot run on an inactive object
        if (count == entries.Length) Compact();
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        if (!float.IsFinite(magnitude)) magnitude = 0f; // a bad value must not send the camera to NaN
        entries[count] = new Entry { Duration = duration, Magnitude = magnitude, Continuous = continuous };
        Step(ref entries[count]); // the first step runs at once, as a routine's first segment does
        count++;
        return true;
    }

    // Ending the object's routines (deactivation) ends every shake for good; the last random offset must
    // not stay on the camera, and a stale continuous shake must not block the next one.
    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy && !IsDestroyed) return; // only the component was disabled: shakes go on
        count = 0;
        shakeCoroutine = false;
        shakeOffset = Vector3.Zero;
        driver = null;
    }

    IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            int frame = Time.FrameCount;
            int n = count; // shakes started by this pass wait for the next frame
            for (int i = 0; i < n; i++)
                if (!entries[i].Done && entries[i].SteppedFrame != frame) Step(ref entries[i]);
            Compact();
        }
    }

    void Step(ref Entry e)
    {
        e.SteppedFrame = Time.FrameCount;
        if (e.Continuous || e.Elapsed < e.Duration)
        {
            float x = Random.Range(-1f, 1f) * e.Magnitude;
            float y = Random.Range(-1f, 1f) * e.Magnitude;
            // The player's shake strength scales what the camera shows (the draws stay the same: a replay does not drift).
            shakeOffset = new Vector3(x, y, 0f) * Strength(World);
            e.Elapsed += Time.DeltaTime;
            return;
        }
        shakeOffset = Vector3.Zero;
        e.Done = true;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
            if (!entries[r].Done) entries[w++] = entries[r];
        count = w;
    }
}
