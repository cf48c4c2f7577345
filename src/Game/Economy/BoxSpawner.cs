using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>
/// Scatters crates or boxes when the level starts: at each spawn point, with <see cref="spawnChance"/>
/// percent, a template drawn uniformly from <see cref="prefabs"/>, at the point (jittered by up to
/// <see cref="randomRange"/> per axis when <see cref="spawnAtRandomPosition"/>) with its rotation. A level
/// file names the points by their mark (<see cref="pointName"/>: every object of that name in the scene)
/// when the list is empty.
/// </summary>
public sealed class BoxSpawner : Behaviour
{
    public GameObject[] prefabs = [];
    public List<Transform> spawnPoints = new();
    public bool spawnAtRandomPosition;
    public Vector3 randomRange = new(1f, 0f, 1f);
    public float spawnChance = 50f;
    /// <summary>The name of the marker objects to use as spawn points when <see cref="spawnPoints"/> is empty.</summary>
    public string pointName = "";

    /// <summary>What this spawner placed.</summary>
    public List<GameObject> Spawned { get; } = new();

    protected override void Start()
    {
        if (spawnPoints.Count == 0 && pointName.Length > 0)
            for (int i = 0; i < World.ObjectCount; i++)
            {
                var o = World.GetObjectAt(i);
                if (o.Name == pointName && o.ActiveInHierarchy && !o.IsDestroyed) spawnPoints.Add(o.Transform);
            }
        TrySpawnAtAllPoints();
    }

    public void TrySpawnAtAllPoints()
    {
        if (spawnPoints is null || spawnPoints.Count == 0)
        {
            Log.Warning("No spawn points assigned to the spawner.");
            return;
        }
        foreach (var point in spawnPoints)
        {
            float r = World.Random.Value;
            if (spawnChance >= r * 100f) SpawnRandomPrefabAtPoint(point);
        }
    }

    public void SpawnRandomPrefabAtPoint(Transform point)
    {
        if (prefabs is null || prefabs.Length == 0)
        {
            Log.Warning("No prefabs assigned to the spawner.");
            return;
        }
        if (point is null || !point.GameObject.Exists()) return;
        var position = point.Position;
        if (spawnAtRandomPosition)
        {
            position.X += World.Random.Range(-randomRange.X, randomRange.X);
            position.Y += World.Random.Range(-randomRange.Y, randomRange.Y);
            position.Z += World.Random.Range(-randomRange.Z, randomRange.Z);
        }
        var template = prefabs[World.Random.Range(0, prefabs.Length)];
        if (!template.Exists()) return;
        // A template keeps its own height above the point (a crate stands on the floor the point marks).
        position.Y += template.Transform.LocalPosition.Y;
        Spawned.Add(World.Instantiate(template, position, point.Rotation));
    }
}
