using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components.
/// Created live in the world's loading or active scene, or as a template while a template is being built.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// A destroyed component can still be in this list, so a search has to test IsDestroyed as well
    /// as the type.
    /// </summary>
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    /// <summary>
    /// Starts false and is not written by SetActive, which flips activeSelf and leaves the rest to
    /// World.RefreshActivation.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool everActivated;
    internal bool pendingActivation;
    internal int activationBatch;

    /// <summary>Creates a live object in the current world's scene (or a template part while a template is built).</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.Current ?? throw new InvalidOperationException("No world is running on this thread."), World.BuildingTemplate)
    {
    }

    internal GameObject(string name, World world, bool template)
    {
        Name = name;
        World = world;
        IsTemplate = template;
        Transform = new Transform(this);
        // Registration comes last, so the world receives an object that already has its name,
        // template flag and transform.
        if (!template) world.RegisterObject(this);
    }

    public World World { get; }
    public Transform Transform { get; }

    /// <summary>Template parts are never awake and never seen by look-ups; Instantiate clones them.</summary>
    public bool IsTemplate { get; }

    public Scene? Scene { get; internal set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // The field is written before this call, so the physics handler reads the new layer;
            // with no physics system the notice is simply skipped.
            if (!IsTemplate) World.FindSystem<PhysicsSystem>()?.OnLayerChanged(this);
        }
    }
    int layer;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool SurvivesSceneLoads { get; internal set; }
    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (!IsTemplate) World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>The live component of type <typeparamref name="T"/> on this object, added when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() is { IsDestroyed: false } c ? c : AddComponent<T>();

    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new ArgumentException($"Cannot create {type}")));

    internal Component AddComponent(Component c)
    {
        // Attaching must come first, because the component's GameObject, Transform and World all
        // throw until it has an owner. It is also listed before the world is told, so code run
        // from that notice can already find it with GetComponent.
        c.Attach(this);
        components.Add(c);
        if (!IsTemplate) World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, as the test is a type pattern on each component; of several
        // matches, the one added first wins.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its children depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive live object ends the search before its own components are examined; a
        // template is exempt from this test.
        if (!includeInactive && !IsTemplate && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].GameObject;
            if (!includeInactive && !go.activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        // The list is cleared once here and filled by a separate method, because recursing into
        // this one would wipe what the parents had added.
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsTemplate && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // There is no active test on the way up, so a match on an inactive parent is returned too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        if (IsTemplate) return;
        World.OnParentChanged(this);
    }

    public override string ToString() => $"{Name} (GameObject)";

    // Convenience for code that builds objects.
    public GameObject At(Vector3 position)
    {
        Transform.Position = position;
        return this;
    }
}
