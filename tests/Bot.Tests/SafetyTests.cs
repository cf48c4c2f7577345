using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using System.Linq;

namespace Breachline.Bot.Tests;

/// <summary>
/// What holds the character still (a skill's cast, a grenade's throw) waits until no enemy can close in
/// meanwhile, and a roll is kept for the blow that comes: each press checked against what the bot saw as it
/// pressed.
/// </summary>
public class SafetyTests
{
    [Theory]
    [InlineData("Lucas", 4)]
    [InlineData("Victoria", 4)]
    [InlineData("Vincent", 4)]
    [InlineData("Vincent", 7)]
    public void Casts_throws_and_rolls_are_pressed_only_when_they_are_safe_and_ready(string character, int seed)
    {
        var rig = new BotRig("sandbox_arena", character, seed);
        var faults = new List<string>();
        int casts = 0, rolls = 0;
        rig.World.Input.Applied += e =>
        {
            var s = rig.Bot.Senses;
            if (!s.PlayerAlive) return;
            if (e == InputEvent.PadDown(PadButton.East))
            {
                casts++;
                if (Fighter.CloseSkill(s))
                {
                    // Lucas's shock wave: among melee enemies, none of them mid-swing at arm's length.
                    if (!Fighter.SlamNow(s)) faults.Add($"shock wave at {rig.Host.Elapsed:0.00} s with no melee enemy in reach or a blow on the way");
                }
                else
                {
                    float near = Nearest(s, melee: false), melee = Nearest(s, melee: true);
                    if (near < 8f || melee <= Fighter.SkillClearance(s))
                        faults.Add($"cast at {rig.Host.Elapsed:0.00} s with an enemy at {near:0.0} m, a melee enemy at {melee:0.0} m");
                }
            }
            else if (e == InputEvent.PadDown(PadButton.West))
            {
                float near = Nearest(s, melee: true);
                if (near <= Fighter.ThrowClearance(s)) faults.Add($"throw at {rig.Host.Elapsed:0.00} s with a melee enemy at {near:0.0} m");
            }
            else if (e == InputEvent.PadDown(PadButton.South))
            {
                rolls++;
                if (s.Player!.RollCooldownFill > 0f) faults.Add($"roll at {rig.Host.Elapsed:0.00} s while it cools down");
                var stick = new System.Numerics.Vector2(rig.World.Input.GetPadAxis(PadAxis.LeftX), -rig.World.Input.GetPadAxis(PadAxis.LeftY));
                if (!Fighter.RollLands(s, stick)) faults.Add($"roll at {rig.Host.Elapsed:0.00} s into a wall or a doorway");
            }
        };
        rig.Run(40f);
        Assert.Empty(faults);
        Assert.True(rolls > 0, "it never rolled");
        Assert.True(casts > 0 || character == "Lucas", "it never cast its skill"); // the wave only among melee enemies
        Assert.Equal(0, rig.World.Log.Exceptions);
    }

    static float Nearest(Senses s, bool melee)
    {
        float d = float.MaxValue;
        foreach (var e in s.Enemies)
            if ((!melee || !e.Ranged) && e.Distance < d) d = e.Distance;
        return d;
    }
}

/// <summary>The bot next to a shut door: what it can walk to away from the door is still its business.</summary>
public class DoorsideTests
{
    [Fact]
    public void A_bot_pushed_against_a_shut_door_walks_off_to_the_key()
    {
        var rig = new BotRig("Level_Play_01", "Victoria", seed: 3, standIns: LevelLoader.Boss1);
        EnemyPoolManager.Of(rig.World)!.enemyPools.Clear();
        Assert.True(rig.Run(5f, () => rig.Player is { HasStarted: true } && rig.Bot.Senses.Grid is not null));
        // Inside the first room, half a metre from the middle of the shut door to the second.
        var door = rig.World.FindObjectsOfType<deteksipintu>().First(d => d.keyList.Count > 0);
        var at = door.Transform.Position + new System.Numerics.Vector3(-0.3f, 0f, -0.5f);
        var player = rig.Player!;
        player.rb!.Position = at;
        player.Transform.Position = at;
        var key = rig.World.FindObjectsOfType<Breachline.Game.Stage.Key>().First();
        Assert.True(rig.Run(20f, () => key.IsCarried), $"doing {rig.Bot.Fighter.Doing}, goal {rig.Bot.Objectives.Current}, at {player.Transform.Position}");
    }
}

