/*
 * Checks the feedback a hit gives: colour flashes on a model, pooled damage numbers, and the
 * knockdown a rocket causes. The tests build a small world through PoolYard, trigger the effect
 * directly or with particles, bullets and rockets, then advance simulated time and look at
 * renderers, texts and positions. Time passes only when the host is stepped, at 60 steps a second,
 * so durations are tested by sampling just before and just after their expected end. One test
 * plays the full sandbox arena instead, to see the same effects come out of ordinary fire.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class FeedbackTests
{
    /// <summary>A model of two parts in their own colours; one part carries its own colour override.</summary>
    static (PoolYard y, GameObject model, MeshRenderer a, MeshRenderer b) Model()
    {
        // The two parts cover both ways a renderer gets its colour. The torso has no override, so
        // giving its colour back means a null ColorOverride; the head starts with an override, so
        // clearing it would show the mesh colour instead of the green it had.
        var y = new PoolYard(null);
        var model = y.World.CreateObject("Model", new Vector3(0, 0, 3));
        var a = MeshRenderer.Add(y.World.CreateObject("Torso", default, model.Transform), Primitives.Box, Color.FromHex(0x3366AA));
        var b = MeshRenderer.Add(y.World.CreateObject("Head", default, model.Transform), Primitives.Sphere, Color.FromHex(0xC49A74));
        b.ColorOverride = new Color(0.2f, 0.8f, 0.2f);
        return (y, model, a, b);
    }

    [Fact]
    public void A_red_flash_tints_every_part_and_gives_each_its_own_colour_back()
    {
        // Samples at 0.15 s and 0.25 s bracket the end of the flash. The expected colour is (2, 0,
        // 0, 2) because the default intensity of 2 multiplies every channel, alpha included.
        var (y, model, a, b) = Model();
        var f = model.AddComponent<flashingdamage>();
        y.Host.Step();
        var ownB = b.ColorOverride;
        f.redflash();
        Assert.Equal(new Color(2f, 0f, 0f, 2f), a.EffectiveColor);
        Assert.Equal(new Color(2f, 0f, 0f, 2f), b.EffectiveColor);
        y.Seconds(0.15f);
        Assert.Equal(new Color(2f, 0f, 0f, 2f), a.EffectiveColor);
        y.Seconds(0.1f);
        // Null matters here, not just the right visible colour: an override left behind with the
        // same value would look identical but would hide later changes to the renderer's own
        // colour.
        Assert.Null(a.ColorOverride);
        Assert.Equal(Color.FromHex(0x3366AA), a.EffectiveColor);
        Assert.Equal(ownB, b.ColorOverride);
    }

    [Fact]
    public void A_red_flash_ending_during_an_orange_one_restores_early_and_the_orange_restores_again()
    {
        // Flashes overlap without cancelling each other, and each one restores the colours when it
        // ends. Red ends first and takes the orange tint away with it, while the orange flash goes
        // on counting with nothing to show until its own 3 s are over.
        var (y, model, a, _) = Model();
        var f = model.AddComponent<flashingdamage>();
        y.Host.Step();
        f.orangeflash();
        var orange = new Color(0.9490196f * 2, 0.3529412f * 2, 0.09411765f * 2, 2f);
        Assert.Equal(orange, a.EffectiveColor);
        f.redflash();
        y.Seconds(0.3f);
        Assert.Equal(Color.FromHex(0x3366AA), a.EffectiveColor);
        // Running counts flashes in progress, not whether a tint is visible: at 0.3 s the model
        // has its own colours again, yet the orange flash is still counted.
        Assert.Equal(1, f.Tint.Running);
        // This brings the time since the orange flash to 2.9 s, just short of its 3 s; the next
        // 0.2 s carries it to 3.1 s and the count drops to zero.
        y.Seconds(2.6f);
        Assert.Equal(1, f.Tint.Running);
        y.Seconds(0.2f);
        Assert.Equal(0, f.Tint.Running);
        Assert.Equal(Color.FromHex(0x3366AA), a.EffectiveColor);
    }

    [Theory]
    [InlineData("cyan", 0f, 1f, 1f, 0.2f)]
    [InlineData("green", 0f, 1f, 0f, 0.2f)]
    [InlineData("white", 1f, 1f, 1f, 0.2f)]
    [InlineData("orange", 0.9490196f, 0.3529412f, 0.09411765f, 3f)]
    public void Each_flash_has_its_colour_and_length(string kind, float r, float g, float b, float seconds)
    {
        var (y, model, a, _) = Model();
        var f = model.AddComponent<flashingdamage>();
        // With an intensity of 1 the flash shows its plain colour, so the table can list unscaled
        // values and alpha stays 1.
        f.intensity = 1f;
        y.Host.Step();
        switch (kind)
        {
            case "cyan": f.cyanflash(); break;
            case "green": f.greenflash(); break;
            case "white": f.whiteflash(); break;
            default: f.orangeflash(); break;
        }
        Assert.Equal(new Color(r, g, b, 1f), a.EffectiveColor);
        // The two samples lie 0.05 s either side of the listed length: a 0.2 s flash is checked at
        // 0.15 s and 0.25 s, the 3 s one at 2.95 s and 3.05 s.
        y.Seconds(seconds - 0.05f);
        Assert.Equal(new Color(r, g, b, 1f), a.EffectiveColor);
        y.Seconds(0.1f);
        Assert.Equal(Color.FromHex(0x3366AA), a.EffectiveColor);
    }

    [Theory]
    [InlineData("api", 0.9490196f, 0.3529412f, 0.09411765f)]
    [InlineData("listrik", 0f, 1f, 1f)]
    public void Fire_and_electric_particles_that_reach_the_model_flash_it_and_start_its_effect(string tag, float r, float g, float b)
    {
        // The particle system's tag selects the reaction: "api" gives the orange flash and plays
        // Burn, "listrik" gives the cyan flash and plays Electrocute. Nothing calls a flash method
        // here, so the collision alone has to set it off.
        var (y, model, a, _) = Model();
        model.Transform.Position = new Vector3(0, 1, 3);
        model.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var f = model.AddComponent<flashingdamage>();
        f.intensity = 1f;
        var effect = y.World.CreateObject(tag == "api" ? "Burn" : "Shock", default, model.Transform).AddComponent<ParticleSystem>();
        // Without this the effect could already be playing by itself, and the IsPlaying check at
        // the end would prove nothing about the hit.
        effect.PlayOnAwake = false;
        if (tag == "api") f.Burn = effect; else f.Electrocute = effect;
        var jet = y.World.CreateObject("Jet", new Vector3(0, 1, 0));
        jet.Tag = tag;
        // Turns the jet's up axis to face the model along +Z. The box's near face is at z = 2.5,
        // so at 12 m/s the first particles need about 0.21 s to arrive, and the 0.4 s run leaves
        // time for hits to keep renewing the 0.2 s cyan flash.
        jet.Transform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = jet.AddComponent<ParticleSystem>();
        ps.EmissionRate = 60f;
        ps.StartSpeedMin = ps.StartSpeedMax = 12f;
        ps.ShapeAngle = 2f;
        ps.Collision.Enabled = true;
        ps.Collision.LifetimeLoss = 1f;
        y.Seconds(0.4f);
        Assert.Equal(new Color(r, g, b, 1f), a.EffectiveColor);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void The_base_colour_flash_brings_back_the_models_own_colour_not_white()
    {
        // EnemyFlash is a separate component from flashingdamage, with its own colour and a length
        // under 0.12 s. The restored torso must be its own blue and the head its own override, not
        // a shared default.
        var (y, model, a, b) = Model();
        var f = model.AddComponent<EnemyFlash>();
        y.Host.Step();
        f.Flash();
        Assert.Equal(EnemyFlash.FlashColor, a.EffectiveColor);
        y.Seconds(0.12f);
        Assert.Equal(Color.FromHex(0x3366AA), a.EffectiveColor);
        Assert.Equal(new Color(0.2f, 0.8f, 0.2f), b.EffectiveColor);

        // An object with no renderer below it has nothing to tint; Flash then logs one message and
        // returns without throwing.
        var bare = y.World.CreateObject("Bare").AddComponent<EnemyFlash>();
        bare.Flash();
        Assert.Equal(1, y.Count("SkinnedMeshRenderer not found!"));
    }

    [Fact]
    public void A_flash_does_not_survive_the_return_to_the_pool()
    {
        // Deactivating must restore the colours at once, since the check comes before another
        // step. An orange flash would otherwise have nearly 3 s left, and an enemy taken from the
        // pool again would come back tinted or with an old flash still counting.
        var (y, model, a, _) = Model();
        var f = model.AddComponent<flashingdamage>();
        y.Host.Step();
        f.orangeflash();
        model.SetActive(false);
        Assert.Equal(Color.FromHex(0x3366AA), a.EffectiveColor);
        model.SetActive(true);
        y.Host.Step();
        Assert.Equal(0, f.Tint.Running);
    }

    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(25f, "25")]
    [InlineData(100f, "100")]
    [InlineData(0.75f, "0.75")]
    public void A_damage_number_shows_the_amount_in_the_plain_number_format(float amount, string text)
    {
        // The text drops trailing zeros and keeps the fraction it has, so 25 shows as "25" and
        // 0.75 as "0.75". Each character takes one glyph, the point included: "12.5" needs four.
        var y = new PoolYard(null);
        var p = DamagePopups.Of(y.World).Show(amount, Vector3.Zero, y.Camera);
        Assert.Equal(text, p.Text);
        // The glyphs drawn are exactly those of the text, in order, left to right.
        Assert.Equal(text.Length, p.GlyphsShown);
        for (int i = 0; i < text.Length; i++)
        {
            Assert.Same(DamageDigits.Glyph(text[i]), p.GlyphRenderers[i].Mesh);
            Assert.True(p.GlyphRenderers[i].Enabled);
            if (i > 0) Assert.True(p.GlyphRenderers[i].Transform.LocalPosition.X > p.GlyphRenderers[i - 1].Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void Hits_on_one_enemy_within_the_merge_window_add_up_in_one_rising_number()
    {
        // Steps of 6 are 0.1 s each. The merged number must keep its object, its sum and its
        // upward motion, while hits on another enemy or after a pause get a number of their own.
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 2)));
        var a = y.Pool!.GetFromPool(new Vector3(-2, 0, 3))!.GetComponent<textdamage>()!;
        var b = y.Pool!.GetFromPool(new Vector3(2, 0, 3))!.GetComponent<textdamage>()!;
        y.Host.Step(2);
        var popups = DamagePopups.Of(y.World);
        int made = popups.Created;

        // A minigun's 0.1 s: four hits on one enemy in 0.3 s make one number showing their sum.
        for (int i = 0; i < 4; i++)
        {
            a.CreateDamagePopup(5f, a.Transform.Position + Vector3.UnitY * 1.5f);
            y.Host.Step(6);
        }
        var first = a.Current!;
        Assert.Equal("20", first.Text);
        Assert.Equal(20f, first.Amount);
        // The number has risen for 0.4 s since the first hit, about 0.6 m at 1.5 m/s. If each hit
        // put it back at the start, only the last 0.1 s would show, about 0.15 m, and this check
        // would fail.
        Assert.True(first.Transform.Position.Y > a.Transform.Position.Y + 1.5f + 0.5f, "the number does not rise");
        Assert.Equal(1, CountShown(y));

        // Another enemy's hits start a number of their own.
        b.CreateDamagePopup(7f, b.Transform.Position + Vector3.UnitY * 1.5f);
        Assert.NotSame(first, b.Current);
        Assert.Equal("7", b.Current!.Text);
        Assert.Equal("20", first.Text);

        // After the window a hit starts a new number; the merged one rises on and fades in its own time.
        y.Host.Step(12);
        a.CreateDamagePopup(5f, a.Transform.Position + Vector3.UnitY * 1.5f);
        Assert.NotSame(first, a.Current);
        Assert.Equal("5", a.Current!.Text);
        Assert.Equal("20", first.Text);
        Assert.True(first.GameObject.ActiveSelf);
        y.Seconds(1.5f);
        Assert.False(first.GameObject.ActiveSelf);
        // The enemy drops its reference once its number has faded, so a later hit cannot add to
        // one that is gone.
        Assert.Null(a.Current);
        // Three numbers were shown in all: the merged one, the other enemy's, and the one after
        // the pause. More creations would mean merged hits were still making objects.
        Assert.True(popups.Created - made <= 3);
    }

    [Fact]
    public void A_number_handed_to_another_enemy_after_fading_takes_no_more_of_the_first_enemys_hits()
    {
        // Pooled numbers change owners, so an enemy holding an old reference could write into
        // another's number. If the first enemy still added to the shared object, it would read
        // "13" instead of "9" after its hit of 4.
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 2)));
        var a = y.Pool!.GetFromPool(new Vector3(-2, 0, 3))!.GetComponent<textdamage>()!;
        var b = y.Pool!.GetFromPool(new Vector3(2, 0, 3))!.GetComponent<textdamage>()!;
        y.Host.Step(2);
        a.CreateDamagePopup(3f, Vector3.Zero);
        var shown = a.Current!;
        y.Seconds(1.5f); // faded, back in the pool
        b.CreateDamagePopup(9f, Vector3.Zero); // the same number object, now b's
        Assert.Same(shown, b.Current);
        a.CreateDamagePopup(4f, Vector3.Zero);
        Assert.Equal("9", b.Current!.Text);
        Assert.Equal("4", a.Current!.Text);
    }

    static int CountShown(PoolYard y)
    {
        int n = 0;
        foreach (var p in y.World.FindObjectsOfType<damagepopup>()) n++;
        return n;
    }

    [Fact]
    public void Every_glyph_is_one_quad_showing_its_fill_and_a_dark_outline_round_it()
    {
        // Checks the shared glyph texture texel by texel. Each glyph owns a range of columns over
        // the full height of the atlas, and its two triangles must cover fill, outline and clear
        // texels with no colour in between.
        var atlas = DamageDigits.Atlas;
        var y = new PoolYard(null);
        var shown = DamagePopups.Of(y.World).Show(25f, Vector3.Zero, y.Camera);
        Assert.Same(atlas, shown.GlyphRenderers[0].Material!.MainTexture);
        foreach (char ch in "0123456789.-")
        {
            var g = DamageDigits.Glyph(ch)!;
            Assert.Equal(2, g.TriangleCount);
            // the texels under the quad: fill and outline, and clear wherever neither is
            var uv = g.UVs!;
            // Turns the quad's UV extent back into whole texel columns, from x0 up to but not
            // including x1. Rounding absorbs the float error of the division that made the UVs.
            int x0 = (int)MathF.Round(uv.Min(t => t.X) * atlas.Width), x1 = (int)MathF.Round(uv.Max(t => t.X) * atlas.Width);
            int fill = 0, outline = 0, clear = 0, other = 0;
            for (int py = 0; py < atlas.Height; py++)
                for (int px = x0; px < x1; px++)
                {
                    var c = atlas.GetPixel(px, py);
                    if (c == Color.White) fill++;
                    else if (c == DamageDigits.OutlineColor) outline++;
                    else if (c.A == 0f) clear++;
                    else other++;
                }
            Assert.True(fill > 0 && outline > 0 && clear > 0, $"'{ch}': {fill} fill, {outline} outline, {clear} clear texels");
            Assert.Equal(0, other);
            // the outline surrounds the fill: no filled texel touches a clear one
            for (int py = 0; py < atlas.Height; py++)
                for (int px = x0; px < x1; px++)
                    if (atlas.GetPixel(px, py) == Color.White)
                        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                            Assert.NotEqual(0f, px + dx >= x0 && px + dx < x1 ? atlas.GetPixel(px + dx, py + dy).A : 1f);
        }
    }

    [Fact]
    public void A_damage_number_rises_for_a_second_fades_in_a_third_and_is_reused()
    {
        // Follows one number through its life: full opacity while it rises for the first second, a
        // fade of about a third of a second, then back to the free list. The samples fall at 0.5
        // s, 1.1 s and 1.4 s.
        var y = new PoolYard(null);
        var popups = DamagePopups.Of(y.World);
        var p = popups.Show(25f, new Vector3(1, 2, 3), y.Camera);
        Assert.Equal(y.Camera!.Transform.Rotation, p.Transform.Rotation);
        y.Seconds(0.5f);
        // Half a second at 1.5 m/s gives 0.75 m, from a start height of 2.
        Assert.Equal(2f + 0.75f, p.Transform.Position.Y, 2);
        Assert.Equal(1f, p.CurrentColor.A);
        y.Seconds(0.6f);
        Assert.True(p.Fading);
        Assert.True(p.CurrentColor.A < 1f && p.CurrentColor.A > 0f);
        y.Seconds(0.3f);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(1, popups.Free);
        var again = popups.Show(7f, Vector3.Zero, y.Camera);
        // Taking the number from the free list again must also undo its fade; a reused object that
        // kept its last alpha would be invisible.
        Assert.Same(p, again);
        Assert.Equal(1, popups.Created);
        Assert.Equal(1f, again.CurrentColor.A);
    }

    [Fact]
    public void A_bullet_hitting_an_arena_enemy_shows_its_damage_above_it_and_flashes_it()
    {
        // Runs the whole chain from physics hit to feedback. The bullet covers the 3 m at 20 m/s
        // in about 0.15 s, or 9 steps, so 20 steps are ample.
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 1)));
        var enemy = y.Pool!.GetFromPool(new Vector3(0, 0, 3))!;
        y.Host.Step(2);
        var flash = enemy.GetComponent<flashingdamage>()!;
        var (shot, rb) = TestShots.Make(y.World, "Shot", "Bullet", new Vector3(0, 1, 0));
        var b = shot.AddComponent<Bullet>();
        y.Host.Step();
        b.damage = 12.5f;
        rb.Velocity = new Vector3(0, 0, 20);
        damagepopup? popup = null;
        // Stops on the step the number first appears, so its height is read before it has risen
        // noticeably; at 1.5 m/s each further step would add 0.025 m.
        for (int i = 0; i < 20 && !popup.Exists(); i++)
        {
            y.Host.Step();
            popup = y.World.FindObjectOfType<damagepopup>();
        }
        Assert.NotNull(popup);
        Assert.Equal("12.5", popup.Text);
        Assert.InRange(popup.Transform.Position.Y, 1.5f, 1.7f);
        Assert.Equal(1, flash.Tint.Running);
        Assert.Equal(0, y.World.Log.Exceptions);
    }

    static (PoolYard y, knockdown kd, GameObject rocket) Knock()
    {
        // Sets up a rocket 3 m from a kinematic target, level with the capsule's centre, and
        // returns before contact. At 15 m/s it arrives within about 0.2 s, so callers step until
        // IsKnockedDown turns true, with 30 steps as the limit.
        var y = new PoolYard(null);
        var target = y.World.CreateObject("Brute", new Vector3(0, 0, 3));
        var body = target.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var cap = target.AddComponent<CapsuleCollider>();
        cap.Center = new Vector3(0, 0.9f, 0);
        var kd = target.AddComponent<knockdown>();
        kd.knockbackDistance = 3f;
        kd.upwardDistance = 1f;
        kd.knockdownDuration = 1f;
        kd.player = y.Player;
        var rocket = y.World.CreateObject("Rocket", new Vector3(0, 0.9f, 0));
        rocket.Tag = "Rocket";
        var rb = rocket.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rocket.AddComponent<SphereCollider>().Radius = 0.15f;
        // Lets the components start before the rocket is set moving, so the hit is met by a
        // knockdown that is ready.
        y.Host.Step();
        rb.Velocity = new Vector3(0, 0, 15);
        return (y, kd, rocket);
    }

    [Fact]
    public void A_rocket_throws_the_target_back_and_up_and_holds_the_player_for_the_daze()
    {
        // The knockdown holds the player by setting isDead and clears it when the daze ends. Throw
        // and daze both take 1 s here, so 1.05 s is enough to see them over.
        var (y, kd, rocket) = Knock();
        for (int i = 0; i < 30 && !kd.IsKnockedDown; i++) y.Host.Step();
        Assert.True(kd.IsKnockedDown);
        Assert.True(y.Player!.isDead);
        var start = kd.Transform.Position;
        rocket.Transform.Position = kd.Transform.Position + new Vector3(0, 0.9f, -0.5f); // a second rocket, mid-throw
        y.Seconds(1.05f);
        Assert.False(kd.IsKnockedDown);
        Assert.False(y.Player.isDead);
        // Exactly one upwardDistance above the ground: the second rocket's contact must not start
        // another throw on top of the first.
        Assert.Equal(1f, kd.Transform.Position.Y, 2);
        Assert.InRange(kd.Transform.Position.Z, start.Z + 1f, start.Z + 3.1f); // along the rocket-to-target direction (which also points down)
    }

    [Fact]
    public void The_daze_leaves_a_player_who_was_already_down_down()
    {
        // Because isDead doubles as the hold, the end of the daze must not clear it for a player
        // who was dead beforehand, or the knockdown would revive them.
        var (y, kd, _) = Knock();
        y.Player!.isDead = true;
        for (int i = 0; i < 30 && !kd.IsKnockedDown; i++) y.Host.Step();
        Assert.True(kd.IsKnockedDown);
        y.Seconds(1.2f);
        Assert.False(kd.IsKnockedDown);
        Assert.True(y.Player.isDead);
    }

    [Fact]
    public void In_the_arena_the_players_own_fire_raises_damage_numbers_and_flashes_over_the_enemies()
    {
        // Plays the real arena with a fixed seed: the trigger stays held for 300 steps, 5 s, and
        // the aim is corrected before each one because enemies and player move.
        var host = new HeadlessHost(3);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_arena"));
        host.Send(InputEvent.MouseMove(0.5f, 0.25f));
        host.RunSeconds(1.9f);
        host.Send(InputEvent.MouseDown(MouseButton.Left));
        int popupsSeen = 0, flashesSeen = 0;
        var tints = new List<flashingdamage>();
        var flashes = new List<EnemyFlash>();
        var cam = Camera.Main(host.World)!;
        var player = host.World.FindWithTag("Player")!;
        for (int i = 0; i < 300; i++)
        {
            PlayerAim.AtNearestEnemy(host, cam, player, height: 1f);
            host.Step();
            // Keeps the most numbers seen in one frame, while flashesSeen adds up every component
            // flashing in every frame. Neither counts separate hits; the test only needs both
            // above zero.
            popupsSeen = Math.Max(popupsSeen, host.World.FindObjectsOfType<damagepopup>().Count);
            host.World.FindObjectsOfType(tints);
            host.World.FindObjectsOfType(flashes);
            foreach (var t in tints) if (t.Tint.Running > 0) flashesSeen++;
            foreach (var f in flashes) if (f.Tint.Running > 0) flashesSeen++;
        }
        // Gathers enemy health, hit counts and positions for the failure message, to tell shots
        // that missed from hits that raised no number.
        var info = "";
        foreach (var e in host.World.FindObjectsOfType<EnemyGeneral>()) info += e.GameObject.Name + " " + e.currenthp + " hits " + e.hitcount + " at " + e.Transform.Position + "; ";
        info += " bullets " + host.World.FindObjectsOfType<Bullet>().Count + " player " + host.World.FindWithTag("Player")!.Transform.Position;
        Assert.True(popupsSeen > 0, "no damage number " + info);
        Assert.True(flashesSeen > 0, "no flash");
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void Damage_numbers_go_with_their_scene_and_the_next_scene_gets_fresh_ones()
    {
        // The same DamagePopups object is used across the scene load, so it has to let go of its
        // old numbers. Three are prewarmed and one is showing when the scene is replaced.
        var y = new PoolYard(null);
        var popups = DamagePopups.Of(y.World);
        popups.Prewarm(3);
        var old = popups.Show(10f, Vector3.Zero, y.Camera);
        Assert.True(y.Host.Load("yard"));
        y.Host.Step();
        Assert.False(old.Exists());
        var fresh = popups.Show(20f, Vector3.Zero, y.Camera);
        Assert.True(fresh.Exists());
        Assert.Equal("20", fresh.Text);
        // The count starts over with the new scene: one creation, not a fourth on top of the
        // prewarmed three, and no attempt to reuse a destroyed object.
        Assert.Equal(1, popups.Created);
        Assert.Equal(0, y.World.Log.Exceptions);
    }
}
