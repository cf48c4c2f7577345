using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Stage;

/// <summary>One named sound-and-particle event of an <see cref="SfxVfxManager"/>.</summary>
public sealed class SoundEffectWithParticle
{
    public string eventName = "";
    public AudioClip? clip;
    /// <summary>Clone <see cref="particlePrefab"/> for each event rather than playing <see cref="particleSystem"/>.</summary>
    public bool useInstantiateMethod;
    public GameObject? particlePrefab;
    /// <summary>Where a clone goes (position and rotation); the manager's own position when not set.</summary>
    public Transform? spawnLocation;
    /// <summary>A particle effect already in the scene.</summary>
    public ParticleSystem? particleSystem;

    public SoundEffectWithParticle() { }

    public SoundEffectWithParticle(string eventName, AudioClip? clip, ParticleSystem? particleSystem)
    {
        this.eventName = eventName;
        this.clip = clip;
        this.particleSystem = particleSystem;
    }
}

/// <summary>
/// A small table of named sound-and-particle events. The level exits play their "unlocked" event through
/// it; on a character, an event no entry names gets the character's own handling ("dead": the death
/// effect and one death voice; "step_sfx": the footstep time stamp).
/// </summary>
public sealed class SfxVfxManager : Behaviour
{
    /// <summary>The object is a character: events that no entry names get the character handling.</summary>
    public bool isCharacter = true;
    public AudioSource? audioSourceSFX;
    public AudioSource? audioSourceVoice;
    public List<SoundEffectWithParticle> events = new();
    float lastFootstepTime;
    /// <summary>Seconds between footstep events.</summary>
    public float footstepCooldown = 0.1f;
    public ParticleSystem? deathParticle;
    public List<AudioClip?> deathSFXClips = new();
    bool isPlayingSound;

    /// <summary>A death voice has been played.</summary>
    public bool PlayedDeathVoice => isPlayingSound;
    public float LastFootstepTime => lastFootstepTime;

    protected override void Start() => isPlayingSound = false;

    public void HandleEvent(string eventName)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e is null || e.eventName != eventName) continue;
            if (e.clip is not null && audioSourceSFX.Exists()) audioSourceSFX.PlayOneShot(e.clip);
            if (e.useInstantiateMethod && e.particlePrefab.Exists()) SpawnClone(e);
            else if (!e.useInstantiateMethod && e.particleSystem.Exists() && !e.particleSystem.IsPlaying)
            {
                e.particleSystem.GameObject.SetActive(true);
                e.particleSystem.Play();
            }
            return;
        }
        if (!isCharacter) return;
        if (eventName == "dead")
        {
            if (deathParticle.Exists() && !deathParticle.IsPlaying) deathParticle.Play();
            if (deathSFXClips.Count > 0)
            {
                var clip = deathSFXClips[Random.Range(0, deathSFXClips.Count)];
                if (clip is not null && !isPlayingSound)
                {
                    isPlayingSound = true;
                    if (audioSourceVoice.Exists()) audioSourceVoice.PlayOneShot(clip);
                }
            }
        }
        else if (eventName == "step_sfx")
        {
            if (Time.Now - lastFootstepTime >= footstepCooldown) lastFootstepTime = Time.Now;
        }
    }

    void SpawnClone(SoundEffectWithParticle e)
    {
        bool placed = e.spawnLocation is not null && e.spawnLocation.GameObject.Exists();
        var at = placed ? e.spawnLocation!.Position : Transform.Position;
        var turn = placed ? e.spawnLocation!.Rotation : Quaternion.Identity;
        var clone = World.Instantiate(e.particlePrefab!, at, turn);
        var ps = clone.GetComponent<ParticleSystem>();
        if (!ps.Exists()) return; // kept as it is: nothing says when it would be done
        ps.Play();
        Destroy(clone, ps.Duration + ps.StartLifetimeMax);
    }

    /// <summary>The entries are data: a copy gets its own, pointing at the copies of the effects and places.</summary>
    protected override void OnCloned(Component source, CloneMap map)
    {
        var from = ((SfxVfxManager)source).events;
        events = new List<SoundEffectWithParticle>(from.Count);
        foreach (var e in from)
        {
            if (e is null) continue;
            events.Add(new SoundEffectWithParticle
            {
                eventName = e.eventName,
                clip = e.clip,
                useInstantiateMethod = e.useInstantiateMethod,
                particlePrefab = e.particlePrefab,
                spawnLocation = e.spawnLocation is null ? null : map.Remap(e.spawnLocation),
                particleSystem = !e.particleSystem.Exists() ? null : map.Remap(e.particleSystem),
            });
        }
    }
}
