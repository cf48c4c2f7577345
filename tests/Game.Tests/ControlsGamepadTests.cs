/*
 * Feeds pad axes, pad buttons and touches into a headless control set and checks what reaches the
 * two joysticks and the roll and skill buttons. Pad and touch input takes effect at the next
 * Host.Step, so checks follow a step, while SetExternal and Reset act on a stick at once. A finger
 * takes precedence over an external deflection, and a lock on the player silences both pad and
 * touch until it is released.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class ControlsGamepadTests
{
    [Fact]
    public void An_external_deflection_is_reported_until_a_finger_takes_the_stick_and_a_reset_clears_it()
    {
        var rig = new ControlsRig(scheme: ControlScheme.Touch);
        var stick = rig.Move;
        stick.SetExternal(new Vector2(3f, 4f)); // too long: limited to a unit deflection
        Assert.Equal(0.6f, stick.Horizontal, 4);
        Assert.Equal(0.8f, stick.Vertical, 4);
        // The knob follows the limited deflection: 160 is the stick's radius, scaled by KnobRange.
        Assert.Equal(new Vector2(0.6f, 0.8f) * 160f * stick.KnobRange, stick.Knob!.AnchoredPosition);
        // One NaN component discards the whole vector; the valid 1 in y is not kept either.
        stick.SetExternal(new Vector2(float.NaN, 1f));
        Assert.Equal(Vector2.Zero, stick.Direction);

        stick.SetExternal(new Vector2(1f, 0f));
        var centre = HeadlessHost.Centre(stick);
        rig.Host.TouchDown(2, centre);
        rig.Host.Step();
        rig.Host.TouchMove(2, centre + new Vector2(0f, -80f)); // up, half the radius
        rig.Host.Step();
        // The external 1 in x is gone, so the finger replaces the deflection and does not add to
        // it.
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.Equal(0.5f, stick.Vertical, 3);
        rig.Host.TouchUp(2);
        rig.Host.Step();
        stick.SetExternal(new Vector2(-1f, 0f));
        Assert.Equal(-1f, stick.Horizontal);
        stick.Reset();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("touch")]
    public void The_pad_sticks_drive_the_two_joysticks_in_either_scheme(string scheme)
    {
        var rig = new ControlsRig(scheme: scheme);
        rig.Host.Pad(PadAxis.LeftX, 0.9f);
        rig.Host.Pad(PadAxis.LeftY, 0.05f); // a little down
        rig.Host.Pad(PadAxis.RightX, 0f);
        rig.Host.Pad(PadAxis.RightY, -0.8f); // pushed up
        rig.Host.Step();
        Assert.Equal((0.9f, -0.05f), (rig.Move.Horizontal, rig.Move.Vertical)); // pad y points down, the stick's up
        Assert.Equal(0f, rig.Shoot.Horizontal);
        Assert.Equal(0.8f, rig.Shoot.Vertical, 4);

        rig.Host.Pad(PadAxis.LeftX, 0.1f); // drift inside the dead zone
        // The same 0.05 counted above, beside 0.9 in x, but is dropped here beside 0.1: the dead
        // zone judges both axes together, not each alone.
        rig.Host.Pad(PadAxis.LeftY, 0.05f);
        rig.Host.Pad(PadAxis.RightY, 0f);
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, rig.Move.Direction);
        Assert.Equal(Vector2.Zero, rig.Shoot.Direction);
    }

    [Theory]
    [InlineData(PadButton.South, true)]
    [InlineData(PadButton.RightShoulder, true)]
    [InlineData(PadButton.East, false)]
    [InlineData(PadButton.LeftShoulder, false)]
    public void A_pad_button_presses_the_roll_or_skill_button_once_per_press(PadButton pad, bool roll)
    {
        var rig = new ControlsRig("Vincent");
        int rolls = 0, skills = 0;
        rig.Roll.OnClick.AddListener(() => rolls++);
        rig.Skill.OnClick.AddListener(() => skills++);
        rig.PadDown(pad);
        rig.Host.Step(5); // held: one press
        rig.PadUp(pad);
        rig.Host.Step();
        Assert.Equal(roll ? (1, 0) : (0, 1), (rolls, skills));
        Assert.Equal(roll, rig.Mc.RollCoolingDown);
        Assert.Equal(!roll, rig.Mc.SkillCoolingDown);
        var overlay = roll ? rig.Mc.rollcd! : rig.Mc.abilitycd!;
        Assert.True(overlay.FillAmount > 0.5f);
        // The cooldown is still running, yet the click is counted again: OnClick reports presses,
        // not rolls or skills carried out.
        rig.PadDown(pad);
        rig.Host.Step();
        Assert.Equal(roll ? (2, 0) : (0, 2), (rolls, skills));
    }

    [Fact]
    public void While_the_player_is_disabled_the_sticks_are_reset_every_frame_and_the_pad_and_touches_do_nothing()
    {
        var rig = new ControlsRig(withPlayer: true, scheme: ControlScheme.Touch);
        rig.Host.RunSeconds(0.6f); // the control set finds the player
        Assert.Same(rig.Player, rig.Mc.Player);
        var centre = HeadlessHost.Centre(rig.Shoot);
        rig.Host.TouchDown(1, centre);
        rig.Host.Step();
        rig.Host.TouchMove(1, centre + new Vector2(160f, 0f));
        rig.Host.Pad(PadAxis.LeftX, -1f);
        rig.Host.Step();
        Assert.Equal(1f, rig.Shoot.Horizontal, 3);
        Assert.Equal(-1f, rig.Move.Horizontal);

        int rolls = 0;
        rig.Roll.OnClick.AddListener(() => rolls++);
        rig.Player!.Lock(ControlLock.Cutscene); // a door walks the player in
        for (int i = 0; i < 30; i++)
        {
            // The finger moves between 150 and 160 each frame and the pad axis stays at -1, so
            // both sources keep pushing and a single reset at the start of the lock would not hold
            // the sticks at zero.
            rig.Host.TouchMove(1, centre + new Vector2(i % 2 == 0 ? 150f : 160f, 0f));
            if (i == 10) rig.PadDown(PadButton.South);
            rig.Host.Step();
            Assert.Equal(Vector2.Zero, rig.Shoot.Direction);
            Assert.Equal(Vector2.Zero, rig.Move.Direction);
        }
        Assert.False(rig.Controls.GetComponent<GraphicRaycaster>()!.Enabled);
        Assert.Equal(0, rolls);

        rig.Player.Unlock(ControlLock.Cutscene);
        // The button must come up first, since a held one counts as a single press and the next
        // PadDown would not be new.
        rig.PadUp(PadButton.South);
        rig.Host.TouchUp(1);
        rig.Host.Step(2);
        Assert.True(rig.Controls.GetComponent<GraphicRaycaster>()!.Enabled);
        // The left axis was held at -1 all along, so the stick picks it up again without new
        // input.
        Assert.Equal(-1f, rig.Move.Horizontal);
        rig.PadDown(PadButton.South);
        rig.Host.Step();
        // One roll in total: the press made during the lock was dropped, not saved for later.
        Assert.Equal(1, rolls);
    }
}
