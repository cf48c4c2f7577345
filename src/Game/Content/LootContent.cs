using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Game.Economy;
using Breachline.Game.Run;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>
/// Loot and breakables: the coins of three sizes ("Loot/Coin_besar", "Loot/Coin_sedang", "Loot/Coin_kecil"),
/// the weapon offers ("Loot/LucasWeapon" and the others), the crate ("Loot/Crate"), the chest
/// ("Loot/Chest"), the breakable walls ("Loot/BreakableWall", "Loot/TargetWall"), the crate scatterer
/// ("Loot/BoxSpawner") and the level's loot pool (<see cref="AddPool"/>) with every loot name and the weapon
/// panel the offers open. Low-poly
/// models in code, synthesised sounds.
/// </summary>
public static class LootContent
{
    public const string Prefix = "Loot/";
    public const string Crate = Prefix + "Crate";
    public const string Chest = Prefix + "Chest";
    public const string BreakableWall = Prefix + "BreakableWall";
    public const string TargetWall = Prefix + "TargetWall";
    public const string WallDebris = Prefix + "WallDebris";
    public const string Spawner = Prefix + "BoxSpawner";

    /// <summary>Loot names of the coins, by size: large, medium, small.</summary>
    public const string GoldLarge = "GoldLarge", GoldMedium = "GoldMedium", GoldSmall = "GoldSmall";
    public static readonly (string Loot, string Size)[] Coins = [(GoldLarge, "besar"), (GoldMedium, "sedang"), (GoldSmall, "kecil")];

    public static string CoinTemplate(string size) => Prefix + "Coin_" + size;
    public static string WeaponLoot(string character) => character + "Weapon";

    static readonly Color Gold = Color.FromHex(0xF2C230);
    static readonly Color GoldDark = Color.FromHex(0xB8860B);
    static readonly Color Wood = Color.FromHex(0x9A6433);
    static readonly Color WoodDark = Color.FromHex(0x6B4323);
    static readonly Color Iron = Color.FromHex(0x4A505C);
    static readonly Color Stone = Color.FromHex(0x8A8F9C);
    static readonly Color StoneDark = Color.FromHex(0x6C717E);
    static readonly Color Crack = Color.FromHex(0x3A3E48);
    static readonly Color Case = Color.FromHex(0x2E3440);

    /// <summary>What an ordinary enemy drops when it dies: mostly small gold, now and then a supply.</summary>
    public static LootEntry[] EnemyTable() =>
    [
        new(GoldSmall, 8f), new(GoldMedium, 4f), new(GoldLarge, 1f),
        new("Medickit", 1f), new("Shieldkit", 1f), new("Stamina", 0.5f), new("lootgrenade", 0.5f),
    ];

    /// <summary>What a chest adds to its weapon offer: larger gold.</summary>
    public static LootEntry[] ChestTable() => [new(GoldLarge, 2f), new(GoldMedium, 1f)];

    public static void Register(World world)
    {
        foreach (var (_, size) in Coins)
        {
            string s = size;
            world.Templates.Register(CoinTemplate(s), () => BuildCoin(s));
        }
        foreach (var c in Characters.All)
        {
            string name = c.Start.Name;
            world.Templates.Register(Prefix + WeaponLoot(name), () => BuildWeaponOffer(name));
        }
        world.Templates.Register(Crate, BuildCrate);
        world.Templates.Register(Chest, BuildChest);
        world.Templates.Register(WallDebris, BuildDebris);
        world.Templates.Register(BreakableWall, () => BuildWall(world, false));
        world.Templates.Register(TargetWall, () => BuildWall(world, true));
        world.Templates.Register(Spawner, () =>
        {
            var go = new GameObject("BoxSpawner");
            var s = go.AddComponent<BoxSpawner>();
            s.prefabs = world.Templates.Get(Crate) is { } crate ? [crate] : [];
            return go;
        });
        StateReport.Of(world).Add(WriteLootState);
    }

