using System.Numerics;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Stage;

namespace Breachline.Game.Tests;

/// <summary>
/// Whole runs on the game's own scenes, played by presses where the widgets are drawn: the main menu, the
/// character selection, the story intro (watched or skipped), every level of the queue to the last one's
/// exit, back in the main menu, and the next run.
/// </summary>
public class RunChainTests
{
    /// <summary>Steps onto the level's exit pad and waits for the next scene.</summary>
    static void LeaveBy(MenuRig m, string scene)
    {
        if (m.W.FindObjectOfType<BossLevelDoor>() is { } bossExit)
        {
            LeaveByBossExit(m, scene, bossExit);
            return;
        }
        var roomsExit = m.W.FindObjectOfType<PintuPindahLevel>();
        if (roomsExit.Exists())
        {
            LeaveByRoomsExit(m, scene, roomsExit);
            return;
        }
        var exit = m.W.FindObjectOfType<LevelExitPad>();
        Assert.True(exit.Exists(), "no exit in " + scene);
        var player = m.W.FindWithTag("Player")!;
        m.Host.RunSeconds(1.1f); // the pad arms a second after the level starts
        var body = player.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = Vector3.Zero;
        player.Transform.Position = exit.Transform.Position;
        m.Until(() => m.Scene != scene, 3f, "leaving " + scene);
    }

    /// <summary>A level of rooms: its exit is opened as if every room were cleared, and its button pressed.</summary>
    static void LeaveByRoomsExit(MenuRig m, string scene, PintuPindahLevel exit)
    {
        m.Host.RunSeconds(1.1f);
        exit.elecBoxOpen();
        Assert.True(exit.IsUnlocked, "the exit of " + scene + " opens");
        exit.ClickPintu();
        m.Until(() => m.Scene != scene, 5f, "leaving " + scene);
    }

    /// <summary>A boss level: the boss falls (shot dead at once), the exit opens, the player stands in it and presses E.</summary>
    static void LeaveByBossExit(MenuRig m, string scene, BossLevelDoor exit)
    {
        var boss = m.W.FindObjectOfType<Breachline.Game.Bosses.EnemyAIBoss>();
        Assert.True(boss.Exists(), "no boss in " + scene);
        m.Host.RunSeconds(1.1f); // the boss's health starts with the player's weapon
        boss.cekstatus!.TakeDamage(1e7f);
        Assert.True(exit.doorCollider!.Enabled, "the boss's death opens the exit");
        var player = m.W.FindWithTag("Player")!;
        var body = player.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = Vector3.Zero;
        player.Transform.Position = exit.Transform.Position + new Vector3(0f, 0f, -1.3f);
        m.Until(() => exit.doorButton!.ActiveSelf, 2f, "the exit's button in " + scene);
        m.Tap(Key.E);
        m.Until(() => m.Scene != scene, 3f, "leaving " + scene);
    }

    static readonly string[] Rewards = ["npc", "weapon", "gold"];

    /// <summary>
    /// A level between levels opens with the reward choice: the level waits until a choice is clicked,
    /// then the run keeps it. Returns the type chosen, or null in a level without the choice.
    /// </summary>
    static string? ChooseReward(MenuRig m, int pick)
    {
        m.Host.Step();
        if (m.Screen != "reward") return null;
        Assert.Equal(0f, m.W.Time.TimeScale);
        m.Host.RunSeconds(1f);
        m.Click("Select" + (pick % 3 + 1));
        Assert.Equal(("none", 1f), (m.Screen, m.W.Time.TimeScale));
        Assert.Equal(Rewards[pick % 3], GameManager.Instance!.tipe);
        return Rewards[pick % 3];
    }

