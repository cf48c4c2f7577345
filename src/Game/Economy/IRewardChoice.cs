namespace Breachline.Game.Economy;

/// <summary>The reward choice on screen, as the reward room sees it: while it is open, a new choice is coming.</summary>
public interface IRewardChoice
{
    bool IsOpen { get; }
}
