using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests;

/// <summary>A dead character does nothing more of its own: no turn, no shot.</summary>
public class PlayerDeathTests
{
    [Theory]
    [InlineData("Lucas")]
    [InlineData("Victoria")]
    [InlineData("Vincent")]
    public void A_character_killed_while_firing_neither_turns_nor_fires_again(string character)
    {
        var r = new ArmedRange(character);
        r.PointAt(new Vector3(6f, 0f, 0f));
        r.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        r.Seconds(1f);
        Assert.True(r.Gun.BulletsFired > 0);
        // Aim far round, and die with a shot on its way and the turn under way.
        r.PointAt(new Vector3(-6f, 0f, -1f));
        for (int i = 0; i < 120 && r.Gun.PendingShots == 0; i++) r.Host.Step();
        Assert.True(r.Gun.PendingShots > 0);
        r.Player.TakeDamage(100_000f);
        Assert.True(r.Player.HasDied);
        var facing = r.Player.Transform.Rotation;
        int fired = r.Gun.BulletsFired;

        r.Host.Step(60); // a real second: 0.1 s of game time at the death's time scale, past the shot delay
        Assert.Equal(fired, r.Gun.BulletsFired);
        Assert.True(MathUtil.Angle(facing, r.Player.Transform.Rotation) < 0.01f, "the dead character turned");
        Assert.False(r.Player.isShooting);
        Assert.Equal(0, r.W.Log.Exceptions);
    }
}
