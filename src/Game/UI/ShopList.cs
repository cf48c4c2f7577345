using System.Collections;
using Breachline.Engine;
using Breachline.Game.Economy;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// One card of the shop screen: what it does (<see cref="status"/>, see <see cref="ShopEffects"/>), its price
/// in gold and the effect's amount. Pressing its button buys it (<see cref="buynow"/>) or, for a guarded card,
/// first tests the run (<see cref="cekpenuh"/>). Without enough gold the card flashes red for half a second
/// and can be pressed again after. A purchase takes the gold at once, hides the card's contents, thanks
/// the player and slides the card down 100 units over <see cref="duration"/> s; when the slide ends the
/// effect goes to the run and the card is removed. A paid card is always given: closing the shop finishes
/// its slide first, and a card removed any other way (a restock, a scene change) gives its effect as it goes.
/// </summary>
public sealed class ShopList : Behaviour
{
    public const float RefuseFlashSeconds = 0.5f;
    public const float SlideDistance = 100f;
    public static readonly Color RefuseTint = new(1f, 0f, 0f, 1f);

    public string status = "";
    public int harga;
    public float value;
    public float duration = 1f;
    public AudioClip? SfxBeli;
    public AudioClip? SfxKere;
    public AudioSource? audioSource;
    /// <summary>Shows the price (written from <see cref="harga"/> when the card starts).</summary>
    public Text? priceText;

    GameManager? gameManager;
    ShopKonten? shopkonten;
    RectTransform? rectTransform;
    bool justone;
    bool paid;
    bool given;
    TweenHandle slide;
    readonly List<GameObject> children = new();

    /// <summary>A press is being handled (a refusal's flash, or a purchase).</summary>
    public bool IsBusy => justone;
    /// <summary>Paid for; the effect comes when the slide ends.</summary>
    public bool IsPaid => paid;
    /// <summary>The effect has gone to the run.</summary>
    public bool IsGiven => given;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        if (priceText.Exists()) priceText.Value = harga.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    GameManager? Run()
    {
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        return gameManager;
    }

    /// <summary>The shop this card belongs to: the one above it, else the scene's.</summary>
    ShopKonten? Shop()
    {
        if (shopkonten.Exists()) return shopkonten;
        shopkonten = GetComponentInParent<ShopKonten>();
        if (!shopkonten.Exists()) shopkonten = FindObjectOfType<ShopKonten>();
        return shopkonten;
    }

    /// <summary>Buys the card when the run has at least its price in gold.</summary>
    public void buynow()
    {
        if (justone) return;
        justone = true;
        var shop = Shop();
        var run = Run();
        if (!run.Exists() || run.gold < harga)
        {
            if (shop.Exists()) shop.PlayKere();
            PlayOwn(SfxKere);
            var button = GetComponent<Button>();
            // A card without a button stays locked after a refusal: nothing would show it can be pressed again.
            if (button.Exists()) StartCoroutine(ResetButton(button));
            return;
        }
        run.gold -= harga;
        paid = true;
        if (shop.Exists()) shop.PurchaseStarted(this);
        HideChildren();
        if (shop.Exists()) shop.PlayBeli();
        PlayOwn(SfxBeli);
        if (rectTransform.Exists())
            slide = Tweens.AnchorY(rectTransform, rectTransform.AnchoredY - SlideDistance, duration).SetEase(Ease.OutQuad).OnComplete(FinishPurchase);
        else FinishPurchase();
        // A card with a fade group fades out as it slides, clear of what lies below it.
        var group = GetComponent<CanvasGroup>();
        if (group.Exists() && !given) Tweens.Fade(group, 0f, duration).SetEase(Ease.OutQuad);
    }

    /// <summary>The guarded purchase: buys only while the run can take the effect (see <see cref="ShopEffects.GuardAllows"/>).</summary>
    public void cekpenuh()
    {
        var run = Run();
        bool? allows = run.Exists() ? ShopEffects.GuardAllows(run, status) : null;
        if (allows is null)
        {
            Log.Info(ShopEffects.Unknown);
            return;
        }
        if (allows.Value) buynow();
    }

    /// <summary>
    /// Ends a paid card's purchase now: the slide stops, the effect goes to the run and the card is removed
    /// (what the end of the slide does; the shop calls it for every sliding card as it closes).
    /// </summary>
    public void FinishPurchase()
    {
        if (!paid || given) return;
        given = true;
        if (slide.IsActive) slide.Kill();
        CheckStatus();
        var shop = Shop();
        if (shop.Exists()) shop.PurchaseEnded(this);
        Destroy(GameObject);
    }

    /// <summary>Applies the card's effect to the run (an unknown status is logged and changes nothing).</summary>
    public void CheckStatus()
    {
        var run = Run();
        if (!run.Exists()) return;
        if (!ShopEffects.Apply(run, status, value)) Log.Info(ShopEffects.Unknown);
    }

    /// <summary>Switches off every direct child of the card (its picture, texts, price).</summary>
    public void HideChildren()
    {
        children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) children.Add(Transform.GetChild(i).GameObject);
        foreach (var c in children) c.SetActive(false);
        children.Clear();
    }

    public IEnumerator ResetButton(Button button)
    {
        var image = button.TargetGraphic.Exists() ? button.TargetGraphic : button.GetComponent<Graphic>();
        // Back to the card's own colour afterwards (white for a plain card).
        var own = image.Exists() ? image.Color : Color.White;
        if (image.Exists()) image.Color = RefuseTint;
        yield return Wait.Seconds(RefuseFlashSeconds);
        if (image.Exists()) image.Color = own;
        justone = false;
    }

    void PlayOwn(AudioClip? clip)
    {
        if (clip is not null && audioSource.Exists() && audioSource.IsActiveAndEnabled) audioSource.PlayOneShot(clip);
    }

    // A paid card removed before its slide ended (a restock's clearing, the scene closing) still gives its effect.
    protected override void OnDestroy()
    {
        if (!paid || given) return;
        given = true;
        CheckStatus();
        var shop = Shop();
        if (shop.Exists()) shop.PurchaseEnded(this);
    }
}
