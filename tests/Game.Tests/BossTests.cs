/*
 * Puts the trapper in a BossArena and checks the boss behaviour by stepping time and calling its
 * methods directly. Many tests switch off the gun's sight line, and some the turning too, so that
 * no action of its own choosing disturbs what is measured. The flags work together: isActive drops
 * during an action, a freeze or a knock-down, IsChasing tells whether it goes after the player,
 * and a delayed StartChasing may still be pending from an earlier action. Where the first two
 * seconds after finding the player would interfere, a test lets them pass first.
 */
using System.Numerics;
using Breachline.Game.Bosses;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// The shared boss behaviour on the trapper: detection, the chase, the sight line, the knock-down, the
/// shots of its gun, the cooldowns, and that a dead boss never acts again.
/// </summary>
public class BossTests
{
    // ------------------------------------------------------------ detection

    [Theory]
    // boss position, yaw, detected: in front 10 m and 6 m, too close (4 m), behind, beside (53°), too far (16 m)
    [InlineData(0f, 10f, 180f, true)]
    [InlineData(0f, 6f, 180f, true)]
    [InlineData(0f, 4f, 180f, false)]
    [InlineData(0f, 10f, 0f, false)]
    [InlineData(8f, 6f, 180f, false)]
    [InlineData(0f, 16f, 180f, false)]
    public void The_boss_notices_the_player_only_in_its_cone_between_chase_distance_and_range(float x, float z, float yaw, bool detected)
    {
        // The row at (8, 6) is 10 m from the player, well within range, so its angle alone rules
        // it out. The row at 4 m is straight ahead, so there only the distance does.
        var a = BossArena.Make(new Vector3(x, 0, z), yaw, sight: false, turning: false); // held facing its way: the cone alone decides
        a.Seconds(1f);
        Assert.Equal(detected, a.Boss.Detected);
        Assert.Equal(detected, a.Boss.IsChasing);
        if (!detected) return;
        var start = a.Boss.Transform.Position;
        a.Seconds(1f);
        // The player stands at the origin, so the distance to zero must shrink by more than 1 m in
        // this second.
        Assert.True(Vector3.Distance(a.Boss.Transform.Position, Vector3.Zero) < Vector3.Distance(start, Vector3.Zero) - 1f, "it chases");
    }

    [Fact]
    public void A_player_first_found_too_close_is_noticed_once_they_step_out_to_six_metres()
    {
        var a = BossArena.Make(new Vector3(0, 0, 4), sight: false, turning: false);
        a.Seconds(1f);
        Assert.False(a.Boss.Detected);
        // From z = 4 to z = -2 is 6 m, still straight ahead, which matches the 6 m row that is
        // noticed above.
        a.PlayerTo(new Vector3(0, 0, -2));
        Assert.True(a.Until(() => a.Boss.IsChasing, 1f));
    }

    [Fact]
    public void For_two_seconds_after_it_first_finds_the_player_the_boss_holds_still_then_turns_to_them_and_chases()
    {
        // At yaw 90 the boss faces along x with the player a quarter turn to its side, outside its
        // cone. It has to turn before it can notice them.
        var a = BossArena.Make(new Vector3(0, 0, 10), yaw: 90f, sight: false);
        Assert.True(a.Boss.FoundPlayer);
        Assert.True(a.Boss.ActionCooldown);
        var facing = a.Boss.Transform.Forward;
        a.Seconds(1.8f);
        Assert.False(a.Boss.Detected);
        Assert.InRange(a.Boss.Transform.Position.Z, 9.9f, 10.1f);
        Assert.True(Vector3.Distance(facing, a.Boss.Transform.Forward) < 1e-3f, "the trapper does not even turn meanwhile");
        Assert.True(a.Until(() => a.Boss.IsChasing, 1.5f));
        // Facing the player exactly would give -1; below -0.6 means within about 53° of them.
        Assert.True(a.Boss.Transform.Forward.Z < -0.6f, "it turned toward the player: " + a.Boss.Transform.Forward);
    }

    // ------------------------------------------------------------ the sight line

