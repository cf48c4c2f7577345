using System.Globalization;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// A spawn position (this object's position and facing) with the patrol route handed to what it places.
/// Each <see cref="SpawnEnemy"/> places at most one enemy from the level's pool: a try at once, and when
/// the pool gives nothing (no manager yet, a kind on its cooldown) again every 0.2 s, three tries in all.
/// </summary>
/// <remarks>
/// A room counts one kill per spawner, so a spawner that placed nothing would keep its door shut for good.
/// After the three tries the spawner therefore says so and keeps trying every 0.2 s, drawing only among the
/// kinds off their cooldown, until an enemy is placed. Only when nothing can ever be placed (no
/// pool manager, or a pool without kinds) does it give up for good: <see cref="GaveUp"/> is raised and
/// <see cref="Shortfall"/> counts it, so whoever waits for its kill can expect one less.
/// </remarks>
public sealed class SpawnerEnemy : Behaviour
{
    public const int Attempts = 3;
    public const float RetryDelay = 0.2f;
    /// <summary>The warning when a request ends with nothing placed (nothing ever can be): name, tries.</summary>
    public const string GaveUpText = "{0} gave up after {1} attempts.";
    /// <summary>The warning when the plain tries found nothing and the spawner goes on trying: name, tries.</summary>
    public const string KeepsTryingText = "{0} found no enemy after {1} attempts; it keeps trying every 0.2 s among the kinds off their cooldown.";

    /// <summary>The route handed to the spawned enemy; empty for a standing enemy.</summary>
    public List<Vector3> patrolPoints = new();

    /// <summary>Raised when a request ends with no enemy placed and none ever can be.</summary>
    public event Action<SpawnerEnemy>? GaveUp;

    /// <summary>Raised for every enemy placed, after it was turned and given the route.</summary>
    public event Action<SpawnerEnemy, GameObject>? Spawned;

    struct Request
    {
        public int Tries;      // tries made so far
        public int Attempts;   // the tries of the plain draw
        public float Wait;     // seconds until the next try
    }

    readonly List<Request> requests = new();

    /// <summary>Enemies this spawner has placed.</summary>
    public int Placed { get; private set; }
    /// <summary>Requests that ended with nothing placed (nothing could ever be).</summary>
    public int Shortfall { get; private set; }
    /// <summary>Requests still trying.</summary>
    public int Pending => requests.Count;
    /// <summary>The last enemy this spawner placed.</summary>
    public GameObject? LastSpawned { get; private set; }

    /// <summary>Spawns one enemy here (the first try runs at once).</summary>
    public void SpawnEnemy() => TrySpawnEnemy(Attempts);

    /// <summary>One request of <paramref name="attempts"/> plain tries, 0.2 s apart.</summary>
    public void TrySpawnEnemy(int attempts)
    {
        var r = new Request { Tries = 0, Attempts = Math.Max(1, attempts) };
        if (Step(ref r)) return;
        requests.Add(r);
    }

    /// <summary>One try; true when the request is over (placed or given up for good).</summary>
    bool Step(ref Request r)
    {
        bool lastResort = r.Tries >= r.Attempts;
        var pool = EnemyPoolManager.Of(World);
        var enemy = !pool.Exists() ? null : pool.GetFromPool(Transform.Position, availableOnly: lastResort);
        r.Tries++;
        if (enemy.Exists())
        {
            Place(enemy);
            return true;
        }
        r.Wait = RetryDelay;
        return false;
    }

    void Place(GameObject enemy)
    {
        enemy.Transform.Rotation = Transform.Rotation;
        var ai = enemy.GetComponent<EnemyAI>();
        if (ai.Exists() && patrolPoints.Count > 0) ai.SetPatrolPoints(patrolPoints);
        Placed++;
        LastSpawned = enemy;
        Spawned?.Invoke(this, enemy);
    }

    protected override void Update()
    {
        if (requests.Count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            r.Wait -= dt;
            if (r.Wait > 0f) { requests[i] = r; continue; }
            if (r.Tries == r.Attempts)
            {
                // The last plain try failed and its wait is over: give up only when nothing can ever be
                // placed, and say which of the two it does.
                var pool = EnemyPoolManager.Of(World);
                if (!pool.Exists() || !pool.CanEverSpawn())
                {
                    Log.Warning(Line(ref gaveUpLine, GaveUpText, r.Attempts));
                    requests.RemoveAt(i--);
                    Shortfall++;
                    GaveUp?.Invoke(this);
                    continue;
                }
                Log.Warning(Line(ref keepsTryingLine, KeepsTryingText, r.Attempts));
            }
            if (Step(ref r)) { requests.RemoveAt(i--); continue; }
            if (r.Tries > r.Attempts)
            {
                var pool = EnemyPoolManager.Of(World);
                if (!pool.Exists() || !pool.CanEverSpawn())
                {
                    requests.RemoveAt(i--);
                    Shortfall++;
                    GaveUp?.Invoke(this);
                    continue;
                }
            }
            requests[i] = r;
        }
    }

    // The two warnings as last written, with the name and tries they were made for: a spawner that keeps
    // meeting a kind on its cooldown says the same line again without making it again.
    (string text, string name, int attempts) gaveUpLine, keepsTryingLine;

    string Line(ref (string text, string name, int attempts) kept, string format, int attempts)
    {
        string name = GameObject.Name;
        if (kept.text is null || !ReferenceEquals(kept.name, name) || kept.attempts != attempts)
            kept = (string.Format(CultureInfo.InvariantCulture, format, name, attempts), name, attempts);
        return kept.text;
    }

    /// <summary>Requests end with the object (switched off, or gone with its scene).</summary>
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed) requests.Clear();
    }
}
