/*
 * Pins down the life of pooled enemies: made inactive at start, handed out at a position, returned
 * some time after death and reused with their state restored. Each test describes its pool records
 * in a PoolYard, takes enemies with GetFromPool, then kills them or returns them by hand and
 * advances time. Idle and created counts tell reuse apart from fresh creation.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

public class PoolEnemyTests
{
    /// <summary>
    /// These are object names as the pool's queues are keyed, not the template paths in
    /// ArenaContent that the records are built from.
    /// </summary>
    const string Grunt = "Arena Grunt";
    const string Gunner = "Arena Gunner";

    [Fact]
    public void Start_up_makes_every_kind_switched_off_and_counts_the_animators()
    {
        var y = new PoolYard((w, p) =>
        {
            p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 2));
            p.enemyPools.Add(PoolYard.Record(w, EnemyAiContent.PatrollerTemplate, 1));
            p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 5)); // same template: the first record holds
        });
        var pool = y.Pool!;
        Assert.Equal(2, pool.IdleCount(Grunt));
        Assert.Equal(1, pool.IdleCount("Patroller"));
        // Two from the first record and one from the second; the third record's 5 add nothing.
        Assert.Equal(3, pool.Created);
        Assert.Empty(y.World.FindObjectsOfType<EnemyGeneral>());
        // The pooled ones are inactive, so the scene's count sees no animator at all.
        Assert.Equal(1, y.Count("Total animators: 0, Enabled: 0"));

        // The call does not say which kind comes out, so the test draws again, up to 20 times,
        // until the patroller appears. Enemies of the other kind drawn on the way stay out.
        var patroller = pool.GetFromPool(new Vector3(3, 0, 3), availableOnly: true);
        for (int tries = 0; patroller.Exists() && patroller.Name != "Patroller(Clone)" && tries < 20; tries++)
            patroller = pool.GetFromPool(new Vector3(3, 0, 3));
        Assert.NotNull(patroller);
        Assert.True(patroller.GetComponent<Animator>()!.Enabled);
        Assert.True(patroller.GetComponent<NavAgent>()!.Enabled);
        // A patroller may be walking or pausing at a point when it is looked at, and either counts
        // as being on patrol.
        Assert.True(patroller.GetComponent<EnemyAI>()!.isPatrolling || patroller.GetComponent<EnemyAI>()!.IsPatrolPausing);
    }

    [Fact]
    public void A_handed_out_enemy_dies_goes_back_six_seconds_later_and_comes_out_again_whole()
    {
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 1)));
        var pool = y.Pool!;
        var go = pool.GetFromPool(new Vector3(2, 0, 4))!;
        Assert.True(go.ActiveSelf);
        Assert.Equal(new Vector3(2, 0, 4), go.Transform.Position);
        Assert.Equal(0, pool.IdleCount(Grunt));
        y.Host.Step(2);
        var e = go.GetComponent<EnemyGeneral>()!;
        e.TakeDamage(1000f);
        Assert.True(e.isDead);
        // The two waits bracket the delay: at 5.9 s the body is still shown, at 6.1 s it is back
        // in the queue.
        y.Seconds(5.9f);
        Assert.True(go.ActiveSelf); // the body lies for 6 s
        y.Seconds(0.2f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(1, pool.IdleCount(Grunt));
        Assert.False(go.GetComponent<Animator>()!.Enabled);

        var again = pool.GetFromPool(new Vector3(-3, 0, 1))!;
        // The pool holds one enemy, so the second request must give the same object, with death
        // flag, health, position and animator all set anew. Created staying at 1 confirms that
        // nothing was built.
        Assert.Same(go, again);
        Assert.False(e.isDead);
        Assert.Equal(e.maxhp, e.currenthp);
        Assert.Equal(new Vector3(-3, 0, 1), go.Transform.Position);
        Assert.True(go.GetComponent<Animator>()!.Enabled);
        Assert.Equal(1, pool.Created);
        Assert.Equal(0, y.World.Log.Exceptions);
    }

    [Fact]
    public void A_dry_queue_makes_a_new_enemy_that_joins_the_queue_when_it_dies()
    {
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 2)));
        var pool = y.Pool!;
        var a = pool.GetFromPool(new Vector3(0, 0, 2))!;
        var b = pool.GetFromPool(new Vector3(2, 0, 2))!;
        // Both prepared enemies are out, so this third request has to build one, raising Created
        // from 2 to 3. After all three die the queue holds 3, more than the record's amount.
        var c = pool.GetFromPool(new Vector3(4, 0, 2))!;
        Assert.Equal(3, pool.Created);
        Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
        Assert.True(c.ActiveSelf);
        y.Host.Step(2);
        foreach (var go in new[] { a, b, c }) go.GetComponent<EnemyGeneral>()!.TakeDamage(1000f);
        y.Seconds(6.1f);
        Assert.Equal(3, pool.IdleCount(Grunt));
    }

    [Fact]
    public void Returns_of_strangers_destroy_them_and_a_second_return_queues_nothing()
    {
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 1)));
        var pool = y.Pool!;
        // No record names this template, so the pool has no queue for it and the return destroys
        // the object instead of parking it.
        var stranger = y.World.Instantiate(y.World.Templates.Get(EnemyContent.Target)!, Vector3.Zero, Quaternion.Identity);
        pool.ReturnToPool(stranger);
        Assert.False(stranger.Exists());

        var go = pool.GetFromPool(Vector3.Zero)!;
        pool.ReturnToPool(go);
        // The enemy is already queued, so the idle count stays 1; queuing it twice would let two
        // callers receive the same object.
        pool.ReturnToPool(go);
        Assert.Equal(1, pool.IdleCount(Grunt));
        pool.ReturnToPool(null);
        Assert.Equal(0, y.World.Log.Exceptions);
    }

    [Theory]
    [InlineData("Arena Grunt(Clone)", "Arena Grunt")]
    [InlineData("  Arena Grunt(Clone)(Clone) ", "Arena Grunt")]
    [InlineData("Arena Grunt", "Arena Grunt")]
    public void The_key_of_an_enemy_is_its_name_without_clone_marks(string name, string key)
    {
        // KeyOf is static and works from the object's name, so no manager is needed. The second
        // case shows that outer spaces and repeated clone marks are all removed.
        var y = new PoolYard(null);
        var go = y.World.CreateObject(name);
        Assert.Equal(key, EnemyPoolManager.KeyOf(go));
    }

    [Fact]
    public void A_spawn_once_kind_waits_for_its_cooldown()
    {
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Gunner, 1, once: true, cooldown: 10f)));
        var pool = y.Pool!;
        Assert.NotNull(pool.GetFromPool(Vector3.Zero));
        y.Seconds(5f);
        // Issued at 0 s with a cooldown of 10 s: refused at 5 s, allowed again at 10.1 s. The test
        // never returns the first enemy, so the last request succeeds although the single prepared
        // one is still out.
        Assert.Null(pool.GetFromPool(Vector3.Zero));
        Assert.Equal(1, y.Count("[" + Gunner + "] spawn skipped (cooldown active)"));
        Assert.Null(pool.GetFromPool(Vector3.Zero, availableOnly: true)); // nothing else to draw
        y.Seconds(5.1f);
        Assert.NotNull(pool.GetFromPool(Vector3.Zero));
    }

    [Fact]
    public void Without_kinds_or_manager_nothing_is_handed_out_and_dead_enemies_are_parked()
    {
        // A manager without records hands out nothing and reports that it never can.
        var y = new PoolYard((w, p) => { });
        Assert.Null(y.Pool!.GetFromPool(Vector3.Zero));
        Assert.False(y.Pool.CanEverSpawn());

        var bare = new PoolYard(null);
        var e = bare.World.Instantiate(bare.World.Templates.Get(ArenaContent.Grunt)!, Vector3.Zero, Quaternion.Identity).GetComponent<EnemyGeneral>()!;
        bare.Host.Step(2);
        e.TakeDamage(1000f);
        bare.Seconds(6.1f);
        // With no pool to return to, the dead enemy is switched off after its 6 s but not
        // destroyed.
        Assert.True(e.GameObject.Exists());
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays_the_instance()
    {
        EnemyPoolManager? second = null;
        // The extra callback runs after the first manager has been created, which makes this one
        // the late arrival that has to give way.
        var y = new PoolYard((w, p) => p.enemyPools.Add(PoolYard.Record(w, ArenaContent.Grunt, 1)),
            extra: w => second = w.CreateObject("Second pool").AddComponent<EnemyPoolManager>());
        y.Host.Step();
        Assert.Same(y.Pool, EnemyPoolManager.Of(y.World));
        Assert.False(second!.GameObject.Exists());
    }
}
