using System.Linq.Expressions;
using System.Reflection;

namespace Breachline.Engine;

/// <summary>
/// Calls a method by name on every component of an object that has it (a message): the method is found on
/// the component's runtime type, most-derived declaration first, private methods too, and kept as a
/// compiled delegate, so sending allocates nothing after the first time. A message with an argument goes to
/// a method taking that type, else to one without parameters. An inactive or destroyed object receives
/// nothing. Disabled components still receive (as with animation events). A message nobody receives warns
/// once per object and method unless <c>requireReceiver</c> is false. A throwing receiver is logged and the
/// others still run.
/// </summary>
public static class Messages
{
    /// <summary>Sends a message without an argument; returns how many components received it.</summary>
    public static int SendMessage(this GameObject go, string method, bool requireReceiver = true)
    {
        if (!go.Exists() || !go.ActiveInHierarchy) return 0;
        int received = 0;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var call = Cache<NoArgument>.Find(c.GetType(), method);
            if (call.none is null) continue;
            received++;
            try { call.none(c); }
            catch (Exception e) { go.World.Log.Exception(e, $"{c.GetType().Name}.{method} (message)"); }
        }
        if (received == 0 && requireReceiver) WarnMissing(go, method);
        return received;
    }

    /// <summary>Sends a message with an argument (a vector, a number...); returns how many components received it.</summary>
    public static int SendMessage<T>(this GameObject go, string method, T argument, bool requireReceiver = true)
    {
        if (!go.Exists() || !go.ActiveInHierarchy) return 0;
        int received = 0;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var call = Cache<T>.Find(c.GetType(), method);
            if (call.withArgument is null && call.none is null) continue;
            received++;
            try
            {
                if (call.withArgument is not null) call.withArgument(c, argument);
                else call.none!(c);
            }
            catch (Exception e) { go.World.Log.Exception(e, $"{c.GetType().Name}.{method} (message)"); }
        }
        if (received == 0 && requireReceiver) WarnMissing(go, method);
        return received;
    }

    static void WarnMissing(GameObject go, string method)
    {
        var warned = go.World.GetSystem<MessageWarnings>().warned;
        if (warned.Add((go, method))) go.World.Log.Warning($"Message \"{method}\" sent to \"{go.Name}\" has no receiver.");
    }

    /// <summary>Stands for "no argument" in the cache of methods without parameters.</summary>
    struct NoArgument;

    static class Cache<T>
    {
        static readonly CodeCache<(Type Type, string Name), (Action<Component, T>? withArgument, Action<Component>? none)> found = new(Resolve);

        public static (Action<Component, T>? withArgument, Action<Component>? none) Find(Type type, string name) => found.Get((type, name));

        static (Action<Component, T>?, Action<Component>?) Resolve((Type Type, string Name) key)
        {
            var (type, name) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            bool hasArgument = typeof(T) != typeof(NoArgument);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (hasArgument)
                {
                    var m = t.GetMethod(name, flags, null, [typeof(T)], null);
                    if (m is not null && !m.IsGenericMethodDefinition)
                    {
                        var c = Expression.Parameter(typeof(Component), "c");
                        var a = Expression.Parameter(typeof(T), "a");
                        var body = Expression.Call(Expression.Convert(c, t), m, a);
                        return (Expression.Lambda<Action<Component, T>>(body, c, a).Compile(), null);
                    }
                }
                var m0 = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
                if (m0 is not null && !m0.IsGenericMethodDefinition)
                {
                    var c = Expression.Parameter(typeof(Component), "c");
                    return (null, Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(c, t), m0), c).Compile());
                }
            }
            return (null, null);
        }
    }
}

/// <summary>The (object, method) pairs already warned about for having no receiver.</summary>
internal sealed class MessageWarnings : WorldSystem
{
    internal readonly HashSet<(GameObject, string)> warned = new();

    protected internal override void SceneUnloaded(Scene scene) => warned.RemoveWhere(p => p.Item1.IsDestroyed);
}
