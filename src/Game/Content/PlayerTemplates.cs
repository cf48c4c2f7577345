using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Rigs;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content;

/// <summary>
/// The three player characters' templates ("Prefabs/Lucas", "Prefabs/Victoria", "Prefabs/Vincent"): a root
/// tagged "Player" on the player layer with a dynamic body (rotation frozen, gravity), a solid body capsule
/// that stays on during rolls and the damage capsule that rolls switch off, a low-poly humanoid of its own
/// build and colours, the animation controller and the character's tuning.
/// </summary>
public static class PlayerTemplates
{
    public const string Prefix = Run.Characters.TemplatePrefix;
    public static readonly string[] Characters = Run.Characters.Names;

    /// <summary>A character's look and feel: build, colours and the movement tuning.</summary>
    public sealed record Style(
        string Name, float Height, float Bulk, Color Body, Color Skin, Color Legs, Color Accent, Color Gear,
        float MovementSpeed, float TurnRate, float RollSpeed, float RollDuration);

    // Lucas: the all-rounder. Victoria: light and quick, long fast rolls. Vincent: big and heavy with the minigun.
    public static readonly Style Lucas = new("Lucas", 1.8f, 1f,
        Color.FromHex(0x2F6F8F), Color.FromHex(0xE0B48C), Color.FromHex(0x2B313B), Color.FromHex(0xF28C28), Color.FromHex(0x3A3F47),
        MovementSpeed: 1.75f, TurnRate: 720f, RollSpeed: 11f, RollDuration: 0.3f);
    /// <summary>
    /// Roll speed times duration gives 12 x 0.3 = 3.6 here, against 3.3 for Lucas and 3.2 for
    /// Vincent, whose slower roll lasts slightly longer. Changing either number alters the roll's
    /// reach, and the duration also sets the length of the roll animation.
    /// </summary>
    public static readonly Style Victoria = new("Victoria", 1.7f, 0.85f,
        Color.FromHex(0xB8324F), Color.FromHex(0xF0C8A8), Color.FromHex(0x1E1E26), Color.FromHex(0xE8C547), Color.FromHex(0x2A2A30),
        MovementSpeed: 1.9f, TurnRate: 900f, RollSpeed: 12f, RollDuration: 0.3f);
    public static readonly Style Vincent = new("Vincent", 1.92f, 1.25f,
        Color.FromHex(0x5B6B2F), Color.FromHex(0x9A6B4A), Color.FromHex(0x4A3B2A), Color.FromHex(0xA8B2BD), Color.FromHex(0x30343A),
        MovementSpeed: 1.6f, TurnRate: 600f, RollSpeed: 10f, RollDuration: 0.32f);

    /// <summary>The styles in the order of the character table.</summary>
    static readonly Style[] Styles = [Lucas, Victoria, Vincent];

    public static Style? StyleOf(string name) => Run.Characters.Find(name) is { } c ? Styles[c.Index] : null;

    public static void Register(World world)
    {
        foreach (var c in Run.Characters.All)
        {
            var style = Styles[c.Index];
            world.Templates.Register(c.TemplatePath, () => Build(style));
        }
        StateReport.Of(world).Add(WritePlayerState);
    }

    /// <summary>"player": character, position, hp, shield, dead, killCount, the control locks holding it; only while a player exists.</summary>
    public static void WritePlayerState(World world, JsonObject state)
    {
        var go = world.FindWithTag("Player");
        if (!go.Exists()) go = world.FindWithTag("Dead"); // a dead player is retagged "Dead" until removed
        var pc = go.Exists() ? go.GetComponent<PlayerController>() : null;
        if (!pc.Exists()) return;
        var p = pc.Transform.Position;
        state["player"] = new JsonObject
        {
            ["character"] = pc.character,
            ["position"] = new JsonArray(Math.Round(p.X, 4), Math.Round(p.Y, 4), Math.Round(p.Z, 4)),
            ["hp"] = pc.CurrentHp,
            ["shield"] = pc.CurrentShield,
            ["dead"] = pc.isDead,
            ["killCount"] = pc.killCount,
            ["locks"] = Locks(pc.Locks),
        };
    }

    /// <summary>The reasons holding the character, by name in declaration order (an empty list when none does).</summary>
    static JsonArray Locks(ControlLock locks)
    {
        var names = new JsonArray();
        foreach (var reason in Enum.GetValues<ControlLock>())
            if (reason != ControlLock.None && (locks & reason) != 0) names.Add(reason.ToString());
        return names;
    }

