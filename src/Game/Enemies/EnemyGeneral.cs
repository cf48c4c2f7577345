using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Economy;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Enemies;

/// <summary>
/// Health and damage of every enemy, ordinary or boss: shield first, then health (scaled once by
/// 1.1^(weapon level − 1)), the reactions to player bullets, drone bullets, grenade blasts, slams and
/// hazards, the weapon's element effects (critical flash, freeze and burn stacks), the knock-back, and
/// the death: kill count, death animation, body removal and return to the pool 6 s later.
/// </summary>
public sealed class EnemyGeneral : Behaviour, IEnemyHealth
{
    /// <summary>Stacks that trigger a freeze or a burn.</summary>
    public const int StackLimit = 10;
    /// <summary>Seconds from death to the return to the pool.</summary>
    public const float BodyRemovalSeconds = 6f;
    /// <summary>Damage of a grenade blast or a slam wave.</summary>
    public const float BlastDamage = 100f;

    public static readonly Color FreezeGlow = new(2f, 2f, 2f, 2f);
    public static readonly Color BurnGlow = new(1.8980392f, 0.7058824f, 0.1882353f, 2f);
    /// <summary>The short over-bright blue of a chain-lightning hit (the blue element's colour, doubled).</summary>
    public static readonly Color ShockGlow = WeaponCatalogue.ElementColors[2] * 2f;

    // Values set on the template.
    [CloneField] string typeEnemy = "mele";
    public float maxhp = 100f;
    [CloneField] Hpbar? healthbar;
    [CloneField] float maxShield;
    [CloneField] GameObject? canvashp;
    [CloneField] Animator? anim;
    [CloneField] EnemyAI? ai;
    [CloneField] IEnemyBehaviour? behaviour;
    float currentShield;
    public float currenthp;
    public Transform? fxPos;
    public bool isDead;
    public bool isdamage;
    public bool isBurning;
    public bool isFreezing;
    public Vector3 knockDirection;
    public float knockForce = 2f;
    Collider? myCollider;
    int currFreezeStack;
    int currBurnStack;
    float burnUntil, burnDps;
    PlayerGunStat? gun;
    public AudioSource? audioSource;
    public AudioClip? elecSFX;
    public AudioClip? burnSFX;
    public int hitcount;
    public GameObject? MeleeWeapon;
    /// <summary>A low kind's shot box (<see cref="EnemyShotBox"/>): on and off with the body's collider.</summary>
    public Collider? shotBox;
    [CloneField] EnemyFx? effects;

    readonly List<MeshRenderer> renderers = new();
    // A dead body's physics body is held still (kinematic) from the removal of its collider until its next life.
    Rigidbody? heldBody;
    bool bodyWasKinematic;
    bool freezeTint, burnTint, shockTint;
    bool started;
    int kills;

    public string TypeEnemy => typeEnemy;
    public float MaxShield => maxShield;
    public float CurrentShield => currentShield;
    public int FreezeStack => currFreezeStack;
    public int BurnStack => currBurnStack;
    public bool HasStarted => started;
    public PlayerGunStat? Gun => gun;
    public Animator? Anim => anim;
    public EnemyFx? Effects => effects;
    /// <summary>Kills this enemy has counted on the player (one per life).</summary>
    public int DeathsCounted => kills;
    public Hpbar? HealthBar => healthbar;
    public EnemyAI? AI => ai;
    /// <summary>True while something keeps the behaviour still: death, a freeze or a stun.</summary>
    public bool IsHeld => isDead || isFreezing || (ai.Exists() && ai.IsStunned);
    public bool IsDead => isDead;
    public bool IsDamaged { get => isdamage; set => isdamage = value; }

    /// <summary>Template set-up: kind ("mele", "range", anything else for bosses), health and shield; effects and bar when given.</summary>
    public void Setup(string type, float health, float shield, EnemyFx? fx = null, Hpbar? hpBar = null, GameObject? barCanvas = null)
    {
        typeEnemy = type;
        maxhp = health;
        maxShield = shield;
        if (fx.Exists()) effects = fx;
        if (hpBar.Exists()) healthbar = hpBar;
        if (barCanvas.Exists()) canvashp = barCanvas;
    }

