using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Economy;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The reward choice between levels. When the scene starts three doors fade in one after the other, then
/// the three choices (an ally "npc", a weapon "weapon", gold "gold"), each frame, icon and name fading in
/// while they slide out and back. Choosing (a tap, a click, or the keyboard's and pad's menu keys) stores
/// the type in the run state, shows the matching reward object of the scene's <see cref="Rewardtipe"/>
/// and closes the screen; a choice can be made at any time while the screen is shown, and the entrance
/// goes on, hidden. While the screen is shown the character waits (its reward lock) and, with
/// <see cref="pausesGame"/>, the level with it.
/// </summary>
public sealed class RewardSelection : Behaviour, IRewardChoice
{
    GameManager? gameManager;
    string tipe = "";
    Rewardtipe? milihtipe;
    public Canvas? canvas;
    public Image? pintu1, pintu2, pintu3;
    public Image? select1, select2, select3;
    public Image? icon1, icon2, icon3;
    public Text? name1, name2, name3;
    /// <summary>The keyboard and pad control of the three choices; switched off with the screen.</summary>
    public MenuNavigator? navigator;
    /// <summary>
    /// The level waits while the screen is shown (time scale 0; the screen's own fades and slides run in
    /// real time), so that a level's enemies do not set on a character busy choosing.
    /// </summary>
    public bool pausesGame = true;

    public const float SlideDistance = 100f;
    public const float SlideSeconds = 0.5f;

    PlayerController? held;

    /// <summary>The type chosen on this screen ("" until a choice).</summary>
    public string Chosen => tipe;
    /// <summary>True while the screen is shown (its canvas on).</summary>
    public bool IsOpen => canvas.Exists() && canvas.Enabled && canvas.GameObject.ActiveInHierarchy;
    /// <summary>True once the entrance sequence has run to its end.</summary>
    public bool EntranceDone { get; private set; }

    protected override void Awake()
    {
        // The keyboard and pad walk the three choices; Left and Right move as Up and Down do.
        if (!navigator.Exists()) return;
        navigator.items.Clear();
        foreach (var frame in (Image?[])[select1, select2, select3])
        {
            var button = frame.Exists() ? frame.GetComponent<Button>() : null;
            if (button.Exists()) navigator.items.Add(button);
        }
        navigator.OnLeft.AddListener(FocusPrevious);
        navigator.OnRight.AddListener(FocusNext);
    }

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        milihtipe = World.FindObjectOfType<Rewardtipe>();
        if (pausesGame && IsOpen) Time.RequestScale(this, 0f);
        StartCoroutine(AnimatePintuSequence());
    }

    protected override void Update()
    {
        // The character waits while the screen is shown (it may arrive after the screen started).
        if (!IsOpen || held.Exists()) return;
        var pc = World.FindObjectOfType<PlayerController>();
        if (!pc.Exists()) return;
        held = pc;
        pc.Lock(ControlLock.Reward);
    }

    protected override void OnDestroy() => Release();

    void Release()
    {
        Time.ReleaseScale(this);
        if (held.Exists()) held.Unlock(ControlLock.Reward);
        held = null;
    }

    public IEnumerator AnimatePintuSequence()
    {
        foreach (var g in (Graphic?[])[pintu1, pintu2, pintu3, select1, select2, select3, icon1, icon2, icon3])
            if (g is Image image && image.Exists()) SetImageAlpha(image, 0f);
        foreach (var t in (Text?[])[name1, name2, name3])
            if (t.Exists()) SetTextAlpha(t, 0f);

        yield return StartCoroutine(FadeIn(pintu1, 0.5f));
        yield return Pause();
        yield return StartCoroutine(FadeIn(pintu2, 0.5f));
        yield return Pause();
        yield return StartCoroutine(FadeIn(pintu3, 0.5f));
        yield return Pause();
        yield return Choice(select1, icon1, name1);
        yield return Pause();
        yield return Choice(select2, icon2, name2);
        yield return Pause();
        yield return Choice(select3, icon3, name3);
        EntranceDone = true;
    }

    Wait Pause() => pausesGame ? Wait.SecondsUnscaled(0.2f) : Wait.Seconds(0.2f);

    IEnumerator Choice(Image? frame, Image? icon, Text? label)
    {
        StartCoroutine(FadeIn(frame, 0.5f));
        AnimateSelectBounce(frame);
        AnimateSelectBounce(icon);
        AnimateSelectBounce(label);
        yield return StartCoroutine(FadeIn(icon, 0.5f));
        yield return StartCoroutine(FadeIn(label, 0.5f));
    }

    /// <summary>Raises the element's alpha from 0 to 1 over the duration (a missing element takes no time).</summary>
    public IEnumerator FadeIn(Graphic? element, float duration)
    {
        if (!element.Exists()) yield break;
        var c = element.Color;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += pausesGame ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float a = MathUtil.Clamp01(elapsed / duration);
            if (element.Exists()) element.Color = c.WithAlpha(a);
            yield return Wait.NextFrame;
        }
        if (element.Exists()) element.Color = c.WithAlpha(1f);
    }

    /// <summary>Slides the element 100 units right and back, 0.5 s each way (in-out sine), to exactly where it was.</summary>
    public void AnimateSelectBounce(Graphic? element)
    {
        if (!element.Exists()) return;
        var rect = element.Rect;
        var p = rect.AnchoredPosition;
        bool real = pausesGame;
        Tweens.AnchorPos(rect, p + new Vector2(SlideDistance, 0f), SlideSeconds).SetEase(Ease.InOutSine).SetUnscaled(real)
            .OnComplete(() => Tweens.AnchorPos(rect, p, SlideSeconds).SetEase(Ease.InOutSine).SetUnscaled(real));
    }

    public static void SetImageAlpha(Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);
    public static void SetTextAlpha(Text text, float alpha) => text.Color = text.Color.WithAlpha(alpha);

    /// <summary>Moves the keyboard and pad focus to the choice on the left (Left) or on the right (Right), round the ends.</summary>
    public void FocusPrevious() => Step(-1);
    public void FocusNext() => Step(1);

    void Step(int by)
    {
        if (!navigator.Exists() || navigator.items.Count == 0) return;
        int n = navigator.items.Count;
        navigator.FocusOn(navigator.items[((navigator.Focus + by) % n + n) % n]);
    }

    public void milihnpc() => Choose("npc");
    public void milihweapon() => Choose("weapon");
    public void milihgold() => Choose("gold");

    void Choose(string type)
    {
        tipe = type;
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        if (gameManager.Exists()) gameManager.tipe = type;
        else Log.Warning("No run state to keep the reward: " + type);
        if (!milihtipe.Exists()) milihtipe = World.FindObjectOfType<Rewardtipe>();
        if (milihtipe.Exists()) milihtipe.Selection(type);
        if (canvas.Exists()) canvas.Enabled = false;
        if (navigator.Exists()) navigator.Enabled = false;
        Release();
        Log.Info("Reward chosen: " + type);
    }
}
