using System.Numerics;

namespace Breachline.Engine.Animation;

/// <summary>What a <see cref="PropertyCurve"/> drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local position (metres; on a UI object, canvas units from the parent's pivot).</summary>
    Position,
    /// <summary>The transform's local rotation, as Euler degrees (x pitch, y yaw, z roll; a UI object turns by z).</summary>
    Rotation,
    /// <summary>The transform's local scale.</summary>
    Scale,
    /// <summary>Shown (a value of 0.5 or more) or hidden: the object's own active flag. Never eased.</summary>
    Active,
    /// <summary>A UI graphic's colour, else the colour of every mesh renderer at and below the object.</summary>
    Color,
    /// <summary>A fade group's alpha, else a UI graphic's alpha, else the colour alpha of every mesh renderer at and below the object.</summary>
    Alpha,
    /// <summary>A UI rect's anchored position (canvas units).</summary>
    AnchoredPosition,
}

/// <summary>
/// Keys of one property of one object over a clip's normalised time (0 to 1). <see cref="Path"/> names the
/// object from the animated root: "" is the root itself, "Lid" a child, "Frame/Lid" a grandchild. Values
/// are four floats (a vector in x, y, z; a colour in r, g, b, a; a single number in x). Between two keys
/// the value moves by <see cref="Ease"/>; before the first key it is the first, after the last the last.
/// </summary>
public sealed class PropertyCurve
{
    readonly List<(float time, Vector4 value)> keys = new();

    public PropertyCurve(string path, AnimatedProperty property)
    {
        Path = path ?? "";
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Ease Ease { get; set; } = Ease.Linear;
    public int KeyCount => keys.Count;

    public PropertyCurve Key(float time, Vector4 value)
    {
        int at = keys.Count;
        while (at > 0 && keys[at - 1].time > time) at--;
        keys.Insert(at, (time, value));
        return this;
    }

    /// <summary>The value at normalised time <paramref name="t"/> (already wrapped or clamped by the caller).</summary>
    public Vector4 Sample(float t)
    {
        if (keys.Count == 0) return Vector4.Zero;
        if (t <= keys[0].time) return keys[0].value;
        int k = 0;
        while (k < keys.Count - 1 && keys[k + 1].time <= t) k++;
        var a = keys[k];
        if (k == keys.Count - 1) return a.value;
        var b = keys[k + 1];
        if (Property == AnimatedProperty.Active) return a.value;
        float u = (t - a.time) / MathF.Max(1e-5f, b.time - a.time);
        return Vector4.Lerp(a.value, b.value, Easing.Evaluate(Ease, u));
    }
}

/// <summary>
/// A clip of object properties: moves, turns, scales, fades, recolours, shows and hides the animated object
/// and its children (3D objects and UI elements alike) over normalised time. A state of an animation
/// controller plays one (<see cref="AnimatorState.Properties"/>), a clip player plays a state's on its own,
/// and a timeline's <see cref="ClipTrack"/> plays them over time ranges. Shared data: never changed by
/// playback.
/// </summary>
public sealed class PropertyClip
{
    public PropertyClip(string name) => Name = name;

    public string Name { get; }
    public List<PropertyCurve> Curves { get; } = new();

    public PropertyCurve Add(string path, AnimatedProperty property, Ease ease = Ease.Linear)
    {
        var c = new PropertyCurve(path, property) { Ease = ease };
        Curves.Add(c);
        return c;
    }

    public PropertyClip Move(string path, Ease ease, params (float time, Vector3 position)[] keys)
    {
        var c = Add(path, AnimatedProperty.Position, ease);
        foreach (var (t, v) in keys) c.Key(t, new Vector4(v, 0f));
        return this;
    }

    public PropertyClip Turn(string path, Ease ease, params (float time, Vector3 euler)[] keys)
    {
        var c = Add(path, AnimatedProperty.Rotation, ease);
        foreach (var (t, v) in keys) c.Key(t, new Vector4(v, 0f));
        return this;
    }

    public PropertyClip Scale(string path, Ease ease, params (float time, Vector3 scale)[] keys)
    {
        var c = Add(path, AnimatedProperty.Scale, ease);
        foreach (var (t, v) in keys) c.Key(t, new Vector4(v, 0f));
        return this;
    }

    public PropertyClip Fade(string path, Ease ease, params (float time, float alpha)[] keys)
    {
        var c = Add(path, AnimatedProperty.Alpha, ease);
        foreach (var (t, v) in keys) c.Key(t, new Vector4(v, 0f, 0f, 0f));
        return this;
    }

