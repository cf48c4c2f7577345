using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>
/// A floor, a run state, the weapon pools (for the coin's and the crate's effects), the level's loot pool
/// and a stand-in for the player: a kinematic capsule tagged "Player" that tests move about.
/// </summary>
sealed class LootYard
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public LootPool Pool = null!;
    public GameManager Gm = null!;
    public GameObject Player = null!;

    public LootYard(int seed = 7, Action<World>? extra = null, bool pool = true)
    {
        Host = new HeadlessHost(seed);
        GameLayers.Register();
        WeaponContent.Register(World);
        PickupContent.Register(World);
        LootContent.Register(World);
        EnemyContent.Register(World);
        World.Scenes.Register("yard", w =>
        {
            YardParts.Floor(w, 40, nav: false);
            Gm = GameManagerFactory.Create(w, "Lucas");
            WeaponContent.AddPools(w, playerBullets: 2, effects: 4);
            if (pool) Pool = LootContent.AddPool(w, coins: 4, supplies: 2, weapons: 1);
            Player = w.CreateObject("Player", Away);
            Player.Tag = "Player";
            var body = Player.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var capsule = Player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            extra?.Invoke(w);
        });
        Assert.True(Host.Load("yard"));
        Host.Step();
    }

    /// <summary>Where the stand-in waits, out of everyone's reach.</summary>
    public static readonly Vector3 Away = new(15, 0, -15);

    public long FixedSteps => World.Time.FixedStepCount;

    /// <summary>Runs whole frames until at least <paramref name="n"/> more physics steps have run.</summary>
    public void StepFixed(int n)
    {
        long target = FixedSteps + n;
        while (FixedSteps < target) Host.Step();
    }

    /// <summary>Puts the stand-in at a spot and lets physics see it there.</summary>
    public void PlayerTo(Vector3 at)
    {
        Player.Transform.Position = at;
        StepFixed(2);
    }

    /// <summary>A kinematic sphere with the tag that touches what is at the spot (a bullet, fire, a charging boss).</summary>
    public GameObject Toucher(string tag, Vector3 at, float radius = 0.15f)
    {
        var go = World.CreateObject("Toucher " + tag, at);
        go.Tag = tag;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    public GameObject Place(string template, Vector3 at, float yaw = 0f)
    {
        var t = World.Templates.Get(template)!;
        return World.Instantiate(t, at + new Vector3(0, t.Transform.LocalPosition.Y, 0), MathUtil.Yaw(yaw));
    }

    public int Warnings(string text) => World.Log.Entries.Count(l => l.Level == LogLevel.Warning && l.Text == text);
    public int Errors(string text) => World.Log.Entries.Count(l => l.Level == LogLevel.Error && l.Text == text);
}
