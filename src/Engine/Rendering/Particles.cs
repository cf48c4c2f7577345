using System.Numerics;

namespace Breachline.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    /// <summary>Its whole life in seconds (the start lifetime).</summary>
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>Seconds it has left; 0 or less ends it (written back with <see cref="ParticleSystem.SetParticles"/>).</summary>
    public float RemainingLifetime
    {
        readonly get => Lifetime - Age;
        set => Age = Lifetime - value;
    }
}

/// <summary>
/// How a particle system's particles meet colliders. Off by default. When on, each particle's move is
/// ray-tested every frame against the solid colliders on <see cref="CollidesWith"/> (triggers and the
/// emitter's own colliders never count); a particle that hits stops at the surface (held
/// <see cref="Radius"/> off it), keeps its speed along the surface and keeps <see cref="Bounce"/> of its
/// speed into it, reflected, and loses <see cref="LifetimeLoss"/> of its lifetime (1 ends it at the hit).
/// With <see cref="SendCollisionMessages"/>, OnParticleCollision goes to the emitter and the object hit.
/// </summary>
public struct ParticleCollision
{
    public ParticleCollision() { }

    public bool Enabled = false;
    /// <summary>Layer mask of the colliders particles hit (every layer by default).</summary>
    public int CollidesWith = Physics.AllLayers;
    /// <summary>0: the particle slides along the surface; 1: it bounces back at full speed.</summary>
    public float Bounce = 0f;
    /// <summary>Fraction of its lifetime a particle loses per hit; 1 kills it on the hit.</summary>
    public float LifetimeLoss = 0f;
    /// <summary>Metres a particle keeps from a surface (a round particle's radius).</summary>
    public float Radius = 0f;
    public bool SendCollisionMessages = true;
}

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits small particles from its object, simulated on the scaled clock by <see cref="ParticleSimulation"/>
/// in a fixed array of <see cref="MaxParticles"/> (no allocation while it runs; emission beyond capacity is
/// dropped).
///
/// States: playing (the emission clock runs and emits) or stopped. A cycle lasts <see cref="Duration"/>
/// seconds; a looping system starts the next cycle (bursts fire again), a non-looping one stops emitting
/// at the end and stops playing once its last particle died. <see cref="Stop(bool)"/> ends emission at
/// once; the particles already out live their lifetime unless it clears them. <see cref="Clear"/> removes
/// the particles and leaves the play state alone. <see cref="Play"/> on a stopped system starts a fresh
/// cycle; on a playing one it does nothing.
///
/// Particles leave along the object's up axis, spread within <see cref="ShapeAngle"/> degrees, at a
/// speed between the start speeds; they fall with <see cref="GravityModifier"/> × 9.81 m/s² and fade
/// out over the last part of their life. With <see cref="Collision"/> on they meet colliders and report
/// the hits; game code reads and writes the live particles with <see cref="GetParticles"/> and
/// <see cref="SetParticles"/> (a particle whose remaining lifetime is 0 or less is gone at once).
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistered
{
    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public float StartLifetimeMin = 1f;
    public float StartLifetimeMax = 1f;
    public float StartSpeedMin = 2f;
    public float StartSpeedMax = 2f;
    public float StartSize = 0.1f;
    public Color StartColor = Color.White;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;
    public ParticleBurst[] Bursts = [];
    public float GravityModifier;
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis (180 = every way).</summary>
    public float ShapeAngle = 25f;
    public int MaxParticles = 256;
    public uint Seed = 1;
    /// <summary>Collisions with colliders (off unless turned on).</summary>
    public ParticleCollision Collision = new();

    // frame times are floats: 60 steps of 1/60 s must count as one second
    const float Epsilon = 1e-4f;

    Particle[] particles = [];
    int count;
    bool playing;
    bool delivering;
    float cycleTime;
    float emitDebt;
    uint rng;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public bool IsPlaying => playing;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => playing || count > 0;
    public bool IsEmitting => playing && (Loop || cycleTime < Duration - Epsilon);
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;
    public ref readonly Particle GetParticle(int index) => ref particles[index];

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit); returns how many it copied.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(count, buffer.Length);
        particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with <paramref name="buffer"/> (as many as the system holds). Particles
    /// whose remaining lifetime is 0 or less end now: at once, or, when this is called from an
    /// OnParticleCollision of this system's own pass, at the end of that pass (so the pass's particle
    /// indices stay good for every receiver). Either way they are gone before the frame is drawn.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> buffer)
    {
        if (particles.Length == 0) Allocate();
        int n = Math.Min(buffer.Length, particles.Length);
        buffer[..n].CopyTo(particles);
        count = n;
        if (n > 0) Wake();
        if (!delivering) RemoveDead();
    }

    /// <summary>Removes the particles whose life is over.</summary>
    void RemoveDead()
    {
        for (int i = 0; i < count; i++)
        {
            if (particles[i].Age < particles[i].Lifetime) continue;
            particles[i] = particles[--count];
            i--;
        }
    }

    protected override void Awake()
    {
        rng = Seed == 0 ? 1u : Seed;
        Allocate();
    }

    /// <summary>A clone (a pooled effect being made) gets its particle buffer now rather than on its first showing.</summary>
    protected internal override void OnCloned(Component source, CloneMap map) => Allocate();

    /// <summary>With <see cref="PlayOnAwake"/>, every activation (a pooled effect shown again) restarts it.</summary>
    protected override void OnEnable()
    {
        World.GetSystem<RenderList>().Particles.Add(this);
        World.GetSystem<ParticleSimulation>();
        if (PlayOnAwake) Restart();
    }

    protected override void OnDisable() => World.GetSystem<RenderList>().Particles.Remove(this);

    /// <summary>Back on the simulation and draw list (a finished system leaves it until it plays or emits again).</summary>
    void Wake()
    {
        if (registryIndex < 0 && IsActiveAndEnabled && !GameObject.IsTemplate) World.GetSystem<RenderList>().Particles.Add(this);
    }

    void Allocate()
    {
        int cap = Math.Max(1, MaxParticles);
        if (particles.Length != cap)
        {
            particles = new Particle[cap];
            count = 0;
        }
    }

    public void Play()
    {
        if (playing) return;
        Wake();
        Allocate();
        playing = true;
        cycleTime = 0f;
        emitDebt = 0f;
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitDebt = 0f;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Clears and plays from the start of a cycle.</summary>
    public void Restart()
    {
        Stop(true);
        Play();
    }

    /// <summary>Stops this system and every particle system below it in the hierarchy.</summary>
    public void StopWithChildren(bool clear)
    {
        Stop(clear);
        StopChildren(Transform, clear);
    }

    static void StopChildren(Transform t, bool clear)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.GameObject.GetComponent<ParticleSystem>()?.Stop(clear);
            StopChildren(child, clear);
        }
    }

    /// <summary>The longest a cycle keeps particles alive: duration plus the longest start lifetime (for the destroy delay of a one-shot effect).</summary>
    public float TotalLifetime => Duration + MathF.Max(StartLifetimeMin, StartLifetimeMax);

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n > 0) Wake();
        if (particles.Length == 0) Allocate();
        var sim = simulation ??= World.GetSystem<ParticleSimulation>();
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            if (sim.LiveParticles >= sim.MaxParticles) break;   // the world's budget is spent: this spark is left out
            sim.LiveParticles++;
            Spawn();
        }
    }

    [NoClone] ParticleSimulation? simulation;

    /// <summary>Advances the system by <paramref name="dt"/> seconds of the scaled clock.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        var physics = Collision.Enabled && count > 0 ? World.FindSystem<PhysicsSystem>() : null;
        if (physics is not null) Collide(physics, g, dt);
        else
        {
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) continue;
                p.Velocity += g;
                p.Position += p.Velocity * dt;
            }
        }
        RemoveDead();

        if (!playing) return;
        float before = cycleTime;
        float after = before + dt;
        if (!Loop && after >= Duration - Epsilon)
        {
            EmitOver(Math.Max(0f, Duration - before));
            FireBursts(before, Duration);
            cycleTime = Duration;
            if (count == 0) playing = false;
            return;
        }
        EmitOver(dt);
        if (Loop && Duration > 0f && after >= Duration - Epsilon)
        {
            FireBursts(before, Duration);
            while (after >= Duration - Epsilon) after -= Duration;
            if (after < 0f) after = 0f;
            FireBursts(-1f, after);
        }
        else FireBursts(before, after);
        cycleTime = after;
    }

    /// <summary>
    /// Moves the particles with their collisions: each live particle's move is ray-tested; one that hits
    /// stops at the surface with its speed into it reflected by the bounce and loses lifetime. Then the
    /// emitter and the objects hit hear of it. Dead particles stay in place (with no life left) until the
    /// pass is over, so the events' particle indices match <see cref="GetParticles"/> in the receivers.
    /// </summary>
    void Collide(PhysicsSystem physics, Vector3 g, float dt)
    {
        var settings = Collision;
        var go = GameObject;
        physics.BeginParticlePass(go);
        int hits = 0;
        float bounce = MathUtil.Clamp01(settings.Bounce);
        float loss = MathF.Max(0f, settings.LifetimeLoss);
        float radius = MathF.Max(0f, settings.Radius);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g;
            if (!physics.ParticleRay(go, p.Position, p.Velocity, dt, settings.CollidesWith, radius, i, out var hit))
            {
                p.Position += p.Velocity * dt;
                continue;
            }
            hits++;
            var n = hit.Normal;
            float into = Vector3.Dot(p.Velocity, n);
            if (into < 0f) p.Velocity -= n * (into * (1f + bounce));
            p.Position = hit.Point + n * MathF.Max(radius, 1e-3f);
            if (loss >= 1f) p.Age = p.Lifetime;
            else if (loss > 0f) p.Age += loss * p.Lifetime;
        }
        if (hits == 0 || !settings.SendCollisionMessages) return;
        delivering = true;
        try { physics.DeliverParticlePass(go); }
        finally { delivering = false; }
    }

    void EmitOver(float dt)
    {
        if (EmissionRate <= 0f) return;
        emitDebt += EmissionRate * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
    }

    /// <summary>Fires the bursts whose time lies in (from, to] (a hair early, so float frame sums hit them once).</summary>
    void FireBursts(float from, float to)
    {
        var bursts = Bursts;
        if (bursts is null) return;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time - Epsilon > from && bursts[i].Time - Epsilon <= to) Emit(bursts[i].Count);
    }

    void Spawn()
    {
        ref var p = ref particles[count++];
        p.Position = Transform.Position;
        p.Velocity = RandomDirection() * Range(StartSpeedMin, StartSpeedMax);
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.001f, Range(StartLifetimeMin, StartLifetimeMax));
        p.Size = StartSize;
        p.Color = StartColor;
    }

    Vector3 RandomDirection()
    {
        float maxAngle = Math.Clamp(ShapeAngle, 0f, 180f) * MathUtil.Deg2Rad;
        float cosMin = MathF.Cos(maxAngle);
        float z = 1f - Next() * (1f - cosMin); // uniform over the spherical cap
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Next() * MathF.Tau;
        var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        return Vector3.Transform(local, Transform.Rotation);
    }

    float Range(float a, float b) => a + (b - a) * Next();

    float Next()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777215f;
    }
}

/// <summary>
/// Steps every enabled particle system once per frame, after the late hooks, on the scaled clock. The world
/// keeps at most <see cref="MaxParticles"/> particles alive: past that, new sparks are left out until some
/// die, so a storm of hits costs a bounded amount to simulate and draw (the look thins a little, nothing else).
/// </summary>
public sealed class ParticleSimulation : WorldSystem
{
    /// <summary>The most particles alive at once in this world, over all systems.</summary>
    public int MaxParticles = 4096;

    /// <summary>Particles alive now, over all systems (recounted each frame; raised as systems emit).</summary>
    public int LiveParticles { get; internal set; }

    protected internal override void AfterLateUpdate()
    {
        var list = World.GetSystem<RenderList>().Particles;
        float dt = World.Time.FrameDeltaTime;
        // Backwards, as finished systems leave the list (the last one takes their place): pooled effects
        // that are shown for a while after their sparks died cost nothing until they play again.
        int live = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var ps = list[i];
            try { ps.Simulate(dt); }
            catch (Exception e) { World.Log.Exception(e, "ParticleSystem"); }
            if (!ps.IsAlive) list.Remove(ps);
            else live += ps.ParticleCount;
        }
        LiveParticles = live;
    }
}