    /// <summary>
    /// Clones a character's template at a position, facing +Z, with the control scheme's choice of
    /// keyboard and mouse or the on-screen controls. An unknown name logs an error and gives null.
    /// </summary>
    public static PlayerController? Spawn(World world, string character, Vector3 position)
    {
        var template = world.Templates.Get(Prefix + character);
        if (!template.Exists())
        {
            world.Log.Error("No player template for character \"" + character + "\"");
            return null;
        }
        var go = world.Instantiate(template, position, Quaternion.Identity);
        var pc = go.GetComponent<PlayerController>();
        if (pc.Exists()) pc.UsesKeyboardAndMouse = UsesKeyboardAndMouse(world);
        return pc;
    }

    static bool UsesKeyboardAndMouse(World world) => ControlScheme.UsesKeyboardAndMouse(world);

    // ---------------------------------------------------------------- the template

    static GameObject Build(Style s)
    {
        var root = new GameObject(s.Name) { Tag = "Player", Layer = GameLayers.Player };

        var body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.FreezeRotation = true;
        body.UseGravity = true;
        body.Friction = 0f; // the character's run sets its velocity each step; floor friction would only drag on it

        float h = s.Height;
        float r = 0.3f * MathF.Sqrt(s.Bulk);
        // The solid body: stays on through rolls, throws and skills so the character never drops through the floor.
        var solid = root.AddComponent<CapsuleCollider>();
        solid.Radius = r;
        solid.Height = h * 0.95f;
        solid.Center = new Vector3(0, h * 0.95f / 2f, 0);
        // The damage capsule: what hits find; switched off while rolling.
        var damage = root.AddComponent<CapsuleCollider>();
        damage.Radius = r + 0.05f;
        damage.Height = h;
        damage.Center = new Vector3(0, h / 2f, 0);

        BuildFigure(root, s);
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = Controller(s.RollDuration, dualGuns: s.Name == "Victoria");

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var pc = root.AddComponent<PlayerController>();
        pc.Configure(s.Name, s.MovementSpeed, s.TurnRate, s.RollSpeed, s.RollDuration, damage);
        pc.anim = anim;
        pc.rb = body;
        pc.audioSource = audio;
        pc.dashskill = DashSound.Value;
        pc.SetEffects(
            Effect(root, "HealEffect", Color.FromHex(0x6BE36B), 1.2f),
            Effect(root, "ShieldEffect", Color.FromHex(0x5AB4FF), 1.0f),
            Effect(root, "SpeedEffect", Color.FromHex(0xF0E050), 0.3f),
            Effect(root, "PickGrenadeEffect", Color.FromHex(0xF28C28), 0.8f));
        PickupContent.AttachToPlayer(pc, h);
        root.AddComponent<PlayerHitFeedback>().skipUnder = pc.Healthbar.Exists() ? pc.Healthbar.Transform : null;
        var grenadePoint = new GameObject("GrenadePoint");
        grenadePoint.Transform.SetParent(root.Transform, false);
        grenadePoint.Transform.LocalPosition = new Vector3(0.3f, h * 0.75f, 0.4f);
        pc.grenadepoint = grenadePoint.Transform;
        var skillSpawn = new GameObject("SkillSpawn");
        skillSpawn.Transform.SetParent(root.Transform, false);
        skillSpawn.Transform.LocalPosition = new Vector3(0, 0.1f, 1.2f);
        pc.skillspawn = skillSpawn.Transform;
        if (World.Current is { } w)
        {
            pc.SetGrenadePrefab(GrenadeContent.Template(w));
            var skill = SkillContent.For(w, s.Name);
            pc.skillprefab = skill.Exists() ? skill : GrenadeContent.SkillStandInTemplate(w, s.Name);
        }
        return root;
    }

