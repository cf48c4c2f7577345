using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_range" scene's firing range (x -11..-1, z -11..-1): one stand-in gun per character (Lucas, Victoria,
/// Vincent) turning slowly from side to side, a row of target dummies and a back wall. Hold F to fire all
/// three; 1-3 picks the weapon type (auto, burst, rifle), 4-8 the element (yellow, green, blue, red, white).
/// Build it after the sandbox player, whose weapon pools the guns shoot from.
/// </summary>
public static class SandboxWeapons
{
    static readonly Color WallColor = Color.FromHex(0x7D879B);
    static readonly Color DummyColor = Color.FromHex(0xC9A26B);
    static readonly Color[] CharacterColors = [Color.FromHex(0x3F7FD9), Color.FromHex(0xD94F8C), Color.FromHex(0x5FA85A)];
    static readonly Color GunMetal = Color.FromHex(0x2A2E36);

    public static void Add(World world)
    {
        // Back wall, and an invisible stop along the sandbox's west wall for shots swept wide.
        Block(world, "Range Wall", new Vector3(-6, 0.75f, -8.8f), new Vector3(10.5f, 1.5f, 0.4f), visible: true);
        Block(world, "Range Stop", new Vector3(-12, 1, -6.5f), new Vector3(0.5f, 2, 11), visible: false);

        // Dummies stand at x -10.2, -8.1, -6, -3.9 and -1.8, centred on the back wall's x of -6.
        // They are 5 m in front of the guns (z -1.8 to -6.8), with the wall's centre 2 m further
        // back.
        for (int i = 0; i < 5; i++) Dummy(world, new Vector3(-10.2f + i * 2.1f, 0, -6.8f));

        var range = world.CreateObject("Weapon Range").AddComponent<WeaponRange>();
        // These positions, the types below, the catalogue's characters and the colours are read
        // with the same index, so they must keep one order. The last argument starts each sweep
        // 1.7 radians apart, so the guns do not swing in step.
        float[] xs = [-9.5f, -7.5f, -3.5f];
        string[] startTypes = ["burst", "rifle", "auto"]; // each character's advertised starting weapon
        for (int c = 0; c < 3; c++)
            range.guns.Add(StandIn(world, WeaponCatalogue.Characters[c], startTypes[c], new Vector3(xs[c], 0, -1.8f), CharacterColors[c], c * 1.7f));

        // Bottom-left labels: the keys, and each stand-in's weapon (rewritten only when a key switches it).
        var canvas = Ui.Canvas(world, "Weapon Range Canvas", sortOrder: 5);
        Label(canvas.Transform, "Keys", "Hold F: fire   1-3: auto / burst / rifle   4-8: yellow green blue red white", new Vector2(24, 150), Color.FromHex(0xE6E9EF));
        // Added in the same order as the guns, because Refresh matches label to gun by index. The
        // lines sit at y 110, 74 and 38, below the key help at 150.
        for (int c = 0; c < 3; c++)
            range.labels.Add(Label(canvas.Transform, "Weapon " + c, "", new Vector2(24, 110 - c * 36), CharacterColors[c] * 1.4f));
        range.Refresh();
    }

    /// <summary>
    /// Anchor and pivot are both the lower-left corner, so the position given is the text's own
    /// lower-left corner.
    /// </summary>
    static Text Label(Transform parent, string name, string value, Vector2 at, Color color)
    {
        var t = Ui.Text(parent, name, value, Vector2.Zero, at, new Vector2(1100, 34), 24f, TextAnchor.MiddleLeft, color);
        t.Rect.Pivot = Vector2.Zero;
        return t;
    }

    /// <summary>
    /// Places a box whose collider is there whether or not it is drawn; the scale sizes collider
    /// and mesh together, so what is seen is what stops a shot.
    /// </summary>
    static void Block(World world, string name, Vector3 center, Vector3 size, bool visible)
    {
        var go = world.CreateObject(name, center);
        go.Tag = "Wall";
        go.Layer = GameLayers.Wall;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        if (visible) MeshRenderer.Add(go, Primitives.Box, WallColor, "rangewall");
    }

