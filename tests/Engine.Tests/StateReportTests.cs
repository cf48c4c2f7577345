/*
 * Checks that parts added to one world's state report run in the order they were added, after the
 * built-in fields, and never show up in another world's report.
 */
using System.Text.Json.Nodes;

namespace Breachline.Engine.Tests;

public class StateReportTests
{
    static void Gold(World world, JsonObject o) => o["gold"] = 7;
    static void Faulty(World world, JsonObject o) => throw new InvalidOperationException("state part fault");

    [Fact]
    public void Each_world_writes_its_own_parts_once_in_the_order_added_after_the_engine_s_fields()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        var report = StateReport.Of(a.World);
        report.Add(Gold);
        // Throws on purpose between two good parts: the fault must be logged as one exception
        // while grenades, added after it, still reaches the report.
        report.Add(Faulty);
        report.Add((w, o) => o["grenades"] = 3);
        report.Add(Gold);
        a.Step(3);

        var json = Runner.StateJson(a.World, 0.05);
        Assert.Equal(["scene", "time", "gameTime", "frames", "exceptions", "errors", "gold", "grenades"], json.Select(kv => kv.Key).ToArray());
        Assert.Equal(7, (int)json["gold"]!);
        Assert.Equal(3, (int)json["frames"]!);
        Assert.Equal(1, a.World.Log.Exceptions);

        var other = Runner.StateJson(b.World, 0);
        Assert.Null(other["gold"]);
        Assert.Equal(0, b.World.Log.Exceptions);
    }
}
