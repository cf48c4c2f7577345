using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Allies;

/// <summary>
/// Lays one of the characters the player did not choose at <see cref="spawnPoint"/> as the level is
/// created, each of the two with probability one half. A character already with the run as its ally is
/// not offered again: the other one lies there.
/// </summary>
public sealed class InjuredSpawner : Behaviour
{
    public GameObject? lucasPrefab;
    public GameObject? victoriaPrefab;
    public GameObject? vincentPrefab;
    public Transform? spawnPoint;

    /// <summary>The figure laid down, or null.</summary>
    public GameObject? Placed { get; private set; }

    /// <summary>A figure was laid down (it may be gone since).</summary>
    public bool HasPlaced { get; private set; }

    protected override void Awake() => SpawnAlternateCharacter();

    public void SpawnAlternateCharacter()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists())
        {
            Log.Error("GameManager instance is not set. Please ensure GameManager is initialized before InjuredSpawner.");
            return;
        }
        var name = Choose(gm.character ?? "", gm.npc ?? "", Random.Value);
        if (name.Length == 0)
        {
            Log.Warning("No character selected in GameManager. Defaulting to Lucas.");
            name = "Lucas";
        }
        var template = AllyRoster.Pick(name, lucasPrefab, victoriaPrefab, vincentPrefab);
        if (!template.Exists() || !AllyRoster.Present(spawnPoint))
        {
            Log.Error("Missing character prefab or spawn point.");
            return;
        }
        Placed = Instantiate(template, spawnPoint.Position, spawnPoint.Rotation);
        HasPlaced = true;
    }

    /// <summary>
    /// The figure for a run of <paramref name="character"/>: of the two others, the second above one half
    /// (Victoria for Lucas, Lucas for the others), else the third; the run's ally is never chosen again.
    /// "" for a character the table does not know.
    /// </summary>
    public static string Choose(string character, string ally, float u)
    {
        var (high, low) = character switch
        {
            "Lucas" => ("Victoria", "Vincent"),
            "Victoria" => ("Lucas", "Vincent"),
            "Vincent" => ("Lucas", "Victoria"),
            _ => ("", ""),
        };
        if (high.Length == 0) return "";
        if (ally == high) return low;
        if (ally == low) return high;
        return u > 0.5f ? high : low;
    }
}
