using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Stage;

/// <summary>
/// A level exit. It stays locked (red lamp, no trigger) until <see cref="LockedDoor"/> rooms or fuse boxes
/// have counted it down; then its lamp turns green, its trigger comes on, and 3 s later its title banner
/// slides in and its "unlocked" effect plays. Pressing its button starts the exit's "Pindah" animation,
/// whose end leads on to the next scene.
/// </summary>
public sealed class PintuPindahLevel : Behaviour
{
    public Animator? animPintu;
    public GameObject? btnPintu;
    public Button? btnPintuUI;
    bool isOpen = false; // nothing sets it: while false the button is offered on entry
    Collider? doorCollider;
    /// <summary>Rooms (or fuse boxes) still to be cleared before the exit opens.</summary>
    public int LockedDoor;
    public GameObject? RedLight;
    public GameObject? GreenLight;
    /// <summary>Hide the title banner when the scene starts.</summary>
    public bool usetitleInfo;
    public GameObject? titleInfo;
    [CloneField] float slideDistance = 200f;
    [CloneField] float slideDuration = 0.5f;

    public float SlideDistance { get => slideDistance; set => slideDistance = value; }
    public float SlideDuration { get => slideDuration; set => slideDuration = value; }
    /// <summary>The exit's trigger is on: it can be used.</summary>
    public bool IsUnlocked => doorCollider.Exists() && doorCollider.Enabled;

    protected override void Start()
    {
        if (usetitleInfo && titleInfo.Exists()) titleInfo.SetActive(false);
        if (RedLight.Exists()) RedLight.SetActive(true);
        if (GreenLight.Exists()) GreenLight.SetActive(false);
        if (btnPintu.Exists()) btnPintu.SetActive(false);
        if (btnPintuUI.Exists()) btnPintuUI.OnClick.AddListener(OnButtonPress);
        doorCollider = GetComponent<Collider>();
        if (doorCollider.Exists()) doorCollider.Enabled = LockedDoor <= 0;
    }

    /// <summary>One room (or fuse box) less; at zero the exit opens.</summary>
    public void UpdateLockedDoors()
    {
        LockedDoor -= 1;
        if (LockedDoor > 0) return;
        elecBoxOpen();
    }

    /// <summary>Opens the exit without counting.</summary>
    public void elecBoxOpen()
    {
        if (doorCollider.Exists()) doorCollider.Enabled = true;
        if (RedLight.Exists()) RedLight.SetActive(false);
        if (GreenLight.Exists()) GreenLight.SetActive(true);
        if (titleInfo.Exists()) StartCoroutine(titleSlide());
    }

    public IEnumerator titleSlide() => TitleSlide.Run(this, titleInfo, slideDistance, slideDuration);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && !isOpen && btnPintu.Exists()) btnPintu.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && btnPintu.Exists()) btnPintu.SetActive(false);
    }

    public void OnButtonPress()
    {
        if (!btnPintuUI.Exists()) return;
        btnPintuUI.Interactable = false;
        btnPintuUI.TargetGraphic = null;
        ClickPintu();
    }

    public void ClickPintu()
    {
        if (btnPintu.Exists()) btnPintu.SetActive(false);
        if (animPintu.Exists()) animPintu.SetBool("Pindah", true);
    }
}

/// <summary>The exits' title banner: 3 s after opening it slides in from above, then the "unlocked" effect plays.</summary>
public static class TitleSlide
{
    public const float Delay = 3f;
    public const float EffectDelay = 1f;

    public static IEnumerator Run(Behaviour exit, GameObject? titleInfo, float slideDistance, float slideDuration)
    {
        yield return Wait.Seconds(Delay);
        if (titleInfo.Exists())
        {
            titleInfo.SetActive(true);
            var rect = titleInfo.GetComponent<RectTransform>();
            if (rect.Exists())
            {
                var end = rect.AnchoredPosition;
                var start = end + new Vector2(0f, slideDistance);
                rect.AnchoredPosition = start;
                float elapsed = 0f;
                while (elapsed < slideDuration)
                {
                    float f = slideDuration > 0f ? Math.Clamp(elapsed / slideDuration, 0f, 1f) : 1f;
                    rect.AnchoredPosition = start + (end - start) * f;
                    elapsed += exit.Time.DeltaTime;
                    yield return null;
                }
                rect.AnchoredPosition = end;
            }
        }
        yield return Wait.Seconds(EffectDelay);
        var fx = exit.GetComponent<SfxVfxManager>();
        if (fx.Exists()) fx.HandleEvent("unlocked");
    }
}
