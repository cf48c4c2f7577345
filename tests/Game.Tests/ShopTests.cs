/*
 * Tests the vendor's shop in the small room of ShopRig: buying, restocking, interrupted purchases
 * and the ways to reach and operate the screen. A typical test opens the shop, sets the run's
 * gold, puts known cards into slots (0 and 1 attributes, 2 to 5 supplies) and presses them. Gold
 * is taken at the press, but the effect reaches the run only when the card's slide ends or is cut
 * short. The player's own Health takes over the run's values on closing, so tests tell the two
 * apart. Frames are counted at 60 a second.
 */
using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>Buying cards: prices against the run's gold, the refusal's flash, the effect of each status when the slide ends, guarded cards.</summary>
public class ShopPurchaseTests
{
    [Theory]
    [InlineData("MaxHp", 0)]
    [InlineData("SkillCooldown", 1)]
    [InlineData("RollCooldown", 0)]
    [InlineData("Shield2", 2)]
    [InlineData("Haste", 5)]
    public void Gold_equal_to_the_price_buys_the_card_and_one_gold_less_flashes_it_red_for_half_a_second(string name, int slot)
    {
        var s = new ShopRig();
        s.Open();
        var card = s.Put(slot, name);
        // The price is read from the card, so the test holds for whatever the card costs.
        int price = card.harga;
        Assert.True(price > 0);

        s.Run.gold = price - 1;
        s.Shop.PressSlot(slot);
        var image = card.GetComponent<Image>()!;
        Assert.Equal(ShopList.RefuseTint, image.Color);
        Assert.Equal(price - 1, s.Run.gold);
        Assert.Equal("kere", s.Shop.LastLine);
        Assert.False(card.IsPaid);
        // Fifteen frames are 0.25 s, inside the flash. The sixteen that follow make 31, just past
        // the half second of 30 frames.
        s.Host.Step(15);
        s.Shop.PressSlot(slot); // ignored while the flash runs
        Assert.Equal(price - 1, s.Run.gold);
        s.Host.Step(16);
        Assert.NotEqual(ShopList.RefuseTint, image.Color);

        s.Run.gold = price;
        s.Shop.PressSlot(slot);
        // Gold equal to the price is enough for a card, unlike for a restock. Payment is
        // immediate, while the card object lives on until its slide is over.
        Assert.Equal(0, s.Run.gold);
        Assert.True(card.IsPaid);
        Assert.Equal("beli", s.Shop.LastLine);
        Assert.Null(s.Card(slot)); // the slot has nothing left to buy
        s.Slide();
        Assert.False(card.Exists());
        Assert.Equal(1, s.Shop.Bought);
    }

