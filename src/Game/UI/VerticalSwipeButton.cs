/*
 * Moves a handle with the pointer and answers once when it is pulled to its limit. Start records
 * the rest position that dragging and releasing both work from. A press clears the once-per-press
 * flag, each drag event places the handle and may fire the effects, and release puts it back in
 * one step, without animation.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// A handle that follows a vertical swipe inside <see cref="swipeArea"/>, up to <see cref="maxSwipeDistance"/>
/// either way from its rest position; reaching the limit plays a sound and a particle effect once per press.
/// Released, it springs back.
/// </summary>
public sealed class VerticalSwipeButton : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? swipeArea;
    /// <summary>
    /// Must not be negative: OnDrag passes it to Math.Clamp as both bounds, which throws when the
    /// lower exceeds the upper.
    /// </summary>
    public float maxSwipeDistance = 100f;
    public AudioClip? reachedLimitSound;
    public ParticleSystem? particleEffect;
    Vector2 startPosition;
    RectTransform? buttonTransform;
    AudioSource? audioSource;
    bool hasPlayedSoundOrEffect;

    protected override void Start()
    {
        buttonTransform = GetComponent<RectTransform>();
        if (buttonTransform.Exists()) startPosition = buttonTransform.AnchoredPosition;
        audioSource = GameObject.GetOrAddComponent<AudioSource>();
        if (particleEffect.Exists()) particleEffect.GameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData e) => hasPlayedSoundOrEffect = false;

    public void OnDrag(PointerEventData e)
    {
        if (!swipeArea.Exists() || !buttonTransform.Exists()) return;
        if (!swipeArea.ScreenToLocal(e.Position, out var local)) return;
        // The offset is taken from the rest position, not the last one, so drag events do not add
        // up. With rest Y 20 and limit 100, a local Y of 150 gives 130, clamped to 100: the handle
        // stops at 120 and the effects fire.
        float offset = Math.Clamp(local.Y - startPosition.Y, -maxSwipeDistance, maxSwipeDistance);
        buttonTransform.AnchoredPosition = new Vector2(startPosition.X, startPosition.Y + offset);
        if (MathF.Abs(offset) >= maxSwipeDistance && !hasPlayedSoundOrEffect)
        {
            PlayReachedLimitEffects();
            // Stays set until the next press, so leaving the limit and returning within one drag
            // is silent.
            hasPlayedSoundOrEffect = true;
        }
    }

    public void PlayReachedLimitEffects()
    {
        if (audioSource.Exists() && reachedLimitSound is not null) audioSource.PlayOneShot(reachedLimitSound);
        if (particleEffect.Exists())
        {
            particleEffect.GameObject.SetActive(true);
            particleEffect.Play();
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (buttonTransform.Exists()) buttonTransform.AnchoredPosition = startPosition;
    }
}
