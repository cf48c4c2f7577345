using System.Numerics;

namespace Breachline.Engine;

public enum FigureShape
{
    /// <summary>A bar from the bone's start to its end, <see cref="FigureBone.Width"/> thick, with round ends.</summary>
    Limb,
    /// <summary>A disc as wide as the bone is long, centred on the bone (a head, a hand).</summary>
    Disc,
    /// <summary>A plain rectangle along the bone (a torso, a board).</summary>
    Block,
    /// <summary>Not drawn: a joint that only carries others.</summary>
    None,
}

/// <summary>
/// A bone of a 2D figure: it starts at <see cref="Offset"/> in its parent's frame (the parent's start is the
/// origin, its length runs along +x) and points <see cref="Angle"/> degrees counter-clockwise from the
/// parent's direction. A root bone (parent −1) starts at <see cref="Offset"/> from the rect's pivot, in
/// canvas units, and its angle is from +x.
/// </summary>
public sealed class FigureBone
{
    public FigureBone(string name, int parent) { Name = name; Parent = parent; }
    public string Name { get; }
    public int Parent { get; }
    public Vector2 Offset { get; init; }
    public float Angle { get; init; }
    public float Length { get; init; } = 50f;
    public float Width { get; init; } = 16f;
    public Color Color { get; init; } = Color.White;
    public FigureShape Shape { get; init; } = FigureShape.Limb;
}

/// <summary>
/// A named animation of a figure: per bone, turns (degrees added to the rest angle) and moves (canvas units
/// added to the rest offset) keyed in seconds over <see cref="Duration"/>. Between keys a value moves by the
/// timeline's ease (in-out sine unless told); a bone without a timeline stays at rest.
/// </summary>
public sealed class FigureAnimation
{
    internal readonly List<(int bone, bool move, Ease ease, List<(float time, Vector2 value)> keys)> timelines = new();
    readonly FigureSkeleton skeleton;

    internal FigureAnimation(FigureSkeleton skeleton, string name, float duration)
    {
        this.skeleton = skeleton;
        Name = name;
        Duration = MathF.Max(1e-3f, duration);
    }

    public string Name { get; }
    public float Duration { get; }

    public FigureAnimation Turn(string bone, params (float time, float degrees)[] keys) => Turn(bone, Ease.InOutSine, keys);

    public FigureAnimation Turn(string bone, Ease ease, params (float time, float degrees)[] keys)
    {
        var list = new List<(float, Vector2)>();
        foreach (var (t, d) in keys) list.Add((t, new Vector2(d, 0f)));
        return Add(bone, false, ease, list);
    }

    public FigureAnimation Move(string bone, params (float time, Vector2 offset)[] keys) => Move(bone, Ease.InOutSine, keys);

    public FigureAnimation Move(string bone, Ease ease, params (float time, Vector2 offset)[] keys) =>
        Add(bone, true, ease, new List<(float, Vector2)>(keys));

    FigureAnimation Add(string bone, bool move, Ease ease, List<(float time, Vector2 value)> keys)
    {
        int b = skeleton.IndexOf(bone);
        if (b < 0) throw new ArgumentException($"Figure \"{skeleton.Name}\" has no bone \"{bone}\".");
        keys.Sort((x, y) => x.time.CompareTo(y.time));
        timelines.Add((b, move, ease, keys));
        return this;
    }

    /// <summary>Writes this animation at <paramref name="time"/> seconds into the per-bone turn and move buffers (bones it keys only).</summary>
    internal void Sample(float time, float[] turns, Vector2[] moves, bool[] keyed)
    {
        for (int i = 0; i < timelines.Count; i++)
        {
            var (bone, move, ease, keys) = timelines[i];
            var v = SampleKeys(keys, ease, time);
            if (move) moves[bone] = v;
            else turns[bone] = v.X;
            keyed[bone] = true;
        }
    }

