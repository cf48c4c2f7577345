/*
 * Drives a level's exits through simulated time and checks when their lights, button, banner and
 * effect change. Most tests get a yard from ExitAtPlayer, with the player already standing on the
 * exit; the room-count and boss tests build their own RoomYard. A test then counts locked doors
 * down, presses the button or opens the boss door, and steps the host before reading the result,
 * since triggers, timers and clips move on only as frames run. The waits within a test add up, so
 * changing one shifts the checks after it.
 */
using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

public class LevelExitTests
{
    /// <summary>
    /// Returns the yard together with its only exit, which waits for lockedDoor rooms; 0 gives one
    /// that is open from the start. With runQueue a LevelLoader is added too, so that leaving has a
    /// next level to go to.
    /// </summary>
    static (RoomYard Yard, PintuPindahLevel Exit) ExitAtPlayer(int lockedDoor, bool runQueue = false)
    {
        // The exit stands where the player is: its trigger holds the player once it is switched on.
        var y = new RoomYard(new RoomYard.Options
        {
            Spawners = 0, Exits = [lockedDoor], PlayerAt = new Vector3(12, 0, 8.7f),
            Extra = (w, r) =>
            {
                if (!runQueue) return;
                // The run's queue, and its first level as an empty scene.
                w.CreateObject("LevelLoader").AddComponent<LevelLoader>();
                // The empty build action lets the scene change succeed without loading a real
                // level.
                w.Scenes.Register(LevelLoader.Boss1, _ => { });
            },
        });
        return (y, y.Exits[0]);
    }

    /// <summary>
    /// A missing object counts as hidden, so a False result does not prove that the object is
    /// there.
    /// </summary>
    static bool Shown(GameObject? go) => go.Exists() && go.ActiveSelf;

