using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// A text that slides down into place whenever it is shown: from <c>slideDistance</c> above its place to
/// its place over <c>duration</c> with <c>easeType</c>. Counts real time, so it also plays while paused.
/// </summary>
public sealed class SlideDownOnEnable : Behaviour
{
    public RectTransform? uiTextTransform;
    public float slideDistance = 100f;
    public float duration = 0.5f;
    public Ease easeType = Ease.OutCubic;
    public bool unscaledTime = true;
    Vector2 targetPos;
    Vector2 hiddenPos;
    TweenHandle tween;

    public Vector2 TargetPos => targetPos;
    public Vector2 HiddenPos => hiddenPos;

    protected override void Awake()
    {
        if (!uiTextTransform.Exists()) uiTextTransform = GetComponent<RectTransform>();
        if (!uiTextTransform.Exists())
        {
            Log.Warning("SlideDownOnEnable: " + Name + " has no screen rectangle.");
            return;
        }
        targetPos = uiTextTransform.AnchoredPosition;
        hiddenPos = targetPos + new Vector2(0f, slideDistance);
        uiTextTransform.AnchoredPosition = hiddenPos;
    }

    protected override void OnEnable()
    {
        if (!uiTextTransform.Exists() || !uiTextTransform.Exists()) return;
        // Shown again before the last slide ended: restart from the top rather than run two tweens at once.
        tween.Kill();
        uiTextTransform.AnchoredPosition = hiddenPos;
        tween = Tweens.AnchorPos(uiTextTransform, targetPos, duration).SetEase(easeType).SetUnscaled(unscaledTime);
    }
}
