/*
 * Casts the skill in a headless AttackArena, by key, by on-screen button or by calling
 * CastAbility, then steps simulated time and reads the player controller. Two things are followed
 * separately: CanSkill, which is false while the cooldown runs, and LastSkillObject, which changes
 * only once the character's own wait has passed. Expected moments are bracketed by a check shortly
 * before and one shortly after, so changing a step length means adding up the whole timeline of
 * that test again.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class AttackSkillTests
{
    [Theory]
    [InlineData("Lucas", 0.5f, "Slam")]
    [InlineData("Victoria", 0.2f, "ViperBomb")]
    [InlineData("Vincent", 1f, "Drone")]
    public void The_skill_key_places_the_skill_after_the_character_s_wait_and_is_back_a_cooldown_later(string character, float wait, string skillObject)
    {
        const float cooldown = 3f;
        var a = new AttackArena(new AttackArena.Setup { Character = character, SkillCooldown = cooldown });
        // Setup writes the cooldown to gm.skillcoldown, and this confirms that the controller took
        // it over before the times below rely on it.
        Assert.Equal(cooldown, a.P.SkillCooldownTime);
        a.Host.MouseTo(a.ScreenOf(new Vector3(-5f, 0f, 0f)));
        a.A.TapInStep(PlayerController.SkillKey);
        float cast = a.Seconds;
        Assert.False(a.P.CanSkill);
        Assert.False(a.P.DamageCollider!.Enabled);

        // It turns to the pointer first, then waits.
        a.StepSeconds(wait - 0.06f);
        // The wait is bracketed by 0.06 s each way: for Lucas (0.5 s) nothing is there at 0.44 s,
        // and the object exists at 0.56 s.
        Assert.Null(a.P.LastSkillObject);
        Assert.True(a.P.disable);
        Assert.True(a.AngleTo(-Vector3.UnitX) < 0.5f);
        a.StepSeconds(0.12f);
        var placed = a.P.LastSkillObject;
        Assert.NotNull(placed);
        Assert.True(placed.Exists());
        float placedAt = a.Seconds;

        // Each character places its own skill object.
        Assert.Equal(skillObject + "(Clone)", placed.Name);
        a.StepSeconds(1.2f);

        // The cooldown counts from the placing, not from the key. This check falls 0.06 + 1.2 +
        // 1.65 = 2.91 s after the wait ended, and the next at 3.11 s, either side of 3 s.
        a.StepSeconds(cooldown - 1.2f - 0.15f);
        Assert.False(a.P.CanSkill);
        a.StepSeconds(0.2f);
        Assert.True(a.P.CanSkill, $"cast {cast}, placed {placedAt}, now {a.Seconds}");
        Assert.False(a.P.disable);
        Assert.Equal(0, a.W.Log.Errors);
        Assert.True(a.W.Log.Warnings == 0, string.Join("\n", a.W.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)));
    }

    [Fact]
    public void With_a_skill_cooldown_under_a_second_the_skill_still_waits_a_second_after_the_cast()
    {
        var a = new AttackArena(new AttackArena.Setup { Character = "Victoria", SkillCooldown = 0.1f });
        a.Host.MouseTo(a.ScreenOf(new Vector3(0f, 0f, 5f)));
        a.A.TapInStep(PlayerController.SkillKey);
        a.StepSeconds(0.5f);
        // Victoria places at 0.2 s and the 0.1 s cooldown ends near 0.3 s, so CanSkill is already
        // true. It is haskill that still refuses the second tap.
        Assert.True(a.P.CanSkill);
        Assert.True(a.P.haskill);
        var first = a.P.LastSkillObject;
        a.A.TapInStep(PlayerController.SkillKey);
        a.StepSeconds(0.3f);
        Assert.Same(first, a.P.LastSkillObject);

        a.StepSeconds(0.3f);
        Assert.False(a.P.haskill);
        // About 1.1 s after the first cast the tap is taken, and 0.4 s covers her 0.2 s wait, so a
        // new object replaces the first.
        a.A.TapInStep(PlayerController.SkillKey);
        a.StepSeconds(0.4f);
        Assert.NotSame(first, a.P.LastSkillObject);
    }

    [Fact]
    public void A_placed_skill_object_of_the_character_is_cloned_at_the_skill_marker_and_Victoria_s_is_thrown()
    {
        var a = new AttackArena(new AttackArena.Setup { Character = "Victoria" });
        var template = a.W.Templates.Build(() =>
        {
            var t = new GameObject("Bomb");
            t.AddComponent<Rigidbody>();
            t.AddComponent<SphereCollider>().Radius = 0.2f;
            return t;
        });
        a.P.skillprefab = template;
        a.P.CastAbility();
        // Just past Victoria's 0.2 s wait, so the velocity is read early in the flight, before
        // gravity has taken much of the upward part.
        a.StepSeconds(0.25f);
        var bomb = a.P.LastSkillObject!;
        Assert.Equal("Bomb(Clone)", bomb.Name);
        var v = bomb.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Y > 3f && v.Z > 3f, $"velocity {v}");
    }

    [Fact]
    public void The_on_screen_skill_button_casts_where_the_character_faces_and_the_overlay_counts_down()
    {
        var a = new AttackArena(new AttackArena.Setup { Touch = true, ControlSet = true });
        var controls = MobileControl.Instance!;
        var skill = controls.GetSkillButton()!;
        var before = a.P.Transform.Forward;
        a.A.Tap(skill);
        a.A.StepFixed(2);
        Assert.False(a.P.CanSkill);
        Assert.True(controls.SkillCoolingDown);
        Assert.True(controls.abilitycd!.FillAmount > 0.9f);
        a.StepSeconds(1f);
        Assert.NotNull(a.P.LastSkillObject);
        // The last touch was the button itself: the character does not turn toward the screen corner.
        Assert.True(Vector3.Dot(before, a.P.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void Mouse_shooting_waits_while_a_throw_or_skill_is_under_way()
    {
        var a = new AttackArena();
        a.Host.MouseTo(a.ScreenOf(new Vector3(0f, 0f, 5f)));
        a.A.TapInStep(PlayerController.SkillKey);
        // The button is not released in this test, so the shots at the end come from this same
        // press.
        a.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        a.StepSeconds(0.9f);
        Assert.Equal(0, a.P.ShotsRequested);
        Assert.True(a.P.WaitingForAction);
        a.StepSeconds(0.2f);
        Assert.False(a.P.WaitingForAction);
        // Lucas has control back 0.75 s after placing his skill (0.5 s after the cast).
        a.StepSeconds(0.3f);
        Assert.True(a.P.ShotsRequested > 0);
    }
}
