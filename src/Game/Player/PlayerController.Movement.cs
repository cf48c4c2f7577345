using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Player;

// Start step, physics step, running with acceleration and sprint, turning, the dodge roll with its camera
// zoom and cooldown, the effect helpers and the slow-motion debug key.
public sealed partial class PlayerController
{
    /// <summary>Field of view the roll zoom closes in to.</summary>
    public const float RollZoomFov = 30f;
    /// <summary>Time scale of the K slow-motion key.</summary>
    public const float SlowMotionScale = 0.5f;
    /// <summary>How far past one roll step the roll looks for something in its way.</summary>
    const float RollProbeMargin = 0.05f;

    // The roll zoom's camera and the field of view it returns to, kept once per camera: a roll that starts
    // while an earlier zoom is still under way keeps the earlier base instead of taking the zoomed value.
    Camera? zoomCamera;
    float zoomBaseFov;
    bool zoomActive;
    Coroutine? zoomRoutine;
    Coroutine? zoomReturnRoutine;

    readonly RaycastHit[] rollHits = new RaycastHit[8];
    readonly List<Collider> ownColliders = new();
    Action? rollClicked, skillClicked;
    bool startedOnce;
    // A frame ran paused since the last physics step; this step's key presses were made during the pause.
    bool pausedSinceStep, inputStale;

    // ---------------------------------------------------------------- read-outs for tests and the HUD

    public float CurrentSpeed => currentSpeed;
    public bool IsRolling => isRolling;
    public bool IsSprinting => isSprinting;
    public float RollCooldownTime => RollCooldown;
    public float RollDurationTime => RollDuration;
    public float RollSpeedValue => RollSpeed;
    public float MovementSpeedValue => MovementSpeed;
    public float SprintMultiplierValue => SprintMultiplier;
    public float AccelerationRate => accelerationRate;
    public float TurnRateValue => TurnRate;
    public float CurrentHp => Health.CurrentHp;
    public float CurrentShield => Health.CurrentShield;
    public float MaxHp => Health.MaxHp;
    public float MaxShield => Health.MaxShield;
    public CapsuleCollider? DamageCollider => damageCollider;
    public Joystick? MoveJoystick => Joystick;
    public bool RollButtonPressed => rollButtonPressed;

    /// <summary>Sets the values each character's template carries (the fields are private, as the model gives them).</summary>
    public void Configure(string characterName, float movementSpeed, float turnRate, float rollSpeed, float rollDuration, CapsuleCollider damage)
    {
        character = characterName;
        MovementSpeed = movementSpeed;
        TurnRate = turnRate;
        RollSpeed = rollSpeed;
        RollDuration = rollDuration;
        damageCollider = damage;
    }

    public void SetEffects(GameObject? heal, GameObject? shield, GameObject? speed, GameObject? pickGrenade)
    {
        healeffect = heal;
        shieldeffect = shield;
        speedeffect = speed;
        pickgrdeffect = pickGrenade;
    }

    // ---------------------------------------------------------------- start step

    protected override void Start()
    {
        startedOnce = true;
        rb = GetComponent<Rigidbody>();
        gameManager = GameManager.Instance;
        if (!gameManager.Exists()) gameManager = FindObjectOfType<GameManager>();

        if (gameManager.Exists())
        {
            var gm = gameManager;
            Health.CopyFrom(gm);
            gm.character = character;
            cooldownTime = gm.skillcoldown;
            RollCooldown = gm.rollcoldown;
            boostduration = gm.boostduration;
        }
        else
        {
            Log.Warning("PlayerController: no GameManager in the scene; keeping the template's values");
        }
        ShowHealthAtStart();

        // The on-screen controls: each missing piece is skipped so that the later steps still run (in
        // keyboard-and-mouse play there may be no control set at all).
        var controls = IPlayerControls.Of(World);
        if (controls is not null)
        {
            Joystick = controls.GetJoystick();
            shootingJoystick = controls.GetShootingJoystick();
            rollButton = controls.GetRollButton();
            skillButton = controls.GetSkillButton();
            controls.ChangeRollButtonImage(rollButtonSprite);
            controls.ChangeSkillButtonImage(skillButtonSprite);
        }
        if (rollButton.Exists())
        {
            rollClicked ??= OnRollButtonClicked;
            rollButton.OnClick.AddListener(rollClicked);
        }
        if (skillButton.Exists())
        {
            skillClicked ??= OnSkillButtonClicked;
            skillButton.OnClick.AddListener(skillClicked);
        }

        if (gameManager.Exists()) gameManager.currentshield = Health.CurrentShield;
        if (Health.CurrentShield > 0f && shieldeffect.Exists())
        {
            shieldeffect.SetActive(true);
            PlayParticleEffect(shieldeffect);
        }

        if (gameManager.Exists() && gameManager.awalgame) World.DontDestroyOnLoad(GameObject);

        ownColliders.Clear();
        GetComponents(ownColliders);
    }

