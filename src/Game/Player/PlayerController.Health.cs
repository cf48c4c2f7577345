using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Player;

// Being hurt and helped: damage through shield then health, death, knockback and shock with the
// control-recovery routine, the trap, the pickups, the speed boost and the refresh after the shop.
public sealed partial class PlayerController
{
    /// <summary>Time scale while the player lies dead, until the lose screen puts it back.</summary>
    public const float DeathTimeScale = GameManager.DeathTimeScale;
    /// <summary>Game seconds after death before the character's object is removed.</summary>
    public const float DeathRemoveDelay = 3f;
    /// <summary>Length of a knockback or shock slide.</summary>
    public const float KnockDuration = 0.5f;
    /// <summary>How long a shock keeps the character from being shocked again.</summary>
    public const float ShockCooldownTime = 2f;
    /// <summary>Speed added by a stamina pickup.</summary>
    public const float StaminaBoost = 2f;
    /// <summary>Speed added by the boost bought in the shop.</summary>
    public const float ShopBoost = 0.5f;

    /// <summary>
    /// Longest a trap holds the character. The trap clip's end event normally frees it sooner; this
    /// fallback frees it when the event never comes (a knockback reset the "trap" trigger, or the
    /// controller has no trap clip).
    /// </summary>
    public float trapHoldTime = 2f;

    PlayerHealth? health;
    PlayerGunStat? weaponForDamage;
    /// <summary>Set once by the death steps; unlike <see cref="isDead"/> nothing clears it (a knockdown stun also uses isDead).</summary>
    bool hasDied;
    int boostsRunning;
    bool shopBoostRunning;
    readonly StepTouches pickupTouches = new();

    /// <summary>The character's health and shield (its own component on the character's object, added when missing).</summary>
    public PlayerHealth Health
    {
        get
        {
            if (health.Exists()) return health;
            health = GameObject.GetOrAddComponent<PlayerHealth>();
            return health;
        }
    }

    public Hpbar? Healthbar { get => Health.Healthbar; set => Health.Healthbar = value; }
    public bool HasDied => hasDied;
    public bool IsShockWait => isShockWait;
    public int HitCounter => hitCounter;
    public int BoostsRunning => boostsRunning;
    public float BoostDuration => boostduration;
    public GameObject? HealEffect => healeffect;
    public GameObject? ShieldEffect => shieldeffect;
    public GameObject? SpeedEffect => speedeffect;
    public GameObject? PickGrenadeEffect => pickgrdeffect;

    /// <summary>Sets health and shield (and their maxima) directly, for a character without a run state.</summary>
    public void SetHealth(float maxHp, float hp, float maxShieldValue, float shield) => Health.Set(maxHp, hp, maxShieldValue, shield);

    /// <summary>Shows the bars at the values copied at start (the start step calls this once it has them).</summary>
    public void ShowHealthAtStart() => Health.ShowAtOnce();

    // ---------------------------------------------------------------- damage

