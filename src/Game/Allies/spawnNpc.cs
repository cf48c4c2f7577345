using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Allies;

/// <summary>
/// Brings the run's ally into a later level: at creation, and again whenever a scene has loaded, it
/// places the fighting template of the run's <c>npc</c> at <see cref="spawnPoint"/>, named after the
/// ally, unless an ally of that name is already on the field (so the two checks of one level bring one).
/// </summary>
public sealed class spawnNpc : Behaviour
{
    public GameObject? npclucas;
    public GameObject? npcvictoria;
    public GameObject? npcvincent;
    public Transform? spawnPoint;
    string nama = "";
    GameManager? gameManager;
    Action<Scene>? loaded;

    /// <summary>The ally this spawner placed or found, or null.</summary>
    public NPCKarakter? Ally { get; private set; }

    protected override void Awake()
    {
        loaded = OnSceneLoaded;
        World.Scenes.SceneLoaded += loaded;
        CheckAndSpawn();
    }

    protected override void OnDestroy()
    {
        if (loaded is not null) World.Scenes.SceneLoaded -= loaded;
        loaded = null;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (IsDestroyed) return;
        Log.Info("Scene loaded: " + scene.Name);
        CheckAndSpawn();
    }

    /// <summary>Places the run's ally unless there is none or it is already on the field.</summary>
    bool toldNoName;

    public void CheckAndSpawn()
    {
        gameManager = GameManager.Instance;
        var name = gameManager.Exists() ? gameManager.npc ?? "" : "";
        if (name.Length == 0)
        {
            // Told once per level: the start and the scene's loaded event both ask.
            if (!toldNoName) Log.Warning("No NPC name set in GameManager.");
            toldNoName = true;
            return;
        }
        var existing = AllyRoster.OnField(World, name);
        if (existing.Exists())
        {
            Log.Info("NPC with the same name already exists: " + name);
            Ally = existing;
            return;
        }
        Log.Info("NPC ditemukan: " + name);
        nama = name;
        spawnnpc();
    }

    /// <summary>The template the name holds, at the spawn point, named after the ally.</summary>
    public void spawnnpc()
    {
        var template = AllyRoster.Pick(nama, npclucas, npcvictoria, npcvincent);
        if (AllyRoster.CharacterIn(nama).Length == 0) return;
        Ally = AllyRoster.Place(World, nama, template, spawnPoint);
    }
}
