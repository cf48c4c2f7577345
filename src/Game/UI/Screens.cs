using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>Which screen is on top: the state file's <c>ui.screen</c>.</summary>
public static class Screens
{
    /// <summary>
    /// "loading", "lose", "settings", "pause", "weaponOffer" (the weapon panel), "shop" (the vendor's shop screen), "reward" (the reward choice between levels), "cutscene" (the story slideshow), "end" (a won run's end screen), "characterSelect",
    /// "mainmenu" (its credits included), in that order of precedence, or "none" during play.
    /// </summary>
    public static string Topmost(World world)
    {
        if (world.FindObjectOfType<LoadingScreen>().Exists()) return "loading";
        var gm = world.Singletons.Get<GameManager>();
        if (gm.Exists() && gm.loseScreen.Exists() && gm.loseScreen.ActiveInHierarchy) return "lose";
        var settings = world.Singletons.Get<AudioManager>();
        if (settings.Exists() && settings.IsOpen) return "settings";
        var pause = settings.Exists() ? settings.GetComponent<PausePanel>() : null;
        if (pause.Exists() && pause.IsOpen) return "pause";
        var offer = world.FindObjectOfType<Weaponswap>();
        if (offer.Exists() && offer.IsOpen) return "weaponOffer";
        if (ShopOpen(world)) return "shop";
        var reward = world.FindObjectOfType<RewardSelection>();
        if (reward.Exists() && reward.IsOpen) return "reward";
        if (world.FindObjectOfType<CharacterImageDisplay>().Exists()) return "cutscene";
        if (world.FindObjectOfType<EndScreen>().Exists()) return "end";
        if (world.FindObjectOfType<CharSelection>().Exists()) return "characterSelect";
        if (world.FindObjectOfType<MainMenuUI>().Exists()) return "mainmenu";
        return "none";
    }

    [ThreadStatic] static List<ShopKonten>? shops;

    static bool ShopOpen(World world)
    {
        var list = shops ??= new List<ShopKonten>();
        world.FindObjectsOfType(list);
        bool open = false;
        for (int i = 0; i < list.Count; i++) open |= list[i].IsOpen;
        list.Clear();
        return open;
    }
}
