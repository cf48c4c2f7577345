using System.Numerics;
using Breachline.Engine.Rigs;
using Breachline.Game.Enemies;

namespace Breachline.Game.Content;

/// <summary>
/// The melee enemies: the fighter with a blade ("Enemies/MeleeFighter", <see cref="MeleeEnemyAI"/>), the
/// heavy wooden enemy with a club ("Enemies/WoodenBrute", <see cref="WoodenEnemyAI"/>) and the dog
/// ("Enemies/Dog", <see cref="DogEnemyAI"/>, on the quadruped rig). Each has its own controller whose swing
/// clips call the hit-box events at the strike frames and end with "OnAttackAnimationEnd".
/// </summary>
public static class MeleeContent
{
    public const string FighterTemplate = "Enemies/MeleeFighter";
    public const string WoodenTemplate = "Enemies/WoodenBrute";
    public const string DogTemplate = "Enemies/Dog";
    public const string SwingSoundName = "melee_swing";
    public const string BiteSoundName = "melee_bite";

    // Strike windows as normalised clip times: the wind-up runs before "on", the blow between "on" and "off".
    public const float FighterLength = 0.9f, FighterOn = 0.42f, FighterOff = 0.62f;
    public const float WoodenLength = 1.4f, WoodenOn = 0.47f, WoodenImpact = 0.62f, WoodenOff = 0.7f;
    public const float BiteLength = 0.7f, BiteOn = 0.4f, BiteOff = 0.6f;
    /// <summary>How fast the bite's lunge carries the dog forward (m/s over the clip).</summary>
    public const float BiteLunge = 2.2f;

    static readonly Color Blade = Color.FromHex(0xB8C2CC);
    static readonly Color Wood = Color.FromHex(0x8A5A2B);
    static readonly RigColors FighterColors = new(Color.FromHex(0xB5562E), Color.FromHex(0xC49A74), Color.FromHex(0x3B2A22), Color.FromHex(0xE8D24A));
    static readonly RigColors WoodenColors = new(Color.FromHex(0x7A5230), Color.FromHex(0xA67C52), Color.FromHex(0x4E3520), Color.FromHex(0x2A1C10));
    static readonly RigColors DogColors = new(Color.FromHex(0x6B5845), Color.FromHex(0x3A2E26), Color.FromHex(0x54453A), Color.FromHex(0xD9D2C5));

    public static void Register(World world)
    {
        world.Templates.Register(FighterTemplate, () => BuildHumanoid(wooden: false));
        world.Templates.Register(WoodenTemplate, () => BuildHumanoid(wooden: true));
        world.Templates.Register(DogTemplate, () => BuildDog(world));
    }

    /// <summary>Places an enemy of a template with its patrol route (null and an error when the template is missing).</summary>
    public static EnemyAI? Spawn(World world, string template, Vector3 position, float yaw, params Vector3[] route) =>
        EnemyKit.Spawn<EnemyAI>(world, template, position, yaw, route);

    // ---------------------------------------------------------------- templates

    static GameObject BuildHumanoid(bool wooden)
    {
        float height = wooden ? 2.05f : 1.8f;
        var shape = wooden ? new WalkerShape(Mass: 110f, Radius: 0.45f, Height: height, AgentRadius: 0.5f, RigHeight: height)
            : new WalkerShape(Mass: 70f, Radius: 0.35f, Height: height, AgentRadius: 0.4f, RigHeight: height);
        var parts = EnemyKit.Walker(wooden ? "WoodenBrute" : "MeleeFighter", shape, wooden ? WoodenColors : FighterColors,
            wooden ? WoodenController.Value : FighterController.Value);
        var root = parts.Root;
        SwingSound(parts, Sounds.Value.Swing);
        var eg = EnemyKit.Health(parts, "mele", wooden ? 220f : 100f,
            fx: EnemyKit.Effects(root, height * 0.72f, wooden ? 1.15f : 1f), bar: EnemyKit.Bar(root, height, wooden ? 1.1f : 0.9f));

        // The weapon in the right hand: a blade, or a club with its swing dust.
        if (EnemyKit.HandSocket(root) is { } socket)
        {
            socket.Find("Gun")?.GameObject.SetActive(false);
            eg.MeleeWeapon = wooden
                ? EnemyKit.HandWeapon(socket, "Club", new Vector3(0, -0.05f, 0.5f), new Vector3(0.16f, 0.16f, 1.0f), Wood, "club")
                : EnemyKit.HandWeapon(socket, "Blade", new Vector3(0, -0.05f, 0.45f), new Vector3(0.06f, 0.1f, 0.8f), Blade, "blade");
        }

        // The hit box: a trigger in front of the chest, live only between the clip's on and off events.
        var hitBox = EnemyKit.MeleeHitBox(root, wooden ? new Vector3(0, 1.0f, 1.05f) : new Vector3(0, 1.0f, 0.85f),
            wooden ? new Vector3(1.3f, 1.8f, 1.2f) : new Vector3(0.9f, 1.4f, 0.9f), wooden ? 30f : 15f);

        if (wooden)
        {
            var ai = root.AddComponent<WoodenEnemyAI>();
            Tune(ai, chase: 1.9f, chaseSpeed: 3.6f, normal: 1.4f);
            ai.atkDelay = 0.8f;
            ai.woodColl = hitBox;
            if (eg.MeleeWeapon.Exists()) ai.swingFx = SwingDust(eg.MeleeWeapon);
        }
        else
        {
            var ai = root.AddComponent<MeleeEnemyAI>();
            Tune(ai, chase: 1.6f, chaseSpeed: 5f, normal: 2f);
            ai.meleeCollider = hitBox;
        }
        EnemyKit.Feedback(root);
        return root;
    }

