/*
 * Runs the characters' skill objects (drone, bomb, shock wave) and the weapon's element changer in
 * small test worlds. A test sets out enemies, instantiates a skill template, lets simulated time
 * pass and then reads the object's state, the enemies' health and the log. Times are chosen just
 * before and just after an expected event, so a change to a fire rate, fuse or lifetime moves the
 * numbers here too. The yard enemies start with 1000 health, which the damage checks count down
 * from.
 */
using System.Numerics;
using Breachline.Game.Allies;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class DroneTests
{
    static Drone Place(ElementYard y, Vector3 at)
    {
        var go = y.World.Instantiate(SkillContent.Template(y.World, SkillContent.Drone), at, Quaternion.Identity);
        return go.GetComponent<Drone>()!;
    }

    [Fact]
    public void With_no_enemy_in_range_it_follows_the_player_and_holds_its_fire()
    {
        var y = new ElementYard(pools: true);
        // The drone then heads the other way, towards the player, so this enemy only gets further
        // off while the test runs.
        y.Enemy(0f, 35f); // 35 m away: out of its 30 m
        var d = Place(y, Vector3.Zero);
        y.Seconds(1f);
        Assert.Equal("Player", d.Target!.GameObject.Tag);
        Assert.True(d.Transform.Position.Z < -4f, "it heads for the player at z -20");
        // Three seconds in all: a drone with an enemy in range has its first shot out after about
        // 0.2 s, so a wrongly chosen target would show.
        y.Seconds(2f);
        Assert.Equal(0, d.ShotsFired);
    }

    [Fact]
    public void On_a_walkable_floor_it_moves_by_its_agent_round_a_wall()
    {
        var host = new HeadlessHost(3);
        EnemyContent.Register(host.World);
        WeaponContent.Register(host.World);
        Run.GameLayers.Register();
        host.World.Scenes.Register("navyard", w =>
        {
            YardParts.Floor(w, 30, nav: true, tag: null);
            // The wall stands across the straight line from the drone at z 0 to the player at z
            // 10, so the drone has to leave x 0 to get past.
            var wall = w.CreateObject("Wall", new Vector3(0, 1, 3));
            wall.Transform.LocalScale = new Vector3(8, 2, 0.5f);
            wall.AddComponent<BoxCollider>();
            wall.AddComponent<Engine.Navigation.NavObstacle>();
            var p = w.CreateObject("Player", new Vector3(0, 0, 10));
            p.Tag = "Player";
        });
        Assert.True(host.Load("navyard"));
        host.Step();
        var d = host.World.Instantiate(SkillContent.Template(host.World, SkillContent.Drone), Vector3.Zero, Quaternion.Identity).GetComponent<Drone>()!;
        // The drone gets a frame of its own before its agent is looked at; the agent must be
        // enabled by then, or the rest would not test movement over the nav floor.
        host.Step();
        var agent = d.GetComponent<Engine.Navigation.NavAgent>()!;
        Assert.True(agent.Enabled);
        // The widest sideways distance is kept over the whole run, since the final position alone
        // would not tell a detour from a walk straight through the wall.
        float maxX = 0f;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            maxX = MathF.Max(maxX, MathF.Abs(d.Transform.Position.X));
        }
        Assert.True(d.Transform.Position.Z > 5f, "it reached the player's side of the wall: " + d.Transform.Position);
        Assert.True(maxX > 3.5f, "it went round the wall's end");
        // Arriving is not enough: the agent must also have raised no warning of its own on the
        // way.
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("NavAgent"));
    }

    [Fact]
    public void It_fires_bursts_of_five_a_fifth_of_a_second_apart_with_a_second_s_pause()
    {
        var y = new ElementYard(pools: true);
        y.Enemy(0f, 8f);
        var d = Place(y, Vector3.Zero);
        (float at, int shots)[] timeline = [(0.15f, 0), (0.25f, 1), (0.95f, 4), (1.05f, 5), (2.15f, 5), (2.25f, 6)];
        // The timeline holds times since the start, so each round runs just the difference, such
        // as 0.25 - 0.15 = 0.1 s. Shots are due at 0.2, 0.4, 0.6, 0.8 and 1.0 s; after the pause
        // and one more interval the sixth comes at 2.2 s. The samples lie 0.05 s to either side of
        // a shot, which leaves room for frame rounding.
        float now = 0f;
        foreach (var (at, shots) in timeline)
        {
            y.Seconds(at - now);
            now = at;
            Assert.True(shots == d.ShotsFired, $"{shots} shots expected at {at} s, {d.ShotsFired} fired");
        }
    }

    [Fact]
    public void A_dead_enemy_is_never_targeted_even_when_it_is_the_nearest()
    {
        var y = new ElementYard(pools: true);
        var near = y.Enemy(0f, 2f);
        var far = y.Enemy(0f, 10f);
        // Killed before the drone exists, so the drone's first search already meets a dead enemy
        // nearer than the living one.
        near.TakeDamage(10_000f);
        var d = Place(y, Vector3.Zero);
        y.Host.Step();
        Assert.Same(far.Transform, d.Target);
    }

    [Fact]
    public void A_burst_cut_short_by_its_target_s_death_goes_on_at_the_next_target_without_starting_over()
    {
        var y = new ElementYard(pools: true);
        var near = y.Enemy(0f, 5f);
        var far = y.Enemy(6f, 9f);
        var d = Place(y, Vector3.Zero);
        // Three shots are out by now, at 0.2, 0.4 and 0.6 s, which leaves two of the burst.
        y.Seconds(0.65f);
        Assert.Equal(3, d.ShotsFired);
        Assert.Same(near.Transform, d.Target);
        near.TakeDamage(10_000f);
        // This brings the clock to 1.05 s, past the shots due at 0.8 and 1.0 s. A burst begun
        // afresh would also show five shots in total here, so it is the cooldown check below that
        // tells the two cases apart.
        y.Seconds(0.4f);
        Assert.Same(far.Transform, d.Target);
        Assert.Equal(5, d.ShotsFired);
        Assert.True(d.IsCooldown); // the two shots left of the burst, then the pause
    }

    [Fact]
    public void It_lives_five_seconds_shuts_down_for_one_and_is_removed()
    {
        var y = new ElementYard(pools: true);
        y.Enemy(0f, 8f);
        var d = Place(y, Vector3.Zero);
        // The checks fall at 4.95, 5.05, 5.85 and 6.05 s, on both sides of the end of its life at
        // 5 s and of its removal at 6 s.
        y.Seconds(4.95f);
        Assert.False(d.IsBeingDestroyed);
        y.Seconds(0.1f);
        Assert.True(d.IsBeingDestroyed);
        // Either sign will do: the animator may have entered the state already, or may still hold
        // the parameter that leads there.
        Assert.True(d.GetComponent<Animator>()!.IsInState("destroy") || d.GetComponent<Animator>()!.GetBool("destroy"));
        int shots = d.ShotsFired;
        y.Seconds(0.8f);
        Assert.True(d.GameObject.Exists());
        Assert.Equal(shots, d.ShotsFired); // shutting down, it holds its fire
        y.Seconds(0.2f);
        Assert.False(d.GameObject.Exists());
    }

    [Fact]
    public void Its_bullets_hurt_the_enemy_and_come_from_the_bullet_pool()
    {
        var y = new ElementYard(pools: true);
        var e = y.Enemy(0f, 6f);
        var d = Place(y, Vector3.Zero);
        var pool = y.World.Singletons.Get<BulletPool>()!;
        // 1.5 s lies in the pause between the fifth shot at 1.0 s and the sixth at 2.2 s, so the
        // count is exact and the last bullet has had half a second to land.
        y.Seconds(1.5f);
        Assert.Equal(5, d.ShotsFired);
        Assert.True(pool.Made(d.LastBullet!));
        // Five hits of 5 each take the enemy from 1000 to 975.
        Assert.Equal(1000f - 5 * 5f, e.currenthp, 3);
        // No bullet is still out: those that hit have gone back to the pool.
        Assert.Equal(0, pool.IssuedCount(SkillContent.DroneBulletKey));
    }

    // A drone bullet that hits nothing goes after its lifetime: back to the pool, or destroyed when it is a clone.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_that_hits_nothing_does_not_fly_for_ever(bool pools)
    {
        var y = new ElementYard(pools: pools);
        // Off to the drone's right: it is still turning when its first shot goes, and that shot misses.
        var e = y.Enemy(8f, 0.5f);
        var d = Place(y, Vector3.Zero);
        // The first shot goes at about 0.2 s, so the bullet held here is some 0.05 s old, and the
        // waits below count from that age.
        y.Seconds(0.25f);
        var miss = d.LastBullet!;
        Assert.NotNull(miss);
        float life = miss.GetComponent<BulletDrone>()!.lifetime;
        y.Seconds(life - 0.15f); // 0.1 s before its lifetime is up
        Assert.True(miss.Exists() && miss.ActiveSelf);
        // With pools the bullet must be one the pool made. Without them the pattern gives false,
        // whether there is no pool at all or one that does not know the bullet.
        Assert.Equal(pools, y.World.Singletons.Get<BulletPool>() is { } p && p.Made(miss));
        y.Seconds(0.15f);
        // A pooled bullet is switched off but goes on existing for its next use, while a clone is
        // gone for good; hence the two different checks.
        if (pools) Assert.False(miss.ActiveSelf);
        else Assert.False(miss.Exists());
        Assert.True(e.currenthp < 1000f); // the later shots did hit
        Assert.Equal(0, y.Yard.Exceptions);
    }
}

