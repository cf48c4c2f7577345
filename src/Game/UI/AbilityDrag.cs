using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.UI;

/// <summary>
/// A drag-to-aim button of the control set: press and drag away to show an aim line on the floor from
/// the character; let go after more than 10 pixels to turn the character that way and cast the skill
/// ("ab"), roll ("roll") or throw a grenade ("grenade"). After a skill or a grenade the button shows its
/// cooldown and ignores touches until it has run out. Works with fingers and with the mouse in the touch
/// scheme (the mouse is then a finger).
/// </summary>
public sealed class AbilityDrag : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Drags of this many pixels or less are taps and do nothing.</summary>
    public const float TapDistance = 10f;

    bool isAiming;
    Vector2 startAimPosition;
    Vector2 originalButtonPosition;
    RectTransform? buttonTransform;
    LineRenderer? aimLine;
    PlayerController? player;
    GameManager? manager;
    Image? buttonImage;
    public Image? cdJoy;
    public float joyCD = 5f;
    bool isJoyCD;
    OverlayCountdown joyCountdown;
    public RectTransform? joystickArea;
    public float maxDragDistance = 100f;
    public string tipeButton = "ab";
    Vector3 playerPosition, targetPosition;
    Vector3 aimDirection;
    Coroutine? findPlayer;
    readonly Vector3[] linePoints = new Vector3[2];

    public bool IsAiming => isAiming;
    public bool IsCoolingDown => isJoyCD;
    public Vector3 AimDirection => aimDirection;
    public LineRenderer? AimLine => aimLine;
    public PlayerController? Player => player.Exists() ? player : null;

    /// <summary>Makes a control-set slot a drag button of the given kind, with a cooldown overlay over it.</summary>
    public static AbilityDrag Attach(GameObject slot, string kind, Sprite? overlay = null)
    {
        var drag = slot.GetOrAddComponent<AbilityDrag>();
        drag.tipeButton = kind;
        var rect = slot.GetComponent<RectTransform>();
        var size = rect.Exists() ? rect.SizeDelta : new Vector2(150f);
        var cd = Ui.Image(slot.Transform, "Cooldown", new Vector2(0.5f), Vector2.Zero, size * 0.94f, new Color(0f, 0f, 0f, 0.62f), overlay ?? Sprite.Circle("drag_cd", 128));
        cd.RaycastTarget = false;
        cd.Type = ImageType.Filled;
        cd.FillMethod = FillMethod.Radial360;
        cd.FillOrigin = 2;
        cd.FillAmount = 0f;
        drag.cdJoy = cd;
        return drag;
    }

    protected override void OnEnable()
    {
        buttonImage = GetComponent<Image>();
        StopCoroutine(findPlayer);
        findPlayer = StartCoroutine(FindPlayer());
        buttonTransform = GetComponent<RectTransform>();
        if (!buttonTransform.Exists()) return;
        originalButtonPosition = buttonTransform.AnchoredPosition;
        if (!joystickArea.Exists()) joystickArea = buttonTransform.ParentRect;
        if (!aimLine.Exists())
        {
            aimLine = GameObject.GetOrAddComponent<LineRenderer>();
            aimLine.PositionCount = 2;
            aimLine.Width = 0.05f;
            aimLine.StartColor = new Color(0f, 1f, 1f, 1f);
            aimLine.EndColor = new Color(0f, 0f, 0f, 0f);
        }
        aimLine.Enabled = false;
    }

    protected override void OnDisable()
    {
        // Hiding the button (a conversation, a layout change) ends its routines: leave it ready, not locked.
        isAiming = false;
        isJoyCD = false;
        if (cdJoy.Exists()) cdJoy.FillAmount = 0f;
        if (aimLine.Exists()) aimLine.Enabled = false;
        if (buttonTransform.Exists()) buttonTransform.AnchoredPosition = originalButtonPosition;
    }

    IEnumerator FindPlayer()
    {
        while (!player.Exists())
        {
            var go = FindWithTag("Player");
            if (go.Exists())
            {
                player = go.GetComponent<PlayerController>();
                if (player.Exists())
                {
                    UpdateButtonSprite();
                    yield break;
                }
            }
            yield return Wait.Seconds(0.5f);
        }
    }

    /// <summary>The skill button shows the character's skill picture, the roll button its roll picture.</summary>
    public void UpdateButtonSprite()
    {
        if (!buttonImage.Exists() || !player.Exists()) return;
        var sprite = tipeButton switch
        {
            "ab" => player.skillButtonSprite,
            "roll" => player.rollButtonSprite,
            _ => null,
        };
        if (sprite is not null) buttonImage.Sprite = sprite;
    }

    // ---------------------------------------------------------------- press, drag, release

    public void OnPointerDown(PointerEventData e)
    {
        if (isJoyCD || !player.Exists()) return;
        e.UseDragThreshold = false;
        aimDirection = Vector3.Zero;
        isAiming = true;
        startAimPosition = e.Position;
        if (buttonTransform.Exists()) buttonTransform.AnchoredPosition = originalButtonPosition;
        if (aimLine.Exists())
        {
            DrawLine();
            aimLine.Enabled = true;
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isAiming || isJoyCD || !player.Exists()) return;
        var delta = e.Position - startAimPosition;
        float length = delta.Length();
        var dir = length > 0.00001f ? delta / length : Vector2.Zero;
        var point = startAimPosition + dir * MathF.Min(length, maxDragDistance);
        if (buttonTransform.Exists() && joystickArea.Exists() && joystickArea.ScreenToLocal(point, out var local))
            buttonTransform.LocalPosition = local;
        aimDirection = GroundDirection(delta);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isAiming || isJoyCD || !player.Exists()) return;
        isAiming = false;
        if (aimLine.Exists()) aimLine.Enabled = false;
        if (buttonTransform.Exists()) buttonTransform.AnchoredPosition = originalButtonPosition;
        var delta = e.Position - startAimPosition;
        var direction = GroundDirection(delta);
        if (delta.Length() <= TapDistance) return;

        var p = player;
        p.SetTargetRotation(direction);
        switch (tipeButton)
        {
            case "ab":
                // The cooldown shows only when the character took the cast.
                bool could = p.CanSkill;
                p.CastAbility();
                if (could && !p.CanSkill) UseJoy();
                break;
            case "roll":
                p.CastRoll(direction);
                break;
            case "grenade":
                Log.Info("Grenade button pressed");
                if (p.ThrowFromStock(GrenadeTarget(p, direction))) UseJoy();
                break;
        }
    }

    /// <summary>Screen right is world +x, screen up world +z (pixels count downward), on the ground plane.</summary>
    static Vector3 GroundDirection(Vector2 delta)
    {
        var d = new Vector3(delta.X, 0f, -delta.Y);
        float len = d.Length();
        return len > 0.00001f ? d / len : Vector3.Zero;
    }

    static Vector3 GrenadeTarget(PlayerController p, Vector3 direction)
    {
        var control = p.World.FindObjectOfType<testgranat>();
        float range = control.Exists() ? control.rangeLimit : PlayerController.DefaultGrenadeRange;
        return p.Transform.Position + direction * range;
    }

    protected override void Update()
    {
        if (isAiming && player.Exists() && aimLine.Exists()) DrawLine();
    }

    void DrawLine()
    {
        playerPosition = player!.Transform.Position + aimDirection * 1.5f;
        targetPosition = playerPosition + aimDirection * 5f;
        linePoints[0] = playerPosition + new Vector3(0f, 0.05f, 0f);
        linePoints[1] = targetPosition + new Vector3(0f, 0.05f, 0f);
        aimLine!.SetPositions(linePoints);
    }

    // ---------------------------------------------------------------- cooldown display

    /// <summary>
    /// Starts this button's cooldown display (the grenade's own 5 s; the skill's from the run state when no
    /// character is known, else the skill and roll buttons follow the character's own cooldown).
    /// </summary>
    public void UseJoy()
    {
        if (tipeButton is "ab" or "roll" && player.Exists()) return;
        if (tipeButton == "ab")
        {
            manager = GameManager.Instance;
            if (manager.Exists()) joyCD = manager.skillcoldown;
        }
        if (isJoyCD) return;
        isJoyCD = true;
        if (cdJoy.Exists()) cdJoy.FillAmount = 1f;
        joyCountdown.Restart();
        JoyCounterStep();
    }

    /// <summary>
    /// The overlay falls once a frame after the frame hooks and timed calls, as a routine's frame wait
    /// would, but with no routine per cast.
    /// </summary>
    protected override void LateUpdate()
    {
        // The skill and roll buttons show the character's own cooldowns (however the skill or roll was
        // started); the grenade button counts its own.
        if (tipeButton is "ab" or "roll" && player.Exists())
        {
            var p = player;
            float fill = tipeButton == "ab" ? p.SkillCooldownFill : p.RollCooldownFill;
            if (cdJoy.Exists()) cdJoy.FillAmount = fill;
            isJoyCD = fill > 0f;
            return;
        }
        if (isJoyCD && joyCountdown.Due(Time.FrameCount)) JoyCounterStep();
    }

    /// <summary>One step of the overlay's fall from 1 to 0 over <see cref="joyCD"/> seconds; at the end the button is ready.</summary>
    void JoyCounterStep()
    {
        bool running = joyCountdown.Step(Time.DeltaTime, Time.FrameCount, joyCD, out float fill);
        if (cdJoy.Exists()) cdJoy.FillAmount = fill;
        if (!running) isJoyCD = false;
    }
}
