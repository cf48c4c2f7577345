using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>
/// A pickup lying in a level: spins and bobs its model, and goes when the player touches its trigger:
/// back to the loot pool that handed it out, or, placed by the level, removed at the end of the frame.
/// The player's own handlers see the same touch either way. A dead player ("Dead") picks nothing up.
/// </summary>
public sealed class PickupItem : Behaviour
{
    /// <summary>The part that spins and bobs (the pickup's model), not the trigger.</summary>
    public Transform? model;
    public float spinDegreesPerSecond = 90f;
    public float bobHeight = 0.12f;
    public float bobSpeed = 2.5f;
    float baseY;
    float phase;
    bool taken;

    public bool Taken => taken;

    protected override void OnEnable() => taken = false;

    protected override void Start()
    {
        if (model is not null) baseY = model.LocalPosition.Y;
        phase = Transform.Position.X * 1.7f + Transform.Position.Z; // neighbours do not bob in step
    }

    protected override void Update()
    {
        if (model is null || !model.GameObject.Exists()) return;
        phase += Time.DeltaTime * bobSpeed;
        var p = model.LocalPosition;
        model.LocalPosition = new Vector3(p.X, baseY + MathF.Sin(phase) * bobHeight, p.Z);
        model.Rotate(new Vector3(0, spinDegreesPerSecond * Time.DeltaTime, 0));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.GameObject.CompareTag("Player")) return;
        taken = true;
        LootPool.Taken(GameObject);
    }
}
