using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class ChainLightningTests
{
    // Enemies stand on a line along x at z = 0; the bolt reaches ElementContent.BoltReach (6 m).
    [Theory]
    // chain 0: the first enemy only
    [InlineData(new[] { 0f, 3f }, 0, "0")]
    // a single enemy in reach: the bolt ends after the first hit, whatever jumps are left
    [InlineData(new[] { 0f }, 3, "0")]
    // the nearest new enemy first, none twice while a new one is in reach
    [InlineData(new[] { 0f, 4f, 2f }, 2, "0 2 1")]
    // two side by side take turns once nothing new is in reach
    [InlineData(new[] { 0f, 3f }, 3, "0 1 0 1")]
    // an enemy beyond the bolt's reach is never jumped to
    [InlineData(new[] { 0f, 8f }, 3, "0")]
    // beyond reach of the first but in reach of the second: the chain walks on
    [InlineData(new[] { 0f, 5f, 10f }, 2, "0 1 2")]
    public void The_bolt_jumps_to_the_nearest_enemy_in_reach(float[] xs, int chain, string expected)
    {
        var y = new ElementYard();
        var enemies = xs.Select(x => y.Enemy(x, 0f)).ToList();
        y.Strike(enemies[0], chain, damage: 10f);
        y.Seconds(4f);
        Assert.Equal(expected, string.Join(" ", y.Struck.Select(e => enemies.IndexOf(e))));
        for (int i = 0; i < enemies.Count; i++)
            Assert.Equal(1000f - 10f * y.Struck.Count(e => e == enemies[i]), enemies[i].currenthp, 3);
        Assert.Equal(0, y.Yard.Exceptions);
        Assert.Empty(y.World.FindObjectsOfType<ElectBolt>()); // every bolt is back with the manager
    }

    [Fact]
    public void A_wall_stops_a_jump_but_the_chain_goes_round_it_through_an_enemy_that_sees_both()
    {
        // A at the origin, C behind a wall along z straight ahead (x 3), B off to the side, seeing both.
        var y = new ElementYard(walls: (new Vector3(1.5f, 1f, 0f), new Vector3(0.4f, 2f, 2f)));
        var a = y.Enemy(0f, 0f);
        var c = y.Enemy(3f, 0f);
        var b = y.Enemy(1.5f, 3.5f);
        y.Strike(a, 3);
        y.Seconds(4f);
        // C is nearer to A (3 m) than B (3.8 m) but hidden: the bolt goes to B, then on to C. From C nothing
        // is new; the first enemy it hit (A) is the one it may go back to, and A is behind the wall: it ends.
        Assert.Equal(new[] { a, b, c }, y.Struck);
    }

    [Fact]
    public void Two_enemies_behind_a_wall_are_never_reached()
    {
        var y = new ElementYard(walls: (new Vector3(1.5f, 1f, 0f), new Vector3(0.4f, 2f, 8f)));
        var a = y.Enemy(0f, 0f);
        var b = y.Enemy(3f, 0f);
        var c = y.Enemy(3f, 1.5f);
        y.Strike(a, 3);
        y.Seconds(4f);
        Assert.Equal(new[] { a }, y.Struck);
        Assert.Equal(1000f, b.currenthp);
        Assert.Equal(1000f, c.currenthp);
    }

    [Fact]
    public void The_bolt_flies_between_enemies_at_its_speed_and_its_own_height()
    {
        var y = new ElementYard();
        var a = y.Enemy(0f, 0f);
        var b = y.Enemy(5f, 0f);
        var bolt = y.Strike(a, 1)!;
        Assert.True(bolt.IsMoving);
        Assert.Same(b.Transform, bolt.Target);
        Assert.Single(y.Struck);
        y.Host.Step(10); // 10 frames at 14 m/s: 2.33 m along
        Assert.Equal(14f * 10f / 60f, bolt.Transform.Position.X - a.Transform.Position.X, 2);
        Assert.Equal(1f, bolt.Transform.Position.Y, 3);
        Assert.NotNull(bolt.Transform.Find("trail"));
        y.Seconds(0.5f);
        Assert.Equal(new[] { a, b }, y.Struck);
        Assert.False(bolt.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_collider_without_enemy_health_is_no_fault_and_an_enemy_s_child_collider_stands_for_it()
    {
        var y = new ElementYard();
        var a = y.Enemy(0f, 0f);
        // A stray box on the enemy layer with no health at all, nearer than the next enemy.
        var stray = y.World.CreateObject("Stray", new Vector3(1.5f, 1f, 0f));
        stray.Layer = Run.GameLayers.Enemy;
        stray.AddComponent<BoxCollider>();
        // An enemy whose extra collider sits on a child object on the enemy layer.
        var b = y.Enemy(4f, 0f);
        var arm = y.World.CreateObject("Arm", new Vector3(4f, 1.2f, 0.6f), b.Transform);
        arm.Layer = Run.GameLayers.Enemy;
        arm.AddComponent<SphereCollider>().Radius = 0.3f;
        y.Host.Step();

        y.Strike(a, 3);
        y.Seconds(4f);
        Assert.Equal(0, y.Yard.Exceptions);
        Assert.Contains(y.World.Log.Entries, e => e.Text == "ElectBolt: Stray carries no EnemyGeneral; it takes no damage.");
        // b was visited as one enemy (its body and its arm are one target), and took each visit once.
        int visits = y.Struck.Count(e => e == b);
        Assert.True(visits >= 1);
        Assert.Equal(1000f - 10f * visits, b.currenthp, 3);
    }

    [Fact]
    public void Without_an_effect_manager_the_strike_stays_on_the_enemy_hit()
    {
        var y = new ElementYard(manager: false);
        var a = y.Enemy(0f, 0f);
        var b = y.Enemy(2f, 0f);
        y.Strike(a, 3, damage: 25f);
        y.Seconds(2f);
        Assert.Equal(975f, a.currenthp, 3);
        Assert.Equal(1000f, b.currenthp);
        Assert.Equal(1, a.Effects!.TimesShown("elect"));
        Assert.Equal(0, y.Yard.Exceptions);
    }

    [Fact]
    public void A_bolt_whose_target_goes_back_to_its_pool_mid_flight_is_removed()
    {
        var y = new ElementYard();
        var a = y.Enemy(0f, 0f);
        var b = y.Enemy(5f, 0f);
        var bolt = y.Strike(a, 3)!;
        y.Host.Step(5);
        b.GameObject.SetActive(false);
        y.Host.Step();
        Assert.False(bolt.GameObject.ActiveSelf);
        Assert.Equal(new[] { a }, y.Struck);
    }

    [Fact]
    public void A_bolt_that_never_catches_its_target_is_removed_six_seconds_after_its_jump()
    {
        var y = new ElementYard();
        var a = y.Enemy(0f, 0f);
        var b = y.Enemy(4f, 0f);
        var bolt = y.Strike(a, 3)!;
        Assert.Same(b.Transform, bolt.Target);
        // The target runs off faster than the bolt flies: the bolt moves every frame and never arrives.
        for (int i = 0; i < 60 * 5.9f; i++)
        {
            b.Transform.Position += new Vector3(20f / 60f, 0f, 0f);
            y.Host.Step();
        }
        Assert.True(bolt.GameObject.ActiveSelf && bolt.IsMoving);
        for (int i = 0; i < 12; i++)
        {
            b.Transform.Position += new Vector3(20f / 60f, 0f, 0f);
            y.Host.Step();
        }
        Assert.False(bolt.GameObject.ActiveSelf);
        Assert.Equal(new[] { a }, y.Struck);
    }

    [Fact]
    public void Bolts_and_trails_are_recycled_a_new_strike_starts_fresh()
    {
        var y = new ElementYard();
        var a = y.Enemy(0f, 0f);
        var b = y.Enemy(3f, 0f);
        var first = y.Strike(a, 1)!;
        y.Seconds(1f);
        Assert.Equal(new[] { a, b }, y.Struck);
        int idleBolts = y.Fx.IdleCopies(y.Fx.boltPrefab!);
        int idleTrails = y.Fx.IdleCopies(y.Fx.trailPrefab!);
        var second = y.Strike(b, 1)!;
        Assert.Same(first, second); // the same copy, taken again
        Assert.Equal(idleBolts - 1, y.Fx.IdleCopies(y.Fx.boltPrefab!));
        y.Seconds(1f);
        Assert.Equal(new[] { b, a }, y.Struck);
        Assert.Equal(idleBolts, y.Fx.IdleCopies(y.Fx.boltPrefab!));
        Assert.Equal(idleTrails, y.Fx.IdleCopies(y.Fx.trailPrefab!));
    }

    [Fact]
    public void A_hit_shows_elect_and_the_blue_glow_on_the_enemy()
    {
        var y = new ElementYard();
        var a = y.Enemy(0f, 0f);
        y.Strike(a, 0);
        Assert.True(a.IsShocked);
        Assert.True(a.IsGlowing(out _));
        var copies = y.Fx.Copies("elect")!;
        Assert.Contains(copies.list, c => c.IsShowing && c.Marker == a.fxPos);
        y.Seconds(1.1f);
        Assert.False(a.IsShocked);
        Assert.DoesNotContain(copies.list, c => c.IsShowing);
    }
}

public class ElectricTrailTests
{
    // A trail riding on a carrier (as on its bolt), at a point.
    static (ElementYard y, ElectricTrail trail) Trail(Vector3 at)
    {
        var y = new ElementYard();
        var carrier = y.World.CreateObject("Carrier", at);
        var go = y.Fx.Take(y.Fx.trailPrefab!, at, Quaternion.Identity);
        go.Transform.SetParent(carrier.Transform, false);
        y.Host.Step(3);
        return (y, go.GetComponent<ElectricTrail>()!);
    }

    static void LetGo(ElectricTrail trail)
    {
        trail.Transform.SetParent(null, true);
        trail.isActive = false;
    }

    [Fact]
    public void An_attached_trail_flickers_round_its_position_with_its_points_shifting_back()
    {
        var (y, trail) = Trail(new Vector3(2f, 1f, 0f));
        var before = trail.Positions.ToArray();
        y.Host.Step();
        var after = trail.Positions.ToArray();
        Assert.Equal(20, after.Length);
        for (int i = 1; i < after.Length; i++) Assert.Equal(before[i - 1], after[i]);
        Assert.True(Vector3.Distance(after[0], trail.Transform.Position) <= 0.22f + 1e-4f);
    }

    // A let-go trail whose newest point lies between x -18 and 18 goes at once; farther out it fades.
    [Theory]
    [InlineData(2f, 1, false)]
    [InlineData(-17.5f, 1, false)]
    [InlineData(30f, 30, true)]
    [InlineData(30f, 62, false)]
    public void A_let_go_trail_is_removed_in_the_middle_band_at_once_and_fades_out_beyond(float x, int frames, bool stillShown)
    {
        var (y, trail) = Trail(new Vector3(x, 1f, 0f));
        LetGo(trail);
        y.Host.Step(frames);
        Assert.Equal(stillShown, trail.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fading_trail_loses_its_alpha_over_half_a_second_after_half_a_second()
    {
        var (y, trail) = Trail(new Vector3(30f, 1f, 0f));
        var line = trail.lineRenderer!;
        float alpha = line.StartColor.A;
        LetGo(trail);
        y.Seconds(0.45f);
        Assert.Equal(alpha, line.StartColor.A, 3);
        y.Seconds(0.3f);
        Assert.InRange(line.StartColor.A, 0.3f, 0.8f);
        y.Seconds(0.4f);
        Assert.False(trail.GameObject.ActiveSelf);
        // Shown again it is whole and at its full colour.
        var again = y.Fx.Take(y.Fx.trailPrefab!, new Vector3(30f, 1f, 0f), Quaternion.Identity).GetComponent<ElectricTrail>()!;
        Assert.Same(trail, again);
        Assert.True(again.isActive);
        Assert.Equal(alpha, again.lineRenderer!.StartColor.A, 3);
    }
}

public class ElementSandboxTests
{
    [Fact]
    public void The_elements_scene_shows_every_reaction_and_its_chain_goes_round_the_wall()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load(Content.Scenes.SandboxElements.SceneName));
        host.RunSeconds(2f);
        var show = host.World.FindObjectOfType<Content.Scenes.ElementShowcase>()!;
        Assert.Equal(1, show.Plays);
        // The first is struck, then the one that sees both, then the one behind the wall: each once.
        Assert.All(show.chain, e => Assert.Equal(Content.Scenes.SandboxElements.Health - 10f, e.currenthp, 1));
        Assert.Equal(1, show.row[0].Effects!.TimesShown("critical"));
        Assert.True(show.row[1].isBurning);
        Assert.True(show.row[2].isFreezing);
        host.Tap(Key.D4);
        host.Step();
        Assert.Equal("red", Weapons.PlayerGunStat.FindPlayerWeapon(host.World)!.ElemenWeapon);
        host.Tap(Key.C);
        host.RunSeconds(1.5f);
        Assert.Equal(2, show.Plays);
        Assert.All(show.chain, e => Assert.Equal(Content.Scenes.SandboxElements.Health - 20f, e.currenthp, 1));
        Assert.Equal(0, host.World.Log.Exceptions);
    }
}
