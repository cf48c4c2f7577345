using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// The travelling vendor. While the player stands in its trigger its on-screen shop button shows (a tap,
/// a click, E or the pad's north button presses it); pressing it opens the shop (<see cref="Bukashop"/>):
/// the screen, the music's dip and the vendor's greeting. When the shop closes with the player still
/// standing there, the button shows again.
/// </summary>
public sealed class VendorScript : Behaviour
{
    public const string NotFound = "shopkonten not found in the scene.";

    /// <summary>The shop button's object (shown and hidden).</summary>
    public GameObject? btnboxx;
    /// <summary>The shop button.</summary>
    public Button? btnbox;
    /// <summary>The shop screen's canvas.</summary>
    public Canvas? shop;
    public AudioSource? AudioSource;
    public bool isOpen;
    ShopKonten? shopkonten;
    int inside;
    Action? pressed, closed;

    /// <summary>The player stands at the vendor.</summary>
    public bool PlayerNear => inside > 0;

    protected override void Start()
    {
        if (shop.Exists()) shop.Enabled = false;
        if (btnbox.Exists()) btnbox.OnClick.AddListener(pressed ??= OnButtonPress);
        ShowButton(false);
        var content = Content();
        if (content.Exists()) content.OnClosed.AddListener(closed ??= Closed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Exists() || !other.GameObject.CompareTag("Player")) return;
        inside++;
        if (!ShopOpen()) ShowButton(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Exists() || !other.GameObject.CompareTag("Player")) return;
        inside = Math.Max(0, inside - 1);
        if (inside == 0) ShowButton(false);
    }

    public void OnButtonPress() => Bukashop();

    /// <summary>Opens the shop: the screen, the button hidden, the music down (not stored), the greeting.</summary>
    public void Bukashop()
    {
        isOpen = true;
        ShowButton(false);
        shopkonten = Content();
        if (!shopkonten.Exists())
        {
            if (shop.Exists()) shop.Enabled = true;
            Log.Error(NotFound);
            return;
        }
        if (shopkonten.IsOpen) return;
        shopkonten.OpenShop();
        shopkonten.PlayDatang();
    }

    void Closed()
    {
        if (inside > 0) ShowButton(true);
    }

    bool ShopOpen() => shopkonten.Exists() && shopkonten.IsOpen;

    /// <summary>The shop this vendor opens: the one on its screen, else the scene's.</summary>
    ShopKonten? Content()
    {
        if (shopkonten.Exists()) return shopkonten;
        if (shop.Exists()) shopkonten = shop.GetComponentInParent<ShopKonten>();
        if (!shopkonten.Exists()) shopkonten = GetComponentInChildren<ShopKonten>(includeInactive: true);
        if (!shopkonten.Exists()) shopkonten = FindObjectOfType<ShopKonten>();
        return shopkonten;
    }

    void ShowButton(bool on)
    {
        if (btnboxx.Exists() && btnboxx.ActiveSelf != on) btnboxx.SetActive(on);
    }
}
