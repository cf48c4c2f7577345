using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_controls" scene's part, over the sandbox player (its run state and control set): the level
/// music (tagged "BGM") and the key L that kills the run (the player's death sequence: the run state's
/// <c>PlayerDied</c> and time scale 0.1) so the lose screen and its retry can be seen.
/// </summary>
public static class SandboxControls
{
    public static void Add(World world)
    {
        SceneKit.Music(world, "LevelMusic", StockSounds.MusicLevel, 0.7f);

        world.CreateObject("DeathKey").AddComponent<SandboxDeathKey>();
    }
}

/// <summary>The sandbox's stand-in for the player's death: L starts the run state's death sequence.</summary>
public sealed class SandboxDeathKey : Behaviour
{
    public Key key = Key.L;

    protected override void Update()
    {
        if (!Input.GetKeyDown(key)) return;
        var gm = GameManager.Instance;
        // Once per death: not again while the lose screen is on its way or shown.
        if (!gm.Exists() || gm.IsInvoking(nameof(GameManager.lostScreen)) || (gm.loseScreen.Exists() && gm.loseScreen.ActiveSelf)) return;
        gm.PlayerDied();
    }
}
