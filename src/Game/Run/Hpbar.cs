using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// The health and shield bars over a character (the player and every enemy), turned each frame to face
/// the main camera. Each bar moves its fill toward its target at <c>reduceSpeed</c> per second. A bar
/// shows on a filled UI image when it has one, and on a world-space fill (a box scaled along x from its
/// left end) when it has that. Targets are kept in 0..1 and a maximum of 0 or less gives an empty bar,
/// so a bar always arrives and stops. The moves are stepped in the frame hook, not in a routine per
/// hit, so a hit allocates nothing.
/// </summary>
public sealed class Hpbar : Behaviour
{
    [CloneField] Image? healthbar;
    [CloneField] Image? shieldbar;
    /// <summary>World-space fills: scaled along x by the fill, kept flush with the bar's left end.</summary>
    public Transform? healthFill;
    public Transform? shieldFill;
    /// <summary>Length of the world-space bars at full fill.</summary>
    public float barLength = 1f;
    [CloneField] float reduceSpeed = 2f;
    float _targetHealth = 1f;
    float _targetShield = 1f;
    Camera? cam;

    // The running bar moves (the model's shieldCoroutine / healthCoroutine handles).
    bool healthMoving, shieldMoving;
    float healthValue = 1f, shieldValue = 1f;

    public float HealthFill => healthValue;
    public float ShieldFill => shieldValue;
    public float TargetHealth => _targetHealth;
    public float TargetShield => _targetShield;
    public bool HealthMoving => healthMoving;
    public bool ShieldMoving => shieldMoving;
    public float ReduceSpeed { get => reduceSpeed; set => reduceSpeed = value; }

    public void SetImages(Image? health, Image? shield)
    {
        healthbar = health;
        shieldbar = shield;
    }

    protected override void Start() => cam = Camera.Main(World);

    public void UpdateHealthbar(float maxHp, float currentHp)
    {
        _targetHealth = Target(maxHp, currentHp);
        healthMoving = true;
    }

    public void UpdateShieldbar(float maxShield, float currentShield)
    {
        _targetShield = Target(maxShield, currentShield);
        shieldMoving = true;
    }

    /// <summary>Shows both fills at once, without the move (a bar that appears with its owner).</summary>
    public void Snap(float health, float shield)
    {
        _targetHealth = healthValue = MathUtil.Clamp01(health);
        _targetShield = shieldValue = MathUtil.Clamp01(shield);
        healthMoving = shieldMoving = false;
        Show(healthbar, healthFill, healthValue);
        Show(shieldbar, shieldFill, shieldValue);
    }

    static float Target(float max, float current)
    {
        if (!(max > 0f) || float.IsNaN(current)) return 0f;
        return MathUtil.Clamp01(current / max);
    }

    protected override void Update()
    {
        float step = reduceSpeed * Time.DeltaTime;
        if (healthMoving) healthMoving = Move(ref healthValue, _targetHealth, step, healthbar, healthFill);
        if (shieldMoving) shieldMoving = Move(ref shieldValue, _targetShield, step, shieldbar, shieldFill);
    }

    /// <summary>One frame of a bar's move; false once the fill equals the target.</summary>
    bool Move(ref float value, float target, float step, Image? image, Transform? fill)
    {
        if (value == target) return false;
        value = MathUtil.MoveTowards(value, target, step);
        Show(image, fill, value);
        return true;
    }

    void Show(Image? image, Transform? fill, float value)
    {
        if (image.Exists()) image.FillAmount = value;
        if (fill is not null && fill.GameObject.Exists())
        {
            var s = fill.LocalScale;
            fill.LocalScale = new Vector3(MathF.Max(barLength * value, 0.0001f), s.Y, s.Z);
            var p = fill.LocalPosition;
            fill.LocalPosition = new Vector3(-barLength * (1f - value) * 0.5f, p.Y, p.Z);
        }
    }

    protected override void LateUpdate()
    {
        cam = Camera.Main(World);
        if (!cam.Exists()) return;
        var t = cam.Transform;
        Transform.Rotation = MathUtil.LookRotation(t.Forward, t.Up, Transform.Rotation);
    }

    static readonly Color Back = Color.FromHex(0x14171C);
    static readonly Color HealthColor = Color.FromHex(0x4FD16A);
    static readonly Color ShieldColor = Color.FromHex(0x4FA8FF);

    /// <summary>
    /// A bar pair under <paramref name="parent"/> at <paramref name="localPosition"/>: health on top, shield
    /// under it, each a dark back with a bright emissive fill. Works while a template is built.
    /// </summary>
    public static Hpbar Build(Transform parent, Vector3 localPosition, float length = 1f)
    {
        var root = new GameObject("Hpbar");
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = localPosition;
        var bar = root.AddComponent<Hpbar>();
        bar.barLength = length;
        bar.healthFill = Strip(root.Transform, "Health", 0.07f, length, HealthColor);
        bar.shieldFill = Strip(root.Transform, "Shield", -0.07f, length, ShieldColor);
        return bar;
    }

    static Transform Strip(Transform parent, string name, float y, float length, Color color)
    {
        var back = new GameObject(name + "Back");
        back.Transform.SetParent(parent, false);
        back.Transform.LocalPosition = new Vector3(0, y, 0);
        back.Transform.LocalScale = new Vector3(length + 0.04f, 0.12f, 0.03f);
        MeshRenderer.Add(back, Primitives.Box, Back, "hpbar_back");

        var fill = new GameObject(name + "Fill");
        fill.Transform.SetParent(parent, false);
        fill.Transform.LocalPosition = new Vector3(0, y, -0.025f);
        fill.Transform.LocalScale = new Vector3(length, 0.08f, 0.03f);
        var r = MeshRenderer.Add(fill, Primitives.Box, color, "hpbar_" + name);
        r.Material!.EmissionColor = color;
        r.Material.EmissionIntensity = 0.7f;
        return fill.Transform;
    }
}
