using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Rigs;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>The size of a walking enemy: its body's mass, its capsule, its agent's radius and its rig's height.</summary>
public readonly record struct WalkerShape(float Mass, float Radius, float Height, float AgentRadius, float RigHeight = 1.8f);

/// <summary>What a kind's template goes on with after the shared body is built.</summary>
public readonly record struct EnemyParts(GameObject Root, Animator Animator, AudioSource Audio);

/// <summary>
/// The parts every enemy template is made of, in one place: the root (tag "Enemy", layer "enemy"), the
/// body, the capsule, the navigation agent, the rig with its animator, the voice, the health with the hit
/// sounds, the melee hit box, the shot box of low kinds, the hand weapon and the hit feedback (flash and
/// damage numbers). A kind's template calls these with what sets it apart and adds its own behaviour.
/// The order of the calls is the order of the components on the enemy.
/// </summary>
public static class EnemyKit
{
    /// <summary>The plain humanoid's size (the patroller and the gunners): 70 kg, a 0.35 x 1.75 m capsule.</summary>
    public static readonly WalkerShape Trooper = new(Mass: 70f, Radius: 0.35f, Height: 1.75f, AgentRadius: 0.4f);

    /// <summary>The path of the humanoid rig's weapon socket under the enemy's root.</summary>
    public const string HandSocketPath = "root/hips/spine/armR/" + Humanoid.WeaponSocket;

    // ---------------------------------------------------------------- bodies

    /// <summary>A humanoid that walks by its navigation agent: body, upright capsule, agent, rig, animator and voice.</summary>
    public static EnemyParts Walker(string name, WalkerShape shape, RigColors colors, AnimatorController controller, string? audioGroup = null)
    {
        var root = Root(name);
        WalkingBody(root, shape.Mass);
        UprightCapsule(root, shape.Radius, shape.Height);
        Agent(root, shape.AgentRadius);
        Humanoid.Build(root, colors, shape.RigHeight);
        return Finish(root, controller, rootMotion: false, audioGroup);
    }

    /// <summary>A humanoid that stands where it is placed: a still (kinematic) body, its capsule, rig, animator and voice.</summary>
    public static EnemyParts Standing(string name, float radius, float height, RigColors colors, AnimatorController controller)
    {
        var root = Root(name);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        UprightCapsule(root, radius, height);
        Humanoid.Build(root, colors);
        return Finish(root, controller, rootMotion: false, audioGroup: null);
    }

    /// <summary>The animator (with its controller) and the voice, after the rig.</summary>
    public static EnemyParts Finish(GameObject root, AnimatorController controller, bool rootMotion, string? audioGroup)
    {
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = rootMotion;
        anim.Controller = controller;
        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        if (audioGroup is not null) audio.OutputGroup = audioGroup;
        return new EnemyParts(root, anim, audio);
    }

    public static GameObject Root(string name) => new(name) { Tag = "Enemy", Layer = GameLayers.Enemy };

