using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

/// <summary>
/// A flat 40 × 40 m floor (walkable, solid), optional walls, a player stand-in (an object tagged "Player"
/// that tests move by hand) and enemies: the plain patroller of the game, or a <see cref="RecordingEnemyAI"/>
/// without a body whose kind operations only count their calls.
/// </summary>
internal sealed class EnemyAiArena
{
    public readonly HeadlessHost Host = new();
    public World W => Host.World;
    public GameObject? Player;

    public static EnemyAiArena Make(params (Vector3 At, Vector3 Size)[] walls)
    {
        var a = new EnemyAiArena();
        EnemyAiContent.Register(a.W);
        a.W.Scenes.Register("ai", w =>
        {
            YardParts.Floor(w, 40, nav: true, tag: null);
            foreach (var (at, size) in walls)
            {
                var wall = w.CreateObject("Wall", at);
                wall.Tag = "Wall";
                wall.Transform.LocalScale = size;
                wall.AddComponent<BoxCollider>();
                wall.AddComponent<NavObstacle>();
            }
        });
        Assert.True(a.Host.Load("ai"));
        return a;
    }

    public GameObject PlacePlayer(Vector3 at)
    {
        Player = W.CreateObject("Player", at);
        Player.Tag = "Player";
        return Player;
    }

    public void MovePlayer(Vector3 to) => Player!.Transform.Position = to;

    /// <summary>The game's patroller at a position and yaw, with a route (or none).</summary>
    public PatrolEnemyAI Patroller(Vector3 at, float yaw = 0f, params Vector3[] route) =>
        Live.OrFail(EnemyAiContent.Spawn(W, at, yaw, route), "no template");

    /// <summary>A recording enemy: static capsule on the "enemy" layer, an agent that moves the transform.</summary>
    public RecordingEnemyAI Recorder(Vector3 at, float yaw = 0f, string name = "Recorder")
    {
        var go = W.CreateObject(name, at);
        go.Tag = "Enemy";
        go.Layer = GameLayers.Enemy;
        go.Transform.Rotation = MathUtil.Yaw(yaw);
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.35f;
        c.Height = 1.8f;
        c.Center = new Vector3(0, 0.9f, 0);
        go.AddComponent<NavAgent>();
        go.AddComponent<EnemyGeneral>();
        return go.AddComponent<RecordingEnemyAI>();
    }

    public static EnemyGeneral Health(EnemyAI ai) => ai.GetComponent<EnemyGeneral>()!;

    public void Seconds(float s) => Host.RunSeconds(s);
}

/// <summary>An enemy kind that does nothing of its own: it counts the calls the base makes.</summary>
public sealed class RecordingEnemyAI : EnemyAI
{
    public int WaitForChaseCalls, StartChasingCalls, StartEvadingCalls, ChasePlayerCalls, HandleAttackingCalls;
    public float LastAttackDistance = -1f;
    public int ReturnToRestCalls;

    public override void WaitForChase() => WaitForChaseCalls++;
    public override void StartChasing() => StartChasingCalls++;
    public override void StartEvading() => StartEvadingCalls++;
    public override void ChasePlayer()
    {
        ChasePlayerCalls++;
        if (player.Exists() && agent.Exists()) agent.SetDestination(player.Transform.Position);
    }
    public override void HandleAttacking(float distanceToPlayer)
    {
        HandleAttackingCalls++;
        LastAttackDistance = distanceToPlayer;
    }
    public override void ReturnToRest()
    {
        ReturnToRestCalls++;
        base.ReturnToRest();
    }

    /// <summary>Puts the enemy in the chasing state, as a kind's chase start would.</summary>
    public void SetChasing(bool on) => isChasing = on;
}