    /// <summary>
    /// The position is at floor level: the capsule is 1.8 high about y 0.9, so it spans 0 to 1.8.
    /// The collider sits on the unscaled root, which keeps its sizes in metres while the body and
    /// head are scaled. Only the body's renderer is passed on, so the head does not flash.
    /// </summary>
    static void Dummy(World world, Vector3 at)
    {
        var go = world.CreateObject("Target Dummy", at);
        go.Tag = "Enviro";
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.35f;
        cap.Height = 1.8f;
        cap.Center = new Vector3(0, 0.9f, 0);
        var body = world.CreateObject("Body", new Vector3(0, 0.8f, 0), go.Transform);
        body.Transform.LocalScale = new Vector3(0.7f, 0.8f, 0.7f);
        var r = MeshRenderer.Add(body, Primitives.Capsule, DummyColor, "dummy");
        var head = world.CreateObject("Head", new Vector3(0, 1.75f, 0), go.Transform);
        head.Transform.LocalScale = new Vector3(0.4f);
        MeshRenderer.Add(head, Primitives.Sphere, DummyColor, "dummy");
        go.AddComponent<TargetDummy>().body = r;
    }

    /// <summary>A character-coloured stand-in holding the weapon: three gun models, muzzles, flashes and a reload bar.</summary>
    static PlayerGunStat StandIn(World world, string character, string type, Vector3 at, Color color, float phase)
    {
        var root = world.CreateObject("Stand-in " + character, at);
        // Turned to face the dummies, toward negative z. Sweep takes this yaw as its centre when
        // it starts, so it has to be set during the build.
        root.Transform.Rotation = MathUtil.Yaw(180);
        root.AddComponent<Sweep>().phase = phase;
        var body = world.CreateObject("Body", new Vector3(0, 0.9f, 0), root.Transform);
        body.Transform.LocalScale = new Vector3(0.6f, 0.9f, 0.6f);
        MeshRenderer.Add(body, Primitives.Capsule, color, "standin");

        var gunGo = world.CreateObject("Gun", default, root.Transform);
        gunGo.Transform.LocalPosition = new Vector3(0.32f, 1.1f, 0.2f);
        gunGo.Transform.LocalRotation = Quaternion.Identity;
        var gun = gunGo.AddComponent<PlayerGunStat>();
        gun.character = character;
        gun.TypeWeapon = type;
        gun.ElemenWeapon = "yellow";

        var models = new List<GameObject?>();
        var dual = new List<GameObject?>();
        // Models and muzzles are added in the order of WeaponCatalogue.Types, so index t means the
        // same weapon type in each list.
        for (int t = 0; t < 3; t++)
        {
            models.Add(GunModel(world, gunGo.Transform, Vector3.Zero, t));
            // Victoria holds a second gun. The gun object is at x 0.32, so an offset of -0.64 puts
            // the copy at -0.32, mirrored on the other side of the body.
            if (character == "Victoria") dual.Add(GunModel(world, gunGo.Transform, new Vector3(-0.64f, 0, 0), t));
        }
        for (int i = 0; i < 3; i++)
        {
            gun.firePoint.Add(Marker(world, gunGo.Transform, "Muzzle " + i, new Vector3(0, 0, MuzzleZ(i))));
            if (character == "Victoria") gun.dualfirepoint.Add(Marker(world, gunGo.Transform, "Second Muzzle " + i, new Vector3(-0.64f, 0, MuzzleZ(i))));
        }
        gun.SetModels(models, dual, new List<GameObject?>());
        foreach (var element in WeaponCatalogue.Elements) gun.mazzleprefab.Add(WeaponContent.MuzzleFlash(world, element, gunGo.Transform));

        // Shots and reloads use separate sources, as the reload has a fixed clip and its own
        // volume.
        gun.shotAudio = gunGo.AddComponent<AudioSource>();
        gun.shotAudio.OutputGroup = "SFX";
        gun.reloadAudio = gunGo.AddComponent<AudioSource>();
        gun.reloadAudio.Clip = WeaponSounds.Reload;
        gun.reloadAudio.OutputGroup = "SFX";
        gun.reloadAudio.Volume = 0.7f;

        var bar = world.CreateObject("Reload Bar", new Vector3(0, 2.3f, 0), root.Transform);
        var back = world.CreateObject("Back", default, bar.Transform);
        back.Transform.LocalScale = new Vector3(1.04f, 0.16f, 0.04f);
        MeshRenderer.Add(back, Primitives.Box, Color.FromHex(0x14171C), "barback");
        var fill = world.CreateObject("Fill", default, bar.Transform);
        // Shifted so the fill's face stands clear of the backing: both are 0.04 deep, which puts
        // one face at -0.05 and the other at -0.02.
        fill.Transform.LocalPosition = new Vector3(0, 0, -0.03f);
        fill.Transform.LocalScale = new Vector3(1f, 0.11f, 0.04f);
        var fr = MeshRenderer.Add(fill, Primitives.Box, Color.FromHex(0xF2F5FA), "barfill");
        fr.Material!.EmissionColor = Color.White;
        fr.Material.EmissionIntensity = 0.6f;
        var reloadbar = bar.AddComponent<Reloadbar>();
        reloadbar.fillBar = fill.Transform;
        // Gun and bar refer to each other, so both links are made here.
        reloadbar.playergunstat = gun;
        gun.reloadbar = reloadbar;
        return gun;
    }

