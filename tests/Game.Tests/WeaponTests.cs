/*
 * Checks the weapon rows, element values, firing, reload bar and weapon panel by driving guns
 * through a headless host, with no real input or display. Most tests build a WeaponRig, take a gun
 * that has already had its first frame, call Shoot or a setter directly, step simulated time and
 * compare public state. Time moves only when a test steps the host, so a delayed bullet or a
 * reload shows up only after enough frames. The sandbox tests load a full scene instead and steer
 * it with keys. FakePanel stands in for the weapon panel and keeps what a gun writes, so that it
 * can be read back.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Run;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class WeaponCatalogueTests
{
    /// <summary>
    /// The columns after the character and type are name, label, fire rate, damage, magazine,
    /// reload seconds, bullet speed, range and the value expected in Angka. The comparison is
    /// exact, so a changed number in the catalogue needs the same change here.
    /// </summary>
    [Theory]
    [InlineData("Lucas", "auto", "Vanguard XR-12", "Automatic Rifle", 0.25f, 10f, 30, 1f, 12f, 12f, 1)]
    [InlineData("Victoria", "auto", "Reaper-22", "Sub-Machinegun", 0.2f, 5f, 25, 1f, 20f, 10f, 1)]
    [InlineData("Vincent", "auto", "Dreadfire", "Minigun Cannon", 0.1f, 5f, 100, 3f, 12f, 15f, 1)]
    [InlineData("Lucas", "burst", "Havoc Striker MK4", "Burst Rifle", 0.25f, 25f, 3, 0.25f, 25f, 10f, 2)]
    [InlineData("Victoria", "burst", "Spectra VX-9", "Sub-Machinegun", 0.15f, 10f, 15, 1f, 25f, 5f, 2)]
    [InlineData("Vincent", "burst", "Iron Strom", "Minigun Cannon", 0.05f, 3f, 80, 3f, 25f, 15f, 1)]
    [InlineData("Lucas", "rifle", "Spectra Bolt 7", "Semi-Automatic Rifle", 0.75f, 35f, 5, 2f, 25f, 50f, 2)]
    [InlineData("Victoria", "rifle", "Striker R-15", "Sub-Machinegun", 0.25f, 3f, 40, 1f, 15f, 10f, 2)]
    [InlineData("Vincent", "rifle", "Thunderclaw", "Minigun Cannon", 0.1f, 5f, 150, 3f, 12f, 20f, 1)]
    public void Each_row_of_the_catalogue_is_written_by_the_weapon_type_and_fills_the_magazine(
        string character, string type, string name, string label, float rate, float dmg, int mag, float reload, float vel, float range, int muzzle)
    {
        // The gun must not start on the row under test, or the expected values could be left over
        // from its start and prove nothing about change. The "auto" rows therefore start on
        // "rifle", and the others on "auto".
        var rig = new WeaponRig();
        // Start on another row, spend a round, then switch: the switch writes the row and refills.
        var gun = rig.Gun(character, type == "auto" ? "rifle" : "auto");
        gun.Shoot();
        gun.change("green", type);
        // The magazine size appears twice because it is compared with both maxAmmo and ammo. The
        // round spent above would leave ammo short if the switch did not refill.
        Assert.Equal((name, label, rate, dmg, mag, mag, reload, vel, range, muzzle),
            (gun.NameWeapon, gun.Typeweapontext, gun.fireRate, gun.baseDmg, gun.maxAmmo, gun.ammo, gun.reloadTime, gun.bulletVel, gun.bulletMaxDistance, gun.Angka));
        Assert.Equal("green", gun.ElemenWeapon);
    }

    /// <summary>
    /// One row pairs a known character with an unknown type, the other an unknown character with a
    /// known type, so a lookup that checks only half of the pair fails here.
    /// </summary>
    [Theory]
    [InlineData("Lucas", "laser")]
    [InlineData("Mallory", "auto")]
    public void A_type_or_character_outside_the_table_changes_nothing(string character, string type)
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "burst");
        // One of the three rounds is spent first, so the 2 expected at the end shows that a failed
        // lookup does not refill the magazine either.
        gun.Shoot();
        gun.character = character;
        gun.TypeWeapon = type;
        gun.HandleWeaponType();
        Assert.Equal(("Havoc Striker MK4", 3, 2), (gun.NameWeapon, gun.maxAmmo, gun.ammo));
    }

    [Theory]
    [InlineData("crit", 0)]
    [InlineData("green", 1)]
    [InlineData("elec", 2)]
    [InlineData("burn", 3)]
    [InlineData("freeze", 4)]
    public void Each_element_setter_zeroes_the_values_it_does_not_set_and_sets_the_number(string setter, int number)
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "auto");
        // The ref local makes the writes below land in the gun's own values. They are filled with
        // 9, a number that no setter call here passes, so a value the setter forgets to clear is
        // caught.
        ref var all = ref gun.elementValues;
        all.critChance = all.critScale = all.burnDps = all.burnDuration = all.electChance = all.electDmg = all.freezeDuration = 9f;
        all.burnStack = all.electChain = all.freezeStack = 9;
        switch (setter)
        {
            case "crit": gun.criticalvalue(0.3f, 2f); break;
            case "green": gun.greenweapon(); break;
            case "elec": gun.elecvalue(0.4f, 7f, 4); break;
            case "burn": gun.burnvalue(2, 3f, 4f); break;
            case "freeze": gun.frezevalue(5, 1.5f); break;
        }
        // Number identifies the element: 0 critical, 1 green, 2 electric, 3 burn, 4 freeze. The
        // green setter has no values of its own, so after it the four comparisons below expect
        // zeros throughout.
        Assert.Equal(number, gun.number);
        var v = gun.elementValues;
        Assert.Equal(setter == "crit" ? (0.3f, 2f) : (0f, 0f), (v.critChance, v.critScale));
        Assert.Equal(setter == "elec" ? (0.4f, 7f, 4) : (0f, 0f, 0), (v.electChance, v.electDmg, v.electChain));
        Assert.Equal(setter == "burn" ? (2, 3f, 4f) : (0, 0f, 0f), (v.burnStack, v.burnDps, v.burnDuration));
        Assert.Equal(setter == "freeze" ? (5, 1.5f) : (0, 0f), (v.freezeStack, v.freezeDuration));
    }

    [Fact]
    public void The_panel_shows_the_element_lines_with_two_decimals_and_the_level()
    {
        // The panel is made in the rig's scene callback, which runs while the scene loads, so it
        // exists before the gun has its first frame.
        FakePanel? panel = null;
        var rig = new WeaponRig(w => panel = FakePanel.Create(w));
        // The electric values are set before the first frame because the gun fills the panel as it
        // starts; nothing here asks for an update before the first asserts. The chain count is a
        // whole number but is still printed as "3.00".
        var gun = rig.Gun("Vincent", "auto", "blue", g => g.elecvalue(0.25f, 5f, 3));
        Assert.Equal(("Vincent", "Dreadfire", "Minigun Cannon", "0.1", "100", "5"),
            (panel!.character, panel.NameWeapon.Value, panel.Typeweapon.Value, panel.Firerate.Value, panel.Ammo.Value, panel.MaxDmg.Value));
        Assert.Equal(("Chance", "0.25", "Damage", "5.00", "Chain", "3.00"),
            (panel.Opsi1.Value, panel.opsi1value.Value, panel.Opsi2.Value, panel.opsi2value.Value, panel.Opsi3.Value, panel.opsi3value.Value));
        Assert.Equal(("blue", "auto", 5f, 0.1f, 100), (panel.box, panel.type, panel.damage, panel.fr, panel.peluru));

        gun.change("green", "auto");
        gun.greenweapon();
        // UpdateStatSenjata comes after the setter so that the panel receives the new element
        // values. Green has no option lines, and the electric texts from before must be blanked
        // rather than left standing.
        gun.UpdateStatSenjata();
        Assert.Equal(("", "", "", "", "", ""),
            (panel.Opsi1.Value, panel.opsi1value.Value, panel.Opsi2.Value, panel.opsi2value.Value, panel.Opsi3.Value, panel.opsi3value.Value));
        // The text colour does not match the element's name: the green element is expected to give
        // yellow text here, and the yellow element further down gives pure blue.
        Assert.Equal(new Color(1f, 0.9215686f, 0.0156863f, 1f), panel.NameWeapon.Color);
        // There is no run state in this scene, so the gun is at level 1; the second label shows
        // the level after it.
        Assert.Equal(("1", "2"), (panel.level.Value, panel.level2.Value));

        gun.change("yellow", "auto");
        gun.criticalvalue(0.2f, 1.5f);
        gun.UpdateStatSenjata();
        Assert.Equal(("Chance", "0.20", "Damage", "1.50", ""), (panel.Opsi1.Value, panel.opsi1value.Value, panel.Opsi2.Value, panel.opsi2value.Value, panel.Opsi3.Value));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), panel.Typeweapon.Color);
    }

    [Fact]
    public void Without_a_weapon_panel_the_weapon_still_starts_and_fires()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Vincent", "rifle", "red");
        Assert.Null(gun.Panel);
        Assert.Equal(0.1f, gun.RealFireRate);
        // Nothing in this test calls an element setter, so the 3 comes from the gun's own start
        // with the "red" element.
        Assert.Equal(3, gun.number);
        gun.Shoot();
        // A bullet leaves 0.05 s after the call to Shoot, so 0.1 s is enough for it to appear, and
        // too short for it to reach the wall 6 m ahead.
        rig.Seconds(0.1f);
        Assert.Equal(1, gun.BulletsFired);
        Assert.Single(rig.Flying("red"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void The_weapon_level_starts_from_the_run_state_and_is_at_least_one(int runLevel, int expected)
    {
        // The run state has to be in the scene before the gun starts, because the level is read
        // then. A stored level of 0 is raised to 1, while 2 and 5 pass through unchanged.
        var rig = new WeaponRig(w => w.CreateObject("Game Manager").AddComponent<GameManager>().weaponLvl = runLevel);
        Assert.Equal(expected, rig.Gun("Lucas", "auto").lvlWeapon);
    }

    [Fact]
    public void The_state_file_gains_the_player_weapon()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Victoria", "rifle", "white");
        gun.Shoot();
        var json = Runner.StateJson(rig.World, rig.Host.Elapsed);
        var weapon = json["player"]!["weapon"]!;
        // No frame runs between the shot and the snapshot, so 39 of 40 shows that Shoot takes the
        // round off at once, before any bullet has left.
        Assert.Equal(("rifle", "white", 1, 39), ((string?)weapon["type"], (string?)weapon["element"], (int)weapon["level"]!, (int)weapon["ammo"]!));
    }
}

public class WeaponFiringTests
{
    [Fact]
    public void Havoc_striker_fires_three_shots_then_reloads_for_a_quarter_second()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "burst");
        for (int i = 0; i < 3; i++)
        {
            gun.Shoot();
            // A quarter second is both this gun's fire interval and its reload time, so the third
            // wait covers the whole reload.
            rig.Seconds(0.25f);
        }
        // The last round was fired and started the reload in the same call; 0.25 s later the magazine is full again.
        Assert.Equal(3, gun.BulletsFired);
        Assert.Equal((3, false), (gun.ammo, gun.onReload));
    }

    [Fact]
    public void The_last_round_starts_the_reload_and_a_shot_while_reloading_fires_nothing_nor_restarts_it()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "rifle"); // 5 rounds, 2 s reload
        // The shots are one frame apart although this rifle's fire rate is 0.75 s, and all five
        // count. Shoot does not hold back for the fire rate itself, so keeping the pace is up to
        // its caller.
        for (int i = 0; i < 5; i++) { gun.Shoot(); rig.Host.Step(); }
        Assert.Equal((0, true), (gun.ammo, gun.onReload));
        Assert.True(WeaponRig.Bar(gun).IsReloading);
        rig.Seconds(1.5f);
        gun.Shoot();
        // Waiting 0.2 s gives an unwanted bullet time to get past its 0.05 s delay. The count
        // staying at 5 therefore means that the extra call fired nothing, not that its bullet was
        // still due.
        rig.Seconds(0.2f);
        Assert.Equal(5, gun.BulletsFired);
        Assert.Equal(0, gun.ammo);
        rig.Seconds(0.3f + 0.02f); // 2 s after the last round, not 2 s after the extra shot
        Assert.Equal((5, false), (gun.ammo, gun.onReload));
        Assert.Equal(1f, WeaponRig.Bar(gun).Fill, 3);
    }

    [Fact]
    public void A_shot_leaves_a_twentieth_of_a_second_later_straight_along_the_muzzle()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "auto");
        gun.Shoot();
        // The two pairs of frames bracket the 0.05 s delay: after two frames the bullet is still
        // waiting, after four it has left.
        rig.Host.Step(2);
        Assert.Equal(0, gun.BulletsFired);
        rig.Host.Step(2);
        Assert.Equal(1, gun.BulletsFired);
        var bullet = Assert.Single(rig.Flying());
        var muzzle = gun.Muzzle();
        Assert.Equal(1, gun.Angka);
        Assert.Equal(muzzle.Position, bullet.StartPosition);
        var v = bullet.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(12f, v.Length(), 3);
        // A dot product above 0.9999 allows less than one degree between the flight and the
        // muzzle, so Lucas's shot has no visible spread.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), muzzle.Forward) > 0.9999f);
        Assert.Equal((10f, 12f), (bullet.damage, bullet.maxDistance));
        Assert.Same(gun, bullet.gun);
    }

    [Fact]
    public void Victoria_fires_her_second_gun_a_tenth_later_from_its_muzzle_even_after_turning()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Victoria", "rifle");
        gun.Shoot();
        rig.Host.Step(4);
        var first = Assert.Single(rig.Flying());
        Assert.Equal(gun.Muzzle().Position, first.StartPosition);
        // Turning the shooter between the two bullets shows that the second one takes its position
        // and direction when it leaves, not when Shoot was called. A pose stored at the call would
        // fail the checks on SecondMuzzle below.
        gun.Transform.Parent!.Rotation = MathUtil.Yaw(90); // turned meanwhile
        rig.Host.Step(6);
        // One call to Shoot yields two bullets for Victoria, so BulletsFired can run ahead of the
        // number of calls.
        Assert.Equal(2, gun.BulletsFired);
        var second = rig.Flying().Single(b => !ReferenceEquals(b, first));
        Assert.Equal(gun.SecondMuzzle().Position, second.StartPosition);
        Assert.NotEqual(gun.Muzzle().Position, second.StartPosition);
        // A little spread around the turned muzzle's forward.
        var dir = Vector3.Normalize(second.GetComponent<Rigidbody>()!.Velocity);
        // The lower limit of 0.997 corresponds to roughly 4.4 degrees off the muzzle's forward.
        Assert.InRange(Vector3.Dot(dir, gun.SecondMuzzle().Forward), 0.997f, 1f);
        Assert.Equal(15f, second.GetComponent<Rigidbody>()!.Velocity.Length(), 3);
    }

    [Fact]
    public void Vincent_spins_up_for_two_seconds_and_letting_go_for_one_frame_starts_over()
    {
        var rig = new WeaponRig(wall: false);
        var gun = rig.Gun("Vincent", "auto");
        gun.triggerHeld = true;
        gun.Shoot();
        rig.Host.Step(4);
        Assert.Equal(0.25f, gun.fireRate); // slow while spinning up
        // With the four frames already stepped, the trigger has now been held for a little over
        // two seconds, which is past the spin-up limit.
        rig.Seconds(2f);
        gun.Shoot();
        rig.Host.Step(4);
        Assert.Equal(0.1f, gun.fireRate); // full rate after two seconds held
        gun.triggerHeld = false;
        // The release has to last through a frame, because the held time is cleared while
        // stepping. Setting the flag to false and back to true without a step would not test the
        // reset.
        rig.Host.Step();
        Assert.Equal(0f, gun.TimeHeldSeconds);
        gun.triggerHeld = true;
        gun.Shoot();
        rig.Host.Step(4);
        Assert.Equal(0.25f, gun.fireRate);
    }

    [Fact]
    public void Vincent_at_full_rate_flies_straight_and_spinning_up_spreads_within_its_cone()
    {
        var rig = new WeaponRig(wall: false);
        var gun = rig.Gun("Vincent", "rifle");
        gun.triggerHeld = true;
        float maxSide = 0f;
        // Six shots at four frames each stay well inside the two-second spin-up, so each one is
        // fired with spread.
        for (int i = 0; i < 6; i++)
        {
            gun.Shoot();
            rig.Host.Step(4);
            maxSide = MathF.Max(maxSide, MaxSideways(rig, gun));
            // Bullets go back to the pool after each measurement, so the next pass sees only its
            // own shot and the check for a single bullet further down can hold.
            ReturnAll(rig);
        }
        // A sideways offset of at most 0.05 per unit forward, once normalised, gives 0.05 /
        // 1.00125 = 0.0499; the added 0.0001 absorbs rounding. The lower limit proves that some
        // spread occurred at all.
        Assert.InRange(maxSide, 0.001f, 0.05f / MathF.Sqrt(1f + 0.05f * 0.05f) + 1e-4f);
        rig.Seconds(2f);
        gun.Shoot();
        rig.Host.Step(4);
        Assert.True(MaxSideways(rig, gun) < 1e-4f);
        // The start point is jittered up to ±0.15 sideways and up, around the muzzle.
        var b = Assert.Single(rig.Flying());
        var offset = b.StartPosition - gun.Muzzle().Position;
        Assert.InRange(MathF.Abs(offset.X), 0f, 0.1501f);
        Assert.InRange(MathF.Abs(offset.Y), 0f, 0.1501f);
    }

    /// <summary>
    /// Returns the largest sideways part of the flying bullets' unit directions, which is 0 for a
    /// bullet going straight ahead. It is also 0 when no bullet is flying, so a caller checking for
    /// a small value must make sure separately that there is one.
    /// </summary>
    static float MaxSideways(WeaponRig rig, PlayerGunStat gun)
    {
        float m = 0f;
        foreach (var b in rig.Flying())
        {
            var d = Vector3.Normalize(b.GetComponent<Rigidbody>()!.Velocity);
            m = MathF.Max(m, MathF.Abs(Vector3.Dot(d, gun.Muzzle().Right)));
        }
        return m;
    }

    static void ReturnAll(WeaponRig rig)
    {
        // Flying builds a new list on each call, so switching bullets off inside the loop does not
        // disturb the iteration.
        foreach (var b in rig.Flying()) rig.Bullets.ReturnBullet(b.GameObject);
    }

    [Fact]
    public void A_weapon_switched_off_mid_reload_reloads_again_when_it_is_back()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "burst");
        for (int i = 0; i < 3; i++) gun.Shoot();
        Assert.True(gun.onReload);
        gun.GameObject.SetActive(false);
        // One second is far longer than the 0.25 s reload. The gun must still come back with
        // onReload cleared, because a flag left set would make the next Shoot do nothing and the
        // gun would stay empty.
        rig.Seconds(1f);
        gun.GameObject.SetActive(true);
        Assert.False(gun.onReload);
        gun.Shoot(); // empty: starts a fresh reload
        rig.Seconds(0.3f);
        Assert.Equal((3, false), (gun.ammo, gun.onReload));
    }

    [Fact]
    public void A_missing_bullet_key_loses_the_shot_with_the_pool_warning()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "auto", "purple");
        gun.Shoot();
        rig.Host.Step(4);
        Assert.Equal(0, gun.BulletsFired);
        Assert.True(rig.World.Log.Contains("Bullet type not found: purple"));
        // The round is spent when Shoot is called, but the bullet is requested from the pool only
        // after the delay. A missing key therefore costs ammunition, 30 down to 29, without
        // raising BulletsFired.
        Assert.Equal(29, gun.ammo);
    }

    [Fact]
    public void Each_shot_restarts_the_muzzle_flash_of_the_element()
    {
        var rig = new WeaponRig();
        // The flashes are added before the gun's first frame, one per catalogue element and in
        // that order, since the list is addressed by position.
        var gun = rig.Gun("Lucas", "auto", "red", g =>
        {
            foreach (var e in WeaponCatalogue.Elements) g.mazzleprefab.Add(WeaponContent.MuzzleFlash(rig.World, e, g.Transform));
        });
        // The burn setter makes number 3, and the flash at index 3 is the one expected to play, at
        // the muzzle's position, while index 0 stays still.
        gun.burnvalue(1, 1f, 1f);
        gun.Shoot();
        rig.Host.Step(4);
        var flashes = gun.mazzleprefab.Select(m => m!.GetComponent<ParticleSystem>()!).ToList();
        Assert.True(flashes[3].IsPlaying);
        Assert.True(flashes[3].ParticleCount > 0);
        Assert.Equal(gun.Muzzle().Position, flashes[3].Transform.Position);
        Assert.False(flashes[0].IsPlaying);
    }
}

public class ReloadbarTests
{
    /// <summary>
    /// The last row has a magazine size of 0, where a plain float division 0 / 0 would give NaN;
    /// the bar has to show 0 instead.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2f / 3f)]
    [InlineData(40, 39, 39f / 40f)]
    [InlineData(5, 0, 0f)]
    [InlineData(0, 0, 0f)]
    public void The_fill_is_the_share_of_the_magazine_left_and_an_empty_magazine_size_shows_empty(int maxAmmo, int ammo, float fill)
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "auto");
        gun.maxAmmo = maxAmmo;
        gun.ammo = ammo;
        gun.UpdateReloadBar();
        Assert.Equal(fill, WeaponRig.Bar(gun).Fill, 4);
    }

    [Fact]
    public void During_a_reload_the_bar_fills_with_the_elapsed_time_then_shows_a_full_magazine()
    {
        var rig = new WeaponRig();
        var gun = rig.Gun("Lucas", "rifle"); // 2 s reload
        // With the magazine emptied by hand, Shoot has no round to fire and starts the reload.
        // After 1 s of 2 s the fill should be near 0.5, and the range leaves room for whole
        // frames.
        gun.ammo = 0;
        gun.Shoot();
        rig.Seconds(1f);
        Assert.InRange(WeaponRig.Bar(gun).Fill, 0.45f, 0.55f);
        rig.Seconds(1.05f);
        Assert.Equal((1f, 5), (WeaponRig.Bar(gun).Fill, WeaponRig.Bar(gun).currentAmmo));
    }

    [Fact]
    public void A_bar_without_a_weapon_logs_the_error()
    {
        var rig = new WeaponRig();
        var bar = rig.World.CreateObject("Bar").AddComponent<Reloadbar>();
        // The method is called directly on a bar whose playergunstat was never assigned, so no
        // frame is needed. It must log the message rather than throw.
        bar.mulai();
        Assert.True(rig.World.Log.Contains("PlayerGunStat is not assigned!"));
    }
}

public class WeaponSandboxTests
{
    [Fact]
    public void The_range_fires_each_pattern_into_walls_and_dummies_and_the_pools_do_not_grow()
    {
        var host = new HeadlessHost(seed: 5);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_range"));
        var w = host.World;
        var range = w.FindObjectOfType<WeaponRange>()!;
        // The key is pressed and not released, so the guns keep firing for the whole 16 seconds.
        host.KeyDown(Key.F);
        host.RunSeconds(6f); // past the minigun's spin-up and the first full two seconds of impacts
        // The counts are taken once firing has settled. If bullets or effects were not returned
        // and reused, the pools would have to make more during the next ten seconds and the counts
        // would differ.
        int made = BulletPool.Instance!.MadeCount, effects = ExplosionPool.Instance!.MadeCount;
        host.RunSeconds(10f);
        Assert.Equal(made, BulletPool.Instance.MadeCount);
        Assert.Equal(effects, ExplosionPool.Instance.MadeCount);
        Assert.All(range.guns, g => Assert.True(g.BulletsFired > 10));
        Assert.True(w.FindObjectsOfType<TargetDummy>().Sum(d => d.hits) > 0);
        Assert.Equal((0, 0), (w.Log.Exceptions, w.Log.Errors));
    }

    [Fact]
    public void Number_keys_switch_the_type_and_the_element_of_every_gun()
    {
        var host = new HeadlessHost(seed: 5);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_range"));
        // One frame lets the guns start before the keys arrive.
        host.Step();
        host.Tap(Key.D3);
        host.Tap(Key.D6);
        var guns = host.World.FindObjectOfType<WeaponRange>()!.guns;
        // Key 3 selects the "rifle" type and key 6 the "blue" element. The names are the three
        // rifle rows of the catalogue, so this also fixes the order of the guns: Lucas, Victoria,
        // Vincent.
        Assert.Equal(["Spectra Bolt 7", "Striker R-15", "Thunderclaw"], guns.Select(g => g.NameWeapon));
        Assert.All(guns, g => Assert.Equal(("blue", 2, 3), (g.ElemenWeapon, g.number, g.elementValues.electChain)));
    }
}

/// <summary>A weapon panel stand-in that records what the weapon writes.</summary>
sealed class FakePanel : Behaviour, IWeaponPanel
{
    /// <summary>
    /// Creates a label on first read and stores it through the ref parameter in the caller's field.
    /// Later reads return the same label, so text written by a weapon is still there when a test
    /// looks at it.
    /// </summary>
    Text T(ref Text? t) => t.Exists() ? t : t = World.CreateObject("text", default, Transform).AddComponent<Text>();
    Text? a, b, c, d, e, f, g, h, i, j, k, l, m;
    public Text NameWeapon => T(ref a);
    public Text Typeweapon => T(ref b);
    public Text MaxDmg => T(ref c);
    public Text Firerate => T(ref d);
    public Text Ammo => T(ref e);
    public Text level => T(ref f);
    public Text level2 => T(ref g);
    public Text Opsi1 => T(ref h);
    public Text Opsi2 => T(ref i);
    public Text Opsi3 => T(ref j);
    public Text opsi1value => T(ref k);
    public Text opsi2value => T(ref l);
    public Text opsi3value => T(ref m);
    /// <summary>
    /// The interface exposes its labels as nullable. These explicit versions forward to the public
    /// ones, which are never null, so tests can read Value without a null check while both routes
    /// reach the same label.
    /// </summary>
    Text? IWeaponPanel.NameWeapon => NameWeapon;
    Text? IWeaponPanel.Typeweapon => Typeweapon;
    Text? IWeaponPanel.MaxDmg => MaxDmg;
    Text? IWeaponPanel.Firerate => Firerate;
    Text? IWeaponPanel.Ammo => Ammo;
    Text? IWeaponPanel.level => level;
    Text? IWeaponPanel.level2 => level2;
    Text? IWeaponPanel.Opsi1 => Opsi1;
    Text? IWeaponPanel.Opsi2 => Opsi2;
    Text? IWeaponPanel.Opsi3 => Opsi3;
    Text? IWeaponPanel.opsi1value => opsi1value;
    Text? IWeaponPanel.opsi2value => opsi2value;
    Text? IWeaponPanel.opsi3value => opsi3value;
    public string character { get; set; } = "";
    public float damage { get; set; }
    public float fr { get; set; }
    public int peluru { get; set; }
    public string box = "", type = "";
    /// <summary>
    /// This and the next method keep only the last value passed, so a test sees the latest element
    /// and type but not how often they were sent.
    /// </summary>
    public void gantibox1(string elemen) => box = elemen;
    public void gantisenjata1(string t) => type = t;

    public static FakePanel Create(World w) => w.CreateObject("Weapon Panel").AddComponent<FakePanel>();
}
