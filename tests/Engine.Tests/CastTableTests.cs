using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class CastTableTests
{
    /// <summary>
    /// Once a world has been made, the runtime's cast table is at its largest: thousands of type pairs never
    /// asked before (every type of this test's and the engine's assemblies against a dozen of their
    /// interfaces) are remembered without a byte allocated, so no cast in play can make the table anew.
    /// </summary>
    [Fact]
    public void After_the_first_world_new_cast_pairs_allocate_nothing()
    {
        _ = new World(1);
        var types = typeof(World).Assembly.GetTypes().Concat(typeof(CastTableTests).Assembly.GetTypes())
            .Concat(typeof(Jitter2.World).Assembly.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !t.IsByRef && !t.IsPointer).ToArray();
        var targets = types.Where(t => t.IsInterface).Take(12).ToArray();
        Assert.True(types.Length * targets.Length > 4096, $"{types.Length} types and {targets.Length} interfaces are too few pairs to fill the table");
        int matches = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var target in targets)
            foreach (var source in types)
                if (target.IsAssignableFrom(source)) matches++;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(matches > 0);
        Assert.Equal(0, bytes);
        Assert.Equal(0, CastTable.Grow());
    }
}
