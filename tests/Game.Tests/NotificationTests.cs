using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>
/// How features meet an enemy or the player: the behaviour the enemy's health drives (a boss's of its own
/// base included), the loot dropper and the boss exit found by type, and the killed and damaged handlers
/// told on the character's own object.
/// </summary>
public class NotificationTests
{
    /// <summary>A boss behaviour of its own base (not an EnemyAI), counting what the health asks of it.</summary>
    sealed class BossStandIn : Behaviour, IEnemyBehaviour
    {
        public int Halts, Resumes, Slams, Deaths, Revivals;
        public bool IsBoss => true;
        public void Halt() => Halts++;
        public void Resume() => Resumes++;
        public void Slammed() => Slams++;
        public void Died() => Deaths++;
        public void Revived() => Revivals++;
    }

    /// <summary>
    /// Stands in for the boss door and is found by its interface, so no real door content is
    /// needed.
    /// </summary>
    sealed class Exit : Behaviour, IBossExit
    {
        public int Opened;
        public void Open() => Opened++;
    }

    sealed class Dropper : Behaviour, ILootDropper
    {
        public int Coins;
        public void SpawnCoin() => Coins++;
    }

    sealed class Listener : Behaviour, IKilledHandler, IDamagedHandler
    {
        public readonly List<float> Hits = new();
        public int Kills;
        public void Killed() => Kills++;
        public void Damaged(float amount) => Hits.Add(amount);
    }

    /// <summary>
    /// Throws from both handlers, so every notification that reaches it adds one to the logged
    /// exceptions; the tests rely on that count.
    /// </summary>
    sealed class Faulty : Behaviour, IKilledHandler, IDamagedHandler
    {
        public void Killed() => throw new InvalidOperationException("killed handler fault");
        public void Damaged(float amount) => throw new InvalidOperationException("damaged handler fault");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boss_behaviour_is_found_by_its_interface_frozen_thawed_slammed_and_its_death_opens_the_exit(bool exitInScene)
    {
        Exit? exit = null;
        var y = new EnemyYard(extra: w => { if (exitInScene) exit = w.CreateObject("Boss Door").AddComponent<Exit>(); });
        BossStandIn? boss = null;
        // The 10,000 health is there to outlast the grenade explosion, so that the 20,000 hit
        // further down is the one that kills.
        var e = y.Spawn(before: g => { g.maxhp = 10_000f; boss = g.GameObject.AddComponent<BossStandIn>(); });
        Assert.Null(e.AI);

        e.Freezing(1f);
        Assert.Equal(1, boss!.Halts);
        // 1.1 s runs just past the 1 s freeze, so the thaw must have happened once.
        y.Seconds(1.1f);
        Assert.Equal(1, boss.Resumes);

        y.World.Instantiate(y.World.Templates.Get(EnemyContent.GrenadeExplosion)!, new Vector3(0, 1, 0), Quaternion.Identity);
        y.Host.Step(3);
        Assert.Equal(1, boss.Slams);

        e.TakeDamage(20_000f);
        Assert.Equal(1, boss.Deaths);
        // Without an exit the variable is null; Exists guards the read and the expected count is
        // 0.
        Assert.Equal(exitInScene ? 1 : 0, exit.Exists() ? exit.Opened : 0);
        // The warning is the mirror case: it must appear when no exit is in the scene and must be
        // absent when one is.
        Assert.Equal(!exitInScene, y.World.Log.Entries.Any(l => l.Level == LogLevel.Warning && l.Text == "BossLevelDoor not found"));
    }

    [Fact]
    public void An_ordinary_enemy_s_death_opens_no_exit_and_its_drop_table_drops_once_per_death()
    {
        Exit? exit = null;
        LootPool? pool = null;
        var y = new EnemyYard(extra: w =>
        {
            exit = w.CreateObject("Boss Door").AddComponent<Exit>();
            PickupContent.Register(w);
            LootContent.Register(w);
            pool = LootContent.AddPool(w, coins: 2, supplies: 1, weapons: 1);
        });
        var e = y.Spawn();
        Dropper? dropper = null;
        var other = y.Spawn(at: new Vector3(-3, 0, 0), before: g =>
        {
            // The usual dropper is removed first, so the one coin counted below can only come
            // through ILootDropper.
            y.World.Destroy(g.GetComponent<dropspawn>());
            dropper = g.GameObject.AddComponent<Dropper>();
        });
        var plain = y.Spawn(at: new Vector3(3, 0, 0), before: g => y.World.Destroy(g.GetComponent<dropspawn>()));

        e.TakeDamage(1_000f);
        // This hit lands on an enemy that is already dead, and the drop count must still be 1.
        e.TakeDamage(1_000f);
        Assert.Equal(1, pool!.dropped);
        other.TakeDamage(1_000f);
        other.TakeDamage(1_000f);
        Assert.Equal(1, dropper!.Coins);
        Assert.Equal(0, exit!.Opened);
        // Only the enemy left without any dropper says so.
        var missing = y.World.Log.Entries.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("dropspawn component not found on ", StringComparison.Ordinal)).ToList();
        Assert.Single(missing);
        Assert.Equal("dropspawn component not found on " + plain.GameObject.Name, missing[0].Text);
    }

    [Fact]
    public void The_enemy_s_handlers_hear_each_hit_and_the_death_and_one_that_throws_is_logged_without_stopping_the_others()
    {
        var y = new EnemyYard();
        Listener? heard = null;
        var e = y.Spawn(EnemyContent.TargetShielded, before: g =>
        {
            // Faulty is added ahead of Listener, so a throw that broke off the notification could
            // keep the Listener from hearing.
            g.GameObject.AddComponent<Faulty>();
            heard = g.GameObject.AddComponent<Listener>();
        });
        e.TakeDamage(30f);  // the shield's 40 take it all
        e.TakeDamage(0f);   // nothing dealt, nothing told
        e.TakeDamage(100f); // shield and health
        // The handlers get the whole hit, not what is left after the shield: the first 30 is
        // recorded although the shield of 40 absorbs it, and the zero hit leaves no entry.
        Assert.Equal([30f, 100f], heard!.Hits);
        Assert.Equal(1, heard.Kills);
        Assert.True(e.isDead);
        // Faulty throws on the hits of 30 and 100 and on the death, which makes three.
        Assert.Equal(3, y.World.Log.Exceptions);
    }

    [Fact]
    public void The_player_s_handlers_hear_each_hit_that_deals_something_and_the_death()
    {
        var a = PlayerArena.Make();
        var heard = a.P.GameObject.AddComponent<Listener>();
        a.P.GameObject.AddComponent<Faulty>();
        a.P.TakeDamage(10f);
        a.P.TakeDamage(-5f); // refused with a warning
        a.P.TakeDamage(1_000f);
        a.P.TakeDamage(10f); // after death: ignored
        // The killing hit is reported as 1,000, not cut down to the health that was left. The
        // refused and the late hit add nothing.
        Assert.Equal([10f, 1_000f], heard.Hits);
        Assert.Equal(1, heard.Kills);
        // Two hits that dealt damage plus one death, each thrown once by Faulty.
        Assert.Equal(3, a.W.Log.Exceptions);
    }
}
