/*
 * Registers two template builders with the world: a full-screen choice of three rewards and the
 * room's set of three reward objects. Both take their accent colours from one table whose order
 * they rely on: ally, weapon, gold. The screen builder makes a door, a button, an icon and a name
 * per entry, binds each button to a RewardSelection method and hands the images and texts to that
 * component. The room builder puts each reward on a plinth, leaves it inactive and gives it to a
 * Rewardtipe on the root. Icons, door and plinth mesh are drawn in code on first use and then
 * shared by later copies.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Economy;
using Breachline.Game.UI;

namespace Breachline.Game.Content;

/// <summary>
/// The reward choice between levels: "Reward/Screen" (the screen: three doors, three choices, on its own
/// canvas) and "Reward/Room" (the three reward objects of <see cref="Rewardtipe"/> on pedestals: a character to
/// recruit as the ally, the character's weapon offer, a heap of gold). A level places both where its reward room is;
/// later levels place only the room, which shows the run's last choice.
/// </summary>
public static class RewardContent
{
    public const string Screen = "Reward/Screen";
    public const string Room = "Reward/Room";

    /// <summary>
    /// The order is fixed: BuildScreen turns the index into a column and a numbered field, and the
    /// room's builders read the accents at 0, 1 and 2. Type picks the button's action and the icon;
    /// both switches treat anything but "npc" and "weapon" as gold, so a new type needs its own
    /// case in each.
    /// </summary>
    public static readonly (string Type, string Name, Color Accent)[] Choices =
    [
        ("npc", "ALLY", Color.FromHex(0x3FB8AF)),
        ("weapon", "WEAPON", Color.FromHex(0xE2683C)),
        ("gold", "GOLD", Color.FromHex(0xE8B83A)),
    ];

    static readonly Color DoorColor = Color.FromHex(0x6E7C99);
    static readonly Color Pedestal = Color.FromHex(0x4A5163);
    static readonly Color PedestalTop = Color.FromHex(0x8B93A7);

    public static void Register(World world)
    {
        world.Templates.Register(Screen, BuildScreen);
        // Wrapped in a lambda because the ally's recruit is built with the world; BuildScreen
        // needs none.
        world.Templates.Register(Room, () => BuildRoom(world));
    }

    // ---------------------------------------------------------------- the screen

    static GameObject BuildScreen()
    {
        var go = new GameObject("RewardScreen");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        // Higher than the 20 to 32 that RoomContent gives its item bar, use buttons, banner and
        // notices.
        canvas.SortOrder = 40;
        go.AddComponent<GraphicRaycaster>();
        var backing = Ui.Image(go.Transform, "Backing", MenuStyle.Centre, Vector2.Zero, Vector2.Zero, MenuStyle.Shade);
        backing.Rect.Stretch();
        MenuStyle.Label(go.Transform, "Title", "CHOOSE YOUR REWARD", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1200f, 90f), 64f, MenuStyle.Gold);

        var rs = go.AddComponent<RewardSelection>();
        rs.canvas = canvas;
        var nav = go.AddComponent<MenuNavigator>();
        nav.priority = canvas.SortOrder;
        rs.navigator = nav;
        // The loop fills these by index; afterwards they are copied into the component's numbered
        // fields, so index 0 becomes pintu1, select1, icon1 and name1.
        var doors = new Image[3];
        var frames = new Image[3];
        var icons = new Image[3];
        var names = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var (type, label, accent) = Choices[i];
            // Column centres fall at -560, 0 and 560, which leaves 120 units between the 440-wide
            // buttons.
            float x = (i - 1) * 560f;
            var door = Ui.Image(go.Transform, "Door" + (i + 1), MenuStyle.Centre, new Vector2(x, 90f), new Vector2(360f, 500f), DoorColor, DoorSprite.Value);
            door.Rect.Pivot = MenuStyle.Centre;
            door.RaycastTarget = false;
            doors[i] = door;

            // The button's own text stays empty: icon and name are separate objects laid over it,
            // so RewardSelection can hold each of them. Both have RaycastTarget off, or they would
            // take the pointer from the button beneath.
            var frame = Ui.Button(go.Transform, "Select" + (i + 1), "", MenuStyle.Centre, new Vector2(x, -300f), new Vector2(440f, 140f), MenuStyle.Panel, MenuStyle.Round);
            frame.GetComponent<RectTransform>()!.Pivot = MenuStyle.Centre;
            MenuStyle.AddFocusRing(frame.Transform, new Vector2(440f, 140f));
            var frameImage = frame.GetComponent<Image>()!;
            frames[i] = frameImage;
            Action choose = type switch { "npc" => rs.milihnpc, "weapon" => rs.milihweapon, _ => rs.milihgold };
            frame.OnClick.AddPersistentListener(choose);

            var icon = Ui.Image(go.Transform, "Icon" + (i + 1), MenuStyle.Centre, new Vector2(x - 140f, -300f), new Vector2(100f, 100f), accent, IconSprite(type));
            icon.Rect.Pivot = MenuStyle.Centre;
            icon.RaycastTarget = false;
            icons[i] = icon;
            var name = MenuStyle.Label(go.Transform, "Name" + (i + 1), label, MenuStyle.Centre, new Vector2(x + 50f, -300f), new Vector2(260f, 80f), 52f, MenuStyle.Light);
            name.RaycastTarget = false;
            names[i] = name;
        }
        (rs.pintu1, rs.pintu2, rs.pintu3) = (doors[0], doors[1], doors[2]);
        (rs.select1, rs.select2, rs.select3) = (frames[0], frames[1], frames[2]);
        (rs.icon1, rs.icon2, rs.icon3) = (icons[0], icons[1], icons[2]);
        (rs.name1, rs.name2, rs.name3) = (names[0], names[1], names[2]);
        return go;
    }

    // An arched door with two sunken panels and a brass knob, in grey tones for the image's colour to tint.
    static readonly Lazy<Sprite> DoorSprite = new(() => Sprite.Create("reward_door", 192, 264, (x, y) =>
    {
        const float w = 192f, h = 264f, r = w / 2f, rim = 10f;
        float px = x + 0.5f, py = y + 0.5f;
        // The top 96 rows are a half circle centred on (96, 96), where the distance to the edge is
        // the radius minus the distance to the centre. Below them it is the distance to the nearer
        // side.
        float top = py < r ? r - MathF.Sqrt((px - r) * (px - r) + (py - r) * (py - r)) : MathF.Min(px, w - px);
        float inside = MathF.Min(top, h - py);
        if (inside <= 0f) return new Color(1, 1, 1, 0);
        // Softens the outermost pixel: at px 0.5, py 200.5 the edge is 0.5 away, so alpha is 0.5.
        float a = Math.Clamp(inside, 0f, 1f);
        if (inside < rim) return new Color(0.55f, 0.56f, 0.62f, a);
        // The knob, about 9 pixels in radius round (146, 150), overlaps the lower panel, so it
        // must be tested before the panels.
        float kx = px - (w - 46f), ky = py - 150f;
        if (kx * kx + ky * ky < 80f) return new Color(1f, 0.85f, 0.4f, 1f);
        bool panel = px > 32 && px < w - 32 && ((py > 60 && py < 128) || (py > 146 && py < 240));
        return panel ? new Color(0.72f, 0.74f, 0.8f, 1f) : new Color(0.9f, 0.92f, 0.96f, 1f);
    }), LazyThreadSafetyMode.ExecutionAndPublication);

    static Sprite IconSprite(string type) => type switch { "npc" => AllyIcon.Value, "weapon" => WeaponIcon.Value, _ => GoldIcon.Value };

    /// <summary>
    /// Coverage of a pixel by a disc: 1 inside, falling to 0 over the last pixel before the radius.
    /// With r 12, a distance of 11.5 gives 0.5.
    /// </summary>
    static float Disc(float px, float py, float cx, float cy, float r) => Math.Clamp(r - MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)), 0f, 1f);
    static float Box(float px, float py, float x0, float y0, float x1, float y1) =>
        Math.Clamp(MathF.Min(MathF.Min(px - x0, x1 - px), MathF.Min(py - y0, y1 - py)), 0f, 1f);

    // A head and shoulders.
    static readonly Lazy<Sprite> AllyIcon = new(() => Sprite.Create("reward_ally", 64, 64, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        // The head ends at y 32 and the shoulders, a disc cut off by the image's bottom, begin at
        // 38; the gap separates them.
        float a = MathF.Max(Disc(px, py, 32, 20, 12), py > 38 ? Disc(px, py, 32, 62, 24) : 0f);
        return new Color(1, 1, 1, a);
    }), LazyThreadSafetyMode.ExecutionAndPublication);

    // A pistol seen from the side.
    static readonly Lazy<Sprite> WeaponIcon = new(() => Sprite.Create("reward_weapon", 64, 64, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        // Barrel and grip overlap by two pixels, so their softened edges leave no seam under the
        // maximum.
        float a = MathF.Max(Box(px, py, 6, 18, 58, 32), Box(px, py, 12, 30, 26, 54));
        // The trigger guard: the factor cuts out the box's upper right, leaving a strip 4 pixels
        // wide on the left and one along the bottom.
        a = MathF.Max(a, Box(px, py, 26, 30, 36, 40) * (px < 30 || py > 36 ? 0f : 1f));
        return new Color(1, 1, 1, a);
    }), LazyThreadSafetyMode.ExecutionAndPublication);

    // Three stacked coins.
    static readonly Lazy<Sprite> GoldIcon = new(() => Sprite.Create("reward_gold", 64, 64, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float a = 0f;
        for (int k = 0; k < 3; k++)
        {
            // Centres at 46, 34 and 22, from the bottom coin up; each ellipse is 9 high either
            // way, so neighbours overlap by 6 pixels.
            float cy = 46 - k * 12;
            float dx = (px - 32) / 24f, dy = (py - cy) / 9f;
            // 0 at the coin's centre and 1 on its edge.
            float d = dx * dx + dy * dy;
            float coin = Math.Clamp((1f - d) * 8f, 0f, 1f);
            float rim = d > 0.55f ? 1f : 0.75f;
            // Coverage is compared with the alpha so far, then stored dimmed. An upper coin (1)
            // therefore replaces a lower coin's face (0.75), but a lower rim already at 1 stays,
            // which keeps the outlines readable.
            if (coin > a) a = coin * rim;
        }
        return new Color(1, 1, 1, a);
    }), LazyThreadSafetyMode.ExecutionAndPublication);

    // ---------------------------------------------------------------- the room's reward objects

    static GameObject BuildRoom(World world)
    {
        var root = new GameObject("RewardRoom");
        var switcher = root.AddComponent<Rewardtipe>();
        // The three rewards stand on the same spot, so only one should be active at a time.
        switcher.npc = AllyReward(world, root);
        switcher.weapon = LootReward(root, "weapon", new Vector3(0f, 0f, 0f), Choices[1].Accent, l => l.characterWeapon = true);
        switcher.gold = LootReward(root, "gold", new Vector3(0f, 0f, 0f), Choices[2].Accent, l =>
        {
            l.lootNames = [LootContent.GoldLarge, LootContent.GoldLarge, LootContent.GoldLarge, LootContent.GoldMedium, LootContent.GoldMedium, LootContent.GoldMedium];
            l.spread = 1.1f;
        });
        return root;
    }

    static GameObject Plinth(GameObject root, string name, Vector3 at, Color accent)
    {
        // The plinth model is a child of the returned object, so switching that object on or off
        // takes plinth and reward together.
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        var model = new GameObject("Plinth");
        model.Transform.SetParent(go.Transform, false);
        var r = MeshRenderer.Add(model, PlinthMesh.Value, Color.White, "rewardplinth");
        r.Material!.EmissionColor = accent;
        r.Material.EmissionIntensity = 0.35f;
        return go;
    }

    static readonly Lazy<Mesh> PlinthMesh = new(() => new MeshBuilder()
        .Color(Pedestal).Cylinder(Vector3.Zero, 1.0f, 0.9f, 0.12f, 12)
        .Color(PedestalTop).Cylinder(new Vector3(0, 0.12f, 0), 0.8f, 0.8f, 0.02f, 12)
        .Build("rewardplinth"), LazyThreadSafetyMode.ExecutionAndPublication);

    static GameObject LootReward(GameObject root, string name, Vector3 at, Color accent, Action<LootOnShow> setup)
    {
        var go = Plinth(root, name, at, accent);
        var loot = go.AddComponent<LootOnShow>();
        // Set before setup runs, so a reward can override it: the weapon keeps 0, the gold heap
        // takes 1.1 for its six piles.
        loot.spread = 0f;
        setup(loot);
        go.SetActive(false);
        return go;
    }

    // The ally's reward: on its plinth a character the run lacks waits to be recruited.
    static GameObject AllyReward(World world, GameObject root)
    {
        var go = Plinth(root, "npc", Vector3.Zero, Choices[0].Accent);
        AllyContent.AddRecruit(world, go);
        go.SetActive(false);
        return go;
    }

}
