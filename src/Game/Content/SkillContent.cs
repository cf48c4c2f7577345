/*
 * Builds the characters' skill objects in code and hands them out as templates from the world's
 * template store. SkillContent.Template picks a builder by path, registers it the first time that
 * path is asked for and then reads the result back; building the drone asks Template for its
 * bullet in turn. The builders assemble physics, meshes, particles, animator and behaviour, then
 * wire the references between them. DroneLook and BombLook only animate the visible parts each
 * frame: they read the state of the Drone or viperbomb beside them and find their parts in Awake,
 * so the builder's fields must be set before Awake runs.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Game.Allies;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>
/// The characters' skill objects: Lucas's shock wave ("Skills/Slam": a ring that widens over the floor
/// with a trigger tagged "groundslam", 100 damage and a stun to every enemy it reaches), Victoria's
/// thrown bomb ("Skills/ViperBomb": smokes after 2.3 s, explodes after its 5 s fuse into the grenade's
/// blast), Vincent's combat drone ("Skills/Drone": a hovering quad-rotor that hunts enemies for 5 s with
/// bursts of aqua drone bullets) and the drone's bullet ("Skills/DroneBullet", also pooled under
/// "Drone_Bullet"). Aqua is no element's colour and not the enemies' shots' violet-magenta, so a drone's shot
/// never reads as an element effect; the skills' lamps and the shock wave wear it too. Templates are
/// registered on first use.
/// </summary>
public static class SkillContent
{
    /// <summary>
    /// The paths must stay const, because Template uses them as switch patterns.
    /// </summary>
    public const string Slam = "Skills/Slam";
    public const string ViperBomb = "Skills/ViperBomb";
    public const string Drone = "Skills/Drone";
    public const string DroneBullet = "Skills/DroneBullet";
    /// <summary>
    /// BuildDroneBullet writes this same text by hand as the bullet's tag, so a change here does
    /// not carry over to the tag.
    /// </summary>
    public const string DroneBulletKey = "Drone_Bullet";

    /// <summary>
    /// Must stay above BombLamp and SlamColor: static fields are initialised in the order they are
    /// written, and those two copy this value. Declared below them, it would hand them a default
    /// colour.
    /// </summary>
    public static readonly Color DroneShot = new(0.1f, 1f, 0.8f);
    static readonly Color DroneBody = Color.FromHex(0xB8C0CC);
    static readonly Color DroneDark = Color.FromHex(0x3A3F4A);
    static readonly Color BombBody = Color.FromHex(0x8A8F9C);
    static readonly Color BombLamp = DroneShot;
    static readonly Color Smoke = new(0.82f, 0.84f, 0.88f);
    static readonly Color SlamColor = DroneShot;
    static readonly Color Blast = Color.FromHex(0xFF9A2E);

    /// <summary>The skill object of a character: the slam for Lucas, the bomb for Victoria, the drone for Vincent.</summary>
    public static GameObject? For(World world, string character) => character switch
    {
        "Lucas" => Template(world, Slam),
        "Victoria" => Template(world, ViperBomb),
        "Vincent" => Template(world, Drone),
        _ => null,
    };

    /// <summary>
    /// A builder is looked up only while the path is unregistered, so later calls go straight to
    /// the store. A path that is neither registered nor known here throws ArgumentException.
    /// </summary>
    public static GameObject Template(World world, string path)
    {
        if (!world.Templates.Exists(path))
        {
            // The bomb and drone builders need the world to fetch other templates, so a lambda
            // captures it to fit the parameterless signature that Register takes.
            Func<GameObject>? build = path switch
            {
                Slam => BuildSlam,
                ViperBomb => () => BuildBomb(world),
                Drone => () => BuildDrone(world),
                DroneBullet => BuildDroneBullet,
                _ => null,
            };
            // Thrown before Register, so an unknown path leaves the store as it was.
            if (build is null) throw new ArgumentException("No skill template " + path, nameof(path));
            world.Templates.Register(path, build);
        }
        return world.Templates.Get(path)!;
    }

    // ---------------------------------------------------------------- Lucas: the shock wave

    static GameObject BuildSlam()
    {
        var go = new GameObject("Slam") { Tag = "groundslam", Layer = GameLayers.Trigger };
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the wave stays on the spot where it is placed instead of
        // falling or being pushed.
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 3.5f;
        sphere.IsTrigger = true;
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(go.Transform, false);
        var r = MeshRenderer.Add(ring, Primitives.Cylinder, SlamColor.WithAlpha(0.75f), "slam_ring");
        r.Material!.Unlit = true;
        r.Material.EmissionColor = SlamColor;
        r.Material.EmissionIntensity = 1f;
        ring.AddComponent<SkillStandInFx>().life = 0.6f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = true;
        ps.Duration = 0.3f;
        // No steady stream: all 40 sparks come from the single burst at time 0. MaxParticles below
        // is also 40, so a bigger burst needs a higher cap too.
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.StartLifetimeMin = 0.3f;
        ps.StartLifetimeMax = 0.6f;
        ps.StartSpeedMin = 4f;
        ps.StartSpeedMax = 7f;
        ps.StartSize = 0.12f;
        ps.StartColor = SlamColor;
        ps.ShapeAngle = 85f;
        ps.GravityModifier = 0.6f;
        ps.MaxParticles = 40;
        // 0.7 s is just longer than the ring's 0.6 s life and the longest spark, which is also
        // gone by 0.6 s. Lengthen either and this has to grow with it.
        go.AddComponent<GrenadeFuse>().lifetime = 0.7f;
        return go;
    }

    // ---------------------------------------------------------------- Victoria: the bomb

    static GameObject BuildBomb(World world)
    {
        var go = new GameObject("ViperBomb");
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.UseGravity = true;
        // A heavy lump: it lands and stays near where it fell instead of rolling on across the room.
        body.Friction = 1f;
        body.Bounciness = 0f;
        body.Drag = 1.5f;
        body.AngularDrag = 4f;
        go.AddComponent<SphereCollider>().Radius = 0.22f;
        // The solid parts hang under their own child while the puffs hang on the root, so BombLook
        // can switch the shell off at the explosion without hiding the explosion's particles.
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        Part(model, "Shell", Vector3.Zero, new Vector3(0.42f, 0.34f, 0.42f), BombBody, Primitives.Sphere, 0f);
        Part(model, "Band", Vector3.Zero, new Vector3(0.45f, 0.07f, 0.45f), BombLamp, Primitives.Cylinder, 0.4f);
        // BombLook finds this part by the name "Lamp" and overwrites its scale while blinking.
        // Under another name the lamp would stay still, with no error.
        Part(model, "Lamp", new Vector3(0, 0.18f, 0), new Vector3(0.1f), BombLamp, Primitives.SmallSphere, 1.5f);

        var anim = go.AddComponent<Animator>();
        anim.Controller = BombController();
        var bomb = go.AddComponent<viperbomb>();
        bomb.anim = anim;
        // The slightly negative gravity makes the smoke drift upwards.
        bomb.asap = Puff(go, "Smoke", Smoke, loop: true, rate: 24f, burst: 0, speed: (0.5f, 1.2f), life: (0.9f, 1.6f), size: 0.32f, gravity: -0.15f, angle: 30f);
        bomb.splash = Puff(go, "Splash", BombLamp, loop: false, rate: 0f, burst: 14, speed: (1.5f, 3f), life: (0.3f, 0.6f), size: 0.07f, gravity: 0.8f, angle: 60f);
        bomb.mbledos = Puff(go, "Explosion", Blast, loop: false, rate: 0f, burst: 40, speed: (4f, 9f), life: (0.3f, 0.7f), size: 0.15f, gravity: 0.4f, angle: 180f);
        // Only looked up, not registered on demand like the drone's bullet, so the enemy content
        // has to be in the store by the time the bomb is built.
        bomb.blastPrefab = world.Templates.Get(EnemyContent.GrenadeExplosion);
        go.AddComponent<BombLook>().model = model;
        return go;
    }

    /// <summary>The bomb's controller: resting, and "destroy" (0.6 s, once, no way out) on the trigger "destroy".</summary>
    public static AnimatorController BombController()
    {
        var c = new AnimatorController("viperbomb");
        c.AddParameter("destroy", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 1f, loop: true));
        l.AddState(new AnimatorState("destroy", 0.6f, loop: false));
        // The condition must name the parameter exactly as it was added above. A duration of 0
        // switches state at once, without a blend.
        l.AddTransition(new AnimatorTransition("Idle", "destroy", new AnimatorCondition("destroy", ConditionMode.If)) { Duration = 0f });
        return c;
    }

    // ---------------------------------------------------------------- Vincent: the drone

    static GameObject BuildDrone(World world)
    {
        var go = new GameObject("Drone");
        var agent = go.AddComponent<NavAgent>();
        agent.speed = 5f;
        agent.acceleration = 12f;
        agent.radius = 0.3f;
        agent.stoppingDistance = 3.5f;
        // The agent moves the drone but leaves its facing to other code.
        agent.updateRotation = false;
        agent.Enabled = false; // the drone switches it on where the level has a walkable area

        // The body is lifted on a child, so the root and its agent stay at floor level while
        // DroneLook bobs and sinks only what is seen.
        var hover = new GameObject("Hover");
        hover.Transform.SetParent(go.Transform, false);
        hover.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        hover.Transform.LocalScale = new Vector3(1.3f);
        Part(hover, "Body", Vector3.Zero, new Vector3(0.5f, 0.2f, 0.6f), DroneBody, Primitives.Sphere, 0.15f);
        Part(hover, "Eye", new Vector3(0, 0, 0.28f), new Vector3(0.14f), DroneShot, Primitives.SmallSphere, 1.8f);
        var rotors = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            // Indices 0 to 3 give the corners (-x, -z), (+x, -z), (-x, +z) and (+x, +z).
            float x = i % 2 == 0 ? -0.38f : 0.38f, z = i < 2 ? -0.32f : 0.32f;
            // Each arm is centred halfway to its corner and turned to point at it: atan(0.38 /
            // 0.32) is about 50 degrees, and the distance to the corner is about 0.5, the arm's
            // length. Corners where x and z share a sign turn one way, the other two the opposite
            // way. Moving the rotors means working out both numbers again.
            Part(hover, "Arm " + i, new Vector3(x * 0.5f, 0.02f, z * 0.5f), new Vector3(0.06f, 0.04f, 0.5f), DroneDark, Primitives.Box, 0f)
                .Transform.LocalRotation = MathUtil.Yaw(x * z > 0 ? 50 : -50);
            rotors.Add(Part(hover, "Rotor " + i, new Vector3(x, 0.1f, z), new Vector3(0.32f, 0.02f, 0.32f), DroneShot.WithAlpha(0.75f), Primitives.Cylinder, 0.9f).Transform);
        }
        // A child of the root, not of the hover, so shots leave from a steady point that neither
        // bobs nor takes the 1.3 scale. Its z of 0.4 lies just ahead of the eye's centre, at 0.28
        // * 1.3 = 0.364.
        var muzzle = new GameObject("FirePoint");
        muzzle.Transform.SetParent(go.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 1.3f, 0.4f);

        var anim = go.AddComponent<Animator>();
        anim.Controller = DroneController();
        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.OutputGroup = "SFX";
        audio.Volume = 0.4f;

        var drone = go.AddComponent<Drone>();
        drone.anim = anim;
        drone.firePoint = muzzle.Transform;
        // Going through Template registers the bullet if nothing has asked for it yet.
        drone.bulletPrefab = Template(world, DroneBullet);
        drone.bulletKey = DroneBulletKey;
        drone.audioSource = audio;
        drone.shootSFX = StockSounds.Get(StockSounds.Hit);
        // Parented to the hover, so the burst comes from the raised body and follows it down.
        drone.destroyEffect = Puff(hover, "Shutdown", DroneShot, loop: false, rate: 0f, burst: 30, speed: (1f, 3f), life: (0.3f, 0.8f), size: 0.08f, gravity: 0.8f, angle: 180f);
        var look = go.AddComponent<DroneLook>();
        look.hover = hover.Transform;
        look.rotors = rotors.ToArray();
        return go;
    }

    /// <summary>The drone's controller: flying, and "destroy" (1 s, once) on the trigger "destroy".</summary>
    public static AnimatorController DroneController()
    {
        var c = new AnimatorController("drone");
        c.AddParameter("destroy", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Fly", 1f, loop: true));
        // One second is also the time DroneLook takes to run its spin from 1 to 0, so change the
        // two together or the sinking will not end with this state.
        l.AddState(new AnimatorState("destroy", 1f, loop: false));
        l.AddTransition(new AnimatorTransition("Fly", "destroy", new AnimatorCondition("destroy", ConditionMode.If)) { Duration = 0f });
        return c;
    }

    static GameObject BuildDroneBullet()
    {
        var go = new GameObject("DroneBullet") { Tag = "Drone_Bullet", Layer = GameLayers.Bullet };
        // The glow is scaled on its own child, which keeps the 0.16 scale off the root that
        // carries the bullet's body and trail.
        var visual = new GameObject("Glow");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalScale = new Vector3(0.16f);
        var r = MeshRenderer.Add(visual, Primitives.SmallSphere, DroneShot, "droneshot");
        r.Material!.EmissionColor = DroneShot;
        r.Material.EmissionIntensity = 1.4f;
        WeaponContent.ShotBody(go, 0.08f, 0.03f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        trail.Width = 0.08f;
        trail.MinVertexDistance = 0.05f;
        trail.Color = DroneShot.WithAlpha(0.8f);
        var b = go.AddComponent<BulletDrone>();
        b.damage = 5f;
        b.lifetime = 3f;
        return go;
    }

    // ---------------------------------------------------------------- parts

    static GameObject Part(GameObject parent, string name, Vector3 local, Vector3 size, Color color, Mesh mesh, float glow)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        var r = MeshRenderer.Add(go, mesh, color, "skill_" + name);
        // A glow of 0 leaves the material's emission untouched; any higher value makes the part
        // shine in its own colour.
        if (glow > 0f)
        {
            r.Material!.EmissionColor = color;
            r.Material.EmissionIntensity = glow;
        }
        return go;
    }

    static ParticleSystem Puff(GameObject parent, string name, Color color, bool loop, float rate, int burst,
        (float min, float max) speed, (float min, float max) life, float size, float gravity, float angle)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // Particles takes life before speed, the reverse of this method's order. Both are pairs of
        // floats, so a mix-up would go unnoticed by the compiler.
        return ElementContent.Particles(go, color, loop, burst, rate, life, speed, size, angle, gravity);
    }
}

/// <summary>The drone's look: it bobs, its rotors spin, and while it shuts down it sinks and its rotors slow.</summary>
public sealed class DroneLook : Behaviour
{
    public Transform? hover;
    public Transform[] rotors = [];
    Drone? drone;
    /// <summary>
    /// t is the running time in seconds, spin goes from 1 (flying) to 0 (fully sunk) and never
    /// rises again, and baseY is the resting height that the bob is added to.
    /// </summary>
    float t, spin = 1f, baseY;

    protected override void Awake()
    {
        drone = GetComponent<Drone>();
        // Takes the height from the builder's placement, so raising the hover there needs no
        // change here.
        if (hover is not null) baseY = hover.LocalPosition.Y;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        t += dt;
        bool down = drone.Exists() && drone.IsBeingDestroyed;
        // Loses 1 per second, so it reaches 0 one second after the shutdown starts and is held
        // there.
        if (down) spin = MathF.Max(0f, spin - dt);
        if (hover is not null)
        {
            // The bob is 0.08 up and down, about once every 2.1 s. The sink grows with 1 - spin:
            // at spin 0.5 it is 0.55, at 0 the full 1.1, which takes a hover built at 1.5 down to
            // about 0.4.
            float y = baseY + 0.08f * MathF.Sin(t * 3f) - (down ? (1f - spin) * 1.1f : 0f);
            hover.LocalPosition = new Vector3(0, y, 0);
        }
        // Neighbouring indices turn in opposite directions, which with the builder's order sets
        // the -x pair against the +x pair. At full spin, 1440 degrees a second is four turns.
        for (int i = 0; i < rotors.Length; i++)
            rotors[i].LocalRotation = MathUtil.Yaw((i % 2 == 0 ? 1 : -1) * t * 1440f * spin);
    }
}

/// <summary>The bomb's look: its lamp blinks faster as the fuse runs down, and the shell is gone once it explodes.</summary>
public sealed class BombLook : Behaviour
{
    public GameObject? model;
    viperbomb? bomb;
    Transform? lamp;
    /// <summary>
    /// The look counts its own time from its first update and compares it with the bomb's
    /// durasibom.
    /// </summary>
    float t;

    protected override void Awake()
    {
        bomb = GetComponent<viperbomb>();
        lamp = model.Exists() ? model.Transform.Find("Lamp") : null;
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        if (!model.Exists() || !bomb.Exists()) return;
        if (bomb.HasExploded)
        {
            // The check keeps SetActive from being called again on every frame after the
            // explosion.
            if (model.ActiveSelf) model.SetActive(false);
            return;
        }
        if (lamp is null) return;
        // The floor avoids a division by zero when the fuse is up. It also keeps an overdue fuse
        // from giving a negative rate, which the clamp below would turn into the slowest blink.
        float left = MathF.Max(0.05f, bomb.durasibom - t);
        // With 2 s left the rate is 3. From 4 s upwards it rests at 1.5, and from 0.5 s down it is
        // capped at 12.
        float rate = Math.Clamp(6f / left, 1.5f, 12f);
        // Only the sign of the sine counts, so the lamp snaps between two sizes instead of
        // swelling smoothly.
        lamp.LocalScale = new Vector3(MathF.Sin(t * rate * MathF.PI) > 0f ? 0.13f : 0.07f);
    }
}
