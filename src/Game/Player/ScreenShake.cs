using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The scene's screen shake: a random x/y offset that the smoothed camera adds to its goal. Timed shakes
/// (several may run at once) and one continuous shake; the first shake component of a scene stays, a
/// later one removes its own object. It does not survive scene loads.
/// </summary>
public sealed class ScreenShake : Behaviour
{
    /// <summary>The current random offset; only x and y vary.</summary>
    public Vector3 shakeOffset;
    Coroutine? shakeCoroutine;

    /// <summary>The scene's shake component, or null when there is none (or it was destroyed).</summary>
    public static ScreenShake? Instance => World.Current?.Singletons.Get<ScreenShake>();

    /// <summary>The shake component of this world, for code that holds a world rather than the current one.</summary>
    public static ScreenShake? Of(World world) => world.Singletons.Get<ScreenShake>();

    /// <summary>True while the continuous shake runs.</summary>
    public bool IsShakingContinuously => shakeCoroutine is { IsDone: false };

    protected override void Awake() => World.Singletons.Claim(this, DuplicateRule.FirstStays);

    /// <summary>Starts one timed shake of <paramref name="duration"/> seconds of game time.</summary>
    public void Shake(float duration, float magnitude)
    {
        if (!GameObject.ActiveInHierarchy) return; // a routine cannot run on an inactive object
        StartCoroutine(TimedShake(duration, magnitude));
    }

    public void shakeLong() => Shake(5f, 1f);

    /// <summary>Starts the continuous shake unless one already runs (the first magnitude then stays).</summary>
    public void StartShakeContinuous(float magnitude)
    {
        if (IsShakingContinuously || !GameObject.ActiveInHierarchy) return;
        shakeCoroutine = StartCoroutine(ContinuousShake(magnitude));
    }

    /// <summary>Ends the continuous shake and zeroes the offset; timed shakes go on.</summary>
    public void StopShake()
    {
        if (shakeCoroutine is not null)
        {
            StopCoroutine(shakeCoroutine);
            shakeCoroutine = null;
        }
        shakeOffset = Vector3.Zero;
    }

    // Deactivating the object ends its routines for good: without this the last random offset would stay
    // on the camera and a stale handle would block the next continuous shake.
    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy && !IsDestroyed) return; // only the component was disabled: routines go on
        shakeCoroutine = null;
        shakeOffset = Vector3.Zero;
    }

    IEnumerator TimedShake(float duration, float magnitude)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            shakeOffset = RandomOffset(magnitude);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        shakeOffset = Vector3.Zero;
    }

    IEnumerator ContinuousShake(float magnitude)
    {
        while (true)
        {
            shakeOffset = RandomOffset(magnitude);
            yield return null;
        }
    }

    Vector3 RandomOffset(float magnitude)
    {
        float x = Random.Range(-1f, 1f) * magnitude;
        float y = Random.Range(-1f, 1f) * magnitude;
        return new Vector3(x, y, 0f);
    }
}