    static Vector2 SampleKeys(List<(float time, Vector2 value)> keys, Ease ease, float t)
    {
        if (keys.Count == 0) return Vector2.Zero;
        if (t <= keys[0].time) return keys[0].value;
        int k = 0;
        while (k < keys.Count - 1 && keys[k + 1].time <= t) k++;
        if (k == keys.Count - 1) return keys[k].value;
        var a = keys[k];
        var b = keys[k + 1];
        float u = (t - a.time) / MathF.Max(1e-5f, b.time - a.time);
        return Vector2.Lerp(a.value, b.value, Easing.Evaluate(ease, u));
    }
}

/// <summary>A figure's shared data: bones in drawing order (a parent before its children) and named animations.</summary>
public sealed class FigureSkeleton
{
    readonly List<FigureBone> bones = new();
    readonly Dictionary<string, FigureAnimation> animations = new(StringComparer.Ordinal);

    public FigureSkeleton(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<FigureBone> Bones => bones;
    public IEnumerable<FigureAnimation> Animations => animations.Values;

    public FigureSkeleton Bone(string name, string? parent, Vector2 offset, float angle, float length, float width, Color color,
        FigureShape shape = FigureShape.Limb)
    {
        int p = parent is null ? -1 : IndexOf(parent);
        if (parent is not null && p < 0) throw new ArgumentException($"Figure \"{Name}\": parent bone \"{parent}\" must come first.");
        bones.Add(new FigureBone(name, p) { Offset = offset, Angle = angle, Length = length, Width = width, Color = color, Shape = shape });
        return this;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < bones.Count; i++) if (bones[i].Name == name) return i;
        return -1;
    }

    public FigureAnimation AddAnimation(string name, float duration)
    {
        var a = new FigureAnimation(this, name, duration);
        animations[name] = a;
        return a;
    }

    public FigureAnimation? FindAnimation(string name) => name is not null && animations.TryGetValue(name, out var a) ? a : null;
}

/// <summary>
/// One animation playing (or queued) on a track of a figure. Its own <see cref="TimeScale"/> multiplies the
/// figure's; <see cref="TrackTime"/> counts its seconds from its start. A queued entry starts once the
/// entry before it has played <see cref="Delay"/> seconds of its own track time, and then cross-fades from
/// it over <see cref="MixDuration"/>. Entries are pooled: set one up right after setting or queueing it, and
/// do not keep it once it has left its track (replaced and faded out, or its queue dropped).
/// </summary>
public sealed class FigureTrackEntry
{
    internal FigureTrackEntry() { }

    /// <summary>Made ready for a new play (entries are pooled by their state).</summary>
    internal void Reset(FigureAnimation animation, bool loop, float mix)
    {
        Animation = animation;
        Loop = loop;
        MixDuration = mix;
        TimeScale = 1f;
        Delay = 0f;
        TrackTime = 0f;
        MixTime = 0f;
        MixingFrom = null;
        Next = null;
    }

    public FigureAnimation Animation { get; private set; } = null!;
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds of the previous entry's track time after which this one starts (queued entries).</summary>
    public float Delay { get; set; }
    /// <summary>Seconds over which it fades in from the entry before it.</summary>
    public float MixDuration { get; set; }
    public float TrackTime { get; internal set; }
    public float MixTime { get; internal set; }
    /// <summary>The entry it is fading in from, while the cross-fade lasts.</summary>
    public FigureTrackEntry? MixingFrom { get; internal set; }
    /// <summary>The entry queued after this one.</summary>
    public FigureTrackEntry? Next { get; internal set; }
    /// <summary>Seconds into the animation: wrapped when looping, else held at its end.</summary>
    public float AnimationTime => Loop ? TrackTime % Animation.Duration : MathF.Min(TrackTime, Animation.Duration);
    /// <summary>Played through once (or, looping, at least one whole loop).</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;
}

