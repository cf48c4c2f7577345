using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Economy;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.UI;

/// <summary>
/// The weapon panel: the player's weapon in the left box, a weapon offer in the right, each with its name
/// and class on a plate in its element's colour, a picture of the weapon, its damage, fire interval and
/// magazine, its element values and its weapon level; marks on the right box tell which of the three
/// numbers the offer improves. The player keeps the weapon (the left box, Escape, the pad's east button) or
/// takes the offer (the right box); a tap, a click, Left/Right with Enter or the pad's stick with its south
/// button choose. Taking gives the weapon the offer's type, element, damage and element values (its fire
/// interval and magazine are the catalogue's for that type, and the right box shows those) and raises the
/// weapon level by one. While the panel is open the level waits, the character is held and the music is
/// turned down (in the mixer only: the stored music volume stays the player's). After a choice the boxes
/// come together, the chosen one pulses, and a second later the panel fades out over a second; presses
/// until then are ignored.
/// </summary>
public sealed class Weaponswap : Behaviour, IWeaponPanel, IWeaponSwap
{
    public const int SortOrder = 250;
    public const float SlideX = 400f;
    public const float SlideSeconds = 1f;
    public const int MaxLevel = 30;

    public GameManager? GameManager;
    /// <summary>The panel's canvas, on its own object: active while the panel is open.</summary>
    public Canvas? Changeweapon;
    CanvasGroup? canvasGroup;
    public CanvasGroup? kotakbox1, kotakbox2;
    public Text? NameWeapon { get; set; }
    public Text? Typeweapon { get; set; }
    public Text? MaxDmg { get; set; }
    public Text? Firerate { get; set; }
    public Text? Ammo { get; set; }
    public Text? level { get; set; }
    public Text? Opsi1 { get; set; }
    public Text? Opsi2 { get; set; }
    public Text? Opsi3 { get; set; }
    public Text? opsi1value { get; set; }
    public Text? opsi2value { get; set; }
    public Text? opsi3value { get; set; }
    public Image? Boximage, Weapon;
    public Text? NameWeapon2, Typeweapon2, MaxDmg2, Firerate2, Ammo2;
    public Text? level2 { get; set; }
    public Text? Opsi12, Opsi22, Opsi32, opsi1value2, opsi2value2, opsi3value2;
    public Image? Boximage2, Weapon2;
    /// <summary>The element named in words on each plate (for players who do not tell the colours apart).</summary>
    public Text? ElementName, ElementName2;
    public Sprite[] boxlist = [];
    public Sprite[] weaponlist = [];
    public RectTransform? box1, box2;
    /// <summary>The flashes played on the chosen box.</summary>
    public Image? boxP1, boxP2;
    public Slider? WeaponLevel;
    public Image? LevelSlider;
    public Text? LevelText;
    public AudioSource? Levlup, SelWeapon;
    public AudioClip? levelUpClip, selectClip;
    /// <summary>The keyboard and pad control of the two boxes.</summary>
    public MenuNavigator? navigator;
    PlayerGunStat? stat;
    public string ElemenWeapon = "", TypeWeapon = "";
    public string character { get; set; } = "";
    public float baseDmg = 1f;
    /// <summary>The offer's element values, kept until the player chooses.</summary>
    public ElementValues elementValues;
    public Image? tanda1, tanda2, tanda3;
    public Sprite[] tandalist = [];
    public float damage { get; set; }
    public float damage2;
    public float fr { get; set; }
    public float fr2;
    public int peluru { get; set; }
    public int peluru2;
    /// <summary>The music volume read from the settings when the panel opened.</summary>
    public float BaseVolume = 0.1f;
    /// <summary>The music volume while the panel is open (at most; music set lower stays lower).</summary>
    public float currentVolume = 0.1f;
    bool batasClick;
    bool open;
    PlayerController? held;

    public static readonly Color LevelMaxColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>True from the panel's creation on while it is not busy closing: an offer can open it.</summary>
    public bool Ready => Changeweapon.Exists() && !batasClick;
    public bool IsOpen => open;
    /// <summary>True between a choice and the end of the closing fade.</summary>
    public bool Choosing => batasClick;
    /// <summary>What the last choice was: "keep", "take", or "" before any.</summary>
    public string LastChoice { get; private set; } = "";
    /// <summary>Offers taken on this panel.</summary>
    public int Taken { get; private set; }

