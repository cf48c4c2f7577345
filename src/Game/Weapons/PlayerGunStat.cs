using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Game.Run;

namespace Breachline.Game.Weapons;

/// <summary>
/// The player character's weapon: the catalogue row of its character and type, the element and its
/// values, the magazine and reload, and the characters' ways of firing. Lucas fires single straight
/// bullets; Victoria fires her two guns 0.1 s apart with a little spread; Vincent's minigun fires every
/// 0.25 s with spread for its first two seconds of continuous fire and then at full rate, straight.
/// The shot itself leaves 0.05 s after <see cref="Shoot"/>. Timers are plain fields stepped each frame,
/// so firing allocates nothing.
/// </summary>
public sealed class PlayerGunStat : Behaviour
{
    public const float ShotDelay = 0.05f;
    public const float VictoriaSecondDelay = 0.1f;
    public const float SpinUpSeconds = 2f;
    public const float SpinUpFireRate = 0.25f;

    public Animator? anim;
    public string NameWeapon = "";
    public string ElemenWeapon = "yellow";
    public string TypeWeapon = "auto";
    public string Typeweapontext = "";
    public string character = "Lucas";
    public float fireRate;
    public float baseDmg = 1f;
    public int maxAmmo;
    public int ammo;
    public int lvlWeapon = 1;
    public float reloadTime;
    public float bulletVel;
    public float bulletMaxDistance = 20f;
    /// <summary>The values of the weapon's element (zero for the others).</summary>
    public ElementValues elementValues;
    [CloneField] List<GameObject?> senjata = new();
    [CloneField] List<GameObject?> dualweapon = new();
    [CloneField] List<GameObject?> laser = new();
    IWeaponPanel? swap;
    public bool onReload;
    public AudioSource? reloadAudio;
    /// <summary>Plays the shot sound of the weapon type (one-shots).</summary>
    public AudioSource? shotAudio;
    IWeaponHolder? player;
    public List<Transform?> firePoint = new();
    public List<Transform?> dualfirepoint = new();
    public List<GameObject?> mazzleprefab = new();
    [CloneField] int angka;
    public int number;
    float TimeHeld;
    float realfirerate = 0.25f;
    public IReloadBar? reloadbar;
    /// <summary>With no character found (a stand-in gun), whether its trigger is held: it drives the minigun's spin-up.</summary>
    public bool triggerHeld;

    // Pending shots (the shot 0.05 s after Shoot, Victoria's second bullet) and the reload in progress.
    const int MaxPending = 16;
    readonly PendingShot[] pending = new PendingShot[MaxPending];
    int pendingCount;
    bool reloadRunning;
    float reloadDue;
    readonly AudioClip?[] shotClips = new AudioClip?[3];

    /// <summary>Muzzle in use (index `angka` of the fire points).</summary>
    public int Angka => angka;
    public float TimeHeldSeconds => TimeHeld;
    public float RealFireRate => realfirerate;
    /// <summary>The character holding the weapon (null when there is none, or it is gone).</summary>
    public IWeaponHolder? Player => Holder;
    public IWeaponPanel? Panel => swap;
    // The holder and the bar are components elsewhere: a destroyed one counts as none.
    IWeaponHolder? Holder => player is Component c && c.Exists() ? player : null;
    IReloadBar? Bar => reloadbar is Component c && c.Exists() ? reloadbar : null;
    /// <summary>Bullets fired so far (each bullet counts, so Victoria's shot counts two).</summary>
    public int BulletsFired { get; private set; }
    public int PendingShots => pendingCount;

    public void SetModels(List<GameObject?> models, List<GameObject?> dualModels, List<GameObject?> lasers)
    {
        senjata = models;
        dualweapon = dualModels;
        laser = lasers;
    }

