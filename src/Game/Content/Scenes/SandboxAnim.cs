using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_anim" scene: the animation facilities side by side. On the left a door swings open and shut
/// by its controller's clips; in the middle a chest's lid opens by a clip player and a roof fades in and
/// out; on the right a stream of sparks hits a wall (the sparks bounce off, lose life, and the wall glows
/// with each hit while the count of hits runs up on screen). On the screen, a menu figure waves (an intro
/// queued into a slow idle loop with a cross-fade), a dialogue box slides in by a timeline, and a "Quit"
/// button ends the game.
/// </summary>
public static class SandboxAnim
{
    public const string SceneName = "sandbox_anim";

    static readonly Color Wood = Color.FromHex(0x8A5A34);
    static readonly Color Stone = Color.FromHex(0x6B7488);
    static readonly Color Gold = Color.FromHex(0xF0B429);
    static readonly Color Roof = Color.FromHex(0xB5483A);
    static readonly Color Spark = Color.FromHex(0xFF9A3C);
    static readonly Color Panel = Color.FromHex(0x1E2430);
    static readonly Color Ink = Color.FromHex(0xE6E9EF);

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(0, 9, -11));
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Color.FromHex(0x161A22);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 2.5f));

        var sun = world.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex(0xFFF4E0);
        light.Intensity = 0.85f;
        light.Ambient = new Color(0.30f, 0.33f, 0.40f);
        sun.Transform.Rotation = MathUtil.FromEuler(50, 35, 0);

        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 2));
        floor.Transform.LocalScale = new Vector3(20, 1, 14);
        MeshRenderer.Add(floor, Primitives.Box, Color.FromHex(0x3A4050), "floor");
        floor.AddComponent<BoxCollider>();

        AddDoor(world, new Vector3(-5.5f, 0, 3));
        AddChest(world, new Vector3(-0.5f, 0, 1.5f));
        AddHut(world, new Vector3(0.5f, 0, 6));
        var counter = AddSparks(world, new Vector3(5, 1.2f, -1), new Vector3(5, 1.2f, 5));
        AddScreen(world, counter);
    }

    /// <summary>A door panel on a hinge between two posts; "isOpen" swings it 100° in 0.8 s, closing blends back.</summary>
    static void AddDoor(World world, Vector3 at)
    {
        Box(world, "Door Post L", at + new Vector3(-0.15f, 1.2f, 0), new Vector3(0.3f, 2.4f, 0.4f), Stone, null);
        Box(world, "Door Post R", at + new Vector3(2.45f, 1.2f, 0), new Vector3(0.3f, 2.4f, 0.4f), Stone, null);
        Box(world, "Door Lintel", at + new Vector3(1.15f, 2.55f, 0), new Vector3(2.9f, 0.3f, 0.4f), Stone, null);
        var door = world.CreateObject("Door", at);
        var hinge = world.CreateObject("Hinge", Vector3.Zero, door.Transform);
        Box(world, "Panel", new Vector3(1.15f, 1.1f, 0), new Vector3(2.3f, 2.2f, 0.15f), Wood, hinge.Transform);
        Box(world, "Handle", new Vector3(2.0f, 1.05f, -0.12f), new Vector3(0.1f, 0.25f, 0.12f), Gold, hinge.Transform);
        var c = new AnimatorController("door");
        c.AddParameter("isOpen", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Closed", 1f, loop: true) { Properties = new PropertyClip("closed").Turn("Hinge", Ease.Linear, (0f, Vector3.Zero)) });
        l.AddState(new AnimatorState("Open", 0.8f)
        {
            Properties = new PropertyClip("open").Turn("Hinge", Ease.OutBack, (0f, Vector3.Zero), (1f, new Vector3(0, -100, 0))),
        });
        l.AddTransition(new AnimatorTransition("Closed", "Open", new AnimatorCondition("isOpen", ConditionMode.If)) { Duration = 0f });
        l.AddTransition(new AnimatorTransition("Open", "Closed", new AnimatorCondition("isOpen", ConditionMode.IfNot)) { Duration = 0.6f });
        door.AddComponent<Animator>().Controller = c;
        door.AddComponent<DoorCycler>();
    }

    /// <summary>A chest whose lid and a glint above it open by one clip, replayed by a clip player.</summary>
    static void AddChest(World world, Vector3 at)
    {
        var chest = world.CreateObject("Chest", at);
        Box(world, "Base", new Vector3(0, 0.35f, 0), new Vector3(1.4f, 0.7f, 0.9f), Wood, chest.Transform);
        var lidHinge = world.CreateObject("Lid", new Vector3(0, 0.7f, 0.45f), chest.Transform);
        Box(world, "Top", new Vector3(0, 0.12f, -0.45f), new Vector3(1.45f, 0.24f, 0.92f), Wood * 1.15f, lidHinge.Transform);
        var glint = Box(world, "Glint", new Vector3(0, 1.1f, 0), new Vector3(0.35f, 0.35f, 0.35f), Gold, chest.Transform);
        glint.GetComponent<MeshRenderer>()!.Material!.EmissionColor = Gold;
        glint.GetComponent<MeshRenderer>()!.Material!.EmissionIntensity = 0.8f;
        glint.SetActive(false);
        var open = new AnimatorState("open", 1.2f)
        {
            Properties = new PropertyClip("chest open")
                .Turn("Lid", Ease.OutCubic, (0f, Vector3.Zero), (0.6f, new Vector3(100, 0, 0)), (1f, new Vector3(100, 0, 0)))
                .Show("Glint", (0f, false), (0.4f, true))
                .Scale("Glint", Ease.OutBack, (0.4f, new Vector3(0.07f)), (1f, new Vector3(0.35f)))
                .Turn("Glint", Ease.Linear, (0.4f, Vector3.Zero), (1f, new Vector3(0, 180, 45))),
        };
        var anim = chest.AddComponent<Animator>();
        chest.AddComponent<ChestShow>().clip = open;
        _ = anim;
    }

    /// <summary>A little hut whose roof fades out and back (a looping state of its controller).</summary>
    static void AddHut(World world, Vector3 at)
    {
        var hut = world.CreateObject("Hut", at);
        Box(world, "Walls", new Vector3(0, 0.6f, 0), new Vector3(2.2f, 1.2f, 1.6f), Stone, hut.Transform);
        var roof = world.CreateObject("Roof", new Vector3(0, 1.35f, 0), hut.Transform);
        MeshRenderer.Add(roof, new MeshBuilder().Color(Roof).Box(Vector3.Zero, new Vector3(2.5f, 0.3f, 1.9f))
            .Color(Roof * 0.85f).Box(new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.3f, 1.3f)).Build("Roof"), Color.White, "roof");
        var c = new AnimatorController("hut");
        c.AddLayer("Base").AddState(new AnimatorState("fade", 4f, loop: true)
        {
            Properties = new PropertyClip("roof fade").Fade("Roof", Ease.InOutSine, (0f, 1f), (0.25f, 1f), (0.5f, 0.2f), (0.75f, 0.2f), (1f, 1f)),
        });
        hut.AddComponent<Animator>().Controller = c;
    }

    /// <summary>Sparks shot at a wall: they bounce off it, losing life, and the wall counts and glows with the hits.</summary>
    static SparkCounter AddSparks(World world, Vector3 from, Vector3 wallAt)
    {
        var wall = Box(world, "Spark Wall", wallAt, new Vector3(4f, 2.4f, 0.4f), Stone, null);
        wall.Tag = "Wall";
        wall.AddComponent<BoxCollider>();
        var emitter = world.CreateObject("Spark Jet", from);
        emitter.Transform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, Vector3.Normalize(wallAt - from + new Vector3(0, 0.4f, 0)));
        Box(world, "Nozzle", Vector3.Zero, new Vector3(0.3f, 0.5f, 0.3f), Gold, emitter.Transform);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.EmissionRate = 200f;
        ps.StartSpeedMin = 9f;
        ps.StartSpeedMax = 11f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 1.6f;
        ps.StartSize = 0.12f;
        ps.StartColor = Spark;
        ps.GravityModifier = 0.6f;
        ps.ShapeAngle = 8f;
        ps.MaxParticles = 400;
        ps.Seed = 11;
        ps.Collision.Enabled = true;
        ps.Collision.Bounce = 0.45f;
        ps.Collision.LifetimeLoss = 0.35f;
        ps.Collision.Radius = 0.05f;
        var glow = wall.AddComponent<WallGlow>();
        glow.wallColor = Stone;
        return emitter.AddComponent<SparkCounter>();
    }

    /// <summary>The overlay: the hit count, the menu figure and a dialogue box slid in by a timeline.</summary>
    static void AddScreen(World world, SparkCounter sparks)
    {
        var canvas = Ui.Canvas(world, "Anim Canvas", 5);
        var counter = Ui.Text(canvas.Transform, "Hit Count", "", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(520f, 60f), 34f,
            TextAnchor.UpperRight, Ink);
        sparks.label = counter;

        var quit = Ui.Button(canvas.Transform, "Quit Button", "Quit", new Vector2(1f, 1f), new Vector2(-30f, -110f), new Vector2(180f, 64f), Panel.WithAlpha(0.92f));
        var quitter = quit.GameObject.AddComponent<QuitGame>();
        quit.OnClick.AddPersistentListener(quitter.Quit);

        var stage = Ui.Image(canvas.Transform, "Figure Stage", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(360f, 480f), Panel.WithAlpha(0.85f));
        stage.Rect.Pivot = Vector2.Zero;
        var figRect = Ui.Rect(stage.Transform, "Menu Figure", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(300f, 400f), new Vector2(0.5f, 0f));
        var fig = figRect.GameObject.AddComponent<SkeletonFigure>();
        fig.Skeleton = MenuFigure.Value;
        figRect.GameObject.AddComponent<FigureShow>();

        var box = Ui.Image(canvas.Transform, "Dialogue Box", new Vector2(0.5f, 0f), new Vector2(120f, -300f), new Vector2(1100f, 170f), Panel.WithAlpha(0.92f));
        var group = box.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Ui.Text(box.Transform, "Line", "The door swings by its clip; the sparks hit the wall.", new Vector2(0.5f), Vector2.Zero, new Vector2(1040f, 60f), 36f,
            TextAnchor.MiddleCenter, Ink);
        var asset = new TimelineAsset("dialogue in");
        var slide = asset.Add(new ClipTrack("box"));
        slide.AddClip(0.4, 0.7, new PropertyClip("slide in")
            .Anchor("", Ease.OutCubic, (0f, new Vector2(120f, -300f)), (1f, new Vector2(120f, 40f)))
            .Fade("", Ease.Linear, (0f, 0f), (0.5f, 1f)));
        var director = world.CreateObject("Dialogue Director").AddComponent<PlayableDirector>();
        director.Asset = asset;
        director.WrapMode = DirectorWrapMode.Hold;
        director.SetBinding(slide, box.Rect);
        director.PlayOnAwake = true;
    }

    /// <summary>A standing figure (hips, torso, head, two-part arms and legs), waving in its "intro" and breathing in its "loop".</summary>
    internal static readonly Lazy<FigureSkeleton> MenuFigure = new(() =>
    {
        var skin = Color.FromHex(0xF2C9A0);
        var shirt = Color.FromHex(0x3C7DD9);
        var trousers = Color.FromHex(0x2A2F3A);
        var s = new FigureSkeleton("menu figure")
            .Bone("hips", null, Vector2.Zero, 90f, 20f, 46f, trousers, FigureShape.Block)
            .Bone("legL", "hips", Vector2.Zero, 172f, 85f, 24f, trousers)
            .Bone("shinL", "legL", new Vector2(85f, 0f), 4f, 85f, 22f, trousers)
            .Bone("legR", "hips", Vector2.Zero, 188f, 85f, 24f, trousers)
            .Bone("shinR", "legR", new Vector2(85f, 0f), -4f, 85f, 22f, trousers)
            .Bone("torso", "hips", new Vector2(10f, 0f), 0f, 110f, 56f, shirt, FigureShape.Block)
            .Bone("head", "torso", new Vector2(118f, 0f), 0f, 62f, 0f, skin, FigureShape.Disc)
            .Bone("armL", "torso", new Vector2(100f, 30f), 165f, 70f, 20f, shirt)
            .Bone("foreL", "armL", new Vector2(70f, 0f), 10f, 62f, 17f, skin)
            .Bone("armR", "torso", new Vector2(100f, -30f), 195f, 70f, 20f, shirt)
            .Bone("foreR", "armR", new Vector2(70f, 0f), -10f, 62f, 17f, skin);
        s.AddAnimation("intro", 1.6f)
            .Turn("armR", (0f, 0f), (0.35f, 140f), (1.3f, 140f), (1.6f, 0f))
            .Turn("foreR", (0.35f, 0f), (0.55f, 40f), (0.75f, -10f), (0.95f, 40f), (1.15f, -10f), (1.3f, 0f))
            .Turn("head", (0f, 0f), (0.5f, -8f), (1.3f, -8f), (1.6f, 0f))
            .Turn("torso", (0f, 0f), (0.5f, -4f), (1.3f, -4f), (1.6f, 0f));
        s.AddAnimation("loop", 2f)
            .Turn("torso", (0f, 0f), (1f, 3f), (2f, 0f))
            .Turn("head", (0f, 0f), (1f, -4f), (2f, 0f))
            .Turn("armL", (0f, 0f), (1f, -6f), (2f, 0f))
            .Turn("armR", (0f, 0f), (1f, 6f), (2f, 0f))
            .Move("hips", (0f, Vector2.Zero), (1f, new Vector2(0f, -3f)), (2f, Vector2.Zero));
        return s;
    });

    static GameObject Box(World world, string name, Vector3 position, Vector3 size, Color color, Transform? parent)
    {
        var go = world.CreateObject(name, position, parent);
        go.Transform.LocalScale = size;
        MeshRenderer.Add(go, Primitives.Box, color, name.ToLowerInvariant());
        return go;
    }
}

