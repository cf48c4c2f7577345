using System.Numerics;

namespace Breachline.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame, after the frame hooks, routines
/// and delayed calls (on scaled time times <see cref="speed"/>), every layer first takes at most one
/// transition whose conditions hold, then advances its state's clip and calls the events it passed, by
/// method name, on every component of the object. A clip left by a transition calls none of its later
/// events; a layer of weight 0 calls none. Root motion goes to components with an <c>OnAnimatorMove</c>
/// method, or moves the object when none has one. With a <see cref="Rig"/> on the object, the states'
/// pose clips are blended by layer weight and written to the joints. Switching the animator off or
/// deactivating its object resets it: default states, default parameter values, default layer weights.
/// </summary>
public sealed class Animator : Behaviour, ITimelineAnimationTarget
{
    struct LayerState
    {
        public int State;
        public float Time;       // normalised, counting loops
        public bool Fresh;       // just entered: events at time 0 are due
        public float Weight;
        public int PrevState;
        public float PrevTime;
        public float Fade;       // seconds into the blend from the previous state
        public float FadeLength; // 0: no blend
    }

    public AnimatorController? controller;
    /// <summary>Playback speed; 0 freezes clips, events and root motion.</summary>
    public float speed = 1f;
    /// <summary>Move the object by the states' root motion when no component takes it in <c>OnAnimatorMove</c>.</summary>
    public bool applyRootMotion = true;

