/*
 * Checks that an AllocationProbe attached to a world charges allocated bytes to the callback that
 * made them. Noisy allocates in Update and in a coroutine and spawns children whose Awake
 * allocates, while Quiet's Update allocates nothing. The test sets the probe on the world, steps
 * the host and compares the bytes and call counts per type and callback with the known array
 * sizes. The order of the steps matters: frames without the probe, frames with it that Reset then
 * discards, and only then the 100 measured ones.
 */
using System.Collections;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class AllocationProbeTests
{
    sealed class Quiet : Behaviour
    {
        public int n;
        protected override void Update() => n++;
    }

    /// <summary>Allocates 1 KB in Update, every 10th frame creates an object whose Awake allocates 4 KB, and runs a routine that allocates.</summary>
    sealed class Noisy : Behaviour
    {
        public static byte[]? keep;
        int frame;
        protected override void Start() => StartCoroutine(Steps());
        protected override void Update()
        {
            keep = new byte[1000];
            // The post-increment makes this true on counts 0, 10, 20 and so on, so any 100
            // consecutive frames create exactly ten children.
            if (frame++ % 10 == 0) World.CreateObject("child").AddComponent<BigAwake>();
        }

        IEnumerator Steps()
        {
            while (true)
            {
                keep = new byte[500];
                yield return null;
            }
        }
    }

    sealed class BigAwake : Behaviour
    {
        public byte[]? buffer;
        protected override void Awake() => buffer = new byte[4000];
    }

    [Fact]
    public void Each_callback_is_charged_its_own_bytes_and_a_quiet_one_nothing()
    {
        var host = TestKit.Host(w =>
        {
            w.CreateObject("noisy").AddComponent<Noisy>();
            w.CreateObject("quiet").AddComponent<Quiet>();
        });
        host.Step(5);
        var probe = new AllocationProbe();
        host.World.AllocationProbe = probe;
        host.Step(5);
        probe.Reset();
        host.Step(100);
        host.World.AllocationProbe = null;

        // Keys keep only the last part of the type name, so a nested type is found as "Noisy".
        var found = probe.Allocators().ToDictionary(a => (a.type.Split('.', '+')[^1], a.what), a => a.entry);
        var update = found[("Noisy", "Update")];
        var awake = found[("BigAwake", "Awake")];
        var routine = found.Single(kv => kv.Key.Item1.Contains("Steps", StringComparison.Ordinal)).Value;
        // 100 updates of about 1 KB each; the child's 4 KB Awake runs inside Update but is not charged to it
        Assert.InRange(update.Bytes, 100 * 1000, 100 * 1000 + 100 * 400);
        Assert.Equal(100, update.CallsThatAllocated);
        Assert.Equal(10, awake.CallsThatAllocated);
        Assert.InRange(awake.Bytes, 10 * 4000, 10 * 4000 + 10 * 200);
        Assert.InRange(routine.Bytes, 100 * 500, 100 * 500 + 100 * 100);
        Assert.DoesNotContain(found.Keys, k => k.Item1 == "Quiet");
    }

}
