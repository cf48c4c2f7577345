using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Player;

// The attack actions: aiming and shooting (shooting joystick, mouse, the pad's right stick through the
// shooting joystick), grenades thrown on an arc to the target marker, the character's skill with its
// cooldown, and Vincent's hold-to-shake.
public sealed partial class PlayerController
{
    /// <summary>Deflections of the shooting joystick up to this length count as released.</summary>
    public const float AimDeadZone = 0.1f;
    /// <summary>Shots start once the character is within this many degrees of its aim.</summary>
    public const float FireAngle = 30f;
    /// <summary>Fire interval used while the character carries no weapon.</summary>
    public const float DefaultFireRate = 0.25f;
    /// <summary>Flight time of a grenade from the hand to the target.</summary>
    public const float GrenadeFlightTime = GrenadeArc.FlightTime;
    /// <summary>Wind-up of the throw before the grenade leaves the hand.</summary>
    public const float ThrowWindUp = 0.6f;
    /// <summary>Default keyboard key for the grenade (the right mouse button works too; <see cref="KeyBindings"/>).</summary>
    public const Key GrenadeKey = Key.Q;
    /// <summary>Default keyboard key for the skill.</summary>
    public const Key SkillKey = Key.G;
    /// <summary>How far a mouse-aimed grenade reaches when the scene has no grenade control to say.</summary>
    public const float DefaultGrenadeRange = 5f;

    PlayerGunStat? gun;
    readonly RaycastHit[] aimHits = new RaycastHit[8];

    // The shot routine, stepped as fields each frame (a routine per shot would allocate).
    bool shotTurning;
    float shotEndTimer = -1f;

    // Set while the turn toward targetRotation comes from aiming: an attack step without aim input ends
    // that turn, but not one asked for by SetTargetRotation (the ability buttons).
    bool aimTurning;
    Quaternion aimRotation;

    Vector3 grenadeTarget;
    bool grenadeTargetSet;

    // The world point the pointer aims at (mouse aiming): the guns, held off the body's middle, aim their
    // shots at it so that they pass where the player points.
    Vector3 aimPoint;
    bool aimPointSet;

    /// <summary>The point the character aims at with the pointer; false while it aims a way (a stick) or has not aimed.</summary>
    public bool TryGetAimPoint(out Vector3 point)
    {
        point = aimPoint;
        return aimPointSet;
    }

    // ---------------------------------------------------------------- read-outs for tests and the HUD

    /// <summary>How many times the weapon was asked to shoot.</summary>
    public int ShotsRequested { get; private set; }
    public bool CanThrow => canThrow;
    public bool CanSkill => canskill;
    public bool IsCastBusy => isCoroutineRunning;
    public bool WaitingForAction => nungguseleseigranat;
    public float FireCooldown => fireCooldown;
    public float SkillCooldownTime => cooldownTime;
    public float ShootHoldTime => shootHoldTimer;
    public bool ShakeStarted => shakeStarted;
    public Quaternion TargetRotation => targetRotation;
    public bool ShouldRotate => shouldRotate;
    public GameObject? GrenadePrefab => grenadePrefab;
    /// <summary>The grenade or skill object placed last (the stand-in effect when the character has no skill object).</summary>
    public GameObject? LastThrown { get; private set; }
    public GameObject? LastSkillObject { get; private set; }

    public void SetGrenadePrefab(GameObject? template) => grenadePrefab = template;

    /// <summary>True for a transform whose object still exists.</summary>
    internal static bool Alive(Transform? t) => t is not null && t.GameObject.Exists();

    PlayerGunStat? Gun
    {
        get
        {
            if (gun.Exists()) return gun;
            gun = GetComponentInChildren<PlayerGunStat>();
            return gun;
        }
    }

    // ---------------------------------------------------------------- physics step

    /// <summary>The attack step of each physics step, after movement, roll and turning.</summary>
    void AttackStep()
    {
        if (isRolling || isDead || disable || isTrapped || hasThrown || haskill) return;
        if (PC) KeyboardAttackStep();
        else TouchAttackStep();
    }

