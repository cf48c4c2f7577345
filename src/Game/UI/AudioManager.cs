using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The settings panel: four volume sliders (music, sound effects, master, voice) that drive the mixer's
/// "BGMVolume", "SFXVolume", "MasterVolume" and "VoiceVolume" in decibels and are stored under the same
/// keys (0.0001..1, 1 when absent), and buttons to close it, go back to the main menu (hidden in
/// "mainmenu") and quit. The first panel stays and survives scene loads; a later one removes its own object.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string BGMVolume = "BGMVolume";
    public const string SFXVolume = "SFXVolume";
    public const string MasterVolume = "MasterVolume";
    public const string VoiceVolume = "VoiceVolume";
    public const float MinVolume = 0.0001f;
    public const string MainMenuScene = "mainmenu";

    /// <summary>The panel's canvas; the panel is open while its object is active.</summary>
    public Canvas? Option;
    public Slider? VoiceSlider;
    public Slider? bgmSlider;
    public Slider? sfxSlider;
    public Slider? MasterSlider;
    /// <summary>The back-to-main-menu button.</summary>
    public GameObject? ButtonExit;
    /// <summary>The pages opened over the panel.</summary>
    public DisplayPage? displayPage;
    public ControlsPage? controlsPage;

    Action<Scene>? sceneLoaded;
    Action<float>? setBgm, setSfx, setMaster, setVoice;
    bool overPause;

    public static AudioManager? Instance => World.Current?.Singletons.Get<AudioManager>();

    public bool IsOpen => Option.Exists() && Option.GameObject.ActiveSelf;

    AudioMixer Mixer => World.GetSystem<AudioSystem>().Mixer;

    protected override void Awake()
    {
        tutupoption();
        if (!World.Singletons.Claim(this, DuplicateRule.FirstStays)) return;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        UpdateSettingsButtonVisibility();
        sceneLoaded ??= _ => UpdateSettingsButtonVisibility();
        Scenes.SceneLoaded += sceneLoaded;

        Restore(bgmSlider, BGMVolume);
        Restore(sfxSlider, SFXVolume);
        Restore(MasterSlider, MasterVolume);
        Restore(VoiceSlider, VoiceVolume);

        Apply(bgmSlider, setBgm ??= SetBGMVolume);
        Apply(sfxSlider, setSfx ??= SetSFXVolume);
        Apply(MasterSlider, setMaster ??= SetMasterVolume);
        Apply(VoiceSlider, setVoice ??= SetVoiceVolume);
        Hide();
    }

    protected override void OnDestroy()
    {
        if (sceneLoaded is not null) Scenes.SceneLoaded -= sceneLoaded;
    }

    void Restore(Slider? slider, string key)
    {
        if (slider.Exists()) slider.SetValueWithoutNotify(Settings.GetFloat(key, 1f));
    }

    static void Apply(Slider? slider, Action<float> setter)
    {
        if (!slider.Exists()) return;
        setter(slider.Value);
        slider.OnValueChanged.AddListener(setter);
    }

    public void SetBGMVolume(float v) => SetVolume(BGMVolume, v);
    public void SetSFXVolume(float v) => SetVolume(SFXVolume, v);
    public void SetMasterVolume(float v) => SetVolume(MasterVolume, v);
    public void SetVoiceVolume(float v) => SetVolume(VoiceVolume, v);

    /// <summary>Sets an exposed mixer volume (linear, 0.0001..1) of a world, storing nothing.</summary>
    public static void SetMixerVolume(World world, string key, float v)
    {
        v = float.IsNaN(v) ? MinVolume : Math.Clamp(v, MinVolume, 1f);
        world.GetSystem<AudioSystem>().Mixer.SetFloat(key, AudioMixer.LinearToDecibel(v));
    }

    void SetVolume(string key, float v)
    {
        v = float.IsNaN(v) ? MinVolume : Math.Clamp(v, MinVolume, 1f);
        // While a panel holds the music down, the mixer stays at the lower of the two; the setting is the player's.
        float heard = key == BGMVolume && MusicDucked ? MathF.Min(v, musicDuck) : v;
        Mixer.SetFloat(key, AudioMixer.LinearToDecibel(heard));
        // Stored when it reads back differently: restoring the sliders at start writes nothing new.
        if (Settings.GetFloat(key, 1f) != v) Settings.SetFloat(key, v);
    }

    float musicDuck = float.NaN;

    /// <summary>True while a panel holds the music down (<see cref="DuckMusic"/>).</summary>
    public bool MusicDucked => !float.IsNaN(musicDuck);

    /// <summary>The player's music volume: the slider's, else the stored one.</summary>
    public float MusicSetting => bgmSlider.Exists() ? bgmSlider.Value : Settings.GetFloat(BGMVolume, 1f);

    /// <summary>
    /// Turns the music down to at most <paramref name="level"/> (never up) for as long as a panel is open (the
    /// shop, the weapon panel). Only
    /// the mixer changes: the slider and the stored music volume stay the player's, so a game that quits or
    /// a scene that changes while the music is down keeps the player's setting.
    /// </summary>
    public void DuckMusic(float level)
    {
        musicDuck = float.IsNaN(level) ? MinVolume : Math.Clamp(level, MinVolume, 1f);
        ApplyMusic();
    }

    /// <summary>Gives the music back its set volume (the slider's now, should the player have moved it meanwhile).</summary>
    public void UnduckMusic()
    {
        if (!MusicDucked) return;
        musicDuck = float.NaN;
        ApplyMusic();
    }

    void ApplyMusic()
    {
        float v = Math.Clamp(MusicSetting, MinVolume, 1f);
        if (MusicDucked) v = MathF.Min(v, musicDuck);
        Mixer.SetFloat(BGMVolume, AudioMixer.LinearToDecibel(v));
    }

    public void UpdateSettingsButtonVisibility()
    {
        if (ButtonExit.Exists()) ButtonExit.SetActive(Scenes.ActiveScene.Name != MainMenuScene);
    }

    /// <summary>Opens the panel.</summary>
    public void bukaoption()
    {
        overPause = false;
        Show();
    }

    /// <summary>Opens the panel over the pause panel: closing it goes back there, the game still paused.</summary>
    public void OpenOverPause()
    {
        Show();
        overPause = true;
    }

    /// <summary>Closes the panel and un-pauses a game the pause button paused (its request goes).</summary>
    public void tutupoption()
    {
        Hide();
        PauseButton.ResumeAll(World);
    }

    /// <summary>The close button and the back key: back to the pause panel when opened from it, else <see cref="tutupoption"/>.</summary>
    public void ClosePanel()
    {
        Settings.SaveIfChanged();
        if (overPause)
        {
            overPause = false;
            Hide();
            return;
        }
        tutupoption();
    }

    public void QuitGame()
    {
        Log.Info("Game is quitting...");
        Settings.SaveIfChanged();
        World.Quit();
    }

    readonly List<GameObject> players = new();

    public void BackToMainMenu()
    {
        World.FindGameObjectsWithTag("Player", players);
        for (int i = 0; i < players.Count; i++) Destroy(players[i]);
        players.Clear();
        PauseButton.ResumeAll(World);
        Settings.SaveIfChanged();
        var loader = GetComponentInChildren<SceneLoader>(includeInactive: true);
        if (!loader.Exists()) return;
        overPause = false;
        var pause = GetComponent<PausePanel>();
        if (pause.Exists()) pause.Hide();
        loader.LoadMainMenu();
        Hide();
    }

    void Show()
    {
        // The panel opens on its own page: a page left open when it was last hidden closes.
        if (displayPage.Exists() && displayPage.IsOpen) displayPage.Close();
        if (controlsPage.Exists() && controlsPage.IsOpen) controlsPage.Close();
        if (Option.Exists()) Option.GameObject.SetActive(true);
    }

    public void OpenDisplay()
    {
        if (displayPage.Exists()) displayPage.Open();
    }

    public void OpenControls()
    {
        if (controlsPage.Exists()) controlsPage.Open();
    }

    void Hide()
    {
        if (Option.Exists()) Option.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- building

    public const int SortOrder = 300;

    /// <summary>
    /// Builds the panel's root (tagged "Option", surviving with the panel) in the scene being built: the
    /// settings canvas, the pause panel, and the loader that leads back to the main menu with its loading screen.
    /// </summary>
    public static AudioManager Build(World world)
    {
        var go = world.CreateObject("SettingsPanel");
        go.SetActive(false);
        go.Tag = "Option";
        var am = go.AddComponent<AudioManager>();

        var canvas = MenuStyle.Screen(world, "Option", SortOrder, MenuStyle.Shade, go.Transform);
        am.Option = canvas;
        var root = canvas.Transform;
        MenuStyle.PanelBox(root, "Panel", MenuStyle.Centre, Vector2.Zero, new Vector2(1100f, 960f));
        var panel = Ui.Rect(root, "Content", MenuStyle.Centre, Vector2.Zero, new Vector2(1100f, 960f), MenuStyle.Centre).Transform;
        var top = new Vector2(0.5f, 1f);
        MenuStyle.Label(panel, "Title", "SETTINGS", top, new Vector2(0f, -75f), new Vector2(900f, 100f), 72f, MenuStyle.Gold);
        am.bgmSlider = MenuStyle.SliderRow(panel, "MusicSlider", "Music", new Vector2(0f, -200f), 900f);
        am.sfxSlider = MenuStyle.SliderRow(panel, "SfxSlider", "Sound effects", new Vector2(0f, -290f), 900f);
        am.MasterSlider = MenuStyle.SliderRow(panel, "MasterSlider", "Master", new Vector2(0f, -380f), 900f);
        am.VoiceSlider = MenuStyle.SliderRow(panel, "VoiceSlider", "Voice", new Vector2(0f, -470f), 900f);

        // The Display and Controls pages, opened over the panel.
        var display = MenuStyle.Button(panel, "DisplayButton", "Display", top, new Vector2(-230f, -575f), new Vector2(420f, 90f), MenuStyle.Steel);
        var controls = MenuStyle.Button(panel, "ControlsButton", "Controls", top, new Vector2(230f, -575f), new Vector2(420f, 90f), MenuStyle.Steel);
        display.OnClick.AddPersistentListener(am.OpenDisplay);
        controls.OnClick.AddPersistentListener(am.OpenControls);

        var bottom = new Vector2(0.5f, 0f);
        // Close and Quit on the bottom row; Main Menu above them (it is hidden in the main menu).
        var close = MenuStyle.Button(panel, "Close", "Close", bottom, new Vector2(-230f, 120f), new Vector2(420f, 90f), MenuStyle.Teal);
        var exit = MenuStyle.Button(panel, "ButtonExit", "Main Menu", bottom, new Vector2(0f, 250f), new Vector2(420f, 90f), MenuStyle.Steel);
        var quit = MenuStyle.Button(panel, "Quit", "Quit", bottom, new Vector2(230f, 120f), new Vector2(420f, 90f), MenuStyle.Ember);
        am.ButtonExit = exit.GameObject;
        close.OnClick.AddPersistentListener(am.ClosePanel);
        exit.OnClick.AddPersistentListener(am.BackToMainMenu);
        quit.OnClick.AddPersistentListener(am.QuitGame);

        var nav = canvas.GameObject.AddComponent<MenuNavigator>();
        nav.priority = SortOrder;
        nav.items.AddRange([am.bgmSlider, am.sfxSlider, am.MasterSlider, am.VoiceSlider, display, controls, exit, close, quit]);
        am.displayPage = DisplayPage.Build(world, canvas);
        am.controlsPage = ControlsPage.Build(world, canvas);
        nav.OnBack.AddPersistentListener(am.ClosePanel);

        PausePanel.Build(world, go, am);

        LoadingScreen.Loader(world, "MainMenuLoader", MainMenuScene, go.Transform);

        go.SetActive(true);
        return am;
    }
}
