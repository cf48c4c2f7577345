/*
 * Exercises loot sources and breakable scenery in a simulated level: crates, chests, walls that
 * fall to bullets, and the spawner that scatters crates. Each test builds its own LootYard, so
 * pool counters such as dropped and pickedUp start fresh and can be compared with exact numbers.
 * Objects are placed from templates, their fields are set, and then the host is stepped; input
 * comes as tagged touchers, player moves, clicks or direct calls. Results are read back from the
 * components, the pools and the log.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;

namespace Breachline.Game.Tests;

/// <summary>Crates: what breaks them, what they drop and how often.</summary>
public class CrateTests
{
    /// <summary>
    /// Gives an Enemy toucher a charging state that a test row can switch. The crate sees it
    /// through ICrateBreaker, so no real boss is needed.
    /// </summary>
    sealed class Charger : Behaviour, ICrateBreaker
    {
        public bool charging;
        public bool IsCharging => charging;
    }

    static readonly Vector3 CrateAt = new(3, 0, 3);

    /// <summary>
    /// Makes the drop outcome certain by default: a chance of 100 and an emptied item list leave
    /// the fallback as the sole candidate. The fields are set before the first step, and tests that
    /// need list entries add them afterwards.
    /// </summary>
    static CrateDestroy Crate(LootYard y, float chance = 100f, string fallback = LootContent.GoldSmall)
    {
        var crate = y.Place(LootContent.Crate, CrateAt).GetComponent<CrateDestroy>()!;
        crate.dropChance = chance;
        crate.defaultLootName = fallback;
        crate.otherItems.Clear();
        y.Host.Step();
        return crate;
    }

    /// <summary>
    /// The meaning of forced depends on the tag: for Player it is a knock lock, for Enemy it is
    /// charging, and for other tags it is ignored. The Wall row passes true to show that an
    /// unrelated tag does not break the crate.
    /// </summary>
    [Theory]
    [InlineData("Bullet", false, true, true)]
    [InlineData("api", false, true, true)]
    [InlineData("Player", false, false, false)]
    [InlineData("Player", true, true, false)]
    [InlineData("Enemy", false, false, false)]
    [InlineData("Enemy", true, true, false)]
    [InlineData("Wall", true, false, false)]
    public void A_crate_breaks_on_shots_and_fire_a_thrown_player_or_a_charging_boss_and_only_shots_drop_loot(string tag, bool forced, bool breaks, bool drops)
    {
        var y = new LootYard();
        var crate = Crate(y);
        // Read before the toucher exists, because a break takes one effect out of the idle pool;
        // the assertion below expects exactly one fewer, or the same number when the crate holds.
        int effects = ExplosionPool.Instance!.IdleCount(WeaponContent.CrateBreak);
        var toucher = y.Toucher(tag, CrateAt + new Vector3(0, 0.5f, 0), 0.3f);
        // Both Player rows get a PlayerController, so what separates them is the Knock lock and
        // not a missing component.
        if (tag == "Player" && forced) toucher.AddComponent<PlayerController>().Lock(ControlLock.Knock);
        else if (tag == "Player") toucher.AddComponent<PlayerController>();
        if (tag == "Enemy") toucher.AddComponent<Charger>().charging = forced;
        y.StepFixed(2);
        y.Host.Step();

        Assert.Equal(breaks, crate.Broken);
        Assert.Equal(breaks, !crate.GameObject.ActiveInHierarchy);
        Assert.Equal(breaks ? effects - 1 : effects, ExplosionPool.Instance.IdleCount(WeaponContent.CrateBreak));
        Assert.Equal(drops ? 1 : 0, y.Pool.dropped);
    }

    /// <summary>
    /// Both bullets overlap the crate, 0.3 to either side of its centre, before physics runs. The
    /// second contact therefore meets a crate that is already broken and must add neither a drop
    /// nor an effect.
    /// </summary>
    [Fact]
    public void Two_shots_in_one_step_break_a_crate_once_and_drop_once()
    {
        var y = new LootYard();
        var crate = Crate(y);
        y.Toucher("Bullet", CrateAt + new Vector3(0.3f, 0.5f, 0));
        y.Toucher("Bullet", CrateAt + new Vector3(-0.3f, 0.5f, 0));
        y.StepFixed(2);
        Assert.True(crate.Broken);
        Assert.Equal(1, y.Pool.dropped);
        Assert.Equal(7, ExplosionPool.Instance!.IdleCount(WeaponContent.CrateBreak)); // one break effect of the 8
    }

    /// <summary>
    /// List percentages are shares of the drops, not of the rolls: 20000 rolls at 10 percent give
    /// about 2000 drops, and 20 + 10 percent of those, about 600, come from the list. The fixed
    /// seed makes the result repeatable, and the ranges leave room for random spread.
    /// </summary>
    [Fact]
    public void A_crate_of_10_percent_drops_in_a_tenth_of_rolls_and_a_list_of_30_percent_gives_that_share_of_the_drops()
    {
        var y = new LootYard(seed: 99);
        var crate = Crate(y, chance: 10f, fallback: LootContent.GoldSmall);
        crate.otherItems.Add(new DropItem("Medickit", 20f));
        crate.otherItems.Add(new DropItem("Shieldkit", 10f));
        const int rolls = 20000;
        int drops = 0, listed = 0;
        for (int i = 0; i < rolls; i++)
        {
            crate.TryDropItem();
            // Relies on a failed roll leaving Dropped null. If the previous item stayed there, it
            // would be counted again and the drop rate would come out far too high.
            if (crate.Dropped is not { } d) continue;
            drops++;
            var name = d.GetComponent<PooledLoot>()!.lootName;
            if (name != LootContent.GoldSmall) listed++;
            // Handing each item back keeps instances available in the pool; some 2000 drops
            // without a return could run it dry and distort the counts.
            y.Pool.ReturnLoot(d);
        }
        Assert.InRange(drops / (double)rolls, 0.09, 0.11);
        Assert.InRange(listed / (double)drops, 0.27, 0.33);
    }

    /// <summary>
    /// The first row has items to give but zero chance; the second has full chance but no list
    /// entries. Fifty tries make an occasional stray drop likely to show up.
    /// </summary>
    [Theory]
    [InlineData(0f, "GoldSmall", true)]
    [InlineData(100f, "", false)]
    public void A_crate_that_cannot_drop_rolls_nothing(float chance, string fallback, bool withList)
    {
        var y = new LootYard();
        var crate = Crate(y, chance, fallback);
        if (withList) crate.otherItems.Add(new DropItem("Medickit", 50f));
        for (int i = 0; i < 50; i++) crate.TryDropItem();
        Assert.Equal(0, y.Pool.dropped);
    }
}

/// <summary>The chest: its button, opening by tap, click or key, and loot given once.</summary>
public class ChestTests
{
    static readonly Vector3 ChestAt = new(-4, 0, 4);

    static (LootYard y, bukabox chest) Yard()
    {
        var y = new LootYard();
        var chest = y.Place(LootContent.Chest, ChestAt).GetComponent<bukabox>()!;
        y.Host.Step();
        return (y, chest);
    }

    /// <summary>
    /// Two similarly named members are involved: btnboxx is the object shown and hidden, while
    /// btnbox is the button that other tests press.
    /// </summary>
    [Fact]
    public void The_open_button_shows_while_the_player_stands_at_a_closed_chest()
    {
        var (y, chest) = Yard();
        Assert.False(chest.btnboxx!.ActiveSelf);
        y.PlayerTo(ChestAt + new Vector3(0, 0, -1.4f));
        Assert.True(chest.btnboxx.ActiveSelf);
        y.PlayerTo(LootYard.Away);
        Assert.False(chest.btnboxx.ActiveSelf);
    }

    /// <summary>
    /// The three inputs must lead to the same opening. The expected total of 2 is one weapon offer
    /// plus one gold item, so a double press that opened the chest twice would show up as a higher
    /// count.
    /// </summary>
    [Theory]
    [InlineData("press twice")]
    [InlineData("click")]
    [InlineData("key")]
    public void Opening_gives_the_characters_weapon_offer_and_one_roll_of_gold_once_a_second_and_a_half_later(string how)
    {
        var (y, chest) = Yard();
        y.PlayerTo(ChestAt + new Vector3(0, 0, -1.4f));
        switch (how)
        {
            case "press twice":
                chest.btnbox!.Press();
                chest.OnButtonPress(); // a second press before the button hid
                break;
            case "click":
                y.Host.Click(HeadlessHost.Centre(chest.btnbox!.GetComponent<RectTransform>()!));
                break;
            case "key":
                y.Host.Tap(InteractKey.PressKey);
                break;
        }
        Assert.True(chest.IsOpen);
        Assert.False(chest.btnboxx!.ActiveSelf);
        Assert.False(chest.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(chest.GetComponent<Animator>()!.GetBool("isOpen"));
        Assert.Same(LootSounds.ChestOpen.Value, chest.audioSource!.LastOneShot);

        // Brackets the 1.5 s delay: nothing has dropped at 1.4 s and both items are out by 1.6 s.
        // The further 2 s below show that the chest does not give again.
        y.Host.RunSeconds(1.4f);
        Assert.Equal(0, y.Pool.dropped);
        y.Host.RunSeconds(0.2f);
        Assert.True(chest.Given);
        Assert.Equal(2, y.Pool.dropped);
        var offer = chest.drop!.LastDrop!;
        Assert.Equal("LucasWeapon", offer.GetComponent<PooledLoot>()!.lootName);
        Assert.True(offer.ActiveSelf);
        Assert.NotNull(chest.gold!.LastDrop);
        y.Host.RunSeconds(2f);
        Assert.Equal(2, y.Pool.dropped);
    }

    [Fact]
    public void A_weapon_offer_that_has_no_pool_is_an_error_and_without_a_player_weapon_the_offer_says_so_and_stays_lying()
    {
        var (y, chest) = Yard();
        // SpawnWeapon takes the whole pool key, whereas tipeweapon below takes just the
        // character's name. An unknown key is logged as an error and does not throw.
        chest.drop!.SpawnWeapon("NobodyWeapon");
        Assert.Equal(1, y.Errors("No pooled weapon found for key: NobodyWeapon"));

        chest.drop.tipeweapon("Lucas");
        var offer = chest.drop.LastDrop!.GetComponent<RandomWeapon>()!;
        // The offer reports the missing PlayerGunStat during this step, yet it still holds a
        // weapon type and element from the known lists.
        y.Host.Step();
        Assert.Equal(1, y.Errors("PlayerGunStat not found in the scene."));
        Assert.Contains(offer.TypeWeapon, RandomWeapon.jenisweapon);
        Assert.Contains(offer.ElemenWeapon, WeaponCatalogue.Elements);
        y.Host.RunSeconds(1.1f);
        y.PlayerTo(offer.Transform.Position);
        y.Host.Step();
        Assert.True(offer.GameObject.ActiveSelf); // nothing to open it on: it stays for a player with a weapon
        Assert.Equal(0, y.Pool.pickedUp);
    }
}

/// <summary>Breakable walls: three hits, the fall 0.6 s later, and hits that reach a broken wall.</summary>
public class BreakableWallTests
{
    static readonly Vector3 WallAt = new(0, 0, 6);

    /// <summary>
    /// Delivers separate hits: each bullet is destroyed and a frame is run before the next one
    /// appears, so every bullet makes a new contact instead of overlapping the last.
    /// </summary>
    static void Hit(LootYard y, int times)
    {
        for (int i = 0; i < times; i++)
        {
            var b = y.Toucher("Bullet", WallAt + new Vector3(0, 1, -0.3f));
            y.StepFixed(2);
            y.World.Destroy(b);
            y.Host.Step();
        }
    }

    [Theory]
    [InlineData(LootContent.BreakableWall, 2, false)]
    [InlineData(LootContent.BreakableWall, 3, true)]
    [InlineData(LootContent.TargetWall, 1, false)]
    [InlineData(LootContent.TargetWall, 3, true)]
    public void A_wall_falls_on_the_third_bullet_and_its_fall_animation_follows_0_6_s_later(string template, int hits, bool breaks)
    {
        var y = new LootYard();
        var wall = y.Place(template, WallAt).GetComponent<DestructibleObject>()!;
        // TembokTarget derives from DestructibleObject, so the same lookup finds either kind of
        // wall and both share the three-hit rule.
        Assert.Equal(template == LootContent.TargetWall, wall is TembokTarget);
        y.Host.Step();
        Hit(y, hits);

        // A wall starts with 3 health and loses 1 per bullet, so two hits leave 1. At zero the
        // collider and the navigation obstacle go off at once, while the animation flag is still
        // false here and turns true only after the delay.
        Assert.Equal(3 - hits, wall.health);
        Assert.Equal(!breaks, wall.objectCollider!.Enabled);
        Assert.Equal(!breaks, wall.GetComponent<NavObstacle>()!.Enabled);
        Assert.Equal(breaks ? 1 : 0, wall.wallDestroySFX!.PlayCount);
        var anim = wall.GetComponent<Animator>()!;
        Assert.False(anim.GetBool("isDestroyed"));
        y.Host.RunSeconds(0.65f);
        Assert.Equal(breaks, anim.GetBool("isDestroyed"));
    }

    /// <summary>
    /// With the collider left on, hits 3, 4 and 5 each count as a break, which gives 3 breaks and 3
    /// sounds from 5 bullets.
    /// </summary>
    [Fact]
    public void Hits_that_still_reach_a_broken_wall_through_a_collider_it_does_not_switch_off_break_it_again()
    {
        var y = new LootYard();
        var wall = y.Place(LootContent.BreakableWall, WallAt).GetComponent<DestructibleObject>()!;
        wall.objectCollider = null; // breaking leaves the wall's collider on
        y.Host.Step();
        Hit(y, 5);
        Assert.Equal(3, wall.Breaks);
        Assert.Equal(3, wall.wallDestroySFX!.PlayCount);
    }
}

/// <summary>The crate scatterer and what level files set on loot.</summary>
public class BoxSpawnerTests
{
    /// <summary>
    /// Lays the points in a row 2 apart from x = -8, so point 3 is at x = -2; the tests repeat this
    /// formula to find the expected places. Scattering waits for the next host step, which lets
    /// callers change fields first.
    /// </summary>
    static BoxSpawner Spawner(LootYard y, float chance, int points)
    {
        var s = y.World.CreateObject("Spawner").AddComponent<BoxSpawner>();
        s.prefabs = [y.World.Templates.Get(LootContent.Crate)!];
        s.spawnChance = chance;
        for (int i = 0; i < points; i++) s.spawnPoints.Add(y.World.CreateObject("Point", new Vector3(-8 + 2 * i, 0, -6)).Transform);
        return s;
    }

    [Theory]
    [InlineData(100f, 5)]
    [InlineData(0f, 0)]
    public void With_chance_100_every_point_gets_a_crate_and_with_0_none(float chance, int expected)
    {
        var y = new LootYard(seed: 13);
        var s = Spawner(y, chance, 5);
        y.Host.Step();
        Assert.Equal(expected, s.Spawned.Count);
        for (int i = 0; i < s.Spawned.Count; i++)
            Assert.Equal(new Vector3(-8 + 2 * i, 0, -6), s.Spawned[i].Transform.Position);
    }

    /// <summary>
    /// randomRange is the largest shift either way on each axis: 0.5 allows -0.5 to 0.5, and 0
    /// keeps the height exact. The other two spawners, one without points and one without prefabs,
    /// must each log their own warning once.
    /// </summary>
    [Fact]
    public void Jitter_stays_within_the_range_and_empty_lists_are_warned()
    {
        var y = new LootYard(seed: 14);
        var s = Spawner(y, 100f, 5);
        s.spawnAtRandomPosition = true;
        s.randomRange = new Vector3(0.5f, 0f, 0.25f);
        var empty = y.World.CreateObject("Empty").AddComponent<BoxSpawner>();
        var bare = Spawner(y, 100f, 1);
        bare.prefabs = [];
        y.Host.Step();
        for (int i = 0; i < 5; i++)
        {
            var d = s.Spawned[i].Transform.Position - new Vector3(-8 + 2 * i, 0, -6);
            Assert.InRange(d.X, -0.5f, 0.5f);
            Assert.Equal(0f, d.Y);
            Assert.InRange(d.Z, -0.25f, 0.25f);
        }
        Assert.Equal(1, y.Warnings("No spawn points assigned to the spawner."));
        Assert.Equal(1, y.Warnings("No prefabs assigned to the spawner."));
    }

    /// <summary>
    /// List fields are written as name:number pairs separated by commas. The third crate entry
    /// leaves out the number on purpose, to show what an unreadable value does.
    /// </summary>
    const string Level = """
        name: loot_room
        mark: b CrateSpot
        tile: C Loot/Crate
        map:
        #######
        #b.C.b#
        #.....#
        #######
        end
        objects:
          Loot/BoxSpawner 0 0 BoxSpawner.pointName=CrateSpot BoxSpawner.spawnChance=100
          Loot/Crate 1 -0.5 CrateDestroy.otherItems=Medickit:20,GoldSmall:7.5 CrateDestroy.dropChance=100
          Loot/Crate -1 -0.5 CrateDestroy.otherItems=Medickit
          Loot/Chest 0 -0.5 180 dropspawn.lootTable=GoldLarge:2,GoldSmall:1
        """;

    [Fact]
    public void A_level_file_places_loot_sets_its_lists_and_the_scatterer_uses_the_marks()
    {
        var y = new LootYard(extra: w => LevelBuilder.Build(w, LevelMap.Parse(Level)));
        y.Host.Step();
        var crates = y.World.FindObjectsOfType<CrateDestroy>();
        // One on the tile, two placed, two from the scatterer on the two marks.
        Assert.Equal(5, crates.Count);
        // Single also checks that no other crate ends up with two entries, so the list set on one
        // crate does not leak to those from the tile or the scatterer.
        var listed = crates.Single(c => c.otherItems.Count == 2);
        Assert.Equal(100f, listed.dropChance);
        Assert.Equal(("Medickit", 20f), (listed.otherItems[0].lootName, listed.otherItems[0].dropChancePercent));
        Assert.Equal(("GoldSmall", 7.5f), (listed.otherItems[1].lootName, listed.otherItems[1].dropChancePercent));
        var chest = y.World.FindObjectOfType<bukabox>()!;
        Assert.Equal([("GoldLarge", 2f), ("GoldSmall", 1f)], chest.gold!.lootTable.Select(e => (e.lootName, e.dropChance)));
        // An unreadable list value costs one warning that quotes the field and its text; the level
        // still builds, and that crate is among the five counted above.
        Assert.Single(y.World.Log.Entries, l => l.Level == LogLevel.Warning && l.Text.Contains("CrateDestroy.otherItems=Medickit: cannot read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Taking loot from the pool counts as a drop. The item 0.2 from the player is collected and
    /// the one in the far corner is not, hence 2 dropped and 1 picked up.
    /// </summary>
    [Fact]
    public void The_state_file_counts_the_level_s_drops_and_pickups()
    {
        var y = new LootYard();
        y.PlayerTo(Vector3.Zero);
        y.Pool.GetLoot("Medickit", new Vector3(0.2f, 0, 0), Quaternion.Identity);
        y.Pool.GetLoot(LootContent.GoldSmall, new Vector3(-9, 0, 9), Quaternion.Identity);
        y.StepFixed(3);
        y.Host.Step();
        var state = StateReport.Of(y.World).Write(0);
        Assert.Equal(2, (int)state["loot"]!["dropped"]!);
        Assert.Equal(1, (int)state["loot"]!["pickedUp"]!);
    }
}
