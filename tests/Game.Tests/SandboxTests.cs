/*
 * Boots sandbox scenes headless and checks their general health: orb recycling, the exported
 * state, the templates and the UI panel's key. Boot gives a test its own world with a fixed seed,
 * registered content and a scene that is known to have loaded. The panel test sets up its host
 * itself, because it works on another scene and sends key input.
 */
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

public class SandboxTests
{
    static HeadlessHost Boot(string scene = "sandbox")
    {
        var host = new HeadlessHost(seed: 3);
        GameContent.Register(host.World);
        Assert.True(host.Load(scene));
        return host;
    }

    [Fact]
    public void The_sandbox_runs_for_ten_seconds_without_an_exception_and_its_emitter_recycles_orbs()
    {
        var host = Boot();
        host.RunSeconds(10f);
        var w = host.World;
        Assert.Equal(0, w.Log.Exceptions);
        Assert.Equal(0, w.Log.Errors);
        // One orb a second from 0.5 s, each gone 4 s later: about four out at any time, and the ones that
        // left come out again instead of new clones.
        int orbs = 0, outNow = 0;
        // The scan covers inactive objects as well, because a recycled orb waits switched off
        // under the same name.
        for (int i = 0; i < w.ObjectCount; i++)
            if (w.GetObjectAt(i).Name == "Orb(Clone)") { orbs++; if (w.GetObjectAt(i).ActiveSelf) outNow++; }
        Assert.InRange(outNow, 3, 5);
        // Ten seconds bring ten launches, at 0.5 s to 9.5 s. Cloning each time would leave up to
        // ten orbs, so the limit of five proves reuse.
        Assert.InRange(orbs, outNow, 5);
        // The emitter's own count must match, which also shows that no orb it made was destroyed.
        Assert.Equal(orbs, w.FindObjectOfType<OrbEmitter>()!.Made);
        Assert.NotNull(Camera.Main(w));
    }

    [Fact]
    public void The_state_file_names_the_scene_and_counts_no_exceptions()
    {
        var host = Boot();
        host.RunSeconds(1f);
        var json = Runner.StateJson(host.World, host.Elapsed);
        Assert.Equal("sandbox", (string?)json["scene"]);
        Assert.Equal(0, (int?)json["exceptions"]);
        Assert.Equal(1.0, (double)json["time"]!, 3);
        Assert.Equal(0, (int?)json["gold"]);
        Assert.Equal(3, (int?)json["grenades"]); // the sandbox's run state: Lucas starts with three
        // If the player entry is missing, this yields null and the comparison fails instead of
        // throwing.
        Assert.Equal("Lucas", (string?)json["player"]?["character"]);
    }

    [Fact]
    public void Every_registered_template_builds()
    {
        var host = Boot();
        // ToList takes a snapshot of the paths, so the loop does not depend on the collection
        // staying unchanged while templates are built.
        foreach (var path in host.World.Templates.Paths.ToList())
            Assert.NotNull(host.World.Templates.Get(path));
        Assert.NotNull(host.World.Templates.Get(Content.Scenes.Sandbox.OrbTemplate));
    }
}

public class SandboxPanelTests
{
    [Fact]
    public void Tab_hides_and_shows_the_ui_panel()
    {
        var host = new HeadlessHost(seed: 3);
        GameContent.Register(host.World);
        host.Load("sandbox_ui");
        host.Step();
        // The canvas reference is kept throughout, since hiding the panel disables this component
        // and does not destroy it.
        var canvas = host.World.FindObjectOfType<Breachline.Game.Content.Scenes.SandboxUiPanel>()!.GetComponent<Canvas>()!;
        Assert.True(canvas.Enabled);
        host.Tap(Key.Tab);
        Assert.False(canvas.Enabled);
        // A frame without a new tap separates the two presses.
        host.Step();
        host.Tap(Key.Tab);
        Assert.True(canvas.Enabled);
    }
}
