using System.Globalization;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The vendor's shop screen. When the scene starts it draws two different attribute cards from
/// <see cref="atribut"/> into <see cref="ATpos1"/>/<see cref="ATpos2"/> and four supplies (repeats allowed)
/// from <see cref="supply"/> into the four supply slots, then hides its canvas. Every frame, open or not,
/// it shows the run's gold, the restock price and the run's health, shield, cooldowns and boost, the bars
/// easing toward the values.
///
/// Opened by the vendor (<see cref="OpenShop"/>): the canvas shows, the player is held (its "shop" lock),
/// and the music dips to <see cref="DipVolume"/> in the mixer only: the stored music setting is never
/// written, so leaving the shop by any path leaves the player's own volume. Restocking
/// (<see cref="SpawnRandomSupply"/>) needs strictly more gold than its price, which rises by
/// <see cref="RestockStep"/> each time, and is refused while a bought card still slides. Closing
/// (<see cref="closekonten"/>) first gives every card still sliding, then hands the new values to the
/// player (<see cref="PlayerController.HabisBlanja"/>), releases the player and puts the music back.
/// Keys and pad: the screen's navigator moves over the six card slots, restock and close; Enter or the
/// pad's south button buys, Escape or east closes.
/// </summary>
public sealed class ShopKonten : Behaviour
{
    public const int RestockStep = 5;
    public const float DipVolume = 0.1f;
    public const string AtributWarning = "Array atribut harus memiliki setidaknya 2 elemen.";
    public const string NotEnoughGold = "Uang tidak cukup";

    public GameObject[] atribut = [];
    public GameObject[] supply = [];
    public RectTransform? ATpos1, ATpos2;
    public RectTransform? SPpos1, SPpos2, SPpos3, SPpos4;
    public Text? gold;
    public Text? textstock;
    public int hargarestock = 20;
    public Text? maxhptxt, maxshieldtxt, currenthptxt, currentshieldtxt, skillcd, boost, rollcd;
    public Image? buff;
    public Sprite? atktif, deaktif;
    public Slider? barhp, barshield;
    public float lerpSpeed = 5f;
    public Canvas? canvas;
    public AudioSource? AudioSource;
    public AudioClip?[] pergi = [], beli = [], kere = [], datang = [];
    public AudioClip? restok;
    /// <summary>The music volume to restore on closing (the stored setting when the shop opened).</summary>
    public float BGMVolume = 1f;

    /// <summary>The screen's key and pad control (switched with the canvas).</summary>
    public MenuNavigator? navigator;
    /// <summary>One button per card slot, in slot order (attributes, then supplies), for keys and pad.</summary>
    public Button?[] slotButtons = [];
    public Button? restockButton;
    public Button? closeButton;
    /// <summary>The vendor's words on the screen, one line per kind of line.</summary>
    public Text? speech;
    public string datangText = "Welcome, traveller! Have a look.";
    public string beliText = "Thank you!";
    public string kereText = "Not enough gold, friend.";
    public string pergiText = "Come back any time!";

    float maxhp, currenthp, maxshield, currentshield;
    float displayedhp, displayedshield;
    GameManager? gameManager;
    PlayerController? player;
    bool open;
    bool dipped;
    int restocks;
    int bought;
    readonly List<ShopList> sliding = new();
    readonly List<ShopList> finishing = new();
    readonly List<GameObject> scratch = new();
    readonly Shown shown = new();

    /// <summary>The shop screen is open.</summary>
    public bool IsOpen => open;
    /// <summary>A bought card is still sliding (restocks wait for it).</summary>
    public bool waitkebeli => sliding.Count > 0;
    public int Restocks => restocks;
    public int Bought => bought;
    public RectTransform?[] AttributeSlots => [ATpos1, ATpos2];
    public RectTransform?[] SupplySlots => [SPpos1, SPpos2, SPpos3, SPpos4];

    /// <summary>Raised when the shop closes (the vendor shows its button again if the player still stands there).</summary>
    public readonly UiEvent OnClosed = new();

    Action? back, left, right;

