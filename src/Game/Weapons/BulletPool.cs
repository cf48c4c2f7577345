using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>One kind of pooled bullet: its key, template and sizes.</summary>
public sealed class BulletType
{
    public string name = "";
    public GameObject? prefab;
    /// <summary>Bullets made when the pool starts.</summary>
    public int poolSize = 10;
    /// <summary>Bullets added when the key's queue is empty (0: the key cannot grow and gives none when empty).</summary>
    public int expandSize = 10;
    /// <summary>Seconds before an issued bullet is taken back (unless a return cancelled the timers).</summary>
    public float lifetime = 5f;
}

/// <summary>
/// Every bullet of the scene, the player's and the enemies', by key. Bullets are made at start, issued
/// active and taken back inactive; nothing is destroyed. An object handed back twice is queued once:
/// a bullet that is already idle is ignored, so one bullet never serves two callers.
/// </summary>
public sealed class BulletPool : Behaviour
{
    public static BulletPool? Instance => World.Current?.Singletons.Get<BulletPool>();

    public List<BulletType> bulletTypes = new();

    readonly Dictionary<string, Queue<GameObject>> bulletPools = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> bulletPrefabMap = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> bulletExpandSizeMap = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> bulletLifetimeMap = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, PoolEntry> bulletLookup = new(ReferenceEqualityComparer.Instance);
    readonly List<PoolTimer> timers = new(512);
    bool built;

    /// <summary>True when the pool hands out bullets under that key.</summary>
    public bool Has(string key)
    {
        Build();
        return bulletPools.ContainsKey(key) && bulletPrefabMap.ContainsKey(key);
    }

    /// <summary>Idle bullets of a key (0 for an unknown key).</summary>
    public int IdleCount(string key) => bulletPools.TryGetValue(key, out var q) ? q.Count : 0;
    /// <summary>Every bullet this pool has made, idle or issued.</summary>
    public int MadeCount => bulletLookup.Count;
    /// <summary>Issued bullets whose lifetime timer still runs.</summary>
    public int PendingTimers => timers.Count;
    public bool Made(GameObject bullet) => bulletLookup.ContainsKey(bullet);
    /// <summary>Bullets of that key out of the pool now.</summary>
    public int IssuedCount(string key) => issued.GetValueOrDefault(key);
    readonly Dictionary<string, int> issued = new(StringComparer.Ordinal);
    /// <summary>Bullets of that key this pool holds (idle or issued).</summary>
    public int MadeCountOf(string key) => PoolEntry.CountOf(bulletLookup, key);

    protected override void Awake() => World.Singletons.Claim(this, DuplicateRule.FirstStays);

    protected override void Start() => Build();

    /// <summary>Builds the queues from <see cref="bulletTypes"/> (at start; later calls do nothing).</summary>
    public void Build()
    {
        if (built) return;
        built = true;
        bulletPools.Clear();
        bulletPrefabMap.Clear();
        bulletExpandSizeMap.Clear();
        bulletLifetimeMap.Clear();
        foreach (var type in bulletTypes)
        {
            if (type is null || string.IsNullOrEmpty(type.name)) continue;
            bulletPools[type.name] = new Queue<GameObject>(Math.Max(type.poolSize, 4));
            if (type.prefab.Exists()) bulletPrefabMap[type.name] = type.prefab;
            else bulletPrefabMap.Remove(type.name);
            bulletExpandSizeMap[type.name] = Math.Max(0, type.expandSize);
            bulletLifetimeMap[type.name] = type.lifetime;
            Grow(type.name, type.poolSize);
        }
    }

    /// <summary>Makes bullets of that key until at least <paramref name="total"/> exist (a room expecting a storm makes them while it loads).</summary>
    public void Reserve(string key, int total)
    {
        Build();
        int missing = total - MadeCountOf(key);
        if (missing <= 0 || !bulletPools.TryGetValue(key, out var queue)) return;
        int from = queue.Count;
        Grow(key, missing);
        // Switched on and off once, so what a bullet sets up on its first showing (its creation steps, its
        // places in the frame hooks and the physics lists) is done now, while the room loads, not in a fight.
        int i = 0;
        foreach (var bullet in queue)
        {
            if (i++ < from) continue;
            bullet.SetActive(true);
            bullet.SetActive(false);
        }
    }

