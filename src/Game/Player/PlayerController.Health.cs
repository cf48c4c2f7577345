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
    public const float DeathTimeScale = 0.1f;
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

    [CloneField] Hpbar? healthbar;
    PlayerGunStat? weaponForDamage;
    /// <summary>Set once by the death steps; unlike <see cref="isDead"/> nothing clears it (a knockdown stun also uses isDead).</summary>
    bool hasDied;
    /// <summary>A knockback's slide is under way (its end gives control back).</summary>
    bool knockRunning;
    int boostsRunning;
    readonly StepTouches pickupTouches = new();

    public Hpbar? Healthbar { get => healthbar; set => healthbar = value; }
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
    public void SetHealth(float maxHp, float hp, float maxShieldValue, float shield)
    {
        maxhp = maxHp;
        currenthp = hp;
        maxShield = maxShieldValue;
        currentShield = shield;
        if (healthbar.Exists()) healthbar!.Snap(maxhp > 0f ? currenthp / maxhp : 0f, maxShield > 0f ? currentShield / maxShield : 0f);
    }

    /// <summary>Shows the bars at the values copied at start (the start step calls this once it has them).</summary>
    public void ShowHealthAtStart()
    {
        if (healthbar.Exists()) healthbar!.Snap(maxhp > 0f ? currenthp / maxhp : 0f, maxShield > 0f ? currentShield / maxShield : 0f);
    }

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

        if (currentShield > 0f)
        {
            if (d > currentShield)
            {
                d -= currentShield;
                currentShield = 0f;
            }
            else
            {
                currentShield -= d;
                d = 0f;
            }
            if (RunState() is { } gm) gm.currentshield = currentShield;
            if (healthbar.Exists()) healthbar!.UpdateShieldbar(maxShield, currentShield);
        }
        else
        {
            if (shieldeffect.Exists()) shieldeffect!.SetActive(false);
            StopParticleEffect(shieldeffect);
        }

        if (d <= 0f)
        {
            if (dealt > 0f) Notify.Damaged(GameObject, dealt);
            return;
        }

        currenthp -= d;
        if (RunState() is { } run) run.currenthp = currenthp;
        if (healthbar.Exists()) healthbar!.UpdateHealthbar(maxhp, currenthp);

        hitCounter++;
        if (hitCounter >= SfxTrigger)
        {
            PlayRandomVoice();
            hitCounter = 0;
        }

        Notify.Damaged(GameObject, dealt);
        if (currenthp <= 0f) Die();
    }

    /// <summary>The weapon level damage is scaled by: the character's own weapon, else the scene's player weapon; 1 without one.</summary>
    int WeaponLevel()
    {
        if (!weaponForDamage.Exists())
        {
            weaponForDamage = GetComponentInChildren<PlayerGunStat>(true);
            if (!weaponForDamage.Exists()) weaponForDamage = PlayerGunStat.FindPlayerWeapon(World);
        }
        int level = weaponForDamage.Exists() ? weaponForDamage!.lvlWeapon : 1;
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
        if (audioSource.Exists()) audioSource!.PlayOneShot(clip);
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
        if (damageCollider.Exists()) damageCollider!.Enabled = false;
        if (RunState() is { } gm) gm.PlayerDied();
        isDead = true;
        if (anim.Exists()) anim!.SetTrigger("die");
        GameObject.Tag = "Dead";
        Time.TimeScale = DeathTimeScale;
        StopAllCoroutines();
        // The shot routine is stepped in fields, not a routine: it ends here too, and so does any turn.
        EndShotRoutine();
        shouldRotate = false;
        aimTurning = false;
        EndZoom(); // a roll zoom stopped halfway would leave the camera zoomed in
        boostsRunning = 0;
        CancelInvoke(nameof(endTrapHit));
        // Only our own handler: the control set's own listeners (its cooldown overlay) stay.
        if (rollButton.Exists() && rollClicked is not null) rollButton!.OnClick.RemoveListener(rollClicked);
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
        disable = true;
        knockRunning = true;
        StopBody();
        knockDirection = Unit(direction);
        knockForce = float.IsFinite(force) ? force : 0f;
        ResetAnimatorParameters();
        if (anim.Exists())
        {
            anim!.SetLayerWeight(1, 0f);
            anim.SetTrigger("mental");
        }
        StartCoroutine(GetMental());
    }

    /// <summary>A short stagger: the 0.5 s slide without taking control away. Ignored while shocked, disabled or rolling.</summary>
    public void Shock(Vector3 direction, float force)
    {
        if (shocked || disable || isRolling || hasDied) return;
        isSprinting = false;
        shocked = true;
        StopBody();
        knockDirection = Unit(direction);
        knockForce = float.IsFinite(force) ? force : 0f;
        ResetAnimatorParameters();
        if (anim.Exists()) anim!.SetTrigger("shocked");
        StartCoroutine(GetMental());
        ShockCooldown();
    }

    void StopBody()
    {
        if (rb.Exists()) rb!.Velocity = Vector3.Zero;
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
        var a = anim!;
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

    /// <summary>The slide of a knockback or shock: 0.5 s away from the source at twice the force, facing away from it.</summary>
    IEnumerator GetMental() => Slide.Take(this);

    /// <summary>
    /// <see cref="GetMental"/> as a routine object the player keeps: every hit that knocks the player starts
    /// one, so they are reused instead of made per hit (two can run at once: a knock during a shock's slide).
    /// </summary>
    sealed class Slide : IEnumerator
    {
        PlayerController p = null!;
        float timer;
        Vector3 flat;
        bool started;

        public static Slide Take(PlayerController p)
        {
            var s = p.freeSlides.Count > 0 ? p.freeSlides.Pop() : new Slide();
            s.p = p;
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
                var next = p.Transform.Position + flat * p.knockForce * 2f * dt;
                if (p.rb.Exists()) p.rb!.MovePosition(next);
                else p.Transform.Position = next;
                timer += dt;
                return true;
            }
            p.EndKnock();
            p.freeSlides.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    readonly Stack<Slide> freeSlides = new();
    readonly Stack<ControlBack> freeControlBacks = new();

    void EndKnock()
    {
        knockRunning = false;
        disable = false;
        shocked = false;
        isActive = true;
        canRoll = true;
        if (anim.Exists())
        {
            anim!.SetLayerWeight(1, 1f);
            anim.ResetTrigger("shocked");
            anim.ResetTrigger("mental");
        }
        StartCoroutine(canMove());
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

    /// <summary>Gives control back in steps, after the character's <see cref="Character.ControlBack"/>; also started by the attack actions.</summary>
    public IEnumerator canMove() => ControlBack.Take(this);

    /// <summary>
    /// <see cref="canMove"/> as a routine object the player keeps (it follows every knock and attack):
    /// control comes back after the character's own time (an unknown character keeps it off), and the
    /// damage collider 2 s after that.
    /// </summary>
    sealed class ControlBack : IEnumerator
    {
        PlayerController p = null!;
        int step;

        public static ControlBack Take(PlayerController p)
        {
            var c = p.freeControlBacks.Count > 0 ? p.freeControlBacks.Pop() : new ControlBack();
            c.p = p;
            c.step = 0;
            return c;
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
                        p.disable = false;
                    }
                    goto case 2;
                case 1:
                    p.disable = false;
                    goto case 2;
                case 2:
                    step = 3;
                    Current = Wait.Seconds(2f);
                    return true;
                default:
                    if (p.damageCollider.Exists()) p.damageCollider!.Enabled = true;
                    Current = null;
                    p.freeControlBacks.Push(this);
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
        if (trapPos.Exists()) other.Transform.Position = trapPos!.Transform.Position;
        isTrapped = true;
        currentSpeed = 0f;
        if (anim.Exists())
        {
            anim!.ResetTrigger("sprint");
            anim.SetFloat("currentSpeed", 0f);
            anim.SetTrigger("trap");
        }
        if (rb.Exists())
        {
            var v = rb!.Velocity;
            rb.Velocity = new Vector3(0f, v.Y, 0f);
        }
        CancelInvoke(nameof(endTrapHit));
        Invoke(nameof(endTrapHit), trapHoldTime);
    }

    /// <summary>Frees the character from a trap (the trap clip's end event, or the fallback).</summary>
    public void endTrapHit()
    {
        isTrapped = false;
        CancelInvoke(nameof(endTrapHit));
    }

    // ---------------------------------------------------------------- pickups

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || hasDied) return;
        var go = other.GameObject;
        // The character has two capsules, so one kit can come in twice in a step: it counts once.
        if (!pickupTouches.First(go, Time.FixedStepCount)) return;
        if (go.CompareTag("Medickit"))
        {
            currenthp = maxhp;
            if (RunState() is { } gm) gm.currenthp = maxhp;
            if (healthbar.Exists()) healthbar!.UpdateHealthbar(maxhp, maxhp);
            // Playing the effect sounds its audio source already: a second play would sound it twice at once.
            ShowEffect(healeffect);
        }
        if (go.CompareTag("Shieldkit"))
        {
            currentShield = maxShield;
            if (RunState() is { } gm) gm.currentshield = maxShield;
            if (healthbar.Exists()) healthbar!.UpdateShieldbar(maxShield, maxShield);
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
            if (audioSource.Exists() && grenadelooting is not null) audioSource!.PlayOneShot(grenadelooting);
            ShowEffect(pickgrdeffect);
        }
    }

    /// <summary>Shows an effect object (they wait hidden on the character) and plays it.</summary>
    void ShowEffect(GameObject? effect)
    {
        if (effect.Exists() && !effect!.ActiveSelf) effect.SetActive(true);
        PlayParticleEffect(effect);
    }

    void PlayEffectSound(GameObject? effect)
    {
        if (!effect.Exists()) return;
        if (!effect!.ActiveSelf) effect.SetActive(true); // a hidden effect object cannot sound
        var source = effect.GetComponent<AudioSource>();
        if (source is not null && source.Clip is not null) source.PlayOneShot(source.Clip);
    }

    /// <summary>Adds to the running speed for the duration; boosts stack. At the end: effect stopped, the shop's boost flag cleared.</summary>
    public IEnumerator SpeedBoost(float boostAmount, float duration)
    {
        MovementSpeed += boostAmount;
        boostsRunning++;
        yield return Wait.Seconds(duration);
        MovementSpeed -= boostAmount;
        boostsRunning--;
        StopParticleEffect(speedeffect);
        if (RunState() is { } gm) gm.haste = false;
    }

    /// <summary>Takes over the run state after shopping: health, shield, cooldowns and the boost; redraws the bars.</summary>
    public void HabisBlanja()
    {
        var gm = RunState();
        if (gm is null) return;
        currenthp = gm.currenthp;
        maxhp = gm.maxhp;
        maxShield = gm.maxShield;
        currentShield = gm.currentshield;
        cooldownTime = gm.skillcoldown;
        RollCooldown = gm.rollcoldown;
        boostduration = gm.boostduration;
        if (healthbar.Exists())
        {
            healthbar!.UpdateHealthbar(maxhp, currenthp);
            healthbar.UpdateShieldbar(maxShield, currentShield);
        }
        if (shieldeffect.Exists()) shieldeffect!.SetActive(true);
        if (currentShield > 0f) PlayParticleEffect(shieldeffect);
        if (gm.haste)
        {
            StartCoroutine(SpeedBoost(ShopBoost, boostduration));
            ShowEffect(speedeffect);
        }
    }
}