/// <summary>Opens the door 0.5 s in, then shuts and opens it again every 3 s.</summary>
public sealed class DoorCycler : Behaviour
{
    public float firstOpen = 0.5f;
    public float period = 3f;
    Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Cycle());
    }

    IEnumerator Cycle()
    {
        yield return Wait.Seconds(firstOpen);
        bool open = true;
        while (true)
        {
            if (anim.Exists()) anim.SetBool("isOpen", open);
            open = !open;
            yield return Wait.Seconds(period);
        }
    }
}

/// <summary>Plays the chest's opening clip on its animator from the start every 2.5 s (one clip player, made once).</summary>
public sealed class ChestShow : Behaviour
{
    public AnimatorState? clip;
    public float period = 2.5f;
    ClipPlayer? player;

    protected override void Start()
    {
        var anim = GetComponent<Animator>();
        if (!anim.Exists() || clip is null) return;
        player = new ClipPlayer(anim, clip);
        StartCoroutine(Replay());
    }

    IEnumerator Replay()
    {
        while (true)
        {
            player!.Rewind();
            player.Play();
            yield return Wait.Seconds(period);
        }
    }
}

/// <summary>Counts the sparks that reached the wall (one collision event each; bounces on the floor do not count) and shows how many landed in the last second.</summary>
public sealed class SparkCounter : Behaviour
{
    public Text? label;
    public int hits;
    readonly List<ParticleCollisionEvent> events = new(256);
    int windowStart;
    float windowTime;

