/*
 * Steps a world frame by frame and reports which containers inside Jitter2 and the physics layer
 * changed capacity in the frames that allocated. Run builds and warms the world, then hands it to
 * Watch, which can also take a world warmed elsewhere. Watch compares two Snapshot dictionaries,
 * keyed by container path, around the allocating frames. Snapshot fills them through Walk, which
 * follows object fields by reflection, and through direct sums over islands and bodies, with
 * Capacity giving the slot count in both cases.
 */
using System.Collections;
using System.Reflection;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// `physics-growth SCENE|physics|physics-room [warm-up] [frames]`: steps a scene and, for each frame in which
/// Jitter2's own code allocated, lists which of the solver's containers grew (islands' body sets, bodies'
/// contact sets, the arbiter table, the broad phase's pair table, pools ...), read by reflection between the
/// frames. A diagnostic: the reading itself allocates, outside the measured frame. With BENCH_GROWTH=1 any
/// frame benchmark lists its frames this way before it measures.
/// </summary>
public static class PhysicsGrowth
{
    public static void Run(string scene, int warmup, int frames)
    {
        World world;
        if (scene is "physics" or "physics-room") world = PhysicsBenchmarks.BuildLayerWorld(scene == "physics" ? 200 : 30);
        else
        {
            world = new World(5);
            world.Log.Capture = false;
            GameContent.Register(world);
            RunSetup.Of(world).Character = Characters.Default.Name;
            world.Scenes.LoadNow(scene);
            world.Time.MaximumDeltaTime = 0f;
        }
        for (int i = 0; i < warmup; i++) world.Frame(1f / 60f);
        Watch(world, scene, warmup, frames);
    }

