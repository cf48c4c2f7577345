using System.Collections;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// The run's state from the character selection to the player's death: the character, health and shield,
/// gold, grenades, the cooldowns and boost the shop improves, the reward chosen between levels and the
/// rescued ally. Lives on a root object that survives scene loads; a newer manager replaces an older one.
/// Also runs the death sequence: music fade, lose screen, lose music, and the shutdown of the enemies.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Start values per character, in the order of the character selection (from <see cref="Characters"/>).</summary>
    public static readonly CharacterStart[] Starts = Array.ConvertAll(Characters.All, c => c.Start);

    /// <summary>
    /// Seconds a stamina kit's speed boost lasts at the start of a run (the shop lengthens it). Without a
    /// start value every run would begin at 0, and stamina kits would do nothing until the shop.
    /// </summary>
    public const float StartBoostDuration = 5f;

    /// <summary>Time scale from the player's death until the lose screen opens.</summary>
    public const float DeathTimeScale = 0.1f;

    public string character = "";
    public int weaponLvl = 1;
    public int gold;
    public string tipe = "";
    public float maxhp;
    public float currenthp;
    public float maxShield;
    public float currentshield;
    public float skillcoldown;
    public int grenadetotal;
    public float boostduration;
    public float rollcoldown;
    public bool haste;
    public bool awalgame;
    public GameObject? loseScreen;
    public AudioSource? loseBGM;
    public AudioSource? loseSFX;
    AudioSource? bgmSource;
    /// <summary>The rescued ally's name ("" while the run has none).</summary>
    public string npc = "";
    /// <summary>The name a rescue recorded, kept until the ally joins (cleared with <see cref="npc"/> when the ally leaves).</summary>
    public string npcTemp = "";

    const string StartGuardKey = "GameManager.instance";

    /// <summary>The most recently created manager (null once destroyed).</summary>
    public static GameManager? Instance => World.Current?.Singletons.Get<GameManager>();

    /// <summary>Writes the start values of a character (0 "Lucas", 1 "Victoria", 2 "Vincent") as the selection shows it.</summary>
    public void ShowCharacter(int index)
    {
        if (index < 0 || index >= Starts.Length) return;
        var s = Starts[index];
        maxhp = s.MaxHp;
        currenthp = s.MaxHp;
        maxShield = s.MaxShield;
        currentshield = 0;
        skillcoldown = s.SkillCooldown;
        rollcoldown = s.RollCooldown;
        grenadetotal = s.Grenades;
        boostduration = s.BoostDuration;
    }

    /// <summary>Shows the character and chooses it (the selection's confirm).</summary>
    public void ChooseCharacter(string name)
    {
        // Matched without regard to case; the run keeps the name as the game writes it ("lucas" is "Lucas").
        int index = Array.FindIndex(Starts, s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
        if (index >= 0) ShowCharacter(index);
        character = index >= 0 ? Starts[index].Name : name;
    }

    protected override void Awake()
    {
        if (loseScreen.Exists()) loseScreen.SetActive(false);
        FindBGMSource();
        World.Singletons.Claim(this, DuplicateRule.NewestReplaces);
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (loseScreen.Exists()) loseScreen.SetActive(false);
        if (!awalgame)
        {
            awalgame = true;
            currenthp = maxhp;
        }
        if (World.Singletons.GetKeyed(StartGuardKey).Exists()) return;
        World.Singletons.SetKeyed(StartGuardKey, this);
        World.DontDestroyOnLoad(GameObject);
    }

    public void pilihkarater(string mc) => character = mc;
    public void AddGold(int amount) { gold += amount; Changed(RunChange.Gold); }
    public void healing(float value) { currenthp = MathF.Min(currenthp + value, maxhp); Changed(RunChange.Health); }
    public void shielding(float value) { currentshield = MathF.Min(currentshield + value, maxShield); Changed(RunChange.Shield); }
    public void addmaxhp(float value) { maxhp += value; Changed(RunChange.Health); }
    public void addmaxshield(float value) { maxShield += value; Changed(RunChange.Shield); }
    public void addskillcd(float value) { skillcoldown -= value; Changed(RunChange.Cooldowns); }
    public void addboost(float value) { boostduration += value; Changed(RunChange.Cooldowns); }
    public void rollcd(float value) { rollcoldown -= value; Changed(RunChange.Cooldowns); }

    /// <summary>Adds grenades; the grenade control hears of it (<see cref="IRunStateChanged"/>) and shows the new count.</summary>
    public void AddGrenade(int amount)
    {
        grenadetotal += amount;
        Changed(RunChange.Grenades);
    }

    readonly List<IRunStateChanged> listeners = new();

    void Changed(RunChange change) => Notify.RunStateChanged(this, change, listeners);

    public void FindBGMSource()
    {
        if (bgmSource.Exists()) return;
        var go = FindWithTag("BGM");
        if (go.Exists()) bgmSource = go.GetComponent<AudioSource>();
    }

    /// <summary>The level music source in use (for the settings and tests).</summary>
    public AudioSource? BgmSource => bgmSource.Exists() ? bgmSource : null;

    /// <summary>The death sequence: the death's slow motion (held until the lose screen opens), the music fade, the lose screen 0.8 s of game time later.</summary>
    public void PlayerDied()
    {
        Log.Info("died called");
        RunRecord.Of(World).Lose();
        Time.RequestScale(this, DeathTimeScale);
        FindBGMSource();
        StartCoroutine(FadeBGM(0f, 1f, false));
        Invoke(nameof(lostScreen), 0.8f);
    }

    /// <summary>Ends the death's slow motion (a pause or any other request stays its owner's) and shows the lose screen.</summary>
    public void lostScreen()
    {
        Time.ReleaseScale(this);
        if (loseScreen.Exists()) loseScreen.SetActive(true);
        playloseBGM();
        Invoke(nameof(DisableEnemy), 8f);
    }

    /// <summary>
    /// Ends a death sequence that is under way without its lose screen (the run is left for the main menu
    /// during the slow motion): the slow motion is given back and the lose screen no longer opens.
    /// </summary>
    public void EndDeathSequence()
    {
        CancelInvoke(nameof(lostScreen));
        Time.ReleaseScale(this);
    }

    public void playloseBGM()
    {
        if (loseBGM.Exists()) loseBGM.Play();
        if (loseSFX.Exists()) loseSFX.Play();
        StartCoroutine(FadeBGM(5f, 1f, false));
    }

    readonly List<GameObject> enemies = new();

    public void DisableEnemy()
    {
        World.FindGameObjectsWithTag("Enemy", enemies);
        foreach (var e in enemies) e.SetActive(false);
        enemies.Clear();
    }

    /// <summary>Moves the level music's volume to the target over the duration, then stops it (every fade stops it).</summary>
    public IEnumerator FadeBGM(float targetVolume, float duration, bool stopAfterFade)
    {
        FindBGMSource();
        if (!bgmSource.Exists()) yield break;
        var source = bgmSource;
        float start = source.Volume;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float t = MathUtil.Clamp01(elapsed / duration);
            if (source.Exists()) source.Volume = start + t * (targetVolume - start);
            yield return null;
        }
        if (source.Exists()) source.Stop();
    }
}
