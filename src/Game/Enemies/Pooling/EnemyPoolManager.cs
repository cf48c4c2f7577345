using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// The level's enemies, made up front: every kind of <see cref="enemyPools"/> is created <c>amount</c>
/// times when the level starts and kept switched off in a queue keyed by the kind's template name. A
/// spawner asks for one (<see cref="GetFromPool(Vector3)"/>); a dead enemy comes back 6 s after its death
/// (<see cref="ReturnToPool"/>, called from the enemy's body removal). An enemy is created during play
/// only when its kind's queue has run dry.
/// </summary>
public sealed class EnemyPoolManager : Behaviour
{
    /// <summary>One kind of enemy of the level.</summary>
    public sealed class EnemyPool
    {
        /// <summary>The enemy's template; its name is the pool key.</summary>
        public GameObject? prefab;
        /// <summary>Enemies created in advance.</summary>
        public int amount;
        /// <summary>The kind may not be spawned again within <see cref="cooldownTime"/> of its last spawn.</summary>
        public bool spawnOnce;
        public float cooldownTime = 10f;

        public EnemyPool() { }

        public EnemyPool(GameObject? prefab, int amount, bool spawnOnce = false, float cooldownTime = 10f)
        {
            this.prefab = prefab;
            this.amount = amount;
            this.spawnOnce = spawnOnce;
            this.cooldownTime = cooldownTime;
        }
    }

    /// <summary>The kinds of this level, in the order the random draw indexes.</summary>
    public List<EnemyPool> enemyPools = new();

    readonly Dictionary<string, Queue<GameObject>> pools = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> lastSpawnTime = new(StringComparer.Ordinal);
    readonly Dictionary<string, EnemyPool> poolConfigs = new(StringComparer.Ordinal);
    // Enemies sitting in a queue: a second return of the same body must not queue it twice.
    readonly HashSet<GameObject> idle = new();
    readonly List<Animator> animatorScratch = new();
    // Pool keys by enemy name: every clone of a kind bears the same name, so a return builds no key.
    readonly Dictionary<string, string> keyByName = new(StringComparer.Ordinal);
    // The cooldown's warning per key, made the first time the key is skipped.
    readonly Dictionary<string, string> skipLines = new(StringComparer.Ordinal);
    bool initialized;

    /// <summary>The level's pool manager on this thread's world (null without one, or once its scene is gone).</summary>
    public static EnemyPoolManager? Instance => World.Current?.Singletons.Get<EnemyPoolManager>();

    public static EnemyPoolManager? Of(World world) => world.Singletons.Get<EnemyPoolManager>();

    /// <summary>Enemies created so far by this manager (up front and when a queue ran dry).</summary>
    public int Created { get; private set; }

    /// <summary>Enemies waiting in the queue of a key (0 for an unknown key).</summary>
    public int IdleCount(string key) => pools.TryGetValue(key, out var q) ? q.Count : 0;

    public bool HasPool(string key) => pools.ContainsKey(key);

    /// <summary>The first manager of a world stays; a later one removes its own object.</summary>
    protected override void Awake() => World.Singletons.Claim(this, DuplicateRule.FirstStays);

    protected override void Start()
    {
        if (!ReferenceEquals(Of(World), this)) return;
        InitializePool();
        DebugAnimators();
    }

    /// <summary>Creates every kind's enemies, switched off (animation and navigation too), and queues them.</summary>
    public void InitializePool()
    {
        if (initialized) return;
        initialized = true;
        for (int i = 0; i < enemyPools.Count; i++)
        {
            var record = enemyPools[i];
            if (!(record?.prefab).Exists())
            {
                Log.Warning("EnemyPoolManager: pool record " + i + " has no enemy template; skipped.");
                continue;
            }
            string key = record.prefab.Name;
            if (pools.ContainsKey(key)) continue;
            var queue = new Queue<GameObject>(Math.Max(0, record.amount));
            for (int n = 0; n < record.amount; n++)
            {
                var enemy = World.Instantiate(record.prefab, new Vector3(0f, -100f, 0f), Quaternion.Identity);
                Created++;
                enemy.SetActive(false);
                SetAnimator(enemy, false);
                SetAgent(enemy, false);
                queue.Enqueue(enemy);
                idle.Add(enemy);
            }
            pools[key] = queue;
            poolConfigs[key] = record;
        }
    }

    /// <summary>Logs how many animation controllers the scene has and how many of them are on.</summary>
    public void DebugAnimators()
    {
        animatorScratch.Clear();
        World.FindObjectsOfType(animatorScratch);
        int enabled = 0;
        for (int i = 0; i < animatorScratch.Count; i++)
            if (animatorScratch[i].Enabled) enabled++;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Total animators: {0}, Enabled: {1}", animatorScratch.Count, enabled));
        animatorScratch.Clear();
    }