    protected override void Awake()
    {
        if (!navigator.Exists()) return;
        // The navigator's list and events are filled here, so every copy of a shop steers its own widgets.
        navigator.items.Clear();
        foreach (var b in slotButtons) if (b.Exists()) navigator.items.Add(b);
        if (restockButton.Exists()) navigator.items.Add(restockButton);
        if (closeButton.Exists()) navigator.items.Add(closeButton);
        navigator.OnBack.AddListener(back ??= closekonten);
        navigator.OnLeft.AddListener(left ??= () => FocusStep(-1));
        navigator.OnRight.AddListener(right ??= () => FocusStep(1));
    }

    /// <summary>Left and Right move the focus to the previous or next widget that can take it.</summary>
    void FocusStep(int step)
    {
        if (!navigator.Exists()) return;
        var items = navigator.items;
        int n = items.Count, from = navigator.Focus;
        for (int k = 1; k < n; k++)
        {
            navigator.FocusOn(items[((from + step * k) % n + n) % n]);
            if (navigator.Focus != from) return;
        }
    }

    protected override void Start()
    {
        PlaceRandomAtribut();
        awalrandomsupply();
        gameManager = GameManager.Instance;
        if (gameManager.Exists())
        {
            maxhp = gameManager.maxhp;
            currenthp = gameManager.currenthp;
            maxshield = gameManager.maxShield;
            currentshield = gameManager.currentshield;
        }
        displayedhp = currenthp;
        displayedshield = currentshield;
        if (barhp.Exists())
        {
            barhp.MaxValue = maxhp;
            barhp.SetValueWithoutNotify(currenthp);
        }
        if (barshield.Exists())
        {
            barshield.MaxValue = maxshield;
            barshield.SetValueWithoutNotify(currentshield);
        }
        Show(false);
    }

    // ---------------------------------------------------------------- drawing the cards

    /// <summary>Two different attribute cards in the two attribute slots (none, with a warning, from fewer than two).</summary>
    public void PlaceRandomAtribut()
    {
        if (atribut is null || atribut.Length < 2)
        {
            Log.Warning(AtributWarning);
            return;
        }
        int a = Random.Range(0, atribut.Length);
        int b;
        do b = Random.Range(0, atribut.Length); while (b == a);
        Place(atribut[a], ATpos1);
        Place(atribut[b], ATpos2);
    }

    /// <summary>Each supply slot in turn emptied and given a card drawn from <see cref="supply"/>.</summary>
    public void awalrandomsupply()
    {
        RectTransform?[] slots = [SPpos1, SPpos2, SPpos3, SPpos4];
        foreach (var slot in slots)
        {
            ClearPosition(slot);
            if (supply is null || supply.Length == 0) continue;
            Place(supply[Random.Range(0, supply.Length)], slot);
        }
    }

    /// <summary>Removes every card in a slot.</summary>
    public void ClearPosition(RectTransform? slot)
    {
        if (!slot.Exists()) return;
        scratch.Clear();
        for (int i = 0; i < slot.Transform.ChildCount; i++) scratch.Add(slot.Transform.GetChild(i).GameObject);
        foreach (var child in scratch) Destroy(child);
        scratch.Clear();
    }

    void Place(GameObject? template, RectTransform? slot)
    {
        if (!slot.Exists()) return;
        if (!template.Exists())
        {
            Log.Warning("A shop card template is missing; its slot stays empty.");
            return;
        }
        var card = Instantiate(template, slot.Transform);
        card.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var rect = card.GetComponent<RectTransform>();
        if (rect.Exists()) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        if (!card.ActiveSelf) card.SetActive(true);
    }

    /// <summary>The card waiting to be bought in a slot (null when the slot is empty or its card was bought).</summary>
    public static ShopList? CardIn(RectTransform? slot)
    {
        if (!slot.Exists()) return null;
        for (int i = 0; i < slot.Transform.ChildCount; i++)
        {
            var go = slot.Transform.GetChild(i).GameObject;
            if (go.IsDestroyed) continue;
            var card = go.GetComponent<ShopList>();
            if (card.Exists() && !card.IsPaid) return card;
        }
        return null;
    }

    RectTransform? Slot(int i) => i switch { 0 => ATpos1, 1 => ATpos2, 2 => SPpos1, 3 => SPpos2, 4 => SPpos3, 5 => SPpos4, _ => null };

