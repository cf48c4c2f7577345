using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Navigation;
using Breachline.Engine.Rigs;
using Breachline.Game.Allies;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>
/// The allies' templates and the parts every level gets for the characters: "Allies/Lucas" (and Victoria,
/// Vincent) the fighting allies, "Allies/LucasInjured" the figure lying hurt with its "RESCUE" prompt,
/// "Allies/LucasStanding" the figure getting up, "Allies/LucasRecruit" the figure of the ally reward with its
/// "RECRUIT" prompt, and "Allies/Bullet" the allies' shot (pooled under "Ally_Bullet").
/// <see cref="AddToLevel"/> puts the character spawner at the level's "PlayerSpawn" mark, the ally spawner at
/// its "AllySpawn" mark and the rescue at its "InjuredSpot" mark.
/// </summary>
public static class AllyContent
{
    public const string Prefix = "Allies/";
    public const string BulletTemplateName = "Allies/Bullet";
    public const string BulletKey = "Ally_Bullet";
    public const string AllySpawnMark = "AllySpawn";
    public const string InjuredSpotMark = "InjuredSpot";
    /// <summary>A mark where a character waits to be recruited, with no fight first.</summary>
    public const string RecruitSpotMark = "RecruitSpot";
    /// <summary>Where the ally starts in a level without an "AllySpawn" mark: beside the player's spawn.</summary>
    public static readonly Vector3 BesidePlayer = new(1.5f, 0f, -1f);

    public static readonly Color AllyMark = Color.FromHex(0x3FB8AF);
    static readonly Color ShotColor = Color.FromHex(0x9FF5EA);
    static readonly Color CrossColor = Color.FromHex(0xE04848);

    public static string Fighter(string character) => Prefix + character;
    public static string Injured(string character) => Prefix + character + "Injured";
    public static string Standing(string character) => Prefix + character + "Standing";
    public static string Recruit(string character) => Prefix + character + "Recruit";

    public static void Register(World world)
    {
        foreach (var c in Characters.Names)
        {
            var style = PlayerTemplates.StyleOf(c)!;
            world.Templates.Register(Fighter(c), () => BuildFighter(world, style));
            world.Templates.Register(Injured(c), () => BuildPrompted(style, c + "Injured", "RESCUE " + c.ToUpperInvariant(), lying: true));
            world.Templates.Register(Standing(c), () => BuildStanding(style));
            world.Templates.Register(Recruit(c), () => BuildPrompted(style, c + "Recruit", "RECRUIT " + c.ToUpperInvariant(), lying: false));
        }
        world.Templates.Register(BulletTemplateName, BuildBullet);
        world.Templates.Register(WeaponContent.BulletTemplate(BulletKey), BuildBullet);
        StateReport.Of(world).Add(WriteAllies);
    }

    // ---------------------------------------------------------------- a level's characters

    /// <summary>
    /// The level's character spawner (at the "PlayerSpawn" mark, or at <paramref name="spawn"/>), with
    /// <paramref name="allySpawner"/> its ally spawner (at the "AllySpawn" mark, or beside the player's spawn) and, at an "InjuredSpot" mark, the
    /// rescue of an injured character. A character made here gets the gun and the control scheme.
    /// </summary>
    public static SpawnerCharacter AddToLevel(World world, GameObject? level, Vector3 spawn, CameraController? camera, bool allySpawner = true)
    {
        var playerMark = FirstMark(level, PlayLevels.PlayerSpawnMark) ?? world.CreateObject(PlayLevels.PlayerSpawnMark, spawn).Transform;
        var spawner = world.CreateObject("SpawnerCharacter").AddComponent<SpawnerCharacter>();
        spawner.spawnPoint = playerMark;
        spawner.cameraFollow = camera;
        spawner.spawned = pc =>
        {
            pc.UsesKeyboardAndMouse = ControlScheme.UsesKeyboardAndMouse(world);
            SandboxAttack.Add(world);
        };

        if (allySpawner)
        {
            var allyMark = FirstMark(level, AllySpawnMark) ?? world.CreateObject(AllySpawnMark, playerMark.Position + BesidePlayer).Transform;
            AllySpawner(world, allyMark);
        }

        var injured = FirstMark(level, InjuredSpotMark);
        if (injured is not null) AddRescue(world, injured);
        var recruit = FirstMark(level, RecruitSpotMark);
        if (recruit is not null) AddRescue(world, recruit, needsBoss: false);
        return spawner;
    }

    /// <summary>
    /// The levels that bring the run's ally along: every level the run queues after the first boss level,
    /// where the ally can first be rescued.
    /// </summary>
    public static bool BringsAlly(string scene) =>
        Array.IndexOf(LevelLoader.QueuedLevels, scene) > Array.IndexOf(LevelLoader.QueuedLevels, LevelLoader.Boss1);