    static GameObject BuildDog(World world)
    {
        var root = EnemyKit.Root("Dog");
        EnemyKit.WalkingBody(root, 35f);
        var capsule = root.AddComponent<CapsuleCollider>();
        // Lying along the body and resting on the floor (its bottom at the paws, its back at 0.76 m).
        capsule.Radius = 0.38f;
        capsule.Height = 1.1f;
        capsule.Direction = 2;
        capsule.Center = new Vector3(0, 0.38f, 0);
        EnemyKit.Agent(root, 0.35f, acceleration: 20f, angularSpeed: 720f);
        Quadruped.Build(root, DogColors, 1.1f);
        var parts = EnemyKit.Finish(root, DogController.Value, rootMotion: true, audioGroup: null);
        SwingSound(parts, Sounds.Value.Bite);
        var eg = EnemyKit.Health(parts, "mele", 60f, fx: EnemyKit.Effects(root, 0.55f, 0.6f), bar: EnemyKit.Bar(root, 0.8f, 0.7f));

        // The bite is an enemy shot in melee mode: it hurts and shoves the player.
        var jaw = EnemyKit.MeleeShot(root, new Vector3(0, 0.6f, 0.85f), new Vector3(0.6f, 0.7f, 0.8f), 10f,
            WeaponContent.EnemyImpact, world.Templates.Get(WeaponContent.EffectTemplate(WeaponContent.EnemyImpact)));
        var ai = root.AddComponent<DogEnemyAI>();
        Tune(ai, chase: 1.4f, chaseSpeed: 6.5f, normal: 2.2f);
        ai.meleeCollider = jaw;
        ai.MeleeAttack = jaw.GameObject.GetComponent<EnemyBullet>();
        // The player's shots fly at chest height, over the dog's back: they hit this column over its body.
        EnemyKit.ShotBox(parts, eg, DogShotBoxCenter, DogShotBoxSize);
        EnemyKit.Feedback(root);
        return root;
    }

    /// <summary>The dog's shot box (local): from the paws to 1.5 m, over its body from tail to snout.</summary>
    public static readonly Vector3 DogShotBoxCenter = new(0, 0.75f, 0.1f), DogShotBoxSize = new(0.8f, 1.5f, 1.4f);

    static void SwingSound(in EnemyParts parts, AudioClip clip)
    {
        var sfx = parts.Root.AddComponent<MeleeSwingSound>();
        sfx.source = parts.Audio;
        sfx.clip = clip;
    }

    static void Tune(EnemyAI ai, float chase, float chaseSpeed, float normal)
    {
        ai.detectionRadius = 11f;
        ai.chaseDistance = chase;
        // These kinds never evade; keep the close band inside the attack range.
        ai.evadeDistance = 0.5f;
        ai.maxDistance = 15f;
        ai.chaseSpeed = chaseSpeed;
        ai.normalSpeed = normal;
    }

    static ParticleSystem SwingDust(GameObject club)
    {
        var go = EnemyKit.Child("SwingFx", club.Transform, new Vector3(0, 0, 0.45f));
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnAwake = true;
        ps.EmissionRate = 8f;
        ps.StartLifetimeMin = 0.2f;
        ps.StartLifetimeMax = 0.45f;
        ps.StartSpeedMin = 0.3f;
        ps.StartSpeedMax = 1.2f;
        ps.StartSize = 0.07f;
        ps.StartColor = Color.FromHex(0xC9A878);
        ps.ShapeAngle = 60f;
        ps.MaxParticles = 24;
        return ps;
    }