    /// <summary>
    /// Distance of the muzzle along the gun for each type, to be kept in line with the lengths in
    /// GunModel. Types 1 and 2 match the model's front end (0.6 - 0.05 = 0.55, 0.85 - 0.05 = 0.8);
    /// type 0 sits at 0.3 on a box that ends at 0.45.
    /// </summary>
    static float MuzzleZ(int i) => i switch { 0 => 0.3f, 1 => 0.55f, _ => 0.8f };

    /// <summary>Auto: short and chunky; burst: longer; rifle: long and thin.</summary>
    static GameObject GunModel(World world, Transform parent, Vector3 offset, int type)
    {
        float length = type switch { 0 => 0.5f, 1 => 0.6f, _ => 0.85f };
        float thick = type switch { 0 => 0.16f, 1 => 0.13f, _ => 0.09f };
        var go = world.CreateObject(WeaponCatalogue.Types[type] + " model", default, parent);
        // Half the length less 0.05 leaves the rear end at -0.05 for each type, so longer guns
        // grow forward only. For length 0.5 the centre is 0.2 and the box runs from -0.05 to 0.45.
        go.Transform.LocalPosition = offset + new Vector3(0, 0, length * 0.5f - 0.05f);
        go.Transform.LocalScale = new Vector3(thick, thick, length);
        MeshRenderer.Add(go, Primitives.Box, GunMetal, "gun");
        return go;
    }

    static Transform Marker(World world, Transform parent, string name, Vector3 local)
    {
        var go = world.CreateObject(name, default, parent);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}

/// <summary>Fires the range's guns while F is held, each at its weapon's rate; 1-3 and 4-8 switch type and element.</summary>
public sealed class WeaponRange : Behaviour
{
    public List<PlayerGunStat> guns = new();
    public List<Text> labels = new();
    /// <summary>Fires without the key (tests, demos).</summary>
    public bool autoFire;
    /// <summary>
    /// Seconds until each gun may fire again, by gun index. Update drives no more guns than there
    /// are slots here.
    /// </summary>
    readonly float[] cooldown = new float[8];

    /// <summary>
    /// A key's place in these arrays is its index into WeaponCatalogue.Types or Elements, so
    /// reordering either side changes what a key selects.
    /// </summary>
    static readonly Key[] TypeKeys = [Key.D1, Key.D2, Key.D3];
    static readonly Key[] ElementKeys = [Key.D4, Key.D5, Key.D6, Key.D7, Key.D8];

    bool labelled;

    protected override void Update()
    {
        // The guns fill in their weapon names in their start steps; write the labels once they have.
        if (!labelled)
        {
            labelled = true;
            Refresh();
        }
        // Switches are handled before firing, so a shot in the same frame already uses the new
        // weapon.
        for (int t = 0; t < TypeKeys.Length; t++)
            if (Input.GetKeyDown(TypeKeys[t])) SetType(WeaponCatalogue.Types[t]);
        for (int e = 0; e < ElementKeys.Length; e++)
            if (Input.GetKeyDown(ElementKeys[e])) SetElement(WeaponCatalogue.Elements[e]);

        bool firing = autoFire || Input.GetKey(Key.F);
        for (int i = 0; i < guns.Count && i < cooldown.Length; i++)
        {
            var gun = guns[i];
            if (!gun.Exists()) continue;
            gun.triggerHeld = firing;
            // Counts down with the trigger released too: a pause makes the next press fire at
            // once, but tapping quickly cannot beat the weapon's rate.
            cooldown[i] -= Time.DeltaTime;
            if (!firing || cooldown[i] > 0f) continue;
            gun.Shoot();
            // The wait starts afresh from the gun's current rate and drops any overshoot, so shots
            // fall on whole frames: a rate of 0.1 s at 0.016 s a frame fires every 7th frame, or
            // 0.112 s.
            cooldown[i] = gun.fireRate;
        }
    }

