using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>
/// A trigger volume that starts its spawners the first time the player walks in, then switches off the
/// volumes of the other detectors of the same area and its own.
/// </summary>
public sealed class EnemyDetector : Behaviour
{
    public List<SpawnerEnemy?> spawners = new();
    /// <summary>Trigger volumes of the other detectors of this area, switched off when this one fires.</summary>
    public List<BoxCollider?> SpawnCollider = new();
    bool hasCollided;

    public bool HasFired => hasCollided;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Collider triggered by: " + other.GameObject.Name);
        if (hasCollided || !other.GameObject.CompareTag("Player")) return;
        hasCollided = true;
        if (spawners is null || spawners.Count == 0) Log.Warning("No SpawnerEnemy assigned to EnemyDetector.");
        else
            for (int i = 0; i < spawners.Count; i++)
                if (spawners[i].Exists()) spawners[i]!.SpawnEnemy();
        DisableOtherDetectors();
        var own = GetComponent<Collider>();
        if (own.Exists()) own.Enabled = false;
    }

    public void DisableOtherDetectors()
    {
        if (SpawnCollider is null) return;
        var own = GetComponent<Collider>();
        for (int i = 0; i < SpawnCollider.Count; i++)
        {
            var c = SpawnCollider[i];
            if (c.Exists() && !ReferenceEquals(c, own)) c.Enabled = false;
        }
    }
}
