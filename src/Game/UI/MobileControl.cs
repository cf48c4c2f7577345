using System.Collections;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The on-screen control set: movement and shooting joysticks, roll and skill buttons, their cooldown
/// overlays and the drag-to-aim buttons. The first one stays and survives scene loads; it adapts its
/// layout to the character and blocks touches while the player is disabled.
/// </summary>
public sealed class MobileControl : Behaviour, IPlayerControls, IEndsWithRun
{
    [CloneField] Joystick? Joystick;
    [CloneField] Joystick? shootingJoystick;
    [CloneField] Button? rollButton;
    [CloneField] Button? skillButton;
    public Image? abilitycd;
    public Image? rollcd;
    public GameObject? abilityJoy;
    public GameObject? rollJoy;
    public GameObject? abilityBtn;
    public GameObject? rollBtn;
    float cdskill = 5f;
    float cdroll = 5f;
    bool iscdskill;
    bool iscdroll;
    OverlayCountdown skillCountdown, rollCountdown;
    string? charName;
    GameManager? gamemanager;
    public PlayableDirector? CanvasTime;
    PlayerController? playerController;
    Coroutine? findPlayer;
    Action<Scene>? sceneLoaded;

    public static MobileControl? Instance => World.Current?.Singletons.Get<MobileControl>();

    /// <summary>Wires the controls (what the scene sets on the object).</summary>
    public void Bind(Joystick? move, Joystick? shoot, Button? roll, Button? skill)
    {
        Joystick = move;
        shootingJoystick = shoot;
        rollButton = roll;
        skillButton = skill;
    }

    public Button? GetRollButton() => rollButton;
    public Button? GetSkillButton() => skillButton;
    public Joystick? GetJoystick() => Joystick;
    public Joystick? GetShootingJoystick() => shootingJoystick;
    public PlayerController? Player => playerController.Exists() ? playerController : null;
    public bool SkillCoolingDown => iscdskill;
    public bool RollCoolingDown => iscdroll;

    public void ChangeRollButtonImage(Sprite? sprite) => SetSprite(rollButton, sprite);
    public void ChangeSkillButtonImage(Sprite? sprite) => SetSprite(skillButton, sprite);

    static void SetSprite(Button? b, Sprite? sprite)
    {
        if (!b.Exists()) return;
        var img = b.GetComponent<Image>();
        // A character without a sprite of its own keeps the control set's picture.
        if (img.Exists() && sprite is not null) img.Sprite = sprite;
    }

    protected override void Awake()
    {
        if (!World.Singletons.Claim(this, DuplicateRule.FirstStays)) return;
        IPlayerControls.Claim(this);
        World.DontDestroyOnLoad(GameObject);
        gamemanager = GameManager.Instance;
        findPlayer = StartCoroutine(FindPlayer());
        if (!gamemanager.Exists())
        {
            Log.Warning("game manager still null");
            return;
        }
        cdskill = gamemanager.skillcoldown;
        cdroll = gamemanager.rollcoldown;
        if (abilitycd.Exists()) abilitycd.FillAmount = 0f;
        if (rollcd.Exists()) rollcd.FillAmount = 0f;
    }

    protected override void OnEnable()
    {
        sceneLoaded ??= OnSceneLoaded;
        Scenes.SceneLoaded += sceneLoaded;
        // Shown again after a scene change while hidden: the player it knew may be gone.
        if (findPlayer is not null) LookForPlayer();
    }

    protected override void OnDisable()
    {
        if (sceneLoaded is not null) Scenes.SceneLoaded -= sceneLoaded;
        // Hiding the control set ends its routines: leave the overlays ready rather than locked.
        ResetCooldowns();
    }

    protected override void Start()
    {
        gamemanager = GameManager.Instance;
        StopCoroutine(findPlayer);
        findPlayer = StartCoroutine(FindPlayer());
        if (!gamemanager.Exists())
        {
            Log.Error("GameManager is STILL NULL in Start! Make sure GameManager is in the scene.");
            return;
        }
        charName = gamemanager.character;
        characterName();
    }

    /// <summary>
    /// The control set outlives the level, its player does not: a player that is gone is let go (with it
    /// all of the old level it still reaches) and, while the controls are up, the scene's player is looked for.
    /// </summary>
    void LookForPlayer()
    {
        if (playerController.Exists()) return;
        playerController = null;
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        StopCoroutine(findPlayer);
        findPlayer = StartCoroutine(FindPlayer());
    }

    IEnumerator FindPlayer()
    {
        while (!playerController.Exists())
        {
            var go = FindWithTag("Player");
            if (go.Exists()) playerController = go.GetComponent<PlayerController>();
            yield return Wait.Seconds(0.5f);
        }
    }

