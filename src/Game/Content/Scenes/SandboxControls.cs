using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The controls corner of the sandbox: a run state for the command line's character, the level music
/// (tagged "BGM"), the on-screen control set, and the key L that kills the run (the player's death
/// sequence: the run state's <c>PlayerDied</c> and time scale 0.1) so the lose screen can be seen.
/// </summary>
public static class SandboxControls
{
    public static void Add(World world)
    {
        GameManagerFactory.Create(world, RunSetup.Of(world).Character);

        var music = world.CreateObject("LevelMusic");
        music.Tag = "BGM";
        var source = music.AddComponent<AudioSource>();
        source.Clip = StockSounds.Get(StockSounds.MusicLevel);
        source.Loop = true;
        source.OutputGroup = "BGM";
        source.Volume = 0.7f;
        source.PlayOnAwake = true; // the scene's objects wake up when the build is done

        ControlSet.Build(world);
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
        if (!gm.Exists() || gm!.IsInvoking(nameof(GameManager.lostScreen)) || (gm.loseScreen.Exists() && gm.loseScreen!.ActiveSelf)) return;
        gm.PlayerDied();
        Time.TimeScale = 0.1f;
    }
}
