using System.Collections;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Weapons;

/// <summary>
/// The on-screen grenade control: drag away from its centre to place the target marker (tagged
/// "indicator") up to <see cref="rangeLimit"/> metres from the character, let go to throw there. It owns
/// the grenade count display (the run state's <c>grenadetotal</c>), its own cooldown overlay and the arc
/// drawn from the hand to the marker while aiming and while the grenade flies. A grenade is spent only
/// when the character takes the throw.
/// </summary>
public sealed class testgranat : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IRunStateChanged
{
    public const int ArcPoints = 24;

    public RectTransform? joystickBg;
    public RectTransform? joystickHandle;
    public float maxDistance = 100f;
    Transform? grenadeIndicator;
    Transform? player;
    public float rangeLimit = 5f;
    public Image? cooldownImage;
    public float cooldownDuration = 5f;
    bool isCooldown;
    float cooldownTimer;
    Vector2 inputVector;
    public Text? grenadeText;
    GameManager? manager;
    int grenadeCount;
    IWeaponHolder? playerController;

    readonly RaycastHit[] markerHits = new RaycastHit[8];
    LineRenderer? arc;
    readonly Vector3[] arcPoints = new Vector3[ArcPoints];
    float arcHideAt = -1f;
    bool coolingDown; // the overlay's countdown runs
    int cooldownFrame;
    MeshRenderer? markerRenderer;

    public int GrenadeCount => grenadeCount;
    public bool IsCoolingDown => isCooldown;
    public float CooldownTimer => cooldownTimer;
    public Vector2 InputVector => inputVector;
    public Transform? Marker => grenadeIndicator;
    public bool MarkerShown => markerRenderer.Exists() && markerRenderer.Enabled && Alive(grenadeIndicator);
    public LineRenderer? Arc => arc;
    public bool ArcShown => arc.Exists() && arc.GameObject.ActiveSelf;

    protected override void Start()
    {
        if (!joystickBg.Exists()) joystickBg = GetComponent<RectTransform>();
        var line = World.CreateObject("GrenadeArc", Vector3.Zero, Transform);
        arc = line.AddComponent<LineRenderer>();
        arc.Width = 0.06f;
        arc.StartColor = new Color(1f, 0.75f, 0.35f, 0.95f);
        arc.EndColor = new Color(1f, 0.45f, 0.2f, 0.6f);
        arc.PositionCount = ArcPoints;
        line.SetActive(false);
        StartCoroutine(FindParts());
    }

    /// <summary>Waits for the run state, then the marker (which it hides), then the character.</summary>
    IEnumerator FindParts()
    {
        while (!GameManager.Instance.Exists()) yield return null;
        manager = GameManager.Instance;
        grenadeCount = manager.grenadetotal;
        ShowCount();
        if (grenadeCount == 0 && cooldownImage.Exists()) cooldownImage.FillAmount = 1f;
        while (!Alive(grenadeIndicator))
        {
            var marker = FindWithTag("indicator");
            if (marker.Exists())
            {
                grenadeIndicator = marker.Transform;
                markerRenderer = marker.GetComponent<MeshRenderer>();
                ShowMarker(false);
                break;
            }
            yield return null;
        }
        yield return FindCharacter();
    }

    IEnumerator FindCharacter()
    {
        while (!FoundCharacter()) yield return null;
    }

    static bool Alive(Transform? t) => t is not null && t.GameObject.Exists();

    // The character is a component on the player object: a destroyed one counts as none.
    IWeaponHolder? Holder => playerController is Component c && c.Exists() ? playerController : null;

    bool FoundCharacter()
    {
        if (Holder is not null && Alive(player)) return true;
        var go = FindWithTag("Player");
        if (!go.Exists()) return false;
        player = go.Transform;
        playerController = go.GetComponent<IWeaponHolder>();
        return playerController is not null;
    }

    // ---------------------------------------------------------------- the drag

