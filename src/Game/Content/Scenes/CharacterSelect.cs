/*
 * Builds the fighter selection scene in one pass, from Build. It first makes sure the run's
 * manager and the audio exist, then Stage sets up the camera, light and pedestal, and the menu
 * widgets and preview figures are laid out over them. CharSelection receives the widgets and
 * figures and is driven by the arrow buttons, the Select button and the menu navigator alike. It
 * shares one scene loader with the component that watches the skip switch, so the switch can
 * decide where Select leads. The canvas stays inactive until the wiring is complete.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "charselect" scene: the three characters' figures on a lit stand (one shown at a time, idling and
/// turning), and over them the selection: the name, the weapon, the skill, roll and grenade pictures, the
/// character's card, the health and speed bars, the page arrows, the skip-intro switch, Back and Select.
/// The selection's loader opens the story intro or, when it is skipped, the first intro level.
/// </summary>
public static class CharacterSelect
{
    public const string SceneName = "charselect";

    /// <summary>Where the figures stand: right of the middle of the screen.</summary>
    public static readonly Vector3 Stand = new(1.5f, 0f, 0f);

    /// <summary>
    /// One text per fighter, in the same order as the columns of the pictures table and
    /// PlayerTemplates.Characters: entry 0 tells of the drone, and pictures[0][0] is the drone.
    /// Reordering one of the three means reordering the others.
    /// </summary>
    static readonly string[] Cards =
    [
        "Skill: combat drone that hunts the nearest enemy\nFires single shots, steady and far\nThe all-rounder",
        "Skill: viper bomb, thrown ahead, smokes and blows\nFires paired shots from two pistols\nLight and quick, long fast rolls",
        "Skill: ground slam that shakes the whole room\nFires a minigun that spins up\nBig and heavy, the most health",
    ];

    public static void Build(World world)
    {
        // Created only when none exists, so a manager that is already there is kept, not doubled.
        if (!GameManager.Instance.Exists()) GameManagerFactory.Create(world);
        AudioManager.Build(world);
        Stage(world);

        var canvas = Ui.Canvas(world, "CharacterSelect", sortOrder: 10);
        var go = canvas.GameObject;
        // Inactive while components are added and their fields filled; the SetActive(true) at the
        // end of Build must stay last, or they would become active half wired.
        go.SetActive(false);
        var root = canvas.Transform;
        var top = new Vector2(0.5f, 1f);
        MenuStyle.Label(root, "Title", "CHOOSE YOUR FIGHTER", top, new Vector2(0f, -80f), new Vector2(1400f, 100f), 72f, MenuStyle.Gold);

        var left = new Vector2(0f, 0.5f);
        MenuStyle.PanelBox(root, "InfoPanel", left, new Vector2(560f, 10f), new Vector2(900f, 820f));
        var name = MenuStyle.Label(root, "Name", "", left, new Vector2(560f, 340f), new Vector2(800f, 130f), 116f, MenuStyle.Light);
        var weapon = MenuStyle.Label(root, "Weapon", "", left, new Vector2(640f, 240f), new Vector2(640f, 56f), 44f, MenuStyle.Teal, TextAnchor.MiddleLeft);
        MenuStyle.Label(root, "WeaponLabel", "WEAPON", left, new Vector2(255f, 240f), new Vector2(180f, 56f), 32f, MenuStyle.Dim, TextAnchor.MiddleLeft);

        var skills = new Image[3];
        string[] captions = ["Skill", "Roll", "Grenades"];
        for (int i = 0; i < 3; i++)
        {
            // The slots centre on x = 310, 560 and 810, so the middle one lines up with the panel
            // at 560; each caption sits 95 units below its slot.
            var at = new Vector2(310f + i * 250f, 110f);
            var slot = Ui.Image(root, "SkillSlot" + (i + 1), left, at, new Vector2(140f), MenuStyle.Steel, MenuStyle.Disc);
            slot.Rect.Pivot = MenuStyle.Centre;
            slot.RaycastTarget = false;
            skills[i] = Ui.Image(slot.Transform, "Picture", MenuStyle.Centre, Vector2.Zero, new Vector2(100f), MenuStyle.Gold);
            skills[i].RaycastTarget = false;
            MenuStyle.Label(root, "SkillCaption" + (i + 1), captions[i], left, at + new Vector2(0f, -95f), new Vector2(240f, 44f), 32f, MenuStyle.Dim);
        }
        var drone = ControlIcons.Drone();
        var bomb = ControlIcons.Bomb();
        var slam = ControlIcons.Slam();
        var roll = ControlIcons.Roll();
        var grenade = ControlIcons.Grenade();
        // Rows are the slots (skill, roll, grenades) and columns the fighters, so pictures[0][1]
        // is the bomb. Roll and grenade repeat one sprite because only the skill differs.
        Sprite?[][] pictures = [[drone, bomb, slam], [roll, roll, roll], [grenade, grenade, grenade]];

        var cards = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The three cards share one position and would overlap if shown together, so the
            // GameObjects are kept for CharSelection to switch between.
            cards[i] = MenuStyle.Label(root, "Card" + (i + 1), Cards[i], left, new Vector2(560f, -120f), new Vector2(840f, 160f), 32f, MenuStyle.Light).GameObject;
        }
        var description = MenuStyle.Label(root, "Description", "Every fighter carries three grenades.", left, new Vector2(560f, -205f),
            new Vector2(840f, 40f), 28f, MenuStyle.Dim);

        var health = Bar(root, "Health", new Vector2(560f, -265f), MenuStyle.Ember);
        var speed = Bar(root, "Speed", new Vector2(560f, -325f), MenuStyle.Teal);

        var models = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // All the figures stand on the same point, as the cards do, and their index must match
            // the card's.
            models[i] = PlayerTemplates.BuildPreview(world, PlayerTemplates.Characters[i], Stand);
            models[i].Transform.Rotation = MathUtil.Yaw(200f);
            models[i].AddComponent<Turntable>();
        }

        var select = go.AddComponent<CharSelection>();
        // The two bars are not part of Bind and are assigned separately just below.
        select.Bind(name, skills, pictures, weapon, description, cards, models);
        select.CharH = health;
        select.CharS = speed;

        var right = new Vector2(1f, 0.5f);
        // Offsets count from the right edge: the arrows are 860 and 130 units in, on either side
        // of a point 495 units in.
        var prev = MenuStyle.Button(root, "Prev", "<", right, new Vector2(-860f, 0f), new Vector2(110f, 150f), MenuStyle.Steel, 80f);
        var next = MenuStyle.Button(root, "Next", ">", right, new Vector2(-130f, 0f), new Vector2(110f, 150f), MenuStyle.Steel, 80f);
        prev.OnClick.AddPersistentListener(select.prev);
        next.OnClick.AddPersistentListener(select.next);

        var bottom = new Vector2(0.5f, 0f);
        var skip = Ui.Toggle(root, "SkipIntro", "Skip the story intro", bottom, new Vector2(-560f, 90f), 56f, MenuStyle.Steel, MenuStyle.Teal);
        skip.GetComponent<RectTransform>()!.Pivot = MenuStyle.Centre;
        MenuStyle.AddFocusRing(skip.Transform, new Vector2(56f));
        var back = MenuStyle.Button(root, "Back", "Back", bottom, new Vector2(120f, 90f), new Vector2(320f, 96f), MenuStyle.Steel);
        var choose = MenuStyle.Button(root, "Select", "Select", bottom, new Vector2(560f, 90f), new Vector2(420f, 110f), MenuStyle.Teal, 52f);
        choose.OnClick.AddPersistentListener(select.select);
        // One component serves both ways out, the Back button and the navigator's back action.
        var leave = go.AddComponent<pindah>();
        back.OnClick.AddPersistentListener(() => leave.PindahLevel(MainMenu.SceneName));
        MenuStyle.Label(root, "Hint", "Left and Right change the fighter", bottom, new Vector2(0f, 24f), new Vector2(900f, 36f), 26f, MenuStyle.Dim);

        var nav = go.AddComponent<MenuNavigator>();
        nav.priority = 10;
        // The page arrows are left out of the list because left and right already call prev and
        // next directly.
        nav.items.AddRange([choose, skip, back]);
        nav.OnLeft.AddPersistentListener(select.prev);
        nav.OnRight.AddPersistentListener(select.next);
        nav.OnBack.AddPersistentListener(() => leave.PindahLevel(MainMenu.SceneName));

        // Starts out aimed at the intro. The checker below must hold this same instance, or the
        // skip switch would have no effect on what Select loads.
        var loader = LoadingScreen.Loader(world, "SelectionLoader", ToggleConditionChecker.IntroScene);
        select.sceneLoader = loader;

        var checker = go.AddComponent<ToggleConditionChecker>();
        checker.skipToggle = skip;
        checker.sceneLoaderTarget = loader;
        go.SetActive(true);
    }

    /// <summary>A labelled bar with a horizontal fill (0..1).</summary>
    static Image Bar(Transform root, string label, Vector2 at, Color color)
    {
        var left = new Vector2(0f, 0.5f);
        // With the bars at x = 560 the caption lands at 255, in the same column as the WEAPON
        // label.
        MenuStyle.Label(root, label + "Label", label.ToUpperInvariant(), left, at + new Vector2(-305f, 0f), new Vector2(180f, 44f), 32f, MenuStyle.Dim, TextAnchor.MiddleLeft);
        // The track centres on 650 and spans 370 to 930, clear of the caption on its left.
        var back = Ui.Image(root, label + "Bar", left, at + new Vector2(90f, 0f), new Vector2(560f, 28f), MenuStyle.Steel, MenuStyle.Round);
        back.Rect.Pivot = MenuStyle.Centre;
        back.RaycastTarget = false;
        var fill = Ui.Image(back.Transform, "Fill", MenuStyle.Centre, Vector2.Zero, new Vector2(560f, 28f), color, MenuStyle.Round);
        fill.RaycastTarget = false;
        // A filled image is cut off by its fill amount instead of being resized, so it keeps the
        // track's full 560 width. The fill, not the track, is returned for the caller to drive.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    static void Stage(World world)
    {
        // The camera stays at x = 0 while the stand is at 1.5, which puts the figure right of
        // centre and leaves the left side to the panel.
        SceneKit.MainCamera(world, new Vector3(0f, 1.5f, -5.2f), new Vector3(0f, 1.1f, 0f), 40f, Color.FromHex(0x111622));

        var sun = world.CreateObject("Light");
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex(0xFFF1DC);
        light.Intensity = 0.95f;
        light.Ambient = new Color(0.34f, 0.36f, 0.44f);
        sun.Transform.Rotation = MathUtil.FromEuler(40f, -30f, 0f);

        // Lowered by half its 0.12 thickness, so that a cylinder one unit high has its top at y =
        // 0, where the figures stand.
        var stand = world.CreateObject("Stand", Stand + new Vector3(0f, -0.06f, 0f));
        stand.Transform.LocalScale = new Vector3(1.8f, 0.12f, 1.8f);
        MeshRenderer.Add(stand, Primitives.Cylinder, Color.FromHex(0x2A3346), "stand");
        var rim = world.CreateObject("StandRim", Stand + new Vector3(0f, 0.005f, 0f));
        rim.Transform.LocalScale = new Vector3(1.9f, 0.01f, 1.9f);
        var glow = MeshRenderer.Add(rim, Primitives.Cylinder, MenuStyle.Teal.WithAlpha(0.5f), "standglow");
        // Unlit keeps the rim's teal the same whatever the sun and ambient light are set to.
        glow.Material!.Unlit = true;
    }
}
