using System.Numerics;

namespace Breachline.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Float value, int value, or 1 for a true bool or set trigger.</summary>
    public float DefaultValue { get; }
}

public enum EventArgumentKind { None, String, Int, Float }

/// <summary>A method called by name on the object's components when a state's clip reaches a normalised time.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string method)
    {
        Time = time;
        Method = method;
    }

    /// <summary>Normalised time in the clip, 0 to 1.</summary>
    public float Time { get; }
    public string Method { get; }
    public EventArgumentKind Argument { get; init; }
    public string? StringArgument { get; init; }
    public int IntArgument { get; init; }
    public float FloatArgument { get; init; }

    public static AnimationEvent WithString(float time, string method, string arg) => new(time, method) { Argument = EventArgumentKind.String, StringArgument = arg };
    public static AnimationEvent WithInt(float time, string method, int arg) => new(time, method) { Argument = EventArgumentKind.Int, IntArgument = arg };
    public static AnimationEvent WithFloat(float time, string method, float arg) => new(time, method) { Argument = EventArgumentKind.Float, FloatArgument = arg };
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: a bool or trigger is set (If) or clear (IfNot); a number compares with the threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another when every
/// condition holds and, with an exit time, once the clip has played that far. Triggers in the conditions
/// are consumed when the transition is taken.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    public string? From { get; }
    public string To { get; }
    public AnimatorCondition[] Conditions { get; }
    /// <summary>When set, the transition waits until the clip's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
    /// <summary>Seconds over which the pose blends from the old state into the new one (the logic switches at once).</summary>
    public float Duration { get; init; } = 0.1f;
    /// <summary>For a transition from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>
/// A state: a clip length, a loop flag, a speed, events, an optional pose clip, an optional property clip
/// and root motion. A state is also the clip a <see cref="ClipPlayer"/> plays on its own.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length = 1f, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one play of the clip at speed 1.</summary>
    public float Length { get; init; }
    public bool Loop { get; init; }
    public float Speed { get; init; } = 1f;
    /// <summary>Multiplies the speed by this float parameter when set.</summary>
    public string? SpeedParameter { get; init; }
    public List<AnimationEvent> Events { get; init; } = new();
    public PoseClip? Clip { get; init; }
    /// <summary>Object properties the state animates (positions, turns, scales, fades, colours, shown or hidden).</summary>
    public PropertyClip? Properties { get; init; }
    /// <summary>Root motion in the object's frame: metres per second of the clip.</summary>
    public Vector3 RootVelocity { get; init; }
    /// <summary>Root turn: degrees per second of the clip about +Y.</summary>
    public float RootYawSpeed { get; init; }
}

public sealed class AnimatorLayer
{
    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight { get; init; } = 1f;
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>The state a reset starts in; the first state when null.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(AnimatorState s)
    {
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddTransition(AnimatorTransition t)
    {
        Transitions.Add(t);
        return t;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return i;
        return -1;
    }
}

/// <summary>
/// An animation controller as data: parameters and layers of states and transitions. Shared by every
/// animator that uses it (never changed by playback); build it once per kind of object.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, int> parameterIndex = new();
    // Transitions resolved to state indices, per layer: built on first use.
    internal ResolvedLayer[]? resolved;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameterIndex[name] = Parameters.Count;
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        resolved = null;
        return this;
    }

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var l = new AnimatorLayer(name) { DefaultWeight = defaultWeight };
        Layers.Add(l);
        resolved = null;
        return l;
    }

    public int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    internal ResolvedLayer[] Resolve()
    {
        if (resolved is not null) return resolved;
        var r = new ResolvedLayer[Layers.Count];
        for (int li = 0; li < Layers.Count; li++)
        {
            var layer = Layers[li];
            var any = new List<ResolvedTransition>();
            var from = new List<ResolvedTransition>[layer.States.Count];
            for (int s = 0; s < from.Length; s++) from[s] = new List<ResolvedTransition>();
            foreach (var t in layer.Transitions)
            {
                int to = layer.IndexOf(t.To);
                if (to < 0) continue;
                var conds = new ResolvedCondition[t.Conditions.Length];
                for (int c = 0; c < conds.Length; c++)
                    conds[c] = new ResolvedCondition(IndexOfParameter(t.Conditions[c].Parameter), t.Conditions[c].Mode, t.Conditions[c].Threshold);
                var rt = new ResolvedTransition(t, to, conds);
                if (t.From is null) any.Add(rt);
                else
                {
                    int f = layer.IndexOf(t.From);
                    if (f >= 0) from[f].Add(rt);
                }
            }
            int def = layer.DefaultState is null ? 0 : Math.Max(0, layer.IndexOf(layer.DefaultState));
            var fromArrays = new ResolvedTransition[from.Length][];
            for (int s = 0; s < from.Length; s++) fromArrays[s] = from[s].ToArray();
            r[li] = new ResolvedLayer(def, any.ToArray(), fromArrays);
        }
        // Controllers are shared by worlds on other threads too: publish the finished table whole, once.
        return Interlocked.CompareExchange(ref resolved, r, null) ?? r;
    }
}

internal readonly record struct ResolvedCondition(int Parameter, ConditionMode Mode, float Threshold);
internal sealed record ResolvedTransition(AnimatorTransition Source, int To, ResolvedCondition[] Conditions);
internal sealed record ResolvedLayer(int DefaultState, ResolvedTransition[] Any, ResolvedTransition[][] From);