    protected override void OnParticleCollision(GameObject other)
    {
        if (other.CompareTag("Wall")) hits += ParticleCollisions.GetCollisionEvents(GameObject, other, events);
    }

    protected override void Start()
    {
        for (int i = 0; i <= 400; i++) RateText(i);
    }

    protected override void LateUpdate()
    {
        windowTime += Time.DeltaTime;
        if (windowTime < 1f) return;
        int rate = (int)MathF.Round((hits - windowStart) / windowTime);
        windowStart = hits;
        windowTime = 0f;
        if (label.Exists()) label.Value = RateText(rate);
    }

    // Made once per value (the usual ones at the start), so the label changes without allocating.
    // Made with the type and never changed (shared by every world), so a rate shown builds no string.
    static readonly string[] texts = Enumerable.Range(0, 1024).Select(Rate).ToArray();
    static string Rate(int n) => "sparks on the wall: " + n + " a second";
    static string RateText(int n) => (uint)n < (uint)texts.Length ? texts[n] : Rate(n);
}

/// <summary>The wall warms toward the spark colour with each pass of hits and cools back when they stop.</summary>
public sealed class WallGlow : Behaviour
{
    public Color wallColor = Color.Gray;
    public Color hotColor = new(1f, 0.55f, 0.2f);
    float heat;
    MeshRenderer? body;

