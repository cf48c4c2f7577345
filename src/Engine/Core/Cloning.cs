using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Breachline.Engine;

/// <summary>Maps the objects and components of a cloned tree to their copies.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object or component inside the cloned tree, or the value itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : class => value is EngineObject eo && map.TryGetValue(eo, out var c) ? (T)(object)c : value;

    public Transform Remap(Transform t) => map.TryGetValue(t.GameObject, out var c) ? ((GameObject)c).Transform : t;

    /// <summary>Copies a field value: engine references inside the tree are remapped; arrays and lists are copied.</summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var c) ? c : eo;
            case Transform t: return Remap(t);
            case Array arr when arr.Rank == 1:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item));
                return copy;
            }
            default: return value; // strings, value types, assets (meshes, clips, controllers) are shared
        }
    }
}

/// <summary>Copies the fields of components into clones: public fields and fields marked [CloneField].</summary>
internal static class ComponentCloner
{
    static readonly CodeCache<Type, (Func<Component> create, FieldInfo[] fields)> infos = new(Find);

    public static Component CreateLike(Component source) => Info(source.GetType()).create();

    public static void CopyFields(Component source, Component target, CloneMap map)
    {
        foreach (var f in Info(source.GetType()).fields)
            f.SetValue(target, map.CopyValue(f.GetValue(source)));
    }

    static (Func<Component> create, FieldInfo[] fields) Info(Type type) => infos.Get(type);

    static (Func<Component> create, FieldInfo[] fields) Find(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.Name} needs a constructor without parameters to be cloned.");
        var create = Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsDefined(typeof(CloneFieldAttribute))) continue;
                if (f.IsDefined(typeof(NoCloneAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(CloneFieldAttribute))) fields.Add(f);
            }
        }
        return (create, fields.ToArray());
    }
}