    public PropertyClip Tint(string path, Ease ease, params (float time, Color color)[] keys)
    {
        var c = Add(path, AnimatedProperty.Color, ease);
        foreach (var (t, v) in keys) c.Key(t, v.ToVector4());
        return this;
    }

    public PropertyClip Show(string path, params (float time, bool shown)[] keys)
    {
        var c = Add(path, AnimatedProperty.Active);
        foreach (var (t, v) in keys) c.Key(t, new Vector4(v ? 1f : 0f, 0f, 0f, 0f));
        return this;
    }

    public PropertyClip Anchor(string path, Ease ease, params (float time, Vector2 position)[] keys)
    {
        var c = Add(path, AnimatedProperty.AnchoredPosition, ease);
        foreach (var (t, v) in keys) c.Key(t, new Vector4(v, 0f, 0f));
        return this;
    }

    /// <summary>The curve of this object and property, or -1.</summary>
    internal int IndexOf(string path, AnimatedProperty property)
    {
        for (int i = 0; i < Curves.Count; i++)
            if (Curves[i].Property == property && Curves[i].Path == path) return i;
        return -1;
    }
}

/// <summary>
/// Resolves property clips onto objects and writes their values. One per player (an animator, a timeline
/// director): each (clip, root) pair is resolved once, on first use, to its targets (a missing child or
/// component warns once and that curve is skipped); afterwards writing allocates nothing. A value is
/// written only when it differs from what the target holds, so a clip held at its end leaves its objects
/// untouched (and a held door does not count as moved for the physics queries).
/// </summary>
public sealed class PropertyBinder
{
    sealed class Target
    {
        public Transform? Transform;
        public RectTransform? Rect;
        public Graphic? Graphic;
        public CanvasGroup? Group;
        public MeshRenderer[] Renderers = [];
        public bool Valid;
    }

    sealed class Binding
    {
        public Target[] Targets = [];
    }

    readonly Dictionary<(PropertyClip, GameObject), Binding> bindings = new();
    readonly Logger log;

    public PropertyBinder(Logger log) => this.log = log;

    /// <summary>Forgets the resolved targets (objects were added or removed under a root).</summary>
    public void Clear() => bindings.Clear();

    /// <summary>
    /// Writes <paramref name="clip"/> at normalised time <paramref name="t"/> (wrapped when looping, else
    /// clamped) onto <paramref name="root"/>. During a cross-fade, curves that <paramref name="from"/> (at
    /// <paramref name="fromT"/>) also has are blended from its value by <paramref name="blend"/> (0 = all
    /// from, 1 = all this clip). <paramref name="weight"/> below 1 mixes the result into the target's
    /// present value (a weaker layer).
    /// </summary>
    public void Apply(PropertyClip clip, GameObject root, float t, bool loop, float weight = 1f,
        PropertyClip? from = null, float fromT = 0f, bool fromLoop = false, float blend = 1f)
    {
        if (!root.Exists() || weight <= 0f) return;
        var b = Bind(clip, root);
        t = Wrap(t, loop);
        fromT = Wrap(fromT, fromLoop);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count && i < b.Targets.Length; i++)
        {
            var target = b.Targets[i];
            if (!target.Valid || !target.Transform!.GameObject.Exists()) continue;
            var curve = curves[i];
            var value = curve.Sample(t);
            if (from is not null && blend < 1f)
            {
                int j = from.IndexOf(curve.Path, curve.Property);
                if (j >= 0)
                {
                    var prev = from.Curves[j].Sample(fromT);
                    value = curve.Property == AnimatedProperty.Active ? (blend < 0.5f ? prev : value) : Vector4.Lerp(prev, value, MathUtil.Clamp01(blend));
                }
            }
            Write(target, curve.Property, value, weight);
        }
    }

