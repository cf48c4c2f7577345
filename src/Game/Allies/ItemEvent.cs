using System.Collections;
using Breachline.Engine;
using Breachline.Game.Player;

namespace Breachline.Game.Allies;

/// <summary>
/// An interaction prompt on an object: while the player stands in its trigger the button shows and the
/// highlights are on. A press of a one-use prompt switches its trigger off and hides the object and the
/// button; a reusable one hides its button's canvas and comes back 2 s later. What the press does besides
/// is bound on the button in the scene (the injured figure's calls <see cref="CariFriend"/>).
/// </summary>
public sealed class ItemEvent : Behaviour
{
    public const float ResetDelay = 2f;

    public Collider? itemCollider;
    public GameObject? itemObject;
    public GameObject? itemButton;
    public Button? itemButtonUI;
    PlayerController? playerController;
    public bool isReusable;
    public List<Outline?> objectLine = new();
    spawnfriend? spawnf;
    Action? pressed;

    public PlayerController? Player => playerController.Exists() ? playerController : null;

    protected override void Awake()
    {
        if (!itemButtonUI.Exists()) return;
        pressed ??= OnButtonPressed;
        itemButtonUI.OnClick.AddListener(pressed);
        if (itemButton.Exists()) itemButton.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (itemButton.Exists()) itemButton.SetActive(true);
        playerController = other.GameObject.GetComponent<PlayerController>();
        SetOutlines(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && itemButton.Exists()) itemButton.SetActive(false);
        SetOutlines(false);
    }

    void SetOutlines(bool on)
    {
        for (int i = 0; i < objectLine.Count; i++)
            if (objectLine[i].Exists()) objectLine[i]!.Enabled = on;
    }

    public void OnButtonPressed()
    {
        if (!itemButton.Exists()) return;
        if (isReusable)
        {
            var canvas = itemButton.GetComponent<Canvas>();
            if (canvas.Exists()) canvas.Enabled = false;
            StartCoroutine(ResetButton());
            return;
        }
        if (itemCollider.Exists()) itemCollider.Enabled = false;
        if (itemObject.Exists()) itemObject.SetActive(false);
        itemButton.SetActive(false);
        SetOutlines(false);
    }

    public IEnumerator ResetButton()
    {
        yield return Wait.Seconds(ResetDelay);
        if (!itemButton.Exists()) yield break;
        var canvas = itemButton.GetComponent<Canvas>();
        if (canvas.Exists()) canvas.Enabled = true;
        if (itemCollider.Exists()) itemCollider.Enabled = true;
        itemButton.SetActive(false);
    }

    /// <summary>
    /// Tells the rescue who lies here: the rescue that laid this figure down (a scene may hold a rescue
    /// after a fight and a recruit without one), else the scene's rescue.
    /// </summary>
    public void CariFriend()
    {
        if (!spawnf.Exists()) spawnf = spawnfriend.Of(World, GameObject);
        if (!spawnf.Exists())
        {
            Log.Warning("spawnfriend not found in the scene.");
            return;
        }
        spawnf.detekijuri(GameObject);
    }
}
