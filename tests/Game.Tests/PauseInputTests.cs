/*
 * Pauses a running arena, makes one press by key, pad or touch, resumes, and checks that neither
 * the pause nor the time after it shows any effect. PauseGame is a toggle, so the same call both
 * pauses and resumes, and the time scale is asserted after each. Tap and PadTap spread a press
 * over two frames; the touch cases go through the on-screen controls instead.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests;

/// <summary>Input taken while the game is paused does nothing in the game, during the pause or after it.</summary>
public class PauseInputTests
{
    public enum During { SpaceKey, GrenadeKey, SkillKey, PadRoll, PadSkill, PadGrenade, RollButtonTap, SkillDrag, GrenadeControlDrag }

    [Theory]
    [InlineData(During.SpaceKey, false)]
    [InlineData(During.GrenadeKey, false)]
    [InlineData(During.SkillKey, false)]
    [InlineData(During.PadRoll, false)]
    [InlineData(During.PadSkill, false)]
    [InlineData(During.PadGrenade, false)]
    [InlineData(During.RollButtonTap, true)]
    [InlineData(During.SkillDrag, true)]
    [InlineData(During.GrenadeControlDrag, true)]
    public void A_press_made_while_paused_does_nothing_after_the_pause(During press, bool touch)
    {
        // Touch cases use Victoria because her layout shows the skill stick and the roll button,
        // which the drag and the tap need. Three grenades are given so that a throw would be
        // possible and would lower the total.
        var a = new AttackArena(new AttackArena.Setup { Character = touch ? "Victoria" : "Lucas", Touch = touch, ControlSet = true, Grenades = 3 });
        a.Host.Step(30);
        var start = a.P.Transform.Position;
        var pause = a.W.FindObjectOfType<PauseButton>()!;
        pause.PauseGame();
        a.Host.Step(5);
        Assert.Equal(0f, a.W.Time.TimeScale);

        var mc = MobileControl.Instance!;
        switch (press)
        {
            case During.SpaceKey: Tap(a, Key.Space); break;
            case During.GrenadeKey: Tap(a, PlayerController.GrenadeKey); break;
            case During.SkillKey: Tap(a, PlayerController.SkillKey); break;
            case During.PadRoll: PadTap(a, PadButton.South); break;
            case During.PadSkill: PadTap(a, PadButton.East); break;
            case During.PadGrenade: PadTap(a, PadButton.West); break;
            case During.RollButtonTap: a.A.Tap(mc.GetRollButton()!); break;
            case During.SkillDrag: a.Drag(HeadlessHost.Centre(mc.abilityJoy!.GetComponent<RectTransform>()!), new Vector2(0f, -80f)); break;
            case During.GrenadeControlDrag: a.Drag(HeadlessHost.Centre(a.Granat.GetComponent<RectTransform>()!), new Vector2(0f, -80f)); break;
        }
        a.Host.Step(5);
        pause.PauseGame(); // resume
        Assert.Equal(1f, a.W.Time.TimeScale);

        // The roll is sampled in every frame, because one that started and ended within the 90
        // frames would not show in a check made at the end.
        bool rolled = false;
        for (int i = 0; i < 90; i++)
        {
            a.Host.Step();
            rolled |= a.P.IsRolling;
        }
        Assert.False(rolled, "a roll played on resume");
        // The ready flags must all be true and the busy flags all false: an action held back until
        // the resume would have started a cooldown or left an object behind.
        Assert.True(a.P.canRoll);
        Assert.True(a.P.CanThrow);
        Assert.True(a.P.CanSkill);
        Assert.False(a.P.hasThrown || a.P.haskill || a.P.disable);
        Assert.Null(a.P.LastThrown);
        Assert.Null(a.P.LastSkillObject);
        Assert.Equal(3, a.Gm.grenadetotal);
        Assert.True(Vector3.Distance(start, a.P.Transform.Position) < 0.05f, "the character moved");

        // Presses after the pause are taken as usual.
        if (!touch)
        {
            // This is the counter-check: the same key now starts a roll and clears canRoll, so the
            // silence above was not caused by input that never arrives.
            Tap(a, Key.Space);
            a.Host.Step(2);
            Assert.False(a.P.canRoll);
        }
    }

    static void Tap(AttackArena a, Key k)
    {
        // Down and up are sent in separate frames, so the key is seen held for one whole frame.
        // Step still runs frames while the time scale is 0.
        a.Host.KeyDown(k);
        a.Host.Step();
        a.Host.KeyUp(k);
        a.Host.Step();
    }

    static void PadTap(AttackArena a, PadButton b)
    {
        a.Host.Send(InputEvent.PadDown(b));
        a.Host.Step();
        a.Host.Send(InputEvent.PadUp(b));
        a.Host.Step();
    }
}
