/*
 * Checks the saved run through the real file on disk, from its writing at a level's start to its
 * reading by the main menu. Each test owns a temporary directory in which the settings and the
 * save lie side by side. Start builds a new rig on that directory, so calling it twice in one test
 * acts as quitting and starting the game again. Settle waits until the level's checkpoint is done,
 * which has to happen before a test relies on the file or changes what was saved.
 */
using System.Text;
using System.Text.Json.Nodes;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>A run survives quitting: saved beside the settings when a level starts, continued from the main menu, cleared when the run ends, set aside when unreadable.</summary>
public sealed class RunSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name keeps cases
    /// from seeing each other's saves, and Dispose removes the directory with all that is left in
    /// it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-run-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(dir, "settings.json");
    string RunPath => Path.Combine(dir, RunSave.FileName);

    public RunSaveTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The save's location follows from the settings path, so passing SettingsPath here is what
    /// makes the game write to RunPath and keeps the test away from a player's own files.
    /// </summary>
    MenuRig Start(string scene, string character = "Lucas") =>
        new(scene, settings: new Settings(new Logger(), SettingsPath), character: character);

    static void Settle(MenuRig rig) => rig.Until(() => rig.W.FindObjectOfType<RunCheckpoint>() is { Done: true }, 2f, "the level's checkpoint");

    [Fact]
    public void Starting_a_level_saves_the_run_atomically_beside_the_settings()
    {
        var rig = Start("Level_Play_07", "Vincent");
        Settle(rig);
        var json = JsonNode.Parse(File.ReadAllText(RunPath))!.AsObject();
        Assert.Equal("Vincent", (string?)json["character"]);
        Assert.Equal("Level_Play_07", (string?)json["level"]);
        var queue = json["queue"]!.AsArray().Select(n => (string?)n).ToArray();
        // The level being played has its own field, and the queue holds what the loader still has
        // to come, in order and ending with the final boss.
        Assert.Equal(LevelLoader.Instance!.Queue.ToArray(), queue);
        Assert.Equal(LevelLoader.BossFinal, queue[^1]);
        Assert.Equal(GameManager.Instance!.currenthp, (float)json["hp"]!);
        Assert.Equal("auto", (string?)json["weapon"]!["type"]);
        // A leftover temporary file would mean that the write stopped before its last step.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("Level_Play_Boss_01", true)]   // an authored level
    [InlineData("level_intro_upper", true)]
    [InlineData("Level_Play_Boss_Final", true)]
    [InlineData("sandbox_rooms", false)]       // a sandbox is no part of a run
    public void Every_level_of_a_run_saves_when_it_starts_and_a_sandbox_does_not(string scene, bool saves)
    {
        var rig = Start(scene);
        // A fixed number of steps instead of Settle, because the same line also serves the
        // sandbox, where the test expects no save to wait for.
        rig.Host.Step(5);
        Assert.Equal(saves, File.Exists(RunPath));
        if (saves) Assert.Equal(scene, (string?)JsonNode.Parse(File.ReadAllText(RunPath))!["level"]);
    }

    [Fact]
    public void Continue_after_a_restart_brings_back_the_run_where_its_level_started()
    {
        // First session: a level starts, the run has changed, the game quits.
        var first = Start("Level_Play_08", "Victoria");
        Settle(first);
        // These changes come after the checkpoint, so the file on disk doesn't have them yet. The
        // explicit Save below replaces it with a run that carries them, and the second session can
        // only get them from there.
        var gm = GameManager.Instance!;
        gm.gold = 321;
        gm.currenthp = 41f;
        gm.grenadetotal = 1;
        gm.rollcoldown = 1.5f;
        gm.npc = "Vincent";
        gm.weaponLvl = 3;
        var gun = PlayerGunStat.FindPlayerWeapon(first.W)!;
        gun.ElemenWeapon = "red";
        gun.number = 3;
        gun.lvlWeapon = 3;
        gun.elementValues.burnStack = 4;
        var queued = LevelLoader.Instance!.Queue.ToArray();
        RunSave.Of(first.W).Save(SavedRun.Of(gm, "Level_Play_08", queued, gun.Capture(), levelsCleared: 4));

        // Second session: the menu offers Continue first; Enter presses it.
        var rig = Start("mainmenu");
        Assert.Equal("Continue", rig.W.FindObjectOfType<MenuNavigator>()!.Focused!.GameObject.Name);
        rig.Tap(Key.Enter);
        rig.Until(() => rig.Scene == "Level_Play_08", 10f, "the saved level");
        // The scene's name changes before the level has finished starting, so the checkpoint is
        // awaited before the restored values are compared.
        Settle(rig);
        var now = GameManager.Instance!;
        Assert.Equal(("Victoria", 321, 41f, 1, 1.5f, "Vincent", 3), (now.character, now.gold, now.currenthp, now.grenadetotal, now.rollcoldown, now.npc, now.weaponLvl));
        Assert.Equal(queued, LevelLoader.Instance!.Queue.ToArray());
        Assert.Equal((RunRecord.Playing, 4), (RunRecord.Of(rig.W).Result, RunRecord.Of(rig.W).LevelsCleared));
        Assert.Equal(4, (int)JsonNode.Parse(File.ReadAllText(RunPath))!["levelsCleared"]!); // saved again as the level started
        var restored = PlayerGunStat.FindPlayerWeapon(rig.W)!;
        Assert.Equal(("red", 3, 3, 4), (restored.ElemenWeapon, restored.number, restored.lvlWeapon, restored.elementValues.burnStack));
        Assert.Equal("Victoria", rig.W.FindWithTag("Player")!.GetComponent<Breachline.Game.Player.PlayerController>()!.character);
        // The run waiting to be resumed is used up once the level has started from it.
        Assert.Null(RunSave.Of(rig.W).Resuming);
    }

    [Fact]
    public void A_run_whose_cooldowns_were_bought_below_zero_saves_and_continues()
    {
        // The shop's cooldown cards have no lower bound: enough of them take a cooldown under 0.
        var first = Start("Level_Play_08", "Vincent");
        Settle(first);
        var gm = GameManager.Instance!;
        gm.addskillcd(200f);
        gm.rollcd(10f);
        RunSave.Of(first.W).Save(SavedRun.Of(gm, "Level_Play_08", LevelLoader.Instance!.Queue.ToArray(), PlayerGunStat.FindPlayerWeapon(first.W)!.Capture(), levelsCleared: 5));

        var rig = Start("mainmenu");
        Assert.NotNull(rig.W.Find("Continue"));
        // A reader that refused negative cooldowns would have moved the file to this name and
        // dropped the Continue button.
        Assert.False(File.Exists(RunPath + ".bad"));
        var run = RunSave.Of(rig.W).Load()!;
        Assert.Equal((gm.skillcoldown, gm.rollcoldown), (run.SkillCooldown, run.RollCooldown));
        Assert.True(run.SkillCooldown < 0f && run.RollCooldown < 0f);
    }

    [Fact]
    public void Without_a_save_the_menu_has_no_Continue()
    {
        var rig = Start("mainmenu");
        Assert.Equal("Play", rig.W.FindObjectOfType<MenuNavigator>()!.Focused!.GameObject.Name);
        Assert.Null(rig.W.Find("Continue"));
    }

    /// <summary>
    /// Each row pairs the file's text with a fragment that the warning has to contain. Rows built
    /// by Replace spoil a single field of a good save, so nothing else can be the cause of the
    /// refusal. The row with Bob lacks most fields, yet the character has to be what is reported.
    /// The value 1e30 would fit in a float, so the reader has to refuse it by a limit of its own
    /// and not by overflow.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "{ not json", "not JSON" },
        { "[1, 2]", "top level" },
        { "{\"version\": 1, \"character\": \"Bob\"}", "unknown character" },
        { Replace("\"level\": \"Level_Play_08\"", "\"level\": \"Nowhere\""), "unknown level" },
        { Replace("\"hp\": 50", "\"hp\": 0"), "no health" },
        { Replace("\"gold\": 5", "\"gold\": \"lots\""), "gold" },
        { Replace("\"level\": \"Level_Play_08\"", "\"level\": \"mainmenu\""), "unknown level" },           // a scene, but no level of a run
        { Replace("[\"Level_Play_Boss_02\"]", "[\"sandbox_storm\"]"), "unknown queued level" },
        { Replace("\"hp\": 50", "\"hp\": 1e30"), "hp is not a number" },
        { Replace("\"maxHp\": 80", "\"maxHp\": -1"), "maxHp is not above 0" },
        { "", "not JSON" },
        { "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "not JSON" },   // nested deeper than any save
        { Huge, "larger than" },
        { Binary, "not UTF-8 text" },
    };

    /// <summary>
    /// It has no weapon entry, and A_good_save_reads_back_whole loads it, so a save without one is
    /// valid. The spacing matters, since Replace looks for exact text such as "hp": 50.
    /// </summary>
    static string Good => """
        {"version": 1, "character": "Lucas", "level": "Level_Play_08", "queue": ["Level_Play_Boss_02"], "hp": 50, "maxHp": 80,
         "shield": 0, "maxShield": 75, "gold": 5, "grenades": 3, "skillCooldown": 120, "rollCooldown": 4, "boostDuration": 5,
         "haste": false, "weaponLevel": 1, "rewardType": "", "ally": ""}
        """;

    /// <summary>
    /// Text that isn't found leaves the save good. The row then fails at the check for Continue
    /// instead of passing unnoticed.
    /// </summary>
    static string Replace(string what, string with) => Good.Replace(what, with);

    /// <summary>Stands for a good save padded past the size any save has (written out by the test, not shown in its name).</summary>
    const string Huge = "(a good save padded past the largest size)";
    /// <summary>Stands for bytes that are no UTF-8 text.</summary>
    const string Binary = "(bytes that are not text)";

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_is_kept_aside_with_one_warning_and_the_menu_offers_a_new_run(string text, string why)
    {
        // The two markers are turned into their real content here. Huge adds MaxFileBytes spaces
        // inside the JSON object, where whitespace is allowed, so the file exceeds the limit by
        // the length of the good save and only its size is wrong. Binary is given as raw bytes
        // because encoding a string would always yield valid UTF-8.
        var bytes = text switch
        {
            Huge => Encoding.UTF8.GetBytes(Good.Replace("\"ally\": \"\"", "\"ally\": \"\"" + new string(' ', RunSave.MaxFileBytes))),
            Binary => [0x7b, 0xff, 0xfe, 0x00, 0x9c, 0x7d],
            _ => Encoding.UTF8.GetBytes(text),
        };
        // The file has to be in place before the rig starts, because the menu decides about
        // Continue as it opens.
        File.WriteAllBytes(RunPath, bytes);
        var rig = Start("mainmenu");
        Assert.Null(rig.W.Find("Continue"));
        Assert.False(File.Exists(RunPath));
        // Compared as bytes, so that content which isn't text also has to be kept unchanged.
        Assert.Equal(bytes, File.ReadAllBytes(RunPath + ".bad"));
        var warnings = rig.W.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains("saved run")).ToList();
        Assert.Single(warnings);
        Assert.Contains(why, warnings[0].Text);
    }

    [Fact]
    public void A_good_save_reads_back_whole()
    {
        File.WriteAllText(RunPath, Good);
        var rig = Start("mainmenu");
        Assert.NotNull(rig.W.Find("Continue"));
        // Loading again after the menu has opened shows that offering Continue leaves the file
        // where it is.
        var run = RunSave.Of(rig.W).Load()!;
        Assert.Equal(("Lucas", "Level_Play_08", 50f, 80f, 5), (run.Character, run.Level, run.Hp, run.MaxHp, run.Gold));
        Assert.Equal(["Level_Play_Boss_02"], run.Queue);
    }

    [Fact]
    public void A_lost_run_and_a_finished_run_clear_the_save()
    {
        var rig = Start("Level_Play_Boss_Final");
        Settle(rig);
        Assert.True(File.Exists(RunPath));
        // No step runs between the death and the check, so the save has to be gone by the time
        // PlayerDied returns.
        GameManager.Instance!.PlayerDied();
        Assert.False(File.Exists(RunPath));

        // The second half needs a new session, since the first run is already lost. This is the
        // last level, so leaving by its pad finishes the run, and the file has to vanish within
        // Leave itself.
        var again = Start("Level_Play_Boss_Final");
        Settle(again);
        Assert.True(File.Exists(RunPath));
        again.W.FindObjectOfType<LevelExitPad>()!.Leave();
        Assert.False(File.Exists(RunPath));
    }

    [Fact]
    public void A_retry_after_a_death_plays_on_and_the_level_saves_again()
    {
        var rig = Start("Level_Play_Boss_01");
        Settle(rig);
        GameManager.Instance!.PlayerDied();
        // The file's absence here gives the later wait its meaning: when it appears again, it can
        // only have been written after the death.
        Assert.False(File.Exists(RunPath));
        rig.Until(() => rig.Screen == "lose", 15f, "the lose screen");
        rig.Host.RunSeconds(1.5f); // the screen takes keys after its delay
        rig.Tap(Key.Enter);        // Retry
        rig.Until(() => File.Exists(RunPath), 15f, "the level's save after the retry");
        Assert.Equal("Level_Play_Boss_01", (string?)JsonNode.Parse(File.ReadAllText(RunPath))!["level"]);
        // The death had marked the run as lost, so this holds only if the retry also resumed the
        // record.
        Assert.Equal(RunRecord.Playing, RunRecord.Of(rig.W).Result);
    }
}
