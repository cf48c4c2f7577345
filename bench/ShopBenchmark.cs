using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Bench;

/// <summary>
/// The vendor's shop in its sandbox room ("sandbox_shop"): the frame in which the shop opens (the press,
/// the screen shown, the music's dip, the greeting) over repeated opens and closes, first and warm, then
/// the frames with the screen open (the bars easing, the numbers written only when they change).
/// </summary>
public static class ShopBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = GameWorld.Start(7, "Lucas", PlayLevels.ShopSandbox, 120);

        var vendor = world.FindObjectOfType<VendorScript>()!;
        var shop = world.FindObjectOfType<ShopKonten>()!;
        var player = world.FindWithTag("Player")!;
        player.Transform.Position = vendor.Transform.Position + new Vector3(0f, 0f, -1.4f);
        for (int i = 0; i < 10; i++) world.Frame(1f / 60f);

        int rounds = quick ? 30 : 300;
        var times = new double[rounds];
        var sw = new Stopwatch();
        long bytes = 0, firstBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            vendor.Bukashop();
            world.Frame(1f / 60f);
            sw.Stop();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            if (r == 0) firstBytes = b;
            else bytes += b;
            times[r] = sw.Elapsed.TotalMilliseconds;
            shop.closekonten();
            for (int i = 0; i < 5; i++) world.Frame(1f / 60f);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"shop open frame: first {times[0]:0.000} ms, {firstBytes} bytes; {FrameBenchmarks.WarmStats(times)}, {bytes / (double)(rounds - 1):0} bytes per open"));

        vendor.Bukashop();
        var run = GameManager.Instance!;
        run.currenthp = run.maxhp * 0.5f; // the bars ease while measured
        return FrameBenchmarks.Measure("shop open (steady frames)", world, 120, quick ? 600 : 3000);
    }
}
