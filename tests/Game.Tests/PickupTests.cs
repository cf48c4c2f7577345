/*
 * Covers what happens when the character touches a pickup, how item sounds are looked up by name,
 * and how the health sandbox scene plays as a whole. PickupTests works in a small HealthArena,
 * where Touch drops a kit on the character and steps physics until the contact is handled.
 * ItemPlayerTests builds a bare object with the sound component alone. SandboxHealthTests boots
 * the registered game content and moves the player onto each station. Results are read from the
 * player, the run state, the health bar and the sound counters, which have to agree.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Economy;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

public class PickupTests
{
    /// <summary>
    /// The pickup templates must be registered in the arena's world before Spawn can find them, so
    /// tests that build their own arena repeat this step.
    /// </summary>
    static HealthArena Arena(float shield = 0f)
    {
        var h = HealthArena.Make(shield: shield);
        PickupContent.Register(h.W);
        return h;
    }

    /// <summary>Drops a pickup on the character and runs physics steps until it has been touched.</summary>
    static GameObject Touch(HealthArena h, string tag)
    {
        var kit = PickupContent.Spawn(h.W, tag, h.Position)!;
        h.A.StepFixed(2);
        h.Host.Step(); // the removal happens at the end of the frame
        return kit;
    }

    [Fact]
    public void A_health_kit_fills_health_plays_its_effect_and_sound_and_removes_itself()
    {
        var h = Arena();
        // 50 damage takes the health from 80 to 30, so the 80 expected below means a complete
        // refill and a bar target of 1.
        h.P.TakeDamage(50f);
        var items = h.P.GetComponent<itemPlayer>()!;
        var healSound = h.P.HealEffect!.GetComponent<AudioSource>()!;

        var kit = Touch(h, "Medickit");

        // The pickup sound once, not twice at once; the item sound once.
        Assert.Equal(1, healSound.PlayCount + healSound.OneShotCount);
        Assert.Equal(1, items.ItemAudio!.OneShotCount);

        Assert.Equal(80f, h.P.CurrentHp);
        Assert.Equal(80f, h.Gm.currenthp);
        Assert.Equal(1f, h.Bar.TargetHealth);
        Assert.True(h.P.HealEffect!.ActiveSelf);
        Assert.True(h.P.HealEffect.GetComponent<ParticleSystem>()!.IsAlive);
        Assert.Equal("item_heal", items.ItemAudio!.LastOneShot?.Name);
        Assert.False(kit.Exists());
    }

    /// <summary>
    /// The kit removes itself on its own touch; whichever of the two hears of the touch first, the
    /// character still takes the kit (a kit placed before the character, as a level's are, hears first).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_health_kit_heals_whether_the_kit_or_the_character_hears_of_the_touch_first(bool kitFirst)
    {
        GameObject? kit = null;
        var h = HealthArena.Make(extra: w =>
        {
            PickupContent.Register(w);
            // A kit spawned in the scene setup exists before the character does; one spawned after
            // Make comes later. That difference in creation order is what the two cases vary.
            if (kitFirst) kit = PickupContent.Spawn(w, "Medickit", new Vector3(0, 0, 3));
        });
        h.P.TakeDamage(50f);
        if (!kitFirst) kit = PickupContent.Spawn(h.W, "Medickit", new Vector3(0, 0, 3));
        var items = h.P.GetComponent<itemPlayer>()!;

        // The kit waits 3 m away while the damage is dealt and is moved onto the character only
        // now, so both orders get their contact at the same point of the test.
        kit!.Transform.Position = h.Position;
        h.A.StepFixed(2);
        h.Host.Step();

        Assert.False(kit.Exists());
        Assert.Equal(80f, h.P.CurrentHp);
        Assert.Equal("item_heal", items.ItemAudio!.LastOneShot?.Name);
    }

    [Fact]
    public void A_shield_kit_fills_the_shield_shows_its_effect_and_sounds_the_health_kits_sound_object()
    {
        var h = Arena();
        var healSound = h.P.HealEffect!.GetComponent<AudioSource>()!;
        // The count is taken beforehand because the shield pickup sounds on the health effect's
        // audio source, and only the increase matters.
        int before = healSound.OneShotCount;
        var items = h.P.GetComponent<itemPlayer>()!;

        Touch(h, "Shieldkit");

        // The arena starts with a shield of 0, so 75 is the full shield and gives the bar target
        // of 1.
        Assert.Equal(75f, h.P.CurrentShield);
        Assert.Equal(75f, h.Gm.currentshield);
        Assert.Equal(1f, h.Bar.TargetShield);
        Assert.True(h.P.ShieldEffect!.ActiveSelf);
        Assert.True(h.P.ShieldEffect.GetComponent<ParticleSystem>()!.IsAlive);
        Assert.Equal(before + 1, healSound.OneShotCount);
        Assert.Equal("item_shield", items.ItemAudio!.LastOneShot?.Name);
    }

    [Theory]
    [InlineData("Lucas")]
    [InlineData("Victoria")]
    [InlineData("Vincent")]
    public void Stamina_boosts_a_character_started_from_its_run_state_without_any_shop(string character)
    {
        var h = HealthArena.Make(character: character);
        PickupContent.Register(h.W);
        float speed = h.P.MovementSpeedValue;
        // A duration of zero would end the boost at once, so this guards the premise that the run
        // state alone supplies one, with no HabisBlanja call.
        Assert.True(h.P.BoostDuration > 0f);
        Touch(h, "Stamina");
        Assert.Equal(speed + PlayerController.StaminaBoost, h.P.MovementSpeedValue, 4);
        // The extra 0.2 s carries the wait past the end of the boost, and the speed must then
        // return to its starting value.
        h.RunReal(h.P.BoostDuration + 0.2f);
        Assert.Equal(speed, h.P.MovementSpeedValue, 4);
    }

    [Fact]
    public void Stamina_boosts_the_speed_for_the_boost_duration_and_two_boosts_stack()
    {
        var h = Arena();
        h.Gm.boostduration = 2f;
        h.P.HabisBlanja(); // takes the boost duration over
        float speed = h.P.MovementSpeedValue;
        var items = h.P.GetComponent<itemPlayer>()!;

        Touch(h, "Stamina");
        Assert.Equal(speed + 2f, h.P.MovementSpeedValue, 4);
        Assert.Equal("item_speed", items.ItemAudio!.LastOneShot?.Name);
        Assert.True(h.P.SpeedEffect!.GetComponent<ParticleSystem>()!.IsPlaying || h.P.SpeedEffect.GetComponent<ParticleSystem>()!.IsAlive);

        // The boosts last 2 s each and start about 1 s apart. At 1 s both run, giving +4; at about
        // 2.1 s the first is over, giving +2; at about 3.1 s both are over and the speed is back.
        h.RunReal(1f);
        Touch(h, "Stamina");
        Assert.Equal(speed + 4f, h.P.MovementSpeedValue, 4);
        Assert.Equal(2, h.P.BoostsRunning);

        h.RunReal(1.1f); // the first has ended
        Assert.Equal(speed + 2f, h.P.MovementSpeedValue, 4);
        h.RunReal(1f);
        Assert.Equal(speed, h.P.MovementSpeedValue, 4);
        // The haste flag in the run state must be cleared once the last boost has ended.
        Assert.False(h.Gm.haste);
    }

    [Fact]
    public void A_grenade_adds_one_to_the_run_and_plays_the_grenade_pickup_sound()
    {
        var h = Arena();
        int grenades = h.Gm.grenadetotal;

        Touch(h, "lootgrenade");

        Assert.Equal(grenades + 1, h.Gm.grenadetotal);
        // The grenade sound goes through the player's own audioSource, not through itemPlayer as
        // the kits' sounds do.
        Assert.Same(h.P.grenadelooting, h.P.audioSource!.LastOneShot);
        Assert.True(h.P.PickGrenadeEffect!.GetComponent<ParticleSystem>()!.IsAlive);
    }

    [Fact]
    public void A_kit_that_stays_after_the_touch_counts_once_though_it_touches_both_capsules()
    {
        var h = Arena();
        // A 5 s boost is still running when the speed is read, so a second boost could not have
        // expired unnoticed.
        h.Gm.boostduration = 5f;
        h.P.HabisBlanja();
        float speed = h.P.MovementSpeedValue;
        int grenades = h.Gm.grenadetotal;
        var items = h.P.GetComponent<itemPlayer>()!;
        int sounds = items.ItemAudio!.OneShotCount;
        foreach (var tag in new[] { "Stamina", "lootgrenade" })
        {
            // These objects carry only a tag and a trigger, with no PickupItem to remove them, so
            // they go on overlapping the character through all the physics steps.
            var kit = h.W.CreateObject(tag, h.Position);
            kit.Tag = tag;
            var c = kit.AddComponent<SphereCollider>();
            c.Radius = 0.6f;
            c.Center = new Vector3(0, 0.9f, 0);
            c.IsTrigger = true;
        }

        h.A.StepFixed(3);

        // One boost is worth 2; counting the touch once per capsule would give +4 here and two
        // grenades below.
        Assert.Equal(speed + 2f, h.P.MovementSpeedValue, 4);
        Assert.Equal(grenades + 1, h.Gm.grenadetotal);
        Assert.Equal(sounds + 1, items.ItemAudio.OneShotCount); // "speed" once
    }

    [Fact]
    public void A_dead_character_picks_nothing_up_and_the_kit_stays()
    {
        var h = Arena();
        // 500 is far beyond the 80 health, so the character is dead before the kit appears.
        h.P.TakeDamage(500f);
        var kit = Touch(h, "Medickit");
        Assert.True(h.P.CurrentHp <= 0f);
        Assert.True(kit.Exists());
    }

    [Fact]
    public void Every_pickup_is_a_tagged_trigger_with_a_visible_model()
    {
        var h = Arena();
        foreach (var tag in PickupContent.Tags)
        {
            // The spot at (10, 0, 10) is away from the character, so the kits are inspected
            // without being taken.
            var kit = PickupContent.Spawn(h.W, tag, new Vector3(10, 0, 10))!;
            Assert.Equal(tag, kit.Tag);
            Assert.True(kit.GetComponent<SphereCollider>()!.IsTrigger);
            var model = kit.GetComponent<PickupItem>()!.model!;
            Assert.True(model.GameObject.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount > 10);
        }
        // An unknown tag yields null and one logged error. As the error count is exactly 1, the
        // known tags must have logged none.
        Assert.Null(PickupContent.Spawn(h.W, "Nothing", Vector3.Zero));
        Assert.Equal(1, h.W.Log.Errors);
    }

    [Fact]
    public void A_pickup_spins_and_bobs()
    {
        var h = Arena();
        var kit = PickupContent.Spawn(h.W, "Medickit", new Vector3(10, 0, 10))!;
        var model = kit.GetComponent<PickupItem>()!.model!;
        // One frame runs before the first reading, so the comparison is between two moments of a
        // model already being animated.
        h.Host.Step();
        var r0 = model.LocalRotation;
        var y0 = model.LocalPosition.Y;
        // Half a second is enough for both the turn and the height to differ from the first
        // reading.
        h.RunReal(0.5f);
        Assert.NotEqual(r0, model.LocalRotation);
        Assert.NotEqual(y0, model.LocalPosition.Y);
    }
}

/// <summary>
/// Tests the sound lookup without a player controller or pickups, so a failure here points at
/// itemPlayer itself.
/// </summary>
public class ItemPlayerTests
{
    /// <summary>
    /// The setup callback runs inside the scene builder, after ItemAudio is assigned and before the
    /// first frame, so sounds it adds are listed by the time the component starts. The locals are
    /// filled by that builder, which is why they are returned only after Load.
    /// </summary>
    static (HeadlessHost host, itemPlayer items, AudioSource audio) Make(Action<itemPlayer> setup)
    {
        var host = new HeadlessHost();
        itemPlayer items = null!;
        AudioSource audio = null!;
        host.World.Scenes.Register("s", w =>
        {
            var go = w.CreateObject("Player");
            audio = go.AddComponent<AudioSource>();
            items = go.AddComponent<itemPlayer>();
            items.ItemAudio = audio;
            setup(items);
        });
        host.Load("s");
        host.Step();
        return (host, items, audio);
    }

    [Fact]
    public void A_name_listed_twice_plays_its_first_clip()
    {
        var a = new AudioClip("a", new float[10]);
        var b = new AudioClip("b", new float[10]);
        var (_, items, audio) = Make(i =>
        {
            i.ItemSounds.Add(new ItemSound("heal", a));
            i.ItemSounds.Add(new ItemSound("heal", b));
        });
        items.PlayItemSound("heal");
        // The clips are compared by reference; with both entries named "heal", only the first one
        // added may have played.
        Assert.Same(a, audio.LastOneShot);
    }

    [Fact]
    public void A_missing_sound_is_a_warning_naming_it()
    {
        var (host, items, audio) = Make(_ => { });
        items.PlayItemSound("speed");
        Assert.True(host.World.Log.Contains("No item sound found for: speed"));
        // Besides the warning, nothing may be played in place of the missing sound.
        Assert.Equal(0, audio.OneShotCount);
    }
}

public class SandboxHealthTests
{
    /// <summary>
    /// A fixed seed keeps runs repeatable, and the result of Load is asserted so that a missing
    /// scene fails here rather than as a null further on.
    /// </summary>
    static HeadlessHost Boot()
    {
        var host = new HeadlessHost(seed: 3);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_health"));
        host.Step();
        return host;
    }

    static PlayerController Player(World w) => w.FindWithTag("Player")!.GetComponent<PlayerController>()!;

    /// <summary>
    /// The velocity is cleared along with the move, so speed from an earlier station does not carry
    /// the player off the new spot.
    /// </summary>
    static void Teleport(PlayerController p, Vector3 at)
    {
        var rb = p.GetComponent<Rigidbody>()!;
        rb.MovePosition(at);
        rb.Velocity = Vector3.Zero;
    }

    [Fact]
    public void The_sandbox_corner_has_every_pickup_a_trap_and_the_pads()
    {
        var host = Boot();
        var w = host.World;
        foreach (var tag in PickupContent.Tags) Assert.NotNull(w.FindWithTag(tag));
        Assert.NotNull(w.FindWithTag("Trap"));
        Assert.NotNull(w.FindObjectOfType<DamageZone>());
        // The scene has to hand its own boost duration to the run state, since no shop is visited
        // here.
        Assert.Equal(SandboxHealth.SandboxBoostDuration, GameManager.Instance!.boostduration);
    }

    [Fact]
    public void Standing_in_the_damage_zone_kills_the_player_and_the_lose_screen_opens()
    {
        var host = Boot();
        var w = host.World;
        var p = Player(w);
        Teleport(p, SandboxHealth.DamageZoneCenter);
        // 80 health at 10 a hit every 0.5 s: dead after 3.5 s.
        host.RunSeconds(3.6f);
        Assert.True(p.isDead);
        Assert.Equal(PlayerController.DeathTimeScale, w.Time.TimeScale);
        host.RunSeconds(8.2f);
        Assert.True(GameManager.Instance!.loseScreen!.ActiveSelf);
        Assert.Equal(0, w.Log.Exceptions);
    }

    [Fact]
    public void A_taken_pickup_comes_back_on_its_spot()
    {
        var host = Boot();
        var w = host.World;
        var p = Player(w);
        // The damage leaves 50 of 80 health, so the return to 80 shows that the kit at position 0
        // was really taken.
        p.TakeDamage(30f);
        Teleport(p, SandboxHealth.PickupPosition(0));
        host.RunSeconds(0.2f);
        Assert.Equal(80f, p.CurrentHp);
        Assert.Null(w.FindWithTag("Medickit"));
        // The player steps away before the kit returns; standing on the spot would take it again
        // and the search by tag could miss it.
        Teleport(p, new Vector3(6, 0, -6));
        host.RunSeconds(4.2f);
        Assert.NotNull(w.FindWithTag("Medickit"));
    }

    [Fact]
    public void The_knock_back_pad_pushes_and_the_trap_catches()
    {
        var host = Boot();
        var w = host.World;
        var p = Player(w);
        Teleport(p, SandboxHealth.KnockPadCenter + new Vector3(0.3f, 0, 0));
        host.RunSeconds(0.1f);
        Assert.True(p.disable);
        // The push switches off control through disable; the 4 s wait lets it run out, so the trap
        // part starts with a character that can walk.
        host.RunSeconds(4f);
        Assert.False(p.disable);

        // The player is set 0.9 m short of the trap and walks in with W held, so the catch comes
        // from ordinary movement and not from being placed inside.
        Teleport(p, SandboxHealth.TrapPosition + new Vector3(0, 0, -0.9f));
        host.Step();
        host.KeyDown(Key.W);
        host.RunSeconds(1f);
        host.KeyUp(Key.W);
        Assert.True(p.isTrapped);
        // The key is already up, so the release must come from the trap's hold running out and not
        // from walking on.
        host.RunSeconds(2.2f);
        Assert.False(p.isTrapped);
        Assert.Equal(0, w.Log.Exceptions);
    }
}
