using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>Which screen is on top: the state file's <c>ui.screen</c>.</summary>
public static class Screens
{
    /// <summary>
    /// "loading", "lose", "settings", "pause", "cutscene" (the story slideshow), "characterSelect",
    /// "mainmenu" (its credits included), in that order of precedence, or "none" during play.
    /// </summary>
    public static string Topmost(World world)
    {
        if (world.FindObjectOfType<LoadingScreen>() is not null) return "loading";
        var gm = world.Singletons.Get<GameManager>();
        if (gm is not null && gm.loseScreen.Exists() && gm.loseScreen!.ActiveInHierarchy) return "lose";
        var settings = world.Singletons.Get<AudioManager>();
        if (settings is not null && settings.IsOpen) return "settings";
        var pause = settings is not null ? settings.GetComponent<PausePanel>() : null;
        if (pause is not null && pause.IsOpen) return "pause";
        if (world.FindObjectOfType<CharacterImageDisplay>() is not null) return "cutscene";
        if (world.FindObjectOfType<CharSelection>() is not null) return "characterSelect";
        if (world.FindObjectOfType<MainMenuUI>() is not null) return "mainmenu";
        return "none";
    }
}
