using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Economy;

/// <summary>
/// Shows the reward object of the run's chosen reward: <see cref="npc"/> for "npc", <see cref="weapon"/>
/// for "weapon", <see cref="gold"/> for "gold" (any letter case), none before a choice. It shows the run's
/// choice when the scene starts, and the new one when the reward screen makes it. In a scene whose reward
/// screen is open at the start, it waits for that screen's choice: the reward of an earlier level is not
/// handed out again before the new one.
/// </summary>
public sealed class Rewardtipe : Behaviour
{
    GameManager? gameManager;
    string tipe = "";
    public GameObject? npc;
    public GameObject? weapon;
    public GameObject? gold;

    /// <summary>The type shown now ("" for none).</summary>
    public string Shown { get; private set; } = "";

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        tipe = gameManager.Exists() ? gameManager.tipe ?? "" : "";
        var choice = World.FindObjectOfType<IRewardChoice>();
        Selection(choice is not null && choice.IsOpen ? "" : tipe);
    }

    public void Selection(string tipe)
    {
        if (npc.Exists()) npc.SetActive(false);
        if (weapon.Exists()) weapon.SetActive(false);
        if (gold.Exists()) gold.SetActive(false);
        var t = (tipe ?? "").ToLowerInvariant();
        Shown = "";
        GameObject? show = t switch { "npc" => npc, "weapon" => weapon, "gold" => gold, _ => null };
        if (!show.Exists()) return;
        show.SetActive(true);
        Shown = t;
    }
}
