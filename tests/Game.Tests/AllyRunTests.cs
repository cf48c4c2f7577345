/*
 * Covers the rescue of an injured character and the ally who then follows the run. RescueYard
 * builds a small scene where a test tends the figure, kills the boss and waits out the join delay,
 * in either order of tending and killing. The level tests start from Boot, which creates the run
 * state in a scene of its own and then loads real levels. Both rely on GameManager.Instance, whose
 * npc name is what carries the ally from one level to the next. The ally object itself is made
 * anew in each level, while the player object is carried over.
 */
using System.Numerics;
using Breachline.Game.Allies;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>A stand-in boss behaviour: only what tells the enemy health that its enemy is a boss.</summary>
sealed class StandInBoss : Behaviour, IEnemyBehaviour
{
    public bool IsBoss => true;
    public void Halt() { }
    public void Resume() { }
    public void Slammed() { }
    public void Died() { }
    public void Revived() { }
}

/// <summary>
/// The rescue in a small arena: the run state (Lucas), the player, the injured figure's spot with its
/// rescue, a boss (a standing target that is a boss) and an ordinary enemy.
/// </summary>
sealed class RescueYard
{
    /// <summary>
    /// The host owns the world, and the helpers below look objects up in it on each call rather
    /// than keeping them.
    /// </summary>
    public readonly HeadlessHost Host;
    public World W => Host.World;
    /// <summary>
    /// These are filled by the scene callback while the constructor loads the scene, so they are
    /// set by the time a test gets the yard.
    /// </summary>
    public spawnfriend Rescue = null!;
    public EnemyGeneral Boss = null!, Guard = null!;
    public static readonly Vector3 Spot = new(-6, 0, 6);

    /// <summary>
    /// Stays null unless the yard is built with withRecruit.
    /// </summary>
    public spawnfriend? Recruit;
    /// <summary>
    /// Opposite the injured figure's spot and about 17 units from it (12 along each axis), so the
    /// player tending one figure is far from the other.
    /// </summary>
    public static readonly Vector3 RecruitSpot = new(6, 0, -6);

    /// <summary>
    /// Registers the scene as a callback and then loads it. The callback runs inside Load, so the
    /// assertion and the two steps come after the objects exist.
    /// </summary>
    public RescueYard(bool runState = true, string character = "Lucas", int seed = 5, bool withRecruit = false)
    {
        Host = new HeadlessHost(seed);
        // Content is registered before the scene loads because the callback takes the enemy
        // template from the world's templates.
        GameContent.Register(W);
        W.Scenes.Register("rescueyard", w =>
        {
            YardParts.Floor(w, 40, nav: true);
            // Leaving this out gives a scene with no GameManager, which is how the missing run
            // state is tested.
            if (runState) GameManagerFactory.Create(w, character);
            WeaponContent.AddPools(w);
            PlayerTemplates.Spawn(w, character, Vector3.Zero);
            SandboxAttack.Add(w);
            // A recruit made first: the scene's first rescue is not the one of the figure lying here.
            if (withRecruit) Recruit = AllyContent.AddRescue(w, w.CreateObject(AllyContent.RecruitSpotMark, RecruitSpot).Transform, needsBoss: false);
            // needsBoss is left at its default here, and this rescue waits for the boss, unlike
            // the recruit's.
            Rescue = AllyContent.AddRescue(w, w.CreateObject(AllyContent.InjuredSpotMark, Spot).Transform);
            // The guard comes first: the boss is told apart by what it is, not by being found first.
            Guard = Enemy(w, new Vector3(-8, 0, -8));
            // Boss and guard come from the same template. Only the component added next makes this
            // one a boss.
            Boss = Enemy(w, new Vector3(8, 0, 8));
            Boss.GameObject.AddComponent<StandInBoss>();
        });
        Assert.True(Host.Load("rescueyard"));
        // Tests read Injured straight after construction, so the figure has to be placed within
        // these two steps.
        Host.Step(2);
    }

