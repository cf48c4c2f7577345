using Breachline.Engine;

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
/// press it too. Closing the settings panel itself also resumes, through the panel.
/// </summary>
public sealed class PauseButton : Behaviour
{
    ISettingsPanel? m_AudioManager;
    bool paused;

    /// <summary>True between a pause from this button and its resume.</summary>
    public bool IsPaused => paused && Time.RequestedScale(this) is not null;

    protected override void Start() => m_AudioManager = FindObjectOfType<ISettingsPanel>();

    protected override void Update()
    {
        // Escape and the pad's start button work as the button does: pause, or resume when paused.
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.Start)) PauseGame();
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
}