    void Grow(string key, int n)
    {
        if (!bulletPrefabMap.TryGetValue(key, out var prefab) || !bulletPools.TryGetValue(key, out var queue)) return;
        for (int i = 0; i < n; i++)
        {
            var clone = Instantiate(prefab);
            clone.SetActive(false);
            bulletLookup[clone] = new PoolEntry(key) { idle = true };
            queue.Enqueue(clone);
        }
    }

    /// <summary>An active bullet of that key at the pose, or null when the key is not configured (or cannot grow).</summary>
    public GameObject? GetBullet(string bulletType, Vector3 position, Quaternion rotation)
    {
        Build();
        if (bulletType is null || !bulletPools.TryGetValue(bulletType, out var queue))
        {
            Log.Warning("Bullet type not found: " + bulletType);
            return null;
        }
        if (queue.Count == 0) Grow(bulletType, bulletExpandSizeMap.GetValueOrDefault(bulletType));
        while (queue.Count > 0)
        {
            var bullet = queue.Dequeue();
            if (!bullet.Exists()) { bulletLookup.Remove(bullet); continue; } // destroyed by someone else: drop it
            var entry = bulletLookup[bullet];
            entry.idle = false;
            entry.serial++;
            issued[entry.key] = issued.GetValueOrDefault(entry.key) + 1;

            var trail = bullet.GetComponentInChildren<TrailRenderer>(true);
            if (trail.Exists())
            {
                trail.Enabled = true;
                trail.Clear();
                trail.Emitting = true;
            }
            bullet.Transform.Position = position;
            bullet.Transform.Rotation = rotation;
            bullet.SetActive(true);
            timers.Add(new PoolTimer(bullet, entry.serial, Time.Now + bulletLifetimeMap.GetValueOrDefault(bulletType, 5f)));
            return bullet;
        }
        return null;
    }

    /// <summary>
    /// Takes a bullet back. A foreign object is destroyed; an idle one is ignored. Every pending lifetime
    /// timer of the pool is cancelled: bullets still in flight come back by range or contact.
    /// </summary>
    public void ReturnBullet(GameObject? bullet)
    {
        if (!bullet.Exists()) return;
        if (!bulletLookup.TryGetValue(bullet, out var entry))
        {
            Destroy(bullet);
            return;
        }
        if (entry.idle) return;
        timers.Clear();
        Park(bullet, entry);
    }

    void Park(GameObject bullet, PoolEntry entry)
    {
        if (!entry.idle && issued.TryGetValue(entry.key, out int n)) issued[entry.key] = n - 1;
        entry.idle = true;
        bullet.SetActive(false);
        var trail = bullet.GetComponentInChildren<TrailRenderer>(true);
        if (trail.Exists())
        {
            trail.Emitting = false;
            trail.Clear();
            trail.Enabled = false;
        }
        if (bulletPools.TryGetValue(entry.key, out var queue)) queue.Enqueue(bullet);
    }

    protected override void Update()
    {
        if (timers.Count == 0) return;
        float now = Time.Now;
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (now < t.due - 1e-6f) continue;
            timers.RemoveAt(i);
            i--;
            if (!t.obj.Exists() || !bulletLookup.TryGetValue(t.obj, out var entry) || entry.idle || entry.serial != t.serial) continue;
            ReturnBullet(t.obj); // a lifetime return cancels the other timers too, as any return does
            return;
        }
    }
}

/// <summary>Bookkeeping of one pooled object: its key, whether it is idle, and which issue it is on.</summary>
internal sealed class PoolEntry(string key)
{
    public readonly string key = key;
    public bool idle;
    public int serial;

    /// <summary>How many of a pool's objects are of that key (for sizing; not a per-frame path).</summary>
    public static int CountOf(Dictionary<GameObject, PoolEntry> lookup, string key)
    {
        int n = 0;
        foreach (var e in lookup.Values) if (e.key == key) n++;
        return n;
    }
}

internal readonly record struct PoolTimer(GameObject obj, int serial, float due, string key = "");