    /// <summary>The body's renderers (the effect markers excluded): what the freeze and burn glow lights.</summary>
    protected override void Awake()
    {
        if (shotBox.Exists()) EnemyShotBox.KeepApart(World);
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        if (!effects.Exists()) return;
        for (int i = renderers.Count - 1; i >= 0; i--)
            for (var p = renderers[i].Transform; p is not null; p = p.Parent)
                if (p == effects.Transform) { renderers.RemoveAt(i); break; }
    }

    // ---------------------------------------------------------------- life cycle

    /// <summary>A new life: full shield and health, the bar and collider back on, and no status left over.</summary>
    protected override void OnEnable()
    {
        isDead = false;
        currentShield = maxShield;
        currenthp = maxhp;
        if (healthbar.Exists())
        {
            healthbar.Enabled = true;
            healthbar.UpdateShieldbar(maxShield, currentShield);
            healthbar.UpdateHealthbar(maxhp, currenthp);
        }
        if (canvashp.Exists()) canvashp.SetActive(true);
        myCollider = GameObject.GetComponent<Collider>();
        if (myCollider.Exists()) myCollider.Enabled = true;
        if (shotBox.Exists()) shotBox.Enabled = true;
        ReleaseBody();
        // A melee enemy back from the pool carries its weapon again.
        if (MeleeWeapon.Exists()) MeleeWeapon.SetActive(true);
        ClearStatus();
        if (behaviour is not null) behaviour.Revived();
    }