    public static TheoryData<string, int, string, float, float> Effects => new()
    {
        // card, slot, run field, value before, value after the slide
        { "MaxHp", 0, "maxhp", 80f, 100f },
        { "MaxShield", 1, "maxShield", 75f, 95f },
        { "SkillCooldown", 0, "skillcoldown", 120f, 110f },
        { "RollCooldown", 1, "rollcoldown", 4f, 3.5f },
        { "RollCooldown", 0, "rollcoldown", 0.3f, -0.2f }, // no lower bound
        { "BoostDuration", 1, "boostduration", 5f, 7f },
        { "Heal1", 2, "currenthp", 30f, 55f },
        { "Heal3", 3, "currenthp", 30f, 80f }, // never above the maximum (80)
        { "Shield1", 4, "currentshield", 0f, 25f },
        { "Shield3", 5, "currentshield", 10f, 75f }, // never above the maximum (75)
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_status_changes_its_run_value_when_the_slide_ends(string name, int slot, string field, float before, float after)
    {
        var s = new ShopRig();
        s.Open();
        // The field is looked up by name among the public ones of GameManager. Renaming one there
        // breaks its rows in the table at run time, not at compile time.
        var f = typeof(GameManager).GetField(field)!;
        f.SetValue(s.Run, before);
        s.Put(slot, name);
        s.Run.gold = 500;
        s.Shop.PressSlot(slot);
        // Thirty frames are still within the slide, so the run must hold the old value; the 70
        // frames of Slide then carry it past the end. For MaxHp that reads 80, 80 at frame 30,
        // then 100.
        s.Host.Step(30);
        Assert.Equal(before, (float)f.GetValue(s.Run)!);
        s.Slide();
        Assert.Equal(after, (float)f.GetValue(s.Run)!, 4);
    }

    [Fact]
    public void Haste_waits_for_the_close_and_a_second_haste_is_refused_while_the_first_waits()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 100;
        var first = s.Put(2, "Haste");
        var second = s.Put(3, "Haste");
        s.Shop.PressSlot(2);
        s.Slide();
        // The slide only sets the run's haste flag. The boost itself starts on closing, so the
        // flag stands for a boost that is bought but still waiting.
        Assert.True(s.Run.haste);
        Assert.Equal(100 - first.harga, s.Run.gold);
        Assert.False(s.Player.ShopBoostRunning);

        // The waiting flag refuses the second card before any gold changes hands, though there may
        // be plenty left.
        s.Shop.PressSlot(3);
        Assert.False(second.IsPaid);
        Assert.Equal(100 - first.harga, s.Run.gold);

        s.Shop.closekonten();
        Assert.True(s.Player.ShopBoostRunning);
        // Opening and closing again while the boost runs starts no second one.
        int boosts = s.Player.BoostsRunning;
        s.Open();
        s.Shop.closekonten();
        // The flag stays set while the boost runs, so closing again must not take it for a new
        // purchase. Counting the boosts shows this, where ShopBoostRunning alone would be true
        // either way.
        Assert.Equal(boosts, s.Player.BoostsRunning);
        // The wait is the boost's length and half a second more, after which flag and boost have
        // both ended and haste could be bought again.
        s.Host.RunSeconds(s.Run.boostduration + 0.5f);
        Assert.False(s.Run.haste);
        Assert.False(s.Player.ShopBoostRunning);
    }

    [Fact]
    public void A_heal_at_full_health_does_nothing_at_all_and_an_unguarded_or_unknown_status_is_logged()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 100;
        var heal = s.Put(2, "Heal2");
        // The vendor's line is kept to show that the press is dropped without even a refusal being
        // spoken.
        string line = s.Shop.LastLine;
        s.Shop.PressSlot(2);
        Assert.Equal(100, s.Run.gold);
        Assert.False(heal.IsPaid);
        Assert.False(heal.IsBusy);
        Assert.Equal(line, s.Shop.LastLine);

        var hp = s.Put(0, "MaxHp");
        // The guard check is called directly on a status it has no guard for. It logs one line and
        // buys nothing.
        hp.cekpenuh();
        Assert.Equal(1, s.Infos(ShopEffects.Unknown));
        Assert.Equal(100, s.Run.gold);

        // A card of an unknown status sells, and its effect is only the log line.
        hp.status = "gold";
        float maxhp = s.Run.maxhp;
        // The purchase is called directly, past the guard. The gold goes as for any card, and the
        // second log line comes when the slide ends and no effect matches.
        hp.buynow();
        s.Slide();
        Assert.Equal(2, s.Infos(ShopEffects.Unknown));
        Assert.Equal(100 - hp.harga, s.Run.gold);
        Assert.Equal(maxhp, s.Run.maxhp);
    }

    [Fact]
    public void Closing_hands_the_new_values_to_the_player_and_the_reopened_shop_keeps_what_was_left()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 300;
        s.Put(0, "MaxHp");
        s.Put(1, "MaxShield");
        var left = s.Put(3, "Shield1");
        s.Shop.PressSlot(0);
        s.Shop.PressSlot(1); // two cards slide at once
        // Each card runs its own slide, so one wait covers both.
        s.Slide();
        s.Shop.closekonten();
        // Closing copies the run's values to the player: 80 + 20 health and 75 + 20 shield.
        Assert.Equal(100f, s.Player.Health.MaxHp);
        Assert.Equal(95f, s.Player.Health.MaxShield);
        Assert.False(s.Player.IsLocked(ControlLock.Shop));
        Assert.Equal("pergi", s.Shop.LastLine);

        s.Open();
        // Opening draws no new cards. The bought slots stay empty and the unsold card is the very
        // same object, so only a restock fills the gaps.
        Assert.Null(s.Card(0));
        Assert.Null(s.Card(1));
        Assert.Same(left, s.Card(3));
    }
}

