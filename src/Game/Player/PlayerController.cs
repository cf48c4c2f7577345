using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Player;

#pragma warning disable CS0169, CS0414, CS0649 // fields the attack, health and weapon code uses

/// <summary>
/// The player character: movement with acceleration and sprint, turning, the dodge roll with its camera
/// zoom and cooldown; the attack actions and health use the fields declared here. Moved by its physics
/// body; input from the on-screen controls or, with <see cref="PC"/>, keyboard and mouse.
/// </summary>
public sealed partial class PlayerController : Behaviour, IWeaponHolder
{
    // Values set on each character's template.
    [CloneField] float MovementSpeed = 3f;
    [CloneField] float basespeed = 0.75f;
    public float batasLari = 1.5f;
    public Animator? anim;
    [CloneField] float TurnRate = 720f;
    [CloneField] float RollSpeed = 12f;
    [CloneField] float RollDuration = 0.35f;
    float RollCooldown;
    [CloneField] float SprintMultiplier = 2f;
    [CloneField] float accelerationRate = 2f;
    bool isRolling;
    float rollTimer;
    public int killCount;
    /// <summary>Enemies killed since this character came into the run (the room doors reset <see cref="killCount"/>, never this).</summary>
    public int TotalKills { get; private set; }

    /// <summary>One more enemy killed: the room's count and the run's total.</summary>
    public void CountKill()
    {
        killCount++;
        TotalKills++;
    }
    public bool isActive = true;
    Quaternion targetRotation = Quaternion.Identity;
    bool shouldRotate;
    public bool canRoll = true;
    public bool laginembak;
    bool isSprinting;
    public Vector3 knockDirection;
    public float knockForce;
    public bool shocked;
    bool isShockWait;
    [CloneField] GameObject? grenadePrefab;
    public Transform? grenadepoint;
    [CloneField] float throwForce = 20f;
    public bool hasThrown;
    public bool haskill;
    bool isCoroutineRunning;
    bool canThrow = true;
    bool canskill = true;
    float cooldownTime = 5f;
    bool nungguseleseigranat;
    Button? rollButton;
    Button? skillButton;
    bool rollButtonPressed;
    bool skillButtonPressed;
    Joystick? Joystick;
    public Joystick? shootingJoystick;
    float currentSpeed;
    public Rigidbody? rb;
    [CloneField] CapsuleCollider? damageCollider;
    public bool isDead;
    [CloneField] bool PC = true;
    [CloneField] GameObject? healeffect;
    [CloneField] GameObject? shieldeffect;
    [CloneField] GameObject? speedeffect;
    [CloneField] GameObject? pickgrdeffect;
    GameManager? gameManager;
    public string character = "";
    public GameObject? skillprefab;
    public Transform? skillspawn;
    public GameObject? trapPos;
    float boostduration;
    public Sprite? rollButtonSprite;
    public Sprite? skillButtonSprite;
    public AudioClip? sfxskill;
    public AudioClip? grenadeskill;
    public AudioClip? dashskill;
    public AudioClip? grenadelooting;
    public List<AudioClip> randomvoice = new();
    public AudioSource? audioSource;
    int hitCounter;
    public int SfxTrigger = 20;
    public bool isShooting;
    float fireCooldown;
    testgranat? granatest;
    float shootHoldTimer;
    bool shakeStarted;
    public float shakeThreshold = 2f;

    ControlLock locks;

    /// <summary>Reasons that take control away; <see cref="ControlLock.Trap"/>, <see cref="ControlLock.Shock"/> and <see cref="ControlLock.Dead"/> hold the character in other ways.</summary>
    public const ControlLock TakesControl = ControlLock.Knock | ControlLock.Throw | ControlLock.Skill
        | ControlLock.Dialogue | ControlLock.Cutscene | ControlLock.Shop | ControlLock.Reward | ControlLock.WeaponOffer;

    /// <summary>
    /// Control is taken away: some reason in <see cref="TakesControl"/> holds the character. A read-out of
    /// the locks; whoever takes control away calls <see cref="Lock"/> with its own reason and gives it back
    /// with <see cref="Unlock"/>.
    /// </summary>
    public bool disable => (locks & TakesControl) != 0;

    /// <summary>Caught in a trap (the trap's lock holds).</summary>
    public bool isTrapped => (locks & ControlLock.Trap) != 0;

    /// <summary>Every reason holding the character now.</summary>
    public ControlLock Locks => locks;

    /// <summary>Takes the reason's lock (again taking one already held changes nothing).</summary>
    public void Lock(ControlLock reason) => locks |= reason;

    /// <summary>Gives back the reason's lock; the other reasons keep theirs.</summary>
    public void Unlock(ControlLock reason) => locks &= ~reason;

    /// <summary>Any of the given reasons holds.</summary>
    public bool IsLocked(ControlLock reason) => (locks & reason) != 0;

    /// <summary>Keyboard and mouse (true) or the on-screen controls (false).</summary>
    public bool UsesKeyboardAndMouse { get => PC; set => PC = value; }

    // What the weapons read of the character (the throw is TryCastGrenade).
    bool IWeaponHolder.Shooting => laginembak;
    bool IWeaponHolder.HeldStill => shocked || disable;
    Animator? IWeaponHolder.ShotAnimator => anim;
    Transform? IWeaponHolder.ThrowHand => grenadepoint;
}
