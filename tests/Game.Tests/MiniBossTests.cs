/*
 * Checks the trapper boss: how it picks an action, its charge, its traps, its laugh and its
 * reaction to repeated hits. The choice is tested as a plain function of distance, random draw and
 * traps out; the rest runs in a BossArena stepped frame by frame. Tests made with sight: false
 * call the attacks directly instead of waiting for the boss to choose one. Settle comes before the
 * attack, so that start-up is over when positions and health are read. Where the animator is
 * switched off, the test itself makes the FireTrap and EndSkill calls that the skill's clip would
 * make.
 */
using System.Numerics;
using Breachline.Game.Bosses;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

/// <summary>The trapper's own attacks: the action choice, the charge, the traps, the laugh and the hit count.</summary>
public class MiniBossTests
{
    // ------------------------------------------------------------ the action choice

    [Theory]
    // distance, draw, traps out, action (0 charge, 1 shot, 2 traps)
    [InlineData(10f, 0.9f, 0, 0)]
    [InlineData(10f, 0.85f, 0, 1)]
    [InlineData(10f, 0.5f, 0, 1)]
    [InlineData(10f, 0.21f, 0, 1)]
    [InlineData(10f, 0.2f, 0, 2)]
    [InlineData(10f, 0f, 14, 2)]
    [InlineData(10f, 0.15f, 15, 1)]
    [InlineData(10f, 0.1f, 15, 0)]
    [InlineData(4f, 0.51f, 0, 1)]
    [InlineData(4f, 0.5f, 0, 0)]
    [InlineData(2.01f, 0.9f, 0, 1)]
    [InlineData(2f, 0.9f, 0, 0)]
    [InlineData(0.5f, 0.05f, 0, 0)]
    public void The_action_follows_the_distance_and_the_draw(float d, float r, int traps, int action) =>
        Assert.Equal(action, MiniBoss.Choose(d, r, traps));

    /// <summary>
    /// Leaves the boss to itself for up to 40 s (60 * 40 frames) and collects the distinct choices.
    /// An action that never finished would block the next choice, so seeing all three shows that
    /// they end.
    /// </summary>
    [Fact]
    public void Each_action_chosen_by_the_sight_line_runs_to_its_end_and_the_boss_acts_again()
    {
        var a = BossArena.Make(new Vector3(0, 0, 9));
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 40 && seen.Count < 3; i++)
        {
            a.Host.Step();
            // LastChoice is empty until the first action has been chosen.
            if (a.Boss.LastChoice.Length > 0) seen.Add(a.Boss.LastChoice);
            // Keep the player where the boss sees it and out of its reach.
            if (Vector3.Distance(a.P.Transform.Position, a.Boss.Transform.Position) < 6f)
                a.PlayerTo(a.Boss.Transform.Position + new Vector3(0, 0, -9));
        }
        // Sorted first, because the order in which the actions come up depends on the draw.
        Assert.Equal(new[] { "charge", "shot", "trap" }, seen.OrderBy(s => s).ToArray());
        Assert.True(a.Boss.ActionsChosen >= 3);
        Assert.True(a.Gun.ShotsFired > 0, "the shot's clip fired");
        Assert.True(a.Boss.TrapsThrown > 0, "the skill's clip threw");
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    // ------------------------------------------------------------ the wind-ups

