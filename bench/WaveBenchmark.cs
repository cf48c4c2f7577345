using System.Globalization;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Economy;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// The "sandbox_arena" scene with its waves going round without end: every enemy that comes out is killed
/// 0.4 s later (the whole death: kill count, loot drop, fall, body removal, the pool taking it back 6 s
/// later), so waves are cleared and the next ones spawn from the pool, about four kills and four spawns a
/// second. The player is kept alive and the drops are taken (as pickups) within a second. Warmed up until every pooled enemy has been out once (the arena
/// dresses each on its first way out), then measured.
/// </summary>
public static class WaveBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(9);
        world.Log.Capture = false;
        GameContent.Register(world);
        RunSetup.Of(world).Character = Characters.Default.Name;
        world.Scenes.LoadNow(SandboxArena.SceneName);
        world.Time.MaximumDeltaTime = 0f;
        // Four kills a second with each body lying 6 s keep about 26 enemies out of the pool, drawn at random
        // among the kinds: a kind of 6 can run dry and the pool then makes one more. Ten of each, made with
        // the level, cover it.
        foreach (var record in EnemyPoolManager.Of(world)!.enemyPools) record.amount = Math.Max(record.amount, 10);
        var killer = world.CreateObject("Killer").AddComponent<Killer>();
        var pool = EnemyPoolManager.Of(world)!;
        var waves = world.FindObjectOfType<ArenaWaves>()!;
        int warm = 0, maxWarm = quick ? 18000 : 36000;
        // Until the waves are at their largest (the bodies lying about at their most), every pooled enemy has
        // been out once and no kind's queue has run dry for 2 minutes (the pool makes an enemy when one has).
        int fullWave = 1;
        while (waves.SizeOf(fullWave) < waves.maxWave) fullWave++;
        int quiet = 0, lastCreated = pool.Created;
        while (warm < maxWarm && (waves.Wave < fullWave + 2 || killer.FirstOuts < pool.Created || quiet < 7200))
        {
            world.Frame(1f / 60f);
            warm++;
            quiet = pool.Created == lastCreated ? quiet + 1 : 0;
            lastCreated = pool.Created;
        }
        Console.WriteLine($"  warmed up for {warm} frames: {killer.FirstOuts} of {pool.Created} pooled enemies out once, wave {waves.Wave}");
        int kills = killer.Kills, spawns = killer.Spawns, created = pool.Created, wave = waves.Wave;
        int frames = quick ? 1800 : 7200;
        var r = FrameBenchmarks.MeasureWithSolver("waves", world, frames, out double solver);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  measured: {killer.Kills - kills} kills, {killer.Spawns - spawns} spawns, waves {wave + 1}-{waves.Wave}, enemies made {pool.Created - created}, exceptions {world.Log.Exceptions}"));
        return r with
        {
            Name = $"waves (kills and wave spawns from the pool in the arena; {FrameBenchmarks.SolverShare(solver)})",
            // Kills, deaths, drops, body removals, returns to the pool and spawns make nothing. What is left
            // (2.6 B/frame: one short string a kill, about 40 B) is the HUD's kill counter writing the new count;
            // a frame without a kill makes nothing.
            BytesBudget = 4,
            SolverBudget = 1,
        };
    }

    /// <summary>Kills each enemy 0.4 s after it came out and keeps the player alive.</summary>
    sealed class Killer : Behaviour
    {
        const float Lifetime = 0.4f;
        readonly List<EnemyGeneral> enemies = new(128);
        readonly Dictionary<EnemyGeneral, float> outSince = new(128);
        readonly HashSet<EnemyGeneral> seen = new(128);
        PlayerController? player;
        public int Kills, Spawns, FirstOuts;
        int frame;

        protected override void Update()
        {
            if (!player.Exists())
            {
                var go = World.FindWithTag("Player");
                player = go.Exists() ? go.GetComponent<PlayerController>() : null;
            }
            if (player.Exists()) player.SetHealth(1e9f, 1e9f, 50f, 50f);
            // The drops are taken a second after they fell, as if picked up.
            var loot = LootPool.Of(World);
            if (loot.Exists() && ++frame % 60 == 0)
                foreach (var data in loot.lootPools)
                    for (int i = 0; i < data.poolList.Count; i++)
                        if (data.poolList[i] is { ActiveSelf: true } drop) LootPool.Taken(drop);
            enemies.Clear();
            World.FindObjectsOfType(enemies);
            float now = Time.Now;
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (e.isDead) { outSince.Remove(e); continue; }
                if (!outSince.TryGetValue(e, out float since))
                {
                    outSince[e] = now;
                    Spawns++;
                    if (seen.Add(e)) FirstOuts++;
                    continue;
                }
                if (now - since < Lifetime) continue;
                e.TakeDamage(1e9f);
                outSince.Remove(e);
                Kills++;
            }
        }
    }
}
