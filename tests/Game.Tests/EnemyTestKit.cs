using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// A floor tagged "floor", the player's weapon (a <see cref="PlayerGunStat"/> under an object tagged
/// "Player" with a <see cref="PlayerController"/>, or none), and enemies cloned from the templates.
/// </summary>
sealed class EnemyYard
{
    public readonly HeadlessHost Host = new(seed: 7);
    public World World => Host.World;
    public PlayerGunStat? Gun;
    public PlayerController? Player;

    public EnemyYard(int weaponLevel = 1, bool weapon = true, Action<World>? extra = null)
    {
        EnemyContent.Register(World);
        WeaponContent.Register(World);
        World.Scenes.Register("yard", w =>
        {
            YardParts.Floor(w, 40, nav: false);
            if (weapon)
            {
                var p = w.CreateObject("Player", new Vector3(0, 0, -20));
                p.Tag = "Player";
                Player = p.AddComponent<PlayerController>();
                Gun = w.CreateObject("Gun", default, p.Transform).AddComponent<PlayerGunStat>();
                Gun.lvlWeapon = weaponLevel;
            }
            extra?.Invoke(w);
        });
        Assert.True(Host.Load("yard"));
        Host.Step();
        if (Gun.Exists()) Gun.lvlWeapon = weaponLevel; // the weapon's own start takes the run's level
    }

    /// <summary>An enemy from a template at a position, started (two frames stepped).</summary>
    public EnemyGeneral Spawn(string template = EnemyContent.Target, Vector3 at = default, Action<EnemyGeneral>? before = null)
    {
        var go = World.Instantiate(World.Templates.Get(template)!, at, Quaternion.Identity);
        var e = go.GetComponent<EnemyGeneral>()!;
        before?.Invoke(e);
        Host.Step(2);
        return e;
    }

    /// <summary>A bullet of the weapon (not flying) that a test hands to the enemy.</summary>
    public Bullet Bullet(float damage)
    {
        var b = World.CreateObject("Test Bullet", new Vector3(0, 1, -5)).AddComponent<Bullet>();
        b.GameObject.Tag = "Bullet";
        b.gun = Gun;
        b.damage = damage;
        return b;
    }

    /// <summary>Sets the weapon's element values to one element's.</summary>
    public void Element(int freezeStack = 0, float freezeDuration = 0f, int burnStack = 0, float burnDps = 0f, float burnDuration = 0f, float crit = 0f, float elect = 0f, float electDmg = 0f)
    {
        Gun!.elementValues = new ElementValues
        {
            freezeStack = freezeStack, freezeDuration = freezeDuration, burnStack = burnStack, burnDps = burnDps, burnDuration = burnDuration,
            critChance = crit, electChance = elect, electDmg = electDmg, electChain = Gun.elementValues.electChain,
        };
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public int Exceptions => World.Log.Exceptions;
}
