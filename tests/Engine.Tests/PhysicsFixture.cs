/*
 * Builds the small physics scenes used by the tests and counts the events that come out of them.
 * PhysicsFixture owns one headless host, and its helpers create objects in that host's world,
 * which then run through Steps or Seconds. An EventLog added to such an object records each
 * callback it gets, so a test steps first and reads the counters afterwards.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>A headless world with helpers to build physics objects and step whole fixed steps.</summary>
internal sealed class PhysicsFixture
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public PhysicsSystem Physics => World.GetSystem<PhysicsSystem>();

    public PhysicsFixture()
    {
        TestLayers.Name();
        World.Time.MaximumDeltaTime = 0f;
    }

    /// <summary>
    /// Here y is the height of the top surface: the box is 1 m thick and its centre is put half a
    /// metre lower.
    /// </summary>
    public GameObject Floor(float y = 0f)
    {
        var go = World.CreateObject("Floor", new Vector3(0, y - 0.5f, 0));
        go.Tag = "floor";
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return go;
    }

    /// <summary>
    /// Has no Rigidbody, so the simulation does not move it. The size goes to the collider and the
    /// transform's scale stays as it was.
    /// </summary>
    public GameObject StaticBox(string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var go = World.CreateObject(name, pos);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    public GameObject DynamicBox(string name, Vector3 pos, float size = 1f, float mass = 1f)
    {
        var go = World.CreateObject(name, pos);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return go;
    }

    public GameObject Sphere(string name, Vector3 pos, float radius, bool gravity = true)
    {
        var go = World.CreateObject(name, pos);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>Runs frames until at least <paramref name="steps"/> more fixed steps have run.</summary>
    public void Steps(int steps)
    {
        // A frame need not run exactly one fixed step, so the loop watches the step counter and
        // may overshoot the target. The guard ends it after 10 frames per step plus 10, so 30 for
        // two steps, and then returns without an error even if the target was not reached.
        int target = Physics.StepCount + steps;
        int guard = 0;
        while (Physics.StepCount < target && guard++ < steps * 10 + 10) Host.Step();
    }

    public void Seconds(float s) => Host.RunSeconds(s);
}

/// <summary>Counts every physics event it receives, with the last data seen.</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> Lines = new();
    public int Enters, Stays, Exits, TriggerEnters, TriggerStays, TriggerExits;
    public Vector3 LastNormal, LastPoint, LastPreImpact;
    public string? LastOther;
    public Action<EventLog>? OnEnterAction;

    protected override void OnCollisionEnter(Collision c)
    {
        Enters++;
        LastOther = c.GameObject.Name;
        // An event without contact points leaves the normal and point of an earlier one in place.
        if (c.ContactCount > 0) { LastNormal = c.GetContact(0).Normal; LastPoint = c.GetContact(0).Point; }
        LastPreImpact = c.PreImpactVelocity;
        Lines.Add("enter " + c.GameObject.Name);
        // Comes last, so the counters and data are already stored if the action deactivates this
        // object.
        OnEnterAction?.Invoke(this);
    }
    protected override void OnCollisionStay(Collision c) => Stays++;
    protected override void OnCollisionExit(Collision c) { Exits++; Lines.Add("exit " + c.GameObject.Name); }
    /// <summary>
    /// Shares LastOther and OnEnterAction with the collision enter, so a test with both kinds of
    /// event sees whichever came last.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) { TriggerEnters++; LastOther = other.GameObject.Name; Lines.Add("tenter " + other.GameObject.Name); OnEnterAction?.Invoke(this); }
    protected override void OnTriggerStay(Collider other) => TriggerStays++;
    protected override void OnTriggerExit(Collider other) { TriggerExits++; Lines.Add("texit " + other.GameObject.Name); }
}
