using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Economy;

/// <summary>
/// A reward object's loot: the first time its object is shown in a scene, it takes its loot from the
/// level's loot pool and lays it round itself — the names in <see cref="lootNames"/>, and with
/// <see cref="characterWeapon"/> the weapon offer of the character being played.
/// </summary>
public sealed class LootOnShow : Behaviour
{
    public string[] lootNames = [];
    public bool characterWeapon;
    /// <summary>Radius of the ring the loot is laid on (0: all on the spot).</summary>
    public float spread = 1f;
    bool given;

    /// <summary>What it laid out.</summary>
    public List<GameObject> Given { get; } = new();

    protected override void OnEnable()
    {
        if (given) return;
        given = true;
        var pool = LootPool.Of(World);
        if (!pool.Exists())
        {
            Log.Warning("No loot pool in the scene; " + GameObject.Name + " gives nothing.");
            return;
        }
        int count = lootNames.Length + (characterWeapon ? 1 : 0);
        int k = 0;
        if (characterWeapon)
        {
            var gm = GameManager.Instance;
            string character = gm.Exists() ? gm.character : "";
            Give(pool, character + "Weapon", k++, count);
        }
        foreach (var name in lootNames) Give(pool, name, k++, count);
    }

    void Give(LootPool pool, string name, int index, int count)
    {
        var offset = Vector3.Zero;
        if (count > 1 && spread > 0f)
        {
            float a = MathF.Tau * index / count;
            offset = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * spread;
        }
        var loot = pool.GetLoot(name, Transform.Position + offset, Transform.Rotation);
        if (loot.Exists()) Given.Add(loot);
    }
}
