using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Allies;

/// <summary>Ends the companionship (a scene event calls <see cref="FriendOff"/>): the ally leaves now and no later level brings it.</summary>
public sealed class NpcEnd : Behaviour
{
    GameManager? manager;

    protected override void Awake() => manager = GameManager.Instance;

    public void FriendOff()
    {
        if (!manager.Exists()) manager = GameManager.Instance;
        if (manager.Exists())
        {
            manager.npc = "";
            manager.npcTemp = "";
        }
        foreach (var ally in World.FindObjectsOfType<NPCKarakter>()) Destroy(ally.GameObject);
    }
}