    /// <summary>
    /// The level's loot pool: every coin size, every supply and every character's weapon offer, made
    /// hidden at the start (the pool grows if a level wants more at once).
    /// </summary>
    public static LootPool AddPool(World world, int coins = 16, int supplies = 3, int weapons = 2)
    {
        var go = world.CreateObject("LootPool");
        var pool = go.AddComponent<LootPool>();
        foreach (var (loot, size) in Coins)
            pool.lootPools.Add(new LootPoolData(loot, world.Templates.Get(CoinTemplate(size)), coins));
        foreach (var tag in PickupContent.Tags)
            pool.lootPools.Add(new LootPoolData(tag, world.Templates.Get(PickupContent.Prefix + tag), supplies));
        foreach (var c in Characters.All)
            pool.lootPools.Add(new LootPoolData(WeaponLoot(c.Start.Name), world.Templates.Get(Prefix + WeaponLoot(c.Start.Name)), weapons));
        AddWeaponPanel(world);
        return pool;
    }

    /// <summary>The weapon panel the level's weapon offers open (one per scene; a second call gives the first).</summary>
    public static Weaponswap AddWeaponPanel(World world)
    {
        var existing = world.FindObjectOfType<Weaponswap>();
        if (existing.Exists()) return existing;
        var swap = WeaponPanelBuilder.Build(world);
        swap.levelUpClip = LootSounds.LevelUp.Value;
        swap.selectClip = StockSounds.Get(StockSounds.UiClick);
        return swap;
    }

    /// <summary>Gives an enemy template its drop table (at its feet).</summary>
    public static dropspawn AddEnemyDrops(GameObject enemy)
    {
        var drops = enemy.GetOrAddComponent<dropspawn>();
        drops.lootTable = EnemyTable();
        return drops;
    }

    /// <summary>`loot` {dropped, pickedUp} of this level, when it has a loot pool.</summary>
    public static void WriteLootState(World world, System.Text.Json.Nodes.JsonObject state)
    {
        var pool = LootPool.Of(world);
        if (!pool.Exists()) return;
        state["loot"] = new System.Text.Json.Nodes.JsonObject { ["dropped"] = pool.dropped, ["pickedUp"] = pool.pickedUp };
    }

    // ---------------------------------------------------------------- coins and offers

    static float CoinScale(string size) => size switch { "besar" => 1.35f, "sedang" => 1.1f, _ => 0.85f };

    static GameObject BuildCoin(string size)
    {
        var root = new GameObject("Coin_" + size) { Tag = "Gold", Layer = GameLayers.Pickup };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.45f;
        trigger.Center = new Vector3(0, 0.45f, 0);
        trigger.IsTrigger = true;
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        model.Transform.LocalScale = new Vector3(CoinScale(size));
        var r = MeshRenderer.Add(model, CoinMesh.Value, Color.White, "coin");
        r.Material!.EmissionColor = Gold;
        r.Material.EmissionIntensity = 0.5f;
        var coin = root.AddComponent<goldcoin>();
        coin.tipe = size;
        coin.model = model.Transform;
        return root;
    }

