using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// A text that follows the key bindings and the device used last, written again only when either changes
/// (and on being switched on).
/// </summary>
public abstract class BindingText : Behaviour
{
    public Text? text;
    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        var keys = KeyBindings.Of(World);
        if (keys.Version == shown || !text.Exists()) return;
        shown = keys.Version;
        text.Value = Compose(keys);
    }

    /// <summary>The text for the bindings and the device used last.</summary>
    protected abstract string Compose(KeyBindings keys);
}

/// <summary>
/// A key hint that follows the bindings and the device used last: the action's keys ("Q / RMB") after the
/// keyboard or mouse, the pad's button ("X") after the pad.
/// </summary>
public sealed class BindingHint : BindingText
{
    public GameAction action;

    protected override string Compose(KeyBindings keys) =>
        keys.LastDevice == InputDevice.Pad ? KeyBindings.PadLabel(action) : keys.Label(action);
}

/// <summary>The keyboard scheme's help panel: what each key does, by the bindings, or the pad's buttons after the pad.</summary>
public sealed class ControlsHelp : BindingText
{
    protected override string Compose(KeyBindings keys) => Describe(keys);

    /// <summary>The help text for the bindings and the device used last.</summary>
    public static string Describe(KeyBindings keys)
    {
        if (keys.LastDevice == InputDevice.Pad)
            return "L-STICK  move     R-STICK  aim, shoot\nA / RB  roll     B / LB  skill\nX  grenade     START  pause\nF2  touch controls";
        string move = keys.Label(GameAction.MoveUp) == "W / UP" && keys.Label(GameAction.MoveLeft) == "A / LEFT"
            && keys.Label(GameAction.MoveDown) == "S / DOWN" && keys.Label(GameAction.MoveRight) == "D / RIGHT"
            ? "WASD"
            : First(keys, GameAction.MoveUp) + First(keys, GameAction.MoveLeft) + First(keys, GameAction.MoveDown) + First(keys, GameAction.MoveRight);
        return move + "  move     MOUSE  aim\n" +
               keys.Label(GameAction.Fire) + "  shoot     " + keys.Label(GameAction.Grenade) + "  grenade\n" +
               keys.Label(GameAction.Roll) + "  roll     " + keys.Label(GameAction.Skill) + "  skill\n" +
               keys.Label(GameAction.Pause) + "  pause     F2  touch controls";
    }

    static string First(KeyBindings keys, GameAction action)
    {
        var b = keys.Get(action, 0);
        if (b.IsNone) b = keys.Get(action, 1);
        return b.IsNone ? "-" : b.Label;
    }
}
