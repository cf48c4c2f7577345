using Breachline.Engine;

namespace Breachline.Game.Player;

/// <summary>A pickup sound by name ("heal", "shield", "speed").</summary>
public sealed class ItemSound
{
    public string ItemSounds = "";
    public AudioClip? clip;

    public ItemSound() { }
    public ItemSound(string name, AudioClip? clip)
    {
        ItemSounds = name;
        this.clip = clip;
    }
}

/// <summary>
/// On the player character: plays the pickup sounds. Builds its name → clip map at start (for a name
/// listed twice the first clip counts); a health kit plays "heal", a shield kit "shield", a stamina kit
/// "speed".
/// </summary>
public sealed class itemPlayer : Behaviour
{
    public AudioSource? ItemAudio;
    public List<ItemSound> ItemSounds = new();
    readonly Dictionary<string, AudioClip?> itemSFXMap = new(StringComparer.Ordinal);
    readonly StepTouches touches = new();

    protected override void Start() => BuildMap();

    void BuildMap()
    {
        itemSFXMap.Clear();
        foreach (var s in ItemSounds)
        {
            if (s is null) continue;
            itemSFXMap.TryAdd(s.ItemSounds ?? "", s.clip);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The kit may have removed itself on this same touch: it still counts (the engine never passes null).
        // One sound per kit and step, though the kit touches both of the character's capsules.
        if (!touches.First(other.GameObject, Time.FixedStepCount)) return;
        switch (other.GameObject.Tag)
        {
            case "Medickit": PlayItemSound("heal"); break;
            case "Shieldkit": PlayItemSound("shield"); break;
            case "Stamina": PlayItemSound("speed"); break;
        }
    }

    public void PlayItemSound(string itemName)
    {
        if (itemName is not null && itemSFXMap.TryGetValue(itemName, out var clip) && clip is not null && ItemAudio.Exists())
        {
            ItemAudio.PlayOneShot(clip);
            return;
        }
        Log.Warning("No item sound found for: " + itemName);
    }
}
