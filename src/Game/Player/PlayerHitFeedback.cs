using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Player;

/// <summary>
/// What a hit on the character looks like: the whole figure (guns included, its bars over the head left
/// out) flashes a hot red-white for <see cref="FlashSeconds"/> and the camera gives a light shake. Every hit
/// that dealt something counts in <see cref="Hits"/>, with its time, so the heads-up display can tint the
/// screen's edges. The flash's renderers are collected at the first hit (the weapon is added after the
/// figure); the model's own colours come back after each flash. No allocation per hit.
/// </summary>
public sealed class PlayerHitFeedback : Behaviour, IDamagedHandler
{
    public const float FlashSeconds = 0.12f;
    public const float ShakeSeconds = 0.15f;
    public const float ShakeMagnitude = 0.12f;
    public static readonly Color FlashColor = new(1f, 0.42f, 0.36f, 1f);

    /// <summary>Left out of the flash (the health bars over the head).</summary>
    public Transform? skipUnder;
    readonly ModelTint tint = new();
    bool collected;

    /// <summary>Hits that dealt damage so far.</summary>
    public int Hits { get; private set; }
    /// <summary>Game time of the last hit (negative infinity before the first).</summary>
    public float LastHitAt { get; private set; } = float.NegativeInfinity;
    public ModelTint Tint => tint;

    public void Damaged(float amount)
    {
        if (!(amount > 0f)) return;
        Hits++;
        LastHitAt = Time.Now;
        if (!collected)
        {
            collected = true;
            tint.Collect(GameObject, skipUnder);
        }
        tint.Flash(FlashColor, FlashSeconds);
        var shake = ScreenShake.Of(World);
        if (shake.Exists()) shake.Shake(ShakeSeconds, ShakeMagnitude);
    }

    protected override void Update() => tint.Tick(Time.DeltaTime);

    protected override void OnDisable() => tint.Clear();
}
