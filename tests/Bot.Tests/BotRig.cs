using Breachline.Game.Content;
using Breachline.Game.Player;

namespace Breachline.Bot.Tests;

/// <summary>The game on the headless host with the bot feeding its input before every frame, as the runner does.</summary>
public sealed class BotRig
{
    public readonly HeadlessHost Host;
    public readonly Autoplay Bot;
    public World World => Host.World;

    public BotRig(string scene, string character = "Lucas", int seed = 5, string? scheme = null, params string[] standIns)
        : this(null, scene, character, seed, scheme, standIns) { }

    /// <summary>With the settings given (a settings file in a test's folder, with a saved run beside it).</summary>
    public BotRig(Settings? settings, string scene, string character = "Lucas", int seed = 5, string? scheme = null, params string[] standIns)
    {
        Host = new HeadlessHost(seed, settings);
        if (scheme is not null) World.Settings.SetString(Breachline.Game.UI.ControlScheme.SettingKey, scheme);
        GameContent.Register(World);
        // Scenes a run leads to that the game does not have yet: empty stand-ins.
        foreach (var name in standIns)
            if (!World.Scenes.Exists(name)) World.Scenes.Register(name, _ => { });
        GameStart.Configure(World, new Options { Character = character });
        Bot = new Autoplay(seed, stopAtEnd: true, character);
        Assert.True(Host.Load(scene));
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or the time is up; true when it held.</summary>
    public bool Run(float seconds, Func<bool>? until = null)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (until?.Invoke() == true) return true;
            if (Bot.Finished) break;
            Bot.Feed(World, Host.Elapsed);
            Host.Step();
        }
        return until?.Invoke() == true;
    }

    public PlayerController? Player => World.FindWithTag("Player") is { } go && go.Exists() ? go.GetComponent<PlayerController>() : null;

    public string Hp => Player.Exists() ? Player.CurrentHp.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
}
