using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>The pointer (primary mouse button or a touch) as an event handler sees it.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta;
    /// <summary>The object the pointer went down on (the first with a down or click handler), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The topmost raycast target under the pointer now.</summary>
    public GameObject? pointerEnter;
    public bool dragging;
    public int button;
}

/// <summary>The pointer went down over the object (or a child of it without a handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down over the object came up again (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>The pointer went down and came up over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer moved while held after going down over the object.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The object became the event system's selection (an input field takes the keyboard).</summary>
public interface ISelectHandler { void OnSelect(); }

/// <summary>The object stopped being the selection.</summary>
public interface IDeselectHandler { void OnDeselect(); }
