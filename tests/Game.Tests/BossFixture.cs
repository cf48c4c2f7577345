using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Bosses;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// The player (Lucas, at the origin) on a walkable 60 × 60 m floor with the weapon pools, and the trapper
/// from its template, by default 10 m north facing the player. The player is made sturdy (what is tested
/// is the boss, not whether the player survives it).
/// </summary>
internal sealed class BossArena
{
    public RangedArena R = null!;
    public World W => R.W;
    public HeadlessHost Host => R.Host;
    public PlayerController P => R.P;
    public MiniBoss Boss = null!;
    public LineBeamBoss Gun => Boss.ceknembak!;
    public EnemyGeneral Health => Boss.cekstatus!;

    public static BossArena Make(Vector3? bossAt = null, float yaw = 180f, bool sight = true, bool pools = true, bool turning = true,
        params (Vector3 At, Vector3 Size)[] walls)
    {
        var a = new BossArena();
        a.R = RangedArena.Make(pools, walls);
        BossContent.Register(a.W);
        var t = a.W.Templates.Get(BossContent.MiniBossTemplate)!;
        var go = a.W.Instantiate(t, bossAt ?? new Vector3(0, 0, 10), MathUtil.Yaw(yaw));
        a.Boss = go.GetComponent<MiniBoss>()!;
        a.Boss.canRotate = turning;
        a.Gun.Enabled = sight;
        // The enemies' health starts once it finds the player's weapon.
        if (!a.P.GetComponentInChildren<PlayerGunStat>().Exists()) a.W.CreateObject("Gun", default, a.P.Transform).AddComponent<PlayerGunStat>();
        a.P.SetHealth(10_000f, 10_000f, 0f, 0f);
        a.Host.Step(2);
        return a;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until the condition holds (false after <paramref name="seconds"/>).</summary>
    public bool Until(Func<bool> done, float seconds) => Host.StepUntil(done, seconds);

    /// <summary>Puts the player somewhere at rest.</summary>
    public void PlayerTo(Vector3 at)
    {
        var body = P.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = Vector3.Zero;
        P.Transform.Position = at;
    }

    /// <summary>Lets the boss's health start (it waits for the player's weapon) and its first 2 s of turning pass.</summary>
    public void Settle() => Seconds(2.2f);

    public List<GameObject> ActiveShots(string key)
    {
        var list = new List<GameObject>();
        foreach (var b in W.FindObjectsOfType<EnemyBullet>())
            if (b.GameObject.Name.Contains(key, StringComparison.Ordinal) && b.Mode == "range") list.Add(b.GameObject);
        return list;
    }
}