    [Fact]
    public void The_exit_counts_down_opens_at_zero_slides_its_banner_in_after_3_s_and_plays_its_effect_at_4_5_s()
    {
        var (y, exit) = ExitAtPlayer(2);
        var fx = exit.GetComponent<SfxVfxManager>()!;
        var burst = fx.events[0].particleSystem!;
        Assert.False(exit.IsUnlocked);
        Assert.True(Shown(exit.RedLight));
        Assert.False(Shown(exit.GreenLight));
        Assert.False(Shown(exit.titleInfo));
        y.Host.Step(5);
        Assert.False(Shown(exit.btnPintu)); // a locked exit gives no trigger events

        exit.UpdateLockedDoors();
        Assert.Equal(1, exit.LockedDoor);
        Assert.False(exit.IsUnlocked);
        exit.UpdateLockedDoors();
        Assert.True(exit.IsUnlocked);
        Assert.False(Shown(exit.RedLight));
        Assert.True(Shown(exit.GreenLight));
        y.Host.Step(3);
        Assert.True(Shown(exit.btnPintu), "the trigger switched on over the player raises a fresh entry");

        // The banner is due 3 s after opening: three steps and 2.9 s fall just short of it, and
        // the next 0.2 s crosses it.
        y.Seconds(2.9f);
        Assert.False(Shown(exit.titleInfo));
        y.Seconds(0.2f);
        Assert.True(Shown(exit.titleInfo));
        var rect = exit.titleInfo!.GetComponent<RectTransform>()!;
        Assert.True(rect.AnchoredPosition.Y > -150f, "sliding in from above");
        y.Seconds(0.5f);
        Assert.Equal(new Vector2(0, -150f), rect.AnchoredPosition);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, fx.audioSourceSFX!.OneShotCount);
        // The waits since opening now total 4.6 s (2.9 + 0.2 + 0.5 + 1.0), just past the effect's
        // 4.5 s; the check before stood at 3.6 s.
        y.Seconds(1.0f);
        Assert.True(burst.IsPlaying);
        Assert.Equal(1, fx.audioSourceSFX.OneShotCount);
    }

    [Fact]
    public void Counting_down_past_zero_plays_the_opening_again()
    {
        var (y, exit) = ExitAtPlayer(1);
        var fx = exit.GetComponent<SfxVfxManager>()!;
        exit.UpdateLockedDoors();
        y.Seconds(5f);
        Assert.Equal(1, fx.audioSourceSFX!.OneShotCount);
        exit.UpdateLockedDoors();
        // The count is not held at zero: it goes 1, 0, -1, and the call that reaches -1 starts the
        // banner and effect once more.
        Assert.Equal(-1, exit.LockedDoor);
        y.Seconds(5f);
        Assert.Equal(2, fx.audioSourceSFX.OneShotCount);
        Assert.Equal(new Vector2(0, -150f), exit.titleInfo!.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void An_exit_open_from_the_start_shows_no_banner_and_plays_no_effect()
    {
        var (y, exit) = ExitAtPlayer(0);
        y.Seconds(6f);
        Assert.True(exit.IsUnlocked);
        Assert.True(Shown(exit.btnPintu));
        Assert.False(Shown(exit.titleInfo));
        Assert.Equal(0, exit.GetComponent<SfxVfxManager>()!.audioSourceSFX!.OneShotCount);
    }

    [Fact]
    public void Pressing_the_exit_button_starts_the_leave_clip_whose_end_loads_the_runs_next_level()
    {
        var (y, exit) = ExitAtPlayer(0, runQueue: true);
        var queue = LevelLoader.Instance!;
        int queued = queue.Count;
        y.Host.Step(3);
        Assert.True(Shown(exit.btnPintu));
        y.PressE();
        Assert.False(Shown(exit.btnPintu));
        Assert.False(exit.btnPintuUI!.Interactable);
        var anim = exit.animPintu!;
        Assert.Equal("Leave", anim.GetCurrentStateName());
        var shutter = exit.Transform.Find("Shutter")!;
        // The two waits bracket the clip's end: at 1.1 s the yard is still active, and by 1.3 s
        // the next scene is.
        y.Seconds(1.1f);
        Assert.Equal("yard", y.W.Scenes.ActiveScene.Name);
        Assert.True(shutter.LocalPosition.Y > 2.5f, "the shutter lifted");
        y.Seconds(0.2f);
        // The clip's end called SceneChanger.ChangeScene: the queue's first level, taken off the queue once.
        Assert.Equal(LevelLoader.Boss1, y.W.Scenes.ActiveScene.Name);
        Assert.Equal(queued - 1, queue.Count);
        // Waits on in the new scene, so that a second scene change would show as another level
        // missing from the queue.
        y.Seconds(2f);
        Assert.Equal(queued - 1, queue.Count);
        Assert.Equal(0, y.W.Log.Errors);
    }

    [Fact]
    public void A_cleared_room_counts_every_exit_of_the_scene_down_once()
    {
        // Unequal counts show that each exit keeps its own: one cleared room turns 3 and 1 into 2
        // and 0, and only the second opens.
        var y = new RoomYard(new RoomYard.Options { Spawners = 1, Exits = [3, 1] });
        y.WalkIn();
        y.KillAll();
        y.Host.Step(2);
        Assert.Equal([2, 0], y.Exits.Select(e => e.LockedDoor));
        Assert.True(y.Exits[1].IsUnlocked);
        Assert.False(y.Exits[0].IsUnlocked);
    }

    [Fact]
    public void The_boss_exit_opens_when_the_boss_dies_without_a_banner_and_by_its_event_with_one()
    {
        var y = new RoomYard(new RoomYard.Options
        {
            Spawners = 0, Exits = [], PlayerAt = new Vector3(0, 0, 8.7f),
            Extra = (w, r) => w.Instantiate(w.Templates.Get(RoomContent.BossExit)!, new Vector3(0, 0, 10), Quaternion.Identity),
        });
        var boss = y.W.FindObjectOfType<BossLevelDoor>()!;
        Assert.False(boss.doorCollider!.Enabled);
        // What a boss's death does: the enemy health finds the exit by its interface.
        var exit = y.W.FindObjectOfType<IBossExit>();
        Assert.Same(boss, exit);
        exit!.Open();
        Assert.True(boss.doorCollider.Enabled);
        y.Host.Step(3);
        Assert.True(boss.doorButton!.ActiveSelf);
        Assert.Same(y.P, boss.Player);
        // Well past the 3 s at which a banner would show, so its absence means that Open does not
        // start one.
        y.Seconds(5f);
        Assert.False(boss.titleInfo!.ActiveSelf);

        boss.activateLevelDoor();
        y.Seconds(3.2f);
        Assert.True(boss.titleInfo.ActiveSelf);

        // Moves the player's body out of the trigger, whose exit event hides the button and clears
        // the stored player.
        y.P.rb!.MovePosition(new Vector3(0, 0, 2));
        y.Host.Step(3);
        Assert.False(boss.doorButton.ActiveSelf);
        Assert.Null(boss.Player);
    }
}
