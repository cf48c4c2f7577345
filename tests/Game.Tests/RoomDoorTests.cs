/*
 * Exercises the room door from the button press to the reopening: the press places the enemies, a
 * walk carries the player in, the door locks on arrival and opens again after enough kills. Each
 * test builds its own RoomYard with the options it needs, then drives frames through Until,
 * Host.Step or WalkIn and reads the door, the player, the exits and the log. A state change is
 * seen only after frames have run, so most checks follow a step or a bounded wait. The yard's
 * defaults matter to the numbers here: one exit that starts at 2 locked doors, and a walk target 3
 * units inside the door.
 */
using System.Numerics;

namespace Breachline.Game.Tests;

public class RoomDoorTests
{
    [Fact]
    public void The_door_cycle_opens_on_the_button_walks_the_player_in_locks_fills_the_room_and_opens_when_the_last_enemy_dies()
    {
        // Three spawners fit the yard's default pool of four grunts, so every request can be met
        // and three kills are needed.
        var y = new RoomYard(new RoomYard.Options { Spawners = 3 });
        var door = y.Door;
        var anim = door.animator!;
        Assert.True(y.Until(() => y.ButtonShown, 1f), "the button shows while the player stands at the door");
        Assert.True(door.doorLine[0]!.Enabled);
        Assert.Equal("Closed", anim.GetCurrentStateName());

        // PressE runs two frames, one with the key down and one after its release. The spawns and
        // the opening have happened by then, while the walk is still waiting for its delay.
        y.PressE();
        Assert.True(door.isOpen);
        Assert.False(y.ButtonShown);
        Assert.False(y.P.isActive);
        Assert.Equal(3, y.Spawners.Sum(s => s.Placed));
        Assert.Equal(1, y.Count("Total Spawners: 3"));
        Assert.Equal(3, y.Count("spawn"));
        Assert.Equal("Open", anim.GetCurrentStateName());
        Assert.False(door.IsWalking);

        Assert.True(y.Until(() => door.IsWalking, 0.6f), "the walk starts 0.5 s after the press");
        y.Host.Step();
        Assert.True(y.P.disable);
        Assert.False(y.ControlCanvas!.Enabled);
        Assert.True(y.Until(() => !door.IsWalking, 2f), "the player arrives");
        var p = y.P.Transform.Position;
        // The door stands at the origin, so its walk target at local (0, 0, 3) is also the world
        // position. Flat takes height out of the comparison.
        Assert.True(Vector3.Distance(MathUtil.Flat(p), new Vector3(0, 0, 3)) < deteksipintu.ArriveDistance, $"at {p}");
        Assert.False(y.P.disable);
        Assert.True(y.P.isActive);
        Assert.True(y.ControlCanvas.Enabled);
        Assert.True(door.IsLocked);
        y.Host.Step();
        Assert.Equal("Closed", anim.GetCurrentStateName());

        var enemies = y.AliveEnemies();
        Assert.Equal(3, enemies.Count);
        enemies[0].Die();
        enemies[1].Die();
        // Two of three kills must change nothing, even after the door has had frames in which to
        // notice them; the exit therefore still shows 2.
        y.Host.Step(2);
        Assert.True(door.IsLocked);
        Assert.Equal(2, y.Exits[0].LockedDoor);
        enemies[2].Die();
        y.Host.Step(2);
        Assert.False(door.IsLocked);
        Assert.Equal("Open", anim.GetCurrentStateName());
        // The kills that opened the room are used up: the player's count is back at 0, and the
        // exit went down by exactly one, from 2 to 1.
        Assert.Equal(0, y.P.killCount);
        Assert.Equal(1, y.Exits[0].LockedDoor);
        Assert.Equal(1, y.Count("calling update"));

        // Opened once: the button never comes back.
        y.P.rb!.MovePosition(new Vector3(0, 0, -1.5f));
        y.Host.Step(10);
        Assert.False(y.ButtonShown);
    }