    /// <summary>An enabled enemy of a randomly drawn kind at the position, or null (no kinds, or a kind on its cooldown).</summary>
    public GameObject? GetFromPool(Vector3 position) => GetFromPool(position, availableOnly: false);

    /// <summary>
    /// As <see cref="GetFromPool(Vector3)"/>; with <paramref name="availableOnly"/> the draw is made only
    /// among the kinds that are not on their cooldown (the spawners' last resort, so a room is never left
    /// waiting for an enemy that a cooled-down kind kept out).
    /// </summary>
    public GameObject? GetFromPool(Vector3 position, bool availableOnly)
    {
        if (enemyPools.Count == 0) return null;
        EnemyPool? record;
        if (!availableOnly) record = enemyPools[Random.Range(0, enemyPools.Count)];
        else
        {
            int available = 0;
            for (int i = 0; i < enemyPools.Count; i++) if (IsAvailable(enemyPools[i])) available++;
            if (available == 0) return null;
            int pick = Random.Range(0, available);
            record = null;
            for (int i = 0; i < enemyPools.Count; i++)
                if (IsAvailable(enemyPools[i]) && pick-- == 0) { record = enemyPools[i]; break; }
        }
        if (!(record?.prefab).Exists() || !record.prefab.Exists()) return null;
        string key = record.prefab.Name;
        var config = poolConfigs.TryGetValue(key, out var first) ? first : record;

        if (config.spawnOnce)
        {
            if (lastSpawnTime.TryGetValue(key, out float last) && Time.Now - last < config.cooldownTime)
            {
                if (!skipLines.TryGetValue(key, out var line)) skipLines[key] = line = "[" + key + "] spawn skipped (cooldown active)";
                Log.Warning(line);
                return null;
            }
            lastSpawnTime[key] = Time.Now;
        }

        if (pools.TryGetValue(key, out var queue))
        {
            while (queue.Count > 0)
            {
                var enemy = queue.Dequeue();
                idle.Remove(enemy);
                if (!enemy.Exists()) continue; // removed with something else: the next one serves
                enemy.Transform.Position = position;
                enemy.SetActive(true);
                SetAnimator(enemy, true);
                SetAgent(enemy, true);
                var ai = enemy.GetComponent<EnemyAI>();
                if (ai.Exists())
                {
                    ai.isPatrolling = true;
                    ai.GoToNextPatrolPoint();
                }
                return enemy;
            }
        }

        var fresh = World.Instantiate(record.prefab, position, Quaternion.Identity);
        Created++;
        fresh.SetActive(true);
        return fresh;
    }

    bool IsAvailable(EnemyPool? record)
    {
        if (!(record?.prefab).Exists() || !record.prefab.Exists()) return false;
        string key = record.prefab.Name;
        var config = poolConfigs.TryGetValue(key, out var first) ? first : record;
        return !config.spawnOnce || !lastSpawnTime.TryGetValue(key, out float last) || Time.Now - last >= config.cooldownTime;
    }

    /// <summary>
    /// True when some kind could be handed out now or once its cooldown ends (a kind with a template).
    /// A spawner that finds none gives up for good.
    /// </summary>
    public bool CanEverSpawn()
    {
        for (int i = 0; i < enemyPools.Count; i++)
            if (enemyPools[i]?.prefab is { } p && p.Exists()) return true;
        return false;
    }

    /// <summary>The pool key of an enemy: its name without "(Clone)", trimmed.</summary>
    public static string KeyOf(GameObject enemy)
    {
        string name = enemy.Name;
        return name.Contains("(Clone)", StringComparison.Ordinal) ? name.Replace("(Clone)", "", StringComparison.Ordinal).Trim() : name.Trim();
    }

    /// <summary>Takes a dead enemy back: switched off and queued, or destroyed when no queue has its key.</summary>
    public void ReturnToPool(GameObject? enemy)
    {
        if (!enemy.Exists()) return;
        if (idle.Contains(enemy)) return; // already back
        string name = enemy.Name;
        if (!keyByName.TryGetValue(name, out var key)) keyByName[name] = key = KeyOf(enemy);
        if (!pools.TryGetValue(key, out var queue))
        {
            World.Destroy(enemy);
            return;
        }
        var ai = enemy.GetComponent<EnemyAI>();
        if (ai.Exists()) ai.isActive = true;
        SetAnimator(enemy, false);
        enemy.SetActive(false);
        SetAgent(enemy, false);
        queue.Enqueue(enemy);
        idle.Add(enemy);
    }

    static void SetAnimator(GameObject enemy, bool on)
    {
        var anim = enemy.GetComponent<Animator>();
        if (anim.Exists()) anim.Enabled = on;
    }

    static void SetAgent(GameObject enemy, bool on)
    {
        var agent = enemy.GetComponent<NavAgent>();
        if (agent.Exists()) agent.Enabled = on;
    }

    protected override void OnDestroy() => World.Singletons.Release(this);
}