    [Fact]
    public void The_sight_line_asks_for_one_action_when_it_meets_the_player_and_a_body_tagged_Dead_blocks_it()
    {
        // The sight starts switched off so that it cannot meet the player before the body stands
        // between them.
        var a = BossArena.Make(new Vector3(0, 0, 10), sight: false);
        var corpse = a.W.CreateObject("Corpse", new Vector3(0, 1.2f, 5));
        corpse.Tag = "Dead";
        // The box reaches from the floor to 2.4 m, and its near face is at z = 5.2, 4.8 m from the
        // boss. A sight under 5.5 m therefore ends there and not at the player 10 m away.
        corpse.Transform.LocalScale = new Vector3(3f, 2.4f, 0.4f);
        corpse.AddComponent<BoxCollider>();
        a.Gun.Enabled = true;
        a.Seconds(1.5f); // its first 2 s: the boss stays where it is
        Assert.Equal(0, a.Boss.ActionsChosen);
        Assert.True(a.Gun.SightLength < 5.5f, "the sight stops at the body: " + a.Gun.SightLength);

        a.W.Destroy(corpse);
        Assert.True(a.Until(() => a.Boss.ActionsChosen > 0, 0.5f), "the player in the sight starts an action");
        // The player stays in the sight for another half second, yet the count remains 1, because
        // the boss is inactive while its action runs.
        a.Seconds(0.5f);
        Assert.Equal(1, a.Boss.ActionsChosen);
        Assert.False(a.Boss.isActive);
        Assert.True(a.Gun.seePlayer);
    }

    // ------------------------------------------------------------ the shots

