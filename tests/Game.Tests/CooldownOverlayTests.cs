using Breachline.Game.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The cooldown overlays of the touch controls fall frame by frame: the first step inside the press, then
/// one a frame; the button is ready again in the frame the countdown runs out.
/// </summary>
public class CooldownOverlayTests
{
    static AttackArena Touch() => new(new AttackArena.Setup { Character = "Victoria", Touch = true, ControlSet = true, SkillCooldown = 2f, Grenades = 3 });

    /// <summary>Steps until <paramref name="busy"/> turns false; the fills seen after each frame (the press's own first).</summary>
    static List<float> Fall(AttackArena a, Func<bool> busy, Func<float> fill)
    {
        var seen = new List<float> { fill() };
        while (busy() && seen.Count < 1000)
        {
            a.Host.Step();
            seen.Add(fill());
        }
        return seen;
    }

    static void AssertFalls(List<float> fills, float seconds)
    {
        // One step a frame of 1/60 s: the press shows 1 - dt/cd, the ready frame shows 0.
        Assert.Equal(1f - 1f / 60f / seconds, fills[0], 4);
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] <= fills[i - 1] + 1e-6f, $"rose at {i}");
        Assert.Equal(0f, fills[^1]);
        // The elapsed time passes the cooldown after 60 s steps (one more when the float sum falls short);
        // the next frame ends it.
        Assert.InRange(fills.Count - 1, (int)MathF.Round(seconds * 60f), (int)MathF.Round(seconds * 60f) + 1);
    }

    [Fact]
    public void The_skill_and_roll_buttons_overlays_fall_over_their_cooldowns()
    {
        var a = Touch();
        a.Host.Step(40);
        var mc = MobileControl.Instance!;
        a.Gm.rollcoldown = 1.5f;
        mc.UseSkill();
        mc.useroll();
        Assert.True(mc.SkillCoolingDown && mc.RollCoolingDown);
        var roll = Fall(a, () => mc.RollCoolingDown, () => mc.rollcd!.FillAmount);
        AssertFalls(roll, 1.5f);
        Assert.True(mc.SkillCoolingDown);
        var skill = Fall(a, () => mc.SkillCoolingDown, () => mc.abilitycd!.FillAmount);
        Assert.InRange(roll.Count - 1 + skill.Count - 1, 120, 122); // both started in the same frame
        Assert.Equal(0f, mc.abilitycd!.FillAmount);
    }

    [Fact]
    public void The_drag_buttons_overlay_falls_over_its_cooldown_and_hiding_the_button_leaves_it_ready()
    {
        var a = Touch();
        var mc = MobileControl.Instance!;
        a.Host.Step(40);
        var drag = mc.abilityJoy!.GetComponent<AbilityDrag>()!;
        drag.UseJoy();
        Assert.True(drag.IsCoolingDown);
        AssertFalls(Fall(a, () => drag.IsCoolingDown, () => drag.cdJoy!.FillAmount), 2f);

        drag.UseJoy();
        a.Host.Step(30);
        drag.GameObject.SetActive(false);
        drag.GameObject.SetActive(true);
        Assert.False(drag.IsCoolingDown);
        Assert.Equal(0f, drag.cdJoy!.FillAmount);
        a.Host.Step(5);
        Assert.Equal(0f, drag.cdJoy.FillAmount);
    }

    [Fact]
    public void The_grenade_controls_overlay_falls_after_the_press_and_a_new_throw_starts_it_again()
    {
        var a = Touch();
        a.Host.Step(40);
        var g = a.Granat;
        g.SpendGrenade();
        Assert.True(g.IsCoolingDown);
        Assert.Equal(1f, g.cooldownImage!.FillAmount);
        a.Host.Step(60);
        float half = g.cooldownImage.FillAmount;
        Assert.InRange(half, 0.01f, 0.99f);
        g.SpendGrenade(); // a new throw starts the overlay again
        Assert.True(g.IsCoolingDown);
        Assert.Equal(1f, g.cooldownImage.FillAmount);
        a.Host.Step(30);
        Assert.InRange(g.cooldownImage.FillAmount, half, 0.99f);
        g.SpendGrenade(); // the last grenade: no cooldown to wait out, the overlay stays full
        Assert.False(g.IsCoolingDown);
        Assert.Equal(0, a.Gm.grenadetotal);
        a.Host.Step(5);
        Assert.Equal(1f, g.cooldownImage.FillAmount);
    }

    [Theory]
    [InlineData(3, 0f)]  // grenades left: back ready, and the overlay shows it
    [InlineData(1, 1f)]  // the last one spent: the overlay stays full
    public void The_grenade_control_hidden_mid_cooldown_comes_back_ready_and_showing_it(int grenades, float fillAfter)
    {
        var a = new AttackArena(new AttackArena.Setup { Character = "Victoria", Touch = true, ControlSet = true, Grenades = grenades });
        a.Host.Step(40);
        var g = a.Granat;
        g.SpendGrenade();
        a.Host.Step(60);
        g.GameObject.SetActive(false);
        g.GameObject.SetActive(true);
        a.Host.Step(2);
        Assert.False(g.IsCoolingDown);
        Assert.Equal(fillAfter, g.cooldownImage!.FillAmount);
    }
}
