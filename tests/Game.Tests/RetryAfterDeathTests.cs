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
        Assert.True(gun!.Transform.IsChildOf(players[0].Transform));
        Assert.Equal(0, world.Log.Exceptions);
    }

    [Fact]
    public void Retry_clicked_before_the_dead_player_is_removed_gives_the_new_player_the_weapon()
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
        host.MouseTo(at);
        host.Send(InputEvent.MouseDown(MouseButton.Left));
        host.Step();
        host.Send(InputEvent.MouseUp(MouseButton.Left));
        host.Step(2);

        Assert.False(lose.ActiveInHierarchy);
        AssertOnePlayerWithItsWeapon(world);
        host.RunSeconds(5f); // past the old body's removal time
        AssertOnePlayerWithItsWeapon(world);
    }

    /// <summary>The fuzzed input that found it: the player dies at about 47 s and a touch presses Retry at about 59 s.</summary>
    [Fact]
    public void The_recorded_fuzz_run_keeps_a_weapon_after_its_touch_retry()
    {
        var host = Arena(5);
        var world = host.World;
        var events = Replay.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "arena-retry-no-weapon.replay")));
        var replay = new Replay.Player(events);
        int loads = 0;
        world.Scenes.SceneLoaded += _ => loads++;
        for (int frame = 0; frame < 6000; frame++)
        {
            replay.Feed(world.Input, host.Elapsed);
            host.Step();
        }
        Assert.Equal(1, loads);
        AssertOnePlayerWithItsWeapon(world);
    }
}
