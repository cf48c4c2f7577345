using System.Numerics;
using Breachline.Engine.Rigs;
using Breachline.Game.Enemies;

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

    public static void Register(World world) => world.Templates.Register(PatrollerTemplate, () =>
    {
        var root = BuildPatroller();
        EnemyKit.Feedback(root);
        return root;
    });

    /// <summary>Places a patroller and gives it its route (nothing when the template is missing).</summary>
    public static PatrolEnemyAI? Spawn(World world, Vector3 position, float yaw, params Vector3[] route) =>
        EnemyKit.Spawn<PatrolEnemyAI>(world, PatrollerTemplate, position, yaw, route);

    /// <summary>The patroller's body and behaviour (other content adds its own components to it).</summary>
    public static GameObject BuildPatroller()
    {
        var parts = EnemyKit.Walker("Patroller", EnemyKit.Trooper,
            RigColors.Grunt, Controller.Value);
        // The patroller has no sounds of electric or burning hits.
        EnemyKit.Health(parts, "range", 100f, fx: EnemyKit.Effects(parts.Root, 1.25f), bar: EnemyKit.Bar(parts.Root, EnemyKit.Trooper.Height),
            hazardSounds: false);
        var ai = parts.Root.AddComponent<PatrolEnemyAI>();
        ai.requireLineOfSight = true; // it does not notice the player through walls (alerted, it knows where the player is)
        return parts.Root;
    }

    /// <summary>Stunned: knocked onto the back, a moment down, and up again over the 3 s of the stun.</summary>
    static readonly PoseClip KnockedClip = EnemyKit.KnockedClip("knocked");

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
        EnemyKit.Locomotion(l);
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
