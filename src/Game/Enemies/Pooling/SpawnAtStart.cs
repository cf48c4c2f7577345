using Breachline.Engine;

namespace Breachline.Game.Enemies;

/// <summary>Asks each of its spawners for one enemy <see cref="delay"/> seconds after the level starts (a room that is simply occupied).</summary>
public sealed class SpawnAtStart : Behaviour
{
    public List<SpawnerEnemy> spawners = new();
    public float delay = 1f;

    protected override void Start() => Invoke(nameof(Release), delay);

    void Release()
    {
        for (int i = 0; i < spawners.Count; i++)
            if (spawners[i].Exists()) spawners[i].SpawnEnemy();
    }
}
