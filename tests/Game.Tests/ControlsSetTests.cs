/*
 * Checks the control set that ControlSet.Build produces: its parts and wiring, its layout on a
 * 1920x1080 screen, the controls each character gets, the roll cooldown overlay and its life
 * across scene loads. Each test builds its own ControlsRig, which loads a level containing the
 * set, and then inspects the objects or sends touches through the host. MobileControl.Instance is
 * static and is the route by which the rig finds the controls, so the last test also checks that a
 * second set does not replace it.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class ControlsSetTests
{
    [Fact]
    public void The_built_control_set_has_everything_the_control_logic_and_the_player_need()
    {
        var rig = new ControlsRig("Vincent", scheme: ControlScheme.Touch);
        var go = rig.Controls;
        Assert.Equal("mobileController", go.Tag);
        Assert.Same(go, rig.W.FindWithTag("mobileController"));
        Assert.NotNull(go.GetComponent<Canvas>());
        Assert.NotNull(go.GetComponent<GraphicRaycaster>());
        Assert.Same(go.GetComponent<MobileControl>(), MobileControl.Instance);
        // Surviving loads is what makes a later level's own set a duplicate, the case the last
        // test in this class covers.
        Assert.True(go.SurvivesSceneLoads);

        var mc = rig.Mc;
        Assert.NotNull(mc.GetJoystick());
        Assert.NotNull(mc.GetShootingJoystick());
        Assert.NotSame(mc.GetJoystick(), mc.GetShootingJoystick());
        Assert.NotNull(mc.GetRollButton()!.GetComponent<Image>());
        Assert.NotNull(mc.GetSkillButton()!.GetComponent<Image>());
        foreach (var cd in new[] { mc.rollcd!, mc.abilitycd! })
        {
            // A filled radial image with fill 0 draws nothing, so a freshly built set shows both
            // actions as ready.
            Assert.Equal((ImageType.Filled, FillMethod.Radial360, 0f), (cd.Type, cd.FillMethod, cd.FillAmount));
            Assert.False(cd.RaycastTarget); // the overlay never swallows the press meant for its button
        }
        Assert.Equal(new[] { "rollJoy", "abilityJoy", "rollBtn", "abilityBtn" },
            new[] { mc.rollJoy!.Name, mc.abilityJoy!.Name, mc.rollBtn!.Name, mc.abilityBtn!.Name });
        // Exactly one persistent listener per button: none would leave the press without effect,
        // and two would run the action twice.
        Assert.Equal(1, mc.GetRollButton()!.OnClick.PersistentCount);
        Assert.Equal(1, mc.GetSkillButton()!.OnClick.PersistentCount);

        // The grenade control shows the run's stock once the run state is there.
        var granat = rig.W.FindObjectOfType<testgranat>()!;
        Assert.True(granat.GameObject.Transform.IsChildOf(go.Transform));
        // The text comes from the run state that the rig creates before it builds the control set,
        // here a stock of 3.
        Assert.Equal("3", granat.grenadeText!.Value);
        Assert.Equal(0f, granat.cooldownImage!.FillAmount);

        var marker = rig.W.FindWithTag("indicator")!;
        Assert.True(marker.Transform.IsChildOf(go.Transform));

        Assert.Equal(0, rig.W.Log.Errors);
        Assert.Equal(0, rig.W.Log.Exceptions);
    }

    [Fact]
    public void The_layout_puts_movement_bottom_left_and_shooting_with_its_buttons_bottom_right_inside_the_screen()
    {
        var rig = new ControlsRig(scheme: ControlScheme.Touch);
        var move = HeadlessHost.Centre(rig.Move);
        var shoot = HeadlessHost.Centre(rig.Shoot);
        Assert.InRange(move.X, 0, 960);
        // Screen Y grows downwards, so 540 to 1080 is the lower half; X below 960 is the left
        // half.
        Assert.InRange(move.Y, 540, 1080);
        Assert.InRange(shoot.X, 960, 1920);
        Assert.InRange(shoot.Y, 540, 1080);
        foreach (var c in new Component[] { rig.Roll, rig.Skill, rig.W.FindObjectOfType<testgranat>()! })
        {
            var p = HeadlessHost.Centre(c);
            Assert.InRange(p.X, 960, 1920);
            // Distances are between centres, so more than 200 pixels must separate each button's
            // middle from the middle of the shooting joystick.
            Assert.True(Vector2.Distance(p, shoot) > 200, c.Name + " overlaps the shooting joystick");
        }
        // Each press lands on its own control.
        var ui = rig.W.GetSystem<UiSystem>();
        // The raycast returns the object that would receive a press at that point, so an overlay
        // or neighbour covering a control's centre fails here even when the positions are right.
        Assert.Same(rig.Roll.GameObject, ui.Raycast(HeadlessHost.Centre(rig.Roll))!.GameObject);
        Assert.Same(rig.Skill.GameObject, ui.Raycast(HeadlessHost.Centre(rig.Skill))!.GameObject);
        Assert.Same(rig.Move.GameObject, ui.Raycast(move)!.GameObject);
        Assert.Same(rig.Shoot.GameObject, ui.Raycast(shoot)!.GameObject);
    }

    [Theory]
    [InlineData("Lucas", false, true)]
    [InlineData("Victoria", true, false)]
    [InlineData("Vincent", false, true)]
    public void The_built_set_shows_each_character_its_skill_control_and_always_the_roll_tap_button(string character, bool abilityJoy, bool abilityBtn)
    {
        var rig = new ControlsRig(character);
        var mc = rig.Mc;
        // The tuple order is roll joystick, ability joystick, roll button, ability button. For
        // Victoria it reads (false, true, true, false): she drags her skill while the others tap
        // it, and the roll is a tap for all three.
        Assert.Equal((false, abilityJoy, true, abilityBtn),
            (mc.rollJoy!.ActiveSelf, mc.abilityJoy!.ActiveSelf, mc.rollBtn!.ActiveSelf, mc.abilityBtn!.ActiveSelf));
    }

    [Fact]
    public void A_tap_on_the_roll_button_runs_the_roll_cooldown_overlay()
    {
        var rig = new ControlsRig("Victoria", scheme: ControlScheme.Touch); // roll cooldown 3 s
        var p = HeadlessHost.Centre(rig.Roll);
        // Down and up are sent in separate frames so that the button sees a complete tap; 3 is
        // just the finger's id and must match in both calls.
        rig.Host.TouchDown(3, p);
        rig.Host.Step();
        rig.Host.TouchUp(3);
        rig.Host.Step();
        Assert.True(rig.Mc.RollCoolingDown);
        // The fill is the share of the cooldown still left, so right after the tap it is just
        // under 1.
        Assert.InRange(rig.Mc.rollcd!.FillAmount, 0.95f, 1f);
        rig.Host.RunSeconds(1.5f);
        // After 1.5 of 3 seconds about half is left; the range allows for the frames already spent
        // on the tap. A further 1.6 seconds takes the total to 3.1, past the end.
        Assert.InRange(rig.Mc.rollcd.FillAmount, 0.45f, 0.55f);
        rig.Host.RunSeconds(1.6f);
        Assert.Equal(0f, rig.Mc.rollcd.FillAmount);
    }

    [Fact]
    public void The_control_set_and_its_marker_survive_a_load_and_the_next_level_s_own_set_removes_itself()
    {
        var rig = new ControlsRig();
        var first = rig.Controls;
        // The second scene builds its own set, as a real level would, so for a moment two sets
        // compete.
        rig.W.Scenes.Register("level2", w => ControlSet.Build(w));
        rig.W.Scenes.LoadScene("level2");
        // The steps let the load finish and the surplus set remove itself before the objects are
        // counted.
        rig.Host.Step(2);
        Assert.True(first.Exists());
        Assert.Same(first.GetComponent<MobileControl>(), MobileControl.Instance);
        // The surviving set must be the only one found by type and by tag, since lookups such as
        // FindWithTag would otherwise be ambiguous.
        Assert.Single(rig.W.FindObjectsOfType<MobileControl>());
        Assert.Single(rig.W.FindGameObjectsWithTag("mobileController"));
        Assert.Single(rig.W.FindGameObjectsWithTag("indicator"));
        Assert.Equal(0, rig.W.Log.Exceptions);
    }
}