    /// <summary>The scene's player weapon: the one on the "Player" object or below it, else the first in the scene.</summary>
    public static PlayerGunStat? FindPlayerWeapon(World world)
    {
        var p = world.FindWithTag("Player");
        var gun = p.Exists() ? p.GetComponentInChildren<PlayerGunStat>() : null;
        return gun.Exists() ? gun : world.FindObjectOfType<PlayerGunStat>();
    }

    protected override void Start()
    {
        int runLevel = GameManager.Instance is { } gm ? gm.weaponLvl : 1;
        lvlWeapon = runLevel >= 2 ? runLevel : 1;
        swap = World.FindObjectOfType<IWeaponPanel>();
        HandleWeaponType();
        number = ElementNumber(ElemenWeapon, number);
        if (Bar is { } bar) bar.mulai();
        // Without a weapon panel the panel steps are skipped; the rest of the start must still run.
        if (swap is not null)
        {
            swap.character = character;
            ShowInPanel(swap, fireRate, ammo);
        }
        var p = World.FindWithTag("Player");
        player = p.Exists() ? p.GetComponent<IWeaponHolder>() : null;
        realfirerate = fireRate;
        shotClips[0] = StockSounds.Get(StockSounds.ShotAuto);
        shotClips[1] = StockSounds.Get(StockSounds.ShotBurst);
        shotClips[2] = StockSounds.Get(StockSounds.ShotRifle);
    }

    /// <summary>The weapon as a saved run keeps it.</summary>
    public SavedWeapon Capture() => new()
    {
        Type = TypeWeapon, Element = ElemenWeapon, Number = number, Level = lvlWeapon, Damage = baseDmg, Values = elementValues,
    };

    /// <summary>Takes a saved weapon back (a continued run): its type's catalogue row, then the saved element, level, damage and element values.</summary>
    public void Restore(SavedWeapon w)
    {
        if (WeaponCatalogue.TryGet(character, w.Type, out _)) TypeWeapon = w.Type;
        HandleWeaponType();
        if (Array.IndexOf(WeaponCatalogue.Elements, w.Element) >= 0)
        {
            ElemenWeapon = w.Element;
            number = ElementNumber(w.Element, w.Number);
        }
        lvlWeapon = Math.Max(1, w.Level);
        if (w.Damage > 0f) baseDmg = w.Damage;
        elementValues = w.Values;
        if (swap is not null)
        {
            swap.gantibox1(ElemenWeapon);
            swap.gantisenjata1(TypeWeapon);
            swap.damage = baseDmg;
        }
    }

    /// <summary>Shows the current type's model (and Victoria's second gun), writes the catalogue row and fills the magazine.</summary>
    public void HandleWeaponType()
    {
        if (!WeaponCatalogue.TryGet(character, TypeWeapon, out var row)) return;
        int t = WeaponCatalogue.TypeIndex(TypeWeapon);
        ShowOnly(senjata, t);
        if (character == "Victoria") ShowOnly(dualweapon, t);
        NameWeapon = row.NameWeapon;
        Typeweapontext = row.Typeweapontext;
        fireRate = row.fireRate;
        baseDmg = row.baseDmg;
        maxAmmo = row.maxAmmo;
        ammo = row.maxAmmo;
        reloadTime = row.reloadTime;
        bulletVel = row.bulletVel;
        bulletMaxDistance = row.bulletMaxDistance;
        angka = row.angka;
    }

    static void ShowOnly(List<GameObject?> models, int index)
    {
        for (int i = 0; i < models.Count; i++)
            if (models[i].Exists()) models[i]!.SetActive(i == index);
    }

    protected override void Update()
    {
        bool shooting = Holder is { } h ? h.Shooting : triggerHeld;
        TimeHeld = shooting ? TimeHeld + Time.DeltaTime : 0f;

        if (laser.Count > 0)
        {
            bool show = anim.Exists() && (anim.IsInState("Idle") || anim.IsInState("ShotWalk"));
            for (int i = 0; i < laser.Count; i++)
                if (laser[i].Exists() && laser[i]!.ActiveSelf != show) laser[i]!.SetActive(show);
        }

        float now = Time.Now;
        if (reloadRunning && now >= reloadDue - 1e-6f)
        {
            reloadRunning = false;
            ammo = maxAmmo;
            onReload = false;
        }
        RunPending(now);
    }

