using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Economy;

/// <summary>The numbers of an offered weapon at one weapon level.</summary>
public readonly record struct OfferStats(float baseDmg, float fireRate, int maxAmmo, float reloadTime, float bulletVel);

/// <summary>
/// A weapon offer lying in the level (a chest's, the weapon reward's, a tutorial room's). Each time it is
/// handed out it draws a weapon type ("auto", "burst", "rifle") and an element (always "green" for a
/// tutorial offer), shows that type's model and the element's glow, and computes the offer's damage,
/// statistics and element values for the player's weapon level. A second after it appears a touch by the
/// player opens the weapon panel (<see cref="IWeaponSwap"/>) on it, for the weapon level of that moment,
/// and the offer goes back to its pool. A player already standing on it steps off and back on; an offer
/// touched while the panel cannot open stays where it lies and opens it as soon as it can.
/// </summary>
public sealed class RandomWeapon : Behaviour
{
    public static readonly string[] jenisweapon = ["auto", "burst", "rifle"];
    public static readonly string[] elemenlist = ["yellow", "green", "blue", "red", "white"];

    /// <summary>
    /// Damage rises with the weapon level along sin(0.15 L) × L × a + b up to its peak at this level and stays
    /// there: past the peak the curve would fall and, from about level 22, turn negative (a bullet that heals).
    /// </summary>
    public const int PeakLevel = 14;

    /// <summary>The character, taken from the player's weapon (the pool's name for it until one is found).</summary>
    public string character = "";
    public string NameWeapon = "", Typeweapontext = "";
    public string ElemenWeapon = "", TypeWeapon = "";
    /// <summary>The offer's model per type ("auto", "burst", "rifle").</summary>
    public List<GameObject?> tipesenjata = new();
    /// <summary>The offer's glow per element, in element order.</summary>
    public List<GameObject?> partikel = new();
    /// <summary>Renderers lit in the element's colour (the pad under the offer).</summary>
    public List<MeshRenderer?> tinted = new();
    /// <summary>Played on the player's audio source when the offer is picked up (the offer itself hides at once).</summary>
    public AudioClip? pickupClip;
    /// <summary>The part that turns slowly (the models' holder).</summary>
    public Transform? spinner;
    /// <summary>Seconds after it appears before a touch counts.</summary>
    public float armSeconds = 1f;
    /// <summary>A tutorial room's offer: always "green".</summary>
    public bool isTutor;

    public float fireRate, baseDmg, reloadTime, bulletVel;
    public int maxAmmo, ammo;
    /// <summary>The values of the offer's element (zero for the others).</summary>
    public ElementValues elementValues;

    IWeaponSwap? swap;
    PlayerGunStat? stat;
    bool canCollide;
    int getLvl = 2;
    bool started;
    bool touching;
    bool warnedNoPanel;
    bool taken;

    /// <summary>True once a touch can open the panel.</summary>
    public bool CanCollide => canCollide;
    /// <summary>The weapon level the numbers were computed for.</summary>
    public int Level => getLvl;
    /// <summary>How many times this offer has been placed in the level.</summary>
    public int Draws { get; private set; }

    protected override void Start()
    {
        started = true;
        Arm();
    }

    // Every showing draws anew; an offer handed out again by its pool is placed again at once (the first
    // showing is placed in Start, when the scene has its player).
    protected override void OnEnable()
    {
        Draw();
        if (started) Arm();
    }

    protected override void OnDisable() => touching = false;

    void Draw()
    {
        TypeWeapon = jenisweapon[World.Random.Range(0, jenisweapon.Length)];
        int e = World.Random.Range(0, elemenlist.Length);
        ElemenWeapon = isTutor ? "green" : elemenlist[e];
        DeactivateObjects();
        ShowModels();
    }

    /// <summary>Placed in the level: the numbers for the player's weapon level now, and a touch counts a second later.</summary>
    void Arm()
    {
        canCollide = false;
        taken = false;
        CancelInvoke("DelayStart");
        Draws++;
        stat = PlayerGunStat.FindPlayerWeapon(World);
        if (!stat.Exists()) Log.Error("PlayerGunStat not found in the scene.");
        else if (string.IsNullOrEmpty(stat.character)) Log.Error("Character not set in PlayerGunStat.");
        else
        {
            character = stat.character;
            getLvl = stat.lvlWeapon;
            HandleWeaponType();
            HandleElementType();
        }
        Invoke("DelayStart", armSeconds);
    }

