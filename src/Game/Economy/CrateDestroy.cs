using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Economy;

/// <summary>A row of a crate's list: a loot name and its chance in percent.</summary>
public sealed class DropItem
{
    public string lootName = "";
    public float dropChancePercent;

    public DropItem() { }
    public DropItem(string lootName, float dropChancePercent) { this.lootName = lootName; this.dropChancePercent = dropChancePercent; }

    /// <summary>Reads "name:percent" (a level file's way of writing a row).</summary>
    public static bool TryParse(string text, out DropItem item)
    {
        item = new DropItem();
        if (!LootText.TrySplit(text, out var name, out var percent)) return false;
        item = new DropItem(name, percent);
        return true;
    }
}

/// <summary>
/// What may break a crate by running into it: a charging boss says whether it is charging now. The
/// bosses implement it on their object.
/// </summary>
public interface ICrateBreaker
{
    bool IsCharging { get; }
}

/// <summary>
/// A crate that breaks on the first bullet or fire that touches it (and then may drop loot), when the
/// player is thrown or walked into it, or when a charging boss runs into it (no loot either way). A
/// broken crate shows its effect from the explosion pool and is hidden for the rest of the level (its
/// collider and walkable-area obstacle go off with it); it breaks only once, however many hits reach it
/// in the same step. Hidden, not destroyed: the crate is a level object that goes with the level, and
/// taking its body out of the solver for good would grow the solver's free lists at every break.
/// </summary>
public sealed class CrateDestroy : Behaviour
{
    public string effectName = "CrateBreak";
    /// <summary>Where the effect and the loot appear (position and rotation); the crate itself when unset.</summary>
    public Transform? spawnpos;
    /// <summary>Chance, in percent, that a broken crate drops anything.</summary>
    public float dropChance = 10f;
    public string defaultLootName = "";
    public List<DropItem> otherItems = new();
    PlayerController? player;
    bool broken;

    public bool Broken => broken;
    /// <summary>What the last roll of the crate's drop gave (null when nothing).</summary>
    public GameObject? Dropped { get; private set; }

    protected override void Start() => player = World.FindObjectOfType<PlayerController>();

    protected override void OnCollisionEnter(Collision collision) => Contact(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => Contact(other.GameObject);

    void Contact(GameObject other)
    {
        if (broken || !other.Exists()) return;
        if (other.CompareTag("Bullet") || other.CompareTag("api"))
        {
            TryDropItem();
            Break();
        }
        else if (other.CompareTag("Player"))
        {
            var own = other.GetComponent<PlayerController>();
            var pc = own.Exists() ? own : player;
            if (pc.Exists() && pc.disable) Break();
        }
        else if (other.CompareTag("Enemy"))
        {
            var boss = other.GetComponent<ICrateBreaker>();
            if (boss is not null && boss.IsCharging) Break();
        }
    }

    /// <summary>Rolls the crate's drop: nothing, an item of its list, or its default item.</summary>
    public void TryDropItem()
    {
        Dropped = null;
        if (dropChance <= 0f || (string.IsNullOrEmpty(defaultLootName) && (otherItems is null || otherItems.Count == 0))) return;
        float roll = World.Random.Range(0f, 100f);
        if (roll > dropChance) return;
        var at = spawnpos.Or(Transform);
        var pool = LootPool.Of(World);
        float roll2 = World.Random.Range(0f, 100f);
        float running = 0f;
        if (otherItems is not null)
            foreach (var item in otherItems)
            {
                if (item is null) continue;
                running += item.dropChancePercent;
                if (roll2 < running)
                {
                    Dropped = Get(pool, item.lootName, at.Position, at.Rotation);
                    return;
                }
            }
        if (!string.IsNullOrEmpty(defaultLootName)) Dropped = Get(pool, defaultLootName, at.Position, Quaternion.Identity);
    }

    GameObject? Get(LootPool? pool, string name, Vector3 position, Quaternion rotation)
    {
        if (pool.Exists()) return pool.GetLoot(name, position, rotation);
        Log.Warning("No loot pool in the scene for: " + name);
        return null;
    }

    void Break()
    {
        broken = true;
        SpawnEffect();
        GameObject.SetActive(false);
    }

    /// <summary>Shows the crate's break effect (the explosion pool takes it back after 2 s).</summary>
    public void SpawnEffect()
    {
        var at = spawnpos.Or(Transform).Position;
        var effects = ExplosionPool.Instance;
        if (effects.Exists()) effects.GetExplosion(effectName, at);
    }
}