    [Fact]
    public void A_pistol_shot_flies_at_ten_metres_a_second_along_the_muzzle_and_its_range_counts_from_there()
    {
        var a = BossArena.Make(sight: false);
        a.Gun.typeweapon = "pistol";
        a.Gun.Transform.LocalRotation = MathUtil.FromEuler(10f, 0f, 0f); // tilted: the vertical part counts too
        a.Host.Step();
        var muzzle = a.Gun.projectileSpawnPoint!;
        a.Gun.tipetembakan("pistol");
        var shots = a.ActiveShots("pistol");
        var shot = Assert.Single(shots);
        var v = shot.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Distance(v, muzzle.Forward * LineBeamBoss.PistolSpeed) < 1e-3f, "velocity " + v);
        // At 10 m/s a tilt of 10° gives a vertical part of about 1.7 m/s, so a flattened direction
        // would fail here.
        Assert.True(MathF.Abs(v.Y) > 0.5f);
        Assert.Equal(muzzle.Position, shot.GetComponent<EnemyBullet>()!.startPosition);
        Assert.Equal((1, 1), (a.Gun.ShotsFired, a.Gun.ProjectilesLaunched));
    }

    [Theory]
    [InlineData("shotgun")]
    [InlineData("shotgunBoss")]
    public void A_blast_sends_eight_flat_pellets_at_twenty_metres_a_second_within_fifteen_degrees(string kind)
    {
        var a = BossArena.Make(sight: false);
        a.Gun.typeweapon = kind;
        // The muzzle is tilted on purpose: with a level one, pellets would fly flat even if the
        // vertical part were not removed.
        a.Gun.Transform.LocalRotation = MathUtil.FromEuler(8f, 0f, 0f);
        a.Host.Step();
        var flat = MathUtil.SafeNormalize(MathUtil.Flat(a.Gun.projectileSpawnPoint!.Forward));
        a.Gun.tipetembakan(kind);
        var pellets = a.ActiveShots(kind);
        Assert.Equal(LineBeamBoss.Pellets, pellets.Count);
        foreach (var p in pellets)
        {
            var v = p.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(0f, v.Y, 4);
            Assert.Equal(LineBeamBoss.PelletSpeed, v.Length(), 3);
            // Two turns of 15° about perpendicular axes come to at most acos(cos 15° × cos 15°),
            // about 21.1°, which the limit rounds up.
            Assert.InRange(MathUtil.Angle(flat, v), 0f, 21.5f); // 15° about each of two axes
        }
    }

    [Fact]
    public void The_pellet_direction_turns_about_the_world_z_axis_first_then_about_the_vertical()
    {
        // The second argument is the turn about the vertical and the third the turn about z. Here
        // only the vertical turn acts, so the result is exactly 15° off.
        var d = LineBeamBoss.PelletDirection(Vector3.UnitZ, 15f, 0f);
        Assert.Equal(15f, MathUtil.Angle(Vector3.UnitZ, d), 2);
        // About z alone, a forward along z stays forward.
        Assert.True(Vector3.Distance(Vector3.UnitZ, LineBeamBoss.PelletDirection(Vector3.UnitZ, 0f, 15f)) < 1e-4f);
        // A forward straight down has no flat part: no direction.
        Assert.Equal(Vector3.Zero, LineBeamBoss.PelletDirection(-Vector3.UnitY, 0f, 0f));
    }

    [Fact]
    public void An_unknown_kind_fires_nothing_and_a_pool_without_the_key_gives_no_shot_without_failing()
    {
        var a = BossArena.Make(sight: false, pools: false);
        // A pool that holds only pistol shots.
        var pool = a.W.CreateObject("Pool").AddComponent<BulletPool>();
        pool.bulletTypes.Add(new BulletType { name = "pistol", prefab = a.W.Templates.Get(WeaponContent.BulletTemplate("pistol")), poolSize = 2 });
        a.Host.Step();
        // An unknown kind is turned away before the shot is counted.
        a.Gun.tipetembakan("laser");
        Assert.Equal(0, a.Gun.ShotsFired);

        a.Gun.typeweapon = "shotgunBoss";
        a.Gun.tipetembakan("shotgunBoss");
        // A known kind counts as one shot even when the pool has no pellet for it, so ShotsFired
        // and ProjectilesLaunched can differ.
        Assert.Equal((1, 0), (a.Gun.ShotsFired, a.Gun.ProjectilesLaunched));
        Assert.True(a.W.Log.Contains("Bullet type not found: shotgunBoss"));
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Fact]
    public void A_shot_of_its_own_template_without_an_enemy_shot_on_it_still_flies()
    {
        var a = BossArena.Make(sight: false);
        var bare = new GameObject("Rock");
        var body = bare.AddComponent<Rigidbody>();
        body.UseGravity = false;
        bare.AddComponent<SphereCollider>().Radius = 0.1f;
        a.W.Templates.Register("Test/Rock", () => bare);
        // With projectilePrefab set, the shot is made from this template, which has a body but no
        // EnemyBullet. The launch must therefore not depend on that component.
        a.Gun.projectilePrefab = a.W.Templates.Get("Test/Rock");
        var shot = a.Gun.FireProjectileVelocity(new Vector3(0, 0, -7));
        Assert.NotNull(shot);
        Assert.Equal(new Vector3(0, 0, -7), shot!.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    // ------------------------------------------------------------ knock-down

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grenade_knocks_the_boss_down_for_three_seconds_then_a_chasing_boss_chases_and_a_standing_one_stands(bool chasing)
    {
        var a = BossArena.Make(sight: false, turning: false);
        a.Seconds(0.5f);
        Assert.True(a.Boss.IsChasing);
        // Both cases start from a chasing boss; this branch turns it into a standing one, so the
        // last assertion can show that the knock-down gives back the state it interrupted.
        if (!chasing)
        {
            a.Boss.stop();
            a.Boss.moveAgain(); // standing: active, not chasing
            a.Boss.Transform.Rotation = MathUtil.Yaw(0f); // facing away: it does not back off either
        }
        // A grenade's blast: the trigger tagged "Grenade" on the boss.
        var blast = a.W.CreateObject("Blast", a.Boss.Transform.Position + new Vector3(0, 1, 0));
        blast.Tag = "Grenade";
        var sphere = blast.AddComponent<SphereCollider>();
        sphere.Radius = 2f;
        sphere.IsTrigger = true;
        a.Host.Step(3);
        // The blast is removed once the trigger has been felt, so that it cannot knock the boss
        // down again while the three seconds are timed.
        a.W.Destroy(blast);
        Assert.True(a.Boss.IsKnocked);
        Assert.False(a.Boss.isActive);
        var lying = a.Boss.Transform.Position;
        a.Seconds(2.8f);
        Assert.True(a.Boss.IsKnocked);
        Assert.True(Vector3.Distance(lying, a.Boss.Transform.Position) < 0.3f, "it does not walk on while down");
        // 2.8 s down and at most 0.4 s more bracket the three seconds.
        Assert.True(a.Until(() => !a.Boss.IsKnocked, 0.4f));
        Assert.True(a.Boss.isActive);
        Assert.Equal(chasing, a.Boss.IsChasing);
    }

    [Fact]
    public void A_chase_left_pending_by_an_earlier_action_wakes_the_boss_neither_in_the_next_action_nor_on_the_floor()
    {
        var a = BossArena.Make(sight: false);
        a.Settle();
        a.Boss.endShot(); // "StartChasing" in 2 s
        a.Boss.stop();
        a.Boss.TrapSkill();
        // 2.1 s runs past the moment when the pending StartChasing is due, while the trap skill is
        // still in progress.
        a.Seconds(2.1f);
        Assert.False(a.Boss.isActive, "the skill is still running");

        var b = BossArena.Make(sight: false);
        b.Settle();
        b.Boss.endShot();
        b.Boss.kenaslam();
        // 2.5 s lies between the pending chase at 2 s and the end of the knock-down at 3 s, so a
        // wake-up by the chase would show here.
        b.Seconds(2.5f);
        Assert.True(b.Boss.IsKnocked);
        Assert.False(b.Boss.isActive);
        Assert.Equal("Knocked", b.Boss.anim!.GetCurrentStateName());
    }

    [Fact]
    public void A_thaw_lets_a_chasing_boss_go_on_but_wakes_none_in_the_middle_of_an_action()
    {
        var a = BossArena.Make(sight: false);
        a.Settle();
        Assert.True(a.Boss.IsChasing);
        a.Health.Freezing(1f);
        Assert.False(a.Boss.isActive);
        // A freeze clears isActive, and its end sets it again only if no action is under way. This
        // first part covers the plain chase, without an action.
        a.Seconds(1.1f);
        Assert.True(a.Boss.isActive, "the thaw lets the chase go on");

        a.Gun.Enabled = true;
        a.Boss.PlayShotAnimationBoss();
        a.Host.Step(5);
        // Counted after the wind-up has begun, so any rise later would be a second action started
        // by the thaw.
        int actions = a.Boss.ActionsChosen;
        a.Health.Freezing(0.5f);
        a.Seconds(0.6f);
        Assert.False(a.Boss.isActive, "thawed in its wind-up, it finishes the shot first");
        Assert.True(a.Until(() => a.Gun.ShotsFired > 0, 1.5f), "the shot's clip goes on");
        Assert.Equal(actions, a.Boss.ActionsChosen); // no second action on top of it
        Assert.True(a.Until(() => a.Boss.isActive, 3f), "its end wakes it");
    }

    // ------------------------------------------------------------ cooldowns

    [Fact]
    public void Stopping_every_routine_leaves_no_cooldown_set_and_the_boss_goes_on()
    {
        var a = BossArena.Make(sight: false, turning: false);
        a.Seconds(0.5f);
        Assert.True(a.Boss.IsChasing);
        // Ten seconds outlast the whole test, so when these flags clear, StopEveryRoutine has done
        // it and not the passing of time.
        a.Boss.actCooldown(10f);
        a.Boss.SFXCooldown(10f);
        // The player moves away: a boss held by its cooldown does not follow.
        a.PlayerTo(new Vector3(8, 0, 0));
        a.Seconds(0.5f);
        // The player is now at x = 8, but the agent's destination is still near the old place at x
        // = 0. After the routines stop it moves beyond 7.
        Assert.True(a.Boss.agent!.Destination.X < 1f, "a cooldown holds the chase");
        a.Boss.StopEveryRoutine();
        Assert.False(a.Boss.ActionCooldown);
        Assert.False(a.Boss.SfxPlaying);
        a.Seconds(0.2f);
        Assert.True(a.Boss.agent.Destination.X > 7f, "it chases again");
    }

    [Fact]
    public void A_cooldown_ends_by_itself_after_its_time()
    {
        var a = BossArena.Make(sight: false);
        // The boss begins with an action cooldown when it finds the player. It must be over before
        // a new one can be timed.
        a.Seconds(2.2f);
        a.Boss.actCooldown(1f);
        a.Boss.SFXCooldown(0.5f);
        // The checks fall at 0.45, 0.55 and 1.05 s: the sound cooldown ends between the first two,
        // and the action cooldown between the last two.
        a.Seconds(0.45f);
        Assert.True(a.Boss.SfxPlaying);
        a.Seconds(0.1f);
        Assert.False(a.Boss.SfxPlaying);
        Assert.True(a.Boss.ActionCooldown);
        a.Seconds(0.5f);
        Assert.False(a.Boss.ActionCooldown);
    }

    // ------------------------------------------------------------ death

    [Fact]
    public void A_dead_boss_never_acts_again_whatever_was_pending_or_hits_it()
    {
        var a = BossArena.Make();
        Assert.True(a.Until(() => a.Boss.ActionsChosen > 0, 4f), "a first action");
        // An action's end has "StartChasing" pending when the boss dies.
        a.Boss.endShot();
        // Makes sure that a chase really is pending, or the check after the death would pass
        // without showing that it was cancelled.
        Assert.True(a.Boss.IsInvoking(nameof(EnemyAIBoss.StartChasing)));
        a.Health.TakeDamage(1e7f);
        Assert.True(a.Boss.IsDead);
        Assert.False(a.Boss.IsInvoking());
        // The counts are taken at the moment of death and compared after everything below has
        // tried to wake the boss.
        int actions = a.Boss.ActionsChosen, shots = a.Gun.ShotsFired, traps = a.Boss.TrapsThrown;

        // Whatever reaches the corpse: a thaw, a knock-down, hits enough for a charge, a laugh.
        a.Boss.Resume();
        a.Boss.kenaslam();
        a.Boss.StartChasing();
        // Set directly to stand for many hits. A dead boss must neither act on the count nor keep
        // it: it reads 0 at the end.
        a.Health.hitcount = 20;
        a.Boss.Laugh();
        a.Boss.ExecuteAction();
        // Six seconds outlast both a pending chase of 2 s and a knock-down of 3 s, so a delayed
        // effect of the calls above would have shown itself.
        a.Seconds(6f);
        Assert.False(a.Boss.isActive);
        Assert.False(a.Boss.IsKnocked);
        Assert.False(a.Boss.IsDown);
        Assert.False(a.Boss.IsLaughing);
        Assert.False(a.Boss.IsChasing);
        Assert.Equal((actions, shots, traps), (a.Boss.ActionsChosen, a.Gun.ShotsFired, a.Boss.TrapsThrown));
        Assert.Equal(0, a.Health.hitcount);
        Assert.Equal("Dead", a.Boss.anim!.GetCurrentStateName());
        Assert.Equal(0, a.W.Log.Exceptions);
    }

    [Fact]
    public void A_boss_killed_in_the_middle_of_a_charge_stops_where_it_is()
    {
        var a = BossArena.Make(sight: false);
        a.Settle();
        a.Boss.Charge();
        // Charge does not necessarily set isCharging at once, so the test waits for it and then
        // kills the boss during the run.
        Assert.True(a.Until(() => a.Boss.isCharging, 2f));
        a.Health.TakeDamage(1e7f);
        var at = a.Boss.Transform.Position;
        a.Seconds(1f);
        Assert.False(a.Boss.isCharging);
        // The charge's collider has to go off with the charge, or the corpse would keep an active
        // charge area.
        Assert.False(a.Boss.chargeCollider!.Enabled);
        Assert.True(Vector3.Distance(at, a.Boss.Transform.Position) < 0.3f);
    }
}
