using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>The settings panel the pause button opens (the audio settings panel implements it).</summary>
public interface ISettingsPanel
{
    void bukaoption();
}

/// <summary>
/// The pause button: opens the settings panel and freezes the game (a time-scale request of 0). Until a
/// settings panel exists in the scene it only freezes; a second press resumes by taking its own request
/// back, so a slow motion held by someone else (the death's) goes on. Escape and the pad's start button
/// press it too, unless a menu panel is open (the panel handles them). Closing the settings or pause panel
/// also resumes, through the panel (<see cref="ResumeAll"/>).
/// </summary>
public sealed class PauseButton : Behaviour
{
    /// <summary>Stored setting: 1 (the default) pauses the game when the window loses the focus, 0 plays on.</summary>
    public const string FocusPauseKey = "PauseOnFocusLoss";

    public static bool PausesOnFocusLoss(World world) => world.Settings.GetInt(FocusPauseKey, 1) != 0;

    ISettingsPanel? m_AudioManager;
    bool paused;

    /// <summary>True between a pause from this button and its resume.</summary>
    public bool IsPaused => paused && Time.RequestedScale(this) is not null;

    protected override void Start() => m_AudioManager = FindObjectOfType<ISettingsPanel>();

    protected override void Update()
    {
        // The pause key (Escape unless rebound) and the pad's start button work as the button does: pause, or resume when paused. While a
        // menu panel is open (the pause panel itself, the settings) the panel takes them as its back press.
        // A window that loses the focus pauses (unless the player turned it off, or a menu is already up).
        if (Input.FocusLost && PausesOnFocusLoss(World) && !IsPaused && !MenuNavigator.Open(World))
        {
            Log.Info("The window lost the focus: paused.");
            PauseGame();
            return;
        }
        if ((KeyBindings.Of(World).Pressed(GameAction.Pause) || Input.GetPadButtonDown(PadButton.Start)) && !MenuNavigator.Open(World)) PauseGame();
    }

    public void PauseGame()
    {
        if (IsPaused)
        {
            Resume();
            return;
        }
        if (m_AudioManager is not Component { IsDestroyed: false }) m_AudioManager = FindObjectOfType<ISettingsPanel>();
        m_AudioManager?.bukaoption();
        Time.RequestScale(this, 0f);
        paused = true;
    }

    public void Resume()
    {
        paused = false;
        Time.ReleaseScale(this);
    }

    [ThreadStatic] static List<PauseButton>? scratch;

    /// <summary>Takes back the pause of every pause button in the world (the panels' resume and close).</summary>
    public static void ResumeAll(World world)
    {
        var list = scratch ??= new List<PauseButton>();
        world.FindObjectsOfType(list);
        for (int i = 0; i < list.Count; i++) list[i].Resume();
        list.Clear();
    }
}
