using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Weapons;

namespace Breachline.Game.Enemies;

/// <summary>
/// The chain-lightning bolt. It hits an enemy (the bolt's damage and the "elect" effect), then looks
/// around itself (a capsule from <see cref="point1"/> to <see cref="point2"/> of <see cref="radius"/> on
/// <see cref="layerMask"/>) for the nearest other enemy that no wall (<see cref="wallLayerMask"/>) hides
/// from the one just hit, flies there at <see cref="speed"/> with a fresh trail and hits it, and so on for
/// <see cref="chain"/> jumps. When nothing new is in reach it may go back to an enemy it already hit, so
/// two enemies side by side take turns. It is removed when its jumps are used up, when no target is left,
/// when nothing is around it, 6 s after a jump started, 2 s after it was first seen standing still before
/// its first arrival, or when the enemy it flies to is gone.
/// </summary>
public sealed class ElectBolt : Behaviour
{
    public const float JumpTimeout = 6f;
    public const float StillTimeout = 2f;
    public const float ElectSeconds = 1f;

    public Vector3 point1 = new(0, 1, 0);
    public Vector3 point2 = new(0, -1, 0);
    public float radius = 0.5f;
    public int layerMask;
    public int wallLayerMask;
    public float speed = 5f;
    Transform? getTarget;
    public float dmg;
    public int chain;
    bool onMove;
    readonly List<Transform> hitList = new(16);
    readonly List<Transform> targetList = new(16);
    readonly List<Transform> candidates = new(16);
    public GameObject? trailPrefab;
    Vector3 lastPos;
    bool onDestroy;

    readonly Collider[] found = new Collider[32];
    int hits;

    public Transform? Target => getTarget;
    public bool IsMoving => onMove;
    /// <summary>Enemies hit, in order (one entry per visit; an enemy hit twice is listed twice).</summary>
    public int Hits => hits;
    public IReadOnlyList<Transform> HitList => hitList;
    /// <summary>Set before the bolt's first hit by whoever creates it; the enemy it starts on.</summary>
    public Transform? StartTarget { set => getTarget = value; }
    /// <summary>Raised on every hit with the enemy hit (views follow the jumps); cleared when the bolt is shown again.</summary>
    public event Action<ElectBolt, EnemyGeneral>? Struck;