    protected override void Awake()
    {
        // Everything the panel needs is set up here, at once: an offer touched in the first second finds it ready.
        if (Changeweapon.Exists())
        {
            canvasGroup = Changeweapon.GameObject.GetOrAddComponent<CanvasGroup>();
            Changeweapon.GameObject.SetActive(false);
        }
        if (navigator.Exists())
        {
            navigator.items.Clear();
            foreach (var box in (RectTransform?[])[box1, box2])
            {
                var button = box.Exists() ? box.GetComponent<Button>() : null;
                if (button.Exists()) navigator.items.Add(button);
            }
            navigator.OnLeft.AddListener(FocusKeep);
            navigator.OnRight.AddListener(FocusTake);
            navigator.OnBack.AddListener(pilih1);
        }
    }

    protected override void Start()
    {
        GameManager = GameManager.Instance;
        stat = PlayerGunStat.FindPlayerWeapon(World);
        if (GameManager.Exists() && GameManager.character.Length > 0) character = GameManager.character;
        if (stat.Exists()) SetLevelBar(stat.lvlWeapon);
    }

    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Release();

    // ---------------------------------------------------------------- opening

    /// <summary>Opens the panel: both boxes shown, the music turned down, the level waiting, the character held.</summary>
    public void jelasin()
    {
        if (!Changeweapon.Exists()) return;
        stat = PlayerGunStat.FindPlayerWeapon(World);
        if (stat.Exists() && stat.character.Length > 0) character = stat.character;
        var audio = AudioManager.Instance;
        if (audio.Exists())
        {
            BaseVolume = audio.MusicSetting;
            audio.DuckMusic(currentVolume);
        }
        Changeweapon.GameObject.SetActive(true);
        if (canvasGroup.Exists()) canvasGroup.Alpha = 1f;
        ShowBox(kotakbox1, box1, boxP1);
        ShowBox(kotakbox2, box2, boxP2);
        if (stat.Exists()) SetLevelBar(stat.lvlWeapon);
        if (!open)
        {
            Time.RequestScale(this, 0f);
            var player = World.FindObjectOfType<PlayerController>();
            if (player.Exists())
            {
                held = player;
                player.Lock(ControlLock.WeaponOffer);
            }
        }
        open = true;
        if (navigator.Exists())
        {
            navigator.Enabled = true;
            FocusTake();
        }
    }

    /// <summary>A box as the panel opens: shown whole, its own size, its flash off.</summary>
    void ShowBox(CanvasGroup? group, RectTransform? box, Image? flash)
    {
        if (group.Exists())
        {
            World.GetSystem<TweenSystem>().KillTweensOf(group);
            group.Alpha = 1f;
        }
        if (box.Exists()) box.Transform.LocalScale = Vector3.One;
        if (flash.Exists()) flash.Enabled = false;
    }

    /// <summary>The right box shows the offer: the catalogue's fire interval and magazine of its type, which is what taking it gives.</summary>
    public void ShowOffer(RandomWeapon offer)
    {
        float rate = offer.fireRate;
        int mag = offer.maxAmmo;
        if (WeaponCatalogue.TryGet(offer.character, offer.TypeWeapon, out var row))
        {
            rate = row.fireRate;
            mag = row.maxAmmo;
        }
        Set(NameWeapon2, offer.NameWeapon);
        Set(Typeweapon2, offer.Typeweapontext);
        Set(MaxDmg2, numbers.Plain(offer.baseDmg));
        Set(Firerate2, numbers.Plain(rate));
        Set(Ammo2, numbers.Plain(mag));
        Set(level2, PlayerGunStat.Plain(offer.Level + 1));
        OfferElementTexts(offer);
        gantibox(offer.ElemenWeapon);
        gantisenjata(offer.TypeWeapon);
        damage2 = offer.baseDmg;
        fr2 = rate;
        peluru2 = mag;
    }

    static readonly Color Slate = new(0.21960784f, 0.2509804f, 0.32941177f, 1f);
    static readonly Color Yellowish = new(1f, 0.92156863f, 0.015686275f, 1f);
    static readonly Color Lime = new(0.7647059f, 0.8509804f, 0.17254902f, 1f);
    static readonly Color Cream = new(0.96862745f, 0.9098039f, 0.39607844f, 1f);