/// <summary>The restock: its strict gold test, the price's steps, its refusal during a slide, the draws it makes.</summary>
public class ShopRestockTests
{
    [Fact]
    public void Three_restocks_in_a_row_cost_p_then_p_plus_5_then_p_plus_10_and_the_screen_shows_the_next_price()
    {
        var s = new ShopRig();
        s.Open();
        int p = s.Shop.hargarestock;
        s.Run.gold = 1000;
        for (int i = 0; i < 3; i++)
        {
            int before = s.Run.gold;
            s.Shop.SpawnRandomSupply();
            // The price rises after each payment. If p were 20, the gold would go 1000, 980, 955,
            // 925 and the sign would show 25, 30, 35.
            Assert.Equal(before - (p + 5 * i), s.Run.gold);
            s.Host.Step(2);
            Assert.Equal((p + 5 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Shop.textstock!.Value);
        }
        Assert.Equal(3, s.Shop.Restocks);
        // A restock fills all six slots, the attribute pair as well as the supplies.
        for (int slot = 0; slot < 6; slot++) Assert.NotNull(s.Card(slot));
    }

    [Theory]
    [InlineData(0, false)]  // gold equal to the price: refused
    [InlineData(1, true)]   // one more: restocked, 1 gold left
    [InlineData(-1, false)]
    public void A_restock_needs_strictly_more_gold_than_its_price(int extra, bool restocks)
    {
        var s = new ShopRig();
        s.Open();
        int p = s.Shop.hargarestock;
        s.Run.gold = p + extra;
        s.Shop.SpawnRandomSupply();
        // With p + 1 gold the restock takes p and leaves 1. With exactly p it is refused, and
        // neither gold nor price moves.
        Assert.Equal(restocks ? 1 : p + extra, s.Run.gold);
        Assert.Equal(restocks ? p + ShopKonten.RestockStep : p, s.Shop.hargarestock);
        Assert.Equal(restocks ? 0 : 1, s.Infos(ShopKonten.NotEnoughGold));
        Assert.Equal(restocks ? "datang" : "kere", s.Shop.LastLine);
    }

    [Fact]
    public void A_restock_waits_while_a_bought_card_slides_and_its_gold_and_effect_are_kept()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 500;
        s.Put(4, "Shield1");
        s.Shop.PressSlot(4);
        int gold = s.Run.gold;
        s.Shop.SpawnRandomSupply();
        // The press during the slide costs nothing and replaces nothing. Otherwise the restock
        // could clear away a card that is paid but has not given its effect.
        Assert.Equal(gold, s.Run.gold);
        Assert.Equal(0, s.Shop.Restocks);
        // The button's state follows a frame later, so it is read only after a step.
        s.Host.Step();
        Assert.False(s.Shop.restockButton!.Interactable); // keys and pad skip it meanwhile
        s.Slide();
        Assert.Equal(25f, s.Run.currentshield);
        Assert.True(s.Shop.restockButton.Interactable);
        s.Shop.SpawnRandomSupply();
        Assert.Equal(1, s.Shop.Restocks);
    }

    [Fact]
    public void The_attribute_pair_is_always_two_different_cards_while_supplies_may_repeat()
    {
        // The seed makes the 40 draws the same on each run.
        var s = new ShopRig(seed: 99);
        s.Open();
        // Forty restocks cost 40p + 5 · (0 + 1 + … + 39) = 40p + 3900, so this much gold keeps a
        // refusal from leaving old cards in place.
        s.Run.gold = 100000;
        bool repeat = false;
        for (int i = 0; i < 40; i++)
        {
            s.Shop.SpawnRandomSupply();
            s.Host.Step();
            Assert.NotEqual(s.Card(0)!.status, s.Card(1)!.status);
            var supplies = Enumerable.Range(2, 4).Select(k => s.Card(k)!.status).ToList();
            // Fewer than four different statuses among four cards means a repeat. One such draw in
            // the 40 is enough.
            repeat |= supplies.Distinct().Count() < 4;
        }
        Assert.True(repeat, "in 40 draws of four supplies from seven some repeat");
    }

