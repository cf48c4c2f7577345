/*
 * Follows weapon offers from their number tables to the weapon in the player's hand. Some tests
 * call RandomWeapon.TryStats and GetValueInt directly, without a world. Others drop offers in a
 * WeaponOfferYard or a sandbox scene and bring the player onto one, which opens the panel and
 * stops the level's time. There pilih2 takes the offer and pilih1 keeps the weapon in hand. The
 * gun changes at once, but the panel needs about two seconds more to close and let time run. The
 * music tests compare the heard volume with the stored one.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>The numbers of an offer per character, type and weapon level.</summary>
public class WeaponOfferNumberTests
{
    /// <summary>
    /// After character, type and level, a row gives damage, seconds between shots, magazine, reload
    /// seconds and bullet speed. Lucas's "auto" gains two rounds a level: 30 at level 1, 30 + 9 × 2
    /// = 48 at level 10 and 108 at level 40. His "burst" reload loses a tenth of a second a level,
    /// which would be -0.1 at level 12 and is held at 0.
    /// </summary>
    [Theory]
    // Level 1 of every row, then the curve of Lucas's "auto" up its peak and past it.
    [InlineData("Lucas", "auto", 1, 11f, 0.25f, 30, 1f, 12f)]
    [InlineData("Lucas", "burst", 1, 27f, 0.25f, 3, 1f, 25f)]
    [InlineData("Lucas", "rifle", 1, 39f, 0.75f, 5, 2f, 25f)]
    [InlineData("Victoria", "auto", 1, 6f, 0.2f, 25, 1f, 20f)]
    [InlineData("Victoria", "burst", 1, 11f, 0.15f, 15, 1f, 25f)]
    [InlineData("Victoria", "rifle", 1, 6f, 0.25f, 40, 1f, 15f)]
    [InlineData("Vincent", "auto", 1, 5f, 0.1f, 100, 3f, 12f)]
    [InlineData("Vincent", "burst", 1, 16f, 0.05f, 80, 3f, 25f)]
    [InlineData("Vincent", "rifle", 1, 31f, 0.1f, 150, 3f, 12f)]
    [InlineData("Lucas", "auto", 10, 110f, 0.25f, 48, 1f, 12f)]
    [InlineData("Lucas", "auto", 11, 120f, 0.2f, 50, 1f, 12f)]
    [InlineData("Lucas", "auto", 14, 131f, 0.2f, 56, 1f, 12f)]
    // Past the peak the damage stays there: the documented curve gives 127 at 15 and −25 at 22.
    [InlineData("Lucas", "auto", 15, 131f, 0.2f, 58, 1f, 12f)]
    [InlineData("Lucas", "auto", 22, 131f, 0.15f, 72, 1f, 12f)]
    [InlineData("Lucas", "auto", 40, 131f, 0.15f, 108, 1f, 12f)]
    [InlineData("Victoria", "auto", 21, 65f, 0.15f, 65, 1f, 20f)]
    [InlineData("Vincent", "auto", 12, 34f, 0.075f, 155, 3f, 12f)]
    [InlineData("Vincent", "auto", 25, 35f, 0.065f, 220, 3f, 12f)]
    [InlineData("Lucas", "burst", 6, 95f, 0.25f, 3, 0.5f, 25f)]
    // The reload shortens with the level and stops at nothing.
    [InlineData("Lucas", "burst", 12, 200f, 0.2f, 3, 0f, 25f)]
    [InlineData("Lucas", "rifle", 5, 120f, 0.75f, 13, 1.6f, 25f)]
    [InlineData("Victoria", "rifle", 3, 29f, 0.25f, 42, 0.8f, 15f)]
    [InlineData("Vincent", "rifle", 9, 74f, 0.1f, 190, 2.2f, 12f)]
    // A level below 1 counts as 1.
    [InlineData("Lucas", "auto", 0, 11f, 0.25f, 30, 1f, 12f)]
    public void An_offer_s_numbers_follow_its_character_type_and_level(string character, string type, int level,
        float damage, float rate, int magazine, float reload, float speed)
    {
        Assert.True(RandomWeapon.TryStats(character, type, level, out var s));
        Assert.Equal(damage, s.baseDmg);
        // Interval and reload are compared to four decimals, which leaves room for float rounding;
        // damage, magazine and speed must match exactly.
        Assert.Equal(rate, s.fireRate, 4);
        Assert.Equal(magazine, s.maxAmmo);
        Assert.Equal(reload, s.reloadTime, 4);
        Assert.Equal(speed, s.bulletVel);
    }

    /// <summary>
    /// Level 5 is valid for the known rows, so a refusal here can come only from the character or
    /// the type. Null is refused like an unknown name, without an exception.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "auto")]
    [InlineData("Lucas", "laser")]
    [InlineData(null, null)]
    public void A_character_or_type_outside_the_table_has_no_numbers(string? character, string? type) =>
        Assert.False(RandomWeapon.TryStats(character, type, 5, out _));

    [Fact]
    public void Damage_never_falls_as_the_weapon_level_rises()
    {
        foreach (var row in WeaponCatalogue.Rows)
        {
            // Starting from the lowest float lets level 1 pass the comparison, so at that level
            // the test for damage above zero is the one that counts.
            float last = float.MinValue;
            for (int level = 1; level <= 60; level++)
            {
                Assert.True(RandomWeapon.TryStats(row.Character, row.Type, level, out var s));
                // Equal damage is allowed, because a weapon past its peak stays on a plateau.
                Assert.True(s.baseDmg >= last && s.baseDmg > 0f, $"{row.Character} {row.Type} level {level}: {s.baseDmg} after {last}");
                last = s.baseDmg;
            }
        }
    }

    /// <summary>
    /// The value is min + (level - 1) × (max - min) / 9, rounded to the nearest whole number. From
    /// 1 to 5, level 5 gives 1 + 4 × 4/9 = 2.78, so 3, and level 30 gives 1 + 29 × 4/9 = 13.89, so
    /// 14. From 1 to 3, level 30 gives 7.44, so 7. The maximum is reached at level 10 and is not a
    /// cap.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5, 1)]
    [InlineData(5, 1, 5, 3)]
    [InlineData(10, 1, 5, 5)]
    [InlineData(30, 1, 5, 14)] // past its maximum it keeps growing
    [InlineData(1, 1, 3, 1)]
    [InlineData(10, 1, 3, 3)]
    [InlineData(30, 1, 3, 7)]
    public void Whole_element_values_grow_a_ninth_of_their_span_a_level(int level, int min, int max, int value) =>
        Assert.Equal(value, RandomWeapon.GetValueInt(level, min, max));
}

/// <summary>Offers lying in a level: their draws, their element values, and the weapon panel they open.</summary>
public class WeaponOfferTests
{
    [Fact]
    public void Each_hand_out_draws_every_type_and_element_about_as_often_and_a_tutorial_offer_is_always_green()
    {
        // The fixed seed is meant to make the 300 draws repeat from run to run, so the counts
        // below do not waver.
        var y = new WeaponOfferYard(seed: 11);
        var types = new Dictionary<string, int>();
        var elements = new Dictionary<string, int>();
        const int n = 300;
        for (int i = 0; i < n; i++)
        {
            var offer = y.Drop();
            types[offer.TypeWeapon] = types.GetValueOrDefault(offer.TypeWeapon) + 1;
            elements[offer.ElemenWeapon] = elements.GetValueOrDefault(offer.ElemenWeapon) + 1;
            Assert.Equal(i + 1, offer.Draws); // the pool hands the same offer out again; each showing draws anew
            // Its type's model and its element's sparks are the ones shown.
            for (int t = 0; t < 3; t++) Assert.Equal(t == WeaponCatalogue.TypeIndex(offer.TypeWeapon), offer.tipesenjata[t]!.ActiveSelf);
            for (int e = 0; e < 5; e++) Assert.Equal(e == WeaponCatalogue.ElementIndex(offer.ElemenWeapon), offer.partikel[e]!.ActiveSelf);
            // Giving the offer back on each round is what lets the next Drop hand out the same
            // object; without it the count of draws above would not climb by one a round.
            LootPool.Taken(offer.GameObject);
        }
        // The key sets are compared first, because a type or element that was never drawn has no
        // entry and the range checks below would pass over it.
        Assert.Equal(WeaponCatalogue.Types.Order(), types.Keys.Order());
        Assert.Equal(WeaponCatalogue.Elements.Order(), elements.Keys.Order());
        // With three types about 100 draws each are expected, give or take 30; with five elements
        // about 60 each, give or take 25.
        Assert.All(types.Values, c => Assert.InRange(c, n / 3 - 30, n / 3 + 30));
        Assert.All(elements.Values, c => Assert.InRange(c, n / 5 - 25, n / 5 + 25));

        var tutor = y.Drop();
        // The flag is set after the first showing, whose element may have been any, so it takes
        // effect from the next draw on.
        tutor.isTutor = true;
        for (int i = 0; i < 20; i++)
        {
            // Switching the object off and on counts as a new showing and draws again. Twenty
            // greens in a row by luck, at one chance in five each, are practically impossible.
            tutor.GameObject.SetActive(false);
            tutor.GameObject.SetActive(true);
            Assert.Equal("green", tutor.ElemenWeapon);
        }
    }

    /// <summary>
    /// The fractional values rise in a straight line over the 29 steps from level 1 to 30: blue's
    /// chance at level 10 is 0.1 + 0.9 × 9/29 = 0.3793. The whole counts rise by ninths instead, so
    /// white's stack at level 30 is 1 + 29 × 2/9 = 7.44, rounded to 7.
    /// </summary>
    [Theory]
    [InlineData("yellow", 1, 0.1f, 1.5f, 0f)]
    [InlineData("yellow", 30, 1f, 3f, 0f)]
    [InlineData("blue", 1, 0.1f, 5f, 1f)]
    [InlineData("blue", 10, 0.3793f, 8.1034f, 5f)]
    [InlineData("red", 1, 1f, 1f, 1f)]
    [InlineData("red", 10, 3.7931f, 2.2414f, 5f)]
    [InlineData("white", 1, 1f, 0f, 1f)]
    [InlineData("white", 30, 3f, 0f, 7f)]
    [InlineData("green", 12, 0f, 0f, 0f)]
    public void An_offer_s_element_values_are_those_of_the_weapon_level_it_was_drawn_for(string element, int level, float first, float second, float count)
    {
        var y = new WeaponOfferYard(seed: 3);
        // The weapon's level must be set before the drop, since an offer takes its level and its
        // values when it is drawn.
        y.Gun.lvlWeapon = level;
        var offer = DrawUntil(y, o => o.ElemenWeapon == element);
        Assert.Equal(level, offer.Level);
        var v = offer.elementValues;
        // Each element's own fields are sorted into the three expected columns, with 0 where it
        // has fewer. The last arm serves green: it adds up fields of the other elements, whose sum
        // has to be zero.
        var (a, b, c) = element switch
        {
            "yellow" => (v.critChance, v.critScale, 0f),
            "blue" => (v.electChance, v.electDmg, v.electChain),
            "red" => (v.burnDps, v.burnDuration, v.burnStack),
            "white" => (v.freezeDuration, 0f, v.freezeStack),
            _ => (v.critChance + v.electChance + v.burnDps, v.freezeDuration + v.burnDuration, v.burnStack + v.freezeStack),
        };
        Assert.Equal(first, a, 3);
        Assert.Equal(second, b, 3);
        Assert.Equal(count, c);
        // The damage depends on the type, which was left to chance, so the expected number is
        // looked up for whichever type came.
        Assert.True(RandomWeapon.TryStats(y.Character, offer.TypeWeapon, level, out var s));
        Assert.Equal(s.baseDmg, offer.baseDmg);
    }

    [Theory]
    [InlineData("yellow", "Chance", "Damage", "")]
    [InlineData("green", "", "", "")]
    [InlineData("blue", "Chance", "Damage", "Chain")]
    [InlineData("red", "Stack", "Dps", "Duration")]
    [InlineData("white", "Stack", "Duration", "")]
    public void The_offer_s_box_names_its_element_s_values_and_shows_them_with_two_decimals(string element, string o1, string o2, string o3)
    {
        var y = new WeaponOfferYard(seed: 3);
        y.Gun.lvlWeapon = 10;
        var offer = DrawUntil(y, o => o.ElemenWeapon == element);
        y.Touch(offer);
        var p = y.Panel;
        Assert.True(p.IsOpen);
        var v = offer.elementValues;
        static string F2(float f) => PlayerGunStat.F2(f);
        // The order here is that of the box's lines, which for red is stack, damage, duration,
        // unlike the order of the level test above.
        var (v1, v2, v3) = element switch
        {
            "yellow" => (F2(v.critChance), F2(v.critScale), ""),
            "blue" => (F2(v.electChance), F2(v.electDmg), F2(v.electChain)),
            "red" => (F2(v.burnStack), F2(v.burnDps), F2(v.burnDuration)),
            "white" => (F2(v.freezeStack), F2(v.freezeDuration), ""),
            _ => ("", "", ""),
        };
        Assert.Equal((o1, v1, o2, v2, o3, v3),
            (p.Opsi12!.Value, p.opsi1value2!.Value, p.Opsi22!.Value, p.opsi2value2!.Value, p.Opsi32!.Value, p.opsi3value2!.Value));
        // The expected texts come from the offer itself, so an offer with empty values would match
        // its box; this makes sure that a real number was shown.
        if (element != "green") Assert.NotEqual("0.00", v1);
    }

    /// <summary>Hands out offers until one fits (at most 100, given back meanwhile).</summary>
    static RandomWeapon DrawUntil(WeaponOfferYard y, Func<RandomWeapon, bool> fits)
    {
        // A misfit goes back to the pool before the next try, while the fitting offer is returned
        // still lying in the level. At one chance in five, 100 misses in a row have a probability
        // of about 2 in 10 billion, so the exception points to a broken draw.
        for (int i = 0; i < 100; i++)
        {
            var offer = y.Drop();
            if (fits(offer)) return offer;
            LootPool.Taken(offer.GameObject);
        }
        throw new Xunit.Sdk.XunitException("no fitting offer in 100 draws");
    }

    public enum How { Click, Touch, Keys, Pad }

    [Theory]
    [InlineData("Lucas", How.Click)]
    [InlineData("Victoria", How.Touch)]
    [InlineData("Vincent", How.Keys)]
    [InlineData("Lucas", How.Pad)]
    public void Taking_an_offer_gives_the_weapon_its_type_element_damage_and_values_and_one_weapon_level_more(string character, How how)
    {
        var y = new WeaponOfferYard(character, seed: 17);
        var offer = y.Drop();
        // Read before the choice, because taking the offer raises the gun's level.
        int level = y.Gun.lvlWeapon;
        y.Touch(offer);
        var panel = y.Panel;
        Assert.True(panel.IsOpen);
        Assert.Equal("weaponOffer", (string)StateReport.Of(y.W).Write(0)["ui"]!["screen"]!);
        Assert.False(offer.GameObject.ActiveSelf); // back in its pool
        // The level stands still and the player is disabled while the panel waits for a choice;
        // both are undone only when it has closed.
        Assert.Equal(0f, y.W.Time.TimeScale);
        Assert.True(y.Player.disable);
        Assert.Equal(offer.NameWeapon, panel.NameWeapon2!.Value);
        Assert.Equal(PlayerGunStat.Plain(offer.baseDmg), panel.MaxDmg2!.Value);
        Assert.Equal(y.Gun.NameWeapon, panel.NameWeapon!.Value);
        Assert.Same(WeaponPictures.Of(character, offer.TypeWeapon), panel.Weapon2!.Sprite);
        Assert.Same(WeaponPictures.Of(character, y.Gun.TypeWeapon), panel.Weapon!.Sprite);
        Assert.Same(panel.boxlist[WeaponCatalogue.ElementIndex(offer.ElemenWeapon)], panel.Boximage2!.Sprite);

        var box = panel.box2!;
        switch (how)
        {
            case How.Click:
                y.Host.Click(HeadlessHost.Centre(box));
                break;
            case How.Touch:
                // Finger down and finger up are a step apart, so the panel sees a whole tap and
                // not both events in one frame.
                y.Host.TouchDown(3, HeadlessHost.Centre(box));
                y.Host.Step();
                y.Host.TouchUp(3);
                y.Host.Step();
                break;
            case How.Keys:
                y.Host.Tap(Key.Left); // to the weapon in hand, and back to the offer
                y.Host.Tap(Key.Right);
                y.Host.Tap(Key.Enter);
                break;
            case How.Pad:
                y.PadPress(PadButton.South);
                break;
        }
        Assert.Equal("take", panel.LastChoice);
        var gun = y.Gun;
        Assert.Equal(level + 1, gun.lvlWeapon);
        // The game manager keeps its own copy of the weapon level, which has to rise together with
        // the gun's.
        Assert.Equal(level + 1, y.Gm.weaponLvl);
        Assert.Equal(offer.TypeWeapon, gun.TypeWeapon);
        Assert.Equal(offer.ElemenWeapon, gun.ElemenWeapon);
        Assert.Equal(offer.baseDmg, gun.baseDmg);
        Assert.Equal(offer.elementValues, gun.elementValues);
        // Its fire interval and magazine are the catalogue's for the type: what the panel showed.
        Assert.True(WeaponCatalogue.TryGet(character, offer.TypeWeapon, out var row));
        Assert.Equal(row.fireRate, gun.fireRate);
        Assert.Equal(row.maxAmmo, gun.maxAmmo);
        Assert.Equal(PlayerGunStat.Plain(row.fireRate), panel.Firerate2!.Value);
        Assert.Equal(PlayerGunStat.Plain(row.maxAmmo), panel.Ammo2!.Value);
        // A weapon just taken comes with a full magazine, whatever was left in the old one.
        Assert.Equal(row.maxAmmo, gun.ammo);

        // The boxes come together, the chosen one pulses, and two seconds later the panel is gone.
        y.Host.RunSeconds(2.1f);
        Assert.False(panel.IsOpen);
        Assert.False(panel.Changeweapon!.GameObject.ActiveSelf);
        Assert.Equal(1f, y.W.Time.TimeScale);
        Assert.False(y.Player.disable);
        Assert.Equal("none", (string)StateReport.Of(y.W).Write(0)["ui"]!["screen"]!);

        // The next shot is the new weapon's: its element's bullet with its damage.
        gun.Shoot();
        y.Host.RunSeconds(0.1f);
        var bullets = new List<Bullet>();
        y.W.FindObjectsOfType(bullets);
        // Damage and name prefix must fit the same bullet, so a leftover bullet of the old weapon
        // can't satisfy the check by half.
        Assert.Contains(bullets, b => b.damage == offer.baseDmg && b.GameObject.Name.StartsWith("Bullet_" + offer.ElemenWeapon, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(How.Click)]
    [InlineData(How.Keys)]
    [InlineData(How.Pad)]
    public void Keeping_the_weapon_changes_nothing_on_it(How how)
    {
        var y = new WeaponOfferYard(seed: 23);
        // Taken before the offer is dropped, so that changes made by the drop, the opening or the
        // choice would all show in the comparison at the end.
        var before = Snapshot(y.Gun);
        var offer = y.Drop();
        y.Touch(offer);
        switch (how)
        {
            case How.Click: y.Host.Click(HeadlessHost.Centre(y.Panel.box1!)); break;
            case How.Keys: y.Host.Tap(Key.Escape); break;
            case How.Pad: y.PadPress(PadButton.East); break;
        }
        Assert.Equal("keep", y.Panel.LastChoice);
        y.Host.RunSeconds(2.1f);
        Assert.False(y.Panel.IsOpen);
        Assert.Equal(before, Snapshot(y.Gun));
        Assert.Equal(1, y.Gm.weaponLvl);
        Assert.False(y.Player.disable);
    }

    /// <summary>
    /// Joins the gun's fields into one text, so a single comparison covers them and a failure
    /// prints both states. A new field that an offer can change has to be added here to be watched.
    /// </summary>
    static string Snapshot(PlayerGunStat g) =>
        string.Join(" ", g.TypeWeapon, g.ElemenWeapon, g.NameWeapon, g.lvlWeapon, g.baseDmg, g.fireRate, g.maxAmmo, g.ammo, g.elementValues);

    [Fact]
    public void Presses_during_the_closing_are_ignored_and_the_panel_opens_again_for_the_next_offer()
    {
        var y = new WeaponOfferYard(seed: 29);
        var first = y.Drop();
        var second = y.Drop(new Vector3(3f, 0f, 0f));
        y.Touch(first);
        // The second offer can already be touched at this point, so when it opens nothing later
        // on, the closing panel is the reason.
        Assert.True(second.CanCollide);
        // Only the first call decides. Had pilih1 counted, the last choice would be "keep"; had
        // the second pilih2 counted, the weapon would be at level 3 with two taken.
        y.Panel.pilih2();
        y.Panel.pilih1();
        y.Panel.pilih2();
        y.Host.Tap(Key.Escape);
        y.Host.Click(HeadlessHost.Centre(y.Panel.box1!));
        Assert.Equal("take", y.Panel.LastChoice);
        Assert.Equal(2, y.Gun.lvlWeapon);
        Assert.Equal(1, y.Panel.Taken);
        Assert.False(y.Panel.Ready);

        // Standing on another offer while the choice closes (the level still waits) opens nothing yet ...
        y.PlayerTo(second.Transform.Position);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal(first.NameWeapon, y.Panel.NameWeapon2!.Value);
        // ... and once the panel has closed and the level goes on, that offer opens it.
        y.Host.RunSeconds(2.2f);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(y.Panel.IsOpen);
        Assert.False(y.Panel.Choosing);
        Assert.Equal(second.NameWeapon, y.Panel.NameWeapon2.Value);
        // This offer was dropped while the weapon was at level 1, yet it now stands at level 2: it
        // follows the weapon's rise until it is opened.
        Assert.Equal(2, second.Level);
        Assert.Equal("3", y.Panel.level2!.Value); // the offer to a level-2 weapon makes it level 3
    }

    [Fact]
    public void The_marks_show_better_worse_and_equal_and_an_offer_like_the_weapon_in_hand_is_equal_three_times()
    {
        var y = new WeaponOfferYard(seed: 31);
        var offer = y.Drop();
        // The weapon in hand becomes the offer's type with the offer's damage.
        y.Gun.change(y.Gun.ElemenWeapon, offer.TypeWeapon);
        // Set after the type change, so the offer's damage is what the gun holds when the panel
        // compares the two.
        y.Gun.baseDmg = offer.baseDmg;
        y.Touch(offer);
        var p = y.Panel;
        // MarkOf gives 0 for better, 1 for worse and 2 for equal, seen from the offer. The three
        // marks stand for damage, fire interval and magazine, in that order.
        Assert.Equal([2, 2, 2], new[] { p.MarkOf(p.tanda1), p.MarkOf(p.tanda2), p.MarkOf(p.tanda3) });

        // Numbers set apart: more damage is better, a longer interval worse, a smaller magazine worse.
        (p.damage, p.damage2, p.fr, p.fr2, p.peluru, p.peluru2) = (10f, 20f, 0.1f, 0.25f, 30, 5);
        // The fields ending in 2 belong to the offer, the others to the weapon in hand. The call
        // compares the fields as they stand, so they can be set by hand first.
        p.comparedagame();
        Assert.Equal([0, 1, 1], new[] { p.MarkOf(p.tanda1), p.MarkOf(p.tanda2), p.MarkOf(p.tanda3) });
        (p.damage, p.damage2, p.fr, p.fr2, p.peluru, p.peluru2) = (20f, 10f, 0.25f, 0.1f, 5, 30);
        p.comparedagame();
        // With both sides swapped each mark turns over, which shows that a shorter interval counts
        // as better while damage and magazine count as better when larger.
        Assert.Equal([1, 0, 0], new[] { p.MarkOf(p.tanda1), p.MarkOf(p.tanda2), p.MarkOf(p.tanda3) });
    }

    [Fact]
    public void A_minigun_taken_fires_at_its_own_full_rate_once_spun_up()
    {
        var y = new WeaponOfferYard("Vincent", seed: 37);
        var offer = DrawUntil(y, o => o.TypeWeapon == "burst");
        Assert.Equal(0.1f, y.Gun.RealFireRate); // the Dreadfire's
        y.Touch(offer);
        y.Panel.pilih2();
        // Read straight after the choice with no time run in between: the interval must change
        // with the weapon and not wait for the panel to close or keep the old 0.1.
        Assert.Equal(0.05f, y.Gun.RealFireRate); // the Iron Strom's
    }

    [Fact]
    public void The_panel_is_ready_from_its_first_frame()
    {
        var y = new WeaponOfferYard(seed: 41);
        Assert.True(y.Panel.Ready);
        Assert.False(y.Panel.IsOpen);
        Assert.False(y.Panel.Changeweapon!.GameObject.ActiveSelf);
        // Opened at once, before any second has passed, it has all it needs.
        y.Panel.jelasin();
        Assert.True(y.Panel.IsOpen);
        Assert.True(y.Panel.Changeweapon.GameObject.ActiveSelf);
        // The world's log counts exceptions, so one that was caught and logged while the panel
        // opened still fails the test.
        Assert.Equal(0, y.W.Log.Exceptions);
    }

    [Fact]
    public void Every_weapon_has_its_own_picture_and_model()
    {
        var pictures = WeaponPictures.All();
        // Three characters with three types each make nine weapons.
        Assert.Equal(9, pictures.Length);
        for (int i = 0; i < pictures.Length; i++)
        {
            Assert.True(Coverage(pictures[i]) > 0.08f, pictures[i].Name + " is nearly empty");
            // Starting at i + 1 compares each pair once and no picture with itself, 36 pairs in
            // all.
            for (int j = i + 1; j < pictures.Length; j++)
            {
                // Outlines, not only colours: a good share of the pixels is covered in one and not in the other.
                float apart = Apart(pictures[i], pictures[j]);
                Assert.True(apart > 0.06f, $"{pictures[i].Name} and {pictures[j].Name} differ in only {apart:P1} of their outline");
            }
        }
        var sizes = new HashSet<string>();
        foreach (var c in WeaponCatalogue.Characters)
            foreach (var t in WeaponCatalogue.Types)
            {
                var mesh = WeaponShapes.BuildMesh(c, t, LootContent.OfferModelLength);
                var size = mesh.BoundsMax - mesh.BoundsMin;
                Assert.InRange(size.Z, 0.9f, LootContent.OfferModelLength); // about as long as asked
                // Width, height and vertex count make up a model's signature. Length is left out
                // because all models are scaled to about the same one. Two models with an equal
                // signature would fall together in the set and bring its count below nine.
                sizes.Add($"{size.X:F3} {size.Y:F3} {mesh.Vertices.Length}");
            }
        Assert.Equal(9, sizes.Count);
    }

    /// <summary>
    /// The share of pixels more than half opaque, from 0 to 1. The cast to float keeps the division
    /// from being done in whole numbers.
    /// </summary>
    static float Coverage(Sprite s)
    {
        int n = 0;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (s.GetPixel(x, y).A > 0.5f) n++;
        return n / (float)(s.Width * s.Height);
    }

    /// <summary>
    /// The share of pixels that are covered in exactly one of the two pictures; colour plays no
    /// part. The loops run over the first picture's size, so both pictures need to have the same
    /// size.
    /// </summary>
    static float Apart(Sprite a, Sprite b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if ((a.GetPixel(x, y).A > 0.5f) != (b.GetPixel(x, y).A > 0.5f)) n++;
        return n / (float)(a.Width * a.Height);
    }
}

/// <summary>The offers the game gives: a chest's and the weapon reward's, in their sandbox scenes.</summary>
public class WeaponOfferSourceTests
{
    [Theory]
    [InlineData("chest")]
    [InlineData("reward")]
    public void A_chest_s_offer_and_the_weapon_reward_s_open_the_panel_and_taking_changes_the_weapon(string source)
    {
        var host = new HeadlessHost(seed: 53);
        var w = host.World;
        GameContent.Register(w);
        Assert.True(host.Load(source == "chest" ? SandboxLevel.LootSceneName : SandboxLevel.RewardSceneName));
        host.Step();
        GameObject? given;
        if (source == "chest")
        {
            var chests = new List<bukabox>();
            w.FindObjectsOfType(chests);
            var chest = chests.OrderBy(c => c.Transform.Position.LengthSquared()).First(); // the one by the player
            chest.Togglebox();
            // The chest needs this time to open and let its offer fall; LastDrop is read only
            // afterwards.
            host.RunSeconds(1.6f);
            given = chest.drop!.LastDrop;
        }
        else
        {
            var screen = w.FindObjectOfType<RewardSelection>()!;
            screen.milihweapon();
            host.Step();
            // Single also checks that the reward handed out exactly one offer.
            given = w.FindObjectOfType<Rewardtipe>()!.weapon!.GetComponent<LootOnShow>()!.Given.Single();
        }
        var offer = given!.GetComponent<RandomWeapon>()!;
        var gun = PlayerGunStat.FindPlayerWeapon(w)!;
        Assert.Equal(gun.character, offer.character);
        host.RunSeconds(1.05f);
        var player = w.FindObjectOfType<PlayerController>()!;
        // The player is put on the offer instead of walking there; the tenth of a second that
        // follows lets the touch be noticed and the panel open.
        player.Transform.Position = offer.Transform.Position;
        host.RunSeconds(0.1f);
        var panel = w.FindObjectOfType<Weaponswap>()!;
        Assert.True(panel.IsOpen);
        Assert.Equal(offer.NameWeapon, panel.NameWeapon2!.Value);
        panel.pilih2();
        Assert.Equal(offer.TypeWeapon, gun.TypeWeapon);
        Assert.Equal(offer.ElemenWeapon, gun.ElemenWeapon);
        // The weapon starts at level 1 in both scenes, so one offer taken makes it level 2.
        Assert.Equal(2, gun.lvlWeapon);
        host.RunSeconds(2.2f);
        Assert.False(panel.IsOpen);
        Assert.Equal(0, w.Log.Exceptions);
    }
}

/// <summary>The music the panel turns down, and the player's stored music volume, however the panel ends.</summary>
public class WeaponOfferMusicTests
{
    /// <summary>
    /// The ways a panel can end: by either choice, by the level being replaced under it, or by the
    /// game quitting while it is open.
    /// </summary>
    public enum End { Take, Keep, SceneChange, Quit }

    [Theory]
    [InlineData(End.Take)]
    [InlineData(End.Keep)]
    [InlineData(End.SceneChange)]
    [InlineData(End.Quit)]
    public void The_panel_turns_the_music_down_while_open_and_the_stored_music_volume_stays_the_player_s(End end)
    {
        var dir = Directory.CreateTempSubdirectory("breachline-offer-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            var y = new WeaponOfferYard(seed: 43, settings: new Settings(new Logger(), path));
            y.SetMusic(0.8f);
            // The file holds 0.8 before the panel opens, so a lowered value found in it at the end
            // could only have been written later.
            y.W.Settings.Save();
            y.Touch(y.Drop());
            Assert.True(y.Panel.IsOpen);
            // Two volumes are kept apart: what the mixer plays drops to 0.1, while the stored
            // setting, the slider and the panel's BaseVolume stay at the player's 0.8.
            Assert.Equal(0.1f, y.HeardMusic, 3);
            Assert.Equal(0.8f, y.StoredMusic, 4);
            Assert.Equal(0.8f, y.Audio.bgmSlider!.Value, 4);
            Assert.Equal(0.8f, y.Panel.BaseVolume, 4);

            switch (end)
            {
                case End.Take: y.Panel.pilih2(); break;
                case End.Keep: y.Panel.pilih1(); break;
                case End.SceneChange:
                    Assert.True(y.Host.Load(WeaponOfferYard.NextScene));
                    y.Host.Step();
                    Assert.Equal(1f, y.W.Time.TimeScale); // the new level does not wait for a panel that is gone
                    Assert.False(y.Player.disable);
                    break;
                case End.Quit:
                    y.Audio.QuitGame();
                    Assert.True(y.W.QuitRequested);
                    break;
            }
            y.W.Settings.SaveIfChanged(); // as the game does when it stops
            // A fresh Settings object reads the file itself and not values in memory. The fallback
            // of 1 differs from 0.8, so a missing entry fails too.
            Assert.Equal(0.8f, new Settings(new Logger(), path).GetFloat(AudioManager.BGMVolume, 1f), 4);
            // After a quit no music needs to be brought back, so only the stored value is checked
            // in that case.
            if (end != End.Quit) Assert.Equal(0.8f, y.HeardMusic, 3);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Music_set_lower_than_the_panel_s_level_is_never_turned_up_and_a_change_in_the_settings_meanwhile_is_kept()
    {
        var y = new WeaponOfferYard(seed: 47);
        y.SetMusic(0.05f);
        y.Touch(y.Drop());
        // The panel plays the lower of the setting and 0.1, here 0.05; setting 0.1 outright would
        // make quiet music louder.
        Assert.Equal(0.05f, y.HeardMusic, 3);
        // The player moves the music slider while the panel is open: the mixer stays down, the setting is stored,
        // and closing gives the music the new setting.
        y.Audio.bgmSlider!.Value = 0.6f;
        Assert.Equal(0.1f, y.HeardMusic, 3);
        Assert.Equal(0.6f, y.StoredMusic, 4);
        y.Panel.pilih1();
        // Closing goes by the setting as it is now, not by the 0.05 in force when the panel
        // opened, and the music is back as soon as the choice is made.
        Assert.Equal(0.6f, y.HeardMusic, 3);
    }
}