    /// <summary>The right box's name, type and element colour per element, in element order.</summary>
    static readonly Color[] OfferNameColors = [Slate, Yellowish, Lime, Cream, Slate];

    void OfferElementTexts(RandomWeapon o)
    {
        int e = WeaponCatalogue.ElementIndex(o.ElemenWeapon);
        if (o.elementValues.Lines(o.ElemenWeapon, out var l)) Options2(l.o1, l.v1, l.o2, l.v2, l.o3, l.v3, OfferNameColors[e]);
    }

    void Options2(string o1, string v1, string o2, string v2, string o3, string v3, Color nameColor)
    {
        Set(Opsi12, o1); Set(opsi1value2, v1);
        Set(Opsi22, o2); Set(opsi2value2, v2);
        Set(Opsi32, o3); Set(opsi3value2, v3);
        if (NameWeapon2.Exists()) NameWeapon2.Color = nameColor;
        if (Typeweapon2.Exists()) Typeweapon2.Color = nameColor;
        if (ElementName2.Exists()) ElementName2.Color = nameColor;
    }


    // An offer's damage, fire interval and magazine repeat from offer to offer (the catalogue's per type, the
    // damage's past its peak level): each is made once. The level and element values rise with every level.
    readonly NumberTexts numbers = new();

    /// <summary>Both boxes start in the middle and slide apart over a second (ease out quad).</summary>
    public void MoveUIBoxes()
    {
        Slide(box1, -SlideX);
        Slide(box2, SlideX);
    }

    void Slide(RectTransform? box, float x)
    {
        if (!box.Exists()) return;
        World.GetSystem<TweenSystem>().KillTweensOf(box.GameObject);
        box.AnchoredPosition = Vector2.Zero;
        Tweens.AnchorX(box, x, SlideSeconds).SetEase(Ease.OutQuad).SetUnscaled();
    }

    /// <summary>Marks on the right box: 0 the offer is better, 1 worse, 2 equal (a shorter fire interval is better).</summary>
    public void comparedagame()
    {
        Mark(tanda1, Compare(damage2, damage));
        Mark(tanda2, Compare(fr, fr2));
        Mark(tanda3, Compare(peluru2, peluru));
    }

    /// <summary>0 when <paramref name="a"/> is the larger, 1 when the smaller, 2 when equal.</summary>
    static int Compare(float a, float b) => a > b ? 0 : a < b ? 1 : 2;

    /// <summary>The mark shown on a comparison image (0, 1, 2; -1 without one).</summary>
    public int MarkOf(Image? mark)
    {
        if (!mark.Exists() || mark.Sprite is null) return -1;
        return Array.IndexOf(tandalist, mark.Sprite);
    }

    void Mark(Image? mark, int which)
    {
        if (!mark.Exists() || (uint)which >= (uint)tandalist.Length) return;
        mark.Sprite = tandalist[which];
        mark.Color = Color.White; // the marks carry their own colours
        mark.Enabled = true;
    }

    // ---------------------------------------------------------------- the offer kept until the choice

    public void change(string elemen, string type)
    {
        ElemenWeapon = elemen;
        TypeWeapon = type;
    }

    public void changedamage(float dmg) => baseDmg = dmg;

    public void KeepElementValues(ElementValues values) => elementValues = values;

    // ---------------------------------------------------------------- pictures

    /// <summary>The right box's element plate.</summary>
    public void gantibox(string warna) => SetBox(Boximage2, ElementName2, warna);

    /// <summary>The left box's element plate (the player's weapon calls it).</summary>
    public void gantibox1(string warna)
    {
        SetBox(Boximage, ElementName, warna);
        if (ElementName.Exists() && NameWeapon.Exists()) ElementName.Color = NameWeapon.Color;
    }

    static readonly string[] UpperElements = Array.ConvertAll(WeaponCatalogue.Elements, e => e.ToUpperInvariant());

    void SetBox(Image? box, Text? label, string warna)
    {
        int e = WeaponCatalogue.ElementIndex(warna);
        if (e < 0 || e >= boxlist.Length || !box.Exists()) return;
        box.Sprite = boxlist[e];
        box.Color = Color.White;
        Set(label, UpperElements[e]);
    }

    /// <summary>The right box's weapon picture, of the panel's character.</summary>
    public void gantisenjata(string nama) => SetPicture(Weapon2, nama);

