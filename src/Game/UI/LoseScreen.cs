using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The lose screen the run state opens after the player's death: a dark overlay, "YOU DIED", the run's
/// gold and kills, and the buttons "Retry" (the current level again, with full health), "Main Menu" and the
/// control-scheme switch. Leaving by either button takes the time scale back to 1, stops the lose music,
/// cancels the pending enemy shutdown and removes the dead player and the control set, so the next scene
/// builds fresh ones.
/// </summary>
public sealed class LoseScreen : Behaviour
{
    public const string MainMenuScene = "mainmenu";

    /// <summary>Where "Main Menu" goes while no "mainmenu" scene is registered (the game's start scene).</summary>
    public string fallbackScene = "";

    public Button? retryButton;
    public Button? mainMenuButton;
    public Button? schemeButton;
    public Text? statsText;
    public Text? schemeLabel;

    /// <summary>Seconds (unscaled) after opening before keys and pad buttons count, so a press meant for the fight does not leave the screen.</summary>
    public float inputDelay = 1f;
    float openedAt;

    protected override void OnEnable()
    {
        openedAt = Time.UnscaledNow;
        Refresh();
    }

    protected override void Update()
    {
        // Without a pointer: Enter or the pad's south button retries, the pad's back button goes to the menu.
        if (Time.UnscaledNow - openedAt < inputDelay) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(PadButton.South)) Press(retryButton);
        else if (Input.GetPadButtonDown(PadButton.Back)) Press(mainMenuButton);
    }

    static void Press(Button? b)
    {
        if (b.Exists()) b.Press();
    }

    /// <summary>Writes the run's numbers and the scheme into the texts (when the screen opens).</summary>
    public void Refresh()
    {
        var gm = GameManager.Instance;
        var player = FindObjectOfType<PlayerController>();
        if (statsText.Exists())
        {
            string gold = (gm.Exists() ? gm.gold : 0).ToString(CultureInfo.InvariantCulture);
            statsText.Value = !player.Exists()
                ? "GOLD  " + gold
                : "GOLD  " + gold + "        KILLS  " + player.TotalKills.ToString(CultureInfo.InvariantCulture);
        }
        if (schemeLabel.Exists())
            schemeLabel.Value = ControlScheme.UsesKeyboardAndMouse(World) ? "Controls: keyboard and mouse" : "Controls: touch";
    }

    /// <summary>Loads the current level again.</summary>
    public void Retry()
    {
        string scene = Scenes.ActiveScene.Name;
        Leave(restoreHealth: true);
        RunRecord.Of(World).Resume();
        Scenes.LoadScene(scene);
    }

    /// <summary>Loads "mainmenu" when it is registered, else the game's start scene (<see cref="fallbackScene"/>).</summary>
    public void MainMenu()
    {
        Leave(restoreHealth: false);
        // The run is over: the next one draws a new level queue.
        var levels = LevelLoader.Instance;
        if (levels.Exists()) Destroy(levels.GameObject);
        Scenes.LoadScene(Scenes.Exists(MainMenuScene) ? MainMenuScene : fallbackScene);
    }

    public void ToggleScheme()
    {
        ControlScheme.Toggle(World);
        Refresh();
    }

    readonly List<PlayerController> players = new();

    void Leave(bool restoreHealth)
    {
        var gm = GameManager.Instance;
        if (gm.Exists())
        {
            gm.CancelInvoke(nameof(GameManager.DisableEnemy));
            if (gm.loseBGM.Exists()) gm.loseBGM.Stop();
            if (restoreHealth) gm.currenthp = gm.maxhp;
        }
        // Nothing to put back in the time scale: the death's slow motion ended when this screen opened, and
        // what the old scene's objects asked for goes with them.
        // Every player, alive or dead: a dead one is retagged "Dead" and waits 3 s of game time for its
        // removal, and it survives loads, so a Retry inside that wait would carry it into the next scene,
        // where the level's build takes it for its player (the weapon goes onto the body, not the new player).
        World.FindObjectsOfType(players);
        for (int i = 0; i < players.Count; i++) Destroy(players[i].GameObject);
        players.Clear();
        var controls = MobileControl.Instance;
        if (controls.Exists()) Destroy(controls.GameObject);
        GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- building

    static readonly Color Overlay = new(0.02f, 0.02f, 0.04f, 0.84f);
    static readonly Color PanelColor = new(0.09f, 0.10f, 0.14f, 0.96f);
    static readonly Color Blood = Color.FromHex(0xD9413A);
    static readonly Color Steel = Color.FromHex(0x3C4658);
    static readonly Color Light = Color.FromHex(0xE6E9EF);
    static readonly Color Dim = new(0.75f, 0.78f, 0.84f, 1f);

    /// <summary>
    /// Builds the lose screen under <paramref name="parent"/> (the run state's object), hidden; "Main Menu"
    /// falls back to <paramref name="fallbackScene"/> while there is no main menu.
    /// </summary>
    public static LoseScreen Build(World world, Transform parent, string fallbackScene)
    {
        var canvas = Ui.Canvas(world, "LoseScreen", sortOrder: 100);
        var go = canvas.GameObject;
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        var round = Sprite.RoundedRect("lose_panel", 64, 64, 16f);
        var root = canvas.Transform;

        // The overlay takes every touch, so nothing behind the screen reacts.
        var shade = Ui.Image(root, "Overlay", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Overlay);
        shade.Rect.Stretch();

        var panel = Ui.Image(root, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(820f, 520f), PanelColor, round);
        panel.RaycastTarget = false;
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        var stripe = Ui.Image(p, "Stripe", top, Vector2.Zero, new Vector2(820f, 12f), Blood, round);
        stripe.RaycastTarget = false;
        Ui.Text(p, "Title", "YOU DIED", top, new Vector2(0f, -50f), new Vector2(760f, 130f), 120f, TextAnchor.MiddleCenter, Blood)
            .Rect.Pivot = new Vector2(0.5f, 1f);
        var stats = Ui.Text(p, "Stats", "", top, new Vector2(0f, -200f), new Vector2(760f, 50f), 40f, TextAnchor.MiddleCenter, Light);
        stats.Rect.Pivot = new Vector2(0.5f, 1f);

        var retry = Ui.Button(p, "Retry", "Retry", new Vector2(0.5f, 0f), new Vector2(-170f, 150f), new Vector2(300f, 96f), Blood, round);
        retry.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        var menu = Ui.Button(p, "Main Menu", "Main Menu", new Vector2(0.5f, 0f), new Vector2(170f, 150f), new Vector2(300f, 96f), Steel, round);
        menu.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        var scheme = Ui.Button(p, "Control Scheme", "", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(640f, 60f), new Color(1f, 1f, 1f, 0.06f), round);
        scheme.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        var schemeText = Ui.Text(scheme.Transform, "Label", "", new Vector2(0.5f), Vector2.Zero, new Vector2(640f, 60f), 30f, TextAnchor.MiddleCenter, Dim);

        var screen = go.AddComponent<LoseScreen>();
        screen.fallbackScene = fallbackScene;
        screen.retryButton = retry;
        screen.mainMenuButton = menu;
        screen.schemeButton = scheme;
        screen.statsText = stats;
        screen.schemeLabel = schemeText;
        retry.OnClick.AddPersistentListener(screen.Retry);
        menu.OnClick.AddPersistentListener(screen.MainMenu);
        scheme.OnClick.AddPersistentListener(screen.ToggleScheme);
        return screen;
    }
}
