/*
 * Checks the enemy gun on its own: firing rhythm, reload, pellet spread, sight line, detours and
 * the hand-over of shots to a boss. Most tests take a gun from RangedArena.StandingGun, which
 * switches off the enemy's behaviour and movement so that only the gun acts, then run frames and
 * compare its counters and flags. The timings build on one another: a one-second interval, a
 * half-second lock when the shot clip is present, and two seconds of reload after three shots. The
 * gradient tests need no world and cut a colour ramp directly, as a shortened sight line would
 * need.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

public class RangedGunTests
{
    /// <summary>Runs <paramref name="frames"/> frames and returns the clock time of each shot.</summary>
    static List<float> ShotTimes(RangedArena r, LineBeam gun, int frames)
    {
        var times = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            int before = gun.ShotsFired;
            r.Host.Step();
            // Several shots in one frame are listed with the same time, so the length of the list
            // is the number of shots.
            for (int k = before; k < gun.ShotsFired; k++) times.Add(r.W.Time.Now);
        }
        return times;
    }

    [Fact]
    public void The_gun_fires_once_a_second_at_the_player_hurts_him_and_falls_silent_for_the_reload_after_three_shots()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        gun.anim = null; // no shot clip: nothing holds the gun between shots
        float hp0 = r.P.CurrentHp;

        var t = ShotTimes(r, gun, 60 * 8);
        // Five shots are needed to measure both sides of the reload: three, the long gap, then two
        // more.
        Assert.True(t.Count >= 5, "shots: " + t.Count);
        // Shots fall on whole frames, so an interval may be off by one frame; the extra 1e-4 takes
        // up float rounding.
        const float frame = 1f / 60f + 1e-4f;
        Assert.InRange(t[1] - t[0], 1f - frame, 1f + frame);
        Assert.InRange(t[2] - t[1], 1f - frame, 1f + frame);
        // The third shot emptied the magazine: 2 s of reload, then the next full interval.
        Assert.InRange(t[3] - t[2], 3f - frame, 3f + frame);
        Assert.InRange(t[4] - t[3], 1f - frame, 1f + frame);

        // Every shot that flew reached the player and went back to the pool.
        r.Seconds(1.5f);
        // The wait before this lets bullets in flight land. It falls within the second reload,
        // after the sixth shot, so no new bullet is on its way when the pool is counted.
        Assert.True(r.P.CurrentHp < hp0);
        Assert.Equal(gun.ShotsFired, gun.ProjectilesLaunched);
        Assert.Equal(20, r.Bullets.IdleCount("pistol"));
    }

    [Fact]
    public void With_its_shot_clip_the_gun_is_held_half_a_second_after_each_shot_and_reload_survives_the_gun_being_lowered()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        // 260 frames are about 4.3 s. With 1.5 s between shots they come near 1, 2.5 and 4 s, so
        // the run ends just inside the reload.
        var t = ShotTimes(r, gun, 60 * 4 + 20);
        Assert.Equal(3, t.Count);
        // The interval only gathers while no shot is in progress: 1 s + the 0.5 s lock.
        Assert.InRange(t[1] - t[0], 1.5f - 0.02f, 1.5f + 0.02f);
        Assert.InRange(t[2] - t[1], 1.5f - 0.02f, 1.5f + 0.02f);
        Assert.True(gun.IsReloading);
        gun.Enabled = false; // the behaviour lowers the gun: the reload goes on
        // Slightly more than the two seconds of reload, all of it with the gun disabled, so
        // neither the reload nor the shot lock may depend on the gun's own updates.
        r.Seconds(2.1f);
        Assert.False(gun.IsReloading);
        Assert.Equal(3, gun.CurrentAmmo);
        Assert.False(gun.Laginembak);
        Assert.True(gun.canshoot);
    }

    [Fact]
    public void A_long_frame_fires_several_shots_and_the_third_starts_the_reload()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        // Ten shots a second make the interval 0.1 s, so the 0.33 s frame below holds three of
        // them, which is also the whole magazine.
        gun.fireRate = 10f;
        r.Host.Step();
        r.W.Frame(0.33f);
        Assert.Equal(3, gun.ShotsFired);
        Assert.True(gun.IsReloading);
    }

    [Fact]
    public void A_shotgun_blast_spreads_eight_flat_pellets_within_thirty_degrees_of_the_muzzle()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.ShotgunnerTemplate, new Vector3(0, 0, 6));
        var forward = gun.projectileSpawnPoint!.Forward;
        // The blasts are called directly with no frame between them, so the pellets still have
        // their launch velocity and none has hit anything or gone back to the pool.
        for (int blast = 0; blast < 5; blast++) gun.ShotgunBlast();
        // A blast counts as one shot however many pellets it launches: 5 shots, 5 * 8 = 40
        // projectiles.
        Assert.Equal(5, gun.ShotsFired);
        Assert.Equal(40, gun.ProjectilesLaunched);
        int seen = 0;
        float widest = 0f;
        foreach (var b in r.W.FindObjectsOfType<EnemyBullet>())
        {
            var v = b.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(0f, v.Y, 4);
            Assert.Equal(gun.projectileSpeed, v.Length(), 3);
            float angle = MathUtil.Angle(v, MathUtil.Flat(forward));
            // The extra 0.01 degree is for rounding in the angle, so a pellet at the very edge of
            // the spread passes.
            Assert.True(angle <= 30.01f, "pellet at " + angle + " degrees");
            widest = MathF.Max(widest, angle);
            seen++;
        }
        Assert.Equal(40, seen);
        Assert.True(widest > 10f); // a spread, not a line
    }

    [Theory]
    [InlineData(6f, true)]   // clear sight: the line reaches full length
    [InlineData(3f, false)]  // a wall 3 m ahead cuts it
    [InlineData(1f, false)]
    public void The_sight_line_is_cut_at_the_first_obstruction_and_only_a_clear_sight_fires(float wallAt, bool clear)
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 8));
        var muzzleZ = gun.Transform.Position.Z;
        // The gun faces towards lower z. The wall is 0.5 m deep, so moving its centre a further
        // 0.25 m away puts its near face exactly wallAt metres from the gun.
        if (!clear) r.Wall(new Vector3(0, 1, muzzleZ - wallAt - 0.25f), new Vector3(4, 2, 0.5f));
        r.Seconds(1.5f);
        var line = gun.Line!;
        if (clear)
        {
            Assert.Equal(1, gun.ShotsFired);
            Assert.True(gun.ClosestPoint < gun.maxLength); // the player himself stops the sight
        }
        else
        {
            Assert.Equal(0, gun.ShotsFired);
            Assert.Equal(wallAt, gun.ClosestPoint, 2);
            float c = wallAt / gun.maxLength;
            // A whole line has 4 points in 3 equal parts, and a cut one keeps the parts it reaches
            // into. A cut at 0.5 gives ceil(1.5) + 1 = 3 points, one at 0.25 gives ceil(0.75) + 1
            // = 2. The clamp keeps at least the two ends.
            Assert.Equal(Math.Clamp((int)MathF.Ceiling(c * 3) + 1, 2, 4), line.PositionCount);
        }
        // The points are in the gun's own space with z running forward, so the last z is the
        // length of the line, blocked or not.
        Assert.Equal(gun.ClosestPoint, line.GetPosition(line.PositionCount - 1).Z, 3);
        Assert.True(float.IsFinite(line.EndColor.A));
    }

    [Fact]
    public void The_line_is_whole_again_the_frame_the_sight_clears_and_hidden_with_the_gun()
    {
        var r = RangedArena.Make();
        r.P.GameObject.SetActive(false); // nothing ahead but the wall
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 8));
        // With the centre 2.25 m ahead and half the depth 0.25 m, the near face is 2 m from the
        // gun.
        var wall = r.Wall(new Vector3(0, 1, gun.Transform.Position.Z - 2.25f), new Vector3(4, 2, 0.5f));
        r.Seconds(0.2f);
        Assert.Equal(2, gun.Line!.PositionCount);
        wall.SetActive(false);
        // One frame has to be enough: the gun must restore the dropped points as well as the
        // length.
        r.Host.Step();
        Assert.Equal(gun.maxLength, gun.ClosestPoint);
        Assert.Equal(4, gun.Line.PositionCount);
        Assert.Equal(gun.maxLength, gun.Line.GetPosition(3).Z, 3);
        Assert.True(gun.Line.Enabled);
        gun.Enabled = false;
        // Read with no frame in between, so disabling the gun must itself hide the line.
        Assert.False(gun.Line.Enabled);
    }

    [Fact]
    public void A_blocked_sight_never_fires_but_sends_an_alert_enemy_on_a_detour()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 8));
        r.Wall(new Vector3(0, 1, 4), new Vector3(4, 2, 0.5f));
        gun.enemyAI!.siaga = false;
        // Long enough for more than one firing interval to run out against the wall.
        r.Seconds(2.5f);
        Assert.Equal(0, gun.ShotsFired);
        Assert.Equal(0, gun.DetoursAsked); // not alert: it just waits
        gun.enemyAI!.siaga = true;
        // The second half has to begin with the gun up, since a lowered gun would not ask for a
        // detour.
        gun.Enabled = true;
        r.Seconds(1.1f);
        Assert.Equal(0, gun.ShotsFired);
        Assert.True(gun.DetoursAsked >= 1);
        Assert.False(gun.Enabled); // the detour lowers the gun
        // StandingGun switched the agent off, so two outcomes are accepted: an agent with a path,
        // or one that is still off.
        Assert.True(gun.enemyAI.agent!.HasPath || !gun.enemyAI.agent.Enabled);
    }

    [Fact]
    public void A_gun_without_its_enemy_does_nothing()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        gun.enemyAI = null;
        // In the same time a gun with its enemy would have fired about twice.
        r.Seconds(3f);
        Assert.Equal(0, gun.ShotsFired);
    }
}

public class RangedGradientTests
{
    /// <summary>
    /// The colour and alpha keys differ in their middle times, 0.5 and 0.4, so the two lists are
    /// cut under different conditions.
    /// </summary>
    static LineGradient Sample() => new LineGradient().SetKeys(
        [(Color.Red, 0f), (Color.Green, 0.5f), (Color.Blue, 1f)],
        [(1f, 0f), (0.5f, 0.4f), (0f, 1f)]);

    /// <summary>
    /// The expected counts match ceil(c * 2) + 1 for three keys, with at least 2, and do not depend
    /// on the key times: 0.6 gives 3, while 0.5 gives 2 even for alpha, whose middle key lies at
    /// 0.4. NaN counts as no cut.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 3)]
    [InlineData(0.6f, 3, 3)]
    [InlineData(0.5f, 2, 2)]
    [InlineData(0.25f, 2, 2)]
    [InlineData(0f, 2, 2)]      // an obstruction touching the muzzle
    [InlineData(float.NaN, 3, 3)]
    public void A_cut_keeps_the_keys_up_to_the_cut_with_finite_times_in_range(float c, int colorKeys, int alphaKeys)
    {
        var g = Sample();
        var cut = new LineGradient();
        g.CutInto(c, cut);
        Assert.Equal(colorKeys, cut.ColorKeyCount);
        Assert.Equal(alphaKeys, cut.AlphaKeyCount);
        for (int i = 0; i < cut.ColorKeyCount; i++)
        {
            Assert.True(float.IsFinite(cut.ColorTime(i)) && cut.ColorTime(i) is >= 0f and <= 1f);
            Assert.True(float.IsFinite(cut.ColorKey(i).R));
        }
        for (int i = 0; i < cut.AlphaKeyCount; i++)
            Assert.True(float.IsFinite(cut.AlphaTime(i)) && cut.AlphaTime(i) is >= 0f and <= 1f);
        // The cut line ends in the colour the whole line had at the cut.
        float at = float.IsFinite(c) ? Math.Max(c, LineGradient.MinCut) : 1f;
        // The cut gradient runs over 0 to 1 again, so its end at 1 is compared with the point of
        // the cut in the whole one.
        Assert.Equal(g.Evaluate(at).A, cut.Evaluate(1f).A, 4);
        Assert.Equal(g.Evaluate(at).B, cut.Evaluate(1f).B, 4);
    }
}

public class RangedBossGunTests
{
    /// <summary>
    /// Stands in for the boss and only counts the calls, so the test can tell which attack the gun
    /// chose.
    /// </summary>
    sealed class Boss : IMiniBossAttacks
    {
        public int Charges, Skills, Bazookas;
        public void Charge() => Charges++;
        public void skill() => Skills++;
        public void bazzoka() => Bazookas++;
    }

    [Theory]
    [InlineData("minibos1")]
    [InlineData("minibos2")]
    [InlineData("minibos3")]
    public void A_boss_gun_hands_about_half_its_shots_to_the_boss_and_stays_locked_until_the_boss_is_done(string kind)
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        gun.Setup("pistol", kind);
        gun.requireRaycastHit = false; // only the calls below fire
        r.P.GameObject.SetActive(false); // nobody to shoot the standing enemy during the long run
        var boss = new Boss();
        gun.minibos2 = boss;
        // Each round asks for one action, frees the gun at once in case the boss got it, then
        // waits 40 frames, about 0.67 s, to outlast the half-second shot lock.
        for (int i = 0; i < 200; i++)
        {
            gun.ExecuteAction();
            gun.EndBossAction();
            r.Host.Step(40); // past the shot lock
        }
        int special = boss.Charges + boss.Skills + boss.Bazookas;
        // Matching the total against a single counter also proves that the other two attacks were
        // not called.
        Assert.Equal(special, kind switch { "minibos1" => boss.Charges, "minibos2" => boss.Skills, _ => boss.Bazookas });
        // Half of 200 is 100. A fair coin strays by about 7, so a margin of 30 practically never
        // fails by chance.
        Assert.InRange(special, 70, 130);
        // An action goes either to the boss or to the gun, so the two counts must add up to 200.
        Assert.Equal(200 - special, gun.ShotsFired);

        // A boss action holds the gun until the boss ends it.
        gun.tipebos(kind);
        Assert.True(gun.Laginembak);
        // Four times the length of the shot lock, so a release by timer would show here.
        r.Seconds(2f);
        Assert.True(gun.Laginembak);
        gun.EndBossAction();
        Assert.False(gun.Laginembak);
    }

    [Fact]
    public void The_sight_line_dims_while_the_gun_reloads()
    {
        var r = RangedArena.Make();
        var gun = r.StandingGun(RangedContent.GunnerTemplate, new Vector3(0, 0, 6));
        // The line has to be drawn once at full strength before its alpha can serve as the
        // measure.
        r.Host.Step(2);
        float bright = gun.Line!.StartColor.A;
        gun.Reload();
        r.Host.Step();
        Assert.Equal(bright * LineBeam.ReloadDim, gun.Line.StartColor.A, 3);
        // Just past the two seconds of reload, after which the alpha must be back at its first
        // value and not dimmed a second time.
        r.Seconds(2.1f);
        Assert.Equal(bright, gun.Line.StartColor.A, 3);
    }
}