/// <summary>
/// The tracks of a figure: each plays one entry at a time, with entries queued after it. Track 0 poses
/// every bone (rest where its animation has no key); a higher track poses only the bones its animation
/// keys, over the tracks below.
/// </summary>
public sealed class FigureAnimationState
{
    readonly SkeletonFigure figure;
    readonly List<FigureTrackEntry?> tracks = new();
    readonly Stack<FigureTrackEntry> free = new();
    HashSet<string>? warned;

    FigureTrackEntry Obtain(FigureAnimation anim, bool loop, float mix)
    {
        var e = free.Count > 0 ? free.Pop() : new FigureTrackEntry();
        e.Reset(anim, loop, mix);
        return e;
    }

    /// <summary>Back to the pool, with the entries queued after it and the one it was fading from.</summary>
    void Release(FigureTrackEntry? e)
    {
        while (e is not null)
        {
            var next = e.Next;
            if (e.MixingFrom is { } from) Release(from);
            e.Next = null;
            e.MixingFrom = null;
            free.Push(e);
            e = next;
        }
    }

    internal FigureAnimationState(SkeletonFigure figure) => this.figure = figure;

    /// <summary>Cross-fade of a new entry from the one before it, in seconds, unless the entry says otherwise.</summary>
    public float DefaultMix { get; set; } = 0.2f;
    public int TrackCount => tracks.Count;

    public FigureTrackEntry? GetCurrent(int track) => (uint)track < (uint)tracks.Count ? tracks[track] : null;

    /// <summary>Plays the named animation on the track now, dropping what was queued there; cross-fades from what played.</summary>
    public FigureTrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var anim = Find(name);
        if (anim is null || track < 0) return null;
        while (tracks.Count <= track) tracks.Add(null);
        var old = tracks[track];
        var entry = Obtain(anim, loop, old is null ? 0f : DefaultMix);
        if (old is not null)
        {
            Release(old.Next);
            old.Next = null;
            Release(old.MixingFrom);
            old.MixingFrom = null;
            if (entry.MixDuration > 0f) entry.MixingFrom = old;
            else Release(old);
        }
        tracks[track] = entry;
        figure.Pose();
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last entry of the track, to start once that entry has played
    /// <paramref name="delay"/> seconds; on an empty track it plays now.
    /// </summary>
    public FigureTrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        if (anim is null || track < 0) return null;
        var last = GetCurrent(track);
        if (last is null)
        {
            var first = SetAnimation(track, name, loop);
            return first;
        }
        while (last.Next is not null) last = last.Next;
        var entry = Obtain(anim, loop, DefaultMix);
        entry.Delay = MathF.Max(0f, delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties every track; the figure returns to its rest pose.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) Release(tracks[i]);
        tracks.Clear();
        figure.Pose();
    }

    FigureAnimation? Find(string name)
    {
        var anim = figure.Skeleton?.FindAnimation(name);
        if (anim is not null) return anim;
        warned ??= new HashSet<string>();
        if (warned.Add(name ?? ""))
            figure.World.Log.Warning($"Figure on \"{figure.Name}\" has no animation \"{name}\".");
        return null;
    }

    internal void Update(float dt)
    {
        for (int t = 0; t < tracks.Count; t++)
        {
            var e = tracks[t];
            if (e is null) continue;
            float step = dt * e.TimeScale;
            e.TrackTime += step;
            if (e.MixingFrom is { } from)
            {
                from.TrackTime += dt * from.TimeScale;
                e.MixTime += dt;
                if (e.MixTime >= e.MixDuration)
                {
                    e.MixingFrom = null;
                    Release(from);
                }
            }
            var next = e.Next;
            // a hair early: sixty frames of 1/60 s must count as one second
            if (next is not null && e.TrackTime >= next.Delay - 1e-4f)
            {
                e.Next = null;
                Release(e.MixingFrom);
                e.MixingFrom = null;
                if (next.MixDuration > 0f) next.MixingFrom = e;
                else Release(e);
                tracks[t] = next;
            }
        }
    }

    /// <summary>Poses the bones: each track's entry (blended from the one it fades in from) over the tracks below.</summary>
    internal void Apply(FigurePose pose)
    {
        var turns = pose.Turns;
        var moves = pose.Moves;
        Array.Clear(turns);
        Array.Clear(moves);
        for (int t = 0; t < tracks.Count; t++)
        {
            var e = tracks[t];
            if (e is null) continue;
            pose.Sample(e, pose.NewTurns, pose.NewMoves, pose.NewKeyed);
            var from = e.MixDuration > 0f ? e.MixingFrom : null;
            if (from is not null) pose.Sample(from, pose.FromTurns, pose.FromMoves, pose.FromKeyed);
            float alpha = from is null ? 1f : MathUtil.Clamp01(e.MixTime / e.MixDuration);
            for (int b = 0; b < turns.Length; b++)
            {
                bool newKeyed = pose.NewKeyed[b];
                bool fromKeyed = from is not null && pose.FromKeyed[b];
                // Track 0 poses every bone (rest where unkeyed); a higher track only what it or its old entry keys.
                if (t > 0 && !newKeyed && !fromKeyed) continue;
                float newTurn = newKeyed ? pose.NewTurns[b] : t == 0 ? 0f : turns[b];
                var newMove = newKeyed ? pose.NewMoves[b] : t == 0 ? Vector2.Zero : moves[b];
                if (from is null)
                {
                    turns[b] = newTurn;
                    moves[b] = newMove;
                    continue;
                }
                float fromTurn = fromKeyed ? pose.FromTurns[b] : t == 0 ? 0f : turns[b];
                var fromMove = fromKeyed ? pose.FromMoves[b] : t == 0 ? Vector2.Zero : moves[b];
                turns[b] = MathUtil.LerpUnclamped(fromTurn, newTurn, alpha);
                moves[b] = Vector2.Lerp(fromMove, newMove, alpha);
            }
        }
    }
}