    /// <summary>
    /// A key that went down since the last physics step. While the game is paused no physics step runs,
    /// so the first step after the pause would see every press made during it: those do nothing.
    /// </summary>
    bool KeyPressed(GameAction action) => !inputStale && Bindings.Pressed(action);

    KeyBindings? bindings;
    /// <summary>The player's key and mouse bindings (the world's one table).</summary>
    KeyBindings Bindings => bindings ??= KeyBindings.Of(World);

    /// <summary>The game is paused (time scale 0): input taken now does nothing in the game.</summary>
    bool Paused => Time.TimeScale == 0f;

    void OnRollButtonClicked()
    {
        if (!Paused) rollButtonPressed = true;
    }

    void OnSkillButtonClicked()
    {
        if (!Paused) skillButtonPressed = true;
    }

    /// <summary>Each frame: while paused, presses are dropped and the next physics step ignores the key presses it sees.</summary>
    void PauseStep()
    {
        if (!Paused) return;
        pausedSinceStep = true;
        rollButtonPressed = false;
        skillButtonPressed = false;
    }

    protected override void OnDisable()
    {
        EndZoom();
        if (GameObject.ActiveInHierarchy && !IsDestroyed) return; // only switching the component off keeps them
        CancelCooldowns();
        EndActionsCutShort();
    }

    /// <summary>
    /// Deactivating the character ends its routines and delayed calls for good: the throw, skill, roll and
    /// knockback that were under way would never clear their flags, and the character would come back
    /// frozen (still "throwing" and disabled). What those ends would have done is done here: the actions
    /// are over and their cooldowns ready. A control lock set from outside (a door, a dialogue) stays.
    /// </summary>
    void EndActionsCutShort()
    {
        const ControlLock own = ControlLock.Knock | ControlLock.Throw | ControlLock.Skill | ControlLock.Shock;
        bool ownLock = hasThrown || haskill || IsLocked(ControlLock.Knock);
        hasThrown = false;
        haskill = false;
        isCoroutineRunning = false;
        nungguseleseigranat = false;
        canThrow = true;
        canskill = true;
        canRoll = true;
        isRolling = false;
        rollTimer = 0f;
        shocked = false;
        isShockWait = false;
        EndShotRoutine();
        shouldRotate = false;
        aimTurning = false;
        Unlock(own);
        if (ownLock) isActive = true;
        if (!hasDied && damageCollider.Exists()) damageCollider.Enabled = true;
        if (anim.Exists())
        {
            anim.ResetTrigger("throw");
            anim.ResetTrigger("skill");
            anim.SetBool("isroll", false);
        }
    }

    protected override void OnDestroy()
    {
        EndZoom();
        if (rollButton.Exists() && rollClicked is not null) rollButton.OnClick.RemoveListener(rollClicked);
        if (skillButton.Exists() && skillClicked is not null) skillButton.OnClick.RemoveListener(skillClicked);
    }

    // ---------------------------------------------------------------- physics step

