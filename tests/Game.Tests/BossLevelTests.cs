/*
 * Loads the first boss level into a headless host and checks what was built, how the boss appears
 * in the state report, and that its death opens the exit. `Level` gives each boss test a fresh
 * world, and a last test loads an ordinary level to show that the boss section is left out there.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Game.Bosses;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;

namespace Breachline.Game.Tests;

/// <summary>The first boss level as built from its file: its parts, its state file section, and its exit.</summary>
public class BossLevelTests
{
    static HeadlessHost Level()
    {
        // The fixed seed makes runs repeatable. Content is registered before the load, which needs
        // it, and two steps let the new objects start.
        var host = new HeadlessHost(seed: 4);
        GameContent.Register(host.World);
        Assert.True(host.Load(LevelLoader.Boss1));
        host.Step(2);
        return host;
    }

    [Fact]
    public void The_level_builds_without_a_warning_with_the_trapper_its_closed_exit_and_the_injured_figure_s_spot_in_the_arena()
    {
        var host = Level();
        var w = host.World;
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
        var boss = Assert.Single(w.FindObjectsOfType<MiniBoss>());
        Assert.Equal("MiniBoss", boss.GameObject.Tag);
        Assert.Equal(11f, boss.maxDistance);
        var exit = w.FindObjectOfType<BossLevelDoor>()!;
        // Closed means that the door's collider is disabled; the boss's death enables it in the
        // next test.
        Assert.False(exit.doorCollider!.Enabled);
        var marks = new List<Transform>();
        LevelBuilder.Markers(w.FindObjectOfType<LevelGeometry>()!.GameObject, "InjuredSpot", marks);
        var spot = Assert.Single(marks).Position;
        Assert.True(spot.Z > 1f && spot.Z < 17f, "in the arena: " + spot);
        Assert.True(NavMesh.Of(w).SamplePosition(spot, 0.5f, out _), "on walkable floor");
    }

    [Fact]
    public void The_state_file_has_the_boss_while_it_exists_and_its_death_opens_the_exit()
    {
        var host = Level();
        var w = host.World;
        host.RunSeconds(1f); // the boss's health starts with the player's weapon
        var boss = w.FindObjectOfType<MiniBoss>()!;
        // Writes a new report on each call, so every check reads the state after the latest damage
        // instead of an old snapshot.
        JsonNode Boss() => StateReport.Of(w).Write(0)["boss"]!;
        Assert.Equal(BossContent.MiniBossName, (string?)Boss()["name"]);
        double max = (double)Boss()["maxHp"]!;
        Assert.True(max >= 1400);
        boss.cekstatus!.TakeDamage(100f);
        Assert.Equal(max - 100, (double)Boss()["hp"]!, 2);
        Assert.False((bool)Boss()["dead"]!);

        // Far more damage than the boss has health, yet the reported hp stops at 0 and does not go
        // negative.
        boss.cekstatus.TakeDamage(1e7f);
        Assert.True((bool)Boss()["dead"]!);
        Assert.Equal(0, (double)Boss()["hp"]!);
        Assert.True(w.FindObjectOfType<BossLevelDoor>()!.doorCollider!.Enabled);
        Assert.False(w.Log.Contains("BossLevelDoor not found"));
    }

    [Fact]
    public void A_scene_without_a_boss_writes_no_boss_section()
    {
        var host = new HeadlessHost(seed: 4);
        GameContent.Register(host.World);
        Assert.True(host.Load(PlayLevelsFirst));
        host.Step(2);
        // The key itself is absent, not present with a null value.
        Assert.False(StateReport.Of(host.World).Write(0).ContainsKey("boss"));
    }

    const string PlayLevelsFirst = Breachline.Game.Content.Scenes.PlayLevels.First;
}