    public void OnPointerDown(PointerEventData e)
    {
        e.UseDragThreshold = false;
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        var bg = joystickBg.Exists() ? joystickBg : GetComponent<RectTransform>();
        if (!bg.Exists() || !bg.ScreenToLocal(e.Position, out var local)) return;
        bg.GetLocalRect(out var min, out var max);
        var point = local - (min + max) * 0.5f;
        if (!(maxDistance > 0f)) return;
        point = MathUtil.ClampMagnitude(point, maxDistance);
        if (joystickHandle.Exists()) joystickHandle.AnchoredPosition = point;
        inputVector = point / maxDistance;
        UpdateMarker(inputVector, point.Length() / maxDistance);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (joystickHandle.Exists()) joystickHandle.AnchoredPosition = Vector2.Zero;
        RefreshCount();
        if (inputVector != Vector2.Zero && !isCooldown && grenadeCount > 0 && FoundCharacter())
        {
            // The grenade is spent only when the character takes the throw.
            if (playerController!.TryCastGrenade()) SpendGrenade();
        }
        inputVector = Vector2.Zero;
        // The marker stays on the target while the grenade flies; otherwise it goes now.
        if (arcHideAt < 0f) HideMarker();
    }

    /// <summary>Places the marker along the drag: the aim ray from the character stops at the first wall.</summary>
    void UpdateMarker(Vector2 direction, float ratio)
    {
        if (direction == Vector2.Zero || !FoundCharacter())
        {
            HideMarker();
            return;
        }
        var d = Vector3.Normalize(new Vector3(direction.X, 0f, direction.Y));
        float reach = rangeLimit * ratio;
        var origin = player!.Position + Vector3.UnitY;
        var target = player.Position + d * reach;
        int n = World.GetSystem<PhysicsSystem>().RaycastAll(origin, d, markerHits, reach, Physics.AllLayers, QueryTriggers.Ignore);
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var c = markerHits[i].Collider;
            if (!c.Exists() || IsCharacters(c) || markerHits[i].Distance >= best) continue;
            best = markerHits[i].Distance;
            target = markerHits[i].Point;
        }
        PlaceMarker(target);
        DrawArc(ThrowStart(), target, GrenadeArc.FlightTime);
    }

    bool IsCharacters(Collider c) => Alive(player) && (c.Transform == player || c.Transform.IsChildOf(player!));

    Vector3 ThrowStart()
    {
        if (Holder is not { } holder || !Alive(player)) return Vector3.Zero;
        var hand = Alive(holder.ThrowHand) ? holder.ThrowHand!.Position : player!.Position;
        return hand + Vector3.UnitY * 1.5f;
    }

    // ---------------------------------------------------------------- marker, arc, count

    /// <summary>Shows the marker at a point (the throw's target).</summary>
    public void PlaceMarker(Vector3 target)
    {
        if (!Alive(grenadeIndicator)) return;
        ShowMarker(true);
        grenadeIndicator!.Position = new Vector3(target.X, target.Y + 0.03f, target.Z);
    }

    void HideMarker()
    {
        ShowMarker(false);
        if (arc.Exists() && arcHideAt < 0f) arc.GameObject.SetActive(false);
    }

    // The marker is hidden by switching off its picture, not its object: look-ups by its tag still find it.
    void ShowMarker(bool shown)
    {
        if (markerRenderer.Exists() && Alive(grenadeIndicator)) markerRenderer.Enabled = shown;
    }

    /// <summary>Keeps the marker and the arc up while a thrown grenade is on its way.</summary>
    public void ShowFlight(Vector3 start, Vector3 target, float flightTime, float seconds)
    {
        PlaceMarker(target);
        DrawArc(start, target, flightTime);
        arcHideAt = Time.Now + seconds;
    }

    void DrawArc(Vector3 start, Vector3 target, float flightTime)
    {
        if (!arc.Exists()) return;
        float g = World.GetSystem<PhysicsSystem>().Gravity.Y;
        var v = GrenadeArc.Velocity(start, target, flightTime, g);
        for (int i = 0; i < ArcPoints; i++)
        {
            float t = flightTime * i / (ArcPoints - 1);
            arcPoints[i] = start + v * t + new Vector3(0f, 0.5f * g * t * t, 0f);
        }
        arc.SetPositions(arcPoints);
        arc.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (arcHideAt >= 0f && Time.Now >= arcHideAt)
        {
            arcHideAt = -1f;
            if (inputVector == Vector2.Zero) HideMarker();
        }
    }

    /// <summary>The marker's position: where a throw from this control lands.</summary>
    public Vector3 GetCurrentTarget() => Alive(grenadeIndicator) ? grenadeIndicator!.Position : Vector3.Zero;

    /// <summary>True when a grenade may be thrown from the stock: some left and the control not cooling down.</summary>
    public bool ReadyToThrow()
    {
        RefreshCount();
        return !isCooldown && grenadeCount > 0;
    }

    /// <summary>Spends one grenade and starts this control's cooldown.</summary>
    public void SpendGrenade() => StartCooldown();

    void RefreshCount()
    {
        if (!manager.Exists()) manager = GameManager.Instance;
        if (manager.Exists()) grenadeCount = manager.grenadetotal;
        ShowCount();
    }

    /// <summary>
    /// Spends the grenade and starts the overlay's countdown (a new one replaces a running one). The
    /// overlay then falls once a frame in the late step, as a routine's frame wait would, but with no
    /// routine per throw.
    /// </summary>
    void StartCooldown()
    {
        coolingDown = false;
        grenadeCount -= 1;
        if (manager.Exists()) manager.grenadetotal = grenadeCount;
        ShowCount();
        isCooldown = true;
        cooldownTimer = cooldownDuration;
        SetFill(1f);
        if (grenadeCount <= 0)
        {
            isCooldown = false;
            return;
        }
        if (!(cooldownTimer > 0f))
        {
            EndCooldown();
            return;
        }
        coolingDown = true;
        cooldownFrame = Time.FrameCount;
    }

    protected override void LateUpdate()
    {
        if (!coolingDown || cooldownFrame == Time.FrameCount) return;
        cooldownTimer -= Time.DeltaTime;
        SetFill(cooldownDuration > 0f ? Math.Max(0f, cooldownTimer / cooldownDuration) : 0f);
        if (!(cooldownTimer > 0f)) EndCooldown();
    }

    void EndCooldown()
    {
        coolingDown = false;
        SetFill(0f);
        isCooldown = false;
    }

    void SetFill(float fill)
    {
        if (cooldownImage.Exists()) cooldownImage.FillAmount = fill;
    }

    /// <summary>The run's grenade stock changed (a pickup): the count is shown again.</summary>
    public void RunStateChanged(GameManager run, RunChange change)
    {
        if ((change & RunChange.Grenades) != 0) AddGrenade();
    }

    /// <summary>Refreshes the count after a pickup.</summary>
    public void AddGrenade()
    {
        manager = GameManager.Instance;
        int total = manager.Exists() ? manager.grenadetotal : 0;
        Log.Info("Grenade total: " + total.ToString(CultureInfo.InvariantCulture));
        grenadeCount = total;
        ShowCount();
        if (grenadeCount < 2 && cooldownImage.Exists()) cooldownImage.FillAmount = 0f;
    }

    void ShowCount()
    {
        if (grenadeText.Exists()) grenadeText.Value = grenadeCount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        // Hiding the control ends its countdown: leave it ready rather than locked, and showing ready (the
        // last grenade's full overlay stays).
        isCooldown = false;
        coolingDown = false;
        if (grenadeCount > 0) SetFill(0f);
        inputVector = Vector2.Zero;
        arcHideAt = -1f;
        HideMarker();
    }
}