    /// <summary>
    /// Makes a one-shot effect: the steady rate is zero and a single burst of 24 particles at time
    /// 0 does all the emitting. The object is returned inactive and does not play on awake, so
    /// whoever uses it must activate it first.
    /// </summary>
    static GameObject Effect(GameObject root, string name, Color color, float height)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, height, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 24)];
        ps.StartColor = color;
        ps.StartSize = 0.08f;
        ps.StartSpeedMin = 1f;
        ps.StartSpeedMax = 2.5f;
        ps.StartLifetimeMin = 0.4f;
        ps.StartLifetimeMax = 0.7f;
        ps.ShapeAngle = 180f;
        go.SetActive(false);
        return go;
    }

    static readonly Lazy<AudioClip> DashSound = new(() =>
    {
        // The noise fills the whole 0.28 second buffer while the filter closes from 2400 to 500,
        // giving a whoosh that dulls as it fades. It is normalised to 0.6, a little below the 0.7
        // of the pickup clips.
        var buf = Synth.Buffer(0.28f);
        Synth.Note(buf, 0f, 0.28f, Wave.Noise, 1f, 1f, new Envelope(0.03f, 0.1f, 0.4f, 0.12f), 0.8f, seed: 7);
        Synth.LowPass(buf, 2400f, 500f);
        Synth.Normalize(buf, 0.6f);
        Synth.Declick(buf);
        return new AudioClip("dash", buf);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// A character's figure alone, for showing it off (the character selection): the same build, colours
    /// and animation controller as the player, idling, with no body, colliders or behaviour.
    /// </summary>
    public static GameObject BuildPreview(World world, string character, Vector3 position)
    {
        var style = StyleOf(character) ?? Lucas;
        var root = world.CreateObject(character + "Preview", position);
        BuildFigure(root, style);
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = Controller(style.RollDuration);
        return root;
    }

    // ---------------------------------------------------------------- the figure

    /// <summary>
    /// The humanoid's joints (the same names and pivots the humanoid clips use) with each character's own
    /// parts: Lucas a cap, a backpack and a rifle; Victoria a ponytail, a slim build and two pistols;
    /// Vincent a helmet, shoulder plates, a broad build and a minigun.
    /// </summary>
    internal static void BuildFigure(GameObject owner, Style c)
    {
        float s = c.Height / 1.8f;
        float b = c.Bulk;
        var root = Joint(Humanoid.Root, owner.Transform, Vector3.Zero);
        var hips = Joint(Humanoid.Hips, root, new Vector3(0, 0.95f * s, 0));
        var spine = Joint(Humanoid.Spine, hips, Vector3.Zero);
        var head = Joint(Humanoid.Head, spine, new Vector3(0, 0.68f * s, 0));
        float shoulder = 0.3f * s * (0.75f + 0.25f * b);
        var armL = Joint(Humanoid.ArmL, spine, new Vector3(-shoulder, 0.6f * s, 0));
        var armR = Joint(Humanoid.ArmR, spine, new Vector3(shoulder, 0.6f * s, 0));
        var legL = Joint(Humanoid.LegL, hips, new Vector3(-0.13f * s * b, 0, 0));
        var legR = Joint(Humanoid.LegR, hips, new Vector3(0.13f * s * b, 0, 0));

        Part("Torso", spine, new Vector3(0, 0.33f * s, 0), new Vector3(0.44f * b, 0.62f, 0.26f * b) * s, c.Body);
        Part("Belt", spine, new Vector3(0, 0.05f * s, 0), new Vector3(0.46f * b, 0.08f, 0.28f * b) * s, c.Gear);
        Part("Skull", head, new Vector3(0, 0.15f * s, 0), new Vector3(0.28f) * s, c.Skin, Primitives.Sphere);
        Part("Visor", head, new Vector3(0, 0.17f * s, 0.12f * s), new Vector3(0.22f, 0.06f, 0.06f) * s, c.Accent);
        Part("ArmL", armL, new Vector3(0, -0.3f * s, 0), new Vector3(0.13f * b, 0.6f, 0.13f * b) * s, c.Body);
        Part("ArmR", armR, new Vector3(0, -0.3f * s, 0), new Vector3(0.13f * b, 0.6f, 0.13f * b) * s, c.Body);
        Part("HandL", armL, new Vector3(0, -0.62f * s, 0), new Vector3(0.11f) * s, c.Skin, Primitives.Sphere);
        Part("HandR", armR, new Vector3(0, -0.62f * s, 0), new Vector3(0.11f) * s, c.Skin, Primitives.Sphere);
        Part("LegL", legL, new Vector3(0, -0.47f * s, 0), new Vector3(0.17f * b, 0.94f, 0.19f * b) * s, c.Legs);
        Part("LegR", legR, new Vector3(0, -0.47f * s, 0), new Vector3(0.17f * b, 0.94f, 0.19f * b) * s, c.Legs);
        Part("BootL", legL, new Vector3(0, -0.9f * s, 0.04f * s), new Vector3(0.19f * b, 0.1f, 0.27f) * s, c.Gear);
        Part("BootR", legR, new Vector3(0, -0.9f * s, 0.04f * s), new Vector3(0.19f * b, 0.1f, 0.27f) * s, c.Gear);
        var socket = Joint(Humanoid.WeaponSocket, armR, new Vector3(0, -0.6f * s, 0.05f * s));
        // The gun lies along the hand's "gun" frame: turned against the aiming arm's pitch, so that it points
        // ahead, level, while the character aims (and hangs toward the floor at rest). Its muzzle marker at
        // the barrel's tip is where the shots leave.
        var gun = GunFrame("Gun", socket);

        switch (c.Name)
        {
            case "Lucas":
                Part("Cap", head, new Vector3(0, 0.27f * s, 0), new Vector3(0.3f, 0.09f, 0.3f) * s, c.Accent);
                Part("CapBrim", head, new Vector3(0, 0.24f * s, 0.17f * s), new Vector3(0.26f, 0.03f, 0.12f) * s, c.Accent);
                Part("Backpack", spine, new Vector3(0, 0.38f * s, -0.2f * s), new Vector3(0.34f, 0.4f, 0.14f) * s, c.Gear);
                Part("Rifle", gun, new Vector3(0, 0.02f * s, 0.2f * s), new Vector3(0.07f, 0.12f, 0.62f) * s, c.Gear);
                Part("RifleTip", gun, new Vector3(0, 0.05f * s, 0.53f * s), new Vector3(0.04f, 0.04f, 0.1f) * s, c.Accent);
                Joint(MuzzleName, gun, new Vector3(0, 0.05f * s, 0.6f * s));
                break;
            case "Victoria":
                Part("Hair", head, new Vector3(0, 0.22f * s, -0.03f * s), new Vector3(0.31f, 0.14f, 0.31f) * s, c.Accent, Primitives.Sphere);
                Part("Ponytail", head, new Vector3(0, 0.05f * s, -0.2f * s), new Vector3(0.09f, 0.3f, 0.09f) * s, c.Accent);
                Part("Sash", spine, new Vector3(0, 0.36f * s, 0.01f), new Vector3(0.46f * b, 0.07f, 0.28f * b) * s, c.Accent);
                Part("PistolR", gun, new Vector3(0, 0.02f * s, 0.1f * s), new Vector3(0.06f, 0.12f, 0.24f) * s, c.Gear);
                Joint(MuzzleName, gun, new Vector3(0, 0.04f * s, 0.24f * s));
                var socketL = Joint("WeaponSocketL", armL, new Vector3(0, -0.6f * s, 0.05f * s));
                var gunL = GunFrame("GunL", socketL);
                Part("PistolL", gunL, new Vector3(0, 0.02f * s, 0.1f * s), new Vector3(0.06f, 0.12f, 0.24f) * s, c.Gear);
                Joint(SecondMuzzleName, gunL, new Vector3(0, 0.04f * s, 0.24f * s));
                break;
            case "Vincent":
                Part("Helmet", head, new Vector3(0, 0.2f * s, -0.01f * s), new Vector3(0.34f, 0.2f, 0.34f) * s, c.Legs, Primitives.Sphere);
                Part("PadL", armL, new Vector3(-0.03f * s, 0.02f * s, 0), new Vector3(0.24f, 0.12f, 0.26f) * s, c.Accent);
                Part("PadR", armR, new Vector3(0.03f * s, 0.02f * s, 0), new Vector3(0.24f, 0.12f, 0.26f) * s, c.Accent);
                Part("Minigun", gun, new Vector3(0, 0f, 0.3f * s), new Vector3(0.16f, 0.16f, 0.7f) * s, c.Accent);
                Part("Barrels", gun, new Vector3(0, 0f, 0.7f * s), new Vector3(0.1f, 0.1f, 0.14f) * s, c.Gear);
                Joint(MuzzleName, gun, new Vector3(0, 0f, 0.78f * s));
                Part("AmmoBox", spine, new Vector3(0, 0.3f * s, -0.22f * s), new Vector3(0.4f, 0.42f, 0.18f) * s, c.Gear);
                break;
        }

        var rig = owner.AddComponent<Rig>();
        rig.Setup(Humanoid.Joints, [root, hips, spine, head, armL, armR, legL, legR]);
    }

    /// <summary>The marker at the tip of the gun in the right hand (and, for Victoria, the one in the left) where shots leave.</summary>
    public const string MuzzleName = "Muzzle", SecondMuzzleName = "MuzzleL";

    /// <summary>The frame a gun is built in (+Z along the barrel, +Y its top): level and ahead in the aiming pose.</summary>
    static Transform GunFrame(string name, Transform socket)
    {
        var frame = Joint(name, socket, Vector3.Zero);
        frame.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -AttackAnimations.AimPitch * MathUtil.Deg2Rad);
        return frame;
    }

    /// <summary>A character's muzzle marker (<see cref="MuzzleName"/> or <see cref="SecondMuzzleName"/>), or null.</summary>
    public static Transform? FindMuzzle(GameObject player, string name)
    {
        var stack = new Stack<Transform>();
        stack.Push(player.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.Name == name) return t;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return null;
    }

    /// <summary>
    /// Joints carry a position but no scale, so offsets and sizes beneath them are not stretched.
    /// Sizes belong on the leaf objects made by Part.
    /// </summary>
    static Transform Joint(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// The size is applied as the object's scale, so nothing should be parented to a part. Without
    /// a mesh argument the part is a box.
    /// </summary>
    static void Part(string name, Transform parent, Vector3 local, Vector3 size, Color color, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        MeshRenderer.Add(go, mesh ?? Primitives.Box, color, name);
    }

    // ---------------------------------------------------------------- the animation controller

    /// <summary>Speed at which the figure leaves idle for a walk or strafe.</summary>
    public const float WalkAbove = 0.1f;

    /// <summary>
    /// Base layer: "Idle", "Walk", "StrafeL", "StrafeR" chosen by "currentSpeed", "moveX", "moveY"; "Run"
    /// while the "sprint" trigger keeps coming; "Roll" on "isroll" or "rolldepan"; "Hit", "Dead" for later.
    /// Layer 1 "Actions" (empty for now) is where the shot, throw and skill clips go.
    /// </summary>
    public static AnimatorController Controller(float rollDuration, bool dualGuns = false)
    {
        var c = new AnimatorController("player");
        c.AddParameter("sprint", AnimatorParameterType.Trigger)
            .AddParameter("currentSpeed", AnimatorParameterType.Float)
            .AddParameter("moveX", AnimatorParameterType.Float)
            .AddParameter("moveY", AnimatorParameterType.Float)
            .AddParameter("isroll", AnimatorParameterType.Bool)
            .AddParameter("rolldepan", AnimatorParameterType.Trigger)
            .AddParameter("walkshot", AnimatorParameterType.Bool)
            .AddParameter("shot", AnimatorParameterType.Trigger)
            .AddParameter("throw", AnimatorParameterType.Trigger)
            .AddParameter("skill", AnimatorParameterType.Trigger)
            .AddParameter("dead", AnimatorParameterType.Trigger)
            .AddParameter("hit", AnimatorParameterType.Trigger)
            .AddParameter("mental", AnimatorParameterType.Trigger)
            .AddParameter("shocked", AnimatorParameterType.Trigger)
            .AddParameter("trap", AnimatorParameterType.Trigger)
            .AddParameter("die", AnimatorParameterType.Trigger);

        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        l.AddState(new AnimatorState("Walk", 0.8f, loop: true) { Clip = HumanoidClips.Walk });
        l.AddState(new AnimatorState("StrafeL", 0.7f, loop: true) { Clip = StrafeL });
        l.AddState(new AnimatorState("StrafeR", 0.7f, loop: true) { Clip = StrafeR });
        l.AddState(new AnimatorState("Run", 0.55f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("Roll", rollDuration) { Clip = HumanoidClips.Roll });
        l.AddState(new AnimatorState("Hit", 0.4f) { Clip = HumanoidClips.Hit });
        l.AddState(new AnimatorState("Dead", 1.2f) { Clip = HumanoidClips.Die });
        // Caught in a trap: the clip frees the character at its end.
        l.AddState(new AnimatorState("Trapped", 1.5f) { Clip = HumanoidClips.Hit, Events = { new AnimationEvent(1f, "endTrapHit") } });

        var moving = new AnimatorCondition("currentSpeed", ConditionMode.Greater, WalkAbove);
        var still = new AnimatorCondition("currentSpeed", ConditionMode.Less, WalkAbove);
        var sprint = new AnimatorCondition("sprint", ConditionMode.If);
        var noSprint = new AnimatorCondition("sprint", ConditionMode.IfNot);

        l.AddTransition(new AnimatorTransition(null, "Dead", new AnimatorCondition("dead", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Dead", new AnimatorCondition("die", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Trapped", new AnimatorCondition("trap", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition(null, "Roll", new AnimatorCondition("isroll", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition(null, "Roll", new AnimatorCondition("rolldepan", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition(null, "Hit", new AnimatorCondition("hit", ConditionMode.If)) { Duration = 0.05f });

        foreach (var from in new[] { "Idle", "Walk", "StrafeL", "StrafeR" })
            l.AddTransition(new AnimatorTransition(from, "Run", sprint) { Duration = 0.15f });

        l.AddTransition(new AnimatorTransition("Idle", "StrafeR", moving, new AnimatorCondition("moveX", ConditionMode.Greater, 0.75f)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Idle", "StrafeL", moving, new AnimatorCondition("moveX", ConditionMode.Less, -0.75f)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Idle", "Walk", moving) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Walk", "Idle", still) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Walk", "StrafeR", new AnimatorCondition("moveX", ConditionMode.Greater, 0.75f)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Walk", "StrafeL", new AnimatorCondition("moveX", ConditionMode.Less, -0.75f)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("StrafeR", "Idle", still) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("StrafeR", "Walk", new AnimatorCondition("moveX", ConditionMode.Less, 0.6f)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("StrafeL", "Idle", still) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("StrafeL", "Walk", new AnimatorCondition("moveX", ConditionMode.Greater, -0.6f)) { Duration = 0.15f });

        // The sprint trigger is set at every physics step of a sprint and cleared by the first step without
        // one; the short exit time covers the frames between entering "Run" and the next physics step.
        l.AddTransition(new AnimatorTransition("Run", "Idle", noSprint, still) { HasExitTime = true, ExitTime = 0.1f, Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Run", "Walk", noSprint, moving) { HasExitTime = true, ExitTime = 0.1f, Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Run", "Walk", new AnimatorCondition("walkshot", ConditionMode.If)) { Duration = 0.15f });

        l.AddTransition(new AnimatorTransition("Roll", "Idle", new AnimatorCondition("isroll", ConditionMode.IfNot)) { HasExitTime = true, ExitTime = 1f, Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Hit", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Trapped", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.1f });

        AttackAnimations.Add(l, dualGuns);

        var actions = c.AddLayer("Actions");
        actions.AddState(new AnimatorState("Empty", 1f, loop: true));
        return c;
    }

    /// <summary>
    /// Packs a joint name and its angles in the order pitch, yaw, roll; angles left out are zero.
    /// </summary>
    static (string, Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) => (joint, new Vector3(pitch, yaw, roll));

    /// <summary>Side steps: the legs open and close, the gun arm stays up, the body turns a little toward the step.</summary>
    public static readonly PoseClip StrafeR = Strafe("strafeR", 1f);
    /// <summary>
    /// Only the spine's yaw changes sign, 10 to the right and -10 to the left; the leg and arm
    /// angles are the same in both clips.
    /// </summary>
    public static readonly PoseClip StrafeL = Strafe("strafeL", -1f);

    /// <summary>
    /// The first and last keys are identical, so the looping clip restarts without a jump. Between
    /// them the legs go from 16 outwards to 3 inwards and back, which makes one full side step per
    /// loop. A change to the first key must be repeated in the last.
    /// </summary>
    static PoseClip Strafe(string name, float side) => new PoseClip(name, Humanoid.Joints)
        .Key(0f, J(Humanoid.Spine, 4, 10 * side), J(Humanoid.LegL, -6, 0, -16), J(Humanoid.LegR, 6, 0, 16), J(Humanoid.ArmR, -55, 0, 6), J(Humanoid.ArmL, -35, 0, -10))
        .Key(0.5f, J(Humanoid.Spine, 4, 10 * side), J(Humanoid.LegL, 6, 0, 3), J(Humanoid.LegR, -6, 0, -3), J(Humanoid.ArmR, -58, 0, 6), J(Humanoid.ArmL, -38, 0, -10))
        .Key(1f, J(Humanoid.Spine, 4, 10 * side), J(Humanoid.LegL, -6, 0, -16), J(Humanoid.LegR, 6, 0, 16), J(Humanoid.ArmR, -55, 0, 6), J(Humanoid.ArmL, -35, 0, -10));
}