    /// <summary>Presses the card in slot <paramref name="index"/> (0 and 1 the attributes, 2..5 the supplies) as a tap on it would.</summary>
    public void PressSlot(int index)
    {
        var card = CardIn(Slot(index));
        if (!card.Exists()) return;
        var button = card.GetComponent<Button>();
        if (button.Exists()) button.Press();
        else card.buynow();
    }

    // ---------------------------------------------------------------- restock

    /// <summary>New supplies and a new pair of attributes for <see cref="hargarestock"/> gold (strictly more gold needed); the price then rises by 5.</summary>
    public void SpawnRandomSupply()
    {
        if (waitkebeli) return;
        PlayOnce(restok);
        var run = Run();
        if (!run.Exists() || hargarestock >= run.gold)
        {
            Log.Info(NotEnoughGold);
            PlayKere();
            return;
        }
        run.gold -= hargarestock;
        hargarestock += RestockStep;
        restocks++;
        awalrandomsupply();
        ClearPosition(ATpos1);
        ClearPosition(ATpos2);
        PlaceRandomAtribut();
    }

    // ---------------------------------------------------------------- purchases

    /// <summary>A card was paid for and starts its slide.</summary>
    public void PurchaseStarted(ShopList card)
    {
        if (!sliding.Contains(card)) sliding.Add(card);
    }

    /// <summary>A card's effect went to the run.</summary>
    public void PurchaseEnded(ShopList card)
    {
        if (sliding.Remove(card)) bought++;
        // While the shop is open the player takes the new values at once, so a hit taken meanwhile cannot
        // write the old ones back over them; the boost still waits for the shop's close.
        if (!open) return;
        var pc = Player();
        if (pc.Exists()) pc.TakeOverRunValues();
    }

    /// <summary>Gives every card still sliding now.</summary>
    public void FinishPurchases()
    {
        finishing.Clear();
        finishing.AddRange(sliding);
        foreach (var card in finishing) if (card.Exists()) card.FinishPurchase();
        finishing.Clear();
        sliding.RemoveAll(c => !c.Exists());
    }

    // ---------------------------------------------------------------- opening and closing

    /// <summary>Shows the screen, holds the player and dips the music (the vendor's press; nothing when already open).</summary>
    public void OpenShop()
    {
        if (open) return;
        open = true;
        Show(true);
        var pc = Player();
        if (pc.Exists()) pc.Lock(ControlLock.Shop);
        BGMVolume = Settings.GetFloat(AudioManager.BGMVolume, 1f);
        // Down to the dip, never up: a player whose music is quieter than the dip keeps it.
        float dip = MathF.Min(DipVolume, BGMVolume);
        var audio = AudioManager.Instance;
        if (audio.Exists()) audio.DuckMusic(DipVolume);
        else AudioManager.SetMixerVolume(World, AudioManager.BGMVolume, dip);
        dipped = true;
    }

    /// <summary>Closes the screen: every paid card given, the goodbye, the player takes the new values and is released, the music back.</summary>
    public void closekonten()
    {
        FinishPurchases();
        Show(false);
        bool wasOpen = open;
        open = false;
        player = Player();
        PlayPergi();
        if (player.Exists())
        {
            player.HabisBlanja();
            player.Unlock(ControlLock.Shop);
        }
        RestoreMusic();
        if (wasOpen) OnClosed.Invoke();
    }

    void RestoreMusic()
    {
        if (!dipped) return;
        dipped = false;
        // The stored setting is the player's: the shop never wrote it, so it is the volume saved on opening
        // unless the player moved the music slider since.
        float v = Settings.GetFloat(AudioManager.BGMVolume, BGMVolume);
        var audio = AudioManager.Instance;
        if (audio.Exists()) audio.UnduckMusic();
        else AudioManager.SetMixerVolume(World, AudioManager.BGMVolume, v);
    }

    // Leaving the scene with the shop open (back to the main menu from the pause panel, a scene change):
    // the music comes back and the player is let go; paid cards give themselves as they are removed.
    protected override void OnDestroy()
    {
        if (!open) return;
        open = false;
        FinishPurchases();
        var pc = Player();
        if (pc.Exists()) pc.Unlock(ControlLock.Shop);
        RestoreMusic();
    }

    void Show(bool on)
    {
        if (canvas.Exists()) canvas.Enabled = on;
        if (navigator.Exists()) navigator.Enabled = on;
    }

    GameManager? Run()
    {
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        return gameManager;
    }

