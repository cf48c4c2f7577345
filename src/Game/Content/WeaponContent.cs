using System.Numerics;
using System.Text.Json.Nodes;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content;

/// <summary>
/// Templates of bullets and their effects, and the pools that hand them out. The player's bullets are
/// keyed by element ("yellow" .. "white"); the enemies' shots by their weapon ("pistol", "shotgun",
/// "turet", "shotgunBoss"); impacts by the bullet's impact key, plus the crate break and the coin's
/// "GoldBling". Everything glows in its element's colour.
/// </summary>
public static class WeaponContent
{
    public static readonly string[] EnemyBulletKeys = ["pistol", "shotgun", "turet", "shotgunBoss"];
    public const string EnemyImpact = "EnemyImpact";
    /// <summary>
    /// Enemy shot impacts made with the level: a shotgun blast's eight pellets each show one for 2 s, and
    /// three blasts can land within that time; a pool that grows in the fight makes its effects mid-frame.
    /// </summary>
    public const int EnemyImpactPool = 24;
    public const string CrateBreak = "CrateBreak";
    public const string GoldBling = "GoldBling";

    /// <summary>
    /// The enemies' shots: a violet-magenta orb with a white-hot core, round and about half as wide again as a
    /// player's tracer, whose colour is none of the five elements'; the player's bullets are short tracers
    /// stretched along their flight. Told apart at a glance by shape, size and colour.
    /// </summary>
    public static readonly Color EnemyShot = new(0.9f, 0.15f, 1f);
    static readonly Color EnemyCore = new(0.97f, 0.85f, 1f);
    /// <summary>The player's tracer: width and length of its glow (metres).</summary>
    public const float TracerWidth = 0.12f, TracerLength = 0.46f;
    /// <summary>An enemy orb's glow diameter for a shot of collider size s: s × this.</summary>
    public const float OrbScale = 1.45f;
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Wood = new(0.75f, 0.5f, 0.25f);

    /// <summary>Impact key of a player bullet of this element ("Impact_yellow").</summary>
    public static string ImpactKey(string element) => "Impact_" + element;
    public static string BulletTemplate(string key) => "Weapons/Bullet_" + key;
    public static string EffectTemplate(string key) => "Weapons/Fx_" + key;

    public static void Register(World world)
    {
        for (int i = 0; i < WeaponCatalogue.Elements.Length; i++)
        {
            string element = WeaponCatalogue.Elements[i];
            var color = WeaponCatalogue.ElementColors[i];
            string impact = ImpactKey(element);
            world.Templates.Register(EffectTemplate(impact), () => Impact(impact, color, 16));
            world.Templates.Register(BulletTemplate(element), () => PlayerBullet(world, element, color, impact));
        }
        world.Templates.Register(EffectTemplate(EnemyImpact), () => Impact(EnemyImpact, EnemyShot, 12));
        world.Templates.Register(EffectTemplate(CrateBreak), () => Sounding(Impact(CrateBreak, Wood, 24), LootSounds.CrateBreak.Value, 0.7f));
        world.Templates.Register(EffectTemplate(GoldBling), () => Sounding(Impact(GoldBling, Gold, 20), LootSounds.Coin.Value, 0.6f));
        foreach (var key in EnemyBulletKeys)
        {
            string k = key;
            world.Templates.Register(BulletTemplate(k), () => EnemyBullet(world, k, k == "shotgunBoss" ? 0.3f : 0.22f));
        }
        world.Templates.Register(BulletTemplate(SkillContent.DroneBulletKey), () => SkillContent.Template(world, SkillContent.DroneBullet));
        RegisterStateWriter(world);
    }

