using System.Numerics;

namespace Breachline.Engine;

/// <summary>Marks a private field that <see cref="World.Instantiate(GameObject)"/> copies into clones (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneFieldAttribute : Attribute { }

/// <summary>Marks a public field that clones do not copy (it keeps its initial value in the clone).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCloneAttribute : Attribute { }

/// <summary>Something attached to a <see cref="GameObject"/>. Behaviours add hooks and an enabled switch.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;

    internal bool awoken;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    public override string Name { get => gameObject?.Name ?? ""; set { if (gameObject is not null) gameObject.Name = value; } }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject owner) => gameObject = owner;
    internal void CallAwake() => Awake();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Creation step: once, when the object is first active (synchronously, inside Instantiate or SetActive).</summary>
    protected virtual void Awake() { }

    /// <summary>Runs when the component or its object is destroyed (at the end of the frame).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called on the clone after every field of the tree was copied; engine components copy private state here.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);

    // Scene-wide helpers, forwarded to the world.
    public GameObject Instantiate(GameObject original) => World.Instantiate(original);
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => World.Instantiate(original, position, rotation);
    public GameObject Instantiate(GameObject original, Transform parent) => World.Instantiate(original, parent);
    public void Destroy(EngineObject? obj) => World.Destroy(obj);
    public void Destroy(EngineObject? obj, float delay) => World.Destroy(obj, delay);
    public T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();
    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
}