    /// <summary>Disabling the weapon drops its pending shots and the reload; the next shot starts a fresh reload.</summary>
    protected override void OnDisable()
    {
        pendingCount = 0;
        if (reloadRunning)
        {
            reloadRunning = false;
            onReload = false;
        }
    }

    // ---------------------------------------------------------------- firing

    /// <summary>Fires one shot of the character's pattern (0.05 s later), or starts the reload when the magazine is empty.</summary>
    public void Shoot()
    {
        if (ammo <= 0)
        {
            StartReload();
        }
        else
        {
            onReload = false;
            ammo -= 1;
            if (ammo <= 0) StartReload();
            if (Bar is { } bar) bar.Shoot();
            StartShot();
        }
        if (Holder?.ShotAnimator is { } a) a.SetBool("walkshot", true);
    }

    /// <summary>How far the reload in progress is (0 at its start, 1 done); 1 while none runs.</summary>
    public float ReloadProgress => !reloadRunning ? 1f
        : reloadTime > 0f ? MathUtil.Clamp01(1f - (reloadDue - Time.Now) / reloadTime) : 1f;

    public void StartReload()
    {
        if (Holder?.ShotAnimator is { } a) a.ResetTrigger("shot");
        if (onReload) return;
        var shake = ScreenShake.Of(World);
        if (shake.Exists()) shake.StopShake();
        onReload = true;
        if (reloadAudio.Exists()) reloadAudio.Play();
        if (!reloadRunning)
        {
            reloadRunning = true;
            reloadDue = Time.Now + reloadTime;
        }
        if (Bar is { } bar) bar.Reload();
    }

    void StartShot()
    {
        bool held = Holder is { HeldStill: true };
        Queue(PendingKind.Shot, Time.Now + ShotDelay + (held ? Time.DeltaTime : 0f));
    }

    void Queue(PendingKind kind, float due)
    {
        if (pendingCount == MaxPending)
        {
            Log.Warning("PlayerGunStat: too many shots pending; one is dropped");
            return;
        }
        pending[pendingCount++] = new PendingShot(kind, due);
    }

    void RunPending(float now)
    {
        // A dead character fires nothing more, not even the shot it asked for just before it died.
        if (Holder is { HasDied: true }) pendingCount = 0;
        for (int i = 0; i < pendingCount; i++)
        {
            if (now < pending[i].due - 1e-6f) continue;
            var kind = pending[i].kind;
            // Remove first, keeping the order of the rest: firing may queue more.
            for (int j = i + 1; j < pendingCount; j++) pending[j - 1] = pending[j];
            pendingCount--;
            i--;
            if (kind == PendingKind.Shot) ShotNow();
            else FireVictoriaSecond();
        }
    }

    /// <summary>The shot proper: the "shot" trigger, the character's pattern, then the muzzle flash.</summary>
    void ShotNow()
    {
        if (Holder?.ShotAnimator is { } a) a.SetTrigger("shot");
        var muzzle = Muzzle();
        var aim = Level(muzzle);
        switch (character)
        {
            case "Victoria":
                LaunchVictoria(Take(aim.Position, aim.Rotation), aim);
                Queue(PendingKind.VictoriaSecond, Time.Now + VictoriaSecondDelay);
                break;
            case "Vincent":
            {
                var pos = aim.Position + aim.Right * Random.Range(-0.15f, 0.15f) + aim.Up * Random.Range(-0.15f, 0.15f);
                var bullet = Take(pos, aim.Rotation);
                if (TimeHeld < SpinUpSeconds)
                {
                    LaunchSpread(bullet, aim, 0f);
                    fireRate = SpinUpFireRate;
                }
                else
                {
                    LaunchStraight(bullet, aim);
                    fireRate = realfirerate;
                }
                break;
            }
            default:
                LaunchStraight(Take(aim.Position, aim.Rotation), aim);
                break;
        }
        MuzzleFlash(muzzle);
    }

