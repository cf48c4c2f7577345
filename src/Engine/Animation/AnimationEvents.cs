using System.Linq.Expressions;
using System.Reflection;

namespace Breachline.Engine.Animation;

/// <summary>
/// Calls a method by name on every component of an object that has it, like delayed calls do: the method
/// is looked up once per (type, name, argument kind), most-derived declaration first (private ones too),
/// and kept as a compiled delegate. A method taking the event's argument type is preferred; a method
/// without parameters also receives the event.
/// </summary>
public static class AnimationEvents
{
    sealed class Receiver
    {
        public Action<Component>? NoArg;
        public Action<Component, string?>? StringArg;
        public Action<Component, int>? IntArg;
        public Action<Component, float>? FloatArg;
        public bool Any => NoArg is not null || StringArg is not null || IntArg is not null || FloatArg is not null;
    }

    static readonly CodeCache<(Type Type, string Name, EventArgumentKind Kind), Receiver?> receivers = new(Find);

    /// <summary>Calls the event on every component of <paramref name="go"/> with the method; returns how many received it.</summary>
    public static int Dispatch(GameObject go, AnimationEvent e, Logger log)
    {
        int received = 0;
        int count = go.ComponentCount;
        for (int i = 0; i < count && i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var r = Resolve(c.GetType(), e.Method, e.Argument);
            if (r is null) continue;
            received++;
            var probe = go.World.AllocationProbe;
            long start = probe is null ? 0 : probe.Begin();
            try
            {
                if (r.StringArg is not null) r.StringArg(c, e.StringArgument);
                else if (r.IntArg is not null) r.IntArg(c, e.IntArgument);
                else if (r.FloatArg is not null) r.FloatArg(c, e.FloatArgument);
                else r.NoArg!(c);
            }
            catch (Exception ex)
            {
                log.Exception(ex, $"{c.GetType().Name}.{e.Method} (animation event)");
            }
            probe?.End(start, c.GetType(), e.Method);
        }
        return received;
    }

    /// <summary>True when the component type has a method that would receive an event of this name and argument kind.</summary>
    public static bool Handles(Type type, string method, EventArgumentKind kind) => Resolve(type, method, kind) is not null;

    static Receiver? Resolve(Type type, string name, EventArgumentKind kind) => receivers.Get((type, name, kind));

    static Receiver? Find((Type Type, string Name, EventArgumentKind Kind) key)
    {
        var (type, name, kind) = key;
        var r = new Receiver();
        var argType = kind switch
        {
            EventArgumentKind.String => typeof(string),
            EventArgumentKind.Int => typeof(int),
            EventArgumentKind.Float => typeof(float),
            _ => null,
        };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object) && !r.Any; t = t.BaseType)
        {
            MethodInfo? m = argType is null ? null : t.GetMethod(name, flags, null, [argType], null);
            if (m is not null)
            {
                var c = Expression.Parameter(typeof(Component), "c");
                var a = Expression.Parameter(argType!, "a");
                var call = Expression.Call(Expression.Convert(c, t), m, a);
                switch (kind)
                {
                    case EventArgumentKind.String: r.StringArg = Expression.Lambda<Action<Component, string?>>(call, c, a).Compile(); break;
                    case EventArgumentKind.Int: r.IntArg = Expression.Lambda<Action<Component, int>>(call, c, a).Compile(); break;
                    case EventArgumentKind.Float: r.FloatArg = Expression.Lambda<Action<Component, float>>(call, c, a).Compile(); break;
                }
                break;
            }
            var m0 = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m0 is not null)
            {
                var c = Expression.Parameter(typeof(Component), "c");
                r.NoArg = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(c, t), m0), c).Compile();
            }
        }
        return r.Any ? r : null;
    }
}
