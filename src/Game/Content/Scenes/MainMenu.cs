/*
 * Assembles the main menu scene from code: Build clears what a previous run left behind, makes a
 * fresh run state, then lays a drawn backdrop, the menu and the credits panel on separate
 * canvases. A MainMenuUI component is the meeting point: buttons call its methods, and it is
 * handed the credits panel and the loader objects it needs. Whether RunSave yields a saved run
 * decides the layout, adding a Continue button with its own loader.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "mainmenu" scene: a new run state (it replaces the last run's), the settings panel (the first one
/// stays for the whole game), the menu music, a drawn night skyline round the breach, the title and the
/// buttons Play, Settings, Credits and Quit, the credits panel, and the loader that opens the character
/// selection.
/// </summary>
public static class MainMenu
{
    /// <summary>
    /// RunEnd hands this name to its end screen as the scene to return to.
    /// </summary>
    public const string SceneName = "mainmenu";

    /// <summary>
    /// Fifteen lines with the blank ones counted; at size 36 that is 540 units before any extra
    /// line spacing, in a text box 600 high. Longer credits need a taller box or smaller text in
    /// CreditsPanel.
    /// </summary>
    public const string Credits =
        "BREACHLINE\n\n" +
        "A top-down twin-stick shooter\n\n" +
        "Design, code, pictures and sound\n" +
        "the Breachline team\n\n" +
        "Built on our own small engine, with\n" +
        "Raylib-cs for the window, drawing and sound output\n" +
        "and Jitter2 for the physics\n\n" +
        "Text set in DejaVu Sans\n" +
        "Every model, picture and sound is made in code\n\n" +
        "Thank you for playing";

    public static void Build(World world)
    {
        // Must come first: the sweep takes whatever is in the world at that moment, so anything
        // made before it could be destroyed as a leftover.
        EndRun(world);
        GameManagerFactory.Create(world);
        AudioManager.Build(world);

        SceneKit.Music(world, "MenuMusic", StockSounds.MusicMenu, 0.6f);

        Backdrop(world);

        var canvas = Ui.Canvas(world, "MainMenu", sortOrder: 10);
        var root = canvas.Transform;
        // Made before the buttons, because their listeners are bound to this component's methods.
        var menu = canvas.GameObject.AddComponent<MainMenuUI>();
        var left = new Vector2(0f, 0.5f);
        MenuStyle.Label(root, "Title", "BREACHLINE", left, new Vector2(560f, 300f), new Vector2(1000f, 170f), 150f, MenuStyle.Light);
        MenuStyle.Label(root, "Subtitle", "hold the line. break the breach.", left, new Vector2(560f, 190f), new Vector2(1000f, 60f), 44f, MenuStyle.Teal);

        // A saved run adds Continue at the top (a save that does not read is moved aside here, with its warning).
        var saved = RunSave.Of(world).Load();
        var size = new Vector2(480f, 100f);
        // Without a save the four buttons sit at 40, -90, -220 and -350. With one, Continue takes
        // 100 and the rest follow at -20, -140, -260 and -380; the smaller step keeps five
        // buttons, each 100 high, in nearly the same space.
        float y = saved is null ? 40f : 100f, step = saved is null ? 130f : 120f;
        Button? resume = null;
        if (saved is not null)
        {
            resume = Button(root, "Continue", "Continue", new Vector2(560f, y), size, MenuStyle.Gold);
            resume.OnClick.AddPersistentListener(menu.ContinueRun);
            menu.ContinueButton = resume;
            menu.ContinueLoader = LoadingScreen.Loader(world, "ContinueLoader", saved.Level).GameObject;
            // Moves the start down one place, so the four buttons below are placed by the same
            // sums in both layouts.
            y -= step;
        }
        var play = Button(root, "Play", saved is null ? "Play" : "New Run", new Vector2(560f, y), size, MenuStyle.Teal);
        var settings = Button(root, "Settings", "Settings", new Vector2(560f, y - step), size, MenuStyle.Steel);
        var credits = Button(root, "Credits", "Credits", new Vector2(560f, y - 2 * step), size, MenuStyle.Steel);
        var quit = Button(root, "Quit", "Quit", new Vector2(560f, y - 3 * step), size, MenuStyle.Ember);
        play.OnClick.AddPersistentListener(menu.StartGame);
        settings.OnClick.AddPersistentListener(menu.OptionUI);
        credits.OnClick.AddPersistentListener(menu.CreditUI);
        quit.OnClick.AddPersistentListener(menu.Quit);
        MenuStyle.Label(root, "Hint", "Mouse, touch, arrows and Enter, or a pad", new Vector2(0.5f, 0f), new Vector2(0f, 50f),
            new Vector2(1400f, 50f), 30f, MenuStyle.Dim);

        var nav = canvas.GameObject.AddComponent<MenuNavigator>();
        nav.priority = 10;
        // Added before the others so that the list runs in the same order as the buttons on
        // screen, top to bottom.
        if (resume.Exists()) nav.items.Add(resume);
        nav.items.AddRange([play, settings, credits, quit]);

        // The two refer to each other: the panel's close actions need the menu component, and the
        // menu needs the finished panel.
        menu.Credit = CreditsPanel(world, menu);

        menu.SceneLoader = LoadingScreen.Loader(world, "CharacterSelectLoader", CharacterSelect.SceneName).GameObject;
    }

    /// <summary>
    /// Whatever of a run survived into the menu (however the run was left: the settings panel, the lose
    /// screen, a scene change to the menu) goes: the level queue, the control set and the players, so the
    /// next run starts fresh.
    /// </summary>
    static void EndRun(World world)
    {
        // The search is by interface, so the loop keeps only items that are components and still
        // exist, since several may share one object. The whole game object is destroyed, along
        // with everything else on it.
        var runScoped = world.FindObjectsOfType<IEndsWithRun>();
        foreach (var item in runScoped)
            if (item is Component c && c.Exists()) world.Destroy(c.GameObject);
        // Characters are found by tag instead, under either of these two.
        foreach (var tag in (string[])["Player", "Dead"])
            foreach (var go in world.FindGameObjectsWithTag(tag)) world.Destroy(go);
    }

    static Button Button(Transform root, string name, string label, Vector2 at, Vector2 size, Color color)
    {
        var b = MenuStyle.Button(root, name, label, new Vector2(0f, 0.5f), at, size, color, 48f);
        // A scaled button is 108 high, still less than the smaller step of 120, so neighbours do
        // not overlap.
        b.GameObject.AddComponent<UIButtonScaler>().ScaleFactor = 1.08f;
        return b;
    }

    /// <summary>
    /// The Close button and the navigator's back action both lead to CloseCredit, so the panel
    /// closes the same way by either route.
    /// </summary>
    static Canvas CreditsPanel(World world, MainMenuUI menu)
    {
        var canvas = MenuStyle.Screen(world, "CreditsPanel", 20, MenuStyle.Shade);
        var t = canvas.Transform;
        // The box reaches 450 above and below the centre. The title spans 325 to 415, the text
        // -280 to 320 and the button -405 to -315, so little room is left between them.
        MenuStyle.PanelBox(t, "Panel", MenuStyle.Centre, Vector2.Zero, new Vector2(1100f, 900f));
        MenuStyle.Label(t, "Title", "CREDITS", MenuStyle.Centre, new Vector2(0f, 370f), new Vector2(900f, 90f), 64f, MenuStyle.Gold);
        MenuStyle.Label(t, "Text", Credits, MenuStyle.Centre, new Vector2(0f, 20f), new Vector2(1000f, 600f), 36f, MenuStyle.Light);
        var close = MenuStyle.Button(t, "Close", "Close", MenuStyle.Centre, new Vector2(0f, -360f), new Vector2(400f, 90f), MenuStyle.Teal);
        close.OnClick.AddPersistentListener(menu.CloseCredit);
        var nav = canvas.GameObject.AddComponent<MenuNavigator>();
        nav.priority = 20;
        nav.items.Add(close);
        nav.OnBack.AddPersistentListener(menu.CloseCredit);
        return canvas;
    }

    static readonly Color Sky = Color.FromHex(0x0E1422);
    static readonly Color SkyHigh = Color.FromHex(0x1B2540);
    static readonly Color BreachCore = Color.FromHex(0xE2683C);
    static readonly Color Far = Color.FromHex(0x141B2B);
    static readonly Color Near = Color.FromHex(0x0A0E17);

    /// <summary>The picture behind the menu: a night sky, the breach glowing over the city, two rows of buildings, drifting.</summary>
    static void Backdrop(World world)
    {
        var canvas = MenuStyle.Screen(world, "MenuBackdrop", 0, Sky);
        var t = canvas.Transform;
        // The backdrop is only a picture and takes no pointer input. The line relies on
        // MenuStyle.Screen having added a raycaster; without one it would throw.
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Shapes.Fade(t, new Vector2(960f, 780f), new Vector2(1920f, 600f), SkyHigh, "SkyFade");

        // A small holder for the glows and rings, all centred on it, so that moving this one
        // rectangle carries the whole breach.
        var breach = Ui.Rect(t, "Breach", Vector2.Zero, new Vector2(1420f, 640f), new Vector2(10f), new Vector2(0.5f));
        Shapes.Glow(breach.Transform, Vector2.Zero, new Vector2(900f), BreachCore.WithAlpha(0.35f), "Halo");
        Shapes.Ring(breach.Transform, Vector2.Zero, 430f, BreachCore.WithAlpha(0.9f), "Rim");
        Shapes.Ring(breach.Transform, Vector2.Zero, 300f, MenuStyle.Gold.WithAlpha(0.7f), "Inner");
        Shapes.Glow(breach.Transform, Vector2.Zero, new Vector2(260f), MenuStyle.Gold.WithAlpha(0.8f), "Core");

        // Both city rows run from -100 to 2020, which is 100 past each side of the 1920 wide
        // picture, so the sideways drift of 40 does not bring their ends into view. The far row is
        // made first and the near one is drawn over it.
        var far = Ui.Rect(t, "FarCity", Vector2.Zero, new Vector2(-100f, 0f), new Vector2(2120f, 600f), Vector2.Zero);
        Shapes.Skyline(far.Transform, 120f, 2120f, 420f, Far, MenuStyle.Gold.WithAlpha(0.35f), seed: 11);
        var near = Ui.Rect(t, "NearCity", Vector2.Zero, new Vector2(-100f, -20f), new Vector2(2120f, 400f), Vector2.Zero);
        Shapes.Skyline(near.Transform, 0f, 2120f, 300f, Near, MenuStyle.Teal.WithAlpha(0.3f), seed: 5);

        var drift = canvas.GameObject.AddComponent<ParallaxUILoop>();
        drift.moveRange = new Vector2(40f, 16f);
        // The near row has the highest speeds, which gives depth. It alone does not move
        // vertically, so its foot stays at -20, below the bottom edge.
        foreach (var (layer, slow, fast) in new[] { (breach, 4f, 8f), (far, 3f, 6f), (near, 6f, 12f) })
            drift.elements.Add(new ParallaxElement { uiElement = layer, speedMin = slow, speedMax = fast, moveVertically = layer != near });
    }
}
