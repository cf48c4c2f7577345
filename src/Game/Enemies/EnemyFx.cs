using Breachline.Engine;
using Breachline.Game.Weapons;

namespace Breachline.Game.Enemies;

/// <summary>
/// The hit effects shown at an enemy's effect point ("critical", "freeze", "fire", "elect"). With an
/// effect manager in the scene (<see cref="FXManager"/>) its pooled copy shows on the point; without one,
/// the enemy's own marker object for that effect under the point is shown for the asked seconds.
/// </summary>
public sealed class EnemyFx : Behaviour
{
    public static readonly string[] Names = ["critical", "freeze", "fire", "elect"];

    /// <summary>The markers in the order of <see cref="Names"/> (any may be missing).</summary>
    public GameObject?[] markers = new GameObject?[4];
    readonly float[] left = new float[4];
    readonly int[] shown = new int[4];

    /// <summary>How many times an effect was shown on this enemy.</summary>
    public int TimesShown(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? 0 : shown[i];
    }

    public bool IsShowing(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i >= 0 && markers[i] is { } m && m.ActiveSelf;
    }

    /// <summary>Shows an effect for some seconds (a longer time already running is kept). Unknown names are skipped.</summary>
    public void Show(string name, float seconds)
    {
        int i = Array.IndexOf(Names, name);
        if (i < 0) return;
        shown[i]++;
        if (FXManager.Of(World) is { } fx && fx.Has(name))
        {
            fx.SpawnFx(name, Transform, seconds);
            return;
        }
        left[i] = MathF.Max(left[i], seconds);
        if (markers[i] is { } m) m.SetActive(true);
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = 0f;
            if (markers[i] is { } m) m.SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < left.Length; i++)
        {
            if (left[i] <= 0f) continue;
            left[i] -= dt;
            if (left[i] <= 0f && markers[i] is { } m) m.SetActive(false);
        }
    }
}
