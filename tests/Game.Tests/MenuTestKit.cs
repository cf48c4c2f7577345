using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>
/// The game's own content in a headless host at 1280x720, started in a scene (the main menu unless told):
/// presses land where the widgets are drawn, as a player's would.
/// </summary>
internal sealed class MenuRig
{
    public readonly HeadlessHost Host;
    public World W => Host.World;
    public string Scene => W.Scenes.ActiveScene.Name;
    public string Screen => Screens.Topmost(W);

    public MenuRig(string scene = "mainmenu", int seed = 7, Settings? settings = null, string character = "Lucas")
    {
        Host = new HeadlessHost(seed, settings);
        GameContent.Register(W);
        GameStart.Configure(W, new Options { Character = character, Scene = scene });
        Assert.True(Host.Load(scene));
        Host.Step();
    }

    /// <summary>A host that already holds the game's content (and scenes of the test's own).</summary>
    public MenuRig(HeadlessHost host, string scene)
    {
        Host = host;
        Assert.True(Host.Load(scene));
        Host.Step();
    }

    /// <summary>The first live object of that name that is active in the scene, else the first inactive one (UI parts are found by their names).</summary>
    public GameObject Find(string name)
    {
        GameObject? inactive = null;
        for (int i = 0; i < W.ObjectCount; i++)
        {
            var go = W.GetObjectAt(i);
            if (go.Name != name || !go.Exists()) continue;
            if (go.ActiveInHierarchy) return go;
            if (!inactive.Exists()) inactive = go;
        }
        return inactive.Exists() ? inactive : throw new InvalidOperationException("no object named " + name);
    }

    public T Get<T>(string name) where T : Component
    {
        var c = Find(name).GetComponent<T>();
        return c.Exists() ? c : throw new InvalidOperationException(name + " has no " + typeof(T).Name);
    }

    /// <summary>A mouse click at the centre of the named widget, where it is drawn.</summary>
    public void Click(string name) => Host.Click(HeadlessHost.Centre(Find(name).GetComponent<RectTransform>()!));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of unscaled time.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !condition(); i++) Host.Step();
        Assert.True(condition(), $"{what} did not happen within {seconds} s (scene {Scene}, screen {Screen})");
    }

    public void Tap(Key key) => Host.Tap(key);

    public void PadTap(PadButton b)
    {
        Host.Send(InputEvent.PadDown(b));
        Host.Step();
        Host.Send(InputEvent.PadUp(b));
        Host.Step();
    }
}
