using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>One kind of pooled effect: its key, template and sizes.</summary>
public sealed class ExplosionType
{
    public string name = "";
    public GameObject? prefab;
    public int poolSize = 10;
    /// <summary>Effects added when the key's queue is empty (0: the key cannot grow and gives none when empty).</summary>
    public int expandSize = 10;
}

/// <summary>
/// Impact and explosion effects by key. An issued effect is shown where asked and taken back after 2 s.
/// An effect handed back twice (by its caller and by the pool's timer) is queued once, and a timer left
/// over from an earlier showing never takes back the effect's next showing.
/// </summary>
public sealed class ExplosionPool : Behaviour
{
    public const float ShowSeconds = 2f;

    public static ExplosionPool? Instance => World.Current?.Singletons.Get<ExplosionPool>();

    public List<ExplosionType> explosionTypes = new();

    readonly Dictionary<string, Queue<GameObject>> explosionPools = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> explosionPrefabMap = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> explosionExpandSizeMap = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, PoolEntry> lookup = new(ReferenceEqualityComparer.Instance);
    // Every effect is shown for the same time, so the take-backs fall due in the order they were issued.
    readonly Queue<PoolTimer> timers = new(256);
    bool built;

    public int IdleCount(string key) => explosionPools.TryGetValue(key, out var q) ? q.Count : 0;
    public int MadeCount => lookup.Count;

    protected override void Awake() => World.Singletons.Claim(this, DuplicateRule.FirstStays);

    protected override void Start() => Build();

    public void Build()
    {
        if (built) return;
        built = true;
        explosionPools.Clear();
        explosionPrefabMap.Clear();
        explosionExpandSizeMap.Clear();
        foreach (var type in explosionTypes)
        {
            if (type is null || string.IsNullOrEmpty(type.name)) continue;
            explosionPools[type.name] = new Queue<GameObject>(Math.Max(type.poolSize, 4));
            if (type.prefab.Exists()) explosionPrefabMap[type.name] = type.prefab;
            else explosionPrefabMap.Remove(type.name);
            explosionExpandSizeMap[type.name] = Math.Max(0, type.expandSize);
            Grow(type.name, type.poolSize);
        }
    }

    /// <summary>Makes effects of that key until at least <paramref name="total"/> exist (counting those out on show).</summary>
    public void Reserve(string key, int total)
    {
        Build();
        int missing = total - PoolEntry.CountOf(lookup, key);
        if (missing > 0) Grow(key, missing);
        timers.EnsureCapacity(lookup.Count);   // room for every effect on show at once
    }

    void Grow(string key, int n)
    {
        if (!explosionPrefabMap.TryGetValue(key, out var prefab) || !explosionPools.TryGetValue(key, out var queue)) return;
        for (int i = 0; i < n; i++)
        {
            var clone = Instantiate(prefab);
            clone.SetActive(false);
            lookup[clone] = new PoolEntry(key) { idle = true };
            queue.Enqueue(clone);
        }
    }

    /// <summary>Shows an effect of that key at the position (its rotation stays), or null for an unknown key.</summary>
    public GameObject? GetExplosion(string explosionType, Vector3 position)
    {
        Build();
        if (explosionType is null || !explosionPools.TryGetValue(explosionType, out var queue))
        {
            Log.Warning("Explosion type not found: " + explosionType);
            return null;
        }
        if (queue.Count == 0) Grow(explosionType, explosionExpandSizeMap.GetValueOrDefault(explosionType));
        while (queue.Count > 0)
        {
            var fx = queue.Dequeue();
            if (!fx.Exists()) { lookup.Remove(fx); continue; }
            var entry = lookup[fx];
            entry.idle = false;
            entry.serial++;
            fx.Transform.Position = position;
            fx.SetActive(true);
            timers.Enqueue(new PoolTimer(fx, entry.serial, Time.Now + ShowSeconds, explosionType));
            return fx;
        }
        return null;
    }

    /// <summary>Hides the effect and queues it again; a key the pool does not know leaves it shown.</summary>
    public void ReturnExplosion(string explosionType, GameObject? explosion)
    {
        if (!explosion.Exists() || explosionType is null || !explosionPools.TryGetValue(explosionType, out var queue)) return;
        if (lookup.TryGetValue(explosion, out var entry))
        {
            if (entry.idle) return;
            entry.idle = true;
        }
        else
        {
            // Not made here: track it from now on so a second return cannot queue it twice.
            lookup[explosion] = new PoolEntry(explosionType) { idle = true };
        }
        explosion.SetActive(false);
        queue.Enqueue(explosion);
    }

    protected override void Update()
    {
        if (timers.Count == 0) return;
        float now = Time.Now;
        while (timers.Count > 0 && now >= timers.Peek().due - 1e-6f)
        {
            var t = timers.Dequeue();
            if (t.obj.Exists() && lookup.TryGetValue(t.obj, out var entry) && !entry.idle && entry.serial == t.serial)
                ReturnExplosion(t.key, t.obj);
        }
    }
}
