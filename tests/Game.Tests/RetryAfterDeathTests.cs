using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// A Retry pressed while the dead player still lies on the floor (it is removed 3 s of game time after its
/// death and survives loads until then): the reloaded arena has one player, with its weapon.
/// </summary>
public class RetryAfterDeathTests
{
    static HeadlessHost Arena(int seed)
    {
        var host = new HeadlessHost(seed);
        GameContent.Register(host.World);
        Assert.True(host.Load(SandboxArena.SceneName));
        return host;
    }

    static void AssertOnePlayerWithItsWeapon(World world)
    {
        var players = world.FindObjectsOfType<PlayerController>();
        Assert.Single(players);
        Assert.Equal("Player", players[0].GameObject.Tag);
        var gun = PlayerGunStat.FindPlayerWeapon(world);
        Assert.NotNull(gun);
        Assert.True(gun.Transform.IsChildOf(players[0].Transform));
        Assert.Equal(0, world.Log.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Retry_pressed_before_the_dead_player_is_removed_gives_the_new_player_the_weapon(bool touch)
    {
        var host = Arena(5);
        var world = host.World;
        host.Step();
        world.FindObjectOfType<PlayerController>()!.TakeDamage(10_000f);
        var lose = GameManager.Instance!.loseScreen!;
        for (int i = 0; i < 60 * 20 && !lose.ActiveInHierarchy; i++) host.Step();
        Assert.True(lose.ActiveInHierarchy);
        Assert.Single(world.FindGameObjectsWithTag("Dead")); // the body still waits for its removal

        var retry = lose.GetComponent<LoseScreen>()!.retryButton!;
        var r = retry.GetComponent<RectTransform>()!;
        r.GetLocalRect(out var min, out var max);
        var at = r.LocalToScreen((min + max) * 0.5f);
        if (touch)
        {
            host.TouchDown(1, at);
            host.Step();
            host.TouchUp(1);
        }
        else
        {
            host.MouseTo(at);
            host.Send(InputEvent.MouseDown(MouseButton.Left));
            host.Step();
            host.Send(InputEvent.MouseUp(MouseButton.Left));
        }
        host.Step(2);

        Assert.False(lose.ActiveInHierarchy);
        AssertOnePlayerWithItsWeapon(world);
        host.RunSeconds(5f); // past the old body's removal time
        AssertOnePlayerWithItsWeapon(world);
    }
}
