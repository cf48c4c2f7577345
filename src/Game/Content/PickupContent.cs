/*
 * Builds the four pickup templates and gives a player character the parts that go with them.
 * Register stores one builder per tag, and Spawn clones the finished template by the same prefixed
 * name, so registration has to come first. Build takes its colour and mesh from two parallel
 * switches on the tag. AttachToPlayer works on the character instead, adding its health bar, audio
 * sources, voices and trap anchor. Meshes and the clips synthesised here sit in static Lazy
 * fields, so each is made on first use and then shared by every object that needs it.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Economy;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>
/// The pickups ("Pickups/Medickit", "Pickups/Shieldkit", "Pickups/Stamina", "Pickups/lootgrenade"): a
/// low-poly model in its element colour with an emissive glow, spinning and bobbing over a trigger
/// sphere, with a faint sparkle. Also the player's side of them: the health and shield bar pair, the
/// pickup sounds (<see cref="itemPlayer"/>), the pain voices, the trap anchor and the heal sound.
/// </summary>
public static class PickupContent
{
    public const string Prefix = "Pickups/";
    /// <summary>
    /// Each string serves three times: as the template name after the prefix, as the Tag of the
    /// built object, and as the key of ColorOf and MeshOf. A tag added here without a case in both
    /// switches would look like a grenade.
    /// </summary>
    public static readonly string[] Tags = ["Medickit", "Shieldkit", "Stamina", "lootgrenade"];

    /// <summary>
    /// These four reach the glow and the sparkle through ColorOf, and also paint the main parts of
    /// the meshes below, so changing one recolours the whole pickup.
    /// </summary>
    public static readonly Color HealColor = Color.FromHex(0x4FD16A);
    public static readonly Color ShieldColor = Color.FromHex(0x4FA8FF);
    public static readonly Color StaminaColor = Color.FromHex(0xF0E050);
    public static readonly Color GrenadeColor = Color.FromHex(0xF28C28);
    static readonly Color White = Color.FromHex(0xF2F5FA);
    static readonly Color Dark = Color.FromHex(0x2B313B);

    /// <summary>
    /// With the centre 0.6 above the root, the sphere spans heights 0.05 to 1.15, just clear of the
    /// pickup's base.
    /// </summary>
    public const float TriggerRadius = 0.55f;

    public static void Register(World world)
    {
        foreach (var tag in Tags)
        {
            string t = tag;
            world.Templates.Register(Prefix + t, () => Build(t));
        }
    }

    /// <summary>Places a clone of a pickup template; an unknown name logs an error and gives null.</summary>
    public static GameObject? Spawn(World world, string tag, Vector3 position)
    {
        // The name must match a registered one exactly, including case: "Stamina" finds
        // "Pickups/Stamina", while "stamina" ends in the error branch. Callers have to handle the
        // null.
        var template = world.Templates.Get(Prefix + tag);
        if (!template.Exists())
        {
            world.Log.Error("No pickup template \"" + tag + "\"");
            return null;
        }
        return world.Instantiate(template, position, Quaternion.Identity);
    }

    static GameObject Build(string tag)
    {
        var root = new GameObject(tag) { Tag = tag, Layer = GameLayers.Pickup };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0, 0.6f, 0);
        trigger.IsTrigger = true;

        // The visible model is a child of its own, at the height of the trigger's centre.
        // PickupItem is handed this transform rather than the root, so moving the model leaves the
        // trigger where it is.
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        model.Transform.LocalScale = new Vector3(1.4f);
        var color = ColorOf(tag);
        // The mesh already carries a colour per part, so the renderer gets plain white and the
        // element colour goes into the emission only.
        var r = MeshRenderer.Add(model, MeshOf(tag), Color.White, "pickup_" + tag);
        r.Material!.EmissionColor = color;
        r.Material.EmissionIntensity = 0.45f;

        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.SetParent(root.Transform, false);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1f;
        // Six particles a second living at most one second keep about six alive at a time, well
        // under the cap of 16.
        ps.EmissionRate = 6f;
        ps.StartColor = color;
        ps.StartSize = 0.05f;
        ps.StartSpeedMin = 0.3f;
        ps.StartSpeedMax = 0.6f;
        ps.StartLifetimeMin = 0.6f;
        ps.StartLifetimeMax = 1.0f;
        ps.ShapeAngle = 20f;
        ps.MaxParticles = 16;

        var item = root.AddComponent<PickupItem>();
        item.model = model.Transform;
        return root;
    }

    /// <summary>
    /// The default arm is the normal path for "lootgrenade", and it also catches any unknown tag
    /// without an error.
    /// </summary>
    public static Color ColorOf(string tag) => tag switch
    {
        "Medickit" => HealColor,
        "Shieldkit" => ShieldColor,
        "Stamina" => StaminaColor,
        _ => GrenadeColor,
    };

    /// <summary>
    /// Keep the cases in step with ColorOf, or a pickup will glow in another kind's colour. Reading
    /// Value builds the mesh the first time.
    /// </summary>
    static Mesh MeshOf(string tag) => tag switch
    {
        "Medickit" => MedkitMesh.Value,
        "Shieldkit" => ShieldMesh.Value,
        "Stamina" => StaminaMesh.Value,
        _ => GrenadeMesh.Value,
    };

    // A white case with a green cross on both faces.
    static readonly Lazy<Mesh> MedkitMesh = new(() => new MeshBuilder()
        .Color(White).Box(Vector3.Zero, new Vector3(0.5f, 0.34f, 0.22f))
        .Color(HealColor).Box(new Vector3(0, 0, 0), new Vector3(0.3f, 0.09f, 0.24f))
        .Color(HealColor).Box(new Vector3(0, 0, 0), new Vector3(0.09f, 0.26f, 0.24f))
        .Color(Dark).Box(new Vector3(0, 0.2f, 0), new Vector3(0.18f, 0.05f, 0.06f))
        .Build("medkit"), LazyThreadSafetyMode.ExecutionAndPublication);

    // A blue shield: a flat hexagonal plate with a white boss.
    static readonly Lazy<Mesh> ShieldMesh = new(() => new MeshBuilder()
        .Color(ShieldColor).Cylinder(new Vector3(0, 0, -0.05f), 0.26f, 0.26f, 0.1f, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
        .Color(White).Cylinder(new Vector3(0, 0, -0.08f), 0.1f, 0.06f, 0.16f, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
        .Build("shieldkit"), LazyThreadSafetyMode.ExecutionAndPublication);

    // A yellow lightning-bolt can: a short cylinder with a bright band.
    static readonly Lazy<Mesh> StaminaMesh = new(() => new MeshBuilder()
        .Color(StaminaColor).Cylinder(new Vector3(0, -0.2f, 0), 0.13f, 0.13f, 0.4f, 8)
        .Color(White).Cylinder(new Vector3(0, -0.05f, 0), 0.135f, 0.135f, 0.1f, 8)
        .Color(Dark).Cylinder(new Vector3(0, 0.2f, 0), 0.07f, 0.07f, 0.05f, 8)
        .Build("stamina"), LazyThreadSafetyMode.ExecutionAndPublication);

    // An orange grenade: a ball with a lever and a ring.
    static readonly Lazy<Mesh> GrenadeMesh = new(() => new MeshBuilder()
        .Color(GrenadeColor).Sphere(Vector3.Zero, 0.18f, 5, 8)
        .Color(Dark).Cylinder(new Vector3(0, 0.15f, 0), 0.06f, 0.06f, 0.08f, 6)
        .Color(Dark).Box(new Vector3(0.06f, 0.12f, 0), new Vector3(0.04f, 0.16f, 0.05f))
        .Color(White).Box(new Vector3(-0.07f, 0.24f, 0), new Vector3(0.08f, 0.02f, 0.02f))
        .Build("lootgrenade"), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- the player's side

    /// <summary>
    /// Gives a character (template or live) its health parts: the bar pair above the head, the pickup
    /// sounds, the grenade pickup sound, the pain voices, the trap anchor at its feet and the heal sound.
    /// </summary>
    public static void AttachToPlayer(PlayerController pc, float height)
    {
        // Call this once per character, after its effects are set: the heal sound below needs
        // HealEffect, which PlayerTemplates fills through SetEffects beforehand. Each call adds
        // another ItemAudio child and itemPlayer. The bar sits 0.45 above the given height, so at
        // 2.25 for a character of 1.8.
        var root = pc.GameObject;
        pc.Healthbar = Hpbar.Build(root.Transform, new Vector3(0, height + 0.45f, 0));

        var itemAudioGo = new GameObject("ItemAudio");
        itemAudioGo.Transform.SetParent(root.Transform, false);
        var itemAudio = itemAudioGo.AddComponent<AudioSource>();
        itemAudio.PlayOnAwake = false;
        itemAudio.OutputGroup = "SFX";
        var items = root.AddComponent<itemPlayer>();
        items.ItemAudio = itemAudio;
        items.ItemSounds.Add(new ItemSound("heal", HealSound.Value));
        items.ItemSounds.Add(new ItemSound("shield", ShieldSound.Value));
        items.ItemSounds.Add(new ItemSound("speed", SpeedSound.Value));

        pc.grenadelooting = GrenadeSound.Value;
        // Clearing first leaves exactly these two voices, whatever the list held before.
        pc.randomvoice.Clear();
        pc.randomvoice.Add(PainVoiceA.Value);
        pc.randomvoice.Add(PainVoiceB.Value);

        // No local position is set, so the anchor stays at the root's origin, where the body
        // capsules have their bottom.
        var trap = new GameObject("TrapPos");
        trap.Transform.SetParent(root.Transform, false);
        pc.trapPos = trap;

        // A character without a heal effect is skipped, and an effect that already has an audio
        // source keeps it with its own settings.
        if (pc.HealEffect is { } heal && !heal.GetComponent<AudioSource>().Exists())
        {
            var s = heal.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.OutputGroup = "SFX";
            s.Volume = 0.5f;
            s.Clip = StockSounds.Get(StockSounds.Pickup);
        }
    }

    /// <summary>A synthesised clip, made once on first use: normalised and declicked.</summary>
    internal static Lazy<AudioClip> Clip(string name, Func<float[]> make) =>
        new(() =>
        {
            // The recipe's volumes only set the balance between its notes, because normalising
            // rescales the finished mix. Declicking comes last, so it works on the final levels.
            var b = make();
            Synth.Normalize(b, 0.7f);
            Synth.Declick(b);
            return new AudioClip(name, b);
        }, LazyThreadSafetyMode.ExecutionAndPublication);

    // Heal: a warm rising triad. Shield: a bright shimmer. Speed: a quick upward sweep. Grenade: a metal clack.
    static readonly Lazy<AudioClip> HealSound = Clip("item_heal", () =>
    {
        // MIDI notes 72, 76 and 79 form a C major triad, started 0.1 s apart so that neighbours
        // overlap. Note 91 doubles the top one an octave higher, quietly. The last notes end at
        // 0.45 s, exactly the buffer's length.
        var b = Synth.Buffer(0.45f);
        Synth.Note(b, 0f, 0.16f, Wave.Sine, Synth.Midi(72), Synth.Midi(72), Envelope.Pluck, 0.6f);
        Synth.Note(b, 0.1f, 0.16f, Wave.Sine, Synth.Midi(76), Synth.Midi(76), Envelope.Pluck, 0.6f);
        Synth.Note(b, 0.2f, 0.25f, Wave.Sine, Synth.Midi(79), Synth.Midi(79), new Envelope(0.005f, 0.08f, 0.4f, 0.12f), 0.6f);
        Synth.Note(b, 0.2f, 0.25f, Wave.Triangle, Synth.Midi(91), Synth.Midi(91), new Envelope(0.005f, 0.08f, 0.2f, 0.12f), 0.15f);
        return b;
    });

    static readonly Lazy<AudioClip> ShieldSound = Clip("item_shield", () =>
    {
        // The square wave glides up an octave (64 to 76) while the sine above it climbs a fifth
        // (88 to 95).
        var b = Synth.Buffer(0.5f);
        Synth.Note(b, 0f, 0.45f, Wave.Square, Synth.Midi(64), Synth.Midi(76), new Envelope(0.01f, 0.15f, 0.3f, 0.2f), 0.25f, duty: 0.3f);
        Synth.Note(b, 0.05f, 0.4f, Wave.Sine, Synth.Midi(88), Synth.Midi(95), new Envelope(0.01f, 0.1f, 0.3f, 0.2f), 0.4f);
        Synth.LowPass(b, 5000f, 2500f);
        return b;
    });

    static readonly Lazy<AudioClip> SpeedSound = Clip("item_speed", () =>
    {
        // The pitch rises sixfold, from 220 to 1320 Hz, and the low-pass opens from 1500 to 6000
        // Hz along with it, so the sweep brightens as it climbs.
        var b = Synth.Buffer(0.35f);
        Synth.Note(b, 0f, 0.3f, Wave.Saw, 220f, 1320f, new Envelope(0.005f, 0.1f, 0.5f, 0.1f), 0.35f);
        Synth.Note(b, 0f, 0.3f, Wave.Noise, 1f, 1f, new Envelope(0.02f, 0.1f, 0.3f, 0.1f), 0.2f, seed: 31);
        Synth.LowPass(b, 1500f, 6000f);
        return b;
    });

    static readonly Lazy<AudioClip> GrenadeSound = Clip("item_grenade", () =>
    {
        // Two noise hits 0.09 s apart, with different seeds so that they are not the same burst,
        // frame a short ringing tone. The high-pass runs after mixing and thins all three.
        var b = Synth.Buffer(0.25f);
        Synth.Note(b, 0f, 0.06f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.7f, seed: 17);
        Synth.Note(b, 0.07f, 0.12f, Wave.Triangle, 1800f, 1500f, Envelope.Pluck, 0.4f);
        Synth.Note(b, 0.09f, 0.08f, Wave.Noise, 1f, 1f, Envelope.Hit, 0.4f, seed: 18);
        Synth.HighPass(b, 600f);
        return b;
    });

    /// <summary>
    /// A hoarse falling cry: a saw sliding between the two pitches with a little noise for breath.
    /// Only the Lazy is created here; the samples are computed when AttachToPlayer first reads
    /// Value.
    /// </summary>
    static Lazy<AudioClip> PainVoice(string name, float from, float to, int seed) => Clip(name, () =>
    {
        var b = Synth.Buffer(0.4f);
        Synth.Note(b, 0f, 0.35f, Wave.Saw, from, to, new Envelope(0.01f, 0.1f, 0.6f, 0.15f), 0.5f);
        Synth.Note(b, 0f, 0.35f, Wave.Noise, 1f, 1f, new Envelope(0.01f, 0.1f, 0.3f, 0.15f), 0.15f, seed: seed);
        Synth.LowPass(b, 1400f, 700f);
        return b;
    });

    static readonly Lazy<AudioClip> PainVoiceA = PainVoice("pain_a", 260f, 170f, 41);
    static readonly Lazy<AudioClip> PainVoiceB = PainVoice("pain_b", 300f, 190f, 42);
}
