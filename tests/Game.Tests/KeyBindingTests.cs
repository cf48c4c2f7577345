/*
 * Drives KeyBindings through its own calls first and then through the game objects that read it.
 * Fresh makes a bare world for the table tests, and the settings passed to it stand for what an
 * earlier run stored. An action's slots are stored as one text under the action's name, separated
 * by spaces, as in "MouseLeft F". The later tests use HeadlessHost, MenuRig and PlayerArena, where
 * input or a changed binding takes effect as the host steps.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

/// <summary>The key and mouse bindings: storage, refused conflicts, reset, stored bindings that are unusable, and the game reading them.</summary>
public sealed class KeyBindingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder, made
    /// in the constructor and removed with its contents in Dispose. Tests cannot see each other's
    /// settings file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-bind-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(dir, "settings.json");

    public KeyBindingTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The settings go in before KeyBindings.Of, because stored bindings are read and checked when
    /// the table is set up. Without an argument the world keeps the settings it came with, and the
    /// defaults apply.
    /// </summary>
    static (World W, KeyBindings K) Fresh(Settings? settings = null)
    {
        var w = new World();
        if (settings is not null) w.UseSettings(settings);
        return (w, KeyBindings.Of(w));
    }

    [Fact]
    public void Defaults_are_the_keys_the_game_always_had()
    {
        var (_, k) = Fresh();
        Assert.Equal("W / UP", k.Label(GameAction.MoveUp));
        Assert.Equal("LMB", k.Label(GameAction.Fire));
        Assert.Equal("SPACE", k.Label(GameAction.Roll));
        Assert.Equal("G", k.Label(GameAction.Skill));
        Assert.Equal("Q / RMB", k.Label(GameAction.Grenade));
        Assert.Equal("ESC", k.Label(GameAction.Pause));
        Assert.Equal("K", k.Label(GameAction.SlowMotion));
    }

    /// <summary>
    /// The two Settings objects share nothing but the file, so what the second one knows was really
    /// written. Only slot 1 of Fire was bound, and slot 0 must come back as the left mouse button,
    /// since both slots are stored together.
    /// </summary>
    [Fact]
    public void A_binding_survives_a_restart_through_the_settings_file()
    {
        var log = new Logger();
        var (w, k) = Fresh(new Settings(log, SettingsPath));
        Assert.True(k.TryBind(GameAction.Roll, 0, InputBinding.Of(Key.LeftShift), out _));
        Assert.True(k.TryBind(GameAction.Fire, 1, InputBinding.Of(Key.F), out _));
        w.Settings.Save();

        var (_, again) = Fresh(new Settings(new Logger(), SettingsPath));
        Assert.Equal(InputBinding.Of(Key.LeftShift), again.Get(GameAction.Roll, 0));
        Assert.Equal(InputBinding.Of(MouseButton.Left), again.Get(GameAction.Fire, 0));
        Assert.Equal(InputBinding.Of(Key.F), again.Get(GameAction.Fire, 1));
        Assert.Equal("LMB / F", again.Label(GameAction.Fire));
    }

    /// <summary>
    /// A refusal must leave no trace: the slot keeps its binding and no setting is written, so a
    /// refused key cannot turn up at the next start either. Where the reason is null only the
    /// refusal itself is checked, not its wording.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Roll, 0, "W", "is already bound to Move up")]
    [InlineData(GameAction.Skill, 1, "G", null)]          // its own slot 0 holds it: refused as well (bound twice)
    [InlineData(GameAction.Fire, 0, "MouseRight", "is already bound to Grenade")]
    [InlineData(GameAction.Roll, 0, "E", "kept for use")]
    [InlineData(GameAction.Pause, 0, "F11", "kept for full screen")]
    [InlineData(GameAction.Grenade, 0, "F3", "kept for the developer views")]
    public void A_conflicting_or_reserved_binding_is_refused_and_changes_nothing(GameAction action, int slot, string name, string? reason)
    {
        var (w, k) = Fresh();
        Assert.True(InputBinding.TryParse(name, out var b));
        var before = k.Get(action, slot);
        Assert.False(k.TryBind(action, slot, b, out var refusal));
        if (reason is not null) Assert.Contains(reason, refusal);
        Assert.Equal(before, k.Get(action, slot));
        Assert.False(w.Settings.HasKey(KeyBindings.SettingPrefix + action));
    }

    /// <summary>
    /// A key already in the very slot being set is no conflict, so confirming Space for Roll
    /// succeeds. Skill can have Space only after Roll has moved to left Shift; there is no
    /// automatic swap.
    /// </summary>
    [Fact]
    public void Rebinding_a_slot_to_what_it_holds_is_allowed_and_a_freed_key_can_be_taken()
    {
        var (_, k) = Fresh();
        Assert.True(k.TryBind(GameAction.Roll, 0, InputBinding.Of(Key.Space), out _));
        Assert.False(k.TryBind(GameAction.Skill, 0, InputBinding.Of(Key.Space), out _));
        Assert.True(k.TryBind(GameAction.Roll, 0, InputBinding.Of(Key.LeftShift), out _));
        Assert.True(k.TryBind(GameAction.Skill, 0, InputBinding.Of(Key.Space), out _));
        Assert.Equal("SPACE", k.Label(GameAction.Skill));
    }

    /// <summary>
    /// The rule counts keys across the slots of Pause, not slot 0 alone: once P is in slot 1, slot
    /// 0 may be emptied. An action with no binding at all gets the label "-".
    /// </summary>
    [Fact]
    public void The_pause_action_keeps_at_least_one_key_and_others_may_be_emptied()
    {
        var (_, k) = Fresh();
        Assert.False(k.TryBind(GameAction.Pause, 0, InputBinding.None, out var why));
        Assert.Contains("at least one key", why);
        Assert.Equal(InputBinding.Of(Key.Escape), k.Get(GameAction.Pause, 0));
        Assert.True(k.TryBind(GameAction.Pause, 1, InputBinding.Of(Key.P), out _));
        Assert.True(k.TryBind(GameAction.Pause, 0, InputBinding.None, out _)); // P still pauses
        Assert.True(k.TryBind(GameAction.Skill, 0, InputBinding.None, out _));
        Assert.Equal("-", k.Label(GameAction.Skill));
    }

    /// <summary>
    /// One action is rebound and one slot emptied first, so the reset has both kinds of change to
    /// undo. Version has to grow, which lets a reader notice the change by comparing numbers.
    /// GameAction.Count is the end marker of the loop, not an action.
    /// </summary>
    [Fact]
    public void Reset_brings_back_every_default_and_forgets_the_stored_ones()
    {
        var (w, k) = Fresh();
        k.TryBind(GameAction.Roll, 0, InputBinding.Of(Key.LeftShift), out _);
        k.Clear(GameAction.Grenade, 1);
        int version = k.Version;
        k.ResetToDefaults();
        Assert.True(k.Version > version);
        for (var a = GameAction.MoveUp; a < GameAction.Count; a++)
        {
            Assert.False(w.Settings.HasKey(KeyBindings.SettingPrefix + a));
            for (int s = 0; s < KeyBindings.Slots; s++) Assert.Equal(KeyBindings.Default(a, s), k.Get(a, s));
        }
    }

    /// <summary>
    /// The bad value is passed as an object so that one case can store a number where text is
    /// expected. Fire gets a good entry beside it, to show that one bad entry does not cost the
    /// player the others.
    /// </summary>
    [Theory]
    [InlineData("Binding.Roll", "Banana", "Roll")]                 // not a key name
    [InlineData("Binding.Roll", "Space Q W", "Roll")]              // three slots
    [InlineData("Binding.Roll", "W", "Roll")]                      // Move up's key
    [InlineData("Binding.Roll", "F12", "Roll")]                    // kept by the game
    [InlineData("Binding.Skill", 7, "Skill")]                      // a number, not text
    [InlineData("Binding.Pause", "-", "Pause")]                    // no key left to pause with
    public void An_unusable_stored_binding_falls_back_to_its_default_with_one_warning(string key, object stored, string action)
    {
        var settings = new Settings(new Logger());
        settings.SetString("Binding.Fire", "MouseLeft F");
        if (stored is string s) settings.SetString(key, s);
        else settings.SetInt(key, (int)stored);
        var (w, k) = Fresh(settings);
        Assert.Equal("LMB / F", k.Label(GameAction.Fire)); // a good one is kept
        var act = Enum.Parse<GameAction>(action);
        Assert.Equal(KeyBindings.Default(act, 0), k.Get(act, 0));
        Assert.Equal(1, w.Log.Warnings);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("unusable") && e.Text.Contains(KeyBindings.Title(act)));
        // The bad entry is removed from the settings and not merely skipped.
        Assert.False(w.Settings.HasKey(key)); // not reported again at the next start
    }

    [Fact]
    public void A_stored_binding_that_clashes_with_a_default_brought_back_falls_back_too()
    {
        // Skill took Space, then Roll's own entry went bad: Roll is back on Space, so Skill goes back to G.
        var settings = new Settings(new Logger());
        settings.SetString("Binding.Skill", "Space");
        settings.SetString("Binding.Roll", "not a key");
        var (w, k) = Fresh(settings);
        Assert.Equal(InputBinding.Of(Key.Space), k.Get(GameAction.Roll, 0));
        Assert.Equal(InputBinding.Of(Key.G), k.Get(GameAction.Skill, 0));
        Assert.Equal(1, w.Log.Warnings);
        // One warning covers both actions: Roll with its unreadable entry, and Skill, whose entry
        // was valid text but lost its key when Roll went back to Space.
        Assert.Contains("2 stored key bindings were unusable", w.Log.Entries.First(e => e.Level == LogLevel.Warning).Text);
    }

    /// <summary>
    /// Here both entries are readable and only clash with each other, and the answer is harsher
    /// than for a single bad entry. Even Fire's good extra key F is dropped, so slot 1 is checked
    /// as well.
    /// </summary>
    [Fact]
    public void Two_stored_actions_on_one_key_put_the_whole_table_back()
    {
        var settings = new Settings(new Logger());
        settings.SetString("Binding.Skill", "Space");
        settings.SetString("Binding.Roll", "Space");
        settings.SetString("Binding.Fire", "MouseLeft F");
        var (w, k) = Fresh(settings);
        for (var a = GameAction.MoveUp; a < GameAction.Count; a++) Assert.Equal(KeyBindings.Default(a, 0), k.Get(a, 0));
        Assert.Equal(InputBinding.None, k.Get(GameAction.Fire, 1));
        Assert.Equal(1, w.Log.Warnings);
        Assert.Contains("every action is back", w.Log.Entries.First(e => e.Level == LogLevel.Warning).Text);
    }

    /// <summary>
    /// J is held before it is bound to anything and gives no movement. Once MoveLeft has J, the
    /// same held key reads as -1 without another step, so the axes are worked out from the current
    /// bindings when asked. With W or Up held, the horizontal axis stays 0.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.J, 0f, 0f)]
    public void Movement_axes_follow_the_bindings(Key held, float h, float v)
    {
        var host = new HeadlessHost();
        var k = KeyBindings.Of(host.World);
        host.KeyDown(held);
        host.Step();
        Assert.Equal((h, v), (k.Horizontal, k.Vertical));
        Assert.True(k.TryBind(GameAction.MoveLeft, 0, InputBinding.Of(Key.J), out _));
        Assert.Equal(held == Key.J ? -1f : h, k.Horizontal);
    }

    [Fact]
    public void The_device_used_last_switches_the_hints()
    {
        var host = new HeadlessHost();
        var k = KeyBindings.Of(host.World);
        Assert.Equal(InputDevice.KeyboardMouse, k.LastDevice);
        host.Send(InputEvent.PadDown(PadButton.South));
        host.Step();
        Assert.Equal(InputDevice.Pad, k.LastDevice);
        host.Send(InputEvent.PadUp(PadButton.South));
        host.Pad(PadAxis.LeftX, 1f); // a held stick counts once, when pushed
        host.Step();
        host.Tap(Key.Space);
        Assert.Equal(InputDevice.KeyboardMouse, k.LastDevice);
        host.Step(5);
        Assert.Equal(InputDevice.KeyboardMouse, k.LastDevice); // the stick still held does not flip it back
        // The stick goes back to 0 for a frame first, so the push to -1 is a new one and counts as
        // using the pad again.
        host.Pad(PadAxis.LeftX, 0f);
        host.Step();
        host.Pad(PadAxis.LeftX, -1f);
        host.Step();
        Assert.Equal(InputDevice.Pad, k.LastDevice);
    }

    /// <summary>
    /// The texts are not rebuilt at the moment of the change: the host has to step before a new
    /// binding or device shows. After the pad button the same roll hint names the pad's buttons,
    /// and the help text changes along with it.
    /// </summary>
    [Fact]
    public void The_hints_on_the_control_set_follow_a_rebinding_and_the_pad()
    {
        var rig = new MenuRig("sandbox");
        var k = KeyBindings.Of(rig.W);
        var hints = rig.W.FindObjectsOfType<BindingHint>();
        var roll = hints.First(h => h.action == GameAction.Roll).text!;
        var help = rig.W.FindObjectOfType<ControlsHelp>()!.text!;
        Assert.Equal("SPACE", roll.Value);
        Assert.True(k.TryBind(GameAction.Roll, 0, InputBinding.Of(Key.LeftShift), out _));
        rig.Host.Step();
        Assert.Equal("L-SHIFT", roll.Value);
        Assert.Contains("L-SHIFT  roll", help.Value);
        rig.Host.Send(InputEvent.PadDown(PadButton.North));
        rig.Host.Step(2);
        Assert.Equal("A / RB", roll.Value);
        Assert.Contains("START  pause", help.Value);
    }

    /// <summary>
    /// The old key is tried first, while no roll is running, so IsRolling can only come from R
    /// afterwards. R is held across the fixed step and released after it, so the press is there
    /// when the character's step reads it.
    /// </summary>
    [Fact]
    public void The_character_rolls_on_its_rebound_key_and_no_longer_on_the_old_one()
    {
        var a = PlayerArena.Make();
        var k = KeyBindings.Of(a.W);
        Assert.True(k.TryBind(GameAction.Roll, 0, InputBinding.Of(Key.R), out _));
        a.Host.Tap(Key.Space);
        a.StepFixed(3);
        Assert.False(a.P.IsRolling);
        a.Host.KeyDown(Key.R);
        a.StepFixed(1);
        a.Host.KeyUp(Key.R);
        Assert.True(a.P.IsRolling);
    }

    /// <summary>
    /// Escape is pause's default key, so after the rebinding it must not open the pause screen
    /// during play. P has to work both ways, and the time scale is checked with the screen: 0 while
    /// paused, 1 again afterwards.
    /// </summary>
    [Fact]
    public void A_rebound_pause_key_pauses_and_resumes_and_Escape_then_only_closes_menus()
    {
        var rig = new MenuRig("Level_Play_Boss_01");
        rig.Host.Step(5);
        Assert.True(KeyBindings.Of(rig.W).TryBind(GameAction.Pause, 0, InputBinding.Of(Key.P), out _));
        rig.Tap(Key.Escape);
        rig.Host.Step();
        Assert.Equal("none", rig.Screen);
        rig.Tap(Key.P);
        rig.Host.Step();
        Assert.Equal("pause", rig.Screen);
        Assert.Equal(0f, rig.W.Time.TimeScale);
        rig.Tap(Key.P);
        rig.Host.Step();
        Assert.Equal("none", rig.Screen);
        Assert.Equal(1f, rig.W.Time.TimeScale);
    }
}