    [Theory]
    // spawners, null entries, pool (null: no pool manager, 0: a pool without kinds), kills needed
    [InlineData(2, 0, 4, 2)]
    [InlineData(2, 1, 4, 2)]     // an entry that is not set places nothing and is not waited for
    [InlineData(3, 0, null, 0)]  // no pool: every spawner gives up, the room opens
    [InlineData(2, 0, 0, 0)]     // a pool with no kinds: the same
    public void The_room_waits_for_one_kill_per_spawner_that_placed_or_still_tries(int spawners, int missing, int? pool, int needed)
    {
        var y = new RoomYard(new RoomYard.Options { Spawners = spawners, MissingSpawners = missing, Pool = pool });
        y.WalkIn();
        y.Seconds(1f); // every request settled (placed, or given up after its three tries)
        // KillsNeeded is read only after the spawners have settled, because a spawner that gives
        // up lowers it: three spawners without a pool end at 0, two with one null entry beside
        // them stay at 2.
        Assert.Equal(needed, y.Door.KillsNeeded);
        if (needed == 0)
        {
            Assert.False(y.Door.IsLocked);
            Assert.Equal(1, y.Exits[0].LockedDoor);
            return;
        }
        // Stops one kill short, so that the last kill alone decides: with needed = 2 this loop
        // kills one enemy. The list is fetched anew each time because AliveEnemies leaves out the
        // dead, which makes index 0 a living enemy.
        for (int k = 0; k < needed - 1; k++) y.AliveEnemies()[0].Die();
        y.Host.Step(2);
        Assert.True(y.Door.IsLocked);
        y.AliveEnemies()[0].Die();
        y.Host.Step(2);
        Assert.False(y.Door.IsLocked);
    }

    [Fact]
    public void A_spawner_that_gives_up_after_the_door_locked_lets_the_room_open()
    {
        // No pool: the spawners keep trying for 0.6 s, longer than this short walk in; the door locks first.
        var y = new RoomYard(new RoomYard.Options
        {
            Spawners = 2, Pool = null, PlayerAt = new Vector3(0, 0, -0.6f),
            Extra = (w, r) => r.Door.movePos!.Transform.LocalPosition = new Vector3(0, 0, 0.6f),
        });
        // Goes through the steps of WalkIn by hand, to catch the moment of locking while the
        // spawners are still trying. The walk is about 1.2 units, from z = -0.6 to 0.6, instead of
        // the default 4.5.
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        y.Door.btnPintuUI!.Press();
        Assert.True(y.Until(() => y.Door.IsLocked, 2f));
        // One open request per spawner: the door has locked with nothing placed, so only the
        // giving up can release it.
        Assert.Equal(2, y.Spawners.Sum(s => s.Pending));
        Assert.True(y.Until(() => !y.Door.IsLocked, 1f), "the room opens once its spawners gave up");
        Assert.Equal(2, y.Count("Spawner 1 gave up after 3 attempts.") + y.Count("Spawner 2 gave up after 3 attempts."));
    }

    [Fact]
    public void Kills_anywhere_count_and_an_empty_room_opens_on_the_frame_of_arrival()
    {
        var y = new RoomYard(new RoomYard.Options { Spawners = 0 });
        y.WalkIn();
        // No frame runs between the end of the walk and this check, so a room without spawners
        // must not stay locked even for one step.
        Assert.False(y.Door.IsLocked);
        Assert.Equal(1, y.Exits[0].LockedDoor);

        // A second room with two spawners: one kill comes from an enemy elsewhere.
        var z = new RoomYard(new RoomYard.Options { Spawners = 2, Pool = 6 });
        Assert.True(z.Until(() => z.ButtonShown, 1f));
        var outsider = z.Spawners[0].GetComponent<SpawnerEnemy>()!;
        z.Door.btnPintuUI!.Press();
        Assert.True(z.Until(() => z.Door.IsLocked, 2f));
        outsider.SpawnEnemy(); // an enemy that is not the room's
        // Two enemies from the door's own opening and one from the extra call make three. Two
        // kills open the door while the third enemy still lives, so the door goes by the number of
        // kills and not by whose enemies died.
        var all = z.AliveEnemies();
        Assert.Equal(3, all.Count);
        all[0].Die();
        all[1].Die();
        z.Host.Step(2);
        Assert.False(z.Door.IsLocked);
    }

    [Theory]
    [InlineData(false, false, 1)] // an ordinary enemy door counts the exits down
    [InlineData(false, true, 2)]  // a room of a fuse box locks and opens but leaves the count to the box
    [InlineData(true, false, 2)]  // a door that is not an enemy door never locks, never counts
    public void Which_doors_lock_and_which_count_the_exits_down(bool notEnemyDoor, bool usePower, int exitCountAfter)
    {
        var y = new RoomYard(new RoomYard.Options { Spawners = 1, EnemyDoor = !notEnemyDoor, UsePower = usePower });
        y.WalkIn();
        Assert.Equal(!notEnemyDoor, y.Door.IsLocked);
        // Clears the single spawner's enemy in all three cases; for the door that never locked
        // this must leave the exit count at 2.
        y.KillAll();
        y.Host.Step(2);
        Assert.False(y.Door.IsLocked);
        Assert.Equal(exitCountAfter, y.Exits[0].LockedDoor);
        Assert.Equal("Open", y.Door.animator!.GetCurrentStateName());
    }

