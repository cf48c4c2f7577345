namespace Breachline.Engine.Animation;

/// <summary>
/// Plays one clip (a state's data: length, loop, speed, pose clip, property clip and events) on an animated
/// object on its own, over its controller: while it plays, its pose and properties are written after the
/// controller's each frame, and its events are called like the controller's. Make one per object and clip,
/// once, and reuse it: playing, stopping and rewinding allocate nothing.
///
/// It runs on the animator's clock (scaled time × the animator's speed × the clip's speed) in the animation
/// phase. <see cref="Play"/> starts from the current time (from the start after a non-looping clip reached
/// its end); a non-looping clip writes its last frame, calls its events at 1 and stops by itself
/// (<see cref="IsDone"/>), and the controller has the object again. <see cref="Stop"/> ends it and rewinds;
/// <see cref="Rewind"/> goes back to the start, playing or not (events at 0 are called again). Switching the
/// animator off or deactivating its object stops it. Root motion is not played.
/// </summary>
public sealed class ClipPlayer
{
    float time;       // seconds into the clip, counting loops
    bool playing;
    bool fresh = true;
    /// <summary>On its animator's list of players.</summary>
    internal bool Listed;

    public ClipPlayer(Animator animator, AnimatorState clip)
    {
        Animator = animator;
        Clip = clip;
    }

    public Animator Animator { get; }
    public AnimatorState Clip { get; }
    /// <summary>Multiplies the clip's own speed.</summary>
    public float Speed { get; set; } = 1f;
    public bool IsPlaying => playing;
    /// <summary>Seconds of the clip played (counting loops).</summary>
    public float Time => time;
    /// <summary>Seconds of one play at speed 1.</summary>
    public float Duration => Clip.Length;
    public float NormalizedTime => time / MathF.Max(1e-4f, Clip.Length);
    /// <summary>A non-looping clip played to its end.</summary>
    public bool IsDone => !Clip.Loop && NormalizedTime >= 1f;

    public void Play()
    {
        if (!Animator.Exists()) return;
        if (IsDone) { time = 0f; fresh = true; }
        playing = true;
        Animator.AddPlayer(this);
    }

    /// <summary>Ends playback and rewinds to the start; the controller has the object again.</summary>
    public void Stop()
    {
        playing = false;
        time = 0f;
        fresh = true;
    }

    /// <summary>Back to the start, playing or not.</summary>
    public void Rewind()
    {
        time = 0f;
        fresh = true;
    }

    internal void Halt() => Stop();

    internal void Step(float dt)
    {
        var a = Animator;
        float length = MathF.Max(1e-4f, Clip.Length);
        float t0 = time / length;
        time += MathF.Max(0f, dt * Clip.Speed * Speed);
        float t1 = time / length;
        bool wasFresh = fresh;
        fresh = false;
        if (!Clip.Loop && t1 >= 1f)
        {
            t1 = 1f;
            time = Clip.Length;
        }
        if (!FireEvents(a, t0, t1, wasFresh)) return;
        if (!playing) return; // an event stopped it
        if (Clip.Properties is not null) a.Binder.Apply(Clip.Properties, a.GameObject, t1, Clip.Loop);
        if (Clip.Clip is not null) a.ApplyPose(Clip.Clip, t1, Clip.Loop);
        if (!Clip.Loop && t1 >= 1f) playing = false;
    }

    /// <summary>The events passed over (t0, t1] (also at t0 on a fresh start); false when an event switched the animator off.</summary>
    bool FireEvents(Animator a, float t0, float t1, bool wasFresh)
    {
        var events = Clip.Events;
        if (events.Count == 0) return true;
        int gen = a.Generation;
        int k0 = Clip.Loop ? (int)MathF.Floor(t0) : 0;
        int k1 = Clip.Loop ? Math.Min((int)MathF.Floor(t1), k0 + 3) : 0;
        for (int k = k0; k <= k1; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float tt = k + events[i].Time;
                if ((tt > t0 || (wasFresh && tt >= t0)) && tt <= t1)
                {
                    a.FireEvent(events[i]);
                    if (!a.Alive(gen)) return false;
                    if (!playing) return true;
                }
            }
        return true;
    }
}
