using System.Text.Json.Nodes;

namespace Breachline.Engine;

/// <summary>
/// The state file of a world (<c>--state</c>): the engine's fields (scene, clocks, frames, logged
/// exceptions and errors), then each part a subsystem added, in the order added. A part that throws is
/// logged and the others are still written.
/// </summary>
public sealed class StateReport : WorldSystem
{
    readonly List<Action<World, JsonObject>> parts = new();

    public static StateReport Of(World world) => world.GetSystem<StateReport>();

    /// <summary>Adds a part (its fields, written into the report's object); adding the same part again does nothing.</summary>
    public void Add(Action<World, JsonObject> part)
    {
        if (!parts.Contains(part)) parts.Add(part);
    }

    /// <summary>The report now; <paramref name="elapsed"/> is the unscaled time since the first frame.</summary>
    public JsonObject Write(double elapsed)
    {
        var o = new JsonObject
        {
            ["scene"] = World.Scenes.ActiveScene.Name,
            ["time"] = Math.Round(elapsed, 4),
            ["gameTime"] = Math.Round(World.Time.now, 4),
            ["frames"] = World.Time.FrameCount,
            ["exceptions"] = World.Log.Exceptions,
            ["errors"] = World.Log.Errors,
        };
        foreach (var part in parts)
        {
            try { part(World, o); }
            catch (Exception e) { World.Log.Exception(e, "a state writer"); }
        }
        return o;
    }
}