    // An upright disc with a raised rim and a stamped square in the middle.
    static readonly Lazy<Mesh> CoinMesh = new(() => new MeshBuilder()
        .Color(Gold).Cylinder(new Vector3(0, 0, -0.03f), 0.2f, 0.2f, 0.06f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
        .Color(GoldDark).Cylinder(new Vector3(0, 0, -0.035f), 0.13f, 0.13f, 0.07f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
        .Color(Gold).Box(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.08f))
        .Build("coin"), LazyThreadSafetyMode.ExecutionAndPublication);

    static GameObject BuildWeaponOffer(string character)
    {
        var root = new GameObject(WeaponLoot(character)) { Tag = "Weapon", Layer = GameLayers.Pickup };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.Center = new Vector3(0, 0.6f, 0);
        trigger.IsTrigger = true;
        var pad = new GameObject("Pad");
        pad.Transform.SetParent(root.Transform, false);
        pad.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var padRenderer = MeshRenderer.Add(pad, OfferPadMesh.Value, Color.White, "offerpad");
        padRenderer.Material!.EmissionIntensity = 0.8f;
        var spinner = new GameObject("Model");
        spinner.Transform.SetParent(root.Transform, false);
        spinner.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var offer = root.AddComponent<RandomWeapon>();
        offer.character = character;
        offer.spinner = spinner.Transform;
        offer.tinted.Add(padRenderer);
        foreach (var type in WeaponCatalogue.Types)
        {
            // Each type's own model, the one the weapon panel pictures, tilted a little to show its top.
            var model = new GameObject(type);
            model.Transform.SetParent(spinner.Transform, false);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            MeshRenderer.Add(model, OfferModels[WeaponCatalogue.TypeIndex(type) + 3 * Array.IndexOf(WeaponCatalogue.Characters, character)].Value, Color.White, "offergun");
            model.SetActive(false);
            offer.tipesenjata.Add(model);
        }
        for (int e = 0; e < WeaponCatalogue.Elements.Length; e++)
        {
            var glow = OfferGlow(root, WeaponCatalogue.Elements[e], WeaponCatalogue.ElementColors[e]);
            glow.SetActive(false);
            offer.partikel.Add(glow);
        }
        offer.pickupClip = LootSounds.Offer.Value;
        return root;
    }

    /// <summary>How long an offer's model is (m): larger than a gun in the hands, so it reads on the floor.</summary>
    public const float OfferModelLength = 1.1f;

    /// <summary>The models of every character's weapons (index 3 × character + type).</summary>
    static readonly Lazy<Mesh>[] OfferModels = Characters.All.SelectMany(c => WeaponCatalogue.Types.Select(t =>
        new Lazy<Mesh>(() => WeaponShapes.BuildMesh(c.Start.Name, t, OfferModelLength), LazyThreadSafetyMode.ExecutionAndPublication))).ToArray();

    // Sparks of the element's colour rising round the offer.
    static GameObject OfferGlow(GameObject root, string element, Color color)
    {
        var go = new GameObject("Glow_" + element);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnAwake = true;
        ps.Duration = 1f;
        ps.EmissionRate = 14f;
        ps.StartColor = color;
        ps.StartSize = 0.07f;
        ps.StartSpeedMin = 0.5f;
        ps.StartSpeedMax = 1.1f;
        ps.StartLifetimeMin = 0.6f;
        ps.StartLifetimeMax = 1.2f;
        ps.ShapeAngle = 12f;
        ps.GravityModifier = 0f;
        ps.MaxParticles = 24;
        return go;
    }

    static readonly Lazy<Mesh> OfferPadMesh = new(() => new MeshBuilder()
        .Color(Case).Cylinder(Vector3.Zero, 0.55f, 0.5f, 0.06f, 12)
        .Color(Color.White).Cylinder(new Vector3(0, 0.06f, 0), 0.42f, 0.42f, 0.01f, 12)
        .Build("offerpad"), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- crate

    static GameObject BuildCrate()
    {
        var root = new GameObject("Crate") { Tag = "Enviro" };
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 0.9f, 0.9f);
        box.Center = new Vector3(0, 0.45f, 0);
        root.AddComponent<NavObstacle>().Size = new Vector3(0.9f, 0.9f, 0.9f);
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        MeshRenderer.Add(model, CrateMesh.Value, Color.White, "crate");
        var crate = root.AddComponent<CrateDestroy>();
        crate.effectName = WeaponContent.CrateBreak;
        crate.dropChance = 60f;
        crate.defaultLootName = GoldSmall;
        crate.otherItems.Add(new DropItem("Medickit", 15f));
        crate.otherItems.Add(new DropItem("Shieldkit", 10f));
        crate.otherItems.Add(new DropItem("lootgrenade", 10f));
        crate.otherItems.Add(new DropItem(GoldMedium, 15f));
        return root;
    }

    // Planks with a darker frame on every edge and a cross brace on two faces.
    static readonly Lazy<Mesh> CrateMesh = new(() =>
    {
        var b = new MeshBuilder().Color(Wood).Box(Vector3.Zero, new Vector3(0.86f, 0.86f, 0.86f));
        const float h = 0.44f, t = 0.09f;
        b.Color(WoodDark);
        foreach (var sx in (float[])[-1f, 1f])
            foreach (var sz in (float[])[-1f, 1f])
                b.Box(new Vector3(sx * (h - t / 2), 0, sz * (h - t / 2)), new Vector3(t, 0.9f, t));
        foreach (var sy in (float[])[-1f, 1f])
        {
            foreach (var sz in (float[])[-1f, 1f]) b.Box(new Vector3(0, sy * (h - t / 2), sz * (h - t / 2)), new Vector3(0.9f, t, t));
            foreach (var sx in (float[])[-1f, 1f]) b.Box(new Vector3(sx * (h - t / 2), sy * (h - t / 2), 0), new Vector3(t, t, 0.9f));
        }
        foreach (var sz in (float[])[-1f, 1f])
            b.Box(new Vector3(0, 0, sz * 0.435f), new Vector3(0.1f, 1.05f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
        return b.Build("crate");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- chest

    public static readonly Lazy<AnimatorController> ChestController = new(() =>
    {
        var c = new AnimatorController("chest");
        c.AddParameter("isOpen", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Closed", 1f, loop: true) { Properties = new PropertyClip("chest closed").Turn("Lid", Ease.Linear, (0f, Vector3.Zero)) });
        l.AddState(new AnimatorState("Open", 0.7f)
        {
            Properties = new PropertyClip("chest open").Turn("Lid", Ease.OutBack, (0f, Vector3.Zero), (1f, new Vector3(-105, 0, 0))),
        });
        l.AddTransition(new AnimatorTransition("Closed", "Open", new AnimatorCondition("isOpen", ConditionMode.If)) { Duration = 0f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static GameObject BuildChest()
    {
        var root = new GameObject("Chest") { Tag = "Enviro" };
        // Its own collider: the zone round it where the open button shows (switched off once opened).
        var zone = root.AddComponent<SphereCollider>();
        zone.Radius = 1.7f;
        zone.Center = new Vector3(0, 0.5f, 0);
        zone.IsTrigger = true;
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var solid = body.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.3f, 0.8f, 0.85f);
        solid.Center = new Vector3(0, 0.4f, 0);
        body.AddComponent<NavObstacle>().Size = new Vector3(1.3f, 0.8f, 0.85f);
        MeshRenderer.Add(body, ChestBaseMesh.Value, Color.White, "chest");
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(root.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0, 0.62f, -0.42f); // the hinge on the back edge
        var lidModel = new GameObject("LidModel");
        lidModel.Transform.SetParent(lid.Transform, false);
        MeshRenderer.Add(lidModel, ChestLidMesh.Value, Color.White, "chestlid");

        var spark = Sparkle(root, "Spark", new Vector3(0, 0.9f, 0), Gold, loop: true);
        var burst = Sparkle(root, "Burst", new Vector3(0, 0.8f, 0), Gold, loop: false);

        root.AddComponent<Animator>().Controller = ChestController.Value;
        var audio = root.AddComponent<AudioSource>();
        audio.OutputGroup = "SFX";
        audio.PlayOnAwake = false;

        var offerAt = new GameObject("OfferSpot");
        offerAt.Transform.SetParent(root.Transform, false);
        offerAt.Transform.LocalPosition = new Vector3(1.45f, 0, 0.35f);
        var drop = root.AddComponent<DropWeapon>();
        drop.spawnposisi = offerAt.Transform;
        var goldAt = new GameObject("GoldSpot");
        goldAt.Transform.SetParent(root.Transform, false);
        goldAt.Transform.LocalPosition = new Vector3(-1.3f, 0, 0.5f);
        var gold = root.AddComponent<dropspawn>();
        gold.spawnposisi = goldAt.Transform;
        gold.lootTable = ChestTable();

        var chest = root.AddComponent<bukabox>();
        chest.audioSource = audio;
        chest.clip = LootSounds.ChestOpen.Value;
        chest.spark = spark;
        chest.diambil = burst;
        chest.drop = drop;
        chest.gold = gold;
        var (canvas, button) = RoomContent.UseButton(root, "OpenButton", "OPEN");
        chest.btnboxx = canvas;
        chest.btnbox = button;
        return root;
    }

    static readonly Lazy<Mesh> ChestBaseMesh = new(() => new MeshBuilder()
        .Color(Wood).Box(new Vector3(0, 0.31f, 0), new Vector3(1.2f, 0.62f, 0.8f))
        .Color(Gold).Box(new Vector3(-0.45f, 0.31f, 0), new Vector3(0.08f, 0.64f, 0.82f))
        .Color(Gold).Box(new Vector3(0.45f, 0.31f, 0), new Vector3(0.08f, 0.64f, 0.82f))
        .Color(Iron).Box(new Vector3(0, 0.05f, 0), new Vector3(1.24f, 0.1f, 0.84f))
        .Color(Gold).Box(new Vector3(0, 0.55f, 0.41f), new Vector3(0.16f, 0.18f, 0.04f))
        .Build("chestbase"), LazyThreadSafetyMode.ExecutionAndPublication);

    // Built round the hinge: the lid reaches forward (+Z) from the back edge.
    static readonly Lazy<Mesh> ChestLidMesh = new(() => new MeshBuilder()
        .Color(WoodDark).Box(new Vector3(0, 0.1f, 0.42f), new Vector3(1.22f, 0.2f, 0.84f))
        .Color(Wood).Box(new Vector3(0, 0.22f, 0.42f), new Vector3(1.1f, 0.06f, 0.7f))
        .Color(Gold).Box(new Vector3(-0.45f, 0.12f, 0.42f), new Vector3(0.08f, 0.24f, 0.86f))
        .Color(Gold).Box(new Vector3(0.45f, 0.12f, 0.42f), new Vector3(0.08f, 0.24f, 0.86f))
        .Build("chestlid"), LazyThreadSafetyMode.ExecutionAndPublication);

    static ParticleSystem Sparkle(GameObject root, string name, Vector3 at, Color color, bool loop)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = loop;
        ps.PlayOnAwake = loop;
        ps.Duration = loop ? 1f : 0.5f;
        ps.EmissionRate = loop ? 8f : 0f;
        if (!loop) ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.StartColor = color;
        ps.StartSize = loop ? 0.06f : 0.1f;
        ps.StartSpeedMin = loop ? 0.3f : 2f;
        ps.StartSpeedMax = loop ? 0.7f : 5f;
        ps.StartLifetimeMin = 0.5f;
        ps.StartLifetimeMax = 1.1f;
        ps.ShapeAngle = loop ? 35f : 60f;
        ps.GravityModifier = loop ? 0f : 0.6f;
        ps.MaxParticles = loop ? 16 : 40;
        return ps;
    }

    // ---------------------------------------------------------------- breakable walls

    public static readonly Lazy<AnimatorController> WallController = new(() =>
    {
        var c = new AnimatorController("breakable wall");
        c.AddParameter("isDestroyed", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("Standing", 1f, loop: true) { Properties = new PropertyClip("wall standing").Move("Model", Ease.Linear, (0f, Vector3.Zero)) });
        l.AddState(new AnimatorState("Fallen", 0.9f)
        {
            Properties = new PropertyClip("wall falls")
                .Turn("Model", Ease.InQuad, (0f, Vector3.Zero), (0.7f, new Vector3(-80, 0, 6)), (1f, new Vector3(-88, 0, 6)))
                .Move("Model", Ease.InQuad, (0f, Vector3.Zero), (1f, new Vector3(0, -0.75f, 0)))
                .Show("Model", (0f, true), (0.99f, false)),
        });
        l.AddTransition(new AnimatorTransition("Standing", "Fallen", new AnimatorCondition("isDestroyed", ConditionMode.If)) { Duration = 0f });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    public static readonly Vector3 WallSize = new(3f, 2f, 0.5f);

    static GameObject BuildWall(World world, bool target)
    {
        var root = new GameObject(target ? "TargetWall" : "BreakableWall") { Tag = "Wall", Layer = GameLayers.Wall };
        var box = root.AddComponent<BoxCollider>();
        box.Size = WallSize;
        box.Center = new Vector3(0, WallSize.Y / 2, 0);
        root.AddComponent<NavObstacle>().Size = WallSize;
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        MeshRenderer.Add(model, target ? TargetWallMesh.Value : WallMesh.Value, Color.White, target ? "targetwall" : "breakwall");
        root.AddComponent<Animator>().Controller = WallController.Value;
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = LootSounds.WallFall.Value;
        audio.OutputGroup = "SFX";
        audio.PlayOnAwake = false;
        DestructibleObject wall = target ? root.AddComponent<TembokTarget>() : root.AddComponent<DestructibleObject>();
        wall.objectCollider = box;
        wall.wallDestroySFX = audio;
        wall.destructionEffect = world.Templates.Get(WallDebris);
        return root;
    }

    static MeshBuilder Bricks(MeshBuilder b, Color mark)
    {
        var s = WallSize;
        const int rows = 5;
        float rowH = s.Y / rows, brick = 0.6f;
        for (int r = 0; r < rows; r++)
        {
            float y = rowH * (r + 0.5f);
            float offset = (r & 1) == 0 ? 0f : brick / 2;
            for (float x = -s.X / 2 - offset; x < s.X / 2; x += brick)
            {
                float x0 = MathF.Max(x, -s.X / 2), x1 = MathF.Min(x + brick, s.X / 2);
                if (x1 - x0 < 0.05f) continue;
                b.Color((((int)((x + 10f) / brick) + r) % 3) == 0 ? StoneDark : Stone)
                    .Box(new Vector3((x0 + x1) / 2, y, 0), new Vector3(x1 - x0 - 0.03f, rowH - 0.03f, s.Z));
            }
        }
        // Cracks on the face (the side toward -Z) that show the wall can be broken, or a target ring on the target wall.
        b.Color(mark);
        b.Box(new Vector3(-0.2f, 1.1f, -s.Z / 2 - 0.01f), new Vector3(0.06f, 0.8f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
        b.Box(new Vector3(0.15f, 0.8f, -s.Z / 2 - 0.01f), new Vector3(0.05f, 0.6f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f));
        b.Box(new Vector3(0.35f, 1.3f, -s.Z / 2 - 0.01f), new Vector3(0.05f, 0.5f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f));
        return b;
    }

    static readonly Lazy<Mesh> WallMesh = new(() => Bricks(new MeshBuilder(), Crack).Build("breakwall"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<Mesh> TargetWallMesh = new(() =>
    {
        var b = Bricks(new MeshBuilder(), Crack);
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.Color(Color.FromHex(0xE23B3B)).Cylinder(new Vector3(0, 1f, -WallSize.Z / 2 - 0.02f), 0.55f, 0.55f, 0.02f, 12, face);
        b.Color(Color.White).Cylinder(new Vector3(0, 1f, -WallSize.Z / 2 - 0.035f), 0.36f, 0.36f, 0.02f, 12, face);
        b.Color(Color.FromHex(0xE23B3B)).Cylinder(new Vector3(0, 1f, -WallSize.Z / 2 - 0.05f), 0.16f, 0.16f, 0.02f, 12, face);
        return b.Build("targetwall");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static GameObject BuildDebris()
    {
        var go = new GameObject("WallDebris");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = 1.2f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 60)];
        ps.StartColor = Stone;
        ps.StartSize = 0.16f;
        ps.StartSpeedMin = 2f;
        ps.StartSpeedMax = 5.5f;
        ps.StartLifetimeMin = 0.6f;
        ps.StartLifetimeMax = 1.2f;
        ps.ShapeAngle = 70f;
        ps.GravityModifier = 1f;
        ps.MaxParticles = 60;
        return go;
    }
}
