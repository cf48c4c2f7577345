/*
 * Builds the small level that the control tests share and gives short names to its parts. The
 * constructor creates the host, sets the screen size and stored scheme, registers the scenes,
 * loads "level" and steps once, so a finished rig is ready for input. The scene's builder fills in
 * Controls, Gm, Music and Player, which is why they are not readonly and point to new objects if
 * "level" is loaded again.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// A level as the control set sees it: a run state from the factory, the level music tagged "BGM", the
/// control set, and optionally a stand-in player object. The screen is the 1920x1080 reference, so canvas
/// units are pixels.
/// </summary>
internal sealed class ControlsRig
{
    public readonly HeadlessHost Host;
    public World W => Host.World;
    public GameObject Controls = null!;
    public GameManager Gm = null!;
    public AudioSource Music = null!;
    /// <summary>
    /// Stays null unless the rig was built with withPlayer set to true.
    /// </summary>
    public PlayerController? Player;
    public readonly List<string> Loaded = new();

    public ControlsRig(string character = "Lucas", bool withPlayer = false, Settings? settings = null, string? scheme = null)
    {
        Host = new HeadlessHost(settings: settings);
        W.Input.ScreenWidth = 1920;
        W.Input.ScreenHeight = 1080;
        // Must be stored before the load, because the layout is decided when the control set is
        // built. With null nothing is written and the scheme comes from the settings passed in or
        // the default.
        if (scheme is not null) W.Settings.SetString(ControlScheme.SettingKey, scheme);
        W.Scenes.Register("level", w =>
        {
            // The run state comes before the control set, which shows the character's controls and
            // the grenade stock from it.
            Gm = GameManagerFactory.Create(w, character);
            var music = w.CreateObject("Music");
            music.Tag = "BGM";
            Music = music.AddComponent<AudioSource>();
            Music.Clip = StockSounds.Get(StockSounds.MusicLevel);
            Music.Loop = true;
            Music.OutputGroup = "BGM";
            Music.PlayOnAwake = true;
            Controls = ControlSet.Build(w);
            if (withPlayer)
            {
                var p = w.CreateObject("Player");
                p.Tag = "Player";
                Player = p.AddComponent<PlayerController>();
            }
            for (int i = 0; i < 2; i++) w.CreateObject("Enemy").Tag = "Enemy";
        });
        // Empty scenes, so that a test can leave the level and see the change in Loaded.
        W.Scenes.Register("other", _ => { });
        W.Scenes.Register("mainmenu", _ => { });
        // Subscribed before the first load, so Loaded records scene names in load order from the
        // start.
        W.Scenes.SceneLoaded += s => Loaded.Add(s.Name);
        Assert.True(Host.Load("level"));
        Host.Step();
    }

    /// <summary>
    /// Looked up on each use through the static instance, so this and the shortcuts below follow
    /// whichever control set is current.
    /// </summary>
    public MobileControl Mc => MobileControl.Instance!;
    public Joystick Move => Mc.GetJoystick()!;
    public Joystick Shoot => Mc.GetShootingJoystick()!;
    public Button Roll => Mc.GetRollButton()!;
    public Button Skill => Mc.GetSkillButton()!;
    public LoseScreen Lose => Gm.loseScreen!.GetComponent<LoseScreen>()!;

    public GameObject Child(string name) => Live.OrFail(Find(Controls.Transform, name), "no " + name);

    /// <summary>
    /// Searches depth first, starting with the given object itself, and returns the first match, or
    /// null when the name does not occur. With duplicate names, the earlier branch wins.
    /// </summary>
    public static GameObject? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Find(t.GetChild(i), name);
            if (found.Exists()) return found;
        }
        return null;
    }

    public void PadDown(PadButton b) => Host.Send(InputEvent.PadDown(b));
    public void PadUp(PadButton b) => Host.Send(InputEvent.PadUp(b));
}
