using System.Collections;
using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>
/// Keeps the vendor busy: over and over, one of the idle states "hat", "idle", "idle2" and "laugh" is drawn
/// at random and played at once, and the next is drawn when that state's length has passed (read right after
/// the switch, so each wait is the new state's). A state that reports no length waits
/// <see cref="FallbackSeconds"/>, so a controller without these states never spins in one frame.
/// </summary>
public sealed class vendoranimasi : Behaviour
{
    public const float FallbackSeconds = 1f;

    public Animator? anim;
    readonly string[] animations = ["hat", "idle", "idle2", "laugh"];

    /// <summary>The state drawn last ("" before the first).</summary>
    public string Current { get; private set; } = "";

    /// <summary>How many states have been drawn.</summary>
    public int Draws { get; private set; }

    /// <summary>The states drawn from.</summary>
    public IReadOnlyList<string> Animations => animations;

    protected override void Start()
    {
        if (!anim.Exists()) anim = GetComponent<Animator>();
        StartCoroutine(PlayRandom());
    }

    IEnumerator PlayRandom()
    {
        while (true)
        {
            Current = animations[Random.Range(0, animations.Length)];
            Draws++;
            float wait = FallbackSeconds;
            if (anim.Exists())
            {
                anim.Play(Current);
                float length = anim.GetCurrentStateLength(0);
                if (length > 0f && !float.IsNaN(length)) wait = length;
            }
            yield return Wait.Seconds(wait);
        }
    }
}