    /// <summary>
    /// Deactivation (the pool, a scene switch) ends the body removal and the glow returns with the
    /// object's routines: a removal left pending would send a revived enemy back to the pool.
    /// </summary>
    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy && !IsDestroyed) return; // only the component was switched off: they go on
        CancelTimedEnds();
    }

    void CancelTimedEnds()
    {
        CancelInvoke(nameof(ReturnToPool));
        CancelInvoke(nameof(EndFreezeGlow));
        CancelInvoke(nameof(EndBurnGlow));
        CancelInvoke(nameof(EndShockGlow));
        CancelInvoke(nameof(BurnTick));
    }

    /// <summary>Freeze, burn, stacks and glow of an earlier life end here (pending thaws too).</summary>
    void ClearStatus()
    {
        CancelInvoke("StopFreezing");
        CancelInvoke("StopBurn");
        CancelTimedEnds();
        CancelInvoke(nameof(BurnTick));
        isBurning = false;
        isFreezing = false;
        currFreezeStack = 0;
        currBurnStack = 0;
        isdamage = false;
        if (anim.Exists()) anim.speed = 1f;
        freezeTint = burnTint = shockTint = false;
        ApplyGlow();
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    /// <summary>Waits for the player's weapon, then scales health by its level (once per object).</summary>
    IEnumerator StartRoutine()
    {
        while (!(gun = PlayerGunStat.FindPlayerWeapon(World)).Exists()) yield return Wait.NextFrame;
        maxhp *= MathF.Pow(1.1f, gun.lvlWeapon - 1);
        currentShield = maxShield;
        currenthp = maxhp;
        if (healthbar.Exists()) healthbar.UpdateHealthbar(maxhp, currenthp);
        if (healthbar.Exists()) healthbar.UpdateShieldbar(maxShield, currentShield);
        behaviour ??= GameObject.GetComponent<IEnemyBehaviour>();
        if (!ai.Exists()) ai = behaviour is EnemyAI own && own.Exists() ? own : GameObject.GetComponent<EnemyAI>();
        if (!anim.Exists()) anim = GameObject.GetComponent<Animator>();
        if (anim.Exists()) anim.speed = isFreezing ? 0f : 1f;
        // Loot drops arrive with the loot pool; until then every enemy says so once.
        if (GameObject.GetComponent<ILootDropper>() is null) Log.Warning("dropspawn component not found on " + GameObject.Name);
        started = true;
    }

    // ---------------------------------------------------------------- damage

    /// <summary>
    /// The single entry for all damage: shield first, then health; the damaged handlers on the object
    /// hear of it (<see cref="IDamagedHandler"/>), then death at 0.
    /// </summary>
    public void TakeDamage(float damage)
    {
        hitcount++;
        isdamage = true;
        if (!(damage > 0f)) return; // nothing, a negative amount or NaN heals no one
        float dealt = damage;
        if (currentShield > 0f)
        {
            float old = currentShield;
            currentShield = damage > old ? 0f : old - damage;
            if (healthbar.Exists()) healthbar.UpdateShieldbar(maxShield, currentShield);
            if (damage <= old)
            {
                Notify.Damaged(GameObject, dealt);
                return;
            }
            damage -= old;
        }
        currenthp -= damage;
        if (healthbar.Exists()) healthbar.UpdateHealthbar(maxhp, currenthp);
        Notify.Damaged(GameObject, dealt);
        if (currenthp <= 0f && !isDead) Die();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isDead) return;
        var other = collision.GameObject;
        if (other.CompareTag("Bullet") && other.TryGetComponent<Bullet>(out var bullet))
            HitByBullet(bullet);
        if (other.CompareTag("Drone_Bullet") && other.TryGetComponent<BulletDrone>(out var drone))
            TakeDamage(drone.damage);
    }

    /// <summary>
    /// The chain lightning of a blue weapon: a bolt from the scene's effect manager at this enemy's effect
    /// point (at the bullet's height) hits this enemy first and then jumps on by itself. Without an effect
    /// manager or bolt template the strike stays on this enemy: the "elect" effect and the electric damage.
    /// </summary>
    void ElectStrike(PlayerGunStat weapon, float height) => StartChain(weapon.elementValues.electDmg, weapon.elementValues.electChain, height);

    /// <summary>
    /// Starts chain lightning on this enemy: <paramref name="damage"/> per hit, <paramref name="chain"/>
    /// jumps, the bolt at <paramref name="height"/> over this enemy's effect point. Returns the bolt, or
    /// null when the strike stayed on this enemy (no effect manager or bolt template).
    /// </summary>
    public ElectBolt? StartChain(float damage, int chain, float height)
    {
        var fx = FXManager.Of(World);
        if (!fx.Exists() || !fx.boltPrefab.Exists())
        {
            Fx("elect", ElectBolt.ElectSeconds);
            Shocked(ElectBolt.ElectSeconds * 0.5f);
            TakeDamage(damage);
            return null;
        }
        var at = fxPos is not null ? fxPos.Position : Transform.Position;
        var go = fx.Take(fx.boltPrefab, new Vector3(at.X, height, at.Z), Quaternion.Identity);
        var bolt = go.GetComponent<ElectBolt>();
        if (!bolt.Exists())
        {
            Log.Warning("The bolt template carries no ElectBolt");
            FXManager.Remove(go);
            TakeDamage(damage);
            return null;
        }
        bolt.dmg = damage;
        bolt.chain = chain;
        bolt.StartTarget = Transform;
        LastBolt = bolt;
        bolt.HitElect(Transform);
        return bolt;
    }

    /// <summary>The last chain-lightning bolt this enemy started.</summary>
    public ElectBolt? LastBolt { get; private set; }

    /// <summary>A player bullet: the weapon's element values, then the bullet's damage.</summary>
    public void HitByBullet(Bullet bullet)
    {
        var weapon = bullet.gun;
        if (weapon.Exists())
        {
            if (weapon.elementValues.critChance > 0f && Random.Value <= weapon.elementValues.critChance) Fx("critical", 1f);
            if (weapon.elementValues.electChance > 0f && Random.Value <= weapon.elementValues.electChance) ElectStrike(weapon, bullet.Transform.Position.Y);
            if (!isFreezing)
            {
                currFreezeStack += weapon.elementValues.freezeStack;
                if (currFreezeStack >= StackLimit) Freezing(weapon.elementValues.freezeDuration);
            }
            if (!isBurning)
            {
                currBurnStack += weapon.elementValues.burnStack;
                if (currBurnStack >= StackLimit) Burning(weapon.elementValues.burnDuration, weapon.elementValues.burnDps);
            }
        }
        TakeDamage(bullet.damage);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Grenade") || go.CompareTag("groundslam"))
        {
            TakeDamage(BlastDamage);
            if (behaviour is not null) behaviour.Slammed();
        }
        // Fire ("api") and electric ("listrik") hazards arrive with the hazard issue: it calls HazardHit.
    }

    /// <summary>
    /// A fire or electric hazard (only enemies with a behaviour react; bosses ignore hazards). Fire pushes
    /// along the hazard's backward direction with this enemy's own force, electricity backwards from the
    /// enemy's facing with the hazard's force.
    /// </summary>
    public void HazardHit(bool fire, float damage, float force, Vector3 hazardForward)
    {
        if (!ai.Exists()) return;
        ai.isActive = false;
        TakeDamage(damage);
        if (fire) Shock(-hazardForward, knockForce);
        else Shock(-Transform.Forward, force);
        var clip = fire ? burnSFX : elecSFX;
        if (audioSource.Exists() && clip is not null) audioSource.PlayOneShot(clip);
        Stun();
    }

    /// <summary>A blast's or hazard's stun: the behaviour's own reaction (it stands up 3 s later).</summary>
    void Stun()
    {
        if (ai.Exists()) ai.KenaSlam();
    }

    /// <summary>
    /// A stun that ends during a freeze lets the behaviour act again; the freeze keeps it still until
    /// the thaw. Checked after the frame's routines, where the stand-up runs.
    /// </summary>
    protected override void LateUpdate()
    {
        if (isFreezing && ai.Exists() && ai.isActive) ai.Halt();
    }

    // ---------------------------------------------------------------- freeze and burn

    public void Freezing(float _duration)
    {
        freezeTint = true;
        ApplyGlow();
        ReturnColor(false, _duration);
        isFreezing = true;
        currFreezeStack = 0;
        Fx("freeze", 1f);
        if (anim.Exists()) anim.speed = 0f;
        if (behaviour is not null) behaviour.Halt();
        Invoke("StopFreezing", _duration);
    }

    public void StopFreezing()
    {
        Fx("freeze", 1f);
        isFreezing = false;
        if (anim.Exists()) anim.speed = 1f;
        // A thaw does not end a stun that is still running: the stand-up will let the behaviour go.
        if (!isDead && behaviour is not null && !(ai.Exists() && ai.IsStunned)) behaviour.Resume();
    }

    public void Burning(float _duration, float _dps)
    {
        burnTint = true;
        ApplyGlow();
        ReturnColor(true, _duration);
        isBurning = true;
        currBurnStack = 0;
        Fx("fire", _duration);
        CancelInvoke(nameof(BurnTick));
        burnUntil = Time.Now + _duration;
        burnDps = _dps;
        BurnTick();
        Invoke("StopBurn", _duration);
    }

    public void StopBurn()
    {
        isBurning = false;
        CancelInvoke(nameof(BurnTick));
    }

    /// <summary>
    /// A tick at once, then one at each whole second until the burn stops. A tick that falls due with the
    /// burn's end (a duration of whole seconds) is not dealt, whichever of the two the frame runs first:
    /// a burn of d seconds deals ⌈d⌉ ticks.
    /// </summary>
    void BurnTick()
    {
        if (Time.Now >= burnUntil - 1e-3f) return;
        TakeDamage(burnDps);
        // The next tick as a delayed call: it falls due in the pass a routine's one-second wait would end
        // in, and a burn allocates nothing.
        if (GameObject.ActiveInHierarchy) Invoke(nameof(BurnTick), 1f);
    }

    /// <summary>
    /// Ends one effect's glow after its duration; the other effect's glow, if still on, stays. A delayed
    /// call rather than a routine: it fires in the same pass and order a routine's wait would end in, and a
    /// freeze or burn allocates nothing.
    /// </summary>
    void ReturnColor(bool burn, float duration)
    {
        if (GameObject.ActiveInHierarchy) Invoke(burn ? nameof(EndBurnGlow) : nameof(EndFreezeGlow), duration);
    }

    void EndFreezeGlow()
    {
        freezeTint = false;
        ApplyGlow();
    }

    void EndBurnGlow()
    {
        burnTint = false;
        ApplyGlow();
    }

    /// <summary>A chain-lightning hit: the body glows blue for a moment (over a burn's or a freeze's glow).</summary>
    public void Shocked(float seconds)
    {
        shockTint = true;
        ApplyGlow();
        CancelInvoke(nameof(EndShockGlow));
        if (GameObject.ActiveInHierarchy) Invoke(nameof(EndShockGlow), seconds);
    }

    void EndShockGlow()
    {
        shockTint = false;
        ApplyGlow();
    }

    public bool IsShocked => shockTint;

    /// <summary>
    /// The body glows orange while burning, else over-bright white while frozen, with the intensity set on
    /// every change (so each effect shows, not only the first). Per-renderer overrides: the shared
    /// materials never change, and clearing gives each renderer its material's own emission back.
    /// </summary>
    void ApplyGlow()
    {
        bool on = burnTint || freezeTint || shockTint;
        var glow = shockTint ? ShockGlow : burnTint ? BurnGlow : FreezeGlow;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Exists()) continue;
            if (on)
            {
                r.SetColor("_EmissionColor", glow);
                r.SetFloat("_EmissionIntensity", 0.5f);
            }
            else
            {
                r.EmissionOverride = null;
                r.EmissionIntensityOverride = null;
            }
        }
    }

    /// <summary>True while the body shows the shock (blue), burn (orange) or freeze (white) glow; <paramref name="burnColour"/> when the burn's shows.</summary>
    public bool IsGlowing(out bool burnColour)
    {
        burnColour = burnTint && !shockTint;
        return burnTint || freezeTint || shockTint;
    }

    /// <summary>Shows a hit effect at the effect point for some seconds (the scene's effect manager shows it when there is one).</summary>
    public void ShowEffect(string name, float seconds) => Fx(name, seconds);

    void Fx(string name, float seconds)
    {
        if (effects.Exists()) effects.Show(name, seconds);
        else if (FXManager.Of(World) is { } fx && fx.Has(name)) fx.SpawnFx(name, fxPos ?? Transform, seconds);
    }

    // ---------------------------------------------------------------- knock-back

    public void Shock(Vector3 direction, float force)
    {
        if (anim.Exists() && anim.HasParameter("run")) anim.SetBool("run", false);
        float len = direction.Length();
        knockDirection = len > 1e-5f ? direction / len : Vector3.Zero;
        knockForce = force;
        StartCoroutine(GetMental());
    }

    /// <summary>Turns to face the push and slides back for 0.5 s, then the alarm ends.</summary>
    IEnumerator GetMental() => Knock.Take(this);

    /// <summary>
    /// <see cref="GetMental"/> as a routine object the enemy keeps: every hazard's push starts one, so they
    /// are reused instead of made per push (two run at once when a second push comes during the slide).
    /// </summary>
    sealed class Knock : IEnumerator
    {
        EnemyGeneral e = null!;
        Quaternion target;
        float t;

        public static Knock Take(EnemyGeneral e)
        {
            var k = e.freeKnocks.Count > 0 ? e.freeKnocks.Pop() : new Knock();
            k.e = e;
            k.target = e.knockDirection == Vector3.Zero ? e.Transform.Rotation : MathUtil.LookRotation(-e.knockDirection);
            k.t = 0f;
            return k;
        }

        public object? Current => Wait.NextFrame;

        public bool MoveNext()
        {
            if (t < 0.5f)
            {
                float dt = e.Time.DeltaTime;
                e.Transform.Rotation = Quaternion.Slerp(e.Transform.Rotation, target, MathF.Min(1f, 2f * dt));
                e.Transform.Position += e.knockDirection * e.knockForce * dt;
                t += dt;
                return true;
            }
            e.isdamage = false;
            e.freeKnocks.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    readonly Stack<Knock> freeKnocks = new([new Knock()]);

    // ---------------------------------------------------------------- death

    /// <summary>True for a boss's health (its behaviour says so), also before the health has started.</summary>
    public bool IsBoss => (behaviour ?? GameObject.GetComponent<IEnemyBehaviour>()) is { IsBoss: true };

    public void Die()
    {
        if (isDead) return;
        isDead = true;
        isdamage = false;
        CountKill();
        var dropper = GameObject.GetComponent<ILootDropper>();
        if (dropper is not null) dropper.SpawnCoin();
        if (behaviour is not null) behaviour.Died();
        Notify.Killed(GameObject);
        if (typeEnemy == "mele" && MeleeWeapon.Exists()) MeleeWeapon.SetActive(false);
        if (behaviour is { IsBoss: true })
        {
            var exit = World.FindObjectOfType<IBossExit>();
            if (exit is null) Log.Warning("BossLevelDoor not found");
            else exit.Open();
        }
        if (typeEnemy is "mele" or "range")
        {
            animasimati();
            Hapusmayat();
        }
    }

    /// <summary>
    /// Raises the player's kill count. After the player died its object is tagged "Dead" (or gone): the
    /// kill is then not counted, and the rest of the death runs as usual.
    /// </summary>
    void CountKill()
    {
        kills++;
        var player = World.FindWithTag("Player");
        var pc = player.Exists() ? player.GetComponent<PlayerController>() : null;
        if (pc.Exists()) pc.CountKill();
    }

    public void animasimati()
    {
        int r = Random.Range(0, 3);
        Log.Info("anim Dead Called");
        if (!anim.Exists()) return;
        ResetAttackTriggers();
        if (HasParameter("dead2")) anim.SetTrigger(r switch { 0 => "dead", 1 => "dead2", _ => "dead3" });
        else anim.SetTrigger("dead");
        if (HasParameter("run")) anim.SetBool("run", false);
    }

    /// <summary>
    /// A swing, bite, shot or flinch asked for just before the death would still be pending when the fall
    /// starts, and its transition (from any state) would pull the body out of its death pose: every trigger
    /// but the falls is cleared, and the swing's "Slash" goes back to 0.
    /// </summary>
    void ResetAttackTriggers()
    {
        for (int i = 0; i < anim!.ParameterCount; i++)
        {
            var p = anim.GetParameter(i);
            if (p.Type == Engine.Animation.AnimatorParameterType.Trigger && p.Name is not ("dead" or "dead2" or "dead3"))
                anim.ResetTrigger(p.Name);
            else if (p.Type == Engine.Animation.AnimatorParameterType.Int && p.Name == "Slash")
                anim.SetInt(p.Name, 0);
        }
    }

    public bool HasParameter(string paramName)
    {
        if (!anim.Exists()) return false;
        for (int i = 0; i < anim.ParameterCount; i++)
            if (anim.GetParameter(i).Name == paramName) return true;
        return false;
    }

    /// <summary>
    /// The body loses its collider and bar, and goes back to the pool 6 s later (a delayed call, ended by
    /// deactivation like a routine; a death allocates nothing).
    /// </summary>
    void Hapusmayat()
    {
        if (myCollider.Exists()) myCollider.Enabled = false;
        HoldBody();
        if (shotBox.Exists()) shotBox.Enabled = false;
        if (canvashp.Exists()) canvashp.SetActive(false);
        // An object already switched off could not have run the wait: its body stays where the pool keeps it.
        if (GameObject.ActiveInHierarchy) Invoke(nameof(ReturnToPool), BodyRemovalSeconds);
    }

    /// <summary>
    /// The level's pool takes the enemy back. Without a pool manager the enemy is disabled as the pool
    /// would do (a scene without a pool reuses it by activating it again).
    /// </summary>
    public void ReturnToPool()
    {
        var pool = EnemyPoolManager.Of(World);
        if (pool.Exists()) pool.ReturnToPool(GameObject);
        else GameObject.SetActive(false);
    }

    /// <summary>
    /// A body without its collider would fall through the floor under gravity for the 6 s until the pool
    /// takes it, and come back from the pool still falling: it is held still where it fell instead.
    /// </summary>
    void HoldBody()
    {
        if (heldBody.Exists()) return;
        var body = GameObject.GetComponent<Rigidbody>();
        if (!body.Exists()) return;
        heldBody = body;
        bodyWasKinematic = body.IsKinematic;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
    }

    /// <summary>The next life starts at rest, with the body as the template made it.</summary>
    void ReleaseBody()
    {
        if (!heldBody.Exists()) return;
        var body = heldBody;
        heldBody = null;
        if (!body.Exists()) return;
        body.IsKinematic = bodyWasKinematic;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