    protected override void FixedUpdate()
    {
        inputStale = pausedSinceStep;
        pausedSinceStep = false;
        if (isDead || disable || isTrapped || isRolling) return;
        float dt = Time.DeltaTime;
        if (isActive)
        {
            MovementStep(dt);
            RollInputStep(dt);
            RotationStep(dt);
            if (fireCooldown > 0f) fireCooldown -= dt;
            AttackStep();
            if (rollButtonPressed && !KeyPressed(GameAction.Roll)) rollButtonPressed = false;
            skillButtonPressed = false;
        }
        HoldToShakeStep(dt);
        SlowMotionKey();
    }

    void MovementStep(float dt)
    {
        if (isRolling || isDead || disable || isTrapped || hasThrown || haskill) return;

        float h, v;
        if (PC)
        {
            h = Bindings.Horizontal;
            v = Bindings.Vertical;
        }
        else if (Joystick.Exists())
        {
            h = Joystick.Horizontal;
            v = Joystick.Vertical;
        }
        else
        {
            h = 0f;
            v = 0f;
        }
        var d = Direction(h, v);
        bool moving = d != Vector3.Zero;

        float target = moving ? MovementSpeed * SprintMultiplier : 0f;
        currentSpeed = MathUtil.MoveTowards(currentSpeed, target, accelerationRate * dt);
        isSprinting = moving && !laginembak && !isCoroutineRunning && currentSpeed > batasLari && !isRolling;

        if (rb.Exists())
        {
            var vel = rb.Velocity;
            rb.Velocity = new Vector3(d.X * currentSpeed, vel.Y, d.Z * currentSpeed);
        }

        if (!isSprinting || laginembak)
        {
            if (anim.Exists())
            {
                anim.ResetTrigger("sprint");
                anim.SetFloat("currentSpeed", d.Length() * currentSpeed);
                var local = Transform.InverseTransformDirection(d);
                anim.SetFloat("moveX", local.X);
                anim.SetFloat("moveY", local.Z);
            }
        }
        else
        {
            if (anim.Exists()) anim.SetTrigger("sprint");
            targetRotation = MathUtil.LookRotation(d, Vector3.UnitY, Transform.Rotation);
            Turn(MathUtil.RotateTowards(Transform.Rotation, targetRotation, TurnRate * dt));
        }

        // The direct move comes on top of the body's velocity.
        if (moving) Transform.Position += d * currentSpeed * dt;
    }

    /// <summary>(h, 0, v) scaled to length 1; zero for a length of 0.00001 or less.</summary>
    static Vector3 Direction(float h, float v)
    {
        var d = new Vector3(h, 0f, v);
        float len = d.Length();
        if (!(len > 0.00001f)) return Vector3.Zero;
        return d / len;
    }

    void RotationStep(float dt)
    {
        if (!shouldRotate || isRolling) return;
        var next = MathUtil.RotateTowards(Transform.Rotation, targetRotation, TurnRate * dt);
        if (MathUtil.Angle(next, targetRotation) < 0.1f)
        {
            Turn(targetRotation);
            shouldRotate = false;
        }
        else Turn(next);
    }

    void Turn(Quaternion rotation)
    {
        if (rb.Exists()) rb.MoveRotation(rotation);
        else Transform.Rotation = rotation;
    }

    void RollInputStep(float dt)
    {
        if (!canRoll || hasThrown || disable || isDead || haskill)
        {
            rollTimer -= dt;
            if (rollTimer <= 0f)
            {
                isRolling = false;
                if (anim.Exists()) anim.ResetTrigger("rolldepan");
            }
            return;
        }
        if (!KeyPressed(GameAction.Roll) && !rollButtonPressed) return;

        if (anim.Exists()) anim.SetBool("isroll", true);
        if (audioSource.Exists() && dashskill is not null) audioSource.PlayOneShot(dashskill);
        canRoll = false;
        isRolling = true;
        isSprinting = false;
        rollTimer = RollDuration;

        var dir = Direction(Bindings.Horizontal, Bindings.Vertical);
        if (dir == Vector3.Zero) dir = Flat(Transform.Forward);
        Turn(MathUtil.LookRotation(dir, Vector3.UnitY, Transform.Rotation));
        BeginRoll(dir);
    }

