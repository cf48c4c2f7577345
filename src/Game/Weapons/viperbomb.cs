using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// The thrown bomb skill: it lies and, 2.3 s after it was created, smokes (<see cref="asap"/>,
/// <see cref="splash"/>); after its fuse (<see cref="durasibom"/>) it plays "destroy", its explosion
/// particles and leaves its blast (the object tagged "Grenade" that hurts enemies, when a template for it
/// is set), and is removed when the explosion's animation has played to its end, or at once without an
/// animation controller. An explosion animation that never ends (a missing state, a looping clip) does
/// not keep the bomb for ever: it goes <see cref="MaxExplosionSeconds"/> after the fuse at the latest.
/// </summary>
public sealed class viperbomb : Behaviour
{
    public const float SmokeDelay = 2.3f;
    public const float MaxExplosionSeconds = 3f;

    public Animator? anim;
    public ParticleSystem? asap;
    public ParticleSystem? splash;
    public ParticleSystem? mbledos;
    public float durasibom = 5f;
    /// <summary>The blast left where the bomb explodes (tagged "Grenade"); none when unset.</summary>
    public GameObject? blastPrefab;

    Coroutine? fuse;

    public bool IsSmoking { get; private set; }
    public bool HasExploded { get; private set; }
    public GameObject? Blast { get; private set; }

    protected override void Start()
    {
        StartCoroutine(Smoke());
        fuse = StartCoroutine(Fuse());
    }

    /// <summary>Starts the fuse over (the running one is called off).</summary>
    public void PlayDestroySequence()
    {
        if (fuse is not null) StopCoroutine(fuse);
        fuse = StartCoroutine(Fuse());
    }

    IEnumerator Smoke()
    {
        yield return Wait.Seconds(SmokeDelay);
        IsSmoking = true;
        if (asap.Exists()) asap.Play();
        if (splash.Exists()) splash.Play();
    }

    IEnumerator Fuse()
    {
        yield return Wait.Seconds(durasibom);
        HasExploded = true;
        if (anim.Exists() && anim.HasParameter("destroy")) anim.SetTrigger("destroy");
        if (mbledos.Exists()) mbledos.Play();
        if (blastPrefab.Exists() && !Blast.Exists())
        {
            Blast = World.Instantiate(blastPrefab, Transform.Position, Quaternion.Identity);
            var ps = Blast.GetComponentInChildren<ParticleSystem>();
            World.Destroy(Blast, ps.Exists() ? ps.Duration + ps.StartLifetimeMax : 1f);
        }
        float waited = 0f;
        while (true)
        {
            if (!anim.Exists() || !anim.Exists()) break;
            if (anim.IsInState("destroy") && anim.GetNormalizedTime() >= 1f) break;
            if (waited >= MaxExplosionSeconds)
            {
                Log.Warning(GameObject.Name + ": the \"destroy\" animation did not end; the bomb is removed.");
                break;
            }
            waited += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        Destroy(GameObject);
    }
}
