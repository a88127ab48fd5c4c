using System.Numerics;

namespace Driftwood.Platform;

/// <summary>
/// A list of handlers that scene code adds to and removes from (a button's click, a slider's change).
/// A handler that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = new();
    public int Count => handlers.Count;
    public void Add(Action handler) => handlers.Add(handler);
    public bool Remove(Action handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();

    public void Invoke()
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception ex) when (GameRuntime.CurrentOrNull is { RethrowExceptions: false } rt)
            {
                rt.Log.Exception(ex, "UI event handler");
            }
        }
    }
}

/// <summary>A handler list whose handlers take a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = new();
    public int Count => handlers.Count;
    public void Add(Action<T> handler) => handlers.Add(handler);
    public bool Remove(Action<T> handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();

    public void Invoke(T value)
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception ex) when (GameRuntime.CurrentOrNull is { RethrowExceptions: false } rt)
            {
                rt.Log.Exception(ex, "UI event handler");
            }
        }
    }
}

/// <summary>What a pointer handler learns about the pointer (positions in screen pixels, y up from the bottom).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public MouseButton Button { get; internal set; } = MouseButton.Left;
    public Vector2 ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object under the pointer (the topmost one that catches hits), if any.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object being dragged.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>A handler sets this to stop the event bubbling further up.</summary>
    public bool Used { get; set; }
    public int ClickCount { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

public enum UiEventType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Drop, Scroll }

/// <summary>
/// Scene-wired pointer events on any UI object: each entry is one event type with its handler list,
/// so a scene can bind a press, a drop or a drag without a behaviour of its own.
/// </summary>
public sealed class UiEventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public sealed record Entry(UiEventType Type, UiEvent<PointerEventData> Callback);

    public List<Entry> Entries { get; } = new();

    /// <summary>The handler list of one event type, created on first use.</summary>
    public UiEvent<PointerEventData> On(UiEventType type)
    {
        foreach (var e in Entries) if (e.Type == type) return e.Callback;
        var entry = new Entry(type, new UiEvent<PointerEventData>());
        Entries.Add(entry);
        return entry.Callback;
    }

    internal bool Handles(UiEventType type)
    {
        foreach (var e in Entries) if (e.Type == type) return true;
        return false;
    }

    private void Fire(UiEventType type, PointerEventData d)
    {
        foreach (var e in Entries) if (e.Type == type) e.Callback.Invoke(d);
    }

    public void OnPointerEnter(PointerEventData e) => Fire(UiEventType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Fire(UiEventType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Fire(UiEventType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Fire(UiEventType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Fire(UiEventType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Fire(UiEventType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Fire(UiEventType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Fire(UiEventType.EndDrag, e);
    public void OnDrop(PointerEventData e) => Fire(UiEventType.Drop, e);
    public void OnScroll(PointerEventData e) => Fire(UiEventType.Scroll, e);
}
