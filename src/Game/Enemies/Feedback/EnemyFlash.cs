using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Enemies;

/// <summary>
/// A short lighter-red "_BaseColor" flash on every bullet hit (0.1 s). The model's own base colour, read
/// when the flash is created, comes back afterwards, so a coloured model never turns white.
/// </summary>
public sealed class EnemyFlash : Behaviour
{
    public const float FlashSeconds = 0.1f;
    public static readonly Color FlashColor = new(1f, 0f, 0f, 1f);

    /// <summary>The model (this object when unset); renderers under <see cref="skipUnder"/> are left out.</summary>
    public GameObject? model;
    public Transform? skipUnder;
    readonly ModelTint tint = new();
    bool collected;

    public ModelTint Tint => tint;

    protected override void Awake() => Collect();

    void Collect()
    {
        if (collected) return;
        collected = true;
        tint.Collect(model.Exists() ? model : GameObject, skipUnder);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Bullet")) Flash();
    }

    public void Flash()
    {
        Collect();
        if (tint.RendererCount == 0)
        {
            Log.Warning("SkinnedMeshRenderer not found!");
            return;
        }
        tint.Flash(FlashColor, FlashSeconds);
    }

    protected override void Update() => tint.Tick(Time.DeltaTime);

    protected override void OnDisable() => tint.Clear();
}
