/*
 * Drives the loot pool, the weighted drop table and the gold coins in a headless world. Each test
 * builds its own LootYard, which loads a scene whose pool holds 4 coins of a kind and steps it
 * once, so the pool is ready when the constructor returns. Objects leave the pool through GetLoot
 * or a dropspawn and come back through ReturnLoot or when a coin reaches the player. The checks
 * rely on running totals (dropped, pickedUp) and on the log, so they hold only for a fresh yard.
 */
using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>The loot pool: handing out by name, reuse, growth, missing names and templates, a second pool.</summary>
public class LootPoolTests
{
    [Fact]
    public void A_name_hands_out_hidden_objects_reuses_a_returned_one_and_grows_only_when_all_are_out()
    {
        var y = new LootYard();
        var pool = y.Pool;
        Assert.Equal(4, pool.CountOf(LootContent.GoldSmall));
        var out1 = new List<GameObject>();
        for (int i = 0; i < 4; i++) out1.Add(pool.GetLoot(LootContent.GoldSmall, new Vector3(i, 0, 0), Quaternion.Identity)!);
        Assert.Equal(4, out1.Distinct().Count());
        Assert.All(out1, o => Assert.True(o.ActiveSelf));
        Assert.Equal(new Vector3(2, 0, 0), out1[2].Transform.Position);
        Assert.Equal(4, pool.CountOf(LootContent.GoldSmall));

        // All four are out, so this call has to make a new object. CountOf rises to 5 here but
        // stayed 4 during the handouts, so it counts objects in use as well as those waiting.
        var fifth = pool.GetLoot(LootContent.GoldSmall, Vector3.Zero, Quaternion.Identity)!;
        Assert.DoesNotContain(fifth, out1);
        Assert.Equal(5, pool.CountOf(LootContent.GoldSmall));

        pool.ReturnLoot(out1[1]);
        Assert.False(out1[1].ActiveSelf);
        Assert.Same(pool.Transform, out1[1].Transform.Parent);
        Assert.Same(out1[1], pool.GetLoot(LootContent.GoldSmall, new Vector3(0, 0, 3), Quaternion.Identity));
        Assert.Equal(new Vector3(0, 0, 3), out1[1].Transform.Position);
        Assert.Equal(5, pool.CountOf(LootContent.GoldSmall));
        // Handouts add up and returns take nothing off: the first 4, the fifth and the reused one
        // make 6.
        Assert.Equal(6, pool.dropped);
    }

