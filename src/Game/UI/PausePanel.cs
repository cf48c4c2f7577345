using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// What the pause button opens: "PAUSED" over the frozen game, with Resume, Settings (the settings panel
/// over it; closing that comes back here) and Main Menu. Resume (or Escape, or the pad's start or east
/// button) closes it and takes the pause back (a slow motion someone else holds goes on); the panel also
/// closes by itself when the game runs again by other means (the settings panel's own close).
/// Lives on the settings panel's surviving root.
/// </summary>
public sealed class PausePanel : Behaviour, ISettingsPanel
{
    public const int SortOrder = 250;

    public Canvas? panel;
    public AudioManager? settings;

    public bool IsOpen => panel.Exists() && panel.GameObject.ActiveSelf;

    protected override void Awake() => Hide();

    /// <summary>Opens the panel (the pause button freezes the game as it calls this).</summary>
    public void bukaoption()
    {
        openedFrame = Time.FrameCount;
        if (panel.Exists()) panel.GameObject.SetActive(true);
    }

    int openedFrame = -1;

    protected override void Update()
    {
        // A pause key rebound away from Escape closes the panel as it opened it (Escape is the panel's own back).
        if (!IsOpen || Time.FrameCount == openedFrame || (settings.Exists() && settings.IsOpen)) return;
        var keys = KeyBindings.Of(World);
        if (keys.Pressed(GameAction.Pause) && !Input.GetKeyDown(Key.Escape)) Resume();
    }

    public void Resume()
    {
        if (settings.Exists() && settings.IsOpen) settings.tutupoption();
        Hide();
        PauseButton.ResumeAll(World);
    }

    public void OpenSettings()
    {
        if (settings.Exists()) settings.OpenOverPause();
    }

    public void MainMenu()
    {
        if (settings.Exists()) settings.BackToMainMenu();
        Hide();
    }

    public void Hide()
    {
        if (panel.Exists()) panel.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (IsOpen && Time.TimeScale > 0f) Hide();
    }

    /// <summary>Builds the panel's canvas under the settings panel's root, hidden, and the component on the root.</summary>
    public static PausePanel Build(World world, GameObject root, AudioManager settings)
    {
        var pause = root.AddComponent<PausePanel>();
        pause.settings = settings;
        var canvas = MenuStyle.Screen(world, "PausePanel", SortOrder, MenuStyle.Shade, root.Transform);
        pause.panel = canvas;
        var t = canvas.Transform;
        MenuStyle.PanelBox(t, "Panel", MenuStyle.Centre, Vector2.Zero, new Vector2(700f, 660f));
        MenuStyle.Label(t, "Title", "PAUSED", MenuStyle.Centre, new Vector2(0f, 220f), new Vector2(600f, 120f), 96f, MenuStyle.Gold);
        var resume = MenuStyle.Button(t, "Resume", "Resume", MenuStyle.Centre, new Vector2(0f, 60f), new Vector2(460f, 96f), MenuStyle.Teal);
        var open = MenuStyle.Button(t, "Settings", "Settings", MenuStyle.Centre, new Vector2(0f, -60f), new Vector2(460f, 96f), MenuStyle.Steel);
        var menu = MenuStyle.Button(t, "MainMenu", "Main Menu", MenuStyle.Centre, new Vector2(0f, -180f), new Vector2(460f, 96f), MenuStyle.Steel);
        resume.OnClick.AddPersistentListener(pause.Resume);
        open.OnClick.AddPersistentListener(pause.OpenSettings);
        menu.OnClick.AddPersistentListener(pause.MainMenu);
        var nav = canvas.GameObject.AddComponent<MenuNavigator>();
        nav.priority = SortOrder;
        nav.items.AddRange([resume, open, menu]);
        nav.OnBack.AddPersistentListener(pause.Resume);
        return pause;
    }
}
