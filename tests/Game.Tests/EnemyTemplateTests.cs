using Breachline.Engine.Animation;
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;

namespace Breachline.Game.Tests;

/// <summary>
/// Every enemy template of the game, in a flat walkable yard with the real player far off: what each
/// template carries, and how each kind's body behaves in death and after its return from the pool.
/// </summary>
public class EnemyTemplateTests
{
    /// <summary>The templates that carry an enemy's health, as the game registers them.</summary>
    static List<string> EnemyPaths(bool walkersOnly)
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        var list = new List<string>();
        foreach (var path in host.World.Templates.Paths.OrderBy(p => p, StringComparer.Ordinal))
        {
            var t = host.World.Templates.Get(path)!;
            if (!t.GetComponent<EnemyGeneral>().Exists()) continue;
            // Bosses are not pooled and carry their bar on the HUD: their own tests hold them.
            if (t.GetComponent<IEnemyBehaviour>() is { IsBoss: true }) continue;
            // The walking kinds' bodies fall under gravity; the standing kinds' are held still.
            if (walkersOnly && t.GetComponent<Rigidbody>() is not { IsKinematic: false }) continue;
            list.Add(path);
        }
        return list;
    }

    public static TheoryData<string> Templates() => new(EnemyPaths(walkersOnly: false));
    public static TheoryData<string> Walkers() => new(EnemyPaths(walkersOnly: true));

    [Fact]
    public void The_table_holds_the_five_game_kinds_the_patroller_and_the_arena_kinds()
    {
        var all = EnemyPaths(walkersOnly: false);
        foreach (var t in new[] { MeleeContent.FighterTemplate, MeleeContent.WoodenTemplate, MeleeContent.DogTemplate,
                     RangedContent.GunnerTemplate, RangedContent.ShotgunnerTemplate, EnemyAiContent.PatrollerTemplate, ArenaContent.Hunter })
            Assert.Contains(t, all);
        var walkers = EnemyPaths(walkersOnly: true);
        Assert.Contains(RangedContent.GunnerTemplate, walkers);
        Assert.Contains(ArenaContent.Hunter, walkers);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_enemy_template_carries_the_parts_of_an_enemy(string template)
    {
        var y = new KindsYard();
        var t = y.W.Templates.Get(template)!;
        var root = t.Transform;
        Assert.Equal("Enemy", t.Tag);
        Assert.Equal(GameLayers.Enemy, t.Layer);
        var eg = t.GetComponent<EnemyGeneral>()!;
        Assert.Contains(eg.TypeEnemy, new[] { "mele", "range" });
        Assert.True(eg.maxhp > 0f);
        var body = t.GetComponent<Collider>();
        Assert.True(body is { IsTrigger: false }, "the first collider is the body's");
        Assert.NotNull(t.GetComponent<Animator>()!.Controller);
        Assert.True(t.GetComponent<Animator>()!.HasParameter("dead"));
        Assert.NotNull(eg.audioSource);

        // The bar over the head, which the body removal hides.
        Assert.NotNull(eg.HealthBar);
        Assert.True(IsUnder(eg.HealthBar!.Transform, root));
        Assert.True(eg.HealthBar.Transform.LocalPosition.Y > 0.5f);

        // The effect position on the body and the four hit-effect markers under it, hidden.
        Assert.NotNull(eg.fxPos);
        Assert.True(IsUnder(eg.fxPos!, root));
        Assert.InRange(eg.fxPos!.LocalPosition.Y, 0.3f, 2f);
        Assert.NotNull(eg.Effects);
        Assert.Same(eg.fxPos, eg.Effects!.Transform);
        Assert.Equal(EnemyFx.Names.Length, eg.Effects.markers.Length);
        foreach (var m in eg.Effects.markers)
        {
            Assert.NotNull(m);
            Assert.True(IsUnder(m!.Transform, eg.fxPos));
            Assert.False(m.ActiveSelf);
        }

        // The hit feedback: a flash and the damage numbers.
        Assert.True(t.GetComponent<flashingdamage>().Exists() || t.GetComponent<EnemyFlash>().Exists(), "no flash");
        Assert.NotNull(t.GetComponent<textdamage>());
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_critical_hit_shows_its_marker_on_every_kind(string template)
    {
        var y = new KindsYard();
        var e = y.Spawn(template, new Vector3(4, 0, 4));
        var gun = y.Player.GetComponentInChildren<PlayerGunStat>()!;
        gun.criticalvalue(1f, 2f);
        var b = y.W.CreateObject("Test Bullet", new Vector3(0, 1, -5)).AddComponent<Bullet>();
        b.GameObject.Tag = "Bullet";
        b.gun = gun;
        b.damage = 1f;
        e.HitByBullet(b);
        Assert.True(e.Effects!.IsShowing("critical"));
        Assert.True(e.HealthBar!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void An_attack_asked_for_at_the_moment_of_death_does_not_pull_the_body_out_of_its_fall(string template)
    {
        var y = new KindsYard();
        var e = y.Spawn(template, new Vector3(4, 0, 4));
        var anim = e.GetComponent<Animator>()!;
        // Every swing, bite, shot and flinch the controller knows, pending as the enemy dies.
        for (int i = 0; i < anim.ParameterCount; i++)
        {
            var p = anim.GetParameter(i);
            if (p.Type == AnimatorParameterType.Trigger && !p.Name.StartsWith("dead", StringComparison.Ordinal)) anim.SetTrigger(p.Name);
            if (p.Type == AnimatorParameterType.Int && p.Name == "Slash") anim.SetInt(p.Name, 2);
        }
        e.Die();
        for (int f = 0; f < 90; f++)
        {
            y.Host.Step();
            if (f > 10) Assert.StartsWith("Dead", anim.GetCurrentStateName());
        }
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Walkers))]
    public void A_dead_body_stays_where_it_fell_and_comes_back_from_the_pool_at_rest(string template)
    {
        var y = new KindsYard();
        var e = y.Spawn(template, new Vector3(4, 0, 4));
        y.Seconds(0.5f); // settled on the floor
        var body = e.GetComponent<Rigidbody>()!;
        float fellAt = e.Transform.Position.Y;
        Assert.InRange(fellAt, -0.1f, 0.1f);

        e.TakeDamage(10_000f);
        y.Seconds(1f);
        Assert.InRange(e.Transform.Position.Y, fellAt - 0.02f, fellAt + 0.02f);
        Assert.True(y.Until(() => !e.GameObject.ActiveSelf, 6f), "the body never went back to the pool");
        Assert.InRange(e.Transform.Position.Y, fellAt - 0.02f, fellAt + 0.02f);

        // The pool hands it out again: at rest, its body as the template made it, standing on the floor.
        e.Transform.Position = new Vector3(-4, 0, 4);
        e.GameObject.SetActive(true);
        Assert.False(body.IsKinematic);
        Assert.True(body.Velocity.Length() < 0.01f, "came back moving at " + body.Velocity);
        y.Seconds(1f);
        Assert.InRange(e.Transform.Position.Y, -0.1f, 0.1f);
        Assert.False(e.isDead);
    }
}

/// <summary>A 40 x 40 m walkable floor, the run state, the real player (Lucas) 15 m south, and every template of the game.</summary>
sealed class KindsYard
{
    public readonly HeadlessHost Host = new(seed: 11);
    public World W => Host.World;
    public PlayerController Player = null!;

    public KindsYard()
    {
        GameContent.Register(W);
        W.Scenes.Register("kinds", w =>
        {
            YardParts.Floor(w, 40, nav: true);
            w.CreateObject("GameManager").AddComponent<GameManager>().ChooseCharacter("Lucas");
            Player = PlayerTemplates.Spawn(w, "Lucas", new Vector3(0, 0, -15))!;
            // The enemies' health starts once it finds the player's weapon.
            if (!Player.GetComponentInChildren<PlayerGunStat>().Exists()) w.CreateObject("Gun", default, Player.Transform).AddComponent<PlayerGunStat>();
        });
        Assert.True(Host.Load("kinds"));
        Host.Step();
    }

    /// <summary>An enemy of a template, facing away from the player, its start run.</summary>
    public EnemyGeneral Spawn(string template, Vector3 at)
    {
        var go = W.Instantiate(W.Templates.Get(template)!, at, Quaternion.Identity);
        Host.Step(2);
        return go.GetComponent<EnemyGeneral>()!;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public bool Until(Func<bool> done, float maxSeconds) => Host.StepUntil(done, maxSeconds);
}
