namespace Breachline.Engine.Tests;

/// <summary>The layers the engine tests name for themselves (a game names its own the same way).</summary>
internal static class TestLayers
{
    public const int Actors = 2;
    public const int Props = 3;
    public const int Shots = 4;
    public const int Walls = 5;

    static TestLayers()
    {
        Layers.Define(Actors, "Actors");
        Layers.Define(Props, "Props");
        Layers.Define(Shots, "Shots");
        Layers.Define(Walls, "Walls");
    }

    /// <summary>Names the layers (once per process).</summary>
    public static void Name() { }
}
