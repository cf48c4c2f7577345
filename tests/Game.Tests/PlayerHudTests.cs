using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// A hit on the player in the sandbox's damage zone: the figure flashes and gets its colours back, the
/// camera shakes a little, the screen's edges flare red and fade; the heads-up display shows health,
/// shield, the magazine, the run's kills and gold.
/// </summary>
public class PlayerHudTests
{
    sealed class Rig
    {
        public readonly HeadlessHost Host = new(5);
        public readonly PlayerController P;
        public readonly PlayerHud Hud;
        public World W => Host.World;

        public Rig()
        {
            GameContent.Register(Host.World);
            Assert.True(Host.Load("sandbox_health"));
            Host.Step(5);
            P = W.FindWithTag("Player")!.GetComponent<PlayerController>()!;
            Hud = W.FindObjectOfType<PlayerHud>()!;
            Host.Step();
        }

        public void MoveTo(Vector3 at)
        {
            var rb = P.GetComponent<Rigidbody>()!;
            rb.MovePosition(at);
            rb.Velocity = Vector3.Zero;
        }

        /// <summary>Steps until the player's health drops (at most two seconds); false if it never does.</summary>
        public bool StepUntilHit()
        {
            float hp = P.CurrentHp + P.CurrentShield;
            for (int i = 0; i < 120; i++)
            {
                Host.Step();
                if (P.CurrentHp + P.CurrentShield < hp) return true;
            }
            return false;
        }
    }

    [Fact]
    public void A_hit_flashes_the_figure_shakes_the_camera_and_tints_the_screen_edges_then_all_settle()
    {
        var r = new Rig();
        var feedback = r.P.GetComponent<PlayerHitFeedback>()!;
        var renderers = new List<MeshRenderer>();
        r.P.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var bar = r.P.Healthbar!.Transform;
        var own = renderers.Select(m => m.ColorOverride).ToArray();
        Assert.Equal(0f, r.Hud.TintAlpha);

        r.MoveTo(SandboxHealth.DamageZoneCenter);
        Assert.True(r.StepUntilHit());
        Assert.Equal(1, feedback.Hits);
        // The figure and its gun in the flash colour, the bars over the head left alone.
        var figure = renderers.Where(m => !m.Transform.IsChildOf(bar)).ToList();
        Assert.Contains(figure, m => m.Name == "Rifle");
        Assert.All(figure, m => Assert.Equal(PlayerHitFeedback.FlashColor, m.ColorOverride));
        Assert.All(renderers.Where(m => m.Transform.IsChildOf(bar)), m => Assert.NotEqual(PlayerHitFeedback.FlashColor, m.ColorOverride));
        Assert.NotEqual(Vector3.Zero, ScreenShake.Of(r.W)!.shakeOffset);
        Assert.InRange(ScreenShake.Of(r.W)!.shakeOffset.Length(), 0f, PlayerHitFeedback.ShakeMagnitude * 1.5f);
        r.Host.Step();
        Assert.InRange(r.Hud.TintAlpha, 0.3f, PlayerHud.TintPeak);

        // Off the zone: the flash, the shake and the tint are over well within half a second.
        r.MoveTo(SandboxHealth.DamageZoneCenter + new Vector3(-5f, 0, 0));
        r.Host.RunSeconds(0.5f);
        for (int i = 0; i < renderers.Count; i++) Assert.Equal(own[i], renderers[i].ColorOverride);
        Assert.Equal(Vector3.Zero, ScreenShake.Of(r.W)!.shakeOffset);
        Assert.Equal(0f, r.Hud.TintAlpha);
        Assert.False(r.Hud.edgeTint!.Enabled);
        Assert.Equal(1, feedback.Hits);
        Assert.Equal(0, r.W.Log.Exceptions);
    }

    [Fact]
    public void The_display_reads_health_shield_magazine_kills_and_gold()
    {
        var r = new Rig();
        var gun = r.P.GetComponentInChildren<PlayerGunStat>()!;
        Assert.Equal("80 / 80", r.Hud.healthText!.Value);
        Assert.Equal("0 / 75", r.Hud.shieldText!.Value);
        Assert.Equal($"AMMO  {gun.maxAmmo} / {gun.maxAmmo}", r.Hud.ammoText!.Value);
        Assert.Equal("KILLS  0", r.Hud.killsText!.Value);
        Assert.Equal("GOLD  0", r.Hud.goldText!.Value);
        Assert.Equal(1f, r.Hud.healthFill!.FillAmount);

        r.P.TakeDamage(20f);
        GameManager.Instance!.AddGold(15);
        // Two kills, then a room door resets its count: the run's kills stay.
        r.P.CountKill();
        r.P.CountKill();
        r.P.killCount = 0;
        gun.ammo = 7;
        r.Host.Step();
        Assert.Equal("60 / 80", r.Hud.healthText.Value);
        Assert.Equal(0.75f, r.Hud.healthFill.FillAmount, 3);
        Assert.Equal("AMMO  7 / " + gun.maxAmmo, r.Hud.ammoText.Value);
        Assert.Equal("KILLS  2", r.Hud.killsText.Value);
        Assert.Equal("GOLD  15", r.Hud.goldText.Value);

        // A reload shows as such, its bar filling, and ends with a full magazine.
        gun.StartReload();
        r.Host.RunSeconds(gun.reloadTime / 2f);
        Assert.Equal("RELOADING", r.Hud.ammoText.Value);
        Assert.InRange(r.Hud.reloadFill!.FillAmount, 0.3f, 0.7f);
        r.Host.RunSeconds(gun.reloadTime / 2f + 0.1f);
        Assert.Equal($"AMMO  {gun.maxAmmo} / {gun.maxAmmo}", r.Hud.ammoText.Value);
        Assert.Equal(0, r.W.Log.Exceptions);
    }
}
