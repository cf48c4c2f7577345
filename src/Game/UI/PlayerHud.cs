using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.UI;

/// <summary>
/// The heads-up display in the top-left corner: the player's health and shield as wide bars with their
/// numbers, the magazine ("AMMO 23 / 30", "RELOADING" with a filling bar during a reload), the run's
/// kills and gold, and the weapon in hand (its name and weapon level on its element's colour, its type); and over the whole screen a red tint at its edges that flares for
/// <see cref="TintSeconds"/> after each hit on the player. It reads the player, its weapon and the run
/// state every frame (a new player or weapon is picked up when it appears) and rewrites a text only when
/// its number changed, from texts it keeps by number, so a steady frame allocates nothing and neither does a
/// shot or a hit once their numbers have been shown.
/// </summary>
public sealed class PlayerHud : Behaviour
{
    public const float TintSeconds = 0.35f;
    /// <summary>The edge tint's alpha right after a hit.</summary>
    public const float TintPeak = 0.55f;

    public Image? healthFill, shieldFill, reloadFill, edgeTint;
    public Text? healthText, shieldText, ammoText, killsText, goldText;
    /// <summary>The weapon box: the weapon's element colour, and its shape mark with the accessibility option.</summary>
    public Image? elementBox, elementMark;
    int shownElement = -2;
    bool shownMark;
    /// <summary>The weapon in hand: its name and weapon level, and its type and element in the element's colour.</summary>
    public Text? weaponText, weaponTypeText;

    PlayerController? player;
    PlayerHitFeedback? hits;
    PlayerGunStat? gun;
    int seenHits;
    float tintLeft;
    // What the texts show now (NaN / -1: nothing written yet).
    float shownHp = float.NaN, shownMaxHp = float.NaN, shownShield = float.NaN, shownMaxShield = float.NaN;
    int shownAmmo = -1, shownMaxAmmo = -1, shownKills = -1, shownGold = -1;
    bool shownReloading;
    // The weapon shown: rewritten only when the weapon, its element or its level changes.
    string? shownWeaponName, shownWeaponElement, shownType;
    int shownLevel = -1;

    /// <summary>The tint's alpha now (0 when no hit is fresh).</summary>
    public float TintAlpha => edgeTint.Exists() ? edgeTint.Color.A : 0f;

    protected override void Update()
    {
        if (!player.Exists())
        {
            var go = World.FindWithTag("Player");
            player = go.Exists() ? go.GetComponent<PlayerController>() : null;
            hits = go.Exists() ? go.GetComponent<PlayerHitFeedback>() : null;
            seenHits = hits.Exists() ? hits.Hits : 0;
            gun = null;
        }
        if (!gun.Exists() || !gun.GameObject.ActiveInHierarchy) gun = player.Exists() ? player.GetComponentInChildren<PlayerGunStat>() : null;

        if (player.Exists())
        {
            ShowBar(healthFill, healthText, player.CurrentHp, player.MaxHp, ref shownHp, ref shownMaxHp);
            ShowBar(shieldFill, shieldText, player.CurrentShield, player.MaxShield, ref shownShield, ref shownMaxShield);
            if (player.TotalKills != shownKills && killsText.Exists())
            {
                shownKills = player.TotalKills;
                killsText.Value = Counter("KILLS  ", shownKills);
            }
        }
        ShowAmmo();
        ShowElement();
        ShowWeapon();
        int gold = GameManager.Instance is { } gm ? gm.gold : 0;
        if (gold != shownGold && goldText.Exists())
        {
            shownGold = gold;
            goldText.Value = Counter("GOLD  ", gold);
        }

        if (hits.Exists() && hits.Hits != seenHits)
        {
            seenHits = hits.Hits;
            tintLeft = TintSeconds;
        }
        else if (tintLeft > 0f) tintLeft = MathF.Max(0f, tintLeft - Time.DeltaTime);
        if (edgeTint.Exists())
        {
            float a = TintPeak * tintLeft / TintSeconds;
            var c = edgeTint.Color;
            if (c.A != a) edgeTint.Color = c.WithAlpha(a);
            bool on = a > 0f;
            if (edgeTint.Enabled != on) edgeTint.Enabled = on;
        }
    }

    void ShowElement()
    {
        int element = gun.Exists() && (uint)gun.number < (uint)WeaponCatalogue.ElementColors.Length ? gun.number : -1;
        bool mark = element >= 0 && ElementMarks.Enabled(World);
        if (element == shownElement && mark == shownMark) return;
        shownElement = element;
        shownMark = mark;
        if (elementBox.Exists()) elementBox.Color = element >= 0 ? WeaponCatalogue.ElementColors[element] : BarBack;
        if (!elementMark.Exists()) return;
        if (element >= 0) elementMark.Sprite = ElementMarks.Sprite(element);
        elementMark.GameObject.SetActive(mark);
    }

