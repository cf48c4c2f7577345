using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox" scene, where the game starts when no scene is asked for: the sandbox room with a few
/// living behaviours (a spinner pulsing in a timed routine, an emitter cloning orbs by a repeating delayed
/// call), the player to walk about with, and an index of the feature scenes. Each feature has a scene of
/// its own in the same room (<see cref="Features"/>), started with --scene NAME.
/// </summary>
public static class Sandbox
{
    public const string SceneName = "sandbox";
    public const string OrbTemplate = "Sandbox/Orb";

    static readonly Color Accent = Color.FromHex(0xF0B429);
    static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.86f);

    /// <summary>The feature scenes: name, what it shows (the index's line) and how it is built.</summary>
    public static readonly (string Name, string Shows, Action<World> Build)[] Features =
    [
        ("sandbox_ui", "widgets, tweens and sounds (Tab hides)", w => { SandboxRoom.Build(w); SandboxUi.Add(w); }),
        ("sandbox_rendering", "particles, lines, trails, decals, glow", w => { SandboxRoom.Build(w); AddLivingProps(w); SandboxRendering.Add(w); }),
        ("sandbox_nav", "agents round walls (click sends them)", w => { SandboxRoom.Build(w); SandboxNav.Add(w); }),
        ("sandbox_physics", "crates (E blasts), trigger pad, patroller", w => { SandboxRoom.Build(w); SandboxPhysics.Add(w); }),
        ("sandbox_controls", "level music, death and the lose screen (L)", w => { SandboxRoom.Build(w); SandboxPlayer.Add(w); SandboxControls.Add(w); }),
        ("sandbox_health", "pickups, damage zone, trap, pads", w => { SandboxRoom.Build(w); SandboxPlayer.Add(w); SandboxHealth.Add(w); }),
        ("sandbox_hud", "notice, icons, shake, pop, slide (keys listed)", w => { SandboxRoom.Build(w); SandboxPlayer.Add(w); SandboxHud.Add(w); }),
        ("sandbox_range", "firing range and enemy row (F, 1-8, B)", w => { SandboxRoom.Build(w); SandboxPlayer.Add(w); SandboxWeapons.Add(w); SandboxEnemies.Add(w); }),
        (SandboxElements.SceneName, "chain lightning, element hits, skills (C, 1-5, G)", w => { SandboxRoom.Build(w); SandboxPlayer.Add(w); SandboxElements.Add(w); }),
    ];

    /// <summary>The other development scenes, for the index.</summary>
    static readonly string[] OtherScenes =
        [SandboxAi.SceneName, SandboxArena.SceneName, SandboxStorm.SceneName, SandboxLevel.SceneName, SandboxLevel.LootSceneName, SandboxLevel.RewardSceneName, SandboxLevel.AlliesSceneName, SandboxAnim.SceneName, SandboxRender2.SceneName, PlayLevels.Sandbox, PlayLevels.ShopSandbox];

    public static void Register(World world)
    {
        world.Scenes.Register(SceneName, Build);
        foreach (var (name, _, build) in Features) world.Scenes.Register(name, build);
        world.Templates.Register(OrbTemplate, () =>
        {
            var orb = new GameObject("Orb");
            var r = MeshRenderer.Add(orb, Primitives.Sphere, Accent, "orb");
            r.Material!.EmissionColor = Accent;
            r.Material.EmissionIntensity = 0.6f;
            orb.Transform.LocalScale = new Vector3(0.5f);
            orb.AddComponent<Bobber>();
            return orb;
        });
    }

    public static void Build(World world)
    {
        SandboxRoom.Build(world);
        AddLivingProps(world);
        SandboxPlayer.Add(world);
        AddIndex(world);
    }

    /// <summary>The spinner by the player's corner and the orb emitter in the north-east quarter.</summary>
    public static void AddLivingProps(World world)
    {
        var spinner = world.CreateObject("Spinner", new Vector3(-6, 1, -5));
        MeshRenderer.Add(spinner, Primitives.Box, Accent, "spinner");
        spinner.AddComponent<Spinner>();

        var emitter = world.CreateObject("Orb Emitter", new Vector3(3, 0, 6));
        emitter.AddComponent<OrbEmitter>();
    }

    /// <summary>The feature scenes, listed on the left below the player's key list.</summary>
    static void AddIndex(World world)
    {
        var canvas = Ui.Canvas(world, "Index Canvas", sortOrder: 5);
        var lines = "Feature scenes (--scene NAME):";
        foreach (var (name, shows, _) in Features) lines += "\n" + name + "  " + shows;
        // The other scenes three to a line, so the list stays inside its panel as it grows.
        lines += "\nrooms:";
        for (int i = 0; i < OtherScenes.Length; i += 3)
            lines += (i == 0 ? " " : ",\n    ") + string.Join(", ", OtherScenes[i..Math.Min(OtherScenes.Length, i + 3)]);
        int rows = (OtherScenes.Length + 2) / 3;
        var back = Ui.Image(canvas.Transform, "Index", new Vector2(0f, 1f), new Vector2(24f, -452f), new Vector2(700f, 290f + 16f * rows), PanelColor,
            Sprite.RoundedRect("index-panel", 64, 64, 14f));
        back.Rect.Pivot = new Vector2(0f, 1f);
        back.RaycastTarget = false;
        var text = Ui.Text(back.Transform, "Scenes", lines, new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(660f, 260f + 16f * rows), 24f, TextAnchor.UpperLeft, Color.FromHex(0xE6E9EF));
        text.Rect.Pivot = new Vector2(0f, 1f);
    }
}