    void TouchAttackStep()
    {
        // A skill press is honoured while the shooting joystick is held: players hold fire all the time.
        if (skillButtonPressed)
        {
            // A tapped skill goes where the character faces: the last touch is the skill button itself,
            // and aiming at the world under it would turn the character toward a corner of the screen.
            isSprinting = false;
            if (!isCoroutineRunning && canskill)
            {
                BeginSkill(aim: false);
                return;
            }
        }
        if (JoystickAimStep()) return;
        if (skillButtonPressed) return;
        StopAiming();
    }

    /// <summary>Aims and shoots along the shooting joystick (a finger, or the pad's right stick); false while it is released.</summary>
    bool JoystickAimStep()
    {
        float h = 0f, v = 0f;
        if (shootingJoystick.Exists())
        {
            h = shootingJoystick.Horizontal;
            v = shootingJoystick.Vertical;
        }
        if (!(MathF.Sqrt(h * h + v * v) > AimDeadZone)) return false;
        aimPointSet = false; // a stick aims a way, not at a point
        currentSpeed = basespeed;
        isSprinting = false;
        targetRotation = MathUtil.LookRotation(new Vector3(h, 0f, v), Vector3.UnitY, Transform.Rotation);
        shouldRotate = true;
        aimTurning = true;
        aimRotation = targetRotation;
        if (!isShooting) BeginShot();
        if (anim.Exists()) anim.SetFloat("currentSpeed", basespeed);
        return true;
    }

    void KeyboardAttackStep()
    {
        // A grenade or skill press is honoured while fire is held (the left button or the pad's right
        // stick): it takes over this step, and the shot picks up again once the throw or cast is over.
        // A mouse button bound to the grenade throws while held (one throw per cooldown), a key on its press.
        bool grenadePress = Bindings.HeldMouse(GameAction.Grenade) || KeyPressed(GameAction.Grenade);
        bool skillPress = KeyPressed(GameAction.Skill) || skillButtonPressed;
        if (grenadePress)
        {
            isSprinting = false;
            currentSpeed = basespeed;
            if (KeyboardGrenade()) return;
        }
        if (skillPress)
        {
            isSprinting = false;
            currentSpeed = basespeed;
            if (KeyboardSkill()) return;
        }
        // A pad's right stick drives the (hidden) shooting joystick in this scheme too.
        if (JoystickAimStep()) return;
        if (FireHeld() && !nungguseleseigranat)
        {
            isSprinting = false;
            currentSpeed = basespeed;
            AimAtPointer();
            if (!isShooting) BeginShot();
            if (anim.Exists()) anim.SetFloat("currentSpeed", basespeed);
        }
        else if (grenadePress || skillPress)
        {
            // A press that could not be taken (cooling down, busy) holds the walk speed for this step.
        }
        else
        {
            EndAimTurn();
            if (anim.Exists())
            {
                anim.ResetTrigger("shot");
                anim.SetBool("walkshot", false);
            }
            laginembak = false;
        }
    }

    /// <summary>A keyboard throw at the pointer, within the grenade's reach; false when it cannot be taken.</summary>
    bool KeyboardGrenade()
    {
        if (isCoroutineRunning || !canThrow) return false;
        // Aimed at the pointer, within the grenade's reach, and only while grenades are left.
        if (!PointerGround(out var point)) point = Transform.Position + Flat(Transform.Forward) * GrenadeRange();
        var target = ClampToRange(point);
        if (!ThrowFromStock(target)) return false;
        nungguseleseigranat = true;
        AimAtPointer();
        if (anim.Exists()) anim.SetFloat("currentSpeed", basespeed);
        return true;
    }

    /// <summary>The skill from the G key (aimed at the pointer) or the skill button (cast ahead); false when it cannot be taken.</summary>
    bool KeyboardSkill()
    {
        if (isCoroutineRunning || !canskill) return false;
        // The key aims at the pointer; the skill button (clicked, or pressed from a pad) casts ahead. The
        // overlays follow the character's own cooldown, whichever started it.
        BeginSkill(aim: !skillButtonPressed);
        if (anim.Exists()) anim.SetFloat("currentSpeed", basespeed);
        return true;
    }

    /// <summary>
    /// A grenade thrown ahead at the grenade's reach (the pad's grenade button): spends a grenade like the
    /// other throws; false when it cannot be taken.
    /// </summary>
    public bool ThrowAhead()
    {
        if (isCoroutineRunning) return false;
        return ThrowFromStock(Transform.Position + Flat(Transform.Forward) * GrenadeRange());
    }

