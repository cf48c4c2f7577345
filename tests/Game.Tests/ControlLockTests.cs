using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Xunit;

namespace Breachline.Game.Tests;

/// <summary>Each taker of the character's control gives back only its own lock.</summary>
public class ControlLockTests
{
    [Theory]
    [InlineData(ControlLock.Dialogue)]
    [InlineData(ControlLock.Cutscene)]
    [InlineData(ControlLock.Shop)]
    public void A_knockbacks_end_keeps_a_lock_taken_during_its_slide(ControlLock outside)
    {
        var h = HealthArena.Make("Victoria"); // control back at once after a slide
        h.P.KnockBack(Vector3.UnitX, 1f);
        h.RunReal(0.2f);
        h.P.Lock(outside);

        h.RunReal(0.6f); // the slide is over and its recovery has run

        Assert.True(h.P.disable, "the knockback released a lock it did not take");
        Assert.Equal(outside, h.P.Locks);
        Assert.True(h.P.isActive);
        h.P.Unlock(outside);
        Assert.False(h.P.disable);
    }

    [Fact]
    public void A_knockback_during_a_lock_is_ignored_and_releases_nothing()
    {
        var h = HealthArena.Make("Victoria");
        h.P.Lock(ControlLock.Dialogue);
        var start = h.Position;

        h.P.KnockBack(Vector3.UnitX, 3f);
        h.RunReal(1f);

        Assert.Equal(ControlLock.Dialogue, h.P.Locks);
        Assert.Equal(start.X, h.Position.X, 2);
    }

    [Fact]
    public void A_throws_recovery_keeps_a_lock_taken_from_outside()
    {
        var h = HealthArena.Make("Lucas");
        Assert.True(h.P.TryCastGrenade());
        h.Host.Step(2);
        Assert.Equal(ControlLock.Throw, h.P.Locks);
        h.P.Lock(ControlLock.Shop);

        h.RunReal(1f); // Lucas's control comes back 0.75 s after the throw

        Assert.Equal(ControlLock.Shop, h.P.Locks);
        Assert.True(h.P.disable);
    }

    [Fact]
    public void A_knockbacks_recovery_does_not_release_a_throw_taken_after_the_slide()
    {
        var h = HealthArena.Make("Vincent"); // the knockback's recovery waits 1 s after the slide
        h.P.KnockBack(Vector3.UnitX, 1f);
        h.RunReal(1.2f);
        Assert.False(h.P.disable);
        Assert.True(h.P.TryCastGrenade());
        h.Host.Step(2);

        h.RunReal(0.4f); // 1.6 s: past the knockback's recovery, before the throw's own (2.2 s)

        Assert.True(h.P.IsLocked(ControlLock.Throw));
        h.RunReal(0.7f);
        Assert.False(h.P.disable);
    }

    [Fact]
    public void A_shocks_end_leaves_a_knockback_that_came_during_it_sliding_with_control_off()
    {
        var h = HealthArena.Make("Victoria");
        h.P.Shock(Vector3.UnitZ, 1f);
        Assert.Equal(ControlLock.Shock, h.P.Locks);
        Assert.False(h.P.disable); // a shock does not take control away
        h.RunReal(0.2f);
        h.P.KnockBack(Vector3.UnitX, 1f);

        h.RunReal(0.4f); // the shock's slide is over, the knockback's is not

        Assert.Equal(ControlLock.Knock, h.P.Locks);
        Assert.False(h.P.isActive);
        h.RunReal(0.2f);
        Assert.Equal(ControlLock.None, h.P.Locks);
        Assert.True(h.P.isActive);
    }

    [Fact]
    public void Death_holds_the_character_without_taking_control()
    {
        var h = HealthArena.Make();
        h.P.TakeDamage(100000f);
        Assert.True(h.P.IsLocked(ControlLock.Dead));
        Assert.False(h.P.disable);
    }
}
