namespace Breachline.Game.Run;

/// <summary>
/// What a run starts from before its state (<see cref="GameManager"/>) exists: the character chosen on
/// the command line or in the character selection. One per world.
/// </summary>
public sealed class RunSetup : WorldSystem
{
    /// <summary>The chosen character's name (the table's first unless one was chosen).</summary>
    public string Character { get; set; } = Characters.Default.Name;

    public static RunSetup Of(World world) => world.GetSystem<RunSetup>();
}
