/*
 * Works through the Display and Controls pages of the settings panel with key presses and checks
 * both the live options and what is stored. One test plays a timed replay through a whole Runner
 * in a level, rebinding roll and then using the new key. The others open a page in the main menu
 * through AudioManager, put the navigator's focus on a button and tap keys, with a frame after
 * each input so that the page can take it in. A temporary folder holds the settings file of the
 * replay test.
 */
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>The settings panel's Display and Controls pages, driven by keys as a player (or the bot) would.</summary>
public sealed class SettingsPagesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part of the name gives each its
    /// own folder, which Dispose removes with its contents.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-pages-" + Guid.NewGuid().ToString("N"));
    public SettingsPagesTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A replay's lines: each key tapped 0.1 s after the one before, from <paramref name="start"/> on.</summary>
    static string Taps(double start, params string[] keys)
    {
        // A key goes down at t and up at t + 0.05, and the next one starts at t + 0.1: Taps(2.0,
        // "Escape", "Down") gives 2.00 and 2.05 for Escape, 2.10 and 2.15 for Down. The invariant
        // format keeps the decimal point whatever the machine's culture.
        var sb = new System.Text.StringBuilder();
        double t = start;
        foreach (var k in keys)
        {
            sb.Append(System.FormattableString.Invariant($"{t:0.00} key-down {k}\n{t + 0.05:0.00} key-up {k}\n"));
            t += 0.1;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The count is the way from the page's first focus to Roll's first slot, so a changed order of
    /// rows on the page needs a new count.
    /// </summary>
    static readonly string[] ToRollSlot = [.. Enumerable.Repeat("Down", 10)];

    [Fact]
    public void A_replay_rebinds_roll_in_the_settings_and_then_rolls_with_the_new_key()
    {
        // In a level: pause, Settings, Controls, Roll's first slot, R; back to the game; then R rolls.
        string replay = Taps(2.0, ["Escape", "Down", "Enter", "Down", "Down", "Down", "Down", "Down", "Enter", .. ToRollSlot, "Enter", "R", "Escape", "Escape", "Escape"])
            + "5.00 key-down R\n5.05 key-up R\n";
        var settingsPath = Path.Combine(dir, "settings.json");
        var world = new World(3);
        world.Time.MaximumDeltaTime = 0f;
        // The file-backed settings go in before the content and the level are set up, so that the
        // rebinding ends up in this test's own file.
        world.UseSettings(new Settings(world.Log, settingsPath));
        GameContent.Register(world);
        GameStart.Configure(world, new Options { Character = "Lucas" });
        Assert.True(world.Scenes.LoadNow("Level_Play_Boss_01"));
        // The rebinding R is the 21st tap, at 4.00 s, and the last Escape is released at 4.35 s.
        // The R of 5.00 s therefore falls in the running game, and the end at 5.1 s leaves the
        // roll still in progress for the check below.
        var runner = new Runner(world, new HeadlessPlatform(), new Options { Headless = true, Seconds = 5.1 }, Replay.Parse(replay));
        Assert.Equal(0, runner.Run());

        Assert.Equal(InputBinding.Of(Key.R), KeyBindings.Of(world).Get(GameAction.Roll, 0));
        // The three Escapes have closed the page, the settings and the pause. One too few would
        // leave a panel open, one too many would pause again.
        Assert.Equal("none", Screens.Topmost(world));
        var player = world.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        Assert.True(player.IsRolling, "R did not roll");
        // Stored: a restart keeps the binding.
        Assert.Equal("R", new Settings(new Logger(), settingsPath).GetString(KeyBindings.SettingPrefix + "Roll"));
        Assert.Equal(0, world.Log.Exceptions);
    }

    static (MenuRig Rig, ControlsPage Page) Controls()
    {
        var rig = new MenuRig("mainmenu");
        var am = AudioManager.Instance!;
        am.bukaoption();
        am.OpenControls();
        rig.Host.Step();
        return (rig, am.controlsPage!);
    }

    static void Press(MenuRig rig, Button b)
    {
        // Focus is set directly, so the place of the button on the page does not matter, but the
        // press itself goes through Enter. The extra frame keeps that Enter apart from the key a
        // test sends next.
        rig.W.FindObjectOfType<ControlsPage>()!.nav!.FocusOn(b);
        rig.Tap(Key.Enter);
        rig.Host.Step();
    }

    [Theory]
    [InlineData("Escape", "SPACE")]      // cancels: the binding stays
    [InlineData("Backspace", "-")]       // empties the slot
    [InlineData("LeftShift", "L-SHIFT")]
    [InlineData("mouse", "MMB")]
    public void A_slot_waits_for_its_key_then_binds_clears_or_cancels(string input, string shown)
    {
        var (rig, page) = Controls();
        // The slots of all actions lie in one flat array, KeyBindings.Slots for each action, so
        // the product is the action's first slot. Listening holds the same kind of index, or -1
        // while no slot waits.
        int roll = (int)GameAction.Roll * KeyBindings.Slots;
        Press(rig, page.slots[roll]!);
        Assert.Equal(roll, page.Listening);
        Assert.Equal("settings", rig.Screen);
        if (input == "mouse")
        {
            // Press and release are sent in separate frames, so that the waiting slot sees the
            // button go down before it is up again.
            rig.Host.Send(InputEvent.MouseDown(MouseButton.Middle));
            rig.Host.Step();
            rig.Host.Send(InputEvent.MouseUp(MouseButton.Middle));
        }
        else rig.Tap(Enum.Parse<Key>(input));
        rig.Host.Step();
        Assert.Equal(-1, page.Listening);
        Assert.Equal(shown, page.slots[roll]!.GetComponentInChildren<Text>()!.Value);
        Assert.True(page.IsOpen); // Escape while waiting cancels the wait, not the page
    }

    [Fact]
    public void A_refused_key_says_why_and_reset_brings_the_defaults_back()
    {
        var (rig, page) = Controls();
        int skill = (int)GameAction.Skill * KeyBindings.Slots;
        Press(rig, page.slots[skill]!);
        rig.Tap(Key.W);
        rig.Host.Step();
        Assert.Contains("W is already bound to Move up", page.status!.Value);
        // The refusal leaves both sides alone: W stays with Move up and the skill keeps G.
        Assert.Equal(InputBinding.Of(Key.G), KeyBindings.Of(rig.W).Get(GameAction.Skill, 0));

        // This binding goes past the page, so the slot's text can only turn to F if the page
        // refreshes itself from the bindings.
        KeyBindings.Of(rig.W).TryBind(GameAction.Skill, 0, InputBinding.Of(Key.F), out _);
        rig.Host.Step();
        Assert.Equal("F", page.slots[skill]!.GetComponentInChildren<Text>()!.Value);
        Press(rig, page.reset!);
        Assert.Equal("G", page.slots[skill]!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_display_page_steps_its_values_with_enter_and_left_right_and_stores_them()
    {
        var rig = new MenuRig("mainmenu");
        var am = AudioManager.Instance!;
        am.bukaoption();
        am.OpenDisplay();
        rig.Host.Step();
        var page = am.displayPage!;
        var d = DisplayOptions.Of(rig.W);
        page.nav!.FocusOn(page.cap!);
        rig.Tap(Key.Right);          // none -> 30
        rig.Host.Step();
        Assert.Equal(30, d.FrameCap);
        rig.Tap(Key.Left);           // back to none
        rig.Host.Step();
        Assert.Equal(0, d.FrameCap);
        page.nav.FocusOn(page.scale!);
        rig.Tap(Key.Enter);          // 100 % -> 125 %
        rig.Host.Step();
        Assert.Equal(1.25f, d.UiScale, 3);
        // The option and the running UI are checked separately, since a stored value alone would
        // not resize anything.
        Assert.Equal(1.25f, rig.W.GetSystem<UiSystem>().Scale, 3);
        page.nav.FocusOn(page.marks!);
        rig.Tap(Key.Enter);
        rig.Host.Step();
        Assert.True(ElementMarks.Enabled(rig.W));
        page.nav.FocusOn(page.focusPause!);
        rig.Tap(Key.Enter);
        rig.Host.Step();
        // Pausing on focus loss starts switched on, so a single Enter turns it off.
        Assert.False(PauseButton.PausesOnFocusLoss(rig.W));
        page.nav.FocusOn(page.shake!);
        rig.Tap(Key.Left);
        rig.Host.Step();
        // The shake strength starts at 1, and one Left lowers it by 0.05.
        Assert.Equal(0.95f, ScreenShake.Strength(rig.W), 3);
        Assert.Contains("UI scale   125 %", page.scale!.GetComponentInChildren<Text>()!.Value);
        rig.Tap(Key.Escape);         // back to the panel, settings written out
        rig.Host.Step();
        Assert.False(page.IsOpen);
        Assert.Equal("settings", rig.Screen);
    }
}