    [Fact]
    public void Each_attack_shows_its_marker_before_it_lands_and_hides_it_after()
    {
        var a = BossArena.Make(new Vector3(0, 0, 12), sight: false);
        a.Settle();
        var markers = new List<WindUpMarker>();
        a.Boss.GetComponents(markers);
        // Single throws when a marker is missing or its name appears twice, so each attack must
        // have exactly one marker of its own.
        WindUpMarker Marker(string name) => markers.Single(m => m.marker!.Name == name);
        var lane = Marker("ChargeLane");
        var flare = Marker("ShotFlare");
        var ring = Marker("TrapRing");
        Assert.False(lane.Showing || flare.Showing || ring.Showing);

        // The blast: the flare shows from the wind-up's start until the shot has left.
        a.Boss.PlayShotAnimationBoss();
        // Three frames in, the marker must show while the attack has not landed, which is the
        // warning the player gets.
        a.Host.Step(3);
        Assert.True(flare.Showing);
        Assert.Equal(0, a.Gun.ShotsFired);
        Assert.True(a.Until(() => a.Gun.ShotsFired > 0, 1.5f));
        Assert.True(a.Until(() => !flare.Showing, 1f));

        // The charge: the lane shows all through the wind-up, before the run starts.
        a.Seconds(2.5f);
        // The wait above lets the shot's clip finish, so that the charge starts from a free boss.
        a.Boss.Charge();
        a.Host.Step(3);
        Assert.True(lane.Showing);
        Assert.False(a.Boss.isCharging);
        Assert.True(a.Until(() => a.Boss.isCharging, 1.5f));
        Assert.True(a.Until(() => !lane.Showing, 0.5f));

        // The throw: the ring shows while the traps go.
        Assert.True(a.Until(() => !a.Boss.IsDown, 3f));
        a.Seconds(2f);
        // Two seconds after the charge the boss has had time to take up its chase again, so it is
        // stopped before the throw begins.
        a.Boss.stop();
        a.Boss.TrapSkill();
        a.Host.Step(3);
        Assert.True(ring.Showing);
        // The animator is running here, so the skill's clip throws the traps and ends the skill
        // without help from the test.
        Assert.True(a.Until(() => !a.Boss.IsFiring, 3f));
        Assert.True(a.Until(() => !ring.Showing, 0.5f));
    }

    // ------------------------------------------------------------ the charge

    [Fact]
    public void A_charge_that_reaches_its_end_stops_with_a_shake_and_the_boss_chases_again_a_moment_after_its_stop()
    {
        // The phases are separate flags: IsDown holds from the call to the end of the stop's clip,
        // while isCharging covers only the run between wind-up and stop.
        var a = BossArena.Make(new Vector3(0, 0, 14), sight: false);
        var shake = a.W.CreateObject("Shake").AddComponent<ScreenShake>();
        a.Settle();
        var from = a.Boss.Transform.Position;
        a.Boss.Charge();
        Assert.True(a.Boss.IsDown);
        Assert.True(a.Until(() => a.Boss.isCharging, 1.5f), "the wind-up ends in the run");
        Assert.True(a.Boss.chargeCollider!.Enabled);
        Assert.True(a.Until(() => !a.Boss.isCharging, 3f), "the run ends");
        Assert.True(shake.RunningCount > 0);
        // The boss may stop up to 1.2 m short but never past chargeDistance.
        Assert.InRange(Vector3.Distance(from, a.Boss.Transform.Position), a.Boss.chargeDistance - 1.2f, a.Boss.chargeDistance);
        Assert.True(a.Until(() => !a.Boss.IsDown, 1.5f), "the stop's clip ends");
        Assert.False(a.Boss.chargeCollider.Enabled);
        // The chase must still be off after 1.4 s and on after 1.6 s, which puts the delay at
        // about 1.5 s from the end of the stop's clip.
        a.Seconds(1.4f);
        Assert.False(a.Boss.IsChasing);
        a.Seconds(0.2f);
        Assert.True(a.Boss.IsChasing);
    }

    /// <summary>
    /// The force grows with the speed of the run, so the raised acceleration makes the cap decide:
    /// the knock must be 4 and no more. Health is read just before the charge, so the difference is
    /// the charge's damage alone.
    /// </summary>
    [Fact]
    public void A_charge_into_the_player_knocks_them_back_with_a_capped_force_and_hurts_them()
    {
        var a = BossArena.Make(new Vector3(0, 0, 4.5f), sight: false);
        a.Boss.chargeAccel = 40f; // fast enough to reach the cap before it arrives
        a.Settle();
        a.PlayerTo(Vector3.Zero);
        float hp = a.P.CurrentHp;
        a.Boss.Charge();
        Assert.True(a.Until(() => a.P.Locks.HasFlag(ControlLock.Knock), 3f), "the player is knocked back");
        // Hitting the player also ends the run at once, before chargeDistance is used up.
        Assert.False(a.Boss.isCharging);
        Assert.Equal(4f, a.P.knockForce, 3);
        Assert.Equal(hp - a.Boss.chargeDamage, a.P.CurrentHp, 2);
    }