    // ---------------------------------------------------------------- sounds

    sealed record SoundSet(AudioClip Swing, AudioClip Bite);

    static readonly Lazy<SoundSet> Sounds = new(() => new SoundSet(
        new AudioClip(SwingSoundName, SwingSound()), new AudioClip(BiteSoundName, BiteSound())),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A whoosh: noise through a falling low-pass, rising and dying away over a quarter second.</summary>
    static float[] SwingSound()
    {
        var d = Synth.Buffer(0.28f);
        Synth.Note(d, 0f, 0.28f, Wave.Noise, 1f, 1f, new Envelope(0.09f, 0.15f, 0f, 0.04f), 0.8f, seed: 7);
        Synth.Note(d, 0f, 0.22f, Wave.Sine, 190f, 90f, new Envelope(0.08f, 0.12f, 0f, 0.02f), 0.25f);
        Synth.LowPass(d, 2600f, 500f);
        Synth.Normalize(d, 0.6f);
        Synth.Declick(d);
        return d;
    }

    /// <summary>A snap: a short noise click over a low growl.</summary>
    static float[] BiteSound()
    {
        var d = Synth.Buffer(0.25f);
        Synth.Note(d, 0f, 0.25f, Wave.Saw, 110f, 80f, new Envelope(0.01f, 0.18f, 0.1f, 0.05f), 0.4f);
        Synth.Note(d, 0.12f, 0.05f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.9f, seed: 3);
        Synth.LowPass(d, 3200f, 1200f);
        Synth.Normalize(d, 0.65f);
        Synth.Declick(d);
        return d;
    }

    // ---------------------------------------------------------------- controllers

    static AnimatorController Humanoid3(string name, bool wooden)
    {
        var c = new AnimatorController(name);
        c.AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("Slash", AnimatorParameterType.Int)
            .AddParameter("Horizontal", AnimatorParameterType.Float)
            .AddParameter("Vertical", AnimatorParameterType.Float)
            .AddParameter("Knocked", AnimatorParameterType.Trigger)
            .AddParameter("dead", AnimatorParameterType.Trigger)
            .AddParameter("dead2", AnimatorParameterType.Trigger)
            .AddParameter("dead3", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        l.AddState(new AnimatorState("Walk", wooden ? 1.1f : 0.9f, loop: true) { Clip = HumanoidClips.Walk });
        l.AddState(new AnimatorState("Run", wooden ? 0.8f : 0.6f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("Knocked", 3f) { Clip = KnockedClip });
        EnemyKit.DeathStates(l);

        // Death and stun from anywhere, first: they cut a swing.
        EnemyKit.DeathTransitions(l);
        l.AddTransition(new AnimatorTransition(null, "Knocked", new AnimatorCondition("Knocked", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Knocked", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });

        int first = wooden ? 2 : 1;
        for (int n = first; n < first + 3; n++)
        {
            var s = "Slash" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            l.AddState(wooden ? WoodenSwing(s, n) : FighterSwing(s, n));
            foreach (var from in new[] { "Idle", "Walk", "Run" })
                l.AddTransition(new AnimatorTransition(from, s, new AnimatorCondition("Slash", ConditionMode.Equals, n)) { Duration = 0.12f });
            // The end event sets "Slash" to 0; so does a cancelled swing, which leaves the clip at once.
            l.AddTransition(new AnimatorTransition(s, "Idle", new AnimatorCondition("Slash", ConditionMode.Equals, 0)) { Duration = 0.2f });
        }

        EnemyKit.Locomotion(l);
        return c;
    }

    static AnimatorState FighterSwing(string name, int n) => new(name, FighterLength)
    {
        Clip = n switch { 1 => HumanoidClips.Slash1, 2 => HumanoidClips.Slash2, _ => HumanoidClips.Slash3 },
        Events =
        [
            new AnimationEvent(FighterOn, "HitboxOn"),
            new AnimationEvent(FighterOff, "HitboxOff"),
            new AnimationEvent(1f, "OnAttackAnimationEnd"),
        ],
    };

    static AnimatorState WoodenSwing(string name, int n)
    {
        var events = new List<AnimationEvent>
        {
            new(WoodenOn, "WoodCollOn"),
            new(WoodenOff, "WoodCollOff"),
            new(0.8f, "DisableSwingFx"),
            new(1f, "OnAttackAnimationEnd"),
        };
        // The overhead smashes hit the ground.
        if (n != 2) events.Insert(1, new AnimationEvent(WoodenImpact, "groundShake"));
        return new AnimatorState(name, WoodenLength)
        {
            Clip = n switch { 2 => HumanoidClips.Slash2, 3 => HumanoidClips.Slash3, _ => ClubSmash },
            Events = events,
        };
    }

    /// <summary>The club raised high behind the head with both hands, held, then brought down into the floor.</summary>
    static readonly PoseClip ClubSmash = new PoseClip("clubsmash", Humanoid.Joints)
        .Key(0f, (Humanoid.ArmR, new Vector3(-150, 0, 10)), (Humanoid.ArmL, new Vector3(-150, 0, -10)), (Humanoid.Spine, new Vector3(-10, 0, 0)))
        .Key(0.44f, (Humanoid.ArmR, new Vector3(-195, 0, 10)), (Humanoid.ArmL, new Vector3(-195, 0, -10)), (Humanoid.Spine, new Vector3(-20, 0, 0)), (Humanoid.Head, new Vector3(-10, 0, 0)))
        .Key(0.6f, (Humanoid.ArmR, new Vector3(-45, 0, 5)), (Humanoid.ArmL, new Vector3(-45, 0, -5)), (Humanoid.Spine, new Vector3(38, 0, 0)), (Humanoid.LegL, new Vector3(-25, 0, 0)), (Humanoid.LegR, new Vector3(15, 0, 0)))
        .Key(0.8f, (Humanoid.ArmR, new Vector3(-40, 0, 5)), (Humanoid.ArmL, new Vector3(-40, 0, -5)), (Humanoid.Spine, new Vector3(34, 0, 0)), (Humanoid.LegL, new Vector3(-22, 0, 0)), (Humanoid.LegR, new Vector3(12, 0, 0)))
        .Key(1f);

    static readonly PoseClip KnockedClip = EnemyKit.KnockedClip("melee-knocked");

    static readonly Lazy<AnimatorController> FighterController = new(() => Humanoid3("enemy-melee", wooden: false), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<AnimatorController> WoodenController = new(() => Humanoid3("enemy-wooden", wooden: true), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The dog: "walk" and "run" pick the gait, the trigger "slash" bites (with the lunge's root motion),
    /// "Knocked" and the deaths as for every enemy. "Slash2" exists for the behaviour, which sets it.
    /// </summary>
    static readonly Lazy<AnimatorController> DogController = new(() =>
    {
        var c = new AnimatorController("enemy-dog");
        c.AddParameter("walk", AnimatorParameterType.Bool)
            .AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("slash", AnimatorParameterType.Trigger)
            .AddParameter("Slash2", AnimatorParameterType.Bool)
            .AddParameter("Knocked", AnimatorParameterType.Trigger)
            .AddParameter("dead", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 1.6f, loop: true) { Clip = QuadrupedClips.Idle });
        l.AddState(new AnimatorState("Walk", 0.7f, loop: true) { Clip = QuadrupedClips.Walk });
        l.AddState(new AnimatorState("Run", 0.4f, loop: true) { Clip = QuadrupedClips.Run });
        l.AddState(new AnimatorState("Bite", BiteLength)
        {
            Clip = QuadrupedClips.Bite,
            RootVelocity = new Vector3(0, 0, BiteLunge),
            Events =
            [
                new AnimationEvent(BiteOn, "HitboxOn"),
                new AnimationEvent(BiteOff, "HitboxOff"),
                new AnimationEvent(1f, "OnAttackAnimationEnd"),
            ],
        });
        l.AddState(new AnimatorState("Knocked", 3f) { Clip = QuadrupedClips.Hit });
        l.AddState(new AnimatorState("Dead", 1f) { Clip = QuadrupedClips.Die });
        l.AddTransition(new AnimatorTransition(null, "Dead", new AnimatorCondition("dead", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition(null, "Knocked", new AnimatorCondition("Knocked", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Knocked", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        l.AddTransition(new AnimatorTransition(null, "Bite", new AnimatorCondition("slash", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition("Bite", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Idle", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Walk", "Run", new AnimatorCondition("run", ConditionMode.If)) { Duration = 0.1f });
        l.AddTransition(new AnimatorTransition("Idle", "Walk", new AnimatorCondition("walk", ConditionMode.If)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Run", "Walk", new AnimatorCondition("run", ConditionMode.IfNot), new AnimatorCondition("walk", ConditionMode.If)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Run", "Idle", new AnimatorCondition("run", ConditionMode.IfNot)) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Walk", "Idle", new AnimatorCondition("walk", ConditionMode.IfNot)) { Duration = 0.15f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
