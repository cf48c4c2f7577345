using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.UI;

namespace Breachline.Game.Content;

/// <summary>
/// The templates a level's rooms are made of, placeable from level files (docs/content.md): the room
/// door, the level exit and the boss exit, the key and the fuse, the fuse box, the two hint markers, the
/// roof over a room, the dark and the lit version of a powered room, and the enemy spawner. Each has a
/// low-poly model built here; doors, exits and roofs have animation controllers with the parameters the
/// game sets ("isOpen", "Pindah", "fade"); the use buttons and notices are screen canvases inside the
/// template, so every copy has its own.
/// </summary>
public static class RoomContent
{
    public const string Door = "Rooms/Door";
    public const string Exit = "Rooms/Exit";
    public const string BossExit = "Rooms/BossExit";
    public const string Key = "Rooms/Key";
    public const string Fuse = "Rooms/Fuse";
    public const string FuseBox = "Rooms/FuseBox";
    public const string Hint = "Rooms/Hint";
    public const string HintNpc = "Rooms/HintNpc";
    public const string Roof = "Rooms/Roof";
    public const string Darkness = "Rooms/Darkness";
    public const string Lights = "Rooms/Lights";
    public const string Spawner = "Enemies/Spawner";

    /// <summary>The animation event at the end of an exit's "Leave" clip: the scene change bound to the exit.</summary>
    public const string LeaveEvent = "ChangeScene";

    public const string LockedMessage = "Locked: you need the key for this door";
    public const string NoFuseMessage = "No power: bring a fuse";
    public const string KeyMessage = "Key picked up";
    public const string FuseMessage = "Fuse picked up";

    static readonly Color Steel = Color.FromHex(0x59637A);
    static readonly Color SteelDark = Color.FromHex(0x373E4F);
    static readonly Color Frame = Color.FromHex(0x2A303D);
    static readonly Color Hazard = Color.FromHex(0xE8B83A);
    static readonly Color Glow = Color.FromHex(0x6FE0FF);
    static readonly Color Portal = Color.FromHex(0x49E08A);
    static readonly Color BossPortal = Color.FromHex(0xB05BFF);
    static readonly Color Red = Color.FromHex(0xE83A3A);
    static readonly Color Green = Color.FromHex(0x4FE36A);
    static readonly Color Panel = new(0.08f, 0.09f, 0.12f, 0.9f);
    static readonly Color Light = Color.FromHex(0xE6E9EF);

    /// <summary>The fixed item colours: keys and fuses take one of them (their model and icon).</summary>
    public static Color ItemColor(ItemColor c) => c switch
    {
        Content.ItemColor.Yellow => Color.FromHex(0xF0C419),
        Content.ItemColor.Green => Color.FromHex(0x4CAF50),
        Content.ItemColor.Blue => Color.FromHex(0x2F7FE0),
        Content.ItemColor.Red => Color.FromHex(0xE04848),
        _ => Color.FromHex(0xF2F2F2),
    };

    public static void Register(World world)
    {
        world.Templates.Register(Door, BuildDoor);
        world.Templates.Register(Exit, () => BuildExit(boss: false));
        world.Templates.Register(BossExit, () => BuildExit(boss: true));
        world.Templates.Register(Key, () => BuildItem(fuse: false));
        world.Templates.Register(Fuse, () => BuildItem(fuse: true));
        world.Templates.Register(FuseBox, BuildFuseBox);
        world.Templates.Register(Hint, () => BuildHint(npc: false));
        world.Templates.Register(HintNpc, () => BuildHint(npc: true));
        world.Templates.Register(Roof, BuildRoof);
        world.Templates.Register(Darkness, BuildDarkness);
        world.Templates.Register(Lights, BuildLights);
        world.Templates.Register(Spawner, BuildSpawner);
        StateReport.Of(world).Add(WriteRoomState);
    }

    /// <summary>
    /// "room" of the state file, when the scene has room doors or level exits: <c>locked</c> (a room door
    /// has the player locked in), <c>roomsLeft</c> (the exits' countdown: the lowest, never below 0) and
    /// <c>doorsOpened</c> (room doors opened in this level).
    /// </summary>
    public static void WriteRoomState(World world, System.Text.Json.Nodes.JsonObject state)
    {
        var doors = world.FindObjectsOfType<deteksipintu>();
        var exits = world.FindObjectsOfType<PintuPindahLevel>();
        if (doors.Count == 0 && exits.Count == 0) return;
        bool locked = false;
        int opened = 0;
        foreach (var d in doors)
        {
            locked |= d.IsLocked;
            if (d.isOpen) opened++;
        }
        int left = 0;
        for (int i = 0; i < exits.Count; i++) left = i == 0 ? exits[i].LockedDoor : Math.Min(left, exits[i].LockedDoor);
        state["room"] = new System.Text.Json.Nodes.JsonObject
        {
            ["locked"] = locked,
            ["roomsLeft"] = Math.Max(0, left),
            ["doorsOpened"] = opened,
        };
    }

