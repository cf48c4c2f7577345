namespace Breachline.Game.Tests;

/// <summary>The body's return to the pool six seconds after death, frame for frame, and what ends it.</summary>
public class EnemyBodyRemovalTests
{
    [Theory]
    [InlineData(1f, 360)]
    [InlineData(0.5f, 720)]
    public void The_body_goes_back_to_the_pool_six_scaled_seconds_after_death(float scale, int frames)
    {
        var y = new EnemyYard();
        var e = y.Spawn();
        y.World.Time.TimeScale = scale;
        e.TakeDamage(1000f);
        y.Host.Step(frames - 1);
        Assert.True(e.GameObject.ActiveSelf);
        y.Host.Step();
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_body_switched_off_early_and_revived_is_not_sent_back_by_its_old_removal()
    {
        var y = new EnemyYard();
        var e = y.Spawn();
        e.TakeDamage(1000f);
        y.Seconds(2f);
        e.GameObject.SetActive(false); // the pool takes it early (a wave ends, a level resets)
        e.GameObject.SetActive(true);  // and hands it out again
        Assert.False(e.isDead);
        y.Seconds(6f);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.False(e.isDead);

        e.TakeDamage(1000f); // its second death removes it as the first would have
        y.Seconds(5.9f);
        Assert.True(e.GameObject.ActiveSelf);
        y.Seconds(0.2f);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_glow_ends_after_its_own_duration_and_a_revival_clears_one_still_pending()
    {
        var y = new EnemyYard();
        y.Element(freezeStack: 10, freezeDuration: 1f, burnStack: 0);
        var e = y.Spawn(before: g => g.maxhp = 10_000f);
        e.HitByBullet(y.Bullet(1f));
        Assert.True(e.IsGlowing(out bool burn) && !burn);
        y.Host.Step(59);
        Assert.True(e.IsGlowing(out _));
        y.Host.Step();
        Assert.False(e.IsGlowing(out _));

        e.HitByBullet(y.Bullet(1f));
        Assert.True(e.IsGlowing(out _));
        e.GameObject.SetActive(false);
        e.GameObject.SetActive(true);
        Assert.False(e.IsGlowing(out _));
        e.Freezing(3f); // a new freeze right after the revival keeps its glow for its own 3 s
        y.Seconds(2f);
        Assert.True(e.IsGlowing(out _));
    }
}