    AnimatorController? built;
    float[] values = [];
    float[] dampVelocity = [];
    LayerState[] layers = [];
    ResolvedLayer[] resolved = [];
    HashSet<string>? warned, warnedEvents, warnedTypes;
    Rig? rig;
    Vector3[] pose = [], layerPose = [], fadePose = [];
    readonly List<Component> moveReceivers = new();
    readonly List<ClipPlayer> players = new();
    PropertyBinder? binder;
    int generation;
    internal bool registered;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebuild();
        }
    }

    /// <summary>Root motion of the last update, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    public int LayerCount => layers.Length;
    public int ParameterCount => controller?.Parameters.Count ?? 0;
    public AnimatorParameter GetParameter(int index) => controller!.Parameters[index];

    // ---------------------------------------------------------------- parameters

    public bool HasParameter(string name) => controller is not null && controller.IndexOfParameter(name) >= 0;

    int Param(string name)
    {
        EnsureBuilt();
        int i = controller?.IndexOfParameter(name) ?? -1;
        if (i < 0) WarnOnce(name, "parameter");
        return i;
    }

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0) return;
        values[i] = controller!.Parameters[i].Type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    /// <summary>Moves the float toward <paramref name="value"/> smoothly (reaching most of the way in about <paramref name="dampTime"/> seconds).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name);
        if (i < 0) return;
        if (dampTime <= 0f) { values[i] = value; dampVelocity[i] = 0f; return; }
        // Critically damped spring.
        float omega = 2f / dampTime, x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = values[i] - value;
        float temp = (dampVelocity[i] + omega * change) * deltaTime;
        dampVelocity[i] = (dampVelocity[i] - omega * temp) * exp;
        values[i] = value + (change + temp) * exp;
    }

    public float GetFloat(string name)
    {
        int i = Param(name);
        return i < 0 ? 0f : values[i];
    }

    public void SetInt(string name, int value)
    {
        int i = Param(name);
        if (i >= 0) values[i] = value;
    }

    public int GetInt(string name)
    {
        int i = Param(name);
        return i < 0 ? 0 : (int)values[i];
    }

    /// <summary>
    /// Sets a bool; on a trigger, true sets and false resets it. On a float or int parameter it does nothing
    /// but warn (once per animator and name): a number is set with <see cref="SetFloat(string, float)"/> or
    /// <see cref="SetInt"/>.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        int i = Param(name);
        if (i < 0) return;
        var type = controller!.Parameters[i].Type;
        if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) values[i] = value ? 1f : 0f;
        else
        {
            warnedTypes ??= new HashSet<string>();
            if (warnedTypes.Add(name))
                Log.Warning($"Animator on \"{Name}\": \"{name}\" is a{(type == AnimatorParameterType.Int ? "n int" : " float")} parameter; setting it as a bool or trigger is ignored.");
        }
    }

    public bool GetBool(string name)
    {
        int i = Param(name);
        return i >= 0 && values[i] != 0f;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetBool(name, true);
    public void ResetTrigger(string name) => SetBool(name, false);

    // ---------------------------------------------------------------- layers and states

    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBuilt();
        if ((uint)layer < (uint)layers.Length) layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    AnimatorState? Current(int layer)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)layers.Length) return null;
        return controller!.Layers[layer].States.Count == 0 ? null : controller.Layers[layer].States[layers[layer].State];
    }

    public string GetCurrentStateName(int layer = 0) => Current(layer)?.Name ?? "";
    public bool IsInState(string name, int layer = 0) => Current(layer)?.Name == name;
    /// <summary>Normalised time of the current state on a layer: 0 at its start, 1 after one play, counting loops.</summary>
    public float GetNormalizedTime(int layer = 0) => Current(layer) is null ? 0f : layers[layer].Time;
    /// <summary>
    /// Seconds one play of the current state's clip lasts on a layer: its length over its speed (the speed
    /// parameter included) when that is above 0, else its length. The animator's own <see cref="speed"/>
    /// is not counted. 0 without a state.
    /// </summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        var st = Current(layer);
        if (st is null) return 0f;
        float spd = st.Speed;
        if (st.SpeedParameter is not null)
        {
            int p = controller!.IndexOfParameter(st.SpeedParameter);
            if (p >= 0) spd *= values[p];
        }
        spd = MathF.Abs(spd);
        return spd > 1e-6f ? st.Length / spd : st.Length;
    }

    /// <summary>True while the pose still blends from the previous state.</summary>
    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)layers.Length && layers[layer].FadeLength > 0f;

    /// <summary>Switches a layer to the named state at once, at a normalised time.</summary>
    /// <summary>A cutscene's animation track switches the state on layer 0.</summary>
    void ITimelineAnimationTarget.Play(string state) => Play(state);

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)layers.Length) return;
        int s = controller!.Layers[layer].IndexOf(stateName);
        if (s < 0)
        {
            WarnOnce(stateName, "state");
            return;
        }
        ref var l = ref layers[layer];
        l.State = s;
        l.Time = Math.Max(0f, normalizedTime);
        l.Fresh = true;
        l.FadeLength = 0f;
    }

    /// <summary>Default states at time 0, default parameter values and layer weights.</summary>
    public void ResetToDefaults()
    {
        EnsureBuilt();
        if (controller is null) return;
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = controller.Parameters[i].DefaultValue;
            dampVelocity[i] = 0f;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new LayerState
            {
                State = resolved[i].DefaultState, Time = 0f, Fresh = true,
                Weight = i == 0 ? 1f : controller.Layers[i].DefaultWeight,
            };
        }
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
    }

    void EnsureBuilt()
    {
        if (!ReferenceEquals(built, controller)) Rebuild();
    }

    void Rebuild()
    {
        built = controller;
        generation++;
        if (controller is null)
        {
            values = [];
            dampVelocity = [];
            layers = [];
            resolved = [];
            return;
        }
        resolved = controller.Resolve();
        values = new float[controller.Parameters.Count];
        dampVelocity = new float[values.Length];
        layers = new LayerState[controller.Layers.Count];
        ResetToDefaults();
    }

    void WarnOnce(string name, string what)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(name))
            Log.Warning($"Animator on \"{Name}\": {what} \"{name}\" does not exist in controller \"{controller?.Name}\".");
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        EnsureBuilt();
        rig = GetComponent<Rig>();
        int n = rig?.joints.Length ?? 0;
        if (pose.Length != n)
        {
            pose = new Vector3[n];
            layerPose = new Vector3[n];
            fadePose = new Vector3[n];
        }
        moveReceivers.Clear();
        for (int i = 0; i < GameObject.ComponentCount; i++)
        {
            var c = GameObject.GetComponentAt(i);
            if (AnimationEvents.Handles(c.GetType(), "OnAnimatorMove", EventArgumentKind.None)) moveReceivers.Add(c);
        }
        AnimationSystem.Of(World).Register(this);
    }

    AnimatorController? eventsPreparedFor;

    /// <summary>
    /// Looks up, once per controller, the receivers of every event its states can fire on this object's
    /// components, so the first time a state fires one in play (a state reached only late in a fight)
    /// costs no look-up and allocates nothing.
    /// </summary>
    void PrepareEventReceivers()
    {
        var c = controller;
        if (c is null || ReferenceEquals(c, eventsPreparedFor)) return;
        eventsPreparedFor = c;
        foreach (var layer in c.Layers)
            foreach (var state in layer.States)
                foreach (var e in state.Events)
                    for (int i = 0; i < GameObject.ComponentCount; i++)
                        AnimationEvents.Handles(GameObject.GetComponentAt(i).GetType(), e.Method, e.Argument);
    }

    protected override void OnDisable()
    {
        World.FindSystem<AnimationSystem>()?.Unregister(this);
        ResetToDefaults();
        for (int i = 0; i < players.Count; i++)
        {
            players[i].Halt();
            players[i].Listed = false;
        }
        players.Clear();
    }

    /// <summary>Resolves and writes property clips for this animator's object (its states' and its clip players').</summary>
    internal PropertyBinder Binder => binder ??= new PropertyBinder(Log);

    internal void AddPlayer(ClipPlayer p)
    {
        if (!p.Listed)
        {
            p.Listed = true;
            players.Add(p);
        }
        if (IsActiveAndEnabled) AnimationSystem.Of(World).Register(this);
    }

    /// <summary>Clip players playing on this animator now.</summary>
    public int PlayingClipCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < players.Count; i++) if (players[i].IsPlaying) n++;
            return n;
        }
    }

    static readonly AnimationEvent onAnimatorMove = new(0f, "OnAnimatorMove");

    // ---------------------------------------------------------------- playback

    internal void Step(float frameDt)
    {
        EnsureBuilt();
        float dt = frameDt * speed;
        if (dt <= 0f) return;
        if (controller is not null && layers.Length > 0 && !StepController(dt)) return;
        if (players.Count > 0 && IsActiveAndEnabled) StepPlayers(dt);
    }

    /// <summary>The clip players, after the controller, so the newest playing clip has the last word; finished ones leave.</summary>
    void StepPlayers(float dt)
    {
        int n = players.Count;
        for (int i = 0; i < n && i < players.Count; i++)
        {
            var p = players[i];
            if (!p.IsPlaying) continue;
            p.Step(dt);
            if (!IsActiveAndEnabled) return;
        }
        int w = 0;
        for (int r = 0; r < players.Count; r++)
        {
            if (players[r].IsPlaying) players[w++] = players[r];
            else players[r].Listed = false;
        }
        players.RemoveRange(w, players.Count - w);
    }

    /// <summary>Writes a clip player's pose over the controller's.</summary>
    internal void ApplyPose(PoseClip clip, float normalizedTime, bool loop)
    {
        if (rig is null || layerPose.Length == 0) return;
        clip.Sample(normalizedTime, loop, layerPose);
        rig.Apply(layerPose);
    }

    /// <summary>Calls a clip's event on the object's components (warning once when nobody has the method).</summary>
    internal void FireEvent(AnimationEvent e) => Fire(e);

    internal bool Alive(int gen) => gen == generation && IsActiveAndEnabled;
    internal int Generation => generation;

    /// <summary>Transitions, clip time, events, root motion, properties and pose of every layer; false when an event turned the animator off or swapped its controller.</summary>
    bool StepController(float dt)
    {
        if (!ReferenceEquals(this.controller, eventsPreparedFor)) PrepareEventReceivers();
        var controller = this.controller!;
        int gen = generation;
        var rootVelocity = Vector3.Zero;
        float rootYaw = 0f;
        for (int li = 0; li < layers.Length; li++)
        {
            if (controller.Layers[li].States.Count == 0) continue;
            TakeTransition(li);
            float stateDt = Advance(li, dt, gen);
            if (gen != generation || !IsActiveAndEnabled) return false; // an event swapped the controller or turned us off
            var st = controller.Layers[li].States[layers[li].State];
            float w = li == 0 ? 1f : layers[li].Weight;
            rootVelocity += st.RootVelocity * (stateDt / dt) * w;
            rootYaw += st.RootYawSpeed * (stateDt / dt) * w;
        }

        if (rootVelocity != Vector3.Zero || rootYaw != 0f || moveReceivers.Count > 0)
        {
            DeltaPosition = Vector3.Transform(rootVelocity * dt, Transform.Rotation);
            DeltaRotation = MathUtil.Yaw(rootYaw * dt);
            if (moveReceivers.Count > 0)
            {
                for (int i = 0; i < moveReceivers.Count; i++)
                {
                    var c = moveReceivers[i];
                    if (c.IsDestroyed) continue;
                    AnimationEvents.Dispatch(GameObject, onAnimatorMove, Log);
                    break; // Dispatch reaches every receiver on the object
                }
            }
            else if (applyRootMotion)
            {
                Transform.Position += DeltaPosition;
                Transform.Rotation = DeltaRotation * Transform.Rotation;
            }
        }

        ApplyProperties();
        if (rig is not null && pose.Length > 0) Pose(dt);
        return true;
    }

    /// <summary>Each layer's state writes its property clip (blended from the previous state's during a transition).</summary>
    void ApplyProperties()
    {
        for (int li = 0; li < layers.Length; li++)
        {
            if (controller!.Layers[li].States.Count == 0) continue;
            ref var l = ref layers[li];
            float w = li == 0 ? 1f : l.Weight;
            if (w <= 0f) continue;
            var st = controller.Layers[li].States[l.State];
            if (st.Properties is null) continue;
            PropertyClip? from = null;
            bool fromLoop = false;
            float blend = 1f;
            if (l.FadeLength > 0f)
            {
                var prev = controller.Layers[li].States[l.PrevState];
                from = prev.Properties;
                fromLoop = prev.Loop;
                blend = MathUtil.Clamp01(l.Fade / l.FadeLength);
            }
            Binder.Apply(st.Properties, GameObject, l.Time, st.Loop, w, from, l.PrevTime, fromLoop, blend);
        }
    }

    void TakeTransition(int li)
    {
        ref var l = ref layers[li];
        var rl = resolved[li];
        var state = controller!.Layers[li].States[l.State];
        ResolvedTransition? take = null;
        foreach (var t in rl.Any)
        {
            if (t.To == l.State && !t.Source.CanTransitionToSelf) continue;
            if (Holds(t, l.Time)) { take = t; break; }
        }
        if (take is null)
        {
            foreach (var t in rl.From[l.State])
                if (Holds(t, l.Time)) { take = t; break; }
        }
        if (take is null) return;
        // Consume the triggers it tested.
        foreach (var c in take.Conditions)
            if (c.Parameter >= 0 && controller.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) values[c.Parameter] = 0f;
        l.PrevState = l.State;
        l.PrevTime = l.Time;
        l.Fade = 0f;
        l.FadeLength = Math.Max(0f, take.Source.Duration);
        l.State = take.To;
        l.Time = 0f;
        l.Fresh = true;
        _ = state;
    }

    bool Holds(ResolvedTransition t, float time)
    {
        if (t.Source.HasExitTime && time < t.Source.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            if (c.Parameter < 0) return false;
            float v = values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Advances a layer's clip and calls the events it passes; returns the clip seconds played.</summary>
    float Advance(int li, float dt, int gen)
    {
        ref var l = ref layers[li];
        var st = controller!.Layers[li].States[l.State];
        float spd = st.Speed;
        if (st.SpeedParameter is not null)
        {
            int p = controller.IndexOfParameter(st.SpeedParameter);
            if (p >= 0) spd *= values[p];
        }
        float stateDt = dt * spd;
        if (l.FadeLength > 0f)
        {
            l.Fade += dt;
            var prev = controller.Layers[li].States[l.PrevState];
            l.PrevTime += dt * prev.Speed / Math.Max(1e-4f, prev.Length);
            if (l.Fade >= l.FadeLength) l.FadeLength = 0f;
        }
        float t0 = l.Time;
        float t1 = t0 + Math.Max(0f, stateDt) / Math.Max(1e-4f, st.Length);
        bool fresh = l.Fresh;
        l.Time = t1;
        l.Fresh = false;
        float weight = li == 0 ? 1f : l.Weight;
        if (weight <= 0f || st.Events.Count == 0) return stateDt;
        int state = l.State;
        if (!st.Loop)
        {
            for (int i = 0; i < st.Events.Count; i++)
            {
                var e = st.Events[i];
                if ((e.Time > t0 || (fresh && e.Time >= t0)) && e.Time <= t1)
                {
                    Fire(e);
                    if (gen != generation || !IsActiveAndEnabled || layers[li].State != state) return stateDt;
                }
            }
            return stateDt;
        }
        // Looping: each play of the clip calls its events again (at most a few plays per frame).
        int k0 = (int)MathF.Floor(t0), k1 = Math.Min((int)MathF.Floor(t1), k0 + 3);
        for (int k = k0; k <= k1; k++)
        {
            for (int i = 0; i < st.Events.Count; i++)
            {
                var e = st.Events[i];
                float tt = k + e.Time;
                if ((tt > t0 || (fresh && tt >= t0)) && tt <= t1)
                {
                    Fire(e);
                    if (gen != generation || !IsActiveAndEnabled || layers[li].State != state) return stateDt;
                }
            }
        }
        return stateDt;
    }

    void Fire(AnimationEvent e)
    {
        if (AnimationEvents.Dispatch(GameObject, e, Log) > 0) return;
        warnedEvents ??= new HashSet<string>();
        if (warnedEvents.Add(e.Method))
            Log.Warning($"Animation event \"{e.Method}\" on \"{Name}\" has no receiver.");
    }

    void Pose(float dt)
    {
        var span = pose.AsSpan();
        span.Clear();
        for (int li = 0; li < layers.Length; li++)
        {
            if (controller!.Layers[li].States.Count == 0) continue;
            ref var l = ref layers[li];
            float w = li == 0 ? 1f : l.Weight;
            if (w <= 0f) continue;
            var st = controller.Layers[li].States[l.State];
            if (st.Clip is null) continue;
            st.Clip.Sample(l.Time, st.Loop, layerPose);
            if (l.FadeLength > 0f)
            {
                var prev = controller.Layers[li].States[l.PrevState];
                if (prev.Clip is not null)
                {
                    prev.Clip.Sample(l.PrevTime, prev.Loop, fadePose);
                    float u = MathUtil.Clamp01(l.Fade / l.FadeLength);
                    for (int i = 0; i < layerPose.Length; i++) layerPose[i] = Vector3.Lerp(fadePose[i], layerPose[i], u);
                }
            }
            for (int i = 0; i < span.Length; i++) span[i] = Vector3.Lerp(span[i], layerPose[i], w);
        }
        rig!.Apply(span);
    }
}

/// <summary>Steps every enabled animator on an active object, after the navigation agents.</summary>
public sealed class AnimationSystem : WorldSystem
{
    readonly List<Animator> animators = new();
    bool removed;

    public static AnimationSystem Of(World world) => world.GetSystem<AnimationSystem>();

    /// <summary>Animators registered (enabled on active objects).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var a in animators) if (a.registered) n++;
            return n;
        }
    }

    internal void Register(Animator a)
    {
        if (a.registered) return;
        a.registered = true;
        if (!animators.Contains(a)) animators.Add(a);
    }

    // Removal only marks; the list is compacted after the pass, so an event that switches off another
    // animator mid-pass neither skips nor repeats anyone.
    internal void Unregister(Animator a)
    {
        a.registered = false;
        removed = true;
    }

    protected internal override void Animate()
    {
        float dt = World.Time.FrameDeltaTime;
        if (dt > 0f)
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (!a.registered) continue;
                try
                {
                    if (a.IsActiveAndEnabled) a.Step(dt);
                }
                catch (Exception e)
                {
                    World.Log.Exception(e, $"Animator on {a.Name}");
                }
            }
        }
        if (removed)
        {
            removed = false;
            int w = 0;
            for (int r = 0; r < animators.Count; r++)
                if (animators[r].registered) animators[w++] = animators[r];
            animators.RemoveRange(w, animators.Count - w);
        }
    }
}
