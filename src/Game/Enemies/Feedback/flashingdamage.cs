using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Enemies;

/// <summary>
/// Tints the model for an instant in a colour that tells the kind of hit: red for bullets, orange for fire
/// (3 s, with the burn particles), cyan for electricity (with the electrocution particles). Each renderer
/// gets its own colour back when a flash ends.
/// </summary>
public sealed class flashingdamage : Behaviour
{
    /// <summary>The model whose colour is changed (this object when unset).</summary>
    public GameObject? meshrender;
    /// <summary>Renderers under this marker (the hit effects) are not tinted.</summary>
    public Transform? skipUnder;
    public float flashtime = 0.2f;
    public float intensity = 2f;
    public const float BurnFlashSeconds = 3f;
    public ParticleSystem? Electrocute;
    public ParticleSystem? Burn;

    // Fixed colours of the hit kinds (not taken from the template).
    static readonly Color BleedColor = new(1f, 0f, 0f, 1f);
    static readonly Color GassedColor = new(0f, 1f, 0f, 1f);
    static readonly Color BurnedColor = new(0.9490196f, 0.3529412f, 0.09411765f, 1f);
    static readonly Color ShockedColor = new(0f, 1f, 1f, 1f);
    readonly ModelTint tint = new();
    bool collected;

    public ModelTint Tint => tint;

    protected override void Start() => EnsureCollected();

    void EnsureCollected()
    {
        if (collected) return;
        collected = true;
        tint.Collect(meshrender.Exists() ? meshrender : GameObject, skipUnder);
    }

    public void redflash() => Flash(BleedColor, flashtime);
    public void whiteflash() => Flash(Color.White, flashtime);
    public void greenflash() => Flash(GassedColor, flashtime);
    public void orangeflash() => Flash(BurnedColor, BurnFlashSeconds);
    public void cyanflash() => Flash(ShockedColor, flashtime);

    void Flash(Color c, float seconds)
    {
        EnsureCollected();
        tint.Flash(new Color(c.R * intensity, c.G * intensity, c.B * intensity, c.A * intensity), seconds);
    }

    protected override void Update() => tint.Tick(Time.DeltaTime);

    /// <summary>A flash does not outlive its object's switch-off (pooled enemies come back in their own colours).</summary>
    protected override void OnDisable() => tint.Clear();

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Bullet")) redflash();
        else if (other.CompareTag("api")) Fire();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("api")) Fire();
        else if (go.CompareTag("listrik")) Shock();
        else if (go.CompareTag("Bullet")) redflash();
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (other.CompareTag("api")) Fire();
        else if (other.CompareTag("listrik")) Shock();
    }

    void Fire()
    {
        orangeflash();
        if (Burn.Exists()) Burn.Play();
    }

    void Shock()
    {
        cyanflash();
        if (Electrocute.Exists()) Electrocute.Play();
    }
}
