using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>The settings panel the pause button opens (the audio settings panel implements it).</summary>
public interface ISettingsPanel
{
    void bukaoption();
}

/// <summary>
/// The pause button: opens the settings panel and freezes the game (time scale 0). Until a settings panel
/// exists in the scene it only freezes; a second press resumes (time scale 1). Escape and the pad's start
/// button press it too, unless a menu panel is open (the panel handles them). Closing the settings panel
/// itself also resumes, through the panel.
/// </summary>
public sealed class PauseButton : Behaviour
{
    ISettingsPanel? m_AudioManager;
    bool paused;

    /// <summary>True between a pause from this button and its resume (or the time scale going back up elsewhere).</summary>
    public bool IsPaused => paused && Time.TimeScale == 0f;

    protected override void Start() => m_AudioManager = FindObjectOfType<ISettingsPanel>();

    protected override void Update()
    {
        // Escape and the pad's start button work as the button does: pause, or resume when paused. While a
        // menu panel is open (the pause panel itself, the settings) the panel takes them as its back press.
        if ((Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.Start)) && !MenuNavigator.Open(World)) PauseGame();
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
        Time.TimeScale = 0f;
        paused = true;
    }

    public void Resume()
    {
        paused = false;
        Time.TimeScale = 1f;
    }
}