    /// <summary>A roll in the given direction (the on-screen roll joystick); ignored while a roll is unavailable.</summary>
    public void CastRoll(Vector3 direction)
    {
        if (!canRoll || hasThrown || disable || isDead || haskill || Paused) return;
        var dir = Flat(direction);
        if (!(dir.LengthSquared() > 1e-10f) || !float.IsFinite(dir.X + dir.Z)) dir = Flat(Transform.Forward);
        if (damageCollider.Exists()) damageCollider.Enabled = false;
        canRoll = false;
        isRolling = true;
        rollTimer = RollDuration;
        Turn(MathUtil.LookRotation(dir, Vector3.UnitY, Transform.Rotation));
        if (anim.Exists()) anim.SetTrigger("rolldepan");
        BeginRoll(dir);
    }

    void BeginRoll(Vector3 dir)
    {
        // The body would otherwise slide on with the run's last velocity: the roll alone moves it.
        if (rb.Exists())
        {
            var vel = rb.Velocity;
            rb.Velocity = new Vector3(0f, vel.Y, 0f);
        }
        StartCoroutine(Roll(dir));
        DoRollColdown();
    }

    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float len = f.Length();
        return len > 1e-5f ? f / len : Vector3.UnitZ;
    }

    /// <summary>Turns toward <paramref name="direction"/> over the next physics steps (the ability joysticks on release).</summary>
    public void SetTargetRotation(Vector3 direction)
    {
        if (Paused) return;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (!(flat.LengthSquared() > 1e-10f) || !float.IsFinite(flat.X + flat.Z)) return;
        targetRotation = MathUtil.LookRotation(flat, Vector3.UnitY, Transform.Rotation);
        shouldRotate = true;
    }

    IEnumerator Roll(Vector3 direction)
    {
        yield return null;
        if (anim.Exists())
        {
            anim.SetBool("sprint", false);
            anim.SetBool("walkshot", false);
        }
        float elapsed = 0f;
        RollZoom();
        if (damageCollider.Exists()) damageCollider.Enabled = false;
        var r = Vector3.Normalize(direction);
        float fixedDt = Time.FixedDeltaTime;
        while (elapsed < RollDuration)
        {
            float step = RollSpeed * fixedDt;
            if (RollBlocked(r, BodyRadius + step + RollProbeMargin)) break;
            var next = Transform.Position + r * step;
            if (rb.Exists()) rb.MovePosition(next);
            else Transform.Position = next;
            elapsed += fixedDt;
            yield return Wait.FixedStep;
        }
        if (damageCollider.Exists()) damageCollider.Enabled = true;
        isRolling = false;
        if (anim.Exists()) anim.SetBool("isroll", false);
    }

    /// <summary>
    /// The widest of the player's own capsules: the roll's probe is measured from the body's surface, so
    /// that the capsule stops short of a wall instead of sinking into it and being pushed back out.
    /// </summary>
    public float BodyRadius
    {
        get
        {
            float r = 0f;
            for (int i = 0; i < ownColliders.Count; i++)
                if (ownColliders[i] is CapsuleCollider c && c.Radius > r) r = c.Radius;
            return r;
        }
    }

    /// <summary>True when any collider but the player's own lies within <paramref name="distance"/> along the roll.</summary>
    bool RollBlocked(Vector3 r, float distance)
    {
        // The ray leaves from the body's middle (the damage capsule's centre), not from the feet on the floor.
        var origin = Transform.Position + Vector3.UnitY * RollProbeHeight;
        int n = World.GetSystem<PhysicsSystem>().RaycastAll(origin, r, rollHits, distance, Physics.AllLayers, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = rollHits[i].Collider;
            if (!c.Exists() || IsOwn(c)) continue;
            return true;
        }
        return false;
    }

    float RollProbeHeight => damageCollider.Exists() ? damageCollider.Center.Y : 0.9f;

    bool IsOwn(Collider c)
    {
        for (int i = 0; i < ownColliders.Count; i++)
            if (ReferenceEquals(ownColliders[i], c)) return true;
        return c.AttachedRigidbody.Exists() && rb.Exists() && ReferenceEquals(c.AttachedRigidbody, rb);
    }

    void DoRollColdown()
    {
        rollReadyAt = Time.Now + RollCooldown;
        rollCooldownLength = RollCooldown;
        Invoke(nameof(RollCooldownOver), RollCooldown);
    }

    void RollCooldownOver() => canRoll = true;

    // ---------------------------------------------------------------- roll zoom

    void RollZoom()
    {
        var cam = Camera.Main(World);
        if (!cam.Exists()) return;
        if (!zoomActive || !ReferenceEquals(cam, zoomCamera) || !zoomCamera.Exists())
        {
            if (zoomActive && zoomCamera.Exists()) zoomCamera.FieldOfView = zoomBaseFov;
            zoomCamera = cam;
            zoomBaseFov = cam.FieldOfView;
        }
        zoomActive = true;
        StopCoroutine(zoomRoutine);
        StopCoroutine(zoomReturnRoutine);
        zoomRoutine = StartCoroutine(RollZoomRoutine(cam.FieldOfView));
    }

    IEnumerator RollZoomRoutine(float from)
    {
        float elapsed = 0f;
        while (elapsed < RollDuration)
        {
            if (!zoomCamera.Exists()) { zoomActive = false; yield break; }
            float t = elapsed / RollDuration;
            zoomCamera.FieldOfView = from + t * (RollZoomFov - from);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (zoomCamera.Exists()) zoomCamera.FieldOfView = RollZoomFov;
        zoomReturnRoutine = StartCoroutine(ZoomReturn(zoomBaseFov, RollZoomFov));
    }

    IEnumerator ZoomReturn(float defaultFOV, float currentFOV)
    {
        yield return Wait.Seconds(RollDuration);
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            if (!zoomCamera.Exists()) { zoomActive = false; yield break; }
            zoomCamera.FieldOfView = currentFOV + elapsed * (defaultFOV - currentFOV);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (zoomCamera.Exists()) zoomCamera.FieldOfView = defaultFOV;
        zoomActive = false;
    }

    /// <summary>A zoom cut short (routines stopped, player disabled or destroyed) puts the camera back at once.</summary>
    public void EndZoom()
    {
        if (!zoomActive) return;
        zoomActive = false;
        StopCoroutine(zoomRoutine);
        StopCoroutine(zoomReturnRoutine);
        if (zoomCamera.Exists()) zoomCamera.FieldOfView = zoomBaseFov;
    }

    /// <summary>True while a roll zoom or its return is under way.</summary>
    public bool Zooming => zoomActive;

    // ---------------------------------------------------------------- effects and debug key

    public void PlayParticleEffect(GameObject? effectObject)
    {
        if (!effectObject.Exists())
        {
            Log.Error("Effect GameObject is null.");
            return;
        }
        var ps = effectObject.GetComponent<ParticleSystem>();
        if (!ps.Exists())
        {
            Log.Error("Particle System component not found on " + effectObject.Name);
            return;
        }
        ps.Play();
        var sound = effectObject.GetComponent<AudioSource>();
        if (sound.Exists()) sound.Play();
    }

    public void StopParticleEffect(GameObject? effectObject)
    {
        if (!effectObject.Exists())
        {
            Log.Error("Effect GameObject is null.");
            return;
        }
        var ps = effectObject.GetComponentInChildren<ParticleSystem>(true);
        if (!ps.Exists())
        {
            Log.Error("Particle System component not found on " + effectObject.Name);
            return;
        }
        ps.Stop();
    }

    void SlowMotionKey()
    {
        if (!KeyPressed(GameAction.SlowMotion)) return;
        // The key's own slow motion: a pause or the death's slow motion is not the key's to end.
        if (Time.TimeScale == 1f)
        {
            Time.RequestScale(this, SlowMotionScale);
            Log.Info("Time slowed to 0.5x");
        }
        else
        {
            Time.ReleaseScale(this);
            Log.Info("Time reset to normal");
        }
    }

    /// <summary>True once the start step has run.</summary>
    public bool HasStarted => startedOnce;
}
