using System.Collections;

namespace Breachline.Engine;

/// <summary>
/// A component with an enabled switch and the frame hooks. Override only the hooks you need: the world
/// calls a per-frame, fixed or late hook only on types that override it.
/// </summary>
public abstract partial class Behaviour : Component
{
    [CloneField] bool enabled = true;
    internal bool started;
    internal bool startQueued;
    internal bool enableCalled;
    internal HookFlags hooks;
    internal int order;
    internal int routineCount;
    internal int invokeCount;
    internal readonly bool[] inList = new bool[3];
    internal long joinedAt;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!GameObject.IsTemplate) World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool CanRun => enabled && !IsDestroyed && GameObject.activeInHierarchy;

    // Services of the world this behaviour lives in.
    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public Logger Log => World.Log;
    public Rng Random => World.Random;
    public SceneManager Scenes => World.Scenes;
    public Settings Settings => World.Settings;

    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Start step: once, before the first fixed or frame step, after every creation step of its scene.</summary>
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }

    // Timed routines.
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? handle) => World.Routines.Stop(handle);
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    // Delayed calls by method name.
    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Invokes.Schedule(this, methodName, delay, rate);
    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => World.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);
    public bool IsInvoking() => World.Invokes.IsPending(this, null);
}

[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
