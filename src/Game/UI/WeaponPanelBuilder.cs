/*
 * Creates the weapon panel's object tree in code and hands its parts to a Weaponswap, which does
 * the showing, sliding and choosing. Build makes the canvas and the shared controls, and calls Box
 * once for each side; Box returns its texts and images in a BoxParts, which Build copies into the
 * matching Weaponswap fields. The root stays inactive during all this and is activated last,
 * because Weaponswap.Awake reads the references set here.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// Builds the weapon panel (<see cref="Weaponswap"/>) of a level: a shaded screen with the weapon-level
/// bar at the top, two boxes that are its two buttons (the left one keeps, the right one takes), and a line
/// of what to press at the bottom.
/// </summary>
public static class WeaponPanelBuilder
{
    /// <summary>
    /// Also sizes the focus ring and the flash. Weaponswap slides the boxes to x -400 and 400, so
    /// at 660 wide they span -730 to -70 and 70 to 730, leaving 140 between them; a width above 800
    /// would make them overlap.
    /// </summary>
    public static readonly Vector2 BoxSize = new(660f, 820f);
    static readonly Vector2 Centre = MenuStyle.Centre;
    static readonly Color Inset = new(0.04f, 0.05f, 0.08f, 1f);
    static readonly Color Rule = new(0.25f, 0.29f, 0.38f, 1f);

    /// <summary>
    /// Returns the panel ready but hidden: the root is active, while Weaponswap.Awake has switched
    /// off the canvas object until an offer opens it.
    /// </summary>
    public static Weaponswap Build(World world)
    {
        var root = world.CreateObject("Weaponswap");
        // Awake needs Changeweapon, box1, box2 and navigator, so the root must not be active
        // before they are assigned.
        root.SetActive(false);
        var swap = root.AddComponent<Weaponswap>();

        var canvasGo = world.CreateObject("Changeweapon", default, root.Transform);
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = Weaponswap.SortOrder;
        canvasGo.AddComponent<GraphicRaycaster>();
        // Weaponswap.Awake picks up this group, and the closing fade drives its alpha to dim the
        // whole panel at once.
        canvasGo.AddComponent<CanvasGroup>();
        swap.Changeweapon = canvas;
        var c = canvas.Transform;
        var shade = Ui.Image(c, "Shade", Centre, Vector2.Zero, Vector2.Zero, MenuStyle.Shade);
        shade.Rect.Stretch(); // also keeps presses from reaching the controls behind

        var top = new Vector2(0.5f, 1f);
        MenuStyle.Label(c, "Title", "WEAPON FOUND", top, new Vector2(0f, -56f), new Vector2(900f, 70f), 54f, MenuStyle.Gold);
        swap.LevelText = MenuStyle.Label(c, "LevelText", "WEAPON LEVEL 1", top, new Vector2(-250f, -112f), new Vector2(420f, 40f), 28f, MenuStyle.Dim, TextAnchor.MiddleRight);
        // The range 0 to MaxLevel and the value 1 only hold until Weaponswap.SetLevelBar writes
        // the weapon's real level, capped at MaxLevel.
        var bar = Ui.Slider(c, "WeaponLevel", top, new Vector2(150f, -112f), new Vector2(360f, 18f), MenuStyle.Dim.WithAlpha(0.35f), MenuStyle.Teal, MenuStyle.Light, 0f, Weaponswap.MaxLevel, 1f);
        bar.GetComponent<RectTransform>()!.Pivot = Centre;
        // The bar is a read-out: it takes no input, and its handle is hidden below.
        bar.Interactable = false;
        bar.GetComponent<Image>()!.RaycastTarget = false;
        if (bar.HandleRect is { } handle) handle.GameObject.SetActive(false);
        swap.WeaponLevel = bar;
        // Weaponswap recolours this fill image at the top level; without a fill it is null and the
        // recolouring is skipped.
        swap.LevelSlider = bar.FillRect is { } fill ? fill.GetComponent<Image>() : null;

        // Both boxes are made at the centre, one over the other; Weaponswap.MoveUIBoxes slides
        // them apart. The choice methods are bound to swap here, so swap has to exist first.
        var (box1, group1) = Box(c, "Box1", "YOUR WEAPON", "KEEP", MenuStyle.Steel, swap.pilih1, out var left);
        var (box2, group2) = Box(c, "Box2", "THE OFFER", "TAKE", MenuStyle.Ember, swap.pilih2, out var right);
        swap.box1 = box1;
        swap.box2 = box2;
        swap.kotakbox1 = group1;
        swap.kotakbox2 = group2;
        (swap.NameWeapon, swap.Typeweapon, swap.ElementName, swap.Boximage, swap.Weapon) = (left.Name, left.Class, left.Element, left.Plate, left.Picture);
        (swap.MaxDmg, swap.Firerate, swap.Ammo, swap.level) = (left.Damage, left.Rate, left.Magazine, left.Level);
        (swap.Opsi1, swap.Opsi2, swap.Opsi3, swap.opsi1value, swap.opsi2value, swap.opsi3value) = (left.O1, left.O2, left.O3, left.V1, left.V2, left.V3);
        (swap.NameWeapon2, swap.Typeweapon2, swap.ElementName2, swap.Boximage2, swap.Weapon2) = (right.Name, right.Class, right.Element, right.Plate, right.Picture);
        (swap.MaxDmg2, swap.Firerate2, swap.Ammo2, swap.level2) = (right.Damage, right.Rate, right.Magazine, right.Level);
        (swap.Opsi12, swap.Opsi22, swap.Opsi32, swap.opsi1value2, swap.opsi2value2, swap.opsi3value2) = (right.O1, right.O2, right.O3, right.V1, right.V2, right.V3);
        (swap.tanda1, swap.tanda2, swap.tanda3) = (right.Marks[0], right.Marks[1], right.Marks[2]);
        // Box gives both sides marks, but the comparison is shown on the offer alone, so the left
        // set is switched off and never handed to swap.
        foreach (var m in left.Marks) m.GameObject.SetActive(false);
        swap.boxP1 = left.Flash;
        swap.boxP2 = right.Flash;

        MenuStyle.Label(c, "Help", "Tap or click a box    Left / Right and Enter    Esc keeps your weapon", new Vector2(0.5f, 0f),
            new Vector2(0f, 44f), new Vector2(1500f, 40f), 28f, MenuStyle.Dim);

        // These arrays are looked up by index: boxlist by element, weaponlist by
        // WeaponPictures.Index, tandalist by 0 better, 1 worse, 2 equal. Reordering one shows
        // wrong pictures without any error.
        swap.boxlist = WeaponPictures.Boxes();
        swap.weaponlist = WeaponPictures.All();
        swap.tandalist = WeaponPictures.Marks();

        // Its item list is left empty here: Weaponswap.Awake fills it from the Buttons on box1 and
        // box2, the keeping box first.
        var nav = canvasGo.AddComponent<MenuNavigator>();
        nav.priority = Weaponswap.SortOrder;
        swap.navigator = nav;

        var sounds = root.AddComponent<AudioSource>();
        sounds.OutputGroup = "SFX";
        sounds.PlayOnAwake = false;
        swap.SelWeapon = sounds;
        // Taking an offer plays this sound and SelWeapon in the same call, so each has its own
        // source. Both sit outside the canvas object, which is deactivated when the panel closes.
        var fanfare = world.CreateObject("Levlup", default, root.Transform);
        var up = fanfare.AddComponent<AudioSource>();
        up.OutputGroup = "SFX";
        up.PlayOnAwake = false;
        swap.Levlup = up;

        root.SetActive(true);
        return swap;
    }

    /// <summary>
    /// Carries one box's parts from Box to Build. The null! fields are filled before Box returns,
    /// so a field added here must be set there too.
    /// </summary>
    sealed class BoxParts
    {
        public Text Name = null!, Class = null!, Element = null!, Level = null!, Damage = null!, Rate = null!, Magazine = null!;
        public Text O1 = null!, O2 = null!, O3 = null!, V1 = null!, V2 = null!, V3 = null!;
        public Image Plate = null!, Picture = null!, Flash = null!;
        public Image[] Marks = null!;
    }

    /// <summary>
    /// Builds one side as a single large button whose children are placed from its centre, y
    /// upwards, so the contents lie between -410 and 410. Sprites and most texts stay empty until
    /// Weaponswap or the player's weapon fills them. The returned rectangle is what slides and
    /// scales; the group fades the box as a whole.
    /// </summary>
    static (RectTransform, CanvasGroup) Box(Transform canvas, string name, string heading, string action, Color actionColor, Action choose, out BoxParts parts)
    {
        var button = Ui.Button(canvas, name, "", Centre, Vector2.Zero, BoxSize, MenuStyle.Panel, MenuStyle.Round);
        var rect = button.GetComponent<RectTransform>()!;
        // With a central pivot the chosen box grows evenly around its middle when Weaponswap
        // scales it to 1.2.
        rect.Pivot = Centre;
        button.OnClick.AddPersistentListener(choose);
        var group = button.GameObject.AddComponent<CanvasGroup>();
        var b = button.Transform;
        MenuStyle.AddFocusRing(b, BoxSize);
        parts = new BoxParts();

        // Reaches 20 units past the box on each side (700 by 860). It starts transparent and
        // disabled; Weaponswap.Flash enables it, raises its alpha and fades it out.
        var flash = Ui.Image(b, "Flash", Centre, Vector2.Zero, BoxSize + new Vector2(40f), MenuStyle.Gold.WithAlpha(0f), MenuStyle.FocusRing);
        flash.Rect.Pivot = Centre;
        flash.RaycastTarget = false;
        flash.Enabled = false;
        parts.Flash = flash;

        Label(b, "Heading", heading, new Vector2(-120f, 370f), new Vector2(380f, 44f), 30f, MenuStyle.Dim, TextAnchor.MiddleLeft);
        Label(b, "LevelLabel", "LEVEL", new Vector2(170f, 370f), new Vector2(120f, 44f), 26f, MenuStyle.Dim, TextAnchor.MiddleRight);
        parts.Level = Label(b, "Level", "1", new Vector2(270f, 370f), new Vector2(70f, 44f), 36f, MenuStyle.Gold, TextAnchor.MiddleRight);

        var plate = Ui.Image(b, "ElementBox", Centre, new Vector2(0f, 270f), new Vector2(600f, 130f), Color.White);
        plate.Rect.Pivot = Centre;
        // Decorations in the box ignore raycasts, leaving presses to the button itself.
        plate.RaycastTarget = false;
        // Slicing uses the border set on the element sprites, so a 96 by 48 picture fills 600 by
        // 130 without stretched corners.
        plate.Type = ImageType.Sliced;
        parts.Plate = plate;
        parts.Name = Label(b, "Name", "", new Vector2(0f, 290f), new Vector2(560f, 56f), 46f, MenuStyle.Light);
        parts.Name.ShrinkToFit = true;
        parts.Class = Label(b, "Class", "", new Vector2(-40f, 238f), new Vector2(440f, 36f), 28f, MenuStyle.Light);
        parts.Element = Label(b, "Element", "", new Vector2(230f, 238f), new Vector2(120f, 30f), 22f, MenuStyle.Light, TextAnchor.MiddleRight);

        var inset = Ui.Image(b, "PictureBack", Centre, new Vector2(0f, 95f), new Vector2(600f, 200f), Inset, MenuStyle.Round);
        inset.Rect.Pivot = Centre;
        inset.RaycastTarget = false;
        // Comes to 560 by 192 (320 × 1.75, 128 × 1.5), which fits the 600 by 200 inset behind it.
        var picture = Ui.Image(b, "Weapon", Centre, new Vector2(0f, 95f), new Vector2(WeaponPictures.Width * 1.75f, WeaponPictures.Height * 1.5f), Color.White);
        picture.Rect.Pivot = Centre;
        picture.RaycastTarget = false;
        parts.Picture = picture;

        parts.Marks = new Image[3];
        // This order is a contract: the values are unpacked below as damage, rate and magazine,
        // and Marks[0] to Marks[2] become tanda1 to tanda3, which Weaponswap.comparedagame fills
        // in the same order.
        string[] stats = ["Damage", "Fire interval (s)", "Magazine"];
        var values = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows fall at -40, -96 and -152; the last ends at -176, above the dividing rule at
            // -200.
            float y = -40f - 56f * i;
            Label(b, "Stat" + i, stats[i], new Vector2(-125f, y), new Vector2(330f, 48f), 34f, MenuStyle.Dim, TextAnchor.MiddleLeft);
            values[i] = Label(b, "StatValue" + i, "", new Vector2(140f, y), new Vector2(180f, 48f), 38f, MenuStyle.Light, TextAnchor.MiddleRight);
            var mark = Ui.Image(b, "Mark" + i, Centre, new Vector2(272f, y), new Vector2(44f, 44f), Color.White);
            mark.Rect.Pivot = Centre;
            mark.RaycastTarget = false;
            // Has no sprite yet; Weaponswap.Mark assigns one and enables the image.
            mark.Enabled = false;
            parts.Marks[i] = mark;
        }
        (parts.Damage, parts.Rate, parts.Magazine) = (values[0], values[1], values[2]);

        var rule = Ui.Image(b, "Rule", Centre, new Vector2(0f, -200f), new Vector2(580f, 3f), Rule);
        rule.Rect.Pivot = Centre;
        rule.RaycastTarget = false;
        var opt = new Text[3];
        var val = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows fall at -232, -272 and -312. The last ends at -331, just touching the action
            // pill, whose top is at -330, so a fourth row would need the layout moved.
            float y = -232f - 40f * i;
            opt[i] = Label(b, "Opsi" + (i + 1), "", new Vector2(-125f, y), new Vector2(330f, 38f), 30f, MenuStyle.Dim, TextAnchor.MiddleLeft);
            val[i] = Label(b, "OpsiValue" + (i + 1), "", new Vector2(140f, y), new Vector2(180f, 38f), 30f, MenuStyle.Light, TextAnchor.MiddleRight);
        }
        (parts.O1, parts.O2, parts.O3, parts.V1, parts.V2, parts.V3) = (opt[0], opt[1], opt[2], val[0], val[1], val[2]);

        // Only looks like a button: the whole box is what gets pressed.
        var pill = Ui.Image(b, "Action", Centre, new Vector2(0f, -362f), new Vector2(300f, 64f), actionColor, MenuStyle.Round);
        pill.Rect.Pivot = Centre;
        pill.RaycastTarget = false;
        Label(b, "ActionLabel", action, new Vector2(0f, -362f), new Vector2(300f, 60f), 40f, MenuStyle.Light);
        return (rect, group);
    }

    /// <summary>
    /// Places a text from the box's centre and turns off its raycasts, so it cannot take a press
    /// meant for the box.
    /// </summary>
    static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = MenuStyle.Label(parent, name, value, Centre, position, size, fontSize, color, align);
        t.RaycastTarget = false;
        return t;
    }
}
