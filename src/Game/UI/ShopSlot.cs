using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// A card slot of the shop screen as keys and the pad see it: its button (with the focus ring) presses the
/// card lying in the slot, as a tap on the card would. The card itself takes taps and clicks.
/// </summary>
public sealed class ShopSlot : Behaviour
{
    /// <summary>0 and 1 the attribute slots, 2..5 the supply slots.</summary>
    public int index;
    public ShopKonten? shop;

    public void Press()
    {
        if (shop.Exists()) shop.PressSlot(index);
    }
}
