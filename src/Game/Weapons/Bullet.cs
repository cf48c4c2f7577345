using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// The player's bullet. It carries the damage and the weapon that fired it (the enemy hit reads both on
/// the same contact), goes back to the bullet pool past its range or on any contact but the player and
/// other bullets, and leaves its impact effect from the explosion pool.
/// </summary>
public sealed class Bullet : Behaviour
{
    public float damage = 10f;
    /// <summary>Explosion-pool key of the impact effect.</summary>
    public string tipeledakan = "";
    Vector3 startPosition;
    public float maxDistance = 20f;
    /// <summary>When set, an impact effect is shown; only its presence counts.</summary>
    [CloneField] GameObject? bulletExplosionPrefab;
    [NoClone] public PlayerGunStat? gun;

    public Vector3 StartPosition => startPosition;


    /// <summary>Sets the impact marker (content code: the effect template, or null for none).</summary>
    public void SetImpactTemplate(GameObject? template) => bulletExplosionPrefab = template;

    protected override void OnEnable()
    {
        if (!gun.Exists()) gun = PlayerGunStat.FindPlayerWeapon(World);
        startPosition = Transform.Position;
        if (gun.Exists())
        {
            damage = gun.baseDmg;
            maxDistance = gun.bulletMaxDistance;
        }
    }

    protected override void Start()
    {
        if (!gun.Exists())
        {
            gun = PlayerGunStat.FindPlayerWeapon(World);
            Log.Info(maxDistance);
        }
    }

    /// <summary>The weapon sets this right after the pool issued the bullet (the pool's enable step ran before).</summary>
    public void Launch(PlayerGunStat weapon)
    {
        gun = weapon;
        damage = weapon.baseDmg;
        maxDistance = weapon.bulletMaxDistance;
        startPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (Vector3.DistanceSquared(Transform.Position, startPosition) > maxDistance * maxDistance)
            Spend();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Player") || other.CompareTag("Bullet")) return;
        Spend();
    }

    void Spend()
    {
        if (!GameObject.ActiveSelf) return; // already handed back in this step
        var at = Transform.Position;
        var pool = BulletPool.Instance;
        if (pool.Exists()) pool.ReturnBullet(GameObject);
        else GameObject.SetActive(false); // no pool in this scene: park it rather than leave it flying
        if (bulletExplosionPrefab.Exists()) ActivateExplosion(tipeledakan, at);
    }

    public void ActivateExplosion(string explosionType, Vector3 position)
    {
        var explosions = ExplosionPool.Instance;
        if (explosions.Exists()) explosions.GetExplosion(explosionType, position);
    }
}

/// <summary>
/// The drone's bullet (tag "Drone_Bullet"). On any contact but the player and other bullets it goes: back
/// to the bullet pool when the pool made it, destroyed when it is a clone (the pool destroys a clone
/// handed to it) or when the scene has no pool. A bullet that hits nothing goes the same way after
/// <see cref="lifetime"/> seconds, counted from each showing.
/// </summary>
public sealed class BulletDrone : Behaviour
{
    public float damage = 5f;
    public string tipeledakan = "";
    [CloneField] GameObject? bulletExplosionPrefab;
    public float lifetime = 5f;
    float age;

    public void SetImpactTemplate(GameObject? template) => bulletExplosionPrefab = template;

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= lifetime) Spend();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Player") || other.CompareTag("Bullet")) return;
        var at = Transform.Position;
        Spend();
        if (bulletExplosionPrefab.Exists()) ActivateExplosion(tipeledakan, at);
    }

    void Spend()
    {
        if (!GameObject.ActiveSelf || IsDestroyed) return; // already gone in this step
        var pool = BulletPool.Instance;
        if (pool.Exists()) pool.ReturnBullet(GameObject);
        else Destroy(GameObject);
    }

    public void ActivateExplosion(string explosionType, Vector3 position)
    {
        var explosions = ExplosionPool.Instance;
        if (explosions.Exists()) explosions.GetExplosion(explosionType, position);
    }
}