public class BombTests
{
    /// <summary>
    /// Instantiates a bomb and hands it to the callback before the host steps again, so a fuse
    /// length or controller set there is in place before the bomb's first frame.
    /// </summary>
    static viperbomb Drop(ElementYard y, Vector3 at, Action<viperbomb>? before = null)
    {
        var go = y.World.Instantiate(SkillContent.Template(y.World, SkillContent.ViperBomb), at, Quaternion.Identity);
        var b = go.GetComponent<viperbomb>()!;
        before?.Invoke(b);
        return b;
    }

    [Fact]
    public void It_smokes_explodes_after_its_fuse_hurts_the_enemies_round_it_and_goes_when_the_explosion_has_played()
    {
        var y = new ElementYard();
        var close = y.Enemy(1.5f, 0f);
        var away = y.Enemy(8f, 0f);
        var b = Drop(y, new Vector3(0f, 0.3f, 0f));
        // Smoke is due between 2.25 and 2.35 s, the explosion between 4.9 and 5.05 s.
        y.Seconds(2.25f);
        Assert.False(b.IsSmoking);
        y.Seconds(0.1f);
        Assert.True(b.IsSmoking);
        Assert.True(b.asap!.IsPlaying);
        y.Seconds(2.55f); // 4.9 s
        Assert.False(b.HasExploded);
        Assert.Equal(1000f, close.currenthp);
        y.Seconds(0.15f);
        Assert.True(b.HasExploded);
        Assert.Equal("Grenade", b.Blast!.Tag);
        // The blast needs a few frames to reach the enemies. The one at 1.5 m loses exactly one
        // blast's damage and the one at 8 m none.
        y.Host.Step(3);
        Assert.Equal(1000f - EnemyGeneral.BlastDamage, close.currenthp, 3);
        Assert.Equal(1000f, away.currenthp);
        Assert.True(b.GameObject.Exists());
        y.Seconds(0.6f);
        Assert.False(b.GameObject.Exists());
        // This message belongs to the time limit on the explosion, so its absence shows that the
        // animation's own end removed the bomb.
        Assert.DoesNotContain(y.World.Log.Entries, e => e.Text.Contains("did not end"));
    }

