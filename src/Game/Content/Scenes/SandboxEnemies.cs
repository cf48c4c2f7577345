using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The sandbox's enemy row (x -11..-1, z about -6, in front of the firing range's dummies): five target
/// enemies, each standing on a plate of the element whose effect it shows best (yellow criticals, a
/// shielded one for green's plain damage, blue chain strikes, red burns, white freezes). The bar over each
/// shows health (green) and shield (blue). Dead enemies go back to the pool after 6 s and stand up again
/// 2 s later. B throws a grenade at the next enemy; the kill count shows at the top right.
/// </summary>
public static class SandboxEnemies
{
    public static readonly float[] Xs = [-9.15f, -7.05f, -4.95f, -2.85f, -1.3f];
    public const float Z = -6.0f;
    static readonly string[] Elements = ["yellow", "green", "blue", "red", "white"];
    static Color[] ElementColors => WeaponCatalogue.ElementColors;

    public static void Add(World world)
    {
        if (!world.Templates.Get(EnemyContent.Target).Exists()) EnemyContent.Register(world);
        var keeper = world.CreateObject("Sandbox Enemies").AddComponent<SandboxEnemyRow>();
        for (int i = 0; i < Xs.Length; i++)
        {
            var at = new Vector3(Xs[i], 0, Z);
            var template = world.Templates.Get(Elements[i] == "green" ? EnemyContent.TargetShielded : EnemyContent.Target);
            if (!template.Exists()) continue;
            var go = world.Instantiate(template, at, Quaternion.Identity);
            go.Name = "Enemy " + Elements[i];
            var e = go.GetComponent<EnemyGeneral>()!;
            keeper.enemies.Add(e);
            keeper.downFor.Add(0f);
            Plate(world, at, ElementColors[i]);
        }

        var canvas = Ui.Canvas(world, "Enemy Row Canvas", sortOrder: 5);
        keeper.killText = Ui.Text(canvas.Transform, "Kills", "KILLS 0", new Vector2(1, 1), new Vector2(-110, -20), new Vector2(420, 40), 30f, TextAnchor.MiddleRight, Color.FromHex(0xE6E9EF));
        keeper.killText.Rect.Pivot = new Vector2(1, 1);
        var keys = Ui.Text(canvas.Transform, "Enemy Keys", "B: grenade   enemies: yellow crit / green shield / blue chain / red burn / white freeze",
            new Vector2(1, 1), new Vector2(-110, -60), new Vector2(1100, 30), 22f, TextAnchor.MiddleRight, Color.FromHex(0xB8C0CC));
        keys.Rect.Pivot = new Vector2(1, 1);
        keeper.explosion = world.Templates.Get(EnemyContent.GrenadeExplosion);
    }

    /// <summary>A glowing floor plate of an element's colour under a showcase enemy.</summary>
    public static void Plate(World world, Vector3 at, Color color)
    {
        var plate = world.CreateObject("Element Plate", at + new Vector3(0, 0.02f, 0));
        plate.Transform.LocalScale = new Vector3(1.1f, 0.02f, 1.1f);
        var r = MeshRenderer.Add(plate, Primitives.Cylinder, color, "plate");
        r.Material!.EmissionColor = color;
        r.Material.EmissionIntensity = 0.35f;
    }
}

/// <summary>
/// Keeps the sandbox row going: stands dead enemies up again 2 s after the pool took them (as a spawner
/// would), throws a grenade at the next enemy on B, and shows the kill count when it changes.
/// </summary>
public sealed class SandboxEnemyRow : Behaviour
{
    public const float StandUpSeconds = 2f;
    public readonly List<EnemyGeneral> enemies = new();
    public readonly List<float> downFor = new();
    public Text? killText;
    public GameObject? explosion;
    int shownKills = -1;
    int nextTarget;

    public int Kills
    {
        get
        {
            var p = World.FindWithTag("Player");
            var pc = p.Exists() ? p.GetComponent<PlayerController>() : null;
            if (pc.Exists()) return pc.killCount;
            int n = 0;
            for (int i = 0; i < enemies.Count; i++) n += enemies[i].DeathsCounted;
            return n;
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.Exists() || e.GameObject.ActiveSelf) { downFor[i] = 0f; continue; }
            downFor[i] += Time.DeltaTime;
            if (downFor[i] >= StandUpSeconds) e.GameObject.SetActive(true);
        }
        if (Input.GetKeyDown(Key.B)) ThrowGrenade();
        int kills = Kills;
        if (kills != shownKills && killText.Exists())
        {
            shownKills = kills;
            killText.Value = "KILLS " + kills.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A grenade from the range's firing line along an arc onto the next standing enemy.</summary>
    public Grenade? ThrowGrenade()
    {
        for (int tries = 0; tries < enemies.Count; tries++)
        {
            var e = enemies[nextTarget++ % enemies.Count];
            if (!e.Exists() || !e.GameObject.ActiveInHierarchy || e.isDead) continue;
            var from = new Vector3(-6f, 1.4f, -2.6f);
            var go = World.CreateObject("Sandbox Grenade", from);
            go.Transform.LocalScale = new Vector3(0.24f);
            MeshRenderer.Add(go, Primitives.Sphere, Color.FromHex(0x3E5B34), "grenade");
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.4f;
            rb.ContinuousDetection = true;
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            var g = go.AddComponent<Grenade>();
            g.SetExplosion(explosion);
            // Aimed at the feet just in front of the enemy, so it lands on the floor beside it.
            var to = e.Transform.Position + new Vector3(0, 0.12f, 0.6f);
            rb.Velocity = Grenade.ArcVelocity(from, to, 0.9f, World.GetSystem<PhysicsSystem>().Gravity);
            return g;
        }
        return null;
    }
}
