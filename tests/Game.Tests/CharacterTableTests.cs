/*
 * Checks that one character name leads to matching data in the table lookup, the command line, the
 * registered template, the weapon catalogue and the run's start values. The index in each row must
 * fit both the table entry and the position in GameManager.Starts, so a change of order shows up
 * here.
 */
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>The one character table and what reads it: the command line, the templates, the catalogue and the run's start values.</summary>
public class CharacterTableTests
{
    [Theory]
    [InlineData(0, "Lucas")]
    [InlineData(1, "Victoria")]
    [InlineData(2, "Vincent")]
    public void Each_character_of_the_table_is_taken_on_the_command_line_and_has_a_template_weapons_and_start_values(int index, string name)
    {
        var c = Characters.Find(name)!;
        Assert.Equal(index, c.Index);
        Assert.Equal("Prefabs/" + name, c.TemplatePath);

        Assert.Equal(name, CommandLine.Parse(["--character", name], out var error, Characters.CommandLineError)!.Character);
        Assert.Null(error);

        var host = new HeadlessHost();
        PlayerTemplates.Register(host.World);
        Assert.Equal(name, host.World.Templates.Get(c.TemplatePath)!.GetComponent<PlayerController>()!.character);
        // The type is passed as the failure message, which then names the weapon type the
        // character lacks.
        foreach (var type in WeaponCatalogue.Types) Assert.True(WeaponCatalogue.TryGet(name, type, out _), type);
        Assert.Equal(c.Start, GameManager.Starts[index]);
    }

    [Fact]
    public void A_name_outside_the_table_is_refused_on_the_command_line_with_the_table_s_names()
    {
        // A refusal returns null and fills the error, the reverse of an accepted name.
        Assert.Null(CommandLine.Parse(["--character", "Bob"], out var error, Characters.CommandLineError));
        Assert.Equal("unknown character \"Bob\" (Lucas, Victoria or Vincent)", error);
        Assert.Null(Characters.Find("Bob"));
    }
}