    [Fact]
    public void Without_an_animation_controller_it_goes_on_the_frame_its_fuse_ends()
    {
        var y = new ElementYard();
        var b = Drop(y, new Vector3(0f, 0.3f, 0f), b => { b.anim = null; b.durasibom = 1f; });
        while (!b.HasExploded) y.Host.Step();
        // No step runs between the loop's end and this check, so the bomb must go in the very
        // frame it explodes. The component can still be asked for HasExploded after its object is
        // gone.
        Assert.False(b.GameObject.Exists());
    }

    [Fact]
    public void An_explosion_animation_that_never_ends_does_not_keep_the_bomb_for_ever()
    {
        var y = new ElementYard();
        // This controller takes the "destroy" trigger but has a single looping state and no
        // transition, so the explosion animation can neither start nor finish. What is left to
        // remove the bomb is its time limit.
        var b = Drop(y, new Vector3(0f, 0.3f, 0f), b =>
        {
            b.durasibom = 1f;
            var c = new Engine.Animation.AnimatorController("looping");
            c.AddParameter("destroy", Engine.Animation.AnimatorParameterType.Trigger);
            c.AddLayer("Base").AddState(new Engine.Animation.AnimatorState("Idle", 1f, loop: true));
            b.anim!.Controller = c;
        });
        // Stops 0.1 s short of the fuse plus the limit; the next wait ends 0.1 s beyond it.
        y.Seconds(1f + viperbomb.MaxExplosionSeconds - 0.1f);
        Assert.True(b.GameObject.Exists());
        y.Seconds(0.2f);
        Assert.False(b.GameObject.Exists());
        Assert.Contains(y.World.Log.Entries, e => e.Text == "ViperBomb(Clone): the \"destroy\" animation did not end; the bomb is removed.");
    }