    /// <summary>
    /// A slow and a fast acceleration are both tried, since a fast body covers more ground per step
    /// and could pass through a thin gap between checks.
    /// </summary>
    [Theory]
    [InlineData(9f)]
    [InlineData(40f)]
    public void A_charge_pins_neither_itself_nor_the_player_through_the_wall_behind_them(float accel)
    {
        // The player stands with a wall at its back; the boss charges straight at it.
        var a = BossArena.Make(new Vector3(0, 0, 6f), sight: false, walls: (new Vector3(0, 1.5f, -1.2f), new Vector3(30, 3, 1f)));
        a.Boss.chargeAccel = accel;
        // From z = 6, a run of 9 m would end near z = -3, beyond the wall, which fills z = -1.7 to
        // -0.7. Only the collision can keep the boss and the player in the room.
        a.Boss.chargeDistance = 9f;
        a.Settle();
        a.PlayerTo(Vector3.Zero);
        a.Boss.Charge();
        a.Seconds(4f);
        var p = a.P.Transform.Position;
        // The limit of -0.75 lies just past the wall's near face at -0.7. The height check catches
        // a player squeezed down through the floor.
        Assert.True(p.Z > -0.75f && p.Y > -0.2f, "the player is still in the room: " + p);
        Assert.True(a.Boss.Transform.Position.Z > -0.75f, "the boss is still in the room: " + a.Boss.Transform.Position);
        // And a hard push straight at the wall stops at it.
        a.PlayerTo(new Vector3(3, 0, 0));
        a.Host.Step(5);
        // Uses the same force as the charge's cap, but without the boss pressing from behind, so
        // this part tests the knock-back alone.
        a.P.KnockBack(-Vector3.UnitZ, 4f);
        a.Seconds(1f);
        Assert.True(a.P.Transform.Position.Z > -0.75f, "the push stops at the wall: " + a.P.Transform.Position);
    }

    /// <summary>
    /// The wall fills z = 0.5 to 6.5, between the boss and the player.
    /// </summary>
    [Fact]
    public void A_charge_that_has_nowhere_to_go_ends_at_once()
    {
        // A wall right in front: no walkable point within 1 m of the charge's end.
        var a = BossArena.Make(new Vector3(0, 0, 10), sight: false, walls: (new Vector3(0, 1, 3.5f), new Vector3(30, 2, 6)));
        a.Settle();
        a.Boss.Transform.Rotation = MathUtil.Yaw(180f);
        a.PlayerTo(new Vector3(0, 0, -4));
        a.Boss.Charge();
        // Checked without stepping a frame: Charge must give up inside the call, leaving IsDown
        // false and a StartChasing call pending, or the boss would stand idle.
        Assert.False(a.Boss.IsDown);
        Assert.True(a.Boss.IsInvoking(nameof(EnemyAIBoss.StartChasing)));
    }

    /// <summary>
    /// Ten hits must change nothing and the eleventh must start the charge, even during a throw.
    /// The damage of 0.01 keeps the health almost untouched, so only the number of hits counts.
    /// </summary>
    [Fact]
    public void The_eleventh_hit_starts_a_charge_in_the_middle_of_a_throw_and_the_count_starts_again()
    {
        var a = BossArena.Make(sight: false);
        a.Settle();
        a.Boss.TrapSkill();
        Assert.True(a.Boss.IsFiring);
        for (int i = 0; i < 10; i++) a.Health.TakeDamage(0.01f);
        a.Host.Step();
        Assert.False(a.Boss.IsDown);
        a.Health.TakeDamage(0.01f);
        a.Host.Step();
        Assert.True(a.Boss.IsDown);
        Assert.Equal(0, a.Health.hitcount);
        Assert.False(a.Boss.IsFiring); // the charge ended the throw: the next skill may start
        // After the charge a new skill must be accepted. A firing flag left over from the
        // interrupted throw would make this pass for the wrong reason, which is why it was checked
        // as false above.
        Assert.True(a.Until(() => !a.Boss.IsDown, 6f));
        a.Boss.TrapSkill();
        Assert.True(a.Boss.IsFiring);
    }

    /// <summary>
    /// The slam comes 0.3 s into the wind-up, before the run, so the charge's normal ending never
    /// takes place. Getting up has to clear IsDown and give back canRotate, or the boss would stay
    /// frozen.
    /// </summary>
    [Fact]
    public void A_knock_down_in_the_wind_up_ends_the_charge_when_the_boss_gets_up()
    {
        var a = BossArena.Make(sight: false);
        a.Settle();
        a.Boss.Charge();
        a.Seconds(0.3f);
        a.Boss.kenaslam();
        Assert.True(a.Until(() => !a.Boss.IsKnocked, 3.5f));
        Assert.False(a.Boss.IsDown);
        Assert.True(a.Boss.canRotate);
        // Longer than the delay of about 1.5 s after which the boss takes up its chase.
        a.Seconds(1.6f);
        Assert.True(a.Boss.IsChasing, "it fights on");
    }