    [Fact]
    public void Fewer_than_two_attribute_templates_warn_and_leave_the_attribute_slots_empty()
    {
        // The level text narrows the attribute list to a single template, from which no two
        // different cards can be drawn.
        var s = new ShopRig(level: ShopRig.Level.Replace("Shop/Vendor 0 1.5 0", "Shop/Vendor 0 1.5 0 ShopKonten.atribut=Shop/Cards/MaxHp"));
        // The first warning comes from the draw made while the level is built, before the shop is
        // opened. The restock below adds the second.
        Assert.Equal(1, s.Warnings(ShopKonten.AtributWarning));
        Assert.Null(s.Card(0));
        Assert.Null(s.Card(1));
        s.Open();
        s.Run.gold = 100;
        s.Shop.SpawnRandomSupply();
        Assert.Equal(2, s.Warnings(ShopKonten.AtributWarning));
        Assert.Null(s.Card(0));
        // The supplies are drawn on their own, so a short attribute list does not keep them from
        // being filled.
        Assert.NotNull(s.Card(2));
    }

    [Fact]
    public void A_level_sets_the_shop_lists_and_its_first_restock_price()
    {
        var s = new ShopRig(level: ShopRig.Level.Replace("Shop/Vendor 0 1.5 0",
            "Shop/Vendor 0 1.5 0 ShopKonten.hargarestock=35 ShopKonten.supply=Shop/Cards/Haste"));
        Assert.Equal(35, s.Shop.hargarestock);
        // Supplies may repeat, so a list of one entry puts the same card into all four slots.
        for (int slot = 2; slot < 6; slot++) Assert.Equal(ShopEffects.Haste, s.Card(slot)!.status);
        // No warning names the level, which shows that both overrides were accepted when its text
        // was read.
        Assert.Equal(0, s.W.Log.Entries.Count(l => l.Level >= LogLevel.Warning && l.Text.Contains("shop_test", StringComparison.Ordinal)));
    }
}

/// <summary>What a player paid for is given, and the shop's music dip never touches the stored music volume.</summary>
public class ShopFaultTests
{
    [Theory]
    [InlineData("Heal2", 2, "currenthp", 30f, 80f)]
    [InlineData("Shield2", 3, "currentshield", 0f, 50f)]
    [InlineData("MaxHp", 0, "maxhp", 80f, 100f)]
    public void Closing_during_the_slide_gives_the_card_before_the_player_takes_the_values(string name, int slot, string field, float before, float after)
    {
        var s = new ShopRig();
        s.Open();
        var f = typeof(GameManager).GetField(field)!;
        f.SetValue(s.Run, before);
        // The run's field was set from outside, so the player takes it over first and both start
        // from the same number.
        s.Player.TakeOverRunValues();
        s.Run.gold = 100;
        var card = s.Put(slot, name);
        s.Shop.PressSlot(slot);
        s.Host.Step(10);
        // Ten frames in, the card is paid but has given nothing yet. Closing has to end the slide
        // first and copy to the player second; the other way round the player would keep the old
        // value.
        s.Shop.closekonten();
        Assert.Equal(after, (float)f.GetValue(s.Run)!);
        Assert.False(card.Exists());
        var h = s.Player.Health;
        // The field's name picks the player's counterpart, with the maximum health as the
        // remaining case.
        Assert.Equal(field switch { "currenthp" => h.CurrentHp, "currentshield" => h.CurrentShield, _ => h.MaxHp }, after);
        // Nothing later writes the old value back.
        s.Host.RunSeconds(2f);
        Assert.Equal(after, (float)f.GetValue(s.Run)!);
        // The effect was given early by the closing, and the end of the slide must not count or
        // give it a second time.
        Assert.Equal(1, s.Shop.Bought);
    }