    /// <summary>The spawner that brings the run's ally to the point.</summary>
    public static spawnNpc AllySpawner(World world, Transform point)
    {
        var s = world.CreateObject("spawnNpc").AddComponent<spawnNpc>();
        s.npclucas = world.Templates.Get(Fighter("Lucas"));
        s.npcvictoria = world.Templates.Get(Fighter("Victoria"));
        s.npcvincent = world.Templates.Get(Fighter("Vincent"));
        s.spawnPoint = point;
        return s;
    }

    /// <summary>The rescue at the point: an injured character lies there, gets up when the boss dies and joins.</summary>
    public static spawnfriend AddRescue(World world, Transform point, bool needsBoss = true)
    {
        var go = world.CreateObject("Rescue", point.Position);
        go.Transform.Rotation = point.Rotation;
        var injured = go.AddComponent<InjuredSpawner>();
        injured.lucasPrefab = world.Templates.Get(needsBoss ? Injured("Lucas") : Recruit("Lucas"));
        injured.victoriaPrefab = world.Templates.Get(needsBoss ? Injured("Victoria") : Recruit("Victoria"));
        injured.vincentPrefab = world.Templates.Get(needsBoss ? Injured("Vincent") : Recruit("Vincent"));
        injured.spawnPoint = point;
        var friend = go.AddComponent<spawnfriend>();
        SetRescueTemplates(world, friend, needsBoss);
        friend.spawnPoint = point;
        return friend;
    }

    static void SetRescueTemplates(World world, spawnfriend friend, bool needsBoss)
    {
        friend.npclucas = world.Templates.Get(Fighter("Lucas"));
        friend.npcvictoria = world.Templates.Get(Fighter("Victoria"));
        friend.npcvincent = world.Templates.Get(Fighter("Vincent"));
        friend.needsBoss = needsBoss;
        if (!needsBoss)
        {
            friend.joinDelay = 0.3f;
            return;
        }
        friend.lucasberdiri = world.Templates.Get(Standing("Lucas"));
        friend.victoriaberdiri = world.Templates.Get(Standing("Victoria"));
        friend.vincentberdiri = world.Templates.Get(Standing("Vincent"));
    }

