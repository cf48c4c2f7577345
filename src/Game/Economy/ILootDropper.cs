namespace Breachline.Game.Economy;

/// <summary>What drops an enemy's loot when it dies; the enemy's health finds it on its object.</summary>
public interface ILootDropper
{
    void SpawnCoin();
}