    /// <summary>The left box's weapon picture (the player's weapon calls it).</summary>
    public void gantisenjata1(string nama) => SetPicture(Weapon, nama);

    void SetPicture(Image? image, string type)
    {
        int c = Array.IndexOf(WeaponCatalogue.Characters, character), t = WeaponCatalogue.TypeIndex(type);
        if (c < 0 || t < 0 || !image.Exists()) return;
        int i = WeaponPictures.Index(c, t);
        if (i < weaponlist.Length) image.Sprite = weaponlist[i];
    }

    // ---------------------------------------------------------------- choosing

    /// <summary>Keeps the current weapon.</summary>
    public void pilih1()
    {
        if (batasClick || !open) return;
        batasClick = true;
        LastChoice = "keep";
        pilihbox1();
        Flash(boxP1);
        Play(SelWeapon, selectClip);
        RestoreMusic();
        Log.Info("Weapon kept");
    }

    /// <summary>Takes the offer: the weapon level rises by one and the weapon becomes the offer.</summary>
    public void pilih2()
    {
        if (batasClick || !open) return;
        batasClick = true;
        LastChoice = "take";
        stat = PlayerGunStat.FindPlayerWeapon(World);
        if (stat.Exists())
        {
            stat.lvlWeapon += 1;
            // The run keeps the level, so a character made anew later in the run starts with it.
            var gm = GameManager.Instance;
            if (gm.Exists()) gm.weaponLvl = stat.lvlWeapon;
        }
        pilihini();
        pilihbox2();
        Levelup();
        Play(Levlup, levelUpClip);
        Flash(boxP2);
        Play(SelWeapon, selectClip);
        RestoreMusic();
        Taken++;
        Log.Info(TakenLine() + (stat.Exists() ? PlayerGunStat.Plain(stat.lvlWeapon) : "?"));
    }

    /// <summary>"Weapon taken: type, element, level " (the level follows), made once per type and element.</summary>
    string TakenLine()
    {
        int t = WeaponCatalogue.TypeIndex(TypeWeapon), e = WeaponCatalogue.ElementIndex(ElemenWeapon);
        if (t < 0 || e < 0) return "Weapon taken: " + TypeWeapon + ", " + ElemenWeapon + ", level ";
        int i = t * WeaponCatalogue.Elements.Length + e;
        return takenLines[i] ??= "Weapon taken: " + TypeWeapon + ", " + ElemenWeapon + ", level ";
    }

    readonly string?[] takenLines = new string?[WeaponCatalogue.Types.Length * WeaponCatalogue.Elements.Length];

    /// <summary>The player's weapon becomes the offer kept by the panel.</summary>
    public void pilihini()
    {
        stat = PlayerGunStat.FindPlayerWeapon(World);
        if (!stat.Exists()) return;
        stat.change(ElemenWeapon, TypeWeapon);
        stat.baseDmg = baseDmg;
        stat.UpdateReloadBar();
        if (elementValues.TryOnly(ElemenWeapon, out var only)) stat.Carry(only, WeaponCatalogue.ElementIndex(ElemenWeapon));
    }

    public void pilihbox1() => ChosenBox(box1, kotakbox2);
    public void pilihbox2() => ChosenBox(box2, kotakbox1);

    /// <summary>Both boxes back to the middle, the other box fading out, the chosen one growing and shrinking back; then the closing.</summary>
    void ChosenBox(RectTransform? chosen, CanvasGroup? other)
    {
        BackToMiddle(box1);
        BackToMiddle(box2);
        if (other.Exists()) Tweens.Fade(other, 0f, 0.5f).SetUnscaled();
        if (chosen.Exists()) Tweens.Scale(chosen.Transform, 1.2f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo).SetUnscaled();
        if (navigator.Exists()) navigator.Enabled = false;
        StartCoroutine(TungguDetik());
    }

    void BackToMiddle(RectTransform? box)
    {
        if (!box.Exists()) return;
        World.GetSystem<TweenSystem>().KillTweensOf(box.GameObject);
        Tweens.AnchorPos(box, Vector2.Zero, 1f).SetEase(Ease.InOutBack).SetUnscaled();
    }

    /// <summary>Sets the weapon-level bar to the weapon's new level; at 30 its fill turns yellow.</summary>
    public void Levelup()
    {
        if (stat.Exists()) SetLevelBar(stat.lvlWeapon);
    }