    /// <summary>The level has what a placeholder level needs: the chosen character, an exit, pooled enemies, the controls.</summary>
    static void CheckLevel(MenuRig m, string character)
    {
        Assert.Equal("none", m.Screen);
        var player = m.W.FindWithTag("Player");
        Assert.NotNull(player);
        Assert.Equal(character, player!.GetComponent<PlayerController>()!.character);
        Assert.True(MobileControl.Instance.Exists());
        Assert.True(LevelLoader.Instance.Exists());
        Assert.True(m.W.FindObjectOfType<LevelExitPad>().Exists() || m.W.FindObjectOfType<BossLevelDoor>().Exists()
            || m.W.FindObjectOfType<PintuPindahLevel>().Exists(), "an exit");
        Assert.True(LootPool.Of(m.W).Exists()); // what the enemies drop
        if (m.Scene != LevelScenes.IntroUpper) Assert.NotNull(m.W.FindObjectOfType<EnemyPoolManager>());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_run_walks_from_the_menu_through_every_queued_level_and_back_and_the_next_run_draws_anew(int page, bool skipIntro)
    {
        var m = new MenuRig(seed: 40 + page);
        string character = CharSelection.Table[page].Name;
        m.Click("Play");
        m.Until(() => m.Scene == CharacterSelect.SceneName && m.Screen == "characterSelect", 8f, "the character selection");
        m.Host.Step(); // its start steps
        for (int i = 0; i < page; i++)
        {
            m.Tap(Key.Right);
            m.Host.RunSeconds(0.2f);
        }
        Assert.Equal(character, m.W.FindObjectOfType<CharSelection>()!.namachar);
        if (skipIntro) m.Click("SkipIntro");
        m.Click("Select");
        if (!skipIntro)
        {
            m.Until(() => m.Scene == StoryIntro.SceneName && m.Screen == "cutscene", 8f, "the story intro");
            // Watched to its end, the slideshow opens the first intro level by itself.
        }
        m.Until(() => m.Scene == LevelScenes.IntroUpper && m.Screen == "none", 60f, "the first intro level");
        var queue = LevelLoader.Instance!.Queue.ToArray();
        Assert.Equal(6, queue.Length);

        string[] levels = [LevelScenes.IntroUpper, LevelScenes.IntroLower, PlayLevels.First, .. queue];
        int rewards = 0;
        foreach (var level in levels)
        {
            Assert.Equal(level, m.Scene);
            if (ChooseReward(m, rewards) is not null) rewards++;
            CheckLevel(m, character);
            if (level == queue[2])
            {
                // The pause in the middle of the run: frozen while open, running again when closed.
                m.Tap(Key.Escape);
                Assert.Equal(("pause", 0f), (m.Screen, m.W.Time.TimeScale));
                m.Tap(Key.Escape);
                Assert.Equal(("none", 1f), (m.Screen, m.W.Time.TimeScale));
            }
            LeaveBy(m, level);
        }

        // The levels between the first boss and the second each offer the choice: one of 06/07, two of 08-10.
        Assert.Equal(3, rewards);
        // The last exit wins the run: the end screen, and its Main Menu (Enter) back to the menu.
        m.Until(() => m.Scene == RunEnd.SceneName && m.Screen == "end", 2f, "the end screen after the last level");
        Assert.Equal((RunRecord.Won, levels.Length), (RunRecord.Of(m.W).Result, RunRecord.Of(m.W).LevelsCleared));
        Assert.Equal(1, m.W.Log.Count("All levels completed!"));
        m.Host.Step();
        m.Tap(Key.Enter);
        m.Until(() => m.Scene == MainMenu.SceneName && m.Screen == "mainmenu", 2f, "the main menu after the end screen");
        Assert.Equal(RunRecord.Won, RunRecord.Of(m.W).Result); // the menu still tells how the run ended
        string[] walked = [MainMenu.SceneName, CharacterSelect.SceneName, .. skipIntro ? Array.Empty<string>() : [StoryIntro.SceneName], .. levels, RunEnd.SceneName, MainMenu.SceneName];
        Assert.Equal(walked, SceneHistory.Of(m.W).Visited);
        Assert.False(LevelLoader.Instance.Exists());
        Assert.False(MobileControl.Instance.Exists());
        Assert.Null(m.W.FindWithTag("Player"));

        // The next run: a new queue drawn by a new loader, the intro choice remembered.
        m.Click("Play");
        m.Until(() => m.Screen == "characterSelect", 8f, "the character selection again");
        m.Host.Step();
        Assert.Equal(skipIntro, m.Get<Toggle>("SkipIntro").IsOn);
        m.Click("Select");
        m.Until(() => m.Scene == (skipIntro ? LevelScenes.IntroUpper : StoryIntro.SceneName), 8f, "the next run's first scene");
        if (!skipIntro)
        {
            m.Host.RunSeconds(5.1f);
            m.Click("Skip");
            m.Until(() => m.Scene == LevelScenes.IntroUpper, 8f, "the first intro level after skipping");
        }
        Assert.Equal(2, m.W.Log.Entries.Count(e => e.Text.StartsWith("Enqueued Levels: ", StringComparison.Ordinal)));
        Assert.Equal(6, LevelLoader.Instance.Count);
        Assert.Equal((0, 0), (m.W.Log.Exceptions, m.W.Log.Errors));
    }

    [Theory]
    [InlineData("Level_Play_08", "Vincent")]
    [InlineData("Level_Play_Boss_02", "Victoria")]
    [InlineData("level_intro_lower", "Lucas")]
    [InlineData("Level_Play_01", "Victoria")]
    public void A_level_started_on_its_own_plays_on_as_if_the_run_had_reached_it(string scene, string character)
    {
        var m = new MenuRig(scene, seed: 5, character: character);
        ChooseReward(m, 0);
        CheckLevel(m, character);
        Assert.Equal(character, GameManager.Instance!.character);
        var rest = LevelLoader.Instance!.Queue.ToArray();
        if (Array.IndexOf(LevelLoader.QueuedLevels, scene) < 0) Assert.Equal(6, rest.Length); // before the queue: all of it
        else
        {
            Assert.DoesNotContain(scene, rest);
            Assert.DoesNotContain(LevelLoader.Boss1, rest);
            Assert.Equal(LevelLoader.BossFinal, rest[^1]);
        }
        LeaveBy(m, scene);
        // The lower intro level leads into the first rooms level; every other level to the queue's next.
        Assert.Equal(scene == LevelScenes.IntroLower ? PlayLevels.First : rest[0], m.Scene);
        ChooseReward(m, 1);
        CheckLevel(m, character);
    }

    [Fact]
    public void A_level_whose_file_is_missing_logs_it_and_still_opens_with_a_floor_and_an_exit_to_the_next_level()
    {
        var host = new HeadlessHost(3);
        Breachline.Game.Content.GameContent.Register(host.World);
        host.World.Scenes.Register("lost_level", w => LevelScenes.Build(w, "lost_level"));
        var m = new MenuRig(host, "lost_level");
        Assert.True(m.W.Log.Contains($"Level file \"lost_level.level\" not found in {Breachline.Game.Content.Levels.LevelBuilder.LevelsDirectory}"));
        CheckLevel(m, "Lucas");
        m.Host.RunSeconds(1f);
        Assert.InRange(m.W.FindWithTag("Player")!.Transform.Position.Y, -0.1f, 0.1f); // standing on the floor
        string next = LevelLoader.Instance!.Queue.First();
        LeaveBy(m, "lost_level");
        Assert.Equal(next, m.Scene);
    }
}
