/*
 * Checks how the stored control scheme picks between keyboard-and-mouse and touch, and what a
 * switch changes. Most tests build a ControlsRig with a scheme already stored or with a settings
 * file, switch by F2 or through ControlScheme, and compare the result. AssertLayout holds the
 * shared expectations for the two layouts, so a change to what either scheme shows belongs there.
 * One test writes a real settings file in a temporary folder, which Dispose removes.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public sealed class ControlsSchemeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the Guid gives each case
    /// its own folder and no stored scheme leaks from one into another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-controls-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        // Only the test that stores settings on disk uses the folder, so it may not exist here,
        // and Directory.Delete would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    static void AssertLayout(ControlsRig rig, bool keyboard)
    {
        Assert.Equal(!keyboard, rig.Move.GameObject.ActiveSelf);
        Assert.Equal(!keyboard, rig.Shoot.GameObject.ActiveSelf);
        // The mouse acts as a finger only in the touch scheme, so this flag must flip together
        // with the joysticks' visibility.
        Assert.Equal(!keyboard, rig.W.GetSystem<UiSystem>().MouseAsTouch);
        // The cooldown displays stay in both schemes.
        Assert.True(rig.Mc.rollcd!.GameObject.ActiveInHierarchy);
        Assert.True(rig.Mc.abilitycd!.GameObject.ActiveInHierarchy);
        Assert.True(rig.Roll.GameObject.ActiveInHierarchy);
        Assert.True(rig.W.FindObjectOfType<testgranat>()!.cooldownImage!.GameObject.ActiveInHierarchy);
        var hints = new List<GameObject>();
        var texts = new List<Text>();
        // Inactive texts must be included: in the touch scheme the hints are switched off, and the
        // list would otherwise come back without them.
        rig.Controls.GetComponentsInChildren(texts, includeInactive: true);
        // A hint counts only when the control it sits on is showing; hints under a hidden control
        // say nothing about the scheme.
        foreach (var t in texts)
            if (t.Name == "KeyHint" && t.Transform.Parent!.GameObject.ActiveInHierarchy) hints.Add(t.GameObject);
        // Assert.All passes on an empty list, so this guards against the hint check succeeding
        // without having looked at a hint.
        Assert.NotEmpty(hints);
        Assert.All(hints, h => Assert.Equal(keyboard, h.ActiveSelf));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("keyboard", true)]
    [InlineData("touch", false)]
    [InlineData("joystick", true)] // an unknown stored value falls back to the default
    public void The_stored_scheme_decides_the_layout_at_build(string? stored, bool keyboard)
    {
        var rig = new ControlsRig(scheme: stored);
        Assert.Equal(keyboard, ControlScheme.UsesKeyboardAndMouse(rig.W));
        AssertLayout(rig, keyboard);
    }

    [Fact]
    public void Switching_is_stored_in_the_settings_file_and_read_back_by_the_next_session()
    {
        var first = new ControlsRig(settings: new Settings(new Logger(), FilePath));
        Assert.True(ControlScheme.UsesKeyboardAndMouse(first.W));
        first.Host.Tap(Key.F2);
        first.Host.Step();
        Assert.Equal(ControlScheme.Touch, first.W.Settings.GetString(ControlScheme.SettingKey));
        AssertLayout(first, keyboard: false);

        // A second Settings object on the same path knows only what reached the file, so touch
        // here proves that the F2 switch was written to disk.
        var next = new ControlsRig(settings: new Settings(new Logger(), FilePath));
        Assert.False(ControlScheme.UsesKeyboardAndMouse(next.W));
        AssertLayout(next, keyboard: false);
        next.Host.Tap(Key.F2);
        AssertLayout(next, keyboard: true);
        Assert.Equal(ControlScheme.Keyboard, new Settings(new Logger(), FilePath).GetString(ControlScheme.SettingKey));
    }

    [Fact]
    public void A_switch_sets_the_current_player_s_keyboard_flag_and_an_unknown_scheme_is_refused()
    {
        var rig = new ControlsRig(withPlayer: true);
        var player = rig.Player!;
        ControlScheme.Set(rig.W, ControlScheme.Touch);
        Assert.False(player.UsesKeyboardAndMouse);
        ControlScheme.Set(rig.W, "gamepad");
        // An unknown name is refused with a warning and leaves touch in force, which is why the
        // Toggle below lands on keyboard.
        Assert.True(rig.W.Log.Warnings > 0);
        Assert.Equal(ControlScheme.Touch, ControlScheme.Current(rig.W));
        ControlScheme.Toggle(rig.W);
        Assert.True(player.UsesKeyboardAndMouse);
    }

    [Fact]
    public void In_the_touch_scheme_the_mouse_drags_a_joystick_like_a_finger_and_in_the_keyboard_scheme_it_does_not_reach_it()
    {
        var rig = new ControlsRig(scheme: ControlScheme.Touch);
        var centre = HeadlessHost.Centre(rig.Move);
        rig.Host.MouseTo(centre);
        rig.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        rig.Host.Step();
        rig.Host.MouseTo(centre + new Vector2(80f, 0f)); // half the stick's radius to the right
        rig.Host.Step();
        // The press began at the centre, so the 80 pixel drag over a 160 pixel radius gives 80 /
        // 160 = 0.5, compared to two decimals.
        Assert.Equal(0.5f, rig.Move.Horizontal, 2);
        rig.Host.Send(InputEvent.MouseUp(MouseButton.Left));
        rig.Host.Step();
        Assert.Equal(0f, rig.Move.Horizontal);

        // The same press and drag is repeated on the same rig after the switch, so the scheme is
        // the only difference that can keep the stick at 0.
        ControlScheme.Set(rig.W, ControlScheme.Keyboard);
        rig.Host.MouseTo(centre);
        rig.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        rig.Host.Step();
        rig.Host.MouseTo(centre + new Vector2(80f, 0f));
        rig.Host.Step();
        Assert.Equal(0f, rig.Move.Horizontal);
        Assert.False(rig.Move.IsHeld);
    }
}