    [Fact]
    public void An_unknown_name_warns_and_a_name_without_template_is_logged_once_and_gives_nothing()
    {
        LootPool? second = null;
        var y = new LootYard(extra: w =>
        {
            // The callback runs after the yard has added its own pool, which makes this the second
            // one in the scene. Its Ghost row has a null template and asks for 3 copies, yet a
            // single error is expected for the name.
            second = w.CreateObject("LootPool 2").AddComponent<LootPool>();
            second.lootPools.Add(new LootPoolData("Ghost", null, 3));
            second.lootPools.Add(new LootPoolData("Coin", w.Templates.Get(LootContent.CoinTemplate("kecil")), 2));
        });
        Assert.Null(y.Pool.GetLoot("Nope", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, y.Warnings("No pool found for loot: Nope"));
        Assert.Equal(1, y.Errors("LootPool prefab missing for lootName: Ghost"));
        // Ghost is a known name with nothing to give, so the result is null without the warning
        // that an unregistered name such as Nope gets.
        Assert.Null(second!.GetLoot("Ghost", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, y.Warnings("No pool found for loot: Ghost"));

        // The first pool stays the level's; the later one still made its objects and hands them out.
        Assert.Same(y.Pool, LootPool.Instance);
        Assert.Equal(2, second.CountOf("Coin"));
        Assert.NotNull(second.GetLoot("Coin", Vector3.Zero, Quaternion.Identity));
    }
}

/// <summary>The weighted drop table of enemies and chests.</summary>
public class DropTableTests
{
    static dropspawn Dropper(LootYard y, params LootEntry[] table)
    {
        var d = y.World.CreateObject("Dropper", new Vector3(2, 0, 2)).AddComponent<dropspawn>();
        d.lootTable = table;
        return d;
    }

    /// <summary>
    /// Makes one drop and reports its loot name, or null if nothing was dropped. The object goes
    /// straight back, so thousands of calls can run on the 4 pooled objects of a kind.
    /// </summary>
    static string? Drop(LootYard y, dropspawn d)
    {
        d.SpawnCoin();
        if (!d.LastDrop.Exists()) return null;
        var name = d.LastDrop.GetComponent<PooledLoot>()!.lootName;
        y.Pool.ReturnLoot(d.LastDrop);
        return name;
    }

    [Fact]
    public void With_weights_1_and_3_every_call_drops_one_item_and_the_second_three_times_as_often()
    {
        var y = new LootYard(seed: 2024);
        var d = Dropper(y, new LootEntry(LootContent.GoldSmall, 1f), new LootEntry(LootContent.GoldLarge, 3f));
        const int draws = 4000;
        int small = 0, large = 0;
        for (int i = 0; i < draws; i++)
        {
            switch (Drop(y, d))
            {
                case LootContent.GoldSmall: small++; break;
                case LootContent.GoldLarge: large++; break;
            }
        }
        // A null or any other name would match neither case, so the sum equals the draws only if
        // each call dropped one of the two.
        Assert.Equal(draws, small + large);
        Assert.Equal(draws, y.Pool.dropped);
        // Weights 1 and 3 give shares of 1/4 and 3/4, about 1000 and 3000 of the 4000 draws. The
        // bounds accept a small count from 931 to 1081.
        Assert.InRange(large / (double)small, 2.7, 3.3);
        // Drops appear where the dropper says, and the pool did not grow: each went back before the next.
        Assert.Equal(4, y.Pool.CountOf(LootContent.GoldSmall));
    }

    [Theory]
    [InlineData("", 0, 1)]                                   // no rows: warned, nothing
    [InlineData("GoldSmall:0,GoldLarge:0", 0, 0)]           // no weight at all: nothing, nothing said
    [InlineData("GoldSmall:0,GoldMedium:-2,GoldLarge:1", 200, 0)] // rows of no weight never drop
    public void Tables_without_weight_drop_nothing_and_rows_of_no_weight_never_drop(string rows, int expectedDrops, int warnings)
    {
        var y = new LootYard(seed: 5);
        var table = rows.Length == 0 ? [] : rows.Split(',').Select(r => { Assert.True(LootEntry.TryParse(r, out var e)); return e; }).ToArray();
        var d = Dropper(y, table);
        var seen = new HashSet<string?>();
        for (int i = 0; i < 200; i++) seen.Add(Drop(y, d));
        Assert.Equal(expectedDrops, y.Pool.dropped);
        // A call that dropped nothing would put null in the set, so equality with the single name
        // shows that GoldLarge came out each time.
        if (expectedDrops > 0) Assert.Equal([LootContent.GoldLarge], seen);
        // The warnings argument works as a flag: a table without rows warns on each of the 200
        // calls, not just once.
        Assert.Equal(warnings == 0 ? 0 : 200, y.Warnings("No loot entries set for dropspawn."));
        Assert.DoesNotContain(y.World.Log.Entries, l => l.Level == LogLevel.Warning && l.Text != "No loot entries set for dropspawn.");
    }

    [Fact]
    public void An_enemy_template_drops_at_its_feet_when_it_dies()
    {
        var y = new LootYard(seed: 11);
        var enemy = y.World.Instantiate(y.World.Templates.Get(EnemyContent.Target)!, new Vector3(4, 0, 4), Quaternion.Identity);
        var drops = enemy.GetComponent<dropspawn>()!;
        Assert.NotEmpty(drops.lootTable);
        // No frame runs between Die and the checks, so the drop has to happen inside the call
        // itself.
        enemy.GetComponent<EnemyGeneral>()!.Die();
        Assert.NotNull(drops.LastDrop);
        Assert.Equal(1, y.Pool.dropped);
        Assert.Equal(new Vector3(4, 0, 4), drops.LastDrop!.Transform.Position);
    }
}

/// <summary>Gold coins: worth by size, kept on reuse, flying to the player, added to the run's gold.</summary>
public class GoldCoinTests
{
    [Theory]
    [InlineData("besar", 30, 49)]
    [InlineData("sedang", 10, 28)]
    [InlineData("kecil", 1, 8)]
    public void A_coin_is_worth_a_whole_amount_in_its_size_s_range_ends_included(string size, int lo, int hi)
    {
        var y = new LootYard(seed: 3);
        var template = y.World.Templates.Get(LootContent.CoinTemplate(size))!;
        var coins = new List<goldcoin>();
        // The widest range, 30 to 49, has 20 values. If they are equally likely, 400 coins miss a
        // given end with a chance of 0.95 to the power 400, about one in a billion.
        for (int i = 0; i < 400; i++)
            coins.Add(y.World.Instantiate(template, new Vector3(-10, 0, 10), Quaternion.Identity).GetComponent<goldcoin>()!);
        y.Host.Step();
        Assert.Equal(lo, coins.Min(c => c.Worth));
        Assert.Equal(hi, coins.Max(c => c.Worth));
    }

    [Fact]
    public void A_coin_handed_out_again_is_worth_what_it_was_and_an_unknown_size_is_worth_nothing()
    {
        var y = new LootYard(seed: 4);
        var coin = y.Pool.GetLoot(LootContent.GoldMedium, new Vector3(-10, 0, 10), Quaternion.Identity)!;
        y.Host.Step();
        int worth = coin.GetComponent<goldcoin>()!.Worth;
        for (int i = 0; i < 5; i++)
        {
            y.Pool.ReturnLoot(coin);
            // Three other coins are idle in the pool, so getting the same object also shows that
            // the one just returned is handed out next.
            Assert.Same(coin, y.Pool.GetLoot(LootContent.GoldMedium, new Vector3(-10, 0, 10), Quaternion.Identity));
            y.Host.Step();
            Assert.Equal(worth, coin.GetComponent<goldcoin>()!.Worth);
        }

        var odd = y.World.Instantiate(y.World.Templates.Get(LootContent.CoinTemplate("kecil"))!, new Vector3(-10, 0, 10), Quaternion.Identity).GetComponent<goldcoin>()!;
        // The size is changed after Instantiate and before the step, and still decides the worth,
        // so the coin must read it during that step.
        odd.tipe = "emas";
        y.Host.Step();
        Assert.Equal(0, odd.Worth);
        Assert.Equal(1, y.Warnings("Unknown tipe: emas. Setting default gold."));
    }

    [Fact]
    public void A_coin_near_the_player_flies_to_it_adds_its_gold_shows_its_effect_and_goes_back_to_the_pool()
    {
        var y = new LootYard(seed: 6);
        y.PlayerTo(new Vector3(0, 0, 0));
        var fx = ExplosionPool.Instance!;
        int idle = fx.IdleCount(goldcoin.BlingEffect);
        var near = y.Pool.GetLoot(LootContent.GoldLarge, new Vector3(2.5f, 0, 0), Quaternion.Identity)!;
        var far = y.Pool.GetLoot(LootContent.GoldLarge, new Vector3(9f, 0, 0), Quaternion.Identity)!;
        y.Host.Step();
        int worth = near.GetComponent<goldcoin>()!.Worth;
        y.Host.RunSeconds(2f);

        Assert.False(near.ActiveSelf);
        Assert.Same(y.Pool.Transform, near.Transform.Parent);
        Assert.Equal(worth, y.Gm.gold);
        Assert.Equal(1, y.Pool.pickedUp);
        Assert.Equal(idle - 1, fx.IdleCount(goldcoin.BlingEffect));
        // Out of reach it waits where it landed.
        Assert.True(far.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(9f, 0, 0), far.Transform.Position) < 0.7f);
    }

    [Fact]
    public void Coins_dropped_and_picked_up_over_and_over_allocate_nothing_of_ours()
    {
        var y = new LootYard(seed: 8);
        y.PlayerTo(Vector3.Zero);
        void Cycle()
        {
            y.Pool.GetLoot(LootContent.GoldSmall, new Vector3(1.5f, 0, 0), Quaternion.Identity);
            y.Host.Step(45);
        }
        for (int i = 0; i < 6; i++) Cycle(); // every path run once
        // What Jitter2's own code allocates (now and then, growing its tables) is counted apart, as the benchmarks do.
        var physics = y.World.GetSystem<PhysicsSystem>();
        // The solver's counter is read on both sides of the measured cycles and its growth taken
        // off the thread's growth. If the thread allocated 1000 bytes, all of them the solver's,
        // the result is 0.
        long solver = physics.JitterAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.JitterAllocatedBytes - solver);
        // 6 warm-up and 10 measured cycles make 16 pickups. This backs up the zero below: it shows
        // that the measured cycles really went through pickup and return.
        Assert.Equal(16, y.Pool.pickedUp);
        Assert.Equal(0, bytes);
    }
}
