using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>One loot name of the pool: its template, how many are made at the start, and the objects made.</summary>
public sealed class LootPoolData
{
    public string lootName = "";
    public GameObject? prefab;
    public int initialSize;
    public List<GameObject> poolList = new();

    public LootPoolData() { }

    public LootPoolData(string lootName, GameObject? prefab, int initialSize)
    {
        this.lootName = lootName;
        this.prefab = prefab;
        this.initialSize = initialSize;
    }
}

/// <summary>Marks an object made by a loot pool, so that whoever takes it can give it back to that pool.</summary>
public sealed class PooledLoot : Component
{
    [NoClone] public LootPool? pool;
    [NoClone] public string lootName = "";
}

/// <summary>
/// Everything the player can pick up in a level (coins, supplies, weapon offers), handed out by loot name.
/// The first pool of a level is the one others use; a second keeps running, unused. Objects are made
/// hidden at creation, handed out where asked and taken back hidden under the pool's object; a name whose
/// objects are all out makes one more (the pool grows as needed). Counts what it handed out and what was
/// picked up in this level, for the state file.
/// </summary>
public sealed class LootPool : Behaviour
{
    public List<LootPoolData> lootPools = new();

    /// <summary>Objects handed out in this level (every successful <see cref="GetLoot"/>).</summary>
    public int dropped;
    /// <summary>Pickups the player took in this level.</summary>
    public int pickedUp;

    /// <summary>The level's loot pool (the first one created; null once it is destroyed).</summary>
    public static LootPool? Instance => World.Current?.Singletons.Get<LootPool>();

    /// <summary>The loot pool of a world (the first one created), for callers that know their world.</summary>
    public static LootPool? Of(World world) => world.Singletons.Get<LootPool>();

    protected override void Awake()
    {
        World.Singletons.Claim(this, DuplicateRule.FirstStaysLaterUnused);
        foreach (var data in lootPools)
        {
            if (data is null) continue;
            if (!data.prefab.Exists())
            {
                Log.Error("LootPool prefab missing for lootName: " + data.lootName);
                continue;
            }
            data.poolList = new List<GameObject>(Math.Max(4, data.initialSize));
            for (int i = 0; i < data.initialSize; i++) data.poolList.Add(Make(data));
        }
    }

    GameObject Make(LootPoolData data)
    {
        var clone = World.Instantiate(data.prefab!, Transform);
        clone.SetActive(false);
        var mark = clone.GetOrAddComponent<PooledLoot>();
        mark.pool = this;
        mark.lootName = data.lootName;
        return clone;
    }

    /// <summary>How many objects of that name exist (out or idle); 0 for an unknown name.</summary>
    public int CountOf(string lootName)
    {
        var data = Find(lootName);
        return data is null ? 0 : data.poolList.Count;
    }

    LootPoolData? Find(string lootName)
    {
        for (int i = 0; i < lootPools.Count; i++)
            if (lootPools[i] is { } d && string.Equals(d.lootName, lootName, StringComparison.Ordinal)) return d;
        return null;
    }

    /// <summary>
    /// Hands out an object of that loot name at the position and rotation, shown; null (with a warning)
    /// when no pool has that name or its template is missing.
    /// </summary>
    public GameObject? GetLoot(string lootName, Vector3 position, Quaternion rotation)
    {
        var data = Find(lootName);
        if (data is null)
        {
            Log.Warning("No pool found for loot: " + lootName);
            return null;
        }
        GameObject? obj = null;
        var list = data.poolList;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.Exists() && !o.ActiveSelf) { obj = o; break; }
        }
        if (!obj.Exists())
        {
            if (!data.prefab.Exists()) return null; // logged at creation: this name gives nothing
            obj = Make(data);
            list.Add(obj);
        }
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        dropped++;
        return obj;
    }

    /// <summary>Takes a pickup back: hidden, under the pool's object.</summary>
    public void ReturnLoot(GameObject? obj)
    {
        if (!obj.Exists()) return;
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, true);
    }

    /// <summary>
    /// A pickup was taken: it goes back to the pool that made it, or, if no pool made it, it is removed.
    /// Counts the pickup in the level's pool.
    /// </summary>
    public static void Taken(GameObject obj)
    {
        var mark = obj.GetComponent<PooledLoot>();
        var owner = mark.Exists() && mark.pool.Exists() ? mark.pool : null;
        var counter = owner.Exists() ? owner : Of(obj.World);
        if (counter.Exists()) counter.pickedUp++;
        if (owner.Exists()) owner.ReturnLoot(obj);
        else obj.World.Destroy(obj);
    }
}

static class LootPlaces
{
    /// <summary>The spot set on a component, or its own transform when the spot is unset or its object gone.</summary>
    public static Transform Or(this Transform? spot, Transform own) =>
        spot is not null && spot.GameObject.Exists() ? spot : own;
}