    protected override void Start() => body = GetComponent<MeshRenderer>();

    protected override void OnParticleCollision(GameObject other) => heat = MathF.Min(1f, heat + 0.05f);

    protected override void Update()
    {
        heat = MathF.Max(0f, heat - Time.DeltaTime * 0.6f);
        if (body.Exists()) body.ColorOverride = Color.Lerp(wallColor, hotColor, heat * 0.45f);
    }
}

/// <summary>The menu figure's show: the intro, queued into the idle loop (a quarter speed) 0.3 s before its end; again every 8 s.</summary>
public sealed class FigureShow : Behaviour
{
    public float overlapTime = 0.3f;
    public float period = 8f;
    SkeletonFigure? figure;

    protected override void Start()
    {
        figure = GetComponent<SkeletonFigure>();
        if (!figure.Exists()) return;
        figure.TimeScale = 1f;
        StartCoroutine(Show());
    }

    IEnumerator Show()
    {
        while (true)
        {
            var intro = figure!.State.SetAnimation(0, "intro", false);
            if (intro is not null)
            {
                intro.TimeScale = 1f;
                var loop = figure.State.AddAnimation(0, "loop", true, MathF.Max(0f, intro.Animation.Duration - overlapTime));
                if (loop is not null) loop.TimeScale = 0.25f;
            }
            yield return Wait.Seconds(period);
        }
    }
}

/// <summary>Ends the game from a button: says so in the log, then asks the runner to stop after this frame.</summary>
public sealed class QuitGame : Behaviour
{
    public void Quit()
    {
        Log.Info("Game is quitting...");
        World.Quit();
    }
}