    static GameObject PlayerBullet(World world, string element, Color color, string impact)
    {
        var go = new GameObject("Bullet_" + element) { Tag = "Bullet", Layer = GameLayers.Bullet };
        // A tracer along the bullet's forward (the weapon turns the bullet to its flight).
        Glow(go, color, new Vector3(TracerWidth, TracerWidth, TracerLength), 0.9f);
        ShotBody(go, 0.1f, 0.05f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.16f;
        trail.Width = 0.08f;
        trail.MinVertexDistance = 0.05f;
        trail.Color = color.WithAlpha(0.85f);
        AddMark(go, element, new Vector3(0f, 0.4f, 0f), 0.42f);
        var b = go.AddComponent<Bullet>();
        b.tipeledakan = impact;
        b.SetImpactTemplate(world.Templates.Get(EffectTemplate(impact)));
        go.SetActive(false); // pooled: clones start idle and wake on their first issue
        return go;
    }

    /// <summary>
    /// A flying shot's body: a sphere of <paramref name="radius"/> and a light body of <paramref name="mass"/>
    /// that does not fall or spin, checked continuously (shots are fast), and spent on its first contact: it
    /// pushes nothing. Every shot (the player's, the enemies', the drone's, the allies') is made with it.
    /// </summary>
    public static Rigidbody ShotBody(GameObject go, float radius, float mass)
    {
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.ContinuousDetection = true;
        rb.IsProjectile = true;
        rb.Mass = mass;
        rb.FreezeRotation = true;
        return rb;
    }

    /// <summary>
    /// The element's shape mark (the accessibility option) as a picture facing the camera, over the object:
    /// shown while the object is active and the option is on.
    /// </summary>
    public static GameObject AddMark(GameObject owner, string element, Vector3 local, float size, Transform? under = null)
    {
        var mark = new GameObject("ElementMark");
        mark.Transform.SetParent(under ?? owner.Transform, false);
        mark.Transform.LocalPosition = local;
        var sprite = mark.AddComponent<SpriteRenderer>();
        sprite.Sprite = ElementMarks.Sprite(element);
        sprite.Billboard = true;
        sprite.Size = new Vector2(size);
        mark.SetActive(false);
        owner.AddComponent<ElementMark>().mark = mark;
        return mark;
    }

    /// <summary>A boss blast's pellet: eight fly at once, so each hurts less than a trooper's shot.</summary>
    public const float BossPelletDamage = 5f;

    static GameObject EnemyBullet(World world, string key, float size)
    {
        var go = new GameObject("EnemyBullet_" + key) { Tag = "Untagged", Layer = Enemies.EnemyBullet.ShotLayer };
        Glow(go, EnemyShot, new Vector3(size * OrbScale), 1.6f);
        var core = new GameObject("Core");
        core.Transform.SetParent(go.Transform, false);
        Glow(core, EnemyCore, new Vector3(size * 0.7f), 2.4f);
        ShotBody(go, size * 0.5f, 0.05f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.Width = size * 0.9f;
        trail.Color = EnemyShot.WithAlpha(0.6f);
        go.AddComponent<Enemies.EnemyBullet>().Setup("range", key == "shotgunBoss" ? BossPelletDamage : 10f, EnemyImpact, world.Templates.Get(EffectTemplate(EnemyImpact)));
        go.SetActive(false);
        return go;
    }

    /// <summary>A bright burst of sparks with a short glow and the impact sound; shown again each time it is issued.</summary>
    static GameObject Impact(string key, Color color, int sparks)
    {
        var go = new GameObject("Fx_" + key);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = true;
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, sparks)];
        ps.StartLifetimeMin = 0.2f;
        ps.StartLifetimeMax = 0.45f;
        ps.StartSpeedMin = 1.5f;
        ps.StartSpeedMax = 4.5f;
        ps.StartSize = 0.09f;
        ps.StartColor = color;
        ps.ShapeAngle = 180f;
        ps.GravityModifier = 0.4f;
        ps.MaxParticles = sparks;
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(go.Transform, false);
        Glow(glow, color, 0.45f, 1.2f);
        glow.AddComponent<FlashFade>().seconds = 0.15f;
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = StockSounds.Get(StockSounds.Impact);
        audio.PlayOnAwake = true;
        audio.Volume = 0.35f;
        audio.OutputGroup = "SFX";
        go.SetActive(false);
        return go;
    }

    /// <summary>An effect that sounds its own clip when shown (the crate's crack, the coin's ding).</summary>
    static GameObject Sounding(GameObject effect, AudioClip clip, float volume)
    {
        var audio = effect.GetComponent<AudioSource>();
        if (audio.Exists())
        {
            audio.Clip = clip;
            audio.Volume = volume;
        }
        return effect;
    }

