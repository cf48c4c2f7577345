using System.Numerics;
using System.Reflection;

namespace Breachline.Engine;

/// <summary>Draws a frame; the window backend sets one. Headless worlds have none.</summary>
public interface IRenderer
{
    /// <summary>
    /// Called once per frame after the late hooks and before FlushDestroys, so objects destroyed
    /// during this frame are still in the world's list, marked IsDestroyed. An exception is logged
    /// and the frame goes on.
    /// </summary>
    void Render(World world);

    /// <summary>
    /// Of the last <see cref="Render"/>, in <see cref="System.Diagnostics.Stopwatch"/> ticks: the time spent
    /// handing the frame to the device (drawing) and the time the device took to show it (present: the
    /// buffer swap, which waits for the rasteriser and, with vsync, for the display).
    /// </summary>
    long LastDrawTicks => 0;
    long LastPresentTicks => 0;
}

/// <summary>
/// An engine subsystem run by the world at fixed points of the frame (physics, animation, tweens, UI).
/// Get one with <see cref="World.GetSystem{T}"/>; it is created on first use.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>
    /// GetSystem sets this right after construction, so a system's constructor must not use it;
    /// OnAttached may.
    /// </summary>
    public World World { get; internal set; } = null!;
    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;
    /// <summary>
    /// Runs once, when GetSystem creates the system. Unlike the phase methods it is not wrapped in
    /// a catch, so an exception reaches the caller of GetSystem.
    /// </summary>
    protected internal virtual void OnAttached() { }
    /// <summary>Inside each fixed step, after the fixed hooks and fixed-step routines.</summary>
    protected internal virtual void FixedStep() { }
    /// <summary>Before the frame hooks (UI pointer events are dispatched here).</summary>
    protected internal virtual void BeforeUpdate() { }
    /// <summary>After routines and delayed calls: animation.</summary>
    protected internal virtual void Animate() { }
    /// <summary>After animation: tweens.</summary>
    protected internal virtual void Tween() { }
    /// <summary>After the late hooks, before drawing.</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>After deferred destroys and a scene switch.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>When an old scene is torn down, before the new one is built.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
}