    /// <summary>Fire is held: a bound key, or a bound mouse button whose press did not land on an on-screen control.</summary>
    bool FireHeld() => Bindings.HeldKey(GameAction.Fire) || (Bindings.HeldMouse(GameAction.Fire) && !MouseOnUi());

    /// <summary>The left button went down on an on-screen control (a press the UI has not seen yet counts by its position).</summary>
    bool MouseOnUi()
    {
        var ui = World.GetSystem<UiSystem>();
        if (ui.IsPointerOverUi(UiSystem.MousePointerId)) return true;
        return Input.GetMouseButtonDown((int)MouseButton.Left) && ui.Raycast(Input.MousePosition).Exists();
    }

    void StopAiming()
    {
        if (anim.Exists())
        {
            anim.ResetTrigger("shot");
            anim.SetBool("walkshot", false);
        }
        laginembak = false;
        EndAimTurn();
    }

    void EndAimTurn()
    {
        if (aimTurning && targetRotation == aimRotation) shouldRotate = false;
        aimTurning = false;
    }

    void BeginSkill(bool aim)
    {
        nungguseleseigranat = true;
        if (aim) AimAtPointer();
        canskill = false;
        skillCooling = false;
        StartCoroutine(RotateAndskill());
        AbilityCooldown();
    }

    /// <summary>Vincent's hold-to-shake: 2 s of unbroken fire starts the continuous shake, any break ends it.</summary>
    void HoldToShakeStep(float dt)
    {
        if (character == "Vincent" && isShooting)
        {
            shootHoldTimer += dt;
            if (shootHoldTimer >= shakeThreshold && !shakeStarted)
            {
                var shake = ScreenShake.Of(World);
                if (shake.Exists()) shake.StartShakeContinuous(1f);
                shakeStarted = true;
            }
            return;
        }
        shootHoldTimer = 0f;
        if (shakeStarted)
        {
            var shake = ScreenShake.Of(World);
            if (shake.Exists()) shake.StopShake();
            shakeStarted = false;
        }
    }

    // ---------------------------------------------------------------- aiming at the pointer

    /// <summary>The pointer: the last touch on a touch screen, else the mouse.</summary>
    Vector2 PointerPosition => Input.TouchCount > 0 ? Input.GetTouch(Input.TouchCount - 1).Position : Input.MousePosition;

    /// <summary>
    /// Turns toward the world point under the pointer (the nearest collider that is not the character's
    /// own, the floor plane when nothing is hit); a point straight below the character changes nothing.
    /// </summary>
    void AimAtPointer()
    {
        if (!PointerGround(out var p)) return;
        var d = new Vector3(p.X - Transform.Position.X, 0f, p.Z - Transform.Position.Z);
        if (!(d.LengthSquared() > 1e-8f)) return;
        aimPoint = p;
        aimPointSet = true;
        targetRotation = MathUtil.LookRotation(d, Vector3.UnitY, Transform.Rotation);
        shouldRotate = true;
        aimTurning = true;
        aimRotation = targetRotation;
    }

    // What the pointer aims at: everything but the enemies' invisible shot boxes (the ray meets the body the
    // player sees, not a volume standing over a dog, which lies nearer the camera than the dog itself).
    const int AimLayers = Physics.AllLayers & ~(1 << GameLayers.ShotBox);

