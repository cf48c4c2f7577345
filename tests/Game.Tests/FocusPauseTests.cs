/*
 * Checks how the game reacts to focus events sent through the host's input queue. MenuRig starts a
 * level or menu and reports the open screen, and the time scale shows whether play is really
 * stopped. A bare host is enough for the held-key test, which concerns input state alone.
 */
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

/// <summary>The game pauses when the window loses the focus (a setting, on by default), and only in play.</summary>
public class FocusPauseTests
{
    [Theory]
    [InlineData(null, true)]   // never set: on
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_focus_in_a_level_opens_the_pause_unless_turned_off(int? stored, bool pauses)
    {
        var settings = new Settings(new Logger());
        // A null leaves the key unwritten, which tests the default and not a stored 1.
        if (stored is { } v) settings.SetInt(PauseButton.FocusPauseKey, v);
        var rig = new MenuRig("Level_Play_Boss_01", settings: settings);
        rig.Host.Step(10);
        Assert.Equal("none", rig.Screen);
        rig.Host.Send(InputEvent.Focus(false));
        rig.Host.Step();
        Assert.Equal(pauses ? "pause" : "none", rig.Screen);
        Assert.Equal(pauses ? 0f : 1f, rig.W.Time.TimeScale);
        // Coming back does not resume by itself: the player chooses when.
        rig.Host.Send(InputEvent.Focus(true));
        rig.Host.Step(5);
        Assert.Equal(pauses ? "pause" : "none", rig.Screen);
        if (pauses)
        {
            // Escape closes the pause that the focus loss opened, just as it would one the player
            // opened, and time runs again.
            rig.Tap(Key.Escape);
            rig.Host.Step();
            Assert.Equal(1f, rig.W.Time.TimeScale);
        }
    }

    [Fact]
    public void Losing_the_focus_while_paused_or_in_a_menu_changes_nothing()
    {
        // Focus loss must only ever open the pause. If it acted like Escape, a second press would
        // resume a game nobody is looking at.
        var rig = new MenuRig("Level_Play_Boss_01");
        rig.Host.Step(10);
        rig.Tap(Key.Escape);
        rig.Host.Step();
        Assert.Equal("pause", rig.Screen);
        rig.Host.Send(InputEvent.Focus(false));
        rig.Host.Step();
        Assert.Equal("pause", rig.Screen); // not toggled back to play
        Assert.Equal(0f, rig.W.Time.TimeScale);

        var menu = new MenuRig("mainmenu");
        menu.Host.Send(InputEvent.Focus(false));
        menu.Host.Step();
        Assert.Equal("mainmenu", menu.Screen);
    }

    [Fact]
    public void Keys_held_when_the_focus_goes_are_let_go()
    {
        // No key-up or button-up is sent here, because a window without focus may not receive one.
        // The focus event alone must release both, or the player would keep walking; the Vertical
        // axis shows the bindings agree.
        var host = new HeadlessHost();
        host.KeyDown(Key.W);
        host.Send(InputEvent.MouseDown(MouseButton.Left));
        host.Step();
        Assert.True(host.World.Input.GetKey(Key.W));
        host.Send(InputEvent.Focus(false));
        host.Step();
        Assert.False(host.World.Input.GetKey(Key.W));
        Assert.False(host.World.Input.GetMouseButton(0));
        Assert.Equal(0f, KeyBindings.Of(host.World).Vertical);
    }
}