/// <summary>
/// The engine runtime: objects, scenes, time, input, routines, delayed calls, log, random, settings and
/// systems. One frame (<see cref="Frame"/>) runs, in order: input poll, pending starts, fixed steps (fixed
/// hooks, fixed-step routines, physics), UI events, frame hooks, routines and delayed calls, animation,
/// tweens, late hooks, drawing, deferred destroys and a pending scene switch.
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? current;
    /// <summary>
    /// While true on this thread, CreateObject makes template parts. TemplateRegistry.Build sets it
    /// and restores the earlier value, so builds can nest.
    /// </summary>
    [ThreadStatic] internal static bool BuildingTemplate;

    /// <summary>The world running on this thread (the latest created or stepped).</summary>
    public static World? Current { get => current; internal set => current = value; }

    readonly List<GameObject> objects = new();
    readonly List<GameObject> deferred = new();
    readonly List<Behaviour> pendingStarts = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly List<(EngineObject obj, double due, int frame)> delayedDestroy = new();
    readonly HookList updateList = new(0), fixedList = new(1), lateList = new(2);
    readonly List<WorldSystem> systems = new();
    readonly Dictionary<Type, WorldSystem> systemsByType = new();
    static readonly CodeCache<Type, HookFlags> hookCache = new(FindHooks);
    int suspendActivation;
    int activationBatch;
    int nextOrder;
    long seq;
    double fixedAccumulator;
    bool objectsDirty;

    public World(int seed = 12345, string? settingsPath = null)
    {
        Time = new GameTime();
        Log = new Logger();
        Input = new InputState(Time);
        Random = new Rng(seed);
        Settings = new Settings(Log, settingsPath);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Resources = new ResourceRegistry(this);
        Singletons = new SingletonRegistry(this);
        Current = this;
    }

    public GameTime Time { get; }
    public Logger Log { get; }
    public InputState Input { get; }
    public Rng Random { get; }
    public Settings Settings { get; private set; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    /// <summary>Assets by type and path (materials, textures, shaders; templates through GameObject).</summary>
    public ResourceRegistry Resources { get; }
    public SingletonRegistry Singletons { get; }
    public IRenderer? Renderer { get; set; }

    /// <summary>When set, every callback's allocations are counted by type (see <see cref="Engine.AllocationProbe"/>).</summary>
    public AllocationProbe? AllocationProbe { get; set; }
    /// <summary>True while the window backend runs; false headless.</summary>
    public bool HasWindow { get; set; }

    /// <summary>Set by <see cref="Quit"/>: the runner ends after the frame that asked and exits cleanly.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asks the game to end: the current frame runs to its end (destroys and a pending scene switch
    /// included), then the runner stops the loop, saves pending settings, writes its files and exits 0.
    /// Headless hosts only record the request. Asking again does nothing more.
    /// </summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Live (not destroyed) objects, active or not, in creation order.</summary>
    public int ObjectCount => objects.Count;
    public GameObject GetObjectAt(int index) => objects[index];

    internal long NextSeq() => ++seq;

    public void UseSettings(Settings settings) => Settings = settings;

    // ---------------------------------------------------------------- systems

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        // Looked up by the exact type asked for; asking for a base class does not find a derived
        // system.
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        systemsByType[typeof(T)] = sys;
        systems.Add(sys);
        // List.Sort is not stable, so systems with equal Order have no promised order among
        // themselves.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        // Comes after registration, so a GetSystem call for this same type from inside OnAttached
        // finds this instance instead of creating another.
        sys.OnAttached();
        return sys;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Frame(float dt)
    {
        Current = this;
        var t = Time;
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        if (t.MaximumDeltaTime > 0f && dt > t.MaximumDeltaTime) dt = t.MaximumDeltaTime;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.DropRequestsOfDestroyed();
        t.FrameDeltaTime = dt * t.TimeScale;
        t.now += t.FrameDeltaTime;
        t.unscaledNow += dt;

        Input.BeginFrame();
        Scenes.UpdateBackground();
        RunPendingStarts();

        fixedAccumulator += t.FrameDeltaTime;
        double step = t.FixedDeltaTime;
        while (step > 0 && fixedAccumulator + 1e-7 >= step)
        {
            fixedAccumulator -= step;
            t.InFixedStep = true;
            t.FixedStepCount++;
            t.fixedTime += step;
            RunPendingStarts();
            RunHook(fixedList, Hook.FixedUpdate);
            Routines.RunFixed();
            for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], Phase.Fixed);
            Input.EndFixedStep();
            t.InFixedStep = false;
        }

        RunPendingStarts();
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], Phase.BeforeUpdate);
        RunHook(updateList, Hook.Update);
        RunTimed();
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], Phase.Animate);
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], Phase.Tween);
        RunPendingStarts();
        RunHook(lateList, Hook.LateUpdate);
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], Phase.AfterLate);

        if (Renderer is not null)
        {
            var probe = AllocationProbe;
            long start = probe is null ? 0 : probe.Begin();
            try { Renderer.Render(this); }
            catch (Exception e) { Log.Exception(e, "drawing"); }
            probe?.End(start, Renderer.GetType(), "Render");
        }

        FlushDestroys();
        Scenes.ApplyPending();
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], Phase.EndOfFrame);
    }

    enum Phase { Fixed, BeforeUpdate, Animate, Tween, AfterLate, EndOfFrame }

    static readonly string[] PhaseNames = Enum.GetNames<Phase>();
    static readonly string[] HookNames = Enum.GetNames<Hook>();

    void SafeSystem(WorldSystem s, Phase p)
    {
        var probe = AllocationProbe;
        long start = probe is null ? 0 : probe.Begin();
        try
        {
            switch (p)
            {
                case Phase.Fixed: s.FixedStep(); break;
                case Phase.BeforeUpdate: s.BeforeUpdate(); break;
                case Phase.Animate: s.Animate(); break;
                case Phase.Tween: s.Tween(); break;
                case Phase.AfterLate: s.AfterLateUpdate(); break;
                case Phase.EndOfFrame: s.EndOfFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, s.GetType().Name);
        }
        probe?.End(start, s.GetType(), PhaseNames[(int)p]);
    }

    enum Hook { Awake, OnEnable, OnDisable, Start, FixedUpdate, Update, LateUpdate, OnDestroy }

    void RunHook(HookList list, Hook hook)
    {
        list.BeginPass(hookClock);
        int n = list.Count;
        long start = list.PassStart;
        // The pass covers the entries counted at its start. If the clock stood at 7, a behaviour
        // registered by a hook gets joinedAt 8 and is skipped until the next pass. CanRun is
        // tested right before the call because an earlier hook may have disabled or destroyed the
        // behaviour.
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b.CanRun && b.joinedAt <= start) Call(b, hook);
        }
    }

    /// <summary>Counts hook registrations: a behaviour that joins during a pass waits for the next one.</summary>
    long hookClock;

    void Call(Component c, Hook hook)
    {
        var probe = AllocationProbe;
        long start = probe is null ? 0 : probe.Begin();
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.CallAwake(); break;
                case Hook.OnDestroy: c.CallOnDestroy(); break;
                case Hook.OnEnable: ((Behaviour)c).CallOnEnable(); break;
                case Hook.OnDisable: ((Behaviour)c).CallOnDisable(); break;
                case Hook.Start: ((Behaviour)c).CallStart(); break;
                case Hook.FixedUpdate: ((Behaviour)c).CallFixedUpdate(); break;
                case Hook.Update: ((Behaviour)c).CallUpdate(); break;
                case Hook.LateUpdate: ((Behaviour)c).CallLateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{hook} on {c.Name}");
        }
        probe?.End(start, c.GetType(), HookNames[(int)hook]);
    }

    /// <summary>Routines and delayed calls that are due, in the order they were scheduled; then delayed destroys.</summary>
    void RunTimed()
    {
        Routines.BeginPass();
        Invokes.BeginPass();
        var rs = Routines.active;
        var iv = Invokes.entries;
        // Counts are fixed here, so what a routine or call schedules during the pass waits for the
        // next one. The loop indexes both lists, so entries must keep their places until EndPass.
        int rn = rs.Count, inn = iv.Count;
        int r = 0, k = 0;
        while (r < rn || k < inn)
        {
            // Merges the two lists by sequence number: routines 3 and 8 with a call 5 run as 3, 5,
            // 8. When one list is used up, the other supplies the rest.
            bool takeRoutine = k >= inn || (r < rn && rs[r].seq < iv[k].Seq);
            if (takeRoutine)
            {
                var c = rs[r++];
                if (Routines.IsDue(c)) Routines.Advance(c);
            }
            else
            {
                if (Invokes.IsDue(k)) Invokes.Fire(k);
                k++;
            }
        }
        Invokes.EndPass();
        Routines.EndPass();

        for (int i = 0; i < delayedDestroy.Count; i++)
        {
            var (obj, due, frame) = delayedDestroy[i];
            // The frame test keeps a very short delay from firing in the frame that asked for it.
            // The clock is the scaled one, so a TimeScale of 0 holds these back.
            if (frame < Time.FrameCount && Time.now >= due - 1e-9)
            {
                // Stepping i back keeps the entry that slides into the freed place from being
                // skipped.
                delayedDestroy.RemoveAt(i--);
                Destroy(obj);
            }
        }
    }

    void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Count is read again on each turn, so behaviours queued by a Start also start in this
        // call.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            // Cleared even if Start is skipped below, so a behaviour that was disabled while
            // waiting can be queued again when it is next enabled.
            b.startQueued = false;
            if (b.started || !b.CanRun) continue;
            b.started = true;
            Call(b, Hook.Start);
            // Start may have disabled or destroyed its own behaviour, hence the second test.
            if (b.CanRun) RegisterHooks(b);
        }
        pendingStarts.Clear();
    }

    void RegisterHooks(Behaviour b)
    {
        // The new clock value is what makes RunHook leave this behaviour out of a pass already
        // under way.
        b.joinedAt = ++hookClock;
        if ((b.hooks & HookFlags.Update) != 0) updateList.Add(b);
        if ((b.hooks & HookFlags.FixedUpdate) != 0) fixedList.Add(b);
        if ((b.hooks & HookFlags.LateUpdate) != 0) lateList.Add(b);
    }

    static HookFlags HooksOf(Type type) => hookCache.Get(type);

    static HookFlags FindHooks(Type type)
    {
        var f = HookFlags.None;
        if (Overrides(type, "Update")) f |= HookFlags.Update;
        if (Overrides(type, "FixedUpdate")) f |= HookFlags.FixedUpdate;
        if (Overrides(type, "LateUpdate")) f |= HookFlags.LateUpdate;
        return f;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The method must trace back to Behaviour's own virtual one, which rules out an unrelated
        // method of the same name, and must be declared lower down. An override inherited from an
        // intermediate class counts too.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    // ---------------------------------------------------------------- objects and activation

    internal void RegisterObject(GameObject go)
    {
        go.Scene = Scenes.TargetScene;
        objects.Add(go);
        // While activation is suspended the object is only queued; its pendingActivation flag
        // makes RefreshActivation ignore it until ActivateDeferred clears it.
        if (suspendActivation > 0)
        {
            go.pendingActivation = true;
            deferred.Add(go);
        }
        else RefreshActivation(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.order = ++nextOrder;
            b.hooks = HooksOf(b.GetType());
        }
        var go = c.GameObject;
        // A component added to an active object wakes at once; on an inactive or deferred object
        // it waits until RefreshActivation turns the object on.
        if (go.activeInHierarchy && !go.IsDestroyed) Activate(go, c);
    }

    /// <summary>Brings the object's effective active state up to date and runs the hooks that follow.</summary>
    internal void RefreshActivation(GameObject go)
    {
        if (go.IsDestroyed || go.IsTemplate) return;
        if (go.pendingActivation) return;
        var parent = go.Transform.Parent;
        // An object is effectively active when its own flag is set and its parent is effectively
        // active. Without a change the method returns and does not visit the children.
        bool want = go.activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
        if (want == go.activeInHierarchy) return;
        // Stored before the hooks run, so they see the new state and a nested call with the same
        // result returns early.
        go.activeInHierarchy = want;
        if (want)
        {
            go.everActivated = true;
            for (int i = 0; i < go.components.Count; i++)
            {
                if (!go.activeInHierarchy) break; // a hook turned it off again
                Activate(go, go.components[i]);
            }
        }
        else
        {
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is Behaviour b) DisableBehaviour(b);
            // Deactivation ends the object's routines; delayed calls are not touched here.
            Routines.StopAllOn(go);
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) RefreshActivation(ch[i].GameObject);
    }

    void Activate(GameObject go, Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so Awake runs once even if it throws or leads back here.
            c.awoken = true;
            Call(c, Hook.Awake);
        }
        // Awake also runs on a disabled behaviour, but OnEnable needs Enabled. The active state is
        // read again because Awake may have switched the object off.
        if (c is Behaviour b && go.activeInHierarchy && b.Enabled) EnableBehaviour(b);
    }

    void EnableBehaviour(Behaviour b)
    {
        // enableCalled pairs the hooks: OnEnable is not repeated without an OnDisable between, and
        // DisableBehaviour does nothing unless OnEnable was called.
        if (b.enableCalled || b.IsDestroyed) return;
        b.enableCalled = true;
        Call(b, Hook.OnEnable);
        // The first enabling queues Start, and RunPendingStarts registers the frame hooks after
        // it. Later enablings skip Start and register directly.
        if (!b.started)
        {
            if (!b.startQueued)
            {
                b.startQueued = true;
                pendingStarts.Add(b);
            }
        }
        else if (b.CanRun) RegisterHooks(b);
    }

    void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        Call(b, Hook.OnDisable);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var go = b.GameObject;
        // On an inactive object nothing runs now; RefreshActivation reads Enabled when the object
        // becomes active.
        if (!go.activeInHierarchy || go.IsDestroyed || b.IsDestroyed) return;
        if (b.Enabled) Activate(go, b);
        else DisableBehaviour(b);
    }

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.Transform.Parent;
        var scene = parent is null ? go.Scene : parent.GameObject.Scene;
        // A child takes over its parent's scene and survival flag, as does its whole subtree. An
        // object moved to the root keeps the ones it had.
        if (parent is not null) SetSceneRecursive(go, scene!, parent.GameObject.SurvivesSceneLoads);
        RefreshActivation(go);
    }

    static void SetSceneRecursive(GameObject go, Scene scene, bool survives)
    {
        go.Scene = scene;
        go.SurvivesSceneLoads = survives;
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) SetSceneRecursive(ch[i].GameObject, scene, survives);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (!go.Exists() || go.IsTemplate) return;
        if (go.Transform.Parent is not null)
        {
            Log.Warning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.");
            return;
        }
        // The flag goes to the whole subtree, but UnloadScene reads it on roots.
        SetSceneRecursive(go, Scenes.SurvivorScene, true);
    }

    // ---------------------------------------------------------------- creation

    /// <summary>A new object (a template part while a template is being built); with a parent, <paramref name="position"/> is local to it.</summary>
    public GameObject CreateObject(string name, Vector3 position = default, Transform? parent = null)
    {
        var go = new GameObject(name, this, BuildingTemplate);
        // With keepWorld false the object keeps identity rotation and unit scale relative to the
        // parent.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Clones a template or a live object: a "(Clone)" root at the root of the current scene.</summary>
    public GameObject Instantiate(GameObject original) => Clone(original, null, null, null);
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => Clone(original, position, rotation, null);
    /// <summary>
    /// Keeps the original's local pose, now relative to the new parent; the overloads with a
    /// position and rotation take them in world space.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform parent) => Clone(original, null, null, parent);
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) => Clone(original, position, rotation, parent);

    /// <summary>Clones the template registered under a path; null and an error when there is none.</summary>
    public GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation)
    {
        var t = Templates.Get(templatePath);
        if (t is null)
        {
            Log.Error($"No template at \"{templatePath}\".");
            return null;
        }
        return Clone(t, position, rotation, null);
    }

    GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!original.Exists()) throw new ArgumentException("The object you want to instantiate is null or destroyed.");
        var map = new CloneMap();
        var pairs = new List<(Component src, Component dst)>();
        // Holds back Awake and OnEnable until the tree is linked, its fields are copied and its
        // pose is set.
        suspendActivation++;
        GameObject root;
        try
        {
            root = CloneTree(original, map, pairs);
            root.Name = original.Name + "(Clone)";
            // Fields are copied only once the whole tree exists, so the map already holds the
            // counterpart of every copied object and component.
            foreach (var (src, dst) in pairs) ComponentCloner.CopyFields(src, dst, map);
            if (parent is not null) root.Transform.SetParent(parent, false);
            // Set after parenting, because the world setters convert through the parent.
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            // In a finally block, since a counter left raised by an exception would keep later
            // objects from ever activating.
            suspendActivation--;
        }
        // OnCloned runs with all fields in place and before the clone's Awake.
        foreach (var (src, dst) in pairs)
        {
            try { dst.OnCloned(src, map); }
            catch (Exception e) { Log.Exception(e, $"{dst.GetType().Name}.OnCloned"); }
        }
        if (suspendActivation == 0) ActivateDeferred();
        return root;
    }

    GameObject CloneTree(GameObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        // The false makes the clone an ordinary object even when the source is a template part.
        var go = new GameObject(src.Name, this, false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Written to the field directly, so no activation runs during copying.
        go.activeSelf = src.activeSelf;
        map.map[src] = go;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        for (int i = 0; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (sc.IsDestroyed) continue;
            var dc = ComponentCloner.CreateLike(sc);
            map.map[sc] = dc;
            go.AddComponent(dc);
            pairs.Add((sc, dc));
        }
        var ch = src.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = CloneTree(ch[i].GameObject, map, pairs);
            // keepWorld false preserves the local pose just copied; true would recompute it
            // against the new parent.
            child.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    /// <summary>Builds a scene: all objects first, then the creation and enable steps in creation order.</summary>
    internal void BuildScene(Scene scene, Action<World> build)
    {
        suspendActivation++;
        // If the builder throws, the error is logged and the objects made up to then are still
        // activated.
        try { build(this); }
        catch (Exception e) { Log.Exception(e, $"building scene {scene.Name}"); }
        finally { suspendActivation--; }
        if (suspendActivation == 0) ActivateDeferred();
    }

    void ActivateDeferred()
    {
        if (deferred.Count == 0) return;
        // Works on a copy because the hooks run below may create or clone objects and so use the
        // deferred list again.
        var list = deferred.ToArray();
        deferred.Clear();
        int batch = ++activationBatch;
        // All flags are cleared before the first activation; otherwise a child reached through its
        // parent would still look pending and be passed over.
        foreach (var go in list)
        {
            go.pendingActivation = false;
            go.activationBatch = batch;
        }
        // Parents come before their children in creation order; a child whose parent was deferred too is
        // reached through the parent.
        foreach (var go in list)
        {
            var parent = go.Transform.Parent;
            // If parent and child are both in this batch, only the parent is refreshed here. A
            // child attached to an object from outside the batch is refreshed directly.
            if (parent is null || parent.GameObject.activationBatch != batch) RefreshActivation(go);
        }
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Marks the object (and its children) or the component destroyed now; it is torn down at the end of the frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        // Null and repeated calls are ignored, so a target enters the queue once.
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go.IsTemplate) { Log.Warning($"Destroying a template part ({go.Name}) is not allowed."); return; }
                // The subtree is marked at once, but only its top is queued, because TearDown
                // descends by itself.
                MarkDestroyed(go);
                pendingDestroy.Add(go);
                break;
            case Component c:
                if (c.GameObject.IsTemplate) return;
                c.IsDestroyed = true;
                if (c is Behaviour b) OnBehaviourDestroyed(b);
                pendingComponentDestroy.Add(c);
                break;
        }
    }

    public void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        // A delay of zero or less destroys now, without waiting for RunTimed.
        if (delay <= 0f) { Destroy(obj); return; }
        delayedDestroy.Add((obj, Time.now + delay, Time.FrameCount));
    }

    void OnBehaviourDestroyed(Behaviour b)
    {
        // Routines and delayed calls end at the moment of marking; the OnDisable and OnDestroy
        // hooks wait for FlushDestroys.
        Routines.StopAll(b);
        Invokes.Cancel(b, null);
        updateList.NoteDestroyed(b);
        fixedList.NoteDestroyed(b);
        lateList.NoteDestroyed(b);
    }

    void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            c.IsDestroyed = true;
            if (c is Behaviour b) OnBehaviourDestroyed(b);
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].GameObject);
    }

    /// <summary>Tears down everything destroyed so far: disable and destroy hooks, then removal.</summary>
    internal void FlushDestroys()
    {
        bool any = pendingComponentDestroy.Count > 0 || pendingDestroy.Count > 0;
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            if (c is Behaviour b) DisableBehaviour(b);
            if (c.awoken) Call(c, Hook.OnDestroy);
            c.GameObject.components.Remove(c);
        }
        pendingComponentDestroy.Clear();
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var go = pendingDestroy[i];
            TearDown(go);
            go.Transform.Parent?.Children.Remove(go.Transform);
        }
        if (pendingDestroy.Count > 0) objectsDirty = true;
        pendingDestroy.Clear();
        if (objectsDirty)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            objectsDirty = false;
        }
        if (any) Singletons.ForgetDestroyed();
    }

    void TearDown(GameObject go)
    {
        bool wasActive = go.activeInHierarchy;
        // Cleared before the hooks, so they see the object as inactive; wasActive remembers
        // whether OnDisable is due.
        go.activeInHierarchy = false;
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (wasActive && c is Behaviour b) DisableBehaviour(b);
            // awoken is cleared before the call, so a second visit cannot run OnDestroy again.
            if (c.awoken) { c.awoken = false; Call(c, Hook.OnDestroy); }
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) TearDown(ch[i].GameObject);
    }

    /// <summary>Destroys every object of the scene that does not survive loads, at once.</summary>
    internal void UnloadScene(Scene scene)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // Roots are enough, since Destroy marks their children too. The choice rests on the
            // survival flag, not on the object's Scene.
            if (go.Transform.Parent is null && !go.SurvivesSceneLoads && !go.IsDestroyed) Destroy(go);
        }
        // Drops delayed requests whose target is now destroyed; those for surviving objects stay.
        for (int i = 0; i < delayedDestroy.Count; i++)
            if (delayedDestroy[i].obj.IsDestroyed) delayedDestroy.RemoveAt(i--);
        // Flushes at once instead of at the end of the frame, so the closing hooks run while the
        // scene still counts as loaded, and systems hear of the unload after its objects are gone.
        FlushDestroys();
        scene.IsLoaded = false;
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].SceneUnloaded(scene); }
            catch (Exception e) { Log.Exception(e, systems[i].GetType().Name); }
        }
    }

    // ---------------------------------------------------------------- look-ups (active objects only, creation order)

    public T? FindObjectOfType<T>() where T : class
    {
        // T may be an interface, as the constraint is only class. The first match in creation
        // order wins.
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy || go.IsDestroyed) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        // The caller's list is emptied first, so one list can be reused across calls without
        // allocating.
        results.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy || go.IsDestroyed) continue;
            var comps = go.components;
            // One object can contribute several components. Destroyed ones are tested singly
            // because they stay attached until the flush.
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].IsDestroyed) results.Add(t);
        }
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.activeInHierarchy && !go.IsDestroyed && go.Tag == tag) return go;
        }
        return null;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.activeInHierarchy && !go.IsDestroyed && go.Tag == tag) results.Add(go);
        }
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        // The array is a snapshot that later creation or destruction does not alter.
        return list.ToArray();
    }

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // The name must match exactly, case included; unlike Transform.Find, '/' has no
            // special meaning here.
            if (go.activeInHierarchy && !go.IsDestroyed && go.Name == name) return go;
        }
        return null;
    }
}
