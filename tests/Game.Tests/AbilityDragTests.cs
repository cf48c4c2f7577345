/*
 * Checks the on-screen ability buttons by simulated input: a finger or the mouse drags a button,
 * and the tests compare the aim line, the cast and the cooldown overlay with the player's own
 * state. Make builds a fresh arena on each call and returns it with its skill and roll buttons.
 * Gestures start at a button's centre, either through the arena's Drag or as separate down, move
 * and up events with a frame stepped after each. The waits matter, because casts and cooldowns are
 * checked at chosen moments after the release.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class AbilityDragTests
{
    /// <summary>Victoria's layout shows the skill drag button; the roll drag button is shown by hand for its tests.</summary>
    static (AttackArena a, AbilityDrag skill, AbilityDrag roll) Make(string character = "Victoria", float? skillCooldown = 2f)
    {
        var a = new AttackArena(new AttackArena.Setup { Character = character, Touch = true, ControlSet = true, SkillCooldown = skillCooldown });
        var mc = MobileControl.Instance!;
        // The roll button has to be active before the steps below, so that it finds the player in
        // the same wait as the skill button.
        mc.rollJoy!.SetActive(true);
        a.Host.Step(40); // the buttons find the player (every 0.5 s)
        return (a, mc.abilityJoy!.GetComponent<AbilityDrag>()!, mc.rollJoy.GetComponent<AbilityDrag>()!);
    }

    /// <summary>
    /// Exactly ten pixels still counts as no drag, so the limit itself is excluded. The diagonal
    /// case is sqrt(49 + 49) = 9.9 long, just under it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(7f, -7f)]   // length 9.9
    public void A_drag_of_ten_pixels_or_less_does_nothing_and_shows_no_cooldown(float dx, float dy)
    {
        var (a, skill, _) = Make();
        a.Drag(HeadlessHost.Centre(skill), new Vector2(dx, dy));
        a.A.StepFixed(3);
        Assert.True(a.P.CanSkill);
        Assert.False(skill.IsCoolingDown);
        Assert.Equal(0f, skill.cdJoy!.FillAmount);
        Assert.False(skill.IsAiming);
    }

    [Fact]
    public void Dragging_the_skill_button_shows_the_aim_line_and_letting_go_turns_and_casts_with_the_cooldown_shown()
    {
        var (a, skill, _) = Make();
        var start = HeadlessHost.Centre(skill);
        a.Host.TouchDown(5, start);
        a.Host.Step();
        // Aiming starts with the touch itself, before the finger has moved.
        Assert.True(skill.IsAiming);
        Assert.True(skill.AimLine!.Enabled);
        a.Host.TouchMove(5, start + new Vector2(80f, 0f)); // screen right: world +x
        a.Host.Step();
        Assert.Equal(Vector3.UnitX, skill.AimDirection);
        var p = a.P.Transform.Position;
        var line = skill.AimLine;
        // The line starts 1.5 units ahead of the player and ends at 6.5, so it is 5 units long
        // along the aim direction.
        Assert.True(Vector3.Distance(line.GetPosition(0), p + Vector3.UnitX * 1.5f) < 0.1f);
        Assert.True(Vector3.Distance(line.GetPosition(1), p + Vector3.UnitX * 6.5f) < 0.1f);

        a.Host.TouchUp(5);
        a.Host.Step();
        Assert.False(skill.AimLine.Enabled);
        Assert.False(a.P.CanSkill);
        Assert.True(skill.IsCoolingDown);
        // The last argument rounds to one decimal, so a fill that has already dropped slightly,
        // such as 0.97, still counts as full.
        Assert.Equal(1f, skill.cdJoy!.FillAmount, 1);
        a.StepSeconds(0.5f);
        Assert.True(a.AngleTo(Vector3.UnitX) < 1f);
        Assert.NotNull(a.P.LastSkillObject);

        // The button shows the skill's real cooldown: full until the skill object is placed (0.2 s after
        // Victoria's cast), then the run state's 2 s; meanwhile touches are ignored.
        a.StepSeconds(0.5f);
        // About 1.0 s has passed since the cast. The countdown began at 0.2 s, so 0.8 s of 2 s is
        // used up and the fill is 1 - 0.8 / 2 = 0.6.
        Assert.InRange(skill.cdJoy.FillAmount, 0.55f, 0.65f);
        a.Drag(HeadlessHost.Centre(skill), new Vector2(0f, -80f));
        Assert.False(skill.IsAiming);
        // It shows ready in the very frame the skill is ready.
        for (int i = 0; i < 120 && !a.P.CanSkill; i++)
        {
            // Checked before each step while the skill is still unavailable, so an overlay that
            // empties even one frame early fails here.
            Assert.True(skill.cdJoy.FillAmount > 0f, "the overlay ended before the skill was ready");
            a.Host.Step();
        }
        // The loop also ends after 120 steps, so this tells a ready skill from a timeout.
        Assert.True(a.P.CanSkill);
        Assert.False(skill.IsCoolingDown);
        Assert.Equal(0f, skill.cdJoy.FillAmount);

        a.Drag(HeadlessHost.Centre(skill), new Vector2(0f, -80f)); // screen up: world +z
        Assert.False(a.P.CanSkill);
        a.StepSeconds(0.5f);
        Assert.True(a.AngleTo(Vector3.UnitZ) < 1f);
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Fact]
    public void The_roll_drag_button_rolls_that_way_and_shows_the_rolls_own_cooldown()
    {
        var (a, _, roll) = Make();
        var x0 = a.P.Transform.Position.X;
        a.Drag(HeadlessHost.Centre(roll), new Vector2(-60f, 0f));
        // Either sign of a roll will do: it is still running, or it has already moved the player
        // more than half a unit left.
        Assert.True(a.P.IsRolling || a.P.Transform.Position.X < x0 - 0.5f);
        Assert.True(roll.IsCoolingDown);
        Assert.InRange(roll.cdJoy!.FillAmount, 0.9f, 1f);
        a.StepSeconds(0.6f);
        Assert.True(a.P.Transform.Position.X < x0 - 2f, $"x {a.P.Transform.Position.X}");
        // Cooling down with the roll (Victoria's 3 s), then pressable again.
        a.Host.TouchDown(6, HeadlessHost.Centre(roll));
        a.Host.Step();
        Assert.False(roll.IsAiming);
        // Finger 6 is lifted so that the same id can start a new touch once the roll is ready.
        a.Host.TouchUp(6);
        a.Host.Step();
        for (int i = 0; i < 200 && !a.P.canRoll; i++) a.Host.Step();
        Assert.True(a.P.canRoll);
        Assert.Equal(0f, roll.cdJoy.FillAmount);
        a.Host.TouchDown(6, HeadlessHost.Centre(roll));
        a.Host.Step();
        Assert.True(roll.IsAiming);
        a.Host.TouchUp(6);
        a.Host.Step();
    }

    [Fact]
    public void A_skill_drag_the_character_cannot_take_shows_no_cooldown()
    {
        var (a, skill, _) = Make();
        // The grenade cast keeps the character busy. The 50 pixel drag that follows is long enough
        // to count, so only the character's refusal can stop the skill.
        Assert.True(a.P.TryCastGrenade());
        a.A.StepFixed(2);
        a.Drag(HeadlessHost.Centre(skill), new Vector2(50f, 0f));
        Assert.True(a.P.CanSkill);
        Assert.False(skill.IsCoolingDown);
    }

    [Fact]
    public void Hiding_a_cooling_button_and_showing_it_again_shows_the_real_cooldown_and_never_locks()
    {
        var (a, skill, _) = Make();
        a.Drag(HeadlessHost.Centre(skill), new Vector2(50f, 0f));
        Assert.True(skill.IsCoolingDown);
        a.StepSeconds(0.5f);
        // The button is hidden for one frame in mid-cooldown. Afterwards its fill must match the
        // player's value, which kept running without it.
        skill.GameObject.SetActive(false);
        a.Host.Step();
        skill.GameObject.SetActive(true);
        a.Host.Step();
        Assert.True(skill.IsCoolingDown);
        Assert.Equal(a.P.SkillCooldownFill, skill.cdJoy!.FillAmount, 4);
        // With the earlier 0.5 s this makes 2.5 s, past the 0.2 s cast delay plus the 2 s
        // cooldown.
        a.StepSeconds(2f);
        Assert.True(a.P.CanSkill);
        Assert.False(skill.IsCoolingDown);
        Assert.Equal(0f, skill.cdJoy.FillAmount);
    }

    [Fact]
    public void In_the_touch_scheme_the_mouse_drags_the_button_like_a_finger()
    {
        var (a, skill, _) = Make();
        Assert.True(a.W.GetSystem<UiSystem>().MouseAsTouch);
        var start = HeadlessHost.Centre(skill);
        a.Host.MouseTo(start);
        // Press, move and release are sent with a step after each, so the button sees them in
        // separate frames.
        a.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        a.Host.Step();
        a.Host.MouseTo(start + new Vector2(0f, 70f)); // screen down: world -z
        a.Host.Step();
        Assert.Equal(-Vector3.UnitZ, skill.AimDirection);
        a.Host.Send(InputEvent.MouseUp(MouseButton.Left));
        a.Host.Step();
        Assert.False(a.P.CanSkill);
        a.StepSeconds(0.5f);
        Assert.True(a.AngleTo(-Vector3.UnitZ) < 1f);
    }

    [Fact]
    public void A_grenade_drag_button_throws_from_the_stock_that_way()
    {
        var (a, _, roll) = Make();
        var go = roll.GameObject;
        var grenade = AbilityDrag.Attach(Ui.Image(go.Transform.Parent!, "grenadeJoy", new Vector2(0.5f), Vector2.Zero, new Vector2(150f), Color.Gray).GameObject, "grenade");
        // The new button needs the same wait as those in Make, because it too has to find the
        // player first.
        a.Host.Step(40);
        a.Drag(HeadlessHost.Centre(grenade), new Vector2(0f, -60f));
        Assert.Equal(2, a.Gm.grenadetotal);
        Assert.True(grenade.IsCoolingDown);
        a.StepSeconds(0.8f);
        // The grenade is captured once it has left the hand, so its resting place can be read
        // after another 1.1 s.
        var thrown = a.P.LastThrown!;
        a.StepSeconds(1.1f);
        var p = thrown.Transform.Position;
        Assert.True(p.Z > 3.5f && MathF.Abs(p.X) < 0.5f, $"landed at {p}");
        // One drag must count as one press, not one per frame held.
        Assert.Equal(1, a.W.Log.Count("Grenade button pressed"));
    }
}
