/*
 * Tests the GameManager that holds a run's health, shield, cooldowns and grenades and drives the
 * sequence after death. Make builds a small level around one manager, with a lose screen, two
 * music sources and three tagged enemies, and hands them back in a Rig. Most tests call the
 * manager's methods directly and compare values; the death and fade tests advance the host and
 * follow the time scale and the music.
 */
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// The scene builder in Make fills these fields while the level loads, so apart from Host they
    /// are null until Load has run.
    /// </summary>
    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public GameManager Gm = null!;
        public AudioSource Music = null!;
        public AudioSource LoseBgm = null!;
        public GameObject LoseScreen = null!;
        public World W => Host.World;
    }

    static Rig Make(int character = 0)
    {
        var rig = new Rig { Host = new HeadlessHost() };
        rig.W.Scenes.Register("level", w =>
        {
            // The manager gets its character, lose music and lose screen before its first step.
            // The level music is not handed to it; the source only carries the "BGM" tag.
            var go = w.CreateObject("GameManager");
            rig.Gm = go.AddComponent<GameManager>();
            rig.Gm.ShowCharacter(character);
            rig.LoseScreen = w.CreateObject("Lose", default, go.Transform);
            rig.LoseBgm = go.AddComponent<AudioSource>();
            rig.LoseBgm.Clip = StockSounds.Get(StockSounds.MusicLose);
            rig.Gm.loseBGM = rig.LoseBgm;
            rig.Gm.loseScreen = rig.LoseScreen;
            var bgm = w.CreateObject("Music");
            bgm.Tag = "BGM";
            rig.Music = bgm.AddComponent<AudioSource>();
            rig.Music.Clip = StockSounds.Get(StockSounds.MusicLevel);
            rig.Music.Loop = true;
            for (int i = 0; i < 3; i++) w.CreateObject("Enemy" + i).Tag = "Enemy";
        });
        rig.Host.Load("level");
        rig.Music.Play();
        rig.Host.Step();
        return rig;
    }

    [Theory]
    [InlineData(0, "Lucas", 80f, 75f, 120f, 4f)]
    [InlineData(1, "Victoria", 70f, 50f, 9f, 3f)]
    [InlineData(2, "Vincent", 100f, 60f, 8f, 2.5f)]
    public void Each_character_starts_with_its_own_values(int index, string name, float hp, float shield, float skill, float roll)
    {
        // Health starts full but the shield starts empty: the fourth value is the current shield,
        // 0, against the maximum in the third. The lose screen was created active, so finding it
        // inactive shows that it gets hidden at the start.
        var rig = Make(index);
        var gm = rig.Gm;
        Assert.Equal(name, GameManager.Starts[index].Name);
        Assert.Equal((hp, hp, shield, 0f, skill, roll, 3), (gm.maxhp, gm.currenthp, gm.maxShield, gm.currentshield, gm.skillcoldown, gm.rollcoldown, gm.grenadetotal));
        Assert.Equal(GameManager.StartBoostDuration, gm.boostduration); // a stamina kit boosts from the first level on
        Assert.True(gm.awalgame);
        Assert.False(rig.LoseScreen.ActiveSelf);
        Assert.Same(gm, GameManager.Instance);
    }

    [Theory]
    [InlineData("lucas", "Lucas")]
    [InlineData("VICTORIA", "Victoria")]
    [InlineData("vinCent", "Vincent")]
    public void A_character_name_in_any_case_is_the_character(string given, string character)
    {
        // Matching ignores case but the stored name is the table's spelling, which other lookups
        // by name depend on. The rig starts as the first character, so the later rows also show
        // that the new maximum health is applied.
        Assert.Equal(character, Characters.Match(given)?.Name);
        var rig = Make();
        rig.Gm.ChooseCharacter(given);
        Assert.Equal(character, rig.Gm.character);
        var start = GameManager.Starts.Single(s => s.Name == character);
        Assert.Equal(start.MaxHp, rig.Gm.maxhp);
    }

    [Fact]
    public void The_command_line_character_is_matched_to_the_game_character()
    {
        var world = Make().Host.World;
        Breachline.Game.Content.GameStart.Configure(world, new Options { Character = "vinCent" });
        Assert.Equal("Vincent", RunSetup.Of(world).Character);
    }

    [Fact]
    public void Healing_and_shielding_stop_at_their_maximum_and_negative_values_have_no_floor()
    {
        // The first character has 80 health and 75 shield at most, so 50 + 100 stops at 80 and 0 +
        // 1000 at 75. Only the top is clamped: 80 - 200 gives -120. Both cooldown methods
        // subtract, so 120 - 200 is -80 and 4 - 10 is -6.
        var gm = Make().Gm;
        gm.currenthp = 50;
        gm.healing(100);
        Assert.Equal(80, gm.currenthp);
        gm.shielding(1000);
        Assert.Equal(75, gm.currentshield);
        gm.healing(-200);
        Assert.Equal(-120, gm.currenthp);
        gm.addskillcd(200);
        gm.rollcd(10);
        Assert.Equal((-80f, -6f), (gm.skillcoldown, gm.rollcoldown));
    }

    [Fact]
    public void AddGrenade_raises_the_count_with_or_without_the_grenade_control()
    {
        // From the starting 3, one grenade makes 4 with no control present and nothing logged as
        // an error. With a control in the world, two more make 6, and the control must report the
        // manager's total.
        var rig = Make();
        rig.Gm.AddGrenade(1);
        Assert.Equal(4, rig.Gm.grenadetotal);
        Assert.Equal(0, rig.W.Log.Errors + rig.W.Log.Exceptions);

        var control = rig.W.CreateObject("Grenade Control").AddComponent<testgranat>();
        rig.Gm.AddGrenade(2);
        Assert.Equal(6, control.GrenadeCount);
        Assert.True(rig.W.Log.Contains("Grenade total: 6"));
    }

    [Fact]
    public void A_second_manager_arriving_with_a_scene_replaces_the_first()
    {
        var rig = Make();
        var first = rig.Gm;
        // The gold value marks the new manager, so the last check can tell which of the two
        // Instance refers to.
        rig.W.Scenes.Register("next", w => w.CreateObject("GameManager 2").AddComponent<GameManager>().gold = 42);
        rig.W.Scenes.LoadScene("next");
        rig.Host.Step(2);
        Assert.False(first.Exists());
        Assert.Equal(42, GameManager.Instance!.gold);
    }

    [Fact]
    public void Death_opens_the_lose_screen_after_0_8_s_of_game_time_and_shuts_the_enemies_down_8_s_later()
    {
        // Two clocks matter here. RunSeconds counts real time, while the manager waits in game
        // time, slowed to a tenth after death: 7.9 s is 0.79 s of game time, and the next 0.2 s
        // crosses the 0.8 s mark.
        var rig = Make();
        var w = rig.W;
        rig.Gm.PlayerDied();
        Assert.Equal(GameManager.DeathTimeScale, w.Time.TimeScale);
        Assert.True(w.Log.Contains("died called"));

        rig.Host.RunSeconds(7.9f); // 0.79 s of game time
        Assert.False(rig.LoseScreen.ActiveSelf);
        Assert.InRange(rig.Music.Volume, 0.15f, 0.3f); // the first fade runs over 1 s of game time
        rig.Host.RunSeconds(0.2f);
        Assert.True(rig.LoseScreen.ActiveSelf);
        // Time is back to normal speed once the lose screen opens, so the waits below pass one for
        // one.
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.True(rig.LoseBgm.IsPlaying);
        Assert.True(rig.Music.IsPlaying);
        rig.Host.RunSeconds(0.25f); // the first fade ends 0.2 s after the lose screen and stops the level music
        Assert.False(rig.Music.IsPlaying);

        Assert.Equal(3, w.FindGameObjectsWithTag("Enemy").Length);
        // About 0.35 s has passed since the lose screen opened, so this reaches roughly 8.45 s,
        // beyond the 8 s wait.
        rig.Host.RunSeconds(8.1f);
        Assert.Empty(w.FindGameObjectsWithTag("Enemy"));
        Assert.True(rig.LoseBgm.IsPlaying);
    }

    [Fact]
    public void A_fade_of_no_duration_stops_the_music_at_once_and_no_music_source_ends_a_fade_quietly()
    {
        var rig = Make();
        Assert.True(rig.Music.IsPlaying);
        // The coroutine runs up to its first wait inside StartCoroutine, so a zero duration has to
        // stop the music with no step in between.
        rig.Gm.StartCoroutine(rig.Gm.FadeBGM(0f, 0f, false));
        Assert.False(rig.Music.IsPlaying);

        // With the level music destroyed, the fade has no source to work on; the lose music must
        // still start and nothing may throw.
        rig.W.Destroy(rig.Music.GameObject);
        rig.Host.Step();
        rig.Gm.playloseBGM();
        rig.Host.Step(10);
        Assert.True(rig.LoseBgm.IsPlaying);
        Assert.Equal(0, rig.W.Log.Exceptions);
    }
}