    [Fact]
    public void Haste_bought_and_closed_during_its_slide_starts_the_boost()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 100;
        s.Put(5, "Haste");
        s.Shop.PressSlot(5);
        s.Host.Step(5);
        // Within this one call the slide has to end and set the haste flag before the shop looks
        // at the flag to start the boost.
        s.Shop.closekonten();
        Assert.True(s.Player.ShopBoostRunning);
    }

    [Fact]
    public void A_paid_card_removed_by_leaving_the_level_mid_slide_still_gives_its_effect_and_lets_the_player_go()
    {
        var s = new ShopRig();
        s.Open();
        // The run is kept in a local, because the check below is that the same run carries on in
        // the next level.
        var run = s.Run;
        s.Run.gold = 100;
        s.Put(0, "MaxShield");
        s.Shop.PressSlot(0);
        s.Host.Step(10);
        Assert.True(s.Host.Load(Breachline.Game.Content.Scenes.PlayLevels.Sandbox));
        s.Host.Step();
        Assert.Same(run, s.Run);
        // Removing the card mid-slide gives its effect, 75 + 20, to the run that survives the
        // load.
        Assert.Equal(95f, s.Run.maxShield);
        Assert.False(s.Player.IsLocked(ControlLock.Shop));
    }

    [Fact]
    public void A_hit_taken_while_shopping_keeps_a_heal_already_given()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.currenthp = 30f;
        s.Player.TakeOverRunValues();
        s.Run.gold = 100;
        s.Put(2, "Heal2");
        s.Shop.PressSlot(2);
        s.Slide();
        // The heal has raised the run to 30 + 50 = 80, but the player's Health has not been closed
        // over to it yet. A hit reckoned from the old 30 would write back 20 and lose the heal;
        // reckoned from the run it leaves 70.
        s.Player.Health.Take(10f, s.Run, out _);
        Assert.Equal(70f, s.Run.currenthp);
        s.Shop.closekonten();
        Assert.Equal(70f, s.Player.Health.CurrentHp);
    }

    static Settings Stored(float music)
    {
        var settings = new Settings(new Logger());
        // The volume is stored before the rig is built, so that the settings panel restores it to
        // the mixer at start.
        settings.SetFloat(AudioManager.BGMVolume, music);
        return settings;
    }

    [Fact]
    public void The_music_dips_while_the_shop_is_open_without_storing_and_comes_back_on_closing()
    {
        var settings = Stored(0.6f);
        var s = new ShopRig(settings: settings);
        Assert.Equal(0.6f, s.MusicLevel, 3);
        // The second visit matters: a shop that took the lowered level for the player's own volume
        // would come back too quiet from then on.
        for (int visit = 0; visit < 2; visit++)
        {
            s.Open();
            Assert.Equal(ShopKonten.DipVolume, s.MusicLevel, 3);
            // Only the mixer is lowered. The stored value and the shop's own copy stay at 0.6, and
            // that copy is what closing returns to.
            Assert.Equal(0.6f, settings.GetFloat(AudioManager.BGMVolume, 1f));
            Assert.Equal(0.6f, s.Shop.BGMVolume);
            s.Shop.closekonten();
            Assert.Equal(0.6f, s.MusicLevel, 3);
        }
        Assert.Equal(0.6f, settings.GetFloat(AudioManager.BGMVolume, 1f));
    }

    [Fact]
    public void Leaving_for_the_main_menu_with_the_shop_open_leaves_the_stored_music_volume_and_the_mixer_at_it()
    {
        var settings = Stored(0.6f);
        var s = new ShopRig(settings: settings);
        s.Open();
        // The shop is left without closekonten, so leaving the scene must itself bring the mixer
        // back from the dip.
        AudioManager.Instance!.BackToMainMenu();
        s.Rig.Until(() => s.Rig.Scene == "mainmenu", 10f, "the main menu");
        Assert.Equal(0.6f, settings.GetFloat(AudioManager.BGMVolume, 1f));
        Assert.Equal(0.6f, s.MusicLevel, 3);
    }

    [Fact]
    public void Music_quieter_than_the_dip_is_not_raised()
    {
        var s = new ShopRig(settings: Stored(0.05f));
        s.Open();
        // The dip works as an upper limit: 0.05 is already below DipVolume, so neither opening nor
        // closing moves it.
        Assert.Equal(0.05f, s.MusicLevel, 3);
        s.Shop.closekonten();
        Assert.Equal(0.05f, s.MusicLevel, 3);
    }
}