    bool PointerGround(out Vector3 point)
    {
        point = default;
        var cam = Camera.Main(World);
        if (!cam.Exists()) return false;
        var screen = PointerPosition;
        var (o, d) = cam.ScreenPointToRay(screen);
        int n = World.GetSystem<PhysicsSystem>().RaycastAll(o, d, aimHits, float.PositiveInfinity, AimLayers, QueryTriggers.Ignore);
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var c = aimHits[i].Collider;
            if (!c.Exists() || IsOwn(c) || aimHits[i].Distance >= best) continue;
            best = aimHits[i].Distance;
            point = aimHits[i].Point;
        }
        if (best < float.PositiveInfinity) return true;
        return cam.ScreenToGround(screen, Transform.Position.Y, out point);
    }

    float GrenadeRange()
    {
        var control = GrenadeControl();
        return control.Exists() ? control.rangeLimit : DefaultGrenadeRange;
    }

    Vector3 ClampToRange(Vector3 point)
    {
        var from = Transform.Position;
        var d = new Vector3(point.X - from.X, 0f, point.Z - from.Z);
        float range = GrenadeRange();
        float len = d.Length();
        if (len <= range) return point;
        return new Vector3(from.X, point.Y, from.Z) + d / len * range;
    }

    // ---------------------------------------------------------------- shooting

    /// <summary>The shot routine's start: gives up at once while rolling, dead or disabled; else the first frame runs now.</summary>
    void BeginShot()
    {
        if (isRolling || isDead || disable) return;
        laginembak = true;
        isShooting = true;
        shotTurning = true;
        shotEndTimer = -1f;
        ShotFrame(Time.DeltaTime);
    }

    /// <summary>One frame of the shot routine: turn toward the aim, fire once within 30°, end 0.05 s after aligning.</summary>
    void ShotFrame(float dt)
    {
        if (!isShooting) return;
        if (isDead)
        {
            // Dead (or dazed by a knock-down): the shot routine ends, with no turn and no shot.
            EndShotRoutine();
            return;
        }
        if (!shotTurning)
        {
            // The closing wait still fires when the interval runs out, so a held trigger keeps the
            // weapon's own rate instead of rounding each interval up to the next routine restart.
            if (fireCooldown <= 0f && MathUtil.Angle(Transform.Rotation, targetRotation) <= FireAngle) FireWeapon();
            shotEndTimer -= dt;
            if (shotEndTimer <= 0f) isShooting = false;
            return;
        }
        if (MathUtil.Angle(Transform.Rotation, targetRotation) > 0.01f)
        {
            var next = MathUtil.RotateTowards(Transform.Rotation, targetRotation, TurnRate * dt);
            Turn(next);
            if (MathUtil.Angle(next, targetRotation) <= FireAngle && fireCooldown <= 0f) FireWeapon();
            return;
        }
        Turn(targetRotation);
        if (fireCooldown <= 0f) FireWeapon();
        shotTurning = false;
        shotEndTimer = PlayerGunStat.ShotDelay;
    }

    void EndShotRoutine()
    {
        isShooting = false;
        shotTurning = false;
        shotEndTimer = -1f;
        laginembak = false;
    }

    void FireWeapon()
    {
        var weapon = Gun;
        fireCooldown = weapon.Exists() && weapon.fireRate > 0f ? weapon.fireRate : DefaultFireRate;
        ShotsRequested++;
        if (weapon.Exists()) weapon.Shoot();
        else if (anim.Exists()) anim.SetBool("walkshot", true);
    }

    protected override void Update()
    {
        PauseStep();
        if (isShooting) ShotFrame(Time.DeltaTime);
    }

    // ---------------------------------------------------------------- grenades

    testgranat? GrenadeControl()
    {
        if (!granatest.Exists()) granatest = FindObjectOfType<testgranat>();
        return granatest.Exists() ? granatest : null;
    }

    /// <summary>Throws a grenade if the character can (the on-screen grenade control and the ability joysticks call it).</summary>
    public void castgrenade() => TryCastGrenade();

    /// <summary>Starts a throw at the marker; false (and nothing changes) when the throw is ignored.</summary>
    public bool TryCastGrenade()
    {
        if (isRolling || isDead || disable || isTrapped || hasThrown || haskill || !canThrow || Paused) return false;
        canThrow = false;
        StartCoroutine(RotateAndThrow());
        GrenadeCooldown();
        return true;
    }

    /// <summary>
    /// A throw that spends a grenade: only with grenades left (and the grenade control not cooling down),
    /// and the grenade is spent only when the throw is taken. Used by the keyboard and the ability buttons.
    /// </summary>
    public bool ThrowFromStock(Vector3 target)
    {
        if (Paused) return false;
        var control = GrenadeControl();
        var gm = GameManager.Instance;
        if (control.Exists())
        {
            if (!control.ReadyToThrow()) return false;
        }
        else if (!gm.Exists() || gm.grenadetotal <= 0) return false;

        if (control.Exists()) control.PlaceMarker(target);
        grenadeTarget = target;
        grenadeTargetSet = true;
        if (!TryCastGrenade()) return false;
        if (control.Exists()) control.SpendGrenade();
        else gm!.grenadetotal -= 1;
        return true;
    }

    IEnumerator RotateAndThrow()
    {
        if (audioSource.Exists() && grenadeskill is not null) audioSource.PlayOneShot(grenadeskill);
        isCoroutineRunning = true;
        if (damageCollider.Exists()) damageCollider.Enabled = false;
        if (hasThrown)
        {
            isCoroutineRunning = false;
            yield break;
        }
        hasThrown = true;
        Lock(ControlLock.Throw);
        yield return null;
        StartCoroutine(ThrowGrenade());
        StartRecovery(ControlLock.Throw);
        WaitNextgrenade();
        isCoroutineRunning = false;
    }

    IEnumerator ThrowGrenade()
    {
        var control = GrenadeControl();
        var from = Alive(grenadepoint) ? grenadepoint!.Position : Transform.Position;
        var start = from + Vector3.UnitY * 1.5f;
        Vector3 target;
        if (control.Exists()) target = control.GetCurrentTarget();
        else if (grenadeTargetSet) target = grenadeTarget;
        else target = Transform.Position + Flat(Transform.Forward) * DefaultGrenadeRange;
        grenadeTargetSet = false;

        var d = new Vector3(target.X - Transform.Position.X, 0f, target.Z - Transform.Position.Z);
        if (d.LengthSquared() > 1e-8f) Turn(targetRotation = MathUtil.LookRotation(d, Vector3.UnitY, Transform.Rotation));
        if (anim.Exists()) anim.SetTrigger("throw");
        if (control.Exists()) control.ShowFlight(start, target, GrenadeFlightTime, ThrowWindUp + GrenadeFlightTime);
        yield return Wait.Seconds(ThrowWindUp);

        if (!grenadePrefab.Exists()) yield break;
        var grenade = Instantiate(grenadePrefab, start, Quaternion.Identity);
        LastThrown = grenade;
        var body = grenade.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = CalculateArcVelocity(start, target, GrenadeFlightTime);
    }

    /// <summary>The launch velocity that lands on <paramref name="end"/> after <paramref name="timeToTarget"/> seconds under the scene's gravity.</summary>
    public Vector3 CalculateArcVelocity(Vector3 start, Vector3 end, float timeToTarget) =>
        ArcVelocity(start, end, timeToTarget, World.GetSystem<PhysicsSystem>().Gravity.Y);

    public static Vector3 ArcVelocity(Vector3 start, Vector3 end, float timeToTarget, float gravityY) =>
        GrenadeArc.Velocity(start, end, timeToTarget, gravityY);

    // The cooldowns are delayed calls, not routines: each fires in the pass, and in the order, in which
    // the routine's wait would have ended, and a throw, a skill, a roll or a shock allocates nothing.
    // Deactivation ends them as it ends routines (CancelCooldowns).

    void GrenadeCooldown() => Invoke(nameof(GrenadeCooldownOver), 1f);

    void GrenadeCooldownOver()
    {
        if (anim.Exists()) anim.ResetTrigger("throw");
        hasThrown = false;
        isCoroutineRunning = false;
        canThrow = true;
        nungguseleseigranat = false;
    }

    void WaitNextgrenade() => Invoke(nameof(NextGrenadeReady), cooldownTime);

    void NextGrenadeReady() => canThrow = true;

    // ---------------------------------------------------------------- the skill

    /// <summary>Casts the skill if the character can (the on-screen ability joystick calls it).</summary>
    public void CastAbility()
    {
        if (isRolling || isDead || disable || isTrapped || hasThrown || haskill || !canskill || Paused) return;
        canskill = false;
        skillCooling = false;
        StartCoroutine(RotateAndskill());
        AbilityCooldown();
    }

    IEnumerator RotateAndskill()
    {
        if (audioSource.Exists() && sfxskill is not null) audioSource.PlayOneShot(sfxskill);
        isCoroutineRunning = true;
        if (damageCollider.Exists()) damageCollider.Enabled = false;
        while (shouldRotate)
        {
            var next = MathUtil.Slerp(Transform.Rotation, targetRotation, 30f * Time.DeltaTime);
            Turn(next);
            if (MathUtil.Angle(next, targetRotation) < 0.1f) shouldRotate = false;
            yield return null;
        }
        Turn(targetRotation);
        if (anim.Exists()) anim.SetTrigger("skill");
        if (haskill)
        {
            isCoroutineRunning = false;
            yield break;
        }
        if (damageCollider.Exists()) damageCollider.Enabled = false;
        haskill = true;

        float wait = Characters.Find(character) is { } me ? me.SkillWait : 0f;
        switch (character)
        {
            case "Lucas":
                Lock(ControlLock.Skill);
                yield return Wait.Seconds(wait);
                PlaceSkill();
                StartRecovery(ControlLock.Skill);
                break;
            case "Victoria":
                Lock(ControlLock.Skill);
                if (anim.Exists()) anim.SetFloat("currentSpeed", 0f);
                yield return Wait.Seconds(wait);
                var thrown = PlaceSkill();
                var body = thrown.Exists() ? thrown.GetComponent<Rigidbody>() : null;
                if (body.Exists()) body.Velocity += (Transform.Forward + Transform.Up) * throwForce * 0.25f;
                StartRecovery(ControlLock.Skill);
                break;
            case "Vincent":
                Lock(ControlLock.Skill);
                currentSpeed = basespeed;
                yield return Wait.Seconds(wait);
                if (anim.Exists()) anim.SetFloat("currentSpeed", 0f);
                var shake = ScreenShake.Of(World);
                if (shake.Exists()) shake.Shake(1f, 3f);
                PlaceSkill();
                StartRecovery(ControlLock.Skill);
                break;
        }
        WaitNextAbility();
        isCoroutineRunning = false;
    }

    /// <summary>The character's skill object (<see cref="skillprefab"/>) at the skill marker; nothing when it has none.</summary>
    GameObject? PlaceSkill()
    {
        var at = Alive(skillspawn) ? skillspawn!.Position : Transform.Position + Flat(Transform.Forward);
        var rot = Alive(skillspawn) ? skillspawn!.Rotation : Transform.Rotation;
        if (!skillprefab.Exists()) Log.Info("No skill object on " + Name + "; the skill places nothing.");
        GameObject? placed = skillprefab.Exists() ? Instantiate(skillprefab, at, rot) : null;
        LastSkillObject = placed;
        return placed;
    }

    void AbilityCooldown() => Invoke(nameof(AbilityCooldownOver), 1f);

    void AbilityCooldownOver()
    {
        if (anim.Exists()) anim.ResetTrigger("skill");
        haskill = false;
        isCoroutineRunning = false;
        nungguseleseigranat = false;
    }

    void WaitNextAbility()
    {
        skillCooling = true;
        skillReadyAt = Time.Now + cooldownTime;
        skillCooldownLength = cooldownTime;
        Invoke(nameof(NextAbilityReady), cooldownTime);
    }

    void NextAbilityReady()
    {
        canskill = true;
        skillCooling = false;
    }

    // When the skill and the roll are ready again, for the cooldown overlays.
    bool skillCooling;
    float skillReadyAt, skillCooldownLength;
    float rollReadyAt, rollCooldownLength;

    /// <summary>
    /// The skill's cooldown as an overlay shows it: 0 when it may be cast, 1 from the cast until the skill
    /// object is placed (the cooldown starts there), then falling to 0 over the cooldown.
    /// </summary>
    public float SkillCooldownFill
    {
        get
        {
            if (canskill) return 0f;
            if (!skillCooling) return 1f;
            return Left(skillReadyAt, skillCooldownLength);
        }
    }

    /// <summary>The roll's cooldown as an overlay shows it: 0 when a roll may start, else falling from 1 to 0 from the roll's start.</summary>
    public float RollCooldownFill => canRoll ? 0f : Left(rollReadyAt, rollCooldownLength);

    float Left(float readyAt, float length) => length > 0f ? Math.Clamp((readyAt - Time.Now) / length, 0f, 1f) : 0f;

    /// <summary>Ends every pending cooldown (deactivation ends them, as it would end routines).</summary>
    void CancelCooldowns()
    {
        CancelInvoke(nameof(GrenadeCooldownOver));
        CancelInvoke(nameof(NextGrenadeReady));
        CancelInvoke(nameof(AbilityCooldownOver));
        CancelInvoke(nameof(NextAbilityReady));
        CancelInvoke(nameof(RollCooldownOver));
        CancelInvoke(nameof(ShockCooldownOver));
    }

    // ---------------------------------------------------------------- control recovery after a throw or skill

    void StartRecovery(ControlLock action) => StartCoroutine(Recover(action));
}