/// <summary>A use press (a door walks the character in half a second later) is not followed at once by a cast or a throw.</summary>
public class UseThenCastTests
{
    [Fact]
    public void After_opening_a_door_the_bot_waits_before_casting()
    {
        var rig = new BotRig("Level_Play_01", "Vincent", seed: 5, standIns: LevelLoader.Boss1);
        double lastUse = double.NegativeInfinity;
        var faults = new List<string>();
        int uses = 0;
        rig.World.Input.Applied += e =>
        {
            if (e == InputEvent.PadDown(PadButton.North)) { lastUse = rig.Host.Elapsed; uses++; }
            else if ((e == InputEvent.PadDown(PadButton.East) || e == InputEvent.PadDown(PadButton.West)) && rig.Host.Elapsed - lastUse < Fighter.UseSettles - 0.05)
                faults.Add($"{e} at {rig.Host.Elapsed:0.00} s, {rig.Host.Elapsed - lastUse:0.00} s after a use press");
        };
        var record = RunRecord.Of(rig.World);
        rig.Run(60f, () => record.IsOver || (rig.World.FindObjectsOfType<deteksipintu>().Count(d => d.isOpen) >= 2 && uses > 3));
        Assert.True(uses > 0);
        Assert.Empty(faults);
    }
}

/// <summary>Where the bot steps and shoots from, on the levels' own floors.</summary>
public class FootingTests
{
    static BotRig Ready(string scene, string character = "Vincent")
    {
        var rig = new BotRig(scene, character, seed: 3, standIns: [LevelLoader.Boss1, "Level_Play_06"]);
        EnemyPoolManager.Of(rig.World)!.enemyPools.Clear();
        Assert.True(rig.Run(5f, () => rig.Player is { HasStarted: true } && rig.Bot.Senses.Grid is not null));
        return rig;
    }

    static void Put(BotRig rig, System.Numerics.Vector3 at)
    {
        rig.Player!.rb!.Position = at;
        rig.Player.Transform.Position = at;
        rig.Bot.Senses.Look(rig.World);
    }

    [Fact]
    public void A_shot_that_grazes_a_pillar_is_not_a_clear_shot_though_the_pillar_hides_nothing()
    {
        // The trapper's arena: a pillar north of the trapper where it stood, the bot north-east of both.
        var rig = Ready("Level_Play_Boss_01");
        var s = rig.Bot.Senses;
        var boss = new System.Numerics.Vector3(5.8f, 0f, 7.3f);
        Put(rig, new System.Numerics.Vector3(8.9f, 0f, 12f));
        Assert.True(Fighter.Sight(s, s.PlayerPosition, boss));
        Assert.False(Fighter.ClearShot(s, s.PlayerPosition, boss));
        Put(rig, new System.Numerics.Vector3(8.5f, 0f, 4f)); // from the open floor south-east of it
        Assert.True(Fighter.ClearShot(s, s.PlayerPosition, boss));
    }

    [Fact]
    public void Against_a_shut_door_the_bot_still_finds_a_heading_out()
    {
        // Half a metre inside the third room, against its door (shut and locked behind the player).
        var rig = Ready("Level_Play_01");
        var door = rig.World.FindObjectsOfType<deteksipintu>().OrderBy(d => d.Transform.Position.Z).Last();
        var at = door.Transform.Position + new System.Numerics.Vector3(0.1f, 0f, 0.5f);
        Put(rig, at);
        var s = rig.Bot.Senses;
        Assert.False(s.Walkable(at)); // within the door's clearance
        var d = rig.Bot.Fighter.Heading(s, at + new System.Numerics.Vector3(0f, 0f, 8f), System.Numerics.Vector2.Zero, 0f);
        Assert.True(d.LengthSquared() > 0.5f, "no heading");
        Assert.True(s.Walkable(at + new System.Numerics.Vector3(d.X, 0f, d.Y) * 1.5f));
        Assert.True(d.Y > 0f, $"heading {d} leads back into the door"); // into the room, away from the leaves
    }

    [Fact]
    public void A_roll_toward_a_shut_door_or_a_wall_does_not_land()
    {
        var rig = Ready("Level_Play_01");
        var door = rig.World.FindObjectsOfType<deteksipintu>().OrderBy(d => d.Transform.Position.Z).Last();
        Put(rig, door.Transform.Position + new System.Numerics.Vector3(0f, 0f, 3f));
        var s = rig.Bot.Senses;
        Assert.False(Fighter.RollLands(s, new System.Numerics.Vector2(0f, -1f))); // back into the doorway
        Assert.True(Fighter.RollLands(s, new System.Numerics.Vector2(0f, 1f)));   // on into the room
    }
}