    // ---------------------------------------------------------------- controllers

    /// <summary>The room door: "Closed" and "Open", switched by the bool "isOpen".</summary>
    public static readonly Lazy<AnimatorController> DoorController = new(() =>
    {
        var c = new AnimatorController("RoomDoor").AddParameter("isOpen", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Closed", 1f, loop: true));
        l.AddState(new AnimatorState("Open", 1f, loop: true));
        l.AddTransition(new AnimatorTransition("Closed", "Open", new AnimatorCondition("isOpen", ConditionMode.If)) { Duration = 0f });
        l.AddTransition(new AnimatorTransition("Open", "Closed", new AnimatorCondition("isOpen", ConditionMode.IfNot)) { Duration = 0f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The level exit: "Idle", then "Leave" on the bool "Pindah"; the end of "Leave" calls the scene change.</summary>
    public static readonly Lazy<AnimatorController> ExitController = new(() =>
    {
        var c = new AnimatorController("LevelExit").AddParameter("Pindah", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Idle", 1f, loop: true));
        l.AddState(new AnimatorState("Leave", 1.2f) { Events = { new AnimationEvent(1f, LeaveEvent) } });
        l.AddTransition(new AnimatorTransition("Idle", "Leave", new AnimatorCondition("Pindah", ConditionMode.If)) { Duration = 0f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A roof piece: "Shown", then "Faded" while the bool "fade" is set.</summary>
    public static readonly Lazy<AnimatorController> RoofController = new(() =>
    {
        var c = new AnimatorController("Roof").AddParameter("fade", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Shown", 1f, loop: true));
        l.AddState(new AnimatorState("Faded", 1f, loop: true));
        l.AddTransition(new AnimatorTransition("Shown", "Faded", new AnimatorCondition("fade", ConditionMode.If)) { Duration = 0f });
        l.AddTransition(new AnimatorTransition("Faded", "Shown", new AnimatorCondition("fade", ConditionMode.IfNot)) { Duration = 0f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- the room door

    /// <summary>
    /// A 2 m doorway in a wall running along X, the room on its +Z side: two sliding leaves (solid, on the
    /// wall layer) between posts, a status lamp over it on both faces, the outline, the trigger in front
    /// (−Z) where the button shows, the walk target 3 m inside, and the locked notice.
    /// </summary>
    static GameObject BuildDoor()
    {
        var root = new GameObject("RoomDoor") { Layer = GameLayers.Trigger };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1f, -1.5f);
        trigger.Size = new Vector3(2.8f, 2f, 2.2f);
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = DoorController.Value;
        var door = root.AddComponent<deteksipintu>();
        door.animator = anim;

        Part(root, "Frame", Vector3.Zero, DoorFrameMesh.Value);
        for (int side = -1; side <= 1; side += 2)
        {
            var leaf = Part(root, side < 0 ? "LeafL" : "LeafR", new Vector3(0.5f * side, 0, 0), DoorLeafMesh.Value);
            leaf.Layer = GameLayers.Wall;
            leaf.Tag = "Wall";
            var col = leaf.AddComponent<BoxCollider>();
            col.Center = new Vector3(0, 0.95f, 0);
            col.Size = new Vector3(1f, 1.9f, 0.3f);
            var pose = leaf.AddComponent<StatePose>();
            pose.animator = anim;
            pose.state = "Open";
            pose.offset = new Vector3(0.98f * side, 0, 0);
            pose.blendTime = 0.45f;
        }
        for (int face = -1; face <= 1; face += 2)
        {
            var lamp = Part(root, "Lamp", new Vector3(0, 2.2f, 0.58f * face), LampMesh.Value);
            lamp.AddComponent<StatusLamp>().door = door;
        }

        // A rim round the frame, the leaves and the lamps while the player stands at the door.
        var line = root.AddComponent<Outline>();
        line.OutlineColor = Glow;
        door.doorLine.Add(line);

        var walkTo = new GameObject("MovePos");
        walkTo.Transform.SetParent(root.Transform, false);
        walkTo.Transform.LocalPosition = new Vector3(0, 0, 3f);
        door.movePos = walkTo;

        var (buttonCanvas, button) = UseButton(root, "DoorButton", "ENTER");
        door.btnPintu = buttonCanvas;
        door.btnPintuUI = button;
        var locked = Notice(root, "LockedNotice", LockedMessage, owner: null);
        locked.isLockedDoor = true;
        var buzz = locked.GameObject.AddComponent<AudioSource>();
        buzz.PlayOnAwake = false;
        buzz.OutputGroup = "SFX";
        buzz.Clip = LockedSound.Value;
        locked.audioSource = buzz;
        door.uiNotif = locked;
        return root;
    }

    static readonly Lazy<Mesh> DoorFrameMesh = new(() =>
    {
        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            b.Color(Frame).Box(new Vector3(1.15f * side, 1.2f, 0), new Vector3(0.3f, 2.4f, 1.1f));
            b.Color(Hazard).Box(new Vector3(1.15f * side, 0.15f, 0), new Vector3(0.32f, 0.3f, 1.12f));
        }
        b.Color(Frame).Box(new Vector3(0, 2.2f, 0), new Vector3(2.6f, 0.35f, 1.1f));
        b.Color(SteelDark).Box(new Vector3(0, 0.02f, 0), new Vector3(2f, 0.04f, 1f)); // the sill
        return b.Build("door-frame");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> DoorLeafMesh = new(() => new MeshBuilder()
        .Color(Steel).Box(new Vector3(0, 0.95f, 0), new Vector3(0.98f, 1.9f, 0.16f))
        .Color(SteelDark).Box(new Vector3(0, 0.95f, 0), new Vector3(0.7f, 1.5f, 0.2f))
        .Color(Hazard).Box(new Vector3(0, 1.5f, 0), new Vector3(0.98f, 0.12f, 0.22f))
        .Color(Hazard).Box(new Vector3(0, 0.4f, 0), new Vector3(0.98f, 0.12f, 0.22f))
        .Build("door-leaf"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> LampMesh = new(() => new MeshBuilder()
        .Color(Color.White).Box(Vector3.Zero, new Vector3(0.5f, 0.14f, 0.08f))
        .Build("status-lamp"), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- the level exit

    /// <summary>
    /// A 3 m gate facing −Z: pillars with the red and the green lamp, a striped shutter (solid) that lifts
    /// in the "Leave" clip to show the glowing way out, the trigger in front, the use button, the title
    /// banner and the "unlocked" effect (a chime and a burst of sparks). The boss exit is the purple
    /// version with <see cref="BossLevelDoor"/>; its button starts the same "Leave" clip.
    /// </summary>
    static GameObject BuildExit(bool boss)
    {
        var root = new GameObject(boss ? "BossLevelDoor" : "LevelExit") { Layer = GameLayers.Trigger };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1f, -1.3f);
        trigger.Size = new Vector3(3.2f, 2f, 2.4f);
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = ExitController.Value;

        var portalColor = boss ? BossPortal : Portal;
        var gate = Part(root, "Gate", Vector3.Zero, ExitGateMesh.Value);
        // The gate is solid: its two pillars, and the space behind the shutter (the gate stands before a
        // wall with room behind its shutter, where a body pressed along the shutter got squeezed in and
        // stuck); walkers go round the whole of it.
        for (int side = -1; side <= 1; side += 2)
        {
            var pillar = new GameObject(side < 0 ? "PillarL" : "PillarR") { Layer = GameLayers.Wall, Tag = "Wall" };
            pillar.Transform.SetParent(gate.Transform, false);
            var pc = pillar.AddComponent<BoxCollider>();
            pc.Center = new Vector3(1.6f * side, 1.6f, 0);
            pc.Size = new Vector3(0.5f, 3.2f, 0.9f);
        }
        var back = new GameObject("Back") { Layer = GameLayers.Wall, Tag = "Wall" };
        back.Transform.SetParent(gate.Transform, false);
        var bc = back.AddComponent<BoxCollider>();
        bc.Center = new Vector3(0, 1.3f, GateBackStart + GateBackDepth / 2f);
        bc.Size = new Vector3(2.7f, 2.6f, GateBackDepth);
        var footprint = gate.AddComponent<NavObstacle>();
        footprint.Center = new Vector3(0, 1.3f, (-0.45f + GateBackStart + GateBackDepth) / 2f);
        footprint.Size = new Vector3(3.7f, 2.6f, GateBackStart + GateBackDepth + 0.45f);
        var glow = Part(root, "Portal", new Vector3(0, 1.3f, 0.15f), ExitPortalMesh.Value, portalColor);
        var glowRenderer = glow.GetComponent<MeshRenderer>()!;
        glowRenderer.Material!.EmissionColor = portalColor;
        glowRenderer.Material.EmissionIntensity = 0.9f;
        var shutter = Part(root, "Shutter", new Vector3(0, 0, -0.05f), ShutterMesh.Value);
        shutter.Layer = GameLayers.Wall;
        shutter.Tag = "Wall";
        var sc = shutter.AddComponent<BoxCollider>();
        sc.Center = new Vector3(0, 1.3f, 0);
        sc.Size = new Vector3(2.7f, 2.6f, 0.3f);
        var lift = shutter.AddComponent<StatePose>();
        lift.animator = anim;
        lift.state = "Leave";
        lift.offset = new Vector3(0, 2.6f, 0);
        lift.blendTime = 0.9f;

        var red = Part(root, "RedLight", new Vector3(-1.6f, 3.35f, -0.3f), BulbMesh.Value, Red);
        Emissive(red, Red);
        var green = Part(root, "GreenLight", new Vector3(1.6f, 3.35f, -0.3f), BulbMesh.Value, Green);
        Emissive(green, Green);

        var (buttonCanvas, button) = UseButton(root, "ExitButton", boss ? "LEAVE" : "NEXT LEVEL");
        var banner = Banner(root, boss ? "THE WAY OUT IS OPEN" : "LEVEL EXIT UNLOCKED", portalColor);

        var burstGo = new GameObject("UnlockBurst");
        burstGo.Transform.SetParent(root.Transform, false);
        burstGo.Transform.LocalPosition = new Vector3(0, 1.2f, -0.4f);
        var burst = burstGo.AddComponent<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.Loop = false;
        burst.Duration = 0.8f;
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, 48)];
        burst.StartColor = portalColor;
        burst.StartSize = 0.09f;
        burst.StartSpeedMin = 2f;
        burst.StartSpeedMax = 4.5f;
        burst.StartLifetimeMin = 0.5f;
        burst.StartLifetimeMax = 1f;
        burst.GravityModifier = 0.4f;
        burst.ShapeAngle = 70f;
        burst.MaxParticles = 64;
        var sfxSource = root.AddComponent<AudioSource>();
        sfxSource.PlayOnAwake = false;
        sfxSource.OutputGroup = "SFX";
        var fx = root.AddComponent<SfxVfxManager>();
        fx.isCharacter = false;
        fx.audioSourceSFX = sfxSource;
        fx.events.Add(new SoundEffectWithParticle("unlocked", UnlockSound.Value, burst));
        // The "Leave" clip's end event: the run's next level.
        root.AddComponent<SceneChanger>();

        if (boss)
        {
            var exit = root.AddComponent<BossLevelDoor>();
            exit.doorCollider = trigger;
            exit.doorButton = buttonCanvas;
            exit.doorButtonUI = button;
            exit.titleInfo = banner;
            var leave = root.AddComponent<ExitLeave>();
            leave.animator = anim;
            button.OnClick.AddPersistentListener(leave.Leave);
            red.SetActive(false);
        }
        else
        {
            var exit = root.AddComponent<PintuPindahLevel>();
            exit.animPintu = anim;
            exit.btnPintu = buttonCanvas;
            exit.btnPintuUI = button;
            exit.RedLight = red;
            exit.GreenLight = green;
            exit.usetitleInfo = true;
            exit.titleInfo = banner;
        }
        return root;
    }

    /// <summary>The solid block behind the exit's shutter: from just behind it, this deep (to the wall it stands before).</summary>
    const float GateBackStart = 0.12f, GateBackDepth = 0.9f;

    static readonly Lazy<Mesh> ExitGateMesh = new(() =>
    {
        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            b.Color(Frame).Box(new Vector3(1.6f * side, 1.6f, 0), new Vector3(0.5f, 3.2f, 0.9f));
            b.Color(Hazard).Box(new Vector3(1.6f * side, 0.2f, 0), new Vector3(0.52f, 0.4f, 0.92f));
        }
        b.Color(Frame).Box(new Vector3(0, 3.05f, 0), new Vector3(3.7f, 0.5f, 0.9f));
        b.Color(SteelDark).Box(new Vector3(0, 3.05f, -0.46f), new Vector3(2.4f, 0.34f, 0.04f)); // the sign
        b.Color(SteelDark).Box(new Vector3(0, 0.02f, 0), new Vector3(2.7f, 0.04f, 0.9f));
        return b.Build("exit-gate");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> ExitPortalMesh = new(() => new MeshBuilder()
        .Color(Color.White).Box(Vector3.Zero, new Vector3(2.7f, 2.6f, 0.06f))
        .Build("exit-portal"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> ShutterMesh = new(() =>
    {
        var b = new MeshBuilder().Color(Steel).Box(new Vector3(0, 1.3f, 0), new Vector3(2.7f, 2.6f, 0.18f));
        for (int i = 0; i < 5; i++)
            b.Color(i % 2 == 0 ? Hazard : SteelDark).Box(new Vector3(0, 0.35f + i * 0.5f, -0.1f), new Vector3(2.7f, 0.1f, 0.04f));
        return b.Build("exit-shutter");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> BulbMesh = new(() => new MeshBuilder()
        .Color(Color.White).Sphere(Vector3.Zero, 0.16f, 4, 8)
        .Build("bulb"), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- keys and fuses

    /// <summary>
    /// A key (a spinning key over a glowing ring) or a fuse (a spinning cartridge): the pickup trigger,
    /// the pickup sound and the picked-up notice on a child canvas that stays on when the key is taken.
    /// Its colour and its icon in the item bar are given by <see cref="ItemLook"/>.
    /// </summary>
    static GameObject BuildItem(bool fuse)
    {
        var root = new GameObject(fuse ? "Fuse" : "Key") { Layer = GameLayers.Pickup };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.7f;
        trigger.Center = new Vector3(0, 0.6f, 0);
        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.OutputGroup = "SFX";
        audio.Clip = StockSounds.Get(StockSounds.Pickup);
        root.AddComponent<Stage.Key>();
        var look = root.AddComponent<ItemLook>();
        look.fuse = fuse;
        look.color = fuse ? Content.ItemColor.White : Content.ItemColor.Yellow;

        var model = Part(root, "Model", new Vector3(0, 0.7f, 0), fuse ? FuseMesh.Value : KeyMesh.Value);
        model.Transform.LocalScale = new Vector3(1.5f);
        model.AddComponent<SpinBob>();
        var ring = Part(root, "Ring", new Vector3(0, 0.03f, 0), RingMesh.Value, Color.White.WithAlpha(0.5f));
        ring.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        Notice(root, "PickupNotice", fuse ? FuseMessage : KeyMessage, owner: root);
        return root;
    }

    static readonly Lazy<Mesh> KeyMesh = new(() => new MeshBuilder()
        .Color(Color.White).Cylinder(new Vector3(0, 0.12f, -0.04f), 0.14f, 0.14f, 0.08f, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
        .Color(Color.White).Box(new Vector3(0, -0.1f, 0), new Vector3(0.06f, 0.32f, 0.06f))
        .Color(Color.White).Box(new Vector3(0.06f, -0.2f, 0), new Vector3(0.1f, 0.05f, 0.06f))
        .Color(Color.White).Box(new Vector3(0.05f, -0.1f, 0), new Vector3(0.08f, 0.05f, 0.06f))
        .Build("key"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> FuseMesh = new(() => new MeshBuilder()
        .Color(Color.White).Cylinder(new Vector3(0, -0.16f, 0), 0.09f, 0.09f, 0.32f, 8)
        .Color(Hazard).Cylinder(new Vector3(0, -0.22f, 0), 0.1f, 0.1f, 0.07f, 8)
        .Color(Hazard).Cylinder(new Vector3(0, 0.15f, 0), 0.1f, 0.1f, 0.07f, 8)
        .Build("fuse"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> RingMesh = new(() =>
    {
        var b = new MeshBuilder().Color(Color.White);
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            b.Box(new Vector3(MathF.Sin(a) * 0.55f, 0, MathF.Cos(a) * 0.55f), new Vector3(0.2f, 0.02f, 0.07f), MathUtil.Yaw(a * MathUtil.Rad2Deg));
        }
        return b.Build("item-ring");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- the fuse box

    /// <summary>
    /// A wall cabinet facing −Z with a lightning sign, a status lamp (red without power, green with it), a
    /// floating marker, the trigger in front, the use button (on its own canvas, bound to the fuse check)
    /// and the box's notice. It is reusable: the button comes back 2 s after each use.
    /// </summary>
    static GameObject BuildFuseBox()
    {
        var root = new GameObject("FuseBox") { Layer = GameLayers.Trigger };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1f, -1.1f);
        trigger.Size = new Vector3(2.2f, 2f, 2f);
        var body = Part(root, "Cabinet", Vector3.Zero, FuseBoxMesh.Value);
        body.Layer = GameLayers.Wall;
        var bc = body.AddComponent<BoxCollider>();
        bc.Center = new Vector3(0, 0.9f, 0);
        bc.Size = new Vector3(1.1f, 1.8f, 0.5f);
        var box = root.AddComponent<ElecBox>();
        box.itemCollider = trigger;
        box.isReusable = true;
        var lamp = Part(root, "Lamp", new Vector3(0, 1.72f, -0.27f), LampMesh.Value);
        lamp.Transform.LocalScale = new Vector3(0.6f, 1f, 1f);
        lamp.AddComponent<StatusLamp>().fuseBox = box;
        var marker = Part(root, "Marker", new Vector3(0, 2.5f, 0), BoltMesh.Value, Hazard);
        Emissive(marker, Hazard);
        marker.AddComponent<SpinBob>().bobHeight = 0.08f;
        box.itemObject = marker;
        var (buttonCanvas, button) = UseButton(root, "UseButton", "USE FUSE BOX");
        button.OnClick.AddPersistentListener(box.Interact);
        box.itemButton = buttonCanvas;
        box.itemButtonUI = button;
        Notice(root, "BoxNotice", NoFuseMessage, owner: root);
        return root;
    }

    static readonly Lazy<Mesh> FuseBoxMesh = new(() => new MeshBuilder()
        .Color(Steel).Box(new Vector3(0, 0.9f, 0), new Vector3(1.1f, 1.8f, 0.5f))
        .Color(SteelDark).Box(new Vector3(0, 0.95f, -0.26f), new Vector3(0.85f, 1.3f, 0.04f))
        .Color(Hazard).Box(new Vector3(0, 1.05f, -0.29f), new Vector3(0.12f, 0.42f, 0.02f), MathUtil.FromEuler(0, 0, 20))
        .Color(Hazard).Box(new Vector3(0.03f, 0.8f, -0.29f), new Vector3(0.12f, 0.36f, 0.02f), MathUtil.FromEuler(0, 0, -20))
        .Color(Frame).Box(new Vector3(0, 0.04f, 0), new Vector3(1.2f, 0.08f, 0.6f))
        .Build("fuse-box"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> BoltMesh = new(() => new MeshBuilder()
        .Color(Color.White).Box(new Vector3(0, 0.1f, 0), new Vector3(0.1f, 0.3f, 0.06f), MathUtil.FromEuler(0, 0, 20))
        .Color(Color.White).Box(new Vector3(0.04f, -0.12f, 0), new Vector3(0.1f, 0.26f, 0.06f), MathUtil.FromEuler(0, 0, -20))
        .Build("bolt"), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- hints

    /// <summary>
    /// A shooting target on a post (its board turns red when shot), or for the walk-in kind a beacon with
    /// a trigger ring the player walks into.
    /// </summary>
    static GameObject BuildHint(bool npc)
    {
        var root = new GameObject(npc ? "HintBeacon" : "HintTarget");
        Part(root, "Post", Vector3.Zero, HintPostMesh.Value);
        var h = root.AddComponent<hint>();
        h.isNpc = npc;
        // The renderer the hint recolours is its own.
        MeshRenderer.Add(root, npc ? BeaconMesh.Value : BoardMesh.Value, npc ? Glow : Color.FromHex(0xF2F2F2), "hint");
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 1.2f, 0);
        solid.Size = new Vector3(0.8f, 0.8f, 0.25f);
        if (npc)
        {
            var ring = root.AddComponent<SphereCollider>();
            ring.IsTrigger = true;
            ring.Radius = 1.2f;
            ring.Center = new Vector3(0, 0.8f, 0);
        }
        return root;
    }

    static readonly Lazy<Mesh> HintPostMesh = new(() => new MeshBuilder()
        .Color(Frame).Cylinder(Vector3.Zero, 0.08f, 0.08f, 0.9f, 6)
        .Color(Frame).Cylinder(Vector3.Zero, 0.3f, 0.3f, 0.06f, 8)
        .Build("hint-post"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> BoardMesh = new(() => new MeshBuilder()
        .Color(Color.White).Cylinder(new Vector3(0, 1.2f, 0.05f), 0.38f, 0.38f, 0.1f, 12, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2))
        .Color(Red).Cylinder(new Vector3(0, 1.2f, 0.0f), 0.24f, 0.24f, 0.12f, 12, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2))
        .Color(Color.White).Cylinder(new Vector3(0, 1.2f, -0.02f), 0.1f, 0.1f, 0.14f, 12, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2))
        .Build("hint-board"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> BeaconMesh = new(() => new MeshBuilder()
        .Color(Color.White).Cylinder(new Vector3(0, 0.9f, 0), 0.22f, 0.1f, 0.6f, 6)
        .Color(Color.White).Sphere(new Vector3(0, 1.65f, 0), 0.18f, 4, 8)
        .Build("hint-beacon"), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- roofs and powered rooms

    /// <summary>
    /// A flat dark roof slab of 1 × 1 m just above the walls (scale it to the room with the level file's
    /// <c>scale=</c>), fading out over 0.6 s when the room's door opens.
    /// </summary>
    static GameObject BuildRoof()
    {
        var root = new GameObject("Roof");
        var anim = root.AddComponent<Animator>();
        anim.applyRootMotion = false;
        anim.Controller = RoofController.Value;
        var slab = Part(root, "Slab", new Vector3(0, 2.12f, 0), Primitives.Box, Color.FromHex(0x232833).WithAlpha(0.97f));
        slab.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        var fade = slab.AddComponent<StatePose>();
        fade.animator = anim;
        fade.state = "Faded";
        fade.alpha = 0f;
        fade.blendTime = 0.6f;
        return root;
    }

    /// <summary>The dark version of a powered room: a shadow over it (1 × 1 m, scale it to the room).</summary>
    static GameObject BuildDarkness()
    {
        var root = new GameObject("RoomDark");
        var shade = Part(root, "Shade", new Vector3(0, 1.95f, 0), Primitives.Box, new Color(0.01f, 0.01f, 0.03f, 0.62f));
        shade.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        shade.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        return root;
    }

    /// <summary>The powered version of a room: a warm light over the floor (1 × 1 m, scale it to the room).</summary>
    static GameObject BuildLights()
    {
        var root = new GameObject("RoomLit");
        var glow = Part(root, "Glow", new Vector3(0, 0.03f, 0), Primitives.Box, Color.FromHex(0xFFE7A8).WithAlpha(0.16f));
        glow.Transform.LocalScale = new Vector3(0.96f, 0.01f, 0.96f);
        glow.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        return root;
    }

    /// <summary>An enemy spawner on its floor mark (the shared spawn pad), where one pooled enemy comes out per request.</summary>
    static GameObject BuildSpawner()
    {
        var root = new GameObject("Spawner");
        root.AddComponent<SpawnerEnemy>();
        SpawnPads.Add(root.Transform);
        return root;
    }

    // ---------------------------------------------------------------- the item bar

    /// <summary>
    /// The level's item icon bar (in a "Level HUD" canvas): top right, left of the pause button, where the
    /// carried keys and fuses line up. Made once per scene; <see cref="AddIcon"/> gives each item its icon.
    /// </summary>
    public static ItemIcon ItemBar(World world)
    {
        var canvas = Ui.Canvas(world, "Level HUD", sortOrder: 20);
        var bar = Ui.Rect(canvas.Transform, "Item Bar", new Vector2(1f, 1f), new Vector2(-195f, -72f), new Vector2(100f, 100f), new Vector2(0.5f));
        return bar.GameObject.AddComponent<ItemIcon>();
    }

    /// <summary>An icon in the bar for a key or fuse: a dark tile with a gem in the item's colour and its label.</summary>
    public static GameObject AddIcon(ItemIcon bar, ItemLook look, string name)
    {
        var icon = Ui.Image(bar.Transform, name, new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f), Color.FromHex(0x3C4658), RoundSprite.Value);
        icon.RaycastTarget = false;
        var gem = Ui.Image(icon.Transform, "Gem", new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(52f, 52f), look.Tint, DiscSprite.Value);
        gem.RaycastTarget = false;
        var label = Ui.Text(icon.Transform, "Label", look.fuse ? "Fuse" : "Key", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(100f, 28f), 22f, TextAnchor.MiddleCenter, Light);
        label.RaycastTarget = false;
        icon.GameObject.SetActive(false);
        return icon.GameObject;
    }

    static readonly Lazy<Sprite> DiscSprite = new(() => Sprite.Circle("room-disc", 64), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- parts

    static GameObject Part(GameObject parent, string name, Vector3 at, Mesh mesh, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        MeshRenderer.Add(go, mesh, color ?? Color.White, name.ToLowerInvariant());
        return go;
    }

    static void Emissive(GameObject go, Color c)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        r.Material!.EmissionColor = c;
        r.Material.EmissionIntensity = 0.9f;
    }

    static readonly Lazy<Sprite> RoundSprite = new(() => Sprite.RoundedRect("room-button", 48, 48, 14f), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// A use button on its own screen canvas (the canvas object is what is shown and hidden), bottom centre,
    /// pressed by a tap, a click, E or the pad's north button.
    /// </summary>
    internal static (GameObject Canvas, Button Button) UseButton(GameObject root, string name, string label)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = 30;
        go.AddComponent<GraphicRaycaster>();
        var button = Ui.Button(go.Transform, "Button", label, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(420f, 110f), Panel, RoundSprite.Value);
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        var labelText = button.GetComponentInChildren<Text>();
        if (labelText.Exists())
        {
            labelText.Color = Hazard;
            labelText.FontSize = 44f;
        }
        var hintText = Ui.Text(button.Transform, "KeyHint", "E", new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(50f, 50f), 30f, TextAnchor.MiddleCenter, Light);
        hintText.RaycastTarget = false;
        button.GameObject.AddComponent<InteractKey>().button = button;
        go.SetActive(false);
        return (go, button);
    }

    /// <summary>
    /// A notice on its own canvas: a panel above the top edge that drops into view. The notice component
    /// goes on <paramref name="owner"/> (a key's or fuse box's own object) or on the canvas object.
    /// </summary>
    static UINotif Notice(GameObject root, string name, string message, GameObject? owner)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = 32;
        var panel = Ui.Image(go.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, 180f), new Vector2(760f, 110f), Panel, RoundSprite.Value);
        panel.RaycastTarget = false;
        panel.Rect.Pivot = new Vector2(0.5f);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var text = Ui.Text(panel.Transform, "Text", message, new Vector2(0.5f), Vector2.Zero, new Vector2(720f, 90f), 36f, TextAnchor.MiddleCenter, Light);
        text.RaycastTarget = false;
        panel.GameObject.SetActive(false);
        var n = (owner.Exists() ? owner : go).AddComponent<UINotif>();
        n.canvas = canvas;
        n.Notif = panel.GameObject;
        n.NotifText = text;
        n.Message = message;
        return n;
    }

    /// <summary>The title banner: hidden until the exit opens, then it slides down into place at the top.</summary>
    static GameObject Banner(GameObject root, string title, Color accent)
    {
        var go = new GameObject("TitleCanvas");
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = 31;
        var panel = Ui.Image(go.Transform, "TitleInfo", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(820f, 100f), Panel, RoundSprite.Value);
        panel.RaycastTarget = false;
        panel.Rect.Pivot = new Vector2(0.5f);
        var text = Ui.Text(panel.Transform, "Text", title, new Vector2(0.5f), Vector2.Zero, new Vector2(800f, 90f), 44f, TextAnchor.MiddleCenter, accent);
        text.RaycastTarget = false;
        return panel.GameObject;
    }

    // ---------------------------------------------------------------- sounds

    static Lazy<AudioClip> Clip(string name, Func<float[]> make) => PickupContent.Clip(name, make);

    // The exit opening: a bright rising chime. A locked door: a low double buzz.
    static readonly Lazy<AudioClip> UnlockSound = Clip("exit_unlocked", () =>
    {
        var b = Synth.Buffer(0.9f);
        Synth.Note(b, 0f, 0.25f, Wave.Triangle, Synth.Midi(67), Synth.Midi(67), Envelope.Pluck, 0.5f);
        Synth.Note(b, 0.12f, 0.25f, Wave.Triangle, Synth.Midi(72), Synth.Midi(72), Envelope.Pluck, 0.5f);
        Synth.Note(b, 0.24f, 0.6f, Wave.Sine, Synth.Midi(79), Synth.Midi(79), new Envelope(0.005f, 0.2f, 0.4f, 0.3f), 0.6f);
        Synth.Note(b, 0.24f, 0.6f, Wave.Sine, Synth.Midi(91), Synth.Midi(91), new Envelope(0.005f, 0.2f, 0.2f, 0.3f), 0.2f);
        return b;
    });

    static readonly Lazy<AudioClip> LockedSound = Clip("door_locked", () =>
    {
        var b = Synth.Buffer(0.4f);
        Synth.Note(b, 0f, 0.14f, Wave.Square, Synth.Midi(40), Synth.Midi(38), new Envelope(0.005f, 0.05f, 0.6f, 0.04f), 0.4f, duty: 0.4f);
        Synth.Note(b, 0.18f, 0.16f, Wave.Square, Synth.Midi(40), Synth.Midi(36), new Envelope(0.005f, 0.05f, 0.6f, 0.05f), 0.4f, duty: 0.4f);
        Synth.LowPass(b, 1800f, 900f);
        return b;
    });
}

/// <summary>The fixed colours of keys and fuses.</summary>
public enum ItemColor { Yellow, Green, Blue, Red, White }

/// <summary>
/// How a key or fuse looks: its colour (its model's and its icon's) and whether it is a fuse. A level
/// sets it per placed item (<c>ItemLook.color=Red</c>); the level build makes the icon from it.
/// </summary>
public sealed class ItemLook : Behaviour
{
    public ItemColor color = ItemColor.Yellow;
    public bool fuse;

    public Color Tint => RoomContent.ItemColor(color);

    protected override void Awake()
    {
        var model = Transform.Find("Model");
        var r = model is not null && model.GameObject.Exists() ? model.GameObject.GetComponent<MeshRenderer>() : null;
        if (!r.Exists()) return;
        r.SetColor("_Color", Tint);
        r.SetColor("_EmissionColor", Tint);
        r.SetFloat("_EmissionIntensity", 0.45f);
        var ring = Transform.Find("Ring");
        var rr = ring is not null && ring.GameObject.Exists() ? ring.GameObject.GetComponent<MeshRenderer>() : null;
        if (rr.Exists()) rr.SetColor("_Color", Tint.WithAlpha(0.55f));
    }
}
