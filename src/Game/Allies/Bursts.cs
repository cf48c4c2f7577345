namespace Breachline.Game.Allies;

/// <summary>
/// The burst fire the drone and the ally share: a shot every interval, and after the burst's last shot a
/// rest before the next burst's first interval starts.
/// </summary>
public struct Bursts
{
    // Frame times are floats: twelve frames of 1/60 s must count as the 0.2 s between two shots.
    const float TimerSlack = 1e-4f;

    public float shootTimer;
    public int burstCount;
    public bool isCooldown;
    public float cooldownTimer;

    /// <summary>A fresh burst: the first shot one interval away.</summary>
    public void Reset(float shootInterval)
    {
        shootTimer = shootInterval;
        burstCount = 0;
        isCooldown = false;
        cooldownTimer = 0f;
    }

    /// <summary>Runs the clocks by <paramref name="dt"/>; true when a shot is due now (the shot is counted).</summary>
    public bool Tick(float dt, float shootInterval, int burstMax, float burstCooldown)
    {
        if (isCooldown)
        {
            cooldownTimer -= dt;
            if (cooldownTimer > TimerSlack) return false;
            isCooldown = false;
            burstCount = 0;
            shootTimer = shootInterval;
            return false;
        }
        shootTimer -= dt;
        if (shootTimer > TimerSlack) return false;
        burstCount++;
        if (burstCount >= burstMax)
        {
            isCooldown = true;
            cooldownTimer = burstCooldown;
        }
        shootTimer = shootInterval;
        return true;
    }
}