    [Fact]
    public void Starting_the_fuse_again_puts_the_explosion_off()
    {
        var y = new ElementYard();
        var b = Drop(y, new Vector3(0f, 0.3f, 0f), b => b.durasibom = 2f);
        y.Seconds(1.5f);
        // Restarts the 2 s fuse at 1.5 s. At 2.5 s the first fuse would have run out but the
        // second is halfway, so nothing may have exploded; at 3.6 s the second has ended.
        b.PlayDestroySequence();
        y.Seconds(1f);
        Assert.False(b.HasExploded);
        y.Seconds(1.1f);
        Assert.True(b.HasExploded);
    }
}

public class SlamTests
{
    [Fact]
    public void Lucas_s_shock_wave_hits_and_stuns_the_enemies_round_it_once_and_goes()
    {
        var y = new ElementYard();
        var close = y.Enemy(2f, 0f);
        var away = y.Enemy(6f, 0f);
        var go = y.World.Instantiate(SkillContent.Template(y.World, SkillContent.Slam), Vector3.Zero, Quaternion.Identity);
        // By now the wave has struck the enemy at 2 m and left the one at 6 m alone.
        y.Seconds(0.3f);
        Assert.Equal(1000f - EnemyGeneral.BlastDamage, close.currenthp, 3);
        Assert.Equal(1000f, away.currenthp);
        y.Seconds(0.5f);
        Assert.False(go.Exists());
        // Checked again once the wave is gone: the same health as before means that it did not
        // strike a second time while it lasted.
        Assert.Equal(1000f - EnemyGeneral.BlastDamage, close.currenthp, 3);
    }

    [Theory]
    [InlineData("Lucas", SkillContent.Slam)]
    [InlineData("Victoria", SkillContent.ViperBomb)]
    [InlineData("Vincent", SkillContent.Drone)]
    public void Each_character_carries_its_skill_object(string character, string template)
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        var player = host.World.Templates.Get("Prefabs/" + character)!;
        // Compares references: the player's template must hold the registered skill template
        // itself, not a lookalike.
        Assert.Same(host.World.Templates.Get(template), player.GetComponent<Player.PlayerController>()!.skillprefab);
    }
}

public class WeaponElementChangerTests
{
    [Theory]
    [InlineData(0, "yellow")]
    [InlineData(1, "green")]
    [InlineData(2, "blue")]
    [InlineData(3, "red")]
    [InlineData(4, "white")]
    public void Each_action_switches_the_weapon_s_element_and_leaves_its_values(int index, string element)
    {
        var y = new EnemyYard();
        // An unusual critical chance is set first, so the check at the end can tell a kept value
        // from one reset by the switch.
        y.Element(crit: 0.3f);
        var changer = y.World.CreateObject("Changer").AddComponent<WeaponElementChanger>();
        // The order here must match the indices in the test data, because the same index is also
        // expected as the gun's number.
        Action[] actions = [changer.SetYellow, changer.SetGreen, changer.SetBlue, changer.SetRed, changer.SetWhite];
        actions[index]();
        Assert.Equal(element, y.Gun!.ElemenWeapon);
        Assert.Equal(index, y.Gun.number);
        Assert.Equal(0.3f, y.Gun.elementValues.critChance);
        Assert.Contains(y.World.Log.Entries, e => e.Text == $"Weapon element changed to: {element} (Index: {index})");
    }

    [Fact]
    public void Without_a_weapon_it_says_so_and_changes_nothing()
    {
        var y = new EnemyYard(weapon: false);
        var changer = y.World.CreateObject("Changer").AddComponent<WeaponElementChanger>();
        // No frame is run, so both messages must come from adding the component or from this call,
        // and the call must return without an exception.
        changer.SetRed();
        Assert.Contains(y.World.Log.Entries, e => e.Text == "PlayerGunStat not found in the scene! Make sure it's active and present.");
        Assert.Contains(y.World.Log.Entries, e => e.Text == "PlayerGunStat is missing!");
        Assert.Equal(0, y.Exceptions);
    }
}
