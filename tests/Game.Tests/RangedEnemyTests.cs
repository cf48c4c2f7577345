/*
 * Plays gunners and shotgunners frame by frame and checks how they chase, halt, shoot, back away,
 * go round walls and die. RangedArena builds a floor with the player on it and Spawn adds an
 * enemy; the tests then step the host and read the enemy's public state after the frame. Steps run
 * at 60 to the second, so a loop limit such as 60 * 7 means seven seconds of play. Events are
 * timed by stamping the clock when a flag changes, with -1 meaning not seen yet. The sandbox test
 * loads a game scene instead and checks room, path and enemies together.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

public class RangedEnemyTests
{
    /// <summary>
    /// Both points are flattened first, so a difference in height between enemy and player does not
    /// count as distance.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(MathUtil.Flat(a), MathUtil.Flat(b));

    [Theory]
    [InlineData(RangedContent.GunnerTemplate)]
    [InlineData(RangedContent.ShotgunnerTemplate)]
    public void A_ranged_enemy_pauses_closes_in_halts_at_its_range_and_raises_its_gun_only_at_rest(string template)
    {
        var r = RangedArena.Make();
        var ai = r.Spawn(template, new Vector3(0, 0, 11.5f));
        var agent = ai.GetComponent<NavAgent>()!;
        float start = Flat(ai.Transform.Position, r.P.Transform.Position);
        bool chased = false;
        float chaseStartedAt = -1f, gunOnAt = -1f, waitStartedAt = -1f;
        bool waiting = false;
        // Seven seconds leave time for the one-second pause, the walk in, the half-second halt and
        // a first shot.
        for (int i = 0; i < 60 * 7; i++)
        {
            r.Host.Step();
            float now = r.W.Time.Now;
            if (ai.IsChasing && !chased) { chased = true; chaseStartedAt = now; }
            // The flag is seen only after the step that set it, so the start is put one frame
            // earlier. A new halt stamps the time again, so the wait measured is that of the
            // latest halt, not of one broken off before it.
            if (ai.IsWaitingToShoot && !waiting) waitStartedAt = now - 1f / 60f;
            waiting = ai.IsWaitingToShoot;
            if (ai.GunOn && gunOnAt < 0f)
            {
                gunOnAt = now;
                Assert.True(agent.Velocity.Length() < RangedEnemyBase.RestSpeed, "gun raised while moving");
                // The 0.02 s allowance is a little over one frame (0.0167 s), the grain at which
                // this loop sees changes.
                Assert.True(waitStartedAt >= 0f && now - waitStartedAt >= 0.5f - 0.02f, "gun raised " + (now - waitStartedAt) + " s after it halted");
            }
        }
        Assert.True(chased);
        Assert.InRange(chaseStartedAt, 0.95f, 1.3f); // the one-second pause after it noticed the player
        Assert.True(gunOnAt > chaseStartedAt);
        float d = Flat(ai.Transform.Position, r.P.Transform.Position);
        // It starts about 11.5 m away, so it has to end nearer than about 9.5 m.
        Assert.True(d < start - 2f, "closed in to " + d);
        Assert.InRange(d, ai.evadeDistance, ai.chaseDistance + 0.3f);
        Assert.True(ai.rangedWeapon!.ShotsFired >= 1);
        // Alert, it keeps facing the player.
        var toPlayer = Vector3.Normalize(MathUtil.Flat(r.P.Transform.Position - ai.Transform.Position));
        // A dot product of 0.95 allows about 18 degrees off the line to the player.
        Assert.True(Vector3.Dot(ai.Transform.Forward, toPlayer) > 0.95f);
    }

    [Theory]
    [InlineData(RangedContent.GunnerTemplate, 1f)]
    [InlineData(RangedContent.ShotgunnerTemplate, 3f)]
    public void A_player_too_close_makes_it_step_back_for_two_seconds_gun_lowered_then_it_fights_again(string template, float step)
    {
        var r = RangedArena.Make();
        var ai = r.Spawn(template, new Vector3(0, 0, 2.5f));
        var anim = ai.GetComponent<Animator>()!;
        bool evaded = false, gunOffThroughout = true, evadeClip = false;
        float endDistance = -1f, begunAt = -1f, endedAt = -1f;
        // The loop stops at the first frame after the evasion, so the gun and animator checks
        // below read that very frame.
        for (int i = 0; i < 60 * 4 && endedAt < 0f; i++)
        {
            r.Host.Step();
            if (ai.IsEvading)
            {
                if (!evaded) begunAt = r.W.Time.Now;
                evaded = true;
                // One evading frame with the gun up spoils this for good, while the clip flag on
                // the next line needs to be seen only once.
                gunOffThroughout &= !ai.GunOn;
                evadeClip |= anim.GetBool("Evade");
            }
            else if (evaded)
            {
                endedAt = r.W.Time.Now;
                endDistance = Flat(ai.Transform.Position, r.P.Transform.Position);
            }
        }
        Assert.True(evaded);
        Assert.True(gunOffThroughout);
        Assert.True(evadeClip);
        // Had the evasion never ended, endedAt would still be -1 and the negative difference would
        // fail here.
        Assert.InRange(endedAt - begunAt, RangedEnemyBase.EvadeSeconds - 0.05f, RangedEnemyBase.EvadeSeconds + 0.05f);
        // The gunner must end at least 2.5 + 0.7 = 3.2 m away and the shotgunner 2.5 + 2.1 = 4.6
        // m.
        Assert.True(endDistance >= 2.5f + step * 0.7f, "ended " + endDistance + " m away");
        Assert.True(ai.GunOn); // up again at once
        Assert.False(anim.GetBool("Evade"));
        // Contains on a sequence compares whole items, so one log entry must read exactly "evad";
        // a longer text with those letters in it would not match.
        if (template == RangedContent.ShotgunnerTemplate)
            Assert.Contains("evad", r.W.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void A_gunner_behind_a_wall_fires_nothing_and_goes_round_it()
    {
        // The wall fills z 3.25 to 3.75 and x -2.5 to 2.5, between the gunner at z 6.5 and the
        // player at the origin.
        var r = RangedArena.Make(true, (new Vector3(0, 1, 3.5f), new Vector3(5, 2, 0.5f)));
        var ai = r.Spawn(RangedContent.GunnerTemplate, new Vector3(0, 0, 6.5f));
        ai.siaga = true; // it heard the player
        var gun = ai.rangedWeapon!;
        var player = r.P;
        int framesBehind = 0, shotsBehind = 0, shotsInSight = 0, hpBehind = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            // Sight is tested on both sides of the step. A frame in which it changes counts for
            // neither total, since a shot could fall before or after the change.
            bool before = WallBetween(gun, player);
            int shots = gun.ShotsFired;
            // Health and shield are added so that a hit taken by the shield alone still shows.
            float hp = player.CurrentHp + player.CurrentShield;
            r.Host.Step();
            bool after = WallBetween(gun, player);
            if (before && after)
            {
                // Behind the wall for the whole frame: no shot, and no hit on the player.
                framesBehind++;
                shotsBehind += gun.ShotsFired - shots;
                if (player.CurrentHp + player.CurrentShield < hp) hpBehind++;
            }
            else if (!before && !after) shotsInSight += gun.ShotsFired - shots;
        }
        // Without a real stay behind the wall, here over half a second, the two zero checks below
        // would pass with nothing tested.
        Assert.True(framesBehind > 30, "the gunner never stood behind the wall (" + framesBehind + " frames)");
        Assert.Equal(0, shotsBehind);
        Assert.Equal(0, hpBehind);
        // It went round: a detour asked for, then shots with the player in sight.
        Assert.True(gun.DetoursAsked >= 1, "no detour asked for");
        Assert.True(shotsInSight > 0, "no shot after getting round the wall");
    }

    /// <summary>True when the wall stands on the straight line from the gun to the player's chest.</summary>
    static bool WallBetween(LineBeam gun, PlayerController player)
    {
        var from = gun.Transform.Position;
        var to = player.Transform.Position + new Vector3(0, 1f, 0);
        var d = to - from;
        float len = d.Length();
        // The ray ends at the player's chest, so a wall behind him does not count, and a hit on
        // something other than a wall gives false.
        return Physics.Raycast(from, d / len, out var hit, len, gun.layerMask) && hit.GameObject.CompareTag("Wall");
    }

    [Fact]
    public void A_dead_ranged_enemy_lowers_its_gun_and_comes_back_from_the_pool_with_it_lowered_and_a_fresh_state()
    {
        var r = RangedArena.Make();
        var ai = r.Spawn(RangedContent.GunnerTemplate, new Vector3(0, 0, 6.5f));
        r.Seconds(3f);
        Assert.True(ai.GunOn);
        ai.GetComponent<EnemyGeneral>()!.TakeDamage(1000f);
        r.Seconds(0.2f);
        Assert.False(ai.GunOn);
        Assert.False(ai.rangedWeapon!.Line!.Enabled);

        // Reused: switched off and on again.
        ai.GameObject.SetActive(false);
        // No frame runs after this, so the state below must already be fresh before any update of
        // the reused enemy.
        ai.GameObject.SetActive(true);
        Assert.False(ai.GunOn);
        Assert.False(ai.IsEvading);
        Assert.False(ai.IsWaitingToShoot);
        Assert.False(ai.ChaseDelayInProgress);
        Assert.False(ai.IsWaitingToChase);
    }
}

public class RangedSandboxTests
{
    [Fact]
    public void The_ranged_room_opens_off_the_hall_and_its_enemies_fight_a_player_who_walks_in()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load(Breachline.Game.Content.Scenes.SandboxAi.SceneName));
        host.RunSeconds(1f);
        var gunner = host.World.FindObjectOfType<RangedEnemyAI>()!;
        var shotgunner = host.World.FindObjectOfType<ShotgunEnemyAI>()!;
        Assert.NotNull(gunner);
        Assert.NotNull(shotgunner);
        // The doorway is open: a path leads from the player's start into the room.
        var path = new NavPath();
        // Complete means the route gets all the way to the point in the room; a route that stops
        // short would fail.
        NavMesh.Of(host.World).CalculatePath(Breachline.Game.Content.Scenes.SandboxAi.PlayerSpawn, new Vector3(-24, 0, 0), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);

        var player = host.World.FindWithTag("Player")!;
        // The player is put straight into the room; the path check above stands for the walk.
        player.GetComponent<Rigidbody>()!.MovePosition(Breachline.Game.Content.Scenes.SandboxRanged.Inside);
        host.RunSeconds(8f);
        // Either enemy may be the one to notice and fire, so one alert flag and a shared shot
        // count are enough.
        Assert.True(gunner.siaga || shotgunner.siaga);
        Assert.True(gunner.rangedWeapon!.ShotsFired + shotgunner.rangedWeapon!.ShotsFired > 0);
        Assert.Equal(0, host.World.Log.Exceptions);
    }
}
