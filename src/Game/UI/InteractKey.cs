using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// Lets the keyboard and the pad press an on-screen use button (a door's, an exit's, a fuse box's): E or
/// the pad's north button presses it while it is shown, can be used and its canvas draws it. One press
/// presses every such button shown at that moment. While a menu panel is open (the pause, the settings,
/// the shop) the key belongs to the panel: no button behind it is pressed.
/// </summary>
public sealed class InteractKey : Behaviour
{
    public const Key PressKey = Key.E;
    public const PadButton Pad = PadButton.North;

    public Button? button;

    protected override void Awake()
    {
        if (!button.Exists()) button = GetComponent<Button>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(PressKey) && !Input.GetPadButtonDown(Pad)) return;
        if (MenuNavigator.Open(World)) return;
        if (!button.Exists() || !button.IsActiveAndEnabled || !button.IsInteractable() || !Drawn()) return;
        button.Press();
    }

    // Every canvas above the button must be on (a fuse box switches its button's canvas off for a while).
    bool Drawn()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c.Exists() && !c.Enabled) return false;
        }
        return true;
    }
}