    /// <summary>The listing for a world already warmed up; BENCH_GROWTH=1 runs it in any frame benchmark before its measure.</summary>
    public static void Watch(World world, string scene, int warmup, int frames)
    {
        var sys = world.GetSystem<PhysicsSystem>();
        var probe = new AllocationProbe();
        world.AllocationProbe = probe;
        // These 60 frames come on top of the caller's warm-up and run with the probe attached,
        // before Reset and the first snapshot. The frame numbers printed below start at warmup and
        // leave them out.
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        probe.Reset();
        long jitterTotal = 0, frameTotal = 0;
        int allocating = 0;
        var totals = new Dictionary<string, long>();
        var before = Snapshot(sys);
        int pairsMin = int.MaxValue, pairsMax = 0;
        for (int f = 0; f < frames; f++)
        {
            var (_, pairCount) = sys.Solver.DynamicTree.HashSetInfo;
            pairsMin = Math.Min(pairsMin, pairCount);
            pairsMax = Math.Max(pairsMax, pairCount);
            // Both counters are read directly around Frame, so the bytes that Snapshot and the
            // printing allocate fall in neither figure. With 900 bytes in all and 874 of them
            // Jitter2's, the line shows 26 for the rest.
            long j0 = sys.JitterAllocatedBytes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Frame(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            long jitter = sys.JitterAllocatedBytes - j0;
            frameTotal += bytes;
            jitterTotal += jitter;
            if (bytes == 0) continue;
            allocating++;
            var after = Snapshot(sys);
            var grown = new List<string>();
            // A key missing from the earlier snapshot counts as 0. Shrinking is listed as well as
            // growth, and a change made in a frame without allocations appears at the next
            // allocating frame, because the baseline moves only there.
            foreach (var (k, v) in after)
            {
                long old = before.GetValueOrDefault(k);
                if (v == old) continue;
                grown.Add($"{k} {old}->{v}");
                // Counts the frames in which the container changed, not the slots it gained.
                totals[k] = totals.GetValueOrDefault(k) + 1;
            }
            Console.WriteLine($"frame {warmup + f}: Jitter2 {jitter} B, the rest {bytes - jitter} B: {string.Join("; ", grown)}");
            before = after;
        }
        Console.WriteLine($"{scene}: Jitter2 {jitterTotal / (double)frames:0.##} B/frame, whole frame {frameTotal / (double)frames:0.##} B/frame, {allocating} of {frames} frames with Jitter2 bytes; broad-phase pairs {pairsMin}..{pairsMax} (table {sys.Solver.DynamicTree.HashSetInfo.Item1} slots); containers that changed, in how many of them:");
        foreach (var (k, n) in totals.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {n,5}  {k}");
        Console.WriteLine("by callback (own bytes, Jitter2's included in the physics step):");
        probe.Print(Console.Out, frames);
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>Capacities (slots, not counts) of the solver's containers, summed over islands and bodies.</summary>
    public static Dictionary<string, long> Snapshot(PhysicsSystem sys)
    {
        var jw = sys.Solver;
        var d = new Dictionary<string, long>();
        // Marking the solver as seen keeps the first walk from entering it, so its containers are
        // not filed under "ours". The mark has to come off before the second walk, which would
        // otherwise return at once.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance) { jw };
        Walk(sys, "ours", 0, d, seen);
        seen.Remove(jw);
        Walk(jw, "world", 0, d, seen);
        long islandSlots = 0, islands = 0;
        // Live and pooled islands go into one sum, so an island moving between the two does not
        // look like growth.
        foreach (var island in jw.Islands) { islands++; islandSlots += Capacity(Field(island, "InternalBodies")); }
        if (Field(jw, "islandPool") is IEnumerable pool)
            foreach (var island in pool) { islands++; islandSlots += Capacity(Field(island, "InternalBodies")); }
        d["islands (live and pooled)"] = islands;
        d["islands' body sets"] = islandSlots;
        long contacts = 0, connections = 0, shapes = 0;
        foreach (var b in jw.RigidBodies)
        {
            contacts += Capacity(Field(b, "InternalContacts"));
            connections += Capacity(Field(b, "InternalConnections"));
            shapes += Capacity(Field(b, "InternalShapes"));
        }
        d["bodies' contact sets"] = contacts;
        d["bodies' connection lists"] = connections;
        d["bodies' shape lists"] = shapes;
        return d;
    }

    /// <summary>
    /// Gives null when the type has no such field, and Capacity turns null into 0. A field renamed
    /// in Jitter2 therefore shows as a constant zero, not as an error.
    /// </summary>
    static object? Field(object o, string name) => o.GetType().GetField(name, All)?.GetValue(o);

    /// <summary>
    /// Descends at most three levels below the root, and only into Jitter2's or the engine's own
    /// types. Bodies and islands are left out because Snapshot sums them itself.
    /// </summary>
    static void Walk(object o, string path, int depth, Dictionary<string, long> d, HashSet<object> seen)
    {
        if (!seen.Add(o)) return;
        // GetFields omits private fields of base classes, so each level of the hierarchy is read
        // separately.
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(All | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType.IsPointer) continue;
                var v = f.GetValue(o);
                if (v is null || v is Delegate || v is string) continue;
                string p = path + "." + f.Name;
                long c = Capacity(v);
                if (c >= 0) d[p] = c;
                if (v is Array arr && arr.GetType().GetElementType() is { IsClass: true } && arr.Length <= 64)
                {
                    // Sharded tables: an array of dictionaries.
                    long sum = 0;
                    // Elements that are no collection give -1 and are raised to 0. Four
                    // dictionaries of 17 slots give 4 for the array and 68 here.
                    foreach (var e in arr) if (e is not null) sum += Math.Max(0, Capacity(e));
                    d[p + "[*]"] = sum;
                }
                else if (c < 0 && depth < 3 && (v.GetType().Assembly == typeof(Jitter2.World).Assembly || v.GetType().Assembly == typeof(PhysicsSystem).Assembly)
                    && v is not Component && v is not GameObject && v is not World
                    && v is not Jitter2.Dynamics.RigidBody && v is not Jitter2.Collision.Island)
                    Walk(v, p, depth + 1, d, seen);
            }
    }

    /// <summary>Slots of a collection or array; -1 for anything else.</summary>
    static long Capacity(object? v)
    {
        switch (v)
        {
            case null: return 0;
            case Array a: return a.Length;
        }
        var t = v.GetType();
        if (!t.IsGenericType || t.Namespace != "System.Collections.Generic") return -1;
        var cap = t.GetProperty("Capacity");
        if (cap is not null) return Convert.ToInt64(cap.GetValue(v));
        var ensure = t.GetMethod("EnsureCapacity", [typeof(int)]);
        // Asking for room for 0 items changes nothing and returns the present capacity.
        if (ensure is not null) return Convert.ToInt64(ensure.Invoke(v, [0]));
        return -1;
    }
}