    /// <summary>The muzzle flash of one element: a puff of sparks, restarted by the weapon at each shot.</summary>
    public static GameObject MuzzleFlash(World world, string element, Transform parent)
    {
        var color = WeaponCatalogue.ElementColor(element);
        var go = world.CreateObject("Muzzle_" + element, default, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.08f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 8)];
        ps.StartLifetimeMin = 0.05f;
        ps.StartLifetimeMax = 0.12f;
        ps.StartSpeedMin = 1f;
        ps.StartSpeedMax = 3f;
        ps.StartSize = 0.14f;
        ps.StartColor = color;
        ps.ShapeAngle = 180f;
        ps.MaxParticles = 16;
        return go;
    }

    static void Glow(GameObject go, Color color, float size, float intensity) => Glow(go, color, new Vector3(size), intensity);

    static void Glow(GameObject go, Color color, Vector3 size, float intensity)
    {
        var visual = new GameObject(go.Name + " glow");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalScale = size;
        var r = MeshRenderer.Add(visual, Primitives.SmallSphere, color, "glow");
        r.Material!.EmissionColor = color;
        r.Material.EmissionIntensity = intensity;
    }

    /// <summary>
    /// A bullet pool with every key (40 player bullets per element, 20 per enemy shot and 20 drone bullets), the
    /// effect manager (<see cref="ElementContent.AddManager"/>) and an explosion
    /// pool with every impact key (48 of each player impact: two seconds of the fastest minigun with room to spare), on one object of the scene being built. Player bullets pass through
    /// the player and each other.
    /// </summary>
    public static (BulletPool bullets, ExplosionPool effects) AddPools(World world, int playerBullets = 40, int effects = 48)
    {
        var go = world.CreateObject("Weapon Pools");
        var bullets = go.AddComponent<BulletPool>();
        var fx = go.AddComponent<ExplosionPool>();
        foreach (var element in WeaponCatalogue.Elements)
        {
            bullets.bulletTypes.Add(new BulletType { name = element, prefab = world.Templates.Get(BulletTemplate(element)), poolSize = playerBullets, expandSize = 10, lifetime = 5f });
            fx.explosionTypes.Add(new ExplosionType { name = ImpactKey(element), prefab = world.Templates.Get(EffectTemplate(ImpactKey(element))), poolSize = effects, expandSize = 8 });
        }
        foreach (var key in EnemyBulletKeys)
            bullets.bulletTypes.Add(new BulletType { name = key, prefab = world.Templates.Get(BulletTemplate(key)), poolSize = 20, expandSize = 10, lifetime = 5f });
        if (world.Templates.Get(BulletTemplate(SkillContent.DroneBulletKey)) is { } droneShot)
            bullets.bulletTypes.Add(new BulletType { name = SkillContent.DroneBulletKey, prefab = droneShot, poolSize = 20, expandSize = 10, lifetime = 5f });
        if (world.Templates.Get(BulletTemplate(AllyContent.BulletKey)) is { } allyShot)
            bullets.bulletTypes.Add(new BulletType { name = AllyContent.BulletKey, prefab = allyShot, poolSize = 20, expandSize = 10, lifetime = 3f });
        foreach (var key in (string[])[EnemyImpact, CrateBreak, GoldBling])
            fx.explosionTypes.Add(new ExplosionType { name = key, prefab = world.Templates.Get(EffectTemplate(key)), poolSize = key == EnemyImpact ? EnemyImpactPool : 8, expandSize = 4 });
        var physics = world.GetSystem<PhysicsSystem>();
        physics.IgnoreLayerCollision(GameLayers.Bullet, GameLayers.Bullet);
        physics.IgnoreLayerCollision(GameLayers.Bullet, GameLayers.Player);
        physics.IgnoreLayerCollision(Enemies.EnemyBullet.ShotLayer, Enemies.EnemyBullet.ShotLayer);
        physics.IgnoreLayerCollision(Enemies.EnemyBullet.ShotLayer, GameLayers.Bullet);
        // The hit effects and the chain lightning's bolts belong with the pools.
        ElementContent.AddManager(world, go);
        return (bullets, fx);
    }

    // ---------------------------------------------------------------- state file

    /// <summary>
    /// Adds `player.weapon` {type, name, class, element, level, ammo} to the state file when a player weapon
    /// exists: the type ("auto", "burst", "rifle") is shared by every character's row of the catalogue, so the
    /// weapon's own name and class say which weapon it is.
    /// </summary>
    static void RegisterStateWriter(World world) => StateReport.Of(world).Add(WriteWeaponState);

    public static void WriteWeaponState(World world, JsonObject state)
    {
        var gun = PlayerGunStat.FindPlayerWeapon(world);
        if (!gun.Exists()) return;
        if (state["player"] is not JsonObject player)
        {
            player = new JsonObject();
            state["player"] = player;
        }
        player["weapon"] = new JsonObject
        {
            ["type"] = gun.TypeWeapon,
            ["name"] = gun.NameWeapon,
            ["class"] = gun.Typeweapontext,
            ["element"] = gun.ElemenWeapon,
            ["level"] = gun.lvlWeapon,
            ["ammo"] = gun.ammo,
            ["damage"] = gun.baseDmg,
            ["fireRate"] = gun.fireRate,
            ["maxAmmo"] = gun.maxAmmo,
        };
    }
}

/// <summary>A glow that shrinks away over <see cref="seconds"/> each time its object is shown.</summary>
public sealed class FlashFade : Behaviour
{
    public float seconds = 0.15f;
    float age;
    Vector3 size;
    MeshRenderer? glow;

    protected override void Awake()
    {
        size = Transform.LocalScale;
        glow = GetComponentInChildren<MeshRenderer>(true);
    }

    protected override void OnEnable()
    {
        age = 0f;
        Transform.LocalScale = size;
        if (glow.Exists()) glow.Enabled = true;
    }

    protected override void Update()
    {
        if (age >= seconds) return;
        age += Time.DeltaTime;
        float k = 1f - MathUtil.Clamp01(age / seconds);
        Transform.LocalScale = size * MathF.Max(k, 0.0001f);
        // Faded out: nothing left to draw while the effect waits to go back to its pool.
        if (age >= seconds && glow.Exists()) glow.Enabled = false;
    }
}
