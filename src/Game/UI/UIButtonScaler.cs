using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// Pops its button when pressed: scale up to <c>scaleFactor</c> over <c>duration</c> with ease in-out
/// back, then back to 1 the same way. Counts real time, so it also pops in a paused menu.
/// </summary>
public sealed class UIButtonScaler : Behaviour
{
    Button? button;
    [CloneField] float scaleFactor = 1.2f;
    [CloneField] float duration = 0.3f;
    public bool unscaledTime = true;
    TweenHandle tween;
    Action? scaleBack;
    Action? pop;

    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }
    public float Duration { get => duration; set => duration = value; }

    protected override void Awake()
    {
        scaleBack = ScaleBack;
        pop = PopUpEffect;
        button = GetComponent<Button>();
        if (button.Exists()) button.OnClick.AddListener(pop);
    }

    protected override void OnDestroy()
    {
        if (button.Exists() && pop is not null) button.OnClick.RemoveListener(pop);
    }

    public void PopUpEffect()
    {
        // A press during a running pop starts again from the current size instead of fighting the old tween.
        tween.Kill();
        tween = Tweens.Scale(Transform, scaleFactor, duration).SetEase(Ease.InOutBack).SetUnscaled(unscaledTime).OnComplete(scaleBack!);
    }

    void ScaleBack()
    {
        if (!GameObject.Exists()) return;
        tween = Tweens.Scale(Transform, 1f, duration).SetEase(Ease.InOutBack).SetUnscaled(unscaledTime);
    }
}
