using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// A small firing range for weapon and pool tests: the weapon pools, a wall 6 m ahead, and guns built
/// like the sandbox's stand-ins (three muzzles per gun, Victoria's second gun 0.6 m to the left).
/// </summary>
sealed class WeaponRig
{
    public readonly HeadlessHost Host = new(seed: 11);
    public World World => Host.World;
    public BulletPool Bullets => BulletPool.Instance!;
    public ExplosionPool Effects => ExplosionPool.Instance!;

    public WeaponRig(Action<World>? extra = null, bool pools = true, bool wall = true)
    {
        WeaponContent.Register(World);
        World.Scenes.Register("range", w =>
        {
            if (pools) WeaponContent.AddPools(w, playerBullets: 20, effects: 8);
            if (wall)
            {
                var go = w.CreateObject("Wall", new Vector3(0, 1, 6));
                go.Tag = "Wall";
                go.Transform.LocalScale = new Vector3(20, 2, 0.5f);
                go.AddComponent<BoxCollider>();
            }
            extra?.Invoke(w);
        });
        Assert.True(Host.Load("range"));
    }

    /// <summary>A gun at the origin facing +Z, started (one frame stepped).</summary>
    public PlayerGunStat Gun(string character, string type, string element = "yellow", Action<PlayerGunStat>? before = null)
    {
        var root = World.CreateObject("Shooter " + character, new Vector3(0, 1, 0));
        var go = World.CreateObject("Gun", default, root.Transform);
        var gun = go.AddComponent<PlayerGunStat>();
        gun.character = character;
        gun.TypeWeapon = type;
        gun.ElemenWeapon = element;
        for (int i = 0; i < 3; i++)
        {
            gun.firePoint.Add(World.CreateObject("Muzzle " + i, new Vector3(0, 0, 0.3f + 0.2f * i), go.Transform).Transform);
            gun.dualfirepoint.Add(World.CreateObject("Second " + i, new Vector3(-0.6f, 0, 0.3f + 0.2f * i), go.Transform).Transform);
        }
        var bar = World.CreateObject("Bar", new Vector3(0, 1.3f, 0), root.Transform).AddComponent<Reloadbar>();
        bar.playergunstat = gun;
        gun.reloadbar = bar;
        before?.Invoke(gun);
        Host.Step();
        return gun;
    }

    /// <summary>A gun's bar from <see cref="Gun"/> (the weapon knows it only as the magazine bar it tells).</summary>
    public static Reloadbar Bar(PlayerGunStat gun) => (Reloadbar)gun.reloadbar!;

    /// <summary>Issued (active) bullets of a key, in creation order.</summary>
    public List<Bullet> Flying(string key = "yellow")
    {
        var list = new List<Bullet>();
        foreach (var b in World.FindObjectsOfType<Bullet>())
            if (b.GameObject.Name.StartsWith("Bullet_" + key, StringComparison.Ordinal)) list.Add(b);
        return list;
    }

    public void Seconds(float s) => Host.RunSeconds(s);
}