/// <summary>The vendor: its button, opening by mouse, touch, key and pad, the screen's key and pad control, its idle states.</summary>
public class ShopVendorTests
{
    [Fact]
    public void The_button_shows_only_while_the_player_stands_at_the_counter_and_again_after_closing()
    {
        var s = new ShopRig();
        Assert.False(s.Vendor.btnboxx!.ActiveSelf);
        s.WalkUp();
        Assert.True(s.Vendor.btnboxx.ActiveSelf);
        s.Vendor.btnbox!.Press();
        s.Host.Step();
        // The button hides under the open screen although the player still stands in the trigger,
        // and returns after closing without a new walk up.
        Assert.False(s.Vendor.btnboxx.ActiveSelf);
        Assert.Equal("shop", s.Rig.Screen);
        Assert.True(s.Player.IsLocked(ControlLock.Shop));
        Assert.Equal("datang", s.Shop.LastLine);
        s.Shop.closekonten();
        s.Host.Step();
        Assert.True(s.Vendor.btnboxx.ActiveSelf);
        Assert.Equal("none", s.Rig.Screen);
        s.WalkAway();
        Assert.False(s.Vendor.btnboxx.ActiveSelf);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("touch")]
    [InlineData("key")]
    [InlineData("pad")]
    public void The_shop_opens_by_mouse_touch_key_and_pad(string how)
    {
        var s = new ShopRig();
        s.WalkUp();
        // The button is aimed at only after the walk up, since it is not shown before.
        var at = HeadlessHost.Centre(s.Vendor.btnbox!);
        switch (how)
        {
            case "click": s.Host.Click(at); break;
            case "touch":
                // The number is the touch's id, and both calls must use the same one for them to
                // make a single tap. The frame between them lets the press be seen before the
                // release.
                s.Host.TouchDown(3, at);
                s.Host.Step();
                s.Host.TouchUp(3);
                s.Host.Step();
                break;
            case "key": s.Rig.Tap(InteractKey.PressKey); s.Host.Step(); break;
            default: s.Rig.PadTap(InteractKey.Pad); break;
        }
        Assert.True(s.Shop.IsOpen);
        Assert.Equal("shop", s.Rig.Screen);
    }

    [Fact]
    public void While_the_shop_is_open_E_presses_no_use_button_behind_it()
    {
        var s = new ShopRig(level: ShopRig.Level.Replace("Shop/Vendor 0 1.5 0", "Shop/Vendor 0 1.5 0\n  Loot/Chest 1.5 -0.9 0"));
        s.Open();
        var chest = s.W.FindObjectOfType<bukabox>()!;
        // The player stands within reach of both buttons, so without the open screen the same
        // press would go to the chest as well.
        Assert.True(chest.btnboxx!.ActiveSelf, "the chest's button shows beside the counter");
        s.Rig.Tap(InteractKey.PressKey);
        s.Rig.PadTap(InteractKey.Pad);
        s.Host.Step();
        Assert.False(chest.IsOpen);
        s.Shop.closekonten();
        // Beside the chest only (the vendor's button would take the press too, and open the shop first).
        s.Player.Transform.Position = new Vector3(2.8f, 0f, -1.9f);
        s.Host.Step(3);
        Assert.False(s.Vendor.btnboxx!.ActiveSelf);
        s.Rig.Tap(InteractKey.PressKey);
        // The same key now opens the chest, which shows that the open shop had held it back and
        // not the chest itself.
        Assert.True(chest.IsOpen);
    }

