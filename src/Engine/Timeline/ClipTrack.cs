using Breachline.Engine.Animation;

namespace Breachline.Engine;

/// <summary>
/// Plays property clips on the bound object (moves, turns, scales, fades, recolours, shows and hides it and
/// its children: a cutscene's camera, figures, a UI panel). Each clip covers [start, start + duration]: its
/// normalised time runs from 0 to 1 over that range. The latest clip that has started is the one written;
/// past its end it holds its last values (and writes nothing more while nothing changes), before the first
/// clip nothing is written. Jumps in time (setting the time, skipping to the end) write the state at the
/// new time on the next evaluation.
/// </summary>
public sealed class ClipTrack(string name) : TimelineTrack(name)
{
    readonly List<(double start, double duration, PropertyClip clip)> clips = new();

    public ClipTrack AddClip(double start, double duration, PropertyClip clip)
    {
        if (clip is null) return this;
        clips.Add((start, Math.Max(0, duration), clip));
        clips.Sort((a, b) => a.start.CompareTo(b.start));
        return this;
    }

    public override double End
    {
        get
        {
            double e = 0;
            for (int i = 0; i < clips.Count; i++) e = Math.Max(e, clips[i].start + clips[i].duration);
            return e;
        }
    }

    internal override void Evaluate(PlayableDirector d, EngineObject? binding, double from, double to, bool playing)
    {
        var go = ObjectOf(binding);
        if (go is null) return;
        int current = -1;
        for (int i = 0; i < clips.Count; i++)
            if (to >= clips[i].start) current = i;
        if (current < 0) return;
        var (start, duration, clip) = clips[current];
        float u = duration <= 0 ? 1f : (float)Math.Clamp((to - start) / duration, 0, 1);
        d.Binder.Apply(clip, go, u, loop: false);
    }
}
