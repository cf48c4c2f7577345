/*
 * Builds the travelling vendor and its shop out of code and registers them as templates, so that
 * levels can place them by name. Registration stores only factories; when the vendor's factory
 * runs, it assembles figure, stall, trigger and voice, then the hidden shop screen, whose offer
 * lists are fetched from the same registry by card key. The card factories therefore have to be
 * registered before a vendor is built. Behaviour lives in the components wired up here, which
 * receive their texts, buttons and slots as fields. A report hook also writes the running shop's
 * state.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Engine;
using Breachline.Engine.Rigs;
using Breachline.Game.Economy;
using Breachline.Game.UI;

namespace Breachline.Game.Content;

/// <summary>
/// The travelling vendor and its shop, placeable from a level file ("Shop/Vendor", see docs/game/shop.md):
/// the vendor (a low-poly figure in a hat with a pack, behind a counter under an awning, playing its
/// idle states), its trigger and on-screen shop button, and its own shop screen with the card slots,
/// the player's values, the gold, restock and close. The card templates ("Shop/Cards/...") carry every
/// price and amount; a level can swap a shop's lists (<c>ShopKonten.atribut=...</c>,
/// <c>ShopKonten.supply=...</c>) and its first restock price (<c>ShopKonten.hargarestock=N</c>).
/// </summary>
public static class ShopContent
{
    /// <summary>
    /// Level files place the vendor by this key, so changing it breaks the levels that use it.
    /// </summary>
    public const string Vendor = "Shop/Vendor";
    public const string CardPrefix = "Shop/Cards/";
    /// <summary>
    /// Serves as both the canvas's sort order and the navigator's priority, so the screen's rank in
    /// drawing and its rank in taking keys stay equal.
    /// </summary>
    public const int SortOrder = 90;
    /// <summary>
    /// Only the starting value: the current price lives in the shop's own field, which a level may
    /// set and which the state report reads.
    /// </summary>
    public const int FirstRestockPrice = 20;

    /// <summary>A card: template name (after the prefix), title, status, price, amount, what it says, its icon and colour.</summary>
    public readonly record struct CardSpec(string Name, string Title, string Status, int Price, float Value, string Says, Icon Icon, Color Color);

    /// <summary>
    /// A member without a case in Coverage is drawn as the chevrons of the default branch, which is
    /// how Boost gets its picture.
    /// </summary>
    public enum Icon { Heart, Shield, Clock, Roll, Boost, Cross }

    /// <summary>
    /// These five tie a value to one colour across its cards and its place in the stats box; the
    /// potions on the counter borrow the first two.
    /// </summary>
    static readonly Color Health = Color.FromHex(0xE0535A);
    static readonly Color Shield = Color.FromHex(0x4FA3E8);
    static readonly Color Skill = Color.FromHex(0xB67BFF);
    static readonly Color Roll = Color.FromHex(0x52D39B);
    static readonly Color Haste = Color.FromHex(0xF2C230);

    /// <summary>The attribute cards: two different ones are offered at a time.</summary>
    public static readonly CardSpec[] Attributes =
    [
        new("MaxHp", "VITALITY", ShopEffects.MaxHp, 60, 20f, "+20 max health", Icon.Heart, Health),
        new("MaxShield", "PLATING", ShopEffects.MaxShield, 60, 20f, "+20 max shield", Icon.Shield, Shield),
        new("SkillCooldown", "FOCUS", ShopEffects.SkillCooldown, 50, 10f, "skill cooldown -10 s", Icon.Clock, Skill),
        new("RollCooldown", "FOOTWORK", ShopEffects.RollCooldown, 40, 0.5f, "roll cooldown -0.5 s", Icon.Roll, Roll),
        new("BoostDuration", "STAMINA", ShopEffects.BoostDuration, 40, 2f, "speed boosts +2 s", Icon.Boost, Haste),
    ];

    /// <summary>The supply cards: four are drawn at a time, repeats allowed.</summary>
    public static readonly CardSpec[] Supplies =
    [
        new("Heal1", "MEDKIT S", "heal1", 15, 25f, "+25 health", Icon.Cross, Health),
        new("Heal2", "MEDKIT M", "heal2", 25, 50f, "+50 health", Icon.Cross, Health),
        new("Heal3", "MEDKIT L", "heal3", 40, 100f, "+100 health", Icon.Cross, Health),
        new("Shield1", "CELL S", "shield1", 15, 25f, "+25 shield", Icon.Shield, Shield),
        new("Shield2", "CELL M", "shield2", 25, 50f, "+50 shield", Icon.Shield, Shield),
        new("Shield3", "CELL L", "shield3", 40, 100f, "+100 shield", Icon.Shield, Shield),
        new("Haste", "HASTE", ShopEffects.Haste, 20, 0f, "boost as you leave", Icon.Boost, Haste),
    ];

    /// <summary>
    /// The one place where a card's key is made, used for registering and for looking up: MaxHp
    /// becomes "Shop/Cards/MaxHp". Both card lists share the prefix, so a name must be unique
    /// across the two.
    /// </summary>
    public static string CardTemplate(CardSpec c) => CardPrefix + c.Name;

    /// <summary>
    /// Nothing is built here. The factories hold the specs and, for the vendor, the world, which
    /// its screen needs later to find the card templates.
    /// </summary>
    public static void Register(World world)
    {
        foreach (var c in Attributes)
        {
            // The lambda runs later, so it captures a local that belongs to this pass, and each
            // factory keeps its own card.
            var spec = c;
            world.Templates.Register(CardTemplate(spec), () => BuildCard(spec, attribute: true));
        }
        foreach (var c in Supplies)
        {
            var spec = c;
            world.Templates.Register(CardTemplate(spec), () => BuildCard(spec, attribute: false));
        }
        world.Templates.Register(Vendor, () => BuildVendor(world));
        // Hooks the shop into the state report. The writer finds the shop through the world at the
        // time it is called, so it needs no reference from here.
        StateReport.Of(world).Add(WriteShopState);
    }

    /// <summary>
    /// "shop" of the state file, when the scene has a shop: <c>open</c>, the next <c>restockPrice</c>,
    /// <c>restocks</c> and <c>bought</c> (cards given) in this scene, and the <c>cards</c> on offer
    /// [{<c>slot</c> (0, 1 attributes; 2..5 supplies), <c>status</c>, <c>price</c>}].
    /// </summary>
    public static void WriteShopState(World world, JsonObject state)
    {
        // Without a shop the "shop" key is left out altogether, so a reader has to allow for its
        // absence.
        var shop = world.FindObjectOfType<ShopKonten>();
        if (!shop.Exists()) return;
        var cards = new JsonArray();
        // Attributes come first, then supplies. This must match the indexes given to the slots in
        // BuildScreen, since the position in this array is what gets reported as the slot number.
        RectTransform?[] slots = [.. shop.AttributeSlots, .. shop.SupplySlots];
        for (int i = 0; i < slots.Length; i++)
        {
            // An empty slot writes no entry, but the index still moves on: with slot 2 empty, the
            // card in slot 3 is still reported as slot 3. The array may therefore be shorter than
            // the number of slots.
            var card = ShopKonten.CardIn(slots[i]);
            if (card.Exists()) cards.Add(new JsonObject { ["slot"] = i, ["status"] = card.status, ["price"] = card.harga });
        }
        state["shop"] = new JsonObject
        {
            ["open"] = shop.IsOpen,
            ["restockPrice"] = shop.hargarestock,
            ["restocks"] = shop.Restocks,
            ["bought"] = shop.Bought,
            ["cards"] = cards,
        };
    }

    // ---------------------------------------------------------------- the vendor

    static readonly Color Coat = Color.FromHex(0x6B3FA0);
    static readonly Color Skin = Color.FromHex(0xD9A27A);
    static readonly Color Trousers = Color.FromHex(0x3B2F2F);
    static readonly Color Eyes = Color.FromHex(0x1E1A18);
    static readonly Color HatColor = Color.FromHex(0x4A2F1E);
    static readonly Color Band = Color.FromHex(0xE8B83A);
    static readonly Color Pack = Color.FromHex(0x8A6A3F);
    static readonly Color Wood = Color.FromHex(0x9A6433);
    static readonly Color WoodDark = Color.FromHex(0x6B4323);
    static readonly Color Cloth = Color.FromHex(0xC8423A);
    static readonly Color Cream = Color.FromHex(0xF1E3C6);
    static readonly Color Lamp = Color.FromHex(0xFFC56B);

    /// <summary>
    /// Assembles the whole template under one root. Collider, voice and vendor script sit on the
    /// root itself, while figure, stall, use button and shop screen hang below it, so everything
    /// moves with the placed vendor.
    /// </summary>
    static GameObject BuildVendor(World world)
    {
        var root = new GameObject("Vendor");

        // The figure stands behind its counter, facing the player's side (−Z at yaw 0).
        var figure = new GameObject("Figure");
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalPosition = new Vector3(0f, 0f, 0.35f);
        figure.Transform.LocalRotation = MathUtil.Yaw(180f);
        var rig = Humanoid.Build(figure, new RigColors(Coat, Skin, Trousers, Eyes), 1.75f);
        Dress(figure, rig);
        var anim = figure.AddComponent<Animator>();
        // The clips must not carry the figure away from its place behind the counter.
        anim.applyRootMotion = false;
        // The controller is a shared lazy value: the first vendor built creates it and later ones
        // reuse it, so an edit to it would reach every vendor.
        anim.Controller = VendorController.Value;
        var idle = figure.AddComponent<vendoranimasi>();
        idle.anim = anim;

        Stall(root);

        // The trigger in front of the counter, where the player walks up.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // With its centre at z -1.2, the sphere reaches from z -3.4 in front of the stall to z 1.0
        // behind it, and 2.2 to either side.
        trigger.Radius = 2.2f;
        trigger.Center = new Vector3(0f, 0.9f, -1.2f);

        // One source for two speakers: the vendor script and the shop screen both get it, so their
        // lines come from the same place and share the Voice group. It stays silent until one of
        // them plays something.
        var voice = root.AddComponent<AudioSource>();
        voice.OutputGroup = "Voice";
        voice.PlayOnAwake = false;

        var vendor = root.AddComponent<VendorScript>();
        vendor.AudioSource = voice;
        var (buttonCanvas, button) = RoomContent.UseButton(root, "ShopButton", "SHOP");
        vendor.btnboxx = buttonCanvas;
        vendor.btnbox = button;

        // The screen is a child of the vendor but is reached through its canvas: the script gets
        // only that, not the shop component.
        var shop = BuildScreen(world, root, voice);
        vendor.shop = shop.canvas;
        return root;
    }

    /// <summary>
    /// Hangs costume parts on the rig's joints, so they follow the animation. Offsets are in the
    /// joint's own space. A joint or socket that isn't found skips its parts and the rest is still
    /// built.
    /// </summary>
    static void Dress(GameObject figure, Rig rig)
    {
        // No gun for the vendor: the rig's weapon socket holds a lantern instead.
        var socket = Find(figure.Transform, Humanoid.WeaponSocket);
        // The search for the gun stays inside the socket, so an object of the same name elsewhere
        // in the figure is left alone. The gun is switched off, not removed, and remains in the
        // hierarchy.
        var gun = socket is null ? null : Find(socket, "Gun");
        if (gun is not null) gun.GameObject.SetActive(false);
        if (socket is not null)
        {
            var lantern = Part(socket.GameObject, "Lantern", new Vector3(0f, -0.12f, 0.02f), Primitives.Box, Lamp, new Vector3(0.12f, 0.16f, 0.12f));
            Glow(lantern, Lamp, 1.2f);
        }
        var head = rig.Joint(Humanoid.Head);
        if (head is not null)
        {
            Part(head.GameObject, "HatBrim", new Vector3(0f, 0.27f, 0f), Primitives.Cylinder, HatColor, new Vector3(0.52f, 0.03f, 0.52f));
            Part(head.GameObject, "HatCrown", new Vector3(0f, 0.38f, 0f), Primitives.Cylinder, HatColor, new Vector3(0.3f, 0.2f, 0.3f));
            // The band is 0.31 wide against the crown's 0.3. With equal widths the two surfaces
            // would coincide and the band would not show cleanly.
            Part(head.GameObject, "HatBand", new Vector3(0f, 0.31f, 0f), Primitives.Cylinder, Band, new Vector3(0.31f, 0.05f, 0.31f));
            Part(head.GameObject, "Beard", new Vector3(0f, 0.05f, 0.1f), Primitives.Box, Color.FromHex(0x5A3A26), new Vector3(0.22f, 0.12f, 0.1f));
        }
        var spine = rig.Joint(Humanoid.Spine);
        if (spine is not null)
        {
            Part(spine.GameObject, "Pack", new Vector3(0f, 0.38f, -0.24f), Primitives.Box, Pack, new Vector3(0.44f, 0.5f, 0.22f));
            // A cylinder stands along Y, so a quarter turn about Z lays it across the back. Scale
            // applies before rotation, which is why the length of 0.5 is still given as Y. Its
            // underside, 0.68 - 0.07 = 0.61, sinks slightly into the pack's top at 0.63.
            Part(spine.GameObject, "Bedroll", new Vector3(0f, 0.68f, -0.24f), Primitives.Cylinder, Cloth, new Vector3(0.14f, 0.5f, 0.14f)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            Part(spine.GameObject, "Scarf", new Vector3(0f, 0.62f, 0.02f), Primitives.Box, Band, new Vector3(0.36f, 0.08f, 0.32f));
            Part(spine.GameObject, "Belt", new Vector3(0f, 0.06f, 0f), Primitives.Box, WoodDark, new Vector3(0.52f, 0.07f, 0.3f));
        }
    }

    /// <summary>
    /// Places the stall in the root's space, with negative z towards the player. Only the counter,
    /// the large crate and the sack get colliders; the other parts are there to be seen and block
    /// nothing.
    /// </summary>
    static void Stall(GameObject root)
    {
        var stall = new GameObject("Stall");
        stall.Transform.SetParent(root.Transform, false);
        var counter = Part(stall, "Counter", new Vector3(0f, 0.45f, -0.45f), Primitives.Box, Wood, new Vector3(2.0f, 0.9f, 0.6f));
        var solid = counter.AddComponent<BoxCollider>(); // the counter stops the player (its box is the part's unit cube, scaled)
        solid.Size = Vector3.One;
        // The slab's top is at 0.92 + 0.03 = 0.95, and the goods are placed from that: the red
        // potion is 0.2 high and centred at 1.05, so its base is at 0.95 too. Move them together.
        Part(stall, "CounterTop", new Vector3(0f, 0.92f, -0.45f), Primitives.Box, WoodDark, new Vector3(2.15f, 0.06f, 0.7f));
        // The counter's front face is at z -0.45 - 0.3 = -0.75, and this thin sheet fills -0.77 to
        // -0.75, just outside it.
        Part(stall, "Cloth", new Vector3(0f, 0.6f, -0.76f), Primitives.Box, Cloth, new Vector3(1.6f, 0.45f, 0.02f));
        // Goods on the counter: potions and a heap of coins.
        Part(stall, "PotionRed", new Vector3(-0.6f, 1.05f, -0.5f), Primitives.Cylinder, Health, new Vector3(0.12f, 0.2f, 0.12f));
        Part(stall, "PotionBlue", new Vector3(-0.38f, 1.03f, -0.4f), Primitives.Cylinder, Shield, new Vector3(0.1f, 0.16f, 0.1f));
        Glow(Part(stall, "Coins", new Vector3(0.55f, 0.98f, -0.45f), Primitives.Cylinder, Band, new Vector3(0.26f, 0.07f, 0.26f)), Band, 0.4f);
        // Two posts behind and an awning sloping back from them, clear of the camera's view of the vendor.
        foreach (float x in (float[])[-1.05f, 1.05f])
            Part(stall, x < 0 ? "PostL" : "PostR", new Vector3(x, 1.25f, 0.85f), Primitives.Box, WoodDark, new Vector3(0.1f, 2.5f, 0.1f));
        // Stripe centres go from x -0.95 to 0.95 in steps of 0.38, which is also a stripe's width,
        // so neighbours meet without a gap and the awning spans -1.14 to 1.14.
        for (int i = 0; i < 6; i++)
        {
            var stripe = Part(stall, "Awning" + i, new Vector3(-0.95f + i * 0.38f, 2.45f, 0.95f), Primitives.Box, i % 2 == 0 ? Cloth : Cream, new Vector3(0.38f, 0.05f, 0.7f));
            stripe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
        }
        Part(stall, "CrateA", new Vector3(1.45f, 0.3f, 0.5f), Primitives.Box, Wood, new Vector3(0.6f, 0.6f, 0.6f)).AddComponent<BoxCollider>().Size = Vector3.One;
        // Its base, 0.8 - 0.2 = 0.6, rests on top of the crate below, which is 0.6 high.
        Part(stall, "CrateB", new Vector3(1.4f, 0.8f, 0.55f), Primitives.Box, WoodDark, new Vector3(0.4f, 0.4f, 0.4f));
        // The radius is in the part's own space: 0.5 scaled by 0.6 gives 0.3, the visible half
        // width.
        Part(stall, "Sack", new Vector3(-1.4f, 0.3f, 0.45f), Primitives.Sphere, Pack, new Vector3(0.6f, 0.6f, 0.55f)).AddComponent<SphereCollider>().Radius = 0.5f;
    }

    /// <summary>
    /// The shared way to add a mesh to the vendor. The scale sits on the part itself, so a collider
    /// added to it is given in unit size and scaled along. The name is also lowered for the
    /// renderer's label: "Lantern" gives "vendor-lantern".
    /// </summary>
    static GameObject Part(GameObject parent, string name, Vector3 at, Mesh mesh, Color color, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        MeshRenderer.Add(go, mesh, color, "vendor-" + name.ToLowerInvariant());
        return go;
    }

    /// <summary>
    /// Needs an object that already has a mesh renderer with a material, as Part returns; anything
    /// else fails on the null.
    /// </summary>
    static void Glow(GameObject go, Color c, float intensity)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        r.Material!.EmissionColor = c;
        r.Material.EmissionIntensity = intensity;
    }

    /// <summary>
    /// Depth first, starting with the transform itself: the first exact match in child order wins,
    /// and null means no match in the whole subtree.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The vendor's idle states: a hat tip, two idles and a laugh, each looping until the next is drawn.</summary>
    public static readonly Lazy<AnimatorController> VendorController = new(() =>
    {
        // The second argument is the state's length, while the clips are keyed from 0 to 1, so a
        // key's time scales with it: the laugh's key at 0.5 falls at 0.9 s of its 1.8 s. All
        // states loop, so none ends by itself.
        var c = new AnimatorController("vendor");
        var l = c.AddLayer("Base");
        l.AddState(new AnimatorState("idle", 3f, loop: true) { Clip = VendorClips.Idle });
        l.AddState(new AnimatorState("idle2", 3.2f, loop: true) { Clip = VendorClips.LookAround });
        l.AddState(new AnimatorState("hat", 2.2f, loop: true) { Clip = VendorClips.Hat });
        l.AddState(new AnimatorState("laugh", 1.8f, loop: true) { Clip = VendorClips.Laugh });
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The four clips open and close on the same keys, so a loop has no jump at its seam and a
    /// change between states starts from a familiar pose. A new clip should keep those end keys.
    /// </summary>
    static class VendorClips
    {
        /// <summary>
        /// Shorthand for one joint's pose; yaw and roll default to zero, so J(Humanoid.Spine, 4) is
        /// a pure pitch.
        /// </summary>
        static (string, Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) => (joint, new Vector3(pitch, yaw, roll));

        // The lantern arm (right) stays raised a little in every state.
        public static readonly PoseClip Idle = new PoseClip("vendor idle", Humanoid.Joints)
            .Key(0f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12))
            .Key(0.5f, J(Humanoid.Spine, 7), J(Humanoid.Head, 4), J(Humanoid.ArmR, -40, 0, 8), J(Humanoid.ArmL, -24, 0, -14))
            .Key(1f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12));

        /// <summary>
        /// Spine and head turn the same way, the head further, first to one side at 0.25 and then
        /// mirrored at 0.6, while both arms hold their pose.
        /// </summary>
        public static readonly PoseClip LookAround = new PoseClip("vendor look", Humanoid.Joints)
            .Key(0f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12))
            .Key(0.25f, J(Humanoid.Spine, 4, 18), J(Humanoid.Head, 0, 35), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12))
            .Key(0.6f, J(Humanoid.Spine, 4, -18), J(Humanoid.Head, 0, -35), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12))
            .Key(1f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12));

        // The left hand to the hat's brim and a nod.
        public static readonly PoseClip Hat = new PoseClip("vendor hat", Humanoid.Joints)
            .Key(0f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12))
            .Key(0.3f, J(Humanoid.Spine, 8), J(Humanoid.Head, 10), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -165, 0, 25))
            .Key(0.55f, J(Humanoid.Spine, 16), J(Humanoid.Head, 22), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -170, 0, 30))
            .Key(1f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12));

        // Head back, shoulders shaking.
        public static readonly PoseClip Laugh = new PoseClip("vendor laugh", Humanoid.Joints)
            .Key(0f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12))
            .Key(0.2f, J(Humanoid.Spine, -10), J(Humanoid.Head, -25), J(Humanoid.ArmR, -45, 0, 14), J(Humanoid.ArmL, -40, 0, -30))
            .Key(0.35f, J(Humanoid.Spine, -4), J(Humanoid.Head, -15), J(Humanoid.ArmR, -40, 0, 10), J(Humanoid.ArmL, -30, 0, -24))
            .Key(0.5f, J(Humanoid.Spine, -12), J(Humanoid.Head, -28), J(Humanoid.ArmR, -45, 0, 14), J(Humanoid.ArmL, -40, 0, -30))
            .Key(0.65f, J(Humanoid.Spine, -4), J(Humanoid.Head, -15), J(Humanoid.ArmR, -40, 0, 10), J(Humanoid.ArmL, -30, 0, -24))
            .Key(1f, J(Humanoid.Spine, 4), J(Humanoid.ArmR, -35, 0, 8), J(Humanoid.ArmL, -20, 0, -12));
    }

    // ---------------------------------------------------------------- the shop screen

    static readonly Vector2 C = new(0.5f);
    /// <summary>
    /// Slots and cards read the same two sizes, so a card fills its slot exactly and both change
    /// together.
    /// </summary>
    static readonly Vector2 AttributeSize = new(340f, 250f);
    static readonly Vector2 SupplySize = new(230f, 250f);

    /// <summary>
    /// Builds the screen's widgets and hands the ones that change to the shop component. Widgets
    /// are created from back to front: shade, panel, then contents. The component's lists, texts
    /// and buttons are all set before it is returned.
    /// </summary>
    static ShopKonten BuildScreen(World world, GameObject root, AudioSource voice)
    {
        var go = new GameObject("ShopScreen");
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // Canvas and navigator both start disabled, so a newly placed vendor shows no screen and
        // takes no keys until the shop is opened.
        canvas.Enabled = false;
        go.AddComponent<GraphicRaycaster>();
        var shop = go.AddComponent<ShopKonten>();
        shop.canvas = canvas;
        shop.AudioSource = voice;
        shop.hargarestock = FirstRestockPrice;
        // Looks the cards up by key, which may run their factories, so Register must have come
        // first.
        shop.atribut = Templates(world, Attributes);
        shop.supply = Templates(world, Supplies);
        shop.datang = ShopSounds.Greetings();
        shop.beli = ShopSounds.Thanks();
        shop.kere = ShopSounds.Broke();
        shop.pergi = ShopSounds.Goodbyes();
        shop.restok = ShopSounds.Restock.Value;

        var t = go.Transform;
        var back = Ui.Image(t, "Backing", C, Vector2.Zero, Vector2.Zero, MenuStyle.Shade);
        back.Rect.Stretch();
        MenuStyle.PanelBox(t, "Panel", C, Vector2.Zero, new Vector2(1700f, 940f));
        MenuStyle.Label(t, "Title", "THE VENDOR", C, new Vector2(-560f, 400f), new Vector2(520f, 80f), 58f, MenuStyle.Gold);
        shop.speech = MenuStyle.Label(t, "Speech", "", C, new Vector2(240f, 400f), new Vector2(1060f, 60f), 36f, MenuStyle.Light);

        Stats(t, shop);

        MenuStyle.Label(t, "UpgradesLabel", "UPGRADES", C, new Vector2(240f, 320f), new Vector2(600f, 44f), 32f, MenuStyle.Dim);
        MenuStyle.Label(t, "SuppliesLabel", "SUPPLIES", C, new Vector2(240f, 0f), new Vector2(600f, 44f), 32f, MenuStyle.Dim);
        // Two attribute and four supply buttons. Each Slot call fills its own index, so the array
        // is complete only after the sixth call and is handed over after that.
        var slots = new Button[6];
        // Places are slot centres measured from the middle of the screen. The upper row is 340
        // wide at a step of 400, leaving gaps of 60; the lower is 230 wide at a step of 260,
        // leaving 30. Upper slots end at y 40 and lower ones begin at -30, with the supplies
        // heading between them.
        shop.ATpos1 = Slot(t, shop, 0, new Vector2(40f, 165f), AttributeSize, "ATpos1", slots);
        shop.ATpos2 = Slot(t, shop, 1, new Vector2(440f, 165f), AttributeSize, "ATpos2", slots);
        shop.SPpos1 = Slot(t, shop, 2, new Vector2(-150f, -155f), SupplySize, "SPpos1", slots);
        shop.SPpos2 = Slot(t, shop, 3, new Vector2(110f, -155f), SupplySize, "SPpos2", slots);
        shop.SPpos3 = Slot(t, shop, 4, new Vector2(370f, -155f), SupplySize, "SPpos3", slots);
        shop.SPpos4 = Slot(t, shop, 5, new Vector2(630f, -155f), SupplySize, "SPpos4", slots);
        shop.slotButtons = slots;

        // The bottom row: the gold, restock and close.
        var coin = Ui.Image(t, "GoldIcon", C, new Vector2(-700f, -390f), new Vector2(56f), Band, MenuStyle.Disc);
        coin.RaycastTarget = false;
        MenuStyle.Label(t, "GoldLabel", "GOLD", C, new Vector2(-600f, -390f), new Vector2(120f, 60f), 34f, MenuStyle.Dim);
        shop.gold = MenuStyle.Label(t, "Gold", "0", C, new Vector2(-440f, -390f), new Vector2(200f, 60f), 48f, MenuStyle.Gold, TextAnchor.MiddleLeft);

        // The button's own caption stays empty, because word, coin and price are separate
        // children; that way the price can change without touching the rest.
        var restock = MenuStyle.Button(t, "Restock", "", C, new Vector2(180f, -390f), new Vector2(420f, 90f), MenuStyle.Teal);
        MenuStyle.Label(restock.Transform, "RestockLabel", "RESTOCK", new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(240f, 60f), 40f);
        var stockCoin = Ui.Image(restock.Transform, "RestockCoin", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(38f), Band, MenuStyle.Disc);
        stockCoin.RaycastTarget = false;
        stockCoin.Rect.Pivot = C;
        shop.textstock = MenuStyle.Label(restock.Transform, "RestockPrice", "", new Vector2(1f, 0.5f), new Vector2(-55f, 0f), new Vector2(90f, 60f), 40f, MenuStyle.Gold);
        restock.OnClick.AddPersistentListener(shop.SpawnRandomSupply);
        shop.restockButton = restock;

        var close = MenuStyle.Button(t, "Close", "LEAVE", C, new Vector2(580f, -390f), new Vector2(300f, 90f), MenuStyle.Ember);
        close.OnClick.AddPersistentListener(shop.closekonten);
        shop.closeButton = close;
        MenuStyle.Label(t, "Hint", "Arrows / stick: choose    Enter / A: buy    Esc / B: leave", C, new Vector2(0f, -455f), new Vector2(1200f, 34f), 24f, MenuStyle.Dim);

        // Gives keys and pad a way through the screen. The shop holds the reference, so it can
        // switch the navigator together with the canvas.
        var nav = go.AddComponent<MenuNavigator>();
        nav.priority = SortOrder;
        nav.Enabled = false;
        shop.navigator = nav;
        return shop;
    }

    /// <summary>
    /// Keeps the order of the specs and silently drops a card whose template isn't found, so the
    /// list can be shorter than the specs, or even empty.
    /// </summary>
    static GameObject[] Templates(World world, CardSpec[] specs)
    {
        var list = new List<GameObject>();
        foreach (var c in specs)
            if (world.Templates.Get(CardTemplate(c)) is { } tpl) list.Add(tpl);
        return [.. list];
    }

    /// <summary>A card slot: a button for keys and pad with its focus ring, and the rect the cards lie in.</summary>
    static RectTransform Slot(Transform parent, ShopKonten shop, int index, Vector2 at, Vector2 size, string name, Button[] slots)
    {
        // Two rects of the same size: the outer one carries the button, the frame and the focus
        // ring, the inner one is returned for the cards. The split lets cards come and go without
        // touching the button.
        var holder = Ui.Rect(parent, "Slot " + name, C, at, size, C);
        var button = holder.GameObject.AddComponent<Button>();
        var slot = holder.GameObject.AddComponent<ShopSlot>();
        // The slot gets its index and its shop before it can be pressed. The same index files the
        // button in the caller's array, so keys and report agree on the numbering.
        slot.index = index;
        slot.shop = shop;
        button.OnClick.AddPersistentListener(slot.Press);
        slots[index] = button;
        var frame = Ui.Image(holder.Transform, "Frame", C, Vector2.Zero, size, new Color(1f, 1f, 1f, 0.06f), MenuStyle.Round);
        frame.RaycastTarget = false;
        frame.Rect.Pivot = C;
        MenuStyle.AddFocusRing(holder.Transform, size);
        // Made last, so that a card lies over the frame and the ring.
        var cards = Ui.Rect(holder.Transform, name, C, Vector2.Zero, size, C);
        return cards;
    }

    /// <summary>The player's side: health and shield bars with their numbers, the cooldowns, the boost and the haste light.</summary>
    static void Stats(Transform t, ShopKonten shop)
    {
        var box = MenuStyle.PanelBox(t, "StatsBox", C, new Vector2(-560f, 0f), new Vector2(480f, 640f));
        var s = box.Transform;
        // Rows are anchored to the box's top edge, so the negative y values below count downwards
        // from it, and the last row at -540 still lies inside the height of 640.
        var top = new Vector2(0.5f, 1f);
        MenuStyle.Label(s, "StatsTitle", "YOUR KIT", top, new Vector2(0f, -45f), new Vector2(420f, 50f), 36f, MenuStyle.Gold);

        shop.barhp = Bar(s, "HealthBar", -120f, Health);
        // The current value is aligned right and the maximum left, with the slash between them, so
        // both numbers stay next to it whatever their digit count. The shield block repeats this
        // layout 95 lower.
        shop.currenthptxt = MenuStyle.Label(s, "HpNow", "", top, new Vector2(68f, -160f), new Vector2(120f, 40f), 32f, MenuStyle.Light, TextAnchor.MiddleRight);
        MenuStyle.Label(s, "HpSlash", "/", top, new Vector2(135f, -160f), new Vector2(30f, 40f), 32f, MenuStyle.Dim);
        shop.maxhptxt = MenuStyle.Label(s, "HpMax", "", top, new Vector2(200f, -160f), new Vector2(110f, 40f), 32f, MenuStyle.Dim, TextAnchor.MiddleLeft);
        MenuStyle.Label(s, "HpLabel", "HEALTH", top, new Vector2(-130f, -160f), new Vector2(180f, 40f), 30f, Health, TextAnchor.MiddleLeft);

        shop.barshield = Bar(s, "ShieldBar", -215f, Shield);
        shop.currentshieldtxt = MenuStyle.Label(s, "ShieldNow", "", top, new Vector2(68f, -255f), new Vector2(120f, 40f), 32f, MenuStyle.Light, TextAnchor.MiddleRight);
        MenuStyle.Label(s, "ShieldSlash", "/", top, new Vector2(135f, -255f), new Vector2(30f, 40f), 32f, MenuStyle.Dim);
        shop.maxshieldtxt = MenuStyle.Label(s, "ShieldMax", "", top, new Vector2(200f, -255f), new Vector2(110f, 40f), 32f, MenuStyle.Dim, TextAnchor.MiddleLeft);
        MenuStyle.Label(s, "ShieldLabel", "SHIELD", top, new Vector2(-130f, -255f), new Vector2(180f, 40f), 30f, Shield, TextAnchor.MiddleLeft);

        shop.skillcd = Row(s, "Skill", "Skill cooldown", "s", -330f, Skill);
        shop.rollcd = Row(s, "Roll", "Roll cooldown", "s", -390f, Roll);
        shop.boost = Row(s, "Boost", "Speed boost", "s", -450f, Haste);

        MenuStyle.Label(s, "HasteLabel", "Haste on leaving", top, new Vector2(-40f, -540f), new Vector2(300f, 44f), 30f, MenuStyle.Dim, TextAnchor.MiddleLeft);
        // One shape in two colours, the lit one for an active haste and the grey one otherwise.
        // The shop keeps both to swap them, and the light starts grey.
        shop.atktif = IconSprite(Icon.Boost, Haste);
        shop.deaktif = IconSprite(Icon.Boost, new Color(0.35f, 0.38f, 0.45f, 1f));
        var buff = Ui.Image(s, "Buff", top, new Vector2(170f, -540f), new Vector2(64f), Color.White, shop.deaktif);
        buff.RaycastTarget = false;
        buff.Rect.Pivot = C;
        shop.buff = buff;
    }

    /// <summary>
    /// The range is 0 to 1, so the shop has to set a share and not the raw value: 45 of 60 health
    /// is 0.75.
    /// </summary>
    static Slider Bar(Transform parent, string name, float y, Color fill)
    {
        var s = Ui.Slider(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(400f, 26f), MenuStyle.Steel, fill, Color.White, 0f, 1f, 0f);
        var rect = s.GetComponent<RectTransform>()!;
        rect.Pivot = C;
        // A read-out, not a control: no pointer reaches it, and it has no handle.
        var bg = s.GetComponent<Image>();
        if (bg.Exists()) bg.RaycastTarget = false;
        if (s.HandleRect.Exists()) s.HandleRect.GameObject.SetActive(false);
        return s;
    }

    /// <summary>
    /// Returns only the value's text, which starts empty; dot, label and unit never change, so the
    /// number is written without its unit.
    /// </summary>
    static Text Row(Transform parent, string name, string label, string unit, float y, Color accent)
    {
        var top = new Vector2(0.5f, 1f);
        Ui.Image(parent, name + "Dot", top, new Vector2(-200f, y), new Vector2(16f), accent, MenuStyle.Disc).RaycastTarget = false;
        MenuStyle.Label(parent, name + "Label", label, top, new Vector2(-40f, y), new Vector2(300f, 40f), 30f, MenuStyle.Light, TextAnchor.MiddleLeft);
        MenuStyle.Label(parent, name + "Unit", unit, top, new Vector2(218f, y), new Vector2(30f, 40f), 28f, MenuStyle.Dim, TextAnchor.MiddleLeft);
        return MenuStyle.Label(parent, name + "Value", "", top, new Vector2(130f, y), new Vector2(130f, 40f), 32f, MenuStyle.Gold, TextAnchor.MiddleRight);
    }

    // ---------------------------------------------------------------- cards

    static readonly Color CardBack = Color.FromHex(0x1B2130);

    /// <summary>
    /// Turns a spec into a card template. Status, price and value are copied into the card
    /// component, and later code reads them there, not from the spec.
    /// </summary>
    static GameObject BuildCard(CardSpec spec, bool attribute)
    {
        var size = attribute ? AttributeSize : SupplySize;
        var root = new GameObject("Card " + spec.Name);
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchor(C);
        rect.Pivot = C;
        rect.SizeDelta = size;
        var img = root.AddComponent<Image>();
        img.Sprite = MenuStyle.Round;
        img.Type = ImageType.Sliced;
        img.Color = CardBack;
        var button = root.AddComponent<Button>();
        // The backing is the graphic the button tints. The decorative images on top don't take the
        // pointer, so a click on them still lands on the card.
        button.TargetGraphic = img;
        root.AddComponent<CanvasGroup>();
        var card = root.AddComponent<ShopList>();
        card.status = spec.Status;
        card.harga = spec.Price;
        card.value = spec.Value;
        card.SfxBeli = ShopSounds.CardBought.Value;
        card.SfxKere = ShopSounds.CardRefused.Value;
        var audio = root.AddComponent<AudioSource>();
        audio.OutputGroup = "SFX";
        audio.PlayOnAwake = false;
        card.audioSource = audio;
        // Guarded cards (health, shield, the boost) test the run before they take any gold.
        if (ShopEffects.IsGuarded(spec.Status)) button.OnClick.AddPersistentListener(card.cekpenuh);
        else button.OnClick.AddPersistentListener(card.buynow);

        var t = root.Transform;
        // Pivoted at its top edge, the stripe hangs 6 below the card's top and is 12 narrower than
        // the card, which leaves a margin of 6 on three sides.
        var stripe = Ui.Image(t, "Stripe", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(size.X - 12f, 8f), spec.Color);
        stripe.RaycastTarget = false;
        stripe.Rect.Pivot = new Vector2(0.5f, 1f);
        var icon = Ui.Image(t, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(attribute ? 84f : 76f), Color.White, IconSprite(spec.Icon, spec.Color));
        icon.RaycastTarget = false;
        icon.Rect.Pivot = C;
        MenuStyle.Label(t, "Title", spec.Title, new Vector2(0.5f, 1f), new Vector2(0f, -132f), new Vector2(size.X - 20f, 40f), 32f, MenuStyle.Light);
        var says = MenuStyle.Label(t, "Says", spec.Says, new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(size.X - 24f, 34f), 24f, MenuStyle.Dim);
        // The box is only 24 narrower than the card, so a long line on a narrow supply card gets
        // smaller instead of spilling over.
        says.ShrinkToFit = true;
        var coin = Ui.Image(t, "Coin", new Vector2(0.5f, 0f), new Vector2(-30f, 32f), new Vector2(30f), Band, MenuStyle.Disc);
        coin.RaycastTarget = false;
        coin.Rect.Pivot = C;
        // The invariant culture keeps the digits the same under any system language. The card
        // keeps the text, so the shown price can be changed later.
        card.priceText = MenuStyle.Label(t, "Price", spec.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0f),
            new Vector2(45f, 32f), new Vector2(90f, 40f), 34f, MenuStyle.Gold, TextAnchor.MiddleLeft);
        return root;
    }

    /// <summary>
    /// Keyed by shape and colour together, so the same heart in two colours is two sprites. Read
    /// and write it only while holding the lock below.
    /// </summary>
    static readonly Dictionary<(Icon, Color), Sprite> icons = new();
    static readonly Lock iconLock = new();

    /// <summary>An icon painted in code (made once per icon and colour): a heart, a shield, a clock, a looping arrow, chevrons, a cross.</summary>
    public static Sprite IconSprite(Icon icon, Color color)
    {
        // Lookup and painting share one lock, so two threads asking for the same icon can't both
        // paint it; the second waits and finds it in the cache.
        lock (iconLock)
        {
            if (icons.TryGetValue((icon, color), out var s)) return s;
            const int n = 64;
            s = Sprite.Create("shop-icon-" + icon + "-" + color.GetHashCode(), n, n, (x, y) =>
            {
                // u right, v up, both -1..1 (pixel rows run down from the top).
                float u = (x + 0.5f) / n * 2f - 1f, v = 1f - (y + 0.5f) / n * 2f;
                // Pixels are sampled at their centres: x 0 gives u = -0.984, x 63 gives 0.984, and
                // row 0 gives v = 0.984. Only the alpha follows the shape, so the soft edge keeps
                // the full colour and shows no dark fringe.
                float a = Coverage(icon, u, v);
                return new Color(color.R, color.G, color.B, color.A * a);
            });
            icons[(icon, color)] = s;
            return s;
        }
    }

    /// <summary>
    /// Returns how much of a pixel the icon covers, 0 to 1. Shapes are written as distances that
    /// are negative inside and positive outside, so Min of two joins them and Max keeps only their
    /// overlap. To alter an icon, change its distances and leave the softening to Soft.
    /// </summary>
    static float Coverage(Icon icon, float u, float v)
    {
        const float edge = 0.04f;
        // Turns a distance into a soft edge: -0.02 gives 1, 0 gives 0.5 and 0.02 gives 0. A pixel
        // is 2 / 64 = 0.031 wide, so the ramp covers a little more than one pixel.
        float Soft(float d) => MathUtil.Clamp01(0.5f - d / edge);
        switch (icon)
        {
            case Icon.Cross:
                // Joins an upright and a level bar. At (0.5, 0) the upright gives 0.28 and the
                // level one -0.22, so the minimum is inside; at (0.5, 0.5) both give 0.28 and the
                // pixel stays clear.
                return Soft(MathF.Min(MathF.Max(MathF.Abs(u) - 0.22f, MathF.Abs(v) - 0.75f), MathF.Max(MathF.Abs(u) - 0.75f, MathF.Abs(v) - 0.22f)));
            case Icon.Heart:
            {
                // Two discs and a point below them.
                float d1 = Vector2.Distance(new Vector2(u, v), new Vector2(-0.36f, 0.3f)) - 0.42f;
                float d2 = Vector2.Distance(new Vector2(u, v), new Vector2(0.36f, 0.3f)) - 0.42f;
                // A wedge under the discs, cut off above v 0.35. On the middle line its slanted
                // sides meet where 0.95 times -v reaches 0.8, so the tip is at v = -0.84.
                float tri = MathF.Max(v - 0.35f, (MathF.Abs(u) * 1.05f + (-v) * 0.95f) - 0.8f);
                return Soft(MathF.Min(MathF.Min(d1, d2), tri));
            }
            case Icon.Shield:
            {
                float top = MathF.Max(MathF.Abs(u) - 0.7f, MathF.Max(v - 0.8f, -v - 0.05f));
                // Half width shrinks from about 0.68 at v 0.05 to nothing at v -0.95. The block
                // above reaches down to -0.05, so the two overlap by 0.1 and no seam shows.
                float point = MathF.Max(v - 0.05f, MathF.Abs(u) * 1.1f - (v + 0.95f) * 0.75f);
                return Soft(MathF.Min(top, point));
            }
            case Icon.Clock:
            {
                float r = new Vector2(u, v).Length();
                // A band around radius 0.72, from 0.61 to 0.83. The hands start just past the
                // centre, one going up to 0.5 and the other right to 0.38, so the clock reads
                // three.
                float ring = MathF.Abs(r - 0.72f) - 0.11f;
                float hand1 = MathF.Max(MathF.Abs(u) - 0.07f, MathF.Max(v - 0.5f, -v - 0.02f));
                float hand2 = MathF.Max(MathF.Abs(v) - 0.07f, MathF.Max(u - 0.38f, -u - 0.02f));
                return Soft(MathF.Min(ring, MathF.Min(hand1, hand2)));
            }
            case Icon.Roll:
            {
                float r = new Vector2(u, v).Length();
                float ring = MathF.Abs(r - 0.62f) - 0.12f;
                // Cuts the ring open on the right to make room for the arrow head.
                bool gap = u > 0f && v > -0.05f && v < 0.45f;
                // A triangle with its base at u 0.35 and its tip at u 0.67, v 0.15, so it points
                // right and sits in the gap.
                float head = MathF.Max(MathF.Abs(v - 0.15f) * 1.2f + (u - 0.62f) - 0.05f, -(u - 0.35f));
                // This outer Max works on coverages, not distances, so here it joins ring and head
                // instead of intersecting them. The gap clears only the ring; the head is still
                // drawn within it.
                return MathF.Max(gap ? 0f : Soft(ring), Soft(MathF.Max(head, MathF.Abs(u - 0.62f) - 0.32f)));
            }
            default:
            {
                // Two chevrons pointing right.
                float c1 = MathF.Abs(MathF.Abs(v) * 0.9f + (u + 0.25f)) - 0.14f;
                // For v 0 the second chevron's middle is at u 0.4, and the first one's at -0.25.
                // As |v| grows both shift left by 0.9 times as much, which makes the arms trail
                // behind the tips.
                float c2 = MathF.Abs(MathF.Abs(v) * 0.9f + (u - 0.4f)) - 0.14f;
                // Trims the arms, which would otherwise run on to the edge of the sprite, at a
                // height of 0.75 above and below the middle.
                float band = MathF.Abs(v) - 0.75f;
                return Soft(MathF.Max(MathF.Min(c1, c2), band));
            }
        }
    }
}
