using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>A row of a drop table: a loot name and its weight (weights need not add up to anything).</summary>
public sealed class LootEntry
{
    public string lootName = "";
    public float dropChance;

    public LootEntry() { }
    public LootEntry(string lootName, float dropChance) { this.lootName = lootName; this.dropChance = dropChance; }

    /// <summary>Reads "name:weight" (a level file's way of writing a row).</summary>
    public static bool TryParse(string text, out LootEntry entry)
    {
        entry = new LootEntry();
        if (!LootText.TrySplit(text, out var name, out var weight)) return false;
        entry = new LootEntry(name, weight);
        return true;
    }
}

/// <summary>Reads the "name:number" rows level files write for drop tables and crate lists.</summary>
static class LootText
{
    public static bool TrySplit(string text, out string name, out float number)
    {
        name = "";
        number = 0f;
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        name = text[..colon].Trim();
        return name.Length > 0 && float.TryParse(text[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out number)
            && float.IsFinite(number);
    }
}

/// <summary>
/// Drops one item of a weighted table: an enemy's loot when it dies, a chest's when it opens. Each call
/// draws exactly one row, each row as often as its weight's share of the total; a table whose weights
/// are all 0 gives nothing and says nothing. Rows of no weight (0 or less) never drop.
/// </summary>
public sealed class dropspawn : Behaviour, ILootDropper
{
    /// <summary>Where the loot appears (position and rotation); the object itself when unset.</summary>
    public Transform? spawnposisi;
    public LootEntry[] lootTable = [];

    /// <summary>The loot this object dropped last (null before the first drop or when nothing came).</summary>
    public GameObject? LastDrop { get; private set; }
    bool warnedNoPool;

    public void SpawnCoin()
    {
        LastDrop = null;
        if (lootTable is null || lootTable.Length == 0)
        {
            Log.Warning("No loot entries set for dropspawn.");
            return;
        }
        float sum = 0f;
        foreach (var e in lootTable) if (e is not null && e.dropChance > 0f) sum += e.dropChance;
        if (!(sum > 0f)) return;
        // A scene without loot draws nothing: the random stream of its fights stays as it was.
        var pool = LootPool.Of(World);
        if (!pool.Exists())
        {
            // Said once per dropper: a scene without loot would otherwise repeat it at every death.
            if (!warnedNoPool) Log.Warning("No loot pool in the scene; " + GameObject.Name + " drops nothing.");
            warnedNoPool = true;
            return;
        }
        float threshold = sum * World.Random.Value;
        float running = 0f;
        LootEntry? chosen = null;
        foreach (var e in lootTable)
        {
            if (e is null || !(e.dropChance > 0f)) continue;
            running += e.dropChance;
            chosen = e;
            if (threshold <= running) break;
        }
        // Rounding can leave the top of the range just past the last running total: the last row takes it.
        if (chosen is null) return;
        var at = spawnposisi.Or(Transform);
        LastDrop = pool.GetLoot(chosen.lootName, at.Position, at.Rotation);
    }
}
