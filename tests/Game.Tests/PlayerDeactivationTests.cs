/*
 * Checks that switching the character's object off mid-action and on again leaves it able to act,
 * while a lock put on from outside survives the same switch. The theory starts one of five
 * actions, lets it run the given frames, deactivates, waits, reactivates, then reads the state
 * flags and plays on. The fact is its counterpart: the reset may clear only what an action took.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests;

/// <summary>A character switched off in the middle of an action (a scene switch, a cutscene) comes back free to act.</summary>
public class PlayerDeactivationTests
{
    public enum Action { Throw, Skill, Roll, Knockback, Shock }

    [Theory]
    [InlineData(Action.Throw, 1)]   // still in the throw's first frame
    [InlineData(Action.Throw, 20)]  // in the wind-up, control taken
    [InlineData(Action.Skill, 10)]
    [InlineData(Action.Roll, 5)]
    [InlineData(Action.Knockback, 10)]
    [InlineData(Action.Shock, 10)]
    public void Deactivated_mid_action_the_character_comes_back_free_to_act(Action action, int frames)
    {
        var a = new AttackArena(new AttackArena.Setup { Grenades = 3 });
        a.Host.MouseTo(a.ScreenOf(new Vector3(0f, 0f, 4f)));
        // Throw, skill and roll start from a key tap, as in play; knockback and shock are called
        // directly, with a push along +X.
        switch (action)
        {
            case Action.Throw: a.A.TapInStep(PlayerController.GrenadeKey); break;
            case Action.Skill: a.A.TapInStep(PlayerController.SkillKey); break;
            case Action.Roll: a.A.TapInStep(Key.Space); break;
            case Action.Knockback: a.P.KnockBack(Vector3.UnitX, 2f); break;
            case Action.Shock: a.P.Shock(Vector3.UnitX, 2f); break;
        }
        a.Host.Step(frames);
        a.P.GameObject.SetActive(false);
        a.Host.RunSeconds(3f);
        a.P.GameObject.SetActive(true);
        a.Host.Step(2);

        Assert.False(a.P.disable, "still disabled");
        Assert.True(a.P.isActive);
        Assert.False(a.P.hasThrown || a.P.haskill || a.P.IsRolling || a.P.IsCastBusy || a.P.WaitingForAction);
        Assert.True(a.P.CanThrow && a.P.CanSkill && a.P.canRoll);
        Assert.True(a.P.DamageCollider!.Enabled);

        // It walks, and throws again.
        var before = a.P.Transform.Position;
        a.Host.KeyDown(Key.D);
        a.Host.RunSeconds(0.5f);
        a.Host.KeyUp(Key.D);
        Assert.True(a.P.Transform.Position.X > before.X + 0.3f, "the character does not move");
        // Read now, not assumed to be 3: the Throw rows have already tapped the grenade key once.
        int grenades = a.Gm.grenadetotal;
        a.A.TapInStep(PlayerController.GrenadeKey);
        Assert.Equal(grenades - 1, a.Gm.grenadetotal);
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Fact]
    public void A_control_lock_set_from_outside_stays_over_a_deactivation()
    {
        var a = new AttackArena();
        a.P.Lock(ControlLock.Dialogue);
        // Off and on with no frame between, so the lock has to survive the two switches
        // themselves.
        a.P.GameObject.SetActive(false);
        a.P.GameObject.SetActive(true);
        a.Host.Step(2);
        Assert.True(a.P.disable);
    }
}
