namespace Breachline.Engine;

/// <summary>
/// Object templates by path ("Prefabs/Crate"). A template is built once, on first use, by its factory:
/// the objects it makes are template parts, never awake and never seen by look-ups. Instantiate clones it.
/// A template can also be found by the last part of its path ("Crate") when that name is unique.
/// </summary>
public sealed class TemplateRegistry
{
    readonly World world;
    readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    readonly Dictionary<string, string?> byName = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => this.world = world;

    public IEnumerable<string> Paths => factories.Keys;
    /// <summary>Templates built so far (each once, on first use; they are the world's for its life).</summary>
    public int BuiltCount => built.Count;

    public void Register(string path, Func<GameObject> factory)
    {
        if (factories.ContainsKey(path)) throw new ArgumentException($"Template \"{path}\" is registered twice.");
        factories[path] = factory;
        var name = path[(path.LastIndexOf('/') + 1)..];
        byName[name] = byName.ContainsKey(name) ? null : path; // null: ambiguous
    }

    public bool Exists(string pathOrName) => Resolve(pathOrName) is not null;

    /// <summary>The template, or null when no template has that path or name.</summary>
    public GameObject? Get(string pathOrName)
    {
        var path = Resolve(pathOrName);
        if (path is null) return null;
        if (built.TryGetValue(path, out var t)) return t;
        t = Build(factories[path]);
        built[path] = t;
        return t;
    }

    /// <summary>Runs a factory with every object it creates made a template part.</summary>
    public GameObject Build(Func<GameObject> factory)
    {
        bool was = World.BuildingTemplate;
        var prev = World.Current;
        World.Current = world;
        World.BuildingTemplate = true;
        try
        {
            return factory();
        }
        finally
        {
            World.BuildingTemplate = was;
            World.Current = prev ?? world;
        }
    }

    string? Resolve(string key)
    {
        if (key is null) return null;
        if (factories.ContainsKey(key)) return key;
        return byName.TryGetValue(key, out var p) ? p : null;
    }
}
