using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// The enemy yard with the scene's effect manager (hit effects, bolts, trails) and walls on the "Wall"
/// layer where a test asks for them. <see cref="Strike"/> hits an enemy with a blue bullet that always
/// starts a chain and follows the bolt's jumps.
/// </summary>
sealed class ElementYard
{
    public readonly EnemyYard Yard;
    public World World => Yard.World;
    public HeadlessHost Host => Yard.Host;
    public FXManager Fx => FXManager.Of(World)!;
    /// <summary>The enemies the bolts struck, in order.</summary>
    public readonly List<EnemyGeneral> Struck = new();

    public ElementYard(bool manager = true, bool pools = false, params (Vector3 center, Vector3 size)[] walls)
    {
        GameLayers.Register();
        Yard = new EnemyYard(extra: w =>
        {
            if (pools) WeaponContent.AddPools(w, playerBullets: 4, effects: 4);
            else if (manager) ElementContent.AddManager(w);
            foreach (var (center, size) in walls) YardParts.Wall(w, center, size, nav: false);
        });
    }

    public EnemyGeneral Enemy(float x, float z, float health = 1000f) =>
        Yard.Spawn(at: new Vector3(x, 0, z), before: e => e.Setup("mele", health, 0f, e.Effects));

    /// <summary>
    /// A blue hit on <paramref name="first"/> that starts a bolt of <paramref name="chain"/> jumps and
    /// <paramref name="damage"/> per hit; <see cref="Struck"/> lists the enemies it strikes, in order.
    /// </summary>
    public ElectBolt? Strike(EnemyGeneral first, int chain, float damage = 10f)
    {
        Yard.Element(elect: 1f, electDmg: damage);
        Yard.Gun!.elementValues.electChain = chain;
        var bullet = Yard.Bullet(0f);
        bullet.Transform.Position = new Vector3(first.Transform.Position.X, 1f, first.Transform.Position.Z - 0.5f);
        Struck.Clear();
        first.HitByBullet(bullet);
        Struck.Add(first); // the first strike happens inside the hit
        var bolt = first.LastBolt;
        if (bolt.Exists() && bolt.GameObject.ActiveSelf) bolt.Struck += (_, e) => Struck.Add(e);
        return bolt;
    }

    public void Seconds(float s) => Host.RunSeconds(s);
}
