using System.Collections;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The main menu's buttons: Play opens the next scene through the menu's loader 1.5 s after the press,
/// Settings opens the settings panel (the object tagged "Option") after 0.3 s, Credits shows the credits
/// after 0.3 s (neither once Play was pressed, nor when Play is pressed during that wait), Quit ends the game.
/// </summary>
public sealed class MainMenuUI : Behaviour
{
    public const float PlayDelay = 1.5f;
    public const float PanelDelay = 0.3f;

    GameObject? Option;
    public Canvas? Credit;
    /// <summary>The object carrying the loader of the next scene.</summary>
    public GameObject? SceneLoader;
    /// <summary>Continue (shown while a run is saved) and the loader of the saved level.</summary>
    public Button? ContinueButton;
    public GameObject? ContinueLoader;
    bool starting;

    /// <summary>True from the Play press on (a second press does nothing).</summary>
    public bool Starting => starting;
    public bool CreditsOpen => Credit.Exists() && Credit.GameObject.ActiveSelf;

    protected override void Start()
    {
        Option = FindWithTag("Option");
        if (Credit.Exists()) Credit.GameObject.SetActive(false);
    }

    public void StartGame()
    {
        if (starting) return;
        starting = true;
        StartCoroutine(StartPlay());
    }

    IEnumerator StartPlay()
    {
        if (!SceneLoader.Exists()) yield break;
        yield return Wait.Seconds(PlayDelay);
        var loader = SceneLoader.GetComponent<SceneLoader>();
        if (loader.Exists()) loader.LoadScene();
    }

    /// <summary>Opens the settings 0.3 s later (not once Play was pressed: the selection is on its way).</summary>
    /// <summary>
    /// Continues the saved run: the run state, the character and the level queue come from the save, and the
    /// saved level loads (behind the loading screen, 1.5 s after the press as Play does); that level gives the
    /// player the saved weapon when it starts. A save that no longer reads hides Continue (it was moved aside
    /// with a warning) and nothing starts.
    /// </summary>
    public void ContinueRun()
    {
        if (starting) return;
        var save = RunSave.Of(World);
        var run = save.Load();
        if (run is null)
        {
            if (ContinueButton.Exists()) ContinueButton.GameObject.SetActive(false);
            return;
        }
        starting = true;
        StartCoroutine(ContinuePlay(run));
    }

    IEnumerator ContinuePlay(SavedRun run)
    {
        yield return Wait.Seconds(PlayDelay);
        var gm = GameManager.Instance;
        if (!gm.Exists() || !ContinueLoader.Exists())
        {
            starting = false;
            yield break;
        }
        run.ApplyTo(gm);
        RunSetup.Of(World).Character = run.Character;
        if (LevelLoader.Instance.Exists()) Destroy(LevelLoader.Instance.GameObject);
        var go = World.CreateObject("LevelLoader");
        go.SetActive(false);
        go.AddComponent<LevelLoader>().resumeQueue = [.. run.Queue];
        go.SetActive(true);
        RunRecord.Of(World).Restore(run.LevelsCleared);
        RunSave.Of(World).Resuming = run;
        var loader = ContinueLoader.GetComponent<SceneLoader>();
        if (!loader.Exists()) yield break;
        loader.sceneToLoad = run.Level;
        loader.LoadScene();
    }

    public void OptionUI()
    {
        if (!starting) StartCoroutine(OpenOption());
    }

    IEnumerator OpenOption()
    {
        if (!Option.Exists()) Option = FindWithTag("Option");
        if (!Option.Exists()) yield break;
        yield return Wait.Seconds(PanelDelay);
        if (starting) yield break;
        var panel = Option.GetComponent<AudioManager>();
        if (panel.Exists()) panel.bukaoption();
    }

    /// <summary>Shows the credits 0.3 s later (not once Play was pressed).</summary>
    public void CreditUI()
    {
        if (!starting) StartCoroutine(OpenCredit());
    }

    IEnumerator OpenCredit()
    {
        if (!Credit.Exists()) yield break;
        yield return Wait.Seconds(PanelDelay);
        if (starting) yield break;
        Credit.GameObject.SetActive(true);
    }

    public void CloseCredit()
    {
        if (Credit.Exists()) Credit.GameObject.SetActive(false);
    }

    public void Quit()
    {
        Log.Info("Game is quitting...");
        Settings.SaveIfChanged();
        World.Quit();
    }
}