/// <summary>Turns steadily and pulses its size in a timed routine.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Start() => StartCoroutine(Pulse());

    protected override void Update() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0));

    IEnumerator Pulse()
    {
        while (true)
        {
            Transform.LocalScale = new Vector3(1.3f);
            yield return Wait.Seconds(0.25f);
            Transform.LocalScale = Vector3.One;
            yield return Wait.Seconds(0.75f);
        }
    }
}

/// <summary>
/// Sends out an orb every second through a repeating delayed call; each orb leaves after 4 s. Orbs that left
/// wait switched off and come out again, so the emitter clones the orb template only until the first one
/// leaves (about five), then nothing more.
/// </summary>
public sealed class OrbEmitter : Behaviour
{
    public float interval = 1f;
    public float orbLifetime = 4f;
    int count;
    readonly List<GameObject> orbs = new();
    readonly List<float> leaveAt = new();

    /// <summary>Orbs cloned so far (out or waiting).</summary>
    public int Made => orbs.Count;

    protected override void Start() => InvokeRepeating(nameof(Emit), 0.5f, interval);

    protected override void Update()
    {
        for (int i = 0; i < orbs.Count; i++)
            if (orbs[i].Exists() && orbs[i].ActiveSelf && Time.Now >= leaveAt[i]) orbs[i].SetActive(false);
    }

    void Emit()
    {
        float angle = count++ * 0.9f;
        var pos = Transform.Position + new Vector3(MathF.Cos(angle) * 1.5f, 0.6f, MathF.Sin(angle) * 1.5f);
        for (int i = 0; i < orbs.Count; i++)
        {
            if (!orbs[i].Exists() || orbs[i].ActiveSelf) continue;
            orbs[i].Transform.Position = pos;
            orbs[i].SetActive(true);
            leaveAt[i] = Time.Now + orbLifetime;
            return;
        }
        var template = World.Templates.Get(Sandbox.OrbTemplate);
        if (!template.Exists()) return;
        orbs.Add(Instantiate(template, pos, Quaternion.Identity));
        leaveAt.Add(Time.Now + orbLifetime);
    }
}

/// <summary>Bobs up and down.</summary>
public sealed class Bobber : Behaviour
{
    public float height = 0.4f;
    public float speed = 3f;
    float baseY;
    float phase;

    protected override void Start() => baseY = Transform.Position.Y;

    protected override void Update()
    {
        phase += Time.DeltaTime * speed;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, baseY + MathF.Sin(phase) * height, p.Z);
    }
}
