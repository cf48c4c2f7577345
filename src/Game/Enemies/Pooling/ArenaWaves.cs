using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// Releases waves of pooled enemies through a set of spawners: wave n asks for
/// <c>firstWave + (n − 1) × growth</c> enemies (at most <see cref="maxWave"/>), one request every
/// <see cref="releaseInterval"/> seconds, going round the spawners. A wave is cleared when every request
/// has ended and every enemy it placed is dead; a request that placed nothing (its spawner gave up) is not
/// waited for. The next wave follows <see cref="pause"/> seconds later.
/// </summary>
public sealed class ArenaWaves : Behaviour
{
    public List<SpawnerEnemy> spawners = new();
    public int firstWave = 3;
    public int growth = 2;
    public int maxWave = 30;
    public float startDelay = 1.5f;
    public float pause = 2f;
    public float releaseInterval = 0.25f;
    /// <summary>Called once for each enemy the first time it comes out (the arena dresses kinds built elsewhere).</summary>
    public Action<GameObject>? firstOut;
    readonly HashSet<GameObject> seen = new();

    readonly List<EnemyGeneral> alive = new();
    Action<SpawnerEnemy, GameObject>? onSpawned;
    int wave;
    int toRelease;
    int nextSpawner;
    float timer;
    bool waiting = true;

    /// <summary>The wave under way (0 before the first).</summary>
    public int Wave => wave;
    /// <summary>Enemies of the current wave still alive.</summary>
    public int Alive => alive.Count;
    /// <summary>Enemies of the wave not yet asked for.</summary>
    public int ToRelease => toRelease;
    /// <summary>Enemies killed in all waves.</summary>
    public int Kills { get; private set; }
    public int WavesCleared { get; private set; }
    public bool Between => waiting;

    public int SizeOf(int n) => Math.Min(maxWave, firstWave + (n - 1) * growth);

    protected override void Start()
    {
        onSpawned = OnSpawned;
        for (int i = 0; i < spawners.Count; i++)
            if (spawners[i].Exists()) spawners[i].Spawned += onSpawned;
        timer = startDelay;
    }

    protected override void OnDestroy()
    {
        if (onSpawned is null) return;
        for (int i = 0; i < spawners.Count; i++)
            if (spawners[i].Exists()) spawners[i].Spawned -= onSpawned;
    }

    void OnSpawned(SpawnerEnemy spawner, GameObject enemy)
    {
        if (firstOut is not null && seen.Add(enemy)) firstOut(enemy);
        var eg = enemy.GetComponent<EnemyGeneral>();
        if (eg.Exists() && !alive.Contains(eg)) alive.Add(eg);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = alive.Count - 1; i >= 0; i--)
        {
            var e = alive[i];
            if (!e.Exists() || e.isDead || !e.GameObject.ActiveInHierarchy)
            {
                if (e.Exists() && e.isDead) Kills++;
                alive.RemoveAt(i);
            }
        }

        if (waiting)
        {
            timer -= dt;
            if (timer > 0f) return;
            waiting = false;
            wave++;
            toRelease = SizeOf(wave);
            timer = 0f;
            Log.Info($"Wave {wave}: {toRelease} enemies");
        }

        if (toRelease > 0)
        {
            timer -= dt;
            if (timer <= 0f && spawners.Count > 0)
            {
                var s = spawners[nextSpawner % spawners.Count];
                nextSpawner++;
                toRelease--;
                timer = releaseInterval;
                if (s.Exists()) s.SpawnEnemy();
            }
            return;
        }

        for (int i = 0; i < spawners.Count; i++)
            if (spawners[i].Exists() && spawners[i].Pending > 0) return;
        if (alive.Count > 0) return;
        WavesCleared++;
        Log.Info($"Wave {wave} cleared");
        waiting = true;
        timer = pause;
    }
}
