using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A widget the player can use. It is interactable when its own switch is on and every fade group above
/// it allows interaction. Its target graphic is tinted: normal, pressed or disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>True while a pointer that pressed this widget is held.</summary>
    public bool IsPressed { get; private set; }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected override void OnDisable() => IsPressed = false;
}

/// <summary>A push button: a click on it (press and release over it) calls its click listeners, unless it is not interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent OnClick = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (tests, keyboard shortcuts): ignored when not interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnCloned(Component source, CloneMap map) => OnClick.CopyPersistentFrom(((Button)source).OnClick, map);
}

/// <summary>
/// An on/off switch; a click flips it. Setting <see cref="IsOn"/> from code calls the value-changed
/// listeners when the value changes; <see cref="SetIsOnWithoutNotify"/> does not. The check graphic is
/// shown only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public readonly UiEvent<bool> OnValueChanged = new();
    public Graphic? Checkmark;
    [CloneField] bool isOn;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheck(); return; }
        isOn = value;
        ShowCheck();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowCheck()
    {
        if (Checkmark.Exists()) Checkmark.Enabled = isOn;
    }

    protected override void Awake() => ShowCheck();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnCloned(Component source, CloneMap map) => OnValueChanged.CopyPersistentFrom(((Toggle)source).OnValueChanged, map);
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged left to right. The value is
/// clamped (and rounded with whole numbers) when set, so set the range before the value; changing the
/// range re-clamps the value. Setting a different value from code calls the value-changed listeners;
/// <see cref="SetValueWithoutNotify"/> does not. The fill rect spans 0..normalised value of the slider's
/// width, the handle sits at the normalised value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public readonly UiEvent<float> OnValueChanged = new();
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    [CloneField] float minValue;
    [CloneField] float maxValue = 1f;
    [CloneField] float value;
    [CloneField] bool wholeNumbers;

    public float MinValue { get => minValue; set { minValue = Safe(value); Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = Safe(value); Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    static float Safe(float v) => float.IsNaN(v) ? 0f : v;

    float Clamp(float v)
    {
        v = Safe(v);
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = MathUtil.Clamp01(NormalizedValue);
        if (FillRect.Exists())
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1f);
        }
        if (HandleRect.Exists())
        {
            HandleRect.AnchorMin = new Vector2(n, 0f);
            HandleRect.AnchorMax = new Vector2(n, 1f);
        }
    }

    protected override void Awake() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        e.UseDragThreshold = false;
        Track(e);
    }

    public void OnDrag(PointerEventData e) => Track(e);

    void Track(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var rect = GetComponent<RectTransform>();
        if (rect is null || !rect.ScreenToLocal(e.Position, out var local)) return;
        rect.GetLocalRect(out var min, out var max);
        float w = max.X - min.X;
        if (w <= 0f) return;
        NormalizedValue = (local.X - min.X) / w;
    }

    protected internal override void OnCloned(Component source, CloneMap map) => OnValueChanged.CopyPersistentFrom(((Slider)source).OnValueChanged, map);
}

/// <summary>
/// An on-screen stick. A press inside its rect takes it (one pointer at a time); dragging moves the knob
/// and sets <see cref="Horizontal"/> and <see cref="Vertical"/> (−1..1, offset / radius, magnitude at most
/// 1, zero inside the dead zone). Release or <see cref="Reset"/> returns it to the centre; after a reset
/// the pointer that held it no longer moves it until it presses again.
/// A deflection from outside the screen (a gamepad stick) can be fed with <see cref="SetExternal"/>: it is
/// what the stick reports while no pointer holds it, and a reset clears it.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? Knob;
    /// <summary>How far the knob travels, as a fraction of the stick's radius.</summary>
    public float KnobRange = 1f;
    public float DeadZone;

    const int None = int.MinValue;
    int pointer = None;
    Vector2 input;
    Vector2 external;

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public Vector2 Direction => pointer != None ? input : external;
    public bool IsHeld => pointer != None;
    public int HeldBy => pointer;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != None) return;
        pointer = e.PointerId;
        e.UseDragThreshold = false;
        Track(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        Track(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == pointer) Reset();
    }

    /// <summary>Releases the touch and returns the stick to its centre.</summary>
    public void Reset()
    {
        pointer = None;
        input = Vector2.Zero;
        external = Vector2.Zero;
        if (Knob.Exists()) Knob.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Sets the deflection reported while no pointer holds the stick (−1..1 per axis, magnitude limited to 1,
    /// zero inside the dead zone); the knob shows it. A pointer that takes the stick wins until it lets go.
    /// </summary>
    public void SetExternal(Vector2 deflection)
    {
        if (float.IsNaN(deflection.X) || float.IsNaN(deflection.Y)) deflection = Vector2.Zero;
        float len = deflection.Length();
        if (len > 1f) deflection /= len;
        external = len < DeadZone ? Vector2.Zero : deflection;
        if (pointer != None || !Knob.Exists()) return;
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        rect.GetLocalRect(out var min, out var max);
        Knob.AnchoredPosition = external * (max - min) * 0.5f * KnobRange;
    }

    protected override void OnDisable() => Reset();

    void Track(PointerEventData e)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || !rect.ScreenToLocal(e.Position, out var local)) return;
        rect.GetLocalRect(out var min, out var max);
        var centre = (min + max) * 0.5f;
        var radius = (max - min) * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var v = (local - centre) / radius;
        float len = v.Length();
        if (len > 1f) v /= len;
        input = len < DeadZone ? Vector2.Zero : v;
        if (Knob.Exists()) Knob.AnchoredPosition = v * radius * KnobRange;
    }
}
