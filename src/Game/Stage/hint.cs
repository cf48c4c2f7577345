using Breachline.Engine;

namespace Breachline.Game.Stage;

/// <summary>
/// A marker a room door waits for: visited once it is shot (it turns red) or, for an <see cref="isNpc"/>
/// marker, once the player walks into it. A visited hint stays visited.
/// </summary>
public sealed class hint : Behaviour
{
    public static readonly Color Shot = new(1f, 0f, 0f, 1f);

    MeshRenderer? objectRenderer;
    /// <summary>The hint counts as visited.</summary>
    public bool akses;
    /// <summary>Completed by walking into it rather than by shooting it.</summary>
    public bool isNpc;

    protected override void Start() => objectRenderer = GetComponent<MeshRenderer>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Bullet")) return;
        akses = true;
        if (objectRenderer.Exists()) objectRenderer.SetColor("_Color", Shot);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || !isNpc) return;
        Log.Info("Player has entered the trigger area of the hint object.");
        akses = true;
    }
}
