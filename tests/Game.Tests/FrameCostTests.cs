using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

/// <summary>
/// Every scene the game registers, stepped headless with the engine's side of drawing walked each frame:
/// once warmed up (pools grown to what the scene needs), a frame allocates no managed memory, so long
/// play never stops for a collection.
/// </summary>
public class FrameCostTests
{
    public static TheoryData<string> Scenes()
    {
        var world = new World(1);
        world.Log.Capture = false;
        GameContent.Register(world);
        var data = new TheoryData<string>();
        foreach (var name in world.Scenes.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_warmed_up_frame_allocates_nothing(string scene)
    {
        var host = new HeadlessHost(seed: 5);
        // as in the game: log lines go out, none is kept in memory (a test's capture list grows with them)
        host.World.Log.Capture = false;
        GameContent.Register(host.World);
        RunSetup.Of(host.World).Character = Characters.Default.Name;
        // what the window reads from the engine to draw each frame counts too (decals project, texts lay out)
        var drawing = new DrawingWalk();
        host.World.Renderer = drawing;
        Assert.True(host.Load(scene));
        host.Step(WarmupFrames);
        var physics = host.World.GetSystem<PhysicsSystem>();
        // Three windows in a row: what a frame allocates in steady state shows in every window; a one-off
        // allocation (a runtime's lazy first use, a pool's last growth) shows in one at most. Two clean
        // windows of three are asked for, and every window's figure is in the message.
        var windows = new long[Windows];
        long jitterMax = 0, jitterTotal = 0;
        for (int w = 0; w < Windows; w++)
        {
            long jitterBefore = physics.JitterAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(MeasuredFrames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // What the physics library does inside its own step is not ours to pool: in a crowd its contact
            // islands now and then grow a set (a few hundred bytes every few hundred frames). Everything else is.
            long jitter = physics.JitterAllocatedBytes - jitterBefore;
            windows[w] = bytes - jitter;
            jitterMax = Math.Max(jitterMax, jitter);
            jitterTotal += jitter;
        }
        Assert.Equal(0, host.World.Log.Exceptions);
        Assert.Equal(WarmupFrames + Windows * MeasuredFrames, drawing.Frames);
        double allowed = AllowedBytesPerFrame.GetValueOrDefault(scene) * MeasuredFrames;
        Assert.True(windows.Count(b => b <= allowed) >= Windows - 1,
            $"{scene}: {string.Join(", ", windows)} bytes of ours in {Windows} windows of {MeasuredFrames} frames (the physics library's at most {jitterMax} a window)");
        // The library's containers grow to a crowd's high-water mark now and then (once 1.8 KB in one window
        // of the character selection, 200 B in the others): a bounded growth, so its share is held over all
        // three windows, not window by window.
        Assert.InRange(jitterTotal / (double)(Windows * MeasuredFrames), 0, 2);
    }

    const int Windows = 3;

    /// <summary>
    /// 40 s of play: by then the busiest scenes' pools have grown to what their fights need, every kind of
    /// enemy has come out and fired its animation events once (their receivers are looked up on first use)
    /// and the physics' contact sets have reached their size.
    /// </summary>
    const int WarmupFrames = 2400;
    const int MeasuredFrames = 600;

    /// <summary>
    /// Scenes still settling after the warm-up, with why: none now. The storm's thirty enemies under 300
    /// bullets were the last (their alarm lines were made per count the first time each raised it).
    /// </summary>
    static readonly Dictionary<string, double> AllowedBytesPerFrame = new();
}
