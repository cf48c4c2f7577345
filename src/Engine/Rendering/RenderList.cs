namespace Breachline.Engine;

/// <summary>
/// The drawable components of a world that are enabled on active objects, by kind. Components join
/// when enabled and leave when disabled or destroyed (swap-remove, no allocation), so the backend walks
/// short lists instead of every object.
/// </summary>
public sealed class RenderList : WorldSystem
{
    // Sized for a crowded fight (a crowd, every pooled shot with its trail, effect and trap shown at once),
    // so that it does not grow in one: a list that grows copies itself on the frame the most are switched on.
    public readonly Registry<MeshRenderer> Meshes = new(2048);
    public readonly Registry<LineRenderer> Lines = new(64);
    public readonly Registry<TrailRenderer> Trails = new(512);
    public readonly Registry<ParticleSystem> Particles = new(512);
    public readonly Registry<Decal> Decals = new();
    public readonly Registry<Outline> Outlines = new();
    public readonly Registry<SpriteRenderer> Sprites = new();
    public readonly Registry<Camera> Cameras = new();
}

/// <summary>Something a <see cref="Registry{T}"/> holds: it remembers its slot.</summary>
public interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>An unordered set with O(1) add and remove, iterated by index.</summary>
public sealed class Registry<T> where T : class, IRegistered
{
    readonly List<T> items;

    public Registry(int capacity = 0) => items = new List<T>(capacity);

    public int Count => items.Count;
    /// <summary>How many it holds before it next grows (what a drawing buffer sized to it can take).</summary>
    public int Capacity => items.Capacity;
    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].RegistryIndex = i;
        }
        items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
