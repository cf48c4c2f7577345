using Breachline.Game.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The cooldown overlays of the controls: the skill and roll overlays show the character's real cooldowns
/// (whichever way the action started), the grenade's their own countdown, falling frame by frame.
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

    /// <summary>
    /// Steps frame by frame until <paramref name="ready"/> holds: the overlay must show something every frame
    /// before it and 0 in the frame itself, never rising once it has started to fall.
    /// </summary>
    static int ShowsUntilReady(AttackArena a, Func<bool> ready, Func<float> fill, int maxFrames = 1200)
    {
        int frames = 0;
        float last = 1f;
        while (!ready() && frames < maxFrames)
        {
            float f = fill();
            Assert.True(f > 0f, $"the overlay showed ready {frames} frames before the action was");
            Assert.True(f <= last + 1e-6f, $"rose at frame {frames}");
            last = f;
            a.Host.Step();
            frames++;
        }
        Assert.True(ready());
        Assert.Equal(0f, fill());
        return frames;
    }

    public enum Start { TapButton, Key, Pad, Cast }

    [Theory]
    [InlineData("Vincent", Start.TapButton)]   // 1 s wind-up before the cooldown starts
    [InlineData("Vincent", Start.Key)]
    [InlineData("Vincent", Start.Pad)]
    [InlineData("Lucas", Start.TapButton)]
    [InlineData("Victoria", Start.Key)]        // her tap button is hidden: her drag button shows it
    [InlineData("Victoria", Start.Cast)]       // another control calling the character
    public void The_skill_overlay_shows_the_real_cooldown_whichever_way_the_skill_was_cast(string character, Start start)
    {
        bool touch = start == Start.TapButton;
        var a = new AttackArena(new AttackArena.Setup { Character = character, Touch = touch, ControlSet = true, SkillCooldown = 3f });
        a.Host.Step(40);
        var mc = MobileControl.Instance!;
        var drag = mc.abilityJoy!.GetComponent<AbilityDrag>()!;
        // The overlay the character's layout shows: the tap button's, or Victoria's drag button's.
        Func<float> fill = character == "Victoria" ? () => drag.cdJoy!.FillAmount : () => mc.abilitycd!.FillAmount;

        // A press that casts nothing (the character busy) starts nothing.
        Assert.True(a.P.TryCastGrenade());
        a.A.StepFixed(2);
        Press(a, start);
        a.A.StepFixed(2);
        Assert.True(a.P.CanSkill);
        Assert.Equal(0f, fill());
        a.StepSeconds(3.5f);

        Press(a, start);
        a.A.StepFixed(2);
        Assert.False(a.P.CanSkill);
        a.Host.Step();
        Assert.Equal(1f, fill()); // the wind-up: the cooldown has not started yet
        int frames = ShowsUntilReady(a, () => a.P.CanSkill, fill);
        Assert.True(frames >= 3f * 60f, $"over after {frames} frames");

        // A second press during the cooldown neither restarts nor cuts it.
        Press(a, start);
        a.A.StepFixed(2);
        Assert.False(a.P.CanSkill);
        a.StepSeconds(1.5f);
        float mid = fill();
        Press(a, start);
        a.A.StepFixed(1);
        Assert.InRange(fill(), mid - 0.05f, mid);
        ShowsUntilReady(a, () => a.P.CanSkill, fill);
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    static void Press(AttackArena a, Start start)
    {
        switch (start)
        {
            case Start.TapButton: a.A.Tap(MobileControl.Instance!.GetSkillButton()!); break;
            case Start.Key: a.A.TapInStep(PlayerController.SkillKey); break;
            case Start.Pad:
                a.Host.Send(InputEvent.PadDown(PadButton.East));
                a.Host.Step();
                a.Host.Send(InputEvent.PadUp(PadButton.East));
                break;
            case Start.Cast: a.P.CastAbility(); break;
        }
    }

    [Theory]
    [InlineData(false)] // the tap button
    [InlineData(true)]  // Space
    public void The_roll_overlay_shows_the_rolls_cooldown_from_the_button_and_from_space(bool space)
    {
        var a = new AttackArena(new AttackArena.Setup { Character = "Lucas", Touch = !space, ControlSet = true });
        a.Host.Step(40);
        var mc = MobileControl.Instance!;
        if (space) a.A.TapInStep(Engine.Key.Space);
        else
        {
            a.A.Tap(mc.GetRollButton()!);
            a.A.StepFixed(1);
        }
        Assert.False(a.P.canRoll);
        a.Host.Step();
        Assert.True(mc.RollCoolingDown);
        Assert.True(mc.rollcd!.FillAmount > 0.9f);
        int frames = ShowsUntilReady(a, () => a.P.canRoll, () => mc.rollcd.FillAmount);
        Assert.InRange(frames, (int)(a.P.RollCooldownTime * 60f) - 5, (int)(a.P.RollCooldownTime * 60f) + 2);
        Assert.False(mc.RollCoolingDown);
    }

    [Fact]
    public void The_grenade_drag_buttons_overlay_falls_over_its_own_cooldown_and_hiding_the_button_leaves_it_ready()
    {
        var a = Touch();
        var mc = MobileControl.Instance!;
        a.Host.Step(40);
        var drag = AbilityDrag.Attach(Engine.Ui.Image(mc.abilityJoy!.Transform.Parent!, "grenadeJoy", new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(150f), Color.Gray).GameObject, "grenade");
        a.Host.Step(40);
        drag.joyCD = 2f;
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