    /// <summary>
    /// Passes each gun's present element back in, so only the type changes, then updates the stats
    /// and rewrites the labels. A wait already running is kept.
    /// </summary>
    public void SetType(string type)
    {
        foreach (var gun in guns)
        {
            if (!gun.Exists()) continue;
            gun.change(gun.ElemenWeapon, type);
            gun.UpdateStatSenjata();
        }
        Refresh();
    }

    /// <summary>Writes each gun's character, weapon, label, type and element on its line.</summary>
    public void Refresh()
    {
        // Stops at the shorter list and skips destroyed entries. Nothing calls this per frame, so
        // code that changes a weapon has to call it for the text to follow.
        for (int i = 0; i < guns.Count && i < labels.Count; i++)
        {
            var g = guns[i];
            if (!g.Exists() || !labels[i].Exists()) continue;
            labels[i].Value = $"{g.character}: {g.NameWeapon} ({g.Typeweapontext}, {g.TypeWeapon}), {g.ElemenWeapon}";
        }
    }

    /// <summary>Switches every gun's element, with the element values of a level-1 offer.</summary>
    public void SetElement(string element)
    {
        foreach (var gun in guns)
        {
            if (!gun.Exists()) continue;
            gun.change(element, gun.TypeWeapon);
            // Names must match exactly; another string still reaches change but sets no element
            // values. The values go in after the switch and before the stats are updated.
            switch (element)
            {
                case "yellow": gun.criticalvalue(0.2f, 1.5f); break;
                case "green": gun.greenweapon(); break;
                case "blue": gun.elecvalue(0.25f, 5f, 3); break;
                case "red": gun.burnvalue(2, 3f, 3f); break;
                case "white": gun.frezevalue(2, 2f); break;
            }
            gun.UpdateStatSenjata();
        }
        Refresh();
    }
}

/// <summary>Turns its object from side to side about its starting yaw.</summary>
public sealed class Sweep : Behaviour
{
    /// <summary>
    /// The swing to each side, so 22 covers 44 degrees in all. Speed and phase are in radians: at
    /// 0.9 a full cycle takes about 7 s (2 pi / 0.9).
    /// </summary>
    public float degrees = 22f;
    public float speed = 0.9f;
    public float phase;
    float baseYaw;
    float t;

    protected override void Start() => baseYaw = Transform.EulerAngles.Y;

    protected override void Update()
    {
        t += Time.DeltaTime;
        // Worked out from the starting yaw each frame and not added to the last one, so errors do
        // not build up; it also overwrites a rotation set elsewhere. With phase 1.7 the first
        // frame is already about 21.8 degrees off centre.
        Transform.Rotation = MathUtil.Yaw(baseYaw + degrees * MathF.Sin(t * speed + phase));
    }
}

/// <summary>A target that lights up briefly when a bullet hits it and counts the hits.</summary>
public sealed class TargetDummy : Behaviour
{
    public MeshRenderer? body;
    public int hits;
    float flash;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Bullet")) return;
        hits++;
        // Restarts the timer instead of adding to it: a second hit 0.05 s after the first keeps
        // the body lit until 0.13 s.
        flash = 0.08f;
        if (body.Exists()) body.EmissionOverride = Color.White;
        if (body.Exists()) body.EmissionIntensityOverride = 0.8f;
    }

    protected override void Update()
    {
        if (flash <= 0f) return;
        flash -= Time.DeltaTime;
        // Reached only in the frame where the timer runs out, so the overrides are cleared once
        // per flash and the material's own emission shows again.
        if (flash <= 0f && body.Exists())
        {
            body.EmissionOverride = null;
            body.EmissionIntensityOverride = null;
        }
    }
}
