using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Navigation;
using Breachline.Engine.Rigs;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_nav" scene's part (x -11..-1, z -1..11): an L-shaped wall beside the room's inner wall, and
/// three humanoid agents. A left click on the floor sends them there; left alone they walk a loop of
/// points around the walls. Their rigs play idle, walk or run from their speed.
/// </summary>
public static class SandboxNav
{
    static readonly Color Wall = Color.FromHex(0x8A93A6);

    public static void Add(World world)
    {
        var nav = NavMesh.Of(world);
        nav.Settings.CellSize = 0.25f;
        nav.Settings.AgentRadius = 0.35f;

        // The floor walks; walls and crates built so far block.
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.Name == "Floor") go.AddComponent<NavSurface>();
            else if (go.Tag == "Wall" || go.Name == "Crate") go.AddComponent<NavObstacle>();
        }

        // The L: a leg along x and one along z, meeting at (-6, 8).
        AddWall(world, new Vector3(-8.25f, 1, 8), new Vector3(4.5f, 2, 0.5f));
        AddWall(world, new Vector3(-6, 1, 6), new Vector3(0.5f, 2, 4.5f));

        var director = world.CreateObject("Nav Director").AddComponent<NavClickDirector>();
        (Vector3 at, float speed, RigColors colors)[] agents =
        [
            (new Vector3(-9.5f, 0, 0.5f), 1.8f, RigColors.Soldier),
            (new Vector3(-8.5f, 0, 0f), 2.2f, RigColors.Grunt),
            (new Vector3(-3f, 0, 0.5f), 4.2f, RigColors.Soldier),
        ];
        int n = 0;
        foreach (var (at, speed, colors) in agents)
        {
            var go = world.CreateObject("Walker " + (++n), at);
            var agent = go.AddComponent<NavAgent>();
            agent.speed = speed;
            agent.acceleration = 10f;
            agent.angularSpeed = 540f;
            agent.radius = 0.35f;
            Humanoid.Build(go, colors);
            var anim = go.AddComponent<Animator>();
            anim.Controller = RigControllers.HumanoidLocomotion();
            go.AddComponent<SpeedToAnimator>();
            director.agents.Add(agent);
        }
    }

    static void AddWall(World world, Vector3 center, Vector3 size) =>
        SandboxRoom.AddWall(world, center, size, Wall).AddComponent<NavObstacle>();
}

/// <summary>Feeds the agent's speed to the animator's "speed" float (damped), so the rig idles, walks or runs.</summary>
public sealed class SpeedToAnimator : Behaviour
{
    NavAgent? agent;
    Animator? anim;

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (!agent.Exists() || !anim.Exists()) return;
        anim.SetFloat("speed", agent.Velocity.Length(), 0.1f, Time.DeltaTime);
    }
}

/// <summary>
/// Sends the agents to the floor point under a left click (each to its own spot around it). Without
/// clicks for a while, they walk a loop of points that leads around the walls.
/// </summary>
public sealed class NavClickDirector : Behaviour
{
    public List<NavAgent> agents = new();
    public float idleBeforeLoop = 8f;

    static readonly Vector3[] Loop =
    [
        new(-9.5f, 0, 10.2f),
        new(-2f, 0, 6f),
        new(-7.5f, 0, 6f),
        new(-2f, 0, 0f),
    ];
    static readonly Vector3[] Offsets = [new(0, 0, 0), new(0.9f, 0, 0.4f), new(-0.9f, 0, 0.4f), new(0, 0, -0.9f)];

    float lastClick = -100f;
    int loopIndex;
    float nextLoop;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown((int)MouseButton.Left))
        {
            var cam = Camera.Main(World);
            if (cam.Exists() && cam.ScreenToGround(Input.MousePosition, 0f, out var p))
            {
                lastClick = Time.Now;
                SendAll(p);
            }
        }
        if (Time.Now - lastClick > idleBeforeLoop && Time.Now >= nextLoop && AllArrived())
        {
            SendAll(Loop[loopIndex]);
            loopIndex = (loopIndex + 1) % Loop.Length;
            nextLoop = Time.Now + 1.5f;
        }
    }

    bool AllArrived()
    {
        foreach (var a in agents)
            if (a.Exists() && a.HasPath) return false;
        return true;
    }

    void SendAll(Vector3 point)
    {
        var nav = NavMesh.Of(World);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.Exists()) continue;
            var want = point + Offsets[i % Offsets.Length];
            if (nav.SamplePosition(want, 2f, out var p)) a.SetDestination(p);
        }
    }
}