    /// <summary>
    /// Forgiving nothing: a missing template or component is not checked for, so it surfaces as a
    /// failure while the scene loads.
    /// </summary>
    static EnemyGeneral Enemy(World w, Vector3 at) =>
        w.Instantiate(w.Templates.Get(EnemyContent.Target)!, at, Quaternion.Identity).GetComponent<EnemyGeneral>()!;

    public GameObject Player => W.FindWithTag("Player")!;
    /// <summary>
    /// Gives null both when no figure was placed and when the placed one has been destroyed, since
    /// a kept reference to a destroyed object is not null by itself.
    /// </summary>
    public GameObject? Injured => Rescue.GetComponent<InjuredSpawner>()!.Placed is { } f && f.Exists() ? f : null;
    /// <summary>
    /// Counts ally components found in the world at the moment of the call, so a duplicate ally
    /// shows up as 2.
    /// </summary>
    public int Allies => W.FindObjectsOfType<NPCKarakter>().Count;

    /// <summary>Walks the player to the figure and presses the prompt with E (or the pad's north button).</summary>
    public void Tend(bool pad = false)
    {
        // Needs a figure that is still lying there; after it has got up, Injured is null and this
        // method fails.
        var figure = Injured!;
        var body = Player.GetComponent<Rigidbody>()!;
        // Any leftover speed is cleared so the player does not drift away from the prompt after
        // being placed.
        body.Velocity = Vector3.Zero;
        Player.Transform.Position = figure.Transform.Position + new Vector3(0.5f, 0, -1f);
        // The prompt needs a few frames to notice the player before it can be checked and pressed.
        Host.Step(3);
        var prompt = figure.GetComponent<ItemEvent>()!;
        Assert.True(prompt.itemButton!.ActiveSelf, "the prompt shows by the figure");
        Assert.NotEmpty(prompt.objectLine);
        Assert.All(prompt.objectLine, o => Assert.True(o!.Enabled, "the figure is outlined"));
        if (pad)
        {
            // The press and release are split by a step so that the button is seen held for a
            // frame.
            Host.Send(InputEvent.PadDown(PadButton.North));
            Host.Step();
            Host.Send(InputEvent.PadUp(PadButton.North));
        }
        else Host.Tap(Key.E);
        // One more step lets the press take effect before the test looks at the rescue.
        Host.Step();
    }
}

public class AllyRescueTests
{
    /// <summary>
    /// The number u picks between the two characters left over: for Lucas, 0.3 and 0.5 give Vincent
    /// and 0.7 gives Victoria, so the midpoint belongs to the lower half. With an ally in the run
    /// only one character is left and u no longer matters. An empty or unknown player character
    /// yields an empty name.
    /// </summary>
    [Theory]
    [InlineData("Lucas", "", 0.7f, "Victoria")]
    [InlineData("Lucas", "", 0.3f, "Vincent")]
    [InlineData("Lucas", "", 0.5f, "Vincent")]
    [InlineData("Victoria", "", 0.9f, "Lucas")]
    [InlineData("Victoria", "", 0.1f, "Vincent")]
    [InlineData("Vincent", "", 0.6f, "Lucas")]
    [InlineData("Vincent", "", 0.2f, "Victoria")]
    [InlineData("Lucas", "Victoria", 0.9f, "Vincent")] // the run's ally is not offered again
    [InlineData("Vincent", "Victoria", 0.1f, "Lucas")]
    [InlineData("", "", 0.9f, "")]
    [InlineData("Nobody", "", 0.9f, "")]
    public void The_injured_figure_is_one_of_the_characters_the_run_lacks(string character, string ally, float u, string expected) =>
        Assert.Equal(expected, InjuredSpawner.Choose(character, ally, u));