/// <summary>Per-bone buffers for posing a figure (made once per skeleton size).</summary>
internal sealed class FigurePose
{
    public readonly float[] Turns, NewTurns, FromTurns;
    public readonly Vector2[] Moves, NewMoves, FromMoves;
    public readonly bool[] NewKeyed, FromKeyed;

    public FigurePose(int bones)
    {
        Turns = new float[bones]; NewTurns = new float[bones]; FromTurns = new float[bones];
        Moves = new Vector2[bones]; NewMoves = new Vector2[bones]; FromMoves = new Vector2[bones];
        NewKeyed = new bool[bones]; FromKeyed = new bool[bones];
    }

    public void Sample(FigureTrackEntry e, float[] turns, Vector2[] moves, bool[] keyed)
    {
        Array.Clear(turns);
        Array.Clear(moves);
        Array.Clear(keyed);
        e.Animation.Sample(e.AnimationTime, turns, moves, keyed);
    }
}

/// <summary>
/// A 2D skeletal figure on the UI (a menu character): bones of a <see cref="FigureSkeleton"/> posed by named
/// animations on tracks (<see cref="State"/>: set, queued with delays, cross-faded), on scaled game time
/// times <see cref="TimeScale"/> (or real time with <see cref="UnscaledTime"/>). The window backend draws
/// the bones as simple shapes (limbs, discs, blocks) in the figure's colours times the graphic's colour,
/// around the rect's pivot. Posed in the animation phase; nothing is allocated per frame.
/// </summary>
public sealed class SkeletonFigure : Graphic
{
    FigureSkeleton? skeleton;
    FigureAnimationState? state;
    FigurePose pose = new(0);
    Vector2[] starts = [];
    float[] angles = [];
    internal bool registered;

