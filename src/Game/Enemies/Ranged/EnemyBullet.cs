using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Enemies;

/// <summary>
/// The enemy's shot and the damaging part of a bite or blow. In "range" mode it is a pooled projectile:
/// any contact ends it (the player takes <see cref="Damage"/>), as does flying past
/// <see cref="maxDistance"/>; it shows its impact effect and goes back to the bullet pool. In "mele" mode
/// it sits on a trigger (a jaw, a club) and hurts and shoves the player each time the player enters it.
/// </summary>
public sealed class EnemyBullet : Behaviour
{
    /// <summary>The layer enemy shots fly on: rays do not see it, and shots pass through each other and the player's bullets.</summary>
    public const int ShotLayer = 8;

    [CloneField] float damage = 10f;
    /// <summary>When set, the shot shows an impact effect; only its presence counts.</summary>
    [CloneField] GameObject? bulletExplosionPrefab;
    [NoClone] PlayerController? player;
    /// <summary>"range" (a projectile, reacts to contact) or "mele" (a hit box, reacts to the player entering it).</summary>
    [CloneField] string tipeserangan = "range";
    /// <summary>Explosion-pool key of the impact effect.</summary>
    public string tipeledakanmusuh = "";
    public Vector3 startPosition;
    public float maxDistance = 300f;
    bool hitOnce;
    int hitFrame = -1;

    public float Damage => damage;
    public string Mode => tipeserangan;
    public bool HasImpact => bulletExplosionPrefab.Exists();
    /// <summary>Hits dealt to the player in this object's life (tests and the overlay).</summary>
    public int Hits { get; private set; }

    /// <summary>Template set-up: mode, damage and the impact effect (key and marker template, or none).</summary>
    public void Setup(string mode, float dmg, string impactKey, GameObject? impactTemplate)
    {
        tipeserangan = mode;
        damage = dmg;
        tipeledakanmusuh = impactKey;
        bulletExplosionPrefab = impactTemplate;
    }

    protected override void OnEnable()
    {
        startPosition = Transform.Position;
        // A hit box switched on again (or a shot reused from the pool) can hit again.
        hitOnce = false;
    }

    protected override void Start() => FindPlayer();

    PlayerController? FindPlayer()
    {
        if (player.Exists()) return player;
        var go = FindWithTag("Player");
        player = !go.Exists() ? null : go.GetComponent<PlayerController>();
        return player;
    }

    protected override void Update()
    {
        // The melee guard only keeps one entry from counting twice in the same step: clear it a frame later.
        if (hitOnce && World.Time.FrameCount > hitFrame) hitOnce = false;
        if (tipeserangan != "range") return;
        if (Vector3.DistanceSquared(Transform.Position, startPosition) > maxDistance * maxDistance)
            ActivateExplosion(tipeledakanmusuh, Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (tipeserangan != "range" || !GameObject.ActiveSelf) return;
        var other = collision.GameObject;
        if (other.CompareTag("Player"))
        {
            var pc = other.GetComponent<PlayerController>();
        if (!pc.Exists()) pc = FindPlayer();
            if (pc.Exists())
            {
                pc.TakeDamage(damage);
                Hits++;
            }
        }
        ActivateExplosion(tipeledakanmusuh, Transform.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (tipeserangan != "mele" || hitOnce) return;
        var go = other.GameObject;
        if (!go.CompareTag("Player")) return;
        var pc = go.GetComponent<PlayerController>();
        if (!pc.Exists()) return;
        hitOnce = true;
        hitFrame = World.Time.FrameCount;
        pc.Shock(ShoveDirection(go.Transform.Position), 2f);
        pc.TakeDamage(damage);
        Hits++;
        // The pool takes the effect back by itself after its 2 s; handing it back here too would queue it twice.
        if (bulletExplosionPrefab.Exists() && ExplosionPool.Instance.Exists()) ExplosionPool.Instance.GetExplosion(tipeledakanmusuh, go.Transform.Position);
    }

    /// <summary>
    /// Which way a melee hit shoves the player: away from the attacker along the floor. Measured from the
    /// hit box's owner (the enemy it sits on), not the box itself: a lunging bite carries the box past the
    /// player, and from the box the shove would pull the player into the jaws. Straight over the owner, the
    /// shove goes along the owner's facing.
    /// </summary>
    Vector3 ShoveDirection(Vector3 playerPosition)
    {
        var owner = Transform.Root;
        var d = playerPosition - owner.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) return Vector3.Normalize(d);
        var f = owner.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>
    /// Ends the shot: the impact effect (when it has one) at <paramref name="position"/>, and the shot back
    /// to the bullet pool. A shot without an impact effect still goes back, so it cannot bounce around the
    /// room or stay out of the pool for ever.
    /// </summary>
    public void ActivateExplosion(string explosionType, Vector3 position)
    {
        if (!GameObject.ActiveSelf) return; // already ended in this step
        if (bulletExplosionPrefab.Exists() && ExplosionPool.Instance.Exists()) ExplosionPool.Instance.GetExplosion(explosionType, position);
        var pool = BulletPool.Instance;
        if (pool.Exists() && pool.Made(GameObject)) pool.ReturnBullet(GameObject);
        else GameObject.SetActive(false); // not a pooled shot: park it rather than leave it flying or destroy it
    }
}
