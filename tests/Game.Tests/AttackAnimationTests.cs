/*
 * Plays shooting, a grenade throw and a skill in turn on one player and checks the animator's
 * state name during the action and after it ends.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests;

public class AttackAnimationTests
{
    [Fact]
    public void Shooting_walks_with_the_gun_up_and_throws_and_skills_play_their_clips_then_return_to_idle()
    {
        var a = new AttackArena(new AttackArena.Setup { Touch = true });
        var anim = a.P.anim!;
        var stick = a.A.Controls!.GetShootingJoystick()!;
        // Feeds the stick directly, without a touch; setting it back to zero below is what ends
        // the shooting.
        stick.SetExternal(new Vector2(1f, 0f));
        a.StepSeconds(0.5f);
        Assert.Equal("WalkShot", anim.GetCurrentStateName());
        stick.SetExternal(Vector2.Zero);
        a.StepSeconds(0.5f);
        Assert.Equal("Idle", anim.GetCurrentStateName());

        Assert.True(a.P.TryCastGrenade());
        a.StepSeconds(0.2f);
        Assert.Equal("Throw", anim.GetCurrentStateName());
        // Idle must be reached before the next action starts, so the skill check begins from a
        // known state.
        a.StepSeconds(1.2f);
        Assert.Equal("Idle", anim.GetCurrentStateName());

        a.P.CastAbility();
        a.StepSeconds(0.2f);
        Assert.Equal("Skill", anim.GetCurrentStateName());
        a.StepSeconds(1f);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(0, a.W.Log.Warnings);
    }
}