    /// <summary>A dynamic body that stays upright; no friction (the agent sets its velocity each frame; floor friction would only drag on it).</summary>
    public static Rigidbody WalkingBody(GameObject root, float mass)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.FreezeRotation = true;
        body.UseGravity = true;
        body.Friction = 0f;
        return body;
    }

    /// <summary>A standing capsule with its bottom at the feet.</summary>
    public static CapsuleCollider UprightCapsule(GameObject root, float radius, float height)
    {
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0, height / 2f, 0);
        return capsule;
    }

    public static NavAgent Agent(GameObject root, float radius, float acceleration = 14f, float angularSpeed = 540f)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.radius = radius;
        agent.acceleration = acceleration;
        agent.angularSpeed = angularSpeed;
        agent.stoppingDistance = 0.1f;
        return agent;
    }

    // ---------------------------------------------------------------- health and hits

    /// <summary>
    /// The enemy's health ("mele" or "range", health, shield) with its drop table, the voice and, unless told otherwise, the
    /// sounds of electric and burning hits. The hit-effect markers' point (<paramref name="fx"/>) becomes the
    /// effect position.
    /// </summary>
    public static EnemyGeneral Health(in EnemyParts parts, string type, float health, float shield = 0f,
        EnemyFx? fx = null, Hpbar? bar = null, bool hazardSounds = true)
    {
        var eg = parts.Root.AddComponent<EnemyGeneral>();
        eg.Setup(type, health, shield, fx, bar, bar.Exists() ? bar.GameObject : null);
        LootContent.AddEnemyDrops(parts.Root);
        if (fx.Exists()) eg.fxPos = fx.Transform;
        eg.audioSource = parts.Audio;
        if (hazardSounds)
        {
            eg.elecSFX = StockSounds.Get(StockSounds.Hit);
            eg.burnSFX = StockSounds.Get(StockSounds.Impact);
        }
        return eg;
    }

    /// <summary>
    /// The effect position at <paramref name="chest"/> height with the four hit-effect markers under it
    /// ("critical" over the head, "freeze" a ring at the feet, "fire" over the chest, "elect" a bolt across it),
    /// hidden until a hit shows them. Hand it to <see cref="Health"/>.
    /// </summary>
    public static EnemyFx Effects(GameObject root, float chest, float scale = 1f)
    {
        var fxPos = Child("FxPos", root.Transform, new Vector3(0, chest, 0));
        var fx = fxPos.AddComponent<EnemyFx>();
        var t = fxPos.Transform;
        fx.markers[0] = Marker("Critical", t, new Vector3(0, 0.75f * scale, 0), new Vector3(0.32f * scale), CriticalColor, Primitives.Box, MathUtil.FromEuler(45, 0, 45));
        fx.markers[1] = Marker("Freeze", t, new Vector3(0, 0.1f - chest, 0), new Vector3(1.5f * scale, 0.08f, 1.5f * scale), FreezeColor, Primitives.Cylinder, Quaternion.Identity);
        fx.markers[2] = Marker("Fire", t, new Vector3(0, 0.55f * scale, 0), new Vector3(0.45f, 0.6f, 0.45f) * scale, FireColor, Primitives.Sphere, Quaternion.Identity);
        fx.markers[3] = Marker("Elect", t, new Vector3(0, 0.2f * scale, 0), new Vector3(0.08f, 1.2f, 0.08f) * scale, ElectColor, Primitives.Box, MathUtil.FromEuler(0, 0, 25));
        // The accessibility option's shape marks, in a row over the head (beside the markers, so their scales do not squash them).
        string[] elements = ["yellow", "white", "red", "blue"];
        for (int i = 0; i < 4; i++)
            WeaponContent.AddMark(fx.markers[i]!, elements[i], new Vector3((i - 1.5f) * 0.54f * scale, 1.6f * scale, 0f), 0.48f * scale, t);
        return fx;
    }

    // The markers wear their elements' colours (white freeze, red fire, yellow critical, blue electricity).
    public static readonly Color FreezeColor = WeaponCatalogue.ElementColors[4];
    public static readonly Color FireColor = WeaponCatalogue.ElementColors[3];
    public static readonly Color CriticalColor = WeaponCatalogue.ElementColors[0];
    public static readonly Color ElectColor = WeaponCatalogue.ElementColors[2];
    /// <summary>The grenade's blast: the orange of an explosion, no element's.</summary>
    public static readonly Color BlastColor = Color.FromHex(0xFF9A2E);

    static GameObject Marker(string name, Transform parent, Vector3 local, Vector3 size, Color color, Mesh mesh, Quaternion rotation)
    {
        var go = Child(name, parent, local);
        go.Transform.LocalScale = size;
        go.Transform.LocalRotation = rotation;
        var r = MeshRenderer.Add(go, mesh, color, "fx_" + name);
        r.Material!.Unlit = true;
        r.Material.EmissionColor = color;
        r.Material.EmissionIntensity = 1f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The health and shield bar over the head (its object is the bar canvas the body removal hides).</summary>
    public static Hpbar Bar(GameObject root, float height, float length = 0.9f) =>
        Hpbar.Build(root.Transform, new Vector3(0, height + 0.45f, 0), length);

    /// <summary>The melee hit box: a trigger on the "enemy" layer, live only between the swing's on and off events.</summary>
    public static BoxCollider MeleeHitBox(GameObject root, Vector3 at, Vector3 size, float damage)
    {
        var go = Child("HitBox", root.Transform, at);
        go.Layer = GameLayers.Enemy;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        box.Enabled = false;
        go.AddComponent<MeleeHitBox>().damage = damage;
        return box;
    }

    /// <summary>
    /// A bite or blow that shoves the player: the child "HitBox", a trigger on the "enemy" layer carrying an
    /// enemy shot in melee mode (<see cref="EnemyBullet"/>: each entry of the player hurts and shoves him,
    /// and shows the impact effect at him), off until a strike arms it.
    /// </summary>
    public static BoxCollider MeleeShot(GameObject root, Vector3 at, Vector3 size, float damage, string impactKey, GameObject? impactTemplate)
    {
        var go = Child("HitBox", root.Transform, at);
        go.Layer = GameLayers.Enemy;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        box.Enabled = false;
        go.AddComponent<EnemyBullet>().Setup("mele", damage, impactKey, impactTemplate);
        return box;
    }

    /// <summary>
    /// A standing volume over a low body that the player's shots hit (they fly at chest height, over a dog's
    /// back). It is a solid part of the enemy's body on <see cref="EnemyShotBox.Layer"/>, so the hit comes to the
    /// enemy as any other bullet contact, while walls, floors, the player and the other enemies never meet
    /// it: the body fits under what it fitted under and moves as before. It is switched off with the body's
    /// collider when the enemy dies. Keep its thinnest half-size above the body capsule's radius, so the
    /// capsule stays the body's own shape for fast moves.
    /// </summary>
    public static BoxCollider ShotBox(in EnemyParts parts, EnemyGeneral health, Vector3 center, Vector3 size)
    {
        var go = Child("ShotBox", parts.Root.Transform, Vector3.Zero);
        go.Layer = EnemyShotBox.Layer;
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        health.shotBox = box;
        return box;
    }

    /// <summary>
    /// The red flash (or the lighter base-colour flash) and the damage numbers, once: a second call on the
    /// same enemy adds nothing. The hit-effect markers under the enemy's fx position are not tinted.
    /// </summary>
    public static void Feedback(GameObject enemy, bool wholeModel = true)
    {
        if (enemy.GetComponent<textdamage>().Exists()) return;
        var general = enemy.GetComponent<EnemyGeneral>();
        var skip = general.Exists() ? general.fxPos : null;
        if (!enemy.GetComponent<flashingdamage>().Exists() && !enemy.GetComponent<EnemyFlash>().Exists())
        {
            if (wholeModel) enemy.AddComponent<flashingdamage>().skipUnder = skip;
            else enemy.AddComponent<EnemyFlash>().skipUnder = skip;
        }
        enemy.AddComponent<textdamage>();
    }

    // ---------------------------------------------------------------- weapons and children

    /// <summary>The humanoid rig's weapon socket, or null on another rig.</summary>
    public static Transform? HandSocket(GameObject root) => root.Transform.Find(HandSocketPath);

    /// <summary>A box-shaped weapon in the hand (a blade or a club).</summary>
    public static GameObject HandWeapon(Transform socket, string name, Vector3 local, Vector3 size, Color color, string mesh)
    {
        var weapon = Child(name, socket, local);
        weapon.Transform.LocalScale = size;
        MeshRenderer.Add(weapon, Primitives.Box, color, mesh);
        return weapon;
    }

    public static GameObject Child(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    // ---------------------------------------------------------------- placing

    /// <summary>Places an enemy of a template with its patrol route (null and an error when the template is missing).</summary>
    public static T? Spawn<T>(World world, string template, Vector3 position, float yaw, Vector3[] route) where T : EnemyAI
    {
        var t = world.Templates.Get(template);
        if (!t.Exists())
        {
            world.Log.Error("No enemy template \"" + template + "\"");
            return null;
        }
        var go = world.Instantiate(t, position, MathUtil.Yaw(yaw));
        var ai = go.GetComponent<T>();
        if (ai.Exists()) ai.patrolPoints = new List<Vector3>(route);
        return ai;
    }

    // ---------------------------------------------------------------- controller parts

    /// <summary>Knocked onto the back, a moment down, and up again over the 3 s of the stun (arms thrown out).</summary>
    public static PoseClip KnockedClip(string name) => new PoseClip(name, Humanoid.Joints)
        .Key(0f)
        .Key(0.12f, (Humanoid.Root, new Vector3(-80, 0, 0)), (Humanoid.ArmL, new Vector3(-20, 0, -60)), (Humanoid.ArmR, new Vector3(-20, 0, 60)))
        .Key(0.7f, (Humanoid.Root, new Vector3(-84, 0, 0)), (Humanoid.ArmL, new Vector3(-25, 0, -65)), (Humanoid.ArmR, new Vector3(-25, 0, 65)))
        .Key(0.9f, (Humanoid.Root, new Vector3(-20, 0, 0)), (Humanoid.Spine, new Vector3(30, 0, 0)))
        .Key(1f);

    /// <summary>The three falls ("Dead", "Dead2", "Dead3") of the humanoid kinds.</summary>
    public static void DeathStates(AnimatorLayer l)
    {
        l.AddState(new AnimatorState("Dead", 1.2f) { Clip = HumanoidClips.Die });
        l.AddState(new AnimatorState("Dead2", 0.8f) { Clip = HumanoidClips.Die });
        l.AddState(new AnimatorState("Dead3", 1.6f) { Clip = HumanoidClips.Die });
    }

    /// <summary>The triggers "dead", "dead2" and "dead3" lead to their falls from any state.</summary>
    public static void DeathTransitions(AnimatorLayer l)
    {
        l.AddTransition(new AnimatorTransition(null, "Dead", new AnimatorCondition("dead", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Dead2", new AnimatorCondition("dead2", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Dead3", new AnimatorCondition("dead3", ConditionMode.If)) { Duration = 0.1f });
    }

    /// <summary>Idle, walk and run: "run" runs; "Vertical" (the forward part of the steering) walks.</summary>
    public static void Locomotion(AnimatorLayer l)
    {
        l.AddTransition(new AnimatorTransition("Idle", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Walk", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Run", "Idle", new AnimatorCondition("run", ConditionMode.IfNot), new AnimatorCondition("Vertical", ConditionMode.Less, 0.2f)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Run", "Walk", new AnimatorCondition("run", ConditionMode.IfNot)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Vertical", ConditionMode.Greater, 0.3f)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Walk", "Idle", new AnimatorCondition("Vertical", ConditionMode.Less, 0.2f)) { Duration = 0.25f });
    }
}