    // ------------------------------------------------------------ the traps

    [Fact]
    public void The_trap_skill_throws_three_traps_once_each_way_they_open_after_a_second_and_lie_still()
    {
        var a = BossArena.Make(sight: false);
        a.Settle();
        a.Boss.anim!.Enabled = false; // the throws by hand, one at a time
        a.Boss.TrapSkill();
        var toPlayer = MathUtil.Flat(a.P.Transform.Position - a.Boss.Transform.Position);
        var angles = new List<float>();
        var traps = new List<Trap>();
        for (int i = 0; i < 3; i++)
        {
            a.Boss.FireTrap();
            // Finds the one trap that is not yet in the list. Single fails if a call throws none
            // or more than one.
            var t = a.W.FindObjectsOfType<Trap>().Single(x => !traps.Contains(x));
            traps.Add(t);
            // Read before any frame runs, so this is the launch velocity, without gravity. The
            // flat part must be 5 to 10 and the upward part 2.5 to 5, each with 0.01 of slack.
            var v = t.GetComponent<Rigidbody>()!.Velocity;
            var flat = MathUtil.Flat(v);
            angles.Add(MathUtil.SignedAngle(toPlayer, flat, Vector3.UnitY));
            Assert.InRange(flat.Length(), 4.99f, 10.01f);
            Assert.InRange(v.Y, 2.49f, 5.01f);
            Assert.False(t.IsOpen);
        }
        // Sorted because the order of the three directions is left open; what counts is that -45,
        // 0 and 45 degrees from the line to the player each come up once.
        angles.Sort();
        Assert.Equal(-45f, angles[0], 1);
        Assert.Equal(0f, angles[1], 1);
        Assert.Equal(45f, angles[2], 1);
        Assert.Equal((3, 3), (a.Boss.ThrownThisSkill, a.Boss.currentTrap));
        // EndSkill takes effect here because all three traps have been thrown.
        a.Boss.EndSkill();
        Assert.False(a.Boss.IsFiring);

        // Closed after 0.9 s and open after 1.1 s brackets the opening delay of one second.
        a.Seconds(0.9f);
        Assert.All(traps, t => Assert.False(t.IsOpen));
        a.Seconds(0.2f);
        Assert.All(traps, t => Assert.True(t.IsOpen));
        a.Seconds(1f);
        foreach (var t in traps)
        {
            Assert.True(t.IsLanded);
            Assert.Equal(Trap.LieHeight, t.Transform.Position.Y, 2);
            var at = t.Transform.Position;
            a.Seconds(0.3f);
            // Less than a millimetre of movement in 0.3 s: a landed trap must not slide or sink.
            Assert.True(Vector3.Distance(at, t.Transform.Position) < 1e-3f, "it lies still");
        }
    }

