using System.Collections;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Player;

namespace Breachline.Game.Stage;

/// <summary>
/// The boss level's single exit: its trigger stays off until the boss dies (or a scene event calls
/// <see cref="activateLevelDoor"/>, which also slides the title banner in); then its button shows
/// whenever the player stands in it. What the button does is bound in the scene.
/// </summary>
public sealed class BossLevelDoor : Behaviour, IBossExit
{
    public Collider? doorCollider;
    public GameObject? doorButton;
    public Button? doorButtonUI;
    PlayerController? playerController;
    public List<Outline?> objectLine = new();
    public GameObject? titleInfo;
    [CloneField] float slideDistance = 200f;
    [CloneField] float slideDuration = 0.5f;

    public PlayerController? Player => playerController.Exists() ? playerController : null;

    protected override void Start()
    {
        if (doorCollider.Exists()) doorCollider.Enabled = false;
        if (titleInfo.Exists()) titleInfo.SetActive(false);
        SetOutlines(false);
    }

    void SetOutlines(bool on)
    {
        for (int i = 0; i < objectLine.Count; i++)
            if (objectLine[i].Exists()) objectLine[i]!.Enabled = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (doorButton.Exists()) doorButton.SetActive(true);
        if (!playerController.Exists()) playerController = other.GameObject.GetComponent<PlayerController>();
        SetOutlines(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (doorButton.Exists()) doorButton.SetActive(false);
        playerController = null;
        SetOutlines(false);
    }

    public void activateLevelDoor()
    {
        if (doorCollider.Exists()) doorCollider.Enabled = true;
        StartCoroutine(titleSlide());
    }

    /// <summary>The boss died: the exit can be used (no banner).</summary>
    public void Open()
    {
        if (doorCollider.Exists()) doorCollider.Enabled = true;
    }

    public IEnumerator titleSlide() => TitleSlide.Run(this, titleInfo, slideDistance, slideDuration);
}

/// <summary>The boss exit's button: starts the exit's "Leave" clip, whose end leads on like a level exit's.</summary>
public sealed class ExitLeave : Behaviour
{
    public Animator? animator;

    public void Leave()
    {
        if (animator.Exists()) animator.SetBool("Pindah", true);
    }
}
