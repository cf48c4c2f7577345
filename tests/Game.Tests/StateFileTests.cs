/*
 * Reads back the JSON that Runner.StateJson builds from a live world and compares it with the
 * objects it describes. One test arms a character on a range and checks the player's weapon block.
 * The other spawns enemies in a yard, leaves one alive, kills one and switches one off, then
 * checks the enemies block. Both let the simulation run a moment before they take the report.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>What the state file says about the player's weapon and the enemies out of their pools.</summary>
public class StateFileTests
{
    [Theory]
    [InlineData("Lucas", "Vanguard XR-12", "Automatic Rifle")]
    [InlineData("Victoria", "Reaper-22", "Sub-Machinegun")]
    [InlineData("Vincent", "Dreadfire", "Minigun Cannon")]
    public void The_weapon_block_says_which_weapon_the_character_carries(string character, string name, string label)
    {
        var r = new ArmedRange(character);
        r.Seconds(0.2f);
        var weapon = Runner.StateJson(r.W, 0)["player"]!["weapon"]!;
        Assert.Equal("auto", (string?)weapon["type"]);
        Assert.Equal(name, (string?)weapon["name"]);
        Assert.Equal(label, (string?)weapon["class"]);
        // Nothing has fired in the 0.2 seconds, so the magazine is still full and the count equals
        // its maximum.
        Assert.Equal(r.Gun.maxAmmo, (int?)weapon["ammo"]);
    }

    [Fact]
    public void The_enemies_block_lists_every_enemy_out_of_its_pool_with_name_position_health_and_death()
    {
        var y = new KindsYard();
        var gunner = y.Spawn(RangedContent.GunnerTemplate, new Vector3(3, 0, 5));
        var dog = y.Spawn(MeleeContent.DogTemplate, new Vector3(-3, 0, 5));
        var parked = y.Spawn(MeleeContent.FighterTemplate, new Vector3(0, 0, 8));
        parked.GameObject.SetActive(false); // in its pool
        gunner.TakeDamage(15f);
        dog.TakeDamage(10_000f);
        y.Seconds(0.5f);

        var enemies = Runner.StateJson(y.W, 0)["enemies"]!;
        // A dead enemy still counts as active while its object is: of three spawned, the
        // switched-off fighter drops out, which leaves two active, one of them dead.
        Assert.Equal(2, (int?)enemies["active"]);
        Assert.Equal(1, (int?)enemies["dead"]);
        var list = enemies["list"]!.AsArray();
        Assert.Equal(2, list.Count);
        // Single finds the entry by name, so the list's order does not matter, but a missing or
        // doubled name fails.
        var g = list.Single(e => (string?)e!["name"] == "Gunner")!;
        Assert.Equal(gunner.currenthp, (float)(double)g["hp"]!, 3);
        Assert.False((bool)g["dead"]!);
        var pos = g["position"]!.AsArray().Select(v => (float)(double)v!).ToArray();
        Assert.True(Vector3.Distance(new Vector3(pos[0], pos[1], pos[2]), gunner.Transform.Position) < 1e-3f);
        var d = list.Single(e => (string?)e!["name"] == "Dog")!;
        Assert.True((bool)d["dead"]!);
        Assert.True((double)d["hp"]! <= 0);
    }
}
