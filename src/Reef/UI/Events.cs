using System.Numerics;

namespace Reef;

/// <summary>Where the pointer is, in canvas units and in screen pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 CanvasPosition;
    public Vector2 ScreenPosition;
    public Vector2 Delta;          // canvas units since the last event
    public Vector2 PressPosition;  // canvas units
    public float Wheel;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>A simple event with listeners, as buttons and fields offer.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // A listener may hide the widget or add listeners; iterate over what was there when it fired.
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
    }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i](value);
    }
}

/// <summary>Reports the start and the end of a drag on its object, for code that only wants to know that.</summary>
public sealed class DragHooks : Component, IBeginDragHandler, IEndDragHandler
{
    public readonly UiEvent BeginDrag = new();
    public readonly UiEvent EndDrag = new();
    public void OnBeginDrag(PointerEvent e) => BeginDrag.Invoke();
    public void OnEndDrag(PointerEvent e) => EndDrag.Invoke();
}
