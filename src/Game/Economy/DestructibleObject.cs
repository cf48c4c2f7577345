using System.Collections;
using Breachline.Engine;

namespace Breachline.Game.Economy;

/// <summary>
/// A wall that breaks after three bullet hits: its collider goes off, its effect and sound play, and
/// 0.6 s later its "isDestroyed" animation brings it down; agents may then walk
/// through where it stood. Hits that still reach it afterwards (through a
/// collider other than <see cref="objectCollider"/>) play the breaking steps again.
/// </summary>
public class DestructibleObject : Behaviour
{
    public int health = 3;
    public Collider? objectCollider;
    public GameObject? destructionEffect;
    public AudioSource? wallDestroySFX;
    Animator? animator;

    public const float FallDelay = 0.6f;

    /// <summary>How many times the breaking steps ran (1 for a wall that broke once).</summary>
    public int Breaks { get; private set; }

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.Exists() || !collision.GameObject.CompareTag("Bullet")) return;
        health -= 1;
        if (health > 0) return;
        Breaks++;
        StartCoroutine(DestroyWall());
        if (objectCollider.Exists()) objectCollider.Enabled = false;
        // A fallen wall no longer blocks the walkable area.
        var obstacle = GetComponent<NavObstacle>();
        if (obstacle.Exists()) obstacle.Enabled = false;
        if (destructionEffect.Exists())
        {
            var fx = World.Instantiate(destructionEffect, Transform.Position, System.Numerics.Quaternion.Identity);
            var ps = fx.GetComponentInChildren<ParticleSystem>();
            float life = 2f;
            if (ps.Exists())
            {
                ps.Play();
                life = ps.Duration;
            }
            Destroy(fx, life);
        }
        if (wallDestroySFX.Exists()) wallDestroySFX.Play();
    }

    IEnumerator DestroyWall()
    {
        yield return Wait.Seconds(FallDelay);
        if (animator.Exists()) animator.SetBool("isDestroyed", true);
    }
}

/// <summary>The target wall: breaks like <see cref="DestructibleObject"/>.</summary>
public sealed class TembokTarget : DestructibleObject { }
