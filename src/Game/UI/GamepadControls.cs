using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// Lets a connected gamepad play through the on-screen control set, in either control scheme: the left
/// stick deflects the movement joystick, the right stick the shooting joystick, south or the right
/// shoulder presses the roll button, east or the left shoulder the skill button and west throws a grenade
/// ahead (on the press, once; also while the right stick fires).
/// A finger on a joystick wins over the pad. While the player is disabled (a door's walk) the pad does
/// nothing, like the touches.
/// </summary>
public sealed class GamepadControls : Behaviour
{
    /// <summary>Stick deflections below this count as centred (pads drift): the stored "PadDeadZone" (<see cref="KeyBindings.PadDeadZone"/>).</summary>
    public float DeadZone => KeyBindings.Of(World).PadDeadZone;

    bool feeding;

    protected override void Update()
    {
        var controls = MobileControl.Instance;
        if (!controls.Exists()) return;
        var move = controls.GetJoystick();
        var shoot = controls.GetShootingJoystick();

        var player = controls.Player;
        if (!Input.PadConnected || (player.Exists() && player.disable))
        {
            // Leave the sticks centred once, then keep out of the way of touches and of the door's resets.
            if (feeding)
            {
                Feed(move, Vector2.Zero);
                Feed(shoot, Vector2.Zero);
                feeding = false;
            }
            return;
        }

        feeding = true;
        // Pad y points down; the joysticks' vertical is up.
        Feed(move, Stick(PadAxis.LeftX, PadAxis.LeftY));
        Feed(shoot, Stick(PadAxis.RightX, PadAxis.RightY));

        if (Input.GetPadButtonDown(PadButton.South) || Input.GetPadButtonDown(PadButton.RightShoulder))
            Press(controls.GetRollButton());
        if (Input.GetPadButtonDown(PadButton.East) || Input.GetPadButtonDown(PadButton.LeftShoulder))
            Press(controls.GetSkillButton());
        if (Input.GetPadButtonDown(PadButton.West) && player.Exists()) player.ThrowAhead();
    }

    Vector2 Stick(PadAxis x, PadAxis y)
    {
        var v = new Vector2(Input.GetPadAxis(x), -Input.GetPadAxis(y));
        float dz = DeadZone;
        return v.LengthSquared() < dz * dz ? Vector2.Zero : v;
    }

    static void Feed(Joystick? stick, Vector2 v)
    {
        if (stick.Exists()) stick.SetExternal(v);
    }

    static void Press(Button? button)
    {
        if (button.Exists()) button.Press();
    }
}
