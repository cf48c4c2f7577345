using System.Collections;
using System.Globalization;
using Breachline.Engine;
using Breachline.Game.Player;

namespace Breachline.Game.Stage;

/// <summary>
/// A fuse box that powers a dark room. Used with its button it takes the fuses the player carries (they
/// stay delivered), says how the repair goes, and once all its fuses are in it swaps the room to its
/// powered version and counts every level exit down once. After a use the button comes back 2 s later;
/// a box that is not reusable goes out of use only once the power is back, so a press without the
/// fuses never uses it up.
/// </summary>
public sealed class ElecBox : Behaviour
{
    public const string PowerOn = "The Power is Back On";
    public const string OneMore = "Find One More Fuse to Restore Power";
    public const float ResetDelay = 2f;

    /// <summary>The fuses this box needs; delivered ones are removed.</summary>
    public List<Key?> fuseList = new();
    INotice? uiNotif;
    public Collider? itemCollider;
    /// <summary>A marker hidden when a reusable box is used.</summary>
    public GameObject? itemObject;
    public GameObject? itemButton;
    public Button? itemButtonUI;
    bool isOpen = false; // nothing sets it: while false the button is offered on entry
    PlayerController? playerController;
    /// <summary>After use the button comes back after 2 s.</summary>
    public bool isReusable;
    /// <summary>The powered version of the room, shown when the power returns.</summary>
    public GameObject? roomOn;
    /// <summary>The dark version, hidden when the power returns.</summary>
    public GameObject? roomOff;
    List<PintuPindahLevel> doorController = new();
    bool powered;
    readonly List<Key> collected = new();

    /// <summary>All the box's fuses are in: the room has its power back.</summary>
    public bool Powered => powered;
    public INotice? Notice => uiNotif;
    /// <summary>The level exits found when the scene started.</summary>
    public IReadOnlyList<PintuPindahLevel> LevelExits => doorController;

    protected override void Start()
    {
        uiNotif = GetComponent<INotice>();
        if (itemButtonUI.Exists())
        {
            itemButtonUI.OnClick.AddListener(OnButtonPressed);
            if (itemButton.Exists()) itemButton.SetActive(false);
        }
        doorController = World.FindObjectsOfType<PintuPindahLevel>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || isOpen) return;
        if (itemButton.Exists()) itemButton.SetActive(true);
        if (!playerController.Exists()) playerController = other.GameObject.GetComponent<PlayerController>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && itemButton.Exists()) itemButton.SetActive(false);
    }

    /// <summary>The button's press: it goes away for 2 s, or for good once a one-use box has done its work.</summary>
    public void OnButtonPressed()
    {
        if (!itemButton.Exists()) return;
        if (isReusable || !powered)
        {
            var canvas = itemButton.GetComponent<Canvas>();
            if (canvas.Exists()) canvas.Enabled = false;
            if (itemCollider.Exists()) itemCollider.Enabled = false;
            if (isReusable && itemObject.Exists()) itemObject.SetActive(false);
            StartCoroutine(ResetButton());
        }
        else
        {
            itemButton.SetActive(false);
            if (itemCollider.Exists()) itemCollider.Enabled = false;
        }
    }

    public IEnumerator ResetButton()
    {
        yield return Wait.Seconds(ResetDelay);
        if (!itemButton.Exists()) yield break;
        var canvas = itemButton.GetComponent<Canvas>();
        if (canvas.Exists()) canvas.Enabled = true;
        if (itemCollider.Exists()) itemCollider.Enabled = true;
        itemButton.SetActive(false); // it shows again on the next trigger entry
    }

    /// <summary>The fuse check: takes the carried fuses of the list and restores the power when they were the last.</summary>
    public void Interact()
    {
        collected.Clear();
        int listed = 0;
        for (int i = 0; i < fuseList.Count; i++)
        {
            var fuse = fuseList[i];
            if (!fuse.Exists()) continue; // a fuse gone from the level cannot be brought
            listed++;
            if (!fuse.IsCarried) continue;
            collected.Add(fuse);
            Log.Info(i.ToString(CultureInfo.InvariantCulture));
        }
        if (collected.Count == 0)
        {
            if (uiNotif.Live()) uiNotif!.ShowNotif();
            return;
        }
        if (collected.Count == listed)
        {
            Log.Info("on");
            Notify(PowerOn);
            powered = true;
            if (roomOn.Exists()) roomOn.SetActive(true);
            if (roomOff.Exists()) roomOff.SetActive(false);
            var exits = World.FindObjectsOfType<PintuPindahLevel>();
            for (int i = 0; i < exits.Count; i++)
            {
                exits[i].UpdateLockedDoors();
                Log.Info("calling update");
            }
        }
        else
        {
            Log.Info("aa");
            Notify(OneMore);
        }
        for (int c = collected.Count - 1; c >= 0; c--)
        {
            int j = fuseList.IndexOf(collected[c]);
            if (j < 0) continue;
            HudLinks.SetIcon(World, collected[c].icon, false);
            fuseList.RemoveAt(j);
        }
        collected.Clear();
    }

    void Notify(string message)
    {
        if (!uiNotif.Live()) return;
        uiNotif!.Message = message;
        uiNotif.ShowNotif();
    }
}