    PlayerController? Player()
    {
        if (player.Exists() && !player.IsDestroyed) return player;
        var go = FindWithTag("Player");
        player = go.Exists() ? go.GetComponent<PlayerController>() : null;
        return player;
    }

    // ---------------------------------------------------------------- each frame

    protected override void Update()
    {
        var run = Run();
        if (run.Exists())
        {
            shown.Number(gold, ref shown.gold, run.gold);
            maxhp = run.maxhp;
            currenthp = run.currenthp;
            maxshield = run.maxShield;
            currentshield = run.currentshield;
            shown.Number(maxhptxt, ref shown.maxhp, maxhp);
            shown.Number(currenthptxt, ref shown.hp, currenthp);
            shown.Number(maxshieldtxt, ref shown.maxshield, maxshield);
            shown.Number(currentshieldtxt, ref shown.shield, currentshield);
            shown.Number(skillcd, ref shown.skill, run.skillcoldown);
            shown.Number(boost, ref shown.boost, run.boostduration);
            shown.Number(rollcd, ref shown.roll, run.rollcoldown);
        }
        shown.Number(textstock, ref shown.restock, hargarestock);

        float k = MathUtil.Clamp01(Time.DeltaTime * lerpSpeed);
        displayedhp += (currenthp - displayedhp) * k;
        displayedshield += (currentshield - displayedshield) * k;
        Bar(barhp, maxhp, displayedhp);
        Bar(barshield, maxshield, displayedshield);
        if (buff.Exists())
        {
            var want = run.Exists() && run.haste ? atktif : deaktif;
            if (want is not null && !ReferenceEquals(buff.Sprite, want)) buff.Sprite = want;
        }

        // Keys and pad reach only the slots that hold a card to buy, and restock only when it can run.
        for (int i = 0; i < slotButtons.Length; i++)
        {
            var b = slotButtons[i];
            if (!b.Exists()) continue;
            bool has = CardIn(Slot(i)).Exists();
            if (b.Interactable != has) b.Interactable = has;
        }
        if (restockButton.Exists() && restockButton.Interactable == waitkebeli) restockButton.Interactable = !waitkebeli;
    }

    // The range first: a slider clamps its value when it is set.
    static void Bar(Slider? bar, float max, float value)
    {
        if (!bar.Exists()) return;
        if (bar.MaxValue != max) bar.MaxValue = max;
        if (bar.Value != value) bar.SetValueWithoutNotify(value);
    }

    /// <summary>The numbers last written, so a text is formatted again only when its number changes.</summary>
    sealed class Shown
    {
        public float gold = float.NaN, restock = float.NaN, maxhp = float.NaN, hp = float.NaN, maxshield = float.NaN,
            shield = float.NaN, skill = float.NaN, boost = float.NaN, roll = float.NaN;

        public void Number(Text? text, ref float last, float value)
        {
            if (!text.Exists() || last.Equals(value)) return;
            last = value;
            text.Value = Plain(value);
        }
    }

    /// <summary>A number in its plain form: no exponent, at most five decimals, invariant culture ("100", "2.5", "0.00001").</summary>
    public static string Plain(float value) => value.ToString("0.#####", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- the vendor's lines

    public void PlayKere() => PlayLine(kere, "kere", kereText);
    public void PlayPergi() => PlayLine(pergi, "pergi", pergiText);
    public void PlayBeli() => PlayLine(beli, "beli", beliText);
    public void PlayDatang() => PlayLine(datang, "datang", datangText);

    /// <summary>The last line the vendor said ("" before the first).</summary>
    public string LastLine { get; private set; } = "";

    void PlayLine(AudioClip?[]? clips, string kind, string words)
    {
        LastLine = kind;
        if (speech.Exists()) speech.Value = words;
        if (clips is null || clips.Length == 0)
        {
            Log.Warning("No sound effects assigned for '" + kind + "'");
            return;
        }
        var clip = clips[Random.Range(0, clips.Length)];
        if (clip is null)
        {
            Log.Warning("Randomly selected " + kind + " sound clip is null.");
            return;
        }
        PlayOnce(clip);
    }

    void PlayOnce(AudioClip? clip)
    {
        if (clip is not null && AudioSource.Exists() && AudioSource.IsActiveAndEnabled) AudioSource.PlayOneShot(clip);
    }
}