    void FireVictoriaSecond()
    {
        var aim = Level(SecondMuzzle());
        LaunchVictoria(Take(aim.Position, aim.Rotation), aim);
    }

    /// <summary>
    /// Where and which way a shot leaves: at the muzzle, level, along the way the character faces (the
    /// guns in its hands point there in the aiming pose; a throw, a hit or the first frames of raising the
    /// gun swing the arm, never the shot). A gun not in the character's hands fires along its muzzle.
    /// </summary>
    MuzzleAim Level(Transform muzzle)
    {
        // Only a gun in the character's hands (under its object) follows its facing and aim; a range's
        // stand-in gun elsewhere fires along its own muzzle.
        var holder = Holder;
        var body = holder is Component c && Transform.IsChildOf(c.Transform) ? c.Transform : null;
        var f = body is not null ? body.Forward : muzzle.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f)
        {
            f = Transform.Forward;
            f.Y = 0f;
        }
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        var at = muzzle.Position;
        if (body is not null)
        {
            f = TowardAimPoint(holder!, at, f);
            at = Breech(body, at);
        }
        return new MuzzleAim(at, MathUtil.LookRotation(f));
    }

    /// <summary>Largest turn of a shot off the gun's heading toward the point the player aims at.</summary>
    public const float AimConvergeDegrees = 20f;

    /// <summary>
    /// The guns sit off the body's middle (the right hand, Victoria's left too): aimed with the pointer, a
    /// shot heads for the pointed point (by at most <see cref="AimConvergeDegrees"/>) instead of passing beside it.
    /// </summary>
    static Vector3 TowardAimPoint(IWeaponHolder owner, Vector3 muzzle, Vector3 heading)
    {
        if (!owner.TryGetAimPoint(out var p)) return heading;
        var d = new Vector3(p.X - muzzle.X, 0f, p.Z - muzzle.Z);
        if (Vector3.Dot(d, heading) < 1f) return heading; // at or behind the barrel: keep the heading
        d = Vector3.Normalize(d);
        return Vector3.Dot(d, heading) >= MathF.Cos(AimConvergeDegrees * MathUtil.Deg2Rad) ? d : heading;
    }

    /// <summary>
    /// Where a shot can start: at the muzzle, unless something a bullet hits (an enemy up close, a wall)
    /// stands between the body and the muzzle; then just in front of it, so the shot hits it instead of
    /// starting beyond it (inside or behind what it should have hit).
    /// </summary>
    Vector3 Breech(Transform owner, Vector3 muzzle)
    {
        var from = new Vector3(owner.Position.X, muzzle.Y, owner.Position.Z);
        var d = muzzle - from;
        float len = d.Length();
        if (len < 1e-3f) return muzzle;
        d /= len;
        // What a player bullet meets, as the layer matrix says now (a dog's shot box sets its layer up when made).
        var physics = World.GetSystem<PhysicsSystem>();
        int mask = 0;
        for (int l = 0; l < 32; l++)
            if (!physics.GetIgnoreLayerCollision(GameLayers.Bullet, l)) mask |= 1 << l;
        if (!Physics.Raycast(from, d, out var hit, len, mask, QueryTriggers.Ignore)) return muzzle;
        return from + d * MathF.Max(0f, hit.Distance - 0.05f);
    }

    readonly record struct MuzzleAim(Vector3 Position, Quaternion Rotation)
    {
        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
        public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
        public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    void MuzzleFlash(Transform muzzle)
    {
        if ((uint)number >= (uint)mazzleprefab.Count || !mazzleprefab[number].Exists()) return;
        var flash = mazzleprefab[number]!;
        flash.Transform.SetPositionAndRotation(muzzle.Position, muzzle.Rotation);
        if (!flash.ActiveSelf) flash.SetActive(true);
        var ps = flash.GetComponent<ParticleSystem>();
        if (!ps.Exists()) return;
        ps.Stop();
        ps.Play();
    }

    /// <summary>The muzzle in use; the weapon's own pivot when the fire points lack that index.</summary>
    public Transform Muzzle() => Pick(firePoint, angka) ?? Transform;

    /// <summary>The second gun's muzzle in use (Victoria); the first muzzle when her second gun lacks one.</summary>
    public Transform SecondMuzzle() => Pick(dualfirepoint, angka) ?? Muzzle();

    static Transform? Pick(List<Transform?> points, int index) =>
        (uint)index < (uint)points.Count && points[index] is { } t && t.GameObject.Exists() ? t : null;

    Bullet? Take(Vector3 position, Quaternion rotation)
    {
        var pool = BulletPool.Instance;
        if (!pool.Exists()) return null;
        var go = pool.GetBullet(ElemenWeapon, position, rotation);
        if (!go.Exists()) return null;
        BulletsFired++;
        int t = WeaponCatalogue.TypeIndex(TypeWeapon);
        if (shotAudio.Exists() && t >= 0) shotAudio.PlayOneShot(shotClips[t], 0.6f);
        var bullet = go.GetComponent<Bullet>();
        if (bullet.Exists()) bullet.Launch(this);
        return bullet;
    }

    void LaunchStraight(Bullet? bullet, in MuzzleAim aim)
    {
        if (!bullet.Exists()) return;
        var rb = bullet.GetComponent<Rigidbody>();
        if (rb.Exists()) rb.Velocity = aim.Forward * bulletVel;
    }

    void LaunchVictoria(Bullet? bullet, in MuzzleAim aim) =>
        LaunchAlong(bullet, aim, new Vector3(Random.Range(-0.075f, 0.075f), Random.Range(-0.001f, 0.001f), 1f));

    /// <summary>Sideways spread s = 0.05 + 0.25·f (f limited to 0..1), a little vertical spread.</summary>
    void LaunchSpread(Bullet? bullet, in MuzzleAim aim, float factor)
    {
        float s = 0.05f + 0.25f * MathUtil.Clamp01(factor);
        LaunchAlong(bullet, aim, new Vector3(Random.Range(-s, s), Random.Range(-0.02f, 0.02f), 1f));
    }

    void LaunchAlong(Bullet? bullet, in MuzzleAim aim, Vector3 local)
    {
        if (!bullet.Exists()) return;
        var dir = Vector3.Normalize(Vector3.Transform(local, aim.Rotation));
        var rot = MathUtil.LookRotation(dir);
        bullet.Transform.Rotation = rot;
        var rb = bullet.GetComponent<Rigidbody>();
        if (!rb.Exists()) return;
        rb.Velocity = dir * bulletVel;
        rb.Rotation = rot;
    }

    // ---------------------------------------------------------------- changes from the panel and the offers

    /// <summary>
    /// The weapon becomes another type and element: the catalogue row of the type (magazine full). The
    /// minigun's full-rate interval follows the new weapon, so a new type fires at its own rate once spun up.
    /// </summary>
    public void change(string elemen, string type)
    {
        ElemenWeapon = elemen;
        TypeWeapon = type;
        HandleWeaponType();
        realfirerate = fireRate;
        number = ElementNumber(ElemenWeapon, number);
    }

    public void criticalvalue(float valuechance, float valuescale) => Carry(ElementValues.Crit(valuechance, valuescale), 0);

    public void greenweapon() => Carry(default, 1);

    public void elecvalue(float chancevalue, float dmgvalue, int cainvalue) => Carry(ElementValues.Elect(chancevalue, dmgvalue, cainvalue), 2);

    public void burnvalue(int stak, float dps, float durasi) => Carry(ElementValues.Burn(stak, dps, durasi), 3);

    public void frezevalue(int value, float durasi) => Carry(ElementValues.Freeze(value, durasi), 4);

    /// <summary>The weapon carries these element values (every other value zero) and the element number given.</summary>
    public void Carry(ElementValues values, int elementNumber)
    {
        elementValues = values;
        number = elementNumber;
    }

    public void changedamage(float dmg) => baseDmg = dmg;

    public void UpdateReloadBar()
    {
        if (Bar is { } bar) bar.mulai();
    }

    /// <summary>Refreshes the weapon panel (found again, since the weapon outlives scene loads) and the reload bar.</summary>
    public void UpdateStatSenjata()
    {
        swap = World.FindObjectOfType<IWeaponPanel>();
        if (swap is not null)
        {
            // The box shows what the weapon fires at now (a minigun spinning up fires slower for a while).
            float shownRate = WeaponCatalogue.IsMinigun(NameWeapon) ? realfirerate : fireRate;
            ShowInPanel(swap, shownRate, maxAmmo);
            SetText(swap.level, Plain(lvlWeapon));
            SetText(swap.level2, Plain(lvlWeapon + 1));
        }
        UpdateReloadBar();
    }

    /// <summary>
    /// The panel's left box shows this weapon: its name and class, the fire interval and magazine given,
    /// its damage, element lines, plate and picture; the panel compares the offer with the same numbers.
    /// </summary>
    void ShowInPanel(IWeaponPanel p, float rate, int magazine)
    {
        SetText(p.NameWeapon, NameWeapon);
        SetText(p.Typeweapon, Typeweapontext);
        SetText(p.MaxDmg, Plain(baseDmg));
        SetText(p.Firerate, Plain(rate));
        SetText(p.Ammo, Plain(magazine));
        changetextelemen();
        p.gantibox1(ElemenWeapon);
        p.gantisenjata1(TypeWeapon);
        p.damage = baseDmg;
        p.fr = rate;
        p.peluru = magazine;
    }

    static readonly Color NameBlue = new(0f, 0f, 1f, 1f);
    static readonly Color NameYellow = new(1f, 0.9215686f, 0.0156863f, 1f);
    static readonly Color NameRed = new(1f, 0f, 0f, 1f);
    /// <summary>The left box's name and type colour per element, in element order.</summary>
    static readonly Color[] NameColors = [NameBlue, NameYellow, NameYellow, NameYellow, NameRed];

    /// <summary>Writes the panel's element option lines (two decimals) and colours its name and type texts.</summary>
    public void changetextelemen()
    {
        int n = WeaponCatalogue.ElementIndex(ElemenWeapon);
        if (n < 0) return;
        number = n;
        var p = swap;
        if (p is null) return;
        if (elementValues.Lines(ElemenWeapon, out var l)) Options(p, l.o1, l.v1, l.o2, l.v2, l.o3, l.v3, NameColors[n]);
    }

    static void Options(IWeaponPanel p, string o1, string v1, string o2, string v2, string o3, string v3, Color nameColor)
    {
        SetText(p.Opsi1, o1); SetText(p.opsi1value, v1);
        SetText(p.Opsi2, o2); SetText(p.opsi2value, v2);
        SetText(p.Opsi3, o3); SetText(p.opsi3value, v3);
        if (p.NameWeapon.Exists()) p.NameWeapon.Color = nameColor;
        if (p.Typeweapon.Exists()) p.Typeweapon.Color = nameColor;
    }

    static int ElementNumber(string element, int fallback)
    {
        int n = WeaponCatalogue.ElementIndex(element);
        return n >= 0 ? n : fallback;
    }

    static void SetText(Text? t, string value)
    {
        if (t.Exists()) t.Value = value;
    }

    public static string Plain(float v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string F2(float v) => v.ToString("F2", CultureInfo.InvariantCulture);

    enum PendingKind : byte { Shot, VictoriaSecond }

    readonly record struct PendingShot(PendingKind kind, float due);
}