    /// <summary>
    /// A hit: scaled by √(weapon level) and rounded half to even, taken by the shield first and then by
    /// health; none while rolling. Every 20th hit that reaches health plays a pain voice. The damaged
    /// handlers on the object hear of every hit that dealt something (<see cref="IDamagedHandler"/>).
    /// Health at 0 or below kills the character. Hits after death are ignored.
    /// </summary>
    public void TakeDamage(float damage)
    {
        if (hasDied) return;
        if (!float.IsFinite(damage) || damage < 0f)
        {
            Log.Warning("PlayerController: ignored damage of " + damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        float d = MathF.Round(damage * MathF.Sqrt(WeaponLevel()), MidpointRounding.ToEven);
        if (isRolling) return;
        float dealt = d;

        var health = Health;
        float toHealth = health.Take(d, RunState(), out bool shieldWasEmpty);
        if (shieldWasEmpty)
        {
            if (shieldeffect.Exists()) shieldeffect.SetActive(false);
            StopParticleEffect(shieldeffect);
        }

        if (toHealth <= 0f)
        {
            if (dealt > 0f) Notify.Damaged(GameObject, dealt);
            return;
        }

        hitCounter++;
        if (hitCounter >= SfxTrigger)
        {
            PlayRandomVoice();
            hitCounter = 0;
        }

        Notify.Damaged(GameObject, dealt);
        if (health.CurrentHp <= 0f) Die();
    }

    /// <summary>The weapon level damage is scaled by: the character's own weapon, else the scene's player weapon; 1 without one.</summary>
    int WeaponLevel()
    {
        if (!weaponForDamage.Exists())
        {
            weaponForDamage = GetComponentInChildren<PlayerGunStat>(true);
            if (!weaponForDamage.Exists()) weaponForDamage = PlayerGunStat.FindPlayerWeapon(World);
        }
        int level = weaponForDamage.Exists() ? weaponForDamage.lvlWeapon : 1;
        return level < 1 ? 1 : level;
    }

    GameManager? RunState()
    {
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        return gameManager.Exists() ? gameManager : null;
    }

    void PlayRandomVoice()
    {
        if (randomvoice.Count == 0)
        {
            Log.Warning("sfxskill array is empty!");
            return;
        }
        var clip = randomvoice[Random.Range(0, randomvoice.Count)];
        if (audioSource.Exists()) audioSource.PlayOneShot(clip);
    }

    /// <summary>
    /// The death: damage capsule off, the run state's death sequence (music fade, lose screen 0.8 s of
    /// game time later), "die", retagged "Dead", time scale 0.1, routines stopped, the roll button's
    /// handler removed, and the object removed 3 s of game time later. Runs once.
    /// </summary>
    void Die()
    {
        if (hasDied) return;
        hasDied = true;
        if (damageCollider.Exists()) damageCollider.Enabled = false;
        // The run's death sequence holds the slow motion until its lose screen; without a run state the
        // character holds it itself until its object is removed.
        if (RunState() is { } gm) gm.PlayerDied();
        else Time.RequestScale(this, DeathTimeScale);
        isDead = true;
        Lock(ControlLock.Dead);
        if (anim.Exists()) anim.SetTrigger("die");
        GameObject.Tag = "Dead";
        StopAllCoroutines();
        // The shot routine is stepped in fields, not a routine: it ends here too, and so does any turn.
        EndShotRoutine();
        shouldRotate = false;
        aimTurning = false;
        EndZoom(); // a roll zoom stopped halfway would leave the camera zoomed in
        boostsRunning = 0;
        shopBoostRunning = false;
        CancelInvoke(nameof(endTrapHit));
        // Only our own handler: the control set's own listeners (its cooldown overlay) stay.
        if (rollButton.Exists() && rollClicked is not null) rollButton.OnClick.RemoveListener(rollClicked);
        Notify.Killed(GameObject);
        Destroy(GameObject, DeathRemoveDelay);
    }

    // ---------------------------------------------------------------- knockback, shock, control recovery

    /// <summary>A push: control off for the 0.5 s slide along <paramref name="direction"/>, then <see cref="canMove"/>. Ignored while control is off.</summary>
    public void KnockBack(Vector3 direction, float force)
    {
        if (disable || hasDied) return;
        isSprinting = false;
        isActive = false;
        Lock(ControlLock.Knock);
        StopBody();
        knockDirection = Unit(direction);
        knockForce = float.IsFinite(force) ? force : 0f;
        ResetAnimatorParameters();
        if (anim.Exists())
        {
            anim.SetLayerWeight(1, 0f);
            anim.SetTrigger("mental");
        }
        StartCoroutine(GetMental(ControlLock.Knock));
    }

    /// <summary>A short stagger: the 0.5 s slide without taking control away. Ignored while shocked, disabled or rolling.</summary>
    public void Shock(Vector3 direction, float force)
    {
        if (shocked || disable || isRolling || hasDied) return;
        isSprinting = false;
        shocked = true;
        Lock(ControlLock.Shock);
        StopBody();
        knockDirection = Unit(direction);
        knockForce = float.IsFinite(force) ? force : 0f;
        ResetAnimatorParameters();
        if (anim.Exists()) anim.SetTrigger("shocked");
        StartCoroutine(GetMental(ControlLock.Shock));
        ShockCooldown();
    }

    void StopBody()
    {
        if (rb.Exists()) rb.Velocity = Vector3.Zero;
    }

    static Vector3 Unit(Vector3 v)
    {
        if (!float.IsFinite(v.X + v.Y + v.Z)) return Vector3.Zero;
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>Every float and integer parameter to 0, every boolean and trigger cleared.</summary>
    void ResetAnimatorParameters()
    {
        if (!anim.Exists()) return;
        var a = anim;
        for (int i = 0; i < a.ParameterCount; i++)
        {
            var p = a.GetParameter(i);
            switch (p.Type)
            {
                case Engine.Animation.AnimatorParameterType.Float: a.SetFloat(p.Name, 0f); break;
                case Engine.Animation.AnimatorParameterType.Int: a.SetInt(p.Name, 0); break;
                default: a.SetBool(p.Name, false); break;
            }
        }
    }

    /// <summary>How far from the walkable area a slide may carry the character (its capsule's radius and a margin).</summary>
    const float SlideReach = 0.5f;

    /// <summary>The slide of a knockback or shock: 0.5 s away from the source at twice the force, facing away from it; its end gives back the slide's own lock.</summary>
    IEnumerator GetMental(ControlLock slide) => Slide.Take(this, slide);

    /// <summary>
    /// <see cref="GetMental"/> as a routine object the player keeps: every hit that knocks the player starts
    /// one, so they are reused instead of made per hit (two can run at once: a knock during a shock's slide).
    /// </summary>
    sealed class Slide : IEnumerator
    {
        PlayerController p = null!;
        ControlLock slide;
        float timer;
        Vector3 flat;
        bool started;

        public static Slide Take(PlayerController p, ControlLock slide)
        {
            var s = p.freeSlides.Count > 0 ? p.freeSlides.Pop() : new Slide();
            s.p = p;
            s.slide = slide;
            s.timer = 0f;
            s.started = false;
            return s;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                flat = Unit(new Vector3(p.knockDirection.X, 0f, p.knockDirection.Z));
                if (flat != Vector3.Zero) p.Turn(MathUtil.LookRotation(flat, Vector3.UnitY, p.Transform.Rotation));
            }
            if (timer < KnockDuration)
            {
                float dt = p.Time.DeltaTime;
                float step = p.knockForce * 2f * dt;
                var next = p.Transform.Position + flat * step;
                // The slide stops at a wall: set onto the spot, a hard push would carry the character into it
                // and out of the level on its far side. Where the level has a walkable area, the slide keeps
                // within reach of it (the walls stand just past its edge); a grid look-up, no physics query.
                if (step > 0f && flat != Vector3.Zero)
                {
                    var grid = NavMesh.Of(p.World).Grid;
                    if (grid.NearestWalkable(p.Transform.Position, SlideReach, out _) && !grid.NearestWalkable(next, SlideReach, out _))
                        next = p.Transform.Position;
                }
                if (p.rb.Exists()) p.rb.MovePosition(next);
                else p.Transform.Position = next;
                timer += dt;
                return true;
            }
            p.EndKnock(slide);
            p.freeSlides.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Made with the player, for the knocks and recoveries that overlap in a crowd (each knock's slide runs
    // 0.5 s, each recovery 2 s or more): the first fights take from here instead of making their own.
    readonly Stack<Slide> freeSlides = new([new Slide(), new Slide(), new Slide(), new Slide()]);
    readonly Stack<Recovery> freeRecoveries = new([new Recovery(), new Recovery(), new Recovery(), new Recovery(), new Recovery(), new Recovery()]);

    void EndKnock(ControlLock slide)
    {
        Unlock(slide);
        shocked = false;
        // A knockback that came during the shock's slide is still sliding: its own end gives control back.
        if (slide == ControlLock.Shock && IsLocked(ControlLock.Knock)) return;
        isActive = true;
        canRoll = true;
        if (anim.Exists())
        {
            anim.SetLayerWeight(1, 1f);
            anim.ResetTrigger("shocked");
            anim.ResetTrigger("mental");
        }
        StartCoroutine(Recover(ControlLock.None));
    }

    /// <summary>Keeps a shock's stagger from repeating for 2 s, unless an earlier cooldown already runs.</summary>
    void ShockCooldown()
    {
        if (isShockWait) return;
        shocked = true;
        isShockWait = true;
        Invoke(nameof(ShockCooldownOver), ShockCooldownTime);
    }

    void ShockCooldownOver()
    {
        shocked = false;
        isShockWait = false;
    }

    /// <summary>The attack actions' recovery: gives back the throw's and the skill's locks in the character's own steps (<see cref="Recover"/>).</summary>
    public IEnumerator canMove() => Recover(ControlLock.Throw | ControlLock.Skill);

    /// <summary>
    /// Gives <paramref name="release"/> back after the character's <see cref="Character.ControlBack"/> (an
    /// unknown character keeps it), then switches the damage capsule on 2 s later. The knockback's end
    /// runs it with nothing to release: its lock is already given back, and a throw taken meanwhile keeps its own.
    /// </summary>
    IEnumerator Recover(ControlLock release) => Recovery.Take(this, release);

    /// <summary><see cref="Recover"/> as a routine object the player keeps (it follows every knock and attack).</summary>
    sealed class Recovery : IEnumerator
    {
        PlayerController p = null!;
        ControlLock release;
        int step;

        public static Recovery Take(PlayerController p, ControlLock release)
        {
            var r = p.freeRecoveries.Count > 0 ? p.freeRecoveries.Pop() : new Recovery();
            r.p = p;
            r.release = release;
            r.step = 0;
            return r;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (Characters.Find(p.character) is { } me)
                    {
                        if (me.ControlBack > 0f)
                        {
                            step = 1;
                            Current = Wait.Seconds(me.ControlBack);
                            return true;
                        }
                        p.Unlock(release);
                    }
                    goto case 2;
                case 1:
                    p.Unlock(release);
                    goto case 2;
                case 2:
                    step = 3;
                    Current = Wait.Seconds(2f);
                    return true;
                default:
                    if (p.damageCollider.Exists()) p.damageCollider.Enabled = true;
                    Current = null;
                    p.freeRecoveries.Push(this);
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---------------------------------------------------------------- trap

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.Tag != "Trap" || isRolling || isDead || disable || isTrapped) return;
        if (trapPos.Exists()) other.Transform.Position = trapPos.Transform.Position;
        Lock(ControlLock.Trap);
        currentSpeed = 0f;
        if (anim.Exists())
        {
            anim.ResetTrigger("sprint");
            anim.SetFloat("currentSpeed", 0f);
            anim.SetTrigger("trap");
        }
        if (rb.Exists())
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(0f, v.Y, 0f);
        }
        CancelInvoke(nameof(endTrapHit));
        Invoke(nameof(endTrapHit), trapHoldTime);
    }

    /// <summary>Frees the character from a trap (the trap clip's end event, or the fallback).</summary>
    public void endTrapHit()
    {
        Unlock(ControlLock.Trap);
        CancelInvoke(nameof(endTrapHit));
    }

    // ---------------------------------------------------------------- pickups

    protected override void OnTriggerEnter(Collider other)
    {
        // The touch happened: the other side counts even when another handler destroyed it in this dispatch
        // (a kit removes itself on its own touch), so no existence test here; the engine never passes null.
        if (hasDied) return;
        var go = other.GameObject;
        // The character has two capsules, so one kit can come in twice in a step: it counts once.
        if (!pickupTouches.First(go, Time.FixedStepCount)) return;
        if (go.CompareTag("Medickit"))
        {
            Health.FillHealth(RunState());
            // Playing the effect sounds its audio source already: a second play would sound it twice at once.
            ShowEffect(healeffect);
        }
        if (go.CompareTag("Shieldkit"))
        {
            Health.FillShield(RunState());
            ShowEffect(shieldeffect);
            // The shield kit sounds the health kit's effect, as the health kit does.
            PlayEffectSound(healeffect);
        }
        if (go.CompareTag("Stamina"))
        {
            StartCoroutine(SpeedBoost(StaminaBoost, boostduration));
            ShowEffect(speedeffect);
        }
        if (go.CompareTag("lootgrenade"))
        {
            if (RunState() is { } gm) gm.AddGrenade(1);
            if (audioSource.Exists() && grenadelooting is not null) audioSource.PlayOneShot(grenadelooting);
            ShowEffect(pickgrdeffect);
        }
    }

    /// <summary>Shows an effect object (they wait hidden on the character) and plays it.</summary>
    void ShowEffect(GameObject? effect)
    {
        if (effect.Exists() && !effect.ActiveSelf) effect.SetActive(true);
        PlayParticleEffect(effect);
    }

    void PlayEffectSound(GameObject? effect)
    {
        if (!effect.Exists()) return;
        if (!effect.ActiveSelf) effect.SetActive(true); // a hidden effect object cannot sound
        var source = effect.GetComponent<AudioSource>();
        if (source.Exists() && source.Clip is not null) source.PlayOneShot(source.Clip);
    }

    /// <summary>Adds to the running speed for the duration; boosts stack. At the end: effect stopped, the shop's boost flag cleared.</summary>
    public IEnumerator SpeedBoost(float boostAmount, float duration) => Boost.Take(this, boostAmount, duration, shop: false);

    /// <summary>
    /// <see cref="SpeedBoost"/> as a routine object the player keeps (every stamina kit starts one; boosts
    /// stack, so several can run at once). The shop's boost marks itself running while it lasts.
    /// </summary>
    sealed class Boost : IEnumerator
    {
        PlayerController p = null!;
        float amount, duration;
        bool shop;
        int step;

        public static Boost Take(PlayerController p, float amount, float duration, bool shop)
        {
            var b = p.freeBoosts.Count > 0 ? p.freeBoosts.Pop() : new Boost();
            b.p = p;
            b.amount = amount;
            b.duration = duration;
            b.shop = shop;
            b.step = 0;
            return b;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                if (shop) p.shopBoostRunning = true;
                p.MovementSpeed += amount;
                p.boostsRunning++;
                Current = Wait.Seconds(duration);
                return true;
            }
            Current = null;
            p.MovementSpeed -= amount;
            p.boostsRunning--;
            p.StopParticleEffect(p.speedeffect);
            if (p.RunState() is { } gm) gm.haste = false;
            if (shop) p.shopBoostRunning = false;
            p.freeBoosts.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    readonly Stack<Boost> freeBoosts = new();

    /// <summary>
    /// Takes over the run state after shopping: health, shield, cooldowns and the boost; redraws the bars.
    /// A boost bought in the shop starts now, unless the one bought before is still running (closing the
    /// shop again while it runs would otherwise stack a second one for free).
    /// </summary>
    public void HabisBlanja()
    {
        var gm = RunState();
        if (!gm.Exists()) return;
        TakeOverRunValues();
        if (shieldeffect.Exists()) shieldeffect.SetActive(true);
        if (Health.CurrentShield > 0f) PlayParticleEffect(shieldeffect);
        if (gm.haste && !shopBoostRunning)
        {
            StartCoroutine(ShopSpeedBoost(boostduration));
            ShowEffect(speedeffect);
        }
    }

    /// <summary>
    /// The run state's health, shield, cooldowns and boost length, bars redrawn; no boost is started. The
    /// shop calls this after each bought effect, so a hit taken while shopping writes the new values back.
    /// </summary>
    public void TakeOverRunValues()
    {
        var gm = RunState();
        if (!gm.Exists()) return;
        var health = Health;
        health.CopyFrom(gm);
        cooldownTime = gm.skillcoldown;
        RollCooldown = gm.rollcoldown;
        boostduration = gm.boostduration;
        health.Redraw();
    }

    /// <summary>True while the boost bought in the shop runs.</summary>
    public bool ShopBoostRunning => shopBoostRunning;

    IEnumerator ShopSpeedBoost(float duration) => Boost.Take(this, ShopBoost, duration, shop: true);
}
