using System.Numerics;
using System.Text;
using Breachline.Game.Player;

namespace Breachline.Game.Tests;

/// <summary>
/// Frame by frame, when each action flag of the player turns after a throw, a skill, a roll and a shock:
/// the cooldowns must end in the frames their waits end in, in the same order as the routines around them.
/// </summary>
public class PlayerCooldownTimelineTests
{
    /// <summary>"frame:flag=value" for every change of the watched flags, over <paramref name="frames"/> frames.</summary>
    static string Timeline(AttackArena a, int frames, params (string Name, Func<PlayerController, bool> Read)[] flags)
    {
        var last = new bool[flags.Length];
        for (int i = 0; i < flags.Length; i++) last[i] = flags[i].Read(a.P);
        var sb = new StringBuilder();
        for (int f = 1; f <= frames; f++)
        {
            a.Host.Step();
            for (int i = 0; i < flags.Length; i++)
            {
                bool v = flags[i].Read(a.P);
                if (v == last[i]) continue;
                last[i] = v;
                sb.Append(f).Append(':').Append(flags[i].Name).Append('=').Append(v ? '1' : '0').Append(' ');
            }
        }
        return sb.ToString().TrimEnd();
    }

    [Fact]
    public void After_a_throw_the_grenade_control_comes_back_one_second_later_and_control_with_the_recovery()
    {
        var a = new AttackArena(new AttackArena.Setup { Grenades = 3 });
        Assert.True(a.P.TryCastGrenade());
        Assert.False(a.P.CanThrow);
        Assert.True(a.P.hasThrown);
        var t = Timeline(a, 300,
            ("canThrow", p => p.CanThrow), ("hasThrown", p => p.hasThrown), ("busy", p => p.IsCastBusy),
            ("disable", p => p.disable), ("collider", p => p.DamageCollider!.Enabled));
        // Frame 1: the throw's second step (the recovery starts); 60: the 1 s cooldown;
        // 46: Lucas moves again 0.75 s into the recovery; 166: the damage collider 2 s after that.
        Assert.Equal("1:busy=0 46:disable=0 60:canThrow=1 60:hasThrown=0 166:collider=1", t);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void After_a_skill_haskill_blocks_for_one_second_and_the_skill_returns_its_cooldown_after_placing(float cooldown)
    {
        var a = new AttackArena(new AttackArena.Setup { SkillCooldown = cooldown });
        a.P.CastAbility();
        Assert.False(a.P.CanSkill);
        var t = Timeline(a, 400, ("canSkill", p => p.CanSkill), ("haskill", p => p.haskill), ("waiting", p => p.WaitingForAction));
        // Lucas places the skill object 0.5 s in (frame 30) and starts the skill cooldown there.
        int ready = 30 + (int)MathF.Ceiling(cooldown * 60f - 1e-3f);
        Assert.Equal(ready <= 60 ? $"{ready}:canSkill=1 60:haskill=0" : $"60:haskill=0 {ready}:canSkill=1", t);
    }

    [Fact]
    public void A_roll_cools_down_for_its_cooldown_and_a_shock_waits_two_seconds()
    {
        var a = new AttackArena();
        a.P.CastRoll(Vector3.UnitZ);
        Assert.False(a.P.canRoll);
        string roll = Timeline(a, 400, ("canRoll", p => p.canRoll));
        Assert.Equal($"{(int)MathF.Ceiling(a.P.RollCooldownTime * 60f - 1e-3f)}:canRoll=1", roll);

        a.P.Shock(new Vector3(0, 0, -1), 2f);
        Assert.True(a.P.IsShockWait);
        string shock = Timeline(a, 200, ("shockWait", p => p.IsShockWait), ("shocked", p => p.shocked));
        // The slide ends half a second in and clears the stagger; the cooldown clears both at 2 s.
        Assert.Equal("30:shocked=0 120:shockWait=0", shock);
    }
}
