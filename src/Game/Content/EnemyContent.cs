using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Rigs;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>
/// Enemy templates: standing targets on the humanoid rig that take hits and die ("Enemies/Target", a
/// melee kind with a blade, and "Enemies/TargetShielded", a ranged kind with a shield), each with its
/// health and shield bar over the head, and the
/// grenade's explosion ("Effects/GrenadeExplosion").
/// </summary>
public static class EnemyContent
{
    public const string Target = "Enemies/Target";
    public const string TargetShielded = "Enemies/TargetShielded";
    public const string GrenadeExplosion = "Effects/GrenadeExplosion";

    public static readonly Color FreezeColor = EnemyKit.FreezeColor;
    public static readonly Color FireColor = EnemyKit.FireColor;
    static readonly Color BlastColor = EnemyKit.BlastColor;
    public static readonly Color CriticalColor = EnemyKit.CriticalColor;
    public static readonly Color ElectColor = EnemyKit.ElectColor;
    static readonly Color Blade = Color.FromHex(0xB8C2CC);

    public static void Register(World world)
    {
        world.Templates.Register(Target, () => WithFeedback(Build("Target Enemy", "mele", 100f, 0f, RigColors.Grunt)));
        world.Templates.Register(TargetShielded, () => WithFeedback(Build("Shielded Target", "range", 60f, 40f,
            new RigColors(Color.FromHex(0x5B4A8C), Color.FromHex(0xC49A74), Color.FromHex(0x2B2838), Color.FromHex(0x8FD0FF)))));
        world.Templates.Register(GrenadeExplosion, BuildExplosion);
        StateReport.Of(world).Add(WriteEnemyState);
    }

    /// <summary>
    /// "enemies": how many enemies are active (out of their pools) and how many of those are dead bodies, and
    /// `list`, each of them: its kind's name (the pool key: the object's name without "(Clone)"), position,
    /// health and whether it is dead.
    /// </summary>
    public static void WriteEnemyState(World world, JsonObject state)
    {
        int active = 0, dead = 0;
        var list = new JsonArray();
        foreach (var e in world.FindObjectsOfType<EnemyGeneral>())
        {
            active++;
            if (e.isDead) dead++;
            var p = e.Transform.Position;
            list.Add(new JsonObject
            {
                ["name"] = e.GameObject.Name.Replace("(Clone)", "").Trim(),
                ["position"] = new JsonArray(Math.Round(p.X, 4), Math.Round(p.Y, 4), Math.Round(p.Z, 4)),
                ["hp"] = Math.Round(e.currenthp, 4),
                ["dead"] = e.isDead,
            });
        }
        state["enemies"] = new JsonObject { ["active"] = active, ["dead"] = dead, ["list"] = list };
    }

    /// <summary>The enemies' controller: idle and run by "run", a flinch on "hit", three deaths ("dead", "dead2", "dead3").</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("enemy");
        c.AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("hit", AnimatorParameterType.Trigger)
            .AddParameter("dead", AnimatorParameterType.Trigger)
            .AddParameter("dead2", AnimatorParameterType.Trigger)
            .AddParameter("dead3", AnimatorParameterType.Trigger)
            .AddParameter("Knocked", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        l.AddState(new AnimatorState("Run", 0.6f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("Hit", 0.4f) { Clip = HumanoidClips.Hit });
        EnemyKit.DeathStates(l);
        // The two conditions are exact opposites on one bool, so Idle and Run cannot pull against
        // each other. EnemyKit.Locomotion does not fit here, since it names a Walk state and a
        // "Vertical" parameter that this controller lacks.
        l.AddTransition(new AnimatorTransition("Idle", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Run", "Idle", new AnimatorCondition("run", ConditionMode.IfNot)) { Duration = 0.2f });
        EnemyKit.DeathTransitions(l);
        l.AddTransition(new AnimatorTransition(null, "Hit", new AnimatorCondition("Knocked", ConditionMode.If)) { Duration = 0.05f });
        // There is no condition, only the exit time, so the 0.4 s state plays out before the
        // blend. It leads to Idle even while "run" is set, and Run then follows from Idle.
        l.AddTransition(new AnimatorTransition("Hit", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        return c;
    }

    static GameObject WithFeedback(GameObject root)
    {
        EnemyKit.Feedback(root);
        return root;
    }

    /// <summary>A standing enemy of the humanoid rig (other content adds its own components to it).</summary>
    public static GameObject Build(string name, string type, float health, float shield, RigColors colors)
    {
        var parts = EnemyKit.Standing(name, 0.4f, 1.8f, colors, Controller());
        var root = parts.Root;

        var fx = EnemyKit.Effects(root, 1.3f);
        var eg = EnemyKit.Health(parts, type, health, shield, fx, EnemyKit.Bar(root, 1.8f));
        if (type == "mele" && EnemyKit.HandSocket(root) is { } socket)
            eg.MeleeWeapon = EnemyKit.HandWeapon(socket, "MeleeWeapon", new Vector3(0, -0.05f, 0.45f), new Vector3(0.06f, 0.1f, 0.8f), Blade, "blade");
        return root;
    }

    /// <summary>The explosion: a trigger sphere tagged "Grenade" on a still body, a flash and a burst of sparks.</summary>
    static GameObject BuildExplosion()
    {
        var go = new GameObject("GrenadeExplosion") { Tag = "Grenade" };
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 2.5f;
        sphere.IsTrigger = true;
        go.AddComponent<GrenadeBlast>().radius = 2.5f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = true;
        ps.Duration = 0.4f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.StartLifetimeMin = 0.3f;
        ps.StartLifetimeMax = 0.7f;
        ps.StartSpeedMin = 3f;
        ps.StartSpeedMax = 8f;
        ps.StartSize = 0.14f;
        ps.StartColor = BlastColor;
        ps.ShapeAngle = 180f;
        ps.GravityModifier = 0.5f;
        ps.MaxParticles = 40;
        var flash = EnemyKit.Child("Flash", go.Transform, Vector3.Zero);
        flash.Transform.LocalScale = new Vector3(3.5f);
        var r = MeshRenderer.Add(flash, Primitives.Sphere, BlastColor, "blast");
        r.Material!.Unlit = true;
        r.Material.EmissionColor = BlastColor;
        r.Material.EmissionIntensity = 1.5f;
        flash.AddComponent<FlashFade>().seconds = 0.35f;
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = StockSounds.Get(StockSounds.Explosion);
        audio.PlayOnAwake = true;
        return go;
    }
}
