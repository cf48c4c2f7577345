using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Economy;

/// <summary>
/// A gold coin lying in the level. Its worth is drawn by its size when the coin first starts and kept
/// whenever the pool hands the same coin out again: "besar" 30 to 49, "sedang" 10 to 28, "kecil" 1 to 8.
/// A coin hops out where it drops, then, once the player is within <see cref="magnetRadius"/>, flies to
/// the player; touching the player adds its gold to the run, shows "GoldBling" (whose effect carries the coin sound)
/// and gives the coin back.
/// </summary>
public sealed class goldcoin : Behaviour
{
    public const string BlingEffect = "GoldBling";

    GameManager? gameManager;
    public string tipe = "kecil";
    int jumlahgold;

    /// <summary>The part that spins (the coin's model).</summary>
    public Transform? model;
    public float magnetRadius = 3.5f;
    public float flySpeed = 4f;
    public float flyAcceleration = 22f;
    /// <summary>Seconds after it drops before a coin starts to fly (it hops out first).</summary>
    public float settleSeconds = 0.35f;

    GameObject? player;
    float age, speed;
    Vector3 hopFrom, hopTo;
    bool taken;

    public int Worth => jumlahgold;

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        randomisi();
    }

    /// <summary>Draws the coin's worth by its size (both ends of each range included).</summary>
    public void randomisi()
    {
        switch (tipe)
        {
            case "besar": jumlahgold = World.Random.Range(30, 50); break;
            case "sedang": jumlahgold = World.Random.Range(10, 29); break;
            case "kecil": jumlahgold = World.Random.Range(1, 9); break;
            default:
                Log.Warning("Unknown tipe: " + tipe + ". Setting default gold.");
                jumlahgold = 0;
                break;
        }
    }

    protected override void OnEnable()
    {
        taken = false;
        age = 0f;
        speed = 0f;
        // A short hop to a spot beside where it dropped, so that several coins of one drop spread out.
        hopFrom = Transform.Position;
        var jitter = World.Random.InsideUnitCircle * 0.6f;
        hopTo = hopFrom + new Vector3(jitter.X, 0f, jitter.Y);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (model is not null) model.Rotate(new Vector3(0f, 240f * dt, 0f));
        if (age < settleSeconds)
        {
            float k = MathUtil.Clamp01(age / settleSeconds);
            var p = Vector3.Lerp(hopFrom, hopTo, k);
            p.Y = hopFrom.Y + 0.6f * 4f * k * (1f - k);
            Transform.Position = p;
            return;
        }
        if (!player.Exists() || !player.ActiveInHierarchy || !player.CompareTag("Player")) player = World.FindWithTag("Player");
        if (!player.Exists()) return;
        var target = player.Transform.Position + new Vector3(0f, 0.6f, 0f);
        var to = target - Transform.Position;
        float d = to.Length();
        if (speed <= 0f && d > magnetRadius) return;
        speed = MathF.Max(speed, flySpeed) + flyAcceleration * dt;
        float step = speed * dt;
        Transform.Position = step >= d ? target : Transform.Position + to / d * step;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    void Touch(Collider other)
    {
        if (taken || !other.Exists() || !other.GameObject.CompareTag("Player")) return;
        taken = true;
        var effects = ExplosionPool.Instance;
        if (effects.Exists()) effects.GetExplosion(BlingEffect, Transform.Position);
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        if (gameManager.Exists()) gameManager.AddGold(jumlahgold);
        LootPool.Taken(GameObject);
    }
}
