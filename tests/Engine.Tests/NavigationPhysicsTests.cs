/*
 * Checks that a walking agent with a rigid body obeys physics where its path ignores an obstacle:
 * the door has a collider but no navigation component, so the path leads straight through it.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Navigation;

namespace Breachline.Engine.Tests;

public class NavigationPhysicsTests
{
    [Fact]
    public void An_agent_with_a_body_is_stopped_by_a_door_the_walkable_area_does_not_know_and_goes_on_when_it_opens()
    {
        var f = new PhysicsFixture();
        var w = f.World;
        var floor = f.Floor();
        floor.AddComponent<NavSurface>().Size = new Vector3(40, 1, 40);
        var door = f.StaticBox("Door", new Vector3(0, 1, 0), new Vector3(40, 2, 0.4f));

        var walker = w.CreateObject("Walker", new Vector3(0, 1, -5));
        var rb = walker.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var cap = walker.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 2f;
        var agent = walker.AddComponent<NavAgent>();
        f.Host.Step();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));

        f.Host.RunSeconds(4f);
        // The door's near face is at z = -0.2 and the capsule radius is 0.4, so the walker is held
        // near z = -0.6, inside this range, and keeps its path meanwhile.
        Assert.InRange(walker.Transform.Position.Z, -2f, -0.5f); // pressed against the door
        Assert.True(agent.HasPath);

        door.GetComponent<BoxCollider>()!.Enabled = false;
        f.Host.RunSeconds(5f);
        Assert.InRange(walker.Transform.Position.Z, 4.5f, 5.5f);
        Assert.False(agent.HasPath);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.2f); // it stops at the destination
    }
}
