using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// One pointer's event data (a touch, or the mouse). The event system keeps one per pointer and reuses it,
/// so handlers must copy what they want to keep. Positions are screen pixels, top-left origin.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The camera of the press: null for screen-space overlay canvases.</summary>
    public Camera? PressEventCamera { get; internal set; }
    /// <summary>The object that received the press (its down or click handler), captured until release.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The graphic's object under the pointer at the last press or release.</summary>
    public GameObject? PointerCurrent { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A down handler may switch this off so its drag starts with the first movement (sticks, sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// A widget event with two sets of listeners: the ones bound in a scene (persistent, with their constant
/// arguments captured when the scene is built) and the ones added by code. <see cref="RemoveAllListeners"/>
/// removes only the code-added ones. Invoking calls the scene-bound listeners first, then the code-added
/// ones in the order they were added. An exception in a listener is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> persistent = new();
    readonly List<Action> runtime = new();

    public int PersistentCount => persistent.Count;
    public int ListenerCount => runtime.Count;

    public void AddPersistentListener(Action listener) { if (listener is not null) persistent.Add(listener); }
    public void RemovePersistentListeners() => persistent.Clear();
    public void AddListener(Action listener) { if (listener is not null) runtime.Add(listener); }
    public void RemoveListener(Action listener) => runtime.Remove(listener);
    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke()
    {
        for (int i = 0; i < persistent.Count; i++) Call(persistent[i]);
        for (int i = 0; i < runtime.Count; i++) Call(runtime[i]);
    }

    static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { LogListener(e); }
    }

    internal static void LogListener(Exception e)
    {
        var log = World.Current?.Log;
        if (log is null) throw e;
        log.Exception(e, "a UI event listener");
    }

    /// <summary>A copy for a cloned widget: the scene-bound listeners come along, the code-added ones do not.</summary>
    internal void CopyPersistentFrom(UiEvent other, CloneMap map)
    {
        persistent.Clear();
        foreach (var l in other.persistent) persistent.Add(ListenerCopy.Remap(l, map));
    }
}

/// <summary>A widget event with a value (toggle, slider); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> persistent = new();
    readonly List<Action<T>> runtime = new();

    public int PersistentCount => persistent.Count;
    public int ListenerCount => runtime.Count;

    public void AddPersistentListener(Action<T> listener) { if (listener is not null) persistent.Add(listener); }
    public void RemovePersistentListeners() => persistent.Clear();
    public void AddListener(Action<T> listener) { if (listener is not null) runtime.Add(listener); }
    public void RemoveListener(Action<T> listener) => runtime.Remove(listener);
    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < persistent.Count; i++) Call(persistent[i], value);
        for (int i = 0; i < runtime.Count; i++) Call(runtime[i], value);
    }

    static void Call(Action<T> a, T value)
    {
        try { a(value); }
        catch (Exception e) { UiEvent.LogListener(e); }
    }

    internal void CopyPersistentFrom(UiEvent<T> other, CloneMap map)
    {
        persistent.Clear();
        foreach (var l in other.persistent) persistent.Add(ListenerCopy.Remap(l, map));
    }
}

/// <summary>
/// A cloned widget's scene-bound listeners: one bound to a component or object inside the cloned tree
/// (a template's button calling its own fuse box) is bound to the copy instead; any other (outside the
/// tree, a lambda) is kept as it is.
/// </summary>
internal static class ListenerCopy
{
    public static TDelegate Remap<TDelegate>(TDelegate listener, CloneMap map) where TDelegate : Delegate
    {
        if (listener.Target is not EngineObject target || listener.GetInvocationList().Length != 1) return listener;
        var copy = map.Remap(target);
        if (ReferenceEquals(copy, target)) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, listener.Method);
    }
}
