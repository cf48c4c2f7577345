/*
 * Checks how GameTime arrives at the time scale in force: the lowest of the base scale and the
 * scales requested by owners, where a second request from one owner replaces its first. Two tests
 * drive a bare GameTime. The third runs a headless host, because it checks that a destroyed
 * owner's request is dropped as the host steps.
 */
using Breachline.Engine;
using Xunit;

namespace Breachline.Engine.Tests;

public class TimeScaleRequestTests
{
    sealed class Owner : Behaviour { }

    /// <summary>Requests as "owner:scale" (a negative scale releases the owner's request); then the scale in force.</summary>
    [Theory]
    [InlineData("", 1f)]
    [InlineData("a:0.1", 0.1f)]
    [InlineData("a:0.1 b:0", 0f)]                  // a pause over a slow motion
    [InlineData("a:0.1 b:0 b:-", 0.1f)]            // the pause's end leaves the slow motion
    [InlineData("a:0.1 b:0 a:- b:-", 1f)]
    [InlineData("a:0.5 a:0.2", 0.2f)]              // asking again replaces the owner's request
    [InlineData("a:0.2 a:0.5", 0.5f)]
    [InlineData("a:0.5 b:2", 0.5f)]                // the lowest wins, also over a faster one
    [InlineData("b:- a:0.3", 0.3f)]                // releasing what one never held changes nothing
    [InlineData("a:-1", 0f)]                       // never negative
    public void The_lowest_request_wins_and_each_owner_takes_back_only_its_own(string steps, float expected)
    {
        var time = new GameTime();
        var owners = new Dictionary<string, object> { ["a"] = new object(), ["b"] = new object() };
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            var owner = owners[parts[0]];
            // A bare "-" releases, while "-1" is parsed and requested as a number, which puts the
            // scale at 0. The invariant culture keeps "0.1" readable on machines that use a
            // decimal comma.
            if (parts[1] == "-") time.ReleaseScale(owner);
            else time.RequestScale(owner, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, time.TimeScale);
    }

    [Fact]
    public void The_base_scale_and_the_requests_combine_and_setting_the_base_keeps_every_request()
    {
        var time = new GameTime();
        var pause = new object();
        time.TimeScale = 0.5f;
        time.RequestScale(pause, 0.8f);
        // The lower of 0.5 and 0.8 applies; multiplying them would give 0.4.
        Assert.Equal(0.5f, time.TimeScale);
        time.RequestScale(pause, 0f);
        // The base changes beneath the pause: the scale in force stays 0, and the new base shows
        // once the request is released.
        time.TimeScale = 1f;
        Assert.Equal((0f, 1f, 1), (time.TimeScale, time.BaseTimeScale, time.ScaleRequestCount));
        Assert.Equal(0f, time.RequestedScale(pause));
        Assert.True(time.ReleaseScale(pause));
        Assert.False(time.ReleaseScale(pause));
        Assert.Null(time.RequestedScale(pause));
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void A_destroyed_owner_loses_its_request_before_the_next_frame_is_timed()
    {
        var host = new HeadlessHost();
        var owner = host.World.CreateObject("Pauser").AddComponent<Owner>();
        var other = new object();
        host.World.Time.RequestScale(owner, 0f);
        host.World.Time.RequestScale(other, 0.5f);
        host.Step();
        Assert.Equal(0f, host.World.Time.FrameDeltaTime);

        // With the pausing component gone, the other owner's 0.5 is what is left, so the very next
        // frame lasts 0.5 / 60 s of game time.
        owner.Destroy(owner.GameObject);
        host.Step();

        Assert.Equal(1, host.World.Time.ScaleRequestCount);
        Assert.Equal(0.5f / 60f, host.World.Time.FrameDeltaTime, 5);
    }
}