    static float Wrap(float t, bool loop) => loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);

    Binding Bind(PropertyClip clip, GameObject root)
    {
        if (bindings.TryGetValue((clip, root), out var b)) return b;
        b = new Binding { Targets = new Target[clip.Curves.Count] };
        for (int i = 0; i < clip.Curves.Count; i++) b.Targets[i] = Resolve(clip, clip.Curves[i], root);
        bindings[(clip, root)] = b;
        return b;
    }

    Target Resolve(PropertyClip clip, PropertyCurve curve, GameObject root)
    {
        var target = new Target();
        var t = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
        if (t is null)
        {
            log.Warning($"Clip \"{clip.Name}\" on \"{root.Name}\": no object \"{curve.Path}\" to animate.");
            return target;
        }
        target.Transform = t;
        var go = t.GameObject;
        switch (curve.Property)
        {
            case AnimatedProperty.AnchoredPosition:
                target.Rect = go.GetComponent<RectTransform>();
                if (target.Rect is null)
                {
                    log.Warning($"Clip \"{clip.Name}\" on \"{root.Name}\": \"{go.Name}\" has no rect to move.");
                    return target;
                }
                break;
            case AnimatedProperty.Color:
            case AnimatedProperty.Alpha:
                if (curve.Property == AnimatedProperty.Alpha) target.Group = go.GetComponent<CanvasGroup>();
                if (target.Group is null) target.Graphic = go.GetComponent<Graphic>();
                if (target.Group is null && target.Graphic is null)
                {
                    var list = new List<MeshRenderer>();
                    go.GetComponentsInChildren(list, includeInactive: true);
                    target.Renderers = list.ToArray();
                    if (target.Renderers.Length == 0)
                    {
                        log.Warning($"Clip \"{clip.Name}\" on \"{root.Name}\": \"{go.Name}\" has nothing to colour or fade.");
                        return target;
                    }
                }
                break;
        }
        target.Valid = true;
        return target;
    }

    static void Write(Target target, AnimatedProperty property, Vector4 v, float weight)
    {
        var tr = target.Transform!;
        switch (property)
        {
            case AnimatedProperty.Position:
            {
                var p = new Vector3(v.X, v.Y, v.Z);
                if (weight < 1f) p = Vector3.Lerp(tr.LocalPosition, p, weight);
                if (tr.LocalPosition != p) tr.LocalPosition = p;
                break;
            }
            case AnimatedProperty.Rotation:
            {
                var q = MathUtil.FromEuler(new Vector3(v.X, v.Y, v.Z));
                if (weight < 1f) q = Quaternion.Slerp(tr.LocalRotation, q, weight);
                if (MathF.Abs(Quaternion.Dot(tr.LocalRotation, q)) < 0.9999999f) tr.LocalRotation = q;
                break;
            }
            case AnimatedProperty.Scale:
            {
                var s = new Vector3(v.X, v.Y, v.Z);
                if (weight < 1f) s = Vector3.Lerp(tr.LocalScale, s, weight);
                if (tr.LocalScale != s) tr.LocalScale = s;
                break;
            }
            case AnimatedProperty.Active:
            {
                if (weight < 0.5f) break;
                bool on = v.X >= 0.5f;
                if (tr.GameObject.ActiveSelf != on) tr.GameObject.SetActive(on);
                break;
            }
            case AnimatedProperty.AnchoredPosition:
            {
                var r = target.Rect!;
                var p = new Vector2(v.X, v.Y);
                if (weight < 1f) p = Vector2.Lerp(r.AnchoredPosition, p, weight);
                if (r.AnchoredPosition != p) r.AnchoredPosition = p;
                break;
            }
            case AnimatedProperty.Color:
            {
                var c = new Color(v.X, v.Y, v.Z, v.W);
                if (target.Graphic is not null)
                {
                    if (weight < 1f) c = Color.Lerp(target.Graphic.Color, c, weight);
                    if (target.Graphic.Color != c) target.Graphic.Color = c;
                    break;
                }
                for (int i = 0; i < target.Renderers.Length; i++)
                {
                    var r = target.Renderers[i];
                    if (!r.Exists()) continue;
                    var cc = weight < 1f ? Color.Lerp(r.EffectiveColor, c, weight) : c;
                    if (r.EffectiveColor != cc || r.ColorOverride is null) r.ColorOverride = cc;
                }
                break;
            }
            case AnimatedProperty.Alpha:
            {
                float a = v.X;
                if (target.Group is not null)
                {
                    if (weight < 1f) a = MathUtil.LerpUnclamped(target.Group.Alpha, a, weight);
                    if (target.Group.Alpha != a) target.Group.Alpha = a;
                    break;
                }
                if (target.Graphic is not null)
                {
                    if (weight < 1f) a = MathUtil.LerpUnclamped(target.Graphic.Alpha, a, weight);
                    if (target.Graphic.Alpha != a) target.Graphic.Alpha = a;
                    break;
                }
                for (int i = 0; i < target.Renderers.Length; i++)
                {
                    var r = target.Renderers[i];
                    if (!r.Exists()) continue;
                    var c = r.EffectiveColor;
                    float aa = weight < 1f ? MathUtil.LerpUnclamped(c.A, a, weight) : a;
                    if (c.A != aa) r.ColorOverride = c.WithAlpha(aa);
                }
                break;
            }
        }
    }
}
