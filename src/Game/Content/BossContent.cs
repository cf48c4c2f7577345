/*
 * Builds the trapper boss and its trap from engine components, primitive meshes, particle bursts
 * and pose clips, and registers both as templates of a world. The boss factory starts from an
 * EnemyKit walker, dresses its joints, then links the boss component, gun, charge box and markers
 * to one another. It fetches the trap and bullet templates by name, so both must be registered by
 * the time it runs. The two animator controllers are built once, on first use, and shared. Their
 * state names tie together the poses, the timed calls into MiniBoss and the wind-up markers, so a
 * state renamed in one place must be renamed in all.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Rigs;
using Breachline.Game.Bosses;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>
/// The bosses' templates. "Bosses/MiniBoss" is the trapper: a 2.6 m armoured humanoid (half as tall
/// again as the troopers) in rust and black with shoulder plates, a crested helmet and a rack of traps
/// on its back, tagged "MiniBoss" on the "enemy" layer, with its body, capsule, agent, health (the HUD's
/// boss bar shows it), its controller, the sight line and gun (<see cref="LineBeamBoss"/>, the 8-pellet
/// boss blast), the charge's trigger box and the wind-up markers: a red lane on the floor along the
/// charge, a swelling glow at the muzzle before each blast, and a yellow ring while it throws traps.
/// "Bosses/Trap" is its trap. <see cref="WriteBossState"/> writes the state file's "boss".
/// </summary>
public static class BossContent
{
    public const string MiniBossTemplate = "Bosses/MiniBoss";
    public const string TrapTemplate = "Bosses/Trap";
    public const string MiniBossName = "THE TRAPPER";

    /// <summary>
    /// Drives the capsule, the rig and the scale of the armour in Dress. The sight mount, the
    /// charge box and the hit burst are placed in absolute units, so a new height means moving
    /// those by hand.
    /// </summary>
    public const float Height = 2.6f;
    /// <summary>
    /// The capsule's radius. The agent's radius is a separate 0.6 in BuildMiniBoss, which leaves
    /// 0.05 between the body and what it steers around, and it does not follow a change here.
    /// </summary>
    public const float Radius = 0.55f;
    /// <summary>The gun's muzzle and sight (local): chest height of the troopers, so the blast meets the player.</summary>
    public static readonly Vector3 SightMount = new(0f, 1.25f, 0.75f);

    static readonly RigColors Colors = new(Color.FromHex(0xC8582A), Color.FromHex(0xB08060), Color.FromHex(0x3A3236), Color.FromHex(0xFF8A1A));
    static readonly Color Armour = Color.FromHex(0x55494E);
    static readonly Color Brass = Color.FromHex(0xD9A13A);
    /// <summary>
    /// Danger marks what hurts directly: the sight line, the charge lane, the shot flare and an
    /// open trap. Warn marks the throwing of traps and also tints the traps on the rack and the
    /// charge's hit burst.
    /// </summary>
    static readonly Color Danger = Color.FromHex(0xFF2A1A);
    static readonly Color Warn = Color.FromHex(0xFFD12A);

    public static void Register(World world)
    {
        world.Templates.Register(TrapTemplate, BuildTrap);
        // The lambda captures this world because the boss looks up other templates in it. The trap
        // needs nothing from the world, so its builder is passed as it is.
        world.Templates.Register(MiniBossTemplate, () => BuildMiniBoss(world));
        StateReport.Of(world).Add(WriteBossState);
    }

    /// <summary>"boss" of the state file while a boss exists: <c>name</c>, <c>hp</c>, <c>maxHp</c>, <c>dead</c>.</summary>
    public static void WriteBossState(World world, System.Text.Json.Nodes.JsonObject state)
    {
        // The values come from the live component, not from this class's constants, so the report
        // follows whatever name and health the boss has at that moment. With no boss in the world
        // the method returns before writing, and the "boss" key is simply absent.
        var boss = world.FindObjectOfType<EnemyAIBoss>();
        if (!boss.Exists()) return;
        var health = boss.cekstatus;
        state["boss"] = new System.Text.Json.Nodes.JsonObject
        {
            ["name"] = boss.displayName,
            ["hp"] = health.Exists() ? Math.Round(Math.Max(0f, health.currenthp), 2) : 0,
            ["maxHp"] = health.Exists() ? Math.Round(health.maxhp, 2) : 0,
            ["dead"] = boss.IsDead,
        };
    }

    // ---------------------------------------------------------------- the trapper

    static GameObject BuildMiniBoss(World world)
    {
        // Height is passed twice, as the capsule's height and as the rig's, so the visible body
        // and the collision shape stay the same size.
        var parts = EnemyKit.Walker("MiniBoss", new WalkerShape(Mass: 260f, Radius: Radius, Height: Height, AgentRadius: 0.6f, RigHeight: Height),
            Colors, Controller.Value, audioGroup: "SFX");
        var root = parts.Root;
        root.Tag = "MiniBoss";
        Dress(root);
        var eg = EnemyKit.Health(parts, "boss", 1400f, fx: EnemyKit.Effects(root, 1.6f, 1.5f));
        eg.knockForce = 0f; // too heavy to be shoved

        var boss = root.AddComponent<MiniBoss>();
        boss.displayName = MiniBossName;
        boss.canRotate = true;
        boss.chaseDistance = 5f;
        boss.evadeDistance = 3f;
        boss.maxDistance = 15f;
        boss.chaseSpeed = 4.2f;
        boss.evadeSpeed = 4f;
        boss.normalSpeed = 3f;
        boss.rotateSpeed = 4f;
        // Also sets the length of the red lane built further down, so this must be assigned before
        // the lane is made. Changing it keeps the warning and the charge in step.
        boss.chargeDistance = 7f;
        boss.chargeAccel = 9f;
        boss.chargeDamage = 12f;
        boss.trapPref = world.Templates.Get(TrapTemplate);

        // The box spans 0.4 to 2.0 in height and -0.45 to 1.15 along the facing, and at 0.75 to
        // each side it is wider than the 0.55 capsule, so it reaches past the body in front. It is
        // a trigger, so it reports contact without pushing, and it starts disabled so that merely
        // walking into the player does not count as a charge.
        var charge = root.AddComponent<BoxCollider>();
        charge.IsTrigger = true;
        charge.Center = new Vector3(0f, 1.2f, 0.35f);
        charge.Size = new Vector3(1.5f, 1.6f, 1.6f);
        charge.Enabled = false;
        boss.chargeCollider = charge;
        boss.collideFX = Burst(root, "ChargeHit", new Vector3(0f, 1.2f, 0.9f), Warn, 36);

        // Sight line, gun, muzzle and flare all hang from this one object, so moving or turning it
        // carries them together. The muzzle flash is the exception: it is parented to the root at
        // the same mount.
        var sight = EnemyKit.Child("Sight", root.Transform, SightMount);
        var line = sight.AddComponent<LineRenderer>();
        line.Width = 0.05f;
        // Local space makes the line turn with the sight instead of staying at fixed world points.
        line.UseWorldSpace = false;
        line.StartColor = Danger.WithAlpha(0.75f);
        line.EndColor = Danger.WithAlpha(0f);
        var gun = sight.AddComponent<LineBeamBoss>();
        gun.maxLength = 16f;
        // The weapon type and the bullet template are both chosen by the string "shotgunBoss".
        // Change them together, or the gun's type and its projectile no longer belong to the same
        // weapon.
        gun.typeweapon = "shotgunBoss";
        gun.projectilePrefab = world.Templates.Get(WeaponContent.BulletTemplate("shotgunBoss"));
        gun.projectileSpawnPoint = EnemyKit.Child("Muzzle", sight.Transform, new Vector3(0f, 0f, 0.1f)).Transform;
        gun.muzzleEnemy = Burst(root, "MuzzleFlash", SightMount, new Color(1f, 0.75f, 0.3f), 16).GameObject;
        // Gun and boss hold references to each other: this one lets the gun reach its owner, and
        // ceknembak below lets the boss reach its gun. Both have to be set.
        gun.enemyAI = boss;
        var gunAudio = sight.AddComponent<AudioSource>();
        gunAudio.PlayOnAwake = false;
        gunAudio.OutputGroup = "SFX";
        gunAudio.Volume = 0.7f;
        gun.audioSource = gunAudio;
        gun.shotSFX = StockSounds.Get(StockSounds.ShotEnemy);
        boss.ceknembak = gun;

        // The wind-ups: each attack shows before it lands.
        // The lane grows out from the boss's feet to the charge's length over the wind-up.
        var lane = EnemyKit.Child("ChargeLane", root.Transform, new Vector3(0f, 0.03f, 0.5f));
        // The strip's centre lies half its length ahead of the lane object, so scaling the lane
        // stretches it forward from its near end instead of outward from the middle. With a charge
        // of 7 the strip runs from 0.5 to 7.5 in front of the boss. The marker is therefore given
        // the lane, not the strip that Glow returns.
        Glow(lane, "Strip", new Vector3(0f, 0f, boss.chargeDistance / 2f), new Vector3(1.3f, 0.02f, boss.chargeDistance), Danger, Primitives.Box);
        Marker(root, parts.Animator, lane, growFrom: 0.2f, "ChargeWindup");
        var flare = Glow(sight, "ShotFlare", new Vector3(0f, 0f, 0.25f), new Vector3(0.7f), Danger, Primitives.Sphere);
        Marker(root, parts.Animator, flare, growFrom: 0.3f, "ShotWindup");
        var ring = Glow(root, "TrapRing", new Vector3(0f, 0.04f, 0f), new Vector3(3.2f, 0.02f, 3.2f), Warn, Primitives.Cylinder);
        // "Skill" is the controller state in which the traps are thrown. The ring starts at 0.6 of
        // its size, against 0.2 for the lane and 0.3 for the flare.
        Marker(root, parts.Animator, ring, growFrom: 0.6f, "Skill");

        // The lighter flash: a whole model flashing red would hide the wind-up poses under a stream of hits.
        EnemyKit.Feedback(root, wholeModel: false);
        return root;
    }

    /// <summary>Armour over the rig: shoulder plates, a crest, a belt and a rack of traps on the back.</summary>
    static void Dress(GameObject root)
    {
        // The paths follow the rig's joint hierarchy. If a joint is not found, its pieces are
        // skipped without an error, so a renamed joint shows up only as missing armour.
        var spine = root.Transform.Find("root/hips/spine");
        var head = root.Transform.Find("root/hips/spine/head");
        // Offsets and sizes below are written for a figure 1.8 tall and scaled up from there: 2.6
        // / 1.8 is about 1.44, so a shoulder plate at 0.36 ends up about 0.52 from the centre
        // line.
        float s = Height / 1.8f;
        if (spine is not null)
        {
            Piece(spine, "PlateL", new Vector3(-0.36f * s, 0.62f * s, 0f), new Vector3(0.34f, 0.16f, 0.4f) * s, Armour, Primitives.Box);
            Piece(spine, "PlateR", new Vector3(0.36f * s, 0.62f * s, 0f), new Vector3(0.34f, 0.16f, 0.4f) * s, Armour, Primitives.Box);
            Piece(spine, "Chest", new Vector3(0f, 0.38f * s, 0.15f * s), new Vector3(0.42f, 0.36f, 0.06f) * s, Armour, Primitives.Box);
            Piece(spine, "Belt", new Vector3(0f, 0.04f * s, 0f), new Vector3(0.54f, 0.08f, 0.32f) * s, Brass, Primitives.Box);
            Piece(spine, "Rack", new Vector3(0f, 0.42f * s, -0.2f * s), new Vector3(0.44f, 0.5f, 0.12f) * s, Armour, Primitives.Box);
            // The index is shifted by one to centre the row: i = 0, 1, 2 gives x = -0.15, 0, 0.15
            // before scaling. The rack's rear face is at -0.2 - 0.06 = -0.26, so traps centred at
            // -0.28 sit on the outside of it.
            for (int i = 0; i < 3; i++)
                Piece(spine, "RackTrap" + i, new Vector3((i - 1) * 0.15f * s, 0.42f * s, -0.28f * s), new Vector3(0.13f, 0.13f, 0.04f) * s, Warn, Primitives.Cylinder);
        }
        if (head is not null)
        {
            Piece(head, "Helmet", new Vector3(0f, 0.2f * s, 0f), new Vector3(0.34f, 0.18f, 0.36f) * s, Armour, Primitives.Box);
            Piece(head, "Crest", new Vector3(0f, 0.33f * s, -0.02f * s), new Vector3(0.05f, 0.12f, 0.34f) * s, Colors.Accent, Primitives.Box);
        }
    }

    /// <summary>
    /// Parents a mesh to a joint, so the piece moves with the pose. The size goes on the piece's
    /// own transform and does not affect the joint or its other children.
    /// </summary>
    static void Piece(Transform parent, string name, Vector3 local, Vector3 size, Color color, Mesh mesh)
    {
        var go = EnemyKit.Child(name, parent, local);
        go.Transform.LocalScale = size;
        MeshRenderer.Add(go, mesh, color, "boss_" + name);
    }

    /// <summary>
    /// Makes a translucent shape that ignores scene lighting and emits its own colour, so a warning
    /// reads equally well in dark places. The object is returned so that it can be handed to
    /// Marker.
    /// </summary>
    static GameObject Glow(GameObject parent, string name, Vector3 local, Vector3 size, Color color, Mesh mesh)
    {
        var go = EnemyKit.Child(name, parent.Transform, local);
        go.Transform.LocalScale = size;
        var r = MeshRenderer.Add(go, mesh, color.WithAlpha(0.8f), "boss_" + name);
        r.Material!.Unlit = true;
        r.Material.EmissionColor = color;
        r.Material.EmissionIntensity = 1f;
        return go;
    }

    /// <summary>
    /// Adds one WindUpMarker to the root per call, so the boss ends up with three, each with its
    /// own shape. The state names must match those in Controller exactly, since nothing checks the
    /// strings at compile time.
    /// </summary>
    static void Marker(GameObject root, Animator animator, GameObject marker, float growFrom, params string[] states)
    {
        var m = root.AddComponent<WindUpMarker>();
        m.animator = animator;
        m.marker = marker;
        m.states = states;
        m.growFrom = growFrom;
    }

    /// <summary>
    /// Makes a one-shot effect: the steady rate is zero, so the particles come from a single burst
    /// at time 0, and nothing shows until the system is played by whoever holds it. Particles live
    /// 0.1 to 0.35 s at speeds of 2 to 5, so at constant speed the farthest gets 1.75 from its
    /// origin.
    /// </summary>
    static ParticleSystem Burst(GameObject root, string name, Vector3 local, Color color, int count)
    {
        var go = EnemyKit.Child(name, root.Transform, local);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.12f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetimeMin = 0.1f;
        ps.StartLifetimeMax = 0.35f;
        ps.StartSpeedMin = 2f;
        ps.StartSpeedMax = 5f;
        ps.StartSize = 0.2f;
        ps.StartColor = color;
        ps.ShapeAngle = 60f;
        // Must be at least the burst's count or part of the burst would be dropped. The spare 8
        // gives a limit of 44 for a burst of 36.
        ps.MaxParticles = count + 8;
        return ps;
    }

    // ---------------------------------------------------------------- the trap

    static GameObject BuildTrap()
    {
        var root = new GameObject("Trap") { Tag = "Trap" };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 4f;
        body.UseGravity = true;
        // Keeps a thrown trap flat, so it does not tumble and land on its teeth.
        body.FreezeRotation = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 0.2f, 0.9f);
        // The collider starts disabled, so a fresh trap touches nothing until it is switched on.
        box.Enabled = false;
        var plate = EnemyKit.Child("Plate", root.Transform, Vector3.Zero);
        plate.Transform.LocalScale = new Vector3(0.9f, 0.08f, 0.9f);
        MeshRenderer.Add(plate, Primitives.Cylinder, Armour, "trap_plate");
        for (int i = 0; i < 6; i++)
        {
            // Six teeth at 60 degree steps form a full circle of radius 0.36, inside the plate's
            // 0.45 edge. Tooth 0 is at (0, 0.36) in x and z, tooth 1 at about (0.31, 0.18).
            float a = i * 60f * MathUtil.Deg2Rad;
            var tooth = EnemyKit.Child("Tooth" + i, root.Transform, new Vector3(0.36f * MathF.Sin(a), 0.1f, 0.36f * MathF.Cos(a)));
            tooth.Transform.LocalScale = new Vector3(0.1f, 0.16f, 0.1f);
            MeshRenderer.Add(tooth, Primitives.Box, Brass, "trap_tooth");
        }
        var armed = EnemyKit.Child("Armed", root.Transform, new Vector3(0f, 0.06f, 0f));
        armed.Transform.LocalScale = new Vector3(0.7f, 0.05f, 0.7f);
        var ar = MeshRenderer.Add(armed, Primitives.Cylinder, Danger, "trap_armed");
        ar.Material!.Unlit = true;
        ar.Material.EmissionColor = Danger;
        ar.Material.EmissionIntensity = 1f;
        var anim = root.AddComponent<Animator>();
        anim.Controller = TrapController.Value;
        var gone = Burst(root, "Vanish", new Vector3(0f, 0.2f, 0f), Brass, 20);
        var trap = root.AddComponent<Trap>();
        // Setup hands over the animator and the vanish burst, so both have to exist before this
        // call.
        trap.Setup(anim, gone);
        var m = root.AddComponent<WindUpMarker>();
        m.animator = anim;
        m.marker = armed;
        // Ties the red disc to the trap's "Open" state. It pulses instead of growing, because it
        // shows a lasting condition and not a countdown, which is why Marker is not used here.
        m.states = ["Open"];
        m.pulseRate = 2f;
        m.pulseAmount = 0.15f;
        return root;
    }

    /// <summary>The trap: "Closed", "Open" on the trigger "isOpen", "Shut" while the bool "isHit" is set.</summary>
    static readonly Lazy<AnimatorController> TrapController = new(() =>
    {
        var c = new AnimatorController("Trap")
            .AddParameter("isOpen", AnimatorParameterType.Trigger)
            .AddParameter("isHit", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Closed", 1f, loop: true));
        l.AddState(new AnimatorState("Open", 1f, loop: true));
        l.AddState(new AnimatorState("Shut", 1f, loop: true));
        // Opening works only from "Closed", while "Shut" has no source state and can be entered
        // from either. After "isHit" clears, the trap goes back to "Closed" and needs a new
        // "isOpen" trigger to open again. The durations are zero because the states carry no poses
        // to blend.
        l.AddTransition(new AnimatorTransition("Closed", "Open", new AnimatorCondition("isOpen", ConditionMode.If)) { Duration = 0f });
        l.AddTransition(new AnimatorTransition(null, "Shut", new AnimatorCondition("isHit", ConditionMode.If)) { Duration = 0f });
        l.AddTransition(new AnimatorTransition("Shut", "Closed", new AnimatorCondition("isHit", ConditionMode.IfNot)) { Duration = 0f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- the trapper's controller

    static (string, Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) => (joint, new Vector3(pitch, yaw, roll));

    /// <summary>The gun arm comes up slowly, holds on the player, kicks at the blast and comes down.</summary>
    static readonly PoseClip ShotClip = new PoseClip("boss-shot", Humanoid.Joints)
        .Key(0f, J(Humanoid.ArmR, -10), J(Humanoid.ArmL, 0, 0, -10))
        .Key(0.45f, J(Humanoid.ArmR, -90), J(Humanoid.ArmL, -70, 0, 25), J(Humanoid.Spine, 6))
        .Key(0.58f, J(Humanoid.ArmR, -92), J(Humanoid.ArmL, -72, 0, 25), J(Humanoid.Spine, 8))
        .Key(0.66f, J(Humanoid.ArmR, -120), J(Humanoid.ArmL, -90, 0, 25), J(Humanoid.Spine, -10))
        .Key(1f, J(Humanoid.ArmR, -10), J(Humanoid.ArmL, 0, 0, -10));

    /// <summary>Crouched low, leaning into the charge, arms swept back, one foot scraping.</summary>
    static readonly PoseClip ChargeWindupClip = new PoseClip("boss-charge-windup", Humanoid.Joints)
        .Key(0f)
        .Key(0.3f, J(Humanoid.Spine, 35), J(Humanoid.Head, -25), J(Humanoid.ArmL, 50, 0, -20), J(Humanoid.ArmR, 50, 0, 20), J(Humanoid.LegL, -35), J(Humanoid.LegR, 25))
        .Key(0.6f, J(Humanoid.Spine, 40), J(Humanoid.Head, -30), J(Humanoid.ArmL, 60, 0, -25), J(Humanoid.ArmR, 60, 0, 25), J(Humanoid.LegL, -35), J(Humanoid.LegR, 45))
        .Key(1f, J(Humanoid.Spine, 40), J(Humanoid.Head, -30), J(Humanoid.ArmL, 60, 0, -25), J(Humanoid.ArmR, 60, 0, 25), J(Humanoid.LegL, -35), J(Humanoid.LegR, 25));

    /// <summary>
    /// The first and last keys are equal, so the loop closes without a jump, and the middle key
    /// swaps the legs. At 0.45 s a cycle, each stride takes 0.225 s.
    /// </summary>
    static readonly PoseClip ChargeRunClip = new PoseClip("boss-charge-run", Humanoid.Joints)
        .Key(0f, J(Humanoid.Spine, 35), J(Humanoid.LegL, -60), J(Humanoid.LegR, 50), J(Humanoid.ArmL, 40), J(Humanoid.ArmR, 40))
        .Key(0.5f, J(Humanoid.Spine, 35), J(Humanoid.LegL, 50), J(Humanoid.LegR, -60), J(Humanoid.ArmL, 40), J(Humanoid.ArmR, 40))
        .Key(1f, J(Humanoid.Spine, 35), J(Humanoid.LegL, -60), J(Humanoid.LegR, 50), J(Humanoid.ArmL, 40), J(Humanoid.ArmR, 40));

    /// <summary>
    /// Starts at the same 35 degree lean that the charge run holds, so the blend out of the run
    /// does not snap, then rears back to -15 as the boss brakes.
    /// </summary>
    static readonly PoseClip StopClip = new PoseClip("boss-stop", Humanoid.Joints)
        .Key(0f, J(Humanoid.Spine, 35))
        .Key(0.3f, J(Humanoid.Spine, -15), J(Humanoid.Head, 10), J(Humanoid.ArmL, -30, 0, -40), J(Humanoid.ArmR, -30, 0, 40), J(Humanoid.LegL, -30))
        .Key(1f);

    /// <summary>Both arms overhead, then three throws, one each way.</summary>
    static readonly PoseClip SkillClip = new PoseClip("boss-skill", Humanoid.Joints)
        .Key(0f)
        .Key(0.25f, J(Humanoid.ArmL, -170, 0, -10), J(Humanoid.ArmR, -170, 0, 10), J(Humanoid.Spine, -12))
        .Key(0.35f, J(Humanoid.ArmR, -60), J(Humanoid.ArmL, -170, 0, -10), J(Humanoid.Spine, 15))
        .Key(0.45f, J(Humanoid.ArmR, -170, 0, 10), J(Humanoid.ArmL, -170, 0, -10), J(Humanoid.Spine, -8))
        .Key(0.55f, J(Humanoid.ArmL, -60), J(Humanoid.ArmR, -170, 0, 10), J(Humanoid.Spine, 15))
        .Key(0.65f, J(Humanoid.ArmR, -170, 0, 10), J(Humanoid.ArmL, -170, 0, -10), J(Humanoid.Spine, -8))
        .Key(0.75f, J(Humanoid.ArmR, -60), J(Humanoid.ArmL, -60), J(Humanoid.Spine, 18))
        .Key(1f);

    /// <summary>Head back, shoulders shaking, hands on the belt.</summary>
    static readonly PoseClip LaughClip = new PoseClip("boss-laugh", Humanoid.Joints)
        .Key(0f)
        .Key(0.15f, J(Humanoid.Spine, -18), J(Humanoid.Head, -30), J(Humanoid.ArmL, 20, 0, -35), J(Humanoid.ArmR, 20, 0, 35))
        .Key(0.3f, J(Humanoid.Spine, -12), J(Humanoid.Head, -20), J(Humanoid.ArmL, 20, 0, -35), J(Humanoid.ArmR, 20, 0, 35))
        .Key(0.45f, J(Humanoid.Spine, -18), J(Humanoid.Head, -30), J(Humanoid.ArmL, 20, 0, -35), J(Humanoid.ArmR, 20, 0, 35))
        .Key(0.6f, J(Humanoid.Spine, -12), J(Humanoid.Head, -20), J(Humanoid.ArmL, 20, 0, -35), J(Humanoid.ArmR, 20, 0, 35))
        .Key(0.8f, J(Humanoid.Spine, -18), J(Humanoid.Head, -30), J(Humanoid.ArmL, 20, 0, -35), J(Humanoid.ArmR, 20, 0, 35))
        .Key(1f);

    /// <summary>
    /// The gun arm stays at -70 through both middle keys while the legs trade places, so the gun
    /// remains raised during the hop.
    /// </summary>
    static readonly PoseClip EvadeClip = new PoseClip("boss-evade", Humanoid.Joints)
        .Key(0f)
        .Key(0.3f, J(Humanoid.Spine, -12), J(Humanoid.LegL, -30), J(Humanoid.LegR, 20), J(Humanoid.ArmR, -70))
        .Key(0.7f, J(Humanoid.Spine, -8), J(Humanoid.LegL, 20), J(Humanoid.LegR, -30), J(Humanoid.ArmR, -70))
        .Key(1f);

    /// <summary>
    /// The trapper's states. Idle and Run by "speed"; "shot" → ShotWindup (1.2 s: the blast at 0.6,
    /// the end at 0.95); "charge" → ChargeWindup (1 s, the run begins at its end) → Charging on
    /// "isCharging" → Stopping on "stopCharging" (0.8 s, the end at its end); "skill" → Skill (2 s: three
    /// throws at 0.35, 0.55, 0.75, the end at 0.95); "laugh" → Laugh (1.5 s); "evade" hops back; "knock"
    /// lies down for the 3 s of the knock-down; "dead" falls.
    /// </summary>
    public static readonly Lazy<AnimatorController> Controller = new(() =>
    {
        var c = new AnimatorController("boss-trapper");
        c.AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("walk", AnimatorParameterType.Bool)
            .AddParameter("idle", AnimatorParameterType.Bool)
            .AddParameter("skill", AnimatorParameterType.Bool)
            .AddParameter("evade", AnimatorParameterType.Trigger)
            .AddParameter("shot", AnimatorParameterType.Trigger)
            .AddParameter("knock", AnimatorParameterType.Trigger)
            .AddParameter("charge", AnimatorParameterType.Trigger)
            .AddParameter("isCharging", AnimatorParameterType.Trigger)
            .AddParameter("stopCharging", AnimatorParameterType.Trigger)
            .AddParameter("laugh", AnimatorParameterType.Trigger)
            .AddParameter("dead", AnimatorParameterType.Trigger);
        // Event times are fractions of the state's length, on the same scale as the clip keys. The
        // blast at 0.6 of 1.2 s comes after 0.72 s, between the aiming key at 0.58 and the kick at
        // 0.66. Changing a length moves pose and event together, but changing a key means checking
        // the event beside it.
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        l.AddState(new AnimatorState("Run", 0.8f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("ShotWindup", 1.2f)
        {
            Clip = ShotClip,
            Events = { new AnimationEvent(0.6f, nameof(MiniBoss.startShotProjectile)), new AnimationEvent(0.95f, nameof(MiniBoss.endShotgun)) },
        });
        // The event sits at 0.98, just before the end. This state has no timed exit: it holds its
        // last pose until "isCharging" or "stopCharging" arrives.
        l.AddState(new AnimatorState("ChargeWindup", 1f) { Clip = ChargeWindupClip, Events = { new AnimationEvent(0.98f, nameof(MiniBoss.ChargeMove)) } });
        l.AddState(new AnimatorState("Charging", 0.45f, loop: true) { Clip = ChargeRunClip });
        l.AddState(new AnimatorState("Stopping", 0.8f) { Clip = StopClip, Events = { new AnimationEvent(0.98f, nameof(MiniBoss.EndCharge)) } });
        // The three throws fall on the keys where an arm comes down, 0.7, 1.1 and 1.5 s into the
        // state, and EndSkill follows at 1.9 s. Moving a key in SkillClip means moving its event
        // too.
        l.AddState(new AnimatorState("Skill", 2f)
        {
            Clip = SkillClip,
            Events =
            {
                new AnimationEvent(0.35f, nameof(MiniBoss.FireTrap)), new AnimationEvent(0.55f, nameof(MiniBoss.FireTrap)),
                new AnimationEvent(0.75f, nameof(MiniBoss.FireTrap)), new AnimationEvent(0.95f, nameof(MiniBoss.EndSkill)),
            },
        });
        l.AddState(new AnimatorState("Laugh", 1.5f) { Clip = LaughClip, Events = { new AnimationEvent(0.98f, nameof(MiniBoss.endLaugh)) } });
        l.AddState(new AnimatorState("Evade", 0.6f) { Clip = EvadeClip });
        l.AddState(new AnimatorState("Knocked", 3f) { Clip = EnemyKit.KnockedClip("boss-knocked") });
        l.AddState(new AnimatorState("Dead", 1.4f) { Clip = HumanoidClips.Die });

        // A null source lets these six start from any state, so an attack, a knock-down or death
        // can interrupt whatever is playing.
        l.AddTransition(new AnimatorTransition(null, "Dead", new AnimatorCondition("dead", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Knocked", new AnimatorCondition("knock", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Laugh", new AnimatorCondition("laugh", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "ChargeWindup", new AnimatorCondition("charge", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "ShotWindup", new AnimatorCondition("shot", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Evade", new AnimatorCondition("evade", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("ChargeWindup", "Charging", new AnimatorCondition("isCharging", ConditionMode.If)) { Duration = 0.05f });
        // Lets a charge be called off during the wind-up. It still passes through "Stopping",
        // whose event calls EndCharge, so a cancelled charge ends the same way as a completed one.
        l.AddTransition(new AnimatorTransition("ChargeWindup", "Stopping", new AnimatorCondition("stopCharging", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition("Charging", "Stopping", new AnimatorCondition("stopCharging", ConditionMode.If)) { Duration = 0.05f });
        // "skill" is a bool and is read only in "Idle" and "Run", so if it is set during a shot it
        // waits until the shot has returned to "Idle". The state also ends only when the bool is
        // cleared. As long as it stays set, the boss remains in "Skill".
        l.AddTransition(new AnimatorTransition("Idle", "Skill", new AnimatorCondition("skill", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Run", "Skill", new AnimatorCondition("skill", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Skill", "Idle", new AnimatorCondition("skill", ConditionMode.IfNot)) { Duration = 0.15f });
        // These states return by themselves when the clip has played through. The exit at 1 comes
        // after their last events, at 0.95 or 0.98, so the closing call is made before the state
        // is left.
        l.AddTransition(new AnimatorTransition("Stopping", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("ShotWindup", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Laugh", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Evade", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Knocked", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        // The two thresholds differ so that a speed hovering near one value does not make the boss
        // flicker between poses: at 0.4 it keeps whichever of "Idle" and "Run" it is already in.
        l.AddTransition(new AnimatorTransition("Idle", "Run", new AnimatorCondition("speed", ConditionMode.Greater, 0.5f)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Run", "Idle", new AnimatorCondition("speed", ConditionMode.Less, 0.3f)) { Duration = 0.2f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