    /// <summary>Shows the layout of the character: the roll is always the tap button.</summary>
    public void characterName()
    {
        switch (charName)
        {
            case "Lucas":
            case "Vincent":
                SetShown(rollJoy, false);
                SetShown(abilityJoy, false);
                break;
            case "Victoria":
                SetShown(rollJoy, false);
                SetShown(abilityBtn, false);
                break;
        }
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go.Exists()) go.SetActive(shown);
    }

    void OnSceneLoaded(Scene scene)
    {
        Log.Info("Scene Loaded: " + scene.Name);
        // The control set outlives the level, its player does not: the old one is let go (with it, all the
        // old level it still reaches) and the new scene's player is looked for.
        LookForPlayer();
        SetShown(abilityBtn, scene.Name != "level_intro_lower");
        gamemanager = GameManager.Instance;
        // A scene without a run state keeps the layout it has.
        if (gamemanager.Exists())
        {
            charName = gamemanager.character;
            characterName();
        }
        RestartTimeline();
    }

    public void RestartTimeline()
    {
        if (!CanvasTime.Exists()) return;
        CanvasTime.Stop();
        CanvasTime.CurrentTime = 0;
        CanvasTime.Play();
    }

    protected override void Update()
    {
        if (!playerController.Exists()) return;
        var caster = GetComponent<GraphicRaycaster>();
        if (playerController.disable)
        {
            if (caster.Exists()) caster.Enabled = false;
            if (Joystick.Exists()) Joystick.Reset();
            if (shootingJoystick.Exists()) shootingJoystick.Reset();
        }
        else if (caster.Exists()) caster.Enabled = true;
    }

    /// <summary>
    /// The skill button's overlay (its scene-bound click). With a character known the overlay shows the
    /// character's own cooldown, so a press that cast nothing starts nothing; without one it counts the run
    /// state's cooldown down from the press.
    /// </summary>
    public void UseSkill()
    {
        if (gamemanager.Exists()) cdskill = gamemanager.skillcoldown;
        if (Player is { } p)
        {
            FollowPlayer(p);
            return;
        }
        if (iscdskill) return;
        iscdskill = true;
        if (abilitycd.Exists()) abilitycd.FillAmount = 1f;
        skillCountdown.Restart();
        CountdownStep(skill: true);
    }

    public void useroll()
    {
        if (gamemanager.Exists()) cdroll = gamemanager.rollcoldown;
        if (Player is { } p)
        {
            FollowPlayer(p);
            return;
        }
        if (iscdroll) return;
        iscdroll = true;
        if (rollcd.Exists()) rollcd.FillAmount = 1f;
        rollCountdown.Restart();
        CountdownStep(skill: false);
    }

    /// <summary>
    /// The overlays fall once a frame after the frame hooks and timed calls, as a routine's frame wait
    /// would, but with no routine per press.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Player is { } p)
        {
            FollowPlayer(p);
            return;
        }
        int frame = Time.FrameCount;
        if (iscdskill && skillCountdown.Due(frame)) CountdownStep(skill: true);
        if (iscdroll && rollCountdown.Due(frame)) CountdownStep(skill: false);
    }

    /// <summary>
    /// The overlays show the character's real cooldowns, whichever way the action was started (button, key,
    /// pad, drag button, or another Part calling the character): full from a cast until the skill object is
    /// placed, then falling to 0 in the frame the skill is ready again; the roll's from its start.
    /// </summary>
    void FollowPlayer(PlayerController p)
    {
        float skill = p.SkillCooldownFill, roll = p.RollCooldownFill;
        SetFill(true, skill);
        SetFill(false, roll);
        iscdskill = skill > 0f;
        iscdroll = roll > 0f;
    }

    /// <summary>The overlay falls from 1 to 0 over the cooldown, re-read each frame (a new press refreshes it).</summary>
    void CountdownStep(bool skill)
    {
        ref var countdown = ref skill ? ref skillCountdown : ref rollCountdown;
        bool running = countdown.Step(Time.DeltaTime, Time.FrameCount, skill ? cdskill : cdroll, out float fill);
        SetFill(skill, fill);
        if (running) return;
        if (skill) iscdskill = false;
        else iscdroll = false;
    }

    void SetFill(bool skill, float fill)
    {
        var img = skill ? abilitycd : rollcd;
        if (img.Exists()) img.FillAmount = fill;
    }

    void ResetCooldowns()
    {
        iscdskill = false;
        iscdroll = false;
        if (abilitycd.Exists()) abilitycd.FillAmount = 0f;
        if (rollcd.Exists()) rollcd.FillAmount = 0f;
    }
}