    [Fact]
    public void Keys_move_over_the_slots_buy_the_focused_card_and_escape_closes_without_pausing()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 200;
        var second = s.Put(1, "MaxShield");
        s.Host.Step();
        s.Rig.Tap(Key.Down);
        s.Host.Step();
        // The focus starts at slot 0, so a single Down reaches slot 1.
        Assert.Equal(1, s.Shop.navigator!.Focus);
        s.Rig.Tap(Key.Enter);
        Assert.True(second.IsPaid);
        Assert.Equal(200 - second.harga, s.Run.gold);
        s.Host.Step(2);
        Assert.Equal(2, s.Shop.navigator.Focus); // off the emptied slot
        s.Rig.Tap(Key.Right);
        s.Host.Step();
        Assert.Equal(3, s.Shop.navigator.Focus);
        // The first Left goes from 3 to 2, the second past the empty 1 to 0.
        s.Rig.Tap(Key.Left);
        s.Rig.Tap(Key.Left); // the bought slot is skipped
        s.Host.Step();
        Assert.Equal(0, s.Shop.navigator.Focus);
        s.Rig.Tap(Key.Escape);
        s.Host.Step(2);
        Assert.False(s.Shop.IsOpen);
        Assert.Equal("none", s.Rig.Screen);
        // Escape is used up by the shop. Had it reached the pause as well, the time scale would be
        // 0 and "pause" the topmost screen.
        Assert.Equal(1f, s.W.Time.TimeScale);
        Assert.Equal(95f, s.Run.maxShield);
    }

    [Fact]
    public void The_pad_buys_with_south_and_leaves_with_east()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 200;
        var first = s.Put(0, "MaxHp");
        s.Host.Step();
        s.Rig.PadTap(PadButton.South);
        Assert.True(first.IsPaid);
        // No slide is waited for, so East closes with the card still on its way. The player's 100
        // shows that it was given before the values were taken over.
        s.Rig.PadTap(PadButton.East);
        s.Host.Step();
        Assert.False(s.Shop.IsOpen);
        Assert.Equal(100f, s.Player.Health.MaxHp);
    }

    [Fact]
    public void A_click_on_a_card_buys_it()
    {
        var s = new ShopRig();
        s.Open();
        s.Run.gold = 200;
        var card = s.Put(4, "Shield1");
        s.Host.Click(HeadlessHost.Centre(card));
        Assert.True(card.IsPaid);
        Assert.Equal(200 - card.harga, s.Run.gold);
    }

    [Fact]
    public void The_vendor_plays_random_idle_states_each_for_its_own_length()
    {
        var s = new ShopRig(seed: 5);
        var idle = s.W.FindObjectOfType<vendoranimasi>()!;
        var anim = idle.anim!;
        var seen = new List<(string state, int frame)>();
        int draws = 0;
        // The loop covers 40 s at 60 frames a second.
        for (int f = 0; f < 60 * 40; f++)
        {
            // The draw counter marks a new state, not its name, so that one drawn twice running
            // would still be noted as two entries.
            if (idle.Draws != draws)
            {
                draws = idle.Draws;
                seen.Add((idle.Current, f));
                // The animator must really be in the state the component says it drew.
                Assert.Equal(idle.Current, anim.GetCurrentStateName());
            }
            s.Host.Step();
        }
        Assert.Equal(4, seen.Select(x => x.state).Distinct().Count());
        var lengths = new Dictionary<string, float> { ["idle"] = 3f, ["idle2"] = 3.2f, ["hat"] = 2.2f, ["laugh"] = 1.8f };
        for (int i = 1; i < seen.Count; i++)
        {
            // A state's length is the distance to the next draw, so the last entry has none and
            // the loop starts at 1.
            float waited = (seen[i].frame - seen[i - 1].frame) / 60f;
            // Frames are whole, so a wait may fall slightly off: for "hat", 2.2 s is 132 frames,
            // and 2.18 to 2.24 s lets 131 to 134 pass.
            Assert.InRange(waited, lengths[seen[i - 1].state] - 0.02f, lengths[seen[i - 1].state] + 0.04f);
        }
        // The longest state takes 3.2 s, so 40 s hold at least 12 waits. Fewer entries would mean
        // that the drawing stopped, leaving the loop above little to check.
        Assert.True(seen.Count > 10);
    }
}