    /// <summary>
    /// The ally reward on its plinth (the reward room's "npc" object): a character the run lacks stands
    /// there with a "RECRUIT" prompt; using it makes that character the run's ally (in place of one it has).
    /// </summary>
    public static void AddRecruit(World world, GameObject reward)
    {
        var spot = new GameObject("RecruitSpot");
        spot.Transform.SetParent(reward.Transform, false);
        spot.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);
        var injured = reward.AddComponent<InjuredSpawner>();
        injured.lucasPrefab = world.Templates.Get(Recruit("Lucas"));
        injured.victoriaPrefab = world.Templates.Get(Recruit("Victoria"));
        injured.vincentPrefab = world.Templates.Get(Recruit("Vincent"));
        injured.spawnPoint = spot.Transform;
        var friend = reward.AddComponent<spawnfriend>();
        SetRescueTemplates(world, friend, needsBoss: false);
        friend.spawnPoint = spot.Transform;
    }

    static Transform? FirstMark(GameObject? level, string name)
    {
        if (!level.Exists()) return null;
        var marks = new List<Transform>();
        LevelBuilder.Markers(level, name, marks);
        return marks.Count > 0 ? marks[0] : null;
    }

    // ---------------------------------------------------------------- state file

    /// <summary>"allies" [{"name", "position"}]: the allies on the field.</summary>
    public static void WriteAllies(World world, JsonObject state)
    {
        var list = new JsonArray();
        foreach (var ally in world.FindObjectsOfType<NPCKarakter>())
        {
            var p = ally.Transform.Position;
            list.Add(new JsonObject
            {
                ["name"] = ally.GameObject.Name,
                ["position"] = new JsonArray(Math.Round(p.X, 4), Math.Round(p.Y, 4), Math.Round(p.Z, 4)),
            });
        }
        state["allies"] = list;
    }

    // ---------------------------------------------------------------- templates

    static GameObject BuildFighter(World world, PlayerTemplates.Style s)
    {
        var root = new GameObject(s.Name);
        PlayerTemplates.BuildFigure(root, s);
        Ring(root);
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 5.5f;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        agent.radius = 0.35f;
        agent.stoppingDistance = 2.5f;
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = FighterController(s.Name == "Victoria");
        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.OutputGroup = "SFX";
        audio.Volume = 0.35f;

        float h = s.Height;
        var fire = Point(root, "FirePoint", new Vector3(0.22f, h * 0.62f, 0.55f));
        var ally = root.AddComponent<NPCKarakter>();
        ally.npcname = s.Name;
        ally.anim = anim;
        ally.audioSource = audio;
        ally.shootSFX = StockSounds.Get(StockSounds.ShotBurst);
        ally.firePoint = fire;
        if (s.Name == "Victoria") ally.firePoint2 = Point(root, "FirePoint2", new Vector3(-0.22f, h * 0.62f, 0.55f));
        ally.bulletPrefab = world.Templates.Get(BulletTemplateName);
        ally.bulletKey = BulletKey;
        return root;
    }

    static Transform Point(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>A thin glowing ring on the floor round the ally, so it reads apart from the player at a glance.</summary>
    static void Ring(GameObject root)
    {
        var ring = new GameObject("AllyRing");
        ring.Transform.SetParent(root.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var r = MeshRenderer.Add(ring, RingMesh.Value, AllyMark, "allyring");
        r.Material!.EmissionColor = AllyMark;
        r.Material.EmissionIntensity = 0.8f;
    }

    static readonly Lazy<Mesh> RingMesh = new(() =>
    {
        var b = new MeshBuilder().Color(Color.White);
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var at = new Vector3(MathF.Sin(a) * 0.62f, 0f, MathF.Cos(a) * 0.62f);
            b.Box(at, new Vector3(0.25f, 0.02f, 0.07f), MathUtil.Yaw(a * MathUtil.Rad2Deg + 90f));
        }
        return b.Build("allyring");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>An injured (lying) or recruitable (standing) figure tagged "Injured", with its trigger, its marker and its prompt.</summary>
    static GameObject BuildPrompted(PlayerTemplates.Style s, string name, string label, bool lying)
    {
        var root = new GameObject(name) { Tag = spawnfriend.InjuredTag, Layer = GameLayers.Trigger };
        var figure = new GameObject("Figure");
        figure.Transform.SetParent(root.Transform, false);
        PlayerTemplates.BuildFigure(figure, s);
        var anim = figure.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = lying ? LyingController() : StandingController(getUp: false);

        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 2f;
        zone.Center = new Vector3(0f, 0.8f, lying ? -0.9f : 0f);

        var marker = new GameObject("Marker");
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0f, lying ? 1.3f : 2.5f, lying ? -0.9f : 0f);
        MeshRenderer.Add(marker, CrossMesh.Value, lying ? CrossColor : AllyMark, "allycross");
        var mr = marker.GetComponent<MeshRenderer>()!;
        mr.Material!.EmissionColor = lying ? CrossColor : AllyMark;
        mr.Material.EmissionIntensity = 0.9f;
        marker.AddComponent<SpinBob>().bobHeight = 0.1f;

        var prompt = root.AddComponent<ItemEvent>();
        prompt.itemCollider = zone;
        prompt.itemObject = marker;
        // The figure is outlined while the player stands by it.
        var outline = figure.AddComponent<Outline>();
        outline.OutlineColor = lying ? CrossColor : AllyMark;
        outline.Enabled = false;
        prompt.objectLine.Add(outline);
        var (canvas, button) = RoomContent.UseButton(root, "RescueButton", label);
        // The character's name makes the label long: a size smaller and a step left keep it clear of the key hint.
        var text = button.GetComponentInChildren<Text>();
        if (text.Exists())
        {
            text.FontSize = 36f;
            text.Rect.AnchoredPosition += new Vector2(-22f, 0f);
        }
        button.OnClick.AddPersistentListener(prompt.CariFriend);
        prompt.itemButton = canvas;
        prompt.itemButtonUI = button;
        return root;
    }

    static readonly Lazy<Mesh> CrossMesh = new(() => new MeshBuilder().Color(Color.White)
        .Box(Vector3.Zero, new Vector3(0.14f, 0.46f, 0.14f))
        .Box(Vector3.Zero, new Vector3(0.46f, 0.14f, 0.14f))
        .Build("allycross"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The figure getting up where it lay, then standing at rest.</summary>
    static GameObject BuildStanding(PlayerTemplates.Style s)
    {
        var root = new GameObject(s.Name + "Standing");
        PlayerTemplates.BuildFigure(root, s);
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = StandingController(getUp: true);
        return root;
    }

    static GameObject BuildBullet()
    {
        var go = new GameObject("AllyBullet") { Tag = "Drone_Bullet", Layer = GameLayers.Bullet };
        var visual = new GameObject("Glow");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalScale = new Vector3(0.09f, 0.09f, 0.5f);
        var r = MeshRenderer.Add(visual, Primitives.Box, ShotColor, "allyshot");
        r.Material!.EmissionColor = ShotColor;
        r.Material.EmissionIntensity = 1.4f;
        WeaponContent.ShotBody(go, 0.09f, 0.03f);
        var b = go.AddComponent<BulletDrone>();
        b.damage = 6f;
        b.lifetime = 2f;
        return go;
    }

    // ---------------------------------------------------------------- controllers

    static (string, Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) => (joint, new Vector3(pitch, yaw, roll));

    /// <summary>On its back, one knee up, an arm over the chest, breathing.</summary>
    static readonly PoseClip Lying = new PoseClip("lying", Humanoid.Joints)
        .Key(0f, J(Humanoid.Root, -88), J(Humanoid.Head, -10), J(Humanoid.ArmL, -20, 0, -60), J(Humanoid.ArmR, -70, 0, 20), J(Humanoid.LegL, -35), J(Humanoid.Spine, 0))
        .Key(0.5f, J(Humanoid.Root, -88), J(Humanoid.Head, -14), J(Humanoid.ArmL, -20, 0, -62), J(Humanoid.ArmR, -74, 0, 20), J(Humanoid.LegL, -35), J(Humanoid.Spine, -3))
        .Key(1f, J(Humanoid.Root, -88), J(Humanoid.Head, -10), J(Humanoid.ArmL, -20, 0, -60), J(Humanoid.ArmR, -70, 0, 20), J(Humanoid.LegL, -35), J(Humanoid.Spine, 0));

    /// <summary>From lying on the back up to standing.</summary>
    static readonly PoseClip GetUp = new PoseClip("getup", Humanoid.Joints)
        .Key(0f, J(Humanoid.Root, -88), J(Humanoid.Head, -10), J(Humanoid.ArmL, -20, 0, -60), J(Humanoid.ArmR, -70, 0, 20), J(Humanoid.LegL, -35))
        .Key(0.45f, J(Humanoid.Root, -40), J(Humanoid.Spine, 30), J(Humanoid.LegL, -80), J(Humanoid.LegR, -60), J(Humanoid.ArmL, 20), J(Humanoid.ArmR, 20))
        .Key(0.8f, J(Humanoid.Root, -5), J(Humanoid.Spine, 15), J(Humanoid.LegL, -20), J(Humanoid.LegR, -10))
        .Key(1f);

    static AnimatorController LyingController()
    {
        var c = new AnimatorController("ally-lying");
        c.AddLayer("Base").AddState(new AnimatorState("Lying", 3f, loop: true) { Clip = Lying });
        return c;
    }

    static AnimatorController StandingController(bool getUp)
    {
        var c = new AnimatorController(getUp ? "ally-getup" : "ally-standing");
        var l = c.AddLayer("Base");
        if (getUp) l.AddState(new AnimatorState("GetUp", 1.2f) { Clip = GetUp });
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        if (getUp) l.AddTransition(new AnimatorTransition("GetUp", "Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        return c;
    }

    /// <summary>"Idle", "Run" while the bool "sprint" holds, "Shot" (the arms up with a kick) on the trigger "shot".</summary>
    public static AnimatorController FighterController(bool dual)
    {
        var c = new AnimatorController("ally");
        c.AddParameter("sprint", AnimatorParameterType.Bool).AddParameter("shot", AnimatorParameterType.Trigger);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 2f, loop: true) { Clip = HumanoidClips.Idle });
        l.AddState(new AnimatorState("Run", 0.55f, loop: true) { Clip = HumanoidClips.Run });
        l.AddState(new AnimatorState("Shot", 0.25f) { Clip = dual ? DualShot : HumanoidClips.Shoot });
        var sprint = new AnimatorCondition("sprint", ConditionMode.If);
        var still = new AnimatorCondition("sprint", ConditionMode.IfNot);
        l.AddTransition(new AnimatorTransition(null, "Shot", new AnimatorCondition("shot", ConditionMode.If)) { Duration = 0.05f });
        l.AddTransition(new AnimatorTransition("Idle", "Run", sprint) { Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Run", "Idle", still) { Duration = 0.2f });
        l.AddTransition(new AnimatorTransition("Shot", "Run", sprint) { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        l.AddTransition(new AnimatorTransition("Shot", "Idle", still) { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        return c;
    }

    /// <summary>Both pistols up, a kick at a third.</summary>
    static readonly PoseClip DualShot = new PoseClip("allyshot_dual", Humanoid.Joints)
        .Key(0f, J(Humanoid.ArmR, -88), J(Humanoid.ArmL, -88))
        .Key(0.3f, J(Humanoid.ArmR, -104), J(Humanoid.ArmL, -100), J(Humanoid.Spine, -4))
        .Key(1f, J(Humanoid.ArmR, -88), J(Humanoid.ArmL, -88));
}