    void ShowBar(Image? fill, Text? text, float value, float max, ref float shownValue, ref float shownMax)
    {
        if (fill.Exists()) fill.FillAmount = max > 0f ? value / max : 0f;
        if (value == shownValue && max == shownMax || !text.Exists()) return;
        if (max != shownMax) Prewarm(TextKind.Bar, Whole(max));
        shownValue = value;
        shownMax = max;
        text.Value = Cached(TextKind.Bar, Whole(value), Whole(max));
    }

    static int Whole(float v) => float.IsFinite(v) ? (int)MathF.Min(MathF.Ceiling(MathF.Max(0f, v)), 9_999_999f) : 0;

    enum TextKind { Bar, Ammo }

    // The texts made so far, by what they show: a number seen once (a magazine's count, a health value) is
    // not made again, so firing and getting hit rewrite the texts without allocating.
    readonly Dictionary<long, string> texts = new();

    /// <summary>Makes the texts of every value from 0 to a new maximum at once (up to 2,000), so no hit or shot makes one later.</summary>
    void Prewarm(TextKind kind, int max)
    {
        if (max > 2000) return;
        for (int v = 0; v <= max; v++) Cached(kind, v, max);
    }

    /// <summary>
    /// A counter's text, made as one string: kills and gold change only on a kill or a pickup and seldom come
    /// back to an earlier value, so they are not kept (a table of them would only grow over a run).
    /// </summary>
    static string Counter(string label, int value) =>
        string.Create(CultureInfo.InvariantCulture, stackalloc char[32], $"{label}{Math.Clamp(value, 0, 9_999_999)}");

    string Cached(TextKind kind, int a, int b)
    {
        a = Math.Clamp(a, 0, 9_999_999);
        b = Math.Clamp(b, 0, 9_999_999);
        long key = ((long)kind << 48) | ((long)a << 24) | (uint)b;
        if (texts.TryGetValue(key, out var s)) return s;
        if (texts.Count >= 8192) texts.Clear();
        string x = a.ToString(CultureInfo.InvariantCulture), y = b.ToString(CultureInfo.InvariantCulture);
        s = kind switch
        {
            TextKind.Bar => x + " / " + y,
            _ => "AMMO  " + x + " / " + y,
        };
        texts[key] = s;
        return s;
    }

    void ShowAmmo()
    {
        bool reloading = gun.Exists() && gun.onReload;
        int ammo = gun.Exists() ? gun.ammo : 0, max = gun.Exists() ? gun.maxAmmo : 0;
        if (reloadFill.Exists())
        {
            reloadFill.FillAmount = reloading && gun.Exists() ? gun.ReloadProgress : (max > 0 ? ammo / (float)max : 0f);
        }
        if (!ammoText.Exists() || (ammo == shownAmmo && max == shownMaxAmmo && reloading == shownReloading)) return;
        if (max != shownMaxAmmo) Prewarm(TextKind.Ammo, max);
        shownAmmo = ammo;
        shownMaxAmmo = max;
        shownReloading = reloading;
        ammoText.Value = reloading ? "RELOADING" : Cached(TextKind.Ammo, ammo, max);
    }

    void ShowWeapon()
    {
        if (!gun.Exists())
        {
            if (shownWeaponName is null) return;
            shownWeaponName = shownWeaponElement = shownType = null;
            shownLevel = -1;
            if (weaponText.Exists()) weaponText.Value = "";
            if (weaponTypeText.Exists()) weaponTypeText.Value = "";
            return;
        }
        if (ReferenceEquals(gun.NameWeapon, shownWeaponName) && ReferenceEquals(gun.ElemenWeapon, shownWeaponElement)
            && ReferenceEquals(gun.TypeWeapon, shownType) && gun.lvlWeapon == shownLevel) return;
        shownWeaponName = gun.NameWeapon;
        shownWeaponElement = gun.ElemenWeapon;
        shownType = gun.TypeWeapon;
        shownLevel = gun.lvlWeapon;
        var color = WeaponCatalogue.ElementColor(gun.ElemenWeapon);
        if (weaponText.Exists()) weaponText.Value = gun.NameWeapon + "   LV " + shownLevel.ToString(CultureInfo.InvariantCulture);
        if (weaponTypeText.Exists())
        {
            weaponTypeText.Value = gun.TypeWeapon.ToUpperInvariant() + "  " + gun.ElemenWeapon.ToUpperInvariant();
            weaponTypeText.Color = color;
        }
    }

    // ---------------------------------------------------------------- building

    static readonly Color Panel = new(0.05f, 0.06f, 0.09f, 0.66f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.55f);
    static readonly Color HealthColor = Color.FromHex(0x4CD964);
    static readonly Color ShieldColor = Color.FromHex(0x4DA6FF);
    static readonly Color AmmoColor = Color.FromHex(0xF2C94C);
    static readonly Color Label = Color.FromHex(0xE6E9EF);
    static readonly Color Gold = Color.FromHex(0xFFC83D);
    static readonly Color Hurt = Color.FromHex(0xE8202A);

    /// <summary>The size of the corner panel on the 1920x1080 layout (what sits below it starts lower).</summary>
    public static readonly Vector2 PanelSize = new(560f, 240f);

