/*
 * Checks the melee enemies (fighter, wooden brute and dog) in a headless world that moves only
 * when a test steps it. Most tests build a MeleeArena, spawn an enemy, place the player at a
 * chosen distance and step until the AI acts; then they compare its flags, swing counters, hit-box
 * collider and animator state. Because nothing runs between steps, the order of placing and
 * stepping decides what the enemy sees first. MeleeLockTests borrows its list of kinds from
 * MeleeStrikeTests, and MeleeSandboxTests loads the game's own AI room in place of the arena.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

/// <summary>
/// The melee kinds against the real player: hits land only between the swing clip's hit-box events, the
/// attack ends through its end event, a stun or death that cuts the swing does not lock the enemy, a
/// pooled enemy comes back clean, and the hit box that switched itself off after a hit comes back.
/// </summary>
public sealed class MeleeStrikeTests
{
    /// <summary>
    /// Theory rows are template names, not enemy types, so one test body can spawn each kind
    /// through the base class EnemyAI. MeleeLockTests reads the same list, so a kind added here
    /// runs there too.
    /// </summary>
    public static TheoryData<string> Kinds => new() { MeleeContent.FighterTemplate, MeleeContent.WoodenTemplate, MeleeContent.DogTemplate };

    /// <summary>
    /// Strike window in normalized clip time. The dog falls into the default arm, so a new template
    /// needs an arm of its own or it will be measured against the bite's window.
    /// </summary>
    static (float On, float Off) Window(string template) => template switch
    {
        MeleeContent.FighterTemplate => (MeleeContent.FighterOn, MeleeContent.FighterOff),
        MeleeContent.WoodenTemplate => (MeleeContent.WoodenOn, MeleeContent.WoodenOff),
        _ => (MeleeContent.BiteOn, MeleeContent.BiteOff),
    };

    /// <summary>The player a metre in front of a fresh enemy facing it (+Z).</summary>
    static (MeleeArena A, EnemyAI Ai) FacingPlayer(string template, float distance = 1.1f)
    {
        // No frame runs between the spawn and the placing, so the enemy's first step already finds
        // the player in reach; the player starts 15 m behind it otherwise.
        var a = MeleeArena.Make();
        var ai = a.Spawn<EnemyAI>(template, Vector3.Zero, 0f);
        a.PlacePlayer(new Vector3(0, 0, distance));
        return (a, ai);
    }

    /// <summary>
    /// Follows one whole swing frame by frame. The window is checked on each frame where the box is
    /// live, and the player's hit counter is compared with its value before the swing, which proves
    /// one hit per swing and not merely some hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Hit_box_is_live_only_inside_the_clips_strike_window_and_the_player_is_hit_then(string template)
    {
        var (a, ai) = FacingPlayer(template);
        var box = MeleeArena.HitCollider(ai);
        var anim = ai.GetComponent<Animator>()!;
        var (on, off) = Window(template);
        int liveFrames = 0, hitsBefore = a.P.HitCounter;
        float hitAt = -1f;
        string hitState = "";
        Assert.True(a.Until(() => MeleeArena.SwingCount(ai) > 0, 3f), "no swing started");
        // The loop ends when the swing closes; the cap of 120 frames (2 s) keeps a swing that
        // never ends from hanging the run, and the assertion after the loop then reports it.
        for (int i = 0; i < 120 && MeleeArena.SwingOpen(ai); i++)
        {
            a.Host.Step();
            float t = anim.GetNormalizedTime();
            // Both conditions matter: a hit box can be off through its collider or through its
            // game object, which a blade or club deactivates after a hit.
            if (box.Enabled && box.GameObject.ActiveInHierarchy)
            {
                liveFrames++;
                Assert.InRange(t, on, off);
            }
            // Only the first frame with a raised counter is recorded, so hitAt and hitState
            // describe the moment of the hit and not a later frame. The start value of -1 marks
            // that no hit has been seen.
            if (hitAt < 0f && a.P.HitCounter > hitsBefore)
            {
                hitAt = t;
                hitState = anim.GetCurrentStateName();
            }
        }
        Assert.False(MeleeArena.SwingOpen(ai));
        Assert.True(liveFrames > 0, "the hit box never went live");
        Assert.False(box.Enabled);
        Assert.Equal(hitsBefore + 1, a.P.HitCounter);
        // The Slash states are matched by prefix. The time check that follows allows 2 / 60 / 0.7,
        // about 0.048 of normalized time, beyond the window's end.
        Assert.StartsWith(template == MeleeContent.DogTemplate ? "Bite" : "Slash", hitState);
        // The trigger event comes at the physics step after the collider went live: at most a frame later.
        Assert.InRange(hitAt, on, off + 2f / 60f / 0.7f);
        Assert.True(ai.IsWaitingToChase && ai.IsAttacking, "the end event starts the recovery");
    }

    /// <summary>
    /// Brackets the delay from both sides. For the fighter's 0.5 s, the enemy must still be
    /// recovering after 0.4 s and be finished after 0.55 s; for the dog's 1 s the two points are
    /// 0.9 s and 1.05 s.
    /// </summary>
    [Theory]
    [InlineData(MeleeContent.FighterTemplate, 0.5f)]
    [InlineData(MeleeContent.DogTemplate, 1f)]
    public void The_recovery_after_the_end_event_lasts_its_delay(string template, float recovery)
    {
        var (a, ai) = FacingPlayer(template);
        Assert.True(a.Until(() => MeleeArena.SwingCount(ai) > 0, 3f));
        Assert.True(a.Until(() => !MeleeArena.SwingOpen(ai), 3f));
        Assert.True(ai.IsAttacking);
        a.Seconds(recovery - 0.1f);
        Assert.True(ai.IsAttacking && ai.IsWaitingToChase);
        a.Seconds(0.15f);
        Assert.False(ai.IsWaitingToChase);
    }

    /// <summary>
    /// The brute has two stages after a swing: IsAttacking drops after atkDelay, while
    /// IsWaitingToChase holds for about another second and blocks the next swing. Counted from the
    /// end of the swing plus atkDelay, the checks fall at 0.1 s, 0.9 s (still one swing) and 1.2 s
    /// (the second has begun).
    /// </summary>
    [Fact]
    public void Wooden_brute_cannot_swing_again_during_the_second_after_its_recovery()
    {
        var (a, ai) = FacingPlayer(MeleeContent.WoodenTemplate, 1.4f);
        var brute = (WoodenEnemyAI)ai;
        Assert.True(a.Until(() => brute.Swings == 1, 3f));
        Assert.True(a.Until(() => !brute.SwingOpen, 3f));
        a.Seconds(brute.atkDelay + 0.1f);
        Assert.False(brute.IsAttacking);
        Assert.True(brute.IsWaitingToChase);
        a.Seconds(0.8f);
        Assert.Equal(1, brute.Swings);
        a.Seconds(0.3f);
        Assert.Equal(2, brute.Swings);
    }

    /// <summary>
    /// Two separate arenas are used because the brute's log differs with and without a ScreenShake
    /// in the scene, and each world keeps its own log to count in.
    /// </summary>
    [Fact]
    public void Wooden_ground_smash_shakes_the_camera_and_warns_without_a_shake()
    {
        var a = MeleeArena.Make(withShake: true);
        var brute = a.Spawn<WoodenEnemyAI>(MeleeContent.WoodenTemplate, Vector3.Zero);
        a.Frames(2);
        Assert.Equal(1, a.W.Log.Count("ScreenShake instance is found."));
        // With a shake present, nothing above or below Info level may be logged, so a stray
        // warning from the spawn also fails here.
        Assert.DoesNotContain(a.W.Log.Entries, e => e.Level != LogLevel.Info);
        brute.groundShake();
        Assert.Equal(1, ScreenShake.Of(a.W)!.RunningCount);

        var b = MeleeArena.Make(withShake: false);
        var lone = b.Spawn<WoodenEnemyAI>(MeleeContent.WoodenTemplate, Vector3.Zero);
        b.Frames(2);
        lone.groundShake();
        Assert.Equal(0, b.W.Log.Count("ScreenShake instance is found."));
        Assert.Equal(1, b.W.Log.Count("ScreenShake instance is null. Make sure ScreenShake is initialized."));
    }

    /// <summary>
    /// Needs two hits from two swings. A hit box that stayed inactive after its first hit would let
    /// the enemy swing on without hurting, which the hit counter shows and a swing counter would
    /// not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_hit_box_that_switched_itself_off_after_a_hit_comes_back_for_the_next_swing(string template)
    {
        var (a, ai) = FacingPlayer(template);
        var box = MeleeArena.HitCollider(ai);
        int hits = a.P.HitCounter;
        Assert.True(a.Until(() => a.P.HitCounter == hits + 1, 4f), "first swing did not hit");
        // A blade or club switches its hit box off after a hit; the dog's bite (an enemy shot) stays armed
        // until the clip's off event, and hurts once per entry of the player.
        var hitBox = box.GameObject.GetComponent<MeleeHitBox>();
        if (hitBox.Exists()) Assert.False(box.GameObject.ActiveSelf);
        // The dog's lunge may push it past the player: put the player back in front for the next bite.
        a.Seconds(0.6f);
        // Placed relative to the enemy's present position and facing, since both may have changed
        // during the first swing.
        a.PlacePlayer(ai.Transform.Position + ai.Transform.Forward * 1.1f);
        Assert.True(a.Until(() => a.P.HitCounter == hits + 2, 5f), "second swing did not hit");
        // The dog's template has no MeleeHitBox, so its hits are counted by the EnemyBullet on the
        // same object. Two hits from this source match the player's two, so none came from
        // elsewhere.
        int dealt = hitBox.Exists() ? hitBox.Hits : box.GameObject.GetComponent<EnemyBullet>()!.Hits;
        Assert.Equal(2, dealt);
    }

    /// <summary>
    /// The bite reuses the enemy shot component, so the test first ties the two together: the
    /// component in mode "mele" must sit on the same object as the dog's melee collider.
    /// </summary>
    [Fact]
    public void The_dogs_bite_is_an_enemy_shot_in_melee_mode_that_hurts_and_shoves_the_player()
    {
        var (a, ai) = FacingPlayer(MeleeContent.DogTemplate);
        var dog = (DogEnemyAI)ai;
        var bite = dog.MeleeAttack!;
        Assert.Equal("mele", bite.Mode);
        Assert.Same(bite.GameObject, dog.meleeCollider!.GameObject);
        int hits = a.P.HitCounter;
        var before = a.P.Transform.Position;
        Assert.True(a.Until(() => a.P.HitCounter > hits, 4f), "no bite landed");
        Assert.True(a.P.shocked, "the bite did not shove the player");
        // Kept at once, before half a second of stepping in which the player's knock state can
        // change.
        var push = a.P.knockDirection;
        a.Seconds(0.5f);
        // Shoved away from the jaw, along the dog's facing.
        Assert.True(Vector3.Dot(push, dog.Transform.Forward) > 0.5f, "pushed along " + push);
        // The dot product keeps only the travel along the dog's facing, so a sideways slide does
        // not count: the player must end more than half a metre further that way.
        var moved = a.P.Transform.Position - before;
        Assert.True(Vector3.Dot(moved, dog.Transform.Forward) > 0.5f, "moved " + moved);
        Assert.Equal(0, a.W.Log.Exceptions);
    }
}

public sealed class MeleeLockTests
{
    public static TheoryData<string> Kinds => MeleeStrikeTests.Kinds;

    /// <summary>
    /// Returns with the hit box armed, which is the middle of the swing that the lock tests
    /// interrupt. The player must already be in reach, or the 4 s run out and the test fails here.
    /// </summary>
    static void RunIntoStrike(MeleeArena a, EnemyAI ai)
    {
        var box = MeleeArena.HitCollider(ai);
        Assert.True(a.Until(() => box.Enabled, 4f), "the swing never armed its hit box");
    }

    /// <summary>
    /// Interrupting a swing means that its end event may never come, so the stun itself has to
    /// clear the attack flags, the hit box and the animator's Slash value. The new swing at the end
    /// proves that nothing was left locked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_stun_in_mid_swing_cancels_it_and_the_enemy_fights_again_after_standing_up(string template)
    {
        var a = MeleeArena.Make();
        var ai = a.Spawn<EnemyAI>(template, Vector3.Zero);
        a.PlacePlayer(new Vector3(0, 0, 3f));
        a.Frames(1);
        a.PlacePlayer(new Vector3(0, 0, 1.1f));
        RunIntoStrike(a, ai);
        // Read before the stun, so the last assertion needs a swing that began after it.
        int swings = MeleeArena.SwingCount(ai);
        ai.KenaSlam();
        a.Frames(2);
        var anim = ai.GetComponent<Animator>()!;
        Assert.False(ai.IsAttacking);
        Assert.False(MeleeArena.SwingOpen(ai));
        Assert.False(MeleeArena.HitCollider(ai).Enabled);
        Assert.Equal("Knocked", anim.GetCurrentStateName());
        // Only animators that have a Slash parameter are asked for it. A value left above 0 could
        // start the slash again once the enemy stands up.
        if (anim.HasParameter("Slash")) Assert.Equal(0, anim.GetInt("Slash"));
        a.Seconds(3.2f);
        a.PlacePlayer(ai.Transform.Position + ai.Transform.Forward * 1.1f);
        Assert.True(a.Until(() => MeleeArena.SwingCount(ai) > swings, 4f), "locked after the stun");
    }

    /// <summary>
    /// Covers the full round: armed swing, death, return to the pool, reuse. State is checked three
    /// times, after the death, once the body is inactive, and straight after reactivation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Dying_in_mid_swing_then_coming_back_from_the_pool_gives_a_clean_fighting_enemy(string template)
    {
        var a = MeleeArena.Make();
        var ai = a.Spawn<EnemyAI>(template, Vector3.Zero);
        var health = ai.GetComponent<EnemyGeneral>()!;
        a.PlacePlayer(new Vector3(0, 0, 1.1f));
        RunIntoStrike(a, ai);
        // Dying is only meaningful once the health has started, which in this arena depends on the
        // player having a weapon.
        Assert.True(health.HasStarted);
        health.Die();
        a.Frames(2);
        Assert.False(MeleeArena.SwingOpen(ai));
        Assert.False(MeleeArena.HitCollider(ai).Enabled);
        // The body goes back to the pool after 6 s.
        float fellAt = ai.Transform.Position.Y;
        Assert.True(a.Until(() => !ai.GameObject.ActiveSelf, 7f));
        Assert.False(ai.IsAttacking || ai.IsWaitingToChase);
        // Its collider went off at death: the body stays where it fell instead of dropping through the floor.
        Assert.InRange(ai.Transform.Position.Y, fellAt - 0.05f, fellAt + 0.05f);

        // The pool hands it out again in front of the player.
        ai.Transform.Position = new Vector3(5, 0, 0);
        // Position and rotation are set while the object is still inactive, so it wakes facing +Z
        // with the player 1.1 m ahead.
        ai.Transform.Rotation = Quaternion.Identity;
        a.PlacePlayer(new Vector3(5, 0, 1.1f));
        ai.GameObject.SetActive(true);
        // Asserted before any frame is stepped: the flags must be clean by the time SetActive
        // returns, not one update later.
        Assert.False(ai.IsAttacking || ai.IsWaitingToChase || MeleeArena.SwingOpen(ai));
        int swings = MeleeArena.SwingCount(ai), hits = a.P.HitCounter;
        Assert.True(a.Until(() => a.P.HitCounter > hits, 5f), "the reused enemy never hit");
        // Staying within 0.1 m of floor height shows that the reused enemy is standing on the
        // floor and has not sunk through it.
        Assert.InRange(ai.Transform.Position.Y, -0.1f, 0.1f);
        Assert.True(MeleeArena.SwingCount(ai) > swings);
    }

    /// <summary>
    /// Differs from the death case in that the object is simply deactivated, so no death handling
    /// has a chance to tidy the swing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Switched_off_in_mid_swing_by_the_pool_it_comes_back_without_the_old_swing(string template)
    {
        var a = MeleeArena.Make();
        var ai = a.Spawn<EnemyAI>(template, Vector3.Zero);
        a.PlacePlayer(new Vector3(0, 0, 1.1f));
        RunIntoStrike(a, ai);
        ai.GameObject.SetActive(false);
        a.Frames(1);
        // At 8 m the player is out of striking reach, so a swing seen after reactivation could
        // only be the old one.
        a.PlacePlayer(new Vector3(0, 0, 8f));
        ai.GameObject.SetActive(true);
        a.Frames(1);
        Assert.False(ai.IsAttacking || ai.IsWaitingToChase || MeleeArena.SwingOpen(ai));
        Assert.False(MeleeArena.HitCollider(ai).Enabled);
        var anim = ai.GetComponent<Animator>()!;
        Assert.DoesNotContain("Slash", anim.GetCurrentStateName());
        Assert.NotEqual("Bite", anim.GetCurrentStateName());
    }
}

public sealed class MeleeDecisionTests
{
    /// <summary>
    /// The player stands towards +Z, so yaw 0 faces it and yaw 180 turns the back. Fighter and
    /// brute need the facing; the dog does not.
    /// </summary>
    [Theory]
    [InlineData(MeleeContent.FighterTemplate, 0f, true)]
    [InlineData(MeleeContent.FighterTemplate, 180f, false)]
    [InlineData(MeleeContent.WoodenTemplate, 180f, false)]
    [InlineData(MeleeContent.DogTemplate, 0f, true)]
    [InlineData(MeleeContent.DogTemplate, 180f, true)]
    public void At_attack_range_a_fighter_strikes_only_what_it_faces_and_a_dog_bites_from_any_side(string template, float yaw, bool strikes)
    {
        var a = MeleeArena.Make();
        var ai = a.Spawn<EnemyAI>(template, Vector3.Zero, yaw);
        a.PlacePlayer(new Vector3(0, 0, 1.2f));
        // Exactly at attack range.
        a.Frames(1);
        // Measured after a frame has run, so the attack range equals the real gap, whatever small
        // shift that step made, and the boundary itself counts as in range.
        ai.chaseDistance = Vector3.Distance(ai.Transform.Position, a.P.Transform.Position);
        a.Seconds(1f);
        Assert.Equal(strikes, MeleeArena.SwingCount(ai) > 0);
    }

    /// <summary>
    /// The 3 frames plus 0.5 s come to 0.55 s, just past the half-second delay, so the fighter must
    /// have gone from waiting to chasing between the two checks.
    /// </summary>
    [Fact]
    public void A_fighter_that_sees_the_player_waits_half_a_second_then_chases_and_strikes()
    {
        var a = MeleeArena.Make();
        var ai = a.Spawn<MeleeEnemyAI>(MeleeContent.FighterTemplate, Vector3.Zero);
        a.PlacePlayer(new Vector3(0, 0, 6f));
        a.Frames(3);
        Assert.True(ai.ChaseDelayInProgress);
        Assert.False(ai.IsChasing);
        a.Seconds(0.5f);
        Assert.True(ai.IsChasing);
        Assert.True(a.Until(() => ai.Swings > 0, 4f));
        // The extra 0.3 m allows for movement in the frames around the start of the swing.
        Assert.True(Vector3.Distance(ai.Transform.Position, a.P.Transform.Position) <= ai.chaseDistance + 0.3f);
        Assert.True(a.W.Log.Count("Hitbox Off") >= 1);
    }

    /// <summary>
    /// StartChasing is called directly, so the outcome depends only on the state prepared here.
    /// Speed 0.5 and evade distance 3 are marker values: a refused chase must leave both alone, an
    /// accepted one must replace them with chaseSpeed and 1.
    /// </summary>
    [Theory]
    [InlineData(MeleeContent.FighterTemplate, false, true)]
    [InlineData(MeleeContent.FighterTemplate, true, false)]   // a fighter in mid-swing does not break off
    [InlineData(MeleeContent.WoodenTemplate, false, true)]
    [InlineData(MeleeContent.DogTemplate, false, true)]
    [InlineData(MeleeContent.DogTemplate, true, true)]        // a dog has no such guard
    public void Starting_a_chase_runs_at_chase_speed_for_the_player(string template, bool midSwing, bool chases)
    {
        var a = MeleeArena.Make();
        var ai = a.Spawn<EnemyAI>(template, new Vector3(0, 0, -15f));
        a.PlacePlayer(new Vector3(0, 0, 18f));   // beyond reach: the enemy stands idle
        a.Frames(3);
        Assert.False(ai.IsChasing);
        ai.agent!.speed = 0.5f;
        ai.evadeDistance = 3f;
        if (midSwing)
        {
            a.PlacePlayer(new Vector3(0, 0, -14f));   // in front, within attack range
            // Starts the attack by hand with the 1 m gap as its distance. The player is then moved
            // about 6.4 m away, so a chase would have somewhere to go.
            ai.HandleAttacking(1f);
            Assert.True(ai.IsAttacking);
            a.PlacePlayer(new Vector3(4, 0, -10f));
        }

        ai.StartChasing();
        Assert.Equal(chases, ai.IsChasing);
        Assert.Equal(chases ? ai.chaseSpeed : 0.5f, ai.agent.speed);
        Assert.Equal(chases ? 1f : 3f, ai.evadeDistance);
        if (chases)
        {
            Assert.False(ai.IsAttacking);
            Assert.True(Vector3.Distance(ai.agent.Destination, a.P.Transform.Position) < 0.5f, $"heads for {ai.agent.Destination}");
        }
    }

    /// <summary>
    /// First shows that an idle dog stays put, within 5 cm over half a second, so the travel
    /// measured later belongs to the bite.
    /// </summary>
    [Fact]
    public void The_dogs_bite_lunges_forward_by_root_motion_and_only_while_attacking()
    {
        var a = MeleeArena.Make();
        var dog = a.Spawn<DogEnemyAI>(MeleeContent.DogTemplate, Vector3.Zero);
        a.PlacePlayer(new Vector3(0, 0, 15f));
        a.Seconds(0.5f);
        var idle = dog.Transform.Position;
        a.Seconds(0.5f);
        Assert.True(Vector3.Distance(idle, dog.Transform.Position) < 0.05f, "an idle dog drifted");

        a.PlacePlayer(new Vector3(0.0f, 0, 1.2f));
        Assert.True(a.Until(() => dog.Bites > 0, 2f));
        // Out of the way of the lunge, still within range when it started.
        a.PlacePlayer(new Vector3(3f, 0, 0f));
        var start = dog.Transform.Position;
        Assert.True(a.Until(() => !dog.SwingOpen, 2f));
        float moved = Vector3.Dot(dog.Transform.Position - start, Vector3.UnitZ);
        // The expected travel is BiteLunge times BiteLength. The range from half to 1.2 times that
        // leaves room for the part of the lunge made before start was read.
        Assert.InRange(moved, 0.5f * MeleeContent.BiteLunge * MeleeContent.BiteLength, 1.2f * MeleeContent.BiteLunge * MeleeContent.BiteLength);
    }
}

public sealed class MeleeSandboxTests
{
    /// <summary>
    /// Runs the room as the game registers it, so it also catches a template or scene that fails
    /// while loading or in its first second.
    /// </summary>
    [Fact]
    public void The_ai_room_has_a_melee_annex_with_each_kind_behind_an_open_doorway()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load(Breachline.Game.Content.Scenes.SandboxAi.SceneName));
        host.RunSeconds(1f);
        var w = host.World;
        // FindObjectsOfType also returns derived types: the brute is a MeleeEnemyAI too, hence one
        // brute but two in the count below.
        Assert.Single(w.FindObjectsOfType<WoodenEnemyAI>());
        Assert.Single(w.FindObjectsOfType<DogEnemyAI>());
        Assert.Equal(2, w.FindObjectsOfType<MeleeEnemyAI>().Count); // the fighter and the brute
        // A ray along the floor from the main room passes the doorway into the annex.
        var physics = w.GetSystem<PhysicsSystem>();
        Assert.False(physics.Raycast(new Vector3(15, 1, 0), Vector3.UnitX, out _, 4f));
        // The same ray moved 5 m along Z must hit. Without this control, a missing wall would pass
        // as an open doorway.
        Assert.True(physics.Raycast(new Vector3(15, 1, 5), Vector3.UnitX, out _, 4f));
        Assert.Equal(0, w.Log.Exceptions);
        Assert.Equal(0, w.Log.Count("SandboxMelee: no east wall to open a doorway in"));
    }
}
