using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Stage;

namespace Breachline.Game.UI;

/// <summary>
/// A sliding notice: <see cref="ShowNotif"/> drops the panel <c>slideDistance</c> units into view over
/// <c>slideDuration</c>, holds it for <c>waitTime</c> and slides it back, then hides it (0.5 + 2 + 0.5 s).
/// One notice runs at a time. The text shows <see cref="Message"/> every frame. When the panel carries a
/// fade group, it fades in and out with the slide.
/// </summary>
public sealed class UINotif : Behaviour, INotice
{
    public Canvas? canvas;
    public GameObject? Notif;
    public Text? NotifText;
    public string Message = "";
    [CloneField] float slideDistance = 200f;
    [CloneField] float slideDuration = 0.5f;
    [CloneField] float waitTime = 2f;
    RectTransform? rectTransform;
    bool isSliding;
    public bool isLockedDoor;
    public AudioSource? audioSource;
    Vector2 restPosition;
    CanvasGroup? fade;

    public bool IsSliding => isSliding;
    string INotice.Message { get => Message; set => Message = value; }
    GameObject? INotice.CanvasObject => canvas.Exists() ? canvas.GameObject : null;
    public float SlideDistance { get => slideDistance; set => slideDistance = value; }
    public float SlideDuration { get => slideDuration; set => slideDuration = value; }
    public float WaitTime { get => waitTime; set => waitTime = value; }

    protected override void Awake() => TakeRect();

    void TakeRect()
    {
        rectTransform = Notif.Exists() ? Notif.GetComponent<RectTransform>() : null;
        fade = Notif.Exists() ? Notif.GetComponent<CanvasGroup>() : null;
    }

    protected override void Start() => ShowMessage();
    protected override void Update() => ShowMessage();

    void ShowMessage()
    {
        if (NotifText.Exists()) NotifText.Value = Message ?? "";
    }

    public void ShowNotif()
    {
        if (isSliding) return;
        if (!GameObject.ActiveInHierarchy) return; // its routine could not run
        StartCoroutine(SlideDownAndUp());
    }

    public IEnumerator SlideDownAndUp()
    {
        isSliding = true;
        if (!rectTransform.Exists() || !rectTransform.Exists()) TakeRect(); // the panel may have been set after creation
        if (!Notif.Exists() || !rectTransform.Exists() || !rectTransform.Exists())
        {
            if (Notif.Exists()) Notif.SetActive(false);
            isSliding = false;
            yield break;
        }
        Notif.SetActive(true);
        if (isLockedDoor && audioSource.Exists()) audioSource.Play();

        var rect = rectTransform;
        var start = rect.AnchoredPosition;
        var end = start - new Vector2(0f, slideDistance);
        restPosition = start;

        float elapsed = 0f;
        while (elapsed < slideDuration)
        {
            Place(rect, start, end, elapsed);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        rect.AnchoredPosition = end;
        SetAlpha(1f);

        yield return Wait.Seconds(waitTime);

        elapsed = 0f;
        while (elapsed < slideDuration)
        {
            Place(rect, end, start, elapsed);
            SetAlpha(1f - Fraction(elapsed));
            elapsed += Time.DeltaTime;
            yield return null;
        }
        rect.AnchoredPosition = start;
        SetAlpha(0f);
        Notif.SetActive(false);
        isSliding = false;
    }

    float Fraction(float elapsed) => slideDuration > 0f ? Math.Clamp(elapsed / slideDuration, 0f, 1f) : 1f;

    void Place(RectTransform rect, Vector2 from, Vector2 to, float elapsed)
    {
        float f = Fraction(elapsed);
        rect.AnchoredPosition = from + (to - from) * f;
        if (from.Y > to.Y) SetAlpha(f); // dropping in
    }

    void SetAlpha(float a)
    {
        if (fade.Exists() && fade.Exists()) fade.Alpha = a;
    }

    // Deactivating this object ends the notice's routine for good. Without this the notice would stay
    // "sliding" for ever (no notice could run again) and the panel would be left half way.
    protected override void OnDisable()
    {
        if (!isSliding || (GameObject.ActiveInHierarchy && !IsDestroyed)) return;
        isSliding = false;
        if (rectTransform.Exists() && rectTransform.Exists()) rectTransform.AnchoredPosition = restPosition;
        SetAlpha(0f);
        if (Notif.Exists() && !ReferenceEquals(Notif, GameObject)) Notif.SetActive(false);
    }
}
