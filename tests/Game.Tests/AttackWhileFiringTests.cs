/*
 * Holds fire with one input, presses a grenade or skill control on the same or another device, and
 * checks that the press is taken. The theory sends each pair along one path: start the hold,
 * confirm that shots are requested, press, check the throw or cast, then run on. The held input is
 * not released, so off the touch controls a later rise in ShotsRequested shows the same hold
 * firing again.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests;

/// <summary>Players hold fire all the time: a grenade or skill press while firing is honoured, with keys and mouse, a pad, or touch.</summary>
public class AttackWhileFiringTests
{
    public enum Hold { LeftButton, PadRightStick, ShootingJoystick }
    /// <summary>
    /// The test sorts these into grenade and skill with its `grenade` flag. A new grenade control
    /// must be added there too, or it is checked as a skill.
    /// </summary>
    public enum Press { GrenadeKey, RightButton, SkillKey, PadSkill, PadGrenade, SkillButton }

    [Theory]
    [InlineData(Hold.LeftButton, Press.GrenadeKey)]
    [InlineData(Hold.LeftButton, Press.RightButton)]
    [InlineData(Hold.LeftButton, Press.SkillKey)]
    [InlineData(Hold.LeftButton, Press.PadSkill)]
    [InlineData(Hold.PadRightStick, Press.PadSkill)]
    [InlineData(Hold.PadRightStick, Press.PadGrenade)]
    [InlineData(Hold.PadRightStick, Press.GrenadeKey)]
    [InlineData(Hold.ShootingJoystick, Press.SkillButton)]
    [InlineData(Hold.ShootingJoystick, Press.PadSkill)]
    public void A_grenade_or_skill_press_while_fire_is_held_is_taken(Hold hold, Press press)
    {
        bool touch = hold == Hold.ShootingJoystick;
        var a = new AttackArena(new AttackArena.Setup { Touch = touch, ControlSet = true, Grenades = 3 });
        a.Host.MouseTo(a.ScreenOf(new Vector3(3f, 0f, 3f)));
        switch (hold)
        {
            case Hold.LeftButton: a.Host.Send(InputEvent.MouseDown(MouseButton.Left)); break;
            case Hold.PadRightStick: a.Host.Pad(PadAxis.RightX, 1f); break;
            case Hold.ShootingJoystick:
                // The finger lands on the centre for one frame before it moves 80 pixels, so the
                // stick sees a press and then a drag.
                var stick = a.Shoot.GetComponent<RectTransform>()!;
                var c = HeadlessHost.Centre(stick);
                a.Host.TouchDown(4, c);
                a.Host.Step();
                a.Host.TouchMove(4, c + new Vector2(80f, 0f));
                break;
        }
        // 15 fixed steps of 0.02 s give 0.3 s of fire. Unless shots are already being requested,
        // the press below would prove nothing about firing.
        a.A.StepFixed(15);
        Assert.True(a.P.ShotsRequested > 0, "not firing");
        Assert.True(a.P.laginembak);

        bool grenade = press is Press.GrenadeKey or Press.RightButton or Press.PadGrenade;
        int grenades = a.Gm.grenadetotal;
        switch (press)
        {
            case Press.GrenadeKey: a.A.TapInStep(PlayerController.GrenadeKey); break;
            case Press.SkillKey: a.A.TapInStep(PlayerController.SkillKey); break;
            case Press.RightButton:
                a.Host.Send(InputEvent.MouseDown(MouseButton.Right));
                // The button stays down for a step before it is lifted, so that the game gets a
                // step in which to see it pressed.
                a.A.StepFixed(1);
                a.Host.Send(InputEvent.MouseUp(MouseButton.Right));
                break;
            case Press.PadSkill:
                a.Host.Send(InputEvent.PadDown(PadButton.East));
                a.A.StepFixed(2);
                a.Host.Send(InputEvent.PadUp(PadButton.East));
                break;
            case Press.PadGrenade:
                a.Host.Send(InputEvent.PadDown(PadButton.West));
                a.A.StepFixed(2);
                a.Host.Send(InputEvent.PadUp(PadButton.West));
                break;
            case Press.SkillButton:
                var skill = MobileControl.Instance!.GetSkillButton()!;
                var p = HeadlessHost.Centre(skill);
                // Finger 6 presses the button while finger 4 stays on the shooting stick.
                a.Host.TouchDown(6, p);
                a.Host.Step();
                a.Host.TouchUp(6);
                a.A.StepFixed(2);
                break;
        }
        a.A.StepFixed(2);
        if (grenade)
        {
            Assert.True(a.P.hasThrown, "the throw was not taken");
            Assert.Equal(grenades - 1, a.Gm.grenadetotal);
            a.StepSeconds(PlayerController.ThrowWindUp + 0.1f);
            Assert.NotNull(a.P.LastThrown);
        }
        else
        {
            // CanSkill drops as soon as the cast is taken, while the object comes later. The 1.2 s
            // covers the 0.5 s wait of Lucas, the arena's default character.
            Assert.False(a.P.CanSkill, "the skill was not taken");
            a.StepSeconds(1.2f);
            Assert.NotNull(a.P.LastSkillObject);
        }

        // Once the throw or cast is over, the held fire picks up again. (On the touch controls the control
        // set releases the sticks while the character is busy, so a finger has to take the stick again.)
        int shots = a.P.ShotsRequested;
        a.StepSeconds(3.5f);
        if (!touch) Assert.True(a.P.ShotsRequested > shots, "the held fire did not resume");
        Assert.Equal(0, a.W.Log.Exceptions);
    }
}
