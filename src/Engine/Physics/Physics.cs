/*
 * Gives game code static entry points for rays, sweeps, overlaps and collision settings, and holds
 * no state of its own. A call fetches the PhysicsSystem of the current world through Sys and
 * passes its arguments on unchanged, so results, tie rules and edge cases are decided in that
 * system. Array queries fill the caller's buffer and return the number written.
 */
using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Physics queries on the world running on this thread (<see cref="World.Current"/>). Layer masks default to
/// every layer but "Ignore Raycast" for rays and sweeps and to every layer for overlaps.
/// </summary>
public static class Physics
{
    /// <summary>
    /// The mask is a complement: every bit is set except the one for that layer, so layers added
    /// later are hit by default.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up again at each use, so a change of the current world takes effect at the next call.
    /// With no current world, every member that goes through here throws.
    /// </summary>
    static PhysicsSystem Sys => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).GetSystem<PhysicsSystem>();

    public static Vector3 Gravity { get => Sys.Gravity; set => Sys.Gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Writes at most results.Length hits, nearest first. A return value equal to the buffer's
    /// length can mean that farther hits were dropped.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// An infinite maxDistance is swept for 10000 units only, unlike a ray.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Results come in ascending InstanceId, not by distance; a full buffer keeps the lowest ids.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.OverlapSphere(center, radius, results, layerMask, triggers);

    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.OverlapCapsule(point0, point1, radius, results, layerMask, triggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Sys.IgnoreCollision(a, b, ignore);
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Sys.IgnoreLayerCollision(layerA, layerB, ignore);
}