    /// <summary>
    /// Follows a trap from the throw to its removal. The player's release must not hang on the
    /// trapped clip reaching its end, because a knock can cut that clip short.
    /// </summary>
    [Fact]
    public void A_trap_catches_the_player_the_boss_laughs_the_trap_goes_and_the_player_is_let_go_even_when_knocked_meanwhile()
    {
        var a = BossArena.Make(new Vector3(0, 0, 12), sight: false);
        a.Settle();
        a.Boss.anim!.Enabled = false;
        a.Boss.TrapSkill();
        a.Boss.FireTrap();
        a.Boss.FireTrap();
        a.Boss.EndSkill(); // two thrown: the skill is not over
        Assert.True(a.Boss.IsFiring);
        a.Boss.FireTrap();
        a.Boss.EndSkill();
        // Switched on again once the throws are done, since the laugh is expected to run and end
        // by itself.
        a.Boss.anim.Enabled = true;
        var trap = a.W.FindObjectsOfType<Trap>().First();
        // Waits for both, because a trap can open while it is still in the air.
        Assert.True(a.Until(() => trap.IsOpen && trap.IsLanded, 2.5f));
        a.Seconds(0.2f);

        a.PlayerTo(trap.Transform.Position + new Vector3(0, 0, 0.3f));
        Assert.True(a.Until(() => a.P.isTrapped, 0.5f), "the trap catches the player");
        Assert.True(trap.HasCaught);
        Assert.False(trap.IsOpen);
        // One of the three traps is used up by the catch, so the count drops to two while the
        // caught trap's object still exists.
        Assert.Equal(2, a.Boss.currentTrap);
        Assert.True(a.Boss.IsLaughing);
        Assert.True(a.W.Log.Contains("Trap hit player"));

        // A push while held (the boss's charge): the trap's clip will not end, yet the player goes free.
        a.P.KnockBack(Vector3.UnitX, 3f);
        // Checks the control locks as well as isTrapped: a lock left behind by the knock or the
        // trap would keep the player from moving.
        Assert.True(a.Until(() => !a.P.isTrapped && a.P.Locks == ControlLock.None, 3f), "the player is free again: " + a.P.Locks);
        Assert.True(a.Until(() => !a.Boss.IsLaughing, 2f), "the laugh ends");
        Assert.True(a.Until(() => !trap.GameObject.ActiveSelf, Trap.RemoveDelay + 0.5f), "the trap is gone");
    }

    /// <summary>
    /// The player is put on the trap each frame, even in flight, for 40 frames. At 60 frames a
    /// second that is about 0.67 s, inside the second before the trap opens.
    /// </summary>
    [Fact]
    public void A_freshly_thrown_trap_cannot_catch_anyone_before_it_opens()
    {
        var a = BossArena.Make(new Vector3(0, 0, 12), sight: false);
        a.Settle();
        a.Boss.anim!.Enabled = false;
        a.Boss.TrapSkill();
        a.Boss.FireTrap();
        var trap = a.W.FindObjectsOfType<Trap>().Single();
        for (int i = 0; i < 40; i++)
        {
            a.PlayerTo(trap.Transform.Position);
            a.Host.Step();
        }
        Assert.False(a.P.isTrapped);
        Assert.False(trap.HasCaught);
    }

    /// <summary>
    /// The wall fills z = 2.7 to 3.3 with the boss on the far side of it from the origin, so the
    /// near face is at 3.3; the limit of 3.2 allows 0.1 m of overlap.
    /// </summary>
    [Fact]
    public void A_thrown_trap_that_meets_a_wall_drops_on_the_near_side()
    {
        var a = BossArena.Make(new Vector3(0, 0, 6), sight: false, walls: (new Vector3(0, 2, 3f), new Vector3(30, 4, 0.6f))); // too tall to throw over
        a.Settle();
        a.Boss.Transform.Rotation = MathUtil.Yaw(180f);
        a.Boss.anim!.Enabled = false;
        a.Boss.TrapSkill();
        // All three are thrown within one frame, so the wall is met in each of the skill's
        // directions.
        for (int i = 0; i < 3; i++) a.Boss.FireTrap();
        a.Seconds(2f);
        foreach (var t in a.W.FindObjectsOfType<Trap>()) Assert.True(t.Transform.Position.Z > 3.2f, "landed at " + t.Transform.Position);
    }

    /// <summary>
    /// Seven skills of three make 21 throws, yet the number of traps made and the number found both
    /// stop at MiniBoss.MaxTraps, because further throws take traps that already exist.
    /// </summary>
    [Fact]
    public void A_second_skill_counts_its_traps_from_naught_and_a_long_fight_reuses_the_oldest_traps()
    {
        var a = BossArena.Make(new Vector3(0, 0, 12), sight: false);
        a.Settle();
        a.Boss.anim!.Enabled = false;
        for (int skill = 0; skill < 7; skill++)
        {
            a.Boss.TrapSkill();
            for (int i = 0; i < 3; i++) a.Boss.FireTrap();
            // Must be 3 after each skill, not a running total, although traps from earlier skills
            // are still lying about.
            Assert.Equal(3, a.Boss.currentTrap);
            a.Boss.EndSkill();
            a.Seconds(1.2f);
        }
        Assert.Equal(MiniBoss.MaxTraps, a.Boss.TrapsMade);
        Assert.Equal(MiniBoss.MaxTraps, a.W.FindObjectsOfType<Trap>().Count);
    }
}