    [Theory]
    [InlineData("Lucas")]
    [InlineData("Victoria")]
    [InlineData("Vincent")]
    public void The_figure_lying_at_the_spot_is_never_the_players_character(string character)
    {
        // The choice depends on the seed, so several seeds are tried for each character instead of
        // trusting one draw.
        for (int seed = 1; seed <= 6; seed++)
        {
            var y = new RescueYard(character: character, seed: seed);
            var figure = y.Injured;
            Assert.True(figure.Exists());
            var who = AllyRoster.CharacterIn(figure.Name);
            Assert.NotEqual(character, who);
            // An empty name would also pass the check above, so it is ruled out separately.
            Assert.NotEqual("", who);
            Assert.Equal(RescueYard.Spot, figure.Transform.Position);
        }
    }

    [Fact]
    public void Tended_before_the_fight_the_figure_gets_up_when_the_boss_dies_and_joins_the_run()
    {
        var y = new RescueYard();
        // The name is taken now because the lying figure is gone once the boss is dead, and it is
        // compared with the ally later.
        string who = AllyRoster.CharacterIn(y.Injured!.Name);
        y.Tend();
        Assert.Equal(who, AllyRoster.CharacterIn(y.Rescue.Recorded));
        Assert.False(y.Rescue.WokeUp);
        // Tending alone is not enough, and neither is just any death: the rescue must stay asleep
        // through this one.
        y.Guard.Die(); // an ordinary enemy's death wakes no one
        y.Host.RunSeconds(1f);
        Assert.False(y.Rescue.WokeUp);
        Assert.True(y.Injured.Exists());

        y.Boss.Die();
        // Half a second falls between getting up and joining: the lying figure has been replaced
        // by a standing one, but no ally exists yet.
        y.Host.RunSeconds(0.5f);
        Assert.True(y.Rescue.WokeUp);
        Assert.False(y.Injured.Exists());
        Assert.True(y.Rescue.Standing.Exists());
        Assert.Equal(0, y.Allies);
        // Waiting the full delay on top of the half second already spent carries the rescue past
        // the join.
        y.Host.RunSeconds(y.Rescue.joinDelay);
        Assert.Equal(1, y.Allies);
        Assert.Equal(who, GameManager.Instance!.npc);
        Assert.Equal(who, y.Rescue.Ally!.GameObject.Name);
        Assert.False(y.Rescue.Standing.Exists());
        Assert.Equal(0, y.W.Log.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the pad's north button, as the autoplay bot presses it
    public void Tended_after_the_boss_fell_the_figure_gets_up_at_once(bool pad)
    {
        var y = new RescueYard();
        // Here the boss dies first. The rescue has to remember that, because no second death will
        // come to wake the figure after it is tended.
        y.Boss.Die();
        y.Host.RunSeconds(1f);
        Assert.True(y.Rescue.BossDead);
        Assert.True(y.Injured.Exists()); // still lying there, waiting for the player
        y.Tend(pad);
        Assert.True(y.Rescue.WokeUp);
        y.Host.RunSeconds(y.Rescue.joinDelay + 0.1f);
        Assert.Equal(1, y.Allies);
        Assert.NotEqual("", GameManager.Instance!.npc);
    }

    [Fact]
    public void Tending_the_injured_figure_beside_a_recruit_waits_for_the_boss_and_leaves_the_recruit_lying_in_wait()
    {
        var y = new RescueYard(withRecruit: true);
        // Kept by reference so that it can be shown to be still lying there after the other figure
        // has joined.
        var recruit = y.Recruit!.GetComponent<InjuredSpawner>()!.Placed!;
        // Tend goes to the figure of Rescue, so the recruit's own rescue must record nothing,
        // which the last check confirms.
        y.Tend();
        y.Host.RunSeconds(1f);
        Assert.False(y.Rescue.WokeUp);
        Assert.Equal(0, y.Allies);
        Assert.True(recruit.Exists());
        y.Boss.Die();
        y.Host.RunSeconds(y.Rescue.joinDelay + 0.5f);
        Assert.Equal(1, y.Allies);
        Assert.True(recruit.Exists(), "the recruit still waits");
        Assert.Equal("", y.Recruit.Recorded);
    }

    [Fact]
    public void Bringing_the_ally_in_twice_brings_one_ally()
    {
        var y = new RescueYard();
        y.Tend();
        y.Boss.Die();
        // At this point the figure is up but has not joined, so the next two calls land inside the
        // join delay.
        y.Host.RunSeconds(0.5f);
        // A second and third call (a second press of the conversation's continue, a second end) before and after the first join.
        y.Rescue.spawnnpc();
        y.Rescue.spawnnpc();
        y.Host.RunSeconds(y.Rescue.joinDelay + 0.1f);
        // This call comes after the ally has joined, where it must not add another.
        y.Rescue.spawnnpc();
        y.Host.Step();
        Assert.Equal(1, y.Allies);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bringing_the_ally_in_without_a_tended_figure_or_a_run_state_places_nothing_and_throws_nothing(bool runState)
    {
        var y = new RescueYard(runState: runState);
        // The message is logged while the yard is being built, so it is already there before
        // either method is called.
        if (!runState) Assert.True(y.W.Log.Contains("GameManager instance is not set. Please ensure GameManager is initialized before InjuredSpawner."));
        // Both methods are called directly, without a tended figure, and must come through without
        // an exception as well as without an ally.
        y.Rescue.spawnnpc();
        y.Rescue.bossnyamati();
        y.Host.Step();
        Assert.Equal((0, 0), (y.Allies, y.W.Log.Exceptions));
        if (runState) Assert.Equal("", GameManager.Instance!.npc);
    }

    [Fact]
    public void The_run_state_starts_with_empty_ally_names()
    {
        var y = new RescueYard();
        var gm = GameManager.Instance!;
        Assert.Equal(("", ""), (gm.npc, gm.npcTemp));
        // The report must hold an empty string for the ally; a missing value would read as null
        // and fail.
        Assert.Equal("", (string?)y.W.GetSystem<StateReport>().Write(0)["run"]!["ally"]);
    }

    [Fact]
    public void Ending_the_companionship_clears_the_names_and_sends_the_ally_away()
    {
        var y = new RescueYard();
        y.Tend();
        y.Boss.Die();
        y.Host.RunSeconds(y.Rescue.joinDelay + 0.5f);
        Assert.Equal(1, y.Allies);
        // Only the component is needed, so it sits on a bare object and its method is called
        // directly.
        var end = y.W.CreateObject("NpcEnd").AddComponent<NpcEnd>();
        end.FriendOff();
        // The ally is counted after a step, which gives its removal time to take effect.
        y.Host.Step();
        Assert.Equal((0, "", ""), (y.Allies, GameManager.Instance!.npc, GameManager.Instance.npcTemp));
    }
}

/// <summary>The character spawner and the ally in the run's levels.</summary>
public class AllyLevelTests
{
    /// <summary>
    /// Loads a scene holding only the run state, then sets the ally name and the character. Both
    /// must be in place before a test loads a level, since the level's spawners work from them. An
    /// empty ally means the run has none.
    /// </summary>
    static HeadlessHost Boot(string character = "Lucas", string ally = "", int seed = 9)
    {
        var host = new HeadlessHost(seed);
        GameContent.Register(host.World);
        host.World.Scenes.Register("boot", w => GameManagerFactory.Create(w, character));
        Assert.True(host.Load("boot"));
        host.Step();
        GameManager.Instance!.npc = ally;
        RunSetup.Of(host.World).Character = character;
        return host;
    }

    static List<NPCKarakter> Allies(HeadlessHost h) => h.World.FindObjectsOfType<NPCKarakter>();

    [Theory]
    [InlineData("Lucas")]
    [InlineData("Victoria")]
    [InlineData("Vincent")]
    public void The_first_level_gets_the_runs_character_at_its_spawn_mark_and_the_next_level_the_same_one(string character)
    {
        var h = Boot(character);
        Assert.True(h.Load(PlayLevels.First));
        h.Step(2);
        var spawner = h.World.FindObjectOfType<SpawnerCharacter>()!;
        var player = h.World.FindObjectOfType<PlayerController>()!;
        Assert.Equal(character, player.character);
        // The run has no player yet, so the spawner must have made one rather than moved an
        // existing one.
        Assert.False(spawner.CarriedOver);
        // Only X and Z are compared, to two decimals; height is left out.
        Assert.Equal(spawner.spawnPoint!.Position.X, player.Transform.Position.X, 2);
        Assert.Equal(spawner.spawnPoint.Position.Z, player.Transform.Position.Z, 2);
        Assert.True(player.GetComponentInChildren<PlayerGunStat>().Exists(), "the new character has its gun");
        Assert.Same(player.Transform, h.World.FindObjectOfType<CameraController>()!.CurrentTarget);
        Assert.True(GameManager.Instance!.awalgame);

        // Moves the player off the mark, so that standing on the next level's mark proves the
        // spawner placed it there.
        player.Transform.Position += new Vector3(3, 0, 3);
        Assert.True(h.Load(LevelLoader.Boss1));
        h.Step(2);
        // The new level has its own spawner, so it is looked up again; the player variable still
        // refers to the first level's object.
        spawner = h.World.FindObjectOfType<SpawnerCharacter>()!;
        Assert.True(spawner.CarriedOver);
        Assert.Same(player, h.World.FindObjectOfType<PlayerController>());
        Assert.Single(h.World.FindObjectsOfType<PlayerController>());
        Assert.Equal(spawner.spawnPoint!.Position.X, player.Transform.Position.X, 2);
        Assert.Equal(spawner.spawnPoint.Position.Z, player.Transform.Position.Z, 2);
        // The flag is true after the first level has loaded and false after the next one.
        Assert.False(GameManager.Instance!.awalgame);
        Assert.Same(player.Transform, h.World.FindObjectOfType<CameraController>()!.CurrentTarget);
    }

    /// <summary>
    /// In the first case both the point and the template are missing and the point is what gets
    /// reported. The second supplies a point, so the search goes on to the template and fails
    /// there.
    /// </summary>
    [Theory]
    [InlineData(false, "Missing/", "Titik spawn (spawnPoint) belum diatur.")]
    [InlineData(true, "Missing/", "Prefab dengan nama Lucas tidak ditemukan di path Missing/.")]
    public void A_spawner_without_its_point_or_template_logs_why_and_places_no_one(bool point, string path, string error)
    {
        var h = Boot();
        h.World.Scenes.Register("nospawn", w =>
        {
            var s = w.CreateObject("SpawnerCharacter").AddComponent<SpawnerCharacter>();
            s.prefabPath = path;
            // Left unset, spawnPoint keeps its default, which is the first case.
            if (point) s.spawnPoint = w.CreateObject("PlayerSpawn").Transform;
        });
        Assert.True(h.Load("nospawn"));
        h.Step();
        Assert.True(h.World.Log.Contains(error));
        Assert.Null(h.World.FindObjectOfType<PlayerController>());
        Assert.Equal(0, h.World.Log.Exceptions);
    }

    [Fact]
    public void The_runs_ally_is_recreated_once_at_each_later_levels_ally_spawn_point()
    {
        var h = Boot(ally: "Vincent");
        Assert.True(h.Load("Level_Play_07"));
        h.Step(2);
        var list = Allies(h);
        Assert.Single(list);
        Assert.Equal("Vincent", list[0].GameObject.Name);
        Assert.Equal("Vincent", list[0].npcname);
        // At its creation and again on the scene-loaded event: one ally.
        Assert.True(h.World.Log.Contains("NPC with the same name already exists: Vincent"));
        // The ally must stand within 0.3 of the level's ally mark.
        var mark = h.World.FindObjectOfType<spawnNpc>()!.spawnPoint!;
        Assert.Equal(AllyContent.AllySpawnMark, mark.GameObject.Name);
        Assert.Equal(MathUtil.Flat(mark.Position), MathUtil.Flat(list[0].Transform.Position), new Vector3Comparer(0.3f));

        var first = list[0];
        LevelLoader.Instance!.LoadNextLevel();
        h.Step(2);
        list = Allies(h);
        Assert.Single(list);
        // Unlike the player, the ally is not carried over: the old object is gone and a new one
        // bears the same name.
        Assert.NotSame(first, list[0]);
        Assert.False(first.Exists());
        var player = h.World.FindWithTag("Player")!;
        // Being inside its own distance limit means the ally starts the level beside the player.
        Assert.True(Vector3.Distance(player.Transform.Position, list[0].Transform.Position) < list[0].maxDistanceFromPlayer);
        var state = h.World.GetSystem<StateReport>().Write(0);
        Assert.Equal("Vincent", (string?)state["run"]!["ally"]);
        Assert.Equal("Vincent", (string?)state["allies"]![0]!["name"]);
        Assert.Equal(3, state["allies"]![0]!["position"]!.AsArray().Count);
        Assert.Equal(0, h.World.Log.Exceptions);
    }

    [Theory]
    [InlineData("Lucas", 21)]
    [InlineData("Vincent", 22)]
    public void In_the_first_boss_level_the_rescued_character_joins_when_the_trapper_dies_and_comes_along_to_the_next_level(string character, int seed)
    {
        var h = Boot(character, seed: seed);
        Assert.True(h.Load(LevelLoader.Boss1));
        h.Step(2);
        var figure = h.World.FindWithTag(spawnfriend.InjuredTag)!;
        Assert.True(figure.Exists(), "an injured character lies in the boss level");
        var spot = h.World.Find(AllyContent.InjuredSpotMark)!;
        Assert.Equal(MathUtil.Flat(spot.Transform.Position), MathUtil.Flat(figure.Transform.Position));
        string who = AllyRoster.CharacterIn(figure.Name);
        Assert.NotEqual(character, who);

        var player = h.World.FindWithTag("Player")!;
        // A million health keeps the player alive among the level's real enemies while the rescue
        // runs its course.
        player.GetComponent<PlayerController>()!.SetHealth(1e6f, 1e6f, 0f, 0f);
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // The same offset from the figure as in RescueYard.Tend, done by hand because that helper
        // only works on the yard.
        player.Transform.Position = figure.Transform.Position + new Vector3(0.5f, 0, -1f);
        h.Step(3);
        h.Tap(Key.E);
        h.Step();
        var rescue = h.World.FindObjectOfType<spawnfriend>()!;
        Assert.Equal(who, AllyRoster.CharacterIn(rescue.Recorded));

        // Single throws unless exactly one enemy is a boss, so this also checks the level's setup.
        var boss = h.World.FindObjectsOfType<EnemyGeneral>().Single(e => e.IsBoss);
        boss.Die();
        h.RunSeconds(rescue.joinDelay + 0.5f);
        var ally = Assert.Single(Allies(h));
        Assert.Equal((who, who), (ally.GameObject.Name, GameManager.Instance!.npc));

        // The next level has to rebuild the ally from the name stored in the run state.
        LevelLoader.Instance!.LoadNextLevel();
        h.Step(2);
        var next = Assert.Single(Allies(h));
        Assert.Equal(who, next.GameObject.Name);
        // Makes sure the level really changed; otherwise the ally found above could simply be the
        // one from the boss level.
        Assert.NotEqual(LevelLoader.Boss1, h.World.Scenes.ActiveScene.Name);
        Assert.Equal(0, h.World.Log.Exceptions);
    }

    [Fact]
    public void In_a_later_level_the_ally_walks_the_levels_floor_and_fights_the_levels_enemies()
    {
        var h = Boot(ally: "Vincent", seed: 4);
        Assert.True(h.Load("Level_Play_08"));
        h.Step(2);
        // A reward is chosen before the timed run, as a player would do in this level.
        h.World.FindObjectOfType<RewardSelection>()!.milihgold();
        var player = h.World.FindWithTag("Player")!;
        player.GetComponent<PlayerController>()!.SetHealth(1e6f, 1e6f, 0f, 0f);
        var ally = Assert.Single(Allies(h));
        var agent = ally.GetComponent<Breachline.Engine.Navigation.NavAgent>()!;
        // Six seconds leave time for enemies to appear and for the ally to reach them and shoot.
        h.RunSeconds(6f);
        Assert.True(agent.IsOnNavMesh, "the ally stands on the level's walkable area");
        // The message carries the ally's mode, search count and position, so a failure shows
        // whether it was stuck or found no target.
        Assert.True(ally.ShotsFired > 0, $"the ally fought the enemies the level released: mode {ally.Mode}, searches {ally.Searches}, at {ally.Transform.Position}");
    }

    [Fact]
    public void A_run_without_an_ally_gets_none_and_says_so_and_the_levels_before_the_first_boss_bring_none()
    {
        var h = Boot();
        Assert.True(h.Load("Level_Play_08"));
        h.Step(2);
        Assert.Empty(Allies(h));
        Assert.True(h.World.Log.Contains("No NPC name set in GameManager."));
        // The report must still have the allies list, only empty; StateOf would throw if the key
        // were missing.
        Assert.Empty(h.World.StateOf("allies"));

        // Now the run does have an ally, yet the first level contains no ally spawner, so the name
        // alone brings no one.
        GameManager.Instance!.npc = "Victoria";
        Assert.True(h.Load(PlayLevels.First));
        h.Step(2);
        Assert.Null(h.World.FindObjectOfType<spawnNpc>());
        Assert.Empty(Allies(h));
    }

    [Fact]
    public void The_ally_reward_recruits_a_character_the_run_lacks_by_its_prompt()
    {
        // With Victoria playing and Lucas as ally, only Vincent is left, so the recruit is certain
        // whatever the draw.
        var h = Boot(character: "Victoria", ally: "Lucas");
        Assert.True(h.Load("Level_Play_06"));
        h.Step(2);
        var before = Allies(h);
        Assert.Single(before);
        h.World.FindObjectOfType<RewardSelection>()!.milihnpc();
        h.Step(2);
        var recruit = h.World.FindWithTag(spawnfriend.InjuredTag);
        Assert.True(recruit.Exists(), "the ally reward shows a character to recruit");
        Assert.Equal("Vincent", AllyRoster.CharacterIn(recruit.Name));
        var player = h.World.FindWithTag("Player")!;
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        player.Transform.Position = recruit.Transform.Position + new Vector3(0, 0, -1f);
        h.Step(3);
        h.Tap(Key.E);
        // No boss has to die for a recruit, so a second after the key press is enough for him to
        // join.
        h.RunSeconds(1f);
        var now = Allies(h);
        // Still one ally: the recruit takes the place of Lucas instead of joining beside him.
        Assert.Single(now);
        Assert.Equal("Vincent", now[0].GameObject.Name);
        Assert.Equal("Vincent", GameManager.Instance!.npc);
        Assert.False(recruit.Exists());
        Assert.Equal(0, h.World.Log.Exceptions);
    }
}

/// <summary>
/// Lets a test read one list of the state report by its key. The report is written afresh on each
/// call, so the result shows the world as it is then, and a key that is absent or not a list
/// throws.
/// </summary>
static class StateOfWorld
{
    public static System.Text.Json.Nodes.JsonArray StateOf(this World w, string key) =>
        w.GetSystem<StateReport>().Write(0)[key]!.AsArray();
}
