using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>An ordered list of hook names, shared by reference (clones of a probe write to the same journal).</summary>
public sealed class Journal : List<string> { }

/// <summary>Records the hooks it receives into a journal shared by one test.</summary>
public class Probe : Behaviour
{
    public Journal? journal;
    public string label = "p";

    void Note(string hook) => journal?.Add(label + "." + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public static class TestKit
{
    /// <summary>A headless host with one registered, loaded empty scene ("test") unless told otherwise.</summary>
    public static HeadlessHost Host(Action<World>? build = null, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        host.World.Scenes.Register("test", build ?? (_ => { }));
        host.Load("test");
        return host;
    }

    public static Probe AddProbe(this GameObject go, Journal journal, string label)
    {
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        p.label = label;
        return p;
    }
}