    /// <summary>A recycled bolt starts fresh: nothing hit, not flying, not due for removal.</summary>
    protected override void OnEnable()
    {
        hitList.Clear();
        targetList.Clear();
        onMove = false;
        onDestroy = false;
        hits = 0;
        lastPos = Transform.Position;
        Struck = null; // a recycled bolt's listeners were the earlier showing's
    }

    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy && !IsDestroyed) return;
        CancelInvoke();
    }

    protected override void Start() => lastPos = Transform.Position;

    public void Spawn(Transform _target)
    {
        getTarget = _target;
        HitElect(_target);
    }

    public void HitElect(Transform target)
    {
        CancelInvoke();
        if (!Alive(target))
        {
            DestroyObj();
            return;
        }
        hitList.Add(target);
        var enemy = EnemyOf(target);
        if (enemy.Exists())
        {
            hits++;
            enemy.TakeDamage(dmg);
            enemy.Shocked(ElectSeconds * 0.5f);
            enemy.ShowEffect("elect", ElectSeconds);
            Struck?.Invoke(this, enemy);
        }
        else Log.Warning("ElectBolt: " + target.GameObject.Name + " carries no EnemyGeneral; it takes no damage.");

        if (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(0);
            child.SetParent(null, true);
            var trail = child.GameObject.GetComponent<ElectricTrail>();
            if (trail.Exists()) trail.isActive = false;
        }

        if (chain <= 0) DestroyObj();
        else CheckCol();
    }

    /// <summary>The enemy health of a hit object: on it, or on the object above it (a collider on a child of the enemy).</summary>
    static EnemyGeneral? EnemyOf(Transform t)
    {
        var eg = t.GameObject.GetComponent<EnemyGeneral>();
        return eg.Exists() ? eg : t.GameObject.GetComponentInParent<EnemyGeneral>();
    }

    void CheckCol()
    {
        var p = Transform.Position;
        int n = Physics.OverlapCapsule(p + point1, p + point2, radius, found, layerMask);
        targetList.Clear();
        for (int i = 0; i < n; i++)
        {
            // Each enemy counts once, by the object that carries its health (a child collider stands for it).
            var eg = EnemyOf(found[i].Transform);
            var t = eg.Exists() ? eg.Transform : found[i].Transform;
            if (!targetList.Contains(t)) targetList.Add(t);
            found[i] = null!;
        }
        if (targetList.Count == 0)
        {
            DestroyObj();
            return;
        }
        FindChain();
    }

    void FindChain()
    {
        candidates.Clear();
        for (int i = 0; i < targetList.Count; i++)
            if (!hitList.Contains(targetList[i])) candidates.Add(targetList[i]);
        if (candidates.Count == 0)
        {
            for (int i = 0; i < hitList.Count; i++)
            {
                if (!targetList.Contains(hitList[i])) continue;
                candidates.Add(hitList[i]);
                hitList.RemoveAt(i);
                break;
            }
        }

        Transform? next = null;
        float best = 100_000_000f;
        var from = getTarget;
        if (from is not null && Alive(from))
        {
            var origin = new Vector3(from.Position.X, Transform.Position.Y, from.Position.Z);
            for (int i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                if (c == from || !Alive(c)) continue;
                var flat = new Vector3(c.Position.X - origin.X, 0f, c.Position.Z - origin.Z);
                float d = flat.Length();
                if (d > 1e-5f && Physics.Raycast(origin, flat / d, d, wallLayerMask)) continue;
                if (d < best)
                {
                    best = d;
                    next = c;
                }
            }
        }
        candidates.Clear();

        if (next is null)
        {
            DestroyObj();
            return;
        }
        getTarget = next;
        chain--;
        if (trailPrefab.Exists())
        {
            var fx = FXManager.Of(World);
            var trail = fx.Exists()
                ? fx.Take(trailPrefab, Transform.Position, Transform.Rotation)
                : World.Instantiate(trailPrefab, Transform.Position, Transform.Rotation);
            trail.Transform.SetParent(Transform, false);
            trail.Transform.LocalPosition = Vector3.Zero;
            trail.Name = "trail";
        }
        Invoke(nameof(DestroyObj), JumpTimeout);
        onMove = true;
    }

    protected override void Update()
    {
        if (onMove)
        {
            if (getTarget is null || !Alive(getTarget) || !getTarget.GameObject.ActiveInHierarchy)
            {
                DestroyObj(); // the enemy flown to went back to its pool or was removed
                return;
            }
            var p = Transform.Position;
            var goal = new Vector3(getTarget.Position.X, p.Y, getTarget.Position.Z);
            Transform.Position = MathUtil.MoveTowards(p, goal, speed * Time.DeltaTime);
            if (Vector3.Distance(Transform.Position, goal) < 0.001f)
            {
                onMove = false;
                HitElect(getTarget);
                if (!GameObject.ActiveSelf || IsDestroyed) return;
            }
        }
        if (!onDestroy)
        {
            if (Vector3.Distance(Transform.Position, lastPos) < 0.1f)
            {
                onDestroy = true;
                Invoke(nameof(StillTooLong), StillTimeout);
            }
            // Moving: only the still-standing removal is called off; the 6 s jump limit stays.
            else CancelInvoke(nameof(StillTooLong));
        }
        lastPos = Transform.Position;
    }

    static bool Alive(Transform? t) => t is not null && t.GameObject.Exists();

    void StillTooLong() => DestroyObj();

    /// <summary>Removes the bolt: back to the effect manager that made it, or destroyed. Its trail lets go and fades on its own.</summary>
    public void DestroyObj()
    {
        CancelInvoke();
        onMove = false;
        if (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(0);
            child.SetParent(null, true);
            var trail = child.GameObject.GetComponent<ElectricTrail>();
            if (trail.Exists()) trail.isActive = false;
        }
        if (GameObject.ActiveSelf && !IsDestroyed) FXManager.Remove(GameObject);
    }
}
