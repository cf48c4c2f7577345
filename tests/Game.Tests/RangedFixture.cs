using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// The player (Lucas, from his template, at the origin) on a walkable 60 × 60 m floor with the weapon
/// pools, optional walls, and ranged enemies from their templates.
/// </summary>
internal sealed class RangedArena
{
    public PlayerArena A = null!;
    public PlayerController P => A.P;
    public World W => A.W;
    public HeadlessHost Host => A.Host;
    public BulletPool Bullets = null!;
    public ExplosionPool Effects = null!;

    public static RangedArena Make(bool pools = true, params (Vector3 At, Vector3 Size)[] walls)
    {
        var r = new RangedArena();
        r.A = PlayerArena.Make(new PlayerArena.Options
        {
            WithControls = false,
            Extra = w =>
            {
                WeaponContent.Register(w);
                RangedContent.Register(w);
                var nav = w.CreateObject("Walkable", new Vector3(0, -0.5f, 0));
                nav.Transform.LocalScale = new Vector3(60, 1, 60);
                nav.AddComponent<NavSurface>();
                foreach (var (at, size) in walls) YardParts.Wall(w, at, size, nav: true);
                if (pools) (r.Bullets, r.Effects) = WeaponContent.AddPools(w, playerBullets: 2, effects: 2);
            },
        });
        return r;
    }

    public GameObject Wall(Vector3 at, Vector3 size) => YardParts.Wall(W, at, size, nav: true);

    public RangedEnemyBase Spawn(string template, Vector3 at, float yaw = 180f) =>
        Live.OrFail(RangedContent.Spawn(W, template, at, yaw), "no template");

    /// <summary>
    /// An enemy that stands where it is put with its gun up: its behaviour is switched off (so it neither
    /// moves nor turns), the gun is on and faces along the enemy's yaw.
    /// </summary>
    public LineBeam StandingGun(string template, Vector3 at, float yaw = 180f)
    {
        var ai = Spawn(template, at, yaw);
        Host.Step();
        ai.Enabled = false;
        ai.GetComponent<NavAgent>()!.Enabled = false;
        var gun = ai.rangedWeapon!;
        gun.Enabled = true;
        return gun;
    }

    public void Seconds(float s) => Host.RunSeconds(s);
}
