using System.Collections;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The on-screen grenade control: owns the grenade count display and its cooldown overlay. (Its drag to
/// aim, the target marker and the throw arrive with the player's attack actions.)
/// </summary>
public sealed class testgranat : Behaviour
{
    public float maxDistance = 100f;
    public float rangeLimit = 5f;
    public Image? cooldownImage;
    public float cooldownDuration = 5f;
    public Text? grenadeText;
    GameManager? manager;
    int grenadeCount;

    public int GrenadeCount => grenadeCount;

    /// <summary>Waits for the run state, then shows its grenade count (an empty stock shows a full overlay).</summary>
    protected override void Start() => StartCoroutine(ShowStock());

    IEnumerator ShowStock()
    {
        while (!GameManager.Instance.Exists()) yield return null;
        manager = GameManager.Instance;
        grenadeCount = manager!.grenadetotal;
        ShowCount();
        if (grenadeCount == 0 && cooldownImage.Exists()) cooldownImage!.FillAmount = 1f;
    }

    /// <summary>Refreshes the count after a pickup.</summary>
    public void AddGrenade()
    {
        manager = GameManager.Instance;
        int total = manager.Exists() ? manager!.grenadetotal : 0;
        Log.Info("Grenade total: " + total.ToString(System.Globalization.CultureInfo.InvariantCulture));
        grenadeCount = total;
        ShowCount();
        if (grenadeCount < 2 && cooldownImage.Exists()) cooldownImage!.FillAmount = 0f;
    }

    void ShowCount()
    {
        if (grenadeText.Exists()) grenadeText!.Value = grenadeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
