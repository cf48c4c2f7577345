/*
 * Plays the "sandbox_range" scene with the game's content registered, to check that guns, enemies,
 * kill counter and grenades work together. Boot loads a new scene for each test; the tests then
 * press keys or damage an enemy directly, let time run and read the enemies from the scene's
 * SandboxEnemyRow.
 */
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class EnemySandboxTests
{
    static HeadlessHost Boot()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_range"));
        host.Step();
        return host;
    }

    /// <summary>
    /// Lists health, hits and effect counts per enemy as the message for a failed assertion.
    /// Arguments are evaluated first, so it is built even when the assertion passes, and it needs
    /// Effects on every enemy in the scene.
    /// </summary>
    static string Report(HeadlessHost host)
    {
        var s = "";
        foreach (var e in host.World.FindObjectsOfType<EnemyGeneral>())
        {
            s += e.GameObject.Name + " hp " + e.currenthp + " hits " + e.hitcount + " dead " + e.isDead;
            foreach (var n in EnemyFx.Names) s += " " + n + "=" + e.Effects!.TimesShown(n);
            s += "\n";
        }
        return s;
    }

    [Theory]
    [InlineData(Key.D4, "critical")]
    [InlineData(Key.D6, "elect")]
    [InlineData(Key.D7, "fire")]
    [InlineData(Key.D8, "freeze")]
    public void The_range_guns_hurt_the_row_and_show_their_element(Key element, string effect)
    {
        var host = Boot();
        host.Tap(element);
        // The key is never released, so the fire button stays held for the whole six seconds.
        host.KeyDown(Key.F);
        host.RunSeconds(6f);
        var row = host.World.FindObjectOfType<SandboxEnemyRow>()!;
        int hurt = 0, shown = 0;
        foreach (var e in row.enemies)
        {
            if (e.hitcount > 0) hurt++;
            shown += e.Effects!.TimesShown(effect);
        }
        Assert.True(hurt >= 3, Report(host));
        Assert.True(shown > 0, Report(host));
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void Kills_are_counted_and_the_row_stands_up_again()
    {
        var host = Boot();
        var row = host.World.FindObjectOfType<SandboxEnemyRow>()!;
        var e = row.enemies[2];
        e.TakeDamage(1000f);
        host.Step();
        Assert.Equal(1, row.Kills);
        Assert.Equal("KILLS 1", row.killText!.Value);
        host.RunSeconds(6.1f);
        Assert.False(e.GameObject.ActiveSelf);
        // The row brings the enemy back some time after its body is removed: still gone at 6.1 s,
        // standing by 8.2 s.
        host.RunSeconds(2.1f);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.False(e.isDead);
        Assert.Equal(e.maxhp, e.currenthp);
    }

    [Fact]
    public void A_thrown_grenade_lands_by_an_enemy_and_blasts_it()
    {
        var host = Boot();
        var row = host.World.FindObjectOfType<SandboxEnemyRow>()!;
        host.Tap(Key.B);
        var g = host.World.FindObjectOfType<Grenade>()!;
        Assert.NotNull(g);
        var target = row.enemies[0];
        host.RunSeconds(2.5f);
        // The reference outlives the destroyed grenade, so its flag can still be read although
        // Exists is already false.
        Assert.True(g.HasExploded);
        Assert.False(g.Exists());
        Assert.True(target.hitcount >= 1, Report(host));
        Assert.True(target.currenthp <= 0f || target.isDead, Report(host));
    }
}