    [Fact]
    public void The_walk_ends_without_the_control_canvas_and_the_player_gets_control_back()
    {
        // Without Controls the yard makes no canvas tagged as the mobile controller, so the walk
        // has nothing to hide or to show again.
        var y = new RoomYard(new RoomYard.Options { Controls = false });
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        y.Door.btnPintuUI!.Press();
        Assert.True(y.Until(() => y.Door.IsWalking, 1f));
        Assert.True(y.Until(() => !y.Door.IsWalking, 2f), "no soft lock without the on-screen controls");
        Assert.False(y.P.disable);
        Assert.True(y.P.isActive);
        Assert.True(y.Door.IsLocked);
        Assert.Equal(0, y.W.Log.Exceptions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_walk_hides_the_on_screen_controls_and_shows_again_only_what_it_hid(bool shownBefore)
    {
        var y = new RoomYard();
        var canvas = y.ControlCanvas!;
        canvas.Enabled = shownBefore; // a cutscene may have hidden them already
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        y.Door.btnPintuUI!.Press();
        Assert.True(y.Until(() => y.Door.IsWalking, 1f));
        // The walk flag is already set when Until returns; these frames let the walk itself run
        // and hide the canvas.
        y.Host.Step(2);
        Assert.False(canvas.Enabled, "hidden during the walk");
        Assert.True(y.Until(() => !y.Door.IsWalking, 2f));
        Assert.Equal(shownBefore, canvas.Enabled);
    }

    [Fact]
    public void The_walk_holds_the_player_by_its_own_lock_and_gives_back_only_that()
    {
        var y = new RoomYard();
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        y.Door.btnPintuUI!.Press();
        Assert.True(y.Until(() => y.Door.IsWalking, 1f));
        y.Host.Step(); // the walk's first step
        Assert.True(y.P.IsLocked(ControlLock.Cutscene));
        Assert.True(y.P.disable);
        // A conversation takes the player during the walk; the walk's end must not end the conversation's hold.
        y.P.Lock(ControlLock.Dialogue);
        Assert.True(y.Until(() => !y.Door.IsWalking, 2f));
        Assert.False(y.P.IsLocked(ControlLock.Cutscene));
        Assert.True(y.P.IsLocked(ControlLock.Dialogue));
        Assert.True(y.P.disable);
        // The player stays disabled while any one lock is held, so control comes back only here,
        // when the second of the two locks is released.
        y.P.Unlock(ControlLock.Dialogue);
        Assert.False(y.P.disable);
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(-1.5f)]
    public void A_walk_target_above_or_below_the_player_is_reached_and_the_body_stays_upright(float height)
    {
        var y = new RoomYard(new RoomYard.Options { MovePosHeight = height });
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        y.Door.btnPintuUI!.Press();
        Assert.True(y.Until(() => y.Door.IsWalking, 1f));
        float worstTilt = 0f;
        // The wait's condition doubles as a probe: it is evaluated as the frames run and keeps the
        // largest angle between the body's up axis and the world's. A tilt in the middle of the
        // walk is caught even if the body is upright again at the end.
        Assert.True(y.Until(() =>
        {
            var up = Vector3.Transform(Vector3.UnitY, y.P.Transform.Rotation);
            worstTilt = MathF.Max(worstTilt, MathUtil.Angle(up, Vector3.UnitY));
            return !y.Door.IsWalking;
        }, 2f), "the walk ends");
        Assert.True(worstTilt < 1f, $"tilted {worstTilt}°");
        Assert.True(y.Door.IsLocked);
    }

    [Fact]
    public void Leaving_the_trigger_hides_the_button_and_the_outline()
    {
        var y = new RoomYard();
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        // Moves the body from z = -1.5 to -6, out of the door's trigger; the frames after it let
        // physics apply the move and report the exit.
        y.P.rb!.MovePosition(new Vector3(0, 0, -6f));
        y.Host.Step(3);
        Assert.False(y.ButtonShown);
        Assert.False(y.Door.doorLine[0]!.Enabled);
    }
}
