using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// A flat 40 x 40 m walkable floor with the real player (a character from its template, standing still)
/// its weapon, and the melee templates of the game, optionally a camera shake; frame-by-frame helpers.
/// </summary>
internal sealed class MeleeArena
{
    public readonly HeadlessHost Host = new();
    public World W => Host.World;
    public PlayerController P = null!;

    public static MeleeArena Make(bool withShake = true)
    {
        var a = new MeleeArena();
        PlayerTemplates.Register(a.W);
        WeaponContent.Register(a.W);
        MeleeContent.Register(a.W);
        a.W.Scenes.Register("melee", w =>
        {
            YardParts.Floor(w, 40, nav: true, tag: null);
            if (withShake)
            {
                var cam = w.CreateObject("Main Camera", new Vector3(0, 14, -10));
                cam.Tag = "MainCamera";
                cam.AddComponent<Camera>();
                cam.AddComponent<ScreenShake>();
            }
            var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
            gm.ChooseCharacter("Lucas");
            a.P = PlayerTemplates.Spawn(w, "Lucas", new Vector3(0, 0, -15))!;
            // The enemies' health starts once it finds the player's weapon.
            if (!a.P.GetComponentInChildren<PlayerGunStat>().Exists()) w.CreateObject("Gun", default, a.P.Transform).AddComponent<PlayerGunStat>();
        });
        Assert.True(a.Host.Load("melee"));
        a.Host.Step();
        return a;
    }

    /// <summary>An enemy of a template at a position facing yaw, with no patrol.</summary>
    public T Spawn<T>(string template, Vector3 at, float yaw = 0f) where T : EnemyAI =>
        (T)Live.OrFail(MeleeContent.Spawn(W, template, at, yaw), "no template " + template);

    public void PlacePlayer(Vector3 at) => P.Transform.Position = at;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Steps until <paramref name="done"/> holds (true) or <paramref name="maxSeconds"/> pass (false).</summary>
    public bool Until(Func<bool> done, float maxSeconds) => Host.StepUntil(done, maxSeconds);

    public static Collider HitCollider(EnemyAI ai) => ai switch
    {
        WoodenEnemyAI w => w.woodColl!,
        MeleeEnemyAI m => m.meleeCollider!,
        DogEnemyAI d => d.meleeCollider!,
        _ => throw new ArgumentException("not a melee kind"),
    };

    public static int SwingCount(EnemyAI ai) => ai switch
    {
        MeleeEnemyAI m => m.Swings,
        DogEnemyAI d => d.Bites,
        _ => 0,
    };

    public static bool SwingOpen(EnemyAI ai) => ai switch
    {
        MeleeEnemyAI m => m.SwingOpen,
        DogEnemyAI d => d.SwingOpen,
        _ => false,
    };
}
