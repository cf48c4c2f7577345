using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Economy;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Bench;

/// <summary>
/// The weapon panel in the loot sandbox ("sandbox_loot"): over repeated rounds an offer is handed out by
/// the player, the player steps on it once it can be taken, and the offer is taken. Times the frame in which
/// the panel opens (the offer's numbers, both boxes written, the music turned down) and the whole round's
/// bytes (the choice, the closing fade); then the frames with the panel open (the level waiting).
/// </summary>
public static class WeaponPanelBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = GameWorld.Start(7, "Lucas", SandboxLevel.LootSceneName, 120);

        var panel = world.FindObjectOfType<Weaponswap>()!;
        var player = world.FindWithTag("Player")!;
        var home = player.Transform.Position;
        int rounds = quick ? 20 : 120;
        var times = new double[rounds];
        var sw = new Stopwatch();
        long roundBytes = 0, firstBytes = 0;
        // BENCH_PROBE=1: which callbacks allocated in the rounds after the first.
        var probe = Environment.GetEnvironmentVariable("BENCH_PROBE") == "1" ? new AllocationProbe() : null;
        for (int r = 0; r < rounds; r++)
        {
            if (r == 1 && probe is not null)
            {
                world.AllocationProbe = probe;
                probe.Reset();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.Transform.Position = home;
            var offer = LootPool.Instance!.GetLoot("LucasWeapon", home + new Vector3(2.5f, 0f, 0f), Quaternion.Identity)!;
            for (int i = 0; i < 66; i++) world.Frame(1f / 60f); // placed, then armed a second later
            player.Transform.Position = offer.Transform.Position;
            // The frames until the physics sees the player on it; the one that opens the panel is timed.
            for (int i = 0; i < 10 && !panel.IsOpen; i++)
            {
                sw.Restart();
                world.Frame(1f / 60f);
                sw.Stop();
            }
            times[r] = sw.Elapsed.TotalMilliseconds;
            for (int i = 0; i < 70; i++) world.Frame(1f / 60f); // the boxes slide apart
            panel.pilih2();
            for (int i = 0; i < 130 && panel.IsOpen; i++) world.Frame(1f / 60f);
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            if (r == 0) firstBytes = b;
            else roundBytes += b;
        }
        if (probe is not null)
        {
            world.AllocationProbe = null;
            Console.WriteLine("weapon panel rounds after the first, by callback (own bytes, per round):");
            probe.Print(Console.Out, rounds - 1);
        }
        var gun = PlayerGunStat.FindPlayerWeapon(world)!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"weapon panel open frame: first {times[0]:0.000} ms; {FrameBenchmarks.WarmStats(times)}; a whole round (offer, open, take, close: about 4.5 s) {firstBytes} bytes the first time, then {roundBytes / (double)(rounds - 1):0} bytes; weapon level {gun.lvlWeapon}"));

        player.Transform.Position = home;
        var last = LootPool.Instance!.GetLoot("LucasWeapon", home + new Vector3(2.5f, 0f, 0f), Quaternion.Identity)!;
        for (int i = 0; i < 66; i++) world.Frame(1f / 60f);
        player.Transform.Position = last.Transform.Position;
        for (int i = 0; i < 10 && !panel.IsOpen; i++) world.Frame(1f / 60f);
        return FrameBenchmarks.Measure("weapon panel open (steady frames)", world, 120, quick ? 600 : 3000);
    }
}