    /// <summary>The figure's own time scale (1: real speed).</summary>
    public float TimeScale = 1f;
    /// <summary>Count real time instead of scaled game time (a figure that moves while the game is paused).</summary>
    public bool UnscaledTime;

    public SkeletonFigure() => RaycastTarget = false;

    public FigureSkeleton? Skeleton
    {
        get => skeleton;
        set
        {
            skeleton = value;
            int n = value?.Bones.Count ?? 0;
            pose = new FigurePose(n);
            starts = new Vector2[n];
            angles = new float[n];
            state?.ClearTracks();
            Pose();
        }
    }

    public FigureAnimationState State => state ??= new FigureAnimationState(this);

    public int BoneCount => starts.Length;
    public FigureBone GetBone(int index) => skeleton!.Bones[index];

    /// <summary>Where bone <paramref name="index"/> starts, its direction in degrees (counter-clockwise from +x) and where it ends, in canvas units from the rect's pivot.</summary>
    public void GetBoneWorld(int index, out Vector2 start, out float angle, out Vector2 end)
    {
        start = starts[index];
        angle = angles[index];
        float r = angle * MathUtil.Deg2Rad;
        end = start + new Vector2(MathF.Cos(r), MathF.Sin(r)) * skeleton!.Bones[index].Length;
    }

    protected override void Awake()
    {
        base.Awake();
        if (skeleton is not null && starts.Length != skeleton.Bones.Count) Skeleton = skeleton;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var src = (SkeletonFigure)source;
        Skeleton = src.skeleton;
    }

    protected override void OnEnable() => World.GetSystem<FigureSystem>().Register(this);
    protected override void OnDisable() => World.FindSystem<FigureSystem>()?.Unregister(this);

    internal void Step(float dt)
    {
        if (skeleton is null) return;
        if (dt > 0f && state is not null) state.Update(dt * TimeScale);
        Pose();
    }

    /// <summary>Poses the bones from the tracks and lays them out from the root.</summary>
    internal void Pose()
    {
        if (skeleton is null) return;
        var bones = skeleton.Bones;
        if (starts.Length != bones.Count) return;
        if (state is not null) state.Apply(pose);
        else { Array.Clear(pose.Turns); Array.Clear(pose.Moves); }
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var offset = b.Offset + pose.Moves[i];
            float local = b.Angle + pose.Turns[i];
            if (b.Parent < 0)
            {
                starts[i] = offset;
                angles[i] = local;
                continue;
            }
            float pa = angles[b.Parent] * MathUtil.Deg2Rad;
            float c = MathF.Cos(pa), s = MathF.Sin(pa);
            starts[i] = starts[b.Parent] + new Vector2(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c);
            angles[i] = angles[b.Parent] + local;
        }
    }
}

/// <summary>Steps every enabled skeletal figure in the animation phase, after the animation controllers.</summary>
public sealed class FigureSystem : WorldSystem
{
    readonly List<SkeletonFigure> figures = new();
    bool removed;

    public override int Order => 10;

    internal void Register(SkeletonFigure f)
    {
        if (f.registered) return;
        f.registered = true;
        for (int i = 0; i < figures.Count; i++) if (ReferenceEquals(figures[i], f)) return;
        figures.Add(f);
    }

    internal void Unregister(SkeletonFigure f)
    {
        f.registered = false;
        removed = true;
    }

    protected internal override void Animate()
    {
        var time = World.Time;
        int n = figures.Count;
        for (int i = 0; i < n; i++)
        {
            var f = figures[i];
            if (!f.registered || !f.IsActiveAndEnabled) continue;
            try { f.Step(f.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime); }
            catch (Exception e) { World.Log.Exception(e, $"SkeletonFigure on {f.Name}"); }
        }
        if (!removed) return;
        removed = false;
        int w = 0;
        for (int r = 0; r < figures.Count; r++)
            if (figures[r].registered) figures[w++] = figures[r];
        figures.RemoveRange(w, figures.Count - w);
    }
}
