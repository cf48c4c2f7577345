/*
 * Checks the patrol pause by counting host frames, so a timing error of a single frame fails a
 * test. Patrolling builds an arena with one started enemy and no player, and the tests give it a
 * route, which begins a pause. FramesPausing then steps the world until the pause ends. Time
 * scale, an explicit stop and deactivation are varied in between to show what stretches, cancels
 * or restarts the count.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

/// <summary>The pause at a patrol point: one second of scaled time, frame for frame, then the next point.</summary>
public class EnemyAiPauseTests
{
    static (EnemyAiArena a, RecordingEnemyAI ai) Patrolling()
    {
        var a = EnemyAiArena.Make();
        var ai = a.Recorder(new Vector3(0.25f, 0, 0.25f));
        a.Host.Step(); // started; no player: it only patrols
        return (a, ai);
    }

    /// <summary>
    /// The 1000-frame cap turns a pause that never ends into a failed comparison instead of a hung
    /// test run.
    /// </summary>
    static int FramesPausing(EnemyAiArena a, EnemyAI ai)
    {
        int frames = 0;
        while (ai.IsPatrolPausing && frames < 1000)
        {
            a.Host.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void A_pause_lasts_one_scaled_second_then_the_enemy_walks_to_the_next_point(float scale, int frames)
    {
        var (a, ai) = Patrolling();
        a.W.Time.TimeScale = scale;
        ai.SetPatrolPoints([new Vector3(6, 0, 0.25f), new Vector3(-6, 0, 0.25f)]);
        Assert.True(ai.IsPatrolPausing);
        Assert.False(ai.isPatrolling);
        Assert.Equal("no player", ai.StateName);

        Assert.Equal(frames, FramesPausing(a, ai));
        Assert.True(ai.isPatrolling);
        // The index is already 1 while the destination is still point 0 (X = 6), so it names the
        // point after the one being walked to.
        Assert.Equal(1, ai.CurrentPatrolIndex);
        Assert.Equal(6f, ai.agent!.Destination.X, 3);
    }

    [Fact]
    public void Nothing_counts_the_pause_at_time_scale_zero()
    {
        var (a, ai) = Patrolling();
        a.W.Time.TimeScale = 0f;
        ai.SetPatrolPoints([new Vector3(6, 0, 0.25f)]);
        a.Host.Step(300);
        Assert.True(ai.IsPatrolPausing);
        a.W.Time.TimeScale = 1f;
        Assert.Equal(60, FramesPausing(a, ai));
    }

    [Fact]
    public void A_stopped_pause_walks_nowhere_and_a_new_one_counts_from_its_own_start()
    {
        var (a, ai) = Patrolling();
        ai.SetPatrolPoints([new Vector3(6, 0, 0.25f)]);
        a.Host.Step(30);
        ai.StopPatrolCoroutine();
        Assert.False(ai.IsPatrolPausing);
        // Sixty frames outlast the 30 the stopped pause had left, so a leftover count would show
        // up here as a started walk.
        a.Host.Step(60);
        Assert.False(ai.isPatrolling);
        Assert.Equal(0, ai.CurrentPatrolIndex);

        ai.GoToNextPatrolPoint();
        Assert.Equal(60, FramesPausing(a, ai));
        Assert.True(ai.isPatrolling);
    }

    [Fact]
    public void Deactivation_ends_a_pause_and_the_pooled_enemy_pauses_afresh_when_it_gets_its_route_again()
    {
        var (a, ai) = Patrolling();
        ai.SetPatrolPoints([new Vector3(6, 0, 0.25f)]);
        a.Host.Step(40);
        ai.GameObject.SetActive(false);
        Assert.False(ai.IsPatrolPausing);
        // With the 40 frames before it this makes 80, more than a whole pause.
        a.Host.Step(40);
        ai.GameObject.SetActive(true);
        Assert.False(ai.IsPatrolPausing);
        ai.SetPatrolPoints([new Vector3(6, 0, 0.25f)]);
        Assert.Equal(60, FramesPausing(a, ai));
        Assert.True(ai.isPatrolling);
    }
}
