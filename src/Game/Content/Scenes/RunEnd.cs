using Breachline.Engine;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "runend" scene: where the run's last exit leads (the loader's end scene): the end screen over a dark
/// backdrop, the menu music, and "Main Menu" to "mainmenu", which ends what is left of the run.
/// </summary>
public static class RunEnd
{
    public const string SceneName = "runend";

    public static void Build(World world)
    {
        AudioManager.Build(world);
        SceneKit.Music(world, "EndMusic", Run.StockSounds.MusicMenu, 0.6f);
        EndScreen.Build(world, MainMenu.SceneName);
    }
}
