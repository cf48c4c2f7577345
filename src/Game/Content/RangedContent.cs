/*
 * Builds the gunner and the shotgunner as templates and holds the one animator controller both
 * use. Register stores a factory per template name; each factory calls Build with its own AI type,
 * colours and numbers, and Spawn then asks EnemyKit for an instance by that name, so Register has
 * to come first. Build works from the body to the AI to the gun, because gun and AI hold
 * references to each other and the gun also needs the body's animator. The pose clips feed the
 * controller, whose states are driven purely by parameters set elsewhere.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Rigs;
using Breachline.Game.Enemies;
using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>
/// The two ranged enemies: the gunner ("Enemies/Gunner", <see cref="RangedEnemyAI"/> with a pistol) and the
/// shotgunner ("Enemies/Shotgunner", <see cref="ShotgunEnemyAI"/> with an 8-pellet shotgun). Each is a
/// humanoid on the "enemy" layer with a body, a capsule, a navigation agent, its health, its controller
/// ("run", "Evade", "shotx", "Knocked", the deaths) and a gun object at chest height that carries the
/// <see cref="LineBeam"/>, its sight line, the muzzle, the muzzle flash and the gun's sounds.
/// </summary>
public static class RangedContent
{
    public const string GunnerTemplate = "Enemies/Gunner";
    public const string ShotgunnerTemplate = "Enemies/Shotgunner";

    static readonly RigColors GunnerColors = new(Color.FromHex(0x3F8C5B), Color.FromHex(0xC49A74), Color.FromHex(0x263B2E), Color.FromHex(0xFFB020));
    static readonly RigColors ShotgunnerColors = new(Color.FromHex(0x8C6A3F), Color.FromHex(0xC49A74), Color.FromHex(0x3B3026), Color.FromHex(0xFF5030));

    /// <summary>Where the gun sits on the body (local): chest height, right side, ahead of the capsule.</summary>
    public static readonly Vector3 GunMount = new(0.22f, 1.25f, 0.45f);

    /// <summary>
    /// The factories capture this world and look things up in it when they run, not when they are
    /// registered. Both enemies share Build, so only what differs is passed here: the shotgunner
    /// gets a lower fireRate and projectileSpeed and shorter distances than the gunner.
    /// </summary>
    public static void Register(World world)
    {
        world.Templates.Register(GunnerTemplate, () => Build<RangedEnemyAI>(world, "Gunner", GunnerColors, "pistol",
            fireRate: 1f, projectileSpeed: 9f, chaseDistance: 7f, evadeDistance: 3.5f, sight: Color.FromHex(0xFF3030)));
        world.Templates.Register(ShotgunnerTemplate, () => Build<ShotgunEnemyAI>(world, "Shotgunner", ShotgunnerColors, "shotgun",
            fireRate: 0.6f, projectileSpeed: 8f, chaseDistance: 5f, evadeDistance: 3f, sight: Color.FromHex(0xFF8A20)));
    }

    /// <summary>Places a ranged enemy of that template with its patrol (nothing when the template is missing).</summary>
    public static RangedEnemyBase? Spawn(World world, string template, Vector3 position, float yaw, params Vector3[] route) =>
        EnemyKit.Spawn<RangedEnemyBase>(world, template, position, yaw, route);

    /// <summary>
    /// The constraint to RangedEnemyBase lets the shared distance, speed and weapon fields be
    /// written without knowing the concrete AI. The weapon string is used twice, for the gun's
    /// setup and for its bullet template, so a new weapon name must be known to both.
    /// </summary>
    static GameObject Build<TAi>(World world, string name, RigColors colors, string weapon,
        float fireRate, float projectileSpeed, float chaseDistance, float evadeDistance, Color sight)
        where TAi : RangedEnemyBase, new()
    {
        var parts = EnemyKit.Walker(name, EnemyKit.Trooper,
            colors, Controller.Value, audioGroup: "SFX");
        var root = parts.Root;
        var anim = parts.Animator;
        EnemyKit.Health(parts, "range", 60f, fx: EnemyKit.Effects(root, 1.25f), bar: EnemyKit.Bar(root, EnemyKit.Trooper.Height));
        root.AddComponent<EnemyHealthLink>();

        var ai = root.AddComponent<TAi>();
        // For both enemies the distances rise in the order evade, chase, detection, max: 3.5, 7,
        // 12, 16 for the gunner and 3, 5, 12, 16 for the shotgunner. Keep that order when tuning.
        ai.chaseDistance = chaseDistance;
        ai.evadeDistance = evadeDistance;
        ai.detectionRadius = 12f;
        ai.maxDistance = 16f;
        ai.chaseSpeed = 4.5f;
        ai.evadeSpeed = 4f;
        ai.normalSpeed = 1.8f;

        var gunGo = EnemyKit.Child("Gun", root.Transform, GunMount);
        var line = gunGo.AddComponent<LineRenderer>();
        line.Width = 0.03f;
        // Local points make the sight line follow the gun as the body moves and turns, with no
        // need to rewrite them.
        line.UseWorldSpace = false;
        var gun = gunGo.AddComponent<LineBeam>();
        // Four points along the gun's forward; the gun stretches them to its range at start.
        gun.Setup(weapon, linePoints: [Vector3.Zero, new Vector3(0, 0, 1f / 3f), new Vector3(0, 0, 2f / 3f), Vector3.UnitZ]);
        // The line points are fractions of the range, so with a range of 30 they land at 0, 10, 20
        // and 30 along the gun's forward.
        gun.maxLength = 30f;
        gun.requireRaycastHit = true;
        gun.fireRate = fireRate;
        gun.projectileSpeed = projectileSpeed;
        gun.maxAmmo = 3;
        gun.reloadTime = 2f;
        // One half of a two-way link; the other half is set below, once the gun is fully
        // configured.
        gun.enemyAI = ai;
        gun.anim = anim;
        // The sight fades out towards its end: bright at the muzzle, gone at full range.
        gun.sourceGradient = new LineGradient().SetKeys(
            [(sight, 0f), (sight, 0.5f), (sight.WithAlpha(1f), 1f)],
            [(0.9f, 0f), (0.5f, 0.4f), (0f, 1f)]);
        // The lookup runs inside the factory, so the weapon's bullet template has to be registered
        // by the time the factory is called.
        gun.projectilePrefab = world.Templates.Get(WeaponContent.BulletTemplate(weapon));
        // A child of the gun, so shots start where the gun points: GunMount plus 0.1 forward, or
        // (0.22, 1.25, 0.55) on the body.
        var muzzle = EnemyKit.Child("Muzzle", gunGo.Transform, new Vector3(0, 0, 0.1f));
        gun.projectileSpawnPoint = muzzle.Transform;
        gun.muzzleEnemy = MuzzleFlash(root, sight);
        var gunAudio = gunGo.AddComponent<AudioSource>();
        gunAudio.PlayOnAwake = false;
        gunAudio.OutputGroup = "SFX";
        gunAudio.Volume = 0.5f;
        gun.audioSource = gunAudio;
        gun.shotSFX = StockSounds.Get(StockSounds.ShotEnemy);
        gun.reloadSFX = StockSounds.Get(StockSounds.UiClick);
        gun.Enabled = false; // the behaviour raises the gun
        ai.rangedWeapon = gun;
        EnemyKit.Feedback(root);
        return root;
    }

    /// <summary>
    /// Makes a one-shot puff that stays silent until it is played. With a zero emission rate, the
    /// particles come solely from the burst of 10 at time 0, and the last is gone after 0.14 s. The
    /// cap of 20 leaves room for two overlapping bursts. It hangs on the body at the gun's mount,
    /// not on the gun object.
    /// </summary>
    static GameObject MuzzleFlash(GameObject root, Color color)
    {
        var go = EnemyKit.Child("MuzzleFlash", root.Transform, GunMount);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.08f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 10)];
        ps.StartLifetimeMin = 0.05f;
        ps.StartLifetimeMax = 0.14f;
        ps.StartSpeedMin = 1.5f;
        ps.StartSpeedMax = 4f;
        ps.StartSize = 0.16f;
        ps.StartColor = new Color(1f, 0.85f, 0.4f);
        ps.ShapeAngle = 25f;
        ps.MaxParticles = 20;
        return go;
    }

    /// <summary>A hop back with the gun kept up.</summary>
    static readonly PoseClip EvadeClip = new PoseClip("evade", Humanoid.Joints)
        .Key(0f, (Humanoid.ArmR, new Vector3(-80, 0, 0)), (Humanoid.ArmL, new Vector3(-70, 0, 20)))
        .Key(0.3f, (Humanoid.Spine, new Vector3(-12, 0, 0)), (Humanoid.LegL, new Vector3(-30, 0, 0)), (Humanoid.LegR, new Vector3(20, 0, 0)),
            (Humanoid.ArmR, new Vector3(-85, 0, 0)), (Humanoid.ArmL, new Vector3(-75, 0, 20)))
        .Key(0.7f, (Humanoid.Spine, new Vector3(-8, 0, 0)), (Humanoid.LegL, new Vector3(20, 0, 0)), (Humanoid.LegR, new Vector3(-30, 0, 0)),
            (Humanoid.ArmR, new Vector3(-85, 0, 0)), (Humanoid.ArmL, new Vector3(-75, 0, 20)))
        .Key(1f, (Humanoid.ArmR, new Vector3(-80, 0, 0)), (Humanoid.ArmL, new Vector3(-70, 0, 20)));

    /// <summary>Standing with the gun raised, between shots.</summary>
    static readonly PoseClip AimClip = new PoseClip("aim", Humanoid.Joints)
        .Key(0f, (Humanoid.ArmR, new Vector3(-88, 0, 0)), (Humanoid.ArmL, new Vector3(-75, 0, 20)))
        .Key(1f, (Humanoid.ArmR, new Vector3(-88, 0, 0)), (Humanoid.ArmL, new Vector3(-75, 0, 20)));

    /// <summary>
    /// Key times are fractions of the state's 3 s: down by 0.36 s, lying until 2.1 s, nearly up at
    /// 2.7 s and upright at 3 s. Changing the state's length stretches all of these.
    /// </summary>
    static readonly PoseClip KnockedClip = new PoseClip("knocked", Humanoid.Joints)
        .Key(0f)
        .Key(0.12f, (Humanoid.Root, new Vector3(-80, 0, 0)))
        .Key(0.7f, (Humanoid.Root, new Vector3(-84, 0, 0)))
        .Key(0.9f, (Humanoid.Root, new Vector3(-20, 0, 0)))
        .Key(1f);

    /// <summary>
    /// Idle, walk and run by "Vertical" and "run"; "Evade" hops back; "shotx" fires (0.4 s, within the
    /// gun's half-second lock); "Knocked" stuns; "hit" flinches; "dead", "dead2", "dead3" fall.
    /// </summary>
    static readonly Lazy<AnimatorController> Controller = new(() =>
    {
        // Built on first use and then shared by both enemies, so a change here affects both. The
        // lazy lock lets one thread build it while others wait. Transition conditions find
        // parameters by these exact strings.
        var c = new AnimatorController("enemy-ranged");
        c.AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("Evade", AnimatorParameterType.Bool)
            .AddParameter("Horizontal", AnimatorParameterType.Float)
            .AddParameter("Vertical", AnimatorParameterType.Float)
            .AddParameter("shotx", AnimatorParameterType.Trigger)
            .AddParameter("Knocked", AnimatorParameterType.Trigger)
            .AddParameter("hit", AnimatorParameterType.Trigger)
            .AddParameter("dead", AnimatorParameterType.Trigger)
            .AddParameter("dead2", AnimatorParameterType.Trigger)
            .AddParameter("dead3", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Aim", 2f, loop: true) { Clip = AimClip });
        l.AddState(new AnimatorState("Walk", 0.9f, loop: true) { Clip = HumanoidClips.Walk });
        l.AddState(new AnimatorState("Run", 0.6f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("Evade", 0.5f, loop: true) { Clip = EvadeClip });
        l.AddState(new AnimatorState("Shoot", 0.4f) { Clip = HumanoidClips.Shoot });
        l.AddState(new AnimatorState("Knocked", 3f) { Clip = KnockedClip });
        l.AddState(new AnimatorState("Hit", 0.4f) { Clip = HumanoidClips.Hit });
        EnemyKit.DeathStates(l);
        EnemyKit.DeathTransitions(l);
        // A null source means any state, so a knock, shot or hit can cut into whatever is playing,
        // including another of the three.
        l.AddTransition(new AnimatorTransition(null, "Knocked", new AnimatorCondition("Knocked", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Shoot", new AnimatorCondition("shotx", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition(null, "Hit", new AnimatorCondition("hit", ConditionMode.If)) { Duration = 0.05f });
        // Shoot, Hit and Knocked have no condition on the way out: each plays to its end and
        // blends back to Aim, from where the movement parameters choose again.
        l.AddTransition(new AnimatorTransition("Shoot", "Aim") { HasExitTime = true, ExitTime = 1f, Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Hit", "Aim") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Knocked", "Aim") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        // Evade is entered from Aim, Walk and Run alone. As a bool it stays set, so if it is
        // raised during a shot it takes effect once Shoot has returned to Aim.
        l.AddTransition(new AnimatorTransition("Aim", "Evade", new AnimatorCondition("Evade", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Walk", "Evade", new AnimatorCondition("Evade", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Run", "Evade", new AnimatorCondition("Evade", ConditionMode.If)) { Duration = 0.1f });
        // The evade clip loops every 0.5 s until the bool is cleared, then passes through Aim even
        // if the enemy goes straight on to run.
        l.AddTransition(new AnimatorTransition("Evade", "Aim", new AnimatorCondition("Evade", ConditionMode.IfNot)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Aim", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Walk", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.15f });
        // Listed before the plain exit to Aim because both match when "run" is off and "Vertical"
        // is above 0.3. Taken in this order, 0.5 leads to Walk and 0.1 to Aim.
        l.AddTransition(new AnimatorTransition("Run", "Walk", new AnimatorCondition("run", ConditionMode.IfNot), new AnimatorCondition("Vertical", ConditionMode.Greater, 0.3f)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Run", "Aim", new AnimatorCondition("run", ConditionMode.IfNot)) { Duration = 0.2f });
        // Walking starts above 0.3 but stops below 0.2. The gap prevents flicker: at 0.25 a
        // walking enemy keeps walking and a standing one keeps standing.
        l.AddTransition(new AnimatorTransition("Aim", "Walk", new AnimatorCondition("Vertical", ConditionMode.Greater, 0.3f)) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Walk", "Aim", new AnimatorCondition("Vertical", ConditionMode.Less, 0.2f)) { Duration = 0.25f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