    public void DelayStart() => canCollide = true;

    protected override void Update()
    {
        if (spinner is not null) spinner.Rotate(new Vector3(0f, 70f * Time.DeltaTime, 0f));
        if (touching && canCollide && !taken) Touch();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        // A touch counts once the offer is armed; standing on it when it arms is no touch (step off and on).
        if (!canCollide) return;
        touching = true;
        Touch();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) touching = false;
    }

    static bool IsPlayer(Collider other) => other.Exists() && other.GameObject.CompareTag("Player");

    /// <summary>The player touches the offer: the panel opens on it for the weapon's level now, and the offer goes back to its pool.</summary>
    void Touch()
    {
        if (taken) return;
        swap = World.FindObjectOfType<IWeaponSwap>();
        if (swap is null)
        {
            if (!warnedNoPanel) Log.Warning("No weapon panel in the scene; the weapon offer stays where it lies.");
            warnedNoPanel = true;
            return;
        }
        // Not ready yet, or showing another offer: this one waits, lying there, while the player stays on it.
        if (!swap.Ready || swap.IsOpen) return;
        stat = PlayerGunStat.FindPlayerWeapon(World);
        if (!stat.Exists())
        {
            Log.Error("PlayerGunStat not found in the scene.");
            touching = false;
            return;
        }
        if (string.IsNullOrEmpty(stat.character))
        {
            Log.Error("Character not set in PlayerGunStat.");
            touching = false;
            return;
        }
        taken = true;
        touching = false;
        getLvl = stat.lvlWeapon;
        character = stat.character;
        DeactivateObjects();
        ShowModels();
        HandleWeaponType();
        HandleElementType();
        stat.UpdateStatSenjata();
        swap.jelasin();
        changestatus();
        swap.MoveUIBoxes();
        simpansementara();
        swap.comparedagame();
        var voice = stat.Player is Component holder && holder.Exists() ? holder.GetComponent<AudioSource>() : null;
        if (voice.Exists() && pickupClip is not null && voice.IsActiveAndEnabled) voice.PlayOneShot(pickupClip);
        LootPool.Taken(GameObject);
    }

    /// <summary>Hides every type model and every element glow.</summary>
    public void DeactivateObjects()
    {
        foreach (var m in tipesenjata)
            if (m.Exists() && m.ActiveSelf) m.SetActive(false);
        foreach (var p in partikel)
            if (p.Exists() && p.ActiveSelf) p.SetActive(false);
    }

    void ShowModels()
    {
        int t = WeaponCatalogue.TypeIndex(TypeWeapon);
        if ((uint)t < (uint)tipesenjata.Count && tipesenjata[t].Exists()) tipesenjata[t]!.SetActive(true);
        int e = WeaponCatalogue.ElementIndex(ElemenWeapon);
        if ((uint)e < (uint)partikel.Count && partikel[e].Exists()) partikel[e]!.SetActive(true);
        var color = WeaponCatalogue.ElementColor(ElemenWeapon);
        foreach (var r in tinted)
            if (r.Exists() && r.Material is not null) r.Material.EmissionColor = color;
    }

    /// <summary>The offered damage and statistics for <see cref="Level"/>, with the catalogue's name and class label.</summary>
    public void HandleWeaponType()
    {
        if (!TryStats(character, TypeWeapon, getLvl, out var s)) return;
        baseDmg = s.baseDmg;
        fireRate = s.fireRate;
        maxAmmo = ammo = s.maxAmmo;
        reloadTime = s.reloadTime;
        bulletVel = s.bulletVel;
        if (WeaponCatalogue.TryGet(character, TypeWeapon, out var row))
        {
            NameWeapon = row.NameWeapon;
            Typeweapontext = row.Typeweapontext;
        }
    }

    /// <summary>The element's values for <see cref="Level"/> (every other element's zero).</summary>
    public void HandleElementType()
    {
        Log.Info(ElementLine(ElemenWeapon));
        float t = (getLvl - 1) / 29f;
        elementValues = ElemenWeapon switch
        {
            "yellow" => ElementValues.Crit(0.1f + 0.9f * t, 1.5f + 1.5f * t),
            "blue" => ElementValues.Elect(0.1f + 0.9f * t, 5f + 10f * t, GetValueInt(getLvl, 1, 5)),
            "red" => ElementValues.Burn(GetValueInt(getLvl, 1, 5), 1f + 9f * t, 1f + 4f * t),
            "white" => ElementValues.Freeze(GetValueInt(getLvl, 1, 3), 1f + 2f * t),
            _ => default,
        };
    }

    static readonly string[] ElementLines = Array.ConvertAll(WeaponCatalogue.Elements, e => "HandleElementType called with ElemenWeapon: " + e);

    static string ElementLine(string element)
    {
        int e = WeaponCatalogue.ElementIndex(element);
        return e >= 0 ? ElementLines[e] : "HandleElementType called with ElemenWeapon: " + element;
    }

    /// <summary>((level − 1) / 9 × (max − min) + min), rounded half to even; it keeps growing past max.</summary>
    public static int GetValueInt(int level, int min, int max) => (int)MathF.Round((level - 1) / 9f * (max - min) + min, MidpointRounding.ToEven);

    /// <summary>The right box shows the offer.</summary>
    public void changestatus()
    {
        if (swap is not null) swap.ShowOffer(this);
    }

    /// <summary>The panel keeps the offer's damage, type, element and element values until the player chooses.</summary>
    public void simpansementara()
    {
        if (swap is null) return;
        swap.changedamage(baseDmg);
        Log.Info(lines.Text(baseDmg, "sementara"));
        swap.change(ElemenWeapon, TypeWeapon);
        if (elementValues.TryOnly(ElemenWeapon, out var only)) swap.KeepElementValues(only);
    }

    // The kept damage's log line, made once per damage value.
    readonly NumberTexts lines = new();

    // ---------------------------------------------------------------- the numbers per level

    readonly record struct Curve(string Type, string Character, float a, float b, float rate10, float rate20, float rate30,
        int ammoPerLevel, int ammoBase, float reloadBase, float reloadPerLevel, float bulletVel);

    static readonly Curve[] Curves =
    [
        new("auto", "Lucas", 10f, 10f, 0.25f, 0.2f, 0.15f, 2, 28, 1f, 0f, 12f),
        new("auto", "Victoria", 5f, 5f, 0.2f, 0.18f, 0.15f, 2, 23, 1f, 0f, 20f),
        new("auto", "Vincent", 2.5f, 5f, 0.1f, 0.075f, 0.065f, 5, 95, 3f, 0f, 12f),
        new("burst", "Lucas", 15f, 25f, 0.25f, 0.2f, 0.15f, 0, 3, 1f, 0.1f, 25f),
        new("burst", "Victoria", 10f, 10f, 0.15f, 0.12f, 0.1f, 0, 15, 1f, 0.1f, 25f),
        new("burst", "Vincent", 5f, 15f, 0.05f, 0.05f, 0.05f, 0, 80, 3f, 0.1f, 25f),
        new("rifle", "Lucas", 25f, 35f, 0.75f, 0.75f, 0.75f, 2, 3, 2f, 0.1f, 25f),
        new("rifle", "Victoria", 20f, 3f, 0.25f, 0.25f, 0.25f, 1, 39, 1f, 0.1f, 15f),
        new("rifle", "Vincent", 5f, 30f, 0.1f, 0.1f, 0.1f, 5, 145, 3f, 0.1f, 12f),
    ];

    /// <summary>
    /// The offer's numbers for a character, a type and a weapon level (levels below 1 count as 1); false for a
    /// character or type outside the table (the offer's numbers then stay as they were). The reload shortens by
    /// 0.1 s a level for the "burst" and "rifle" types and never goes below 0.
    /// </summary>
    public static bool TryStats(string? character, string? type, int level, out OfferStats stats)
    {
        foreach (var c in Curves)
        {
            if (c.Character != character || c.Type != type) continue;
            int l = Math.Max(1, level);
            float rate = l <= 10 ? c.rate10 : l <= 20 ? c.rate20 : c.rate30;
            stats = new OfferStats(Damage(c.a, c.b, l), rate, c.ammoPerLevel * l + c.ammoBase,
                MathF.Max(0f, c.reloadBase - c.reloadPerLevel * (l - 1)), c.bulletVel);
            return true;
        }
        stats = default;
        return false;
    }

    /// <summary>sin(0.15 L) × L × a + b (sine of radians), rounded half to even, for L up to <see cref="PeakLevel"/>; the peak's value beyond.</summary>
    public static float Damage(float a, float b, int level)
    {
        int l = Math.Clamp(level, 1, PeakLevel);
        return (float)Math.Round(Math.Sin(0.15 * l) * l * a + b, MidpointRounding.ToEven);
    }
}
