/*
 * Runs enemies frame by frame in a headless world and checks how they sense, chase, detour, evade,
 * take stuns and patrol. A typical test builds an arena, adds an enemy and a player, steps the
 * host, then reads the enemy's state or the log. Enemies from Recorder count calls to decision
 * methods, which shows what the AI chose; those from Patroller are used where the resulting
 * movement, shots or animation matter. Flags that a test sets by hand are acted on by a later
 * step, so the order of setting and stepping matters.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

public class EnemyAiConeTests
{
    /// <summary>
    /// The limit is applied to each side of the forward, so 90 covers the whole front half: 91
    /// degrees is already outside. No bearing is more than 180 degrees from the forward, which is
    /// why a limit of 360 sees all around.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, true)]
    [InlineData(45f, 90f, true)]
    [InlineData(-89f, 90f, true)]
    [InlineData(91f, 90f, false)]
    [InlineData(135f, 90f, false)]
    [InlineData(180f, 90f, false)]
    [InlineData(180f, 360f, true)]
    [InlineData(-120f, 360f, true)]
    public void The_cone_sees_within_its_half_angle_of_the_forward_on_the_ground(float bearing, float limit, bool seen)
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        // The bearing is measured from +Z toward +X at a distance of 8 m. A bearing of 45 degrees
        // puts the player about 5.66 m along both axes from the enemy.
        float r = bearing * MathUtil.Deg2Rad;
        // Height does not count: the player stands on a box 3 m up.
        a.PlacePlayer(new Vector3(0.25f + 8 * MathF.Sin(r), 3f, 0.25f + 8 * MathF.Cos(r)));
        a.Host.Step();
        Assert.Equal(seen, ai.IsPlayerInDetectionCone(limit));
    }

    [Fact]
    public void An_enemy_facing_away_ignores_the_player_until_hit_then_sees_all_around_and_reacts()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        a.PlacePlayer(new Vector3(0.25f, 0, -7.75f)); // 8 m straight behind
        a.Seconds(1f);
        Assert.False(ai.siaga);
        Assert.Equal(90f, ai.deteksiRadius);
        Assert.Equal(0, ai.WaitForChaseCalls);

        // The hit is only a flag on the health component. The next step turns it into alertness
        // and the wider cone, and the step after that is the one checked for the chase call, hence
        // two separate steps.
        EnemyAiArena.Health(ai).isdamage = true;
        a.Host.Step();
        Assert.True(ai.siaga);
        Assert.Equal(360f, ai.deteksiRadius);
        a.Host.Step();
        Assert.True(ai.WaitForChaseCalls > 0);
        // Alert, it turns toward the player.
        a.Seconds(1f);
        var toPlayer = Vector3.Normalize(MathUtil.Flat(a.Player!.Transform.Position - ai.Transform.Position));
        // A dot product of 0.95 between unit vectors allows about 18 degrees of error, so the turn
        // need not be finished, only nearly so.
        Assert.True(Vector3.Dot(ai.Transform.Forward, toPlayer) > 0.95f);
    }

    [Theory]
    [InlineData(7f, true, true)]    // chase band: chase on
    [InlineData(5f, false, false)]  // exactly at chaseDistance: attack range, the chase stops
    [InlineData(10f, false, false)] // exactly at detectionRadius: out of range, gives up
    public void Range_edges_decide_between_chasing_stopping_and_giving_up(float d, bool stillChasing, bool chaseCalled)
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        a.PlacePlayer(new Vector3(0.25f, 0, 0.25f + d));
        // The enemy starts out chasing and alert, so the single step below has to cancel both
        // states where the distance calls for it. Starting idle, the stopping and giving-up cases
        // would pass without testing anything.
        ai.SetChasing(true);
        ai.siaga = true;
        // A hit keeps an enemy alert whatever the distance; only the one in attack range is marked hit here.
        if (d <= ai.chaseDistance) EnemyAiArena.Health(ai).isdamage = true;
        a.Host.Step();
        Assert.Equal(stillChasing, ai.IsChasing);
        Assert.Equal(chaseCalled, ai.WaitForChaseCalls > 0);
        if (d <= ai.chaseDistance)
        {
            Assert.False(EnemyAiArena.Health(ai).isdamage); // stopping clears the hit alarm
            Assert.Equal(d, ai.LastAttackDistance, 3);
        }
        if (d >= ai.detectionRadius) Assert.False(ai.siaga);
    }

    /// <summary>
    /// The factors fit 1 - |yaw| / 180 with a floor of 0.5: 45 degrees gives 0.75, 90 gives 0.5,
    /// and 135 would give 0.25 but stays at 0.5. The sign of the turn makes no difference.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 0.75f)]
    [InlineData(-45f, 0.75f)]
    [InlineData(90f, 0.5f)]
    [InlineData(135f, 0.5f)]
    public void Chase_speed_falls_with_the_turn_toward_the_next_corner(float yaw, float factor)
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f), yaw);
        a.PlacePlayer(new Vector3(0.25f, 0, 8.25f));
        a.Host.Step();
        // The yaw is set again because the step may have turned the enemy toward the player. With
        // open floor and the player straight along +Z, the angle to the next corner is then the
        // yaw itself.
        ai.Transform.Rotation = MathUtil.Yaw(yaw);
        ai.UpdateChaseDestination();
        Assert.Equal(ai.chaseSpeed * factor, ai.agent!.speed, 2);
    }
}

public class EnemyAiAlarmTests
{
    [Fact]
    public void The_alarm_alerts_neighbours_within_max_distance_who_then_join_the_chase()
    {
        var a = EnemyAiArena.Make();
        var sentry = a.Recorder(new Vector3(0.25f, 0, 0.25f), 0f, "Sentry");
        var left = a.Recorder(new Vector3(-3.75f, 0, 2.25f), 180f, "Left");
        var right = a.Recorder(new Vector3(4.25f, 0, 2.25f), 180f, "Right");
        var far = a.Recorder(new Vector3(0.25f, 0, -16.25f), 180f, "Far");
        a.PlacePlayer(new Vector3(0.25f, 0, 8.25f));

        a.Host.Step();
        // The count of 3 includes the sentry itself. Left and Right stand about 4.5 m from it,
        // while Far is 16.5 m away and so outside the 15 units.
        Assert.Contains("Sentry alerted 3 enemies within 15 units", a.W.Log.Entries.Select(e => e.Text));
        Assert.True(left.siaga);
        Assert.True(right.siaga);
        Assert.False(far.siaga);
        Assert.True(sentry.IsChasing); // it alerted someone: it chases at once
        Assert.Equal(0, left.WaitForChaseCalls); // facing away, they had not seen the player

        // A second step is needed: the first one only marks the neighbours alert, and the wider
        // cone that lets them see a player behind their backs appears on their next update.
        a.Host.Step();
        Assert.Equal(360f, left.deteksiRadius);
        Assert.True(left.WaitForChaseCalls > 0);
        Assert.True(right.WaitForChaseCalls > 0);
        Assert.Equal(0, far.WaitForChaseCalls);
    }

    [Fact]
    public void With_twenty_five_enemies_around_the_alarm_counts_at_most_twenty_and_logs_only_on_change()
    {
        var a = EnemyAiArena.Make();
        a.Recorder(new Vector3(0.25f, 0, 0.25f), 0f, "Sentry");
        // Four rows of six, 2 m apart, all behind the sentry. The farthest stands 6 m aside and 8
        // m back, 10 m in all, so distance excludes nobody and only the cap can bring 25 down to
        // 20.
        for (int i = 0; i < 24; i++)
            a.Recorder(new Vector3(-5.75f + (i % 6) * 2f, 0, -1.75f - (i / 6) * 2f), 180f, "E" + i);
        a.PlacePlayer(new Vector3(0.25f, 0, 8.25f));
        a.Seconds(1f);
        var lines = a.W.Log.Entries.Where(e => e.Text.StartsWith("Sentry alerted", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal("Sentry alerted 20 enemies within 15 units", l.Text));
        // One second is 60 updates, so a line logged per update would go far beyond this bound. A
        // few lines are tolerated because the count may change while the group moves.
        Assert.True(lines.Count < 5, $"{lines.Count} alarm lines in one second");
    }
}

public class EnemyAiChaseTests
{
    [Fact]
    public void A_patroller_chases_a_player_it_sees_stops_at_attack_range_and_shoots()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Patroller(new Vector3(0, 0, -6));
        a.PlacePlayer(new Vector3(0, 0, 3));
        bool chased = false;
        for (int f = 0; f < 60 * 4; f++)
        {
            a.Host.Step();
            // The chase is over by the time the loop ends, so it has to be remembered as it
            // happens; the final state alone could not show that it took place.
            chased |= ai.IsChasing;
        }
        Assert.True(chased);
        float d = Vector3.Distance(MathUtil.Flat(ai.Transform.Position), MathUtil.Flat(a.Player!.Transform.Position));
        // The enemy starts 9 m away and stops once inside chaseDistance. The 0.6 m on top is
        // tolerance for where it comes to rest, and the lower bound catches one that runs on into
        // the player.
        Assert.InRange(d, 3f, ai.chaseDistance + 0.6f);
        Assert.False(ai.IsChasing);
        Assert.True(ai.ShotsAimed >= 1);
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Fact]
    public void A_patroller_does_not_notice_a_player_behind_a_wall_until_hit()
    {
        // The pair is the wall's centre and size: it spans X from -6 to 6 and is half a metre
        // thick around Z = 0.
        var a = EnemyAiArena.Make((new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f)));
        var ai = a.Patroller(new Vector3(0, 0, -4));
        a.PlacePlayer(new Vector3(0, 0, 4f)); // in its cone, 8 m off, the wall between
        a.Seconds(1f);
        Assert.False(ai.siaga);
        Assert.False(ai.IsChasing);
        // From (0, -4) this is 8.5 m away at about 62 degrees, within range and cone. The line of
        // sight passes X = 6 at Z = -0.8, clear of the wall's near face at -0.25.
        a.MovePlayer(new Vector3(7.5f, 0, 0f)); // beside the wall's end: in plain view
        a.Seconds(0.3f);
        Assert.True(ai.siaga);
    }

    [Fact]
    public void A_chase_goes_around_a_wall_and_never_through_it()
    {
        var a = EnemyAiArena.Make((new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f)));
        var ai = a.Patroller(new Vector3(0, 0, -4));
        a.PlacePlayer(new Vector3(0, 0, 4.5f));
        EnemyAiArena.Health(ai).isdamage = true; // shot from behind the wall: alert, it knows where the player is
        for (int f = 0; f < 60 * 8; f++)
        {
            a.Host.Step();
            var p = ai.Transform.Position;
            // Checked on every frame, since an enemy that cut through the wall would end in the
            // same place as one that went around. The limits are the wall's half extents plus 0.2
            // m in X and 0.25 m in Z.
            Assert.False(MathF.Abs(p.X) < 6.2f && MathF.Abs(p.Z) < 0.5f, $"inside the wall at {p} (frame {f})");
        }
        var end = ai.Transform.Position;
        Assert.True(end.Z > 0.5f, $"still behind the wall at {end}");
        Assert.True(Vector3.Distance(MathUtil.Flat(end), MathUtil.Flat(a.Player!.Transform.Position)) <= ai.chaseDistance + 0.6f);
    }

    [Fact]
    public void A_player_who_outruns_the_chase_is_given_up_and_the_patrol_resumes_from_its_pause()
    {
        var a = EnemyAiArena.Make();
        var route = new[] { new Vector3(-4, 0, -15), new Vector3(4, 0, -15) };
        var ai = a.Patroller(new Vector3(-4, 0, -15), 90f, route);
        a.PlacePlayer(new Vector3(0, 0, -30)); // off the floor, far away
        a.Seconds(0.5f);
        Assert.True(ai.IsPatrolPausing); // at its first point
        a.MovePlayer(new Vector3(4, 0, -15)); // 8 m ahead while it pauses
        bool chased = false, gaveUp = false, resumed = false;
        for (int f = 0; f < 60 * 10; f++)
        {
            // Run off north at 9 m/s, faster than the chase, up to the far wall.
            var p = a.Player!.Transform.Position;
            // The player stays put until the chase has begun, otherwise he might leave before
            // being noticed. Each frame moves him 0.15 m, so the 34 m from Z = -15 to 19 take just
            // under four seconds of the ten.
            if (chased && p.Z < 19f) a.MovePlayer(p + new Vector3(0, 0, 9f / 60f));
            a.Host.Step();
            chased |= ai.IsChasing;
            // The flags build on each other: giving up counts only after a chase, and patrolling
            // only after giving up. Without that order the patrol state from before the chase
            // could satisfy the test.
            if (chased && !ai.IsChasing && !ai.siaga) gaveUp = true;
            if (gaveUp && ai.isPatrolling) resumed = true;
        }
        Assert.True(chased);
        Assert.True(gaveUp);
        Assert.True(resumed);
        // Back on its route.
        float nearest = route.Min(r => Vector3.Distance(MathUtil.Flat(ai.Transform.Position), r));
        // Both outcomes are valid at the moment the loop stops: the enemy is either walking to a
        // point, with a path, or pausing at one, without a path but within a metre of it.
        Assert.True(ai.agent!.HasPath || nearest < 1f, $"idle off its route at {ai.Transform.Position}");
    }

    [Fact]
    public void A_removed_player_is_forgotten_and_a_new_one_is_found()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Patroller(new Vector3(0, 0, -6));
        var first = a.PlacePlayer(new Vector3(0, 0, 2));
        a.Seconds(0.5f);
        Assert.True(ai.IsChasing);
        a.W.Destroy(first);
        a.Seconds(1f);
        Assert.False(ai.HasTarget);
        Assert.False(ai.IsChasing);
        Assert.False(ai.siaga);
        Assert.Equal(0, a.W.Log.Exceptions);

        // Placed relative to where the enemy now stands and faces, because the first chase moved
        // and turned it. Eight metres ahead is inside both the cone and the detection radius.
        a.PlacePlayer(ai.Transform.Position + ai.Transform.Forward * 8f);
        a.Seconds(0.6f);
        Assert.True(ai.HasTarget);
        Assert.Same(a.Player, ai.Player);
        Assert.True(ai.siaga);
        // How far the enemy gets in 0.6 s is not fixed, so any sign of a reaction is accepted:
        // chasing, attacking, waiting to chase, or having aimed already.
        Assert.True(ai.IsChasing || ai.IsAttacking || ai.IsWaitingToChase || ai.ShotsAimed > 0);
    }

    [Fact]
    public void Without_a_player_the_enemy_waits_and_finds_one_within_half_a_second()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        a.Seconds(2f);
        Assert.False(ai.HasTarget);
        Assert.Equal(0, ai.WaitForChaseCalls + ai.HandleAttackingCalls);
        a.PlacePlayer(new Vector3(0.25f, 0, 7.25f));
        // That is 33 frames: half a second for the search to come round, plus a few frames for the
        // enemy to act on the player it found.
        a.Seconds(0.55f);
        Assert.True(ai.HasTarget);
        Assert.True(ai.WaitForChaseCalls > 0);
    }
}

public class EnemyAiDetourTests
{
    /// <summary>
    /// Leaves the enemy with a target 8 m straight ahead after one step, since a detour is planned
    /// around a known player.
    /// </summary>
    static (EnemyAiArena, RecordingEnemyAI) Seen()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        a.PlacePlayer(new Vector3(0.25f, 0, 8.25f));
        a.Host.Step();
        return (a, ai);
    }

    [Fact]
    public void A_detour_heads_for_a_point_beside_the_player_and_chases_on_arrival()
    {
        var (a, ai) = Seen();
        ai.FindPathAroundObstacle();
        float off = Vector3.Distance(ai.agent!.Destination, a.Player!.Transform.Position);
        // The detour point lies 2 to 3.5 m from the player, with a hundredth of a metre allowed
        // for rounding at each end.
        Assert.InRange(off, 1.99f, 3.51f);
        // At 5 m/s the three seconds cover up to 15 m, more than the 11.5 m that the farthest
        // possible detour point can be away.
        ai.agent.speed = 5f;
        a.Seconds(3f);
        Assert.Equal(1, ai.ChasePlayerCalls);
        // Arrived beside the player, inside attack range: the chase it resumed has already stopped there.
        Assert.True(Vector3.Distance(ai.Transform.Position, a.Player.Transform.Position) <= ai.chaseDistance);
        Assert.False(ai.IsChasing);
    }

    [Fact]
    public void A_detour_that_never_arrives_gives_up_after_its_timeout_and_a_new_detour_replaces_the_old()
    {
        var (a, ai) = Seen();
        ai.agent!.speed = 0f; // stands: never arrives
        ai.FindPathAroundObstacle();
        a.Seconds(1f);
        ai.FindPathAroundObstacle();
        // This reaches 0.8 s past the first detour's timeout but stays 0.2 s short of the
        // second's. A count of zero therefore proves that the second call cancelled the first
        // timer.
        a.Seconds(ai.detourTimeout - 0.2f);
        Assert.Equal(0, ai.ChasePlayerCalls);
        a.Seconds(0.5f);
        Assert.Equal(1, ai.ChasePlayerCalls);
        Assert.True(ai.IsChasing);
        // The extra two seconds would reveal a timer that was left behind and called the chase a
        // second time.
        a.Seconds(2f);
        Assert.Equal(1, ai.ChasePlayerCalls);
    }
}

public class EnemyAiEvadeAndStunTests
{
    [Fact]
    public void A_player_inside_the_evade_distance_starts_an_evasion_after_a_quarter_second()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        a.PlacePlayer(new Vector3(0.25f, 0, 2.25f));
        a.Host.Step();
        Assert.True(ai.IsEvadeCooldown); // scheduled at once, so no second one stacks
        a.Seconds(0.2f);
        Assert.Equal(0, ai.StartEvadingCalls);
        // Together with the 0.2 s before it this makes 0.3 s, so the two checks bracket the
        // quarter-second delay from both sides.
        a.Seconds(0.1f);
        Assert.Equal(1, ai.StartEvadingCalls);
    }

    [Fact]
    public void An_evasion_pending_when_the_enemy_is_pooled_does_not_block_evasions_after_its_return()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        a.PlacePlayer(new Vector3(0.25f, 0, 2.25f));
        a.Host.Step();
        Assert.True(ai.IsEvadeCooldown);
        ai.GameObject.SetActive(false);
        // Twice the delay passes while the enemy is switched off, so a pending evasion that
        // survived deactivation would have been counted by now.
        a.Seconds(0.5f);
        Assert.Equal(0, ai.StartEvadingCalls);
        ai.GameObject.SetActive(true);
        // The cooldown flag must be cleared by the switch-off and return. If it stayed set, with
        // its scheduled evasion gone, nothing would reset it and no new evasion could be
        // scheduled.
        Assert.False(ai.IsEvadeCooldown);
        a.Seconds(0.35f);
        Assert.Equal(1, ai.StartEvadingCalls);
    }

    [Fact]
    public void A_patroller_backs_away_from_a_player_who_comes_too_close()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Patroller(new Vector3(0, 0, 0));
        a.PlacePlayer(new Vector3(0, 0, 2));
        EnemyAiArena.Health(ai).isdamage = true;
        bool evaded = false;
        float farthest = 0f;
        for (int f = 0; f < 90; f++)
        {
            a.Host.Step();
            evaded |= ai.IsEvading;
            // The largest distance is kept because the enemy may come closer again once the
            // evasion ends. It starts 2 m away, so passing 3.5 m means it really gained ground.
            farthest = MathF.Max(farthest, Vector3.Distance(MathUtil.Flat(ai.Transform.Position), MathUtil.Flat(a.Player!.Transform.Position)));
        }
        Assert.True(evaded);
        Assert.True(farthest > 3.5f, $"got only {farthest} m away");
    }

    [Fact]
    public void A_slam_stuns_for_three_seconds_holding_the_enemy_still()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Patroller(new Vector3(0, 0, -6));
        a.PlacePlayer(new Vector3(0, 0, 3));
        a.Seconds(0.5f);
        Assert.True(ai.IsChasing);
        ai.KenaSlam();
        Assert.Contains("stun", a.W.Log.Entries.Select(e => e.Text));
        Assert.False(ai.isActive);
        Assert.False(ai.siaga);
        a.Seconds(0.8f);
        Assert.Equal("Knocked", ai.anim!.GetCurrentStateName());
        // The position is taken 0.8 s into the stun, once the knocked animation is showing, and
        // compared at 2.8 s. The last check at 3.1 s then finds the enemy released.
        var held = ai.Transform.Position;
        a.Seconds(2.0f);
        Assert.False(ai.isActive);
        Assert.True(ai.agent!.IsStopped);
        Assert.True(Vector3.Distance(held, ai.Transform.Position) < 0.05f);
        a.Seconds(0.3f);
        Assert.True(ai.isActive);
        Assert.False(ai.agent.IsStopped);
    }

    [Fact]
    public void A_second_slam_during_a_stun_starts_the_count_again()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Patroller(new Vector3(0, 0, 0));
        a.PlacePlayer(new Vector3(0, 0, 8));
        a.Host.Step();
        ai.KenaSlam();
        a.Seconds(2.5f);
        ai.KenaSlam();
        a.Seconds(1.5f); // 4 s after the first slam
        Assert.False(ai.isActive);
        // Now 3.2 s after the second slam. At the check before, only 1.5 s of the new stun had
        // passed although the first would have run out, so the second slam restarts the three
        // seconds.
        a.Seconds(1.7f);
        Assert.True(ai.isActive);
        Assert.Equal(2, a.W.Log.Count("stun"));
    }

    [Fact]
    public void A_slam_reaching_a_switched_off_enemy_only_logs()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Patroller(new Vector3(0, 0, 0));
        a.PlacePlayer(new Vector3(0, 0, 8));
        a.Host.Step();
        ai.GameObject.SetActive(false);
        ai.KenaSlam();
        Assert.Equal(1, a.W.Log.Count("stun"));
        // A stun begun on a switched-off enemy could leave it inactive when it comes back from the
        // pool, so the slam must not touch isActive here.
        Assert.True(ai.isActive);
        Assert.False(ai.IsStunned);
        Assert.Equal(0, a.W.Log.Errors);
    }

    [Fact]
    public void An_enemy_that_dies_while_stunned_stays_inactive()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Patroller(new Vector3(0, 0, 0));
        a.PlacePlayer(new Vector3(0, 0, 8));
        a.Host.Step();
        ai.KenaSlam();
        a.Seconds(1f);
        EnemyAiArena.Health(ai).isDead = true;
        // Four seconds after the slam the stun's own end is past. It must not set isActive again
        // on an enemy that died in the meantime.
        a.Seconds(3f);
        Assert.False(ai.isActive);
        ai.KenaSlam(); // a slam on a corpse only logs
        Assert.Equal(2, a.W.Log.Count("stun"));
        Assert.False(ai.IsStunned);
    }
}

public class EnemyAiPatrolTests
{
    [Fact]
    public void A_patroller_walks_its_points_in_turn_pausing_a_second_at_each()
    {
        var a = EnemyAiArena.Make();
        var route = new[] { new Vector3(-4, 0, 0), new Vector3(4, 0, 0) };
        var ai = a.Patroller(new Vector3(-4, 0, 0), 90f, route);
        a.PlacePlayer(new Vector3(0, 0, -30));
        var reached = new List<int>();
        int pauseFrames = 0;
        for (int f = 0; f < 60 * 16; f++)
        {
            a.Host.Step();
            if (ai.IsPatrolPausing) pauseFrames++;
            // A point is recorded only when it differs from the last one recorded, so standing
            // within 0.6 m of it for a whole pause adds a single entry.
            for (int i = 0; i < route.Length; i++)
                if (Vector3.Distance(MathUtil.Flat(ai.Transform.Position), route[i]) < 0.6f && (reached.Count == 0 || reached[^1] != i))
                    reached.Add(i);
        }
        // Out and back at least twice: 0, 1, 0, 1.
        Assert.True(reached.Count >= 4, string.Join(",", reached));
        Assert.Equal(0, reached[0]);
        Assert.Equal(1, reached[1]);
        // A second per arrival, at least three arrivals (frames are 1/60 s).
        Assert.True(pauseFrames >= 3 * 59, $"{pauseFrames} pause frames");
    }

    [Fact]
    public void Steering_blends_the_local_direction_into_the_animator_and_a_chase_runs()
    {
        var a = EnemyAiArena.Make();
        var route = new[] { new Vector3(-6, 0, 0), new Vector3(6, 0, 0) };
        var ai = a.Patroller(new Vector3(-6, 0, 0), 90f, route);
        a.PlacePlayer(new Vector3(0, 0, -30));
        a.Seconds(2.5f); // paused, then walking east, facing its way
        Assert.True(ai.agent!.HasPath);
        // Vertical near 1 with Horizontal near 0 means the steering points along the enemy's own
        // forward. An enemy walking sideways or still turning would show up in Horizontal.
        Assert.True(ai.anim!.GetFloat("Vertical") > 0.8f, $"Vertical {ai.anim.GetFloat("Vertical")}");
        Assert.InRange(ai.anim.GetFloat("Horizontal"), -0.2f, 0.2f);
        Assert.False(ai.anim.GetBool("run"));
        Assert.Equal("Walk", ai.anim.GetCurrentStateName());

        a.MovePlayer(ai.Transform.Position + ai.Transform.Forward * 8f);
        a.Seconds(0.3f);
        Assert.True(ai.IsChasing);
        Assert.True(ai.anim.GetBool("run"));
        Assert.Equal("Run", ai.anim.GetCurrentStateName());
    }

    [Fact]
    public void A_pooled_enemy_switched_off_during_a_pause_patrols_again_when_handed_out()
    {
        var a = EnemyAiArena.Make();
        var route = new[] { new Vector3(-4, 0, 0), new Vector3(4, 0, 0) };
        var ai = a.Patroller(new Vector3(-4, 0, 0), 90f, route);
        a.PlacePlayer(new Vector3(0, 0, -30));
        a.Seconds(0.5f);
        Assert.True(ai.IsPatrolPausing);
        ai.GameObject.SetActive(false);
        a.Seconds(1f);
        ai.GameObject.SetActive(true);
        // What the pool does when it hands an enemy out.
        ai.isPatrolling = true;
        ai.GoToNextPatrolPoint();
        a.Seconds(8f);
        Assert.True(Vector3.Distance(MathUtil.Flat(ai.Transform.Position), route[1]) < 1f || ai.agent!.HasPath,
            $"stuck at {ai.Transform.Position}");
        // Index 0 by itself could mean that the route never advanced, or that it wrapped round
        // after the second point. It is accepted only while a pause is running.
        Assert.True(ai.CurrentPatrolIndex != 0 || ai.IsPatrolPausing);
    }
}

public class EnemyAiSandboxTests
{
    [Fact]
    public void The_ai_room_builds_its_enemies_which_patrol_and_notice_the_player_walking_into_view()
    {
        var host = new HeadlessHost();
        Breachline.Game.Content.GameContent.Register(host.World);
        Assert.True(host.Load(Breachline.Game.Content.Scenes.SandboxAi.SceneName));
        host.RunSeconds(3f);
        var reg = EnemyAiRegistry.Of(host.World);
        // The patrollers, then the melee room's enemies, then the ranged room's.
        Assert.Equal(Breachline.Game.Content.Scenes.SandboxAi.Enemies.Length + Breachline.Game.Content.Scenes.SandboxMelee.Enemies.Length
            + Breachline.Game.Content.Scenes.SandboxRanged.EnemyCount, reg.Count);
        for (int i = 0; i < reg.Count; i++)
        {
            Assert.True(reg[i].HasTarget);
            Assert.False(reg[i].siaga); // nobody sees the player at its start
        }
        // The enemy walking the east side comes toward the player put in front of it.
        var east = reg[2];
        var player = host.World.FindWithTag("Player")!;
        var rb = player.GetComponent<Rigidbody>()!;
        // Seven metres ahead falls between the attack range and the detection radius, so the enemy
        // should notice the player and start closing in.
        rb.MovePosition(east.Transform.Position + east.Transform.Forward * 7f);
        host.RunSeconds(1.5f);
        Assert.True(east.siaga);
        Assert.True(east.IsChasing || east.IsAttacking || east.ShotsAimedSoFar() > 0);
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void The_overlay_is_described_in_plain_values_for_each_active_enemy()
    {
        var a = EnemyAiArena.Make();
        var seen = a.Recorder(new Vector3(0.25f, 0, 0.25f), 0f, "Seen");
        var off = a.Recorder(new Vector3(6.25f, 0, 0.25f), 0f, "Off");
        a.PlacePlayer(new Vector3(0.25f, 0, 8.25f));
        a.Host.Step();
        off.GameObject.SetActive(false);
        Assert.True(EnemyAiDebug.Describe(a.W, 0, out var pos, out var fwd, out float half, out float range, out float attack, out bool alert, out var state));
        Assert.Equal(seen.Transform.Position, pos);
        Assert.Equal(seen.Transform.Forward, fwd);
        Assert.Equal(seen.deteksiRadius, half);
        Assert.Equal(10f, range);
        Assert.Equal(5f, attack);
        Assert.True(alert);
        Assert.Equal(seen.StateName, state);
        // The second enemy is still in the world but switched off, so the call reports that there
        // is nothing to draw for index 1.
        Assert.False(EnemyAiDebug.Describe(a.W, 1, out _, out _, out _, out _, out _, out _, out _));
    }
}

internal static class EnemyAiTestExtensions
{
    /// <summary>
    /// Only PatrolEnemyAI has a shot counter to read. Other enemy types give 0, which leaves the
    /// caller to rely on its chasing and attacking checks.
    /// </summary>
    public static int ShotsAimedSoFar(this EnemyAI ai) => ai is PatrolEnemyAI p ? p.ShotsAimed : 0;
}
