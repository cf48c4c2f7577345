using System.Numerics;
using Breachline.Engine.Rigs;

namespace Breachline.Game.Content;

/// <summary>
/// The plain patrolling enemy ("Enemies/Patroller"): a grunt-coloured humanoid on the "enemy" layer,
/// tagged "Enemy", with a dynamic body (rotation frozen) and a capsule, a navigation agent that drives
/// the body through its velocity, its animation controller, its health (<see cref="EnemyGeneral"/>) and the
/// <see cref="PatrolEnemyAI"/>. Its patrol points are handed over after it is placed.
/// </summary>
public static class EnemyAiContent
{
    public const string PatrollerTemplate = "Enemies/Patroller";

    public static void Register(World world) => world.Templates.Register(PatrollerTemplate, BuildPatroller);

    /// <summary>Places a patroller and gives it its route (nothing when the template is missing).</summary>
    public static PatrolEnemyAI? Spawn(World world, Vector3 position, float yaw, params Vector3[] route)
    {
        var template = world.Templates.Get(PatrollerTemplate);
        if (template is null)
        {
            world.Log.Error("No enemy template \"" + PatrollerTemplate + "\"");
            return null;
        }
        var go = world.Instantiate(template, position, MathUtil.Yaw(yaw));
        var ai = go.GetComponent<PatrolEnemyAI>();
        if (ai is not null) ai.patrolPoints = new List<Vector3>(route);
        return ai;
    }

    static GameObject BuildPatroller()
    {
        var root = new GameObject("Patroller") { Tag = "Enemy", Layer = Layers.Enemy };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.FreezeRotation = true;
        body.UseGravity = true;
        body.Friction = 0f; // the agent sets its velocity each frame; floor friction would only drag on it
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.75f;
        capsule.Center = new Vector3(0, 0.875f, 0);

        var agent = root.AddComponent<NavAgent>();
        agent.radius = 0.4f;
        agent.acceleration = 14f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 0.1f;

        Humanoid.Build(root, RigColors.Grunt);
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = Controller.Value;

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var health = root.AddComponent<EnemyGeneral>();
        health.Setup("range", 100f, 0f);
        health.audioSource = audio;
        var ai = root.AddComponent<PatrolEnemyAI>();
        ai.requireLineOfSight = true; // it does not notice the player through walls (alerted, it knows where the player is)
        return root;
    }

    /// <summary>Stunned: knocked onto the back, a moment down, and up again over the 3 s of the stun.</summary>
    static readonly PoseClip KnockedClip = new PoseClip("knocked", Humanoid.Joints)
        .Key(0f)
        .Key(0.12f, (Humanoid.Root, new Vector3(-80, 0, 0)), (Humanoid.ArmL, new Vector3(-20, 0, -60)), (Humanoid.ArmR, new Vector3(-20, 0, 60)))
        .Key(0.7f, (Humanoid.Root, new Vector3(-84, 0, 0)), (Humanoid.ArmL, new Vector3(-25, 0, -65)), (Humanoid.ArmR, new Vector3(-25, 0, 65)))
        .Key(0.9f, (Humanoid.Root, new Vector3(-20, 0, 0)), (Humanoid.Spine, new Vector3(30, 0, 0)))
        .Key(1f);

    /// <summary>
    /// "Vertical" (the local forward part of the steering) walks, "run" runs, "shoot" aims, "Knocked" stuns,
    /// "dead" falls;
    /// "Horizontal" is kept for the strafing blends of later kinds.
    /// </summary>
    static readonly Lazy<AnimatorController> Controller = new(() =>
    {
        var c = new AnimatorController("enemy-plain");
        c.AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("Horizontal", AnimatorParameterType.Float)
            .AddParameter("Vertical", AnimatorParameterType.Float)
            .AddParameter("Knocked", AnimatorParameterType.Trigger)
            .AddParameter("shoot", AnimatorParameterType.Trigger)
            .AddParameter("dead", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        l.AddState(new AnimatorState("Walk", 0.9f, loop: true) { Clip = HumanoidClips.Walk });
        l.AddState(new AnimatorState("Run", 0.6f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("Shoot", 0.4f) { Clip = HumanoidClips.Shoot });
        l.AddState(new AnimatorState("Knocked", 3f) { Clip = KnockedClip });
        l.AddState(new AnimatorState("Dead", 1.2f) { Clip = HumanoidClips.Die });
        l.AddTransition(new AnimatorTransition(null, "Dead", new AnimatorCondition("dead", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Knocked", new AnimatorCondition("Knocked", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Shoot", new AnimatorCondition("shoot", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition("Shoot", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Knocked", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Idle", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Walk", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Run", "Idle", new AnimatorCondition("run", ConditionMode.IfNot), new AnimatorCondition("Vertical", ConditionMode.Less, 0.2f)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Run", "Walk", new AnimatorCondition("run", ConditionMode.IfNot)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Vertical", ConditionMode.Greater, 0.3f)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Walk", "Idle", new AnimatorCondition("Vertical", ConditionMode.Less, 0.2f)) { Duration = 0.25f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
