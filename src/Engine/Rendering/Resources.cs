namespace Breachline.Engine;

/// <summary>
/// Assets by path, typed ("arrowPath" can be both a material and a texture). Content registers a factory
/// (or a ready object) per type and path; the first load of that type and path builds it, later loads
/// return the same object, for the life of the world. A load of a missing path or of a type not registered
/// under it returns null and logs nothing (the caller logs what it misses). Loading a
/// <see cref="GameObject"/> falls through to the object templates, so "Prefabs/Crate" loads its template.
/// The built-in shaders "Standard", "Unlit" and "Sprites/Default" are always there.
/// </summary>
public sealed class ResourceRegistry
{
    sealed class Entry
    {
        public required Type Type;
        public Func<object>? Factory;
        public object? Value;
    }

    readonly World world;
    readonly Dictionary<string, List<Entry>> byPath = new(StringComparer.Ordinal);

    internal ResourceRegistry(World world)
    {
        this.world = world;
        Register(Shader.Standard.Name, Shader.Standard);
        Register(Shader.UnlitColor.Name, Shader.UnlitColor);
        Register(Shader.SpritesDefault.Name, Shader.SpritesDefault);
    }

    /// <summary>Registers a factory for a type and path; registering the same type and path twice is an error of the content.</summary>
    public void Register<T>(string path, Func<T> factory) where T : class => Add(path, typeof(T), factory, null);

    /// <summary>Registers a ready object under a path.</summary>
    public void Register<T>(string path, T value) where T : class => Add(path, typeof(T), null, value);

    void Add(string path, Type type, Func<object>? factory, object? value)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!byPath.TryGetValue(path, out var list)) byPath[path] = list = new List<Entry>(1);
        foreach (var e in list)
            if (e.Type == type) throw new ArgumentException($"Resource \"{path}\" ({type.Name}) is registered twice.");
        list.Add(new Entry { Type = type, Factory = factory, Value = value });
    }

    /// <summary>True when <see cref="Load{T}"/> would find something.</summary>
    public bool Exists<T>(string path) where T : class =>
        path is not null && (Find(path, typeof(T)) is not null || (typeof(T) == typeof(GameObject) && world.Templates.Exists(path)));

    /// <summary>The object of type <typeparamref name="T"/> (or derived) registered under the path, built on first use; null if none.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (path is null) return null;
        var e = Find(path, typeof(T));
        if (e is null) return typeof(T) == typeof(GameObject) ? world.Templates.Get(path) as T : null;
        if (e.Value is null && e.Factory is not null)
        {
            var prev = World.Current;
            World.Current = world;
            try { e.Value = e.Factory(); }
            finally { World.Current = prev ?? world; }
        }
        return e.Value as T;
    }

    Entry? Find(string path, Type type)
    {
        if (!byPath.TryGetValue(path, out var list)) return null;
        foreach (var e in list)
            if (e.Type == type) return e;
        foreach (var e in list)
            if (type.IsAssignableFrom(e.Type)) return e;
        return null;
    }
}

/// <summary>Loads from the resources of the world running on this thread (see <see cref="ResourceRegistry"/>).</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current?.Resources.Load<T>(path);
}
