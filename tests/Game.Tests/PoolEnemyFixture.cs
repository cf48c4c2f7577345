/*
 * Builds a small scene for enemy tests and runs it up to its first step, so a test gets a world
 * whose pool has already started. The constructor registers content, describes the scene in a
 * builder, loads it and steps once; the builder fills Pool, Player and Camera on the way. The
 * remaining methods make pool records, place spawners, count log lines and advance time.
 */
using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// A walkable floor, the player with a weapon, and (optionally) an <see cref="EnemyPoolManager"/> with the
/// pool records a test asks for, by template path. The arena's enemy kinds and the patroller exist.
/// </summary>
sealed class PoolYard
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public EnemyPoolManager? Pool;
    public PlayerController? Player;
    public Camera? Camera;

    /// <summary>
    /// Passing null for pools leaves the manager out and Pool stays null; an empty callback still
    /// creates a manager, one without records.
    /// </summary>
    public PoolYard(Action<World, EnemyPoolManager>? pools, int seed = 7, Action<World>? extra = null)
    {
        Host = new HeadlessHost(seed);
        EnemyContent.Register(World);
        EnemyAiContent.Register(World);
        ArenaContent.Register(World);
        WeaponContent.Register(World);
        World.Scenes.Register("yard", w =>
        {
            YardParts.Floor(w, 40, nav: true);
            Camera = YardParts.MainCamera(w);
            var p = w.CreateObject("Player", new Vector3(0, 0, -15));
            p.Tag = "Player";
            Player = p.AddComponent<PlayerController>();
            w.CreateObject("Gun", default, p.Transform).AddComponent<PlayerGunStat>();
            if (pools is not null)
            {
                // The records are added while the scene is being built, ahead of the start-up that
                // makes the enemies from them.
                Pool = w.CreateObject("EnemyPoolManager").AddComponent<EnemyPoolManager>();
                pools(w, Pool);
            }
            extra?.Invoke(w);
        });
        Assert.True(Host.Load("yard"));
        Host.Step();
    }

    /// <summary>
    /// The template is looked up by path, so its content must be registered before this is called.
    /// </summary>
    public static EnemyPoolManager.EnemyPool Record(World w, string template, int amount, bool once = false, float cooldown = 10f) =>
        new(w.Templates.Get(template), amount, once, cooldown);

    public SpawnerEnemy Spawner(string name, Vector3 at, float yaw = 0f)
    {
        var go = World.CreateObject(name, at);
        go.Transform.Rotation = MathUtil.Yaw(yaw);
        var s = go.AddComponent<SpawnerEnemy>();
        return s;
    }

    /// <summary>
    /// Compares the whole entry text, so a line that merely contains the text is not counted.
    /// </summary>
    public int Count(string text)
    {
        int n = 0;
        foreach (var e in World.Log.Entries) if (e.Text == text) n++;
        return n;
    }

    public void Seconds(float s) => Host.RunSeconds(s);
}
