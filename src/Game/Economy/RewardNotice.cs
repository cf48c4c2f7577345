using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>A reward object that tells, once, what it holds when the player first reaches it (its trigger).</summary>
public sealed class RewardNotice : Behaviour
{
    public string message = "";
    bool told;

    public bool Told => told;

    protected override void OnTriggerEnter(Collider other)
    {
        if (told || !other.Exists() || !other.GameObject.CompareTag("Player")) return;
        told = true;
        Log.Info(message);
    }
}