    /// <summary>Builds the display under a screen canvas: the edge tint over the whole canvas, the panel in the top-left corner.</summary>
    public static PlayerHud Build(Transform canvas)
    {
        var tint = Ui.Image(canvas, "HitTint", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Hurt.WithAlpha(0f), EdgeSprite.Value);
        tint.Rect.Stretch();
        tint.RaycastTarget = false;
        tint.Enabled = false;

        var topLeft = new Vector2(0f, 1f);
        var panel = Ui.Image(canvas, "PlayerHud", topLeft, new Vector2(28f, -28f), PanelSize, Panel, PanelSprite.Value);
        panel.RaycastTarget = false;
        var p = panel.Transform;
        var hud = panel.GameObject.AddComponent<PlayerHud>();
        hud.edgeTint = tint;
        (hud.healthFill, hud.healthText) = Bar(p, "Health", "HP", -18f, 34f, HealthColor);
        (hud.shieldFill, hud.shieldText) = Bar(p, "Shield", "SH", -60f, 28f, ShieldColor);
        hud.ammoText = Ui.Text(p, "Ammo", "", topLeft, new Vector2(20f, -96f), new Vector2(330f, 40f), 30f, TextAnchor.MiddleLeft, AmmoColor);
        var reloadBack = Ui.Image(p, "ReloadBack", topLeft, new Vector2(360f, -110f), new Vector2(180f, 12f), BarBack);
        reloadBack.RaycastTarget = false;
        hud.reloadFill = Fill(reloadBack.Transform, AmmoColor);
        hud.killsText = Ui.Text(p, "Kills", "", topLeft, new Vector2(20f, -142f), new Vector2(250f, 40f), 30f, TextAnchor.MiddleLeft, Label);
        hud.goldText = Ui.Text(p, "Gold", "", topLeft, new Vector2(280f, -142f), new Vector2(260f, 40f), 30f, TextAnchor.MiddleLeft, Gold);
        hud.weaponText = Ui.Text(p, "Weapon", "", topLeft, new Vector2(20f, -186f), new Vector2(360f, 40f), 28f, TextAnchor.MiddleLeft, Label);
        hud.weaponText.ShrinkToFit = true;
        hud.weaponTypeText = Ui.Text(p, "WeaponType", "", topLeft, new Vector2(390f, -186f), new Vector2(150f, 40f), 22f, TextAnchor.MiddleRight, Label);
        hud.weaponTypeText.ShrinkToFit = true;
        // The weapon box right of the panel: the element's colour, its shape mark over it.
        var box = Ui.Image(canvas, "WeaponBox", topLeft, new Vector2(28f + PanelSize.X + 14f, -28f), new Vector2(84f), Panel, PanelSprite.Value);
        box.RaycastTarget = false;
        hud.elementBox = Ui.Image(box.Transform, "Element", new Vector2(0.5f), Vector2.Zero, new Vector2(60f), BarBack, PanelSprite.Value);
        hud.elementBox.RaycastTarget = false;
        hud.elementMark = Ui.Image(box.Transform, "ElementMark", new Vector2(0.5f), Vector2.Zero, new Vector2(52f), Color.White);
        hud.elementMark.RaycastTarget = false;
        hud.elementMark.GameObject.SetActive(false);
        return hud;
    }

    static (Image fill, Text value) Bar(Transform parent, string name, string label, float y, float height, Color color)
    {
        var topLeft = new Vector2(0f, 1f);
        Ui.Text(parent, name + "Label", label, topLeft, new Vector2(20f, y), new Vector2(56f, height), height * 0.8f, TextAnchor.MiddleLeft, color);
        var back = Ui.Image(parent, name + "Bar", topLeft, new Vector2(76f, y), new Vector2(464f, height), BarBack);
        back.RaycastTarget = false;
        var fill = Fill(back.Transform, color);
        var value = Ui.Text(back.Transform, "Value", "", new Vector2(0.5f), Vector2.Zero, new Vector2(464f, height), height * 0.78f, TextAnchor.MiddleCenter, Color.White);
        return (fill, value);
    }

    static Image Fill(Transform back, Color color)
    {
        var fill = Ui.Image(back, "Fill", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, color);
        fill.Rect.Stretch();
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        return fill;
    }

    static readonly Lazy<Sprite> PanelSprite = new(() => Sprite.RoundedRect("hud_panel", 48, 48, 12f));

    /// <summary>White at the screen's edges fading to clear a fifth of the way in (tinted by the image's colour).</summary>
    static readonly Lazy<Sprite> EdgeSprite = new(() => Sprite.Create("hud_edge", 64, 64, (x, y) =>
    {
        float u = MathF.Abs((x + 0.5f) / 32f - 1f), v = MathF.Abs((y + 0.5f) / 32f - 1f);
        float e = MathF.Max(u, v);
        float t = MathUtil.Clamp01((e - 0.72f) / 0.28f);
        return new Color(1f, 1f, 1f, t * t);
    }));
}
