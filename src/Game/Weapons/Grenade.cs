using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Weapons;

/// <summary>
/// The thrown grenade. It bounces off walls with the speed it hit them at, arms on its first touch of
/// the floor, an enemy or a boss, and one second later shakes the camera (when there is one), leaves its
/// explosion (the object tagged "Grenade" that enemies take damage from) and is removed. A grenade that
/// never touches the floor or an enemy never explodes.
/// </summary>
public sealed class Grenade : Behaviour
{
    public const float FuseSeconds = 1f;

    [CloneField] GameObject? explosion;
    bool hasExploded;

    public bool HasExploded => hasExploded;
    /// <summary>The explosion clone, once made.</summary>
    public GameObject? Explosion { get; private set; }

    public void SetExplosion(GameObject? template) => explosion = template;

    /// <summary>
    /// The launch velocity that carries a body from <paramref name="from"/> to <paramref name="to"/> in
    /// <paramref name="seconds"/> under <paramref name="gravity"/> (the throw's arc).
    /// </summary>
    public static Vector3 ArcVelocity(Vector3 from, Vector3 to, float seconds, Vector3 gravity)
    {
        if (!(seconds > 1e-4f)) seconds = 1e-4f;
        return (to - from) / seconds - 0.5f * gravity * seconds;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (hasExploded) return;
        var other = collision.GameObject;
        if (other.CompareTag("floor") || other.CompareTag("Enemy") || other.CompareTag("MiniBoss"))
        {
            hasExploded = true;
            StartCoroutine(ExplodeAfterDelay());
        }
        else if (other.CompareTag("Bullet") || other.CompareTag("Player")) { }
        else if (GameObject.GetComponent<Rigidbody>() is { } rb && collision.ContactCount > 0)
        {
            // The speed it hit the wall at, mirrored on the wall (the solver has already slowed it).
            var n = collision.GetContact(0).Normal;
            var v = collision.PreImpactVelocity;
            rb.Velocity = v - 2f * Vector3.Dot(v, n) * n;
        }
    }

    IEnumerator ExplodeAfterDelay()
    {
        yield return Wait.Seconds(FuseSeconds);
        // No camera shake in the scene is no reason to keep the grenade from going off.
        var shake = ScreenShake.Of(World);
        if (shake.Exists()) shake.Shake(0.5f, 0.1f);
        if (explosion.Exists())
        {
            var fx = World.Instantiate(explosion, Transform.Position, Quaternion.Identity);
            Explosion = fx;
            var ps = fx.GetComponentInChildren<ParticleSystem>();
            Destroy(fx, ps.Exists() ? ps.Duration + ps.StartLifetimeMax : 1f);
        }
        Destroy(GameObject);
    }
}

/// <summary>
/// The simple grenade: on its first contact it leaves its effect, pushes every body within
/// <see cref="explosionRadius"/> away with <see cref="explosionForce"/>, shakes the camera and is removed.
/// </summary>
public sealed class granattest : Behaviour
{
    public float explosionRadius = 3f;
    public float explosionForce = 500f;
    public GameObject? explosionEffectPrefab;
    bool done;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (done) return;
        done = true;
        var at = Transform.Position;
        if (explosionEffectPrefab.Exists()) World.Instantiate(explosionEffectPrefab, at, Quaternion.Identity);
        GrenadeBlast.Push(at, explosionRadius, explosionForce, GameObject);
        var shake = ScreenShake.Of(World);
        if (shake.Exists()) shake.Shake(0.5f, 2f);
        Destroy(GameObject);
    }
}

/// <summary>
/// The grenade's explosion: a trigger sphere tagged "Grenade" (enemies inside take the blast damage) that
/// pushes the bodies around it away once when it appears.
/// </summary>
public sealed class GrenadeBlast : Behaviour
{
    public float radius = 3f;
    public float force = 500f;

    protected override void OnEnable() => Push(Transform.Position, radius, force, GameObject);

    [ThreadStatic] static Collider[]? hits;

    /// <summary>An explosion force on every body (not <paramref name="self"/>) with a collider within the radius.</summary>
    public static void Push(Vector3 center, float radius, float force, GameObject self)
    {
        var buffer = hits ??= new Collider[64];
        int n = Physics.OverlapSphere(center, radius, buffer);
        for (int i = 0; i < n; i++)
        {
            var rb = buffer[i].AttachedRigidbody;
            if (!rb.Exists() || rb.GameObject == self || rb.IsKinematic) continue;
            // Several colliders of one body: push it once.
            bool seen = false;
            for (int j = 0; j < i && !seen; j++) seen = buffer[j].AttachedRigidbody == rb;
            if (!seen) rb.AddExplosionForce(force, center, radius);
        }
        // The buffer is shared by every world on the thread: it keeps no collider past the push.
        Array.Clear(buffer, 0, n);
    }
}
