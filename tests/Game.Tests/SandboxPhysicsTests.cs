/*
 * Steps the physics sandbox headless and checks a crate pile pushed by a key press and a trigger
 * pad crossed by a patroller. Sandbox sets the time option before content is registered and the
 * scene loaded. The crate test compares positions before and after the blast, while the pad test
 * compares light and position on every frame.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

public class SandboxPhysicsTests
{
    static HeadlessHost Sandbox()
    {
        var host = new HeadlessHost();
        host.World.Time.MaximumDeltaTime = 0f;
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_physics"));
        return host;
    }

    [Fact]
    public void The_crate_pile_rests_on_the_floor_and_E_blows_it_apart()
    {
        var host = Sandbox();
        host.RunSeconds(2f);
        var crates = host.World.FindGameObjectsWithTag("Crate");
        Assert.Equal(9, crates.Length);
        // The resting positions are stored in crate order, so index i below pairs each crate with
        // its own start.
        var before = crates.Select(c => c.Transform.Position).ToArray();
        Assert.All(before, p => Assert.InRange(p.Y, 0.4f, 2.7f));   // stacked, none fell through
        host.Tap(Key.E);
        host.RunSeconds(1f);
        // Taking the minimum makes the least moved crate decide, so one crate left in place fails
        // the test.
        float moved = crates.Select((c, i) => Vector3.Distance(c.Transform.Position, before[i])).Min();
        Assert.True(moved > 0.3f, $"every crate was pushed (least {moved:0.00} m)");
        Assert.All(crates, c => Assert.True(c.Transform.Position.Y > 0.3f, $"{c.Transform.Position}"));
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void The_pad_lights_while_the_patroller_stands_on_it()
    {
        var host = Sandbox();
        var pad = host.World.Find("Trigger Pad")!.GetComponent<TriggerLight>()!;
        var patrol = host.World.Find("Patroller")!;
        bool sawLit = false, sawDark = false;
        for (int i = 0; i < 60 * 10; i++)
        {
            host.Step();
            float x = patrol.Transform.Position.X;
            bool over = MathF.Abs(x - 9f) < 1.0f;
            // Between 1 and 2 units from the pad's centre nothing is asserted, as the edge contact
            // may go either way. At x 10.5 the distance is 1.5, so neither flag is set.
            bool away = MathF.Abs(x - 9f) > 2.0f;
            if (over) { Assert.True(pad.Lit, $"lit over the pad at x {x:0.00}"); sawLit = true; }
            // The first six frames, 0 to 5, are skipped for the dark check.
            if (away && i > 5) { Assert.False(pad.Lit, $"dark away from the pad at x {x:0.00}"); sawDark = true; }
        }
        // Without this the test would pass even if the patroller never reached the pad or never
        // left it.
        Assert.True(sawLit && sawDark);
    }
}
