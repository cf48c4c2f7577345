using System.Collections;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Game.Allies;

/// <summary>
/// The rescue of the injured character. Using the figure's prompt records who lies there
/// (<see cref="detekijuri(GameObject)"/>). Once the boss is dead and the figure was tended, the figure gets up
/// (<see cref="bossnyamati"/>, <see cref="spawnwake"/>) and, <see cref="joinDelay"/> seconds later, the
/// ally takes the field (<see cref="spawnnpc"/>; the conversation after the fight calls it instead when
/// <see cref="joinOnBossDeath"/> is off) and its name becomes the run's <c>npc</c>. Either order works: a
/// figure tended after the boss fell gets up at once. The boss is the scene's enemy health whose behaviour
/// is a boss's. Without <see cref="needsBoss"/> (the ally reward between levels) the figure gets up as soon
/// as it is tended. Bringing the ally in twice brings one.
/// </summary>
public sealed class spawnfriend : Behaviour
{
    public const string InjuredTag = "Injured";
    const float BossSearchEvery = 0.25f;

    public GameObject? npclucas;
    public GameObject? npcvictoria;
    public GameObject? npcvincent;
    public GameObject? lucasberdiri;
    public GameObject? victoriaberdiri;
    public GameObject? vincentberdiri;
    public Transform? spawnPoint;
    /// <summary>The figure waits for a boss's death; off for a rescue with no fight.</summary>
    public bool needsBoss = true;
    /// <summary>The ally joins by itself once the figure is up (until a conversation after the fight does it).</summary>
    public bool joinOnBossDeath = true;
    /// <summary>Seconds from getting up to taking the field.</summary>
    public float joinDelay = 1.5f;
    string nama = "";
    EnemyGeneral? general;
    bool bossSudahMati;
    GameManager? gameManager;
    string npcTemp = "";
    bool wokeUp;
    bool joined;
    float searchTimer;
    GameObject? tended;
    bool tendedOne;
    readonly List<GameObject> injured = new();
    readonly List<EnemyGeneral> healths = new();

    /// <summary>The name recorded from the figure ("" until the prompt was used).</summary>
    public string Recorded => nama;
    public bool BossDead => bossSudahMati;
    public bool WokeUp => wokeUp;
    public bool Joined => joined;
    /// <summary>The standing figure, while it stands.</summary>
    public GameObject? Standing { get; private set; }
    /// <summary>The ally brought in, or null.</summary>
    public NPCKarakter? Ally { get; private set; }

    /// <summary>The rescue that laid <paramref name="figure"/> down (its spawner beside it), else the scene's first rescue.</summary>
    public static spawnfriend? Of(World world, GameObject figure)
    {
        spawnfriend? first = null;
        foreach (var rescue in world.FindObjectsOfType<spawnfriend>())
        {
            if (!first.Exists()) first = rescue;
            var spawner = rescue.GetComponent<InjuredSpawner>();
            if (spawner.Exists() && spawner.Placed == figure) return rescue;
        }
        return first;
    }

    /// <summary>Records the injured figure's name (the last figure tagged "Injured" wins).</summary>
    public void detekijuri() => detekijuri(null);

    /// <summary>Records the name of the figure tended, or without one the last figure tagged "Injured".</summary>
    public void detekijuri(GameObject? figure)
    {
        if (figure.Exists()) Record(figure);
        else
        {
            World.FindGameObjectsWithTag(InjuredTag, injured);
            foreach (var go in injured) Record(go);
            injured.Clear();
        }
        gameManager = GameManager.Instance;
        if (!needsBoss || bossSudahMati) GetUp();
    }

    void Record(GameObject go)
    {
        nama = go.Name;
        Log.Info(nama);
        npcTemp = nama;
        tended = go;
        tendedOne = true;
    }

    protected override void Update()
    {
        if (bossSudahMati || !needsBoss) return;
        if (!general.Exists())
        {
            searchTimer -= Time.DeltaTime;
            if (searchTimer > 0f) return;
            searchTimer = BossSearchEvery;
            general = FindBoss();
            if (!general.Exists()) return;
        }
        if (!general.isDead) return;
        Log.Info("Boss sudah mati, spawn NPC");
        bossSudahMati = true;
        if (nama.Length > 0) GetUp();
    }

    EnemyGeneral? FindBoss()
    {
        World.FindObjectsOfType(healths);
        EnemyGeneral? boss = null;
        foreach (var h in healths)
            if (h.IsBoss) { boss = h; break; }
        healths.Clear();
        return boss;
    }

    void GetUp()
    {
        if (wokeUp) return;
        wokeUp = true;
        bossnyamati();
        if (joinOnBossDeath) StartCoroutine(JoinLater());
    }

    IEnumerator JoinLater()
    {
        if (joinDelay > 0f) yield return Wait.Seconds(joinDelay);
        spawnnpc();
    }

    /// <summary>The injured figures go; the standing one takes their place.</summary>
    public void bossnyamati()
    {
        Log.Info("Boss sudah mati, spawn teman");
        DestroyInjured();
        spawnwake();
    }

    // The figure this rescue laid down or was told of goes; without either, every injured figure.
    void DestroyInjured()
    {
        var spawner = GetComponent<InjuredSpawner>();
        bool placedHere = spawner.Exists() && spawner.HasPlaced;
        if (tendedOne || placedHere)
        {
            // Gone already (the figure got up), it is not looked for among the others.
            if (tended.Exists()) Destroy(tended);
            if (placedHere && spawner!.Placed.Exists()) Destroy(spawner.Placed);
            return;
        }
        World.FindGameObjectsWithTag(InjuredTag, injured);
        foreach (var go in injured) Destroy(go);
        injured.Clear();
    }

    public void spawnwake()
    {
        Log.Info("Spawn NPC berdasarkan nama: " + nama);
        var template = AllyRoster.Pick(nama, lucasberdiri, victoriaberdiri, vincentberdiri);
        if (!template.Exists() || !AllyRoster.Present(spawnPoint)) return;
        Standing = Instantiate(template, spawnPoint.Position, spawnPoint.Rotation);
    }

    /// <summary>
    /// The ally joins: the run's <c>npc</c> becomes its character and the fighting figure takes the
    /// standing one's place. Once only: a second call (a second press, a second conversation end) brings
    /// no second ally. A different ally already with the run leaves.
    /// </summary>
    public void spawnnpc()
    {
        if (joined) return;
        gameManager = GameManager.Instance;
        var character = AllyRoster.CharacterIn(nama);
        if (gameManager.Exists()) gameManager.npc = character.Length > 0 ? character : npcTemp;
        Log.Info("Spawn NPC berdasarkan nama: " + nama);
        DestroyInjured();
        if (character.Length == 0) return;
        joined = true;
        if (Standing.Exists()) Destroy(Standing);
        Standing = null;
        foreach (var other in World.FindObjectsOfType<NPCKarakter>())
            if (other.GameObject.Name != character) Destroy(other.GameObject);
        var existing = AllyRoster.OnField(World, character);
        Ally = existing.Exists() ? existing : AllyRoster.Place(World, character, AllyRoster.Pick(character, npclucas, npcvictoria, npcvincent), spawnPoint);
    }
}
