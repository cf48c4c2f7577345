using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class HitEffectTests
{
    static (ElementYard y, Transform[] markers) Markers(int n)
    {
        var y = new ElementYard();
        var markers = new Transform[n];
        for (int i = 0; i < n; i++) markers[i] = y.World.CreateObject("Marker " + i, new Vector3(i, 1f, 3f)).Transform;
        y.Host.Step();
        return (y, markers);
    }

    [Fact]
    public void Every_effect_has_twenty_parked_copies_taken_in_turn()
    {
        var (y, markers) = Markers(1);
        foreach (var name in ElementContent.EffectNames)
        {
            var copies = y.Fx.Copies(name)!;
            Assert.Equal(FXManager.CopiesPerEffect, copies.list.Count);
            Assert.All(copies.list, c => Assert.False(c.IsShowing));
            var first = y.Fx.SpawnFx(name, markers[0], 1f);
            var second = y.Fx.SpawnFx(name, markers[0], 1f);
            Assert.Same(copies.list[0], first);
            Assert.Same(copies.list[1], second);
            Assert.Equal(2, copies.index);
        }
        Assert.DoesNotContain(y.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("FXManager"));
    }

    [Fact]
    public void A_copy_shows_on_its_marker_follows_it_and_is_parked_after_its_time()
    {
        var (y, markers) = Markers(1);
        var fx = y.Fx.SpawnFx("fire", markers[0], 2f)!;
        var ps = fx.GetComponent<ParticleSystem>()!;
        Assert.True(fx.IsShowing);
        Assert.True(ps.IsPlaying);
        Assert.Equal(markers[0].Position, fx.Transform.Position);
        markers[0].Position = new Vector3(5f, 1f, 5f);
        y.Host.Step();
        Assert.Equal(markers[0].Position, fx.Transform.Position);
        y.Seconds(2.05f);
        Assert.False(fx.IsShowing);
        Assert.False(ps.IsPlaying);
        Assert.Equal(ProcFx.RemovedAt, fx.Transform.Position);
    }

    [Fact]
    public void An_effect_on_an_enemy_that_goes_back_to_its_pool_ends_with_it()
    {
        var y = new ElementYard();
        var e = y.Enemy(0f, 0f);
        e.Burning(5f, 1f);
        var fire = y.Fx.Copies("fire")!.list.Single(c => c.IsShowing);
        y.Seconds(1f);
        Assert.True(fire.IsShowing);
        e.GameObject.SetActive(false);
        y.Host.Step();
        Assert.False(fire.IsShowing);
    }

    [Fact]
    public void A_21st_effect_takes_over_the_oldest_copy_and_the_old_removal_does_not_cut_it_short()
    {
        var (y, markers) = Markers(21);
        var shown = new List<ProcFx>();
        for (int i = 0; i < 20; i++) shown.Add(y.Fx.SpawnFx("critical", markers[i], 1f)!);
        Assert.Equal(20, shown.Distinct().Count());
        y.Seconds(0.5f);
        var taken = y.Fx.SpawnFx("critical", markers[20], 3f)!;
        Assert.Same(shown[0], taken);
        Assert.Same(markers[20], taken.Marker);
        Assert.Equal(markers[20].Position, taken.Transform.Position);
        // The first showing would have ended at 1 s: the copy keeps showing for its new 3 s.
        y.Seconds(1f);
        Assert.True(taken.IsShowing);
        Assert.False(shown[1].IsShowing);
        y.Seconds(2.1f);
        Assert.False(taken.IsShowing);
    }

    [Fact]
    public void An_unknown_effect_name_or_a_missing_template_shows_nothing_and_says_so()
    {
        var (y, markers) = Markers(1);
        Assert.Null(y.Fx.SpawnFx("sparkles", markers[0], 1f));
        Assert.Contains(y.World.Log.Entries, e => e.Text == "FXManager has no effect \"sparkles\"");

        var host = new HeadlessHost();
        host.World.Scenes.Register("bare", w => w.CreateObject("FX").AddComponent<FXManager>());
        host.Load("bare");
        host.Step();
        var fx = FXManager.Of(host.World)!;
        Assert.Null(fx.SpawnFx("critical", null, 1f));
        Assert.Contains(host.World.Log.Entries, e => e.Text == "FXManager: no template for \"critical\"; that effect is not shown.");
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void The_last_effect_manager_created_is_the_scene_s()
    {
        var y = new ElementYard();
        var first = y.Fx;
        var second = ElementContent.AddManager(y.World);
        y.Host.Step();
        Assert.Same(second, FXManager.Of(y.World));
        Assert.True(first.Exists());
    }

    // Each element's hit on an enemy shows its own effect from the manager (and the enemy counts it).
    [Theory]
    [InlineData("critical")]
    [InlineData("fire")]
    [InlineData("freeze")]
    public void The_enemy_s_element_reactions_show_the_manager_s_copies_at_its_effect_point(string effect)
    {
        var y = new ElementYard();
        var e = y.Enemy(0f, 0f);
        switch (effect)
        {
            case "critical": y.Yard.Element(crit: 1f); break;
            case "fire": y.Yard.Element(burnStack: 10, burnDps: 1f, burnDuration: 3f); break;
            case "freeze": y.Yard.Element(freezeStack: 10, freezeDuration: 2f); break;
        }
        e.HitByBullet(y.Yard.Bullet(1f));
        var copies = y.Fx.Copies(effect)!;
        var showing = copies.list.Single(c => c.IsShowing);
        Assert.Same(e.fxPos, showing.Marker);
        Assert.Equal(1, e.Effects!.TimesShown(effect));
        // The enemy's own marker stays hidden: the manager shows the effect.
        Assert.False(e.Effects.IsShowing(effect));
    }
}

public class ElementColourTests
{
    [Fact]
    public void The_five_elements_and_the_other_shots_wear_colours_far_apart()
    {
        var colours = WeaponCatalogue.ElementColors.Concat([WeaponContent.EnemyShot, SkillContent.DroneShot]).ToArray();
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
            {
                var a = colours[i];
                var b = colours[j];
                float d = MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
                Assert.True(d > 0.45f, $"colours {i} and {j} are only {d:0.00} apart");
            }
    }

    [Fact]
    public void Each_element_s_effects_wear_the_element_s_colour()
    {
        var host = new HeadlessHost();
        var w = host.World;
        string[] names = ["critical", "elect", "fire", "freeze"];
        int[] elements = [0, 2, 3, 4];
        for (int i = 0; i < names.Length; i++)
        {
            var t = ElementContent.Template(w, ElementContent.Prefix + names[i]);
            Assert.Equal(WeaponCatalogue.ElementColors[elements[i]], t.GetComponent<ParticleSystem>()!.StartColor);
        }
        Assert.Equal(WeaponCatalogue.ElementColors[3], EnemyKit.FireColor);
        Assert.Equal(WeaponCatalogue.ElementColors[4], EnemyKit.FreezeColor);
        Assert.Equal(WeaponCatalogue.ElementColors[2] * 2f, EnemyGeneral.ShockGlow);
    }
}
