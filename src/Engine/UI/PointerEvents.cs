using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a handler learns about a pointer event. The object lives while its pointer is held and is reused for
/// later pointers, so handlers copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData() { }

    /// <summary>0 for the left mouse button, other ids for touches.</summary>
    public int pointerId { get; internal set; }

    /// <summary>Where the pointer is now, in window pixels (origin top-left).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Where it was pressed.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the press (the handler of the press), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    internal EventKind Kind;

    /// <summary>The topmost pointer-taking UI object under the pointer for this event, or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
}

internal enum EventKind { Down, Up, Click, Drag }

/// <summary>Receives presses on its object (or on a child that does not take them itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a pointer that was pressed on it, wherever the release happens.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a click: a press and a release of one pointer over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the moves of a pointer that was pressed on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