    void SetLevelBar(int lvl)
    {
        if (WeaponLevel.Exists())
        {
            WeaponLevel.MinValue = 0f;
            WeaponLevel.MaxValue = MaxLevel;
            WeaponLevel.SetValueWithoutNotify(Math.Min(lvl, MaxLevel));
        }
        Set(LevelText, "WEAPON LEVEL " + PlayerGunStat.Plain(lvl));
        if (lvl >= MaxLevel && WeaponLevel.Exists() && WeaponLevel.Value == MaxLevel)
        {
            if (LevelSlider.Exists() && LevelSlider.Color != LevelMaxColor)
            {
                LevelSlider.Color = LevelMaxColor;
                Log.Info("Level 30");
            }
        }
    }

    public void StartFadeOut(float duration) => StartCoroutine(FadeOutCanvas(duration));

    /// <summary>A second after the choice, the closing fade (<see cref="FadeOutCanvas"/>).</summary>
    public IEnumerator TungguDetik() => Closing.Take(this, 1f, 1f);

    /// <summary>Fades the whole panel out in real time, then closes it and accepts presses again.</summary>
    public IEnumerator FadeOutCanvas(float duration) => Closing.Take(this, 0f, duration);

    /// <summary>
    /// The closing as a routine object the panel keeps (every choice runs one): an unscaled wait, then the
    /// fade over <c>duration</c> real seconds; at its end the panel is closed and takes presses again.
    /// </summary>
    sealed class Closing : IEnumerator
    {
        Weaponswap p = null!;
        float wait, duration, start, elapsed;
        int step;

        public static Closing Take(Weaponswap p, float wait, float duration)
        {
            var c = p.freeClosings.Count > 0 ? p.freeClosings.Pop() : new Closing();
            c.p = p;
            c.wait = wait;
            c.duration = duration;
            c.elapsed = 0f;
            c.step = 0;
            return c;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                if (wait > 0f)
                {
                    Current = Wait.SecondsUnscaled(wait);
                    return true;
                }
            }
            if (step == 1)
            {
                step = 2;
                start = p.canvasGroup.Exists() ? p.canvasGroup.Alpha : 1f;
            }
            if (elapsed < duration)
            {
                // The first step of the fade runs in the frame it starts, as the routine's own first step did.
                elapsed += p.Time.UnscaledDeltaTime;
                if (p.canvasGroup.Exists()) p.canvasGroup.Alpha = start * MathUtil.Clamp01(1f - elapsed / duration);
                Current = Wait.NextFrame;
                return true;
            }
            if (p.canvasGroup.Exists()) p.canvasGroup.Alpha = 0f;
            if (p.Changeweapon.Exists()) p.Changeweapon.GameObject.SetActive(false);
            p.batasClick = false;
            p.Release();
            Current = null;
            p.freeClosings.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    readonly Stack<Closing> freeClosings = new();

    void Flash(Image? flash)
    {
        if (!flash.Exists()) return;
        flash.Enabled = true;
        flash.Color = flash.Color.WithAlpha(0.9f);
        flash.Transform.LocalScale = new Vector3(0.9f);
        Tweens.Scale(flash.Transform, 1.25f, 0.6f).SetEase(Ease.OutQuad).SetUnscaled();
        Tweens.Fade(flash, 0f, 0.6f).SetUnscaled();
    }

    static void Play(AudioSource? source, AudioClip? clip)
    {
        if (!source.Exists()) return;
        if (clip is not null) source.PlayOneShot(clip);
        else source.Play();
    }

    void RestoreMusic()
    {
        var audio = AudioManager.Instance;
        if (audio.Exists()) audio.UnduckMusic();
    }

    /// <summary>The level goes on, the character is free and the music has its volume back (also when the panel goes with its scene).</summary>
    void Release()
    {
        open = false;
        Time.ReleaseScale(this);
        if (held.Exists()) held.Unlock(ControlLock.WeaponOffer);
        held = null;
        RestoreMusic();
    }

    void FocusKeep() => Focus(box1);
    void FocusTake() => Focus(box2);

    void Focus(RectTransform? box)
    {
        var b = box.Exists() ? box.GetComponent<Button>() : null;
        if (navigator.Exists() && b.Exists()) navigator.FocusOn(b);
    }

    static void Set(Text? t, string value)
    {
        if (t.Exists()) t.Value = value;
    }
}
