using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Weapons;

namespace Breachline.Game.UI;

/// <summary>
/// The small bar over the character: the share of the magazine left, filling up during a reload. It
/// shows on a filled UI image when it has one, and on a world-space bar (a box scaled along x from its
/// left end) that always faces the camera. A magazine of 0 shows an empty bar.
/// </summary>
public sealed class Reloadbar : Behaviour, IReloadBar
{
    [CloneField] Image? reloadBar;
    /// <summary>The world-space fill: scaled along x by the fill, kept flush with the bar's left end.</summary>
    public Transform? fillBar;
    /// <summary>Length of the world-space bar at full fill.</summary>
    public float barLength = 1f;
    int maxammo;
    float reloadTime;
    Camera? cam;
    public int currentAmmo;
    public PlayerGunStat? playergunstat;
    bool isReloading;
    float reloadStarted;
    float fill;

    public float Fill => fill;
    public bool IsReloading => isReloading;
    public void SetImage(Image? image) => reloadBar = image;

    protected override void Start() => cam = Camera.Main(World);

    /// <summary>Copies the magazine size, reload time and rounds left from the weapon and redraws.</summary>
    public void mulai()
    {
        if (!playergunstat.Exists())
        {
            Log.Error("PlayerGunStat is not assigned!");
            return;
        }
        maxammo = playergunstat.maxAmmo;
        reloadTime = playergunstat.reloadTime;
        currentAmmo = playergunstat.ammo;
        UpdateReloadBar();
    }

    /// <summary>fill = rounds left / magazine size, as a fraction (0 for an empty magazine size).</summary>
    public void UpdateReloadBar() => SetFill(maxammo > 0 ? currentAmmo / (float)maxammo : 0f);

    /// <summary>The counting step of a shot: one round fewer, unless a reload is under way.</summary>
    public void Shoot()
    {
        if (isReloading) return;
        if (currentAmmo > 0)
        {
            currentAmmo--;
            UpdateReloadBar();
        }
    }

    /// <summary>Fills the bar from empty over the reload time, then shows a full magazine.</summary>
    public void Reload()
    {
        if (isReloading) return;
        isReloading = true;
        reloadStarted = Time.Now;
        SetFill(0f);
        if (reloadTime <= 0f) FinishReload();
    }

    void FinishReload()
    {
        isReloading = false;
        currentAmmo = maxammo;
        UpdateReloadBar();
    }

    protected override void Update()
    {
        if (!isReloading) return;
        float elapsed = Time.Now - reloadStarted;
        if (elapsed >= reloadTime - 1e-6f) FinishReload();
        else SetFill(elapsed / reloadTime);
    }

    /// <summary>An interrupted reload (the bar was switched off) starts over with the next one.</summary>
    protected override void OnDisable() => isReloading = false;

    protected override void LateUpdate()
    {
        cam = Camera.Main(World);
        if (!cam.Exists()) return;
        var t = cam.Transform;
        Transform.Rotation = MathUtil.LookRotation(t.Forward, t.Up, Transform.Rotation);
    }

    void SetFill(float f)
    {
        fill = MathUtil.Clamp01(f);
        if (reloadBar.Exists()) reloadBar.FillAmount = fill;
        if (fillBar is not null)
        {
            var s = fillBar.LocalScale;
            fillBar.LocalScale = new Vector3(MathF.Max(barLength * fill, 0.0001f), s.Y, s.Z);
            var p = fillBar.LocalPosition;
            fillBar.LocalPosition = new Vector3(-barLength * (1f - fill) * 0.5f, p.Y, p.Z);
        }
    }
}
